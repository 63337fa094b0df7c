/*
 * Turns horizontal drags and tag choices into moves between the gallery's lists, reusing three
 * page views. HorzontalMoveLister records the drag; C_HomeScrollView polls it in Update, lays the
 * middle page and a neighbour side by side, and lets EndMove settle them on release. ChangeIndex
 * reaches a chosen tag with a timed slide instead. Both paths swap m_MiddlePage and m_OtherPage
 * when the tag changes, and index names the tag of the middle page. InitHomeScrollView has to run
 * first, since it sets up the page list, the tag count and the canvas width the moves rely on.
 */
using System.Globalization;
using System.Numerics;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Analytics;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.Tasks;

namespace Tintaro.Game.Library;

/// <summary>
/// Follows a horizontal drag over the pager: whether one is in progress, how far the finger moved from
/// where it started (canvas units, negative to the left) and the horizontal movement of its last event.
/// Vertical lists pass mostly-horizontal drags up to it.
/// </summary>
public sealed class HorzontalMoveLister : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private Vector2 _start;
    /// <summary>
    /// Outlives the drag: OnEndDrag leaves it alone, so the pager can still read the last movement
    /// once IsDragging has gone false.
    /// </summary>
    private float _lastDelta;

    public bool IsDragging { get; private set; }

    /// <summary>Horizontal distance from the drag's start, canvas units.</summary>
    public float Distance { get; private set; }

    /// <summary>The horizontal movement of the drag's last event, canvas units.</summary>
    public float ReleaseDelta => _lastDelta;

    public void OnInitializePotentialDrag(PointerEventData eventData) { }

    public void OnBeginDrag(PointerEventData eventData)
    {
        IsDragging = true;
        _start = Local(eventData.Position);
        Distance = 0;
        _lastDelta = 0;
    }

    public void OnDrag(PointerEventData eventData)
    {
        var now = Local(eventData.Position);
        // Subtracting Delta rebuilds the pointer's previous screen position. Both points are
        // converted before they are compared, so the difference comes out in this rect's units and
        // not in screen pixels.
        var before = Local(eventData.Position - eventData.Delta);
        _lastDelta = now.X - before.X;
        Distance = now.X - _start.X;
    }

    public void OnEndDrag(PointerEventData eventData) => IsDragging = false;

    /// <summary>Drives the tracker directly (tests and tools).</summary>
    public void Simulate(bool dragging, float distance, float lastDelta)
    {
        IsDragging = dragging;
        Distance = distance;
        _lastDelta = lastDelta;
    }

    private Vector2 Local(Vector2 screen)
    {
        var rt = (RectTransform)Transform;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, screen, out var local);
        return local;
    }
}

/// <summary>
/// The gallery's horizontal pager: one list per tag, swiped left and right, with only three page views
/// whatever the number of tags: the middle page (shown), the other page (the neighbour dragged or slid in)
/// and the bonus page. Each tag's scroll position is remembered and restored when the player comes back.
/// </summary>
public sealed class C_HomeScrollView : Behaviour
{
    public const float SnapTime = 0.1f, BounceTime = 0.05f, SlideTime = 0.2f;

    public BaseScrollView? m_MiddlePage, m_OtherPage, m_BonusPage;
    public List<BaseScrollView> m_ScrollList = new();
    public HorzontalMoveLister? m_DragHelper;
    public int index;
    public int lastIndex;
    public int totalCount = 10;
    /// <summary>
    /// Stays negative until a Bonus tag is found. Tag indexes count from 0, so without such a tag
    /// Neighbour keeps to the list pages.
    /// </summary>
    public int m_BounsPageIndex = -10;
    public int m_LeftIndex, m_RightIndex;
    public Vector2 ScreenData;
    public RectTransform? topBannerRt;

    /// <summary>
    /// The signed drag distance not yet settled. Its sign gives EndMove the direction, and a
    /// non-zero value with no finger down tells Update that a release is waiting.
    /// </summary>
    private float m_DragDis;
    private float m_DragDelta;
    private Sequence? m_MoveTween;
    private DateTime startRefreshDate;
    private bool isForceRefresh;
    /// <summary>
    /// How many middle-page cells were active after a forced refresh: the target for
    /// curShowPhotoFinishCount. Zero means no forced refresh is being timed.
    /// </summary>
    private int activeCount;
    private int curShowPhotoFinishCount;
    private bool isStaticEnterRefresh;
    private Action<int, int>? _indexChangeCallBack;
    private int _type = 2;
    /// <summary>
    /// Pages that have had their first binding. Add returns true once per page, which selects Init;
    /// later bindings go to SetData.
    /// </summary>
    private readonly HashSet<BaseScrollView> _initedPages = new();
    private bool _subscribed;
    private double _quietSince;
    private int _quietIndex = -1;
    private bool _nativeTried;

