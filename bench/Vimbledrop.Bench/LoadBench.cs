using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Npgsql;
using Vimbledrop.Replays;
using Vimbledrop.Server.Data;

namespace Vimbledrop.Bench;

/// <summary>
/// The online service under load on loopback, with rankings of a given size seeded by the
/// operator's <c>players import</c>: for each size, one SQLite instance, one PostgreSQL instance
/// and two PostgreSQL instances on the same database are warmed up, then measured in interleaved
/// rounds. Each round of a set-up measures getRank of a seeded player on one connection (latency),
/// getRank on many connections (throughput), and the players' mix (scores at game over, rankings
/// opened, level-11 merges) on many connections, each for a fixed time. Reports every round and
/// the median of the rounds, the SQLite log's largest size, and checks that every best score and
/// merge count sent is what the database holds.
/// With <c>--replays PCT</c> that share of the mix's scores carries a real replay (recorded from
/// headless autoplay games; a tenth of them forged to claim more than they reach), and the
/// service runs as the game's <c>--service</c>, which plays them again: each round then also
/// reports the scores answered "try later" and, once the queue has drained, how many replays
/// were verified and rejected. <c>--compare DIR</c> runs every set-up a second time from
/// another build's bench output (e.g. main before a change), interleaved round by round.
/// </summary>
public static class LoadBench
{
    private sealed record Setup(string Engine, int Instances, string Build = "", int Replays = 0)
    {
        public override string ToString() => $"{Engine} x{Instances}{(Build.Length > 0 ? " " + Build : "")}{(Replays > 0 ? $" {Replays}% replays" : "")}";
    }

    /// <summary>What a score request carries: nothing, a replay that reaches its claim, or one that claims more.</summary>
    private enum Carry { None, Honest, Forged }

    /// <summary>
    /// The numeric order matters: it indexes the counts and latency bags in Drive, and the summary
    /// text there names the indexes 0 to 3 in this order.
    /// </summary>
    private enum Kind { SetRank, GetRank, GetArchive, AddArchive }

    private static readonly string[] Paths = ["setRank", "getRank", "getArchive", "addArchive"];

    /// <summary>What one timed run saw: latencies by kind (ms), errors, wall time, and the scores with a replay.</summary>
    private sealed class Timed
    {
        public readonly ConcurrentBag<double>[] ByKind = Enumerable.Range(0, 4).Select(_ => new ConcurrentBag<double>()).ToArray();
        public readonly ConcurrentBag<double> WithReplay = new();
        public int Errors, TryLater, Honest, Forged;
        public double Seconds;

        public int Count => ByKind.Sum(b => b.Count);
        public double PerSecond => Count / Seconds;
        public double Pct(double p, Kind? kind = null) =>
            Percentile(kind is { } k ? ByKind[(int)k].ToList() : ByKind.SelectMany(b => b).ToList(), p);

        public static double Percentile(List<double> all, double p)
        {
            if (all.Count == 0) return double.NaN;
            all.Sort();
            return all[Math.Min(all.Count - 1, (int)(p / 100 * all.Count))];
        }
    }

    /// <summary>Where the replays sent in one round stood once the queue had drained.</summary>
    private sealed record Checked(int Verified, int Rejected, int Pending, int ForgedVerified, double DrainSeconds);

    private sealed record Round(int Players, Setup Setup, int Number, double GetP50One, double GetPerSecond, double GetP99, double MixPerSecond, double MixP99,
        double SetRankP50, double SetRankP99, double MixGetP50, double MixGetP99, double ReplayP99, int Sent, int TryLater, Checked? Checked, int Errors);

    private sealed class Instances : IDisposable
    {
        public readonly List<Process> Processes = [];
        public readonly List<string> Urls = [];
        public string Db = "";
        public string? WalPath;
        public long WalMax;
        public readonly ConcurrentDictionary<string, long> BestSent = new();
        public readonly ConcurrentDictionary<string, long> MergesSent = new();

        public void SampleWal()
        {
            if (WalPath is null) return;
            try { WalMax = Math.Max(WalMax, new FileInfo(WalPath).Length); }
            catch (IOException) { }
        }

        public void Dispose()
        {
            foreach (var p in Processes)
            {
                try { p.Kill(true); p.WaitForExit(5000); }
                catch (InvalidOperationException) { }
                p.Dispose();
            }
        }
    }

