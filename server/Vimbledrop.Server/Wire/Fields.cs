using System.Globalization;
using System.Text;
using System.Text.Json;
using Vimbledrop.Protocol;

namespace Vimbledrop.Server.Wire;

/// <summary>The rules for the fields players send.</summary>
public static class Fields
{
    public static bool IsDeviceId(string? s)
    {
        if (string.IsNullOrEmpty(s) || s.Length > WireLimits.MaxDeviceIdLength) return false;
        foreach (var c in s)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_')) return false;
        return true;
    }

    /// <summary>
    /// A player's name: a string, trimmed; blank means "no name given" (null: the stored name stays);
    /// otherwise it must follow the name rule the game holds too (<see cref="PlayerName"/>).
    /// </summary>
    public static string? Name(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.String) throw new BadRequestException("\"name\" must be a string");
        var raw = StringOf(e, "name");
        return PlayerName.Check(raw, out var name) switch
        {
            NameProblem.None => name,
            NameProblem.Empty => null,
            NameProblem.TooLong => throw new BadRequestException($"\"name\" is longer than {PlayerName.MaxClusters} characters or {PlayerName.MaxUnits} UTF-16 units"),
            _ => throw new BadRequestException("\"name\" holds a control, format or separator character"),
        };
    }

    /// <summary>No control characters (other than line breaks and tabs where allowed) and no lone surrogates.</summary>
    public static bool IsCleanText(string s, bool allowNewlines)
    {
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= s.Length || !char.IsLowSurrogate(s[i + 1])) return false;
                i++;
                continue;
            }
            if (char.IsLowSurrogate(c)) return false;
            if (allowNewlines && c is '\n' or '\r' or '\t') continue;
            if (char.IsControl(c) || c is '\u2028' or '\u2029') return false;
        }
        return true;
    }

    /// <summary>A score: a whole number from 0 to 2^31 − 1.</summary>
    public static int Score(JsonElement? e, string field = "score")
    {
        if (e is not { ValueKind: JsonValueKind.Number } n) throw new BadRequestException($"\"{field}\" must be a number");
        if (!n.TryGetDecimal(out var d) || d != decimal.Truncate(d) || d < 0 || d > int.MaxValue)
            throw new BadRequestException($"\"{field}\" must be a whole number from 0 to 2147483647");
        return (int)d;
    }

    /// <summary>A date, "yyyyMMdd" (<see cref="WireFormat.DateFormat"/>), as the number yyyyMMdd.</summary>
    public static int Day(JsonElement? e, string field = "date")
    {
        if (e is not { ValueKind: JsonValueKind.String } s) throw new BadRequestException($"\"{field}\" must be a date, {WireFormat.DateFormat}");
        var text = StringOf(s, field);
        if (text.Length != 8 || !DateOnly.TryParseExact(text, WireFormat.DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
            throw new BadRequestException($"\"{field}\" must be a date, {WireFormat.DateFormat}");
        return DayOf(date);
    }

    /// <summary>A date as the number yyyyMMdd, and back.</summary>
    public static int DayOf(DateOnly date) => date.Year * 10000 + date.Month * 100 + date.Day;

    public static DateOnly DateOf(int day) => new(day / 10000, day / 100 % 100, day % 100);

    /// <summary>The optional "replay": Base64 of at most <see cref="WireLimits.MaxReplayBytes"/> bytes; null when absent.</summary>
    public static byte[]? Replay(JsonElement? e)
    {
        if (e is null or { ValueKind: JsonValueKind.Null }) return null;
        if (e.Value.ValueKind != JsonValueKind.String) throw new BadRequestException("\"replay\" must be a string");
        var text = StringOf(e.Value, "replay");
        if (text.Length > (WireLimits.MaxReplayBytes + 2) / 3 * 4) throw new BadRequestException($"\"replay\" is larger than {WireLimits.MaxReplayBytes / 1024} KiB");
        byte[] data;
        try { data = Convert.FromBase64String(text); }
        catch (FormatException) { throw new BadRequestException("\"replay\" is not Base64"); }
        if (data.Length == 0) throw new BadRequestException("\"replay\" is empty");
        return data;
    }

    /// <summary>A text field: a string of at most <paramref name="max"/> characters, clean (see <see cref="IsCleanText"/>).</summary>
    public static string Text(JsonElement? e, string field, int max, bool allowNewlines = false, bool required = true)
    {
        if (e is null or { ValueKind: JsonValueKind.Null })
        {
            if (required) throw new BadRequestException($"\"{field}\" is missing");
            return "";
        }
        if (e.Value.ValueKind != JsonValueKind.String) throw new BadRequestException($"\"{field}\" must be a string");
        var s = StringOf(e.Value, field);
        if (s.Length > max) throw new BadRequestException($"\"{field}\" is longer than {max} characters");
        if (!IsCleanText(s, allowNewlines)) throw new BadRequestException($"\"{field}\" holds control characters");
        return s;
    }

    // An escape of half a surrogate pair cannot become a .NET string: that is bad input, not a failure.
    private static string StringOf(JsonElement e, string field)
    {
        try { return e.GetString()!; }
        catch (InvalidOperationException) { throw new BadRequestException($"\"{field}\" is not valid text"); }
    }

    /// <summary>A path segment or package name: letters, digits, '.', '-' and '_' only.</summary>
    public static bool IsToken(string? s, int max = 100)
    {
        if (string.IsNullOrEmpty(s) || s.Length > max) return false;
        foreach (var c in s)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_')) return false;
        return true;
    }

    /// <summary>JSON text with every character outside printable ASCII, and the quote and backslash, as \u escapes.</summary>
    public static void WriteJsonString(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (var c in s)
        {
            if (c >= 0x20 && c < 0x7f && c != '"' && c != '\\') sb.Append(c);
            else sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
        }
        sb.Append('"');
    }
}
