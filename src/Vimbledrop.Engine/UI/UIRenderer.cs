/*
 * Turns the UI tree into draw commands and answers which graphic lies under a point. Both jobs
 * share one depth-first walk that takes either a draw list or a hit list, so parents come before
 * children and later siblings land on top. Opacity multiplies and clip rectangles narrow on the
 * way down. A subtree marked for layered drawing leaves that walk and is gathered, sorted by depth
 * and then emitted. Scratch lists are reused between calls, so each user must empty what it added.
 */
using System.Numerics;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Rendering;

namespace Vimbledrop.Engine.UI;

/// <summary>Walks every canvas in order and turns its graphics into draw commands; also finds what a pointer hits.</summary>
public static class UIRenderer
{
    // Each host's scratch lists (a raycast's hits, a canvas's graphics by layer).
    private static readonly HostLocal<List<(Graphic g, Vector4 clip)>> HitsOnHost = new(() => new());
    private static List<(Graphic g, Vector4 clip)> Hits => HitsOnHost.Value;

    public static void Build(DrawList list)
    {
        list.Clear();
        var cam = Camera.main;
        list.ClearColor = cam?.backgroundColor ?? Color.Black;
        foreach (var canvas in Canvas.InDrawOrder())
        {
            var c = canvas.Camera;
            if (c is null || !canvas.isActiveAndEnabled) continue;
            var map = new ScreenMapping(c);
            Walk(canvas.gameObject, list, map, 1f, default, null);
        }
    }

    /// <summary>
    /// Exactly one of list and hits is non-null, and that picks drawing or hit collection. A clip
    /// of zero width or height means unclipped, which is why callers start with default.
    /// </summary>
    private static void Walk(GameObject go, DrawList? list, in ScreenMapping map, float alpha, Vector4 clip, List<(Graphic, Vector4)>? hits)
    {
        if (!go.activeSelf) return;
        var comps = go.Components;
        // Groups and masks are read before any graphic is handled, so they apply to this object's
        // own graphics whatever the component order. Nested groups multiply: 0.5 inside 0.5 draws
        // at 0.25.
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup g)
            {
                alpha *= g.alpha;
                if (hits is not null && !g.blocksRaycasts) return;
            }
            else if (comps[i] is RectMask2D && go.transform is RectTransform mrt)
                clip = Intersect(clip, MaskRect(mrt, map));
        }
        // Only drawing may skip a faded subtree; the hit walk goes on, so a fully transparent
        // graphic can still take presses.
        if (alpha <= 0.002f && hits is null) return;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic gr && gr.enabled && !gr.IsDestroyed)
            {
                if (list is not null) gr.Emit(list, map, alpha, clip);
                else if (gr.raycastTarget) hits!.Add((gr, clip));
            }
        }
        var children = go.transform.Children;
        // This object's own graphics were emitted above, so they lie beneath the layers of its
        // children.
        if (list is not null && go.GetComponent<DrawByLayer>() is { enabled: true })
        {
            EmitByLayer(children, list, map, alpha, clip);
            return;
        }
        for (int i = 0; i < children.Count; i++) Walk(children[i].gameObject, list, map, alpha, clip, hits);
    }

    private static readonly HostLocal<List<(int depth, int order, Graphic g, float alpha, Vector4 clip)>> LayeredOnHost = new(() => new());
    private static List<(int depth, int order, Graphic g, float alpha, Vector4 clip)> Layered => LayeredOnHost.Value;

    /// <summary>
    /// Draws level by level instead of branch by branch: for children A (holding A1) and B, the
    /// order is A, B, A1. The order field is the list index at the time of adding, hence unique, so
    /// the unstable span sort still gives one fixed result. Only entries from start onward are
    /// sorted and removed, leaving earlier ones alone.
    /// </summary>
    private static void EmitByLayer(IReadOnlyList<Transform> children, DrawList list, in ScreenMapping map, float alpha, Vector4 clip)
    {
        int start = Layered.Count;
        for (int i = 0; i < children.Count; i++) Collect(children[i].gameObject, 0, alpha, clip);
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Layered)[start..];
        // Stable: by depth, then in the order met.
        span.Sort((a, b) => a.depth != b.depth ? a.depth.CompareTo(b.depth) : a.order.CompareTo(b.order));
        foreach (var (_, _, g, a, c) in span) g.Emit(list, map, a, c);
        Layered.RemoveRange(start, Layered.Count - start);
    }

    private static void Collect(GameObject go, int depth, float alpha, Vector4 clip)
    {
        if (!go.activeSelf) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup g) alpha *= g.alpha;
        if (alpha <= 0.002f) return;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic gr && gr.enabled && !gr.IsDestroyed) Layered.Add((depth, Layered.Count, gr, alpha, clip));
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].gameObject, depth + 1, alpha, clip);
    }

    internal static Vector4 MaskRect(RectTransform rt, in ScreenMapping map)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        rt.GetWorldCorners(corners);
        var a = map.ToWindow(corners[1]);
        var b = map.ToWindow(corners[3]);
        return new Vector4(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    /// <summary>
    /// Clips are x, y, width, height. Disjoint rectangles must not collapse to zero, which would
    /// read as unclipped, so sides stop at 0.01: spans 0 to 100 and 150 to 200 give x 150, width
    /// 0.01.
    /// </summary>
    internal static Vector4 Intersect(Vector4 a, Vector4 b)
    {
        if (a.Z <= 0 || a.W <= 0) return b;
        var x0 = MathF.Max(a.X, b.X); var y0 = MathF.Max(a.Y, b.Y);
        var x1 = MathF.Min(a.X + a.Z, b.X + b.Z); var y1 = MathF.Min(a.Y + a.W, b.Y + b.W);
        return new Vector4(x0, y0, MathF.Max(0.01f, x1 - x0), MathF.Max(0.01f, y1 - y0));
    }

    /// <summary>The topmost graphic under a window point (origin top-left) that takes pointer hits.</summary>
    public static Graphic? RaycastTop(Vector2 window)
    {
        Graphic? top = null;
        foreach (var canvas in Canvas.InDrawOrder())
        {
            var c = canvas.Camera;
            if (c is null || !canvas.isActiveAndEnabled) continue;
            var map = new ScreenMapping(c);
            var world = map.ToWorld(window);
            Hits.Clear();
            Walk(canvas.gameObject, null, map, 1f, default, Hits);
            // Later canvases draw over earlier ones, and later graphics over earlier ones.
            for (int i = Hits.Count - 1; i >= 0; i--)
            {
                var (g, clip) = Hits[i];
                if (clip.Z > 0 && (window.X < clip.X || window.Y < clip.Y || window.X > clip.X + clip.Z || window.Y > clip.Y + clip.W)) continue;
                // The break ends this canvas only; a hit in a later canvas replaces top.
                if (g.rectTransform.ContainsWorldPoint(world)) { top = g; break; }
            }
        }
        // Leaves no graphics referenced from the scratch list between calls.
        Hits.Clear();
        return top;
    }
}
