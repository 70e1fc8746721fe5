using System.Data;
using System.Data.Common;
using System.Globalization;

namespace Vimbledrop.Server.Data;

/// <summary>
/// The service's storage: one set of parameterised statements over ADO.NET, run by SQLite or
/// PostgreSQL (<see cref="SqliteStore"/>, <see cref="PostgresStore"/>). The schema is created or
/// brought up to date by <see cref="MigrateAsync"/>. Nothing is cached between calls, so several
/// service instances can share one database.
/// </summary>
public abstract partial class SqlStore : IDisposable
{
    /// <summary>How many leading players a ranking reply lists.</summary>
    public const int TopCount = 100;

    /// <summary>The name a player has until one is sent.</summary>
    public const string DefaultName = "GUEST";

    public const string RemoteConfigKey = "remote_config";
    public const string PromotionCodeKey = "promotion_code";
    public const string PromotionVersionKey = "promotion_version";

    private long _lastMicros;

    /// <summary>"sqlite" or "postgres".</summary>
    public abstract string Engine { get; }

    /// <summary>Where the data lives, without any password (for logs).</summary>
    public abstract string Description { get; }

    protected abstract Task<DbConnection> OpenAsync();

    /// <summary>Schema steps; step i brings the schema from version i to i + 1.</summary>
    protected abstract IReadOnlyList<string[]> Migrations { get; }

    /// <summary>Keeps other instances from migrating at the same time (inside the migration's transaction).</summary>
    protected abstract Task LockSchemaAsync(DbConnection connection, DbTransaction transaction);

