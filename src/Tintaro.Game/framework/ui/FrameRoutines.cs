using System.Collections;
using Tintaro.Engine;

namespace Tintaro.Game.Framework;

/// <summary>
/// Routines a manager steps from its own Update: an iterator is stepped once when started and then
/// once a frame; yielding another iterator runs that one to its end first. Routines stop with their
/// owner (nothing steps them once its object is gone).
/// </summary>
internal sealed class FrameRoutines
{
    private readonly List<Stack<IEnumerator>> _running = new();
    private readonly List<Stack<IEnumerator>> _stepping = new();

    public int Count => _running.Count;

    public void Start(IEnumerator routine)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(routine);
        if (Step(stack, "routine")) _running.Add(stack);
    }

    /// <summary>Steps every routine once; routines started during the pass wait for the next one.</summary>
    public void Tick()
    {
        if (_running.Count == 0) return;
        _stepping.Clear();
        _stepping.AddRange(_running);
        foreach (var stack in _stepping)
        {
            if (!_running.Contains(stack)) continue;
            if (!Step(stack, "routine")) _running.Remove(stack);
        }
        _stepping.Clear();
    }

    public void Clear() => _running.Clear();

    /// <summary>
    /// Advances a routine (a stack of nested iterators) to its next yield; false once it has ended or
    /// thrown (the exception is logged under <paramref name="context"/>).
    /// </summary>
    internal static bool Step(Stack<IEnumerator> stack, string context)
    {
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, context);
                return false;
            }
            if (!moved)
            {
                stack.Pop();
                continue;
            }
            if (top.Current is IEnumerator nested)
            {
                stack.Push(nested);
                continue;
            }
            return true;
        }
        return false;
    }

    /// <summary>Waits (at least one frame) until <paramref name="seconds"/> of scaled or real time have passed.</summary>
    public static IEnumerator WaitSeconds(float seconds, bool realtime)
    {
        var start = realtime ? Time.UnscaledTimeAsDouble : Time.ScaledTimeAsDouble;
        do yield return null;
        while ((realtime ? Time.UnscaledTimeAsDouble : Time.ScaledTimeAsDouble) - start < seconds - 1e-6);
    }
}
