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
/// The online service under load on loopback: 50 clients send 20,000 requests mixed as players
/// would (scores at game over, rankings opened, level-11 merges), to one or two service processes
/// on SQLite or PostgreSQL. Reports throughput, latency and errors, then checks that every best
/// score and merge count sent is what the database holds.
/// </summary>
public static class LoadBench
{
    private sealed record Setup(string Engine, int Instances);

    private enum Kind { SetRank, GetRank, GetArchive, AddArchive }

    private sealed record Result(Setup Setup, int Requests, int Errors, double Seconds, double P50, double P99, int Lost, int Devices, string Mix);

    public static int Run(string[] args)
    {
        int clients = 50, requests = 20_000, devices = 2_000;
        var only = new List<string>();
        string? externalUrl = null, externalDb = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--clients": clients = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--requests": requests = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--devices": devices = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--only": only.Add(args[++i]); break;
                // A service already running (e.g. on another machine of the test network), and its database for the check.
                case "--url": externalUrl = args[++i].TrimEnd('/') + "/"; break;
                case "--db": externalDb = args[++i]; break;
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }
        if (externalUrl is not null)
        {
            if (externalDb is null) { Console.Error.WriteLine("--url needs --db (the service's database, to check what it stored)"); return 2; }
            var r = Measure(new Setup("external", 1), [externalUrl], externalDb, clients, requests, devices);
            Console.WriteLine($"{externalUrl}: {r.Requests / r.Seconds:F0} req/s, p50 {r.P50:F2} ms, p99 {r.P99:F2} ms, errors {r.Errors}, lost {r.Lost}; {r.Mix}");
            return r.Errors == 0 && r.Lost == 0 ? 0 : 1;
        }
        var setups = new List<Setup> { new("sqlite", 1), new("postgres", 1), new("postgres", 2) };
        if (only.Count > 0) setups = setups.Where(s => only.Contains($"{s.Engine}x{s.Instances}")).ToList();

