/*
 * Drives the settings window headlessly: a test starts a HeadlessHost, installs a recording audio
 * device, opens the window through Open, presses its controls or simulates input, steps frames and
 * then checks Prefs, window state, the toast or the captured mail launch. CacheReport,
 * MailLink.Build and the credits list are checked without a host. The host must exist before a
 * window is shown. Values in Prefs outlive a host, which the restart test relies on.
 */
using System.Diagnostics;
using System.Numerics;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.UI;
using Tintaro.Game.Colouring;
using Tintaro.Game.Framework;
using Tintaro.Game.Tests.Framework.Audio;
using Xunit;

namespace Tintaro.Game.Tests.Framework.Settings;

public sealed class SettingsWindowTests : FrameworkTest
{
    /// <summary>
    /// Steps 0.1 s beyond SlideSeconds, so the drawer is at rest before a test presses it or takes
    /// a screen position from it.
    /// </summary>
    private static Panel_Setting Open(HeadlessHost host)
    {
        var w = UIManager.Instance!.ShowWindow<Panel_Setting>()!;
        host.StepSeconds(Panel_Setting.SlideSeconds + 0.1f);
        return w;
    }

    /// <summary>
    /// Gives the middle of the rect in screen coordinates, the space the simulated pointer uses: X
    /// 100 with width 60 gives 130.
    /// </summary>
    private static Vector2 ScreenCentre(RectTransform rt)
    {
        var r = RectTransformUtility.GetScreenRect(rt);
        return new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }

    [Fact]
    public void The_switches_persist_across_a_restart_under_their_keys()
    {
        using (var host = new HeadlessHost())
        {
            RecordingAudioDevice.Install();
            var w = Open(host);
            Assert.True(w.musicToggle!.IsOn);
            Assert.True(w.soudToggle!.IsOn);
            Assert.True(w.vibrationToggle!.IsOn);
            Assert.False(w.hideFinishPicToggle!.IsOn);

            // Press flips a toggle, so the three that start on end at 0 and the hide switch, which
            // starts off, ends at 1.
            w.musicToggle.Press();
            w.soudToggle.Press();
            w.vibrationToggle.Press();
            w.hideFinishPicToggle.Press();
            // A switch that is off stores 0 under its Mute key, the reverse of what the key's name
            // suggests. The fallback -1 tells a missing key from a stored 0.
            Assert.Equal(0, Prefs.GetInt(AudioManager.MuteBgmKey, -1));
            Assert.Equal(0, Prefs.GetInt(AudioManager.MuteEffectKey, -1));
            Assert.Equal(0, Prefs.GetInt(AudioManager.MuteVibrationKey, -1));
            Assert.Equal(1, Prefs.GetInt(AppConst.IS_HIDE_ALL_FINISH_PIC, -1));
        }

        // A new run reads the settings file again.
        FrameworkReset.ResetAll();
        Prefs.Reload();
        using (var host = new HeadlessHost())
        {
            var device = RecordingAudioDevice.Install();
            // Music is requested while its switch is stored as off, so Playing being false below
            // shows the switch holding it back and not a lack of any request.
            Musician.Instance!.PlayMusic();
            var w = Open(host);
            Assert.False(w.musicToggle!.IsOn);
            Assert.False(w.soudToggle!.IsOn);
            Assert.False(w.vibrationToggle!.IsOn);
            Assert.True(w.hideFinishPicToggle!.IsOn);
            Assert.False(device.Playing);
            // Neither call may leave a trace on the device: the stored zeros gate playback itself,
            // not just the look of the toggles.
            AudioManager.Instance!.PlayEffect(E_audioEffectType.click1);
            AudioManager.Instance.PlayVibration();
            Assert.Empty(device.Effects);
            Assert.Equal(0, device.Pulses);

            // Switching music on must make it audible without another PlayMusic call.
            w.musicToggle.Press();
            Assert.True(device.Audible);
            w.hideFinishPicToggle.Press();
            Assert.Equal(0, Prefs.GetInt(AppConst.IS_HIDE_ALL_FINISH_PIC, -1));
        }
    }

