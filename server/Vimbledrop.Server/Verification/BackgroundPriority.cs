using System.Runtime.InteropServices;

namespace Vimbledrop.Server.Verification;

/// <summary>
/// Puts the calling thread below the request path: on Linux its nice value goes to
/// <see cref="Nice"/> (a thread's own, which <see cref="Thread.Priority"/> does not change there),
/// so replays are played on the cores the requests leave idle; elsewhere the thread's priority is lowered.
/// </summary>
internal static class BackgroundPriority
{
    /// <summary>The nice value of a replay check: it runs only on time no request wants.</summary>
    public const int Nice = 19;

    private const int PRIO_PROCESS = 0;

    // Plain ints both ways: nothing to marshal, so no generated stubs (and no unsafe code) are needed.
#pragma warning disable SYSLIB1054
    [DllImport("libc", EntryPoint = "gettid")]
    private static extern int GetTid();

    [DllImport("libc", EntryPoint = "setpriority")]
    private static extern int SetPriority(int which, int who, int prio);
#pragma warning restore SYSLIB1054

    /// <summary>Lowers the calling thread; answers false when the system kept it as it was.</summary>
    public static bool Lower()
    {
        Thread.CurrentThread.Priority = ThreadPriority.Lowest;
        if (!OperatingSystem.IsLinux()) return true;
        try { return SetPriority(PRIO_PROCESS, GetTid(), Nice) == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    /// <summary>The calling thread's nice value on Linux (the tests read it back), else null.</summary>
    public static int? CurrentNice()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var stat = File.ReadAllText("/proc/thread-self/stat");
        // The fields after the command's closing parenthesis; the nice value is the 19th field of the line.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return int.Parse(fields[16], System.Globalization.CultureInfo.InvariantCulture);
    }
}
