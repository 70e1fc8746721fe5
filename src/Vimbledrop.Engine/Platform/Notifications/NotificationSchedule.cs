using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vimbledrop.Engine.Core;
using AtomicFile = Vimbledrop.Engine.Storage.AtomicFile;
using FileProbe = Vimbledrop.Engine.Storage.FileProbe;

namespace Vimbledrop.Engine.Platform.Notifications;

/// <summary>
/// The schedule file (notifications.json in the data folder): the registered channels and the
/// notifications still to show, written atomically (a temporary file, then a rename). A damaged or
/// missing file reads as an empty schedule.
/// </summary>
public sealed class NotificationSchedule
{
    public const string FileName = "notifications.json";

    private static readonly JsonSerializerOptions WriteOptions = new()
    {
        WriteIndented = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public List<NotificationChannel> Channels { get; } = new();
    public List<ScheduledNotification> Pending { get; } = new();
    public int NextId { get; set; } = 1;

    /// <summary>Suffix of the copy a damaged schedule is set aside as.</summary>
    public const string BadSuffix = ".bad";

    /// <summary>
    /// The schedule in <paramref name="path"/>. Something that is not a regular file of at most
    /// <see cref="FileProbe.SmallFileBytes"/> reads as an empty schedule (and is replaced by the next
    /// write); a file that is not a schedule (not JSON, or text that is not valid UTF-16) is set
    /// aside as NAME.bad, so the schedule is made again from scratch instead of failing every time.
    /// </summary>
    public static NotificationSchedule Load(string path)
    {
        var s = new NotificationSchedule();
        if (FileProbe.TryReadText(path, FileProbe.SmallFileBytes, out var text, out var why) != FileProbe.Outcome.Read)
        {
            if (why is not null) Log.Warning($"Notifications: '{path}' cannot be read ({why}); the schedule starts empty");
            return s;
        }
        try
        {
            if (JsonNode.Parse(text) is not JsonObject root) throw new JsonException("the top level is not an object");
            if (root["next_id"] is JsonValue next && next.TryGetValue(out int n) && n > 0) s.NextId = n;
            if (root["channels"] is JsonArray channels)
                foreach (var c in channels.OfType<JsonObject>())
                    if (Str(c, "id") is { Length: > 0 } id)
                        s.Channels.Add(new NotificationChannel(id, Str(c, "name") ?? id, Str(c, "description") ?? "",
                            c["importance"] is JsonValue iv && iv.TryGetValue(out int imp) ? imp : 0));
            if (root["pending"] is JsonArray pending)
                foreach (var p in pending.OfType<JsonObject>())
                {
                    if (!DateTimeOffset.TryParse(Str(p, "fire_time"), CultureInfo.InvariantCulture, DateTimeStyles.None, out var fire)) continue;
                    s.Pending.Add(new ScheduledNotification
                    {
                        Id = p["id"] is JsonValue idv && idv.TryGetValue(out int id) ? id : s.NextId++,
                        ChannelId = Str(p, "channel") ?? "",
                        Title = Str(p, "title") ?? "",
                        Text = Str(p, "text") ?? "",
                        SmallIcon = Str(p, "small_icon") ?? "",
                        ImagePath = Str(p, "image_path") ?? "",
                        FireTime = fire,
                        ClaimedAt = DateTimeOffset.TryParse(Str(p, "claimed_at"), CultureInfo.InvariantCulture, DateTimeStyles.None, out var claimed)
                            ? claimed : null,
                    });
                }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            // InvalidOperationException: a string holding a lone surrogate cannot be read as text.
            SetAside(path, e.Message);
            return new NotificationSchedule();
        }
        return s;
    }

    private static void SetAside(string path, string problem)
    {
        try
        {
            File.Move(path, path + BadSuffix, overwrite: true);
            Log.ForPlayer(LogLevel.Warning, $"Notifications: '{path}' is damaged ({problem}); it is kept as '{path + BadSuffix}' and the schedule is made again");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.ForPlayer(LogLevel.Warning, $"Notifications: '{path}' is damaged ({problem}) and cannot be set aside ({e.Message}); the schedule starts empty");
        }
    }

    /// <summary>
    /// Null covers a missing key, a JSON null and a non-string value alike, so each caller picks
    /// its own fallback.
    /// </summary>
    private static string? Str(JsonObject o, string key) =>
        o[key] is JsonValue v && v.TryGetValue(out string? text) ? text : null;

    /// <summary>
    /// Keeps the offset but drops fractions of a second: 09:30:15.8 at +02:00 ends in
    /// 09:30:15+02:00.
    /// </summary>
    private static string Time(DateTimeOffset t) => t.ToString("yyyy-MM-ddTHH:mm:sszzz", CultureInfo.InvariantCulture);

    /// <summary>Writes the schedule; false (the old file kept) when the disk refuses.</summary>
    public bool Save(string path)
    {
        var root = new JsonObject
        {
            ["next_id"] = NextId,
            ["channels"] = new JsonArray(Channels.Select(c => (JsonNode)new JsonObject
            {
                ["id"] = c.Id,
                ["name"] = c.Name,
                ["description"] = c.Description,
                ["importance"] = c.Importance,
            }).ToArray()),
            ["pending"] = new JsonArray(Pending.OrderBy(p => p.FireTime).Select(p =>
            {
                var o = new JsonObject
                {
                    ["id"] = p.Id,
                    ["channel"] = p.ChannelId,
                    ["title"] = p.Title,
                    ["text"] = p.Text,
                    ["small_icon"] = p.SmallIcon,
                    ["image_path"] = p.ImagePath,
                    ["fire_time"] = Time(p.FireTime),
                };
                if (p.ClaimedAt is { } claimed) o["claimed_at"] = Time(claimed);
                return (JsonNode)o;
            }).ToArray()),
        };
        try
        {
            AtomicFile.Write(path, System.Text.Encoding.UTF8.GetBytes(root.ToJsonString(WriteOptions)));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            return false;
        }
    }
}
