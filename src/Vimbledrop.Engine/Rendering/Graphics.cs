using Vimbledrop.Engine.Core;
using System.Numerics;

namespace Vimbledrop.Engine.Rendering;

/// <summary>The drawing side of the backend, as components need it (texture loading, text size).</summary>
public static class Graphics
{
    private static readonly HostLocal<IGraphicsBackend?> Host = new();

    /// <summary>The current host's backend (none in a test without a frame loop).</summary>
    public static IGraphicsBackend? Backend { get => Host.Value; internal set => Host.Value = value; }

    public static Vector2 MeasureText(string text, float fontSize, bool bold = false) =>
        Backend?.MeasureText(text, fontSize, bold) ?? new Vector2(text.Length * fontSize * 0.55f, fontSize * 1.2f);
}
