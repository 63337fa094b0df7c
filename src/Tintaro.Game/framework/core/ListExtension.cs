using Tintaro.Engine;

namespace Tintaro.Game.Framework;

/// <summary>Index-aware walks over lists and a random reordering.</summary>
public static class ListExtension
{
    /// <summary>
    /// Calls <paramref name="action"/>(index, item) from the first index up to the list's current
    /// count, read again before every step, so items added during the walk are visited too.
    /// </summary>
    public static List<T>? ForEach<T>(this List<T>? list, Action<int, T> action)
    {
        if (list is null)
        {
            Log.Warning(typeof(T).Name + "List is null");
            return null;
        }
        for (var i = 0; i < list.Count; i++) action(i, list[i]);
        return list;
    }

    /// <summary>The same from the last index down to 0; the count is read once at the start.</summary>
    public static List<T>? ForEachReverse<T>(this List<T>? list, Action<int, T> action)
    {
        if (list is null)
        {
            Log.Warning(typeof(T).Name + "List is null");
            return null;
        }
        for (var i = list.Count - 1; i >= 0; i--) action(i, list[i]);
        return list;
    }

    /// <summary>A new list with the same items in an order drawn uniformly; the input stays as it is.</summary>
    public static List<T> RandomSort<T>(this List<T> list, Random? random = null)
    {
        var rng = random ?? Util.Utils.Rng;
        var result = new List<T>(list.Count);
        foreach (var item in list) result.Insert(rng.Next(result.Count + 1), item);
        return result;
    }
}
