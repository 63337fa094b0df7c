using Tintaro.Engine;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Ads;

/// <summary>The VIP daily gift of 5 hints.</summary>
public sealed partial class VipDailyGiftModel : Model<VipDailyGiftModel>
{
    public const string VipDailyTime = "VipDailyTime";

    /// <summary>
    /// When today's gift has not been given: records today in "VipDailyTime" and answers true (the hint
    /// stock takes the 5 hints once it exists); otherwise false.
    /// </summary>
    public bool IsCanGetGift()
    {
        var today = DateManager.FormatStoredDate(DateManager.GetTodayDate());
        if (DateManager.TryReadStoredDate(Prefs.GetString(VipDailyTime, ""), out var last) && DateManager.FormatStoredDate(last.Date) == today)
            return false;
        Prefs.SetString(VipDailyTime, today);
        ServiceCalls.Record("VipDailyGiftModel.GrantHints");
        return true;
    }
}

/// <summary>The VIP challenge record. A stand-in: loads and saves are recorded.</summary>
public sealed partial class VipPorterData : Model<VipPorterData>
{
    public void LoadDataFromDisk() => ServiceCalls.Record("VipPorterData.LoadDataFromDisk");

    public void SaveData() => ServiceCalls.Record("VipPorterData.SaveData");
}

/// <summary>The VIP statistics record. A stand-in: loads and saves are recorded.</summary>
public sealed partial class VipStatisticPorter : Model<VipStatisticPorter>
{
    public void LoadFromDisk() => ServiceCalls.Record("VipStatisticPorter.LoadFromDisk");

    public void SaveData() => ServiceCalls.Record("VipStatisticPorter.SaveData");
}

/// <summary>The VIP challenge's flow.</summary>
public static partial class VipPorter
{
    /// <summary>The VIP intro notice: shows nothing.</summary>
    public static void OpenVipIntroNotice() => ServiceCalls.Record("VipPorter.OpenVipIntroNotice");
}

public sealed partial class VipStatisticPorter
{
    /// <summary>An interstitial was shown (counted for the VIP statistics).</summary>
    public static void RecordInter() => ServiceCalls.Record("VipStatisticPorter.RecordInter");
}
