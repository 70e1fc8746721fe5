namespace Vimbledrop.Engine.Storage;

/// <summary>
/// The platform's non-blocking file opener, installed once per process at start-up (the game's
/// session reset, the test assembly). It holds no state, so it is the process's, not a host's.
/// Without one, files are checked by a managed look at their type before a plain open.
/// </summary>
public static class FileOpening
{
    public static IFileOpener? Opener { get; set; }
}
