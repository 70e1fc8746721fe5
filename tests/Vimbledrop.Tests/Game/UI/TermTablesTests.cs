/*
 * Checks that the English and Korean text tables agree with the string constants on Terms, and
 * that the chosen language is kept. Reflection over Terms feeds one theory case per constant,
 * while the first fact looks from the other side for table entries that no constant names. L10n is
 * static, so each test builds a GameWorld before it reads any text.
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
    /// IsLiteral keeps only const fields. Their values are read straight from metadata, and a
    /// public const that is not a string would fail the cast.
    /// </summary>
    private static readonly string[] Keys = typeof(Terms).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!).ToArray();

    public static TheoryData<string> AllKeys => new(Keys);

    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex Placeholder();

    [GeneratedRegex(@"[\uAC00-\uD7A3]")]
    private static partial Regex Hangul();

    /// <summary>
    /// Sorted because word order differs between languages, and duplicates stay, so a placeholder
    /// used twice in one text must appear twice in the other.
    /// </summary>
    private static string[] Placeholders(string s) => Placeholder().Matches(s).Select(m => m.Value).Order().ToArray();

    [Theory]
    [MemberData(nameof(AllKeys))]
    public void Every_key_reads_in_english_and_in_korean_with_the_same_placeholders(string key)
    {
        using var w = new GameWorld();
        Assert.True(L10n.HasTranslation(key, "en"), $"{key} has no English text");
        Assert.True(L10n.HasTranslation(key, "ko"), $"{key} has no Korean text");
        var en = L10n.GetTranslation(key, "en");
        var ko = L10n.GetTranslation(key, "ko");
        Assert.Equal(Placeholders(en), Placeholders(ko));
        // Korean texts are written in Hangul, except the bare version label.
        if (key != Terms.Version) Assert.Matches(Hangul(), ko);
    }

    [Fact]
    public void The_tables_hold_no_key_the_game_does_not_name_and_list_each_language_under_its_own_name()
    {
        using var w = new GameWorld();
        Assert.Empty(L10n.AllTerms.Except(Keys));
        Assert.Equal(["en", "ko"], L10n.LanguageCodes);
        Assert.Equal(["English", "한국어"], L10n.GetAllTranslations(Terms.Ui_Language).Select(t => t.Text));
        Assert.Equal("v1.2.3", string.Format(System.Globalization.CultureInfo.InvariantCulture, L10n.GetTranslation(Terms.Version), "1.2.3"));
    }

    [Fact]
    public void The_chosen_language_survives_a_restart_and_labels_come_up_in_it()
    {
        // Declared first, so it is disposed last, after both worlds that use the folder.
        using var dir = new TempFolder();
        using (var first = new GameWorld(dataDir: dir.Path))
        {
            L10n.DeviceLocaleSource = () => DeviceLocale.Parse("en_US");
            L10n.CurrentLanguageCode = "ko";
        }
        using var second = new GameWorld(dataDir: dir.Path);
        // With an English device, "ko" can only come from what the first world saved in the shared
        // folder.
        L10n.DeviceLocaleSource = () => DeviceLocale.Parse("en_US");
        Assert.Equal("ko", L10n.CurrentLanguageCode);
        var label = Ui.Localized("Label", second.Gm.m_parentPopup, Terms.Share_Text, default, new(400, 60), 30, args: [1234, "https://x.example"]);
        Assert.Equal("빔블드롭에서 1234점을 달성했어요! 제 기록을 깰 수 있나요? https://x.example", label.text);
        // The existing label must follow the switch and fill in its arguments again.
        L10n.CurrentLanguage = "English";
        Assert.Equal("I scored 1234 in Vimbledrop! Can you beat it? https://x.example", label.text);
    }
}
