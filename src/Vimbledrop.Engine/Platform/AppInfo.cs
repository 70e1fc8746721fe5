using Vimbledrop.Engine.Core;
using System.Reflection;

namespace Vimbledrop.Engine.Platform;

/// <summary>What the app knows about itself: its names, version and persistent data folder. The game sets its names at start.</summary>
public static class AppInfo
{
    // One host's values.
    private sealed class State
    {
        public string ProductName = EntryName;
        public string PackageIdentifier = EntryName;
        public string Version = DefaultVersion();
        public string PersistentDataPath = Path.GetTempPath();
    }

    private static readonly HostLocal<State> Host = new(() => new State());

    private static readonly string EntryName = Assembly.GetEntryAssembly()?.GetName().Name ?? "App";

    public static string ProductName { get => Host.Value.ProductName; set => Host.Value.ProductName = value; }
    public static string PackageIdentifier { get => Host.Value.PackageIdentifier; set => Host.Value.PackageIdentifier = value; }
    public static string Version { get => Host.Value.Version; set => Host.Value.Version = value; }

    /// <summary>The folder the app may write to (the data folder of the command line).</summary>
    public static string PersistentDataPath { get => Host.Value.PersistentDataPath; set => Host.Value.PersistentDataPath = value; }

    private static string DefaultVersion() =>
        Assembly.GetEntryAssembly()?.GetName().Version is { } v ? $"{v.Major}.{v.Minor}.{v.Build}" : "1.0.0";
}
