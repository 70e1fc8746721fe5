using System.Numerics;

namespace Vimbledrop.Engine.Physics;

/// <summary>
/// What a <see cref="PhysicsWorld"/> is made from. Every value has its default written out here,
/// so a world made from <see cref="Default"/> is the same wherever it is made.
/// </summary>
public sealed record PhysicsSettings
{
    /// <summary>Earth's gravity, 8 velocity and 3 position passes, continuous collision on.</summary>
    public static readonly PhysicsSettings Default = new();

    /// <summary>Gravity in metres per second squared.</summary>
    public Vector2 Gravity { get; init; } = new(0f, -9.81f);

    /// <summary>Velocity solver passes per step (at least 1).</summary>
    public int VelocityIterations { get; init; } = 8;

    /// <summary>Position solver passes per step (at least 1).</summary>
    public int PositionIterations { get; init; } = 3;

    /// <summary>
    /// Continuous collision of moving bodies against static ones. A scene whose bodies never move
    /// more than their own radius in a step, against walls thicker than that, can leave it off and
    /// save its cost.
    /// </summary>
    public bool ContinuousCollision { get; init; } = true;
}
