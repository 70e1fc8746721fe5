/*
 * Builds the object trees of the pause, settings, game-over, revive and review popups and of three
 * small effects: a swinging hammer, a flying music point and a burst. Each public method returns a
 * Template, a name with a build action, and the widgets are made when that action runs on the game
 * object it is given. A popup's action starts with Frame, places widgets on the returned panel,
 * hands them to the popup's script in the AddComponent callback and then connects buttons to that
 * script's handlers. PopupRegistry lists the popups made here, and RankingPopups borrows Frame, so
 * a change to Frame reaches its popups too.
 */
using System.Numerics;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Rendering;
using Vimbledrop.Engine.UI;
using Vimbledrop.Game;
using Vimbledrop.UI;
using Vimbledrop.Look;

namespace Vimbledrop.Scenes;

/// <summary>The popup templates of the play field and the small effect templates they use.</summary>
public static class Popups
{

    /// <summary>Dimmed backdrop, shadowed panel and title ribbon; returns the panel.</summary>
    internal static RectTransform Frame(GameObject go, string titleTerm, Vector2 size)
    {
        var root = (RectTransform)go.transform;
        root.Stretch();
        go.AddComponent<CanvasGroup>();
        // Fills the stretched root and takes raycasts, so a tap beside the panel lands here and
        // not on what lies behind the popup.
        var dim = Ui.Image("Dim", root, null, Vector2.Zero, Vector2.Zero, Palette.Dim, raycast: true);
        dim.rectTransform.Stretch();
        // Shadow and panel are siblings, made in this order so that the panel draws over its
        // shadow. Neither follows the other's transform, which is why PopupFit below is given
        // both.
        var shadow = Ui.Shadow(root, Vector2.Zero, size, 0.35f);
        var panel = Ui.Panel("Panel", root, Vector2.Zero, size, Palette.Cream).rectTransform;
        // Centred 6 units below the panel's top edge and 120 high, so 60 - 6 = 54 units stand out
        // above it. Moving or resizing the ribbon changes the 54 and the 240 used in halfExtent.
        var ribbon = Ui.Image("Ribbon", panel, "ribbon", new Vector2(0, size.Y / 2 - 6), new Vector2(480, 120));
        var title = Ui.Localized("Title", ribbon.transform, titleTerm, new Vector2(0, 10), new Vector2(360, 70), 46);
        title.outlineColor = Palette.TitleOutline;
        title.outlineWidth = 3;
        // The ribbon reaches 54 units above the panel; the shadow 26 below and 18 to the sides.
        go.AddComponent<PopupFit>(f =>
        {
            f.panel = panel;
            f.shadow = shadow.transform;
            // Half the popup's reach from its centre, with shadow and ribbon. For the 660 by 720
            // hammer popup that is max(330 + 18, 240) = 348 by 360 + 54 = 414. The 240 is half the
            // ribbon's width and decides only for panels narrower than 444.
            f.halfExtent = new Vector2(MathF.Max(size.X / 2 + 18, 240), size.Y / 2 + 54);
        });
        // Callers place their content from the panel's centre: in a panel 720 high, y runs from
        // 360 at the top to -360 at the bottom.
        return panel;
    }

    /// <summary>
    /// The caption and the count are built before the script because its callback takes them, and
    /// the buttons are connected after it because the handlers belong to the new instance.
    /// </summary>
    public static Template Hammer() => new("PopupHammer", go =>
    {
        var panel = Frame(go, Terms.Revive_Title, new Vector2(660, 720));
        var hammer = Ui.Image("Hammer", panel, "hammer", new Vector2(0, 150), new Vector2(210, 210));
        hammer.gameObject.AddComponent<Wobble>();
        var area = Ui.Rect("CaptionArea", panel, new Vector2(0, -40), new Vector2(580, 150));
        var caption = Ui.Localized("Caption", area, Terms.Revive_Caption, new Vector2(0, 30), new Vector2(560, 90), 34, Palette.Ink);
        caption.shrinkToFit = true;
        // Starts empty; PopupHammer gets this label as m_hammerCount, and no text is set here.
        var count = Ui.Label("Count", area, "", new Vector2(0, -45), new Vector2(200, 56), 40, Palette.Orange);
        count.outlineColor = Palette.CountOutline;
        count.outlineWidth = 2;
        var revive = Ui.TextButton("Revive", panel, new Vector2(0, -180), new Vector2(420, 110), Palette.Green, Terms.Revive_Button, "icon_video");
        var giveUp = Ui.TextButton("GiveUp", panel, new Vector2(0, -280), new Vector2(300, 72), Palette.Grey, Terms.Give_Up);
        var popup = go.AddComponent<PopupHammer>(p =>
        {
            p.m_txtRevive = caption.rectTransform;
            p.m_hammerCount = count;
        });
        revive.onClick.AddListener(popup.OnClickRevive);
        giveUp.onClick.AddListener(popup.OnClickLose);
    });

