using System.Numerics;
using Tintaro.Engine.Graphics;

namespace Tintaro.Engine.UI;

/// <summary>
/// Draws the canvases through the graphics device: root canvases (and nested canvases that override
/// sorting) by sorting order then creation order; inside each, a depth-first walk in sibling order,
/// parents before children. Canvas group alpha multiplies down, rect masks clip, graphics wholly
/// outside the clip or the screen are skipped. Quads are taken from each graphic's cache and only
/// transformed to screen pixels here.
/// <para>
/// Batching: the walk only collects the frame's quads. Before they are sent, runs that do not overlap
/// anything drawn between them are brought together by texture, material and clip (each run gets a depth
/// one above the deepest run under it that it cannot share a batch with; runs are sent by depth, then by
/// their state, then in walk order), so a grid of cells that each show an image and two texts costs a
/// handful of draw calls, not three per cell. Whatever overlaps keeps its walk order, so the picture is the
/// same as drawing one by one (<see cref="ReorderBatching"/> off).
/// </para>
/// <para>
/// Caching: each drawn graphic keeps its quads in screen pixels, and the sorted runs are kept from frame to
/// frame. A frame in which nothing changed only sends them again. A graphic whose quads or world matrix
/// changed (<see cref="MarkGraphicChanged"/>) is placed again alone, and the runs are sorted again only when
/// its quad count, textures, bounds or visibility changed. Anything that changes what is walked or how — a
/// graphic, canvas, canvas group or mask turned on or off, children added, removed or reordered, a reparent,
/// a group's alpha, a material, a mask's rect or place, a canvas's place or sorting, the screen size, a glyph
/// atlas growing — walks the canvases again (<see cref="MarkStructureChanged"/>).
/// </para>
/// </summary>
public static class UICanvasRenderer
{
    /// <summary>Screen tiles for finding what a run overlaps (pixels).</summary>
    private const int TileSize = 64;
    /// <summary>Runs closer than this (pixels) count as overlapping: edges that meet are kept in order.</summary>
    private const float OverlapSlack = 0.01f;

    /// <summary>Quads of one graphic that share a texture, in walk order, with the state they draw with.</summary>
    private struct Run
    {
        /// <summary>The graphic whose screen quads (<see cref="Graphic.ScreenQuads"/>) the run reads.</summary>
        public Graphic Source;
        public int First, Count;
        public Texture? Texture;
        public Material? Material;
        public bool HasClip;
        public Rect Clip;
        /// <summary>Screen bounds of the run, inside its clip.</summary>
        public float X0, Y0, X1, Y1;
        public int State;
        public int Depth;
    }

    /// <summary>A graphic the walk reached, with what the walk gave it: the fade, the clip and its canvas's mapping.</summary>
    private struct Item
    {
        public Graphic Graphic;
        public RectTransform Rect;
        public float Alpha;
        public bool HasClip;
        public Rect Clip;
        public Matrix4x4 WorldToScreen;
        /// <summary>Some of its quads show on screen inside the clip.</summary>
        public bool Visible;
        /// <summary>Screen bounds of its quads, inside the clip (when visible).</summary>
        public float X0, Y0, X1, Y1;
        /// <summary>The graphic's <see cref="Graphic.BuildVersion"/> its screen quads were made from; -1 before.</summary>
        public int Built;
        /// <summary>Every built quad was kept (none faded out): screen quad i comes from built quad i.</summary>
        public bool OneToOne;
    }

    private static readonly List<Canvas> Entries = new();
    private static readonly List<Canvas> LastEntries = new();
    private static Item[] _items = new Item[64];
    private static int _itemCount, _itemsKept;
    /// <summary>Bumped by every walk: a graphic's <see cref="Graphic.DrawItem"/> counts only with the current stamp.</summary>
    private static int _stamp;
    private static readonly List<Graphic> Changed = new();
    private static bool _structureDirty = true;
    private static bool _runsDirty = true;
    private static bool _lastReorder = true;
    private static int _lastGrowth = -1;
    private static Rect _lastScreen;

