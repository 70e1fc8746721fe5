namespace Vimbledrop.AssetGen.Audio;

/// <summary>Oscillator shapes and pitch helpers.</summary>
public static class Dsp
{
    public const double Tau = Math.PI * 2;

    public static double MidiToHz(double midi) => 440.0 * Math.Pow(2.0, (midi - 69.0) / 12.0);

    /// <summary>The polynomial band-limited step correction for phase <paramref name="t"/> in [0, 1).</summary>
    public static double PolyBlep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1.0;
        }
        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return t * t + t + t + 1.0;
        }
        return 0.0;
    }

    /// <summary>A band-limited sawtooth for phase in [0, 1) and phase increment <paramref name="dt"/>.</summary>
    public static double Saw(double phase, double dt) => 2.0 * phase - 1.0 - PolyBlep(phase, dt);

    /// <summary>A band-limited pulse with the given duty cycle.</summary>
    public static double Pulse(double phase, double dt, double duty)
    {
        var p2 = phase + (1.0 - duty);
        p2 -= Math.Floor(p2);
        return Saw(phase, dt) - Saw(p2, dt);
    }

    public static double Triangle(double phase) => 1.0 - 4.0 * Math.Abs(phase - 0.5);
}