    public static Template Lose() => new("PopupLose", go =>
    {
        var panel = Frame(go, Terms.Game_Over, new Vector2(720, 1240));
        // Shadow, white panel and capture share the centre (0, 180) and must move together. The
        // white panel is 13 units larger than the capture on each side, (476 - 450) / 2 and (686 -
        // 660) / 2, which makes its border.
        Ui.Shadow(panel, new Vector2(0, 180), new Vector2(476, 686), 0.3f);
        Ui.Panel("PictureFrame", panel, new Vector2(0, 180), new Vector2(476, 686), Color.White);
        var capture = Ui.Image("Capture", panel, null, new Vector2(0, 180), new Vector2(450, 660), Palette.Sand);
        Ui.Localized("ScoreLabel", panel, Terms.Score, new Vector2(0, -215), new Vector2(300, 50), 34, Palette.Ink);
        var score = Ui.Label("Score", panel, "0", new Vector2(0, -290), new Vector2(460, 110), 100, Palette.Orange);
        score.outlineColor = Palette.FinalScoreOutline;
        score.outlineWidth = 4;
        Ui.Image("Crown", panel, "icon_crown", new Vector2(-70, -372), new Vector2(44, 44), Palette.Gold).preserveAspect = true;
        var best = Ui.Label("Best", panel, "0", new Vector2(20, -372), new Vector2(200, 50), 36, Palette.Ink);
        var newBest = Ui.Localized("NewBest", panel, Terms.New_Best, new Vector2(200, -230), new Vector2(220, 56), 32, Palette.RoseInk);
        // The tilt is this fixed angle; the wobble gets degrees 0, so it adds a pulse without a
        // swing.
        newBest.transform.localAngle = -12;
        newBest.gameObject.AddComponent<Wobble>(w => { w.degrees = 0; w.pulse = 0.08f; });
        var replay = Ui.TextButton("Replay", panel, new Vector2(0, -500), new Vector2(320, 116), Palette.Green, Terms.Replay, "icon_replay");
        var rank = Ui.IconButton("Rank", panel, new Vector2(-250, -500), 104, "icon_rank", Palette.Gold);
        var share = Ui.IconButton("Share", panel, new Vector2(250, -500), 104, "icon_share", Palette.Blue);
        var popup = go.AddComponent<PopupLose>(p =>
        {
            p.m_nowScore = score;
            p.m_capture = capture;
            p.m_best = best;
            p.m_newBest = newBest.gameObject;
        });
        replay.onClick.AddListener(popup.OnClickReplay);
        rank.onClick.AddListener(PopupLose.OnClickRank);
        share.onClick.AddListener(popup.OnClickShare);
        // The studio's other apps, under the popup: never over the box during play.
        PromotionBanner.Build(panel, new Vector2(0, -712), new Vector2(600, 150), "GameOver");
    });

