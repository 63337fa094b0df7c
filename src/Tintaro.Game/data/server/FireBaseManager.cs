/*
 * Carries the hub's remote key texts into the running game, one pass per launch. StartRoutine
 * launches RunAsync, which polls the hub, then waits for Configs to be ready, and only then calls
 * ApplyRemoteValues. The order matters, because Configs.Init replaces its data object, and values
 * written before that would be lost. ApplyRemoteValues goes through typed getters that share
 * TryRead and write through ref only on success, so each destination decides what an unreadable
 * key means: keep the present value, or fall back to a default through SettingAlways. The wheel,
 * the achievements and the ad-locked pictures have their own helpers because one key there affects
 * more than one value.
 */
using System.Globalization;
using Tintaro.Engine;
using Tintaro.Engine.Tasks;
using Tintaro.Game.Ads;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.LuckyWheel;

namespace Tintaro.Game.Data.Server;

/// <summary>
/// Reads the remote configuration once per launch: waits until the SDK hub has fetched it and the stored
/// record <see cref="Configs"/> is loaded, then writes every key into its destination (the record, which
/// is then saved, <see cref="GameConfig"/>, key-value settings and a few models).
/// </summary>
/// <remarks>
/// An empty remote text counts as absent: the destination keeps its value. The wait for the hub backs
/// off (0.5 s, 0.6 s, ... up to <see cref="MaxPollWait"/>) and gives up after <see cref="GiveUpAfter"/>
/// seconds, leaving the last launch's record and the built-in defaults in effect.
/// </remarks>
public sealed class FireBaseManager : ComponentSingleton<FireBaseManager>
{
    /// <summary>
    /// Waited once before the first look at the hub; the growing poll waits start only if that look
    /// finds it not ready.
    /// </summary>
    public const float FirstWait = 0.1f;
    public const float FirstPollWait = 0.5f;
    public const float PollWaitStep = 0.1f;
    /// <summary>The longest single wait between two looks at the hub.</summary>
    public const float MaxPollWait = 5f;
    /// <summary>Seconds (unscaled) after which the routine stops waiting.</summary>
    public const float GiveUpAfter = 120f;

    /// <summary>
    /// Set to 1 after the record has been saved, and not cleared anywhere in this class, so it
    /// outlasts the launch that wrote it.
    /// </summary>
    public const string SyncFirebaseKey = "SyncFirebase";

    /// <summary>
    /// Its token runs through every wait in RunAsync, so destroying the singleton ends the routine
    /// at its current wait.
    /// </summary>
    private readonly CancellationTokenSource _cancel = new();
    /// <summary>
    /// Doubles as the start guard: once set it stays set, even after the routine has given up, so a
    /// timed-out launch does not try again.
    /// </summary>
    private Task? _routine;

    /// <summary>The reading routine, once started.</summary>
    public Task? Routine => _routine;

    /// <summary>Whether this launch's remote values have been applied.</summary>
    public bool HasApplied { get; private set; }

    /// <summary>True when remote configuration has been applied at least once on this installation.</summary>
    public static bool IsSyncFirebase() => Prefs.GetInt(SyncFirebaseKey, 0) == 1;

    protected override void Start() => StartRoutine();

    /// <summary>Starts the reading routine (once).</summary>
    public void StartRoutine()
    {
        // Start and an outside caller may both get here; the second call must not begin a second
        // polling loop.
        if (_routine is not null) return;
        _routine = RunAsync(_cancel.Token);
        _routine.Forget();
    }

    protected override void OnSingletonDestory() => _cancel.Cancel();

