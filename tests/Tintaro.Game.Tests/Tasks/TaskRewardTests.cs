/*
 * Checks how levels, experience and rewards are worked out and paid, and how rows, windows and
 * bars show them. Tests install small level and task tables, raise counters through the models,
 * then refresh a row or ask TaskRewards for a state. A chest claim has an order: BeginClaim puts
 * its key in flight, a pop-up shows the GetSeasonAwardsData, and Grant pays the items and marks
 * the key claimed. Hints still owed after a run was cut off are noted under OwedHints.Key and
 * settled at start-up. The later classes step a HeadlessHost through the level-up window, the
 * experience bar and the daily score bar.
 */
using System.Globalization;
using Tintaro.Engine;
using Tintaro.Engine.Hosting;
using Tintaro.Game.Colouring;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.Level;
using Tintaro.Game.Progression.Tasks;
using Tintaro.Game.Tests.Framework;

namespace Tintaro.Game.Tests.Tasks;

/// <summary>The level table, the experience rewards, the reward rows' states and claims, and the diamond unlock.</summary>
public class TaskRewardTests : FrameworkTest
{
    private static TotalSaveData Save => TotalSaveData.Instance;

    /// <summary>
    /// Builds a level table from the needs alone: the first gets id 1 with the texts m0 and a0, the
    /// second id 2 with m1 and a1. The row at index n is the one that applies at level n.
    /// </summary>
    private static void Levels(params int[] needs) =>
        LevelConfig.Use(new LevelConfig { Level = needs.Select((n, i) => new LevelConfigItem { id = i + 1, count = n, msg = "m" + i, author = "a" + i }).ToList() });

    /// <summary>
    /// The numbers fit together: the tasks give 20 and 30 points and the chests open at 20 and 50,
    /// so both tasks just reach the second chest. A task's reward_xp is a fraction of the level's
    /// need (0.1), while a chest's is a percentage (10).
    /// </summary>
    private static void Daily()
    {
        SeasonDailyConfig.Use(new SeasonDailyConfig
        {
            task =
            {
                new SeasonDailyTaskConfigItem { id = 1, desc = "use_3_hints", type = "hint", count = 3, reward_score = 20, reward_xp = 0.1f },
                new SeasonDailyTaskConfigItem { id = 2, desc = "share", type = "share", count = 1, reward_score = 30, reward_xp = 0.05f },
            },
            progress =
            {
                new SeasonDailyProgressConfigItem { id = 1, score = 20, reward_item = "key", item_count = 1, reward_xp = 10 },
                new SeasonDailyProgressConfigItem { id = 2, score = 50, reward_item = "diamond", item_count = 10, reward_xp = 20 },
            },
        });
    }

    /// <summary>
    /// One row with two chests, a free one and a battle-pass one, that share the target of 20
    /// hints. Its id is 101, but as the first row of the table its claim keys are built from
    /// position 0.
    /// </summary>
    private static void Season() =>
        SeasonTaskConfig.Use(new SeasonTaskConfig
        {
            season =
            {
                new SeasonTaskConfigItem
                {
                    id = 101, type = "hint", count = 20, desc = "hints",
                    reward_item = "paint", reward_count = 2, reward_xp = 10,
                    purchased_item = "diamond", purchased_count = 30, purchased_xp = 20,
                },
            },
        });

    [Fact]
    public void TheShippedLevelTableGivesEveryLevelTheRowWithTheNextId()
    {
        using var host = new HeadlessHost();
        var table = LevelConfig.Instance;
        Assert.True(table.Level.Count >= 20);
        for (var i = 0; i < table.Level.Count; i++)
        {
            var row = table.Level[i];
            Assert.Equal(i + 1, row.id);
            Assert.True(row.count > 0 && (i == 0 || row.count > table.Level[i - 1].count), "the needs rise");
            Assert.False(string.IsNullOrWhiteSpace(row.msg));
            Assert.False(string.IsNullOrWhiteSpace(row.author));
        }
        // The lookup takes a level, not a row id, and returns the row whose id is one higher:
        // level 0 gives id 1, and level 4 gives index 4, which is id 5. At a level equal to the
        // row count no row is left and the result is null.
        Assert.Equal(1, LevelConfig.GetLevelConfigItemById(0)!.id);
        Assert.Equal(table.Level[4], LevelConfig.GetLevelConfigItemById(4));
        Assert.Null(LevelConfig.GetLevelConfigItemById(table.Level.Count));
    }

