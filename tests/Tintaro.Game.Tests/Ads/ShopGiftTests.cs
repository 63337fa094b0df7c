/*
 * Checks the shop's free gift, which ShopRvController offers, withdraws on a claim and offers
 * again six hours later. Two things track the wait: a stored end date compared with DateManager's
 * clock, and a running countdown that is stepped by hand. The tests move them apart or together to
 * show which one decides. Claims call the reward handlers directly, and the window tests need a
 * HeadlessHost stepped for the views to open and close.
 */
using Tintaro.Engine;
using Tintaro.Engine.Hosting;
using Tintaro.Game.Ads;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.Tasks;
using Tintaro.Game.Tests.Framework;

namespace Tintaro.Game.Tests.Ads;

/// <summary>The shop's free gift on a fake clock: alternating kinds, the six-hour wait and its countdown, the shop window.</summary>
public sealed class ShopGiftTests : FrameworkTest
{
    private readonly FixedDateClock _clock = new(FixedDateClock.Zone(2), new DateTime(2026, 3, 4, 10, 0, 0));

    public ShopGiftTests() => DateManager.Clock = _clock;

    public override void Dispose()
    {
        // DateManager.Clock is static and would otherwise keep this test's clock after it ends.
        DateManager.Clock = null!;
        base.Dispose();
    }

    /// <summary>
    /// Stands for a rewarded ad that has paid: the handler gives the gift and starts the wait
    /// without an ad being shown.
    /// </summary>
    private static void Claim(bool hint)
    {
        if (hint) RvShopHintReward.Shared.OnAdsReward(null!);
        else RvShopBucketReward.Shared.OnAdsReward(null!);
    }

    [Fact]
    public void TheGiftAlternatesAndComesBackSixHoursAfterEachClaimCountingDownInWholeSeconds()
    {
        using var host = new HeadlessHost();
        var canGet = new List<bool>();
        // Subscribed before Instance is first read, because making the controller already raises
        // the event when the gift is available.
        EventManager.OnShopRvCanGet += canGet.Add;
        var controller = ShopRvController.Instance!;
        // First start: no end date stored, so the gift is there at once.
        Assert.True(controller.IsCanGetShopRv);
        Assert.Equal(new[] { true }, canGet);
        Assert.Equal(0, ShopSettingsModel.Instance.ShopRvType);

        var hints = HintTwiceModel.Instance.HintCount;
        Claim(hint: true); // at 10:00:00
        // Compared with the count read before the claim, so the test does not depend on how many
        // hints a new player has.
        Assert.Equal(hints + 3, HintTwiceModel.Instance.HintCount);
        Assert.Equal(1, ShopSettingsModel.Instance.ShopRvType); // buckets next
        Assert.Equal(new DateTime(2026, 3, 4, 16, 0, 0), DateManager.GetNextRvShopEndDate());
        Assert.False(controller.IsCanGetShopRv);
        var countdown = controller.updateTimeCo;
        // The text runs one second ahead of the wait: 05:59:59 right at the claim, 00:00:00 after
        // 21599 seconds, and the gift at second 21600.
        Assert.Equal("05:59:59", ShopCountdown.Format(countdown.Remaining));

        // One second before 16:00:00 the countdown shows 00:00:00 and the gift still waits.
        _clock.Advance(TimeSpan.FromHours(6) - TimeSpan.FromSeconds(1));
        // The clock and the countdown do not move each other, so both are advanced by the same
        // amount.
        countdown.Step(6 * 3600 - 1);
        Assert.Equal("00:00:00", ShopCountdown.Format(countdown.Remaining));
        Assert.False(controller.IsCanGetShopRv);
        _clock.Advance(TimeSpan.FromSeconds(1));
        countdown.Step(1);
        Assert.True(controller.IsCanGetShopRv);
        Assert.Equal(new[] { true, true }, canGet);

        var buckets = PaintBucketModel.Instance.bucketCount.Value;
        Claim(hint: false);
        Assert.Equal(buckets + 3, PaintBucketModel.Instance.bucketCount.Value);
        Assert.Equal(0, ShopSettingsModel.Instance.ShopRvType); // hints again
        Assert.False(controller.IsCanGetShopRv);
    }

    [Fact]
    public void AClockMovedPastTheEndDoesNotShortenTheRunningCountdownButTheNextCheckFindsTheGift()
    {
        using var host = new HeadlessHost();
        var controller = ShopRvController.Instance!;
        Claim(hint: true);
        _clock.Advance(TimeSpan.FromHours(7));
        controller.updateTimeCo.Step(10);
        Assert.False(controller.IsCanGetShopRv);
        // Ten seconds off 05:59:59, although the clock has moved seven hours: the countdown counts
        // only the time it is stepped by.
        Assert.Equal("05:59:49", ShopCountdown.Format(controller.updateTimeCo.Remaining));
        // Compares the stored end date with the clock again, and the end is an hour past by now.
        controller.UpdateShopRvState();
        Assert.True(controller.IsCanGetShopRv);
    }

