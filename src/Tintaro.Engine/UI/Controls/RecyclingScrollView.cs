using System.Numerics;

namespace Tintaro.Engine.UI;

/// <summary>
/// The root of an item a <see cref="RecyclingScrollView"/> shows. Added to every instance the view
/// makes from a template; the provider fills the item for <see cref="Index"/>.
/// </summary>
public sealed class RecyclingItem : UIBehaviour
{
    /// <summary>The item index shown now; -1 while pooled.</summary>
    public int Index { get; internal set; } = -1;

    /// <summary>The template this instance was made from (its pool).</summary>
    public string TemplateName { get; internal set; } = "";

    public RecyclingScrollView? View { get; internal set; }

    /// <summary>A free slot for the provider (what it loaded for this row, to release when recycled).</summary>
    public object? UserData { get; set; }

    internal bool InPool;
    /// <summary>Pooled but left active, out of sight (see <see cref="RecyclingScrollView.SpareActiveItems"/>).</summary>
    internal bool Parked;
}

/// <summary>
/// A long list, row or grid on a <see cref="ScrollRect"/> that only has instances for what is on screen.
/// Register named templates (<see cref="RegisterTemplate"/>), set <see cref="ItemProvider"/>, then
/// <see cref="ItemCount"/>. As the content scrolls, items that leave the view go back to their template's
/// pool (<see cref="OnItemRecycled"/> first) and the provider is asked for the indices that come in; it
/// calls <see cref="GetItem"/> for an instance (pooled or new) and fills it. Items are never destroyed
/// while scrolling: an item leaving the view is usually reused straight away for one coming in; those not
/// needed are deactivated. Nothing is allocated per frame by the view itself.
/// <para>
/// Layout: lines along <see cref="Orientation"/> (rows of a vertical list, columns of a horizontal one),
/// each holding <see cref="ItemsPerLine"/> items (1 for a list, more for a grid), <see cref="Spacing"/>
/// apart, inside <see cref="Padding"/>. A line's length is <see cref="ItemSize"/>, or
/// <see cref="ItemSizeProvider"/>'s answer, or with <see cref="MeasureItems"/> the item's own rect size
/// after the provider filled it (the largest in a grid line); until measured a line counts as
/// <see cref="ItemSize"/>, and when lines above the view turn out bigger or smaller the content is moved so
/// what is on screen stays put. Across, cells share the content's width (or height) unless
/// <see cref="CrossSize"/> is set, and items are sized to their cell when <see cref="ControlCrossSize"/>.
/// The view drives the content's anchors and length, and items' anchors (top-left) and positions.
/// </para>
/// </summary>
public sealed class RecyclingScrollView : UIBehaviour
{
    private sealed class Pool
    {
        public Func<GameObject> Factory = null!;
        public readonly Stack<RecyclingItem> Free = new();
        public int Created;
    }

    private readonly Dictionary<string, Pool> _pools = new();
    private readonly List<RecyclingItem?> _shown = new();
    private readonly List<RecyclingItem> _released = new();
    private readonly LineSizes _lines = new();
    private bool[] _measured = Array.Empty<bool>();
    private int _shownFirst;
    private int _count;
    private int _parked;
    private ScrollRect? _scroll;
    private RectTransform? _boundContent;
    private Action<Vector2>? _onScrollChanged;
    private bool _updating;
    private bool _layoutDirty = true;
    private float _lastStart = float.NaN, _lastEnd = float.NaN, _lastCross = float.NaN;
    private Axis _orientation = Axis.Vertical;
    private int _perLine = 1;
    private float _itemSize = 100f, _spacing, _crossSpacing, _crossSize;
    private Func<int, float>? _sizeProvider;
    private bool _measure, _controlCross = true;
    private RectOffset _padding;
    // Settings changed: line lengths to work out again (measured ones kept), or items to place and size again.
    private bool _linesDirty, _placeDirty, _forceNext;

    // Snapping.
    private bool _snapping;
    private float _snapTime;
    private Vector2 _snapFrom, _snapTo;
    private int _nearest = -1;

    /// <summary>The scroll view to drive; the one on this object unless set.</summary>
    public ScrollRect? ScrollRect
    {
        get => _scroll is { IsDestroyed: false } s ? s : _scroll = GameObject.GetComponent<ScrollRect>();
        set { _scroll = value; _layoutDirty = true; }
    }

