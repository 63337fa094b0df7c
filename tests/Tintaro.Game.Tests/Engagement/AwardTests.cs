/*
 * Checks three ways the game rewards or prompts a player: daily chests, gifts at painting
 * percentages, and the offer to rate. The rules are static methods tested with plain values, while
 * the windows and controllers run under a HeadlessHost. These share state through Prefs and
 * Instance singletons, so a test stores its settings first and then calls the method that reads
 * them. Payments are checked as a difference from the stock counted just before. Hooks such as
 * OpenPopup and OpenUrl record what would have been opened.
 */
using Tintaro.Engine;
using Tintaro.Engine.Hosting;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.Awards;
using Tintaro.Game.Progression.RateUs;
using Tintaro.Game.Tests.Colouring;
using Tintaro.Game.Tests.Framework;

namespace Tintaro.Game.Tests.Engagement;

/// <summary>The daily chests, the painting-progress gifts and the rate-us rule.</summary>
public class AwardTests : FrameworkTest
{
    // ---- daily chests -------------------------------------------------------------------------------

    [Theory]
    // pictures finished today on day 0 (thresholds 5, 10, 20) → slider
    [InlineData(0, 0f)]
    [InlineData(3, 0.177f)]
    [InlineData(5, 0.295f)]
    [InlineData(7, 0.4366f)]
    [InlineData(10, 0.647f)]
    [InlineData(15, 0.8265f)]
    [InlineData(20, 1f)]
    [InlineData(35, 1f)]
    public void TheSliderPlacesTheChestsAt0295And0647And1(int finished, float expected) =>
        Assert.Equal(expected, DailyChestRules.SliderValue(new[] { 5, 10, 20 }, finished), 3);

    /// <summary>
    /// A claimable vip or ad chest turns into 20 buckets for a player who has the perk, and the
    /// amount after an ad, 22, keeps the gap of 2 between 6 and 8. Without the perk, or for a hint
    /// chest, the offer passes through unchanged.
    /// </summary>
    [Theory]
    // kind, claimable, player with VIP or no ads → kind, amount, amount after an ad
    [InlineData(DailyTaskType.vip, true, true, DailyTaskType.paint, 20, 22)]
    [InlineData(DailyTaskType.ad, true, true, DailyTaskType.paint, 20, 22)]
    [InlineData(DailyTaskType.vip, true, false, DailyTaskType.vip, 6, 8)]
    [InlineData(DailyTaskType.vip, false, true, DailyTaskType.vip, 6, 8)]   // not yet claimable: still shows its hours
    [InlineData(DailyTaskType.hint, true, true, DailyTaskType.hint, 6, 8)]
    public void VipAndNoAdsPlayersGetBucketsInsteadOfHours(DailyTaskType kind, bool claimable, bool perk, DailyTaskType type, int count, int rv) =>
        Assert.Equal((type, count, rv), DailyChestRules.Offer(kind, 6, 8, 20, claimable, perk));

