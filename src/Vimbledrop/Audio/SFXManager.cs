using System.Collections;
using Vimbledrop.Data;
using Vimbledrop.Engine.Audio;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Tweening;

namespace Vimbledrop.Audio;

/// <summary>
/// Background music on one source and every effect as a one-shot on another; the volumes follow
/// the stored settings and the track follows the selected one.
/// </summary>
public sealed class SFXManager : TXSingleton<SFXManager>
{
    public AudioSource? musicSource;
    public AudioClip[] musicClips = [];
    public AudioSource? soundSource;
    public Dictionary<string, AudioClip> audioClips = new();

    protected override void Awake()
    {
        base.Awake();
        if (gameObject.IsBeingDestroyed) return;
        var data = GameData.Instance;
        SetSoundVolumn(data.SoundFxVolumn);
        SetMusicVolumn(data.MusicVolumn);
        data.SoundFxVolumnChanged += SetSoundVolumn;
        data.MusicVolumnChanged += SetMusicVolumn;
        foreach (var clip in AudioClip.LoadFolder("Sounds"))
            audioClips.TryAdd(clip.name, clip);
    }

    protected override void OnDestroy()
    {
        if (!GameData.HasInstance) return;
        GameData.Instance.SoundFxVolumnChanged -= SetSoundVolumn;
        GameData.Instance.MusicVolumnChanged -= SetMusicVolumn;
    }

    public void SetMusicVolumn(int value)
    {
        if (musicSource != null) musicSource.volume = value * 0.006f;
    }

    public void SetSoundVolumn(int value)
    {
        if (soundSource != null) soundSource.volume = value * 0.01f;
    }

    public void PlayBackground()
    {
        if (musicSource == null || musicClips.Length == 0) return;
        musicSource.Stop();
        var i = GameData.Instance.CurrentMusic;
        if (i < 0 || i >= musicClips.Length) i = 0;
        musicSource.clip = musicClips[i];
        musicSource.Play();
    }

    /// <summary>Previews a track without selecting it.</summary>
    public void TestBackground(int idx)
    {
        if (musicSource == null || idx < 0 || idx >= musicClips.Length) return;
        musicSource.Stop();
        musicSource.clip = musicClips[idx];
        musicSource.Play();
    }

    public void SetBackground(int idx)
    {
        if (idx < 0 || idx >= musicClips.Length) return;
        GameData.Instance.CurrentMusic = idx;
        PlayBackground();
    }

    public void StopBackground() => musicSource?.Stop();

    /// <summary>Plays an effect once after a delay of game time.</summary>
    public void PlayEffect(string name, float delay) => StartCoroutine(EffectAfter(name, delay));

    public void PlayButtonEffect() => PlayNow("Button");

    /// <summary>Plays an effect at once and lowers the music to 40 % for a second, then brings it back.</summary>
    public void PlayEffectFadeBGM(string name)
    {
        if (musicSource != null)
        {
            var src = musicSource;
            var v = src.volume;
            src.TweenVolume(v * 0.4f, 1f).OnComplete(() => src.TweenVolume(v, 1f));
        }
        PlayNow(name);
    }

    /// <summary>Plays an effect max(loops, 1) times: the first after <paramref name="delay"/>, each next one interval + delay later.</summary>
    public void PlayEffectLoops(string name, int loops, float interval, float delay) =>
        StartCoroutine(EffectLoops(name, loops, interval, delay));

    private IEnumerator EffectAfter(string name, float delay)
    {
        if (delay > 0) yield return new WaitForSeconds(delay);
        PlayNow(name);
    }

    private IEnumerator EffectLoops(string name, int loops, float interval, float delay)
    {
        if (delay > 0) yield return new WaitForSeconds(delay);
        PlayNow(name);
        if (loops < 2) yield break;
        yield return new WaitForSeconds(interval);
        StartCoroutine(EffectLoops(name, loops - 1, interval, delay));
    }

    private void PlayNow(string name)
    {
        if (soundSource == null || !audioClips.TryGetValue(name, out var clip)) return;
        soundSource.PlayOneShot(clip);
    }
}
