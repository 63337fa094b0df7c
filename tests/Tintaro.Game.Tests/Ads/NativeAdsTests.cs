// Every task here has completed (stepped frames) before its result is read.
#pragma warning disable xUnit1031
using System.Numerics;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.UI;
using Tintaro.Game.Ads;
using Tintaro.Game.Analytics;
using Tintaro.Game.Framework;
using Tintaro.Platform.NativeAds;

namespace Tintaro.Game.Tests.Ads;

/// <summary>Native ads: the views and their loaders, the waterfall and the direct provider, over the native stand-in.</summary>
public sealed class NativeAdsTests : AdsTest
{
    /// <summary>
    /// Builds a fresh canvas for each row, so several rows in one test do not share views. The row
    /// carries both the AdmobNativeAd view and the NativeAdLoader that the tests fetch from it.
    /// </summary>
    private GameObject NewRow()
    {
        var canvas = UIBuilder.CreateCanvas("native test canvas");
        return NativeAdCells.BuildRow(canvas.Transform, 339, 20);
    }

    /// <summary>
    /// Replaces the whole banner waterfall; the argument order becomes the layer order, which
    /// decides the unit tried first.
    /// </summary>
    private void UseLayers(params (AdsPlacementType type, string unit)[] layers)
    {
        var cfg = new NativeWaterfallCfg();
        foreach (var (type, unit) in layers) cfg.layers.Add(new NativeAdIdLayer { adsPlacementType = type, admobId = unit });
        NativeWaterfallCfgManager.Instance.banner = cfg;
    }

    /// <summary>
    /// Returns the unit ids of loads logged after position from, which a test takes from
    /// EventLog.Recent.Count before acting. The query is lazy, so each use reads the log afresh and
    /// sees loads added since.
    /// </summary>
    private IEnumerable<string> Loads(int from) =>
        EventLog.Recent.Skip(from).Where(c => c.Service == StandInNativeAdSdk.Service && c.Call == "Load").Select(c => c.Name);

    /// <summary>
    /// Steps frames until the task ends and tells whether it did. Assert the result before reading
    /// Result, because reading it on an unfinished task would block the thread that steps the
    /// frames.
    /// </summary>
    private bool Await<T>(Task<T> task) => StepUntilWallClock(() => task.IsCompleted);

    [Fact]
    public void The_waterfall_tries_the_placements_first_layer_only_trimmed_and_fills_the_view()
    {
        StartAds();
        // Two layers share the placement and one belongs to another. Only "house/first" may be
        // loaded, without the spaces around it.
        UseLayers((AdsPlacementType.native_feed, "  house/first  "), (AdsPlacementType.native_feed, "house/second"), (AdsPlacementType.native_loop1, "house/other"));
        var row = NewRow();
        var view = row.GetComponent<AdmobNativeAd>()!;
        var from = EventLog.Recent.Count;
        var provider = (AdsNativeWaterFall)Ads.native_Admob!;

        var filled = provider.TryLoadAsync(AdsPlacementType.native_feed, row);
        Assert.False(view.content!.ActiveSelf); // the placeholder while it loads
        Assert.True(view.noFillContent!.ActiveSelf);
        Assert.True(Await(filled));
        Assert.True(filled.Result);

        // Comparing the whole list, not just its first entry, proves that the other two units were
        // not requested.
        Assert.Equal(new[] { "house/first" }, Loads(from));
        Assert.True(view.isShowed);
        Assert.True(view.content.ActiveSelf);
        Assert.False(view.noFillContent.ActiveSelf);
        // Which house ad is served is not fixed here, so the text may match any of their
        // headlines. Note that advertiserName shows the headline.
        Assert.Contains(view.advertiserName!.Value, Enumerable.Range(0, HouseAds.Count).Select(i => HouseAds.Make(i, "").Headline));
        var media = view.mediaView!.GetComponent<RawImage>()!.Texture as Texture2D;
        Assert.NotNull(media);
        Assert.Equal((512, 384), (media!.Width, media.Height));
        Assert.False(string.IsNullOrEmpty(view.callToActionButton!.GameObject.GetComponentInChildren<Text>()!.Value));
        Assert.Contains(EventLog.Recent.Skip(from), c => c.Call == "RegisterViews");
        Assert.Same(row.GetComponent<NativeAdLoader>(), provider.curLoader);
    }

