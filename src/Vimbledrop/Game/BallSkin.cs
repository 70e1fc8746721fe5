using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.UI;

namespace Vimbledrop.Game;

/// <summary>Redraws one ball (on the field or in the menu) for a skin.</summary>
public static class BallSkin
{
    public const int NumberSkin = 2;

    /// <summary>Skins are numbered 0 to Count − 1 (fruits, winter, numbers, animals, fish, Halloween).</summary>
    public const int Count = 6;

    public static void Apply(int skin, int level, Image? image, Text? number)
    {
        var pool = SpritePool.Instance;
        if (skin == NumberSkin)
        {
            number?.gameObject.SetActive(true);
            if (image != null) image.color = pool.GetBallColor(level - 1);
        }
        else
        {
            number?.gameObject.SetActive(false);
            if (image != null) image.color = Color.White;
        }
        if (image != null) image.sprite = pool.GetBallSkin(skin, level);
    }
}
