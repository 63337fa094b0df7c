/*
 * Checks where layout groups and grids place their children and how content size fitters resize a
 * rect, by building small trees on an 800×600 canvas and comparing the result with numbers worked
 * out by hand. A test creates its HeadlessHost, builds the tree, sets the layout properties and
 * then calls Step, which brings the layout up to date. Group builds the tree for the group and
 * grid tests, and the theory tables hold the inputs with the expected edges. The last two tests
 * compare static counters before and after a change, so the layout has to settle before a counter
 * is read.
 */
using System.Numerics;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.UI;
using static Tintaro.Engine.Tests.UITestKit;

namespace Tintaro.Engine.Tests;

public class UILayoutTests
{
    /// <summary>A group rect of the given size centred on the canvas, with three children (min 20, preferred 50/100/50, own size 30).</summary>
    private static (T Group, List<RectTransform> Children) Group<T>(Vector2 size, float[]? preferred = null) where T : LayoutGroup, new()
    {
        var canvas = Canvas800x600();
        var rt = UIBuilder.CreateRect(canvas.Transform, "Group").WithSize(size.X, size.Y);
        var group = rt.GameObject.AddComponent<T>();
        var children = new List<RectTransform>();
        // The array's length sets how many children are built, so a caller passing its own array
        // picks both the count and the preferred sizes.
        preferred ??= new[] { 50f, 100f, 50f };
        for (var i = 0; i < preferred.Length; i++)
        {
            // The own size of 30 differs from the minimum of 20 and from the default preferred
            // sizes, so a 30 in a result shows that the group left that axis to the child.
            var child = UIBuilder.CreateImage(rt, $"Item {i}", Color.White).RectTransform.WithSize(30, 30);
            var le = child.GameObject.AddComponent<LayoutElement>();
            le.MinWidth = le.MinHeight = 20;
            le.PreferredWidth = le.PreferredHeight = preferred[i];
            children.Add(child);
        }
        return (group, children);
    }

    /// <summary>
    /// The test adds padding 10 and spacing 10, so a 400 wide group has 380 inside, and the
    /// preferred sizes with two gaps take 220. The 160 left over shifts the row by 80 when centred
    /// and by 160 when right aligned. Expanded, it is shared in three: the first child gets 50 +
    /// 53.333 and ends at 113.333. At width 170 there is 130 for the children, halfway between the
    /// minimum total of 60 and the preferred total of 200, so they get 35, 60 and 35.
    /// </summary>
    public static TheoryData<string, float, TextAnchor, bool, bool, bool, float[]> HorizontalCases => new()
    {
        // name, group width, alignment, control width, force expand width, reverse, expected [left, right] of each child
        { "preferred, left", 400, TextAnchor.UpperLeft, true, false, false, new float[] { 10, 60, 70, 170, 180, 230 } },
        { "preferred, centre", 400, TextAnchor.MiddleCenter, true, false, false, new float[] { 90, 140, 150, 250, 260, 310 } },
        { "preferred, right", 400, TextAnchor.LowerRight, true, false, false, new float[] { 170, 220, 230, 330, 340, 390 } },
        { "expanded", 400, TextAnchor.UpperLeft, true, true, false, new float[] { 10, 113.333f, 123.333f, 276.667f, 286.667f, 390 } },
        { "own sizes", 400, TextAnchor.UpperLeft, false, false, false, new float[] { 10, 40, 50, 80, 90, 120 } },
        { "own sizes in expanded cells", 400, TextAnchor.UpperLeft, false, true, false, new float[] { 10, 40, 140, 170, 270, 300 } },
        { "own sizes centred in expanded cells", 400, TextAnchor.MiddleCenter, false, true, false, new float[] { 55, 85, 185, 215, 315, 345 } },
        { "reversed", 400, TextAnchor.UpperLeft, true, false, true, new float[] { 180, 230, 70, 170, 10, 60 } },
        { "squeezed to the minimums", 100, TextAnchor.UpperLeft, true, false, false, new float[] { 10, 30, 40, 60, 70, 90 } },
        { "halfway between minimum and preferred", 170, TextAnchor.UpperLeft, true, false, false, new float[] { 10, 45, 55, 115, 125, 160 } },
    };

