using System.Numerics;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Rendering;
using Vimbledrop.Engine.Tweening;
using Vimbledrop.Engine.UI;
using Vimbledrop.Game;
using Vimbledrop.Scenes;
using Vimbledrop.Look;

namespace Vimbledrop.UI;

/// <summary>A short message near the bottom of the window, above every popup, that fades after a moment.</summary>
public sealed class Toast : Component
{
    public const float Seconds = 2.8f;
    private const float FontSize = 30, PadX = 64, MinWidth = 240, MaxWidth = 760;
    /// <summary>Units from the bottom of the canvas to the toast's lower edge: clear of the ball row.</summary>
    public const float Lift = 230;

    public Text label = null!;

    /// <summary>The toast on screen (one at a time: a new one replaces it).</summary>
    public static Toast? Current { get => PerHost.Value.Current; private set => PerHost.Value.Current = value; }

    private static readonly HostLocal<State> PerHost = new(() => new State());

    private sealed class State
    {
        public Toast? Current;
    }

    /// <summary>Shows <paramref name="message"/> under <paramref name="parent"/>, or the play field's popup layer when none is given.</summary>
    public static Toast? Show(string message, Transform? parent = null)
    {
        parent ??= GameManager.Instance?.m_parentPopup;
        if (parent is null) return null;
        if (Current != null) Destroy(Current.gameObject);
        // A pill as wide as its message (two lines at most), kept above the row of balls at the bottom.
        var width = Math.Clamp(Graphics.MeasureText(message, FontSize, false).X + PadX, MinWidth, MaxWidth);
        var height = width >= MaxWidth ? 120f : 76f;
        var root = Ui.Rect("Toast", parent, new Vector2(0, Lift + height / 2), new Vector2(width, height), Ui.Bottom);
        var group = root.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        group.alpha = 0;
        Ui.Panel("Back", root, Vector2.Zero, root.sizeDelta, Palette.ButtonInk with { a = 0.88f }, scale: 0.6f);
        var text = Ui.Label("Message", root, message, Vector2.Zero, root.sizeDelta - new Vector2(PadX - 8, 20), FontSize, Color.White, bold: false);
        text.shrinkToFit = true;
        var toast = root.gameObject.AddComponent<Toast>(t => t.label = text);
        Current = toast;
        KeepClearOfButtons(root);
        var seq = Tweens.Sequence().SetTarget(group);
        seq.Append(Tweens.To(() => group.alpha, a => group.alpha = a, 1f, 0.2f));
        seq.AppendInterval(Seconds - 0.5f);
        seq.Append(Tweens.To(() => group.alpha, a => group.alpha = a, 0f, 0.3f));
        seq.SetUpdate(true);
        seq.OnComplete(() => { if (toast != null) Destroy(toast.gameObject); });
        return toast;
    }

    /// <summary>
    /// A press goes through a toast to what is under it, but a button under it is hidden for as long as
    /// it shows (the very button whose press it answers, often: a video button at a popup's foot). So
    /// it moves off every button a press can reach: the nearest clear place below or above its own.
    /// </summary>
    private static void KeepClearOfButtons(RectTransform root)
    {
        if (root.parent is not RectTransform layer) return;
        var buttons = new List<ScreenRect>();
        foreach (var b in UiDump.Capture().Buttons)
            if (b.Reachable) buttons.Add(b.Rect);
        if (buttons.Count == 0) return;
        var home = root.anchoredPosition;
        float half = root.sizeDelta.Y / 2, top = layer.rect.height - half - EdgeGap, bottom = half + EdgeGap;
        for (float away = 0; away <= layer.rect.height; away += PlaceStep)
        {
            foreach (var y in away == 0 ? [home.Y] : new[] { home.Y - away, home.Y + away })
            {
                if (y < bottom || y > top) continue;
                root.anchoredPosition = home with { Y = y };
                if (UiDump.WindowRect(root) is ScreenRect at && !buttons.Exists(at.Intersects)) return;
            }
        }
        // Nowhere clear (a window full of buttons): its own place.
        root.anchoredPosition = home;
    }

    private const float PlaceStep = 20, EdgeGap = 12;

    /// <summary>
    /// Before a video button asks for a video: when none is ready the press would otherwise do nothing
    /// visible, so a toast says so. Returns whether a video is ready.
    /// </summary>
    public static bool VideoReadyOrSay()
    {
        if (Services.AdsManager.Instance.IsRewardVideoLoaded()) return true;
        Show(Engine.Localization.Localization.GetTranslation(Terms.Video_Not_Ready));
        return false;
    }

    /// <summary>A path with the home folder written as "~".</summary>
    public static string ShortPath(string path)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return home.Length > 1 && path.StartsWith(home + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? "~" + path[home.Length..] : path;
    }

    protected override void OnDestroy()
    {
        if (GetComponent<CanvasGroup>() is { } group) Tweens.Kill(group);
        if (Current == this) Current = null;
    }
}
