using System.Numerics;
using Vimbledrop.Audio;
using Vimbledrop.Engine.Audio;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Physics;
using Vimbledrop.Engine.Platform;
using Vimbledrop.Engine.Rendering;
using Vimbledrop.Engine.UI;
using Vimbledrop.Game;
using Vimbledrop.Services;
using Vimbledrop.Look;
using Vimbledrop.UI;

namespace Vimbledrop.Scenes;

/// <summary>
/// Builds the Game scene: camera, background, the box with its floor and walls, the drop line,
/// the scores, the next-ball holder, the drop-down menu, the row of menu balls and the managers.
/// The ball container sits at the world origin, so saved positions and restored ones agree.
/// </summary>
public static class GameScene
{
    public const string Name = "Game";

    // Layout in canvas units around the box centre (the world origin).
    public const float BoxHalfWidth = GameManager.MOVE_LIMIT;
    /// <summary>
    /// The box runs from -555 to 555. The floor body, the guide line's length and the walls' height
    /// are computed from this value, while BuildFrame reaches the same floor level through its own
    /// picture measurements, so the two must change together.
    /// </summary>
    public const float BoxHalfHeight = 555;
    /// <summary>
    /// Lies inside the box, 125 units below its upper edge at 555.
    /// </summary>
    public const float TopLineY = 430;
    /// <summary>
    /// Lies 45 units above the box's upper edge, so the carriage travels outside the box.
    /// </summary>
    public const float DropLineY = 600;
    /// <summary>
    /// Thickness of the invisible floor and wall bodies. The fastest drop moves about a third of a
    /// metre a step, less than the smallest ball's radius, so with walls this thick no ball can get
    /// through without continuous collision, which the scene turns off for speed.
    /// </summary>
    public const float WallThickness = 200;

    /// <summary>
    /// The play field's physics. Gravity in physics units: brisker than Earth's so drops feel
    /// lively at this scale. Velocity solver passes per step (the engine's default is 8): the pile
    /// rests as soon and sinks no deeper with 6 (bench -- settle); 3 lets balls sink into each
    /// other. Position passes stay at 3: fewer let them sink too. No continuous collision: see
    /// <see cref="WallThickness"/>.
    /// </summary>
    public static readonly PhysicsSettings Physics = new()
    {
        Gravity = new Vector2(0, -16f),
        VelocityIterations = 6,
        PositionIterations = 3,
        ContinuousCollision = false,
    };

    public static readonly Color BackgroundColor = Palette.Background;

    /// <summary>
    /// Hands over Build as a delegate without calling it, so registering creates no objects.
    /// </summary>
    public static void Register() => SceneManager.Register(Name, Build);

