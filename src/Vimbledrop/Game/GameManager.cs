using System.Numerics;
using Vimbledrop.Audio;
using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Input;
using Vimbledrop.Engine.Physics;
using Vimbledrop.Engine.Rendering;
using Vimbledrop.Engine.Tweening;
using Vimbledrop.Engine.UI;
using Vimbledrop.Game.Rules;
using Vimbledrop.Library;
using Vimbledrop.Services;
using Vimbledrop.UI;

namespace Vimbledrop.Game;

/// <summary>
/// The play-field controller: turns the pointer (or the keyboard) into aiming and dropping, brings
/// in the next ball, keeps the score and the top level, saves and restores the game, and opens the
/// popups that hang off the play field. The rules it follows are plain objects of its own
/// (<see cref="Turn"/>, <see cref="NextBall"/>, <see cref="Autosave"/>, and <see cref="Score"/>,
/// <see cref="LossRule"/>, <see cref="SaveRecord"/>): it tells them what happened, steps them once a
/// frame and shows what they decide.
/// </summary>
public sealed partial class GameManager : Component
{
    public const float MOVE_LIMIT = 368.0f;
    public const float NO_BALL_LIMIT = 318.0f;
    public const float RIGHT_LIMIT_AFTER_DROP = 344.0f;
    public const float PREVIEW_WIDTH = 60f;

    /// <summary>The play field of the game, while one is loaded.</summary>
    public static GameManager? Instance { get => S.Instance; private set => S.Instance = value; }

    private static readonly HostLocal<State> PerHost = new(() => new State());

    private sealed class State
    {
        public GameManager? Instance;
        public string AbsoluteUrl = "", LaunchUrl = "";
        public Action<string>? DeepLinkActivated;
    }

    private static State S => PerHost.Value;

    /// <summary>The daily drop when this field plays it (the "DropGame" scene); null on the normal field.</summary>
    public DailyDrop? m_daily;

    public Camera m_mainCam = null!;
    public CameraScaler m_camScaler = null!;
    public PlayFieldLayout? m_layout;
    public CanvasScaler m_gameScaler = null!, m_popupScaler = null!;
    public Transform m_parentPopup = null!;
    public GameObject? m_maskBlack;
    public Transform? m_maskArea;
    public Transform m_gameArea = null!;
    public RectTransform m_dropLine = null!;
    public GameObject m_guideLine = null!;
    public RectTransform m_topLine = null!;
    public ObjectScript? m_curObject;
    public ObjectScript? m_nxtObject;
    public RectTransform m_parentNext = null!;
    public Transform m_parentObjects = null!;
    public Transform m_parentParticles = null!;
    public Text m_nowScore = null!, m_topScoreGame = null!;
    public RectTransform m_areaMenu = null!;
    public CanvasGroup m_cgMenu = null!;
    /// <summary>The clear area around the open menu that takes a press outside it.</summary>
    public Graphic? m_menuCloseArea;
    private bool _menuIsPlayers;
    private Tween? _peekClose;
    public Transform? m_musicTarget;
    public GameObject? m_shareMusicPoint;
    /// <summary>The turn's state (<see cref="Turn"/> decides it; tests and benches may set it outright).</summary>
    public GameState m_gameState { get => Turn.State; internal set => Turn.State = value; }
    public int m_maxLv = 1;
    public List<UIBall> uiBalls = new();
    public GameObject? bgNormal, bgWinter, bgHalloween;
    public static string absoluteURL { get => S.AbsoluteUrl; set => S.AbsoluteUrl = value; }
    public const float SAVE_DELAY = Autosave.SAVE_DELAY;

    /// <summary>A requested save may write now (see <see cref="Autosave"/>).</summary>
    public bool m_saveReady { get => Autosave.Ready; internal set => Autosave.Ready = value; }

    /// <summary>Seconds left of the hammer's protection (see <see cref="Turn"/>).</summary>
    public float m_hammerProtect { get => Turn.HammerProtect; internal set => Turn.HammerProtect = value; }

    public List<List<int>> chancesList => NextBall.chancesList;

    /// <summary>The turn's state machine and its waits.</summary>
    public readonly Turn Turn = new();

    /// <summary>The draw of the next balls.</summary>
    public readonly NextBall NextBall = new();

    /// <summary>When the board is written.</summary>
    public readonly Autosave Autosave = new();

