using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Vimbledrop.Platform.Native;

/// <summary>
/// CPU time used by the calling thread, in milliseconds: the work of the frame itself, without the
/// time spent waiting (for the rasteriser's threads at present, for instance). Falls back to wall
/// time where the platform has no per-thread clock.
/// </summary>
internal static partial class ThreadClock
{
    private const int CLOCK_THREAD_CPUTIME_ID = 3;
    private static bool _unavailable = !OperatingSystem.IsLinux();

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds; public long Nanoseconds; }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    public static bool IsThreadTime => !_unavailable;

    public static double NowMilliseconds()
    {
        if (!_unavailable)
        {
            try
            {
                if (ClockGetTime(CLOCK_THREAD_CPUTIME_ID, out var t) == 0) return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
            _unavailable = true;
        }
        return Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;
    }
}
