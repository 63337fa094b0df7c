using System.Globalization;
using Tintaro.Engine;
using Tintaro.Engine.Tasks;
using Tintaro.Game.Ads;
using Tintaro.Game.Analytics;
using Tintaro.Game.Colouring;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Data;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.Achievements;
using Tintaro.Game.Progression.LuckyWheel;
using Tintaro.Game.Progression.Rewards;

namespace Tintaro.Game.Flow;

/// <summary>
/// The start-up sequence of the launch scene: version and catalogue, built-in data, local records, disk
/// clean-up, controllers, localisation, the background merge with the server copy, and the entry to "Main".
/// It also carries the preview size it picks from the machine's memory. Other code reaches it through
/// <see cref="ComponentSingleton{T}.Instance"/>; the start-up task runs only when the launch scene placed
/// it (<see cref="runStartUp"/>), never for an instance made on first access.
/// </summary>
public sealed class GameInitResourceManager : ComponentSingleton<GameInitResourceManager>
{
    public const string TryMovePaintedOutPreview = "TryMovePaintedOutPreview";
    public const int HighMemoryMB = 2000;

    /// <summary>Edge length of downloaded previews: 256, or 512 on a machine with more than 2000 MB of memory.</summary>
    public int picPreviewLength = 256;

    /// <summary>Set by the launch scene: this object runs the start-up task when it starts.</summary>
    public bool runStartUp;

    // The built-in data assets, each copied into its live instance by its CreatFromDefault at start-up.
    public SODataManager dataManager = BuiltInCatalogue.Load();
    public PaintModel paintModel = new();
    public Library.DiscoverModel discoverModel = new();
    public Library.DailyModel dailyModel = new();
    public Progression.Tasks.WeeklyTaskModel weeklyTaskModel = new();
    public Library.RecommendModel recommendModel = new();
    public Progression.Story.StoryModel storyModel = new();
    public NativeWaterfallCfgManager nativeWaterfallCfgManager = new();

    /// <summary>The machine's memory in MB as the start-up reads it (tests set it before the start).</summary>
    public Func<int> systemMemoryMB = static () => Application.SystemMemoryMB;

    /// <summary>The start-up task once it has begun (completes after CheckPhone; "Main" may still be loading).</summary>
    public Task? StartUp { get; private set; }

    protected override void Awake()
    {
        Time.TargetFrameRate = 60;
        Screen.SleepTimeout = SleepTimeout.NeverSleep;
    }

    private bool _started;

    protected override void Start()
    {
        _started = true;
        if (runStartUp) BeginStartUp();
    }

    /// <summary>
    /// Marks this object as the launch scene's start-up manager: the task starts when it starts, or now when
    /// it had started already (an instance made on first access before the launch scene was built).
    /// </summary>
    public void ArmStartUp()
    {
        runStartUp = true;
        if (_started) BeginStartUp();
    }

    private void BeginStartUp()
    {
        if (StartUp is not null) return;
        StartUp = Init();
        FlowTasks.Ignore(StartUp, "start-up");
    }

    /// <summary>The start-up task.</summary>
    public async Task Init()
    {
        StatisticInfoModel.Instance.LoadStatisticData();
        await FrameTask.NextFrame();

        // Version, built-in catalogue, cached records, the awaited catalogue and category refreshes, the
        // discover rows and the background refreshes; each failure leaves the cached or built-in data.
        InstallBuiltInAssets();
        try { await SODataManager.StartUp(dataManager, GameConfig.isSyncServerData); }
        catch (Exception e) { Log.Warning("[start-up] catalogue: " + e.Message); }

        AppConst.CurrentVersion = Application.Version;
        CheckCountry();
        Library.DiscoverModel.Instance.UpdateData();
        Configs.Instance?.Init();
        LoadData();
        if (Prefs.GetInt(TryMovePaintedOutPreview, 0) == 0)
        {
            Prefs.SetInt(TryMovePaintedOutPreview, 1);
            MovePaintedImgs();
            MovePaintedFreeColorImgs();
        }
        CheckAndClearDiskSpace();
        InitCtr();
        I18n.Instance.Init();
        Library.LibraryServices.AfterCatalogue();
        Musician.Instance?.PlayMusic();
        FlowTasks.Ignore(CombineSeverDataWithLocalData(), "merge with the server copy");
        GameSwitchSceneManager.Instance?.EnterMainFromLaunch();
        _ = DataCacheManager.Instance;
        CheckPhone();
    }

