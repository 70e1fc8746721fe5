using Vimbledrop.Server.Data;
using Vimbledrop.Server.Wire;
using Vimbledrop.Protocol;

namespace Vimbledrop.Server.Endpoints;

/// <summary>The four ranking requests under "ZembraRank/".</summary>
public static class RankingEndpoints
{
    public static void Map(WebApplication app, SqlStore store)
    {
        app.MapPost("/" + WireFormat.SetRank, async ctx =>
        {
            var w = await WireRequest.ReadAsync(ctx);
            var device = w.RequireDeviceId();
            var name = w.Name();
            var score = Fields.Score(w.Field("score"));
            await store.SetRankAsync(device, name, score);
            await Reply.WriteAsync(ctx, 200, Reply.Ok());
        });
        app.MapPost("/" + WireFormat.GetRank, ctx => Ranking(ctx, store, RankingKind.Score));
        app.MapPost("/" + WireFormat.GetArchive, ctx => Ranking(ctx, store, RankingKind.Archive));
        app.MapPost("/" + WireFormat.AddArchive, async ctx =>
        {
            var w = await WireRequest.ReadAsync(ctx);
            var device = w.RequireDeviceId();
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
