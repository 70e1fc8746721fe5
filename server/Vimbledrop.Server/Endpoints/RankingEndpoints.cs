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
        app.MapPost("/" + WireFormat.SetRank, ctx => SetRank(ctx, store, verifier));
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
                if (!await StoreWithReplayAsync(ctx, verifier, waits, async () =>
                {
                    total = await store.AddArchiveAsync(device, name);
                    return (long?)await store.AddReplayAsync(device, RankingKind.Archive, claimed, replay, waits);
                })) return;
            }
            await Reply.WriteAsync(ctx, 200, Reply.Count(total));
        });
        app.MapPost("/" + WireFormat.GetReplay, async ctx =>
        {
            var w = await WireRequest.ReadAsync(ctx);
            w.RequireDeviceId();
            var place = Fields.Score(w.Field("rank"), "rank");
            // With a date, the place is one of that day's daily drop list.
            var date = w.Field("date");
            var found = date is null or { ValueKind: System.Text.Json.JsonValueKind.Null }
                ? await store.ListedReplayAsync(place)
                : await store.DailyReplayAsync(Fields.Day(date), place);
            if (found is not { } listed)
            {
                await Reply.WriteAsync(ctx, 404, Reply.Error(404, "no verified replay at that place"));
                return;
            }
            await Reply.WriteAsync(ctx, 200, Reply.Replay(listed.Name, listed.Score, listed.Data));
        });
    }

    private static async Task SetRank(HttpContext ctx, SqlStore store, ReplayVerifier verifier)
    {
        var w = await WireRequest.ReadAsync(ctx);
        var device = w.RequireDeviceId();
        var name = w.Name();
        var score = Fields.Score(w.Field("score"));
        var replay = Fields.Replay(w.Field("replay"));
        if (replay is null) await store.SetRankAsync(device, name, score);
        else
        {
            var (_, waits) = Admit(verifier, replay, score);
            if (!await StoreWithReplayAsync(ctx, verifier, waits, async () => await store.SetRankWithReplayAsync(device, name, score, replay, waits))) return;
        }
        await Reply.WriteAsync(ctx, 200, Reply.Ok());
    }

    /// <summary>
    /// Refuses a replay that cannot be one (with the reason; nothing is stored) and answers the
    /// score it claims and, when this service cannot play it, why it waits.
    /// </summary>
    internal static (int Claimed, string? Waits) Admit(ReplayVerifier verifier, byte[] replay, int? score, string? dailyDate = null)
    {
        if (verifier.Checker is not { } checker)
        {
            if (replay.Length < 5 || !replay.AsSpan(0, 4).SequenceEqual("VDRP"u8)) throw new BadRequestException("\"replay\" is not a replay");
            return (score ?? 0, null);
        }
        var header = checker.Read(replay);
        if (header.Problem is { } problem) throw new BadRequestException($"\"replay\" cannot be played: {problem}");
        if (score is int s && header.ClaimedScore != s) throw new BadRequestException($"the replay claims {header.ClaimedScore} points, the request {s}");
        // A daily drop is ranked in its day's list only, and a day's list holds daily drops of that day only.
        if (dailyDate is null && header.Daily) throw new BadRequestException("the replay is of a daily drop, which setDaily sends");
        if (dailyDate is not null && !header.Daily) throw new BadRequestException("the replay is not of a daily drop");
        if (dailyDate is not null && header.DailyDate != dailyDate)
            throw new BadRequestException($"the replay is of the daily drop of {header.DailyDate}, the request of {dailyDate}");
        return (header.ClaimedScore, header.SimulationVersion == checker.SimulationVersion ? null
            : $"simulation version {header.SimulationVersion}; this service plays version {checker.SimulationVersion}");
    }

    // A full queue answers "try later" before anything is stored: an accepted score always gets its check.
    // The write stores the score with its replay and answers the replay's id.
    internal static async Task<bool> StoreWithReplayAsync(HttpContext ctx, ReplayVerifier verifier, string? waits, Func<Task<long?>> write)
    {
        bool queued = waits is null && verifier.TryReserve();
        if (waits is null && !queued)
        {
            await Reply.WriteAsync(ctx, StatusCodes.Status503ServiceUnavailable, Reply.Error(StatusCodes.Status503ServiceUnavailable, "try later"));
            return false;
        }
        try
        {
            // No id: nothing was kept that needs a check.
            if (await write() is long id && queued)
            {
                verifier.Enqueue(id);
                queued = false;
            }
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
        if (kind == RankingKind.Score) kind = store.PublicScores;
        var ranking = await store.GetRankingAsync(kind, device, w.Name());
        // The own row shows the player's own best, whatever its replay's status, marked with it.
        if (kind != RankingKind.Archive && await store.OwnBestAsync(device) is { } own)
            ranking = ranking with { MyValue = own.Score, MyReplay = own.Replay };
        await Reply.WriteAsync(ctx, 200, Reply.Ranking(ranking));
    }
}
