/*
 * Runs the promotion manager against a loopback server whose replies each test scripts, from the
 * list request through pictures and videos to the files left in the cache. A Fixture holds the
 * temporary folder, the server world and a record of the callbacks. The usual path is to script a
 * list with List and Element, call Load, pump the world with WaitEnds, and then compare the
 * recorded callbacks, the ready promotions and the requests the server saw. The manager keeps
 * static state, so the fixture resets it before each test. Some tests need no server and call the
 * rules for store ids, cache names and pictures directly.
 */
using Vimbledrop.Data;
using Vimbledrop.Engine.Net;
using Vimbledrop.Engine.Platform;
using Vimbledrop.Online;
using Vimbledrop.Tests.Engine.Storage;
using Vimbledrop.Tests.Support;

namespace Vimbledrop.Tests.Game.Online;

/// <summary>The promotion list rules, the cache of videos and the logs, against a scripted loopback server.</summary>
public class ApiManagerTests
{
    /// <summary>
    /// The folder serves both as the world's storage and as the persistent data path, so the video
    /// cache lands in it and goes away with the test.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly TempFolder Dir = new();
        public readonly OnlineWorld World;
        public readonly List<string> Calls = new();

        public Fixture()
        {
            World = new OnlineWorld(Dir.Path);
            AppInfo.PersistentDataPath = Dir.Path;
            // The override is static and would otherwise carry over from one test to the next.
            // Dispose clears it again.
            ApiManager.PlatformOverride = null;
            ApiManager.ResetRun();
        }

        public ApiManager Api => ApiManager.Instance;

        /// <summary>
        /// Derived from the manager's own list address, so the scripted reply sits where the
        /// request will arrive. It needs a platform name, so it cannot be used while the override
        /// returns null.
        /// </summary>
        public string ListPath => new Uri(ApiManager.ListUrl(ApiManager.PlatformName!)).AbsolutePath;

        /// <summary>
        /// The code and version are put in quotes, but data goes in as raw JSON and must already be
        /// a valid array.
        /// </summary>
        public void List(string code, string version, string data) =>
            World.Server.SetReply(ListPath, 200, $"{{\"RESULT\":true,\"PR_CODE\":\"{code}\",\"PR_VERSION\":\"{version}\",\"DATA\":{data}}}");

        /// <summary>
        /// Each callback adds one word to Calls, so a test can check the order as well as the
        /// number. Both kinds of content are loaded unless the test narrows it.
        /// </summary>
        public void Load(int kinds = ApiManager.TYPE_VIDEO | ApiManager.TYPE_SPRITE) =>
            Api.LoadPromotion(kinds, () => Calls.Add("start"), p => Calls.Add("success " + p.contentCode), () => Calls.Add("end"), () => Calls.Add("failed"));

        /// <summary>Waits until the loaders have ended for <paramref name="ends"/> promotions (or the list failed).</summary>
        public void WaitEnds(int ends) => Assert.True(World.Pump(() => Calls.Count(c => c == "end") >= ends), string.Join(", ", Calls));

