using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Vimbledrop.Engine.Core;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Vimbledrop.Engine.Physics;

/// <summary>
/// Puts an object under the simulation: its colliders (on it and on children without a
/// rigidbody of their own) move as one body, and the body's pose is written into the transform
/// after each step.
/// </summary>
/// <remarks>
/// Position, velocity, forces and impulses are in metres (world units / <see cref="Physics2D.UnitsPerMeter"/>);
/// angles in degrees, counter-clockwise. Settings made before the body exists are kept and applied
/// when it is made. To hold a body still while waiting, use <see cref="gravityScale"/> 0 (it
/// still collides), <see cref="constraints"/> FreezeAll (others bump into it, it does not
/// move), or <see cref="simulated"/> false (out of the world: no contacts at all).
/// </remarks>
public sealed class Rigidbody2D : PhysicsComponent, IPhysicsMember
{
    private RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;
    private float _mass = 1f;
    private float _gravityScale = 1f;
    private float _linearDamping;
    private float _angularDamping = 0.05f;
    private RigidbodyConstraints2D _constraints;
    private bool _simulated = true;

    // Held while there is no body, handed to it when it is made.
    private Vector2 _velocity;
    private float _angularVelocity;
    private Vector2 _force;
    private float _torque;

    private AVec _anchor; // where frozen axes are held
    bool IPhysicsMember.Queued { get; set; }

    private Body? LiveBody => Link?.Body;

    // ---------------------------------------------------------------- settings

    public RigidbodyType2D bodyType
    {
        get => _bodyType;
        set
        {
            if (_bodyType == value) return;
            _bodyType = value;
            Request();
        }
    }

    /// <summary>Mass in kilograms (1 by default). Kept when colliders are resized or added.</summary>
    public float mass
    {
        get => _mass;
        set
        {
            _mass = Math.Clamp(float.IsFinite(value) ? value : 1f, 1e-4f, 1e6f);
            UpdateMass();
        }
    }

    /// <summary>Share of the world's gravity this body feels: 0 floats, 1 normal, 2 twice as heavy.</summary>
    public float gravityScale
    {
        get => _gravityScale;
        set
        {
            _gravityScale = value;
            if (LiveBody is { } b)
            {
                b.IgnoreGravity = value != 1f;
                if (b.BodyType == BodyType.Dynamic) b.Awake = true;
            }
            RefreshStepHelp();
        }
    }

    public float linearDamping
    {
        get => _linearDamping;
        set { _linearDamping = Math.Max(0f, value); if (LiveBody is { } b) b.LinearDamping = _linearDamping; }
    }

    /// <summary>Slows spinning (0.05 by default).</summary>
    public float angularDamping
    {
        get => _angularDamping;
        set { _angularDamping = Math.Max(0f, value); if (LiveBody is { } b) b.AngularDamping = _angularDamping; }
    }

    public RigidbodyConstraints2D constraints
    {
        get => _constraints;
        set
        {
            if (_constraints == value) return;
            bool wasFrozen = IsFrozen;
            _constraints = value;
            var at = position;
            _anchor = new AVec(at.X, at.Y);
            if (LiveBody is { } b)
            {
                b.FixedRotation = (value & RigidbodyConstraints2D.FreezeRotation) != 0;
                UpdateMass();
                ZeroFrozenVelocity(b);
            }
            if (wasFrozen != IsFrozen) Request();
            RefreshStepHelp();
        }
    }

    /// <summary>False takes the body out of the world (no motion, no contacts); true puts it back at the transform's pose.</summary>
    public bool simulated
    {
        get => _simulated;
        set
        {
            if (_simulated == value) return;
            _simulated = value;
            PhysicsWorld.Of(Link).Changes++;
            Request();
        }
    }

    private bool IsFrozen => (_constraints & RigidbodyConstraints2D.FreezeAll) == RigidbodyConstraints2D.FreezeAll;
    private bool FreezeX => (_constraints & RigidbodyConstraints2D.FreezePositionX) != 0;
    private bool FreezeY => (_constraints & RigidbodyConstraints2D.FreezePositionY) != 0;

    // ---------------------------------------------------------------- state

    /// <summary>Linear velocity in metres per second. Setting it wakes the body.</summary>
    public Vector2 velocity
    {
        get
        {
            if (LiveBody is not { } b) return _velocity;
            var v = b.LinearVelocity;
            return new Vector2(v.X, v.Y);
        }
        set
        {
            if (IsFrozen) value = Vector2.Zero;
            if (FreezeX) value.X = 0f;
            if (FreezeY) value.Y = 0f;
            if (LiveBody is not { } b) { _velocity = value; return; }
            b.LinearVelocity = new AVec(value.X, value.Y);
            if (b.BodyType != BodyType.Static) b.Awake = true;
        }
    }

    public Vector2 linearVelocity
    {
        get => velocity;
        set => velocity = value;
    }

