using System.Diagnostics;
using System.Numerics;
using Vimbledrop.App;
using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Hosting;
using Vimbledrop.Engine.Platform.Ads;
using Vimbledrop.Game;
using Vimbledrop.Scenes;
using Vimbledrop.Services;
using Vimbledrop.UI;

namespace Vimbledrop.Bench;

/// <summary>
/// Memory of the window process over many games over: each one takes a picture of the box for its
/// popup. Resident memory after the first game over against after the last (under Xvfb).
/// </summary>
public static class GameOverMemoryBench
{
    public static int Run(string[] args)
    {
        int games = GameBench.IntArg(args, "--games", 50);
        int every = GameBench.IntArg(args, "--every", 10);
        bool trim = args.Contains("--trim");
        // With the game's own online service (its SQLite database and kept connections) in the process.
        var network = args.Contains("--service") ? GameNetwork.Service : GameNetwork.Offline;
        IBackend backend;
        try { backend = WindowBackend.Open(540, 960); }
        catch (InvalidOperationException e) { Console.Error.WriteLine(e.Message); return 3; }
        var dir = Path.Combine(Path.GetTempPath(), "vimbledrop-gameovers-" + Guid.NewGuid().ToString("N"));
        // No revive offer: the game-over popup every time.
        using var game = GameComposition.Compose(backend, new GameOptions { DataDir = dir, Seed = 5, Network = network, Ads = HouseVideoMode.Off, Quiet = true });
        var host = game.Host;
        Log.ToStandardError = false;
        host.TargetFrameRate = 0;
        host.Start(GameScene.Name);
        host.Run(30);
        var gm = GameManager.Instance!;
        GameData.Instance.isReviewLater = 1_000_000; // replay starts the next game at once

        long first = 0;
        List<(string Name, double Mb)>? mapsAt10 = null;
        var proc = Process.GetCurrentProcess();
        for (int g = 1; g <= games; g++)
        {
            // A few drops, then the end of the game.
            for (int d = 0; d < 3; d++)
            {
                host.Run(40);
                gm.m_curObject?.DropObject();
                gm.m_gameState = GameState.WaitForDrop;
                gm.SetNextState();
            }
            host.Run(20);
            gm.SetLose();
            int guard = 0;
            while (TXPopup.FindPopup<PopupLose>() is null && guard++ < 600) host.RunFrame();
            host.Run(30); // the popup with its picture on screen
            TXPopup.FindPopup<PopupLose>()?.OnClickReplay();
            host.Run(30);
            if (g is 1 or 2 or 5 || g % every == 0 || g == games)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
                string trimmed = "";
                if (trim)
                {
                    var before = NativeHeap.Take().Rss;
                    long t0 = Stopwatch.GetTimestamp();
                    _ = NativeHeap.Trim();
                    trimmed = $" | trim {Stopwatch.GetElapsedTime(t0).TotalMilliseconds:F2} ms gave back {before - NativeHeap.Take().Rss:F1} MiB";
                }
                proc.Refresh();
                long rss = proc.WorkingSet64;
                if (g == 1) first = rss;
                Console.WriteLine($"after game over {g,3}: resident {rss / 1048576.0:F1} MiB, managed {GC.GetTotalMemory(false) / 1048576.0:F1} MiB | {NativeHeap.Take()}{trimmed}");
                if (g == 10) mapsAt10 = Memory.ByMapping();
            }
        }
        proc.Refresh();
        Console.WriteLine($"resident memory grew {(proc.WorkingSet64 - first) / 1048576.0:F1} MiB from game over 1 to {games}");
        if (mapsAt10 is not null)
        {
            Console.WriteLine($"resident memory by mapping, game over 10 to {games}:");
            NativeHeap.PrintGrowth(mapsAt10, Memory.ByMapping(), 8);
        }
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return 0;
    }
}
