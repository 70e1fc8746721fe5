/*
 * Plays the daily drop scene on the headless backend with the clock fixed to a chosen local date.
 * DropGame builds and starts the world, Daily fetches its daily state, and Play drops balls at
 * fixed columns so that two games can be compared move for move. The tests cover the date deciding
 * the balls, the drop limit and the other ways a day ends, the best score stored with its date,
 * and the popups around them. Several also check that the normal game's stored values stay as they
 * were.
 */
using System.Numerics;
using Vimbledrop.App;
using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Input;
using Vimbledrop.Engine.Storage;
using Vimbledrop.Engine.UI;
using Vimbledrop.Game;
using Vimbledrop.Services;
using Vimbledrop.Tests.Support;
using Vimbledrop.UI;

namespace Vimbledrop.Tests.Game;

public class DailyDropTests
{
    /// <summary>
    /// Early evening leaves room to move within the date: ten hours earlier is 08:30 on the same
    /// day, and one day later is the 25th.
    /// </summary>
    private static readonly DateTime Day = new(2026, 12, 24, 18, 30, 0, DateTimeKind.Local);
    private static readonly float[] Columns = [-220, 120, 0, -150, 200, -300, 310, -40, 60, -180];

    /// <summary>The "DropGame" scene on the headless backend on the local date of <paramref name="day"/>.</summary>
    private static GameWorld DropGame(DateTime day, int seed = 1, Action<PrefsStore>? prepare = null, string? ads = "off")
    {
        // The world is created without starting it, so the drop scene is the first to run and
        // already finds the fixed clock and the prepared prefs.
        var w = new GameWorld(seed: seed, start: false, prepare: prepare, ads: ads, options: o => o with { Clock = TestClock.AtLocal(day) });
        w.Host.Start(Define.SCENE_DROP_GAME);
        w.Frames(1);
        return w;
    }

    /// <summary>
    /// Throws when the scene came up without a daily state, so a normal game cannot pass for a
    /// daily one.
    /// </summary>
    private static DailyDrop Daily(GameWorld w) => w.Gm.m_daily ?? throw new InvalidOperationException("not the daily drop");

    /// <summary>Drops <paramref name="n"/> balls across the box; returns the level of each preview as it appeared.</summary>
    private static List<int> Play(GameWorld w, int n)
    {
        var previews = new List<int>();
        for (int i = 0; i < n && !Daily(w).IsOver; i++)
        {
            // The columns repeat every ten drops, shifted right by 7 each round. Drop 23 uses
            // column 3 and two full rounds: -150 + 14 = -136.
            w.DropAt(Columns[i % Columns.Length] + i / Columns.Length * 7);
            // The next preview is read only once the game has left the waiting state, or after 2
            // seconds at most; read earlier, it could still be the old one. The list is shorter
            // than n if the day ends first.
            w.RunUntil(() => w.Gm.m_gameState != GameState.WaitForDrop, 2);
            previews.Add(w.Gm.m_nxtObject!.m_level);
            w.Seconds(0.4f);
        }
        return previews;
    }

    [Fact]
    public void Two_games_on_one_date_with_the_same_drops_get_the_same_balls_and_score_whatever_the_seed_of_the_run()
    {
        (List<int> previews, int score) Run(DateTime day, int seed)
        {
            using var w = DropGame(day, seed);
            var previews = Play(w, 30);
            w.Seconds(3);
            return (previews, w.Data.NowScore);
        }
        var first = Run(Day, seed: 1);
        // Same date, but another hour and another run seed, so equal balls can only come from the
        // date.
        var second = Run(Day.AddHours(-10), seed: 77);
        Assert.Equal(first.previews, second.previews);
        Assert.Equal(first.score, second.score);
        // Guards against two games that agree only because nothing merged or scored.
        Assert.True(first.score > 0);
        // The run seed is that of the first game, so the date is the one thing that differs.
        var tomorrow = Run(Day.AddDays(1), seed: 1);
        Assert.NotEqual(first.previews, tomorrow.previews);
    }

