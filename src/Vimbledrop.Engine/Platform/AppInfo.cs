namespace Vimbledrop.Engine.Platform;

/// <summary>What the app knows about itself: its names, version and persistent data folder.</summary>
public static class AppInfo
{
    public static string ProductName { get; set; } = "Vimbledrop";
    public static string PackageIdentifier { get; set; } = "com.vimbledrop.game";
    public static string Version { get; set; } =
        typeof(AppInfo).Assembly.GetName().Version is { } v ? $"{v.Major}.{v.Minor}.{v.Build}" : "1.0.0";

    /// <summary>The folder the app may write to (the data folder of the command line).</summary>
    public static string PersistentDataPath { get; set; } = Path.GetTempPath();
}