    private static Run[] _runs = new Run[64];
    private static int _runCount, _runsKept;
    private static long[] _sortKeys = new long[64];
    private static int[] _sortRuns = new int[64];
    private static int[] _groupStart = new int[64];
    // Distinct draw states (texture, material, clip) of the runs, in the order first seen.
    private static Run[] _states = new Run[16];
    private static int _stateCount;
    // Runs by screen tile: a linked list per tile through _tileNext; _seen marks runs already looked at.
    private static int[] _tileHead = Array.Empty<int>();
    private static int[] _tileNext = new int[256];
    private static int[] _tileRun = new int[256];
    private static int _tileLinks;
    private static int[] _seen = new int[64];
    private static int _tilesX, _tilesY;

    private static Matrix4x4 _worldToScreen;
    private static Rect _screen;
    private static int _drawIndex;

    /// <summary>Brings non-overlapping runs of one texture, material and clip together (on by default).</summary>
    public static bool ReorderBatching { get; set; } = true;

    /// <summary>Graphics drawn in the last frame.</summary>
    public static int LastGraphicCount { get; private set; }
    /// <summary>Quads sent in the last frame.</summary>
    public static int LastQuadCount { get; private set; }
    /// <summary>Graphics skipped in the last frame for being outside their clip or the screen.</summary>
    public static int LastCulledCount { get; private set; }
    /// <summary>Changes of texture, material or clip between the quads sent in the last frame, plus one: the draw calls the UI cost.</summary>
    public static int LastBatchCount { get; private set; }

    /// <summary>Canvas walks since the world was reset (tests, diagnostics).</summary>
    internal static int WalkCount { get; private set; }
    /// <summary>Sorts of the runs since the world was reset (tests, diagnostics).</summary>
    internal static int SortCount { get; private set; }
    /// <summary>Graphics placed again alone (without a walk) since the world was reset (tests, diagnostics).</summary>
    internal static int ReplaceCount { get; private set; }

    /// <summary>What is drawn or how changed in a way that needs the canvases walked again at the next frame.</summary>
    internal static void MarkStructureChanged() => _structureDirty = true;

    /// <summary>A graphic's quads or world matrix changed: it is placed again at the next frame.</summary>
    internal static void MarkGraphicChanged(Graphic graphic)
    {
        if (graphic.QueuedForRedraw) return;
        graphic.QueuedForRedraw = true;
        Changed.Add(graphic);
    }

    /// <summary>Draws every canvas on <see cref="GraphicsDevice.Current"/> (nothing without a device).</summary>
    public static void Render()
    {
        var device = GraphicsDevice.Current;
        if (device is null)
        {
            // Nothing is drawn: forget what changed, and walk afresh when there is a device again.
            ForgetChanges(Changed.Count);
            _structureDirty = true;
            return;
        }
        Render(device);
    }

    public static void Render(IGraphicsDevice device)
    {
        UISystem.UpdateCanvases();
        _screen = new Rect(0, 0, UIScreen.Width, UIScreen.Height);
        CollectEntries(Entries);
        if (_structureDirty || _screen != _lastScreen || FontAtlas.GrowthCount != _lastGrowth || !SameEntries())
            Walk();
        else
        {
            PlaceChanged();
            // A text that added glyphs can grow an atlas page and move the UVs of every text on it.
            if (FontAtlas.GrowthCount != _lastGrowth) Walk();
        }
        if (_runsDirty || ReorderBatching != _lastReorder) BuildRuns();
        Send(device);
        Entries.Clear();
    }

    private static bool SameEntries()
    {
        if (Entries.Count != LastEntries.Count) return false;
        for (var i = 0; i < Entries.Count; i++)
            if (!ReferenceEquals(Entries[i], LastEntries[i])) return false;
        return true;
    }

    private static void ForgetChanges(int count)
    {
        for (var i = 0; i < count; i++) Changed[i].QueuedForRedraw = false;
        Changed.RemoveRange(0, count);
    }

    /// <summary>Walks every canvas entry in drawing order and places every graphic it reaches.</summary>
    private static void Walk()
    {
        // A text that adds glyphs can grow an atlas page and move the UVs of quads placed before it:
        // walk once more then (those texts rebuild), so nothing is sent with stale UVs.
        for (var attempt = 0; attempt < 3; attempt++)
        {
            var growth = FontAtlas.GrowthCount;
            _structureDirty = false;
            // Everything is placed afresh; what is marked while walking waits for the next frame.
            ForgetChanges(Changed.Count);
            WalkOnce();
            _lastGrowth = growth;
            if (FontAtlas.GrowthCount == growth) break;
        }
        _lastGrowth = FontAtlas.GrowthCount;
        _lastScreen = _screen;
        LastEntries.Clear();
        LastEntries.AddRange(Entries);
        _runsDirty = true;
    }

