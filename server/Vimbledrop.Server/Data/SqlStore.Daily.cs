using System.Data.Common;
using System.Globalization;
using Vimbledrop.Server.Verification;

namespace Vimbledrop.Server.Data;

/// <summary>
/// The daily drop's lists, one a day (table daily_scores, the day as the number yyyyMMdd): each
/// device's best score of the day whatever its replay's status (its own row shows it) and its best
/// verified one. A day's list and every place in it hold verified scores only, on every service;
/// the places far down come from rank counts of their own (the day is the ranking's number, see
/// <see cref="RankCounts.DailyRanking"/>). Every daily score comes with its replay (kind
/// <see cref="DailyReplayKind"/> in table replays, with its day).
/// </summary>
public abstract partial class SqlStore
{
    /// <summary>The kind of a daily drop's replay in table replays (0 and 1 are the score's and the merge count's).</summary>
    public const int DailyReplayKind = 3;

    /// <summary>
    /// Keeps a daily drop's score of <paramref name="day"/> with its replay (pending, or with
    /// <paramref name="reason"/> why it waits) in one transaction; a given name replaces the
    /// device's. Answers the replay's id, or null when the score is no better than the device's
    /// verified one of that day (nothing is kept: it could never be listed).
    /// </summary>
    public Task<long?> SetDailyAsync(string deviceId, string? name, int day, int score, byte[] data, string? reason = null)
    {
        var at = NowMicros();
        return WriteAsync<long?>(async (c, tx) =>
        {
            await ExecAsync(c, tx, """
                INSERT INTO players (device_id, name, best_score, score_at, archive_count, archive_at, created_at)
                VALUES (@d, COALESCE(@n, 'GUEST'), 0, NULL, 0, NULL, @t) ON CONFLICT (device_id) DO NOTHING
                """, ("d", deviceId), ("n", name), ("t", at));
            if (name is not null) await ExecAsync(c, tx, "UPDATE players SET name = @n WHERE device_id = @d AND name <> @n", ("n", name), ("d", deviceId));
            while (true)
            {
                long? best = null, verified = null;
                await using (var cmd = Command(c, tx, $"SELECT best, verified FROM daily_scores WHERE day = @day AND device_id = @d{ForUpdate}",
                    ("day", (long)day), ("d", deviceId)))
                await using (var r = await cmd.ExecuteReaderAsync())
                    if (await r.ReadAsync())
                    {
                        best = r.GetInt64(0);
                        verified = r.IsDBNull(1) ? null : r.GetInt64(1);
                    }
                if (best is long old)
                {
                    if (verified is long v && score <= v) return null;
                    if (score > old)
                        await ExecAsync(c, tx, "UPDATE daily_scores SET best = @s, best_at = @t WHERE day = @day AND device_id = @d",
                            ("s", (long)score), ("t", at), ("day", (long)day), ("d", deviceId));
                }
                // Should another instance add the row first, it is read again above.
                else if (await ExecAsync(c, tx, """
                    INSERT INTO daily_scores (day, device_id, best, best_at, verified, verified_at) VALUES (@day, @d, @s, @t, NULL, NULL)
                    ON CONFLICT (day, device_id) DO NOTHING
                    """, ("day", (long)day), ("d", deviceId), ("s", (long)score), ("t", at)) == 0) continue;
                return await InsertReplayAsync(c, tx, deviceId, DailyReplayKind, day, score, data, reason, at);
            }
        }, atomic: true);
    }

