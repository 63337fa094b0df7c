using System.Numerics;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.UI;

namespace Tintaro.Game.Framework;

/// <summary>Which way a drag goes.</summary>
public enum DragDirection
{
    vertical = 0,
    horzantal = 1,
    left = 2,
    right = 3,
}

/// <summary>The two-value direction of the drag recorders.</summary>
public enum DragAxis
{
    Vertical = 0,
    Horizontal = 1,
}

/// <summary>Events for scroll tools; nothing raises them yet, and every one starts as a handler that does nothing.</summary>
public static class ScrollToolEvent
{
    public static Action<float, float> OnChangeScrollOffset = static (_, _) => { };
    public static Action<bool> OnReachEnd = static _ => { };
    public static Action<float, bool, int> OnScrollMove = static (_, _, _) => { };
    public static Action<PointerEventData> onChildDragBegin = static _ => { };
    public static Action<PointerEventData, bool> onChildDragEnd = static (_, _) => { };
    public static Action<int, bool> onToggleScrollRectScrollEnd = static (_, _) => { };
    public static Action<int> onToggleClick = static _ => { };
    public static Action onToggleContentMove = static () => { };
}

/// <summary>
/// Sits on a scroll view's object (added before the scroll view, so it sees each drag first) and takes a drag
/// away from the list while the drag belongs elsewhere: the list is switched off for that drag only.
/// </summary>
public abstract class ScrollDragRouter : UIBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public ScrollRect? scrollRect;
    private bool _heldBack;

    protected override void Awake() => scrollRect ??= GameObject.GetComponent<ScrollRect>();

    /// <summary>True when this drag should not move the list.</summary>
    protected abstract bool BeginRoute(PointerEventData eventData);

    protected virtual void Route(PointerEventData eventData) { }

    protected virtual void EndRoute(PointerEventData eventData) { }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!BeginRoute(eventData)) return;
        _heldBack = true;
        if (scrollRect is not null) scrollRect.Enabled = false;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (_heldBack) Route(eventData);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!_heldBack) return;
        _heldBack = false;
        if (scrollRect is not null) scrollRect.Enabled = true;
        EndRoute(eventData);
    }

    protected override void OnDisable()
    {
        if (!_heldBack) return;
        _heldBack = false;
        if (scrollRect is not null) scrollRect.Enabled = true;
    }
}

/// <summary>
/// The settings window's list: a clearly horizontal swipe (more than ten times as wide as high) does not scroll
/// it, and one to the left closes the window.
/// </summary>
public sealed class ScollRectNest : ScrollDragRouter
{
    public DragDirection dragDirection;

    /// <summary>What a left swipe does (the settings window slides out).</summary>
    public Action? onSwipeLeft;

    /// <summary>The direction of a drag that moved by <paramref name="delta"/> at its start.</summary>
    public static DragDirection Classify(Vector2 delta)
    {
        if (MathF.Abs(delta.X) > 10f * MathF.Abs(delta.Y)) return delta.X < 0 ? DragDirection.left : DragDirection.right;
        return DragDirection.vertical;
    }

    protected override bool BeginRoute(PointerEventData eventData)
    {
        dragDirection = Classify(eventData.Position - eventData.PressPosition);
        return dragDirection != DragDirection.vertical;
    }

    protected override void EndRoute(PointerEventData eventData)
    {
        if (dragDirection != DragDirection.left) return;
        if (onSwipeLeft is not null) onSwipeLeft();
        else UIManager.Instance?.HideWindow<Panel_Setting>();
    }
}

/// <summary>
/// A page list of a horizontal pager: a drag that is not clearly vertical (|dx| at least 4 × |dy|) goes to the
/// pager instead of the list. At the end of every drag the pager hears which way the finger went.
/// </summary>
public sealed class ScrollViewSnaped : ScrollDragRouter
{
    public ScrollRect? parentHorzontalScroll;
    public Action<DragDirection>? OnEndDragCallBack;
    public Action? OnBeginDragCallBack;
    public DragDirection dragDirection;
    public Vector3 beginDragPos;

    /// <summary>Whether a drag that moved by <paramref name="delta"/> is the list's own (vertical).</summary>
    public static bool IsVertical(Vector2 delta) => MathF.Abs(delta.X) < MathF.Abs(delta.Y) * 4f;

    protected override bool BeginRoute(PointerEventData eventData)
    {
        beginDragPos = new Vector3(eventData.Position, 0);
        var vertical = IsVertical(eventData.Position - eventData.PressPosition);
        dragDirection = vertical ? DragDirection.vertical : DragDirection.horzantal;
        if (vertical) return false;
        parentHorzontalScroll?.OnBeginDrag(eventData);
        OnBeginDragCallBack?.Invoke();
        return true;
    }

