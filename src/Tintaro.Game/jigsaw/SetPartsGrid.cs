using System.Globalization;
using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;
using Tintaro.Game.Library;

namespace Tintaro.Game.Jigsaw;

/// <summary>
/// The parts of a picture set laid out as one picture: six library picture cells under one root, two per row in part
/// order, touching so the parts read as one picture; only as many shown as the set has parts.
/// </summary>
public sealed class SetPartsGrid
{
    public const int MaxParts = 6;
    public const string CountMismatch = "数据源和item的数量不匹配，请检查参数";

    public readonly RectTransform root;
    public readonly List<GridPhotoBtnCell> cells = new();

    public SetPartsGrid(RectTransform parent, string name)
    {
        root = UIBuilder.CreateRect(parent, name);
        root.WithAnchor(AnchorPreset.TopCenter).WithPivot(0.5f, 1f);
        for (var k = 0; k < MaxParts; k++)
        {
            var cell = PictureCellTemplate.Create(root);
            cell.GameObject.Name = "Part" + k.ToString(CultureInfo.InvariantCulture);
            var rt = (RectTransform)cell.Transform;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
            rt.Pivot = new Vector2(0, 1);
            cell.SetAdImageStatus(false);
            cell.GameObject.SetActive(k < 4);
            cells.Add(cell);
        }
    }

    /// <summary>
    /// The part side that fits the screen: at most <paramref name="side"/>, two parts and the card's margins across
    /// the canvas, and the rows plus <paramref name="chrome"/> (title, text, buttons) down it.
    /// </summary>
    public static float FitSide(float side, int count, float chrome)
    {
        var canvas = Util.Utils.GetUICanvasSize();
        if (canvas.X <= 0 || canvas.Y <= 0) return side;
        var rows = Math.Max(1, (count + 1) / 2);
        return MathF.Floor(Math.Min(side, Math.Min((canvas.X - 140f) / 2f, (canvas.Y - 160f - chrome) / rows)));
    }

    /// <summary>The grid's size for <paramref name="count"/> parts of <paramref name="side"/> units.</summary>
    public static Vector2 SizeFor(int count, float side) => new(2 * side, (count + 1) / 2 * side);

    /// <summary>Binds the first <paramref name="count"/> cells to the records and lays them out; false (logged) when records are missing.</summary>
    public bool Fill(IReadOnlyList<ResourcesItem> records, int count, float side, GridComponentFlag flag, Func<ResourcesItem, bool>? enabled = null)
    {
        var ok = records.Count >= count;
        if (!ok) Log.Error(CountMismatch);
        root.SizeDelta = SizeFor(count, side);
        for (var k = 0; k < cells.Count; k++)
        {
            var cell = cells[k];
            var show = k < count && k < records.Count;
            cell.GameObject.SetActive(show);
            if (!show) continue;
            cell.Init(records[k], flag, 0, GridViewType.JigsawView, 30, 2);
            var rt = (RectTransform)cell.Transform;
            rt.SizeDelta = new Vector2(side, side);
            rt.AnchoredPosition = new Vector2(k % 2 * side, -(k / 2) * side);
            cell.SetDoLikeItImageStatus(false);
            if (cell.m_btn is not null) cell.m_btn.Interactable = enabled?.Invoke(records[k]) ?? true;
        }
        return ok;
    }

    /// <summary>The parts' pictures as shown, in part order; none when a shown cell has no readable picture yet.</summary>
    public List<Tintaro.Engine.Graphics.Texture2D>? Textures(int count)
    {
        var list = new List<Tintaro.Engine.Graphics.Texture2D>(count);
        for (var k = 0; k < count && k < cells.Count; k++)
        {
            if (cells[k].GetData() is not Tintaro.Engine.Graphics.Texture2D { IsReadable: true } tex) return null;
            list.Add(tex);
        }
        return list.Count == count ? list : null;
    }
}
