using System.Numerics;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Input;
using Vimbledrop.Engine.Rendering;
using Vimbledrop.Engine.Tweening;
using Vimbledrop.Engine.UI;
using EngineInput = Vimbledrop.Engine.Input.Input;

namespace Vimbledrop.Engine.Platform.Ads;

/// <summary>
/// Plays one house video on a full-screen canvas above everything (sorting order
/// <see cref="SortingOrder"/>) and holds the input while it plays. Its clock is real time. The
/// buttons carry handler names that automation can press: <see cref="SkipHandler"/> closes the video
/// without a reward, <see cref="CloseHandler"/> appears once the reward is earned, and
/// <see cref="VideoHandler"/> is a tap on the video itself. Escape skips, or closes after the reward.
/// The completion callback runs when a rewarded video is closed, just before the close callback.
/// </summary>
public sealed class HouseVideoPlayer : Component
{
    public const int SortingOrder = 100;
    public const string SkipHandler = "OnClickSkipVideo";
    public const string CloseHandler = "OnClickCloseVideo";
    public const string VideoHandler = "OnClickVideo";

    private IHouseVideoView _view = null!;
    private CanvasScaler _scaler = null!;
    private CanvasGroup _group = null!;
    private GameObject? _ownCamera;
    private Action? _onClicked, _onCompleted;
    private Action<bool>? _onClosed;
    private int _shownSeconds = -1;

    /// <summary>Seconds of video played.</summary>
    public float Elapsed { get; private set; }
    public float Duration { get; private set; }
    public bool Rewarded { get; private set; }
    public bool IsClosed { get; private set; }

    /// <summary>Builds the overlay with the view <paramref name="view"/> makes and starts playing. The callbacks run on the main thread, each at most once.</summary>
    public static HouseVideoPlayer Open(HouseVideoViewFactory view, float duration, Action onClicked, Action onCompleted, Action<bool> onClosed)
    {
        var go = GameObject.CreateUI("HouseVideo");
        DontDestroyOnLoad(go);
        go.SetActive(false);
        go.AddComponent<Canvas>(c => c.sortingOrder = SortingOrder);
        var scaler = go.AddComponent<CanvasScaler>();
        var group = go.AddComponent<CanvasGroup>();
        var built = view((RectTransform)go.transform, duration);
        scaler.referenceResolution = built.Size;
        GameObject? cameraGo = null;
        if (Camera.main is null)
        {
            cameraGo = new GameObject("HouseVideoCamera");
            cameraGo.AddComponent<Camera>(c => { c.orthographicSize = built.Size.Y / 2; c.backgroundColor = Color.Black; });
            DontDestroyOnLoad(cameraGo);
        }
        var player = go.AddComponent<HouseVideoPlayer>(p =>
        {
            p._view = built;
            p._scaler = scaler;
            p._group = group;
            p._ownCamera = cameraGo;
            p.Duration = duration;
            p._onClicked = onClicked;
            p._onCompleted = onCompleted;
            p._onClosed = onClosed;
        });
        built.Backdrop.onClick.AddListener(player.OnClickVideo, VideoHandler);
        // The picture fills the window: a tap on it is the player's, Tab and the arrows go to the buttons.
        built.Backdrop.focusable = false;
        built.Skip.onClick.AddListener(player.OnClickSkipVideo, SkipHandler);
        built.Close.onClick.AddListener(player.OnClickCloseVideo, CloseHandler);
        player.Fit();
        go.SetActive(true);
        player.Advance(0);
        return player;
    }

    protected internal override void OnEnable() { if (!IsClosed) EngineInput.Capture(this); }
    protected internal override void OnDisable() => EngineInput.Release(this);

    protected internal override void OnDestroy()
    {
        // Taken down from outside (the engine started afresh): the video counts as closed.
        if (!IsClosed) Finish(Rewarded, fade: false);
        if (_ownCamera != null) Destroy(_ownCamera);
    }

    protected internal override void Update()
    {
        Fit();
        if (IsClosed) return;
        if (EngineInput.System.GetKeyDown(Key.Escape))
        {
            if (Rewarded) OnClickCloseVideo(); else OnClickSkipVideo();
            return;
        }
        Advance(Time.unscaledDeltaTime);
    }

    /// <summary>A tap on the video.</summary>
    public void OnClickVideo()
    {
        if (!IsClosed) _onClicked?.Invoke();
    }

    /// <summary>Closes the video before its end: no reward.</summary>
    public void OnClickSkipVideo()
    {
        if (IsClosed || Rewarded) return;
        Finish(rewarded: false, fade: true);
    }

    /// <summary>Closes the video after the reward was earned.</summary>
    public void OnClickCloseVideo()
    {
        if (IsClosed || !Rewarded) return;
        Finish(rewarded: true, fade: true);
    }

    private void Advance(float dt)
    {
        Elapsed += dt;
        var t = Elapsed;
        _view.Show(t, Duration <= 0 ? 1 : Math.Clamp(t / Duration, 0f, 1f));
        var left = (int)MathF.Ceiling(Math.Max(0, Duration - t));
        if (left != _shownSeconds && !Rewarded)
        {
            _shownSeconds = left;
            _view.ShowSecondsLeft(left);
        }
        if (!Rewarded && t >= Duration)
        {
            Rewarded = true;
            _view.ShowRewarded();
        }
    }

    // The view's frame fits inside the window; the backdrop fills the rest.
    private void Fit()
    {
        var size = _view.Size;
        var wide = Screen.height > 0 && (float)Screen.width / Screen.height > size.X / size.Y;
        _scaler.matchWidthOrHeight = wide ? 1 : 0;
    }

    private void Finish(bool rewarded, bool fade)
    {
        IsClosed = true;
        EngineInput.Release(this);
        var closed = _onClosed;
        var completed = _onCompleted;
        _onClosed = null;
        _onClicked = null;
        _onCompleted = null;
        // The reward is handed over as the end card closes, so what the game shows for it (a fly-in,
        // a revive) plays in front of the player rather than behind the overlay.
        if (rewarded) completed?.Invoke();
        closed?.Invoke(rewarded);
        if (!fade || IsDestroyed) return;
        _group.interactable = false;
        _group.blocksRaycasts = false;
        Tweens.To(() => _group.alpha, a => _group.alpha = a, 0f, 0.18f).SetUpdate(true).SetTarget(gameObject)
            .OnComplete(() => { if (this != null) Destroy(gameObject); });
    }
}
