using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Platform;
using Vimbledrop.Engine.Storage;
using Vimbledrop.Protocol;

namespace Vimbledrop.Online;

/// <summary>
/// The ranking service: the score ranking (best scores), the archive ranking (level-11 merges) and
/// each day's daily drop list (best daily drops, sent with their replays; the replay of a listed
/// place can be fetched to be watched). Every request but getReplay carries "device_id" and "name"
/// (in that order) and goes through
/// <see cref="NetworkHelper.POST_HTTP"/> to <see cref="Define.ServerUrl"/> plus its path. Replies are
/// read here; a reply that cannot be read whole changes nothing.
/// </summary>
public static class RankingService
{
    public const string PATH_SET_RANK = WireFormat.SetRank;
    public const string PATH_GET_RANK = WireFormat.GetRank;
    public const string PATH_GET_ARCHIVE = WireFormat.GetArchive;
    public const string PATH_ADD_ARCHIVE = WireFormat.AddArchive;
    public const string PATH_SET_DAILY = WireFormat.SetDaily;
    public const string PATH_GET_DAILY = WireFormat.GetDaily;
    public const string PATH_GET_REPLAY = WireFormat.GetReplay;

    /// <summary>The largest recording the service takes with a score, and hands out.</summary>
    public const int MaxReplayBytes = 64 * 1024;

    /// <summary>The identifier sent as "device_id": the platform's, without dashes, lower-cased; computed for each request.</summary>
    public static string DeviceId() => NormalizeDeviceId(DeviceIdentity.UniqueIdentifier);

    public static string NormalizeDeviceId(string platformId) => platformId.Replace("-", "").ToLowerInvariant();

    /// <summary>"device_id" and "name": the start of every ranking request.</summary>
    public static JsonObject PlayerParams(string name) =>
        JsonObject.Create().AddField("device_id", DeviceId()).AddField("name", name);

    // The recording (Base64 of the file) of the game that reached a score, when the game kept one.
    private static readonly HostLocal<Func<int, string?>?> BestReplay = new(() => null);

    /// <summary>Where <see cref="SetRank()"/> finds the recording of the best game (the game's replays folder).</summary>
    public static void UseBestReplay(Func<int, string?> replayOf) => BestReplay.Value = replayOf;

    // The recording (Base64 of the file) of a day's best daily drop, when the game kept one that reached that score.
    private static readonly HostLocal<Func<string, int, string?>?> DailyReplay = new(() => null);

    /// <summary>Where <see cref="SetDaily"/> finds the recording of a day's best daily drop (the game's replays folder).</summary>
    public static void UseDailyReplay(Func<string, int, string?> replayOf) => DailyReplay.Value = replayOf;

    /// <summary>
    /// Submits the stored best score (not the score of the game just lost) with the name held now,
    /// which may be empty while sign-in is pending. The reply is ignored.
    /// </summary>
    public static void SetRank() => SetRank(null);

    /// <summary>As <see cref="SetRank()"/>; <paramref name="done"/> learns whether the service answered.</summary>
    public static void SetRank(Action<bool>? done)
    {
        var data = GameData.Instance;
        var p = PlayerParams(data.UserName).AddField("score", data.Highscore);
        // The recording of the game that made the best score, for the service to play again.
        if (BestReplay.Value?.Invoke(data.Highscore) is { } replay) p.AddField("replay", replay);
        NetworkHelper.POST_HTTP(Define.ServerUrl + PATH_SET_RANK, p, done is null ? null : reply => done(reply is not null));
    }

    /// <summary>
    /// Sends <paramref name="score"/>, the best daily drop of <paramref name="dateKey"/> (yyyyMMdd),
    /// with the recording of that game, which the service plays again before it lists the score.
    /// Nothing is sent without a score or without a kept recording that reached exactly it (the
    /// service takes no daily result without one); false then. <paramref name="done"/> learns
    /// whether the service took it ("result.status" 0).
    /// </summary>
    public static bool SetDaily(string dateKey, int score, Action<bool>? done = null)
    {
        if (score <= 0 || dateKey.Length == 0 || DailyReplay.Value?.Invoke(dateKey, score) is not { } replay) return false;
        var p = PlayerParams(GameData.Instance.UserName).AddField("date", dateKey).AddField("score", score).AddField("replay", replay);
        NetworkHelper.POST_HTTP(Define.ServerUrl + PATH_SET_DAILY, p, reply => done?.Invoke(IsSuccess(JsonObject.Parse(reply))));
        return true;
    }

    /// <summary>Asks for the daily drop list of <paramref name="dateKey"/> and hands the raw reply (or null) to <paramref name="onReply"/>.</summary>
    public static void RequestDaily(string dateKey, Action<string?>? onReply) =>
        NetworkHelper.POST_HTTP(Define.ServerUrl + PATH_GET_DAILY, PlayerParams(GameData.Instance.UserName).AddField("date", dateKey), onReply);

