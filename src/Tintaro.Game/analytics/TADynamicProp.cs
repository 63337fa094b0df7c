using Tintaro.Game.Ads;

namespace Tintaro.Game.Analytics;

/// <summary>The product-analytics properties computed at each event.</summary>
public static class TADynamicProp
{
    /// <summary>
    /// "viplevel": whether the player holds the VIP perk. Read only from a perk manager that already exists:
    /// asking for it here while it is being made (its start-up reports its state) would make it again.
    /// </summary>
    public static IReadOnlyDictionary<string, object?> GetDynamicSuperProperties()
    {
        var perks = VIPManager.Existing;
        var props = new Dictionary<string, object?>();
        if (perks is not null) props["viplevel"] = perks.playerStateValue.vip.CurrentValue ? 1 : 0;
        return props;
    }
}
