using System.Numerics;
using Vimbledrop.Audio;
using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Tweening;
using Vimbledrop.UI;

namespace Vimbledrop.Game;

public sealed partial class GameManager
{
    public const float HAMMER_PROTECT = 3f;
    public const float LOSE_OFFER_DELAY = 1.2f;

    /// <summary>Raised after the game-over shake and pause, when the revive offer or the game-over screen is due.</summary>
    public event Action? LoseOfferDue;

    /// <summary>A ball rests above the line: freeze the field, close popups, forget the save, shake, then offer a revive.</summary>
    public void SetLose()
    {
        if (m_hammerProtect > 0) return;
        m_gameState = GameState.WaitForRevive;
        GamesOver++;
        for (int i = 0; i < m_parentObjects.childCount; i++)
            m_parentObjects.GetChild(i).GetComponent<ObjectScript>()?.DeactivateObject();
        foreach (var popup in TXPopup.listPopup.ToArray()) popup.Close();
        GameData.Instance.DeleteSaveVimble();
        SFXManager.Instance.PlayEffectFadeBGM("Lose");
        var shaken = m_gameArea.childCount > 0 ? m_gameArea.GetChild(0) : m_gameArea;
        shaken.ShakePosition(0.8f, 10, 10, 90, false, true).OnComplete(() =>
        {
            if (this == null) return;
            Tweens.DelayedCall(LOSE_OFFER_DELAY, () => { if (this != null) LoseOfferDue?.Invoke(); }, false);
        });
    }
}
