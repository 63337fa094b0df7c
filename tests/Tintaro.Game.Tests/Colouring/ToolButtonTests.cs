/*
 * Checks what the hint and bucket buttons charge, when they ask for an ad and what they fill.
 * Scene loads a made-up picture and a PaintController, Tool adds the button under test, and a
 * press is followed by enough frames for the ad or the fill to finish. Results are read from the
 * stock models, the saved regions, the controller's paintCount and the recorded ad calls. Ads must
 * be started before the scene and the button are made.
 */
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Engine.Hosting;
using Tintaro.Game.Ads;
using Tintaro.Game.Analytics;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Colouring.Screens;
using Tintaro.Game.Colouring.Tools;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.Guide;
using Tintaro.Game.Tests.Ads;
using static Tintaro.Game.Tests.Colouring.ColouringFixtures;

namespace Tintaro.Game.Tests.Colouring;

/// <summary>The hint and bucket buttons: what a click costs and what it fills, on a made-up picture.</summary>
public sealed class ToolButtonTests : AdsTest
{
    /// <summary>
    /// Each argument is the number of regions of one colour, counted from colour 1: Scene(3, 2) has
    /// five regions, three of them in colour 1, which is selected.
    /// </summary>
    private PaintController Scene(params int[] regions)
    {
        CurrentImage.id = 77;
        PaintModel.Instance.InitForTest(Table(regions));
        PaintModel.Instance.totalCellCount = regions.Sum();
        PaintModel.Instance.selectNum.Value = 1;
        return new GameObject("controller").AddComponent<PaintController>();
    }

    /// <summary>
    /// The button reference is set before the step, so the tool has it by its first frame.
    /// </summary>
    private T Tool<T>() where T : AdsButton, new()
    {
        var go = new GameObject(typeof(T).Name);
        var button = go.AddComponent<Button>();
        var tool = go.AddComponent<T>();
        tool.adsBtn = button;
        Host.Step(1);
        return tool;
    }

    /// <summary>
    /// The perk and the tutorial both leave the stock as it was, and with the perk even an empty
    /// stock leads to no ad.
    /// </summary>
    [Theory]
    [InlineData("stock", VipFlag.None, false, 5, 4)]
    [InlineData("unlimited perk", VipFlag.isInfnite, false, 5, 5)]
    [InlineData("tutorial", VipFlag.None, true, 5, 5)]
    [InlineData("unlimited perk, empty stock", VipFlag.isInfnite, false, 0, 0)]
    public void A_hint_is_charged_one_unless_hints_are_free(string what, VipFlag perks, bool tutorial, int stock, int after)
    {
        StartAds(perks: perks);
        Scene(3, 2);
        if (tutorial) { GuideController.Instance.isInGuide = true; GuideController.Instance.guideType = GuideType.Tutorial; }
        HintTwiceModel.Instance.HintCount = stock;
        var hint = Tool<HintOnceBtn>();
        hint.adsBtn!.Press();
        hint.adsBtn!.Press(); // a second tap within a second is dropped
        Host.Step(2);
        Assert.True(after == HintTwiceModel.Instance.HintCount, what);
        Assert.DoesNotContain(Ads.Calls, c => c == "ShowAd:RV_hint");
    }

    [Fact]
    public void With_no_hint_left_a_click_shows_an_ad_that_pays_for_the_hint_and_the_stock_stays_empty()
    {
        StartAds();
        Scene(3, 2);
        HintTwiceModel.Instance.HintCount = 0;
        var hint = Tool<HintOnceBtn>();
        hint.adsBtn!.Press();
        Assert.Single(Ads.Calls, c => c == "ShowAd:RV_hint");
        Host.StepSeconds(2f);
        // The reward is used up as the hint itself and never passes through the stock, so the
        // count doesn't rise to 1 on the way.
        Assert.Equal(0, HintTwiceModel.Instance.HintCount);
        Assert.Contains(StatisticManager.Sent, e => e.Name == "RV_Hint");
    }

