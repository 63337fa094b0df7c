/*
 * Plays background music into a recording audio device and shows full-screen ads through the stub
 * provider. Both tests install the device before the ads start, choose a track and step the host
 * before showing an ad, so the device has a settled state to compare with. Time is then stepped
 * past the ad's length and the device is read again.
 */
using Tintaro.Engine;
using Tintaro.Game.Ads;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;
using Tintaro.Game.Tests.Framework.Audio;

namespace Tintaro.Game.Tests.Ads;

/// <summary>The music stops where it stands while a full-screen ad is up and goes on after it.</summary>
public sealed class AdMusicTests : AdsTest
{
    [Theory]
    [InlineData("interstitial", AdsPlacementType.inter_paint, NoAds.StubMode.Normal)]
    [InlineData("rewarded", AdsPlacementType.RV_hint, NoAds.StubMode.Normal)]
    [InlineData("rewarded, skipped", AdsPlacementType.RV_hint, NoAds.StubMode.Skip)]
    public void The_music_pauses_for_a_full_screen_ad_and_resumes_after_it(string what, AdsPlacementType placement, NoAds.StubMode mode)
    {
        var device = RecordingAudioDevice.Install();
        StartAds();
        NoAds.Mode = mode;
        var audio = AudioManager.Instance!;
        audio.ChangeBgm(E_bgmType.music1);
        // Read for the effect of the access alone, since the value is discarded; it comes before
        // the ad opens.
        _ = GamePauseManager.Instance;
        Host.Step(2);
        Assert.True(device.Audible, what);
        // Taken once the track is audible, so its own first start is already counted.
        var starts = device.Starts;

        Ads.ShowAd(placement);
        Host.Step(1);
        Assert.True(Ads.isFullScreenAdShowing.Value, what);
        Assert.True(device.Paused, what);
        Host.StepSeconds(NoAds.ShowSeconds + 0.5f);
        Assert.False(Ads.isFullScreenAdShowing.Value, what);
        Assert.True(device.Audible, what);
        // Resumed where it stood, not started again.
        Assert.Equal(starts, device.Starts);
    }

    [Fact]
    public void Music_switched_off_stays_off_through_an_ad()
    {
        var device = RecordingAudioDevice.Install();
        StartAds();
        var audio = AudioManager.Instance!;
        audio.ChangeBgm(E_bgmType.music1);
        audio.MuteBGM(true);
        _ = GamePauseManager.Instance;
        Host.Step(2);
        Ads.ShowAd(AdsPlacementType.inter_paint);
        Host.StepSeconds(NoAds.ShowSeconds + 0.5f);
        Assert.False(device.Audible);
        // Checked besides Audible, so a track running on silently would fail too.
        Assert.False(device.Playing);
    }
}
