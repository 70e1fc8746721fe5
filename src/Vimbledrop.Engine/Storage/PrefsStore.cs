using System.Runtime.InteropServices;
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
/// in the log once. A file that exists but cannot be read is never overwritten; a damaged one is
/// set aside first (the last few copies are kept). Entries of the wrong type and members that are
/// not ours are kept as they are on every rewrite. While <see cref="DeferSaves"/> is on (the frame
/// loop turns it on for each frame), <see cref="Save"/> only asks for the write that
/// <see cref="Tick"/> does at the end of the frame: at most one write per frame.
/// </summary>
public sealed class PrefsStore
{
    public const string FileName = "prefs.json";
    public const string TempSuffix = AtomicFile.TempSuffix;
    public const string BadSuffix = ".bad";

    /// <summary>Copies of damaged files kept: prefs.json.bad, .bad.1, … up to .bad.(BadCopies − 1).</summary>
    public const int BadCopies = 5;

    /// <summary>A file larger than this is set aside unread.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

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

    // Entries read but not understood (wrong type, or a second copy of a key in another section),
    // by section, and top-level members that are not ours: written back as they were.
    private readonly Dictionary<string, Dictionary<string, byte[]>> _kept = new(StringComparer.Ordinal);
    private readonly List<(string Name, byte[] Raw)> _foreign = new();

    // The file exists but could not be read, or could not be set aside: it is never written.
    private bool _fileRefused;
    private bool _saveRequested;
    private bool _deferSaves;

