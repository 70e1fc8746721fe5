namespace Vimbledrop.Engine.Physics;

/// <summary>
/// A component whose engine-side state (body, fixture) is brought in line with its own settings
/// at the world's next safe point.
/// </summary>
internal interface IPhysicsMember
{
    bool Queued { get; set; }

    /// <summary>Creates, updates or removes the engine objects so they match the component.</summary>
    void Reconcile(PhysicsWorld world);

    /// <summary>Forgets the engine objects of a world that is being replaced (the component stays as it is).</summary>
    void Abandon();
}
