using System.Globalization;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Storage;

namespace Vimbledrop.Engine.Localization;

/// <summary>
/// The languages of the game and their term tables, and the current language. The tables are the
/// JSON files of the assets folder "Localization", read on first use. The current language is the
/// one stored under <see cref="PrefsKey"/>, else the device's when a table has it, else the first
/// language; setting it stores the choice and raises <see cref="LanguageChanged"/>, on which every
/// <see cref="LocalizedText"/> translates itself again. A term missing in a language falls back to
/// English, and a term no table has reads as its own key.
/// </summary>
public static class Localization
{
    public const string PrefsKey = "language_code";
    public const string FallbackCode = "en";
    public const string AssetFolder = "Localization";

    // One host's tables, language and listeners.
    private sealed class State
    {
        public List<LanguageTable>? Tables;
        public string? CurrentCode;
        public readonly HashSet<string> WarnedTerms = new(StringComparer.Ordinal);
        public Action? LanguageChanged;
        public Func<LocaleInfo> DeviceLocaleSource = () => DeviceLocale.Current;
    }

    private static readonly HostLocal<State> Host = new(() => new State());
    private static ref List<LanguageTable>? _tables => ref Host.Value.Tables;
    private static ref string? _currentCode => ref Host.Value.CurrentCode;
    private static HashSet<string> WarnedTerms => Host.Value.WarnedTerms;

    /// <summary>Raised after the current language changed.</summary>
    public static event Action? LanguageChanged
    {
        add => Host.Value.LanguageChanged += value;
        remove => Host.Value.LanguageChanged -= value;
    }

    /// <summary>Where the device locale comes from (the environment; tests put their own).</summary>
    public static Func<LocaleInfo> DeviceLocaleSource { get => Host.Value.DeviceLocaleSource; set => Host.Value.DeviceLocaleSource = value; }

    private static List<LanguageTable> Tables => _tables ??= LoadFolder(AssetPaths.Combine(AssetFolder));

    /// <summary>Every language of the tables, in their order (disabled ones included).</summary>
    public static IReadOnlyList<Language> Languages => Tables.Select(t => t.Language).ToList();

    /// <summary>The codes of the languages on offer, in order (disabled languages skipped).</summary>
    public static IReadOnlyList<string> LanguageCodes => Tables.Where(t => t.Language.Enabled).Select(t => t.Language.Code).ToList();

    /// <summary>The device's language as analytics spells it ("Korean"), whether or not a table has it.</summary>
    public static string DeviceLanguage => DeviceLocaleSource().Language.ToString();

    /// <summary>The code of the device's language ("ko"); empty when the device names none.</summary>
    public static string DeviceLanguageCode => DeviceLocaleSource().LanguageCode;

    public static string CurrentLanguageCode
    {
        get => _currentCode ??= ChooseAtStart();
        set
        {
            var table = FindTable(value, enabledOnly: true);
            if (table is null) { Log.Warning($"Localization: no language with the code '{value}'"); return; }
            Select(table);
        }
    }

    /// <summary>The name of the current language ("English", "Korean"); setting an unknown name changes nothing.</summary>
    public static string CurrentLanguage
    {
        get => FindTable(CurrentLanguageCode, enabledOnly: false)?.Language.Name ?? "English";
        set
        {
            var table = Tables.FirstOrDefault(t => t.Language.Enabled && string.Equals(t.Language.Name, value, StringComparison.OrdinalIgnoreCase));
            if (table is null) { Log.Warning($"Localization: no language named '{value}'"); return; }
            Select(table);
        }
    }

    public static bool HasLanguage(string nameOrCode) =>
        FindTable(nameOrCode, enabledOnly: true) is not null
        || Tables.Any(t => t.Language.Enabled && string.Equals(t.Language.Name, nameOrCode, StringComparison.OrdinalIgnoreCase));

    /// <summary>The term in the current language (or in the language of <paramref name="code"/>).</summary>
    public static string GetTranslation(string term, string? code = null)
    {
        var table = FindTable(code ?? CurrentLanguageCode, enabledOnly: false);
        if (table is not null && table.Terms.TryGetValue(term, out var text) && text.Length > 0) return text;
        var fallback = FindTable(FallbackCode, enabledOnly: false);
        if (fallback is not null && fallback.Terms.TryGetValue(term, out text) && text.Length > 0) return text;
        if (WarnedTerms.Add(term)) Log.Warning($"Localization: no translation of '{term}'");
        return term;
    }

