/*
 * Describes the music shop popup as a template whose callback builds the whole tree under the
 * object it is given. Build lays out the points, calls Row for each track and PriceButton for the
 * two buy buttons, then hands the changeable parts to PopupMusic and connects the clicks. Nothing
 * here decides which track is owned, current or affordable: the alternatives are built side by
 * side, and the scripts get references to them.
 */
using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Rendering;
using Vimbledrop.Engine.UI;
using Vimbledrop.UI;
using Vimbledrop.Look;

namespace Vimbledrop.Scenes;

/// <summary>
/// The music shop: the player's points at the top (where video awards land), a row per track,
/// and at the bottom the video button beside the select button or the buy buttons.
/// </summary>
public static class MusicPopupTemplate
{
    /// <summary>The tracks the shop lists, in the order of the sound manager's track list.</summary>
    public const int TrackCount = 6;

    /// <summary>
    /// Besides the frame, only the close button is placed from this size. The other positions are
    /// fixed numbers and have to be adjusted by hand when it changes.
    /// </summary>
    private static readonly Vector2 PanelSize = new(800, 1250);
    private static readonly Vector2 RowSize = new(700, 112);

    /// <summary>The colour of each track's note badge.</summary>
    private static readonly ImmutableArray<string> TrackColors = ["#FFB36B", "#6EC1FF", "#FF8FB1", "#A77BFF", "#5ED6A0", "#FFC23D"];

    public static Template Build() => new("PopupMusic", go =>
    {
        var panel = Popups.Frame(go, Terms.Music_Shop, PanelSize);
        // Sits 34 units in from the top right corner, here at (366, 591).
        var close = Ui.IconButton("Close", panel, new Vector2(PanelSize.X / 2 - 34, PanelSize.Y / 2 - 34), 76, "icon_close", Palette.Grey);

        // The points: a coin and the count in a pill.
        var pill = Ui.Panel("PointsPill", panel, new Vector2(0, 460), new Vector2(340, 84), Color.FromHex("#FFF1D6"));
        pill.raycastTarget = false;
        // Kept in a variable because PopupMusic receives its transform as m_pointTarget.
        var coin = Ui.Image("Coin", panel, "note_coin", new Vector2(-120, 462), new Vector2(82, 82));
        var points = Ui.Label("Points", panel, "0", new Vector2(30, 460), new Vector2(220, 64), 46, Color.FromHex("#A85A00"));
        points.outlineColor = new Color(1, 1, 1, 0.9f);
        points.outlineWidth = 3;

        // The two lists run in parallel: index i is the same track in both, which the click wiring
        // below depends on.
        var rows = new List<MusicScript>();
        var rowButtons = new List<Button>();
        for (int i = 0; i < TrackCount; i++)
        {
            // Rows are 112 high at a pitch of 128, so 16 units stay between them. The sixth is
            // centred at -308 and ends at -364, above the buttons, whose top is at -453. A seventh
            // would reach -492 and cover them.
            var (row, button) = Row(panel, i, new Vector2(0, 332 - i * 128));
            rows.Add(row);
            rowButtons.Add(button);
        }

        var ads = Ui.TextButton("PointAds", panel, new Vector2(-190, -505), new Vector2(300, 104), Palette.Orange, Terms.Free_Points, "icon_video");
        // Shares its place and size with AreaBuy, so the two would overlap if both showed. Neither
        // is hidden here; PopupMusic gets both objects.
        var select = Ui.Rect("AreaSelect", panel, new Vector2(170, -505), new Vector2(330, 104));
        var selectButton = Ui.TextButton("Select", select, Vector2.Zero, new Vector2(320, 104), Palette.Green, Terms.Select, "icon_check");
        var buyArea = Ui.Rect("AreaBuy", panel, new Vector2(170, -505), new Vector2(330, 104));
        var buy = PriceButton("Buy", buyArea, Palette.Gold);
        // Lies exactly over the gold button and gets no click handler, so a purchase can only
        // start from the gold one.
        var gray = PriceButton("BuyGray", buyArea, Palette.Grey);
        gray.interactable = false;

        var popup = go.AddComponent<PopupMusic>(p =>
        {
            p.m_txtMusicPoint = points;
            p.m_areaMusics = rows;
            p.m_areaSelect = select.gameObject;
            p.m_areaBuy = buyArea.gameObject;
            p.m_btnBuy = buy.gameObject;
            p.m_btnGray = gray.gameObject;
            p.m_btnAds = ads.gameObject;
            p.m_pointTarget = coin.transform;
        });
        // The handler is bound to rows[i] at once, not through a lambda that captures i, so each
        // button keeps its own row after the loop has ended.
        for (int i = 0; i < TrackCount; i++) rowButtons[i].onClick.AddListener(rows[i].OnClickMusic);
        close.onClick.AddListener(popup.OnClickClose);
        selectButton.onClick.AddListener(popup.OnClickSelect);
        buy.onClick.AddListener(popup.OnClickBuy);
        ads.onClick.AddListener(popup.OnClickPointAds);
    });

