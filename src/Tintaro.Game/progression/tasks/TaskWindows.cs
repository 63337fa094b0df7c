using Tintaro.Game.Framework;

namespace Tintaro.Game.Progression.Tasks;

/// <summary>The task panel (daily, weekly and season tasks). Its layout comes with the task features.</summary>
[UIResPath("Prefabs/PopUpWindows/SeasonTask/Panel_Task")]
public sealed class Panel_Task : BaseWindow
{
    protected override void OnInitProperty(ref UIWindowProperty property) => property.windowType = UIWindowType.Popup;
}
