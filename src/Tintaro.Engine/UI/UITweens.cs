using System.Numerics;

namespace Tintaro.Engine.UI;

/// <summary>
/// Tween shortcuts for UI objects; each sets the object as the tween's target, so <c>Tweens.Kill(obj)</c>
/// (or <see cref="TransformTweens.DOKill"/> for rect transforms) stops it. Scale is on every transform
/// (<see cref="TransformTweens.DOScale(Transform, float, float)"/>).
/// </summary>
public static class UITweens
{
    /// <summary>Moves the anchored position (the pivot's place relative to the anchors).</summary>
    public static Tweener<Vector2> DOAnchorPos(this RectTransform rt, Vector2 end, float duration) =>
        Tween.To(() => rt.AnchoredPosition, v => rt.AnchoredPosition = v, end, duration).SetTarget(rt);

    public static Tweener<float> DOAnchorPosX(this RectTransform rt, float x, float duration) =>
        Tween.To(() => rt.AnchoredPosition.X, v => rt.AnchoredPosition = new Vector2(v, rt.AnchoredPosition.Y), x, duration).SetTarget(rt);

    public static Tweener<float> DOAnchorPosY(this RectTransform rt, float y, float duration) =>
        Tween.To(() => rt.AnchoredPosition.Y, v => rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, v), y, duration).SetTarget(rt);

    /// <summary>Changes the size delta (the size itself when the anchors meet). Lays out what depends on it each frame.</summary>
    public static Tweener<Vector2> DOSizeDelta(this RectTransform rt, Vector2 end, float duration) =>
        Tween.To(() => rt.SizeDelta, v => rt.SizeDelta = v, end, duration).SetTarget(rt);

    /// <summary>Fades a whole branch: the cheap way to fade many graphics (nothing is rebuilt).</summary>
    public static Tweener<float> DOFade(this CanvasGroup group, float alpha, float duration) =>
        Tween.To(() => group.Alpha, v => group.Alpha = v, alpha, duration).SetTarget(group);

    /// <summary>Changes the graphic's colour, alpha included.</summary>
    public static Tweener<Color> DOColor(this Graphic graphic, Color end, float duration) =>
        Tween.To(() => graphic.Color, v => graphic.Color = v, end, duration).SetTarget(graphic);

    /// <summary>Changes only the graphic's alpha.</summary>
    public static Tweener<float> DOFade(this Graphic graphic, float alpha, float duration) =>
        Tween.To(() => graphic.Color.A, v => graphic.Color = graphic.Color.WithAlpha(v), alpha, duration).SetTarget(graphic);

    /// <summary>Changes a filled image's fill amount (0..1).</summary>
    public static Tweener<float> DOFillAmount(this Image image, float end, float duration) =>
        Tween.To(() => image.FillAmount, v => image.FillAmount = v, Math.Clamp(end, 0f, 1f), duration).SetTarget(image);

    /// <summary>
    /// Shows <paramref name="value"/> and types it out: <see cref="Text.VisibleCharacterCount"/> goes from none
    /// to all of its characters, linearly unless another ease is set; at the end every character shows.
    /// </summary>
    public static Tweener<float> DOText(this Text text, string value, float duration)
    {
        text.Value = value;
        text.VisibleCharacterCount = 0;
        var count = text.CharacterCount;
        return Tween.To(() => (float)Math.Max(0, text.VisibleCharacterCount), v => text.VisibleCharacterCount = Math.Min(count, (int)v), count, duration)
            .SetEase(Ease.Linear)
            .OnComplete(() => text.VisibleCharacterCount = -1)
            .SetTarget(text);
    }
    /// <summary>Scrolls a scroll view to a normalised position (0..1 on each axis, (0,0) bottom-left).</summary>
    public static Tweener<Vector2> DONormalizedPos(this ScrollRect scroll, Vector2 end, float duration) =>
        Tween.To(() => scroll.NormalizedPosition, v => scroll.NormalizedPosition = v, end, duration).SetTarget(scroll);

    /// <summary>Scrolls a vertical scroll view (0 bottom, 1 top).</summary>
    public static Tweener<float> DOVerticalNormalizedPos(this ScrollRect scroll, float end, float duration) =>
        Tween.To(() => scroll.VerticalNormalizedPosition, v => scroll.VerticalNormalizedPosition = v, end, duration).SetTarget(scroll);

    /// <summary>Scrolls a horizontal scroll view (0 left, 1 right).</summary>
    public static Tweener<float> DOHorizontalNormalizedPos(this ScrollRect scroll, float end, float duration) =>
        Tween.To(() => scroll.HorizontalNormalizedPosition, v => scroll.HorizontalNormalizedPosition = v, end, duration).SetTarget(scroll);
}
