using System.Data.Common;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Vimbledrop.Server.Data;

/// <summary>
/// The store in one SQLite file (write-ahead log, normal sync): the default, and what the game uses
/// when it hosts the service itself. Writes of this process are committed together by one writer;
/// other processes (an operator's command) wait on SQLite's busy time-out.
/// </summary>
public sealed class SqliteStore : SqlStore
{
    private readonly string _connectionString;

    static SqliteStore()
    {
        SQLitePCL.Batteries_V2.Init();
        // Without the allocator's statistics, requests reading at once share no lock for each allocation.
        SQLitePCL.raw.sqlite3_config(SQLitePCL.raw.SQLITE_CONFIG_MEMSTATUS, 0);
    }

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

    /// <summary>How often the checkpointer copies what the writer committed from the log into the database.</summary>
    public static readonly TimeSpan CheckpointEvery = TimeSpan.FromMilliseconds(100);

    /// <summary>
    /// The log's length past which the checkpointer starts it over (a RESTART checkpoint, for which
    /// the writer waits a moment); below it checkpoints are PASSIVE and wait for no one.
    /// </summary>
    public const long RestartLogBytes = 16L << 20;

    private readonly ManualResetEventSlim _committed = new(false);
    private readonly CancellationTokenSource _stopping = new();
    private Thread? _checkpointer;

    /// <summary>Connections kept open between uses (with their prepared statements), at most this many.</summary>
    public const int MaxKeptConnections = 128;

    private readonly System.Collections.Concurrent.ConcurrentBag<KeptConnection> _kept = new();
    private volatile bool _disposed;
    private int _keptCount;

    protected override async Task<DbConnection> OpenAsync()
    {
        if (_kept.TryTake(out var kept))
        {
            Interlocked.Decrement(ref _keptCount);
            return kept;
        }
        var c = new KeptConnection(this, _connectionString);
        try
        {
            await c.OpenAsync();
            await using var cmd = c.CreateCommand();
            // The checkpointer (below) checkpoints, not whichever request's commit crosses the threshold;
            // reads come from a map of the file, shared by every connection, not from copies in each one's cache.
            cmd.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=10000; PRAGMA wal_autocheckpoint=0; PRAGMA journal_size_limit=67108864; PRAGMA mmap_size=268435456;";
            await cmd.ExecuteNonQueryAsync();
        }
        catch
        {
            c.CloseForGood();
            throw;
        }
        return c;
    }

    /// <summary>Takes back a connection its user is done with; false when it is to be closed instead.</summary>
    private bool Keep(KeptConnection c)
    {
        // One left inside a transaction (a failure half-way) or past the limit is not reused.
        if (_disposed || c.State != System.Data.ConnectionState.Open || c.Handle is not { } handle
            || SQLitePCL.raw.sqlite3_get_autocommit(handle) == 0 || Volatile.Read(ref _keptCount) >= MaxKeptConnections) return false;
        // A counter of its own: the bag's Count takes every one of its locks.
        Interlocked.Increment(ref _keptCount);
        _kept.Add(c);
        if (_disposed && _kept.TryTake(out var late)) late.CloseForGood();
        return true;
    }

    /// <summary>
    /// A connection of this store: disposing it hands it back to the store, open, with the
    /// commands it prepared (at most <see cref="MaxCommands"/> texts; past that it starts afresh).
    /// </summary>
    private sealed class KeptConnection(SqliteStore store, string connectionString) : SqliteConnection(connectionString), IKeepsCommands
    {
        private const int MaxCommands = 200;
        private readonly Dictionary<string, KeptCommand> _commands = new(StringComparer.Ordinal);

        public DbCommand Command(string sql)
        {
            if (!_commands.TryGetValue(sql, out var cmd))
            {
                if (_commands.Count >= MaxCommands) DropCommands();
                cmd = new KeptCommand { Connection = this, CommandText = sql };
                _commands[sql] = cmd;
            }
            return cmd;
        }

        private void DropCommands()
        {
            foreach (var cmd in _commands.Values) cmd.Drop();
            _commands.Clear();
        }

