using Vimbledrop.AssetGen.Raster;

namespace Vimbledrop.AssetGen.Sprites;

/// <summary>The tintable ball, its face overlay, an untinted gloss overlay and the contact shadow.</summary>
public static class BallSprites
{
    public const int Size = 256;
    public const float Radius = 124f;

    public static Canvas Ball()
    {
        var c = new Canvas(Size, Size);
        BallPainter.Body(c, Size / 2f, Size / 2f, Radius, Rgba.White);
        return c;
    }

    public static Canvas Face()
    {
        var c = new Canvas(Size, Size);
        BallPainter.Face(c, Size / 2f, Size / 2f, Radius);
        return c;
    }

    /// <summary>The highlights alone in white, to draw untinted over a tinted ball for extra shine.</summary>
    public static Canvas GlossOverlay()
    {
        var c = new Canvas(Size, Size);
        BallPainter.Gloss(c, Size / 2f, Size / 2f, Radius, Rgba.White, 0.75f);
        return c;
    }

    /// <summary>Gloss and face in one picture: one layer to draw over a tinted ball instead of two.</summary>
    public static Canvas Overlay()
    {
        var c = new Canvas(Size, Size);
        BallPainter.Gloss(c, Size / 2f, Size / 2f, Radius, Rgba.White, 0.75f);
        BallPainter.Face(c, Size / 2f, Size / 2f, Radius);
        return c;
    }

    public static Canvas Shadow()
    {
        var c = new Canvas(Size, Size);
        var m = BallPainter.Shadow(Size, Size, Size / 2f, Size / 2f, 96f, 14f);
        c.FillMask(m, Palette.ShadowInk, 0.35f);
        return c;
    }
}
