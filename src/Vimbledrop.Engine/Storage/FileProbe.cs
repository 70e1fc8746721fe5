using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Vimbledrop.Engine.Storage;

/// <summary>
/// Reads a small file whole without ever blocking on something that only looks like one: a FIFO,
/// a socket or a device at the path is reported as "not a regular file" instead of hanging the
/// reader until someone writes to it.
/// </summary>
internal static class FileProbe
{
    public enum Outcome { Read, Missing, TooLarge, Refused }

    private const int O_RDONLY = 0, O_NONBLOCK_LINUX = 0x800, O_NONBLOCK_MAC = 0x4, O_CLOEXEC_LINUX = 0x80000, ENOENT = 2, ENOTDIR = 20;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
#pragma warning disable CA2101 // the path is marshalled as UTF-8, which is what the platform expects
    private static extern int OpenNative([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
#pragma warning restore CA2101

    /// <summary>Reads <paramref name="path"/> when it is a regular file of at most <paramref name="maxBytes"/> bytes.</summary>
    public static Outcome TryRead(string path, long maxBytes, out byte[] bytes, out string? why)
    {
        bytes = [];
        why = null;
        try
        {
            using var stream = Open(path, out var missing);
            if (stream is null)
            {
                if (missing) return Outcome.Missing;
                why = "it cannot be opened";
                return Outcome.Refused;
            }
            if (!stream.CanSeek)
            {
                why = "it is not a regular file";
                return Outcome.Refused;
            }
            long length = stream.Length;
            if (length > maxBytes)
            {
                why = $"it holds {length} bytes, more than the {maxBytes} allowed";
                return Outcome.TooLarge;
            }
            bytes = new byte[length];
            stream.ReadExactly(bytes);
            if (stream.ReadByte() != -1)
            {
                why = "it grew while being read";
                return Outcome.Refused;
            }
            return Outcome.Read;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            why = e.Message;
            return Outcome.Refused;
        }
    }

    private static FileStream? Open(string path, out bool missing)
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
            return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, bufferSize: 0);
        }
        if (!File.Exists(path))
        {
            missing = !Directory.Exists(path);
            return null;
        }
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
    }
}
