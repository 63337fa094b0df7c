/*
 * Checks how a root canvas derives its scale and size from the screen, how points convert between
 * screen and canvas, and how nested canvases and canvas groups inherit from what is above them.
 * Each test makes a HeadlessHost, sets UIScreen.Size where the size matters, builds a canvas with
 * UIBuilder and compares the results with numbers worked out by hand. UIScreen.Size is static, so
 * it is set after the host is created and before the values are read. Screen points have y going
 * down from the top left, canvas points y going up from the bottom left.
 */
using System.Numerics;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.UI;
using static Tintaro.Engine.Tests.UITestKit;

namespace Tintaro.Engine.Tests;

public class UICanvasTests
{
    /// <summary>
    /// The width ratio is w / 768 and the height ratio h / 1368. Matching blends their logarithms,
    /// so 1536×1368 at match 0.25 gives 2^(0.75 · 1 + 0.25 · 0) = 1.6818. Expand takes the smaller
    /// ratio and Shrink the larger: 720×1280 has 0.9375 and 0.9357, so Expand gives 1280 / 1368.
    /// </summary>
    public static TheoryData<float, float, ScreenMatchMode, float, float> ScalerCases => new()
    {
        // screen width, height, mode, match, expected scale factor (reference 768×1368)
        { 768, 1368, ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1f },
        { 576, 1026, ScreenMatchMode.MatchWidthOrHeight, 0f, 0.75f },
        { 576, 1026, ScreenMatchMode.MatchWidthOrHeight, 1f, 0.75f },
        { 1080, 1920, ScreenMatchMode.MatchWidthOrHeight, 0f, 1.40625f },
        { 1080, 1920, ScreenMatchMode.MatchWidthOrHeight, 1f, 1920f / 1368f },
        { 1080, 1920, ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1.4048787f },
        // Twice as wide as the reference: width says ×2, height says ×1; halfway on a log scale is √2.
        { 1536, 1368, ScreenMatchMode.MatchWidthOrHeight, 0f, 2f },
        { 1536, 1368, ScreenMatchMode.MatchWidthOrHeight, 1f, 1f },
        { 1536, 1368, ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1.4142135f },
        { 1536, 1368, ScreenMatchMode.MatchWidthOrHeight, 0.25f, 1.6817929f },
        { 1536, 1368, ScreenMatchMode.Expand, 0f, 1f },
        { 1536, 1368, ScreenMatchMode.Shrink, 0f, 2f },
        // Half as wide and twice as tall: the log blend meets at 1.
        { 384, 2736, ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1f },
        { 384, 2736, ScreenMatchMode.Expand, 0f, 0.5f },
        { 384, 2736, ScreenMatchMode.Shrink, 0f, 2f },
        { 720, 1280, ScreenMatchMode.Expand, 0f, 1280f / 1368f },
    };

    [Theory]
    [MemberData(nameof(ScalerCases))]
    public void Scaler_factor_and_canvas_size_for_screen_sizes(float w, float h, ScreenMatchMode mode, float match, float expected)
    {
        using var host = new HeadlessHost();
        UIScreen.Size = new Vector2(w, h);
        var canvas = UIBuilder.CreateCanvas("Canvas", matchWidthOrHeight: match);
        canvas.GetComponent<CanvasScaler>()!.ScreenMatchMode = mode;
        host.Step();

        Near(expected, canvas.ScaleFactor, 1e-4f);
        // The canvas is measured in its own units, which is the screen divided by the factor:
        // 576×1026 at 0.75 gives 768×1368.
        Near(new Vector2(w, h) / expected, canvas.RectTransform.Rect.Size, 0.01f, "canvas size");
        Near(expected, canvas.RectTransform.LocalScale.X, 1e-4f, "root scale");
    }

    [Fact]
    public void Constant_pixel_size_uses_the_given_factor()
    {
        using var host = new HeadlessHost();
        UIScreen.Size = new Vector2(900, 600);
        var canvas = UIBuilder.CreateCanvas("Canvas");
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        scaler.UiScaleMode = ScaleMode.ConstantPixelSize;
        scaler.ScaleFactor = 1.5f;

        // Read without a host step in between, so the new mode and factor must already count when
        // the rect is asked for. 900 / 1.5 = 600 and 600 / 1.5 = 400.
        Near(new Vector2(600, 400), canvas.RectTransform.Rect.Size);
    }

