/*
 * Tests a recycling scroll view: which item indices are on screen at a given scroll position,
 * where they sit and how few instances serve them. Each test makes a HeadlessHost first, then a
 * canvas with a 400×400 scroll view, mostly through List, whose Fixture logs the indices asked for
 * and recycled. The content is then moved by writing its position, by a call on the view or by a
 * UIPointer drag, and the shown items are compared with positions worked out by hand. A written
 * position is followed by host.Step before the check, while calls such as MovePanelToItemIndex are
 * checked at once.
 */
using System.Numerics;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.UI;
using static Tintaro.Engine.Tests.UITestKit;

namespace Tintaro.Engine.Tests;

public class UIRecyclingTests
{
    // The 800×600 test canvas has scale 1: canvas (x, y) is screen (x, 600 - y).
    private static Vector2 Screen(float x, float y) => new(x, 600 - y);

    /// <summary>
    /// Provided and Recycled only grow, through the callbacks List attaches, so a test clears them
    /// before the phase it wants to count.
    /// </summary>
    private sealed class Fixture
    {
        public ScrollRect Scroll = null!;
        public RectTransform Content = null!;
        public RecyclingScrollView View = null!;
        public readonly List<int> Provided = new();
        public readonly List<int> Recycled = new();

        /// <summary>
        /// Keeps the order in which the view yields its items, and the tests compare with ascending
        /// arrays, so order matters too. The assertion inside catches a reused instance that still
        /// carries its old index.
        /// </summary>
        public int[] Shown()
        {
            var list = new List<int>();
            foreach (var (index, item) in View.ShownItems)
            {
                Assert.Equal(index, item.Index);
                list.Add(index);
            }
            return list.ToArray();
        }

        /// <summary>The item's top-left corner in canvas units, relative to the viewport's top-left (x right, y down).</summary>
        public Vector2 PlaceInView(RecyclingItem item)
        {
            // Corner 0 is the bottom left, 1 the top left and 2 the top right. Canvas y grows
            // upward, so y is taken as view minus item: an item top at canvas 450 under a view top
            // of 500 gives 50.
            var itemCorners = CanvasCorners(item.RectTransform);
            var view = CanvasCorners(Scroll.RectTransform);
            return new Vector2(itemCorners[1].X - view[1].X, view[1].Y - itemCorners[1].Y);
        }
    }

    /// <summary>
    /// The comparisons are strict, so an item that only touches the view's edge counts as out of
    /// view.
    /// </summary>
    private static bool InView(RecyclingItem item, Fixture f)
    {
        var c = CanvasCorners(item.RectTransform);
        var v = CanvasCorners(f.Scroll.RectTransform);
        return c[2].X > v[0].X && c[0].X < v[2].X && c[2].Y > v[0].Y && c[0].Y < v[2].Y;
    }

    /// <summary>
    /// Keeps the raycaster's order, so an expected array also states which object comes first.
    /// </summary>
    private static string[] HitNames(Vector2 screen)
    {
        var hits = new List<RaycastResult>();
        UIRaycaster.RaycastAll(screen, hits);
        return hits.Select(h => h.GameObject.Name).ToArray();
    }

    /// <summary>A 400×400 list at canvas (100, 100) of rows 100 long (unless measured), "row" template.</summary>
    private static Fixture List(int count, Axis orientation = Axis.Vertical, int perLine = 1, Func<int, float>? height = null, bool measure = false)
    {
        var canvas = Canvas800x600();
        var vertical = orientation == Axis.Vertical;
        var f = new Fixture();
        (f.Scroll, f.Content) = ScrollKit.Create(canvas.Transform, "List", 100, 100, 400, 400, Vector2.Zero, horizontal: !vertical, vertical: vertical);
        f.View = f.Scroll.GameObject.AddComponent<RecyclingScrollView>();
        f.View.Orientation = orientation;
        f.View.ItemsPerLine = perLine;
        f.View.MeasureItems = measure;
        f.View.RegisterTemplate("row", () => UIBuilder.CreateImage(canvas.Transform, "row", Color.White).GameObject);
        // The provider and the recycle listener are attached before ItemCount is set, so the first
        // layout finds them in place and the logs are complete from the start.
        f.View.ItemProvider = (v, i) =>
        {
            f.Provided.Add(i);
            var item = v.GetItem("row");
            // Only the length is replaced and the width is kept. It is set before the item is
            // returned, so the view can measure the row at its real height.
            if (height is not null) item.RectTransform.SizeDelta = new Vector2(item.RectTransform.SizeDelta.X, height(i));
            return item;
        };
        // Stores the index as it stands during the callback. The tests expect the old row number
        // here, although an item waiting in the pool has a negative index.
        f.View.OnItemRecycled.AddListener(item => f.Recycled.Add(item.Index));
        f.View.ItemCount = count;
        return f;
    }