    private static void WalkOnce()
    {
        WalkCount++;
        _stamp++;
        _drawIndex = 0;
        _itemsKept = Math.Max(_itemsKept, _itemCount);
        _itemCount = 0;
        foreach (var canvas in Entries)
        {
            if (canvas.IsDestroyed || !canvas.IsActiveAndEnabled) continue;
            _worldToScreen = canvas.WorldToScreen;
            var parent = canvas.Transform.Parent;
            var alpha = parent is null ? 1f : CanvasGroup.GetAlpha(parent);
            var hasClip = InheritedClip(parent, out var clip);
            DrawNode(canvas.RectTransform, alpha, hasClip, clip, entryRoot: true);
        }
        // Slots past the walk's end let go of their graphics.
        if (_itemsKept > _itemCount) Array.Clear(_items, _itemCount, _itemsKept - _itemCount);
        _itemsKept = _itemCount;
    }

    /// <summary>Places again the graphics marked since the last frame; the runs are redone when one's outline changed.</summary>
    private static void PlaceChanged()
    {
        var count = Changed.Count;
        for (var i = 0; i < count; i++)
        {
            var g = Changed[i];
            g.QueuedForRedraw = false;
            if (g.DrawStamp != _stamp || g.DrawItem < 0) continue; // not drawn: what it shows does not matter
            if (g.IsDestroyed || !g.IsActiveAndEnabled)
            {
                // Should have come with a structure change; walk to be safe.
                _structureDirty = true;
                continue;
            }
            ReplaceCount++;
            if (!Place(ref _items[g.DrawItem])) _runsDirty = true;
        }
        Changed.RemoveRange(0, count);
        if (_structureDirty) Walk();
    }

    /// <summary>The runs of every visible graphic in walk order, then their sending order (by depth and state when batching).</summary>
    private static void BuildRuns()
    {
        SortCount++;
        _runsDirty = false;
        _lastReorder = ReorderBatching;
        _runsKept = Math.Max(_runsKept, _runCount);
        _runCount = _stateCount = 0;
        int graphics = 0, culled = 0, quads = 0;
        for (var k = 0; k < _itemCount; k++)
        {
            ref readonly var item = ref _items[k];
            var g = item.Graphic;
            var n = g.ScreenCount;
            if (n == 0) continue;
            if (!item.Visible) { culled++; continue; }
            graphics++;
            quads += n;
            // One run per stretch of quads with the same texture, bounded by what can show of the graphic.
            var buf = g.ScreenQuads;
            var material = g.Material;
            var runStart = 0;
            for (var i = 1; i <= n; i++)
            {
                if (i < n && ReferenceEquals(buf[i].Texture, buf[runStart].Texture)) continue;
                if (_runCount == _runs.Length) Array.Resize(ref _runs, _runCount * 2);
                var texture = buf[runStart].Texture;
                _runs[_runCount++] = new Run
                {
                    Source = g, First = runStart, Count = i - runStart, Texture = texture, Material = material,
                    HasClip = item.HasClip, Clip = item.Clip, X0 = item.X0, Y0 = item.Y0, X1 = item.X1, Y1 = item.Y1,
                    State = StateOf(texture, material, item.HasClip, item.Clip),
                };
                runStart = i;
            }
        }
        LastGraphicCount = graphics;
        LastCulledCount = culled;
        LastQuadCount = quads;

        var runs = _runCount;
        if (_sortKeys.Length < runs)
        {
            var cap = Math.Max(runs, _sortKeys.Length * 2);
            _sortKeys = new long[cap];
            _sortRuns = new int[cap];
        }
        if (ReorderBatching && runs > 1) SortRuns(runs, AssignDepths());
        else for (var i = 0; i < runs; i++) _sortRuns[i] = i;
        // Slots past the end let go of their graphics, textures and materials.
        if (_runsKept > _runCount) Array.Clear(_runs, _runCount, _runsKept - _runCount);
        _runsKept = _runCount;
        for (var i = 0; i < _stateCount; i++) { _states[i].Texture = null; _states[i].Material = null; }
    }

