/*
 * Drives the settings window and the painting screen as a player would: a test prepares stored
 * settings, switches and ad state, opens the view, presses its buttons and steps simulated time.
 * The outcome is read from Prefs, the recorded ad and audio calls, raised events and the window on
 * top. The test host has to exist before the managers are used, and whatever a view reads while
 * opening must be set before it opens. Managers and events are shared static state, so some tests
 * compare a counter with its earlier value.
 */
using Tintaro.Engine;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.UI;
using Tintaro.Game.Ads;
using Tintaro.Game.Analytics;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Colouring.Screens;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.Guide;
using Tintaro.Game.Tests.Framework;
using Tintaro.Game.Tests.Framework.Audio;
using Xunit;

namespace Tintaro.Game.Tests.Colouring;

public sealed class GamingSettingViewTests : FrameworkTest
{
    /// <summary>
    /// Runs 0.6 s of frames before handing the window back, so the work of opening is done.
    /// Anything that affects opening has to be set before this call.
    /// </summary>
    private static GamingSettingView Open(HeadlessHost host)
    {
        var view = UIManager.Instance!.ShowWindow<GamingSettingView>()!;
        host.StepSeconds(0.6f);
        return view;
    }

    [Fact]
    public void Opening_changes_no_setting_and_shows_the_stored_state()
    {
        using var host = PaintingTestHost.Create();
        var device = RecordingAudioDevice.Install();
        // Despite the key's name, 0 means silent: the sound switch shows off below, and muting the
        // music in the next test stores 0 under its own key.
        Prefs.SetInt(AudioManager.MuteEffectKey, 0);
        Prefs.SetInt(Musician.MusicIdKey, 2);
        var view = Open(host);

        Assert.True(view.musicToggle!.IsOn);
        Assert.False(view.soudToggle!.IsOn);
        Assert.True(view.vibrationToggle!.IsOn);
        Assert.True(view.sounds[2].IsOn);
        Assert.False(view.sounds[0].IsOn);
        // Showing a stored state moves the switches and the tune selection, and that must not run
        // their handlers. So the keys keep their values and no track has started.
        Assert.Equal(0, Prefs.GetInt(AudioManager.MuteEffectKey));
        Assert.Equal(1, Prefs.GetInt(AudioManager.MuteBgmKey, 1));
        Assert.Equal(2, Musician.Instance!.CurrentMusicID);
        Assert.Null(device.Track);
    }

