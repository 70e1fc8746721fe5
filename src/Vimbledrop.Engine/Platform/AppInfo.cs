using System.Reflection;

namespace Vimbledrop.Engine.Platform;

/// <summary>What the app knows about itself: its names, version and persistent data folder. The game sets its names at start.</summary>
public static class AppInfo
{
    private static readonly string EntryName = Assembly.GetEntryAssembly()?.GetName().Name ?? "App";

    public static string ProductName { get; set; } = EntryName;
    public static string PackageIdentifier { get; set; } = EntryName;
    public static string Version { get; set; } = DefaultVersion();

    /// <summary>The folder the app may write to (the data folder of the command line).</summary>
    public static string PersistentDataPath { get; set; } = Path.GetTempPath();

    /// <summary>Back to the values of a fresh start.</summary>
    public static void Reset()
    {
        ProductName = PackageIdentifier = EntryName;
        Version = DefaultVersion();
        PersistentDataPath = Path.GetTempPath();
    }

    private static string DefaultVersion() =>
        Assembly.GetEntryAssembly()?.GetName().Version is { } v ? $"{v.Major}.{v.Minor}.{v.Build}" : "1.0.0";
}
