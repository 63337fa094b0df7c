/*
 * Runs free colour end to end on real scenes, windows and events, with picture packages put on the
 * test base's server. The constructor brings the singletons to the main menu with no loader wait.
 * Entering a picture starts an asynchronous load that moves on while frames are stepped, which
 * Pump, Run and Host.Step do. The tests then act through buttons, events or PaintModel and read
 * back windows, model and save files. Mode, colour choice and unlock settings are static state, so
 * they are set before the step that depends on them, and the mode must be in place before a
 * picture is entered.
 */
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.UI;
using Mask = Tintaro.Game.Data.Server.Mask;
using Tintaro.Game.Colouring;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Colouring.Free;
using Tintaro.Game.Colouring.Screens;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;
using Tintaro.Game.Tests.Pictures;
using Xunit;

namespace Tintaro.Game.Tests.Colouring.Free;

/// <summary>
/// Free colour on the real scenes with a sample picture served from the loopback: entry, fills, undo and redo through
/// the screen's events, leaving and coming back, pausing, failed and cancelled loads, and "Colour freely" on the finish
/// screen of a picture just finished.
/// </summary>
public sealed class FreeColourSessionTests : ResourcesTest
{
    /// <summary>
    /// Names both the package file p_1008.aba under content/bundles and the id its saves and
    /// previews are stored under.
    /// </summary>
    private const int SampleId = 1008;

    /// <summary>
    /// Scenes are registered before the menu scene is loaded, and the logic singletons are
    /// dereferenced after that load; another order would reach for scenes or instances that are not
    /// there yet.
    /// </summary>
    public FreeColourSessionTests()
    {
        Colouring.SessionFixture.RegisterScenes();
        SceneManager.LoadScene(AppConst.MAIN_MENU_SCENE);
        // A zero wait keeps entries quick here; the cancel test raises it again for free colour to
        // get time to press the button.
        GamingLogic.Instance!.loaderStartWaitSeconds = 0f;
        GamingLogic.Instance.Init();
        Free.loaderStartWaitSeconds = 0f;
        // With the notice off, the back button leaves without a prompt, which the leave-and-return
        // test relies on.
        Prefs.SetInt(GamingUI.QUIT_GAME_NOTICE_SWICH, 0);
    }

    /// <summary>
    /// Looked up on each use instead of being cached, so a test that crosses scenes reads the
    /// current instance.
    /// </summary>
    private static FreeGamingLogic Free => FreeGamingLogic.Instance!;
    private static PaintModel Model => PaintModel.Instance;
    private static UIManager UI => UIManager.Instance!;

    /// <summary>
    /// Puts the package on the server and returns an item whose mask address leads to it. The item
    /// has to be entered after this call, or the download finds nothing.
    /// </summary>
    private ResourcesItem Serve(int id)
    {
        Server.Put(PackagePath(id), File.ReadAllBytes(Colouring.SessionFixture.RepoFile($"content/bundles/p_{id}.aba")));
        return new ResourcesItem { id = id, category = 1, mask = new Mask { aba = PackageUrl(id) } };
    }

