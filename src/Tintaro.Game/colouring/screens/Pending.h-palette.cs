// Stand-ins for members that other parts of the colouring engine and the flow bring; removed when those land.
using Tintaro.Engine;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Colouring.Engine
{
    public sealed partial class PaintModel
    {
        public ColorSaveTable saveTable = new();
        public PaintingDataTable paintingData = new();
        public Color currentPaintColor = Color.White;
    }

    public class ColorRoomState
    {
        public int num;
        public Color color;
        public int cellCount;
        public int finishedCount;

        public bool IsFinish() => cellCount > 0 && finishedCount >= cellCount;
    }

    public class ColorSaveTable
    {
        public List<ColorRoomState> roomStateList = new();

        public ColorRoomState GetRoomState(int roomNum)
        {
            foreach (var s in roomStateList)
                if (s.num == roomNum) return s;
            Log.Debug("[EnterGame] ColorRoomState not found num " + roomNum);
            return new ColorRoomState();
        }

        public void AddFinishCount(int roomNum)
        {
            if (roomNum == 0) return;
            foreach (var s in roomStateList)
                if (s.num == roomNum) { s.finishedCount++; return; }
        }

        public bool IsFinish(int roomNum)
        {
            foreach (var s in roomStateList)
                if (s.num == roomNum) return s.IsFinish();
            return false;
        }

        public int GetFirstNotFilledColorNumber()
        {
            foreach (var s in roomStateList)
                if (!s.IsFinish()) return s.num;
            return 0;
        }

        public int GetNearNoFillColorNumber(int curNumber)
        {
            for (var p = Math.Max(curNumber, 0); p <= roomStateList.Count - 1; p++)
            {
                var s = roomStateList[p];
                if (s.cellCount <= 0) return s.num;
                if (!s.IsFinish()) return s.num;
            }
            for (var p = Math.Min(curNumber - 1, roomStateList.Count - 1); p >= 0; p--)
                if (!roomStateList[p].IsFinish()) return roomStateList[p].num;
            return -1;
        }
    }

    public class ColorNumberInfo
    {
        public int num;
        public int roomIndex;
        public (int x, int y) center;
        public int radius;
        public bool isFill;

        public ColorNumberInfo(int num, int roomIndex, (int x, int y) center, int radius, bool isFill)
        {
            this.num = num;
            this.roomIndex = roomIndex;
            this.center = center;
            this.radius = radius;
            this.isFill = isFill;
        }
    }

    public class ColorCellInfo
    {
        public Color color;
        public int num;
        public List<ColorNumberInfo> colorNumberInfos;
        public int totalCount;
        public int fillCount;

        public ColorCellInfo(Color color, int num, List<ColorNumberInfo> colorNumberInfos, int totalCount, int fillCount)
        {
            this.color = color;
            this.num = num;
            this.colorNumberInfos = colorNumberInfos;
            this.totalCount = totalCount;
            this.fillCount = fillCount;
        }
    }

    public class PaintingDataTable
    {
        public List<ColorCellInfo> colorCellInfos = new();

        public void SetFillState(int number, int roomIndex)
        {
            foreach (var c in colorCellInfos)
            {
                if (c.num != number) continue;
                if (roomIndex >= 0 && roomIndex < c.colorNumberInfos.Count) c.colorNumberInfos[roomIndex].isFill = true;
                return;
            }
        }
    }
}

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

    public sealed class PaintDragCtrl : Behaviour
    {
        public bool m_isCanMove = true;
    }
}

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
