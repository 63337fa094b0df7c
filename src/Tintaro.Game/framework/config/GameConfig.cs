using System.Numerics;
using Tintaro.Game.Ads;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Flow;

namespace Tintaro.Game.Framework;

/// <summary>How a picture was reached from a recommendation, album or finish screen.</summary>
public enum RecommandEnterType
{
    None = 0,
    Home = 1,
    Win = 2,
    Album = 3,
}

/// <summary>What refreshed a library page.</summary>
public enum PageRefreshType
{
    Click = 0,
    Enter = 1,
    Pull = 2,
}

/// <summary>Where a shop was opened from.</summary>
public enum TAEnterShopType
{
    ChooseColor = 0,
    UnlockFreeColor = 1,
    GamingUI = 2,
    AdImagePopupView = 3,
    WaterMarkPopupView = 4,
    BannerImage = 5,
    UnLockPuzzMode = 6,
}

/// <summary>
/// Switches and thresholds that remote configuration may change (each holds its built-in value until
/// remote values arrive, and for good when a key is missing), and facts about the running game that
/// one subsystem records and another reads later. Main thread only.
/// </summary>
public static class GameConfig
{
    // ---- remotely configured ----------------------------------------------------------------------

    /// <summary>1: weekly-task pictures always open as colour by number.</summary>
    public static int chooseModeSwitch = 1;
    /// <summary>Jigsaw background hint: 0 one ad unlocks it for good, n &gt; 0 each ad shows it n seconds, -1 free.</summary>
    public static int rvUnlockJigsawBg = 0;

    public static int af_daily_RV = 2;
    public static int af_daily_RV_a = 1, af_daily_RV_b = 2, af_daily_RV_c = 3, af_daily_RV_d = 4, af_daily_RV_e = 5;
    public static int af_daily_inter = 2;
    public static int af_daily_inter_a = 1, af_daily_inter_b = 2, af_daily_inter_c = 3, af_daily_inter_d = 4, af_daily_inter_e = 5;
    public static int af_daily_banner = 10;
    public static int af_daily_FinishPic = 7;
    public static int af_daily_level_a = 1, af_daily_level_b = 2, af_daily_level_c = 3, af_daily_level_d = 4, af_daily_level_e = 5;
    public static int af_daily_LaunchTime = 2;
    public static int af_daily_TaskComplete = 7;
    public static int af_daily_active = 5;

    /// <summary>Ad-locked pictures: 0 each mode separately, 1 one unlock opens all modes, other values locked.</summary>
    public static int pic_rv_unlock = 1;
    /// <summary>Pictures without an ad lock: 0 open in every mode, 1 colour by number open and the others each unlocked, other values locked.</summary>
    public static int pic_normal_unlock = 0;
    public static int discoverPageNativeEable = 0, discoverPageNativeIndex = 2;
    public static int NativeSettingAds = 1;
    public static int Native_Album = 1;
    public static int Native_Home = 1;
    public static int nativeBannerEable = 0;
    public static int DailyNativeClickCount = 3;
    /// <summary>Minutes of play on the first day before banners appear.</summary>
    public static int NativeShowTime = 5;
    public static string remoteVersion = "1.0.0";
    public static int ForceUpdateVersionSwitch = 1;
    public static string updateVersionForAwards = "1.0.0";
    public static int ForYouPageSwitch = 1;
    public static int ForYouPageNum = 8, NormalNum = 4;
    public static List<int> ForYouAlbum = new() { 55, 24, 29, 52, 63, 54, 27, 67 };
    /// <summary>Recommendation weight factor per tag.</summary>
    public static Dictionary<string, float> RecValue = new();
    public static int inter_leaving = 1;
    public static int RV_Finish = 1;
    public static int WinRecommendSwitch = 1, WinRecommendNum = 10;
    public static int bundle_del_count = 10, bundle_del_remain = 5;
    public static int preview_del_count = 1000, preview_del_remain = 100;
    public static int color_preview_del_count = 200, color_preview_del_remain = 20;
    public static int StoryRewardType = 1;
    public static int story_unlock_rv = 1;
    public static float ltv_1day_top10 = 0.65f, ltv_1day_top20 = 0.4f, ltv_1day_top30 = 0.3f, ltv_1day_top40 = 0.2f, ltv_1day_top50 = 0.15f;

    // ---- built in only ----------------------------------------------------------------------------

    /// <summary>The jigsaw background hint is free while no more puzzles than this are finished; -1 never.</summary>
    public static int rvFree = -1;
    /// <summary>Tags never used for recommendations.</summary>
    public static List<string> ExcludeTagValue = new() { "texture", "firstday", "dailyupdate" };
    public static bool IsKeyUnlock = false;
    public static bool IsNoShowBackToMainInter = false;
    public static string leveConfig = "", dailyTaskConfig = "", seasonTaskConfig = "";
    public static List<int> conversionIds = new();

    // ---- facts of the running game --------------------------------------------------------------

    public static FootMenuType CurFootMenuType = FootMenuType.Gallery;
    public static FootMenuType footMenuType = default;
    public static PageTagType pageTagType = default;
    /// <summary>Row position of the first ordinary picture, where the album row goes.</summary>
    public static int RecommondPageInsertAlbumIndex = 0;
    public static RecommandEnterType recommandEnterType = RecommandEnterType.None;
    public static PageRefreshType PageRefreshType = PageRefreshType.Enter;
    public static int GamePicID = 0;
    public static float NumberGameEnterProgress = 0f;
    public static bool IsNumberGameFirstEnter = false;
    public static DateTime GameEnterDate = default;
    public static int GameUseHintNum = 0;
    public static int GameUsePaintNum = 0;
    public static bool IsPuzzleGameFirstEnter = false;
    public static bool IsFreeColorGameFirstEnter = false;
    public static TAEnterShopType EnterShopType = TAEnterShopType.GamingUI;
    public static float TaskDailyProgress = 0f;
    public static AdsPlacementType adsPlacementType = default;
    public static DateTime launchDate = default;
    /// <summary>Whether this launch syncs with the server.</summary>
    public static bool isSyncServerData = false;
    /// <summary>First launch of the day.</summary>
    public static bool TodayFirstLogin = false;
    public static bool ForceRefreshData = false;
    public static bool IsToggleHideFinishFlag = false;
    public static bool IsPaintFinishNoInterAd = false;
    public static Dictionary<int, int> TopTapCellPageScrollPos = new();
    public static Dictionary<int, Vector3> TopTapCellPageScrollPosOffset = new();
    public static float PageLastOffset = 0f;
    public static float PageContentOffset = 0f;
    public static int CurKeyUnlockID = 0;
    public static EnterGamePicItem? enterGamePicItem = default;
    public static bool isGuide = false;

    private static readonly StaticSnapshot BuiltIns = StaticSnapshot.Take(typeof(GameConfig));

    /// <summary>Every field back to its built-in value.</summary>
    internal static void ResetForTests() => BuiltIns.Restore();
}