    public Vector2 m_menuOpenSize = new(70, 450);
    public Vector2 m_menuCloseSize = new(70, 0);

    /// <summary>Keyboard aiming beside the pointer.</summary>
    public readonly AimInput Aim = new();

    /// <summary>The random source of the game in play: every next-ball draw comes from it.</summary>
    public GameRandom Draws = new(0);

    /// <summary>The seed the game in play started from.</summary>
    public ulong GameSeed;

    /// <summary>Hears the player's inputs (the replay recorder); null when nothing records.</summary>
    public IPlayLog? PlayLog;

    /// <summary>A replay playing into the field in place of the player; null in a live game.</summary>
    public ITurnSource? Playback;

    /// <summary>The host's step at which the game in play began: inputs are counted from it.</summary>
    public int GameStartStep;

    /// <summary>Steps since the game in play began.</summary>
    public int GameStep => Time.frameCount - GameStartStep;

    /// <summary>The launch link of this process (the desktop's --link), handled once.</summary>
    public static string LaunchUrl { get => S.LaunchUrl; set => S.LaunchUrl = value; }

    /// <summary>Raised for a deep link while the play field is active.</summary>
    public static event Action<string>? DeepLinkActivated
    {
        add => S.DeepLinkActivated += value;
        remove => S.DeepLinkActivated -= value;
    }

    // Figures of this run, for statistics.
    public int DropCount, MergeCount, SaveCount, GamesOver;

    protected override void Awake()
    {
        Instance = this;
    }

    protected override void OnDestroy()
    {
        EndRecordingIfOver();
        if (Instance == this) Instance = null;
    }

    private (float cam, float game, float popup) _sceneMatch;
    private (int w, int h) _fittedFor;

    protected override void Start()
    {
        _sceneMatch = (m_camScaler.MatchWidthOrHeight, m_gameScaler.matchWidthOrHeight, m_popupScaler.matchWidthOrHeight);
        FitScreen();
        // A resumed game goes on counting its turns (the next balls and the return-to-app pause depend on them).
        int storedTurns = GameData.Instance.TurnCountVimble;
        ResetGame();
        if (m_daily != null)
        {
            m_daily.Begin();
            InitGame();
        }
        else if (GameData.Instance.LoadVimble().score != 0)
        {
            LoadGame();
            if (GameData.LoadSavedDraws() is null) GameData.Instance.TurnCountVimble = storedTurns;
        }
        else InitGame();
        SFXManager.Instance.PlayBackground();
        // A new play field picks up a changed promotion list (an unchanged one keeps its cache).
        Online.ApiManager.Instance.LoadPromotion(UI.CrossPromotion.KINDS);
        m_shareMusicPoint?.SetActive(GameData.Instance.InviteCount < 3);
    }

    protected override void OnEnable()
    {
        PopupSkin.onSkinChange += OnSkinChange;
        OnSkinChange(GameData.Instance.ActiveSkin);
        DeepLinkActivated += onDeepLinkActivated;
        if (string.IsNullOrWhiteSpace(absoluteURL) && !string.IsNullOrWhiteSpace(LaunchUrl))
        {
            absoluteURL = LaunchUrl;
            onDeepLinkActivated(LaunchUrl);
        }
    }

    protected override void OnDisable()
    {
        PopupSkin.onSkinChange -= OnSkinChange;
        DeepLinkActivated -= onDeepLinkActivated;
    }

    /// <summary>
    /// Wide screens (width ÷ height above 0.5) fit by height; narrower ones keep the scene's values.
    /// A desktop window can change shape at any time, so this runs again whenever it does.
    /// </summary>
    public void FitScreen()
    {
        _fittedFor = (Screen.width, Screen.height);
        bool wide = (float)Screen.width / Screen.height > 0.5f;
        m_camScaler.MatchWidthOrHeight = wide ? 1 : _sceneMatch.cam;
        m_gameScaler.matchWidthOrHeight = wide ? 1 : _sceneMatch.game;
        m_popupScaler.matchWidthOrHeight = wide ? 1 : _sceneMatch.popup;
        m_layout?.Apply(m_camScaler.MatchWidthOrHeight, m_gameScaler.matchWidthOrHeight, m_popupScaler.matchWidthOrHeight);
    }

    /// <summary>Hands a link to the play field as the app's deep-link event does.</summary>
    public static void RaiseDeepLink(string url) => S.DeepLinkActivated?.Invoke(url);

