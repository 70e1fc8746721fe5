using System.Globalization;
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Hosting;
using Vimbledrop.Engine.Physics;
using Vimbledrop.Game;
using Vimbledrop.Scenes;

namespace Vimbledrop.Bench;

/// <summary>
/// How the pile feels: drops one ball at a time onto a crowd in the real game and waits until
/// every ball rests again. Prints, per solver setting: the time from a drop to rest (median, p90,
/// worst, drops that did not rest within 10 s), how deep slow balls sink into each other (p99 and
/// worst; balls in play for half a second or more), balls that left the box, and equal active
/// balls still touching after a whole frame (missed merges).
/// </summary>
/// <remarks>
/// Options: --drops N (60), --balls N placed at the start (40), --seed N (5), --iterations LIST
/// (velocity x position passes, e.g. <c>8x3,6x3,3x3,8x1</c>; default: the game's own setting).
/// Every setting plays the same seeded game.
/// </remarks>
internal static class SettleBench
{
    private const float RestSpeed = ObjectScript.REST_SPEED;   // m/s, the game's own "at rest"
    private const float SlowSpeed = 0.2f;                      // m/s: both balls of a pair below it count as slow
    private const int MaxFrames = 600;                          // 10 s to rest

    public static int Run(string[] args)
    {
        int drops = GameBench.IntArg(args, "--drops", 60), balls = GameBench.IntArg(args, "--balls", 40), seed = GameBench.IntArg(args, "--seed", 5);
        int i = Array.IndexOf(args, "--iterations");
        var settings = new List<(int V, int P)?>();
        if (i >= 0 && i + 1 < args.Length)
        {
            foreach (var part in args[i + 1].Split(','))
            {
                var vp = part.Split('x');
                if (vp.Length != 2 || !int.TryParse(vp[0], out var v) || !int.TryParse(vp[1], out var p) || v < 1 || p < 1)
                {
                    Console.Error.WriteLine($"settle: bad --iterations '{part}' (VxP, e.g. 6x3)");
                    return 2;
                }
                settings.Add((v, p));
            }
        }
        else settings.Add(null);

        Console.WriteLine($"settle: {drops} drops one at a time onto {balls} placed balls, seed {seed}; at rest = every ball below {RestSpeed} m/s; slow pair = both below {SlowSpeed} m/s");
        foreach (var s in settings)
        {
            var r = RunOne(drops, balls, seed, s);
            Console.WriteLine(Line($"iterations {r.Velocity}x{r.Position}: rest after a drop median {r.Median:F2} s, p90 {r.P90:F2} s, worst {r.Worst:F2} s, {r.Unsettled} of {r.Drops} not at rest within {MaxFrames / 60} s; slow overlap p99 {r.OverlapP99:F2} cm, worst {r.OverlapMax:F2} cm ({r.OverlapSamples} samples); left the box {r.Escaped}; missed merges {r.Missed}; {r.Merges} merges, {r.BallsAtEnd} balls at the end; {r.Speed:F0}x real time"));
        }
        return 0;
    }

    private sealed record Result(int Velocity, int Position, int Drops, double Median, double P90, double Worst, int Unsettled,
        double OverlapP99, double OverlapMax, int OverlapSamples, int Escaped, int Missed, int Merges, int BallsAtEnd, double Speed);

    private static Result RunOne(int drops, int balls, int seed, (int V, int P)? iterations)
    {
        using var host = GameBench.Setup(new HeadlessBackend(540, 960), balls, autoplay: false, out _);
        host.RenderEnabled = false;
        if (iterations is { } it)
        {
            Physics2D.World.velocityIterations = it.V;
            Physics2D.World.positionIterations = it.P;
        }
        var gm = GameManager.Instance!;
        var random = new Random(seed);
        var rests = new List<double>();
        var overlaps = new List<float>();
        int unsettled = 0, escaped = 0, missed = 0, frames = 0;
        var escapedBalls = new HashSet<ObjectScript>();
        _pairs.Clear();
        _seenPairs.Clear();
        _firstSeen.Clear();
        var wall = System.Diagnostics.Stopwatch.StartNew();

        void Frame()
        {
            host.RunFrame();
            frames++;
            Sample(overlaps, ref missed);
            foreach (var b in gm.BallsInPlay())
            {
                var a = b.m_transform.anchoredPosition;
                if ((MathF.Abs(a.X) > GameManager.MOVE_LIMIT || a.Y < -GameScene.BoxHalfHeight) && escapedBalls.Add(b)) escaped++;
            }
        }

        // The crowd comes to rest first.
        for (int f = 0; f < MaxFrames && !AtRest(gm); f++) Frame();
        overlaps.Clear();
        missed = 0;
        for (int d = 0; d < drops; d++)
        {
            for (int f = 0; f < 180 && !(gm.m_gameState == GameState.WaitForMouseDown && gm.m_curObject != null && gm.m_curObject.transform.localScale.X > 0.99f); f++) Frame();
            var cur = gm.m_curObject!;
            float half = cur.Width / 2;
            float x = -GameManager.MOVE_LIMIT + half + (float)random.NextDouble() * (2 * GameManager.MOVE_LIMIT - 2 * half);
            Press(host, gm, gm.m_dropLine.anchoredPosition.X, p => host.Input.PointerDown(p.X, p.Y));
            Frame();
            Press(host, gm, x, p => host.Input.PointerMove(p.X, p.Y));
            Frame();
            Press(host, gm, x, p => host.Input.PointerUp(p.X, p.Y));
            Frame();
            int waited = 1;
            while (waited < MaxFrames && (gm.m_gameState == GameState.WaitForDrop || !AtRest(gm))) { Frame(); waited++; }
            if (waited >= MaxFrames) unsettled++;
            rests.Add(waited / 60.0);
        }
        var seconds = wall.Elapsed.TotalSeconds;
        rests.Sort();
        overlaps.Sort();
        return new Result(Physics2D.World.velocityIterations, Physics2D.World.positionIterations, drops, Pct(rests, 50), Pct(rests, 90), rests[^1], unsettled,
            overlaps.Count > 0 ? Pct(overlaps, 99) * 100 : 0, overlaps.Count > 0 ? overlaps[^1] * 100 : 0, overlaps.Count,
            escaped, missed, gm.MergeCount, GameBench.CountBalls(), frames / 60.0 / seconds);
    }

