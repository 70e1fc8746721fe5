using System.Formats.Tar;

namespace Vimbledrop.Engine.Storage;

/// <summary>
/// Reads a small file whole without ever blocking on something that only looks like one: a FIFO,
/// a socket or a device at the path is reported as "not a regular file" instead of hanging the
/// reader until someone writes to it. The installed <see cref="FileOpening.Opener"/> opens without
/// waiting; without one the file's type is looked at first (see <see cref="ReadChecked"/>). No
/// more than the file's length plus one byte is ever read, so a device that says it is empty and
/// a file that keeps growing are refused at once. Every small file the game keeps is read here.
/// </summary>
public static class FileProbe
{
    public enum Outcome { Read, Missing, TooLarge, Refused }

    /// <summary>The cap of the small files beside prefs.json (window, schedule, remote values, device seed).</summary>
    public const long SmallFileBytes = 1024 * 1024;

    /// <summary>
    /// As <see cref="TryRead(string, long, out byte[], out string?)"/>, as UTF-8 text (a byte-order mark
    /// in front is dropped); <paramref name="text"/> is empty unless the outcome is <see cref="Outcome.Read"/>.
    /// </summary>
    public static Outcome TryReadText(string path, long maxBytes, out string text, out string? why)
    {
        var outcome = TryRead(path, maxBytes, out var bytes, out why);
        text = outcome == Outcome.Read ? new System.Text.UTF8Encoding(false).GetString(bytes).TrimStart('\uFEFF') : "";
        return outcome;
    }

    /// <summary>Reads <paramref name="path"/> when it is a regular file of at most <paramref name="maxBytes"/> bytes.</summary>
    public static Outcome TryRead(string path, long maxBytes, out byte[] bytes, out string? why)
        => TryRead(path, maxBytes, FileOpening.Opener, out bytes, out why);

    internal static Outcome TryRead(string path, long maxBytes, IFileOpener? opener, out byte[] bytes, out string? why)
    {
        bytes = [];
        why = null;
        try
        {
            if (opener is null) return ReadChecked(path, maxBytes, out bytes, out why);
            using var handle = opener.OpenRead(path, out var missing);
            if (handle is null)
            {
                if (missing) return Outcome.Missing;
                why = "it cannot be opened";
                return Outcome.Refused;
            }
            if (File.GetAttributes(handle).HasFlag(FileAttributes.Directory))
            {
                why = "it is a folder";
                return Outcome.Refused;
            }
            using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
            if (!stream.CanSeek)
            {
                why = NotRegular;
                return Outcome.Refused;
            }
            return ReadAll(stream, stream.Length, maxBytes, out bytes, out why);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or InvalidDataException)
        {
            why = e.Message;
            return Outcome.Refused;
        }
    }

    private const string NotRegular = "it is not a regular file";

    private static Outcome ReadAll(Stream stream, long length, long maxBytes, out byte[] bytes, out string? why)
    {
        bytes = [];
        why = null;
        if (length > maxBytes)
        {
            why = $"it holds {length} bytes, more than the {maxBytes} allowed";
            return Outcome.TooLarge;
        }
        bytes = new byte[length];
        stream.ReadExactly(bytes);
        if (stream.ReadByte() != -1)
        {
            bytes = [];
            why = "it grew while being read";
            return Outcome.Refused;
        }
        return Outcome.Read;
    }

    /// <summary>
    /// The managed way: a tar entry made from the path is the one managed call that tells a FIFO or
    /// a device from a regular file without opening it (it looks with lstat and opens regular files
    /// only), and it carries the file's bytes. Something swapped in between that look and the open
    /// can still block; the platform opener has no such gap.
    /// </summary>
    private static Outcome ReadChecked(string path, long maxBytes, out byte[] bytes, out string? why)
    {
        bytes = [];
        why = null;
        string target;
        try { target = File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName ?? path; }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return Outcome.Missing; }
        if (!File.Exists(target))
        {
            if (!Directory.Exists(target)) return Outcome.Missing;
            why = "it cannot be opened";
            return Outcome.Refused;
        }
        long length = new FileInfo(target).Length;
        if (length > maxBytes) return ReadAll(Stream.Null, length, maxBytes, out bytes, out why);

        using var tarred = new MemoryStream();
        using (var writer = new TarWriter(tarred, TarEntryFormat.Pax, leaveOpen: true)) writer.WriteEntry(target, "file");
        tarred.Position = 0;
        using var reader = new TarReader(tarred);
        var entry = reader.GetNextEntry();
        if (entry is not { EntryType: TarEntryType.RegularFile })
        {
            why = NotRegular;
            return Outcome.Refused;
        }
        return ReadAll(entry.DataStream ?? Stream.Null, entry.Length, maxBytes, out bytes, out why);
    }
}
