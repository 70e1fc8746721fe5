using System.Globalization;
using System.Text.Json;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Net;

namespace Vimbledrop.Engine.Platform.RemoteConfig;

/// <summary>
/// Remote configuration: named values with registered defaults, fetched from a JSON document on the
/// service (an HTTP GET of <see cref="DocumentUrl"/>) and from a local file (<see cref="FilePath"/>),
/// the file winning key by key. Fetched values take effect at <see cref="ActivateAsync"/>. While a
/// listener is subscribed to <see cref="ConfigUpdated"/>, changes of the local file are delivered as
/// live updates on a pool thread. A document is one JSON object, e.g. <c>{"MAX_HAMMER_USE":3}</c>.
/// Nothing here throws at the caller for a missing network, file or value; warnings about the
/// fetch are written to the log on the main thread.
/// </summary>
public sealed class RemoteConfigService : IDisposable
{
    /// <summary>Longest document read, from the service or the file.</summary>
    public const int MaxDocumentBytes = 1024 * 1024;

    /// <summary>How long a fetch waits for the service.</summary>
    public static readonly TimeSpan FetchTimeout = TimeSpan.FromSeconds(5);

    /// <summary>How long the file must stay unchanged before a live update reads it.</summary>
    public static readonly TimeSpan SettleDelay = TimeSpan.FromMilliseconds(100);

    // A fresh empty document each time: one shared instance could be written through.
    private static Dictionary<string, JsonElement> Empty => new();

    private readonly object _gate = new();
    private readonly Dictionary<string, object> _defaults = new(StringComparer.Ordinal);
    private Dictionary<string, JsonElement> _serviceDoc = Empty;
    private Dictionary<string, JsonElement>? _fetched;
    private Dictionary<string, JsonElement> _active = Empty;
    private EventHandler<ConfigUpdateEventArgs>? _listeners;
    private FileSystemWatcher? _watcher;
    private Timer? _settle;
    private bool _disposed;

    public RemoteConfigService(string? documentUrl, string? filePath)
    {
        DocumentUrl = documentUrl;
        FilePath = filePath is null ? null : Path.GetFullPath(filePath);
    }

    public string? DocumentUrl { get; }
    public string? FilePath { get; }

    private volatile LastFetchStatus _status = LastFetchStatus.NoFetchYet;

    public LastFetchStatus LastFetchStatus => _status;

