/*
 * Checks the static Localization class, aliased as L10n: the choice of language, the fallback for
 * missing terms, change events, formatting, the LocalizedText component and the loading of table
 * files. World sets up an engine, a new settings store, a device language and three small tables,
 * and most tests start from it. Since the tables, the settings store and the device language are
 * static, a test must call World before it reads or changes the language. The returned engine is
 * disposed at the end of each test.
 */
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Localization;
using Vimbledrop.Engine.Storage;
using Vimbledrop.Engine.UI;
using Vimbledrop.Tests.Engine.Storage;
using Vimbledrop.Tests.Support;
using L10n = Vimbledrop.Engine.Localization.Localization;

namespace Vimbledrop.Tests.Engine.Localization;

public class LocalizationTests
{
    /// <summary>
    /// A term key given twice would make ToDictionary throw. The order number, not the position in
    /// the list, decides the table's rank.
    /// </summary>
    private static LanguageTable Table(string name, string code, int order, bool enabled, params (string key, string text)[] terms) =>
        new(new Language(name, code, enabled), terms.ToDictionary(t => t.key, t => t.text), order);

    /// <summary>A fresh engine with three small tables: English, Korean (missing one term), and a disabled Japanese.</summary>
    private static EngineWorld World(string deviceCode = "en")
    {
        var w = new EngineWorld();
        Prefs.Store = new PrefsStore(null);
        // Replaces the real device language, so that the results don't depend on the machine the
        // tests run on.
        L10n.DeviceLocaleSource = () => DeviceLocale.Parse(deviceCode);
        // Korean is listed before English although its order is 1 and that of English 0, so the
        // tests notice if the tables aren't sorted.
        L10n.Use([
            Table("Korean", "ko", 1, true, ("Ui_Language", "한국어"), ("Score", "점수"), ("Greet", "{0}님 안녕하세요")),
            Table("English", "en", 0, true, ("Ui_Language", "English"), ("Score", "Score"), ("Greet", "Hello {0}"), ("Only_English", "Only here")),
            Table("Japanese", "ja", 2, false, ("Ui_Language", "日本語"), ("Score", "スコア")),
        ]);
        return w;
    }

    [Fact]
    public void Languages_keep_their_order_and_disabled_ones_are_not_offered()
    {
        using var w = World();
        Assert.Equal(["English", "Korean", "Japanese"], L10n.Languages.Select(l => l.Name));
        Assert.Equal(["en", "ko"], L10n.LanguageCodes);
        Assert.Equal(["English", "한국어", "日本語"], L10n.GetAllTranslations("Ui_Language").Select(t => t.Text));
        // Japanese has a table but is disabled, so choosing it must leave the current language as
        // it was.
        L10n.CurrentLanguageCode = "ja";
        Assert.Equal("en", L10n.CurrentLanguageCode);
    }

    [Theory]
    [InlineData("ko", "Score", "점수")]
    [InlineData("ko", "Only_English", "Only here")]
    [InlineData("en", "No_Such_Term", "No_Such_Term")]
    [InlineData("ko", "No_Such_Term", "No_Such_Term")]
    public void A_term_missing_in_a_language_falls_back_to_english_then_to_its_key(string code, string term, string expected)
    {
        using var w = World();
        L10n.CurrentLanguageCode = code;
        Assert.Equal(expected, L10n.GetTranslation(term));
    }

    /// <summary>
    /// A device language that is unknown (fr) or disabled (ja) gives way to the first table by
    /// order, English. A stored code that has no table (xx) is passed over in the same way.
    /// </summary>
    [Theory]
    [InlineData("ko", null, "ko")]
    [InlineData("fr", null, "en")]
    [InlineData("ja", null, "en")]
    [InlineData("ko", "en", "en")]
    [InlineData("en", "ko", "ko")]
    [InlineData("en", "xx", "en")]
    public void At_start_the_stored_choice_wins_then_the_device_language_then_the_first(string device, string? stored, string expected)
    {
        using var w = World(device);
        // Written after the tables are in place but before the first read of CurrentLanguageCode,
        // so the stored choice must still count at that read.
        if (stored is not null) Prefs.SetString(L10n.PrefsKey, stored);
        Assert.Equal(expected, L10n.CurrentLanguageCode);
    }

