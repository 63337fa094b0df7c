using Tintaro.Engine;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Data.Server;

/// <summary>
/// The content version, taken once per run at start-up: from the server when the launch syncs, else (and
/// when the request fails) from the built-in version text. <see cref="total"/> and <see cref="eventVersion"/>
/// live in the key-value settings, so every instance and the next run see them.
/// </summary>
public sealed class VersionModel : Model<VersionModel>
{
    public const string EventVersionKey = "VersionModel_eventVersion";
    public const string TotalKey = "VersionModel_total";

    /// <summary>Raised once a version record has been taken; the event pages compare their version then.</summary>
    public static GameEvent OnVersionTaken = new();

    public int bannerVersion { get; set; }
    public int albumVersion { get; set; }
    public int recentVersion { get; set; }

    public int eventVersion
    {
        get => Prefs.GetInt(EventVersionKey, 0);
        set => Prefs.SetInt(EventVersionKey, value);
    }

    /// <summary>Pictures in the server catalogue.</summary>
    public int total
    {
        get => Prefs.GetInt(TotalKey, 0);
        set => Prefs.SetInt(TotalKey, value);
    }

    public bool isInited;

    public static string Url => AppConst.OFFICE_URL + "/tintaro/version";

    /// <summary>
    /// Takes the version record: the signed request (2 s) with <paramref name="isSyncServer"/>, falling back to
    /// the built-in text when it fails; without sync the built-in text alone. Text that is not a version
    /// record fails the task and changes nothing.
    /// </summary>
    public async Task GetRemoteVersionData(bool isSyncServer)
    {
        string text;
        if (!isSyncServer)
        {
            text = BuiltInText();
        }
        else
        {
            try
            {
                text = await NetWorkManager.GetAsync(Url, 2);
            }
            catch (Exception e) when (CatalogueFetch.IsExpected(e))
            {
                Log.Warning("GetRemoteVersionData error:" + e.Message);
                text = BuiltInText();
            }
        }

        var record = JsonGraph.Deserialize<VersionRecord>(text)
            ?? throw new InvalidDataException("the content version text holds no record");
        if (record.eventVersion is { } ev) eventVersion = ev;
        if (record.total is { } t) total = t;
        if (record.bannerVersion is { } b) bannerVersion = b;
        if (record.albumVersion is { } a) albumVersion = a;
        if (record.recentVersion is { } r) recentVersion = r;
        isInited = true;
        OnVersionTaken.Invoke();
    }

    private static string BuiltInText() => SODataManager.Instance?.versionData ?? "";

    internal static void ResetForTests() => OnVersionTaken = new GameEvent();

    /// <summary>The version record as the server and the built-in text write it; a missing member stays null.</summary>
    private sealed class VersionRecord
    {
        public int? bannerVersion { get; set; }
        public int? albumVersion { get; set; }
        public int? recentVersion { get; set; }
        public int? eventVersion { get; set; }
        public int? total { get; set; }
    }
}
