using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tintaro.Engine.Physics;

/// <summary>
/// An axis-aligned box hit box. Its world box is its offset and size carried through the object's position and
/// scale (rotation is ignored). A trigger box reports the hit boxes that start and stop touching it.
/// </summary>
public sealed class BoxCollider2D : Behaviour
{
    internal int Serial;

    /// <summary>Width and height in the object's local units.</summary>
    public Vector2 Size { get; set; } = new(1, 1);

    /// <summary>The box centre relative to the object's origin, in local units.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>A trigger reports contacts and is never hit by other triggers.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The box in world units: minimum and maximum corners.</summary>
    public (Vector2 min, Vector2 max) WorldBounds
    {
        get
        {
            var t = Transform;
            var c = t.TransformPoint(new Vector3(Offset, 0));
            var s = t.LossyScale;
            var half = new Vector2(MathF.Abs(Size.X * s.X), MathF.Abs(Size.Y * s.Y)) / 2;
            var centre = new Vector2(c.X, c.Y);
            return (centre - half, centre + half);
        }
    }

    public bool OverlapPoint(Vector2 p)
    {
        var (min, max) = WorldBounds;
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;
    }

    protected internal override void OnEnable() => Physics2D.Add(this);

    protected internal override void OnDisable() => Physics2D.Remove(this);
}

/// <summary>Behaviours on an object with a box hit box hear about boxes that start or stop touching it.</summary>
public interface ITriggerListener2D
{
    /// <summary>Another box started touching this object's box (one of the two is a trigger).</summary>
    void OnTriggerEnter2D(BoxCollider2D other);

    /// <summary>The boxes stopped touching (or one of them was switched off).</summary>
    void OnTriggerExit2D(BoxCollider2D other) { }
}

/// <summary>
/// The small 2D physics of the engine: boxes switched on take part; point queries answer which boxes hold a
/// point; once a frame, after the late updates, the contact step reports which hit boxes started or stopped
/// touching a trigger box. The broad phase sorts the boxes along x and sweeps, so only boxes that share an x
/// range are compared.
/// </summary>
public static class Physics2D
{
    private static readonly List<BoxCollider2D> Boxes = new();
    private static HashSet<(BoxCollider2D trigger, BoxCollider2D other)> _touching = new();
    private static HashSet<(BoxCollider2D, BoxCollider2D)> _scratch = new();
    private static int _serial;

#pragma warning disable CA2255 // the engine wires its subsystems up at load time, so no central list needs editing
    [ModuleInitializer]
    internal static void RegisterSystem() =>
        EngineLoop.Register(new FrameSystem("engine.physics2d", FramePhase.LateUpdate, 500, Step, Reset));
#pragma warning restore CA2255

    internal static void Add(BoxCollider2D box)
    {
        box.Serial = ++_serial;
        Boxes.Add(box);
    }

    internal static void Remove(BoxCollider2D box) => Boxes.Remove(box);

    /// <summary>Boxes taking part, in the order they were switched on.</summary>
    public static int Count => Boxes.Count;

    /// <summary>The boxes holding the point, the most recently switched on first; triggers included.</summary>
    public static List<BoxCollider2D> OverlapPointAll(Vector2 point)
    {
        var hits = new List<BoxCollider2D>();
        for (var i = Boxes.Count - 1; i >= 0; i--)
            if (Boxes[i].OverlapPoint(point)) hits.Add(Boxes[i]);
        return hits;
    }

    /// <summary>The first box holding the point (see <see cref="OverlapPointAll"/>), or none.</summary>
    public static BoxCollider2D? OverlapPoint(Vector2 point)
    {
        for (var i = Boxes.Count - 1; i >= 0; i--)
            if (Boxes[i].OverlapPoint(point)) return Boxes[i];
        return null;
    }

    /// <summary>Finds the contacts that began and ended since the last step and tells both objects.</summary>
    public static void Step()
    {
        var items = new (float minX, float maxX, Vector2 min, Vector2 max, BoxCollider2D box)[Boxes.Count];
        for (var i = 0; i < Boxes.Count; i++)
        {
            var (min, max) = Boxes[i].WorldBounds;
            items[i] = (min.X, max.X, min, max, Boxes[i]);
        }
        Array.Sort(items, (a, b) => a.minX.CompareTo(b.minX));
        _scratch.Clear();
        for (var i = 0; i < items.Length; i++)
        {
            var a = items[i];
            for (var j = i + 1; j < items.Length && items[j].minX < a.maxX; j++)
            {
                var b = items[j];
                if (a.box.IsTrigger == b.box.IsTrigger) continue;
                // Touching means overlapping with some area: boxes that only share an edge do not touch.
                if (b.min.Y >= a.max.Y || a.min.Y >= b.max.Y || b.min.X >= a.maxX) continue;
                _scratch.Add(a.box.IsTrigger ? (a.box, b.box) : (b.box, a.box));
            }
        }
        var began = _scratch.Where(p => !_touching.Contains(p)).OrderBy(p => p.Item1.Serial).ThenBy(p => p.Item2.Serial).ToList();
        var ended = _touching.Where(p => !_scratch.Contains(p)).ToList();
        (_touching, _scratch) = (_scratch, _touching);
        foreach (var (trigger, other) in ended)
        {
            Tell(trigger, other, enter: false);
            Tell(other, trigger, enter: false);
        }
        foreach (var (trigger, other) in began)
        {
            Tell(trigger, other, enter: true);
            Tell(other, trigger, enter: true);
        }
    }

    private static void Tell(BoxCollider2D to, BoxCollider2D other, bool enter)
    {
        if (!EngineObject.IsAlive(to) || !to.GameObject.ActiveInHierarchy) return;
        foreach (var listener in to.GameObject.GetComponents<ITriggerListener2D>())
        {
            if (listener is Behaviour { IsActiveAndEnabled: false }) continue;
            try
            {
                if (enter) listener.OnTriggerEnter2D(other);
                else listener.OnTriggerExit2D(other);
            }
            catch (Exception e)
            {
                Log.Error($"[physics] {listener.GetType().Name} on {to.GameObject.Name}: {e}");
            }
        }
    }

    private static void Reset()
    {
        Boxes.Clear();
        _touching.Clear();
        _scratch.Clear();
        _serial = 0;
    }
}
