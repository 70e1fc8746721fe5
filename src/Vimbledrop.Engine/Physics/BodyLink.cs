using nkast.Aether.Physics2D.Dynamics;
using Vimbledrop.Engine.Core;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Vimbledrop.Engine.Physics;

/// <summary>
/// One engine body and the transform it follows: a <see cref="Rigidbody2D"/>'s body, or the
/// static body of a collider that has no rigidbody above it.
/// </summary>
internal sealed class BodyLink
{
    public readonly PhysicsWorld World;
    public readonly Body Body;
    public readonly Transform Transform;

    /// <summary>The rigidbody that owns the body; null for a lone collider's static body.</summary>
    public readonly Rigidbody2D? Rigidbody;

    /// <summary>The collider a static body was made for; null for a rigidbody's body.</summary>
    public readonly Collider2D? Owner;

    public readonly List<Collider2D> Colliders = new(1);

    /// <summary>Position in the world's link list.</summary>
    public int Index = -1;

    /// <summary>The transform's <see cref="Transform.Version"/> the body last agreed with.</summary>
    public int SyncedVersion;

    /// <summary>Some collider sits on another transform than <see cref="Transform"/> (a child object).</summary>
    public bool HasChildColliders;

    /// <summary>Gravity scale other than 0 or 1, or a frozen axis: handled around each step.</summary>
    public bool NeedsStepHelp;

    /// <summary>The pose last written into, or taken from, the transform (physics units, radians).</summary>
    public AVec WrittenPosition;
    public float WrittenRotation;

    public BodyLink(PhysicsWorld world, Body body, Transform transform, Rigidbody2D? rigidbody, Collider2D? owner)
    {
        World = world;
        Body = body;
        Transform = transform;
        Rigidbody = rigidbody;
        Owner = owner;
        SyncedVersion = transform.Version;
        WrittenPosition = body.Position;
        WrittenRotation = body.Rotation;
    }

    public void RefreshChildFlag()
    {
        HasChildColliders = false;
        foreach (var c in Colliders)
            if (!ReferenceEquals(c.transform, Transform)) { HasChildColliders = true; return; }
    }
}
