/*
 * Drives the lucky wheel window, the achievement list and the intro badges through their public
 * members and checks the resulting state. Window tests show a real window through UIManager and
 * advance the host frame by frame, because openings, spins and badge updates take effect over
 * later frames. Spin counts, hints and achievements live in shared model instances, so each test
 * sets the values it relies on before opening a window. The picture, progress and VIP badge rules
 * are checked by direct calls, without stepping the host.
 */
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.Achievements;
using Tintaro.Game.Progression.LuckyWheel;
using Tintaro.Game.Tests.Flow;

namespace Tintaro.Game.Tests.Tasks;

/// <summary>The wheel's window, the achievement list and the intro badges, on the real templates.</summary>
public class WheelScreenTests : FlowTest
{
    /// <summary>
    /// Stores the first-intro preference before showing the window, then steps 40 frames so the
    /// opening has run before a test acts. The flag travels in the window's context data and
    /// decides whether closing the wheel leads back to the achievement list.
    /// </summary>
    private LuckyWheelView OpenWheel(bool fromAchievements = false)
    {
        Prefs.SetInt(LuckyWheelFirstIntro.Key, 1);
        var data = new UIWindowContextData { [LuckyWheelView.FromAchievements] = fromAchievements };
        var view = UIManager.Instance!.ShowWindow<LuckyWheelView>(data)!;
        Host.Step(40);
        return view;
    }

    /// <summary>
    /// Converts seconds to frames at 60 per second, rounded up, with 5 spare frames so that a timed
    /// animation has finished: 1.5 seconds becomes 95 frames.
    /// </summary>
    private void StepSeconds(float seconds) => Host.Step((int)MathF.Ceiling(seconds * 60f) + 5);

    [Theory]
    [InlineData(E_LuckyWheelAward.one, 0f)]
    [InlineData(E_LuckyWheelAward.two, 288f)]
    [InlineData(E_LuckyWheelAward.three, 216f)]
    [InlineData(E_LuckyWheelAward.four, 144f)]
    [InlineData(E_LuckyWheelAward.five, 72f)]
    public void EachSectorLandsUnderThePointerAfterFiveTurns(E_LuckyWheelAward sector, float angle)
    {
        var view = OpenWheel();
        var entry = view.wheelAngles.Single(w => w.awardType == sector);
        Assert.Equal(angle, entry.angle);
        // The disc turns the negative way, four whole turns (1440°) plus the sector's own angle.
        // Sector two, at 288°, ends at -1728°, which is the same position as 72°.
        Assert.Equal(-1440f - angle, view.FinalRotation(angle));

        LuckyWheelData.Instance.FreeSpinCount = 1;
        view.PlayWheelByAwardType(sector);
        Host.Step(30);
        Assert.True(view.IsSpinning);
        Assert.Equal(Vector3Zero(), view.closeBtn!.Transform.LocalScale); // the close button waits for the landing
        StepSeconds(view.rotateDuration);
        Assert.False(view.IsSpinning);
        var z = view.wheelPanel!.LocalEulerAngles.Z;
        // Adding the sector's angle to the final rotation must give a multiple of 360: for sector
        // two, 72 + 288 = 360, so 0. The double remainder brings negative angles into 0 to 360,
        // and the check below accepts half a degree on either side of zero.
        var onTop = ((z + angle) % 360f + 360f) % 360f;
        Assert.True(onTop < 0.5f || onTop > 359.5f, $"sector {sector} ends {onTop}° away from the pointer");
        Assert.Equal(System.Numerics.Vector3.One, view.closeBtn.Transform.LocalScale);
    }

    private static System.Numerics.Vector3 Vector3Zero() => System.Numerics.Vector3.Zero;

    [Fact]
    public void AFreeSpinNeedsNoAdAndIsCountedOffOnlyWhenTheDiscLands()
    {
        var wheel = LuckyWheelData.Instance;
        wheel.IsWork = true;
        wheel.FreeSpinCount = 2;
        wheel.DailySpinCount = 5;
        var hints = HintTwiceModel.Instance.HintCount;
        var view = OpenWheel();
        // A fixed seed makes the draw repeatable. The hint check reads the amount through
        // currentAward, so it holds whichever sector is drawn.
        LuckyWheelPorter.Random = new Random(3);

        view.spinButton!.OnClickBtn();
        Host.Step(30);
        // Halfway through the spin the count is untouched; the spin is paid for at the landing,
        // together with the award.
        Assert.Equal(2, wheel.FreeSpinCount);
        StepSeconds(view.rotateDuration);

        // A free spin is used before a daily one, so the daily count stays at 5.
        Assert.Equal((1, 5), (wheel.FreeSpinCount, wheel.DailySpinCount));
        Assert.Equal(hints + wheel.hintAwards[wheel.currentAward], HintTwiceModel.Instance.HintCount);
    }

