/*
 * Turns the ordinary play field into the daily drop's scene and supplies the template of its
 * result popup. Build lets GameScene build everything first, then finds the pieces it must change
 * through the game manager's fields and by child name, hides the menu parts and puts a ribbon in
 * their place. It ends by adding DailyDrop to the game manager's object and handing it the two
 * labels it needs and the result popup. The child names looked up here must match the ones
 * GameScene gives.
 */
using System.Numerics;
using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Rendering;
using Vimbledrop.Engine.UI;
using Vimbledrop.Game;
using Vimbledrop.UI;
using Vimbledrop.Look;

namespace Vimbledrop.Scenes;

/// <summary>
/// Builds the "DropGame" scene: the play field of the Game scene with the daily drop on it, a
/// ribbon with the day and the drops left, the day's best in place of the best score, and no menu.
/// </summary>
public static class DropGameLayout
{
    public static void Register() => SceneManager.Register(Define.SCENE_DROP_GAME, Build);

    public static void Build(Scene scene)
    {
        // Has to run first: the game manager, the top bar, the row of menu balls and the prefab
        // pool used below come from this call.
        GameScene.Build(scene);
        var gm = GameObject.FindFirstObjectByType<GameManager>() ?? throw new InvalidOperationException("the play field is missing");
        // Switches off the parent, MenuHolder, because the area itself is already inactive when
        // GameScene has finished.
        gm.m_areaMenu.parent?.gameObject.SetActive(false);
        var topBar = gm.m_nowScore.transform.parent!;
        // A top bar without this button is accepted, whereas a missing ball row throws below,
        // since the ribbon needs the row as its parent.
        topBar.Find("Menu")?.gameObject.SetActive(false);

        // The row of menu balls gives its place to the day's ribbon. The ribbon sits inside the row's
        // rectangle, so it goes wherever the field's layout puts the row (beside the box when wide).
        var safe = topBar.parent!;
        var row = safe.Find("MenuBalls") ?? throw new InvalidOperationException("the row of menu balls is missing");
        // Runs before the ribbon is created, or the ribbon would be switched off with the row's
        // other children. The balls are only hidden, because the game manager still holds them in
        // uiBalls.
        foreach (var child in row.Children.ToList()) child.gameObject.SetActive(false);
        // Positions below count from the ribbon's centre. At 760 wide in a row of 860 it leaves 50
        // units free at either end.
        var ribbon = Ui.Rect("DailyRibbon", row, new Vector2(0, 12), new Vector2(760, 96));
        Ui.Shadow(ribbon, Vector2.Zero, new Vector2(760, 96), 0.22f);
        Ui.Panel("Back", ribbon, Vector2.Zero, new Vector2(760, 96), Palette.Orange, border: 36);
        Ui.Image("Calendar", ribbon, "icon_calendar", new Vector2(-318, 2), new Vector2(58, 58)).preserveAspect = true;
        var title = Ui.Localized("Title", ribbon, Terms.Daily_Drop, new Vector2(-170, 2), new Vector2(220, 60), 38);
        title.outlineColor = new Color(0.55f, 0.25f, 0.1f, 0.5f);
        title.outlineWidth = 2;
        var date = Ui.Label("Date", ribbon, "", new Vector2(10, 2), new Vector2(130, 56), 32, Color.White);
        Ui.Panel("DropsBack", ribbon, new Vector2(255, 0), new Vector2(200, 70), Palette.Cream, border: 30);
        Ui.Image("DropIcon", ribbon, "ball", new Vector2(192, 0), new Vector2(44, 44), Color.FromHex("#FF8FAB"));
        var left = Ui.Label("DropsLeft", ribbon, "", new Vector2(272, 0), new Vector2(110, 56), 40, Palette.Ink);

        // Date and drops left are still empty strings here; DailyDrop receives the labels so that
        // it can fill them.
        gm.gameObject.AddComponent<DailyDrop>(d =>
        {
            d.m_gm = gm;
            d.m_dropsLeft = left;
            d.m_date = date;
            // The popup is looked up by class name, and the template in Result carries the same
            // name as a plain string. Renaming the class changes this key but not that string, so
            // the two must be changed together.
            d.m_popupResult = PrefabPool.Instance.Popup(nameof(PopupDailyResult));
        });
    }

