namespace Tintaro.Engine;

/// <summary>Finding components across the loaded scenes and the objects kept across loads.</summary>
public static class Objects
{
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in World.Roots())
        {
            var found = r.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => World.FindAll<T>(includeInactive);

    /// <summary>Number of live behaviours (for diagnostics and benchmarks).</summary>
    public static int BehaviourCount => World.BehaviourCount;
}
