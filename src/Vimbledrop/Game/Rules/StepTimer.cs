namespace Vimbledrop.Game.Rules;

/// <summary>
/// A countdown of the rules, counted in the steps its owner is given. It counts from the first step
/// after the one in which it was started (as the game's delayed calls do: one started while a step
/// runs waits for the next), and runs out in the step at which its seconds have passed.
/// </summary>
public sealed class StepTimer
{
    // Sums of step lengths are compared with a little slack, so 12 steps of 1/60 s make 0.2 s.
    private const double Tolerance = 1e-9;

    private double _seconds, _elapsed;
    private long _firstStep;

    public bool Running { get; private set; }

    /// <summary>Starts (or restarts) the countdown; <paramref name="now"/> is the owner's step count so far.</summary>
    public void Start(float seconds, long now, int waitSteps = 0)
    {
        Running = true;
        _seconds = seconds;
        _elapsed = 0;
        _firstStep = now + 1 + waitSteps;
    }

    public void Stop() => Running = false;

    /// <summary>Counts step number <paramref name="step"/> of <paramref name="dt"/> seconds; true in the step it runs out.</summary>
    public bool Tick(long step, float dt)
    {
        if (!Running || step < _firstStep) return false;
        _elapsed += dt > 0f ? dt : 0.0;
        if (_elapsed < _seconds - Tolerance) return false;
        Running = false;
        return true;
    }
}
