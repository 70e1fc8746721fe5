using Vimbledrop.Engine.Audio;

namespace Vimbledrop.Engine.Core;

/// <summary>Finds shipped assets by folder and name under <see cref="AssetPaths.Root"/>.</summary>
public static class Resources
{
    private static readonly string[] SoundExtensions = [".wav", ".ogg", ".mp3", ".qoa"];

    /// <summary>Every sound in a folder, named by file name without extension, in name order.</summary>
    public static List<AudioClip> LoadAllAudio(string folder, bool stream = false)
    {
        var dir = AssetPaths.Combine(folder);
        var list = new List<AudioClip>();
        if (!Directory.Exists(dir)) { Log.Warning($"Asset folder '{folder}' is missing"); return list; }
        foreach (var f in Directory.GetFiles(dir).Order(StringComparer.Ordinal))
            if (SoundExtensions.Contains(Path.GetExtension(f).ToLowerInvariant()))
                list.Add(new AudioClip(Path.GetFileNameWithoutExtension(f), f, stream));
        return list;
    }

    public static string? ReadText(string relativePath)
    {
        var p = AssetPaths.Combine(relativePath);
        return File.Exists(p) ? File.ReadAllText(p) : null;
    }
}
