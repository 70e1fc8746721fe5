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

    /// <summary>The share of the music volume a duck leaves (1 when no duck runs).</summary>
    private float _duck = 1f;
    private int _musicSetting = -1;
    private Tween? _duckTween;

    protected override void OnDestroy()
    {
        if (!GameData.HasInstance) return;
        GameData.Instance.SoundFxVolumnChanged -= SetSoundVolumn;
        GameData.Instance.MusicVolumnChanged -= SetMusicVolumn;
    }

    public void SetMusicVolumn(int value)
    {
        _musicSetting = value;
        ApplyMusicVolume();
    }

    private void ApplyMusicVolume()
    {
        if (musicSource == null) return;
        if (_musicSetting < 0) _musicSetting = GameData.Instance.MusicVolumn;
        musicSource.volume = _musicSetting * 0.006f * _duck;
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

    /// <summary>
    /// Plays an effect at once and lowers the music to 40 % over a second, then brings it back over
    /// another. The duck scales whatever volume the setting asks for, so music switched off meanwhile
    /// stays off, and a second duck during the first still ends at the setting's volume.
    /// </summary>
    public void PlayEffectFadeBGM(string name)
    {
        if (musicSource != null)
        {
            _duckTween?.Kill();
            _duckTween = Tweens.To(() => _duck, SetDuck, 0.4f, 1f).SetTarget(musicSource).OnComplete(() =>
                _duckTween = Tweens.To(() => _duck, SetDuck, 1f, 1f).SetTarget(musicSource).OnComplete(() => _duckTween = null));
        }
        PlayNow(name);
    }

    private void SetDuck(float share)
    {
        _duck = share;
        ApplyMusicVolume();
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
