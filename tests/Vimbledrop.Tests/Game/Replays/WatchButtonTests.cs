/*
 * Checks that two popups offer a stored replay and hand its path to the recorder's opener. Each
 * test builds its own GameWorld and swaps the Opener for a delegate that only collects paths, so
 * the path itself can be compared; this has to happen before the watch button is clicked. The
 * daily test goes on to load that path and play the game again, which ties the button to the game
 * just finished.
 */
using Vimbledrop.App;
using Vimbledrop.Data;
using Vimbledrop.Game;
using Vimbledrop.Replays;
using Vimbledrop.Tests.Support;
using Vimbledrop.UI;

namespace Vimbledrop.Tests.Game.Replays;

public class WatchButtonTests
{
    private static ReplayRecorder Recorder(GameWorld w) => (ReplayRecorder)w.Gm.PlayLog!;

    [Fact]
    public void The_record_book_offers_the_best_game_once_one_is_kept_and_opens_it()
    {
        using var w = new GameWorld();
        var opened = new List<string>();
        Recorder(w).Opener = path => { opened.Add(path); return true; };
        var book = w.OpenPopup<PopupArchive>(w.Gm.OnClickArchive);
        Assert.False(book.m_watchBest!.activeSelf);
        // The replay is kept only after this popup closes, so the second opening must find it
        // afresh and show the button.
        book.OnClickClose();
        w.Seconds(1);

        var library = new ReplayLibrary(w.DataDir);
        library.Keep(new Replay { ClaimedScore = 1200, Steps = 60, Seed = 3 }, DateTime.Now);
        book = w.OpenPopup<PopupArchive>(w.Gm.OnClickArchive);
        Assert.True(book.m_watchBest!.activeSelf);
        book.OnClickWatchBest();
        Assert.Equal([library.BestPath], opened);
    }

    [Fact]
    public void The_daily_drop_result_opens_the_game_just_played_which_replays_to_its_score()
    {
        var day = new DateTime(2026, 12, 24, 18, 30, 0, DateTimeKind.Local);
        using var w = new GameWorld(start: false, ads: "off", options: o => o with { Clock = TestClock.AtLocal(day) });
        w.Host.Start(Define.SCENE_DROP_GAME);
        w.Frames(1);
        var opened = new List<string>();
        Recorder(w).Opener = path => { opened.Add(path); return true; };
        w.PlayDailyToResult(-220f, 120, 0, -150, 200, -300);
        w.Frames(2);
        var result = TXPopup.FindPopup<PopupDailyResult>()!;
        Assert.True(result.m_watch!.activeSelf);
        result.OnClickWatch();
        var path = Assert.Single(opened);
        var replay = ReplayLibrary.Load(path)!;
        Assert.Equal((ReplayMode.Daily, "20261224"), (replay.Mode, replay.DailyDate));
        Assert.Equal(w.Data.NowScore, replay.ClaimedScore);
        // Running the replay, rather than just reading its claimed score, shows that the stored
        // steps really lead to that score.
        var again = ReplayRunner.Play(replay);
        Assert.True(again.Matches, $"{again.Score} of {again.ClaimedScore}: {again.Problem}");
    }
}
