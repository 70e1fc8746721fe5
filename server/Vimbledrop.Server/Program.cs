using Vimbledrop.Server.Admin;

namespace Vimbledrop.Server;

public static class Program
{
    public static async Task<int> Main(string[] args)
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
        if (rest.Count > 0) return await AdminCommands.RunAsync(options, rest);

        // SQLite's calls run on the calling thread: enough threads at hand that a burst never waits for the pool to grow.
        ThreadPool.GetMinThreads(out var workers, out var io);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), io);
        await using var host = await ServiceHost.StartAsync(options);
        Console.WriteLine($"Vimbledrop service on {host.BaseUrl} with {host.Store.Description}");
        // Ctrl+C and SIGTERM (a service manager's stop) end the service cleanly.
        await host.WaitForShutdownAsync();
        return 0;
    }
}