    /// <summary>Angular velocity in degrees per second, counter-clockwise positive.</summary>
    public float angularVelocity
    {
        get => LiveBody is { } b ? b.AngularVelocity * PhysicsWorld.Rad2Deg : _angularVelocity;
        set
        {
            if ((_constraints & RigidbodyConstraints2D.FreezeRotation) != 0) value = 0f;
            if (LiveBody is not { } b) { _angularVelocity = value; return; }
            b.AngularVelocity = value * PhysicsWorld.Deg2Rad;
            if (b.BodyType != BodyType.Static) b.Awake = true;
        }
    }

    /// <summary>The body's position in metres (the transform's while not simulated). Setting it moves the body and its transform at once.</summary>
    public Vector2 position
    {
        get
        {
            if (LiveBody is { Enabled: true } b) { var p = b.Position; return new Vector2(p.X, p.Y); }
            var w = transform.position;
            return new Vector2(w.X / Physics2D.UnitsPerMeter, w.Y / Physics2D.UnitsPerMeter);
        }
        set
        {
            var t = transform;
            var z = t.position.Z;
            t.position = new Vector3(value.X * Physics2D.UnitsPerMeter, value.Y * Physics2D.UnitsPerMeter, z);
            _anchor = new AVec(value.X, value.Y);
            SyncNow();
        }
    }

    /// <summary>The body's angle in degrees. Setting it turns the body and its transform at once.</summary>
    public float rotation
    {
        get => LiveBody is { Enabled: true } b ? b.Rotation * PhysicsWorld.Rad2Deg : transform.angle;
        set
        {
            transform.angle = value;
            SyncNow();
        }
    }

    public bool IsSleeping() => LiveBody is { } b && b.Enabled && !b.Awake;

    public bool IsAwake() => LiveBody is { } b && b.Enabled && b.Awake;

    public void WakeUp()
    {
        if (LiveBody is { } b && b.BodyType != BodyType.Static) b.Awake = true;
    }

