/*
 * Most members are compile-time constants, so their values are copied into calling code when it is
 * built, and a changed string or number takes effect only once the callers are rebuilt too. The
 * service addresses and keys are properties instead: each read goes to AppConfig.Current again and
 * builds its string afresh, so nothing here goes stale when the configuration changes. The host
 * properties trim trailing slashes before adding their own path, which makes a configured host
 * work with or without one. A settings string is the identity of saved data: changing it leaves
 * the old value under the old key, and two entries sharing a string would overwrite each other.
 * Only the version, the loader's flag and the tutorial start are mutable, and ResetForTests
 * restores these together with AppConfig.
 */
namespace Tintaro.Game.Framework;

/// <summary>
/// Fixed names shared across the game: resource path prefixes, scene names, folders of the
/// persistent data folder, keys of the key-value settings, service addresses and a few numbers.
/// Addresses and keys come from <see cref="AppConfig"/> (assets/config/app.json and the environment).
/// </summary>
public static class AppConst
{
    // ---- resource path prefixes --------------------------------------------------------------
    public const string VIEW_PATH = "Prefabs/Views/";
    /// <summary>
    /// The prefix ends in a slash, as do the other resource prefixes, so a prefab name is appended
    /// directly: "Prefabs/PopUpWindows/" + "Shop" gives "Prefabs/PopUpWindows/Shop". Dropping the
    /// slash would run folder and name together.
    /// </summary>
    public const string POP_PATH = "Prefabs/PopUpWindows/";
    public const string VIEW_TOOL_PATH = "Prefabs/UITools/";
    /// <summary>
    /// Lies inside VIEW_PATH but spells the whole path out instead of building on it, so moving the
    /// views folder means editing both constants.
    /// </summary>
    public const string VIEW_MAINMENU_PAGE_PATH = "Prefabs/Views/MainMenuPage/";
    public const string EFFECT_PATH = "Prefabs/Effects/";

    // ---- scenes ---------------------------------------------------------------------------------
    public const string MAIN_MENU_SCENE = "Main";
    /// <summary>
    /// The three scene strings must match the names of the scenes themselves; the compiler cannot
    /// check this, so a mismatch shows only when a scene is loaded or compared by name.
    /// </summary>
    public const string GAMING_SCENE = "Game";
    public const string FREE_GAME_SCENE = "FreeGame";

    // ---- folders in the persistent data folder -------------------------------------------------
    public const string BUNDLE_DOWNLOAD_PATH = "Bundles";
    /// <summary>
    /// A bare folder name with no slash at either end, so the caller has to put a separator between
    /// it and the data folder and again before the file name.
    /// </summary>
    public const string PREVIEW_IMAGE_PATH = "PreviewImage";
    /// <summary>
    /// Begins with the same text as PREVIEW_IMAGE_PATH, as does OTHER_PREVIEW_IMAGE_PATH. Code that
    /// picks out or clears one of these folders has to compare the whole name, because a test for
    /// "PreviewImage" as a prefix matches all three.
    /// </summary>
    public const string PAINTED_PREVIEW_IMAGE_PATH = "PreviewImagePainted";
    public const string PAINTED_PREVIEW_FREE_COLOR_PATH = "PreviewFreeColorPainted";
    public const string OTHER_PREVIEW_IMAGE_PATH = "PreviewImageOther";
    public const string FACEBOOK_ICON_IMAGE_PATH = "IconFB";
    /// <summary>
    /// The folder on disk is "FreePreviewImage"; the odd spelling is only in the identifier, so
    /// renaming the constant leaves stored files reachable while changing the string does not.
    /// </summary>
    public const string FREE_PREVIEW_IMSGE_PATH = "FreePreviewImage";
    public const string SCREEN_SHOT_PATH = "ScreenShot";
    public const string WATERMARK_PATH = "WaterMark";
    /// <summary>
    /// Unlike the folder names above, this one starts with a slash and is meant for plain
    /// concatenation: "/data" + "/TempPdf" gives "/data/TempPdf". Path.Combine treats a second part
    /// with a leading slash as rooted and drops the first, returning just "/TempPdf".
    /// </summary>
    public const string TEMPPDF_PATH = "/TempPdf";

    // ---- services (from the app configuration) ------------------------------------------------