    public static void Build(Scene scene)
    {
        Physics2D.Reset(Physics);
        UI.FocusRing.Use();
        BuildManagers();

        var camGo = new GameObject("Main Camera");
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 800;
        cam.backgroundColor = BackgroundColor;
        var camScaler = camGo.AddComponent<CameraScaler>(s => s.TargetCamera = cam);

        // Game canvas: background, box, balls, HUD.
        var gameCanvasGo = GameObject.CreateUI("GameCanvas");
        gameCanvasGo.AddComponent<Canvas>(c => { c.worldCamera = cam; c.sortingOrder = 0; });
        var gameScaler = gameCanvasGo.AddComponent<CanvasScaler>();
        var canvas = gameCanvasGo.transform;

        var bgNormal = Background(canvas, "BgNormal", Color.White);
        var bgWinter = Background(canvas, "BgWinter", Color.White, "bg_winter");
        var bgHalloween = Background(canvas, "BgHalloween", Color.White, "bg_halloween");
        bgWinter.SetActive(false);
        bgHalloween.SetActive(false);
        BuildSeasonal(canvas);

        var gameArea = Ui.Rect("GameArea", canvas, Vector2.Zero, new Vector2(900, 1600));
        var shake = Ui.Rect("Field", gameArea, Vector2.Zero, new Vector2(900, 1600));
        Ui.Image("BoxBack", shake, "box_back", Vector2.Zero, new Vector2(2 * BoxHalfWidth, 2 * BoxHalfHeight));
        var topLine = Ui.Image("TopLine", shake, "line_top", new Vector2(0, TopLineY), new Vector2(2 * BoxHalfWidth, 12)).rectTransform;
        var parentObjects = Ui.Rect("Objects", shake, Vector2.Zero, new Vector2(2 * BoxHalfWidth, 2 * BoxHalfHeight));
        // Balls seldom overlap: drawing all bodies, then all numbers, then all faces keeps the texture batches few.
        parentObjects.gameObject.AddComponent<DrawByLayer>();
        var parentParticles = Ui.Rect("Particles", shake, Vector2.Zero, Vector2.Zero);
        BuildFrame(shake);
        BuildWalls(shake);

        // The aiming carriage: guide line, cloud, and the waiting ball as its child.
        var dropLine = Ui.Rect("DropLine", gameArea, new Vector2(0, DropLineY), new Vector2(80, 80));
        var guide = Ui.Image("GuideLine", dropLine, "line_guide", new Vector2(0, -(DropLineY + BoxHalfHeight) / 2), new Vector2(12, DropLineY + BoxHalfHeight), Palette.GuideLine);
        guide.gameObject.SetActive(false);
        Ui.Image("Cloud", dropLine, "dropper", new Vector2(0, 46), new Vector2(150, 60));

        var maskBlack = Ui.Image("MaskBlack", canvas, null, Vector2.Zero, Vector2.Zero, Palette.Mask);
        maskBlack.rectTransform.Stretch();
        maskBlack.gameObject.SetActive(false);
        var maskArea = Ui.Rect("MaskArea", maskBlack.transform, Vector2.Zero, new Vector2(900, 1600));
        var pick = Ui.Localized("PickHint", maskArea, UI.Terms.Revive_Pick, new Vector2(0, 330), new Vector2(700, 80), 46);
        pick.outlineColor = Palette.HintOutline;
        pick.outlineWidth = 4;
        pick.gameObject.AddComponent<UI.Wobble>(w => { w.degrees = 0; w.pulse = 0.06f; w.speed = 3f; });

        // Edges of the HUD stay inside the safe area (on the desktop, the window).
        var safe = Ui.Stretch("SafeArea", canvas);
        safe.gameObject.AddComponent<TXSafeAreaUI>(s => { s.top = true; s.bottom = true; });
        var hud = BuildTopBar(safe);
        var menu = BuildMenu(safe);
        var uiBalls = BuildMenuBalls(safe);

        // Popup canvas above everything.
        var popupCanvasGo = GameObject.CreateUI("PopupCanvas");
        popupCanvasGo.AddComponent<Canvas>(c => { c.worldCamera = cam; c.sortingOrder = 10; });
        var popupScaler = popupCanvasGo.AddComponent<CanvasScaler>();
        var parentPopup = Ui.Stretch("Popups", popupCanvasGo.transform);

        FpsOverlay.Build(cam);

        var layout = camGo.AddComponent<PlayFieldLayout>(l =>
        {
            l.cam = cam;
            l.camScaler = camScaler;
            l.gameScaler = gameScaler;
            l.popupScaler = popupScaler;
            l.gameArea = gameArea;
            l.topBar = hud.bar;
            l.menuHolder = menu.holder;
            l.menuBalls = (RectTransform)uiBalls[0].transform.parent!;
        });

        var gmGo = new GameObject("GameManager");
        var gm = gmGo.AddComponent<GameManager>(g =>
        {
            g.m_mainCam = cam;
            g.m_camScaler = camScaler;
            g.m_layout = layout;
            g.m_gameScaler = gameScaler;
            g.m_popupScaler = popupScaler;
            g.m_parentPopup = parentPopup;
            g.m_maskBlack = maskBlack.gameObject;
            g.m_maskArea = maskArea;
            g.m_gameArea = gameArea;
            g.m_dropLine = dropLine;
            g.m_guideLine = guide.gameObject;
            g.m_topLine = topLine;
            g.m_parentNext = hud.next;
            g.m_parentObjects = parentObjects;
            g.m_parentParticles = parentParticles;
            g.m_nowScore = hud.score;
            g.m_topScoreGame = hud.best;
            g.m_areaMenu = menu.area;
            g.m_cgMenu = menu.group;
            g.m_menuCloseArea = menu.closeArea;
            g.m_musicTarget = menu.music;
            g.m_shareMusicPoint = menu.shareBadge;
            g.uiBalls = uiBalls;
            g.bgNormal = bgNormal;
            g.bgWinter = bgWinter;
            g.bgHalloween = bgHalloween;
        });
        // Every game on the field is recorded; the data folder keeps the best and the last ones (a run without one keeps none).
        gm.PlayLog = Replays.ReplayRecording.Create(Engine.Storage.Prefs.Store.DataDir);
        hud.pause.onClick.AddListener(gm.OnClickPause);
        hud.menu.onClick.AddListener(gm.OnClickMenuOpen);
        menu.close.onClick.AddListener(gm.OnClickMenuClose);
        menu.rank.onClick.AddListener(gm.OnClickRank);
        menu.musicButton.onClick.AddListener(gm.OnClickMusic);
        menu.archive.onClick.AddListener(gm.OnClickArchive);
        menu.skin.onClick.AddListener(gm.OnClickSkin);
        menu.share.onClick.AddListener(gm.OnClickShare);
    }

