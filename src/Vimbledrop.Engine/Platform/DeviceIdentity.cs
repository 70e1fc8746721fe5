using System.Collections.Immutable;
using System.Security.Cryptography;
using System.Text;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Storage;

namespace Vimbledrop.Engine.Platform;

/// <summary>
/// The device's unique identifier as this app sees it: the SHA-256 of an app-specific salt and the
/// machine id, in lower-case hex. The raw machine id never leaves this class and is never logged;
/// the hash cannot be matched with what other programs derive from the same machine. Without a
/// readable machine id a random id is made once and kept in the data folder (file
/// <see cref="FallbackFileName"/>), so the identifier stays stable across runs.
/// </summary>
public static class DeviceIdentity
{
    // One host's values.
    private sealed class State
    {
        public string? Cached;
        public string? Salt;
    }

    private static readonly HostLocal<State> Host = new(() => new State());

    public const string FallbackFileName = "device_seed";

    private static readonly ImmutableArray<string> MachineIdFiles = ["/etc/machine-id", "/var/lib/dbus/machine-id"];
    private static ref string? _cached => ref Host.Value.Cached;
    private static ref string? _salt => ref Host.Value.Salt;

    /// <summary>
    /// Makes the hash specific to this app (not a secret). The game sets its own at start; until
    /// then it derives from <see cref="AppInfo.PackageIdentifier"/>. Setting it drops the identifier worked out so far.
    /// </summary>
    public static string Salt
    {
        get => _salt ?? AppInfo.PackageIdentifier + ":device-identifier:v1:";
        set { _salt = value; _cached = null; }
    }

    /// <summary>64 lower-case hex digits; the same on every call of a run and across runs on one machine.</summary>
    public static string UniqueIdentifier => _cached ??= Compute(MachineIdFiles, Prefs.Store.DataDir);

    internal static string Compute(IEnumerable<string> machineIdFiles, string? dataDir)
    {
        foreach (var path in machineIdFiles)
        {
            var id = ReadId(path);
            if (id is not null) return Hash(id);
        }
        return Hash(FallbackSeed(dataDir));
    }

    internal static string Hash(string secretId) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(Salt + secretId)));

    // Far more than an id and its line end: anything larger is not one.
    private const long MaxIdFileBytes = 4096;

    // A machine id is 32 hex digits; an empty or "uninitialized" file does not count.
    private static string? ReadId(string path)
    {
        if (FileProbe.TryReadText(path, MaxIdFileBytes, out var read, out _) != FileProbe.Outcome.Read) return null;
        var text = read.Trim();
        return text.Length == 32 && text.All(char.IsAsciiHexDigit) ? text.ToLowerInvariant() : null;
    }

    private static string FallbackSeed(string? dataDir)
    {
        string? path = dataDir is null ? null : Path.Combine(dataDir, FallbackFileName);
        if (path is not null)
        {
            var stored = ReadId(path);
            if (stored is not null) return stored;
        }
        var seed = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        if (path is null)
        {
            Log.Warning("No machine id and no data folder: the device identifier lasts for this run only");
            return seed;
        }
        try
        {
            // Whole or not at all, and never through a link at the path (the rename replaces it).
            AtomicFile.Write(path, Encoding.ASCII.GetBytes(seed + "\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The device identifier cannot be kept in the data folder ({e.GetType().Name}); it lasts for this run only");
        }
        return seed;
    }
}
