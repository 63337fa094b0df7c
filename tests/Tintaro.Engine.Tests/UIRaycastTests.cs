/*
 * Checks which graphics a screen point hits, in what order, and what the results carry. The tests
 * build canvases, call UIRaycaster and compare names or positions, without stepping the host
 * first, so a raycast has to see the tree as it is at that moment. Full makes images that cover
 * their parent, which leaves order and filters to decide the result, and Hits turns a raycast into
 * a list of names. Screen points have y going down from the top while canvas positions have y
 * going up, which is why some points are written as 600 minus a canvas y.
 */
using System.Numerics;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.UI;
using static Tintaro.Engine.Tests.UITestKit;

namespace Tintaro.Engine.Tests;

public class UIRaycastTests
{
    /// <summary>
    /// An image stretched over its parent. Nested in stretched rects or placed straight on a
    /// canvas, it covers the point (400, 300), so position plays no part in which one is hit.
    /// </summary>
    private static Image Full(Transform parent, string name)
    {
        var image = UIBuilder.CreateImage(parent, name, Color.White);
        image.RectTransform.WithAnchor(AnchorPreset.StretchAll);
        return image;
    }

    /// <summary>
    /// Names come back in the order of the results, topmost first, so callers can compare both the
    /// set and the order. The point is in screen pixels.
    /// </summary>
    private static string[] Hits(Vector2 screen)
    {
        var results = new List<RaycastResult>();
        UIRaycaster.RaycastAll(screen, results);
        return results.Select(r => r.GameObject.Name).ToArray();
    }

    [Fact]
    public void Topmost_first_across_canvases_sorting_orders_and_sibling_order()
    {
        using var host = new HeadlessHost();
        var front = Canvas800x600("Front", sortingOrder: 5);
        Full(front.Transform, "front");
        var back = Canvas800x600("Back", sortingOrder: 0);
        var first = Full(back.Transform, "back first");
        Full(first.Transform, "back first child");
        Full(back.Transform, "back second");
        // The popup sits inside the back canvas but sorts by its own order of 10, which lifts it
        // above both canvases of order 5.
        var popup = UIBuilder.CreateNestedCanvas(back.Transform, "Popup", sortingOrder: 10);
        Full(popup.Transform, "popup");
        var sameOrder = Canvas800x600("Same order, newer", sortingOrder: 5);
        Full(sameOrder.Transform, "newer");

        // Higher sorting order comes first. Between the two canvases of order 5 the later one
        // wins, and inside a canvas later siblings and children lie above what is drawn before
        // them.
        Assert.Equal(new[] { "popup", "newer", "front", "back second", "back first child", "back first" }, Hits(new Vector2(400, 300)));

        var results = new List<RaycastResult>();
        UIRaycaster.RaycastAll(new Vector2(400, 300), results);
        // The index of a result is its place in the list, counted from 0.
        Assert.Equal(Enumerable.Range(0, results.Count), results.Select(r => r.Index));
        Assert.Equal(10, results[0].SortingOrder);
        Assert.Same(popup, results[0].Canvas);
        // Pairs each result with the one after it, so depth must fall strictly with no ties, even
        // across canvases.
        Assert.True(results.Zip(results.Skip(1)).All(p => p.First.Depth > p.Second.Depth));
        Assert.Equal("popup", UIRaycaster.Raycast(new Vector2(400, 300))!.Value.GameObject.Name);

        popup.OverrideSorting = false; // now drawn with the back canvas, after its other children
        // With its own sorting off, the popup falls to the back canvas's order of 0 but stays its
        // last child, so it lies just above "back second".
        Assert.Equal(new[] { "newer", "front", "popup", "back second", "back first child", "back first" }, Hits(new Vector2(400, 300)));
    }

    [Fact]
    public void Results_carry_canvas_and_local_positions()
    {
        using var host = new HeadlessHost();
        // Set before the canvas is created. At this size one canvas unit is 0.75 screen pixels:
        // 150 / 0.75 = 200 across and 187.5 / 0.75 = 250 up.
        UIScreen.Size = new Vector2(576, 1026);
        var canvas = UIBuilder.CreateCanvas("Canvas");
        var button = UIBuilder.CreateImage(canvas.Transform, "Button", Color.White);
        button.RectTransform.WithAnchor(AnchorPreset.BottomLeft).WithPosition(100, 200).WithSize(200, 100);

        // Screen (150, 1026 - 187.5) is canvas (200, 250): 100 right of and 50 above the button's corner.
        var hit = UIRaycaster.Raycast(new Vector2(150, 1026 - 187.5f))!.Value;
        Assert.Same(button, hit.Graphic);
        Near(new Vector2(200, 250), hit.CanvasPosition);
        // Local positions are measured from the button's pivot, here its bottom-left corner: (200,
        // 250) less (100, 200).
        Near(new Vector2(100, 50), hit.LocalPosition);
        Near(new Vector2(150, 838.5f), hit.ScreenPosition);
        // Near the top-left of the screen, well above the button, so there is no result at all.
        Assert.Null(UIRaycaster.Raycast(new Vector2(10, 10)));
    }

    [Fact]
    public void Rotated_and_scaled_graphics_are_hit_in_their_own_shape()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        var bar = UIBuilder.CreateImage(canvas.Transform, "Bar", Color.White);
        bar.RectTransform.WithSize(200, 20);
        bar.RectTransform.LocalEulerAngles = new Vector3(0, 0, 90);
        // The scale works along the bar's own length, before the turn: 200 × 1.5 = 300. The bar
        // then covers x 390 to 410 and y 150 to 450 on the canvas.
        bar.RectTransform.LocalScale = new Vector3(1.5f, 1, 1);