    /// <summary>The managers every scene with popups needs; the ones that exist already (from an earlier scene) are kept.</summary>
    internal static void BuildManagers()
    {
        if (!PrefabPool.HasInstance) new GameObject("PrefabPool").AddComponent<PrefabPool>(p =>
        {
            p.m_fruits = Enumerable.Range(1, 11).Select(Templates.Ball).ToList();
            p.m_particles = new List<Template?> { null };
            p.m_particles.AddRange(Enumerable.Range(1, 11).Select(Templates.Merge));
            p.m_hammer = Popups.HammerEffect();
            p.m_musicPoint = Popups.MusicPoint();
            p.m_musicParticle = Popups.MusicBurst();
            PopupRegistry.Fill(p);
        });
        if (!SpritePool.HasInstance) new GameObject("SpritePool").AddComponent<SpritePool>(s =>
        {
            s.ballColors = Palette.Balls.ToList();
            s.skinNumber = Sprite.Load("ball");
            s.skinFruits = SkinSprites.Pictures("fruits");
            s.skinWinter = SkinSprites.Pictures("winter");
            s.skinAnimal = SkinSprites.Pictures("animal");
            s.skinFish = SkinSprites.Pictures("fish");
            s.skinHalloween = SkinSprites.Pictures("halloween");
            s.m_buttonOn = Sprite.Load("switch_on");
            s.m_buttonOff = Sprite.Load("switch_off");
            s.m_iconMusicOn = Sprite.Load("icon_music");
            s.m_iconMusicOff = Sprite.Load("icon_music_off");
            s.m_iconSoundOn = Sprite.Load("icon_sound");
            s.m_iconSoundOff = Sprite.Load("icon_sound_off");
            s.m_iconHapticOn = Sprite.Load("icon_vibrate");
            s.m_iconHapticOff = Sprite.Load("icon_vibrate_off");
            s.m_rankGold = Sprite.Load("rank_gold");
            s.m_rankSilver = Sprite.Load("rank_silver");
            s.m_rankBronze = Sprite.Load("rank_bronze");
            s.m_rankOther = Sprite.Load("rank_other");
            s.m_rankScoreMine = Sprite.Load("rank_score_mine");
            s.m_rankArchiveMine = Sprite.Load("rank_archive_mine");
            s.m_rankScoreLog = Sprite.Load("rank_score_log");
        });
        new GameObject("PopupPrewarm").AddComponent<PopupPrewarm>();
        // Up from the first frame, so a video is ready by the time a revive is offered.
        if (!AdsManager.HasInstance) new GameObject("AdsManager").AddComponent<AdsManager>();
        AdsManager.OnReturnToApp ??= UI.PopupPause.CheckOnReturn;
        if (SFXManager.HasInstance) return;
        var sfx = new GameObject("SFXManager");
        var music = sfx.AddComponent<AudioSource>(a => a.loop = true);
        var effects = sfx.AddComponent<AudioSource>(a => a.loop = false);
        sfx.AddComponent<SFXManager>(m =>
        {
            m.musicSource = music;
            m.soundSource = effects;
            m.musicClips = AudioClip.LoadFolder("Music", stream: true).ToArray();
        });
    }

