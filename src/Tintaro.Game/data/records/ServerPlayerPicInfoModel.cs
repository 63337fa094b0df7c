using System.Globalization;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.Reactive;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Data.Records;

/// <summary>What <see cref="ServerPlayerPicInfoModel.SetPicInfoState"/> records.</summary>
public enum PlayerPicInfoState
{
    Finished = 1,
    UnFinished = 2,
    Unlocked = 3,
}

/// <summary>
/// Owner of the player's synced picture record ("ServerPlayerPicInfo.json"): whether a picture is
/// finished or unlocked, and the player's tag weights and shown recommendations. Every change is written
/// at once, except the shown recommendations, which go through a save throttled to one per 3 seconds.
/// Main thread.
/// </summary>
public sealed class ServerPlayerPicInfoModel : Model<ServerPlayerPicInfoModel>
{
    public const string FileName = "ServerPlayerPicInfo";

    /// <summary>The throttle window and the delay of the delayed save, in milliseconds.</summary>
    public static int AsyncDataTime = 3000;

    private ServerPlayerPicInfo data = new();

    /// <summary>Fire it to ask for a delayed save (see <see cref="LoadDataFromDisk"/>).</summary>
    public readonly Subject<Unit> storePlayerDataEvent = new();

    private readonly CompositeDisposable disposables = new();
    private bool _delayedSaveArmed;

    public ServerPlayerPicInfo Data
    {
        get => data;
        set
        {
            data = value ?? new ServerPlayerPicInfo();
            data.FillMissing();
        }
    }

    // ---- loading and saving -----------------------------------------------------------------------

    /// <summary>Start-up: makes the local file's record current, writes it, arms the delayed save and seeds the tag weights.</summary>
    public void LoadDataFromDisk()
    {
        Data = GetPlayerPicData();
        StorePlayerPicData();
        if (!_delayedSaveArmed)
        {
            _delayedSaveArmed = true;
            var window = TimeSpan.FromMilliseconds(AsyncDataTime);
            storePlayerDataEvent
                .ThrottleFirst(window, EngineTime.Unscaled)
                .Delay(window, EngineTime.Unscaled)
                .Subscribe(this, static (_, self) => self.StorePlayerPicData())
                .AddTo(disposables);
        }
        if (data.finished.Count > 0 && data.tagStack.Count == 0) AddTagByIds(data.finished);
    }

    /// <summary>
    /// The local record; when the file (and its backup) gives none, a record rebuilt from the progress
    /// summaries (finished pictures) and the picture state flags (opened pictures).
    /// </summary>
    public ServerPlayerPicInfo GetPlayerPicData()
    {
        var stored = DataManager.LoadGraph<ServerPlayerPicInfo>(FileName);
        if (stored is not null)
        {
            stored.FillMissing();
            return stored;
        }

        var rebuilt = new ServerPlayerPicInfo();
        var finishedIds = new List<int>();
        foreach (var cell in TotalSaveData.Instance.picSaveCells.m_datas)
        {
            // Free-colour summaries (id + 100000) are complete by construction; only colour by number finishes a picture.
            if (cell.IsFinished && cell.m_imageId <= AppConst.FreeColorOffsetID) finishedIds.Add(cell.m_imageId);
        }
        foreach (var id in finishedIds) rebuilt.finished.Add(id.ToString(CultureInfo.InvariantCulture));
        var store = CatalogueLookup.Current.dataStore;
        if (finishedIds.Count > 0) store.SetStates(finishedIds, StateFlag.isRecoverPicInfo, true);
        foreach (var id in store.GetIds(StateFlag.isWatchedRv)) rebuilt.unlock.Add(id.ToString(CultureInfo.InvariantCulture));
        return rebuilt;
    }

    /// <summary>Writes the whole record at once.</summary>
    public void StorePlayerPicData() => DataManager.SaveGraph(FileName, data);

    // ---- finished and unlocked --------------------------------------------------------------------

    /// <summary>Records the picture as finished, unfinished or unlocked, writing the file when something changed.</summary>
    public void SetPicInfoState(int id, PlayerPicInfoState state)
    {
        switch (state)
        {
            case PlayerPicInfoState.Finished:
                if (IndexOfId(data.finished, id) >= 0) return;
                data.finished.Add(id.ToString(CultureInfo.InvariantCulture));
                break;
            case PlayerPicInfoState.Unlocked:
                if (IndexOfId(data.unlock, id) >= 0) return;
                data.unlock.Add(id.ToString(CultureInfo.InvariantCulture));
                break;
            case PlayerPicInfoState.UnFinished:
                var at = IndexOfId(data.finished, id);
                if (at < 0) return;
                data.finished.RemoveAt(at);
                break;
        }
        StorePlayerPicData();
    }

