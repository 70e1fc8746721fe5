using System.Numerics;

namespace Vimbledrop.Engine.Tweening;

/// <summary>Knocks a value towards <c>start + punch</c> and lets it spring back: an oscillation around the
/// start whose amplitude dies away linearly, landing exactly on the start at the end. The ease remaps time
/// (default Linear).</summary>
internal sealed class PunchTween : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3 _punch;
    private readonly int _vibrato;
    private readonly float _elasticity;
    private Vector3 _start;

    public PunchTween(TweenRunner runner, Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity)
        : base(runner, duration)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _punch = punch;
        _vibrato = Math.Max(1, vibrato);
        _elasticity = float.IsFinite(elasticity) ? Math.Clamp(elasticity, 0f, 1f) : 1f;
        _ease = Ease.Linear;
    }

    private protected override void CaptureStartValues() => _start = _getter();

    private protected override void Render(long iteration, double t, bool silent)
    {
        float x = Math.Clamp(EaseValue((float)t), 0f, 1f);
        _setter(_start + _punch * Offset(x));
    }

    /// <summary>Signed fraction of the punch at progress x: <c>vibrato</c> full swings under a linearly
    /// fading envelope; swings back past the start are scaled by the elasticity.</summary>
    private float Offset(float x)
    {
        if (x <= 0f || x >= 1f) return 0f;
        float wave = MathF.Sin(x * _vibrato * 2f * MathF.PI);
        if (wave < 0f) wave *= _elasticity;
        return (1f - x) * wave;
    }
}