    [Theory]
    [InlineData("", 0)]
    [InlineData("not json", 0)]
    [InlineData("{\"Level\":[{\"id\":1,\"count\":100},{\"id\":2}]}", 2)]
    public void ATableThatIsMissingOrDamagedLoadsEmptyAndSaysSo(string text, int rows)
    {
        // The first two texts give no rows and a log line. The third parses, so both its rows
        // stay, although the second has no count; neither names a msg, which must still come out
        // non-null.
        var table = LevelConfig.Load(text);
        Assert.Equal(rows, table.Level.Count);
        Assert.All(table.Level, r => Assert.NotNull(r.msg));
        Assert.Equal(rows == 0, LogLines.Any(l => l.text.Contains("LoadAwardsConfig--Faild") || l.text.Contains("does not parse")));
    }

    /// <summary>
    /// Worked through: 301 × 10 × 0.01 is 30.1, so 31; 150 × 5 × 0.01 is 7.5, so 8. The 0.1f and
    /// 0.2f rows guard the rounding: widened to double, 0.1f is slightly more than 0.1, so a bare
    /// ceiling of 150 times it would give 16 instead of 15. A zero, negative, NaN or infinite
    /// factor gives 0.
    /// </summary>
    [Theory]
    // need of the level's row, reward factor, scale -> experience (ceiling)
    [InlineData(300, 10f, 0.01, 30)]
    [InlineData(301, 10f, 0.01, 31)]
    [InlineData(150, 5f, 0.01, 8)]
    [InlineData(150, 0.1f, 1.0, 15)]
    [InlineData(150, 0.05f, 1.0, 8)]
    [InlineData(210, 0.2f, 1.0, 42)]
    [InlineData(150, 0f, 1.0, 0)]
    [InlineData(150, -3f, 1.0, 0)]
    [InlineData(150, float.NaN, 1.0, 0)]
    [InlineData(150, float.PositiveInfinity, 0.01, 0)]
    public void RewardExperienceIsTheCeilingOfTheFactorTimesTheLevelsNeed(int need, float factor, double scale, int expected)
    {
        using var host = new HeadlessHost();
        // The 999 is a decoy: taking the row of the wrong level would change the results that are
        // not 0.
        Levels(need, 999);
        Assert.Equal(expected, LevelConfig.RewardExperience(factor, 0, scale));
        // At the top of the table no row holds a need: nothing is granted.
        Assert.Equal(0, LevelConfig.RewardExperience(factor, 2, scale));
    }

    [Fact]
    public void ADailyTaskGoesFromNotMetToClaimableToClaimedAndPaysOnce()
    {
        using var host = new HeadlessHost();
        Levels(200, 300);
        Daily();
        var daily = SeasonDailyModel.Instance;
        var item = SeasonDailyTaskItem.Create(Tintaro.Engine.UI.UIBuilder.CreateCanvas("list").Transform);

        // The argument is the row's position in the table. The row is refreshed again after each
        // change of the counter, before its text, slider and buttons are checked.
        item.RefreshItem(0);
        Assert.Equal((TaskRewards.NotMet, 0f), (item.taskState, item.slider!.Value));
        daily.AddUseHintCount(2);
        item.RefreshItem(0);
        Assert.Equal("2/3", item.progressText!.Value);
        Assert.Equal(2f / 3f, item.slider.Value, 3);
        Assert.False(item.getButton!.GameObject.ActiveSelf);

        // The count goes to 4 against a target of 3. The text shows the real count rather than
        // stopping at the target, and the claim button takes the place of the go button.
        daily.AddUseHintCount(2);
        item.RefreshItem(0);
        Assert.Equal("4/3", item.progressText.Value);
        Assert.Equal(TaskRewards.Claimable, item.taskState);
        Assert.True(item.getButton.GameObject.ActiveSelf);
        Assert.False(item.goBtn!.GameObject.ActiveSelf);

        var moves = 0;
        using var sub = R3.ObservableSubscribeExtensions.Subscribe(daily.refreshDailyTaskProgress, _ => moves++);
        // No RefreshItem follows: the claim itself has to bring the row to Claimed and show its
        // finished mark.
        item.GetAwards();
        Assert.Equal(TaskRewards.Claimed, item.taskState);
        Assert.True(item.finishRoot!.ActiveSelf);
        Assert.Equal(20, daily.currentScore);
        Assert.Equal(1, moves);
        Assert.Equal(20, Save.currentExperience); // ceiling of 0.1 × 200
        Assert.Equal(1, Prefs.GetInt(TaskRewards.DailyTaskClaimKey(0)));

        // A second claim, through the row or straight through TaskRewards, adds neither score nor
        // experience.
        item.GetAwards();
        Assert.False(TaskRewards.ClaimDailyTask(0));
        Assert.Equal((20, 20), (daily.currentScore, Save.currentExperience));
        // The store heard every state the row showed, in order.
        Assert.Equal(TaskState.AlreadyFetchReward, TaskDataStore.Instance.taskSaveData.dailyTaskItems.Single(t => t.task_id == "1").taskState);
    }