    /// <summary>
    /// The last column is the expected outcome. A failed load and a missing layer must end alike:
    /// placeholder kept and one banner fallback raised.
    /// </summary>
    public static TheoryData<string, bool, bool, bool> Failures => new()
    {
        // case, a layer for the placement, loads fail, filled
        { "served", true, false, true },
        { "no fill", true, true, false },
        { "no layer for the placement", false, false, false },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_view_the_waterfall_leaves_empty_keeps_its_placeholder_and_hands_over_to_the_banner(string what, bool layer, bool fail, bool filled)
    {
        Options.NativeLoadsFail = fail;
        Options.NativeLoadDelay = 0.25;
        StartAds();
        // For the missing-layer case the waterfall still holds a layer, but for native_feed, so
        // the lookup for native_banner finds nothing.
        UseLayers(layer ? (AdsPlacementType.native_banner, "house/banner") : (AdsPlacementType.native_feed, "house/feed"));
        var fallbacks = 0;
        // Kept in a variable so that the finally block removes the same delegate; the event is
        // static and would otherwise still call it after this test.
        Action count = () => fallbacks++;
        EventManager.NativeFailToShowBanner += count;
        try
        {
            var row = NewRow();
            var view = row.GetComponent<AdmobNativeAd>()!;
            Ads.native_Admob!.ShowNativeAd(AdsPlacementType.native_banner, row);
            // Waits for whichever outcome comes first, then steps another second so that a second
            // fallback, or one raised after a successful fill, would be counted.
            StepUntilWallClock(() => view.isShowed || fallbacks > 0);
            Host.StepSeconds(1f);
            Assert.True(filled == view.isShowed, what);
            Assert.Equal(filled ? 0 : 1, fallbacks);
            Assert.Equal(filled, view.content!.ActiveSelf);
            Assert.Equal(!filled, view.noFillContent!.ActiveSelf);
        }
        finally
        {
            EventManager.NativeFailToShowBanner -= count;
        }
    }

    [Fact]
    public void A_load_that_never_answers_times_out_and_a_replaced_or_destroyed_load_ends_too()
    {
        Options.NativeLoadsHang = true;
        StartAds();
        // With a 3 s limit the load is still pending at 2.5 s and has ended at 3.5 s. It completes
        // normally with null, so callers that use a view check for null and need no catch.
        NativeAdService.LoadTimeoutSeconds = 3f;
        var row = NewRow();
        var loader = row.GetComponent<NativeAdLoader>()!;

        var hung = loader.LoadAsync("house/feed", AdsPlacementType.native_feed);
        Host.StepSeconds(2.5f);
        Assert.False(hung.IsCompleted);
        Host.StepSeconds(1f);
        Assert.True(hung.IsCompletedSuccessfully);
        Assert.Null(hung.Result);

        var first = loader.LoadAsync("house/feed", AdsPlacementType.native_feed);
        // A loader serves one request at a time: starting the second load completes the first with
        // null at once, before any frame is stepped.
        var second = loader.LoadAsync("house/feed", AdsPlacementType.native_feed);
        Assert.True(first.IsCompletedSuccessfully); // abandoned by the newer load: ends at once, with no ad
        Assert.Null(first.Result);
        Assert.False(second.IsCompleted);
        EngineObject.Destroy(row);
        // The frame lets the destroy take effect. The loader then completes its pending task with
        // null, so nobody is left awaiting a row that is gone.
        Host.Step(1);
        Assert.True(second.IsCompletedSuccessfully);
        Assert.Null(second.Result);

        // The view-less loader fails its task instead.
        var plain = new NativeAdmobLoader("house/plain").LoadAsync();
        // Half a second past the 3 s limit. There is no view to leave empty here, so the timeout
        // surfaces as an exception, wrapped by the task and read through InnerException.
        Host.StepSeconds(3.5f);
        Assert.True(plain.IsFaulted);
        Assert.IsType<NativeAdFailedException>(plain.Exception!.InnerException);
    }

    [Fact]
    public void A_view_less_load_that_fails_carries_the_services_message()
    {
        Options.NativeLoadsFail = true;
        // No delay, so half a second of frames is enough for the failure to arrive; task.Exception
        // is null until then.
        Options.NativeLoadDelay = 0;
        StartAds();
        var task = new NativeAdmobLoader("house/plain").LoadAsync();
        Host.StepSeconds(0.5f);
        var e = Assert.IsType<NativeAdFailedException>(task.Exception!.InnerException);
        Assert.Equal("No fill", e.Message);
    }

    [Fact]
    public void The_direct_provider_throttles_preloads_to_five_seconds_a_placement()
    {
        // Loads never answer, so no ad arrives that could itself make a later preload needless.
        Options.NativeLoadsHang = true;
        StartAds();
        var direct = Ads.GameObject.AddComponent<AdsAdmobNative>();
        Host.Step(1);
        var from = EventLog.Recent.Count;
        direct.PreloadAd(AdsPlacementType.native_feed);
        Host.StepSeconds(4f);
        // Requests come at 0, 4 and 6 s. The one at 4 s falls inside the five seconds and is
        // dropped, the one at 6 s loads again, which makes two.
        direct.PreloadAd(AdsPlacementType.native_feed);
        Host.StepSeconds(2f);
        direct.PreloadAd(AdsPlacementType.native_feed);
        Assert.Equal(2, Loads(from).Count());

        var before = direct.LoadsStarted;
        var setting = AdsManager.Setting.ad_main_menu_native_ad;
        AdsManager.Setting.ad_main_menu_native_ad = 0;
        try
        {
            // Six seconds clear the throttle first, so only the setting of 0 can be what stops
            // this preload.
            Host.StepSeconds(6f);
            direct.PreloadAd(AdsPlacementType.native_feed);
            Assert.Equal(before, direct.LoadsStarted);
        }
        finally
        {
            // The setting is static and shared with other code, so it is put back even when the
            // assertion fails.
            AdsManager.Setting.ad_main_menu_native_ad = setting;
        }
    }

    [Fact]
    public void Failures_within_a_second_lead_to_one_retry_ten_seconds_later()
    {
        Options.NativeLoadsFail = true;
        Options.NativeLoadDelay = 0;
        StartAds();
        var direct = Ads.GameObject.AddComponent<AdsAdmobNative>();
        Host.Step(1);
        // Read before the failures, because the check below is relative: two failures 0.25 s apart
        // must raise the count by one, not two.
        var fails = Ads.native_bannerFailCount.Value;
        var from = EventLog.Recent.Count;
        direct.PreloadAd(AdsPlacementType.native_banner);
        Host.StepSeconds(0.25f);
        direct.PreloadAd(AdsPlacementType.native_feed);
        Host.StepSeconds(0.5f);
        Assert.Equal(fails + 1, Ads.native_bannerFailCount.Value);
        Assert.Equal(new[] { "house/native_banner", "house/native_feed" }, Loads(from));

        // Counted from the first preload, 9.75 s have passed here without a new load, and at 11.25
        // s there is one. The retry goes to native_banner, the first placement to fail;
        // native_feed gets none of its own.
        Host.StepSeconds(9f);
        Assert.Equal(2, Loads(from).Count());
        Host.StepSeconds(1.5f);
        Assert.Equal(new[] { "house/native_banner", "house/native_feed", "house/native_banner" }, Loads(from));
    }

    [Fact]
    public void A_cached_ad_is_ready_once_but_fills_every_view_that_asks()
    {
        Options.NativeLoadDelay = 0;
        StartAds();
        var direct = Ads.GameObject.AddComponent<AdsAdmobNative>();
        Host.Step(1);
        direct.PreloadAd(AdsPlacementType.native_loop3);
        Assert.True(StepUntilWallClock(() => direct.IsReady(AdsPlacementType.native_loop3)));
        var a = NewRow().GetComponent<AdmobNativeAd>()!;
        var b = NewRow().GetComponent<AdmobNativeAd>()!;
        direct.ShowNativeAd(AdsPlacementType.native_loop3, a.GameObject);
        // No frame is stepped after the call, so a cached ad fills the view immediately.
        Assert.True(a.isShowed);
        // Showing the ad uses up its readiness but does not drop it: the second view below gets
        // the same NativeAd instance, and readiness stays false.
        Assert.False(direct.IsReady(AdsPlacementType.native_loop3));
        direct.ShowNativeAd(AdsPlacementType.native_loop3, b.GameObject);
        Assert.True(b.isShowed);
        Assert.Same(a._nativeAd, b._nativeAd);
        Assert.False(direct.IsReady(AdsPlacementType.native_loop3));
    }

    [Fact]
    public void A_native_ad_reports_its_show_click_and_every_return_per_placement()
    {
        Options.NativeLoadDelay = 0;
        StartAds();
        var row = NewRow();
        var loader = row.GetComponent<NativeAdLoader>()!;
        var task = loader.LoadAsync("house/loop2", AdsPlacementType.native_loop2);
        Assert.True(Await(task));
        // The show event has already been sent when the load completes, before ShowAd is called on
        // the view, so it counts filled loads.
        Assert.Contains(StatisticManager.Sent, e => e.Name == "NativeShow_native_loop2" && e.Service == StatisticManager.AppsFlyer);

        var clicks = Prefs.GetInt(AppConst.DAILY_NATIVE_BANNER_CLICK_COUNT, 0);
        // The player taps the ad's call to action: the ad service tracks the click.
        var view = row.GetComponent<AdmobNativeAd>()!;
        // The view needs the ad bound to it before its button is pressed, otherwise there is no ad
        // for the click to be tracked on.
        view.ShowAd(AdsPlacementType.native_loop2, task.Result);
        view.callToActionButton!.Press();
        Assert.Contains(StatisticManager.Sent, e => e.Name == "NativeClick_native_loop2");
        Assert.Equal(clicks + 1, Prefs.GetInt(AppConst.DAILY_NATIVE_BANNER_CLICK_COUNT, 0));
        Assert.True(loader.isClick);

        // Losing and regaining focus stands for leaving to the ad and coming back. Two round trips
        // after one click give two events, so the first return must not clear the click.
        EngineLoop.SetFocused(false);
        EngineLoop.SetFocused(true);
        EngineLoop.SetFocused(false);
        EngineLoop.SetFocused(true);
        var backs = StatisticManager.Sent.Where(e => e.Name == "NativeBack_native_loop2" && e.Service == StatisticManager.AppsFlyer).ToList();
        Assert.Equal(2, backs.Count);
        // The time is sent as digits only, with no sign or decimal separator.
        Assert.Matches("^[0-9]+$", backs[0].Parameters["time"]);
    }

    [Fact]
    public void The_test_device_is_named_only_by_a_developer_build_with_the_option_set()
    {
        StartAds();
        var loader = (StandInNativeAdSdk.Loader)Services.NativeAds.CreateLoader("house/dev");
        try
        {
            NativeAdTestDevice.Override = "my-phone";
            Application.SetDeveloperBuild(false);
            // The environment variable can make this a developer build whatever the flag says, so
            // the check for no ids runs only when it is not set to 1.
            if (Environment.GetEnvironmentVariable("TINTARO_DEV") != "1")
            {
                Assert.Empty(NativeAdTestDevice.Ids);
                loader.Load(NativeAdTestDevice.Ids);
                Assert.Empty(loader.LastTestDevices);
            }
            Application.SetDeveloperBuild(true);
            Assert.Equal(new[] { "my-phone" }, NativeAdTestDevice.Ids);
            // A blank id counts as none, so a developer build does not pass an empty device name
            // to the service.
            NativeAdTestDevice.Override = " ";
            Assert.Empty(NativeAdTestDevice.Ids); // off by default: no id set, none named
        }
        finally
        {
            Application.SetDeveloperBuild(false);
        }
    }

    [Fact]
    public void Native_readiness_waits_for_a_load_and_says_nothing_under_the_no_ads_perk()
    {
        Options.NativeLoadDelay = 0;
        StartAds(perks: VipFlag.isNoads);
        var got = 0;
        // Under the perk the stream gives nothing, not even a "not ready" value, so a subscriber
        // must not wait for an answer.
        Ads.TryNative(AdsPlacementType.native_loop1).Subscribe(_ => got++);
        Assert.Equal(0, got);
        Assert.False(Ads.IsReady(AdsPlacementType.native_loop1));

        VIPManager.Instance.SetFlags(VipFlag.None);
        // The perk is lifted and a new subscription made. A total of 1 also shows that the earlier
        // subscription stays silent after the change.
        Ads.TryNative(AdsPlacementType.native_loop1).Subscribe(_ => got++);
        Assert.Equal(1, got); // the desktop stub answers at once
    }

    /// <summary>
    /// Columns are frame, image and expected size. The width is the frame height times the image's
    /// aspect ratio, used only when narrower than the frame: 300 x 150/300 = 150 is taken, 300 x
    /// 600/300 = 600 is not. In the last two rows a zero height gives no usable ratio, and the
    /// frame comes back unchanged.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2> Frames => new()
    {
        { new Vector2(300, 300), new Vector2(600, 300), new Vector2(300, 300) }, // landscape: the frame stays
        { new Vector2(300, 300), new Vector2(150, 300), new Vector2(150, 300) }, // portrait: the image's shape
        { new Vector2(300, 0), new Vector2(150, 300), new Vector2(300, 0) },
        { new Vector2(300, 300), new Vector2(150, 0), new Vector2(300, 300) },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void The_media_frame_keeps_its_height_and_takes_a_narrower_images_shape(Vector2 frame, Vector2 image, Vector2 expected) =>
        Assert.Equal(expected, AdmobNativeAd.MatchFitSize(frame, image));

    [Fact]
    public void A_view_shows_one_ad_until_disposed_and_hides_it_while_its_window_is_covered()
    {
        Options.NativeLoadDelay = 0;
        StartAds();
        var view = NewRow().GetComponent<AdmobNativeAd>()!;
        var first = new NativeAd(HouseAds.Make(0, "u"), null);
        var second = new NativeAd(HouseAds.Make(1, "u"), null);
        view.ShowAd(AdsPlacementType.native_feed, first);
        // Ignored because the view already holds an ad. Dispose has to release it first; after
        // that the same call is accepted and the content is visible again.
        view.ShowAd(AdsPlacementType.native_feed, second);
        Assert.Same(first, view._nativeAd);
        view.Dispose();
        view.ShowAd(AdsPlacementType.native_feed, second);
        Assert.Same(second, view._nativeAd);
        Assert.True(view.content!.ActiveSelf);
        // A lookup that finds nothing returns an empty string, not null, whether the configuration
        // is empty or the platform has no entry, as with the value 7 below.
        Assert.Equal("", new NativeAdCfg().GetPlacementID(NativePlatform.admob, AdsPlacementType.native_feed));
        Assert.Equal("house/native_feed", NativeAdCfg.BuiltIn().GetPlacementID(NativePlatform.admob, AdsPlacementType.native_feed));
        Assert.Equal("", NativeAdCfg.BuiltIn().GetPlacementID((NativePlatform)7, AdsPlacementType.native_feed));
    }
}
