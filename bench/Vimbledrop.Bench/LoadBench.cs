using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Npgsql;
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
/// </summary>
public static class LoadBench
{
    private sealed record Setup(string Engine, int Instances)
    {
        public override string ToString() => $"{Engine} x{Instances}";
    }

    private enum Kind { SetRank, GetRank, GetArchive, AddArchive }

    private static readonly string[] Paths = ["setRank", "getRank", "getArchive", "addArchive"];

    /// <summary>What one timed run saw: latencies by kind (ms), errors, wall time.</summary>
    private sealed class Timed
    {
        public readonly ConcurrentBag<double>[] ByKind = Enumerable.Range(0, 4).Select(_ => new ConcurrentBag<double>()).ToArray();
        public int Errors;
        public double Seconds;

        public int Count => ByKind.Sum(b => b.Count);
        public double PerSecond => Count / Seconds;
        public double Pct(double p, Kind? kind = null)
        {
            var all = (kind is { } k ? ByKind[(int)k].ToList() : ByKind.SelectMany(b => b).ToList());
            if (all.Count == 0) return double.NaN;
            all.Sort();
            return all[Math.Min(all.Count - 1, (int)(p / 100 * all.Count))];
        }
    }

    private sealed record Round(int Players, Setup Setup, int Number, double GetP50One, double GetPerSecond, double GetP99, double MixPerSecond, double MixP99, double SetRankP99, int Errors);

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
        string? externalUrl = null, externalDb = null;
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
                // A service already running (e.g. on another machine of the test network), and its database for the check.
                case "--url": externalUrl = Next().TrimEnd('/') + "/"; break;
                case "--db": externalDb = Next(); break;
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }
        if (!measures.IsSubsetOf(["one", "getrank", "mix"])) { Console.Error.WriteLine("--measure takes one,getrank,mix"); return 2; }
        using var http = new HttpClient(new SocketsHttpHandler { UseCookies = false, MaxConnectionsPerServer = clients, PooledConnectionLifetime = TimeSpan.FromMinutes(10) })
        {
            Timeout = TimeSpan.FromSeconds(30),
        };
        if (externalUrl is not null)
        {
            if (externalDb is null) { Console.Error.WriteLine("--url needs --db (the service's database, to check what it stored)"); return 2; }
            using var ext = new Instances { Db = externalDb };
            ext.Urls.Add(externalUrl);
            var mix = Drive(http, ext, clients, TimeSpan.FromSeconds(seconds), Mix("ext", 0));
            int extLost = Lost(ext);
            Console.WriteLine($"{externalUrl}: {mix.PerSecond:F0} req/s, p50 {mix.Pct(50):F2} ms, p99 {mix.Pct(99):F2} ms, errors {mix.Errors}, lost {extLost}");
            return mix.Errors == 0 && extLost == 0 ? 0 : 1;
        }

        var setups = new List<Setup> { new("sqlite", 1), new("postgres", 1), new("postgres", 2) };
        if (only.Count > 0) setups = setups.Where(s => only.Contains($"{s.Engine}x{s.Instances}")).ToList();
        var server = Path.Combine(AppContext.BaseDirectory, "Vimbledrop.Server.dll");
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
                // One database per engine for this size; the two PostgreSQL set-ups share one, as a service of two instances does.
                var dbs = new Dictionary<string, string>();
                foreach (var engine in setups.Select(s => s.Engine).Distinct())
                {
                    var db = engine == "sqlite" ? "sqlite:" + Path.Combine(work.FullName, $"load-{players}.db") : "postgres:" + FreshPostgres(pgAdmin!);
                    var clock = Stopwatch.StartNew();
                    var said = Shell("dotnet", server, "--db", db, "players", "import", csv).Trim();
                    notes.Add($"{players} players: import into {engine} {clock.Elapsed.TotalSeconds:F1} s ({said})");
                    dbs[engine] = db;
                }
                var running = new Dictionary<Setup, Instances>();
                try
                {
                    foreach (var setup in setups)
                    {
                        running[setup] = Start(setup, server, dbs[setup.Engine], work.FullName);
                        foreach (var url in running[setup].Urls) WaitHealthy(http, url);
                    }
                    // Warm-up (not counted): each instance compiles its hot paths and fills its caches.
                    foreach (var setup in setups)
                    {
                        var r = running[setup];
                        Drive(http, r, clients, TimeSpan.FromSeconds(warmup), GetRank(players, Kind.GetRank));
                        Drive(http, r, clients, TimeSpan.FromSeconds(warmup), Mix($"w{Tag(setup)}", players));
                    }
                    for (int round = 1; round <= rounds; round++)
                        foreach (var setup in setups)
                        {
                            var r = running[setup];
                            var span = TimeSpan.FromSeconds(seconds);
                            var one = measures.Contains("one") ? Drive(http, r, 1, span, GetRank(players, Kind.GetRank)) : null;
                            var many = measures.Contains("getrank") ? Drive(http, r, clients, span, GetRank(players, Kind.GetRank)) : null;
                            var mix = measures.Contains("mix") ? Drive(http, r, clients, span, Mix($"r{round}{Tag(setup)}", players)) : null;
                            var result = new Round(players, setup, round, one?.Pct(50) ?? double.NaN, many?.PerSecond ?? double.NaN, many?.Pct(99) ?? double.NaN,
                                mix?.PerSecond ?? double.NaN, mix?.Pct(99) ?? double.NaN, mix?.Pct(99, Kind.SetRank) ?? double.NaN,
                                (one?.Errors ?? 0) + (many?.Errors ?? 0) + (mix?.Errors ?? 0));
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
            Console.WriteLine($"{g.Key.Players,9} {g.Key.Setup,-12} getRank p50 1 conn {M(r => r.GetP50One, "F3")} ms | getRank {M(r => r.GetPerSecond, "F0")} req/s p99 {M(r => r.GetP99, "F1")} ms | mix {M(r => r.MixPerSecond, "F0")} req/s p99 {M(r => r.MixP99, "F1")} ms, setRank p99 {M(r => r.SetRankP99, "F1")} ms | errors {list.Sum(r => r.Errors)}");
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
    private static string Tag(Setup s) => $"{s.Engine[0]}{s.Instances}";

    private static string Header() => $"{"players",9} {"setup",-12}";

    private static string Line(Round r) => string.Create(CultureInfo.InvariantCulture,
        $"{r.Players,9} {r.Setup,-12} round {r.Number}: getRank p50 1 conn {r.GetP50One:F3} ms | getRank {r.GetPerSecond:F0} req/s p99 {r.GetP99:F1} ms | mix {r.MixPerSecond:F0} req/s p99 {r.MixP99:F1} ms, setRank p99 {r.SetRankP99:F1} ms | errors {r.Errors}");

    private static Instances Start(Setup setup, string serverDll, string db, string work)
    {
        var r = new Instances { Db = db };
        if (db.StartsWith("sqlite:", StringComparison.Ordinal)) r.WalPath = db["sqlite:".Length..] + "-wal";
        for (int i = 0; i < setup.Instances; i++)
        {
            int port = FreePort();
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = work };
            foreach (var a in new[] { serverDll, "--urls", $"http://127.0.0.1:{port}", "--db", db, "--device-rate", "0", "--address-rate", "0", "--new-players", "0", "--quiet" })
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

    /// <summary>One request: its kind, the device it is for and its JSON.</summary>
    private delegate (Kind Kind, string Device, string Json) NextRequest(int client, int clients, Random rng);

    private static NextRequest GetRank(int players, Kind kind) => (_, _, rng) =>
    {
        int d = rng.Next(players);
        var device = $"s{d:x8}";
        return (kind, device, $"{{\"device_id\":\"{device}\",\"name\":\"P{d}\"}}");
    };

    /// <summary>
    /// The players' mix: 45 % scores at game over and 10 % level-11 merges from devices of this run
    /// (each client owns its devices, so one device's requests come in order), 30 % score rankings
    /// and 15 % merge rankings opened by seeded players.
    /// </summary>
    private static NextRequest Mix(string prefix, int players) => (client, clients, rng) =>
    {
        int roll = rng.Next(100);
        var kind = roll < 45 ? Kind.SetRank : roll < 75 ? Kind.GetRank : roll < 90 ? Kind.GetArchive : Kind.AddArchive;
        if (kind is Kind.GetRank or Kind.GetArchive && players > 0) return GetRank(players, kind)(client, clients, rng);
        int d = client + clients * rng.Next(40);
        var device = $"{prefix}{d:x6}";
        return kind == Kind.SetRank
            ? (kind, device, $"{{\"device_id\":\"{device}\",\"name\":\"P{d}\",\"score\":{rng.Next(0, 200_000)}}}")
            : (kind, device, $"{{\"device_id\":\"{device}\",\"name\":\"P{d}\"}}");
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
                var (kind, device, json) = next(c, clients, rng);
                var form = new FormUrlEncodedContent([new("params", Convert.ToBase64String(Encoding.UTF8.GetBytes(json)))]);
                var t0 = Stopwatch.GetTimestamp();
                try
                {
                    // A request under way when the time is up still completes (its write is counted).
                    using var response = await http.PostAsync(url + "ZembraRank/" + Paths[(int)kind], form);
                    var body = await response.Content.ReadAsStringAsync();
                    var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                    if (response.StatusCode != HttpStatusCode.OK || !body.Contains("\"status\":0", StringComparison.Ordinal))
                    {
                        Interlocked.Increment(ref run.Errors);
                        continue;
                    }
                    run.ByKind[(int)kind].Add(ms);
                    if (kind == Kind.SetRank)
                    {
                        long score = long.Parse(json[(json.LastIndexOf(':') + 1)..^1], CultureInfo.InvariantCulture);
                        target.BestSent.AddOrUpdate(device, score, (_, old) => Math.Max(old, score));
                    }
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

    private static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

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
