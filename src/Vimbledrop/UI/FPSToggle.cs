using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Input;

namespace Vimbledrop.UI;

/// <summary>Shows or hides the frame-rate overlay with F3; the choice holds for the rest of the run.</summary>
public sealed class FPSToggle : Component
{
    /// <summary>Whether the overlay shows; starts from the command line (--fps), then follows F3.</summary>
    public static bool Visible { get => PerHost.Value.Visible; set => PerHost.Value.Visible = value; }

    private static readonly HostLocal<State> PerHost = new(() => new State());

    private sealed class State
    {
        public bool Visible;
    }

    public FPSDisplay? display;

    protected override void Start() => Show(Visible);

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.F3)) Show(!Visible);
    }

    public void Show(bool on)
    {
        Visible = on;
        display?.gameObject.SetActive(on);
    }
}
