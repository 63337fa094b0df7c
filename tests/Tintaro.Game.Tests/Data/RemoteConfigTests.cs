/*
 * Tests the path of remote configuration from a service into the game's settings. Launch starts
 * the fetch in the hub (IRSourceSdkManager), loads the stored record through Configs.Init, then
 * steps the host until the reader (FireBaseManager) has applied the values. Rows is the table of
 * keys with their expected destinations and defaults; the per-key theory checks one row at a time,
 * and several failure tests check the whole table against its defaults. The destinations are
 * shared static state, so tests that launch more than once call FrameworkReset.ResetAll in
 * between.
 */
using System.Globalization;
using Newtonsoft.Json.Linq;
using Tintaro.Engine;
using Tintaro.Engine.Hosting;
using Tintaro.Game.Ads;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.LuckyWheel;
using Tintaro.Game.Tests.Framework;
using Tintaro.Platform.RemoteConfig;

namespace Tintaro.Game.Tests.Data;

public class RemoteConfigTests : FrameworkTest
{
    /// <summary>
    /// Stands for a setting that does not exist, which must differ from a stored 0 or an empty
    /// text.
    /// </summary>
    private const string Unset = "(unset)";

    /// <summary>One remote key: a value to send, where it lands, what it shows when read and when absent.</summary>
    public sealed record KeyRow(string Key, string Remote, Func<object> Read, object WhenRead, object WhenAbsent, string? Context = null);

    /// <summary>
    /// Looked up anew on each use, so it follows the instance of the current launch and not one
    /// from before a reset.
    /// </summary>
    private static AdsSetting Ads => Configs.Instance!.data.adsSetting;

    /// <summary>
    /// Checks HasKey first because GetInt alone could not tell a missing setting from one stored
    /// with its default.
    /// </summary>
    private static object PrefInt(string key) => Prefs.HasKey(key) ? Prefs.GetInt(key) : Unset;

    /// <summary>
    /// Joins the five VIP values in the order of the remote text. The third remote number is
    /// multiplied by 24 to give hours: "1,1,2,5,12" reads back as "True,True,48,5,12".
    /// </summary>
    private static string Vip()
    {
        var v = Configs.Instance!.data.vipUnlockSetting;
        return string.Join(",", v.CanVipUnlock, v.Accumulative, v.ChallengeHours, v.UnlockPicCount, v.UnlockHours);
    }

    /// <summary>
    /// The invariant culture keeps the decimal point a point, so the expected texts hold on
    /// machines with other regional settings.
    /// </summary>
    private static string Floats(IEnumerable<float> values) => string.Join(",", values.Select(v => v.ToString(CultureInfo.InvariantCulture)));