    [Fact]
    public void MilestoneChestsFollowTodaysScoreAndAreMarkedOnlyWhenTheirItemsArePaid()
    {
        using var host = new HeadlessHost();
        Levels(200, 300);
        Daily();
        var daily = SeasonDailyModel.Instance;
        Assert.Equal((TaskRewards.NotMet, TaskRewards.NotMet), (TaskRewards.DailyChestState(0), TaskRewards.DailyChestState(1)));

        // A score equal to a chest's threshold is enough: 20 opens the first chest, and the 30
        // added at the end makes 50 and opens the second.
        daily.AddDailyTaskScore(20);
        Assert.Equal((TaskRewards.Claimable, TaskRewards.NotMet), (TaskRewards.DailyChestState(0), TaskRewards.DailyChestState(1)));

        var key = TaskRewards.DailyChestClaimKey(0);
        Assert.True(TaskRewards.BeginClaim(key));
        Assert.False(TaskRewards.BeginClaim(key)); // its pop-up is open
        Assert.Equal(TaskRewards.Claimable, TaskRewards.DailyChestState(0)); // not marked before the pay
        // The data decides what is paid, not the table: it lists two keys where the chest's row
        // has one, and two are credited.
        var data = new GetSeasonAwardsData(10, key);
        data.AddSeasonData(new GetSeasonAwardsDataItem(2, DailyProgressType.key));
        var keys = SeasonTaskModel.Instance.keyCount.Value;

        Assert.True(TaskRewards.Grant(data));
        Assert.Equal(TaskRewards.Claimed, TaskRewards.DailyChestState(0));
        Assert.Equal(keys + 2, SeasonTaskModel.Instance.keyCount.Value);
        // The key is marked claimed by now, so granting the same data again answers false and pays
        // nothing.
        Assert.False(TaskRewards.Grant(data));
        Assert.Equal(keys + 2, SeasonTaskModel.Instance.keyCount.Value);

        daily.AddDailyTaskScore(30);
        Assert.Equal(TaskRewards.Claimable, TaskRewards.DailyChestState(1));
    }

