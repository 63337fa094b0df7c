using System.Globalization;
using R3;
using Tintaro.Engine;

namespace Tintaro.Game.Framework;

/// <summary>A reactive property holding a language.</summary>
public sealed class LanguageReactiveProperty : ReactiveProperty<SystemLanguage>
{
    public LanguageReactiveProperty() : base(SystemLanguage.Unknown) { }

    public LanguageReactiveProperty(SystemLanguage initial) : base(initial) { }
}

/// <summary>
/// The language tables and the lookup of localised texts. The language is the device's (the current
/// UI culture), chosen at every start; a language without a table gets the English one. A key missing
/// from the table in force shows the key itself; there is no fallback to another language.
/// </summary>
public sealed class I18n
{
    /// <summary>Folder of the built-in tables under the assets.</summary>
    public const string TablesFolder = "i18n";
    public const string DefaultTableName = "en";

    public StringDic[] languageArray;
    public StringDic defaultStringDic;
    public readonly LanguageReactiveProperty currentLanguage = new();
    public readonly Dictionary<string, string> config = new(StringComparer.Ordinal);

    private static I18n? _instance;
    private StringDic? _loadedTable;
    private IDisposable? _subscription;
    private readonly HashSet<string> _badFormats = new(StringComparer.Ordinal);

    /// <summary>Where the device's language comes from; tests may replace it.</summary>
    public static Func<SystemLanguage> SystemLanguageSource { get; set; } = DefaultSystemLanguage;

    /// <summary>Shapes texts shown in Arabic; see <see cref="IArabicShaper"/>.</summary>
    public static IArabicShaper ArabicShaper { get; set; } = BasicArabicShaper.Instance;

    public I18n(StringDic[] tables, StringDic? defaultTable = null)
    {
        languageArray = tables;
        defaultStringDic = defaultTable ?? Array.Find(tables, t => t.Name == DefaultTableName) ?? new StringDic(DefaultTableName);
    }

    /// <summary>The tables in use: the built-in ones from the assets unless others were installed.</summary>
    public static I18n Instance => _instance ??= LoadBuiltIn();

    /// <summary>Makes <paramref name="settings"/> the instance in use (tools and tests).</summary>
    public static void InitializeFromDefault(I18n settings)
    {
        _instance?._subscription?.Dispose();
        _instance = settings;
    }

    internal static void ResetForTests()
    {
        _instance?._subscription?.Dispose();
        _instance = null;
        SystemLanguageSource = DefaultSystemLanguage;
        ArabicShaper = BasicArabicShaper.Instance;
    }

    /// <summary>Reads every table in assets/i18n; a table that cannot be read is left out with a warning.</summary>
    public static I18n LoadBuiltIn()
    {
        var tables = new List<StringDic>();
        var folder = Path.Combine(Resources.AssetsRoot, TablesFolder);
        if (Directory.Exists(folder))
        {
            foreach (var file in Directory.GetFiles(folder, "*.json").OrderBy(f => f, StringComparer.Ordinal))
            {
                var name = Path.GetFileNameWithoutExtension(file);
                try { tables.Add(StringDic.FromJson(name, File.ReadAllText(file))); }
                catch (Exception e) when (e is EngineJsonException or IOException)
                {
                    Log.Warning($"I18n: language table '{name}' is unreadable and is left out: {e.Message}");
                }
            }
        }
        else Log.Warning($"I18n: no language tables in {folder}");
        return new I18n(tables.ToArray());
    }

    // ---- language -------------------------------------------------------------------------------------

    /// <summary>Sets the device's language and applies it now and on every later change of <see cref="currentLanguage"/>.</summary>
    public void Init()
    {
        _subscription?.Dispose();
        currentLanguage.Value = SystemLanguageSource();
        _subscription = currentLanguage.Subscribe(SetLanguage);
    }

    /// <summary>Loads the language's table, then announces the change on the message broker and to <see cref="LocalizationManager"/>.</summary>
    public void SetLanguage(SystemLanguage language)
    {
        InitConfig(language);
        MessageBroker.Publish(language);
        LocalizationManager.FireLocalChangeEvent();
    }

