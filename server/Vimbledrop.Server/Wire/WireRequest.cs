using System.Text;
using System.Text.Json;
using Vimbledrop.Protocol;

namespace Vimbledrop.Server.Wire;

/// <summary>
/// The game's request form: an application/x-www-form-urlencoded body with one field "params",
/// the Base64 of the UTF-8 of compact JSON. Decoded once per request, before the rate limiter
/// (which keys on the device), and kept in the request's items.
/// </summary>
public sealed class WireRequest
{
    private const string ItemKey = "vimbledrop.wire";
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    private WireRequest(JsonElement root) => Root = root;

    /// <summary>The decoded parameters (an object, or null for the promotion list).</summary>
    public JsonElement Root { get; }

    private string? _deviceId;
    private bool _deviceRead;

    /// <summary>
    /// The "device_id" of the parameters when it is a well-formed one, else null. It is read from
    /// the raw text, so an escape (never needed by a well-formed id) makes it ill-formed.
    /// </summary>
    public string? DeviceId
    {
        get
        {
            if (_deviceRead) return _deviceId;
            _deviceRead = true;
            if (Root.ValueKind == JsonValueKind.Object && Root.TryGetProperty("device_id", out var d) && d.ValueKind == JsonValueKind.String)
            {
                var raw = d.GetRawText();
                var id = raw[1..^1];
                if (Fields.IsDeviceId(id)) _deviceId = id;
            }
            return _deviceId;
        }
    }

    /// <summary>The request's parameters, decoded on first use; throws <see cref="BadRequestException"/>.</summary>
    public static async Task<WireRequest> ReadAsync(HttpContext ctx)
    {
        if (ctx.Items.TryGetValue(ItemKey, out var known))
            return known as WireRequest ?? throw (BadRequestException)ctx.Items[ItemKey + ".error"]!;
        try
        {
            var w = await DecodeAsync(ctx);
            ctx.Items[ItemKey] = w;
            return w;
        }
        catch (BadRequestException e)
        {
            ctx.Items[ItemKey] = null;
            ctx.Items[ItemKey + ".error"] = e;
            throw;
        }
    }

    /// <summary>The decoded request if <see cref="ReadAsync"/> succeeded before, else null.</summary>
    public static WireRequest? Peek(HttpContext ctx) => ctx.Items.TryGetValue(ItemKey, out var w) ? w as WireRequest : null;

    private static async Task<WireRequest> DecodeAsync(HttpContext ctx)
    {
        var req = ctx.Request;
        if (!HttpMethods.IsPost(req.Method)) throw new BadRequestException("POST only", StatusCodes.Status405MethodNotAllowed);
        // Only the requests that may carry a replay get the larger cap, and only for that field.
        var path = req.Path.Value ?? "";
        bool mayCarryReplay = path.EndsWith("/" + WireFormat.SetRank, StringComparison.Ordinal) || path.EndsWith("/" + WireFormat.AddArchive, StringComparison.Ordinal)
            || path.EndsWith("/" + WireFormat.SetDaily, StringComparison.Ordinal);
        int cap = mayCarryReplay ? WireLimits.MaxReplayRequestBytes : WireLimits.MaxBodyBytes;
        if (req.ContentLength > cap) throw new BadRequestException("request too large", StatusCodes.Status413PayloadTooLarge);
        if (!req.HasFormContentType || !(req.ContentType ?? "").StartsWith("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase))
            throw new BadRequestException("a form body is expected", StatusCodes.Status415UnsupportedMediaType);

        var body = await ReadCappedAsync(req.Body, cap, ctx.RequestAborted);
        Dictionary<string, Microsoft.Extensions.Primitives.StringValues> form;
        try { form = Microsoft.AspNetCore.WebUtilities.QueryHelpers.ParseQuery(Encoding.ASCII.GetString(body)); }
        catch (Exception e) when (e is ArgumentException or FormatException) { throw new BadRequestException("the form cannot be read"); }
        if (!form.TryGetValue(WireFormat.ParamsField, out var values) || values.Count != 1 || string.IsNullOrEmpty(values[0]))
            throw new BadRequestException("one field \"params\" is expected");

        byte[] json;
        try { json = Convert.FromBase64String(values[0]!); }
        catch (FormatException) { throw new BadRequestException("\"params\" is not Base64"); }
        try { StrictUtf8.GetString(json); }
        catch (DecoderFallbackException) { throw new BadRequestException("\"params\" is not UTF-8"); }

        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = WireLimits.MaxJsonDepth });
            var root = doc.RootElement.Clone();
            if (mayCarryReplay && json.Length > WireLimits.MaxBodyBytes * 3 / 4
                && json.Length - (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("replay", out var replay) ? replay.GetRawText().Length : 0) > WireLimits.MaxBodyBytes * 3 / 4)
                throw new BadRequestException("request too large", StatusCodes.Status413PayloadTooLarge);
            if (root.ValueKind is not (JsonValueKind.Object or JsonValueKind.Null))
                throw new BadRequestException("\"params\" must hold a JSON object");
            return new WireRequest(root);
        }
        catch (JsonException) { throw new BadRequestException("\"params\" is not JSON (or nested too deep)"); }
    }

    private static async Task<byte[]> ReadCappedAsync(Stream body, int cap, CancellationToken cancel)
    {
        var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(cap + 1);
        try
        {
            int total = 0;
            while (total <= cap)
            {
                int n;
                try { n = await body.ReadAsync(buffer.AsMemory(total, cap + 1 - total), cancel); }
                catch (Microsoft.AspNetCore.Http.BadHttpRequestException e) { throw new BadRequestException("the body cannot be read", e.StatusCode); }
                if (n == 0) break;
                total += n;
            }
            if (total > cap) throw new BadRequestException("request too large", StatusCodes.Status413PayloadTooLarge);
            return buffer.AsSpan(0, total).ToArray();
        }
        finally { System.Buffers.ArrayPool<byte>.Shared.Return(buffer); }
    }

    public string RequireDeviceId() =>
        DeviceId ?? throw new BadRequestException("\"device_id\" must be 1–128 letters, digits, '-' or '_'");

    /// <summary>The "name" field by the name rules (<see cref="Fields.Name"/>); null when missing or blank.</summary>
    public string? Name() => Root.TryGetProperty("name", out var n) ? Fields.Name(n) : null;

    public JsonElement? Field(string name) =>
        Root.ValueKind == JsonValueKind.Object && Root.TryGetProperty(name, out var v) ? v : null;
}