    [Theory]
    [InlineData("", true)]                         // never claimed
    [InlineData("not a number", true)]             // unreadable: long past
    [InlineData("-5", true)]
    [InlineData("99999999999999999999999", true)]  // beyond any date
    public void AMissingOrBrokenEndDateCountsAsLongPast(string stored, bool over)
    {
        // Writes the text straight to Prefs, as a claim would only store a valid date.
        Prefs.SetString(AppConst.RVSHOP_END_DATE, stored);
        Assert.Equal(over, ShopRvController.IsShopRvCDOver());
    }

    /// <summary>
    /// Hours do not roll over into days, so 30 hours stay "30:00:00", and a negative time is shown
    /// as zero.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00:00")]
    [InlineData(59, "00:00:59")]
    [InlineData(3 * 3600 + 4 * 60 + 5, "03:04:05")]
    [InlineData(30 * 3600, "30:00:00")]
    [InlineData(-4, "00:00:00")]
    public void TheCountdownTextIsHoursMinutesAndSecondsOfTwoDigits(int seconds, string text) =>
        Assert.Equal(text, ShopCountdown.Format(TimeSpan.FromSeconds(seconds)));

    [Fact]
    public void TheShopShowsTheBalanceAndTheGiftRowWaitingThenClaimable()
    {
        using var host = new HeadlessHost();
        // Makes the controller before the shop opens, so the gift is already on offer when the row
        // is built.
        _ = ShopRvController.Instance;
        SeasonTaskModel.Instance.AddDiamodsCount(25);
        var shop = Shop4View.Open()!;
        host.Step(30);
        Assert.Equal("25", shop.diamondsCountText!.Value);
        var row = shop.GiftRow!;
        Assert.Equal("+3", row.countText!.Value);
        Assert.True(row.getGo!.ActiveSelf);
        Assert.False(row.nextGo!.ActiveSelf);
        Assert.True(row.hintGo!.ActiveSelf);
        Assert.False(shop.shopSnapToRv!.GameObject.ActiveSelf); // the row is on screen

        // Calls the button's reward handler directly, so no ad is played. The claim then opens the
        // gift window and turns the row to its waiting state.
        row.hintAdsBtn!.OnAdsRewarded(); // the rewarded ad paid
        host.Step(30);
        var gift = UIManager.Instance!.GetWindow<ShopProductGiftWindowView>(false, false)!;
        Assert.True(gift.IsShown);
        Assert.Equal(new[] { new ShopProductGiftData(ShopProductItemType.Hint, 3) }, gift.datas);
        Assert.Single(gift.items);
        Assert.Equal(0f, gift.items[0].AnchoredPosition.X);
        Assert.False(row.getGo.ActiveSelf);
        Assert.True(row.nextGo.ActiveSelf);
        // The waiting row already shows the next kind, buckets, while the gift window still shows
        // the hints just won.
        Assert.True(row.bucketGo!.ActiveSelf);
        Assert.False(row.hintGo.ActiveSelf);
        Assert.Equal("05:59:59", row.timeText!.Value);
        SeasonTaskModel.Instance.AddDiamodsCount(5);
        // The text follows the balance while the shop is open: 25 + 5.
        Assert.Equal("30", shop.diamondsCountText.Value);

        shop.CloseView();
        host.Step(60);
        Assert.False(shop.IsShown);
    }

    [Fact]
    public void AGiftOfSizeZeroRemovesTheRowAndTheShortcut()
    {
        using var host = new HeadlessHost();
        // The size is stored before the shop opens, since the shop decides while building its list
        // whether to add the row.
        Prefs.SetInt(ShopSettingsModel.ShopRvVersionKey, 0);
        var shop = Shop4View.Open()!;
        host.Step(30);
        Assert.Null(shop.GiftRow);
        Assert.Equal(0, shop.itemCount);
        Assert.False(shop.shopSnapToRv!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Up to three cells are centred on 0, 200 apart for two and 150 apart for three. Four cells
    /// are not spread out: each gets 0.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0f })]
    [InlineData(2, new[] { -100f, 100f })]
    [InlineData(3, new[] { -150f, 0f, 150f })]
    [InlineData(4, new[] { 0f, 0f, 0f, 0f })]
    public void GiftCellsStandOnOneLine(int count, float[] xs) => Assert.Equal(xs, ShopProductGiftWindowView.CellPositions(count));
}
