using System.Text;
using System.Text.Json;
using Vimbledrop.Engine.Core;

namespace Vimbledrop.Engine.Platform;

/// <summary>
/// The local analytics and attribution sink: one JSON line per event,
/// <c>{"t":UTC time,"service":…,"name":…,"params":{…}}</c>, parameters in the order sent.
/// Fire-and-forget: a failed write is logged once and changes nothing else.
/// </summary>
public static class EventLog
{
    // One host's values.
    private sealed class State
    {
        public string? FilePath;
        public readonly List<(string service, string name, IReadOnlyList<KeyValuePair<string, object?>> parameters)> Recent = new();
        public int Count;
        public bool Warned;
    }

    private static readonly HostLocal<State> Host = new(() => new State());

    private static ref bool _warned => ref Host.Value.Warned;

    /// <summary>The file to append to (analytics.jsonl in the data folder); null keeps events in memory only.</summary>
    public static string? FilePath { get => Host.Value.FilePath; set => Host.Value.FilePath = value; }

    /// <summary>The most recent events (for tests and statistics), newest last.</summary>
    public static List<(string service, string name, IReadOnlyList<KeyValuePair<string, object?>> parameters)> Recent => Host.Value.Recent;

    public static int Count { get => Host.Value.Count; private set => Host.Value.Count = value; }

    public static void Write(string service, string name, IReadOnlyList<KeyValuePair<string, object?>>? parameters = null)
    {
        parameters ??= Array.Empty<KeyValuePair<string, object?>>();
        Count++;
        Recent.Add((service, name, parameters));
        if (Recent.Count > 500) Recent.RemoveAt(0);
        if (FilePath is null) return;
        try
        {
            using var ms = new MemoryStream();
            using (var w = new Utf8JsonWriter(ms))
            {
                w.WriteStartObject();
                w.WriteString("t", Time.Clock.GetUtcNow().UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
                w.WriteString("service", service);
                w.WriteString("name", name);
                w.WriteStartObject("params");
                foreach (var (k, v) in parameters)
                {
                    switch (v)
                    {
                        case null: w.WriteNull(k); break;
                        case double d: w.WriteNumber(k, d); break;
                        case float fl: w.WriteNumber(k, fl); break;
                        case int i: w.WriteNumber(k, i); break;
                        case long l: w.WriteNumber(k, l); break;
                        case bool b: w.WriteBoolean(k, b); break;
                        default: w.WriteString(k, v.ToString()); break;
                    }
                }
                w.WriteEndObject();
                w.WriteEndObject();
            }
            ms.WriteByte((byte)'\n');
            Storage.AppendFile.Append(FilePath, ms.GetBuffer().AsSpan(0, (int)ms.Length));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            // ArgumentException: a value that is not valid text (a lone surrogate) cannot be written as JSON.
            if (!_warned) Log.Warning($"Events cannot be written to {FilePath}: {e.Message}");
            _warned = true;
        }
    }

    /// <summary>No events kept, no file.</summary>
    public static void Reset()
    {
        FilePath = null;
        Recent.Clear();
        Count = 0;
        _warned = false;
    }
}
