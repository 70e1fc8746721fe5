using System.Numerics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Vimbledrop.Engine.Physics;

/// <summary>Two colliders whose contact began, went on or ended in a step, and a point of it in world units.</summary>
public readonly struct ContactEvent
{
    private readonly Vector2 _point;
    // A stay's point is worked out only when someone reads it.
    private readonly Contact? _contact;

    public Collider2D A { get; }
    public Collider2D B { get; }

    internal ContactEvent(Collider2D a, Collider2D b, Vector2 point)
    {
        A = a;
        B = b;
        _point = point;
    }

    internal ContactEvent(Collider2D a, Collider2D b, Contact contact)
    {
        A = a;
        B = b;
        _contact = contact;
    }

    /// <summary>The middle of the contact's points in world units.</summary>
    public Vector2 Point => _contact is null ? _point : PhysicsWorld.ContactPoint(_contact, A, B);

    internal bool SamePair(in ContactEvent other) =>
        (ReferenceEquals(A, other.A) && ReferenceEquals(B, other.B)) || (ReferenceEquals(A, other.B) && ReferenceEquals(B, other.A));
}
