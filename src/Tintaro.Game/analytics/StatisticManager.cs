using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Tintaro.Engine;
using Tintaro.Game.Ads;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.Tasks;

namespace Tintaro.Game.Analytics;

/// <summary>
/// The analytics facade: the one place through which the game reports to Firebase Analytics (FB), the
/// attribution service (AF) and the product-analytics service (TA). It shapes parameters (text dictionaries
/// for FB and AF, value dictionaries for TA), fills in the picture, album and wallet details the caller does
/// not pass, and hands the result to the SDK hub's loggers. It also keeps the once-per-UTC-day marks and the
/// per-day ad click counters. Fire-and-forget: nothing here waits, retries or throws to the caller.
/// </summary>
/// <remarks>
/// What was handed over is also kept in <see cref="Sent"/> (the latest <see cref="SentKept"/>) for the
/// developer's and tests' eyes; the services' own record is the event log of the stand-ins.
/// </remarks>
public static partial class StatisticManager
{
    /// <summary>One event as it was handed to the facade.</summary>
    public sealed record SentEvent(string Service, string Name, IReadOnlyDictionary<string, string> Parameters);

    public const string Firebase = "firebase";
    public const string AppsFlyer = "appsflyer";
    public const string ThinkingData = "thinkingdata";
    public const string ThinkingDataUser = "thinkingdata-user";
    public const string Design = "ga";

    public const int SentKept = 4096;

    public const string ad_click_install = "adClickInstall_";
    public const string over_permit = "over_permit_";
    public const string DayMarkPrefix = "GA_";

    public const string NEWUSERFIRSTENTER = "NEWUSERFIRSTENTER";
    public const string NEWUSERFIRSTFINISHPIC = "NEWUSERFIRSTFINISHPIC";

    /// <summary>The parameters of every AF event sent without parameters of its own.</summary>
    public static readonly IReadOnlyDictionary<string, string> emptyDic = new Dictionary<string, string> { ["a"] = "b" };

    private static readonly List<SentEvent> SentList = new();

    /// <summary>The latest events handed over in this run, oldest first (a live view: at least the latest <see cref="SentKept"/>).</summary>
    public static IReadOnlyList<SentEvent> Sent => SentList;

    private static readonly Dictionary<TAPropType, Func<int>> Balances = new();

    /// <summary>Where "item_get" and "item_use" read a stock's balance after the change (the stock's owner registers it).</summary>
    public static void RegisterPropBalance(TAPropType type, Func<int> balance) => Balances[type] = balance;

    // ---- Firebase -----------------------------------------------------------------------------------

    /// <summary>FB event <paramref name="name"/> with one parameter named like the event: the value, or "__" when it is empty.</summary>
    public static void SendFireBaseStatistic(string name, string? value)
    {
        if (string.IsNullOrEmpty(name)) return;
        var parameters = new Dictionary<string, string> { [name] = string.IsNullOrEmpty(value) ? "__" : value };
        Record(Firebase, name, parameters);
        Hub()?.LogFireBaseEvent(name, parameters);
    }

    /// <summary>FB event with the dictionary as parameters (none when it is null or empty).</summary>
    public static void SendFireBaseStatisticForDic(string name, IReadOnlyDictionary<string, string>? parameters)
    {
        if (string.IsNullOrEmpty(name)) return;
        var copy = parameters is null ? new Dictionary<string, string>() : new Dictionary<string, string>(parameters);
        Record(Firebase, name, copy);
        Hub()?.LogFireBaseEvent(name, copy);
    }

    /// <summary>FB event with a numeric value and its currency (ad revenue).</summary>
    public static void SendFireBaseValue(string name, double value, string currency)
    {
        if (string.IsNullOrEmpty(name)) return;
        Record(Firebase, name, new Dictionary<string, string>
        {
            ["value"] = value.ToString("R", CultureInfo.InvariantCulture),
            ["currency"] = currency,
        });
        Hub()?.LogFireBaseEvent(name, value, currency);
    }

    // ---- AppsFlyer ----------------------------------------------------------------------------------

    /// <summary>AF event with <see cref="emptyDic"/>.</summary>
    public static void SendAppsflyerStatistic(string name) => SendAppsflyerStatistic(name, emptyDic);

    /// <summary>AF event with the caller's dictionary unchanged.</summary>
    public static void SendAppsflyerStatistic(string name, IReadOnlyDictionary<string, string>? parameters)
    {
        if (string.IsNullOrEmpty(name)) return;
        var copy = parameters is null ? new Dictionary<string, string>() : new Dictionary<string, string>(parameters);
        Record(AppsFlyer, name, copy);
        Hub()?.LogAppsFlyerEvent(name, copy);
    }

