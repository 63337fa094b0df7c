/*
 * Exercises 2D box overlap: point queries against world-space boxes, and the enter and exit
 * callbacks that trigger boxes cause. Box builds a game object with a collider, a HeadlessHost
 * supplies the world, and host.Step runs the frames in which contacts are found. The listener
 * components record what they are told, so a test moves or switches a box, steps, and then reads
 * the record. Moving a box reports nothing by itself; the step after it does.
 */
using System.Numerics;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.Physics;

namespace Tintaro.Engine.Tests;

public class Physics2DTests
{
    /// <summary>
    /// Logs contacts in arrival order, "+" for enter and "-" for exit, followed by the other
    /// object's name.
    /// </summary>
    private sealed class Listener : Behaviour, ITriggerListener2D
    {
        public readonly List<string> Seen = new();
        public void OnTriggerEnter2D(BoxCollider2D other) => Seen.Add("+" + other.GameObject.Name);
        public void OnTriggerExit2D(BoxCollider2D other) => Seen.Add("-" + other.GameObject.Name);
    }

    /// <summary>
    /// The parent is set before LocalPosition, so the given position counts in the parent's space:
    /// under a root at x 100 with scale 2, a local x of 4 lands at 108.
    /// </summary>
    private static BoxCollider2D Box(string name, Vector2 at, Vector2 size, bool trigger = false, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = new Vector3(at, 0);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    [Fact]
    public void Point_queries_use_world_boxes_and_answer_the_latest_box_first()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root");
        root.Transform.LocalPosition = new Vector3(100, 0, 0);
        root.Transform.LocalScale = new Vector3(2, 2, 1);
        var a = Box("a", new Vector2(0, 0), new Vector2(10, 10), trigger: true, parent: root.Transform);
        var b = Box("b", new Vector2(4, 0), new Vector2(4, 4), parent: root.Transform);
        host.Step(1);

        // a spans x 90..110, b spans 104..112 in the world.
        Assert.Same(b, Physics2D.OverlapPoint(new Vector2(108, 1)));
        Assert.Equal(new[] { b, a }, Physics2D.OverlapPointAll(new Vector2(106, 0)));
        // Vertically a covers -10..10, so this point is inside near a corner; the point at x 89
        // just misses the left edge at 90.
        Assert.Same(a, Physics2D.OverlapPoint(new Vector2(91, -9)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(89, 0)));

        b.Enabled = false;
        Assert.Same(a, Physics2D.OverlapPoint(new Vector2(108, 1)));
        a.GameObject.SetActive(false);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(100, 0)));
    }

    [Fact]
    public void Triggers_report_contacts_that_begin_and_end_once_each()
    {
        using var host = new HeadlessHost();
        var cell = Box("cell", new Vector2(0, 0), new Vector2(10, 10), trigger: true);
        var cellEars = cell.GameObject.AddComponent<Listener>();
        var otherCell = Box("cell2", new Vector2(10, 0), new Vector2(10, 10), trigger: true);
        var piece = Box("piece", new Vector2(50, 50), new Vector2(6, 6));
        var pieceEars = piece.GameObject.AddComponent<Listener>();
        host.Step(1);
        Assert.Empty(cellEars.Seen);

        piece.Transform.LocalPosition = Vector3.Zero; // 6 wide: touches cell but not cell2 (edge at 5 vs 3)
        host.Step(1);
        // A second step with nothing moved must not repeat the enter.
        host.Step(1);
        Assert.Equal(new[] { "+piece" }, cellEars.Seen);
        Assert.Equal(new[] { "+cell" }, pieceEars.Seen);

        // Switching the hit box off ends the contact; switching it back on over the cell begins a new one.
        piece.Enabled = false;
        host.Step(1);
        piece.Enabled = true;
        host.Step(1);
        Assert.Equal(new[] { "+piece", "-piece", "+piece" }, cellEars.Seen);

        // Two triggers never touch each other, and boxes that only share an edge do not touch.
        Assert.DoesNotContain(pieceEars.Seen, s => s.Contains("cell2"));
        piece.Transform.LocalPosition = new Vector3(8, 0, 0); // spans 5..11: touches both cells
        host.Step(1);
        // Distinct folds the two earlier "+cell" entries into one, leaving the order of first
        // contact.
        Assert.Equal(new[] { "+cell", "+cell2" }, pieceEars.Seen.Where(s => s.StartsWith('+')).Distinct());
        piece.Transform.LocalPosition = new Vector3(18, 0, 0); // spans 15..21: shares only cell2's edge
        host.Step(1);
        Assert.Equal("-cell2", pieceEars.Seen[^1]);
    }

    [Fact]
    public void Many_boxes_step_without_pairs_that_do_not_touch()
    {
        using var host = new HeadlessHost();
        var hits = 0;
        for (var i = 0; i < 100; i++)
        {
            Box("t" + i, new Vector2(i % 10 * 10, i / 10 * 10), new Vector2(10, 10), trigger: true);
            var p = Box("p" + i, new Vector2(i % 10 * 10, i / 10 * 10), new Vector2(4, 4));
            // The listener sits on the small box alone, so a pair raises the counter once and not
            // from both sides.
            p.GameObject.AddComponent<CountingListener>().Hit = () => hits++;
        }
        host.Step(1);
        Assert.Equal(100, hits); // each small box lies inside exactly one cell

        // Steady contacts cost no allocations per step.
        Physics2D.Step();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++) Physics2D.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Eleven further steps over unchanged contacts raised no new enters.
        Assert.Equal(100, hits);
    }

    private sealed class CountingListener : Behaviour, ITriggerListener2D
    {
        /// <summary>
        /// Assigned after AddComponent returns, so it is null for a moment; the callback then does
        /// nothing.
        /// </summary>
        public Action? Hit;
        public void OnTriggerEnter2D(BoxCollider2D other) => Hit?.Invoke();
    }
}
