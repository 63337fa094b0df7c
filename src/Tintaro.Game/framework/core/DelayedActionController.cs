using System.Collections;
using Tintaro.Engine;

namespace Tintaro.Game.Framework;

/// <summary>A routine wrapped for handing around.</summary>
public sealed class DelayedActionInfo
{
    public DelayedActionInfo(IEnumerator routine) => Routine = routine;

    public IEnumerator Routine { get; }
}

/// <summary>An empty component that only hosts routines.</summary>
public sealed class RoutineHostComponent : Behaviour
{
}

/// <summary>
/// Runs an action after a delay or in the next frame, or steps a routine every frame, on an object of
/// its own kept across scene loads.
/// A routine is an iterator stepped once when started and then once a frame: yielding null (or any
/// value) waits a frame, yielding another iterator runs that one to its end first.
/// </summary>
public sealed class DelayedActionController : FrameworkSingleton<DelayedActionController>
{
    private readonly List<Stack<IEnumerator>> _routines = new();

    protected override void OnInit() => DontDestroyOnLoad(GameObject);

    public int RunningRoutines => _routines.Count;

    public static void DelayDoAction(float delay, Action? action) => DelayDoAction(delay, false, action);

    /// <summary>Runs the action after max(delay, 0) seconds (real time or scaled game time), in a later frame.</summary>
    public static void DelayDoAction(float delay, bool realtime, Action? action)
    {
        if (action is null) return;
        Instance?.StartRoutine(WaitThen(Math.Max(delay, 0f), realtime, action));
    }

    public static void DelayDoActionNextFrame(Action? action)
    {
        if (action is null) return;
        Instance?.StartRoutine(NextFrameThen(action));
    }

    public static void RunRoutine(IEnumerator? routine)
    {
        if (routine is null) return;
        Instance?.StartRoutine(routine);
    }

    public static DelayedActionInfo? WrapRoutine(IEnumerator? routine) => routine is null ? null : new DelayedActionInfo(routine);

    /// <summary>A routine that waits (at least one frame) until the time has passed.</summary>
    public static IEnumerator WaitSeconds(float seconds, bool realtime = false)
    {
        var start = realtime ? Time.RealtimeSinceStartupAsDouble : Time.ScaledTimeAsDouble;
        do yield return null;
        while ((realtime ? Time.RealtimeSinceStartupAsDouble : Time.ScaledTimeAsDouble) - start < seconds);
    }

    private static IEnumerator WaitThen(float seconds, bool realtime, Action action)
    {
        yield return WaitSeconds(seconds, realtime);
        action();
    }

    private static IEnumerator NextFrameThen(Action action)
    {
        yield return null;
        action();
    }

    private void StartRoutine(IEnumerator routine)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(routine);
        if (FrameRoutines.Step(stack, "delayed action")) _routines.Add(stack);
    }

    protected override void Update()
    {
        var n = _routines.Count; // routines started during this walk take their first step at start
        for (var i = 0; i < n && i < _routines.Count; i++)
        {
            if (FrameRoutines.Step(_routines[i], "delayed action")) continue;
            _routines.RemoveAt(i);
            i--;
            n--;
        }
    }
}
