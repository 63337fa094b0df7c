using System.Runtime.CompilerServices;
using R3;

namespace Tintaro.Engine.Reactive;

/// <summary>
/// R3's frame source, driven by the loop: registered work items step once a frame in the Reactive phase
/// (after Update, before LateUpdate), in registration order, on the main thread. An item registered
/// before a frame's Reactive phase first steps in that frame; one registered during the Reactive phase
/// (by another item) first steps in the next frame. Items return false to leave; an item that throws
/// leaves too, and the exception goes to R3's unhandled-exception handler (our log).
/// The frame count is <see cref="Time.FrameCount"/>.
/// </summary>
public sealed class EngineFrameProvider : FrameProvider
{
    private readonly object _gate = new();
    private readonly List<IFrameRunnerWorkItem> _incoming = new();
    private readonly List<IFrameRunnerWorkItem> _items = new();

    internal EngineFrameProvider() { }

    public override long GetFrameCount() => Time.FrameCount;

    /// <summary>Adds a work item; safe from any thread.</summary>
    public override void Register(IFrameRunnerWorkItem callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        lock (_gate) _incoming.Add(callback);
    }

    /// <summary>Work items that will step next frame.</summary>
    internal int Count
    {
        get { lock (_gate) return _items.Count + _incoming.Count; }
    }

    internal void Run()
    {
        lock (_gate)
        {
            if (_incoming.Count > 0)
            {
                _items.AddRange(_incoming);
                _incoming.Clear();
            }
        }
        var n = _items.Count;
        if (n == 0) return;
        var frame = GetFrameCount();
        var kept = 0;
        for (var i = 0; i < n; i++)
        {
            var item = _items[i];
            bool keep;
            try { keep = item.MoveNext(frame); }
            catch (Exception e)
            {
                keep = false;
                ReportUnhandled(e);
            }
            if (keep) _items[kept++] = item;
        }
        _items.RemoveRange(kept, n - kept);
    }

    internal void Clear()
    {
        lock (_gate) _incoming.Clear();
        _items.Clear();
    }

    private static void ReportUnhandled(Exception e)
    {
        try { ObservableSystem.GetUnhandledExceptionHandler().Invoke(e); }
        catch (Exception inner) { Log.Exception(inner, "reactive exception handler"); }
    }
}

/// <summary>The loop's frame provider for R3, installed as R3's default; use it explicitly where an API asks for one.</summary>
public static class EngineFrame
{
    public static EngineFrameProvider Provider { get; } = new();

#pragma warning disable CA2255 // the engine's subsystems plug into the loop when the assembly loads
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterFrameSystem()
    {
        EngineLoop.Register(new FrameSystem("engine.reactive-frames", FramePhase.Reactive, 0, Provider.Run, Reset));
        InstallDefaults();
    }

    private static void Reset()
    {
        Provider.Clear();
        InstallDefaults();
    }

    private static void InstallDefaults()
    {
        ObservableSystem.DefaultFrameProvider = Provider;
        ObservableSystem.RegisterUnhandledExceptionHandler(static e => Log.Exception(e, "reactive stream"));
    }
}
