using Tintaro.Engine;
using Tintaro.Game.Ads;
using Tintaro.Game.Analytics;
using Tintaro.Game.Tests.Analytics;
using Tintaro.Platform.Mediation;
using Tintaro.Platform.Services;

namespace Tintaro.Game.Tests.Ads;

public class SdkHubTests : ServicesTest
{
    /// <summary>
    /// Frames of 0.01 s keep the timing error small: the back-off test allows a gap to be no more
    /// than 0.05 s too long, which is five frames.
    /// </summary>
    public SdkHubTests() : base(frameSeconds: 0.01f) { }

    /// <summary>
    /// Writes each call down as text, such as "Closed:Banner/banner", so that a test can compare
    /// content and order in one assertion.
    /// </summary>
    private sealed class Listener : AdListerner
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// The suffix appears only when the unit id is not the unit's name, so a wrong id makes the
        /// comparison with the expected text fail.
        /// </summary>
        private void Add(string what, AdUnit u) => Calls.Add(what + ":" + u.name + "/" + u.type + (u.unit_id == u.name ? "" : " (unit id differs)"));
        public void Ready(AdUnit unit) => Add("Ready", unit);
        public void Shown(AdUnit unit) => Add("Shown", unit);
        public void Opened(AdUnit unit) => Add("Opened", unit);
        public void Clicked(AdUnit unit) => Add("Clicked", unit);
        public void Closed(AdUnit unit) => Add("Closed", unit);
        /// <summary>
        /// Does not go through Add, because the code and message must be part of the recorded text.
        /// </summary>
        public void Error(AdUnit unit, int errorCode, string errorMessage) => Calls.Add("Error:" + unit.name + "/" + unit.type + ":" + errorCode + ":" + errorMessage);
        public void Rewared(AdUnit unit) => Add("Rewared", unit);
        public void Playended(AdUnit unit) => Add("Playended", unit);
    }

    private static readonly MediationAdInfo Info = new("u", "f", "n", "", 0.001, "exact");

    /// <summary>
    /// The lists are compared in order, and the order differs by format: rewarded gives Shown then
    /// Opened, interstitial the reverse. Error codes pass through unchanged, but the message is the
    /// hub's own, not the "No Fill" or "x" that was raised. A failed display makes the hub load
    /// again for interstitials but not for rewarded ads.
    /// </summary>
    public static TheoryData<string, string[], string[]> Callbacks => new()
    {
        // which mediation callback, what the listener hears, what the hub loads of its own
        { "rewarded loaded", Array.Empty<string>(), Array.Empty<string>() },
        { "rewarded load failed", new[] { "Error:RewardedVideo/rewarded:204:rewardAd failed to show" }, Array.Empty<string>() },
        { "rewarded display failed", new[] { "Error:RewardedVideo/rewarded:-23:rewardAd failed to show" }, Array.Empty<string>() },
        { "rewarded displayed", new[] { "Shown:RewardedVideo/rewarded", "Opened:RewardedVideo/rewarded" }, Array.Empty<string>() },
        { "rewarded clicked", new[] { "Clicked:RewardedVideo/rewarded" }, Array.Empty<string>() },
        { "rewarded hidden", new[] { "Closed:RewardedVideo/rewarded" }, new[] { "LoadRewardedAd" } },
        { "rewarded reward", new[] { "Rewared:RewardedVideo/rewarded" }, Array.Empty<string>() },
        { "inter loaded", Array.Empty<string>(), Array.Empty<string>() },
        { "inter display failed", new[] { "Error:Interstitial/inter:-23:interAd failed to display" }, new[] { "LoadInterstitial" } },
        { "inter hidden", new[] { "Closed:Interstitial/inter" }, new[] { "LoadInterstitial" } },
        { "inter clicked", new[] { "Clicked:Interstitial/inter" }, Array.Empty<string>() },
        { "inter displayed", new[] { "Opened:Interstitial/inter", "Shown:Interstitial/inter" }, Array.Empty<string>() },
        { "banner loaded", new[] { "Shown:Banner/banner" }, Array.Empty<string>() },
        { "banner expanded", new[] { "Shown:Banner/banner" }, Array.Empty<string>() },
        { "banner collapsed", new[] { "Closed:Banner/banner" }, Array.Empty<string>() },
        { "banner clicked", new[] { "Clicked:Banner/banner" }, Array.Empty<string>() },
        { "banner load failed", new[] { "Error:Banner/banner:204:bannerAd failed to display" }, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Callbacks))]
    public void EveryMediationCallbackReachesTheListenerAsItsOwnCall(string callback, string[] heard, string[] loads)
    {
        StartHub(waitReady: false);
        var max = Services.Mediation;
        var listener = new Listener();
        Host.Step(2);
        // Taken after the start and two frames, so calls already logged by then are not mistaken
        // for loads caused by the callback.
        var before = EventLog.Recent.Count;

        void Raise()
        {
            // A name without a case raises nothing, so a new row in Callbacks needs its own case
            // here.
            switch (callback)
            {
                case "rewarded loaded": max.Rewarded.RaiseLoaded("u", Info); break;
                case "rewarded load failed": max.Rewarded.RaiseLoadFailed("u", 204, "No Fill"); break;
                case "rewarded display failed": max.Rewarded.RaiseDisplayFailed("u", -23, "x", Info); break;
                case "rewarded displayed": max.Rewarded.RaiseDisplayed("u", Info); break;
                case "rewarded clicked": max.Rewarded.RaiseClicked("u", Info); break;
                case "rewarded hidden": max.Rewarded.RaiseHidden("u", Info); break;
                case "rewarded reward": max.Rewarded.RaiseReceivedReward("u", "coins", 5, Info); break;
                case "inter loaded": max.Interstitial.RaiseLoaded("u", Info); break;
                case "inter display failed": max.Interstitial.RaiseDisplayFailed("u", -23, "x", Info); break;
                case "inter hidden": max.Interstitial.RaiseHidden("u", Info); break;
                case "inter clicked": max.Interstitial.RaiseClicked("u", Info); break;
                case "inter displayed": max.Interstitial.RaiseDisplayed("u", Info); break;
                case "banner loaded": max.Banner.RaiseLoaded("u", Info); break;
                case "banner expanded": max.Banner.RaiseExpanded("u", Info); break;
                case "banner collapsed": max.Banner.RaiseCollapsed("u", Info); break;
                case "banner clicked": max.Banner.RaiseClicked("u", Info); break;
                case "banner load failed": max.Banner.RaiseLoadFailed("u", 204, "No Fill"); break;
            }
        }

        // Without a listener the callback is dropped without failing.
        Raise();
        Hub.SetAdListener(listener);
        Raise();

        // Only the second Raise is heard, since the listener was not yet set during the first. The
        // unit names come from the hub, as the callbacks were all raised for "u".
        Assert.Equal(heard, listener.Calls);
        // The callback was raised twice and may have led to the same load twice, hence Distinct.
        var loadCalls = EventLog.Recent.Skip(before).Select(c => c.Call).Where(c => c.StartsWith("Load", StringComparison.Ordinal)).Distinct();
        Assert.Equal(loads, loadCalls);
    }

    [Fact]
    public void InterstitialAndRewardedClicksCountTowardsTodaysClickCaps()
    {
        StartHub(waitReady: false);
        var max = (StandInMediationSdk)Services.Mediation;
        max.SimulateClick(Hub.interPlacementId, "inter");
        max.SimulateClick(Hub.interPlacementId, "inter");
        max.SimulateClick(Hub.rewardPlacementId, "rewarded");
        // The counter key ends in the ad type, so the two interstitial clicks and the one rewarded
        // click are counted apart.
        Assert.Equal(2, Prefs.GetInt(StatisticManager.ad_click_install + "inter"));
        Assert.Equal(1, Prefs.GetInt(StatisticManager.ad_click_install + "rewarded"));
    }

    [Fact]
    public void ShowingAnInterstitialReportsOpenedAtOnceAndAgainWithItsDisplay()
    {
        StartHub(waitReady: false);
        var listener = new Listener();
        Hub.SetAdListener(listener);
        Hub.LoadInterstitial("any placement");
        Host.Step(3);
        // Loaded as "any placement" but ready as "x": the placement text given here does not
        // decide which ad is meant.
        Assert.True(Hub.IsInterstitialReady("x"));

        listener.Calls.Clear();
        Hub.ShowInterstitial("x");
        // No frame has run since the call, so this Opened comes from ShowInterstitial itself. The
        // display callback later adds its own Opened and Shown, which makes Opened appear twice.
        Assert.Equal(new[] { "Opened:Interstitial/inter" }, listener.Calls);
        Host.Step(3);
        Assert.Equal(new[] { "Opened:Interstitial/inter", "Opened:Interstitial/inter", "Shown:Interstitial/inter" }, listener.Calls);
    }

    [Fact]
    public void InterstitialLoadFailuresBackOffTwoToSixtyFourSecondsAndASuccessStartsAgain()
    {
        // Set before the first load so that it already fails and the gaps start at the first step
        // of the back-off.
        Options.AdLoadsFail = true;
        StartHub(waitReady: false);
        var failures = new List<double>();
        // Notes the time of each failure at the service itself, so the gaps are measured
        // independently of the hub's counter.
        Services.Mediation.Interstitial.LoadFailed += (_, _, _) => failures.Add(Time.UnscaledTimeAsDouble);

        Hub.LoadInterstitial("");
        // Eight failures give seven gaps, together 190 seconds of host time.
        Assert.True(Host.StepUntil(() => failures.Count == 8, 30000));
        var gaps = failures.Zip(failures.Skip(1), (a, b) => b - a).ToArray();
        // The wait doubles with each failure in a row, 2 after the first and 64 after the sixth,
        // and stays at 64 after the seventh.
        var expected = new[] { 2, 4, 8, 16, 32, 64, 64 };
        // A gap may run slightly over, never under: the retry waits for a frame after its time is
        // up, and the load then takes time to fail.
        for (var i = 0; i < expected.Length; i++)
            Assert.InRange(gaps[i], expected[i], expected[i] + 0.05);
        // The counter goes on past the point where the wait stops growing.
        Assert.Equal(8, Hub.interRetryAttempt);

        // One load succeeds: the count starts again, and the next failure waits 2 s.
        Options.AdLoadsFail = false;
        // The retry after the eighth failure can be 64 seconds away, so this limit has to outlast
        // that wait. The counter returns to 0 only when the load succeeds.
        Assert.True(Host.StepUntil(() => Hub.interRetryAttempt == 0, 10000));
        Options.AdLoadsFail = true;
        failures.Clear();
        Hub.ShowInterstitial(""); // its close reloads, and that load fails
        Assert.True(Host.StepUntil(() => failures.Count == 2, 3000));
        // Without the reset this gap would be 64 seconds again.
        Assert.InRange(failures[1] - failures[0], 2, 2.05);
    }

    [Fact]
    public void RewardedAdsPayOrAreSkippedAsTheServiceIsTold()
    {
        // Both outcomes run on one hub, which also shows that a closed ad leaves the hub able to
        // load and show the next.
        foreach (var pays in new[] { true, false })
        {
            Options.RewardedPays = pays;
            // Services is null only on the first pass, so the hub is started once.
            if (Services is null) StartHub(waitReady: false);
            var listener = new Listener();
            Hub.SetAdListener(listener);
            var revenue = new List<double>();
            // The handler is not removed, but each pass captures its own list, so the one left
            // from the first pass does not add to the list checked in the second.
            Hub.AdRevenuePaid += (type, info) => revenue.Add(info.Revenue);
            Hub.LoadRewardVideo("p");
            Assert.True(Host.StepUntil(() => Hub.IsRewardedVideoReady("p"), 60));
            Hub.ShowRewardedVideo("p");
            Assert.True(Host.StepUntil(() => listener.Calls.Contains("Closed:RewardedVideo/rewarded"), 600));

            Assert.Equal(pays, listener.Calls.Contains("Rewared:RewardedVideo/rewarded"));
            // The reward has to arrive before the close, so a listener that settles the ad on
            // Closed already knows whether it paid.
            if (pays) Assert.True(listener.Calls.IndexOf("Rewared:RewardedVideo/rewarded") < listener.Calls.IndexOf("Closed:RewardedVideo/rewarded"));
            // Revenue is reported once in both passes: it depends on the ad being shown, not on
            // the player earning the reward.
            Assert.Equal(new[] { Options.AdRevenue }, revenue);
            Host.Step(3); // the hub's own reload after the close
        }
    }

    public static TheoryData<bool, bool, bool, bool> Readiness => new()
    {
        // Firebase available, the attribution service starts; Firebase flags, its flag
        { true, true, true, true },
        { false, true, false, true },
        { true, false, true, false },
        { false, false, false, false },
    };

    [Theory]
    [MemberData(nameof(Readiness))]
    public void ReadinessFlagsFollowWhatTheServicesDo(bool firebase, bool appsFlyer, bool firebaseFlags, bool appsFlyerFlag)
    {
        Options.FirebaseUnavailable = !firebase;
        Options.AppsFlyerNeverStarts = !appsFlyer;
        // Both services start half a second late, which leaves a moment after StartHub to check
        // that nothing is ready yet.
        Options.AppsFlyerDelay = 0.5;
        Options.FirebaseDelay = 0.5;
        StartHub(waitReady: false);
        Assert.Equal("", Hub.GetRemoteConfig("InterCD")); // nothing before Firebase has started
        Assert.False(Hub.appsFlyerInitEnd);

        // Waits in real time without stepping the host, so the flag has to be set outside the
        // host's frames. Where Firebase is unavailable the condition holds at once, as there is
        // nothing to wait for.
        Assert.True(SpinWait.SpinUntil(() => !firebase || Hub.isRemoteConfigReady, TimeSpan.FromSeconds(10)));
        // One second is longer than the 0.5 s delays, so by now each service has started or will
        // not start.
        Host.StepSeconds(1f);
        Host.StepSeconds(0.2f);

        Assert.Equal(firebaseFlags, Hub.IsFirebaseInitEnd());
        Assert.Equal(firebaseFlags, Hub.isLogFirebaseEable);
        Assert.Equal(firebaseFlags, Hub.IsRemoteConfigReady());
        Assert.Equal(appsFlyerFlag, Hub.IsAppsFlyerInitEnd());
        // True in all four rows: event tracking and ads do not wait for Firebase or the
        // attribution service.
        Assert.True(Hub.IsEventTrackerReady());
        Assert.True(Hub.IsAdsReady());
    }

    [Fact]
    public void AnAttributionEventSentBeforeTheStartGoesOutOnceItHasStarted()
    {
        Options.AppsFlyerDelay = 1;
        StartHub(waitReady: false);
        StatisticManager.SendAppsflyerStatistic("early");
        // Half of the one-second delay: the event must be held as pending and not yet passed to
        // the service. The next step brings the total to 1.5 s, past the start.
        Host.StepSeconds(0.5f);
        Assert.DoesNotContain(EventLog.Recent, c => c.Call == "SendEvent");
        Assert.Equal(1, Hub.PendingSends);

        Host.StepSeconds(1f);
        var sent = Assert.Single(EventLog.Recent, c => c.Call == "SendEvent");
        Assert.Equal("early", sent.Name);
        // Finding the call in the log is not enough; it must also carry no "dropped" field.
        Assert.False(sent.Fields.ContainsKey("dropped"));
        Assert.Equal(0, Hub.PendingSends);
    }

    [Fact]
    public void SendsWaitingForAServiceThatNeverStartsAreBoundedAndTimeOut()
    {
        Options.FirebaseUnavailable = true;
        StartHub(waitReady: false);
        // Sends 44 more than the queue takes, so PendingLimit events wait and 44 are dropped at
        // once.
        for (var i = 0; i < IRSourceSdkManager.PendingLimit + 44; i++) StatisticManager.SendFireBaseStatistic("e" + i, "");
        Assert.Equal(IRSourceSdkManager.PendingLimit, Hub.PendingSends);
        Assert.Equal(44, Hub.DroppedSends);

        // Goes one second past the timeout, in larger frames of 0.25 s to need fewer of them. The
        // waiting events are then dropped too, which adds PendingLimit to the 44.
        Host.StepSeconds((float)IRSourceSdkManager.PendingTimeoutSeconds + 1f, 0.25f);
        Assert.Equal(0, Hub.PendingSends);
        Assert.Equal(IRSourceSdkManager.PendingLimit + 44, Hub.DroppedSends);
        Assert.DoesNotContain(EventLog.Recent, c => c.Service == "firebase" && c.Call == "LogEvent");
        // Hundreds of events may be lost, but exactly one warning is written for them.
        Assert.Single(LogLines, l => l.level == LogLevel.Warning && l.text.Contains("dropped", StringComparison.Ordinal));
    }

    [Fact]
    public void ProfileOperationsFollowTheirTypeAndAFailingServiceNeverReachesTheCaller()
    {
        // Waits until the services are ready, so the operations below are logged at once instead
        // of being held back.
        StartHub();
        var before = EventLog.Recent.Count;
        Hub.LogTAUserEvent(TAUserEventType.UserUnset, new Dictionary<string, object?> { ["a"] = 1 }, Array.Empty<string>());
        Hub.LogTAUserEvent(TAUserEventType.UserUnset, null, new[] { "a", "b" });
        Hub.LogTAUserEvent(TAUserEventType.UserDelete, null, null);
        Hub.LogTAUserEvent(TAUserEventType.UserAdd, null, null);
        Hub.LogTAUserEvent(TAUserEventType.UserAdd, new Dictionary<string, object?> { ["n"] = 2 }, null);
        Hub.LogTAUserEvent(TAUserEventType.UserAppend, new Dictionary<string, object?> { ["l"] = new[] { 1 } }, null);
        Hub.LogTAUserEvent(TAUserEventType.UserSetOnce, new Dictionary<string, object?> { ["o"] = "x" }, null);
        Hub.LogTAUserEvent((TAUserEventType)42, new Dictionary<string, object?> { ["s"] = "y" }, null);
        // Eight operations give six reports. UserUnset without names and UserAdd without values
        // send nothing, UserDelete needs neither, and the undefined type 42 is treated as UserSet.
        Assert.Equal(new[] { "UserUnset", "UserDelete", "UserAdd", "UserAppend", "UserSetOnce", "UserSet" },
            ReportsSince(before).Select(c => c.Call));

        // Nothing is asserted from here on: an exception that got out of the hub or
        // StatisticManager would fail the test.
        Options.ThinkingDataFails = true;
        Hub.LogTAUserEvent(TAUserEventType.UserSet, new Dictionary<string, object?> { ["s"] = "y" }, null);
        Hub.LogTAEvent("e", null);
        StatisticManager.SendTAUserEvent(TAUserEventType.UserDelete, null, null);
    }

    [Fact]
    public void TheAccountKeyComesFromTheEnvironmentAndIsNeverWrittenAnywhere()
    {
        // Ten characters repeated nine times make 90, cut to 86. A long, unusual text cannot turn
        // up in a file by chance.
        var planted = string.Concat(Enumerable.Repeat("Zq9-Kx_3vT", 9))[..86];
        Assert.Equal(86, planted.Length);
        // The variable belongs to the whole process, so its former value is kept and put back in
        // the finally block even if an assertion fails.
        var saved = Environment.GetEnvironmentVariable(IRSourceSdkManager.SdkKeyVariable);
        Environment.SetEnvironmentVariable(IRSourceSdkManager.SdkKeyVariable, planted);
        try
        {
            StartHub();
            var max = (StandInMediationSdk)Services.Mediation;
            // Shows that the key did reach the service; otherwise its absence from the log would
            // prove nothing.
            Assert.True(max.HasSdkKey);
            StatisticManager.SendFireBaseStatistic("after_start", "");
            // The log must be fully on disk before it is read, or the search could miss lines
            // still to be written.
            Assert.True(EventLog.Flush(TimeSpan.FromSeconds(10)));
            var written = File.ReadAllText(EventLog.Path!);
            // The call itself is logged by name, so the log covers the moment the key was handed
            // over.
            Assert.Contains("SetSdkKey", written, StringComparison.Ordinal);
            Assert.DoesNotContain(planted, written, StringComparison.Ordinal);
            Assert.DoesNotContain(LogLines, l => l.text.Contains(planted, StringComparison.Ordinal));
            foreach (var file in Directory.EnumerateFiles(DataFolder, "*", SearchOption.AllDirectories))
                Assert.DoesNotContain(planted, File.ReadAllText(file), StringComparison.Ordinal);
        }
        finally
        {
            Environment.SetEnvironmentVariable(IRSourceSdkManager.SdkKeyVariable, saved);
        }
    }

    [Fact]
    public void TheAdUserIdIsARandomIdOfThisInstallation()
    {
        StartHub(waitReady: false);
        var id = ((StandInMediationSdk)Services.Mediation).UserId;
        Assert.Matches("^[0-9a-f]{32}$", id);
        // A second call gives the same id because it is kept under AdUserIdKey; once that key is
        // deleted, a new one is made.
        Assert.Equal(id, IRSourceSdkManager.AdUserId());

        Prefs.DeleteKey(IRSourceSdkManager.AdUserIdKey); // another installation
        Assert.NotEqual(id, IRSourceSdkManager.AdUserId());
    }

    [Fact]
    public void StandInOptionsAreReadFromTheirText()
    {
        // Both ; and , separate entries, and spaces around them do not matter. A name without a
        // value, such as appsflyer.never_starts, counts as switched on, and the unknown name bogus
        // does no harm.
        var o = StandInOptions.Parse("firebase.delay=2.5; mediation.fail_loads=1,mediation.reward=skip;appsflyer.never_starts;bogus=3;mediation.revenue=abc");
        Assert.Equal(2.5, o.FirebaseDelay);
        Assert.True(o.AdLoadsFail);
        Assert.False(o.RewardedPays);
        Assert.True(o.AppsFlyerNeverStarts);
        // "abc" is not a number, so the revenue keeps its default.
        Assert.Equal(new StandInOptions().AdRevenue, o.AdRevenue);
    }
}