    public static int Run(string[] args)
    {
        int clients = 50, rounds = 3;
        double seconds = 5, warmup = 3;
        var sizes = new List<int> { 1_000, 100_000, 1_000_000 };
        var measures = new HashSet<string> { "one", "getrank", "mix" };
        var only = new List<string>();
        string? externalUrl = null, externalDb = null, compare = null;
        int replayMinutes = 3, replayGames = 6;
        var shares = new List<int> { 0 };
        // Environment of the services (NAME=VALUE), of this build's and of the compared build's: runtime settings tried side by side.
        var env = new Dictionary<string, List<string>> { [""] = [], ["base"] = [] };
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--clients": clients = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--duration": seconds = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--warmup": warmup = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--rounds": rounds = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--players": sizes = Next().Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToList(); break;
                case "--measure": measures = Next().Split(',').ToHashSet(); break;
                case "--only": only.Add(Next()); break;
                case "--replays": shares = Next().Split(',').Select(x => int.Parse(x, CultureInfo.InvariantCulture)).Distinct().ToList(); break;
                case "--replay-games": replayGames = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--replay-minutes": replayMinutes = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                // Another build's bench output folder: its service runs beside this one's, round by round.
                case "--compare": compare = Path.GetFullPath(Next()); break;
                case "--env": env[""].Add(Next()); break;
                case "--base-env": env["base"].Add(Next()); break;
                // A service already running (e.g. on another machine of the test network), and its database for the check.
                case "--url": externalUrl = Next().TrimEnd('/') + "/"; break;
                case "--db": externalDb = Next(); break;
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }
        if (!measures.IsSubsetOf(["one", "getrank", "mix"])) { Console.Error.WriteLine("--measure takes one,getrank,mix"); return 2; }
        if (shares.Any(x => x is < 0 or > 100)) { Console.Error.WriteLine("--replays takes shares of the scores from 0 to 100 (e.g. 0,10)"); return 2; }
        // With any share of replays every service runs as the game's, which checks them (at 0 % too, for a like comparison).
        var replays = shares.Any(x => x > 0) ? RecordReplays(replayGames, replayMinutes) : null;
        using var http = new HttpClient(new SocketsHttpHandler { UseCookies = false, MaxConnectionsPerServer = clients, PooledConnectionLifetime = TimeSpan.FromMinutes(10) })
        {
            Timeout = TimeSpan.FromSeconds(30),
        };
        if (externalUrl is not null)
        {
            if (externalDb is null) { Console.Error.WriteLine("--url needs --db (the service's database, to check what it stored)"); return 2; }
            using var ext = new Instances { Db = externalDb };
            ext.Urls.Add(externalUrl);
            // getRank alone (of players seeded as this bench seeds them, --players N) or the players' mix.
            var mix = measures.SetEquals(["getrank"])
                ? Drive(http, ext, clients, TimeSpan.FromSeconds(seconds), GetRank(sizes[0], Kind.GetRank))
                : Drive(http, ext, clients, TimeSpan.FromSeconds(seconds), Mix("ext", 0, replays, shares.Max()));
            int extLost = Lost(ext);
            Console.WriteLine($"{externalUrl}: {mix.PerSecond:F0} req/s, p50 {mix.Pct(50):F2} ms, p99 {mix.Pct(99):F2} ms, errors {mix.Errors}, lost {extLost}");
            return mix.Errors == 0 && extLost == 0 ? 0 : 1;
        }

