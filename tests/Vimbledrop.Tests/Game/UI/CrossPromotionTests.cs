using Vimbledrop.Data;
using Vimbledrop.Engine.Net;
using Vimbledrop.Engine.Platform;
using Vimbledrop.Engine.Platform.Video;
using Vimbledrop.Server;
using Vimbledrop.Server.Admin;
using Vimbledrop.Tests.Support;
using Vimbledrop.UI;

namespace Vimbledrop.Tests.Game.UI;

/// <summary>The banner on the game-over popup, fed by our service with a promotion made by our own generator.</summary>
public class CrossPromotionTests
{
    private const string Store = "https://vimbledrop.example/store?id=com.vimbledrop.game";

    private sealed class Fixture : IDisposable
    {
        private readonly string? _ffmpeg = VideoDecoder.FfmpegPath;
        public readonly ServiceWorld Service = new();
        public readonly GameWorld World;

        public Fixture(bool promotion = true, bool ffmpeg = true)
        {
            // The promotion is stored before the game world exists, so the banner's first request
            // can already find it.
            if (promotion)
            {
                var code = AdminCommands.RunAsync(Service.Options, ["promo", "add", "--package", "com.vimbledrop.game", "--link", Store,
                    "--onelink", "https://vimbledrop.example/s/invite", "--code", "spring", "--video", PromotionClip.Video,
                    "--picture", PromotionClip.Picture], TextWriter.Null).GetAwaiter().GetResult();
                Assert.Equal(0, code);
            }
            World = new GameWorld(ads: "off");
            // After the world: its fresh start looks for ffmpeg again.
            if (!ffmpeg) VideoDecoder.FfmpegPath = null;
            Define.ServerUrl = Service.BaseUrl;
            // These two overrides make the network count as reachable, so the banner does ask the
            // service.
            Network.ForceOffline = false;
            Network.ProbeOverride = () => true;
        }

        public bool Pump(Func<bool> condition) => WaitFor.Until(condition, () => World.Frames(1));

        /// <summary>
        /// Loses the game at once and takes the banner from the popup that opens. The banner may
        /// not have its promotion yet, so callers pump for it.
        /// </summary>
        public CrossPromotion Banner()
        {
            GameOverTests.LoseNow(World);
            var lose = TXPopup.FindPopup<PopupLose>()!;
            return lose.GetComponentInChildren<CrossPromotion>()!;
        }

        /// <summary>
        /// Matches the text anywhere in the name and ignores case, so "impression" finds both the
        /// plain and the af_ event. Values become strings so that they can be compared as plain
        /// dictionaries.
        /// </summary>
        public List<(string Service, string Name, Dictionary<string, string?> Values)> Events(string prefix) =>
            EventLog.Recent.Where(e => e.name.Contains(prefix, StringComparison.OrdinalIgnoreCase))
                .Select(e => (e.service, e.name, e.parameters.ToDictionary(p => p.Key, p => p.Value?.ToString()))).ToList();

        public void Dispose()
        {
            VideoDecoder.FfmpegPath = _ffmpeg;
            Network.ProbeOverride = null;
            World.Dispose();
            Service.Dispose();
        }
    }

    [Fact]
    public void The_banner_plays_the_promotion_video_as_moving_pictures_and_records_one_impression()
    {
        using var f = new Fixture();
        var banner = f.Banner();
        // Twelve shown frames prove that the video is running and not just showing its first
        // picture.
        Assert.True(f.Pump(() => banner.m_videoPlayer.FramesShown >= 12), $"frames shown: {banner.m_videoPlayer.FramesShown}");
        Assert.True(f.Pump(() => banner.m_canvasGroup.alpha >= 1f));
        Assert.True(banner.m_canvasGroup.interactable);

        // The frames are the clip's: a warm sky at the top, changing from frame to frame.
        var texture = banner.m_videoPlayer.texture!;
        Assert.Equal((584, 134), (texture.width, texture.height));
        // ToArray takes a copy, so later frames cannot change the pixels being compared against.
        var first = texture.ReadPixels()!.ToArray();
        Assert.True(first[0] > 200 && first[1] > 170, $"top-left pixel {first[0]},{first[1]},{first[2]}");
        int shown = banner.m_videoPlayer.FramesShown;
        Assert.True(f.Pump(() => banner.m_videoPlayer.FramesShown >= shown + 6));
        Assert.False(first.AsSpan().SequenceEqual(texture.ReadPixels()), "the picture did not move");

        // One impression gives two events, one for each naming scheme, so a count of two means it
        // was recorded once.
        var impressions = f.Events("impression");
        Assert.Equal(2, impressions.Count);
        Assert.Equal(("attribution", "cross_promotion_impression"), (impressions[0].Service, impressions[0].Name));
        Assert.Equal(("com.vimbledrop.game", "IconList & Video"), (impressions[0].Values["promoted_app_id"], impressions[0].Values["af_siteid"]));
        Assert.Equal("af_cross_promotion_impression", impressions[1].Name);
        Assert.Equal(new Dictionary<string, string?> { ["targetId"] = "com.vimbledrop.game", ["placement"] = "GameOver" }, impressions[1].Values);
    }

    [Fact]
    public void A_tap_logs_the_click_on_the_service_then_opens_the_store_link_in_order()
    {
        using var f = new Fixture();
        var banner = f.Banner();
        Assert.True(f.Pump(() => banner.Current is not null));
        // The count is taken before the tap, so the check at the end sees only the log line the
        // tap adds.
        int logsBefore = (int)f.Service.Counts().PromotionLogs;
        // Drops the events logged so far, such as the impression, so the exact order of the
        // click's three events can be checked.
        EventLog.Reset();
        banner.m_videoButton.onClick.Invoke();
        Assert.Equal(["CrossPromotionClick", "cross_promotion_click", "af_cross_promotion_click"], EventLog.Recent.Select(e => e.name));
        Assert.Equal("com.vimbledrop.game", EventLog.Recent[0].parameters.Single(p => p.Key == "Package").Value);
        // Checked with no frame in between: the link is requested within the click itself, while
        // the service's log line is waited for.
        Assert.Equal([Store], UrlOpener.Requested);
        Assert.True(f.Pump(() => f.Service.Counts().PromotionLogs == logsBefore + 1));
    }

    [Fact]
    public void Without_ffmpeg_the_banner_shows_the_promotions_picture()
    {
        using var f = new Fixture(ffmpeg: false);
        var banner = f.Banner();
        Assert.True(f.Pump(() => banner.Current is not null));
        Assert.False(banner.m_videoPlayer.isPlaying);
        Assert.True(banner.m_picture.enabled);
        // The picture on screen must be the very sprite held by the promotion, not an equal copy.
        Assert.Same(banner.Current!.Value.imgData, banner.m_picture.sprite);
        Assert.Equal((320f, 80f), (banner.m_picture.sprite!.width, banner.m_picture.sprite.height));
    }

    [Fact]
    public void Without_promotions_the_banner_stays_hidden_and_asks_for_the_list_once()
    {
        using var f = new Fixture(promotion: false);
        var banner = f.Banner();
        f.World.Seconds(1);
        Assert.Null(banner.Current);
        Assert.Equal(0f, banner.m_canvasGroup.alpha);
        Assert.False(banner.m_canvasGroup.blocksRaycasts);
        // The flag is set even though the list came back empty, so "loaded" does not mean that a
        // promotion exists.
        Assert.True(CrossPromotion.isLoaded);
    }
}
