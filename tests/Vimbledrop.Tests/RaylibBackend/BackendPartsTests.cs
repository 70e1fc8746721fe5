/*
 * Tests three parts of the Raylib backend that need no open window. KeyMap is checked as a table
 * against the Key enum. VoicePool runs on plain integers, with the Voices helper standing for the
 * sound device by saying which voices are playing and counting those made. The last class tries to
 * open a window with no display and expects a readable exception.
 */
using Vimbledrop.Engine.Input;
using Vimbledrop.Engine.RaylibBackend;
using Vimbledrop.Engine.RaylibBackend.Text;
using Vimbledrop.Tests.Support;

namespace Vimbledrop.Tests.RaylibBackend;

public class KeyMapTests
{
    [Fact]
    public void Every_game_key_is_mapped_once_and_no_window_key_twice()
    {
        var mapped = KeyMap.All.Select(m => m.Key).ToList();
        // PadUp and PadDown come from the gamepad only.
        var expected = Enum.GetValues<Key>().Where(k => k is not (Key.None or Key.PadUp or Key.PadDown)).ToList();
        // Comparing sorted lists, not sets, catches a key that is mapped twice as well as one that
        // is missing.
        Assert.Equal(expected.OrderBy(k => k), mapped.OrderBy(k => k));
        var windowKeys = KeyMap.All.SelectMany(m => m.Keys).ToList();
        Assert.Equal(windowKeys.Count, windowKeys.Distinct().Count());
        Assert.All(KeyMap.All, m => Assert.NotEmpty(m.Keys));
    }
}

public class VoicePoolTests
{
    private sealed class Voices
    {
        public readonly HashSet<int> Playing = new();
        public int Made;
        /// <summary>
        /// The pool starts with voice 0 and the factory hands out 1, 2, 3 and so on. Made therefore
        /// counts the voices beyond the first.
        /// </summary>
        public VoicePool<int> Pool(int limit) => new(0, limit, v => Playing.Contains(v), () => ++Made);
    }

    [Fact]
    public void Reuses_a_silent_voice_before_making_one()
    {
        var v = new Voices();
        var pool = v.Pool(4);
        Assert.Equal(0, pool.Next());
        // Voice 0 was never put in Playing, so it is still silent and is handed out again.
        Assert.Equal(0, pool.Next());
        Assert.Equal(0, v.Made);
    }

    [Fact]
    public void Grows_to_the_limit_then_takes_turns()
    {
        var v = new Voices();
        var pool = v.Pool(3);
        var got = new List<int>();
        for (int i = 0; i < 7; i++)
        {
            int voice = pool.Next();
            got.Add(voice);
            // Marked as playing and never released, so the pool finds no silent voice on later
            // calls.
            v.Playing.Add(voice);
        }
        // Voice 0 is there from the start, 1 and 2 are made, and that reaches the limit of 3. From
        // then on the playing voices are reused in the order they were first given.
        Assert.Equal(new[] { 0, 1, 2, 0, 1, 2, 0 }, got);
        Assert.Equal(2, v.Made);
        Assert.Equal(3, pool.Voices.Count);
    }

    [Fact]
    public void A_finished_voice_is_taken_again()
    {
        var v = new Voices();
        var pool = v.Pool(4);
        for (int i = 0; i < 3; i++) v.Playing.Add(pool.Next());
        // With a limit of 4 the pool could still make a voice; it has to prefer the one that fell
        // silent.
        v.Playing.Remove(1);
        Assert.Equal(1, pool.Next());
        Assert.Equal(2, v.Made);
    }
}

/// <summary>
/// Environment variables belong to the whole process, so this class sits in a named collection,
/// apart from the tests that run in parallel with it by default.
/// </summary>
[Collection(ProcessWide.Name)]
public class NoDisplayTests
{
    [Fact]
    public void Opening_a_window_without_a_display_fails_cleanly_instead_of_crashing()
    {
        // Only X11 builds are shipped for Linux; elsewhere a window would really open.
        if (!OperatingSystem.IsLinux()) return;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", null);
            // A Wayland session without DISPLAY: the message has to name the missing variable and
            // also XWayland.
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", "wayland-0");
            var e = Assert.Throws<InvalidOperationException>(() => new global::Vimbledrop.Engine.RaylibBackend.RaylibWindow(540, 960, "never"));
            Assert.Contains("DISPLAY", e.Message);
            Assert.Contains("XWayland", e.Message);
        }
        finally
        {
            // Restored even when an assertion fails. A value of null removes the variable again,
            // so one that was unset stays unset.
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }
}
