using System.Data.Common;
using System.Globalization;
using Vimbledrop.Server.Verification;

namespace Vimbledrop.Server.Data;

/// <summary>
/// Scores sent with their replays, and what their checks do to the lists. A score sent with a
/// replay is the device's best score at once (listed by an ordinary service while its check
/// waits); when the check rejects it, the device's listed score falls back to its best score that
/// was not rejected (a plain one, or one whose replay is verified or still pending), so a forged
/// claim never hides an honest score. A verified replay's score is also the device's verified best
/// (<see cref="RankingKind.Verified"/>, with rank counts of its own): the public list and every
/// place of a service started with --verified-only.
/// </summary>
public abstract partial class SqlStore
{
    /// <summary>The ranking of the public score list and of every player's own place on this service.</summary>
    public RankingKind PublicScores => VerifiedOnly ? RankingKind.Verified : RankingKind.Score;

    /// <summary>
    /// Keeps a score with its replay (pending, or with <paramref name="reason"/> why it waits) in one
    /// transaction, as <see cref="SetRankAsync(string, string?, int)"/> keeps a plain one; answers the replay's id.
    /// </summary>
    public Task<long> SetRankWithReplayAsync(string deviceId, string? name, int score, byte[] data, string? reason = null)
    {
        var at = NowMicros();
        return WriteAsync(async (c, tx) =>
        {
            await SetRankAsync(c, tx, deviceId, name, score, at, plain: false);
            return await InsertReplayAsync(c, tx, deviceId, (int)RankingKind.Score, null, score, data, reason, at);
        }, atomic: true);
    }

    private static async Task<long> InsertReplayAsync(DbConnection c, DbTransaction? tx, string deviceId, int kind, int? day, int claimed, byte[] data, string? reason, long at) =>
        Convert.ToInt64(await ScalarAsync(c, tx, """
            INSERT INTO replays (device_id, kind, day, claimed, data, status, reason, created_at, checked_at)
            VALUES (@d, @k, @day, @s, @b, 'pending', @r, @t, CASE WHEN @r IS NULL THEN NULL ELSE @t END) RETURNING id
            """, ("d", deviceId), ("k", (long)kind), ("day", day is int dd ? (long)dd : NoNumber), ("s", (long)claimed), ("b", data), ("r", reason), ("t", at)),
            CultureInfo.InvariantCulture);

