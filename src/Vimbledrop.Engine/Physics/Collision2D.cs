using System.Numerics;
using System.Runtime.InteropServices;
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

    // The event is read where the step left it (the reporter moves an index, it copies nothing:
    // a copy into this long-lived object cost several write barriers per call).
    private List<ContactEvent>? _events;
    private int _index;
    private bool _seenFromB;

    /// <summary>Reports the events of <paramref name="events"/> from now on (null: none).</summary>
    internal void Use(List<ContactEvent>? events) => _events = events;

    /// <summary>The event at <paramref name="index"/>, as seen from its A collider (collider is B) or from B.</summary>
    internal void At(int index, bool seenFromB)
    {
        _index = index;
        _seenFromB = seenFromB;
    }

    private ref readonly ContactEvent Event => ref CollectionsMarshal.AsSpan(_events)[_index];

    public Collider2D collider => _seenFromB ? Event.A : Event.B;
    public Collider2D otherCollider => _seenFromB ? Event.B : Event.A;
    public Rigidbody2D? rigidbody => collider.attachedRigidbody;
    public Rigidbody2D? otherRigidbody => otherCollider.attachedRigidbody;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;

    /// <summary>A contact point in world units, when the engine reported one.</summary>
    public Vector2 point => Event.Point;
}
