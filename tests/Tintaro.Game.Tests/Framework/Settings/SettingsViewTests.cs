/*
 * Drives the settings window through its real controls, with the audio device and the share
 * service replaced by recorders. Open shows the window and lets its entrance finish before a test
 * presses anything. Effects are then read where they land: stored preferences, the recorded
 * shares, or the manager's answer on whether a window is shown. The share test also writes picture
 * files into the test's own data folder, since the window picks its picture from there.
 */
using Tintaro.Engine;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.UI;
using Tintaro.Game.Framework;
using Tintaro.Game.Tests.Framework.Audio;
using Tintaro.Platform.Share;

namespace Tintaro.Game.Tests.Framework.Settings;

/// <summary>The older full-screen settings window: its entries act like the drawer's, and it closes every way.</summary>
public sealed class SettingsViewTests : FrameworkTest
{
    private static SettingsView Open(HeadlessHost host)
    {
        var w = UIManager.Instance!.ShowWindow<SettingsView>()!;
        // Waits for the slide-in to end; the test below expects the content to be at rest at X =
        // 0.
        host.StepSeconds(1f);
        return w;
    }

    /// <summary>
    /// Keeps what was sent and reports success, so a test can compare the exact path and text.
    /// </summary>
    private sealed class RecordingShare : IShareService
    {
        public readonly List<(string image, string text)> Shared = new();

        public ShareResult Share(string imagePath, string text)
        {
            Shared.Add((imagePath, text));
            return new ShareResult(true, "", null);
        }
    }

    [Fact]
    public void Opening_changes_nothing_and_the_switches_store_their_keys()
    {
        using var host = new HeadlessHost();
        RecordingAudioDevice.Install();
        // Must be stored before the window opens, because the switch is expected to show it from
        // the start.
        Prefs.SetInt(AppConst.IS_HIDE_ALL_FINISH_PIC, 1);
        // Creates the audio manager now, so anything it stores on start-up is already in "before"
        // and is not blamed on the window.
        Assert.NotNull(AudioManager.Instance);
        // The default -1 tells a key that was never stored from one stored as 0.
        var before = Prefs.GetInt(AudioManager.MuteBgmKey, -1);
        var w = Open(host);
        Assert.True(w.musicToggle!.IsOn);
        Assert.True(w.hideFinishPicToggle!.IsOn);
        Assert.Equal(before, Prefs.GetInt(AudioManager.MuteBgmKey, -1));
        Assert.Equal("v" + AppConst.CurrentVersion, w.verText!.Value);

        w.musicToggle.Press();
        w.vibrationToggle!.Press();
        w.hideFinishPicToggle.Press();
        // The music switch was on and one press turns it off, which stores 0. Despite its name,
        // this key holds 0 for music off.
        Assert.Equal(0, Prefs.GetInt(AudioManager.MuteBgmKey, -1));
        Assert.Equal(0, Prefs.GetInt(AudioManager.MuteVibrationKey, -1));
        Assert.Equal(0, Prefs.GetInt(AppConst.IS_HIDE_ALL_FINISH_PIC, -1));
    }

    [Theory]
    [InlineData("close button")]
    [InlineData("back key")]
    public void It_slides_back_out_and_closes(string how)
    {
        using var host = new HeadlessHost();
        RecordingAudioDevice.Install();
        var w = Open(host);
        Assert.Equal(0f, w.content!.AnchoredPosition.X, 1);
        if (how == "close button") w.closeBtn!.Press();
        else
        {
            var sim = new SimulatedInput();
            Input.Source = sim;
            sim.KeyDown(Key.Escape);
            // The key is held for two frames so that the press is seen before it is released.
            host.Step(2);
            sim.KeyUp(Key.Escape);
        }
        // Closing is animated, so the window counts as shown until the slide-out has had time to
        // finish.
        host.StepSeconds(1.5f);
        Assert.False(UIManager.Instance!.IsWindowShown<SettingsView>(), how);
    }

    [Fact]
    public void The_music_entry_opens_the_tune_window_and_share_sends_the_newest_painted_picture_with_the_store_link()
    {
        using var host = new HeadlessHost();
        RecordingAudioDevice.Install();
        var share = new RecordingShare();
        Tintaro.Game.Colouring.Screens.FinishShare.Service = share;
        var w = Open(host);

        // Nothing painted yet: the share says it could not go out.
        w.shareBtn!.Press();
        host.Step(2);
        Assert.Empty(share.Shared);

        var folder = Path.Combine(Application.PersistentDataPath, AppConst.PAINTED_PREVIEW_IMAGE_PATH);
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "1001.png"), new byte[] { 1 });
        // Backdated by an hour so that 1002 is clearly the newest. Two files written back to back
        // could carry nearly the same time.
        File.SetLastWriteTimeUtc(Path.Combine(folder, "1001.png"), DateTime.UtcNow.AddHours(-1));
        File.WriteAllBytes(Path.Combine(folder, "1002.png"), new byte[] { 2 });
        host.StepSeconds(0.6f);
        w.shareBtn.Press();
        // Single proves that the earlier press, made with no picture, sent nothing late.
        var (image, text) = Assert.Single(share.Shared);
        Assert.EndsWith("1002.png", image);
        // The text is the localised sentence, a line break, one space and then the store link.
        Assert.Equal(LocalizationManager.Localize("Settings.ShareText") + "\n " + AppConfig.Current.StoreUrl, text);

        w.musicBtn!.Press();
        host.StepSeconds(0.5f);
        Assert.True(UIManager.Instance!.IsWindowShown<MusicianView>());
    }
}