    [Fact]
    public void Switches_act_at_once_and_the_playing_tune_is_not_restarted()
    {
        using var host = PaintingTestHost.Create();
        var device = RecordingAudioDevice.Install();
        // Starts the stored tune before the window opens, so that pressing its entry later is a
        // choice of what is already playing.
        Musician.Instance!.PlayMusic();
        var view = Open(host);

        view.musicToggle!.Press();
        Assert.True(AudioManager.Instance!.m_isMuteBGM);
        Assert.Equal(0, Prefs.GetInt(AudioManager.MuteBgmKey));
        view.musicToggle.Press();
        Assert.False(AudioManager.Instance.m_isMuteBGM);
        view.vibrationToggle!.Press();
        Assert.True(AudioManager.Instance.IsMuteVibration);
        view.soudToggle!.Press();
        Assert.True(AudioManager.Instance.m_isMuteEffect);

        // Read only after the music was switched off and on, because that may start the track
        // again and would blur the comparison.
        var starts = device.Starts;
        view.sounds[0].Press(); // already the tune that plays
        Assert.Equal(starts, device.Starts);
        view.sounds[2].Press();
        Assert.Equal(2, Musician.Instance.CurrentMusicID);
        Assert.Equal(2, Prefs.GetInt(Musician.MusicIdKey));
        // Ids count from 0 and track names from 1, so id 2 plays music3.
        Assert.Equal("music3", device.Track);
        Assert.True(device.Starts > starts);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Backdrop_and_ok_close_once_on_a_double_tap(bool backdrop)
    {
        using var host = PaintingTestHost.Create();
        var view = Open(host);
        var shopHidden = 0;
        var inPaint = 0;
        // The handlers count only the shop being hidden and painting being resumed; events with
        // the opposite value are ignored.
        EventManager.OnShowShopView += v => { if (!v) shopHidden++; };
        EventManager.IsInPaint += v => { if (v) inPaint++; };
        var button = backdrop ? view.bgBtn! : view.okBtn!;
        button.Press();
        // No frame runs between the two presses, so the second one reaches a window that is
        // already closing and must not raise the events again.
        button.Press();
        host.StepSeconds(1f);
        Assert.Equal(1, shopHidden);
        Assert.Equal(1, inPaint);
        // An engine object converts to false once it is destroyed, so this checks that the window
        // is gone and not merely hidden.
        Assert.False(view);
    }

    [Fact]
    public void The_back_key_does_not_close_it()
    {
        using var host = PaintingTestHost.Create();
        var view = Open(host);
        var sim = new SimulatedInput();
        Input.Source = sim;
        // The key stays down for two frames and is then released, so a handler for the press, the
        // hold or the release would get its chance to act.
        sim.KeyDown(Key.Escape);
        host.Step(2);
        sim.KeyUp(Key.Escape);
        host.StepSeconds(0.5f);
        Assert.True(view);
        Assert.True(view.IsShown);
    }

    [Theory]
    [InlineData(1, false, true)]
    [InlineData(0, false, false)]
    [InlineData(1, true, false)]
    public void A_native_ad_is_asked_for_only_when_allowed(int remoteSwitch, bool noAds, bool asked)
    {
        using var host = PaintingTestHost.Create();
        GameConfig.NativeSettingAds = remoteSwitch;
        VIPManager.Instance.SetFlag(VipFlag.isNoads, noAds);
        var ads = AdsManager.Instance!;
        // An ad is ready in all three cases, which leaves the remote switch and the no-ads flag to
        // decide.
        ads.NativeReady = static _ => true;
        var view = Open(host);
        Assert.Equal(asked, ads.Calls.Contains("TryNative:native_feed"));
        Assert.Equal(asked, view.isShowNaitve);

        // Only the case with an ad goes on: gaining the no-ads flag while the window is open has
        // to remove the ad at once, without a frame in between.
        if (!asked) return;
        VIPManager.Instance.SetFlag(VipFlag.isNoads, true);
        Assert.False(view.isShowNaitve);
        Assert.Null(view._adGo);
    }
}

public sealed class GamingUITests : FrameworkTest
{
    /// <summary>
    /// Opens the painting screen for picture 42. By default one of 4 + 4 + 2 = 10 regions is
    /// filled, so progress starts at 10 %.
    /// </summary>
    private static GamingUI Open(HeadlessHost host, int[]? regions = null, int[]? filled = null, float zoom = 1f)
    {
        Prefs.SetInt(AppConst.GAME_TOTAL_TIME, 0);
        // Play time is zeroed in the stored value and in the running manager, so both agree on a
        // player who has just begun. The banner rules depend on that time.
        GameTimeManager.Instance!.totalGameTime = 0;
        PaintingUiFixture.Install(42, regions ?? new[] { 4, 4, 2 }, filled ?? new[] { 1, 0, 0 });
        var go = new GameObject("scene");
        go.AddComponent<PaintController>();
        go.AddComponent<PaintDragCtrl>();
        var ctr = go.AddComponent<GamingUICtr>();
        // The zoom value has to be in place before ReopenView builds the screen.
        ctr.scaleValue = new FloatValue();
        ctr.scaleValue.prop.Value = zoom;
        ctr.ReopenView();
        host.StepSeconds(0.5f);
        return ctr.m_ui!;
    }

    [Fact]
    public void The_progress_bar_follows_every_fill()
    {
        using var host = PaintingTestHost.Create();
        var ui = Open(host);
        Assert.Equal(0.1f, ui.m_totalProgress!.Progress, 4);
        Assert.Equal("10%", ui.m_totalProgress.label!.Value);
        // Two more regions of colour 1 make 3 of 10. No frame is stepped before the checks, so the
        // bar has to follow the fill directly.
        PaintingUiFixture.FillOne(1);
        PaintingUiFixture.FillOne(1);
        Assert.Equal(0.3f, ui.m_totalProgress.Progress, 4);
        Assert.Equal("30%", ui.m_totalProgress.label.Value);
        Assert.NotNull(ui.m_colorSelectNew);
    }

