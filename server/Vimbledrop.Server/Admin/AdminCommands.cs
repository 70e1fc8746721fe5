using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Vimbledrop.Server.Data;
using Vimbledrop.Server.Wire;

namespace Vimbledrop.Server.Admin;

/// <summary>
/// The operator's commands. They exist only on the command line (no route changes data that
/// players did not send) and work on the database of --db, also while a service runs on it.
/// </summary>
public static class AdminCommands
{
    /// <summary>Largest promotion file accepted.</summary>
    public const long MaxFileBytes = 32L * 1024 * 1024;

    public const string Usage = """
        usage: Vimbledrop.Server [--db sqlite:PATH | --db postgres:CONNECTION | --db-file PATH] [--urls URL[;URL]]
                                 [--device-rate N[/BURST]] [--address-rate N[/BURST]]   (0 turns a limit off)
                                 [--new-players N]   (per address and hour, 0 for no cap) [--trust-proxy ADDR]…
               (the database may also come from the environment: VIMBLEDROP_DB=postgres:…)
               Vimbledrop.Server [--db …] COMMAND
        commands:
          config show                      the remote-values document
          config set JSON                  replace it, e.g. '{"MAX_HAMMER_USE":3}'
          promo list
          promo add --package P --link URL --onelink URL --code C [--video FILE.mp4] [--picture FILE.png]
          promo remove CODE
          players [N]                      the N best scores (default 20)
          players import FILE.csv          add or update players from a file with the header
                                           device_id,name,score,archive (known devices take the
                                           name and keep the better score and merge count)
          feedback [N]                     the N newest messages (default 20)
        """;

    public static async Task<int> RunAsync(ServiceOptions options, IReadOnlyList<string> args, TextWriter? output = null)
    {
        var o = output ?? Console.Out;
        try
        {
            using var store = SqlStore.Open(options.Database);
            await store.MigrateAsync();
            switch (args[0], args.Count > 1 ? args[1] : "")
            {
                case ("config", "show"):
                    o.WriteLine(await store.GetSettingAsync(SqlStore.RemoteConfigKey) ?? "{}");
                    return 0;
                case ("config", "set") when args.Count == 3:
                    await store.SetSettingAsync(SqlStore.RemoteConfigKey, CheckedDocument(args[2]));
                    o.WriteLine("remote values set");
                    return 0;
                case ("promo", "list"):
                    var list = await store.GetPromotionsAsync();
                    o.WriteLine($"list {list.Code} version {list.Version}: {list.Items.Count} promotion(s)");
                    foreach (var p in list.Items)
                        o.WriteLine($"  {p.Code}  {p.Package}  {p.Link}  video={p.VideoFile ?? "-"}  picture={p.PictureFile ?? "-"}");
                    return 0;
                case ("promo", "add"):
                    await AddPromotionAsync(store, args.Skip(2).ToList());
                    o.WriteLine("promotion added");
                    return 0;
                case ("promo", "remove") when args.Count == 3:
                    if (await store.RemovePromotionAsync(args[2])) { o.WriteLine("promotion removed"); return 0; }
                    Console.Error.WriteLine($"no promotion with code '{args[2]}'");
                    return 1;
                case ("players", "import"):
                    if (args.Count != 3) throw new ArgumentException("players import takes one file: players import FILE.csv");
                    return await ImportPlayersAsync(store, args[2], o);
                case ("players", _):
                    var ranking = await store.GetRankingAsync(RankingKind.Score, "-", null);
                    int n = Count(args, 20);
                    for (int i = 0; i < Math.Min(n, ranking.Top.Count); i++)
                        o.WriteLine($"{i + 1,4}  {ranking.Top[i].Value,10}  {ranking.Top[i].Name}");
                    var counts = await store.CountsAsync();
                    o.WriteLine($"{counts.Players} player(s), {counts.ScoredPlayers} with a score");
                    return 0;
                case ("feedback", _):
                    foreach (var (at, f) in await store.ListFeedbackAsync(Count(args, 20)))
                        o.WriteLine($"{at:yyyy-MM-dd HH:mm} {f.Game} {f.Version} rating {f.Score}: {f.Body}");
                    return 0;
                default:
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"vimbledrop-server: {e.Message}");
            return 2;
        }
        catch (Exception e) when (e is IOException or System.Data.Common.DbException or InvalidOperationException)
        {
            Console.Error.WriteLine($"vimbledrop-server: {e.Message}");
            return 1;
        }
    }