    [Fact]
    public void Choosing_a_language_by_code_name_or_regional_code_stores_it_and_raises_the_event_once()
    {
        using var w = World();
        int changes = 0;
        L10n.LanguageChanged += () => changes++;
        // No table has the code ko-KR. The language part finds Korean, and the table's own code
        // "ko" is what gets stored.
        L10n.CurrentLanguageCode = "ko-KR";
        Assert.Equal("ko", L10n.CurrentLanguageCode);
        Assert.Equal("Korean", L10n.CurrentLanguage);
        Assert.Equal("ko", Prefs.GetString(L10n.PrefsKey));
        // Names match whatever their case. Korean is already current, so this must not raise the
        // event again.
        L10n.CurrentLanguage = "korean";
        Assert.Equal(1, changes);
        // An unknown name changes nothing and raises nothing, so the switch to English below
        // brings the count to just 2.
        L10n.CurrentLanguage = "Klingon";
        Assert.Equal("ko", L10n.CurrentLanguageCode);
        L10n.CurrentLanguage = "English";
        Assert.Equal(2, changes);
    }

    [Fact]
    public void A_localized_text_follows_language_changes_with_its_values_until_it_is_disabled()
    {
        using var w = World();
        var go = GameObject.CreateUI("label");
        var text = go.AddComponent<Text>();
        var loc = go.AddComponent<LocalizedText>(l => l.Set("Greet", "Mina"));
        w.Frames(1);
        Assert.Equal("Hello Mina", text.text);
        // No more frames run from here on: a language change, new values and reactivation must
        // each update the text at once.
        L10n.CurrentLanguageCode = "ko";
        Assert.Equal("Mina님 안녕하세요", text.text);
        loc.SetArgs("Jun");
        Assert.Equal("Jun님 안녕하세요", text.text);
        go.SetActive(false);
        // The inactive label keeps its Korean text through this change. On reactivation it must
        // catch up with both the language and the value "Jun" it was given earlier.
        L10n.CurrentLanguageCode = "en";
        Assert.Equal("Jun님 안녕하세요", text.text);
        go.SetActive(true);
        Assert.Equal("Hello Jun", text.text);
    }

    [Fact]
    public void Format_with_a_translation_that_does_not_fit_the_values_gives_the_plain_text()
    {
        using var w = World();
        using var log = new LogCapture();
        // The Score text has no placeholder, so the surplus value is ignored.
        Assert.Equal("Score", L10n.Format("Score", 5));
        Assert.Equal("Hello {0}", L10n.Format("Greet"));
        // {1} asks for a second value and only one is passed. Formatting can't succeed, so the raw
        // text comes back and a warning names the key.
        var broken = Table("English", "en", 0, true, ("Bad", "Hi {1}"));
        L10n.Use([broken]);
        Assert.Equal("Hi {1}", L10n.Format("Bad", "x"));
        Assert.Contains(log.Warnings, m => m.Contains("'Bad'"));
    }

    [Fact]
    public void Tables_load_from_a_folder_and_files_that_are_not_tables_are_skipped()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("en.json"), """{"language":"English","code":"en","order":0,"terms":{"Score":"Score"}}""");
        // The term with a number as its value is dropped, but the rest of the file still loads.
        File.WriteAllText(dir.File("ko.json"), """{"language":"Korean","code":"ko","order":1,"enabled":true,"terms":{"Score":"점수","Number":5}}""");
        // This file breaks off in the middle of its JSON, the next one has no code, and the last
        // repeats the code "en" in capitals.
        File.WriteAllText(dir.File("broken.json"), """{"language":"Broken","terms":""");
        File.WriteAllText(dir.File("nocode.json"), """{"language":"Nocode","terms":{}}""");
        File.WriteAllText(dir.File("second-en.json"), """{"language":"English 2","code":"EN","order":5,"terms":{}}""");
        using var log = new LogCapture();
        var tables = L10n.LoadFolder(dir.Path);
        Assert.Equal(["en", "ko"], tables.Select(t => t.Language.Code));
        Assert.False(tables[1].Terms.ContainsKey("Number"));
        // Three files are refused, and three warnings are allowed in all.
        Assert.Equal(3, log.Warnings.Count);
    }
}
