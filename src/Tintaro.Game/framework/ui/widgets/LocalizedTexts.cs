using System.Globalization;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.UI;

namespace Tintaro.Game.Framework;

/// <summary>A font size for labels shown in one language.</summary>
public readonly record struct FontSizeWithLanguage(SystemLanguage languageType, int fontSize);

/// <summary>
/// Translates every text under it whose authored text is a known key (the label's text is its key),
/// and again on each language published on the message broker. Texts whose key is unknown stay as they are.
/// </summary>
public sealed class SettingUIText : Behaviour
{
    public List<string> keys = new();
    public List<Text> textList = new();
    private IDisposable? _subscription;

    protected override void Start()
    {
        textList.Clear();
        keys.Clear();
        textList.AddRange(GameObject.GetComponentsInChildren<Text>(includeInactive: true));
        foreach (var t in textList) keys.Add(t.Value.Trim());
        _subscription = MessageBroker.Receive<SystemLanguage>().Subscribe(_ => Translate());
        Translate();
    }

    public void Translate()
    {
        var n = Math.Min(textList.Count, keys.Count);
        for (var i = 0; i < n; i++)
        {
            var key = keys[i];
            if (string.IsNullOrEmpty(key) || !I18n.ContainKey(key) || !textList[i]) continue;
            textList[i].Value = I18n.__(key);
        }
    }

    protected override void OnDestroy() => _subscription?.Dispose();
}

/// <summary>Translates chosen texts by the keys their authored texts are, on start and on each language change.</summary>
public sealed class TranslateUIText : Behaviour
{
    public List<Text> textParts = new();
    public List<string> keys = new();
    private IDisposable? _subscription;

    protected override void Start()
    {
        keys.Clear();
        foreach (var t in textParts) keys.Add(t ? t.Value.Trim() : "");
        _subscription = MessageBroker.Receive<SystemLanguage>().Subscribe(_ => Translate());
        Translate();
    }

    /// <summary>Sets every text to its key's word (a missing key shows the key).</summary>
    public void Translate()
    {
        var n = Math.Min(textParts.Count, keys.Count);
        for (var i = 0; i < n; i++)
            if (textParts[i]) textParts[i].Value = I18n.__(keys[i]);
    }

    protected override void OnDestroy() => _subscription?.Dispose();
}

/// <summary>
/// Shows the word of <see cref="LocalizationKey"/> (or of a key drawn at random from
/// <see cref="LocalizationKeys"/>) in the text on its object, and again whenever the language changes;
/// a size from <see cref="fontSizeList"/> applies in its language.
/// </summary>
public class LocalizedText : Behaviour
{
    public string LocalizationKey = "";
    public List<FontSizeWithLanguage> fontSizeList = new();
    public int randomIndex;
    public bool RandomLocalizationKey;
    public List<string> LocalizationKeys = new();
    private Text? _text;

    protected Text? TextElement => _text ??= GameObject.GetComponent<Text>();

    protected override void Start()
    {
        Translate();
        LocalizationManager.LocalizationChanged += Translate;
        ApplyFontSize();
    }

    /// <summary>The key in force: a random one of <see cref="LocalizationKeys"/> when asked, else <see cref="LocalizationKey"/>.</summary>
    protected string ChooseKey()
    {
        if (RandomLocalizationKey && LocalizationKeys.Count > 0)
        {
            randomIndex = Util.Utils.Rng.Next(LocalizationKeys.Count);
            return LocalizationKeys[randomIndex];
        }
        return LocalizationKey;
    }

    public virtual void Translate()
    {
        if (TextElement is { } t && t) t.Value = LocalizationManager.Localize(ChooseKey());
    }

    public void ApplyFontSize()
    {
        if (TextElement is not { } t) return;
        var language = I18n.Instance.currentLanguage.Value;
        foreach (var entry in fontSizeList)
        {
            if (entry.languageType != language) continue;
            t.FontSize = entry.fontSize;
            return;
        }
    }

    protected override void OnDestroy() => LocalizationManager.LocalizationChanged -= Translate;
}

/// <summary>Like <see cref="LocalizedText"/>, with the word put into <see cref="format"/> ("{0}") when there is one.</summary>
public sealed class LocalizedTextFormat : LocalizedText
{
    public string format = "";

    public override void Translate()
    {
        if (TextElement is not { } t || !t) return;
        var word = LocalizationManager.Localize(ChooseKey());
        t.Value = string.IsNullOrEmpty(format) ? word : string.Format(CultureInfo.CurrentCulture, format, word);
    }
}

/// <summary>What a localised drop-down needs of the list it sits on.</summary>
public interface IOptionList
{
    int OptionCount { get; }
    int SelectedIndex { get; }
    void SetOptionText(int index, string text);
    void SetCaptionText(string text);
}

/// <summary>Translates the options of the drop-down list on its object, one key per option, and its caption.</summary>
public sealed class LocalizedDropdown : Behaviour
{
    public string[] LocalizationKeys = Array.Empty<string>();

    protected override void Start()
    {
        Translate();
        LocalizationManager.LocalizationChanged += Translate;
    }

    public void Translate()
    {
        if (GameObject.GetComponent<IOptionList>() is not { } list) return;
        for (var i = 0; i < LocalizationKeys.Length; i++) list.SetOptionText(i, LocalizationManager.Localize(LocalizationKeys[i]));
        if (list.SelectedIndex >= 0 && list.SelectedIndex < LocalizationKeys.Length)
            list.SetCaptionText(LocalizationManager.Localize(LocalizationKeys[list.SelectedIndex]));
    }

    protected override void OnDestroy() => LocalizationManager.LocalizationChanged -= Translate;
}
