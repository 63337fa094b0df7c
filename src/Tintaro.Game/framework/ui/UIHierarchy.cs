using Tintaro.Engine;

namespace Tintaro.Game.Framework;

/// <summary>Tree walks into lists the caller owns (pooled ones, so per-call scans allocate nothing).</summary>
internal static class UIHierarchy
{
    /// <summary>Appends every live T on the object and its descendants, depth first in child order.</summary>
    public static void CollectInChildren<T>(GameObject go, List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !go.ActiveInHierarchy) return;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is T t && !comps[i].IsDestroyed) results.Add(t);
        var tr = go.Transform;
        for (var i = 0; i < tr.ChildCount; i++) CollectInChildren(tr.GetChild(i).GameObject, results, includeInactive);
    }
}
