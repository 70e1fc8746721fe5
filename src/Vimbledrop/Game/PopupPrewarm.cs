using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Hosting;
using Vimbledrop.Engine.Rendering;

namespace Vimbledrop.Game;

/// <summary>
/// Half a second after a scene with popups opens, builds each popup once where nothing sees it,
/// one a frame (see <see cref="Template.Prewarm"/>): the first real opening of a popup then finds
/// its code compiled. In the frames after each build, the texts the copy showed are shaped and
/// their glyphs (and outlines) drawn into the atlases, a little at a time, so the first opening
/// draws no new glyph. Popups that open with no warning (a key, the game's own turn) get their
/// pictures onto the GPU with the warm-up; the popups only the side menu opens get theirs when the
/// menu opens (<see cref="MenuOpening"/>), as most sessions never open them (the skins' previews
/// alone are 3.6 MB of texture). Not on the headless backend, which has nothing to get ready.
/// </summary>
public sealed class PopupPrewarm : Component
{
    private float _wait = 0.5f;
    // Texts of the templates built so far still to get ready, and how long a frame may spend on them.
    private readonly Queue<ShownText> _textsDue = new();
    private static readonly TimeSpan TextBudget = TimeSpan.FromMilliseconds(1);

    private static bool InWindow => Graphics.Backend is not IBackend { IsHeadless: true } && PrefabPool.HasInstance;

    /// <summary>The side menu is opening: the pictures of its popups get ready while the player picks one.</summary>
    public static void MenuOpening()
    {
        if (!InWindow) return;
        foreach (var slot in PrefabPool.Instance.Popups)
            if (slot.WarmUp == PopupWarmUp.OnMenu) slot.Template?.PrefetchPictures();
    }

    /// <summary>The next template of <paramref name="warmUp"/> still to build; null when all are built.</summary>
    private static Template? NextToBuild(PrefabPool pool, PopupWarmUp warmUp)
    {
        foreach (var slot in pool.Popups)
            if (slot.WarmUp == warmUp && slot.Template is { IsPrewarmed: false } template) return template;
        return null;
    }

    protected override void Update()
    {
        if (!InWindow) { enabled = false; return; }
        if (_wait > 0f) { _wait -= Time.unscaledDeltaTime; return; }
        if (_textsDue.Count > 0)
        {
            PrepareSomeTexts();
            return;
        }
        var p = PrefabPool.Instance;
        // Built where popups open, so its texts are noted at the sizes they are drawn.
        var parent = GameManager.Instance?.m_parentPopup;
        if (NextToBuild(p, PopupWarmUp.AtOnce) is { } atOnce)
        {
            atOnce.Prewarm(parent);
            atOnce.PrefetchPictures();
            foreach (var t in atOnce.Texts) _textsDue.Enqueue(t);
            return;
        }
        if (NextToBuild(p, PopupWarmUp.OnMenu) is { } onMenu)
        {
            onMenu.Prewarm(parent);
            foreach (var t in onMenu.Texts) _textsDue.Enqueue(t);
            return;
        }
        enabled = false;
    }

    // At least one text a frame, then more while the frame's budget lasts.
    private void PrepareSomeTexts()
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        do
        {
            var t = _textsDue.Dequeue();
            Graphics.Backend?.PrepareText(t.Lines, t.FontPx, t.Bold, t.OutlinePx);
        }
        while (_textsDue.Count > 0 && System.Diagnostics.Stopwatch.GetElapsedTime(started) < TextBudget);
    }
}
