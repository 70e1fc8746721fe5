using System.Globalization;
using Vimbledrop.Server.Verification;

namespace Vimbledrop.Server.Data;

/// <summary>A stored replay as the operator lists it; <see cref="Day"/> (yyyyMMdd) for a daily drop's.</summary>
public sealed record ReplayRow(long Id, string DeviceId, string Name, RankingKind Kind, int Claimed, ReplayStatus Status, int? Reached, string? Reason, int Bytes, DateTimeOffset At,
    int? Day = null);

/// <summary>The submitted replays (table replays) and the verification queue's claims on them.</summary>
public abstract partial class SqlStore
{
    /// <summary>A claim older than this is taken to be of an instance that stopped mid-check.</summary>
    public static readonly TimeSpan ClaimLifetime = TimeSpan.FromMinutes(10);

    /// <summary>With it the public top lists show verified scores only (a player's own row still shows theirs).</summary>
    public bool VerifiedOnly { get; set; }

    internal static string StatusText(ReplayStatus s) => s switch
    {
        ReplayStatus.Verified => "verified",
        ReplayStatus.Rejected => "rejected",
        _ => "pending",
    };

    internal static ReplayStatus StatusOf(string s) => s switch
    {
        "verified" => ReplayStatus.Verified,
        "rejected" => ReplayStatus.Rejected,
        _ => ReplayStatus.Pending,
    };

