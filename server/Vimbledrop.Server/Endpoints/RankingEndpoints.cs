using Vimbledrop.Server.Data;
using Vimbledrop.Server.Verification;
using Vimbledrop.Server.Wire;
using Vimbledrop.Protocol;

namespace Vimbledrop.Server.Endpoints;

/// <summary>The ranking requests under "ZembraRank/".</summary>
public static class RankingEndpoints
{
    public static void Map(WebApplication app, SqlStore store, ReplayVerifier verifier)
    {
        app.MapPost("/" + WireFormat.SetRank, async ctx =>
        {
            var w = await WireRequest.ReadAsync(ctx);
            var device = w.RequireDeviceId();
            var name = w.Name();
            var score = Fields.Score(w.Field("score"));
            var replay = Fields.Replay(w.Field("replay"));
            if (replay is null)
            {
                await store.SetRankAsync(device, name, score);
                await Reply.WriteAsync(ctx, 200, Reply.Ok());
                return;
            }
            var (claimed, waits) = Admit(verifier, replay, score);
            if (!await StoreWithReplayAsync(ctx, store, verifier, device, RankingKind.Score, claimed, replay, waits,
                () => store.SetRankAsync(device, name, score))) return;
            await Reply.WriteAsync(ctx, 200, Reply.Ok());
        });
        app.MapPost("/" + WireFormat.GetRank, ctx => Ranking(ctx, store, RankingKind.Score));
        app.MapPost("/" + WireFormat.GetArchive, ctx => Ranking(ctx, store, RankingKind.Archive));
        app.MapPost("/" + WireFormat.AddArchive, async ctx =>
        {
            var w = await WireRequest.ReadAsync(ctx);
            var device = w.RequireDeviceId();
            var name = w.Name();
            var replay = Fields.Replay(w.Field("replay"));
            long total = 0;
            if (replay is null) total = await store.AddArchiveAsync(device, name);
            else
            {
                var (claimed, waits) = Admit(verifier, replay, null);
                if (!await StoreWithReplayAsync(ctx, store, verifier, device, RankingKind.Archive, claimed, replay, waits,
                    async () => total = await store.AddArchiveAsync(device, name))) return;
            }
            await Reply.WriteAsync(ctx, 200, Reply.Count(total));
        });
        app.MapPost("/" + WireFormat.GetReplay, async ctx =>
        {
            var w = await WireRequest.ReadAsync(ctx);
            w.RequireDeviceId();
            var place = Fields.Score(w.Field("rank"), "rank");
            if (await store.ListedReplayAsync(place) is not { } listed)
            {
                await Reply.WriteAsync(ctx, 404, Reply.Error(404, "no verified replay at that place"));
                return;
            }
            await Reply.WriteAsync(ctx, 200, Reply.Replay(listed.Name, listed.Score, listed.Data));
        });
    }

    /// <summary>
    /// Refuses a replay that cannot be one (with the reason; nothing is stored) and answers the
    /// score it claims and, when this service cannot play it, why it waits.
    /// </summary>
    internal static (int Claimed, string? Waits) Admit(ReplayVerifier verifier, byte[] replay, int? score)
    {
        if (verifier.Checker is not { } checker)
        {
            if (replay.Length < 5 || !replay.AsSpan(0, 4).SequenceEqual("VDRP"u8)) throw new BadRequestException("\"replay\" is not a replay");
            return (score ?? 0, null);
        }
        var header = checker.Read(replay);
        if (header.Problem is { } problem) throw new BadRequestException($"\"replay\" cannot be played: {problem}");
        if (score is int s && header.ClaimedScore != s) throw new BadRequestException($"the replay claims {header.ClaimedScore} points, the request {s}");
        return (header.ClaimedScore, header.SimulationVersion == checker.SimulationVersion ? null
            : $"simulation version {header.SimulationVersion}; this service plays version {checker.SimulationVersion}");
    }

    // A full queue answers "try later" before anything is stored: an accepted score always gets its check.
    private static async Task<bool> StoreWithReplayAsync(HttpContext ctx, SqlStore store, ReplayVerifier verifier, string device, RankingKind kind,
        int claimed, byte[] replay, string? waits, Func<Task> write)
    {
        bool queued = waits is null && verifier.TryReserve();
        if (waits is null && !queued)
        {
            await Reply.WriteAsync(ctx, StatusCodes.Status503ServiceUnavailable, Reply.Error(StatusCodes.Status503ServiceUnavailable, "try later"));
            return false;
        }
        try
        {
            await write();
            var id = await store.AddReplayAsync(device, kind, claimed, replay, waits);
            if (queued) verifier.Enqueue(id);
            queued = false;
            return true;
        }
        finally
        {
            if (queued) verifier.Release();
        }
    }

    private static async Task Ranking(HttpContext ctx, SqlStore store, RankingKind kind)
    {
        var w = await WireRequest.ReadAsync(ctx);
        var device = w.RequireDeviceId();
        var ranking = await store.GetRankingAsync(kind, device, w.Name());
        if (kind == RankingKind.Score && await store.BestScoreStatusAsync(device) is { } status) ranking = ranking with { MyReplay = status };
        await Reply.WriteAsync(ctx, 200, Reply.Ranking(ranking));
    }
}