    /// <summary>Whether the picture is in the finished list (entries compared as numbers, so "007" is 7).</summary>
    public bool IsFinishedById(int id) => IndexOfId(data.finished, id) >= 0;

    public int GetFinishPicCount() => data.finished.Count;

    /// <summary>The catalogue records of the finished pictures the catalogue knows, in list order.</summary>
    public List<ResourcesItem> GetFinishedImages()
    {
        var items = new List<ResourcesItem>();
        var catalogue = CatalogueLookup.Current;
        foreach (var id in FinishedIds())
            if (catalogue.GetItemData(id) is { } item) items.Add(item);
        return items;
    }

    /// <summary>The ids of <see cref="GetFinishedImages"/>.</summary>
    public List<int> GetFinishedImageIds()
    {
        var ids = new List<int>();
        var catalogue = CatalogueLookup.Current;
        foreach (var id in FinishedIds())
            if (catalogue.GetItemData(id) is not null) ids.Add(id);
        return ids;
    }

    public int GetFinishedImageCountByCategory(int category)
    {
        var n = 0;
        var catalogue = CatalogueLookup.Current;
        foreach (var id in FinishedIds())
            if (catalogue.GetItemData(id) is { } item && catalogue.GetCategory(item) == category) n++;
        return n;
    }

    /// <summary>Every picture of the category is finished; false for a category without pictures.</summary>
    public bool GetIsAllFinishedImageCountByCategory(int category)
    {
        var total = CatalogueLookup.Current.GetCategoryCount(category);
        return total != 0 && GetFinishedImageCountByCategory(category) >= total;
    }

    public bool GetIsFinishedImageOneByCategory(int category) => GetFinishedImageCountByCategory(category) > 0;

    public int GetFinishTotalPuzzleCount() => Prefs.GetInt("PlayerFinishPuzzlePicCount", 0);

    // ---- taste ------------------------------------------------------------------------------------

    /// <summary>Weights each comma-separated tag of the text (moving it to the top of the stack) and writes the file.</summary>
    public void AddTag(string? tags)
    {
        if (string.IsNullOrEmpty(tags)) return;
        foreach (var part in tags.Split(','))
        {
            if (part.Length == 0) continue;
            if (data.tagStack.Contains(part))
            {
                RemoveFromStack(data.tagStack, part);
                data.recommandTagItems[part] = data.recommandTagItems.GetValueOrDefault(part) + 1;
            }
            else
            {
                data.recommandTagItems[part] = 1;
            }
            data.tagStack.Push(part);
        }
        StorePlayerPicData();
    }

