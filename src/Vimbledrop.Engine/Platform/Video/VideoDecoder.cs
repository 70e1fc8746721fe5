using Vimbledrop.Engine.Core;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Vimbledrop.Engine.Platform.Video;

/// <summary>
/// Decodes a video file with the system's ffmpeg into RGBA frames of a fixed size and rate (the
/// picture scaled to cover the size and cropped), looping. A reader thread keeps a few frames
/// ahead; <see cref="TryTake"/> hands them out on the caller's thread. Without ffmpeg
/// <see cref="IsAvailable"/> is false and nothing is started.
/// </summary>
public sealed class VideoDecoder : IDisposable
{
    // One host's values.
    private sealed class State
    {
        public string? Ffmpeg;
        public bool Looked;
    }

    private static readonly HostLocal<State> Host = new(() => new State());

    private const int Ahead = 3;

    private static ref string? _ffmpeg => ref Host.Value.Ffmpeg;
    private static ref bool _looked => ref Host.Value.Looked;

    private readonly Process? _process;
    private readonly Thread? _reader;
    private readonly BlockingCollection<byte[]> _ready = new(Ahead);
    private readonly ConcurrentBag<byte[]> _spare = new();
    private volatile bool _disposed;

    /// <summary>Where ffmpeg is; set to a path (tests) or leave null to search PATH once.</summary>
    public static string? FfmpegPath
    {
        get
        {
            if (!_looked) { _ffmpeg = Find("ffmpeg"); _looked = true; }
            return _ffmpeg;
        }
        set { _ffmpeg = value; _looked = true; }
    }

    /// <summary>Whether videos can be decoded here.</summary>
    public static bool IsAvailable => FfmpegPath is not null;

    public VideoDecoder(string path, int width, int height, int framesPerSecond = 24, bool loop = true)
    {
        if (width <= 0 || height <= 0 || width > 1920 || height > 1920) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width & ~1;
        Height = height & ~1;
        FramesPerSecond = Math.Clamp(framesPerSecond, 1, 60);
        FrameBytes = Width * Height * 4;
        if (FfmpegPath is not { } ffmpeg || !File.Exists(path))
        {
            Ended = true;
            return;
        }
        var psi = new ProcessStartInfo(ffmpeg)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
            CreateNoWindow = true,
        };
        // Each value is one argument (no shell); "file:" keeps a path from being read as an option or a URL.
        foreach (var a in new[] { "-nostdin", "-hide_banner", "-loglevel", "error" }) psi.ArgumentList.Add(a);
        if (loop) { psi.ArgumentList.Add("-stream_loop"); psi.ArgumentList.Add("-1"); }
        psi.ArgumentList.Add("-i");
        psi.ArgumentList.Add("file:" + Path.GetFullPath(path));
        var vf = string.Format(CultureInfo.InvariantCulture,
            "scale={0}:{1}:force_original_aspect_ratio=increase,crop={0}:{1},fps={2}", Width, Height, FramesPerSecond);
        foreach (var a in new[] { "-an", "-sn", "-vf", vf, "-pix_fmt", "rgba", "-f", "rawvideo", "pipe:1" }) psi.ArgumentList.Add(a);
        try
        {
            _process = Process.Start(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Ended = true;
            return;
        }
        if (_process is null) { Ended = true; return; }
        _process.ErrorDataReceived += (_, e) => { if (e.Data is { Length: > 0 } line) LastError = line; };
        _process.BeginErrorReadLine();
        _reader = new Thread(Read) { IsBackground = true, Name = "video decoder" };
        _reader.Start();
    }

    public int Width { get; }
    public int Height { get; }
    public int FramesPerSecond { get; }
    public int FrameBytes { get; }

    /// <summary>Frames decoded so far.</summary>
    public int FramesDecoded { get; private set; }

    /// <summary>ffmpeg stopped (end of a file played once, a file it cannot read, or no ffmpeg).</summary>
    public bool Ended { get; private set; }

    /// <summary>The last line ffmpeg wrote about an error, if any.</summary>
    public string? LastError { get; private set; }

    private void Read()
    {
        var stdout = _process!.StandardOutput.BaseStream;
        try
        {
            while (!_disposed)
            {
                if (!_spare.TryTake(out var frame)) frame = new byte[FrameBytes];
                int got = 0;
                while (got < FrameBytes)
                {
                    int n = stdout.Read(frame, got, FrameBytes - got);
                    if (n == 0) return;
                    got += n;
                }
                FramesDecoded++;
                _ready.Add(frame);
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException) { }
        finally
        {
            Ended = true;
            _ready.CompleteAdding();
        }
    }

    /// <summary>The next frame, if one is decoded; hand it back with <see cref="Return"/> when uploaded.</summary>
    public bool TryTake(out byte[] frame)
    {
        if (_ready.TryTake(out var f)) { frame = f; return true; }
        frame = Array.Empty<byte>();
        return false;
    }

    public void Return(byte[] frame)
    {
        if (frame.Length == FrameBytes) _spare.Add(frame);
    }

    /// <summary>True once every frame is taken and the decoder has stopped.</summary>
    public bool IsFinished => _ready.IsCompleted;

    private static string? Find(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
            if (OperatingSystem.IsWindows() && File.Exists(candidate + ".exe")) return candidate + ".exe";
        }
        return null;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            if (_process is { HasExited: false }) _process.Kill(entireProcessTree: true);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
        // Unblock a reader waiting for room.
        while (_ready.TryTake(out _)) { }
        _reader?.Join(TimeSpan.FromSeconds(2));
        _process?.Dispose();
        _ready.Dispose();
    }
}