    [Theory]
    [MemberData(nameof(HorizontalCases))]
    public void Horizontal_group_places_children(string name, float width, TextAnchor alignment, bool control, bool expand, bool reverse, float[] expected)
    {
        // The host comes before the canvas and its objects, and the using declaration disposes it
        // even when an assertion throws.
        using var host = new HeadlessHost();
        var (group, children) = Group<HorizontalLayoutGroup>(new Vector2(width, 100));
        // The arguments run left, right, top, bottom: 10 at the sides and 5 above and below.
        group.Padding = new RectOffset(10, 10, 5, 5);
        group.Spacing = 10;
        group.ChildAlignment = alignment;
        group.ChildControlWidth = control;
        group.ChildForceExpandWidth = expand;
        group.ReverseArrangement = reverse;
        // Layout has not run for the properties set above until this frame, so the places can only
        // be read after it.
        host.Step();

        for (var i = 0; i < children.Count; i++)
        {
            // Measured within the group with the top edge as 0 and y going down, so the group's
            // own place on the canvas does not enter the numbers.
            var p = PlaceIn(children[i], group.RectTransform);
            // The expected edges are one flat array, with child i's left at 2i and its right at 2i
            // + 1.
            Near(expected[2 * i], p.Left, 0.01f, $"{name}: child {i} left");
            Near(expected[2 * i + 1], p.Right, 0.01f, $"{name}: child {i} right");
            // Across the row: controlled and expanded heights fill the padded height.
            Near(5, p.Top, 0.01f, $"{name}: child {i} top");
            // The test sets no height flags, so 5 to 95 in the 100 tall group rests on the group's
            // defaults. Changing those defaults breaks this check.
            Near(95, p.Bottom, 0.01f, $"{name}: child {i} bottom");
        }
    }

    /// <summary>
    /// Down the column the sums are those of the horizontal cases: 380 inside the padding, 220
    /// used, 160 left over. Across it there are 90 units inside the padding. A child keeping its
    /// own width of 30 has 60 to spare, so it starts at 5 + 30 = 35 when centred and at 5 + 60 = 65
    /// when right aligned.
    /// </summary>
    public static TheoryData<string, TextAnchor, bool, float[], float[]> VerticalCases => new()
    {
        // name, alignment, control width, expected [top, bottom] of each child, expected [left, right] for all
        { "top, full width", TextAnchor.UpperLeft, true, new float[] { 10, 60, 70, 170, 180, 230 }, new float[] { 5, 95 } },
        { "bottom centre, own width", TextAnchor.LowerCenter, false, new float[] { 170, 220, 230, 330, 340, 390 }, new float[] { 35, 65 } },
        { "middle right, own width", TextAnchor.MiddleRight, false, new float[] { 90, 140, 150, 250, 260, 310 }, new float[] { 65, 95 } },
    };

    [Theory]
    [MemberData(nameof(VerticalCases))]
    public void Vertical_group_places_children(string name, TextAnchor alignment, bool controlWidth, float[] expected, float[] across)
    {
        using var host = new HeadlessHost();
        var (group, children) = Group<VerticalLayoutGroup>(new Vector2(100, 400));
        group.Padding = new RectOffset(5, 5, 10, 10);
        group.Spacing = 10;
        group.ChildAlignment = alignment;
        group.ChildControlWidth = controlWidth;
        // Off, so the 160 left over moves the column as a block according to the alignment instead
        // of making the children taller.
        group.ChildForceExpandHeight = false;
        host.Step();

        for (var i = 0; i < children.Count; i++)
        {
            var p = PlaceIn(children[i], group.RectTransform);
            Near(expected[2 * i], p.Top, 0.01f, $"{name}: child {i} top");
            Near(expected[2 * i + 1], p.Bottom, 0.01f, $"{name}: child {i} bottom");
            // The children share one pair of side edges, since a vertical group places each of
            // them across the same padded width.
            Near(across[0], p.Left, 0.01f, $"{name}: child {i} left");
            Near(across[1], p.Right, 0.01f, $"{name}: child {i} right");
        }
    }