    /// <summary>Twinkling snow sparkles over the background in the winter months (December to February).</summary>
    private static void BuildSeasonal(Transform canvas)
    {
        // TimeLimitedObject sits on this outer holder and targets the inner one. Switching the
        // sparkles off therefore leaves the component's own object active.
        var holder = Ui.Stretch("Seasonal", canvas);
        var snow = Ui.Stretch("WinterSparkles", holder);
        // The fixed seed gives the same sequence of numbers on each run, so the sparkles keep
        // their arrangement. Adding or reordering a call to rng changes the values that follow it.
        var rng = new Random(2024);
        for (int i = 0; i < 14; i++)
        {
            // Random.Next excludes its upper bound, so sizes run from 18 to 39. By the same rule
            // the opacity below runs from 0.55 to 0.84.
            var size = 18 + rng.Next(22);
            var pos = new Vector2(rng.Next(-440, 440), rng.Next(-780, 780));
            var flake = Ui.Image($"Sparkle{i}", snow, "fx_sparkle", pos, new Vector2(size, size), Color.White with { a = 0.55f + rng.Next(30) / 100f });
            flake.gameObject.AddComponent<UI.Wobble>(w => { w.degrees = 20; w.pulse = 0.25f; w.speed = 0.8f + rng.Next(100) / 80f; });
        }
        holder.gameObject.AddComponent<TimeLimitedObject>(t =>
        {
            t.start = new Period(12, 1);
            t.end = new Period(2, 28);
            t.target = snow.gameObject;
        });
    }

    private static GameObject Background(Transform canvas, string name, Color tint, string sprite = "bg")
    {
        // Created with zero size because Stretch then fits it to the canvas; the position and size
        // given here do not matter.
        var img = Ui.Image(name, canvas, sprite, Vector2.Zero, Vector2.Zero, tint);
        img.rectTransform.Stretch();
        img.coverAspect = true;
        return img.gameObject;
    }

    /// <summary>
    /// The frame picture is drawn as its two walls and its floor only: its middle is the empty
    /// opening, and skipping it saves a full layer of blending every frame.
    /// </summary>
    private static void BuildFrame(Transform field)
    {
        // Measurements within the frame picture, with y counted downwards from its top edge. Each
        // side is (832 - 736) / 2 = 48 wide, and the floor strip is 1174 - 1126 = 48 high.
        const float w = 832, h = 1174, open = 736, side = (w - open) / 2, floorTop = 1126;
        // Gives -16 + 587 = 571. The floor strip starts 1126 below that, at -555, which is exactly
        // the upper face of the floor body.
        var top = -16 + h / 2; // the picture's top edge in field units
        // Uses one rectangle both to cut the picture and to place the piece, so the three parts
        // line up as in the whole picture. The position turns a top-left corner into a centre and
        // flips y: FrameLeft lands at x = -416 + 0 + 24 = -392.
        void Piece(string name, float x, float y, float pw, float ph)
        {
            var img = Ui.Image(name, field, null, new Vector2(-w / 2 + x + pw / 2, top - y - ph / 2), new Vector2(pw, ph));
            img.sprite = Sprite.Region("box_frame", x, y, pw, ph);
        }
        Piece("FrameLeft", 0, 0, side, h);
        Piece("FrameRight", w - side, 0, side, h);
        Piece("FrameFloor", side, floorTop, open, h - floorTop);
    }

