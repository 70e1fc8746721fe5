using System.Globalization;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Storage;

namespace Vimbledrop.Replays;

/// <summary>
/// The replays kept in the data folder's <c>replays/</c>: the best game (<c>best.vdr</c>), the best
/// daily drop of each of the last 7 days (<c>daily-yyyyMMdd.vdr</c>) and the last 10 games
/// (<c>game-yyyyMMdd-HHmmss-fff.vdr</c>). Every file is written atomically. A damaged file is set
/// aside as <c>NAME.bad</c> (as a damaged <c>prefs.json</c> is) and counts as missing; nothing here
/// throws at the game.
/// </summary>
public sealed class ReplayLibrary
{
    public const string FolderName = "replays";
    public const string BestName = "best.vdr";
    public const int LastGames = 10;
    public const int DailyDays = 7;

    public ReplayLibrary(string dataDir) => Folder = Path.Combine(dataDir, FolderName);

    public string Folder { get; }

    public string BestPath => Path.Combine(Folder, BestName);

    public string DailyPath(string dateKey) => Path.Combine(Folder, $"daily-{dateKey}.vdr");

    /// <summary>Keeps a finished game: among the last games, and as the best (or the day's best) when it beats the one kept. Its file among the last games; null when it could not be written.</summary>
    public string? Keep(Replay replay, DateTime today)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            var bytes = ReplayFile.Encode(replay);
            var stamp = (replay.PlayedAt == default ? today : replay.PlayedAt).ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
            var file = Path.Combine(Folder, $"game-{stamp}.vdr");
            AtomicFile.Write(file, bytes);
            Prune("game-*.vdr", LastGames);
            if (replay.Mode == ReplayMode.Daily)
            {
                var path = DailyPath(replay.DailyDate);
                if (Load(path) is not { } kept || kept.ClaimedScore < replay.ClaimedScore) AtomicFile.Write(path, bytes);
                PruneDays(today);
            }
            else if (Load(BestPath) is not { } best || best.ClaimedScore < replay.ClaimedScore) AtomicFile.Write(BestPath, bytes);
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Replays: the game could not be kept in '{Folder}': {e.Message}");
            return null;
        }
    }

    /// <summary>The replay at <paramref name="path"/>; null when there is none or it is damaged (then set aside).</summary>
    public static Replay? Load(string path)
    {
        var outcome = FileProbe.TryRead(path, ReplayFile.MaxFileBytes, out var bytes, out var why);
        if (outcome == FileProbe.Outcome.Missing) return null;
        if (outcome != FileProbe.Outcome.Read)
        {
            Log.Warning($"Replays: '{path}' cannot be read ({why ?? outcome.ToString()}); it is left as it is");
            return null;
        }
        var replay = ReplayFile.Decode(bytes, out var refusal);
        if (replay is not null) return replay;
        if (refusal is { FutureVersion: true })
        {
            Log.Warning($"Replays: '{path}' is of a newer version ({refusal.Reason}); it is left as it is");
            return null;
        }
        SetAside(path, refusal?.Reason ?? "damaged");
        return null;
    }

    /// <summary>The best game kept, or null.</summary>
    public Replay? Best() => Load(BestPath);

    /// <summary>The best daily drop kept for <paramref name="dateKey"/>, or null.</summary>
    public Replay? Daily(string dateKey) => Load(DailyPath(dateKey));

    /// <summary>Replays fetched to be watched (listed scores of others) are kept in <c>watched/</c>, the last few only.</summary>
    public const string WatchedFolderName = "watched";
    public const int WatchedKept = 5;

    public string WatchedFolder => Path.Combine(Folder, WatchedFolderName);

    /// <summary>
    /// Keeps a replay file fetched to be watched as a new file in <see cref="WatchedFolder"/>
    /// (<c>watched-yyyyMMdd-HHmmss-fff-NN.vdr</c>), the oldest past <see cref="WatchedKept"/> removed.
    /// Bytes that are no replay this game reads are not written. Its path; null when not kept.
    /// </summary>
    public string? KeepWatched(byte[] file, DateTime now)
    {
        if (file.Length > ReplayFile.MaxFileBytes)
        {
            Log.Warning($"Replays: a fetched replay of {file.Length} bytes is larger than a replay may be");
            return null;
        }
        if (ReplayFile.Decode(file, out var refusal) is null)
        {
            Log.Warning($"Replays: a fetched replay is not one this game can play ({refusal?.Reason})");
            return null;
        }
        try
        {
            Directory.CreateDirectory(WatchedFolder);
            var stamp = now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
            // Numbered within the millisecond, so the names sort as the files came.
            string path;
            for (int n = 0; File.Exists(path = Path.Combine(WatchedFolder, $"watched-{stamp}-{n:D2}.vdr")); n++) { }
            AtomicFile.Write(path, file);
            foreach (var old in Directory.GetFiles(WatchedFolder, "watched-*.vdr").Where(p => p != path)
                .OrderByDescending(p => p, StringComparer.Ordinal).Skip(WatchedKept - 1))
                File.Delete(old);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Replays: a fetched replay could not be kept in '{WatchedFolder}': {e.Message}");
            return null;
        }
    }

    /// <summary>The last games kept, newest first (their file paths).</summary>
    public IReadOnlyList<string> LastGamePaths()
    {
        if (!Directory.Exists(Folder)) return [];
        return Directory.GetFiles(Folder, "game-*.vdr").OrderByDescending(p => p, StringComparer.Ordinal).ToList();
    }

    internal static void SetAside(string path, string why)
    {
        try
        {
            File.Move(path, path + ".bad", overwrite: true);
            Log.Warning($"Replays: '{path}' is damaged ({why}); kept at '{path}.bad'");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Replays: '{path}' is damaged ({why}) and could not be set aside: {e.Message}");
        }
    }

    private void Prune(string pattern, int keep)
    {
        foreach (var old in Directory.GetFiles(Folder, pattern).OrderByDescending(p => p, StringComparer.Ordinal).Skip(keep))
            File.Delete(old);
    }

    private void PruneDays(DateTime today)
    {
        var oldest = today.Date.AddDays(-(DailyDays - 1)).ToString("yyyyMMdd", CultureInfo.InvariantCulture);
        foreach (var path in Directory.GetFiles(Folder, "daily-*.vdr"))
        {
            var key = Path.GetFileNameWithoutExtension(path)["daily-".Length..];
            if (string.CompareOrdinal(key, oldest) < 0) File.Delete(path);
        }
    }
}
