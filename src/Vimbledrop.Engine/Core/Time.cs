namespace Vimbledrop.Engine.Core;

/// <summary>Frame timing of the current host. Game time is scaled by <see cref="timeScale"/>; real time is not.</summary>
public static class Time
{
    /// <summary>One host's clocks; the host's frame loop writes them.</summary>
    internal sealed class State
    {
        public float DeltaTime, UnscaledDeltaTime, Time, UnscaledTime;
        public double RealtimeSinceStartup;
        public float FixedDeltaTime = 1f / 60f;
        public float TimeScale = 1f;
        public int FrameCount;
        public bool InFixedTimeStep;
        public TimeProvider Clock = TimeProvider.System;
    }

    private static readonly HostLocal<State> Host = new(() => new State());

    internal static State Of(HostState host) => Host[host];

    public static float deltaTime { get => Host.Value.DeltaTime; internal set => Host.Value.DeltaTime = value; }
    public static float unscaledDeltaTime { get => Host.Value.UnscaledDeltaTime; internal set => Host.Value.UnscaledDeltaTime = value; }
    public static float time { get => Host.Value.Time; internal set => Host.Value.Time = value; }
    public static float unscaledTime { get => Host.Value.UnscaledTime; internal set => Host.Value.UnscaledTime = value; }

    /// <summary>
    /// Seconds since the start on the backend's monotonic clock (simulated in a headless run).
    /// Unlike <see cref="unscaledTime"/> it keeps counting through a long stall of the frame loop.
    /// </summary>
    public static double realtimeSinceStartup { get => Host.Value.RealtimeSinceStartup; internal set => Host.Value.RealtimeSinceStartup = value; }
    public static float fixedDeltaTime { get => Host.Value.FixedDeltaTime; set => Host.Value.FixedDeltaTime = value; }
    public static float timeScale { get => Host.Value.TimeScale; set => Host.Value.TimeScale = value; }
    public static int frameCount { get => Host.Value.FrameCount; internal set => Host.Value.FrameCount = value; }

    /// <summary>True while fixed-step callbacks run (deltaTime then equals fixedDeltaTime).</summary>
    public static bool inFixedTimeStep { get => Host.Value.InFixedTimeStep; internal set => Host.Value.InFixedTimeStep = value; }

    /// <summary>
    /// The host's calendar: every date and time of day the game and its services read (a test gives
    /// a fake one; the system's by default).
    /// </summary>
    public static TimeProvider Clock { get => Host.Value.Clock; set => Host.Value.Clock = value ?? TimeProvider.System; }
}