    /// <summary>Vertical: rows top to bottom. Horizontal: columns left to right.</summary>
    public Axis Orientation { get => _orientation; set { if (_orientation == value) return; _orientation = value; ResetLayout(); } }

    /// <summary>Items side by side in one line: 1 for a list, more for a grid.</summary>
    public int ItemsPerLine { get => _perLine; set { var v = Math.Max(1, value); if (v == _perLine) return; _perLine = v; ResetLayout(); } }

    /// <summary>A line's length along the scroll (the estimate, with <see cref="MeasureItems"/>).</summary>
    public float ItemSize { get => _itemSize; set { if (_itemSize == value) return; _itemSize = value; _linesDirty = true; } }

    /// <summary>The length of each item by index, known without making it (overrides <see cref="ItemSize"/>).</summary>
    public Func<int, float>? ItemSizeProvider { get => _sizeProvider; set { _sizeProvider = value; _linesDirty = true; } }

    /// <summary>Read each item's length from its rect after the provider filled it (layout included).</summary>
    public bool MeasureItems { get => _measure; set { if (_measure == value) return; _measure = value; _linesDirty = true; } }

    /// <summary>Gap between lines.</summary>
    public float Spacing { get => _spacing; set { if (_spacing == value) return; _spacing = value; _linesDirty = true; } }

    /// <summary>Gap between the items of a line.</summary>
    public float CrossSpacing { get => _crossSpacing; set { _crossSpacing = value; _placeDirty = true; } }

    public RectOffset Padding { get => _padding; set { _padding = value; _placeDirty = true; } }

    /// <summary>Cell size across the scroll; 0 shares the content's width (height) between the items of a line.</summary>
    public float CrossSize { get => _crossSize; set { _crossSize = value; _placeDirty = true; } }

    /// <summary>Whether items are sized to their cell across the scroll.</summary>
    public bool ControlCrossSize { get => _controlCross; set { _controlCross = value; _placeDirty = true; } }

    /// <summary>
    /// Pooled items kept active (moved far outside the content, where nothing draws or hits them) instead of
    /// switched off, so a view whose count of visible rows goes up and down by one as it scrolls never
    /// switches objects on and off (which costs a walk of their tree and some garbage). The rest of the
    /// pool is inactive.
    /// </summary>
    public int SpareActiveItems { get; set; } = 2;

    /// <summary>Fills an item for an index: get an instance with <see cref="GetItem"/>, set it up, return it.</summary>
    public Func<RecyclingScrollView, int, RecyclingItem?>? ItemProvider { get; set; }

    /// <summary>Called for an item about to be reused or pooled (release what it showed), while its <see cref="RecyclingItem.Index"/> is still the old one.</summary>
    public UIEvent<RecyclingItem> OnItemRecycled { get; } = new();

    /// <summary>Settle on the nearest item once the scroll slows below <see cref="SnapVelocityThreshold"/>.</summary>
    public bool SnapEnabled { get; set; }

    /// <summary>Speed (canvas units per second) under which a released scroll snaps.</summary>
    public float SnapVelocityThreshold { get; set; } = 300f;

    /// <summary>Seconds (unscaled) of the snap movement.</summary>
    public float SnapDuration { get; set; } = 0.25f;

    /// <summary>Where in the viewport (0 start .. 1 end along the scroll) an item snaps to; 0.5 is the middle.</summary>
    public float SnapViewportPosition { get; set; } = 0.5f;

    /// <summary>Which point of the item (0 start .. 1 end) snaps there.</summary>
    public float SnapItemPosition { get; set; } = 0.5f;

    /// <summary>Called with the index of the item nearest the snap point when it changes.</summary>
    public UIEvent<int> OnSnapNearestChanged { get; } = new();

    /// <summary>The item nearest the snap point (-1 when there is none).</summary>
    public int SnapNearestIndex => _nearest;

    public bool IsSnapping => _snapping;

    // ---- templates and items --------------------------------------------------------------------

    /// <summary>Registers how to make a named item; <paramref name="prewarm"/> instances are made now, inactive.</summary>
    public void RegisterTemplate(string name, Func<GameObject> factory, int prewarm = 0)
    {
        ArgumentNullException.ThrowIfNull(factory);
        if (!_pools.TryGetValue(name, out var pool)) _pools[name] = pool = new Pool();
        pool.Factory = factory;
        for (var i = 0; i < prewarm; i++)
        {
            var item = Create(name, pool);
            item.InPool = true;
            item.GameObject.SetActive(false);
            pool.Free.Push(item);
        }
    }

