using System.Globalization;
using Tintaro.Engine;
using Tintaro.Game.Analytics;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.Tasks;

namespace Tintaro.Game.Ads;

/// <summary>
/// Unlocks an ad-locked picture with a rewarded ad (placement <see cref="AdsPlacementType.RV_unlock"/>) and
/// enters it for colour by number. Without a ready ad the player is told so.
/// </summary>
public sealed class UnLockImgAdsButton : Behaviour
{
    private static UnLockImgAdsButton? _shared;

    /// <summary>A button object for callers without one in their layout.</summary>
    public static UnLockImgAdsButton Shared => _shared is { IsDestroyed: false } s ? s : (_shared = new GameObject("[unlock ad]").AddComponent<UnLockImgAdsButton>());

    /// <summary>Runs the ad; answers whether it paid out (and the picture was entered).</summary>
    public async Task<bool> OnAds(int id, ResourcesItem item)
    {
        var ads = AdsManager.Instance!;
        StatisticManager.SendTAStatistic("RV_click", "placement", AdsPlacementType.RV_unlock.ToString());
        if (!ads.IsReady(AdsPlacementType.RV_unlock))
        {
            Toast.Show(LocalizationManager.Localize("GridButton.ADNotReady"), E_toastType.top, 1f);
            return false;
        }
        var result = await ads.ShowRewardedAsync(AdsPlacementType.RV_unlock);
        if (result != AdsResult.Rewarded)
        {
            StatisticManager.SendTAStatistic("RV_cancel", "placement", AdsPlacementType.RV_unlock.ToString());
            return false;
        }
        var enter = EnterGameManager.Instance;
        enter?.UnLockImg(id);
        var ui = UIManager.InstanceNotAutoCreate;
        ui?.DestroyWindow<Panel_Task>();
        ui?.DestroyWindow<WeeklyTaskView>();
        EventManager.chooseModeType = ChooseModeType.colorByNumber;
        enter?.EnterGameById(id);
        StatisticManager.SendTAStatistic("PicEnter", "item_id", id);
        StatisticManager.SendFireBaseStatistic("PicEnter", id.ToString(CultureInfo.InvariantCulture));
        EventManager.OnUnlockImage.Invoke(id);
        return true;
    }
}
