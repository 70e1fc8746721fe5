using System.Text.Json;
using Vimbledrop.App;
using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Platform;
using Vimbledrop.Game;
using Vimbledrop.Online;
using Vimbledrop.Protocol;
using Vimbledrop.Replays;
using Vimbledrop.Server;
using Vimbledrop.Tests.Support;
using Vimbledrop.UI;
using static Vimbledrop.Tests.Support.RankingWorld;

namespace Vimbledrop.Tests.Game.Online;

/// <summary>
/// The daily drop online from end to end: the game plays today's drop against our service (which
/// plays every replay again with the game's checker), the daily tab lists the verified result, and
/// a row's game is fetched and plays to the listed score.
/// </summary>
public class DailyDropOnlineTests
{
    [SkippableTheory]
    [MemberData(nameof(ServiceWorld.Engines), MemberType = typeof(ServiceWorld))]
    public void A_daily_drop_played_to_its_result_is_verified_listed_in_the_daily_tab_and_its_game_plays_again(string engine)
    {
        using var service = new ServiceWorld(engine, new ServiceOptions
        {
            DevicePerSecond = 0,
            AddressPerSecond = 0,
            NewPlayersPerHour = 0,
            TopListReuse = TimeSpan.Zero,
            VerifiedOnly = true,
            ReplayChecker = new GameReplayChecker(),
            VerifyWorkers = 1,
        });
        // Today as the service sees it: a daily drop of another day is refused.
        var clock = TestClock.AtLocal(DateTime.Now);
        var today = DailyDrop.DateKeyOf(clock.GetLocalNow().DateTime);
        using var w = new GameWorld(start: false, ads: "off", prepare: p =>
            {
                p.SetString(GameServices.PlayerNameKey, "Mina");
                p.SetString(Define.KEY_USER_NAME, "Mina"); // as the launch's sign-in leaves it
            },
            options: o => o with { Clock = clock, Network = GameNetwork.Service, Server = service.BaseUrl });
        w.Host.Start(Define.SCENE_DROP_GAME);
        w.Frames(1);
        w.PlayDailyToResult(-220f, 120, 0, -150, 200, -300, 40, 310);
        var score = DailyDrop.BestOf(today);
        Assert.True(score > 0);

        // The service has it, and once it has played the game again, lists it.
        JsonElement Mine()
        {
            var (status, body) = service.Post(WireFormat.GetDaily, $"{{\"device_id\":\"{RankingService.DeviceId()}\",\"name\":\"Mina\",\"date\":\"{today}\"}}");
            return status == 200 ? JsonDocument.Parse(body).RootElement.GetProperty("data").GetProperty("my_data").Clone() : default;
        }
        WaitFor.That(() => Mine() is { ValueKind: JsonValueKind.Object } my && my.TryGetProperty("replay", out var r) && r.GetString() == "verified",
            "the daily drop was verified", () => w.Frames(1), TimeSpan.FromMinutes(2));

        // The play field's ranking popup: the daily tab lists the verified result as the first place.
        SceneManager.LoadScene(Define.SCENE_GAME);
        w.Frames(3);
        w.Data.RecentDailyTime = DateTime.MinValue;
        var popup = w.OpenPopup<PopupRanking>(w.Gm.OnClickRank);
        popup.OnClickTabDaily();
        Assert.True(WaitFor.Until(() => Rows(popup.m_dailyList).Count == 1, () => w.Frames(1)), "the daily tab lists nothing");
        Assert.Equal(("1", "Mina", score.ToString(System.Globalization.CultureInfo.InvariantCulture)), Rows(popup.m_dailyList)[0]);
        Assert.Equal("1", popup.m_txtMyDailyRank!.text);
        Assert.False(popup.m_txtMyDailyMark!.gameObject.activeInHierarchy);

        // Its watch button fetches the game, kept as a new file, that plays to the listed score.
        var opened = new List<string>();
        ((ReplayRecorder)w.Gm.PlayLog!).Opener = path => { opened.Add(path); return true; };
        popup.OnClickWatchDaily(0);
        Assert.True(WaitFor.Until(() => opened.Count == 1, () => w.Frames(1)), "the row's game was not opened");
        var watched = ReplayLibrary.Load(opened[0])!;
        Assert.Equal((ReplayMode.Daily, today, score), (watched.Mode, watched.DailyDate, watched.ClaimedScore));
        var again = ReplayRunner.Play(watched);
        Assert.True(again.Matches, $"{again.Score} of {again.ClaimedScore}: {again.Problem}");
        Assert.Equal(score, again.Score);
    }
}
