using System.Numerics;
using Vimbledrop.Engine.Rendering;
using Vimbledrop.Engine.UI;
using Vimbledrop.Scenes;
using Vimbledrop.Look;

namespace Vimbledrop.UI;

/// <summary>The game's settings of the keyboard and gamepad focus: popups are modal, the ring is the panel's outline in gold on plum.</summary>
public static class FocusRing
{
    public static void Use()
    {
        FocusNavigator.IsModal = () => TXPopup.GetPopupCount() > 0;
        FocusNavigator.RingSprite = Sprite.Load("panel_ring", new Vector4(40));
        FocusNavigator.RingInner = Palette.Gold;
        FocusNavigator.RingOuter = Palette.ButtonInk with { a = 0.9f };
    }
}
