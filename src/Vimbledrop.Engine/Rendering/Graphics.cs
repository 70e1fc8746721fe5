using System.Numerics;

namespace Vimbledrop.Engine.Rendering;

/// <summary>The drawing side of the backend, as components need it (texture loading, text size).</summary>
public static class Graphics
{
    public static IGraphicsBackend? Backend { get; internal set; }

    public static Vector2 MeasureText(string text, float fontSize, bool bold = false) =>
        Backend?.MeasureText(text, fontSize, bold) ?? new Vector2(text.Length * fontSize * 0.55f, fontSize * 1.2f);
}
