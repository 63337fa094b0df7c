using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;
using Tintaro.Game.Library;
using Tintaro.Game.Progression.Tasks;
using Tintaro.Game.Tests.Data;
using Tintaro.Game.Tests.Framework;
using Tintaro.Game.Tests.Library;

namespace Tintaro.Game.Tests.Tasks;

/// <summary>
/// The weekly sign-in on a fake clock: the day states, signing today, back-signing with a key during its
/// flight, the Sunday chest, a new week, the week list from a server that fails or hangs, and the past weeks by month.
/// </summary>
public class WeeklySignInTests : LibraryTest
{
    // Monday 2025-05-12 begins the week; the list's current week is dated then, the past ones earlier.
    private static readonly DateTime Monday = new(2025, 5, 12, 10, 0, 0);
    private const int FirstId = 501;

    private static int Unix(DateTime day) => (int)(DateTime.SpecifyKind(day, DateTimeKind.Utc) - DateTime.UnixEpoch).TotalSeconds;

    private void At(DateTime local) => DateManager.Clock = new FixedDateClock(FixedDateClock.Zone(0), local);

    /// <summary>A catalogue with this week's seven pictures (day numbers in their unlock condition, listed out of order) and two past weeks.</summary>
    private SODataManager Week(params (DateTime date, int[] ids)[] past)
    {
        var items = new List<ResourcesItem>();
        for (var d = 7; d >= 1; d--)
        {
            var item = Item(FirstId + d - 1);
            item.unlock_condition = d.ToString(System.Globalization.CultureInfo.InvariantCulture);
            items.Add(item);
        }
        foreach (var (_, ids) in past)
            foreach (var id in ids) items.Add(Item(id));
        var owner = Load(new[] { PageTagType.All }, items.ToArray());
        var weeks = new WeeklyTaskAllWeeks
        {
            data = new[] { new TaskOneWeek { date = Unix(Monday.Date), resources = Enumerable.Range(FirstId, 7).Reverse().ToArray() } }
                .Concat(past.Select(w => new TaskOneWeek { date = Unix(w.date), resources = w.ids })).ToArray(),
        };
        Assert.True(owner.weeklyTaskUrlModel!.UpdateDaily(weeks, owner.totalPicUrlModel!));
        WeeklyTaskController.UpdateData();
        return owner;
    }

    /// <summary>The sign-in window with every day's preview in (or, <paramref name="previews"/> false, every preview failed).</summary>
    private WeeklyTask Open(bool previews = true)
    {
        var panel = UIManager.Instance!.ShowWindow<WeeklyTaskPanel>()!;
        Host.Step(2);
        var page = panel.page!;
        Assert.All(page.weeklyTaskItems, c => Assert.Equal(SignType.Loading, c.m_signType));
        foreach (var cell in page.weeklyTaskItems) cell.SetImage(cell.m_url, previews ? new Texture2D(8, 8) : null);
        return page;
    }

    private static void Keys(int n)
    {
        Prefs.SetInt(AppConst.KEY_COUNT, n);
        SeasonTaskModel.Instance.keyCount.Value = n;
    }

    /// <summary>Days signed in this week (the week already seen by the page).</summary>
    private static void Signed(params int[] days)
    {
        Prefs.SetInt(AppConst.Weekly_Sign_In_Week, DateManager.GetCurTimeStampWeek(DateManager.GetCurrentLoginDate()));
        Prefs.SetString(AppConst.Weekly_Sign_In_Days, EngineJson.ToJson(new WeeklySigninData { days = days.ToList(), seasonSigninCount = days.Length }));
    }

    private static SignType[] States(WeeklyTask page) => page.weeklyTaskItems.Select(c => c.m_signType).ToArray();

    private const SignType K = SignType.Sign_Backup_Key, R = SignType.Sign_Backup_Rv, T = SignType.Sign_Toady, F = SignType.Sign_Future, D = SignType.Sign_Finish;

