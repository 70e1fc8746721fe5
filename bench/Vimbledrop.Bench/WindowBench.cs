using System.Globalization;
using Raylib_cs;
using Vimbledrop.App;
using Vimbledrop.Engine.Hosting;

namespace Vimbledrop.Bench;

/// <summary>
/// The game in a paced 60 fps window (run under Xvfb) from a cold start, the bot playing from an
/// empty box: the main thread's frame CPU p99 in seconds 0–10 and 50–60, and resident memory at
/// each stage of the start and at its peak. <c>--bare</c> opens only a raylib window that clears
/// itself each frame, for the same time: the memory every window costs.
/// </summary>
/// <remarks>Options: --seconds N (60), --bare (with --text it also draws a line of text, with
/// --pictures the play field's pictures, as the game uploads them, and the line), --alloc (the
/// types the last 10 s allocate).</remarks>
internal static class WindowBench
{
    public static int Run(string[] args)
    {
        int seconds = Math.Max(20, GameBench.IntArg(args, "--seconds", 60));
        var rss = new List<(string Stage, double Mb)> { ("process start", Memory.RssMb()) };
        return args.Contains("--bare") ? Bare(seconds, rss, args.Contains("--pictures"), args.Contains("--pictures") || args.Contains("--text")) : Game(seconds, rss, args);
    }

    // What the play field shows once it is up (the backdrop, the box, a ball with its layers,
    // the buttons and the top bar's icons): with --pictures the bare window draws these too.
    private static readonly string[] FieldPictures =
    [
        "bg", "box_back", "box_frame", "line_top", "line_guide", "dropper", "ball", "ball_overlay", "ball_shadow",
        "panel", "panel_shadow", "button", "ribbon", "icon_pause", "icon_crown", "icon_menu", "fx_ring", "fx_sparkle",
    ];

