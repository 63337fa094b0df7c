using System.Globalization;
using Newtonsoft.Json;
using Tintaro.Engine;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Progression.Achievements;

/// <summary>What is counted. 1 to 10 are the catalogue's category numbers.</summary>
public enum EChangeObject
{
    Picture = 0, Animal = 1, Mandala = 2, People = 3, Festival = 4, Flower = 5, Child = 6, Bird = 7, Food = 8,
    Landscape = 9, Creative = 10, AllCategory = 11, OneCategoryFull = 12, Recent = 13, Hint = 14, Day = 15,
}

/// <summary>Over which period an achievement counts.</summary>
public enum EChangeDur { All = 0, OnDay = 1 }

/// <summary>What claiming an achievement gives.</summary>
public enum EAwardType { None = 0, LuckWheel = 1 }

/// <summary>One achievement as the definitions asset gives it.</summary>
public sealed class AchievementSingle
{
    public int index;
    public EChangeType eChangeType;
    public EChangeObject eChangeObject;
    public EChangeDur eChangeTime;
    public int num;
    public int unlockIndex = -1;
    public int lv;
    public bool isLock;
    public EAwardType eAwardType = EAwardType.LuckWheel;
}

/// <summary>The definitions asset ("AchievementData").</summary>
public sealed class AchievementCreate
{
    public List<AchievementSingle> achievementSingles = new();
}

/// <summary>The state of one achievement.</summary>
public sealed class AchievementStateItem
{
    public bool IsAchieve;
    public bool IsAward;
    public bool IsRed;
    public bool IsNotice;
    public bool IsUnlock;
    public AchievementSingle achievementSingle = new();
}

/// <summary>The state file's record.</summary>
public sealed class AchievementStateItems
{
    public List<AchievementStateItem> m_datas = new();
}

/// <summary>One stored counter.</summary>
public sealed class AchievementData
{
    public int num;
    public DateTime dateTime;
}

/// <summary>A day list: a day number and picture ids.</summary>
public sealed class ColorPicOneDayData
{
    public int _day;
    public List<int> _picIds = new();
}

/// <summary>
/// The achievements' state (unlocked, reached, claimed, red mark, toast shown) in "AchivevementData.json",
/// the counters that no other record holds and the day lists behind the daily, recent and replay counts,
/// all in the settings. The state file is written on every change while the switch <see cref="IsWork"/>
/// is on; the counters are kept whatever it says.
/// </summary>
public sealed class AchievementModel : Model<AchievementModel>
{
    public const string FileName = "AchivevementData";
    public const string ACHIEVEMENT_DATA = "AchievementData_";
    public const string COLOR_PIC_ON_DAY_DATA = "ColorPicOnDayData";
    public const string COLOR_RECENT_DATA = "ColorRecentData";
    public const string REPLAY_PIC = "ReplayPicData";
    public const string RETURN_APP_DAY_DATA = "ReturnAppDayData";

    /// <summary>The 13 categories counted by AllCategory and OneCategoryFull: 1–10, Others, Jigsaw and level.</summary>
    public static readonly int[] CountedCategories =
    {
        (int)E_categoryType.Animal, (int)E_categoryType.Mandala, (int)E_categoryType.People, (int)E_categoryType.Festival,
        (int)E_categoryType.Flower, (int)E_categoryType.Child, (int)E_categoryType.Bird, (int)E_categoryType.Food,
        (int)E_categoryType.Landscape, (int)E_categoryType.Creative, (int)E_categoryType.Others, (int)E_categoryType.Jigsaw,
        (int)E_categoryType.level,
    };

    /// <summary>The AllCategory target: the category values less the two bounds.</summary>
    public static int AllCategoryTarget => Enum.GetValues<E_categoryType>().Length - 2;

    private static readonly JsonSerializerSettings JsonSettings = new()
    {
        DateFormatHandling = DateFormatHandling.IsoDateFormat,
        DateTimeZoneHandling = DateTimeZoneHandling.RoundtripKind,
    };

    /// <summary>The achievement switch: off until the remote configuration turns it on.</summary>
    public bool IsWork;

    private List<AchievementStateItem> _achievementStateItems = new();
    private bool isInit;

    /// <summary>The state list, sorted by definition index on every assignment.</summary>
    public List<AchievementStateItem> AchievementStateItems
    {
        get => _achievementStateItems;
        set => _achievementStateItems = value.OrderBy(i => i.achievementSingle.index).ToList();
    }

    /// <summary>The whole days from 1970-01-01 to the local date and time, the fraction dropped.</summary>
    public static int CurrentTimeDay(DateTime dateTime) => (int)Math.Floor((dateTime - new DateTime(1970, 1, 1)).TotalDays);

