/*
 * Runs the whole buffer through the effect in one call: the input is high-passed, delayed, summed
 * through the combs, and that sum is then smeared in place by the allpasses. Filter state is local
 * to the call, so nothing carries over to the next one. The result has exactly the input's length,
 * so a tail that outlasts the input is cut off.
 */
namespace Vimbledrop.AssetGen.Audio;

/// <summary>
/// A small room/hall reverb: eight damped feedback combs in parallel, then four allpasses in series.
/// Returns only the reverberant part.
/// </summary>
public static class Reverb
{
    private static readonly int[] CombLengths = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllpassLengths = [556, 441, 341, 225];

    public static float[] Process(ReadOnlySpan<float> input, int rate, double size = 0.84, double damping = 0.3, double preDelay = 0.02)
    {
        // The delay tables are sample counts at 44100 Hz; at 48000 Hz, 1116 becomes 1214, which
        // keeps the delay time.
        var scale = rate / 44100.0;
        var pre = (int)(preDelay * rate);
        var hp = new OnePole(rate, 180);
        var lowCut = new float[input.Length];
        for (var i = 0; i < input.Length; i++) lowCut[i] = (float)hp.HighPass(input[i]);

        var outp = new float[input.Length];
        foreach (var len0 in CombLengths)
        {
            var len = Math.Max(1, (int)(len0 * scale));
            var buf = new float[len];
            var idx = 0;
            float store = 0;
            for (var i = 0; i < input.Length; i++)
            {
                var x = i >= pre ? lowCut[i - pre] : 0f;
                var y = buf[idx];
                // The two weights add up to 1, so size alone sets the loop gain for low
                // frequencies and must stay below 1 for the tail to die away.
                store = (float)(y * (1 - damping) + store * damping);
                buf[idx] = (float)(x + store * size);
                if (++idx == len) idx = 0;
                outp[i] += y * 0.125f;
            }
        }
        foreach (var len0 in AllpassLengths)
        {
            var len = Math.Max(1, (int)(len0 * scale));
            var buf = new float[len];
            var idx = 0;
            for (var i = 0; i < outp.Length; i++)
            {
                var b = buf[idx];
                var x = outp[i];
                buf[idx] = x + b * 0.5f;
                outp[i] = b - x * 0.5f;
                if (++idx == len) idx = 0;
            }
        }
        return outp;
    }
}
