using System.Globalization;
using System.Text;
using Vimbledrop.Protocol;
using Vimbledrop.Server.Data;
using Vimbledrop.Server.Wire;

namespace Vimbledrop.Server.Admin;

/// <summary>
/// Reads the players file of <c>players import</c>: the header <c>device_id,name,score,archive</c>,
/// then one player a line. A field may be quoted ("…", a quote inside doubled), so a name may hold
/// a comma. Device ids and names follow the rules of the requests; a blank name keeps the stored one.
/// </summary>
public sealed class PlayerCsv(TextReader reader)
{
    public const string Header = "device_id,name,score,archive";

    /// <summary>Bad lines listed before the rest are only counted.</summary>
    public const int MaxListed = 20;

    private readonly List<string> _problems = [];
    private int _bad;

    /// <summary>
    /// The players, line by line. Once the file is read, a bad line (or a missing header) makes it
    /// throw a <see cref="FormatException"/> that lists the first bad lines, so a load that reads
    /// through it keeps nothing.
    /// </summary>
    public IEnumerable<ImportedPlayer> Players()
    {
        var header = reader.ReadLine();
        if (header is null || header.TrimStart('\uFEFF').Trim() != Header)
            throw new FormatException($"the first line must be '{Header}'");
        long line = 1;
        var fields = new List<string>(4);
        while (reader.ReadLine() is { } text)
        {
            line++;
            if (text.Length == 0) continue;
            var player = Parse(line, text, fields);
            if (player is not null) yield return player;
        }
        if (_bad > 0)
        {
            var more = _bad > _problems.Count ? $"\n  … and {_bad - _problems.Count} more" : "";
            throw new FormatException($"{_bad} bad line(s), nothing imported:\n  {string.Join("\n  ", _problems)}{more}");
        }
    }

    private ImportedPlayer? Parse(long line, string text, List<string> fields)
    {
        string? problem = Split(text, fields);
        string device = "", name = "";
        long score = 0, archive = 0;
        if (problem is null && fields.Count != 4) problem = $"{fields.Count} fields, expected 4";
        if (problem is null)
        {
            device = fields[0].Trim();
            if (!Fields.IsDeviceId(device)) problem = "the device id must be 1–128 letters, digits, '-' or '_'";
            else if (PlayerName.Check(fields[1], out name) is var p && p is not (NameProblem.None or NameProblem.Empty)) problem = $"the name breaks the name rule ({p})";
            else if (!long.TryParse(fields[2].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out score) || score > int.MaxValue)
                problem = "the score must be a whole number from 0 to 2147483647";
            else if (!long.TryParse(fields[3].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out archive) || archive > int.MaxValue)
                problem = "the archive count must be a whole number from 0 to 2147483647";
        }
        if (problem is null) return new ImportedPlayer(line, device, name.Length == 0 ? null : name, score, archive);
        _bad++;
        if (_problems.Count < MaxListed) _problems.Add($"line {line}: {problem}");
        return null;
    }

    /// <summary>Splits one line into its fields; answers what is wrong with it, or null.</summary>
    private static string? Split(string text, List<string> fields)
    {
        fields.Clear();
        var field = new StringBuilder();
        int i = 0;
        while (true)
        {
            field.Clear();
            if (i < text.Length && text[i] == '"')
            {
                i++;
                while (true)
                {
                    if (i >= text.Length) return "a quoted field is not closed";
                    if (text[i] == '"')
                    {
                        if (i + 1 < text.Length && text[i + 1] == '"') { field.Append('"'); i += 2; continue; }
                        i++;
                        break;
                    }
                    field.Append(text[i++]);
                }
                if (i < text.Length && text[i] != ',') return "text after a closing quote";
            }
            else
                while (i < text.Length && text[i] != ',') field.Append(text[i++]);
            fields.Add(field.ToString());
            if (i >= text.Length) return null;
            i++; // the comma
        }
    }
}
