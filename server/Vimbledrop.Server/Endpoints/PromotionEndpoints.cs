/*
 * Serves the promotion list, records start and click events, and hands out the stored picture and
 * video files. Map registers one route for each of these against the shared store, and the
 * handlers keep no state of their own. The list and the file route belong together: ListJson turns
 * each stored file name into a full link under FilePath, and a GET on that link comes back to the
 * file route, which reads the bytes from the store. Input that breaks a handler's checks ends in a
 * BadRequestException before the store is called.
 */
using System.Collections.Frozen;
using System.Text;
using System.Text.RegularExpressions;
using Vimbledrop.Server.Data;
using Vimbledrop.Server.Wire;
using Vimbledrop.Protocol;

namespace Vimbledrop.Server.Endpoints;

/// <summary>The promotion list, its start and click logs, and the promotion files it points to.</summary>
public static partial class PromotionEndpoints
{
    /// <summary>
    /// Both the route and the links in the list are built from this by plain joining, so it must
    /// keep its slash at each end.
    /// </summary>
    public const string FilePath = "/JSON/CPIFile/";

    /// <summary>
    /// Ordinal comparison makes case count: "click" passes, "Click" is refused.
    /// </summary>
    private static readonly FrozenSet<string> Events = FrozenSet.Create(StringComparer.Ordinal, "start", "click");

    /// <summary>
    /// 32 lowercase hex digits and one of four endings; a name such as "logo.png" gets a 404
    /// without a database read.
    /// </summary>
    [GeneratedRegex("^[0-9a-f]{32}\\.(mp4|png|jpg|webm)$")]
    private static partial Regex FileIdPattern();

    private static string Route(HttpContext ctx, string name) => ctx.Request.RouteValues[name] as string ?? "";

    public static void Map(WebApplication app, SqlStore store)
    {
        // Plain request delegates (route values read by hand): a handler with bound parameters
        // would load and compile expression trees for each route, ~10 MB inside the game.
        app.MapPost(WireFormat.Promotions + "/{package}/{platform}/{lang}", async ctx =>
        {
            string package = Route(ctx, "package"), platform = Route(ctx, "platform"), lang = Route(ctx, "lang");
            await WireRequest.ReadAsync(ctx);
            if (!Fields.IsToken(package) || !Fields.IsToken(platform, 16) || !Fields.IsToken(lang, 16))
                throw new BadRequestException("package, platform and language must be plain names");
            // The three names are checked but do not select anything: the same list goes to each
            // caller.
            var list = await store.GetPromotionsAsync();
            await Reply.WriteAsync(ctx, 200, ListJson(list, BaseAddress(ctx.Request)));
        });
        app.MapPost(WireFormat.PromotionLog, async ctx =>
        {
            var w = await WireRequest.ReadAsync(ctx);
            var device = w.RequireDeviceId();
            var evt = Fields.Text(w.Field("event"), "event", 16);
            if (!Events.Contains(evt)) throw new BadRequestException("\"event\" must be start or click");
            var from = Fields.Text(w.Field("from"), "from", WireLimits.MaxShortText);
            // Only a click has a target. For a start, "to" is not read and null is stored, even if
            // the request carries one.
            var to = evt == "click" ? Fields.Text(w.Field("to"), "to", WireLimits.MaxShortText) : null;
            if (!Fields.IsToken(from) || (to is not null && !Fields.IsToken(to)))
                throw new BadRequestException("\"from\" and \"to\" must be package names");
            await store.AddPromotionLogAsync(device, evt, from, to);
            await Reply.WriteAsync(ctx, 200, Reply.Ok());
        });
        app.MapGet(FilePath + "{id}", async ctx =>
        {
            string id = Route(ctx, "id");
            if (!FileIdPattern().IsMatch(id)) throw new BadRequestException("no such file", StatusCodes.Status404NotFound);
            var file = await store.GetFileAsync(id);
            if (file is null) throw new BadRequestException("no such file", StatusCodes.Status404NotFound);
            ctx.Response.ContentType = file.ContentType;
            ctx.Response.ContentLength = file.Data.Length;
            // Caches may keep a file for a day (86400 seconds) without asking again, so changed
            // content needs a new id to be seen at once.
            ctx.Response.Headers.CacheControl = "public, max-age=86400, immutable";
            await ctx.Response.Body.WriteAsync(file.Data);
        });
    }

    /// <summary>This service's own address as the caller reached it, e.g. "http://127.0.0.1:5080".</summary>
    public static string BaseAddress(HttpRequest r) => $"{r.Scheme}://{r.Host.Value}{r.PathBase.Value}";

    /// <summary>
    /// {"RESULT":true,"PR_CODE","PR_VERSION","DATA":[{"CODE","PACK","LINK","ONELINK","ICON","BANNER","VIDEO","ABLINK"}…]}.
    /// </summary>
    public static string ListJson(PromotionList list, string baseAddress)
    {
        var sb = new StringBuilder("{\"RESULT\":true,\"PR_CODE\":");
        Fields.WriteJsonString(sb, list.Code);
        sb.Append(",\"PR_VERSION\":");
        Fields.WriteJsonString(sb, list.Version);
        sb.Append(",\"DATA\":[");
        // The comma goes before each item but the first, so an empty list gives "DATA":[].
        bool first = true;
        foreach (var p in list.Items)
        {
            if (!first) sb.Append(',');
            first = false;
            // The key is written unescaped and must be a plain literal; only the value is escaped.
            // The last field passes comma: false, since a comma before the closing brace is not
            // valid JSON.
            void Field(string key, string value, bool comma = true)
            {
                sb.Append('"').Append(key).Append("\":");
                Fields.WriteJsonString(sb, value);
                if (comma) sb.Append(',');
            }
            sb.Append('{');
            Field("CODE", p.Code);
            Field("PACK", p.Package);
            Field("LINK", p.Link);
            Field("ONELINK", p.OneLink);
            Field("ICON", "");
            // Without a file the key stays, with an empty string as its value.
            Field("BANNER", p.PictureFile is null ? "" : baseAddress + FilePath + p.PictureFile);
            Field("VIDEO", p.VideoFile is null ? "" : baseAddress + FilePath + p.VideoFile);
            Field("ABLINK", "", comma: false);
            sb.Append('}');
        }
        return sb.Append("]}").ToString();
    }
}
