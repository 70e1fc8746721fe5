using System.Numerics;
using Vimbledrop.Engine.Core;

namespace Vimbledrop.Engine.Physics;

/// <summary>A contact as seen from one of its two bodies: "collider" is the other one.</summary>
/// <remarks>
/// The instance a handler receives is reused for the next call: read what you need inside the
/// call. A pair whose bodies are both asleep (or asleep against a static one) reports no stay
/// until one of them wakes.
/// </remarks>
public sealed class Collision2D
{
    internal Collision2D() { }

    private ContactEvent _event;

    internal void Set(Collider2D collider, Collider2D otherCollider, in ContactEvent e)
    {
        this.collider = collider;
        this.otherCollider = otherCollider;
        _event = e;
    }

    public Collider2D collider { get; private set; } = null!;
    public Collider2D otherCollider { get; private set; } = null!;
    public Rigidbody2D? rigidbody => collider.attachedRigidbody;
    public Rigidbody2D? otherRigidbody => otherCollider.attachedRigidbody;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;

    /// <summary>A contact point in world units, when the engine reported one.</summary>
    public Vector2 point => _event.Point;
}
