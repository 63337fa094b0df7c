using Newtonsoft.Json;
using Newtonsoft.Json.Converters;
using Tintaro.Engine;
using Tintaro.Game.Analytics;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.LuckyWheel;

namespace Tintaro.Game.Progression.Achievements;

/// <summary>
/// Turns game events into achievement counters, decides when an achievement is reached, announces it
/// with the toast (queued while a picture is being coloured) and hands out the reward: a free spin of
/// the lucky wheel. Created once at start-up, after the records are read.
/// </summary>
public sealed class AchievementController : PlainSingleton<AchievementController>
{
    /// <summary>The built-in definitions asset ("AchievementData" in the templates folder).</summary>
    public const string AssetPath = "config/templates/AchievementData.json";

    public AchievementCreate achievementCreate = new();
    private readonly List<AchievementSingle> _notices = new();

    /// <summary>Shows the toast for a reached achievement (the toast window; tests put their own).</summary>
    public static Action<AchievementSingle>? ShowToast = AchievementToast.Show;

    /// <summary>Whether the picture-set pop-up of the jigsaw is up (toasts then wait for nobody and are dropped).</summary>
    public static Func<bool> IsJigsawSetShown = JigsawSetShown;

    private static bool JigsawSetShown() => UIManager.InstanceNotAutoCreate?.IsWindowShown<Tintaro.Game.Jigsaw.Panel_JigsawView>() ?? false;

    /// <summary>Opens the list window (the real one; tests put their own).</summary>
    public static Action<Action?>? ShowListWindow = AchievementView.Open;

    static AchievementController() => FrameworkReset.Register(static () =>
    {
        ShowToast = AchievementToast.Show;
        ShowListWindow = AchievementView.Open;
        IsJigsawSetShown = JigsawSetShown;
    });

    public AchievementController()
    {
        achievementCreate = LoadDefinitions(Resources.LoadText(AssetPath));
        InitAchievementData();
        EventManager.OnImageChange += ImageChange;
        EventManager.OnHintChange += HintChange;
        EventManager.OnRecentChange += RecentChange;
        EventManager.OnCategoryDataChange += CategoryDataChange;
        EventManager.OnClearAllAchieveRed += UpdateAchieveRed;
        EventManager.ShowAchievementToast += ShowAllAchieveNotice;
    }

    /// <summary>The toasts waiting for the return to the library.</summary>
    public IReadOnlyList<AchievementSingle> PendingNotices => _notices;

    /// <summary>The definitions from the asset's text; none for a missing or damaged asset (logged).</summary>
    public static AchievementCreate LoadDefinitions(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return new AchievementCreate();
        try
        {
            var create = JsonConvert.DeserializeObject<AchievementCreate>(text, new StringEnumConverter()) ?? new AchievementCreate();
            create.achievementSingles ??= new();
            create.achievementSingles.RemoveAll(a => a is null);
            return create;
        }
        catch (JsonException e)
        {
            Log.Error("[achievements] the definitions do not parse: " + e.Message);
            return new AchievementCreate();
        }
    }

    private static AchievementModel Model => AchievementModel.Instance;

    /// <summary>Builds the state list from the definitions, keeping what was stored, and makes sure every counter exists.</summary>
    public void InitAchievementData()
    {
        var model = Model;
        var unlocks = new List<int>();
        var list = new List<AchievementStateItem>();
        foreach (var def in achievementCreate.achievementSingles)
        {
            var item = new AchievementStateItem { achievementSingle = def };
            if (model.GetItemData(def.index) is { } loaded)
            {
                item.IsAchieve = loaded.IsAchieve;
                item.IsAward = loaded.IsAward;
                item.IsRed = loaded.IsRed;
                item.IsNotice = loaded.IsNotice;
                item.IsUnlock = loaded.IsUnlock;
                if (loaded.IsAward && def.unlockIndex >= 0) unlocks.Add(def.unlockIndex);
            }
            else item.IsUnlock = !def.isLock;
            model.CreateAchievementData(def.eChangeObject, def.eChangeType, def.eChangeTime);
            list.Add(item);
        }
        model.AchievementStateItems = list;
        model.CreateColorPicOneDayData();
        model.CreateColorRecentData();
        model.CreateReturnAppDayData();
        _notices.Clear();
        foreach (var index in unlocks) model.SetItemDataUnLock(index, true);
        model.SaveData();
    }

    // ---- events -----------------------------------------------------------------------------------

    public void ImageChange(int id, EChangeType type)
    {
        var model = Model;
        switch (type)
        {
            case EChangeType.Share:
                model.SaveAchievementData(EChangeObject.Picture, EChangeType.Share, EChangeDur.All, 1, true);
                break;
            case EChangeType.Replay:
                if (model.IsReplayDataContainId(id)) model.SaveAchievementData(EChangeObject.Picture, EChangeType.Replay, EChangeDur.All, 1, true);
                break;
            case EChangeType.Color:
                var category = TotalSaveData.Instance.GetCategoryForImage(id);
                if (!model.IsColorPicOneDayDataContainId(id)) model.SaveAchievementData(EChangeObject.Picture, EChangeType.Color, EChangeDur.OnDay, 1, true);
                if (SODataManager.HasInstance && SODataManager.Instance?.dailyUrlModel?.IsExistById(id) == true) EventManager.OnRecentChange.Invoke(id, EChangeType.Color);
                EventManager.OnCategoryDataChange.Invoke();
                if (category != -1) UpdateAchievementDataSingle((EChangeObject)category);
                break;
        }
        UpdateAchievementDataSingle(EChangeObject.Picture);
    }

