using Tintaro.Engine;
using Tintaro.Engine.Tasks;
using Tintaro.Game.Ads;
using Tintaro.Game.Analytics;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.Guide;

namespace Tintaro.Game.Flow;

/// <summary>
/// Arms the statistics once a process, when the analytics services have started and the first entry to
/// "Main" has begun (so the catalogue is loaded and the first-run flag is set): the day's login events,
/// the custom dimensions (tutorial variant, rewarded-unlock variant, install channel) and the statistic
/// holders. In the free rewarded-unlock variant every ad-locked and perk-locked picture is opened.
/// </summary>
public sealed class GameLoginManager : ComponentSingleton<GameLoginManager>
{
    public const string GuideTypeRan = "GuideTypeRan";

    /// <summary>Seconds (unscaled) to wait for the analytics services and for the first entry; then a warning and nothing more.</summary>
    public const float ReadyTimeout = 60f;
    public const int ChannelTries = 5;
    public const float ChannelRetrySeconds = 1f;

    private static bool _armed;

    static GameLoginManager() => FrameworkReset.Register(static () => _armed = false);

    /// <summary>The set-up, once started (null for a second manager object in the same process).</summary>
    public Task? Routine { get; private set; }

    /// <summary>The channel routine, once started.</summary>
    public Task? ChannelRoutine { get; private set; }

    protected override void Start()
    {
        if (_armed) return;
        _armed = true;
        Routine = RunAsync();
        FlowTasks.Ignore(Routine, "login statistics");
    }

    private async Task RunAsync()
    {
        var deadline = Time.UnscaledTimeAsDouble + ReadyTimeout;
        while (IRSourceSdkManager.Instance is not { isFireBaseInitEnd: true })
        {
            if (IsDestroyed) return;
            if (Time.UnscaledTimeAsDouble >= deadline)
            {
                Log.Warning("[stat] the analytics services did not start; the login statistics stay off");
                return;
            }
            await FrameTask.NextFrame();
        }
        while (GameSwitchSceneManager.HasInstance is false || GameSwitchSceneManager.Instance!.FirstEntry is null)
        {
            if (IsDestroyed) return;
            if (Time.UnscaledTimeAsDouble >= deadline)
            {
                Log.Warning("[stat] the main scene was not entered; the login statistics stay off");
                return;
            }
            await FrameTask.NextFrame();
        }

        _ = TotalSaveData.Instance;
        new LoginStatistic().CheckLoginStatistic();
        InitCustomDimension();
        RecordFirstEnterGame();
        TotalGameStatisticain.Instance?.InitWithEmployees(new List<IFirstStatistic> { new TotalGameEmployee() });
        Log.Info("[stat] login statistics armed");
    }

    /// <summary>Custom dimensions 1 (tutorial variant) and 2 (rewarded-unlock variant), then the channel routine for 3.</summary>
    public void InitCustomDimension()
    {
        var guide = Prefs.GetInt(GuideTypeRan, -1) switch
        {
            2 => "Normal",
            1 => "Tutorial",
            0 => "None",
            _ => null,
        };
        if (guide is not null) StatisticManager.SetCustomDimension(1, guide);

        if (Prefs.GetInt(AppConst.RV_UNLOCK, 1) != 0)
        {
            StatisticManager.SetCustomDimension(2, "RvNormal");
        }
        else
        {
            StatisticManager.SetCustomDimension(2, "RvFree");
            OpenLockedPictures();
        }
        ChannelRoutine = ChannelAsync();
        FlowTasks.Ignore(ChannelRoutine, "install channel");
    }

    private static void OpenLockedPictures()
    {
        try
        {
            var catalogue = CatalogueLookup.Current;
            var ids = catalogue.GetRvIds();
            if (ids.Count == 0) return;
            catalogue.dataStore.SetStates(ids, StateFlag.isWatchedRv, true);
            catalogue.dataStore.SetStates(ids, StateFlag.isPuzzUnlock, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[stat] could not save the opened pictures: " + e.Message);
        }
    }

    /// <summary>The dimension text of an install channel, or none: the first word the channel contains wins.</summary>
    public static string? ChannelDimension(string? channel)
    {
        var c = (channel ?? "").ToLowerInvariant();
        if (c.Length == 0) return null;
        foreach (var word in new[] { "fb", "unity", "organgic", "applovin", "ironsource" })
            if (c.Contains(word, StringComparison.Ordinal)) return word;
        return c.Contains("snapchat", StringComparison.Ordinal) ? "Snapchat" : null;
    }

    /// <summary>Custom dimension 3 from "key_get_channel": up to five looks one second apart.</summary>
    private async Task ChannelAsync()
    {
        for (var i = 0; i < ChannelTries; i++)
        {
            if (IsDestroyed) return;
            var dimension = ChannelDimension(Prefs.GetString(AppConst.GetUserChannel, "unknown"));
            if (dimension is not null)
            {
                StatisticManager.SetCustomDimension(3, dimension);
                return;
            }
            if (i < ChannelTries - 1) await FrameTask.Delay(ChannelRetrySeconds, ignoreTimeScale: true);
        }
    }

    /// <summary>The first-run flag for the statistics, and in the first run the first-session recorders.</summary>
    public static void RecordFirstEnterGame()
    {
        FirstGameStatisticData.isFirstGame = GuideController.Instance.isFirstEnterGame;
        if (!FirstGameStatisticData.isFirstGame) return;
        FirstGameStatisticain.Instance?.InitWithEmployees(new List<IFirstStatistic>
        {
            new MainMenuFirstGameEmployee(),
            new FirstLoadingGameEmployee(),
            new FirstGamingEmployee(),
            new LuckyWheelFirstEmployee(),
            new FirstInterAdsEmployee(),
        });
    }
}