    [Fact]
    public void SeasonRowsHaveAFreeChestAndABattlePassChestClaimedApart()
    {
        using var host = new HeadlessHost();
        Levels(300, 400);
        Season();
        var model = SeasonTaskModel.Instance;
        // 25 hints pass the target of 20 and make both chests claimable at once. From here on each
        // is claimed under its own key, so paying one leaves the other open.
        model.AddSeasonUserHintCount(25);
        var free = TaskRewards.SeasonChestClaimKey(0, false);
        var pass = TaskRewards.SeasonChestClaimKey(0, true);
        Assert.Equal(AppConst.IS_ALREADY_GET_SEASON_TASK_AWARDS + "0", free);
        Assert.Equal(free + "s", pass);
        Assert.Equal((TaskRewards.Claimable, TaskRewards.Claimable), (TaskRewards.SeasonChestState(0, false), TaskRewards.SeasonChestState(0, true)));

        var row = SeasonTaskItem.Create(Tintaro.Engine.UI.UIBuilder.CreateCanvas("list").Transform, false);
        row.RefreshItem(0);
        // The text keeps the real count while the slider stops at 1.
        Assert.Equal("25/20", row.sliderText!.Value);
        Assert.Equal(1f, row.slider!.Value);
        Assert.Equal((DailyProgressType.paint, DailyProgressType.diamond), (row.norAwards!.currentType, row.specialAwards!.currentType));

        var buckets = PaintBucketModel.Instance.bucketCount.Value;
        var diamonds = model.diamondCount.Value;
        var grant = new GetSeasonAwardsData(10, free);
        grant.AddSeasonData(new GetSeasonAwardsDataItem(2, DailyProgressType.paint));
        Assert.True(TaskRewards.Grant(grant));
        // Grant works on the key and knows nothing of this row, so the row is refreshed before its
        // chests are checked.
        row.RefreshItem(0);
        Assert.Equal((TaskRewards.Claimed, TaskRewards.Claimable), (row.norAwards.state, row.specialAwards.state));
        Assert.Equal(buckets + 2, PaintBucketModel.Instance.bucketCount.Value);

        var passGrant = new GetSeasonAwardsData(20, pass);
        passGrant.AddSeasonData(new GetSeasonAwardsDataItem(30, DailyProgressType.diamond));
        passGrant.AddSeasonData(new GetSeasonAwardsDataItem(3, DailyProgressType.palette)); // shown, pays nothing
        Assert.True(TaskRewards.Grant(passGrant));
        row.RefreshItem(0);
        Assert.Equal(TaskRewards.Claimed, row.specialAwards.state);
        Assert.Equal(diamonds + 30, model.diamondCount.Value);
        Assert.Equal(diamonds + 30, Prefs.GetInt(AppConst.DIAMOND_COUNT));
    }

    [Fact]
    public void TheCollectPopUpGrantsExperienceOnShowItemsOnCollectAndLeadsToTheLevelUp()
    {
        using var host = new HeadlessHost();
        Levels(300, 400, 500);
        // This is 20 short of the 300 needed at level 0, so a reward of 10 percent of that need,
        // 30, is enough to level up.
        Save.currentExperience = 280;
        var key = TaskRewards.SeasonChestClaimKey(0, true);
        // The claim begins here and ends at Collect. In between, the experience is already
        // granted, but the hints and the claim mark are not.
        Assert.True(TaskRewards.BeginClaim(key));
        var data = new GetSeasonAwardsData(10, key);
        data.AddSeasonData(new GetSeasonAwardsDataItem(4, DailyProgressType.hint));
        var hints = HintTwiceModel.Instance.HintCount;

        var popup = UIManager.Instance!.ShowWindow<Panel_GetSeasonAwards>(new UIWindowContextData { ["type"] = data })!;
        host.StepSeconds(1f);
        Assert.Equal((1, 10), (Save.currentLevels, Save.currentExperience)); // 280 + 30: a level, 10 left
        Assert.True(popup.isLevelUp);
        Assert.Equal(hints, HintTwiceModel.Instance.HintCount); // nothing paid yet
        Assert.False(TaskRewards.IsClaimed(key));

        popup.Collect();
        host.StepSeconds(1f);
        Assert.Equal(hints + 4, HintTwiceModel.Instance.HintCount);
        Assert.True(TaskRewards.IsClaimed(key));
        Assert.Equal("", Prefs.GetString(OwedHints.Key, ""));
        Assert.True(UIManager.Instance.IsWindowShown<Panel_GetExperience>());
        Assert.Equal(10, GamingLogic.Instance!.currentFinishPiece);
        Assert.True(LevelUps.IsShowing());
        // The texts come from the second row: the player has just reached level 1, and the row for
        // that level is the one at index 1.
        Assert.Equal("m1\n———\na1", UIManager.Instance.GetWindow<Panel_GetExperience>(false, false)!.levelUpDes!.Value);
    }