    [Fact]
    public void ClosingWhileTheDiscTurnsGrantsNothingAndAlwaysTellsTheListeners()
    {
        var wheel = LuckyWheelData.Instance;
        wheel.FreeSpinCount = 1;
        var hints = HintTwiceModel.Instance.HintCount;
        var closes = 0;
        LuckyWheelEvent.OnCloseLuckyWheel += () => closes++;
        var view = OpenWheel();
        view.spinButton!.OnClickBtn();
        Host.Step(20);

        view.OnClickCloseBtn();
        // Waits out the full spin after the close, so that an award or a spin deducted by a late
        // landing would show up in the checks below.
        StepSeconds(view.rotateDuration);

        Assert.Equal(1, closes);
        Assert.Equal(1, wheel.FreeSpinCount);
        Assert.Equal(hints, HintTwiceModel.Instance.HintCount);
        // The wheel was opened without the achievements flag, so closing it must not bring up the
        // list.
        Assert.False(UIManager.Instance!.IsWindowShown<AchievementView>());
    }

    [Fact]
    public void NoSpinsLeftSaysSoAndTheWheelOpenedFromTheListReturnsToIt()
    {
        var wheel = LuckyWheelData.Instance;
        wheel.FreeSpinCount = 0;
        wheel.DailySpinCount = 0;
        var view = OpenWheel(fromAchievements: true);
        Assert.False(view.spinButton!.CanSpin());
        view.spinButton.OnClickBtn();
        Assert.False(view.IsSpinning);

        view.OnClickCloseBtn();
        Host.Step(40);
        Assert.True(UIManager.Instance!.IsWindowShown<AchievementView>());
    }

    /// <summary>
    /// The amount counts from one and the index from zero, so the cases agree with the smaller of
    /// amount and pictures, less one: 2 hints of 3 pictures give index 1, and 5 hints are held at
    /// index 2.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 0)]
    [InlineData(2, 3, 1)]
    [InlineData(3, 3, 2)]
    [InlineData(5, 3, 2)] // more hints than pictures: the last picture
    public void ASectorsPictureShowsItsHints(int amount, int pictures, int index) =>
        Assert.Equal(index, WheelPorter.PictureIndex(amount, pictures));

    private static AchievementSingle Def(int index) =>
        new() { index = index, eChangeObject = EChangeObject.Hint, eChangeType = EChangeType.Use, num = 1 };

    [Theory]
    [InlineData(7, true)]
    [InlineData(6, false)]
    public void MoreThanSixClaimedStartCollapsedUntilShowAll(int claimed, bool collapsed)
    {
        var model = AchievementModel.Instance;
        model.IsWork = true;
        model.LoadDataFromDisk();
        // Builds nine unlocked achievements: the first ones claimed, the next one reached but
        // unclaimed, the rest open. With 7 claimed, number 8 is the reached one and the open list
        // holds 8 and 9. The list replaces the loaded one before the window opens, since the
        // window builds its cells from the model.
        var items = Enumerable.Range(1, 9).Select(i => new AchievementStateItem
        {
            achievementSingle = Def(i), IsUnlock = true, IsAchieve = i <= claimed + 1, IsAward = i <= claimed,
        }).ToList();
        model.AchievementStateItems = items;

        var view = UIManager.Instance!.ShowWindow<AchievementView>()!;
        Host.Step(30);

        Assert.Equal(claimed, view._achieveFinishBtnCells.Count);
        Assert.Equal(9 - claimed, view._achieveUnfinishBtnCells.Count);
        Assert.Equal(collapsed, view._moreBtn!.GameObject.ActiveSelf);
        var row = AchievementView.CellHeight + AchievementView.Spacing;
        // Cells stand three to a row. Seven claimed need three full rows plus 125, but collapsed
        // they take two rows and half a cell plus 125. Six claimed fill exactly two rows and are
        // not collapsed.
        Assert.Equal(collapsed ? AchievementView.CellHeight * 0.5f + row * 2 + 125 : row * MathF.Ceiling(claimed / 3f) + 125, view._finishHeight);
        // The reached-but-unclaimed achievement leads the open ones.
        Assert.Equal(claimed + 1, view._achieveUnfinishBtnCells[0]._item!.index);

        view.OnMoreBtnClick();
        Assert.False(view._moreBtn.GameObject.ActiveSelf);
        // Showing everything gives the full height in both cases; with six claimed the height was
        // already full and the click changes nothing.
        Assert.Equal(row * MathF.Ceiling(claimed / 3f) + 125, view._finishHeight);
    }

    /// <summary>
    /// A reached achievement shows its total on both sides whatever the current count, so 3 of 9
    /// reads 9/9 with a full ring. An unreached one keeps its real numbers, and just the ring is
    /// capped: 9 of 3 fills to 1, while 1 of 4 fills to 0.25.
    /// </summary>
    [Theory]
    [InlineData(true, 3, 9, "3/3", 1f)]
    [InlineData(false, 9, 3, "9/3", 1f)]  // above the target: a full ring
    [InlineData(false, 1, 4, "1/4", 0.25f)]
    public void ACellShowsItsProgressCappedAtFull(bool reached, int current, int total, string text, float fill)
    {
        Assert.Equal(reached ? total + "/" + total : text, AchieveBtnCell.Progress(reached, current, total));
        Assert.Equal(fill, AchieveBtnCell.Fill(reached, current, total));
    }

