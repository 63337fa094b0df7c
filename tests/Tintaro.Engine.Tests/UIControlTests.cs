/*
 * Drives buttons, toggles, sliders and input fields as a user would, through a UIPointer and its
 * device's keys, and checks values, events and what is shown. Each test creates a HeadlessHost and
 * the 800×600 canvas, builds a control with one of the Make helpers or by hand, and then
 * alternates input with host steps, because typed keys and timed changes take effect as the host
 * steps. Events are collected in lists or counters, so the tests check how many arrive and in
 * which order as well as the final state. The helpers turn off raycasts on decoration, so that a
 * press lands on the object that carries the control.
 */
using System.Numerics;
using R3;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.UI;
using static Tintaro.Engine.Tests.UITestKit;

namespace Tintaro.Engine.Tests;

public class UIControlTests
{
    // The 800×600 test canvas has scale 1: canvas (x, y) is screen (x, 600 - y).
    private static Vector2 Screen(float x, float y) => new(x, 600 - y);

    /// <summary>
    /// Covers canvas x 100 to 300 and y 100 to 180. The image is put on the object before the
    /// Button, which is never given a target here; the tint test relies on the button having taken
    /// up that image as its TargetGraphic.
    /// </summary>
    private static Button MakeButton(Transform parent, Color color)
    {
        var image = UIBuilder.CreateImage(parent, "Button", color);
        image.RectTransform.WithAnchor(AnchorPreset.BottomLeft).WithPosition(100, 100).WithSize(200, 80);
        return image.GameObject.AddComponent<Button>();
    }

    /// <summary>
    /// Compares the four channels one by one with a tolerance of 0.001, since the expected values
    /// are products of floats and the actual ones are reached over time.
    /// </summary>
    private static void NearColor(Color expected, Color actual, string what) =>
        Assert.True(MathF.Abs(expected.R - actual.R) < 1e-3f && MathF.Abs(expected.G - actual.G) < 1e-3f &&
                    MathF.Abs(expected.B - actual.B) < 1e-3f && MathF.Abs(expected.A - actual.A) < 1e-3f,
                    $"{what}: expected {expected}, got {actual}");

    /// <summary>
    /// Follows clicks along two routes: a plain listener, which must see each one, and an R3 stream
    /// in which ThrottleFirst lets a click through and then drops others for half a second.
    /// </summary>
    [Fact]
    public void Button_clicks_reach_listeners_and_a_throttled_click_stream()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        var button = MakeButton(canvas.Transform, Color.White);
        var pointer = new UIPointer(host);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var passed = new List<int>();
        var completed = false;
        using var sub = button.OnClickAsObservable()
            .ThrottleFirst(TimeSpan.FromSeconds(0.5))
            .Subscribe(_ => passed.Add(Time.FrameCount), _ => completed = true);

        for (var i = 0; i < 3; i++) pointer.Click(button.RectTransform); // 6 frames: well inside half a second
        Assert.Equal(3, clicks);
        Assert.Single(passed);
        // 0.6 seconds is longer than the throttle's window, so the next click passes. This relies
        // on the throttle's clock moving with the host's steps.
        host.StepSeconds(0.6f);
        pointer.Click(button.RectTransform);
        Assert.Equal(2, passed.Count);

        button.Press(); // from code, same path
        // Three clicks, one after the wait and one from Press make 5. The throttled list is not
        // checked again here, as Press comes right after a click that passed.
        Assert.Equal(5, clicks);

