using System.Globalization;
using Tintaro.Engine;
using Tintaro.Engine.Tasks;
using Tintaro.Game.Analytics;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Flow;

/// <summary>
/// Every way of opening a picture for colouring ends here: the picture is looked up by id and handed to
/// <see cref="GameMode.OnEnterPainting"/>, and the entry is reported.
/// </summary>
public sealed class EnterGameManager : ComponentSingleton<EnterGameManager>
{
    /// <summary>Seconds the entry waits after closing the finish screen's recommendation page.</summary>
    public const float RecommendPageWait = 0.3f;

    /// <summary>The parameters of the "select_content" event, reused for every entry.</summary>
    public readonly Dictionary<string, string> clickPicDic = new() { ["content_type"] = "", ["item_id"] = "" };

    /// <summary>The last entry started by <see cref="EnterGameById"/> (for callers that want to follow it).</summary>
    public Task LastEntry { get; private set; } = Task.CompletedTask;

    /// <summary>When the last entry by id began (a <see cref="System.Diagnostics.Stopwatch"/> timestamp).</summary>
    public long LastEntryStarted { get; private set; }

    /// <summary>Starts the entry of the picture and returns at once.</summary>
    public void EnterGameById(int id)
    {
        LastEntryStarted = System.Diagnostics.Stopwatch.GetTimestamp();
        LastEntry = EnterGameByIdAsync(id);
        LastEntry.Forget();
    }

    /// <summary>The entry as a task: the recommendation page's wait, the look-up, the entry and its statistics.</summary>
    public async Task EnterGameByIdAsync(int id)
    {
        if (FlowHooks.IsRecommendPageOpen())
        {
            FlowHooks.CloseRecommendPage();
            await FrameTask.Delay(RecommendPageWait, ignoreTimeScale: true);
        }
        if (EventManager.gridViewType == GridViewType.Recommend) StatisticManager.SendGAStatistic("recommend:enter", 0);
        EnterGameLoadingModel.Instance.ImageContainerID = id;
        var item = SODataManager.Instance?.GetItemData(id);
        if (item is null)
        {
            Log.Info("ResourceItem null " + id.ToString(CultureInfo.InvariantCulture));
            return;
        }
        EnterGameByItem(item);
        SendEnterPicStatics(item.category);
    }

    /// <summary>Enters the picture of a catalogue record.</summary>
    public void EnterGameByItem(ResourcesItem item)
    {
        GameMode.Instance?.OnEnterPainting(item);
        EnerGameStatistic(item.id);
        EventManager.OnEnterGameAction.Invoke(item);
    }

    /// <summary>A rewarded ad unlocked the picture.</summary>
    public void UnLockImg(int id) => Unlock(id, "RV_unlock");

    /// <summary>A weekly sign-in reward unlocked the picture.</summary>
    public void UnLockImgByWeeklySignin(int id) => Unlock(id, "SignIn_unlock");

    private static void Unlock(int id, string eventName)
    {
        SODataManager.Instance?.dataStore.SetState(id, StateFlag.isWatchedRv, true);
        ServerPlayerPicInfoModel.Instance.SetPicInfoState(id, PlayerPicInfoState.Unlocked);
        StatisticManager.SendGAStatistic(eventName, 0);
        StatisticManager.SendFireBaseStatistic(eventName, "a");
    }

    private void SendEnterPicStatics(int category)
    {
        clickPicDic["content_type"] = category.ToString(CultureInfo.InvariantCulture);
        clickPicDic["item_id"] = EnterGameLoadingModel.Instance.ImageContainerID.ToString(CultureInfo.InvariantCulture);
        StatisticManager.SendAppsflyerStatistic("select_content", clickPicDic);
    }

    private static void EnerGameStatistic(int id)
    {
        var text = id.ToString(CultureInfo.InvariantCulture);
        StatisticManager.SendGAStatistic("PicEnter:" + StatisticManager.GetStatisticIdArea(id) + ":" + text, 0);
        StatisticManager.SendFireBaseStatistic("PicEnter", text);
        if (GameSwitchSceneManager.Instance?.curMainMenuViewType == E_mainMenuPageType.DailyPage)
            SODataManager.Instance?.statisticsDataStore?.AddPicfromDailyPageID(id);
    }
}