    /// <summary>Loads the language's table without announcing anything.</summary>
    public void InitConfig(SystemLanguage language)
    {
        var table = GetStringDic(language);
        ParseStringDic(table);
        _loadedTable = table;
    }

    /// <summary>The table code of a language.</summary>
    public static string LocalToName(SystemLanguage language) => language switch
    {
        SystemLanguage.Arabic => "ar",
        SystemLanguage.Catalan or SystemLanguage.Spanish => "es",
        SystemLanguage.Chinese or SystemLanguage.ChineseSimplified => "zh",
        SystemLanguage.ChineseTraditional => "zh-tr",
        SystemLanguage.Dutch or SystemLanguage.German => "du",
        SystemLanguage.French => "fr",
        SystemLanguage.Indonesian => "id",
        SystemLanguage.Italian => "it",
        SystemLanguage.Japanese => "jp",
        SystemLanguage.Korean => "ko",
        SystemLanguage.Portuguese => "pt",
        SystemLanguage.Russian => "ru",
        SystemLanguage.Thai => "th",
        SystemLanguage.Turkish => "tr",
        SystemLanguage.Unknown => IsHindi() ? "hi" : "en",
        _ => "en",
    };

    /// <summary>Whether the device's language is Hindi (which the language list does not name).</summary>
    public static bool IsHindi()
    {
        try { return CultureInfo.CurrentUICulture.ThreeLetterISOLanguageName == "hin"; }
        catch (Exception) { return false; }
    }

    /// <summary>The table named by the language's code, or the default table.</summary>
    public StringDic GetStringDic(SystemLanguage language)
    {
        var code = LocalToName(language);
        foreach (var table in languageArray)
            if (table.Name == code) return table;
        return defaultStringDic;
    }

    /// <summary>Fills <see cref="config"/> from the table, words trimmed; of two pairs with one key the later wins.</summary>
    public void ParseStringDic(StringDic table)
    {
        config.Clear();
        foreach (var pair in table.words)
        {
            if (pair?.key is null) continue;
            config[pair.key] = (pair.word ?? "").Trim();
        }
    }

    /// <summary>The word of the pair "languageName" (English when there is none).</summary>
    public static string LanguageName(StringDic table)
    {
        if (table.words.Length > 0 && table.words[0].key == "languageName") return table.words[0].word;
        foreach (var pair in table.words)
            if (pair.key == "languageName") return pair.word;
        return "English";
    }

    // ---- lookup -------------------------------------------------------------------------------------------

    public static string __(string key, params object?[]? args) => Instance.___(key, args);

    /// <summary>
    /// The localised text of the key, formatted with the arguments when there are any; the key itself
    /// when no table is loaded yet or the key is missing. A text whose placeholders do not fit the
    /// arguments is shown unformatted (and logged once), it does not break the caller.
    /// </summary>
    public string ___(string key, params object?[]? args)
    {
        if (config.Count == 0) return key;
        string result;
        if (config.TryGetValue(key, out var word))
        {
            result = word;
            if (args is { Length: > 0 })
            {
                try { result = string.Format(CultureInfo.CurrentCulture, word, args); }
                catch (FormatException)
                {
                    if (_badFormats.Add(key)) Log.Warning($"I18n: the text of '{key}' does not fit its {args.Length} argument(s)");
                }
            }
        }
        else result = key;
        if (currentLanguage.Value == SystemLanguage.Arabic && _loadedTable is not null && _loadedTable.Name == "ar")
            result = ArabicShaper.Shape(result);
        return result;
    }

    public static bool ContainKey(string key) => Instance.ContainKeyOf(key);

    public bool ContainKeyOf(string key) => config.Count > 0 && config.ContainsKey(key);

    private static SystemLanguage DefaultSystemLanguage() => SystemLanguages.FromCulture(CultureInfo.CurrentUICulture);
}
