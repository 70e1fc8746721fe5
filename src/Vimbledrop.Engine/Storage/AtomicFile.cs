namespace Vimbledrop.Engine.Storage;

/// <summary>
/// Writes a file whole: the bytes go to a temporary file beside it, flushed to disk, which then
/// replaces the file, so a crash or a full disk leaves the old file as it was. Each write has a
/// temporary file of its own (a unique name), so two writers never fill the same one.
/// </summary>
public static class AtomicFile
{
    /// <summary>Suffix of the temporary files written beside the target (after a unique part).</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>How old a temporary file must be before <see cref="RemoveLeftovers"/> takes it for one a crash left.</summary>
    public static readonly TimeSpan LeftoverAge = TimeSpan.FromMinutes(1);

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/>; throws what the disk throws.</summary>
    public static void Write(string path, byte[] bytes) => Write(path, stream => stream.Write(bytes));

    /// <summary>
    /// As <see cref="Write(string, byte[])"/>, but <paramref name="flushToDisk"/> false leaves the bytes
    /// to the system's own write-back: the file is still replaced whole, and a crash of the program
    /// loses nothing, but a crash of the machine may leave the old file or a damaged one. For files
    /// whose loss costs little and whose readers refuse a damaged one.
    /// </summary>
    public static void Write(string path, byte[] bytes, bool flushToDisk) => Write(path, stream => stream.Write(bytes), flushToDisk);

    /// <summary>Lets <paramref name="write"/> fill the file at <paramref name="path"/>; throws what the disk throws, leaving no temporary file.</summary>
    public static void Write(string path, Action<Stream> write) => Write(path, write, flushToDisk: true);

    private static void Write(string path, Action<Stream> write, bool flushToDisk)
    {
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = TempPath(path);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); }
            catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>A fresh temporary name beside <paramref name="path"/>: "NAME.XXXXXXXXXXXX.tmp".</summary>
    public static string TempPath(string path) => path + "." + Guid.NewGuid().ToString("N")[..12] + TempSuffix;

    /// <summary>
    /// Deletes the temporary files of <paramref name="path"/> that a crashed write left (older than
    /// <see cref="LeftoverAge"/>, so a write still going on elsewhere keeps its own). Never throws.
    /// </summary>
    public static void RemoveLeftovers(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
            var name = Path.GetFileName(path);
            var before = DateTime.UtcNow - LeftoverAge;
            // Older versions wrote every temporary file as NAME.tmp.
            foreach (var f in new DirectoryInfo(dir).EnumerateFiles(name + ".*" + TempSuffix).Append(new FileInfo(path + TempSuffix)))
            {
                if (f.Exists && f.LinkTarget is null && f.LastWriteTimeUtc < before) f.Delete();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException) { }
    }
}