    /// <summary>Fetches the daily drop list of <paramref name="dateKey"/> into <see cref="GameData.m_globalDailyRanks"/> and the own daily row; <paramref name="done"/> tells whether the rows were replaced.</summary>
    public static void GetDaily(string dateKey, Action<bool>? done)
    {
        var data = GameData.Instance;
        RequestDaily(dateKey, reply => done?.Invoke(ApplyDailyReply(data, dateKey, reply)));
    }

    /// <summary>
    /// Asks for the recording behind place <paramref name="place"/> (1 for the first) of the daily
    /// drop list of <paramref name="dateKey"/>; <paramref name="onReplay"/> gets the file's bytes, or
    /// null when there is none (no answer, no such place, a reply without a readable "replay").
    /// </summary>
    public static void GetReplay(string dateKey, int place, Action<byte[]?> onReplay)
    {
        var p = JsonObject.Create().AddField("device_id", DeviceId()).AddField("rank", place).AddField("date", dateKey);
        NetworkHelper.POST_HTTP(Define.ServerUrl + PATH_GET_REPLAY, p, reply => onReplay(TryReadReplay(reply, out var bytes) ? bytes : null));
    }

    /// <summary>A getReplay reply: "result.status" 0 and "data" → "replay", Base64 of at most <see cref="MaxReplayBytes"/> bytes.</summary>
    public static bool TryReadReplay(string? reply, out byte[] bytes)
    {
        bytes = [];
        var json = JsonObject.Parse(reply);
        if (!IsSuccess(json) || json.GetField("data")?.GetField("replay")?.StringValue is not { Length: > 0 } text) return false;
        if (text.Length > (MaxReplayBytes + 2) / 3 * 4) return false;
        var buffer = new byte[text.Length / 4 * 3 + 3];
        if (!Convert.TryFromBase64String(text, buffer, out int written) || written == 0) return false;
        bytes = buffer[..written];
        return true;
    }

    /// <summary>Asks for the score ranking and hands the raw reply (or null) to <paramref name="onReply"/>.</summary>
    public static void RequestRank(Action<string?>? onReply) =>
        NetworkHelper.POST_HTTP(Define.ServerUrl + PATH_GET_RANK, PlayerParams(GameData.Instance.UserName), onReply);

    /// <summary>Asks for the archive ranking and hands the raw reply (or null) to <paramref name="onReply"/>.</summary>
    public static void RequestArchive(Action<string?>? onReply) =>
        NetworkHelper.POST_HTTP(Define.ServerUrl + PATH_GET_ARCHIVE, PlayerParams(GameData.Instance.UserName), onReply);

    /// <summary>Fetches the score ranking into <see cref="GameData.m_globalScoreRanks"/> and <see cref="GameData.m_myScoreRank"/>; <paramref name="done"/> tells whether the rows were replaced.</summary>
    public static void GetRank(Action<bool>? done)
    {
        var data = GameData.Instance;
        RequestRank(reply => done?.Invoke(ApplyRankReply(data, reply)));
    }

    /// <summary>Fetches the archive ranking into <see cref="GameData.m_globalArchiveRanks"/> and <see cref="GameData.m_myArchiveRank"/>.</summary>
    public static void GetArchive(Action<bool>? done)
    {
        var data = GameData.Instance;
        RequestArchive(reply => done?.Invoke(ApplyArchiveReply(data, reply)));
    }

    /// <summary>Reports one more level-11 merge; the service's count in the reply replaces the local one.</summary>
    public static void ReportArchive() => AddArchive(OnArchiveReply);

    /// <summary>The reply rule of the archive report: the service's count, when it sent one, replaces the local one.</summary>
    internal static void OnArchiveReply(string? reply)
    {
        if (TryReadMergeCount(reply, out var count)) GameData.SetArchiveCount(count);
    }

    /// <summary>Reports one more level-11 merge; the reply (the service's total) goes to <paramref name="onReply"/>.</summary>
    public static void AddArchive(Action<string?>? onReply) =>
        NetworkHelper.POST_HTTP(Define.ServerUrl + PATH_ADD_ARCHIVE, PlayerParams(GameData.Instance.UserName), onReply);

    /// <summary>
    /// Runs <paramref name="fetch"/> at once when the player is signed in or sign-in has already failed
    /// in this run; otherwise signs in first and fetches when sign-in answers.
    /// </summary>
    public static void WithPlayer(Action fetch)
    {
        var data = GameData.Instance;
        if (GameServices.IsAuthenticated || data.isAuthFailed) fetch();
        else data.CheckLogin(fetch);
    }

    public static bool ApplyRankReply(GameData data, string? reply) =>
        ApplyRanking(reply, data.m_globalScoreRanks, ref data.m_myScoreRank);

    public static bool ApplyArchiveReply(GameData data, string? reply) =>
        ApplyRanking(reply, data.m_globalArchiveRanks, ref data.m_myArchiveRank);

