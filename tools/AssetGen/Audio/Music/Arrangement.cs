namespace Vimbledrop.AssetGen.Audio.Music;

/// <summary>
/// A looping piece: parts and drums over a whole number of bars, mixed through a shared echo and
/// reverb. Whatever rings past the loop end (note tails, echoes, reverb) is folded back onto the
/// start, so the loop point sounds exactly like any other moment of the piece.
/// </summary>
public sealed class Arrangement(double bpm, int beatsPerBar, int bars, int rate = 32000)
{
    private const double TailSeconds = 6.0;

    public double Bpm { get; } = bpm;
    public int BeatsPerBar { get; } = beatsPerBar;
    public int Bars { get; } = bars;
    public int Rate { get; } = rate;
    public List<Part> Parts { get; } = [];

    /// <summary>After <see cref="Render"/>: each part's RMS level in dBFS before mastering, for balancing the mix.</summary>
    public List<(string Name, double Db)> StemLevels { get; } = [];
    public DrumPart Drums { get; } = new();

    /// <summary>Echo time in beats (0.75 is a dotted eighth), feedback and how dark the repeats get (Hz).</summary>
    public double EchoBeats { get; set; } = 0.75;
    public double EchoFeedback { get; set; } = 0.35;
    public double EchoTone { get; set; } = 3200;
    public double RoomSize { get; set; } = 0.84;
    public double RoomDamping { get; set; } = 0.3;

    /// <summary>The loudest the finished track may be on average (RMS, dBFS), so tracks sit at similar levels.</summary>
    public float LoudnessDb { get; set; } = -16f;

    /// <summary>How loud the reverb comes back into the mix.</summary>
    public float ReverbReturn { get; set; } = 1.2f;

    public double SecondsPerBeat => 60.0 / Bpm;
    public double SamplesPerBeat => Rate * SecondsPerBeat;
    public int TotalBeats => BeatsPerBar * Bars;
    public int LoopSamples => (int)Math.Round(TotalBeats * SamplesPerBeat);
    public double Bar(int index) => (double)index * BeatsPerBar;

    public Part Add(string name, Instrument instrument, float gain, float reverb = 0f, float echo = 0f, float duck = 0f)
    {
        var p = new Part(name, instrument) { Gain = gain, Reverb = reverb, Echo = echo, Duck = duck };
        Parts.Add(p);
        return p;
    }

    public float[] Render()
    {
        var loop = LoopSamples;
        var total = loop + (int)(TailSeconds * Rate);
        var duck = DuckCurve(loop);

        var rendered = new float[Parts.Count][];
        Parallel.For(0, Parts.Count, i =>
        {
            var part = Parts[i];
            var buf = new float[total];
            var seed = 0;
            foreach (var n in part.Notes)
            {
                var start = (int)Math.Round(n.Start * SamplesPerBeat);
                part.Instrument.Play(buf, Rate, start, n.Length * SecondsPerBeat, Dsp.MidiToHz(n.Midi), n.Velocity, ++seed);
            }
            if (part.Duck > 0)
                for (var s = 0; s < total; s++) buf[s] *= 1f - part.Duck * duck[s % loop];
            rendered[i] = buf;
        });

        var drums = new float[total];
        var hitSeed = 0;
        foreach (var h in Drums.Hits)
            DrumKit.Hit(drums, Rate, (int)Math.Round(h.Beat * SamplesPerBeat), h.Drum, h.Velocity, ++hitSeed);

        StemLevels.Clear();
        for (var i = 0; i < Parts.Count; i++) StemLevels.Add((Parts[i].Name, RmsDb(rendered[i], Parts[i].Gain)));
        StemLevels.Add(("drums", RmsDb(drums, Drums.Gain)));

        var dry = new float[total];
        var echoSend = new float[total];
        var roomSend = new float[total];
        for (var i = 0; i < Parts.Count; i++)
        {
            var p = Parts[i];
            var b = rendered[i];
            for (var s = 0; s < total; s++)
            {
                var v = b[s] * p.Gain;
                dry[s] += v;
                echoSend[s] += v * p.Echo;
                roomSend[s] += v * p.Reverb;
            }
        }
        for (var s = 0; s < total; s++)
        {
            var v = drums[s] * Drums.Gain;
            dry[s] += v;
            echoSend[s] += v * Drums.Echo;
            roomSend[s] += v * Drums.Reverb;
        }

        var echo = Delay.Process(echoSend, Rate, EchoBeats * SecondsPerBeat, EchoFeedback, EchoTone);
        for (var s = 0; s < total; s++) roomSend[s] += echo[s] * 0.4f;
        var room = Reverb.Process(roomSend, Rate, RoomSize, RoomDamping);

        StemLevels.Add(("dry mix", RmsDb(dry, 1f)));
        StemLevels.Add(("echo return", RmsDb(echo, 0.6f)));
        StemLevels.Add(("reverb return", RmsDb(room, ReverbReturn)));

        var hp = new OnePole(Rate, 28);
        var mix = new float[total];
        for (var s = 0; s < total; s++) mix[s] = (float)hp.HighPass(dry[s] + echo[s] * 0.6f + room[s] * ReverbReturn);

        // Fold the tail onto the start: the sound of the previous pass carrying into this one.
        var outp = new float[loop];
        Array.Copy(mix, outp, loop);
        for (var s = loop; s < total; s++) outp[s % loop] += mix[s];

        Mastering.RemoveDc(outp);
        Mastering.SoftLimit(outp, 0.55f);
        Mastering.NormalizePeak(outp, -1.2f);
        Mastering.CapLoudness(outp, LoudnessDb);
        return outp;
    }

    private static double RmsDb(float[] x, float gain)
    {
        double sum = 0;
        foreach (var v in x) sum += (double)v * v;
        var rms = Math.Sqrt(sum / Math.Max(1, x.Length)) * gain;
        return 20 * Math.Log10(Math.Max(rms, 1e-9));
    }

    /// <summary>A repeating gain dip after each kick: quick to duck, slower to recover.</summary>
    private float[] DuckCurve(int loop)
    {
        var curve = new float[loop];
        var kicks = Drums.Hits.Where(h => h.Drum is Drum.Kick or Drum.SoftKick)
            .Select(h => (int)Math.Round(h.Beat * SamplesPerBeat) % loop).Distinct().OrderBy(k => k).ToArray();
        if (kicks.Length == 0) return curve;
        var attack = 0.008 * Rate;
        var release = 0.16 * Rate;
        for (var s = 0; s < loop; s++)
        {
            var v = 0.0;
            foreach (var k in kicks)
            {
                var d = ((s - k) % loop + loop) % loop;
                var e = d < attack ? d / attack : Math.Exp(-(d - attack) / release);
                v = Math.Max(v, e);
            }
            curve[s] = (float)v;
        }
        return curve;
    }
}
