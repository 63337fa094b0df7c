/*
 * Checks how player events become achievement progress, toasts, red marks and awards. Controller
 * swaps the shipped definitions for a small set built with Def, and tests then raise events,
 * through Finish, EventManager or the hint model, and read the resulting state with Item. The
 * first tests use AchievementModel alone, for its stored counters and for the counts it derives
 * from finished pictures. Later ones follow the whole path, including claims that unlock a chain,
 * a restart from disk and the off switch. The last checks the shipped definitions and their texts.
 */
using Tintaro.Engine;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.Achievements;
using Tintaro.Game.Progression.LuckyWheel;
using Tintaro.Game.Tests.Data;
using Tintaro.Game.Tests.Flow;

namespace Tintaro.Game.Tests.Tasks;

public class AchievementTests : FlowTest
{
    /// <summary>
    /// Without the optional arguments a definition counts over all time, unlocks nothing (-1),
    /// starts unlocked and pays a wheel spin.
    /// </summary>
    private static AchievementSingle Def(int index, EChangeObject o, EChangeType t, int num, EChangeDur d = EChangeDur.All,
        int unlock = -1, bool locked = false, EAwardType award = EAwardType.LuckWheel) =>
        new() { index = index, eChangeObject = o, eChangeType = t, eChangeTime = d, num = num, unlockIndex = unlock, isLock = locked, eAwardType = award };

    /// <summary>
    /// Filled through ShowToast once Controller has run. xUnit creates a new instance of the class
    /// for each test, so the list starts empty.
    /// </summary>
    private readonly List<AchievementSingle> _toasts = new();

    /// <summary>A controller over the given definitions, switched on, with its toasts recorded.</summary>
    private AchievementController Controller(params AchievementSingle[] defs)
    {
        // The controller is made (over the shipped definitions) with the switch off, so it writes nothing yet.
        AchievementModel.Instance.IsWork = false;
        var c = AchievementController.Instance;
        AchievementModel.Instance.IsWork = true;
        // Saved state is read before InitAchievementData joins it to the definitions, which is how
        // the restart test gets its earlier progress back.
        AchievementModel.Instance.LoadDataFromDisk();
        // Must come before InitAchievementData, or the states would be set up for the shipped
        // definitions instead of the test's own.
        c.achievementCreate = new AchievementCreate { achievementSingles = defs.ToList() };
        c.InitAchievementData();
        AchievementController.ShowToast = _toasts.Add;
        return c;
    }

    /// <summary>
    /// The records are written before the event is raised, because counts such as AllCategory are
    /// worked out from the finished states. With the event first, the picture just finished would
    /// be missing from them.
    /// </summary>
    private static void Finish(int id)
    {
        TotalSaveData.Instance.picSaveCells.m_datas.Add(new PicSaveCell { m_imageId = id });
        ServerPlayerPicInfoModel.Instance.SetPicInfoState(id, PlayerPicInfoState.Finished);
        EventManager.OnImageChange.Invoke(id, EChangeType.Color);
    }

    /// <summary>
    /// An index without a state fails the test at the first property read, since the ! does no
    /// check at run time.
    /// </summary>
    private static AchievementStateItem Item(int index) => AchievementModel.Instance.GetItemData(index)!;

    [Fact]
    public void TheDayListCountsAPictureOnceADayAndRestartsOnANewDay()
    {
        var m = AchievementModel.Instance;
        m.CreateColorPicOneDayData();
        // The question also registers: the first call for an id answers false and adds it, so the
        // same call then answers true. Ids 5 and 6 give a count of 2.
        Assert.False(m.IsColorPicOneDayDataContainId(5));
        Assert.True(m.IsColorPicOneDayDataContainId(5));
        Assert.False(m.IsColorPicOneDayDataContainId(6));
        Assert.Equal(2, m.GetColorPicOneDayData());
        Clock.Advance(TimeSpan.FromDays(1));
        // The list belongs to one day, so on the next day the count is 0 and picture 5 is new
        // again.
        Assert.Equal(0, m.GetColorPicOneDayData());
        Assert.False(m.IsColorPicOneDayDataContainId(5));
    }

    [Fact]
    public void AFirstCompletionOnlyRegistersAndLaterOnesAreReplays()
    {
        var m = AchievementModel.Instance;
        // As with the day list, asking registers the id. This is how a first colouring is told
        // apart from a replay, separately for each picture.
        Assert.False(m.IsReplayDataContainId(3));
        Assert.True(m.IsReplayDataContainId(3));
        Assert.True(m.IsReplayDataContainId(3));
        Assert.False(m.IsReplayDataContainId(4));
    }