    public static int Today => CurrentTimeDay(DateManager.GetCurrentLoginDate());

    // ---- the state file ---------------------------------------------------------------------------

    /// <summary>Reads the state file; a missing, empty or damaged one leaves the list to the definitions.</summary>
    public void LoadDataFromDisk()
    {
        var stored = DataManager.LoadGraph<AchievementStateItems>(FileName);
        if (stored?.m_datas is { Count: > 0 } list) _achievementStateItems = list.Where(i => i?.achievementSingle is not null).ToList();
        isInit = true;
    }

    /// <summary>Writes the whole list (atomically), only once read and while the switch is on.</summary>
    public void SaveData()
    {
        if (!isInit || !IsWork) return;
        try { DataManager.SaveGraph(FileName, new AchievementStateItems { m_datas = _achievementStateItems }); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[achievements] the state file was not written: " + e.Message);
        }
    }

    public AchievementStateItem? GetItemData(int index) => _achievementStateItems.FirstOrDefault(i => i.achievementSingle.index == index);

    public void SetItemDataUnLock(int index, bool value)
    {
        if (GetItemData(index) is not { } item) return;
        item.IsUnlock = value;
        SaveData();
    }

    public void SetItemDataAward(int index, bool value)
    {
        if (GetItemData(index) is not { } item) return;
        item.IsAward = value;
        if (value && item.achievementSingle.unlockIndex >= 0) SetItemDataUnLock(item.achievementSingle.unlockIndex, true);
        SaveData();
    }

    public List<AchievementStateItem> AchieveStateItemsAward(bool isAward, bool isUnlock) =>
        _achievementStateItems.Where(i => i.IsAward == isAward && i.IsUnlock == isUnlock).ToList();

    public int RedAchieveCount() => IsWork ? _achievementStateItems.Count(i => i.IsRed) : 0;

    // ---- counters and day lists -------------------------------------------------------------------

    public static string KindKey(EChangeObject o, EChangeType t, EChangeDur d) => ACHIEVEMENT_DATA + o + t + d;

    private static T? Read<T>(string key) where T : class
    {
        var text = Prefs.GetString(key, "");
        if (string.IsNullOrEmpty(text)) return null;
        try { return JsonConvert.DeserializeObject<T>(text, JsonSettings); }
        catch (JsonException e)
        {
            Log.Warning($"[achievements] the setting {key} is damaged and starts afresh: {e.Message}");
            return null;
        }
    }

    private static void Write(string key, object record)
    {
        Prefs.SetString(key, JsonConvert.SerializeObject(record, JsonSettings));
        Prefs.Save();
    }

    public void CreateAchievementData(EChangeObject o, EChangeType t, EChangeDur d)
    {
        var key = KindKey(o, t, d);
        if (!Prefs.HasKey(key)) Write(key, new AchievementData { num = 0, dateTime = DateManager.GetCurrentLoginDate() });
    }

    public void CreateColorPicOneDayData()
    {
        if (!Prefs.HasKey(COLOR_PIC_ON_DAY_DATA)) Write(COLOR_PIC_ON_DAY_DATA, new ColorPicOneDayData { _day = Today });
    }

    public void CreateColorRecentData()
    {
        if (!Prefs.HasKey(COLOR_RECENT_DATA)) Write(COLOR_RECENT_DATA, new ColorPicOneDayData { _day = Today });
    }

    public void CreateReturnAppDayData()
    {
        if (!Prefs.HasKey(RETURN_APP_DAY_DATA)) Write(RETURN_APP_DAY_DATA, new ColorPicOneDayData { _day = Today, _picIds = new List<int> { 1 } });
    }

    private static bool IsEarlierDay(DateTime stored, DateTime now) => stored.Date < now.Date;

    /// <summary>Adds to (or sets) a stored counter; a day counter from an earlier day restarts at 1. A kind without a key is not written.</summary>
    public void SaveAchievementData(EChangeObject o, EChangeType t, EChangeDur d, int num, bool isAdd)
    {
        var key = KindKey(o, t, d);
        if (!Prefs.HasKey(key)) return;
        var record = Read<AchievementData>(key) ?? new AchievementData();
        var now = DateManager.GetCurrentLoginDate();
        if (d == EChangeDur.OnDay && IsEarlierDay(record.dateTime, now)) record.num = 1;
        else record.num = isAdd ? num + record.num : num;
        record.dateTime = now;
        Write(key, record);
    }

    private static ColorPicOneDayData TodayList()
    {
        var list = Read<ColorPicOneDayData>(COLOR_PIC_ON_DAY_DATA);
        if (list is null || list._day < Today) list = new ColorPicOneDayData { _day = Today };
        return list;
    }