    /// <summary>An instance of a template for the provider: a pooled one, or a new one under the content.</summary>
    public RecyclingItem GetItem(string templateName)
    {
        if (!_pools.TryGetValue(templateName, out var pool)) throw new ArgumentException($"no item template '{templateName}'", nameof(templateName));
        RecyclingItem item;
        while (true)
        {
            if (pool.Free.Count == 0) { item = Create(templateName, pool); break; }
            item = pool.Free.Pop();
            if (!item.IsDestroyed) break;
        }
        item.InPool = false;
        if (item.Parked)
        {
            item.Parked = false;
            _parked--;
        }
        if (!item.GameObject.ActiveSelf) item.GameObject.SetActive(true);
        return item;
    }

    private RecyclingItem Create(string name, Pool pool)
    {
        var go = pool.Factory() ?? throw new InvalidOperationException($"item template '{name}' made nothing");
        var item = go.GetComponent<RecyclingItem>() ?? go.AddComponent<RecyclingItem>();
        item.TemplateName = name;
        item.View = this;
        pool.Created++;
        if (ContentRect is { } content && !ReferenceEquals(go.Transform.Parent, content)) go.Transform.SetParent(content, false);
        return item;
    }

    /// <summary>Instances made from a template so far (shown and pooled).</summary>
    public int CreatedCount(string templateName) => _pools.TryGetValue(templateName, out var p) ? p.Created : 0;

    /// <summary>Instances of a template waiting in its pool.</summary>
    public int PooledCount(string templateName) => _pools.TryGetValue(templateName, out var p) ? p.Free.Count : 0;

    // ---- count and refresh ----------------------------------------------------------------------

    /// <summary>Number of items. Setting it lays the list out again, keeping the scroll where it can.</summary>
    public int ItemCount
    {
        get => _count;
        set => SetListItemCount(value, resetPos: false);
    }

    /// <summary>Changes the number of items and shows them again: from the start when <paramref name="resetPos"/>, else from where the scroll is (kept in range).</summary>
    public void SetListItemCount(int count, bool resetPos = true)
    {
        _count = Math.Max(0, count);
        RebuildLines();
        ReleaseAll();
        _snapping = false;
        if (resetPos) ScrollToStart();
        UpdateContentSize();
        if (!resetPos) ClampScroll();
        UpdateVisible(force: true);
    }

    /// <summary>Asks the provider again for every shown item (data changed, same count).</summary>
    public void Refresh()
    {
        if (_updating) return;
        Array.Clear(_measured);
        ReleaseAll();
        UpdateVisible(force: true);
    }

    /// <summary>Asks the provider again for one item, if it is shown.</summary>
    public void RefreshItem(int index)
    {
        var slot = index - _shownFirst;
        if (_updating || (uint)slot >= (uint)_shown.Count) return;
        if (_shown[slot] is { } old) Release(old);
        _shown[slot] = Provide(index);
        _measured[index / _perLine] = false;
        UpdateVisible(force: true);
    }

    /// <summary>Lays everything out again (sizes from scratch) and refills the shown items; from the start unless <paramref name="keepScroll"/>.</summary>
    public void RefreshAll(bool keepScroll = true) => SetListItemCount(_count, resetPos: !keepScroll);

    // ---- shown items ----------------------------------------------------------------------------

    public readonly struct ShownItemsEnumerable
    {
        private readonly RecyclingScrollView _view;
        internal ShownItemsEnumerable(RecyclingScrollView view) => _view = view;
        public ShownItemsEnumerator GetEnumerator() => new(_view);
    }

    /// <summary>Walks the shown items in index order (do not change the list meanwhile).</summary>
    public struct ShownItemsEnumerator
    {
        private readonly RecyclingScrollView _view;
        private int _i;

        internal ShownItemsEnumerator(RecyclingScrollView view) { _view = view; _i = -1; }

        public (int Index, RecyclingItem Item) Current => (_view._shownFirst + _i, _view._shown[_i]!);

        public bool MoveNext()
        {
            var list = _view._shown;
            do { _i++; } while (_i < list.Count && list[_i] is null);
            return _i < list.Count;
        }
    }

    /// <summary>The items on screen (and just around it) with their indices, in order.</summary>
    public ShownItemsEnumerable ShownItems => new(this);

