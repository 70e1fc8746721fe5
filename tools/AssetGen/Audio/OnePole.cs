namespace Vimbledrop.AssetGen.Audio;

/// <summary>A one-pole smoothing low-pass; <see cref="HighPass"/> gives the complement.</summary>
public sealed class OnePole(int rate, double cutoff)
{
    private readonly double _a = Math.Exp(-Dsp.Tau * cutoff / rate);
    private double _z;

    public double LowPass(double x) => _z = x + (_z - x) * _a;

    public double HighPass(double x) => x - LowPass(x);
}
