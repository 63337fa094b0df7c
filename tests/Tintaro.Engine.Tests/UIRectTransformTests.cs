/*
 * Checks how anchors, pivot, offsets and parent changes turn into rects and canvas positions. Most
 * tests hang a child under a known parent on an 800×600 canvas, change one thing and read the
 * corners back through CanvasCorners, in canvas units with y going up. The corners come in the
 * order bottom-left, top-left, top-right, bottom-right, named in the rect's own frame. Many tests
 * read results without running a frame; the resize test steps the host and watches a static count
 * of recomputed rects instead.
 */
using System.Numerics;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.UI;
using static Tintaro.Engine.Tests.UITestKit;

namespace Tintaro.Engine.Tests;

public class UIRectTransformTests
{
    // Parent: 400×200 centred on the 800×600 canvas, so it spans x 200..600, y 200..400 in canvas units.
    private static RectTransform Parent(Canvas canvas) =>
        Rect(canvas.Transform, "Parent", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400, 200));

    /// <summary>
    /// The size is the span between the anchors plus the size delta, and the local rect has its
    /// origin at the pivot. For "quarter anchors" the span is half of 400 by half of 200, so the
    /// rect is 200×100, and the pivot at the bottom centre makes it start at (-100, 0). For
    /// "stretched, top-left pivot" the size is 380×180 and the pivot sits at (200 + 10, 400 - 10) =
    /// (210, 390), the rect's top-left corner.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Rect, Vector2, Vector2> AnchorCases => new()
    {
        // name, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, expected local rect, canvas bottom-left, canvas top-right
        { "centre point", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(100, 50), new Rect(-50, -25, 100, 50), new(350, 275), new(450, 325) },
        { "bottom-left point", new(0, 0), new(0, 0), new(0, 0), new(10, 20), new(100, 50), new Rect(0, 0, 100, 50), new(210, 220), new(310, 270) },
        { "top-right point", new(1, 1), new(1, 1), new(1, 1), new(-10, -20), new(100, 50), new Rect(-100, -50, 100, 50), new(490, 330), new(590, 380) },
        { "stretched, shrunk", new(0, 0), new(1, 1), new(0.5f, 0.5f), new(0, 0), new(-20, -40), new Rect(-190, -80, 380, 160), new(210, 220), new(590, 380) },
        { "stretched across", new(0, 0.5f), new(1, 0.5f), new(0.5f, 0.5f), new(5, 0), new(0, 30), new Rect(-200, -15, 400, 30), new(205, 285), new(605, 315) },
        { "stretched, top-left pivot", new(0, 0), new(1, 1), new(0, 1), new(10, -10), new(-20, -20), new Rect(0, -180, 380, 180), new(210, 210), new(590, 390) },
        { "quarter anchors", new(0.25f, 0.5f), new(0.75f, 1), new(0.5f, 0), new(0, 0), new(0, 0), new Rect(-100, 0, 200, 100), new(300, 300), new(500, 400) },
    };

    [Theory]
    [MemberData(nameof(AnchorCases))]
    public void Anchors_pivot_and_size_give_the_rect_and_corners(string name, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size,
                                                                  Rect expectedRect, Vector2 bottomLeft, Vector2 topRight)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        var child = Rect(Parent(canvas), name, aMin, aMax, pivot, pos, size);

        Near(expectedRect, child.Rect, what: name);
        // Indexes 0 and 2 are opposite corners, enough to fix a rect that is not turned.
        var c = CanvasCorners(child);
        Near(bottomLeft, new Vector2(c[0].X, c[0].Y), what: name + " bottom-left");
        Near(topRight, new Vector2(c[2].X, c[2].Y), what: name + " top-right");

        // Setting the same rect through the offsets gives the same result.
        var again = Rect(child.Parent!, name + " by offsets", aMin, aMax, pivot, Vector2.Zero, Vector2.Zero);
        // The copy starts with zero position and size, so both must come from the offsets. Setting
        // one offset must leave the other corner where it is, or the second line would undo the
        // first. In the centre case, (-50, -25) and (50, 25) give back a size of 100×50 around 0.
        again.OffsetMin = child.OffsetMin;
        again.OffsetMax = child.OffsetMax;
        Near(child.AnchoredPosition, again.AnchoredPosition, what: name + " anchored position");
        Near(child.SizeDelta, again.SizeDelta, what: name + " size delta");
    }

    [Fact]
    public void Offsets_are_the_corners_distance_from_their_anchors()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        // The insets run left, bottom, right, top, as the corners below show: 200 + 10 and 200 +
        // 20, then 600 - 30 and 400 - 40.
        var child = UIBuilder.CreateRect(Parent(canvas), "Inset").Stretch(10, 20, 30, 40);

        var c = CanvasCorners(child);
        Near(new Vector2(210, 220), new Vector2(c[0].X, c[0].Y));
        Near(new Vector2(570, 360), new Vector2(c[2].X, c[2].Y));
        Near(new Vector2(10, 20), child.OffsetMin);
        // The upper offset is measured from the upper anchor in the direction of the axes, so an
        // inset of 30 from the right reads as -30.
        Near(new Vector2(-30, -40), child.OffsetMax);
    }

    [Fact]
    public void Nested_scale_and_z_rotation_carry_into_world_and_screen()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        var parent = Rect(canvas.Transform, "Turned", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100));
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        // Scale and turn are set on the parent only, so the child's corners show whether both are
        // carried down.
        parent.LocalScale = new Vector3(2, 2, 1);
        var child = UIBuilder.CreateRect(parent, "Fill").Stretch();

        // Local (-100,-50) scaled ×2 is (-200,-100), turned a quarter counter-clockwise is (100,-200), around (400,300).
        var c = CanvasCorners(child);
        // The corner keeps its local name after the turn: the child's bottom-left now lies at the
        // lower right on the canvas.
        Near(new Vector2(500, 100), new Vector2(c[0].X, c[0].Y), what: "bottom-left");
        Near(new Vector2(300, 100), new Vector2(c[1].X, c[1].Y), what: "top-left");
        Near(new Vector2(300, 500), new Vector2(c[2].X, c[2].Y), what: "top-right");
        Near(new Vector2(500, 500), new Vector2(c[3].X, c[3].Y), what: "bottom-right");

        // Screen pixels have y down: canvas y 100 is screen y 500.
        Near(new Vector2(500, 500), RectTransformUtility.LocalToScreenPoint(child, new Vector2(-100, -50)));

        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(child, new Vector2(490, 300), out var local));
        // The point lies 90 to the right of the centre. Turned back by a quarter that is (0, -90),
        // and dividing by the scale of 2 gives (0, -45).
        Near(new Vector2(0, -45), local);
        // The turned rect covers x 300 to 500 and y 100 to 500; unturned it would cover x 200 to
        // 600 and y 200 to 400.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(child, new Vector2(400, 180)));  // canvas (400,420): inside the turned rect
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(child, new Vector2(560, 300))); // inside the unturned bounds only
    }

    /// <summary>
    /// From the left the span is 200 + 20 = 220 to 300. From the right the inset fixes the far end,
    /// 600 - 20 = 580, and the size runs back to 500. Top and bottom work the same way on y.
    /// </summary>
    public static TheoryData<Edge, float, float, float, float> EdgeCases => new()
    {
        // edge, inset, size → expected span on that axis in canvas units (parent spans x 200..600, y 200..400)
        { Edge.Left, 20, 80, 220, 300 },
        { Edge.Right, 20, 80, 500, 580 },
        { Edge.Top, 10, 50, 340, 390 },
        { Edge.Bottom, 5, 30, 205, 235 },
    };

    [Theory]
    [MemberData(nameof(EdgeCases))]
    public void Inset_and_size_from_a_parent_edge(Edge edge, float inset, float size, float from, float to)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        // The child starts stretched with an off-centre pivot, so the call has to replace the
        // anchors on its axis and allow for the pivot; the expected spans do not depend on either.
        var child = Rect(Parent(canvas), "Edge", Vector2.Zero, Vector2.One, new(0.3f, 0.7f), Vector2.Zero, Vector2.Zero);
        child.SetInsetAndSizeFromParentEdge(edge, inset, size);

        var c = CanvasCorners(child);
        var horizontal = edge is Edge.Left or Edge.Right;
        Near(from, horizontal ? c[0].X : c[0].Y);
        Near(to, horizontal ? c[2].X : c[2].Y);
        // The other axis keeps stretching over the parent.
        Near(200, horizontal ? c[0].Y : c[0].X);
    }

    /// <summary>
    /// The size delta is the wanted size less the width between the anchors. In the last row the
    /// anchors span half of 400, so 120 - 200 = -80.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 120f, 120f)]   // point anchors: the size is the size delta
    [InlineData(0f, 1f, 120f, -280f)]  // stretched over 400: the size delta is what is left
    [InlineData(0.25f, 0.75f, 120f, -80f)]
    public void Size_with_current_anchors_keeps_the_anchors(float aMin, float aMax, float size, float expectedDelta)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        var child = Rect(Parent(canvas), "Sized", new(aMin, 0), new(aMax, 1), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        child.SetSizeWithCurrentAnchors(Axis.Horizontal, size);

        Near(expectedDelta, child.SizeDelta.X);
        Near(size, child.Rect.Width);
        // The anchors must stay as given; reaching the width by moving them would pass the size
        // check but fail here.
        Near(new Vector2(aMin, 0), child.AnchorMin);
    }

    [Fact]
    public void A_parent_resize_reaches_stretched_children_and_moving_it_recomputes_nothing()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        var parent = Parent(canvas);
        // ToList creates the ten rects once and now. Left lazy, the query would build new children
        // each time it was read.
        var children = Enumerable.Range(0, 10).Select(i => UIBuilder.CreateRect(parent, $"Child {i}").Stretch(5)).ToList();
        host.Step();
        // Read after a frame, when the first computation of the new rects is done.
        var count = RectTransform.RecalculateCount;

        // Moving the parent moves the children without recomputing any rect.
        parent.AnchoredPosition = new Vector2(50, 0);
        host.Step();
        Assert.Equal(count, RectTransform.RecalculateCount);
        // The parent's left edge is now at 200 + 50 and the child is inset by 5, so the children
        // did move although no rect was recomputed.
        Near(255, CanvasCorners(children[3])[0].X);

        // Resizing it recomputes the parent and its ten children once each.
        parent.SizeDelta = new Vector2(200, 200);
        host.Step(3);
        // One for the parent and ten for the children. The three frames show that nothing is
        // recomputed again once the resize is done.
        Assert.Equal(count + 11, RectTransform.RecalculateCount);
        // The parent's new width of 200 less an inset of 5 on both sides.
        Near(190, children[7].Rect.Width);
        Near(190, children[7].Rect.Height);
    }

    [Fact]
    public void Setting_the_local_position_moves_the_anchored_position()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        var child = Rect(Parent(canvas), "Moved", new(0, 0), new(0, 0), new(0.5f, 0.5f), new(50, 50), new(20, 20));
        // No frame runs in this test, so the rect is brought up to date here before its local
        // position is read.
        child.ForceUpdateRectTransforms();

        // The parent's pivot is its centre, so anchored (50,50) from its bottom-left corner is local (-150,-50).
        Near(-150, child.LocalPosition.X);
        child.LocalPosition = new Vector3(-100, -50, 0);
        // Moving the local x from -150 to -100 adds the same 50 to the anchored x; y was set to
        // its old value and stays.
        Near(new Vector2(100, 50), child.AnchoredPosition);
        // The pivot is now at canvas (300, 250), and half the size of 20 puts the corner 10 lower
        // on both axes.
        Near(new Vector2(290, 240), new Vector2(CanvasCorners(child)[0].X, CanvasCorners(child)[0].Y));
    }

    [Fact]
    public void Reparenting_keeps_the_world_place_or_the_anchored_position_as_asked()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        // Left covers x 0 to 200 and Right x 600 to 800. A 20 wide child at anchored x 10 from the
        // centre therefore starts at 100 in Left and at 700 in Right.
        var left = Rect(canvas.Transform, "Left", new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), new(0, 0), new(200, 200));
        var right = Rect(canvas.Transform, "Right", new(1, 0.5f), new(1, 0.5f), new(1, 0.5f), new(0, 0), new(200, 200));
        var kept = Rect(left, "Kept", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(10, 0), new(20, 20));
        var moved = Rect(left, "Moved", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(10, 0), new(20, 20));
        Near(100, CanvasCorners(kept)[0].X);

        // Keeping the world place means the anchored position has to change to make up for the new
        // parent; without it the anchored position stays and the child jumps by 600.
        kept.SetParent(right, worldPositionStays: true);
        moved.SetParent(right, worldPositionStays: false);

        Near(100, CanvasCorners(kept)[0].X, what: "kept in place");
        Near(700, CanvasCorners(moved)[0].X, what: "same anchored position in the new parent");
        Near(new Vector2(10, 0), moved.AnchoredPosition);
    }

    [Fact]
    public void Ui_components_turn_a_plain_transform_into_a_rect_transform_keeping_the_tree()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("Parent");
        var go = new GameObject("Thing");
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = new Vector3(12, 34, 0);
        var child = new GameObject("Child");
        child.Transform.SetParent(go.Transform, false);

        // Adding the component swaps the object's transform for a new kind, so go.Transform must
        // be read again afterwards. A reference taken before this line would not be the
        // RectTransform.
        go.AddComponent<Image>();

        var rt = Assert.IsType<RectTransform>(go.Transform);
        Assert.Same(parent.Transform, rt.Parent);
        // The child must point at the new transform, so the links in the tree are checked in both
        // directions around the swapped object.
        Assert.Same(rt, child.Transform.Parent);
        // The parent is a plain transform with no rect to anchor to, so the anchored position
        // equals the old local x and y.
        Assert.Equal(new Vector2(12, 34), rt.AnchoredPosition);
        // Naming the type in the constructor gives a RectTransform from the start, without adding
        // a UI component.
        Assert.IsType<RectTransform>(new GameObject("Direct", typeof(RectTransform)).Transform);
    }
}