    /// <summary>
    /// The label cuts off and does not round, so 100% appears only when the picture is complete,
    /// and negative progress shows as 0%. The float 0.29 lies slightly below 0.29, so cutting it
    /// off in double precision would give 28.
    /// </summary>
    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(-1f, "0%")]
    [InlineData(0.004f, "0%")]
    [InlineData(0.29f, "29%")]
    [InlineData(0.999f, "99%")]
    [InlineData(1f, "100%")]
    public void Progress_label(float p, string text) => Assert.Equal(text, ProgressSlice.LabelFor(p));

    /// <summary>
    /// The limit itself does not count: the button stays hidden at exactly 1.5. The screen opens at
    /// zoom 1 with the button hidden and reacts as soon as the value changes.
    /// </summary>
    [Theory]
    [InlineData(1.5f, false)]
    [InlineData(1.51f, true)]
    public void The_reset_button_shows_above_zoom_one_and_a_half(float zoom, bool shown)
    {
        using var host = PaintingTestHost.Create();
        var ui = Open(host);
        Assert.False(ui.resetBtn!.GameObject.ActiveSelf);
        GamingUICtr.Instance!.scaleValue!.prop.Value = zoom;
        Assert.Equal(shown, ui.resetBtn.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The rows fix the order of choice: the rewarded offer from half the picture on, then the
    /// first-leave prompt, then the regular one, and a direct exit when none applies.
    /// </summary>
    public static TheoryData<int, bool, int, int, int, string> LeaveCases => new()
    {
        // filled of 10, rewarded offer allowed, first-leave switch, pictures finished, regular switch, expected
        { 5, true, 1, 0, 1, nameof(Panel_QuiteGameUnlock) },
        { 4, true, 1, 0, 1, nameof(Panel_QuiteGameNotice) },   // 40 % never gets the offer
        { 5, false, 1, 0, 1, nameof(Panel_QuiteGameNotice) },
        { 1, true, 1, 3, 1, nameof(QuitGameNoticeView) },      // has finished pictures: no first-leave prompt
        { 1, true, 0, 0, 1, nameof(QuitGameNoticeView) },      // first-leave switch off
        { 1, true, 0, 0, 0, "quit" },
    };

    [Theory]
    [MemberData(nameof(LeaveCases))]
    public void The_leave_flow_picks_its_prompt(int filledOfTen, bool offerAllowed, int firstSwitch, int finished, int regularSwitch, string expected)
    {
        using var host = PaintingTestHost.Create();
        Prefs.SetInt(GamingUI.FIRST_QUIT_GAME_NOTICE_SWICH, firstSwitch);
        Prefs.SetInt(GamingUI.COMPLETE_ALL_PIC_COUNT, finished);
        Prefs.SetInt(GamingUI.QUIT_GAME_NOTICE_SWICH, regularSwitch);
        GameConfig.RV_Finish = offerAllowed ? 1 : 0;
        var ui = Open(host, new[] { 10 }, new[] { filledOfTen });
        var back = 0;
        EventManager.OnBackToMain += () => back++;

        ui.backBtn!.Press();
        // Both taps fall into the same moment, so a second run of the leave flow would show up as
        // a second exit in the direct case.
        ui.backBtn.Press(); // a second tap within 0.5 s runs nothing more
        host.StepSeconds(0.6f);

        var top = UIManager.Instance!.GetCurrentTopWindow();
        if (expected == "quit")
        {
            // With both prompts ruled out the first tap leaves the picture straight away, and
            // exactly once.
            Assert.Equal(1, back);
            Assert.Equal(0, Prefs.GetInt(GamingUI.IS_CONTINUE_TO_FINISH_PIC, 0));
            return;
        }
        Assert.Equal(0, back);
        Assert.Equal(expected, top?.GetType().Name);
        Assert.Same(top, UIManager.Instance.GetWindow<LeavePromptBase>(false, false) ?? top);
        // leaving from the prompt leaves the picture
        ((LeavePromptBase)top!).leaveBtn!.Press();
        host.StepSeconds(1f);
        Assert.Equal(1, back);
    }

    [Fact]
    public void The_first_leave_prompt_shows_once()
    {
        using var host = PaintingTestHost.Create();
        var ui = Open(host);
        ui.BackToMainMenu();
        host.StepSeconds(0.6f);
        Assert.IsType<Panel_QuiteGameNotice>(UIManager.Instance!.GetCurrentTopWindow());
        // The stored mark is what makes the next attempt skip this prompt and fall through to the
        // regular one.
        Assert.Equal(1, Prefs.GetInt(GamingUI.IS_FIRST_CLICK_QUITE_PAINT));
        // Taken away by hand, so the window found on top afterwards can only come from the second
        // attempt.
        UIManager.Instance.DestroyWindow<Panel_QuiteGameNotice>();
        ui.BackToMainMenu();
        host.StepSeconds(0.6f);
        Assert.IsType<QuitGameNoticeView>(UIManager.Instance.GetCurrentTopWindow());
    }

    [Fact]
    public void Leaving_a_finished_picture_or_during_the_tutorial_does_nothing_more()
    {
        using var host = PaintingTestHost.Create();
        // With both prompts off, leaving would go straight to the main menu, so a count that stays
        // at 0 shows that the tutorial and the finished state each stop it.
        Prefs.SetInt(GamingUI.QUIT_GAME_NOTICE_SWICH, 0);
        Prefs.SetInt(GamingUI.FIRST_QUIT_GAME_NOTICE_SWICH, 0);
        var ui = Open(host);
        var back = 0;
        EventManager.OnBackToMain += () => back++;
        GuideController.Instance.isInGuide = true;
        GuideController.Instance.guideType = GuideType.Tutorial;
        ui.BackToMainMenu();
        Assert.Equal((int)GuideViewState.Quit, GuideController.Instance.Steps[^1]);
        // Ends the tutorial, so the second attempt is held back by the finished state alone.
        GuideController.Instance.isInGuide = false;
        ServerPlayerPicInfoModel.Instance.SetPicInfoState(42, PlayerPicInfoState.Finished);
        ui.BackToMainMenu();
        Assert.Equal(0, back);
    }

    [Fact]
    public void The_finish_slides_the_bar_away_and_hides_the_palette()
    {
        using var host = PaintingTestHost.Create();
        var device = RecordingAudioDevice.Install();
        var ui = Open(host);
        // Raised by hand while only one of ten regions is filled, so what follows is the screen's
        // answer to the event and not to its progress.
        EventManager.OnGameComplete.Invoke();
        host.StepSeconds(0.6f);
        Assert.Equal(GamingUI.TopBarHiddenY, ui.topRect!.AnchoredPosition.Y, 2);
        Assert.False(ui.m_colorSelectNew!.GameObject.ActiveSelf);
        Assert.False(ui.completeFadeRect!.ActiveSelf);
        Assert.False(Objects.FindObjectOfType<PaintDragCtrl>()!.m_isCanMove);
        Assert.Contains(("finish", 1f), device.Effects);
        Assert.Equal(1, PaintController.Instance!.ResetScaleCount);
    }

    /// <summary>
    /// The no-ads flag overrules everything. On the first day 240 s of play are too few and 301 s
    /// are enough, while on later days the banner comes at once. The native banner still shows
    /// after 3 clicks and gives way to the ordinary one at 4; when it shows, the ordinary banner is
    /// removed first.
    /// </summary>
    public static TheoryData<bool, float, bool, int, int, string[]> BannerCases => new()
    {
        // first day, play seconds, no-ads, native switch, native clicks today, ad calls
        { true, 240f, false, 1, 0, Array.Empty<string>() },
        { true, 301f, false, 0, 0, new[] { "ShowAd:Banner" } },
        { false, 0f, false, 0, 0, new[] { "ShowAd:Banner" } },
        { false, 0f, true, 1, 0, Array.Empty<string>() },
        { false, 0f, false, 1, 4, new[] { "ShowAd:Banner" } },   // over the daily native click limit
        { false, 0f, false, 1, 3, new[] { "RemoveBanner", "ShowNativeAd:native_banner" } },
    };

    [Theory]
    [MemberData(nameof(BannerCases))]
    public void Banner_rules(bool firstDay, float playSeconds, bool noAds, int nativeSwitch, int clicks, string[] calls)
    {
        using var host = PaintingTestHost.Create();
        DateManager.GetPlayedDays(); // stores the first-login date: now
        // Moves the clock only after the first login was stored. The other way round, the shifted
        // date would be stored and the player would still be on the first day.
        if (!firstDay) DateManager.Clock = new ShiftedClock(TimeSpan.FromDays(3));
        Prefs.SetInt(GamingUI.DAILY_NATIVE_BANNER_CLICK_COUNT, clicks);
        VIPManager.Instance.SetFlag(VipFlag.isNoads, noAds);
        var ads = AdsManager.Instance!;
        ads.nativeBannerSwitch = nativeSwitch;
        // The scene is built here and not with Open, because Open would set the play time back to
        // 0.
        PaintingUiFixture.Install(42, new[] { 2 }, new[] { 0 });
        Prefs.SetInt(AppConst.GAME_TOTAL_TIME, (int)playSeconds);
        GameTimeManager.Instance!.totalGameTime = (int)playSeconds;
        var go = new GameObject("scene");
        var ctr = go.AddComponent<GamingUICtr>();
        ctr.ReopenView();
        host.StepSeconds(0.5f);
        // Other ad calls are filtered out, and the rest is compared in order.
        Assert.Equal(calls, ads.Calls.Where(c => c.StartsWith("ShowAd") || c.StartsWith("ShowNativeAd") || c == "RemoveBanner").ToArray());

        // the settings window takes the banner away and puts it back when it closes
        ads.ClearCalls();
        ctr.m_ui!.settingBtn!.Press();
        host.StepSeconds(0.6f);
        Assert.Contains("Dispose:Banner", ads.Calls);
        UIManager.Instance!.GetWindow<GamingSettingView>(false, false)!.CloseView();
        host.StepSeconds(1f);
        // (the settings card's own native ad is not a banner)
        Assert.Equal(calls.Length > 0, ads.Calls.Any(c => c.StartsWith("ShowAd") || (c.StartsWith("ShowNativeAd") && c != "ShowNativeAd:native_feed")));
    }

    [Fact]
    public void Quitting_reports_the_visit_and_hides_the_banner()
    {
        using var host = PaintingTestHost.Create();
        var ui = Open(host);
        StatisticInfoModel.Instance.LoadStatisticData(); // the start-up step that lets the day's counters count
        // Set by hand, since no region was filled through the controller in this test.
        PaintController.Instance!.IsPaint3Count = true;
        // A static count that other tests may have raised, so only its growth is checked.
        var removals = IRSourceSdkManager.BannerRemovals;
        var back = 0;
        EventManager.OnBackToMain += () => back++;
        ui.QuitGame();
        host.StepSeconds(1f);
        Assert.Equal(1, back);
        Assert.Contains(StatisticManager.Sent, e => e.Name == "image_quit:number1_500:42");
        Assert.Contains(StatisticManager.Sent, e => e.Name == "level_quit");
        Assert.True(IRSourceSdkManager.BannerRemovals > removals);
        Assert.Equal(1, StatisticInfoModel.Instance.GetCount(StatisticInfoType.quit));
        Assert.False(ui);
    }
}

/// <summary>The system clock moved by a fixed offset.</summary>
internal sealed class ShiftedClock(TimeSpan offset) : IDateClock
{
    /// <summary>
    /// Read anew at each call, so time keeps running and only the offset is fixed.
    /// </summary>
    public DateTime UtcNow => DateTime.UtcNow + offset;
    /// <summary>
    /// The machine's own time zone, so the shift moves the date without changing where a day
    /// begins.
    /// </summary>
    public TimeZoneInfo TimeZone => TimeZoneInfo.Local;
}
