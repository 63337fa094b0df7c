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
    private static HashSet<(BoxCollider2D trigger, BoxCollider2D other)> _scratch = new();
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

    private struct Item
    {
        public Vector2 Min, Max;
        public BoxCollider2D Box;
    }

    private static Item[] _items = Array.Empty<Item>();
    private static readonly List<(BoxCollider2D trigger, BoxCollider2D other)> Began = new();
    private static readonly List<(BoxCollider2D trigger, BoxCollider2D other)> Ended = new();
    private static readonly Comparison<Item> ByMinX = static (a, b) => a.Min.X.CompareTo(b.Min.X);
    private static readonly Comparison<(BoxCollider2D t, BoxCollider2D o)> BySerial =
        static (a, b) => a.t.Serial != b.t.Serial ? a.t.Serial.CompareTo(b.t.Serial) : a.o.Serial.CompareTo(b.o.Serial);

    /// <summary>Finds the contacts that began and ended since the last step and tells both objects. Allocates nothing once warmed up.</summary>
    public static void Step()
    {
        if (Boxes.Count == 0 && _touching.Count == 0) return;
        var count = Boxes.Count;
        if (_items.Length < count) _items = new Item[Math.Max(count, _items.Length * 2)];
        for (var i = 0; i < count; i++)
        {
            var (min, max) = Boxes[i].WorldBounds;
            _items[i] = new Item { Min = min, Max = max, Box = Boxes[i] };
        }
        var items = _items.AsSpan(0, count);
        items.Sort(ByMinX);
        _scratch.Clear();
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var a = ref items[i];
            for (var j = i + 1; j < items.Length && items[j].Min.X < a.Max.X; j++)
            {
                ref readonly var b = ref items[j];
                if (a.Box.IsTrigger == b.Box.IsTrigger) continue;
                // Touching means overlapping with some area: boxes that only share an edge do not touch.
                if (b.Min.Y >= a.Max.Y || a.Min.Y >= b.Max.Y) continue;
                _scratch.Add(a.Box.IsTrigger ? (a.Box, b.Box) : (b.Box, a.Box));
            }
        }
        Array.Clear(_items, 0, count);
        Began.Clear();
        Ended.Clear();
        foreach (var p in _scratch) if (!_touching.Contains(p)) Began.Add(p);
        foreach (var p in _touching) if (!_scratch.Contains(p)) Ended.Add(p);
        (_touching, _scratch) = (_scratch, _touching);
        if (Began.Count > 1) Began.Sort(BySerial);
        foreach (var (trigger, other) in Ended)
        {
            Tell(trigger, other, enter: false);
            Tell(other, trigger, enter: false);
        }
        foreach (var (trigger, other) in Began)
        {
            Tell(trigger, other, enter: true);
            Tell(other, trigger, enter: true);
        }
        Began.Clear();
        Ended.Clear();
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
        Began.Clear();
        Ended.Clear();
        _items = Array.Empty<Item>();
        _serial = 0;
    }
}
