/*
 * Shows a square picture preview and turns a tap on it into an event for entering that picture.
 * CreateCell builds the objects, Init binds a picture and starts loading its preview, and BtnClick
 * stores the choice in EventManager and CurrentImage before calling EnterGameManager, which looks
 * the id up and raises OnEnterGameAction. Init may be called again on the same cell; m_id then
 * tells a running load whether its result is still wanted.
 */
using System.Numerics;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Data;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;

// Least stand-ins for the picture cell and the picture entry, which are being written elsewhere.

namespace Tintaro.Game.Library
{
    /// <summary>
    /// Each value is its own bit, so flags combine with |: isDaily and isJigsaw together give 10.
    /// </summary>
    [Flags]
    public enum GridComponentFlag
    {
        None = 0,
        isPercent = 1,
        isDaily = 2,
        isJigsawOver = 4,
        isJigsaw = 8,
        jigsawCornalRaduis = 16,
    }

    /// <summary>A picture cell: the preview in a rounded frame; a tap enters the picture.</summary>
    public sealed class GridPhotoBtnCell : Behaviour
    {
        public RawImage? m_mainImage;
        public Image? m_LoadingImage;
        public Button? m_btn;
        public ResourcesItem? m_item;
        private int m_id;
        private GridViewType _gridViewType;

        public int ID => m_id;
        public GridViewType gridViewType => _gridViewType;
        public Vector2 CurSizeDelta { get; private set; }

        /// <summary>Builds a cell under the parent.</summary>
        public static GridPhotoBtnCell CreateCell(Transform parent)
        {
            var rect = UIBuilder.CreateRect(parent, "GridPhotoBtnCell");
            // Kept inactive until the fields are set, because Awake subscribes through m_btn and
            // would silently skip a null button, leaving the cell deaf to taps.
            rect.GameObject.SetActive(false);
            var loading = UIBuilder.CreatePanel(rect, "Loading", UIStyle.Divider, 20);
            loading.RectTransform.Stretch();
            var image = UIBuilder.CreateRawImage(rect, "Preview", null);
            image.RectTransform.Stretch();
            // The preview lies over the loading panel that carries the button, so it must let taps
            // through.
            image.RaycastTarget = false;
            var btn = loading.GameObject.AddComponent<Button>();
            btn.TargetGraphic = loading;
            var cell = rect.GameObject.AddComponent<GridPhotoBtnCell>();
            cell.m_mainImage = image;
            cell.m_LoadingImage = loading;
            cell.m_btn = btn;
            rect.GameObject.SetActive(true);
            return cell;
        }

        protected override void Awake() => m_btn?.OnClickDelayAsObservable().Subscribe(this, static (_, c) => c.BtnClick());

        public void Init(ResourcesItem item, GridComponentFlag gridComponentFlag, int dateIndex, GridViewType type, float padding, float cellCount)
        {
            m_item = item;
            m_id = item.id;
            _gridViewType = type;
            var w = UIManager.Instance?.GetCanvasActiveSize().X ?? 768f;
            // One padding goes on each side of every cell: a width of 768 with 2 cells and padding
            // 30 gives (768 - 90) / 2 = 339.
            var side = (w - (cellCount + 1) * padding) / cellCount;
            CurSizeDelta = new Vector2(side, side);
            if (m_mainImage is { } img)
            {
                // Hides the previous picture of a reused cell until the new preview arrives.
                img.Texture = null;
                img.Enabled = false;
            }
            _ = Load(item.id);
        }

        private async Task Load(int id)
        {
            var manager = ResourceManager.Instance;
            if (manager is null) return;
            try
            {
                var result = await manager.LoadPreviewFrom2LvAsync(id);
                // The cell may be destroyed or rebound during the await: after Init for 5 and then
                // 9, a late result for 5 is dropped here.
                if (IsDestroyed || m_id != id || m_mainImage is null || result.tex is null) return;
                m_mainImage.LoadPictureSmart(result.url, result.tex, id);
                m_mainImage.Texture = result.tex;
                m_mainImage.Enabled = true;
            }
            catch (Exception e) { Log.Warning("cell preview: " + e.Message); }
        }

        public void BtnClick()
        {
            EventManager.gridViewType = _gridViewType;
            if (m_item is null) return;
            CurrentImage.id = m_id;
            EventManager.chooseModeType = ChooseModeType.colorByNumber;
            Flow.EnterGameManager.Instance?.EnterGameById(m_id);
        }
    }
}

namespace Tintaro.Game.Flow
{
    /// <summary>Entering a picture: the entry itself is left to the real entry; this only announces it.</summary>
    public sealed class EnterGameManager : ComponentSingleton<EnterGameManager>
    {
        public int ImageContainerID;

        public void EnterGameById(int id)
        {
            // Set before the lookup, so it holds the requested id even when no picture is found.
            ImageContainerID = id;
            if (SODataManager.Instance?.GetItemData(id) is not { } item)
            {
                Log.Warning("EnterGameById: no picture " + id);
                return;
            }
            // Set before the event, so its handlers already read the new id.
            CurrentImage.id = id;
            EventManager.OnEnterGameAction.Invoke(item);
        }
    }
}