    [Fact]
    public void A_hint_or_a_bucket_on_a_colour_with_nothing_left_costs_nothing()
    {
        StartAds();
        var controller = Scene(2, 2);
        // Fills both regions of the selected colour while colour 2 stays open, so what counts is
        // the selected colour and not the whole picture. Both stocks are above zero, which rules
        // out an empty stock as the reason nothing happens.
        PaintModel.Instance.AddBucketSave(1);
        HintTwiceModel.Instance.HintCount = 5;
        PaintBucketModel.Instance.ChangeBucket(3);
        var hint = Tool<HintOnceBtn>();
        var bucket = Tool<PaintBuckeBtntVersion2>();
        hint.adsBtn!.Press();
        bucket.adsBtn!.Press();
        Host.Step(30);
        Assert.Equal(5, HintTwiceModel.Instance.HintCount);
        Assert.Equal(3, PaintBucketModel.Instance.bucketCount.Value);
        Assert.Equal(0, controller.paintCount);
        Assert.DoesNotContain(Ads.Calls, c => c.StartsWith("ShowAd:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_bucket_from_the_stock_fills_every_open_region_of_the_colour_and_leaves_one_less()
    {
        StartAds();
        var controller = Scene(3, 2);
        PaintModel.Instance.AddNewSave((1, 1));
        // Brings paintCount to 1 for the region saved by hand, so the bucket's own fill is the
        // step from 1 to 2 below.
        controller.PaintOnce();
        PaintBucketModel.Instance.ChangeBucket(3);
        var bucket = Tool<PaintBuckeBtntVersion2>();
        bucket.adsBtn!.Press();
        // The stock and the regions are saved within the press, before any frame runs; only
        // paintCount waits for the fill to play out. It rises by one for the whole bucket,
        // although two regions were open.
        Assert.Equal(2, Prefs.GetInt(PaintBucketModel.PrefKey, 0));
        Assert.Equal(3, PaintModel.Instance.FilledRegionCount);
        Assert.True(Host.StepUntil(() => controller.paintCount == 2, 200));
        Assert.DoesNotContain(Ads.Calls, c => c.StartsWith("ShowAd:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_bucket_with_an_empty_stock_is_free_in_the_tutorial()
    {
        StartAds();
        var controller = Scene(3, 2);
        GuideController.Instance.isInGuide = true;
        GuideController.Instance.guideType = GuideType.Tutorial;
        var bucket = Tool<PaintBuckeBtntVersion2>();
        bucket.adsBtn!.Press();
        Assert.True(Host.StepUntil(() => PaintModel.Instance.FilledRegionCount == 3, 40));
        Assert.True(Host.StepUntil(() => controller.paintCount == 1, 200));
        Assert.Equal(0, PaintBucketModel.Instance.bucketCount.Value);
        Assert.DoesNotContain(Ads.Calls, c => c.StartsWith("ShowAd:", StringComparison.Ordinal));
        // The key was never written, so the free bucket doesn't use up the one-time explanation.
        Assert.Equal(-1, Prefs.GetInt(PaintBucketModel.OpenTimeKey, -1));
    }

    /// <summary>
    /// The four choices share one course: the window opens and hides the button, the choice closes
    /// it, and the button returns. Only "watch" leads to an ad and fills the three regions of
    /// colour 1. The stock stays at 0 in each case, since the ad pays for the fill directly.
    /// </summary>
    [Theory]
    [InlineData("watch", true)]
    [InlineData("no", false)]
    [InlineData("close", false)]
    [InlineData("back key", false)]
    public void The_first_empty_stock_click_explains_the_bucket_and_only_a_watched_ad_fills(string choice, bool fills)
    {
        StartAds();
        var controller = Scene(3, 2);
        var bucket = Tool<PaintBuckeBtntVersion2>();
        bucket.adsBtn!.Press();
        Host.Step(3);
        var view = Assert.IsType<PaintBucketView>(UIManager.Instance!.GetCurrentTopWindow());
        Assert.False(bucket.GameObject.ActiveSelf);
        // Looks for a backslash followed by the letter n, which would mean that a line break in
        // the text was left unconverted.
        Assert.DoesNotContain("\\n", view.noticeText!.Value);
        Assert.DoesNotContain(Ads.Calls, c => c.StartsWith("ShowAd:", StringComparison.Ordinal));
        Host.StepSeconds(0.5f);

        switch (choice)
        {
            case "watch": view.getNowBtn!.adsBtn!.Press(); break;
            case "no": view.noBtn!.Press(); break;
            case "close": view.closeBtn!.Press(); break;
            default:
                var sim = new SimulatedInput();
                Input.Source = sim;
                sim.KeyDown(Key.Escape);
                Host.Step(2);
                sim.KeyUp(Key.Escape);
                break;
        }
        Host.StepSeconds(3f);

        Assert.Equal(fills ? 3 : 0, PaintModel.Instance.FilledRegionCount);
        Assert.Equal(fills ? 1 : 0, controller.paintCount);
        Assert.Equal(fills ? 1 : 0, Ads.Calls.Count(c => c == "ShowAd:RV_bucket"));
        Assert.Equal(0, PaintBucketModel.Instance.bucketCount.Value);
        Assert.True(bucket.GameObject.ActiveSelf, choice);
        Assert.False(UIManager.Instance.IsWindowShown<PaintBucketView>(), choice);
        // Written whichever way the window was closed, which is why the next click no longer opens
        // it.
        Assert.Equal(1, Prefs.GetInt(PaintBucketModel.OpenTimeKey, -1));
        Assert.Equal(choice == "back key" ? 1 : 0, StatisticManager.Sent.Count(e => e.Name == "spend_virtual_currency"));

        // Later empty-stock clicks go straight to the ad.
        if (fills) return;
        bucket.adsBtn!.Press();
        Assert.True(Host.StepUntil(() => controller.paintCount == 1, 200), choice);
        Assert.Equal(1, Ads.Calls.Count(c => c == "ShowAd:RV_bucket"));
        Assert.False(UIManager.Instance.IsWindowShown<PaintBucketView>());
    }

    [Fact]
    public void The_bucket_button_shakes_after_ten_idle_seconds_while_a_bucket_can_be_had_and_a_fill_stills_it()
    {
        StartAds();
        var controller = Scene(3, 2);
        var bucket = Tool<PaintBuckeBtntVersion2>();
        bucket.iconRoot = new GameObject("icon", typeof(RectTransform)).Transform as RectTransform;
        Host.StepSeconds(12f);
        // No stock yet, but the stub's rewarded ad is ready after its preload.
        Assert.Equal(Ads.isRvReady.CurrentValue, bucket.isAdReady);
        // A bucket in stock makes the button eligible whatever the ad state is, and IdleReset
        // starts the ten seconds again: no shaking at 9.5, shaking at 10.5.
        PaintBucketModel.Instance.ChangeBucket(1);
        bucket.IdleReset();
        Host.StepSeconds(9.5f);
        Assert.False(bucket.isShaking);
        Host.StepSeconds(1f);
        Assert.True(bucket.isShaking);
        var swing = 0f;
        for (var i = 0; i < 16; i++)
        {
            Host.Step(1);
            var z = bucket.iconRoot!.LocalEulerAngles.Z;
            // Euler angles wrap, so a tilt of −8° reads as 352; the smaller of 352 and 360 − 352
            // gives the real swing of 8.
            swing = MathF.Max(swing, MathF.Min(MathF.Abs(z), MathF.Abs(360f - z)));
        }
        Assert.True(swing > 5f, "the bucket did not wiggle");
        PaintModel.Instance.AddNewSave((1, 0));
        controller.PaintOnce();
        // No frame runs between the fill and these checks, so the stop and the straightened icon
        // must come from PaintOnce itself.
        Assert.False(bucket.isShaking);
        Assert.Equal(0f, bucket.shakeStartTime);
        Assert.Equal(0f, bucket.iconRoot!.LocalEulerAngles.Z);
    }

    /// <summary>
    /// Up to two characters share the width 26, and each further digit adds 13: 39 for three, 52
    /// for four.
    /// </summary>
    [Theory]
    [InlineData("", 26f)]
    [InlineData("99", 26f)]
    [InlineData("100", 39f)]
    [InlineData("120", 39f)]
    [InlineData("1000", 52f)]
    public void The_badge_widens_from_three_digits(string text, float width) => Assert.Equal(width, ToolBadge.Width(text));

    [Fact]
    public void The_wave_runs_outwards_from_the_middle_of_the_open_regions()
    {
        // The regions lie at x = 0, 100, 50 and 10. From their average, 40, the distances are 40,
        // 60, 10 and 30, which gives the order 2, 3, 0, 1; from the halfway point, 50, region 2
        // also leads and region 3 follows. The start times run from 0 for the first region to 1
        // for the last, and an empty list gives an empty order.
        var regions = new[] { (0, 0), (100, 0), (50, 0), (10, 0) }
            .Select((c, i) => new ColorNumberInfo(1, i, c, 5, false)).ToArray();
        var order = PaintController.WaveOrder(regions);
        Assert.Equal(new[] { 2, 3, 0, 1 }, order.Select(o => o.region.roomIndex));
        Assert.Equal(0f, order[0].at);
        Assert.Equal(1f, order[^1].at);
        Assert.Empty(PaintController.WaveOrder(Array.Empty<ColorNumberInfo>()));
    }
}
