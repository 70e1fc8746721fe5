using System.Numerics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Vimbledrop.Engine.Core;

namespace Vimbledrop.Engine.Physics;

/// <summary>A contact as seen from one of its two bodies: "collider" is the other one.</summary>
/// <remarks>
/// The instance a callback receives is reused for the next call (stays share one, enters and exits
/// another): read what you need inside the callback. A pair whose bodies
/// are both asleep (or asleep against a static one) reports no stay until one of them wakes.
/// </remarks>
public sealed class Collision2D
{
    private Vector2 _point;
    private Contact? _contact;

    internal Collision2D() { }

    internal void Set(Collider2D collider, Collider2D otherCollider, Vector2 point)
    {
        this.collider = collider;
        this.otherCollider = otherCollider;
        _point = point;
        _contact = null;
    }

    public Collider2D collider { get; internal set; } = null!;
    public Collider2D otherCollider { get; internal set; } = null!;
    public Rigidbody2D? rigidbody => collider.attachedRigidbody;
    public Rigidbody2D? otherRigidbody => otherCollider.attachedRigidbody;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;

    /// <summary>A contact point in world units, when the engine reported one.</summary>
    public Vector2 point
    {
        get
        {
            if (_contact is not null)
            {
                _point = PhysicsWorld.ContactPoint(_contact);
                _contact = null;
            }
            return _point;
        }
        internal set
        {
            _point = value;
            _contact = null;
        }
    }

    // The point of a staying contact is worked out only when someone reads it.
    internal void SetLazy(Collider2D collider, Collider2D otherCollider, Contact? contact)
    {
        this.collider = collider;
        this.otherCollider = otherCollider;
        _contact = contact;
        _point = default;
    }
}