    /// <summary>Tries of the native-ad trigger (each after 2 s without a tag change).</summary>
    public int NativeLoadAttempts { get; private set; }

    public bool IsMoving => m_MoveTween is { IsActive: true };

    public void InitCallBack(int type, Action<int, int> indexChangeCallBack)
    {
        _type = type;
        _indexChangeCallBack = indexChangeCallBack;
    }

    private static SODataManager? Catalogue => SODataManager.Instance;

    public void InitHomeScrollView()
    {
        // Keeps hold of all three views while m_MiddlePage and m_OtherPage change places, so
        // FirstListPage can still find a list page that is parked off screen.
        m_ScrollList = new List<BaseScrollView> { m_MiddlePage!, m_OtherPage!, m_BonusPage! };
        var owner = Catalogue;
        totalCount = owner?.GetTotalHomePageCount() ?? 0;
        // With no catalogue the count is 0, so the loop body does not run and owner is not
        // dereferenced.
        for (var i = 0; i < totalCount; i++)
            if (owner!.GetPageTagType(i) == PageTagType.Bonus) { m_BounsPageIndex = i; break; }
        // Page positions are measured against this width: 0 is on screen, and one width to either
        // side is just outside it.
        ScreenData = Util.Utils.GetUICanvasSize();
        m_DragHelper ??= GetComponent<HorzontalMoveLister>();
        // Without the helper Update skips the dragging part, while ChangeIndex can still move
        // between tags.
        if (m_DragHelper is null) Log.Error("this must need DragHelper Scripts");

        SetX(m_MiddlePage!, 0);
        m_MiddlePage!.m_IsMiddle = true;
        m_MiddlePage.index = 0;
        SetX(m_OtherPage!, ScreenData.X);
        m_OtherPage!.m_IsMiddle = false;
        m_OtherPage.index = totalCount - 2;
        m_OtherPage.GameObject.SetActive(true);
        BonusRefresh();
        SetX(m_BonusPage!, ScreenData.X);
        m_BonusPage!.GameObject.SetActive(false);

        // A repeated call must not add the handlers twice, or one event would refresh the page
        // several times.
        if (!_subscribed)
        {
            _subscribed = true;
            EventManager.OnRecoverPlayerPicInfo += RefreshItemOnBeforShow;
            EventManager.RefreshPageData += OnRefreshPageData;
            EventManager.PhotoShowFinish += OnPhotoShowFinish;
            EventManager.OnEnterGameAction += OnEnterGame;
            Panel_DiamondUnlock.OnUnlocked += OnDiamondUnlocked;
            // The session's view refreshes: a diamond unlock, and the settings' hide-finished switch.
            if (Colouring.GamingLogic.Instance is { } session)
            {
                _sessionSubs.Add(session.RefreshMainViewStatus.Subscribe(this, static (_, pager) => pager.RefreshMiddle()));
                _sessionSubs.Add(session.HideAllFinishPic.Subscribe(this, static (_, pager) =>
                {
                    // Set before the refresh, so the flag is already up while the page is bound
                    // again.
                    GameConfig.IsToggleHideFinishFlag = true;
                    pager.RefreshMiddle();
                }));
            }
        }
    }

    private readonly R3.CompositeDisposable _sessionSubs = new();

    /// <summary>The middle page drawn again from its list (not forced, animated).</summary>
    private void RefreshMiddle()
    {
        if (m_MiddlePage is not null && !IsDestroyed) RefreshItemData(m_MiddlePage, false, true);
    }

    protected override void OnDestroy()
    {
        // The static events would go on calling into a destroyed pager, so what InitHomeScrollView
        // subscribed is taken off here. A pager that was not initialised has nothing to remove.
        if (!_subscribed) return;
        EventManager.OnRecoverPlayerPicInfo -= RefreshItemOnBeforShow;
        EventManager.RefreshPageData -= OnRefreshPageData;
        EventManager.PhotoShowFinish -= OnPhotoShowFinish;
        EventManager.OnEnterGameAction -= OnEnterGame;
        Panel_DiamondUnlock.OnUnlocked -= OnDiamondUnlocked;
        _sessionSubs.Dispose();
    }

