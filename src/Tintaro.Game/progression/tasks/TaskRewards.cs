using System.Globalization;
using R3;
using Tintaro.Engine;
using Tintaro.Game.Analytics;
using Tintaro.Game.Colouring;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.Level;

namespace Tintaro.Game.Progression.Tasks;

/// <summary>One reward line of a claim: how many of what.</summary>
[Serializable]
public class GetSeasonAwardsDataItem
{
    public int count;
    public DailyProgressType type;

    public GetSeasonAwardsDataItem() { }

    public GetSeasonAwardsDataItem(int count, DailyProgressType type)
    {
        this.count = count;
        this.type = type;
    }
}

/// <summary>
/// What the collect pop-up pays: its reward lines, the experience as a percentage of the current level's
/// need, and the claim setting that records the reward as taken once the items are in the wallets.
/// </summary>
public sealed class GetSeasonAwardsData
{
    public readonly List<GetSeasonAwardsDataItem> datas = new();
    public float ex;
    /// <summary>The claim setting (1 = claimed) written together with the grant; none for a reward without one.</summary>
    public string claimKey = "";
    /// <summary>Where the items came from, for "item_get".</summary>
    public TAPropGetType source = TAPropGetType.Season;

    public GetSeasonAwardsData() { }

    public GetSeasonAwardsData(float ex, string claimKey)
    {
        this.ex = ex;
        this.claimKey = claimKey;
    }

    public void AddSeasonData(GetSeasonAwardsDataItem line) => datas.Add(line);
}

/// <summary>
/// The rules of the task panel's reward rows: their three states (1 target not met, 2 claimable, 3 claimed),
/// the claim settings named after the row's position, the experience a reward is worth, and the claims
/// themselves. A claim puts the items into the wallets and marks the row claimed in one write of the
/// settings, so a run that ends at any point either paid and marked the reward, or did neither. The hint
/// stock lives in its own file: its share of a claim is noted in the same write and paid from the note,
/// which a start after an interrupted claim settles (<see cref="OwedHints"/>).
/// </summary>
public static class TaskRewards
{
    public const int NotMet = 1, Claimable = 2, Claimed = 3;

    private static readonly HashSet<string> InFlight = new(StringComparer.Ordinal);

    static TaskRewards() => FrameworkReset.Register(static () => InFlight.Clear());

    private static string N(int i) => i.ToString(CultureInfo.InvariantCulture);

    public static string DailyTaskClaimKey(int index) => AppConst.IS_ALREADY_GET_SEASON_DAILY_TASK_AWARDS + N(index);

    public static string DailyChestClaimKey(int index) => AppConst.IS_ALREADY_GET_SEASON_DAILY_TASK_PROGROSS_AWARDS + N(index);

    /// <summary>The free chest's key, or with "s" appended the battle-pass chest's.</summary>
    public static string SeasonChestClaimKey(int index, bool special) =>
        AppConst.IS_ALREADY_GET_SEASON_TASK_AWARDS + N(index) + (special ? "s" : "");

    public static bool IsClaimed(string key) => Prefs.GetInt(key, 0) == 1;

    /// <summary>A row's state from its claim and whether its target is met.</summary>
    public static int State(string claimKey, bool met) => IsClaimed(claimKey) ? Claimed : met ? Claimable : NotMet;

    // ---- the rows' progress -------------------------------------------------------------------------------

    /// <summary>Today's progress of a daily task row (0 for a kind the daily tasks do not count).</summary>
    public static int DailyProgress(SeasonDailyTaskConfigItem row) =>
        SeasonDailyModel.Instance.DailyCounter(TaskConfigText.Kind(row.type) ?? DailyItemType.fb) ?? 0;

    /// <summary>This season's progress of a season row (0 for a kind the season tasks do not count).</summary>
    public static int SeasonProgress(SeasonTaskConfigItem row) =>
        TaskConfigText.Kind(row.type) is { } kind ? SeasonTaskModel.Instance.SeasonCounter(kind) ?? 0 : 0;

    public static int DailyTaskState(int index)
    {
        var rows = SeasonDailyConfig.Instance.task;
        if (index < 0 || index >= rows.Count) return NotMet;
        return State(DailyTaskClaimKey(index), DailyProgress(rows[index]) >= rows[index].count);
    }

    public static int DailyChestState(int index)
    {
        var rows = SeasonDailyConfig.Instance.progress;
        if (index < 0 || index >= rows.Count) return NotMet;
        return State(DailyChestClaimKey(index), SeasonDailyModel.Instance.currentScore >= rows[index].score);
    }

    public static int SeasonChestState(int index, bool special)
    {
        var rows = SeasonTaskConfig.Instance.season;
        if (index < 0 || index >= rows.Count) return NotMet;
        return State(SeasonChestClaimKey(index, special), SeasonProgress(rows[index]) >= rows[index].count);
    }

    /// <summary>A slider's fill for progress towards a target: 0 with no progress, else at least 0.05, at most 1.</summary>
    public static float SliderValue(int progress, int target)
    {
        if (progress <= 0) return 0f;
        if (target <= 0) return 1f;
        return Math.Clamp((float)progress / target, 0.05f, 1f);
    }

