namespace Vimbledrop.AssetGen.Audio;

/// <summary>A state-variable filter (trapezoidal form) giving low-, band- and high-pass at once.</summary>
public sealed class Svf(int rate)
{
    private double _ic1, _ic2, _g, _k, _a1, _a2, _a3;
    public double Low { get; private set; }
    public double Band { get; private set; }
    public double High { get; private set; }

    /// <summary>Sets the cutoff in Hz and the resonance Q (0.5 gentle, 0.707 flat, higher peaks).</summary>
    public Svf Set(double cutoff, double q)
    {
        cutoff = Math.Clamp(cutoff, 10.0, rate * 0.45);
        _g = Math.Tan(Math.PI * cutoff / rate);
        _k = 1.0 / q;
        _a1 = 1.0 / (1.0 + _g * (_g + _k));
        _a2 = _g * _a1;
        _a3 = _g * _a2;
        return this;
    }

    public double Process(double x)
    {
        var v3 = x - _ic2;
        var v1 = _a1 * _ic1 + _a2 * v3;
        var v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        Low = v2;
        Band = v1;
        High = x - _k * v1 - v2;
        return v2;
    }
}
