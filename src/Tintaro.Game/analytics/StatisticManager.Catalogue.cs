using System.Globalization;
using Tintaro.Engine;
using Tintaro.Game.Ads;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.Tasks;

namespace Tintaro.Game.Analytics;

/// <summary>The facade's composed events: pictures, albums, items, tasks, pages, ads, first runs and the tutorial funnel.</summary>
public static partial class StatisticManager
{
    // ---- pictures -----------------------------------------------------------------------------------

    /// <summary>TA <paramref name="eventName"/> with the colour-by-number picture's properties for the moment.</summary>
    public static void SendTANumberGameData(GameStaticState state, string eventName)
    {
        var p = PictureFields(GameConfig.IsNumberGameFirstEnter, numberGame: true, withTheme: true);
        switch (state)
        {
            case GameStaticState.Quit:
            case GameStaticState.Complete:
                p["end_progress"] = Safe(() => TotalSaveData.Instance.ImageDirtyPercent(CurrentImage.id), 0f);
                p["bucket_times"] = GameConfig.GameUsePaintNum;
                p["tips_times"] = GameConfig.GameUseHintNum;
                p["pic_duration"] = SecondsSinceEntry();
                break;
            case GameStaticState.LoadingComplete:
                p["loading_time"] = SecondsSinceEntry();
                break;
            case GameStaticState.Enter:
                p["enter_type"] = GameConfig.recommandEnterType.ToString();
                GameConfig.recommandEnterType = RecommandEnterType.None;
                break;
        }
        SendTAStatistic(eventName, p);
    }

    /// <summary>TA <paramref name="eventName"/> with the jigsaw picture's properties.</summary>
    public static void SendTAPuzzleGameData(GameStaticState state, string eventName)
    {
        var p = PictureFields(GameConfig.IsPuzzleGameFirstEnter, numberGame: false, withTheme: true);
        p["pic_pieces"] = EventManager.raw * EventManager.col;
        if (state == GameStaticState.Complete)
        {
            p["tips_times"] = GameConfig.GameUseHintNum;
            p["pic_duration"] = SecondsSinceEntry();
        }
        else if (state == GameStaticState.LoadingComplete)
        {
            p["loading_time"] = SecondsSinceEntry();
        }
        SendTAStatistic(eventName, p);
    }

    /// <summary>TA <paramref name="eventName"/> with the free-colour picture's properties.</summary>
    public static void SendTAFreeColorData(GameStaticState state, string eventName)
    {
        var p = PictureFields(GameConfig.IsFreeColorGameFirstEnter, numberGame: false, withTheme: true);
        if (state == GameStaticState.Save) p["end_progress"] = Safe(() => PaintModel.Instance.freeColorProgress, 0f);
        SendTAStatistic(eventName, p);
    }

    /// <summary>TA event named after the loading watch's kind, with the picture being loaded.</summary>
    public static void SendTALoadingEvent(LoadingWatchType type)
    {
        var p = PictureFields(GameConfig.IsNumberGameFirstEnter, numberGame: false, withTheme: false);
        if (type == LoadingWatchType.pic_fps_descend) p["pic_fps"] = Devtools.FPS.Instance?.m_Fps ?? 0f;
        else p["pic_cpu"] = "";
        SendTAStatistic(type.ToString(), p);
    }

    /// <summary>TA "pic_download", "pic_share" or "pic_favourite"; nothing when no picture record is current.</summary>
    public static void SendTAUserAction(TAUserAcion action, ResourcesItem? resourcesItem)
    {
        var current = CurrentRecord();
        if (current is null) return;
        var item = resourcesItem ?? current;
        var p = new Dictionary<string, object?>
        {
            ["pic_id"] = item.id.ToString(CultureInfo.InvariantCulture),
            ["pic_type"] = ((LabelType)item.label).ToString(),
            ["pic_tab"] = ((E_categoryType)item.category).ToString(),
            ["pic_theme"] = item.album != 0 ? AlbumTitle(item.album) ?? "none" : "none",
            ["pic_sort"] = EventManager.chooseModeType.ToString(),
        };
        var name = action switch
        {
            TAUserAcion.Download => "pic_download",
            TAUserAcion.Share => "pic_share",
            _ => "pic_favourite",
        };
        SendTAStatistic(name, p);
    }

