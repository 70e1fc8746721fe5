using Vimbledrop.Engine.Core;
namespace Vimbledrop.Engine.Platform;

/// <summary>The vibrator. On the desktop nothing shakes; the pulses asked for are counted.</summary>
public static class Haptics
{
    // One host's values.
    private sealed class State
    {
        public int PulseCount;
        public long LastPulseMilliseconds;
    }

    private static readonly HostLocal<State> Host = new(() => new State());

    public static int PulseCount { get => Host.Value.PulseCount; private set => Host.Value.PulseCount = value; }
    public static long LastPulseMilliseconds { get => Host.Value.LastPulseMilliseconds; private set => Host.Value.LastPulseMilliseconds = value; }

    public static void Vibrate(long milliseconds)
    {
        PulseCount++;
        LastPulseMilliseconds = milliseconds;
    }
}
