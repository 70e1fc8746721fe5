using Vimbledrop.Engine.Core;

namespace Vimbledrop.Game;

/// <summary>Shows its object only within a yearly period (whole months), checked at start and on each return to the app.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708:Identifiers should differ by more than case", Justification = "The period's field is named start, as the scene sets it; Start is the component's start step.")]
public sealed class TimeLimitedObject : Component
{
    public Period start = new(1, 1);
    public Period end = new(12, 31);
    public bool isStart;

    /// <summary>The object shown or hidden; its own object when unset. A separate target keeps this
    /// component active, so a return to the app can show the object again.</summary>
    public GameObject? target;

    /// <summary>The clock used for "today": the game's calendar unless a test sets another.</summary>
    public Func<DateTime> Clock = () => GameClock.Now;

    protected override void Start()
    {
        Check();
        isStart = true;
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus && isStart) Check();
    }

    public void Check() => (target ?? gameObject).SetActive(IsInPeriod(new Period(Clock())));

    public bool IsInPeriod(Period today)
    {
        bool wraps = end < start;
        bool afterStart = start <= today;
        bool beforeEnd = today <= end;
        return wraps ? afterStart || beforeEnd : afterStart && beforeEnd;
    }
}