    /// <summary>
    /// The built-in data assets become their live instances (fresh copies; the assets are never written).
    /// The catalogue's own copy is made first thing by its start-up, which follows at once.
    /// </summary>
    private void InstallBuiltInAssets()
    {
        PaintModel.CreatFromDefault(paintModel);
        Library.DiscoverModel.CreatFromDefault(discoverModel);
        Library.DailyModel.CreatFromDefault(dailyModel);
        Progression.Tasks.WeeklyTaskModel.CreatFromDefault(weeklyTaskModel);
        Library.RecommendModel.CreatFromDefault(recommendModel);
        Progression.Story.StoryModel.CreatFromDefault(storyModel);
        NativeWaterfallCfgManager.CreatFromDefault(nativeWaterfallCfgManager);
    }

    private static void CheckCountry()
    {
        try { Prefs.SetString(AppConst.LOCAL_COUNTRY_NAME, RegionInfo.CurrentRegion.TwoLetterISORegionName); }
        catch (ArgumentException) { Prefs.SetString(AppConst.LOCAL_COUNTRY_NAME, ""); }
    }

    /// <summary>The local records, in order.</summary>
    public static void LoadData()
    {
        _ = TotalSaveData.Instance;
        _ = CurrentImage.id;
        var images = Path.Combine(Application.PersistentDataPath, "Images");
        try { if (Directory.Exists(images)) Directory.Delete(images, true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("[start-up] " + e.Message); }
        ServerPlayerPicInfoModel.Instance.LoadDataFromDisk();
        Colouring.Tools.ToolStocks.Load(); // the hint stock, then the bucket stock
        Progression.Tasks.OwedHints.SettleAtStartUp(); // hints a grant owes the stock (this build's note or an older build's)
        Progression.Level.LevelUps.Install();
        AudioManager.Instance?.LoadBGMVolumn();
        AudioManager.Instance?.LoadEffectVolumn();
        AudioManager.Instance?.LoadVibration();
        VipPorterData.Instance.LoadDataFromDisk();
        LuckyWheelData.Instance.LoadDataFromDisk();
        VipStatisticPorter.Instance.LoadFromDisk();
        AchievementModel.Instance.LoadDataFromDisk();
        TotalGameStatisticModel.Instance.LoadDataFromDisk();
        Progression.Tasks.TaskDataStore.Instance.LoadDataFromDisk();
        StatisticInfoModel.Instance.LoadStatisticData();
        Library.RecommendModel.Instance.LoadRecommendDataFromDisk();
        Progression.Story.StoryModel.Instance.LoadRecommendDataFromDisk();
    }

    /// <summary>Once per installation: painted previews of the old layout move to their own folder.</summary>
    public static void MovePaintedImgs()
    {
        var root = Application.PersistentDataPath;
        if (!Directory.Exists(Path.Combine(root, AppConst.PREVIEW_IMAGE_PATH))) return;
        var target = Path.Combine(root, AppConst.PAINTED_PREVIEW_IMAGE_PATH);
        if (Directory.Exists(target)) return;
        Directory.CreateDirectory(target);
        foreach (var item in TotalSaveData.Instance.GetEditedImages())
        {
            try
            {
                var old = Util.Utils.GetPreviewPath(Util.Utils.GetCompressedImage(item.preview));
                if (File.Exists(old)) File.Move(old, Util.Utils.GetPaintedPreviewPath(item.id));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                Log.Warning($"[start-up] moving the painted preview of {item.id}: {e.Message}");
            }
        }
    }

    /// <summary>
    /// Once per installation: the free-colour previews of the old layout ("FreePreviewImage/&lt;id&gt;.png")
    /// move to "PreviewFreeColorPainted".
    /// </summary>
    public static void MovePaintedFreeColorImgs()
    {
        var root = Application.PersistentDataPath;
        var source = Path.Combine(root, AppConst.FREE_PREVIEW_IMSGE_PATH);
        if (!Directory.Exists(source)) return;
        var target = Path.Combine(root, AppConst.PAINTED_PREVIEW_FREE_COLOR_PATH);
        if (Directory.Exists(target)) return;
        Directory.CreateDirectory(target);
        foreach (var item in TotalSaveData.Instance.GetEditedFreeColorImages())
        {
            try
            {
                var old = Path.Combine(source, item.id.ToString(CultureInfo.InvariantCulture) + ".png");
                if (File.Exists(old)) File.Move(old, Util.Utils.GetPaintedFreeColorPreviewPath(item.id));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"[start-up] moving the free-colour preview of {item.id}: {e.Message}");
            }
        }
    }