    /// <summary>
    /// The note holds the hints owed and the stock before the claim, here 4:5. With 5 on disk the
    /// stock has not moved, so 4 are added to make 9; with 9 on disk they are already in and
    /// nothing is added.
    /// </summary>
    [Theory]
    // hint stock when the run ended: before the claim (the note unpaid) or with the hints in
    [InlineData(5, 5, 9)]
    [InlineData(5, 9, 9)]
    public void AClaimCutOffBetweenItsWriteAndTheHintStockPaysTheHintsOnceAtTheNextStart(int before, int stockOnDisk, int expected)
    {
        using var host = new HeadlessHost();
        var key = TaskRewards.DailyChestClaimKey(1);
        // What the claim's one write leaves: the claim marked and the hints noted.
        Prefs.SetInt(key, 1);
        Prefs.SetString(OwedHints.Key, "4:" + before.ToString(CultureInfo.InvariantCulture));
        Prefs.Save();
        HintTwiceModel.Instance.HintCount = stockOnDisk;

        // Settling runs twice on purpose: the first call removes the note, so the second finds
        // nothing to pay.
        OwedHints.SettleAtStartUp();
        OwedHints.SettleAtStartUp();

        Assert.Equal(expected, HintTwiceModel.Instance.HintCount);
        Assert.False(Prefs.HasKey(OwedHints.Key));
        Assert.True(TaskRewards.IsClaimed(key));
        Assert.False(TaskRewards.Grant(new GetSeasonAwardsData(0, key) { datas = { new GetSeasonAwardsDataItem(4, DailyProgressType.hint) } }));
        Assert.Equal(expected, HintTwiceModel.Instance.HintCount);
    }

    [Fact]
    public void AClaimThatEndsBeforeItsWritePaysNothingAndStaysClaimable()
    {
        using var host = new HeadlessHost();
        Daily();
        SeasonDailyModel.Instance.AddDailyTaskScore(20);
        var key = TaskRewards.DailyChestClaimKey(0);
        var keys = Prefs.GetInt(AppConst.KEY_COUNT);
        UIManager.Instance!.ShowWindow<Panel_GetSeasonAwards>(new UIWindowContextData { ["type"] = new GetSeasonAwardsData(10, key) { datas = { new GetSeasonAwardsDataItem(1, DailyProgressType.key) } } });
        // Passes whether or not opening the window has already begun the claim; after this line
        // the key is in flight either way.
        Assert.True(TaskRewards.BeginClaim(key) || TaskRewards.IsInFlight(key));
        host.StepSeconds(0.5f);

        // The run ends with the pop-up open: the settings on disk hold no pay and no claim.
        Prefs.Reload();
        // After the reload only saved settings are left: the key balance is the one read before
        // the pop-up opened, and a claim that was merely in flight still reads as Claimable.
        Assert.Equal(keys, Prefs.GetInt(AppConst.KEY_COUNT));
        Assert.Equal(TaskRewards.Claimable, TaskRewards.DailyChestState(0));
    }

    /// <summary>
    /// A balance equal to the price is enough (60 for 60), and 59 falls one short. An empty,
    /// non-numeric or negative text is no price, while 0 with spaces around it is a valid one and
    /// costs nothing.
    /// </summary>
    public static TheoryData<int, string, bool, int> DiamondCases => new()
    {
        // balance, price text -> unlocked, balance after
        { 60, "60", true, 0 },
        { 100, "60", true, 40 },
        { 59, "60", false, 59 },
        { 100, "", false, 100 },
        { 100, "abc", false, 100 },
        { 100, "-5", false, 100 },
        { 100, " 0 ", true, 100 },
    };

