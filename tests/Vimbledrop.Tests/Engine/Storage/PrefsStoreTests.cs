/*
 * Checks the preferences store: typed values in memory, saved as JSON in one file with the
 * sections ints, floats and strings. Most tests set values, save, and open a second PrefsStore on
 * the same folder to see what reached the disk. Others write a damaged or odd file first and look
 * at what is read, what is set aside and what is reported. Each test has its own temporary folder
 * and a LogCapture, whose warnings are counted because the store should report a problem once and
 * not at every attempt. WritesCompleted tells whether a save really wrote.
 */
using System.Text.Json;
using Vimbledrop.Engine.Storage;

namespace Vimbledrop.Tests.Engine.Storage;

public sealed class PrefsStoreTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    private string PrefsPath => _dir.File(PrefsStore.FileName);

    /// <summary>
    /// Reads one section straight from the file, past the store. The element is cloned because it
    /// would be unusable once its document is disposed on return.
    /// </summary>
    private static JsonElement Section(string path, string name)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.GetProperty(name).Clone();
    }

    [Fact]
    public void Values_survive_a_save_and_a_new_instance()
    {
        var first = new PrefsStore(_dir.Path);
        first.SetInt("highscore", 4096);
        first.SetInt("negative", int.MinValue);
        first.SetFloat("volume", 0.1f);
        // The smallest normal float. It is compared exactly after the reload, so the text in the
        // file must carry enough digits to give back the same value.
        first.SetFloat("tiny", 1.17549435E-38f);
        first.SetString("name", "Zoë \"the\" \\dropper\\\n漢字");
        first.SetString("empty", "");
        first.Save();

        var second = new PrefsStore(_dir.Path);
        Assert.Equal(4096, second.GetInt("highscore"));
        Assert.Equal(int.MinValue, second.GetInt("negative"));
        Assert.Equal(0.1f, second.GetFloat("volume"));
        Assert.Equal(1.17549435E-38f, second.GetFloat("tiny"));
        Assert.Equal("Zoë \"the\" \\dropper\\\n漢字", second.GetString("name"));
        Assert.True(second.HasKey("empty"));
        // A stored empty string is a value and not a missing key, so the fallback is not used.
        Assert.Equal("", second.GetString("empty", "fallback"));
        Assert.Empty(_log.Warnings);
    }

    [Fact]
    public void File_has_the_three_sections_with_each_key_in_its_type()
    {
        var store = new PrefsStore(_dir.Path);
        store.SetInt("a", 1);
        store.SetFloat("b", 2.5f);
        store.SetString("c", "three");
        store.Save();

        using var doc = JsonDocument.Parse(File.ReadAllText(PrefsPath));
        var root = doc.RootElement;
        Assert.Equal(1, root.GetProperty("ints").GetProperty("a").GetInt32());
        Assert.Equal(2.5f, root.GetProperty("floats").GetProperty("b").GetSingle());
        Assert.Equal("three", root.GetProperty("strings").GetProperty("c").GetString());
        // One member per section shows that a key is not written to the others as well.
        Assert.Single(root.GetProperty("ints").EnumerateObject());
        Assert.Single(root.GetProperty("floats").EnumerateObject());
        Assert.Single(root.GetProperty("strings").EnumerateObject());
    }

    [Fact]
    public void Rewriting_a_key_with_another_type_moves_it_to_that_section()
    {
        var store = new PrefsStore(_dir.Path);
        store.SetInt("k", 7);
        store.SetFloat("k", 1.5f);
        store.SetString("k", "now text");
        store.Save();

        // A key has one type at a time. The text written last removed the int and the float, so
        // reading those gives the defaults.
        Assert.Equal(-1, store.GetInt("k", -1));
        Assert.Equal(-1f, store.GetFloat("k", -1f));
        Assert.Equal("now text", store.GetString("k"));
        Assert.False(Section(PrefsPath, "ints").TryGetProperty("k", out _));
        Assert.False(Section(PrefsPath, "floats").TryGetProperty("k", out _));
        Assert.Equal("now text", Section(PrefsPath, "strings").GetProperty("k").GetString());

        // The same move in the other direction, this time also checked after a reload.
        store.SetInt("k", 3);
        Assert.Equal("dflt", store.GetString("k", "dflt"));
        store.Save();
        var again = new PrefsStore(_dir.Path);
        Assert.Equal(3, again.GetInt("k"));
        Assert.Equal("dflt", again.GetString("k", "dflt"));
    }

    [Theory]
    [InlineData("int")]
    [InlineData("float")]
    [InlineData("string")]
    public void Reading_a_key_as_another_type_gives_the_default(string writtenAs)
    {
        // Without a folder the store lives in memory only.
        var store = new PrefsStore(null);
        switch (writtenAs)
        {
            case "int": store.SetInt("k", 5); break;
            case "float": store.SetFloat("k", 5f); break;
            default: store.SetString("k", "5"); break;
        }

        // The written value is 5 in all three cases and is not converted. Written as a float, it
        // reads as 42 through GetInt, 5 through GetFloat and "42" through GetString.
        Assert.Equal(writtenAs == "int" ? 5 : 42, store.GetInt("k", 42));
        Assert.Equal(writtenAs == "float" ? 5f : 42f, store.GetFloat("k", 42f));
        Assert.Equal(writtenAs == "string" ? "5" : "42", store.GetString("k", "42"));
        Assert.True(store.HasKey("k"));
    }

    [Fact]
    public void Deletes_are_persisted_and_unchanged_values_cause_no_write()
    {
        var store = new PrefsStore(_dir.Path);
        store.SetInt("keep", 1);
        store.SetInt("drop", 2);
        store.SetString("also", "x");
        store.Save();
        Assert.Equal(1, store.WritesCompleted);

        // Setting the value a key already has and deleting a key that does not exist leave the
        // store unchanged, so this save writes nothing.
        store.SetInt("keep", 1);
        store.DeleteKey("missing");
        store.Save();
        Assert.Equal(1, store.WritesCompleted);

        store.DeleteKey("drop");
        store.Save();
        var reopened = new PrefsStore(_dir.Path);
        Assert.False(reopened.HasKey("drop"));
        Assert.Equal(1, reopened.GetInt("keep"));

        store.DeleteAll();
        Assert.False(store.HasKey("keep"));
        store.Save();
        // The first save, the one after the delete and this one make three.
        Assert.Equal(3, store.WritesCompleted);
        Assert.False(new PrefsStore(_dir.Path).HasKey("also"));
    }

    [Fact]
    public void Non_finite_floats_are_refused_and_leave_the_old_value()
    {
        var store = new PrefsStore(null);
        store.SetFloat("f", 1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => store.SetFloat("f", float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => store.SetFloat("f", float.PositiveInfinity));
        // The value is checked before anything is changed, so the refused calls leave the 1 in
        // place.
        Assert.Equal(1f, store.GetFloat("f"));
    }

    [Fact]
    public void Tick_writes_only_after_the_store_has_been_dirty_for_half_a_second()
    {
        var store = new PrefsStore(_dir.Path);
        store.Tick(100.0);
        Assert.Equal(0, store.WritesCompleted);

        store.SetInt("score", 12);
        // The first tick that sees the change only starts the wait. At 100.49 it has lasted 0.49
        // seconds, which is too short, and at 100.5 it is long enough.
        store.Tick(100.0);
        store.Tick(100.49);
        Assert.Equal(0, store.WritesCompleted);
        Assert.False(File.Exists(PrefsPath));

        store.Tick(100.5);
        Assert.Equal(1, store.WritesCompleted);
        Assert.Equal(12, new PrefsStore(_dir.Path).GetInt("score"));

        // The write made the store clean again, so more time passing causes no second one.
        store.Tick(101.5);
        Assert.Equal(1, store.WritesCompleted);

        // A later change waits its own half second, counted from the first tick that sees it.
        store.SetInt("score", 13);
        store.Tick(200.0);
        // A further change does not restart the wait: at 200.6 it has lasted 0.6 seconds since the
        // tick at 200.0, and the write contains the newest value, 14.
        store.SetInt("score", 14);
        store.Tick(200.3);
        Assert.Equal(1, store.WritesCompleted);
        store.Tick(200.6);
        Assert.Equal(2, store.WritesCompleted);
        Assert.Equal(14, new PrefsStore(_dir.Path).GetInt("score"));
    }

    [Fact]
    public void Leftover_temp_files_do_not_disturb_loading_or_saving()
    {
        var store = new PrefsStore(_dir.Path);
        store.SetInt("level", 9);
        store.Save();
        // Writes cut short by a crash, in the names of this version and of older ones.
        string[] leftovers = [PrefsPath + ".0123456789ab" + PrefsStore.TempSuffix, PrefsPath + PrefsStore.TempSuffix];
        foreach (var leftover in leftovers)
        {
            File.WriteAllText(leftover, "{\"ints\":{\"level\":");
            // The age decides whether a temporary file is a leftover, so the time stamp is set
            // back to one minute past the limit.
            File.SetLastWriteTimeUtc(leftover, DateTime.UtcNow - AtomicFile.LeftoverAge - TimeSpan.FromMinutes(1));
        }
        // One being written right now by someone else stays.
        string fresh = PrefsPath + ".ba9876543210" + PrefsStore.TempSuffix;
        File.WriteAllText(fresh, "{");

        var reopened = new PrefsStore(_dir.Path);
        Assert.Equal(9, reopened.GetInt("level"));
        reopened.SetInt("level", 10);
        reopened.Save();

        Assert.Equal(10, new PrefsStore(_dir.Path).GetInt("level"));
        Assert.All(leftovers, l => Assert.False(File.Exists(l)));
        Assert.True(File.Exists(fresh));
        // Clearing up leftovers is routine and gives no warning.
        Assert.Empty(_log.Warnings);
    }

    [Fact]
    public void A_temp_file_alone_without_prefs_json_starts_empty()
    {
        // The content is valid JSON, yet it is not taken over: a temporary file does not stand in
        // for the real one.
        File.WriteAllText(PrefsPath + PrefsStore.TempSuffix, "{\"ints\":{\"level\":5}}");
        var store = new PrefsStore(_dir.Path);
        Assert.False(store.HasKey("level"));
        Assert.Empty(_log.Warnings);
    }

    [Fact]
    public void A_failed_write_keeps_the_changes_and_tries_again_later()
    {
        var store = new PrefsStore(_dir.Path);
        store.SetInt("coins", 100);
        store.Save();

        // prefs.json turns into a folder that holds something, so the next write cannot replace it.
        File.Delete(PrefsPath);
        Directory.CreateDirectory(PrefsPath);
        File.WriteAllText(Path.Combine(PrefsPath, "inside"), "kept");
        store.SetInt("coins", 200);
        store.Save();
        // The second attempt fails like the first. It shows that the warning is not repeated and
        // the value is not given up.
        store.Save();

        Assert.Equal("kept", File.ReadAllText(Path.Combine(PrefsPath, "inside")));
        Assert.Empty(Directory.GetFiles(_dir.Path, "*" + PrefsStore.TempSuffix));
        Assert.Equal(200, store.GetInt("coins"));
        // Only the save before the folder got in the way is counted.
        Assert.Equal(1, store.WritesCompleted);
        Assert.True(store.IsDirty);
        Assert.Single(_log.Warnings);

        // Once the way is clear again the pending change goes out.
        Directory.Delete(PrefsPath, recursive: true);
        store.Save();
        Assert.Equal(200, new PrefsStore(_dir.Path).GetInt("coins"));
    }

    private static byte[] Utf8(string text) => System.Text.Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Joins text with raw bytes, for content that is not valid UTF-8 and so cannot come from
    /// encoding a string.
    /// </summary>
    private static byte[] Concat(params byte[][] parts) => parts.SelectMany(p => p).ToArray();

    /// <summary>
    /// A label for the case, the file's bytes, and the entries that must still be readable, in the
    /// form AssertEntries takes. JSON that breaks off or has no object at the top gives nothing. In
    /// a complete object only the bad part is lost: with an invalid byte in the value of "s", the
    /// entries "b" and "t" are still read.
    /// </summary>
    public static TheoryData<string, byte[], string[]> BadFiles => new()
    {
        { "not json at all", Utf8("not json at all"), [] },
        { "empty", [], [] },
        { "cut short", Utf8("{\"ints\":{\"a\":1}"), [] },
        { "an array", Utf8("[1,2,3]"), [] },
        { "null", Utf8("null"), [] },
        { "a section that is an array", Utf8("{\"ints\":[1,2],\"strings\":{\"s\":\"v\"}}"), ["string:s=v"] },
        { "a section that is text", Utf8("{\"floats\":\"0.5\",\"ints\":{\"i\":1}}"), ["int:i=1"] },
        { "a raw invalid UTF-8 byte in a value", Concat(Utf8("{\"ints\":{\"b\":2},\"strings\":{\"s\":\"a"), [0xFF], Utf8("\",\"t\":\"ok\"}}")), ["int:b=2", "string:t=ok"] },
        { "a lone surrogate in a value", Utf8("{\"ints\":{\"b\":2},\"strings\":{\"s\":\"x\\ud800\",\"t\":\"ok\"}}"), ["int:b=2", "string:t=ok"] },
        { "a lone surrogate in a key", Utf8("{\"ints\":{\"b\":2,\"\\udc00\":1},\"strings\":{\"t\":\"ok\"}}"), ["int:b=2", "string:t=ok"] },
        { "invalid UTF-8 in a section name", Concat(Utf8("{\"ints\":{\"b\":2},\"x"), [0xC3, 0x28], Utf8("\":{}}")), ["int:b=2"] },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Damaged_files_keep_readable_entries_and_are_set_aside(string why, byte[] content, string[] expected)
    {
        File.WriteAllBytes(PrefsPath, content);

        var store = new PrefsStore(_dir.Path);

        Assert.True(_log.Warnings.Count == 1, why);
        // The copy holds the damaged file byte for byte, including the parts that could not be
        // read.
        Assert.Equal(content, File.ReadAllBytes(PrefsPath + PrefsStore.BadSuffix));
        AssertEntries(store, expected);

        // The clean readable part replaces the damaged file, and it loads without complaint.
        store.Tick(0);
        // Loading a damaged file leaves the store with something to write. The tick at 0 starts
        // the half second and this one is past it, so the file is replaced without a Save.
        store.Tick(1);
        var reopened = new PrefsStore(_dir.Path);
        AssertEntries(reopened, expected);
        // Still the one warning from the first store, so the reopened one had nothing to report.
        Assert.Single(_log.Warnings);
    }

    /// <summary>
    /// The file, the entries that must be read, and the pieces of text that must still be there
    /// after a save. As an int 3.0 is accepted but 1.5 is not; 2147483648 is one too large while
    /// -2147483648 just fits; 1e39 is beyond the range of a float. A key in two sections is read
    /// from ints, and the string is only carried along.
    /// </summary>
    public static TheoryData<string, string[], string[]> OddEntries => new()
    {
        { "{\"ints\":{\"a\":\"x\",\"b\":2}}", ["int:b=2"], ["\"a\":\"x\""] },
        { "{\"ints\":{\"a\":1.5,\"b\":3.0}}", ["int:b=3"], ["\"a\":1.5"] },
        { "{\"ints\":{\"big\":2147483648,\"ok\":-2147483648}}", ["int:ok=-2147483648"], ["\"big\":2147483648"] },
        { "{\"ints\":{\"t\":true,\"n\":null,\"o\":{},\"ok\":4}}", ["int:ok=4"], ["\"t\":true", "\"n\":null", "\"o\":{}"] },
        { "{\"floats\":{\"f\":\"x\",\"g\":0.25,\"h\":1e39},\"strings\":{\"s\":5,\"t\":\"ok\"}}", ["float:g=0.25", "string:t=ok"], ["\"f\":\"x\"", "\"h\":1e39", "\"s\":5"] },
        { "{\"ints\":{\"k\":1},\"strings\":{\"k\":\"dup\"}}", ["int:k=1"], ["\"k\":\"dup\""] },
        { "{\"ints\":{\"highscore\":\"8223\"},\"version\":3,\"cloud\":{\"id\":[1,\"a\"]}}", [], ["\"highscore\":\"8223\"", "\"version\":3", "\"cloud\":{\"id\":[1,\"a\"]}"] },
    };

    [Theory]
    [MemberData(nameof(OddEntries))]
    public void Entries_of_the_wrong_type_and_members_not_ours_read_as_absent_and_outlive_every_rewrite(string content, string[] expected, string[] keptText)
    {
        File.WriteAllText(PrefsPath, content);

        var store = new PrefsStore(_dir.Path);
        AssertEntries(store, expected);
        // Matters for the row where highscore is the text "8223": it reads as absent and is not
        // parsed as a number. The other rows have no such key.
        Assert.Equal(-7, store.GetInt("highscore", -7));
        // The JSON itself is well formed, so the file is not treated as damaged.
        Assert.False(File.Exists(PrefsPath + PrefsStore.BadSuffix));

        store.SetInt("new", 1);
        store.Save();
        var written = File.ReadAllText(PrefsPath);
        foreach (var text in keptText) Assert.Contains(text, written);
        var reopened = new PrefsStore(_dir.Path);
        AssertEntries(reopened, expected);
        Assert.Equal(1, reopened.GetInt("new"));

        // A value the game sets replaces the hand-written one.
        reopened.SetInt("highscore", 5);
        reopened.Save();
        // Setting the key drops the unreadable entry kept under the same name, otherwise the file
        // would hold both.
        Assert.DoesNotContain("\"8223\"", File.ReadAllText(PrefsPath));
        Assert.Equal(5, new PrefsStore(_dir.Path).GetInt("highscore"));
    }

    [Fact]
    public void A_byte_order_mark_in_front_of_a_valid_file_is_accepted()
    {
        File.WriteAllBytes(PrefsPath, Concat([0xEF, 0xBB, 0xBF], Utf8("{\"ints\":{\"highscore\":8223},\"strings\":{\"name\":\"Zoë\"}}")));
        var store = new PrefsStore(_dir.Path);
        Assert.Equal(8223, store.GetInt("highscore"));
        Assert.Equal("Zoë", store.GetString("name"));
        // The mark is not damage: there is no warning and no copy set aside.
        Assert.Empty(_log.Warnings);
        Assert.False(File.Exists(PrefsPath + PrefsStore.BadSuffix));
    }

    [Fact]
    public void A_file_over_the_size_limit_is_set_aside_unread()
    {
        using (var f = File.Create(PrefsPath))
        {
            f.Write(Utf8("{\"strings\":{\"s\":\""));
            // The filler alone is as long as the limit, so the text around it takes the file over.
            // The JSON is valid, which leaves the size as the only reason to refuse it.
            f.Write(Enumerable.Repeat((byte)'x', (int)PrefsStore.MaxFileBytes).ToArray());
            f.Write(Utf8("\"},\"ints\":{\"b\":2}}"));
        }
        long size = new FileInfo(PrefsPath).Length;
        var store = new PrefsStore(_dir.Path);
        Assert.False(store.HasKey("s"));
        Assert.False(store.HasKey("b"));
        Assert.Equal(size, new FileInfo(PrefsPath + PrefsStore.BadSuffix).Length);
        // The file was moved away and not just copied, which leaves the name free for the next
        // save.
        Assert.False(File.Exists(PrefsPath));
        store.SetInt("b", 3);
        store.Save();
        Assert.True(new FileInfo(PrefsPath).Length < 100);
    }

    [Fact]
    public void The_last_few_copies_of_damaged_files_are_kept()
    {
        // This makes one damaged file more than there are places for copies, so the first must
        // fall out.
        for (int i = 0; i <= PrefsStore.BadCopies; i++)
        {
            File.WriteAllText(PrefsPath, "damaged " + i);
            _ = new PrefsStore(_dir.Path);
        }
        // Newest first: .bad holds the last one, .bad.4 the oldest kept; the very first is gone.
        for (int k = 0; k < PrefsStore.BadCopies; k++)
        {
            var name = PrefsPath + PrefsStore.BadSuffix + (k == 0 ? "" : "." + k);
            // With five copies .bad holds "damaged 5", .bad.1 holds "damaged 4" and .bad.4 holds
            // "damaged 1"; "damaged 0" is gone.
            Assert.Equal("damaged " + (PrefsStore.BadCopies - k), File.ReadAllText(name));
        }
        Assert.False(File.Exists(PrefsPath + PrefsStore.BadSuffix + "." + PrefsStore.BadCopies));
    }

    public static TheoryData<string> Unreadable => new() { "a FIFO", "a folder", "damaged, with no room for a copy", "cut short, with no room for a copy" };

    /// <summary>
    /// When the store can neither read the file nor keep a copy of it, saving would destroy the
    /// only version. It must then refuse the file, go on in memory and warn once.
    /// </summary>
    [Theory]
    [MemberData(nameof(Unreadable))]
    public async Task A_file_that_cannot_be_read_or_set_aside_is_never_overwritten(string situation)
    {
        byte[]? content = null;
        switch (situation)
        {
            case "a FIFO":
                // Opening a FIFO for reading waits until someone opens it for writing, so a store
                // that simply opened the path would hang here.
                using (var mk = System.Diagnostics.Process.Start("mkfifo", PrefsPath)) mk.WaitForExit();
                break;
            case "a folder":
                Directory.CreateDirectory(PrefsPath);
                break;
            default:
                // One content breaks off and cannot be parsed, the other is complete but has a
                // lone surrogate in a value, so part of it is readable. Neither may be overwritten
                // while its copy cannot be made.
                content = Utf8(situation.StartsWith("cut", StringComparison.Ordinal) ? "{\"ints\":{\"a\":1}" : "{\"ints\":{\"b\":2},\"strings\":{\"s\":\"\\ud800\"}}");
                File.WriteAllBytes(PrefsPath, content);
                Directory.CreateDirectory(PrefsPath + PrefsStore.BadSuffix); // the copy cannot go there
                break;
        }

        // The store is opened on another thread with a limit of five seconds, so that a hang
        // becomes a failed test and does not stop the run.
        var opening = Task.Run(() => new PrefsStore(_dir.Path));
        if (await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(5))) != opening)
        {
            // Opening the writing end releases the reader that waits on the FIFO, so its thread
            // can finish.
            using (var unblock = new FileStream(PrefsPath, FileMode.Open, FileAccess.Write)) { }
            Assert.Fail("opening the store hung on " + situation);
        }
        var store = await opening;
        Assert.True(store.FileRefused);
        store.SetInt("score", 5);
        store.Save();
        store.Tick(0);
        // Ten seconds are well past the half second after which a changed store is normally
        // written, so the delayed write is covered as well as Save.
        store.Tick(10);
        Assert.Equal(5, store.GetInt("score"));
        Assert.Single(_log.Warnings);
        // The two damaged files must be unchanged byte for byte. A FIFO cannot be read back
        // without waiting for a writer, so for the other two the check is only whether the path is
        // a folder.
        if (content is not null) Assert.Equal(content, File.ReadAllBytes(PrefsPath));
        else Assert.Equal(situation == "a folder", Directory.Exists(PrefsPath));
        Assert.Empty(Directory.GetFiles(_dir.Path, "*" + PrefsStore.TempSuffix));
    }

    /// <summary>
    /// Checks that the store has the expected entries and none of the bad ones. An entry is written
    /// as kind:key=value, cut at the first colon and the first equals sign after it: "int:b=2"
    /// gives the kind "int", the key "b" and the value "2".
    /// </summary>
    private static void AssertEntries(PrefsStore store, string[] expected)
    {
        foreach (var entry in expected)
        {
            var (kind, rest) = (entry[..entry.IndexOf(':')], entry[(entry.IndexOf(':') + 1)..]);
            var (key, value) = (rest[..rest.IndexOf('=')], rest[(rest.IndexOf('=') + 1)..]);
            switch (kind)
            {
                // The default differs from the values in the tables, so a missing entry fails here
                // and does not pass by chance.
                case "int": Assert.Equal(int.Parse(value, System.Globalization.CultureInfo.InvariantCulture), store.GetInt(key, 12345)); break;
                case "float": Assert.Equal(float.Parse(value, System.Globalization.CultureInfo.InvariantCulture), store.GetFloat(key, 12345f)); break;
                default: Assert.Equal(value, store.GetString(key, "missing")); break;
            }
        }
        // The names the tables use for entries that must be dropped. A new row with a bad entry
        // under another name has to add it here, or its absence goes unchecked.
        foreach (var key in new[] { "a", "big", "t", "n", "o", "f", "h", "s" })
        {
            // Some rows expect one of these names as a good entry, such as "string:s=v", which
            // contains ":s=" and is skipped.
            if (expected.Any(e => e.Contains(":" + key + "="))) continue;
            Assert.False(store.HasKey(key), $"unexpected key {key}");
        }
    }

    [Fact]
    public void Integral_numbers_in_ints_and_unknown_sections_are_accepted_quietly()
    {
        // What counts is the value and not how it is written: 3.0 is the int 3, 1e2 is 100, and
        // the 2 without a point is a valid float.
        File.WriteAllText(PrefsPath, "{\"ints\":{\"a\":3.0,\"b\":1e2},\"floats\":{\"f\":2,\"g\":0.0},\"version\":1}");

        var store = new PrefsStore(_dir.Path);

        Assert.Empty(_log.Warnings);
        Assert.False(File.Exists(PrefsPath + PrefsStore.BadSuffix));
        Assert.Equal(3, store.GetInt("a"));
        Assert.Equal(100, store.GetInt("b"));
        Assert.Equal(2f, store.GetFloat("f"));
        Assert.True(store.HasKey("g"));
    }

    [Fact]
    public void An_unwritable_folder_keeps_working_in_memory_and_warns_once()
    {
        string blocker = _dir.File("not-a-folder");
        File.WriteAllText(blocker, "a regular file");
        // The data folder would have to lie inside a regular file, so it cannot be created.
        string dataDir = Path.Combine(blocker, "data");

        var store = new PrefsStore(dataDir);
        store.SetInt("score", 5);
        store.SetString("name", "me");
        store.Save();
        store.Tick(0);
        store.Tick(10);
        store.SetInt("score", 6);
        store.Tick(20);
        // By now a Save and two delayed writes have been due, and one more Save follows. All of
        // them fail, with one warning between them.
        store.Tick(40);
        store.Save();

        Assert.Equal(6, store.GetInt("score"));
        Assert.Equal("me", store.GetString("name"));
        Assert.Equal(0, store.WritesCompleted);
        Assert.Single(_log.Warnings);
        Assert.Contains("not be kept", _log.Warnings[0]);

        // A second store on the same broken folder warns for itself, once.
        var other = new PrefsStore(dataDir);
        other.SetInt("x", 1);
        other.Save();
        // The warning is held back per store and not for the whole process, so the second store
        // adds its own.
        Assert.Equal(2, _log.Warnings.Count);
    }

    [Fact]
    public void An_in_memory_store_never_touches_the_disk()
    {
        var store = new PrefsStore(null);
        store.SetInt("a", 1);
        store.Save();
        store.Tick(0);
        store.Tick(5);
        // Without a path there is nowhere to write, so Save and the ticks do nothing and the
        // missing file is no reason to warn.
        Assert.Null(store.FilePath);
        Assert.Equal(1, store.GetInt("a"));
        Assert.Equal(0, store.WritesCompleted);
        Assert.Empty(_log.Warnings);
    }

    [Fact]
    public void The_static_facade_forwards_to_the_current_store()
    {
        // The current store is shared through a static property, so the one found here is put back
        // in the finally block even when an assertion fails.
        var previous = Prefs.Store;
        try
        {
            var store = new PrefsStore(_dir.Path);
            Prefs.Store = store;
            Prefs.SetInt("i", 3);
            Prefs.SetFloat("f", 0.5f);
            Prefs.SetString("s", "t");
            Prefs.Save();

            // Values set through Prefs are read from the store directly, and the deletion below is
            // checked the same way, so the facade cannot be keeping values of its own.
            Assert.Equal(3, store.GetInt("i"));
            Assert.Equal(0.5f, Prefs.GetFloat("f"));
            Assert.Equal("t", Prefs.GetString("s"));
            Assert.True(Prefs.HasKey("i"));
            Assert.Equal(1, store.WritesCompleted);

            Prefs.DeleteKey("i");
            Assert.False(store.HasKey("i"));
            Assert.Throws<ArgumentNullException>(() => Prefs.Store = null!);
        }
        finally
        {
            Prefs.Store = previous;
        }
    }
}
