using System.Numerics;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Rendering;

namespace Vimbledrop.Engine.UI;

/// <summary>A line (or lines) of text placed inside its rectangle.</summary>
public sealed class Text : Graphic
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

    /// <summary>Shrinks the font so the text fits the rectangle's width.</summary>
    public bool shrinkToFit { get; set; } = true;

    public Text() { raycastTarget = false; }

    /// <summary>Width of the text in canvas units at the current size.</summary>
    public float preferredWidth => Graphics.MeasureText(text, fontSize, bold).X;

    /// <summary>Where and how large the text is drawn for one screen mapping (the same for drawing and the UI dump).</summary>
    internal readonly record struct Placement(Vector2 Center, Vector2 Size, float Rotation, float FontPx, float PixelsPerUnit);

    internal bool Place(in ScreenMapping map, out Placement placement)
    {
        placement = default;
        if (string.IsNullOrEmpty(text)) return false;
        ToWindow(rectTransform, map, out var center, out var size, out var rot, out var ppu);
        var px = fontSize * ppu;
        if (px < 2f) return false;
        if (shrinkToFit && size.X > 0)
        {
            var w = Graphics.MeasureText(text, px, bold).X;
            if (w > size.X) px *= size.X / w;
        }
        placement = new Placement(center, size, rot, px, ppu);
        return true;
    }

    internal override void Emit(DrawList list, in ScreenMapping map, float alpha, Vector4 clip)
    {
        var a = color.a * alpha;
        if (a <= 0.002f) return;
        if (!Place(map, out var p)) return;
        var (center, size, rot, px, ppu) = (p.Center, p.Size, p.Rotation, p.FontPx, p.PixelsPerUnit);
        if (shadowColor.a > 0)
        {
            var off = new Vector2(shadowOffset.X, -shadowOffset.Y) * ppu;
            AddText(list, center + off, size, rot, px, shadowColor with { a = shadowColor.a * alpha }, clip, 0, default);
        }
        AddText(list, center, size, rot, px, color with { a = a }, clip, outlineWidth * ppu, outlineColor with { a = outlineColor.a * alpha });
    }

    private void AddText(DrawList list, Vector2 center, Vector2 size, float rot, float px, Color c, Vector4 clip, float outline, Color outlineC)
    {
        ref var cmd = ref list.Add();
        cmd.Kind = DrawKind.Text;
        cmd.Text = text;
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
