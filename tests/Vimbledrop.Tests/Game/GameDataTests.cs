/*
 * Tests the stored player data behind GameData: defaults, limits on what can be written, the saved
 * game, merge counts, the daily log and the daily share count. Each test that needs storage builds
 * its own GameWorld, and its prepare callback writes raw preference values before the world
 * starts, so the startup code meets them as it would meet an older session. Tests then go through
 * the GameData properties or GameManager's save, and several also read Prefs or the preferences
 * file to check the stored form itself.
 */
using System.Numerics;
using Vimbledrop.Data;
using Vimbledrop.Engine.Storage;
using Vimbledrop.Game;
using Vimbledrop.Tests.Support;

namespace Vimbledrop.Tests.Game;

public class GameDataTests
{
    [Fact]
    public void A_fresh_install_reads_the_defaults()
    {
        using var w = new GameWorld();
        var d = w.Data;
        Assert.Equal(0, d.Highscore);
        Assert.Equal(100, d.MusicVolumn);
        Assert.Equal(100, d.SoundFxVolumn);
        Assert.True(d.IsHapticOn);
        Assert.Equal(0, d.CurrentMusic);
        Assert.Equal(new[] { 0, 2 }, d.OwnSkin);
        Assert.Equal(2, d.ActiveSkin);
        Assert.Equal(1, d.isReviewLater);
        Assert.False(d.isReview);
        Assert.Equal("", d.UserName);
        Assert.Equal(new[] { 0 }, d.OwnedMusic);
        // The default music list also ends up in storage, not just in the returned value.
        Assert.Equal("{\"values\":[0]}", Prefs.GetString(Define.KEY_OWN_MUSIC));
    }

    [Fact]
    public void The_stored_highscore_never_goes_down()
    {
        using var w = new GameWorld();
        w.Data.Highscore = 8513;
        // A lower score is dropped by the setter without an error: 7441 after 8513 changes
        // nothing, while 9000 replaces it.
        w.Data.Highscore = 7441;
        Assert.Equal(8513, w.Data.Highscore);
        w.Data.Highscore = 9000;
        Assert.Equal(9000, w.Data.Highscore);
    }

    /// <summary>
    /// Each row pairs a write of -5 with a read of the same property; the name only labels a
    /// failure.
    /// </summary>
    public static TheoryData<string, Action<GameData>, Func<GameData, int>> Clamped => new()
    {
        { "MusicPoint", d => d.MusicPoint = -5, d => d.MusicPoint },
        { "Highscore", d => d.Highscore = -5, d => d.Highscore },
        { "Highscore200", d => d.Highscore200 = -5, d => d.Highscore200 },
        { "TurnCountVimble", d => d.TurnCountVimble = -5, d => d.TurnCountVimble },
        { "NowScore", d => d.NowScore = -5, d => d.NowScore },
    };

    [Theory]
    [MemberData(nameof(Clamped))]
    public void Counters_and_scores_never_go_negative(string name, Action<GameData> write, Func<GameData, int> read)
    {
        using var w = new GameWorld();
        write(w.Data);
        Assert.True(read(w.Data) == 0, name);
    }