    public void onDeepLinkActivated(string url)
    {
        if (url.Contains("summer2024")) OnClickRank();
    }

    /// <summary>The balls in play, in child order. A copy: destroying balls while walking it is safe.</summary>
    public List<ObjectScript> BallsInPlay()
    {
        var list = new List<ObjectScript>(m_parentObjects.childCount);
        for (int i = 0; i < m_parentObjects.childCount; i++)
            if (m_parentObjects.GetChild(i).GetComponent<ObjectScript>() is { } ball) list.Add(ball);
        return list;
    }

    public bool IsRefusing => Turn.IsRefusing;

    protected override void Update()
    {
        if (_fittedFor != (Screen.width, Screen.height))
        {
            // The window changed shape (not a capture's passing size): a replay takes it at this step.
            FitScreen();
            PlayLog?.Resized(Screen.width, Screen.height);
        }
        if (Input.GetKeyDown(Key.Escape) && TXPopup.GetPopupCount() == 0) OnClickPause();
        SaveWhileInPlay();
        if (Playback != null)
        {
            // A replay: the recorded inputs take effect where the player's would.
            Playback.ApplyStep(this);
            if (m_gameState == GameState.Revive) ReviveMask();
            return;
        }
        Aim.Read(this);
        switch (m_gameState)
        {
            case GameState.WaitForMouseDown: Update_WaitForMouseDown(); break;
            case GameState.WaitForMouseUp: Update_WaitForMouseUp(); break;
            case GameState.WaitForDrop: Update_WaitForDrop(); break;
            case GameState.Revive: Update_Revive(); break;
        }
    }

    // The rules are stepped after the frame's tweens, where the waits they replace used to run out.
    protected override void LateUpdate()
    {
        StepRules(Time.deltaTime);
        EndStep();
        Playback?.EndStep(this);
    }

    /// <summary>Gives the rules one step of <paramref name="dt"/> seconds and acts on what fell due.</summary>
    public void StepRules(float dt)
    {
        var due = Turn.Step(dt);
        StepBallWaits(dt);
        if (Autosave.Step(dt) && !IsRefusing) SaveData();
        if ((due & TurnEvent.NextBall) != 0) SetNextState();
        if ((due & TurnEvent.FieldShaken) != 0) _losePicture = CaptureField();
        if ((due & TurnEvent.LoseOffer) != 0) LoseOffer();
        if ((due & TurnEvent.HammerHit) != 0) HammerHit(_picked);
    }

    // Balls that wait to take part or for full gravity, in the order they began to wait.
    private readonly List<ObjectScript> _waiting = new();

    /// <summary>Puts a ball on the list whose waits the play field counts.</summary>
    internal void Wait(ObjectScript ball)
    {
        if (ball.IsWaiting) return;
        ball.IsWaiting = true;
        _waiting.Add(ball);
    }

    private void StepBallWaits(float dt)
    {
        if (_waiting.Count == 0) return;
        long step = Turn.Steps;
        int kept = 0;
        for (int i = 0; i < _waiting.Count; i++)
        {
            var ball = _waiting[i];
            if (ball != null && ball.StepWaits(this, step, dt)) _waiting[kept++] = ball;
            else if (ball != null) ball.IsWaiting = false;
        }
        _waiting.RemoveRange(kept, _waiting.Count - kept);
    }

    /// <summary>The pointer's (or keyboard aim's) horizontal position in canvas units.</summary>
    public float PointerCanvasX()
    {
        if (Aim.UsingKeyboard) return Aim.X;
        var world = m_mainCam.ScreenToWorldPoint(Input.mousePosition);
        return world.X / m_gameScaler.transform.localScale.X;
    }

    private Vector2 PointerWorld()
    {
        var w = m_mainCam.ScreenToWorldPoint(Input.mousePosition);
        return new Vector2(w.X, w.Y);
    }

    public void Update_WaitForMouseDown()
    {
        if (!Aim.Held || TXPopup.GetPopupCount() > 0) return;
        if (!Aim.UsingKeyboard && IsWaitingBall(m_curObject) && PointerOnButton()) return;
        PressBox();
    }