    [Theory]
    [MemberData(nameof(DiamondCases))]
    public void TheDiamondUnlockSpendsThePriceOnlyWhenItIsOneAndTheWalletHoldsIt(int balance, string price, bool unlocked, int after)
    {
        using var host = new HeadlessHost();
        // The balance is written straight to the settings, past the model, so SyncDiamonds has to
        // bring the model into line before the window uses it.
        Prefs.SetInt(AppConst.DIAMOND_COUNT, balance);
        SeasonTaskModel.Instance.SyncDiamonds();
        var bought = new List<int>();
        Panel_DiamondUnlock.OnUnlocked += bought.Add;
        var window = UIManager.Instance!.ShowWindow<Panel_DiamondUnlock>(new UIWindowContextData
        {
            ["viewType"] = GridViewType.None, ["id"] = 1062, ["price"] = price,
        })!;
        host.Step(5);

        Assert.Equal(unlocked, window.OnGetBtnClick());
        // The call stands first in the condition, so the second tap happens in every case; its
        // result matters only after a purchase, where it must be false.
        Assert.False(window.OnGetBtnClick() && unlocked); // a second tap while it counts spends nothing more
        host.StepSeconds(1f);

        Assert.Equal(after, Prefs.GetInt(AppConst.DIAMOND_COUNT));
        // A purchase leaves three traces that must agree: the flag in the data store, one
        // OnUnlocked event with the picture's id, and the id in the player's unlock list. A
        // refusal leaves none of them.
        Assert.Equal(unlocked, CatalogueLookup.Current.dataStore.GetState(1062, StateFlag.isDiamondUnlock));
        Assert.Equal(unlocked ? new[] { 1062 } : Array.Empty<int>(), bought.ToArray());
        Assert.Equal(unlocked, ServerPlayerPicInfoModel.Instance.Data.unlock.Contains("1062"));
        if (unlocked) Assert.Equal((1062, ChooseModeType.colorByNumber), (CurrentImage.id, EventManager.chooseModeType));
        // A price that is not one is refused and logged; too few diamonds is not a fault.
        var refused = !unlocked && Panel_DiamondUnlock.ParsePrice(price) is null;
        Assert.Equal(refused, LogLines.Any(l => l.text.Contains("refused to unlock picture 1062")));
    }
}

public class LevelWindowTests : FrameworkTest
{
    [Fact]
    public void TheLevelUpWindowFadesInItsMessageThenItsButtonWhichClosesIt()
    {
        using var host = new HeadlessHost();
        LevelConfig.Use(new LevelConfig { Level = { new LevelConfigItem { id = 1, count = 100 }, new LevelConfigItem { id = 2, count = 200, msg = "Hello", author = "Ann" } } });
        // Meeting the first row's need of 100 exactly is enough to reach level 1, so the window
        // takes its message from the second row.
        TotalSaveData.Instance.GetExperience(100);
        var ui = UIManager.Instance!;
        var window = ui.ShowWindow<Panel_GetExperience>()!;
        host.StepSeconds(0.5f);
        Assert.False(window.btnRoot!.Interactable);
        window.closeBtn!.Press(); // not yet: the button is still fading in
        host.Step(2);
        Assert.True(ui.IsWindowShown<Panel_GetExperience>());
        Assert.Equal("Hello\n———\nAnn", window.levelUpDes!.Value);
        // Long enough for the fades to end. The level-up still counts as showing until the window
        // has been closed.
        host.StepSeconds(5f);
        Assert.True(window.btnRoot.Interactable);
        Assert.True(LevelUps.IsShowing());
        window.closeBtn!.Press();
        host.StepSeconds(1.5f);
        Assert.False(ui.IsWindowShown<Panel_GetExperience>());
        Assert.False(LevelUps.IsShowing());
    }
}

public class ExperienceBarTests : FrameworkTest
{
    private static SliderRoot Bar()
    {
        var bar = SliderRoot.Create(Tintaro.Engine.UI.UIBuilder.CreateCanvas("finish").Transform, 400);
        // With playOnStart off, each test decides when the movement begins and can time its steps
        // from Play.
        bar.playOnStart = false;
        return bar;
    }

    [Fact]
    public void ANewPlayersBarRisesFromEmptyToTheirShareOfTheFirstLevel()
    {
        using var host = new HeadlessHost();
        LevelConfig.Use(new LevelConfig { Level = { new LevelConfigItem { id = 1, count = 100 } } });
        TotalSaveData.Instance.currentExperience = 40;
        var bar = Bar();
        bar.Play();
        Assert.Equal("LV.0", bar.lv!.Value);
        Assert.Equal(0f, bar.slider!.Value);
        host.StepSeconds(1.2f);
        Assert.Equal(0.4f, bar.slider.Value, 3);
        Assert.False(LevelUps.IsShowing());
    }

