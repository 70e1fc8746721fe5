using Vimbledrop.Engine.Core;

namespace Vimbledrop.Engine.Audio;

/// <summary>
/// Plays clips: <see cref="Play"/> starts the assigned clip (a looping music track, typically);
/// <see cref="PlayOneShot"/> fires an effect that overlaps whatever else plays.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private int _playingId;

    public AudioClip? clip { get; set; }
    public bool loop { get; set; } = true;

    public float volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_playingId != 0) AudioSystem.Backend?.SetMusicVolume(_playingId, _volume);
        }
    }

    public bool isPlaying => _playingId != 0;

    /// <summary>How many one-shots this source has started (for tests and stats).</summary>
    public int OneShotCount { get; private set; }

    public void Play()
    {
        Stop();
        if (clip is null) return;
        var b = AudioSystem.Backend;
        var id = clip.Id;
        if (b is null || id == 0) { _playingId = -1; return; } // silent, but counts as playing
        if (clip.IsStream)
        {
            b.SetMusicVolume(id, _volume);
            b.PlayMusic(id, loop);
            _playingId = id;
            AudioSystem.Track(this);
        }
        else b.PlaySound(id, _volume);
    }

    public void Stop()
    {
        if (_playingId > 0) AudioSystem.Backend?.StopMusic(_playingId);
        _playingId = 0;
        AudioSystem.Untrack(this);
    }

    public void PlayOneShot(AudioClip effect, float volumeScale = 1f)
    {
        OneShotCount++;
        var id = effect.Id;
        if (id != 0) AudioSystem.Backend?.PlaySound(id, Math.Clamp(_volume * volumeScale, 0f, 1f));
    }

    internal void Feed()
    {
        if (_playingId > 0) AudioSystem.Backend?.UpdateMusic(_playingId);
    }

    protected internal override void OnDestroy() => Stop();
}
