/*
 * Checks VIPManager over the perk flags and grant end times kept in Prefs. Most tests store a
 * state, call Restart to rebuild the singletons on the same Prefs, and read what the new manager
 * makes of it, so a stored value must be in place before Restart. Time is the shared _clock, which
 * tests move with Advance instead of waiting. Flags that are set are stored, while timed perks
 * store only their end and are worked out again at each start.
 */
using Tintaro.Engine;
using Tintaro.Game.Ads;
using Tintaro.Game.Analytics;
using Tintaro.Game.Framework;
using Tintaro.Game.Tests.Framework;

namespace Tintaro.Game.Tests.Ads;

/// <summary>The perk flags and the timed perks.</summary>
public class PerkTests : FrameworkTest
{
    /// <summary>
    /// One instance serves the whole test and is handed to DateManager again by Restart, so time
    /// advanced in one run carries over to the next.
    /// </summary>
    private readonly FixedDateClock _clock = new(FixedDateClock.Zone(8), new DateTime(2026, 3, 10, 9, 0, 0));

    public PerkTests() => DateManager.Clock = _clock;

    /// <summary>
    /// Unix seconds in UTC, the unit of the stored grant ends, so an expected end can be written as
    /// Now + 3600 for one hour.
    /// </summary>
    private long Now => (long)(_clock.UtcNow - DateTime.UnixEpoch).TotalSeconds;

    /// <summary>A new process on the same data folder and clock.</summary>
    private VIPManager Restart()
    {
        FrameworkReset.ResetAll();
        // The clock must be back before Instance is touched, because making the manager already
        // compares the stored ends with the current time.
        DateManager.Clock = _clock;
        return VIPManager.Instance;
    }

    [Fact]
    public void WithNothingStoredThePlayerHoldsEveryPerkAndTheStartReportsIt()
    {
        var vip = VIPManager.Instance;
        Assert.Equal(VipFlag.isLv2, vip.Flags);
        // Flags equals isLv2 alone, yet each flag here is held, because the bits of isLv2 include
        // those of the others.
        foreach (var flag in new[] { VipFlag.isInfnite, VipFlag.isDay5, VipFlag.isNoads, VipFlag.isUnlockImage, VipFlag.isLv1, VipFlag.isLv2 })
            Assert.True(vip.HasFlag(flag), flag.ToString());
        Assert.True(vip.playerStateValue.vip.CurrentValue);
        Assert.True(vip.playerStateValue.noAds.CurrentValue);
        Assert.True(VIPManager.IsVip);
        var levelUp = Assert.Single(StatisticManager.Sent, e => e.Name == "vip_level_up");
        Assert.Equal("1", levelUp.Parameters["vip_level"]);
        Assert.Equal("true", Assert.Single(StatisticManager.Sent, e => e.Name == "current_viplevel").Parameters["current_viplevel"]);

        // Only a change is reported again.
        vip.SetFlag(VipFlag.isDay5);
        // isDay5 is already part of the held isLv2, so adding it changes nothing and the first
        // report stays the only one.
        Assert.Single(StatisticManager.Sent, e => e.Name == "vip_level_up");
        vip.SetFlags(VipFlag.isNoads);
        // SetFlags replaces the held set where SetFlag adds to it. isNoads alone lacks the VIP
        // bits, so level 0 is reported after level 1.
        Assert.Equal(new[] { "1", "0" }, StatisticManager.Sent.Where(e => e.Name == "vip_level_up").Select(e => e.Parameters["vip_level"]));
    }

    /// <summary>
    /// 13 is 8 + 4 + 1. 12 lacks the 1 and so does not hold isLv1; 11 is 8 + 2 + 1 and lacks the 4
    /// of isNoads. None asks for no bits, so even 0 holds it.
    /// </summary>
    public static TheoryData<int, VipFlag, bool> Bits => new()
    {
        { 13, VipFlag.isLv1, true },
        { 15, VipFlag.isLv1, true },
        { 12, VipFlag.isLv1, false },
        { 13, VipFlag.isLv2, false },
        { 0, VipFlag.None, true },
        { 5, VipFlag.None, true },
        { 4, VipFlag.isNoads, true },
        { 11, VipFlag.isNoads, false },
    };

    [Theory]
    [MemberData(nameof(Bits))]
    public void AFlagIsHeldWhenEveryOneOfItsBitsIs(int stored, VipFlag asked, bool held)
    {
        Prefs.SetInt(PlayerStateValue.SettingKey, stored);
        var vip = Restart();
        Assert.Equal(held, vip.HasFlag(asked));
        // The two observable values follow their own masks: 15 turns both on, while 12 and 5
        // contain the 4 but not all of 13, so they give noAds without vip.
        Assert.Equal((stored & 13) == 13, vip.playerStateValue.vip.CurrentValue);
        Assert.Equal((stored & 4) == 4, vip.playerStateValue.noAds.CurrentValue);
    }

