using Microsoft.Win32.SafeHandles;

namespace Vimbledrop.Engine.Storage;

/// <summary>
/// Opens a file for reading the way the platform can without waiting: a FIFO, socket or device at
/// the path opens at once (and is then refused as not a regular file) instead of holding the
/// caller until someone writes to it. The game installs one through <see cref="FileOpening"/>.
/// </summary>
public interface IFileOpener
{
    /// <summary>
    /// A read-only handle on <paramref name="path"/>; null with <paramref name="missing"/> set when
    /// nothing is there (or a part of the folder path is not a folder).
    /// </summary>
    /// <exception cref="IOException">The path is there but cannot be opened.</exception>
    SafeFileHandle? OpenRead(string path, out bool missing);

    /// <summary>
    /// A write-only handle that appends to <paramref name="path"/>, created when missing. It never
    /// follows a symbolic link at the path and never waits for a FIFO's reader.
    /// </summary>
    /// <exception cref="IOException">A link, a FIFO or anything else that cannot be opened so.</exception>
    SafeFileHandle OpenAppend(string path);
}
