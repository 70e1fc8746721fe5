using Vimbledrop.Server.Data;
using Vimbledrop.Server.Verification;
using Vimbledrop.Tests.Support;

namespace Vimbledrop.Tests.Server;

/// <summary>
/// The lists after replays are checked, against a model kept by hand: the verified ranking (the
/// public list and every place of --verified-only) holds each player's best verified score; the
/// ordinary one each player's best score not rejected, so a rejected claim falls back to the
/// honest score under it. Places at the top, past the exact hundred and among ties, before and
/// after the schema step rebuilds them from the stored replays.
/// </summary>
public class VerifiedRankingTests
{
    private sealed record Send(int Score, long At, ReplayStatus? Replay);

    [SkippableTheory]
    [MemberData(nameof(ServiceWorld.Engines), MemberType = typeof(ServiceWorld))]
    public async Task Places_and_lists_follow_the_checks_of_the_replays(string engine)
    {
        using var w = new ServiceWorld(engine);
        var rng = new Random(17);
        var sends = new Dictionary<string, List<Send>>();
        var verdicts = new List<(long Id, ReplayStatus Status, int Score)>();
        long clock = 0;

        // One write at a time (a shared PostgreSQL has few connections to spare): the order of the calls is the order of arrival.
        async Task Plain(string d, int score)
        {
            await w.Store.SetRankAsync(d, "P" + d, score);
            sends[d].Add(new Send(score, ++clock, null));
        }
        async Task WithReplay(string d, int score, ReplayStatus status)
        {
            var id = await w.Store.SetRankWithReplayAsync(d, "P" + d, score, [1, 2, 3]);
            sends[d].Add(new Send(score, ++clock, status));
            verdicts.Add((id, status, score));
        }
        int Score() => rng.Next(10) == 0 ? rng.Next(1_000, 5_000_000) : rng.Next(0, 300);

        var devices = Enumerable.Range(0, 500).Select(i => $"d{i:x4}").ToList();
        foreach (var d in devices) sends[d] = [];
        for (int round = 0; round < 3; round++)
            foreach (var d in devices.Where(_ => rng.Next(3) > 0))
            {
                int s = Score();
                switch (rng.Next(7))
                {
                    case 0: await Plain(d, s); break;
                    case 1: await WithReplay(d, s, ReplayStatus.Pending); break;
                    // A forged claim: far above anything honest.
                    case 2: await WithReplay(d, 9_000_000 + rng.Next(1_000), ReplayStatus.Rejected); break;
                    default: await WithReplay(d, s, ReplayStatus.Verified); break;
                }
            }
        // The checks end in any order.
        foreach (var v in verdicts.OrderBy(_ => rng.Next()))
            if (v.Status != ReplayStatus.Pending) await w.Store.FinishReplayAsync(v.Id, new ReplayVerdict(v.Status, v.Score, null));

        // A player's best of some sends: the highest, the first to reach it.
        static Send? Best(IEnumerable<Send> of) => of.OrderByDescending(s => s.Score).ThenBy(s => s.At).FirstOrDefault();
        Send? Listed(string d) => Best(sends[d].Where(s => s.Replay != ReplayStatus.Rejected));
        Send? Verified(string d) => Best(sends[d].Where(s => s.Replay == ReplayStatus.Verified));
        Func<string, Send?> BestOf(RankingKind kind) => kind == RankingKind.Verified ? Verified : Listed;

        long Expected(RankingKind kind, string d)
        {
            if (BestOf(kind)(d) is not { } me) return 0;
            return 1 + devices.Count(o => BestOf(kind)(o) is { } b && (b.Score > me.Score || (b.Score == me.Score && b.At < me.At)));
        }

        async Task CheckAll(string when)
        {
            var wrong = new List<string>();
            foreach (var kind in new[] { RankingKind.Score, RankingKind.Verified })
            {
                var top = devices.Where(d => BestOf(kind)(d) is not null).OrderBy(d => Expected(kind, d)).Take(SqlStore.TopCount)
                    .Select(d => new RankRow("P" + d, BestOf(kind)(d)!.Score)).ToList();
                foreach (var d in devices)
                {
                    var got = await w.Store.GetRankingAsync(kind, d, null);
                    if (got.MyRank != Expected(kind, d)) wrong.Add($"{kind} {d}: place {got.MyRank}, expected {Expected(kind, d)}");
                    if (!got.Top.SequenceEqual(top)) wrong.Add($"{kind}: the top list differs (asked by {d})");
                }
            }
            Assert.True(wrong.Count == 0, $"{when}: {wrong.Count} wrong, e.g. {string.Join("; ", wrong.Take(5))}");
        }

        // What matters is there: forged claims over honest scores, places far past the exact ones, ties.
        Assert.Contains(devices, d => sends[d].Any(s => s.Replay == ReplayStatus.Rejected) && Verified(d) is not null);
        Assert.Contains(devices, d => sends[d].Count > 0 && sends[d].All(s => s.Replay == ReplayStatus.Rejected));
        Assert.True(devices.Max(d => Expected(RankingKind.Verified, d)) > 2 * SqlStore.ExactPlaces);
        Assert.True(devices.Where(d => Verified(d) is not null).GroupBy(d => Verified(d)!.Score).Max(g => g.Count()) >= 3);
        // Players with pending or plain scores ahead of verified ones, which the verified places skip.
        Assert.Contains(devices, d => Expected(RankingKind.Verified, d) > 0 && Expected(RankingKind.Verified, d) < Expected(RankingKind.Score, d));

        await CheckAll("after the checks");

        // The own row shows the own best of any status, marked by where its replay stands.
        foreach (var d in devices.Where(d => sends[d].Count > 0).Take(100))
        {
            var best = Best(sends[d])!;
            var own = await w.Store.OwnBestAsync(d);
            Assert.Equal(best.Score, own?.Score);
            var marks = sends[d].Where(s => s.Score == best.Score && s.Replay is not null).Select(s => s.Replay!.Value).ToList();
            Assert.Equal(marks.Count == 0 ? null : marks.Min(m => m switch { ReplayStatus.Verified => 0, ReplayStatus.Pending => 1, _ => 2 }) switch
            {
                0 => ReplayStatus.Verified,
                1 => ReplayStatus.Pending,
                _ => ReplayStatus.Rejected,
            }, own?.Replay);
        }

        // A database from before the verified bests: the schema step builds them from the stored replays.
        w.ExecRaw("DROP INDEX players_by_verified");
        foreach (var column in new[] { "plain_score", "plain_at", "verified_score", "verified_at" })
            w.ExecRaw($"ALTER TABLE players DROP COLUMN {column}");
        w.ExecRaw("DROP TABLE daily_scores");
        w.ExecRaw("DROP INDEX replays_by_day");
        w.ExecRaw("ALTER TABLE replays DROP COLUMN day");
        w.ExecRaw("DELETE FROM rank_counts WHERE kind = 2");
        w.ExecRaw("DELETE FROM schema_version WHERE version > 3");
        await w.Store.MigrateAsync();
        await CheckAll("after the schema step");
    }
}
