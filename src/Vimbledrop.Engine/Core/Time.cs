namespace Vimbledrop.Engine.Core;

/// <summary>Frame timing. Game time is scaled by <see cref="timeScale"/>; real time is not.</summary>
public static class Time
{
    public static float deltaTime { get; internal set; }
    public static float unscaledDeltaTime { get; internal set; }
    public static float time { get; internal set; }
    public static float unscaledTime { get; internal set; }

    /// <summary>
    /// Seconds since the start on the backend's monotonic clock (simulated in a headless run).
    /// Unlike <see cref="unscaledTime"/> it keeps counting through a long stall of the frame loop.
    /// </summary>
    public static double realtimeSinceStartup { get; internal set; }
    public static float fixedDeltaTime { get; set; } = 1f / 60f;
    public static float timeScale { get; set; } = 1f;
    public static int frameCount { get; internal set; }
    public static int targetFrameRate { get; set; } = 60;

    /// <summary>True while fixed-step callbacks run (deltaTime then equals fixedDeltaTime).</summary>
    public static bool inFixedTimeStep { get; internal set; }

    internal static void Reset()
    {
        deltaTime = unscaledDeltaTime = time = unscaledTime = 0;
        realtimeSinceStartup = 0;
        frameCount = 0;
        timeScale = 1;
        fixedDeltaTime = 1f / 60f;
    }
}
