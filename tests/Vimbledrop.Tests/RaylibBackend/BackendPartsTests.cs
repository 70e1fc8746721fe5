/*
 * Tests backend pieces that need no open window: the key map, the voice pool, the font fallback
 * chain and the error raised when no display exists. The pool runs on plain integers instead of
 * sounds, and the fonts are tiny ones built in memory and loaded through a temporary file. The
 * display test changes environment variables of the whole process and puts them back afterwards.
 */
using Vimbledrop.Engine.Input;
using Vimbledrop.Engine.RaylibBackend;
using Vimbledrop.Engine.RaylibBackend.Text;

namespace Vimbledrop.Tests.RaylibBackend;

public class KeyMapTests
{
    [Fact]
    public void Every_game_key_is_mapped_once_and_no_window_key_twice()
    {
        var mapped = KeyMap.All.Select(m => m.Key).ToList();
        // PadUp and PadDown come from the gamepad only.
        var expected = Enum.GetValues<Key>().Where(k => k is not (Key.None or Key.PadUp or Key.PadDown)).ToList();
        // Both sides are sorted but not made distinct, so a key mapped twice fails here just as a
        // missing one does.
        Assert.Equal(expected.OrderBy(k => k), mapped.OrderBy(k => k));
        var windowKeys = KeyMap.All.SelectMany(m => m.Keys).ToList();
        Assert.Equal(windowKeys.Count, windowKeys.Distinct().Count());
        Assert.All(KeyMap.All, m => Assert.NotEmpty(m.Keys));
    }
}

public class VoicePoolTests
{
    /// <summary>
    /// Stands in for real sounds: a voice is a number, and it plays for as long as the test keeps
    /// it in Playing. The pool starts with voice 0 and the factory counts up from 1, so Made is
    /// also the number of the newest voice.
    /// </summary>
    private sealed class Voices
    {
        public readonly HashSet<int> Playing = new();
        public int Made;
        public VoicePool<int> Pool(int limit) => new(0, limit, v => Playing.Contains(v), () => ++Made);
    }

    [Fact]
    public void Reuses_a_silent_voice_before_making_one()
    {
        var v = new Voices();
        var pool = v.Pool(4);
        Assert.Equal(0, pool.Next());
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
            v.Playing.Add(voice);
        }
        // Every voice handed out keeps playing. Voice 0 is there from the start, 1 and 2 are made,
        // and the limit of 3 counts the first one too. From the fourth call on nothing is silent,
        // so voices are taken over in the order 0, 1, 2, 0.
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
        v.Playing.Remove(1);
        // Voices 0 and 2 still play and the limit of 4 leaves room for another, yet the silent 1
        // must be chosen and Made must stay at 2.
        Assert.Equal(1, pool.Next());
        Assert.Equal(2, v.Made);
    }
}

public class FontChainTests
{
    /// <summary>
    /// The file is deleted as soon as the face is loaded, so tests can use the face but not its
    /// path. A load that returns null becomes an exception carrying the reported error.
    /// </summary>
    private static FontFace Face(byte[] data)
    {
        string path = TinyFont.Save(data);
        try { return FontFace.FromFile(path, _ => { }, out var error) ?? throw new InvalidOperationException(error); }
        finally { File.Delete(path); }
    }

    [Fact]
    public void Each_character_goes_to_the_first_face_that_has_it()
    {
        var latin = Face(TinyFont.WithFormat4(new TinyFont.Segment[] { new(0x20, 0x7E, 1), new(0xC4, 0xC4, 200) }));
        var korean = Face(TinyFont.WithFormat4(new TinyFont.Segment[] { new(0x30, 0x39, 1), new(0xAC00, 0xD7A3, 10) }));
        var chain = new FontChain(new[] { latin, korean });
        Assert.Equal(0, chain.Resolve('A'));
        Assert.Equal(0, chain.Resolve('5'));        // both have digits: the main face wins
        Assert.Equal(1, chain.Resolve(0xAC00));
        Assert.Equal(0, chain.Resolve(0xC4));
        Assert.Equal(0, chain.Resolve(0x3042));     // nobody has it: the main face draws '?'
    }

    [Fact]
    public void A_character_is_added_to_its_face_once()
    {
        var latin = Face(TinyFont.WithFormat4(new TinyFont.Segment[] { new(0x20, 0x7E, 1) }));
        var korean = Face(TinyFont.WithFormat4(new TinyFont.Segment[] { new(0xAC00, 0xD7A3, 10) }));
        var chain = new FontChain(new[] { latin, korean });
        // Resolve also adds the character to the face it picks. Add returns true only for a
        // character that is new to the face, which is how the asserts below see that side effect.
        chain.Resolve(0xAC01);
        chain.Resolve(0xAC01);
        Assert.False(korean.Add(0xAC01));   // already asked for by the chain
        Assert.True(korean.Add(0xAC02));
        Assert.False(latin.Add('A'));        // ASCII is always in
    }

    [Fact]
    public void A_chain_needs_a_face() => Assert.Throws<ArgumentException>(() => new FontChain(Array.Empty<FontFace>()));
}

public class NoDisplayTests
{
    [Fact]
    public void Opening_a_window_without_a_display_fails_cleanly_instead_of_crashing()
    {
        // Only X11 builds are shipped for Linux; elsewhere a window would really open.
        if (!OperatingSystem.IsLinux()) return;
        // Kept so that the finally block can restore them, since later tests in the same process
        // would see the change.
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", null);
            // Imitates a Wayland session without an X server, the case in which the message has to
            // mention XWayland.
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", "wayland-0");
            var e = Assert.Throws<InvalidOperationException>(() => new global::Vimbledrop.Engine.RaylibBackend.RaylibWindow(540, 960, "never"));
            Assert.Contains("DISPLAY", e.Message);
            Assert.Contains("XWayland", e.Message);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }
}
