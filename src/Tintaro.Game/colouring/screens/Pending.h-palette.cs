// Stand-ins for members that other parts of the colouring engine and the flow bring; removed when those land.
using Tintaro.Engine;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Flow
{
    public static class GameTimeManager
    {
        public static float totalGameTime;
    }

    [UIResPath("Prefabs/Views/EnterGameLoadingView")]
    public sealed class EnterGameLoadingView : BaseWindow
    {
        protected override void OnInitProperty(ref UIWindowProperty property) => property.windowType = UIWindowType.Popup3;
    }
}
