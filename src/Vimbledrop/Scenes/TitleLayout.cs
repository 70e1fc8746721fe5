/*
 * Registers a builder for the title scene under its scene name, so the scene manager can run it to
 * create the scene. The build makes the managers and the menu canvas first, then hangs the
 * backdrop, badge, best score and buttons on that canvas. A second canvas holds popups. Last, the
 * scene component receives the score label and the popup parent, and the buttons get their click
 * handlers.
 */
using System.Numerics;
using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Rendering;
using Vimbledrop.Engine.UI;
using Vimbledrop.Launch;
using Vimbledrop.UI;
using Vimbledrop.Look;

namespace Vimbledrop.Scenes;

/// <summary>Builds the title scene: the game's badge and name, the best score, play, daily drop and settings.</summary>
public static class TitleLayout
{
    public static void Register() => SceneManager.Register(Define.SCENE_TITLE, Build);

    public static void Build(Scene scene)
    {
        GameScene.BuildManagers();
        var (cam, canvas, fit) = LaunchLayout.MenuCanvas("TitleCanvas", GameScene.BackgroundColor);
        // The zero size is only a start value, since Stretch then fits the picture to the canvas.
        var bg = Ui.Image("Backdrop", canvas, "bg", Vector2.Zero, Vector2.Zero);
        bg.rectTransform.Stretch();
        bg.coverAspect = true;

        var badge = Ui.Image("Badge", canvas, "logo", new Vector2(0, 440), new Vector2(720, 360));
        badge.preserveAspect = true;
        badge.gameObject.AddComponent<Wobble>(w => { w.degrees = 2; w.pulse = 0.03f; w.speed = 0.9f; });
        var name = Ui.Localized("GameName", canvas, Terms.AppName, new Vector2(0, 200), new Vector2(820, 150), 118);
        name.outlineColor = new Color(0.6f, 0.25f, 0.33f, 0.95f);
        name.outlineWidth = 6;
        name.shadowColor = new Color(0.4f, 0.15f, 0.2f, 0.35f);
        name.shadowOffset = new Vector2(0, -9);

        var bestRow = Ui.Rect("BestRow", canvas, new Vector2(0, 20), new Vector2(460, 130));
        Ui.Shadow(bestRow, Vector2.Zero, new Vector2(460, 130), 0.25f);
        Ui.Panel("BestPanel", bestRow, Vector2.Zero, new Vector2(460, 130), Palette.Cream);
        // Positions here are relative to the row's centre: the crown covers x -195 to -125 and the
        // texts start at -120, so widening either makes them overlap.
        Ui.Image("Crown", bestRow, "icon_crown", new Vector2(-160, 0), new Vector2(70, 70), Palette.Gold).preserveAspect = true;
        Ui.Localized("BestLabel", bestRow, Terms.Title_Best, new Vector2(30, 30), new Vector2(300, 44), 32, Palette.Ink);
        var best = Ui.Label("TopScore", bestRow, "0", new Vector2(30, -18), new Vector2(300, 70), 60, Palette.Orange);
        best.outlineColor = Palette.FinalScoreOutline;
        best.outlineWidth = 3;

        // Sizes extend from the centre: Play covers y -275 to -125 and the daily button -445 to
        // -315, a gap of 40.
        var play = Ui.TextButton("Play", canvas, new Vector2(0, -200), new Vector2(520, 150), Palette.Green, Terms.Play, "icon_play");
        play.gameObject.AddComponent<Wobble>(w => { w.degrees = 0; w.pulse = 0.04f; w.speed = 2f; });
        var drop = Ui.TextButton("DailyDrop", canvas, new Vector2(0, -380), new Vector2(520, 130), Palette.Orange, Terms.Daily_Drop, "icon_calendar");
        Ui.Localized("DailySub", canvas, Terms.Daily_Drop_Sub, new Vector2(0, -480), new Vector2(640, 48), 32, Palette.Ink, bold: false);
        var settings = Ui.IconButton("Settings", canvas, new Vector2(0, -620), 110, "icon_settings", Palette.Blue);

        var popupCanvasGo = GameObject.CreateUI("PopupCanvas");
        popupCanvasGo.AddComponent<Canvas>(c => { c.worldCamera = cam; c.sortingOrder = 10; });
        var popupScaler = popupCanvasGo.AddComponent<CanvasScaler>();
        // Sharing the menu's fit keeps popups scaled by the same rule as the menu.
        fit.m_scalers.Add(popupScaler);
        var popupParent = Ui.Stretch("Popups", popupCanvasGo.transform);

        var title = new GameObject("TitleScene").AddComponent<TitleScene>(t =>
        {
            t.m_topScoreGame = best;
            t.popupParent = popupParent;
        });
        // Play and daily drop use static handlers, while settings needs the component instance, so
        // wiring follows its creation.
        play.onClick.AddListener(TitleScene.OnClickPlay);
        drop.onClick.AddListener(TitleScene.OnClickDrop);
        settings.onClick.AddListener(title.OnClickSetting);
    }
}
