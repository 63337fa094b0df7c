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
    private MainMenu Open()
    {
        Load(new[] { PageTagType.All, PageTagType.Animal }, Enumerable.Range(1, 8).Select(i => Item(100 + i)).ToArray());
        var menu = LibraryScene.OpenMainMenu()!;
        Host.Step(5);
        return menu;
    }

    private static float X(GameObject page) => ((RectTransform)page.Transform).AnchoredPosition.X;

    [Fact]
    public void A_new_menu_starts_on_the_gallery_with_only_its_page()
    {
        var menu = Open();
        Assert.Equal(FootMenuType.Gallery, menu.selectType);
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
        Host.Step(2);
        var gallery = menu.viewDic[FootMenuType.Gallery];
        Assert.True(X(gallery) < 0, "Gallery to Event slides left");
        Host.StepSeconds(0.5f);
        Assert.False(gallery.ActiveSelf);
        Assert.Equal(0f, X(menu.viewDic[FootMenuType.Event]), 1);

        bar.OnFootMenuCellClickCallBack(FootMenuType.My);
        Host.Step(2);
        Assert.True(X(menu.viewDic[FootMenuType.Event]) > 0, "Event to My slides right");
        bar.OnFootMenuCellClickCallBack(FootMenuType.Books); // 2 frames later: inside the cold time, ignored
        Assert.Equal(FootMenuType.My, menu.selectType);
        Host.StepSeconds(0.5f);

        bar.OnFootMenuCellClickCallBack(FootMenuType.Books);
        Host.StepSeconds(0.5f);
        Assert.False(menu.bookNewFlag!.ActiveSelf);
        Assert.Equal(1, Prefs.GetInt(AppConst.FirstShowBookNewFlag, 0));

        EventManager.MyPageLetsColorBtnClickCallBack.Invoke(FootMenuType.Gallery);
        Host.StepSeconds(0.5f);
        Assert.Equal(FootMenuType.Gallery, menu.selectType);
        Assert.Equal(FootMenuType.Gallery, bar.selectType);
        Assert.True(bar.footMenuCellList[0].selectImg!.ActiveSelf);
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
            Assert.False(ui.IsWindowShown<Tintaro.Game.Ads.Panel_QuiteGameNativeAd>());
            Assert.False(EngineLoop.QuitRequested);
            input.PressKey(Key.Escape);
            Host.StepSeconds(0.6f);
            ui.GetWindow<Tintaro.Game.Ads.Panel_QuiteGameNativeAd>(false, false)!.leaveBtn!.Press();
        }
        Host.StepSeconds(0.6f);
        Assert.True(EngineLoop.QuitRequested);
    }
}

