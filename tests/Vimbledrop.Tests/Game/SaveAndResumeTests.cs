/*
 * These tests check what a saved game holds and what a resumed one does with it. Some build a JSON
 * record with Record, Hostile or Apart and store it under KEY_SAVED_DATA in GameWorld's prepare
 * callback, so the record is there before the game starts. Others let one world save and open a
 * second on the same data directory. SaveData is the throttled save that waits for calm balls;
 * SaveVimble saves at once, so tests call it when the board must be captured in motion. The last
 * test counts writes of the settings file itself.
 */
using System.Numerics;
using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Physics;
using Vimbledrop.Engine.Storage;
using Vimbledrop.Game;
using Vimbledrop.Game.Rules;
using Vimbledrop.Tests.Support;

namespace Vimbledrop.Tests.Game;

public class SaveAndResumeTests
{
    /// <summary>
    /// Lays the balls out in rows of six, 1.2 apart across and 1.1 apart upwards, with levels
    /// cycling 1, 2, 3. Ball 7, for example, is level 2 at (-1.8, -3.7). The spacing keeps entries
    /// from sharing a place, so a test can count them. A badLevelAt index gets level 14, which the
    /// loader is expected to skip; the default of -1 matches no index.
    /// </summary>
    private static string Record(int balls, int score, int maxLv, int hammerUsed, int badLevelAt = -1)
    {
        var r = new GameData.SaveData { score = score, maxLv = maxLv, hammerUsed = hammerUsed, curLv = 2, nxtLv = 3 };
        for (int i = 0; i < balls; i++)
        {
            r.lv.Add(i == badLevelAt ? 14 : 1 + i % 3);
            r.pos.Add(new Vector2(-3f + (i % 6) * 1.2f, -4.8f + (i / 6) * 1.1f));
            r.vel.Add(new Vector2(0, -0.25f));
        }
        return JsonRecord.ToJson(r);
    }

    [Fact]
    public void A_saved_game_is_rebuilt_ball_by_ball()
    {
        var text = Record(12, 345, 7, 1);
        using var w = new GameWorld(prepare: p => { p.SetString(Define.KEY_SAVED_DATA, text); p.SetInt(Define.KEY_TURN_COUNT, 41); });
        var balls = w.Balls();
        Assert.Equal(12, balls.Count);
        Assert.Equal(-3f, balls[0].m_rigidbody.position.X, 3);
        // Height is compared to one decimal and the sideways place to three, because each ball is
        // resumed with a downward speed of 0.25 and may already have moved a little.
        Assert.Equal(-4.8f, balls[0].m_rigidbody.position.Y, 1);
        Assert.Equal("345", w.Gm.m_nowScore.text);
        Assert.Equal(345, w.Data.NowScore);
        Assert.Equal(1, w.Data.hammerUsed);
        Assert.Equal(41, w.Data.TurnCountVimble); // the resumed game goes on counting
        Assert.Equal(7, w.Gm.m_maxLv);
        // uiBalls counts from zero, so the lamp of top level 7 is at index 6.
        Assert.True(w.Gm.uiBalls[6].light!.activeSelf);
        Assert.Equal((2, 3), (w.Gm.m_curObject!.m_level, w.Gm.m_nxtObject!.m_level));
        Assert.All(balls, b => Assert.True(b.isActive && b.isPlaced));
    }

    [Fact]
    public void Entries_that_cannot_be_placed_are_skipped_and_lists_of_unequal_length_stop_at_the_shortest()
    {
        // Two of the five entries must go: index 1 has the bad level 14, and index 4 loses its
        // velocity, so reading stops after four entries. That leaves 5 - 1 - 1 = 3 balls.
        var r = JsonRecord.FromJson<GameData.SaveData>(Record(5, 20, 3, 0, badLevelAt: 1));
        r.vel.RemoveAt(4);
        r.curLv = 0;
        var text = JsonRecord.ToJson(r);
        using var log = new Engine.Storage.LogCapture();
        using var w = new GameWorld(prepare: p => p.SetString(Define.KEY_SAVED_DATA, text));
        Assert.Equal(3, w.Balls().Count);
        // The record's current level of 0 names no ball, and the game is expected to fall back to
        // level 1 instead of failing.
        Assert.Equal(1, w.Gm.m_curObject!.m_level);
        Assert.Contains(log.Warnings, m => m.Contains("could not be placed"));
    }

