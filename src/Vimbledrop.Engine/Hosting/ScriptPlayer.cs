using System.Globalization;
using System.Numerics;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Input;
using Vimbledrop.Engine.UI;

namespace Vimbledrop.Engine.Hosting;

/// <summary>
/// Plays a script of timed input, one action a line: <c>at SECONDS ACTION ARGS</c>. Actions:
/// <c>down X Y</c>, <c>move X Y</c>, <c>up X Y</c> (window pixels), <c>key NAME</c>, <c>keydown NAME</c>,
/// <c>keyup NAME</c>, <c>click HANDLER [N]</c> (press the centre of the N-th active button with that handler,
/// in reading order; the first by default), <c>focus lost|gained</c>, <c>screenshot FILE</c>, <c>dump FILE</c>
/// (the UI as JSON), <c>resize W H</c>, <c>quit</c>. Lines starting with # are comments.
/// </summary>
public sealed class ScriptPlayer : IInputDriver
{
    public readonly record struct Step(double At, string Action, string[] Args, int Line);

    private readonly List<Step> _steps;
    private int _next;
    private Vector2? _releaseNextFrame;

    public ScriptPlayer(IEnumerable<Step> steps) { _steps = steps.OrderBy(s => s.At).ToList(); }

    public bool Finished => _next >= _steps.Count && _releaseNextFrame is null;

    public static ScriptPlayer Parse(string text)
    {
        var steps = new List<Step>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 3 || parts[0] != "at" || !double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var at)
                || !double.IsFinite(at))
                throw new FormatException($"Script line {i + 1}: expected 'at SECONDS ACTION ARGS', got '{line}'");
            steps.Add(new Step(at, parts[2].ToLowerInvariant(), parts[3..], i + 1));
        }
        return new ScriptPlayer(steps);
    }

    public void Drive(GameHost host)
    {
        var input = host.Input;
        if (_releaseNextFrame is Vector2 r) { input.PointerUp(r.X, r.Y); _releaseNextFrame = null; }
        var now = Time.unscaledTime;
        while (_next < _steps.Count && _steps[_next].At <= now + 1e-6)
        {
            var s = _steps[_next++];
            try { Perform(host, s); }
            catch (Exception e) when (e is FormatException or IndexOutOfRangeException)
            {
                Log.Warning($"Script line {s.Line}: {e.Message}");
            }
        }
    }

    private void Perform(GameHost host, Step s)
    {
        var input = host.Input;
        float F(int i) => float.Parse(s.Args[i], CultureInfo.InvariantCulture);
        switch (s.Action)
        {
            case "down": input.PointerDown(F(0), F(1)); break;
            case "move": input.PointerMove(F(0), F(1)); break;
            case "up": input.PointerUp(F(0), F(1)); break;
            case "key": input.KeyPress(ParseKey(s.Args[0])); break;
            case "keydown": input.KeyDown(ParseKey(s.Args[0])); break;
            case "keyup": input.KeyUp(ParseKey(s.Args[0])); break;
            case "click":
                int n = s.Args.Length > 1 ? int.Parse(s.Args[1], CultureInfo.InvariantCulture) : 1;
                if (n < 1) throw new FormatException($"click {s.Args[0]} {n}: buttons count from 1");
                if (ButtonCentre(s.Args[0], n) is Vector2 c) { input.PointerDown(c.X, c.Y); _releaseNextFrame = c; }
                else if (n == 1) Log.Warning($"Script line {s.Line}: no active button with handler '{s.Args[0]}'");
                else Log.Warning($"Script line {s.Line}: no active button with handler '{s.Args[0]}' at position {n} (found {UiDump.FindButtons(s.Args[0]).Count})");
                break;
            case "focus": input.Focus(s.Args[0] == "gained"); break;
            case "screenshot": host.RequestScreenshot(s.Args[0]); break;
            case "dump": host.RequestDump(s.Args[0]); break;
            case "resize": host.Backend.SetWindowSize((int)F(0), (int)F(1)); break;
            case "quit": host.Quit(); break;
            default: Log.Warning($"Script line {s.Line}: unknown action '{s.Action}'"); break;
        }
    }

    private static Key ParseKey(string name) =>
        Enum.TryParse<Key>(name, ignoreCase: true, out var k) ? k : throw new FormatException($"unknown key '{name}'");

    /// <summary>
    /// The window position (origin top-left) of the centre of the <paramref name="n"/>-th (from 1, in reading
    /// order) active button whose handler has this name.
    /// </summary>
    public static Vector2? ButtonCentre(string handler, int n = 1)
    {
        var found = UiDump.FindButtons(handler);
        return n >= 1 && n <= found.Count ? found[n - 1].rect.Center : null;
    }
}
