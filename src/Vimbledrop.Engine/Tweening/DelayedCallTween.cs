namespace Vimbledrop.Engine.Tweening;

/// <summary>Waits for its duration, then runs the call (before any OnComplete set on it).</summary>
internal sealed class DelayedCallTween : Tween
{
    private readonly Action _call;

    public DelayedCallTween(TweenRunner runner, float delay, Action call) : base(runner, delay)
    {
        _call = call ?? throw new ArgumentNullException(nameof(call));
        _ease = Ease.Linear;
    }

    private protected override void Render(long iteration, double t, bool silent) { }

    private protected override void ReachedEnd() => Invoke(_call, "delayed call");
}
