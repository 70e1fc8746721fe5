using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Hosting;
using Vimbledrop.Engine.Rendering;

namespace Vimbledrop.Game;

/// <summary>
/// Half a second after a scene with popups opens, builds each popup once where nothing sees it,
/// one a frame (see <see cref="Template.Prewarm"/>): the first real opening of a popup then
/// finds its code compiled and its pictures on the GPU. Each template once per run; not on the
/// headless backend, which has nothing to get ready.
/// </summary>
public sealed class PopupPrewarm : Component
{
    private static readonly HashSet<Template> Done = new();
    private float _wait = 0.5f;

    protected override void Update()
    {
        if (Graphics.Backend is IBackend { IsHeadless: true } || !PrefabPool.HasInstance) { enabled = false; return; }
        if (_wait > 0f) { _wait -= Time.unscaledDeltaTime; return; }
        var p = PrefabPool.Instance;
        foreach (var template in new[] { p.m_popupPause, p.m_popupSetting, p.m_popupRanking, p.m_popupArchive, p.m_popupSkin, p.m_popupMusic, p.m_popupLose, p.m_popupHammer, p.m_popupReview })
        {
            if (template is null || !Done.Add(template)) continue;
            template.Prewarm();
            return;
        }
        enabled = false;
    }
}
