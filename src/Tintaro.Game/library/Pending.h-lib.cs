// Stand-ins for classes other branches bring; removed when those land.
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Flow
{
    /// <summary>Stand-in: enters a picture by id.</summary>
    public sealed class EnterGameManager : ComponentSingleton<EnterGameManager>
    {
        public void EnterGameById(int id) => Log.Info("[enter] picture " + id);

        public void EnterGameByItem(ResourcesItem item) => Log.Info("[enter] picture " + item.id);

        public void UnLockImg(int id) =>
            Data.Records.CatalogueLookup.Current.dataStore.SetState(id, Data.Records.StateFlag.isWatchedRv, true);
    }

    /// <summary>Stand-in: the older loading overlay's model.</summary>
    public sealed class LoadingModel : Model<LoadingModel>
    {
        public void Init(string kind, int id) { }
    }
}

namespace Tintaro.Game.Colouring.Screens
{
    /// <summary>Stand-in: the replay pop-up of a started or finished picture.</summary>
    [UIResPath("Prefabs/PopUpWindows/ReplayView")]
    public sealed class ReplayView : BaseWindow
    {
        public Action? EnterColorByNumber;

        protected override void OnInitProperty(ref UIWindowProperty property) => property.windowType = UIWindowType.Top;

        public void SetImageId(int id, Texture? texture) => Colouring.Engine.CurrentImage.id = id;
    }
}

namespace Tintaro.Game.Library.Recommend
{
    /// <summary>Stand-in: the finish screen's recommendation page.</summary>
    [UIResPath("Prefabs/Views/VictoryRecommondPageView")]
    public sealed class VictoryRecommondPageView : BaseWindow
    {
        protected override void OnInitProperty(ref UIWindowProperty property) => property.windowType = UIWindowType.Normal;
    }
}
