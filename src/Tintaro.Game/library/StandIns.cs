// Stand-ins for classes later work brings (the older loading overlay); removed when those land.
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Flow
{
    /// <summary>Stand-in: the older loading overlay's model.</summary>
    public sealed class LoadingModel : Model<LoadingModel>
    {
        public void Init(string kind, int id) { }
    }
}