    /// <param name="settings">The title screen's settings window: no game behind it, so no replay and no quit.</param>
    public static Template Pause(bool settings = false) => new(settings ? "PopupSetting" : "PopupPause", go =>
    {
        var panel = Frame(go, settings ? Terms.Settings : Terms.Paused, new Vector2(660, 1060));
        // Makes one switch row at height y. Icon and switch get no sprite here; both images go to
        // PopupPause, and the button is returned apart so that it can be connected once the script
        // exists. The label ends at -20 + 130 = 110 and the switch starts at 190 - 75 = 115, so a
        // wider label would run into it.
        var pool = SpritePool.Instance;
        (Image bg, Image icon, Button button) Row(string name, string term, float y)
        {
            var icon = Ui.Image(name + "Icon", panel, null, new Vector2(-220, y), new Vector2(64, 64), Palette.Mauve);
            icon.preserveAspect = true;
            Ui.Localized(name + "Label", panel, term, new Vector2(-20, y), new Vector2(260, 60), 36, Palette.Ink, align: TextAnchor.MiddleLeft);
            var sw = Ui.Image(name + "Switch", panel, null, new Vector2(190, y), new Vector2(150, 75), raycast: true);
            var button = Ui.MakeButton(sw.gameObject);
            return (sw, icon, button);
        }
        // The rows step down by 110 units, and the language row at 0 continues the same step.
        var music = Row("Music", Terms.Music, 330);
        var sound = Row("Sound", Terms.Sound, 220);
        var haptic = Row("Haptic", Terms.Vibration, 110);
        // In the settings window this button moves down into the space of the hidden pair below.
        // At -210 it reaches down to -262 while the pair starts at -225, so they would overlap if
        // the pair were shown there. Both versions call OnClickResume, whatever the label says.
        var resume = Ui.TextButton("Resume", panel, new Vector2(0, settings ? -210 : -150), new Vector2(440, 104), Palette.Green, settings ? Terms.Done : Terms.Resume, settings ? null : "icon_play");
        var replay = Ui.TextButton("Replay", panel, new Vector2(-115, -270), new Vector2(210, 90), Palette.Orange, Terms.Replay);
        var quit = Ui.TextButton("Quit", panel, new Vector2(115, -270), new Vector2(210, 90), Palette.Grey, Terms.Quit);
        // Replay and Quit are built and connected in both versions and merely switched off for
        // settings, so the code below needs no second branch.
        replay.gameObject.SetActive(!settings);
        quit.gameObject.SetActive(!settings);
        var youtube = Ui.IconButton("Youtube", panel, new Vector2(-70, -385), 86, "icon_youtube", Palette.VideoRed);
        var facebook = Ui.IconButton("Facebook", panel, new Vector2(70, -385), 86, "icon_facebook", Palette.SocialBlue);
        // A coin on the button's upper right corner; PopupPause gets it as an object, apart from
        // the button.
        GameObject Badge(Button b) => Ui.Image("Points", b.transform, "note_coin", new Vector2(32, 32), new Vector2(44, 44)).gameObject;
        var ytBadge = Badge(youtube);
        var fbBadge = Badge(facebook);
        var version = Ui.Label("Version", panel, "", new Vector2(0, -470), new Vector2(300, 40), 30, Palette.Ink with { a = 0.8f }, bold: false);
        // The language row comes last so its opened list draws over everything else.
        // Icon and label line up with the rows above.
        Ui.Image("LangIcon", panel, "icon_language", new Vector2(-220, 0), new Vector2(60, 60), Palette.Mauve).preserveAspect = true;
        // Narrower than the labels above but with the same left edge: -50 - 100 = -150, as -20 -
        // 130 = -150. It ends at 50, leaving 10 units before the dropdown, which starts at 165 -
        // 105 = 60.
        Ui.Localized("LangLabel", panel, Terms.Language, new Vector2(-50, 0), new Vector2(200, 60), 36, Palette.Ink, align: TextAnchor.MiddleLeft);
        var drop = Ui.Dropdown("Language", panel, new Vector2(165, 0), new Vector2(210, 72));
        var popup = go.AddComponent<PopupPause>(p =>
        {
            p.m_btnMusic = music.bg; p.m_iconMusic = music.icon;
            p.m_btnSound = sound.bg; p.m_iconSound = sound.icon;
            p.m_btnHaptic = haptic.bg; p.m_iconHaptic = haptic.icon;
            p.m_dropLang = drop;
            p.m_youtubeMusicPoint = ytBadge;
            p.m_facebookMusicPoint = fbBadge;
            p.m_txtVersion = version;
        });
        music.button.onClick.AddListener(popup.OnToggleMusic);
        sound.button.onClick.AddListener(popup.OnToggleSound);
        haptic.button.onClick.AddListener(popup.OnToggleHaptic);
        resume.onClick.AddListener(popup.OnClickResume);
        replay.onClick.AddListener(popup.OnClickReplay);
        quit.onClick.AddListener(popup.OnClickExit);
        youtube.onClick.AddListener(popup.OnClickYoutube);
        facebook.onClick.AddListener(popup.OnClickFacebook);
    });

