/*
 * Handles the four ranking POSTs in one pattern: decode the body, require a device id, call the
 * store, write the reply. The two list routes share Ranking and differ only in the RankingKind
 * they pass. A field that fails its check throws before the store is called, and the middleware in
 * ServiceHost writes the error.
 */
using Vimbledrop.Server.Data;
using Vimbledrop.Server.Wire;

namespace Vimbledrop.Server.Endpoints;

/// <summary>The four ranking requests under "ZembraRank/".</summary>
public static class RankingEndpoints
{
    public static void Map(WebApplication app, SqlStore store)
    {
        app.MapPost("/ZembraRank/setRank", async ctx =>
        {
            var w = await WireRequest.ReadAsync(ctx);
            var device = w.RequireDeviceId();
            var name = w.Name();
            var score = Fields.Score(w.Field("score"));
            await store.SetRankAsync(device, name, score);
            await Reply.WriteAsync(ctx, 200, Reply.Ok());
        });
        app.MapPost("/ZembraRank/getRank", ctx => Ranking(ctx, store, RankingKind.Score));
        app.MapPost("/ZembraRank/getArchive", ctx => Ranking(ctx, store, RankingKind.Archive));
        app.MapPost("/ZembraRank/addArchive", async ctx =>
        {
            var w = await WireRequest.ReadAsync(ctx);
            var device = w.RequireDeviceId();
            // The name is read before the store call starts, so a rejected name adds nothing; the
            // reply carries the total the store returns.
            var total = await store.AddArchiveAsync(device, w.Name());
            await Reply.WriteAsync(ctx, 200, Reply.Count(total));
        });
    }

    private static async Task Ranking(HttpContext ctx, SqlStore store, RankingKind kind)
    {
        var w = await WireRequest.ReadAsync(ctx);
        var device = w.RequireDeviceId();
        var ranking = await store.GetRankingAsync(kind, device, w.Name());
        await Reply.WriteAsync(ctx, 200, Reply.Ranking(ranking));
    }
}
