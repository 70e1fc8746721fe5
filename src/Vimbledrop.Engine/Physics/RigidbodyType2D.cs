namespace Vimbledrop.Engine.Physics;

/// <summary>How a body takes part in the simulation.</summary>
public enum RigidbodyType2D
{
    /// <summary>Moved by gravity, forces and contacts.</summary>
    Dynamic,

    /// <summary>Moved only by its velocity; pushes dynamic bodies and is never pushed.</summary>
    Kinematic,

    /// <summary>Never moves on its own.</summary>
    Static,
}