    /// <summary>
    /// The built-in table applies until a complete remote one is stored. A day beyond the table is
    /// served by its last row, so day 9 still gets thresholds.
    /// </summary>
    [Fact]
    public void TheTableIsTheRemoteOneOnlyWhenWholeAndDayNineUsesTheLastRow()
    {
        using var host = new HeadlessHost();
        DailyTaskConfigHelper.GetDailyTaskConfig();
        Assert.Equal(new[] { 5, 10, 20 }, DailyTaskConfigHelper.GetDailyItemConfig(0, DailyItemConfigType.finishCount));
        Assert.Equal(new[] { 1, 2, 4 }, DailyTaskConfigHelper.GetDailyItemConfig(0, DailyItemConfigType.item));
        Assert.Equal(new[] { 8, 16, 32 }, DailyTaskConfigHelper.GetDailyItemConfig(9, DailyItemConfigType.finishCount));

        // Builds one row in the remote format, with lists joined by underscores. The keys must
        // match the parser letter for letter, finshCount included.
        string Row(int d, string f) => $"{{\"day\":{d},\"finshCount\":\"{f}\",\"item\":\"1_2_3\",\"rewardCount\":\"1_2_3\",\"rvRewardCount\":\"2_3_4\"}}";
        var good = "{\"m_dailyTask\":[" + string.Join(",", Enumerable.Range(0, 4).Select(d => Row(d, "1_2_3"))) + "]}";
        // Storing the text is not enough: GetDailyTaskConfig has to run again before the new table
        // is used. Four rows, days 0 to 3, make it complete.
        Prefs.SetString(AppConst.DAILY_TASK_CONFIG, good);
        DailyTaskConfigHelper.GetDailyTaskConfig();
        Assert.Equal(new[] { 1, 2, 3 }, DailyTaskConfigHelper.GetDailyItemConfig(2, DailyItemConfigType.finishCount));

        foreach (var bad in new[]
                 {
                     "not json", "{}", "{\"m_dailyTask\":[]}",
                     "{\"m_dailyTask\":[" + Row(0, "1_x_3") + "]}",                                      // not an integer
                     "{\"m_dailyTask\":[" + string.Join(",", Enumerable.Range(0, 3).Select(d => Row(d, "1_2_3"))) + "]}", // day 3 missing
                     "{\"m_dailyTask\":[" + string.Join(",", Enumerable.Range(0, 4).Select(d => Row(d, "1_2"))) + "]}",   // two chests
                 })
        {
            // A valid remote table was loaded before this loop. Getting 5, 10, 20 back shows that
            // a bad text leads to the built-in table and does not leave the earlier remote one in
            // use.
            Prefs.SetString(AppConst.DAILY_TASK_CONFIG, bad);
            DailyTaskConfigHelper.GetDailyTaskConfig();
            Assert.Equal(new[] { 5, 10, 20 }, DailyTaskConfigHelper.GetDailyItemConfig(0, DailyItemConfigType.finishCount));
        }
    }

    /// <summary>
    /// The threshold itself counts, so 10 of 10 opens the chest, and a chest already claimed stays
    /// shut however many pictures follow.
    /// </summary>
    [Theory]
    [InlineData(false, 7, 5, true)]
    [InlineData(false, 4, 5, false)]
    [InlineData(true, 7, 5, false)]
    [InlineData(false, 10, 10, true)]
    public void AChestOpensAtItsThresholdOncePerDay(bool claimed, int today, int threshold, bool expected) =>
        Assert.Equal(expected, DailyChestRules.Claimable(claimed, today, threshold));

    /// <summary>
    /// Closing the window without choosing anything must still pay the normal amount, otherwise a
    /// player who dismisses it would lose the chest.
    /// </summary>
    [Fact]
    public void ClaimingAChestFromItsWindowPaysAndMarksItEvenWhenTheWindowIsClosed()
    {
        using var host = new HeadlessHost();
        // With 7 pictures today the first chest, at 5, can be claimed and the second, at 10,
        // cannot. The value has to be stored before the bar refreshes.
        Prefs.SetInt(AppConst.DAILY_TASK_FINISHPICCOUNT, 7);
        var parent = Engine.UI.UIBuilder.CreateCanvas("test").RectTransform;
        var bar = Progression.Tasks.DailyTaskRoot.Create(parent);
        bar.InitRoot();
        bar.RefreshDailyTask();
        Assert.True(bar.iconList[0].ChargeIsCanGetRewards());
        Assert.False(bar.iconList[1].ChargeIsCanGetRewards());
        var hints = HintTwiceModel.Instance.HintCount;
        bar.iconList[0].OnClick(bar.iconList[0].m_type);
        host.Step(40);
        var window = UIManager.Instance!.GetWindow<Progression.Tasks.Panel_AwardsView>(false, false)!;
        Assert.True(window.IsShown, "shown");
        Assert.Equal(5, window.normalCount);
        window.closeBtn!.Press();
        host.Step(40);
        Assert.Equal(hints + 5, HintTwiceModel.Instance.HintCount);
        // The claim is kept in Prefs under the chest's index, and this mark is what stops a second
        // payment on the same day.
        Assert.Equal(1, Prefs.GetInt(Progression.Tasks.DailyTaskRoot.ButtonTypeKey + "0", 0));
        Assert.False(bar.iconList[0].ChargeIsCanGetRewards());
    }