    [Fact]
    public void A_record_with_score_zero_starts_a_fresh_game()
    {
        // The record holds four balls and a current level of 2, but its score of 0 makes the game
        // ignore all of it: the field is empty and the current ball is level 1.
        var text = Record(4, 0, 3, 0);
        using var w = new GameWorld(prepare: p => p.SetString(Define.KEY_SAVED_DATA, text));
        Assert.Empty(w.Balls());
        Assert.Equal(1, w.Gm.m_curObject!.m_level);
    }

    [Fact]
    public void Saves_are_throttled_and_wait_for_calm_balls()
    {
        using var w = new GameWorld();
        // The first call saves straight away. The second comes one second later, too early, and
        // must leave SaveCount at 1.
        w.Gm.SaveData();
        w.Seconds(1);
        w.Gm.SaveData();
        Assert.Equal(1, w.Gm.SaveCount);
        w.Seconds(1.1f);
        // By now 2.1 seconds have passed since the save, so time no longer holds the next one
        // back. The ball falling at speed 6 does.
        w.Spawn(1, new Vector2(0, 0), new Vector2(0, -6));
        w.Gm.SaveData();
        Assert.Equal(1, w.Gm.SaveCount);
        // The refused call has still cleared m_saveReady. The save then comes by itself once the
        // balls are calm, as the test makes no further call before SaveCount reaches 2.
        Assert.False(w.Gm.m_saveReady);
        Assert.True(w.RunUntil(() => w.Gm.SaveCount == 2, 6));
    }