    /// <summary>Applies a force (newtons, over the next step) or an impulse (Δv = impulse / mass) at the centre of mass.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (IsFrozen) return;
        if (FreezeX) force.X = 0f;
        if (FreezeY) force.Y = 0f;
        if (LiveBody is not { } b)
        {
            if (_bodyType != RigidbodyType2D.Dynamic) return;
            if (mode == ForceMode2D.Impulse) _velocity += force / _mass;
            else _force += force;
            return;
        }
        var f = new AVec(force.X, force.Y);
        if (mode == ForceMode2D.Impulse) b.ApplyLinearImpulse(ref f);
        else
        {
            var c = b.WorldCenter;
            b.ApplyForce(ref f, ref c);
        }
    }

    /// <summary>Applies a torque (newton-metres, over the next step) or an angular impulse, counter-clockwise positive.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if ((_constraints & RigidbodyConstraints2D.FreezeRotation) != 0) return;
        if (LiveBody is not { } b)
        {
            if (_bodyType != RigidbodyType2D.Dynamic) return;
            if (mode == ForceMode2D.Force) _torque += torque;
            return;
        }
        if (mode == ForceMode2D.Impulse) b.ApplyAngularImpulse(torque);
        else b.ApplyTorque(torque);
    }

    // ---------------------------------------------------------------- lifecycle (joining and leaving: PhysicsComponent)

    /// <summary>Enabled, in an active object, and not waiting to be destroyed.</summary>
    internal bool Wanted => Active && !IsDestroyed && !PhysicsWorld.IsDoomed(this);

    private void SyncNow()
    {
        if (Link is { } link && !link.World.IsStepping) PhysicsWorld.SyncLink(link);
    }

    void IPhysicsMember.Reconcile(PhysicsWorld world)
    {
        if (!Wanted)
        {
            if (Link is { } gone)
            {
                Keep(gone.Body);
                gone.World.DestroyLink(gone);
                Link = null;
            }
            return;
        }
        if (Link is null) Create(world);
        Apply(Link!);
    }

    void IPhysicsMember.Abandon()
    {
        if (Link is { } link) Keep(link.Body);
        Link = null;
    }

    // Remembers the motion of a body that goes away, for the one that may replace it.
    private void Keep(Body b)
    {
        var v = b.LinearVelocity;
        _velocity = new Vector2(v.X, v.Y);
        _angularVelocity = b.AngularVelocity * PhysicsWorld.Rad2Deg;
    }

    private void Create(PhysicsWorld world)
    {
        var link = world.CreateLink(transform, BodyType.Dynamic, this, null);
        Link = link;
        var b = link.Body;
        b.LinearDamping = _linearDamping;
        b.AngularDamping = _angularDamping;
        b.FixedRotation = (_constraints & RigidbodyConstraints2D.FreezeRotation) != 0;
        b.IgnoreGravity = _gravityScale != 1f;
        _anchor = b.Position;
        Apply(link);
        if (b.BodyType != BodyType.Static)
        {
            b.LinearVelocity = new AVec(_velocity.X, _velocity.Y);
            b.AngularVelocity = _angularVelocity * PhysicsWorld.Deg2Rad;
        }
        if (b.BodyType == BodyType.Dynamic)
        {
            if (_force != Vector2.Zero)
            {
                var f = new AVec(_force.X, _force.Y);
                var c = b.WorldCenter;
                b.ApplyForce(ref f, ref c);
            }
            if (_torque != 0f) b.ApplyTorque(_torque);
        }
        _force = Vector2.Zero;
        _torque = 0f;
        foreach (var c in gameObject.GetComponentsInChildren<Collider2D>()) c.Request(world);
    }

    private void Apply(BodyLink link)
    {
        var b = link.Body;
        var type = IsFrozen && _bodyType == RigidbodyType2D.Dynamic ? BodyType.Kinematic : _bodyType switch
        {
            RigidbodyType2D.Kinematic => BodyType.Kinematic,
            RigidbodyType2D.Static => BodyType.Static,
            _ => BodyType.Dynamic,
        };
        if (b.BodyType != type)
        {
            PhysicsWorld.WakeTouching(b);
            b.BodyType = type; // drops the body's contacts
            if (IsFrozen && type == BodyType.Kinematic)
            {
                b.LinearVelocity = AVec.Zero;
                b.AngularVelocity = 0f;
            }
            UpdateMass();
            // Find the contacts again now, so that pairs that go on touching do not read as exit and enter.
            var p = b.Position;
            b.SetTransform(ref p, b.Rotation);
        }
        if (b.Enabled != _simulated)
        {
            if (_simulated)
            {
                var wp = transform.position;
                var p = new AVec(wp.X / Physics2D.UnitsPerMeter, wp.Y / Physics2D.UnitsPerMeter);
                b.Enabled = true;
                PhysicsWorld.Teleport(link, p, transform.angle * PhysicsWorld.Deg2Rad);
                link.SyncedVersion = transform.Version;
                foreach (var c in link.Colliders) c.RefreshGeometry();
            }
            else
            {
                PhysicsWorld.WakeTouching(b);
                b.Enabled = false;
            }
        }
        RefreshStepHelp();
    }

    /// <summary>Spreads the chosen mass over the colliders by area, so that inertia matches the shapes.</summary>
    internal void UpdateMass()
    {
        if (LiveBody is not { } b) return;
        float area = 0f;
        var fixtures = b.FixtureList;
        for (int i = 0; i < fixtures.Count; i++) area += fixtures[i].Shape.MassData.Area;
        float density = area > 0f ? _mass / area : 0f;
        for (int i = 0; i < fixtures.Count; i++)
        {
            var shape = fixtures[i].Shape;
            if (shape.Density != density) shape.Density = density;
        }
        b.ResetMassData();
        if (b.BodyType == BodyType.Dynamic && (area <= 0f || MathF.Abs(b.Mass - _mass) > _mass * 1e-4f)) b.Mass = _mass;
    }

    private void RefreshStepHelp()
    {
        if (Link is not { } link) return;
        link.NeedsStepHelp = (_gravityScale != 0f && _gravityScale != 1f)
            || (!IsFrozen && (_constraints & RigidbodyConstraints2D.FreezePosition) != 0);
    }

    private void ZeroFrozenVelocity(Body b)
    {
        if (b.BodyType == BodyType.Static) return;
        if (IsFrozen) { b.LinearVelocity = AVec.Zero; b.AngularVelocity = 0f; return; }
        if (!FreezeX && !FreezeY) return;
        var v = b.LinearVelocity;
        if (FreezeX) v.X = 0f;
        if (FreezeY) v.Y = 0f;
        b.LinearVelocity = v;
    }

    internal void Teleported(AVec p) => _anchor = p;

    // Gravity scale and frozen axes, around each step (only for bodies that need it).
    internal void BeforeStep()
    {
        var b = Link!.Body;
        if (b.BodyType != BodyType.Dynamic || !b.Awake) return;
        float s = _gravityScale;
        if (s != 0f && s != 1f)
        {
            var g = Link.World.Aether.Gravity;
            var f = new AVec(g.X * s * b.Mass, g.Y * s * b.Mass);
            var c = b.WorldCenter;
            b.ApplyForce(ref f, ref c);
        }
        ZeroFrozenVelocity(b);
    }

    internal void AfterStep()
    {
        var b = Link!.Body;
        if (b.BodyType != BodyType.Dynamic || IsFrozen || (!FreezeX && !FreezeY)) return;
        var p = b.Position;
        bool moved = false;
        if (FreezeX && p.X != _anchor.X) { p.X = _anchor.X; moved = true; }
        if (FreezeY && p.Y != _anchor.Y) { p.Y = _anchor.Y; moved = true; }
        if (moved) b.SetTransformIgnoreContacts(ref p, b.Rotation);
        ZeroFrozenVelocity(b);
    }
}
