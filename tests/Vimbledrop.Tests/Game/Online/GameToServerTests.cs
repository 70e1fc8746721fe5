/*
 * Sets off the play field's own events (a lost game, a merge, a sent review) and checks the
 * requests they cause on a loopback server. The fixture builds the world first and then points the
 * static server address at the loopback server, so a test must trigger its event after that. Its
 * WaitFor runs frames until a request with the wanted path has arrived and hands it back for
 * checking.
 */
using System.Diagnostics;
using System.Numerics;
using Vimbledrop.Data;
using Vimbledrop.Engine.Net;
using Vimbledrop.Engine.Storage;
using Vimbledrop.Online;
using Vimbledrop.Tests.Support;

namespace Vimbledrop.Tests.Game.Online;

/// <summary>The play field itself talking to a ranking server on loopback.</summary>
public class GameToServerTests
{
    /// <summary>A game world whose ranking server is a loopback server in the test.</summary>
    internal sealed class Fixture : IDisposable
    {
        public LoopbackServer Server { get; } = new();
        public GameWorld World { get; }

        public Fixture(Action<PrefsStore>? prepare = null)
        {
            World = new GameWorld(ads: "off", prepare: prepare);
            // These settings are static and are written after the world is built, so they replace
            // values its start may have set.
            Define.ServerUrl = Server.BaseUrl;
            Network.ForceOffline = false;
            Network.ProbeOverride = () => true;
        }

        public LoopbackServer.Request WaitFor(string path)
        {
            // Matches the end of the path, so "ZembraRank/setRank" finds "/ZembraRank/setRank"; of
            // several matches the earliest is returned.
            LoopbackServer.Request? Hit() => Server.Requests.FirstOrDefault(r => r.Path.EndsWith(path, StringComparison.Ordinal));
            Support.WaitFor.That(() => Hit() is not null, $"a request to {path}; got {string.Join(", ", Server.Requests.Select(r => r.Path))}", () => World.Frames(1));
            return Hit()!;
        }

        public void Dispose()
        {
            // The world goes first, so the game is gone before the server it talks to.
            World.Dispose();
            Server.Dispose();
        }
    }

    [Fact]
    public void The_game_over_popup_submits_the_stored_best_score()
    {
        using var f = new Fixture(p =>
        {
            p.SetInt(Define.KEY_HIGHSCORE, 5000);
            p.SetString(Define.KEY_USER_NAME, "홍길동");
        });
        // Loses with 800 against a stored best of 5000; the request must carry 5000.
        GameOverTests.LoseNow(f.World, 800);
        var request = f.WaitFor("ZembraRank/setRank");
        Assert.Equal("POST", request.Method);
        Assert.StartsWith("application/x-www-form-urlencoded", request.ContentType);
        Assert.Equal($"{{\"device_id\":\"{RankingService.DeviceId()}\",\"name\":\"홍길동\",\"score\":5000}}", Wire.ParamsJson(request));
    }

    [Fact]
    public void A_level_eleven_merge_reports_to_the_archive_and_takes_the_service_count()
    {
        using var f = new Fixture();
        f.Server.SetReply("/ZembraRank/addArchive", 200, "{\"result\":0,\"data\":42}");
        // Both level-10 pieces share one column, so they meet and merge into level 11. No user
        // name was prepared, hence the empty name in the payload.
        f.World.Spawn(10, new Vector2(0, -380));
        f.World.Spawn(10, new Vector2(0, -60));
        var request = f.WaitFor("ZembraRank/addArchive");
        Assert.Equal($"{{\"device_id\":\"{RankingService.DeviceId()}\",\"name\":\"\"}}", Wire.ParamsJson(request));
        // One local merge could not give 42, so the stored count must come from the reply.
        Assert.True(f.World.RunUntil(() => Prefs.GetInt(Define.KEY_MERGE_COUNT_ + 11) == 42, 3));
    }

    [Fact]
    public void The_review_popup_posts_the_feedback_form()
    {
        using var f = new Fixture();
        var w = f.World;
        var review = global::Vimbledrop.UI.TXPopup.Create<global::Vimbledrop.UI.PopupReview>(global::Vimbledrop.Game.PrefabPool.Instance.m_popupReview!, w.Gm.m_parentPopup)!;
        w.Frames(2);
        review.OnClickLowScore(2);
        w.Seconds(0.6f);
        review.m_txtMessage.text = "더 많은 공을 주세요";
        review.OnClickSendMail();
        var request = f.WaitFor("POST/Feedback");
        Assert.Equal("POST", request.Method);
        Assert.Equal($"{{\"game\":\"{Define.ProductName}\",\"version\":\"{Define.AppVersion}\",\"score\":2,\"body\":\"더 많은 공을 주세요\"}}", Wire.ParamsJson(request));
    }
}
