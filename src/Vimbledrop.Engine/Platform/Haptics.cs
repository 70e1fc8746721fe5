namespace Vimbledrop.Engine.Platform;

/// <summary>The vibrator. On the desktop nothing shakes; the pulses asked for are counted.</summary>
public static class Haptics
{
    public static int PulseCount { get; private set; }
    public static long LastPulseMilliseconds { get; private set; }

    public static void Vibrate(long milliseconds)
    {
        PulseCount++;
        LastPulseMilliseconds = milliseconds;
    }

    public static void Reset() { PulseCount = 0; LastPulseMilliseconds = 0; }
}