    /// <inheritdoc cref="SendAppsflyerStatistic(string, IReadOnlyDictionary{string, string}?)"/>
    public static void SendAppsflyerStatistic(string name, Dictionary<string, string> parameters) =>
        SendAppsflyerStatistic(name, (IReadOnlyDictionary<string, string>)parameters);

    // ---- ThinkingData -------------------------------------------------------------------------------

    /// <summary>TA event with the one property; no property when its name is empty.</summary>
    public static void SendTAStatistic(string name, string parameter, object? value)
    {
        var props = new Dictionary<string, object?>();
        if (!string.IsNullOrEmpty(parameter)) props[parameter] = value;
        SendTAStatistic(name, props);
    }

    /// <summary>TA event with the value dictionary as properties (none when null). An empty name sends nothing.</summary>
    public static void SendTAStatistic(string name, IReadOnlyDictionary<string, object?>? properties)
    {
        if (string.IsNullOrEmpty(name)) return;
        var copy = properties is null ? null : new Dictionary<string, object?>(properties);
        Record(ThinkingData, name, Texts(copy));
        Hub()?.LogTAEvent(name, copy);
    }

    /// <summary>
    /// The player named themselves: the profile notes that a nickname is set. The name itself never leaves
    /// the device (analytics know the player by a pseudonymous id only).
    /// </summary>
    public static void SendTAUserNameStatistic(string name) => SendTAUserEvent(TAUserEventType.UserSet, "has_nickname", !string.IsNullOrWhiteSpace(name));

    /// <summary>TA profile operation on the one property; kind 0 sets it (the profile operation's number).</summary>
    public static void SendTAUserEvent(int kind, string property, object? value) =>
        SendTAUserEvent(Enum.IsDefined(typeof(TAUserEventType), kind) ? (TAUserEventType)kind : TAUserEventType.UserSet, property, value);

    /// <summary>TA profile operation <paramref name="type"/> on the one property.</summary>
    public static void SendTAUserEvent(TAUserEventType type, string property, object? value)
    {
        if (string.IsNullOrEmpty(property)) return;
        Record(ThinkingDataUser, property, new Dictionary<string, string> { ["kind"] = ((int)type).ToString(CultureInfo.InvariantCulture), [property] = Text(value) });
        var props = new Dictionary<string, object?> { [property] = value };
        Hub()?.LogTAUserEvent(type, props, type == TAUserEventType.UserUnset ? new[] { property } : null);
    }

    /// <summary>TA profile operation with a dictionary; for UserUnset the named properties, for UserDelete the whole profile.</summary>
    public static void SendTAUserEvent(TAUserEventType type, IReadOnlyDictionary<string, object?>? properties, IReadOnlyList<string>? propertys)
    {
        var texts = Texts(properties);
        texts["kind"] = ((int)type).ToString(CultureInfo.InvariantCulture);
        if (propertys is not null) texts["names"] = string.Join(",", propertys);
        Record(ThinkingDataUser, type.ToString(), texts);
        Hub()?.LogTAUserEvent(type, properties, propertys);
    }

    // ---- the design-event channel (no service behind it) ---------------------------------------------

    /// <summary>A design event: kept in <see cref="Sent"/>, handed to the hub, which sends nothing. An empty key is dropped.</summary>
    public static void SendGAStatistic(string key, double value)
    {
        if (string.IsNullOrEmpty(key)) return;
        Record(Design, key, new Dictionary<string, string> { ["value"] = value.ToString(CultureInfo.InvariantCulture) });
        Hub()?.LogGameAnalyticEvent(key, (float)value);
    }

    public static void SendOnce(string key, AdsPlacementType adsType) { }
    public static void SendKeyOnce(string key) { }
    public static void SendOnceOverPermit(string type) { }
    public static void RateUsDisplay(int rateUsCount, int noticeTextId) { }
    public static void RateUsClick(int rate, int rateUsCount, int noticeTextId) { }
    public static void RateUsClose(int rateUsCount, int noticeTextId) { }
    public static void SendBufferThrottle(IReadOnlyList<float> xs) { }
    public static void SetCustomDimension(int lv, string demoension)
    {
        CustomDimensions[lv] = demoension;
        Log.Debug($"[stat] custom dimension {lv.ToString(CultureInfo.InvariantCulture)} = {demoension}");
    }

    // ---- helpers ----------------------------------------------------------------------------------

