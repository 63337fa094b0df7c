using Tintaro.Engine;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Ads;

/// <summary>One layer of a native waterfall: the ad unit to try for a placement.</summary>
[Serializable]
public sealed class NativeAdIdLayer
{
    public AdsPlacementType adsPlacementType;
    /// <summary>Not used.</summary>
    public string fbId = "";
    /// <summary>The native ad unit id; surrounding white space is ignored.</summary>
    public string admobId = "";
}

/// <summary>A native waterfall: its layers in the order they are tried.</summary>
[Serializable]
public sealed class NativeWaterfallCfg
{
    public List<NativeAdIdLayer> layers = new();

    /// <summary>One layer of our house units per native placement.</summary>
    public static NativeWaterfallCfg HouseUnits()
    {
        var cfg = new NativeWaterfallCfg();
        foreach (var t in Enum.GetValues<AdsPlacementType>())
            if (AdsManager.IsNative(t)) cfg.layers.Add(new NativeAdIdLayer { adsPlacementType = t, admobId = NativeAdUnits.HouseUnit(t) });
        return cfg;
    }
}

/// <summary>The native-ad waterfall settings, installed from their built-in asset at start-up; the native ad providers read them.</summary>
public sealed class NativeWaterfallCfgManager
{
    private static NativeWaterfallCfgManager? _instance;

    static NativeWaterfallCfgManager() => FrameworkReset.Register(static () => _instance = null);

    /// <summary>The live manager; an empty one when start-up installed none.</summary>
    public static NativeWaterfallCfgManager Instance => _instance ??= new NativeWaterfallCfgManager();

    /// <summary>The built-in configuration of iPhones.</summary>
    public NativeWaterfallCfg? banner_ios_temple = NativeWaterfallCfg.HouseUnits();

    /// <summary>The built-in configuration of every other platform.</summary>
    public NativeWaterfallCfg? banner_android_temple = NativeWaterfallCfg.HouseUnits();

    private NativeWaterfallCfg? _bannerInstance;

    /// <summary>The live configuration the waterfall provider reads (none until loaded).</summary>
    public NativeWaterfallCfg? banner
    {
        get => _bannerInstance;
        set => _bannerInstance = value;
    }

    /// <summary>Installs a run-time copy of the built-in asset as the live manager and loads its configuration.</summary>
    public static NativeWaterfallCfgManager CreatFromDefault(NativeWaterfallCfgManager defaultData)
    {
        ArgumentNullException.ThrowIfNull(defaultData);
        _instance = new NativeWaterfallCfgManager
        {
            banner_ios_temple = DataUtility<NativeWaterfallCfg>.InitializeFromDefault(defaultData.banner_ios_temple),
            banner_android_temple = DataUtility<NativeWaterfallCfg>.InitializeFromDefault(defaultData.banner_android_temple),
        };
        _instance.LoadNativeAdCfg();
        return _instance;
    }

    /// <summary>The live configuration becomes a copy of the platform's template.</summary>
    public void LoadNativeAdCfg()
    {
        var template = Application.Platform == RuntimePlatform.IPhonePlayer ? banner_ios_temple : banner_android_temple;
        banner = DataUtility<NativeWaterfallCfg>.InitializeFromDefault(template);
    }
}
