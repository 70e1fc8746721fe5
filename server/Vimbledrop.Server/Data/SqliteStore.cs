using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Vimbledrop.Server.Data;

/// <summary>
/// The store in one SQLite file (write-ahead log, normal sync): the default, and what the game uses
/// when it hosts the service itself. Writes of this process go one at a time; other processes (an
/// operator's command) wait on SQLite's busy time-out.
/// </summary>
public sealed class SqliteStore : SqlStore
{
    private readonly string _connectionString;
    private readonly SemaphoreSlim _writer = new(1, 1);

    public SqliteStore(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        var dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 10,
        }.ToString();
    }

    public string Path { get; }
    public override string Engine => "sqlite";
    public override string Description => "sqlite:" + Path;

    protected override async Task<DbConnection> OpenAsync()
    {
        var c = new SqliteConnection(_connectionString);
        await c.OpenAsync();
        await using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=10000; PRAGMA foreign_keys=ON;";
        await cmd.ExecuteNonQueryAsync();
        return c;
    }

    protected override Task LockSchemaAsync(DbConnection connection, DbTransaction transaction) => Task.CompletedTask;

    protected override async ValueTask<IDisposable?> EnterWriteAsync()
    {
        await _writer.WaitAsync();
        return new Release(_writer);
    }

    private sealed class Release(SemaphoreSlim s) : IDisposable
    {
        private int _done;
        public void Dispose()
        {
            if (Interlocked.Exchange(ref _done, 1) == 0) s.Release();
        }
    }

    protected override IReadOnlyList<string[]> Migrations { get; } =
    [
        [
            """
            CREATE TABLE players (
              device_id TEXT PRIMARY KEY,
              name TEXT NOT NULL,
              best_score INTEGER NOT NULL DEFAULT 0,
              score_at INTEGER,
              archive_count INTEGER NOT NULL DEFAULT 0,
              archive_at INTEGER,
              created_at INTEGER NOT NULL)
            """,
            "CREATE INDEX players_by_score ON players (best_score DESC, score_at, device_id) WHERE score_at IS NOT NULL",
            "CREATE INDEX players_by_archive ON players (archive_count DESC, archive_at, device_id) WHERE archive_count > 0",
            "CREATE TABLE feedback (id INTEGER PRIMARY KEY, at INTEGER NOT NULL, game TEXT NOT NULL, version TEXT NOT NULL, score INTEGER NOT NULL, body TEXT NOT NULL)",
            "CREATE TABLE settings (name TEXT PRIMARY KEY, value TEXT NOT NULL)",
            """
            CREATE TABLE promotions (
              code TEXT PRIMARY KEY, package TEXT NOT NULL, link TEXT NOT NULL, one_link TEXT NOT NULL,
              video_file TEXT, picture_file TEXT, added_at INTEGER NOT NULL)
            """,
            "CREATE TABLE promotion_files (id TEXT PRIMARY KEY, content_type TEXT NOT NULL, data BLOB NOT NULL)",
            "CREATE TABLE promotion_log (id INTEGER PRIMARY KEY, at INTEGER NOT NULL, device_id TEXT NOT NULL, event TEXT NOT NULL, from_package TEXT NOT NULL, to_package TEXT)",
        ],
    ];

    public override void Dispose()
    {
        // Pooled handles keep the file (and its -wal) open; let them go with the store.
        SqliteConnection.ClearAllPools();
        base.Dispose();
    }
}
