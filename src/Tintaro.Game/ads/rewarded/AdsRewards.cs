using System.Globalization;
using Tintaro.Engine;
using Tintaro.Game.Analytics;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Colouring.Screens;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Ads;

/// <summary>What a rewarded button pays; stateless, one shared instance per kind.</summary>
public abstract class IAdsReward
{
    public abstract void OnAdsReward(AdsButton buttonScript);
}

/// <summary>Moves the painting view to the next open region of the selected colour.</summary>
public sealed class HintReward : IAdsReward
{
    public static readonly HintReward Shared = new();

    public override void OnAdsReward(AdsButton buttonScript)
    {
        PaintController.Live?.UseHint();
        StatisticManager.SendFireBaseStatistic("spend_virtual_currency", "{\"item_name\":\"Hint\",\"virtual_currency_name\":\"rv\",\"value\":\"1\"}");
    }
}

/// <summary>Two hints.</summary>
public sealed class HintTwiceReward : IAdsReward
{
    public static readonly HintTwiceReward Shared = new();

    public override void OnAdsReward(AdsButton buttonScript)
    {
        HintTwiceModel.Instance.AddHintCount(2);
        EventManager.OnGetTwiceHint.Invoke();
        StatisticManager.SendGAStatistic("RV_Hint2", 0);
        StatisticManager.SendFireBaseStatistic("RV_Hint2", "a");
        StatisticManager.SendTAPropGetEvent(TAPropGetType.Ad, TAPropType.Hint, 2);
    }
}

/// <summary>One hint, and the shop window closes.</summary>
public sealed class RvHintReward : IAdsReward
{
    public static readonly RvHintReward Shared = new();

    public override void OnAdsReward(AdsButton buttonScript)
    {
        HintTwiceModel.Instance.AddHintCount(1);
        EventManager.IsShowHintOnceBtn.Invoke(true);
        EventManager.GetHintInGame.Invoke(1);
        StatisticManager.SendTAPropGetEvent(TAPropGetType.Ad, TAPropType.Hint, 1);
    }
}

/// <summary>Unlocks and enters the picture waiting in the loading model.</summary>
public sealed class UnlockReward : IAdsReward
{
    public static readonly UnlockReward Shared = new();

    public override void OnAdsReward(AdsButton buttonScript)
    {
        AdsManager.Instance?.SaveClose();
        var p = EnterGameLoadingModel.Instance.ImageContainerID;
        if (EnterGameManager.Instance is { } enter)
        {
            enter.UnLockImg(p);
            enter.EnterGameById(p);
        }
        StatisticManager.SendFireBaseStatistic("spend_virtual_currency", "{\"item_name\":\"Unlock\",\"virtual_currency_name\":\"rv\",\"value\":\"1\"}");
    }
}

/// <summary>The shop's free gift of hints; the next gift is buckets, six hours from now.</summary>
public sealed class RvShopHintReward : IAdsReward
{
    public static readonly RvShopHintReward Shared = new();

    public override void OnAdsReward(AdsButton buttonScript) => ShopGift.Pay(hint: true);
}

/// <summary>The shop's free gift of buckets; the next gift is hints, six hours from now.</summary>
public sealed class RvShopBucketReward : IAdsReward
{
    public static readonly RvShopBucketReward Shared = new();

    public override void OnAdsReward(AdsButton buttonScript) => ShopGift.Pay(hint: false);
}

internal static class ShopGift
{
    /// <summary>What the last claim granted (shown in the gift window).</summary>
    public static List<ShopProductGiftData>? LastGift { get; private set; }

    /// <summary>Reports first (the item event carries the stock before the gift), then pays.</summary>
    public static void Pay(bool hint)
    {
        var shop = ShopSettingsModel.Instance;
        var n = shop.ShopRvVersion;
        var text = n.ToString(CultureInfo.InvariantCulture);
        var item = hint ? "hint" : "paint";
        StatisticManager.SendGAStatistic("RV_freegift:" + item + text, 0);
        StatisticManager.SendFireBaseStatistic("RV_freegift", "{\"item\":\"" + item + "\",\"number\":\"" + text + "\"}");
        StatisticManager.SendTAPropGetEvent(TAPropGetType.Ad, hint ? TAPropType.Hint : TAPropType.Bucket, n);
        if (hint) HintTwiceModel.Instance.AddHintCount(n);
        else PaintBucketModel.Instance.ChangeBucket(n);
        shop.ShopRvType = hint ? 1 : 0;
        DateManager.SetNextRvShopEndDate();
        // A claim is written at once: a crash must not give the gift back before its six hours are over.
        Prefs.Save();
        EventManager.OnUpdateShopRvType.Invoke();
        EventManager.OnShopRvStateChange.Invoke(false);
        var gift = new List<ShopProductGiftData> { new(hint ? ShopProductItemType.Hint : ShopProductItemType.Bucket, n) };
        LastGift = gift;
        UIManager.Instance?.ShowWindow<ShopProductGiftWindowView>()?.InitData(gift);
    }
}
