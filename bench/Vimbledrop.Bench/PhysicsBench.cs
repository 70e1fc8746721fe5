using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Physics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Vimbledrop.Bench;

/// <summary>
/// The same pile of circles falling into a 7.36 m box, once through the engine's physics layer
/// (objects, rigidbodies, colliders, transform sync, contact callbacks) and once as bare Aether
/// bodies. Both are stepped in alternating rounds and the time per step compared.
/// </summary>
/// <remarks>
/// Options: --balls N (150), --warmup N steps (60), --steps N measured (1200), --round N (60),
/// --rest N steps timed once the pile sleeps (300; 0 skips it), --seed N (7), --ui (balls are UI
/// objects under a canvas instead of plain objects at the root).
/// Budgets: the falling (awake) pile at most 1.1× raw Aether; the pile at rest at most raw Aether
/// + 3 µs per step. Exit code 0 when both hold, 3 when one is over.
/// </remarks>
internal static class PhysicsBench
{
    private const float Dt = 1f / 60f;
    private const float Width = 7.36f;   // metres
    private const float Budget = 1.1f;       // layer time / raw time, awake pile
    private const float RestBudgetUs = 3f;   // layer − raw per step, pile at rest

    private sealed record Options(int Balls, int Warmup, int Steps, int Round, int Rest, int Seed, bool Ui);

    private readonly record struct BallSpec(float X, float Y, float Radius);

    private readonly record struct Totals(double LayerUs, double RawUs, long LayerBytes, long RawBytes, int Steps)
    {
        public double Ratio => LayerUs / RawUs;
    }

    public static int Run(string[] args)
    {
        var o = Parse(args);
        if (o is null) return 2;
        var pile = Pile(o.Balls, o.Seed);
        using var bench = HostState.EnterNew();
        Log.ToStandardError = false;

        // Compile both paths fully on throwaway worlds first.
        var jitRaw = BuildRaw(pile);
        BuildLayer(pile, o.Ui);
        for (int i = 0; i < 400; i++) { StepLayer(); jitRaw.Step(Dt); }

        var raw = BuildRaw(pile);
        BuildLayer(pile, o.Ui);
        for (int i = 0; i < o.Warmup; i++) { StepLayer(); raw.Step(Dt); }
        int stepped = o.Warmup;

        Console.WriteLine($"physics: {o.Balls} circles (r 0.2–0.5 m{(o.Ui ? ", UI objects under a canvas" : "")}) falling into a {Width} m box, dt 1/60 s, {o.Warmup} warm-up steps, {o.Steps} measured in rounds of {o.Round}");
        var pileTotals = Measure(raw, o.Steps, o.Round, ref stepped);
        Console.WriteLine(Line($"total  layer {pileTotals.LayerUs / pileTotals.Steps:F1} µs/step ({pileTotals.LayerBytes / (double)pileTotals.Steps:F0} B/step allocated)  raw {pileTotals.RawUs / pileTotals.Steps:F1} µs/step ({pileTotals.RawBytes / (double)pileTotals.Steps:F0} B/step allocated)"));
        Console.WriteLine(Line($"layer/raw {pileTotals.Ratio:F3} (budget {Budget:F2}): {(pileTotals.Ratio <= Budget ? "within budget" : "OVER BUDGET")}"));

        bool restOk = true;
        if (o.Rest > 0)
        {
            // A sleeping pile costs Aether next to nothing; the layer's share must stay as small.
            int waited = 0;
            while (waited < 3600 && (Awake(raw) > 0 || Awake(Physics2D.World.Aether) > 0)) { StepLayer(); raw.Step(Dt); waited++; }
            stepped += waited;
            Console.WriteLine($"asleep after step {stepped}; at rest:");
            var rest = Measure(raw, o.Rest, o.Round, ref stepped);
            double extra = (rest.LayerUs - rest.RawUs) / rest.Steps;
            restOk = extra <= RestBudgetUs;
            Console.WriteLine(Line($"rest   layer {rest.LayerUs / rest.Steps:F1} µs/step  raw {rest.RawUs / rest.Steps:F1} µs/step  layer − raw {extra:F1} µs/step (budget {RestBudgetUs:F1}): {(restOk ? "within budget" : "OVER BUDGET")}"));
        }

        Console.WriteLine(Line($"check  mean height layer {MeanHeight(Physics2D.World.Aether):F4} m, raw {MeanHeight(raw):F4} m; callbacks enter {ContactCounter.Enters} stay {ContactCounter.Stays} exit {ContactCounter.Exits}"));
        return pileTotals.Ratio <= Budget && restOk ? 0 : 3;
    }

