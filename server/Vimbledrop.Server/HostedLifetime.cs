namespace Vimbledrop.Server;

/// <summary>
/// The lifetime of a service hosted inside another program (the game, a test): it takes no part
/// in the process's Ctrl+C and SIGTERM, which stay the host program's own.
/// </summary>
public sealed class HostedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
