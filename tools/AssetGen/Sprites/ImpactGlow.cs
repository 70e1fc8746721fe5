using Vimbledrop.AssetGen.Raster;
using static Vimbledrop.AssetGen.Raster.MathF2;

namespace Vimbledrop.AssetGen.Sprites;

/// <summary>
/// The flash where the hammer strikes, in final colours: a hot white core, a warm halo and a
/// burst of broad soft spikes of uneven length, all fading out before the edge of the picture.
/// </summary>
public static class ImpactGlow
{
    private const int Size = 256;
    private const float C0 = Size / 2f;
    private const int Spikes = 8;

    public static Canvas Draw()
    {
        var rng = new Rng(0x4A3F1UL);
        var length = new float[Spikes * 2];
        var width = new float[Spikes * 2];
        var angle = new float[Spikes * 2];
        for (var i = 0; i < Spikes * 2; i++)
        {
            // Long broad spikes, with shorter thinner ones between them.
            var major = i % 2 == 0;
            angle[i] = (i * 0.5f + rng.Range(-0.08f, 0.08f)) * MathF.Tau / Spikes;
            length[i] = major ? rng.Range(112f, 124f) : rng.Range(72f, 90f);
            width[i] = major ? rng.Range(0.12f, 0.15f) : rng.Range(0.07f, 0.09f);
        }
        var warm = Rgba.Hex("#FFE2B0");
        var hot = Rgba.Hex("#FFFDF6");
        return new Canvas(Size, Size).Flood((x, y) =>
        {
            float dx = x - C0, dy = y - C0;
            var r = Length(dx, dy);
            var a = MathF.Atan2(dy, dx);
            var core = MathF.Exp(-(r * r) / (2 * 20f * 20f));
            var halo = MathF.Pow(1f - SmoothStep(0f, 80f, r), 2f) * 0.55f;
            var spikes = 0f;
            for (var i = 0; i < length.Length; i++)
            {
                var d = MathF.IEEERemainder(a - angle[i], MathF.Tau);
                // Narrower further out, so each spike tapers to a soft point.
                var along = Clamp01(r / length[i]);
                var w = width[i] * (1f - 0.7f * along);
                var across = MathF.Exp(-(d * d) / (2 * w * w));
                spikes += across * MathF.Pow(1f - SmoothStep(0.2f, 1f, along), 1.5f);
            }
            var alpha = Clamp01(core + halo + Clamp01(spikes) * 0.8f) * (1f - SmoothStep(116f, 127.5f, r));
            return Rgba.Lerp(warm, hot, Clamp01(core * 1.3f + halo * 0.5f)).WithAlpha(alpha);
        });
    }
}
