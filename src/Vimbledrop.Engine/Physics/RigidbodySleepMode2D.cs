namespace Vimbledrop.Engine.Physics;

public enum RigidbodySleepMode2D
{
    /// <summary>The body never falls asleep.</summary>
    NeverSleep,

    /// <summary>The body starts awake and may fall asleep once at rest (the default).</summary>
    StartAwake,

    /// <summary>The body starts asleep until something touches or moves it.</summary>
    StartAsleep,
}
