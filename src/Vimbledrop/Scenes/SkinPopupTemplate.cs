using System.Collections.Immutable;
using System.Numerics;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Rendering;
using Vimbledrop.Engine.UI;
using Vimbledrop.Game;
using Vimbledrop.UI;
using Vimbledrop.Look;

namespace Vimbledrop.Scenes;

/// <summary>
/// The skin popup: a card per skin in a grid of two columns, each with its name, three of its balls,
/// and at the bottom its "use" button, the mark of the active skin or, when locked, its video button.
/// </summary>
public static class SkinPopupTemplate
{
    public const int SkinCount = 6;

    /// <summary>The levels shown on each card: a small, a big and a middle ball.</summary>
    private static readonly ImmutableArray<(int Level, float X, float Y, float Size)> Preview = [(3, -100, -6, 90), (8, 0, 6, 118), (5, 92, -10, 92)];

    private static readonly Vector2 PanelSize = new(800, 1200);
    private static readonly Vector2 CardSize = new(356, 318);

    public static Template Build() => new("PopupSkin", go =>
    {
        var panel = Popups.Frame(go, Terms.Skins, PanelSize);
        var close = Ui.IconButton("Close", panel, new Vector2(PanelSize.X / 2 - 34, PanelSize.Y / 2 - 34), 76, "icon_close", Palette.Grey);
        var btnUse = new List<GameObject?>();
        var btnAds = new List<GameObject?>();
        var checks = new List<GameObject?>();
        var uses = new List<Button>();
        var ads = new List<Button>();
        for (int id = 0; id < SkinCount; id++)
        {
            var pos = new Vector2(id % 2 == 0 ? -188 : 188, 320 - id / 2 * 346);
            var card = Card(panel, id, pos);
            var use = Ui.TextButton("Use", card, new Vector2(0, -112), new Vector2(220, 70), Palette.Green, Terms.Use);
            var video = Ui.TextButton("Unlock", card, new Vector2(0, -112), new Vector2(250, 70), Palette.Orange, Terms.Unlock, "icon_video");
            var check = Ui.Rect("Check", card, Vector2.Zero, CardSize);
            // The active card: a gold outline round it and a badge in place of the button.
            var ring = Ui.Panel("Ring", check, Vector2.Zero, CardSize + new Vector2(14, 14), Palette.Gold, "panel_ring");
            ring.raycastTarget = false;
            Ui.Image("Badge", check, "button", new Vector2(-74, -112), new Vector2(58, 58), Palette.Green);
            Ui.Image("Tick", check, "icon_check", new Vector2(-74, -110), new Vector2(36, 36)).preserveAspect = true;
            Ui.Localized("InUse", check, Terms.In_Use, new Vector2(56, -112), new Vector2(170, 56), 32, Palette.GreenInk, align: TextAnchor.MiddleLeft);
            btnUse.Add(use.gameObject);
            btnAds.Add(id is 0 or 2 ? null : video.gameObject);
            if (id is 0 or 2) video.gameObject.SetActive(false);
            checks.Add(check.gameObject);
            uses.Add(use);
            ads.Add(video);
        }
        var popup = go.AddComponent<PopupSkin>(p =>
        {
            p.btnUse = btnUse;
            p.btnAds = btnAds;
            p.checks = checks;
        });
        for (int id = 0; id < SkinCount; id++)
        {
            int skin = id;
            uses[id].onClick.AddListener(() => popup.OnClickUse(skin), nameof(PopupSkin.OnClickUse));
            ads[id].onClick.AddListener(() => popup.OnClickAds(skin), nameof(PopupSkin.OnClickAds));
        }
        close.onClick.AddListener(popup.OnClickClose);
    });

    private static RectTransform Card(RectTransform panel, int id, Vector2 pos)
    {
        Ui.Shadow(panel, pos, CardSize, 0.22f);
        var card = Ui.Panel($"Skin{id}", panel, pos, CardSize, Color.White).rectTransform;
        var name = Ui.Localized("Name", card, Terms.SkinName(id), new Vector2(0, 124), new Vector2(320, 52), 34, Palette.Ink);
        name.shrinkToFit = true;
        var well = Ui.Panel("Well", card, new Vector2(0, 8), new Vector2(320, 150), Palette.Cream);
        well.raycastTarget = false;
        foreach (var (level, x, y, size) in Preview) PreviewBall(card, id, level, new Vector2(x, y + 8), size);
        return card;
    }

    /// <summary>A ball as it looks under a skin (the number skin tints one picture and prints the number).</summary>
    private static void PreviewBall(RectTransform card, int skin, int level, Vector2 pos, float size)
    {
        Ui.Image("BallShadow", card, "ball_shadow", pos + new Vector2(0, -size * 0.08f), new Vector2(size * 1.05f, size * 1.05f));
        var img = Ui.Image($"Ball{level}", card, null, pos, new Vector2(size, size));
        var number = skin == BallSkin.NumberSkin ? Templates.NumberFace(img.rectTransform, level, size) : null;
        BallSkin.Apply(skin, level, img, number);
    }
}
