/*
 * Checks when the hint and bucket offers appear and what a click on them pays, by stepping the
 * engine's clock frame by frame. Screen builds both offer buttons with their controllers under one
 * root, and Run advances time while noting in _shown the moment each button becomes active. The
 * tests steer the offers through the VIP flags, the guide state, the bucket model and the shared
 * _ready property, which must be set before the run they are meant to affect.
 */
using R3;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Ads;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Colouring.Tools;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.Guide;
using Tintaro.Game.Tests.Ads;

namespace Tintaro.Game.Tests.Colouring;

/// <summary>The timed two-hint and bucket offers on the engine's clock: when they come and what they pay.</summary>
public sealed class TimedOfferTests : AdsTest
{
    /// <summary>
    /// One property feeds both controllers, so a change makes ads ready or unready for the two
    /// offers together.
    /// </summary>
    private readonly ReactiveProperty<bool> _ready = new(true);
    private readonly List<(double at, string offer)> _shown = new();

    /// <summary>
    /// The fields are filled in before the single step, so the controllers have their buttons and
    /// readiness by their first frame. The buttons are children of the root that holds the
    /// controllers, which lets a test reach a controller through its button's parent.
    /// </summary>
    private (HintTwiceBtn hint, PaintBucketBtn bucket, GameObject hintLoading) Screen()
    {
        var root = new GameObject("screen", typeof(RectTransform));
        root.AddComponent<GamingBtnManager>();
        var hint = Offer<HintTwiceBtn>(root);
        var bucket = Offer<PaintBucketBtn>(root);
        var hintLoading = new GameObject("loading");
        var ht = root.AddComponent<HintTwiceController>();
        ht.offerBtn = hint;
        ht.adsLoading = hintLoading;
        ht.readiness = _ready;
        var bt = root.AddComponent<PaintBucketController>();
        bt.offerBtn = bucket;
        bt.readiness = _ready;
        Host.Step(1);
        return (hint, bucket, hintLoading);
    }

    private static T Offer<T>(GameObject root) where T : TimedOfferButton, new()
    {
        var go = new GameObject(typeof(T).Name, typeof(RectTransform));
        go.Transform.SetParent(root.Transform, false);
        var button = go.AddComponent<Button>();
        var offer = go.AddComponent<T>();
        offer.adsBtn = button;
        return offer;
    }

    /// <summary>Runs the clock for the given seconds, noting each offer when it starts to slide in.</summary>
    private void Run(double seconds, HintTwiceBtn hint, PaintBucketBtn bucket)
    {
        var end = (double)Time.TimeSinceStart + seconds;
        // Starting from the current state means an offer that is already up isn't noted again.
        // Inside the loop only a change from inactive to active counts, so one showing gives one
        // entry however many frames it lasts.
        bool h = hint.GameObject.ActiveSelf, b = bucket.GameObject.ActiveSelf;
        while ((double)Time.TimeSinceStart < end)
        {
            Host.Step(1);
            if (hint.GameObject.ActiveSelf && !h) _shown.Add(((double)Time.TimeSinceStart, "hint"));
            if (bucket.GameObject.ActiveSelf && !b) _shown.Add(((double)Time.TimeSinceStart, "bucket"));
            h = hint.GameObject.ActiveSelf;
            b = bucket.GameObject.ActiveSelf;
        }
    }

    /// <summary>
    /// With both offers on, the one whose turn it isn't waits for a cooldown, the other's showing
    /// and another cooldown: 60 + 5 + 60 = 125. An empty last offer counts as the bucket's turn.
    /// With only one on, the wait is the plain 60.
    /// </summary>
    [Theory]
    [InlineData(true, "", 125f, 60f)]
    [InlineData(true, GamingBtnManager.HintOffer, 125f, 60f)]
    [InlineData(true, GamingBtnManager.BucketOffer, 60f, 125f)]
    [InlineData(false, "", 60f, 60f)]
    public void The_waits_take_turns(bool bothOn, string last, float hintWait, float bucketWait)
    {
        Assert.Equal(hintWait, GamingBtnManager.HintWait(bothOn, last, 60, 5));
        Assert.Equal(bucketWait, GamingBtnManager.BucketWait(bothOn, last, 60, 5));
    }

    [Fact]
    public void The_bucket_offer_comes_first_and_then_the_two_take_turns_one_at_a_time()
    {
        VIPManager.Instance.SetFlags(VipFlag.None);
        var (hint, bucket, _) = Screen();
        Run(300, hint, bucket);
        Assert.Equal("bucket", _shown[0].offer);
        Assert.InRange(_shown[0].at, 60, 61);
        Assert.Equal("hint", _shown[1].offer);
        Assert.InRange(_shown[1].at, 125, 126);
        // Never the same offer twice in a row, and never two on screen at once.
        for (var i = 1; i < _shown.Count; i++) Assert.NotEqual(_shown[i - 1].offer, _shown[i].offer);
        // An offer stays for 5 seconds, so starts more than 5 seconds apart can't overlap in that
        // time.
        Assert.All(_shown.Zip(_shown.Skip(1)), p => Assert.True(p.Second.at - p.First.at > 5));
    }

