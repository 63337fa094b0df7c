namespace Tintaro.Game.Ads;

/// <summary>Where an ad is shown; the ad facade picks its provider and pacing by placement.</summary>
public enum AdsPlacementType
{
    native_banner = 0,
    inter_home = 1,
    inter_back = 2,
    inter_paint = 3,
    RV_hint = 4,
    RV_hint2 = 5,
    RV_unlock = 6,
    RV_bucket = 7,
    RV_shop = 8,
    RV_watermark = 9,
    RV_rewardview = 10,
    RV_finishpic = 11,
    Banner = 12,
    native_album = 13,
    native_feed = 14,
    native_logout = 15,
    native_event = 16,
    native_shop = 17,
    native_my = 18,
    native_spin = 19,
    native_loop1 = 20,
    native_loop2 = 21,
    native_loop3 = 22,
    native_loop4 = 23,
    Unknown = 24,
}
