using Vimbledrop.AssetGen.Raster;
using static Vimbledrop.AssetGen.Raster.MathF2;

namespace Vimbledrop.AssetGen.Sprites;

/// <summary>
/// The settings switch in its two states, drawn in final colours: a pill-shaped track sunk into
/// the panel (inner shadow along the top, light catching the lower lip) and a domed white knob.
/// </summary>
public static class Toggle
{
    private const int W = 160, H = 80;
    private const float X0 = 6, Y0 = 6, X1 = 154, Y1 = 70, Radius = (Y1 - Y0) / 2f, Cy = (Y0 + Y1) / 2f;
    private const float KnobR = Radius - 4.5f;

    private static readonly Rgba OnColor = Rgba.Hex("#7ED957");
    private static readonly Rgba OffColor = Rgba.Hex("#CFC6C9");
    private static readonly Rgba KnobShade = Rgba.Hex("#E6DDE3");

    public static Canvas On() => Draw(OnColor, knobRight: true);

    public static Canvas Off() => Draw(OffColor, knobRight: false);

    private static Canvas Draw(Rgba color, bool knobRight)
    {
        var c = new Canvas(W, H);
        var track = Shapes.RoundRect(X0, Y0, X1, Y1, Radius);
        var face = track.Grow(-2f);

        c.FillMask(Mask.FromShape(W, H, track).Shifted(0, 3).Blur(2.5f), Palette.ShadowInk, 0.26f);
        c.Fill(track, color.Scale(0.8f), 1.2f);
        c.Fill(face, (x, y) =>
        {
            var col = Rgba.Lerp(color.Scale(0.9f), color.Lighten(0.1f), SmoothStep(Y0 + 4, Y1 - 6, y));
            // Sunk in: the top edge casts a soft shadow a few pixels into the track.
            var inner = SmoothStep(-8f, 0f, face(x, y - 3f));
            col = Rgba.Lerp(col, color.Scale(0.62f), inner * 0.55f);
            // Light catching the lower inside lip.
            var lip = (1f - SmoothStep(0.5f, 3.5f, -face(x, y))) * SmoothStep(Cy + 8, Y1 - 2, y);
            return Rgba.Lerp(col, Rgba.White, lip * 0.45f);
        }, 1.2f);
        // A faint gloss band across the upper half of the track.
        var gloss = Shapes.RoundRect(X0 + 16, Y0 + 9, X1 - 16, Y0 + 22, 6.5f);
        c.Fill(gloss, (_, y) => Rgba.White.WithAlpha(Lerp(0.3f, 0.04f, SmoothStep(Y0 + 9, Y0 + 22, y))), 3f);

        var kx = knobRight ? X1 - Radius : X0 + Radius;
        var knob = Shapes.Circle(kx, Cy, KnobR);
        c.FillMask(Mask.FromShape(W, H, Shapes.Circle(kx + 1, Cy + 3.5f, KnobR)).Blur(3f), Palette.ShadowInk, 0.4f);
        c.Fill(knob.Grow(0.8f), KnobShade.Scale(0.86f), 1.2f);
        c.Fill(knob, (x, y) =>
        {
            var n = Light.BevelNormal(knob, x, y, KnobR * 0.8f);
            var col = Rgba.Lerp(KnobShade, Rgba.White, SmoothStep(0.3f, 0.85f, Light.Diffuse(n, 0.9f)));
            return Rgba.Lerp(col, KnobShade.Scale(0.95f), SmoothStep(Cy + 10, Cy + KnobR, y) * 0.5f);
        }, 1.2f);
        return c;
    }
}