    /// <summary>The picture fields of the current picture, in their order.</summary>
    private static Dictionary<string, object?> PictureFields(bool isFirst, bool numberGame, bool withTheme)
    {
        var item = CurrentRecord();
        var p = new Dictionary<string, object?>
        {
            ["start_type"] = GameConfig.CurFootMenuType.ToString(),
            ["pic_id"] = CurrentImage.id.ToString(CultureInfo.InvariantCulture),
            ["is_first"] = isFirst,
        };
        if (numberGame) p["enter_progress"] = GameConfig.NumberGameEnterProgress;
        p["pic_type"] = item is null ? "none" : ((LabelType)item.label).ToString();
        p["pic_tab"] = item is null ? "none" : ((E_categoryType)item.category).ToString();
        if (withTheme)
        {
            string? theme = null;
            if (item is not null && item.album != 0) theme = AlbumTitle(item.album);
            else if (numberGame && EventManager.AlbumId != 0) theme = AlbumTitle(EventManager.AlbumId);
            p["pic_theme"] = theme ?? "none";
        }
        return p;
    }

    private static ResourcesItem? CurrentRecord() =>
        CurrentImage.resItem ?? Safe(() => CatalogueLookup.Current.GetItemData(CurrentImage.id), null);

    private static double SecondsSinceEntry()
    {
        var entered = GameConfig.GameEnterDate;
        if (entered == default) return 0;
        var utc = entered.Kind == DateTimeKind.Utc ? entered : DateManager.ToUtc(entered);
        return Math.Round((DateManager.Clock.UtcNow - utc).TotalSeconds, 2);
    }

    private static AlbumListItem? Album(int albumId)
    {
        if (albumId == 0 || !SODataManager.HasInstance) return null;
        var pages = SODataManager.Instance?.albumListUrlModel?.datas;
        if (pages is null) return null;
        foreach (var page in pages)
            foreach (var album in page.data)
                if (album.id == albumId) return album;
        return null;
    }

    private static string? AlbumTitle(int albumId) => Album(albumId)?.title;

    private static T Safe<T>(Func<T> read, T fallback)
    {
        try { return read(); }
        catch (Exception e) when (e is not OutOfMemoryException) { return fallback; }
    }

    // ---- albums -------------------------------------------------------------------------------------

    /// <summary>TA "album_reward": a story reward shown or fetched.</summary>
    public static void SendTAStoryRewardEvent(int albumId, bool isGet, bool isRv)
    {
        var album = Album(albumId);
        SendTAStatistic("album_reward", new Dictionary<string, object?>
        {
            ["album_id"] = albumId,
            ["album_type"] = album is null ? null : (AlbumType)album.type,
            ["album_name"] = album?.title ?? "",
            ["action"] = isGet ? "get" : "show",
            ["type"] = isRv ? "rv" : "free",
            ["abgroup"] = GameConfig.StoryRewardType,
        });
    }

    /// <summary>TA "album_enter".</summary>
    public static void SendTAAlbumEnterEvent(int albumId, EnterAlbumType enterAlbumType)
    {
        var album = Album(albumId);
        SendTAStatistic("album_enter", new Dictionary<string, object?>
        {
            ["start_type"] = enterAlbumType.ToString(),
            ["album_id"] = albumId,
            ["album_type"] = album is null ? null : (AlbumType)album.type,
            ["album_name"] = album?.title ?? "",
        });
    }

    // ---- items, shop, tasks, pages, ads ---------------------------------------------------------------

    /// <summary>TA "item_get"; the balance after the change is read from the stock itself (the total passed is not used).</summary>
    public static void SendTAPropGetEvent(TAPropGetType changeType, TAPropType propType, int getNum, int totalNum = 0) =>
        SendTAStatistic("item_get", new Dictionary<string, object?>
        {
            ["get_reaon"] = changeType.ToString(),
            ["item_id"] = propType.ToString(),
            ["item_name"] = propType.ToString(),
            ["get_num"] = getNum,
            ["after_num"] = Balance(propType),
        });