    /// <summary>
    /// Read is a delegate so that the value is fetched after a launch and not when the table is
    /// built. Expected values are boxed, and the whole-table checks use Equals, so their type must
    /// match the destination: 12 would not equal 12f. Context holds further keys sent in each
    /// launch of the row; the wheel rows need it because the wheel's values apply as a group. A new
    /// key needs a row here and an entry in ReadingOrder.
    /// </summary>
    private static readonly KeyRow[] Rows =
    {
        // the record "RemoteConfig"
        new("InterCD", "25", () => Ads.InterCD, 25, 15),
        new("InterPaint", "-1", () => Ads.InterPaint, false, true),
        new("InterHome", "-1", () => Ads.InterHome, false, true),
        new("InterBack", "0", () => Ads.InterBack, true, false),
        new("FeedNative", "-1", () => Ads.FeedNative, false, true),
        new("BannerNative", "-1", () => Ads.BannerNative, false, true),
        new("HintStart", "4", () => Ads.HintStart, 4, 3),
        new("Hint2Time", "6", () => Ads.Hint2Time, 6, 5),
        new("Hint2Cd", "61", () => Ads.Hint2Cd, 61, 60),
        new("NativeBannerCD", "62", () => Ads.NativeBannerCD, 62, 60),
        new("ad_insert_start", "2", () => Ads.ad_insert_start, 2, 1),
        new("ad_main_menu_native_ad", "0", () => Ads.ad_main_menu_native_ad, 0, 1),
        new("max_inter_click_install", "7", () => Ads.max_inter_click_install, 7, 99),
        new("max_native_click_install", "8", () => Ads.max_native_click_install, 8, 99),
        new("max_rv_click_install", "9", () => Ads.max_rv_click_install, 9, 99),
        new("CurrentVersion", "2.0.1", () => Configs.Instance!.data.commonSetting.CurrentVersion + "|" + GameConfig.remoteVersion, "2.0.1|2.0.1", "1.0.3|1.0.0"),
        new("VIPUnlock", "1,1,2,5,12", Vip, "True,True,48,5,12", "True,False,24,10,24"),
        // GameConfig, this run only
        new("updateVersionForAwards", "1.2.0", () => GameConfig.updateVersionForAwards, "1.2.0", "1.0.0"),
        new("ForceUpdateVersionSwitch", "0", () => GameConfig.ForceUpdateVersionSwitch, 0, 1),
        new("DailyNativeClickCount", "4", () => GameConfig.DailyNativeClickCount, 4, 3),
        new("NativeShowTime", "6", () => GameConfig.NativeShowTime, 6, 5),
        new("pic_rv_unlock", "0", () => GameConfig.pic_rv_unlock, 0, 1),
        new("pic_normal_unlock", "1", () => GameConfig.pic_normal_unlock, 1, 0),
        new("af_daily_RV", "3", () => GameConfig.af_daily_RV, 3, 2),
        new("af_daily_rv_a", "11", () => GameConfig.af_daily_RV_a, 11, 1),
        new("af_daily_rv_b", "12", () => GameConfig.af_daily_RV_b, 12, 2),
        new("af_daily_rv_c", "13", () => GameConfig.af_daily_RV_c, 13, 3),
        new("af_daily_rv_d", "14", () => GameConfig.af_daily_RV_d, 14, 4),
        new("af_daily_rv_e", "15", () => GameConfig.af_daily_RV_e, 15, 5),
        new("af_daily_inter", "3", () => GameConfig.af_daily_inter, 3, 2),
        new("af_daily_inter_a", "21", () => GameConfig.af_daily_inter_a, 21, 1),
        new("af_daily_inter_b", "22", () => GameConfig.af_daily_inter_b, 22, 2),
        new("af_daily_inter_c", "23", () => GameConfig.af_daily_inter_c, 23, 3),
        new("af_daily_inter_d", "24", () => GameConfig.af_daily_inter_d, 24, 4),
        new("af_daily_inter_e", "25", () => GameConfig.af_daily_inter_e, 25, 5),
        new("af_daily_banner", "11", () => GameConfig.af_daily_banner, 11, 10),
        new("af_daily_FinishPic", "8", () => GameConfig.af_daily_FinishPic, 8, 7),
        new("af_daily_level_a", "31", () => GameConfig.af_daily_level_a, 31, 1),
        new("af_daily_level_b", "32", () => GameConfig.af_daily_level_b, 32, 2),
        new("af_daily_level_c", "33", () => GameConfig.af_daily_level_c, 33, 3),
        new("af_daily_level_d", "34", () => GameConfig.af_daily_level_d, 34, 4),
        new("af_daily_level_e", "35", () => GameConfig.af_daily_level_e, 35, 5),
        new("af_daily_LaunchTime", "3", () => GameConfig.af_daily_LaunchTime, 3, 2),
        new("af_daily_TaskComplete", "8", () => GameConfig.af_daily_TaskComplete, 8, 7),
        new("af_daily_active", "6", () => GameConfig.af_daily_active, 6, 5),
        new("ForYouPageSwitch", "0", () => GameConfig.ForYouPageSwitch, 0, 1),
        new("ForYouPageNum", "12", () => GameConfig.ForYouPageNum, 12, 8),
        new("NormalNum", "6", () => GameConfig.NormalNum, 6, 4),
        new("WinRecommendSwitch", "0", () => GameConfig.WinRecommendSwitch, 0, 1),
        new("WinRecommendNum", "5", () => GameConfig.WinRecommendNum, 5, 10),
        new("ForYouAlbum", "[3,1,2]", () => string.Join(",", GameConfig.ForYouAlbum), "3,1,2", "55,24,29,52,63,54,27,67"),
        new("RecValue", "{\"cat\":2.5,\"dog\":1}", () => string.Join(",", GameConfig.RecValue.Select(kv => kv.Key + "=" + kv.Value.ToString(CultureInfo.InvariantCulture))), "cat=2.5,dog=1", ""),
        new("bundle_del_count", "11", () => GameConfig.bundle_del_count, 11, 10),
        new("bundle_del_remain", "6", () => GameConfig.bundle_del_remain, 6, 5),
        new("preview_del_count", "900", () => GameConfig.preview_del_count, 900, 1000),
        new("preview_del_remain", "90", () => GameConfig.preview_del_remain, 90, 100),
        new("color_preview_del_count", "150", () => GameConfig.color_preview_del_count, 150, 200),
        new("color_preview_del_remain", "15", () => GameConfig.color_preview_del_remain, 15, 20),
        new("StoryRewardType", "2", () => GameConfig.StoryRewardType, 2, 1),
        new("story_unlock_rv", "0", () => GameConfig.story_unlock_rv, 0, 1),
        new("ltv_1day_top10", "0.7", () => GameConfig.ltv_1day_top10, 0.7f, 0.65f),
        new("ltv_1day_top20", "0.45", () => GameConfig.ltv_1day_top20, 0.45f, 0.4f),
        new("ltv_1day_top30", "0.35", () => GameConfig.ltv_1day_top30, 0.35f, 0.3f),
        new("ltv_1day_top40", "0.25", () => GameConfig.ltv_1day_top40, 0.25f, 0.2f),
        new("ltv_1day_top50", "0.1", () => GameConfig.ltv_1day_top50, 0.1f, 0.15f),
        new("inter_leaving", "0", () => GameConfig.inter_leaving, 0, 1),
        new("RV_Finish", "0", () => GameConfig.RV_Finish, 0, 1),
        new("usehintimage", "3", () => GameConfig.rvUnlockJigsawBg, 3, 0),
        new("discoverPageNativeIndex", "4", () => GameConfig.discoverPageNativeIndex, 4, 2),
        new("discoverPageNativeEable", "1", () => GameConfig.discoverPageNativeEable, 1, 0),
        new("Native_Home", "0", () => GameConfig.Native_Home, 0, 1),
        new("NativeSettingAds", "0", () => GameConfig.NativeSettingAds, 0, 1),
        new("Native_Album", "0", () => GameConfig.Native_Album, 0, 1),
        new("nativeBannerEable", "1", () => GameConfig.nativeBannerEable, 1, 0),
        // key-value settings written every time (the default when the key is absent)
        new("EventNative", "5", () => PrefInt(AppConst.EVENTPAGE_NATIVE_INDEX), 5, 3),
        new("AlbumListNative", "6", () => PrefInt(AppConst.ALBUMLIST_NATIVE_INDEX), 6, 3),
        new("HomeNativeStart", "12", () => PrefInt(AppConst.HOMEPAGE_NATIVE_START_INDEX), 12, 10),
        new("HOMEPAGE_NATIVE_INDEX", "25", () => PrefInt(AppConst.HOMEPAGE_NATIVE_INDEX), 25, 30),
        new("AlbumContentNativeStart", "5", () => PrefInt(AppConst.ALBUM_NATIVE_START_INDEX), 5, 4),
        new("AlbumContentNative", "11", () => PrefInt(AppConst.ALBUM_NATIVE_INDEX), 11, 10),
        new("MyNativeStart", "4", () => PrefInt(AppConst.MY_NATIVE_START_INDEX), 4, 3),
        new("MyNative", "12", () => PrefInt(AppConst.MY_NATIVE_INDEX), 12, 10),
        new("MyEmptyNative", "0", () => PrefInt(AppConst.MY_EMPTY_NATIVE), 0, 1),
        new("ShopNative", "0", () => PrefInt(AppConst.SHOPNATIVE), 0, 1),
        new("GamingSettingNative", "0", () => PrefInt(AppConst.GAMING_SETTINGVIEW_NATIVE), 0, 1),
        new("progress_switch", "1", () => PrefInt(AppConst.PROGRESS_SWITCH), 1, 0),
        new("progress_popup", "1", () => PrefInt(AppConst.PROGRESS_POPUP), 1, 0),
        new("progress_number", "5", () => PrefInt(AppConst.PROGRESS_NUMBER), 5, 3),
        new("dailytask_switch", "0", () => PrefInt(AppConst.DAILY_TASK_SWITCH), 0, 1),
        new("first_quit", "0", () => PrefInt(AppConst.FIRST_QUIT_GAME_NOTICE_SWICH), 0, 1),
        new("dailytask", "{\"tasks\":[1,2]}", () => Prefs.HasKey(AppConst.DAILY_TASK_CONFIG) ? Prefs.GetString(AppConst.DAILY_TASK_CONFIG) : Unset, "{\"tasks\":[1,2]}", ""),
        new("QuitNative", "1", () => PrefInt(AppConst.QUITNATIVE_SWITCH), 1, 0),
        new("SpinNative", "1", () => PrefInt(AppConst.SPINNATIVE_SWITCH), 1, 0),
        new("recommend_swtich", "1", () => PrefInt(AppConst.RECOMMEND_SWITH), 1, 0),
        new("QuitGamingNoticeSwitch", "1", () => PrefInt(AppConst.QUIT_GAME_NOTICE_SWICH), 1, 0),
        // key-value settings written only when read
        new("free_gift", "3", () => PrefInt("SHOPRVVERSION"), 3, Unset),
        new("RV_popup", "2", () => PrefInt(AppConst.RV_POPUP), 2, Unset),
        new("Native_top", "1", () => PrefInt(AppConst.NATIVE_TOPTYPE), 1, Unset),
        new("RV_unlock", "1", () => PrefInt(AppConst.RV_UNLOCK), 1, Unset),
        new("NativeHome_small", "2", () => PrefInt(AppConst.HOMEPAGE_NATIVE_VERSION), 2, Unset),
        // models of other parts of the game, this run only
        new("WinEffect", "-1", () => EffectsModel.isShowWinEffect, false, true),
        new("ClickEffect", "-1", () => EffectsModel.isShowClickEffect, false, true),
        new("FirstScale", "-1", () => EffectsModel.isShwoFirstScale, false, true),
        new("Paintbucket", "0", () => PaintBucketModel.Instance.isShow, false, true),
        new("Hint2Switch", "0", () => HintTwiceModel.Instance.isShow, false, true),
        new("MaxScaleSize", "12", () => PaintModel.Instance.maxScaleSize, 12f, 8f),
        new("SpinSwitch", "1", () => LuckyWheelData.Instance.IsWork, true, false, "SpinRate=0.6,0.75,0.8,0.9,1;SpinAwardNumber=1,2,3,1,1"),
        new("SpinRate", "0.5,0.55", () => Floats(LuckyWheelData.Instance.wheelRate.Values), "0.5,0.55,0.8,0.9,1", "0.6,0.75,0.8,0.9,1", "SpinSwitch=1;SpinAwardNumber=1,2,3,1,1"),
        new("SpinAwardNumber", "4,5", () => string.Join(",", LuckyWheelData.Instance.hintAwards.Values), "4,5,3,1,1", "1,2,3,1,1", "SpinSwitch=1;SpinRate=0.6,0.75,0.8,0.9,1"),
        new("luckyWheelShowingTime", "7.5", () => LuckyWheelData.Instance.luckyWheelShowingTime, 7.5f, 5f, "SpinSwitch=1;SpinRate=0.6,0.75,0.8,0.9,1;SpinAwardNumber=1,2,3,1,1"),
        new("luckyWheelWaitTime", "40", () => LuckyWheelData.Instance.luckyWheelWaitTime, 40f, 30f, "SpinSwitch=1;SpinRate=0.6,0.75,0.8,0.9,1;SpinAwardNumber=1,2,3,1,1"),
        new("dailySpinCount", "9", () => LuckyWheelData.Instance.DailyTotalCount, 9, 5, "SpinSwitch=1;SpinRate=0.6,0.75,0.8,0.9,1;SpinAwardNumber=1,2,3,1,1"),
        new("luckyWheelFreeCount", "2", () => LuckyWheelData.Instance.TotalFreeSpinCount, 2, 1, "SpinSwitch=1;SpinRate=0.6,0.75,0.8,0.9,1;SpinAwardNumber=1,2,3,1,1"),
        new("AchievementSwitch", "1", () => Tintaro.Game.Progression.Achievements.AchievementModel.Instance.IsWork, true, false),
    };