    /// <summary>
    /// Runs one write. Here: on a connection of its own, in a transaction only when
    /// <paramref name="atomic"/> asks for one. SQLite overrides it to commit many writes together.
    /// </summary>
    protected virtual async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction?, Task<T>> work, bool atomic = false)
    {
        await using var c = await OpenAsync();
        if (!atomic) return await work(c, null);
        await using var tx = await c.BeginTransactionAsync();
        var result = await work(c, tx);
        await tx.CommitAsync();
        return result;
    }

    /// <summary>
    /// Opens "sqlite:PATH" or "postgres:CONNECTION STRING"; a bare path is SQLite.
    /// Throws <see cref="ArgumentException"/> for an unknown engine.
    /// </summary>
    public static SqlStore Open(string spec)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(spec);
        if (spec.StartsWith("postgres:", StringComparison.OrdinalIgnoreCase)) return new PostgresStore(spec["postgres:".Length..]);
        if (spec.StartsWith("postgresql:", StringComparison.OrdinalIgnoreCase)) return new PostgresStore(spec["postgresql:".Length..]);
        if (spec.StartsWith("sqlite:", StringComparison.OrdinalIgnoreCase)) return new SqliteStore(spec["sqlite:".Length..]);
        if (spec.Contains(':') && !Path.IsPathRooted(spec) && spec.IndexOf(':') > 1)
            throw new ArgumentException($"--db takes sqlite:PATH or postgres:CONNECTION, not '{spec.Split(':')[0]}:…'");
        return new SqliteStore(spec);
    }

    /// <summary>A strictly increasing time in microseconds (ties of one instance stay ordered).</summary>
    protected long NowMicros()
    {
        long now = (DateTime.UtcNow.Ticks - DateTime.UnixEpoch.Ticks) / 10;
        while (true)
        {
            long last = Interlocked.Read(ref _lastMicros);
            long next = Math.Max(now, last + 1);
            if (Interlocked.CompareExchange(ref _lastMicros, next, last) == last) return next;
        }
    }

    /// <summary>Creates the tables on a new database and applies the steps an older one lacks.</summary>
    public async Task MigrateAsync()
    {
        await using var c = await OpenAsync();
        await using var tx = await c.BeginTransactionAsync();
        await LockSchemaAsync(c, tx);
        await ExecAsync(c, tx, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)");
        var current = await ScalarAsync(c, tx, "SELECT MAX(version) FROM schema_version");
        int version = current is null or DBNull ? 0 : Convert.ToInt32(current, CultureInfo.InvariantCulture);
        var steps = Migrations;
        if (version > steps.Count)
            throw new InvalidOperationException($"The database has schema version {version}, newer than this server ({steps.Count}).");
        for (int v = version; v < steps.Count; v++)
        {
            foreach (var sql in steps[v]) await ExecAsync(c, tx, sql);
            await ExecAsync(c, tx, "INSERT INTO schema_version (version) VALUES (@v)", ("v", v + 1));
        }
        await tx.CommitAsync();
    }

    /// <summary>" FOR UPDATE" where the engine locks a row read in a transaction (PostgreSQL); SQLite has one writer anyway.</summary>
    protected virtual string ForUpdate => "";

    /// <summary>Keeps the best score of a device (and when it was reached); a given name replaces the stored one.</summary>
    public Task SetRankAsync(string deviceId, string? name, int score)
    {
        var at = NowMicros();
        return WriteAsync((c, tx) => SetRankAsync(c, tx, deviceId, name, score, at, plain: true), atomic: true);
    }

    /// <summary>
    /// The write of <see cref="SetRankAsync(string, string?, int)"/> inside a transaction. A
    /// <paramref name="plain"/> score (sent without a replay) is also kept as the device's best
    /// plain score: the one its listed score falls back to should a better one's replay be rejected.
    /// </summary>
    private async Task<int> SetRankAsync(DbConnection c, DbTransaction? tx, string deviceId, string? name, int score, long at, bool plain)
    {
        while (true)
        {
            string? oldName = null;
            long oldBest = 0;
            long? oldPlain = null;
            bool scored = false;
            await using (var cmd = Command(c, tx, $"SELECT name, best_score, score_at IS NOT NULL, plain_score FROM players WHERE device_id = @d{ForUpdate}", ("d", deviceId)))
            await using (var r = await cmd.ExecuteReaderAsync())
                if (await r.ReadAsync())
                {
                    oldName = r.GetString(0);
                    oldBest = r.GetInt64(1);
                    scored = Convert.ToBoolean(r.GetValue(2), CultureInfo.InvariantCulture);
                    oldPlain = r.IsDBNull(3) ? null : r.GetInt64(3);
                }
            if (oldName is not null)
            {
                bool newPlain = plain && (oldPlain is null || score > oldPlain);
                if (!scored || score > oldBest)
                {
                    await ExecAsync(c, tx, """
                        UPDATE players SET name = @n, best_score = @s, score_at = @t,
                          plain_score = CASE WHEN @p = 1 THEN @s ELSE plain_score END, plain_at = CASE WHEN @p = 1 THEN @t ELSE plain_at END
                        WHERE device_id = @d
                        """, ("n", name ?? oldName), ("s", (long)score), ("t", at), ("p", newPlain ? 1L : 0L), ("d", deviceId));
                    await CountAsync(c, tx, RankingKind.Score, scored ? oldBest : null, score);
                }
                else if (newPlain || (name is not null && name != oldName))
                    await ExecAsync(c, tx, """
                        UPDATE players SET name = @n,
                          plain_score = CASE WHEN @p = 1 THEN @s ELSE plain_score END, plain_at = CASE WHEN @p = 1 THEN @t ELSE plain_at END
                        WHERE device_id = @d
                        """, ("n", name ?? oldName), ("s", (long)score), ("t", at), ("p", newPlain ? 1L : 0L), ("d", deviceId));
                return 0;
            }
            // A new device; should another instance add it first, its row is read again above.
            if (await ExecAsync(c, tx, """
                INSERT INTO players (device_id, name, best_score, score_at, archive_count, archive_at, created_at, plain_score, plain_at)
                VALUES (@d, COALESCE(@n, 'GUEST'), @s, @t, 0, NULL, @t, CASE WHEN @p = 1 THEN @s END, CASE WHEN @p = 1 THEN @t END)
                ON CONFLICT (device_id) DO NOTHING
                """, ("d", deviceId), ("n", name), ("s", (long)score), ("t", at), ("p", plain ? 1L : 0L)) == 1)
            {
                await CountAsync(c, tx, RankingKind.Score, null, score);
                return 0;
            }
        }
    }

    /// <summary>Counts one more level-11 merge of a device and answers its new total.</summary>
    public Task<long> AddArchiveAsync(string deviceId, string? name)
    {
        var at = NowMicros();
        return WriteAsync(async (c, tx) =>
        {
            while (true)
            {
                var old = await ScalarAsync(c, tx, $"SELECT archive_count FROM players WHERE device_id = @d{ForUpdate}", ("d", deviceId));
                if (old is not null and not DBNull)
                {
                    long before = Convert.ToInt64(old, CultureInfo.InvariantCulture);
                    await ExecAsync(c, tx, "UPDATE players SET name = COALESCE(@n, name), archive_count = @a, archive_at = @t WHERE device_id = @d",
                        ("n", name), ("a", before + 1), ("t", at), ("d", deviceId));
                    await CountAsync(c, tx, RankingKind.Archive, before > 0 ? before : null, before + 1);
                    return before + 1;
                }
                if (await ExecAsync(c, tx, """
                    INSERT INTO players (device_id, name, best_score, score_at, archive_count, archive_at, created_at)
                    VALUES (@d, COALESCE(@n, 'GUEST'), 0, NULL, 1, @t, @t) ON CONFLICT (device_id) DO NOTHING
                    """, ("d", deviceId), ("n", name), ("t", at)) == 1)
                {
                    await CountAsync(c, tx, RankingKind.Archive, null, 1);
                    return 1L;
                }
            }
        }, atomic: true);
    }

    /// <summary>Moves the ranking's counts (<see cref="RankCounts"/>) for one player whose value went from <paramref name="before"/> to <paramref name="after"/>.</summary>
    private static Task CountAsync(DbConnection c, DbTransaction? tx, RankingKind kind, long? before, long? after) =>
        CountAsync(c, tx, (int)kind, before, after);

    /// <summary>Moves the counts of ranking <paramref name="ranking"/> (a kind, or a daily drop's day) for one player.</summary>
    private static async Task CountAsync(DbConnection c, DbTransaction? tx, int ranking, long? before, long? after)
    {
        var changes = RankCounts.Changes(before, after);
        if (changes.Count == 0) return;
        var (sql, args) = RankCounts.ApplySql(ranking, changes);
        await ExecAsync(c, tx, sql, args);
    }

    /// <summary>Players ahead counted one by one from the index up to here; past it the counts of <see cref="RankCounts"/> answer.</summary>
    public const int ExactPlaces = TopCount;

    /// <summary>Players of one value ahead of the asking one, counted at most up to here (a place further down is shown "99+" anyway).</summary>
    public const int MaxTiesCounted = 10_000;

    /// <summary>
    /// The leading players of a ranking (value descending; equal values: who reached it first, then
    /// the device id) and the asking device's own place. A given name that differs from the stored
    /// one replaces it. The place is exact within the first <see cref="ExactPlaces"/> (read from
    /// the ranking's index); further down it comes from the counts by value, and is exact too
    /// unless more than <see cref="MaxTiesCounted"/> players share the asking player's value.
    /// </summary>
    public async Task<Ranking> GetRankingAsync(RankingKind kind, string deviceId, string? name)
    {
        var (value, at, rankedAs) = RankCounts.Columns(kind);
        string Ranked(string t) => $"{t}.{rankedAs}";
        var ranked = Ranked("players");
        string? myName = null;
        long myValue = 0, myRank = 0;
        bool rename = false;
        IReadOnlyList<RankRow> top;
        await using (var c = await OpenAsync())
        {
            // The own row, those ahead of it with more (counted up to the exact places) and those
            // equal who came first (two short ranges of the ranking's index).
            long ahead = 0, ties = 0;
            bool isRanked = false;
            await using (var cmd = Command(c, null, $"""
                SELECT p.name, COALESCE(p.{value}, 0),
                  CASE WHEN {Ranked("p")} THEN
                    (SELECT COUNT(*) FROM (SELECT 1 FROM players q WHERE {Ranked("q")} AND q.{value} > p.{value} LIMIT {ExactPlaces}) a)
                  END,
                  CASE WHEN {Ranked("p")} THEN
                    (SELECT COUNT(*) FROM (SELECT 1 FROM players q WHERE {Ranked("q")} AND q.{value} = p.{value}
                       AND (q.{at} < p.{at} OR (q.{at} = p.{at} AND q.device_id < p.device_id)) LIMIT {MaxTiesCounted}) t)
                  END,
                  CASE WHEN {Ranked("p")} THEN {RankCounts.AboveExpression(kind, "p." + value)} END
                FROM players p WHERE p.device_id = @d
                """, ("d", deviceId)))
            await using (var r = await cmd.ExecuteReaderAsync())
                if (await r.ReadAsync())
                {
                    myName = r.GetString(0);
                    myValue = r.GetInt64(1);
                    if (!r.IsDBNull(2))
                    {
                        isRanked = true;
                        ahead = Convert.ToInt64(r.GetValue(2), CultureInfo.InvariantCulture);
                        ties = Convert.ToInt64(r.GetValue(3), CultureInfo.InvariantCulture);
                        // Past the exact places the counts by value answer (read in the same statement).
                        if (ahead >= ExactPlaces) ahead = Math.Max(ahead, Convert.ToInt64(r.GetValue(4), CultureInfo.InvariantCulture));
                    }
                }
            if (isRanked) myRank = ahead + ties + 1;
            else myValue = 0;
            rename = myName is not null && name is not null && name != myName;
            // The list may come from a moment ago, but never disagrees with the asking player's own row.
            top = await TopAsync(c, kind, value, at, ranked);
            if (myRank >= 1 && myRank <= TopCount && (myRank > top.Count || top[(int)myRank - 1] != new RankRow(myName!, myValue)))
                top = await TopAsync(c, kind, value, at, ranked, fresh: true);
        }
        if (rename)
        {
            await WriteAsync((c, tx) => ExecAsync(c, tx, "UPDATE players SET name = @n WHERE device_id = @d", ("n", name), ("d", deviceId)));
            // The list shows the new name at once too.
            if (myRank >= 1 && myRank <= top.Count)
            {
                var list = top.ToList();
                list[(int)myRank - 1] = list[(int)myRank - 1] with { Name = name! };
                top = list;
            }
            myName = name;
        }
        return new Ranking(top, myRank, myName ?? name ?? DefaultName, myValue);
    }

    /// <summary>How long a ranking's leading list is reused (0: read for every request).</summary>
    public TimeSpan TopListReuse { get; set; }

    private sealed record CachedTop(long At, IReadOnlyList<RankRow> Rows);

    private readonly CachedTop?[] _tops = new CachedTop?[Enum.GetValues<RankingKind>().Length];

    private async Task<IReadOnlyList<RankRow>> TopAsync(DbConnection c, RankingKind kind, string value, string at, string ranked, bool fresh = false)
    {
        long now = Environment.TickCount64;
        if (!fresh && TopListReuse > TimeSpan.Zero && Volatile.Read(ref _tops[(int)kind]) is { } cached && now - cached.At < TopListReuse.TotalMilliseconds)
            return cached.Rows;
        var rows = new List<RankRow>(TopCount);
        await using (var cmd = Command(c, null,
            $"SELECT name, {value} FROM players WHERE {ranked} ORDER BY {value} DESC, {at} ASC, device_id ASC LIMIT {TopCount}"))
        await using (var r = await cmd.ExecuteReaderAsync())
            while (await r.ReadAsync()) rows.Add(new RankRow(r.GetString(0), r.GetInt64(1)));
        Volatile.Write(ref _tops[(int)kind], new CachedTop(now, rows));
        return rows;
    }

    public Task AddFeedbackAsync(Feedback f)
    {
        var at = NowMicros();
        return WriteAsync((c, tx) => ExecAsync(c, tx, "INSERT INTO feedback (at, game, version, score, body) VALUES (@t, @g, @v, @s, @b)",
            ("t", at), ("g", f.Game), ("v", f.Version), ("s", (long)f.Score), ("b", f.Body)));
    }

    /// <summary>The stored messages, newest first.</summary>
    public async Task<List<(DateTimeOffset At, Feedback Feedback)>> ListFeedbackAsync(int limit)
    {
        var list = new List<(DateTimeOffset, Feedback)>();
        await using var c = await OpenAsync();
        await using var cmd = Command(c, null, "SELECT at, game, version, score, body FROM feedback ORDER BY at DESC LIMIT @l", ("l", (long)limit));
        await using var r = await cmd.ExecuteReaderAsync();
        while (await r.ReadAsync())
            list.Add((DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(0) / 1000),
                new Feedback(r.GetString(1), r.GetString(2), (int)r.GetInt64(3), r.GetString(4))));
        return list;
    }

    public Task AddPromotionLogAsync(string deviceId, string evt, string from, string? to)
    {
        var at = NowMicros();
        return WriteAsync((c, tx) => ExecAsync(c, tx, "INSERT INTO promotion_log (at, device_id, event, from_package, to_package) VALUES (@t, @d, @e, @f, @o)",
            ("t", at), ("d", deviceId), ("e", evt), ("f", from), ("o", to)));
    }

    public async Task<string?> GetSettingAsync(string key)
    {
        await using var c = await OpenAsync();
        var v = await ScalarAsync(c, null, "SELECT value FROM settings WHERE name = @k", ("k", key));
        return v as string;
    }

    public Task SetSettingAsync(string key, string value) =>
        WriteAsync((c, tx) => ExecAsync(c, tx, "INSERT INTO settings (name, value) VALUES (@k, @v) ON CONFLICT (name) DO UPDATE SET value = excluded.value",
            ("k", key), ("v", value)));

    /// <summary>The promotions in the order they were added, with the list's code and version.</summary>
    public async Task<PromotionList> GetPromotionsAsync()
    {
        var items = new List<Promotion>();
        string code = "VD", version = "0";
        await using var c = await OpenAsync();
        await using (var cmd = Command(c, null, "SELECT name, value FROM settings WHERE name IN (@a, @b)", ("a", PromotionCodeKey), ("b", PromotionVersionKey)))
        await using (var r = await cmd.ExecuteReaderAsync())
            while (await r.ReadAsync())
            {
                if (r.GetString(0) == PromotionCodeKey) code = r.GetString(1);
                else version = r.GetString(1);
            }
        await using (var cmd = Command(c, null, "SELECT code, package, link, one_link, video_file, picture_file FROM promotions ORDER BY added_at, code"))
        await using (var r = await cmd.ExecuteReaderAsync())
            while (await r.ReadAsync())
                items.Add(new Promotion(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3),
                    r.IsDBNull(4) ? null : r.GetString(4), r.IsDBNull(5) ? null : r.GetString(5)));
        return new PromotionList(code, version, items);
    }

    /// <summary>Adds (or replaces, by code) a promotion with its files, and moves the list to a new version.</summary>
    public Task AddPromotionAsync(Promotion p, StoredFile? video, StoredFile? picture)
    {
        var at = NowMicros();
        return WriteAsync(async (c, tx) =>
        {
            foreach (var f in new[] { video, picture })
                if (f is not null)
                    await ExecAsync(c, tx, "INSERT INTO promotion_files (id, content_type, data) VALUES (@i, @t, @d) ON CONFLICT (id) DO NOTHING",
                        ("i", f.Id), ("t", f.ContentType), ("d", f.Data));
            await ExecAsync(c, tx, """
            INSERT INTO promotions (code, package, link, one_link, video_file, picture_file, added_at)
            VALUES (@c, @p, @l, @o, @v, @i, @t)
            ON CONFLICT (code) DO UPDATE SET package = excluded.package, link = excluded.link, one_link = excluded.one_link,
              video_file = excluded.video_file, picture_file = excluded.picture_file
            """, ("c", p.Code), ("p", p.Package), ("l", p.Link), ("o", p.OneLink), ("v", p.VideoFile), ("i", p.PictureFile), ("t", at));
            await BumpPromotionVersionAsync(c, tx);
            return true;
        }, atomic: true);
    }

    public Task<bool> RemovePromotionAsync(string code) => WriteAsync(async (c, tx) =>
    {
        int n = await ExecAsync(c, tx, "DELETE FROM promotions WHERE code = @c", ("c", code));
        if (n > 0)
        {
            await ExecAsync(c, tx, """
                DELETE FROM promotion_files WHERE id NOT IN (SELECT video_file FROM promotions WHERE video_file IS NOT NULL)
                  AND id NOT IN (SELECT picture_file FROM promotions WHERE picture_file IS NOT NULL)
                """);
            await BumpPromotionVersionAsync(c, tx);
        }
        return n > 0;
    }, atomic: true);

    private static async Task BumpPromotionVersionAsync(DbConnection c, DbTransaction? tx)
    {
        var v = await ScalarAsync(c, tx, "SELECT value FROM settings WHERE name = @k", ("k", PromotionVersionKey));
        long next = v is string s && long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n + 1 : 1;
        await ExecAsync(c, tx, "INSERT INTO settings (name, value) VALUES (@k, @v) ON CONFLICT (name) DO UPDATE SET value = excluded.value",
            ("k", PromotionVersionKey), ("v", next.ToString(CultureInfo.InvariantCulture)));
    }

    public async Task<StoredFile?> GetFileAsync(string id)
    {
        await using var c = await OpenAsync();
        await using var cmd = Command(c, null, "SELECT content_type, data FROM promotion_files WHERE id = @i", ("i", id));
        await using var r = await cmd.ExecuteReaderAsync();
        if (!await r.ReadAsync()) return null;
        return new StoredFile(id, r.GetString(0), (byte[])r.GetValue(1));
    }

    /// <summary>
    /// Loads many players in one transaction: new devices are added, known ones take the given name
    /// and keep the better of their stored and given best score and merge count. The rankings' counts
    /// are built afresh at the end. Should <paramref name="rows"/> throw, nothing is changed.
    /// Answers how many devices were added and how many were already known.
    /// </summary>
    public async Task<(long Added, long Updated)> ImportPlayersAsync(IEnumerable<ImportedPlayer> rows)
    {
        var t0 = NowMicros();
        var result = await WriteAsync(async (c, tx) =>
        {
            await LockForImportAsync(c, tx);
            await ExecAsync(c, tx, "DROP TABLE IF EXISTS import_players");
            await ExecAsync(c, tx, "CREATE TEMP TABLE import_players (line BIGINT NOT NULL, device_id TEXT NOT NULL, name TEXT, score BIGINT NOT NULL, archive BIGINT NOT NULL)");
            await BulkLoadAsync(c, tx, rows);
            await ExecAsync(c, tx, "CREATE INDEX import_players_by_device ON import_players (device_id, line)");
            // The last line of a device is the one that counts.
            await ExecAsync(c, tx, """
                DELETE FROM import_players WHERE EXISTS
                  (SELECT 1 FROM import_players j WHERE j.device_id = import_players.device_id AND j.line > import_players.line)
                """);
            long updated = await ExecAsync(c, tx, """
                UPDATE players SET
                  name = COALESCE(i.name, players.name),
                  score_at = CASE WHEN players.score_at IS NULL OR i.score > players.best_score THEN @t + i.line ELSE players.score_at END,
                  best_score = CASE WHEN players.score_at IS NULL OR i.score > players.best_score THEN i.score ELSE players.best_score END,
                  plain_at = CASE WHEN players.plain_score IS NULL OR i.score > players.plain_score THEN @t + i.line ELSE players.plain_at END,
                  plain_score = CASE WHEN players.plain_score IS NULL OR i.score > players.plain_score THEN i.score ELSE players.plain_score END,
                  archive_at = CASE WHEN i.archive > players.archive_count THEN @t + i.line ELSE players.archive_at END,
                  archive_count = CASE WHEN i.archive > players.archive_count THEN i.archive ELSE players.archive_count END
                FROM import_players i WHERE i.device_id = players.device_id
                """, ("t", t0));
            long added = await ExecAsync(c, tx, """
                INSERT INTO players (device_id, name, best_score, score_at, archive_count, archive_at, created_at, plain_score, plain_at)
                SELECT i.device_id, COALESCE(i.name, 'GUEST'), i.score, @t + i.line, i.archive,
                       CASE WHEN i.archive > 0 THEN @t + i.line END, @t + i.line, i.score, @t + i.line
                FROM import_players i WHERE NOT EXISTS (SELECT 1 FROM players p WHERE p.device_id = i.device_id)
                """, ("t", t0));
            foreach (var sql in RankCounts.RebuildSql(RankingKind.Score, RankingKind.Archive)) await ExecAsync(c, tx, sql);
            var lastLine = await ScalarAsync(c, tx, "SELECT MAX(line) FROM import_players");
            await ExecAsync(c, tx, "DROP TABLE import_players");
            return (added, updated, lastLine is null or DBNull ? 0 : Convert.ToInt64(lastLine, CultureInfo.InvariantCulture));
        }, atomic: true);
        // Later writes of this instance come after every imported line.
        long last = t0 + result.Item3, seen;
        while ((seen = Interlocked.Read(ref _lastMicros)) < last && Interlocked.CompareExchange(ref _lastMicros, last, seen) != seen) { }
        return (result.added, result.updated);
    }

    /// <summary>Keeps other writers out of the players and their counts while a bulk load runs (PostgreSQL; SQLite has one writer anyway).</summary>
    protected virtual Task LockForImportAsync(DbConnection c, DbTransaction? tx) => Task.CompletedTask;

    /// <summary>Fills the temporary table import_players with <paramref name="rows"/>; here one prepared insert a row.</summary>
    protected virtual async Task BulkLoadAsync(DbConnection c, DbTransaction? tx, IEnumerable<ImportedPlayer> rows)
    {
        await using var cmd = Command(c, tx, "INSERT INTO import_players (line, device_id, name, score, archive) VALUES (@l, @d, @n, @s, @a)",
            ("l", 0L), ("d", ""), ("n", null), ("s", 0L), ("a", 0L));
        await cmd.PrepareAsync();
        foreach (var row in rows)
        {
            cmd.Parameters[0].Value = row.Line;
            cmd.Parameters[1].Value = row.DeviceId;
            cmd.Parameters[2].Value = (object?)row.Name ?? DBNull.Value;
            cmd.Parameters[3].Value = row.Score;
            cmd.Parameters[4].Value = row.Archive;
            await cmd.ExecuteNonQueryAsync();
        }
    }

    public async Task<StoreCounts> CountsAsync()
    {
        await using var c = await OpenAsync();
        await using var cmd = Command(c, null, """
            SELECT COUNT(*),
                   COALESCE(SUM(CASE WHEN score_at IS NOT NULL THEN 1 ELSE 0 END), 0),
                   COALESCE(SUM(best_score), 0),
                   COALESCE(SUM(archive_count), 0),
                   (SELECT COUNT(*) FROM feedback),
                   (SELECT COUNT(*) FROM promotion_log)
            FROM players
            """);
        await using var r = await cmd.ExecuteReaderAsync();
        await r.ReadAsync();
        long L(int i) => Convert.ToInt64(r.GetValue(i), CultureInfo.InvariantCulture);
        return new StoreCounts(L(0), L(1), L(2), L(3), L(4), L(5));
    }

    /// <summary>Every player's stored best score and archive count, for checks (the bench, the operator).</summary>
    public async Task<Dictionary<string, (string Name, long Score, long Archive)>> PlayersAsync()
    {
        var all = new Dictionary<string, (string, long, long)>(StringComparer.Ordinal);
        await using var c = await OpenAsync();
        await using var cmd = Command(c, null, "SELECT device_id, name, best_score, archive_count FROM players");
        await using var r = await cmd.ExecuteReaderAsync();
        while (await r.ReadAsync()) all[r.GetString(0)] = (r.GetString(1), r.GetInt64(2), r.GetInt64(3));
        return all;
    }

    /// <summary>A null number as a parameter (a bare null is a null text, which PostgreSQL will not put in a number column).</summary>
    protected static readonly object NoNumber = DBNull.Value;

    protected static DbCommand Command(DbConnection c, DbTransaction? tx, string sql, params (string Name, object? Value)[] args)
    {
        // A connection that keeps its prepared statements hands out the one it made for this text before.
        DbCommand cmd;
        if (c is IKeepsCommands keeps) cmd = keeps.Command(sql);
        else
        {
            cmd = c.CreateCommand();
            cmd.CommandText = sql;
        }
        cmd.Transaction = tx;
        foreach (var (n, v) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = n;
            switch (v)
            {
                case null: p.DbType = DbType.String; p.Value = DBNull.Value; break;
                case DBNull: p.DbType = DbType.Int64; p.Value = DBNull.Value; break;
                case string s: p.DbType = DbType.String; p.Value = s; break;
                case long l: p.DbType = DbType.Int64; p.Value = l; break;
                case int i: p.DbType = DbType.Int64; p.Value = (long)i; break;
                case byte[] b: p.DbType = DbType.Binary; p.Value = b; break;
                default: throw new ArgumentException($"unsupported parameter type {v.GetType().Name}");
            }
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    protected static async Task<int> ExecAsync(DbConnection c, DbTransaction? tx, string sql, params (string, object?)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        return await cmd.ExecuteNonQueryAsync();
    }

    protected static async Task<object?> ScalarAsync(DbConnection c, DbTransaction? tx, string sql, params (string, object?)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        return await cmd.ExecuteScalarAsync();
    }

    /// <summary>True when the device has a player row (the flood guard's test for a new player).</summary>
    public async Task<bool> PlayerExistsAsync(string deviceId)
    {
        await using var c = await OpenAsync();
        return await ScalarAsync(c, null, "SELECT 1 FROM players WHERE device_id = @d", ("d", deviceId)) is not (null or DBNull);
    }

    /// <summary>Reads from the database; throws when it cannot be reached or read (the health check).</summary>
    public async Task PingAsync()
    {
        await using var c = await OpenAsync();
        await ScalarAsync(c, null, "SELECT COUNT(*) FROM schema_version");
    }

    public virtual void Dispose() => GC.SuppressFinalize(this);

    /// <summary>
    /// A connection that keeps a command for each text it ran, prepared, across uses: disposing
    /// such a command only clears its parameters. (SQLite prepares a statement anew for every
    /// command otherwise, which costs a ranking request as much as running its statements.)
    /// </summary>
    protected interface IKeepsCommands
    {
        /// <summary>The command for <paramref name="sql"/>, without parameters.</summary>
        DbCommand Command(string sql);
    }
}
