using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Storage;

namespace Vimbledrop.Replays;

/// <summary>
/// The recording of the game in progress, kept in <c>replays/current.vdr</c> beside the saved game
/// so that the next launch goes on recording the same game. It is written (atomically) at every
/// save and holds the recording up to and including that save's <see cref="ReplayInputKind.Save"/>,
/// with a tie to each of its last saves: a short hash of the saved record's text and the draws'
/// text as the game stored them. A launch continues it only from a save whose tie is the saved
/// game's, so a recording of another game, of a board saved later than the kept recording knows, or
/// a damaged file is never continued. A damaged file is set aside as <c>current.vdr.bad</c>.
/// </summary>
/// <remarks>
/// The file: the bytes <c>VDRC</c>, the version (1), a varint count, that many ties (8 bytes each,
/// little-endian; the ties of the recording's last saves, oldest first), then the recording as a
/// replay file (<see cref="ReplayFile"/>).
/// </remarks>
public sealed class RecordingInProgress
{
    public const string FileName = "current.vdr";
    public const byte Version = 1;

    /// <summary>The ties kept: the saved game on disk is at most a save or two behind the recording (the settings are written half a second after a change).</summary>
    public const int KeptTies = 32;

    private static ReadOnlySpan<byte> Magic => "VDRC"u8;

    /// <summary>The largest kept file: the ties and a replay file.</summary>
    public const int MaxFileBytes = 6 + KeptTies * 8 + ReplayFile.MaxFileBytes;

    /// <summary>Whether <paramref name="bytes"/> begin as a kept recording does.</summary>
    public static bool IsOne(ReadOnlySpan<byte> bytes) => bytes.StartsWith(Magic);

    public RecordingInProgress(string dataDir) => FilePath = Path.Combine(dataDir, ReplayLibrary.FolderName, FileName);

    public string FilePath { get; }

    /// <summary>The tie of a saved game: the first 8 bytes of the SHA-256 of its record's text, a line break and its draws' text.</summary>
    public static ulong TieOf(string record, string draws)
    {
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(Encoding.UTF8.GetBytes(record + "\n" + draws), hash);
        return BinaryPrimitives.ReadUInt64LittleEndian(hash);
    }

    /// <summary>A kept recording: the replay so far and the ties of its last saves (one per <see cref="ReplayInputKind.Save"/> of the last ones, oldest first).</summary>
    public sealed record Kept(Replay Replay, IReadOnlyList<ulong> Ties);

    /// <summary>Keeps <paramref name="replay"/> (up to its last save) with the ties of its last saves. False when it could not be written (the log says why).</summary>
    public bool Write(Replay replay, IReadOnlyList<ulong> ties)
    {
        try
        {
            var body = ReplayFile.Encode(replay, CompressionLevel.Optimal);
            int count = Math.Min(ties.Count, KeptTies);
            var file = new byte[Magic.Length + 1 + 1 + count * 8 + body.Length];
            Magic.CopyTo(file);
            file[4] = Version;
            file[5] = (byte)count;
            for (int i = 0; i < count; i++)
                BinaryPrimitives.WriteUInt64LittleEndian(file.AsSpan(6 + i * 8), ties[ties.Count - count + i]);
            body.CopyTo(file, 6 + count * 8);
            // Written at every save on the game's thread, so not synced to the disk: the saved game
            // itself is. A machine that goes down may leave an older or damaged file, which the next
            // launch does not continue (see CutAtSave and Load); a program that is killed loses nothing.
            AtomicFile.Write(FilePath, file, flushToDisk: false);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Replays: the game in progress could not be kept in '{FilePath}': {e.Message}");
            return false;
        }
    }

