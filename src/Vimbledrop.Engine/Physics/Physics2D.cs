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

    private static PhysicsWorld? _world;

    /// <summary>The current world, made on first use.</summary>
    public static PhysicsWorld World => _world ??= new PhysicsWorld();

    /// <summary>
    /// Starts a fresh world with default settings. Bodies of components that are still alive are
    /// rebuilt in it from their transforms at the next safe point.
    /// </summary>
    public static void Reset()
    {
        var old = _world;
        continuousPhysics = true;
        _world = new PhysicsWorld();
        old?.MoveMembersTo(_world);
    }

    /// <summary>Gravity in metres per second squared; (0, −9.81) by default.</summary>
    public static Vector2 gravity
    {
        get => World.gravity;
        set => World.gravity = value;
    }

    /// <summary>Velocity solver passes per step (8 by default).</summary>
    public static int velocityIterations
    {
        get => World.velocityIterations;
        set => World.velocityIterations = value;
    }

    /// <summary>Position solver passes per step (3 by default).</summary>
    public static int positionIterations
    {
        get => World.positionIterations;
        set => World.positionIterations = value;
    }

    /// <summary>
    /// Continuous collision against static bodies (on by default). A scene whose bodies never move
    /// more than their own radius in a step, against walls thicker than that, can turn it off and
    /// save its cost; it applies to every world.
    /// </summary>
    public static bool continuousPhysics
    {
        get => nkast.Aether.Physics2D.Settings.ContinuousPhysics;
        set => nkast.Aether.Physics2D.Settings.ContinuousPhysics = value;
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
