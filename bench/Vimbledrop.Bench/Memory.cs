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
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith(name, StringComparison.Ordinal))
                    return double.Parse(line[name.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (IOException) { }
        return double.NaN;
    }

    public static void Print(List<(string Stage, double Mb)> stages)
    {
        foreach (var (stage, mb) in stages) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  resident {mb,6:F1} MB  {stage}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"peak resident memory: {PeakMb():F1} MB"));
    }
}
