/*
 * Checks the helpers of TXMisc: text and number formatting, range checks, country codes, random
 * numbers and shuffles, encodings and files. Each test gets its own instance of the class, which
 * enters a new host state, because the shared random source lives there, and Dispose puts the
 * culture back and leaves the host. Tests that need exact random results assign TXMisc.Random
 * first, either a seeded generator or a ScriptedRandom whose script repeats from its start when
 * used up. With a script, the number and order of draws is part of what is checked.
 */
using Vimbledrop.Engine.Core;
using System.Globalization;
using Vimbledrop.Data;
using Vimbledrop.Tests.Engine.Storage;

namespace Vimbledrop.Tests.Game.Library;

public sealed class TXMiscTests : IDisposable
{
    // The random source belongs to a host.
    private readonly HostState.Scope _host = HostState.EnterNew();
    /// <summary>
    /// Read when the instance is built, before a test can change it, so Dispose can restore the
    /// thread's culture.
    /// </summary>
    private readonly CultureInfo _previousCulture = CultureInfo.CurrentCulture;

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _previousCulture;
        _host.Dispose();
    }

    /// <summary>
    /// The last two digits decide before the last one does: 111 ends in 11 and takes "th", while
    /// 101 takes "st". Negative numbers get no suffix.
    /// </summary>
    [Theory]
    [InlineData(0, "0th")]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(4, "4th")]
    [InlineData(11, "11th")]
    [InlineData(12, "12th")]
    [InlineData(13, "13th")]
    [InlineData(21, "21st")]
    [InlineData(22, "22nd")]
    [InlineData(23, "23rd")]
    [InlineData(101, "101st")]
    [InlineData(111, "111th")]
    [InlineData(112, "112th")]
    [InlineData(213, "213th")]
    [InlineData(1002, "1002nd")]
    [InlineData(-1, "-1")]
    [InlineData(-12, "-12")]
    public void ToOrdinal_picks_the_english_suffix(int n, string expected)
    {
        Assert.Equal(expected, TXMisc.ToOrdinal(n));
        // Cutting the digits off the expected text leaves the suffix: "1002nd" without its four
        // digits is "nd", and "-12" without its three characters is empty.
        Assert.Equal(expected.Substring(n.ToString(CultureInfo.InvariantCulture).Length), TXMisc.GetOrdinalSuffix(n));
    }

    /// <summary>
    /// Hours do not roll over into days, so 360000 s is 100 hours, and a negative time shows as
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00:00")]
    [InlineData(59, "00:00:59")]
    [InlineData(60, "00:01:00")]
    [InlineData(3599, "00:59:59")]
    [InlineData(3600, "01:00:00")]
    [InlineData(86399, "23:59:59")]
    [InlineData(360000, "100:00:00")]
    [InlineData(-5, "00:00:00")]
    public void ToTimeString_shows_hours_minutes_seconds(int seconds, string expected)
    {
        Assert.Equal(expected, TXMisc.ToTimeString(seconds));
    }

    /// <summary>
    /// The number is two to the exponent, kept in full up to 8192. From 14 on, each ten steps move
    /// to the next unit and the rest gives the digits: 14 is 2^4 with K, so "16K". Single letters
    /// start at 60 and pairs at 320. The unit with the letter l is written as a capital, as in "2L"
    /// for 171. The last label, "512zz", is 7079.
    /// </summary>
    [Theory]
    [InlineData(0, "1")]
    [InlineData(1, "2")]
    [InlineData(10, "1024")]
    [InlineData(13, "8192")]
    [InlineData(14, "16K")]
    [InlineData(19, "512K")]
    [InlineData(20, "1M")]
    [InlineData(25, "32M")]
    [InlineData(30, "1B")]
    [InlineData(59, "512Q")]
    [InlineData(60, "1a")]
    [InlineData(171, "2L")]
    [InlineData(320, "1aa")]
    [InlineData(7079, "512zz")]
    public void ToBlockNumber_labels_powers_of_two(int exponent, string expected)
    {
        Assert.Equal(expected, TXMisc.ToBlockNumber(exponent));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(7080)]
    public void ToBlockNumber_refuses_exponents_without_a_label(int exponent)
    {
        // Throws matches the exact exception type, so neither a base class nor a derived one would
        // pass. The two values lie just outside the labelled range of 0 to 7079.
        Assert.Throws<ArgumentOutOfRangeException>(() => TXMisc.ToBlockNumber(exponent));
    }

    /// <summary>
    /// When both ends are the same number, leaving out either end leaves nothing: 3 between 3 and 3
    /// fails as soon as the maximum is excluded.
    /// </summary>
    [Theory]
    [InlineData(5, 1, 10, true, true, true)]
    [InlineData(1, 1, 10, true, true, true)]
    [InlineData(1, 1, 10, false, true, false)]
    [InlineData(10, 1, 10, true, true, true)]
    [InlineData(10, 1, 10, true, false, false)]
    [InlineData(0, 1, 10, true, true, false)]
    [InlineData(11, 1, 10, true, true, false)]
    [InlineData(3, 3, 3, true, true, true)]
    [InlineData(3, 3, 3, true, false, false)]
    [InlineData(-5, -10, -1, false, false, true)]
    public void BetweenInt_honours_the_inclusive_flags(int target, int min, int max, bool includeMin, bool includeMax, bool expected)
    {
        Assert.Equal(expected, TXMisc.BetweenInt(target, min, max, includeMin, includeMax));
    }

    [Fact]
    public void Country_codes_are_a_sorted_table_behind_an_empty_entry()
    {
        var codes = TXMisc.countryCode;

        // One empty entry plus 253 codes. Adding or removing a code changes this length, the last
        // index and the distinct count below, and the codes must stay in ordinal order.
        Assert.Equal(254, codes.Length);
        Assert.Equal("", codes[0]);
        Assert.Equal("ad", codes[1]);
        Assert.Equal("zw", codes[^1]);
        Assert.Equal(1, TXMisc.GetCountryCodeIndex("ad"));
        Assert.Equal(253, TXMisc.GetCountryCodeIndex("zw"));
        Assert.All(codes.Skip(1), c => Assert.Matches("^[a-z]{2}$", c));
        Assert.Equal(codes.Skip(1).Order(StringComparer.Ordinal), codes.Skip(1));
        Assert.Equal(253, codes.Skip(1).Distinct().Count());
        Assert.All(new[] { "an", "cs", "uk", "xk", "gb", "us", "jp", "ss", "bq" }, c => Assert.Contains(c, codes));
    }

    /// <summary>
    /// Lookup ignores case, so "KR" finds "kr". The empty string is a real entry at index 0,
    /// whereas null and unknown codes give -1.
    /// </summary>
    [Theory]
    [InlineData("ad", "ad")]
    [InlineData("zw", "zw")]
    [InlineData("kr", "kr")]
    [InlineData("KR", "kr")]
    [InlineData("", "")]
    [InlineData("zz", null)]
    [InlineData("usa", null)]
    [InlineData(null, null)]
    public void Country_codes_are_found_by_index(string? code, string? found)
    {
        int index = TXMisc.GetCountryCodeIndex(code);

        if (found is null)
        {
            Assert.Equal(-1, index);
            return;
        }
        Assert.Equal(found, TXMisc.GetCountryCode(index));
        // The index must be the code's true position in the table, not merely one that leads back
        // to the same text.
        Assert.Equal(TXMisc.countryCode.IndexOf(found), index);
    }

    /// <summary>
    /// These are the first indexes outside the table on either side. They return the same empty
    /// text as index 0, so the result does not tell the cases apart.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(254)]
    public void Country_codes_out_of_range_are_empty(int index)
    {
        Assert.Equal("", TXMisc.GetCountryCode(index));
    }

    /// <summary>
    /// The upper bound is exclusive: 0 to 1 can only give 0, and -3 to 0 gives -3 to -1. Equal
    /// bounds return that value. Reversed bounds must throw ArgumentException itself, since a
    /// derived type would not match.
    /// </summary>
    [Fact]
    public void RandomRange_stays_in_bounds_and_covers_them()
    {
        TXMisc.Random = new Random(1234);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            Assert.Equal(0, TXMisc.RandomRange(0, 1));
            int r = TXMisc.RandomRange(0, 5);
            Assert.InRange(r, 0, 4);
            seen.Add(r);
            Assert.InRange(TXMisc.RandomRange(-3, 0), -3, -1);
        }
        // With a fixed seed and 2000 rounds, all five values from 0 to 4 must have turned up,
        // which catches a range that stops one short.
        Assert.Equal(5, seen.Count);
        Assert.Equal(7, TXMisc.RandomRange(7, 7));
        Assert.Throws<ArgumentException>(() => TXMisc.RandomRange(5, 4));
    }

    [Fact]
    public void Seeding_the_shared_generator_reproduces_every_helper()
    {
        List<int> Run()
        {
            // Each run starts again from the same seed, and the helpers are called in the same
            // order, because every draw shifts the ones after it. SafeRandom repeats too, as long
            // as its first two draws differ and the clock stays out of it.
            TXMisc.Random = new Random(2024);
            var results = new List<int>();
            for (int i = 0; i < 20; i++) results.Add(TXMisc.RandomRange(0, 1000));
            results.Add(TXMisc.SafeRandom());
            var list = Enumerable.Range(0, 12).ToList();
            TXMisc.Shuffle(list);
            results.AddRange(list);
            results.AddRange(TXMisc.ShuffleList(Enumerable.Range(0, 12).ToList()));
            return results;
        }

        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void SafeRandom_uses_the_third_draw_when_the_first_two_differ()
    {
        var script = new ScriptedRandom(1, 2, 1_234_567, 99);
        TXMisc.Random = script;

        // The first two draws, 1 and 2, are only compared. The third is cut to its last six
        // digits, so 1,234,567 gives 234,567, and the 99 is left undrawn.
        Assert.Equal(234_567, TXMisc.SafeRandom());
        Assert.Equal(3, script.Draws);
    }

    /// <summary>
    /// Equal first draws lead to a fourth one, to which a clock part of 0 to 999 is added before
    /// the cut to six digits. 5,000,000 therefore gives 0 to 999. 2,147,483,646 gives 483,646 to
    /// 484,645, and as most of those sums exceed the int range, the addition must not overflow.
    /// </summary>
    [Theory]
    [InlineData(5_000_000, 0, 999)]
    [InlineData(int.MaxValue - 1, 483_646, 484_645)]
    public void SafeRandom_mixes_in_the_clock_when_the_generator_repeats(int fourth, int low, int high)
    {
        var script = new ScriptedRandom(8, 8, 77, fourth);
        TXMisc.Random = script;

        int r = TXMisc.SafeRandom();

        Assert.Equal(4, script.Draws);
        Assert.InRange(r, low, high);
    }

    [Fact]
    public void SafeRandom_stays_below_a_million()
    {
        TXMisc.Random = new Random(5);
        for (int i = 0; i < 1000; i++) Assert.InRange(TXMisc.SafeRandom(), 0, 999_999);
    }

    [Fact]
    public void Shuffle_swaps_from_the_end_with_each_draw()
    {
        // Draws for n = 4, 3, 2.
        TXMisc.Random = new ScriptedRandom(0, 2, 0);
        // The scripted generator also asserts that each value fits the requested range, so the 2
        // is accepted only because the second draw allows 0 to 2.
        var list = new List<char> { 'a', 'b', 'c', 'd' };

        TXMisc.Shuffle(list);

        // n=4,k=0: d b c a; n=3,k=2: unchanged; n=2,k=0: b d c a
        Assert.Equal(new[] { 'b', 'd', 'c', 'a' }, list);
    }

    [Fact]
    public void Shuffles_keep_every_element()
    {
        TXMisc.Random = new Random(99);
        var source = Enumerable.Range(0, 50).ToList();

        var array = source.ToArray();
        TXMisc.Shuffle(array);
        // Sorting the result and comparing it with the ordered source shows that nothing was lost
        // or doubled. The check after it is stable because the seed is fixed.
        Assert.Equal(source, array.Order());
        Assert.NotEqual(source, array);

        var copy = TXMisc.ShuffleList(source);
        // ShuffleList builds a new list and leaves its source as it was, unlike ShuffleListObject
        // below, which shuffles in place and returns the very list it was given.
        Assert.NotSame(source, copy);
        Assert.Equal(Enumerable.Range(0, 50), source);
        Assert.Equal(source, copy.Order());

        var inPlace = new List<int>(source);
        Assert.Same(inPlace, TXMisc.ShuffleListObject(inPlace));
        Assert.Equal(source, inPlace.Order());
        Assert.NotEqual(source, inPlace);

        // An empty list must come back at once, without looking for an element to pick.
        Assert.Empty(TXMisc.ShuffleList(new List<int>()));
        Assert.Empty(TXMisc.ShuffleListObject(new List<int>()));
    }

    [Fact]
    public void ShuffleList_appends_elements_in_draw_order_skipping_repeats()
    {
        TXMisc.Random = new ScriptedRandom(1, 1, 0, 1, 2);
        var result = TXMisc.ShuffleList(new List<string> { "a", "b", "c" });
        // Draw 1 takes b, the second 1 is skipped, 0 takes a, the next 1 is skipped again and 2
        // takes c.
        Assert.Equal(["b", "a", "c"], result);
    }

    [Fact]
    public void ShuffleListObject_swaps_the_first_element_with_safe_random_picks()
    {
        // Every SafeRandom call takes three draws (first two differ); the third picks the slot.
        TXMisc.Random = new ScriptedRandom(1, 2, 1_000_001);
        var list = new List<int> { 10, 20 };

        TXMisc.ShuffleListObject(list); // 20 swaps of slot 0 with slot 1

        // The count is ten swaps per element. An even number of swaps of the same two slots
        // cancels out, so the list ends as it began.
        Assert.Equal([10, 20], list);

        // The picks now alternate between 1 and 0 as the six numbers repeat. Swapping slot 0 with
        // itself does nothing, and the 15 swaps with slot 1 are odd in number, so 10 and 20 change
        // places.
        TXMisc.Random = new ScriptedRandom(1, 2, 1_000_001, 3, 4, 0);
        var three = new List<int> { 10, 20, 30 };
        TXMisc.ShuffleListObject(three); // 30 swaps: 15 with slot 1, 15 with slot 0
        Assert.Equal([20, 10, 30], three);
    }

    /// <summary>
    /// One, two and three bytes give two, one and no padding signs. The last row mixes characters
    /// of 2, 3 and 4 bytes, nine in all, which fill twelve signs exactly.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("M", "TQ==")]
    [InlineData("Ma", "TWE=")]
    [InlineData("Man", "TWFu")]
    [InlineData("é漢😀", "w6nmvKLwn5iA")]
    public void Base64_encodes_utf8_with_padding(string text, string base64)
    {
        Assert.Equal(base64, TXMisc.EncodeBase64(text));
        Assert.Equal(text, TXMisc.DecodeBase64(base64));
    }

    [Fact]
    public void Bad_base64_and_hex_are_format_errors()
    {
        Assert.Throws<FormatException>(() => TXMisc.DecodeBase64("not base64!"));
        // An odd number of digits cannot form whole bytes; the next case has the right length but
        // no hex digits.
        Assert.Throws<FormatException>(() => TXMisc.hex2Byte("abc"));
        Assert.Throws<FormatException>(() => TXMisc.hex2Byte("zz"));
    }

    [Fact]
    public void Bytes_convert_to_hex_and_text()
    {
        // Hex is written in upper case, but read in either case, as the mixed input below shows.
        // Null gives an empty text.
        Assert.Equal("000AFF7F", TXMisc.byte2Hex([0x00, 0x0a, 0xff, 0x7f]));
        Assert.Equal("", TXMisc.byte2Hex(null));
        Assert.Equal(new byte[] { 0x00, 0x0a, 0xff, 0x7f }, TXMisc.hex2Byte("000aFF7f"));
        Assert.Equal(new byte[] { 0x68, 0xc3, 0xa9 }, TXMisc.StringToByte("hé"));
        Assert.Equal("hé", TXMisc.ByteToString(TXMisc.StringToByte("hé")));
    }

    /// <summary>
    /// Escapes are made per UTF-16 unit, so the emoji becomes two of them, in lower-case hex.
    /// U+0080 is already escaped, while "~" stays as it is.
    /// </summary>
    [Theory]
    [InlineData("plain ascii ~", "plain ascii ~")]
    [InlineData("aé", "a\\u00e9")]
    [InlineData("漢字", "\\u6f22\\u5b57")]
    [InlineData("😀!", "\\ud83d\\ude00!")]
    [InlineData("\u0080\u00ff", "\\u0080\\u00ff")]
    public void Non_ascii_characters_round_trip_through_escapes(string text, string escaped)
    {
        Assert.Equal(escaped, TXMisc.EncodeNonAsciiCharacters(text));
        Assert.Equal(text, TXMisc.DecodeEncodedNonAsciiCharacters(escaped));
    }

    [Fact]
    public void Decoding_accepts_upper_case_hex_and_leaves_other_text_alone()
    {
        Assert.Equal("é and \\u12 and \\x41 and A", TXMisc.DecodeEncodedNonAsciiCharacters("\\u00E9 and \\u12 and \\x41 and \\u0041"));
    }

    [Theory]
    [InlineData("en-US", 1234567, "1,234,567")]
    [InlineData("en-US", 0, "0")]
    [InlineData("en-US", -1234, "-1,234")]
    [InlineData("de-DE", 1234567, "1.234.567")]
    public void ToNumberString_groups_digits_for_the_current_culture(string culture, int n, string expected)
    {
        // The separator comes from the current culture, which changes the result from commas to
        // dots. Dispose restores the old culture afterwards.
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        Assert.Equal(expected, TXMisc.ToNumberString(n));
    }

    /// <summary>
    /// The limit is U+007F, so "Zoë" is refused although its letters are Latin. An empty string
    /// passes because it holds nothing outside the range, but null does not.
    /// </summary>
    [Theory]
    [InlineData("Hello World 123!", true)]
    [InlineData("Zoë", false)]
    [InlineData("\u007f", true)]
    [InlineData("\u0080", false)]
    [InlineData("", true)]
    [InlineData("漢字", false)]
    [InlineData("Привет", false)]
    [InlineData("abc😀", false)]
    [InlineData(null, false)]
    public void IsLatinString_accepts_only_ascii(string? text, bool expected)
    {
        Assert.Equal(expected, TXMisc.IsLatinString(text));
    }

    [Fact]
    public void File_helpers_measure_and_remove()
    {
        using var dir = new TempFolder();
        string file = dir.File("data.bin");
        File.WriteAllBytes(file, new byte[37]);
        string sub = dir.File("sub");
        Directory.CreateDirectory(Path.Combine(sub, "deeper"));
        File.WriteAllText(Path.Combine(sub, "deeper", "x.txt"), "x");

        Assert.Equal(37, TXMisc.GetFileSize(file));
        // A missing file counts as size 0 instead of raising an error.
        Assert.Equal(0, TXMisc.GetFileSize(dir.File("missing")));

        // Each removal is called twice on purpose: the second finds nothing there and must pass
        // quietly. The folder still holds a subfolder with a file, so its removal has to be
        // recursive.
        TXMisc.RemoveFile(file);
        TXMisc.RemoveFile(file);
        Assert.False(File.Exists(file));

        TXMisc.RemoveDirecotry(sub);
        TXMisc.RemoveDirecotry(sub);
        Assert.False(Directory.Exists(sub));
    }
}
