using System.Numerics;

namespace Vimbledrop.Engine.Physics;

/// <summary>A contact that began or ended, kept until the contacts are reported after the step.</summary>
internal record struct ContactEvent(Collider2D A, Collider2D B, Vector2 Point)
{
    /// <summary>Dropped: the pair ended before the step only to begin again in it (a body was rebuilt).</summary>
    public bool Cancelled;

    public readonly bool SamePair(in ContactEvent other) =>
        (ReferenceEquals(A, other.A) && ReferenceEquals(B, other.B)) || (ReferenceEquals(A, other.B) && ReferenceEquals(B, other.A));
}
