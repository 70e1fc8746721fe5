using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Vimbledrop.Engine.Core;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Vimbledrop.Engine.Physics;

/// <summary>
/// The simulation behind <see cref="Physics2D"/>: an Aether world plus the bookkeeping that ties
/// its bodies to transforms and reports contacts to components.
/// </summary>
/// <remarks>
/// Made from <see cref="PhysicsSettings"/>. Changes to bodies and colliders (enable, disable,
/// destroy, body type, simulated, collider shape) take effect at the next safe point: the start
/// of <see cref="Step"/>, a query, or <see cref="SyncTransforms"/>. A step calls no component:
/// it hands its contacts back as events, which <see cref="Physics2D.Step"/> then reports.
/// </remarks>
public sealed class PhysicsWorld
{
    internal const float Upm = Physics2D.UnitsPerMeter;
    internal const float Deg2Rad = MathF.PI / 180f;
    internal const float Rad2Deg = 180f / MathF.PI;

    // Moves of a transform below these (metres; radians, relative beyond one turn of a radian) do
    // not teleport its body: they are the rounding left by writing a body's pose into the
    // transform and reading it back.
    private const float PositionTolerance = 1e-5f;
    private const float AngleTolerance = 1e-5f;

    internal readonly AWorld Aether;

    private SolverIterations _iterations;
    private bool _continuous;

    private readonly List<BodyLink> _links = new();
    private readonly List<IPhysicsMember> _pending = new();
    private readonly List<ContactEvent> _begins = new(), _stays = new(), _ends = new();
    // Contacts whose begin this step's events already carry: a short list is scanned, a long one
    // goes into the set as well.
    private const int FewBegun = 8;
    private readonly HashSet<Contact> _begunThisStep = new(ReferenceEqualityComparer.Instance);
    private readonly List<Contact> _begunContacts = new();
    private int _endsBeforeStep, _endsReported;
    private bool _stepping, _flushing;
    internal bool Reporting;

    /// <summary>
    /// Bumped when a collider or rigidbody of this world is enabled, disabled, destroyed or
    /// (un)simulated: with the count of pending destroys it tells the contact report whether a
    /// handler may have ended a body.
    /// </summary>
    internal int Changes;
    internal readonly ContactReporter Reporter = new();

    // Writing many bodies under one parent: the parent's inverse matrix is computed once.
    private Transform? _parent;
    private int _parentVersion;
    private Matrix3x2 _parentInverse;
    private float _parentAngle;

    // Query scratch (queries never nest).
    private readonly QueryReportFixtureDelegate _pointQuery;
    private readonly RayCastReportFixtureDelegate _rayQuery;
    private readonly List<Collider2D> _pointHits = new();
    private readonly List<RaycastHit2D> _rayHits = new();
    private AVec _queryPoint;
    private float _rayLength;
    private static readonly IComparer<RaycastHit2D> ByFraction = Comparer<RaycastHit2D>.Create(static (x, y) => x.fraction.CompareTo(y.fraction));

    /// <summary>A world with <see cref="PhysicsSettings.Default"/>.</summary>
    public PhysicsWorld() : this(PhysicsSettings.Default) { }

    public PhysicsWorld(PhysicsSettings settings)
    {
        Aether = new AWorld(new AVec(settings.Gravity.X, settings.Gravity.Y));
        _iterations = new SolverIterations
        {
            VelocityIterations = Math.Max(1, settings.VelocityIterations),
            PositionIterations = Math.Max(1, settings.PositionIterations),
            TOIVelocityIterations = 8,
            TOIPositionIterations = 20,
            AutoClearForces = true,
        };
        _continuous = settings.ContinuousCollision;
        Aether.ContactManager.BeginContact = OnBeginContact;
        Aether.ContactManager.EndContact = OnEndContact;
        _pointQuery = PointQueryCallback;
        _rayQuery = RayQueryCallback;
    }

    /// <summary>The settings the world runs with now: those it was made from, with any change made since.</summary>
    public PhysicsSettings Settings => new()
    {
        Gravity = gravity,
        VelocityIterations = velocityIterations,
        PositionIterations = positionIterations,
        ContinuousCollision = continuousCollision,
    };

    /// <summary>Gravity in metres per second squared.</summary>
    public Vector2 gravity
    {
        get { var g = Aether.Gravity; return new Vector2(g.X, g.Y); }
        set
        {
            Aether.Gravity = new AVec(value.X, value.Y);
            // Resting bodies would otherwise ignore the new pull until something touches them.
            foreach (var link in _links)
                if (link.Body.BodyType == BodyType.Dynamic && link.Body.Enabled) link.Body.Awake = true;
        }
    }

