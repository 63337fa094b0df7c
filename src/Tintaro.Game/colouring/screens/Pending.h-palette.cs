// Stand-ins for members that other parts of the colouring engine and the flow bring; removed when those land.
using Tintaro.Engine;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Colouring.Screens
{
    public sealed class PaintController : Behaviour
    {
        public static PaintController? Instance;

        public bool IsPaint3Count;
        public float PaintStartTime;
        public int ResetScaleCount;

        protected override void Awake() => Instance = this;

        protected override void OnDestroy()
        {
            if (ReferenceEquals(Instance, this)) Instance = null;
        }

        public void ResetMainTextureScale() => ResetScaleCount++;
    }

}
