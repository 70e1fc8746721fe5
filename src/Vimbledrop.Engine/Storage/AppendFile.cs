using Microsoft.Win32.SafeHandles;
using Vimbledrop.Engine.Core;

namespace Vimbledrop.Engine.Storage;

/// <summary>
/// Appends to a log kept in the data folder without ever writing outside it or waiting on it: a
/// symbolic link at the path is replaced by a file of our own (as the whole-file writes of
/// <see cref="AtomicFile"/> replace one), and a FIFO or anything else that is not a regular file
/// is refused with an <see cref="IOException"/>.
/// </summary>
public static class AppendFile
{
    /// <summary>Adds <paramref name="bytes"/> at the end of <paramref name="path"/>; throws what the disk throws.</summary>
    public static void Append(string path, ReadOnlySpan<byte> bytes)
    {
        ReplaceLink(path);
        using var handle = Open(path);
        using var stream = new FileStream(handle, FileAccess.Write, bufferSize: 0);
        if (!stream.CanSeek) throw new IOException("it is not a regular file");
        stream.Seek(0, SeekOrigin.End);
        stream.Write(bytes);
    }

    private static SafeFileHandle Open(string path)
    {
        if (FileOpening.Opener is { } opener) return opener.OpenAppend(path);
        if (new FileInfo(path).LinkTarget is not null) throw new IOException("it is a symbolic link");
        return File.OpenHandle(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
    }

    // The link goes, not what it points to; a link made again in between is refused by the open.
    private static void ReplaceLink(string path)
    {
        if (new FileInfo(path).LinkTarget is null) return;
        File.Delete(path);
        Log.Warning($"'{path}' was a symbolic link; it is replaced by a file of its own");
    }
}
