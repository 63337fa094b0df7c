using R3;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Ads;

/// <summary>The player's perk bits.</summary>
[Flags]
public enum VipFlag
{
    None = 0,
    /// <summary>Unlimited hints.</summary>
    isInfnite = 1,
    /// <summary>No interstitial, banner or native ads.</summary>
    isNoads = 4,
    /// <summary>Every picture and every mode open.</summary>
    isUnlockImage = 8,
}

/// <summary>The perks' reactive state: the VIP perk and the no-ads perk.</summary>
public sealed class PlayerStateValue
{
    public readonly ReactiveProperty<bool> vip = new(false);
    public readonly ReactiveProperty<bool> noAds = new(false);
}

/// <summary>
/// The player's perks. Until the shop and its purchases exist nothing grants them; the flags and the VIP
/// value can be set directly (developer scenes, tests).
/// </summary>
public sealed class VIPManager
{
    private static VIPManager? _instance;

    static VIPManager() => FrameworkReset.Register(static () => _instance = null);

    public static VIPManager Instance => _instance ??= new VIPManager();

    public readonly PlayerStateValue playerStateValue = new();

    /// <summary>The perk bits held.</summary>
    public VipFlag flags;

    /// <summary>True when every bit of the flag is held.</summary>
    public static bool HasFlag(VipFlag flag) => (Instance.flags & flag) == flag;

    /// <summary>Whether the VIP perk is held now.</summary>
    public static bool IsVip => Instance.playerStateValue.vip.Value;
}
