/*
 * Setup builds the seeded game and fills its box, then Headless or Frame runs it and prints the
 * figures. Headless goes in segments: RunSegment reads running counters on both sides of each
 * frame and returns a Segment of sums, which Add folds into the warm-up or the steady total;
 * averages are worked out only when printed. Whether a frame counts as quiet also depends on the
 * frame before it, remembered in a static field that outlives the segment. Setup has to come
 * first, because the counting reads the current GameManager and physics world. Compose and IntArg
 * also serve other benches.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Vimbledrop.App;
using Vimbledrop.Automation;
using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Hosting;
using Vimbledrop.Engine.Physics;
using Vimbledrop.Engine.Storage;
using Vimbledrop.Game;
using Vimbledrop.Scenes;
using Vimbledrop.Engine.Platform.Ads;

namespace Vimbledrop.Bench;

/// <summary>
/// The real game with a crowded box: <c>headless</c> measures how much faster than real time the
/// autoplay bot plays with 60+ balls in play; <c>frame</c> measures a window frame with 150 balls.
/// Pre-filled balls take part in the physics but not in merging, so the crowd stays crowded.
/// </summary>
public static class GameBench
{
    /// <summary>
    /// Runs from the first frame in segments of 300 frames: the first <c>--warmup</c> frames (the
    /// runtime still compiling the hot code) and the <c>--frames</c> after them are reported apart.
    /// The last line is the steady state's speed. <c>--alloc</c> also lists the types the steady
    /// frames allocate, from the runtime's allocation samples (one per ~100 KB).
    /// </summary>
    public static int Headless(string[] args)
    {
        int balls = IntArg(args, "--balls", 64), frames = IntArg(args, "--frames", 3600), warmup = IntArg(args, "--warmup", 1200);
        const int segment = 300;
        using var host = Setup(new HeadlessBackend(540, 960), balls, autoplay: true, out _);
        host.RenderEnabled = false;
        // Stays null without --alloc; using accepts a null resource, so nothing is disposed then.
        using var sampler = args.Contains("--alloc") ? new AllocationSampler() : null;
        Console.WriteLine($"headless autoplay with {balls} balls placed at the start, segments of {segment} frames (5 s of play):");
        var warm = new Segment();
        var steady = new Segment();
        int done = 0, index = 0;
        while (done < warmup + frames)
        {
            bool warming = done < warmup;
            // Cutting at the end of the warm-up keeps a segment from spanning both phases, so it
            // can go whole into one total. With --warmup 1000 the segments are 300, 300, 300 and
            // 100 frames, and the steady phase starts at frame 1000.
            int n = Math.Min(segment, warming ? warmup - done : warmup + frames - done);
            if (!warming && sampler is not null) sampler.Recording = true;
            // steady.Frames is 0 only until the first steady segment is added below, so the host's
            // timings are cleared once, at the border between the phases.
            if (!warming && steady.Frames == 0) { host.Stats.ResetTimings(); }
            var s = RunSegment(host, n);
            (warming ? warm : steady).Add(s);
            Console.WriteLine(Line($"  {(warming ? "warm-up" : "steady ")} {++index,2}  frames {done,5}-{done + n - 1,-5}  {s.Speed,6:F1}x  {s.WallUs / s.Frames,6:F1} µs/frame  physics {s.PhysicsUs / s.Frames,6:F1} µs/frame  balls {s.MinBalls}-{s.MaxBalls}"));
            done += n;
        }
        var gm = GameManager.Instance!;
        Console.WriteLine(Line($"warm-up: {warm.Frames} frames = {warm.Frames / 60.0:F1} s of play in {warm.WallUs / 1e6:F3} s wall, {warm.Speed:F1}x real time"));
        // The times nest: Aether's step lies inside the physics time, which lies inside the wall
        // time. At 100 µs of wall, 60 of physics and 45 of Aether a frame, "ours" is 55, of which
        // 15 is in the physics layer.
        Console.WriteLine(Line($"steady:  {steady.Frames} frames = {steady.Frames / 60.0:F1} s of play in {steady.WallUs / 1e6:F3} s wall; {steady.WallUs / steady.Frames:F1} µs/frame: Aether's own step {steady.AetherUs / steady.Frames:F1}, ours {(steady.WallUs - steady.AetherUs) / steady.Frames:F1} (contacts, poses, game code; {(steady.PhysicsUs - steady.AetherUs) / steady.Frames:F1} of it in the physics layer)"));
        Console.WriteLine(Line($"balls in play: min {steady.MinBalls}, max {steady.MaxBalls}, mean {steady.BallSum / (double)steady.Frames:F1} ({AwakeBalls()} awake at the end, {steady.AwakeSum / (double)steady.Frames:F1} awake on average); contacts {steady.ContactSum / (double)steady.Frames:F1} a step, {steady.TouchingSum / (double)steady.Frames:F1} of them touching; drops {gm.DropCount}, merges {gm.MergeCount}"));
        Console.WriteLine(Line($"allocated per steady frame: {steady.Bytes / (double)steady.Frames:F1} B in all, {steady.AetherBytes / (double)steady.Frames:F1} B of it inside Aether's step, {(steady.Bytes - steady.AetherBytes) / (double)steady.Frames:F1} B ours; {steady.Gcs} collections"));
        // The busy frames' bytes are what remains of the total after Aether's and the quiet
        // frames' share. Math.Max keeps the divisor at 1 or more when no frame was busy.
        Console.WriteLine(Line($"quiet steady frames (no drop, no save, no object made or destroyed, no tween made, in it or the frame before): {steady.Quiet}; {steady.QuietAllocating} of them allocated in our code, {steady.QuietBytes} B in all (Aether's own apart); the other {steady.Busy} frames: {(steady.Bytes - steady.AetherBytes - steady.QuietBytes) / (double)Math.Max(1, steady.Busy):F0} B each"));
        if (sampler is not null)
            foreach (var (type, n) in sampler.ByType.OrderByDescending(kv => kv.Value).Take(25)) Console.WriteLine($"allocation samples {n,4}  {type}");
        Console.WriteLine(Line($"speed: {steady.Speed:F1} x real time"));
        return 0;
    }

    /// <summary>
    /// Holds sums and extremes, not averages, so that segments of unequal length add up without
    /// weighting. A new counter has to be added to Add as well, or the totals will miss it.
    /// </summary>
    private sealed class Segment
    {
        /// <summary>
        /// MinBalls starts at int.MaxValue so that the first count replaces it.
        /// </summary>
        public int Frames, MinBalls = int.MaxValue, MaxBalls, Gcs, Quiet, QuietAllocating, Busy;
        public long QuietBytes;
        public long BallSum, Bytes, AetherBytes, AwakeSum, ContactSum, TouchingSum;
        public double WallUs, PhysicsUs, AetherUs;
        /// <summary>
        /// Seconds of play, at 60 frames a second, over seconds of wall time: 300 frames in 50,000
        /// µs are 5 s in 0.05 s, so 100x.
        /// </summary>
        public double Speed => Frames / 60.0 / (WallUs / 1e6);

        public void Add(Segment s)
        {
            Frames += s.Frames;
            MinBalls = Math.Min(MinBalls, s.MinBalls);
            MaxBalls = Math.Max(MaxBalls, s.MaxBalls);
            BallSum += s.BallSum;
            AwakeSum += s.AwakeSum;
            ContactSum += s.ContactSum;
            TouchingSum += s.TouchingSum;
            Bytes += s.Bytes;
            AetherBytes += s.AetherBytes;
            Gcs += s.Gcs;
            Quiet += s.Quiet;
            Busy += s.Busy;
            QuietAllocating += s.QuietAllocating;
            QuietBytes += s.QuietBytes;
            WallUs += s.WallUs;
            PhysicsUs += s.PhysicsUs;
            AetherUs += s.AetherUs;
        }
    }

    // Objects and tweens made, objects destroyed, drops, saves of the board: a frame that changed none of these, after a
    // frame that changed none either (new objects start and join the physics a frame later), is quiet.
    private static long Changes(GameHost host, GameManager gm) => EngineObject.MadeCount + host.Tweener.MadeCount + SceneManager.DestroyedCount + gm.DropCount + gm.SaveCount;

    /// <summary>
    /// Not reset between segments, so a segment's first frame still knows how the last one of the
    /// previous segment ended. It starts true: the very first frame has no known predecessor and
    /// counts as busy.
    /// </summary>
    private static bool _busyBefore = true;

    // Ball counts are taken outside the timed frames.
    private static Segment RunSegment(GameHost host, int frames)
    {
        var s = new Segment { Frames = frames };
        var world = Physics2D.World;
        for (int i = 0; i < frames; i++)
        {
            int gcs = GC.CollectionCount(0);
            var gm = GameManager.Instance!;
            long made = Changes(host, gm);
            double physics0 = host.Stats.PhysicsMsTotal;
            long aether0 = world.AetherAllocatedBytes, aetherTicks0 = world.AetherStepTicks;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            // The clock is read last before the frame and first after it, which leaves the bench's
            // own counter reads out of the wall time.
            long t0 = Stopwatch.GetTimestamp();
            host.RunFrame();
            s.WallUs += Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
            s.AetherBytes += world.AetherAllocatedBytes - aether0;
            // Stopwatch ticks to microseconds: at a frequency of 1,000,000,000 ticks a second,
            // 2,000 ticks are 2 µs.
            s.AetherUs += (world.AetherStepTicks - aetherTicks0) * 1e6 / Stopwatch.Frequency;
            s.Bytes += bytes;
            // Has to read _busyBefore before the next line overwrites it. If frame 10 drops a ball
            // and 11 and 12 change nothing, 10 and 11 are busy and 12 is quiet.
            bool busy = Changes(host, gm) != made || _busyBefore;
            _busyBefore = Changes(host, gm) != made;
            if (busy) s.Busy++;
            else
            {
                s.Quiet++;
                // Both readings cover this frame alone; only a positive remainder counts as an
                // allocation of our own.
                long ours = bytes - (world.AetherAllocatedBytes - aether0);
                if (ours > 0) { s.QuietAllocating++; s.QuietBytes += ours; }
            }

            s.PhysicsUs += (host.Stats.PhysicsMsTotal - physics0) * 1000.0;
            // The runtime's generation 0 count also rises with collections of older generations,
            // so this covers them all.
            s.Gcs += GC.CollectionCount(0) - gcs;
            // A frame may replace the physics world. The differences above need the same object
            // before and after; the contact count below and the next frame need the current one.
            if (!ReferenceEquals(world, Physics2D.World)) world = Physics2D.World;
            int n = CountBalls();
            s.MinBalls = Math.Min(s.MinBalls, n);
            s.MaxBalls = Math.Max(s.MaxBalls, n);
            s.BallSum += n;
            s.AwakeSum += CountAwakeBalls();
            var (contacts, touching) = CountContacts(world);
            s.ContactSum += contacts;
            s.TouchingSum += touching;
        }
        return s;
    }

    /// <summary>
    /// Taking a FormattableString defers the formatting, so the decimals are printed with a point
    /// whatever the machine's culture.
    /// </summary>
    private static string Line(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    public static int Frame(string[] args)
    {
        int balls = IntArg(args, "--balls", 150), frames = IntArg(args, "--frames", 600), skin = IntArg(args, "--skin", -1);
        IBackend backend;
        // Without a window there is nothing to measure: the reason goes to standard error and the
        // exit code is 3.
        try { backend = WindowBackend.Open(540, 960); }
        catch (InvalidOperationException e) { Console.Error.WriteLine(e.Message); return 3; }
        using var host = Setup(backend, balls, autoplay: false, out _, skin);
        host.TargetFrameRate = 0;
        host.Run(240); // settle and warm up
        host.Stats.ResetTimings();
        host.Run(frames);
        Console.WriteLine($"window frame with {CountBalls()} balls, {host.LastDrawList.Count} draw commands, {frames} frames:");
        Console.WriteLine($"frame CPU of the main thread (update + render) p50 {host.Stats.FramePercentile(50):F2} ms, p99 {host.Stats.FramePercentile(99):F2} ms (target <= 4 ms); render p50 {host.Stats.RenderPercentile(50):F2} ms");
        Console.WriteLine($"frame wall time, the rasteriser's threads included: p50 {host.Stats.WallPercentile(50):F2} ms");
        return 0;
    }

    /// <summary>The game as a run builds it, on <paramref name="backend"/>: seeded, nothing kept, no request leaving the process.</summary>
    internal static GameHost Compose(IBackend backend, int seed, HouseVideoMode? ads = null, GameNetwork network = GameNetwork.Sealed) =>
        GameComposition.Compose(backend, new GameOptions { DataDir = null, Seed = seed, Network = network, Ads = ads, Quiet = true }).Host;

    /// <param name="skin">The active skin of the run; negative keeps the default.</param>
    internal static GameHost Setup(IBackend backend, int balls, bool autoplay, out List<ObjectScript> crowd, int skin = -1)
    {
        var host = Compose(backend, 11);
        // Set before the scene starts, so that the game finds the chosen skin already stored.
        if (skin >= 0) Prefs.SetInt(Define.KEY_ACTIVE_SKIN, skin);
        host.Start(GameScene.Name);
        host.RunFrame();
        var gm = GameManager.Instance!;
        gm.m_hammerProtect = float.MaxValue; // the crowd may reach the line: keep playing
        crowd = new List<ObjectScript>();
        // The fixed seed gives the same sequence of ball levels in each run, so runs can be
        // compared.
        var rng = new Random(3);
        const float left = -GameManager.MOVE_LIMIT + 40, right = GameManager.MOVE_LIMIT - 40;
        for (int i = 0; i < balls; i++)
        {
            int lv = 1 + rng.Next(3);
            // Since 7 and 11 share no factor, each full row of 11 balls takes each of 11 columns
            // once, but not side by side: balls 0, 1, 2 and 3 land at 0, 0.7, 0.3 and 1 of the
            // width.
            float x = left + (right - left) * ((i * 7) % 11) / 10f;
            // A new row every 11 balls, 70 units apart: ball 63 is in row 5, at -480 + 350 = -130.
            float y = -480 + (i / 11) * 70f;
            var b = PrefabPool.Instance.m_fruits[lv - 1].Instantiate<ObjectScript>(new Vector3(x, y, 0), gm.m_parentObjects);
            b.SetPlaceObject();
            b.ActivateObject(0);
            // Comes after the two calls above so that the flag ends up false whatever they set.
            b.isActive = false;
            crowd.Add(b);
        }
        // Added once the box is full, so the bot never plays the frame run above or a half-filled
        // box.
        if (autoplay) host.AddDriver(new AutoplayBot(12));
        return host;
    }

    // Like CountBalls: outside the timed frames, allocating nothing.
    private static int CountAwakeBalls()
    {
        if (GameManager.Instance is not { } gm) return 0;
        var parent = gm.m_parentObjects;
        int n = 0;
        for (int i = 0; i < parent.childCount; i++)
            if (parent.GetChild(i).GetComponent<ObjectScript>() is { } ball && ball.m_rigidbody.IsAwake()) n++;
        return n;
    }

    // Aether's contacts after a step: every pair whose boxes overlap, and those of them whose shapes touch.
    private static (int Contacts, int Touching) CountContacts(PhysicsWorld world)
    {
        int all = 0, touching = 0;
        foreach (var c in world.Aether.ContactList)
        {
            all++;
            if (c.IsTouching) touching++;
        }
        return (all, touching);
    }

    /// <summary>
    /// Goes through the list that BallsInPlay makes, which is fine here because it is called once,
    /// after the measured frames.
    /// </summary>
    private static int AwakeBalls() => GameManager.Instance?.BallsInPlay().Count(b => b.m_rigidbody.IsAwake()) ?? 0;

    // Without the list BallsInPlay makes: the bench's own counting allocates nothing.
    internal static int CountBalls()
    {
        if (GameManager.Instance is not { } gm) return 0;
        var parent = gm.m_parentObjects;
        int n = 0;
        for (int i = 0; i < parent.childCount; i++)
            if (parent.GetChild(i).GetComponent<ObjectScript>() is not null) n++;
        return n;
    }

    internal static int IntArg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        // The fallback covers a missing option, one that is last with no value after it, and a
        // value that is not an integer. The bounds test has to precede the read of args[i + 1].
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
    }
}
