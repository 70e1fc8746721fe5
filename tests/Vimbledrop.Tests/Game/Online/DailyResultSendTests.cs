using System.Text.Json;
using Vimbledrop.Data;
using Vimbledrop.Engine.Net;
using Vimbledrop.Engine.Storage;
using Vimbledrop.Game;
using Vimbledrop.Online;
using Vimbledrop.Replays;
using Vimbledrop.Tests.Support;
using Vimbledrop.UI;

namespace Vimbledrop.Tests.Game.Online;

/// <summary>The daily drop's result sending the day's best with its replay, to a ranking server on loopback.</summary>
public class DailyResultSendTests
{
    private static readonly DateTime Day = new(2027, 1, 3, 18, 30, 0);

    /// <summary>The daily drop scene on <see cref="Day"/>, its ranking server on loopback.</summary>
    private sealed class Fixture : IDisposable
    {
        public LoopbackServer Server { get; } = new();
        public GameWorld World { get; }

        public Fixture(Action<PrefsStore>? prepare = null, bool offline = false)
        {
            World = new GameWorld(start: false, ads: "off", prepare: p =>
            {
                p.SetString(Define.KEY_USER_NAME, "Mina"); // as the launch's sign-in left it
                prepare?.Invoke(p);
            }, options: o => o with { Clock = TestClock.AtLocal(Day) });
            Define.ServerUrl = Server.BaseUrl;
            Network.ForceOffline = offline;
            Network.ProbeOverride = () => true;
            World.Host.Start(Define.SCENE_DROP_GAME);
            World.Frames(1);
        }

        /// <summary>A few drops, then the end and its result popup.</summary>
        public PopupDailyResult PlayToResult()
        {
            World.PlayDailyToResult(-220f, 120, 0, -150, 200, -300, 40);
            World.Frames(2);
            return TXPopup.FindPopup<PopupDailyResult>()!;
        }

        public List<LoopbackServer.Request> Sent() => Server.Requests.Where(r => r.Path.EndsWith("setDaily", StringComparison.Ordinal)).ToList();

        public void Dispose()
        {
            World.Dispose();
            Server.Dispose();
        }
    }

    [Fact]
    public void The_result_sends_the_days_best_with_the_kept_replay_and_the_next_ranking_asks_afresh()
    {
        using var f = new Fixture();
        f.Server.SetReply("/ZembraRank/setDaily", 200, "{\"result\":{\"status\":0}}");
        f.PlayToResult();
        WaitFor.That(() => f.Sent().Count == 1, "setDaily", () => f.World.Frames(1));
        var score = DailyDrop.BestOf("20270103");
        Assert.True(score > 0);
        var sent = JsonDocument.Parse(Wire.ParamsJson(f.Sent()[0])).RootElement;
        Assert.Equal(["device_id", "name", "date", "score", "replay"], sent.EnumerateObject().Select(p => p.Name));
        Assert.Equal((RankingService.DeviceId(), "Mina", "20270103", score),
            (sent.GetProperty("device_id").GetString(), sent.GetProperty("name").GetString(), sent.GetProperty("date").GetString(), sent.GetProperty("score").GetInt32()));
        var kept = new ReplayLibrary(f.World.DataDir).DailyPath("20270103");
        Assert.Equal(File.ReadAllBytes(kept), Convert.FromBase64String(sent.GetProperty("replay").GetString()!));
        // Once taken, the day's list is asked for again at the next opening.
        Assert.True(f.World.RunUntil(() => f.World.Data.RecentDailyTime == DateTime.MinValue, 2));
    }

    public static TheoryData<string> NothingSent => new() { "a best of today without its replay", "offline", "a refusal" };

    [Theory]
    [MemberData(nameof(NothingSent))]
    public void Without_a_replay_of_the_best_or_a_network_nothing_is_sent_and_a_refusal_changes_nothing(string situation)
    {
        // A best of today from an earlier version of the game: no replay reaches it.
        using var f = new Fixture(prepare: situation == "a best of today without its replay" ? p =>
        {
            p.SetString(Define.KEY_DAILY_DROP_DATE, "20270103");
            p.SetInt(Define.KEY_DAILY_DROP_BEST, 999_999);
        }
        : null, offline: situation == "offline");
        f.Server.SetReply("/ZembraRank/setDaily", 200, "{\"result\":{\"status\":1,\"reason\":\"the replay does not reach the score\"}}");
        var asked = f.World.Data.RecentDailyTime;
        var result = f.PlayToResult();
        f.World.Seconds(1);
        Assert.Equal(situation == "a refusal" ? 1 : 0, f.Sent().Count);
        Assert.Equal(asked, f.World.Data.RecentDailyTime);
        // The result says nothing of it and works as ever.
        Assert.True(TXPopup.ExistsPopup<PopupDailyResult>());
        Assert.Null(Toast.Current);
        result.OnClickReplay();
        f.World.Frames(30);
        Assert.Equal(DailyDrop.DROP_LIMIT, f.World.Gm.m_daily!.DropsLeft);
    }
}
