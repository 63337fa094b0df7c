using System.Globalization;
using Newtonsoft.Json;
using Tintaro.Engine;
using Tintaro.Game.Analytics;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.Tasks;

namespace Tintaro.Game.Progression.Story;

/// <summary>The kinds of a story album's chest reward.</summary>
public enum StoryRewardType { Diamond = 0, Hint = 1, Bucket = 2, Key = 3 }

/// <summary>The two parts of a story album's diamond reward.</summary>
public enum FetchDiamondType { Rv = 0, Free = 1 }

/// <summary>One chest reward taken: its kind, amount and chest slot (0, 1 or 2).</summary>
public sealed class StoryRewardData
{
    public StoryRewardType type;
    public int count;
    public int rewardIndex;

    public StoryRewardData() { }

    public StoryRewardData(StoryRewardType type, int count, int rewardIndex)
    {
        this.type = type;
        this.count = count;
        this.rewardIndex = rewardIndex;
    }
}

/// <summary>One story or study album's record.</summary>
public sealed class StoryItemData
{
    public int albumId;
    /// <summary>Stars given by the player; 0 = not rated.</summary>
    public int rateScore;
    /// <summary>Chapters finished, counted from the first; never decreases.</summary>
    public int unlockCaptureNum;
    public List<StoryRewardData> storyRewardItems = new();
    public bool isFetchAllDiamond;
    public bool isFetchFreeDiamond;
    public bool isAutoOpenRate;
    public bool isAutoOpenReward;
    /// <summary>Picture ids of chapters unlocked early by a rewarded ad.</summary>
    public List<int> rvUnlockCaptureList = new();

    public StoryItemData() { }

    public StoryItemData(int albumId) => this.albumId = albumId;
}

/// <summary>The album records by album id.</summary>
public sealed class StoryData
{
    public Dictionary<int, StoryItemData> data = new();
}

/// <summary>
/// How far the player has come in each story and study album: chapters finished, chapters unlocked by an
/// ad, the album's stars and the completion rewards taken; it also pays those rewards into the wallets and
/// stocks. Kept in "StoryData.json", rewritten (crash-safe) after every change once the file was read.
/// </summary>
public sealed partial class StoryModel : Model<StoryModel>
{
    public const string StoryDataFile = "StoryData";
    /// <summary>The settings key an earlier version kept the finished chapters under (read once per album).</summary>
    public const string KeyPrefix = "STORY_UNLOCK_";

    public StoryData data = new();
    public bool isInit;

    /// <summary>Where the record lives.</summary>
    public static string FilePath => Path.Combine(Application.PersistentDataPath, StoryDataFile + ".json");

    private static readonly JsonSerializerSettings JsonSettings = new()
    {
        MissingMemberHandling = MissingMemberHandling.Ignore,
        NullValueHandling = NullValueHandling.Ignore,
        ObjectCreationHandling = ObjectCreationHandling.Replace,
    };

    /// <summary>The album's record; a missing one is made, added and saved.</summary>
    public StoryItemData GetStoryData(int albumId)
    {
        data.data ??= new Dictionary<int, StoryItemData>();
        if (data.data.TryGetValue(albumId, out var item) && item is not null)
        {
            item.storyRewardItems ??= new List<StoryRewardData>();
            item.rvUnlockCaptureList ??= new List<int>();
            return item;
        }
        item = new StoryItemData(albumId)
        {
            unlockCaptureNum = Math.Max(0, Prefs.GetInt(KeyPrefix + albumId.ToString(CultureInfo.InvariantCulture), 0)),
        };
        data.data[albumId] = item;
        Save();
        return item;
    }

    /// <summary>Reads the file; a missing or damaged file keeps the current (empty) data. From then on changes are written.</summary>
    public void LoadRecommendDataFromDisk()
    {
        try
        {
            var loaded = RecordRecovery.Load(FilePath, Parse, e => Log.Warning("[story] " + StoryDataFile + " unreadable: " + e.Message));
            if (loaded is not null) data = loaded;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[story] " + StoryDataFile + " could not be read: " + e.Message);
        }
        isInit = true;
    }

    /// <summary>The record in a text.</summary>
    /// <exception cref="FormatException">The text holds no album records.</exception>
    public static StoryData Parse(string text)
    {
        var parsed = JsonConvert.DeserializeObject<StoryData>(text, JsonSettings);
        if (parsed?.data is null) throw new FormatException("no album records");
        foreach (var (id, item) in parsed.data.ToList())
        {
            if (item is null) { parsed.data.Remove(id); continue; }
            item.albumId = id;
            item.storyRewardItems ??= new List<StoryRewardData>();
            item.storyRewardItems.RemoveAll(r => r is null);
            item.rvUnlockCaptureList ??= new List<int>();
            item.unlockCaptureNum = Math.Max(0, item.unlockCaptureNum);
        }
        return parsed;
    }

    /// <summary>The record as its file holds it.</summary>
    public string ToJson() => JsonConvert.SerializeObject(data, Formatting.None);