    protected override void OnEnable()
    {
        _quietSince = Time.UnscaledTimeAsDouble;
        _nativeTried = false;
    }

    protected override void OnDisable()
    {
        // An index of -1 marks a page as showing no tag. RememberPosition and RestorePosition then
        // skip the middle page, and Bring or Slide binds a neighbour again instead of taking it as
        // up to date.
        foreach (var page in m_ScrollList)
            if (page) page.index = -1;
    }

    private void OnDiamondUnlocked(int id) => RefreshItemData(m_MiddlePage!, false, true);

    // ---- refreshing pages ---------------------------------------------------------------------------

    public void RefreshItemOnBeforShow() => RefreshItemOnBeforShow(true);

    public void RefreshItemOnBeforShow(bool isAnim)
    {
        if (m_MiddlePage is null) return;
        RefreshItemData(m_MiddlePage, false, isAnim);
    }

    /// <summary>Binds a page to its tag's list (the middle page to the pager's tag).</summary>
    public void RefreshItemData(BaseScrollView page, bool force, bool isAnim)
    {
        // The middle page follows the pager's tag whatever its own index said. For another list
        // page the caller sets index first, as Bring and Slide do, because the model is looked up
        // from it.
        if (page.m_IsMiddle) page.index = index;
        if (page is not VerticalListPageView list)
        {
            BonusRefresh();
            return;
        }
        var model = Catalogue?.GetUrlModel(Catalogue.GetPageTagType(page.index));
        if (model is null) return;
        if (_initedPages.Add(page)) list.Init(model);
        else list.SetData(model, force, isAnim);
        page.GameObject.Name = index.ToString(CultureInfo.InvariantCulture);
        // Restarted by each list binding, a neighbour's included, so the time in the refresh
        // report runs from the latest one.
        startRefreshDate = DateTime.UtcNow;
        isForceRefresh = force;
        if (force)
        {
            activeCount = 0;
            // Counted after the list is bound, so the number reflects the cells as they stand now.
            // OnPhotoShowFinish sends the report when that many previews have finished.
            foreach (var cell in m_MiddlePage!.GameObject.GetComponentsInChildren<GridPhotoBtnCell>(false))
                if (cell.GameObject.ActiveInHierarchy) activeCount++;
            curShowPhotoFinishCount = 0;
        }
    }

    private void BonusRefresh()
    {
        if (m_BonusPage is not VerticalBonusPageView bonus || Catalogue?.bonusModel is not { } model) return;
        if (_initedPages.Add(bonus)) bonus.Init(model);
        else bonus.SetData(model);
        bonus.index = m_BounsPageIndex;
    }

    // ---- dragging -----------------------------------------------------------------------------------

    protected override void Update()
    {
        // Runs ahead of the early returns below, so the quiet timer keeps going without a drag
        // helper and at either end of the pager.
        UpdateNativeTrigger();
        var drag = m_DragHelper;
        if (drag is null || m_MiddlePage is null) return;
        // A drag is ignored while a snap or slide is running; otherwise the tween and the finger
        // would both set the page positions.
        if (drag.IsDragging && !IsMoving)
        {
            m_DragDis = drag.Distance;
            var d = MathF.Abs(m_DragDis);
            var w = ScreenData.X;
            if (m_DragDis < 0)
            {
                // No tag lies beyond the last, so the pages stay where they are. m_DragDis is
                // already set, so the release still reaches EndMove, which stops at the same
                // check.
                if (index >= totalCount - 1) return;
                m_LeftIndex = index + 1;
                var neighbour = Neighbour(m_LeftIndex);
                Bring(neighbour, m_LeftIndex);
                // The two pages stay edge to edge. With a width of 1000 and a distance of -300 the
                // middle page sits at -300 and the neighbour at 700.
                SetX(neighbour, w - d);
                SetX(m_MiddlePage, -d);
            }
            else if (m_DragDis > 0)
            {
                if (index <= 0) return;
                m_RightIndex = index - 1;
                var neighbour = Neighbour(m_RightIndex);
                Bring(neighbour, m_RightIndex);
                // Mirrored for a drag to the right: with a width of 1000 and a distance of 300 the
                // neighbour sits at -700 and the middle page at 300.
                SetX(neighbour, d - w);
                SetX(m_MiddlePage, d);
            }
        }
        else if (!drag.IsDragging && m_DragDis != 0)
        {
            m_DragDelta = drag.ReleaseDelta;
            var other = m_OtherPage!;
            // Passes the middle page's offset minus the neighbour's. m_DragDis and m_DragDelta
            // must still hold the drag's values during the call; clearing them afterwards keeps
            // the release from being handled again on the next frame.
            EndMove(MathF.Abs(X(m_MiddlePage)) - MathF.Abs(X(other)));
            m_DragDelta = 0;
            m_DragDis = 0;
        }
    }