    /// <summary>
    /// Whether the press is the UI's, not an aim: a control took it (a button, the menu's close area,
    /// a list), or the pointer is over something of the UI that takes presses (a button, tagged
    /// "Button", or a panel such as the open menu's), which lies over the box. Asked of the UI, not of
    /// the physics world, which holds the balls, the floor and the walls only (a button coming and
    /// going must not change how the balls move). Pictures over the box (a toast, coins flying) take
    /// no presses, so a press through them aims.
    /// </summary>
    private static bool PointerOnButton() =>
        EventSystem.PressedObject is { IsDestroyed: false } || UIRenderer.RaycastTop(Input.System.PointerPosition) != null;

    private static bool IsWaitingBall(ObjectScript? ball) => ball != null && !ball.isActive && !ball.isPlaced;

    /// <summary>
    /// A press in the box: the waiting ball is picked up, or, with none on the line, the next one
    /// is called in. False (nothing happens) when the state machine takes no press now.
    /// </summary>
    public bool PressBox()
    {
        if (m_gameState != GameState.WaitForMouseDown || m_daily is { DropsLeft: 0 }) return false;
        if (IsWaitingBall(m_curObject))
        {
            PlayLog?.Pressed();
            Turn.StartAim();
            m_guideLine.SetActive(true);
            OnClickMenuClose();
            return true;
        }
        if (m_curObject == null || m_curObject.isPlaced)
        {
            PlayLog?.Pressed();
            Turn.LineEmpty();
            SetNextState();
            return true;
        }
        return false;
    }

    public void Update_WaitForMouseUp()
    {
        if (TXPopup.GetPopupCount() > 0)
        {
            CancelAim();
            return;
        }
        AimTo(PointerCanvasX());
        if (Aim.Released) Release();
    }

    /// <summary>A popup came up over the held ball: it stays on the line.</summary>
    public bool CancelAim()
    {
        if (m_gameState != GameState.WaitForMouseUp) return false;
        PlayLog?.Cancelled();
        Turn.CancelAim();
        m_guideLine.SetActive(false);
        return true;
    }

    /// <summary>
    /// Moves the drop line towards <paramref name="x"/> (rounded to whole canvas units, then kept
    /// between the walls for the ball it carries). False when no aim is taken now.
    /// </summary>
    public bool AimTo(float x)
    {
        bool afterDrop;
        if (m_gameState == GameState.WaitForMouseUp) afterDrop = false;
        else if (m_gameState == GameState.WaitForDrop) afterDrop = true;
        else return false;
        if (!float.IsFinite(x)) return false;
        int whole = (int)Math.Clamp(MathF.Round(x), -4 * MOVE_LIMIT, 4 * MOVE_LIMIT);
        float before = m_dropLine.anchoredPosition.X;
        float? width = m_curObject != null ? m_curObject.Width : afterDrop ? 0 : null;
        SetDropLineX(whole, AimBounds(width, afterDrop));
        if (m_dropLine.anchoredPosition.X != before) PlayLog?.Aimed(whole);
        return true;
    }

    /// <summary>
    /// Lets the held ball go at drop line <paramref name="x"/> exactly (a replay's drop). False when
    /// no ball is held or the line cannot be there for the ball it carries.
    /// </summary>
    public bool ReleaseAt(float x)
    {
        if (m_gameState != GameState.WaitForMouseUp || !float.IsFinite(x)) return false;
        var bounds = AimBounds(m_curObject != null ? m_curObject.Width : null, afterDrop: false);
        if (ClampAim(x, bounds) != x) return false;
        SetDropLineX(x, bounds);
        return Release();
    }

    /// <summary>Lets the held ball go where the drop line is. False when no ball is held.</summary>
    public bool Release()
    {
        if (m_gameState != GameState.WaitForMouseUp) return false;
        PlayLog?.Dropped(m_dropLine.anchoredPosition.X);
        m_guideLine.SetActive(false);
        var ball = m_curObject;
        if (ball != null)
        {
            ball.DropObject();
            SFXManager.Instance.PlayEffect("Drop", 0);
            AddScore(Score.Of(ball.m_level));
            DropCount++;
            m_daily?.OnDrop();
        }
        Turn.Release();
        return true;
    }

    public void Update_WaitForDrop() => AimTo(PointerCanvasX());

