namespace Tintaro.Game.Framework;

// Multicast callbacks of the event bus. A plain delegate field would do the same, but removing
// the last handler from a delegate gives null, so every unsubscribe would need a null check;
// these keep the list inside and are always safe to raise.
//
//     EventManager.OnPaintFinish += OnFinished;   // subscribe (on enable or creation)
//     EventManager.OnPaintFinish -= OnFinished;   // unsubscribe (on disable or destruction)
//     EventManager.OnPaintFinish.Invoke();        // raise
//
// Handlers run in the order they were added. Removing takes out the last equal copy (same target,
// same method); removing one that is not there does nothing. A raise works on the list as it was
// when the raise began, so a handler may remove itself (or others) while it runs. A handler that
// throws stops the raise, like any call.

/// <summary>A callback without arguments.</summary>
public sealed class GameEvent
{
    private Action? _handlers;

    public static GameEvent operator +(GameEvent e, Action? handler)
    {
        e._handlers += handler;
        return e;
    }

    public static GameEvent operator -(GameEvent e, Action? handler)
    {
        e._handlers -= handler;
        return e;
    }

    public void Invoke() => _handlers?.Invoke();

    /// <summary>Number of handlers (a handler added twice counts twice).</summary>
    public int Count => _handlers?.GetInvocationList().Length ?? 0;
}

/// <summary>A callback with one argument.</summary>
public sealed class GameEvent<T>
{
    private Action<T>? _handlers;

    public static GameEvent<T> operator +(GameEvent<T> e, Action<T>? handler)
    {
        e._handlers += handler;
        return e;
    }

    public static GameEvent<T> operator -(GameEvent<T> e, Action<T>? handler)
    {
        e._handlers -= handler;
        return e;
    }

    public void Invoke(T arg) => _handlers?.Invoke(arg);

    public int Count => _handlers?.GetInvocationList().Length ?? 0;
}

/// <summary>A callback with two arguments.</summary>
public sealed class GameEvent<T1, T2>
{
    private Action<T1, T2>? _handlers;

    public static GameEvent<T1, T2> operator +(GameEvent<T1, T2> e, Action<T1, T2>? handler)
    {
        e._handlers += handler;
        return e;
    }

    public static GameEvent<T1, T2> operator -(GameEvent<T1, T2> e, Action<T1, T2>? handler)
    {
        e._handlers -= handler;
        return e;
    }

    public void Invoke(T1 a, T2 b) => _handlers?.Invoke(a, b);

    public int Count => _handlers?.GetInvocationList().Length ?? 0;
}

/// <summary>A callback with three arguments.</summary>
public sealed class GameEvent<T1, T2, T3>
{
    private Action<T1, T2, T3>? _handlers;

    public static GameEvent<T1, T2, T3> operator +(GameEvent<T1, T2, T3> e, Action<T1, T2, T3>? handler)
    {
        e._handlers += handler;
        return e;
    }

    public static GameEvent<T1, T2, T3> operator -(GameEvent<T1, T2, T3> e, Action<T1, T2, T3>? handler)
    {
        e._handlers -= handler;
        return e;
    }

    public void Invoke(T1 a, T2 b, T3 c) => _handlers?.Invoke(a, b, c);

    public int Count => _handlers?.GetInvocationList().Length ?? 0;
}
