using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Progression.Story;

/// <summary>
/// A horizontal pager of full-width pages that always comes to rest on a whole page. It sits on the object of a
/// horizontal <see cref="ScrollRect"/> (inertia off: the pager decides where a drag ends). Each page may hold a
/// vertical list of its own; that list hands clearly sideways drags on to this pager, so a chapter's text
/// scrolls up and down and a swipe turns the page. The pages are laid out to the viewport's width each time
/// it changes.
/// </summary>
public sealed class ChapterPager : UIBehaviour, IBeginDragHandler, IEndDragHandler
{
    /// <summary>A swipe faster than this (units a second) turns the page whatever its length.</summary>
    public const float FlickSpeed = 600f;
    public const float SnapSeconds = 0.28f;

    public ScrollRect? scrollRect;
    public readonly List<RectTransform> pages = new();
    /// <summary>The page in view changed (0-based); also after <see cref="ChangePage"/>.</summary>
    public Action<int>? OnPageChanged;

    public int CurrentPage { get; private set; }
    private int _dragStartPage;
    private float _width = -1;
    private Tween? _snap;
    private float _lastX;
    private float _velocity;

    protected override void Awake() => scrollRect ??= GameObject.GetComponent<ScrollRect>();

    /// <summary>Adds a page (its width and place are set by the pager).</summary>
    public void AddPage(RectTransform page)
    {
        pages.Add(page);
        page.AnchorMin = new Vector2(0, 0);
        page.AnchorMax = new Vector2(0, 1);
        page.Pivot = new Vector2(0, 0.5f);
        _width = -1;
    }

    private float PageWidth => ((RectTransform)Transform).Rect.Width;

    protected override void Update()
    {
        var w = PageWidth;
        if (w > 0 && MathF.Abs(w - _width) > 0.5f) Layout(w);
        if (scrollRect?.Content is { } c && scrollRect.IsDragging)
        {
            var dt = MathF.Max(Time.UnscaledDeltaTime, 1e-3f);
            var x = c.AnchoredPosition.X;
            _velocity = 0.6f * _velocity + 0.4f * ((x - _lastX) / dt);
            _lastX = x;
        }
    }

    private void Layout(float w)
    {
        _width = w;
        for (var i = 0; i < pages.Count; i++)
        {
            pages[i].SizeDelta = new Vector2(w, 0);
            pages[i].AnchoredPosition = new Vector2(i * w, 0);
        }
        if (scrollRect?.Content is { } c)
        {
            c.SizeDelta = new Vector2(w * pages.Count, c.SizeDelta.Y);
            if (_snap is null) c.AnchoredPosition = new Vector2(-CurrentPage * w, c.AnchoredPosition.Y);
        }
    }

    /// <summary>
    /// The page a drag that started on <paramref name="startPage"/> ends on: a flick turns one page in its
    /// direction; otherwise the page nearest to the content's place <paramref name="x"/>. Always 0 to count − 1.
    /// </summary>
    public static int SnapPage(float x, float width, int count, int startPage, float velocity)
    {
        if (count <= 0 || width <= 0) return 0;
        var nearest = (int)MathF.Round(-x / width);
        int page;
        if (velocity <= -FlickSpeed) page = Math.Max(nearest, startPage + 1);
        else if (velocity >= FlickSpeed) page = Math.Min(nearest, startPage - 1);
        else page = nearest;
        page = Math.Clamp(page, startPage - 1, startPage + 1);
        return Math.Clamp(page, 0, count - 1);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        _snap?.Kill();
        _snap = null;
        _dragStartPage = CurrentPage;
        _velocity = 0;
        _lastX = scrollRect?.Content?.AnchoredPosition.X ?? 0;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (scrollRect?.Content is not { } c) return;
        scrollRect.StopMovement();
        var page = SnapPage(c.AnchoredPosition.X, PageWidth, pages.Count, _dragStartPage, _velocity);
        MoveTo(page, SnapSeconds);
    }

    /// <summary>Slides to a page (at once for no time) and reports it.</summary>
    public void ChangePage(int page, float seconds = SnapSeconds)
    {
        if (pages.Count == 0) return;
        MoveTo(Math.Clamp(page, 0, pages.Count - 1), seconds);
    }

    private void MoveTo(int page, float seconds)
    {
        _snap?.Kill();
        _snap = null;
        var changed = page != CurrentPage;
        CurrentPage = page;
        if (changed) OnPageChanged?.Invoke(page);
        if (scrollRect?.Content is not { } c) return;
        var target = -page * PageWidth;
        if (seconds <= 0 || MathF.Abs(c.AnchoredPosition.X - target) < 0.5f)
        {
            c.AnchoredPosition = new Vector2(target, c.AnchoredPosition.Y);
            return;
        }
        _snap = c.DOAnchorPosX(target, seconds).SetEase(Ease.OutCubic).SetTarget(c).OnComplete(() => _snap = null);
    }

    protected override void OnDestroy()
    {
        _snap?.Kill();
        _snap = null;
    }
}

/// <summary>A gentle endless wobble of a node: to 30°, 0°, −30° and 0° over 1.5 s (0.3 s each), then a second still.</summary>
public sealed class Wobble : Behaviour
{
    private float _t;

    /// <summary>The angle at <paramref name="t"/> seconds into the 2.5 s loop.</summary>
    public static float Angle(float t)
    {
        t %= 2.5f;
        float[] at = { 0f, 0.5f, 1.0f, 1.5f };
        float[] to = { 30f, 0f, -30f, 0f };
        var from = 0f;
        for (var i = 0; i < 4; i++)
        {
            if (t < at[i]) return from;
            if (t < at[i] + 0.3f) return from + (to[i] - from) * Ease01((t - at[i]) / 0.3f);
            from = to[i];
        }
        return 0f;
    }

    private static float Ease01(float u) => u * u * (3 - 2 * u);

    protected override void Update()
    {
        _t += Time.UnscaledDeltaTime;
        Transform.LocalEulerAngles = new Vector3(0, 0, Angle(_t));
    }

    protected override void OnDisable() => Transform.LocalEulerAngles = Vector3.Zero;
}
