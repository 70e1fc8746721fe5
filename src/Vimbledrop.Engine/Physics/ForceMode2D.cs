namespace Vimbledrop.Engine.Physics;

public enum ForceMode2D
{
    /// <summary>A force in newtons, acting over the next step.</summary>
    Force,

    /// <summary>An impulse in newton-seconds, changing the velocity at once by impulse / mass.</summary>
    Impulse,
}
