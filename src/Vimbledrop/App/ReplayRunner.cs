using System.Globalization;
using Vimbledrop.Replays;
using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Hosting;
using Vimbledrop.Engine.Net;
using Vimbledrop.Engine.Platform.Ads;
using Vimbledrop.Engine.Storage;
using Vimbledrop.Game;
using Vimbledrop.Services;

namespace Vimbledrop.App;

/// <summary>What playing a replay again came to.</summary>
public sealed record ReplayResult(int Score, int ClaimedScore, int Steps, string? Problem, IReadOnlyList<BallState> Board)
{
    /// <summary>The replay played as recorded and ended on the score it claims.</summary>
    public bool Matches => Problem is null && Score == ClaimedScore;
}

/// <summary>A calendar that stands still at one moment: the day a daily drop was played.</summary>
internal sealed class DayClock(DateTimeOffset at) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => at;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
}

/// <summary>A ball at the end of a replay: its level and where it lies (metres).</summary>
public readonly record struct BallState(int Level, float X, float Y);

/// <summary>
/// Plays a replay again on the real play field, headless, and reports the score it reaches. Each
/// replay plays on a host of its own (its own data folder, no service, no video).
/// </summary>
public static class ReplayRunner
{
    public const int MaxSteps = Replay.MaxSteps;

    /// <summary>The most launches one replayed game may go on over: each builds the play field again (bench -- resume).</summary>
    public const int MaxResumes = 1000;

    /// <summary>Plays <paramref name="replay"/> to its last step; <paramref name="maxRevives"/> caps the revives it may claim.</summary>
    public static ReplayResult Play(Replay replay, int maxRevives = ConfigManager.MAX_HAMMER_USE_LIMIT)
    {
        if (replay.Steps > MaxSteps) return Refused(replay, $"{replay.Steps} steps is more than three hours of play");
        if (replay.MaxRevives > maxRevives) return Refused(replay, $"claims {replay.MaxRevives} revives, more than the {maxRevives} allowed");
        int resumes = replay.Inputs.Count(i => i.Kind == ReplayInputKind.Resume);
        if (resumes > MaxResumes) return Refused(replay, $"resumes {resumes} times, more than the {MaxResumes} a replay may");
        // Every replay is a game of its own on a host of its own, so workers play side by side.
        using var world = new ReplayWorld(replay);
        return world.Run();
    }

    /// <summary>
    /// The play field of <paramref name="replay"/> on <paramref name="backend"/>, with no data folder
    /// (its settings, saves included, live in memory: a replay never touches the player's files, and
    /// a check never waits for a disk), no video and no service, started and playing the replay's
    /// inputs in place of the player's.
    /// </summary>
    public static GameComposition Compose(Replay replay, IBackend backend, bool render, out ReplayPlayback playback)
    {
        string scene = Define.SCENE_GAME;
        TimeProvider clock = TimeProvider.System;
        if (replay.Mode == ReplayMode.Daily)
        {
            scene = Define.SCENE_DROP_GAME;
            var day = DateTime.ParseExact(replay.DailyDate, "yyyyMMdd", CultureInfo.InvariantCulture);
            clock = new DayClock(new DateTimeOffset(day.Year, day.Month, day.Day, 12, 0, 0, TimeSpan.Zero));
        }
        // No video is ever ready: a revive comes from the recording, not from an offer.
        var game = GameComposition.Compose(backend, new GameOptions
        {
            DataDir = null,
            Seed = 0,
            Network = GameNetwork.Sealed,
            Ads = HouseVideoMode.Off,
            Render = render,
            Clock = clock,
            SkipSplash = true,
        });
        // A replay checked headless says what it found in its result, not in the log.
        if (!render) Log.ToStandardError = false;
        // A game recorded from the board it resumed starts there, with its draws where they stood.
        if (replay.StartBoard is { } board) GameData.StoreSavedGameText(JsonRecord.ToJson(board, GameRecords.Records), replay.StartDraws);
        game.Start(scene);
        var played = playback = new ReplayPlayback(replay);
        played.Adopt(GameManager.Instance ?? throw new InvalidOperationException("the play field did not build"));
        // A field built again for a Resume plays the replay too, from its first step.
        game.Host.StepEnded = _ => played.Adopt(GameManager.Instance);
        return game;
    }

    /// <summary>The screen the recorded game started on (540 × 960 for a recording that does not say).</summary>
    public static (int width, int height) StartSize(Replay replay)
    {
        foreach (var input in replay.Inputs)
        {
            if (input.Step > 0) break;
            if (input.Kind == ReplayInputKind.Resize && input.X >= 64 && input.Y >= 64) return (input.X, input.Y);
        }
        return (540, 960);
    }

    private static ReplayResult Refused(Replay replay, string why) => new(0, replay.ClaimedScore, 0, why, []);

    private sealed class ReplayWorld : IDisposable
    {
        private readonly Replay _replay;
        private readonly GameComposition _game;
        private readonly HeadlessBackend _backend;
        private readonly GameHost _host;
        private readonly ReplayPlayback _playback;

        public ReplayWorld(Replay replay)
        {
            _replay = replay;
            var (width, height) = StartSize(replay);
            _backend = new HeadlessBackend(width, height);
            _game = Compose(replay, _backend, render: false, out _playback);
            _host = _game.Host;
        }

        public ReplayResult Run()
        {
            while (!_playback.Done && _host.StepCount < MaxSteps + 600)
            {
                // A screen of another shape, from the step the field was fitted to it (headless: one step a frame).
                if (_playback.SizeBefore(_playback.NextStep) is { } size && size != (_backend.ScreenWidth, _backend.ScreenHeight))
                    _backend.SetWindowSize(size.width, size.height);
                _host.RunFrame();
            }
            var board = new List<BallState>();
            if (GameManager.Instance is { } gm)
                foreach (var ball in gm.BallsInPlay())
                {
                    var p = ball.m_rigidbody.position;
                    board.Add(new BallState(ball.m_level, p.X, p.Y));
                }
            var problem = _playback.Problem ?? (_playback.Done ? null : "the replay did not end within its step budget");
            return new ReplayResult(GameData.Instance.NowScore, _replay.ClaimedScore, _playback.Step + 1, problem, board);
        }

        public void Dispose()
        {
            _host.Tweener.KillAll();
            _host.Shutdown();
            _game.Dispose();
        }
    }
}