    [Fact]
    public void Restarting_the_cooldown_replaces_it_instead_of_adding_offers()
    {
        VipFlagsNoHintOffer();
        var (hint, bucket, _) = Screen();
        var timer = bucket.GameObject.Transform.Parent!.GameObject.GetComponent<PaintBucketController>()!;
        // Five restarts 10 seconds apart, then 59 more seconds: 109 in all with no offer, because
        // the count begins again at each restart. Timers that piled up would have fired from
        // second 60 on. Two seconds later, 61 after the last restart, exactly one offer comes.
        for (var i = 0; i < 5; i++) { Run(10, hint, bucket); timer.StartCooling(); }
        Run(59, hint, bucket);
        Assert.Empty(_shown);
        Run(2, hint, bucket);
        Assert.Single(_shown);
    }

    /// <summary>
    /// The no-ads perk takes the hint offer out and leaves the bucket offer, which then waits a
    /// plain 60 seconds.
    /// </summary>
    private static void VipFlagsNoHintOffer() => VIPManager.Instance.SetFlags(VipFlag.isNoads);

    [Fact]
    public void With_the_no_ads_perk_only_the_bucket_offer_shows_and_it_waits_one_cooldown_each_time()
    {
        VipFlagsNoHintOffer();
        var (hint, bucket, loading) = Screen();
        Run(200, hint, bucket);
        Assert.DoesNotContain(_shown, s => s.offer == "hint");
        Assert.False(loading.ActiveSelf);
        // 60 s, then showing (5 s) and slide (0.5 s), then 60 s again.
        Assert.InRange(_shown.Count(s => s.offer == "bucket"), 2, 3);
        Assert.InRange(_shown[1].at - _shown[0].at, 65, 67);
    }

    [Fact]
    public void In_the_tutorial_no_offer_shows()
    {
        GuideController.Instance.isInGuide = true;
        GuideController.Instance.guideType = GuideType.Tutorial;
        var (hint, bucket, _) = Screen();
        // Longer than both first waits, 60 and 125 seconds, so either offer would have had time to
        // show.
        Run(200, hint, bucket);
        Assert.Empty(_shown);
    }

    [Fact]
    public void An_offer_waits_for_a_ready_ad_after_its_cooldown()
    {
        VipFlagsNoHintOffer();
        _ready.Value = false;
        var (hint, bucket, _) = Screen();
        Run(90, hint, bucket);
        Assert.Empty(_shown);
        Assert.False(bucket.GameObject.ActiveSelf);
        // The cooldown ended about 30 seconds ago, so readiness alone was missing: the button
        // turns active within this assignment, before any frame runs. IsShowing follows only after
        // the slide, hence the extra second.
        _ready.Value = true;
        Assert.True(bucket.GameObject.ActiveSelf);
        Run(1, hint, bucket);
        Assert.True(bucket.IsShowing);
    }

    [Theory]
    [InlineData(NoAds.StubMode.Normal, 2)]
    [InlineData(NoAds.StubMode.Skip, 0)]
    public void A_clicked_bucket_offer_pays_two_buckets_or_comes_back_after_an_unrewarded_ad(NoAds.StubMode mode, int buckets)
    {
        StartAds(perks: VipFlag.isNoads);
        NoAds.Mode = mode;
        var (hint, bucket, _) = Screen();
        var animations = 0;
        EventManager.GetPaintBucketInGameByAni += () => animations++;
        Run(61, hint, bucket);
        Assert.Single(_shown);
        bucket.adsBtn!.Press();
        Run(3, hint, bucket);
        Assert.Equal(buckets, PaintBucketModel.Instance.bucketCount.Value);
        // The animation plays once per payment and not once per bucket: 2 / 2 = 1, and 0 / 2 = 0
        // without a reward.
        Assert.Equal(buckets / 2, animations);
        Assert.False(bucket.GameObject.ActiveSelf);
        // Either way the offer comes back one cooldown later.
        Run(62, hint, bucket);
        Assert.Equal(2, _shown.Count);
    }

    [Fact]
    public void A_clicked_hint_offer_pays_two_hints()
    {
        StartAds();
        // With the bucket offer off, the hint has no turn to wait for and comes after 60 seconds
        // instead of 125, so a run of 61 is enough.
        PaintBucketModel.Instance.isShow = false;
        var (hint, bucket, _) = Screen();
        Run(61, hint, bucket);
        Assert.Equal(new[] { "hint" }, _shown.Select(s => s.offer));
        var before = HintTwiceModel.Instance.HintCount;
        hint.adsBtn!.Press();
        Run(3, hint, bucket);
        Assert.Equal(before + 2, HintTwiceModel.Instance.HintCount);
    }

    /// <summary>
    /// Swells to 1.1, then shrinks to 0.9; the value at 1.5 is still 0.9, so the rest is held at
    /// the small size and not at 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.3f, 1.1f)]
    [InlineData(0.7f, 0.9f)]
    [InlineData(1.5f, 0.9f)]
    public void The_pulse_swells_shrinks_and_rests(float t, float scale) => Assert.Equal(scale, TimedOfferButton.PulseScale(t), 3);
}