    /// <summary>The content API base: the API host with the path "/prod".</summary>
    public static string OFFICE_URL => AppConfig.Current.ApiHost.TrimEnd('/') + "/prod";
    /// <summary>The content delivery network's root, ending in "/".</summary>
    public static string FETCH_DATA_URL_BASE => AppConfig.Current.CdnHost.TrimEnd('/') + "/";
    /// <summary>Base of the small previews of finished pictures on the content delivery network.</summary>
    public static string COMPLETE_PREVIEW_URL => AppConfig.Current.CdnHost.TrimEnd('/') + "/preview_orvune_128/p_";
    /// <summary>The content API's Authorization key. Never log it.</summary>
    public static string SALT => AppConfig.Current.Salt;
    /// <summary>The player API's token key. Never log it.</summary>
    public static string PLAYER_SECRET => AppConfig.Current.PlayerSecret;
    /// <summary>The app's store package identifier, sent with statistics posts.</summary>
    public static string APP_Package => AppConfig.Current.PackageId;
    /// <summary>The store's app page; the app id goes in the query key "id".</summary>
    public static string STORE_PAGE_URL => AppConfig.Current.StoreUrl;
    /// <summary>How many bytes at each end of a stored image are exchanged; writer and reader share it.</summary>
    public static int REVERSE_LENGTH => AppConfig.Current.ReverseLength;
    /// <summary>The record-file scrambling key (only its low 16 bits take effect).</summary>
    public static int SCRAMBLE_KEY => AppConfig.Current.ScrambleKey;

    /// <summary>The social network's large profile picture of a user.</summary>
    public static string FBLargeIconUrl(string id) => AppConfig.Current.GraphHost.TrimEnd('/') + "/" + id + "/picture?type=large";

    // ---- feedback mail ----------------------------------------------------------------------------

    /// <summary>The installed app version; start-up replaces the built-in value.</summary>
    public static string CurrentVersion = "1.0.5";
    /// <summary>
    /// Ends in a colon and a space because the version is appended as the last thing in the
    /// subject; with the built-in version the text finishes "app version : 1.0.5". Anything added
    /// after the colon here would land between the label and the number.
    /// </summary>
    public const string EMAIL_SUBJECT = "My feedback for Velbrix, app version : ";
    /// <summary>"mailto:" + the feedback address + "?subject=" + <see cref="EMAIL_SUBJECT"/>; callers append <see cref="CurrentVersion"/>.</summary>
    public static string EMAIL_TEMPLATE => "mailto:" + AppConfig.Current.FeedbackEmail + "?subject=" + EMAIL_SUBJECT;

    // ---- native bridge and localisation keys --------------------------------------------------
    public const string GetUserChannel = "key_get_channel";
    /// <summary>
    /// This is a value to compare a channel with, whereas GetUserChannel above is a key; passing
    /// one where the other belongs compiles, since both are strings.
    /// </summary>
    public const string UserDefaultChannel = "unknown";
    /// <summary>
    /// Title and content are two separate lookup keys, and the dotted text has to match the
    /// localisation entries exactly. These are not settings keys and hold no saved state.
    /// </summary>
    public const string ACHIEVEMENT_TITLE = "Achievement.title";
    public const string ACHIEVEMENT_CONTENT = "Achievement.content";

    // ---- key-value settings: dates and calendar -----------------------------------------------
    public const string FIRST_LOGIN_DATE = "FIRST_LOGIN_DATE";
    public const string CURRENT_DAYS = "CURRENT_DAYS";
    public const string DAILY_ACTIVEDAY = "DAILY_ACTIVEDAY";
    public const string LAST_LOGIN_TIME = "LAST_LOGIN_TIME";
    /// <summary>
    /// The spelling "LATST" is part of the stored key. The identifier can be renamed freely, but
    /// correcting the string would make a quit time saved earlier look absent.
    /// </summary>
    public const string LATST_QUIT_GAME_TIME = "LATST_QUIT_GAME_TIME";
    public const string RVSHOP_END_DATE = "RVSHOP_END_DATE";
    public const string Weekly_Sign_In_Week = "Weekly_Sign_In_Week";
    public const string Weekly_Sign_In_Days = "Weekly_Sign_In_Days";