    /// <summary>After a daily drop's replay was checked: its score may become (or stop being) the device's verified one of its day.</summary>
    private async Task RelistDailyAsync(DbConnection c, DbTransaction? tx, string device, int day, long claimed, long sentAt, ReplayStatus status)
    {
        (long Value, long At)? ver = null;
        bool found = false;
        await using (var cmd = Command(c, tx, $"SELECT verified, verified_at FROM daily_scores WHERE day = @day AND device_id = @d{ForUpdate}",
            ("day", (long)day), ("d", device)))
        await using (var r = await cmd.ExecuteReaderAsync())
            if (await r.ReadAsync())
            {
                found = true;
                if (!r.IsDBNull(1)) ver = (r.GetInt64(0), r.GetInt64(1));
            }
        if (!found) return;
        var newVer = ver;
        if (status == ReplayStatus.Verified) newVer = Better(ver, (claimed, sentAt));
        else if (ver is { } v && v.Value == claimed)
        {
            await using var cmd = Command(c, tx, $"""
                SELECT claimed, created_at FROM replays WHERE device_id = @d AND kind = {DailyReplayKind} AND day = @day AND status = 'verified'
                ORDER BY claimed DESC, created_at ASC LIMIT 1
                """, ("d", device), ("day", (long)day));
            await using var r = await cmd.ExecuteReaderAsync();
            newVer = await r.ReadAsync() ? (r.GetInt64(0), r.GetInt64(1)) : null;
        }
        if (newVer == ver) return;
        await ExecAsync(c, tx, "UPDATE daily_scores SET verified = @s, verified_at = @t WHERE day = @day AND device_id = @d",
            ("s", newVer is { } n ? n.Value : NoNumber), ("t", newVer is { } m ? m.At : NoNumber), ("day", (long)day), ("d", device));
        await CountAsync(c, tx, RankCounts.DailyRanking(day), ver?.Value, newVer?.Value);
    }

    /// <summary>
    /// The daily drop list of <paramref name="day"/>: its verified top 100 and the asking device's
    /// place among the verified (0 without a verified score that day), name, own best of the day of
    /// any status and where that score's replay stands. A given name that differs replaces the stored one.
    /// </summary>
    public async Task<Ranking> GetDailyAsync(string deviceId, string? name, int day)
    {
        string? myName = null;
        long myBest = 0, myRank = 0, myVerified = 0;
        ReplayStatus? myReplay = null;
        var top = new List<RankRow>(TopCount);
        await using (var c = await OpenAsync())
        {
            long ahead = 0, ties = 0;
            bool ranked = false;
            await using (var cmd = Command(c, null, $"""
                SELECT p.name, d.best, d.verified,
                  CASE WHEN d.verified_at IS NOT NULL THEN
                    (SELECT COUNT(*) FROM (SELECT 1 FROM daily_scores q WHERE q.day = @day AND q.verified_at IS NOT NULL AND q.verified > d.verified LIMIT {ExactPlaces}) a)
                  END,
                  CASE WHEN d.verified_at IS NOT NULL THEN
                    (SELECT COUNT(*) FROM (SELECT 1 FROM daily_scores q WHERE q.day = @day AND q.verified_at IS NOT NULL AND q.verified = d.verified
                       AND (q.verified_at < d.verified_at OR (q.verified_at = d.verified_at AND q.device_id < d.device_id)) LIMIT {MaxTiesCounted}) t)
                  END,
                  (SELECT MIN(CASE r.status WHEN 'verified' THEN 0 WHEN 'pending' THEN 1 ELSE 2 END) FROM replays r
                     WHERE r.device_id = p.device_id AND r.kind = {DailyReplayKind} AND r.day = @day AND r.claimed = d.best)
                FROM players p LEFT JOIN daily_scores d ON d.day = @day AND d.device_id = p.device_id
                WHERE p.device_id = @d
                """, ("day", (long)day), ("d", deviceId)))
            await using (var r = await cmd.ExecuteReaderAsync())
                if (await r.ReadAsync())
                {
                    myName = r.GetString(0);
                    if (!r.IsDBNull(1)) myBest = r.GetInt64(1);
                    if (!r.IsDBNull(3))
                    {
                        ranked = true;
                        myVerified = r.GetInt64(2);
                        ahead = Convert.ToInt64(r.GetValue(3), CultureInfo.InvariantCulture);
                        ties = Convert.ToInt64(r.GetValue(4), CultureInfo.InvariantCulture);
                    }
                    myReplay = BestStatus(r.GetValue(5));
                }
            if (ranked && ahead >= ExactPlaces)
            {
                var (sql, args) = RankCounts.AboveSql(RankCounts.DailyRanking(day), myVerified);
                ahead = Math.Max(ahead, Convert.ToInt64(await ScalarAsync(c, null, sql, args), CultureInfo.InvariantCulture));
            }
            if (ranked) myRank = ahead + ties + 1;
            await using (var cmd = Command(c, null, $"""
                SELECT p.name, d.verified FROM daily_scores d JOIN players p ON p.device_id = d.device_id
                WHERE d.day = @day AND d.verified_at IS NOT NULL ORDER BY d.verified DESC, d.verified_at ASC, d.device_id ASC LIMIT {TopCount}
                """, ("day", (long)day)))
            await using (var r = await cmd.ExecuteReaderAsync())
                while (await r.ReadAsync()) top.Add(new RankRow(r.GetString(0), r.GetInt64(1)));
        }
        if (myName is not null && name is not null && name != myName)
        {
            await WriteAsync((c, tx) => ExecAsync(c, tx, "UPDATE players SET name = @n WHERE device_id = @d", ("n", name), ("d", deviceId)));
            if (myRank >= 1 && myRank <= top.Count) top[(int)myRank - 1] = top[(int)myRank - 1] with { Name = name };
            myName = name;
        }
        return new Ranking(top, myRank, myName ?? name ?? DefaultName, myBest, myReplay);
    }