    /// <summary>Writes the whole record (nothing before the file was read, so an early write cannot replace it).</summary>
    public void Save()
    {
        if (!isInit) return;
        try { AtomicFile.WriteAllText(FilePath, ToJson()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[story] " + StoryDataFile + " not written: " + e.Message);
        }
    }

    /// <summary>Stores the album's stars (a different number only) and reports them.</summary>
    public void SetStoryRateScore(int albumId, int score)
    {
        var item = GetStoryData(albumId);
        if (item.rateScore == score) return;
        item.rateScore = score;
        Save();
        var album = SODataManager.Instance?.albumListUrlModel?.GetAlbumListItemById(albumId);
        StatisticManager.SendTAStatistic("album_rate", new Dictionary<string, object?>
        {
            ["album_id"] = albumId,
            ["album_type"] = album?.type ?? 0,
            ["album_name"] = album?.name ?? "",
            ["album_rate"] = score,
        });
    }

    public void OnAutoOpenRate(int albumId)
    {
        var item = GetStoryData(albumId);
        if (item.isAutoOpenRate) return;
        item.isAutoOpenRate = true;
        Save();
    }

    public void OnAutoOpenReward(int albumId)
    {
        var item = GetStoryData(albumId);
        if (item.isAutoOpenReward) return;
        item.isAutoOpenReward = true;
        Save();
    }

    /// <summary>Raises the album's finished chapters to <paramref name="num"/> (never lowers them) and saves.</summary>
    public void SetStoryUnlockNum(int albumId, int num)
    {
        var item = GetStoryData(albumId);
        if (num <= item.unlockCaptureNum) return;
        item.unlockCaptureNum = num;
        Save();
    }

    /// <summary>A finished picture of the album at <paramref name="position"/> (0-based; −1 when not listed) marks chapters 1 to position + 1.</summary>
    public void RecordFinishedChapter(int albumId, int position)
    {
        if (position < 0) return;
        SetStoryUnlockNum(albumId, Math.Max(GetStoryData(albumId).unlockCaptureNum, position + 1));
    }

    public void OnRvUnlock(int albumId, int id)
    {
        var item = GetStoryData(albumId);
        if (item.rvUnlockCaptureList.Contains(id)) return;
        item.rvUnlockCaptureList.Add(id);
        Save();
    }

    public bool IsRvUnlock(int albumId, int id) => GetStoryData(albumId).rvUnlockCaptureList.Contains(id);

    /// <summary>Takes one chest reward (the free chest).</summary>
    public void FetchReward(int albumId, StoryRewardData reward)
    {
        GetStoryData(albumId).storyRewardItems.Add(reward);
        Save();
        FetchRewardHandle(reward);
        StatisticManager.SendTAStoryRewardEvent(albumId, true, false);
    }

    /// <summary>Takes the chests opened by the rewarded ad.</summary>
    public void FetchReward(int albumId, IEnumerable<StoryRewardData> rewards)
    {
        var list = rewards.ToList();
        GetStoryData(albumId).storyRewardItems.AddRange(list);
        Save();
        foreach (var r in list) FetchRewardHandle(r);
        StatisticManager.SendTAStoryRewardEvent(albumId, true, true);
    }

    /// <summary>Pays one reward into its wallet or stock and reports it.</summary>
    public static void FetchRewardHandle(StoryRewardData reward)
    {
        switch (reward.type)
        {
            case StoryRewardType.Diamond:
                SeasonTaskModel.Instance.AddDiamodsCount(reward.count);
                StatisticManager.SendTAPropGetEvent(TAPropGetType.Update, TAPropType.Diamand, reward.count, 0);
                break;
            case StoryRewardType.Hint:
                HintTwiceModel.Instance.AddHintCount(reward.count);
                StatisticManager.SendTAPropGetEvent(TAPropGetType.Update, TAPropType.Hint, reward.count, 0);
                break;
            case StoryRewardType.Bucket:
                PaintBucketModel.Instance.ChangeBucket(reward.count);
                StatisticManager.SendTAPropGetEvent(TAPropGetType.Update, TAPropType.Bucket, reward.count, 0);
                break;
            case StoryRewardType.Key:
                SeasonTaskModel.Instance.AddKeyCount(reward.count);
                StatisticManager.SendTAPropGetEvent(TAPropGetType.Update, TAPropType.Key, reward.count, 0);
                break;
        }
    }

    /// <summary>Takes the free or the rewarded part of the diamond reward; the diamonds granted.</summary>
    public int FetchDiamondReward(int albumId, FetchDiamondType type, int allDiamondReward)
    {
        var item = GetStoryData(albumId);
        int granted;
        switch (type)
        {
            case FetchDiamondType.Free:
                item.isFetchFreeDiamond = true;
                granted = StoryRewards.FreeDiamonds(allDiamondReward);
                StatisticManager.SendTAStoryRewardEvent(albumId, true, false);
                break;
            case FetchDiamondType.Rv:
                item.isFetchAllDiamond = true;
                granted = item.isFetchFreeDiamond ? StoryRewards.RestDiamonds(allDiamondReward) : allDiamondReward;
                StatisticManager.SendTAStoryRewardEvent(albumId, true, true);
                break;
            default:
                granted = 0;
                break;
        }
        SeasonTaskModel.Instance.AddDiamodsCount(granted);
        StatisticManager.SendTAPropGetEvent(TAPropGetType.Update, TAPropType.Diamand, granted, 0);
        Save();
        return granted;
    }
}
