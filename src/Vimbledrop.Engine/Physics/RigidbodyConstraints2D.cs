namespace Vimbledrop.Engine.Physics;

/// <summary>Degrees of freedom a body is denied.</summary>
[Flags]
public enum RigidbodyConstraints2D
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezeRotation = 4,
    FreezePosition = FreezePositionX | FreezePositionY,

    /// <summary>The body holds still (it becomes kinematic while frozen); others still collide with it.</summary>
    FreezeAll = FreezePosition | FreezeRotation,
}