    public int ShownCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _shown.Count; i++) if (_shown[i] is not null) n++;
            return n;
        }
    }

    public RecyclingItem? GetShownItemByIndex(int index)
    {
        var slot = index - _shownFirst;
        return (uint)slot < (uint)_shown.Count ? _shown[slot] : null;
    }

    // ---- positions ------------------------------------------------------------------------------

    private int LineCount => (_count + _perLine - 1) / _perLine;
    private bool IsVertical => _orientation == Axis.Vertical;
    private float PadStart => IsVertical ? Padding.Top : Padding.Left;
    private float PadEnd => IsVertical ? Padding.Bottom : Padding.Right;

    /// <summary>Distance from the content's start edge to the start of an item's line.</summary>
    public float GetItemOffset(int index)
    {
        EnsureSetup();
        var line = Math.Clamp(index / _perLine, 0, Math.Max(0, LineCount - 1));
        return PadStart + _lines.Prefix(line);
    }

    /// <summary>The length of an item's line as laid out now.</summary>
    public float GetItemSize(int index)
    {
        EnsureSetup();
        var line = index / _perLine;
        return (uint)line < (uint)LineCount ? _lines.Size(line) : 0f;
    }

    /// <summary>The content's length along the scroll.</summary>
    public float ContentLength => LineCount == 0 ? PadStart + PadEnd : PadStart + _lines.Total - Spacing + PadEnd;

    /// <summary>
    /// Scrolls so the item's line starts <paramref name="offset"/> canvas units after the viewport's start
    /// (kept inside the scroll range), stopping any movement.
    /// </summary>
    public void MovePanelToItemIndex(int index, float offset = 0f)
    {
        if (!EnsureSetup() || LineCount == 0) return;
        _snapping = false;
        ScrollRect?.StopMovement();
        var line = Math.Clamp(index / _perLine, 0, LineCount - 1);
        // Measured sizes can move the target; a few rounds settle it.
        for (var round = 0; round < 4; round++)
        {
            ViewRange(out var start, out var end);
            var target = ClampStart(PadStart + _lines.Prefix(line) - offset, end - start);
            if (MathF.Abs(target - start) < 0.01f && round > 0) break;
            MoveStart(target - start);
            UpdateVisible(force: true);
        }
    }

    // ---- frame ----------------------------------------------------------------------------------

    protected internal override void OnEnable()
    {
        _layoutDirty = true;
        Bind();
    }

    protected internal override void OnDisable()
    {
        Unbind();
        _snapping = false;
    }

    protected internal override void LateUpdate()
    {
        UpdateVisible(force: false);
        if (SnapEnabled) Snap();
        else _snapping = false;
    }

    private void Bind()
    {
        var scroll = ScrollRect;
        if (scroll is null) return;
        _onScrollChanged ??= _ => UpdateVisible(force: false);
        scroll.OnValueChanged.RemoveListener(_onScrollChanged);
        scroll.OnValueChanged.AddListener(_onScrollChanged);
    }

    private void Unbind()
    {
        if (_onScrollChanged is not null) _scroll?.OnValueChanged.RemoveListener(_onScrollChanged);
    }

    private RectTransform? ContentRect => ScrollRect?.Content is { IsDestroyed: false } c ? c : null;

    private RectTransform ViewportRect => ScrollRect is { } s && s.Viewport is { IsDestroyed: false } v ? v : (ScrollRect?.RectTransform ?? RectTransform);

    /// <summary>Takes over the content's anchors; false when there is no scroll rect with content yet.</summary>
    private bool EnsureSetup()
    {
        var content = ContentRect;
        if (content is null) return false;
        if (!ReferenceEquals(content, _boundContent))
        {
            _boundContent = content;
            _layoutDirty = true;
            Bind();
            foreach (var pool in _pools.Values)
                foreach (var item in pool.Free)
                    if (!item.IsDestroyed) item.Transform.SetParent(content, false);
        }
        if (_layoutDirty)
        {
            _layoutDirty = false;
            // Across the scroll the content is exactly the viewport (items are inset by Padding, not by the
            // content's own size or place), so a content rect made at any size lines up with the view.
            if (IsVertical)
            {
                content.AnchorMin = new Vector2(0, 1);
                content.AnchorMax = new Vector2(1, 1);
                content.Pivot = new Vector2(content.Pivot.X, 1);
                content.SizeDelta = new Vector2(0, content.SizeDelta.Y);
                content.AnchoredPosition = new Vector2(0, content.AnchoredPosition.Y);
            }
            else
            {
                content.AnchorMin = new Vector2(0, 0);
                content.AnchorMax = new Vector2(0, 1);
                content.Pivot = new Vector2(0, content.Pivot.Y);
                content.SizeDelta = new Vector2(content.SizeDelta.X, 0);
                content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, 0);
            }
            if (_lines.Count != LineCount) RebuildLines();
            UpdateContentSize();
        }
        if ((_linesDirty || _placeDirty) && !_updating) ApplySettings();
        return true;
    }

    private void ResetLayout()
    {
        _layoutDirty = true;
        if (ContentRect is null) return;
        RebuildLines();
        ReleaseAll();
        UpdateVisible(force: true);
    }

    /// <summary>Takes in changed settings: lines keep what was measured, the shown items are placed (and filled) again.</summary>
    private void ApplySettings()
    {
        if (_linesDirty)
        {
            _linesDirty = false;
            var lines = LineCount;
            var old = new float[lines];
            for (var l = 0; l < lines && l < _lines.Count; l++) old[l] = _lines.Size(l);
            var keep = _measure;
            if (!keep) Array.Clear(_measured);
            _lines.Reset(lines, _spacing, l => keep && l < _measured.Length && _measured[l] ? old[l] : EstimateLine(l));
        }
        _placeDirty = false;
        ReleaseAll(); // sizes across (and along, unmeasured) are set when an item is provided
        UpdateContentSize();
        _forceNext = true;
    }

    private void RebuildLines()
    {
        _linesDirty = false;
        var lines = LineCount;
        if (_measured.Length < lines) _measured = new bool[Math.Max(lines, _measured.Length * 2)];
        Array.Clear(_measured);
        _lines.Reset(lines, Spacing, EstimateLine);
    }

    private float EstimateLine(int line)
    {
        if (ItemSizeProvider is not { } sizeOf) return ItemSize;
        var max = 0f;
        var end = Math.Min(_count, (line + 1) * _perLine);
        for (var i = line * _perLine; i < end; i++)
        {
            float s;
            try { s = sizeOf(i); }
            catch (Exception e) { Log.Exception(e, "item size provider"); s = ItemSize; }
            if (s > max) max = s;
        }
        return max;
    }

    private void UpdateContentSize()
    {
        if (ContentRect is not { } content) return;
        var sd = content.SizeDelta;
        if (IsVertical) sd.Y = ContentLength;
        else sd.X = ContentLength;
        content.SizeDelta = sd;
    }

    /// <summary>The viewport's extent in distances from the content's start edge.</summary>
    private void ViewRange(out float start, out float end)
    {
        var content = ContentRect!;
        var view = ViewportRect;
        var cr = content.Rect; // rects first: reading them settles the placement the matrices come from
        var vr = view.Rect;
        var m = view.LocalToWorldMatrix * content.WorldToLocalCached;
        var b = RectTransformUtility.Bounds(m, vr);
        if (IsVertical) { start = cr.YMax - b.YMax; end = cr.YMax - b.YMin; }
        else { start = b.XMin - cr.XMin; end = b.XMax - cr.XMin; }
    }

    private float ClampStart(float start, float viewLength) => Math.Clamp(start, 0f, MathF.Max(0f, ContentLength - viewLength));

    /// <summary>Moves the content so the view's start moves by <paramref name="d"/> along the content.</summary>
    private void MoveStart(float d)
    {
        if (d == 0f || ContentRect is not { } content) return;
        var delta = IsVertical ? new Vector2(0, d) : new Vector2(-d, 0);
        if (ScrollRect is { } s) s.ShiftContent(delta);
        else content.AnchoredPosition += delta;
    }

    private void ScrollToStart()
    {
        if (!EnsureSetup()) return;
        ScrollRect?.StopMovement();
        ViewRange(out var start, out _);
        MoveStart(-start);
    }

    private void ClampScroll()
    {
        ViewRange(out var start, out var end);
        var c = ClampStart(start, end - start);
        if (c != start) MoveStart(c - start);
    }

    private void UpdateVisible(bool force)
    {
        if (_updating || !EnsureSetup()) return;
        force |= _forceNext;
        _forceNext = false;
        var content = ContentRect!;
        ViewRange(out var start, out var end);
        var cross = IsVertical ? content.Rect.Width : content.Rect.Height;
        if (!force && start == _lastStart && end == _lastEnd && cross == _lastCross) return;
        if (cross != _lastCross && !float.IsNaN(_lastCross) && MeasureItems)
        {
            // Widths changed: lines may wrap differently, so fill and measure again.
            Array.Clear(_measured);
            ReleaseAll();
        }
        _updating = true;
        try
        {
            // Measured sizes change what fits; go again until the shown range settles.
            for (var pass = 0; pass < 32; pass++)
            {
                ViewRange(out start, out end);
                var moved = ShowRange(start, end);
                if (!moved) break;
            }
            ViewRange(out start, out end);
            _lastStart = start;
            _lastEnd = end;
            _lastCross = cross;
            PlaceAll();
            FinishUpdate();
            UpdateNearest(start, end);
        }
        finally { _updating = false; }
    }

    /// <summary>Recycles what left [start, end) and provides what came in; true when measured sizes changed the layout (run again).</summary>
    private bool ShowRange(float start, float end)
    {
        int first, last;
        var lines = LineCount;
        if (lines == 0 || end <= PadStart || start >= ContentLength - PadEnd)
        {
            first = 0;
            last = -1;
        }
        else
        {
            var firstLine = LineAt(start - PadStart);
            var lastLine = LineAt(end - PadStart - 1e-3f);
            first = firstLine * _perLine;
            last = Math.Min(_count - 1, lastLine * _perLine + _perLine - 1);
        }

        // Recycle what is outside the new range.
        var shownLast = _shownFirst + _shown.Count - 1;
        if (_shown.Count > 0 && (last < first || last < _shownFirst || first > shownLast))
        {
            ReleaseAll();
        }
        else if (_shown.Count > 0)
        {
            var dropFront = Math.Max(0, first - _shownFirst);
            for (var i = 0; i < dropFront; i++) if (_shown[i] is { } it) Release(it);
            if (dropFront > 0) { _shown.RemoveRange(0, dropFront); _shownFirst += dropFront; }
            var keep = last - _shownFirst + 1;
            if (keep < _shown.Count)
            {
                for (var i = keep; i < _shown.Count; i++) if (_shown[i] is { } it) Release(it);
                _shown.RemoveRange(keep, _shown.Count - keep);
            }
        }
        if (last < first) return false;
        // Rows that stay on screen must not move: lines measured above the first of them push the content instead.
        var anchorLine = _shown.Count > 0 ? _shownFirst / _perLine : LineAt(start - PadStart);
        if (_shown.Count == 0) _shownFirst = first;

        // Provide what came in, before and after what stays.
        var shift = 0f;
        var insertAt = 0;
        for (var index = first; index < _shownFirst; index++)
        {
            _shown.Insert(insertAt++, Provide(index));
        }
        if (insertAt > 0) _shownFirst = first;
        for (var index = _shownFirst + _shown.Count; index <= last; index++) _shown.Add(Provide(index));

        // Measure the lines that were filled just now.
        if (!MeasureItems) return false;
        var changed = false;
        for (var line = first / _perLine; line <= last / _perLine; line++)
        {
            if (_measured[line]) continue;
            var d = MeasureLine(line);
            if (d == 0f) continue;
            changed = true;
            if (line < anchorLine) shift += d;
        }
        if (!changed) return false;
        UpdateContentSize();
        MoveStart(shift); // keep what was on screen where it was
        return true;
    }

    private int LineAt(float offset)
    {
        var lines = LineCount;
        if (lines == 0) return 0;
        if (offset <= 0f) return 0;
        return Math.Min(lines - 1, _lines.Find(offset));
    }

    private RecyclingItem? Provide(int index)
    {
        if (ItemProvider is not { } provider) return null;
        RecyclingItem? item;
        try { item = provider(this, index); }
        catch (Exception e)
        {
            Log.Exception(e, $"item provider for index {index}");
            return null;
        }
        if (item is null) return null;
        if (item.IsDestroyed || !ReferenceEquals(item.View, this))
        {
            Log.Error($"the item provider of '{Name}' returned an item not made by this view's GetItem (index {index})");
            return null;
        }
        item.Index = index;
        item.InPool = false;
        PlaceCross(item, index % _perLine);
        return item;
    }

    /// <summary>Measures the shown items of a line; returns how much the line grew.</summary>
    private float MeasureLine(int line)
    {
        var max = 0f;
        var any = false;
        var end = Math.Min(_count, (line + 1) * _perLine);
        for (var i = line * _perLine; i < end; i++)
        {
            if (GetShownItemByIndex(i) is not { } item) continue;
            var rt = item.RectTransform;
            if (HasLayout(item.GameObject)) LayoutRebuilder.ForceRebuildLayoutImmediate(rt);
            var r = rt.Rect;
            var s = IsVertical ? r.Height : r.Width;
            if (s > max) max = s;
            any = true;
        }
        if (!any) return 0f;
        _measured[line] = true;
        var old = _lines.Size(line);
        if (old == max) return 0f;
        _lines.Set(line, max);
        return max - old;
    }

    private static bool HasLayout(GameObject go)
    {
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutController and Behaviour { IsActiveAndEnabled: true }) return true;
        return false;
    }

    private float CellCross(RectTransform content)
    {
        if (CrossSize > 0f) return CrossSize;
        var r = content.Rect;
        var avail = IsVertical ? r.Width - Padding.Left - Padding.Right : r.Height - Padding.Top - Padding.Bottom;
        return MathF.Max(0f, (avail - CrossSpacing * (_perLine - 1)) / _perLine);
    }

    /// <summary>Anchors the item at the content's top-left and sizes it across (and along, when sizes are not measured).</summary>
    private void PlaceCross(RecyclingItem item, int column)
    {
        var rt = item.RectTransform;
        var topLeft = new Vector2(0, 1);
        rt.AnchorMin = topLeft;
        rt.AnchorMax = topLeft;
        var size = rt.SizeDelta;
        var cell = CellCross(ContentRect!);
        if (IsVertical)
        {
            if (ControlCrossSize) size.X = cell;
            if (!MeasureItems) size.Y = _lines.Size(item.Index / _perLine);
        }
        else
        {
            if (ControlCrossSize) size.Y = cell;
            if (!MeasureItems) size.X = _lines.Size(item.Index / _perLine);
        }
        rt.SizeDelta = size;
    }

    private void PlaceAll()
    {
        var content = ContentRect!;
        var cell = CellCross(content);
        for (var i = 0; i < _shown.Count; i++)
        {
            if (_shown[i] is not { } item) continue;
            var index = _shownFirst + i;
            var line = index / _perLine;
            var column = index % _perLine;
            var rt = item.RectTransform;
            var size = rt.SizeDelta;
            var pivot = rt.Pivot;
            var along = PadStart + _lines.Prefix(line);
            float left, top;
            if (IsVertical) { left = Padding.Left + column * (cell + CrossSpacing); top = along; }
            else { left = along; top = Padding.Top + column * (cell + CrossSpacing); }
            rt.AnchoredPosition = new Vector2(left + pivot.X * size.X, -top - (1f - pivot.Y) * size.Y);
        }
    }

    private void Release(RecyclingItem item)
    {
        if (item.IsDestroyed || item.InPool) return;
        OnItemRecycled.Invoke(item);
        item.Index = -1;
        item.InPool = true;
        if (_pools.TryGetValue(item.TemplateName, out var pool)) pool.Free.Push(item);
        _released.Add(item);
    }

    private void ReleaseAll()
    {
        for (var i = 0; i < _shown.Count; i++) if (_shown[i] is { } it) Release(it);
        _shown.Clear();
        _shownFirst = 0;
    }

    /// <summary>Parks or deactivates the items released in this update that nothing took again.</summary>
    private void FinishUpdate()
    {
        for (var i = 0; i < _released.Count; i++)
        {
            var item = _released[i];
            if (item.IsDestroyed || !item.InPool || item.Parked || !item.GameObject.ActiveSelf) continue;
            if (_parked < SpareActiveItems)
            {
                item.Parked = true;
                _parked++;
                item.RectTransform.AnchoredPosition = ParkingSpot;
            }
            else item.GameObject.SetActive(false);
        }
        _released.Clear();
    }

    /// <summary>Far outside any content: culled by the renderer, missed by raycasts.</summary>
    private static readonly Vector2 ParkingSpot = new(-1e6f, 1e6f);

    // ---- snapping -------------------------------------------------------------------------------

    private void UpdateNearest(float start, float end)
    {
        if (!SnapEnabled) return;
        var line = NearestLine(start, end, out _);
        var index = line < 0 ? -1 : line * _perLine;
        if (index == _nearest) return;
        _nearest = index;
        OnSnapNearestChanged.Invoke(index);
    }

    /// <summary>The line whose snap point is nearest the view's; <paramref name="distance"/> is how far the view start must move to align it.</summary>
    private int NearestLine(float start, float end, out float distance)
    {
        distance = 0f;
        var lines = LineCount;
        if (lines == 0) return -1;
        var viewLength = end - start;
        var point = start + SnapViewportPosition * viewLength;
        var guess = LineAt(point - PadStart);
        var best = -1;
        var bestAbs = float.MaxValue;
        for (var l = Math.Max(0, guess - 1); l <= Math.Min(lines - 1, guess + 1); l++)
        {
            var at = PadStart + _lines.Prefix(l) + SnapItemPosition * _lines.Size(l);
            var d = at - point;
            if (MathF.Abs(d) < bestAbs) { bestAbs = MathF.Abs(d); best = l; distance = d; }
        }
        return best;
    }

    private void Snap()
    {
        var scroll = ScrollRect;
        if (scroll is null || ContentRect is not { } content) return;
        if (scroll.IsDragging)
        {
            _snapping = false;
            return;
        }
        if (_snapping)
        {
            _snapTime += Time.UnscaledDeltaTime;
            var t = SnapDuration <= 0f ? 1f : Math.Clamp(_snapTime / SnapDuration, 0f, 1f);
            var p = Vector2.Lerp(_snapFrom, _snapTo, EaseFunctions.Evaluate(Ease.OutCubic, t));
            scroll.StopMovement();
            content.AnchoredPosition = p;
            if (t >= 1f) _snapping = false;
            UpdateVisible(force: false);
            return;
        }
        var speed = IsVertical ? scroll.Velocity.Y : scroll.Velocity.X;
        if (MathF.Abs(speed) >= SnapVelocityThreshold || scroll.OutOfBoundsOffset != Vector2.Zero) return;
        ViewRange(out var start, out var end);
        if (NearestLine(start, end, out var distance) < 0) return;
        var target = ClampStart(start + distance, end - start);
        var move = target - start;
        if (MathF.Abs(move) < 0.5f) return;
        scroll.StopMovement();
        _snapFrom = content.AnchoredPosition;
        _snapTo = _snapFrom + (IsVertical ? new Vector2(0, move) : new Vector2(-move, 0));
        _snapTime = 0f;
        _snapping = true;
    }

    /// <summary>Sizes of lines with fast prefix sums (a Fenwick tree over size + spacing).</summary>
    private sealed class LineSizes
    {
        private float[] _size = Array.Empty<float>();
        private float[] _tree = Array.Empty<float>();
        private float _spacing;
        private int _n;
        private int _top;

        public int Count => _n;
        public float Total { get; private set; }

        public void Reset(int n, float spacing, Func<int, float> sizeOf)
        {
            _n = n;
            _spacing = spacing;
            if (_size.Length < n) _size = new float[n];
            if (_tree.Length < n + 1) _tree = new float[n + 1];
            Array.Clear(_tree, 0, n + 1);
            var total = 0f;
            for (var i = 0; i < n; i++)
            {
                var s = MathF.Max(0f, sizeOf(i));
                _size[i] = s;
                _tree[i + 1] = s + spacing;
                total += s + spacing;
            }
            for (var i = 1; i <= n; i++)
            {
                var j = i + (i & -i);
                if (j <= n) _tree[j] += _tree[i];
            }
            Total = total;
            _top = 1;
            while (_top * 2 <= n) _top *= 2;
        }

        public float Size(int line) => _size[line];

        public void Set(int line, float size)
        {
            size = MathF.Max(0f, size);
            var d = size - _size[line];
            if (d == 0f) return;
            _size[line] = size;
            Total += d;
            for (var i = line + 1; i <= _n; i += i & -i) _tree[i] += d;
        }

        /// <summary>Length of the first <paramref name="lines"/> lines, each with its spacing.</summary>
        public float Prefix(int lines)
        {
            var sum = 0f;
            for (var i = Math.Min(lines, _n); i > 0; i -= i & -i) sum += _tree[i];
            return sum;
        }

        /// <summary>The number of whole lines that fit in <paramref name="offset"/>: the index of the line containing it.</summary>
        public int Find(float offset)
        {
            var pos = 0;
            var rest = offset;
            for (var step = _top; step > 0; step >>= 1)
            {
                var next = pos + step;
                if (next <= _n && _tree[next] <= rest)
                {
                    pos = next;
                    rest -= _tree[next];
                }
            }
            return pos;
        }
    }
}