    public static Template Review() => new("PopupReview", go =>
    {
        var panel = Frame(go, Terms.Review_Title, new Vector2(660, 700));
        // The star view and the message view are stretched over the same panel, each under its own
        // CanvasGroup, so PopupReview can swap them through the two groups.
        var reviewRt = Ui.Stretch("ReviewView", panel);
        var review = reviewRt.gameObject.AddComponent<CanvasGroup>();
        Ui.Localized("Body", reviewRt, Terms.Review_Body, new Vector2(0, 150), new Vector2(560, 100), 34, Palette.Ink);
        var stars = new List<Button>();
        for (int i = 1; i <= 5; i++)
        {
            // Star 3 sits in the middle: i = 1 to 5 gives x = -216, -108, 0, 108, 216, with 12
            // units between stars 96 wide.
            var star = Ui.Image($"Star{i}", reviewRt, "star", new Vector2((i - 3) * 108, 20), new Vector2(96, 96), Palette.Gold, raycast: true);
            stars.Add(Ui.MakeButton(star.gameObject));
        }
        var later = Ui.TextButton("Later", reviewRt, new Vector2(0, -200), new Vector2(300, 84), Palette.Grey, Terms.Review_Later);

        var messageRt = Ui.Stretch("MessageView", panel);
        var message = messageRt.gameObject.AddComponent<CanvasGroup>();
        // Hidden at first. Alpha alone is not enough: this view lies over the stars, and if it
        // still blocked raycasts it would take their taps.
        message.alpha = 0;
        message.interactable = false;
        message.blocksRaycasts = false;
        Ui.Localized("Hint", messageRt, Terms.Review_Feedback_Hint, new Vector2(0, 190), new Vector2(560, 70), 32, Palette.Ink);
        var box = Ui.Panel("Box", messageRt, new Vector2(0, 20), new Vector2(560, 240), Color.White);
        // The input field sits on this box, so the box itself has to receive the tap.
        box.raycastTarget = true;
        var typed = Ui.Label("Text", box.transform, "", Vector2.Zero, new Vector2(520, 200), 30, Palette.Ink, bold: false, align: TextAnchor.UpperLeft);
        typed.shrinkToFit = false;
        // Same rectangle and alignment as the typed text, so the hint stands where typing will
        // begin.
        var hint = Ui.Localized("Placeholder", box.transform, Terms.Review_Feedback_Hint, Vector2.Zero, new Vector2(520, 200), 28, Palette.Ink with { a = 0.35f }, align: TextAnchor.UpperLeft);
        var field = box.gameObject.AddComponent<InputField>(f => { f.textComponent = typed; f.placeholder = hint; });
        var send = Ui.TextButton("Send", messageRt, new Vector2(0, -200), new Vector2(300, 90), Palette.Green, Terms.Review_Send);

        var popup = go.AddComponent<PopupReview>(p =>
        {
            p.m_cgReview = review;
            p.m_cgMessage = message;
            p.m_txtMessage = field;
        });
        // Stars 1 to 3 pass their rating on; the fourth and fifth, at indices 3 and 4, share a
        // handler that takes none.
        for (int i = 0; i < 3; i++)
        {
            // A copy for each pass, because the lambda runs long after the loop. Reading i there
            // would give every star the final value, 3 + 1 = 4.
            int rating = i + 1;
            // A lambda carries no handler name of its own, so the name is passed beside it.
            stars[i].onClick.AddListener(() => popup.OnClickLowScore(rating), "OnClickLowScore");
        }
        stars[3].onClick.AddListener(popup.OnClickHighScore);
        stars[4].onClick.AddListener(popup.OnClickHighScore);
        later.onClick.AddListener(popup.OnClickLater);
        send.onClick.AddListener(popup.OnClickSendMail);
    });

    /// <summary>The hammer of a revive, its head landing on the spot it is made at.</summary>
    public static Template HammerEffect() => new("Hammer", go =>
    {
        var root = (RectTransform)go.transform;
        root.sizeDelta = Vector2.Zero;
        var group = go.AddComponent<CanvasGroup>();
        var burst = Ui.Image("Burst", root, "hammer_glow", Vector2.Zero, new Vector2(320, 320));
        burst.blend = BlendMode.Additive;
        // The arm turns about the handle's end, below and right of the head.
        var arm = Ui.Rect("Arm", root, new Vector2(150, -150), new Vector2(10, 10));
        // Offset from the arm's turning point, so it swings round when the arm turns. Unturned,
        // its centre lies 150 - 95 = 55 units right of and below the root; arm and head offsets
        // have to be changed together to keep the landing spot.
        Ui.Image("Head", arm, "hammer", new Vector2(-95, 95), new Vector2(300, 300));
        // Added before HammerSwing, which keeps a reference to it.
        var script = go.AddComponent<HammerScript>();
        go.AddComponent<HammerSwing>(s => { s.hammer = script; s.arm = arm; s.burst = burst; s.group = group; });
    });

    /// <summary>The music-point reward that flies to the music button.</summary>
    public static Template MusicPoint() => new("MusicPoint", go =>
    {
        var root = (RectTransform)go.transform;
        root.sizeDelta = new Vector2(120, 120);
        Ui.Image("Glow", root, "glow", Vector2.Zero, new Vector2(220, 220), Palette.CoinGlow).blend = BlendMode.Additive;
        Ui.Image("Coin", root, "note_coin", Vector2.Zero, new Vector2(120, 120));
        var label = Ui.Label("Points", root, "", new Vector2(0, -86), new Vector2(200, 56), 40, Palette.Gold);
        label.outlineColor = Palette.CoinOutline;
        label.outlineWidth = 3;
        go.AddComponent<PointScript>(p => p.m_txtPoint = label);
    });

    /// <summary>
    /// Has no images of its own: a root without size carries a MergeEffect, and its three values
    /// set the burst's look.
    /// </summary>
    public static Template MusicBurst() => new("MusicBurst", go =>
    {
        ((RectTransform)go.transform).sizeDelta = Vector2.Zero;
        go.AddComponent<MergeEffect>(e => { e.color = Palette.Gold; e.size = 90; e.pieces = 10; });
    });
}