    private static async Task<int> ImportPlayersAsync(SqlStore store, string path, TextWriter o)
    {
        if (!File.Exists(path)) throw new ArgumentException($"'{path}' does not exist");
        using var reader = new StreamReader(path, System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true, new FileStreamOptions { BufferSize = 1 << 16 });
        var clock = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            var (added, updated) = await store.ImportPlayersAsync(new PlayerCsv(reader).Players());
            o.WriteLine($"{added} player(s) added, {updated} updated in {clock.Elapsed.TotalSeconds:F1} s");
            return 0;
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"vimbledrop-server: {path}: {e.Message}");
            return 1;
        }
    }

    private static int Count(IReadOnlyList<string> args, int fallback) =>
        args.Count > 1 && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? Math.Min(n, 1000) : fallback;

    /// <summary>A JSON object, as compact text; anything else is refused.</summary>
    public static string CheckedDocument(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = WireLimits.MaxJsonDepth });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new ArgumentException("the remote values must be a JSON object");
            var text = new System.Buffers.ArrayBufferWriter<byte>();
            using (var writer = new Utf8JsonWriter(text)) doc.RootElement.WriteTo(writer);
            return System.Text.Encoding.UTF8.GetString(text.WrittenSpan);
        }
        catch (JsonException e) { throw new ArgumentException($"not JSON: {e.Message}"); }
    }

    private static async Task AddPromotionAsync(SqlStore store, List<string> args)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal) || i + 1 >= args.Count)
                throw new ArgumentException($"promo add: '{args[i]}' needs a value");
            values[args[i][2..]] = args[++i];
        }
        string Need(string key) => values.TryGetValue(key, out var v) && v.Length > 0 ? v : throw new ArgumentException($"promo add needs --{key}");
        var package = Need("package");
        var code = Need("code");
        var link = Need("link");
        var oneLink = Need("onelink");
        if (!Fields.IsToken(package)) throw new ArgumentException("--package must be a package name (letters, digits, '.', '-', '_')");
        if (!Fields.IsToken(code, 64)) throw new ArgumentException("--code must be letters, digits, '.', '-' or '_'");
        foreach (var url in new[] { link, oneLink })
            if (!IsWebLink(url)) throw new ArgumentException($"'{url.ReplaceLineEndings("␤")}' is not a one-line http or https link");
        if (!link.Contains("id=", StringComparison.Ordinal)) throw new ArgumentException("--link must carry the store id as id=…");
        var video = values.TryGetValue("video", out var vp) ? ReadFile(vp, [".mp4", ".webm"]) : null;
        var picture = values.TryGetValue("picture", out var pp) ? ReadFile(pp, [".png", ".jpg"]) : null;
        if (video is null && picture is null) throw new ArgumentException("promo add needs --video or --picture");
        await store.AddPromotionAsync(new Promotion(code, package, link, oneLink, video?.Id, picture?.Id), video, picture);
    }

    /// <summary>
    /// An absolute http or https link on one line: no control characters (a newline would be
    /// stored and printed across two lines), no spaces, no user name or password.
    /// </summary>
    public static bool IsWebLink(string url) =>
        url.Length <= 2048 && !url.Any(c => char.IsControl(c) || char.IsWhiteSpace(c))
        && Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttps || u.Scheme == Uri.UriSchemeHttp)
        && u.UserInfo.Length == 0 && u.Host.Length > 0;

    private static StoredFile ReadFile(string path, string[] extensions)
    {
        var ext = Path.GetExtension(path).ToLowerInvariant();
        if (ext == ".jpeg") ext = ".jpg";
        if (!extensions.Contains(ext)) throw new ArgumentException($"'{path}': expected {string.Join(" or ", extensions)}");
        // A regular file only, its size counted as it is read: a FIFO or /dev/zero is refused at once.
        var data = SmallFile.Read(path, MaxFileBytes, "promo add");
        var id = Convert.ToHexStringLower(SHA256.HashData(data))[..32] + ext;
        var type = ext switch { ".mp4" => "video/mp4", ".webm" => "video/webm", ".png" => "image/png", _ => "image/jpeg" };
        return new StoredFile(id, type, data);
    }
}