    /// <summary>
    /// Each flag has its own number for true, and any other stored number reads as false: 149 sets
    /// the first click flag but not the second. The keys are written out here, so renaming one in
    /// storage also fails the test.
    /// </summary>
    [Theory]
    [InlineData("is_review", 1, false)]
    [InlineData("is_review", 357, true)]
    [InlineData("haptic", 2, false)]
    [InlineData("haptic", 1, true)]
    [InlineData("youtube_click", 149, true)]
    [InlineData("facebook_click", 149, false)]
    public void Flags_read_true_only_for_their_exact_stored_value(string key, int stored, bool expected)
    {
        using var w = new GameWorld(prepare: p => p.SetInt(key, stored));
        var d = w.Data;
        bool actual = key switch
        {
            "is_review" => d.isReview,
            "haptic" => d.IsHapticOn,
            "youtube_click" => d.isYoutubeClicked,
            _ => d.isFacebookClicked,
        };
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Volumes_reach_the_audio_sources_at_once()
    {
        using var w = new GameWorld();
        var sfx = Vimbledrop.Audio.SFXManager.Instance;
        // At the default setting of 100 the music source plays at 0.6 and the effects source at
        // 1.0, so the music setting is scaled down on its way to the source.
        Assert.Equal(0.6f, sfx.musicSource!.volume, 5);
        Assert.Equal(1.0f, sfx.soundSource!.volume, 5);
        w.Data.MusicVolumn = 0;
        // No frame runs between the write and the check: the setter itself must pass the volume
        // on.
        Assert.Equal(0f, sfx.musicSource.volume);
        w.Data.SoundFxVolumn = 0;
        Assert.Equal(0f, sfx.soundSource.volume);
    }

    [Fact]
    public void Saving_an_empty_field_still_records_levels_score_and_revives()
    {
        using var w = new GameWorld();
        w.Data.NowScore = 9;
        w.Data.hammerUsed = 1;
        w.Gm.m_maxLv = 4;
        w.Gm.SaveVimble();
        // The text is compared whole, so the names and the order of the fields are part of the
        // stored format. With no balls the three lists are written as empty, not left out.
        Assert.Equal("{\"lv\":[],\"pos\":[],\"vel\":[],\"nxtLv\":1,\"curLv\":1,\"maxLv\":4,\"score\":9,\"useItem\":false,\"hammerUsed\":1}",
            Prefs.GetString(Define.KEY_SAVED_DATA));
    }

    [Fact]
    public void Saving_five_balls_then_three_leaves_three_entries()
    {
        using var w = new GameWorld();
        var balls = Enumerable.Range(0, 5).Select(i => w.Spawn(1, new Vector2(-300 + i * 120, -400))).ToList();
        w.Gm.SaveVimble();
        Assert.Equal(5, w.Data.LoadVimble().lv.Count);
        foreach (var b in balls.Take(2)) Vimbledrop.Engine.Core.EngineObject.Destroy(b.gameObject);
        // A frame has to pass so that the destroyed balls are gone before the second save collects
        // them.
        w.Frames(1);
        w.Gm.SaveVimble();
        var r = w.Data.LoadVimble();
        // The three lists run in parallel, one entry per ball, so they must shrink together;
        // leftovers from the first save would show as five.
        Assert.Equal((3, 3, 3), (r.lv.Count, r.pos.Count, r.vel.Count));
    }

    [Fact]
    public void Deleting_the_save_returns_the_default_record_and_flushes()
    {
        using var w = new GameWorld();
        w.Data.NowScore = 5;
        w.Gm.SaveVimble();
        w.Data.DeleteSaveVimble();
        var r = w.Data.LoadVimble();
        Assert.Equal((0, 1, 1, 1, 0, 0), (r.score, r.curLv, r.nxtLv, r.maxLv, r.hammerUsed, r.lv.Count));
        // The fallback "x" doesn't come back, so deleting blanks the entry and keeps its key. The
        // file is read while the world is still open, which shows that the delete wrote to disk
        // itself.
        Assert.Equal("", Prefs.GetString(Define.KEY_SAVED_DATA, "x"));
        Assert.Contains("\"saved_data_85\":\"\"", File.ReadAllText(Path.Combine(w.DataDir, "prefs.json")));
    }

    [Fact]
    public void Each_load_of_a_stored_record_is_a_fresh_copy()
    {
        using var w = new GameWorld();
        w.Data.NowScore = 5;
        w.Gm.SaveVimble();
        var a = w.Data.LoadVimble();
        var b = w.Data.LoadVimble();
        // A caller may change the record it got without altering what the next load returns.
        Assert.NotSame(a, b);
        Assert.Equal(JsonRecord.ToJson(a), JsonRecord.ToJson(b));
    }

    /// <summary>
    /// The cases fail at different depths: text that isn't JSON, a field of the wrong type, and
    /// valid JSON with a list at the top. Startup has to get through each one and begin an empty
    /// game.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"lv\":\"three\"}")]
    [InlineData("[1,2,3]")]
    public void An_unreadable_saved_game_counts_as_none(string text)
    {
        using var w = new GameWorld(prepare: p => p.SetString(Define.KEY_SAVED_DATA, text));
        Assert.Equal(GameState.WaitForMouseDown, w.Gm.m_gameState);
        Assert.Empty(w.Balls());
        Assert.Equal(0, w.Data.NowScore);
    }

    [Fact]
    public void Merge_counts_grow_per_level_and_ignore_levels_outside_the_range()
    {
        using var w = new GameWorld();
        w.Data.AddMergeCount(5, 1);
        w.Data.AddMergeCount(5, 2);
        w.Data.AddMergeCount(12, 1);
        w.Data.AddMergeCount(0, 1);
        var got = new List<int>();
        // An untouched level inside the range reports 0, while a level outside it reports -1. So 5
        // gives 1 + 2 = 3, 6 gives 0, and both 0 and 12 give -1 although counts were added to
        // them.
        foreach (var lv in new[] { 0, 5, 6, 12 }) w.Data.GetMergeCount(lv, got.Add);
        Assert.Equal(new[] { -1, 3, 0, -1 }, got);
    }

    /// <summary>
    /// The inputs hold a literal backslash. An escape without four hex digits is left as it stands.
    /// </summary>
    [Theory]
    [InlineData("\\u00e9t\\u00e9", "été")]
    [InlineData("plain", "plain")]
    [InlineData("\\uD55C\\uAE00", "한글")]
    [InlineData("\\uzzzz", "\\uzzzz")]
    public void Escaped_names_are_decoded(string raw, string expected)
    {
        Assert.Equal(expected, GameData.DecodeEncodedNonAsciiCharacters(raw));
    }

    [Fact]
    public void The_daily_log_keeps_the_newest_thirty_games()
    {
        using var w = new GameWorld();
        // New games go in at the front and the oldest drop off the end: after 32 games the list
        // runs from 32 down to 3.
        for (int i = 1; i <= 32; i++) w.Data.AddDailyLog(i);
        var logs = w.Data.DailyLogs;
        Assert.Equal(30, logs.Count);
        Assert.Equal(32, logs[0].score);
        Assert.Equal(3, logs[^1].score);
        Assert.StartsWith("{\"values\":[{\"date\":\"", Prefs.GetString(Define.KEY_DAILY_LOG));
    }

    [Fact]
    public void The_daily_share_count_starts_again_on_a_new_day()
    {
        var now = new DateTime(2026, 3, 14, 23, 59, 0);
        string Ticks(DateTime d) => d.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var clock = TestClock.AtLocal(now);
        using var w = new GameWorld(options: o => o with { Clock = clock }, prepare: p =>
        {
            // The stored date is the midnight at which the count expires, kept as ticks in text
            // form, so at 23:59 the count of 2 still holds.
            p.SetInt(Define.KEY_INVITE_COUNT, 2);
            p.SetString(Define.KEY_INVITE_DATE, Ticks(now.Date.AddDays(1)));
        });
        Assert.Equal(2, w.Data.InviteCount);
        clock.Advance(TimeSpan.FromMinutes(2)); // past midnight
        now = now.AddMinutes(2);
        // Reading the count is what resets it: past the stored midnight it returns 0 and moves the
        // date on to the next midnight. The read therefore has to come before the check of the
        // stored date.
        Assert.Equal(0, w.Data.InviteCount);
        Assert.Equal(Ticks(now.Date.AddDays(1)), Prefs.GetString(Define.KEY_INVITE_DATE));
    }
}