    /// <summary>Opens the store kept in <paramref name="dataDir"/>; <c>null</c> keeps it in memory only.</summary>
    public PrefsStore(string? dataDir)
    {
        DataDir = dataDir;
        if (dataDir is null) return;

        FilePath = Path.Combine(dataDir, FileName);
        EnsureFolder();
        Load();
        AtomicFile.RemoveLeftovers(FilePath);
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

    /// <summary>True when the file at <see cref="FilePath"/> is left alone for this run (unreadable, or damaged and not set aside).</summary>
    public bool FileRefused
    {
        get { lock (_gate) return _fileRefused; }
    }

    /// <summary>While true, <see cref="Save"/> asks for a write and the next <see cref="Tick"/> does it.</summary>
    public bool DeferSaves
    {
        get { lock (_gate) return _deferSaves; }
        set { lock (_gate) _deferSaves = value; }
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
            bool moved = _floats.Remove(key) | _strings.Remove(key) | ForgetKept(key);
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
            bool moved = _ints.Remove(key) | _strings.Remove(key) | ForgetKept(key);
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
            bool moved = _ints.Remove(key) | _floats.Remove(key) | ForgetKept(key);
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
            if (_ints.Remove(key) | _floats.Remove(key) | _strings.Remove(key) | ForgetKept(key)) MarkDirty();
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_ints.Count + _floats.Count + _strings.Count + _kept.Count == 0) return;
            _ints.Clear();
            _floats.Clear();
            _strings.Clear();
            _kept.Clear();
            MarkDirty();
        }
    }

    /// <summary>Writes the file now if anything changed since the last write (at the end of the frame while <see cref="DeferSaves"/> is on).</summary>
    public void Save()
    {
        lock (_gate)
        {
            if (!_dirty) return;
            if (_deferSaves) { _saveRequested = true; return; }
            if (WriteFile()) ClearDirty();
        }
    }

    // A hand-written entry of the key is replaced by the value the game sets now.
    private bool ForgetKept(string key)
    {
        bool any = false;
        foreach (var section in _kept.Values) any |= section.Remove(key);
        return any;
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
            bool asked = _saveRequested && _currentDelay == WriteDelaySeconds;
            _saveRequested = false;
            if (!asked && realSeconds - _dirtySince.Value < _currentDelay) return;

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
        _saveRequested = false;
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
        Log.ForPlayer(LogLevel.Warning, $"Prefs: cannot write to '{DataDir}' ({e.Message}); settings and progress will not be kept after the game closes.");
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
        if (FilePath is null || _fileRefused) return true; // memory only: nothing to keep in sync

        try
        {
            AtomicFile.Write(FilePath, Serialize());
            _writesCompleted++;
            return true;
        }
        catch (Exception e) when (IsIoFailure(e))
        {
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
            WriteKept(w, IntsSection);
            w.WriteEndObject();

            w.WriteStartObject(FloatsSection);
            foreach (var key in SortedKeys(_floats)) w.WriteNumber(key, _floats[key]);
            WriteKept(w, FloatsSection);
            w.WriteEndObject();

            w.WriteStartObject(StringsSection);
            foreach (var key in SortedKeys(_strings)) w.WriteString(key, _strings[key]);
            WriteKept(w, StringsSection);
            w.WriteEndObject();

            foreach (var (name, raw) in _foreign)
            {
                w.WritePropertyName(name);
                w.WriteRawValue(raw, skipInputValidation: true);
            }

            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void WriteKept(Utf8JsonWriter w, string section)
    {
        if (!_kept.TryGetValue(section, out var entries)) return;
        foreach (var key in SortedKeys(entries))
        {
            w.WritePropertyName(key);
            w.WriteRawValue(entries[key], skipInputValidation: true);
        }
    }

    private static string[] SortedKeys<T>(Dictionary<string, T> section)
    {
        var keys = section.Keys.ToArray();
        Array.Sort(keys, StringComparer.Ordinal);
        return keys;
    }

    // ---- loading --------------------------------------------------------------------------

    private void Load()
    {
        string path = FilePath!;
        var outcome = FileProbe.TryRead(path, MaxFileBytes, out var bytes, out var why);
        switch (outcome)
        {
            case FileProbe.Outcome.Missing:
                return;
            case FileProbe.Outcome.Refused:
                _fileRefused = true;
                Log.ForPlayer(LogLevel.Warning, $"Prefs: '{path}' cannot be read ({why}); running on default settings in memory and leaving the file as it is.");
                return;
            case FileProbe.Outcome.TooLarge:
                SetAside(path, move: true, why!, 0);
                return;
        }

        // A byte-order mark in front is allowed.
        var json = bytes.AsMemory();
        if (json.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..];

        var lost = new List<string>();
        var kept = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(json);
            ReadRoot(doc.RootElement, lost, kept);
        }
        catch (JsonException e)
        {
            ClearAll();
            SetAside(path, move: true, $"not valid JSON ({e.Message})", 0);
            return;
        }

        if (kept.Count > 0)
            Log.Warning($"Prefs: '{path}': {string.Join("; ", kept)}. These read as absent and stay in the file as they are.");
        if (lost.Count == 0) return;

        // Keep the readable part in place (rewritten on the next tick) and the original aside.
        int entries = _ints.Count + _floats.Count + _strings.Count;
        if (SetAside(path, move: false, string.Join("; ", lost), entries)) MarkDirty();
    }

    private void ClearAll()
    {
        _ints.Clear();
        _floats.Clear();
        _strings.Clear();
        _kept.Clear();
        _foreign.Clear();
    }

    /// <summary>
    /// Keeps a copy of a damaged file as prefs.json.bad, shifting older copies along. When no copy
    /// can be made the file is left alone for this run and the store keeps to memory.
    /// </summary>
    private bool SetAside(string path, bool move, string problem, int entries)
    {
        string badPath = path + BadSuffix;
        try
        {
            RotateCopies(badPath);
            if (move) File.Move(path, badPath);
            else File.Copy(path, badPath);
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            _fileRefused = true;
            if (move) ClearAll();
            Log.ForPlayer(LogLevel.Warning, $"Prefs: '{path}' is damaged: {problem}. No copy could be kept ({e.Message}), so the file is left as it is and settings stay in memory for this run.");
            return false;
        }
        string kept = move ? "the original was moved and is" : "a copy of the original is";
        Log.ForPlayer(LogLevel.Warning, $"Prefs: '{path}' is damaged: {problem}. Kept {entries} readable entries, {kept} at '{badPath}'.");
        return true;
    }

    // prefs.json.bad → .bad.1 → .bad.2 …; the oldest beyond the last one goes.
    private static void RotateCopies(string badPath)
    {
        string Name(int i) => i == 0 ? badPath : badPath + "." + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (File.Exists(Name(BadCopies - 1))) File.Delete(Name(BadCopies - 1));
        for (int i = BadCopies - 2; i >= 0; i--)
            if (File.Exists(Name(i))) File.Move(Name(i), Name(i + 1));
    }

    private void ReadRoot(JsonElement root, List<string> lost, List<string> kept)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            lost.Add($"the top level is {root.ValueKind}, not an object");
            return;
        }

        foreach (var section in root.EnumerateObject())
        {
            if (!TryName(section, out var name))
            {
                lost.Add("a member name that is not valid text");
                continue;
            }
            switch (name)
            {
                case IntsSection:
                    ReadSection(name, section.Value, lost, kept, _ints, TryReadInt);
                    break;
                case FloatsSection:
                    ReadSection(name, section.Value, lost, kept, _floats, TryReadFloat);
                    break;
                case StringsSection:
                    ReadSection(name, section.Value, lost, kept, _strings, TryReadString);
                    break;
                default:
                    // Not ours: written back as it is.
                    _foreign.RemoveAll(f => f.Name == name);
                    _foreign.Add((name, JsonMarshal.GetRawUtf8Value(section.Value).ToArray()));
                    break;
            }
        }
    }

    private static bool TryName(JsonProperty p, out string name)
    {
        try
        {
            name = p.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            name = "";
            return false;
        }
    }

    private delegate bool EntryReader<T>(JsonElement value, out T result, out bool undecodable);

    private void ReadSection<T>(string sectionName, JsonElement section, List<string> lost, List<string> kept, Dictionary<string, T> target, EntryReader<T> read)
    {
        if (section.ValueKind != JsonValueKind.Object)
        {
            lost.Add($"section \"{sectionName}\" is {section.ValueKind}, not an object");
            return;
        }

        foreach (var entry in section.EnumerateObject())
        {
            if (!TryName(entry, out var key))
            {
                lost.Add($"\"{sectionName}\" has a key that is not valid text");
                continue;
            }
            if (!read(entry.Value, out var value, out var undecodable))
            {
                if (undecodable)
                {
                    lost.Add($"\"{sectionName}\".\"{key}\" holds text that is not valid UTF-16/UTF-8");
                    continue;
                }
                kept.Add($"\"{sectionName}\".\"{key}\" holds {entry.Value.ValueKind}, not a valid {typeof(T).Name}");
                Keep(sectionName, key, entry.Value);
                continue;
            }
            bool inOtherSection = !target.ContainsKey(key)
                && (_ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key));
            if (inOtherSection)
            {
                kept.Add($"\"{key}\" appears in more than one section; the first one is used");
                Keep(sectionName, key, entry.Value);
                continue;
            }
            target[key] = value;
        }
    }

    private void Keep(string section, string key, JsonElement value)
    {
        if (!_kept.TryGetValue(section, out var entries)) _kept[section] = entries = new(StringComparer.Ordinal);
        entries[key] = JsonMarshal.GetRawUtf8Value(value).ToArray();
    }

    private static bool TryReadInt(JsonElement value, out int result, out bool undecodable)
    {
        result = 0;
        undecodable = false;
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

    private static bool TryReadFloat(JsonElement value, out float result, out bool undecodable)
    {
        result = 0f;
        undecodable = false;
        return value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out result) && float.IsFinite(result);
    }

    private static bool TryReadString(JsonElement value, out string result, out bool undecodable)
    {
        result = "";
        undecodable = false;
        if (value.ValueKind != JsonValueKind.String) return false;
        try
        {
            result = value.GetString()!;
            return true;
        }
        catch (InvalidOperationException)
        {
            // A raw invalid UTF-8 byte, or the escape of a lone surrogate.
            undecodable = true;
            return false;
        }
    }
}