    /// <summary>
    /// Builds one track's row and returns its script with its button, so that Build can connect
    /// them later. The background panel carries both components, which makes the whole row the
    /// thing to press.
    /// </summary>
    private static (MusicScript row, Button button) Row(RectTransform panel, int index, Vector2 pos)
    {
        Ui.Shadow(panel, pos, RowSize, 0.18f);
        var bg = Ui.Panel($"Track{index}", panel, pos, RowSize, Color.White);
        bg.raycastTarget = true;
        var rt = bg.rectTransform;
        // The remainder keeps the lookup inside the colour list: with six colours, index 6 would
        // take the first again.
        var badge = Ui.Image("Badge", rt, "button", new Vector2(-RowSize.X / 2 + 62, 2), new Vector2(80, 80), Color.FromHex(TrackColors[index % TrackColors.Length]));
        Ui.Image("Note", badge.transform, "icon_music", new Vector2(0, 3), new Vector2(46, 46)).preserveAspect = true;
        // The label ends at x = 130 and the Current icon starts at 182. A long translated name is
        // shrunk to fit its box instead of running into the icon.
        var name = Ui.Localized("Name", rt, Terms.TrackName(index), new Vector2(-40, 0), new Vector2(340, 60), 36, Palette.Ink, align: TextAnchor.MiddleLeft);
        name.shrinkToFit = true;
        var current = Ui.Image("Current", rt, "icon_sound", new Vector2(208, 0), new Vector2(52, 52), Color.FromHex("#A77BFF"));
        current.preserveAspect = true;
        // Occupies the same spot as the Locked badge below; the row's script gets both so that one
        // can stand for the track's state.
        var ownedBack = Ui.Image("Owned", rt, "button", new Vector2(288, 2), new Vector2(68, 68), Palette.Green);
        Ui.Image("Tick", ownedBack.transform, "icon_check", new Vector2(0, 3), new Vector2(40, 40)).preserveAspect = true;
        var lockedBack = Ui.Image("Locked", rt, "button", new Vector2(288, 2), new Vector2(68, 68), Palette.Grey);
        Ui.Image("Lock", lockedBack.transform, "icon_lock", new Vector2(0, 3), new Vector2(40, 40)).preserveAspect = true;
        // The dimming over rows that are not highlighted; clicks go through it to the row.
        var black = Ui.Panel("AreaBlack", rt, Vector2.Zero, RowSize, new Color(0.25f, 0.12f, 0.2f, 0.32f));
        black.raycastTarget = false;
        // Relies on the raycastTarget set on the background above, as the button sits on that same
        // object.
        var button = Ui.MakeButton(bg.gameObject);
        var row = bg.gameObject.AddComponent<MusicScript>(m =>
        {
            m.m_musicIdx = index;
            m.m_iconOwned = ownedBack.gameObject;
            m.m_iconLocked = lockedBack.gameObject;
            m.m_iconCurrent = current.gameObject;
            m.m_areaBlack = black.gameObject;
        });
        return (row, button);
    }

    /// <summary>A button showing the price with a coin.</summary>
    private static Button PriceButton(string name, RectTransform parent, Color color)
    {
        var rt = Ui.Rect(name, parent, Vector2.Zero, new Vector2(320, 104));
        var bg = rt.gameObject.AddComponent<Image>();
        bg.sprite = Sprite.Load("button", new Vector4(40));
        bg.type = Image.ImageType.Sliced;
        // The 104 repeats the button's height from the rectangle above and must change with it;
        // the result is about 1.11.
        bg.pixelsPerUnitMultiplier = 128f / 104 * 0.9f;
        bg.color = color;
        bg.raycastTarget = true;
        Ui.Image("Coin", rt, "note_coin", new Vector2(-80, 3), new Vector2(64, 64));
        // The price is read once, when the button is built, and written the same way in every
        // language. LabelOn picks the text colour from the button's colour, so the gold and grey
        // versions need no extra argument.
        var price = Ui.Label("Price", rt, PopupMusic.PRICE.ToString(CultureInfo.InvariantCulture), new Vector2(30, 3), new Vector2(170, 64), 42, Palette.LabelOn(color));
        return Ui.MakeButton(rt.gameObject);
    }
}