    /// <summary><see cref="AddTag"/> of the tags of each id's catalogue record, in order.</summary>
    public void AddTagByIds(IEnumerable<string> ids)
    {
        var catalogue = CatalogueLookup.Current;
        foreach (var text in ids.ToArray())
        {
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) && catalogue.GetItemData(id) is { } item)
                AddTag(catalogue.GetTag(item));
        }
    }

    /// <summary>The tag's remote factor (1 without one) times its count.</summary>
    public float GetTagWeight(string tag)
    {
        var factor = GameConfig.RecValue.TryGetValue(tag, out var f) ? f : 1f;
        return factor * data.recommandTagItems.GetValueOrDefault(tag);
    }

    /// <summary>The three heaviest tags (all of them when three or fewer remain); none while no tag was weighted.</summary>
    public List<string>? GetRecommandTags()
    {
        if (data.tagStack.Count == 0) return null;
        var tags = new List<string>();
        foreach (var tag in data.recommandTagItems.Keys)
            if (!GameConfig.ExcludeTagValue.Contains(tag)) tags.Add(tag);
        return tags.Count > 3 ? Util.Utils.SortByWeight(tags, GetTagWeight, 3) : tags;
    }

    /// <summary>Remembers a shown recommendation; the file is written within 3 seconds.</summary>
    public void AddRecommandId(int id)
    {
        if (data.recommindFinishIds.Add(id)) storePlayerDataEvent.OnNext(Unit.Default);
    }

    public bool IsAgreeRecommand(int id) => !data.recommindFinishIds.Contains(id);

    public void RemoveRecommandId()
    {
        data.recommindFinishIds.Clear();
        StorePlayerPicData();
    }

    // ---- merging with the server copy --------------------------------------------------------------

    /// <summary>A copy of the longer list followed by each entry of the shorter one it does not hold yet, in order.</summary>
    public static List<string> combineStrList(List<string> shorter, List<string> longer)
    {
        var result = new List<string>(longer);
        var seen = new HashSet<string>(longer, StringComparer.Ordinal);
        foreach (var s in shorter)
            if (seen.Add(s)) result.Add(s);
        return result;
    }

    /// <summary>
    /// The local record combined with the server copy: both finished lists (the local one counts as the
    /// longer at equal length) without the pictures that are half coloured here, both unlock lists, and the
    /// local taste (tag stack, tag counts, shown recommendations), which the server copy does not carry.
    /// </summary>
    public static ServerPlayerPicInfo CombineServerPlayerPicInfo(ServerPlayerPicInfo local, ServerPlayerPicInfo server)
    {
        local.FillMissing();
        server.FillMissing();
        var finished = local.finished.Count >= server.finished.Count
            ? combineStrList(server.finished, local.finished)
            : combineStrList(local.finished, server.finished);
        var save = TotalSaveData.Instance;
        finished.RemoveAll(text => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) && save.IsUnFinish(id));
        var unlock = local.unlock.Count >= server.unlock.Count
            ? combineStrList(server.unlock, local.unlock)
            : combineStrList(local.unlock, server.unlock);
        return new ServerPlayerPicInfo
        {
            finished = finished,
            unlock = unlock,
            tagStack = new Stack<string>(local.tagStack.Reverse()),
            recommandTagItems = new Dictionary<string, int>(local.recommandTagItems),
            recommindFinishIds = new HashSet<int>(local.recommindFinishIds),
        };
    }

    /// <summary>The current local record combined with the server copy.</summary>
    public ServerPlayerPicInfo CombinePlayerPicInfoByServerData(ServerPlayerPicInfo server) => CombineServerPlayerPicInfo(data, server);

    /// <summary>Makes the record current, writes it, then brings the flags, textures and achievements in line.</summary>
    public void SavePlayerPicInfoByServerData(ServerPlayerPicInfo record)
    {
        Data = record;
        StorePlayerPicData();
        RecoverPlayerPicInfo();
    }

    /// <summary>
    /// After a merge: every unlocked and finished picture counts as opened, the cached previews are dropped
    /// (those still shown stay until their widget lets go), the views refresh and the achievements re-count.
    /// </summary>
    public void RecoverPlayerPicInfo()
    {
        var opened = new List<int>();
        foreach (var list in new[] { data.unlock, data.finished })
            foreach (var text in list)
                if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) opened.Add(id);
        if (opened.Count > 0) CatalogueLookup.Current.dataStore.SetStates(opened, StateFlag.isWatchedRv, true);
        DataCacheManager.InstanceNotAutoCreate?.ForgetAllTextures();
        EventManager.OnRecoverPlayerPicInfo.Invoke();
        Progression.Achievements.AchievementController.Instance.UpdateAchievementData();
        EventManager.ShowAchievementToast.Invoke();
    }

    /// <summary>Story and study albums unlock at least up to each finished picture of theirs.</summary>
    public static void RestoreStoryAndStudy(IEnumerable<string> ids)
    {
        var owner = SODataManager.Instance;
        if (owner is null) return;
        foreach (var text in ids)
        {
            if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) continue;
            var item = owner.GetItemData(id);
            if (item is null || !(item.IsStory() || item.IsStudy())) continue;
            var album = owner.GetAlbumUrlModel(item.album);
            if (album is null) continue;
            var at = album.ids.IndexOf(id);
            if (at >= 0) Progression.Story.StoryModel.Instance.SetStoryUnlockNum(item.album, at + 1);
        }
    }

    // ---- helpers ----------------------------------------------------------------------------------

    private IEnumerable<int> FinishedIds()
    {
        foreach (var text in data.finished)
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) yield return id;
    }

    /// <summary>The first entry that is the id as a decimal integer; entries that are not integers never match.</summary>
    private static int IndexOfId(List<string> list, int id)
    {
        for (var i = 0; i < list.Count; i++)
            if (int.TryParse(list[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v == id) return i;
        return -1;
    }

    private static void RemoveFromStack(Stack<string> stack, string tag)
    {
        // Take entries off down to the tag, drop it, and put the others back in their order.
        var above = new List<string>();
        while (stack.Count > 0)
        {
            var top = stack.Pop();
            if (top == tag) break;
            above.Add(top);
        }
        for (var i = above.Count - 1; i >= 0; i--) stack.Push(above[i]);
    }
}
