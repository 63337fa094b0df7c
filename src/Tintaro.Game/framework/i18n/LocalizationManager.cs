namespace Tintaro.Game.Framework;

/// <summary>Where code asks for localised texts, and hears about language changes.</summary>
public static class LocalizationManager
{
    /// <summary>Raised after the language changed and its table was loaded.</summary>
    public static event Action LocalizationChanged = static () => { };

    public static string Localize(string key) => I18n.__(key);

    public static string Localize(string key, params object?[] args) => I18n.__(key, args);

    public static void FireLocalChangeEvent() => LocalizationChanged();

    /// <summary>Every "[Newline]" marker becomes a line break.</summary>
    public static string ReplaceMarkers(string text) => text.Replace("[Newline]", "\n", StringComparison.Ordinal);

    internal static void ResetForTests() => LocalizationChanged = static () => { };
}