    [Fact]
    public void Child_scale_counts_when_asked_and_inactive_or_ignored_children_take_no_room()
    {
        using var host = new HeadlessHost();
        // The last two children, 40 tall each, are the ones taken out of the layout below. Counted
        // by mistake, they and their gaps would add 100 to the preferred height.
        var (group, children) = Group<VerticalLayoutGroup>(new Vector2(100, 400), new[] { 50f, 100f, 50f, 40f, 40f });
        group.Padding = new RectOffset(5, 5, 10, 10);
        group.Spacing = 10;
        group.ChildForceExpandHeight = false;
        group.ChildScaleHeight = true;
        // With ChildScaleHeight on, the child takes 100 × 0.5 = 50 in the column, from 70 to 120.
        // Without the flag it would take its unscaled 100 and push the next child down by another
        // 50.
        children[1].LocalScale = new Vector3(1, 0.5f, 1);
        // An inactive object and an active one with IgnoreLayout are two separate ways out of the
        // layout, and neither may leave its spacing behind.
        children[3].GameObject.SetActive(false);
        children[4].GameObject.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        host.Step();

        Near(10, PlaceIn(children[0], group.RectTransform).Top);
        var middle = PlaceIn(children[1], group.RectTransform);
        Near(70, middle.Top, 0.01f, "scaled child top");
        Near(120, middle.Bottom, 0.01f, "scaled child bottom");
        Near(130, PlaceIn(children[2], group.RectTransform).Top, 0.01f, "after the scaled child");
        // Three children and two gaps between the paddings come to 190. The group itself is 400
        // tall, so this checks the reported value and not the rect.
        Near(10 + 50 + 10 + 50 + 10 + 50 + 10, group.PreferredHeight, 0.01f, "preferred height");
    }

    /// <summary>
    /// Cells are 100×50 with gaps of 10 and 5. The 320 inside the padding holds exactly three
    /// columns, 3 × 100 + 2 × 10, so a flexible grid wraps after three. Two fixed rows for five
    /// children need three columns; going down first, child 2 starts column 1. From the lower
    /// right, child 0 takes (2, 1), the row fills leftwards, and children 3 and 4 go in the row
    /// above.
    /// </summary>
    public static TheoryData<string, GridLayoutGroup.GridConstraint, GridLayoutGroup.GridAxis, GridLayoutGroup.Corner, TextAnchor, int[]> GridCases => new()
    {
        // name, constraint (count 2 when fixed), start axis, start corner, alignment, expected (column, row) of the five children
        { "flexible fills 3 columns", GridLayoutGroup.GridConstraint.Flexible, GridLayoutGroup.GridAxis.Horizontal, GridLayoutGroup.Corner.UpperLeft, TextAnchor.UpperLeft, new[] { 0, 0, 1, 0, 2, 0, 0, 1, 1, 1 } },
        { "two columns", GridLayoutGroup.GridConstraint.FixedColumnCount, GridLayoutGroup.GridAxis.Horizontal, GridLayoutGroup.Corner.UpperLeft, TextAnchor.UpperLeft, new[] { 0, 0, 1, 0, 0, 1, 1, 1, 0, 2 } },
        { "two rows, rows first", GridLayoutGroup.GridConstraint.FixedRowCount, GridLayoutGroup.GridAxis.Horizontal, GridLayoutGroup.Corner.UpperLeft, TextAnchor.UpperLeft, new[] { 0, 0, 1, 0, 2, 0, 0, 1, 1, 1 } },
        { "two rows, columns first", GridLayoutGroup.GridConstraint.FixedRowCount, GridLayoutGroup.GridAxis.Vertical, GridLayoutGroup.Corner.UpperLeft, TextAnchor.UpperLeft, new[] { 0, 0, 0, 1, 1, 0, 1, 1, 2, 0 } },
        { "from the lower right", GridLayoutGroup.GridConstraint.Flexible, GridLayoutGroup.GridAxis.Horizontal, GridLayoutGroup.Corner.LowerRight, TextAnchor.UpperLeft, new[] { 2, 1, 1, 1, 0, 1, 2, 0, 1, 0 } },
    };

    [Theory]
    [MemberData(nameof(GridCases))]
    public void Grid_places_cells(string name, GridLayoutGroup.GridConstraint constraint, GridLayoutGroup.GridAxis axis, GridLayoutGroup.Corner corner, TextAnchor alignment, int[] cells)
    {
        using var host = new HeadlessHost();
        // Only the number of entries matters here, as the cell size decides the size of the
        // children.
        var (grid, children) = Group<GridLayoutGroup>(new Vector2(340, 400), new float[5]);
        grid.Padding = RectOffset.All(10);
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 5);
        grid.Constraint = constraint;
        // Set in each case, but a flexible grid works out its own column count and does not use
        // it.
        grid.ConstraintCount = 2;
        grid.StartAxis = axis;
        grid.StartCorner = corner;
        grid.ChildAlignment = alignment;
        host.Step();

