/*
 * Runs the demo scene from start to finish in a headless host. Each test registers the scene,
 * loads it and steps to a frame named by FrameworkDemoLayout, where the scene has opened its
 * windows by itself. The tests then press keys and look at the windows through UIManager, or at
 * the texts and their translations.
 */
using Tintaro.Engine;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.UI;
using Tintaro.Game.Framework;
using Tintaro.Game.Framework.Demo;

namespace Tintaro.Game.Tests.Framework;

public class WindowDemoTests : FrameworkTest
{
    [Fact]
    public void TheDemoOpensTwoPopUpsAndAToastAndEscapeClosesTheTopOneFirst()
    {
        using var host = new HeadlessHost();
        var input = SimulatedInput.Install();
        FrameworkDemoScene.Register();
        SceneManager.LoadScene(FrameworkDemoLayout.SceneName);
        // Thirty frames past the toast's frame, so both pop-ups and the toast are open and the
        // enter animations have had time to run.
        host.Step(FrameworkDemoLayout.ToastFrame + 30);
        var ui = UIManager.Instance!;

        Assert.True(ui.IsWindowShown<DemoMainWindow>());
        Assert.True(ui.IsWindowShown<DemoSettingsPopup>());
        Assert.True(ui.IsWindowShown<DemoRewardPopup>());
        Assert.True(ui.IsWindowShown<Toast>());
        // The toast is on screen too, yet the reward pop-up counts as the top window, and so
        // Escape goes to it.
        Assert.Same(ui.GetWindow<DemoRewardPopup>(false, false), ui.GetCurrentTopWindow());
        Assert.Equal("Saved to your gallery", ui.GetWindow<Toast>(false, false)!.info!.Value);

        input.PressKey(Key.Escape);
        // Half a second leaves room for the exit animation, so that the next press meets the next
        // window.
        host.StepSeconds(0.5f);
        Assert.False(ui.IsWindowShown<DemoRewardPopup>());
        Assert.True(ui.IsWindowShown<DemoSettingsPopup>());

        input.PressKey(Key.Escape);
        host.StepSeconds(0.5f);
        Assert.False(ui.IsWindowShown<DemoSettingsPopup>());
        Assert.True(ui.IsWindowShown<DemoMainWindow>());

        input.PressKey(Key.Escape); // the main window stays
        host.StepSeconds(0.2f);
        Assert.True(ui.IsWindowShown<DemoMainWindow>());
    }

    [Fact]
    public void LSwitchesTheTextsToGermanAndBack()
    {
        using var host = new HeadlessHost();
        var input = SimulatedInput.Install();
        FrameworkDemoScene.Register();
        SceneManager.LoadScene(FrameworkDemoLayout.SceneName);
        host.Step(3);
        var main = UIManager.Instance!.GetWindow<DemoMainWindow>(false, false)!;
        // The component is looked up by child name on each call, directly below the main window.
        Text Label(string name) => main.Transform.Find(name)!.GameObject.GetComponent<Text>()!;
        Assert.Equal("Colour by number", Label("Subtitle").Value);

        input.PressKey(Key.L);
        host.Step();
        Assert.Equal("Malen nach Zahlen", Label("Subtitle").Value);
        // The button names the language it would switch to, so in German it reads English.
        Assert.Equal("English", main.language!.GameObject.GetComponentInChildren<Text>()!.Value);

        input.PressKey(Key.L);
        host.Step();
        Assert.Equal("Colour by number", Label("Subtitle").Value);
    }

    [Fact]
    public void EveryKeyTheDemoShowsHasAWordInEachShippedLanguage()
    {
        using var host = new HeadlessHost();
        FrameworkDemoScene.Register();
        SceneManager.LoadScene(FrameworkDemoLayout.SceneName);
        // Two frames past the reward's opening, so the texts of both pop-ups exist when they are
        // collected.
        host.Step(FrameworkDemoLayout.OpenRewardFrame + 2);
        // Inactive texts are included, because a hidden label needs its translation just as much.
        var keys = Objects.FindObjectsOfType<LocalizedText>(includeInactive: true).Select(t => t.LocalizationKey).Distinct().ToList();
        Assert.NotEmpty(keys);
        foreach (var language in new[] { SystemLanguage.English, SystemLanguage.German, SystemLanguage.French })
        {
            // ContainKey asks the language loaded last, so each language is loaded before its keys
            // are checked.
            I18n.Instance.InitConfig(language);
            // All missing keys are gathered first, so one failure names every gap in that
            // language.
            var missing = keys.Where(k => !I18n.ContainKey(k)).ToList();
            Assert.True(missing.Count == 0, $"{language} lacks {string.Join(", ", missing)}");
        }
    }
}
