using Vimbledrop.Engine.Rendering;

namespace Vimbledrop.Scenes;

/// <summary>The generated ball pictures of the skins that have one per level ("Sprites/Skins/NAME_LL.png").</summary>
public static class SkinSprites
{
    public const int Levels = 11;

    /// <summary>The eleven pictures of a skin, level 1 first.</summary>
    public static List<Sprite?> Pictures(string skin) =>
        Enumerable.Range(1, Levels).Select(lv => (Sprite?)Sprite.Load($"Skins/{skin}_{lv:00}")).ToList();
}
