using Tintaro.Game.Framework;

namespace Tintaro.Game.Progression.Tasks;

/// <summary>The weekly pictures window. Its layout comes with the weekly tasks.</summary>
[UIResPath("Prefabs/Views/WeeklyTaskView")]
public sealed class WeeklyTaskView : BaseWindow
{
    protected override void OnInitProperty(ref UIWindowProperty property) => property.windowType = UIWindowType.Popup;
}
