/*
 * Starts the game at many window sizes and checks that the texts and buttons of the field stay
 * inside the window and clear of each other. The rectangles come from the host's UI capture after
 * a few frames. Inside judges each piece against the window, Overlap judges each pair, and Within
 * excuses pairs where one piece belongs to the other.
 */
using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.UI;
using Vimbledrop.Tests.Support;

namespace Vimbledrop.Tests.Game;

/// <summary>The fresh play field in every window shape a player may have, read through the UI dump.</summary>
public class WindowShapeTests
{
    public static TheoryData<int, int> Sizes => new()
    {
        { 540, 960 }, { 360, 640 }, { 1080, 1920 }, { 480, 1000 }, { 600, 800 }, { 800, 600 }, { 1024, 768 },
        { 1280, 1024 }, { 1200, 1000 }, { 1000, 1000 }, { 1440, 900 }, { 1280, 720 }, { 1920, 1080 },
        { 2560, 1080 }, { 3440, 1440 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void No_text_or_button_of_the_field_overlaps_another_or_leaves_the_window(int width, int height)
    {
        // A best score as wide as they come, so its panel shows its widest text.
        using var w = new GameWorld(width: width, height: height, prepare: p => p.SetInt(Define.KEY_HIGHSCORE, 9_999_999));
        w.Frames(3);
        // Makes sure the widest score is really on screen, with the thousands separators taken
        // out, before the layout is judged.
        Assert.Contains(w.Host.CaptureUi().Texts, t => t.Text.Replace(",", "") == "9999999");
        var ui = w.Host.CaptureUi();
        // Texts and buttons are brought to one shape so they can be compared with each other.
        // Anything that belongs to a popup is left out, and Source is kept for the parent check.
        var pieces = ui.Texts.Where(t => t.Popup is null).Select(t => (Name: $"text '{t.Text}'", t.Rect, Source: (Component)t.Source))
            .Concat(ui.Buttons.Where(b => b.Popup is null).Select(b => (Name: $"button {b.Handler}", b.Rect, b.Source)))
            .ToList();
        // An empty capture would otherwise pass, with nothing to compare.
        Assert.NotEmpty(pieces);
        var window = new ScreenRect(0, 0, width, height);
        // Faults are collected instead of asserted one by one, so a failure lists every bad pair
        // of that window size.
        var faults = new List<string>();
        foreach (var p in pieces)
            if (!Inside(p.Rect, window)) faults.Add($"{p.Name} {p.Rect} leaves the window");
        for (int i = 0; i < pieces.Count; i++)
            for (int j = i + 1; j < pieces.Count; j++)
            {
                var (a, b) = (pieces[i], pieces[j]);
                if (Within(a.Source, b.Source) || Within(b.Source, a.Source)) continue; // a text inside its own button
                if (Overlap(a.Rect, b.Rect)) faults.Add($"{a.Name} {a.Rect} overlaps {b.Name} {b.Rect}");
            }
        Assert.True(faults.Count == 0, $"{width}x{height}:\n" + string.Join("\n", faults));
    }

    /// <summary>
    /// Climbs from inner through its parents. The walk begins at inner itself, so two components on
    /// one object count as within each other.
    /// </summary>
    private static bool Within(Component inner, Component outer)
    {
        for (var t = inner.transform; t != null; t = t.parent)
            if (t == outer.transform) return true;
        return false;
    }

    // Half a pixel of slack for rounding.
    private static bool Inside(ScreenRect r, ScreenRect window) =>
        r.X >= window.X - 0.5f && r.Y >= window.Y - 0.5f && r.Right <= window.Right + 0.5f && r.Bottom <= window.Bottom + 0.5f;

    /// <summary>
    /// Touching edges, or a shared strip of up to half a pixel, do not count. With a ending at 100,
    /// b starting at 99.5 is clear (99.5 &lt; 99.5 fails), while b starting at 99 overlaps.
    /// </summary>
    private static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.X < b.Right - 0.5f && b.X < a.Right - 0.5f && a.Y < b.Bottom - 0.5f && b.Y < a.Bottom - 0.5f;
}
