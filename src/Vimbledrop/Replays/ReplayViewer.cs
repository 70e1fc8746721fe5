using Vimbledrop.Engine.Hosting;
using Vimbledrop.Engine.Input;
using Vimbledrop.Engine.UI;

namespace Vimbledrop.Replays;

/// <summary>
/// Watching a replay in the window: Space pauses and goes on, → plays faster (1×, 2×, 4×), ←
/// slower. It acts between steps (a paused replay runs none) and sets the host's speed; a line at
/// the top says the speed, or that the replay is paused or over (made again by
/// <paramref name="makeLabel"/> on a field built again for a resumed game).
/// </summary>
public sealed class ReplayViewer(ReplayPlayback playback, Func<Text?> makeLabel) : IInputDriver
{
    private Text? _label;

    public static ReadOnlySpan<double> Speeds => [1, 2, 4];

    private int _speed;
    private long _taken;
    private readonly Dictionary<Key, int> _seen = new();

    public bool Paused { get; private set; }
    public double Speed => Speeds[_speed];

    public void Drive(GameHost host)
    {
        // The steps since the last frame took what waited then.
        if (host.Input.Taken != _taken) _seen.Clear();
        if (Pressed(host, Key.Space)) Paused = !Paused;
        if (Pressed(host, Key.Right)) _speed = Math.Min(Speeds.Length - 1, _speed + 1);
        if (Pressed(host, Key.Left)) _speed = Math.Max(0, _speed - 1);
        host.Speed = Paused || playback.Done ? 0 : Speeds[_speed];
        // No step takes the window's events while paused: they are taken here.
        if (host.Speed == 0)
        {
            host.Input.BeginFrame();
            _seen.Clear();
        }
        _taken = host.Input.Taken;
        if (_label == null) _label = makeLabel();
        if (_label is { } label)
            label.text = playback.Problem is { } problem ? $"Replay stopped: {problem}"
                : playback.Done ? "Replay over"
                : Paused ? "Replay paused · Space goes on"
                : $"Replay {Speeds[_speed]}× · Space pause · ← → speed";
    }

    // A press is new when more of them wait than at the last frame (the steps take them away).
    private bool Pressed(GameHost host, Key key)
    {
        int now = host.Input.QueuedKeyDowns(key);
        int before = _seen.GetValueOrDefault(key);
        _seen[key] = now;
        return now > before;
    }
}
