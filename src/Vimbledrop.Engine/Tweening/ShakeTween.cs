using System.Numerics;

namespace Vimbledrop.Engine.Tweening;

/// <summary>
/// Shakes a position in x and y (z is kept). When it starts it draws <c>round(vibrato * duration)</c>
/// waypoint offsets from the runner's random source and then runs start → waypoints → start in equal
/// time slices, so every offset stays within <c>strength</c> and the shake lands exactly on the start.
/// Each waypoint's direction is roughly opposite to the previous one, varied by up to ±randomness degrees.
/// The ease remaps time (default Linear).
/// </summary>
internal sealed class ShakeTween : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly float _strength;
    private readonly int _vibrato;
    private readonly float _randomness;
    private readonly bool _snapping;
    private readonly bool _fadeOut;
    private readonly ShakeRandomnessMode _mode;
    private readonly Random? _random;
    private Vector3 _start;
    private Vector2[] _waypoints = [];

    public ShakeTween(TweenRunner runner, Func<Vector3> getter, Action<Vector3> setter, float duration, float strength,
        int vibrato, float randomness, bool snapping, bool fadeOut, ShakeRandomnessMode mode, Random? random = null)
        : base(runner, duration)
    {
        _random = random;
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _strength = float.IsFinite(strength) ? Math.Abs(strength) : 0f;
        _vibrato = Math.Max(1, vibrato);
        _randomness = float.IsFinite(randomness) ? Math.Clamp(randomness, 0f, 180f) : 90f;
        _snapping = snapping;
        _fadeOut = fadeOut;
        _mode = mode;
        _ease = Ease.Linear;
    }

    private protected override void CaptureStartValues()
    {
        _start = _getter();
        int count = Math.Max(1, (int)MathF.Round(_vibrato * (float)LoopDuration));
        _waypoints = new Vector2[count];
        var random = _random ?? Runner.Random;

        double axis = random.NextDouble() * 360.0;
        double angle = axis;
        for (int i = 0; i < count; i++)
        {
            double jitter = (random.NextDouble() * 2.0 - 1.0) * _randomness;
            float amplitude = _fadeOut ? _strength * (count - i) / count : _strength;
            if (_mode == ShakeRandomnessMode.Full)
            {
                angle = i == 0 ? axis : angle + 180.0 + jitter;
                amplitude *= 0.5f + 0.5f * (float)random.NextDouble();
            }
            else
            {
                angle = axis + 180.0 * i + jitter;
            }
            double radians = angle * Math.PI / 180.0;
            _waypoints[i] = new Vector2((float)Math.Cos(radians), (float)Math.Sin(radians)) * amplitude;
        }
    }

    private protected override void Render(long iteration, double t, bool silent)
    {
        float x = Math.Clamp(EaseValue((float)t), 0f, 1f);
        if (x <= 0f || x >= 1f)
        {
            _setter(_start);
            return;
        }

        int slices = _waypoints.Length + 1;
        float along = x * slices;
        int slice = Math.Min((int)along, slices - 1);
        float u = along - slice;
        Vector2 a = slice == 0 ? Vector2.Zero : _waypoints[slice - 1];
        Vector2 b = slice >= _waypoints.Length ? Vector2.Zero : _waypoints[slice];
        Vector2 offset = a * (1f - u) + b * u;

        var value = new Vector3(_start.X + offset.X, _start.Y + offset.Y, _start.Z);
        if (_snapping)
        {
            value.X = MathF.Round(value.X);
            value.Y = MathF.Round(value.Y);
        }
        _setter(value);
    }
}
