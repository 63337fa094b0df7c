namespace Tintaro.Game.Ads;

/// <summary>The ad settings of the remote-configuration record.</summary>
[Serializable]
public class AdsSetting
{
    /// <summary>Seconds between interstitials.</summary>
    public int InterCD = 15;
    public bool InterPaint = true;
    public bool InterHome = true;
    public bool InterBack = false;
    /// <summary>Native ads in lists.</summary>
    public bool FeedNative = true;
    public bool BannerNative = true;
    public int HintStart = 3;
    /// <summary>Seconds the second hint and bucket offers stay.</summary>
    public int Hint2Time = 5;
    /// <summary>Cooldown seconds of those offers.</summary>
    public int Hint2Cd = 60;
    /// <summary>Seconds between native banners of the painting screen.</summary>
    public int NativeBannerCD = 60;
    public int ad_insert_start = 1;
    public int ad_main_menu_native_ad = 1;
    public int max_rv_click_install = 99;
    public int max_inter_click_install = 99;
    public int max_native_click_install = 99;
}