    [Fact]
    public void DaysAreCountedOncePerCalendarDayWhenRead()
    {
        var m = AchievementModel.Instance;
        m.CreateReturnAppDayData();
        Assert.Equal(1, m.GetReturnAppDayData());
        Assert.Equal(1, m.GetReturnAppDayData());
        // Three days pass but only one more is counted, because the number grows on days when it
        // is read and not with the time elapsed.
        Clock.Advance(TimeSpan.FromDays(3));
        Assert.Equal(2, m.GetReturnAppDayData());
        Assert.Equal(2, m.GetReturnAppDayData());
    }

    /// <summary>
    /// The first save adds 2. The second adds 3 for All, giving 5, and 1 for OnDay, giving 3 on the
    /// same day; a day later the 2 is dropped and only the 1 remains.
    /// </summary>
    [Theory]
    [InlineData(EChangeDur.All, 0, 5)]     // adds up
    [InlineData(EChangeDur.OnDay, 0, 3)]   // same day adds up too
    [InlineData(EChangeDur.OnDay, 1, 1)]   // a new day restarts at 1
    public void StoredCountersAddUpAndDayCountersRestart(EChangeDur period, int daysLater, int expected)
    {
        var m = AchievementModel.Instance;
        // Creates the key first, because a save for a kind without its key is dropped.
        m.CreateAchievementData(EChangeObject.Hint, EChangeType.Use, period);
        m.SaveAchievementData(EChangeObject.Hint, EChangeType.Use, period, 2, true);
        Clock.Advance(TimeSpan.FromDays(daysLater));
        m.SaveAchievementData(EChangeObject.Hint, EChangeType.Use, period, period == EChangeDur.All ? 3 : 1, true);
        Assert.Equal(expected, ReadNum(period));
    }

    /// <summary>
    /// Reads the number from the stored JSON and not through the model, so the test sees what was
    /// really saved.
    /// </summary>
    private static int ReadNum(EChangeDur period) =>
        Newtonsoft.Json.Linq.JObject.Parse(Prefs.GetString(AchievementModel.KindKey(EChangeObject.Hint, EChangeType.Use, period)))["num"]!.ToObject<int>();

    /// <summary>
    /// No CreateAchievementData call comes first, so the save must leave the preferences without a
    /// key and must not throw.
    /// </summary>
    [Fact]
    public void AKindWithoutItsKeyIsNotWritten()
    {
        AchievementModel.Instance.SaveAchievementData(EChangeObject.Hint, EChangeType.Use, EChangeDur.All, 4, true);
        Assert.False(Prefs.HasKey(AchievementModel.KindKey(EChangeObject.Hint, EChangeType.Use, EChangeDur.All)));
    }

    [Fact]
    public void CategoriesCountTheThirteenAndAnEmptyCategoryIsNeverFull()
    {
        var catalogue = new FixtureCatalogue();
        var id = 1;
        // Gives each counted category one picture, with ids 1 to 13. Picture 100 is then a second
        // one in category 1.
        foreach (var category in AchievementModel.CountedCategories) catalogue.Add(id++, category);
        catalogue.Add(100, 1).Install();
        var m = AchievementModel.Instance;
        Assert.Equal(13, AchievementModel.GetAchievementCurData(EChangeObject.AllCategory, 1));
        // Finishes 1 to 12, so twelve categories have a finished picture, but only eleven are
        // complete because picture 100 is still open.
        for (var i = 1; i < 13; i++) ServerPlayerPicInfoModel.Instance.SetPicInfoState(i, PlayerPicInfoState.Finished);
        Assert.Equal(12, m.GetAchievementData(EChangeObject.AllCategory, EChangeType.Color, EChangeDur.All));
        Assert.Equal(11, m.GetAchievementData(EChangeObject.OneCategoryFull, EChangeType.Color, EChangeDur.All)); // Animal has 100 open
        ServerPlayerPicInfoModel.Instance.SetPicInfoState(13, PlayerPicInfoState.Finished);
        Assert.Equal(13, m.GetAchievementData(EChangeObject.AllCategory, EChangeType.Color, EChangeDur.All));
        // An empty catalogue replaces the first while the finished states remain. A category with
        // 0 of 0 pictures must not count as full.
        Assert.Equal(0, new FixtureCatalogue().Install().GetCategoryCount(5));
        Assert.Equal(0, m.GetAchievementData(EChangeObject.OneCategoryFull, EChangeType.Color, EChangeDur.All));
    }

