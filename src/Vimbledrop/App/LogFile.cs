using System.Globalization;
using System.Text;
using Vimbledrop.Engine.Core;

namespace Vimbledrop.App;

/// <summary>
/// Keeps every line the game logs in <see cref="FileName"/> in the data folder, each with its time
/// and level. At <see cref="MaxBytes"/> the file is moved to ".1" (".1" to ".2" and so on) and a new
/// one started; <see cref="KeptOld"/> old files are kept. A folder that cannot be written keeps
/// nothing and says so once. Lines may come from any thread.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "vimbledrop.log";
    public const long MaxBytes = 1024 * 1024;
    public const int KeptOld = 3;

    private readonly object _gate = new();
    private readonly string _path;
    private readonly long _maxBytes;
    private FileStream? _file;
    private bool _failed;

    public string FilePath => _path;

    private LogFile(string path, long maxBytes)
    {
        _path = path;
        _maxBytes = maxBytes;
    }

    /// <summary>Starts keeping the current host's log lines in the data folder.</summary>
    public static LogFile Start(string dataDir, long maxBytes = MaxBytes)
    {
        var log = new LogFile(Path.Combine(dataDir, FileName), maxBytes);
        Log.Written += log.Write;
        return log;
    }

    public void Write(LogLevel level, string message)
    {
        var line = Encoding.UTF8.GetBytes(
            $"{DateTimeOffset.Now.ToString("yyyy-MM-dd HH:mm:ss.fff zzz", CultureInfo.InvariantCulture)} [{level}] {message}\n");
        lock (_gate)
        {
            if (_failed) return;
            try
            {
                _file ??= Open();
                if (_file.Length > 0 && _file.Length + line.Length > _maxBytes)
                {
                    _file.Dispose();
                    _file = null;
                    Rotate();
                    _file = Open();
                }
                _file.Write(line);
                _file.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _failed = true;
                _file?.Dispose();
                _file = null;
                Console.Error.WriteLine($"Vimbledrop: the log cannot be kept in '{_path}' ({e.Message})");
            }
        }
    }

    private FileStream Open() => new(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);

    // vimbledrop.log.2 → .3, .1 → .2, the current file → .1; the oldest beyond KeptOld goes.
    private void Rotate()
    {
        File.Delete($"{_path}.{KeptOld}");
        for (int i = KeptOld - 1; i >= 1; i--)
            if (File.Exists($"{_path}.{i}")) File.Move($"{_path}.{i}", $"{_path}.{i + 1}", overwrite: true);
        File.Move(_path, _path + ".1", overwrite: true);
    }

    public void Dispose()
    {
        Log.Written -= Write;
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
