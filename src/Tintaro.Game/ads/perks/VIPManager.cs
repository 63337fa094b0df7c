using System.Globalization;
using R3;
using Tintaro.Engine;
using Tintaro.Game.Analytics;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Ads;

/// <summary>The player's perk bits.</summary>
[Flags]
public enum VipFlag
{
    None = 0,
    /// <summary>Unlimited hints.</summary>
    isInfnite = 1,
    /// <summary>The VIP daily gift.</summary>
    isDay5 = 2,
    /// <summary>No interstitial, banner or native ads.</summary>
    isNoads = 4,
    /// <summary>Every picture and mode unlocked.</summary>
    isUnlockImage = 8,
    /// <summary>VIP level 1: hints, no ads, unlocked pictures.</summary>
    isLv1 = isInfnite | isNoads | isUnlockImage,
    /// <summary>VIP level 2: all four perks.</summary>
    isLv2 = isInfnite | isDay5 | isNoads | isUnlockImage,
}

/// <summary>
/// The perk value: the flags as a reactive value, and the two values derived from it that views follow,
/// <see cref="vip"/> (all bits of VIP level 1 held) and <see cref="noAds"/>. The setting "PlayerStateValue"
/// keeps the flags; a missing setting means every perk (VIP level 2).
/// </summary>
public sealed class PlayerStateValue
{
    public const string SettingKey = "PlayerStateValue";
    public const VipFlag DefaultValue = VipFlag.isLv2;

    /// <summary>The current flags.</summary>
    public readonly ReactiveProperty<VipFlag> prop = new(VipFlag.None);
    internal readonly ReactiveProperty<bool> vipProp = new(false);
    internal readonly ReactiveProperty<bool> noAdsProp = new(false);
    private IDisposable? _vipReport;

    public ReadOnlyReactiveProperty<bool> vip => vipProp;
    public ReadOnlyReactiveProperty<bool> noAds => noAdsProp;

    public VipFlag Value => prop.Value;

    /// <summary>
    /// Reads the stored flags (every perk when none are stored) and reports the VIP state to product analytics
    /// now and at every change: profile "current_viplevel" and the event "vip_level_up".
    /// </summary>
    public void Init()
    {
        Apply((VipFlag)Prefs.GetInt(SettingKey, (int)DefaultValue));
        _vipReport ??= vipProp.Subscribe(static on =>
        {
            StatisticManager.SendTAUserEvent(TAUserEventType.UserSet, "current_viplevel", on);
            StatisticManager.SendTAStatistic("vip_level_up", "vip_level", on ? 1 : 0);
        });
    }

    /// <summary>Adds the bits and stores the new value.</summary>
    public void AddFlag(VipFlag flag) => Store(prop.Value | flag);

    /// <summary>Adds the bits for this run only (a timed grant).</summary>
    public void AddFlagTime(VipFlag flag) => Apply(prop.Value | flag);

    /// <summary>Replaces the value and stores it.</summary>
    public void SetFlag(VipFlag flag) => Store(flag);

    /// <summary>True when every bit of <paramref name="flag"/> is held (None always is).</summary>
    public bool GetFlag(VipFlag flag) => (prop.Value & flag) == flag;

    private void Store(VipFlag value)
    {
        Apply(value);
        Prefs.SetInt(SettingKey, (int)value);
        Prefs.Save();
    }

    internal void Apply(VipFlag value)
    {
        prop.Value = value;
        vipProp.Value = GetFlag(VipFlag.isLv1) || GetFlag(VipFlag.isLv2);
        noAdsProp.Value = GetFlag(VipFlag.isNoads);
    }
}

/// <summary>
/// The player's perks, asked by every subsystem before it charges a hint, shows an ad, locks a picture or
/// draws a water mark. Perks can also be granted for some hours (timed VIP and timed no-ads): the end is
/// stored as unix seconds in "VIP_ENDTIME" and "NOADS_ENDTIME", and every start grants them again for the
/// run while the end lies ahead.
/// </summary>
public sealed partial class VIPManager : PlainSingleton<VIPManager>
{
    /// <summary>The setting that keeps the perk flags.</summary>
    public const string FlagsKey = PlayerStateValue.SettingKey;
    public const string VipEndTimeKey = "VIP_ENDTIME";
    public const string NoadsEndTimeKey = "NOADS_ENDTIME";

    public readonly PlayerStateValue playerStateValue = new();

    private static VIPManager? _existing;

    static VIPManager() => FrameworkReset.Register(static () => _existing = null);

    public VIPManager()
    {
        _existing = this;
        playerStateValue.Init();
        CheckVipTime();
        CheckNoadsTime();
    }

    /// <summary>The perk manager if it has been made (never makes it).</summary>
    public static VIPManager? Existing => _existing;

    public VipFlag Flags => playerStateValue.Value;

    /// <summary>Reads the stored perk flags again and applies the timed grants still running (start-up).</summary>
    public void RestoreFlags()
    {
        playerStateValue.Init();
        CheckStateTime();
    }

