/*
 * Walks a picture through its whole visit, from the download to the return to the main menu, using
 * singletons rather than return values: CurrentImage names the picture, PaintModel.Instance holds
 * its fills, and TotalSaveData.Instance and Prefs keep the totals. Serve publishes a package and
 * returns its item. Enter puts that item in CurrentImage, switches scene and pumps frames until
 * the session has left its prepare state. FillRegions then records fills region by region. Scene
 * switches and session states run as tasks, so a test runs the matching task to its end before it
 * checks windows or files.
 */
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Game.Analytics;
using Tintaro.Game.Colouring;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Colouring.Screens;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;
using Tintaro.Game.Tests.Pictures;

namespace Tintaro.Game.Tests.Colouring;

/// <summary>
/// The colouring session and the painting controller on the real scene "Game" with a sample picture served from
/// the loopback: load, painting screen, fills through the controller, completion, finish screen, return and resume.
/// </summary>
public sealed class ColouringSessionTests : ResourcesTest
{
    /// <summary>
    /// Serve builds the bundle's file name from this id, so content/bundles must hold a p_1008.aba.
    /// </summary>
    private const int SampleId = 1008;

    public ColouringSessionTests()
    {
        // Scenes are registered before one is loaded by name, and the session is fetched only once
        // the main menu is loaded. The start wait is zeroed so that loading begins without a
        // pause; the test that leaves during loading sets it back to half a second.
        SessionFixture.RegisterScenes();
        SceneManager.LoadScene(AppConst.MAIN_MENU_SCENE);
        var session = GamingLogic.Instance!;
        session.loaderStartWaitSeconds = 0f;
        session.Init();
    }

    /// <summary>
    /// Looked up at each use, so a check made after a scene switch sees the instance that is
    /// current then.
    /// </summary>
    private static GamingLogic Session => GamingLogic.Instance!;
    private static PaintModel Model => PaintModel.Instance;

    /// <summary>
    /// Puts the package on the loopback server and returns an item whose mask URL points at it.
    /// CurrentImage is left alone, so the caller decides when the picture becomes the current one.
    /// </summary>
    private ResourcesItem Serve(int id)
    {
        Server.Put(PackagePath(id), File.ReadAllBytes(SessionFixture.RepoFile($"content/bundles/p_{id}.aba")));
        return new ResourcesItem { id = id, category = 1, mask = new Mask { aba = PackageUrl(id) } };
    }

    /// <summary>Enters the picture the way the flow does and runs until the painting screen is up.</summary>
    private PaintController Enter(ResourcesItem item)
    {
        // The scene switch takes only a scene name, so CurrentImage is the way the picture reaches
        // the session and has to be set first.
        CurrentImage.id = item.id;
        CurrentImage.resItem = item;
        Run(GameSwitchSceneManager.Instance!.SwitchSceneAsync(AppConst.GAMING_SCENE));
        // Waits for the end of the prepare state, not for the gaming state, because a picture
        // already finished goes straight to completion.
        Assert.True(Pump(() => Session.CurrentStateName != GamingLogic.PrepareStateName), "still " + Session.CurrentStateName);
        Host.Step(2);
        return PaintController.Instance!;
    }