    /// <summary>Deletes the screenshot, water-mark and old free-colour folders, trims the packages and the five image caches; the bytes the trims deleted.</summary>
    public static float CheckAndClearDiskSpace()
    {
        var root = Application.PersistentDataPath;
        foreach (var folder in new[] { AppConst.SCREEN_SHOT_PATH, AppConst.WATERMARK_PATH, AppConst.FREE_PREVIEW_IMSGE_PATH })
        {
            var path = Path.Combine(root, folder);
            try { if (Directory.Exists(path)) Directory.Delete(path, true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("[start-up] " + e.Message); }
        }
        ResourceManager.Instance?.ClearBundle();
        var bytes = 0f;
        bytes += ResourceManager.ClearImgs(ClearImgType.FACEBOOK_ICON, ResourceManager.FacebookIconLimit, ResourceManager.FacebookIconRemain);
        bytes += ResourceManager.ClearImgs(ClearImgType.PREVIEW_IMAGE, GameConfig.preview_del_count, GameConfig.preview_del_remain);
        bytes += ResourceManager.ClearImgs(ClearImgType.OTHER_PREVIEW_IMAGE, ResourceManager.OtherPreviewLimit, ResourceManager.OtherPreviewRemain);
        bytes += ResourceManager.ClearImgs(ClearImgType.PAINTED_PREVIEW_IMAGE, GameConfig.color_preview_del_count, GameConfig.color_preview_del_remain);
        bytes += ResourceManager.ClearImgs(ClearImgType.PAINTED_PREVIEW_FREE_COLOR, ResourceManager.FreeColorPreviewLimit, ResourceManager.FreeColorPreviewRemain);
        return bytes;
    }

    private static void InitCtr()
    {
        GamingLogic.Instance?.Init();
        _ = AchievementController.Instance;
        _ = RewardWindowController.Instance;
        _ = ShopRvController.Instance;
        _ = ServerPlayerDataController.Instance;
    }

    /// <summary>
    /// The background merge with the server copy of the player's pictures. Only a player who has logged in
    /// with the social login ("ISLOGINGAMEOFFICIAL" = 1) is merged, and only then is the social account bound
    /// on the server; a stored account id without that login binds nothing.
    /// </summary>
    public static async Task CombineSeverDataWithLocalData()
    {
        if (Prefs.GetInt(AppConst.ISLOGINGAMEOFFICIAL, 0) != 1) return;
        await ServerPlayerDataController.Instance.CombineSeverDataWithLocalData(2);
        var id = LoginHelper.GetFBLoginID();
        if (!string.IsNullOrEmpty(id)) await LoginSeverManager.BindUserAccount(id, LoginHelper.GetFBLoginName());
    }

    /// <summary>Half-size decoding below 2000 MB; 512-pixel previews above it; exactly 2000 keeps both defaults.</summary>
    public void CheckPhone()
    {
        var mb = systemMemoryMB();
        if (mb < HighMemoryMB) PaintModel.Instance.halfPara = 0.5f;
        if (mb > HighMemoryMB) picPreviewLength = 512;
    }
}
