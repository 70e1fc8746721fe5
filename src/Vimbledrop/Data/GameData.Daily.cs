using System.Globalization;
using System.Text.RegularExpressions;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Storage;

namespace Vimbledrop.Data;

public sealed partial class GameData
{
    /// <summary>One finished game in the daily log: the local date "yyyy-MM-dd" and the score.</summary>
    public sealed class DailyLog
    {
        public string date = "";
        public int score;

        public DailyLog() { }
        public DailyLog(string date, int score) { this.date = date; this.score = score; }
    }

    private SList<DailyLog>? _dailyLogs;

    /// <summary>The last finished games, newest first (cached after the first read).</summary>
    public List<DailyLog> DailyLogs
    {
        get
        {
            if (_dailyLogs != null) return _dailyLogs.values;
            var text = Store.GetString(Define.KEY_DAILY_LOG, "");
            if (text == "" || text == "{}") _dailyLogs = new SList<DailyLog>(new List<DailyLog>());
            // Held to the entries the game keeps: a longer stored log (written elsewhere) is cut on reading.
            else if (ReadDailyLogs(text) is { } read)
                _dailyLogs = new SList<DailyLog>(read.Count > Define.DAILY_LOG_COUNT ? read.GetRange(0, Define.DAILY_LOG_COUNT) : read);
            else
            {
                Log.Warning("The stored daily log is unreadable; starting a new one");
                _dailyLogs = new SList<DailyLog>(new List<DailyLog>());
            }
            return _dailyLogs.values;
        }
        set
        {
            _dailyLogs ??= new SList<DailyLog>(value);
            _dailyLogs.values = value;
            Store.SetString(Define.KEY_DAILY_LOG, JsonRecord.ToJson(_dailyLogs, GameRecords.Records));
        }
    }

    /// <summary>
    /// The entries of a stored daily log, in order; damaged entries (not an object, a date that is
    /// not text, a score that is not a number) are left out, so the next write drops them. Null
    /// when the text is not a log at all.
    /// </summary>
    public static List<DailyLog>? ReadDailyLogs(string text)
    {
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != System.Text.Json.JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("values", out var values)
                || values.ValueKind != System.Text.Json.JsonValueKind.Array) return null;
            var list = new List<DailyLog>();
            int skipped = 0;
            foreach (var e in values.EnumerateArray())
            {
                if (e.ValueKind == System.Text.Json.JsonValueKind.Object
                    && e.TryGetProperty("date", out var date) && date.ValueKind == System.Text.Json.JsonValueKind.String
                    && e.TryGetProperty("score", out var score) && score.ValueKind == System.Text.Json.JsonValueKind.Number)
                    list.Add(new DailyLog(date.GetString()!, (int)Math.Clamp(Math.Truncate(score.GetDouble()), 0, int.MaxValue)));
                else skipped++;
            }
            if (skipped > 0) Log.Warning($"The stored daily log has {skipped} damaged entries; they are left out");
            return list;
        }
        catch (System.Text.Json.JsonException) { return null; }
    }

    /// <summary>The local clock of the daily log and the daily counters (tests set it).</summary>


    public void AddDailyLog(int score)
    {
        var list = DailyLogs;
        list.Insert(0, new DailyLog(GameClock.Now.ToString("yyyy-MM-dd", CultureInfo.CurrentCulture), score));
        if (list.Count > Define.DAILY_LOG_COUNT) list.RemoveAt(Define.DAILY_LOG_COUNT);
        DailyLogs = list;
    }

    /// <summary>Shares counted today; zeroed lazily on the first read of a new local day.</summary>
    public int InviteCount
    {
        get
        {
            if (IsInviteReset) { InviteCount = 0; IsInviteReset = false; }
            return Store.GetInt(Define.KEY_INVITE_COUNT, 0);
        }
        set => Store.SetInt(Define.KEY_INVITE_COUNT, Math.Max(value, 0));
    }

    public static bool IsInviteReset
    {
        get => IsDayReset(Define.KEY_INVITE_DATE);
        set => SetDayReset(Define.KEY_INVITE_DATE, value);
    }

    /// <summary>Rewarded videos for music points counted today; zeroed lazily on a new local day.</summary>
    public int PointAdsCount
    {
        get
        {
            if (IsPointAdsReset) { PointAdsCount = 0; IsPointAdsReset = false; }
            return Store.GetInt(Define.KEY_POINT_ADS_COUNT, 0);
        }
        set => Store.SetInt(Define.KEY_POINT_ADS_COUNT, Math.Max(value, 0));
    }

    public static bool IsPointAdsReset
    {
        get => IsDayReset(Define.KEY_POINT_ADS_DATE);
        set => SetDayReset(Define.KEY_POINT_ADS_DATE, value);
    }

    private static bool IsDayReset(string key)
    {
        var today = GameClock.Now.Date.Ticks;
        var text = Prefs.GetString(key, today.ToString(CultureInfo.InvariantCulture));
        // An unreadable moment counts as reached, so the counter starts again rather than sticking.
        return !long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var stale) || today >= stale;
    }

    private static void SetDayReset(string key, bool value)
    {
        var today = GameClock.Now.Date;
        var d = value ? today : today.AddDays(1);
        Prefs.SetString(key, d.Ticks.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The level whose merge count the ranking service keeps (the archive ranking).</summary>
    public const int ARCHIVE_LEVEL = 11;

    /// <summary>
    /// Adds to the stored merge count of a level (1 to 11; other levels are ignored). A level-11 merge
    /// is also reported to the ranking service without waiting (through <see cref="ReportArchive"/>);
    /// its reply, when it carries the service's count, replaces the local level-11 count
    /// (<see cref="SetArchiveCount"/>).
    /// </summary>
    public void AddMergeCount(int level, int add)
    {
        if (level < 1 || level > 11) return;
        var key = Define.KEY_MERGE_COUNT_ + level;
        Store.SetInt(key, Store.GetInt(key, 0) + add);
        if (level == ARCHIVE_LEVEL) ReportArchive?.Invoke();
    }

    /// <summary>Reports a level-11 merge to the ranking service; the game's reset points it there (nothing is reported without it).</summary>
    public static Action? ReportArchive { get => PerHost.Value.ReportArchive; set => PerHost.Value.ReportArchive = value; }

    /// <summary>The service's count of level-11 merges replaces the local one.</summary>
    public static void SetArchiveCount(int count) => Prefs.SetInt(Define.KEY_MERGE_COUNT_ + ARCHIVE_LEVEL, count);

    /// <summary>Hands the stored merge count of a level to the callback (−1 for levels outside 1 to 11).</summary>
    public void GetMergeCount(int level, Action<int>? callback)
    {
        if (callback is null) return;
        callback(level < 1 || level > 11 ? -1 : Store.GetInt(Define.KEY_MERGE_COUNT_ + level, 0));
    }

    /// <summary>Turns backslash-u escapes (as player names arrive from the ranking service) into characters.</summary>
    public static string DecodeEncodedNonAsciiCharacters(string value) => TXMisc.DecodeEncodedNonAsciiCharacters(value);
}