    /// <summary>Sends the runs in their sending order.</summary>
    private static void Send(IGraphicsDevice device)
    {
        var n = _runCount;
        device.SetClip(null);
        bool deviceHasClip = false;
        Rect deviceClip = default;
        var lastState = -1;
        var batches = 0;
        for (var k = 0; k < n; k++)
        {
            ref readonly var run = ref _runs[_sortRuns[k]];
            if (run.HasClip != deviceHasClip || (run.HasClip && run.Clip != deviceClip))
            {
                device.SetClip(run.HasClip ? run.Clip : null);
                deviceHasClip = run.HasClip;
                deviceClip = run.Clip;
            }
            if (run.State != lastState)
            {
                batches++;
                lastState = run.State;
            }
            if (run.Texture is UITexture ut) ut.EnsureUploaded(device);
            var quads = run.Source.ScreenQuads;
            var end = run.First + run.Count;
            for (var q = run.First; q < end; q++) device.DrawQuad(in quads[q]);
        }
        if (deviceHasClip) device.SetClip(null);
        LastBatchCount = batches;
    }

    /// <summary>Puts the runs in sending order, by depth, then state, then walk order.</summary>
    private static void SortRuns(int n, int maxDepth)
    {
        var groups = (long)(maxDepth + 1) * _stateCount;
        if (groups > 4L * n + 1024)
        {
            // Many groups for few runs: a plain sort.
            for (var i = 0; i < n; i++)
            {
                ref readonly var r = ref _runs[i];
                _sortKeys[i] = ((long)r.Depth << 42) | ((long)r.State << 21) | (long)i;
                _sortRuns[i] = i;
            }
            Array.Sort(_sortKeys, _sortRuns, 0, n);
            return;
        }
        // Counting sort on (depth, state): linear, and stable, so walk order holds inside a group.
        var g = (int)groups;
        if (_groupStart.Length < g + 1) _groupStart = new int[Math.Max(g + 1, _groupStart.Length * 2)];
        Array.Clear(_groupStart, 0, g + 1);
        for (var i = 0; i < n; i++) _groupStart[_runs[i].Depth * _stateCount + _runs[i].State + 1]++;
        for (var k = 1; k <= g; k++) _groupStart[k] += _groupStart[k - 1];
        for (var i = 0; i < n; i++) _sortRuns[_groupStart[_runs[i].Depth * _stateCount + _runs[i].State]++] = i;
    }

    /// <summary>
    /// Each run's depth: the largest over the earlier runs it overlaps of their depth, plus one when their state
    /// differs (the same state may share their batch). Overlaps are looked up through the screen tiles the runs cover.
    /// Returns the deepest depth.
    /// </summary>
    private static int AssignDepths()
    {
        var deepest = 0;
        _tilesX = Math.Max(1, (int)MathF.Ceiling(_screen.Width / TileSize));
        _tilesY = Math.Max(1, (int)MathF.Ceiling(_screen.Height / TileSize));
        var tiles = _tilesX * _tilesY;
        if (_tileHead.Length < tiles) _tileHead = new int[tiles];
        Array.Fill(_tileHead, -1, 0, tiles);
        _tileLinks = 0;
        if (_seen.Length < _runCount) _seen = new int[Math.Max(_runCount, _seen.Length * 2)];
        Array.Fill(_seen, -1, 0, _runCount);

        for (var i = 0; i < _runCount; i++)
        {
            ref var r = ref _runs[i];
            TileRange(r, out var tx0, out var ty0, out var tx1, out var ty1);
            var depth = 0;
            for (var ty = ty0; ty <= ty1; ty++)
            for (var tx = tx0; tx <= tx1; tx++)
            {
                for (var link = _tileHead[ty * _tilesX + tx]; link >= 0; link = _tileNext[link])
                {
                    var o = _tileRun[link];
                    if (_seen[o] == i) continue;
                    _seen[o] = i;
                    ref readonly var other = ref _runs[o];
                    if (other.X1 + OverlapSlack <= r.X0 || r.X1 + OverlapSlack <= other.X0 ||
                        other.Y1 + OverlapSlack <= r.Y0 || r.Y1 + OverlapSlack <= other.Y0) continue;
                    var d = other.State == r.State ? other.Depth : other.Depth + 1;
                    if (d > depth) depth = d;
                }
            }
            r.Depth = depth;
            if (depth > deepest) deepest = depth;
            for (var ty = ty0; ty <= ty1; ty++)
            for (var tx = tx0; tx <= tx1; tx++)
            {
                if (_tileLinks == _tileNext.Length)
                {
                    Array.Resize(ref _tileNext, _tileLinks * 2);
                    Array.Resize(ref _tileRun, _tileLinks * 2);
                }
                var t = ty * _tilesX + tx;
                _tileRun[_tileLinks] = i;
                _tileNext[_tileLinks] = _tileHead[t];
                _tileHead[t] = _tileLinks++;
            }
        }
        return deepest;
    }

