using Vimbledrop.Engine.Hosting;

namespace Vimbledrop.Bench;

/// <summary>Runs an action at the point of the frame where a click is handled (before the frame's
/// starts, updates and drawing), as a pressed button would.</summary>
public sealed class ClickDriver : IInputDriver
{
    private Action? _pending;

    public void Click(Action action) => _pending = action;

    public void Drive(GameHost host)
    {
        var action = _pending;
        _pending = null;
        action?.Invoke();
    }
}