    [Fact]
    public void AfterALevelUpTheBarFillsEmptiesRisesToTheNewShareAndOpensTheLevelUpWindow()
    {
        using var host = new HeadlessHost();
        LevelConfig.Use(new LevelConfig { Level = { new LevelConfigItem { id = 1, count = 100 }, new LevelConfigItem { id = 2, count = 200, msg = "Next", author = "Bea" } } });
        // Unlocks at level 1: offered when the level-up window closes.
        Tintaro.Game.Tests.Library.RecommendFixture.Install(Tintaro.Game.Tests.Library.RecommendFixture.Pic(1080, "ocean", unlockType: 3));
        Tintaro.Game.Data.Server.SODataManager.Instance!.GetItemData(1080)!.unlock_condition = "1";
        var save = TotalSaveData.Instance;
        // 90 plus the 30 added below is 120; the 100 needed at level 0 is taken off, which leaves
        // level 1 with 20.
        save.currentExperience = 90;
        var session = GamingLogic.Instance!;
        session.currentFinishPiece = 0;
        save.FinishOnePieces(30);
        Assert.Equal((1, 20, true), (save.currentLevels, save.currentExperience, session.isLevelUp));

        var bar = Bar();
        bar.Play();
        Assert.Equal("LV.0", bar.lv!.Value); // the level just left fills first
        Assert.True(LevelUps.IsShowing()); // the finish screen holds from here
        // The steps follow the phases of the animation: about a second to fill, then the hold, the
        // drop and the rise, and only after a further wait the window.
        host.StepSeconds(1.05f);
        Assert.Equal(1f, bar.slider!.Value, 2);
        host.StepSeconds(2.6f); // a second full, the drop, a pause, the rise
        Assert.Equal("LV.1", bar.lv.Value);
        Assert.Equal(0.1f, bar.slider.Value, 2); // 20 of 200
        Assert.False(UIManager.Instance!.IsWindowShown<Panel_GetExperience>());
        host.StepSeconds(1.5f);
        var window = UIManager.Instance.GetWindow<Panel_GetExperience>(false, false)!;
        Assert.True(UIManager.Instance.IsWindowShown<Panel_GetExperience>());
        Assert.False(session.isLevelUp);
        Assert.Equal("Next\n———\nBea", window.levelUpDes!.Value);

        host.StepSeconds(5f);
        // Closing the level-up window leads to the offer of picture 1080. IsShowing is still true
        // while that offer is open, so a screen that waits on it keeps waiting.
        window.closeBtn!.Press();
        host.StepSeconds(1f);
        var offer = UIManager.Instance.GetWindow<Panel_UnlockNewPic>(false, false);
        Assert.NotNull(offer);
        Assert.Equal(1080, offer!.m_item!.id);
        Assert.True(LevelUps.IsShowing());
    }
}

public class DailyScoreKeyTests : FrameworkTest
{
    [Fact]
    public void TheScoreKeyAddsTenOnlyInADeveloperBuild()
    {
        using var host = new HeadlessHost();
        // The only task is worth 100 points, and that is what the bar divides by: 10 points show
        // as 10/100 and a value of 0.1.
        SeasonDailyConfig.Use(new SeasonDailyConfig { task = { new SeasonDailyTaskConfigItem { id = 1, type = "hint", count = 3, reward_score = 100 } } });
        var bar = SeasonDailyProgress.Create((Tintaro.Engine.UI.RectTransform)Tintaro.Engine.UI.UIBuilder.CreateCanvas("panel").Transform);
        host.Step(2);
        var input = SimulatedInput.Install();
        // The developer-build switch belongs to the whole application, so the finally block turns
        // it off even when an assertion fails; otherwise later tests could run with it on.
        try
        {
            Application.SetDeveloperBuild(false);
            input.PressKey(Key.A);
            host.Step(2);
            Assert.Equal(0, SeasonDailyModel.Instance.currentScore);

            Application.SetDeveloperBuild(true);
            input.PressKey(Key.A);
            host.Step(2);
            Assert.Equal(10, SeasonDailyModel.Instance.currentScore);
            // The score has changed already, but the bar is given time to move before its value is
            // checked.
            host.StepSeconds(0.8f);
            Assert.Equal(0.1f, bar.Value, 3);
            Assert.Equal("10/100", bar.scoreText!.Value);
        }
        finally { Application.SetDeveloperBuild(false); }
    }
}