    // ---- key-value settings: daily resets and the once-a-day attribution marks ----------------
    public const string DAILY_FINISHPICID = "DAILY_FINISHPICID";
    public const string DAILY_TASK_FINISHPICCOUNT = "DAILY_TASK_FINISHPICCOUNT";
    public const string DAILY_TASK_BUTTON_TYPE = "DAILY_TASK_BUTTON_TYPE";
    public const string ISTODAY_SEND_STATICS = "ISTODAY_SEND_STATICS";
    /// <summary>
    /// Has no matching FINISH key, unlike the DAILY_WATCH counters that follow.
    /// GameConfig.DailyNativeClickCount, 3 when built in, is a number held in memory, while this is
    /// the name of a stored entry.
    /// </summary>
    public const string DAILY_NATIVE_BANNER_CLICK_COUNT = "DAILY_NATIVE_BANNER_CLICK_COUNT";
    /// <summary>
    /// From here each DAILY_WATCH key ending in COUNT, or in COUNT and a letter, has a partner with
    /// FINISH in the same place: DAILY_WATCH_RV_COUNT_C pairs with DAILY_WATCH_RV_FINISH_C. A new
    /// counter that is to follow the scheme needs both strings, and both belong in whatever resets
    /// the group daily.
    /// </summary>
    public const string DAILY_WATCH_RV_COUNT = "DAILY_WATCH_RV_COUNT";
    /// <summary>
    /// The letters A to E name five entries separate from the plain one. GameConfig has fields with
    /// the same pattern, af_daily_RV_a to af_daily_RV_e, built in as 1 to 5 beside af_daily_RV at
    /// 2, so the plain entry is neither the sum nor the last of the lettered ones.
    /// </summary>
    public const string DAILY_WATCH_RV_COUNT_A = "DAILY_WATCH_RV_COUNT_A";
    public const string DAILY_WATCH_RV_COUNT_B = "DAILY_WATCH_RV_COUNT_B";
    public const string DAILY_WATCH_RV_COUNT_C = "DAILY_WATCH_RV_COUNT_C";
    public const string DAILY_WATCH_RV_COUNT_D = "DAILY_WATCH_RV_COUNT_D";
    public const string DAILY_WATCH_RV_COUNT_E = "DAILY_WATCH_RV_COUNT_E";
    public const string DAILY_WATCH_INTER_COUNT = "DAILY_WATCH_INTER_COUNT";
    public const string DAILY_WATCH_INTER_COUNT_A = "DAILY_WATCH_INTER_COUNT_A";
    public const string DAILY_WATCH_INTER_COUNT_B = "DAILY_WATCH_INTER_COUNT_B";
    public const string DAILY_WATCH_INTER_COUNT_C = "DAILY_WATCH_INTER_COUNT_C";
    public const string DAILY_WATCH_INTER_COUNT_D = "DAILY_WATCH_INTER_COUNT_D";
    public const string DAILY_WATCH_INTER_COUNT_E = "DAILY_WATCH_INTER_COUNT_E";
    public const string DAILY_WATCH_BANNER_COUNT = "DAILY_WATCH_BANNER_COUNT";
    public const string DAILY_WATCH_FINISHPIC_COUNT = "DAILY_WATCH_FINISHPIC_COUNT";
    public const string DAILY_WATCH_FINISHPIC_COUNT_A = "DAILY_WATCH_FINISHPIC_COUNT_A";
    public const string DAILY_WATCH_FINISHPIC_COUNT_B = "DAILY_WATCH_FINISHPIC_COUNT_B";
    public const string DAILY_WATCH_FINISHPIC_COUNT_C = "DAILY_WATCH_FINISHPIC_COUNT_C";
    public const string DAILY_WATCH_FINISHPIC_COUNT_D = "DAILY_WATCH_FINISHPIC_COUNT_D";
    public const string DAILY_WATCH_FINISHPIC_COUNT_E = "DAILY_WATCH_FINISHPIC_COUNT_E";
    public const string DAILY_WATCH_LAUNCHTIME_COUNT = "DAILY_WATCH_LAUNCHTIME_COUNT";
    public const string DAILY_WATCH_TASKCOMPLETE_COUNT = "DAILY_WATCH_TASKCOMPLETE_COUNT";
    public const string DAILY_WATCH_ACTIVE_COUNT = "DAILY_WATCH_ACTIVE_COUNT";
    /// <summary>
    /// Start of the FINISH half of the pairs. It is stored apart from its COUNT partner, so
    /// clearing a count does not clear the mark; a reset has to touch both keys.
    /// </summary>
    public const string DAILY_WATCH_RV_FINISH = "DAILY_WATCH_RV_FINISH";
    public const string DAILY_WATCH_RV_FINISH_A = "DAILY_WATCH_RV_FINISH_A";
    public const string DAILY_WATCH_RV_FINISH_B = "DAILY_WATCH_RV_FINISH_B";
    public const string DAILY_WATCH_RV_FINISH_C = "DAILY_WATCH_RV_FINISH_C";
    public const string DAILY_WATCH_RV_FINISH_D = "DAILY_WATCH_RV_FINISH_D";
    public const string DAILY_WATCH_RV_FINISH_E = "DAILY_WATCH_RV_FINISH_E";
    public const string DAILY_WATCH_INTER_FINISH = "DAILY_WATCH_INTER_FINISH";
    public const string DAILY_WATCH_INTER_FINISH_A = "DAILY_WATCH_INTER_FINISH_A";
    public const string DAILY_WATCH_INTER_FINISH_B = "DAILY_WATCH_INTER_FINISH_B";
    public const string DAILY_WATCH_INTER_FINISH_C = "DAILY_WATCH_INTER_FINISH_C";
    public const string DAILY_WATCH_INTER_FINISH_D = "DAILY_WATCH_INTER_FINISH_D";
    public const string DAILY_WATCH_INTER_FINISH_E = "DAILY_WATCH_INTER_FINISH_E";
    public const string DAILY_WATCH_BANNER_FINISH = "DAILY_WATCH_BANNER_FINISH";
    public const string DAILY_WATCH_FINISHPIC_FINISH = "DAILY_WATCH_FINISHPIC_FINISH";
    public const string DAILY_WATCH_FINISHPIC_FINISH_A = "DAILY_WATCH_FINISHPIC_FINISH_A";
    public const string DAILY_WATCH_FINISHPIC_FINISH_B = "DAILY_WATCH_FINISHPIC_FINISH_B";
    public const string DAILY_WATCH_FINISHPIC_FINISH_C = "DAILY_WATCH_FINISHPIC_FINISH_C";
    public const string DAILY_WATCH_FINISHPIC_FINISH_D = "DAILY_WATCH_FINISHPIC_FINISH_D";
    public const string DAILY_WATCH_FINISHPIC_FINISH_E = "DAILY_WATCH_FINISHPIC_FINISH_E";
    public const string DAILY_WATCH_LAUNCHTIME_FINISH = "DAILY_WATCH_LAUNCHTIME_FINISH";
    public const string DAILY_WATCH_TASKCOMPLETE_FINISH = "DAILY_WATCH_TASKCOMPLETE_FINISH";
    public const string DAILY_WATCH_ACTIVE_FINISH = "DAILY_WATCH_ACTIVE_FINISH";

