using Tintaro.Game.Framework;

namespace Tintaro.Game.Ads;

/// <summary>The native-ad waterfall settings, installed from their built-in asset at start-up; the native ad providers read them.</summary>
public sealed class NativeWaterfallCfgManager
{
    private static NativeWaterfallCfgManager? _instance;

    static NativeWaterfallCfgManager() => FrameworkReset.Register(static () => _instance = null);

    /// <summary>The live copy; an empty one when start-up installed none.</summary>
    public static NativeWaterfallCfgManager Instance => _instance ??= new NativeWaterfallCfgManager();

    /// <summary>The providers asked in turn, first to last.</summary>
    public List<string> waterfall = new();

    /// <summary>Installs a run-time copy of the built-in asset as the live copy.</summary>
    public static NativeWaterfallCfgManager CreatFromDefault(NativeWaterfallCfgManager defaultData)
    {
        ArgumentNullException.ThrowIfNull(defaultData);
        _instance = new NativeWaterfallCfgManager { waterfall = new List<string>(defaultData.waterfall) };
        return _instance;
    }
}
