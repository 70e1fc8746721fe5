using Vimbledrop.AssetGen.Raster;

namespace Vimbledrop.AssetGen.Sprites;

/// <summary>The warm pastel colours the sprites are drawn with.</summary>
public static class Palette
{
    /// <summary>Suggested tints for the eleven ball levels, smallest first.</summary>
    public static readonly Rgba[] BallTints =
    [
        Rgba.Hex("#FF8FAB"), Rgba.Hex("#FFA66B"), Rgba.Hex("#FFD65C"), Rgba.Hex("#A8E06E"),
        Rgba.Hex("#62D6B8"), Rgba.Hex("#6CC3FF"), Rgba.Hex("#8F9CFF"), Rgba.Hex("#C08CFF"),
        Rgba.Hex("#F57FD0"), Rgba.Hex("#FF6F7A"), Rgba.Hex("#FFC23A"),
    ];

    public static readonly Rgba Ink = Rgba.Hex("#3D2B3F");
    public static readonly Rgba Blush = Rgba.Hex("#FF6F91");
    public static readonly Rgba ShadowInk = Rgba.Hex("#5A2E45");
    public static readonly Rgba Cream = Rgba.Hex("#FFF8EE");
}