        var setups = new List<Setup> { new("sqlite", 1), new("postgres", 1), new("postgres", 2) };
        if (only.Count > 0) setups = setups.Where(s => only.Contains($"{s.Engine}x{s.Instances}")).ToList();
        if (compare is not null) setups = setups.SelectMany(s => new[] { s with { Build = "new" }, s with { Build = "base" } }).ToList();
        setups = setups.SelectMany(s => shares.Select(share => s with { Replays = share })).ToList();
        // The service as a host runs it: the game's executable checks the replays, the plain server keeps them pending.
        string ServerOf(Setup s, bool import = false)
        {
            var dir = s.Build == "base" ? compare! : AppContext.BaseDirectory;
            return Path.Combine(dir, replays is null || import ? "Vimbledrop.Server.dll" : "Vimbledrop.dll");
        }
        var work = Directory.CreateTempSubdirectory("vimbledrop-load-");
        string? pgDir = null, pgAdmin = null;
        var results = new List<Round>();
        var notes = new List<string>();
        int lost = 0;
        try
        {
            if (setups.Any(s => s.Engine == "postgres"))
            {
                pgDir = Path.Combine(work.FullName, "pg");
                pgAdmin = Shell("bash", FindRepoFile("tools/pg-temp.sh"), "start", pgDir).Trim();
            }
            foreach (var players in sizes)
            {
                var csv = Path.Combine(work.FullName, $"players-{players}.csv");
                WritePlayers(csv, players);
                // One database per engine (and build) for this size; the two PostgreSQL set-ups share one, as a service of two instances does.
                var dbs = new Dictionary<(string, string), string>();
                foreach (var setup in setups.DistinctBy(s => (s.Engine, s.Build)))
                {
                    var engine = setup.Engine;
                    var db = engine == "sqlite" ? "sqlite:" + Path.Combine(work.FullName, $"load-{players}{setup.Build}.db") : "postgres:" + FreshPostgres(pgAdmin!);
                    var clock = Stopwatch.StartNew();
                    var said = Shell("dotnet", ServerOf(setup, import: true), "--db", db, "players", "import", csv).Trim();
                    notes.Add($"{players} players: import into {engine}{setup.Build} {clock.Elapsed.TotalSeconds:F1} s ({said})");
                    dbs[(engine, setup.Build)] = db;
                }
                var running = new Dictionary<Setup, Instances>();
                try
                {
                    foreach (var setup in setups)
                    {
                        running[setup] = Start(setup, ServerOf(setup), replays is not null, dbs[(setup.Engine, setup.Build)], work.FullName, env[setup.Build == "base" ? "base" : ""]);
                        foreach (var url in running[setup].Urls) WaitHealthy(http, url);
                    }
                    // Warm-up (not counted): each instance compiles its hot paths and fills its caches.
                    foreach (var setup in setups)
                    {
                        var r = running[setup];
                        Drive(http, r, clients, TimeSpan.FromSeconds(warmup), GetRank(players, Kind.GetRank));
                        Drive(http, r, clients, TimeSpan.FromSeconds(warmup), Mix($"w{Tag(setup)}", players, replays, setup.Replays));
                        if (setup.Replays > 0) Drain(r);
                    }
                    for (int round = 1; round <= rounds; round++)
                        foreach (var setup in setups)
                        {
                            var r = running[setup];
                            var span = TimeSpan.FromSeconds(seconds);
                            var one = measures.Contains("one") ? Drive(http, r, 1, span, GetRank(players, Kind.GetRank)) : null;
                            var many = measures.Contains("getrank") ? Drive(http, r, clients, span, GetRank(players, Kind.GetRank)) : null;
                            var prefix = $"r{round}{Tag(setup)}";
                            var mix = measures.Contains("mix") ? Drive(http, r, clients, span, Mix(prefix, players, replays, setup.Replays)) : null;
                            // The next set-up is measured once this one's checks are done (they take the same cores).
                            var seen = mix is not null && setup.Replays > 0 ? CountChecked(r, prefix, Drain(r)) : null;
                            var result = new Round(players, setup, round, one?.Pct(50) ?? double.NaN, many?.PerSecond ?? double.NaN, many?.Pct(99) ?? double.NaN,
                                mix?.PerSecond ?? double.NaN, mix?.Pct(99) ?? double.NaN, mix?.Pct(50, Kind.SetRank) ?? double.NaN, mix?.Pct(99, Kind.SetRank) ?? double.NaN,
                                mix?.Pct(50, Kind.GetRank) ?? double.NaN, mix?.Pct(99, Kind.GetRank) ?? double.NaN,
                                mix is null ? double.NaN : Timed.Percentile(mix.WithReplay.ToList(), 99),
                                (mix?.Honest ?? 0) + (mix?.Forged ?? 0), mix?.TryLater ?? 0, seen,
                                (one?.Errors ?? 0) + (many?.Errors ?? 0) + (mix?.Errors ?? 0) + (seen?.ForgedVerified ?? 0));
                            results.Add(result);
                            Console.WriteLine(Line(result));
                        }
                    foreach (var (setup, r) in running)
                    {
                        int l = Lost(r);
                        lost += l;
                        if (r.WalPath is not null) notes.Add($"{players} players, {setup}: largest log {r.WalMax / (1024.0 * 1024):F1} MiB");
                        if (l > 0) notes.Add($"{players} players, {setup}: {l} scores or counts LOST");
                    }
                }
                finally
                {
                    foreach (var r in running.Values) r.Dispose();
                    NpgsqlConnection.ClearAllPools();
                    Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
                }
            }
        }
        finally
        {
            if (pgDir is not null) Shell("bash", FindRepoFile("tools/pg-temp.sh"), "stop", pgDir);
            try { work.Delete(true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }

        Console.WriteLine();
        Console.WriteLine($"{clients} clients, {rounds} interleaved rounds of {seconds:F0} s per measure after {warmup:F0} s of warm-up, {Environment.ProcessorCount} cores");
        foreach (var n in notes) Console.WriteLine(n);
        Console.WriteLine();
        Console.WriteLine("median of the rounds (min–max):");
        Console.WriteLine(Header());
        foreach (var g in results.GroupBy(r => (r.Players, r.Setup)))
        {
            var list = g.ToList();
            string M(Func<Round, double> f, string format)
            {
                var v = list.Select(f).Where(x => !double.IsNaN(x)).OrderBy(x => x).ToList();
                if (v.Count == 0) return "-";
                return $"{v[v.Count / 2].ToString(format, CultureInfo.InvariantCulture)} ({v[0].ToString(format, CultureInfo.InvariantCulture)}–{v[^1].ToString(format, CultureInfo.InvariantCulture)})";
            }
            Console.WriteLine($"{g.Key.Players,9} {g.Key.Setup,-28} getRank p50 1 conn {M(r => r.GetP50One, "F3")} ms | getRank {M(r => r.GetPerSecond, "F0")} req/s p99 {M(r => r.GetP99, "F1")} ms | mix {M(r => r.MixPerSecond, "F0")} req/s p99 {M(r => r.MixP99, "F1")} ms, setRank p50 {M(r => r.SetRankP50, "F2")} p99 {M(r => r.SetRankP99, "F1")} ms, getRank p50 {M(r => r.MixGetP50, "F2")} p99 {M(r => r.MixGetP99, "F1")} ms | errors {list.Sum(r => r.Errors)}");
            if (g.Key.Setup.Replays > 0)
                Console.WriteLine($"{"",9} {"",-28} with a replay: setRank p99 {M(r => r.ReplayP99, "F1")} ms; {list.Sum(r => r.Sent)} accepted, {list.Sum(r => r.TryLater)} \"try later\"; " +
                    $"verified {list.Sum(r => r.Checked?.Verified ?? 0)}, rejected {list.Sum(r => r.Checked?.Rejected ?? 0)}, still pending {list.Sum(r => r.Checked?.Pending ?? 0)}, forged ones verified {list.Sum(r => r.Checked?.ForgedVerified ?? 0)}");
        }
        // Two instances against one, round by round (each round measures both within seconds of each other).
        foreach (var n in sizes)
        {
            var ratios = results.Where(r => r.Players == n && r.Setup == new Setup("postgres", 2))
                .Join(results.Where(r => r.Players == n && r.Setup == new Setup("postgres", 1)), r => r.Number, r => r.Number,
                    (two, one) => (Get: two.GetPerSecond / one.GetPerSecond, Mix: two.MixPerSecond / one.MixPerSecond)).ToList();
            if (ratios.Count == 0) continue;
            static string R(IEnumerable<double> v) => string.Join(" ", v.Select(x => x.ToString("F2", CultureInfo.InvariantCulture)));
            Console.WriteLine($"{n,9} players, postgres two instances / one by round: getRank {R(ratios.Select(r => r.Get))}, mix {R(ratios.Select(r => r.Mix))}");
        }
        return results.All(r => r.Errors == 0) && lost == 0 ? 0 : 1;
    }

    /// <summary>A short tag of a set-up for its devices' names (the two PostgreSQL set-ups share a database).</summary>
    private static string Tag(Setup s) => $"{s.Engine[0]}{s.Instances}{(s.Build.Length > 0 ? s.Build[0] : "")}{s.Replays}";

    private static string Header() => $"{"players",9} {"setup",-28}";

    private static string Line(Round r) => string.Create(CultureInfo.InvariantCulture,
        $"{r.Players,9} {r.Setup,-28} round {r.Number}: getRank p50 1 conn {r.GetP50One:F3} ms | getRank {r.GetPerSecond:F0} req/s p99 {r.GetP99:F1} ms | mix {r.MixPerSecond:F0} req/s p99 {r.MixP99:F1} ms, setRank p50 {r.SetRankP50:F2} p99 {r.SetRankP99:F1} ms, getRank p50 {r.MixGetP50:F2} p99 {r.MixGetP99:F1} ms | errors {r.Errors}")
        + (r.Checked is { } c ? string.Create(CultureInfo.InvariantCulture,
            $" | with a replay: p99 {r.ReplayP99:F1} ms, {r.Sent} accepted, {r.TryLater} \"try later\"; after {c.DrainSeconds:F1} s verified {c.Verified}, rejected {c.Rejected}, pending {c.Pending}") : "");

    private static Instances Start(Setup setup, string serverDll, bool asGame, string db, string work, List<string> env)
    {
        var r = new Instances { Db = db };
        if (db.StartsWith("sqlite:", StringComparison.Ordinal)) r.WalPath = db["sqlite:".Length..] + "-wal";
        for (int i = 0; i < setup.Instances; i++)
        {
            int port = FreePort();
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = work };
            foreach (var e in env) psi.Environment[e[..e.IndexOf('=')]] = e[(e.IndexOf('=') + 1)..];
            if (asGame) psi.ArgumentList.Add(serverDll);
            foreach (var a in new[] { asGame ? "--service" : serverDll, "--urls", $"http://127.0.0.1:{port}", "--db", db, "--device-rate", "0", "--address-rate", "0", "--new-players", "0", "--quiet" })
                psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, e) => { if (e.Data is { Length: > 0 }) Console.Error.WriteLine($"[server {port}] {e.Data}"); };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            r.Processes.Add(p);
            r.Urls.Add($"http://127.0.0.1:{port}/");
        }
        return r;
    }

    /// <summary>The seeded players: device "s" + index, scores spread over 0 … 199,999 (so ties are common at a million), some merges.</summary>
    private static void WritePlayers(string path, int players)
    {
        var rng = new Random(players);
        using var w = new StreamWriter(path, false, new UTF8Encoding(false), 1 << 16);
        w.WriteLine("device_id,name,score,archive");
        for (int i = 0; i < players; i++)
            w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"s{i:x8},P{i},{rng.Next(0, 200_000)},{(rng.Next(4) == 0 ? rng.Next(1, 20) : 0)}"));
    }

    /// <summary>One request: its kind, the device it is for, its JSON, the score it sends and the replay it carries.</summary>
    private readonly record struct Request(Kind Kind, string Device, string Json, long Score = 0, Carry Replay = Carry.None);

    private delegate Request NextRequest(int client, int clients, Random rng);

    /// <summary>Recorded games as the service receives them: the file in Base64 and the score it claims.</summary>
    private sealed record SentReplay(string Base64, int Claimed, int Bytes);

    private sealed record ReplaySet(List<SentReplay> Honest, List<SentReplay> Forged);

    /// <summary>
    /// Headless autoplay games of <paramref name="minutes"/> minutes, recorded as the game records
    /// them, each claiming its true score; and the same files claiming 999,999 points.
    /// </summary>
    private static ReplaySet RecordReplays(int games, int minutes)
    {
        var clock = Stopwatch.StartNew();
        var recorded = VerifyBench.Record(games, minutes, 500).Where(r => r.ClaimedScore > 0).ToList();
        var honest = recorded.Select(r => ReplayFile.Encode(r)).Select((b, i) => new SentReplay(Convert.ToBase64String(b), recorded[i].ClaimedScore, b.Length)).ToList();
        var forged = recorded.Select(r =>
        {
            var copy = ReplayFile.Decode(ReplayFile.Encode(r), out _)!;
            copy.ClaimedScore = 999_999;
            var bytes = ReplayFile.Encode(copy);
            return new SentReplay(Convert.ToBase64String(bytes), copy.ClaimedScore, bytes.Length);
        }).ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{honest.Count} replays recorded in {clock.Elapsed.TotalSeconds:F1} s: {recorded.Sum(r => r.Minutes):F1} minutes of play, {honest.Min(h => h.Bytes)}–{honest.Max(h => h.Bytes)} bytes, scores {string.Join(" ", honest.Select(h => h.Claimed))}"));
        return new ReplaySet(honest, forged);
    }

    private static NextRequest GetRank(int players, Kind kind) => (_, _, rng) =>
    {
        int d = rng.Next(players);
        var device = $"s{d:x8}";
        return new Request(kind, device, $"{{\"device_id\":\"{device}\",\"name\":\"P{d}\"}}");
    };

    /// <summary>
    /// The players' mix: 45 % scores at game over and 10 % level-11 merges from devices of this run
    /// (each client owns its devices, so one device's requests come in order), 30 % score rankings
    /// and 15 % merge rankings opened by seeded players. With <paramref name="replays"/>,
    /// <paramref name="replayShare"/> % of the scores come with a replay from devices of their own
    /// (one in ten of those forged).
    /// </summary>
    private static NextRequest Mix(string prefix, int players, ReplaySet? replays = null, int replayShare = 0) => (client, clients, rng) =>
    {
        int roll = rng.Next(100);
        var kind = roll < 45 ? Kind.SetRank : roll < 75 ? Kind.GetRank : roll < 90 ? Kind.GetArchive : Kind.AddArchive;
        if (kind is Kind.GetRank or Kind.GetArchive && players > 0) return GetRank(players, kind)(client, clients, rng);
        int d = client + clients * rng.Next(40);
        if (kind == Kind.SetRank && replays is not null && rng.Next(100) < replayShare)
        {
            bool forged = rng.Next(10) == 0;
            var list = forged ? replays.Forged : replays.Honest;
            var sent = list[rng.Next(list.Count)];
            var owner = $"{prefix}{(forged ? 'f' : 'h')}{d:x6}";
            return new Request(kind, owner, $"{{\"device_id\":\"{owner}\",\"name\":\"P{d}\",\"score\":{sent.Claimed},\"replay\":\"{sent.Base64}\"}}",
                sent.Claimed, forged ? Carry.Forged : Carry.Honest);
        }
        var device = $"{prefix}{d:x6}";
        if (kind == Kind.SetRank)
        {
            int score = rng.Next(0, 200_000);
            return new Request(kind, device, $"{{\"device_id\":\"{device}\",\"name\":\"P{d}\",\"score\":{score}}}", score);
        }
        return new Request(kind, device, $"{{\"device_id\":\"{device}\",\"name\":\"P{d}\"}}");
    };

    /// <summary>Sends requests from <paramref name="clients"/> concurrent clients for <paramref name="span"/>.</summary>
    private static Timed Drive(HttpClient http, Instances target, int clients, TimeSpan span, NextRequest next)
    {
        var run = new Timed();
        var clock = Stopwatch.StartNew();
        using var stop = new CancellationTokenSource(span);
        using var sampler = new Timer(_ => target.SampleWal(), null, 0, 100);
        var tasks = Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
        {
            var rng = new Random(c * 7919 + Environment.TickCount);
            var url = target.Urls[c % target.Urls.Count];
            while (!stop.IsCancellationRequested)
            {
                var (kind, device, json, score, carry) = next(c, clients, rng);
                var form = new FormUrlEncodedContent([new("params", Convert.ToBase64String(Encoding.UTF8.GetBytes(json)))]);
                var t0 = Stopwatch.GetTimestamp();
                try
                {
                    // A request under way when the time is up still completes (its write is counted).
                    using var response = await http.PostAsync(url + "ZembraRank/" + Paths[(int)kind], form);
                    var body = await response.Content.ReadAsStringAsync();
                    var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                    // A full verification queue refuses the score before storing anything: the player sends it again later.
                    if (carry != Carry.None && response.StatusCode == HttpStatusCode.ServiceUnavailable && body.Contains("try later", StringComparison.Ordinal))
                    {
                        Interlocked.Increment(ref run.TryLater);
                        continue;
                    }
                    if (response.StatusCode != HttpStatusCode.OK || !body.Contains("\"status\":0", StringComparison.Ordinal))
                    {
                        Interlocked.Increment(ref run.Errors);
                        continue;
                    }
                    run.ByKind[(int)kind].Add(ms);
                    if (carry != Carry.None) run.WithReplay.Add(ms);
                    if (carry == Carry.Forged) Interlocked.Increment(ref run.Forged);
                    else if (carry == Carry.Honest) Interlocked.Increment(ref run.Honest);
                    // A forged claim may be taken back once it is rejected; the others must stay.
                    if (kind == Kind.SetRank && carry != Carry.Forged)
                        target.BestSent.AddOrUpdate(device, score, (_, old) => Math.Max(old, score));
                    else if (kind == Kind.AddArchive) target.MergesSent.AddOrUpdate(device, 1, (_, old) => old + 1);
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
                {
                    Interlocked.Increment(ref run.Errors);
                }
            }
        })).ToArray();
        Task.WaitAll(tasks);
        run.Seconds = clock.Elapsed.TotalSeconds;
        return run;
    }

    /// <summary>Scores and merge counts sent and answered that the database does not hold.</summary>
    private static int Lost(Instances r)
    {
        using var store = SqlStore.Open(r.Db);
        var stored = store.PlayersAsync().GetAwaiter().GetResult();
        int lost = 0;
        foreach (var (device, best) in r.BestSent)
            if (!stored.TryGetValue(device, out var row) || row.Score != best) lost++;
        foreach (var (device, merges) in r.MergesSent)
            if (!stored.TryGetValue(device, out var row) || row.Archive != merges) lost++;
        return lost;
    }

    /// <summary>Waits (up to 5 minutes) until no replay is left unchecked; answers how long it took.</summary>
    private static double Drain(Instances r)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromMinutes(5)
            && Convert.ToInt64(Query(r.Db, "SELECT COUNT(*) FROM replays WHERE status = 'pending' AND checked_at IS NULL")[0][0], CultureInfo.InvariantCulture) > 0)
            Thread.Sleep(200);
        return clock.Elapsed.TotalSeconds;
    }

    /// <summary>Where the replays of the devices of one round stand (honest ones under PREFIX + "h", forged under PREFIX + "f").</summary>
    private static Checked CountChecked(Instances r, string prefix, double drained)
    {
        int verified = 0, rejected = 0, pending = 0, forgedVerified = 0;
        foreach (var row in Query(r.Db, $"SELECT status, SUBSTR(device_id, {prefix.Length + 1}, 1), COUNT(*) FROM replays WHERE device_id LIKE '{prefix}%' GROUP BY 1, 2"))
        {
            int n = Convert.ToInt32(row[2], CultureInfo.InvariantCulture);
            switch ((string)row[0])
            {
                case "verified": verified += n; if ((string)row[1] == "f") forgedVerified += n; break;
                case "rejected": rejected += n; break;
                default: pending += n; break;
            }
        }
        return new Checked(verified, rejected, pending, forgedVerified, drained);
    }

    /// <summary>Rows of a query on a set-up's database (the bench's own checks).</summary>
    private static List<object[]> Query(string db, string sql)
    {
        using System.Data.Common.DbConnection c = db.StartsWith("sqlite:", StringComparison.Ordinal)
            ? new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={db["sqlite:".Length..]}")
            : new NpgsqlConnection(db["postgres:".Length..]);
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        using var reader = cmd.ExecuteReader();
        var rows = new List<object[]>();
        while (reader.Read())
        {
            var row = new object[reader.FieldCount];
            reader.GetValues(row);
            rows.Add(row);
        }
        return rows;
    }

    /// <summary>
    /// Polls every 100 ms for up to 30 s. A refused connection just means the service is not
    /// listening yet; an answer other than success is also tried again.
    /// </summary>
    private static void WaitHealthy(HttpClient http, string url)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            try
            {
                if (http.GetAsync(url + "health").GetAwaiter().GetResult().IsSuccessStatusCode) return;
            }
            catch (HttpRequestException) { }
            Thread.Sleep(100);
        }
        throw new InvalidOperationException($"the service at {url} did not start");
    }

    /// <summary>
    /// Creates an empty database and returns its connection string. The name cannot be passed as a
    /// parameter in CREATE DATABASE, so it is built from a fixed prefix and 12 hex digits, which
    /// need no quoting.
    /// </summary>
    private static string FreshPostgres(string admin)
    {
        var name = "vd_load_" + Guid.NewGuid().ToString("N")[..12];
        using (var c = new NpgsqlConnection(admin))
        {
            c.Open();
            using var cmd = new NpgsqlCommand($"CREATE DATABASE {name}", c);
            cmd.ExecuteNonQuery();
        }
        return new NpgsqlConnectionStringBuilder(admin) { Database = name, MaxPoolSize = 60 }.ConnectionString;
    }

    /// <summary>
    /// Port 0 lets the system choose a free port. The listener is closed on return so that the
    /// service can bind to it.
    /// </summary>
    private static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    /// <summary>
    /// Climbs from the program's folder to the root and takes the first match, so the bench can be
    /// started from any working directory.
    /// </summary>
    private static string FindRepoFile(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, relative);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException($"{relative} not found above {AppContext.BaseDirectory}");
    }

    private static string Shell(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed ({p.ExitCode})");
        return output;
    }
}