    // ---- key-value settings: colouring and quitting ---------------------------------------------
    public const string IS_FIRST_CLICK_QUITE_PAINT = "IS_FIRST_CLICK_QUITE_PAINT";
    public const string COMPLETE_ALL_PIC_COUNT = "COMPLETE_ALL_PIC_COUNT";
    public const string IS_SEND_FIRSTQUITEGAME_STATICTS = "IS_SEND_FIRSTQUITEGAME_STATICTS";
    public const string IS_CONTINUE_TO_FINISH_PIC = "IS_CONTINUE_TO_FINISH_PIC";
    public const string PaintBucketOpenTime = "PaintBucketOpenTime";
    public const string ENTER_PIC_TIME = "ENTER_PIC_TIME";
    /// <summary>
    /// A different entry from CurDayFinishPicCount and from DAILY_WATCH_FINISHPIC_COUNT, despite
    /// the similar names. Writing one does not change the others.
    /// </summary>
    public const string CurDayPaintPicCount = "CurDayPaintPicCount";
    public const string CurDayPaintPic3Count = "CurDayPaintPic3Count";
    public const string MaxScaleSize = "MaxScaleSize";
    public const string StoryState = "StoryState";
    /// <summary>
    /// The stored key is "Fill_one_image_each_day", not the identifier's text, so searching saved
    /// settings for FILL_FIRST_TIME_EACH_DAY finds nothing.
    /// </summary>
    public const string FILL_FIRST_TIME_EACH_DAY = "Fill_one_image_each_day";
    /// <summary>
    /// Stored as plain "IsFirst". The string is generic, so check that a new key does not reuse it,
    /// which would make the two features share one value.
    /// </summary>
    public const string FIRST_ENTER_GAME = "IsFirst";
    /// <summary>Total play seconds.</summary>
    public const string GAME_TOTAL_TIME = "游戏总时长";

