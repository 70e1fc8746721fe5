using System.Formats.Tar;

namespace Vimbledrop.Server;

/// <summary>
/// Reads a file an operator names (a connection string, a promotion's video) without ever
/// blocking or reading without end: only a regular file (a link to one is followed) of at most the
/// given size is read, counted while reading. A FIFO, a device or a socket is refused without being
/// opened: a tar entry made from the path is the managed call that looks at the file's type with
/// lstat and opens regular files only.
/// </summary>
public static class SmallFile
{
    /// <summary>The bytes of <paramref name="path"/>; throws <see cref="ArgumentException"/> naming <paramref name="what"/> otherwise.</summary>
    public static byte[] Read(string path, long maxBytes, string what)
    {
        try
        {
            var target = File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName ?? path;
            if (Directory.Exists(target)) throw new ArgumentException($"{what}: '{path}' is a folder");
            if (!File.Exists(target)) throw new ArgumentException($"{what}: '{path}' does not exist");
            long length = new FileInfo(target).Length;
            if (length > maxBytes) throw new ArgumentException($"{what}: '{path}' is larger than {Size(maxBytes)}");

            using var tarred = new MemoryStream();
            using (var writer = new TarWriter(tarred, TarEntryFormat.Pax, leaveOpen: true)) writer.WriteEntry(target, "file");
            tarred.Position = 0;
            using var reader = new TarReader(tarred);
            var entry = reader.GetNextEntry();
            if (entry is not { EntryType: TarEntryType.RegularFile }) throw new ArgumentException($"{what}: '{path}' is not a regular file");
            if (entry.Length > maxBytes) throw new ArgumentException($"{what}: '{path}' is larger than {Size(maxBytes)}");
            var bytes = new byte[entry.Length];
            entry.DataStream?.ReadExactly(bytes);
            return bytes;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new ArgumentException($"{what}: '{path}' does not exist");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ArgumentException($"{what}: '{path}' cannot be read ({e.Message})");
        }
    }

    /// <summary>As <see cref="Read"/>, as UTF-8 text.</summary>
    public static string ReadText(string path, long maxBytes, string what) => new System.Text.UTF8Encoding(false).GetString(Read(path, maxBytes, what));

    private static string Size(long bytes) => bytes >= 1024 * 1024 ? $"{bytes / (1024 * 1024)} MiB" : $"{bytes / 1024} KiB";
}
