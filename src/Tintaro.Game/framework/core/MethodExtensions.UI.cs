using System.Numerics;
using Tintaro.Engine.UI;

namespace Tintaro.Game.Framework;

public static partial class MethodExtensions
{
    public static void SetAnchoredPositionX(this RectTransform? rect, float x)
    {
        if (rect is null) return;
        var p = rect.AnchoredPosition;
        rect.AnchoredPosition = new Vector2(x, p.Y);
    }

    public static void SetAnchoredPositionY(this RectTransform? rect, float y)
    {
        if (rect is null) return;
        var p = rect.AnchoredPosition;
        rect.AnchoredPosition = new Vector2(p.X, y);
    }

    /// <summary>Sets the alpha of the graphic's colour (clamped to 0..1), keeping red, green and blue.</summary>
    public static void SetAlpha(this Graphic? graphic, float alpha)
    {
        if (graphic is null) return;
        graphic.Color = graphic.Color.WithAlpha(Math.Clamp(alpha, 0f, 1f));
    }

    /// <summary>Sets the alpha of the sprite's colour, keeping red, green and blue.</summary>
    public static void SetAlpha(this Tintaro.Engine.Rendering.SpriteRenderer? sprite, float alpha)
    {
        if (sprite is null) return;
        sprite.Color = sprite.Color.WithAlpha(alpha);
    }

    /// <summary>
    /// With the view, its content and its viewport present, the view scrolls exactly when the content is wider
    /// or taller than the viewport; otherwise nothing changes.
    /// </summary>
    public static void CheckIfCanScroll(this ScrollRect? scrollView)
    {
        if (scrollView is null || scrollView.Content is not { } content || scrollView.Viewport is not { } viewport) return;
        var c = content.Rect;
        var v = viewport.Rect;
        scrollView.Enabled = c.Width > v.Width || c.Height > v.Height;
    }

    /// <summary>The alpha of the graphic's colour; 0 for no graphic.</summary>
    public static float GetAlpha(this Graphic? graphic) => graphic?.Color.A ?? 0f;
}