    /// <summary>
    /// The theory data carries the key alone, and the test looks its row up again, since a row
    /// holds a delegate.
    /// </summary>
    public static TheoryData<string> Keys()
    {
        var data = new TheoryData<string>();
        foreach (var row in Rows) data.Add(row.Key);
        return data;
    }

    /// <summary>
    /// Turns "key=value" texts into a dictionary. One argument may hold several pairs separated by
    /// semicolons, and empty parts are dropped, so an empty context adds nothing. The split is at
    /// the first equals sign: "InterCD=" gives an empty value, and a value may contain further
    /// equals signs but no semicolon. A repeated key makes ToDictionary throw.
    /// </summary>
    private static Dictionary<string, string> Values(params string[] pairs) =>
        pairs.SelectMany(p => p.Split(';')).Where(p => p.Length > 0).ToDictionary(p => p[..p.IndexOf('=')], p => p[(p.IndexOf('=') + 1)..]);

    /// <summary>
    /// Writes the values as JSON strings, numbers included, and serves them from that file. The
    /// random file name keeps several services in one test apart.
    /// </summary>
    private FileRemoteConfigService Service(Dictionary<string, string> values)
    {
        var o = new JObject();
        foreach (var (k, v) in values) o[k] = v;
        var file = Path.Combine(DataFolder, "remote-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(file, o.ToString());
        return new FileRemoteConfigService(file);
    }

    /// <summary>A launch: the hub fetches, the stored record loads, and the reader applies what arrived.</summary>
    private static void Launch(HeadlessHost host, IRemoteConfigService service)
    {
        var hub = IRSourceSdkManager.Instance!;
        hub.StartRemoteConfig(service);
        // Waits in real time without stepping frames, because the fetch is finished by a task and
        // not by the game loop.
        Assert.True(SpinWait.SpinUntil(() => hub.isRemoteConfigReady, TimeSpan.FromSeconds(10)));
        // The reader does not apply anything until the stored record is loaded, so Init must come
        // before the stepping below.
        Configs.Instance!.Init();
        var reader = FireBaseManager.Instance!;
        Assert.True(host.StepUntil(() => reader.HasApplied, 300));
    }

    [Theory]
    [MemberData(nameof(Keys))]
    public void EachKeyLandsInItsPlaceAndKeepsItsDefaultWhenAbsentOrEmpty(string key)
    {
        // Single fails if a key has two rows in the table.
        var row = Rows.Single(r => r.Key == key);
        var context = row.Context ?? "";

        // Absent: the default (or no setting at all) stays.
        using (var host = new HeadlessHost())
        {
            Launch(host, Service(Values(context)));
            Assert.Equal(row.WhenAbsent, row.Read());
        }
        // Both calls are needed between launches: the reset clears the framework's state, and
        // deleting the settings keeps the previous launch's record and keys from being taken for
        // defaults.
        FrameworkReset.ResetAll();
        Prefs.DeleteAll();

        // Present but empty: the same as absent.
        using (var host = new HeadlessHost())
        {
            // The trailing equals sign sends the key with an empty text.
            Launch(host, Service(Values(context, key + "=")));
            Assert.Equal(row.WhenAbsent, row.Read());
        }
        FrameworkReset.ResetAll();
        Prefs.DeleteAll();

        using (var host = new HeadlessHost())
        {
            Launch(host, Service(Values(context, key + "=" + row.Remote)));
            Assert.Equal(row.WhenRead, row.Read());
        }
    }

    /// <summary>Serves fixed values and notes every key asked for, with the "SyncFirebase" mark at that moment.</summary>
    private sealed class RecordingService : IRemoteConfigService
    {
        private readonly Dictionary<string, string> _values;
        /// <summary>
        /// The mark is sampled at the moment of asking, which lets a test see which keys were read
        /// before the record was saved and which after.
        /// </summary>
        public readonly List<(string key, bool synced)> Asked = new();
        public RecordingService(Dictionary<string, string> values) => _values = values;
        public Task FetchAndActivateAsync(CancellationToken cancellationToken = default) => Task.CompletedTask;
        public string GetValue(string key)
        {
            Asked.Add((key, FireBaseManager.IsSyncFirebase()));
            // An unknown key gives an empty text, which the reader treats as absent.
            return _values.GetValueOrDefault(key, "");
        }
    }

    /// <summary>
    /// The exact sequence in which the reader asks for its keys. The test below compares it element
    /// by element, so moving a read in the reader means moving it here too.
    /// </summary>
    private static readonly string[] ReadingOrder =
    {
        "InterCD", "InterPaint", "InterHome", "InterBack", "FeedNative", "BannerNative", "HintStart", "Hint2Time", "Hint2Cd",
        "CurrentVersion", "WinEffect", "ClickEffect", "FirstScale", "NativeBannerCD", "ad_insert_start", "ad_main_menu_native_ad",
        "max_inter_click_install", "max_native_click_install", "max_rv_click_install", "updateVersionForAwards",
        "ForceUpdateVersionSwitch", "DailyNativeClickCount", "NativeShowTime", "VIPUnlock",
        "SpinRate", "SpinAwardNumber", "SpinSwitch", "luckyWheelShowingTime", "luckyWheelWaitTime", "dailySpinCount", "luckyWheelFreeCount",
        "AchievementSwitch",
        "EventNative", "AlbumListNative", "HomeNativeStart", "HOMEPAGE_NATIVE_INDEX", "AlbumContentNativeStart", "AlbumContentNative",
        "MyNativeStart", "MyNative", "MyEmptyNative", "ShopNative", "GamingSettingNative", "progress_switch", "progress_popup",
        "progress_number", "pic_rv_unlock", "pic_normal_unlock",
        "af_daily_RV", "af_daily_rv_a", "af_daily_rv_b", "af_daily_rv_c", "af_daily_rv_d", "af_daily_rv_e",
        "af_daily_inter", "af_daily_inter_a", "af_daily_inter_b", "af_daily_inter_c", "af_daily_inter_d", "af_daily_inter_e",
        "af_daily_banner", "af_daily_FinishPic", "af_daily_level_a", "af_daily_level_b", "af_daily_level_c", "af_daily_level_d",
        "af_daily_level_e", "af_daily_LaunchTime", "af_daily_TaskComplete", "af_daily_active",
        "ForYouPageSwitch", "ForYouPageNum", "NormalNum", "WinRecommendSwitch", "WinRecommendNum", "ForYouAlbum", "RecValue",
        "bundle_del_count", "bundle_del_remain", "preview_del_count", "preview_del_remain", "color_preview_del_count",
        "color_preview_del_remain", "StoryRewardType", "story_unlock_rv", "ltv_1day_top10", "ltv_1day_top20", "ltv_1day_top30",
        "ltv_1day_top40", "ltv_1day_top50", "inter_leaving", "RV_Finish", "free_gift", "RV_popup", "Paintbucket", "Hint2Switch",
        "MaxScaleSize", "dailytask_switch", "first_quit", "dailytask", "QuitNative", "SpinNative", "recommend_swtich", "Native_top",
        "QuitGamingNoticeSwitch", "usehintimage",
        // after the record is saved and "SyncFirebase" is set
        "RV_unlock", "NativeHome_small", "discoverPageNativeIndex", "discoverPageNativeEable", "Native_Home", "NativeSettingAds",
        "Native_Album", "nativeBannerEable",
    };

    [Fact]
    public void KeysAreReadInOrderOnceEachTheLastEightAfterTheRecordIsSavedAndTheTableHasARowForEach()
    {
        using var host = new HeadlessHost();
        // The wheel switch is sent because the expected order contains the whole wheel group; the
        // other keys are answered with an empty text.
        var service = new RecordingService(Values("SpinSwitch=1"));

        Launch(host, service);

        // Comparing the full sequence also rules out repeated reads and keys that are not listed.
        Assert.Equal(ReadingOrder, service.Asked.Select(a => a.key));
        // The last eight keys, from RV_unlock to nativeBannerEable, are asked for when the
        // "SyncFirebase" mark is already set.
        Assert.Equal(ReadingOrder.Length - 8, service.Asked.Count(a => !a.synced));
        // Both lists are sorted before comparing, so a key present in one and missing from the
        // other fails here whatever its position.
        Assert.Equal(ReadingOrder.Order(StringComparer.Ordinal), Rows.Select(r => r.Key).Order(StringComparer.Ordinal));
        Assert.Equal(0, GameConfig.chooseModeSwitch);
    }

    [Fact]
    public void TheRoutineRunsOncePerLaunch()
    {
        using var host = new HeadlessHost();
        var service = new RecordingService(Values("InterCD=20"));
        Launch(host, service);
        var asked = service.Asked.Count;
        // Overwrites the applied 20, so a second run of the routine would show by putting 20 back.
        Ads.InterCD = 1;

        FireBaseManager.Instance!.StartRoutine();
        // Three seconds leave a second run time to pass its first polls, if there were one.
        host.StepSeconds(3f);

        Assert.Equal(asked, service.Asked.Count);
        Assert.Equal(1, Ads.InterCD);
    }

    [Fact]
    public void OfflineEveryDestinationKeepsItsDefaultAndTheRecordIsStillSaved()
    {
        using var host = new HeadlessHost();
        var service = Service(Values());
        service.FailFetch = true;

        // A failed fetch still makes the hub ready, otherwise Launch would fail. The reader then
        // runs as usual and finds no values.
        Launch(host, service);

        // The message names the row, since one loop covers the whole table.
        foreach (var row in Rows) Assert.True(Equals(row.WhenAbsent, row.Read()), $"{row.Key}: {row.Read()} instead of {row.WhenAbsent}");
        // This value has no row in the table, so it is checked separately.
        Assert.Equal(0, GameConfig.chooseModeSwitch);
        Assert.True(FireBaseManager.IsSyncFirebase());
        // The record is written even though it contains defaults, and the mark is set as after a
        // successful fetch.
        Assert.Contains("\"adsSetting\"", Prefs.GetString("RemoteConfig"));
        Assert.Contains(LogLines, l => l.level == LogLevel.Warning && l.text.Contains("fetching the remote configuration failed", StringComparison.Ordinal));
    }

    [Fact]
    public void AFailingGetterCountsAsAbsentAndTheRoutineGoesOn()
    {
        using var host = new HeadlessHost();
        // InterCD and the wheel switch are present in the file but must still end at their
        // defaults, because the getter fails for them too.
        var service = Service(Values("InterCD=40", "SpinSwitch=1"));
        service.FailGetter = true;

        Launch(host, service);

        foreach (var row in Rows) Assert.True(Equals(row.WhenAbsent, row.Read()), $"{row.Key}: {row.Read()} instead of {row.WhenAbsent}");
        Assert.True(FireBaseManager.IsSyncFirebase());
        // InterPaint is read after InterCD, so its log line shows that the first failure did not
        // stop the routine.
        Assert.Contains(LogLines, l => l.text.Contains("reading InterPaint failed", StringComparison.Ordinal));
    }

    /// <summary>
    /// The two keys have opposite defaults, which separates a value read as false from one that
    /// could not be read. "-1" makes both false, while "true" and "1.5" are not integers and leave
    /// InterBack false and InterPaint true.
    /// </summary>
    [Theory]
    [InlineData("0", true)]
    [InlineData("1", true)]
    [InlineData("7", true)]
    [InlineData("-1", false)]
    [InlineData("true", false)]
    [InlineData("1.5", false)]
    public void ABooleanIsAnyIntegerButMinusOne(string text, bool expected)
    {
        using var host = new HeadlessHost();
        Launch(host, Service(Values("InterBack=" + text, "InterPaint=" + text)));

        Assert.Equal(expected, Ads.InterBack);
        Assert.Equal(expected || text is "true" or "1.5", Ads.InterPaint);
    }

    /// <summary>
    /// The defaults are 8 and 4. A number below one is raised to 1, but text that is not a number
    /// leaves the default, so "x" gives 8 and not 1.
    /// </summary>
    [Theory]
    [InlineData("ForYouPageNum=0", 1, 4)]
    [InlineData("NormalNum=-3", 8, 1)]
    [InlineData("ForYouPageNum=x", 8, 4)]
    public void PageSizesAreAtLeastOne(string pair, int forYou, int normal)
    {
        using var host = new HeadlessHost();
        Launch(host, Service(Values(pair)));

        Assert.Equal((forYou, normal), (GameConfig.ForYouPageNum, GameConfig.NormalNum));
    }

    /// <summary>
    /// The cases cover a list that is too short, a list with one bad entry, a fraction where an
    /// integer is read, plain words, JSON cut short, and an array where an object is expected.
    /// </summary>
    [Theory]
    [InlineData("VIPUnlock=1,2,3")]
    [InlineData("VIPUnlock=1,x,1,2,24")]
    [InlineData("MaxScaleSize=12.5")]
    [InlineData("RV_popup=soon")]
    [InlineData("ForYouAlbum=[1,")]
    [InlineData("RecValue=[1,2]")]
    public void AMalformedValueChangesNothingAndTheRestStillApplies(string pair)
    {
        using var host = new HeadlessHost();
        // nativeBannerEable is the last key read, so its arrival shows that the routine went past
        // the malformed value to its end.
        Launch(host, Service(Values(pair, "nativeBannerEable=1")));

        // The malformed key's own row is included: its destination must show the default and not a
        // partly applied value.
        foreach (var row in Rows.Where(r => r.Key != "nativeBannerEable"))
            Assert.True(Equals(row.WhenAbsent, row.Read()), $"{row.Key}: {row.Read()} instead of {row.WhenAbsent}");
        Assert.Equal(1, GameConfig.nativeBannerEable);
    }

    [Fact]
    public void TheLuckyWheelGroupNeedsItsSwitch()
    {
        using (var host = new HeadlessHost())
        {
            // The switch is missing, so the rates, the awards and the daily count of 7 are ignored
            // and the count stays at 5.
            Launch(host, Service(Values("SpinRate=0.1,0.2", "SpinAwardNumber=9", "dailySpinCount=7")));
            var wheel = LuckyWheelData.Instance;
            Assert.Equal("0.6,0.75,0.8,0.9,1", Floats(wheel.wheelRate.Values));
            Assert.Equal(5, wheel.DailyTotalCount);
            Assert.False(wheel.IsWork);
        }
        FrameworkReset.ResetAll();
        using (var host = new HeadlessHost())
        {
            // "0" still turns the wheel on. Neither rate can be read, so the five default rates
            // remain, while the waiting time of 12 is applied.
            Launch(host, Service(Values("SpinSwitch=0", "SpinRate=a,b", "SpinAwardNumber=2,x,0", "luckyWheelWaitTime=12")));
            var wheel = LuckyWheelData.Instance;
            Assert.Equal("0.6,0.75,0.8,0.9,1", Floats(wheel.wheelRate.Values));
            Assert.True(wheel.IsWork);
            Assert.Equal(12f, wheel.luckyWheelWaitTime);
            Assert.Equal("2,2,3,1,1", string.Join(",", wheel.hintAwards.Values)); // "x" and 0 keep their sector's value
        }
        FrameworkReset.ResetAll();
        using (var host = new HeadlessHost())
        {
            // The switch without its two lists leaves the wheel off.
            Launch(host, Service(Values("SpinSwitch=1", "SpinRate=0.2,0.4,0.6,0.8,1")));
            // SpinRate is complete but SpinAwardNumber is missing, so the rates are not taken over
            // either: the wheel needs both lists together.
            Assert.False(LuckyWheelData.Instance.IsWork);
            Assert.Equal("0.6,0.75,0.8,0.9,1", Floats(LuckyWheelData.Instance.wheelRate.Values));
        }
    }

    [Fact]
    public void AdLocksSwitchedOffOpenEveryAdLockedPictureAndSaveTheFlags()
    {
        using (var host = new HeadlessHost())
        {
            // The catalogue has to be installed before the launch, because the reader marks its
            // pictures when it meets RV_unlock. Picture 2 has no ad lock and must stay unmarked.
            var catalogue = new FixtureCatalogue().Add(1, rv: true).Add(2).Add(3, rv: true).Install();
            Launch(host, Service(Values("RV_unlock=0")));

            Assert.Equal(new[] { 1, 3 }, catalogue.dataStore.GetIds(StateFlag.isWatchedRv));
            // Loads the store from disk without a template, which shows that the flags were saved
            // and not just set in memory.
            Assert.Equal(new[] { 1, 3 }, DataUtility<DataStore>.LoadFromJSONorDefault(null, "")!.GetIds(StateFlag.isWatchedRv));
            // The default of -5 tells a stored 0 from a missing setting.
            Assert.Equal(0, Prefs.GetInt(AppConst.RV_UNLOCK, -5));
        }
        FrameworkReset.ResetAll();
        // The flags saved above would otherwise be loaded again and picture 1 would already count
        // as watched.
        File.Delete(Path.Combine(DataFolder, "Lumiver.Models.DataStore.json"));
        using (var host = new HeadlessHost())
        {
            var catalogue = new FixtureCatalogue().Add(1, rv: true).Install();
            Launch(host, Service(Values("RV_unlock=1")));

            Assert.Empty(catalogue.dataStore.GetIds(StateFlag.isWatchedRv));
        }
    }

    [Fact]
    public void TheRecordSurvivesToTheNextLaunchButRunOnlyValuesDoNot()
    {
        using (var host = new HeadlessHost())
        {
            Launch(host, Service(Values("InterCD=44", "CurrentVersion=3.1.0", "VIPUnlock=0,1,3,4,5", "NativeShowTime=9")));
        }
        // Saving, resetting and reloading imitate the end of one process and the start of the
        // next, so what follows is read from storage.
        Prefs.Save();
        FrameworkReset.ResetAll();
        Prefs.Reload();

        using var next = new HeadlessHost();
        var configs = Configs.Instance!;
        // Creating the instance does not load the record; Init does.
        Assert.False(configs.IsReady);
        configs.Init();

        Assert.True(configs.IsReady);
        Assert.Equal(44, configs.data.adsSetting.InterCD);
        Assert.Equal("3.1.0", configs.data.commonSetting.CurrentVersion);
        // The third number was sent as 3 and is kept as 72 hours.
        Assert.Equal("False,True,72,4,5", Vip());
        // No remote values are fetched in this second run, so GameConfig is back at its built-in
        // "1.0.0" and 5, although the record still holds "3.1.0".
        Assert.Equal("1.0.0", GameConfig.remoteVersion);
        Assert.Equal(5, GameConfig.NativeShowTime);
        var saved = JObject.Parse(Prefs.GetString("RemoteConfig"));
        Assert.Equal(new[] { "adsSetting", "commonSetting", "vipUnlockSetting" }, saved.Properties().Select(p => p.Name));
        // The stored name is UnlockImageCount, while Vip reads the same number as UnlockPicCount;
        // both give the fourth remote value, 4.
        Assert.Equal(4, ((JObject)saved["vipUnlockSetting"]!)["UnlockImageCount"]!.Value<int>());
    }

    /// <summary>
    /// The third case is valid JSON with nulls inside, so parsing succeeds and the missing objects
    /// and texts have to be filled in afterwards.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"adsSetting\":null,\"commonSetting\":{\"CurrentVersion\":null}}")]
    public void AnAbsentOrUnreadableStoredRecordGivesTheDefaults(string stored)
    {
        using var host = new HeadlessHost();
        // The empty case writes no setting at all, which stands for a first launch.
        if (stored.Length > 0) Prefs.SetString("RemoteConfig", stored);

        Configs.Instance!.Init();

        var data = Configs.Instance.data;
        Assert.Equal(15, data.adsSetting.InterCD);
        Assert.NotNull(data.vipUnlockSetting);
        Assert.NotNull(data.commonSetting.CurrentVersion);
    }

    /// <summary>A service whose fetch finishes when the test says so.</summary>
    private sealed class GatedService : IRemoteConfigService
    {
        /// <summary>
        /// Without the option for asynchronous continuations, code waiting on this task can run
        /// inside SetResult, so the hub need not wait for a pool thread.
        /// </summary>
        public readonly TaskCompletionSource Gate = new(TaskCreationOptions.None);
        public Task FetchAndActivateAsync(CancellationToken cancellationToken = default) => Gate.Task;
        /// <summary>
        /// A single key is served, and its 33 differs from the default of 15, so Ads.InterCD shows
        /// whether the values were applied.
        /// </summary>
        public string GetValue(string key) => key == "InterCD" ? "33" : "";
    }

    /// <summary>
    /// The expected polls fall at 0.1, 0.6, 1.2, 1.9 and 2.7 seconds: a first wait of 0.1, then
    /// 0.5, 0.6, 0.7 and 0.8. The values are applied at the first poll after the hub is ready, so
    /// both 0.65 and 1.0 lead to 1.2.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0.1f)]
    [InlineData(0.3f, 0.6f)]
    [InlineData(0.65f, 1.2f)]
    [InlineData(1.0f, 1.2f)]
    [InlineData(1.5f, 1.9f)]
    [InlineData(2.0f, 2.7f)]
    public void TheHubIsPolledAfterATenthThenEverySlightlyLongerWait(float readyAt, float appliedAt)
    {
        // Frames of 0.01 seconds are fine enough for the 0.03 second margins used below.
        using var host = new HeadlessHost(frameSeconds: 0.01f);
        var service = new GatedService();
        IRSourceSdkManager.Instance!.StartRemoteConfig(service);
        Configs.Instance!.Init();
        var reader = FireBaseManager.Instance!;
        host.Step(1); // the reader starts

        host.StepSeconds(readyAt);
        service.Gate.SetResult();
        // Stops 0.03 seconds before the expected poll, where nothing may be applied yet; the next
        // step ends 0.03 seconds after it. For 0.3 and 0.6 the checks fall at 0.57 and 0.63.
        host.StepSeconds(appliedAt - readyAt - 0.03f);
        Assert.False(reader.HasApplied);
        host.StepSeconds(0.06f);
        Assert.True(reader.HasApplied);
        Assert.Equal(33, Ads.InterCD);
    }

    [Fact]
    public void TheReaderWaitsForTheStoredRecordBeforeApplying()
    {
        using var host = new HeadlessHost(frameSeconds: 0.05f);
        var service = new GatedService();
        // The fetch is complete before it starts, so the stored record is the one thing the reader
        // lacks.
        service.Gate.SetResult();
        IRSourceSdkManager.Instance!.StartRemoteConfig(service);
        var reader = FireBaseManager.Instance!;

        // Long enough for several polls, so the reader has had its chance to see that the hub is
        // ready.
        host.StepSeconds(3f);
        Assert.False(reader.HasApplied);
        Configs.Instance!.Init();
        // Two frames, 0.1 seconds in total, are enough once the record is loaded; the reader is no
        // longer in one of its longer poll waits.
        host.Step(2);

        Assert.True(reader.HasApplied);
        Assert.Equal(33, Ads.InterCD);
    }

    [Fact]
    public void WhenTheHubNeverGetsReadyTheReaderGivesUpAndAppliesNothing()
    {
        using var host = new HeadlessHost(frameSeconds: 0.25f);
        // The gate is never opened in this test, so the hub stays unready.
        IRSourceSdkManager.Instance!.StartRemoteConfig(new GatedService());
        Configs.Instance!.Init();
        var reader = FireBaseManager.Instance!;
        host.Step(1);

        // The time limit may run out in the middle of a poll wait, so the longest wait is added,
        // plus one second of margin.
        host.StepSeconds(FireBaseManager.GiveUpAfter + FireBaseManager.MaxPollWait + 1f);

        Assert.True(reader.Routine!.IsCompleted);
        // This differs from a failed fetch: there the defaults are applied and the mark is set,
        // here neither happens and a warning is logged.
        Assert.False(reader.HasApplied);
        Assert.False(FireBaseManager.IsSyncFirebase());
        Assert.Contains(LogLines, l => l.level == LogLevel.Warning && l.text.Contains("did not arrive", StringComparison.Ordinal));
    }

    [Fact]
    public void TheStandInServesEveryJsonValueAsText()
    {
        // Covers numbers, a boolean, text that looks like a date, an array, an object, null, an
        // empty text and an emoji.
        var values = FileRemoteConfigService.Parse("{\"n\":3,\"f\":0.65,\"b\":true,\"s\":\"2020-01-02\",\"a\":[1, 2],\"o\":{\"x\": 1},\"z\":null,\"e\":\"\",\"u\":\"🎨\"}");

        Assert.Equal("3", values["n"]);
        Assert.Equal("0.65", values["f"]);
        Assert.Equal("true", values["b"]);
        // Text that looks like a date has to come back character for character.
        Assert.Equal("2020-01-02", values["s"]);
        // Arrays and objects are written out again without spaces, so "[1, 2]" becomes "[1,2]".
        Assert.Equal("[1,2]", values["a"]);
        Assert.Equal("{\"x\":1}", values["o"]);
        // A null value leaves its key out, while an empty text keeps it.
        Assert.False(values.ContainsKey("z"));
        Assert.Equal("", values["e"]);
        Assert.Equal("🎨", values["u"]);
    }

    [Fact]
    public void TheShippedStandInFileLeavesTheBuiltInValues()
    {
        using var host = new HeadlessHost();
        Launch(host, FileRemoteConfigService.FromDefaultFile());

        // The five excluded keys are not required to match their defaults; four of them are
        // checked by the assertions below.
        foreach (var row in Rows.Where(r => r.Key is not ("CurrentVersion" or "SpinSwitch" or "RV_unlock" or "AchievementSwitch" or "progress_switch")))
            Assert.True(Equals(row.WhenAbsent, row.Read()), $"{row.Key}: {row.Read()} instead of {row.WhenAbsent}");
        Assert.True(LuckyWheelData.Instance.IsWork);
        Assert.True(Tintaro.Game.Progression.Achievements.AchievementModel.Instance.IsWork);
        // The fallback passed here is 0, so 1 must have been stored during the launch.
        Assert.Equal(1, Prefs.GetInt(AppConst.PROGRESS_SWITCH, 0)); // the painting-progress gifts are on
        // The version in the file has to match the game's own constant, so changing one means
        // changing the other.
        Assert.Equal(AppConst.CurrentVersion, GameConfig.remoteVersion);
    }
}
