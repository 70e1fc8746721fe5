/*
 * Flattens the canvases' object trees into lists of texts and buttons measured in window
 * coordinates. Capture sends a Walker down each active canvas; it carries opacity, clip, raycast
 * state and popup name from parent to child and appends to two lists shared by the canvases, which
 * are sorted once at the end. FindButtons takes another path: it gathers clickable components
 * without regard to fade or masks, then filters by handler. Both rest on the same helpers for
 * handler names, interactability, reachability and rectangles, so a change there affects dumps and
 * lookups alike.
 */
using System.Numerics;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Rendering;

namespace Vimbledrop.Engine.UI;

/// <summary>
/// Reads what the UI shows, for automation: every visible text and button with its window
/// rectangle, and finds buttons by handler in reading order (top to bottom, then left to right).
/// </summary>
public static class UiDump
{
    /// <summary>The UI as shown now. <paramref name="popups"/> are the open popups' components, oldest first.</summary>
    public static UiSnapshot Capture(IEnumerable<Component>? popups = null)
    {
        var popupList = popups?.Where(p => p is not null && !p.IsDestroyed).ToList() ?? new List<Component>();
        var roots = new Dictionary<GameObject, string>();
        // Two popup components on one object would make Add throw; TryAdd keeps the name of the
        // first, which is the oldest.
        foreach (var p in popupList) roots.TryAdd(p.gameObject, p.GetType().Name);
        var texts = new List<UiTextEntry>();
        var buttons = new List<UiButtonEntry>();
        var screen = new ScreenRect(0, 0, Screen.width, Screen.height);
        foreach (var canvas in Canvas.InDrawOrder())
        {
            var cam = canvas.Camera;
            if (cam is null || !canvas.isActiveAndEnabled) continue;
            var walk = new Walker(new ScreenMapping(cam), screen, roots, texts, buttons);
            walk.Visit(canvas.gameObject, 1f, default, true, null);
        }
        return new UiSnapshot(SceneManager.ActiveScene.name, Screen.width, Screen.height,
            popupList.Select(p => p.GetType().Name).ToList(), ReadingOrder(texts, t => t.Rect), ReadingOrder(buttons, b => b.Rect));
    }

    /// <summary>
    /// Active, interactable buttons with this handler in reading order; when a press can reach
    /// some of them, only those (a popup's button before the one it covers).
    /// </summary>
    public static IReadOnlyList<(Component button, ScreenRect rect)> FindButtons(string handler)
    {
        var found = new List<(Component button, ScreenRect rect, bool reachable)>();
        foreach (var b in Clickables())
        {
            if (!IsInteractable(b) || !Handlers(b).Contains(handler)) continue;
            if (WindowRect(b) is not ScreenRect r) continue;
            found.Add((b, r, IsReachable(b, r)));
        }
        // Falls back to the unreachable matches, so a covered button is still returned when a
        // press can reach none of them.
        var pick = found.Any(f => f.reachable) ? found.Where(f => f.reachable).ToList() : found;
        return ReadingOrder(pick, f => f.rect).Select(f => (f.button, f.rect)).ToList();
    }

    /// <summary>The window rectangle of a UI object on its canvas, or null when it has none.</summary>
    public static ScreenRect? WindowRect(Component c)
    {
        var cam = c.GetComponentInParent<Canvas>()?.Camera;
        if (cam is null || c.transform is not RectTransform rt) return null;
        return Bounds(rt, new ScreenMapping(cam));
    }

    /// <summary>Sorts into rows (centres within half the smaller height share a row), rows top to bottom, each left to right.</summary>
    public static List<T> ReadingOrder<T>(IEnumerable<T> items, Func<T, ScreenRect> rectOf)
    {
        var byTop = items.Select((item, i) => (item, rect: rectOf(item), i)).OrderBy(e => e.rect.Center.Y).ThenBy(e => e.i).ToList();
        var result = new List<T>(byTop.Count);
        int start = 0;
        while (start < byTop.Count)
        {
            // Centres are compared with the row's first item, not the previous one, so a row
            // cannot drift downwards. With heights of 40 and centres at 100, 115 and 125 the limit
            // is 20: the second joins (15), the third starts a new row (25), though it lies just
            // 10 below the second.
            var first = byTop[start].rect;
            int end = start + 1;
            while (end < byTop.Count && byTop[end].rect.Center.Y - first.Center.Y <= 0.5f * MathF.Min(first.Height, byTop[end].rect.Height)) end++;
            result.AddRange(byTop.GetRange(start, end - start).OrderBy(e => e.rect.X).ThenBy(e => e.i).Select(e => e.item));
            start = end;
        }
        return result;
    }

    // Every active button and drop-down on an active canvas, faded or not (a press reaches those too).
    private static List<Component> Clickables()
    {
        var found = new List<Component>();
        void Visit(GameObject go)
        {
            if (!go.activeSelf) return;
            foreach (var c in go.Components)
                if (c is Button or Dropdown && c.enabled && !c.IsDestroyed) found.Add(c);
            foreach (var child in go.transform.Children) Visit(child.gameObject);
        }
        foreach (var canvas in Canvas.InDrawOrder())
            if (canvas.isActiveAndEnabled && canvas.Camera is not null) Visit(canvas.gameObject);
        return found;
    }

    private static List<string> Handlers(Component c) => c switch
    {
        Button b => b.onClick.HandlerNames.ToList(),
        Dropdown d => [d.handlerName],
        _ => [],
    };

