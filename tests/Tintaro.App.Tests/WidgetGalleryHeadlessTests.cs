/*
 * Checks the widget page's behaviour frame by frame in-process, so timings are counted in steps
 * and not in real time. A test builds its own Gallery, which sets the screen size, loads the scene
 * and installs a simulated pointer, then looks widgets up by path under "Gallery UI". Input is
 * queued on the pointer and takes effect when the host steps, so pointer calls and steps must
 * alternate. Positions start as canvas units from the layout class and are turned into window
 * pixels before they reach the pointer. Screen size, loaded scene and installed input are reached
 * through static members, so a test disposes its gallery at its end.
 */
using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.UI;
using L = Tintaro.App.WidgetGalleryLayout;

namespace Tintaro.App.Tests;

/// <summary>The widget gallery without a window: its controls, pop-up timing and list, driven by simulated input.</summary>
public class WidgetGalleryHeadlessTests
{
    /// <summary>
    /// 576 pixels wide gives 0.75 pixels a canvas unit, so 1026 pixels high is a canvas of 1368
    /// units.
    /// </summary>
    private const int WindowWidth = 576, WindowHeight = 1026;

    private sealed class Gallery : IDisposable
    {
        /// <summary>
        /// Created by its initializer, before the constructor body loads the scene and steps it.
        /// </summary>
        public readonly HeadlessHost Host = new();
        public readonly SimulatedInput Pointer;
        public readonly Transform Root;

        public Gallery()
        {
            UIScreen.Size = new Vector2(WindowWidth, WindowHeight);
            WidgetGalleryScene.Register();
            SceneManager.LoadScene(WidgetGalleryScene.Name);
            // The scene must have run before the root object is searched for by name below.
            Host.Step(2);
            Pointer = SimulatedInput.Install();
            Root = GameObject.Find("Widget gallery")?.Transform ?? throw new InvalidOperationException("the gallery did not load");
        }

        /// <summary>
        /// A missing object and a missing component both throw with the path, so a renamed widget
        /// is named in the failure.
        /// </summary>
        public T Get<T>(string path) where T : Component =>
            Root.Find("Gallery UI/" + path)?.GameObject.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at {path}");

        public GameObject Object(string path) => Root.Find("Gallery UI/" + path)?.GameObject ?? throw new InvalidOperationException($"nothing at {path}");

