using System.Numerics;
using Vimbledrop.Engine.Core;

namespace Vimbledrop.Engine.Physics;

/// <summary>One collider found by a ray or point query. Converts to false when nothing was hit.</summary>
public readonly struct RaycastHit2D
{
    internal RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance, float fraction)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.distance = distance;
        this.fraction = fraction;
    }

    public Collider2D? collider { get; }

    /// <summary>Where the ray met the collider, in world units (the origin for colliders containing it).</summary>
    public Vector2 point { get; }

    /// <summary>The surface normal at <see cref="point"/> (for colliders containing the origin: against the ray).</summary>
    public Vector2 normal { get; }

    /// <summary>From the origin to <see cref="point"/>, in world units.</summary>
    public float distance { get; }

    /// <summary>Share of the ray's length at which the collider was met.</summary>
    public float fraction { get; }

    public Transform? transform => collider?.transform;
    public Rigidbody2D? rigidbody => collider?.attachedRigidbody;

    public static implicit operator bool(RaycastHit2D hit) => EngineObject.IsAlive(hit.collider);
}