        EngineObject.Destroy(button.GameObject);
        host.Step();
        Assert.True(completed);
    }

    /// <summary>
    /// Three ways to switch a button off: its own flag, a group above it and the component itself.
    /// Each action gets both button and group and ignores the one it does not need.
    /// </summary>
    public static TheoryData<string, Action<Button, CanvasGroup>> Switched => new()
    {
        { "button not interactable", (b, _) => b.Interactable = false },
        { "group not interactable", (_, g) => g.Interactable = false },
        { "button disabled", (b, _) => b.Enabled = false },
    };

    [Theory]
    [MemberData(nameof(Switched))]
    public void A_switched_off_button_does_not_click(string name, Action<Button, CanvasGroup> off)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        var group = canvas.GameObject.AddComponent<CanvasGroup>();
        var button = MakeButton(canvas.Transform, Color.White);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var pointer = new UIPointer(host);

        // Switched off only after the listener and the pointer are in place, so zero clicks can't
        // be put down to a missing listener.
        off(button, group);
        host.StepSeconds(0.2f);
        pointer.Click(button.RectTransform);
        // Press must respect the switch too, not only clicks that come through the pointer.
        button.Press();
        Assert.True(clicks == 0, name);
        // Only the two cases that leave the component enabled are expected to report the Disabled
        // state; a disabled component's state is not checked.
        if (button.Enabled) Assert.Equal(SelectionState.Disabled, button.CurrentSelectionState);
    }

    /// <summary>
    /// The shown colour is the graphic's own colour multiplied by the tint of the current state.
    /// The own colour has to be remembered apart from the shown one, or tints would pile up from
    /// state to state. Each step of 0.2 seconds gives the tint and the scale time to arrive.
    /// </summary>
    [Fact]
    public void Button_tints_and_shrinks_while_pressed_and_follows_a_new_base_colour()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        var group = canvas.GameObject.AddComponent<CanvasGroup>();
        var teal = new Color(0.2f, 0.6f, 0.6f);
        var button = MakeButton(canvas.Transform, teal);
        var image = (Image)button.TargetGraphic!;
        var colors = button.Colors;
        var pointer = new UIPointer(host);
        var at = UIPointer.ScreenOf(button.RectTransform);

        pointer.Down(at);
        host.StepSeconds(0.2f);
        Assert.Equal(SelectionState.Pressed, button.CurrentSelectionState);
        NearColor(teal * colors.Pressed, image.Color, "pressed");
        Near(0.95f, button.Transform.LocalScale.X, what: "pressed scale");

        pointer.Up();
        host.StepSeconds(0.2f);
        Assert.Equal(SelectionState.Highlighted, button.CurrentSelectionState); // the mouse is still over it
        NearColor(teal * colors.Highlighted, image.Color, "highlighted");
        Near(1f, button.Transform.LocalScale.X, what: "scale back");

        // Screen point (700, 50) is canvas (700, 550), well away from the button, so the highlight
        // ends.
        pointer.MoveTo(new Vector2(700, 50));
        host.StepSeconds(0.2f);
        NearColor(teal, image.Color, "normal is the graphic's own colour");

        image.Color = Color.Red; // recoloured by the game: the tint now works on red
        // Disabling and enabling through the group must end at plain red. Ending at teal would
        // mean the old base colour was kept, and a dimmed red that the disabled tint had been
        // taken for the base.
        group.Interactable = false;
        host.StepSeconds(0.2f);
        NearColor(Color.Red * colors.Disabled, image.Color, "disabled by the group");
        group.Interactable = true;
        host.StepSeconds(0.2f);
        NearColor(Color.Red, image.Color, "enabled again");
    }

    /// <summary>
    /// Makes a box of 80 by 80 with a check mark inside; callers place boxes 100 apart, so they
    /// never overlap. The check mark ignores raycasts so a press reaches the box with the Toggle.
    /// The listener is added last, so events raised while the toggle is being set up are not
    /// logged.
    /// </summary>
    private static Toggle MakeToggle(Transform parent, string name, float x, ToggleGroup group, List<string> log)
    {
        var box = UIBuilder.CreateImage(parent, name, Color.White);
        box.RectTransform.WithAnchor(AnchorPreset.BottomLeft).WithPosition(x, 100).WithSize(80, 80);
        var check = UIBuilder.CreateImage(box.RectTransform, name + " check", Color.Black);
        check.RaycastTarget = false;
        var toggle = box.GameObject.AddComponent<Toggle>();
        toggle.Graphic = check;
        toggle.Group = group;
        toggle.OnValueChanged.AddListener(on => log.Add($"{name}:{(on ? "on" : "off")}"));
        return toggle;
    }

    /// <summary>
    /// The group sits on the canvas and the toggles under a page, so hiding the page removes the
    /// toggles but leaves the group active. When the page returns, A is off and joins first; a
    /// group that insisted on one being on at that moment would switch A on and lose C.
    /// </summary>
    [Fact]
    public void Toggles_shown_again_keep_the_one_that_was_on_even_when_an_off_one_joins_first()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        var group = canvas.GameObject.AddComponent<ToggleGroup>();
        var log = new List<string>();
        var page = UIBuilder.CreateRect(canvas.RectTransform, "page");
        var a = MakeToggle(page, "A", 100, group, log);
        var b = MakeToggle(page, "B", 200, group, log);
        var c = MakeToggle(page, "C", 300, group, log);
        host.Step();
        // The group has already had a step to switch on its first toggle, so this moves the choice
        // to C before the page is hidden.
        c.IsOn = true;
        page.GameObject.SetActive(false); // the tab is left
        host.Step();
        log.Clear();

        page.GameObject.SetActive(true);  // and shown again: A and B join before C
        host.Step();
        Assert.Equal("C", string.Join("", group.ActiveToggles().Select(t => t.Name)));
        // Looking only at the final state would miss A going on for a moment and off again; the
        // log shows it.
        Assert.DoesNotContain("A:on", log);
        // The check mark's object is active exactly when its toggle is on, so the picture is
        // checked along with the value.
        Assert.True(c.Graphic!.GameObject.ActiveSelf);
        Assert.False(a.Graphic!.GameObject.ActiveSelf);

        // A group left with none on still gets one at the end of the frame.
        var lone = new List<string>();
        var other = UIBuilder.CreateRect(canvas.RectTransform, "other");
        other.GameObject.SetActive(false);
        var group2 = canvas.GameObject.AddComponent<ToggleGroup>();
        host.Step();
        // Made under a hidden parent, so the toggle joins only when the page is shown. No member
        // is on at that point, and the step must then switch this one on.
        var d = MakeToggle(other, "D", 400, group2, lone);
        other.GameObject.SetActive(true);
        host.Step();
        Assert.True(d.IsOn);
    }

    /// <summary>
    /// Walks one group through its rules: one must be on, then none may be, then changes with and
    /// without events. After most steps the test checks both the toggles' values and their check
    /// marks, as well as the log.
    /// </summary>
    [Fact]
    public void Toggles_in_a_group_are_on_one_at_a_time()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        var group = canvas.GameObject.AddComponent<ToggleGroup>();
        var log = new List<string>();
        var a = MakeToggle(canvas.Transform, "A", 100, group, log);
        var b = MakeToggle(canvas.Transform, "B", 200, group, log);
        var c = MakeToggle(canvas.Transform, "C", 300, group, log);
        var pointer = new UIPointer(host);
        string On() => string.Join("", group.ActiveToggles().Select(t => t.Name));
        string Checks() => string.Join("", new[] { a, b, c }.Where(t => t.Graphic!.GameObject.ActiveSelf).Select(t => t.Name));

        host.Step();
        Assert.Equal("A", On()); // the group needs one on: the first
        Assert.Equal("A", Checks());

        log.Clear();
        pointer.Click(b.RectTransform);
        // The order matters to listeners: the old toggle reports off before the new one reports
        // on.
        Assert.Equal(new[] { "A:off", "B:on" }, log);
        Assert.Equal("B", On());
        Assert.Equal("B", Checks());

        log.Clear();
        pointer.Click(b.RectTransform); // the one that is on stays on
        Assert.Empty(log);
        Assert.Equal("B", On());

        group.AllowSwitchOff = true;
        // The same click that did nothing before now switches B off, because the group allows
        // having none on.
        pointer.Click(b.RectTransform);
        Assert.Equal(new[] { "B:off" }, log);
        Assert.Equal("", On());
        Assert.False(group.AnyTogglesOn());

        log.Clear();
        a.IsOn = true;
        // The rule of one at a time still holds for a quiet change, so A goes off, but neither A
        // nor C adds to the log.
        c.SetIsOnWithoutNotify(true); // quiet: A goes off without a word either
        Assert.Equal(new[] { "A:on" }, log);
        Assert.Equal("C", On());
        Assert.Equal("C", Checks());
        Assert.Same(c, group.GetFirstActiveToggle());

        group.SetAllTogglesOff();
        // Only C:off is added. A went off quietly earlier, so it has nothing left to report.
        Assert.Equal(new[] { "A:on", "C:off" }, log);
        Assert.Equal("", Checks());
    }

    /// <summary>A slider over canvas (200..600, 280..320), or a vertical one over (380..420, 100..500).</summary>
    private static Slider MakeSlider(Transform parent, SliderDirection direction)
    {
        var vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        var bg = UIBuilder.CreateImage(parent, "Slider", Color.Grey);
        bg.RectTransform.WithAnchor(AnchorPreset.BottomLeft);
        if (vertical) bg.RectTransform.WithPosition(380, 100).WithSize(40, 400);
        else bg.RectTransform.WithPosition(200, 280).WithSize(400, 40);
        // Fill area and handle area cover the whole slider without margins, so a fraction of the
        // track is the same fraction of its 400 units. This lets tests turn a canvas point into a
        // value directly.
        var fillArea = UIBuilder.CreateRect(bg.RectTransform, "Fill Area").WithAnchor(AnchorPreset.StretchAll);
        var fill = UIBuilder.CreateImage(fillArea, "Fill", Color.Blue);
        fill.RaycastTarget = false;
        var handleArea = UIBuilder.CreateRect(bg.RectTransform, "Handle Area").WithAnchor(AnchorPreset.StretchAll);
        var handle = UIBuilder.CreateImage(handleArea, "Handle", Color.White);
        // The handle is 20 long along the track. The 0 across it is a difference from the handle
        // area's size, so it fills the slider's thickness.
        handle.RectTransform.WithSize(vertical ? 0 : 20, vertical ? 20 : 0);
        var slider = bg.GameObject.AddComponent<Slider>();
        slider.Direction = direction;
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        // With no extra size the fill covers exactly the span between its anchors, so tests can
        // read the shown fraction from the anchors alone.
        slider.FillRect.SizeDelta = Vector2.Zero;
        return slider;
    }

    /// <summary>
    /// The value is min + (max - min) times the fraction measured from the slider's own start. 0.9
    /// of 10 to 20 gives 19, and 0.37 of 0 to 10 gives 3.7, which rounds to 4. Right to left turns
    /// 0.25 into 0.75, and top to bottom turns 0.6 into 0.4, so 40 of 100.
    /// </summary>
    [Theory]
    // direction, where along the slider (0..1 from its left or bottom), min, max, whole numbers, value
    [InlineData(SliderDirection.LeftToRight, 0.25f, 0f, 1f, false, 0.25f)]
    [InlineData(SliderDirection.LeftToRight, 0.9f, 10f, 20f, false, 19f)]
    [InlineData(SliderDirection.LeftToRight, 0.37f, 0f, 10f, true, 4f)]
    [InlineData(SliderDirection.RightToLeft, 0.25f, 0f, 1f, false, 0.75f)]
    [InlineData(SliderDirection.BottomToTop, 0.6f, 0f, 100f, false, 60f)]
    [InlineData(SliderDirection.TopToBottom, 0.6f, 0f, 100f, false, 40f)]
    public void A_press_on_the_track_sets_the_value_there(SliderDirection direction, float along, float min, float max, bool whole, float expected)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        var slider = MakeSlider(canvas.Transform, direction);
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        var values = new List<float>();
        // Added after the range and rounding are set, so an event caused by the setup would not be
        // counted among those of the press.
        slider.OnValueChanged.AddListener(values.Add);
        var pointer = new UIPointer(host);
        var vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        // The fraction runs over the 400 units of the track: 0.25 on a horizontal slider is canvas
        // x 200 + 100 = 300. A vertical one starts at y 100, so 0.6 is canvas y 340.
        var at = vertical ? Screen(400, 100 + 400 * along) : Screen(200 + 400 * along, 300);
        // Keep off the handle, which would be grabbed instead.
        if (vertical ? MathF.Abs(along - (direction == SliderDirection.TopToBottom ? 1f : 0f)) < 0.05f : MathF.Abs(along - (direction == SliderDirection.RightToLeft ? 1f : 0f)) < 0.05f)
            throw new InvalidOperationException("pick a point away from the handle");

        pointer.Click(at);
        Near(expected, slider.Value, tolerance: 1e-3f, what: "value");
        // Exactly one event for press and release together, carrying the value the slider now has.
        Assert.Equal(new[] { slider.Value }, values);

        // Compared with the slider's own normalized value and not with the pressed fraction,
        // because whole numbers move it: a press at 0.37 ends at 0.4.
        var n = slider.NormalizedValue;
        var fill = slider.FillRect!;
        var handle = slider.HandleRect!;
        // The fill grows from the slider's start, so its far edge is AnchorMax when the direction
        // is left to right or bottom to top, and AnchorMin when reversed. In a reversed slider the
        // anchors count from the other end: at value 0.75 the minimum is 0.25, and 1 - 0.25 gives
        // 0.75 back.
        var shown = direction switch
        {
            SliderDirection.LeftToRight => (fill.AnchorMax.X, handle.AnchorMin.X),
            SliderDirection.RightToLeft => (1 - fill.AnchorMin.X, 1 - handle.AnchorMin.X),
            SliderDirection.BottomToTop => (fill.AnchorMax.Y, handle.AnchorMin.Y),
            _ => (1 - fill.AnchorMin.Y, 1 - handle.AnchorMin.Y),
        };
        Near(n, shown.Item1, what: "fill");
        Near(n, shown.Item2, what: "handle");
    }

    [Fact]
    public void Dragging_the_handle_moves_it_from_where_it_was_grabbed()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        var slider = MakeSlider(canvas.Transform, SliderDirection.LeftToRight);
        slider.Value = 0.5f; // handle centred at canvas x 400
        var pointer = new UIPointer(host);
        var changes = 0;
        slider.OnValueChanged.AddListener(_ => changes++);

        pointer.Down(Screen(406, 300)); // grabbed 6 right of its centre: no jump
        Assert.Equal(0.5f, slider.Value);
        // The grip of 6 units is kept during the drag, so the handle's centre goes to 506 - 6 =
        // 500, and (500 - 200) / 400 = 0.75. The small move in y has no effect on a horizontal
        // slider.
        pointer.MoveTo(Screen(506, 305));
        Near(0.75f, slider.Value, what: "moved a quarter of the track");
        // Far past the end of the track, and even off the screen: the value stops at the maximum.
        pointer.MoveTo(Screen(900, 300));
        Assert.Equal(1f, slider.Value);
        pointer.Up();
        // One event for each of the two moves. The press, which does not jump, and the release add
        // none.
        Assert.Equal(2, changes);

        slider.SetValueWithoutNotify(0.1f);
        Assert.Equal(2, changes);
        // The quiet setter skips the event but still has to move the handle.
        Near(0.1f, slider.HandleRect!.AnchorMin.X);
    }

    /// <summary>
    /// Builds a field over canvas x 100 to 400 and y 100 to 160, with a FakeText in place of a real
    /// Text, so tests can read the shown string directly. Text and placeholder ignore raycasts, so
    /// a click lands on the field itself.
    /// </summary>
    private static (InputField Field, FakeText Text, Image Placeholder) MakeField(Transform parent)
    {
        var bg = UIBuilder.CreateImage(parent, "Field", Color.White);
        bg.RectTransform.WithAnchor(AnchorPreset.BottomLeft).WithPosition(100, 100).WithSize(300, 60);
        var text = UIBuilder.CreateRect(bg.RectTransform, "Text").WithAnchor(AnchorPreset.StretchAll).GameObject.AddComponent<FakeText>();
        text.RaycastTarget = false;
        var placeholder = UIBuilder.CreateImage(bg.RectTransform, "Placeholder", Color.Grey);
        placeholder.RaycastTarget = false;
        var field = bg.GameObject.AddComponent<InputField>();
        field.TextComponent = text;
        field.Placeholder = placeholder;
        return (field, text, placeholder);
    }

    /// <summary>
    /// Traces the text and caret key by key. "abc" has the caret at 3, Backspace leaves "ab" at 2,
    /// Left goes to 1, X makes "aXb" at 2, Home goes to 0, and Delete takes the "a" and leaves "Xb"
    /// with the caret still at 0. There is a host step after each key, so each one acts on the
    /// result of the one before.
    /// </summary>
    [Fact]
    public void A_focused_field_takes_typing_backspace_caret_keys_and_enter()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        var (field, text, placeholder) = MakeField(canvas.Transform);
        var changes = new List<string>();
        var ends = new List<string>();
        var submits = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ends.Add);
        field.OnSubmit.AddListener(submits.Add);
        var pointer = new UIPointer(host);
        var keys = pointer.Device;

        // Typed before the field has focus, so it must be dropped and not kept for later: the
        // first change recorded below is "abc".
        keys.Type("ignored");
        host.Step();
        Assert.Equal("", field.Text); // not focused yet
        Assert.True(placeholder.Enabled);

        pointer.Click(field.RectTransform);
        Assert.True(field.IsFocused);
        Assert.Same(field.GameObject, EventSystem.Current.CurrentSelectedGameObject);

        keys.Type("abc"); host.Step();
        keys.PressKey(Key.Backspace); host.Step();
        keys.PressKey(Key.Left); host.Step();
        keys.Type("X"); host.Step();
        keys.PressKey(Key.Home); host.Step();
        keys.PressKey(Key.Delete); host.Step();
        Assert.Equal("Xb", field.Text);
        // Four entries for six inputs: Left and Home move the caret without changing the text, so
        // they raise no event.
        Assert.Equal(new[] { "abc", "ab", "aXb", "Xb" }, changes);
        Assert.Equal("Xb", text.Text);
        Assert.False(placeholder.Enabled);
        Assert.Equal(0, field.CaretPosition);

        // Enter submits, ends the edit and takes the focus away, so the typing that follows goes
        // nowhere.
        keys.PressKey(Key.Enter); host.Step();
        Assert.Equal(new[] { "Xb" }, submits);
        Assert.Equal(new[] { "Xb" }, ends);
        Assert.False(field.IsFocused);
        keys.Type("more"); host.Step();
        Assert.Equal("Xb", field.Text);

        // Focus again, then a press elsewhere ends the edit.
        pointer.Click(field.RectTransform);
        // The text becomes "Xb!", so clicking into the field again has put the caret at the end
        // and not left it at 0.
        keys.Type("!"); host.Step();
        pointer.Click(Screen(700, 500));
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "Xb", "Xb!" }, ends);
        Assert.Null(EventSystem.Current.CurrentSelectedGameObject);
    }

    /// <summary>
    /// Uses a real Text, because caret positions depend on the widths of laid-out characters.
    /// </summary>
    [Fact]
    public void A_text_shows_what_is_typed_and_places_the_caret_at_the_pen()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        var bg = UIBuilder.CreateImage(canvas.Transform, "Field", Color.White);
        bg.RectTransform.WithAnchor(AnchorPreset.BottomLeft).WithPosition(100, 100).WithSize(300, 60);
        var text = UIBuilder.CreateRect(bg.RectTransform, "Text").Stretch(16, 0, 16, 0).GameObject.AddComponent<Text>();
        text.Alignment = TextAnchor.MiddleLeft;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        // Otherwise the typed "<b>" would be read as a bold tag, and the character count and caret
        // position would no longer match what was typed.
        text.RichText = false;
        text.RaycastTarget = false;
        var caret = UIBuilder.CreateImage(bg.RectTransform, "Caret", Color.Black);
        caret.RectTransform.WithAnchor(AnchorPreset.MiddleLeft).WithPivot(0.5f, 0.5f).WithSize(2, 32);
        caret.RaycastTarget = false;
        var field = bg.GameObject.AddComponent<InputField>();
        field.TextComponent = text;
        field.CaretGraphic = caret;
        field.CaretBlinkRate = 0; // always shown while focused
        var pointer = new UIPointer(host);
        var keys = pointer.Device;
        // The text rect runs from canvas x 116 to 384, centred on y 130.
        Vector2 CaretAt() { var c = CanvasCorners(caret.RectTransform); return new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2); }

        Assert.False(caret.Enabled);
        pointer.Click(field.RectTransform);
        Assert.True(caret.Enabled);
        Near(new Vector2(116, 130), CaretAt(), 0.5f, "caret in an empty field");

        keys.Type("ab<b>"); host.Step();
        Assert.Equal("ab<b>", text.Value);
        Assert.Equal(5, text.CharacterCount); // typed brackets are never read as tags
        // With the text aligned to the left, the pen stands one preferred width to the right of
        // the rect's left edge.
        Near(new Vector2(116 + text.PreferredWidth, 130), CaretAt(), 0.5f, "caret after the text");

        keys.PressKey(Key.Home); host.Step();
        keys.PressKey(Key.Right); host.Step();
        Assert.True(text.TryGetCharacter(0, out var a));
        Near(new Vector2(116 + a.Rect.Width, 130), CaretAt(), 0.5f, "caret after the first character");
        // If the first character had no width, the check above would also pass with the caret
        // still at the start.
        Assert.True(a.Rect.Width > 5, "the first character has an advance");

        pointer.Click(Screen(700, 500));
        Assert.False(caret.Enabled);
    }

    /// <summary>
    /// Rejected characters are skipped and typing goes on. In "-12a3-4" only the leading minus
    /// survives, and in "3,14.15" the comma becomes a point and the later point is dropped. Names
    /// get a capital after a space or hyphen and lose a doubled space. The "a" in "12a34" does not
    /// use up the PIN's limit of 3, so "123" results.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.Standard, 0, "Hé llo!", "Hé llo!", "Hé llo!")]
    [InlineData(InputContentType.Standard, 4, "abcdef", "abcd", "abcd")]
    [InlineData(InputContentType.IntegerNumber, 0, "-12a3-4", "-1234", "-1234")]
    [InlineData(InputContentType.IntegerNumber, 0, "1-2", "12", "12")]
    [InlineData(InputContentType.DecimalNumber, 0, "3,14.15", "3.1415", "3.1415")]
    [InlineData(InputContentType.Alphanumeric, 0, "a-b_c 9", "abc9", "abc9")]
    [InlineData(InputContentType.Name, 0, "jean-luc  o'neil", "Jean-Luc O'neil", "Jean-Luc O'neil")]
    [InlineData(InputContentType.EmailAddress, 0, "a b@@c..d", "ab@c.d", "ab@c.d")]
    [InlineData(InputContentType.Pin, 3, "12a34", "123", "•••")]
    [InlineData(InputContentType.Password, 0, "pw d", "pw d", "••••")]
    public void Typed_characters_follow_the_content_type_and_the_limit(InputContentType type, int limit, string typed, string expected, string shown)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        var (field, text, _) = MakeField(canvas.Transform);
        field.ContentType = type;
        field.CharacterLimit = limit;
        var pointer = new UIPointer(host);
        pointer.Click(field.RectTransform);

        // One character per host step, so each is judged against the text accepted so far, as with
        // a person typing.
        foreach (var ch in typed)
        {
            pointer.Device.Type(ch.ToString());
            host.Step();
        }
        Assert.Equal(expected, field.Text);
        // Masked types show one dot per character, while Text keeps the real one; the password's
        // space counts as a character too.
        Assert.Equal(shown, text.Text);
    }

    [Fact]
    public void A_custom_validator_has_the_last_word_and_setting_the_text_respects_the_limit()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        var (field, _, _) = MakeField(canvas.Transform);
        // The validator's third argument is the typed character and its result is what goes in,
        // with '\0' meaning nothing is inserted. From "axbxc" both x's are dropped and the rest
        // raised to "ABC".
        field.OnValidateInput = (_, _, c) => c == 'x' ? '\0' : char.ToUpperInvariant(c);
        field.CharacterLimit = 5;
        var pointer = new UIPointer(host);
        pointer.Click(field.RectTransform);
        pointer.Device.Type("axbxc");
        host.Step();
        Assert.Equal("ABC", field.Text);

        field.Text = "too long for it";
        // Text set from code is cut to 5 characters but keeps its lower case, so the custom
        // validator applies to typing and not to this setter.
        Assert.Equal("too l", field.Text);
    }
}