    public int velocityIterations
    {
        get => _iterations.VelocityIterations;
        set => _iterations.VelocityIterations = Math.Max(1, value);
    }

    public int positionIterations
    {
        get => _iterations.PositionIterations;
        set => _iterations.PositionIterations = Math.Max(1, value);
    }

    /// <summary>Continuous collision against static bodies (<see cref="PhysicsSettings.ContinuousCollision"/>).</summary>
    public bool continuousCollision
    {
        get => _continuous;
        set
        {
            if (_continuous == value) return;
            _continuous = value;
            foreach (var link in _links) link.Body.IgnoreCCD = !value;
        }
    }

    /// <summary>True while <see cref="Step"/> runs.</summary>
    public bool IsStepping => _stepping;

    /// <summary>The contacts that began in the last step (every pair once; A and B in no set order).</summary>
    public ReadOnlySpan<ContactEvent> BeginEvents => CollectionsMarshal.AsSpan(_begins);

    /// <summary>
    /// The touching pairs of the last step that had a moving awake body and did not begin in it;
    /// a pair at rest (both asleep, or asleep against a static body) is not listed.
    /// </summary>
    public ReadOnlySpan<ContactEvent> StayEvents => CollectionsMarshal.AsSpan(_stays);

    /// <summary>The contacts that ended in the last step or before it since the step before (a collider or body leaving ends its contacts).</summary>
    public ReadOnlySpan<ContactEvent> EndEvents => CollectionsMarshal.AsSpan(_ends)[.._endsReported];

    // The lists behind the three spans, for the reporter (which reads an event where it lies).
    internal List<ContactEvent> Begins => _begins;
    internal List<ContactEvent> Stays => _stays;
    internal List<ContactEvent> Ends => _ends;

    /// <summary>Bytes allocated on this thread inside Aether's own steps (benchmarks tell them from ours).</summary>
    public long AetherAllocatedBytes { get; private set; }

    /// <summary>Stopwatch ticks spent inside Aether's own steps: the rest of a frame is ours.</summary>
    public long AetherStepTicks { get; private set; }

    /// <summary>Bodies in the world: one per rigidbody, one per collider that has no rigidbody.</summary>
    public int bodyCount => _links.Count;

    /// <summary>
    /// Advances the simulation: applies pending changes, moves bodies whose transforms were moved,
    /// steps and writes moved bodies back into their transforms. The step's contacts are then in
    /// <see cref="BeginEvents"/>, <see cref="StayEvents"/> and <see cref="EndEvents"/> until the
    /// next step; <see cref="Physics2D.Step"/> also hands them to the components.
    /// </summary>
    public void Step(float dt)
    {
        if (_stepping || Reporting) throw new InvalidOperationException("Physics2D.World.Step cannot run inside a step or while its contacts are reported.");
        _stepping = true;
        try
        {
            // Ends that came after the last step's events (a body left the world since) belong to this step's.
            _begins.Clear();
            _stays.Clear();
            _ends.RemoveRange(0, _endsReported);
            _endsReported = 0;
            Flush();
            _endsBeforeStep = _ends.Count;
            BeforeStep();
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            Aether.Step(dt, ref _iterations);
            AetherStepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
            AetherAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
            AfterStep();
            CollectEvents();
        }
        finally
        {
            _stepping = false;
        }
    }

    /// <summary>Applies pending changes and moves bodies to their transforms' current poses.</summary>
    public void SyncTransforms()
    {
        Flush();
        var links = CollectionsMarshal.AsSpan(_links);
        for (int i = 0; i < links.Length; i++)
        {
            var link = links[i];
            if (!link.Body.Enabled) continue;
            if (link.Transform.Version != link.SyncedVersion) SyncLink(link);
            else if (link.HasChildColliders) SyncChildColliders(link);
        }
    }

    // ---------------------------------------------------------------- step

    private void BeforeStep()
    {
        var links = CollectionsMarshal.AsSpan(_links);
        for (int i = 0; i < links.Length; i++)
        {
            var link = links[i];
            if (!link.Body.Enabled) continue;
            if (link.Transform.Version != link.SyncedVersion) SyncLink(link);
            else if (link.HasChildColliders) SyncChildColliders(link);
            if (link.NeedsStepHelp) link.Rigidbody!.BeforeStep();
        }
    }

