namespace Vimbledrop.Tests.Support;

/// <summary>
/// Tests that change what belongs to the whole process (environment variables, the console's
/// streams) or run the game or the service as child processes: they run one at a time, after the
/// others, which run side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "process-wide";
}
