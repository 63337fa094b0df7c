using Tintaro.Engine;
using Tintaro.Game.Ads;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.LuckyWheel;

namespace Tintaro.Game.Tests.Ads;

/// <summary>The lucky wheel's native ad: only with its remote switch and without the no-ads perk; the wheel goes back up once the ad shows.</summary>
public sealed class WheelNativeAdTests : AdsTest
{
    [Theory]
    [InlineData(1, VipFlag.None, true)]
    [InlineData(0, VipFlag.None, false)]
    [InlineData(1, VipFlag.isNoads, false)]
    public void TheWheelShowsItsNativeAdOnlyWhenSwitchedOnAndWithoutTheNoAdsPerk(int remote, VipFlag perks, bool shown)
    {
        Options.NativeLoadDelay = 0;
        StartAds(perks: perks);
        Prefs.SetInt(AppConst.SPINNATIVE_SWITCH, remote);
        Prefs.SetInt(LuckyWheelFirstIntro.Key, 1);
        var view = UIManager.Instance!.ShowWindow<LuckyWheelView>()!;
        Host.Step(40);

        Assert.Equal(shown, view.normalAdItem!.ActiveSelf);
        var y = view.luckWheelzRect!.AnchoredPosition.Y;
        Assert.Equal(shown ? view.originalRectPosY : view.originalRectPosY - 150f, y, 3);
    }
}
