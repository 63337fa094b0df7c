using R3;
using Tintaro.Engine;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Ads;

/// <summary>The player's perk bits.</summary>
[Flags]
public enum VipFlag
{
    None = 0,
    /// <summary>Unlimited hints.</summary>
    isInfnite = 1,
    /// <summary>No interstitial, banner and native ads.</summary>
    isNoads = 4,
    /// <summary>Every picture and every mode open.</summary>
    isUnlockImage = 8,
}

/// <summary>The perks as reactive values that views follow.</summary>
public sealed class PlayerStateValue
{
    public readonly ReactiveProperty<bool> vip = new(false);
    public readonly ReactiveProperty<bool> noAds = new(false);
}

/// <summary>
/// The perk flags other subsystems read before showing ads, charging hints or locking pictures. The
/// purchase and reward flows that grant them come with the shop; until then the flags start clear and are
/// set through <see cref="SetFlags"/>.
/// </summary>
public sealed class VIPManager
{
    private static VIPManager? _instance;

    static VIPManager() => FrameworkReset.Register(static () => _instance = null);

    public static VIPManager Instance => _instance ??= new VIPManager();

    public readonly PlayerStateValue playerStateValue = new();

    private VipFlag _flags;

    public VipFlag Flags => _flags;

    /// <summary>Whether every bit of <paramref name="flag"/> is held.</summary>
    public static bool HasFlag(VipFlag flag) => flag != VipFlag.None && (Instance._flags & flag) == flag;

    /// <summary>Replaces the perk bits and updates the reactive values.</summary>
    public void SetFlags(VipFlag flags)
    {
        _flags = flags;
        playerStateValue.noAds.Value = (flags & VipFlag.isNoads) != 0;
        playerStateValue.vip.Value = (flags & VipFlag.isUnlockImage) != 0;
        Log.Debug("[vip] flags " + flags);
    }
}
