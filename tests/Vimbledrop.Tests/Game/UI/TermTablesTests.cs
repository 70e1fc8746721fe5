/*
 * Holds the language tables against the constants in Terms and follows how the current language is
 * picked. The key list is read from Terms by reflection, so a new constant is tested without
 * touching this class. The table tests read through the static L10n, which is why each starts a
 * GameWorld first. The later tests replace L10n.DeviceLocaleSource to play a desktop in a given
 * language, and one runs two worlds on one data folder to see a choice kept.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Vimbledrop.Engine.Localization;
using Vimbledrop.Scenes;
using Vimbledrop.Tests.Engine.Storage;
using Vimbledrop.Tests.Support;
using Vimbledrop.UI;
using L10n = Vimbledrop.Engine.Localization.Localization;

namespace Vimbledrop.Tests.Game.UI;

public partial class TermTablesTests
{
    /// <summary>
    /// IsLiteral picks the const fields and skips static readonly ones. The cast expects each
    /// public constant of Terms to be a string; one of another type would fail here, before a test
    /// runs.
    /// </summary>
    private static readonly string[] Keys = typeof(Terms).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!).ToArray();

    public static TheoryData<string> AllKeys => new(Keys);

    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex Placeholder();

    // What each table's texts are written in (the version label and the game's name excepted); Latin-script tables are not checked.
    private static readonly Dictionary<string, Regex> Script = new()
    {
        ["ko"] = new(@"[\uAC00-\uD7A3]"),
        ["ja"] = new(@"[\u3040-\u30FF\u4E00-\u9FFF]"),
        ["zh-CN"] = new(@"[\u4E00-\u9FFF]"),
    };

    /// <summary>
    /// The order counts: it is compared with L10n.LanguageCodes element by element, and the native
    /// names below follow the same order.
    /// </summary>
    private static readonly string[] Codes = ["en", "ko", "ja", "zh-CN", "es", "de", "fr", "pt-BR"];

    /// <summary>
    /// Sorted, because a translation may move its placeholders: "{1} of {0}" and "{0}: {1}" both
    /// give "{0}", "{1}". Duplicates are kept, so using one twice in a single language is a
    /// mismatch.
    /// </summary>
    private static string[] Placeholders(string s) => Placeholder().Matches(s).Select(m => m.Value).Order().ToArray();

    [Theory]
    [MemberData(nameof(AllKeys))]
    public void Every_key_reads_in_every_language_with_the_same_placeholders(string key)
    {
        using var w = new GameWorld();
        var en = L10n.GetTranslation(key, "en");
        foreach (var code in Codes)
        {
            Assert.True(L10n.HasTranslation(key, code), $"{key} has no {code} text");
            var text = L10n.GetTranslation(key, code);
            Assert.Equal(Placeholders(en), Placeholders(text));
            if (key is not (Terms.Version or Terms.AppName) && Script.TryGetValue(code, out var script)) Assert.Matches(script, text);
        }
    }

    [Fact]
    public void The_tables_hold_no_key_the_game_does_not_name_and_list_each_language_under_its_own_name()
    {
        using var w = new GameWorld();
        // Looks one way, for table keys without a constant. A constant without a text is caught by
        // the theory above.
        Assert.Empty(L10n.AllTerms.Except(Keys));
        Assert.Equal(Codes, L10n.LanguageCodes);
        Assert.Equal(["English", "한국어", "日本語", "简体中文", "Español", "Deutsch", "Français", "Português"],
            L10n.GetAllTranslations(Terms.Ui_Language).Select(t => t.Text));
        Assert.Equal("v1.2.3", string.Format(System.Globalization.CultureInfo.InvariantCulture, L10n.GetTranslation(Terms.Version), "1.2.3"));
    }

    [Theory]
    [InlineData("ja_JP.UTF-8", "ja")]
    [InlineData("zh_CN.UTF-8", "zh-CN")]
    [InlineData("zh_TW.UTF-8", "zh-CN")]
    [InlineData("es_MX.UTF-8", "es")]
    [InlineData("de_AT.UTF-8", "de")]
    [InlineData("fr_CA.UTF-8", "fr")]
    [InlineData("pt_BR.UTF-8", "pt-BR")]
    [InlineData("pt_PT.UTF-8", "pt-BR")]
    [InlineData("ko_KR.UTF-8", "ko")]
    [InlineData("it_IT.UTF-8", "en")]
    public void The_first_start_speaks_the_desktops_language_when_a_table_has_it(string locale, string expected)
    {
        using var w = new GameWorld();
        L10n.Use(L10n.LoadFolder(Vimbledrop.Engine.Core.AssetPaths.Combine(L10n.AssetFolder)));
        // Set before CurrentLanguageCode is read, since the answer is drawn from it. Regions
        // without a table of their own fall to the same language (zh_TW to zh-CN, pt_PT to pt-BR),
        // and a language without one falls to English (it_IT).
        L10n.DeviceLocaleSource = () => DeviceLocale.Parse(locale);
        Assert.Equal(expected, L10n.CurrentLanguageCode);
    }

    [Fact]
    public void The_chosen_language_survives_a_restart_and_labels_come_up_in_it()
    {
        using var dir = new TempFolder();
        using (var first = new GameWorld(dataDir: dir.Path))
        {
            // Both worlds claim an English desktop, so "ko" in the second can only come from what
            // the first one saved. The first is disposed before the second opens the same folder.
            L10n.DeviceLocaleSource = () => DeviceLocale.Parse("en_US");
            L10n.CurrentLanguageCode = "ko";
        }
        using var second = new GameWorld(dataDir: dir.Path);
        L10n.DeviceLocaleSource = () => DeviceLocale.Parse("en_US");
        Assert.Equal("ko", L10n.CurrentLanguageCode);
        var label = Ui.Localized("Label", second.Gm.m_parentPopup, Terms.Share_Text, default, new(400, 60), 30, args: [1234, "https://x.example"]);
        Assert.Equal("빔블드롭에서 1234점을 달성했어요! 제 기록을 깰 수 있나요? https://x.example", label.text);
        // The label is not built again: changing the language has to rewrite its text, with the
        // same two arguments filled in.
        L10n.CurrentLanguage = "English";
        Assert.Equal("I scored 1234 in Vimbledrop! Can you beat it? https://x.example", label.text);
    }
}