    private static void BuildWalls(Transform field)
    {
        // The centre lies half a thickness below the box, so the upper face is at -555. The extra
        // width of one WallThickness on each side carries the floor under both walls and leaves no
        // gap in the corners.
        var floor = Ui.Rect("Floor", field, new Vector2(0, -BoxHalfHeight - WallThickness / 2), new Vector2(2 * BoxHalfWidth + 2 * WallThickness, WallThickness));
        floor.gameObject.tag = "Floor";
        floor.gameObject.AddComponent<BoxCollider2D>(c => { c.size = floor.sizeDelta; c.friction = 0.6f; });
        foreach (var side in new[] { -1, 1 })
        {
            // Walls reach well above the box so nothing can leave the field sideways.
            var wall = Ui.Rect(side < 0 ? "WallLeft" : "WallRight", field,
                new Vector2(side * (BoxHalfWidth + WallThickness / 2), 300), new Vector2(WallThickness, 2 * BoxHalfHeight + 900));
            wall.gameObject.tag = "Wall";
            wall.gameObject.AddComponent<BoxCollider2D>(c => { c.size = wall.sizeDelta; c.friction = 0.1f; });
        }
    }

    /// <summary>
    /// Carries the parts of the bar that Build passes on; panels and icons nobody refers to later
    /// are left out.
    /// </summary>
    private sealed record TopBar(RectTransform bar, Text score, Text best, RectTransform next, Button pause, Button menu);

    private static TopBar BuildTopBar(Transform canvas)
    {
        var bar = Ui.Rect("TopBar", canvas, new Vector2(0, -92), new Vector2(900, 150), Ui.Top);
        var pause = Ui.IconButton("Pause", bar, new Vector2(-382, 0), 88, "icon_pause", Palette.Coral);

        Ui.Shadow(bar, new Vector2(-200, 0), new Vector2(200, 84), 0.25f);
        Ui.Panel("BestPanel", bar, new Vector2(-200, 0), new Vector2(200, 84), Palette.Cream);
        Ui.Image("Crown", bar, "icon_crown", new Vector2(-262, 2), new Vector2(52, 52), Palette.Gold).preserveAspect = true;
        var best = Ui.Label("Best", bar, "0", new Vector2(-180, 0), new Vector2(130, 60), 40, Palette.Ink);

        var score = Ui.Label("Score", bar, "0", new Vector2(20, 4), new Vector2(230, 110), 84);
        score.outlineColor = Palette.ScoreOutline;
        score.outlineWidth = 4;
        score.shadowColor = Palette.ScoreShadow;
        score.shadowOffset = new Vector2(0, -6);

        Ui.Shadow(bar, new Vector2(232, 0), new Vector2(130, 110), 0.25f);
        Ui.Panel("NextPanel", bar, new Vector2(232, 0), new Vector2(130, 110), Palette.Cream);
        Ui.Localized("NextLabel", bar, UI.Terms.Next, new Vector2(232, 36), new Vector2(110, 30), 24, Palette.Ink);
        // An empty holder, handed to GameManager as m_parentNext; nothing is placed in it here.
        var next = Ui.Rect("Next", bar, new Vector2(232, -10), new Vector2(60, 60));

        var menu = Ui.IconButton("Menu", bar, new Vector2(382, 0), 88, "icon_menu", Palette.Sky);
        return new TopBar(bar, score, best, next, pause, menu);
    }

    private sealed record Menu(RectTransform holder, RectTransform area, CanvasGroup group, Image closeArea, Button close, Button rank, Button musicButton, Transform music,
        Button archive, Button skin, Button share, GameObject shareBadge);

