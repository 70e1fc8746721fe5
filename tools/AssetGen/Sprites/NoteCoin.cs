using Vimbledrop.AssetGen.Raster;
using static Vimbledrop.AssetGen.Raster.MathF2;

namespace Vimbledrop.AssetGen.Sprites;

/// <summary>
/// The music point reward, drawn in final colours: a glossy gold coin with a raised rim and a
/// white music note embossed on its sunken face.
/// </summary>
public static class NoteCoin
{
    private const int Size = 128;
    private const float Cx = 64, Cy = 62, R = 54, FaceR = R - 11;

    private static readonly Rgba Gold = Rgba.Hex("#FFC53D");
    private static readonly Rgba GoldLight = Rgba.Hex("#FFE58A");
    private static readonly Rgba GoldDeep = Rgba.Hex("#E59A1F");
    private static readonly Rgba Edge = Rgba.Hex("#B8741A");
    private static readonly Rgba NoteShade = Rgba.Hex("#FFF1C9");

    public static Canvas Draw()
    {
        var c = new Canvas(Size, Size);
        var coin = Shapes.Circle(Cx, Cy, R);
        var rim = Shapes.Circle(Cx, Cy, R - 2.2f);
        var face = Shapes.Circle(Cx, Cy, FaceR);

        c.FillMask(Mask.FromShape(Size, Size, coin).Shifted(0, 4).Blur(3.5f), Palette.ShadowInk, 0.34f);
        c.Fill(coin, Edge, 1.2f);
        c.Fill(rim, (x, y) =>
        {
            var n = Light.BevelNormal(rim, x, y, 9f);
            var col = Rgba.Lerp(GoldDeep, GoldLight, SmoothStep(0.2f, 0.95f, Light.Diffuse(n, 0.6f)));
            return Rgba.Lerp(col, Rgba.White, Light.Shine(n, 28f) * 0.55f);
        }, 1.2f);
        // The face is sunk below the rim: lit from the bottom right, a groove round its edge.
        c.Fill(face.Grow(1.6f), Edge.Lighten(0.1f), 1.2f);
        c.Fill(face, (x, y) =>
        {
            var t = SmoothStep(Cy - FaceR, Cy + FaceR, (x - Cx) * 0.45f + (y - Cy) * 0.9f + Cy);
            var col = Rgba.Lerp(GoldDeep.Lighten(0.12f), Gold.Lighten(0.15f), t);
            var inner = SmoothStep(-6f, 0f, face(x + 1.5f, y + 2.5f));
            return Rgba.Lerp(col, GoldDeep.Scale(0.9f), inner * 0.5f);
        }, 1.2f);

        // The note glyph, scaled into the face, raised: a darker drop below, a pale rim above.
        var note = Icons.Note().Scale(0.62f, 49.5f, 45.5f, Cx - 1f, Cy + 1f);
        c.Fill(note.Grow(1.2f), Rgba.Hex("#FFF3D0").WithAlpha(0.6f), 1.2f);
        var drop = Mask.FromShape(Size, Size, note).Shifted(1, 2).Blur(1.2f);
        c.FillMask(drop, GoldDeep.Scale(0.7f), 0.75f);
        c.Fill(note, (x, y) =>
        {
            var n = Light.BevelNormal(note, x, y, 3f);
            return Rgba.Lerp(NoteShade, Rgba.White, SmoothStep(0.3f, 0.9f, Light.Diffuse(n, 0.7f)));
        }, 1.15f);

        // Gloss: a broad sheen on the upper left and a crisp crescent on the rim.
        var sheen = Mask.FromShape(Size, Size,
            Shapes.Ellipse(Cx - 16, Cy - 20, 26, 16).Rotate(-0.6f, Cx - 16, Cy - 20), 22f);
        sheen.Times(Mask.FromShape(Size, Size, rim));
        c.FillMask(sheen, Rgba.White, 0.35f);
        var crescent = Shapes.Circle(Cx, Cy, R - 3.5f)
            .Subtract(Shapes.Circle(Cx + 3.2f, Cy + 4f, R - 4.5f))
            .Intersect(Shapes.Circle(Cx - 30, Cy - 34, 40));
        c.Fill(crescent, Rgba.White.WithAlpha(0.85f), 1.2f);
        c.Fill(Effects.SparkleShape(Cx + 34, Cy - 36, 10), Rgba.White, 1.2f);
        return c;
    }
}