    protected override void Route(PointerEventData eventData) => parentHorzontalScroll?.OnDrag(eventData);

    protected override void EndRoute(PointerEventData eventData) => parentHorzontalScroll?.OnEndDrag(eventData);

    /// <summary>Told after the list's own handling of a drag end (vertical or not).</summary>
    public void AfterEndDrag(PointerEventData eventData) =>
        OnEndDragCallBack?.Invoke(eventData.Position.X > beginDragPos.X ? DragDirection.right : DragDirection.left);
}

/// <summary>Reports every drag end of a page list to its pager (placed after the list's scroll view).</summary>
public sealed class ScrollViewSnapedEnd : UIBehaviour, IEndDragHandler
{
    public ScrollViewSnaped? snaped;

    public void OnEndDrag(PointerEventData eventData) => snaped?.AfterEndDrag(eventData);
}

/// <summary>
/// A horizontal pager whose pages are vertical lists: when a drag ends, the content snaps to a whole page,
/// moving on to the next page in the drag's direction once more than a third of a page was travelled.
/// </summary>
public sealed class ScrollviewBind : Behaviour
{
    public List<ScrollViewSnaped> childScrolls = new();
    public ScrollRect? scrollRect;
    public RectTransform? content;
    public Tween? moveTween;
    public float itemTotalCount = 3;
    public float itemWidth;
    public Action<int>? contentMove;
    public int currentIndex;

    protected override void Start()
    {
        itemWidth = ((RectTransform)Transform).Rect.Width;
        foreach (var child in childScrolls)
        {
            child.OnEndDragCallBack = OnEndDragCallBack;
            child.OnBeginDragCallBack = KillMoveTween;
        }
        scrollRect ??= GameObject.GetComponent<ScrollRect>();
        content ??= scrollRect?.Content;
        if (content is not null) content.SizeDelta = new Vector2(itemWidth * itemTotalCount, content.SizeDelta.Y);
    }

    public void OnEndDragCallBack(DragDirection direction) => CenterPosContent(direction);

    public void OnBeginDragCallBack() => KillMoveTween();

    public void KillMoveTween()
    {
        if (moveTween is null) return;
        moveTween.Kill();
        moveTween = null;
        contentMove?.Invoke(currentIndex);
    }

    /// <summary>
    /// Where the content at x snaps after a drag in <paramref name="direction"/>: the target page and the tween's
    /// time, or null when it stays (first or past the last page boundary, or already within 10 units of a page).
    /// </summary>
    public static (int page, float seconds)? SnapTarget(float x, float itemWidth, float itemTotalCount, DragDirection direction)
    {
        if (itemWidth <= 0) return null;
        var n = (int)MathF.Ceiling(-x / itemWidth);
        if (n == 0 || n == (int)itemTotalCount) return null;
        var r = MathF.Abs(x % itemWidth);
        if (r < 10f) return null;
        var seconds = Math.Clamp(MathF.Abs(x) % itemWidth, 0.1f, 1.2f);
        int move, stay;
        if (direction == DragDirection.left) { move = n; stay = n - 1; }
        else { move = n - 1; stay = n; }
        var travelled = direction == DragDirection.left ? r : itemWidth - r;
        return (travelled > itemWidth / 3f ? move : stay, seconds);
    }

    public void CenterPosContent(DragDirection direction)
    {
        scrollRect?.StopMovement();
        KillMoveTween();
        if (content is null) return;
        if (SnapTarget(content.AnchoredPosition.X, itemWidth, itemTotalCount, direction) is not { } snap) return;
        var target = snap.page;
        moveTween = content.DOAnchorPosX(-itemWidth * target, snap.seconds).SetEase(Ease.OutCubic).SetTarget(content)
            .OnComplete(() =>
            {
                moveTween = null;
                contentMove?.Invoke(target);
                currentIndex = target;
            });
    }

    /// <summary>Slides to page <paramref name="index"/> over a second; completes a second later (game time).</summary>
    public async Task ClickMenuBtnToMove(int index)
    {
        if (content is not null)
            moveTween = content.DOAnchorPosX(-itemWidth * index, 1f).SetEase(Ease.OutCubic).SetTarget(content).OnComplete(() => moveTween = null);
        await Tween.DelayedCall(1f, static () => { });
    }
}

