using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.UI;

namespace Tintaro.Game.Framework;

/// <summary>
/// Ready-made window animations. The pop-up styles run on real time (they finish while the game is
/// paused with a time scale of 0); the slides run on game time. Each calls its callback once when done.
/// </summary>
public static class UITweenHelper
{
    public const float DefaultMaskAlpha = 0.6f;

    // ---- first pop-up style: grow in with a fade, shrink out --------------------------------------

    public static Sequence PopupOpen(Transform bg, Action? onComplete) => PopupOpen(bg, null, DefaultMaskAlpha, onComplete);

    /// <summary>The panel grows from 0.7 to 1 (back-out); its canvas group and the mask fade in.</summary>
    public static Sequence PopupOpen(Transform bg, Graphic? bgMask, float bgMaskAlpha, Action? onComplete)
    {
        var seq = Tween.Sequence();
        bg.LocalScale = new Vector3(0.7f);
        seq.Insert(0f, bg.DOScale(1f, 0.25f).SetEase(Ease.OutBack));
        if (bg.GameObject.GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = 0f;
            seq.Insert(0f, Tween.To(() => group.Alpha, a => group.Alpha = a, 1f, 0.21f).SetEase(Ease.OutCubic).SetTarget(group));
        }
        if (bgMask is not null)
        {
            bgMask.SetAlpha(0f);
            seq.Insert(0f, MaskAlpha(bgMask, bgMaskAlpha, 0.21f).SetEase(Ease.OutCubic));
        }
        return Finish(seq, bg, onComplete);
    }

    public static Sequence PopupClose(Transform bg, Action? onComplete) => PopupClose(bg, null, onComplete);

    /// <summary>The panel shrinks to 0.85 (back-in) while its canvas group and the mask fade out; then its scale is 1 again.</summary>
    public static Sequence PopupClose(Transform bg, Graphic? bgMask, Action? onComplete)
    {
        var seq = Tween.Sequence();
        seq.Insert(0f, bg.DOScale(0.85f, 0.25f).SetEase(Ease.InBack));
        if (bg.GameObject.GetComponent<CanvasGroup>() is { } group)
            seq.Insert(0.08f, Tween.To(() => group.Alpha, a => group.Alpha = a, 0f, 0.17f).SetEase(Ease.InCubic).SetTarget(group));
        if (bgMask is not null)
            seq.Insert(0.08f, MaskAlpha(bgMask, 0f, 0.17f).SetEase(Ease.InCubic));
        return Finish(seq, bg, () =>
        {
            if (bg) bg.LocalScale = Vector3.One;
            onComplete?.Invoke();
        });
    }

    // ---- second pop-up style: pop past the size and settle ---------------------------------------

    public static Sequence PopupOpen2(Transform bg, Action? onComplete) => PopupOpen2(bg, null, onComplete);

    /// <summary>The panel is shown and pops from nothing to a little past its size, then settles; the mask fades to 0.6.</summary>
    public static Sequence PopupOpen2(Transform bg, Graphic? bgMask, Action? onComplete)
    {
        bg.GameObject.SetActive(true);
        var s = bg.LocalScale;
        bg.LocalScale = new Vector3(0f, 0f, 1f);
        var seq = Tween.Sequence();
        seq.Insert(0f, bg.DOScale(new Vector3(s.X + 0.1f, s.Y + 0.1f, s.Z), 0.25f));
        seq.Insert(0.25f, bg.DOScale(s, 0.05f));
        if (bgMask is not null)
        {
            bgMask.SetAlpha(0f);
            seq.Insert(0f, MaskAlpha(bgMask, DefaultMaskAlpha, 0.3f));
        }
        return Finish(seq, bg, onComplete);
    }

    public static Sequence PopupClose2(Transform bg, Action? onComplete) => PopupClose2(bg, null, onComplete);

    /// <summary>The panel swells a little and shrinks to nothing while the mask fades; then it is hidden with its scale back.</summary>
    public static Sequence PopupClose2(Transform bg, Graphic? bgMask, Action? onComplete)
    {
        var s = bg.LocalScale;
        var seq = Tween.Sequence();
        seq.Insert(0f, bg.DOScale(new Vector3(s.X + 0.1f, s.Y + 0.1f, s.Z), 0.05f));
        seq.Insert(0.05f, bg.DOScale(new Vector3(0f, 0f, 1f), 0.25f));
        if (bgMask is not null) seq.Insert(0.08f, MaskAlpha(bgMask, 0f, 0.22f));
        return Finish(seq, bg, () =>
        {
            if (bg)
            {
                bg.GameObject.SetActive(false);
                bg.LocalScale = s;
            }
            onComplete?.Invoke();
        });
    }

    // ---- slides (game time) ----------------------------------------------------------------------

    public static Tween ScreenRightToCenter(Transform panel, Action? onFinish) => SlideX(panel, CanvasSize().X, 0f, onFinish);

    public static Tween ScreenCenterToRight(Transform panel, Action? onFinish) => SlideX(panel, 0f, CanvasSize().X, onFinish);

    public static Tween ScreenLeftToCenter(Transform panel, Action? onFinish) => SlideX(panel, -CanvasSize().X, 0f, onFinish);

    public static Tween ScreenCenterToLeft(Transform panel, Action? onFinish) => SlideX(panel, 0f, -CanvasSize().X, onFinish);

    public static Tween ScreenBottomToCenter(Transform panel, Action? onFinish) => SlideY(panel, -CanvasSize().Y, 0f, onFinish);

    public static Tween ScreenCenterToBottom(Transform panel, Action? onFinish) => SlideY(panel, 0f, -CanvasSize().Y, onFinish);

    public const float SlideDuration = 0.3f;

    private static Tween SlideX(Transform panel, float from, float to, Action? onFinish)
    {
        SettleLayout(panel);
        var p = panel.LocalPosition;
        panel.LocalPosition = new Vector3(from, p.Y, p.Z);
        return panel.DOLocalMoveX(to, SlideDuration).OnComplete(onFinish);
    }

    private static Tween SlideY(Transform panel, float from, float to, Action? onFinish)
    {
        SettleLayout(panel);
        var p = panel.LocalPosition;
        panel.LocalPosition = new Vector3(p.X, from, p.Z);
        return panel.DOLocalMoveY(to, SlideDuration).OnComplete(onFinish);
    }

    /// <summary>A rect placed this frame has no local position yet: compute it before moving it by hand.</summary>
    private static void SettleLayout(Transform panel)
    {
        if (panel is RectTransform) Canvas.ForceUpdateCanvases();
    }

    /// <summary>The UI canvas's size in canvas units, read when a slide starts.</summary>
    private static Vector2 CanvasSize() => UIManager.InstanceNotAutoCreate?.GetCanvasActiveSize() ?? UIScreen.Size;

    // ---- parts -----------------------------------------------------------------------------------

    /// <summary>The mask's alpha, written on its colour (red, green and blue kept).</summary>
    private static Tweener<float> MaskAlpha(Graphic mask, float to, float duration) =>
        Tween.To(() => mask.GetAlpha(), a => mask.SetAlpha(a), to, duration).SetTarget(mask);

    private static Sequence Finish(Sequence seq, Transform bg, Action? onComplete)
    {
        var done = false;
        seq.SetUpdate(true).SetTarget(bg).OnComplete(() =>
        {
            if (done) return;
            done = true;
            onComplete?.Invoke();
        });
        return seq;
    }
}
