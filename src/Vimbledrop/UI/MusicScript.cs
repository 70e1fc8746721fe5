using Vimbledrop.Data;
using Vimbledrop.Engine.Core;

namespace Vimbledrop.UI;

/// <summary>One track row of the music shop: owned or locked, the current track's mark, dimmed unless highlighted.</summary>
public sealed class MusicScript : Component
{
    public GameObject? m_iconOwned, m_iconLocked, m_iconCurrent, m_areaBlack;
    public int m_musicIdx;
    public PopupMusic? m_popupMusic;

    public void CheckOwned()
    {
        var owned = GameData.Instance.OwnedMusic.Contains(m_musicIdx);
        m_iconLocked?.SetActive(!owned);
        m_iconOwned?.SetActive(owned);
    }

    public void CheckCurrent() => m_iconCurrent?.SetActive(GameData.Instance.CurrentMusic == m_musicIdx);

    public void CheckSelect(bool selected) => m_areaBlack?.SetActive(!selected);

    public void OnClickMusic()
    {
        if (m_popupMusic != null) m_popupMusic.OnClickMusic(this);
    }
}
