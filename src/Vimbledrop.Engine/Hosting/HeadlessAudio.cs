/*
 * Hands out ids for sound files that exist and logs the calls made with them, decoding and playing
 * nothing. An id is an index into one path list shared by effects and music, which NameOf turns
 * back into a file name for the logs.
 */
using Vimbledrop.Engine.Audio;

namespace Vimbledrop.Engine.Hosting;

/// <summary>Sound without a device: remembers what was played, for tests and statistics.</summary>
public sealed class HeadlessAudio : IAudioBackend
{
    /// <summary>
    /// The filler at index 0 keeps real ids from 1 up, leaving 0 for a failed load.
    /// </summary>
    private readonly List<string> _paths = new() { "" };
    private readonly HashSet<int> _playingMusic = new();

    /// <summary>Every effect played, as (file name without extension, volume), in order.</summary>
    public List<(string name, float volume)> SoundsPlayed { get; } = new();
    public List<string> MusicStarted { get; } = new();
    public Dictionary<int, float> MusicVolumes { get; } = new();

    public int LoadSound(string path) => Add(path);
    public int LoadMusic(string path) => Add(path);

    /// <summary>
    /// Loading the same path twice gives two ids.
    /// </summary>
    private int Add(string path)
    {
        if (!File.Exists(path)) return 0;
        _paths.Add(path);
        return _paths.Count - 1;
    }

    private string NameOf(int id) => id > 0 && id < _paths.Count ? Path.GetFileNameWithoutExtension(_paths[id]) : "";

    public void PlaySound(int soundId, float volume) => SoundsPlayed.Add((NameOf(soundId), volume));

    public void PlayMusic(int musicId, bool loop)
    {
        _playingMusic.Add(musicId);
        MusicStarted.Add(NameOf(musicId));
    }

    public void StopMusic(int musicId) => _playingMusic.Remove(musicId);
    public void SetMusicVolume(int musicId, float volume) => MusicVolumes[musicId] = volume;
    public void UpdateMusic(int musicId) { }
    /// <summary>
    /// Stays true until StopMusic, even for a track started without loop, since no playback time
    /// passes here.
    /// </summary>
    public bool IsMusicPlaying(int musicId) => _playingMusic.Contains(musicId);
}
