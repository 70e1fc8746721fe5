/*
 * Turns the JSON text of one language into a table of terms. Localization.LoadFolder hands a
 * file's text to Parse and leaves the file out when it gets null; the tables are then sorted by
 * Order, and GetTranslation looks terms up in Terms.
 */
using System.Text.Json;
using Vimbledrop.Engine.Core;

namespace Vimbledrop.Engine.Localization;

/// <summary>
/// The terms of one language. On disk one JSON file per language:
/// <c>{"language": "Korean", "code": "ko", "order": 1, "enabled": true, "terms": {"Score": "점수", …}}</c>.
/// </summary>
public sealed class LanguageTable
{
    public Language Language { get; }
    public int Order { get; }
    public IReadOnlyDictionary<string, string> Terms { get; }

    public LanguageTable(Language language, IReadOnlyDictionary<string, string> terms, int order = 0)
    {
        Language = language;
        Terms = terms;
        Order = order;
    }

    /// <summary>Reads a table from JSON text; null (with a warning) when it is not a table.</summary>
    public static LanguageTable? Parse(string json, string source = "table")
    {
        try
        {
            // The strings taken out below are copies, so the table outlives the disposed document.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            // The object check comes first because TryGetProperty throws on another kind of root,
            // such as an array.
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("language", out var name) || name.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("code", out var code) || code.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("terms", out var terms) || terms.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"Localization: {source} needs \"language\", \"code\" and \"terms\"");
                return null;
            }
            // Only a literal false disables a language; a missing value, null or "false" in quotes
            // leaves it enabled.
            bool enabled = !root.TryGetProperty("enabled", out var en) || en.ValueKind != JsonValueKind.False;
            // Without an order, or with a number like 1.5, the table sorts last.
            int order = root.TryGetProperty("order", out var o) && o.TryGetInt32(out var oi) ? oi : int.MaxValue;
            var dict = new Dictionary<string, string>(StringComparer.Ordinal);
            // A repeated key keeps its last text; non-string values are dropped, so those terms
            // fall back to English.
            foreach (var t in terms.EnumerateObject())
                if (t.Value.ValueKind == JsonValueKind.String) dict[t.Name] = t.Value.GetString()!;
            return new LanguageTable(new Language(name.GetString()!, code.GetString()!, enabled), dict, order);
        }
        catch (JsonException e)
        {
            Log.Warning($"Localization: {source} is not valid JSON ({e.Message})");
            return null;
        }
    }
}
