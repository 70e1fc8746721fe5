using Vimbledrop.Engine.Hosting;

namespace Vimbledrop.App;

/// <summary>Prints <c>STATS {json}</c> every so many seconds of game time while a run goes on (for watching long or killed runs).</summary>
public sealed class StatsTicker : IInputDriver
{
    private readonly double _every;
    private readonly Func<string> _stats;
    private readonly TextWriter _output;
    private double _next;

    public StatsTicker(double everySeconds, Func<string> stats, TextWriter? output = null)
    {
        _every = everySeconds;
        _stats = stats;
        _output = output ?? Console.Out;
        _next = everySeconds;
    }

    public void Drive(GameHost host)
    {
        if (host.GameSeconds < _next) return;
        _next = host.GameSeconds + _every;
        _output.WriteLine("STATS " + _stats());
    }
}
