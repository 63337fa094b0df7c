namespace Tintaro.Engine;

/// <summary>The fixed order of work inside one frame.</summary>
public enum FramePhase
{
    /// <summary>Read the input devices.</summary>
    Input = 0,
    /// <summary>Run queued main-thread work: task continuations and results handed over from worker threads.</summary>
    MainThreadQueue = 1,
    /// <summary>Scene loads advance and activate.</summary>
    SceneLoad = 2,
    /// <summary>Start, then Update of every active behaviour.</summary>
    Update = 3,
    /// <summary>Reactive streams' frame tick.</summary>
    Reactive = 4,
    LateUpdate = 5,
    /// <summary>Tweens and timers.</summary>
    Tweens = 6,
    /// <summary>Layout of dirty canvases.</summary>
    Layout = 7,
    /// <summary>Cameras by depth, then canvases by sorting order, then overlays. Skipped by the headless host.</summary>
    Render = 8,
    /// <summary>Tear down what was destroyed this frame.</summary>
    EndOfFrame = 9,
}

/// <summary>
/// A subsystem that runs in one phase of every frame (task pump, tweens, UI layout, drawing...).
/// Systems register once per process (usually from a module initialiser) and are reset with the world.
/// </summary>
public sealed class FrameSystem
{
    public FrameSystem(string name, FramePhase phase, int order, Action run, Action? reset = null)
    {
        Name = name; Phase = phase; Order = order; Run = run; Reset = reset;
    }

    public string Name { get; }
    public FramePhase Phase { get; }
    public int Order { get; }
    public Action Run { get; }
    public Action? Reset { get; }
}

/// <summary>
/// Runs frames. Hosts call <see cref="RunFrame"/>; everything else hangs off the phases.
/// </summary>
public static class EngineLoop
{
    private static readonly List<FrameSystem> Systems = new();
    private static FrameSystem[] _ordered = Array.Empty<FrameSystem>();
    private static readonly object Gate = new();
    private static int _mainThreadId = -1;

    /// <summary>True when the host draws (a window exists); false under the headless host.</summary>
    public static bool IsRendering { get; internal set; }

    public static bool IsPaused { get; private set; }

    public static bool IsQuitting { get; private set; }

    /// <summary>Whether the window has the input focus (the last <see cref="SetFocused"/>; true at start).</summary>
    public static bool IsFocused { get; private set; } = true;

    public static bool QuitRequested { get; private set; }

    /// <summary>Raised once when the application starts quitting, before behaviours get OnApplicationQuit.</summary>
    public static event Action? Quitting;

    public static event Action<bool>? PauseChanged;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    public static int MainThreadId => _mainThreadId;

    /// <summary>Adds a subsystem to the frame. A system with the same name replaces the old one.</summary>
    public static void Register(FrameSystem system)
    {
        lock (Gate)
        {
            Systems.RemoveAll(s => s.Name == system.Name);
            Systems.Add(system);
            _ordered = Systems.OrderBy(s => s.Phase).ThenBy(s => s.Order).ToArray();
        }
    }

    public static IReadOnlyList<FrameSystem> RegisteredSystems => _ordered;

    static EngineLoop()
    {
        // The engine's own phases; other systems slot in around them by phase and order.
        Register(new FrameSystem("engine.scenes", FramePhase.SceneLoad, 0, SceneManager.Tick));
        Register(new FrameSystem("engine.update", FramePhase.Update, 0, World.RunUpdate));
        Register(new FrameSystem("engine.late-update", FramePhase.LateUpdate, 0, World.RunLateUpdate));
        Register(new FrameSystem("engine.destroy", FramePhase.EndOfFrame, 1000, World.FlushDestroys));
    }

    /// <summary>Wipes the world and every system's state, and takes the calling thread as the main thread.</summary>
    public static void ResetWorld(IClock clock, bool clearSceneFactories = false)
    {
        _mainThreadId = Environment.CurrentManagedThreadId;
        IsPaused = false;
        IsFocused = true;
        IsQuitting = false;
        QuitRequested = false;
        Quitting = null;
        PauseChanged = null;
        Time.Reset(clock);
        World.Reset();
        SceneManager.Reset(clearSceneFactories);
        foreach (var s in _ordered)
        {
            try { s.Reset?.Invoke(); }
            catch (Exception e) { Log.Exception(e, $"resetting {s.Name}"); }
        }
    }

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds.</summary>
    public static void RunFrame(double unscaledDelta)
    {
        Time.BeginFrame(unscaledDelta);
        var systems = _ordered;
        foreach (var s in systems)
        {
            if (s.Phase == FramePhase.Render && !IsRendering) continue;
            var at = AllocationProbe.Enabled ? AllocationProbe.Now : 0;
            try { s.Run(); }
            catch (Exception e) { Log.Exception(e, $"frame system {s.Name}"); }
            if (AllocationProbe.Enabled) AllocationProbe.Add(s.Name, at);
        }
    }

    /// <summary>Sends OnApplicationPause to every active behaviour (the window lost or regained focus).</summary>
    public static void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        try { PauseChanged?.Invoke(paused); } catch (Exception e) { Log.Exception(e, "pause handler"); }
        World.Broadcast(b => b.OnApplicationPause(paused), "OnApplicationPause");
    }

    public static void SetFocused(bool focused)
    {
        IsFocused = focused;
        World.Broadcast(b => b.OnApplicationFocus(focused), "OnApplicationFocus");
    }

    /// <summary>Asks the host to stop after this frame.</summary>
    public static void RequestQuit() => QuitRequested = true;

    /// <summary>Runs the quit hooks once. Hosts call it when they stop.</summary>
    public static void NotifyQuitting()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        try { Quitting?.Invoke(); } catch (Exception e) { Log.Exception(e, "quit handler"); }
        World.Broadcast(b => b.OnApplicationQuit(), "OnApplicationQuit");
    }
}