    [Fact]
    public void Opening_and_closing_by_the_mask_changes_no_setting_and_the_drawer_slides_out_before_it_closes()
    {
        using var host = new HeadlessHost();
        RecordingAudioDevice.Install();
        // The sound and hide values differ from the defaults seen in the restart test, so a window
        // that wrote its defaults while opening or closing would be caught.
        Prefs.SetInt(AudioManager.MuteEffectKey, 0);
        Prefs.SetInt(AppConst.IS_HIDE_ALL_FINISH_PIC, 1);
        Prefs.SetInt(Musician.MusicIdKey, 2);
        var signals = 0;
        // Subscribed before the window opens, so a signal raised while the toggles are filled from
        // Prefs would be counted too.
        using var sub = GamingLogic.Instance!.HideAllFinishPic.Subscribe(_ => signals++);
        var input = SimulatedInput.Install();

        var w = Open(host);
        // The last argument is a number of decimals: the position has to match to one decimal
        // place.
        Assert.Equal(Panel_Setting.ShownX, w.bg!.AnchoredPosition.X, 1);
        Assert.False(w.soudToggle!.IsOn);
        Assert.True(w.hideFinishPicToggle!.IsOn);

        input.Click(20, UIScreen.Height / 2f); // the mask, left of the drawer
        host.Step(2);
        Assert.True(w.IsClosing);
        // The window must still be listed after 0.4 s and gone after 1.0 s in all, which pins the
        // slide before the removal.
        host.StepSeconds(0.4f);
        Assert.True(UIManager.Instance!.IsWindowShown<Panel_Setting>());
        host.StepSeconds(0.6f);
        Assert.False(UIManager.Instance.IsWindowShown<Panel_Setting>());
        Assert.False(EngineObject.IsAlive(w));

        Assert.Equal(0, Prefs.GetInt(AudioManager.MuteEffectKey, -1));
        Assert.Equal(1, Prefs.GetInt(AppConst.IS_HIDE_ALL_FINISH_PIC, -1));
        Assert.Equal(2, Prefs.GetInt(Musician.MusicIdKey, -1));
        Assert.Equal(0, signals);
    }

    [Fact]
    public void The_back_key_closes_it_and_the_hide_switch_signals_the_library_once_per_change()
    {
        using var host = new HeadlessHost();
        RecordingAudioDevice.Install();
        var signals = 0;
        using var sub = GamingLogic.Instance!.HideAllFinishPic.Subscribe(_ => signals++);
        var input = SimulatedInput.Install();
        var w = Open(host);
        // Both directions signal: switching on brings the count to 1, switching off again to 2.
        w.hideFinishPicToggle!.Press();
        Assert.Equal(1, signals);
        w.hideFinishPicToggle.Press();
        Assert.Equal(2, signals);

        input.PressKey(Key.Escape);
        // A full second covers the slide out, during which the window still counts as shown.
        host.StepSeconds(1f);
        Assert.False(UIManager.Instance!.IsWindowShown<Panel_Setting>());
    }

    /// <summary>
    /// Both swipes go 110 to the left and the ratio sets the vertical part. A ratio of 11 gives 110
    /// / 11 = 10 and closes; 9 gives about 12.2 and does not, so the limit lies between them.
    /// </summary>
    [Theory]
    [InlineData(11f, true)]
    [InlineData(9f, false)]
    public void A_left_swipe_on_the_list_closes_the_window_only_when_clearly_horizontal(float ratio, bool closes)
    {
        using var host = new HeadlessHost();
        RecordingAudioDevice.Install();
        var input = SimulatedInput.Install();
        var w = Open(host);
        var start = ScreenCentre((RectTransform)w.list!.Transform);
        var content = w.list.Content!;
        var y0 = content.AnchoredPosition.Y;

        input.PointerDown(start);
        host.Step();
        const int steps = 10;
        // Ten equal moves with a frame after each let the drag grow gradually. At i = 5 with ratio
        // 11 the offset is (-55, -5).
        for (var i = 1; i <= steps; i++)
        {
            input.MoveTo(start + new Vector2(-110f * i / steps, -(110f / ratio) * i / steps));
            host.Step();
        }
        input.PointerUp();
        host.Step(2);
        Assert.Equal(closes, w.IsClosing);
        if (closes) Assert.Equal(y0, content.AnchoredPosition.Y, 1); // the list did not scroll
        host.StepSeconds(1f);
        Assert.Equal(!closes, UIManager.Instance!.IsWindowShown<Panel_Setting>());
    }

    /// <summary>
    /// Units step by 1024: 512 bytes is 0.50 KB and 3 * 1024 * 1024 bytes is 3.00 M. For 0 no file
    /// is written, so the folder is empty when the button is pressed.
    /// </summary>
    [Theory]
    [InlineData(512, "Clean 0.50 KB")]
    [InlineData(3 * 1024 * 1024, "Clean 3.00 M")]
    [InlineData(0, "Nothing to clean")]
    public void Clear_cache_reports_what_the_clean_up_freed(int bytes, string message)
    {
        using var host = new HeadlessHost();
        RecordingAudioDevice.Install();
        // These are static, so values left by an earlier test could otherwise carry over into this
        // clean-up.
        GameConfig.preview_del_count = 0;
        GameConfig.preview_del_remain = 0;
        var folder = ResourceManager.FolderOf(ClearImgType.PREVIEW_IMAGE)!;
        Directory.CreateDirectory(folder);
        if (bytes > 0) File.WriteAllBytes(Path.Combine(folder, "p_1001.png"), new byte[bytes]);

        var w = Open(host);
        w.clearCacheBtn!.Press();
        host.Step();

        var toast = UIManager.Instance!.GetWindow<Toast>(false, false)!;
        Assert.Equal(message, toast.info!.Value);
        Assert.Empty(Directory.GetFiles(folder));
        Assert.Contains(LogLines, l => l.text.Contains("OnClearCacheBtnClick"));
    }