    private BaseScrollView Neighbour(int tag)
    {
        // Called on every frame of a drag, so the swap is made only while the bonus page holds
        // neither role; later calls just return it.
        if (tag == m_BounsPageIndex && m_BonusPage is not null)
        {
            if (!ReferenceEquals(m_OtherPage, m_BonusPage) && !ReferenceEquals(m_MiddlePage, m_BonusPage))
            {
                // The bonus page takes the neighbour's place; the list page waits off screen.
                SetX(m_OtherPage!, ScreenData.X * 2);
                m_OtherPage = m_BonusPage;
            }
            return m_BonusPage;
        }
        // A list tag is wanted but the bonus page still holds the neighbour's place: it is parked
        // two widths away and a free list page takes over.
        if (ReferenceEquals(m_OtherPage, m_BonusPage))
        {
            SetX(m_BonusPage!, ScreenData.X * 2);
            m_OtherPage = FirstListPage();
        }
        return m_OtherPage!;
    }

    private BaseScrollView FirstListPage()
    {
        foreach (var p in m_ScrollList)
            if (!ReferenceEquals(p, m_MiddlePage) && !ReferenceEquals(p, m_BonusPage)) return p;
        return m_ScrollList[1];
    }

    private void Bring(BaseScrollView page, int tag)
    {
        if (!page.GameObject.ActiveSelf) page.GameObject.SetActive(true);
        // Update calls this each frame of a drag, and this check keeps the binding to once per
        // tag. The index is written before RefreshItemData, which reads it to choose the model.
        if (page.index == tag) return;
        page.index = tag;
        RefreshItemData(page, false, false);
        page.SetLastPos();
    }

    /// <summary>The end of a drag: snap back, or move on by one tag (a quarter of the width, or a flick).</summary>
    public void EndMove(float dis)
    {
        // Must come before index and the middle page change, or the position would be stored for
        // the wrong tag.
        RememberPosition();
        var w = ScreenData.X;
        if (m_DragDis < 0)
        {
            if (index >= totalCount - 1) return;
            // For a drag of d, dis is 2d - w, so the limit is a quarter of the width. At width
            // 1000, a drag of 300 gives 300 - 700 = -400, which passes -500 and moves on; 200
            // gives -600 and snaps back, unless the last event moved 15 units or more.
            if (dis >= -w / 2 || MathF.Abs(m_DragDelta) >= 15)
            {
                // The tween is built before the exchange because ItemMove takes the pages by their
                // current roles: the old middle page leaves to the left while the neighbour comes
                // to 0.
                ItemMove(-w, 0, SnapTime);
                ExchangeItem();
                lastIndex = index;
                index++;
                UpdateTopTag();
            }
            else
            {
                ItemMove(0, w, SnapTime);
            }
        }
        else
        {
            if (index <= 0)
            {
                // There is no tag before the first, so the middle page is brought back to 0 in
                // case it had been moved earlier in the same drag.
                ItemMove(0, w, BounceTime);
                return;
            }
            if (dis > -w / 2 || MathF.Abs(m_DragDelta) >= 15)
            {
                ItemMove(w, 0, SnapTime);
                lastIndex = index;
                index--;
                UpdateTopTag();
                ExchangeItem();
            }
            else
            {
                ItemMove(0, -w, SnapTime);
            }
        }
        // Published after a snap back too, where the value is the same index as before.
        if (Catalogue?.pageTagTypeModel is { } tags) tags.indexStream.Value = index;
        RestorePosition();
    }

    private void UpdateTopTag()
    {
        if (index >= 0 && index < totalCount) _indexChangeCallBack?.Invoke(index, _type);
    }

