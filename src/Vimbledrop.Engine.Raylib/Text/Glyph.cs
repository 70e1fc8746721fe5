using Raylib_cs;

namespace Vimbledrop.Engine.RaylibBackend.Text;

/// <summary>One glyph of an atlas at the atlas's pixel size: its padded image in the atlas and where
/// that image sits from the pen position on the baseline (y down).</summary>
internal readonly record struct Glyph(Rectangle Source, float OffsetX, float OffsetY, float Width, float Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;
}