    /// <summary>
    /// Checks the axis the list does not scroll along. The content starts 100 wide, centred and 30
    /// off, so the items can only span the 400 of the viewport if the view overrides that layout.
    /// </summary>
    [Theory]
    [InlineData(Axis.Vertical)]
    [InlineData(Axis.Horizontal)]
    public void Items_line_up_with_the_viewport_across_whatever_size_and_place_the_content_was_made_with(Axis orientation)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        var vertical = orientation == Axis.Vertical;
        var (scroll, content) = ScrollKit.Create(canvas.Transform, "List", 100, 100, 400, 400, Vector2.Zero, horizontal: !vertical, vertical: vertical);
        // As UIBuilder.CreateRect makes it: 100 × 100, centred, and nudged across.
        content.Pivot = new Vector2(0.5f, 0.5f);
        content.SizeDelta = new Vector2(100, 100);
        content.AnchoredPosition = vertical ? new Vector2(30, 0) : new Vector2(0, 30);
        var view = scroll.GameObject.AddComponent<RecyclingScrollView>();
        view.Orientation = orientation;
        view.RegisterTemplate("row", () => UIBuilder.CreateImage(canvas.Transform, "row", Color.White).GameObject);
        view.ItemProvider = (v, i) => v.GetItem("row");
        view.ItemCount = 20;
        host.Step();