    private static void TileRange(in Run r, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = Math.Clamp((int)MathF.Floor((r.X0 - OverlapSlack) / TileSize), 0, _tilesX - 1);
        y0 = Math.Clamp((int)MathF.Floor((r.Y0 - OverlapSlack) / TileSize), 0, _tilesY - 1);
        x1 = Math.Clamp((int)MathF.Floor((r.X1 + OverlapSlack) / TileSize), 0, _tilesX - 1);
        y1 = Math.Clamp((int)MathF.Floor((r.Y1 + OverlapSlack) / TileSize), 0, _tilesY - 1);
    }

    /// <summary>The index of a draw state among this frame's, adding it when new.</summary>
    private static int StateOf(Texture? texture, Material? material, bool hasClip, Rect clip)
    {
        for (var i = _stateCount - 1; i >= 0; i--)
        {
            ref readonly var s = ref _states[i];
            if (ReferenceEquals(s.Texture, texture) && ReferenceEquals(s.Material, material) && s.HasClip == hasClip && (!hasClip || s.Clip == clip))
                return i;
        }
        if (_stateCount == _states.Length) Array.Resize(ref _states, _stateCount * 2);
        _states[_stateCount] = new Run { Texture = texture, Material = material, HasClip = hasClip, Clip = clip };
        return _stateCount++;
    }

    /// <summary>The canvases drawn as separate entries, in drawing order.</summary>
    internal static void CollectEntries(List<Canvas> into)
    {
        into.Clear();
        var all = Canvas.AllEnabled;
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            if (!c.OverrideSorting && !c.IsRootCanvas) continue;
            into.Add(c);
        }
        // Insertion sort: few entries, nearly always already in order, and no allocation.
        for (var i = 1; i < into.Count; i++)
        {
            var x = into[i];
            var xo = x.SortingOrder;
            var j = i - 1;
            while (j >= 0 && Compare(into[j], x, xo) > 0) { into[j + 1] = into[j]; j--; }
            into[j + 1] = x;
        }