        public void CloseForGood()
        {
            DropCommands();
            base.Dispose(true);
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing && store.Keep(this)) return;
            if (disposing) DropCommands();
            base.Dispose(disposing);
        }
    }

    /// <summary>A command kept by its connection: its user's dispose only lets go of the parameters and transaction.</summary>
    private sealed class KeptCommand : SqliteCommand
    {
        private bool _dropping;

        public void Drop()
        {
            _dropping = true;
            base.Dispose(true);
        }

        protected override void Dispose(bool disposing)
        {
            if (_dropping || !disposing)
            {
                base.Dispose(disposing);
                return;
            }
            Parameters.Clear();
            Transaction = null;
        }
    }

    protected override Task LockSchemaAsync(DbConnection connection, DbTransaction transaction) => Task.CompletedTask;

    private readonly Channel<PendingWrite> _writes = Channel.CreateUnbounded<PendingWrite>(new UnboundedChannelOptions { SingleReader = true });
    private readonly object _writerGate = new();
    private Task? _writer;

    /// <summary>Writes waiting at most this many to a commit.</summary>
    public const int MaxBatch = 256;

    /// <summary>
    /// Writes go to one writer, which commits whatever is waiting in one transaction (a failing write
    /// fails alone: a single statement is undone by SQLite, a write of several by its savepoint). SQLite takes one writer at a time
    /// anyway; this way a busy moment costs one commit, not hundreds.
    /// </summary>
    protected override Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction?, Task<T>> work, bool atomic = false)
    {
        var pending = new PendingWrite<T>(work) { Atomic = atomic };
        lock (_writerGate)
        {
            _writer ??= Task.Run(WriterLoopAsync);
            if (_checkpointer is null)
            {
                _checkpointer = new Thread(CheckpointLoop) { IsBackground = true, Name = "SQLite checkpointer" };
                _checkpointer.Start();
            }
        }
        ObjectDisposedException.ThrowIf(!_writes.Writer.TryWrite(pending), this);
        return pending.Task;
    }

    private async Task WriterLoopAsync()
    {
        DbConnection? c = null;
        var batch = new List<PendingWrite>(MaxBatch);
        try
        {
            while (await _writes.Reader.WaitToReadAsync())
            {
                batch.Clear();
                while (batch.Count < MaxBatch && _writes.Reader.TryRead(out var w)) batch.Add(w);
                try
                {
                    c ??= await OpenAsync();
                    await using var tx = await c.BeginTransactionAsync();
                    foreach (var w in batch)
                    {
                        // A single statement that fails is undone by SQLite alone; a write of several
                        // statements gets a savepoint, so it is undone whole.
                        if (w.Atomic) await tx.SaveAsync("w");
                        try
                        {
                            await w.RunAsync(c, tx);
                            if (w.Atomic) await tx.ReleaseAsync("w");
                        }
                        catch (Exception e) when (e is DbException or InvalidOperationException or ArgumentException or FormatException or InvalidCastException)
                        {
                            if (w.Atomic)
                            {
                                await tx.RollbackAsync("w");
                                await tx.ReleaseAsync("w");
                            }
                            w.Fail(e);
                        }
                    }
                    await tx.CommitAsync();
                    foreach (var w in batch) w.Complete();
                    _committed.Set();
                }
                catch (Exception e)
                {
                    foreach (var w in batch) w.Fail(e);
                    // Start the next batch on a new connection.
                    if (c is not null) await c.DisposeAsync();
                    c = null;
                }
            }
        }
        finally
        {
            if (c is not null) await c.DisposeAsync();
        }
    }

    /// <summary>
    /// Copies committed pages from the log into the database on a connection of its own, off the
    /// writer's path: every <see cref="CheckpointEvery"/> after a commit, PASSIVE (it takes what no
    /// reader still needs and blocks nobody; once all is copied, the writer starts the log over by
    /// itself). Under steady load a reader is nearly always there, so once the log passes
    /// <see cref="RestartLogBytes"/> a RESTART makes the moment (readers are short); should it not
    /// get one within its short busy time, it tries again on the next round.
    /// </summary>
    private void CheckpointLoop()
    {
        SqliteConnection? c = null;
        long pageSize = 4096;
        try
        {
            while (!_stopping.IsCancellationRequested)
            {
                try { _committed.Wait(_stopping.Token); }
                catch (OperationCanceledException) { break; }
                if (_stopping.Token.WaitHandle.WaitOne(CheckpointEvery)) break;
                _committed.Reset();
                try
                {
                    if (c is null)
                    {
                        c = new SqliteConnection(_connectionString);
                        c.Open();
                        using var setup = c.CreateCommand();
                        setup.CommandText = "PRAGMA busy_timeout=50; PRAGMA wal_autocheckpoint=0;";
                        setup.ExecuteNonQuery();
                        setup.CommandText = "PRAGMA page_size";
                        pageSize = Convert.ToInt64(setup.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
                    }
                    var (_, logPages) = Checkpoint(c, "PASSIVE");
                    if (logPages * pageSize > RestartLogBytes) Checkpoint(c, "RESTART");
                }
                catch (SqliteException)
                {
                    // Busy or gone for a moment: the next round tries again on a new connection.
                    c?.Dispose();
                    c = null;
                }
            }
        }
        finally
        {
            c?.Dispose();
        }
    }

    /// <summary>Runs one checkpoint; answers whether it was kept from finishing and the log's length in pages.</summary>
    private static (bool Busy, long LogPages) Checkpoint(SqliteConnection c, string mode)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = $"PRAGMA wal_checkpoint({mode})";
        using var r = cmd.ExecuteReader();
        r.Read();
        return (r.GetInt64(0) != 0, r.GetInt64(1));
    }

    private abstract class PendingWrite
    {
        public bool Atomic { get; init; }

        public abstract Task RunAsync(DbConnection c, DbTransaction tx);
        public abstract void Complete();
        public abstract void Fail(Exception e);
    }

    private sealed class PendingWrite<T>(Func<DbConnection, DbTransaction?, Task<T>> work) : PendingWrite
    {
        private readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? _result;
        private bool _failed;

        public Task<T> Task => _done.Task;

        public override async Task RunAsync(DbConnection c, DbTransaction tx) => _result = await work(c, tx);

        public override void Complete()
        {
            if (!_failed) _done.TrySetResult(_result!);
        }

        public override void Fail(Exception e)
        {
            _failed = true;
            _done.TrySetException(e);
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
        [
            // Counts of ranked players by value, for places far down a ranking (RankCounts).
            "CREATE TABLE rank_counts (kind INTEGER NOT NULL, level INTEGER NOT NULL, bucket INTEGER NOT NULL, players INTEGER NOT NULL, PRIMARY KEY (kind, level, bucket))",
            .. RankCounts.RebuildSql(RankingKind.Score, RankingKind.Archive),
        ],
        [
            // Replays sent with scores and where their check stands (ReplayVerifier).
            """
            CREATE TABLE replays (
              id INTEGER PRIMARY KEY, device_id TEXT NOT NULL, kind INTEGER NOT NULL, claimed INTEGER NOT NULL, data BLOB NOT NULL,
              status TEXT NOT NULL, reason TEXT, reached INTEGER, created_at INTEGER NOT NULL, checked_at INTEGER,
              claimed_by TEXT, claimed_at INTEGER)
            """,
            "CREATE INDEX replays_by_device ON replays (device_id, kind, claimed, status)",
            "CREATE INDEX replays_to_check ON replays (id) WHERE status = 'pending' AND checked_at IS NULL",
        ],
        [
            // Each player's best plain score (sent without a replay) and best verified score, and
            // the day of a daily drop's replay (SqlStore.Verified, SqlStore.Daily).
            "ALTER TABLE players ADD COLUMN plain_score INTEGER",
            "ALTER TABLE players ADD COLUMN plain_at INTEGER",
            "ALTER TABLE players ADD COLUMN verified_score INTEGER",
            "ALTER TABLE players ADD COLUMN verified_at INTEGER",
            "ALTER TABLE replays ADD COLUMN day INTEGER",
            "CREATE INDEX players_by_verified ON players (verified_score DESC, verified_at, device_id) WHERE verified_at IS NOT NULL",
            .. VerifiedBestsSql(),
        ],
        // The daily drop lists (SqlStore.Daily).
        DailySql("INTEGER"),
    ];

    public override void Dispose()
    {
        _writes.Writer.TryComplete();
        Task? writer;
        lock (_writerGate) writer = _writer;
        writer?.Wait(TimeSpan.FromSeconds(10));
        _stopping.Cancel();
        Thread? checkpointer;
        lock (_writerGate) checkpointer = _checkpointer;
        checkpointer?.Join(TimeSpan.FromSeconds(10));
        _stopping.Dispose();
        _committed.Dispose();
        _disposed = true;
        while (_kept.TryTake(out var kept)) kept.CloseForGood();
        // Pooled handles keep the file (and its -wal) open; let them go with the store.
        SqliteConnection.ClearAllPools();
        base.Dispose();
    }
}
