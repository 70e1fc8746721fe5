using System.Numerics;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Rendering;
using Vimbledrop.Engine.Tweening;
using Vimbledrop.Engine.UI;
using Vimbledrop.Game;
using Vimbledrop.Scenes;

namespace Vimbledrop.UI;

/// <summary>A short message near the bottom of the window, above every popup, that fades after a moment.</summary>
public sealed class Toast : Component
{
    public const float Seconds = 2.8f;

    public Text label = null!;

    /// <summary>The toast on screen (one at a time: a new one replaces it).</summary>
    public static Toast? Current { get; private set; }

    /// <summary>Shows <paramref name="message"/> under <paramref name="parent"/>, or the play field's popup layer when none is given.</summary>
    public static Toast? Show(string message, Transform? parent = null)
    {
        parent ??= GameManager.Instance?.m_parentPopup;
        if (parent is null) return null;
        if (Current != null) Destroy(Current.gameObject);
        var root = Ui.Rect("Toast", parent, new Vector2(0, 150), new Vector2(760, 130), Ui.Bottom);
        var group = root.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        group.alpha = 0;
        Ui.Panel("Back", root, Vector2.Zero, root.sizeDelta, Palette.ButtonInk with { a = 0.92f });
        var text = Ui.Label("Message", root, message, Vector2.Zero, root.sizeDelta - new Vector2(56, 28), 30, Color.White, bold: false);
        var toast = root.gameObject.AddComponent<Toast>(t => t.label = text);
        Current = toast;
        var seq = Tweens.Sequence().SetTarget(group);
        seq.Append(Tweens.To(() => group.alpha, a => group.alpha = a, 1f, 0.2f));
        seq.AppendInterval(Seconds - 0.5f);
        seq.Append(Tweens.To(() => group.alpha, a => group.alpha = a, 0f, 0.3f));
        seq.SetUpdate(true);
        seq.OnComplete(() => { if (toast != null) Destroy(toast.gameObject); });
        return toast;
    }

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
