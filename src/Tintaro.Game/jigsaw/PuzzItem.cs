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

        var variant = set.Variants[property.index];
        var shadow = UIBuilder.CreateRawImage(root, "Shadow", set.ShadowAtlas ?? set.Shadows[property.index]);
        if (set.ShadowAtlas is not null) shadow.UvRect = set.TileRect(variant);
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
        item.pieceMat.SetJigsawPiece(property.coordinate.x, property.coordinate.y, n, n, variant, set.PieceMaterial(picture));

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
        if (_shadowLifted) PlaceShadow();
    }

    /// <summary>The piece's centre in its layer.</summary>
    public void SetPosition(Vector2 centre)
    {
        Rect.AnchoredPosition = centre;
        if (_shadowLifted) PlaceShadow();
    }

    private bool _shadowLifted;

    /// <summary>
    /// Shows the soft shadow under the piece, on <paramref name="layer"/> (a layer under the dragged pieces that shares
    /// their origin): all shadows of a drag are drawn together, then all pieces, so they batch.
    /// </summary>
    public void LiftShadow(RectTransform layer)
    {
        if (shadow is null) return;
        var srt = shadow.RectTransform;
        srt.SetParent(layer, false);
        srt.AnchorMin = srt.AnchorMax = new Vector2(0, 1);
        srt.Pivot = new Vector2(0.5f, 0.5f);
        _shadowLifted = true;
        PlaceShadow();
        shadow.GameObject.SetActive(true);
    }

    /// <summary>Hides the shadow and gives it back to the piece.</summary>
    public void DropShadow()
    {
        if (shadow is null) return;
        if (shadow.GameObject.ActiveSelf) shadow.GameObject.SetActive(false);
        if (!_shadowLifted) return;
        _shadowLifted = false;
        var srt = shadow.RectTransform;
        srt.SetParent(Rect, false);
        srt.SetAsFirstSibling();
        srt.Stretch();
    }

    private void PlaceShadow()
    {
        var srt = shadow!.RectTransform;
        var side = Rect.SizeDelta.X;
        srt.SizeDelta = new Vector2(side, side);
        srt.AnchoredPosition = Rect.AnchoredPosition + ShadowOffset * side;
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
