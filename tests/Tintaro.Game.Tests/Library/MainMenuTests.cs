/*
 * Runs the whole main menu as a player would: tab taps, key presses, leaving the game and the
 * events of a first start. Open loads eight pictures, opens the menu through LibraryScene and
 * normally waits out the tab bar's cold time, because taps before that are dropped. Tests then
 * call the tab bar or press simulated keys, run frames for the slides and windows, and read the
 * menu's state. Settings that affect opening are stored before Open is called.
 */
using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;
using Tintaro.Game.Library;
using Tintaro.Game.Progression.Tasks;

namespace Tintaro.Game.Tests.Library;

/// <summary>The main menu: its five tabs, their slides and the development keys.</summary>
public sealed class MainMenuTests : LibraryTest
{
    /// <summary>The menu over a gallery of eight pictures; by default past the tab bar's cold time at the start of a run.</summary>
    private MainMenu Open(bool pastColdTime = true)
    {
        Load(new[] { PageTagType.All, PageTagType.Animal }, Enumerable.Range(1, 8).Select(i => Item(100 + i)).ToArray());
        var menu = LibraryScene.OpenMainMenu()!;
        Host.Step(5);
        // Steps a full cold time on top of the five frames, so the first tap of a test is
        // accepted.
        if (pastColdTime) Host.StepSeconds(FootMenu.coldTime);
        return menu;
    }

    private static float X(GameObject page) => ((RectTransform)page.Transform).AnchoredPosition.X;

    [Fact]
    public void A_new_menu_starts_on_the_gallery_with_only_its_page()
    {
        var menu = Open();
        Assert.Equal(FootMenuType.Gallery, menu.selectType);
        // Only the gallery has an entry: the pages of the other tabs are made on their first
        // visit.
        Assert.Equal(new[] { FootMenuType.Gallery }, menu.viewDic.Keys);
        Assert.True(menu.footMenuToggles!.footMenuCellList[0].selectImg!.ActiveSelf);
        Assert.True(menu.bookNewFlag!.ActiveSelf);
    }

    [Fact]
    public void Tabs_slide_by_their_order_and_each_page_is_made_once()
    {
        var menu = Open();
        var bar = menu.footMenuToggles!;
        bar.OnFootMenuCellClickCallBack(FootMenuType.Event);
        // Two frames are enough for the slide to begin but not to end, so the sign of the old
        // page's offset shows its direction.
        Host.Step(2);
        var gallery = menu.viewDic[FootMenuType.Gallery];
        Assert.True(X(gallery) < 0, "Gallery to Event slides left");
        Host.StepSeconds(0.5f);
        // Once the slide is over the old page is switched off but stays in viewDic, ready for a
        // later visit.
        Assert.False(gallery.ActiveSelf);
        Assert.Equal(0f, X(menu.viewDic[FootMenuType.Event]), 1);

        bar.OnFootMenuCellClickCallBack(FootMenuType.My);
        Host.Step(2);
        // Event now leaves to the right, so My comes before Event in the order of the tabs.
        Assert.True(X(menu.viewDic[FootMenuType.Event]) > 0, "Event to My slides right");
        bar.OnFootMenuCellClickCallBack(FootMenuType.Books); // 2 frames later: inside the cold time, ignored
        Assert.Equal(FootMenuType.My, menu.selectType);
        Host.StepSeconds(0.5f);

        bar.OnFootMenuCellClickCallBack(FootMenuType.Books);
        Host.StepSeconds(0.5f);
        Assert.False(menu.bookNewFlag!.ActiveSelf);
        Assert.Equal(1, Prefs.GetInt(AppConst.FirstShowBookNewFlag, 0));

        // A button on the My page asks for the gallery through this event and not through the bar,
        // so the menu and the bar must both be seen to follow.
        EventManager.MyPageLetsColorBtnClickCallBack.Invoke(FootMenuType.Gallery);
        Host.StepSeconds(0.5f);
        Assert.Equal(FootMenuType.Gallery, menu.selectType);
        Assert.Equal(FootMenuType.Gallery, bar.selectType);
        Assert.True(bar.footMenuCellList[0].selectImg!.ActiveSelf);
        // Gallery, Event, My and Books were visited and Daily never was, so four pages exist. The
        // return to the gallery made no second one, which the count of HomePageView, hidden ones
        // included, confirms.
        Assert.Equal(4, menu.viewDic.Count);
        Assert.Single(menu.container!.GameObject.GetComponentsInChildren<HomePageView>(true));
    }

