/*
 * Follows a text from the device's culture to the word shown: culture to language, language to
 * table code, table to entry, entry to formatted string. Some tests use the built-in tables, while
 * others install small tables of their own so that the expected words are visible in the test.
 * Installing only makes a set current; a language has to be chosen through Init, SetLanguage or
 * currentLanguage before lookups find words. Cultures are ambient state, so the class saves them
 * when it is created and puts them back in Dispose.
 */
using System.Globalization;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.Hosting;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Tests.Framework;

public class LocalisationTests : FrameworkTest
{
    private readonly CultureInfo _ui = CultureInfo.CurrentUICulture;
    /// <summary>
    /// Both cultures are read by field initialisers, which run before any test body can change
    /// them.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public override void Dispose()
    {
        CultureInfo.CurrentUICulture = _ui;
        CultureInfo.CurrentCulture = _culture;
        base.Dispose();
    }

    private static StringDic Table(string name, params (string key, string word)[] pairs) =>
        new(name, pairs.Select(p => new StringPair(p.key, p.word)).ToArray());

    /// <summary>
    /// Makes the tables the current instance but chooses no language, so lookups return their keys
    /// until the caller does so.
    /// </summary>
    private static I18n Install(params StringDic[] tables)
    {
        var i18n = new I18n(tables);
        I18n.InitializeFromDefault(i18n);
        return i18n;
    }

    /// <summary>
    /// Codes are the project's own and not always ISO: German is "du", Japanese "jp" and
    /// traditional Chinese "zh-tr". Dutch shares the German table, Catalan the Spanish one, and
    /// Swedish falls to "en".
    /// </summary>
    [Theory]
    [InlineData("de-DE", "du")]
    [InlineData("nl-NL", "du")]
    [InlineData("fr-FR", "fr")]
    [InlineData("fr-CA", "fr")]
    [InlineData("en-GB", "en")]
    [InlineData("sv-SE", "en")]
    [InlineData("es-ES", "es")]
    [InlineData("ca-ES", "es")]
    [InlineData("zh-CN", "zh")]
    [InlineData("zh-TW", "zh-tr")]
    [InlineData("ja-JP", "jp")]
    [InlineData("ar-SA", "ar")]
    [InlineData("hi-IN", "hi")]
    public void TheDevicesCultureNamesTheTable(string culture, string code)
    {
        CultureInfo.CurrentUICulture = new CultureInfo(culture);
        Assert.Equal(code, I18n.LocalToName(SystemLanguages.FromCulture(CultureInfo.CurrentUICulture)));
    }

    /// <summary>
    /// Japanese has a code of its own in the test above, yet the built-in tables serve it English.
    /// </summary>
    [Theory]
    [InlineData("de-DE", "Deutsch", "Tipp + 3")]
    [InlineData("nl-NL", "Deutsch", "Tipp + 3")]
    [InlineData("fr-FR", "Français", "Indice + 3")]
    [InlineData("en-US", "English", "Hint + 3")]
    [InlineData("sv-SE", "English", "Hint + 3")]
    [InlineData("ja-JP", "English", "Hint + 3")]
    public void TheBuiltInTablesServeTheDevicesLanguageOrEnglish(string culture, string languageName, string hint)
    {
        using var host = new HeadlessHost();
        CultureInfo.CurrentUICulture = new CultureInfo(culture);
        // Must come after the culture is set, because this is where the device's language is
        // picked up.
        I18n.Instance.Init();

        Assert.Equal(languageName, LocalizationManager.Localize("languageName"));
        Assert.Equal(hint, LocalizationManager.Localize("Toast.HintAdd", 3));
    }

