using Vimbledrop.Engine.Core;

namespace Vimbledrop.Game;

/// <summary>The hammer of a revive: its animation shows the fall the turn counts and calls <see cref="OnEnd"/> when it is over.</summary>
public sealed class HammerScript : Component
{
    public void OnEnd() => Destroy(gameObject);
}
