/*
 * Drives the path from a picked picture id to the opened colouring scene through EnterGameManager,
 * and checks what is recorded and reported on the way. The tests first call InMainWithCatalogue,
 * which needs the catalogue started before it can hand out an id, then enter, unlock or refuse a
 * picture. Results are read from state shared across the game: the loading model, GameMode, the
 * catalogue's data store, Prefs and the list of sent events. The tests step the host themselves,
 * so a scene change or a timed wait moves on only when frames are run.
 */
using Tintaro.Engine;
using Tintaro.Game.Analytics;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Tests.Flow;

public class FlowEnterPictureTests : FlowTest
{
    /// <summary>
    /// Puts the game in "Main" without the full launch and returns an id to work with. The
    /// catalogue start-up is run to its end before the scene loads, because AnyPictureId and the
    /// later GetItemData calls look pictures up in it.
    /// </summary>
    private int InMainWithCatalogue()
    {
        UseEmptyGameScene();
        Run(SODataManager.StartUp(BuiltInCatalogue.Load(), false));
        SceneManager.LoadScene(AppConst.MAIN_MENU_SCENE);
        Settle();
        return AnyPictureId();
    }

    [Fact]
    public void EnteringByIdMakesThePictureCurrentSwitchesToGameAndReportsIt()
    {
        var id = InMainWithCatalogue();
        var manager = EnterGameManager.Instance!;
        manager.EnterGameById(id);
        // EnterGameById hands nothing back to wait on, so LastEntry is run to its end before the
        // records are checked.
        Run(manager.LastEntry);

        Assert.Equal(id, EnterGameLoadingModel.Instance.ImageContainerID);
        Assert.Equal(id, CurrentImage.id);
        Assert.Equal(id, GameMode.Instance!.currentPaint!.id);
        Assert.Equal(id, TotalSaveData.Instance.RecentPaintingImage);
        // The entry finishing does not mean that the scene is in; frames are run until the switch
        // reports SceneReady, and only then is the active scene's name worth checking.
        Assert.True(Host.StepUntil(() => GameSwitchSceneManager.Instance!.gameStatus.loadingState.Value == LoadingState.SceneReady, 30));
        Assert.Equal(AppConst.GAMING_SCENE, SceneManager.ActiveScene.Name);

        var select = StatisticManager.Sent.Single(e => e.Name == "select_content");
        Assert.Equal(id.ToString(System.Globalization.CultureInfo.InvariantCulture), select.Parameters["item_id"]);
        Assert.Contains(StatisticManager.Sent, e => e.Service == "firebase" && e.Name == "PicEnter");
        // The stored count reads 2 after a single entry because counting starts from 1; six
        // entries likewise give 7 in the milestones test.
        Assert.Equal(2, Prefs.GetInt(AppConst.ENTER_PIC_TIME));
        Settle();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheEntryWaitsAThirdOfASecondOnlyWhenTheRecommendationPageIsOpen(bool pageOpen)
    {
        var id = InMainWithCatalogue();
        var closed = 0;
        FlowHooks.IsRecommendPageOpen = () => pageOpen;
        FlowHooks.CloseRecommendPage = () => closed++;

        var entry = EnterGameManager.Instance!.EnterGameByIdAsync(id);
        // The two steps bracket the wait of about 0.33 s: at 0.25 s an entry with the page open
        // has closed the page but not yet set the id, and at 0.35 s it is through. With the page
        // closed the id is already there at the first look.
        Host.StepSeconds(0.25f);
        Assert.Equal(pageOpen ? 0 : id, EnterGameLoadingModel.Instance.ImageContainerID);
        Assert.Equal(pageOpen ? 1 : 0, closed);
        Host.StepSeconds(0.1f);
        Assert.True(entry.IsCompletedSuccessfully);
        Assert.Equal(id, EnterGameLoadingModel.Instance.ImageContainerID);
        Settle();
    }

    [Fact]
    public void AnIdOutsideTheCatalogueIsLoggedAndNothingElseHappens()
    {
        InMainWithCatalogue();
        Run(EnterGameManager.Instance!.EnterGameByIdAsync(987654));
        Host.Step(5);
        Assert.Contains(LogLines, l => l.text.Contains("ResourceItem null 987654", StringComparison.Ordinal));
        Assert.Equal(AppConst.MAIN_MENU_SCENE, SceneManager.ActiveScene.Name);
        Assert.DoesNotContain(StatisticManager.Sent, e => e.Name == "select_content");
    }

    /// <summary>
    /// Both modes enter the same ad-locked picture. Colour by number leaves isWatchedRv set, so the
    /// picture stays open afterwards; free colour starts its session but leaves the flag false.
    /// </summary>
    [Theory]
    [InlineData(ChooseModeType.colorByNumber, true, AppConst.GAMING_SCENE)]
    [InlineData(ChooseModeType.colorByFree, false, AppConst.FREE_GAME_SCENE)]
    public void AnAdLockedPictureStaysOpenOnlyWhenEnteredForColourByNumber(ChooseModeType mode, bool watched, string scene)
    {
        var id = InMainWithCatalogue();
        var item = SODataManager.Instance!.GetItemData(id)!;
        // The lock is set by hand so that the case does not depend on which picture AnyPictureId
        // returned.
        item.isRv = 1;
        EventManager.chooseModeType = mode;

        Run(EnterGameManager.Instance!.EnterGameByIdAsync(id));
        // Free colour loads the picture before its scene comes in; that the load began is enough here.
        if (scene == AppConst.FREE_GAME_SCENE) Assert.Equal(1, global::Tintaro.Game.Colouring.Free.FreeGamingLogic.Instance!.StartCount);
        else Assert.True(Host.StepUntil(() => SceneManager.ActiveScene.Name == scene, 30));

        Assert.Equal(watched, SODataManager.Instance.dataStore.GetState(id, StateFlag.isWatchedRv));
        Settle();
    }

    [Fact]
    public void EntryMilestonesAreReportedOnceEach()
    {
        var id = InMainWithCatalogue();
        var mode = GameMode.Instance!;
        var item = SODataManager.Instance!.GetItemData(id)!;
        // Six calls pass the marks 2, 3 and 5 and go beyond them, so a milestone sent twice, or
        // one sent for 4 or 6, would break the exact list below.
        for (var i = 0; i < 6; i++) mode.OnEnterPainting(item);

        var milestones = StatisticManager.Sent.Where(e => e.Name.StartsWith("first_enter_", StringComparison.Ordinal)).Select(e => e.Name).ToList();
        Assert.Equal(new[] { "first_enter_2pic:None", "first_enter_3pic:None", "first_enter_5pic:None" }, milestones);
        Assert.Equal(7, Prefs.GetInt(AppConst.ENTER_PIC_TIME));
        Settle();
    }

    [Fact]
    public void UnlockingMarksThePictureWatchedAndUnlocked()
    {
        var id = InMainWithCatalogue();
        EnterGameManager.Instance!.UnLockImg(id);
        Assert.True(SODataManager.Instance!.dataStore.GetState(id, StateFlag.isWatchedRv));
        Assert.Contains(StatisticManager.Sent, e => e.Service == "firebase" && e.Name == "RV_unlock" && e.Parameters["RV_unlock"] == "a");
        Assert.Contains(StatisticManager.Sent, e => e.Service == "ga" && e.Name == "RV_unlock");
    }
}