    private static Menu BuildMenu(Transform canvas)
    {
        var holder = Ui.Rect("MenuHolder", canvas, new Vector2(382, -180), new Vector2(96, 0), Ui.Top, Ui.Top);
        var area = Ui.Rect("AreaMenu", holder, Vector2.Zero, new Vector2(70, 0), Ui.Top, Ui.Top);
        var group = area.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0;
        // Behind the panel, over the whole window: a press anywhere outside the menu closes it and does nothing else.
        var closeImg = Ui.Image("CloseArea", area, null, Vector2.Zero, Vector2.Zero, Color.Clear, raycast: true);
        closeImg.gameObject.AddComponent<CoverCanvas>();
        var close = closeImg.gameObject.AddComponent<Button>();
        close.pressedScale = 1;
        close.focusable = false;
        var panel = Ui.Rect("Panel", area, Vector2.Zero, Vector2.Zero, Ui.Top, Ui.Top);
        panel.anchorMin = new Vector2(0, 0);
        panel.anchorMax = new Vector2(1, 1);
        panel.sizeDelta = new Vector2(26, 0);
        panel.gameObject.AddComponent<RectMask2D>();
        var bg = Ui.Panel("Back", panel, Vector2.Zero, Vector2.Zero, Palette.Cream with { a = 0.95f });
        bg.rectTransform.Stretch();
        // A press between two items is the menu's: it neither closes the menu nor aims.
        bg.raycastTarget = true;
        Button Item(string name, string icon, Color color, int i) =>
            Ui.IconButton(name, panel, new Vector2(0, -52 - i * 88), 76, icon, color, anchor: Ui.Top);
        var rank = Item("ClickRank", "icon_rank", Palette.Gold, 0);
        var music = Item("ClickMusic", "icon_music", Palette.Balls[7], 1);
        var archive = Item("ClickArchive", "icon_archive", Palette.Balls[4], 2);
        var skin = Item("ClickSkin", "icon_skin", Palette.Pink, 3);
        var share = Item("ClickShare", "icon_share", Palette.Balls[5], 4);
        var badge = Ui.Image("ShareBadge", share.transform, "note_coin", new Vector2(28, 28), new Vector2(34, 34)).gameObject;
        area.gameObject.SetActive(false);
        return new Menu(holder, area, group, closeImg, close, rank, music, music.transform, archive, skin, share, badge);
    }

    private static List<UIBall> BuildMenuBalls(Transform canvas)
    {
        var row = Ui.Rect("MenuBalls", canvas, new Vector2(0, 80), new Vector2(860, 96), Ui.Bottom);
        Ui.Shadow(row, Vector2.Zero, new Vector2(860, 96), 0.2f);
        Ui.Panel("Back", row, Vector2.Zero, new Vector2(860, 96), Palette.Cream with { a = 0.9f });
        var balls = new List<UIBall>();
        for (int lv = 1; lv <= 11; lv++)
        {
            // Large enough for "1024" at the smallest readable size.
            var x = (lv - 6) * 76f;
            // Level 6 is the middle: level 1 lands at x -380 and level 11 at 380. With half a
            // ball, 34, the outermost edge is at 414, inside the row's half-width of 430.
            var rt = Ui.Rect($"MenuBall{lv}", row, new Vector2(x, 0), new Vector2(68, 68));
            var light = Ui.Image("Light", rt, "glow", Vector2.Zero, new Vector2(150, 150), Palette.WarmLight);
            light.blend = BlendMode.Additive;
            light.gameObject.SetActive(false);
            var img = Ui.Image("Ball", rt, null, Vector2.Zero, new Vector2(68, 68));
            var number = Templates.NumberFace(img.rectTransform, lv, 68);
            // A for loop has one variable shared by its closures, so the initializer captures a
            // copy that belongs to this round alone.
            int level = lv;
            balls.Add(rt.gameObject.AddComponent<UIBall>(b =>
            {
                b.lv = level;
                b.imgSkin = img;
                b.light = light.gameObject;
                b.txtNumber = number;
            }));
        }
        return balls;
    }
}