    /// <summary>
    /// Moves the lists after replay <paramref name="id"/> was found <paramref name="status"/>:
    /// a verified score may become the device's verified best (and its listed best, after the
    /// operator re-checked a rejected one); a score no longer verified that was the verified best
    /// gives way to the next verified one; a rejected score that was the listed best gives way to
    /// the best one not rejected.
    /// </summary>
    private async Task RelistAsync(DbConnection c, DbTransaction? tx, long id, ReplayStatus status)
    {
        string device;
        int kind;
        long claimed, sentAt;
        int? day;
        await using (var cmd = Command(c, tx, "SELECT device_id, kind, claimed, created_at, day FROM replays WHERE id = @i", ("i", id)))
        await using (var r = await cmd.ExecuteReaderAsync())
        {
            if (!await r.ReadAsync()) return;
            (device, kind, claimed, sentAt, day) = (r.GetString(0), (int)r.GetInt64(1), r.GetInt64(2), r.GetInt64(3), r.IsDBNull(4) ? null : (int)r.GetInt64(4));
        }
        if (kind == DailyReplayKind && day is int d)
        {
            await RelistDailyAsync(c, tx, device, d, claimed, sentAt, status);
            return;
        }
        if (kind != (int)RankingKind.Score) return;

        long best, verified;
        long? bestAt, verifiedAt;
        await using (var cmd = Command(c, tx, $"SELECT best_score, score_at, verified_score, verified_at FROM players WHERE device_id = @d{ForUpdate}", ("d", device)))
        await using (var r = await cmd.ExecuteReaderAsync())
        {
            if (!await r.ReadAsync()) return;
            best = r.GetInt64(0);
            bestAt = r.IsDBNull(1) ? null : r.GetInt64(1);
            verified = r.IsDBNull(2) ? 0 : r.GetInt64(2);
            verifiedAt = r.IsDBNull(3) ? null : r.GetInt64(3);
        }

        // The listed best (score ranking) first, then the verified best: rank counts are always locked in the order of their rankings.
        (long Value, long At)? listed = bestAt is long ba ? (best, ba) : null, newListed = listed;
        if (status == ReplayStatus.Verified && (listed is null || claimed > best)) newListed = (claimed, sentAt);
        else if (status == ReplayStatus.Rejected && listed is not null && claimed == best)
            newListed = Better(await BestReplayAsync(c, tx, device, "status <> 'rejected'"), await PlainBestAsync(c, tx, device));
        if (newListed != listed)
        {
            await ExecAsync(c, tx, "UPDATE players SET best_score = @s, score_at = @t WHERE device_id = @d",
                ("s", newListed?.Value ?? 0L), ("t", newListed is { } l ? l.At : NoNumber), ("d", device));
            await CountAsync(c, tx, RankingKind.Score, listed?.Value, newListed?.Value);
        }

        (long Value, long At)? ver = verifiedAt is long va ? (verified, va) : null, newVer = ver;
        if (status == ReplayStatus.Verified)
            newVer = Better(ver, (claimed, sentAt));
        else if (ver is not null && claimed == verified)
            newVer = await BestReplayAsync(c, tx, device, "status = 'verified'");
        if (newVer != ver)
        {
            await ExecAsync(c, tx, "UPDATE players SET verified_score = @s, verified_at = @t WHERE device_id = @d",
                ("s", newVer is { } v ? v.Value : NoNumber), ("t", newVer is { } w ? w.At : NoNumber), ("d", device));
            await CountAsync(c, tx, RankingKind.Verified, ver?.Value, newVer?.Value);
        }
    }

    /// <summary>The higher of two scores; of equal ones, the one reached first.</summary>
    private static (long Value, long At)? Better((long Value, long At)? a, (long Value, long At)? b) =>
        a is not { } x ? b : b is not { } y ? a : y.Value > x.Value || (y.Value == x.Value && y.At < x.At) ? y : x;

    /// <summary>The best score (first reached) of the device's score replays that meet <paramref name="condition"/>.</summary>
    private static async Task<(long Value, long At)?> BestReplayAsync(DbConnection c, DbTransaction? tx, string device, string condition)
    {
        await using var cmd = Command(c, tx,
            $"SELECT claimed, created_at FROM replays WHERE device_id = @d AND kind = 0 AND {condition} ORDER BY claimed DESC, created_at ASC LIMIT 1", ("d", device));
        await using var r = await cmd.ExecuteReaderAsync();
        return await r.ReadAsync() ? (r.GetInt64(0), r.GetInt64(1)) : null;
    }

    private static async Task<(long Value, long At)?> PlainBestAsync(DbConnection c, DbTransaction? tx, string device)
    {
        await using var cmd = Command(c, tx, "SELECT plain_score, plain_at FROM players WHERE device_id = @d AND plain_at IS NOT NULL", ("d", device));
        await using var r = await cmd.ExecuteReaderAsync();
        return await r.ReadAsync() ? (r.GetInt64(0), r.GetInt64(1)) : null;
    }

