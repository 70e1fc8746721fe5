using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Game;
using Vimbledrop.Services;

namespace Vimbledrop.UI;

/// <summary>The skin popup: choose the active ball skin; every ball listens to <see cref="onSkinChange"/>.</summary>
public sealed class PopupSkin : TXPopup
{
    /// <summary>Raised with the skin id when the player makes a skin active.</summary>
    public static event IntEventHandler? onSkinChange
    {
        add => PerHost.Value.OnSkinChange += value;
        remove => PerHost.Value.OnSkinChange -= value;
    }

    private static readonly HostLocal<Listeners> PerHost = new(() => new Listeners());

    private sealed class Listeners
    {
        public IntEventHandler? OnSkinChange;
    }

    public List<GameObject?> btnAds = new();
    public List<GameObject?> btnUse = new();
    public List<GameObject?> checks = new();
    public int activeSkin = 1;

    protected override void Start()
    {
        base.Start();
        Refresh();
    }

    public void Refresh()
    {
        var data = GameData.Instance;
        activeSkin = data.ActiveSkin;
        for (int i = 0; i < checks.Count; i++)
        {
            bool showAds;
            if (i == activeSkin)
            {
                checks[i]?.SetActive(true);
                Item(btnUse, i)?.SetActive(false);
                showAds = false;
            }
            else
            {
                checks[i]?.SetActive(false);
                var owned = data.OwnSkin.Contains(i);
                Item(btnUse, i)?.SetActive(owned);
                showAds = !owned;
            }
            Item(btnAds, i)?.SetActive(showAds);
        }
    }

    private static GameObject? Item(List<GameObject?> list, int i) => i < list.Count ? list[i] : null;

    /// <summary>Unlocks a skin for good by a rewarded video (placement "Skin_{id}"); it does not make it active.</summary>
    public void OnClickAds(int id)
    {
        if (isClosing) return;
        Toast.VideoReadyOrSay();
        AdsManager.Instance.ShowRewardVideo(() =>
        {
            var data = GameData.Instance;
            if (!data.OwnSkin.Contains(id))
            {
                data.OwnSkin.Add(id);
                data.SaveOwnSkin();
            }
            if (this != null) Refresh();
        }, null, string.Format(System.Globalization.CultureInfo.InvariantCulture, "Skin_{0}", id));
    }

    public void OnClickUse(int id)
    {
        if (isClosing) return;
        GameData.Instance.ActiveSkin = id;
        PerHost.Value.OnSkinChange?.Invoke(id);
        Refresh();
    }

    public void OnClickClose()
    {
        if (!isClosing) Close();
    }

    public override void OnBackButtonPressed() => Close();

    /// <summary>Raises the skin change as the popup does (for the play field's own redraw on start).</summary>
    internal static void Raise(int id) => PerHost.Value.OnSkinChange?.Invoke(id);
}