    [Fact]
    public void EveryBuiltInTableHasTheEnglishKeysAndReadsCleanly()
    {
        using var host = new HeadlessHost();
        var i18n = I18n.LoadBuiltIn();
        // Single also fails if two tables are called "en".
        var english = i18n.languageArray.Single(t => t.Name == "en");
        Assert.Same(english, i18n.defaultStringDic);
        Assert.Contains(i18n.languageArray, t => t.Name == "du");
        Assert.Contains(i18n.languageArray, t => t.Name == "fr");
        foreach (var table in i18n.languageArray)
        {
            // Keys are sorted on both sides, so tables may list them in any order, but a missing,
            // extra or repeated key fails.
            Assert.Equal(english.words.Select(w => w.key).OrderBy(k => k), table.words.Select(w => w.key).OrderBy(k => k));
            Assert.All(table.words, w => Assert.False(string.IsNullOrWhiteSpace(w.word)));
        }
        Assert.DoesNotContain(LogLines, l => l.level >= LogLevel.Warning);
    }

    [Fact]
    public void LookupsFormatTrimAndFallBackToTheKey()
    {
        using var host = new HeadlessHost();
        CultureInfo.CurrentUICulture = new CultureInfo("en-US");
        // The UI culture chooses the table; this one is pinned because {1:0.00} could print 1,50
        // under a culture with a decimal comma.
        CultureInfo.CurrentCulture = new CultureInfo("en-US");
        var i18n = Install(Table("en",
            ("Shop.Price", "{0} diamonds for {1:0.00} $"),
            ("Padded", "  spaced out \t"),
            ("Twice", "first"),
            ("Twice", "second"),
            ("Broken", "needs {1}")));

        // No language has been chosen yet, so even a key that exists comes back as itself.
        Assert.Equal("Shop.Price", I18n.__("Shop.Price"));
        Assert.False(I18n.ContainKey("Padded"));

        i18n.Init();
        Assert.Equal("200 diamonds for 1.50 $", LocalizationManager.Localize("Shop.Price", 200, 1.5));
        // Without arguments the text is not formatted and its placeholders stay visible.
        Assert.Equal("{0} diamonds for {1:0.00} $", LocalizationManager.Localize("Shop.Price"));
        Assert.Equal("spaced out", LocalizationManager.Localize("Padded"));
        // For a repeated key the later entry wins.
        Assert.Equal("second", LocalizationManager.Localize("Twice"));
        Assert.Equal("No.Such.Key", LocalizationManager.Localize("No.Such.Key"));
        Assert.Equal("No.Such.Key", LocalizationManager.Localize("No.Such.Key", 5));
        Assert.True(I18n.ContainKey("Padded"));
        Assert.False(I18n.ContainKey("No.Such.Key"));

        // The text asks for argument 1 but gets only argument 0. The lookup returns the raw text
        // and does not throw.
        Assert.Equal("needs {1}", LocalizationManager.Localize("Broken", "only one"));
        Assert.Equal("needs {1}", LocalizationManager.Localize("Broken", "only one"));
        // Two failing lookups of the same key give one warning, so a broken text does not flood
        // the log.
        Assert.Single(LogLines, l => l.level == LogLevel.Warning && l.text.Contains("'Broken'"));
    }

    [Fact]
    public void ALanguageWithoutATableGetsTheDefaultTableAndThereIsNoFallbackBetweenTables()
    {
        using var host = new HeadlessHost();
        var english = Table("en", ("Hello", "Hello"), ("OnlyEnglish", "English only"));
        var french = Table("fr", ("Hello", "Bonjour"));
        var i18n = Install(english, french);

        Assert.Same(english, i18n.GetStringDic(SystemLanguage.Swedish));
        i18n.SetLanguage(SystemLanguage.French);
        Assert.Equal("Bonjour", I18n.__("Hello"));
        // The key exists in the English table, but the French one is in force and lacks it, so the
        // key itself is returned.
        Assert.Equal("OnlyEnglish", I18n.__("OnlyEnglish"));

        // With no "en" table in the set, the table given as second argument becomes the one for
        // languages without their own.
        var noEnglish = new I18n(new[] { french }, Table("fallback", ("Hello", "Hi")));
        Assert.Equal("fallback", noEnglish.GetStringDic(SystemLanguage.Swedish).Name);
    }