    /// <summary>TA "item_use"; the balance after the change is read from the stock itself.</summary>
    public static void SendTAPropUseEvent(TAPropUseType useType, TAPropType propType, int useNum, int remainNum = 0) =>
        SendTAStatistic("item_use", new Dictionary<string, object?>
        {
            ["use_reason"] = useType.ToString(),
            ["item_id"] = propType.ToString(),
            ["item_name"] = propType.ToString(),
            ["use_num"] = useNum,
            ["after_num"] = Balance(propType),
        });

    private static int Balance(TAPropType type)
    {
        if (Balances.TryGetValue(type, out var read)) return Safe(read, 0);
        return type switch
        {
            TAPropType.Diamand => SeasonTaskModel.Instance.diamondCount.Value,
            TAPropType.Key => SeasonTaskModel.Instance.keyCount.Value,
            TAPropType.Bucket => Prefs.GetInt("PaintBucketFreeCount", 0),
            _ => 0,
        };
    }

    /// <summary>TA "purchase_show": the shop window was opened from there.</summary>
    public static void SendTAOpenShopEvent(TAEnterShopType enterShopType) =>
        SendTAStatistic("purchase_show", "entrance", enterShopType.ToString());

    /// <summary>TA event named after the task state (nothing for task_noCompleted).</summary>
    public static void SendTATaskEvent(TATaskState taskState, TATaskType taskType, int task_id, string task_name, IReadOnlyList<object?>? rewards)
    {
        if (taskState == TATaskState.task_noCompleted) return;
        var p = new Dictionary<string, object?>
        {
            ["task_type"] = taskType.ToString(),
            ["task_id"] = task_id,
            ["task_name"] = task_name,
        };
        if (taskState == TATaskState.task_completed)
        {
            p["task_progress"] = taskType switch
            {
                TATaskType.Daily => GameConfig.TaskDailyProgress,
                TATaskType.Weekly => WeeklyProgress(),
                _ => 0f,
            };
        }
        else
        {
            p["item_list"] = rewards?.ToArray() ?? Array.Empty<object?>();
            p["item_type"] = taskType == TATaskType.Season ? "season" : "normal";
        }
        SendTAStatistic(taskState.ToString(), p);
    }

    /// <summary>The weekly task progress (its owner sets where it is read).</summary>
    public static Func<float> WeeklyProgress = static () => 0f;

    /// <summary>TA "page_view" (with the gallery's tag page) or "page_click" (with the button).</summary>
    public static void SendTAPageEvent(TAPageEventType pageEventType, string buttonId)
    {
        var page = GameConfig.footMenuType.ToString();
        var p = new Dictionary<string, object?> { ["page_id"] = page, ["page_name"] = page };
        if (pageEventType == TAPageEventType.page_view)
        {
            if (GameConfig.footMenuType == FootMenuType.Gallery) p["page_tab"] = GameConfig.pageTagType.ToString();
        }
        else
        {
            p["button_id"] = buttonId;
        }
        SendTAStatistic(pageEventType.ToString(), p);
    }

    /// <summary>TA "ad_start": a rewarded button was pressed.</summary>
    public static void SendTAAdStartEvent(string adType, AdsPlacementType adsPlacement, bool isReady) =>
        SendTAStatistic("ad_start", new Dictionary<string, object?>
        {
            ["ad_type"] = adType,
            ["ad_situation"] = adsPlacement.ToString(),
            ["ad_isReady"] = isReady,
        });

    /// <summary>FB "af_rv_error" with the mediation error.</summary>
    public static void ReportADError(int code, string msg) =>
        SendFireBaseStatisticForDic("af_rv_error", new Dictionary<string, string> { ["code"] = code.ToString(CultureInfo.InvariantCulture), ["msg"] = msg ?? "" });

    public static void ReportOpenPic(IReadOnlyDictionary<string, string> dic) => SendAppsflyerStatistic("af_achievement_unlock", dic);

    public static void ReportAchievedPic(IReadOnlyDictionary<string, string> dic) => SendAppsflyerStatistic("af_level_achieved", dic);

    /// <summary>AF "af_use_tool"-style spend: "af_spent_credits" with the count and the tool.</summary>
    public static void SendUseTool(string tool, int count) =>
        SendAppsflyerStatistic("af_spent_credits", new Dictionary<string, string> { ["af_price"] = count.ToString(CultureInfo.InvariantCulture), ["af_content_type"] = tool });

