using System.Text.Json;
using Vimbledrop.Engine.Core;

namespace Vimbledrop.Engine.Storage;

/// <summary>
/// Typed key/value settings kept in memory and persisted as <c>prefs.json</c> in a data folder:
/// <c>{"ints":{…},"floats":{…},"strings":{…}}</c>. A key lives in the section of the type it was
/// last written with. Writes change memory at once; the file follows through <see cref="Tick"/>
/// (half a second after the store became dirty) or <see cref="Save"/>. Every file write is atomic
/// (temp file, flush to disk, rename), so a crash leaves either the old or the new file.
/// Damaged files and unwritable folders never throw: the store falls back to memory and says so
/// in the log once.
/// </summary>
public sealed class PrefsStore
{
    public const string FileName = "prefs.json";
    public const string TempSuffix = ".tmp";
    public const string BadSuffix = ".bad";

    /// <summary>How long the store stays dirty before <see cref="Tick"/> writes it.</summary>
    public const double WriteDelaySeconds = 0.5;

    /// <summary>After a failed write, how long <see cref="Tick"/> waits before trying again.</summary>
    public const double RetryDelaySeconds = 5.0;

    private const string IntsSection = "ints";
    private const string FloatsSection = "floats";
    private const string StringsSection = "strings";

    private readonly object _gate = new();
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);

    private bool _dirty;
    private double? _dirtySince;
    private double _currentDelay = WriteDelaySeconds;
    private bool _warnedUnwritable;
    private int _writesCompleted;

    /// <summary>Opens the store kept in <paramref name="dataDir"/>; <c>null</c> keeps it in memory only.</summary>
    public PrefsStore(string? dataDir)
    {
        DataDir = dataDir;
        if (dataDir is null) return;

        FilePath = Path.Combine(dataDir, FileName);
        EnsureFolder();
        Load();
    }

    /// <summary>The data folder, or <c>null</c> for a store that never touches the disk.</summary>
    public string? DataDir { get; }

    /// <summary>Full path of prefs.json, or <c>null</c> for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>Number of successful file writes since the store was opened.</summary>
    public int WritesCompleted
    {
        get { lock (_gate) return _writesCompleted; }
    }

    /// <summary>True while memory holds changes that have not reached the file yet.</summary>
    public bool IsDirty
    {
        get { lock (_gate) return _dirty; }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _ints.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _floats.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _strings.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            bool moved = _floats.Remove(key) | _strings.Remove(key);
            if (!moved && _ints.TryGetValue(key, out var old) && old == value) return;
            _ints[key] = value;
            MarkDirty();
        }
    }

    /// <summary>Stores a float. JSON has no NaN or infinity, so non-finite values are refused.</summary>
    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!float.IsFinite(value))
            throw new ArgumentOutOfRangeException(nameof(value), value, "Settings can only hold finite numbers.");
        lock (_gate)
        {
            bool moved = _ints.Remove(key) | _strings.Remove(key);
            // Compare bit patterns so that 0 and -0 count as different values.
            if (!moved && _floats.TryGetValue(key, out var old) && BitConverter.SingleToInt32Bits(old) == BitConverter.SingleToInt32Bits(value)) return;
            _floats[key] = value;
            MarkDirty();
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate)
        {
            bool moved = _ints.Remove(key) | _floats.Remove(key);
            if (!moved && _strings.TryGetValue(key, out var old) && string.Equals(old, value, StringComparison.Ordinal)) return;
            _strings[key] = value;
            MarkDirty();
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_ints.Remove(key) | _floats.Remove(key) | _strings.Remove(key)) MarkDirty();
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_ints.Count + _floats.Count + _strings.Count == 0) return;
            _ints.Clear();
            _floats.Clear();
            _strings.Clear();
            MarkDirty();
        }
    }

    /// <summary>Writes the file now if anything changed since the last write.</summary>
    public void Save()
    {
        lock (_gate)
        {
            if (!_dirty) return;
            if (WriteFile()) ClearDirty();
        }
    }

    /// <summary>
    /// Called every frame with a monotonic real-time clock in seconds. Writes the file once the
    /// store has been dirty for <see cref="WriteDelaySeconds"/>, so a change reaches the disk
    /// within a second without writing on every change.
    /// </summary>
    public void Tick(double realSeconds)
    {
        lock (_gate)
        {
            if (!_dirty) return;
            _dirtySince ??= realSeconds;
            if (realSeconds - _dirtySince.Value < _currentDelay) return;

            if (WriteFile())
            {
                ClearDirty();
            }
            else
            {
                // Keep the changes and try again later instead of hammering a broken disk.
                _dirtySince = realSeconds;
                _currentDelay = RetryDelaySeconds;
            }
        }
    }

    private void MarkDirty()
    {
        if (_dirty) return;
        _dirty = true;
        _dirtySince = null;
    }

    private void ClearDirty()
    {
        _dirty = false;
        _dirtySince = null;
        _currentDelay = WriteDelaySeconds;
    }

    // ---- disk ---------------------------------------------------------------------------

    private static bool IsIoFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException
            or System.Security.SecurityException;

    private void WarnUnwritable(Exception e)
    {
        if (_warnedUnwritable) return;
        _warnedUnwritable = true;
        Log.Warning($"Prefs: cannot write to '{DataDir}' ({e.Message}); settings and progress will not be kept after the game closes.");
    }

    private bool EnsureFolder()
    {
        try
        {
            Directory.CreateDirectory(DataDir!);
            return true;
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            WarnUnwritable(e);
            return false;
        }
    }

    /// <summary>Writes the whole store atomically. Returns false (after logging once) when the disk refuses.</summary>
    private bool WriteFile()
    {
        if (FilePath is null) return true; // memory only: nothing to keep in sync

        byte[] bytes = Serialize();
        string tempPath = FilePath + TempSuffix;
        try
        {
            Directory.CreateDirectory(DataDir!);
            using (var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(tempPath, FilePath, overwrite: true);
            _writesCompleted++;
            return true;
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            TryDelete(tempPath);
            WarnUnwritable(e);
            return false;
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();

            w.WriteStartObject(IntsSection);
            foreach (var key in SortedKeys(_ints)) w.WriteNumber(key, _ints[key]);
            w.WriteEndObject();

            w.WriteStartObject(FloatsSection);
            foreach (var key in SortedKeys(_floats)) w.WriteNumber(key, _floats[key]);
            w.WriteEndObject();

            w.WriteStartObject(StringsSection);
            foreach (var key in SortedKeys(_strings)) w.WriteString(key, _strings[key]);
            w.WriteEndObject();

            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static string[] SortedKeys<T>(Dictionary<string, T> section)
    {
        var keys = section.Keys.ToArray();
        Array.Sort(keys, StringComparer.Ordinal);
        return keys;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (IsIoFailure(e)) { }
    }

    // ---- loading --------------------------------------------------------------------------

    private void Load()
    {
        string path = FilePath!;
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            Log.Warning($"Prefs: cannot read '{path}' ({e.Message}); starting with default settings.");
            return;
        }

        var problems = new List<string>();
        bool parsed;
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            parsed = true;
            ReadRoot(doc.RootElement, problems);
        }
        catch (JsonException e)
        {
            parsed = false;
            problems.Add($"not valid JSON ({e.Message})");
        }

        if (problems.Count == 0) return;

        string badPath = path + BadSuffix;
        string kept;
        try
        {
            if (parsed)
            {
                // Keep the readable part in place (rewritten on the next tick) and the original aside.
                File.Copy(path, badPath, overwrite: true);
                kept = "a copy of the original is";
            }
            else
            {
                File.Move(path, badPath, overwrite: true);
                kept = "the original was moved and is";
            }
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            kept = $"the original could not be set aside ({e.Message}) and is not";
        }

        int entries = _ints.Count + _floats.Count + _strings.Count;
        Log.Warning($"Prefs: '{path}' is damaged: {string.Join("; ", problems)}. Kept {entries} readable entries, {kept} at '{badPath}'.");

        // Replace the damaged file with the clean readable part soon.
        if (parsed) MarkDirty();
    }

    private void ReadRoot(JsonElement root, List<string> problems)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"the top level is {root.ValueKind}, not an object");
            return;
        }

        // Members other than the three sections are not ours; ignore them.
        foreach (var section in root.EnumerateObject())
        {
            switch (section.Name)
            {
                case IntsSection:
                    ReadSection(section, problems, _ints, TryReadInt);
                    break;
                case FloatsSection:
                    ReadSection(section, problems, _floats, TryReadFloat);
                    break;
                case StringsSection:
                    ReadSection(section, problems, _strings, TryReadString);
                    break;
            }
        }
    }

    private delegate bool EntryReader<T>(JsonElement value, out T result);

    private void ReadSection<T>(JsonProperty section, List<string> problems, Dictionary<string, T> target, EntryReader<T> read)
    {
        if (section.Value.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"section \"{section.Name}\" is {section.Value.ValueKind}, not an object");
            return;
        }

        foreach (var entry in section.Value.EnumerateObject())
        {
            if (!read(entry.Value, out var value))
            {
                problems.Add($"\"{section.Name}\".\"{entry.Name}\" holds {entry.Value.ValueKind} that is not a valid {typeof(T).Name}");
                continue;
            }
            bool inOtherSection = !target.ContainsKey(entry.Name)
                && (_ints.ContainsKey(entry.Name) || _floats.ContainsKey(entry.Name) || _strings.ContainsKey(entry.Name));
            if (inOtherSection)
            {
                problems.Add($"\"{entry.Name}\" appears in more than one section; the first one was kept");
                continue;
            }
            target[entry.Name] = value;
        }
    }

    private static bool TryReadInt(JsonElement value, out int result)
    {
        result = 0;
        if (value.ValueKind != JsonValueKind.Number) return false;
        if (value.TryGetInt32(out result)) return true;
        // Accept integral numbers written with a fraction or exponent, such as 3.0 or 1e2.
        if (value.TryGetDouble(out var d) && Math.Floor(d) == d && d >= int.MinValue && d <= int.MaxValue)
        {
            result = (int)d;
            return true;
        }
        return false;
    }

    private static bool TryReadFloat(JsonElement value, out float result)
    {
        result = 0f;
        return value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out result) && float.IsFinite(result);
    }

    private static bool TryReadString(JsonElement value, out string result)
    {
        result = "";
        if (value.ValueKind != JsonValueKind.String) return false;
        result = value.GetString()!;
        return true;
    }
}
