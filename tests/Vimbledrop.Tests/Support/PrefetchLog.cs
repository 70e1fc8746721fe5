using System.Numerics;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Rendering;

namespace Vimbledrop.Tests.Support;

/// <summary>A drawing backend that hands everything to another and notes which textures and texts
/// were asked for ahead (as a window's would be). Being no full backend, it is not taken for headless.</summary>
internal sealed class PrefetchLog(IGraphicsBackend inner) : IGraphicsBackend
{
    public List<int> Asked { get; } = new();
    public List<ShownText> Prepared { get; } = new();

    public void PrefetchTexture(int textureId) => Asked.Add(textureId);
    public void PrepareText(string text, float fontSize, bool bold, float outlineWidth) => Prepared.Add(new ShownText(text, fontSize, bold, outlineWidth));

    public TextureInfo LoadTexture(string path) => inner.LoadTexture(path);
    public Vector2 MeasureText(string text, float fontSize, bool bold) => inner.MeasureText(text, fontSize, bold);
    public TextureInfo RenderToTexture(DrawList list, int width, int height, System.Drawing.Rectangle region) => inner.RenderToTexture(list, width, height, region);
    public byte[]? ReadPixels(int textureId) => inner.ReadPixels(textureId);
    public TextureInfo CreateTexture(int width, int height, ReadOnlySpan<byte> rgba) => inner.CreateTexture(width, height, rgba);
    public bool UpdateTexture(int textureId, ReadOnlySpan<byte> rgba) => inner.UpdateTexture(textureId, rgba);
    public void FreeTexture(int textureId) => inner.FreeTexture(textureId);
    public bool SetClipboardText(string text) => inner.SetClipboardText(text);
}