    // ---- painting progress gifts --------------------------------------------------------------------

    private static PaintProgressAwardCreate Tiers() => PaintProgressAwardCreate.Parse(
        "{\"paintProgressAwardItems\":[{\"colorMin\":0,\"colorMax\":50,\"progresss\":[]},{\"colorMin\":200,\"colorMax\":300,\"progresss\":[30,60,90],\"awardCount\":9}," +
        "{\"colorMin\":300,\"colorMax\":1000,\"progresss\":[25,50,75]}]}");

    /// <summary>
    /// The lower bound belongs to the tier and the upper one does not, so 299 and 300 land in
    /// neighbouring tiers. An empty string means a tier without steps, whereas null means that no
    /// tier matched, as for 5000.
    /// </summary>
    [Theory]
    [InlineData(10, "")]
    [InlineData(200, "30,60,90")]
    [InlineData(299, "30,60,90")]
    [InlineData(300, "25,50,75")]   // the upper bound is not in the tier
    [InlineData(5000, null)]
    public void TheTierIsChosenByRegionCount(int regions, string? steps) =>
        Assert.Equal(steps, PaintProgressAwardController.TierFor(Tiers(), regions) is { } t ? string.Join(",", t.progresss) : null);

    /// <summary>
    /// Reads the table that ships with the game instead of the small one above, so an edit that
    /// leaves a gap or an empty step list for a common picture size is caught here.
    /// </summary>
    [Fact]
    public void TheShippedTableGivesStepsToEveryPictureOfSixtyRegionsOrMore()
    {
        var table = PaintProgressAwardCreate.Parse(Resources.LoadText(PaintProgressAwardCreate.AssetPath));
        foreach (var n in new[] { 60, 175, 500, 2304 }) Assert.NotEmpty(PaintProgressAwardController.TierFor(table, n)!.progresss);
        Assert.Empty(PaintProgressAwardController.TierFor(table, 3)!.progresss);
    }

    /// <summary>
    /// Puts the shared controller directly into the state of a picture in the second tier, with
    /// steps 30, 60 and 90 and an award of 9. This skips InitCurrentData, so neither the model nor
    /// the switch setting matters to the caller.
    /// </summary>
    private static PaintProgressAwardController Controller(int picture)
    {
        var c = PaintProgressAwardController.Instance;
        c.awardDatas = Tiers();
        c.CurrentData = c.awardDatas.paintProgressAwardItems[1];
        c.currentPicId = picture;
        c.isTrueData = true;
        return c;
    }

    /// <summary>
    /// Follows a step through its three states. At 29.9 the step at 30 is still Idle, at 60 both 30
    /// and 60 are Red, and once the claim is saved 30 becomes Get while 60 stays Red.
    /// </summary>
    [Fact]
    public void StepsAreIdleBelowRedFromExactlyTheirPercentageAndGetOnceClaimed()
    {
        using var host = new HeadlessHost();
        var c = Controller(42);
        Assert.Equal(new[] { ProgressAwardStepState.Idle, ProgressAwardStepState.Idle, ProgressAwardStepState.Idle }, c.GetStates(29.9f).states);
        Assert.Equal(new[] { ProgressAwardStepState.Red, ProgressAwardStepState.Red, ProgressAwardStepState.Idle }, c.GetStates(60f).states);
        c.SaveProgressAward(42, 30, new PaintProgressAwardItemState(true, true));
        Assert.Equal(new[] { ProgressAwardStepState.Get, ProgressAwardStepState.Red, ProgressAwardStepState.Idle }, c.GetStates(60f).states);
        // By now step 60 has a stored record as well, with both flags false, although only step 30
        // was claimed.
        Assert.Equal("{\"isGet\":false,\"isShow\":false}", Prefs.GetString(PaintProgressAwardController.Key(42, 60), ""));
    }

