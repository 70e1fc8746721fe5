using Vimbledrop.AssetGen.Raster;
using static Vimbledrop.AssetGen.Raster.MathF2;

namespace Vimbledrop.AssetGen.Sprites;

/// <summary>
/// The ranking badges, drawn in final colours with a plain middle where the game prints the
/// place: gold, silver and bronze medals with a scalloped rim for the first three, a soft lilac
/// badge for the other rows, the player's own badges (pink for the score ranking, mint for the
/// merges) with a little heart, and a sky-blue calendar tile for the list of past games.
/// </summary>
public static class Medals
{
    private const int Size = 128;
    private const float Cx = 64, Cy = 62;

    private readonly record struct Tones(Rgba Deep, Rgba Base, Rgba Light, Rgba Edge);

    private static readonly Tones GoldTones = new(Rgba.Hex("#E59A1F"), Rgba.Hex("#FFC53D"), Rgba.Hex("#FFE58A"), Rgba.Hex("#B8741A"));
    private static readonly Tones SilverTones = new(Rgba.Hex("#98A3B8"), Rgba.Hex("#C9D2E0"), Rgba.Hex("#F1F5FB"), Rgba.Hex("#76809A"));
    private static readonly Tones BronzeTones = new(Rgba.Hex("#C2703D"), Rgba.Hex("#E59A66"), Rgba.Hex("#FFC9A0"), Rgba.Hex("#93512B"));
    private static readonly Tones LilacTones = new(Rgba.Hex("#B7A3E0"), Rgba.Hex("#CDBDF2"), Rgba.Hex("#EEE6FF"), Rgba.Hex("#9583C2"));
    private static readonly Tones PinkTones = new(Rgba.Hex("#F0708F"), Rgba.Hex("#FF93AB"), Rgba.Hex("#FFD0DB"), Rgba.Hex("#C9506E"));
    private static readonly Tones MintTones = new(Rgba.Hex("#3FB98A"), Rgba.Hex("#62D6A8"), Rgba.Hex("#C4F5DF"), Rgba.Hex("#2C8C68"));
    private static readonly Tones SkyTones = new(Rgba.Hex("#4FA6E6"), Rgba.Hex("#78C2F5"), Rgba.Hex("#D3EEFF"), Rgba.Hex("#3A7FB8"));

    public static Canvas Gold() => Medal(GoldTones, scalloped: true);
    public static Canvas Silver() => Medal(SilverTones, scalloped: true);
    public static Canvas Bronze() => Medal(BronzeTones, scalloped: true);
    public static Canvas Other() => Medal(LilacTones, scalloped: false);
    public static Canvas ScoreMine() => Heart(Medal(PinkTones, scalloped: false), Rgba.Hex("#FF5C7F"));
    public static Canvas ArchiveMine() => Heart(Medal(MintTones, scalloped: false), Rgba.Hex("#FF7A93"));

    private static Canvas Medal(Tones t, bool scalloped)
    {
        const float r = 52;
        var c = new Canvas(Size, Size);
        Sdf outer = scalloped
            ? Shapes.SmoothUnion(3f, Shapes.Circle(Cx, Cy, r - 4), Shapes.Star(Cx, Cy, 12, r + 1, r - 7).Grow(2.5f))
            : Shapes.Circle(Cx, Cy, r - 2);
        var face = Shapes.Circle(Cx, Cy, r - 14);

        c.FillMask(Mask.FromShape(Size, Size, outer).Shifted(0, 4).Blur(3.5f), Palette.ShadowInk, 0.32f);
        c.Fill(outer, t.Edge, 1.2f);
        var rim = outer.Grow(-2.2f);
        c.Fill(rim, (x, y) =>
        {
            var n = Light.BevelNormal(rim, x, y, 9f);
            var col = Rgba.Lerp(t.Deep, t.Light, SmoothStep(0.2f, 0.95f, Light.Diffuse(n, 0.6f)));
            return Rgba.Lerp(col, Rgba.White, Light.Shine(n, 28f) * 0.5f);
        }, 1.2f);
        // The face is sunk a little below the rim, darker towards the lower right.
        c.Fill(face.Grow(1.6f), t.Edge.Lighten(0.25f), 1.2f);
        c.Fill(face, (x, y) =>
        {
            var k = SmoothStep(Cy - 38, Cy + 38, (x - Cx) * 0.45f + (y - Cy) * 0.9f + Cy);
            var col = Rgba.Lerp(t.Base.Lighten(0.1f), t.Deep, k * 0.8f);
            var inner = SmoothStep(-6f, 0f, face(x + 1.5f, y + 2.5f));
            return Rgba.Lerp(col, t.Deep.Scale(0.92f), inner * 0.45f);
        }, 1.2f);
        var sheen = Mask.FromShape(Size, Size, Shapes.Ellipse(Cx - 16, Cy - 22, 24, 13).Rotate(-0.6f, Cx - 16, Cy - 22), 18f);
        sheen.Times(Mask.FromShape(Size, Size, rim));
        c.FillMask(sheen, Rgba.White, 0.4f);
        var crescent = Shapes.Circle(Cx, Cy, r - 5).Subtract(Shapes.Circle(Cx + 3f, Cy + 4f, r - 6)).Intersect(Shapes.Circle(Cx - 28, Cy - 32, 38));
        c.Fill(crescent, Rgba.White.WithAlpha(0.8f), 1.2f);
        if (scalloped) c.Fill(Effects.SparkleShape(Cx + 36, Cy - 38, 11), Rgba.White, 1.2f);
        return c;
    }

