using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Analytics;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Library;

/// <summary>
/// The finish screen's strip of three picture cells recommended for the picture just finished. The finish
/// screen calls <see cref="InitRoot"/> once and <see cref="RefreshCellItem"/> with the finished picture's id.
/// </summary>
public sealed class RecommendRoot : Behaviour
{
    public const float CellScale = 0.6f;
    public const float CellSpacing = 250f;
    public const float CellSide = 330f;
    public const float CellPadding = 30f;
    public const float CellsPerRow = 2f;

    /// <summary>Makes one cell under a parent (the cell template).</summary>
    public Func<Transform, GridPhotoBtnCell> m_cell = PictureCellTemplate.Create;
    public RectTransform? root;
    public int itemCount = 3;
    public readonly List<GridPhotoBtnCell> cellList = new();

    /// <summary>A strip under the parent: a caption over the row of cells, ready for <see cref="InitRoot"/>.</summary>
    public static RecommendRoot Create(Transform parent)
    {
        var rect = UIBuilder.CreateRect(parent, "RecommendRoot");
        rect.GameObject.SetActive(false);
        rect.WithSize(3 * CellSpacing, CellSide * CellScale + 64);
        var caption = UIStyle.CreateText(rect, "Caption", LocalizationManager.Localize("Recommend.Strip"), UIStyle.CaptionSize,
            UIStyle.TextSecondary, UIStyle.SemiBold);
        caption.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithSize(0, 32).WithPosition(0, -16);
        var row = UIBuilder.CreateRect(rect, "Cells");
        row.WithAnchor(AnchorPreset.MiddleCenter).WithSize(0, 0).WithPosition(0, -24);
        var strip = rect.GameObject.AddComponent<RecommendRoot>();
        strip.root = row;
        rect.GameObject.SetActive(true);
        return strip;
    }

    /// <summary>Creates the cells: scale 0.6, 250 units apart, centred.</summary>
    public void InitRoot()
    {
        var parent = root ?? RectTransform;
        for (var i = 0; i < itemCount; i++)
        {
            var cell = m_cell(parent);
            cell.Transform.LocalScale = new Vector3(CellScale, CellScale, 1);
            cell.Transform.LocalPosition = new Vector3(i * CellSpacing - CellSpacing, 0, 0);
            cellList.Add(cell);
        }
    }

    private RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>Fills the strip for the picture: up to three recommended pictures; cells without one are hidden.</summary>
    public void RefreshCellItem(int imgId)
    {
        StatisticManager.SendGAStatistic("recommend:show", 0);
        var items = RecommendManager.RecommendPicById(new List<int> { imgId }, itemCount) ?? new List<ResourcesItem>();
        foreach (var cell in cellList) cell.GameObject.SetActive(false);
        for (var i = 0; i < items.Count && i < cellList.Count; i++)
        {
            var cell = cellList[i];
            cell.Init(items[i], GridComponentFlag.None, 0, GridViewType.Recommend, CellPadding, CellsPerRow);
            if (cell.Transform is RectTransform rt) rt.SizeDelta = new Vector2(CellSide, CellSide);
            cell.GameObject.SetActive(true);
        }
    }
}