        for (var i = 0; i < children.Count; i++)
        {
            var p = PlaceIn(children[i], grid.RectTransform);
            // One column further is 100 + 10 = 110 and one row further is 50 + 5 = 55. Child 4 of
            // the two column case, at (0, 2), therefore has its top at 10 + 110 = 120.
            Near(10 + 110 * cells[2 * i], p.Left, 0.01f, $"{name}: child {i} left");
            Near(10 + 55 * cells[2 * i + 1], p.Top, 0.01f, $"{name}: child {i} top");
            // The children were built 30×30, so this shows that the grid sets their size as well
            // as their place.
            Near(new Vector2(100, 50), children[i].Rect.Size, 0.01f, $"{name}: cell size");
        }
    }

    [Fact]
    public void Grid_alignment_centres_the_used_cells_and_a_fitter_sizes_the_grid_to_its_rows()
    {
        using var host = new HeadlessHost();
        var (grid, children) = Group<GridLayoutGroup>(new Vector2(340, 400), new float[5]);
        grid.Padding = RectOffset.All(10);
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 5);
        grid.Constraint = GridLayoutGroup.GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        grid.ChildAlignment = TextAnchor.MiddleCenter;
        host.Step();

        // Two columns (210 wide) centred in 320 inside the padding; three rows (160 tall) centred in 380.
        var first = PlaceIn(children[0], grid.RectTransform);
        // The free width is 320 - 210 = 110; half of it plus the padding gives 65.
        Near(65, first.Left, 0.01f);
        // The free height is 380 - 160 = 220; half of it plus the padding gives 120.
        Near(120, first.Top, 0.01f);

        // Added after a frame has already laid out the grid, so adding the component must itself
        // cause a new layout. The height then drops from 400 to 180, which is three rows, two gaps
        // and the padding.
        var fitter = grid.GameObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        host.Step();
        Near(10 + 3 * 50 + 2 * 5 + 10, grid.RectTransform.Rect.Height, 0.01f);
    }

    [Fact]
    public void Content_size_fitter_follows_the_content()
    {
        using var host = new HeadlessHost();
        // The group starts only 10 tall, far less than its content, so the first check can only
        // pass if the fitter has resized it.
        var (group, children) = Group<VerticalLayoutGroup>(new Vector2(100, 10));
        group.Padding = new RectOffset(0, 0, 10, 10);
        group.Spacing = 10;
        group.ChildForceExpandHeight = false;
        var fitter = group.GameObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        host.Step();
        Near(10 + 50 + 10 + 100 + 10 + 50 + 10, group.RectTransform.Rect.Height, 0.01f, "preferred");

        // The new child brings its 40 and one more gap of 10, which takes the group from 240 to
        // 290.
        var extra = UIBuilder.CreateImage(group.RectTransform, "Extra", Color.White).RectTransform.WithLayout(preferredHeight: 40);
        host.Step();
        Near(240 + 10 + 40, group.RectTransform.Rect.Height, 0.01f, "a child was added");

        // Switching the child off removes its 100 and one gap, 110 together, leaving 180.
        children[1].GameObject.SetActive(false);
        host.Step();
        Near(290 - 110, group.RectTransform.Rect.Height, 0.01f, "a child was switched off");

        fitter.VerticalFit = FitMode.MinSize;
        host.Step();
        // Children 0 and 2 count with their minimum of 20. The extra image counts as 0 but is
        // still in the layout, so the gap before it stays and the total is 80.
        Near(10 + 20 + 10 + 20 + 10 + 0 + 10, group.RectTransform.Rect.Height, 0.01f, "minimum (the extra image has no minimum)");
        Assert.NotNull(extra);
    }

    [Fact]
    public void Content_size_fitter_on_an_image_takes_its_native_size()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        var image = UIBuilder.CreateImage(canvas.Transform, "Icon", Color.White);
        // The buffer holds four bytes for each of the 64×32 pixels. With no LayoutElement on the
        // object, the preferred size has to come from the image itself.
        image.Texture = new UITexture("icon", 64, 32, new byte[64 * 32 * 4]);
        var fitter = image.GameObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;
        host.Step();

        Near(new Vector2(64, 32), image.RectTransform.Rect.Size);
    }

    [Fact]
    public void Nested_groups_lay_out_inside_out_sizes_then_outside_in_positions()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        var outer = UIBuilder.CreateVerticalLayout(canvas.Transform, "Outer", spacing: 8);
        // Without this the outer group would share its spare height between the header and the
        // row, and the row would no longer be as tall as its content.
        outer.ChildForceExpandHeight = false;
        outer.RectTransform.WithSize(300, 500);
        var header = UIBuilder.CreateImage(outer.RectTransform, "Header", Color.White).RectTransform.WithLayout(preferredHeight: 60);
        // The row has no height of its own here; the outer group has to take it from the row's
        // children, so the inner sizes must be known before the outer places.
        var row = UIBuilder.CreateHorizontalLayout(outer.RectTransform, "Row", spacing: 4, padding: new RectOffset(0, 0, 6, 6));
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        var a = UIBuilder.CreateImage(row.RectTransform, "A", Color.White).RectTransform.WithLayout(80, 30);
        var b = UIBuilder.CreateImage(row.RectTransform, "B", Color.White).RectTransform.WithLayout(80, 44);
        host.Step();

        // The row is as tall as its tallest child plus padding, placed under the header.
        var rowPlace = PlaceIn(row.RectTransform, outer.RectTransform);
        // The header's 60 plus the spacing of 8. The row below is 44 + 6 + 6 = 56 tall.
        Near(68, rowPlace.Top, 0.01f);
        Near(68 + 56, rowPlace.Bottom, 0.01f);
        var bPlace = PlaceIn(b, outer.RectTransform);
        // A's width of 80 plus the row's spacing of 4.
        Near(84, bPlace.Left, 0.01f);
        // The row's top at 68 plus its own top padding of 6.
        Near(74, bPlace.Top, 0.01f);
        // Only a height was asked for, so the width of 300 comes from the outer group filling its
        // own width.
        Near(new Vector2(300, 60), header.Rect.Size, 0.01f);
        Assert.NotNull(a);
    }

    [Fact]
    public void A_fitted_image_is_laid_out_once_per_change()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        var image = UIBuilder.CreateImage(canvas.Transform, "Icon", Color.White);
        image.Texture = new UITexture("icon", 64, 32, new byte[64 * 32 * 4]);
        var fitter = image.GameObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        // Lets the first layout finish, so the count read next holds nothing left over from
        // building the tree.
        host.Step(2);
        var rebuilds = LayoutRebuilder.RebuildCount;

        image.TextureSize = new Vector2(48, 32);
        // Three frames for one change: if the fitter's own resize asked for another layout, the
        // count would go up by more than one.
        host.Step(3);
        Assert.Equal(rebuilds + 1, LayoutRebuilder.RebuildCount);
        Near(48, image.RectTransform.Rect.Width);
    }

    [Fact]
    public void Layout_runs_only_when_something_changed()
    {
        using var host = new HeadlessHost();
        var (group, children) = Group<VerticalLayoutGroup>(new Vector2(100, 400));
        // The fitter resizes the group during layout, which makes this tree a stricter test of
        // idle frames: that resize must not start a new layout on the next one.
        group.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        host.Step(3);
        var rebuilds = LayoutRebuilder.RebuildCount;
        var rects = RectTransform.RecalculateCount;
        var populates = Graphic.PopulateCount;

        host.Step(10);
        // Ten frames without a change must leave both the layout count and the rect count where
        // they were.
        Assert.Equal(rebuilds, LayoutRebuilder.RebuildCount);
        Assert.Equal(rects, RectTransform.RecalculateCount);

        // Moving the group or recolouring a child does not need layout.
        group.RectTransform.AnchoredPosition = new Vector2(30, 30);
        children[0].GetComponent<Image>()!.Color = Color.Red;
        host.Step();
        Assert.Equal(rebuilds, LayoutRebuilder.RebuildCount);

        // A child's preferred size does, once, on the next frame.
        children[1].GetComponent<LayoutElement>()!.PreferredHeight = 150;
        // Setting the property only marks the layout as out of date; the work waits for the next
        // frame, so the count has not moved yet.
        Assert.Equal(rebuilds, LayoutRebuilder.RebuildCount);
        host.Step(5);
        Assert.Equal(rebuilds + 1, LayoutRebuilder.RebuildCount);
        Assert.True(children[2].GetComponent<Image>()!.GetQuads().Length == 1);
        // The count was taken before the recolouring and the size change, so it must have grown
        // even though the recolouring caused no layout.
        Assert.True(Graphic.PopulateCount > populates);

        // Rebuilding by hand works at once.
        children[1].GetComponent<LayoutElement>()!.PreferredHeight = 80;
        LayoutRebuilder.ForceRebuildLayoutImmediate(group.RectTransform);
        // No frame runs between the rebuild and this check. The group has neither padding nor
        // spacing set, so the third child starts right after 50 + 80.
        Near(50 + 80, PlaceIn(children[2], group.RectTransform).Top, 0.01f);
        Near(50 + 80 + 50, group.RectTransform.Rect.Height, 0.01f);
    }
}