    private static void Press(GameHost host, GameManager gm, float canvasX, Action<Vector2> act)
    {
        var scale = gm.m_gameScaler.transform.localScale.X;
        act(gm.m_mainCam.WorldToWindow(new Vector2(canvasX * scale, 0)));
    }

    private static bool AtRest(GameManager gm)
    {
        foreach (var b in gm.BallsInPlay())
            if (b.m_rigidbody.simulated && b.m_rigidbody.velocity.Length() >= RestSpeed) return false;
        return true;
    }

    // Overlap of every pair of slow touching balls, in metres; equal active balls still touching after the step.
    private static void Sample(List<float> overlaps, ref int missed)
    {
        var bodies = Physics2D.World.Aether.BodyList;
        for (int i = 0; i < bodies.Count; i++)
        {
            var a = bodies[i];
            if (!Ball(a, out var ra) || a.LinearVelocity.Length() >= SlowSpeed || !Settled(a)) continue;
            for (int j = i + 1; j < bodies.Count; j++)
            {
                var b = bodies[j];
                if (!Ball(b, out var rb) || b.LinearVelocity.Length() >= SlowSpeed || !Settled(b)) continue;
                var d = a.Position - b.Position;
                float overlap = ra + rb - d.Length();
                if (overlap > 0) overlaps.Add(overlap);
            }
        }
        // A pair can become mergeable after the frame's steps (a merged ball turns active in the
        // update): it counts as missed only when it is still there after the next frame's steps.
        (_seenPairs, _pairs) = (_pairs, _seenPairs);
        _pairs.Clear();
        var head = Physics2D.World.Aether.ContactManager.ContactList;
        for (var c = head.Next; c != head; c = c.Next)
        {
            if (!c.IsTouching || c.FixtureA.Tag is not Collider2D ca || c.FixtureB.Tag is not Collider2D cb) continue;
            var x = ca.gameObject.GetComponent<ObjectScript>();
            var y = cb.gameObject.GetComponent<ObjectScript>();
            if (x == null || y == null || !x.isActive || !y.isActive || x.m_level != y.m_level || x.PendingDestroy || y.PendingDestroy) continue;
            _pairs.Add(c);
            if (_seenPairs.Contains(c)) missed++;
        }
    }

    private static HashSet<nkast.Aether.Physics2D.Dynamics.Contacts.Contact> _pairs = new(), _seenPairs = new();

    // A ball made by a merge appears overlapping its neighbours and grows for a third of a second:
    // only balls in play for half a second or more count.
    private static readonly Dictionary<Body, int> _firstSeen = new();

    private static bool Settled(Body b)
    {
        if (!_firstSeen.TryGetValue(b, out var seen)) _firstSeen[b] = seen = Time.frameCount;
        return Time.frameCount - seen >= 30;
    }

    private static bool Ball(Body b, out float radius)
    {
        radius = 0;
        if (b.BodyType != BodyType.Dynamic || !b.Enabled || b.FixtureList.Count != 1 || b.FixtureList[0].Shape is not CircleShape circle) return false;
        radius = circle.Radius;
        return true;
    }

    private static double Pct(List<double> sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p / 100 * sorted.Count) - 1, 0, sorted.Count - 1)];
    private static float Pct(List<float> sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p / 100 * sorted.Count) - 1, 0, sorted.Count - 1)];

    private static string Line(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