    // ---- first runs ---------------------------------------------------------------------------------

    /// <summary>The installation's first open: AF "af_app_open" with <see cref="emptyDic"/>, then FB "af_app_open" with the channel.</summary>
    public static void FirstOpenGame()
    {
        SendAppsflyerStatistic("af_app_open", emptyDic);
        SendFireBaseStatistic("af_app_open", Prefs.GetString(IRSourceSdkManager.ChannelKey, "unknown"));
    }

    /// <summary>AF "af_day1_login".</summary>
    public static void SecondDayOpenGame() => SendAppsflyerStatistic("af_day1_login", emptyDic);

    /// <summary>
    /// The first social login of the installation: AF "af_complete_registration" and TA "ta_complete_registration".
    /// They carry the registration method, the currency and a pseudonymous account id only: the account's
    /// name and e-mail address never leave the device.
    /// </summary>
    public static void ReporFirstLoginFB()
    {
        var msg = new Dictionary<string, object?>
        {
            ["af_registration_method"] = "facebook",
            ["af_currency"] = "USD",
            ["af_id"] = Pseudonym(Prefs.GetString(AppConst.USERFACEBOOKIDOFFICIAL, "")),
        };
        SendAppsflyerStatistic("af_complete_registration", DictoryExchange(msg));
        SendTAStatistic("ta_complete_registration", msg);
    }

    // ---- the tutorial funnel ------------------------------------------------------------------------

    /// <summary>The older stage form: 0 when a picture is entered, anything else when one is finished.</summary>
    public static void SendFireBaseStatic(int stage) => SendFireBaseStatic(stage != 0);

    /// <summary>
    /// The new player's funnel, once per installation each: FB "tutorial_begin" at the first entry into a
    /// picture; FB and TA "tutorial_complete" with the tutorial's time at the first finish while the tutorial
    /// state is 2. Nothing while a rookie queue has been handed out.
    /// </summary>
    public static void SendFireBaseStatic(bool isFinshPic)
    {
        if (RookieQueues() != 0) return;
        if (!isFinshPic)
        {
            if (Prefs.GetInt(NEWUSERFIRSTENTER, 0) != 0) return;
            SendFireBaseStatistic("tutorial_begin", "0");
            Prefs.SetInt(NEWUSERFIRSTENTER, 1);
            return;
        }
        if (Prefs.GetInt(NEWUSERFIRSTFINISHPIC, 0) != 0 || Prefs.GetInt(AppConst.TutorialState, 0) != 2) return;
        var start = AppConst.TutorialStartDate;
        var seconds = start == default ? 0 : Math.Round((DateManager.Clock.UtcNow - (start.Kind == DateTimeKind.Local ? start.ToUniversalTime() : start)).TotalSeconds, 2);
        var text = seconds.ToString(CultureInfo.InvariantCulture);
        SendFireBaseStatisticForDic("tutorial_complete", new Dictionary<string, string> { ["tutorial_time"] = text });
        SendTAStatistic("tutorial_complete", "tutorial_time", text);
        Prefs.SetInt(NEWUSERFIRSTFINISHPIC, 1);
    }

    private static int RookieQueues() =>
        SODataManager.HasInstance ? SODataManager.Instance?.statisticsDataStore?.todayRookieQueue ?? 0 : 0;

    // ---- design-event counters ----------------------------------------------------------------------

    /// <summary>Sends nothing; counts the day's entered, coloured and finished pictures.</summary>
    public static void StatisticGAByTitleAndId(string title, int id)
    {
        var model = StatisticInfoModel.Instance;
        switch (title)
        {
            case "PicEnter":
                model.AddDataByInt(StatisticInfoType.enter, 1);
                model.AddDataByInt(StatisticInfoType.first_pic_id, id);
                break;
            case "PicColor":
                model.AddDataByInt(StatisticInfoType.color, 1);
                break;
            case "PicDone":
                model.AddDataByInt(StatisticInfoType.picRet, CurrentImage.id);
                model.AddDataByInt(StatisticInfoType.done, 1);
                break;
        }
    }
}