    /// <summary>
    /// Returns a recipe, not a popup: the callback builds the children under the object it is
    /// given, passes the changeable ones to PopupDailyResult and then connects the buttons. The
    /// empty texts and zeros are only starting values.
    /// </summary>
    public static Template Result() => new("PopupDailyResult", go =>
    {
        var panel = Popups.Frame(go, Terms.Daily_Result, new Vector2(680, 820));
        var date = Ui.Label("Date", panel, "", new Vector2(0, 260), new Vector2(300, 44), 30, Palette.Orange);
        var caption = Ui.Label("Caption", panel, "", new Vector2(0, 200), new Vector2(600, 60), 36, Palette.Ink);
        Ui.Localized("ScoreLabel", panel, Terms.Score, new Vector2(0, 120), new Vector2(300, 50), 34, Palette.Ink);
        var score = Ui.Label("Score", panel, "0", new Vector2(0, 40), new Vector2(480, 120), 110, Palette.Orange);
        score.outlineColor = Palette.FinalScoreOutline;
        score.outlineWidth = 4;
        // A rectangle of its own lets the crown, the label and the number move as one. The number
        // is centred at 140 and 140 wide, so it ends at 210, exactly the edge of the 420 wide row.
        var bestRow = Ui.Rect("BestRow", panel, new Vector2(0, -70), new Vector2(420, 70));
        Ui.Panel("BestBack", bestRow, Vector2.Zero, new Vector2(420, 70), Color.FromHex("#FFEBD6"), border: 30);
        Ui.Image("Crown", bestRow, "icon_crown", new Vector2(-160, 2), new Vector2(44, 44), Palette.Gold).preserveAspect = true;
        Ui.Localized("BestLabel", bestRow, Terms.Daily_Best, new Vector2(-30, 0), new Vector2(200, 50), 30, Palette.Ink, align: TextAnchor.MiddleLeft);
        var best = Ui.Label("Best", bestRow, "0", new Vector2(140, 0), new Vector2(140, 50), 36, Palette.Ink);
        var newBest = Ui.Localized("NewBest", panel, Terms.New_Best, new Vector2(210, 110), new Vector2(220, 56), 32, Palette.RoseInk);
        newBest.transform.localAngle = -12;
        newBest.gameObject.AddComponent<Wobble>(w => { w.degrees = 0; w.pulse = 0.08f; });
        // Replay covers -260 to 70 and Watch 80 to 280, which leaves a gap of 10; widening either
        // one means moving the other.
        var replay = Ui.TextButton("Replay", panel, new Vector2(-95, -200), new Vector2(330, 110), Palette.Green, Terms.Replay, "icon_replay");
        var watch = Ui.TextButton("Watch", panel, new Vector2(180, -200), new Vector2(200, 110), Palette.Orange, Terms.Watch);
        var home = Ui.TextButton("Title", panel, new Vector2(0, -310), new Vector2(300, 80), Palette.Grey, Terms.Back_Title, "icon_home");
        var popup = go.AddComponent<PopupDailyResult>(p =>
        {
            p.m_caption = caption;
            p.m_nowScore = score;
            p.m_best = best;
            p.m_date = date;
            p.m_newBest = newBest.gameObject;
            p.m_watch = watch.gameObject;
        });
        // Connected last because the handlers belong to the popup component, which exists only
        // after AddComponent.
        replay.onClick.AddListener(popup.OnClickReplay);
        watch.onClick.AddListener(popup.OnClickWatch);
        home.onClick.AddListener(popup.OnClickTitle);
    });
}
