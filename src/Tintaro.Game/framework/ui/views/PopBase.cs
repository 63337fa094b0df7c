/*
 * Plays the entrance and exit of a pop-up panel and switches its object off at the end. Awake
 * records the resting position once, and each enable runs ShowPop, which jumps to the start pose
 * and animates to rest. Close runs the way back and passes to ClosePop, which fades the background
 * if there is one, deactivates the object and then calls the callback. The object is not
 * destroyed, so enabling it again replays the entrance. Tweens are targeted at the panel or the
 * background so that a new one can first stop the old.
 */
using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.UI;

namespace Tintaro.Game.Framework;

/// <summary>
/// Chooses the start pose in ShowPop and the end pose in Close; a new kind needs a case in both, or
/// it is treated as horizontal.
/// </summary>
public enum PopType
{
    ScaleFromCenter = 0,
    VerticalToCenter = 1,
    HorizontalToCenter = 2,
}

/// <summary>
/// Animates a pop-up panel in each time it is enabled (scaling from <see cref="fromScale"/> or sliding
/// from <see cref="fromX"/> / <see cref="fromY"/> to its resting place) and out on <see cref="Close"/>,
/// on real time, with an optional background that fades with it.
/// </summary>
public class PopBase : Behaviour
{
    public const float FadeSeconds = 0.3f;

    public RectTransform? content;
    public PopType popType;
    public float fromX;
    public float fromY;
    /// <summary>
    /// Left at its default of zero, the panel grows from nothing.
    /// </summary>
    public Vector2 fromScale;
    public Ease easeType = Ease.OutBack;
    public Ease outEaseType = Ease.InBack;
    public float duration = 0.5f;
    public float delay;
    public Action? CloseComplete;
    public Action? PreClose;
    public Action<PopBase>? onDialogOpened;
    public Action<PopBase>? onDialogClosed;
    public CanvasGroup? fadeBg;
    public Vector2 contentAnchorPos;
    public float closeDelay = 0.2f;

    /// <summary>
    /// The resting position must be read before the first ShowPop moves the panel; read later, the
    /// slide would end at its own start.
    /// </summary>
    protected override void Awake()
    {
        content ??= Transform as RectTransform;
        if (content is not null) contentAnchorPos = content.AnchoredPosition;
    }

    protected override void OnEnable()
    {
        ShowPop();
        if (fadeBg is not null)
        {
            var bg = fadeBg;
            Tweens.Kill(bg);
            // Each enable starts the background clear, whatever alpha the last close left behind.
            bg.Alpha = 0f;
            Tween.To(() => bg.Alpha, a => bg.Alpha = a, 1f, FadeSeconds).SetUpdate(true).SetTarget(bg);
        }
    }

    /// <summary>
    /// Runs at the start of ShowPop, before content and the start values are read, so an override
    /// can still set them.
    /// </summary>
    protected virtual void PreShow() { }

    public void ShowPop()
    {
        PreShow();
        if (content is null) return;
        var c = content;
        Tweens.Kill(c);
        Tween tween;
        switch (popType)
        {
            case PopType.ScaleFromCenter:
                c.LocalScale = new Vector3(fromScale.X, fromScale.Y, 0f);
                tween = c.DOScale(Vector3.One, duration);
                break;
            case PopType.VerticalToCenter:
                c.AnchoredPosition = new Vector2(contentAnchorPos.X, fromY);
                tween = AnchorTo(c, contentAnchorPos);
                break;
            default:
                c.AnchoredPosition = new Vector2(fromX, contentAnchorPos.Y);
                tween = AnchorTo(c, contentAnchorPos);
                break;
        }
        tween.SetEase(easeType).SetDelay(delay).SetUpdate(true);
    }

    /// <summary>Animates the panel back to where it came from, then closes (fading the background first when there is one).</summary>
    public virtual void Close(Action? closeCallBack)
    {
        // Runs before anything moves, and also when there is no panel to animate.
        PreClose?.Invoke();
        if (content is null)
        {
            ClosePop(closeCallBack);
            return;
        }
        var c = content;
        Tweens.Kill(c);
        Tween tween = popType switch
        {
            PopType.ScaleFromCenter => c.DOScale(new Vector3(fromScale.X, fromScale.Y, 0f), duration),
            PopType.VerticalToCenter => AnchorTo(c, new Vector2(c.AnchoredPosition.X, fromY)),
            _ => AnchorTo(c, new Vector2(fromX, c.AnchoredPosition.Y)),
        };
        // With the default values a close takes 0.2 s of delay and 0.5 s of motion, plus 0.3 s
        // when a background fades: 1 second in all.
        tween.SetEase(outEaseType).SetDelay(closeDelay).SetUpdate(true).OnComplete(() => ClosePop(closeCallBack));
    }

    public void Hide() => Close(null);

    private void ClosePop(Action? cb)
    {
        if (fadeBg is not null)
        {
            var bg = fadeBg;
            Tweens.Kill(bg);
            Tween.To(() => bg.Alpha, a => bg.Alpha = a, 0f, FadeSeconds).SetUpdate(true).SetTarget(bg).OnComplete(() =>
            {
                // Deactivated before the callback, so the callback finds the pop-up already hidden
                // and may enable it again.
                GameObject.SetActive(false);
                cb?.Invoke();
            });
            return;
        }
        GameObject.SetActive(false);
        cb?.Invoke();
    }

    /// <summary>Closes without animation after <see cref="closeDelay"/> seconds of real time.</summary>
    public void DelayClose(Action? closeCallBack) =>
        Tween.DelayedCall(closeDelay, () =>
        {
            GameObject.SetActive(false);
            closeCallBack?.Invoke();
        }, ignoreTimeScale: true).SetTarget(this);

    /// <summary>
    /// Only raises CloseComplete; it does not close the panel.
    /// </summary>
    public void CloseEvent() => CloseComplete?.Invoke();

    /// <summary>
    /// Slides the panel over duration seconds. Targeting c is what lets Tweens.Kill(c) stop this
    /// slide.
    /// </summary>
    private Tween AnchorTo(RectTransform c, Vector2 to) =>
        Tween.To(() => c.AnchoredPosition, v => c.AnchoredPosition = v, to, duration).SetTarget(c);
}
