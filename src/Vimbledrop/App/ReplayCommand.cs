using System.Text.Json;
using Vimbledrop.Engine.Hosting;
using Vimbledrop.Engine.Storage;
using Vimbledrop.Game;
using Vimbledrop.Replays;

namespace Vimbledrop.App;

/// <summary>
/// <c>--replay FILE</c>: headless, plays the replay again and prints <c>REPLAY {json}</c> (exit 0
/// when it reaches the score it claims, 1 when not, 2 when the file cannot be read); in a window,
/// shows it to be watched (Space pauses, ← → change the speed).
/// </summary>
public static class ReplayCommand
{
    public const int ExitMatch = 0, ExitMismatch = 1, ExitUnreadable = 2;

    public static int Run(CommandLine o, TextWriter output)
    {
        var path = o.Replay!;
        var outcome = FileProbe.TryRead(path, RecordingInProgress.MaxFileBytes, out var bytes, out var why);
        if (outcome != FileProbe.Outcome.Read)
            return Unreadable(output, path, outcome == FileProbe.Outcome.Missing ? "no such file" : why ?? outcome.ToString());
        // The recording of a game in progress plays too, up to its last save.
        var replay = RecordingInProgress.IsOne(bytes) ? RecordingInProgress.Decode(bytes, out var refusal)?.Replay : ReplayFile.Decode(bytes, out refusal);
        if (replay is null) return Unreadable(output, path, refusal?.Reason ?? "not a replay");
        return o.Headless ? Check(output, replay) : Watch(o, replay);
    }

    private static int Unreadable(TextWriter output, string path, string why)
    {
        output.WriteLine("REPLAY " + JsonSerializer.Serialize(new Dictionary<string, object?> { ["file"] = path, ["error"] = why }, ReportJson.Default.DictionaryStringObject));
        return ExitUnreadable;
    }

    private static int Check(TextWriter output, Replay replay)
    {
        var result = ReplayRunner.Play(replay);
        output.WriteLine("REPLAY " + JsonSerializer.Serialize(new Dictionary<string, object?>
        {
            ["mode"] = replay.Mode == ReplayMode.Daily ? "daily" : "normal",
            ["date"] = replay.Mode == ReplayMode.Daily ? replay.DailyDate : null,
            ["score"] = result.Score,
            ["claimed"] = result.ClaimedScore,
            ["match"] = result.Matches,
            ["steps"] = result.Steps,
            ["seconds"] = Math.Round(result.Steps / 60.0, 2),
            ["resumes"] = replay.Inputs.Count(i => i.Kind == ReplayInputKind.Resume),
            ["start_board"] = replay.StartBoard is not null,
            ["problem"] = result.Problem,
        }, ReportJson.Default.DictionaryStringObject));
        return result.Matches ? ExitMatch : ExitMismatch;
    }

    // The speed line sits just above the box, on a pale strip of its own.
    private static Engine.UI.Text? SpeedLine()
    {
        if (GameManager.Instance is not { } gm) return null;
        var strip = UI.Ui.Panel("ReplayStrip", gm.m_parentPopup, new System.Numerics.Vector2(0, 500), new System.Numerics.Vector2(700, 60), Look.Palette.Background with { a = 0.85f }, scale: 0.5f);
        return UI.Ui.Label("ReplayLabel", strip.transform, "", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(680, 50), 28, Look.Palette.Ink);
    }

    private static int Watch(CommandLine o, Replay replay)
    {
        IBackend backend;
        // The window takes the shape the game was played on: it sets the scale the balls move at.
        var (width, height) = o.SizeGiven ? (o.Width, o.Height) : ReplayRunner.StartSize(replay);
        try { backend = WindowBackend.Open(width, height); }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"Vimbledrop: {e.Message} (use --headless to check a replay without a window)");
            return 3;
        }
        using var game = ReplayRunner.Compose(replay, backend, render: true, out var playback);
        var host = game.Host;
        host.MaxFixedStepsPerFrame = 8;
        host.AddDriver(new ReplayViewer(playback, SpeedLine));
        int frames = o.Frames ?? int.MaxValue;
        if (o.Screenshot is not null && frames != int.MaxValue)
        {
            host.Run(Math.Max(0, frames - 1));
            host.RequestScreenshot(o.Screenshot);
            host.Run(1);
        }
        else host.Run(frames);
        host.Shutdown();
        return 0;
    }
}