    [Fact]
    public void Fifty_drops_end_the_day_with_the_result_and_leave_the_normal_game_alone()
    {
        // A saved normal game, a high score and a turn count are planted first; at the end they
        // must read back exactly as written here.
        const string saved = """{"score":321,"curLv":2,"nxtLv":1,"maxLv":4,"hammerUsed":0,"lv":[],"pos":[],"vel":[]}""";
        using var w = DropGame(Day, prepare: s =>
        {
            s.SetString(Define.KEY_SAVED_DATA, saved);
            s.SetInt(Define.KEY_HIGHSCORE, 100000);
            s.SetInt(Define.KEY_TURN_COUNT, 77);
        });
        var daily = Daily(w);
        Assert.Equal(DailyDrop.DROP_LIMIT, daily.DropsLeft);
        // The planted high score is 100000, yet the field shows 0: it displays the day's own best.
        Assert.Equal("0", w.Gm.m_topScoreGame.text);
        Play(w, DailyDrop.DROP_LIMIT);
        Assert.Equal(0, daily.DropsLeft);
        // Nothing waits on the drop line and the preview has gone: no ball is promised that cannot drop.
        Assert.Empty(w.Gm.m_dropLine.gameObject.GetComponentsInChildren<ObjectScript>());
        // The preview object still exists after the last drop and is hidden by a scale of zero.
        Assert.Equal(Vector3.Zero, w.Gm.m_nxtObject!.transform.localScale);

        // No 51st drop, and the result comes once the balls have settled.
        w.DropAt(0);
        Assert.Equal(DailyDrop.DROP_LIMIT, w.Gm.DropCount);
        Assert.True(w.RunUntil(() => TXPopup.ExistsPopup<PopupDailyResult>(), DailyDrop.SETTLE_SECONDS + 2));
        Assert.Equal(DailyEnd.DropsUsed, daily.End);
        var score = w.Data.NowScore;
        Assert.True(score > 0);
        Assert.Equal((score, "20261224"), (Prefs.GetInt(Define.KEY_DAILY_DROP_BEST), Prefs.GetString(Define.KEY_DAILY_DROP_DATE)));

        Assert.Equal(100000, Prefs.GetInt(Define.KEY_HIGHSCORE));
        Assert.Equal(77, Prefs.GetInt(Define.KEY_TURN_COUNT));
        Assert.Equal(saved, Prefs.GetString(Define.KEY_SAVED_DATA));
        Assert.Equal(0, w.Gm.SaveCount);
        // No merge counter for levels 1 to 12 may even exist, since the daily drop must not feed
        // the normal game's totals.
        Assert.DoesNotContain(Enumerable.Range(1, 12), lv => Prefs.HasKey(Define.KEY_MERGE_COUNT_ + lv));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_days_ribbon_stays_clear_of_the_box_in_tall_and_wide_windows(int width, int height)
    {
        // Built by hand because DropGame takes no window size; the clock and scene are the same as
        // there.
        using var w = new GameWorld(width: width, height: height, start: false, ads: "off", options: o => o with { Clock = TestClock.AtLocal(Day) });
        w.Host.Start(Define.SCENE_DROP_GAME);
        w.Frames(2);
        ScreenRect RectOf(string name) => UiDump.WindowRect(GameObject.Find(name)!.transform) ?? throw new InvalidOperationException(name);
        var ribbon = RectOf("DailyRibbon");
        Assert.True(new ScreenRect(0, 0, width, height).Contains(ribbon, 1), $"ribbon {ribbon} outside the window");
        foreach (var part in new[] { "FrameLeft", "FrameRight", "FrameFloor" })
            Assert.False(ribbon.Intersects(RectOf(part)), $"ribbon {ribbon} over {part} {RectOf(part)}");
    }

    [Fact]
    public void A_ball_resting_above_the_line_ends_the_daily_drop_without_a_revive_offer()
    {
        using var w = DropGame(Day, ads: "on");
        // A rewarded video must be ready first; otherwise a missing revive offer could simply mean
        // there was no ad to show.
        Assert.True(w.RunUntil(() => AdsManager.Instance.IsRewardVideoLoaded(), 10));
        w.DropAt(0);
        float width = Vimbledrop.Game.ObjectScript.LevelWidths[0];
        // Half the width plus 5 puts the ball's lower edge 5 units above the line, so the whole
        // ball is over it.
        var ball = w.Spawn(1, new Vector2(-200, w.Gm.m_topLine.anchoredPosition.Y + width / 2 + 5));
        for (int i = 0; i < 60 && w.Gm.m_gameState is not GameState.WaitForRevive; i++)
        {
            // Gravity and speed are cleared before each frame, so the ball hangs in place until
            // the game reacts or 60 frames have passed.
            ball.m_rigidbody.gravityScale = 0;
            ball.m_rigidbody.velocity = Vector2.Zero;
            w.Frames(1);
        }
        Assert.True(w.RunUntil(() => TXPopup.GetPopupCount() > 0, 5));
        Assert.IsType<PopupDailyResult>(Assert.Single(TXPopup.listPopup));
        Assert.Equal(DailyEnd.Topped, Daily(w).End);
        // Three more seconds leave time for a late revive offer, which would show up as a second
        // popup.
        w.Seconds(3);
        Assert.Single(TXPopup.listPopup);
        Assert.Equal(0, w.Gm.Revives);
    }

    /// <summary>
    /// A best counts only with today's date beside it: yesterday's 900 and an undated 900 both show
    /// as 0, and so does a negative value stored today.
    /// </summary>
    public static TheoryData<string, int, int> StoredBests => new()
    {
        // The stored date and best; the best the field shows on the date of the test.
        { "20261224", 900, 900 },
        { "20261223", 900, 0 },
        { "", 900, 0 },
        { "20261224", -5, 0 },
    };

    [Theory]
    [MemberData(nameof(StoredBests))]
    public void The_days_best_belongs_to_its_date(string date, int best, int shown)
    {
        using var w = DropGame(Day, prepare: s =>
        {
            s.SetString(Define.KEY_DAILY_DROP_DATE, date);
            s.SetInt(Define.KEY_DAILY_DROP_BEST, best);
        });
        Assert.Equal(shown.ToString(Define.numFormat), w.Gm.m_topScoreGame.text);
        w.DropAt(100);
        w.Seconds(1);
        var score = w.Data.NowScore;
        Assert.True(score > 0);
        // The outcome depends on what one drop scores. Against a shown 0 any positive score wins
        // and is stored with today's date; against 900 a score up to 900 must leave both prefs
        // untouched.
        if (score > shown)
        {
            Assert.Equal((score, "20261224"), (Prefs.GetInt(Define.KEY_DAILY_DROP_BEST), Prefs.GetString(Define.KEY_DAILY_DROP_DATE)));
            Assert.Equal(score.ToString(Define.numFormat), w.Gm.m_topScoreGame.text);
        }
        else Assert.Equal((best, date), (Prefs.GetInt(Define.KEY_DAILY_DROP_BEST), Prefs.GetString(Define.KEY_DAILY_DROP_DATE)));
    }

    [Theory]
    [InlineData("en", "Dec 24")]
    [InlineData("ko", "12월 24일")]
    public void The_ribbon_names_the_day_in_the_players_language(string language, string shown)
    {
        // The language is stored before the scene starts, so the ribbon's first text is already in
        // it.
        using var w = DropGame(Day, prepare: s => s.SetString(Vimbledrop.Engine.Localization.Localization.PrefsKey, language));
        Assert.Equal(shown, Daily(w).m_date!.text);
        Assert.Equal("50", Daily(w).m_dropsLeft!.text);
    }

    [Fact]
    public void The_pause_replays_today_from_an_empty_box_and_quits_to_the_title()
    {
        using var w = DropGame(Day);
        var start = Play(w, 5);
        w.Host.Input.KeyPress(Key.Escape);
        w.Frames(20);
        var pause = Assert.IsType<PopupPause>(Assert.Single(TXPopup.listPopup));
        pause.OnClickReplay();
        w.Frames(30);
        Assert.Empty(w.Balls());
        Assert.Equal((DailyDrop.DROP_LIMIT, 0), (Daily(w).DropsLeft, w.Data.NowScore));
        // After a replay the same five drops must bring the same previews, so the day's sequence
        // begins again instead of continuing from the sixth ball.
        Assert.Equal(start, Play(w, 5));

        w.Host.Input.KeyPress(Key.Escape);
        w.Frames(20);
        Assert.IsType<PopupPause>(Assert.Single(TXPopup.listPopup)).OnClickExit();
        w.Frames(2);
        Assert.Equal(Define.SCENE_TITLE, SceneManager.ActiveScene.name);
    }

    [Fact]
    public void Coming_back_to_the_window_during_a_daily_drop_pauses_it()
    {
        // The normal game's stored turn count is 0; the daily drop's own turns decide.
        using var w = DropGame(Day, prepare: s => s.SetInt(Define.KEY_TURN_COUNT, 0));
        Play(w, 2);
        w.Host.Input.Focus(false);
        w.Seconds(2);
        w.Host.Input.Focus(true);
        w.Frames(20);
        Assert.IsType<PopupPause>(Assert.Single(TXPopup.listPopup));
    }

    [Fact]
    public void The_result_offers_replay_and_the_title_and_the_back_key_goes_to_the_title()
    {
        using var w = DropGame(Day);
        Play(w, 2);
        var daily = Daily(w);
        // The day is ended by hand after two drops. The caption follows the reason passed in, not
        // the number of balls actually dropped.
        daily.Finish(DailyEnd.DropsUsed);
        daily.ShowResult();
        w.Frames(20);
        var result = Assert.IsType<PopupDailyResult>(Assert.Single(TXPopup.listPopup));
        Assert.Equal("All 50 drops used!", result.m_caption.text);
        result.OnClickReplay();
        w.Frames(30);
        Assert.Empty(TXPopup.listPopup);
        // This is the reference taken before the replay, so replaying resets the same daily
        // object, and the second ending below can use it again.
        Assert.False(daily.IsOver);
        Assert.Equal(GameState.WaitForMouseDown, w.Gm.m_gameState);

        daily.Finish(DailyEnd.Topped);
        daily.ShowResult();
        w.Frames(20);
        Assert.Equal("The box is full!", Assert.IsType<PopupDailyResult>(Assert.Single(TXPopup.listPopup)).m_caption.text);
        w.Host.Input.KeyPress(Key.Escape);
        w.Frames(2);
        Assert.Equal(Define.SCENE_TITLE, SceneManager.ActiveScene.name);
    }
}