    private void ItemMove(float moveDis1, float moveDis2, float time)
    {
        // Ends a move still in progress, so two sequences do not pull the same pages to different
        // places.
        m_MoveTween?.Kill(false);
        var middle = (RectTransform)m_MiddlePage!.Transform;
        var other = (RectTransform)m_OtherPage!.Transform;
        m_MoveTween = Tween.Sequence()
            .Append(middle.DOAnchorPosX(moveDis1, time).SetEase(Ease.OutCubic))
            .Join(other.DOAnchorPosX(moveDis2, time).SetEase(Ease.OutCubic))
            .OnComplete(() => m_DragDis = 0);
    }

    private void ExchangeItem()
    {
        (m_MiddlePage, m_OtherPage) = (m_OtherPage, m_MiddlePage);
        m_MiddlePage!.m_IsMiddle = true;
        m_OtherPage!.m_IsMiddle = false;
    }

    // ---- tag chosen in the bar ----------------------------------------------------------------------

    public void ChangeIndex(int m_index)
    {
        // Runs before the checks, so the position is stored even when the requested tag is out of
        // range or already shown.
        RememberPosition();
        if (m_index < 0 || m_index >= totalCount || m_index == index) return;
        lastIndex = index;
        // Set before the slide, because Slide binds the neighbour to index. A jump from tag 2 to
        // tag 5 is a single slide to the left, without passing 3 and 4. The callback given to
        // InitCallBack is not invoked on this path.
        index = m_index;
        if (index > lastIndex) MoveLeft();
        else MoveRight();
        SetContentsLastPos(true);
        if (Catalogue?.pageTagTypeModel is { } tags) tags.indexStream.Value = index;
        RestorePosition();
    }

    public void MoveLeft() => Slide(+1);

    public void MoveRight() => Slide(-1);

    private void Slide(int direction)
    {
        var w = ScreenData.X;
        var neighbour = Neighbour(index);
        if (!neighbour.GameObject.ActiveSelf) neighbour.GameObject.SetActive(true);
        if (neighbour.index != index)
        {
            neighbour.index = index;
            RefreshItemData(neighbour, false, true);
        }
        // The neighbour starts one width out on the side it comes from: with direction +1 it goes
        // from w to 0 while the middle page goes from 0 to -w.
        SetX(neighbour, direction * w);
        ItemMove(-direction * w, 0, SlideTime);
        ExchangeItem();
    }

    private void SetContentsLastPos(bool isSetMid)
    {
        if (isSetMid) m_MiddlePage?.SetLastPos();
        m_OtherPage?.SetLastPos();
        // The bonus page may also be the middle or other page; the check keeps it from being
        // handled twice.
        if (!ReferenceEquals(m_BonusPage, m_OtherPage) && !ReferenceEquals(m_BonusPage, m_MiddlePage)) m_BonusPage?.SetLastPos();
    }

    // ---- remembered positions -------------------------------------------------------------------------

    /// <summary>
    /// Keeps, for the middle page's tag, the row just below the top row on screen and how far below the
    /// list's top edge it sits, so coming back shows the same place.
    /// </summary>
    public void RememberPosition()
    {
        var page = m_MiddlePage;
        // A page whose index differs from the pager's is not showing this tag's list, as after
        // OnDisable, so its position must not be stored under the tag.
        if (page is null || page.index != index || page.loopListView2 is not { } list) return;
        var first = int.MaxValue;
        foreach (var (i, _) in list.ShownItems) if (i < first) first = i;
        if (first == int.MaxValue) return;
        var row = first + 1;
        // When a single row is shown there is no next one, and the top row itself is kept.
        if (list.GetShownItemByIndex(row) is null) row = first;
        var scrolled = page.content!.AnchoredPosition.Y;
        // With the row's offset at 400 and the content scrolled by 250, 150 is stored.
        // RestorePosition hands the same pair back to the list.
        var below = list.GetItemOffset(row) - scrolled;
        GameConfig.TopTapCellPageScrollPos[index] = row;
        GameConfig.TopTapCellPageScrollPosOffset[index] = new Vector3(0, below, 0);
    }

    /// <summary>Jumps the middle page to the row remembered for its tag (row 0 when none).</summary>
    public void RestorePosition()
    {
        var page = m_MiddlePage;
        if (page is null || page.index != index || page.loopListView2 is not { } list) return;
        if (!GameConfig.TopTapCellPageScrollPos.TryGetValue(index, out var row))
        {
            // Never visited (or refreshed since): the top of the list.
            page.scrollRect?.StopMovement();
            if (page.content is { } c) c.AnchoredPosition = new Vector2(c.AnchoredPosition.X, 0);
            return;
        }
        var below = GameConfig.TopTapCellPageScrollPosOffset.TryGetValue(index, out var p) ? p.Y : 0f;
        list.MovePanelToItemIndex(row, below);
    }

