using Vimbledrop.Engine.RaylibBackend;

namespace Vimbledrop.RaylibCheck;

/// <summary>
/// Sound paths without a window: with no device every call must be a harmless no-op; with a
/// device (a null ALSA device will do) effects load, overlap through their voices, and music
/// streams, loops and stops.
/// </summary>
internal static class AudioCheck
{
    public static int Run(string outDir, bool expectReady)
    {
        var checks = new Checks();
        string dir = Path.Combine(outDir, "assets");
        string tone = Assets.Tone(dir, "tone.wav", 0.4f, 660f);
        string song = Assets.Tone(dir, "song.wav", 1.5f, 220f);
        string junk = Path.Combine(dir, "junk.wav");
        File.WriteAllText(junk, "not audio");

        using var audio = new RaylibAudio();
        Console.WriteLine($"audio device ready: {audio.IsReady}");
        if (expectReady) checks.That(audio.IsReady, "audio device is ready");
        int sound = audio.LoadSound(tone);
        int broken = audio.LoadSound(junk);
        int absent = audio.LoadSound(Path.Combine(dir, "absent.wav"));
        int music = audio.LoadMusic(song);
        int badMusic = audio.LoadMusic(junk);
        checks.That(broken == 0 && absent == 0 && badMusic == 0, "bad or missing files give id 0");
        // Every call must be safe whatever the ids are.
        audio.PlaySound(broken, 1f);
        audio.PlaySound(12345, 1f);
        audio.PlayMusic(badMusic, true);
        audio.UpdateMusic(777);
        audio.StopMusic(-1);
        checks.That(!audio.IsMusicPlaying(0), "id 0 music never plays");

        if (!audio.IsReady)
        {
            checks.That(sound == 0 && music == 0, "without a device loads give id 0");
            for (int i = 0; i < 10; i++) audio.PlaySound(sound, 1f);
            audio.PlayMusic(music, true);
            audio.UpdateMusic(music);
            checks.That(!audio.IsMusicPlaying(music), "without a device nothing plays");
            return checks.Finish("audio");
        }

        checks.That(sound > 0 && music > 0, $"sound and music load (ids {sound}, {music})");
        checks.That(audio.LoadSound(tone) == sound, "the same effect path gives the same id");
        for (int i = 0; i < 10; i++) audio.PlaySound(sound, 0.5f);
        // How many voices overlap depends on how fast the device drains (a null device takes
        // sound at once); never more than the limit.
        int voices = audio.VoiceCount(sound);
        checks.That(voices >= 1 && voices <= RaylibAudio.VoicesPerSound, $"quick repeats play through 1..{RaylibAudio.VoicesPerSound} voices ({voices})");
        audio.SetMusicVolume(music, 0.3f);
        audio.PlayMusic(music, loop: true);
        checks.That(audio.IsMusicPlaying(music), "music plays");
        var until = DateTime.UtcNow.AddSeconds(2.2);
        while (DateTime.UtcNow < until) { audio.UpdateMusic(music); Thread.Sleep(10); }
        checks.That(audio.IsMusicPlaying(music), "looping music is still playing after its length");
        audio.StopMusic(music);
        checks.That(!audio.IsMusicPlaying(music), "stopped music is not playing");
        audio.PlayMusic(music, loop: false);
        until = DateTime.UtcNow.AddSeconds(2.5);
        while (DateTime.UtcNow < until && audio.IsMusicPlaying(music)) { audio.UpdateMusic(music); Thread.Sleep(10); }
        checks.That(!audio.IsMusicPlaying(music), "music without looping ends by itself");
        return checks.Finish("audio");
    }
}
