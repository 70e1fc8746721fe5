using System.Globalization;
using Vimbledrop.Audio;
using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Tweening;
using Vimbledrop.Engine.UI;
using Vimbledrop.Game;
using Vimbledrop.Services;

namespace Vimbledrop.UI;

/// <summary>
/// The music shop: tap a track to hear it, select an owned one, buy a locked one for 3000 music
/// points, or watch a video for 500 points (three a day). Closing without selecting brings the
/// stored track back.
/// </summary>
public sealed class PopupMusic : TXPopup
{
    public const int PRICE = 3000;
    public const int VIDEO_POINTS = 500;
    public const int DAILY_VIDEO_LIMIT = 3;
    public const string VIDEO_PLACEMENT = "MusicPointAds";

    public Text? m_txtMusicPoint;
    public List<MusicScript> m_areaMusics = new();
    public GameObject? m_areaSelect;
    public GameObject? m_areaBuy;
    public GameObject? m_btnBuy;
    public GameObject? m_btnGray;
    public GameObject? m_btnAds;
    public Transform? m_pointTarget;
    public int m_curMusic;

    protected override void Start()
    {
        base.Start();
        m_curMusic = GameData.Instance.CurrentMusic;
        foreach (var row in m_areaMusics) row.m_popupMusic = this;
        CheckItems();
    }

    public void CheckItems()
    {
        var data = GameData.Instance;
        for (int i = 0; i < m_areaMusics.Count; i++)
        {
            var row = m_areaMusics[i];
            row.CheckOwned();
            row.CheckCurrent();
            row.CheckSelect(i == m_curMusic);
        }
        var points = data.MusicPoint;
        if (data.OwnedMusic.Contains(m_curMusic))
        {
            m_areaSelect?.SetActive(true);
            m_areaBuy?.SetActive(false);
        }
        else
        {
            m_areaSelect?.SetActive(false);
            m_areaBuy?.SetActive(true);
            m_btnBuy?.SetActive(points >= PRICE);
            m_btnGray?.SetActive(points < PRICE);
        }
        if (m_txtMusicPoint != null) m_txtMusicPoint.text = points.ToString(CultureInfo.InvariantCulture);
        m_btnAds?.SetActive(data.PointAdsCount < DAILY_VIDEO_LIMIT);
    }

    /// <summary>Highlights a row and plays its track as a preview; a tap on the highlighted row does nothing.</summary>
    public void OnClickMusic(MusicScript row)
    {
        if (isClosing || row.m_musicIdx == m_curMusic) return;
        m_curMusic = row.m_musicIdx;
        CheckItems();
        SFXManager.Instance.TestBackground(m_curMusic);
    }

    public void OnClickSelect()
    {
        if (isClosing) return;
        GameData.Instance.CurrentMusic = m_curMusic;
        OnClickClose();
    }

    public void OnClickClose()
    {
        if (isClosing) return;
        if (m_curMusic != GameData.Instance.CurrentMusic) SFXManager.Instance.PlayBackground();
        Close();
    }

    public override void OnBackButtonPressed() => OnClickClose();

    public void OnClickBuy()
    {
        if (isClosing) return;
        var data = GameData.Instance;
        // The buy button shows only for a locked track; bought twice, a track would cost twice.
        if (data.MusicPoint < PRICE || data.OwnedMusic.Contains(m_curMusic)) return;
        var owned = new List<int>(data.OwnedMusic) { m_curMusic };
        data.OwnedMusic = owned;
        Analytics.LogEvent(string.Format(CultureInfo.InvariantCulture, "Buy BGM_{0}", m_curMusic));
        data.MusicPoint -= PRICE;
        CheckItems();
    }

    public void OnClickPointAds()
    {
        if (isClosing) return;
        Toast.VideoReadyOrSay();
        AdsManager.Instance.ShowRewardVideo(OnPointVideoWatched, null, VIDEO_PLACEMENT);
    }

    private void OnPointVideoWatched()
    {
        var data = GameData.Instance;
        data.PointAdsCount += 1;
        if (this != null) m_btnAds?.SetActive(data.PointAdsCount < DAILY_VIDEO_LIMIT);
        // The points are the player's at once (a quit within the second keeps them); the coins fly a second later.
        data.MusicPoint += VIDEO_POINTS;
        Tweens.DelayedCall(1f, () =>
        {
            // When the shop has closed meanwhile, the award flies to the menu's music button.
            GameManager.Instance?.ShowMusicPoint(VIDEO_POINTS, this != null ? m_pointTarget : null);
            Tweens.DelayedCall(1.75f, () => { if (this != null && !isClosing) CheckItems(); }, ignoreTimeScale: true);
        }, ignoreTimeScale: true);
    }
}
