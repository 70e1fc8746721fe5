using System.Globalization;
using System.Numerics;
using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Rendering;
using Vimbledrop.Engine.UI;
using Vimbledrop.Scenes;
using Vimbledrop.Look;

namespace Vimbledrop.UI;

/// <summary>
/// A small line chart of the logged games' scores inside this object's rectangle: oldest on the
/// left, newest on the right, from zero at the bottom to the best at the top, the best game marked
/// with a crown and its score. With fewer than two games it shows only its hint.
/// </summary>
public sealed class ScoreChart : Component
{
    public Color lineColor = Color.FromHex("#FF8FAB");
    public Color dotColor = Color.White;
    public Color bestColor = Palette.Gold;
    public Color guideColor = Palette.Ink with { a = 0.12f };
    public Color labelColor = Palette.Ink;
    public Sprite? dotSprite, crownSprite;
    public float lineWidth = 6, dotSize = 18, padding = 26;
    /// <summary>Shown instead of the chart when there are fewer than two games.</summary>
    public GameObject? m_hint;

    private RectTransform? _plot;

    /// <summary>The points drawn, oldest first (for tests and the dump).</summary>
    public IReadOnlyList<int> Scores { get; private set; } = Array.Empty<int>();
    public int BestIndex { get; private set; } = -1;

    /// <summary>Draws the daily log (newest first, as stored).</summary>
    public void Show(IReadOnlyList<GameData.DailyLog> newestFirst)
    {
        var scores = new List<int>(newestFirst.Count);
        for (int i = newestFirst.Count - 1; i >= 0; i--) scores.Add(Math.Max(0, newestFirst[i].score));
        Show(scores);
    }

    public void Show(IReadOnlyList<int> oldestFirst)
    {
        if (_plot != null) Destroy(_plot.gameObject);
        _plot = null;
        Scores = oldestFirst.ToArray();
        BestIndex = -1;
        bool enough = Scores.Count >= 2;
        m_hint?.SetActive(!enough);
        if (!enough || transform is not RectTransform rt) return;

        var go = GameObject.CreateUI("Plot", rt);
        _plot = (RectTransform)go.transform;
        _plot.Stretch();
        var size = rt.rect.size;
        float left = -size.X / 2 + padding, right = size.X / 2 - padding;
        float bottom = -size.Y / 2 + padding * 0.6f, top = size.Y / 2 - 66;
        long best = 0;
        for (int i = 0; i < Scores.Count; i++)
            if (BestIndex < 0 || Scores[i] > best) { best = Scores[i]; BestIndex = i; }
        var points = new Vector2[Scores.Count];
        for (int i = 0; i < Scores.Count; i++)
        {
            var x = left + (right - left) * i / (Scores.Count - 1);
            var y = best <= 0 ? bottom : bottom + (top - bottom) * (float)(Scores[i] / (double)best);
            points[i] = new Vector2(x, y);
        }

        Bar("Base", new Vector2(left, bottom), new Vector2(right, bottom), 3, guideColor);
        Bar("Top", new Vector2(left, top), new Vector2(right, top), 2, guideColor);
        for (int i = 1; i < points.Length; i++) Bar($"Line{i}", points[i - 1], points[i], lineWidth, lineColor);
        for (int i = 0; i < points.Length; i++)
        {
            bool isBest = i == BestIndex;
            var s = isBest ? dotSize * 1.5f : dotSize;
            Dot($"Ring{i}", points[i], s + 8, isBest ? bestColor : lineColor);
            Dot($"Dot{i}", points[i], s, isBest ? Color.White : dotColor);
        }
        var p = points[BestIndex];
        if (crownSprite != null)
        {
            var crown = Image("Crown", p + new Vector2(0, 30), new Vector2(38, 38), bestColor);
            crown.sprite = crownSprite;
            crown.preserveAspect = true;
        }
        // The best score beside the crown, on the side with room.
        var labelX = p.X > right - 120 ? p.X - 80 : p.X + 80;
        var label = GameObject.CreateUI("BestScore", _plot);
        var lrt = (RectTransform)label.transform;
        lrt.sizeDelta = new Vector2(160, 30);
        lrt.anchoredPosition = new Vector2(labelX, p.Y + 30);
        var t = label.AddComponent<Text>();
        t.text = best.ToString(CultureInfo.InvariantCulture);
        t.fontSize = 24;
        t.bold = true;
        t.color = labelColor;
    }

    private Image Image(string name, Vector2 pos, Vector2 size, Color color)
    {
        var go = GameObject.CreateUI(name, _plot);
        var r = (RectTransform)go.transform;
        r.sizeDelta = size;
        r.anchoredPosition = pos;
        var img = go.AddComponent<Image>();
        img.color = color;
        img.raycastTarget = false;
        return img;
    }

    private void Dot(string name, Vector2 at, float size, Color color) => Image(name, at, new Vector2(size, size), color).sprite = dotSprite;

    // A straight stroke from a to b: a thin quad turned about its middle.
    private void Bar(string name, Vector2 a, Vector2 b, float width, Color color)
    {
        var d = b - a;
        var img = Image(name, (a + b) / 2, new Vector2(d.Length() + width * 0.5f, width), color);
        img.transform.localAngle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
    }
}
