using Tintaro.Engine;
using Tintaro.Game.Ads;
using Tintaro.Game.Analytics;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Colouring.Tools;
using Tintaro.Game.Framework;
using Tintaro.Engine.Tasks;
using Tintaro.Game.Progression.Guide;
using Tintaro.Game.Progression.Tasks;

namespace Tintaro.Game.Jigsaw;

/// <summary>
/// The jigsaw window's hint button: a press flies one piece onto its own cell (a second's flight) and spends one hint
/// of the shared stock; with the stock empty (and hints not free) it offers a rewarded ad that pays two hints and moves
/// nothing. Presses pass only while a piece can be hinted, one a second.
/// </summary>
public sealed class HintOnceBtn2 : HintStockButton
{
    public const float FlightSeconds = 1f;

    /// <summary>The press: a hint from the stock (or free), else the rewarded ad. Nothing while no piece can be hinted.</summary>
    public override void OnAds()
    {
        var window = Panel_JigsawGame.Instance;
        if (window is null || !window.IsHintAvailable()) return;
        EventManager.OnRestartBucketBtnShake.Invoke();
        GuideController.Instance.SetViewState(-1);
        var hints = HintTwiceModel.Instance;
        if (hints.HintCount > 0 || HintTwiceModel.IsFree)
        {
            window.DoHint(FlightSeconds).Forget();
            if (hints.HintCount > 0)
            {
                hints.DecreaseHint(1);
                StatisticManager.SendTAPropUseEvent(TAPropUseType.Game, TAPropType.Hint, 1, hints.HintCount);
                hints.SaveData();
                PropsStatistic();
                StatisticInfoModel.Instance.AddDataByInt(StatisticInfoType.hint, 1);
            }
        }
        else
        {
            base.OnAds();
            StatisticManager.SendFireBaseStatistic("RV_Hint", "a");
        }
        SeasonDailyModel.Instance.AddUseHintCount(1);
        SeasonTaskModel.Instance.AddSeasonUserHintCount(1);
        UpdateText();
    }

    /// <summary>The ad paid: two hints in the stock; no piece moves.</summary>
    public override void OnAdsRewarded()
    {
        base.OnAdsRewarded();
        HintTwiceModel.Instance.AddHintCount(2);
        EventManager.OnGetTwiceHint.Invoke();
        StatisticManager.SendGAStatistic("rv:hint", 0);
        StatisticManager.SendFireBaseStatistic("RV_Hint2", "a");
        UpdateText();
    }
}