        var server = Path.Combine(AppContext.BaseDirectory, "Vimbledrop.Server.dll");
        var work = Directory.CreateTempSubdirectory("vimbledrop-load-");
        string? pgDir = null, pgAdmin = null;
        var results = new List<Result>();
        try
        {
            if (setups.Any(s => s.Engine == "postgres"))
            {
                pgDir = Path.Combine(work.FullName, "pg");
                pgAdmin = Shell(FindRepoFile("tools/pg-temp.sh"), "start", pgDir).Trim();
            }
            foreach (var setup in setups)
            {
                string db = setup.Engine == "sqlite"
                    ? "sqlite:" + Path.Combine(work.FullName, "load.db")
                    : "postgres:" + FreshPostgres(pgAdmin!);
                results.Add(RunOne(setup, server, db, clients, requests, devices));
            }
        }
        finally
        {
            if (pgDir is not null) Shell(FindRepoFile("tools/pg-temp.sh"), "stop", pgDir);
            try { work.Delete(true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }

        Console.WriteLine();
        Console.WriteLine($"{clients} clients, {requests} requests per setup, {devices} devices, {Environment.ProcessorCount} cores");
        Console.WriteLine($"{"setup",-12} {"req/s",8} {"p50 ms",7} {"p99 ms",7} {"errors",6} {"lost",5}  mix");
        foreach (var r in results)
            Console.WriteLine($"{r.Setup.Engine + " x" + r.Setup.Instances,-12} {r.Requests / r.Seconds,8:F0} {r.P50,7:F2} {r.P99,7:F2} {r.Errors,6} {r.Lost,5}  {r.Mix}");
        var one = results.FirstOrDefault(r => r.Setup == new Setup("postgres", 1));
        var two = results.FirstOrDefault(r => r.Setup == new Setup("postgres", 2));
        if (one is not null && two is not null)
            Console.WriteLine($"postgres: two instances / one = {(two.Requests / two.Seconds) / (one.Requests / one.Seconds):F2}x throughput");
        return results.All(r => r.Errors == 0 && r.Lost == 0) ? 0 : 1;
    }

    private static Result RunOne(Setup setup, string serverDll, string db, int clients, int requests, int devices)
    {
        var processes = new List<Process>();
        try
        {
            var urls = new List<string>();
            for (int i = 0; i < setup.Instances; i++)
            {
                int port = FreePort();
                var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
                foreach (var a in new[] { serverDll, "--urls", $"http://127.0.0.1:{port}", "--db", db, "--device-rate", "0", "--address-rate", "0", "--new-players", "0", "--quiet" })
                    psi.ArgumentList.Add(a);
                var p = Process.Start(psi)!;
                p.OutputDataReceived += (_, _) => { };
                p.ErrorDataReceived += (_, e) => { if (e.Data is { Length: > 0 }) Console.Error.WriteLine($"[server {port}] {e.Data}"); };
                p.BeginOutputReadLine();
                p.BeginErrorReadLine();
                processes.Add(p);
                urls.Add($"http://127.0.0.1:{port}/");
            }
            return Measure(setup, urls, db, clients, requests, devices);
        }
        finally
        {
            foreach (var p in processes)
            {
                try { p.Kill(true); p.WaitForExit(5000); }
                catch (InvalidOperationException) { }
                p.Dispose();
            }
            NpgsqlConnection.ClearAllPools();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        }
    }

    private static Result Measure(Setup setup, List<string> urls, string db, int clients, int requests, int devices)
    {
        using var http = new HttpClient(new SocketsHttpHandler { UseCookies = false, MaxConnectionsPerServer = clients, PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
        {
            Timeout = TimeSpan.FromSeconds(30),
        };
        foreach (var url in urls) WaitHealthy(http, url);

        // Warm-up (its own devices, not counted): each instance compiles its hot paths.
        Drive(http, urls, clients, 2_000, 200, "warm", TimeSpan.FromSeconds(60), out _, out _, out _, out _);

        var clock = Stopwatch.StartNew();
        var latencies = Drive(http, urls, clients, requests, devices, "dev", TimeSpan.FromSeconds(180), out int errors,
            out var bestSent, out var mergesSent, out var mix);
        var seconds = clock.Elapsed.TotalSeconds;
        latencies.Sort();
        double Pct(double p) => latencies.Count == 0 ? double.NaN : latencies[Math.Min(latencies.Count - 1, (int)(p / 100 * latencies.Count))];

        // Every accepted score and merge is in the database.
        using var store = SqlStore.Open(db);
        var stored = store.PlayersAsync().GetAwaiter().GetResult();
        int lost = 0;
        foreach (var (device, best) in bestSent)
            if (!stored.TryGetValue(device, out var row) || row.Score != best) lost++;
        foreach (var (device, merges) in mergesSent)
            if (!stored.TryGetValue(device, out var row) || row.Archive != merges) lost++;
        return new Result(setup, latencies.Count + errors, errors, seconds, Pct(50), Pct(99), lost, bestSent.Count, mix);
    }

    /// <summary>
    /// Sends <paramref name="total"/> requests from <paramref name="clients"/> concurrent clients, each
    /// playing its own devices: a score at every game over, the rankings opened now and then, a
    /// level-11 merge once in a while. Stops early when <paramref name="limit"/> passes.
    /// </summary>
    private static List<double> Drive(HttpClient http, List<string> urls, int clients, int total, int devices, string prefix, TimeSpan limit,
        out int errors, out Dictionary<string, long> bestSent, out Dictionary<string, long> mergesSent, out string mix)
    {
        var latencies = new ConcurrentBag<double>();
        var byKind = Enumerable.Range(0, 4).Select(_ => new ConcurrentBag<double>()).ToArray();
        var best = new ConcurrentDictionary<string, long>();
        var merges = new ConcurrentDictionary<string, long>();
        var counts = new int[4];
        int next = -1, failed = 0;
        using var stop = new CancellationTokenSource(limit);
        var tasks = Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
        {
            var rng = new Random(c * 7919 + 1);
            var url = urls[c % urls.Count];
            while (!stop.IsCancellationRequested && Interlocked.Increment(ref next) < total)
            {
                // Each client owns devices c, c + clients, … so one device's requests come in order.
                int d = c + clients * rng.Next(Math.Max(1, devices / clients));
                var device = $"{prefix}{d:x8}";
                int roll = rng.Next(100);
                var kind = roll < 45 ? Kind.SetRank : roll < 75 ? Kind.GetRank : roll < 85 ? Kind.GetArchive : Kind.AddArchive;
                int score = rng.Next(0, 200_000);
                string json = kind == Kind.SetRank
                    ? $"{{\"device_id\":\"{device}\",\"name\":\"P{d}\",\"score\":{score}}}"
                    : $"{{\"device_id\":\"{device}\",\"name\":\"P{d}\"}}";
                var path = kind switch { Kind.SetRank => "setRank", Kind.GetRank => "getRank", Kind.GetArchive => "getArchive", _ => "addArchive" };
                var form = new FormUrlEncodedContent([new("params", Convert.ToBase64String(Encoding.UTF8.GetBytes(json)))]);
                var t0 = Stopwatch.GetTimestamp();
                try
                {
                    using var response = await http.PostAsync(url + "ZembraRank/" + path, form, stop.Token);
                    var body = await response.Content.ReadAsStringAsync(stop.Token);
                    var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                    if (response.StatusCode != HttpStatusCode.OK || !body.Contains("\"status\":0", StringComparison.Ordinal))
                    {
                        Interlocked.Increment(ref failed);
                        continue;
                    }
                    latencies.Add(ms);
                    byKind[(int)kind].Add(ms);
                    Interlocked.Increment(ref counts[(int)kind]);
                    if (kind == Kind.SetRank) best.AddOrUpdate(device, score, (_, old) => Math.Max(old, score));
                    else if (kind == Kind.AddArchive) merges.AddOrUpdate(device, 1, (_, old) => old + 1);
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
                {
                    Interlocked.Increment(ref failed);
                }
            }
        })).ToArray();
        Task.WaitAll(tasks);
        errors = failed;
        bestSent = new Dictionary<string, long>(best);
        mergesSent = new Dictionary<string, long>(merges);
        static string P99(ConcurrentBag<double> b)
        {
            var l = b.ToList();
            l.Sort();
            return l.Count == 0 ? "-" : l[Math.Min(l.Count - 1, (int)(0.99 * l.Count))].ToString("F1", CultureInfo.InvariantCulture);
        }
        mix = $"setRank {counts[0]} (p99 {P99(byKind[0])}), getRank {counts[1]} ({P99(byKind[1])}), getArchive {counts[2]} ({P99(byKind[2])}), addArchive {counts[3]} ({P99(byKind[3])})";
        return latencies.ToList();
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

    private static string Shell(string script, params string[] args)
    {
        var psi = new ProcessStartInfo("bash") { UseShellExecute = false, RedirectStandardOutput = true };
        psi.ArgumentList.Add(script);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{script} {string.Join(' ', args)} failed ({p.ExitCode})");
        return output;
    }
}