    [Fact]
    public void Development_keys_work_only_in_a_developer_build()
    {
        Open();
        var input = SimulatedInput.Install();
        input.PressKey(Key.K);
        Host.Step(2);
        Assert.Equal(0, SeasonTaskModel.Instance.keyCount.Value);

        // The setting is changed with the menu already open, so it has to be read when the key is
        // pressed. One press of K then gives two keys.
        Prefs.SetInt(DeveloperBuild.SettingKey, 1);
        input.PressKey(Key.K);
        Host.Step(2);
        Assert.Equal(2, SeasonTaskModel.Instance.keyCount.Value);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(1, true)]
    public void Escape_opens_the_quit_window_whatever_the_ad_switch_and_Leave_or_a_second_Escape_ends_the_game(int adSwitch, bool secondEscape)
    {
        // The expectations are the same for both values: the switch must not decide whether the
        // window opens.
        Prefs.SetInt(AppConst.QUITNATIVE_SWITCH, adSwitch);
        Open();
        var input = SimulatedInput.Install();
        input.PressKey(Key.Escape);
        Host.Step(3);
        var ui = UIManager.Instance!;
        Assert.True(ui.IsWindowShown<Tintaro.Game.Ads.Panel_QuiteGameNativeAd>());
        Assert.False(EngineLoop.QuitRequested);
        Host.StepSeconds(0.6f);

        if (secondEscape) input.PressKey(Key.Escape);
        else
        {
            // "Keep colouring" first: the window goes and the game goes on; then Escape and "Leave".
            ui.GetWindow<Tintaro.Game.Ads.Panel_QuiteGameNativeAd>(false, false)!.stayBtn!.Press();
            Host.StepSeconds(0.6f);
            // The window is gone, so it has to be opened by Escape and looked up again before
            // "Leave" can be pressed.
            Assert.False(ui.IsWindowShown<Tintaro.Game.Ads.Panel_QuiteGameNativeAd>());
            Assert.False(EngineLoop.QuitRequested);
            input.PressKey(Key.Escape);
            Host.StepSeconds(0.6f);
            ui.GetWindow<Tintaro.Game.Ads.Panel_QuiteGameNativeAd>(false, false)!.leaveBtn!.Press();
        }
        Host.StepSeconds(0.6f);
        Assert.True(EngineLoop.QuitRequested);
    }

    [Fact]
    public void The_first_run_events_go_out_once_per_installation_in_their_order()
    {
        // The channel name becomes part of an event name, which is where "Login_store" in the
        // expected list comes from.
        Prefs.SetString(AppConst.GetUserChannel, "store");
        Open();
        // In order: the game-analytics, product-analytics (three), attribution (two) and Firebase (three) events.
        var firstRun = new[]
        {
            "first_login", "first_login", "install", "first_loading_end", "ta_register", "af_app_open",
            "af_app_open", "first_login", "Login_store",
        };
        // The set only picks the relevant events out of the log. Repeats survive, because the log
        // is what is filtered: "first_login" is expected three times.
        var names = firstRun.ToHashSet();
        Assert.Equal(firstRun, Tintaro.Game.Analytics.StatisticManager.Sent.Select(e => e.Name).Where(names.Contains).ToArray());
        var register = Tintaro.Game.Analytics.StatisticManager.Sent.Single(e => e.Name == "ta_register");
        Assert.Equal(new[] { "uuid", "deviceid" }, register.Parameters.Keys);
        // This stored mark is what outlives the menu and keeps the events from going out again.
        Assert.Equal(1, Prefs.GetInt("firstSendEvent", 0));

        // A menu made again (the next start, or a return to "Main") sends none of them.
        var before = Tintaro.Game.Analytics.StatisticManager.Sent.Count;
        // The old menu is destroyed and two frames pass, so the next call makes a new one. Only
        // events logged after the count taken above are examined.
        UIManager.Instance!.DestroyWindow<MainMenu>();
        Host.Step(2);
        LibraryScene.OpenMainMenu();
        Host.Step(5);
        Assert.DoesNotContain(Tintaro.Game.Analytics.StatisticManager.Sent.Skip(before), e => names.Contains(e.Name));
    }

    [Fact]
    public void The_tab_bar_takes_no_tap_in_the_first_cold_time_of_a_run()
    {
        var menu = Open(pastColdTime: false);
        var bar = menu.footMenuToggles!;
        // Guards the premise: if opening had used up the cold time, the tap below would rightly be
        // accepted and the failure would mislead.
        Assert.True(Time.ScaledTimeAsDouble < FootMenu.coldTime, "the menu took too long to open for this test");
        bar.OnFootMenuCellClickCallBack(FootMenuType.Daily);
        Assert.Equal(FootMenuType.Gallery, bar.selectType);
        Host.StepSeconds(FootMenu.coldTime);
        // The same tap as before, now accepted, which shows that time alone made the difference.
        bar.OnFootMenuCellClickCallBack(FootMenuType.Daily);
        Assert.Equal(FootMenuType.Daily, bar.selectType);
    }
}