    [Fact]
    public void Root_canvas_follows_the_screen_and_stretched_content_follows_the_canvas()
    {
        using var host = new HeadlessHost();
        UIScreen.Size = new Vector2(576, 1026);
        var canvas = UIBuilder.CreateCanvas("Canvas");
        // StretchTop with a width of 0 means no difference from the parent's width, so the bar is
        // as wide as the canvas: 576 / 0.75 = 768 units.
        var bar = UIBuilder.CreateImage(canvas.Transform, "Top bar", Color.White).RectTransform.WithAnchor(AnchorPreset.StretchTop).WithSize(0, 120);
        host.Step();
        Near(768, bar.Rect.Width);
        // 120 units below the top at ×0.75 is 90 pixels down the screen.
        Near(new Vector2(0, 90), RectTransformUtility.LocalToScreenPoint(bar, new Vector2(bar.Rect.XMin, bar.Rect.YMin)));

        // A wider window: matching the width, the scale becomes 1 and the canvas 1026 units tall.
        UIScreen.Size = new Vector2(768, 1026);
        host.Step();
        Near(1f, canvas.ScaleFactor);
        Near(new Vector2(768, 1026), canvas.RectTransform.Rect.Size);
        Near(768, bar.Rect.Width);
        Near(new Vector2(0, 120), RectTransformUtility.LocalToScreenPoint(bar, new Vector2(bar.Rect.XMin, bar.Rect.YMin)));
    }

    [Fact]
    public void Screen_and_canvas_points_convert_both_ways()
    {
        using var host = new HeadlessHost();
        UIScreen.Size = new Vector2(576, 1026);
        var canvas = UIBuilder.CreateCanvas("Canvas");

        // Screen top-left is canvas (0, 1368); the screen's bottom-left is the canvas origin.
        Near(new Vector2(0, 1368), RectTransformUtility.ScreenToCanvas(canvas, Vector2.Zero));
        // Both axes divide by 0.75 and y is flipped: x = 288 / 0.75 = 384 and y = (1026 - 513) /
        // 0.75 = 684.
        Near(new Vector2(384, 684), RectTransformUtility.ScreenToCanvas(canvas, new Vector2(288, 513)));
        Near(new Vector2(75, 1026 - 150), RectTransformUtility.CanvasToScreen(canvas, new Vector2(100, 200)));
        // PixelRect is in screen pixels, so it keeps the screen's 576×1026 and not the canvas's
        // 768×1368.
        Near(new Rect(0, 0, 576, 1026), canvas.PixelRect);
    }

    [Fact]
    public void Nested_canvases_share_the_root_scale_and_sort_with_their_parent_unless_overriding()
    {
        using var host = new HeadlessHost();
        var root = UIBuilder.CreateCanvas("Root", sortingOrder: 3);
        var inline = UIBuilder.CreateRect(root.Transform, "Inline").GameObject.AddComponent<Canvas>();
        inline.SortingOrder = 50;
        var popup = UIBuilder.CreateNestedCanvas(root.Transform, "Popup", sortingOrder: 9);

        Assert.True(root.IsRootCanvas);
        Assert.False(inline.IsRootCanvas);
        Assert.Same(root, popup.RootCanvas);
        // The 50 written above has no effect: without OverrideSorting the nested canvas reports
        // its root's order, 3. The pop-up, made to sort by itself, reports its own 9.
        Assert.Equal(3, inline.SortingOrder);
        Assert.Equal(9, popup.SortingOrder);
        Near(root.ScaleFactor, popup.ScaleFactor);
        Near(root.RectTransform.Rect.Size, popup.RectTransform.Rect.Size, what: "stretched nested canvas");
    }

    [Fact]
    public void Canvas_groups_combine_down_the_tree_until_one_ignores_its_parents()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        var outer = UIBuilder.CreateRect(canvas.Transform, "Outer").GameObject.AddComponent<CanvasGroup>();
        var middle = UIBuilder.CreateRect(outer.Transform, "Middle").GameObject.AddComponent<CanvasGroup>();
        var leaf = UIBuilder.CreateRect(middle.Transform, "Leaf");
        outer.Alpha = 0.5f;
        middle.Alpha = 0.5f;
        outer.Interactable = false;

        // Alphas multiply on the way up, 0.5 · 0.5 = 0.25, while a single group that is not
        // interactable is enough to switch off everything below it.
        Near(0.25f, CanvasGroup.GetAlpha(leaf));
        Assert.False(CanvasGroup.IsInteractable(leaf.GameObject));
        Assert.True(CanvasGroup.AllowsRaycasts(leaf.GameObject));

        // The walk upwards now stops after the middle group, so the outer group's alpha and its
        // interactable flag no longer count.
        middle.IgnoreParentGroups = true;
        Near(0.5f, CanvasGroup.GetAlpha(leaf));
        Assert.True(CanvasGroup.IsInteractable(leaf.GameObject));

        // A disabled group is skipped together with its ignore flag, so the outer group counts
        // again. The alpha is 0.5 as before, but now from the outer group; only the interactable
        // check tells the two cases apart.
        middle.Enabled = false;
        Near(0.5f, CanvasGroup.GetAlpha(leaf));
        Assert.False(CanvasGroup.IsInteractable(leaf.GameObject));
    }
}
