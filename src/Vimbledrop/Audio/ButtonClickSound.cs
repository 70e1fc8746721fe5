using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.UI;

namespace Vimbledrop.Audio;

/// <summary>Plays the button click when its button is clicked while enabled and interactable.</summary>
public sealed class ButtonClickSound : Component, IPointerClickHandler
{
    public Button? button;

    protected override void Start() => button = GetComponent<Button>();

    public void OnPointerClick(PointerEventData e)
    {
        if (button != null && button.enabled && button.interactable) SFXManager.Instance.PlayButtonEffect();
    }
}
