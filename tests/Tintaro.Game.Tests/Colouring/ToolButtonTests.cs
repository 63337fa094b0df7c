using Tintaro.Engine;
using Tintaro.Engine.UI;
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
    private PaintController Scene(params int[] regions)
    {
        CurrentImage.id = 77;
        PaintModel.Instance.InitForTest(Table(regions));
        PaintModel.Instance.totalCellCount = regions.Sum();
        PaintModel.Instance.selectNum.Value = 1;
        return new GameObject("controller").AddComponent<PaintController>();
    }

    private T Tool<T>() where T : AdsButton, new()
    {
        var go = new GameObject(typeof(T).Name);
        var button = go.AddComponent<Button>();
        var tool = go.AddComponent<T>();
        tool.adsBtn = button;
        Host.Step(1);
        return tool;
    }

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
        Assert.Equal(0, HintTwiceModel.Instance.HintCount);
        Assert.Contains(StatisticManager.Sent, e => e.Name == "RV_Hint");
    }

    [Fact]
    public void A_hint_or_a_bucket_on_a_colour_with_nothing_left_costs_nothing()
    {
        StartAds();
        var controller = Scene(2, 2);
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
        controller.PaintOnce();
        PaintBucketModel.Instance.ChangeBucket(3);
        var bucket = Tool<PaintBuckeBtntVersion2>();
        bucket.adsBtn!.Press();
        Assert.Equal(2, Prefs.GetInt(PaintBucketModel.PrefKey, 0));
        Assert.Equal(3, PaintModel.Instance.FilledRegionCount);
        Assert.True(Host.StepUntil(() => controller.paintCount == 2, 200));
        Assert.DoesNotContain(Ads.Calls, c => c.StartsWith("ShowAd:", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("tutorial: free", true, 0)]
    [InlineData("empty stock: the ad pays for one bucket", false, 1)]
    public void A_bucket_with_an_empty_stock_is_free_in_the_tutorial_and_otherwise_paid_by_an_ad(string what, bool tutorial, int ads)
    {
        StartAds();
        var controller = Scene(3, 2);
        if (tutorial) { GuideController.Instance.isInGuide = true; GuideController.Instance.guideType = GuideType.Tutorial; }
        var bucket = Tool<PaintBuckeBtntVersion2>();
        bucket.adsBtn!.Press();
        Assert.True(Host.StepUntil(() => PaintModel.Instance.FilledRegionCount == 3, 40), what);
        Assert.True(Host.StepUntil(() => controller.paintCount == 1, 200), what);
        Assert.Equal(0, PaintBucketModel.Instance.bucketCount.Value);
        Assert.Equal(ads, Ads.Calls.Count(c => c == "ShowAd:RV_bucket"));
        // The first empty-stock click is the one that explains the bucket.
        Assert.Equal(ads == 1 ? 1 : -1, Prefs.GetInt(PaintBucketModel.OpenTimeKey, -1));
    }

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
        var regions = new[] { (0, 0), (100, 0), (50, 0), (10, 0) }
            .Select((c, i) => new ColorNumberInfo(1, i, c, 5, false)).ToArray();
        var order = PaintController.WaveOrder(regions);
        Assert.Equal(new[] { 2, 3, 0, 1 }, order.Select(o => o.region.roomIndex));
        Assert.Equal(0f, order[0].at);
        Assert.Equal(1f, order[^1].at);
        Assert.Empty(PaintController.WaveOrder(Array.Empty<ColorNumberInfo>()));
    }
}
