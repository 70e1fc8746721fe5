/*
 * Renders a repeatable mix of sprites and text and prints wall, submit and CPU time per frame. Run
 * reads its switches from the arguments, writes and loads the ball textures, then rebuilds one
 * DrawList for each frame and hands it to the backend. The first 60 frames are warm-up and stay
 * out of the figures. The run ends with a screenshot named after the switches, and returns 0
 * whatever the timings, as no limit is checked.
 */
using System.Diagnostics;
using System.Numerics;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.RaylibBackend;
using Vimbledrop.Engine.Rendering;

namespace Vimbledrop.RaylibCheck;

/// <summary>
/// Frame cost of a busy game screen at 540×960, uncapped: 150 turned, scaled 256² sprites,
/// 150 short number texts and 20 labels, moving every frame.
/// </summary>
internal static class Bench
{
    public static int Run(string outDir, string[] args)
    {
        // Trilinear is the default; the bare word "bilinear" turns it off, without dashes.
        bool trilinear = !args.Contains("bilinear");
        bool msaa = args.Contains("--msaa");
        bool outlinedNumbers = args.Contains("--outlined-numbers");
        bool spritesOnly = args.Contains("--sprites-only");
        bool plainLabels = args.Contains("--plain-labels");
        int frames = ArgInt(args, "--frames", 600);
        int warmup = 60;

        using var backend = new RaylibWindow(540, 960, "Vimbledrop bench", targetFps: 0, antialias: msaa);
        backend.MipmapFiltering = trilinear;
        string assets = Path.Combine(outDir, "assets");
        var paths = Showcase.WriteBalls(assets);
        if (args.Contains("--time-bleed"))
        {
            var img = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(paths[0]), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            for (int r = 0; r < 3; r++)
            {
                // Copied before the stopwatch starts, so each round gets the same decoded pixels
                // and the copying is not timed.
                var copy = img.Data.ToArray();
                var sw = Stopwatch.StartNew();
                Engine.RaylibBackend.AlphaBleed.Apply(copy, img.Width, img.Height);
                Console.WriteLine($"alpha bleed 256x256: {sw.Elapsed.TotalMilliseconds:F2} ms");
            }
        }
        var loadClock = Stopwatch.StartNew();
        // ToArray makes the loads run here, before the clock is read on the next line.
        var balls = paths.Select(p => backend.LoadTexture(p).Id).ToArray();
        Console.WriteLine($"loaded {balls.Length} 256x256 textures (alpha bleed, upload, mipmaps) in {loadClock.Elapsed.TotalMilliseconds:F1} ms");
        var list = new DrawList { ClearColor = Draw.Rgb(36, 30, 52) };
        // The fixed seed gives the same sprites on each run, so runs with different switches can
        // be compared.
        var rng = new Random(7);
        var sprites = Enumerable.Range(0, 150).Select(_ => (x: rng.NextSingle() * 540, y: rng.NextSingle() * 960, size: 30 + rng.NextSingle() * 90, spin: rng.NextSingle() * 4 - 2, tex: balls[rng.Next(balls.Length)])).ToArray();
        string[] labels = Enumerable.Range(0, 20).Select(i => $"Label {i}: score {i * 1234}").ToArray();

        var wall = new List<double>(frames);
        var submit = new List<double>(frames);
        var proc = Process.GetCurrentProcess();
        TimeSpan cpuStart = default;
        var clock = Stopwatch.StartNew();
        for (int f = 0; f < warmup + frames; f++)
        {
            // Both totals start at frame 60, after the warm-up. Refresh drops the cached process
            // figures before the CPU time is read.
            if (f == warmup) { proc.Refresh(); cpuStart = proc.TotalProcessorTime; clock.Restart(); }
            // Taken before the list is rebuilt, so a wall sample covers building the commands as
            // well as rendering them.
            long t0 = Stopwatch.GetTimestamp();
            list.Clear();
            for (int i = 0; i < sprites.Length; i++)
            {
                var s = sprites[i];
                float wobble = 1f + 0.1f * MathF.Sin(f * 0.05f + i);
                // Sprites sink half a pixel a frame and wrap at 960: y 900 at frame 200 gives 1000
                // % 960 = 40.
                Draw.Quad(list, s.x, (s.y + f * 0.5f) % 960, s.size * wobble, s.size * wobble, Color.White, rotation: f * s.spin + i * 17, texture: s.tex);
            }
            for (int i = 0; i < (spritesOnly ? 0 : 150); i++)
            {
                // Number i sits in an 80x40 box centred on sprite i, so this loop must not run
                // past the sprite count. The text changes with f: i = 3 at frame 900 gives 1011 %
                // 1000, "+11".
                var s = sprites[i];
                Draw.Text(list, $"+{(i * 37 + f) % 1000}", 20 + i % 13, new Vector4(s.x - 40, (s.y + f * 0.5f) % 960 - 20, 80, 40), TextAnchor.MiddleCenter, Color.White,
                    bold: true, outline: outlinedNumbers ? Color.Black : default, outlineWidth: outlinedNumbers ? 2f : 0f);
            }
            for (int i = 0; i < (spritesOnly ? 0 : labels.Length); i++)
                Draw.Text(list, labels[i], 24 + (i % 3) * 8, new Vector4(10, 10 + i * 46, 520, 44), (TextAnchor)(i % 9), Draw.Rgb(255, 240, 200), outline: Draw.Rgb(40, 20, 10), outlineWidth: plainLabels ? 0f : 2f);
            backend.Render(list);
            if (f >= warmup)
            {
                wall.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                submit.Add(backend.LastSubmitMilliseconds);
            }
        }
        double elapsed = clock.Elapsed.TotalMilliseconds;
        proc.Refresh();
        double cpu = (proc.TotalProcessorTime - cpuStart).TotalMilliseconds;
        // Sorted so that an index is a percentile: of 600 samples, 300 is the median and 570 the
        // p95.
        wall.Sort();
        submit.Sort();
        string mode = $"{(trilinear ? "trilinear" : "bilinear")}{(msaa ? "+msaa4x" : "")}{(outlinedNumbers ? " outlined-numbers" : "")}{(spritesOnly ? " sprites-only" : "")}{(plainLabels ? " plain-labels" : "")}";
        Console.WriteLine($"bench {mode}: {frames} frames, {elapsed / frames:F2} ms/frame mean, median {wall[wall.Count / 2]:F2}, p95 {wall[(int)(wall.Count * 0.95)]:F2}; " +
                          $"backend submit median {submit[submit.Count / 2]:F2} ms; process CPU {cpu / frames:F2} ms/frame (all threads)");
        backend.SaveScreenshot(Path.Combine(outDir, $"bench-{mode.Replace(' ', '-')}.png"));
        return 0;
    }

    /// <summary>
    /// Gives the fallback when the name is absent, comes last or is followed by something that is
    /// not an integer.
    /// </summary>
    private static int ArgInt(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) ? v : fallback;
    }
}