    public void HintChange(int count, bool isAdd, EChangeType type)
    {
        Model.SaveAchievementData(EChangeObject.Hint, type, EChangeDur.All, count, isAdd);
        UpdateAchievementDataSingle(EChangeObject.Hint);
    }

    public void RecentChange(int id, EChangeType type)
    {
        if (type == EChangeType.Color && !Model.IsColorRecentDataContainId(id))
            Model.SaveAchievementData(EChangeObject.Recent, EChangeType.Color, EChangeDur.All, 1, true);
        UpdateAchievementDataSingle(EChangeObject.Recent);
    }

    public void CategoryDataChange()
    {
        UpdateAchievementDataSingle(EChangeObject.AllCategory);
        UpdateAchievementDataSingle(EChangeObject.OneCategoryFull);
    }

    // ---- re-checks --------------------------------------------------------------------------------

    /// <summary>Re-checks every achievement.</summary>
    public void UpdateAchievementData() => Recheck(null);

    /// <summary>Re-checks the achievements of one object.</summary>
    public void UpdateAchievementDataSingle(EChangeObject eObject) => Recheck(eObject);

    private void Recheck(EChangeObject? only)
    {
        var model = Model;
        var list = model.AchievementStateItems.ToList();
        foreach (var item in list)
        {
            var def = item.achievementSingle;
            if (only is { } o && def.eChangeObject != o) continue;
            if (item.IsAchieve || !item.IsUnlock) continue;
            var target = AchievementModel.GetAchievementCurData(def.eChangeObject, def.num);
            if (model.GetAchievementData(def.eChangeObject, def.eChangeType, def.eChangeTime) < target) continue;
            item.IsAchieve = true;
            item.IsAward = false;
            item.IsRed = true;
            item.IsNotice = false;
            AddAchieveNotice(def);
        }
        model.AchievementStateItems = list;
        EventManager.OnUpdateAchieveRed.Invoke();
        EventManager.OnUpdateAchievementView.Invoke();
        model.SaveData();
    }

    // ---- toasts -----------------------------------------------------------------------------------

    private void AddAchieveNotice(AchievementSingle def)
    {
        if (SceneManager.ActiveScene.Name != AppConst.GAMING_SCENE) ShowAchieveNotice(def);
        else _notices.Add(def);
        StatisticManager.SendFireBaseStatistic("unlock_achievement", AchievementModel.Invariant(def.index));
    }

    /// <summary>Shows the queued toasts of achievements not yet noticed (on the return to the library).</summary>
    public void ShowAllAchieveNotice()
    {
        foreach (var def in _notices.ToList())
            if (Model.GetItemData(def.index) is { IsNotice: false }) ShowAchieveNotice(def);
        _notices.Clear();
    }

    private void ShowAchieveNotice(AchievementSingle def)
    {
        if (!Model.IsWork) return;
        if (IsJigsawSetShown()) return;
        SaveAchieveSaveData(def.index, null, true);
        Log.Info("[achievements] reached " + def.index);
        try { ShowToast?.Invoke(def); }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Exception(e, "achievement toast"); }
    }

    /// <summary>Replaces an item's state, or sets only its noticed flag; saves.</summary>
    public void SaveAchieveSaveData(int index, AchievementStateItem? state, bool isNotice)
    {
        var model = Model;
        var list = model.AchievementStateItems;
        var i = list.FindIndex(x => x.achievementSingle.index == index);
        if (i < 0) return;
        if (state is not null) list[i] = state;
        else list[i].IsNotice = isNotice;
        model.SaveData();
    }

    /// <summary>Clears every red mark (the list was opened or closed).</summary>
    public void UpdateAchieveRed()
    {
        foreach (var item in Model.AchievementStateItems.Where(i => i.IsRed))
        {
            item.IsRed = false;
            item.IsNotice = true;
        }
        Model.SaveData();
        EventManager.OnUpdateAchieveRed.Invoke();
    }

    // ---- rewards ----------------------------------------------------------------------------------

    /// <summary>Claims a reward: a free spin for LuckWheel; the chained achievement unlocks and everything is re-checked.</summary>
    public void GetAward(int index, EAwardType awardType)
    {
        if (Model.GetItemData(index) is not { IsAchieve: true, IsAward: false }) return;
        if (awardType == EAwardType.LuckWheel) LuckyWheelData.Instance.FreeSpinCount += 1;
        Model.SetItemDataAward(index, true);
        Log.Info("[achievements] claimed " + index);
        UpdateAchievementData();
        EventManager.OnUpdateAchievementView.Invoke();
    }

    public void ClickAward(EAwardType awardType)
    {
        if (awardType == EAwardType.LuckWheel) LuckyWheelPorter.StartLuckyWheel();
    }

    /// <summary>Opens the list (only while the switch is on), clearing the red marks first.</summary>
    public void OpenAchievementView(Action? callBack)
    {
        if (!Model.IsWork) return;
        EventManager.OnClearAllAchieveRed.Invoke();
        ShowListWindow?.Invoke(callBack);
    }

    public void CloseAchievementView() => EventManager.OnClearAllAchieveRed.Invoke();
}
