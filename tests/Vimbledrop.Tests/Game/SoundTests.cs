/*
 * Checks sound and vibration through what the headless audio backend and Haptics record.
 * PlayBackground follows the stored track, TestBackground only previews, and SetBackground stores
 * its choice. Effects are found by name, and timed ones need frames to run before their sounds
 * appear in the list.
 */
using Vimbledrop.Services;
using Vimbledrop.UI;
using Vimbledrop.Audio;
using Vimbledrop.Data;
using Vimbledrop.Engine.Platform;
using Vimbledrop.Tests.Support;

namespace Vimbledrop.Tests.Game;

public class SoundTests
{
    private static List<string> Played(GameWorld w) => w.Backend.HeadlessAudio.SoundsPlayed.Select(s => s.name).ToList();

    [Fact]
    public void The_selected_track_plays_and_an_index_past_the_end_falls_back_to_the_first()
    {
        using var w = new GameWorld();
        var sfx = SFXManager.Instance;
        Assert.True(sfx.musicClips.Length >= 3);
        w.Data.CurrentMusic = 2;
        sfx.PlayBackground();
        Assert.Equal("bgm_2", w.Backend.HeadlessAudio.MusicStarted[^1]);
        // The clip count is the first index past the end, which must fall back to track 0.
        w.Data.CurrentMusic = sfx.musicClips.Length;
        sfx.PlayBackground();
        Assert.Equal("bgm_0", w.Backend.HeadlessAudio.MusicStarted[^1]);
    }

    [Fact]
    public void A_preview_leaves_the_selection_alone_and_an_index_out_of_range_changes_nothing()
    {
        using var w = new GameWorld();
        var sfx = SFXManager.Instance;
        var started = w.Backend.HeadlessAudio.MusicStarted.Count;
        // An index out of range is ignored here, unlike in PlayBackground, which falls back to the
        // first track.
        sfx.TestBackground(sfx.musicClips.Length);
        Assert.Equal(started, w.Backend.HeadlessAudio.MusicStarted.Count);
        sfx.TestBackground(1);
        Assert.Equal("bgm_1", w.Backend.HeadlessAudio.MusicStarted[^1]);
        Assert.Equal(0, w.Data.CurrentMusic);
        sfx.SetBackground(2);
        Assert.Equal(2, w.Data.CurrentMusic);
    }

    [Fact]
    public void Effects_overlap_and_unknown_names_play_nothing()
    {
        using var w = new GameWorld();
        var sfx = SFXManager.Instance;
        // Sounds played before this point are counted so that only the new ones are judged.
        var before = Played(w).Count;
        sfx.PlayEffect("Merge", 0);
        sfx.PlayEffect("Merge", 0);
        sfx.PlayEffect("NoSuchSound", 0);
        w.Frames(1);
        Assert.Equal(2, Played(w).Count(n => n == "Merge"));
        Assert.DoesNotContain("NoSuchSound", Played(w));
        // Nothing stands in for the unknown name: the two merges are all that played.
        Assert.Equal(before + 2, Played(w).Count);
    }

    [Fact]
    public void Looped_effects_play_after_the_delay_and_then_every_interval_plus_delay()
    {
        using var w = new GameWorld();
        var times = new List<int>();
        // Three plays, 0.5 s interval, 0.2 s delay. At 60 frames a second the first comes near
        // frame 12, and each later one 0.7 s or 42 frames on, near 54 and 96. The 150 frames run
        // past 138, where a fourth would fall.
        SFXManager.Instance.PlayEffectLoops("Button", 3, 0.5f, 0.2f);
        for (int f = 0; f < 150; f++)
        {
            int before = Played(w).Count(n => n == "Button");
            w.Frames(1);
            if (Played(w).Count(n => n == "Button") > before) times.Add(f + 1);
        }
        Assert.Equal(3, times.Count);
        Assert.InRange(times[0], 11, 14);
        Assert.InRange(times[1], 53, 56);
        Assert.InRange(times[2], 95, 98);
    }

    [Fact]
    public void The_lose_sound_ducks_the_music_and_brings_it_back()
    {
        using var w = new GameWorld();
        var music = SFXManager.Instance.musicSource!;
        SFXManager.Instance.PlayEffectFadeBGM("Lose");
        Assert.Contains("Lose", Played(w));
        // Just under a second in, the music is at the bottom of its dip, 0.24; by 2.09 s it is
        // back at 0.6.
        w.Seconds(0.99f);
        Assert.Equal(0.24f, music.volume, 2);
        w.Seconds(1.1f);
        Assert.Equal(0.6f, music.volume, 2);
    }

    [Fact]
    public void Vibration_follows_the_setting()
    {
        using var w = new GameWorld();
        HapticManager.VibrateWeek();
        Assert.Equal((1, 15L), (Haptics.PulseCount, Haptics.LastPulseMilliseconds));
        w.Data.IsHapticOn = false;
        HapticManager.VibrateWeek();
        HapticManager.VibrateStrong();
        // The count stays at the one pulse sent before the setting went off, so both strengths
        // obey it.
        Assert.Equal(1, Haptics.PulseCount);
    }
}
