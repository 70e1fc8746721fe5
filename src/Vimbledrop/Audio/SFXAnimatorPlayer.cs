using Vimbledrop.Engine.Core;

namespace Vimbledrop.Audio;

/// <summary>Plays the effect that an animation event names.</summary>
public sealed class SFXAnimatorPlayer : Component
{
    public static void PlaySound(string filename) => SFXManager.Instance.PlayEffect(filename, 0);
}
