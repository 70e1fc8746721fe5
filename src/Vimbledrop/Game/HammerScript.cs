using Vimbledrop.Engine.Core;

namespace Vimbledrop.Game;

/// <summary>The hammer of a revive: its animation calls <see cref="OnHit"/> at the moment of impact, then <see cref="OnEnd"/>.</summary>
public sealed class HammerScript : Component
{
    public Action? m_onHit;

    public void OnHit() => m_onHit?.Invoke();

    public void OnEnd() => Destroy(gameObject);
}