    /// <summary>
    /// Covers the whole path: reached steps are offered once, the popup pays, and a reset clears
    /// the claims.
    /// </summary>
    [Fact]
    public void WithAutomaticPopUpsTwoUnseenReachedStepsOpenHighestFirstAndClaimingGivesThePrefsAmount()
    {
        using var host = new HeadlessHost();
        var c = Controller(7);
        var model = PaintModel.Instance;
        model.InitForTest(ColouringFixtures.Table(new[] { 250 }));
        // 160 of 250 regions is 64 %, which passes the steps at 30 and 60 but not the one at 90.
        model.SetFinishCount(160); // 64 %
        Prefs.SetInt(AppConst.PROGRESS_POPUP, 1);
        var opened = new List<(int progress, int amount, int lv)>();
        // Collects the calls instead of showing windows. Each entry holds the step, the amount and
        // the step's place in the tier counted from 1, so 60 comes with 2.
        PaintProgressAwardController.OpenPopup = (p, a, lv) => opened.Add((p, a, lv));
        c.UpdateData();
        Assert.Equal(new[] { (60, 3, 2), (30, 3, 1) }, opened);
        c.UpdateData();
        Assert.Equal(2, opened.Count); // both were marked seen

        // Changed only after the first offers, which showed an amount of 3. The popup below takes
        // progress_number afresh and therefore pays 5.
        Prefs.SetInt(AppConst.PROGRESS_NUMBER, 5);
        var hints = HintTwiceModel.Instance.HintCount;
        // The window reads these values by key, so the spelling awawrdLv has to match on both
        // sides.
        UIManager.Instance!.ShowWindow<PaintProgressAwardPopupView>(new UIWindowContextData { ["progress"] = 60, ["awardCount"] = PaintProgressAwardController.progress_number, ["awawrdLv"] = 2 });
        host.Step(30);
        UIManager.Instance.GetWindow<PaintProgressAwardPopupView>(false, false)!.WatchVideoBtnClick();
        Assert.Equal(hints + 5, HintTwiceModel.Instance.HintCount); // the setting's amount, not the tier's 9
        Assert.True(c.GetProgressAward(7, 60).isGet);

        c.ResetProgressAwards(7);
        Assert.False(c.GetProgressAward(7, 60).isGet);
        Assert.Equal("", Prefs.GetString(PaintProgressAwardController.Key(7, 25), "")); // never written, stays absent
    }

    /// <summary>
    /// Three set-ups in turn: switched off, switched on with a picture of 10 regions whose tier has
    /// no steps, and switched on with 250 regions. Only the last may raise the event, so the count
    /// ends at 1.
    /// </summary>
    [Fact]
    public void SwitchedOffOrWithoutStepsThereAreNoMarkers()
    {
        using var host = new HeadlessHost();
        var seen = 0;
        EventManager.OnInitProgressAward += _ => seen++;
        var c = PaintProgressAwardController.Instance;
        c.awardDatas = Tiers();
        PaintModel.Instance.InitForTest(ColouringFixtures.Table(new[] { 10 }));
        Prefs.SetInt(AppConst.PROGRESS_SWITCH, 0);
        c.InitCurrentData();
        Prefs.SetInt(AppConst.PROGRESS_SWITCH, 1);
        c.InitCurrentData();
        Assert.False(c.isTrueData);
        PaintModel.Instance.InitForTest(ColouringFixtures.Table(new[] { 250 }));
        c.InitCurrentData();
        Assert.True(c.isTrueData);
        Assert.Equal(1, seen);
    }

