/*
 * Feeds a signal through a circular buffer and returns just the delayed copies, each repeat
 * filtered and scaled before re-entry.
 */
namespace Vimbledrop.AssetGen.Audio;

/// <summary>A feedback echo whose repeats get darker; returns only the echoes.</summary>
public static class Delay
{
    public static float[] Process(ReadOnlySpan<float> input, int rate, double seconds, double feedback, double tone)
    {
        var d = Math.Max(1, (int)Math.Round(seconds * rate));
        var line = new float[d];
        var lp = new OnePole(rate, tone);
        var hp = new OnePole(rate, 250);
        var output = new float[input.Length];
        var w = 0;
        for (var i = 0; i < input.Length; i++)
        {
            // The slot at w was written d samples ago: 0.5 seconds at 32000 gives 16000, silent
            // until then.
            var echoed = line[w];
            output[i] = echoed;
            var fb = lp.LowPass(hp.HighPass(echoed)) * feedback;
            line[w] = (float)(input[i] + fb);
            if (++w == d) w = 0;
        }
        return output;
    }
}
