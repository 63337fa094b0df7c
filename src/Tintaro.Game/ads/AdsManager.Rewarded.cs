using R3;
using Tintaro.Engine;

namespace Tintaro.Game.Ads;

/// <summary>The outcome of a rewarded ad.</summary>
public enum AdsResult { Rewarded = 0, Skip = 1 }

/// <summary>Plays a rewarded ad of a placement; answers how it ended.</summary>
public interface IRewardedAdProvider
{
    bool IsReady(AdsPlacementType placement);
    Task<AdsResult> ShowRewardedAsync(AdsPlacementType placement);
}

public sealed partial class AdsManager
{
    /// <summary>
    /// The rewarded-ad provider, or none. The ad networks come with the advertising subsystem; until then no
    /// provider is installed, so no ad is ever ready and no native ad rows appear. Tests and developer scenes
    /// can install one.
    /// </summary>
    public IRewardedAdProvider? Rewarded { get; set; }

    /// <summary>A rewarded ad is ready.</summary>
    public readonly ReactiveProperty<bool> isRvReady = new(false);

    public bool IsReady(AdsPlacementType placement) => Rewarded?.IsReady(placement) ?? false;

    /// <summary>Whether native rows may be placed in lists: a native provider exists and the no-ads perk is off.</summary>
    public bool IsNativeListEnabled => NativeProviderInstalled && !VIPManager.Instance.HasFlag(VipFlag.isNoads);

    /// <summary>Set when a native-ad provider is installed (none yet).</summary>
    public bool NativeProviderInstalled { get; set; }

    /// <summary>Plays the rewarded ad of the placement; Skip when none is ready or it fails.</summary>
    public async Task<AdsResult> ShowRewardedAsync(AdsPlacementType placement)
    {
        var provider = Rewarded;
        if (provider is null || !provider.IsReady(placement)) return AdsResult.Skip;
        try
        {
            return await provider.ShowRewardedAsync(placement);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("[ads] rewarded ad failed: " + e.Message);
            return AdsResult.Skip;
        }
    }
}
