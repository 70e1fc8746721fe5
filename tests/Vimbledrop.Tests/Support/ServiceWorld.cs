using System.Net.Http.Headers;
using System.Text;
using Npgsql;
using Vimbledrop.Server;
using Vimbledrop.Server.Data;
using Vimbledrop.Tests.Engine.Storage;

namespace Vimbledrop.Tests.Support;

/// <summary>
/// Our online service on 127.0.0.1 inside the test process, on a fresh SQLite file or (when
/// VIMBLEDROP_TEST_POSTGRES names a server, as .ci/run does) a fresh PostgreSQL database.
/// </summary>
internal sealed class ServiceWorld : IDisposable
{
    /// <summary>The admin connection string of a PostgreSQL server for tests, or null.</summary>
    public static readonly string? PostgresAdmin = Environment.GetEnvironmentVariable("VIMBLEDROP_TEST_POSTGRES") is { Length: > 0 } s ? s : null;

    /// <summary>Why the PostgreSQL cases are skipped when no server is given.</summary>
    public const string NoPostgres = "no PostgreSQL server for tests: VIMBLEDROP_TEST_POSTGRES is not set (.ci/run starts one)";

    /// <summary>
    /// "sqlite" and "postgres", for a <c>[SkippableTheory]</c>: without a PostgreSQL server the
    /// "postgres" case shows as skipped, with <see cref="NoPostgres"/> as the reason.
    /// </summary>
    public static IEnumerable<object[]> Engines()
    {
        yield return ["sqlite"];
        yield return ["postgres"];
    }

    private static readonly HttpClient Client = new(new SocketsHttpHandler { UseCookies = false, AllowAutoRedirect = false });

    private readonly TempFolder _dir = new();
    private readonly string? _pgDatabase;

    public ServiceWorld(string engine = "sqlite", ServiceOptions? options = null)
    {
        string db;
        if (engine == "postgres")
        {
            Skip.If(PostgresAdmin is null, NoPostgres);
            _pgDatabase = "vd_test_" + Guid.NewGuid().ToString("N")[..16];
            Admin($"CREATE DATABASE {_pgDatabase}");
            db = "postgres:" + new NpgsqlConnectionStringBuilder(PostgresAdmin) { Database = _pgDatabase }.ConnectionString;
        }
        else db = "sqlite:" + _dir.File("server.db");
        // Lists are read afresh for every request, so a test sees each change at once.
        Options = (options ?? new ServiceOptions { DevicePerSecond = 0, AddressPerSecond = 0, NewPlayersPerHour = 0, TopListReuse = TimeSpan.Zero }) with { Database = db, Quiet = true };
        Host = ServiceHost.StartOnLoopbackAsync(Options).GetAwaiter().GetResult();
    }

    public ServiceOptions Options { get; }
    public ServiceHost Host { get; }
    public SqlStore Store => Host.Store;
    public string BaseUrl => Host.BaseUrl;
    public string Folder => _dir.Path;

    public StoreCounts Counts() => Store.CountsAsync().GetAwaiter().GetResult();

    public List<(DateTimeOffset At, Feedback Feedback)> Feedback() => Store.ListFeedbackAsync(100).GetAwaiter().GetResult();

    /// <summary>POSTs <paramref name="json"/> the way the game does (Base64 in the form field "params").</summary>
    public (int Status, string Body) Post(string path, string json) =>
        Send(path, new FormUrlEncodedContent([new("params", Convert.ToBase64String(Encoding.UTF8.GetBytes(json)))]));

    public (int Status, string Body) Send(string path, HttpContent? content, HttpMethod? method = null)
    {
        using var request = new HttpRequestMessage(method ?? HttpMethod.Post, BaseUrl + path) { Content = content };
        using var response = Client.Send(request);
        return ((int)response.StatusCode, response.Content.ReadAsStringAsync().GetAwaiter().GetResult());
    }

    public (int Status, byte[] Body, string? Type) Get(string pathOrUrl)
    {
        var url = pathOrUrl.StartsWith("http", StringComparison.Ordinal) ? pathOrUrl : BaseUrl + pathOrUrl;
        using var response = Client.GetAsync(url).GetAwaiter().GetResult();
        return ((int)response.StatusCode, response.Content.ReadAsByteArrayAsync().GetAwaiter().GetResult(), response.Content.Headers.ContentType?.MediaType);
    }

    public static HttpContent Raw(string body, string type = "application/x-www-form-urlencoded")
    {
        var c = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        c.Headers.ContentType = MediaTypeHeaderValue.Parse(type);
        return c;
    }

    // A connection of our own to the service's database.
    private System.Data.Common.DbConnection RawConnection() => Options.Database.StartsWith("postgres:", StringComparison.Ordinal)
        ? new NpgsqlConnection(Options.Database["postgres:".Length..])
        : new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Options.Database["sqlite:".Length..]);

    /// <summary>Runs SQL on the service's database behind its back (to break or age it).</summary>
    public void ExecRaw(string sql)
    {
        var c = RawConnection();
        using (c)
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }
    }

    /// <summary>Reads rows behind the service's back, each row as its values joined by spaces.</summary>
    public List<string> QueryRaw(string sql)
    {
        var c = RawConnection();
        using (c)
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            using var r = cmd.ExecuteReader();
            var rows = new List<string>();
            while (r.Read()) rows.Add(string.Join(" ", Enumerable.Range(0, r.FieldCount).Select(i => Convert.ToString(r.GetValue(i), System.Globalization.CultureInfo.InvariantCulture))));
            return rows;
        }
    }

    private static void Admin(string sql)
    {
        using var c = new NpgsqlConnection(PostgresAdmin);
        c.Open();
        using var cmd = new NpgsqlCommand(sql, c);
        cmd.ExecuteNonQuery();
    }

    public void Dispose()
    {
        Host.DisposeAsync().AsTask().GetAwaiter().GetResult();
        if (_pgDatabase is not null)
        {
            NpgsqlConnection.ClearAllPools();
            Admin($"DROP DATABASE IF EXISTS {_pgDatabase} WITH (FORCE)");
        }
        _dir.Dispose();
    }
}
