using Tintaro.Engine;

namespace Tintaro.Game.Framework;

/// <summary>A stack of idle objects with optional actions on handing out and taking back.</summary>
public sealed class CSObjectPool<T> where T : class, new()
{
    private readonly Stack<T> m_ObjStack = new();
    private readonly Action<T>? m_OnPop;
    private readonly Action<T>? m_OnPush;

    public CSObjectPool(Action<T>? onPop = null, Action<T>? onPush = null)
    {
        m_OnPop = onPop;
        m_OnPush = onPush;
    }

    public int IdleCount => m_ObjStack.Count;

    public T Pop()
    {
        var obj = m_ObjStack.Count > 0 ? m_ObjStack.Pop() : new T();
        m_OnPop?.Invoke(obj);
        return obj;
    }

    /// <summary>
    /// Takes an object back. Returning the very object that was returned last (and is still idle)
    /// is an error that is logged and ignored; older idle objects are not checked.
    /// </summary>
    public void Push(T? obj)
    {
        if (obj is null) return;
        if (m_ObjStack.Count > 0 && ReferenceEquals(m_ObjStack.Peek(), obj))
        {
            Log.Error(string.Format("CSObjectPool error. Trying to push object that is already in the pool, obj = {0}", obj));
            return;
        }
        m_OnPush?.Invoke(obj);
        m_ObjStack.Push(obj);
    }

    internal void Clear() => m_ObjStack.Clear();
}

/// <summary>
/// Reusable lists for per-call scans that must not allocate: take one with <see cref="Pop"/>, give
/// it back with <see cref="Push"/> before the call ends (it comes back empty).
/// </summary>
public static class ListPool<T>
{
    private static readonly CSObjectPool<List<T>> m_Pools = new(null, static l => l.Clear());

    public static List<T> Pop() => m_Pools.Pop();

    public static void Push(List<T>? list) => m_Pools.Push(list);

    internal static int IdleCount => m_Pools.IdleCount;
}
