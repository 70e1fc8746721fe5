using Vimbledrop.Server.Data;
using Vimbledrop.Tests.Support;

namespace Vimbledrop.Tests.Server;

/// <summary>
/// The place a ranking answers, against a count of everyone ahead done by hand: at the top, at the
/// edge of the hundred, far down (where the counts by value answer), among ties, after players
/// improve and after the counts are built afresh by the schema step.
/// </summary>
public class RankPlaceTests
{
    private sealed class Player
    {
        public long Score;
        public long ScoreAt = -1;
        public long Archive;
        public long ArchiveAt = -1;
    }

    [SkippableTheory]
    [MemberData(nameof(ServiceWorld.Engines), MemberType = typeof(ServiceWorld))]
    public async Task Every_players_place_is_the_count_of_those_ahead(string engine)
    {
        using var w = new ServiceWorld(engine);
        var rng = new Random(20);
        var players = new Dictionary<string, Player>();
        long clock = 0;
        const int count = 2_500;

        // Most scores fall among a few hundred values (many ties); a few are huge, up to the largest
        // score, so every level of the counts is crossed.
        int Score() => rng.Next(20) switch
        {
            0 => rng.Next(1_000_000, int.MaxValue),
            1 => int.MaxValue - rng.Next(3),
            _ => rng.Next(0, 400),
        };

        async Task Wave(IEnumerable<string> devices, Func<string, Player, Task?> send)
        {
            // Each call takes its time when it is made, so the order below is the order of arrival.
            var tasks = new List<Task>();
            foreach (var d in devices)
            {
                if (!players.TryGetValue(d, out var p)) players[d] = p = new Player();
                if (send(d, p) is { } t) tasks.Add(t);
            }
            await Task.WhenAll(tasks);
        }

        Task? SetRank(string d, Player p, int score)
        {
            var t = w.Store.SetRankAsync(d, "P" + d, score);
            clock++;
            if (p.ScoreAt < 0 || score > p.Score) (p.Score, p.ScoreAt) = (score, clock);
            return t;
        }

        Task? AddArchive(string d, Player p)
        {
            var t = w.Store.AddArchiveAsync(d, null);
            clock++;
            (p.Archive, p.ArchiveAt) = (p.Archive + 1, clock);
            return t;
        }

        var all = Enumerable.Range(0, count).Select(i => $"d{i:x5}").ToList();
        await Wave(all, (d, p) => SetRank(d, p, Score()));
        // Some improve (moving buckets), some send a lower score (nothing moves), some merge.
        await Wave(all.Where(_ => rng.Next(3) == 0), (d, p) => SetRank(d, p, rng.Next(2) == 0 ? (int)Math.Min(int.MaxValue, p.Score + rng.Next(1, 5_000)) : 0));
        for (int round = 0; round < 3; round++)
            await Wave(all.Where(_ => rng.Next(4) == 0), AddArchive);
        // Players who only merged, never scored.
        await Wave(Enumerable.Range(0, 200).Select(i => $"m{i:x4}"), AddArchive);

        long Expected(RankingKind kind, string device)
        {
            var me = players[device];
            var (value, at) = kind == RankingKind.Score ? (me.Score, me.ScoreAt) : (me.Archive, me.ArchiveAt);
            if (at < 0) return 0;
            return 1 + players.Values.Count(o => kind == RankingKind.Score
                ? o.ScoreAt >= 0 && (o.Score > value || (o.Score == value && o.ScoreAt < at))
                : o.ArchiveAt >= 0 && (o.Archive > value || (o.Archive == value && o.ArchiveAt < at)));
        }

        async Task CheckAll(string when)
        {
            var wrong = new List<string>();
            foreach (var kind in new[] { RankingKind.Score, RankingKind.Archive })
                foreach (var d in players.Keys)
                {
                    var got = (await w.Store.GetRankingAsync(kind, d, null)).MyRank;
                    if (got != Expected(kind, d)) wrong.Add($"{kind} {d}: {got}, expected {Expected(kind, d)}");
                }
            Assert.True(wrong.Count == 0, $"{when}: {wrong.Count} wrong places, e.g. {string.Join("; ", wrong.Take(5))}");
        }

        // The cases that matter are all there: the top, the edge of the exact places, far down, ties.
        var places = players.Keys.Select(d => Expected(RankingKind.Score, d)).ToHashSet();
        Assert.Contains(1L, places);
        Assert.Contains(100L, places);
        Assert.Contains(101L, places);
        Assert.True(places.Max() > 2_000);
        Assert.True(players.Values.GroupBy(p => p.Score).Max(g => g.Count()) >= 5);

        await CheckAll("after the writes");

        // A database from before the counts: the schema step counts everyone afresh.
        w.ExecRaw("DROP TABLE rank_counts");
        w.ExecRaw("DROP TABLE replays");
        w.ExecRaw("DROP TABLE daily_scores");
        w.ExecRaw("DROP INDEX players_by_verified");
        foreach (var column in new[] { "plain_score", "plain_at", "verified_score", "verified_at" })
            w.ExecRaw($"ALTER TABLE players DROP COLUMN {column}");
        w.ExecRaw("DELETE FROM schema_version WHERE version > 1");
        await w.Store.MigrateAsync();
        await CheckAll("after the counts were built afresh");
    }

    [SkippableTheory]
    [MemberData(nameof(ServiceWorld.Engines), MemberType = typeof(ServiceWorld))]
    public async Task Two_instances_writing_the_same_players_at_once_keep_the_counts_exact(string engine)
    {
        using var w = new ServiceWorld(engine);
        using var other = SqlStore.Open(w.Options.Database);
        var rng = new Random(3);
        var tasks = new List<Task>();
        for (int i = 0; i < 600; i++)
        {
            var store = i % 2 == 0 ? w.Store : other;
            var device = $"d{rng.Next(40)}";
            tasks.Add(rng.Next(3) == 0 ? store.AddArchiveAsync(device, null) : store.SetRankAsync(device, null, rng.Next(0, 100_000)));
        }
        await Task.WhenAll(tasks);

        const string counts = "SELECT kind, level, bucket, players FROM rank_counts WHERE players <> 0 ORDER BY kind, level, bucket";
        var kept = w.QueryRaw(counts);
        foreach (var sql in RankCounts.RebuildSql()) w.ExecRaw(sql);
        Assert.Equal(w.QueryRaw(counts), kept);
        Assert.Contains(kept, row => row.StartsWith("1 ", StringComparison.Ordinal));
    }

    public static TheoryData<long?, long?, string> CountChanges => new()
    {
        // The first bucket under each parent is never summed, so it is never written.
        { null, 5, "0:5+" },
        { 5, 9, "0:5- 0:9+" },
        { 63, 64, "0:63- 1:1+" },
        { 100, 100, "" },
        { 7, null, "0:7-" },
        { null, 200_000, "1:3125+ 2:48+" },
        { 4095, 4096, "0:4095- 1:63- 2:1+" },
        { int.MaxValue - 1, int.MaxValue, "0:2147483646- 0:2147483647+" },
    };

    [Theory]
    [MemberData(nameof(CountChanges))]
    public void A_move_changes_the_counts_only_where_its_buckets_differ(long? before, long? after, string expected)
    {
        var changes = RankCounts.Changes(before, after);
        Assert.Equal(expected, string.Join(" ", changes.Select(c => $"{c.Level}:{c.Bucket}{(c.Delta > 0 ? "+" : "-")}")));
    }
}
