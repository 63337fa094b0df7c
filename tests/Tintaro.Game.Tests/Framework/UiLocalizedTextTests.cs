/*
 * Checks the components that put translated words into labels and dropdowns, using a small table
 * in two languages. Install sets up the static I18n before a component is added; a test then
 * builds its labels, attaches the component and steps a frame so that the text is filled in. Some
 * tests go on to change currentLanguage and read the result without another frame.
 */
using Tintaro.Engine;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.UI;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Tests.Framework;

public class UiLocalizedTextTests : FrameworkTest
{
    private static I18n Install()
    {
        var en = new StringDic("en", new[] { new StringPair("Menu.Play", "Play"), new StringPair("Menu.Hint", "Hint") });
        // The dictionary named "du" is the one that SystemLanguage.German selects in the tests
        // below.
        var du = new StringDic("du", new[] { new StringPair("Menu.Play", "Spielen"), new StringPair("Menu.Hint", "Tipp") });
        var i18n = new I18n(new[] { en, du });
        I18n.InitializeFromDefault(i18n);
        // Replaced before Init, so the starting language does not depend on the machine running
        // the tests.
        I18n.SystemLanguageSource = () => SystemLanguage.English;
        i18n.Init();
        return i18n;
    }

    /// <summary>
    /// A label's name and starting text are the same string, so a key given here is the text a
    /// component finds and translates. The three labels share one root, to which a test can attach
    /// a component that handles them together.
    /// </summary>
    private static (GameObject root, Text a, Text b, Text c) Labels(string a, string b, string c)
    {
        var canvas = UIBuilder.CreateCanvas("c");
        var root = UIBuilder.CreateRect(canvas.Transform, "labels").GameObject;
        Text T(string v) { var t = UIStyle.CreateText(root.Transform, v, v, 28, Color.Black); return t; }
        return (root, T(a), T(b), T(c));
    }

    [Fact]
    public void SettingUITextTranslatesKnownKeysOnlyAndAgainOnALanguageChange()
    {
        using var host = new HeadlessHost();
        var i18n = Install();
        // Spaces around a key do not prevent a match, and text that is no key stays as it is.
        var (root, play, plain, hint) = Labels(" Menu.Play ", "Just words", "Menu.Hint");
        hint.GameObject.SetActive(false); // inactive labels count too
        root.AddComponent<SettingUIText>();
        host.Step();

        Assert.Equal(("Play", "Just words", "Hint"), (play.Value, plain.Value, hint.Value));
        // The assignment itself updates the labels, the inactive one included. The keys must have
        // been kept from the first pass, since a label now reads "Play", which is no key.
        i18n.currentLanguage.Value = SystemLanguage.German;
        Assert.Equal(("Spielen", "Just words", "Tipp"), (play.Value, plain.Value, hint.Value));
    }

    [Fact]
    public void TranslateUITextSetsEveryPartEvenWhenTheKeyIsMissing()
    {
        using var host = new HeadlessHost();
        Install();
        var (root, play, plain, _) = Labels("Menu.Play", "Menu.Missing", "x");
        var tr = root.AddComponent<TranslateUIText>();
        // Only the listed labels are handled, and a key with no entry comes out as its own text.
        tr.textParts = new List<Text> { play, plain };
        host.Step();
        Assert.Equal(("Play", "Menu.Missing"), (play.Value, plain.Value));
    }

    [Fact]
    public void LocalizedTextFollowsTheLanguageAndItsSizeList()
    {
        using var host = new HeadlessHost();
        var i18n = Install();
        var (_, label, _, _) = Labels("", "", "");
        // Inactive until the key and the size are set, so the component becomes active with both
        // in place.
        label.GameObject.SetActive(false);
        var lt = label.GameObject.AddComponent<LocalizedText>();
        lt.LocalizationKey = "Menu.Play";
        lt.fontSizeList.Add(new FontSizeWithLanguage(SystemLanguage.English, 40));
        label.GameObject.SetActive(true);
        host.Step();
        Assert.Equal("Play", label.Value);
        // The 40 comes from the English entry of the size list; the label was created with 28.
        Assert.Equal(40f, label.FontSize);

        i18n.currentLanguage.Value = SystemLanguage.German;
        Assert.Equal("Spielen", label.Value);

        // The step lets the destruction finish before the language changes. The test passes if
        // that change raises no exception.
        EngineObject.Destroy(label.GameObject);
        host.Step();
        i18n.currentLanguage.Value = SystemLanguage.English; // no handler left on a dead label
    }

    [Fact]
    public void LocalizedTextFormatPutsTheWordIntoItsFormat()
    {
        using var host = new HeadlessHost();
        Install();
        var (_, label, other, _) = Labels("", "", "");
        var f = label.GameObject.AddComponent<LocalizedTextFormat>();
        f.LocalizationKey = "Menu.Hint";
        // The word replaces {0}, so "Hint" becomes "+3 Hint". The second component is given no
        // format and shows the word alone.
        f.format = "+3 {0}";
        var plain = other.GameObject.AddComponent<LocalizedTextFormat>();
        plain.LocalizationKey = "Menu.Hint";
        host.Step();
        Assert.Equal("+3 Hint", label.Value);
        Assert.Equal("Hint", other.Value);
    }

    [Fact]
    public void ARandomKeyIsDrawnFromTheList()
    {
        using var host = new HeadlessHost();
        Install();
        var (_, label, _, _) = Labels("", "", "");
        var lt = label.GameObject.AddComponent<LocalizedText>();
        lt.RandomLocalizationKey = true;
        lt.LocalizationKeys = new List<string> { "Menu.Play", "Menu.Hint" };
        host.Step();
        // The draw is not fixed, so the expected word is worked out from randomIndex: the key it
        // points to decides.
        Assert.Equal(lt.LocalizationKeys[lt.randomIndex] == "Menu.Play" ? "Play" : "Hint", label.Value);
    }

    /// <summary>
    /// Records what the dropdown writes. Three slots against two keys leave the last one null,
    /// which shows where writing stops, and SelectedIndex 1 makes the second option the caption.
    /// </summary>
    private sealed class Options : Behaviour, IOptionList
    {
        public readonly string[] texts = new string[3];
        public string caption = "";
        public int OptionCount => texts.Length;
        public int SelectedIndex { get; set; } = 1;
        public void SetOptionText(int index, string text) => texts[index] = text;
        public void SetCaptionText(string text) => caption = text;
    }

    [Fact]
    public void ALocalizedDropdownTranslatesItsOptionsAndCaption()
    {
        using var host = new HeadlessHost();
        var i18n = Install();
        var go = new GameObject("dropdown");
        var options = go.AddComponent<Options>();
        go.AddComponent<LocalizedDropdown>().LocalizationKeys = new[] { "Menu.Play", "Menu.Hint" };
        host.Step();
        Assert.Equal(new[] { "Play", "Hint", null }, options.texts);
        Assert.Equal("Hint", options.caption);
        // The caption follows the language within the assignment, with no frame between.
        i18n.currentLanguage.Value = SystemLanguage.German;
        Assert.Equal("Tipp", options.caption);
    }
}