    [Fact]
    public void ChangingTheLanguageReloadsTheTableAndTellsBothChannels()
    {
        using var host = new HeadlessHost();
        CultureInfo.CurrentUICulture = new CultureInfo("en-US");
        var i18n = Install(Table("en", ("Hello", "Hello")), Table("du", ("Hello", "Hallo")));
        var events = new List<string>();
        // Looks a word up inside the handler, so the recorded entry proves that the new table was
        // already loaded when the event fired.
        LocalizationManager.LocalizationChanged += () => events.Add("changed:" + I18n.__("Hello"));
        using var sub = MessageBroker.Receive<SystemLanguage>().Subscribe(l => events.Add("broker:" + l));

        i18n.Init();
        // Assigning the value is enough to reload the table and notify; no second Init is needed.
        i18n.currentLanguage.Value = SystemLanguage.German;

        // The broker's message comes before the event both times, and the first Init announces its
        // language just as a later change does.
        Assert.Equal(new[] { "broker:English", "changed:Hello", "broker:German", "changed:Hallo" }, events);
        Assert.Equal("Hallo", LocalizationManager.Localize("Hello"));
    }

    [Fact]
    public void ArabicTextsAreShapedOnlyWhenTheArabicTableIsInForce()
    {
        using var host = new HeadlessHost();
        var i18n = Install(Table("en", ("Count", "{0} left")), Table("ar", ("Count", "\u0628\u064E\u0627\u0642\u064A {0}")));

        i18n.SetLanguage(SystemLanguage.Arabic);
        i18n.currentLanguage.Value = SystemLanguage.Arabic;
        Assert.Equal("\u0628\u0627\u0642\u064A \u0661\u0662", I18n.__("Count", 12));
        Assert.Equal("Missing\u0667", I18n.__("Missing7"));

        var english = Install(Table("en", ("Count", "{0} left")));
        english.SetLanguage(SystemLanguage.Arabic);
        english.currentLanguage.Value = SystemLanguage.Arabic;
        // The language is Arabic, but the English table serves it, so the digits stay as they are.
        // The table decides, not the language.
        Assert.Equal("12 left", I18n.__("Count", 12));
    }

    [Fact]
    public void TablesRoundTripThroughTheirAuthoringFiles()
    {
        using var host = new HeadlessHost();
        var table = Table("fr", ("languageName", "Français"), ("A", "a"));
        table.SaveToJSON(DataFolder, "ignored");
        // The file is named after the table, "fr", and not after the second argument.
        Assert.Contains(LogLines, l => l.text == "Saving config to " + Path.Combine(DataFolder, "fr.json"));
        var read = StringDic.FromJson("fr", File.ReadAllText(Path.Combine(DataFolder, "fr.json")));
        Assert.Equal("a", read.Get("A"));
        // Get on a table answers a missing key with an empty string, unlike the I18n lookups,
        // which return the key.
        Assert.Equal("", read.Get("B"));
        Assert.Equal("Français", I18n.LanguageName(read));
        // A table without a "languageName" entry is reported as English.
        Assert.Equal("English", I18n.LanguageName(Table("x", ("A", "a"))));

        // The file is a plain array of key and word objects, and its name must match the name of
        // the table that loads it.
        File.WriteAllText(Path.Combine(DataFolder, "pairs.json"), "[{\"key\":\"K\",\"word\":\"W\"}]");
        var pairs = new StringDic("pairs");
        pairs.LoadFromPersistentJson(DataFolder);
        Assert.Equal("W", pairs.Get("K"));
        // A missing file is logged and does not throw.
        new StringDic("missing").LoadFromPersistentJson(DataFolder);
        Assert.Contains(LogLines, l => l.text == "can't find " + Path.Combine(DataFolder, "missing.json"));
    }

    [Fact]
    public void NewlineMarkersBecomeLineBreaks() =>
        Assert.Equal("first line\nsecond line", LocalizationManager.ReplaceMarkers("first line[Newline]second line"));
}
