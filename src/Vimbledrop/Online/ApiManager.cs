using System.Collections.Immutable;
using System.Collections;
using System.Text;
using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Net;
using Vimbledrop.Engine.Platform;
using Vimbledrop.Engine.Rendering;
using Vimbledrop.Engine.Storage;
using Vimbledrop.Services;

namespace Vimbledrop.Online;

/// <summary>
/// The promotion service: the start log (once per run), the click log, the list of the studio's
/// other apps, each promotion's video downloaded once into a cache folder and its picture, and the
/// promotions whose resources are ready (<see cref="GetPromoDatas"/>).
/// </summary>
public sealed partial class ApiManager : TXSingleton<ApiManager>
{
    public const byte TYPE_BUNDLE = 1;
    public const byte TYPE_SPRITE = 2;
    public const byte TYPE_VIDEO = 4;

    /// <summary>The cache folder of the videos, in the data folder.</summary>
    public const string CACHE_FOLDER = "SorvaneCPI";

    /// <summary>Largest video or picture downloaded, and how long a download may take.</summary>
    public const long MAX_DOWNLOAD_BYTES = 32L * 1024 * 1024;
    public static readonly TimeSpan DownloadTimeout = TimeSpan.FromSeconds(60);

    /// <summary>Names of the resource kinds, indexed by their flags.</summary>
    public static readonly ImmutableArray<string> TYPE_TO_STRING =
    [
        "", "AssetBundle", "IconList", "AssetBundle & IconList", "Video", "AssetBundle & Video", "IconList & Video", "AssetBundle & IconList & Video",
    ];

    public static string TypeName(int kinds) => kinds >= 0 && kinds < TYPE_TO_STRING.Length ? TYPE_TO_STRING[kinds] : "";

    private static readonly HostLocal<State> PerHost = new(() => new State());

    private sealed class State
    {
        public bool StartLogged;
        public Func<string?>? PlatformOverride;
    }

    private static State S => PerHost.Value;

    public string prCode = "-1";
    public string prVersion = "-1";
    public List<PromoData> promoDatas = new();

    /// <summary>The platform name of the list request: "aos", "ios" on phones; the desktop's own name here.</summary>
    public static string? PlatformName =>
        OperatingSystem.IsAndroid() ? "aos"
        : OperatingSystem.IsIOS() ? "ios"
        : OperatingSystem.IsLinux() ? "linux"
        : OperatingSystem.IsWindows() ? "windows"
        : OperatingSystem.IsMacOS() ? "osx"
        : null;

    /// <summary>Replaces <see cref="PlatformName"/> (tests of an unknown platform).</summary>
    internal static Func<string?>? PlatformOverride { get => S.PlatformOverride; set => S.PlatformOverride = value; }

    protected override void Awake()
    {
        base.Awake();
        if (IsDestroyed || S.StartLogged) return;
        S.StartLogged = true;
        SendStartLog();
    }

    /// <summary>Lets the next <see cref="ApiManager"/> send the start log again (a new run in tests).</summary>
    internal static void ResetRun() => S.StartLogged = false;

    public List<PromoData> GetPromoDatas() => promoDatas;

    public static void SendStartLog()
    {
        var p = JsonObject.Create()
            .AddField("device_id", RankingService.DeviceId())
            .AddField("event", "start")
            .AddField("from", AppInfo.PackageIdentifier);
        NetworkHelper.POST_HTTP(Define.PromotionLog, p, null);
    }

    public static void SendClickLog(string package)
    {
        var p = JsonObject.Create()
            .AddField("device_id", RankingService.DeviceId())
            .AddField("event", "click")
            .AddField("from", AppInfo.PackageIdentifier)
            .AddField("to", package);
        NetworkHelper.POST_HTTP(Define.PromotionLog, p, null);
    }

