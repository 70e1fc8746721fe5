/*
 * Runs one operator command against the database and returns a process exit code. RunAsync opens
 * and migrates the store, picks the command from the first two words, and either answers from the
 * store directly or hands the remaining words to a private helper. Helpers refuse bad input by
 * throwing ArgumentException, which RunAsync turns into a message on standard error and exit code
 * 2; a missing item or a failed file or database operation gives 1, success 0. Nothing is kept in
 * memory between calls: what lasts is in the store, or in the file that an export writes.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Vimbledrop.Server.Data;
using Vimbledrop.Server.Verification;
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

    /// <summary>
    /// Printed to standard error with exit code 2 when no case of the switch in RunAsync matches.
    /// The text is not tied to that switch, so a command added or changed there has to be changed
    /// here as well.
    /// </summary>
    public const string Usage = """
        usage: Vimbledrop.Server [--db sqlite:PATH | --db postgres:CONNECTION | --db-file PATH] [--urls URL[;URL]]
                                 [--device-rate N[/BURST]] [--address-rate N[/BURST]]   (0 turns a limit off)
                                 [--new-players N]   (per address and hour, 0 for no cap) [--trust-proxy ADDR]…
                                 [--verified-only] [--verify-workers N]   (replays are played again only when run
                                 from the game: Vimbledrop --service …; here they stay pending)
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
          replays list [--rejected]        the newest submitted replays (or the rejected ones) with
                                           their status and reason
          replays verify [--all]           check again every pending replay (with --all every replay,
                                           e.g. after an upgrade); where this program cannot play
                                           replays, they are put back in line for a service that can
          replays export ID FILE           write a stored replay to FILE (a new file)
        """;

    /// <summary>
    /// The list must hold at least the command word, because args[0] is read without a length
    /// check. Results go to the given writer, or to the console when it is null; error messages go
    /// to Console.Error in both cases.
    /// </summary>
    public static async Task<int> RunAsync(ServiceOptions options, IReadOnlyList<string> args, TextWriter? output = null)
    {
        var o = output ?? Console.Out;
        try
        {
            using var store = SqlStore.Open(options.Database);
            // Runs before the command is looked at, so even a listing or a mistyped command opens
            // and migrates the database first.
            await store.MigrateAsync();
            // A missing second word becomes "", so "players" alone still matches ("players", _).
            // The cases with a count guard fall through to the usage text when the count is wrong:
            // "config set" with its JSON split by the shell into several words prints the usage
            // and stores nothing.
            switch (args[0], args.Count > 1 ? args[1] : "")
            {
                case ("config", "show"):
                    o.WriteLine(await store.GetSettingAsync(SqlStore.RemoteConfigKey) ?? "{}");
                    return 0;
                case ("config", "set") when args.Count == 3:
                    // The document is checked while the argument is evaluated, before the store is
                    // called, so a refused text leaves the old values in place.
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
                    // The count is checked here and not in a guard on the case: with a guard,
                    // "players import" without a file would fall into the ("players", _) case
                    // below and print the ranking.
                    if (args.Count != 3) throw new ArgumentException("players import takes one file: players import FILE.csv");
                    return await ImportPlayersAsync(store, args[2], o);
                case ("players", _):
                    var ranking = await store.GetRankingAsync(RankingKind.Score, "-", null);
                    int n = Count(args, 20);
                    // N is only an upper bound. When the ranking holds fewer entries, the loop
                    // stops at its end.
                    for (int i = 0; i < Math.Min(n, ranking.Top.Count); i++)
                        o.WriteLine($"{i + 1,4}  {ranking.Top[i].Value,10}  {ranking.Top[i].Name}");
                    var counts = await store.CountsAsync();
                    o.WriteLine($"{counts.Players} player(s), {counts.ScoredPlayers} with a score");
                    return 0;
                case ("replays", "list"):
                    return await ListReplaysAsync(store, args.Skip(2).ToList(), o);
                case ("replays", "verify"):
                    return await VerifyReplaysAsync(options, store, args.Skip(2).ToList(), o);
                case ("replays", "export"):
                    // NumberStyles.None accepts digits only, so "-5", "+5" and " 5" are refused,
                    // as is a number too large for a long.
                    if (args.Count != 4 || !long.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out var id))
                        throw new ArgumentException("replays export takes an id and a file: replays export ID FILE");
                    return await ExportReplayAsync(store, id, args[3], o);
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
            // Failures of the environment, not of the command line, hence 1 instead of 2.
            // Exception types outside this filter go on to the caller.
            Console.Error.WriteLine($"vimbledrop-server: {e.Message}");
            return 1;
        }
    }

    private static async Task<int> ImportPlayersAsync(SqlStore store, string path, TextWriter o)
    {
        // Without this test a wrong path would surface as an IOException with exit code 1; here it
        // counts as a bad argument and gives 2. File.Exists is also false for a directory.
        if (!File.Exists(path)) throw new ArgumentException($"'{path}' does not exist");
        using var reader = new StreamReader(path, System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true, new FileStreamOptions { BufferSize = 1 << 16 });
        var clock = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            // Awaited inside the reader's scope, so the file stays open until the import has
            // finished.
            var (added, updated) = await store.ImportPlayersAsync(new PlayerCsv(reader).Players());
            o.WriteLine($"{added} player(s) added, {updated} updated in {clock.Elapsed.TotalSeconds:F1} s");
            return 0;
        }
        catch (FormatException e)
        {
            // RunAsync does not catch FormatException, so a malformed file must be handled here;
            // the path is added to the message because the exception need not name it.
            Console.Error.WriteLine($"vimbledrop-server: {path}: {e.Message}");
            return 1;
        }
    }

    private static async Task<int> ListReplaysAsync(SqlStore store, List<string> args, TextWriter o)
    {
        // Remove takes out the first match and changes the list, which is why callers pass a fresh
        // copy. Whatever remains is unknown, so a second "--rejected" is refused too.
        bool rejected = args.Remove("--rejected");
        if (args.Count > 0) throw new ArgumentException($"replays list: unknown '{args[0]}'");
        var rows = await store.ListReplaysAsync(rejected, 200);
        foreach (var r in rows)
        {
            var reached = r.Reached is int n ? n.ToString(CultureInfo.InvariantCulture) : "-";
            // The day decides first: a replay with a day is shown as daily whatever its kind, and
            // without one, a kind other than Score prints as "merge".
            var kind = r.Day is int day ? $"daily {day}" : r.Kind == RankingKind.Score ? "score" : "merge";
            // Names and reasons are printed with control characters shown, so a line stays one line.
            o.WriteLine($"{r.Id,6}  {r.At:yyyy-MM-dd HH:mm}  {SqlStore.StatusText(r.Status),-8}  {kind}  claimed {r.Claimed,8}  reached {reached,8}  {r.Bytes,6} B  {OneLine(r.Name)} ({r.DeviceId}){(r.Reason is { } why ? "  " + OneLine(why) : "")}");
        }
        o.WriteLine($"{rows.Count} replay(s){(rejected ? " rejected" : "")}");
        return 0;
    }

    /// <summary>
    /// Replaces character for character, so the length stays the same: "a\r\nb" comes out with two
    /// replacement characters between the letters.
    /// </summary>
    private static string OneLine(string s) => new(s.Select(c => char.IsControl(c) ? '\uFFFD' : c).ToArray());

    private static async Task<int> VerifyReplaysAsync(ServiceOptions options, SqlStore store, List<string> args, TextWriter o)
    {
        bool all = args.Remove("--all");
        if (args.Count > 0) throw new ArgumentException($"replays verify: unknown '{args[0]}'");
        // Done before asking whether this program can play replays, because putting them back in
        // line is the whole effect of the command when it cannot.
        int requeued = await store.RequeueReplaysAsync(all);
        if (options.ReplayChecker is null)
        {
            o.WriteLine($"{requeued} replay(s) put back in line; this program cannot play replays, a service that can checks them");
            return 0;
        }
        // Checked here, by as many workers as a service would use; claims keep a running service from checking one twice.
        var ids = await store.UnclaimedReplaysAsync(int.MaxValue);
        var counts = new int[4]; // verified, rejected, pending, taken by a running service
        // The process id keeps the claims of this run apart from those of another process on the
        // same machine.
        var worker = "replays-verify-" + Environment.ProcessId;
        await Parallel.ForEachAsync(ids, new ParallelOptions { MaxDegreeOfParallelism = options.VerifyWorkers }, (id, _) =>
        {
            // CheckOne runs synchronously and holds its thread until the verdict is there, so
            // VerifyWorkers is also the number of threads kept busy.
            var verdict = ReplayVerifier.CheckOne(store, options.ReplayChecker, id, worker);
            // The bodies run in parallel, and a plain increment could lose counts. A null verdict
            // has no status, falls to the last arm and is counted as taken by a running service.
            Interlocked.Increment(ref counts[verdict?.Status switch { ReplayStatus.Verified => 0, ReplayStatus.Rejected => 1, ReplayStatus.Pending => 2, _ => 3 }]);
            return ValueTask.CompletedTask;
        });
        // Taken replays are subtracted because they were not checked here: of 10 ids with 3 taken,
        // 7 are reported as checked, the sum of the first three counters.
        o.WriteLine($"{ids.Count - counts[3]} replay(s) checked: {counts[0]} verified, {counts[1]} rejected, {counts[2]} still pending" +
            (counts[3] > 0 ? $"; {counts[3]} taken by a running service" : ""));
        return 0;
    }

    private static async Task<int> ExportReplayAsync(SqlStore store, long id, string path, TextWriter o)
    {
        // The replay is fetched before the file is created, so an unknown id leaves no empty file
        // behind.
        if (await store.ReplayDataAsync(id) is not { } replay)
        {
            Console.Error.WriteLine($"no replay with id {id}");
            return 1;
        }
        // A new file only: an export never overwrites (or writes through a link to) something else.
        try
        {
            await using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
            await file.WriteAsync(replay.Data);
        }
        catch (IOException) when (File.Exists(path) || Directory.Exists(path))
        {
            throw new ArgumentException($"'{path}' already exists");
        }
        o.WriteLine($"replay {id} ({replay.Data.Length} bytes, claims {replay.Claimed}) written to {path}");
        return 0;
    }

    /// <summary>
    /// Reads N from the second word. "players 50" gives 50 and "players 5000" is cut to 1000; a
    /// missing word, "0", "-3", "abc" or a number beyond int gives the fallback.
    /// </summary>
    private static int Count(IReadOnlyList<string> args, int fallback) =>
        args.Count > 1 && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? Math.Min(n, 1000) : fallback;

    /// <summary>A JSON object, as compact text; anything else is refused.</summary>
    public static string CheckedDocument(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = WireLimits.MaxJsonDepth });
            // This exception is not a JsonException, so it passes the catch below unchanged and
            // keeps its own wording.
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new ArgumentException("the remote values must be a JSON object");
            var text = new System.Buffers.ArrayBufferWriter<byte>();
            // The writer buffers its output and hands over the rest when disposed, so its scope
            // must end before the text is read. '{ "A": 3 }' comes back as {"A":3}.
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
            // An option in last place has no value and is refused here, as is a word without the
            // leading dashes.
            if (!args[i].StartsWith("--", StringComparison.Ordinal) || i + 1 >= args.Count)
                throw new ArgumentException($"promo add: '{args[i]}' needs a value");
            // The key is evaluated before ++i moves on to the value, and the loop's own i++ then
            // steps past the pair. The next word is taken whatever it looks like: in "--link
            // --code x" the link becomes "--code", and "x" is then refused. A repeated option
            // keeps its last value.
            values[args[i][2..]] = args[++i];
        }
        // An empty value counts as missing. Names are compared with case, so "--Code" does not
        // supply "code".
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
        // Files are read only after the text options have passed, and the store is called last, so
        // a refused promotion stores nothing.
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
        // Both spellings become ".jpg", so callers list only that one and the same picture gets
        // the same id under either.
        if (ext == ".jpeg") ext = ".jpg";
        if (!extensions.Contains(ext)) throw new ArgumentException($"'{path}': expected {string.Join(" or ", extensions)}");
        // A regular file only, its size counted as it is read: a FIFO or /dev/zero is refused at once.
        var data = SmallFile.Read(path, MaxFileBytes, "promo add");
        // The id comes from the content, not the file name: the first 32 hex digits (16 bytes) of
        // the hash plus the extension. The same bytes with the same extension give the same id
        // again.
        var id = Convert.ToHexStringLower(SHA256.HashData(data))[..32] + ext;
        // The last arm stands for ".jpg", the only other extension that callers allow. A new
        // extension needs an arm of its own, or it would be stored as image/jpeg.
        var type = ext switch { ".mp4" => "video/mp4", ".webm" => "video/webm", ".png" => "image/png", _ => "image/jpeg" };
        return new StoredFile(id, type, data);
    }
}