/// <summary>
/// Pull-to-refresh on a list: the indicator grows with the pull below the top, a release past
/// <see cref="pullRefreshDis"/> reloads the library's page, and a fling that has slowed below
/// <see cref="stopSpeed"/> stops at once.
/// </summary>
public sealed class ScrollVelocityClamp : UIBehaviour, IBeginDragHandler, IEndDragHandler
{
    public float pullRefreshDis = 130f;
    public RectTransform? dragImage;
    public ScrollRect? scrollRect;
    public float stopSpeed = 50f;
    public bool isDraging;
    public float contentY;

    /// <summary>How many refreshes a release started (for tools and tests).</summary>
    public int Refreshes { get; private set; }

    protected override void Start() => scrollRect ??= GameObject.GetComponent<ScrollRect>();

    protected override void Update()
    {
        if (scrollRect is null) return;
        var v = scrollRect.Velocity;
        if (v != Vector2.Zero && MathF.Abs(v.X) + MathF.Abs(v.Y) < stopSpeed && !isDraging)
        {
            scrollRect.HorizontalNormalizedPosition = Math.Clamp(scrollRect.HorizontalNormalizedPosition, 0.0001f, 0.9999f);
            scrollRect.VerticalNormalizedPosition = Math.Clamp(scrollRect.VerticalNormalizedPosition, 0.0001f, 0.9999f);
            scrollRect.StopMovement();
        }
        // The pull is measured with or without an indicator, so every list with this component refreshes on a pull.
        if (scrollRect.Content is { } c) contentY = c.AnchoredPosition.Y;
        if (dragImage is not null)
        {
            var s = dragImage.LocalScale;
            dragImage.LocalScale = new Vector3(s.X, IndicatorScale(contentY, pullRefreshDis), s.Z);
        }
    }

    /// <summary>The indicator's height scale at a pull of <paramref name="contentY"/> (negative below the top).</summary>
    public static float IndicatorScale(float contentY, float pullRefreshDis) =>
        contentY >= 0 ? 0f : MathF.Min(MathF.Abs(contentY) / pullRefreshDis, 1f);

    /// <summary>Whether a release at <paramref name="contentY"/> starts a refresh.</summary>
    public static bool ReleaseRefreshes(float contentY, float pullRefreshDis) => contentY < -pullRefreshDis;

    public void OnBeginDrag(PointerEventData eventData) => isDraging = true;

    public void OnEndDrag(PointerEventData eventData) => Release();

    /// <summary>The drag ended: a pull past the threshold reloads the page.</summary>
    public void Release()
    {
        isDraging = false;
        if (!ReleaseRefreshes(contentY, pullRefreshDis)) return;
        Refreshes++;
        GameConfig.PageRefreshType = PageRefreshType.Pull;
        EventManager.RefreshPageData.Invoke(true);
    }
}

/// <summary>Records a drag: where it began, where it is, how far it went horizontally and its last movement.</summary>
public sealed class DragHelper : UIBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public Vector2 m_BeginPos, m_EndPos, m_DragingPos;
    public bool isDragExisted;
    public float dragDis;
    public float m_DragDelta;

    public bool IsDragExisted => isDragExisted;
    public float DragDis => dragDis;
    public float DragDelta => m_DragDelta;

    public void OnBeginDrag(PointerEventData eventData)
    {
        m_BeginPos = eventData.Position;
        isDragExisted = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        m_DragingPos = eventData.Position;
        dragDis = m_DragingPos.X - m_BeginPos.X;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        m_EndPos = eventData.Position;
        isDragExisted = false;
        m_BeginPos = m_DragingPos = Vector2.Zero;
        dragDis = 0;
        m_DragDelta = eventData.Delta.X;
    }

    public float CalculateDragDistance(DragAxis axis)
    {
        dragDis = axis == DragAxis.Horizontal ? m_DragingPos.X - m_BeginPos.X : m_DragingPos.Y - m_BeginPos.Y;
        return dragDis;
    }
}

/// <summary>Calls back when a drag ends higher on the screen than it began.</summary>
public sealed class DragTool : UIBehaviour, IBeginDragHandler, IEndDragHandler
{
    public Action? _onEndDragCallBack;
    public Vector2 startPos;

    public void OnBeginDrag(PointerEventData eventData) => startPos = eventData.Position;

    // Screen y grows downwards here: higher on the screen is a smaller y.
    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Position.Y < startPos.Y) _onEndDragCallBack?.Invoke();
    }
}

