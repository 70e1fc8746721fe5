using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Platform;
using Vimbledrop.Engine.Storage;
using Vimbledrop.Protocol;

namespace Vimbledrop.Online;

/// <summary>
/// The ranking service: the score ranking (best scores) and the archive ranking (level-11 merges).
/// Every request carries "device_id" and "name" (in that order) and goes through
/// <see cref="NetworkHelper.POST_HTTP"/> to <see cref="Define.ServerUrl"/> plus its path. Replies are
/// read here; a reply that cannot be read whole changes nothing.
/// </summary>
public static class RankingService
{
    public const string PATH_SET_RANK = WireFormat.SetRank;
    public const string PATH_GET_RANK = WireFormat.GetRank;
    public const string PATH_GET_ARCHIVE = WireFormat.GetArchive;
    public const string PATH_ADD_ARCHIVE = WireFormat.AddArchive;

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
    public static bool TryReadRanking(string? reply, out List<GameData.RankObject> rows, out GameData.RankObject mine)
    {
        rows = new List<GameData.RankObject>();
        mine = default;
        var json = JsonObject.Parse(reply);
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