    [Fact]
    public void ACompletionReachesThePictureCategoryAndAllCategoryAchievementsAtOnce()
    {
        // Picture 7 is the only one in its category, so finishing it also completes that category
        // and satisfies definition 3.
        new FixtureCatalogue().Add(7, (int)E_categoryType.Flower).Install();
        Controller(Def(1, EChangeObject.Picture, EChangeType.Color, 1),
            Def(2, EChangeObject.Flower, EChangeType.Color, 1),
            Def(3, EChangeObject.OneCategoryFull, EChangeType.Color, 1),
            Def(4, EChangeObject.Picture, EChangeType.Color, 1, EChangeDur.OnDay),
            Def(5, EChangeObject.Picture, EChangeType.Color, 2));

        Finish(7);

        Assert.Equal(new[] { true, true, true, true, false }, new[] { 1, 2, 3, 4, 5 }.Select(i => Item(i).IsAchieve));
        Assert.True(Item(1).IsRed);
        // Sorted before comparing, since the order in which the toasts appear is not part of the
        // rule.
        Assert.Equal(new[] { 1, 2, 3, 4 }, _toasts.Select(t => t.index).Order());
        Assert.Equal(4, AchievementModel.Instance.RedAchieveCount());
    }

    [Fact]
    public void ToastsWaitWhileColouringAndShowOnTheWayBack()
    {
        new FixtureCatalogue().Add(7).Install();
        var c = Controller(Def(1, EChangeObject.Picture, EChangeType.Color, 1));
        // An empty builder lets the gaming scene become active without its contents; only the
        // active scene's name matters here.
        FlowHooks.BuildGameScene = static (_, _) => { };
        SceneManager.LoadScene(AppConst.GAMING_SCENE);
        Host.Step(2);
        Assert.Equal(AppConst.GAMING_SCENE, SceneManager.ActiveScene.Name);

        Finish(7);
        Assert.Empty(_toasts);
        Assert.Single(c.PendingNotices);

        // The notice is shown and marked on this event, not when the picture is finished, and the
        // waiting list is emptied.
        EventManager.ShowAchievementToast.Invoke();
        Assert.Equal(1, Assert.Single(_toasts).index);
        Assert.True(Item(1).IsNotice);
        Assert.Empty(c.PendingNotices);
    }

    [Fact]
    public void ReplaysSharesAndHintsCountUnderTheirOwnKinds()
    {
        // Each definition listens to a different pair of object and type, so progress in one must
        // not move another.
        Controller(Def(1, EChangeObject.Picture, EChangeType.Replay, 1),
            Def(2, EChangeObject.Picture, EChangeType.Share, 2),
            Def(3, EChangeObject.Hint, EChangeType.Use, 3),
            Def(4, EChangeObject.Hint, EChangeType.Collect, 3));

        EventManager.OnImageChange.Invoke(9, EChangeType.Replay); // the first colouring only registers
        Assert.False(Item(1).IsAchieve);
        EventManager.OnImageChange.Invoke(9, EChangeType.Replay);
        Assert.True(Item(1).IsAchieve);

        EventManager.OnImageChange.Invoke(9, EChangeType.Share);
        Assert.False(Item(2).IsAchieve);
        EventManager.OnImageChange.Invoke(9, EChangeType.Share);
        Assert.True(Item(2).IsAchieve);

        // Hints add up by amount and not by call: 1 + 2 reaches the 3 needed after two calls.
        // Spending them leaves the Collect achievement alone.
        HintTwiceModel.Instance.DecreaseHint(1);
        HintTwiceModel.Instance.DecreaseHint(2);
        Assert.True(Item(3).IsAchieve);
        Assert.False(Item(4).IsAchieve);
        HintTwiceModel.Instance.AddHintCount(3);
        Assert.True(Item(4).IsAchieve);
    }

    [Fact]
    public void AClaimGivesOneFreeSpinOnceAndUnlocksTheChainWhichMayBeReachedAtOnce()
    {
        new FixtureCatalogue().Add(7).Add(8).Install();
        // A chain of 1, 2 and 3, where claiming one unlocks the next. The second needs two
        // pictures, which are finished while it is still locked.
        var c = Controller(Def(1, EChangeObject.Picture, EChangeType.Color, 1, unlock: 2),
            Def(2, EChangeObject.Picture, EChangeType.Color, 2, locked: true, unlock: 3),
            Def(3, EChangeObject.Picture, EChangeType.Color, 9, locked: true, award: EAwardType.None));
        Finish(7);
        Finish(8);
        Assert.False(Item(2).IsAchieve); // locked: not counted
        var spins = LuckyWheelData.Instance.FreeSpinCount;

        c.GetAward(1, EAwardType.LuckWheel);
        c.GetAward(1, EAwardType.LuckWheel); // a second claim pays nothing

        Assert.Equal(spins + 1, LuckyWheelData.Instance.FreeSpinCount);
        Assert.True(Item(1).IsAward);
        Assert.True(Item(2).IsUnlock);
        Assert.True(Item(2).IsAchieve); // two pictures were already finished
        // Achieving 2 is not enough to unlock 3; that takes a claim of 2, which has not been made.
        Assert.False(Item(3).IsUnlock);
    }

