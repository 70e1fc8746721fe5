namespace Vimbledrop.Engine.Core;

/// <summary>Reads shipped assets under <see cref="AssetPaths.Root"/> (sounds: <see cref="Audio.AudioClip.LoadFolder"/>).</summary>
public static class Resources
{
    public static string? ReadText(string relativePath)
    {
        var p = AssetPaths.Combine(relativePath);
        return File.Exists(p) ? File.ReadAllText(p) : null;
    }
}