    /// <summary>The block of 500 ids that holds the id, as "low_high" (42 gives "1_500", 1234 gives "1001_1500").</summary>
    public static string GetStatisticIdArea(int id)
    {
        var low = id / 500 * 500;
        return (low + 1).ToString(CultureInfo.InvariantCulture) + "_" + (low + 500).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A text dictionary with the same keys and each value's text (empty for null).</summary>
    public static Dictionary<string, string> DictoryExchange(IReadOnlyDictionary<string, object?>? dict)
    {
        var result = new Dictionary<string, string>();
        if (dict is null) return result;
        foreach (var (k, v) in dict) result[k] = Text(v);
        return result;
    }

    /// <summary>The rewarded click burst's hand-over to the ad facade (its own rules decide what follows).</summary>
    public static Action<bool> SendClickRv = static _ => { };

    public static void SendOnceClick(string key, AdsPlacementType adsType, bool isReady) => SendClickRv(isReady);

    // ---- day marks and click counters -------------------------------------------------------------

    /// <summary>Today's 00:00 UTC as unix seconds.</summary>
    public static long GetNowDate()
    {
        var now = DateManager.Clock.UtcNow;
        return (long)(DateTime.SpecifyKind(now, DateTimeKind.Utc).Date - DateTime.UnixEpoch).TotalSeconds;
    }

    /// <summary>True when the mark "GA_" + key was stamped today (UTC).</summary>
    public static bool IsTodaySend(string key) => ReadMark(key) >= GetNowDate();

    /// <summary>Stamps the mark "GA_" + key with today (UTC).</summary>
    public static void StampToday(string key) => Prefs.SetString(DayMarkPrefix + key, GetNowDate().ToString(CultureInfo.InvariantCulture));

    /// <summary>True once per UTC day for the key: the first caller of the day gets true and the day is stamped.</summary>
    public static bool TryMarkToday(string key)
    {
        if (IsTodaySend(key)) return false;
        StampToday(key);
        return true;
    }

    // The mark is kept as decimal text: unix seconds outgrow a 32-bit setting in 2038.
    private static long ReadMark(string key)
    {
        var name = DayMarkPrefix + key;
        var text = Prefs.GetString(name, "");
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) return v;
        return Prefs.GetInt(name, 0);
    }

    /// <summary>Counts one ad click of the type for today (UTC): the first click of a day starts again from 1.</summary>
    public static void CountPerDay(string type)
    {
        var key = ad_click_install + type;
        if (IsTodaySend(key)) Prefs.SetInt(key, Prefs.GetInt(key, 0) + 1);
        else
        {
            StampToday(key);
            Prefs.SetInt(key, 1);
        }
    }

    /// <summary>
    /// True when today's clicks of the type ("native", "inter", "rewarded") are above its cap; a count of an
    /// earlier day counts as none. Any other type is never over.
    /// </summary>
    public static bool IsOverPermit(string type)
    {
        var ads = Configs.Instance?.data.adsSetting ?? new AdsSetting();
        int cap;
        switch (type)
        {
            case "inter": cap = ads.max_inter_click_install; break;
            case "native": cap = ads.max_native_click_install; break;
            case "rewarded": cap = ads.max_rv_click_install; break;
            default: return false;
        }
        var key = ad_click_install + type;
        var count = IsTodaySend(key) ? Prefs.GetInt(key, 0) : 0;
        return cap < count;
    }

    // ---- internals ----------------------------------------------------------------------------------

    private static IRSourceSdkManager? Hub() => IRSourceSdkManager.HasInstance ? IRSourceSdkManager.Instance : null;

    internal static string Text(object? value) => value switch
    {
        null => "",
        bool b => b ? "true" : "false",
        DateTime d => d.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture),
        System.Collections.IEnumerable list when value is not string => "[" + string.Join(",", list.Cast<object?>().Select(Text)) + "]",
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };

    private static Dictionary<string, string> Texts(IReadOnlyDictionary<string, object?>? properties)
    {
        var texts = new Dictionary<string, string>();
        if (properties is null) return texts;
        foreach (var (k, v) in properties) texts[k] = Text(v);
        return texts;
    }

    private static void Record(string service, string name, Dictionary<string, string> parameters)
    {
        if (SentList.Count >= 2 * SentKept) SentList.RemoveRange(0, SentKept);
        SentList.Add(new SentEvent(service, name, parameters));
    }

    internal static void ResetForTests()
    {
        SentList.Clear();
        Balances.Clear();
        SendClickRv = static _ => { };
    }

    /// <summary>A pseudonymous stand-in for an account id: stable for the account, says nothing about who it is.</summary>
    internal static string Pseudonym(string id)
    {
        if (string.IsNullOrEmpty(id)) return "";
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes("tintaro-account:" + id));
        return Convert.ToHexString(hash, 0, 8).ToLowerInvariant();
    }
}
