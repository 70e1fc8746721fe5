using Vimbledrop.AssetGen.Raster;
using static Vimbledrop.AssetGen.Raster.Shapes;

namespace Vimbledrop.AssetGen.Sprites;

/// <summary>
/// The app's icon drawn for 16, 24 and 32 pixels, where the full picture turns into a pale blur:
/// fewer and bolder shapes on whole pixels, a darker rim that holds on light panels and dark bars,
/// one big ball in a thick-walled box, and (from 24 px) the ball dropping in.
/// </summary>
public static class SmallAppIcon
{
    public static readonly int[] Sizes = [16, 24, 32];

    public static Canvas Draw(int n)
    {
        var c = new Canvas(n, n);
        float k = n / 16f;
        var tile = RoundRect(0.5f, 0.5f, n - 0.5f, n - 0.5f, 3.5f * k);
        var top = Rgba.Hex("#FFD9C6");
        var bottom = Rgba.Hex("#FF9DB3");
        c.Fill(tile, (_, y) => Rgba.Lerp(top, bottom, y / n), 0.6f);
        c.Fill(tile.Outline(0.5f).Intersect(tile.Grow(0.5f)), Rgba.Hex("#C2456A"), 0.6f);

        // The box: thick coral walls and floor, open at the top.
        float wall = MathF.Max(1.5f, 1.6f * k) / 2;
        float left = 3.5f * k, right = n - 3.5f * k, floor = n - 3.2f * k, rim = 6.5f * k;
        var box = Union(Capsule(left, rim, left, floor, wall), Capsule(right, rim, right, floor, wall), Capsule(left, floor, right, floor, wall));
        c.Fill(box, Rgba.Hex("#D9482E"), 0.6f);

        // One ball resting in the box, saturated, with a white highlight.
        float r = 3.4f * k, cx = n / 2f, cy = floor - wall - r - 0.2f * k;
        c.Fill(Circle(cx, cy, r), Rgba.Hex("#E8335A"), 0.6f);
        c.Fill(Circle(cx - 0.38f * r, cy - 0.38f * r, MathF.Max(0.8f, 0.3f * r)), Rgba.White, 0.6f, 0.95f);

        if (n >= 24)
        {
            // The next ball on its way in.
            float dr = 1.7f * k, dy = 2.6f * k;
            c.Fill(Circle(cx, dy, dr), Rgba.Hex("#F2A900"), 0.6f);
            c.Fill(Circle(cx - 0.35f * dr, dy - 0.35f * dr, MathF.Max(0.6f, 0.3f * dr)), Rgba.White, 0.6f, 0.9f);
        }
        return c;
    }
}
