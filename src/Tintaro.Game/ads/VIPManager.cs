using R3;
using Tintaro.Engine;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Ads;

/// <summary>The player's perk bits.</summary>
[Flags]
public enum VipFlag
{
    None = 0,
    isInfnite = 1,
    /// <summary>The daily gift of hints.</summary>
    isDay5 = 2,
    isNoads = 4,
    isUnlockImage = 8,
}

/// <summary>The perks as reactive values that views follow.</summary>
public sealed class PlayerStateValue
{
    internal readonly ReactiveProperty<bool> vipProp = new(false);
    internal readonly ReactiveProperty<bool> noAdsProp = new(false);

    public ReadOnlyReactiveProperty<bool> vip => vipProp;
    public ReadOnlyReactiveProperty<bool> noAds => noAdsProp;
}

/// <summary>The player's perk flags, kept in the setting "VIP_FLAGS".</summary>
public sealed partial class VIPManager : PlainSingleton<VIPManager>
{
    public const string FlagsKey = "VIP_FLAGS";

    public readonly PlayerStateValue playerStateValue = new();
    private VipFlag _flags;

    public VIPManager() => Apply((VipFlag)Prefs.GetInt(FlagsKey, 0), store: false);

    public VipFlag Flags => _flags;

    /// <summary>Reads the stored perk flags again (start-up).</summary>
    public void RestoreFlags() => Apply((VipFlag)Prefs.GetInt(FlagsKey, 0), store: false);

    /// <summary>True when every bit of <paramref name="flag"/> is held.</summary>
    public bool HasFlag(VipFlag flag) => (_flags & flag) == flag;

    /// <summary>Whether the VIP perk is held now.</summary>
    public static bool IsVip => Instance.playerStateValue.vip.CurrentValue;

    /// <summary>Replaces the perk bits.</summary>
    public void SetFlags(VipFlag flags) => Apply(flags, store: true);

    public void SetFlag(VipFlag flag, bool on) => Apply(on ? _flags | flag : _flags & ~flag, store: true);

    private void Apply(VipFlag flags, bool store)
    {
        _flags = flags;
        if (store)
        {
            Prefs.SetInt(FlagsKey, (int)flags);
            Prefs.Save();
        }
        playerStateValue.vipProp.Value = HasFlag(VipFlag.isUnlockImage);
        playerStateValue.noAdsProp.Value = HasFlag(VipFlag.isNoads);
    }
}

/// <summary>A native-ad view; <see cref="Dispose"/> marks it as no longer shown.</summary>
public sealed class AdmobNativeAd : Behaviour
{
    public bool IsDisposed { get; private set; }

    public void Dispose() => IsDisposed = true;
}
