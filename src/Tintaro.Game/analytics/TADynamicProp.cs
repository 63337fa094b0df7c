using Tintaro.Engine;
using Tintaro.Game.Ads;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Analytics;

/// <summary>The product-analytics properties computed at each event.</summary>
public static class TADynamicProp
{
    /// <summary>
    /// The player's level, VIP state, finished pictures, keys and diamonds, built at each call. "viplevel" is
    /// read only from a perk manager that already exists (asking for it while it is being made would make it
    /// again) and is 0 before. The social display name is not sent: analytics know the player by a
    /// pseudonymous id only.
    /// </summary>
    public static IReadOnlyDictionary<string, object?> GetDynamicSuperProperties()
    {
        var perks = VIPManager.Existing;
        var finished = CatalogueLookup.Current.dataStore.totalFinish.Value;
        return new Dictionary<string, object?>
        {
            ["level"] = TotalSaveData.HasInstance ? TotalSaveData.Instance.currentLevels : 0,
            ["viplevel"] = perks is not null && perks.playerStateValue.vip.CurrentValue ? 1 : 0,
            ["complete_pictures"] = finished,
            ["goldenkey"] = Prefs.GetInt(AppConst.KEY_COUNT, 0),
            ["diamond"] = Prefs.GetInt(AppConst.DIAMOND_COUNT, 0),
        };
    }
}
