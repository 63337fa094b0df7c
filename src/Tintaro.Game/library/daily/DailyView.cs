using Tintaro.Game.Framework;

namespace Tintaro.Game.Library;

/// <summary>The daily pictures window. Its layout comes with the daily pictures; until then it cannot be shown.</summary>
[UIResPath("Prefabs/Views/DailyView")]
public sealed class DailyView : BaseWindow
{
    protected override void OnInitProperty(ref UIWindowProperty property) => property.windowType = UIWindowType.Normal;

    /// <summary>Scrolls back to today's pictures.</summary>
    public void BackToCenter() { }
}
