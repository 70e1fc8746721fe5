/*
 * Reads this process's resident memory from the text files under /proc and prints it in megabytes.
 * Current and peak figures come from single lines of the status file through Field, while
 * ByMapping adds up smaps by name for PrintMappings. Nothing is cached, so each call reads afresh,
 * and an IOException gives NaN or a shorter list instead of ending the benchmark.
 */
using System.Globalization;

namespace Vimbledrop.Bench;

/// <summary>Resident memory of this process, from /proc.</summary>
internal static class Memory
{
    public static double RssMb() => Field("VmRSS:");
    public static double PeakMb() => Field("VmHWM:");

    private static double Field(string name)
    {
        try
        {
            // The kernel writes kB, so "VmRSS:  204800 kB" is trimmed, cut at the first space and
            // divided by 1024 to give 200.
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith(name, StringComparison.Ordinal))
                    return double.Parse(line[name.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (IOException) { }
        // Reached when no line matches or the read fails; NaN can't be mistaken for a real zero.
        return double.NaN;
    }

    /// <summary>Resident memory by mapping from /proc/self/smaps: shared libraries by file, the rest by kind.</summary>
    public static List<(string Name, double Mb)> ByMapping()
    {
        var sums = new Dictionary<string, double>();
        string current = "?";
        try
        {
            foreach (var line in File.ReadLines("/proc/self/smaps"))
            {
                // Mapping headers start with a hex address range; the dash is needed because
                // counter lines such as "Anonymous:" also start with a hex digit.
                if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-', StringComparison.Ordinal))
                {
                    // Six parts at most, so a path containing spaces stays whole.
                    var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                    string path = parts.Length >= 6 ? parts[5].Trim() : "";
                    current = path.Length == 0 ? "anonymous (malloc arenas, GC heap, JIT code, driver buffers)"
                        : path.StartsWith('/') ? Path.GetFileName(path) : path;
                }
                else if (line.StartsWith("Rss:", StringComparison.Ordinal))
                {
                    double kb = double.Parse(line[4..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
                    // Segments with the same name share one entry: 512 kB and 1536 kB add up to 2
                    // MB.
                    sums[current] = sums.GetValueOrDefault(current) + kb / 1024.0;
                }
            }
        }
        catch (IOException) { }
        return sums.OrderByDescending(kv => kv.Value).Select(kv => (kv.Key, kv.Value)).ToList();
    }

    public static void PrintMappings(int top)
    {
        var all = ByMapping();
        Console.WriteLine("resident memory by mapping:");
        foreach (var (name, mb) in all.Take(top)) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {mb,6:F1} MB  {name}"));
        // When top exceeds the list, the sum is 0 and Max stops a negative count.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {all.Skip(top).Sum(x => x.Mb),6:F1} MB  the other {Math.Max(0, all.Count - top)} mappings"));
    }

    public static void Print(List<(string Stage, double Mb)> stages)
    {
        foreach (var (stage, mb) in stages) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  resident {mb,6:F1} MB  {stage}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"peak resident memory: {PeakMb():F1} MB"));
    }
}
