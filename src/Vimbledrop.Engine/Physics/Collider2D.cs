using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using Vimbledrop.Engine.Core;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Vimbledrop.Engine.Physics;

/// <summary>
/// A shape that collides. It joins the body of the nearest <see cref="Rigidbody2D"/> on its object
/// or an ancestor; without one it becomes a static body that follows its transform.
/// Sizes and <see cref="offset"/> are in the object's local world units and scale with the transform.
/// </summary>
public abstract class Collider2D : PhysicsComponent, IPhysicsMember
{
    /// <summary>Shapes never shrink below this (metres), so a collider scaled to 0 stays valid.</summary>
    internal const float MinExtent = 5e-4f;

    private bool _isTrigger;
    private float _friction = 0.4f;
    private float _bounciness;
    private Vector2 _offset;

    internal Fixture? Fixture;
    internal int SyncedVersion;
    private ShapeGeometry _spec;
    bool IPhysicsMember.Queued { get; set; }

    private Receivers _receivers;

    // Whether it still takes part, worked out once per change while contacts are reported.
    internal int AliveStamp;
    internal bool AliveCached;

    /// <summary>Who hears this collider's contacts: its object, and its rigidbody's object when that is another.</summary>
    internal Component[] Receivers()
    {
        var go = gameObject;
        var body = Link?.Rigidbody?.gameObject;
        return _receivers.Of(go, ReferenceEquals(body, go) ? null : body);
    }