    private void AfterStep()
    {
        _parent = null;
        var links = CollectionsMarshal.AsSpan(_links);
        for (int i = 0; i < links.Length; i++)
        {
            var link = links[i];
            if (link.Rigidbody is null) continue;
            var body = link.Body;
            if (!body.Enabled) continue;
            if (link.NeedsStepHelp) link.Rigidbody.AfterStep();
            var p = body.Position;
            var r = body.Rotation;
            if (p.X == link.WrittenPosition.X && p.Y == link.WrittenPosition.Y && r == link.WrittenRotation) continue;
            link.WrittenPosition = p;
            link.WrittenRotation = r;
            WritePose(link.Transform, p, r);
            link.SyncedVersion = link.Transform.Version;
            if (link.HasChildColliders)
                foreach (var c in link.Colliders) c.SyncedVersion = c.transform.Version;
        }
    }

    private void WritePose(Transform t, AVec p, float rotation)
    {
        float x = p.X * Upm, y = p.Y * Upm, deg = rotation * Rad2Deg;
        var parent = t.parent;
        if (parent is null)
        {
            t.SetLocalPose(new Vector2(x, y), deg);
            return;
        }
        if (!ReferenceEquals(parent, _parent) || parent.Version != _parentVersion)
        {
            _parent = parent;
            _parentVersion = parent.Version;
            Matrix3x2.Invert(parent.WorldMatrix, out _parentInverse);
            _parentAngle = parent.angle;
        }
        t.SetLocalPose(Vector2.Transform(new Vector2(x, y), _parentInverse), deg - _parentAngle);
    }

    /// <summary>Takes the transform's pose and scale into the body after someone moved it.</summary>
    internal static void SyncLink(BodyLink link)
    {
        var t = link.Transform;
        var wp = t.position;
        var p = new AVec(wp.X / Upm, wp.Y / Upm);
        float r = t.angle * Deg2Rad;
        var body = link.Body;
        var bp = body.Position;
        float br = body.Rotation;
        if (MathF.Abs(p.X - bp.X) > PositionTolerance || MathF.Abs(p.Y - bp.Y) > PositionTolerance
            || MathF.Abs(r - br) > AngleTolerance * MathF.Max(1f, MathF.Abs(br)))
            Teleport(link, p, r);
        link.SyncedVersion = t.Version;
        var cs = link.Colliders;
        for (int i = 0; i < cs.Count; i++) cs[i].RefreshGeometry();
    }

