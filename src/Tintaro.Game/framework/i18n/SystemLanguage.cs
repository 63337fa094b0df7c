/*
 * Turns a .NET culture into one of a fixed list of languages, which the localisation code uses to
 * choose a text table. By default I18n passes the current UI culture to FromCulture when it
 * initialises, stores the result as its current language and maps that to a table code. The
 * mapping keeps no state and depends only on the culture's name and two-letter code.
 */
using System.Globalization;

namespace Tintaro.Game.Framework;

/// <summary>The languages the device can report.</summary>
public enum SystemLanguage
{
    /// <summary>
    /// Values are implicit and count up from 0, so default(SystemLanguage) is Afrikaans, not
    /// Unknown; a holder that starts without a language has to set Unknown itself, as
    /// LanguageReactiveProperty does. Inserting a name mid-list renumbers those after it.
    /// </summary>
    Afrikaans, Arabic, Basque, Belarusian, Bulgarian, Catalan, Chinese, Czech, Danish, Dutch, English,
    Estonian, Faroese, Finnish, French, German, Greek, Hebrew, Hungarian, Icelandic, Indonesian, Italian,
    Japanese, Korean, Latvian, Lithuanian, Norwegian, Polish, Portuguese, Romanian, Russian, SerboCroatian,
    Slovak, Slovenian, Spanish, Swedish, Thai, Turkish, Ukrainian, Vietnamese, ChineseSimplified,
    ChineseTraditional, Unknown,
}

public static class SystemLanguages
{
    /// <summary>The language of a culture; <see cref="SystemLanguage.Unknown"/> for the invariant culture and languages not listed.</summary>
    public static SystemLanguage FromCulture(CultureInfo culture)
    {
        if (culture.Name.Length == 0) return SystemLanguage.Unknown;
        // Region is ignored except for Chinese: "pt-BR" and "pt-PT" both give Portuguese. Chinese
        // cultures yield the simplified or traditional member, never plain Chinese. Hindi ("hi")
        // falls through to Unknown, which I18n.LocalToName relies on to run its own Hindi check.
        return culture.TwoLetterISOLanguageName switch
        {
            "af" => SystemLanguage.Afrikaans,
            "ar" => SystemLanguage.Arabic,
            "eu" => SystemLanguage.Basque,
            "be" => SystemLanguage.Belarusian,
            "bg" => SystemLanguage.Bulgarian,
            "ca" => SystemLanguage.Catalan,
            "zh" => IsTraditionalChinese(culture) ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified,
            "cs" => SystemLanguage.Czech,
            "da" => SystemLanguage.Danish,
            "nl" => SystemLanguage.Dutch,
            "en" => SystemLanguage.English,
            "et" => SystemLanguage.Estonian,
            "fo" => SystemLanguage.Faroese,
            "fi" => SystemLanguage.Finnish,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "el" => SystemLanguage.Greek,
            "he" => SystemLanguage.Hebrew,
            "hu" => SystemLanguage.Hungarian,
            "is" => SystemLanguage.Icelandic,
            "id" => SystemLanguage.Indonesian,
            "it" => SystemLanguage.Italian,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "lv" => SystemLanguage.Latvian,
            "lt" => SystemLanguage.Lithuanian,
            "nb" or "nn" or "no" => SystemLanguage.Norwegian,
            "pl" => SystemLanguage.Polish,
            "pt" => SystemLanguage.Portuguese,
            "ro" => SystemLanguage.Romanian,
            "ru" => SystemLanguage.Russian,
            "sr" or "hr" or "bs" => SystemLanguage.SerboCroatian,
            "sk" => SystemLanguage.Slovak,
            "sl" => SystemLanguage.Slovenian,
            "es" => SystemLanguage.Spanish,
            "sv" => SystemLanguage.Swedish,
            "th" => SystemLanguage.Thai,
            "tr" => SystemLanguage.Turkish,
            "uk" => SystemLanguage.Ukrainian,
            "vi" => SystemLanguage.Vietnamese,
            _ => SystemLanguage.Unknown,
        };
    }

    private static bool IsTraditionalChinese(CultureInfo culture)
    {
        var name = culture.Name;
        // The script tag or the region can decide: "zh-Hant" matches by script, "zh-TW" by its
        // ending, while "zh-CN" and bare "zh" match nothing and count as simplified.
        return name.Contains("Hant", StringComparison.OrdinalIgnoreCase)
            || name.EndsWith("-TW", StringComparison.OrdinalIgnoreCase)
            || name.EndsWith("-HK", StringComparison.OrdinalIgnoreCase)
            || name.EndsWith("-MO", StringComparison.OrdinalIgnoreCase)
            || name.Equals("zh-CHT", StringComparison.OrdinalIgnoreCase);
    }
}