    [Theory]
    [InlineData(3, "", 2, 3, SignType.Sign_Toady)]       // today
    [InlineData(5, "", 2, 3, SignType.Sign_Future)]      // later this week
    [InlineData(1, "", 2, 3, SignType.Sign_Backup_Key)]  // missed, a key held
    [InlineData(1, "", 0, 3, SignType.Sign_Backup_Rv)]   // missed, no key: by ad
    [InlineData(1, "1", 0, 3, SignType.Sign_Finish)]     // signed
    [InlineData(6, "6", 2, 3, SignType.Sign_Finish)]     // signed ahead (the chest signs Sunday) stays signed
    [InlineData(7, "", 0, 7, SignType.Sign_Toady)]       // Sunday is today
    public void ADayTakesItsStateFromTheRecordTodayAndTheKeys(int day, string signed, int keys, int today, SignType expected)
    {
        var record = new WeeklySigninData { days = signed.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToList() };
        Assert.Equal(expected, WeeklyTaskItem.StateOf(day, record, today, keys));
        if (signed.Length == 0) Assert.Equal(expected, WeeklyTaskItem.StateOf(day, null, today, keys));
    }

    [Fact]
    public void OnWednesdayTwoKeysSignBackMondayAndTuesdayOneFlightEachAndTodaySignsForFree()
    {
        At(Monday.AddDays(2));
        Week();
        Keys(2);
        var page = Open();
        Assert.Equal(Enumerable.Range(FirstId, 7), page.weeklyTaskItems.Select(c => c.m_id)); // sorted by day number
        Assert.Equal(new[] { "Mon", "Tue", "Wed", "Thu", "Fir", "Sat", "Sun" }, page.weeklyTaskItems.Select(c => c.dayText!.Value));
        Assert.Equal(new[] { K, K, T, F, F, F, F }, States(page));

        page.weeklyTaskItems[0].BtnClick();
        Assert.NotNull(UIManager.Instance!.GetWindow<Panel_EnergyChange>(false, false));
        Assert.Equal(2, SeasonTaskModel.Instance.keyCount.Value); // taken when the key lands
        Host.StepSeconds(1.3f);
        Assert.Equal(1, SeasonTaskModel.Instance.keyCount.Value);
        Assert.Equal(new[] { D, K, T, F, F, F, F }, States(page));

        page.weeklyTaskItems[1].BtnClick();
        Host.StepSeconds(1.3f);
        Assert.Equal(0, SeasonTaskModel.Instance.keyCount.Value);
        Assert.DoesNotContain(K, States(page));

        page.weeklyTaskItems[2].m_btn!.Press(); // through the cell's own button
        Host.StepSeconds(0.2f);
        Assert.Equal(new[] { D, D, D, F, F, F, F }, States(page));
        var record = WeeklyTaskModel.ReadSignin()!;
        Assert.Equal(new[] { 1, 2, 3 }, record.days);
        Assert.Equal(3, record.seasonSigninCount);
        Assert.Equal(TaskState.AlreadyFetchReward, TaskDataStore.Instance.weeklyTaskDic["3"].taskState);
        Assert.True(SODataManager.Instance!.dataStore.GetState(FirstId + 2, Tintaro.Game.Data.Records.StateFlag.isWatchedRv));

        // Later days wait; missed days without a key ask for an ad, which a perk holder skips.
        page.weeklyTaskItems[5].BtnClick();
        Assert.Equal(F, page.weeklyTaskItems[5].m_signType);
    }

    [Fact]
    public void TapsFasterThanTheKeyFlightSpendOneKeyAndTheWalletNeverGoesBelowZero()
    {
        At(Monday.AddDays(3)); // Thursday: three missed days
        Week();
        Keys(2);
        var page = Open();
        page.weeklyTaskItems[0].BtnClick();
        page.weeklyTaskItems[1].BtnClick(); // during the flight
        page.weeklyTaskItems[0].BtnClick();
        Host.StepSeconds(0.5f);
        page.weeklyTaskItems[2].BtnClick();
        Host.StepSeconds(1.5f);
        Assert.Equal(1, SeasonTaskModel.Instance.keyCount.Value);
        Assert.Equal(new[] { 1 }, WeeklyTaskModel.ReadSignin()!.days);
        Assert.Equal(new[] { D, K, K, T }, States(page).Take(4));

        // The last key spent elsewhere while one is flying: the landing finds the wallet empty and signs nothing.
        page.weeklyTaskItems[1].BtnClick();
        Host.StepSeconds(0.4f);
        SeasonTaskModel.Instance.AddKeyCount(-1);
        Host.StepSeconds(1f);
        Assert.Equal(0, SeasonTaskModel.Instance.keyCount.Value);
        Assert.Equal(new[] { 1 }, WeeklyTaskModel.ReadSignin()!.days);
        Assert.Equal(new[] { D, R, R, T }, States(page).Take(4));
    }

