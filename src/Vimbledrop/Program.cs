using Vimbledrop.App;
using Vimbledrop.Automation;

namespace Vimbledrop;

public static class Program
{
    public static int Main(string[] args)
    {
        // The online service run from the game: the same options and operator commands, and the
        // game's own play field checks the replays sent with scores.
        if (args.Length > 0 && args[0] == "--service")
            return Server.Program.RunAsync(args[1..], new GameReplayChecker()).GetAwaiter().GetResult();
        CommandLine options;
        try { options = CommandLine.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"Vimbledrop: {e.Message}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        return GameRunner.Run(options);
    }
}