    // ---- key-value settings: remote switches ----------------------------------------------------
    public const string DAILY_TASK_SWITCH = "DAILY_TASK_SWITCH";
    public const string DAILY_TASK_CONFIG = "DAILY_TASK_CONFIG";
    public const string RECOMMEND_SWITH = "RECOMMEND_SWITH";
    public const string FIRST_QUIT_GAME_NOTICE_SWICH = "FIRST_QUIT_GAME_NOTICE_SWICH";
    public const string QUIT_GAME_NOTICE_SWICH = "QUIT_GAME_NOTICE_SWICH";
    public const string QUITNATIVE_SWITCH = "QUITNATIVE_SWITCH";
    public const string SPINNATIVE_SWITCH = "SPINNATIVE_SWITCH";
    public const string PROGRESS_POPUP = "PROGRESS_POPUP";
    public const string PROGRESS_SWITCH = "PROGRESS_SWITCH";
    public const string PROGRESS_NUMBER = "PROGRESS_NUMBER";
    public const string EVENTPAGE_NATIVE_INDEX = "EVENTPAGE_NATIVE_INDEX";
    public const string ALBUMLIST_NATIVE_INDEX = "ALBUMLIST_NATIVE_INDEX";
    /// <summary>
    /// The START_INDEX and INDEX keys are separate entries, here and for the album and "MY" groups
    /// below; setting one leaves the other at its former value.
    /// </summary>
    public const string HOMEPAGE_NATIVE_START_INDEX = "HOMEPAGE_NATIVE_START_INDEX";
    public const string HOMEPAGE_NATIVE_INDEX = "HOMEPAGE_NATIVE_INDEX";
    public const string ALBUM_NATIVE_START_INDEX = "ALBUM_NATIVE_START_INDEX";
    public const string ALBUM_NATIVE_INDEX = "ALBUM_NATIVE_INDEX";
    public const string MY_NATIVE_START_INDEX = "MY_NATIVE_START_INDEX";
    public const string MY_NATIVE_INDEX = "MY_NATIVE_INDEX";
    public const string MY_EMPTY_NATIVE = "MY_EMPTY_NATIVE";
    public const string GAMING_SETTINGVIEW_NATIVE = "GAMING_SETTINGVIEW_NATIVE";
    public const string HOMEPAGE_NATIVE_VERSION = "HOMEPAGE_NATIVE_VERSION";
    public const string SHOPNATIVE = "SHOPNATIVE";
    public const string RV_UNLOCK = "RV_UNLOCK";
    public const string FirstScaleSize = "FirstScaleSize";
    /// <summary>
    /// The case of the string differs from the identifier: the key is "RV_popup". Remote values are
    /// matched by the string, so typing the constant's name into a configuration would not reach
    /// this entry.
    /// </summary>
    public const string RV_POPUP = "RV_popup";
    public const string NATIVE_TOPTYPE = "Native_top";

    // ---- key-value settings: social login ------------------------------------------------------
    public const string ISLOGINGAMEOFFICIAL = "ISLOGINGAMEOFFICIAL";
    public const string USERFACEBOOKIDOFFICIAL = "USERFACEBOOKIDOFFICIAL";
    public const string USERFACEBOOKNAmeOFFICIAL = "USERFACEBOOKNAmeOFFICIAL";
    public const string USERFACEBOOKEMAILOFFICIAL = "USERFACEBOOKEMAILOFFICIAL";
    public const string USERFACEBOOKPICTUREOFFICIAL = "USERFACEBOOKPICTUREOFFICIAL";
    public const string USERFACEBOOKORGINALNAMEOFFICIAL = "USERFACEBOOKORGINALNAMEOFFICIAL";

