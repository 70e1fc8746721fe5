/*
 * Holds a picture of the visible UI as plain data and writes it out as indented JSON. The writer
 * goes through window, popups, texts and buttons in a fixed order, keeping each list in the order
 * it was given. Small helpers keep rectangles, popup names and rounding alike for texts and
 * buttons, so a change to one alters both sections.
 */
using System.Text;
using System.Text.Json;

namespace Vimbledrop.Engine.UI;

/// <summary>What the UI shows at one moment: scene, open popups (oldest first), texts and buttons in reading order.</summary>
public sealed record UiSnapshot(string Scene, int Width, int Height, IReadOnlyList<string> Popups, IReadOnlyList<UiTextEntry> Texts, IReadOnlyList<UiButtonEntry> Buttons)
{
    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("scene", Scene);
            w.WriteStartObject("window");
            w.WriteNumber("width", Width);
            w.WriteNumber("height", Height);
            w.WriteEndObject();
            w.WriteStartArray("popups");
            foreach (var p in Popups) w.WriteStringValue(p);
            w.WriteEndArray();
            w.WriteStartArray("texts");
            foreach (var t in Texts)
            {
                w.WriteStartObject();
                w.WriteString("text", t.Text);
                WriteRect(w, "rect", t.Rect);
                WriteRect(w, "box", t.Box);
                w.WriteNumber("fontPx", Round(t.FontPx));
                w.WriteNumber("lines", t.Lines);
                WritePopup(w, t.Popup);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("buttons");
            foreach (var b in Buttons)
            {
                w.WriteStartObject();
                w.WriteString("handler", b.Handler);
                // A single handler is already given by "handler", so readers must accept a missing
                // "handlers" array.
                if (b.Handlers.Count > 1)
                {
                    w.WriteStartArray("handlers");
                    foreach (var h in b.Handlers) w.WriteStringValue(h);
                    w.WriteEndArray();
                }
                WriteRect(w, "rect", b.Rect);
                w.WriteBoolean("interactable", b.Interactable);
                w.WriteBoolean("reachable", b.Reachable);
                WritePopup(w, b.Popup);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// The key is written even without a popup, as null, so each entry has it.
    /// </summary>
    private static void WritePopup(Utf8JsonWriter w, string? popup)
    {
        if (popup is null) w.WriteNull("popup");
        else w.WriteString("popup", popup);
    }

    private static void WriteRect(Utf8JsonWriter w, string name, ScreenRect r)
    {
        w.WriteStartObject(name);
        w.WriteNumber("x", Round(r.X));
        w.WriteNumber("y", Round(r.Y));
        w.WriteNumber("w", Round(r.Width));
        w.WriteNumber("h", Round(r.Height));
        w.WriteEndObject();
    }

    /// <summary>
    /// One decimal hides float noise: 14.4f widens to 14.3999996 and comes out as 14.4. Exact
    /// halves go to the even digit, so 12.25 gives 12.2. Values must be finite, since the JSON
    /// writer throws on NaN or infinity.
    /// </summary>
    private static double Round(float v) => Math.Round(v, 1);
}
