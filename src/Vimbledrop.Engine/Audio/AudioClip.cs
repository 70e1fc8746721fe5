using System.Collections.Frozen;
using Vimbledrop.Engine.Core;

namespace Vimbledrop.Engine.Audio;

/// <summary>A sound file: a short effect (loaded whole) or a music track (streamed).</summary>
public sealed class AudioClip
{
    private static readonly FrozenSet<string> SoundExtensions = FrozenSet.Create(".wav", ".ogg", ".mp3", ".qoa");
    private int _id = -1;

    public string name { get; }
    public string Path { get; }
    public bool IsStream { get; }

    public AudioClip(string name, string path, bool stream)
    {
        this.name = name;
        Path = path;
        IsStream = stream;
    }

    /// <summary>Every sound in an asset folder, named by file name without extension, in name order.</summary>
    public static List<AudioClip> LoadFolder(string folder, bool stream = false)
    {
        var dir = AssetPaths.Combine(folder);
        var list = new List<AudioClip>();
        if (!Directory.Exists(dir)) { Log.Warning($"Asset folder '{folder}' is missing"); return list; }
        foreach (var f in Directory.GetFiles(dir).Order(StringComparer.Ordinal))
            if (SoundExtensions.Contains(System.IO.Path.GetExtension(f).ToLowerInvariant()))
                list.Add(new AudioClip(System.IO.Path.GetFileNameWithoutExtension(f), f, stream));
        return list;
    }

    /// <summary>The backend's handle, loaded on first use; 0 when it could not be loaded.</summary>
    internal int Id
    {
        get
        {
            if (_id >= 0) return _id;
            var backend = AudioSystem.Backend;
            if (backend is null) return 0;
            _id = IsStream ? backend.LoadMusic(Path) : backend.LoadSound(Path);
            if (_id == 0) Log.Debug($"Audio clip '{name}' could not be loaded (no audio device?)");
            return _id;
        }
    }
}
