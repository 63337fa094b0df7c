using R3;
using Tintaro.Engine;
using Tintaro.Engine.Tasks;
using Tintaro.Game.Ads;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.LuckyWheel;
using Tintaro.Game.Progression.Rewards;

namespace Tintaro.Game.Flow;

/// <summary>
/// Writes the shared records when the app goes to the background (the window loses focus or is
/// minimised) and when it quits (the window is closed), and stores the quit date. The painting scenes
/// write their own picture's progress on the same occasions.
/// </summary>
public sealed class GamePauseManager : ComponentSingleton<GamePauseManager>
{
    private IDisposable? _adMusic;

    /// <summary>The music pauses while a full-screen ad is up and goes on where it stood when the ad closes.</summary>
    protected override void Start()
    {
        if (!AdsManager.HasInstance || AdsManager.Instance is not { } ads) return;
        _adMusic = ads.isFullScreenAdShowing.Skip(1).DistinctUntilChanged().Subscribe(static showing =>
        {
            if (!AudioManager.HasInstance || AudioManager.Instance is not { } audio) return;
            if (showing) audio.PauseBGM();
            else audio.ResumeBGM();
        });
    }

    protected override void OnSingletonDestory() => _adMusic?.Dispose();

    /// <summary>Writes the VIP challenge, lucky wheel and VIP statistics records and "TotalSaveData.json", in that order.</summary>
    public void SaveData()
    {
        Save("VIP challenge", VipPorterData.Instance.SaveData);
        Save("lucky wheel", LuckyWheelData.Instance.SaveData);
        Save("VIP statistics", VipStatisticPorter.Instance.SaveData);
        Save("TotalSaveData", TotalSaveData.Instance.SaveToJson);
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus)
        {
            SaveData();
            Prefs.Save();
            return;
        }
        var isFast = SceneManager.ActiveScene.Name == AppConst.MAIN_MENU_SCENE;
        FlowTasks.Ignore(RequestBonus(isFast), "bonus check on resume");
    }

    protected override void OnApplicationQuit()
    {
        SaveData();
        DateManager.SaveLastQuitGameTime();
        Prefs.Save();
    }

    private static async Task RequestBonus(bool isFast) => _ = await RewardWindowController.Instance.RequestBonusRewardAsync(isFast);

    /// <summary>One record's save; its failure is its owner's and does not stop the others.</summary>
    private static void Save(string what, Action save)
    {
        try { save(); }
        catch (Exception e) { Log.Warning($"[flow] saving the {what} record failed: {e.Message}"); }
    }
}

/// <summary>
/// The total play time in seconds, counted in whole steps of five seconds while the app runs and kept in
/// the setting "游戏总时长". Made on first access.
/// </summary>
public sealed class GameTimeManager : ComponentSingleton<GameTimeManager>
{
    public const float Step = 5f;

    /// <summary>The total play time in seconds.</summary>
    public int totalGameTime;

    private float _elapsed;

    protected override void Start() => totalGameTime = Prefs.GetInt(AppConst.GAME_TOTAL_TIME, 0);

    protected override void Update()
    {
        if (EngineLoop.IsPaused) return; // no ticks in the background
        _elapsed += Time.UnscaledDeltaTime;
        while (_elapsed >= Step)
        {
            _elapsed -= Step;
            totalGameTime += (int)Step;
            Prefs.SetInt(AppConst.GAME_TOTAL_TIME, totalGameTime);
        }
    }

    /// <summary>An interval cut short by a pause is lost.</summary>
    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus) _elapsed = 0f;
    }
}