    /// <summary>The list address: "{PromotionUrl}/{package}/{platform}/{language}".</summary>
    public static string ListUrl(string platform) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}/{2}/{3}", Define.PromotionUrl, AppInfo.PackageIdentifier, platform,
            Engine.Localization.Localization.CurrentLanguage == "Korean" ? "kr" : "en");

    /// <summary>
    /// Fetches the promotion list and loads the resources of <paramref name="kinds"/> for each
    /// promotion. An unchanged list (same code and version) replays the ready promotions instead.
    /// </summary>
    public void LoadPromotion(int kinds, Action? onLoadStart = null, Action<PromoData>? onLoadSuccess = null,
        Action? onLoadEnd = null, Action? onLoadFailed = null)
    {
        var platform = (PlatformOverride ?? (() => PlatformName))();
        if (platform is null) return;
        void Failed()
        {
            onLoadStart?.Invoke();
            onLoadFailed?.Invoke();
            onLoadEnd?.Invoke();
        }
        if (!Network.IsReachable)
        {
            Failed();
            return;
        }
        NetworkHelper.POST_HTTP(ListUrl(platform), JsonObject.Null, reply =>
        {
            if (IsDestroyed) return;
            var json = JsonObject.Parse(reply);
            bool valid = json.GetField("RESULT") is { IsBool: true, BoolValue: true }
                && json.GetField("PR_CODE") is { IsString: true } && json.GetField("PR_VERSION") is { IsString: true };
            if (!valid)
            {
                Failed();
                return;
            }
            var code = Unescape(json.GetField("PR_CODE")!.StringValue!);
            var version = Unescape(json.GetField("PR_VERSION")!.StringValue!);
            if (code == prCode && version == prVersion)
            {
                foreach (var ready in promoDatas.ToList())
                {
                    onLoadStart?.Invoke();
                    onLoadSuccess?.Invoke(ready);
                    onLoadEnd?.Invoke();
                }
                return;
            }
            promoDatas.Clear();
            prCode = code;
            prVersion = version;
            if (json.GetField("DATA") is not { IsNull: false } data)
            {
                Failed();
                return;
            }
            foreach (var element in data.List)
                if (ReadElement(element, code, version, kinds) is { } promo)
                    StartCoroutine(LoadResources(promo, kinds, onLoadStart, onLoadSuccess, onLoadEnd));
        });
    }

    /// <summary>One element of "DATA" as a promotion, or null when it is skipped.</summary>
    internal static PromoData? ReadElement(JsonObject e, string code, string version, int kinds)
    {
        string Str(string key) => e.GetField(key) is { IsString: true } v ? Unescape(v.StringValue!) : "";
        var link = Str("LINK");
        var icon = Str("ICON");
        var banner = Str("BANNER");
        var picture = icon.Length > 0 ? icon : banner.Length > 0 ? banner : Str("IMAGE");
        var video = Str("VIDEO");
        var ab = Str("ABLINK");
        var contentCode = Str("CODE");
        var oneLink = Str("ONELINK");
        if (contentCode.Length == 0 && link.Length == 0 && oneLink.Length == 0) return null;
        if (picture.Length == 0 && video.Length == 0 && ab.Length == 0) return null;
        var promo = new PromoData
        {
            prCode = code,
            prVersion = version,
            prType = TypeName(kinds),
            prId = StoreId(link),
            storeLink = link,
            oneLink = oneLink,
            contentCode = contentCode,
            prPackage = Str("PACK"),
            imgLink = picture,
            videoLink = video,
            abLink = ab,
        };
        var tapped = promo;
        promo.onClick = component => OnClickPromotion(tapped, component);
        return promo;
    }

    /// <summary>Everything after the first "id=" to the end of the line, every further "id=" removed.</summary>
    public static string StoreId(string link)
    {
        int at = link.IndexOf("id=", StringComparison.Ordinal);
        if (at < 0) return "";
        var rest = link[(at + 3)..];
        int eol = rest.IndexOfAny(['\r', '\n']);
        if (eol >= 0) rest = rest[..eol];
        return rest.Replace("id=", "", StringComparison.Ordinal);
    }

    /// <summary>
    /// The cache file of a promotion's video: "{data}/SorvaneCPI/{readable}_{hash}.mp4". The readable
    /// part is the content code reduced to letters, digits, '-' and '_' (at most 24, "promo" when
    /// nothing is left); the hash (SHA-256 of content code, list code, kind and version, 16 hex
    /// digits) keeps apart codes that clean up alike. Always a file inside the cache folder.
    /// </summary>
    public static string CachePath(string contentCode, string code, string version)
    {
        var folder = Path.GetFullPath(Path.Combine(AppInfo.PersistentDataPath, CACHE_FOLDER));
        var readable = SafeName(contentCode);
        if (readable.Length > 24) readable = readable[..24];
        if (readable.Length == 0) readable = "promo";
        var key = Encoding.UTF8.GetBytes(string.Join('\u0000', contentCode, code, "video", version));
        var hash = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(key))[..16];
        return Path.Combine(folder, $"{readable}_{hash}.mp4");
    }

    /// <summary>Beside a cache file: the mark that its download was refused for its size (that version is not asked for again).</summary>
    public const string REFUSED_SUFFIX = ".refused";

    public static string SafeName(string s)
    {
        var sb = new StringBuilder(Math.Min(s.Length, 64));
        foreach (var c in s)
        {
            if (sb.Length == 64) break;
            if (char.IsAsciiLetterOrDigit(c) || c is '-' or '_') sb.Append(c);
        }
        return sb.ToString();
    }

    private IEnumerator LoadResources(PromoData promo, int kinds, Action? onLoadStart, Action<PromoData>? onLoadSuccess, Action? onLoadEnd)
    {
        onLoadStart?.Invoke();
        bool loaded = false;
        // Asset bundles are an engine format of another platform: this game never asks for them.
        if (promo.videoLink.Length > 0 && (kinds & TYPE_VIDEO) != 0)
        {
            var path = CachePath(promo.contentCode, promo.prCode, promo.prVersion);
            if (File.Exists(path))
            {
                promo.videoData = path;
                loaded = true;
            }
            else if (File.Exists(path + REFUSED_SUFFIX)) Log.Info($"Promotion video of {promo.contentCode}: refused before for its size; not downloaded again");
            else if (IsWebLink(promo.videoLink))
            {
                // Downloaded beside the cache file and checked before it takes the file's place.
                var fresh = path + ".new";
                Task<DownloadResult> download;
                try
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                    download = Http.DownloadAsync(promo.videoLink, fresh, MAX_DOWNLOAD_BYTES, DownloadTimeout);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"The promotion cache cannot be written: {e.Message}");
                    download = Task.FromResult(DownloadResult.Failed);
                }
                while (!download.IsCompleted) yield return null;
                var result = download.IsCompletedSuccessfully ? download.Result : DownloadResult.Failed;
                if (result == DownloadResult.Done)
                {
                    var check = Task.Run(() => PromotionContent.IsVideo(fresh));
                    while (!check.IsCompleted) yield return null;
                    if (check.IsCompletedSuccessfully && check.Result && PromotionContent.TryReplace(fresh, path))
                    {
                        promo.videoData = path;
                        loaded = true;
                    }
                    else
                    {
                        Log.Warning($"Promotion video of {promo.contentCode}: the download is not a video; the picture is shown instead");
                        PromotionContent.TryDelete(fresh);
                    }
                }
                else if (result == DownloadResult.TooLarge) PromotionContent.MarkRefused(path + REFUSED_SUFFIX);
            }
        }
        if (promo.imgLink.Length > 0 && (kinds & TYPE_SPRITE) != 0 && IsWebLink(promo.imgLink))
        {
            var get = Http.GetBytesAsync(promo.imgLink, (int)Math.Min(MAX_DOWNLOAD_BYTES, int.MaxValue), DownloadTimeout);
            while (!get.IsCompleted) yield return null;
            if (get.IsCompletedSuccessfully && get.Result is { } bytes && PromotionContent.IsPicture(bytes) && Texture2D.Decode("promotion", bytes) is { } texture)
            {
                promo.imgData = new Sprite("promotion", texture);
                loaded = true;
            }
        }
        if (loaded && !IsDestroyed)
        {
            promoDatas.Add(promo);
            onLoadSuccess?.Invoke(promo);
        }
        onLoadEnd?.Invoke();
    }

    private static bool IsWebLink(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);

    /// <summary>The tap: the click log, "CrossPromotionClick", then the attribution call that opens the store page.</summary>
    private static void OnClickPromotion(PromoData promo, Component? tapped)
    {
        SendClickLog(promo.prPackage);
        Analytics.LogEvent("CrossPromotionClick", "Package", promo.prPackage);
        Analytics.AttributeAndOpenStore(promo.prId, AppInfo.PackageIdentifier, promo.prType, promo.storeLink);
    }

    // Texts of the list arrive as JSON source (escapes kept); promotion fields are plain text.
    private static string Unescape(string s)
    {
        if (!s.Contains('\\')) return s;
        try { return System.Text.RegularExpressions.Regex.Unescape(s); }
        catch (ArgumentException) { return s; }
    }
}
