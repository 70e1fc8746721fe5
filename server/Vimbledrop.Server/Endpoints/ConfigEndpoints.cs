using Vimbledrop.Server.Data;
using Vimbledrop.Server.Wire;
using Vimbledrop.Protocol;

namespace Vimbledrop.Server.Endpoints;

/// <summary>The review form and the remote-values document.</summary>
public static class ConfigEndpoints
{
    public const string EmptyDocument = "{}";

    public static void Map(WebApplication app, SqlStore store)
    {
        app.MapPost(WireFormat.Feedback, async ctx =>
        {
            var w = await WireRequest.ReadAsync(ctx);
            var f = new Feedback(
                Fields.Text(w.Field("game"), "game", WireLimits.MaxShortText),
                Fields.Text(w.Field("version"), "version", WireLimits.MaxShortText),
                Fields.Score(w.Field("score")),
                Fields.Text(w.Field("body"), "body", WireLimits.MaxFeedbackLength, allowNewlines: true));
            await store.AddFeedbackAsync(f);
            await Reply.WriteAsync(ctx, 200, Reply.Ok());
        });
        // The game reads the document with a GET; the document is what an operator set, else {}.
        app.MapGet("/" + WireFormat.RemoteConfig, async ctx =>
        {
            var doc = await store.GetSettingAsync(SqlStore.RemoteConfigKey) ?? EmptyDocument;
            await Reply.WriteAsync(ctx, 200, doc);
        });
    }
}