    private static bool IsInteractable(Component c) => c switch
    {
        Button b => b.IsInteractable(),
        Dropdown d => Button.GroupsAllow(d.transform),
        _ => false,
    };

    /// <summary>
    /// Climbs from the topmost object hit at the centre to the nearest one with a pointer handler
    /// and compares that with the button's object. A hit on a plain label inside the button
    /// therefore counts, while a nested object with its own handler takes the press and gives
    /// false, as does hitting nothing.
    /// </summary>
    private static bool IsReachable(Component b, ScreenRect r)
    {
        for (var t = UIRenderer.RaycastTop(r.Center)?.transform; t is not null; t = t.parent)
            foreach (var c in t.gameObject.Components)
                if (c is IPointerDownHandler or IPointerClickHandler or IPointerUpHandler) return c.gameObject == b.gameObject;
        return false;
    }

    /// <summary>
    /// Maps the four corners one by one, so a rotated rectangle yields the upright box that
    /// encloses it.
    /// </summary>
    private static ScreenRect Bounds(RectTransform rt, in ScreenMapping map)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        rt.GetWorldCorners(corners);
        for (int i = 0; i < 4; i++) corners[i] = map.ToWindow(corners[i]);
        return ScreenRect.Bounds(corners);
    }

    private static ScreenRect ClipRect(Vector4 clip) => new(clip.X, clip.Y, clip.Z, clip.W);

    private readonly struct Walker(ScreenMapping map, ScreenRect screen, Dictionary<GameObject, string> roots, List<UiTextEntry> texts, List<UiButtonEntry> buttons)
    {
        /// <summary>
        /// State is passed by value, so a change made for this object reaches its children but not
        /// its siblings. An inactive object ends the walk for its whole subtree.
        /// </summary>
        public void Visit(GameObject go, float alpha, Vector4 clip, bool raycasts, string? popup)
        {
            if (!go.activeSelf) return;
            if (roots.TryGetValue(go, out var name)) popup = name;
            var comps = go.Components;
            // Groups and masks are applied in a pass of their own before entries are made, so they
            // count for texts and buttons on the same object whatever the component order.
            foreach (var c in comps)
            {
                if (c is CanvasGroup g)
                {
                    alpha *= g.alpha;
                    raycasts &= g.blocksRaycasts;
                }
                else if (c is RectMask2D && go.transform is RectTransform mrt)
                    clip = UIRenderer.Intersect(clip, UIRenderer.MaskRect(mrt, map));
            }
            // Nested groups multiply: opacities of 0.03 and 0.05 give 0.0015, and the subtree is
            // skipped.
            if (alpha <= 0.002f) return;
            // The walk starts with a zero-wide clip that stands for no mask, so the whole screen
            // applies.
            var area = clip.Z > 0 ? ClipRect(clip) : screen;
            if (!area.Intersects(screen)) return;
            foreach (var c in comps)
            {
                if (c is Text t && t.enabled && !t.IsDestroyed && t.color.a * alpha > 0.002f && t.Place(map, out var p))
                {
                    var rect = TextRect(t, p);
                    if (rect.Intersects(area)) texts.Add(new UiTextEntry(t.text, rect, Bounds(t.rectTransform, map), p.FontPx, p.LineCount, popup, t));
                }
                else if (c is Button or Dropdown && c.enabled && !c.IsDestroyed && go.transform is RectTransform brt)
                {
                    var rect = Bounds(brt, map);
                    if (!rect.Intersects(area)) continue;
                    // Raycasts switched off by a group here or above make the button
                    // non-interactable, and the hit test is then skipped, so Reachable is false as
                    // well.
                    bool interactable = raycasts && IsInteractable(c);
                    var handlers = Handlers(c);
                    buttons.Add(new UiButtonEntry(handlers.Count > 0 ? handlers[0] : "", handlers, rect, interactable, interactable && IsReachable(c, rect), popup, c));
                }
            }
            var children = go.transform.Children;
            for (int i = 0; i < children.Count; i++) Visit(children[i].gameObject, alpha, clip, raycasts, popup);
        }

        // The drawn block of letters placed in the text's rectangle, turned with it.
        private static ScreenRect TextRect(Text t, in Text.Placement p)
        {
            var block = Graphics.MeasureText(p.Lines, p.FontPx, t.bold);
            var box = new Vector2(MathF.Abs(p.Size.X), MathF.Abs(p.Size.Y));
            // Alignment counts row by row through a 3 by 3 grid, and offsets are taken from the
            // box's centre. Value 5 gives column 2, row 1; with a 200x50 box and an 80x20 block, x
            // = 120 - 100 = 20 and y = 15 - 25 = -10, so the letters end at the box's right edge,
            // x = 100.
            int col = (int)t.alignment % 3, row = (int)t.alignment / 3;
            float x = col switch { 0 => 0f, 1 => (box.X - block.X) * 0.5f, _ => box.X - block.X } - box.X * 0.5f;
            float y = row switch { 0 => 0f, 1 => (box.Y - block.Y) * 0.5f, _ => box.Y - block.Y } - box.Y * 0.5f;
            Span<Vector2> corners = [new(x, y), new(x + block.X, y), new(x + block.X, y + block.Y), new(x, y + block.Y)];
            var rot = Matrix3x2.CreateRotation(p.Rotation * MathF.PI / 180f);
            for (int i = 0; i < 4; i++) corners[i] = p.Center + Vector2.Transform(corners[i], rot);
            return ScreenRect.Bounds(corners);
        }
    }
}