    /// <summary>Keeps a submitted replay (pending, or with <paramref name="reason"/> why it waits) and answers its id.</summary>
    public Task<long> AddReplayAsync(string deviceId, RankingKind kind, int claimed, byte[] data, string? reason = null)
    {
        var at = NowMicros();
        return WriteAsync(async (c, tx) => Convert.ToInt64(await ScalarAsync(c, tx, """
            INSERT INTO replays (device_id, kind, claimed, data, status, reason, created_at, checked_at)
            VALUES (@d, @k, @s, @b, 'pending', @r, @t, CASE WHEN @r IS NULL THEN NULL ELSE @t END) RETURNING id
            """, ("d", deviceId), ("k", (long)kind), ("s", (long)claimed), ("b", data), ("r", reason), ("t", at)), CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Claims a pending replay for <paramref name="worker"/>: true for exactly one of several
    /// instances asking at once (a claim outlives <see cref="ClaimLifetime"/> only if renewed).
    /// </summary>
    public Task<bool> ClaimReplayAsync(long id, string worker)
    {
        var at = NowMicros();
        long stale = at - (long)ClaimLifetime.TotalMicroseconds;
        return WriteAsync(async (c, tx) => await ExecAsync(c, tx, """
            UPDATE replays SET claimed_by = @w, claimed_at = @t
            WHERE id = @i AND status = 'pending' AND checked_at IS NULL AND (claimed_by IS NULL OR claimed_at < @stale)
            """, ("w", worker), ("t", at), ("i", id), ("stale", stale)) == 1);
    }

    /// <summary>
    /// Records what checking a claimed replay came to and lets go of the claim; the lists its score
    /// is in follow in the same transaction (<see cref="RelistAsync"/>).
    /// </summary>
    public Task FinishReplayAsync(long id, ReplayVerdict verdict)
    {
        var at = NowMicros();
        return WriteAsync(async (c, tx) =>
        {
            await ExecAsync(c, tx, """
                UPDATE replays SET status = @s, reached = @r, reason = @why, checked_at = @t, claimed_by = NULL, claimed_at = NULL WHERE id = @i
                """, ("s", StatusText(verdict.Status)), ("r", verdict.Reached is int r ? (long)r : NoNumber), ("why", verdict.Reason), ("t", at), ("i", id));
            await RelistAsync(c, tx, id, verdict.Status);
            return 0;
        }, atomic: true);
    }

    /// <summary>The bytes and claimed score of a stored replay, or null.</summary>
    public async Task<(byte[] Data, int Claimed)?> ReplayDataAsync(long id)
    {
        await using var c = await OpenAsync();
        await using var cmd = Command(c, null, "SELECT data, claimed FROM replays WHERE id = @i", ("i", id));
        await using var r = await cmd.ExecuteReaderAsync();
        if (!await r.ReadAsync()) return null;
        return ((byte[])r.GetValue(0), (int)r.GetInt64(1));
    }

    /// <summary>Ids of pending replays not yet checked (a pending one that was checked waits for the operator) that nobody holds a live claim on, oldest first.</summary>
    public async Task<List<long>> UnclaimedReplaysAsync(int limit)
    {
        long stale = NowMicros() - (long)ClaimLifetime.TotalMicroseconds;
        var ids = new List<long>();
        await using var c = await OpenAsync();
        await using var cmd = Command(c, null,
            "SELECT id FROM replays WHERE status = 'pending' AND checked_at IS NULL AND (claimed_by IS NULL OR claimed_at < @stale) ORDER BY id LIMIT @l",
            ("stale", stale), ("l", (long)limit));
        await using var r = await cmd.ExecuteReaderAsync();
        while (await r.ReadAsync()) ids.Add(r.GetInt64(0));
        return ids;
    }

    /// <summary>Puts every replay (<paramref name="all"/>) or every pending one back in line; answers how many.</summary>
    public Task<int> RequeueReplaysAsync(bool all) =>
        WriteAsync((c, tx) => ExecAsync(c, tx, all
            ? "UPDATE replays SET status = 'pending', checked_at = NULL, claimed_by = NULL, claimed_at = NULL"
            : "UPDATE replays SET checked_at = NULL, claimed_by = NULL, claimed_at = NULL WHERE status = 'pending'"));

    /// <summary>The stored replays, newest first; <paramref name="rejectedOnly"/> keeps the rejected ones.</summary>
    public async Task<List<ReplayRow>> ListReplaysAsync(bool rejectedOnly, int limit)
    {
        var list = new List<ReplayRow>();
        await using var c = await OpenAsync();
        await using var cmd = Command(c, null, $"""
            SELECT r.id, r.device_id, COALESCE(p.name, ''), r.kind, r.claimed, r.status, r.reached, r.reason, LENGTH(r.data), r.created_at, r.day
            FROM replays r LEFT JOIN players p ON p.device_id = r.device_id
            {(rejectedOnly ? "WHERE r.status = 'rejected'" : "")} ORDER BY r.id DESC LIMIT @l
            """, ("l", (long)limit));
        await using var r = await cmd.ExecuteReaderAsync();
        while (await r.ReadAsync())
        {
            int? day = r.IsDBNull(10) ? null : (int)r.GetInt64(10);
            // A daily drop's score is a score of its day.
            var kind = day is null ? (RankingKind)r.GetInt64(3) : RankingKind.Score;
            list.Add(new ReplayRow(r.GetInt64(0), r.GetString(1), r.GetString(2), kind, (int)r.GetInt64(4),
                StatusOf(r.GetString(5)), r.IsDBNull(6) ? null : (int)r.GetInt64(6), r.IsDBNull(7) ? null : r.GetString(7),
                Convert.ToInt32(r.GetValue(8), CultureInfo.InvariantCulture), DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(9) / 1000), day));
        }
        return list;
    }

    /// <summary>
    /// The replay behind place <paramref name="place"/> (1…100) of the public score list as this
    /// service shows it (verified scores only with <see cref="VerifiedOnly"/>): the verified replay
    /// of that player's listed score, else null.
    /// </summary>
    public async Task<(string Name, long Score, byte[] Data)?> ListedReplayAsync(int place)
    {
        if (place < 1 || place > TopCount) return null;
        var (value, at, ranked) = RankCounts.Columns(PublicScores);
        await using var c = await OpenAsync();
        await using var cmd = Command(c, null, $"""
            SELECT p.name, p.{value}, (SELECT r.data FROM replays r WHERE r.device_id = p.device_id AND r.kind = 0
                 AND r.status = 'verified' AND r.claimed = p.{value} ORDER BY r.id DESC LIMIT 1)
            FROM players p WHERE p.{ranked} ORDER BY p.{value} DESC, p.{at} ASC, p.device_id ASC LIMIT 1 OFFSET @o
            """, ("o", (long)(place - 1)));
        await using var r = await cmd.ExecuteReaderAsync();
        if (!await r.ReadAsync() || r.IsDBNull(2)) return null;
        return (r.GetString(0), r.GetInt64(1), (byte[])r.GetValue(2));
    }
}
