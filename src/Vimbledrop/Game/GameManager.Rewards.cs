using System.Numerics;
using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Platform;
using Vimbledrop.Engine.Tweening;
using Vimbledrop.UI;

namespace Vimbledrop.Game;

public sealed partial class GameManager
{
    public const int SHARE_POINTS = 250;
    public const int DAILY_SHARE_LIMIT = 3;

    public int Replays;

    /// <summary>The menu's share: an invitation; the first three shares of a day pay music points.</summary>
    public void OnClickShare()
    {
        if (IsRefusing) return;
        var text = AppInfo.ProductName + "!!" + "\n" + Define.InviteLink;
        TXNative.ShareTextNative(text, OnShared);
    }

    private void OnShared(ShareResult result, string target)
    {
        var data = GameData.Instance;
        if (result != ShareResult.NotShared) Toast.Show(PopupLose.ShareMessage(target));
        if (result == ShareResult.NotShared || data.InviteCount > DAILY_SHARE_LIMIT - 1) return;
        data.InviteCount += 1;
        m_shareMusicPoint?.SetActive(data.InviteCount < DAILY_SHARE_LIMIT);
        // The points are the player's at once (a quit within the second keeps them); the coins fly a second later.
        data.MusicPoint += SHARE_POINTS;
        Tweens.DelayedCall(1f, () => { if (this != null) ShowMusicPoint(SHARE_POINTS, null); }, ignoreTimeScale: true);
    }

    /// <summary>With the menu closed: opens it after <paramref name="delay"/> seconds and closes it 2.25 seconds later, so the player sees points land on the music button.</summary>
    public void PeekMenu(float delay)
    {
        if (m_cgMenu.alpha >= 1) return;
        Tweens.DelayedCall(delay, () =>
        {
            // The player opened the menu meanwhile: it is theirs to close.
            if (this == null || (_menuIsPlayers && m_areaMenu.gameObject.activeSelf)) return;
            OpenMenu(peek: true);
            _peekClose = Tweens.DelayedCall(2.25f, () => { if (this != null) OnClickMenuClose(); }, false);
        }, false);
    }

    /// <summary>Adds music points and shows them flying to their target (the music button when none is given).</summary>
    public void GetMusicPoint(int point, Transform? target)
    {
        GameData.Instance.MusicPoint += point;
        ShowMusicPoint(point, target);
    }

    /// <summary>Shows points already added flying to their target (the music button when none is given).</summary>
    public void ShowMusicPoint(int point, Transform? target)
    {
        var template = PrefabPool.Instance.m_musicPoint;
        if (template is null) return;
        // Coins for the menu's music button fly once no popup is open, so they never cover one;
        // coins for a target inside a popup fly at once.
        var wait = target == null;
        WhenNoPopup(wait, () =>
        {
            var popup = template.Instantiate(m_parentPopup.position, m_parentPopup).GetComponent<PointScript>();
            if (target == null)
            {
                PeekMenu(0.75f);
                target = m_musicTarget;
            }
            popup?.SetPoints(point);
            popup?.PlayPoint(target);
        });
    }

    /// <summary>Runs <paramref name="action"/> now (or when not told to wait, or no popup is open), else as soon as the last popup has closed.</summary>
    private void WhenNoPopup(bool wait, Action action)
    {
        if (!wait || TXPopup.GetPopupCount() == 0) { action(); return; }
        Tweens.DelayedCall(0.1f, () =>
        {
            if (this != null) WhenNoPopup(true, action);
        }, ignoreTimeScale: true);
    }
}