    /// <summary>The term in the current language with {0}, {1} … filled in (invariant number format).</summary>
    public static string Format(string term, params object?[] args)
    {
        var text = GetTranslation(term);
        if (args.Length == 0) return text;
        try { return string.Format(CultureInfo.InvariantCulture, text, args); }
        catch (FormatException)
        {
            Log.Warning($"Localization: the translation of '{term}' does not take {args.Length} value(s)");
            return text;
        }
    }

    /// <summary>The term's translation in every language that has one, in the languages' order.</summary>
    public static IReadOnlyList<(Language Language, string Text)> GetAllTranslations(string term) =>
        Tables.Where(t => t.Terms.TryGetValue(term, out var s) && s.Length > 0).Select(t => (t.Language, t.Terms[term])).ToList();

    /// <summary>Whether the language of <paramref name="code"/> has its own text for the term.</summary>
    public static bool HasTranslation(string term, string code) =>
        FindTable(code, enabledOnly: false) is { } t && t.Terms.TryGetValue(term, out var s) && s.Length > 0;

    /// <summary>Every term key of every table.</summary>
    public static IReadOnlyCollection<string> AllTerms => Tables.SelectMany(t => t.Terms.Keys).ToHashSet();

    /// <summary>Uses these tables instead of the asset folder's (the current language is chosen again).</summary>
    public static void Use(IEnumerable<LanguageTable> tables)
    {
        _tables = Ordered(tables);
        _currentCode = null;
        WarnedTerms.Clear();
    }


    /// <summary>Reads every *.json table of a folder; a file that is not a table is skipped with a warning.</summary>
    public static List<LanguageTable> LoadFolder(string folder)
    {
        var list = new List<LanguageTable>();
        if (!Directory.Exists(folder)) { Log.Warning($"Localization: folder '{folder}' is missing"); return list; }
        foreach (var f in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            string text;
            try { text = File.ReadAllText(f); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Localization: {f} cannot be read ({e.Message})");
                continue;
            }
            if (LanguageTable.Parse(text, Path.GetFileName(f)) is { } t) list.Add(t);
        }
        return Ordered(list);
    }

    private static List<LanguageTable> Ordered(IEnumerable<LanguageTable> tables)
    {
        var list = new List<LanguageTable>();
        foreach (var t in tables.OrderBy(t => t.Order))
        {
            if (list.Any(x => string.Equals(x.Language.Code, t.Language.Code, StringComparison.OrdinalIgnoreCase)))
            {
                Log.Warning($"Localization: a second table for '{t.Language.Code}' is ignored");
                continue;
            }
            list.Add(t);
        }
        return list;
    }

    private static void Select(LanguageTable table)
    {
        var code = table.Language.Code;
        Prefs.SetString(PrefsKey, code);
        if (_currentCode == code) return;
        _currentCode = code;
        Host.Value.LanguageChanged?.Invoke();
    }

    private static string ChooseAtStart()
    {
        var stored = Prefs.GetString(PrefsKey, "");
        if (stored.Length > 0 && FindTable(stored, enabledOnly: true) is { } s) return s.Language.Code;
        var device = DeviceLocaleSource().LanguageCode;
        if (device.Length > 0 && FindTable(device, enabledOnly: true) is { } d) return d.Language.Code;
        return Tables.FirstOrDefault(t => t.Language.Enabled)?.Language.Code ?? FallbackCode;
    }

    // An exact code first ("ko-KR"), then the same language without its region ("ko").
    private static LanguageTable? FindTable(string code, bool enabledOnly)
    {
        if (string.IsNullOrEmpty(code)) return null;
        var tables = Tables.Where(t => !enabledOnly || t.Language.Enabled).ToList();
        var exact = tables.FirstOrDefault(t => string.Equals(t.Language.Code, code, StringComparison.OrdinalIgnoreCase));
        if (exact is not null) return exact;
        var primary = Primary(code);
        return tables.FirstOrDefault(t => string.Equals(Primary(t.Language.Code), primary, StringComparison.OrdinalIgnoreCase));
    }

    private static string Primary(string code)
    {
        int cut = code.IndexOfAny(['-', '_']);
        return cut < 0 ? code : code[..cut];
    }
}
