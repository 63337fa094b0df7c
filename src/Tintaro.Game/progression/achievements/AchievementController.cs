using Tintaro.Game.Flow;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Progression.Achievements;

/// <summary>The achievements. A stand-in: the calls the game flow makes are recorded.</summary>
public sealed partial class AchievementController : PlainSingleton<AchievementController>
{
    /// <summary>Recomputes the progress of unlocked, unachieved achievements.</summary>
    public void UpdateAchievementData() => ServiceCalls.Record("AchievementController.UpdateAchievementData");
}

/// <summary>The achievement record. A stand-in.</summary>
public sealed partial class AchievementModel : Model<AchievementModel>
{
    public void LoadDataFromDisk() => ServiceCalls.Record("AchievementModel.LoadDataFromDisk");
}