    /// <summary>Frames until the condition holds, letting real time pass for the download and the decoders.</summary>
    private bool Pump(Func<bool> condition, double seconds = 20)
    {
        // The limit is wall-clock time, since a download does not advance with the stepped frames.
        // It is a ceiling, not a wait: the loop returns on the first frame where the condition
        // holds.
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            if (condition()) return true;
            Host.Step();
            Thread.Sleep(2);
        }
        // One last check, for a condition met by the final step just as the time ran out.
        return condition();
    }

    /// <summary>
    /// Fills up to count regions in table order, passing over those already filled, so calls add
    /// up: total - 1 followed by 1 completes the picture. If fewer are left, it fills those and
    /// returns without failing.
    /// </summary>
    private static void FillRegions(PaintController controller, int count)
    {
        var done = 0;
        // Both loops run over copies, so a fill that changes the lists cannot break the
        // enumeration.
        foreach (var colour in Model.paintingData.colorCellInfos.ToArray())
            foreach (var region in colour.colorNumberInfos.ToArray())
            {
                if (done == count) return;
                if (region.isFill) continue;
                // The model must accept the fill before the controller paints it; a refusal fails
                // the test here rather than in a later count.
                Assert.True(Model.AddNewSave((region.num, region.roomIndex)));
                controller.PaintOnce();
                done++;
            }
    }

    private void BackToMain()
    {
        // The event comes first because the task is read after it, and so is the one this
        // departure started.
        EventManager.OnBackToMain.Invoke();
        Run(Session.BackToMainTask);
        Host.Step(2);
        Assert.Equal(AppConst.MAIN_MENU_SCENE, SceneManager.ActiveScene.Name);
    }

    /// <summary>
    /// The fills are split into all but one and then the last, so the checks in between show that
    /// the finish effects belong to the last fill alone.
    /// </summary>
    [Fact]
    public void A_picture_is_coloured_to_the_end_and_the_finish_screen_follows_two_seconds_later()
    {
        var controller = Enter(Serve(SampleId));

        Assert.Equal(GamingLogic.GamingStateName, Session.CurrentStateName);
        Assert.False(Session.isLoadingImage);
        var ui = UIManager.Instance!;
        Assert.NotNull(ui.GetWindow<GamingUI>(false, false));
        Assert.Null(ui.GetWindow<EnterGameLoadingView>(false, false));
        Assert.True(PaintGameScene.Current!.Root.ActiveSelf);
        var total = Model.totalCellCount;
        // With a single region, the first FillRegions call would have nothing to fill and the
        // half-way checks would prove nothing.
        Assert.True(total > 1);

        FillRegions(controller, total - 1);
        Assert.False(controller.isPaintOver);
        Assert.Equal(total - 1, TotalSaveData.Instance.picSaveCells.Find(SampleId)!.m_filledCount);
        Assert.False(File.Exists(ColorSaveData.PathFor(SampleId))); // a fill only changes memory

        FillRegions(controller, 1);
        Assert.True(controller.isPaintOver);
        Assert.True(ServerPlayerPicInfoModel.Instance.IsFinishedById(SampleId));
        // Both counters are read with a default of 0, so 1 means that this finish was counted
        // once.
        Assert.Equal(1, Prefs.GetInt(PaintController.CurDayPaintPicCount, 0));
        Assert.Equal(1, Prefs.GetInt(PaintController.COMPLETE_ALL_PIC_COUNT, 0));
        Assert.Contains(SampleId, PaintController.ReadDailyFinishList().plist);
        Assert.Contains(StatisticManager.Sent, e => e.Name == "first_finish_1pic:category");
        Assert.Equal(2, Prefs.GetInt(PaintController.FINISH_PIC_TIME, 0));

        // The two steps straddle the two-second delay: at 1.8 s the session is still gaming and
        // delaying, at 2.1 s it has moved to completion.
        Host.StepSeconds(1.8f);
        Assert.Equal(GamingLogic.GamingStateName, Session.CurrentStateName);
        Assert.True(Session.isDelaying);
        Host.StepSeconds(0.3f);
        Assert.Equal(GamingLogic.CompletionStateName, Session.CurrentStateName);
        Assert.False(Session.isDelaying);
        // The preview is on disk as soon as completion is entered, while the finish screen appears
        // only once CompletionTask has run.
        Assert.True(File.Exists(Util.Utils.GetPaintedPreviewPath(SampleId)));
        Assert.Null(ui.GetWindow<VictoryView>(false, false));
        Run(Session.CompletionTask);
        Assert.NotNull(ui.GetWindow<VictoryView>(false, false));
        Assert.Null(ui.GetWindow<GamingUI>(false, false));

        BackToMain();
        Assert.Equal(GamingLogic.QuitStateName, Session.CurrentStateName);
        // Progress was still only in memory before the last fill; by the time the menu is back,
        // both save files must exist.
        Assert.True(File.Exists(ColorSaveData.PathFor(SampleId)));
        Assert.True(File.Exists(TotalSaveData.FilePath));
        var preview = File.ReadAllBytes(Util.Utils.GetPaintedPreviewPath(SampleId));
        Assert.Equal((512, 512), ImageCodec.ReadSize(preview));
        Assert.Null(Model.saveData);
        Assert.Equal(-1, TotalSaveData.Instance.RecentPaintingImage);
    }

    /// <summary>
    /// Guards the key under which leaving writes its files. The model still holds picture 1008
    /// while CurrentImage already says 1013, so a save keyed by CurrentImage would store the
    /// finished work under the wrong picture.
    /// </summary>
    [Fact]
    public void A_picture_tapped_on_the_finish_screen_never_gets_the_finished_pictures_preview_or_progress()
    {
        var controller = Enter(Serve(SampleId));
        FillRegions(controller, Model.totalCellCount);
        Host.StepSeconds(2.2f);
        Run(Session.CompletionTask);
        Assert.NotNull(UIManager.Instance!.GetWindow<VictoryView>(false, false));

        // A recommended picture's cell sets the current picture before the finished one is left.
        const int other = 1013;
        CurrentImage.id = other;
        CurrentImage.resItem = new ResourcesItem { id = other, category = 1 };
        BackToMain();

        Assert.True(File.Exists(Util.Utils.GetPaintedPreviewPath(SampleId)));
        Assert.True(File.Exists(ColorSaveData.PathFor(SampleId)));
        Assert.False(File.Exists(Util.Utils.GetPaintedPreviewPath(other)));
        Assert.False(File.Exists(ColorSaveData.PathFor(other)));
    }

    [Fact]
    public void Leaving_half_way_saves_the_fills_and_the_next_visit_resumes_them_in_order()
    {
        var item = Serve(SampleId);
        var controller = Enter(item);
        FillRegions(controller, 2);
        // Copied now, because the model lets go of its save data when the picture is left.
        var filled = Model.saveData!.posList.ToArray();

        GamingUICtr.Instance!.m_ui!.QuitGame();
        Run(Session.BackToMainTask);
        Host.Step(2);
        Assert.Equal(AppConst.MAIN_MENU_SCENE, SceneManager.ActiveScene.Name);
        // Read from disk before the second visit, so a failure here points at the writing and one
        // further down at the resuming.
        var saved = ColorSaveData.Load(SampleId, new ColorSaveData());
        Assert.Equal(filled, saved.posList.ToArray());
        Assert.Equal(2, TotalSaveData.Instance.picSaveCells.Find(SampleId)!.m_filledCount);

        controller = Enter(item);
        Assert.Equal(GamingLogic.GamingStateName, Session.CurrentStateName);
        Assert.Equal(filled, Model.saveData!.posList.ToArray());
        Assert.Equal(2, Model.FilledRegionCount);
        Assert.False(controller.isPaintOver);
        Assert.Equal(1, Server.RequestCount(PackagePath(SampleId))); // the files stayed in the picture's folder
    }

    [Fact]
    public void Pausing_while_painting_writes_the_progress_and_the_painted_preview_and_resuming_writes_nothing()
    {
        var controller = Enter(Serve(SampleId));
        FillRegions(controller, 1);

        EngineLoop.SetPaused(true);
        Assert.True(File.Exists(ColorSaveData.PathFor(SampleId)));
        Assert.True(File.Exists(Util.Utils.GetPaintedPreviewPath(SampleId)));
        // Deleting the file between pause and resume turns its absence afterwards into proof that
        // resuming does not write.
        File.Delete(ColorSaveData.PathFor(SampleId));
        EngineLoop.SetPaused(false);
        Assert.False(File.Exists(ColorSaveData.PathFor(SampleId)));
    }

    [Fact]
    public void A_picture_the_server_lists_as_finished_opens_straight_on_the_finish_screen()
    {
        // Set before entering, because the session picks its first state from it. No region is
        // filled by the test, yet the model must report the picture finished and a painted preview
        // must be made.
        ServerPlayerPicInfoModel.Instance.SetPicInfoState(SampleId, PlayerPicInfoState.Finished);
        Enter(Serve(SampleId));

        Assert.Equal(GamingLogic.CompletionStateName, Session.CurrentStateName);
        Assert.True(Model.IsFinish);
        Assert.True(File.Exists(Util.Utils.GetPaintedPreviewPath(SampleId)));
        Run(Session.CompletionTask);
        var ui = UIManager.Instance!;
        Assert.NotNull(ui.GetWindow<VictoryView>(false, false));
        Assert.Null(ui.GetWindow<GamingUI>(false, false));
    }

    [Fact]
    public void A_failed_download_shows_its_toast_deletes_the_folder_and_brings_the_library_back()
    {
        var item = new ResourcesItem { id = 4242, mask = new Mask { aba = PackageUrl(4242) } }; // nothing served there
        CurrentImage.id = item.id;
        CurrentImage.resItem = item;
        // Enter is not used here, since this visit ends in the main menu and has no painting
        // controller to return.
        Run(GameSwitchSceneManager.Instance!.SwitchSceneAsync(AppConst.GAMING_SCENE));
        // The menu scene alone is not enough: the load task must also have ended before its folder
        // and loading flag are checked.
        Assert.True(Pump(() => SceneManager.ActiveScene.Name == AppConst.MAIN_MENU_SCENE && Session.LoadTask.IsCompleted));
        Run(Session.BackToMainTask);
        Host.Step(2);

        Assert.Equal(AppConst.MAIN_MENU_SCENE, SceneManager.ActiveScene.Name);
        Assert.False(Directory.Exists(ResourceManager.BundleFolderPath(4242)));
        Assert.False(Session.isLoadingImage);
        var toast = UIManager.Instance!.GetWindow<Toast>(false, false);
        Assert.NotNull(toast);
        // Compared with the localised text, so the check does not depend on the language in use.
        Assert.Equal(LocalizationManager.Localize("LoadingView.TimeOut"), toast!.info!.Value);
        Assert.Null(UIManager.Instance.GetWindow<EnterGameLoadingView>(false, false));
    }

    [Fact]
    public void Leaving_the_scene_while_the_picture_loads_leaves_nothing_of_it_in_the_model()
    {
        CurrentImage.id = SampleId;
        CurrentImage.resItem = Serve(SampleId);
        // The half-second wait keeps the load pending, so the switch back one frame later
        // interrupts it.
        Session.loaderStartWaitSeconds = 0.5f;
        Run(GameSwitchSceneManager.Instance!.SwitchSceneAsync(AppConst.GAMING_SCENE));
        Host.Step(1);
        Run(GameSwitchSceneManager.Instance!.SwitchSceneAsync(AppConst.MAIN_MENU_SCENE));
        // Both tasks are allowed to end, and another half second of frames runs, so that a late
        // continuation has its chance to put data into the model before the null checks.
        Assert.True(Pump(() => Session.LoadTask.IsCompleted && Session.PrepareTask.IsCompleted));
        Host.StepSeconds(0.5f);

        Assert.Equal(GamingLogic.QuitStateName, Session.CurrentStateName);
        Assert.True(Session.LoadTask.IsCompleted);
        Assert.Null(Model.saveData);
        Assert.Null(Model.colorTex);
        Assert.Null(UIManager.Instance!.GetWindow<GamingUI>(false, false));
    }
}