    /// <summary>A reward name as a <see cref="DailyProgressType"/>; an unknown one is logged and read as hints.</summary>
    public static DailyProgressType RewardKind(string? name)
    {
        if (!string.IsNullOrEmpty(name) && !char.IsDigit(name[0]) && Enum.TryParse<DailyProgressType>(name, false, out var kind) && Enum.IsDefined(kind))
            return kind;
        Log.Error("not corrent --dailytask--Season" + name);
        return DailyProgressType.hint;
    }

    // ---- experience ----------------------------------------------------------------------------------------

    /// <summary>A daily task's experience: the ceiling of its factor times the current level's need.</summary>
    public static int DailyTaskExperience(float rewardXp) => LevelConfig.RewardExperience(rewardXp, TotalSaveData.Instance.currentLevels);

    /// <summary>A chest's experience: the ceiling of its percentage of the current level's need.</summary>
    public static int PercentExperience(float ex) => LevelConfig.RewardExperience(ex, TotalSaveData.Instance.currentLevels, 0.01);

    // ---- claims ----------------------------------------------------------------------------------------------

    /// <summary>
    /// Claims daily task row <paramref name="index"/> when it is claimable: today's score and the claim in one
    /// write, then the experience. False (nothing changes) when the row is not claimable.
    /// </summary>
    public static bool ClaimDailyTask(int index)
    {
        if (DailyTaskState(index) != Claimable) return false;
        var row = SeasonDailyConfig.Instance.task[index];
        var experience = DailyTaskExperience(row.reward_xp);
        var daily = SeasonDailyModel.Instance;
        daily.m_currentScore += row.reward_score;
        Prefs.SetInt(GameMode.TODAY_SCORE, daily.currentScore + row.reward_score);
        Prefs.SetInt(DailyTaskClaimKey(index), 1);
        Prefs.Save();
        daily.refreshDailyTaskProgress.OnNext(Unit.Default);
        GrantExperience(experience);
        StatisticManager.SendFireBaseStatistic("dailytask:complete", N(index));
        Log.Info($"[tasks] daily task {N(index)} claimed: {N(row.reward_score)} score, {N(experience)} experience");
        return true;
    }

    /// <summary>Starts a claim of a chest: false when it is not claimable or its pop-up is open already.</summary>
    public static bool BeginClaim(string claimKey) => !IsClaimed(claimKey) && InFlight.Add(claimKey);

    /// <summary>Forgets a claim that was started and not paid (the pop-up went without collecting).</summary>
    public static void AbandonClaim(string claimKey) => InFlight.Remove(claimKey);

    /// <summary>Whether a chest's pop-up is open.</summary>
    public static bool IsInFlight(string claimKey) => InFlight.Contains(claimKey);

    /// <summary>Grants experience and keeps the level record on disk with it.</summary>
    public static void GrantExperience(int experience)
    {
        if (experience <= 0) return;
        TotalSaveData.Instance.GetExperience(experience);
        TotalSaveData.Instance.SaveToJson();
    }

    /// <summary>
    /// Pays a claim's items and marks its claim: keys, diamonds and buckets, the claim setting and a note of
    /// the hints owed go into one write of the settings; the hints follow, then the note goes. A claim that
    /// is marked already pays nothing (false).
    /// </summary>
    public static bool Grant(GetSeasonAwardsData data)
    {
        var key = data.claimKey;
        InFlight.Remove(key);
        if (key.Length > 0 && IsClaimed(key)) return false;
        int keys = 0, diamonds = 0, buckets = 0, hints = 0;
        foreach (var line in data.datas)
        {
            if (line.count <= 0) continue;
            switch (line.type)
            {
                case DailyProgressType.hint: hints += line.count; break;
                case DailyProgressType.paint: buckets += line.count; break;
                case DailyProgressType.key: keys += line.count; break;
                case DailyProgressType.diamond: diamonds += line.count; break;
            }
        }
        if (keys != 0) Prefs.SetInt(AppConst.KEY_COUNT, Prefs.GetInt(AppConst.KEY_COUNT, 0) + keys);
        if (diamonds != 0) Prefs.SetInt(AppConst.DIAMOND_COUNT, Prefs.GetInt(AppConst.DIAMOND_COUNT, 0) + diamonds);
        if (buckets != 0) Prefs.SetInt(PaintBucketModel.PrefKey, PaintBucketModel.Instance.bucketCount.Value + buckets);
        if (hints != 0) OwedHints.Note(hints);
        if (key.Length > 0) Prefs.SetInt(key, 1);
        Prefs.Save();

        var wallet = SeasonTaskModel.Instance;
        if (keys != 0) wallet.SyncKeys();
        if (diamonds != 0) wallet.SyncDiamonds();
        if (buckets != 0) PaintBucketModel.Instance.LoadCount();
        if (hints != 0) OwedHints.Pay();
        Log.Info($"[tasks] reward paid ({(key.Length > 0 ? key : "no claim")}): {N(keys)} keys, {N(diamonds)} diamonds, {N(buckets)} buckets, {N(hints)} hints");
        foreach (var line in data.datas)
        {
            if (line.count <= 0) continue;
            TAPropType? prop = line.type switch
            {
                DailyProgressType.hint => TAPropType.Hint,
                DailyProgressType.paint => TAPropType.Bucket,
                DailyProgressType.key => TAPropType.Key,
                DailyProgressType.diamond => TAPropType.Diamand,
                _ => null,
            };
            if (prop is { } p) StatisticManager.SendTAPropGetEvent(data.source, p, line.count);
        }
        return true;
    }
}
