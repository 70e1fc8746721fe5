using System.Collections.Frozen;
using System.Globalization;

namespace Vimbledrop.Engine.Localization;

/// <summary>
/// The device's language, read the way gettext reads it: LC_ALL, else LC_MESSAGES, else LANG names
/// the locale ("ko_KR.UTF-8"); LANGUAGE, a colon-separated list of preferences, goes first unless
/// the locale is "C" or "POSIX". Without any of them the user's UI culture is asked.
/// </summary>
public static class DeviceLocale
{
    private static readonly FrozenDictionary<string, SystemLanguage> ByCode = new Dictionary<string, SystemLanguage>
    {
        ["af"] = SystemLanguage.Afrikaans,
        ["ar"] = SystemLanguage.Arabic,
        ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian,
        ["bg"] = SystemLanguage.Bulgarian,
        ["ca"] = SystemLanguage.Catalan,
        ["zh"] = SystemLanguage.Chinese,
        ["cs"] = SystemLanguage.Czech,
        ["da"] = SystemLanguage.Danish,
        ["nl"] = SystemLanguage.Dutch,
        ["en"] = SystemLanguage.English,
        ["et"] = SystemLanguage.Estonian,
        ["fo"] = SystemLanguage.Faroese,
        ["fi"] = SystemLanguage.Finnish,
        ["fr"] = SystemLanguage.French,
        ["de"] = SystemLanguage.German,
        ["el"] = SystemLanguage.Greek,
        ["he"] = SystemLanguage.Hebrew,
        ["iw"] = SystemLanguage.Hebrew,
        ["hu"] = SystemLanguage.Hungarian,
        ["is"] = SystemLanguage.Icelandic,
        ["id"] = SystemLanguage.Indonesian,
        ["in"] = SystemLanguage.Indonesian,
        ["it"] = SystemLanguage.Italian,
        ["ja"] = SystemLanguage.Japanese,
        ["ko"] = SystemLanguage.Korean,
        ["lv"] = SystemLanguage.Latvian,
        ["lt"] = SystemLanguage.Lithuanian,
        ["no"] = SystemLanguage.Norwegian,
        ["nb"] = SystemLanguage.Norwegian,
        ["nn"] = SystemLanguage.Norwegian,
        ["pl"] = SystemLanguage.Polish,
        ["pt"] = SystemLanguage.Portuguese,
        ["ro"] = SystemLanguage.Romanian,
        ["ru"] = SystemLanguage.Russian,
        ["sh"] = SystemLanguage.SerboCroatian,
        ["sr"] = SystemLanguage.SerboCroatian,
        ["hr"] = SystemLanguage.SerboCroatian,
        ["bs"] = SystemLanguage.SerboCroatian,
        ["sk"] = SystemLanguage.Slovak,
        ["sl"] = SystemLanguage.Slovenian,
        ["es"] = SystemLanguage.Spanish,
        ["sv"] = SystemLanguage.Swedish,
        ["th"] = SystemLanguage.Thai,
        ["tr"] = SystemLanguage.Turkish,
        ["uk"] = SystemLanguage.Ukrainian,
        ["vi"] = SystemLanguage.Vietnamese,
        ["hi"] = SystemLanguage.Hindi,
    }.ToFrozenDictionary(StringComparer.OrdinalIgnoreCase);

    /// <summary>The locale of this process's environment.</summary>
    public static LocaleInfo Current => Read(Environment.GetEnvironmentVariable, CultureInfo.CurrentUICulture);

    /// <summary>The device's language as analytics spells it, e.g. "Korean".</summary>
    public static SystemLanguage Language => Current.Language;

    /// <summary>
    /// Reads the locale from environment variables given by <paramref name="env"/>; when none names a
    /// language, from <paramref name="culture"/> (none or the invariant culture give <see cref="LocaleInfo.Unknown"/>).
    /// </summary>
    public static LocaleInfo Read(Func<string, string?> env, CultureInfo? culture = null)
    {
        string? locale = FirstSet(env, "LC_ALL", "LC_MESSAGES", "LANG");
        bool plain = locale is not null && IsPlainC(locale);
        if (!plain && env("LANGUAGE") is { Length: > 0 } list)
        {
            foreach (var entry in list.Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                if (Parse(entry) is { Language: not SystemLanguage.Unknown } fromList)
                {
                    // LANGUAGE often lists bare codes ("ko:en"); the country then comes from the locale.
                    if (fromList.CountryCode.Length == 0 && locale is not null && Parse(locale) is { } loc && loc.LanguageCode == fromList.LanguageCode)
                        return fromList with { CountryCode = loc.CountryCode };
                    return fromList;
                }
        }
        if (locale is not null) return plain ? LocaleInfo.Unknown : Parse(locale);
        if (culture is null || culture.Name.Length == 0) return LocaleInfo.Unknown;
        return Parse(culture.Name);
    }

    /// <summary>
    /// One locale name: "ko_KR.UTF-8", "pt_BR", "zh-Hant-TW", "en_US@euro", "de". Chinese names its
    /// script: Simplified for CN, SG and Hans; Traditional for TW, HK, MO and Hant.
    /// </summary>
    public static LocaleInfo Parse(string name)
    {
        var s = name.Trim();
        int cut = s.IndexOfAny(['.', '@']);
        if (cut >= 0) s = s[..cut];
        if (s.Length == 0 || IsPlainC(s)) return LocaleInfo.Unknown;
        var parts = s.Split(['_', '-'], StringSplitOptions.RemoveEmptyEntries);
        var code = parts[0].ToLowerInvariant();
        if (!ByCode.TryGetValue(code, out var language)) return new LocaleInfo(SystemLanguage.Unknown, code, Country(parts));
        var country = Country(parts);
        if (language == SystemLanguage.Chinese)
        {
            bool hans = parts.Any(p => p.Equals("Hans", StringComparison.OrdinalIgnoreCase)) || country is "CN" or "SG";
            bool hant = parts.Any(p => p.Equals("Hant", StringComparison.OrdinalIgnoreCase)) || country is "TW" or "HK" or "MO";
            language = hans ? SystemLanguage.ChineseSimplified : hant ? SystemLanguage.ChineseTraditional : SystemLanguage.Chinese;
        }
        return new LocaleInfo(language, code, country);
    }

    // The first two-letter (or three-digit region) part after the language is the country.
    private static string Country(string[] parts)
    {
        for (int i = 1; i < parts.Length; i++)
            if (parts[i].Length == 2 && parts[i].All(char.IsAsciiLetter)) return parts[i].ToUpperInvariant();
        return "";
    }

    private static bool IsPlainC(string locale)
    {
        var s = locale;
        int cut = s.IndexOfAny(['.', '@']);
        if (cut >= 0) s = s[..cut];
        return s is "C" or "POSIX" or "";
    }

    private static string? FirstSet(Func<string, string?> env, params string[] names)
    {
        foreach (var n in names)
            if (env(n) is { Length: > 0 } v) return v;
        return null;
    }
}
