using System.Globalization;

namespace Tintaro.Platform.Services;

/// <summary>
/// How the desktop stand-ins of the outside services behave: how long each takes to start or answer,
/// what fails, whether a rewarded ad pays, the revenue an ad reports. Read from the environment variable
/// <see cref="Variable"/> as "name=value" pairs separated by ";" or "," (for example
/// "firebase.delay=2;mediation.fail_loads=1;mediation.reward=skip"); unknown names and unreadable values are ignored.
/// </summary>
public sealed class StandInOptions
{
    public const string Variable = "TINTARO_STANDINS";

    /// <summary>Seconds (wall clock) before Firebase answers its dependency check.</summary>
    public double FirebaseDelay { get; set; }
    /// <summary>Firebase reports its dependencies unavailable.</summary>
    public bool FirebaseUnavailable { get; set; }
    /// <summary>Seconds (game's real-time clock) before AppsFlyer reports itself started.</summary>
    public double AppsFlyerDelay { get; set; }
    /// <summary>AppsFlyer never starts.</summary>
    public bool AppsFlyerNeverStarts { get; set; }
    /// <summary>Every ThinkingData call throws.</summary>
    public bool ThinkingDataFails { get; set; }
    /// <summary>Seconds before an ad load answers.</summary>
    public double AdLoadDelay { get; set; } = 0.5;
    /// <summary>Every ad load fails.</summary>
    public bool AdLoadsFail { get; set; }
    /// <summary>Every ad show fails.</summary>
    public bool AdShowsFail { get; set; }
    /// <summary>Seconds a shown full-screen ad stays before it is closed.</summary>
    public double AdShowSeconds { get; set; } = 1;
    /// <summary>A rewarded ad pays (true) or is skipped (false).</summary>
    public bool RewardedPays { get; set; } = true;
    /// <summary>The revenue each shown ad reports, in US dollars.</summary>
    public double AdRevenue { get; set; } = 0.0015;
    /// <summary>Every native ad load fails.</summary>
    public bool NativeLoadsFail { get; set; }
    /// <summary>Seconds before a native ad load answers.</summary>
    public double NativeLoadDelay { get; set; } = 0.8;
    /// <summary>Native ad loads never answer (neither loaded nor failed).</summary>
    public bool NativeLoadsHang { get; set; }

    /// <summary>The options of the environment (defaults where it says nothing).</summary>
    public static StandInOptions FromEnvironment() => Parse(Environment.GetEnvironmentVariable(Variable));

    public static StandInOptions Parse(string? text)
    {
        var o = new StandInOptions();
        if (string.IsNullOrWhiteSpace(text)) return o;
        foreach (var pair in text.Split(new[] { ';', ',' }, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var eq = pair.IndexOf('=');
            var name = (eq < 0 ? pair : pair[..eq]).Trim().ToLowerInvariant();
            var value = eq < 0 ? "1" : pair[(eq + 1)..].Trim();
            switch (name)
            {
                case "firebase.delay": Seconds(value, v => o.FirebaseDelay = v); break;
                case "firebase.unavailable": Flag(value, v => o.FirebaseUnavailable = v); break;
                case "appsflyer.delay": Seconds(value, v => o.AppsFlyerDelay = v); break;
                case "appsflyer.never_starts": Flag(value, v => o.AppsFlyerNeverStarts = v); break;
                case "thinkingdata.fail": Flag(value, v => o.ThinkingDataFails = v); break;
                case "mediation.load_delay": Seconds(value, v => o.AdLoadDelay = v); break;
                case "mediation.fail_loads": Flag(value, v => o.AdLoadsFail = v); break;
                case "mediation.fail_shows": Flag(value, v => o.AdShowsFail = v); break;
                case "mediation.show_seconds": Seconds(value, v => o.AdShowSeconds = v); break;
                case "mediation.reward":
                    if (value.Equals("skip", StringComparison.OrdinalIgnoreCase)) o.RewardedPays = false;
                    else if (value.Equals("pay", StringComparison.OrdinalIgnoreCase)) o.RewardedPays = true;
                    break;
                case "mediation.revenue": Seconds(value, v => o.AdRevenue = v); break;
                case "native.fail_loads": Flag(value, v => o.NativeLoadsFail = v); break;
                case "native.load_delay": Seconds(value, v => o.NativeLoadDelay = v); break;
                case "native.hang": Flag(value, v => o.NativeLoadsHang = v); break;
            }
        }
        return o;
    }

    private static void Seconds(string text, Action<double> set)
    {
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) && v >= 0 && v <= 86400) set(v);
    }

    private static void Flag(string text, Action<bool> set)
    {
        if (text is "1" or "true" or "yes" or "on") set(true);
        else if (text is "0" or "false" or "no" or "off") set(false);
    }
}
