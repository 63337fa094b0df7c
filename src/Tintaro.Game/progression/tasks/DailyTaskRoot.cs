using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Progression.Tasks;

/// <summary>
/// The progress strip of the finish screen: the experience bar, which runs over what the picture earned and
/// leads to the level-up window when the picture raised the level. It hides itself when the setting
/// "DAILY_TASK_SWITCH" (default 1) is not 1.
/// </summary>
public sealed class DailyTaskRoot : Behaviour
{
    public const string SwitchKey = "DAILY_TASK_SWITCH";
    public const string ButtonTypeKey = "DAILY_TASK_BUTTON_TYPE";

    public int refreshCount;
    public int sliderTweens;
    public Level.SliderRoot? sliderRoot;

    /// <summary>All three daily rewards were collected (the settings "DAILY_TASK_BUTTON_TYPE0".."2" all set).</summary>
    public static bool AllRewardsCollected() =>
        Prefs.GetInt(ButtonTypeKey + "0", 0) != 0 && Prefs.GetInt(ButtonTypeKey + "1", 0) != 0 && Prefs.GetInt(ButtonTypeKey + "2", 0) != 0;

    /// <summary>A strip under the parent.</summary>
    public static DailyTaskRoot Create(Transform parent)
    {
        var rect = UIBuilder.CreateRect(parent, "DailyTaskRoot");
        rect.WithAnchor(AnchorPreset.MiddleCenter).WithSize(0, 0);
        var root = rect.GameObject.AddComponent<DailyTaskRoot>();
        root.sliderRoot = Level.SliderRoot.Create(rect, 520);
        root.sliderRoot.playOnStart = false;
        ((RectTransform)root.sliderRoot.Transform).AnchoredPosition = new System.Numerics.Vector2(0, 40); // clear of the continue button
        return root;
    }

    public void InitRoot() => GameObject.SetActive(Prefs.GetInt(SwitchKey, 1) == 1);

    public void RefreshDailyTask() => refreshCount++;

    /// <summary>Runs the experience bar (once the screen has appeared).</summary>
    public void StartSliderTween()
    {
        sliderTweens++;
        if (GameObject.ActiveInHierarchy) sliderRoot?.Play();
    }
}
