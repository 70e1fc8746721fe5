using Vimbledrop.Engine.RaylibBackend;
using Vimbledrop.Engine.Rendering;

namespace Vimbledrop.RaylibCheck;

/// <summary>
/// Checks the raylib window backend on a real (or virtual) display. Every mode exits non-zero
/// when something is wrong, so CI can run it under Xvfb:
///   probe [dir]      pixel checks of drawing, text and screenshots
///   showcase [dir]   a frame with everything, saved as showcase.png to look at
///   bench [bilinear|trilinear] [--msaa] [--outlined-numbers] [--frames N]
///   input            drives the window with xdotool and checks the input events
///   audio [--expect-ready]   sound paths (no window needed)
///   idle TITLE SECONDS       an empty window (the input check's second window)
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string mode = args.Length > 0 ? args[0] : "probe";
        string outDir = args.Length > 1 && !args[1].StartsWith('-') && mode is "probe" or "showcase" ? args[1] : Path.Combine("out", "raylib-check");
        try
        {
            return mode switch
            {
                "probe" => ProbeScene.Run(outDir),
                "showcase" => Showcase.Run(outDir),
                "bench" => Bench.Run(outDir, args),
                "input" => InputCheck.Run(),
                "audio" => AudioCheck.Run(outDir, args.Contains("--expect-ready")),
                "idle" => Idle(args.Length > 1 ? args[1] : "idle", args.Length > 2 && double.TryParse(args[2], out var s) ? s : 5),
                _ => Usage(),
            };
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"FAIL {e.Message}");
            return 2;
        }
    }

    private static int Idle(string title, double seconds)
    {
        using var backend = new RaylibWindow(240, 160, title);
        var list = new DrawList { ClearColor = Draw.Rgb(60, 20, 20) };
        while (backend.RealTime < seconds && !backend.ShouldQuit) backend.Render(list);
        return 0;
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: RaylibCheck probe|showcase|bench|input|audio|idle ...");
        return 64;
    }
}
