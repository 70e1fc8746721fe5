using Vimbledrop.Server.Data;
using Vimbledrop.Server.Verification;
using Vimbledrop.Tests.Support;

namespace Vimbledrop.Tests.Server;

/// <summary>Several instances on one database share the verification queue: each replay is played once.</summary>
public class ReplayQueueTests
{
    /// <summary>Counts the replays it is asked to play, and verifies each after a short while.</summary>
    private sealed class CountingChecker : IReplayChecker
    {
        public int Checks;

        public int SimulationVersion => 1;

        public ReplayHeader Read(ReadOnlySpan<byte> replay) => new(null, 1, 0);

        public ReplayVerdict Check(ReadOnlySpan<byte> replay, int claimedScore)
        {
            Interlocked.Increment(ref Checks);
            Thread.Sleep(5);
            return new ReplayVerdict(ReplayStatus.Verified, claimedScore, null);
        }
    }

    [SkippableTheory]
    [MemberData(nameof(ServiceWorld.Engines), MemberType = typeof(ServiceWorld))]
    public async Task Instances_sharing_a_database_never_check_a_replay_twice(string engine)
    {
        using var w = new ServiceWorld(engine);
        using var other = SqlStore.Open(w.Options.Database);
        await other.MigrateAsync();
        var ids = new List<long>();
        for (int i = 0; i < 40; i++) ids.Add(await w.Store.AddReplayAsync("d" + i, RankingKind.Score, i, [1, 2, 3]));

        // Both ask for every replay at once: one claim each wins.
        var claims = await Task.WhenAll(ids.SelectMany(id => new[] { w.Store.ClaimReplayAsync(id, "a"), other.ClaimReplayAsync(id, "b") }));
        Assert.Equal(ids.Count, claims.Count(c => c));
        await w.Store.RequeueReplaysAsync(all: true);

        // Two instances' pools sweep the same pending rows; each replay is played exactly once.
        var a = new CountingChecker();
        var b = new CountingChecker();
        using (var va = new ReplayVerifier(w.Store, a, 3, 16, TimeSpan.FromMilliseconds(10)))
        using (var vb = new ReplayVerifier(other, b, 3, 16, TimeSpan.FromMilliseconds(10)))
        {
            for (int i = 0; i < 3000 && (await w.Store.ListReplaysAsync(false, 100)).Any(r => r.Status == ReplayStatus.Pending); i++)
                await Task.Delay(10);
        }
        var rows = await w.Store.ListReplaysAsync(false, 100);
        Assert.All(rows, r => Assert.Equal(ReplayStatus.Verified, r.Status));
        Assert.Equal(ids.Count, a.Checks + b.Checks);
    }

    /// <summary>Notes the nice value of the thread that plays each replay.</summary>
    private sealed class NiceRecorder : IReplayChecker
    {
        public readonly System.Collections.Concurrent.ConcurrentBag<int?> Seen = new();

        public int SimulationVersion => 1;

        public ReplayHeader Read(ReadOnlySpan<byte> replay) => new(null, 1, 0);

        public ReplayVerdict Check(ReadOnlySpan<byte> replay, int claimedScore)
        {
            Seen.Add(BackgroundPriority.CurrentNice());
            return new ReplayVerdict(ReplayStatus.Verified, claimedScore, null);
        }
    }

    [SkippableFact]
    public async Task Replays_are_played_below_the_request_path()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "a thread's own nice value is Linux's");
        using var w = new ServiceWorld();
        var checker = new NiceRecorder();
        var mine = BackgroundPriority.CurrentNice();
        using (var pool = new ReplayVerifier(w.Store, checker, 2, 16, TimeSpan.FromMilliseconds(10)))
        {
            for (int i = 0; i < 4; i++) await w.Store.AddReplayAsync("n" + i, RankingKind.Score, i, [1, 2, 3]);
            WaitFor.That(() => checker.Seen.Count == 4, "four replays played");
        }
        Assert.All(checker.Seen, nice => Assert.Equal(BackgroundPriority.Nice, nice));
        // The other threads (this one) keep theirs.
        Assert.Equal(mine, BackgroundPriority.CurrentNice());
    }
}