    // Alternates rounds of layer steps and raw steps, printing one line per round.
    private static Totals Measure(World raw, int steps, int roundSize, ref int stepped)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        double layerTotal = 0, rawTotal = 0;
        long layerBytes = 0, rawBytes = 0;
        int measured = 0, round = 0;
        var sw = new Stopwatch();
        while (measured < steps)
        {
            int n = Math.Min(roundSize, steps - measured);
            long calls0 = ContactCounter.Stays + ContactCounter.Enters + ContactCounter.Exits;

            long b0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (int i = 0; i < n; i++) StepLayer();
            sw.Stop();
            double layerUs = sw.Elapsed.TotalMicroseconds;
            long b1 = GC.GetAllocatedBytesForCurrentThread();

            sw.Restart();
            for (int i = 0; i < n; i++) raw.Step(Dt);
            sw.Stop();
            double rawUs = sw.Elapsed.TotalMicroseconds;
            long b2 = GC.GetAllocatedBytesForCurrentThread();

            layerTotal += layerUs;
            rawTotal += rawUs;
            layerBytes += b1 - b0;
            rawBytes += b2 - b1;
            measured += n;
            round++;
            long calls = ContactCounter.Stays + ContactCounter.Enters + ContactCounter.Exits - calls0;
            Console.WriteLine(Line($"round {round,3}  steps {stepped,5}-{stepped + n - 1,-5}  layer {layerUs / n,8:F1} µs/step  raw {rawUs / n,8:F1} µs/step  layer/raw {layerUs / rawUs,5:F3}  awake {Awake(Physics2D.World.Aether),3}/{Awake(raw),3}  callbacks/step {calls / (double)n,4:F0}  fastest {MaxSpeed(Physics2D.World.Aether),6:F3} m/s"));
            stepped += n;
        }
        return new Totals(layerTotal, rawTotal, layerBytes, rawBytes, measured);
    }

    private static string Line(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    private static void StepLayer()
    {
        Physics2D.Step(Dt);
        SceneManager.FlushDestroyed();
    }

    private static Options? Parse(string[] args)
    {
        int balls = 150, warmup = 60, steps = 1200, round = 60, rest = 300, seed = 7;
        bool ui = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--ui") { ui = true; continue; }
            if (i + 1 >= args.Length || !int.TryParse(args[i + 1], out var v) || v < 0) return Fail(args[i]);
            switch (args[i])
            {
                case "--balls": balls = v; break;
                case "--warmup": warmup = v; break;
                case "--steps": steps = Math.Max(1, v); break;
                case "--round": round = Math.Max(1, v); break;
                case "--rest": rest = v; break;
                case "--seed": seed = v; break;
                default: return Fail(args[i]);
            }
            i++;
        }
        return new Options(balls, warmup, steps, round, rest, seed, ui);

        static Options? Fail(string arg)
        {
            Console.Error.WriteLine($"physics: bad option '{arg}' (--balls N --warmup N --steps N --round N --rest N --seed N --ui)");
            return null;
        }
    }

    // Mixed radii on a jittered grid above the box, seven to a row.
    private static List<BallSpec> Pile(int count, int seed)
    {
        var random = new Random(seed);
        var list = new List<BallSpec>(count);
        for (int i = 0; i < count; i++)
        {
            float r = 0.2f + (float)random.NextDouble() * 0.3f;
            float x = -Width / 2f + 0.56f + (i % 7) * 1.04f + ((float)random.NextDouble() - 0.5f) * 0.04f;
            float y = 0.6f + (i / 7) * 1.05f;
            list.Add(new BallSpec(x, y, r));
        }
        return list;
    }

    private static void BuildLayer(List<BallSpec> pile, bool ui)
    {
        // A fresh world on a host of its own (the previous layer's is left behind).
        HostState.EnterNew();
        const float u = Physics2D.UnitsPerMeter;
        Transform? canvas = null;
        if (ui)
        {
            var root = GameObject.CreateUI("Canvas");
            ((RectTransform)root.transform).sizeDelta = new Vector2(Width * u, 1280f);
            canvas = root.transform;
        }
        Wall(new Vector2(0f, -0.5f), new Vector2(Width + 2f, 1f));
        Wall(new Vector2(-Width / 2f - 0.5f, 25f), new Vector2(1f, 50f));
        Wall(new Vector2(Width / 2f + 0.5f, 25f), new Vector2(1f, 50f));
        foreach (var b in pile)
        {
            var go = new GameObject("Ball", canvas, rect: ui);
            go.transform.position = new Vector3(b.X * u, b.Y * u, 0f);
            go.AddComponent<Rigidbody2D>().mass = MathF.PI * b.Radius * b.Radius;
            go.AddComponent<CircleCollider2D>().radius = b.Radius * u;
            go.AddComponent<ContactCounter>();
        }

        static void Wall(Vector2 centre, Vector2 size)
        {
            var go = new GameObject("Wall");
            go.transform.position = new Vector3(centre * u, 0f);
            go.AddComponent<BoxCollider2D>().size = size * u;
        }
    }

    // The same bodies as the layer makes, down to the rounding: positions go through world units
    // and back, and the density is the chosen mass spread over the circle's area.
    private static World BuildRaw(List<BallSpec> pile)
    {
        const float u = Physics2D.UnitsPerMeter;
        var world = new World(new AVec(0f, -9.81f));
        Wall(world, new AVec(0f, -0.5f), Width + 2f, 1f);
        Wall(world, new AVec(-Width / 2f - 0.5f, 25f), 1f, 50f);
        Wall(world, new AVec(Width / 2f + 0.5f, 25f), 1f, 50f);
        foreach (var b in pile)
        {
            var at = new AVec(b.X * u / u, b.Y * u / u);
            var body = world.CreateCircle(b.Radius * u / u, 1f, at, BodyType.Dynamic);
            body.AngularDamping = 0.05f;
            var fixture = body.FixtureList[0];
            fixture.Friction = 0.4f;
            fixture.Shape.Density = MathF.PI * b.Radius * b.Radius / fixture.Shape.MassData.Area;
            body.ResetMassData();
        }
        return world;

        static void Wall(World world, AVec centre, float w, float h)
        {
            var at = new AVec(centre.X * u / u, centre.Y * u / u);
            world.CreateRectangle(w * u / u, h * u / u, 1f, at).FixtureList[0].Friction = 0.4f;
        }
    }

    private static int Awake(World world)
    {
        int n = 0;
        foreach (var b in world.BodyList)
            if (b.BodyType == BodyType.Dynamic && b.Awake) n++;
        return n;
    }

    private static float MaxSpeed(World world)
    {
        float max = 0f;
        foreach (var b in world.BodyList)
            if (b.BodyType == BodyType.Dynamic) max = MathF.Max(max, b.LinearVelocity.Length());
        return max;
    }

    private static float MeanHeight(World world)
    {
        float sum = 0f;
        int n = 0;
        foreach (var b in world.BodyList)
            if (b.BodyType == BodyType.Dynamic) { sum += b.Position.Y; n++; }
        return n > 0 ? sum / n : 0f;
    }
}