        public void Dispose()
        {
            ApiManager.PlatformOverride = null;
            // The world stops before its folder is deleted.
            World.Dispose();
            Dir.Dispose();
        }
    }

    /// <summary>
    /// Builds one list entry. A null argument becomes a JSON null, except that IMAGE is left out
    /// altogether when image is null. Nothing is escaped, so the values must not contain quotes or
    /// backslashes.
    /// </summary>
    private static string Element(string code, string link = "https://store.example/app?id=com.example.one", string? video = null, string? icon = null,
        string? banner = null, string? image = null, string oneLink = "https://go.example/one", string pack = "com.example.one")
    {
        string S(string? v) => v is null ? "null" : $"\"{v}\"";
        var extra = image is null ? "" : $",\"IMAGE\":{S(image)}";
        return $"{{\"CODE\":{S(code)},\"PACK\":{S(pack)},\"LINK\":{S(link)},\"ONELINK\":{S(oneLink)},\"ICON\":{S(icon)},\"BANNER\":{S(banner)},\"VIDEO\":{S(video)},\"ABLINK\":\"\"{extra}}}";
    }

    [Fact]
    public void Creation_sends_one_start_log_per_run_and_a_tap_sends_the_click_log()
    {
        using var f = new Fixture();
        // Touching the manager brings it into being, which sends the start log without any further
        // call.
        f.Api.Touch();
        var start = f.World.Received();
        Assert.Equal(Define.PROMOTION_LOG_PATH, start.Path);
        Assert.Equal($"{{\"device_id\":\"{RankingService.DeviceId()}\",\"event\":\"start\",\"from\":\"{AppInfo.PackageIdentifier}\"}}", Wire.ParamsJson(start));
        ApiManager.SendClickLog("com.example.one");
        // Unlike the start log, the click log carries "to", the package that was tapped.
        Assert.Equal($"{{\"device_id\":\"{RankingService.DeviceId()}\",\"event\":\"click\",\"from\":\"{AppInfo.PackageIdentifier}\",\"to\":\"com.example.one\"}}",
            Wire.ParamsJson(f.World.Received(2)));
        // Gives a stray second start log the chance to be sent before the requests are counted.
        f.World.Engine.Frames(3);
        Assert.Equal(2, f.World.Server.Requests.Count);
    }

    [Fact]
    public void The_list_request_names_package_platform_and_language_and_sends_the_text_null()
    {
        using var f = new Fixture();
        f.Load();
        // The start log reaches the same server, so the list request is picked out by its path and
        // not by its position.
        Assert.True(f.World.Pump(() => f.World.Server.Requests.Any(r => r.Path.StartsWith(Define.PROMOTION_PATH, StringComparison.Ordinal))));
        var request = f.World.Server.Requests.Last(r => r.Path.StartsWith(Define.PROMOTION_PATH, StringComparison.Ordinal));
        Assert.Equal($"{Define.PROMOTION_PATH}/{AppInfo.PackageIdentifier}/linux/en", request.Path);
        Assert.Equal("null", Wire.ParamsJson(request));
    }

    [Theory]
    [InlineData("offline")]
    [InlineData("not JSON")]
    [InlineData("RESULT false")]
    [InlineData("version a number")]
    public void Without_a_valid_list_the_failed_path_runs_and_the_ready_promotions_stay(string situation)
    {
        using var f = new Fixture();
        // Put in by hand as if loaded earlier. A list that cannot be used must leave it alone.
        var kept = new ApiManager.PromoData { contentCode = "kept" };
        f.Api.promoDatas.Add(kept);
        switch (situation)
        {
            case "offline": Network.ForceOffline = true; break;
            case "not JSON": f.World.Server.SetReply(f.ListPath, 200, "<html>"); break;
            case "RESULT false": f.World.Server.SetReply(f.ListPath, 200, "{\"RESULT\":false,\"PR_CODE\":\"A\",\"PR_VERSION\":\"1\",\"DATA\":[]}"); break;
            // The only flaw here is that PR_VERSION is the number 1 and not the text "1", and that
            // is enough to reject the list.
            case "version a number": f.World.Server.SetReply(f.ListPath, 200, "{\"RESULT\":true,\"PR_CODE\":\"A\",\"PR_VERSION\":1,\"DATA\":[]}"); break;
        }
        f.Load();
        // Offline the callbacks run before LoadPromotion returns.
        if (situation == "offline") Assert.Equal(["start", "failed", "end"], f.Calls);
        // A failed list also ends with "end", so the same wait works for it.
        f.WaitEnds(1);
        Assert.Equal(["start", "failed", "end"], f.Calls);
        Assert.Equal(["kept"], f.Api.promoDatas.Select(p => p.contentCode));
    }

    [Fact]
    public void A_new_list_without_data_empties_the_ready_promotions_and_keeps_its_code_and_version()
    {
        using var f = new Fixture();
        f.Api.promoDatas.Add(new ApiManager.PromoData { contentCode = "old" });
        // The reply is valid but has no DATA. The callbacks are the same as for a bad list, yet
        // here the old promotions are dropped and the new code and version are kept.
        f.World.Server.SetReply(f.ListPath, 200, "{\"RESULT\":true,\"PR_CODE\":\"B\",\"PR_VERSION\":\"7\"}");
        f.Load();
        f.WaitEnds(1);
        Assert.Equal(["start", "failed", "end"], f.Calls);
        Assert.Empty(f.Api.promoDatas);
        Assert.Equal(("B", "7"), (f.Api.prCode, f.Api.prVersion));
    }

    [Fact]
    public void On_a_platform_with_no_name_nothing_is_sent_and_nothing_called()
    {
        using var f = new Fixture();
        f.Api.Touch();
        // Takes in the start log first, so the single request counted at the end is that log and
        // nothing came after it.
        f.World.Received();
        ApiManager.PlatformOverride = () => null;
        f.Load();
        f.World.Engine.Frames(5);
        Assert.Empty(f.Calls);
        Assert.Single(f.World.Server.Requests);
    }

    [Fact]
    public void Elements_follow_the_rules_for_store_id_picture_and_what_is_skipped()
    {
        using var f = new Fixture();
        var picture = File.ReadAllBytes(PromotionClip.Picture);
        f.World.Server.SetFile("/pic.png", picture);
        // BaseUrl already ends in a slash, so file names are added without one.
        string Pic(string name) => f.World.Server.BaseUrl + name;
        // The first entry has an icon and a banner that cannot be loaded, so it succeeds only if
        // the icon is preferred. The third has an empty icon and must fall back to its image. The
        // fourth and "nothing" are to be skipped without any callback.
        f.List("L", "1", "[" + string.Join(",",
            Element("icon", link: "https://s.example/d?id=com.example.one&hl=en", icon: Pic("pic.png"), banner: "https://x/none.png"),
            Element("banner", link: "https://s.example/d?x=1", banner: Pic("pic.png")),
            Element("image", image: Pic("pic.png"), icon: ""),
            Element("", link: "", oneLink: "", video: Pic("v.mp4"), icon: Pic("pic.png")),
            Element("nothing"),
            Element("badpic", icon: Pic("missing.png"))) + "]");
        f.Load(ApiManager.TYPE_SPRITE);
        // Six entries less the two skipped ones leave four that end: icon, banner, image and
        // badpic.
        f.WaitEnds(4);
        // Sorted before comparing, so the test does not depend on which download finishes first.
        Assert.Equal(["banner", "icon", "image"], f.Api.promoDatas.Select(p => p.contentCode).Order());
        var byCode = f.Api.promoDatas.ToDictionary(p => p.contentCode);
        // Only the text up to "id=" is cut away, so later query parameters stay part of the id.
        Assert.Equal("com.example.one&hl=en", byCode["icon"].prId);
        Assert.Equal("", byCode["banner"].prId);
        Assert.Equal(Pic("pic.png"), byCode["image"].imgLink);
        Assert.Equal("IconList", byCode["icon"].prType);
        Assert.All(f.Api.promoDatas, p => Assert.Equal((320f, 80f), (p.imgData!.width, p.imgData.height)));
        Assert.Equal(("L", "1"), (f.Api.prCode, f.Api.prVersion));
        // badpic loaded nothing: it ran start and end but never success.
        Assert.Equal(4, f.Calls.Count(c => c == "start"));
        Assert.DoesNotContain("success badpic", f.Calls);
    }

    /// <summary>
    /// The result starts after the first "id=" and stops at a line break, and any further "id="
    /// inside it is removed. So "id=com.x.y&amp;id=z" becomes "com.x.y&amp;z", and a link without
    /// "id=" gives "".
    /// </summary>
    [Theory]
    [InlineData("id=a id=b", "a b")]
    [InlineData("https://s.example/d?id=com.x.y", "com.x.y")]
    [InlineData("https://s.example/d?id=com.x.y&id=z", "com.x.y&z")]
    [InlineData("https://s.example/app", "")]
    [InlineData("id=first\nsecond", "first")]
    public void The_store_id_is_what_follows_the_first_id(string link, string id) => Assert.Equal(id, ApiManager.StoreId(link));

    /// <summary>
    /// Only ASCII letters, digits and a few signs survive into the readable start. "/etc/passwd"
    /// becomes "etcpasswd", "spring봄" becomes "spring", and a code with nothing left, such as
    /// "../..", becomes "promo".
    /// </summary>
    [Theory]
    [InlineData("spring", "VD", "3", "spring_")]
    [InlineData("../../x", "VD", "3", "x_")]
    [InlineData("/etc/passwd", "..", "\\..\\", "etcpasswd_")]
    [InlineData("a b:c*?", "V.D", "1.2", "abc_")]
    [InlineData("../..", "VD", "3", "promo_")]
    [InlineData("봄맞이", "VD", "3", "promo_")]
    [InlineData("spring봄", "VD", "3", "spring_")]
    public void The_cache_file_is_always_one_inside_the_cache_folder_with_a_readable_start(string contentCode, string code, string version, string start)
    {
        using var dir = new TempFolder();
        AppInfo.PersistentDataPath = dir.Path;
        var path = ApiManager.CachePath(contentCode, code, version);
        // The parent must be exactly the cache folder, so path parts in the content code, list
        // code or version cannot lead out of it.
        Assert.Equal(Path.Combine(dir.Path, ApiManager.CACHE_FOLDER), Path.GetDirectoryName(path));
        var name = Path.GetFileName(path);
        Assert.StartsWith(start, name);
        // The cleaned code is followed by an underscore, 16 hex digits and the extension.
        Assert.Matches("^[A-Za-z0-9_-]+_[0-9a-f]{16}\\.mp4$", name);
    }

    [Fact]
    public void Codes_that_clean_up_alike_get_files_of_their_own()
    {
        using var dir = new TempFolder();
        AppInfo.PersistentDataPath = dir.Path;
        // "a b", "ab" and "a/b" all clean up to "ab", so only the hex part can keep them apart.
        // The last two pairs, "L1" with "" and "" with "L1", would collide if the code and version
        // were simply joined.
        var paths = new[]
        {
            ApiManager.CachePath("a b", "L", "1"), ApiManager.CachePath("ab", "L", "1"), ApiManager.CachePath("a/b", "L", "1"),
            ApiManager.CachePath("봄", "L", "1"), ApiManager.CachePath("여름", "L", "1"),
            ApiManager.CachePath("ab", "L", "2"), ApiManager.CachePath("ab", "L1", ""), ApiManager.CachePath("ab", "", "L1"),
        };
        Assert.Equal(paths.Length, paths.Distinct().Count());
        // The name must also be repeatable, or a cached video would not be found again.
        Assert.Equal(ApiManager.CachePath("ab", "L", "1"), ApiManager.CachePath("ab", "L", "1"));
    }

    [Fact]
    public void A_video_is_downloaded_once_into_the_cache_and_an_unchanged_list_downloads_nothing()
    {
        using var f = new Fixture();
        var clip = File.ReadAllBytes(PromotionClip.Video);
        f.World.Server.SetFile("/clip.mp4", clip);
        f.List("L", "2", "[" + Element("spring", video: f.World.Server.BaseUrl + "clip.mp4") + "]");
        f.Load(ApiManager.TYPE_VIDEO);
        f.WaitEnds(1);
        var promo = Assert.Single(f.Api.promoDatas);
        Assert.Equal(ApiManager.CachePath("spring", "L", "2"), promo.videoData);
        Assert.Equal(clip.Length, new FileInfo(promo.videoData!).Length);
        // The finished video is the only file in the folder, so no partial download stays behind.
        Assert.Equal([Path.GetFileName(promo.videoData)], Directory.GetFiles(Path.GetDirectoryName(promo.videoData)!).Select(Path.GetFileName));

        // WaitEnds counts every "end" since the list was last cleared, so without this the next
        // wait would return at once.
        f.Calls.Clear();
        int downloads = f.World.Server.Requests.Count(r => r.Path == "/clip.mp4");
        f.Load(ApiManager.TYPE_VIDEO);
        f.WaitEnds(1);
        // With the same code and version the promotion is still reported as a success, but from
        // what is already there.
        Assert.Equal(["start", "success spring", "end"], f.Calls);
        Assert.Equal(downloads, f.World.Server.Requests.Count(r => r.Path == "/clip.mp4"));
    }

    [Theory]
    [InlineData("cached", true)]
    [InlineData("not found", false)]
    [InlineData("too large", false)]
    [InlineData("an error page", false)]
    [InlineData("a picture", false)]
    public void A_cached_video_needs_no_download_and_a_failed_or_false_one_replaces_nothing(string situation, bool ready)
    {
        using var f = new Fixture();
        var cache = Path.Combine(f.Dir.Path, ApiManager.CACHE_FOLDER);
        var cached = ApiManager.CachePath("c", "L", "1");
        if (situation == "cached")
        {
            // The server has no video in this case, so the promotion can only become ready from
            // this file. Its text is no video, which shows that an existing file is taken as it
            // stands.
            Directory.CreateDirectory(cache);
            File.WriteAllText(cached, "kept");
        }
        else if (situation == "not found") f.World.Server.SetReply("/v.mp4", 404, "no such video");
        else if (situation == "too large") f.World.Server.SetFile("/v.mp4", new byte[ApiManager.MAX_DOWNLOAD_BYTES + 1]);
        else if (situation == "an error page") f.World.Server.SetReply("/v.mp4", 200, "<html><body>Service unavailable</body></html>");
        else f.World.Server.SetFile("/v.mp4", File.ReadAllBytes(PromotionClip.Picture));
        f.List("L", "1", "[" + Element("c", video: f.World.Server.BaseUrl + "v.mp4") + "]");
        f.Load(ApiManager.TYPE_VIDEO);
        f.WaitEnds(1);
        Assert.Equal(ready, f.Api.promoDatas.Count == 1);
        // The cache folder may not have been made at all, which counts as empty.
        var left = Directory.Exists(cache) ? Directory.GetFiles(cache).Select(Path.GetFileName).ToList() : [];
        // A video over the limit leaves only a marker, named after the cache file plus the suffix.
        // The other failures leave nothing, so they can be tried again.
        if (situation == "cached") Assert.Equal("kept", File.ReadAllText(cached));
        else if (situation == "too large") Assert.Equal([Path.GetFileName(cached) + ApiManager.REFUSED_SUFFIX], left);
        else Assert.Empty(left);
    }

    [Fact]
    public void A_video_refused_for_its_size_is_not_downloaded_again_for_that_version_but_is_for_the_next()
    {
        using var f = new Fixture();
        // One byte over the limit, the smallest size that is refused.
        f.World.Server.SetFile("/v.mp4", new byte[ApiManager.MAX_DOWNLOAD_BYTES + 1]);
        f.List("L", "1", "[" + Element("c", video: f.World.Server.BaseUrl + "v.mp4") + "]");
        f.Load(ApiManager.TYPE_VIDEO);
        f.WaitEnds(1);
        Assert.Equal(1, f.World.Server.Requests.Count(r => r.Path == "/v.mp4"));
        // The next launch: a fresh list (the run's memory is gone), same version.
        f.Api.prCode = f.Api.prVersion = "-1";
        f.Calls.Clear();
        f.Load(ApiManager.TYPE_VIDEO);
        f.WaitEnds(1);
        // The count stays at 1 because the marker on disk, and not the manager's memory, records
        // the refusal.
        Assert.Equal(1, f.World.Server.Requests.Count(r => r.Path == "/v.mp4"));
        // A new version is tried again.
        f.Api.prCode = f.Api.prVersion = "-1";
        f.Calls.Clear();
        // The version is part of the cache name, so version 2 has a different file and no marker
        // in its way.
        f.List("L", "2", "[" + Element("c", video: f.World.Server.BaseUrl + "v.mp4") + "]");
        f.Load(ApiManager.TYPE_VIDEO);
        f.WaitEnds(1);
        Assert.Equal(2, f.World.Server.Requests.Count(r => r.Path == "/v.mp4"));
    }

    [Theory]
    [InlineData("png", true)]
    [InlineData("jpeg", true)]
    [InlineData("html", false)]
    [InlineData("huge png", false)]
    [InlineData("empty", false)]
    public void A_picture_is_taken_by_its_signature_and_size(string kind, bool taken)
    {
        // The jpeg case is six bytes long and still accepted, so the check goes by the leading
        // bytes and does not decode a whole picture. "empty" falls to the last arm.
        byte[] bytes = kind switch
        {
            "png" => File.ReadAllBytes(PromotionClip.Picture),
            "jpeg" => [0xFF, 0xD8, 0xFF, 0xE0, 0, 0x10],
            "html" => "<html>oops</html>"u8.ToArray(),
            "huge png" => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52, 0, 0, 0x40, 0, 0, 0, 0x40, 0],
            _ => [],
        };
        Assert.Equal(taken, PromotionContent.IsPicture(bytes));
    }
}
