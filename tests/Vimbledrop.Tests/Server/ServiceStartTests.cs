/*
 * Exercises start-up at two levels. ServiceOptions.Parse is called directly with an injected
 * environment lookup, while the health and damage tests run a service over a database in a
 * temporary folder. The damage tests share DamagedDatabaseAsync, which builds a valid SQLite file
 * and then spoils its bytes, and they compare those bytes afterwards to see whether the file was
 * moved or left alone. Several tests replace process-wide state (Prefs.Store, Console.Error, the
 * SQLite connection pools), so they put it back in finally blocks and the class belongs to the
 * ProcessWide collection.
 */
using System.Net;
using Vimbledrop.Data;
using Vimbledrop.Engine.Storage;
using Vimbledrop.Online;
using Vimbledrop.Server;
using Vimbledrop.Server.Data;
using Vimbledrop.Tests.Engine.Storage;
using Vimbledrop.Tests.Support;

namespace Vimbledrop.Tests.Server;

/// <summary>How the service is started: where its database comes from, which proxies it believes, and what it does with a damaged database.</summary>
[Collection(ProcessWide.Name)]
public class ServiceStartTests
{
    /// <summary>
    /// Answers for the one variable that names the database and gives null for every other name, so
    /// the result never depends on the environment of the machine running the tests.
    /// </summary>
    private static Func<string, string?> Env(string? db) => name => name == ServiceOptions.DatabaseVariable ? db : null;

    [Fact]
    public void The_database_comes_from_db_then_db_file_then_the_environment_then_the_default()
    {
        using var dir = new TempFolder();
        var file = dir.File("db.conf");
        File.WriteAllText(file, "postgres:Host=db;Password=from-file\n");

        // Each call drops the strongest source of the one before while the weaker ones stay set,
        // so each expected value shows which source wins. The file's trailing newline must not
        // appear in the result.
        Assert.Equal("sqlite:/a.db", Db(["--db", "sqlite:/a.db", "--db-file", file], "postgres:Password=env"));
        Assert.Equal("postgres:Host=db;Password=from-file", Db(["--db-file", file], "postgres:Password=env"));
        Assert.Equal("postgres:Password=env", Db([], "postgres:Password=env"));
        Assert.Equal("sqlite:" + ServiceOptions.DefaultSqlitePath(), Db([], null));

        static string Db(string[] args, string? env)
        {
            var (o, rest) = ServiceOptions.Parse(args, Env(env));
            Assert.Empty(rest);
            return o.Database;
        }
    }

    /// <summary>
    /// The first value is a label that the test's switch turns into a file, the second a fragment
    /// the refusal must contain. "missing" has no case in the switch, so nothing is created for it.
    /// </summary>
    public static TheoryData<string, string> BadDbFiles => new()
    {
        { "a FIFO", "not a regular file" },
        { "a link to /dev/zero", "not a regular file" },
        { "two lines", "must hold one line" },
        { "empty", "is empty" },
        { "too large", "larger than 64 KiB" },
        { "missing", "does not exist" },
    };

    [Theory]
    [MemberData(nameof(BadDbFiles))]
    public async Task A_db_file_that_is_not_one_line_of_a_regular_file_is_refused_at_once(string what, string said)
    {
        using var dir = new TempFolder();
        var file = dir.File("db.conf");
        switch (what)
        {
            case "a FIFO": using (var mk = System.Diagnostics.Process.Start("mkfifo", file)) mk.WaitForExit(); break;
            case "a link to /dev/zero": File.CreateSymbolicLink(file, "/dev/zero"); break;
            case "two lines": File.WriteAllText(file, "postgres:Host=a\nHost=b"); break;
            // A space and a newline: content that is only white space has to count as empty.
            case "empty": File.WriteAllText(file, " \n"); break;
            // Exactly one byte over the limit, since each 'x' takes one byte in UTF-8.
            case "too large": File.WriteAllText(file, new string('x', (int)ServiceOptions.MaxDatabaseFileBytes + 1)); break;
        }
        // Parse is synchronous, and opening a FIFO for reading blocks until a writer appears. On a
        // pool thread such a hang can be timed out instead of stopping the whole test run.
        var parse = Task.Run(() => ServiceOptions.Parse(["--db-file", file], Env(null)));
        if (await Task.WhenAny(parse, Task.Delay(TimeSpan.FromSeconds(20))) != parse)
        {
            // Opening the write end releases a reader stuck on the FIFO, so its thread does not
            // outlive the failed test.
            using (new FileStream(file, FileMode.Open, FileAccess.Write)) { }
            Assert.Fail($"--db-file on {what} hung");
        }
        var e = await Assert.ThrowsAsync<ArgumentException>(() => parse);
        Assert.Contains(said, e.Message);
    }

    [Theory]
    [InlineData("10.0.0.7", true)]
    [InlineData("::1", true)]
    [InlineData("proxy.example", false)]
    [InlineData("10.0.0.0/8", false)]
    public void Trust_proxy_takes_an_address(string value, bool taken)
    {
        // A host name and a CIDR range are both refused, and the message must name the option so
        // that the operator knows which argument to correct.
        if (taken) Assert.Equal([IPAddress.Parse(value)], ServiceOptions.Parse(["--trust-proxy", value], Env(null)).Options.TrustedProxies);
        else Assert.Contains("--trust-proxy", Assert.Throws<ArgumentException>(() => ServiceOptions.Parse(["--trust-proxy", value], Env(null))).Message);
    }