    /// <summary>
    /// KB changes to M at 1048576, which is 1024 * 1024. One byte less is about 1023.999 KB, which
    /// rounds to 1024.00 and keeps the smaller unit. A single byte rounds to 0.00 KB but still
    /// counts as something cleaned.
    /// </summary>
    [Theory]
    [InlineData(0f, "Nothing to clean")]
    [InlineData(1f, "Clean 0.00 KB")]
    [InlineData(512f, "Clean 0.50 KB")]
    [InlineData(1048575f, "Clean 1024.00 KB")]
    [InlineData(1048576f, "Clean 1.00 M")]
    [InlineData(3145728f, "Clean 3.00 M")]
    public void Cache_report_texts(float bytes, string expected) => Assert.Equal(expected, Panel_Setting.CacheReport(bytes));

    [Fact]
    public void Feedback_opens_one_mail_link_whose_subject_ends_with_the_app_version()
    {
        using var host = new HeadlessHost();
        RecordingAudioDevice.Install();
        var started = new List<ProcessStartInfo>();
        // Takes the place of starting a process, so the test records the start information and no
        // mail program opens. It must be set before the button is pressed.
        MailLink.Launch = psi => { started.Add(psi); return true; };
        AppConst.CurrentVersion = "2.3.4";
        var w = Open(host);
        w.feedBackButton!.Press();
        w.feedBackButton.Press(); // dropped: within half a second

        var psi = Assert.Single(started);
        // Without the shell the link is passed as one argument, so nothing splits or expands its
        // characters on the way.
        Assert.False(psi.UseShellExecute);
        var link = Assert.Single(psi.ArgumentList);
        Assert.StartsWith("mailto:" + AppConfig.Current.FeedbackEmail + "?subject=", link);
        // The subject is compared in its escaped form, where a space is %20 and a comma %2C. The
        // version at its end is the one set above.
        Assert.EndsWith(Uri.EscapeDataString("My feedback for Velbrix, app version : 2.3.4"), link);
    }

    /// <summary>
    /// Refused, with a null link, are a missing or empty address, a space, an added query, a
    /// leading dash that a command line could read as an option, a trailing newline and text with
    /// no @.
    /// </summary>
    [Theory]
    [InlineData("help@tintaro.example", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("a b@x.example", false)]
    [InlineData("a@x.example?cc=other@y.example", false)]
    [InlineData("--help@x.example", false)]
    [InlineData("a@x.example\n", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("not-an-address", false)]
    public void Mail_links_take_only_a_plain_address(string? address, bool ok)
    {
        var link = MailLink.Build(address, "a & b?");
        Assert.Equal(ok, link is not null);
        // The & and ? of the subject become %26 and %3F, so they cannot start a new field of the
        // link.
        if (ok) Assert.Equal("mailto:" + address + "?subject=a%20%26%20b%3F", link);
    }

    [Fact]
    public void Every_credit_of_the_sample_content_is_in_the_settings_credits()
    {
        var credits = Path.Combine(RepoRoot(), "content", "CREDITS.md");
        var headings = File.ReadAllLines(credits).Where(l => l.StartsWith("## ", StringComparison.Ordinal)).Select(l => l[3..].Trim()).ToList();
        // Without this check a file with no such headings would let the loop pass with nothing
        // compared.
        Assert.NotEmpty(headings);
        // A heading only has to occur somewhere in an Asset text, in any case, so an entry may say
        // more than its heading. A new heading without an entry fails here.
        foreach (var h in headings)
            Assert.Contains(AssetCredits.All, c => c.Asset.Contains(h, StringComparison.OrdinalIgnoreCase));
        Assert.Contains(AssetCredits.All, c => c.Asset.Contains("Inter"));
        Assert.Contains(AssetCredits.All, c => c.Asset.Contains("sound"));
    }

    /// <summary>
    /// Climbs from the folder of the test binaries until one holds Tintaro.sln, so neither the
    /// working directory nor the depth of the output folder matters. Above the topmost folder
    /// Parent is null, which ends the loop in the exception.
    /// </summary>
    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tintaro.sln"))) return dir.FullName;
        throw new InvalidOperationException("no Tintaro.sln above the tests");
    }
}