    /// <summary>
    /// Steps frames until the condition holds or the wall-clock limit passes. The condition is
    /// tested before the first step, so one that already holds runs no frame at all. A timeout
    /// gives false and does not throw, so callers wrap the call in an assertion.
    /// </summary>
    private bool Pump(Func<bool> condition, double seconds = 20)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            if (condition()) return true;
            Host.Step();
            // Frames alone do not finish a download; the short sleep gives background work real
            // time to advance between them.
            Thread.Sleep(2);
        }
        // One last look, since the final step may have met the condition just as the time ran out.
        return condition();
    }

    /// <summary>Enters the picture in free colour the way a tap does and runs until the free-colour screen is up.</summary>
    private Panel_Game Enter(ResourcesItem item)
    {
        // OnEnterPainting is handed the item alone, so the mode has to be chosen beforehand.
        EventManager.chooseModeType = ChooseModeType.colorByFree;
        GameMode.Instance!.OnEnterPainting(item);
        // Waits for the visible window and the finished load together; with one of them missing
        // the test would act on a half-entered picture.
        Assert.True(Pump(() => UI.GetWindow<Panel_Game>(false, false) is { } w && w.GameObject.ActiveInHierarchy && Free.LoadTask.IsCompleted), "no free-colour screen");
        Host.Step(2);
        return UI.GetWindow<Panel_Game>(false, false)!;
    }

    /// <summary>
    /// Leaving must already have been started, because the task awaited is the one BackToMainTask
    /// holds at this moment.
    /// </summary>
    private void WaitBackInLibrary()
    {
        Run(GamingLogic.Instance!.BackToMainTask);
        Host.Step(2);
        Assert.Equal(AppConst.MAIN_MENU_SCENE, SceneManager.ActiveScene.Name);
    }

    /// <summary>
    /// Collects the first n (colour number, room index) pairs in table order. A picture with fewer
    /// regions gives a shorter list, and passing the total cell count yields them all, as the
    /// finish-screen test does.
    /// </summary>
    private static List<(int x, int y)> Regions(int n)
    {
        var list = new List<(int, int)>();
        foreach (var colour in Model.paintingData.colorCellInfos)
            foreach (var region in colour.colorNumberInfos)
                if (list.Count < n) list.Add((region.num, region.roomIndex));
        return list;
    }

    /// <summary>
    /// Follows two fills through undo, redo, saving on leave and reloading. It checks memory and
    /// disk at each stage, so a failure shows whether the history, the save or the reload broke.
    /// </summary>
    [Fact]
    public void Fills_undo_and_redo_survive_leaving_and_coming_back_and_the_way_back_leads_to_the_library()
    {
        var panel = Enter(Serve(SampleId));
        Assert.Equal(AppConst.FREE_GAME_SCENE, SceneManager.ActiveScene.Name);
        Assert.Null(UI.GetWindow<EnterGameLoadingView>(false, false));
        Assert.True(FreeGameScene.Current!.Root.ActiveSelf);
        // This reference is held across the leave and the second entry, where its record is read
        // again.
        var free = Model.freeColorMaterialData;
        Assert.Equal(0, free.freedomColorSaveData!.GetTotalCount());
        Assert.False(panel.lastBtn!.Interactable);
        Assert.False(panel.nextBtn!.Interactable);

        var regions = Regions(2);
        Model.selectColor = Color.Hex("#E63946");
        Model.AddNewSaveFree(regions[0], (0.1f, 0.2f, 0f));
        // Both fills pass z = 0, yet the saved positions come back with z 0 and 1, so the gradient
        // mark is taken from this setting when the fill is added. It goes back to solid straight
        // after the fill because it is static.
        EventManager.colorChoice = ColorChoice.gradient;
        Model.AddNewSaveFree(regions[1], (0.3f, 0.4f, 0f));
        EventManager.colorChoice = ColorChoice.solid;
        Host.Step();
        Assert.True(panel.lastBtn.Interactable);
        // Undo takes back the latest step, so the second region empties and redo becomes
        // available.
        panel.lastBtn.OnClick.Invoke();
        Host.Step();
        Assert.False(free.IsFilled(regions[1].x, regions[1].y));
        Assert.True(panel.nextBtn.Interactable);
        // The current choice is solid again by now, so a gradient after the redo must come from
        // the undone step itself.
        panel.nextBtn.OnClick.Invoke();
        Host.Step();
        Assert.True(free.IsGradientAt(regions[1].x, regions[1].y));
        Assert.False(File.Exists(FreedomColorSaveData.PathFor(SampleId))); // a fill only changes memory

        panel.backBtn!.OnClick.Invoke();   // the leave prompt is switched off: leaves at once
        WaitBackInLibrary();
        // Read from disk, because leaving drops the record held in memory, as the null check below
        // shows.
        var saved = FreedomColorSaveData.Load(SampleId, null);
        Assert.Equal(2, saved.GetTotalCount());
        Assert.Equal(new[] { 0f, 1f }, saved.clickPosList.Select(p => p.z));
        Assert.True(File.Exists(Util.Utils.GetPaintedFreeColorPreviewPath(SampleId)));
        Assert.True(TotalSaveData.Instance.IsColorFreeEdited(SampleId));
        Assert.Null(Model.freeColorMaterialData.freedomColorSaveData);
        Assert.Null(UI.GetWindow<Panel_Game>(false, false));

        var again = Enter(Serve(SampleId));
        Assert.Equal(2, free.freedomColorSaveData!.GetTotalCount());
        Assert.True(free.IsFilled(regions[0].x, regions[0].y));
        Assert.True(again.lastBtn!.Interactable);
        // The reloaded fills can be undone, but nothing has been undone since this entry, so redo
        // starts disabled.
        Assert.False(again.nextBtn!.Interactable);
        // The first region was filled first, so both steps must go before it empties. The undo
        // therefore has to work on steps loaded from the file, not just on those made in this
        // visit.
        EventManager.OnSelectLastStep.Invoke();
        EventManager.OnSelectLastStep.Invoke();
        Assert.False(free.IsFilled(regions[0].x, regions[0].y));
    }

    /// <summary>
    /// Saving hangs on the pause. The resume is sent first, while the fill is still just in memory;
    /// after a pause the file would exist and the check for its absence would prove nothing.
    /// </summary>
    [Fact]
    public void A_pause_writes_the_fills_and_the_preview_and_the_resume_writes_nothing()
    {
        Enter(Serve(SampleId));
        Model.AddNewSaveFree(Regions(1)[0], (0.5f, 0.5f, 0f));
        EngineLoop.SetPaused(false);
        Host.Step();
        Assert.False(File.Exists(FreedomColorSaveData.PathFor(SampleId)));
        EngineLoop.SetPaused(true);
        Host.Step();
        Assert.Equal(1, FreedomColorSaveData.Load(SampleId, null).GetTotalCount());
        Assert.True(File.Exists(Util.Utils.GetPaintedFreeColorPreviewPath(SampleId)));
        // The pause state belongs to the static engine loop, so it is switched back before the
        // test ends.
        EngineLoop.SetPaused(false);
    }

    /// <summary>
    /// The item points at an address with no package behind it, so the load fails by itself and has
    /// to clear up everything it started.
    /// </summary>
    [Fact]
    public void A_failed_download_toasts_deletes_the_folder_closes_the_loading_window_and_shows_the_library()
    {
        var item = new ResourcesItem { id = 4243, mask = new Mask { aba = PackageUrl(4243) } }; // nothing served there
        EventManager.chooseModeType = ChooseModeType.colorByFree;
        GameMode.Instance!.OnEnterPainting(item);
        // IsCompleted is also true for a task that ended in failure, so this waits for the end of
        // the load and not for its success.
        Assert.True(Pump(() => Free.LoadTask.IsCompleted));
        WaitBackInLibrary();

        Assert.False(Directory.Exists(ResourceManager.BundleFolderPath(4243)));
        Assert.False(Free.IsLoading);
        Assert.Equal(LocalizationManager.Localize("LoadingView.TimeOut"), UI.GetWindow<Toast>(false, false)?.info?.Value);
        Assert.Null(UI.GetWindow<EnterGameLoadingView>(false, false));
        Assert.Null(UI.GetWindow<Panel_Game>(false, false));
        Assert.Null(Model.saveData);
    }

    /// <summary>
    /// A cancel must undo as much as a failure does, but silently: the player asked for it, so no
    /// toast may follow.
    /// </summary>
    [Fact]
    public void A_cancelled_load_goes_back_to_the_library_without_a_toast_and_leaves_nothing_in_the_model()
    {
        // Half a second of waiting keeps the loading window up past the two frames below, so there
        // is something to cancel.
        Free.loaderStartWaitSeconds = 0.5f;
        EventManager.chooseModeType = ChooseModeType.colorByFree;
        GameMode.Instance!.OnEnterPainting(Serve(SampleId));
        Host.Step(2);
        var loading = UI.GetWindow<EnterGameLoadingView>(false, false);
        Assert.NotNull(loading);
        loading!.QuitButtonClick();
        Assert.True(Pump(() => Free.LoadTask.IsCompleted));
        WaitBackInLibrary();
        // Extra frames give a late toast or window the chance to appear; without them the null
        // checks could pass too early.
        Host.StepSeconds(0.5f);

        Assert.Null(UI.GetWindow<Toast>(false, false));
        Assert.Null(UI.GetWindow<Panel_Game>(false, false));
        Assert.Null(UI.GetWindow<EnterGameLoadingView>(false, false));
        Assert.False(Directory.Exists(ResourceManager.BundleFolderPath(SampleId)));
        Assert.Null(Model.colorTex);
        Assert.False(Model.freeColorMaterialData.HasTables);
        Assert.Equal(AppConst.MAIN_MENU_SCENE, SceneManager.ActiveScene.Name);
    }

    /// <summary>
    /// Finishes the picture by number, then goes on to free colour from the finish screen. The
    /// settled case gives that screen one more second; the other presses without it, so closing the
    /// screen overlaps with the new entry.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]   // tapped while the screen still comes in: it does not go by itself, the entry makes it go
    public void Colour_freely_on_the_finish_screen_writes_the_finished_progress_first_and_opens_free_colour(bool settled)
    {
        EventManager.chooseModeType = ChooseModeType.colorByNumber;
        var item = Serve(SampleId);
        Library.RecommendFixture.Install(item);   // the finish screen enters the picture by its id
        CurrentImage.id = item.id;
        CurrentImage.resItem = item;
        var session = GamingLogic.Instance!;
        Run(GameSwitchSceneManager.Instance!.SwitchSceneAsync(AppConst.GAMING_SCENE));
        // The switch to the scene may end before the session can be painted, so the state is
        // awaited before the controller and the cell count are read.
        Assert.True(Pump(() => session.CurrentStateName == GamingLogic.GamingStateName));
        Host.Step(2);
        var controller = PaintController.Instance!;
        var total = Model.totalCellCount;
        // Regions returns a finished list, so the fills made in the loop cannot disturb the walk
        // over it. Each fill must be accepted, or the picture would never count as complete.
        foreach (var (x, y) in Regions(total))
        {
            Assert.True(Model.AddNewSave((x, y)));
            controller.PaintOnce();
        }
        Host.StepSeconds(2.2f);
        Run(session.CompletionTask);
        if (settled) Host.StepSeconds(1f);
        var victory = UI.GetWindow<VictoryView>(false, false)!;
        Assert.False(File.Exists(ColorSaveData.PathFor(SampleId)));   // nothing has written the finished picture yet

        victory.ContinueFreeColor();
        Assert.True(Pump(() => UI.GetWindow<Panel_Game>(false, false) is not null && Free.LoadTask.IsCompleted));
        Host.Step(2);

        // The file was missing just before the press, so the full count shows that going on to
        // free colour wrote the finished progress.
        Assert.Equal(total, ColorSaveData.Load(SampleId, null).posList.Count);
        Assert.True(File.Exists(Util.Utils.GetPaintedPreviewPath(SampleId)));
        // Spaces are stripped first, so the match does not depend on how the JSON is laid out.
        Assert.Contains("\"m_imageId\":" + SampleId, File.ReadAllText(TotalSaveData.FilePath).Replace(" ", "", StringComparison.Ordinal));
        Assert.Equal(AppConst.FREE_GAME_SCENE, SceneManager.ActiveScene.Name);
        Assert.True(Model.freeColorMaterialData.HasTables, "the finish screen's going must not wipe the free-colour picture");
        Assert.Null(UI.GetWindow<VictoryView>(false, false));
        // A count of one shows that free colour began with a record of its own, apart from the
        // cells finished by number.
        Model.AddNewSaveFree(Regions(1)[0], (0.5f, 0.5f, 0f));
        Assert.Equal(1, Model.FreeColorPaintNum);
    }

    /// <summary>
    /// Corners 0 and 2 lie diagonally opposite, so their mean is the middle of the rectangle; it is
    /// then projected through the canvas the rectangle belongs to.
    /// </summary>
    private static Vector2Screen Centre(RectTransform rt)
    {
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        rt.GetWorldCorners(corners);
        var canvas = rt.GameObject.GetComponentInParent<Canvas>()!;
        var p = RectTransformUtility.WorldToScreenPoint(canvas, (corners[0] + corners[2]) * 0.5f);
        return new Vector2Screen(p.X, p.Y);
    }

    private readonly record struct Vector2Screen(float X, float Y);

    /// <summary>
    /// One long walk through the palette: each stage starts from the group and choice the one
    /// before left behind, so the stages cannot be reordered freely.
    /// </summary>
    [Fact]
    public void The_palette_follows_tabs_and_swipes_and_gradients_need_the_vip_perk()
    {
        var panel = Enter(Serve(SampleId));
        var config = FreeGameController.Instance!.colorConfig;
        var tabs = panel.colorSelector!;
        var pages = panel.pages!;
        Assert.Equal(config.colorGroups.Count, tabs.colorSelectorCellsList.Count);
        Assert.Equal(config.colorGroups[0].colors[0], Model.selectColor);

        tabs.colorSelectorCellsList[2].button!.OnClick.Invoke();
        Assert.Equal(2, pages.curIndex);
        Assert.Equal(config.colorGroups[2].colors[0], Model.selectColor);
        // The lower row continues the group after the upper one: its cell 3 selects colour 8, so
        // the row starts at index 5.
        pages.page!.downColor!.cellList[3].OnClick();
        Assert.Equal(config.colorGroups[2].colors[8], Model.selectColor);
        Assert.True(pages.page.downColor.cellList[3].selectImg!.ActiveSelf);
        Assert.False(pages.page.upColor!.cellList[0].selectImg!.ActiveSelf);

        // A real swipe to the left over the page turns to the next group, and the tab bar follows.
        var input = SimulatedInput.Install();
        var at = Centre((RectTransform)pages.Transform);
        // The finger goes down 150 right of the centre and moves 50 left on each of six frames,
        // ending 150 left of it, 300 in all. A step after each move lets the input see a drag and
        // not a jump.
        input.PointerDown(at.X + 150, at.Y);
        Host.Step();
        for (var k = 1; k <= 6; k++)
        {
            input.MoveTo(at.X + 150 - k * 50, at.Y);
            Host.Step();
        }
        input.PointerUp();
        Host.Step(3);
        Assert.Equal(3, pages.curIndex);
        Assert.Equal(3, tabs.nowIndex);
        Assert.Equal(config.colorGroups[3].colors[0], Model.selectColor);
        pages.Swipe(FreeColorSelectorRoot.SwipeDistance / 2);   // too short: stays
        Assert.Equal(3, pages.curIndex);
        // A positive distance turns back: from group 3 to 2 here, then 1, 0 and 0 again with the
        // three swipes that follow.
        pages.Swipe(FreeColorSelectorRoot.SwipeDistance * 2);
        Assert.Equal(2, tabs.nowIndex);
        pages.Swipe(FreeColorSelectorRoot.SwipeDistance * 2);
        pages.Swipe(FreeColorSelectorRoot.SwipeDistance * 2);
        pages.Swipe(FreeColorSelectorRoot.SwipeDistance * 2);   // past the first group: stays on it
        Assert.Equal(0, pages.curIndex);

        // Gradients without the perk: a toast, nothing changes; with it the pages show the gradient colours and the badge.
        global::Tintaro.Game.Ads.VIPManager.Instance.SetFlags(global::Tintaro.Game.Ads.VipFlag.None);
        panel.chooseColorModeBtn!.OnClick.Invoke();
        Host.StepSeconds(0.5f);
        var choose = UI.GetWindow<Panel_ChooseColor>(false, false)!;
        // The refusal leaves this window open, which is why the same button can be pressed again
        // once the perk is set.
        choose.gradientBtn!.OnClick.Invoke();
        Host.Step();
        Assert.Equal(ColorChoice.solid, EventManager.colorChoice);
        Assert.Equal(LocalizationManager.Localize("FreeColor.GradientVip"), UI.GetWindow<Toast>(false, false)?.info?.Value);
        global::Tintaro.Game.Ads.VIPManager.Instance.SetFlags(global::Tintaro.Game.Ads.VipFlag.isLv1);
        choose.gradientBtn.OnClick.Invoke();
        Host.StepSeconds(1f);
        Assert.Equal(ColorChoice.gradient, EventManager.colorChoice);
        Assert.Null(UI.GetWindow<Panel_ChooseColor>(false, false));
        Assert.True(panel.vipImage!.GameObject.ActiveSelf);
        Assert.True(pages.isGradient);
        Assert.Equal(config.gradientColorGrops[0].GetGradientColor2()[0], pages.page.upColor.cellList[0].color);
        Assert.True(pages.page.upColor.cellList[0].gradientImg!.GameObject.ActiveSelf);
        // The choice is static and would otherwise carry over to later fills.
        EventManager.colorChoice = ColorChoice.solid;

        // The reset button shows only above a zoom of 1.5.
        Assert.False(panel.resetBtn!.GameObject.ActiveSelf);
        // No frame is stepped between the change and the check, so the button has to react to the
        // value's own change notice: 2 shows it and 1.2 hides it.
        FreeGameController.Instance.scaleValue!.prop.Value = 2f;
        Assert.True(panel.resetBtn.GameObject.ActiveSelf);
        FreeGameController.Instance.scaleValue.prop.Value = 1.2f;
        Assert.False(panel.resetBtn.GameObject.ActiveSelf);
    }

    /// <summary>
    /// No video ready, a video watched to its reward, and a video closed before it.
    /// </summary>
    public static TheoryData<string> AdOutcomes => new() { "none", "paid", "unpaid" };

    /// <summary>
    /// One press on the ad button leads to three ends: the window stays with a toast, it closes
    /// without unlocking, or it unlocks and opens free colour.
    /// </summary>
    [Theory]
    [MemberData(nameof(AdOutcomes))]
    public void A_locked_picture_opens_the_unlock_window_whose_paid_ad_unlocks_it_for_good(string outcome)
    {
        global::Tintaro.Game.Ads.VIPManager.Instance.SetFlags(global::Tintaro.Game.Ads.VipFlag.None);
        var item = Serve(SampleId);
        Library.RecommendFixture.Install(item);
        CurrentImage.id = item.id;
        CurrentImage.resItem = item;
        GameConfig.pic_normal_unlock = 1;   // ordinary pictures need their own free-colour unlock
        Assert.False(global::Tintaro.Game.Ads.RemoteHelper.IsRemoteRvUnlock(SampleId, global::Tintaro.Game.Ads.UnlockType.colorByFree));
        // The desktop stub: no video ready yet, a video closed without its reward, or one that pays.
        global::Tintaro.Game.Ads.NoAds.Mode = outcome switch
        {
            "none" => global::Tintaro.Game.Ads.NoAds.StubMode.Delay,
            "unpaid" => global::Tintaro.Game.Ads.NoAds.StubMode.Skip,
            _ => global::Tintaro.Game.Ads.NoAds.StubMode.Normal,
        };

        ModeWindows.OpenFreeColorUnlock!();
        Host.StepSeconds(0.5f);
        var window = UI.GetWindow<Panel_UnlockFreeColor>(false, false)!;
        // The button is pressed after the preview has stopped loading, so the two do not overlap.
        Assert.True(Pump(() => !window.loadingImage!.ActiveSelf), "the preview load ends");
        window.watchVideoBtn!.adsBtn!.Press();
        // For "none" the condition holds at once and no frame runs, so the toast must be there
        // directly after the press. The other outcomes wait for the window to close.
        Assert.True(Pump(() => outcome == "none" || UI.GetWindow<Panel_UnlockFreeColor>(false, false) is null));

        switch (outcome)
        {
            case "none":
                Assert.Equal(LocalizationManager.Localize("GridButton.ADNotReady"), UI.GetWindow<Toast>(false, false)?.info?.Value);
                Assert.NotNull(UI.GetWindow<Panel_UnlockFreeColor>(false, false));
                Assert.False(global::Tintaro.Game.Ads.RemoteHelper.IsRemoteRvUnlock(SampleId, global::Tintaro.Game.Ads.UnlockType.colorByFree));
                break;
            case "unpaid":
                Assert.False(global::Tintaro.Game.Ads.RemoteHelper.IsRemoteRvUnlock(SampleId, global::Tintaro.Game.Ads.UnlockType.colorByFree));
                // The window closes here too, so the start count is what shows that no free-colour
                // session began.
                Assert.Equal(0, Free.StartCount);
                break;
            default:
                Assert.True(global::Tintaro.Game.Ads.RemoteHelper.IsRemoteRvUnlock(SampleId, global::Tintaro.Game.Ads.UnlockType.colorByFree));
                // The reward alone starts the session; the test makes no further tap.
                Assert.True(Pump(() => UI.GetWindow<Panel_Game>(false, false) is not null && Free.LoadTask.IsCompleted), "free colour opens");
                Assert.Equal(ChooseModeType.colorByFree, EventManager.chooseModeType);
                Assert.Contains(global::Tintaro.Game.Analytics.StatisticManager.Sent, e => e.Name == "RV_freecolor");
                break;
        }
    }

    /// <summary>A mark pixel well inside some region (the same pair 3 pixels around it) and that pair.</summary>
    private static ((int x, int y) px, (int num, int region) pair) DeepPixel()
    {
        var mark = Model.markTex!;
        for (var y = 3; y < mark.Height - 3; y += 2)
            for (var x = 3; x < mark.Width - 3; x += 2)
            {
                var pair = Model.GetMarkPair(x, y);
                // A negative part means the pixel belongs to no region.
                if (pair.x < 0 || pair.y < 0) continue;
                if (Model.GetMarkPair(x + 3, y) == pair && Model.GetMarkPair(x - 3, y) == pair
                    && Model.GetMarkPair(x, y + 3) == pair && Model.GetMarkPair(x, y - 3) == pair) return ((x, y), pair);
            }
        throw new InvalidOperationException("no region in the mark image");
    }

    /// <summary>
    /// Builds a screen point from a known mark pixel, taps there and expects the fill in that
    /// pixel's region at that position.
    /// </summary>
    [Fact]
    public void A_tap_fills_the_region_under_the_finger_from_that_point_and_a_tap_beside_the_picture_or_during_a_focus_does_nothing()
    {
        Enter(Serve(SampleId));
        var scene = FreeGameScene.Current!;
        var ui = FreeGameController.Instance!.freePaintingUI!;
        var mark = Model.markTex!;
        var ((px, py), pair) = DeepPixel();
        // Half a pixel is added to aim at the centre: pixel 3 of a mark 100 wide gives 0.035.
        var uv = new System.Numerics.Vector2((px + 0.5f) / mark.Width, (py + 0.5f) / mark.Height);
        // The quad's local coordinates run from -0.5 to 0.5, so 0.5 is taken off: u = 0 is the
        // left edge and u = 1 the right.
        var world = scene.Quad.Transform.TransformPoint(new System.Numerics.Vector3(uv.X - 0.5f, uv.Y - 0.5f, 0));
        var s3 = scene.Camera.WorldToScreenPoint(world);
        var screen = new System.Numerics.Vector2(s3.X, s3.Y);
        // Checks the test's own projection against the mapping back before any tap, so a mismatch
        // is reported here and not as a wrong fill.
        Assert.True(PictureFrame.ScreenToUv(scene.Camera, scene.Quad.Transform, screen, out var back));
        Assert.True(System.Numerics.Vector2.Distance(uv, back) < 0.01f, $"{uv} vs {back}");

        // A point off the screen paints nothing and adds no step; it comes before the first tap so
        // the count can be compared with zero.
        Assert.False(ui.Paint(new System.Numerics.Vector2(-50, -50)));
        Assert.Equal(0, Model.FreeColorPaintNum);
        Model.selectColor = Color.Hex("#219EBC");
        ui.OnPressUp(screen);
        Assert.Equal(1, Model.FreeColorPaintNum);
        var free = Model.freeColorMaterialData;
        Assert.True(free.IsFilled(pair.num, pair.region));
        var tap = free.freedomColorSaveData!.clickPosList[0];
        Assert.True(Math.Abs(tap.x - uv.X) < 0.01f && Math.Abs(tap.y - uv.Y) < 0.01f, $"the tap is recorded where it was: {tap.x}, {tap.y}");
        // Compares the first six digits, red, green and blue, and leaves out whatever the stored
        // text holds after them.
        Assert.Equal("219EBC", free.freedomColorSaveData.colorList[0][..6]);

        // A second tap on the same region with another colour: two fills, the region shows the second.
        Model.selectColor = Color.Hex("#52B788");
        ui.OnPressUp(screen);
        Assert.Equal(2, Model.FreeColorPaintNum);
        // The alpha is copied from the actual fill, so the comparison rests on red, green and
        // blue.
        Assert.Equal(new Color32(0x52, 0xB7, 0x88, free.FillAt(pair.num, pair.region).A), free.FillAt(pair.num, pair.region));

        // The long tween is still running when the tap comes, which the check after the frame
        // confirms; a finished one would let the tap through.
        scene.Drag.TweenFocus(System.Numerics.Vector3.Zero, 10f);
        Host.Step();
        Assert.True(scene.Drag.IsFocusTweening);
        ui.OnPressUp(screen);
        Assert.Equal(2, Model.FreeColorPaintNum);
    }
}