    /// <summary>The kept recording; null when there is none, it cannot be read now (left as it is) or it is damaged (set aside).</summary>
    public Kept? Load()
    {
        var outcome = FileProbe.TryRead(FilePath, MaxFileBytes, out var bytes, out var why);
        if (outcome == FileProbe.Outcome.Missing) return null;
        if (outcome != FileProbe.Outcome.Read)
        {
            Log.Warning($"Replays: '{FilePath}' cannot be read ({why ?? outcome.ToString()}); it is left as it is");
            return null;
        }
        var kept = Decode(bytes, out var refusal);
        if (kept is not null) return kept;
        if (refusal is { FutureVersion: true })
        {
            Log.Warning($"Replays: '{FilePath}' is of a newer version ({refusal.Reason}); it is left as it is");
            return null;
        }
        ReplayLibrary.SetAside(FilePath, refusal?.Reason ?? "damaged");
        return null;
    }

    /// <summary>Reads the file's bytes; null with a reason when they are no kept recording.</summary>
    public static Kept? Decode(ReadOnlySpan<byte> bytes, out ReplayFile.Refusal? refusal)
    {
        refusal = null;
        if (bytes.Length < 6 || !bytes[..4].SequenceEqual(Magic)) { refusal = new("not a recording in progress"); return null; }
        if (bytes[4] != Version) { refusal = new($"recording version {bytes[4]} is not one this game reads", FutureVersion: bytes[4] > Version); return null; }
        int count = bytes[5];
        if (count > KeptTies || bytes.Length < 6 + count * 8) { refusal = new("the recording's ties are damaged"); return null; }
        var ties = new ulong[count];
        for (int i = 0; i < count; i++) ties[i] = BinaryPrimitives.ReadUInt64LittleEndian(bytes[(6 + i * 8)..]);
        var replay = ReplayFile.Decode(bytes[(6 + count * 8)..], out refusal);
        if (replay is null) return null;
        int saves = replay.Inputs.Count(i => i.Kind == ReplayInputKind.Save);
        if (saves < count) { refusal = new($"{count} ties for {saves} saves"); return null; }
        if (replay.Inputs.Count == 0 || replay.Inputs[^1].Kind != ReplayInputKind.Save) { refusal = new("the recording does not end on a save"); return null; }
        return new Kept(replay, ties);
    }

    /// <summary>Forgets the kept recording (its game is over, or another one began).</summary>
    public void Delete()
    {
        try { File.Delete(FilePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Replays: '{FilePath}' could not be deleted: {e.Message}");
        }
    }

    /// <summary>
    /// The kept recording cut at the save the saved game (<paramref name="record"/>,
    /// <paramref name="draws"/>) was written at: every input after that save goes (the board went
    /// back to it). Null, with <paramref name="why"/>, when the kept recording is not of this saved game.
    /// </summary>
    public static Kept? CutAtSave(Kept kept, string record, string draws, out int saveStep, out string why)
    {
        saveStep = -1;
        var replay = kept.Replay;
        if (replay.SimulationVersion != Replay.CurrentSimulationVersion) { why = $"it was played on simulation version {replay.SimulationVersion}"; return null; }
        if (replay.Mode != ReplayMode.Normal) { why = "it is of a daily drop"; return null; }
        ulong tie = TieOf(record, draws);
        // The ties are those of the last saves: the i-th from the end is the i-th save from the end.
        int fromEnd = -1;
        for (int i = kept.Ties.Count - 1; i >= 0; i--)
            if (kept.Ties[i] == tie) { fromEnd = kept.Ties.Count - 1 - i; break; }
        if (fromEnd < 0) { why = "none of its saves is the saved game"; return null; }
        int cut = replay.Inputs.Count;
        for (int seen = -1; seen < fromEnd;)
        {
            cut--;
            if (replay.Inputs[cut].Kind == ReplayInputKind.Save) seen++;
        }
        saveStep = replay.Inputs[cut].Step;
        replay.Inputs.RemoveRange(cut + 1, replay.Inputs.Count - cut - 1);
        replay.Steps = saveStep + 1;
        why = "";
        return new Kept(replay, kept.Ties.Take(kept.Ties.Count - fromEnd).ToList());
    }
}