    [Fact]
    public void StateSurvivesARestartAndTheChainIsUnlockedAgainFromTheClaim()
    {
        new FixtureCatalogue().Add(7).Install();
        var defs = new[] { Def(1, EChangeObject.Picture, EChangeType.Color, 1, unlock: 2), Def(2, EChangeObject.Day, EChangeType.Color, 5, locked: true) };
        var c = Controller(defs);
        Finish(7);
        c.GetAward(1, EAwardType.LuckWheel);
        // Clears the red mark before the restart, so that the restored state has to show IsRed
        // false beside three flags that are true.
        EventManager.OnClearAllAchieveRed.Invoke();

        var stored = File.ReadAllText(Path.Combine(Application.PersistentDataPath, "AchivevementData.json"));
        Assert.Contains("\"IsAward\":true", stored);
        // Drops the state held in memory, so the second Controller call has only the saved file to
        // work from. Definition 2 is locked there again and opens because 1 was saved as claimed.
        FrameworkReset.ResetAll();
        Controller(defs);
        Assert.Equal((true, true, false, true), (Item(1).IsAchieve, Item(1).IsAward, Item(1).IsRed, Item(1).IsNotice));
        Assert.True(Item(2).IsUnlock);
    }

    [Fact]
    public void SwitchedOffNoToastNoRedCountAndNoStateFileButTheCountersGoOn()
    {
        new FixtureCatalogue().Add(7).Install();
        Controller(Def(1, EChangeObject.Hint, EChangeType.Use, 1));
        AchievementModel.Instance.IsWork = false;
        // Removes the file left by the set-up, so one that exists at the end can only have been
        // written while switched off.
        File.Delete(Path.Combine(Application.PersistentDataPath, "AchivevementData.json"));

        HintTwiceModel.Instance.DecreaseHint(1);

        Assert.True(Item(1).IsAchieve);
        Assert.Empty(_toasts);
        Assert.Equal(0, AchievementModel.Instance.RedAchieveCount());
        Assert.False(File.Exists(Path.Combine(Application.PersistentDataPath, "AchivevementData.json")));
        Assert.Equal(1, AchievementModel.Instance.GetAchievementData(EChangeObject.Hint, EChangeType.Use, EChangeDur.All));
    }

    [Fact]
    public void TheShippedDefinitionsParseWithUniqueIndexesAndChainsThatExist()
    {
        var create = AchievementController.LoadDefinitions(Resources.LoadText(AchievementController.AssetPath));
        var indexes = create.achievementSingles.Select(a => a.index).ToList();
        Assert.True(indexes.Count >= 10);
        Assert.Equal(indexes.Count, indexes.Distinct().Count());
        // A link to a missing index would unlock nothing, and a locked achievement that no other
        // one points to could never be opened; the next line checks that second case.
        Assert.All(create.achievementSingles.Where(a => a.unlockIndex >= 0), a => Assert.Contains(a.unlockIndex, indexes));
        Assert.All(create.achievementSingles.Where(a => a.isLock), a => Assert.Contains(create.achievementSingles, b => b.unlockIndex == a.index));
        foreach (var language in new[] { "en", "fr", "du" })
        {
            var keys = Newtonsoft.Json.Linq.JObject.Parse(Resources.LoadText("i18n/" + language + ".json")!)["words"]!.Select(w => (string)w["key"]!).ToHashSet();
            foreach (var a in create.achievementSingles)
            {
                // The remainder is taken before the text is joined, so index 10003 would look for
                // Achievement.title3, and indexes 10000 apart share their texts.
                Assert.Contains("Achievement.title" + a.index % 10000, keys);
                Assert.Contains("Achievement.content" + a.index % 10000, keys);
            }
        }
        // Unreadable JSON gives an empty list and not an exception.
        Assert.Empty(AchievementController.LoadDefinitions("{ broken").achievementSingles);
    }
}
