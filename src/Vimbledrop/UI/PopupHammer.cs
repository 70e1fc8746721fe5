using System.Numerics;
using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Rendering;
using Vimbledrop.Engine.UI;
using Vimbledrop.Game;
using Vimbledrop.Services;

namespace Vimbledrop.UI;

/// <summary>The revive offer: watch a video, then pick a ball for the hammer; or give up.</summary>
public sealed class PopupHammer : TXPopup
{
    public Texture2D? m_texture;
    public RectTransform m_txtRevive = null!;
    public Text m_hammerCount = null!;

    protected override void Start()
    {
        base.Start();
        var max = ConfigManager.Instance.MAX_HAMMER_USE;
        if (max == 1)
        {
            m_hammerCount.gameObject.SetActive(false);
            m_txtRevive.anchoredPosition = new Vector2(m_txtRevive.anchoredPosition.X, 0);
        }
        else
        {
            m_hammerCount.text = $"{max - GameData.Instance.hammerUsed} / {max}";
        }
    }

    public void SetCapture(Texture2D? texture) => m_texture = texture;

    public void OnClickRevive()
    {
        if (isClosing) return;
        AdsManager.Instance.ShowRewardVideo(() =>
        {
            GameManager.Instance?.GrantRevive();
            Close();
        }, null, "Revive");
    }

    public void OnClickLose()
    {
        if (isClosing) return;
        Close();
        var gm = GameManager.Instance;
        if (gm == null) return;
        gm.Turn.GiveUp();
        var picture = m_texture;
        m_texture = null; // the game-over popup owns it from here
        gm.OpenLosePopup(picture);
    }

    /// <summary>The picture goes with the popup unless it was handed to the game-over popup.</summary>
    protected override void OnDestroy()
    {
        base.OnDestroy();
        m_texture?.Release();
        m_texture = null;
    }

    public override void OnBackButtonPressed() => OnClickLose();
}