        var viewCorners = CanvasCorners(scroll.RectTransform);
        foreach (var (index, item) in view.ShownItems)
        {
            var c = CanvasCorners(item.RectTransform);
            if (vertical)
            {
                Near(viewCorners[0].X, c[0].X, 1e-3f, $"row {index} left");
                Near(viewCorners[2].X, c[2].X, 1e-3f, $"row {index} right");
            }
            else
            {
                Near(viewCorners[0].Y, c[0].Y, 1e-3f, $"column {index} bottom");
                Near(viewCorners[2].Y, c[2].Y, 1e-3f, $"column {index} top");
            }
        }
        Assert.Equal(0, vertical ? content.AnchoredPosition.Y : content.AnchoredPosition.X, 3); // at the start along
    }

    [Fact]
    public void A_thousand_rows_use_only_the_instances_on_screen_and_reuse_them_to_the_end()
    {
        using var host = new HeadlessHost();
        var f = List(1000);
        host.Step();

        // Rows are 100 long, so 400 holds rows 0 to 3 exactly. Row 4 starts at 400, right on the
        // edge, and must not be shown.
        Assert.Equal(new[] { 0, 1, 2, 3 }, f.Shown());
        Assert.Equal(new[] { 0, 1, 2, 3 }, f.Provided);
        Assert.Equal(4, f.View.CreatedCount("row"));
        Near(100000f, f.Content.Rect.Height, what: "content length");

        f.Provided.Clear();
        f.Content.AnchoredPosition = new Vector2(0, 250);
        host.Step();
        // A scroll of 250 shows 250 to 650: row 2 spans 200 to 300 and row 6 spans 600 to 700.
        // Rows 2 and 3 stay, so the provider is asked only for 4, 5 and 6.
        Assert.Equal(new[] { 2, 3, 4, 5, 6 }, f.Shown());
        Assert.Equal(new[] { 4, 5, 6 }, f.Provided);
        Assert.Equal(new[] { 0, 1 }, f.Recycled);
        foreach (var (index, item) in f.View.ShownItems)
            Near(new Vector2(0, index * 100 - 250), f.PlaceInView(item), what: $"row {index}");

        // Through the whole list in steps: never more than what fits plus the partly shown rows.
        var previous = f.Shown();
        f.Provided.Clear();
        f.Recycled.Clear();
        var expectedProvided = new List<int>();
        // A step of 170 is shorter than the view, so no row is jumped over. Passes on a multiple
        // of 100, such as 1100, show four rows and the others five. The last pass is at 99530,
        // with rows 995 to 999.
        for (var y = 250f; y <= 99600f; y += 170f)
        {
            f.Content.AnchoredPosition = new Vector2(0, y);
            host.Step();
            var now = f.Shown();
            // Leaves the rows that were absent a step earlier, in ascending order, which is also
            // the order the provider must be asked in.
            expectedProvided.AddRange(now.Except(previous));
            previous = now;
            Assert.InRange(f.View.CreatedCount("row"), 4, 6);
            Assert.InRange(now.Length, 4, 5);
        }
        // Normalised 0 is the far end: 100000 - 400 = 99600, which puts row 996 at the top.
        f.Scroll.VerticalNormalizedPosition = 0f;
        host.Step();
        expectedProvided.AddRange(f.Shown().Except(previous));
        Assert.Equal(new[] { 996, 997, 998, 999 }, f.Shown());
        Assert.Equal(expectedProvided, f.Provided);           // each index asked for once, as it came in
        // Five rows, 2 to 6, were on screen when the logs were cleared and four are left at the
        // end, hence plus 5 and minus 4.
        Assert.Equal(expectedProvided.Count - 4 + 5, f.Recycled.Count); // all but the last four came and went
        Assert.InRange(f.View.CreatedCount("row"), 4, 6);
        Near(new Vector2(0, 0), f.PlaceInView(f.View.GetShownItemByIndex(996)!));

        // Spare instances wait in the pool, switched off or parked out of sight; none was destroyed.
        var rows = f.Content.GetComponentsInChildren<RecyclingItem>(includeInactive: true);
        Assert.Equal(f.View.CreatedCount("row"), rows.Count);
        Assert.Equal(rows.Count - 4, f.View.PooledCount("row"));
        // A negative index marks a spare. The check fails only for one that is both active and in
        // view, so either way of hiding it passes.
        Assert.All(rows.Where(r => r.Index < 0), r => Assert.False(r.GameObject.ActiveSelf && InView(r, f)));
        // A spare lying over the view would add a second "row" to the hits.
        Assert.Equal(new[] { "row", "List" }, HitNames(UIPointer.ScreenOf(f.Scroll.RectTransform)));
    }

    [Fact]
    public void Move_to_an_item_puts_it_at_the_top_and_keeps_the_end_in_range()
    {
        using var host = new HeadlessHost();
        var f = List(1000);
        // Gives the list speed so that the move has something to cancel; if it survived, the five
        // steps further down would carry row 500 away.
        f.Scroll.Velocity = new Vector2(0, 3000);

        f.View.MovePanelToItemIndex(500);
        Assert.Equal(Vector2.Zero, f.Scroll.Velocity);
        Near(Vector2.Zero, f.PlaceInView(f.View.GetShownItemByIndex(500)!), what: "500 at the top");
        // A positive offset moves the row down, so the scroll becomes 50000 - 50 = 49950.
        f.View.MovePanelToItemIndex(500, offset: 50);
        Near(new Vector2(0, 50), f.PlaceInView(f.View.GetShownItemByIndex(500)!), what: "50 below the top");
        host.Step(5);
        Near(new Vector2(0, 50), f.PlaceInView(f.View.GetShownItemByIndex(500)!), what: "and it stays");

        // Row 999 starts at 99900 but the scroll ends at 99600, so the row lands 300 below the
        // top.
        f.View.MovePanelToItemIndex(999);
        Near(new Vector2(0, 300), f.PlaceInView(f.View.GetShownItemByIndex(999)!), what: "the last row ends at the bottom");
        Assert.Equal(new[] { 996, 997, 998, 999 }, f.Shown());
    }

    [Fact]
    public void Measured_rows_of_different_heights_sit_end_to_end_and_the_view_does_not_jump_when_rows_above_are_measured()
    {
        using var host = new HeadlessHost();
        static float Height(int i) => 40 + (i % 3) * 20; // 40, 60, 80: all shorter than the estimate of 100
        var f = List(1000, height: Height, measure: true);
        f.View.Spacing = 10; // laid out again on the next update, measured rows kept
        host.Step();

        // Each row must start at the previous row's top plus that row's height plus the spacing of
        // 10. The first shown row has no neighbour above, so only its height is checked.
        void AssertEndToEnd()
        {
            RecyclingItem? prev = null;
            foreach (var (index, item) in f.View.ShownItems)
            {
                Near(Height(index), item.RectTransform.Rect.Height, what: $"row {index} keeps its height");
                if (prev is not null)
                    Near(f.PlaceInView(prev).Y + Height(prev.Index) + 10, f.PlaceInView(item).Y, what: $"row {index} follows row {prev.Index}");
                prev = item;
            }
        }

        AssertEndToEnd();
        Assert.Equal(0, f.Shown()[0]);
        // Rows 0 to 5 start at 0, 50, 120, 210, 260 and 330, so six fit. At the estimate of 100
        // plus 10 spacing only rows 0 to 3 would.
        Assert.True(f.Shown()[^1] >= 4, "more rows fill the view once they turn out smaller than estimated");

        f.View.MovePanelToItemIndex(500);
        Near(Vector2.Zero, f.PlaceInView(f.View.GetShownItemByIndex(500)!), what: "500 at the top");
        AssertEndToEnd();

        // Drag down 300: rows above 500 come in and get measured; row 500 moves exactly with the finger.
        var pointer = new UIPointer(host);
        // Rows 495 to 499 fill the gap above. With spacing they take 330, against 550 at the
        // estimate, so row 500 would shift by the difference if the scroll were not corrected. The
        // finger stays down so that no coasting disturbs the check.
        pointer.Drag(Screen(300, 450), Screen(300, 150), steps: 6, release: false);
        // The scroll is in the tens of thousands here, where neighbouring floats lie about 0.004
        // apart, hence the stated tolerance.
        Near(new Vector2(0, 300), f.PlaceInView(f.View.GetShownItemByIndex(500)!), tolerance: 0.01f, what: "500 under the finger");
        AssertEndToEnd();
        pointer.Up();
    }

    [Fact]
    public void A_grid_recycles_whole_rows_and_shares_the_width_between_columns()
    {
        using var host = new HeadlessHost();
        var f = List(100, perLine: 3);
        host.Step();
        // Four lines of three cells fill the 400 of the view.
        Assert.Equal(Enumerable.Range(0, 12), f.Shown());
        foreach (var (index, item) in f.View.ShownItems)
        {
            Near(new Vector2(index % 3 * (400f / 3), index / 3 * 100), f.PlaceInView(item), what: $"cell {index}");
            Near(400f / 3, item.RectTransform.Rect.Width, what: "cell width");
        }

        f.Scroll.VerticalNormalizedPosition = 0f; // 34 rows: 3400 long
        host.Step();
        Assert.Equal(Enumerable.Range(90, 10), f.Shown()); // rows 30..33; the last row holds one item
        // Between line boundaries five lines can be partly in view, which makes 15 cells the upper
        // bound.
        Assert.InRange(f.View.CreatedCount("row"), 12, 15);
        Near(new Vector2(0, 300), f.PlaceInView(f.View.GetShownItemByIndex(99)!));
    }

    [Fact]
    public void A_horizontal_list_runs_left_to_right()
    {
        using var host = new HeadlessHost();
        var f = List(50, orientation: Axis.Horizontal);
        host.Step();
        Assert.Equal(new[] { 0, 1, 2, 3 }, f.Shown());
        Near(5000f, f.Content.Rect.Width, what: "content length");

        var pointer = new UIPointer(host);
        // The finger moves 250 to the left, so the view covers 250 to 650 of the content: columns
        // 2 to 6.
        pointer.Drag(Screen(450, 300), Screen(200, 300), steps: 5, release: false);
        Assert.Equal(new[] { 2, 3, 4, 5, 6 }, f.Shown());
        foreach (var (index, item) in f.View.ShownItems)
        {
            Near(new Vector2(index * 100 - 250, 0), f.PlaceInView(item), what: $"column {index}");
            Near(400f, item.RectTransform.Rect.Height, what: "full height");
        }
        pointer.Up();
    }

    [Fact]
    public void Released_slowly_it_snaps_the_nearest_item_to_the_middle()
    {
        using var host = new HeadlessHost();
        var f = List(1000);
        f.View.SnapEnabled = true;
        var nearest = new List<int>();
        f.View.OnSnapNearestChanged.AddListener(nearest.Add);
        var pointer = new UIPointer(host);

        // 130 down, slowly: row centres are at 50 + 100k; the middle of the view is at 200 + scroll.
        pointer.Drag(Screen(300, 200), Screen(300, 330), steps: 13, release: false);
        // Holding still lets the drag's speed die away, so the release leads to a snap and not to
        // a fling.
        host.Step(10);
        pointer.Up();
        host.StepSeconds(1);
        Assert.False(f.View.IsSnapping);
        // At scroll 130 the middle is at 330. Row 3's centre, 350, is 20 away and row 2's, 250, is
        // 80 away, so row 3 wins and needs a scroll of 350 - 200 = 150.
        Near(150f, f.Content.AnchoredPosition.Y, tolerance: 0.01f, what: "row 3 centred");
        Assert.Equal(3, f.View.SnapNearestIndex);
        Assert.Equal(3, nearest[^1]);

        // A fling coasts first and settles on a row when it has slowed down.
        pointer.Drag(Screen(300, 150), Screen(300, 450), steps: 4);
        Assert.True(MathF.Abs(f.Scroll.Velocity.Y) > f.View.SnapVelocityThreshold);
        host.StepSeconds(4);
        var y = f.Content.AnchoredPosition.Y;
        // The drag alone ends at 150 + 300 = 450, so a position past 600 has to come from
        // coasting.
        Assert.True(y > 600, "it coasted");
        // A row is centred when y + 200 - 50 is a multiple of 100, and that multiple is its index.
        // For example, y = 850 gives 1000, so row 10.
        Near(0f, (y + 150) % 100, tolerance: 0.01f, what: "a row centred");
        Assert.Equal(f.View.SnapNearestIndex, (int)MathF.Round((y + 200 - 50) / 100));
        Assert.Equal(Vector2.Zero, f.Scroll.Velocity);
    }

    [Fact]
    public void Count_changes_keep_or_reset_the_scroll_and_refresh_asks_again_for_the_shown_items()
    {
        using var host = new HeadlessHost();
        var f = List(1000);
        f.View.MovePanelToItemIndex(100);
        host.Step();

        f.Provided.Clear();
        f.Recycled.Clear();
        f.View.Refresh();
        Assert.Equal(new[] { 100, 101, 102, 103 }, f.Provided);
        Assert.Equal(new[] { 100, 101, 102, 103 }, f.Recycled);
        // Still four, because the shown items go back to the pool before the provider asks for
        // them again.
        Assert.Equal(4, f.View.CreatedCount("row"));

        f.View.ItemCount = 2000; // keeps the scroll
        Assert.Equal(100, f.Shown()[0]);
        // 102 rows are 10200 long, so the scroll of 10000 is pulled back to 9800 and row 98 is at
        // the top.
        f.View.SetListItemCount(102, resetPos: false); // shorter than the scroll: kept in range
        Assert.Equal(new[] { 98, 99, 100, 101 }, f.Shown());
        f.View.SetListItemCount(500); // resets
        Assert.Equal(new[] { 0, 1, 2, 3 }, f.Shown());
        f.View.ItemCount = 0;
        Assert.Empty(f.Shown());
        Assert.Equal(4, f.View.PooledCount("row"));
        host.Step();
        var rows = f.Content.GetComponentsInChildren<RecyclingItem>(includeInactive: true);
        // After a step only SpareActiveItems of the pooled rows are still active, and the raycast
        // below shows that they do not cover the view.
        Assert.Equal(f.View.SpareActiveItems, rows.Count(r => r.GameObject.ActiveSelf));
        Assert.Equal(new[] { "List" }, HitNames(UIPointer.ScreenOf(f.Scroll.RectTransform)));
    }

    [Fact]
    public void Scrolling_through_the_list_allocates_nothing_per_frame()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        var (scroll, _) = ScrollKit.Create(canvas.Transform, "List", 100, 100, 400, 400, Vector2.Zero, horizontal: false, vertical: true);
        // Built without List, whose logging callbacks would add to lists and could allocate during
        // the measured frames.
        var view = scroll.GameObject.AddComponent<RecyclingScrollView>();
        view.RegisterTemplate("row", () => UIBuilder.CreateImage(canvas.Transform, "row", Color.White).GameObject);
        view.ItemProvider = static (v, _) => v.GetItem("row");
        view.ItemCount = 1000;
        // At 3000 units a second the 150 frames cover 7500 units, far from the end at 99600, so
        // rows keep coming and going throughout.
        scroll.DecelerationRate = 1f; // coast at a steady speed
        scroll.Velocity = new Vector2(0, 3000);
        host.Step(30); // warm up: pools, lists and caches reach their size

        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(120); // 6,000 units: 60 rows come and go
        // Taken before the assertions, so that nothing they allocate is counted.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Shows that the list was still moving; a list at rest would pass the allocation check
        // without testing anything.
        Assert.True(scroll.Velocity.Y > 0);
        Assert.Equal(0, allocated);
    }
}
