using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Hosting;
using Vimbledrop.Engine.Rendering;

namespace Vimbledrop.Game;

/// <summary>
/// Half a second after a scene with popups opens, builds each popup once where nothing sees it,
/// one a frame (see <see cref="Template.Prewarm"/>): the first real opening of a popup then finds
/// its code compiled. Popups that open with no warning (a key, the game's own turn) get their
/// pictures onto the GPU with the warm-up; the popups only the side menu opens get theirs when the
/// menu opens (<see cref="MenuOpening"/>), as most sessions never open them (the skins' previews
/// alone are 3.6 MB of texture). Not on the headless backend, which has nothing to get ready.
/// </summary>
public sealed class PopupPrewarm : Component
{
    private float _wait = 0.5f;

    private static bool InWindow => Graphics.Backend is not IBackend { IsHeadless: true } && PrefabPool.HasInstance;

    /// <summary>Popups that open at once: their pictures go up with the warm-up.</summary>
    private static Template?[] AtOnce(PrefabPool p) => [p.m_popupPause, p.m_popupSetting, p.m_popupRanking, p.m_popupLose, p.m_popupHammer, p.m_popupReview];

    /// <summary>Popups only the side menu opens.</summary>
    private static Template?[] OnTheMenu(PrefabPool p) => [p.m_popupArchive, p.m_popupSkin, p.m_popupMusic];

    /// <summary>The side menu is opening: the pictures of its popups get ready while the player picks one.</summary>
    public static void MenuOpening()
    {
        if (!InWindow) return;
        foreach (var template in OnTheMenu(PrefabPool.Instance)) template?.PrefetchPictures();
    }

    protected override void Update()
    {
        if (!InWindow) { enabled = false; return; }
        if (_wait > 0f) { _wait -= Time.unscaledDeltaTime; return; }
        var p = PrefabPool.Instance;
        foreach (var template in AtOnce(p))
        {
            if (template is null || template.IsPrewarmed) continue;
            template.Prewarm();
            template.PrefetchPictures();
            return;
        }
        foreach (var template in OnTheMenu(p))
        {
            if (template is null || template.IsPrewarmed) continue;
            template.Prewarm();
            return;
        }
        enabled = false;
    }
}
