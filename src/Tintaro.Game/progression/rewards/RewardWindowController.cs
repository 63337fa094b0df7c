using Tintaro.Game.Flow;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Progression.Rewards;

/// <summary>The bonus-picture rewards (deep-link codes). A stand-in: requests answer false and do nothing.</summary>
public sealed partial class RewardWindowController : PlainSingleton<RewardWindowController>
{
    /// <summary>The deep-link bonus check; answers false at once.</summary>
    public Task<bool> RequestBonusRewardAsync(bool isFast)
    {
        ServiceCalls.Record("RewardWindowController.RequestBonusRewardAsync");
        return Task.FromResult(false);
    }
}

/// <summary>The event reward record. A stand-in: the load is recorded.</summary>
public sealed partial class RewardWindowModel : Model<RewardWindowModel>
{
    public void LoadEventRewardDataFromDisk() => ServiceCalls.Record("RewardWindowModel.LoadEventRewardDataFromDisk");
}