    // ---- rate-us ------------------------------------------------------------------------------------

    [Fact]
    public void RateUsIsOfferedAtTheSecondAndFifthFinishedPictureAndNeverAThirdTime()
    {
        using var host = new HeadlessHost();
        var offers = new List<int>();
        for (var n = 1; n <= 12; n++)
        {
            ServerPlayerPicInfoModel.Instance.SetPicInfoState(100 + n, PlayerPicInfoState.Finished);
            // Set again for each picture, because an offer is due only after a newly finished one.
            // With offers at 2 and at 5, three pictures apart, the limit of two is reached and
            // pictures 6 to 12 bring none.
            RateUsController.CurrentSessionVictory = true; // a newly finished picture
            if (RateUsController.CheckAndTryRate()) offers.Add(n);
        }
        Assert.Equal(new[] { 2, 5 }, offers);
        Assert.Equal(2, Prefs.GetInt(RateUsController.ShownCountKey, 0));
    }

    /// <summary>
    /// An offer needs a new finish, at least two finished pictures, fewer than two earlier offers
    /// and a distance of three from the last one. From 2 to 4 is too close, while 5 is due. The
    /// value -10 stands for no offer in this run, which makes the distance large enough from the
    /// start.
    /// </summary>
    [Theory]
    // rated, newly finished, finished, offers, finished at this run's last offer → offered
    [InlineData(false, true, 1, 0, -10, false)]   // the first picture ever
    [InlineData(false, true, 2, 0, -10, true)]
    [InlineData(false, false, 2, 0, -10, false)]  // a replay of a finished picture
    [InlineData(false, true, 4, 1, 2, false)]
    [InlineData(false, true, 5, 1, 2, true)]
    [InlineData(false, true, 9, 2, 5, false)]     // two offers made
    [InlineData(true, true, 3, 0, -10, false)]    // gave five stars
    [InlineData(false, true, 3, 1, -10, true)]    // the second offer, in a later run
    public void TheRateUsRule(bool rated, bool newly, int finished, int offers, int last, bool expected) =>
        Assert.Equal(expected, RateUsController.IsDue(rated, newly, finished, offers, last));

    /// <summary>
    /// Plays the prompt three ways: submitting without stars changes nothing, four stars close it,
    /// and five stars also open the page and store the rating.
    /// </summary>
    [Fact]
    public void FiveStarsOpenTheStorePageAsAWebAddressFewerCloseAndNoneKeepsThePromptOpen()
    {
        using var host = new HeadlessHost();
        var opened = new List<string>();
        // Records the address and reports success, so no browser is started.
        RateUsNoticeView.OpenUrl = url => { opened.Add(url); return true; };
        var finished = 0;
        RateUsEvent.OnFinishRateUs += () => finished++;

        var view = UIManager.Instance!.ShowWindow<RateUsNoticeView>()!;
        host.Step(30);
        view.OnSubmit();
        host.Step(30);
        Assert.False(view.IsDestroyed);
        Assert.Equal(0, finished);
        view.UpdateRate(4);
        view.OnSubmit();
        host.Step(60);
        Assert.True(view.IsDestroyed);
        Assert.Empty(opened);
        // Four stars leave the rated mark empty, so by the rule above such a player can still be
        // asked again.
        Assert.Equal("", Prefs.GetString(RateUsController.RatedKey, ""));

        view = UIManager.Instance.ShowWindow<RateUsNoticeView>()!;
        host.Step(30);
        view.UpdateRate(5);
        view.OnSubmit();
        host.Step(60);
        var url = Assert.Single(opened);
        Assert.True(Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https", url);
        Assert.NotEqual("", Prefs.GetString(RateUsController.RatedKey, ""));
        // Both closed prompts raised the finish event, whatever the number of stars; the submit
        // without stars did not.
        Assert.Equal(2, finished);
        Assert.Equal(2, Prefs.GetInt(RateUsNoticeView.CountKey, 0));
    }
}
