using Vimbledrop.Engine.Core;

namespace Vimbledrop.Engine.Physics;

public abstract class Collider2D : Component
{
    public Rigidbody2D? attachedRigidbody { get; internal set; }
}
