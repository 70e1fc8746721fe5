using System.Text;
using Vimbledrop.App;
using Vimbledrop.Data;
using Vimbledrop.Engine.Net;
using Vimbledrop.Engine.Platform;
using Vimbledrop.Engine.Storage;
using Vimbledrop.UI;

namespace Vimbledrop.Tests.Support;

/// <summary>The real play field talking to a ranking server on loopback, with helpers for its two popups.</summary>
internal sealed class RankingWorld : IDisposable
{
    public LoopbackServer Server { get; } = new();
    public GameWorld World { get; }

    public RankingWorld(Action<PrefsStore>? prepare = null, string? playerName = "Mina", Func<GameOptions, GameOptions>? options = null,
        int width = 540, int height = 960)
    {
        World = new GameWorld(ads: "off", options: options, width: width, height: height, prepare: p =>
        {
            if (playerName is not null) p.SetString(GameServices.PlayerNameKey, playerName);
            prepare?.Invoke(p);
        });
        Define.ServerUrl = Server.BaseUrl;
        Network.ForceOffline = false;
        Network.ProbeOverride = () => true;
    }

    public GameData Data => World.Data;

    /// <summary>A getRank or getArchive reply: the rows' names as JSON string bodies (escapes allowed), scores, and the player's own row.</summary>
    public static string Reply((string name, long score)[] top, int myRank, string myName, long myScore, int status = 0)
    {
        var sb = new StringBuilder();
        sb.Append("{\"result\":{\"status\":").Append(status).Append("},\"data\":{\"top_users\":[");
        for (int i = 0; i < top.Length; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append("{\"name\":\"").Append(top[i].name).Append("\",\"score\":").Append(top[i].score).Append('}');
        }
        sb.Append("],\"my_data\":{\"rank\":").Append(myRank).Append(",\"name\":\"").Append(myName).Append("\",\"score\":").Append(myScore).Append("}}}");
        return sb.ToString();
    }

    /// <summary>A getDaily reply: as <see cref="Reply"/>, the own row with its replay's standing ("verified", "pending", "rejected"; none when null).</summary>
    public static string DailyReply((string name, long score)[] top, int myRank, string myName, long myScore, string? check, int status = 0)
    {
        var reply = Reply(top, myRank, myName, myScore, status);
        return check is null ? reply : reply[..^3] + ",\"replay\":\"" + check + "\"}}}";
    }

    public static (string, long)[] Players(int n) => Enumerable.Range(0, n).Select(i => ($"P{i}", (long)(100000 - i))).ToArray();

    public void SetRank(string body) => Server.SetReply("/ZembraRank/getRank", 200, body);
    public void SetArchive(string body) => Server.SetReply("/ZembraRank/getArchive", 200, body);
    public void SetDaily(string body) => Server.SetReply("/ZembraRank/getDaily", 200, body);

    public int Count(string path) => Server.Requests.Count(r => r.Path.EndsWith(path, StringComparison.Ordinal));

    /// <summary>Runs frames (and lets real time pass for the replies) until the condition holds.</summary>
    public bool Pump(Func<bool> condition) => WaitFor.Until(condition, () => World.Frames(1));

    /// <summary>
    /// Runs frames until the server has had <paramref name="requests"/> requests and the game has
    /// been handed every reply, then the frames in which the reply handlers run (a reply reaches
    /// its handler through the main-thread queue, a frame after it is handed over).
    /// </summary>
    public void Settle(int requests)
    {
        WaitFor.That(() => Server.Requests.Count >= requests && ReplySchedule.InFlight == 0 && ReplySchedule.HandedOver >= Server.Requests.Count,
            $"{requests} requests answered and handed over (the server got {Server.Requests.Count}, the game {ReplySchedule.HandedOver})",
            () => World.Frames(1));
        World.Frames(2);
    }

    public PopupRanking OpenRanking() => World.OpenPopup<PopupRanking>(World.Gm.OnClickRank);

    public PopupArchive OpenArchive() => World.OpenPopup<PopupArchive>(World.Gm.OnClickArchive);

    public void CloseAll()
    {
        foreach (var p in TXPopup.listPopup.ToArray()) p.Close();
        World.Frames(30);
    }

    /// <summary>Rank, name and value texts of the rows now in view.</summary>
    public static List<(string rank, string name, string value)> Rows(CustomListAdapter list) =>
        list.GetVisibleList().Select(g => g.GetComponent<RankScript>()!).Select(r =>
            (r.m_txtRank.text, r.m_txtName.text, r.m_areaArchive.activeSelf ? r.m_txtArchive.text : r.m_txtScore.text)).ToList();

    public void Dispose()
    {
        // The world leaves global state fresh.
        World.Dispose();
        Server.Dispose();
    }
}
