/*
 * Builds small UI trees through UIBuilder and checks the resulting rectangles, raycast hits and
 * drawn quads. Each test opens a headless host, sets up a canvas and adds elements under it. Where
 * layout groups or destruction are involved, the host must be stepped before asserting, because
 * those take effect during a frame.
 */
using System.Numerics;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.UI;
using static Tintaro.Engine.Tests.UITestKit;

namespace Tintaro.Engine.Tests;

public class UIBuilderTests
{
    [Fact]
    public void A_window_built_in_code_sizes_itself_and_centres()
    {
        using var host = new HeadlessHost();
        UIScreen.Size = new Vector2(576, 1026);
        var canvas = UIBuilder.CreateCanvas("Settings", sortingOrder: 10);
        var dim = UIBuilder.CreateOverlay(canvas.Transform, "Dim", new Color(0, 0, 0, 0.5f));
        var panel = UIBuilder.CreatePanel(canvas.Transform, "Panel", Color.White, radius: 28);
        // The height of 0 is a placeholder: the ContentSizeFitter below replaces it with the
        // height the layout group asks for.
        panel.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(640, 0);
        var list = panel.GameObject.AddComponent<VerticalLayoutGroup>();
        list.Padding = RectOffset.All(32);
        list.Spacing = 16;
        list.ChildForceExpandHeight = false;
        panel.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var title = UIBuilder.CreateRect(panel.RectTransform, "Title").WithLayout(preferredHeight: 44);
        var ok = UIBuilder.CreatePill(panel.RectTransform, "Ok", Color.Hex("#FF6F61"));
        ok.RectTransform.WithLayout(preferredHeight: 96);
        host.Step();

        // The canvas is larger than the screen in its own units: 768 / 576 and 1368 / 1026 are
        // both 4/3.
        Near(new Vector2(768, 1368), dim.RectTransform.Rect.Size, what: "overlay covers the canvas");
        // Padding, title, spacing, button and padding add up to a height of 220.
        Near(new Vector2(640, 32 + 44 + 16 + 96 + 32), panel.RectTransform.Rect.Size, what: "panel fits its content");
        var c = CanvasCorners(panel.RectTransform);
        // The left edge is (768 - 640) / 2 = 64. The lower edge is half the canvas height, 684,
        // minus half the panel height, 110.
        Near(new Vector2(64, 684 - 110), new Vector2(c[0].X, c[0].Y), what: "panel centred");
        var okPlace = PlaceIn(ok.RectTransform, panel.RectTransform);
        // The button fills the width inside the padding, from 32 to 640 - 32 = 608, and starts
        // below the padding, title and spacing: 32 + 44 + 16 = 92.
        Near(32, okPlace.Left); Near(608, okPlace.Right); Near(92, okPlace.Top);
        // The panel and the overlay also cover this point, so the hit has to be the button in
        // front of them.
        Assert.Equal("Ok", UIRaycaster.Raycast(RectTransformUtility.LocalToScreenPoint(ok.RectTransform, Vector2.Zero))!.Value.GameObject.Name);
        Assert.NotNull(title);
    }

    public static TheoryData<AnchorPreset, Vector2, Vector2, Vector2> Presets => new()
    {
        // preset → anchor min, anchor max, pivot
        { AnchorPreset.TopLeft, new(0, 1), new(0, 1), new(0, 1) },
        { AnchorPreset.MiddleCenter, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f) },
        { AnchorPreset.BottomRight, new(1, 0), new(1, 0), new(1, 0) },
        { AnchorPreset.StretchTop, new(0, 1), new(1, 1), new(0.5f, 1) },
        { AnchorPreset.StretchLeft, new(0, 0), new(0, 1), new(0, 0.5f) },
        { AnchorPreset.StretchAll, new(0, 0), new(1, 1), new(0.5f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Presets))]
    public void Anchor_presets_set_anchors_and_pivot(AnchorPreset preset, Vector2 min, Vector2 max, Vector2 pivot)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        // The size is set before the preset, so the preset has to override it on stretched axes.
        // StretchTop, for example, has different X anchors and equal Y anchors, which gives a
        // width of 800 and a height of 50.
        var rt = UIBuilder.CreateRect(canvas.Transform, "R").WithSize(50, 50).WithAnchor(preset);

        Assert.Equal(min, rt.AnchorMin);
        Assert.Equal(max, rt.AnchorMax);
        Assert.Equal(pivot, rt.Pivot);
        // Stretched axes span the parent; fixed ones keep the 50 units.
        Near(min.X == max.X ? 50 : 800, rt.Rect.Width);
        Near(min.Y == max.Y ? 50 : 600, rt.Rect.Height);
    }

    [Fact]
    public void Destroyed_ui_leaves_drawing_raycasts_and_layout()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        var list = UIBuilder.CreateVerticalLayout(canvas.Transform, "List");
        list.RectTransform.WithAnchor(AnchorPreset.StretchAll);
        list.ChildForceExpandHeight = false;
        var a = UIBuilder.CreateImage(list.RectTransform, "A", Color.White);
        a.RectTransform.WithLayout(preferredHeight: 100);
        var b = UIBuilder.CreateImage(list.RectTransform, "B", Color.White);
        b.RectTransform.WithLayout(preferredHeight: 100);
        var other = Canvas800x600("Other", 1);
        UIBuilder.CreateOverlay(other.Transform, "Cover", Color.White);
        host.Step();

        EngineObject.Destroy(a.GameObject);
        EngineObject.Destroy(other.GameObject);
        // Destruction happens at the end of a frame, so a second frame is needed for the layout to
        // run without A.
        host.Step(2);

        // A used to occupy the first 100 units and B came after it. Hitting B at y = 50 shows that
        // B moved up and that the cover no longer blocks the point.
        Assert.Equal("B", UIRaycaster.Raycast(new Vector2(400, 50))!.Value.GameObject.Name);
        var device = new RecordingDevice();
        UICanvasRenderer.Render(device);
        // The one quad left is B's; the list draws nothing itself.
        Assert.Single(device.Quads);
        Assert.Single(Canvas.AllEnabled);
    }
}