    [Fact]
    public void OpeningTheListClearsTheRedMarksAndIsClosedWhileSwitchedOff()
    {
        var model = AchievementModel.Instance;
        model.LoadDataFromDisk();
        _ = AchievementController.Instance; // made first: it builds its list from the shipped definitions
        model.AchievementStateItems = new List<AchievementStateItem> { new() { achievementSingle = Def(1), IsUnlock = true, IsAchieve = true, IsRed = true } };
        var opened = 0;
        // Counting calls in place of showing a window proves that the red marks are cleared by
        // OpenAchievementView and not by the window itself.
        AchievementController.ShowListWindow = _ => opened++;

        model.IsWork = false;
        AchievementController.Instance.OpenAchievementView(null);
        Assert.Equal(0, opened);

        model.IsWork = true;
        Assert.Equal(1, model.RedAchieveCount());
        AchievementController.Instance.OpenAchievementView(null);
        Assert.Equal(1, opened);
        Assert.Equal(0, model.RedAchieveCount());
    }

    [Theory]
    [InlineData(IntroImageType.Achievement, "0", false)]
    [InlineData(IntroImageType.Achievement, "2", true)]
    [InlineData(IntroImageType.luckyWheel, "5", true)]
    public void ABadgeShowsItsNumberUnlessItIsZero(IntroImageType type, string info, bool shown)
    {
        var go = IntroNoticer.BuildTemplate();
        var badge = go.GetComponent<IntroNoticer>()!;
        badge.Init(typeof(AchievementIntroRuler), 0, new System.Numerics.Vector2(50, 180), type, info, null);
        Assert.Equal(shown, badge.infoTex!.GameObject.ActiveInHierarchy);
        if (shown) Assert.Equal(info, badge.infoTex.Value);
    }

    [Fact]
    public void TheWheelsBadgeHidesInPlaceWithoutSpinsOrWhenOffAndComesBack()
    {
        var wheel = LuckyWheelData.Instance;
        wheel.IsWork = true;
        wheel.DailySpinCount = 2;
        var go = IntroNoticer.BuildTemplate();
        var badge = go.GetComponent<IntroNoticer>()!;
        var taps = 0;
        badge.Init(typeof(LuckyWheelRuler), 0, new System.Numerics.Vector2(50, 180), IntroImageType.luckyWheel, "2", () => taps++);
        Host.Step(2);
        Assert.True(badge.body!.ActiveSelf);

        wheel.DailySpinCount = 0;
        Host.Step(2);
        // Only the body is switched off, and the badge goes on checking its rule, which is how it
        // can reappear below once a spin is available.
        Assert.False(badge.body.ActiveSelf);
        Assert.Equal(new System.Numerics.Vector2(50, 180), ((RectTransform)badge.Transform).AnchoredPosition); // hidden in place, no slide

        // One kind of spin is enough: a free spin brings the badge back with no daily spins left.
        // Switching the wheel off then hides it even though that spin remains.
        wheel.FreeSpinCount = 1;
        Host.Step(2);
        Assert.True(badge.body.ActiveSelf);
        wheel.IsWork = false;
        Host.Step(2);
        Assert.False(badge.body.ActiveSelf);

        // The click callback runs even while the body is hidden.
        badge.OnClickBtn();
        Assert.Equal(1, taps);
    }

    [Fact]
    public void TheVipBadgeSlidesInAfterThreeAndAHalfUntouchedSecondsAndOutAtAPressElsewhere()
    {
        var go = new GameObject("badge", typeof(RectTransform));
        var ruler = go.AddComponent<VipIntroRuler>();
        var pressing = false;
        var other = new GameObject("other");
        ruler.IsPressing = () => pressing;
        ruler.Selected = () => other;
        // Feeds the rule in steps of 0.1 seconds by hand, so the timing does not depend on host
        // frames.
        void Run(float seconds) { for (var t = 0f; t < seconds; t += 0.1f) ruler.CheckRule(0.1f); }

        Run(2f);
        pressing = true;
        Run(5f); // time stands still while pressed
        Assert.False(ruler.IsMoveIn());
        pressing = false;
        // The press paused the clock and did not reset it: the 2 seconds from before plus these
        // 1.7 pass the 3.5 second mark, which 1.7 alone would not.
        Run(1.7f);
        Assert.True(ruler.IsMoveIn());
        // IsMoveIn and IsMoveOut report that a move is due; ConfirmState then commits it, giving
        // state 2 for in and 1 for out.
        ruler.ConfirmState();
        Assert.Equal(2, ruler.currentState);

        ruler.Selected = () => go; // pressing the badge itself keeps it in
        pressing = true;
        ruler.CheckRule(0.1f);
        Assert.False(ruler.IsMoveOut());
        ruler.Selected = () => other;
        ruler.CheckRule(0.1f);
        Assert.True(ruler.IsMoveOut());
        ruler.ConfirmState();
        // Confirming the move out also leaves the move-out time at zero.
        Assert.Equal((1, 0f), (ruler.currentState, ruler.moveOutTimeCache));
    }
}
