using Tintaro.Game.Framework;

namespace Tintaro.Game.Ads;

/// <summary>The ad networks a native unit id can belong to.</summary>
public enum NativePlatform
{
    facebook = 0,
    admob = 1,
}

/// <summary>The native unit ids of one placement.</summary>
[Serializable]
public struct NativePlacementId
{
    public AdsPlacementType nativeType;
    public string fbId;
    public string admobId;

    public NativePlacementId(AdsPlacementType type, string fb, string admob)
    {
        nativeType = type;
        fbId = fb;
        admobId = admob;
    }
}

/// <summary>The native ad unit of each placement.</summary>
[Serializable]
public sealed class NativeAdCfg
{
    public List<NativePlacementId> adIds = new();

    /// <summary>The unit id of the first entry for the placement; empty when none or for an unknown platform.</summary>
    public string GetPlacementID(NativePlatform platform, AdsPlacementType adsType)
    {
        foreach (var id in adIds)
        {
            if (id.nativeType != adsType) continue;
            return platform switch
            {
                NativePlatform.admob => id.admobId ?? "",
                NativePlatform.facebook => id.fbId ?? "",
                _ => "",
            };
        }
        return "";
    }

    /// <summary>Our own house units, one per native placement.</summary>
    public static NativeAdCfg BuiltIn()
    {
        var cfg = new NativeAdCfg();
        foreach (var t in Enum.GetValues<AdsPlacementType>())
            if (AdsManager.IsNative(t)) cfg.adIds.Add(new NativePlacementId(t, "", NativeAdUnits.HouseUnit(t)));
        return cfg;
    }
}

/// <summary>Where the built-in native ad units come from.</summary>
public static class NativeAdUnits
{
    /// <summary>The unit id of our house ads for a placement.</summary>
    public static string HouseUnit(AdsPlacementType t) => "house/" + t;
}

/// <summary>One native ad template of a placement.</summary>
[Serializable]
public sealed class NativeAdTemplateItem
{
    public AdsPlacementType adsType;
    public NativeAdLoader? template;
}

/// <summary>The native ad templates by placement.</summary>
[Serializable]
public sealed class NativeAdTemplateDic
{
    public List<NativeAdTemplateItem> templateList = new();

    public NativeAdLoader? GetTemplate(AdsPlacementType adsType)
    {
        foreach (var item in templateList)
            if (item.adsType == adsType) return item.template;
        return null;
    }
}

/// <summary>A native ad load failed; the message is the ad service's.</summary>
[Serializable]
public sealed class NativeAdFailedException : Exception
{
    public NativeAdFailedException() { }
    public NativeAdFailedException(string message) : base(message) { }
    public NativeAdFailedException(string message, Exception inner) : base(message, inner) { }
}

/// <summary>
/// The test devices named in native ad requests. A developer option, off by default: only a developer build
/// with <see cref="Variable"/> set names its device, so no shipped request ever carries one.
/// </summary>
public static class NativeAdTestDevice
{
    public const string Variable = "TINTARO_NATIVE_TEST_DEVICE";

    /// <summary>Tests set the id in place of the environment.</summary>
    public static string? Override { get; set; }

    static NativeAdTestDevice() => FrameworkReset.Register(static () => Override = null);

    /// <summary>The ids to name in a request: none unless this is a developer build with the option set.</summary>
    public static IReadOnlyList<string> Ids
    {
        get
        {
            if (!Engine.Application.IsDeveloperBuild) return Array.Empty<string>();
            var id = (Override ?? Environment.GetEnvironmentVariable(Variable))?.Trim();
            return string.IsNullOrEmpty(id) || id.Length > 128 ? Array.Empty<string>() : new[] { id };
        }
    }
}
