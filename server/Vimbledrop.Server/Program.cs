using Vimbledrop.Server.Admin;

namespace Vimbledrop.Server;

public static class Program
{
    public static Task<int> Main(string[] args) => RunAsync(args, null);

    /// <summary>
    /// The service's command line: runs the service, or an operator command. <paramref name="checker"/>
    /// plays submitted replays again (the game's executable passes its own; without one they stay pending).
    /// </summary>
    public static async Task<int> RunAsync(string[] args, Verification.IReplayChecker? checker)
    {
        ServiceOptions options;
        List<string> rest;
        try { (options, rest) = ServiceOptions.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"vimbledrop-server: {e.Message}");
            Console.Error.WriteLine(AdminCommands.Usage);
            return 2;
        }
        options = options with { ReplayChecker = checker };
        if (rest.Count > 0) return await AdminCommands.RunAsync(options, rest);

        // SQLite's calls run on the calling thread: enough threads at hand that a burst never waits for the pool to grow.
        ThreadPool.GetMinThreads(out var workers, out var io);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), io);
        ServiceHost host;
        try { host = await ServiceHost.StartAsync(options); }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or ArgumentException)
        {
            // The operator's database is never set aside or replaced: say what is wrong and stop.
            var damaged = Data.DamagedDatabase.Is(e) ? " (the file is damaged; it was left as it is)" : "";
            Console.Error.WriteLine($"vimbledrop-server: the database cannot be used{damaged}: {e.Message}");
            return 1;
        }
        await using var running = host;
        Console.WriteLine($"Vimbledrop service on {host.BaseUrl} with {host.Store.Description}");
        // Ctrl+C and SIGTERM (a service manager's stop) end the service cleanly.
        await host.WaitForShutdownAsync();
        return 0;
    }
}