    // ---- forced refresh -------------------------------------------------------------------------------

    public void OnRefreshPageData(bool force) => _ = RefreshRoutine(force);

    private async Task RefreshRoutine(bool force)
    {
        try
        {
            if (GameConfig.ForYouPageSwitch != 1 || m_MiddlePage is null) return;
            GameConfig.ForceRefreshData = force;
            if (force)
            {
                // Forgetting the tag's place makes a later RestorePosition start at the top
                // instead of at a row of the old list.
                GameConfig.TopTapCellPageScrollPos.Remove(index);
                GameConfig.TopTapCellPageScrollPosOffset.Remove(index);
            }
            // Held in a local because a swipe during the waits below can change m_MiddlePage.
            var page = m_MiddlePage;
            page.scrollRect?.StopMovement();
            if (page.content is { } c) c.AnchoredPosition = new Vector2(c.AnchoredPosition.X, 0);
            while (page.content is { } cc && cc.AnchoredPosition.Y >= 5) await Tintaro.Engine.Tasks.FrameTask.NextFrame();
            // The binding is forced whatever the argument says; force decides about the remembered
            // place, GameConfig.ForceRefreshData and the toast.
            RefreshItemData(page, true, true);
            await Tintaro.Engine.Tasks.FrameTask.NextFrame();
            GameConfig.ForceRefreshData = false;
            if (force) Toast.Show(LocalizationManager.Localize("Updated For You"), E_toastType.top, 1f);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The caller discards the task, so a failure is logged here or it would go unnoticed.
            Log.Debug("[library] refresh ended: " + e.Message);
        }
    }

    private void OnPhotoShowFinish()
    {
        // The first finish with no forced refresh being timed falls through and reports the
        // gallery's entry, once. Otherwise finishes are counted: with 6 active cells the sixth
        // sends the report.
        if (activeCount != 0 || isStaticEnterRefresh)
        {
            curShowPhotoFinishCount++;
            if (activeCount != 0 && curShowPhotoFinishCount == activeCount) SendRefreshReport();
            return;
        }
        isStaticEnterRefresh = true;
        Log.Info("[library] the gallery shows its first preview");
        GameConfig.PageRefreshType = PageRefreshType.Enter;
        SendRefreshReport();
    }

    private void SendRefreshReport()
    {
        var tag = Catalogue?.GetPageTagType(m_MiddlePage?.index ?? 0) ?? PageTagType.Max;
        var seconds = Math.Round((DateTime.UtcNow - startRefreshDate).TotalSeconds, 2);
        StatisticManager.SendTAStatistic("tap_refresh", "pic_tab", tag + "|" + GameConfig.PageRefreshType + "|" + seconds.ToString(CultureInfo.InvariantCulture));
        // Back to zero, so further finished previews do not send the same refresh again.
        activeCount = 0;
    }

    private void OnEnterGame(ResourcesItem item)
    {
        if (item.pageRankType == PageRankType.Recommand && Catalogue?.GetPageTagType(m_MiddlePage?.index ?? 0) == PageTagType.All)
            GameConfig.recommandEnterType = RecommandEnterType.Home;
    }

    private void UpdateNativeTrigger()
    {
        var current = Catalogue?.pageTagTypeModel?.indexStream.Value ?? index;
        var now = Time.UnscaledTimeAsDouble;
        // A tag change restarts the wait. From then on, 2 s without another change count as one
        // try, and _nativeTried blocks more until the tag changes or the pager is enabled again.
        // Unscaled time keeps the wait independent of the time scale.
        if (current != _quietIndex)
        {
            _quietIndex = current;
            _quietSince = now;
            _nativeTried = false;
            return;
        }
        if (_nativeTried || now - _quietSince < 2.0) return;
        _nativeTried = true;
        NativeLoadAttempts++;
    }

    // ---- helpers -------------------------------------------------------------------------------------

    private static float X(BaseScrollView page) => ((RectTransform)page.Transform).AnchoredPosition.X;

    private static void SetX(BaseScrollView page, float x)
    {
        var rt = (RectTransform)page.Transform;
        rt.AnchoredPosition = new Vector2(x, rt.AnchoredPosition.Y);
    }
}