    private static int Bare(int seconds, List<(string, double)> rss, bool pictures, bool text)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(540, 960, "bare");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("no window (run under xvfb-run)"); return 3; }
        Raylib.SetTargetFPS(60);
        rss.Add(("window open", Memory.RssMb()));
        var textures = new List<Texture2D>();
        if (pictures)
        {
            foreach (var name in FieldPictures)
            {
                var tex = Raylib.LoadTexture(Path.Combine(AppContext.BaseDirectory, "Assets", "Sprites", name + ".png"));
                // As the game: mipmaps for sprites, none for the full-screen art.
                if (tex.Width * tex.Height <= 512 * 512) Raylib.GenTextureMipmaps(ref tex);
                Raylib.SetTextureFilter(tex, tex.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
                textures.Add(tex);
            }
            rss.Add(($"{textures.Count} pictures uploaded", Memory.RssMb()));
        }
        for (int i = 0; i < seconds * 60 && !Raylib.WindowShouldClose(); i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(255, 227, 211, 255));
            for (int t = 0; t < textures.Count; t++)
            {
                var tex = textures[t];
                float scale = t < 3 ? 540f / tex.Width : 0.5f;
                Raylib.DrawTextureEx(tex, new System.Numerics.Vector2(t < 3 ? 0 : (t * 37) % 480, t < 3 ? 0 : (t * 53) % 900), 0f, scale, Color.White);
            }
            if (text) Raylib.DrawText("bare window", 20, 20, 40, Color.DarkGray);
            Raylib.EndDrawing();
        }
        foreach (var tex in textures) Raylib.UnloadTexture(tex);
        rss.Add(($"after {seconds} s", Memory.RssMb()));
        Memory.PrintMappings(12);
        Raylib.CloseWindow();
        Console.WriteLine($"bare raylib window, {seconds} s at 60 fps:");
        Memory.Print(rss);
        return 0;
    }

    private static int Game(int seconds, List<(string, double)> rss, string[] args)
    {
        IBackend backend;
        try { backend = WindowBackend.Open(540, 960); }
        catch (InvalidOperationException e) { Console.Error.WriteLine(e.Message); return 3; }
        rss.Add(("window open, fonts found", Memory.RssMb()));
        using var sampler = args.Contains("--alloc") ? new AllocationSampler() : null;
        using var host = GameBench.Setup(backend, 0, autoplay: true, out _);
        host.TargetFrameRate = 60;
        rss.Add(("play field built", Memory.RssMb()));
        double earlyP50 = 0, earlyP99 = 0, earlyMax = 0;
        long lateBytes = 0;
        int lateGcs = 0;
        var early = new List<(double Ms, double SubmitMs, int Frame, int Uploaded)>();
        var rl = backend as Engine.RaylibBackend.RaylibWindow;
        for (int frame = 0; frame < seconds * 60 && !host.QuitRequested; frame++)
        {
            int uploaded = rl?.TextureCounts.Uploaded ?? 0;
            double cpu0 = backend.ThreadMilliseconds();
            host.RunFrame();
            if (frame < 600) early.Add((backend.ThreadMilliseconds() - cpu0, rl?.LastSubmitMilliseconds ?? 0, frame, (rl?.TextureCounts.Uploaded ?? 0) - uploaded));
            if (frame == 0) rss.Add(("first frame drawn", Memory.RssMb()));
            if (frame == 59) rss.Add(("after 1 s", Memory.RssMb()));
            if (frame == 599)
            {
                (earlyP50, earlyP99, earlyMax) = (host.Stats.FramePercentile(50), host.Stats.FramePercentile(99), host.Stats.FramePercentile(100));
                rss.Add(("after 10 s", Memory.RssMb()));
            }
            if (frame == seconds * 60 - 601)
            {
                host.Stats.ResetTimings();
                lateBytes = GC.GetAllocatedBytesForCurrentThread();

                lateGcs = GC.CollectionCount(0);
                if (sampler is not null) sampler.Recording = true;
            }
        }
        rss.Add(($"after {seconds} s", Memory.RssMb()));
        var s = host.Stats;
        Console.WriteLine(Line($"window, autoplay from an empty box, {seconds} s at 60 fps, {GameBench.CountBalls()} balls at the end:"));
        Console.WriteLine(Line($"frame CPU of the main thread, seconds 0–10: p50 {earlyP50:F2} ms, p99 {earlyP99:F2} ms, worst {earlyMax:F2} ms"));
        Console.WriteLine(Line($"frame CPU of the main thread, seconds {seconds - 10}–{seconds}: p50 {s.FramePercentile(50):F2} ms, p99 {s.FramePercentile(99):F2} ms, worst {s.FramePercentile(100):F2} ms"));
        Console.WriteLine(Line($"allocated in the last 600 frames: {(GC.GetAllocatedBytesForCurrentThread() - lateBytes) / 600.0:F0} B per frame, {GC.CollectionCount(0) - lateGcs} collections"));
        if (sampler is not null)
            foreach (var (type, n) in sampler.ByType.OrderByDescending(kv => kv.Value).Take(15)) Console.WriteLine($"allocation samples {n,4}  {type}");
        Console.WriteLine("slowest frames of the first 10 s (CPU ms, frame, textures uploaded in it): " + string.Join(", ", early.OrderByDescending(e => e.Ms).Take(12).Select(e => Line($"{e.Ms:F1} #{e.Frame} +{e.Uploaded}"))));
        // Wall time, waits for decoding workers included: what the frame that first draws the art costs on screen.
        Console.WriteLine("slowest submits of the first 10 s (wall ms from the frame's start to present, frame, textures uploaded): " + string.Join(", ", early.OrderByDescending(e => e.SubmitMs).Take(6).Select(e => Line($"{e.SubmitMs:F1} #{e.Frame} +{e.Uploaded}"))));
        Memory.PrintMappings(12);
        Memory.Print(rss);
        if (rl is not null) Console.WriteLine($"textures: {rl.TextureCounts.Uploaded} of {rl.TextureCounts.Known} known ever drawn (uploaded)");
        Console.WriteLine(Line($"managed heap {GC.GetGCMemoryInfo().HeapSizeBytes / 1e6:F1} MB, committed {GC.GetGCMemoryInfo().TotalCommittedBytes / 1e6:F1} MB"));
        return 0;
    }

    private static string Line(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
