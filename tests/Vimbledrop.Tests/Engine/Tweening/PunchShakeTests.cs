/*
 * Records each position that a punch or shake tween writes and checks the path as a whole. Trace
 * plays the tween on a given runner against a local position, and the tests then look at the
 * peaks, the direction and the last value of the recorded list. Shakes draw on the runner's
 * Random, so the tests seed it to make every run repeatable.
 */
using System.Numerics;
using Vimbledrop.Engine.Tweening;

namespace Vimbledrop.Tests.Engine.Tweening;

public class PunchShakeTests
{
    private static readonly Vector3 Start = new(10f, 20f, 5f);

    /// <summary>Plays a tween made by <paramref name="make"/> at 60 fps and returns every value it wrote.</summary>
    private static List<Vector3> Trace(TweenRunner runner, Func<Func<Vector3>, Action<Vector3>, Tween> make, float seconds)
    {
        var position = Start;
        var trace = new List<Vector3>();
        // Getter and setter share one local variable, so the tween reads back what it wrote, as it
        // would with a real object.
        make(() => position, v => { position = v; trace.Add(v); });
        // Adds ten spare frames so that rounding in the summed steps can't leave the tween
        // unfinished; 0.5 s plays 40 frames instead of 30.
        runner.Run(1f / 60f, (int)(seconds * 60f) + 10);
        return trace;
    }

    [Theory]
    [InlineData(10, 1f)]
    [InlineData(3, 0.5f)]
    [InlineData(1, 0f)]
    public void Punch_swings_out_and_returns_exactly_to_the_start(int vibrato, float elasticity)
    {
        var punch = new Vector3(0f, 4f, 0f);
        var runner = new TweenRunner();
        var trace = Trace(runner, (g, s) => runner.Punch(g, s, punch, 0.6f, vibrato, elasticity), 0.6f);

        // Compared without tolerance: any residue left here would make an object drift a little
        // with each punch.
        Assert.Equal(Start, trace[^1]);
        float peak = trace.Max(v => v.Y - Start.Y);
        float low = trace.Min(v => v.Y - Start.Y);
        Assert.InRange(peak, 0.5f * punch.Y, punch.Y);
        // With a punch of 4 and an elasticity of 0.5 the value may go no lower than 2 below the
        // start; with 0 it may not swing back at all.
        Assert.True(low >= -elasticity * punch.Y - 1e-4f, $"swing back {low} is limited by the elasticity");
        Assert.All(trace, v => { Assert.Equal(Start.X, v.X); Assert.Equal(Start.Z, v.Z); });
    }

    [Fact]
    public void Punch_amplitude_dies_away()
    {
        var runner = new TweenRunner();
        var trace = Trace(runner, (g, s) => runner.Punch(g, s, new Vector3(5f, 0f, 0f), 1f, 4), 1f);
        // Frames are equally long, so half of the writes is about half of the time.
        int half = trace.Count / 2;
        float early = trace.Take(half).Max(v => MathF.Abs(v.X - Start.X));
        float late = trace.Skip(half).Max(v => MathF.Abs(v.X - Start.X));
        Assert.True(late < early * 0.75f, $"late swings {late} should be smaller than early ones {early}");
    }

    [Theory]
    [InlineData(ShakeRandomnessMode.Full, true)]
    [InlineData(ShakeRandomnessMode.Harmonic, true)]
    [InlineData(ShakeRandomnessMode.Full, false)]
    public void Shake_stays_within_strength_in_x_and_y_and_ends_on_the_start(ShakeRandomnessMode mode, bool fadeOut)
    {
        const float strength = 3f;
        var runner = new TweenRunner { Random = new Random(11) };
        var trace = Trace(runner, (g, s) => runner.Shake(g, s, 0.5f, strength, 20, 90f, fadeOut: fadeOut, mode: mode), 0.5f);

        Assert.Equal(Start, trace[^1]);
        float widest = 0f;
        foreach (var v in trace)
        {
            var offset = new Vector2(v.X - Start.X, v.Y - Start.Y);
            // Limits the length of the combined offset, not each axis: (3, 3) would fail, being
            // about 4.24 long.
            Assert.True(offset.Length() <= strength + 1e-4f, $"offset {offset} exceeds the strength");
            Assert.Equal(Start.Z, v.Z);
            widest = MathF.Max(widest, offset.Length());
        }
        // Without this lower bound a shake that never moved would pass every check above.
        Assert.True(widest > strength * 0.4f, $"the shake barely moved ({widest})");
    }

    [Fact]
    public void Shake_is_repeatable_with_a_seeded_random_and_differs_with_another_seed()
    {
        List<Vector3> Run(int seed)
        {
            var runner = new TweenRunner { Random = new Random(seed) };
            return Trace(runner, (g, s) => runner.Shake(g, s, 0.4f, 2f), 0.4f);
        }

        Assert.Equal(Run(5), Run(5));
        Assert.NotEqual(Run(5), Run(6));
    }

    [Fact]
    public void Shake_direction_reverses_within_the_randomness()
    {
        // With no randomness each waypoint points exactly opposite to the previous one, so the offsets
        // all lie on one line through the start.
        var runner = new TweenRunner { Random = new Random(3) };
        var trace = Trace(runner, (g, s) => runner.Shake(g, s, 1f, 2f, 10, randomness: 0f, mode: ShakeRandomnessMode.Harmonic), 1f);
        // Drops points close to the start, where rounding would dominate the direction and spoil
        // the axis taken from the first one.
        var offsets = trace.Select(v => new Vector2(v.X - Start.X, v.Y - Start.Y)).Where(o => o.Length() > 0.05f).ToList();
        var axis = Vector2.Normalize(offsets[0]);
        // The axis has length 1, so this cross product is the distance of the point from the line.
        Assert.All(offsets, o => Assert.True(MathF.Abs(axis.X * o.Y - axis.Y * o.X) < 1e-3f, $"{o} is off the axis {axis}"));
        Assert.Contains(offsets, o => Vector2.Dot(o, axis) < 0f);
    }

    [Fact]
    public void Snapping_shake_writes_whole_numbers()
    {
        var runner = new TweenRunner { Random = new Random(1) };
        var trace = Trace(runner, (g, s) => runner.Shake(g, s, 0.5f, 4f, snapping: true), 0.5f);
        Assert.All(trace, v =>
        {
            Assert.Equal(MathF.Round(v.X), v.X);
            Assert.Equal(MathF.Round(v.Y), v.Y);
        });
    }
}
