using System.Numerics;
using Vimbledrop.Engine.Rendering;

namespace Vimbledrop.Engine.RaylibBackend.Text;

/// <summary>
/// Line widths and block placement for a text line or block. Measuring and drawing both go
/// through here, so a measured size is always the drawn size.
/// </summary>
internal static class TextLayout
{
    /// <summary>Distance between the tops of two lines, in font sizes.</summary>
    public const float LineSpacing = 1.2f;

    /// <summary>Height of a block of <paramref name="lines"/> lines at a font size.</summary>
    public static float BlockHeight(int lines, float fontSize) =>
        lines <= 0 ? 0f : fontSize + (lines - 1) * fontSize * LineSpacing;

    /// <summary>A line's width in pixels (the line holds no break).</summary>
    public delegate float LineWidth(ReadOnlySpan<char> line);

    /// <summary>Size of the whole text: widest line by block height.</summary>
    public static Vector2 Measure(string text, float fontSize, LineWidth lineWidth)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return Vector2.Zero;
        float widest = 0f;
        int lines = 0;
        foreach (var line in text.AsSpan().EnumerateLines())
        {
            lines++;
            widest = MathF.Max(widest, lineWidth(line));
        }
        return new Vector2(widest, BlockHeight(lines, fontSize));
    }

    /// <summary>Top-left of a block of <paramref name="block"/> size placed inside a rectangle of
    /// <paramref name="rect"/> size, relative to the rectangle's top-left.</summary>
    public static Vector2 BlockOrigin(TextAnchor anchor, Vector2 rect, Vector2 block)
    {
        float x = Column(anchor) switch { 0 => 0f, 1 => (rect.X - block.X) * 0.5f, _ => rect.X - block.X };
        float y = Row(anchor) switch { 0 => 0f, 1 => (rect.Y - block.Y) * 0.5f, _ => rect.Y - block.Y };
        return new Vector2(x, y);
    }

    /// <summary>Horizontal offset of a line of <paramref name="lineWidth"/> inside its block.</summary>
    public static float LineOffset(TextAnchor anchor, float blockWidth, float lineWidth) => Column(anchor) switch
    {
        0 => 0f,
        1 => (blockWidth - lineWidth) * 0.5f,
        _ => blockWidth - lineWidth,
    };

    /// <summary>0 left, 1 centre, 2 right.</summary>
    private static int Column(TextAnchor a) => (int)a % 3;
    /// <summary>0 top, 1 middle, 2 bottom.</summary>
    private static int Row(TextAnchor a) => (int)a / 3;

    /// <summary>Whole-pixel offsets to draw an outline of <paramref name="width"/> pixels:
    /// a ring of points around the glyphs, dense enough to leave no gaps.</summary>
    public static IReadOnlyList<Vector2> OutlineOffsets(float width)
    {
        var result = new List<Vector2>();
        if (width <= 0f) return result;
        float r = MathF.Max(1f, width);
        // A multiple of 8 so the ring always has the four sides and the diagonals.
        int steps = Math.Clamp((int)MathF.Ceiling(2f * MathF.PI * r / 1.5f / 8f) * 8, 8, 48);
        var seen = new HashSet<(int, int)>();
        // The inner ring keeps thick outlines solid between the outer points.
        foreach (float radius in r > 2.5f ? new[] { r, r * 0.5f } : new[] { r })
        {
            for (int i = 0; i < steps; i++)
            {
                float a = i * 2f * MathF.PI / steps;
                int dx = (int)MathF.Round(MathF.Cos(a) * radius), dy = (int)MathF.Round(MathF.Sin(a) * radius);
                if ((dx != 0 || dy != 0) && seen.Add((dx, dy))) result.Add(new Vector2(dx, dy));
            }
        }
        return result;
    }
}
