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

    public void Report(PhysicsWorld world)
    {
        world.Reporting = true;
        _seenChanges = world.Changes;
        _seenDestroys = SceneManager.PendingDestroyCount;
        _epoch++;
        try
        {
            foreach (ref readonly var e in world.BeginEvents) Send(world, e, Kind.Enter);
            foreach (ref readonly var e in world.StayEvents) Send(world, e, Kind.Stay);
            foreach (ref readonly var e in world.EndEvents) Send(world, e, Kind.Exit);
        }
        finally
        {
            _collision.Set(null!, null!, default(ContactEvent));
            world.Reporting = false;
        }
        world.Flush();
    }

    private void Send(PhysicsWorld world, in ContactEvent e, Kind kind)
    {
        var a = e.A;
        var b = e.B;
        var ra = a.Receivers();
        var rb = b.Receivers();
        if (ra.Length + rb.Length == 0 || !AliveNow(a) || !AliveNow(b)) return;
        _collision.Set(b, a, e);
        if (!Call(world, ra, kind, a, b)) return;
        _collision.Set(a, b, e);
        Call(world, rb, kind, a, b);
    }

    /// <summary>Calls each handler in turn; false once a call ended one of the pair.</summary>
    private bool Call(PhysicsWorld world, Component[] receivers, Kind kind, Collider2D a, Collider2D b)
    {
        for (int i = 0; i < receivers.Length; i++)
        {
            var comp = receivers[i];
            if (comp.IsDestroyed || !comp.Awoken) continue;
            Invoke((ICollisionHandler2D)comp, kind);
            if (world.Changes != _seenChanges || SceneManager.PendingDestroyCount != _seenDestroys)
            {
                _seenChanges = world.Changes;
                _seenDestroys = SceneManager.PendingDestroyCount;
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
        return c.AliveCached = PhysicsWorld.Alive(c);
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