    /// <summary>
    /// Reads a getDaily reply into the daily rows, which from then on belong to
    /// <paramref name="dateKey"/>; an unusable reply changes nothing.
    /// </summary>
    public static bool ApplyDailyReply(GameData data, string dateKey, string? reply)
    {
        if (!TryReadDaily(reply, out var rows, out var mine, out var check)) return false;
        data.m_globalDailyRanks.Clear();
        data.m_globalDailyRanks.AddRange(rows);
        data.m_myDailyRank = mine;
        data.m_myDailyCheck = check;
        data.m_dailyRankDate = dateKey;
        return true;
    }

    /// <summary>
    /// Reads a getDaily reply: a ranking as <see cref="TryReadRanking"/> reads one, and "my_data" →
    /// "replay" ("verified", "pending" or "rejected"; anything else or none is <see cref="ScoreCheck.None"/>).
    /// </summary>
    public static bool TryReadDaily(string? reply, out List<GameData.RankObject> rows, out GameData.RankObject mine, out ScoreCheck check)
    {
        var json = JsonObject.Parse(reply);
        check = ScoreCheck.None;
        if (!TryReadRanking(json, out rows, out mine)) return false;
        check = json.GetField("data")?.GetField("my_data")?.GetField("replay")?.StringValue switch
        {
            "verified" => ScoreCheck.Verified,
            "pending" => ScoreCheck.Pending,
            "rejected" => ScoreCheck.Rejected,
            _ => ScoreCheck.None,
        };
        return true;
    }

    private static bool ApplyRanking(string? reply, List<GameData.RankObject> shown, ref GameData.RankObject myRow)
    {
        if (!TryReadRanking(reply, out var rows, out var mine)) return false;
        shown.Clear();
        shown.AddRange(rows);
        myRow = mine;
        return true;
    }

    /// <summary>
    /// Reads a getRank or getArchive reply. Succeeds only when "result" → "status" is exactly 0 and
    /// the ranking is complete: "data" → "top_users" an array of objects with a string "name" and a
    /// number "score", and "data" → "my_data" with a number "rank", a string "name" and a number
    /// "score". List rows are ranked by position from 0; the player's row keeps the service's rank.
    /// Names keep their \u escapes as received.
    /// </summary>
    public static bool TryReadRanking(string? reply, out List<GameData.RankObject> rows, out GameData.RankObject mine) =>
        TryReadRanking(JsonObject.Parse(reply), out rows, out mine);

    private static bool TryReadRanking(JsonObject json, out List<GameData.RankObject> rows, out GameData.RankObject mine)
    {
        rows = new List<GameData.RankObject>();
        mine = default;
        if (!IsSuccess(json)) return false;
        var data = json.GetField("data");
        var top = data?.GetField("top_users");
        var my = data?.GetField("my_data");
        if (top is not { IsArray: true } || my is not { IsObject: true })
        {
            Log.Warning("Ranking reply without a complete \"data\"; keeping the rows shown");
            return false;
        }
        for (int i = 0; i < top.Count; i++)
        {
            var user = top[i]!;
            if (!TryReadUser(user, out var name, out var score))
            {
                Log.Warning($"Ranking reply with an unreadable row {i}; keeping the rows shown");
                return false;
            }
            rows.Add(new GameData.RankObject(i, name, score));
        }
        if (!TryReadUser(my, out var myName, out var myScore) || !TryReadCount(my.GetField("rank"), out var rank))
        {
            Log.Warning("Ranking reply with an unreadable \"my_data\"; keeping the rows shown");
            rows.Clear();
            return false;
        }
        mine = new GameData.RankObject(rank, myName, myScore);
        return true;
    }

    /// <summary>An addArchive reply with both "result" and a number "data" of zero or more gives the service's count.</summary>
    public static bool TryReadMergeCount(string? reply, out int count)
    {
        count = 0;
        var json = JsonObject.Parse(reply);
        return json.HasField("result") && TryReadCount(json.GetField("data"), out count);
    }

    /// <summary>
    /// A count, score or rank from the service: a number from 0 to <see cref="int.MaxValue"/>, its
    /// fraction dropped. Anything outside that (1e30, −2) is no answer, as for remote values.
    /// </summary>
    public static bool TryReadCount(JsonObject? node, out int value)
    {
        value = 0;
        if (node is not { IsNumber: true } || !(node.DoubleValue >= 0 && node.DoubleValue < int.MaxValue + 1.0)) return false;
        value = TruncateToInt(node.DoubleValue);
        return true;
    }

    /// <summary>A number as read, as an int: the fraction dropped, out-of-range values held at the int limits.</summary>
    public static int TruncateToInt(double value)
    {
        if (double.IsNaN(value)) return 0;
        if (value >= int.MaxValue) return int.MaxValue;
        if (value <= int.MinValue) return int.MinValue;
        return (int)value;
    }

    private static bool IsSuccess(JsonObject json) =>
        json.GetField("result")?.GetField("status") is { IsNumber: true } status && status.NumberValue == 0f;

    private static bool TryReadUser(JsonObject user, out string name, out int score)
    {
        name = "";
        score = 0;
        if (!user.IsObject || user.GetField("name")?.StringValue is not { } n || !TryReadCount(user.GetField("score"), out score)) return false;
        name = n;
        return true;
    }
}