        // Upright now and 300 tall: (400, 300 ± 140) hits, (400 + 50, 300) does not.
        Assert.Equal(new[] { "Bar" }, Hits(new Vector2(400, 160)));
        // Screen y 440 is canvas y 160, just inside the lower end, and x 405 is within the half
        // width of 10.
        Assert.Equal(new[] { "Bar" }, Hits(new Vector2(405, 440)));
        // This point would hit the bar if it were not turned.
        Assert.Empty(Hits(new Vector2(450, 300)));
        // Canvas y 145 is 5 units past the lower end.
        Assert.Empty(Hits(new Vector2(400, 455)));
    }

    [Fact]
    public void Rect_masks_cut_raycasts_like_drawing()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        var view = UIBuilder.CreateRect(canvas.Transform, "View").WithAnchor(AnchorPreset.BottomLeft).WithPosition(100, 100).WithSize(200, 200);
        view.GameObject.AddComponent<RectMask2D>();
        var row = UIBuilder.CreateImage(view, "Row", Color.White);
        // The position is relative to the view, so on the canvas the row covers x 250 to 450 and y
        // 150 to 190, while the view ends at x 300.
        row.RectTransform.WithAnchor(AnchorPreset.BottomLeft).WithPosition(150, 50).WithSize(200, 40); // sticks out on the right

        // Canvas (260, 170) is inside both; (320, 170) is on the row but outside the view.
        Assert.Equal(new[] { "Row" }, Hits(new Vector2(260, 600 - 170)));
        Assert.Empty(Hits(new Vector2(320, 600 - 170)));

        // A graphic that is not maskable is no longer cut by the view, so the part sticking out
        // can be hit.
        row.Maskable = false;
        Assert.Equal(new[] { "Row" }, Hits(new Vector2(320, 600 - 170)));
    }

    /// <summary>
    /// Each change is applied to a finished tree of canvas, outer group, inner group and image, and
    /// the last value says whether the image is still hit. Visibility does not count: a clear
    /// colour or an alpha of 0 still blocks. A group's BlocksRaycasts reaches the graphics below it
    /// unless an inner group ignores its parents or the group itself is disabled.
    /// </summary>
    public static TheoryData<string, Action<Image, CanvasGroup, CanvasGroup>, bool> FilterCases => new()
    {
        { "as built", (_, _, _) => { }, true },
        { "object inactive", (img, _, _) => img.GameObject.SetActive(false), false },
        { "parent inactive", (_, outer, _) => outer.GameObject.SetActive(false), false },
        { "graphic disabled", (img, _, _) => img.Enabled = false, false },
        { "not a raycast target", (img, _, _) => img.RaycastTarget = false, false },
        { "transparent still blocks", (img, _, _) => img.Color = Color.Clear, true },
        { "group alpha 0 still blocks", (_, outer, _) => outer.Alpha = 0, true },
        { "outer group does not block", (_, outer, _) => outer.BlocksRaycasts = false, false },
        { "inner group does not block", (_, _, inner) => inner.BlocksRaycasts = false, false },
        { "inner group ignores the outer one", (_, outer, inner) => { outer.BlocksRaycasts = false; inner.IgnoreParentGroups = true; }, true },
        { "blocking group disabled", (_, outer, _) => { outer.BlocksRaycasts = false; outer.Enabled = false; }, true },
        { "canvas disabled", (img, _, _) => img.Canvas!.Enabled = false, false },
    };

    [Theory]
    [MemberData(nameof(FilterCases))]
    public void Only_active_enabled_targets_under_blocking_groups_are_hit(string name, Action<Image, CanvasGroup, CanvasGroup> change, bool hit)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        var outer = UIBuilder.CreateRect(canvas.Transform, "Outer").WithAnchor(AnchorPreset.StretchAll).GameObject.AddComponent<CanvasGroup>();
        var inner = UIBuilder.CreateRect(outer.Transform, "Inner").WithAnchor(AnchorPreset.StretchAll).GameObject.AddComponent<CanvasGroup>();
        var image = Full(inner.Transform, "Target");
        // The raycast follows at once with no frame between, so the change has to take effect
        // immediately.
        change(image, outer, inner);

        Assert.True(hit == (Hits(new Vector2(400, 300)).Length == 1), name);
    }

    [Fact]
    public void Raycasts_see_changes_made_in_the_same_frame()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        var list = UIBuilder.CreateVerticalLayout(canvas.Transform, "List");
        list.RectTransform.WithAnchor(AnchorPreset.StretchAll);
        // Keeps the rows 100 tall. Expanded, the two would share the 600 units of the canvas and
        // the point at 150 would fall in A.
        list.ChildForceExpandHeight = false;
        var a = UIBuilder.CreateImage(list.RectTransform, "A", Color.White).RectTransform.WithLayout(preferredHeight: 100);
        var b = UIBuilder.CreateImage(list.RectTransform, "B", Color.White).RectTransform.WithLayout(preferredHeight: 100);

        // No frame has run: the raycast brings layout up to date first. B is the second row from the top.
        Assert.Equal(new[] { "B" }, Hits(new Vector2(400, 150)));
        b.SetAsFirstSibling();
        // The new sibling order puts B in the top row, from 0 to 100, again without a frame in
        // between.
        Assert.Equal(new[] { "B" }, Hits(new Vector2(400, 50)));
        Assert.NotNull(a);
    }
}