    /// <summary>
    /// What a device's own row of the score list shows: its best score of any status (a pending or
    /// rejected one too) and where the replay behind it stands (verified before pending before
    /// rejected; null when it was sent without one). Null when the device has sent no score.
    /// </summary>
    public async Task<(long Score, ReplayStatus? Replay)?> OwnBestAsync(string deviceId)
    {
        await using var c = await OpenAsync();
        // One statement (one round trip on every getRank): the own best, then the best status of the replays that claim it.
        await using var cmd = Command(c, null, """
            SELECT o.own, (SELECT MIN(CASE r.status WHEN 'verified' THEN 0 WHEN 'pending' THEN 1 ELSE 2 END)
                           FROM replays r WHERE r.device_id = @d AND r.kind = 0 AND r.claimed = o.own)
            FROM (SELECT CASE WHEN m.claimed IS NULL THEN p.scored
                              WHEN p.scored IS NULL OR m.claimed > p.scored THEN m.claimed
                              ELSE p.scored END AS own
                  FROM (SELECT CASE WHEN score_at IS NOT NULL THEN best_score END AS scored FROM players WHERE device_id = @d) p,
                       (SELECT MAX(claimed) AS claimed FROM replays WHERE device_id = @d AND kind = 0) m) o
            """, ("d", deviceId));
        await using var r = await cmd.ExecuteReaderAsync();
        if (!await r.ReadAsync() || r.IsDBNull(0)) return null;
        return (Convert.ToInt64(r.GetValue(0), CultureInfo.InvariantCulture), BestStatus(r.IsDBNull(1) ? null : r.GetValue(1)));
    }

    private static ReplayStatus? BestStatus(object? rank) => rank is null or DBNull ? null : Convert.ToInt64(rank, CultureInfo.InvariantCulture) switch
    {
        0 => ReplayStatus.Verified,
        1 => ReplayStatus.Pending,
        _ => ReplayStatus.Rejected,
    };

    /// <summary>
    /// Schema step 4 for both engines, after its columns were added: plain scores and verified
    /// bests of the players kept so far, listed bests backed only by rejected replays rolled back,
    /// and the verified ranking's counts.
    /// </summary>
    protected static string[] VerifiedBestsSql() =>
    [
        """
        UPDATE players SET plain_score = best_score, plain_at = score_at
        WHERE score_at IS NOT NULL AND NOT EXISTS
          (SELECT 1 FROM replays r WHERE r.device_id = players.device_id AND r.kind = 0 AND r.claimed = players.best_score)
        """,
        """
        UPDATE players SET
          verified_score = (SELECT r.claimed FROM replays r WHERE r.device_id = players.device_id AND r.kind = 0 AND r.status = 'verified'
                            ORDER BY r.claimed DESC, r.created_at ASC LIMIT 1),
          verified_at = (SELECT r.created_at FROM replays r WHERE r.device_id = players.device_id AND r.kind = 0 AND r.status = 'verified'
                         ORDER BY r.claimed DESC, r.created_at ASC LIMIT 1)
        WHERE EXISTS (SELECT 1 FROM replays r WHERE r.device_id = players.device_id AND r.kind = 0 AND r.status = 'verified')
        """,
        // A best score whose every replay was rejected: the best replay not rejected takes its place, else none.
        """
        UPDATE players SET
          best_score = COALESCE((SELECT r.claimed FROM replays r WHERE r.device_id = players.device_id AND r.kind = 0 AND r.status <> 'rejected'
                                 ORDER BY r.claimed DESC, r.created_at ASC LIMIT 1), 0),
          score_at = (SELECT r.created_at FROM replays r WHERE r.device_id = players.device_id AND r.kind = 0 AND r.status <> 'rejected'
                      ORDER BY r.claimed DESC, r.created_at ASC LIMIT 1)
        WHERE score_at IS NOT NULL AND plain_at IS NULL
          AND EXISTS (SELECT 1 FROM replays r WHERE r.device_id = players.device_id AND r.kind = 0 AND r.claimed = players.best_score AND r.status = 'rejected')
          AND NOT EXISTS (SELECT 1 FROM replays r WHERE r.device_id = players.device_id AND r.kind = 0 AND r.claimed = players.best_score AND r.status <> 'rejected')
        """,
        .. RankCounts.RebuildSql(RankingKind.Score, RankingKind.Verified),
    ];
}
