/*
 * Picks one benchmark by the first command-line argument and runs it in this process. A single
 * table maps each name to its help text and entry method, and serves both the lookup and the usage
 * listing. Control goes from the lookup to a new host, then to the chosen method, whose result
 * becomes the process's exit code.
 */
using Vimbledrop.Engine.Core;
namespace Vimbledrop.Bench;

/// <summary>Benchmarks, one per name: <c>dotnet run -c Release --project bench/Vimbledrop.Bench -- NAME [options]</c>.</summary>
public static class Program
{
    /// <summary>
    /// Adding an entry here is enough to make a benchmark callable and listed. Keys match exactly,
    /// case included, and a repeated key would silently replace the earlier entry because the
    /// initializer assigns through the indexer.
    /// </summary>
    private static readonly Dictionary<string, (string Help, Func<string[], int> Run)> Benchmarks = new()
    {
        ["parallel"] = ("N headless autoplay games on N threads in one process (N = 1, 2, 4, 8): games per second, each game equal to its run alone", ParallelBench.Run),
        ["verify"] = ("replays of headless autoplay games checked as the service checks them (--games N --minutes M): steps per second on one core, a pool of 1, 2, 4, 8 workers", VerifyBench.Run),
        ["resume"] = ("a game over several launches: what keeping the recording in progress costs a save (1, 10, 30 minutes of busy aiming; packing, the atomic write of replays/current.vdr; --rounds N), and what a Resume costs a check (--resumes N)", ResumeBench.Run),
        ["physics"] = ("pile of circles: our physics layer against raw Aether steps", PhysicsBench.Run),
        ["headless"] = ("the game headless with the autoplay bot and 60+ balls: speed against real time", GameBench.Headless),
        ["settle"] = ("drops onto a crowd one at a time: time to rest, overlap of slow balls, escapes, missed merges", SettleBench.Run),
        ["window"] = ("the game in a paced window from a cold start (run under Xvfb): first and last 10 s frame p99, memory; --bare for a bare window (--text: one that draws a line of text; --pictures: the play field's pictures and the line)", WindowBench.Run),
        ["gameovers"] = ("50 games over in a window (run under Xvfb): resident memory after the first and the last, with the C heap and GC by sample (--games N, --every N, --trim: give back the C heap's free pages before each sample, --service: with the game's own online service)", GameOverMemoryBench.Run),
        ["frame"] = ("a window frame with 150 balls (run under Xvfb): CPU time of update and render", GameBench.Frame),
        ["load"] = ("the online service on loopback with 1k, 100k and 1M seeded players (--players N,…): getRank on 1 and 50 connections and the players' mix, SQLite and PostgreSQL x1 and x2, 3 interleaved rounds (--duration S, --warmup S, --rounds N, --measure one,getrank,mix, --only sqlitex1|postgresx1|postgresx2; --replays 0,10: that share of the mix's scores carries a real replay, against the game's --service that checks them; --compare DIR: another build's services beside these, round by round)", LoadBench.Run),
        ["list"] = ("flinging a ranking list of 1,000 rows against one of 10: frame CPU (--window under Xvfb)", ListBench.Fling),
        ["popups"] = ("opening the ranking popup and the record book in the window (under Xvfb): the dearest frame", ListBench.Popups),
    };

    /// <summary>
    /// Returns 1 when no name is given and 2 when the name is unknown. Benchmarks use such codes
    /// too: parallel returns 1 on a mismatch, physics 2 on a bad option.
    /// </summary>
    public static int Main(string[] args)
    {
        // The length test must come first, since args[0] throws on an empty array.
        if (args.Length == 0 || !Benchmarks.TryGetValue(args[0], out var bench))
        {
            Console.Error.WriteLine("usage: Vimbledrop.Bench NAME [options]");
            foreach (var (name, b) in Benchmarks) Console.Error.WriteLine($"  {name,-10} {b.Help}");
            return args.Length == 0 ? 1 : 2;
        }
        // The benchmark's own host: what it sets before it builds a game (a quiet log) is where the
        // games' hosts start from.
        using var host = HostState.EnterNew();
        // The name is cut off because benchmarks parse only options: physics, given "physics
        // --balls 50" whole, would reject "physics" as a bad option. The host is disposed after
        // the benchmark returns.
        return bench.Run(args[1..]);
    }
}
