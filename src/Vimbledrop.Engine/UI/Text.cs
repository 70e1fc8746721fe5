using System.Numerics;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Rendering;

namespace Vimbledrop.Engine.UI;

/// <summary>A line (or lines) of text placed inside its rectangle.</summary>
public sealed class Text : Graphic, IShowsText
{
    public string text { get; set; } = "";
    /// <summary>Font size in canvas units.</summary>
    public float fontSize { get; set; } = 32;
    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool bold { get; set; }
    public Color outlineColor { get; set; } = Color.Clear;
    /// <summary>Outline thickness in canvas units.</summary>
    public float outlineWidth { get; set; }
    public Color shadowColor { get; set; } = Color.Clear;
    /// <summary>Shadow offset in canvas units (x right, y up).</summary>
    public Vector2 shadowOffset { get; set; } = new(0, -3);

    /// <summary>Shrinks the font (down to <see cref="minFontSize"/>) so the text fits the rectangle.</summary>
    public bool shrinkToFit { get; set; } = true;

    /// <summary>Breaks lines at spaces and between Hangul syllables to fit the rectangle's width.</summary>
    public bool wrap { get; set; } = true;

    /// <summary>
    /// The smallest size shrinking goes to, in units of the canvas (not of the text's own scale):
    /// 24 reads at 14 px in a 540×960 window. A text set smaller is drawn at the floor.
    /// </summary>
    public float minFontSize { get; set; } = DefaultMinFontSize;

    public const float DefaultMinFontSize = 24;

    /// <summary>
    /// Drawn unturned however its parents turn: it stays where it would sit under an unturned
    /// parent (a number on a rolling ball keeps below the ball's centre, the right way up).
    /// </summary>
    public bool keepUpright { get; set; }

    private (string text, float px, float floor, float w, float h, bool bold, bool wrap, bool shrink) _fitKey;
    private TextFitter.Result _fit;

    public Text() { raycastTarget = false; }

    /// <summary>Width of the text in canvas units at the current size.</summary>

    /// <summary>Where and how large the text is drawn for one screen mapping (the same for drawing and the UI dump).</summary>
    internal readonly record struct Placement(Vector2 Center, Vector2 Size, float Rotation, float FontPx, float PixelsPerUnit, string Lines, int LineCount);

    internal bool Place(in ScreenMapping map, out Placement placement)
    {
        placement = default;
        if (string.IsNullOrEmpty(text)) return false;
        ToWindow(rectTransform, map, out var center, out var size, out var rot, out var ppu);
        var px = fontSize * ppu;
        if (px < 2f) return false;
        if (keepUpright && MathF.Abs(rot) > 0.01f && transform.parent is RectTransform prt)
        {
            var pivot = map.ToWindow(prt.TransformPoint(prt.rect.center));
            var turn = Matrix3x2.CreateRotation(-rot * MathF.PI / 180f);
            center = pivot + Vector2.Transform(center - pivot, turn);
            rot = 0;
        }
        // The floor is in the canvas' own units: a scaled-down copy (a preview) reads as well as the rest.
        var canvas = GetComponentInParent<Canvas>();
        var floorPpu = canvas is not null ? canvas.transform.lossyScale.X * map.PixelsPerWorld : ppu;
        var key = (text, px, minFontSize * floorPpu, MathF.Abs(size.X), MathF.Abs(size.Y), bold, wrap, shrinkToFit);
        if (_fit.Lines is null || !SameFit(key, _fitKey))
        {
            _fitKey = key;
            _fit = TextFitter.Fit(text, px, key.Item3, key.Item4, key.Item5, bold, wrap, shrinkToFit);
        }
        placement = new Placement(center, size, rot, _fit.FontPx, ppu, _fit.Lines, _fit.LineCount);
        return true;
    }

    // A turning rectangle's window size wobbles in the last bits of a float: that is no reason to
    // fit the text again (which makes its lines anew) every frame a ball rolls.
    private static bool SameFit(in (string text, float px, float floor, float w, float h, bool bold, bool wrap, bool shrink) a,
        in (string text, float px, float floor, float w, float h, bool bold, bool wrap, bool shrink) b) =>
        a.text == b.text && a.bold == b.bold && a.wrap == b.wrap && a.shrink == b.shrink
        && Near(a.px, b.px) && Near(a.floor, b.floor) && Near(a.w, b.w) && Near(a.h, b.h);

    private static bool Near(float x, float y) => MathF.Abs(x - y) <= 1e-3f;

    /// <summary>The text as it would be drawn here (its shadow draws the same glyphs, unoutlined).</summary>
    public void NoteShown(List<ShownText> into)
    {
        if (GetComponentInParent<Canvas>()?.Camera is not { } camera) return;
        if (!Place(new ScreenMapping(camera), out var p)) return;
        if (shadowColor.a > 0) into.Add(new ShownText(p.Lines, p.FontPx, bold, 0));
        into.Add(new ShownText(p.Lines, p.FontPx, bold, outlineColor.a > 0 ? outlineWidth * p.PixelsPerUnit : 0));
    }

    internal override void Emit(DrawList list, in ScreenMapping map, float alpha, Vector4 clip)
    {
        var a = color.a * alpha;
        if (a <= 0.002f) return;
        if (!Place(map, out var p)) return;
        var (center, size, rot, px, ppu, lines) = (p.Center, p.Size, p.Rotation, p.FontPx, p.PixelsPerUnit, p.Lines);
        if (shadowColor.a > 0)
        {
            var off = new Vector2(shadowOffset.X, -shadowOffset.Y) * ppu;
            AddText(list, lines, center + off, size, rot, px, shadowColor with { a = shadowColor.a * alpha }, clip, 0, default);
        }
        AddText(list, lines, center, size, rot, px, color with { a = a }, clip, outlineWidth * ppu, outlineColor with { a = outlineColor.a * alpha });
    }

    private void AddText(DrawList list, string lines, Vector2 center, Vector2 size, float rot, float px, Color c, Vector4 clip, float outline, Color outlineC)
    {
        ref var cmd = ref list.Add();
        cmd.Kind = DrawKind.Text;
        cmd.Text = lines;
        cmd.Center = center;
        cmd.Size = size;
        cmd.Rotation = rot;
        cmd.FontSize = px;
        cmd.Alignment = alignment;
        cmd.Bold = bold;
        cmd.Color = c;
        cmd.OutlineWidth = outline;
        cmd.OutlineColor = outlineC;
        cmd.Clip = clip;
    }
}