    /// <summary>True when every bit of <paramref name="flag"/> is held.</summary>
    public bool HasFlag(VipFlag flag) => playerStateValue.GetFlag(flag);

    /// <summary>Whether the VIP perk is held now.</summary>
    public static bool IsVip => Instance.playerStateValue.vip.CurrentValue;

    /// <summary>Adds the perk bits and stores them.</summary>
    public void SetFlag(VipFlag flag) => playerStateValue.AddFlag(flag);

    /// <summary>Replaces the perk bits.</summary>
    public void SetFlags(VipFlag flags) => playerStateValue.SetFlag(flags);

    /// <summary>Adds or removes the bits and stores the value (developer and test switch).</summary>
    public void SetFlag(VipFlag flag, bool on) => playerStateValue.SetFlag(on ? Flags | flag : Flags & ~flag);

    /// <summary>The battle pass of the current month is held (every player holds it).</summary>
    public bool IsBattlePassOwned => true;

    // ---- timed perks -------------------------------------------------------------------------------

    /// <summary>Now as whole unix seconds (UTC).</summary>
    public static long Now() => (long)Math.Floor((DateTime.SpecifyKind(DateManager.Clock.UtcNow, DateTimeKind.Utc) - DateTime.UnixEpoch).TotalSeconds);

    private static VipFlag TimedVipFlag => RemoveAdsModel.Instance.IsAndroid ? VipFlag.isLv2 : VipFlag.isLv1;

    public void CheckStateTime()
    {
        CheckVipTime();
        CheckNoadsTime();
    }

    public void CheckVipTime()
    {
        if (Now() < GetVipOverTime()) playerStateValue.AddFlagTime(TimedVipFlag);
    }

    public void CheckNoadsTime()
    {
        if (Now() < GetNoadsOverTime()) playerStateValue.AddFlagTime(VipFlag.isNoads);
    }

    /// <summary>The stored end of the timed VIP (0 when missing or not a number).</summary>
    public long GetVipOverTime() => ReadEnd(VipEndTimeKey);

    /// <summary>The stored end of the timed no-ads (0 when missing or not a number).</summary>
    public long GetNoadsOverTime() => ReadEnd(NoadsEndTimeKey);

    /// <summary>Grants VIP for the hours: from the running grant's end, or from now when none runs. Nothing for hours ≤ 0.</summary>
    public void AddVipOverTime(int hour) => AddTime(hour, TimedVipFlag, VipEndTimeKey);

    /// <summary>Grants no-ads for the hours, as <see cref="AddVipOverTime"/>.</summary>
    public void AddNoadsOverTime(int hour) => AddTime(hour, VipFlag.isNoads, NoadsEndTimeKey);

    private void AddTime(int hour, VipFlag flag, string key)
    {
        if (hour <= 0) return;
        playerStateValue.AddFlagTime(flag);
        var end = Math.Max(ReadEnd(key), Now()) + hour * 3600L;
        Prefs.SetString(key, end.ToString(CultureInfo.InvariantCulture));
        Prefs.Save();
    }

    private static long ReadEnd(string key) =>
        long.TryParse(Prefs.GetString(key, "0"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : 0;
}

/// <summary>The platform flag of the perks and the unlock version the remote configuration writes.</summary>
public sealed class RemoveAdsModel : Model<RemoveAdsModel>
{
    public const string UnlockVersionKey = "UNLOCKVERSION";

    /// <summary>This build counts as the Android build (timed VIP grants every perk).</summary>
    public bool IsAndroid => true;

    public int UnlockVersion
    {
        get => Prefs.GetInt(UnlockVersionKey, 1);
        set => Prefs.SetInt(UnlockVersionKey, value);
    }
}

/// <summary>The shop's settings: which shop window opens and its free rewarded gift.</summary>
public sealed class ShopSettingsModel : Model<ShopSettingsModel>
{
    public const string ShopVersionKey = "SHOPVERSION";
    public const string ShopRvTypeKey = "RVSHOP_AWARD_TYPE";
    public const string ShopRvVersionKey = "SHOPRVVERSION";

    /// <summary>1 the first shop, 4 the fourth layout, any other the B layout.</summary>
    public int ShopVersion
    {
        get => Prefs.GetInt(ShopVersionKey, 4);
        set => Prefs.SetInt(ShopVersionKey, value);
    }

    /// <summary>The item type of the free rewarded gift.</summary>
    public int ShopRvType
    {
        get => Prefs.GetInt(ShopRvTypeKey, 0);
        set => Prefs.SetInt(ShopRvTypeKey, value);
    }

    /// <summary>The size of the free gift; 0 hides it.</summary>
    public int ShopRvVersion
    {
        get => Prefs.GetInt(ShopRvVersionKey, 3);
        set => Prefs.SetInt(ShopRvVersionKey, value);
    }
}