    // The player's own badge: a small raised heart on the upper right.
    private static Canvas Heart(Canvas c, Rgba color)
    {
        const float hx = 100, hy = 28;
        var heart = Shapes.SmoothUnion(2f,
            Shapes.Circle(hx - 7, hy - 3, 9), Shapes.Circle(hx + 7, hy - 3, 9),
            Shapes.Polygon((hx - 15, hy + 1), (hx + 15, hy + 1), (hx, hy + 17)).Grow(1.5f));
        c.FillMask(Mask.FromShape(Size, Size, heart).Shifted(0, 2).Blur(1.8f), Palette.ShadowInk, 0.35f);
        c.Fill(heart.Grow(3f), Rgba.White, 1.2f);
        c.Fill(heart, (x, y) =>
        {
            var n = Light.BevelNormal(heart, x, y, 5f);
            return Rgba.Lerp(color.Scale(0.85f), color.Lighten(0.35f), SmoothStep(0.2f, 0.9f, Light.Diffuse(n, 0.6f)));
        }, 1.2f);
        c.Fill(Shapes.Ellipse(hx - 8, hy - 5, 3.5f, 2.5f), Rgba.White.WithAlpha(0.85f), 1.2f);
        return c;
    }

    /// <summary>The past-games tile: a rounded calendar page with two rings on top.</summary>
    public static Canvas ScoreLog()
    {
        var t = SkyTones;
        var c = new Canvas(Size, Size);
        var tile = Shapes.RoundRect(14, 18, 114, 112, 22);
        c.FillMask(Mask.FromShape(Size, Size, tile).Shifted(0, 4).Blur(3.5f), Palette.ShadowInk, 0.3f);
        c.Fill(tile, t.Edge, 1.2f);
        var body = tile.Grow(-2.2f);
        c.Fill(body, (x, y) =>
        {
            var n = Light.BevelNormal(body, x, y, 10f);
            var col = Rgba.Lerp(t.Deep, t.Light, SmoothStep(0.2f, 0.95f, Light.Diffuse(n, 0.6f)));
            return Rgba.Lerp(col, t.Base, SmoothStep(30, 100, y) * 0.5f);
        }, 1.2f);
        // The page: a paler band across the top, like a torn-off sheet.
        var band = Shapes.RoundRect(16, 20, 112, 44, 20, 20, 0, 0);
        c.Fill(band, t.Light.WithAlpha(0.55f), 1.2f);
        foreach (var rx in new[] { 42f, 86f })
        {
            var ring = Shapes.RoundRect(rx - 5, 8, rx + 5, 32, 5);
            c.Fill(ring.Grow(2f), t.Edge, 1.2f);
            c.Fill(ring, (x, y) => Rgba.Lerp(Rgba.White, Rgba.Grey(0.82f), SmoothStep(8, 32, y)), 1.2f);
        }
        var gloss = tile.Grow(-6f).Intersect(Shapes.Ellipse(46, 40, 36, 14).Rotate(-0.25f, 46, 40));
        c.Fill(gloss, Rgba.White.WithAlpha(0.3f), 6f);
        return c;
    }
}
