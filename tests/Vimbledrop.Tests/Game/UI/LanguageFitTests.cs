using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.UI;
using Vimbledrop.Game;
using Vimbledrop.Tests.Support;
using Vimbledrop.UI;
using L10n = Vimbledrop.Engine.Localization.Localization;

namespace Vimbledrop.Tests.Game.UI;

/// <summary>
/// In every language, every text of the title, the play field and every popup is large enough to
/// read and stays clear of the others: longer languages wrap or shrink to fit, never into a
/// neighbour (as the UI dump sees them).
/// </summary>
public class LanguageFitTests
{
    private static readonly string[] Codes = ["en", "ko", "ja", "zh-CN", "es", "de", "fr", "pt-BR"];

    public static TheoryData<int, int, string> Cases()
    {
        var data = new TheoryData<int, int, string>();
        foreach (var (w, h) in new[] { (540, 960), (1280, 720) })
            foreach (var code in Codes) data.Add(w, h, code);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_text_of_the_title_the_field_and_every_popup_is_readable_and_clear_of_the_others(int width, int height, string code)
    {
        var faults = new List<string>();
        using (var title = new GameWorld(width: width, height: height, start: false))
        {
            L10n.CurrentLanguageCode = code;
            title.Game.Start(Define.SCENE_TITLE);
            title.Seconds(1);
            Check("title", title.Host.CaptureUi().Texts.Where(t => t.Popup is null), faults);
        }
        using var w = new GameWorld(width: width, height: height);
        L10n.CurrentLanguageCode = code;
        w.Seconds(1);
        // The numbers on the balls in the box are part of each ball's picture and grow with the ball
        // (the same in every language); the row of balls and the bar are checked.
        Check("field", w.Host.CaptureUi().Texts.Where(t => t.Popup is null && !OnABall(t)), faults);
        foreach (var slot in PrefabPool.Instance.Popups)
        {
            var popup = TXPopup.Create<TXPopup>(slot.Template!, w.Gm.m_parentPopup)!;
            w.Seconds(0.6f);
            var name = popup.gameObject.name;
            Check(name, w.Host.CaptureUi().Texts.Where(t => t.Popup == name), faults);
            EngineObject.Destroy(popup.gameObject);
            w.Frames(2);
        }
        Assert.True(faults.Count == 0, $"{code} at {width}x{height}:\n" + string.Join("\n", faults));
    }

    internal static void Check(string where, IEnumerable<UiTextEntry> shown, List<string> faults)
    {
        var texts = shown.Where(t => t.Text.Trim().Length > 0).ToList();
        foreach (var t in texts)
            if (t.FontPx < PopupReadabilityTests.LeastFontPx - 0.05f) faults.Add($"{where}: \"{t.Text}\" at {t.FontPx:0.0} px");
        for (int i = 0; i < texts.Count; i++)
            for (int j = i + 1; j < texts.Count; j++)
                if (Overlap(Ink(texts[i]), Ink(texts[j])) is > 1f and var o)
                    faults.Add($"{where}: \"{texts[i].Text}\" and \"{texts[j].Text}\" overlap by {o:0.0} px");
    }

    private static bool OnABall(UiTextEntry t)
    {
        for (var at = t.Source?.transform; at != null; at = at.parent)
            if (at.GetComponent<ObjectScript>() != null) return true;
        return false;
    }

    // Where a text's letters are: its line box less the room above capitals and below the baseline
    // that most letters leave empty (a tenth of the font size each).
    private static ScreenRect Ink(UiTextEntry t) =>
        new(t.Rect.X, t.Rect.Y + t.FontPx * 0.1f, t.Rect.Width, MathF.Max(0, t.Rect.Height - t.FontPx * 0.2f));

    // The smaller of the two extents the rectangles share (0 when apart).
    private static float Overlap(ScreenRect a, ScreenRect b)
    {
        float x = MathF.Min(a.Right, b.Right) - MathF.Max(a.X, b.X);
        float y = MathF.Min(a.Bottom, b.Bottom) - MathF.Max(a.Y, b.Y);
        return x > 0 && y > 0 ? MathF.Min(x, y) : 0;
    }
}
