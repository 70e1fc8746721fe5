/*
 * Converts engine float colours to raylib's byte colours for drawing.
 */
using RlColor = Raylib_cs.Color;

namespace Vimbledrop.Engine.RaylibBackend;

internal static class RaylibConvert
{
    public static RlColor ToRaylib(Core.Color c) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));

    /// <summary>
    /// Out-of-range values saturate: 1.2 gives 306, clamped to 255.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
