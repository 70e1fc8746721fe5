using System.Data.Common;
using Npgsql;

namespace Vimbledrop.Server.Data;

/// <summary>The store on PostgreSQL, for a service of several instances sharing one database.</summary>
public sealed class PostgresStore : SqlStore
{
    // Any fixed number: the advisory lock that lets one instance migrate at a time.
    private const long SchemaLockKey = 0x56696d62;

    private readonly NpgsqlDataSource _source;
    private readonly string _description;

    public PostgresStore(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        // Built from chosen fields, because the connection string itself may hold the password.
        _description = $"postgres:Host={builder.Host};Port={builder.Port};Database={builder.Database};Username={builder.Username}";
        // The same few statements run all day: let the server plan each once per connection.
        if (builder.MaxAutoPrepare == 0) builder.MaxAutoPrepare = 32;
        _source = NpgsqlDataSource.Create(builder);
    }

    public override string Engine => "postgres";
    public override string Description => _description;

    protected override string ForUpdate => " FOR UPDATE";

    protected override async Task<DbConnection> OpenAsync() => await _source.OpenConnectionAsync();

    /// <summary>
    /// Waits while another instance holds the lock. It is tied to the transaction, so commit or
    /// rollback releases it without an unlock call; the instance that waited then reads the new
    /// version and skips the finished steps.
    /// </summary>
    protected override async Task LockSchemaAsync(DbConnection connection, DbTransaction transaction)
    {
        await using var cmd = Command(connection, transaction, "SELECT pg_advisory_xact_lock(@k)");
        cmd.Parameters.Add(new NpgsqlParameter("k", SchemaLockKey));
        await cmd.ExecuteNonQueryAsync();
    }

    protected override async Task LockForImportAsync(DbConnection c, DbTransaction? tx)
    {
        // Writers of other instances wait before they touch a player, so none holds a row the load needs.
        await ExecAsync(c, tx, "LOCK TABLE players, rank_counts IN SHARE ROW EXCLUSIVE MODE");
    }

    protected override async Task BulkLoadAsync(DbConnection c, DbTransaction? tx, IEnumerable<ImportedPlayer> rows)
    {
        await using var copy = await ((NpgsqlConnection)c).BeginBinaryImportAsync(
            "COPY import_players (line, device_id, name, score, archive) FROM STDIN (FORMAT BINARY)");
        foreach (var row in rows)
        {
            await copy.StartRowAsync();
            await copy.WriteAsync(row.Line, NpgsqlTypes.NpgsqlDbType.Bigint);
            await copy.WriteAsync(row.DeviceId, NpgsqlTypes.NpgsqlDbType.Text);
            if (row.Name is null) await copy.WriteNullAsync();
            else await copy.WriteAsync(row.Name, NpgsqlTypes.NpgsqlDbType.Text);
            await copy.WriteAsync(row.Score, NpgsqlTypes.NpgsqlDbType.Bigint);
            await copy.WriteAsync(row.Archive, NpgsqlTypes.NpgsqlDbType.Bigint);
        }
        await copy.CompleteAsync();
    }

    protected override IReadOnlyList<string[]> Migrations { get; } =
    [
        [
            """
            CREATE TABLE players (
              device_id TEXT PRIMARY KEY,
              name TEXT NOT NULL,
              best_score BIGINT NOT NULL DEFAULT 0,
              score_at BIGINT,
              archive_count BIGINT NOT NULL DEFAULT 0,
              archive_at BIGINT,
              created_at BIGINT NOT NULL)
            """,
            "CREATE INDEX players_by_score ON players (best_score DESC, score_at, device_id) WHERE score_at IS NOT NULL",
            "CREATE INDEX players_by_archive ON players (archive_count DESC, archive_at, device_id) WHERE archive_count > 0",
            "CREATE TABLE feedback (id BIGSERIAL PRIMARY KEY, at BIGINT NOT NULL, game TEXT NOT NULL, version TEXT NOT NULL, score BIGINT NOT NULL, body TEXT NOT NULL)",
            "CREATE TABLE settings (name TEXT PRIMARY KEY, value TEXT NOT NULL)",
            """
            CREATE TABLE promotions (
              code TEXT PRIMARY KEY, package TEXT NOT NULL, link TEXT NOT NULL, one_link TEXT NOT NULL,
              video_file TEXT, picture_file TEXT, added_at BIGINT NOT NULL)
            """,
            "CREATE TABLE promotion_files (id TEXT PRIMARY KEY, content_type TEXT NOT NULL, data BYTEA NOT NULL)",
            "CREATE TABLE promotion_log (id BIGSERIAL PRIMARY KEY, at BIGINT NOT NULL, device_id TEXT NOT NULL, event TEXT NOT NULL, from_package TEXT NOT NULL, to_package TEXT)",
        ],
        [
            // Counts of ranked players by value, for places far down a ranking (RankCounts).
            "CREATE TABLE rank_counts (kind INTEGER NOT NULL, level INTEGER NOT NULL, bucket BIGINT NOT NULL, players BIGINT NOT NULL, PRIMARY KEY (kind, level, bucket))",
            .. RankCounts.RebuildSql(RankingKind.Score, RankingKind.Archive),
        ],
        [
            // Replays sent with scores and where their check stands (ReplayVerifier).
            """
            CREATE TABLE replays (
              id BIGSERIAL PRIMARY KEY, device_id TEXT NOT NULL, kind INTEGER NOT NULL, claimed BIGINT NOT NULL, data BYTEA NOT NULL,
              status TEXT NOT NULL, reason TEXT, reached BIGINT, created_at BIGINT NOT NULL, checked_at BIGINT,
              claimed_by TEXT, claimed_at BIGINT)
            """,
            "CREATE INDEX replays_by_device ON replays (device_id, kind, claimed, status)",
            "CREATE INDEX replays_to_check ON replays (id) WHERE status = 'pending' AND checked_at IS NULL",
        ],
        [
            // Each player's best plain score (sent without a replay) and best verified score, and
            // the day of a daily drop's replay (SqlStore.Verified, SqlStore.Daily).
            "ALTER TABLE players ADD COLUMN plain_score BIGINT",
            "ALTER TABLE players ADD COLUMN plain_at BIGINT",
            "ALTER TABLE players ADD COLUMN verified_score BIGINT",
            "ALTER TABLE players ADD COLUMN verified_at BIGINT",
            "ALTER TABLE replays ADD COLUMN day INTEGER",
            "CREATE INDEX players_by_verified ON players (verified_score DESC, verified_at, device_id) WHERE verified_at IS NOT NULL",
            .. VerifiedBestsSql(),
        ],
        // The daily drop lists (SqlStore.Daily).
        DailySql("BIGINT"),
    ];

    public override void Dispose()
    {
        _source.Dispose();
        base.Dispose();
    }
}
