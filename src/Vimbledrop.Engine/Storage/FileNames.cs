namespace Vimbledrop.Engine.Storage;

public static class FileNames
{
    // Characters no file name may hold on some desktop (colons and the like are refused on Windows).
    private static ReadOnlySpan<char> Unportable => ['\\', '/', ':', '*', '?', '"', '<', '>', '|'];

    /// <summary>A name that stays one file name on every desktop: characters a file name cannot hold become "_".</summary>
    public static string Safe(string name)
    {
        var invalid = Path.GetInvalidFileNameChars();
        return string.Concat(name.Select(c => invalid.Contains(c) || Unportable.Contains(c) || char.IsControl(c) ? '_' : c));
    }
}