    private async Task RunAsync(CancellationToken ct)
    {
        // Cancellation surfaces as an exception from whichever wait is pending. It is the normal
        // end when the singleton goes away, so it is swallowed without a log line; other
        // exceptions still fault the task.
        try
        {
            // One deadline covers both waits: if the hub needs 100 s, about 20 s remain for the
            // record. Unscaled time keeps a paused or slowed game from stretching it.
            var deadline = Time.UnscaledTimeAsDouble + GiveUpAfter;
            await FrameTask.Delay(FirstWait, ignoreTimeScale: true, ct);
            var wait = FirstPollWait;
            while (!HubReady())
            {
                // Checked only after the hub was found not ready, so the hub gets one more look
                // after the last wait. The limit is noticed up to one wait late: the nominal waits
                // add up to 116.7 s after 44 polls, and the 45th, of 4.9 s, ends at about 121.6 s.
                if (Time.UnscaledTimeAsDouble >= deadline)
                {
                    Log.Warning("[remote] the remote configuration did not arrive; keeping the stored and built-in values");
                    return;
                }
                await FrameTask.Delay(wait, ignoreTimeScale: true, ct);
                wait = Math.Min(wait + PollWaitStep, MaxPollWait);
            }
            // The deadline is part of the condition so that a record that is never initialised
            // cannot hold the routine forever. If the deadline has already passed, this ends at
            // once with the record as it stands.
            await FrameTask.WaitUntil(() => Configs.Instance?.IsReady == true || Time.UnscaledTimeAsDouble >= deadline, ct);
            // The wait above ends for either of two reasons; this tells a loaded record from an
            // expired deadline.
            if (Configs.Instance?.IsReady != true)
            {
                Log.Warning("[remote] the remote-configuration record was never loaded; remote values are not applied");
                return;
            }
            ApplyRemoteValues();
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>
    /// A hub that does not exist yet compares as not ready, so polling simply goes on.
    /// </summary>
    private static bool HubReady() => IRSourceSdkManager.Instance?.isRemoteConfigReady == true;

    // ---- getters ------------------------------------------------------------------------------------

    /// <summary>The key's text from the hub; false when the hub's getter fails.</summary>
    private static bool TryRead(string key, out string text, bool logFailure = false)
    {
        try
        {
            // A missing hub or a null answer becomes empty text and still counts as a successful
            // read; the getters turn it down later, by their length check or because it does not
            // parse. False is kept for a getter that throws.
            text = IRSourceSdkManager.Instance?.GetRemoteConfig(key) ?? "";
            return true;
        }
        catch (Exception e)
        {
            if (logFailure) Log.Warning($"[remote] reading {key} failed: {e.Message}");
            text = "";
            return false;
        }
    }

    /// <summary>Writes the key's decimal integer; false (destination untouched) otherwise.</summary>
    public bool GetRemoteInt(string key, ref int value)
    {
        // Parsed into a local first, because TryParse sets its output to 0 on failure and would
        // wipe the caller's value. Surrounding spaces and a sign are accepted; "1.5" and
        // "3000000000" (beyond the int range) are refused.
        if (!TryRead(key, out var text) || !int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) return false;
        value = v;
        return true;
    }

    /// <summary>Writes the key's decimal number (invariant format); false otherwise.</summary>
    public bool GetRemoteFloat(string key, ref float value)
    {
        // The invariant culture makes "0.25" read the same on every device; "0,25" is refused,
        // since group separators are not allowed here.
        if (!TryRead(key, out var text) || !float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) return false;
        value = v;
        return true;
    }

    /// <summary>For a decimal integer writes true for every value except -1 (so 0 is true); false otherwise.</summary>
    public bool GetRemoteBool(string key, ref bool value)
    {
        // The text must be a number: "true" does not parse and leaves the destination alone. This
        // is the one getter that asks for a failing hub call to be logged.
        if (!TryRead(key, out var text, logFailure: true) || !int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) return false;
        value = v != -1;
        return true;
    }

    /// <summary>Writes the key's text; false for an empty text (an absent key) or a failing getter.</summary>
    public bool GetRemoteString(string key, ref string value)
    {
        if (!TryRead(key, out var text) || text.Length == 0) return false;
        value = text;
        return true;
    }

    /// <summary>Writes the key's JSON text read as T; false when it is empty or does not read as T.</summary>
    public bool GetRemoteString<T>(string key, ref T value)
    {
        // For a string variable C# prefers the non-generic overload above, so plain text is not
        // mistaken for JSON; this one serves the other types.
        if (!TryRead(key, out var text) || text.Length == 0) return false;
        var read = Util.Utils.Deserialize<T>(text);
        if (read is null) return false;
        value = read;
        return true;
    }

    // ---- applying -------------------------------------------------------------------------------------

    /// <summary>Reads every key, in order, into its destination. Runs once per launch.</summary>
    internal void ApplyRemoteValues()
    {
        // The flag is raised before any work, so a second call does nothing, even if the first one
        // stopped part-way with an exception.
        if (HasApplied) return;
        HasApplied = true;
        var configs = Configs.Instance;
        if (configs is null) return;
        var record = configs.data.FillMissing();
        var ads = record.adsSetting;
        var common = record.commonSetting;

        // The record was filled from the last launch's settings, so a key that cannot be read
        // keeps the value of that launch, and SaveSetting below stores it again.
        GetRemoteInt("InterCD", ref ads.InterCD);
        GetRemoteBool("InterPaint", ref ads.InterPaint);
        GetRemoteBool("InterHome", ref ads.InterHome);
        GetRemoteBool("InterBack", ref ads.InterBack);
        GetRemoteBool("FeedNative", ref ads.FeedNative);
        GetRemoteBool("BannerNative", ref ads.BannerNative);
        GetRemoteInt("HintStart", ref ads.HintStart);
        GetRemoteInt("Hint2Time", ref ads.Hint2Time);
        GetRemoteInt("Hint2Cd", ref ads.Hint2Cd);
        // The version goes to two places, but only when the key has text; without it
        // GameConfig.remoteVersion is left alone and does not receive the stored version.
        if (GetRemoteString("CurrentVersion", ref common.CurrentVersion)) GameConfig.remoteVersion = common.CurrentVersion;
        // These three flags lie outside the record, so SaveSetting does not keep them; without a
        // key they stay as they are in this process.
        GetRemoteBool("WinEffect", ref EffectsModel.isShowWinEffect);
        GetRemoteBool("ClickEffect", ref EffectsModel.isShowClickEffect);
        GetRemoteBool("FirstScale", ref EffectsModel.isShwoFirstScale);
        GetRemoteInt("NativeBannerCD", ref ads.NativeBannerCD);
        GetRemoteInt("ad_insert_start", ref ads.ad_insert_start);
        GetRemoteInt("ad_main_menu_native_ad", ref ads.ad_main_menu_native_ad);
        GetRemoteInt("max_inter_click_install", ref ads.max_inter_click_install);
        GetRemoteInt("max_native_click_install", ref ads.max_native_click_install);
        GetRemoteInt("max_rv_click_install", ref ads.max_rv_click_install);
        GetRemoteString("updateVersionForAwards", ref GameConfig.updateVersionForAwards);
        GetRemoteInt("ForceUpdateVersionSwitch", ref GameConfig.ForceUpdateVersionSwitch);
        GetRemoteInt("DailyNativeClickCount", ref GameConfig.DailyNativeClickCount);
        GetRemoteInt("NativeShowTime", ref GameConfig.NativeShowTime);

        var vipText = "";
        // The text is parsed only as a check, and the raw text is what gets stored. Text that does
        // not parse leaves the earlier VipData in effect.
        if (GetRemoteString("VIPUnlock", ref vipText) && VipUnlockSetting.TryParse(vipText, out _)) record.vipUnlockSetting.VipData = vipText;

        ApplyLuckyWheel();
        ApplyAchievementSwitch();

        // These settings are rewritten at each pass, so a withdrawn key returns to its default: if
        // "EventNative" was 5 last launch and is absent now, the setting becomes 3, not 5.
        SettingAlways("EventNative", AppConst.EVENTPAGE_NATIVE_INDEX, 3);
        SettingAlways("AlbumListNative", AppConst.ALBUMLIST_NATIVE_INDEX, 3);
        SettingAlways("HomeNativeStart", AppConst.HOMEPAGE_NATIVE_START_INDEX, 10);
        SettingAlways("HOMEPAGE_NATIVE_INDEX", AppConst.HOMEPAGE_NATIVE_INDEX, 30);
        SettingAlways("AlbumContentNativeStart", AppConst.ALBUM_NATIVE_START_INDEX, 4);
        SettingAlways("AlbumContentNative", AppConst.ALBUM_NATIVE_INDEX, 10);
        SettingAlways("MyNativeStart", AppConst.MY_NATIVE_START_INDEX, 3);
        SettingAlways("MyNative", AppConst.MY_NATIVE_INDEX, 10);
        SettingAlways("MyEmptyNative", AppConst.MY_EMPTY_NATIVE, 1);
        SettingAlways("ShopNative", AppConst.SHOPNATIVE, 1);
        SettingAlways("GamingSettingNative", AppConst.GAMING_SETTINGVIEW_NATIVE, 1);
        SettingAlways("progress_switch", AppConst.PROGRESS_SWITCH, 0);
        SettingAlways("progress_popup", AppConst.PROGRESS_POPUP, 0);
        SettingAlways("progress_number", AppConst.PROGRESS_NUMBER, 3);

        // No key is read for this one; applying the remote values sets it to 0.
        GameConfig.chooseModeSwitch = 0;
        GetRemoteInt("pic_rv_unlock", ref GameConfig.pic_rv_unlock);
        GetRemoteInt("pic_normal_unlock", ref GameConfig.pic_normal_unlock);

        GetRemoteInt("af_daily_RV", ref GameConfig.af_daily_RV);
        // Key and field differ in case here ("af_daily_rv_a" fills af_daily_RV_a). The string is
        // what the hub is asked for, so renaming the field must not change it.
        GetRemoteInt("af_daily_rv_a", ref GameConfig.af_daily_RV_a);
        GetRemoteInt("af_daily_rv_b", ref GameConfig.af_daily_RV_b);
        GetRemoteInt("af_daily_rv_c", ref GameConfig.af_daily_RV_c);
        GetRemoteInt("af_daily_rv_d", ref GameConfig.af_daily_RV_d);
        GetRemoteInt("af_daily_rv_e", ref GameConfig.af_daily_RV_e);
        GetRemoteInt("af_daily_inter", ref GameConfig.af_daily_inter);
        GetRemoteInt("af_daily_inter_a", ref GameConfig.af_daily_inter_a);
        GetRemoteInt("af_daily_inter_b", ref GameConfig.af_daily_inter_b);
        GetRemoteInt("af_daily_inter_c", ref GameConfig.af_daily_inter_c);
        GetRemoteInt("af_daily_inter_d", ref GameConfig.af_daily_inter_d);
        GetRemoteInt("af_daily_inter_e", ref GameConfig.af_daily_inter_e);
        GetRemoteInt("af_daily_banner", ref GameConfig.af_daily_banner);
        GetRemoteInt("af_daily_FinishPic", ref GameConfig.af_daily_FinishPic);
        GetRemoteInt("af_daily_level_a", ref GameConfig.af_daily_level_a);
        GetRemoteInt("af_daily_level_b", ref GameConfig.af_daily_level_b);
        GetRemoteInt("af_daily_level_c", ref GameConfig.af_daily_level_c);
        GetRemoteInt("af_daily_level_d", ref GameConfig.af_daily_level_d);
        GetRemoteInt("af_daily_level_e", ref GameConfig.af_daily_level_e);
        GetRemoteInt("af_daily_LaunchTime", ref GameConfig.af_daily_LaunchTime);
        GetRemoteInt("af_daily_TaskComplete", ref GameConfig.af_daily_TaskComplete);
        GetRemoteInt("af_daily_active", ref GameConfig.af_daily_active);

        GetRemoteInt("ForYouPageSwitch", ref GameConfig.ForYouPageSwitch);
        // Page sizes: a page of no pictures would never fill a list.
        if (GetRemoteInt("ForYouPageNum", ref GameConfig.ForYouPageNum)) GameConfig.ForYouPageNum = Math.Max(1, GameConfig.ForYouPageNum);
        if (GetRemoteInt("NormalNum", ref GameConfig.NormalNum)) GameConfig.NormalNum = Math.Max(1, GameConfig.NormalNum);
        GetRemoteInt("WinRecommendSwitch", ref GameConfig.WinRecommendSwitch);
        GetRemoteInt("WinRecommendNum", ref GameConfig.WinRecommendNum);
        GetRemoteString("ForYouAlbum", ref GameConfig.ForYouAlbum);
        GetRemoteString("RecValue", ref GameConfig.RecValue);
        GetRemoteInt("bundle_del_count", ref GameConfig.bundle_del_count);
        GetRemoteInt("bundle_del_remain", ref GameConfig.bundle_del_remain);
        GetRemoteInt("preview_del_count", ref GameConfig.preview_del_count);
        GetRemoteInt("preview_del_remain", ref GameConfig.preview_del_remain);
        GetRemoteInt("color_preview_del_count", ref GameConfig.color_preview_del_count);
        GetRemoteInt("color_preview_del_remain", ref GameConfig.color_preview_del_remain);
        GetRemoteInt("StoryRewardType", ref GameConfig.StoryRewardType);
        GetRemoteInt("story_unlock_rv", ref GameConfig.story_unlock_rv);
        GetRemoteFloat("ltv_1day_top10", ref GameConfig.ltv_1day_top10);
        GetRemoteFloat("ltv_1day_top20", ref GameConfig.ltv_1day_top20);
        GetRemoteFloat("ltv_1day_top30", ref GameConfig.ltv_1day_top30);
        GetRemoteFloat("ltv_1day_top40", ref GameConfig.ltv_1day_top40);
        GetRemoteFloat("ltv_1day_top50", ref GameConfig.ltv_1day_top50);
        GetRemoteInt("inter_leaving", ref GameConfig.inter_leaving);
        GetRemoteInt("RV_Finish", ref GameConfig.RV_Finish);

        // Unlike SettingAlways, an unreadable key here leaves the setting with the value an
        // earlier launch stored.
        SettingWhenRead("free_gift", "SHOPRVVERSION");
        if (TryRemoteInteger("RV_popup", out var rvPopup)) Prefs.SetInt(AppConst.RV_POPUP, rvPopup);
        // Only the exact text "1" shows the feature; "0", "true" or "1 " hide it, and an absent
        // key leaves isShow unchanged.
        var switchText = "";
        if (GetRemoteString("Paintbucket", ref switchText)) PaintBucketModel.Instance.isShow = switchText == "1";
        switchText = "";
        if (GetRemoteString("Hint2Switch", ref switchText)) HintTwiceModel.Instance.isShow = switchText == "1";
        if (TryRemoteInteger("MaxScaleSize", out var maxScale)) PaintModel.Instance.maxScaleSize = maxScale;
        SettingAlways("dailytask_switch", AppConst.DAILY_TASK_SWITCH, 1);
        SettingAlways("first_quit", AppConst.FIRST_QUIT_GAME_NOTICE_SWICH, 1);
        // Written whether or not the key was read, so the task text of an earlier launch does not
        // survive once the key is withdrawn.
        var dailyTask = "";
        GetRemoteString("dailytask", ref dailyTask);
        Prefs.SetString(AppConst.DAILY_TASK_CONFIG, dailyTask);
        SettingAlways("QuitNative", AppConst.QUITNATIVE_SWITCH, 0);
        SettingAlways("SpinNative", AppConst.SPINNATIVE_SWITCH, 0);
        SettingAlways("recommend_swtich", AppConst.RECOMMEND_SWITH, 0);
        SettingWhenRead("Native_top", AppConst.NATIVE_TOPTYPE);
        SettingAlways("QuitGamingNoticeSwitch", AppConst.QUIT_GAME_NOTICE_SWICH, 0);
        GetRemoteInt("usehintimage", ref GameConfig.rvUnlockJigsawBg);

        // The record is stored before the sync flag is set, so an exception further up leaves the
        // flag as it was. The second flush is needed because SaveSetting has already flushed
        // before the flag is written.
        configs.SaveSetting();
        Prefs.SetInt(SyncFirebaseKey, 1);
        Prefs.Save();

        var rvUnlock = 0;
        // The return value has to guard this block: rvUnlock starts at 0, so testing the number
        // alone would open the ad-locked pictures whenever the key is absent.
        if (GetRemoteInt("RV_unlock", ref rvUnlock))
        {
            Prefs.SetInt(AppConst.RV_UNLOCK, rvUnlock);
            if (rvUnlock == 0) OpenAdLockedPictures();
        }
        SettingWhenRead("NativeHome_small", AppConst.HOMEPAGE_NATIVE_VERSION);
        GetRemoteInt("discoverPageNativeIndex", ref GameConfig.discoverPageNativeIndex);
        GetRemoteInt("discoverPageNativeEable", ref GameConfig.discoverPageNativeEable);
        GetRemoteInt("Native_Home", ref GameConfig.Native_Home);
        GetRemoteInt("NativeSettingAds", ref GameConfig.NativeSettingAds);
        GetRemoteInt("Native_Album", ref GameConfig.Native_Album);
        GetRemoteInt("nativeBannerEable", ref GameConfig.nativeBannerEable);
    }

    /// <summary>
    /// The wheel takes its values only when "SpinRate", "SpinAwardNumber" and "SpinSwitch" are all present;
    /// a part of the lists that is not a number keeps its sector's value.
    /// </summary>
    private void ApplyLuckyWheel()
    {
        var rates = "";
        var awards = "";
        var on = false;
        var hasRates = GetRemoteString("SpinRate", ref rates);
        var hasAwards = GetRemoteString("SpinAwardNumber", ref awards);
        // The switch follows GetRemoteBool's rule, so 0 turns the wheel on and only -1 turns it
        // off.
        if (!GetRemoteBool("SpinSwitch", ref on)) return;

        var wheel = LuckyWheelData.Instance;
        var showing = wheel.luckyWheelShowingTime;
        var waiting = wheel.luckyWheelWaitTime;
        // Without "dailySpinCount" the daily total goes back to 5, whereas the two times and the
        // free count start from the wheel's present values and so keep them.
        var daily = 5;
        var free = wheel.TotalFreeSpinCount;
        GetRemoteFloat("luckyWheelShowingTime", ref showing);
        GetRemoteFloat("luckyWheelWaitTime", ref waiting);
        GetRemoteInt("dailySpinCount", ref daily);
        GetRemoteInt("luckyWheelFreeCount", ref free);
        // Up to here values went only into locals, so an incomplete set of keys leaves the wheel
        // entirely as it was. Keep new assignments to the wheel below this line.
        if (!hasRates || !hasAwards) return;
        wheel.UpdateRateData(rates);
        wheel.UpdateAwardNumberData(awards);
        wheel.IsWork = on;
        wheel.luckyWheelShowingTime = showing;
        wheel.luckyWheelWaitTime = waiting;
        wheel.DailyTotalCount = daily;
        wheel.TotalFreeSpinCount = free;
    }

    /// <summary>"AchievementSwitch" = 1 turns the achievements on (off when absent); the state file is written once on.</summary>
    private void ApplyAchievementSwitch()
    {
        var on = 0;
        // An unreadable key leaves before the model is touched: IsWork keeps its value and nothing
        // is saved. When the key is read, only 1 switches on; 0, 2 and -1 switch off, which
        // differs from GetRemoteBool.
        if (!GetRemoteInt("AchievementSwitch", ref on)) return;
        var model = Tintaro.Game.Progression.Achievements.AchievementModel.Instance;
        model.IsWork = on == 1;
        model.SaveData();
    }

    /// <summary>
    /// Marks the pictures listed by GetRvIds as having had their ad watched, which is how
    /// "RV_unlock" = 0 opens them.
    /// </summary>
    private void OpenAdLockedPictures()
    {
        // A failed write to the disk is only logged, so the keys that ApplyRemoteValues reads
        // after this call still get applied.
        try
        {
            var catalogue = CatalogueLookup.Current;
            var ids = catalogue.GetRvIds();
            // With no such pictures the data store is not called at all.
            if (ids.Count > 0) catalogue.dataStore.SetStates(ids, StateFlag.isWatchedRv, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[remote] could not save the opened ad-locked pictures: " + e.Message);
        }
    }

    /// <summary>The setting receives the key's integer, or its default when the key does not convert.</summary>
    private void SettingAlways(string key, string setting, int defaultValue)
    {
        // Text such as "abc" counts as unreadable too, so the setting then receives the default
        // and not 0.
        var value = defaultValue;
        if (!GetRemoteInt(key, ref value)) value = defaultValue;
        Prefs.SetInt(setting, value);
    }

    /// <summary>The setting receives the key's integer only when it converts.</summary>
    private void SettingWhenRead(string key, string setting)
    {
        // The 0 is only a starting value for the ref argument; it reaches the setting only if the
        // key itself says 0.
        var value = 0;
        if (GetRemoteInt(key, ref value)) Prefs.SetInt(setting, value);
    }

    /// <summary>A text key read and converted to a whole number.</summary>
    private bool TryRemoteInteger(string key, out int value)
    {
        var text = "";
        // Needed because the parse is skipped when the key has no text, and an out parameter must
        // be set on every path. After a false result the value is 0, so callers must go by the
        // result: a remote "0" gives 0 with true.
        value = 0;
        return GetRemoteString(key, ref text) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }
}