    /// <summary>Registers the values used for keys without an active remote value (boxed int, long, bool or string).</summary>
    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults)
    {
        lock (_gate)
            foreach (var (key, value) in defaults) _defaults[key] = value;
        return Task.CompletedTask;
    }

    /// <summary>
    /// Reads the service document (when the network is reachable and an address is set) and the
    /// local file. Succeeds when at least one of them is a readable JSON object.
    /// </summary>
    public Task FetchAsync()
    {
        _status = LastFetchStatus.Pending;
        return Task.Run(async () =>
        {
            var fromService = await ReadServiceAsync().ConfigureAwait(false);
            var fromFile = ReadFile(out var fileError);
            if (fileError is not null) Warn(fileError);
            lock (_gate)
            {
                if (fromService is null && fromFile is null)
                {
                    _status = LastFetchStatus.Failure;
                    return;
                }
                if (fromService is not null) _serviceDoc = fromService;
                _fetched = Merge(_serviceDoc, fromFile);
                _status = LastFetchStatus.Success;
            }
        });
    }

    /// <summary>Makes the fetched values the active ones; true when that changed anything.</summary>
    public Task<bool> ActivateAsync()
    {
        lock (_gate)
        {
            if (_fetched is null || Diff(_active, _fetched).Count == 0) return Task.FromResult(false);
            _active = _fetched;
            return Task.FromResult(true);
        }
    }

    /// <summary>The active value as a 64-bit integer; else the registered default; else 0.</summary>
    public long GetLong(string key)
    {
        lock (_gate)
        {
            if (_active.TryGetValue(key, out var e) && TryLong(e, out var v)) return v;
            return _defaults.TryGetValue(key, out var d) ? d switch
            {
                int i => i,
                long l => l,
                bool b => b ? 1 : 0,
                string s when long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var p) => p,
                _ => 0,
            } : 0;
        }
    }

    /// <summary>The active value as a boolean; else the registered default; else false.</summary>
    public bool GetBool(string key)
    {
        lock (_gate)
        {
            if (_active.TryGetValue(key, out var e) && TryBool(e, out var v)) return v;
            return _defaults.TryGetValue(key, out var d) && d switch
            {
                bool b => b,
                int i => i != 0,
                long l => l != 0,
                string s => bool.TryParse(s, out var p) && p,
                _ => false,
            };
        }
    }

    /// <summary>
    /// Live updates. Subscribing the first listener starts watching the local file; removing the
    /// last stops it. Listeners are called on a pool thread.
    /// </summary>
    public event EventHandler<ConfigUpdateEventArgs>? ConfigUpdated
    {
        add
        {
            lock (_gate)
            {
                if (_disposed) return;
                _listeners += value;
                if (_watcher is null) StartWatching();
            }
        }
        remove
        {
            lock (_gate)
            {
                _listeners -= value;
                if (_listeners is null) StopWatching();
            }
        }
    }

    /// <summary>Whether a live-update listener is subscribed.</summary>
    public bool HasUpdateListeners
    {
        get { lock (_gate) return _listeners is not null; }
    }

    /// <summary>Whether the local file is being watched for live updates.</summary>
    public bool IsWatching
    {
        get { lock (_gate) return _watcher is not null; }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _listeners = null;
            StopWatching();
        }
    }

    private async Task<Dictionary<string, JsonElement>?> ReadServiceAsync()
    {
        if (string.IsNullOrEmpty(DocumentUrl) || !Network.IsReachable) return null;
        var reply = await Http.GetAsync(DocumentUrl, FetchTimeout).ConfigureAwait(false);
        if (reply is null) return null;
        if (reply.StatusCode is < 200 or > 299)
        {
            Warn($"Remote config: the service answered {reply.StatusCode}");
            return null;
        }
        var doc = ParseDocument(reply.Text);
        if (doc is null) Warn("Remote config: the service document is not a JSON object; ignoring it");
        return doc;
    }

    // The file's values; null when there is no file or it is unreadable (then error says why).
    /// <summary>
    /// The local file's value of <paramref name="key"/> as a boolean, read now without a fetch; null
    /// when the file, the key or a boolean reading of it is missing. For a start that cannot wait.
    /// </summary>
    public bool? PeekFileBool(string key)
    {
        var doc = ReadFile(out _);
        return doc is not null && doc.TryGetValue(key, out var e) && TryBool(e, out var v) ? v : null;
    }

    private Dictionary<string, JsonElement>? ReadFile(out string? error)
    {
        error = null;
        if (FilePath is null) return null;
        // Counted while reading: a device says it is empty and a FIFO never ends.
        switch (Storage.FileProbe.TryReadText(FilePath, MaxDocumentBytes, out var text, out var why))
        {
            case Storage.FileProbe.Outcome.Missing:
                return null;
            case Storage.FileProbe.Outcome.TooLarge:
                error = $"Remote config: '{FilePath}' is larger than {MaxDocumentBytes} bytes; ignoring it";
                return null;
            case Storage.FileProbe.Outcome.Refused:
                error = $"Remote config: '{FilePath}' cannot be read ({why}); ignoring it";
                return null;
        }
        var doc = ParseDocument(text);
        if (doc is null) error = $"Remote config: '{FilePath}' is not a JSON object; ignoring it";
        return doc;
    }

    internal static Dictionary<string, JsonElement>? ParseDocument(string? text)
    {
        if (string.IsNullOrWhiteSpace(text) || text.Length > MaxDocumentBytes) return null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject()) values[p.Name] = p.Value.Clone();
            return values;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static Dictionary<string, JsonElement> Merge(Dictionary<string, JsonElement> service, Dictionary<string, JsonElement>? file)
    {
        var merged = new Dictionary<string, JsonElement>(service, StringComparer.Ordinal);
        if (file is not null)
            foreach (var (k, v) in file) merged[k] = v;
        return merged;
    }

    private static List<string> Diff(Dictionary<string, JsonElement> before, Dictionary<string, JsonElement> after)
    {
        var keys = new List<string>();
        foreach (var (k, v) in after)
            if (!before.TryGetValue(k, out var old) || old.GetRawText() != v.GetRawText()) keys.Add(k);
        foreach (var k in before.Keys)
            if (!after.ContainsKey(k)) keys.Add(k);
        keys.Sort(StringComparer.Ordinal);
        return keys;
    }

    private static bool TryLong(JsonElement e, out long value)
    {
        value = 0;
        return e.ValueKind switch
        {
            JsonValueKind.Number => e.TryGetInt64(out value),
            JsonValueKind.String => long.TryParse(e.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value),
            _ => false,
        };
    }

    private static bool TryBool(JsonElement e, out bool value)
    {
        value = false;
        switch (e.ValueKind)
        {
            case JsonValueKind.True: value = true; return true;
            case JsonValueKind.False: return true;
            case JsonValueKind.String: return bool.TryParse(e.GetString(), out value);
            default: return false;
        }
    }

    // Called with _gate held.
    private void StartWatching()
    {
        if (FilePath is null) return;
        var folder = Path.GetDirectoryName(FilePath);
        if (folder is null || !Directory.Exists(folder))
        {
            Warn($"Remote config: no folder to watch for '{FilePath}'; live updates are off");
            return;
        }
        try
        {
            var w = new FileSystemWatcher(folder, Path.GetFileName(FilePath))
            {
                NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size | NotifyFilters.CreationTime,
                IncludeSubdirectories = false,
            };
            w.Changed += OnFileEvent;
            w.Created += OnFileEvent;
            w.Deleted += OnFileEvent;
            w.Renamed += OnFileEvent;
            w.EnableRaisingEvents = true;
            _watcher = w;
            _settle = new Timer(_ => CheckFile(), null, Timeout.Infinite, Timeout.Infinite);
        }
        catch (Exception e) when (e is IOException or ArgumentException or PlatformNotSupportedException or UnauthorizedAccessException)
        {
            Warn($"Remote config: '{FilePath}' cannot be watched ({e.GetType().Name}: {e.Message}); live updates are off");
        }
    }

    // Called with _gate held.
    private void StopWatching()
    {
        _watcher?.Dispose();
        _watcher = null;
        _settle?.Dispose();
        _settle = null;
    }

    private void OnFileEvent(object sender, FileSystemEventArgs e)
    {
        lock (_gate) _settle?.Change(SettleDelay, Timeout.InfiniteTimeSpan);
    }

    // Runs on a pool thread once the file has settled.
    private void CheckFile()
    {
        var fromFile = ReadFile(out var error);
        ConfigUpdateEventArgs update;
        EventHandler<ConfigUpdateEventArgs>? listeners;
        lock (_gate)
        {
            if (_disposed || _listeners is null) return;
            listeners = _listeners;
            if (error is not null)
            {
                bool exists = FilePath is not null && Path.Exists(FilePath);
                update = new ConfigUpdateEventArgs(exists ? RemoteConfigError.MessageInvalid : RemoteConfigError.Unavailable, Array.Empty<string>());
            }
            else
            {
                var merged = Merge(_serviceDoc, fromFile);
                var keys = Diff(_fetched ?? Empty, merged);
                if (keys.Count == 0) return;
                _fetched = merged;
                update = new ConfigUpdateEventArgs(RemoteConfigError.None, keys);
            }
        }
        foreach (EventHandler<ConfigUpdateEventArgs> listener in listeners.GetInvocationList())
        {
            try { listener(this, update); }
            catch (Exception e) { MainThread.Post(() => Log.Error($"Remote config listener failed: {e}")); }
        }
    }

    private static void Warn(string message) => MainThread.Post(() => Log.Warning(message));
}