    [Fact]
    public void AddedFlagsAreStoredAndTimedGrantsLastForTheRunOnly()
    {
        // An explicit 0 is needed for a player without perks, as a missing key would grant every
        // perk.
        Prefs.SetInt(PlayerStateValue.SettingKey, 0);
        var vip = Restart();
        vip.SetFlag(VipFlag.isInfnite);
        vip.playerStateValue.AddFlagTime(VipFlag.isNoads);
        Assert.True(vip.HasFlag(VipFlag.isNoads));
        // Only the 1 of isInfnite reached Prefs; the flag from AddFlagTime is in force but not
        // written, so the restart below loses it.
        Assert.Equal(1, Prefs.GetInt(PlayerStateValue.SettingKey));

        vip = Restart();
        Assert.Equal(VipFlag.isInfnite, vip.Flags);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void NoHoursGrantNothing(int hours)
    {
        Prefs.SetInt(PlayerStateValue.SettingKey, 0);
        var vip = Restart();
        vip.AddVipOverTime(hours);
        vip.AddNoadsOverTime(hours);
        Assert.Equal(VipFlag.None, vip.Flags);
        Assert.Equal(0, vip.GetVipOverTime());
        // The key itself must be absent, which shows that the call wrote no end at all rather than
        // an end equal to now.
        Assert.False(Prefs.HasKey(VIPManager.NoadsEndTimeKey));
    }

    [Fact]
    public void HoursAreGrantedFromNowOrFromTheRunningGrantsEnd()
    {
        Prefs.SetInt(PlayerStateValue.SettingKey, 0);
        Prefs.SetString(VIPManager.NoadsEndTimeKey, (Now - 100).ToString(System.Globalization.CultureInfo.InvariantCulture));
        var vip = Restart();
        Assert.False(vip.HasFlag(VipFlag.isNoads)); // an expired grant

        vip.AddNoadsOverTime(24);
        // The expired end plays no part: the result is Now + 86400, not Now - 100 + 86400.
        Assert.Equal(Now + 86400, vip.GetNoadsOverTime());
        Assert.True(vip.HasFlag(VipFlag.isNoads));
        vip.AddNoadsOverTime(2);
        // The first grant still runs, so the two hours are added to its end: 24 h + 2 h is 93600
        // seconds from now.
        Assert.Equal(Now + 86400 + 7200, vip.GetNoadsOverTime());

        vip.AddVipOverTime(1);
        Assert.Equal(Now + 3600, vip.GetVipOverTime());
        Assert.True(vip.HasFlag(VipFlag.isLv2)); // a timed VIP grants every perk in this build
        Assert.Equal(0, Prefs.GetInt(PlayerStateValue.SettingKey)); // nothing of it is stored as a flag
    }

    [Fact]
    public void TimedPerksAreGrantedAgainAtEachStartUntilTheyEnd()
    {
        Prefs.SetInt(PlayerStateValue.SettingKey, 0);
        var vip = Restart();
        vip.AddVipOverTime(1);
        vip.AddNoadsOverTime(3);

        _clock.Advance(TimeSpan.FromMinutes(59));
        vip = Restart();
        Assert.True(vip.HasFlag(VipFlag.isLv2));

        _clock.Advance(TimeSpan.FromMinutes(2)); // the VIP hour is over: in force until the next start
        Assert.True(vip.HasFlag(VipFlag.isLv2));
        vip = Restart();
        // 61 minutes have passed: the VIP hour is over, while the three hours without ads have 119
        // minutes left.
        Assert.Equal(VipFlag.isNoads, vip.Flags);

        // This makes 181 minutes, one past the end of the three hours.
        _clock.Advance(TimeSpan.FromHours(2));
        vip = Restart();
        Assert.Equal(VipFlag.None, vip.Flags);
    }

    [Theory]
    [InlineData("not a number")]
    [InlineData("")]
    [InlineData("-5")]
    [InlineData("99999999999999999999999")]
    public void AnEndThatIsNotANumberCountsAsNone(string stored)
    {
        Prefs.SetInt(PlayerStateValue.SettingKey, 0);
        Prefs.SetString(VIPManager.VipEndTimeKey, stored);
        var vip = Restart();
        Assert.Equal(0, vip.GetVipOverTime());
        Assert.Equal(VipFlag.None, vip.Flags);
        vip.AddVipOverTime(2);
        // The broken end is not used as a base for the new grant, which counts from now.
        Assert.Equal(Now + 7200, vip.GetVipOverTime());
    }

    [Fact]
    public void TheProductAnalyticsVipPropertyIsReadWithoutMakingThePerksWhileTheyAreMade()
    {
        Assert.Equal(0, TADynamicProp.GetDynamicSuperProperties()["viplevel"]);
        // This must be checked before Instance is read below, since that read makes the manager.
        // Until then the property reports 0; afterwards it is 1, because nothing is stored and
        // every perk is held.
        Assert.Null(VIPManager.Existing);
        _ = VIPManager.Instance;
        Assert.Equal(1, TADynamicProp.GetDynamicSuperProperties()["viplevel"]);
    }
}
