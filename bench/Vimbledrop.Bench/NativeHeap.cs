using System.Globalization;
using System.Runtime.InteropServices;

namespace Vimbledrop.Bench;

/// <summary>
/// Where the process's native memory sits: the C allocator's own books (mallinfo2) and resident
/// memory by mapping, so that growth can be told apart as live C heap, freed-but-kept C heap
/// (fragmentation), mapped files, or other anonymous mappings (GC heap, driver buffers).
/// </summary>
internal static class NativeHeap
{
    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint Arena, Ordblks, Smblks, Hblks, Hblkhd, Usmblks, Fsmblks, Uordblks, Fordblks, Keepcost;
    }

#pragma warning disable SYSLIB1054 // a blittable struct: no marshalling to generate
    [DllImport("libc", EntryPoint = "mallinfo2")]
    private static extern MallInfo2 MallInfo();

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);
#pragma warning restore SYSLIB1054

    public readonly record struct Sample(double Rss, double Anon, double File, double HeapInUse, double HeapFree, double Mapped, double GcCommitted, int Threads)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"anon {Anon:F1}, files {File:F1} | C heap in use {HeapInUse:F1} + free kept {HeapFree:F1}, big blocks mapped {Mapped:F1} | GC committed {GcCommitted:F1} | {Threads} threads");
    }

    public static Sample Take()
    {
        double rss = 0, anon = 0;
        try
        {
            foreach (var line in System.IO.File.ReadLines("/proc/self/smaps_rollup"))
            {
                if (line.StartsWith("Rss:", StringComparison.Ordinal)) rss = Kb(line);
                else if (line.StartsWith("Anonymous:", StringComparison.Ordinal)) anon = Kb(line);
            }
        }
        catch (IOException) { }
        var m = OperatingSystem.IsLinux() ? MallInfo() : default;
        const double mb = 1048576.0;
        int threads = 0;
        try { threads = Directory.GetDirectories("/proc/self/task").Length; }
        catch (IOException) { }
        return new Sample(rss, anon, rss - anon, m.Uordblks / mb, m.Fordblks / mb, m.Hblkhd / mb,
            GC.GetGCMemoryInfo().TotalCommittedBytes / mb, threads);
    }

    /// <summary>Gives the C heap's free pages back; what this takes off resident memory was fragmentation.</summary>
    public static bool Trim() => OperatingSystem.IsLinux() && MallocTrim(0) != 0;

    private static double Kb(string line) =>
        double.Parse(line.Split(':', 2)[1].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;

    /// <summary>The mappings whose resident memory changed most between two readings of <see cref="Memory.ByMapping"/>.</summary>
    public static void PrintGrowth(List<(string Name, double Mb)> before, List<(string Name, double Mb)> after, int top)
    {
        var old = before.ToDictionary(x => x.Name, x => x.Mb);
        var rows = after.Select(x => (x.Name, Delta: x.Mb - old.GetValueOrDefault(x.Name)))
            .Concat(before.Where(b => after.All(a => a.Name != b.Name)).Select(b => (b.Name, Delta: -b.Mb)))
            .OrderByDescending(x => Math.Abs(x.Delta)).Take(top);
        foreach (var (name, delta) in rows)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {delta,+7:F1} MB  {name}"));
    }
}
