namespace Vimbledrop.Engine.Storage;

public static class FileNames
{
    /// <summary>A name that stays one file name: characters a file name cannot hold become "_".</summary>
    public static string Safe(string name)
    {
        var invalid = Path.GetInvalidFileNameChars();
        return string.Concat(name.Select(c => invalid.Contains(c) ? '_' : c));
    }
}