    /// <summary>Whether the picture was already completed today; when not, it is added.</summary>
    public bool IsColorPicOneDayDataContainId(int id)
    {
        var list = TodayList();
        if (list._picIds.Contains(id)) return true;
        list._picIds.Add(id);
        Write(COLOR_PIC_ON_DAY_DATA, list);
        return false;
    }

    /// <summary>Whether the daily picture was completed before; when not, it is added (this list never restarts).</summary>
    public bool IsColorRecentDataContainId(int id)
    {
        var list = Read<ColorPicOneDayData>(COLOR_RECENT_DATA) ?? new ColorPicOneDayData { _day = Today };
        if (list._picIds.Contains(id)) return true;
        list._picIds.Add(id);
        Write(COLOR_RECENT_DATA, list);
        return false;
    }

    /// <summary>Whether the picture had been completed before (a replay); the first completion only registers it.</summary>
    public bool IsReplayDataContainId(int id)
    {
        var list = Read<ColorPicOneDayData>(REPLAY_PIC);
        bool contained;
        if (list is null)
        {
            list = new ColorPicOneDayData { _picIds = new List<int> { id } };
            contained = false;
        }
        else if (list._picIds.Contains(id)) contained = true;
        else
        {
            list._picIds.Add(id);
            contained = false;
        }
        Write(REPLAY_PIC, list);
        return contained;
    }

    public int GetColorPicOneDayData()
    {
        var list = Read<ColorPicOneDayData>(COLOR_PIC_ON_DAY_DATA);
        if (list is null || list._day < Today)
        {
            ResetColorPicOneDayData();
            return 0;
        }
        return list._picIds.Count;
    }

    public int GetColorRecentData() => Read<ColorPicOneDayData>(COLOR_RECENT_DATA)?._picIds.Count ?? 0;

    /// <summary>The days the game was opened on, counting today first when it is a new day.</summary>
    public int GetReturnAppDayData()
    {
        var list = Read<ColorPicOneDayData>(RETURN_APP_DAY_DATA) ?? new ColorPicOneDayData { _day = Today, _picIds = new List<int> { 1 } };
        if (list._picIds.Count == 0) list._picIds.Add(0);
        if (list._day < Today)
        {
            list._day = Today;
            list._picIds[0]++;
            Write(RETURN_APP_DAY_DATA, list);
        }
        return list._picIds[0];
    }

    public void ResetColorPicOneDayData() => Write(COLOR_PIC_ON_DAY_DATA, new ColorPicOneDayData { _day = Today });

    // ---- values -----------------------------------------------------------------------------------

    /// <summary>The current value of a kind of achievement.</summary>
    public int GetAchievementData(EChangeObject o, EChangeType t, EChangeDur d)
    {
        if (d == EChangeDur.OnDay)
        {
            var key = KindKey(o, t, d);
            var record = Read<AchievementData>(key);
            var now = DateManager.GetCurrentLoginDate();
            if (record is null || IsEarlierDay(record.dateTime, now))
            {
                record = new AchievementData { num = 0, dateTime = now };
                Write(key, record);
            }
            return o == EChangeObject.Picture ? GetColorPicOneDayData() : record.num;
        }
        if (d != EChangeDur.All) return 0;
        var pics = ServerPlayerPicInfoModel.Instance;
        switch (o)
        {
            case EChangeObject.Picture:
                return t switch
                {
                    EChangeType.Color => pics.GetFinishedImages().Count,
                    EChangeType.Replay or EChangeType.Share => Read<AchievementData>(KindKey(o, t, d))?.num ?? 0,
                    _ => 0,
                };
            case >= EChangeObject.Animal and <= EChangeObject.Creative:
                return pics.GetFinishedImageCountByCategory((int)o);
            case EChangeObject.AllCategory:
                return CountedCategories.Count(pics.GetIsFinishedImageOneByCategory);
            case EChangeObject.OneCategoryFull:
                return CountedCategories.Count(pics.GetIsAllFinishedImageCountByCategory);
            case EChangeObject.Recent:
                return GetColorRecentData();
            case EChangeObject.Hint:
                return Read<AchievementData>(KindKey(o, t, d))?.num ?? 0;
            case EChangeObject.Day:
                return GetReturnAppDayData();
            default:
                return 0;
        }
    }

    /// <summary>The target shown and compared: 13 for AllCategory, else the definition's.</summary>
    public static int GetAchievementCurData(EChangeObject o, int target) => o == EChangeObject.AllCategory ? AllCategoryTarget : target;

    internal static string Invariant(int n) => n.ToString(CultureInfo.InvariantCulture);
}
