using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Platform;
using Vimbledrop.Engine.Platform.Video;
using Vimbledrop.Engine.Tweening;
using Vimbledrop.Engine.UI;
using Vimbledrop.Online;
using Vimbledrop.Services;

namespace Vimbledrop.UI;

/// <summary>
/// The banner of the studio's other apps: plays a random ready promotion (its video as moving
/// pictures, or its picture where videos cannot be decoded), records the impression, and on a tap
/// logs the click and opens the store page. Hidden while no promotion is ready.
/// </summary>
public sealed class CrossPromotion : Component
{
    /// <summary>What the banner (and the play field) ask the promotion service for: the video, and the picture for machines without ffmpeg.</summary>
    public const int KINDS = ApiManager.TYPE_VIDEO | ApiManager.TYPE_SPRITE;

    public const float FADE_SECONDS = 0.2f;

    /// <summary>Set once a banner has asked for the list in this run.</summary>
    public static bool isLoaded { get => PerHost.Value.Loaded; set => PerHost.Value.Loaded = value; }

    private static readonly HostLocal<State> PerHost = new(() => new State());

    private sealed class State
    {
        public bool Loaded;
    }

    public CanvasGroup m_canvasGroup = null!;
    public VideoPlayer m_videoPlayer = null!;
    public Button m_videoButton = null!;
    /// <summary>The picture shown when the video cannot play (and under the first frame).</summary>
    public Image m_picture = null!;
    /// <summary>The name of the banner's place, for the attribution events.</summary>
    public string m_placement = "";

    private bool _created;

    /// <summary>The promotion shown now, if any.</summary>
    public ApiManager.PromoData? Current { get; private set; }

    protected override void Start()
    {
        m_canvasGroup.alpha = 0f;
        _created = true;
        Choose();
    }

    // The first activation comes with the creation, which chooses once: one impression, not two.
    protected override void OnEnable()
    {
        if (_created) Choose();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!_created) return;
        if (hasFocus) Choose();
        else m_videoPlayer.Stop();
    }

    protected override void OnDisable()
    {
        Tweens.Kill(m_canvasGroup, complete: true);
        m_videoPlayer.Stop();
    }

    protected override void OnDestroy() => OnDisable();

    /// <summary>A random promotion that this machine can show, or nothing (and the list asked for once).</summary>
    public void Choose()
    {
        var api = ApiManager.Instance;
        var ready = api.GetPromoDatas().Where(CanShow).ToList();
        if (ready.Count == 0)
        {
            if (!isLoaded)
            {
                isLoaded = true;
                api.LoadPromotion(KINDS, onLoadSuccess: _ => { if (!IsDestroyed && Current is null && isActiveAndEnabled) Choose(); });
            }
            Hide();
            return;
        }
        Play(ready[TXMisc.Random.Next(ready.Count)]);
    }

    private static bool CanShow(ApiManager.PromoData p) =>
        (p.videoData is not null && VideoPlayer.CanPlay) || p.imgData is not null;

    private void Hide()
    {
        Current = null;
        m_canvasGroup.alpha = 0f;
        m_canvasGroup.interactable = false;
        m_canvasGroup.blocksRaycasts = false;
        m_videoPlayer.Stop();
    }

    private void Play(ApiManager.PromoData promo)
    {
        Current = promo;
        m_picture.sprite = promo.imgData;
        m_picture.enabled = promo.imgData is not null;
        m_videoPlayer.url = VideoPlayer.CanPlay ? promo.videoData : null;
        m_videoButton.onClick.RemoveAllListeners();
        Analytics.RecordCrossPromoteImpression(promo.prId, AppInfo.PackageIdentifier, promo.prType);
        Analytics.SendAttributionEvent("af_cross_promotion_impression", ("targetId", promo.prId), ("placement", m_placement));
        m_videoButton.onClick.AddListener(OnClickPromotion);
        m_canvasGroup.interactable = true;
        m_canvasGroup.blocksRaycasts = true;
        m_videoPlayer.Play();
        Tweens.Kill(m_canvasGroup);
        m_canvasGroup.TweenAlpha(1f, FADE_SECONDS).SetTarget(m_canvasGroup);
    }

    public void OnClickPromotion()
    {
        if (Current is not { } promo) return;
        promo.onClick?.Invoke(this);
        Analytics.SendAttributionEvent("af_cross_promotion_click", ("targetId", promo.prId), ("placement", m_placement));
    }
}