    // ---- key-value settings: library -----------------------------------------------------------
    public const string IS_FIRST_SHOW_FACEBOOK_LINK = "IS_FIRST_SHOW_FACEBOOK_LINK";
    public const string IS_HIDE_ALL_FINISH_PIC = "IS_HIDE_ALL_FINISH_PIC";
    public const string LOCAL_COUNTRY_NAME = "LOCAL_COUNTRY_NAME";
    public const string EVENTPAGE_DOWNLOADTIME = "EVENTPAGE_DOWNLOADTIME";
    public const string EVENTPAGE_VERSIOIN = "EVENTPAGE_VERSIOIN";
    public const string ISSHOWEDADIMAGEPOPUPVIEW = "ISSHOWEDADIMAGEPOPUPVIEW";
    public const string BonusSelectedTime = "BonusSelectedTime";
    public const string DailyPageShowTime = "DailyPageShowTime";
    public const string IS_FIRST_DAY = "IS_FIRST_DAY";
    public const string UpdateDailyQueueDayNum = "UpdateDailyQueueDayNum";
    public const string FirstShowBookNewFlag = "FirstShowBookNewFlag";

    // ---- key-value settings: progression ----------------------------------------------------------
    public const string IS_ALREADY_GET_SEASON_DAILY_TASK_AWARDS = "IS_ALREADY_GET_SEASON_DAILY_TASK_AWARDS";
    public const string IS_ALREADY_GET_SEASON_DAILY_TASK_PROGROSS_AWARDS = "IS_ALREADY_GET_SEASON_DAILY_TASK_PROGROSS_AWARDS";
    public const string IS_ALREADY_GET_SEASON_TASK_AWARDS = "IS_ALREADY_GET_SEASON_TASK_AWARDS";
    /// <summary>
    /// The four season counters have camel-case identifiers but upper-case stored keys, such as
    /// "SEASON_USE_HINT_COUNT". Replacing a string with nameof of its constant would therefore
    /// change the key.
    /// </summary>
    public const string seasonUseHintCount = "SEASON_USE_HINT_COUNT";
    public const string seasonUseBucketCount = "SEASON_USE_BUCKET_COUNT";
    public const string seasonFinishPicCount = "SEASON_FINISH_PIC_COUNT";
    public const string seasonDiamondUnlockAllAlbum = "SEASON_DIAMOND_UNLOCK_ALL_ALBUM";
    public const string DIAMOND_COUNT = "DIAMOND_COUNT";
    public const string KEY_COUNT = "KEY_COUNT";
    public const string TutorialState = "TutorialState";
    public const string GuideRecommondTagFinish = "GuideRecommondTagFinish";

    // ---- key-value settings: version and perks -----------------------------------------------------
    public const string LAST_GAME_VERSION = "LAST_GAME_VERSION";
    /// <summary>Prefix; the version follows.</summary>
    public const string UPDATE_VERSION_AWARDS = "UPDATE_VERSION_AWARDS";
    public const string VIP_ENDTIME = "VIP_ENDTIME";
    public const string NOADS_ENDTIME = "NOADS_ENDTIME";
    public const string RVSHOP_AWARD_TYPE = "RVSHOP_AWARD_TYPE";

    // ---- key-value settings: analytics --------------------------------------------------------------
    public const string CurDayLoadingCount = "CurDayLoadingCount";
    public const string CurDayFinishPicCount = "CurDayFinishPicCount";
    public const string RVAdLoadFailUnlock = "RVAdLoadFailUnlock";
    public const string TaichitCPAOnedayAdRevenueCache = "TaichitCPAOnedayAdRevenueCache";
    /// <summary>
    /// The key, not the threshold. GameConfig has float fields with the same five names, falling
    /// from 0.65 for top10 to 0.15 for top50; the class qualifier alone tells the string from the
    /// number.
    /// </summary>
    public const string ltv_1day_top10 = "ltv_1day_top10";
    public const string ltv_1day_top20 = "ltv_1day_top20";
    public const string ltv_1day_top30 = "ltv_1day_top30";
    public const string ltv_1day_top40 = "ltv_1day_top40";
    public const string ltv_1day_top50 = "ltv_1day_top50";