    [Fact]
    public void OnSundayTheSixthSignedDayOpensTheChestOnceWithFiveHintsTwoBucketsAndNinetyDiamonds()
    {
        At(Monday.AddDays(6));
        Week();
        Signed(1, 2, 3, 4, 5, 6);
        var hints = HintTwiceModel.Instance.HintCount;
        var buckets = PaintBucketModel.Instance.bucketCount.Value;
        var diamonds = SeasonTaskModel.Instance.diamondCount.Value;
        var page = Open();
        Assert.Equal(hints + 5, HintTwiceModel.Instance.HintCount);
        Assert.Equal(buckets + 2, PaintBucketModel.Instance.bucketCount.Value);
        Assert.Equal(diamonds + 90, SeasonTaskModel.Instance.diamondCount.Value);
        var record = WeeklyTaskModel.ReadSignin()!;
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7 }, record.days);
        Assert.Equal(7, record.seasonSigninCount);
        Assert.Equal((1, 1), (record.allFinishWeekSignin, record.seasonFinishWeekSignin));
        Assert.All(States(page), s => Assert.Equal(D, s));

        page.OnEnter(); // selected again that day
        Assert.Equal(1, WeeklyTask.BigRewardsGiven);
        Assert.Equal(diamonds + 90, SeasonTaskModel.Instance.diamondCount.Value);
    }

    [Fact]
    public void OnSundaySigningTodayAsTheSixthDayPaysOnceAndCountsSundayOnce()
    {
        At(Monday.AddDays(6));
        Week();
        Signed(1, 2, 4, 5, 6);
        var page = Open();
        Assert.Equal(0, WeeklyTask.BigRewardsGiven); // five days
        page.weeklyTaskItems[6].BtnClick();
        Host.StepSeconds(0.2f);
        Assert.Equal(1, WeeklyTask.BigRewardsGiven);
        var record = WeeklyTaskModel.ReadSignin()!;
        Assert.Equal(new[] { 1, 2, 4, 5, 6, 7 }, record.days);
        Assert.Equal(6, record.seasonSigninCount);
        EventManager.OnWeeklySignin.Invoke(7); // raised again: recorded and counted once
        page.OnEnter();
        Assert.Equal(1, WeeklyTask.BigRewardsGiven);
        Assert.Equal(6, WeeklyTaskModel.ReadSignin()!.seasonSigninCount);
    }

    [Fact]
    public void ANewWeekClearsTheSignedDaysAndTheWeeklyTasksButKeepsTheSeasonCount()
    {
        At(Monday.AddDays(-1)); // last Sunday
        Signed(1, 2, 3);
        TaskDataStore.Instance.OnTaskStateChange(TaskType.Weekly, "1", TaskState.Complete);
        At(Monday);
        Week();
        var page = Open();
        var record = WeeklyTaskModel.ReadSignin()!;
        Assert.Empty(record.days);
        Assert.Equal(3, record.seasonSigninCount);
        Assert.Empty(TaskDataStore.Instance.weeklyTaskDic);
        Assert.Equal(new[] { T, F, F, F, F, F, F }, States(page));
    }

    [Fact]
    public void TheChestButtonSaysHowFarTheWeekIsAndThePastWeeksButtonNeedsPastWeeks()
    {
        At(Monday.AddDays(1));
        Week();
        var page = Open();
        Assert.False(page.collectionBt!.GameObject.ActiveSelf);
        var toasts = new List<string>();
        foreach (var days in new[] { Array.Empty<int>(), new[] { 1 }, new[] { 1, 2, 3, 4, 5, 6, 7 } })
        {
            Signed(days);
            page.servenDayBt!.Press();
            Host.StepSeconds(0.6f);
            toasts.Add(UIManager.Instance!.GetWindow<Toast>(false, false)!.info!.Value);
        }
        Assert.Equal(new[] { "WeeklyTask_NotEnoughServenDay", "WeeklyTask_NotEngouthServenDay", "WeeklyTask_FetchBigReward" }.Select(LocalizationManager.Localize), toasts);
    }

    [Fact]
    public void PastWeeksAreGroupedByMonthInRowsOfTwo()
    {
        At(Monday);
        // Newest first: two weeks of April (three pictures), one of March, then March a year before (same title).
        Week((new DateTime(2025, 4, 28), new[] { 601, 602 }), (new DateTime(2025, 4, 21), new[] { 603 }),
            (new DateTime(2025, 3, 31), new[] { 604, 605, 606 }), (new DateTime(2024, 3, 25), new[] { 607 }));
        var rows = WeeklyTaskModel.Instance.datas.Select(e => e.isDateTitle
            ? "M" + e.dateNums[0]
            : string.Join("+", e.items!.Select(i => i.id))).ToArray();
        Assert.Equal(new[] { "M4", "601+602", "603", "M3", "604+605", "606+607" }, rows);
        Assert.All(WeeklyTaskModel.Instance.datas, e => Assert.True(e.isGet && !e.isFirst));
        Assert.Equal(new[] { Unix(new DateTime(2025, 3, 31)), Unix(new DateTime(2024, 3, 25)) }, WeeklyTaskModel.Instance.datas[^1].dateNums);

        // A month change right after a full row opens a new row under its title.
        var two = WeeklyTaskController.PastWeeks(new[]
        {
            new TaskOneWeek(),
            new TaskOneWeek { date = Unix(new DateTime(2025, 4, 28)), items = { Item(1), Item(2) } },
            new TaskOneWeek { date = Unix(new DateTime(2025, 3, 31)), items = { Item(3) } },
        });
        Assert.Equal(new[] { "T", "1+2", "T", "3" }, two.Select(e => e.isDateTitle ? "T" : string.Join("+", e.items!.Select(i => i.id))));

        // Only the current week: nothing past.
        Assert.Empty(WeeklyTaskController.PastWeeks(new[] { new TaskOneWeek { items = { Item(1) } } }));

        var page = Open();
        Assert.True(page.collectionBt!.GameObject.ActiveSelf);
        page.BtnClick();
        Host.StepSeconds(0.6f);
        var view = UIManager.Instance!.GetWindow<WeeklyTaskView>(false, false)!;
        Assert.Equal(6, view.datas.Count);
        Assert.Same(view, WeeklyTaskController.Instance!.weeklyTaskView);
    }

    [Theory]
    [InlineData(false)] // refused at once
    [InlineData(true)]  // never answers: the 3 s time-out
    public void AServerThatFailsOrHangsKeepsTheLastWeekListAndTheSignInWorksFromIt(bool hang)
    {
        At(Monday.AddDays(2));
        var owner = Week();
        owner.weeklyTaskUrlModel!.SaveToJson();
        Server.Map(Api("resource/weekly"), hang ? ServedReply.NoAnswer : ServedReply.Error(503));
        var started = DateTime.UtcNow;
        var failure = Record.Exception(() => Run(owner.UpdateWeeklyTask()));
        var took = DateTime.UtcNow - started;
        Assert.NotNull(failure);
        if (hang) Assert.InRange(took.TotalSeconds, 2.5, 10);
        Assert.Contains(LogLines, l => l.text.Contains(WeeklyTaskUrlModel.Url, StringComparison.Ordinal));

        // A fresh start reads the list saved before; the week's days show and today signs.
        var again = Load(new[] { PageTagType.All }, owner.totalPicUrlModel!.datas.ToArray());
        Assert.Equal(7, again.weeklyTaskUrlModel!.GetCurWeekTask()!.items.Count);
        var page = Open(previews: false); // and no preview could be loaded either
        Assert.Equal(new[] { R, R, T, F, F, F, F }, States(page).Select(s => s == K ? R : s));
        page.weeklyTaskItems[2].BtnClick();
        Assert.Equal(new[] { 3 }, WeeklyTaskModel.ReadSignin()!.days);
    }
}
