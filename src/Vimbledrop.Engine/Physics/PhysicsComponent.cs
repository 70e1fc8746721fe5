using Vimbledrop.Engine.Core;

namespace Vimbledrop.Engine.Physics;

/// <summary>
/// What bodies and colliders share: they join the physics world when enabled, leave it when
/// disabled or destroyed, and are looked at again when their object changes parent. The world
/// carries the change out at its next safe point.
/// </summary>
public abstract class PhysicsComponent : Component
{
    internal BodyLink? Link;
    internal bool Active;

    internal void Request() => PhysicsWorld.Of(Link).Enqueue((IPhysicsMember)this);

    protected internal override void OnEnable() => SetActive(true);
    protected internal override void OnDisable() => SetActive(false);
    protected internal override void OnDestroy() => SetActive(false);

    private void SetActive(bool active)
    {
        Active = active;
        PhysicsWorld.Of(Link).Changes++;
        Request();
    }

    protected internal override void OnTransformParentChanged()
    {
        foreach (var c in gameObject.GetComponentsInChildren<Collider2D>()) c.Request();
    }
}