        public void Click(Rect canvasRect)
        {
            // Press and release get a frame of their own; on return the release frame has run, so
            // its effects can be asserted at once.
            var at = L.ToWindow(canvasRect.Center, WindowWidth);
            Pointer.PointerDown(at);
            Host.Step();
            Pointer.PointerUp(at);
            Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Each_click_of_the_accent_button_lights_a_dot_and_counts_in_the_label()
    {
        using var g = new Gallery();
        var label = g.Get<Text>("Controls card/Click count");
        Assert.Equal("Not clicked yet", label.Value);

        g.Click(L.TapButton);
        Assert.Equal("Clicked once", label.Value);
        g.Click(L.TapButton);
        g.Click(L.TapButton);
        Assert.Equal("Clicked 3 times", label.Value);
        // After three clicks dots 0 to 2 are lit and the rest keep the divider colour.
        for (var i = 0; i < L.ClickDots; i++)
            Assert.Equal(i < 3 ? (Color)L.Accent : L.Divider, g.Get<Image>($"Controls card/Click dot {i}").Color);

        // A press that drags off the button is no click.
        var from = L.ToWindow(L.TapButton.Center, WindowWidth);
        g.Pointer.PointerDown(from);
        g.Host.Step();
        // Five moves of 30 pixels end 150 pixels (200 canvas units) below the press, with a frame
        // for each.
        for (var i = 1; i <= 5; i++) { g.Pointer.MoveTo(from + new Vector2(0, 30 * i)); g.Host.Step(); }
        g.Pointer.PointerUp();
        g.Host.Step();
        Assert.Equal("Clicked 3 times", label.Value);
    }

    [Fact]
    public void The_pop_up_fades_its_mask_to_sixty_percent_in_a_quarter_second_and_grows_in_past_full_size()
    {
        using var g = new Gallery();
        var popup = g.Object("Pop-up");
        var mask = g.Get<Image>("Pop-up/Mask");
        var panel = g.Object("Pop-up/Panel").Transform;
        // The path lookup finds the pop-up while it is inactive, so the references above can be
        // taken before it opens.
        Assert.False(popup.ActiveSelf);

        g.Click(L.PopupButton); // the release frame opens it; that frame's tweens have started
        Assert.True(popup.ActiveSelf);
        var seen = new List<(float Alpha, float Scale)>();
        for (var frame = 0; frame < 30; frame++)
        {
            // Sampled before the step, so seen[0] is the state right after the release frame and
            // seen[16] the state 16 steps later.
            seen.Add((mask.Color.A, panel.LocalScale.X));
            g.Host.Step();
        }
        Assert.InRange(seen[0].Alpha, 0f, 0.35f);
        Assert.InRange(seen[0].Scale, 0.8f, 0.95f);
        // Pairs each sample with the next one; the small allowance absorbs float rounding.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second.Alpha >= p.First.Alpha - 1e-6f), "the mask only darkens");
        Assert.Equal(0.6f, seen[16].Alpha, 3); // 0.25 s at 60 frames a second, with a frame to spare
        Assert.True(seen.Max(s => s.Scale) > 1.01f, $"out-back overshoots full size (largest {seen.Max(s => s.Scale)})");
        Assert.Equal(1f, panel.LocalScale.X, 4);
        Assert.Equal(0.6f, mask.Color.A, 4);

        // Taps on the panel stay on the panel; Close shrinks it away and the mask fades out.
        g.Click(new Rect(L.CanvasWidth / 2 - 10, 1368 / 2f - 60, 20, 20));
        // The tap was at y = 684 - 60 + 10 = 634, which is 50 units above the middle of the
        // canvas.
        Assert.True(popup.ActiveSelf);
        var close = g.Object("Pop-up/Panel/Close button").GetComponent<Button>()!;
        // Pressed directly, without the pointer, so this part checks the closing and not the hit
        // area.
        close.Press();
        g.Host.StepSeconds(0.4f);
        Assert.False(popup.ActiveSelf);
        Assert.Equal(0f, mask.Color.A, 4);
    }

    [Fact]
    public void The_list_shows_two_hundred_rows_with_a_handful_of_instances_and_follows_a_drag()
    {
        using var g = new Gallery();
        var view = g.Get<RecyclingScrollView>("List card/List");
        var first = g.Get<Text>("List card/First visible");
        Assert.Equal(L.RowCount, view.ItemCount);
        Assert.Equal("First visible: row 0", first.Value);
        // Kept as the lower bound for the count after the long jump below.
        var made = view.CreatedCount("row");
        Assert.InRange(made, 4, 8);

        // Drag up 300 pixels (400 canvas units, three and a half rows), then hold still before letting go.
        var from = L.ToWindow(new Vector2(L.CanvasWidth / 2, L.ListViewportTop + 320), WindowWidth);
        g.Pointer.PointerDown(from);
        g.Host.Step();
        for (var i = 1; i <= 15; i++) { g.Pointer.MoveTo(from - new Vector2(0, 20 * i)); g.Host.Step(); }
        // Still frames let the drag speed die down; a fling on release would carry the list past
        // row 3.
        g.Host.Step(10);
        g.Pointer.PointerUp();
        g.Host.Step(30);
        // Three and a half rows have scrolled by, so row 3 is half hidden but still the first one
        // in view.
        Assert.Equal("First visible: row 3", first.Value);

        // Far down the list with the same instances, each showing its own row.
        view.MovePanelToItemIndex(150);
        g.Host.Step();
        Assert.Equal("First visible: row 150", first.Value);
        Assert.InRange(view.CreatedCount("row"), made, 8); // a few more at most, never one per row
        // The separator after the number matters: "Row 15 · " does not match row 150, so an
        // instance still showing an old row is caught.
        foreach (var (index, item) in view.ShownItems)
            Assert.StartsWith($"Row {index} · ", item.Transform.Find("Title")!.GameObject.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void The_slider_drives_the_ring_the_bar_and_both_numbers()
    {
        using var g = new Gallery();
        var slider = g.Get<Slider>("Controls card/Slider");
        var ring = g.Get<Image>("Progress card/Palette cell 2/Ring");
        var bar = g.Get<Image>("Progress card/Bar");
        Assert.Equal(0.62f, ring.FillAmount, 3);

        // Press at the track's left end: the handle jumps there.
        var left = L.ToWindow(new Vector2(L.Slider.X + 20, L.Slider.Center.Y), WindowWidth);
        g.Pointer.PointerDown(left);
        g.Host.Step();
        g.Pointer.PointerUp();
        g.Host.Step();
        // Compared exactly: a press 20 units inside the track's edge must give the minimum itself,
        // not a value near it.
        Assert.Equal(0f, slider.Value);
        Assert.Equal(0f, ring.FillAmount);
        Assert.Equal(0f, bar.FillAmount);
        Assert.Equal("0 %", g.Get<Text>("Progress card/Progress value").Value);
        Assert.Equal("0", g.Get<Text>("Controls card/Slider value").Value);

        // No step follows, so the bar and the number must be updated within the setter; 45 on the
        // slider is a fill of 0.45.
        slider.Value = 45;
        Assert.Equal(0.45f, bar.FillAmount, 3);
        Assert.Equal("45 %", g.Get<Text>("Progress card/Progress value").Value);
    }
}
