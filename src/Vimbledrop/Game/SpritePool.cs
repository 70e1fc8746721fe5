using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Rendering;

namespace Vimbledrop.Game;

/// <summary>Switch icons, ranking medals, ball colours and the sprite table of each skin.</summary>
public sealed class SpritePool : TXSingleton<SpritePool>
{
    public Sprite? m_buttonOn, m_buttonOff, m_iconSoundOn, m_iconSoundOff, m_iconMusicOn, m_iconMusicOff, m_iconHapticOn, m_iconHapticOff;
    public Sprite? m_rankGold, m_rankSilver, m_rankBronze, m_rankOther, m_rankScoreMine, m_rankArchiveMine, m_rankScoreLog;
    public Color infColor = Color.White;
    /// <summary>Tint of each level under the number skin: element i for level i + 1.</summary>
    public List<Color> ballColors = new();
    public List<Sprite?> skinFruits = new();
    public List<Sprite?> skinWinter = new();
    public Sprite? skinNumber;
    public List<Sprite?> skinAnimal = new();
    public List<Sprite?> skinFish = new();
    public List<Sprite?> skinHalloween = new();

    public Color GetBallColor(int index)
    {
        if (index == 999) return infColor;
        if (ballColors.Count == 0) return Color.White;
        var i = index % ballColors.Count;
        return ballColors[i < 0 ? i + ballColors.Count : i];
    }

    /// <summary>The sprite of a ball of level <paramref name="number"/> under a skin; null when the skin has none.</summary>
    public Sprite? GetBallSkin(int skin, int number)
    {
        if (skin == 2) return skinNumber;
        var list = skin switch
        {
            0 => skinFruits,
            1 => skinWinter,
            3 => skinAnimal,
            4 => skinFish,
            5 => skinHalloween,
            _ => null,
        };
        if (list is null || number < 1 || number > list.Count) return null;
        return list[number - 1];
    }
}
