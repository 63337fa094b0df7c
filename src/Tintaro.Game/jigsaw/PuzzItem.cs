using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.UI;
using Color = Tintaro.Engine.Color;

namespace Tintaro.Game.Jigsaw;

/// <summary>
/// One piece on screen: a container rect (sized as the piece's quad) holding the soft shadow (shown while the piece
/// is dragged), the picture cut by the piece material, a transparent hit area the size of the cell (so a press on a
/// neighbour's tab reaches that neighbour), and the flash shown when it locks or joins a group.
/// </summary>
public sealed class PuzzItem : Behaviour
{
    /// <summary>How far the dragged shadow falls, in parts of the quad (right, down).</summary>
    public static readonly Vector2 ShadowOffset = new(0.03f, -0.05f);
    public const float ShadowOpacity = 0.38f;
    public const float FlashOpacity = 0.6f;
    public const float FlashSeconds = 0.3f;

    public ItemProperty pro = null!;
    public RawImage? pic;
    public RawImage? shadow;
    public RawImage? effect;
    public Image? hit;
    public CreatePieceMat? pieceMat;
    public ItemMoveCtr? moveCtr;
    public int m_col, m_raw;

    public RectTransform Rect => (RectTransform)Transform;

    /// <summary>Makes the piece object under <paramref name="parent"/>: picture, material, shapes and drag controller.</summary>
    public static PuzzItem Create(Transform parent, ItemProperty property, int n, Texture picture, PieceSet set)
    {
        var root = UIBuilder.CreateRect(parent, "Piece" + property.index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        root.AnchorMin = root.AnchorMax = new Vector2(0, 1);
        root.Pivot = new Vector2(0.5f, 0.5f);
        var item = root.GameObject.AddComponent<PuzzItem>();
        item.pro = property;
        item.m_col = item.m_raw = n;

        var shadow = UIBuilder.CreateRawImage(root, "Shadow", set.Shadows[property.index]);
        shadow.RectTransform.Stretch();
        shadow.Color = new Color(0.1f, 0.08f, 0.12f, ShadowOpacity);
        shadow.RaycastTarget = false;
        shadow.GameObject.SetActive(false);
        item.shadow = shadow;

        var pic = UIBuilder.CreateRawImage(root, "Pic", picture);
        pic.RectTransform.Stretch();
        pic.RaycastTarget = false;
        item.pic = pic;
        item.pieceMat = pic.GameObject.AddComponent<CreatePieceMat>();
        item.pieceMat?.SetMainTexture(picture);
        item.pieceMat?.SetJigsawPiece(property.coordinate.x, property.coordinate.y, n, n,
            set.Config.ConfigTex[property.index], set.Config.LineTex[property.index]);

        // The cell in the middle of the quad takes the presses.
        var hit = UIBuilder.CreateImage(root, "Hit", Color.White.WithAlpha(0f));
        hit.RectTransform.AnchorMin = new Vector2(0.5f - 0.5f / PieceArt.QuadCells, 0.5f - 0.5f / PieceArt.QuadCells);
        hit.RectTransform.AnchorMax = new Vector2(0.5f + 0.5f / PieceArt.QuadCells, 0.5f + 0.5f / PieceArt.QuadCells);
        hit.RectTransform.OffsetMin = hit.RectTransform.OffsetMax = Vector2.Zero;
        item.hit = hit;

        var flash = UIBuilder.CreateRawImage(root, "Effect", set.Config.ConfigTex[property.index]);
        flash.RectTransform.Stretch();
        flash.RaycastTarget = false;
        flash.GameObject.SetActive(false);
        item.effect = flash;

        item.moveCtr = root.GameObject.AddComponent<ItemMoveCtr>();
        item.moveCtr.pieceItem = item;
        return item;
    }

    /// <summary>The piece's quad side on screen.</summary>
    public void SetSize(float side)
    {
        var rt = Rect;
        if (rt.SizeDelta.X != side || rt.SizeDelta.Y != side) rt.SizeDelta = new Vector2(side, side);
        if (shadow is not null)
        {
            var off = ShadowOffset * side;
            var srt = shadow.RectTransform;
            srt.OffsetMin = new Vector2(off.X, off.Y);
            srt.OffsetMax = new Vector2(off.X, off.Y);
        }
    }

    /// <summary>Shows or hides the soft shadow under the piece.</summary>
    public void SetShadow(bool on)
    {
        if (shadow is not null && shadow.GameObject.ActiveSelf != on) shadow.GameObject.SetActive(on);
    }

    /// <summary>Whether a press on the piece reaches it (a locked piece takes none).</summary>
    public void SetTouchable(bool on)
    {
        if (hit is not null && hit.RaycastTarget != on) hit.RaycastTarget = on;
    }

    /// <summary>A white flash of the piece's shape that fades out.</summary>
    public void DoEffect()
    {
        if (effect is null) return;
        var image = effect;
        image.GameObject.SetActive(true);
        image.Color = Color.White.WithAlpha(FlashOpacity);
        Tween.To(() => image.Color.A, a => image.Color = Color.White.WithAlpha(a), 0f, FlashSeconds)
            .SetTarget(image)
            .OnComplete(() => { if (image) image.GameObject.SetActive(false); });
    }
}