    // ---- numbers ------------------------------------------------------------------------------------
    /// <summary>The UI reference resolution.</summary>
    public const int ScreenWidth = 768, ScrennHeight = 1368;
    /// <summary>Added to a picture id for its free-colour progress and previews.</summary>
    public const int FreeColorOffsetID = 100000;
    public const int smallImageLength = 480, previewImageLength = 512;
    public const float SCALE_MIN = 1.0f, SCALE_MAX = 8.0f;
    public const int PAINT_PIXCEL_RANGE = 55, Paint_compute_range = 40;
    public const int POP_WINDOW_ORDER = 10;
    public const int TIMEOUT_TIME = 2;
    public const int CLICKADSTATE = 100000000;
    public const int rookieQueueDayCount = 29;
    /// <summary>
    /// A number, easily confused with DAILY_TASK_SWITCH, which is the settings key for a stored
    /// switch. Being constant, this one cannot follow a remote value.
    /// </summary>
    public const int DailyTask_Switch = 1;
    public const int ORGIN_NATIVE_VERSION = 1;
    public const int WinProgressInitPosY = 200;
    public const float DailyGiftGetAniTime = 0.5f;
    /// <summary>
    /// At the 768-wide reference resolution two cells and one gap take 355 × 2 + 18 = 728, leaving
    /// 40 over, while three would need 1101. Enlarging the cell by more than 20 stops two from
    /// fitting.
    /// </summary>
    public const int GridPhotoCellSpacing = 18, GridPhotoCellTop = 36, GridPhotoCellSize = 355;
    public const int MainViewCellPadding = 30, MainViewCellCount = 2;
    public const int DiscoverViewCellPadding = 40;
    /// <summary>
    /// Fractional, so it has to stay a float: 768 / 2.5f is 307.2 before padding, whereas an
    /// integer 2 would give 384 and lose the partly visible third cell.
    /// </summary>
    public const float DiscoverViewCellCount = 2.5f;
    public const int DiscoverViewFirstCellPadding = 20;
    public const float DiscoverViewFirstCellCount = 1.25f;
    public const int DiscoverViewAlbumsItemPadding = 20;
    public const float DiscoverViewAlbumsItemCount = 1.25f;
    public const int DiscoverViewDailyTimeHeight = 50;
    /// <summary>
    /// The names ending in Pad are the second set of the same two settings: the padding is 40 in
    /// both, and only the item count differs, 1 against 2. A change to one set does not carry over
    /// to the other.
    /// </summary>
    public const int AlbumsViewItemPadding = 40, AlbumsViewItemCount = 1, AlbumsViewItemPaddingPad = 40, AlbumsViewItemCountPad = 2;
    public const int DailyViewTopCellPadding = 20, DailyViewTopCellCount = 1;
    public const int ColorOffset = 2, ColorOffsetCount = 51, ColorDiff = 5;
    public const int moveHeight = 106;

    // ---- developer switches, fixed in release builds ----------------------------------------------
    public const bool IsTestImage = false, IsDeleteUserData = false, IsLimmitMove = false, IsTestClickRange = false, IsRemoveSmallErea = false;
    /// <summary>
    /// As a constant it is resolved at compile time: code under a test for the opposite value is
    /// unreachable and left out, so it cannot be toggled while the game runs.
    /// </summary>
    public const bool UseSave = true;

    /// <summary>Set by the loader once the long-lived objects exist, so a second load of the launch scene makes none.</summary>
    public static bool IsInited;

    /// <summary>When the tutorial picture was picked (UTC); the tutorial funnel reports the time it took.</summary>
    public static DateTime TutorialStartDate;

    /// <summary>
    /// Static state outlives a single test, so each mutable field has to be put back here; a new
    /// one that is left out would leak its value into the next test. The constants and the computed
    /// properties need no line of their own.
    /// </summary>
    internal static void ResetForTests()
    {
        // Repeats the field's initial value by hand, so a change to the built-in version has to be
        // made in both places or tests would see a different version after the first reset.
        CurrentVersion = "1.0.5";
        // Back to false so the loader takes the next launch as the first and creates its
        // long-lived objects again; the flag does not destroy those that already exist.
        IsInited = false;
        // The default is 1 January of year 1, meaning no tutorial picture has been picked.
        // Subtracting it from the current time gives some two thousand years, so a duration makes
        // sense only after the field has been set.
        TutorialStartDate = default;
        // Resets the source behind the address and key properties. As they keep no copy, the next
        // read of any of them already goes through the reset configuration.
        AppConfig.ResetForTests();
    }
}