    [Fact]
    public void Health_means_the_database_answers()
    {
        using var w = new ServiceWorld();
        Assert.Equal(200, w.Get("health").Status);
        // Breaks the database under a running service. The second request must reach the database
        // to notice, as an answer remembered from the first would still be 200.
        w.ExecRaw("DROP TABLE schema_version");
        Assert.Equal(503, w.Get("health").Status);
    }

    /// <summary>
    /// These names must match the cases in DamagedDatabaseAsync: one without a case would leave the
    /// database intact.
    /// </summary>
    private static readonly string[] Damages = ["garbage", "truncated", "zeroed"];

    public static TheoryData<string> DamageCases()
    {
        var data = new TheoryData<string>();
        foreach (var d in Damages) data.Add(d);
        return data;
    }

    // A real database with a player in it, then damaged.
    private static async Task<string> DamagedDatabaseAsync(TempFolder dir, string damage)
    {
        var path = dir.File(EmbeddedServer.DatabaseFile);
        using (var store = new SqliteStore(path))
        {
            await store.MigrateAsync();
            for (int i = 0; i < 200; i++) await store.SetRankAsync("d" + i, "Player" + i, i);
        }
        // Pooled connections can hold the file open after the store is disposed. They must be
        // closed before the side files go, because SQLite may still have rows in the -wal file,
        // and a leftover one could be replayed over the damaged bytes.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        foreach (var part in new[] { "-wal", "-shm" }) File.Delete(path + part);
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            // 500 copies of 22 characters give 11,000 bytes without a SQLite header.
            case "garbage": bytes = System.Text.Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("not a database at all ", 500))); break;
            // Keeps the header but cuts inside a page: with 4,096-byte pages, a file of 40,960
            // bytes becomes 20,580, which is five pages and 100 bytes.
            case "truncated": bytes = bytes[..(bytes.Length / 2 + 100)]; break;
            case "zeroed": Array.Clear(bytes); break;
        }
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Theory]
    [MemberData(nameof(DamageCases))]
    public async Task The_games_own_service_sets_a_damaged_database_aside_and_starts_afresh(string damage)
    {
        using var host = Vimbledrop.Engine.Core.HostState.EnterNew();
        using var dir = new TempFolder();
        var path = await DamagedDatabaseAsync(dir, damage);
        var damaged = File.ReadAllBytes(path);
        // Prefs.Store is static, so the finally block has to detach it from this test's folder.
        Prefs.Store = new PrefsStore(dir.Path);
        using var log = new LogCapture();
        try
        {
            // The service is disposed at the end of this block, before the files are compared.
            using (var service = EmbeddedServer.Start(path)!)
            {
                Assert.True(await service.Ready);
                var payload = Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes("{\"device_id\":\"e1\",\"name\":\"Fresh\",\"score\":7}"));
                var reply = await Vimbledrop.Engine.Net.Http.PostFormAsync(service.BaseUrl + "ZembraRank/setRank", [new("params", payload)]);
                // A write that succeeds shows the new database has its tables. If there is no
                // reply at all, the status is null and the comparison fails.
                Assert.Equal(200, reply?.StatusCode);
            }
            Assert.Equal(damaged, File.ReadAllBytes(path + DamagedDatabase.BadSuffix));
            Assert.Null(DamagedDatabase.Problem(path));
            // The warning may arrive later than the reply, so the main thread is pumped until one
            // is there, for five seconds at most.
            Vimbledrop.Engine.Core.MainThread.PumpUntil(() => log.Warnings.Count > 0, TimeSpan.FromSeconds(5));
            Assert.Contains(log.Warnings, l => l.Contains("is damaged", StringComparison.Ordinal));
        }
        finally
        {
            Prefs.Store = new PrefsStore(null);
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        }
    }

    [Theory]
    [MemberData(nameof(DamageCases))]
    public async Task A_hosted_service_refuses_a_damaged_database_and_leaves_it_as_it_is(string damage)
    {
        using var dir = new TempFolder();
        var path = await DamagedDatabaseAsync(dir, damage);
        var damaged = File.ReadAllBytes(path);
        var errors = new StringWriter();
        var previous = Console.Error;
        Console.SetError(errors);
        int code;
        try
        {
            // Port 0 lets the system pick a free port. Main returns its exit code only when the
            // service ends, so still running after 30 seconds is taken to mean that it accepted
            // the damaged database.
            var run = Vimbledrop.Server.Program.Main(["--db", "sqlite:" + path, "--urls", "http://127.0.0.1:0", "--quiet"]);
            if (await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(30))) != run) Assert.Fail($"a hosted service started on a {damage} database");
            code = await run;
        }
        finally { Console.SetError(previous); Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools(); }
        Assert.Equal(1, code);
        Assert.Contains("the database cannot be used", errors.ToString());
        // Unchanged bytes and no file with the bad suffix: unlike the game's own service, the
        // hosted one must not move the operator's data.
        Assert.Equal(damaged, File.ReadAllBytes(path));
        Assert.False(File.Exists(path + DamagedDatabase.BadSuffix));
    }
}
