namespace Vimbledrop.Engine.Tweening;

/// <summary>Moves a value between a start and an end through a getter and a setter. The value read from
/// the getter (the start for To, the end for From) is read when the tween starts, after its delay.</summary>
internal sealed class ValueTween<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly T _given;
    private readonly bool _isFrom;
    private readonly LerpFunc<T> _lerp;
    private T _start = default!;
    private T _end = default!;

    public ValueTween(TweenRunner runner, Func<T> getter, Action<T> setter, T given, bool isFrom, float duration, LerpFunc<T> lerp)
        : base(runner, duration)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _given = given;
        _isFrom = isFrom;
        _lerp = lerp;
    }

    private protected override void CaptureStartValues()
    {
        T current = _getter();
        if (_isFrom)
        {
            _start = _given;
            _end = current;
        }
        else
        {
            _start = current;
            _end = _given;
        }
    }

    private protected override void Render(long iteration, double t, bool silent)
    {
        float eased = EaseValue((float)t);
        if (_loopType == LoopType.Incremental) eased += iteration;
        _setter(_lerp(_start, _end, eased));
    }
}