    /// <summary>A trigger is found by queries but never collides and reports no collisions.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            Request();
        }
    }

    /// <summary>Coulomb friction (0.4 by default); two colliders mix as the square root of the product.</summary>
    public float friction
    {
        get => _friction;
        set
        {
            _friction = Math.Max(0f, value);
            if (Fixture is null) return;
            Fixture.Friction = _friction;
            ForEachContact(static c => c.ResetFriction());
        }
    }

    /// <summary>Restitution: 0 (the default) does not bounce, 1 bounces back fully. Two colliders use the larger.</summary>
    public float bounciness
    {
        get => _bounciness;
        set
        {
            _bounciness = Math.Clamp(value, 0f, 1f);
            if (Fixture is null) return;
            Fixture.Restitution = _bounciness;
            ForEachContact(static c => c.ResetRestitution());
        }
    }

    /// <summary>The shape's centre relative to the object's origin, in local world units.</summary>
    public Vector2 offset
    {
        get => _offset;
        set
        {
            if (_offset == value) return;
            _offset = value;
            Request();
        }
    }

    /// <summary>The rigidbody whose body this collider is part of; null for a static collider.</summary>
    public Rigidbody2D? attachedRigidbody => Link is { } link ? link.Rigidbody : FindRigidbody();

    /// <summary>The world-axis box around the shape, in world units (empty while not in the world).</summary>
    public Rect bounds
    {
        get
        {
            PhysicsWorld.Of(Link).SyncTransforms();
            if (Fixture is null) return default;
            var box = PhysicsWorld.Bounds(Fixture);
            var lo = box.LowerBound;
            var hi = box.UpperBound;
            const float u = Physics2D.UnitsPerMeter;
            return new Rect(lo.X * u, lo.Y * u, (hi.X - lo.X) * u, (hi.Y - lo.Y) * u);
        }
    }

    /// <summary>Whether the shape contains a world point (false while not in the world).</summary>
    public bool OverlapPoint(Vector2 worldPoint)
    {
        PhysicsWorld.Of(Link).SyncTransforms();
        if (Fixture is null || !PhysicsWorld.Alive(this) || !Link!.Body.Enabled) return false;
        var p = new AVec(worldPoint.X / Physics2D.UnitsPerMeter, worldPoint.Y / Physics2D.UnitsPerMeter);
        return Fixture.TestPoint(ref p);
    }

    // ---------------------------------------------------------------- shape

    /// <summary>The shape in the body's frame (metres, radians) for the transforms as they are now.</summary>
    private protected abstract ShapeGeometry ComputeSpec(BodyLink link);

    private protected abstract Shape CreateShape(in ShapeGeometry spec);

    private protected abstract void ApplySpec(Shape shape, in ShapeGeometry spec);

    /// <summary>Where a point of this object's local space lies in the body's frame, and the shape's turn there.</summary>
    private protected AVec BodyLocal(BodyLink link, Vector2 local, Vector3 lossyScale, out float angle)
    {
        const float u = Physics2D.UnitsPerMeter;
        var t = transform;
        if (ReferenceEquals(t, link.Transform))
        {
            angle = 0f;
            return new AVec(local.X * lossyScale.X / u, local.Y * lossyScale.Y / u);
        }
        var w = t.TransformPoint(local);
        var bt = link.Transform;
        var bp = bt.position;
        float ba = bt.angle;
        float rad = -ba * PhysicsWorld.Deg2Rad, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        float dx = w.X - bp.X, dy = w.Y - bp.Y;
        angle = (t.angle - ba) * PhysicsWorld.Deg2Rad;
        return new AVec((dx * cos - dy * sin) / u, (dx * sin + dy * cos) / u);
    }

    /// <summary>Resizes or moves the shape when its transforms changed it (scale, child offset, rect size).</summary>
    internal void RefreshGeometry()
    {
        if (Link is not { } link || Fixture is null) return;
        SyncedVersion = transform.Version;
        var spec = ComputeSpec(link);
        if (spec == _spec) return;
        _spec = spec;
        ApplySpec(Fixture.Shape, spec);
        var body = link.Body;
        PhysicsWorld.WakeTouching(body);
        var p = body.Position;
        body.SetTransformIgnoreContacts(ref p, body.Rotation); // refits the broad-phase boxes
        if (body.BodyType != BodyType.Static) body.Awake = true;
        link.Rigidbody?.UpdateMass();
    }

    private void ForEachContact(Action<nkast.Aether.Physics2D.Dynamics.Contacts.Contact> action)
    {
        if (Link is not { } link || Fixture is null) return;
        for (var e = link.Body.ContactList; e is not null; e = e.Next)
        {
            var c = e.Contact;
            if (ReferenceEquals(c.FixtureA, Fixture) || ReferenceEquals(c.FixtureB, Fixture)) action(c);
        }
    }

    // ---------------------------------------------------------------- lifecycle (joining and leaving: PhysicsComponent)

    internal void Request(PhysicsWorld world) => (Link?.World ?? world).Enqueue(this);

    private Rigidbody2D? FindRigidbody()
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody2D rb && rb.Wanted) return rb;
        }
        return null;
    }

    void IPhysicsMember.Reconcile(PhysicsWorld world)
    {
        bool wanted = Active && !IsDestroyed && !PhysicsWorld.IsDoomed(this);
        BodyLink? target = null;
        if (wanted && FindRigidbody() is { } rb)
        {
            if (rb.Link is null) ((IPhysicsMember)rb).Reconcile(world);
            target = rb.Link;
        }
        if (Link is { } current)
        {
            bool keep = wanted && (target is not null ? ReferenceEquals(current, target) : ReferenceEquals(current.Owner, this));
            if (!keep) Detach();
        }
        if (!wanted) return;
        if (Link is null)
        {
            Attach(target ?? world.CreateLink(transform, BodyType.Static, null, this));
            return;
        }
        if (Fixture!.IsSensor != _isTrigger) Rebuild();
        else RefreshGeometry();
    }

    void IPhysicsMember.Abandon() => Detached();

    /// <summary>Forgets the body (it was removed or is being replaced).</summary>
    internal void Detached()
    {
        Link = null;
        Fixture = null;
    }

    private void Attach(BodyLink link)
    {
        Link = link;
        SyncedVersion = transform.Version;
        _spec = ComputeSpec(link);
        var f = link.Body.CreateFixture(CreateShape(_spec));
        f.Tag = this;
        f.IsSensor = _isTrigger;
        f.Friction = _friction;
        f.Restitution = _bounciness;
        Fixture = f;
        link.Colliders.Add(this);
        link.RefreshChildFlag();
        Receivers(); // found now, not at the first contact of a later frame
        link.Rigidbody?.UpdateMass();
    }

    private void Detach()
    {
        var link = Link!;
        if (ReferenceEquals(link.Owner, this))
        {
            link.World.DestroyLink(link);
            return;
        }
        RemoveFixture(link);
        Detached();
        link.Rigidbody?.UpdateMass();
    }

    private void Rebuild()
    {
        var link = Link!;
        RemoveFixture(link);
        Attach(link);
    }

    private void RemoveFixture(BodyLink link)
    {
        PhysicsWorld.WakeTouching(link.Body);
        link.Body.Remove(Fixture!);
        Fixture = null;
        link.Colliders.Remove(this);
        link.RefreshChildFlag();
    }
}