        static int Compare(Canvas a, Canvas b, int bOrder)
        {
            var c = a.SortingOrder.CompareTo(bOrder);
            return c != 0 ? c : a.CreationOrder.CompareTo(b.CreationOrder);
        }
    }

    /// <summary>The clip (screen pixels) of the masks above <paramref name="t"/>; false when none clips.</summary>
    internal static bool InheritedClip(Transform? t, out Rect clip)
    {
        clip = default;
        var has = false;
        for (var p = t; p is not null; p = p.Parent)
        {
            if (p is not RectTransform rt) continue;
            if (ClipOf(rt, out var r))
            {
                clip = has ? Rect.Intersect(clip, r) : r;
                has = true;
            }
        }
        return has;
    }

    /// <summary>The clip a rect mask or mask on this object puts on its children.</summary>
    internal static bool ClipOf(RectTransform rt, out Rect clip)
    {
        if (rt.RectMaskRef is { IsDestroyed: false, IsActiveAndEnabled: true } rm) { clip = rm.ScreenClipRect; return true; }
        if (rt.MaskRef is { IsDestroyed: false, IsActiveAndEnabled: true } m) { clip = m.ScreenClipRect; return true; }
        clip = default;
        return false;
    }

    /// <summary>Whether the walk stops at this object: a disabled canvas, or a nested canvas drawn as its own entry.</summary>
    internal static bool IsSeparateOrHidden(RectTransform rt)
    {
        if (rt.CanvasRef is not { IsDestroyed: false } c) return false;
        return !c.IsActiveAndEnabled || c.OverrideSorting;
    }

    private static void DrawNode(Transform t, float alpha, bool hasClip, Rect clip, bool entryRoot)
    {
        if (!t.GameObject.ActiveInHierarchy) return;
        if (t is RectTransform rt)
        {
            if (!entryRoot && IsSeparateOrHidden(rt)) return;
            rt.EnsureRect();
            if (rt.GroupRef is { IsDestroyed: false, IsActiveAndEnabled: true } g)
                alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
            if (rt.GraphicRef is { IsDestroyed: false, IsActiveAndEnabled: true } graphic)
            {
                graphic.DrawIndex = _drawIndex++;
                if (rt.MaskRef is not { IsDestroyed: false, IsActiveAndEnabled: true, ShowMaskGraphic: false } && alpha > 0f)
                    AddItem(graphic, rt, alpha, hasClip && graphic.ClipsToMasks, clip);
            }
            if (ClipOf(rt, out var own))
            {
                clip = hasClip ? Rect.Intersect(clip, own) : own;
                hasClip = true;
            }
        }
        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++) DrawNode(children[i], alpha, hasClip, clip, false);
    }

    private static void AddItem(Graphic graphic, RectTransform rt, float alpha, bool hasClip, Rect clip)
    {
        if (_itemCount == _items.Length) Array.Resize(ref _items, _itemCount * 2);
        var index = _itemCount++;
        ref var item = ref _items[index];
        item = new Item { Graphic = graphic, Rect = rt, Alpha = alpha, HasClip = hasClip, Clip = clip, WorldToScreen = _worldToScreen, Built = -1 };
        graphic.DrawItem = index;
        graphic.DrawStamp = _stamp;
        Place(ref item);
    }

    private static Color32 Faded(Color32 c, float alpha)
    {
        if (alpha < 1f) c.A = (byte)(c.A * alpha + 0.5f);
        return c;
    }

    /// <summary>
    /// Builds the graphic's quads if needed and puts them in screen pixels (faded by the walk's alpha, fully transparent
    /// ones left out). Returns true when its runs stay as they were: the same number of quads with the same textures,
    /// the same bounds and the same visibility.
    /// </summary>
    private static bool Place(ref Item item)
    {
        var graphic = item.Graphic;
        var rt = item.Rect;
        var alpha = item.Alpha;
        var quads = graphic.Built();
        var count = quads.Count;
        var oldCount = graphic.ScreenCount;
        var m = rt.LocalToWorldMatrix * item.WorldToScreen;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        var src = quads.Quads;
        if (item.Built == graphic.BuildVersion && item.OneToOne && oldCount == count)
        {
            // Only the matrix changed (the graphic or a parent moved, turned or scaled): the colours, UVs and textures stay.
            var kept = graphic.ScreenQuads;
            for (var i = 0; i < count; i++)
            {
                ref readonly var q = ref src[i];
                ref var d = ref kept[i];
                d.P0 = Vector2.Transform(q.P0, m);
                d.P1 = Vector2.Transform(q.P1, m);
                d.P2 = Vector2.Transform(q.P2, m);
                d.P3 = Vector2.Transform(q.P3, m);
                Grow(d.P0); Grow(d.P1); Grow(d.P2); Grow(d.P3);
            }
            return Finish(ref item, graphic, m, count, count, true, x0, y0, x1, y1);
        }
        if (graphic.ScreenQuads.Length < count)
        {
            var grown = new Quad[Math.Max(count, Math.Min(graphic.ScreenQuads.Length * 2, count + 64))];
            Array.Copy(graphic.ScreenQuads, grown, oldCount);
            graphic.ScreenQuads = grown;
        }
        var buf = graphic.ScreenQuads;
        var sameTextures = true;

        var material = graphic.Material;
        var n = 0;
        for (var i = 0; i < count; i++)
        {
            ref readonly var q = ref src[i];
            var color = q.Color;
            if (alpha < 1f) color.A = (byte)(color.A * alpha + 0.5f);
            if (color.A == 0 && !q.HasCornerColors) continue;
            ref var d = ref buf[n];
            if (n < oldCount && !ReferenceEquals(d.Texture, q.Texture)) sameTextures = false;
            n++;
            d.HasCornerColors = q.HasCornerColors;
            if (q.HasCornerColors)
            {
                d.Color1 = Faded(q.Color1, alpha);
                d.Color2 = Faded(q.Color2, alpha);
                d.Color3 = Faded(q.Color3, alpha);
            }
            d.P0 = Vector2.Transform(q.P0, m);
            d.P1 = Vector2.Transform(q.P1, m);
            d.P2 = Vector2.Transform(q.P2, m);
            d.P3 = Vector2.Transform(q.P3, m);
            d.Uv0 = q.Uv0; d.Uv1 = q.Uv1; d.Uv2 = q.Uv2; d.Uv3 = q.Uv3;
            d.Color = color;
            d.Texture = q.Texture;
            d.Material = material;
            Grow(d.P0); Grow(d.P1); Grow(d.P2); Grow(d.P3);
        }
        // Slots past the end let go of their textures.
        if (oldCount > n) Array.Clear(buf, n, oldCount - n);
        graphic.ScreenCount = n;
        item.Built = graphic.BuildVersion;
        item.OneToOne = n == count;
        return Finish(ref item, graphic, m, n, oldCount, sameTextures, x0, y0, x1, y1);

        void Grow(Vector2 p)
        {
            if (p.X < x0) x0 = p.X; if (p.X > x1) x1 = p.X;
            if (p.Y < y0) y0 = p.Y; if (p.Y > y1) y1 = p.Y;
        }
    }

    /// <summary>Snaps to whole pixels where the graphic asks, finds what shows inside the clip and whether the runs stay.</summary>
    private static bool Finish(ref Item item, Graphic graphic, in Matrix4x4 m, int n, int oldCount, bool sameTextures,
                               float x0, float y0, float x1, float y1)
    {
        var buf = graphic.ScreenQuads;
        var visible = false;
        if (n > 0)
        {
            // Whole-pixel placement (text): one offset for the whole graphic, so it moves as a unit; not while rotated.
            if (graphic.SnapsToPixels(out var anchor) && MathF.Abs(m.M12) < 1e-5f && MathF.Abs(m.M21) < 1e-5f)
            {
                var a = Vector2.Transform(anchor, m);
                var delta = new Vector2(MathF.Round(a.X) - a.X, MathF.Round(a.Y) - a.Y);
                if (delta != Vector2.Zero)
                {
                    for (var i = 0; i < n; i++)
                    {
                        ref var d = ref buf[i];
                        d.P0 += delta; d.P1 += delta; d.P2 += delta; d.P3 += delta;
                    }
                    x0 += delta.X; x1 += delta.X; y0 += delta.Y; y1 += delta.Y;
                }
            }
            var clip = item.HasClip ? Rect.Intersect(item.Clip, _screen) : _screen;
            visible = !(x1 <= clip.XMin || x0 >= clip.XMax || y1 <= clip.YMin || y0 >= clip.YMax || clip.Width <= 0 || clip.Height <= 0);
            if (visible)
            {
                x0 = MathF.Max(x0, clip.XMin); y0 = MathF.Max(y0, clip.YMin);
                x1 = MathF.Min(x1, clip.XMax); y1 = MathF.Min(y1, clip.YMax);
            }
        }
        if (!visible) x0 = y0 = x1 = y1 = 0f;
        var same = sameTextures && n == oldCount && visible == item.Visible &&
                   x0 == item.X0 && y0 == item.Y0 && x1 == item.X1 && y1 == item.Y1;
        item.Visible = visible;
        item.X0 = x0; item.Y0 = y0; item.X1 = x1; item.Y1 = y1;
        return same;
    }

    internal static void ResetStatics()
    {
        Entries.Clear();
        LastEntries.Clear();
        ForgetChanges(Changed.Count);
        Array.Clear(_items);
        Array.Clear(_runs);
        Array.Clear(_states);
        _itemCount = _itemsKept = _runCount = _runsKept = _stateCount = 0;
        _structureDirty = _runsDirty = true;
        _lastGrowth = -1;
        _lastScreen = default;
        LastGraphicCount = LastQuadCount = LastCulledCount = LastBatchCount = 0;
        WalkCount = SortCount = ReplaceCount = 0;
        ReorderBatching = _lastReorder = true;
    }
}