/// <summary>
/// Base of items that can be dragged inside a scroll view: a mostly horizontal drag (|dx| more than 2 × |dy|)
/// goes to the scroll view, any other to the item's own hooks.
/// </summary>
public abstract class ScrollViewSnap : UIBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public ScrollRect? scrollRect;
    public bool needDistinguishMoveDirection = true;
    public bool isHorzantalMove;

    public static bool IsHorizontal(Vector2 delta) => MathF.Abs(delta.X) > 2f * MathF.Abs(delta.Y);

    private bool ToScroll => needDistinguishMoveDirection && isHorzantalMove && scrollRect is not null;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        isHorzantalMove = IsHorizontal(eventData.Position - eventData.PressPosition);
        if (ToScroll) scrollRect!.OnBeginDrag(eventData);
        else OnIemBeginDrag(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (ToScroll) scrollRect!.OnDrag(eventData);
        else OnItemDrag(eventData);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (ToScroll) scrollRect!.OnEndDrag(eventData);
        else OnItemEndDrag(eventData);
    }

    protected virtual void OnIemBeginDrag(PointerEventData eventData) { }
    protected virtual void OnItemDrag(PointerEventData eventData) { }
    protected virtual void OnItemEndDrag(PointerEventData eventData) { }
}

/// <summary>At first activation, points the page list on its object at the horizontal pager above it.</summary>
public sealed class ScrollViewSnapBindParent : Behaviour
{
    public ScrollRect? parentScrollRect;

    protected override void Start()
    {
        if (GameObject.GetComponent<ScrollViewSnaped>() is { } snaped) snaped.parentHorzontalScroll = parentScrollRect;
    }
}

/// <summary>
/// A vertical list inside a horizontal list view (and maybe inside an outer vertical list): a drag that is more
/// horizontal than vertical goes to the horizontal side (the drag follower, the parent view and its recycling
/// list) instead of this list; a vertical one scrolls this list, and the outer list too while this one's content
/// is near its top. Sits on the list's object before its scroll view.
/// </summary>
public sealed class ScrollRectNested : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public ScrollRect? scrollRect;
    public ScrollRect? parentScrollRect;
    public ScrollRect? grandScrollRect;
    public RecyclingScrollView? middleHorizonScoll;
    /// <summary>The horizontal drag follower (any drag handler) told first when a drag goes sideways.</summary>
    public GameObject? m_HorzontalMoveLister;
    public bool routeToHorizon;
    public bool isDragging;

    protected override void Awake()
    {
        scrollRect ??= GameObject.GetComponent<ScrollRect>();
        if (parentScrollRect is not null) middleHorizonScoll ??= parentScrollRect.GameObject.GetComponent<RecyclingScrollView>();
    }

    /// <summary>Whether the content is near its top (anchored y under 1000), where the outer list follows too.</summary>
    public bool nearTop() => scrollRect?.Content is { } c && c.AnchoredPosition.Y < 1000f;

    /// <summary>Whether a drag that moved by <paramref name="delta"/> since the press is this list's (vertical).</summary>
    public static bool IsVertical(Vector2 delta) => MathF.Abs(delta.X) < MathF.Abs(delta.Y);

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (parentScrollRect is not null) ExecuteEvents.Execute(parentScrollRect.GameObject, eventData, ExecuteEvents.InitializePotentialDragHandler);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        isDragging = true;
        if (IsVertical(eventData.Position - eventData.PressPosition))
        {
            if (grandScrollRect is not null && nearTop()) grandScrollRect.OnBeginDrag(eventData);
            return;
        }
        routeToHorizon = true;
        if (scrollRect is not null) scrollRect.Enabled = false;
        Horizontal(eventData, ExecuteEvents.BeginDragHandler);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (routeToHorizon) Horizontal(eventData, ExecuteEvents.DragHandler);
        else if (grandScrollRect is not null && nearTop()) grandScrollRect.OnDrag(eventData);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (routeToHorizon)
        {
            Horizontal(eventData, ExecuteEvents.EndDragHandler);
            if (scrollRect is not null) scrollRect.Enabled = true;
        }
        else if (grandScrollRect is not null && nearTop()) grandScrollRect.OnEndDrag(eventData);
        isDragging = false;
        routeToHorizon = false;
    }

    private void Horizontal<T>(PointerEventData eventData, EventFunction<T> f) where T : class, IEventSystemHandler
    {
        if (m_HorzontalMoveLister is not null) ExecuteEvents.Execute(m_HorzontalMoveLister, eventData, f);
        if (parentScrollRect is not null) ExecuteEvents.Execute(parentScrollRect.GameObject, eventData, f);
        if (middleHorizonScoll is not null && middleHorizonScoll.GameObject != parentScrollRect?.GameObject)
            ExecuteEvents.Execute(middleHorizonScoll.GameObject, eventData, f);
    }
}
