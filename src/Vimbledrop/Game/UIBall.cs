using Vimbledrop.Services;
using Vimbledrop.UI;
using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.UI;

namespace Vimbledrop.Game;

/// <summary>One of the 11 menu balls under the play field; its glow marks the top level of the game.</summary>
public sealed class UIBall : Component
{
    public int lv;
    public Image? imgSkin;
    public GameObject? light;
    public Text? txtNumber;

    protected override void OnEnable() => PopupSkin.onSkinChange += SetSkin;
    protected override void OnDisable() => PopupSkin.onSkinChange -= SetSkin;

    public void SetSkin(int id) => BallSkin.Apply(id, lv, imgSkin, txtNumber);
}
