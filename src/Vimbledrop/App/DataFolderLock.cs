namespace Vimbledrop.App;

/// <summary>
/// One game per data folder: an exclusive lock on <see cref="FileName"/> in the folder, held while
/// the game runs. The kernel lets go of it when the process ends, however it ends, so a killed
/// game never keeps the next one out.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "vimbledrop.lock";

    /// <summary>
    /// Left in the folder by a game that was refused, for the running game's window to come to the
    /// front (see <see cref="DesktopWindow"/>).
    /// </summary>
    public const string RaiseRequestFileName = "vimbledrop.raise";

    /// <summary>Asks the game running on <paramref name="dataDir"/> to bring its window to the front; false when the request cannot be left.</summary>
    public static bool AskToRaise(string dataDir)
    {
        try
        {
            Engine.Storage.AtomicFile.Write(Path.Combine(dataDir, RaiseRequestFileName), []);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>The exit code of a game refused because another one runs on its data folder.</summary>
    public const int ExitCodeBusy = 4;

    private readonly FileStream? _held;

    private DataFolderLock(FileStream? held) => _held = held;

    /// <summary>
    /// Takes the folder's lock without waiting; null when another game holds it. A folder where no
    /// lock file can be made (read-only) is not refused: the game runs, and the store says it
    /// cannot keep anything.
    /// </summary>
    public static DataFolderLock? TryTake(string dataDir)
    {
        try { return new DataFolderLock(new FileStream(Path.Combine(dataDir, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None)); }
        catch (IOException e) when (IsHeldElsewhere(e)) { return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return new DataFolderLock(null); }
    }

    // What FileShare.None reports when another open file holds the lock (flock on Unix).
    private static bool IsHeldElsewhere(IOException e) => e.HResult == unchecked((int)0x80070020) || e.HResult == 11;

    public void Dispose() => _held?.Dispose();
}
