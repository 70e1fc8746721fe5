/*
 * Builds each reply body as a complete JSON string, which WriteAsync then sends with an HTTP
 * status and headers. The builders never touch the HttpContext, so the status inside the JSON and
 * the HTTP status are separate values. Free text must pass through Fields.WriteJsonString, which
 * adds the quotes too; numbers use the invariant culture.
 */
using System.Globalization;
using System.Text;
using Vimbledrop.Server.Data;

namespace Vimbledrop.Server.Wire;

/// <summary>The JSON replies the game reads, written by hand so every name goes out with \u escapes.</summary>
public static class Reply
{
    public const string JsonType = "application/json; charset=utf-8";

    public static string Ok() => "{\"result\":{\"status\":0}}";

    public static string Error(int status, string message)
    {
        var sb = new StringBuilder("{\"result\":{\"status\":");
        sb.Append(status.ToString(CultureInfo.InvariantCulture)).Append(",\"message\":");
        Fields.WriteJsonString(sb, message);
        return sb.Append("}}").ToString();
    }

    /// <summary>{"result":{"status":0},"data":{"top_users":[{"name","score"}…],"my_data":{"rank","name","score"}}}</summary>
    public static string Ranking(Ranking r)
    {
        var sb = new StringBuilder(64 + r.Top.Count * 40);
        sb.Append("{\"result\":{\"status\":0},\"data\":{\"top_users\":[");
        for (int i = 0; i < r.Top.Count; i++)
        {
            // The comma precedes every entry but the first, so an empty list gives a valid [].
            if (i > 0) sb.Append(',');
            sb.Append("{\"name\":");
            Fields.WriteJsonString(sb, r.Top[i].Name);
            sb.Append(",\"score\":").Append(r.Top[i].Value.ToString(CultureInfo.InvariantCulture)).Append('}');
        }
        sb.Append("],\"my_data\":{\"rank\":").Append(r.MyRank.ToString(CultureInfo.InvariantCulture)).Append(",\"name\":");
        Fields.WriteJsonString(sb, r.MyName);
        sb.Append(",\"score\":").Append(r.MyValue.ToString(CultureInfo.InvariantCulture));
        // The own row says whether its score is verified; a pending or rejected one is still shown here.
        if (r.MyReplay is { } status) sb.Append(",\"replay\":\"").Append(SqlStore.StatusText(status)).Append('"');
        // Closes my_data, data and the root, so the optional replay status lands inside my_data.
        sb.Append("}}}");
        return sb.ToString();
    }

    /// <summary>{"result":{"status":0},"data":{"name","score","replay":BASE64}}</summary>
    public static string Replay(string name, long score, byte[] data)
    {
        // Base64 turns 3 bytes into 4 characters: 3000 bytes reserve 4064. The builder still grows
        // if the name needs more.
        var sb = new StringBuilder(64 + data.Length * 4 / 3);
        sb.Append("{\"result\":{\"status\":0},\"data\":{\"name\":");
        Fields.WriteJsonString(sb, name);
        sb.Append(",\"score\":").Append(score.ToString(CultureInfo.InvariantCulture))
          .Append(",\"replay\":\"").Append(Convert.ToBase64String(data)).Append("\"}}");
        return sb.ToString();
    }

    /// <summary>{"result":{"status":0},"data":N}</summary>
    public static string Count(long n) => "{\"result\":{\"status\":0},\"data\":" + n.ToString(CultureInfo.InvariantCulture) + "}";

    public static Task WriteAsync(HttpContext ctx, int status, string json)
    {
        // Status and headers are set before the body, because they cannot change once the response
        // has started.
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = JsonType;
        ctx.Response.Headers.CacheControl = "no-store";
        return ctx.Response.WriteAsync(json, Encoding.UTF8);
    }
}