    [Fact]
    public void A_game_stopped_midway_resumes_with_the_same_balls_score_and_top_level()
    {
        // A fresh directory name for each run keeps the two worlds of this test together and apart
        // from other tests' data.
        var dir = Path.Combine(Path.GetTempPath(), "vimbledrop-resume-" + Guid.NewGuid().ToString("N"));
        try
        {
            List<(int lv, Vector2 pos)> before;
            int score, maxLv;
            using (var w = new GameWorld(seed: 3, dataDir: dir))
            {
                foreach (var x in new[] { -200f, 150f, 0f, -100f, 250f, 60f }) w.DropAt(x);
                // Waits for a first save and for every ball to be slower than 0.1, since the
                // squared speed is compared with 0.01. Moving balls would differ between the save
                // and the comparison.
                Assert.True(w.RunUntil(() => w.Gm.SaveCount > 0 && w.Balls().All(b => b.m_rigidbody.velocity.LengthSquared() < 0.01f), 15));
                w.Seconds(2.5f);
                // The 2.5 seconds before this outlast the throttle, and setting the flag by hand
                // makes sure the next call writes. The board is then read without a frame in
                // between, so it is the one that was saved.
                w.Gm.m_saveReady = true;
                w.Gm.SaveData();
                before = w.Balls().Select(b => (lv: b.m_level, pos: b.m_rigidbody.position)).ToList();
                score = w.Data.NowScore;
                maxLv = w.Gm.m_maxLv;
            }
            // A different seed means that equal boards can come from the saved data, not from the
            // same run of random balls.
            using (var again = new GameWorld(seed: 4, dataDir: dir))
            {
                var after = again.Balls().Select(b => (lv: b.m_level, pos: b.m_rigidbody.position)).ToList();
                Assert.Equal(before.Count, after.Count);
                // Balls are paired by index, so this also requires the loader to keep the order of
                // the record. The distance of 0.02 leaves room for small shifts in saving and
                // resuming.
                for (int i = 0; i < before.Count; i++)
                {
                    Assert.Equal(before[i].lv, after[i].lv);
                    Assert.True(Vector2.Distance(before[i].pos, after[i].pos) < 0.02f);
                }
                Assert.Equal(score, again.Data.NowScore);
                Assert.Equal(maxLv, again.Gm.m_maxLv);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Replaying_clears_the_field_and_starts_fresh()
    {
        using var w = new GameWorld();
        // Score, hammer count, top level, lamp and field are all moved away from their starting
        // values first; otherwise the checks below would pass without any reset.
        w.Spawn(5, new Vector2(0, -400));
        w.Data.NowScore = 50;
        w.Data.hammerUsed = 1;
        w.Gm.m_maxLv = 5;
        w.Gm.SetMaxLevel();
        // A replay takes both calls in this order: ResetGame, then InitGame, which must end in
        // WaitForMouseDown. One frame runs before the balls are counted.
        w.Gm.ResetGame();
        w.Gm.InitGame();
        w.Frames(1);
        Assert.Empty(w.Balls());
        Assert.Equal((0, 0, 1), (w.Data.NowScore, w.Data.hammerUsed, w.Gm.m_maxLv));
        Assert.DoesNotContain(w.Gm.uiBalls, b => b.light!.activeSelf);
        Assert.Equal(GameState.WaitForMouseDown, w.Gm.m_gameState);
    }

    /// <summary>A record of one good ball plus <paramref name="count"/> copies of a hostile one.</summary>
    private static string Hostile(int count, Vector2 pos, Vector2 vel)
    {
        var r = new GameData.SaveData { score = 50, curLv = 1, nxtLv = 1 };
        // The good ball has an even level and the others odd ones, so it cannot merge with any of
        // them as they are loaded.
        r.lv.Add(2);
        r.pos.Add(new Vector2(0, -4.5f));
        r.vel.Add(Vector2.Zero);
        for (int i = 0; i < count; i++)
        {
            r.lv.Add(1 + 2 * (i % 6)); // levels 1, 3, 5 …: neighbours do not merge
            // Level and offset both repeat every six entries, so balls i and i + 6 share a level
            // and a point. With a count of 3 the balls are levels 1, 3 and 5, at offsets 0, 0.01
            // and 0.02.
            r.pos.Add(pos + new Vector2(0.01f * (i % 6), 0));
            r.vel.Add(vel);
        }
        return JsonRecord.ToJson(r);
    }

    /// <summary>
    /// The last value of each row is how many balls may be placed, written as the good ball plus
    /// the others that are kept. Three balls 0.01 apart at height 5.5 give 1 + 1, because they lie
    /// inside each other, while the same three 1.5 apart give 1 + 3. Speed 12 is therefore
    /// accepted, and 400 is not.
    /// </summary>
    public static TheoryData<string, string, int> HostileBoards => new()
    {
        // All but the first lie inside it: dropped as damaged.
        { "ten thousand balls at one point", Hostile(10_000, new Vector2(0, -2), Vector2.Zero), 1 + 1 },
        { "a position at the float limit", Hostile(3, new Vector2(3.4e38f, 0), Vector2.Zero), 1 },
        { "a position beside the box", Hostile(3, new Vector2(9f, -2f), Vector2.Zero), 1 },
        { "a position far below the box", Hostile(3, new Vector2(0f, -40f), Vector2.Zero), 1 },
        { "a speed at the float limit", Hostile(3, new Vector2(0, -2), new Vector2(0, -3.4e38f)), 1 },
        { "a speed no drop reaches", Hostile(3, new Vector2(0, -2), new Vector2(400f, 0)), 1 },
        { "balls in the box, some falling fast", Hostile(3, new Vector2(1, 5.5f), new Vector2(0, -12f)), 1 + 1 },
        { "balls in the box, side by side and falling fast", Apart(3, new Vector2(-2, 5.5f), new Vector2(0, -12f)), 1 + 3 },
    };

    [Theory]
    [MemberData(nameof(HostileBoards))]
    public void A_hostile_saved_board_loads_only_what_the_box_can_hold_and_saves_again(string why, string record, int balls)
    {
        // The capture is opened before the world because the warnings are logged while the world
        // loads its record.
        using var log = new Engine.Storage.LogCapture();
        using var w = new GameWorld(prepare: p => p.SetString(Define.KEY_SAVED_DATA, record));
        int total = JsonRecord.FromJson<GameData.SaveData>(record).lv.Count;
        // Balls of one level placed on top of each other merge at once, so count what was placed from the log.
        Assert.True(w.Balls().Count <= balls, $"{why}: {w.Balls().Count} balls");
        // The ten-thousand-ball row has 10,001 entries and a limit of 2, so the warning must start
        // with "9999 saved ball(s)". Where nothing is to be dropped there is no warning to look
        // for, and the exact count is checked instead.
        if (balls < total) Assert.Contains(log.Warnings, m => m.StartsWith($"{total - balls} saved ball(s)", StringComparison.Ordinal));
        else Assert.Equal(balls, w.Balls().Count);
        w.Seconds(0.5f);
        // Saving again after half a second of play shows that the loaded board can itself be
        // written and read back. The score may have risen through merges, hence at least 50.
        w.Gm.SaveVimble();
        var saved = JsonRecord.FromJson<GameData.SaveData>(Prefs.GetString(Define.KEY_SAVED_DATA));
        Assert.True(saved.lv.Count <= SaveRecord.MAX_SAVED_BALLS);
        Assert.True(saved.score >= 50);
    }

    /// <summary>One good ball plus <paramref name="count"/> balls of levels 1, 3, 5 … a metre and a half apart in a row.</summary>
    private static string Apart(int count, Vector2 from, Vector2 vel)
    {
        var r = new GameData.SaveData { score = 50, curLv = 1, nxtLv = 1 };
        r.lv.Add(2);
        r.pos.Add(new Vector2(0, -4.5f));
        r.vel.Add(Vector2.Zero);
        for (int i = 0; i < count; i++)
        {
            r.lv.Add(1 + 2 * (i % 6));
            // From x = -2 three balls land at -2, -0.5 and 1, far enough apart that none is
            // dropped for lying inside another.
            r.pos.Add(from + new Vector2(1.5f * i, 0));
            r.vel.Add(vel);
        }
        return JsonRecord.ToJson(r);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(11)]
    public void Ten_thousand_balls_of_one_level_at_one_point_resume_without_adding_score(int level)
    {
        // All entries share one level and one point, so if they were loaded and merged they would
        // add score. The loader must keep one and drop the other 9999 before that can happen.
        var r = new GameData.SaveData { score = 50, curLv = 1, nxtLv = 1, maxLv = level };
        for (int i = 0; i < 10_000; i++)
        {
            r.lv.Add(level);
            r.pos.Add(new Vector2(0, -2));
            r.vel.Add(Vector2.Zero);
        }
        using var log = new Engine.Storage.LogCapture();
        using var w = new GameWorld(prepare: p => { p.SetString(Define.KEY_SAVED_DATA, JsonRecord.ToJson(r)); p.SetInt(Define.KEY_HIGHSCORE, 60); });
        // Five seconds give any surplus ball time to merge, which would show as a score above 50.
        w.Seconds(5);
        Assert.Equal(50, w.Data.NowScore);
        Assert.Equal(60, w.Data.Highscore);
        Assert.Single(w.Balls());
        Assert.Contains(log.Warnings, m => m.Contains("9999 of them lay deeper in other balls than any play puts them and were dropped as damaged", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(4)]
    [InlineData(7)]
    [InlineData(8)]
    public void Boards_that_real_games_save_come_back_whole(int seed)
    {
        using var w = new GameWorld(ads: "off");
        // The bot plays a seeded game, so the boards come from play rather than from hand-written
        // records. The loop covers at most 150 * 1.3 = 195 seconds and ends early on a loss.
        w.Host.AddDriver(new Vimbledrop.Automation.AutoplayBot(seed));
        float nearest = float.MaxValue;
        int saves = 0;
        for (int round = 0; round < 150 && w.Gm.m_gameState != GameState.Lose; round++)
        {
            // Saved in play, whatever is moving or merging at that moment.
            w.Seconds(1.3f);
            // Rounds that end in any other state, such as WaitForDrop, are passed over without a
            // save.
            if (w.Gm.m_gameState is not (GameState.WaitForMouseDown or GameState.WaitForMouseUp or GameState.WaitForNext)) continue;
            w.Gm.SaveVimble();
            saves++;
            nearest = MathF.Min(nearest, NearestCentres(w.Gm, JsonRecord.FromJson<GameData.SaveData>(Prefs.GetString(Define.KEY_SAVED_DATA))));
        }
        // Without this check a game lost early would pass with few or no boards examined, since
        // nearest starts at float.MaxValue.
        Assert.True(saves > 20, $"seed {seed}: {saves} saves");
        // Well clear of the spacing below which a saved ball counts as damaged.
        Assert.True(nearest > 1.25f * SaveRecord.MIN_SAVED_SPACING, $"seed {seed}: two centres {nearest:F2} radii of the smaller ball apart");
    }

    // The closest two centres of a record, in radii of the smaller ball.
    private static float NearestCentres(GameManager gm, GameData.SaveData r)
    {
        // Level widths are in the units of the play field and recorded positions in metres, so the
        // widths are multiplied by the field's scale and divided by UnitsPerMeter before the two
        // are compared.
        float toRecord = MathF.Abs(gm.m_parentObjects.lossyScale.X) / Physics2D.UnitsPerMeter;
        float nearest = float.MaxValue;
        for (int i = 0; i < r.lv.Count; i++)
            for (int j = 0; j < i; j++)
            {
                // Levels start at 1 and the width table at 0, hence the - 1. Half a width is the
                // radius.
                float ri = Vimbledrop.Game.ObjectScript.LevelWidths[r.lv[i] - 1] / 2 * toRecord, rj = Vimbledrop.Game.ObjectScript.LevelWidths[r.lv[j] - 1] / 2 * toRecord;
                nearest = MathF.Min(nearest, Vector2.Distance(r.pos[i], r.pos[j]) / MathF.Min(ri, rj));
            }
        return nearest;
    }

    [Fact]
    public void A_ball_knocked_beyond_any_number_is_left_out_of_the_save_and_the_rest_is_kept()
    {
        using var w = new GameWorld();
        w.Spawn(2, new Vector2(-100, -400));
        var wild = w.Spawn(1, new Vector2(100, -400));
        w.Gm.AddScore(7);
        // The speed is still a finite float here, just below the largest one. It overflows in the
        // arithmetic that follows.
        wild.m_rigidbody.velocity = new Vector2(3.4e38f, -3.4e38f);
        w.Gm.SaveVimble(); // rounding to hundredths overflows this speed
        w.Frames(2); // and the step after it, its position
        w.Gm.SaveVimble();
        var saved = JsonRecord.FromJson<GameData.SaveData>(Prefs.GetString(Define.KEY_SAVED_DATA));
        // The level-2 ball must survive, so dropping the whole board to get rid of the wild one
        // would fail here.
        Assert.Contains(2, saved.lv);
        Assert.All(saved.pos, p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y)));
        Assert.All(saved.vel, v => Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y)));
    }

    [Fact]
    public void Fast_play_reaches_the_disk_at_least_every_two_seconds()
    {
        using var w = new GameWorld();
        var faller = w.Spawn(3, new Vector2(-250, 300));
        var history = new List<(double at, int score)>();
        for (int drop = 0; drop < 8; drop++)
        {
            w.DropAt(100);
            // Something always falls fast, as in quick play: the calm save alone never comes.
            for (int f = 0; f < 30; f++)
            {
                // The speed is set again before every frame, so that a landing or a collision
                // cannot calm the ball for longer than one frame.
                if (faller != null) faller.m_rigidbody.velocity = new Vector2(0, -6f);
                w.Frames(1);
                history.Add((w.Host.GameSeconds, w.Data.NowScore));
            }
        }
        double now = w.Host.GameSeconds;
        // A new store reads the file from disk. The running world's own Prefs could show values
        // not yet written.
        var onDisk = new PrefsStore(w.DataDir).GetString(Define.KEY_SAVED_DATA);
        Assert.NotEqual("", onDisk);
        var saved = JsonRecord.FromJson<GameData.SaveData>(onDisk);
        // What is on disk is no older than two seconds of play (and a frame).
        int twoSecondsAgo = history.Last(h => h.at <= now - 2 - 1.0 / 60).score;
        Assert.True(saved.score >= twoSecondsAgo, $"saved {saved.score}, two seconds ago {twoSecondsAgo}, now {w.Data.NowScore}");
    }

    /// <summary>
    /// Just after a release the dropped ball is on the field and is still m_curObject. Saving it in
    /// both roles would bring it back twice, so the record must hold it as a field ball and take
    /// the preview's level as the current one.
    /// </summary>
    [Fact]
    public void A_board_saved_just_after_a_release_holds_the_dropped_ball_once()
    {
        var dir = Path.Combine(Path.GetTempPath(), "vimbledrop-release-save-" + Guid.NewGuid().ToString("N"));
        try
        {
            int preview;
            using (var w = new GameWorld(dataDir: dir))
            {
                w.DropAt(0);
                Assert.True(w.RunUntil(() => w.Gm.m_gameState == GameState.WaitForMouseDown, 2));
                // A level-3 ball waits on the line; the preview is level 1.
                EngineObject.Destroy(w.Gm.m_curObject!.gameObject);
                w.Gm.m_curObject = PrefabPool.Instance.m_fruits[2].Instantiate<ObjectScript>(w.Gm.m_dropLine.position, w.Gm.m_dropLine);
                w.DropAt(150);
                // These two checks confirm that the save below hits that moment: the ball already
                // hangs under m_parentObjects, but the next one has not yet come onto the line.
                Assert.Equal(GameState.WaitForDrop, w.Gm.m_gameState);
                Assert.Equal(w.Gm.m_parentObjects, w.Gm.m_curObject!.transform.parent);
                preview = w.Gm.m_nxtObject!.m_level;
                w.Gm.SaveVimble(); // as the periodic save may, while the dropped ball is still the current one
                // Puts the stored record on disk before the second world opens the same directory.
                Prefs.Save();
            }
            using var resumed = new GameWorld(dataDir: dir);
            // The two balls are the one from the first drop and the level-3 ball. A third would be
            // a copy.
            Assert.Equal(2, resumed.Balls().Count);
            Assert.Equal(1, preview);
            Assert.Equal(preview, resumed.Gm.m_curObject!.m_level); // the preview comes onto the line, not a copy of the dropped ball
            Assert.Single(resumed.Balls(), b => b.m_level == 3);
        }
        finally
        {
            // A file still held open must not turn a passed test into a failed one during
            // clean-up.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Each active call sets 100 keys and asks for a save ten times, at i = 0, 10 and so on up to
    /// 90. Using the frame count as the value makes every key change in every frame, so there is
    /// always something to write.
    /// </summary>
    private sealed class ManyChanges : Vimbledrop.Engine.Hosting.IInputDriver
    {
        public bool Active;

        public void Drive(Vimbledrop.Engine.Hosting.GameHost host)
        {
            if (!Active) return;
            for (int i = 0; i < 100; i++)
            {
                Prefs.SetInt("k" + i, Time.frameCount);
                if (i % 10 == 0) Prefs.Save();
            }
        }
    }

    [Fact]
    public void A_frame_writes_the_settings_file_at_most_once_however_many_values_it_changes_and_saves()
    {
        using var w = new GameWorld();
        // Lets the writes of the start-up finish, so that the counts below belong to the driver
        // alone.
        w.Seconds(1);
        var driver = new ManyChanges();
        w.Host.AddDriver(driver);
        driver.Active = true;
        for (int f = 0; f < 5; f++)
        {
            int before = Prefs.Store.WritesCompleted;
            w.Frames(1);
            // Exactly one more: ten save requests must be joined into one write, and the frame's
            // changes may not be left for a later frame.
            Assert.Equal(before + 1, Prefs.Store.WritesCompleted);
        }
        driver.Active = false;
        // k99 is set after the frame's last save request, at i = 90, so finding it on disk shows
        // that the write took in later changes too. The default of -1 tells a missing key from a
        // stored one.
        Assert.Equal(Prefs.GetInt("k99"), new PrefsStore(w.DataDir).GetInt("k99", -1));
    }
}