    private static void SyncChildColliders(BodyLink link)
    {
        var cs = link.Colliders;
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            if (c.transform.Version != c.SyncedVersion) c.RefreshGeometry();
        }
    }

    internal static void Teleport(BodyLink link, AVec p, float rotation)
    {
        var body = link.Body;
        WakeTouching(body);
        body.SetTransform(ref p, rotation);
        if (body.BodyType != BodyType.Static) body.Awake = true;
        link.WrittenPosition = p;
        link.WrittenRotation = rotation;
        link.Rigidbody?.Teleported(p);
    }

    /// <summary>
    /// Wakes the bodies touching one that is about to move, change or leave, so that a resting
    /// pile does not stay propped up by something that is gone.
    /// </summary>
    internal static void WakeTouching(Body body)
    {
        for (var e = body.ContactList; e is not null; e = e.Next)
        {
            var other = e.Other;
            if (other.BodyType != BodyType.Static) other.Awake = true;
        }
    }

    // ---------------------------------------------------------------- contacts

    private bool OnBeginContact(Contact contact)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (fa.IsSensor || fb.IsSensor) return true;
        if (fa.Tag is Collider2D a && fb.Tag is Collider2D b)
        {
            _begins.Add(new ContactEvent(a, b, ContactPoint(contact)));
            _begunContacts.Add(contact);
            if (_begunContacts.Count > FewBegun)
            {
                if (_begunThisStep.Count == 0) foreach (var begun in _begunContacts) _begunThisStep.Add(begun);
                else _begunThisStep.Add(contact);
            }
        }
        return true;
    }

    private void OnEndContact(Contact contact)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (fa.IsSensor || fb.IsSensor) return;
        if (fa.Tag is Collider2D a && fb.Tag is Collider2D b)
            _ends.Add(new ContactEvent(a, b, ContactPoint(contact)));
    }

    /// <summary>
    /// The point of a stay read after the step: from its contact while that still joins the pair
    /// (a handler may have taken a body out of the world since), else between the pair's shapes.
    /// </summary>
    internal static Vector2 ContactPoint(Contact contact, Collider2D a, Collider2D b)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (fa is not null && fb is not null && ((ReferenceEquals(fa.Tag, a) && ReferenceEquals(fb.Tag, b)) || (ReferenceEquals(fa.Tag, b) && ReferenceEquals(fb.Tag, a))))
            return ContactPoint(contact);
        var pa = a.transform.position;
        var pb = b.transform.position;
        return new Vector2((pa.X + pb.X) * 0.5f, (pa.Y + pb.Y) * 0.5f);
    }

    /// <summary>The middle of a contact's manifold points in world units.</summary>
    internal static Vector2 ContactPoint(Contact contact)
    {
        int n = contact.Manifold.PointCount;
        if (n > 0)
        {
            contact.GetWorldManifold(out _, out var points);
            var p = n == 1 ? points[0] : (points[0] + points[1]) * 0.5f;
            return new Vector2(p.X * Upm, p.Y * Upm);
        }
        // No manifold (the shapes no longer touch): the middle of the gap between their boxes.
        var a = Bounds(contact.FixtureA);
        var b = Bounds(contact.FixtureB);
        var ca = a.Center;
        var cb = b.Center;
        var pa = new AVec(Math.Clamp(ca.X, b.LowerBound.X, b.UpperBound.X), Math.Clamp(ca.Y, b.LowerBound.Y, b.UpperBound.Y));
        var pb = new AVec(Math.Clamp(cb.X, a.LowerBound.X, a.UpperBound.X), Math.Clamp(cb.Y, a.LowerBound.Y, a.UpperBound.Y));
        return new Vector2((pa.X + pb.X) * 0.5f * Upm, (pa.Y + pb.Y) * 0.5f * Upm);
    }

    internal static AABB Bounds(Fixture f)
    {
        f.Body.GetTransform(out var xf);
        f.Shape.ComputeAABB(out var aabb, ref xf, 0);
        return aabb;
    }

    // The step's events: begins and ends as Aether reported them during the step, with pairs that
    // only ended and began again because a body was rebuilt between steps taken out; stays from the
    // contact lists once the step is over.
    private void CollectEvents()
    {
        if (_endsBeforeStep > 0 && _begins.Count > 0) KeepRebuiltContacts();
        CollectStays();
        _endsReported = _ends.Count;
        _begunThisStep.Clear();
        _begunContacts.Clear();
        _endsBeforeStep = 0;
    }

    // A body rebuilt between steps (a rigidbody added or removed, a freeze toggled, a body type
    // changed) drops its contacts and finds them again in the step: for a pair that touched all
    // along that is neither an exit nor an enter, just another stay.
    private void KeepRebuiltContacts()
    {
        int kept = 0;
        for (int i = 0; i < _begins.Count; i++)
        {
            int match = -1;
            for (int j = 0; j < _endsBeforeStep; j++)
                if (_begins[i].SamePair(_ends[j])) { match = j; break; }
            if (match < 0)
            {
                _begins[kept] = _begins[i];
                _begunContacts[kept] = _begunContacts[i];
                kept++;
                continue;
            }
            _ends.RemoveAt(match);
            _endsBeforeStep--;
            _begunThisStep.Remove(_begunContacts[i]); // reported as a stay after all
        }
        _begins.RemoveRange(kept, _begins.Count - kept);
        _begunContacts.RemoveRange(kept, _begunContacts.Count - kept);
    }

    private bool BegunThisStep(Contact c)
    {
        var begun = CollectionsMarshal.AsSpan(_begunContacts);
        if (begun.Length > FewBegun) return _begunThisStep.Contains(c);
        for (int i = 0; i < begun.Length; i++)
            if (ReferenceEquals(begun[i], c)) return true;
        return false;
    }

    private static bool Moving(Body b) => b.Awake && b.BodyType != BodyType.Static;

    // The touching pairs with at least one awake moving body, each once, found through the contact
    // lists of the awake bodies: a pair with none has nothing new to say, and a pile at rest is not
    // walked at all. A pair that began in this step reports its begin, not a stay.
    private void CollectStays()
    {
        bool skipBegun = _begunContacts.Count > 0;
        var links = CollectionsMarshal.AsSpan(_links);
        for (int i = 0; i < links.Length; i++)
        {
            var body = links[i].Body;
            if (!Moving(body)) continue;
            for (var e = body.ContactList; e is not null; e = e.Next)
            {
                var c = e.Contact;
                if (!c.IsTouching) continue;
                var fa = c.FixtureA;
                var fb = c.FixtureB;
                // Both moving: the pair is taken from its first body's side.
                if (!ReferenceEquals(fa.Body, body) && Moving(fa.Body)) continue;
                if (fa.IsSensor || fb.IsSensor) continue;
                if (skipBegun && BegunThisStep(c)) continue;
                // Every fixture of this world is made by a collider, which tags it with itself.
                _stays.Add(new ContactEvent(Unsafe.As<Collider2D>(fa.Tag), Unsafe.As<Collider2D>(fb.Tag), c));
            }
        }
    }

    /// <summary>Whether a collider still takes part: attached, enabled, simulated and not about to be destroyed.</summary>
    internal static bool Alive(Collider2D c) => Alive(c, SceneManager.PendingDestroyCount);

    /// <summary><see cref="Alive(Collider2D)"/> for a caller that knows how many destroys wait.</summary>
    internal static bool Alive(Collider2D c, int pendingDestroys)
    {
        var link = c.Link;
        if (link is null || !c.Active) return false;
        var rb = link.Rigidbody;
        if (rb is not null && (!rb.Active || !rb.simulated || rb.PendingDestroy)) return false;
        return pendingDestroys == 0 || !IsDoomed(c);
    }

    /// <summary>Destroy was asked for the component, its object or an ancestor, and has not happened yet.</summary>
    internal static bool IsDoomed(Component c)
    {
        if (c.PendingDestroy) return true;
        for (var t = c.transform; t is not null; t = t.parent)
            if (t.gameObject.PendingDestroy) return true;
        return false;
    }

    // ---------------------------------------------------------------- changes

    /// <summary>The world a component's changes go to: the one it lives in, else the current one.</summary>
    internal static PhysicsWorld Of(BodyLink? link) => link?.World ?? Physics2D.World;

    internal void Enqueue(IPhysicsMember member)
    {
        if (member.Queued) return;
        member.Queued = true;
        _pending.Add(member);
    }

    /// <summary>Brings every queued component's engine state in line with it (not inside Aether's step).</summary>
    internal void Flush()
    {
        if (_flushing || Aether.IsLocked) return;
        _flushing = true;
        try
        {
            if (SceneManager.PendingDestroyCount > 0) QueueDoomed();
            for (int i = 0; i < _pending.Count; i++)
            {
                var m = _pending[i];
                m.Queued = false;
                try { m.Reconcile(this); }
                catch (Exception ex) { Log.Error($"{m}: {ex}"); }
            }
            _pending.Clear();
        }
        finally
        {
            _flushing = false;
        }
    }

    // Bodies of objects waiting for their Destroy leave the world now, not a step later.
    private void QueueDoomed()
    {
        foreach (var link in _links)
        {
            if (link.Rigidbody is { } rb && IsDoomed(rb)) Enqueue(rb);
            foreach (var c in link.Colliders)
                if (IsDoomed(c)) Enqueue(c);
        }
    }

    internal BodyLink CreateLink(Transform t, BodyType type, Rigidbody2D? rb, Collider2D? owner)
    {
        var wp = t.position;
        var body = Aether.CreateBody(new AVec(wp.X / Upm, wp.Y / Upm), t.angle * Deg2Rad, type);
        // Aether's own switch is process-wide; a world without continuous collision leaves its bodies out of it.
        body.IgnoreCCD = !_continuous;
        body.Tag = (object?)rb ?? owner;
        var link = new BodyLink(this, body, t, rb, owner) { Index = _links.Count };
        _links.Add(link);
        return link;
    }

    /// <summary>Takes a body out of the world; its colliders look for a new body at the next safe point.</summary>
    internal void DestroyLink(BodyLink link)
    {
        WakeTouching(link.Body);
        foreach (var c in link.Colliders)
        {
            c.Detached();
            if (!ReferenceEquals(c, link.Owner)) Enqueue(c);
        }
        link.Colliders.Clear();
        Aether.Remove(link.Body);
        int i = link.Index, last = _links.Count - 1;
        if (i >= 0 && i <= last && ReferenceEquals(_links[i], link))
        {
            _links[i] = _links[last];
            _links[i].Index = i;
            _links.RemoveAt(last);
        }
        link.Index = -1;
    }

    /// <summary>Hands every component over to the world that replaces this one.</summary>
    internal void MoveMembersTo(PhysicsWorld next)
    {
        // The bodies in the order they were made (each body before its shapes, as a fresh object
        // adds them), then what was still waiting: the new world is the one the same objects made
        // from scratch would have, so a world renewed for a new game steps like a fresh one.
        foreach (var link in _links)
        {
            if (link.Rigidbody is { } rb)
            {
                ((IPhysicsMember)rb).Abandon();
                next.Enqueue(rb);
            }
            foreach (var c in link.Colliders)
            {
                ((IPhysicsMember)c).Abandon();
                next.Enqueue(c);
            }
        }
        foreach (var m in _pending)
        {
            m.Queued = false;
            m.Abandon();
            next.Enqueue(m);
        }
        _links.Clear();
        _pending.Clear();
    }

    // ---------------------------------------------------------------- queries

    /// <summary>Every collider (triggers too) whose shape contains the point, in increasing z.</summary>
    public Collider2D[] OverlapPointAll(Vector2 worldPoint)
    {
        CollectPoint(worldPoint);
        return _pointHits.ToArray();
    }

    /// <summary>The first collider (in increasing z) containing the point, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 worldPoint)
    {
        CollectPoint(worldPoint);
        return _pointHits.Count > 0 ? _pointHits[0] : null;
    }

    private void CollectPoint(Vector2 worldPoint)
    {
        SyncTransforms();
        _pointHits.Clear();
        _queryPoint = new AVec(worldPoint.X / Upm, worldPoint.Y / Upm);
        var e = new AVec(1e-4f, 1e-4f);
        var box = new AABB(_queryPoint - e, _queryPoint + e);
        Aether.QueryAABB(_pointQuery, ref box);
        if (_pointHits.Count > 1) _pointHits.Sort(CompareDepth);
    }

    private bool PointQueryCallback(Fixture f)
    {
        if (f.Tag is Collider2D c && Alive(c) && f.TestPoint(ref _queryPoint) && !_pointHits.Contains(c)) _pointHits.Add(c);
        return true;
    }

    private static int CompareDepth(Collider2D a, Collider2D b)
    {
        int z = a.transform.position.Z.CompareTo(b.transform.position.Z);
        return z != 0 ? z : a.InstanceId.CompareTo(b.InstanceId);
    }

    /// <summary>
    /// Colliders along a ray from <paramref name="origin"/> for <paramref name="distance"/> world units,
    /// nearest first; those containing the origin come first with distance 0. A distance of 0 (or
    /// no direction) asks only what contains the origin.
    /// </summary>
    public RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = 0f)
    {
        CollectRay(origin, direction, distance);
        return _rayHits.ToArray();
    }

    /// <summary>The nearest hit of <see cref="RaycastAll"/>; false-like (no collider) when nothing is hit.</summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = 0f)
    {
        CollectRay(origin, direction, distance);
        return _rayHits.Count > 0 ? _rayHits[0] : default;
    }

    private void CollectRay(Vector2 origin, Vector2 direction, float distance)
    {
        CollectPoint(origin);
        _rayHits.Clear();
        var len = direction.Length();
        var dir = len > 0f ? direction / len : Vector2.Zero;
        foreach (var c in _pointHits) _rayHits.Add(new RaycastHit2D(c, origin, -dir, 0f, 0f));
        if (distance <= 0f || len <= 0f || float.IsNaN(distance)) return;
        int inside = _rayHits.Count;
        _rayLength = MathF.Min(distance, 1e7f);
        var end = origin + dir * _rayLength;
        Aether.RayCast(_rayQuery, new AVec(origin.X / Upm, origin.Y / Upm), new AVec(end.X / Upm, end.Y / Upm));
        _rayHits.Sort(inside, _rayHits.Count - inside, ByFraction);
    }

    private float RayQueryCallback(Fixture f, AVec point, AVec normal, float fraction)
    {
        if (f.Tag is not Collider2D c || !Alive(c)) return 1f;
        foreach (var h in _rayHits)
            if (ReferenceEquals(h.collider, c)) return 1f;
        _rayHits.Add(new RaycastHit2D(c, new Vector2(point.X * Upm, point.Y * Upm), new Vector2(normal.X, normal.Y), fraction * _rayLength, fraction));
        return 1f;
    }
}
