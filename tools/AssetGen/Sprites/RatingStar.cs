using Vimbledrop.AssetGen.Raster;
using static Vimbledrop.AssetGen.Raster.MathF2;

namespace Vimbledrop.AssetGen.Sprites;

/// <summary>
/// A chubby five-pointed star for ratings, in light greys so the game tints it: puffy shading,
/// a slightly darker rim and a gloss across its upper part.
/// </summary>
public static class RatingStar
{
    private const int Size = 128;
    private const float Cx = 64, Cy = 67;

    public static Canvas Draw()
    {
        var c = new Canvas(Size, Size);
        var star = Shapes.Star(Cx, Cy, 5, 50f, 24f).Grow(8f);
        c.Fill(star, (x, y) =>
        {
            var n = Light.BevelNormal(star, x, y, 16f);
            var v = Lerp(0.74f, 0.9f, SmoothStep(0.15f, 0.85f, Light.Diffuse(n, 0.7f)));
            var edge = -star(x, y);
            v = Lerp(v, 0.68f, (1f - SmoothStep(1.2f, 3.6f, edge)) * 0.85f);
            return Rgba.Grey(v);
        }, 1.2f);
        var gloss = star.Grow(-7f).Intersect(Shapes.Ellipse(Cx - 6, Cy - 24, 34, 20).Rotate(-0.35f, Cx - 6, Cy - 24));
        c.Fill(gloss, (_, y) => Rgba.White.WithAlpha(Lerp(0.95f, 0.35f, SmoothStep(Cy - 44, Cy - 6, y))), 2.2f);
        c.Fill(Shapes.Ellipse(Cx - 20, Cy - 6, 5.5f, 4f), Rgba.White.WithAlpha(0.8f), 1.5f);
        return c;
    }
}
