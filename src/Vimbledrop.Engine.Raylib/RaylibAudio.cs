using Raylib_cs;
using Vimbledrop.Engine.Audio;
using Vimbledrop.Engine.Core;
using Vimbledrop.Platform.Native;

namespace Vimbledrop.Engine.RaylibBackend;

/// <summary>
/// Sound through raylib's audio device. Without a device every call is a no-op and loads return
/// 0. Each effect has a few voices (aliases sharing its samples) so quick repeats overlap.
/// </summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    /// <summary>Voices per effect, the loaded sound included.</summary>
    public const int VoicesPerSound = 6;

    private readonly List<VoicePool<Sound>> _effects = new();
    private readonly Dictionary<string, int> _effectByPath = new();
    private readonly List<Music> _music = new();
    private bool _opened;

    /// <summary>Opens the default audio device.</summary>
    public RaylibAudio()
    {
        RaylibLog.Install();
        _ = AlsaQuiet.Install();
        Raylib.InitAudioDevice();
        _opened = true;
        IsReady = Raylib.IsAudioDeviceReady();
        if (!IsReady) Log.ForPlayer(LogLevel.Warning, "No audio device: sound is off.");
    }

    /// <summary>An audio device is open; false means all sound calls do nothing.</summary>
    public bool IsReady { get; private set; }

    public int LoadSound(string path)
    {
        if (!IsReady) return 0;
        string full = Path.GetFullPath(path);
        if (_effectByPath.TryGetValue(full, out int known)) return known;
        if (!File.Exists(full)) { Log.Warning($"Sound not found: {path}"); return 0; }
        Sound sound = Raylib.LoadSound(full);
        // Aliases of an invalid sound crash raylib, so only valid sounds get in.
        if (!Raylib.IsSoundValid(sound)) { Log.Warning($"Sound could not be loaded: {path}"); return 0; }
        _effects.Add(new VoicePool<Sound>(sound, VoicesPerSound, s => Raylib.IsSoundPlaying(s), () => Raylib.LoadSoundAlias(sound)));
        int id = _effects.Count;
        _effectByPath[full] = id;
        return id;
    }

    public void PlaySound(int soundId, float volume)
    {
        if (!IsReady || soundId <= 0 || soundId > _effects.Count) return;
        Sound voice = _effects[soundId - 1].Next();
        Raylib.SetSoundVolume(voice, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(voice);
    }

    /// <summary>Voices an effect has now (for checks).</summary>
    public int VoiceCount(int soundId) =>
        soundId <= 0 || soundId > _effects.Count ? 0 : _effects[soundId - 1].Voices.Count;

    public int LoadMusic(string path)
    {
        if (!IsReady) return 0;
        if (!File.Exists(path)) { Log.Warning($"Music not found: {path}"); return 0; }
        Music music = Raylib.LoadMusicStream(Path.GetFullPath(path));
        if (!Raylib.IsMusicValid(music)) { Log.Warning($"Music could not be opened: {path}"); return 0; }
        _music.Add(music);
        return _music.Count;
    }

    private bool TryMusic(int id, out Music music)
    {
        music = default;
        if (!IsReady || id <= 0 || id > _music.Count) return false;
        music = _music[id - 1];
        return true;
    }

    public void PlayMusic(int musicId, bool loop)
    {
        if (!TryMusic(musicId, out var music)) return;
        music.Looping = loop;
        _music[musicId - 1] = music;
        Raylib.PlayMusicStream(music);
    }

    public void StopMusic(int musicId)
    {
        if (TryMusic(musicId, out var music)) Raylib.StopMusicStream(music);
    }

    public void SetMusicVolume(int musicId, float volume)
    {
        if (TryMusic(musicId, out var music)) Raylib.SetMusicVolume(music, Math.Clamp(volume, 0f, 1f));
    }

    public void UpdateMusic(int musicId)
    {
        if (TryMusic(musicId, out var music)) Raylib.UpdateMusicStream(music);
    }

    public bool IsMusicPlaying(int musicId) => TryMusic(musicId, out var music) && Raylib.IsMusicStreamPlaying(music);

    public void Dispose()
    {
        if (!_opened) return;
        _opened = false;
        if (IsReady)
        {
            foreach (var pool in _effects)
            {
                // Aliases share the first voice's samples: they go first.
                for (int i = pool.Voices.Count - 1; i >= 0; i--)
                {
                    Raylib.StopSound(pool.Voices[i]);
                    if (i > 0) Raylib.UnloadSoundAlias(pool.Voices[i]);
                    else Raylib.UnloadSound(pool.Voices[i]);
                }
            }
            foreach (var music in _music)
            {
                Raylib.StopMusicStream(music);
                Raylib.UnloadMusicStream(music);
            }
        }
        _effects.Clear();
        _effectByPath.Clear();
        _music.Clear();
        // Closing a device that never opened only makes raylib complain.
        if (IsReady) Raylib.CloseAudioDevice();
        IsReady = false;
    }
}
