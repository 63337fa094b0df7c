using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Progression.Tasks;

/// <summary>
/// The day's task progress strip on the finish screen. Until the daily tasks come it is an empty strip that
/// only keeps its switch: it hides itself when the setting "DAILY_TASK_SWITCH" (default 1) is not 1.
/// </summary>
public sealed class DailyTaskRoot : Behaviour
{
    public const string SwitchKey = "DAILY_TASK_SWITCH";
    public const string ButtonTypeKey = "DAILY_TASK_BUTTON_TYPE";

    public int refreshCount;
    public int sliderTweens;

    /// <summary>All three daily rewards were collected (the settings "DAILY_TASK_BUTTON_TYPE0".."2" all set).</summary>
    public static bool AllRewardsCollected() =>
        Prefs.GetInt(ButtonTypeKey + "0", 0) != 0 && Prefs.GetInt(ButtonTypeKey + "1", 0) != 0 && Prefs.GetInt(ButtonTypeKey + "2", 0) != 0;

    /// <summary>A strip under the parent.</summary>
    public static DailyTaskRoot Create(Transform parent)
    {
        var rect = UIBuilder.CreateRect(parent, "DailyTaskRoot");
        rect.WithAnchor(AnchorPreset.MiddleCenter).WithSize(0, 0);
        return rect.GameObject.AddComponent<DailyTaskRoot>();
    }

    public void InitRoot() => GameObject.SetActive(Prefs.GetInt(SwitchKey, 1) == 1);

    public void RefreshDailyTask() => refreshCount++;

    public void StartSliderTween() => sliderTweens++;
}
