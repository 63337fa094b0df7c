using Tintaro.Engine;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Flow;

/// <summary>
/// The app's version against the remote one: the update prompt when a newer version is out, and the
/// one-time update reward for installations that updated to the version named by the remote setting
/// "updateVersionForAwards".
/// </summary>
public sealed class VersionController : PlainSingleton<VersionController>
{
    public const string LAST_GAME_VERSION = "LAST_GAME_VERSION";
    public const string UPDATE_VERSION_AWARDS = "UPDATE_VERSION_AWARDS";
    public const string RVOPVIP_VERSION = "RVOPVIP_VERSION";

    /// <summary>Parts of a version past the third are not looked at; each part counts up to this.</summary>
    public const int MaxPart = 999;

    /// <summary>The remote "viporrv_switch" as the remote-configuration reader stored it (1 when never stored).</summary>
    public int RvOrVipVerison
    {
        get => Prefs.GetInt(RVOPVIP_VERSION, 1);
        set => Prefs.SetInt(RVOPVIP_VERSION, value);
    }

    /// <summary>The version this build calls its own.</summary>
    public static string AppVersion => AppConst.CurrentVersion;

    /// <summary>
    /// The value of a version text "a.b.c": a·1000000 + b·1000 + c. A missing part, or one that does not
    /// start with a digit, counts as 0, so "1.2" is 1.2.0 and "" is 0.0.0; digits after which other
    /// characters follow count up to them ("3-beta" is 3); each part is capped at <see cref="MaxPart"/>.
    /// </summary>
    public static long VersionValue(string? version)
    {
        if (string.IsNullOrWhiteSpace(version)) return 0;
        var parts = version.Trim().Split('.');
        long value = 0;
        for (var i = 0; i < 3; i++)
        {
            value = value * 1000 + (i < parts.Length ? PartValue(parts[i]) : 0);
        }
        return value;
    }

    private static long PartValue(string part)
    {
        long n = 0;
        foreach (var c in part.Trim())
        {
            if (c is < '0' or > '9') break;
            n = Math.Min(MaxPart, n * 10 + (c - '0'));
        }
        return n;
    }

    /// <summary>True when <paramref name="currentVersion"/> is below <paramref name="remoteVersion"/>; never throws.</summary>
    public bool VersionComPare(string? currentVersion, string? remoteVersion) => VersionValue(currentVersion) < VersionValue(remoteVersion);

    /// <summary>
    /// Shows the update prompt when the app's version is below the remote one, except on the first play
    /// day; says whether it was shown.
    /// </summary>
    public bool CheckVersion()
    {
        if (DateManager.GetPlayedDays() == 0) return false;
        if (!VersionComPare(AppVersion, GameConfig.remoteVersion)) return false;
        Log.Info($"[remote] version {AppVersion} is below the remote {GameConfig.remoteVersion}: the update prompt opens");
        UIManager.Instance?.ShowWindow<Panel_Update>();
        return true;
    }

    /// <summary>The setting that marks the update reward for the version as given.</summary>
    public static string AwardKey(string version) => UPDATE_VERSION_AWARDS + version;

    /// <summary>
    /// After remote configuration arrived: the update reward window when the app was updated from an older
    /// version to exactly the remote "updateVersionForAwards", once per such version; then this version is
    /// stored as the last one seen. On the first play day only the version is stored.
    /// </summary>
    public void IsCanGetUpdateVersionAwards()
    {
        var app = AppVersion;
        // An installation on its first day has updated from nothing. (Asking the shared "first login
        // of today" here would take that answer from the statistics that wait for it.)
        if (DateManager.IsFirstDayLogin())
        {
            Prefs.SetString(LAST_GAME_VERSION, app);
            return;
        }
        var target = GameConfig.updateVersionForAwards ?? "";
        var key = AwardKey(target);
        var given = Prefs.GetInt(key, 0);
        var last = Prefs.GetString(LAST_GAME_VERSION, "");
        if (string.IsNullOrEmpty(last))
        {
            Prefs.SetString(LAST_GAME_VERSION, app);
            return;
        }
        if (given == 0 && VersionComPare(last, app) && string.Equals(app, target, StringComparison.Ordinal))
        {
            Log.Info($"[remote] updated from {last} to {app}: the update reward opens");
            UIManager.Instance?.ShowWindow<Panel_UpdateAwards>();
            Prefs.SetInt(key, 1);
        }
        Prefs.SetString(LAST_GAME_VERSION, app);
        Prefs.Save();
    }
}