    /// <summary>The verified replay at place <paramref name="place"/> (1…100) of the daily drop list of <paramref name="day"/>, or null.</summary>
    public async Task<(string Name, long Score, byte[] Data)?> DailyReplayAsync(int day, int place)
    {
        if (place < 1 || place > TopCount) return null;
        await using var c = await OpenAsync();
        await using var cmd = Command(c, null, $"""
            SELECT p.name, d.verified, (SELECT r.data FROM replays r WHERE r.device_id = d.device_id AND r.kind = {DailyReplayKind} AND r.day = d.day
                 AND r.status = 'verified' AND r.claimed = d.verified ORDER BY r.id DESC LIMIT 1)
            FROM daily_scores d JOIN players p ON p.device_id = d.device_id
            WHERE d.day = @day AND d.verified_at IS NOT NULL ORDER BY d.verified DESC, d.verified_at ASC, d.device_id ASC LIMIT 1 OFFSET @o
            """, ("day", (long)day), ("o", (long)(place - 1)));
        await using var r = await cmd.ExecuteReaderAsync();
        if (!await r.ReadAsync() || r.IsDBNull(2)) return null;
        return (r.GetString(0), r.GetInt64(1), (byte[])r.GetValue(2));
    }

    /// <summary>Lets go of the daily drop lists before <paramref name="oldestKept"/> (yyyyMMdd), their replays and their counts; answers how many scores went.</summary>
    public Task<int> PruneDailyAsync(int oldestKept) => WriteAsync(async (c, tx) =>
    {
        int n = await ExecAsync(c, tx, "DELETE FROM daily_scores WHERE day < @o", ("o", (long)oldestKept));
        await ExecAsync(c, tx, $"DELETE FROM replays WHERE kind = {DailyReplayKind} AND day < @o", ("o", (long)oldestKept));
        // The days' rankings are numbered by the day itself, far above the kinds of the players' rankings.
        await ExecAsync(c, tx, $"DELETE FROM rank_counts WHERE kind >= {RankCounts.DailyRanking(10000101)} AND kind < @o", ("o", (long)oldestKept));
        return n;
    }, atomic: true);

    /// <summary>Schema step 5 for both engines: the daily drop lists.</summary>
    protected static string[] DailySql(string number) =>
    [
        $"""
        CREATE TABLE daily_scores (
          day INTEGER NOT NULL, device_id TEXT NOT NULL, best {number} NOT NULL, best_at {number} NOT NULL,
          verified {number}, verified_at {number}, PRIMARY KEY (day, device_id))
        """,
        "CREATE INDEX daily_by_verified ON daily_scores (day, verified DESC, verified_at, device_id) WHERE verified_at IS NOT NULL",
        "CREATE INDEX replays_by_day ON replays (day) WHERE day IS NOT NULL",
    ];
}
