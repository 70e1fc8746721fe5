using System.Numerics;
using Vimbledrop.Data;
using Vimbledrop.Engine.Storage;
using Vimbledrop.Game;
using Vimbledrop.Tests.Support;

namespace Vimbledrop.Tests.Game;

public class SaveAndResumeTests
{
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
        using var w = new GameWorld(prepare: p => p.SetString(Define.KEY_SAVED_DATA, text));
        var balls = w.Balls();
        Assert.Equal(12, balls.Count);
        Assert.Equal(-3f, balls[0].m_rigidbody.position.X, 3);
        Assert.Equal(-4.8f, balls[0].m_rigidbody.position.Y, 1);
        Assert.Equal("345", w.Gm.m_nowScore.text);
        Assert.Equal(345, w.Data.NowScore);
        Assert.Equal(1, w.Data.hammerUsed);
        Assert.Equal(0, w.Data.TurnCountVimble);
        Assert.Equal(7, w.Gm.m_maxLv);
        Assert.True(w.Gm.uiBalls[6].light!.activeSelf);
        Assert.Equal((2, 3), (w.Gm.m_curObject!.m_level, w.Gm.m_nxtObject!.m_level));
        Assert.All(balls, b => Assert.True(b.isActive && b.isPlaced));
    }

    [Fact]
    public void Entries_that_cannot_be_placed_are_skipped_and_lists_of_unequal_length_stop_at_the_shortest()
    {
        var r = JsonRecord.FromJson<GameData.SaveData>(Record(5, 20, 3, 0, badLevelAt: 1));
        r.vel.RemoveAt(4);
        r.curLv = 0;
        var text = JsonRecord.ToJson(r);
        using var log = new Engine.Storage.LogCapture();
        using var w = new GameWorld(prepare: p => p.SetString(Define.KEY_SAVED_DATA, text));
        Assert.Equal(3, w.Balls().Count);
        Assert.Equal(1, w.Gm.m_curObject!.m_level);
        Assert.Contains(log.Warnings, m => m.Contains("could not be placed"));
    }

    [Fact]
    public void A_record_with_score_zero_starts_a_fresh_game()
    {
        var text = Record(4, 0, 3, 0);
        using var w = new GameWorld(prepare: p => p.SetString(Define.KEY_SAVED_DATA, text));
        Assert.Empty(w.Balls());
        Assert.Equal(1, w.Gm.m_curObject!.m_level);
    }

    [Fact]
    public void Saves_are_throttled_and_wait_for_calm_balls()
    {
        using var w = new GameWorld();
        w.Gm.SaveData();
        w.Seconds(1);
        w.Gm.SaveData();
        Assert.Equal(1, w.Gm.SaveCount);
        w.Seconds(1.1f);
        w.Spawn(1, new Vector2(0, 0), new Vector2(0, -6));
        w.Gm.SaveData();
        Assert.Equal(1, w.Gm.SaveCount);
        Assert.False(w.Gm.m_saveReady);
        Assert.True(w.RunUntil(() => w.Gm.SaveCount == 2, 6));
    }

    [Fact]
    public void A_game_stopped_midway_resumes_with_the_same_balls_score_and_top_level()
    {
        var dir = Path.Combine(Path.GetTempPath(), "vimbledrop-resume-" + Guid.NewGuid().ToString("N"));
        try
        {
            List<(int lv, Vector2 pos)> before;
            int score, maxLv;
            using (var w = new GameWorld(seed: 3, dataDir: dir))
            {
                foreach (var x in new[] { -200f, 150f, 0f, -100f, 250f, 60f }) w.DropAt(x);
                Assert.True(w.RunUntil(() => w.Gm.SaveCount > 0 && w.Balls().All(b => b.m_rigidbody.velocity.LengthSquared() < 0.01f), 15));
                w.Seconds(2.5f);
                w.Gm.m_saveReady = true;
                w.Gm.SaveData();
                before = w.Balls().Select(b => (lv: b.m_level, pos: b.m_rigidbody.position)).ToList();
                score = w.Data.NowScore;
                maxLv = w.Gm.m_maxLv;
            }
            using (var again = new GameWorld(seed: 4, dataDir: dir))
            {
                var after = again.Balls().Select(b => (lv: b.m_level, pos: b.m_rigidbody.position)).ToList();
                Assert.Equal(before.Count, after.Count);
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
        w.Spawn(5, new Vector2(0, -400));
        w.Data.NowScore = 50;
        w.Data.hammerUsed = 1;
        w.Gm.m_maxLv = 5;
        w.Gm.SetMaxLevel();
        w.Gm.ResetGame();
        w.Gm.InitGame();
        w.Frames(1);
        Assert.Empty(w.Balls());
        Assert.Equal((0, 0, 1), (w.Data.NowScore, w.Data.hammerUsed, w.Gm.m_maxLv));
        Assert.DoesNotContain(w.Gm.uiBalls, b => b.light!.activeSelf);
        Assert.Equal(GameState.WaitForMouseDown, w.Gm.m_gameState);
    }
}
