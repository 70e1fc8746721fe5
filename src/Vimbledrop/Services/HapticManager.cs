using Vimbledrop.Data;
using Vimbledrop.Engine.Platform;

namespace Vimbledrop.Services;

/// <summary>Short vibrations, only while the player has vibration switched on.</summary>
public static class HapticManager
{
    public const long WEAK_MS = 15;
    public const long STRONG_MS = 200;

    /// <summary>The weak pulse, given on every merge.</summary>
    public static void VibrateWeek()
    {
        if (!GameData.Instance.IsHapticOn) return;
        Haptics.Vibrate(WEAK_MS);
    }

    /// <summary>The strong pulse.</summary>
    public static void VibrateStrong()
    {
        if (!GameData.Instance.IsHapticOn) return;
        Haptics.Vibrate(STRONG_MS);
    }
}
