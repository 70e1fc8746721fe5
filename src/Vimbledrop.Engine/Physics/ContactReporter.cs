using System.Runtime.CompilerServices;
using Vimbledrop.Engine.Core;

namespace Vimbledrop.Engine.Physics;

/// <summary>
/// Hands a step's contact events to the components that hear them: every begin, then every stay,
/// then every end. The step is over, so a handler may change, query or destroy anything; a pair
/// one of whose colliders no longer takes part is skipped from then on.
/// </summary>
internal sealed class ContactReporter
{
    private enum Kind { Enter, Stay, Exit }

    // One instance for every call (a handler reads what it needs inside the call).
    private readonly Collision2D _collision = new();

    // Whether a collider takes part is worked out once per change: a handler that enables,
    // disables, (un)simulates or destroys anything starts a new epoch.
    private int _seenChanges, _seenDestroys, _epoch;
    // This host's waiting destroys, looked up once a report rather than after every call.
    private IReadOnlyList<EngineObject> _destroys = [];

    public void Report(PhysicsWorld world)
    {
        world.Reporting = true;
        _destroys = SceneManager.PendingDestroys;
        _seenChanges = world.Changes;
        _seenDestroys = _destroys.Count;
        _epoch++;
        try
        {
            SendAll(world, world.Begins, world.BeginEvents.Length, Kind.Enter);
            SendAll(world, world.Stays, world.StayEvents.Length, Kind.Stay);
            SendAll(world, world.Ends, world.EndEvents.Length, Kind.Exit);
        }
        finally
        {
            _collision.Use(null);
            _destroys = [];
            world.Reporting = false;
        }
        world.Flush();
    }

    // The first count events of the list (a handler may add ends behind them: those wait for the next step).
    private void SendAll(PhysicsWorld world, List<ContactEvent> events, int count, Kind kind)
    {
        _collision.Use(events);
        for (int i = 0; i < count; i++)
        {
            var e = events[i];
            Send(world, e.A, e.B, i, kind);
        }
    }

    private void Send(PhysicsWorld world, Collider2D a, Collider2D b, int index, Kind kind)
    {
        var ra = a.Receivers();
        var rb = b.Receivers();
        if (ra.Length + rb.Length == 0 || !AliveNow(a) || !AliveNow(b)) return;
        _collision.At(index, seenFromB: false);
        if (!Call(world, ra, kind, a, b)) return;
        _collision.At(index, seenFromB: true);
        Call(world, rb, kind, a, b);
    }

    /// <summary>Calls each handler in turn; false once a call ended one of the pair.</summary>
    private bool Call(PhysicsWorld world, Component[] receivers, Kind kind, Collider2D a, Collider2D b)
    {
        for (int i = 0; i < receivers.Length; i++)
        {
            var comp = receivers[i];
            if (comp.IsDestroyed || !comp.Awoken) continue;
            // Receivers holds only handlers.
            Invoke(Unsafe.As<ICollisionHandler2D>(comp), kind);
            if (world.Changes != _seenChanges || _destroys.Count != _seenDestroys)
            {
                _seenChanges = world.Changes;
                _seenDestroys = _destroys.Count;
                _epoch++;
                if (!AliveNow(a) || !AliveNow(b)) return false;
            }
        }
        return true;
    }

    private bool AliveNow(Collider2D c)
    {
        if (c.AliveStamp == _epoch) return c.AliveCached;
        c.AliveStamp = _epoch;
        return c.AliveCached = PhysicsWorld.Alive(c, _destroys.Count);
    }

    // Kept apart so that the loops above carry no exception handling.
    private void Invoke(ICollisionHandler2D handler, Kind kind)
    {
        try
        {
            if (kind == Kind.Stay) handler.OnCollisionStay2D(_collision);
            else if (kind == Kind.Enter) handler.OnCollisionEnter2D(_collision);
            else handler.OnCollisionExit2D(_collision);
        }
        catch (Exception ex)
        {
            Log.Error($"{handler}: {ex}");
        }
    }
}
