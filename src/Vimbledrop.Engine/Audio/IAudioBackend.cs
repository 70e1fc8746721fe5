namespace Vimbledrop.Engine.Audio;

/// <summary>What the platform offers for sound: one-shot effects and streamed music.</summary>
public interface IAudioBackend
{
    /// <summary>Loads a short effect; 0 when it cannot be loaded (no device, bad file).</summary>
    int LoadSound(string path);
    /// <summary>Plays an effect once; several plays of one effect overlap.</summary>
    void PlaySound(int soundId, float volume);
    /// <summary>Opens a music stream; 0 when it cannot be opened.</summary>
    int LoadMusic(string path);
    void PlayMusic(int musicId, bool loop);
    void StopMusic(int musicId);
    void SetMusicVolume(int musicId, float volume);
    /// <summary>Feeds streamed music; called once per frame for the playing track.</summary>
    void UpdateMusic(int musicId);
    bool IsMusicPlaying(int musicId);
}