    /// <summary>
    /// Where the drop line may go for a ball of <paramref name="width"/> (null: no ball): between the
    /// walls while aiming; after the release the right bound is 344 rather than 368.
    /// </summary>
    public static (float lower, float upper) AimBounds(float? width, bool afterDrop)
    {
        if (afterDrop) return (width.GetValueOrDefault() / 2 - MOVE_LIMIT, RIGHT_LIMIT_AFTER_DROP - width.GetValueOrDefault() / 2);
        return width is float w ? (w / 2 - MOVE_LIMIT, MOVE_LIMIT - w / 2) : (-NO_BALL_LIMIT, NO_BALL_LIMIT);
    }

    /// <summary>Below the lower bound gives the lower bound; otherwise the smaller of x and the upper bound.</summary>
    public static float ClampAim(float x, (float lower, float upper) b) => x < b.lower ? b.lower : MathF.Min(x, b.upper);

    private void SetDropLineX(float x, (float lower, float upper) bounds)
    {
        x = ClampAim(x, bounds);
        m_dropLine.anchoredPosition = new Vector2(x, m_dropLine.anchoredPosition.Y);
        Aim.Sync(x);
    }

    public void OnClickMenuOpen() => OpenMenu(peek: false);

    /// <summary>
    /// Opens the side menu. The player's menu takes every press around it (that press only closes
    /// it); a menu the game opens for a moment, to show points landing on the music button, takes
    /// none, so the player's next press still aims (and folds it away).
    /// </summary>
    private void OpenMenu(bool peek)
    {
        _menuIsPlayers = !peek;
        if (!peek)
        {
            _peekClose?.Kill();
            _peekClose = null;
        }
        if (m_menuCloseArea != null) m_menuCloseArea.raycastTarget = !peek;
        PopupPrewarm.MenuOpening();
        m_areaMenu.gameObject.SetActive(true);
        m_cgMenu.blocksRaycasts = true;
        Tweens.Kill(m_areaMenu);
        Tweens.Kill(m_cgMenu);
        m_cgMenu.TweenAlpha(1, 0.2f).SetEase(Ease.OutQuad);
        m_areaMenu.TweenSizeDelta(m_menuOpenSize, 0.25f).SetEase(Ease.OutQuad);
    }

    public void OnClickMenuClose()
    {
        // On its way out it takes no more presses: a quick press after the one that closed it aims.
        m_cgMenu.blocksRaycasts = false;
        Tweens.Kill(m_areaMenu);
        Tweens.Kill(m_cgMenu);
        m_cgMenu.TweenAlpha(0, 0.2f).SetEase(Ease.InQuad);
        m_areaMenu.TweenSizeDelta(m_menuCloseSize, 0.25f).SetEase(Ease.OutQuad)
            .OnComplete(() => { if (m_areaMenu != null) m_areaMenu.gameObject.SetActive(false); });
    }

    /// <summary>Opens a popup from its template under the popup layer; a missing template opens nothing.</summary>
    private TXPopup? OpenPopup(Template? template, string what)
    {
        if (template is null)
        {
            Log.Warning($"{what} is not available in this build");
            return null;
        }
        return CloseMenuBehind(TXPopup.Create<TXPopup>(template, m_parentPopup));
    }

    /// <summary>
    /// A popup came up over the field: the side menu (that opened it, or was open when the game
    /// ended) folds away behind it rather than waiting there for the popup to close.
    /// </summary>
    private T? CloseMenuBehind<T>(T? popup) where T : TXPopup
    {
        if (popup != null && m_areaMenu.gameObject.activeSelf) OnClickMenuClose();
        return popup;
    }

    public void OnClickPause()
    {
        if (IsRefusing) return;
        OpenPopup(PrefabPool.Instance.m_popupPause, "The pause popup");
    }

    public void OnClickRank()
    {
        if (IsRefusing) return;
        OpenPopup(PrefabPool.Instance.m_popupRanking, "The ranking popup");
    }

    public void OnClickMusic()
    {
        if (IsRefusing) return;
        OpenPopup(PrefabPool.Instance.m_popupMusic, "The music shop");
    }

    public void OnClickArchive()
    {
        if (IsRefusing) return;
        OpenPopup(PrefabPool.Instance.m_popupArchive, "The archive popup");
    }

    public void OnClickSkin() => OpenPopup(PrefabPool.Instance.m_popupSkin, "The skin popup");

    public void OnSkinChange(int id)
    {
        foreach (var ball in uiBalls) ball.SetSkin(id);
        bgWinter?.SetActive(id == 1);
        bgHalloween?.SetActive(id == 5);
    }
}
