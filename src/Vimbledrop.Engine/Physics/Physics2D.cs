using Vimbledrop.Engine.Core;
using System.Numerics;

namespace Vimbledrop.Engine.Physics;

/// <summary>
/// The current physics world and its queries. Positions passed here are in world (canvas) units;
/// velocities, forces and gravity are in metres: world units / <see cref="UnitsPerMeter"/>.
/// </summary>
public static class Physics2D
{
    /// <summary>World units per metre of simulation.</summary>
    public const float UnitsPerMeter = 100f;

    private static readonly HostLocal<PhysicsWorld?> Host = new();
    private static ref PhysicsWorld? _world => ref Host.Ref;

    /// <summary>The current host's world, made on first use.</summary>
    public static PhysicsWorld World => _world ??= new PhysicsWorld();

    /// <summary>
    /// Starts a fresh world made from <paramref name="settings"/> (<see cref="PhysicsSettings.Default"/>
    /// when null). Bodies of components that are still alive are rebuilt in it from their
    /// transforms at the next safe point.
    /// </summary>
    public static void Reset(PhysicsSettings? settings = null)
    {
        var old = _world;
        _world = new PhysicsWorld(settings ?? PhysicsSettings.Default);
        old?.MoveMembersTo(_world);
    }

    /// <summary>
    /// One fixed step of the current world, then its contacts to the components that hear them
    /// (<see cref="ICollisionHandler2D"/>): every begin, every stay, every end.
    /// </summary>
    public static void Step(float dt)
    {
        var world = World;
        world.Step(dt);
        world.Reporter.Report(world);
    }

    public static Collider2D[] OverlapPointAll(Vector2 worldPoint) => World.OverlapPointAll(worldPoint);
    public static Collider2D? OverlapPoint(Vector2 worldPoint) => World.OverlapPoint(worldPoint);

    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = 0f) =>
        World.RaycastAll(origin, direction, distance);

    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = 0f) =>
        World.Raycast(origin, direction, distance);

    /// <summary>Moves bodies to their transforms now (queries and steps do this themselves).</summary>
    public static void SyncTransforms() => World.SyncTransforms();
}
