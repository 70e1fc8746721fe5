using System.Collections.Immutable;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Vimbledrop.Engine.Core;

namespace Vimbledrop.Library;

/// <summary>Small helpers shared across the studio's games: text, numbers, files, countries and randomness.</summary>
public static partial class TXMisc
{
    private const int SafeRandomRange = 1_000_000;

    /// <summary>
    /// The game's random source behind <see cref="RandomRange"/>, <see cref="SafeRandom"/> and the
    /// shuffles. Replace it with a seeded generator to make a run reproducible.
    /// </summary>
    public static System.Random Random
    {
        get => PerHost.Value.Random;
        set => PerHost.Value.Random = value ?? throw new ArgumentNullException(nameof(value));
    }

    private static readonly HostLocal<RandomSource> PerHost = new(() => new RandomSource());

    private sealed class RandomSource
    {
        public System.Random Random = new();
    }

    // ---- text ----------------------------------------------------------------------------

    public static string EncodeBase64(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    /// <summary>Decodes standard Base64 as UTF-8 text; invalid Base64 throws <see cref="FormatException"/>.</summary>
    public static string DecodeBase64(string base64) => Encoding.UTF8.GetString(Convert.FromBase64String(base64));

    public static byte[] StringToByte(string text) => Encoding.UTF8.GetBytes(text);

    public static string ByteToString(byte[] bytes) => Encoding.Default.GetString(bytes);

    /// <summary>Hex digits (either case) to bytes; odd length or other characters throw <see cref="FormatException"/>.</summary>
    public static byte[] hex2Byte(string hex) => Convert.FromHexString(hex);

    public static string byte2Hex(byte[]? bytes) => bytes is null ? "" : Convert.ToHexString(bytes);

    /// <summary>Replaces every UTF-16 unit from 128 up with "\u" and four lower-case hex digits.</summary>
    public static string EncodeNonAsciiCharacters(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (char c in text)
        {
            if (c > 127) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>Turns every "\uXXXX" sequence (hex in either case) back into its character.</summary>
    public static string DecodeEncodedNonAsciiCharacters(string text) =>
        EscapedUnit().Replace(text, m => ((char)int.Parse(m.Groups[1].Value, NumberStyles.HexNumber, CultureInfo.InvariantCulture)).ToString());

    [GeneratedRegex(@"\\u([0-9a-fA-F]{4})")]
    private static partial Regex EscapedUnit();

    /// <summary>True when every UTF-16 code unit is below 128 (plain ASCII).</summary>
    public static bool IsLatinString(string? text)
    {
        if (text is null) return false;
        foreach (char c in text)
        {
            if (c >= 128) return false;
        }
        return true;
    }

    // ---- numbers -------------------------------------------------------------------------

    /// <summary>1 → "1st", 12 → "12th", 23 → "23rd"; negative numbers get no suffix.</summary>
    public static string ToOrdinal(int number) =>
        number.ToString(CultureInfo.InvariantCulture) + GetOrdinalSuffix(number);

    public static string GetOrdinalSuffix(int number)
    {
        if (number < 0) return "";
        int lastTwo = number % 100;
        if (lastTwo is >= 11 and <= 13) return "th";
        return (number % 10) switch
        {
            1 => "st",
            2 => "nd",
            3 => "rd",
            _ => "th",
        };
    }

    /// <summary>Seconds as "hh:mm:ss" (hours keep growing past 99). Negative times show as zero.</summary>
    public static string ToTimeString(int seconds)
    {
        if (seconds < 0) seconds = 0;
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", seconds / 3600, seconds / 60 % 60, seconds % 60);
    }

    /// <summary>Grouped digits in the player's culture, e.g. "12,345".</summary>
    public static string ToNumberString(int number) => number.ToString("#,##0", CultureInfo.CurrentCulture);

    public static bool BetweenInt(int target, int min, int max, bool includeMin, bool includeMax)
    {
        bool aboveMin = includeMin ? target >= min : target > min;
        bool belowMax = includeMax ? target <= max : target < max;
        return aboveMin && belowMax;
    }

    /// <summary>
    /// Suffixes for big block numbers, one per power of 2^10: "", K, M, B, T, Q, then a..z, then aa..zz.
    /// A lower-case l is easily mistaken for a one, so a suffix that starts with it uses a capital L.
    /// </summary>
    public static readonly ImmutableArray<string> NumberSuffix = CreateNumberSuffix();

    private static ImmutableArray<string> CreateNumberSuffix()
    {
        static string Lead(char c) => c == 'l' ? "L" : c.ToString();

        var suffixes = new List<string>(708) { "", "K", "M", "B", "T", "Q" };
        for (char c = 'a'; c <= 'z'; c++) suffixes.Add(Lead(c));
        for (char first = 'a'; first <= 'z'; first++)
            for (char second = 'a'; second <= 'z'; second++)
                suffixes.Add(Lead(first) + second);
        return [.. suffixes];
    }

    /// <summary>
    /// The label of a block worth 2^<paramref name="exponent"/>: the plain number below 2^14, otherwise
    /// 2^(exponent mod 10) followed by the suffix for each further 2^10, e.g. 14 → "16K", 20 → "1M".
    /// </summary>
    public static string ToBlockNumber(int exponent)
    {
        if (exponent < 0 || exponent / 10 >= NumberSuffix.Length)
            throw new ArgumentOutOfRangeException(nameof(exponent), exponent, "No block label for this exponent.");
        if (exponent < 14) return (1 << exponent).ToString(CultureInfo.InvariantCulture);
        return (1 << (exponent % 10)).ToString(CultureInfo.InvariantCulture) + NumberSuffix[exponent / 10];
    }

    // ---- randomness ----------------------------------------------------------------------

    /// <summary>Uniform integer with min ≤ r &lt; max drawn from <see cref="Random"/>; min when both are equal.</summary>
    public static int RandomRange(int min, int max)
    {
        if (max < min) throw new ArgumentException($"max ({max}) is below min ({min}).", nameof(max));
        if (max == min) return min;
        return Random.Next(min, max);
    }

    /// <summary>
    /// A number in [0, 1000000) from <see cref="Random"/>. Three draws are taken; if the first two
    /// are equal (a stuck generator) a fourth draw is mixed with the clock's milliseconds.
    /// </summary>
    public static int SafeRandom()
    {
        int first = Random.Next();
        int second = Random.Next();
        int third = Random.Next();
        if (first != second) return third % SafeRandomRange;
        long mixed = (long)Random.Next() + DateTime.Now.Millisecond;
        return (int)(mixed % SafeRandomRange);
    }

    /// <summary>Fisher–Yates shuffle in place, from the end of the list.</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        for (int n = list.Count; n > 1; n--)
        {
            int k = Random.Next(n);
            (list[n - 1], list[k]) = (list[k], list[n - 1]);
        }
    }

    /// <summary>
    /// A new list holding the elements in random order: uniform indexes are drawn and each element
    /// not yet taken is appended until the new list is as long as the source.
    /// </summary>
    public static List<T> ShuffleList<T>(List<T> list)
    {
        var result = new List<T>(list.Count);
        var taken = new bool[list.Count];
        while (result.Count < list.Count)
        {
            int index = Random.Next(list.Count);
            if (taken[index]) continue;
            taken[index] = true;
            result.Add(list[index]);
        }
        return result;
    }

    /// <summary>Shuffles in place by swapping the first element with random others, ten times per element; returns the same list.</summary>
    public static List<T> ShuffleListObject<T>(List<T> list)
    {
        int count = list.Count;
        for (int i = 0; i < count * 10; i++)
        {
            int k = SafeRandom() % count;
            (list[0], list[k]) = (list[k], list[0]);
        }
        return list;
    }

    // ---- files ---------------------------------------------------------------------------

    /// <summary>Size of the file in bytes, 0 when it does not exist.</summary>
    public static long GetFileSize(string path)
    {
        var info = new FileInfo(path);
        return info.Exists ? info.Length : 0;
    }

    /// <summary>Deletes the folder and everything in it, if it exists.</summary>
    public static void RemoveDirecotry(string path)
    {
        if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
    }

    public static void RemoveFile(string path)
    {
        if (File.Exists(path)) File.Delete(path);
    }

    // ---- countries -----------------------------------------------------------------------

    /// <summary>Index 0 is "no country"; then lower-case two-letter country codes in alphabetical order.</summary>
    public static readonly ImmutableArray<string> countryCode =
    [
        "",
        "ad", "ae", "af", "ag", "ai", "al", "am", "an", "ao", "aq", "ar", "as", "at", "au", "aw", "ax", "az",
        "ba", "bb", "bd", "be", "bf", "bg", "bh", "bi", "bj", "bl", "bm", "bn", "bo", "bq", "br", "bs", "bt", "bv", "bw", "by", "bz",
        "ca", "cc", "cd", "cf", "cg", "ch", "ci", "ck", "cl", "cm", "cn", "co", "cr", "cs", "cu", "cv", "cw", "cx", "cy", "cz",
        "de", "dj", "dk", "dm", "do", "dz",
        "ec", "ee", "eg", "eh", "er", "es", "et",
        "fi", "fj", "fk", "fm", "fo", "fr",
        "ga", "gb", "gd", "ge", "gf", "gg", "gh", "gi", "gl", "gm", "gn", "gp", "gq", "gr", "gs", "gt", "gu", "gw", "gy",
        "hk", "hm", "hn", "hr", "ht", "hu",
        "id", "ie", "il", "im", "in", "io", "iq", "ir", "is", "it",
        "je", "jm", "jo", "jp",
        "ke", "kg", "kh", "ki", "km", "kn", "kp", "kr", "kw", "ky", "kz",
        "la", "lb", "lc", "li", "lk", "lr", "ls", "lt", "lu", "lv", "ly",
        "ma", "mc", "md", "me", "mf", "mg", "mh", "mk", "ml", "mm", "mn", "mo", "mp", "mq", "mr", "ms", "mt", "mu", "mv", "mw", "mx", "my", "mz",
        "na", "nc", "ne", "nf", "ng", "ni", "nl", "no", "np", "nr", "nu", "nz",
        "om",
        "pa", "pe", "pf", "pg", "ph", "pk", "pl", "pm", "pn", "pr", "ps", "pt", "pw", "py",
        "qa",
        "re", "ro", "rs", "ru", "rw",
        "sa", "sb", "sc", "sd", "se", "sg", "sh", "si", "sj", "sk", "sl", "sm", "sn", "so", "sr", "ss", "st", "sv", "sx", "sy", "sz",
        "tc", "td", "tf", "tg", "th", "tj", "tk", "tl", "tm", "tn", "to", "tr", "tt", "tv", "tw", "tz",
        "ua", "ug", "uk", "um", "us", "uy", "uz",
        "va", "vc", "ve", "vg", "vi", "vn", "vu",
        "wf", "ws",
        "xk",
        "ye", "yt",
        "za", "zm", "zw",
    ];

    /// <summary>Index of a two-letter code (either case), or -1 when unknown.</summary>
    public static int GetCountryCodeIndex(string? code)
    {
        if (code is null) return -1;
        return countryCode.IndexOf(code, StringComparer.OrdinalIgnoreCase);
    }

    /// <summary>The code at <paramref name="index"/>, or "" when the index is out of range.</summary>
    public static string GetCountryCode(int index) =>
        index >= 0 && index < countryCode.Length ? countryCode[index] : "";
}
