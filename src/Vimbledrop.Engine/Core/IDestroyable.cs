namespace Vimbledrop.Engine.Core;

/// <summary>Something the engine can destroy; tweens and delayed work skip targets that are gone.</summary>
public interface IDestroyable
{
    bool IsDestroyed { get; }
}
