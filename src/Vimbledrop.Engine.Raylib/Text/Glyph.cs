using Raylib_cs;

namespace Vimbledrop.Engine.RaylibBackend.Text;

/// <summary>One glyph of an atlas at the atlas's pixel size: its padded image in the atlas, where
/// that image sits from the pen position (top of the line box), and how far the pen moves.</summary>
internal readonly record struct Glyph(Rectangle Source, float OffsetX, float OffsetY, float Width, float Height, float Advance);
