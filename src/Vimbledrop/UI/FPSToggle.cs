using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Input;

namespace Vimbledrop.UI;

/// <summary>Shows or hides the frame-rate overlay with F3; it starts shown when the run asked for it (--fps).</summary>
public sealed class FPSToggle : Component
{
    /// <summary>Whether the overlay is shown when a play field starts; set from the command line.</summary>
    public static bool ShowAtStart;

    public FPSDisplay? display;

    protected override void Start() => Show(ShowAtStart);

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.F3) && display != null) Show(!display.gameObject.activeSelf);
    }

    public void Show(bool on) => display?.gameObject.SetActive(on);
}
