using System.Numerics;
using Vimbledrop.Engine.Core;

namespace Vimbledrop.Engine.Physics;

/// <summary>A contact as seen from one of its two bodies: "collider" is the other one.</summary>
public sealed class Collision2D
{
    public Collider2D collider { get; internal set; } = null!;
    public Collider2D otherCollider { get; internal set; } = null!;
    public Rigidbody2D? rigidbody => collider.attachedRigidbody;
    public Rigidbody2D? otherRigidbody => otherCollider.attachedRigidbody;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;

    /// <summary>A contact point in world units, when the engine reported one.</summary>
    public Vector2 point { get; internal set; }
}
