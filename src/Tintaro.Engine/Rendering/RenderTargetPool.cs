using System.Runtime.CompilerServices;
using Tintaro.Engine.Graphics;

namespace Tintaro.Engine.Rendering;

/// <summary>
/// Temporary render targets for passes within a frame (blur, a shader pass, a snapshot): get one, draw, give it
/// back. Targets given back are reused for the same size; ones unused for <see cref="IdleFramesBeforeRelease"/>
/// frames are released at the end of a frame. Contents of a reused target are whatever was left in it.
/// </summary>
public static class RenderTargetPool
{
    /// <summary>Frames a returned target waits for reuse before it is released.</summary>
    public const int IdleFramesBeforeRelease = 120;

    private struct Entry
    {
        public RenderTarget Target;
        public int ReturnedAtFrame;
    }

    private static readonly List<Entry> Free = new();
    private static readonly HashSet<RenderTarget> InUse = new();

    /// <summary>Targets handed out and not yet given back.</summary>
    public static int InUseCount => InUse.Count;

    /// <summary>Targets waiting to be reused.</summary>
    public static int FreeCount => Free.Count;

    /// <summary>A target of this size (a free one when there is one; its filter is set to <paramref name="filter"/>).</summary>
    public static RenderTarget GetTemporary(int width, int height, FilterMode filter = FilterMode.Bilinear)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"render target size must be positive, got {width}×{height}");
        for (var i = Free.Count - 1; i >= 0; i--)
        {
            var t = Free[i].Target;
            if (t.IsDestroyed) { Free.RemoveAt(i); continue; }
            if (t.Width != width || t.Height != height) continue;
            Free.RemoveAt(i);
            t.FilterMode = filter;
            InUse.Add(t);
            return t;
        }
        var made = RenderTarget.Create(width, height, filter, $"temporary {width}×{height}");
        InUse.Add(made);
        return made;
    }

    /// <summary>Gives a target from <see cref="GetTemporary"/> back. Anything else is refused with a warning.</summary>
    public static void ReleaseTemporary(RenderTarget? target)
    {
        if (target is null) return;
        if (!InUse.Remove(target))
        {
            Log.Warning($"'{target.Name}' was not handed out by the render target pool (or was given back twice)");
            return;
        }
        if (target.IsDestroyed) return;
        Free.Add(new Entry { Target = target, ReturnedAtFrame = Time.FrameCount });
    }

    /// <summary>Releases every free target now.</summary>
    public static void ReleaseUnused()
    {
        foreach (var e in Free) EngineObject.DestroyImmediate(e.Target);
        Free.Clear();
    }

    private static void ReleaseIdle()
    {
        if (Free.Count == 0) return;
        var now = Time.FrameCount;
        for (var i = Free.Count - 1; i >= 0; i--)
        {
            if (now - Free[i].ReturnedAtFrame < IdleFramesBeforeRelease) continue;
            EngineObject.DestroyImmediate(Free[i].Target);
            Free.RemoveAt(i);
        }
    }

    private static void Reset()
    {
        ReleaseUnused();
        foreach (var t in InUse) EngineObject.DestroyImmediate(t);
        InUse.Clear();
    }

#pragma warning disable CA2255 // the engine's subsystems register themselves when the assembly loads
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() =>
        EngineLoop.Register(new FrameSystem("rendering.target-pool", FramePhase.EndOfFrame, 500, ReleaseIdle, Reset));
}
