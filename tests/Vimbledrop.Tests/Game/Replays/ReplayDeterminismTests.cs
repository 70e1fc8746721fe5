using Vimbledrop.App;
using Vimbledrop.Automation;
using Vimbledrop.Game;
using Vimbledrop.Replays;
using Vimbledrop.Scenes;
using Vimbledrop.Tests.Support;
using Vimbledrop.UI;

namespace Vimbledrop.Tests.Game.Replays;

/// <summary>
/// A game played through the real input path under a window's uneven clock, recorded, and played
/// again headless at one step a frame ends on the same board and score.
/// </summary>
public class ReplayDeterminismTests
{
    /// <summary>What a live game left: the recording, the score and the balls in the box.</summary>
    internal sealed record LiveGame(Replay Replay, int Score, List<BallState> Board, int Revives, int Hammers);

    /// <summary>Frames of 8 to 40 ms, as a busy window's are.</summary>
    internal static Func<double> Jitter(int seed)
    {
        var r = new Random(seed * 7919 + 3);
        return () => (8 + r.NextDouble() * 32) / 1000.0;
    }

    /// <summary>
    /// Plays one game with the autoplay bot under a jittered clock until the game-over popup, or
    /// <paramref name="maxSeconds"/> of play. <paramref name="pile"/> drops every ball near the left wall, so
    /// the box fills in well under a minute and the revive and the hammer come into play.
    /// </summary>
    internal static LiveGame PlayLive(int seed, bool pile, float maxSeconds = 150, int width = 540, int height = 960, (double at, int w, int h)? resize = null)
    {
        using var live = new GameWorld(seed, width, height, ads: "on", start: false, frameTimes: Jitter(seed));
        live.Host.Start(GameScene.Name);
        var recorder = new ReplayRecorder();
        Replay? finished = null;
        recorder.Finished = r => finished = r;
        live.Gm.PlayLog = recorder;
        Func<GameManager, Random, float>? column = pile ? (_, r) => -330 + (float)r.NextDouble() * 90 : null;
        live.Host.AddDriver(new AutoplayBot(seed + 1, column));
        int hammers = 0;
        var state = GameState.WaitForStart;
        while (live.Host.GameSeconds < maxSeconds && TXPopup.FindPopup<PopupLose>() == null)
        {
            if (resize is { } r && live.Host.GameSeconds >= r.at && live.Backend.ScreenWidth != r.w) live.Backend.SetWindowSize(r.w, r.h);
            live.Host.RunFrame();
            if (live.Gm.m_gameState == GameState.WaitForHammer && state != GameState.WaitForHammer) hammers++;
            state = live.Gm.m_gameState;
        }
        var board = live.Balls().Select(b => new BallState(b.m_level, b.m_rigidbody.position.X, b.m_rigidbody.position.Y)).ToList();
        var score = live.Data.NowScore;
        var revives = live.Gm.Revives;
        live.Gm.ResetGame();
        return new LiveGame(finished ?? throw new InvalidOperationException("the recorder handed over no game"), score, board, revives, hammers);
    }

    internal static void AssertSameBoard(IReadOnlyList<BallState> expected, IReadOnlyList<BallState> actual)
    {
        Assert.Equal(expected.Count, actual.Count);
        for (int i = 0; i < expected.Count; i++)
        {
            Assert.Equal(expected[i].Level, actual[i].Level);
            Assert.True(MathF.Abs(expected[i].X - actual[i].X) <= 1e-4f && MathF.Abs(expected[i].Y - actual[i].Y) <= 1e-4f,
                $"ball {i} (level {expected[i].Level}) at ({expected[i].X}, {expected[i].Y}) live, ({actual[i].X}, {actual[i].Y}) replayed");
        }
    }

    [Fact]
    public void Games_played_under_an_uneven_clock_replay_headless_to_the_same_board_and_score()
    {
        int revived = 0, hammered = 0;
        for (int seed = 1; seed <= 20; seed++)
        {
            // Every fourth game is played properly for a while; the others fill the box fast.
            var live = PlayLive(seed, pile: seed % 4 != 0, maxSeconds: seed % 4 != 0 ? 150 : 40);
            revived += live.Revives;
            hammered += live.Hammers;
            Assert.Equal(live.Score, live.Replay.ClaimedScore);
            var again = ReplayRunner.Play(live.Replay);
            Assert.True(again.Problem is null, $"seed {seed}: {again.Problem}");
            Assert.Equal(live.Score, again.Score);
            Assert.True(again.Matches);
            AssertSameBoard(live.Board, again.Board);
        }
        Assert.True(revived > 0 && hammered > 0, $"{revived} revives and {hammered} hammers in 20 games");
    }

    [Theory]
    [InlineData(900, 700, 0, 0)]
    [InlineData(400, 1000, 0, 0)]
    [InlineData(540, 960, 380, 1000)]
    public void A_game_played_in_a_window_of_another_shape_replays_the_same(int width, int height, int laterWidth, int laterHeight)
    {
        (double, int, int)? resize = laterWidth > 0 ? (20.0, laterWidth, laterHeight) : null;
        var live = PlayLive(31, pile: true, maxSeconds: 60, width, height, resize);
        var again = ReplayRunner.Play(live.Replay);
        Assert.True(again.Problem is null, again.Problem);
        Assert.Equal(live.Score, again.Score);
        AssertSameBoard(live.Board, again.Board);
    }
}
