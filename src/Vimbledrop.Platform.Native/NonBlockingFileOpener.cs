using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;
using Vimbledrop.Engine.Storage;

namespace Vimbledrop.Platform.Native;

/// <summary>
/// Opens with libc's <c>open</c> and <c>O_NONBLOCK</c> on Linux and macOS, so a FIFO or a device
/// at the path opens at once instead of waiting for a writer; elsewhere a plain managed open, which
/// cannot meet a FIFO at a file path.
/// </summary>
public sealed partial class NonBlockingFileOpener : IFileOpener
{
    public static readonly NonBlockingFileOpener Instance = new();

    private const int O_RDONLY = 0, O_NONBLOCK_LINUX = 0x800, O_NONBLOCK_MAC = 0x4, O_CLOEXEC_LINUX = 0x80000, ENOENT = 2, ENOTDIR = 20;
    private const int O_WRONLY = 1, O_CREAT_LINUX = 0x40, O_APPEND_LINUX = 0x400, O_NOFOLLOW_LINUX = 0x20000, ENXIO = 6, ELOOP = 40;
    private const int FileMode644 = 0b110_100_100;

    private NonBlockingFileOpener() { }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenNative(string path, int flags);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenNative(string path, int flags, int mode);

    public SafeFileHandle? OpenRead(string path, out bool missing)
    {
        missing = false;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            int flags = O_RDONLY | (OperatingSystem.IsLinux() ? O_NONBLOCK_LINUX | O_CLOEXEC_LINUX : O_NONBLOCK_MAC);
            int fd = OpenNative(path, flags);
            if (fd < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                // No such file, or a part of the folder path is not a folder: nothing is there.
                if (errno is ENOENT or ENOTDIR) { missing = true; return null; }
                throw new IOException($"open failed (errno {errno})");
            }
            return new SafeFileHandle(fd, ownsHandle: true);
        }
        if (!File.Exists(path))
        {
            missing = !Directory.Exists(path);
            return null;
        }
        return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
    }

    public SafeFileHandle OpenAppend(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            // Without O_NOFOLLOW at hand: look first (a link is refused), then open.
            if (new FileInfo(path).LinkTarget is not null) throw new IOException("it is a symbolic link");
            return File.OpenHandle(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        }
        int fd = OpenNative(path, O_WRONLY | O_CREAT_LINUX | O_APPEND_LINUX | O_NOFOLLOW_LINUX | O_NONBLOCK_LINUX | O_CLOEXEC_LINUX, FileMode644);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw new IOException(errno switch
            {
                ELOOP => "it is a symbolic link",
                ENXIO => "it is a FIFO",
                _ => $"open failed (errno {errno})",
            });
        }
        return new SafeFileHandle(fd, ownsHandle: true);
    }
}
