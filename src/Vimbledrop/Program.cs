/*
 * Parses the arguments and returns GameRunner's result as the exit code; a parsing
 * ArgumentException prints its message and the usage to stderr, returning 2.
 */
using Vimbledrop.App;
using Vimbledrop.Automation;

namespace Vimbledrop;

public static class Program
{
    public static int Main(string[] args)
    {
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
