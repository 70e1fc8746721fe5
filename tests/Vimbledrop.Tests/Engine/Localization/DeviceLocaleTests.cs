/*
 * Checks how DeviceLocale.Read turns locale variables, or failing those a culture, into a
 * language, a language code and a country. The variables arrive through a lookup function that Env
 * builds from a string, so no test touches the real process environment. One theory covers the
 * variables and their precedence, the other the fallback to the culture.
 */
using System.Globalization;
using Vimbledrop.Engine.Localization;

namespace Vimbledrop.Tests.Engine.Localization;

public class DeviceLocaleTests
{
    /// <summary>The environment as "NAME=value;NAME=value".</summary>
    private static Func<string, string?> Env(string vars)
    {
        // Splitting at the first '=' only keeps any later one in the value.
        // "LC_ALL=;LANG=it_IT.UTF-8" becomes LC_ALL with an empty string and LANG with
        // it_IT.UTF-8. A name given twice would make ToDictionary throw.
        var map = vars.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split('=', 2))
            .ToDictionary(p => p[0], p => p.Length > 1 ? p[1] : "");
        // An absent name gives null and a name without a value gives an empty string, so the cases
        // can tell unset from empty.
        return name => map.TryGetValue(name, out var v) ? v : null;
    }

    /// <summary>
    /// The country must belong to the chosen language: LANGUAGE=ko:en with ko_KR takes KR, but
    /// LANGUAGE=ko with en_US leaves it empty instead of pairing Korean with US. An unknown
    /// language such as tlh still keeps its code and country.
    /// </summary>
    [Theory]
    [InlineData("LANG=ko_KR.UTF-8", SystemLanguage.Korean, "ko", "KR")]
    [InlineData("LANG=en_US.UTF-8", SystemLanguage.English, "en", "US")]
    [InlineData("LANG=de_DE@euro", SystemLanguage.German, "de", "DE")]
    [InlineData("LANG=pt_BR", SystemLanguage.Portuguese, "pt", "BR")]
    [InlineData("LANG=zh_CN.GB18030", SystemLanguage.ChineseSimplified, "zh", "CN")]
    [InlineData("LANG=zh_TW.UTF-8", SystemLanguage.ChineseTraditional, "zh", "TW")]
    [InlineData("LANG=nb_NO.UTF-8", SystemLanguage.Norwegian, "nb", "NO")]
    // LC_ALL wins over LC_MESSAGES, which wins over LANG.
    [InlineData("LANG=en_US.UTF-8;LC_MESSAGES=ja_JP.UTF-8", SystemLanguage.Japanese, "ja", "JP")]
    [InlineData("LANG=en_US.UTF-8;LC_MESSAGES=ja_JP.UTF-8;LC_ALL=fr_FR.UTF-8", SystemLanguage.French, "fr", "FR")]
    // LANGUAGE lists preferences; the first known one counts, with the locale's country when it names none.
    [InlineData("LANGUAGE=ko:en;LANG=ko_KR.UTF-8", SystemLanguage.Korean, "ko", "KR")]
    [InlineData("LANGUAGE=xx:es_MX;LANG=en_US.UTF-8", SystemLanguage.Spanish, "es", "MX")]
    [InlineData("LANGUAGE=ko;LANG=en_US.UTF-8", SystemLanguage.Korean, "ko", "")]
    // A plain C locale switches LANGUAGE off and names no language.
    [InlineData("LANGUAGE=ko;LANG=C", SystemLanguage.Unknown, "", "")]
    [InlineData("LC_ALL=C.UTF-8;LANG=ko_KR.UTF-8", SystemLanguage.Unknown, "", "")]
    [InlineData("LANG=POSIX", SystemLanguage.Unknown, "", "")]
    [InlineData("LANG=tlh_XX", SystemLanguage.Unknown, "tlh", "XX")]
    // Empty variables count as unset.
    [InlineData("LC_ALL=;LANG=it_IT.UTF-8", SystemLanguage.Italian, "it", "IT")]
    public void The_device_language_comes_from_the_locale_variables(string env, SystemLanguage language, string code, string country)
    {
        // The invariant culture names no language, so a language in the result can only have come
        // from the variables.
        var l = DeviceLocale.Read(Env(env), CultureInfo.InvariantCulture);
        Assert.Equal(new LocaleInfo(language, code, country), l);
    }

    [Theory]
    [InlineData("ko-KR", SystemLanguage.Korean, "KR")]
    [InlineData("zh-Hant-HK", SystemLanguage.ChineseTraditional, "HK")]
    [InlineData("", SystemLanguage.Unknown, "")]
    public void Without_locale_variables_the_ui_culture_decides(string culture, SystemLanguage language, string country)
    {
        // The lookup answers null for each name, which leaves only the culture. In zh-Hant-HK a
        // script stands between language and region, and the region must still be found.
        var l = DeviceLocale.Read(_ => null, culture.Length == 0 ? CultureInfo.InvariantCulture : new CultureInfo(culture));
        Assert.Equal(language, l.Language);
        Assert.Equal(country, l.CountryCode);
    }
}
