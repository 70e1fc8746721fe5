using System.Buffers.Binary;
using System.Diagnostics;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Platform.Video;

namespace Vimbledrop.Online;

/// <summary>
/// Checks that what a promotion's address sent is what it claims to be before the game keeps or
/// shows it: a 2xx reply can carry an error page as well as a video.
/// </summary>
public static class PromotionContent
{
    /// <summary>Largest picture side taken (the banner is drawn a few hundred pixels wide).</summary>
    public const int MAX_PICTURE_SIDE = 4096;

    /// <summary>How long ffmpeg may take to read a video's first frame.</summary>
    public static readonly TimeSpan ProbeTimeout = TimeSpan.FromSeconds(15);

    /// <summary>
    /// A video file: an MP4/QuickTime ("ftyp") or Matroska/WebM container, and, where ffmpeg is
    /// installed, one whose first video frame ffmpeg decodes. Runs ffmpeg: call it off the main thread.
    /// </summary>
    public static bool IsVideo(string path)
    {
        try
        {
            Span<byte> head = stackalloc byte[12];
            using (var f = File.OpenRead(path))
                if (f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length) return false;
            bool mp4 = head[4] == 'f' && head[5] == 't' && head[6] == 'y' && head[7] == 'p';
            bool matroska = head[0] == 0x1A && head[1] == 0x45 && head[2] == 0xDF && head[3] == 0xA3;
            if (!mp4 && !matroska) return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        return VideoDecoder.FfmpegPath is not { } ffmpeg || Probe(ffmpeg, path);
    }

    // ffmpeg decodes the first video frame and throws it away; a file it cannot read fails.
    private static bool Probe(string ffmpeg, string path)
    {
        var psi = new ProcessStartInfo(ffmpeg, ["-v", "error", "-nostdin", "-i", path, "-map", "0:v:0", "-frames:v", "1", "-f", "null", "-"])
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        try
        {
            using var p = Process.Start(psi);
            if (p is null) return false;
            var err = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(ProbeTimeout))
            {
                p.Kill(entireProcessTree: true);
                return false;
            }
            return p.ExitCode == 0;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException) { return false; }
    }

    /// <summary>A PNG or JPEG picture by its signature, no side over <see cref="MAX_PICTURE_SIDE"/> (read from the PNG's header).</summary>
    public static bool IsPicture(ReadOnlySpan<byte> bytes)
    {
        ReadOnlySpan<byte> png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (bytes.Length >= 24 && bytes[..8].SequenceEqual(png))
        {
            int w = BinaryPrimitives.ReadInt32BigEndian(bytes[16..20]), h = BinaryPrimitives.ReadInt32BigEndian(bytes[20..24]);
            return w > 0 && h > 0 && w <= MAX_PICTURE_SIDE && h <= MAX_PICTURE_SIDE;
        }
        return bytes.Length >= 4 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF;
    }

    /// <summary>Puts a checked download in the cache file's place; false when the folder refuses.</summary>
    public static bool TryReplace(string fresh, string path)
    {
        try
        {
            File.Move(fresh, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The promotion cache cannot be written: {e.Message}");
            TryDelete(fresh);
            return false;
        }
    }

    public static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Remembers that this version's video was refused for its size.</summary>
    public static void MarkRefused(string marker)
    {
        try { File.WriteAllText(marker, ""); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Info($"The promotion cache cannot keep '{marker}': {e.Message}"); }
    }
}
