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
        IBackend backend;
        try { backend = WindowBackend.Open(540, 960); }
        catch (InvalidOperationException e) { Console.Error.WriteLine(e.Message); return 3; }
        var dir = Path.Combine(Path.GetTempPath(), "vimbledrop-gameovers-" + Guid.NewGuid().ToString("N"));
        // No revive offer: the game-over popup every time.
        using var game = GameComposition.Compose(backend, new GameOptions { DataDir = dir, Seed = 5, Network = GameNetwork.Offline, Ads = HouseVideoMode.Off, Quiet = true });
        var host = game.Host;
        Log.ToStandardError = false;
        host.TargetFrameRate = 0;
        host.Start(GameScene.Name);
        host.Run(30);
        var gm = GameManager.Instance!;
        GameData.Instance.isReviewLater = 1_000_000; // replay starts the next game at once

        long first = 0;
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
            if (g is 1 or 2 or 5 || g % 10 == 0 || g == games)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
                proc.Refresh();
                long rss = proc.WorkingSet64;
                if (g == 1) first = rss;
                Console.WriteLine($"after game over {g,3}: resident {rss / 1048576.0:F1} MiB, managed {GC.GetTotalMemory(false) / 1048576.0:F1} MiB");
            }
        }
        proc.Refresh();
        Console.WriteLine($"resident memory grew {(proc.WorkingSet64 - first) / 1048576.0:F1} MiB from game over 1 to {games}");
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return 0;
    }
}
