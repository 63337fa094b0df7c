namespace Tintaro.Engine.UI;

/// <summary>
/// Queues and runs layout. Marking a rect finds its layout root (the highest ancestor in an unbroken
/// chain of layout groups above it) and queues that; the layout phase rebuilds each queued root once:
/// widths (sizes bottom-up, then placement top-down), then heights the same way. Inactive objects and
/// objects marked ignore-layout take no part.
/// </summary>
public static class LayoutRebuilder
{
    private static readonly List<RectTransform> Queue = new();
    private static readonly List<RectTransform> Working = new();
    private static RectTransform? _current;

    /// <summary>Layout roots rebuilt since the world was reset (diagnostics, tests).</summary>
    public static int RebuildCount { get; private set; }

    /// <summary>Whether roots are waiting for the next layout phase.</summary>
    public static bool HasPending => Queue.Count > 0;

    /// <summary>Queues the layout that <paramref name="rect"/> takes part in for the next layout phase.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        if (rect.IsDestroyed) return;
        var root = rect;
        while (root.Parent is RectTransform parent && HasEnabled<ILayoutGroup>(parent)) root = parent;
        if (ReferenceEquals(root, rect) && !HasEnabled<ILayoutController>(rect)) return;
        if (ReferenceEquals(root, _current)) return; // being rebuilt right now
        if (!Queue.Contains(root)) Queue.Add(root);
    }

    /// <summary>Lays out <paramref name="root"/> and what it controls now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        RectTransform.FlushDirty();
        Rebuild(root);
        RectTransform.FlushDirty();
    }

    /// <summary>Rebuilds every queued root, shallowest first; roots queued meanwhile are done in further passes.</summary>
    internal static void ProcessQueue()
    {
        for (var pass = 0; pass < 8 && Queue.Count > 0; pass++)
        {
            Working.Clear();
            Working.AddRange(Queue);
            Queue.Clear();
            SortByDepth(Working);
            for (var i = 0; i < Working.Count; i++)
            {
                var root = Working[i];
                if (root.IsDestroyed || !root.GameObject.ActiveInHierarchy) continue;
                Rebuild(root);
            }
            RectTransform.FlushDirty();
        }
        Working.Clear();
    }

    private static void Rebuild(RectTransform root)
    {
        var previous = _current;
        _current = root;
        try
        {
            RebuildCount++;
            Calculate(root, horizontal: true);
            Control(root, horizontal: true);
            Calculate(root, horizontal: false);
            Control(root, horizontal: false);
            // Settle the rects now, so the size changes this layout made are not taken for new requests.
            root.ForceUpdateRectTransforms();
        }
        catch (Exception e) { Log.Exception(e, $"layout of '{root.Name}'"); }
        finally { _current = previous; }
    }

    /// <summary>Bottom-up: children first, then this object's layout elements. Only descends through layout groups.</summary>
    private static void Calculate(RectTransform rect, bool horizontal)
    {
        if (!rect.GameObject.ActiveInHierarchy) return;
        var comps = rect.GameObject.ComponentList;
        var hasElements = false;
        var hasGroup = false;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour { IsActiveAndEnabled: true } b) continue;
            if (b is ILayoutElement) hasElements = true;
            if (b is ILayoutGroup) hasGroup = true;
        }
        if (!hasElements && !hasGroup) return;
        if (hasGroup)
        {
            var children = rect.ChildList;
            for (var i = 0; i < children.Count; i++)
                if (children[i] is RectTransform c) Calculate(c, horizontal);
        }
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || comps[i] is Behaviour { IsActiveAndEnabled: false }) continue;
            if (horizontal) e.CalculateLayoutInputHorizontal(); else e.CalculateLayoutInputVertical();
        }
    }

    /// <summary>Top-down: self controllers (fitters) first, then groups, then the children they placed.</summary>
    private static void Control(RectTransform rect, bool horizontal)
    {
        if (!rect.GameObject.ActiveInHierarchy) return;
        var comps = rect.GameObject.ComponentList;
        var any = false;
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not ILayoutController c || comps[i] is Behaviour { IsActiveAndEnabled: false }) continue;
                if ((c is ILayoutSelfController) != (pass == 0)) continue;
                any = true;
                if (horizontal) c.SetLayoutHorizontal(); else c.SetLayoutVertical();
            }
        }
        if (!any) return;
        var children = rect.ChildList;
        for (var i = 0; i < children.Count; i++)
            if (children[i] is RectTransform child) Control(child, horizontal);
    }

    internal static bool HasEnabled<T>(RectTransform rect) where T : class
    {
        if (rect.IsDestroyed) return false;
        var comps = rect.GameObject.ComponentList;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i] is Behaviour { IsActiveAndEnabled: true, IsDestroyed: false }) return true;
        return false;
    }

    private static int Depth(Transform t)
    {
        var d = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) d++;
        return d;
    }

    private static void SortByDepth(List<RectTransform> list)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var x = list[i];
            var dx = Depth(x);
            var j = i - 1;
            while (j >= 0 && Depth(list[j]) > dx) { list[j + 1] = list[j]; j--; }
            list[j + 1] = x;
        }
    }

    internal static void ResetStatics()
    {
        Queue.Clear();
        Working.Clear();
        _current = null;
        RebuildCount = 0;
    }
}
