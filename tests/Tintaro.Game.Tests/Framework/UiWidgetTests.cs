/*
 * Tests the small UI components one by one: value selectors, layout extensions, click handling,
 * toggles and tween components. Many of them read their fields when enabled, so the tests build
 * the object inactive, fill in the fields and only then activate it. Input tests install a
 * SimulatedInput after the host and aim at the centre of a control's screen rect. Time moves only
 * through the host's steps, and tweens are checked shortly before or after their end.
 */
using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.UI;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Tests.Framework;

/// <summary>Counts its own activations, to see that a selector leaves objects alone that are already right.</summary>
public sealed class ActivationCounter : Behaviour
{
    /// <summary>
    /// The first activation counts too, so compare values taken before and after a change rather
    /// than expecting zero.
    /// </summary>
    public int enables, disables;
    protected override void OnEnable() => enables++;
    protected override void OnDisable() => disables++;
}

public class UiSelectorTests : FrameworkTest
{
    /// <summary>
    /// The objects start active, each with its own counter, so a selector has to switch off those
    /// that fail.
    /// </summary>
    private static GameObject[] Objects(int n) =>
        Enumerable.Range(0, n).Select(i => { var g = new GameObject("o" + i); g.AddComponent<ActivationCounter>(); return g; }).ToArray();

    /// <summary>
    /// Adding the component to an inactive object delays its enabling until configure has run; on
    /// an active object the selector would be enabled while its lists are still empty.
    /// </summary>
    private static T Make<T>(Action<T> configure) where T : SelectorBase, new()
    {
        var go = new GameObject("selector");
        go.SetActive(false);
        var s = go.AddComponent<T>();
        configure(s);
        go.SetActive(true);
        return s;
    }

    [Fact]
    public void AnObjectUnderTwoIntConfigurationsIsOnWhenEitherPasses()
    {
        using var host = new HeadlessHost();
        var o = Objects(3);
        var sel = Make<IntSelector>(s =>
        {
            s.testFunction = TestFunction.LessEqual;
            s.configs = new[]
            {
                new IntSelector.Config { value = 1, targets = new[] { o[0], o[2] } },
                new IntSelector.Config { value = 3, targets = new[] { o[1], o[2] } },
            };
        });
        // o[2] is listed under both configurations but registered once: four entries, three
        // objects.
        Assert.Equal(3, sel.RegisteredCount);

        sel.IntValue = 2; // 1 <= 2 passes, 3 <= 2 fails
        Assert.Equal((true, false, true), (o[0].ActiveSelf, o[1].ActiveSelf, o[2].ActiveSelf));
        // Neither 1 <= 0 nor 3 <= 0 holds, so even the object listed twice goes off; with 5 both
        // hold and all three are on.
        sel.IntValue = 0;
        Assert.Equal((false, false, false), (o[0].ActiveSelf, o[1].ActiveSelf, o[2].ActiveSelf));
        sel.IntValue = 5;
        Assert.Equal((true, true, true), (o[0].ActiveSelf, o[1].ActiveSelf, o[2].ActiveSelf));
        Assert.Equal(5, sel.IntValue);
    }

    /// <summary>
    /// The configured value is the left operand: Less with 4 and 5 asks whether 4 &lt; 5 and
    /// passes, and GreaterEqual with the same pair fails.
    /// </summary>
    [Theory]
    [InlineData(TestFunction.Never, 5, 5, false)]
    [InlineData(TestFunction.Less, 4, 5, true)]
    [InlineData(TestFunction.Less, 5, 5, false)]
    [InlineData(TestFunction.LessEqual, 5, 5, true)]
    [InlineData(TestFunction.Greater, 6, 5, true)]
    [InlineData(TestFunction.GreaterEqual, 5, 5, true)]
    [InlineData(TestFunction.GreaterEqual, 4, 5, false)]
    [InlineData(TestFunction.Equal, 5, 5, true)]
    [InlineData(TestFunction.NotEqual, 5, 5, false)]
    [InlineData(TestFunction.Always, 1, 9, true)]
    public void TheTestComparesTheConfiguredValueWithTheNewOne(TestFunction f, int config, int value, bool passes) =>
        Assert.Equal(passes, IntSelector.Test(f, config, value));

    [Fact]
    public void AnUnknownTestFunctionIsLoggedAndFails()
    {
        // 9 is not a defined TestFunction; the test returns false and logs an error instead of
        // throwing.
        Assert.False(IntSelector.Test((TestFunction)9, 1, 1));
        Assert.Contains(LogLines, l => l.level == LogLevel.Error && l.text.Contains("Unsupported function 9"));
    }

    [Fact]
    public void ABoolSelectorObjectInBothListsIsOnForBothValuesAndUnchangedObjectsAreNotTouched()
    {
        using var host = new HeadlessHost();
        var o = Objects(3);
        var sel = Make<BoolSelector>(s =>
        {
            // o[2] is in both lists, so one of them wants it on whatever the value is.
            s.targets = new[] { o[0], o[2] };
            s.inverseTargets = new[] { o[1], o[2] };
        });

        sel.IsEnabled = true;
        Assert.Equal((true, false, true), (o[0].ActiveSelf, o[1].ActiveSelf, o[2].ActiveSelf));
        var counter = o[2].GetComponent<ActivationCounter>()!;
        // Read after the first assignment, so that only the change from true to false is measured.
        // Switching the object off and on again would end in the same state but raise both
        // counters.
        var before = (counter.enables, counter.disables);
        sel.IsEnabled = false;
        Assert.Equal((false, true, true), (o[0].ActiveSelf, o[1].ActiveSelf, o[2].ActiveSelf));
        Assert.Equal(before, (counter.enables, counter.disables)); // on all along: never switched
        Assert.False(sel.IsEnabled);
    }

    [Fact]
    public void AStringSelectorTakesOnlyTheFirstMatchAndNoMatchTurnsAllOff()
    {
        using var host = new HeadlessHost();
        var o = Objects(3);
        // Two configurations share "gold" to show that the search stops at the first, unlike
        // IntSelector, which combines the ones that pass. The null value is an entry like the
        // others and is matched by null.
        var sel = Make<StringSelector>(s => s.configs = new[]
        {
            new StringSelector.Config { value = "gold", targets = new[] { o[0] } },
            new StringSelector.Config { value = "gold", targets = new[] { o[1] } },
            new StringSelector.Config { value = null, targets = new[] { o[2] } },
        });

        sel.StringValue = "gold";
        Assert.Equal((true, false, false), (o[0].ActiveSelf, o[1].ActiveSelf, o[2].ActiveSelf));
        // The comparison is case-sensitive, so "Gold" matches nothing and the object switched on
        // before goes off as well.
        sel.StringValue = "Gold";
        Assert.Equal((false, false, false), (o[0].ActiveSelf, o[1].ActiveSelf, o[2].ActiveSelf));
        sel.StringValue = null;
        Assert.Equal((false, false, true), (o[0].ActiveSelf, o[1].ActiveSelf, o[2].ActiveSelf));
    }
}

/// <summary>
/// Tests the RectTransform extensions that set anchors, pivot and single edges.
/// </summary>
public class UiLayoutHelperTests : FrameworkTest
{
    /// <summary>
    /// The four numbers are the minimum anchor's x and y, then the maximum's. They differ only on
    /// an axis that stretches: VertStretchRight keeps x at 1 and runs y from 0 to 1.
    /// </summary>
    [Theory]
    [InlineData(AnchorPresets.TopLeft, 0f, 1f, 0f, 1f)]
    [InlineData(AnchorPresets.BottonCenter, 0.5f, 0f, 0.5f, 0f)]
    [InlineData(AnchorPresets.VertStretchRight, 1f, 0f, 1f, 1f)]
    [InlineData(AnchorPresets.HorStretchMiddle, 0f, 0.5f, 1f, 0.5f)]
    [InlineData(AnchorPresets.StretchAll, 0f, 0f, 1f, 1f)]
    [InlineData(AnchorPresets.BottomStretch, 0.2f, 0.3f, 0.4f, 0.5f)] // left as it was
    public void AnchorPresetsSetTheAnchorsAndAlwaysThePosition(AnchorPresets preset, float minX, float minY, float maxX, float maxY)
    {
        using var host = new HeadlessHost();
        var rt = UIBuilder.CreateRect(UIBuilder.CreateCanvas("c").Transform, "r");
        // These starting anchors match none of the other presets, so a preset that leaves them
        // alone can be told from one that sets them. BottomStretch leaves them, yet the position
        // is still written.
        rt.AnchorMin = new Vector2(0.2f, 0.3f);
        rt.AnchorMax = new Vector2(0.4f, 0.5f);

        rt.SetAnchor(preset, 7, -9);

        Assert.Equal(new Vector2(minX, minY), rt.AnchorMin);
        Assert.Equal(new Vector2(maxX, maxY), rt.AnchorMax);
        Assert.Equal(new Vector2(7, -9), rt.AnchoredPosition);
    }

    [Fact]
    public void EdgeSettersMoveOneOffsetCoordinate()
    {
        using var host = new HeadlessHost();
        var rt = UIBuilder.CreateRect(UIBuilder.CreateCanvas("c").Transform, "r").Stretch();
        // The rect is stretched, so each number is an inset from the parent's edge. Left and
        // bottom go into OffsetMin as given; right and top go into OffsetMax negated, so 20 from
        // the right becomes -20.
        rt.SetLeft(10);
        rt.SetRight(20);
        rt.SetTop(30);
        rt.SetBottom(40);
        Assert.Equal(new Vector2(10, 40), rt.OffsetMin);
        Assert.Equal(new Vector2(-20, -30), rt.OffsetMax);
        rt.SetPivot(PivotPresets.TopRight);
        Assert.Equal(new Vector2(1, 1), rt.Pivot);
        // An undefined preset is ignored and the pivot stays where TopRight put it.
        rt.SetPivot((PivotPresets)42);
        Assert.Equal(new Vector2(1, 1), rt.Pivot);
    }
}

/// <summary>
/// Tests components that react to clicks or to a toggle's state, driven by simulated input or by
/// setting the state directly.
/// </summary>
public class UiControlTests : FrameworkTest
{
    [Fact]
    public void ClickPassHandsTheClickToWhatLiesBelowThenCallsBack()
    {
        using var host = new HeadlessHost();
        var input = SimulatedInput.Install();
        var canvas = UIBuilder.CreateCanvas("c");
        var below = UIStyle.CreateButton(canvas.Transform, "Below", "B", UIStyle.Accent, Color.White, 300);
        // Created after the button under the same canvas, the overlay lies on top and receives the
        // click first.
        var cover = UIBuilder.CreateOverlay(canvas.Transform, "Cover", new Color(0, 0, 0, 0.01f));
        var pass = cover.GameObject.AddComponent<ClickPass>();
        var order = new List<string>();
        below.OnClick.AddListener(() => order.Add("below"));
        pass.curClickCallBack = () => order.Add("callback");
        var at = RectTransformUtility.GetScreenRect(below.RectTransform).Center;

        input.Click(at.X, at.Y);
        host.Step(2);
        // The order matters: the button below is clicked before ClickPass runs its own callback.
        Assert.Equal(new[] { "below", "callback" }, order);

        order.Clear();
        input.Click(5, 5); // nothing but the cover here
        host.Step(2);
        Assert.Equal(new[] { "callback" }, order);
    }

    /// <summary>
    /// pressedX is the scale expected while the pointer is held. Pos mode leaves the scale at one,
    /// just as None does.
    /// </summary>
    [Theory]
    [InlineData(EBtnClickType.Scale, 1.05f)]
    [InlineData(EBtnClickType.None, 1f)]
    [InlineData(EBtnClickType.Pos, 1f)]
    public void UIBtnSquashesOnlyInScaleModeButAlwaysClicks(EBtnClickType kind, float pressedX)
    {
        using var host = new HeadlessHost();
        var input = SimulatedInput.Install();
        var canvas = UIBuilder.CreateCanvas("c");
        var image = UIBuilder.CreateImage(canvas.Transform, "Btn", Color.White);
        image.RectTransform.WithSize(200, 100);
        var btn = image.GameObject.AddComponent<UI_Btn>();
        btn.eBtnClickType = kind;
        var clicks = 0;
        btn._onClick.AddListener(() => clicks++);
        var at = RectTransformUtility.GetScreenRect(image.RectTransform).Center;
        // With game time stopped, the squash and its release must run on real time to reach the
        // checked values.
        Time.TimeScale = 0f; // real time

        input.PointerDown(at.X, at.Y);
        host.StepSeconds(0.2f);
        Assert.Equal(pressedX, image.Transform.LocalScale.X, 3);
        input.PointerUp();
        host.StepSeconds(0.2f);
        Assert.Equal(1f, image.Transform.LocalScale.X, 3);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void SetTransformSiblingMovesToSecondPlaceEachTimeItIsEnabled()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p");
        var kids = Enumerable.Range(0, 4).Select(i => { var g = new GameObject("k" + i); g.Transform.SetParent(parent.Transform); return g; }).ToArray();
        // The object is active, so adding the component enables it at once and moves it from index
        // 3 to index 1.
        kids[3].AddComponent<SetTransformSibling>();
        Assert.Equal(1, kids[3].Transform.GetSiblingIndex());
        // Moved to the end by hand, the object stays there until it is switched off and on, which
        // runs the component again.
        kids[3].Transform.SetAsLastSibling();
        kids[3].SetActive(false);
        kids[3].SetActive(true);
        Assert.Equal(1, kids[3].Transform.GetSiblingIndex());
    }

    [Fact]
    public void ToggleViewShowsByStateAndTurnsItsQuickTweens()
    {
        using var host = new HeadlessHost();
        var canvas = UIBuilder.CreateCanvas("c");
        var go = UIBuilder.CreateImage(canvas.Transform, "Toggle", Color.White).GameObject;
        // The toggle's object stays inactive until ToggleView has its lists, and the knob until
        // its tween is set up.
        go.SetActive(false);
        var toggle = go.AddComponent<Toggle>();
        var on = new GameObject("on");
        var off = new GameObject("off");
        var knob = UIBuilder.CreateRect(canvas.Transform, "knob");
        knob.GameObject.SetActive(false);
        var quick = knob.GameObject.AddComponent<UIQuickTween>();
        // With this off the tween does not start on its own when enabled, so each movement seen
        // below was asked for by ToggleView.
        quick._isAwwake = false;
        quick._type = ETweenType.Move;
        quick._anchor = ETweenAnchor.Local;
        quick._startValue = Vector3.Zero;
        quick._endValue = new Vector3(100, 0, 0);
        quick.durationTime = 0.2f;
        var view = go.AddComponent<ToggleView>();
        view.showIsOn = new[] { on };
        view.showIsOff = new[] { off };
        view.uiTweenObjs = new[] { knob.GameObject };
        // The knob is activated before the toggle, so its tween component is already enabled when
        // ToggleView first applies the state.
        knob.GameObject.SetActive(true);
        go.SetActive(true);
        host.Step();

        Assert.False(on.ActiveSelf);
        Assert.True(off.ActiveSelf);
        Assert.Null(quick.CurrentTween); // off at first: nothing to turn back

        toggle.IsOn = true;
        // The objects switch as soon as IsOn changes, while the knob needs its 0.2 s. TweenState
        // is 2 once it has arrived at the end value and 1 once it is back at the start.
        Assert.True(on.ActiveSelf);
        Assert.False(off.ActiveSelf);
        host.StepSeconds(0.3f);
        Assert.Equal(2, quick.TweenState);
        Assert.Equal(100f, knob.LocalPosition.X, 2);

        toggle.IsOn = false;
        host.StepSeconds(0.3f);
        Assert.Equal(1, quick.TweenState);
        Assert.Equal(0f, knob.LocalPosition.X, 2);
    }
}

/// <summary>
/// Tests the tween components, above all what happens when one is asked to play again or turn round
/// before it has finished.
/// </summary>
public class UiTweenComponentTests : FrameworkTest
{
    /// <summary>
    /// Gives a scale tween from 1 to 2 lasting one second, enabled but not yet playing, with the
    /// rect for reading the scale.
    /// </summary>
    private static UIQuickTween Quick(out RectTransform rt)
    {
        rt = UIBuilder.CreateRect(UIBuilder.CreateCanvas("c").Transform, "q");
        rt.GameObject.SetActive(false);
        var q = rt.GameObject.AddComponent<UIQuickTween>();
        q._isAwwake = false;
        q._type = ETweenType.Scale;
        q._startValue = Vector3.One;
        q._endValue = new Vector3(2, 2, 1);
        q.durationTime = 1f;
        rt.GameObject.SetActive(true);
        return q;
    }

    [Fact]
    public void TurningForwardTwicePlaysOnce()
    {
        using var host = new HeadlessHost();
        var q = Quick(out var rt);
        q.TurnForWardTW(true);
        var first = q.CurrentTween;
        host.StepSeconds(0.3f);
        q.TurnForWardTW(true); // playing forward, state still 1: nothing
        // The same tween object proves that the second call neither restarted nor replaced the
        // play.
        Assert.Same(first, q.CurrentTween);
        Assert.False(first!.IsBackwards);
        // 0.3 + 0.8 = 1.1 s since the first call. Had the second call restarted the tween, it
        // would still be short of its end here.
        host.StepSeconds(0.8f);
        Assert.Equal(2, q.TweenState);
        q.TurnForWardTW(true); // already at the end
        Assert.Same(first, q.CurrentTween);
        Assert.Equal(2f, rt.LocalScale.X, 3);
    }

    [Fact]
    public void TurningBackDuringAForwardPlayReversesItInPlaceAndKeepsTheState()
    {
        using var host = new HeadlessHost();
        var q = Quick(out var rt);
        q.TurnForWardTW(true);
        host.StepSeconds(0.5f);
        var mid = rt.LocalScale.X;
        // The range is wide because no ease is set here, so the scale at half time need not be
        // 1.5.
        Assert.InRange(mid, 1.1f, 1.95f);

        q.TurnForWardTW(false); // state 1 and playing: reversed
        Assert.True(q.CurrentTween!.IsBackwards);
        host.StepSeconds(1f);
        Assert.Equal(1f, rt.LocalScale.X, 3);
        // The state changes only when a play arrives at its end. This one was reversed on the way,
        // so it is back at scale 1 with the state it began with.
        Assert.Equal(1, q.TweenState);

        // From the end, turning forward during a backward play reverses that one.
        q.TurnForWardTW(true);
        host.StepSeconds(1.1f);
        Assert.Equal(2, q.TweenState);
        q.TurnForWardTW(false); // a new play towards the start value
        host.StepSeconds(0.3f);
        q.TurnForWardTW(true);  // state 2 and playing: that play is reversed back to the end
        // The tween being reversed was made to run from 2 to 1, so running it backwards leads up
        // to the end value. IsBackwards refers to that tween's own direction, not to the
        // component's.
        Assert.True(q.CurrentTween!.IsBackwards);
        host.StepSeconds(1f);
        Assert.Equal(2, q.TweenState);
        Assert.Equal(2f, rt.LocalScale.X, 3);
    }

    /// <summary>
    /// The default move value of 100 is used. On the vertical axis the sign is opposite to what the
    /// name suggests: top lowers y, so (10, 20) ends at (10, -80), and bottom raises it.
    /// </summary>
    [Theory]
    [InlineData(UIMoveTween.Direction.top, 0f, -100f)]
    [InlineData(UIMoveTween.Direction.bottom, 0f, 100f)]
    [InlineData(UIMoveTween.Direction.left, -100f, 0f)]
    [InlineData(UIMoveTween.Direction.right, 100f, 0f)]
    public void AMoveTweenSlidesByItsValueAndBack(UIMoveTween.Direction direction, float dx, float dy)
    {
        using var host = new HeadlessHost();
        // Starting away from the origin shows that the move is relative and that the way back
        // leads to the rect's own position.
        var rt = UIBuilder.CreateRect(UIBuilder.CreateCanvas("c").Transform, "m").WithPosition(10, 20);
        rt.GameObject.SetActive(false);
        var move = rt.GameObject.AddComponent<UIMoveTween>();
        move.currentDirection = direction;
        move.durationTime = 0.5f;
        rt.GameObject.SetActive(true);

        var done = 0;
        move.PlayForwardMove(() => done++);
        host.StepSeconds(0.6f);
        Assert.Equal(1, done);
        Assert.Equal(new Vector2(10 + dx, 20 + dy), rt.AnchoredPosition);

        var back = 0;
        move.PlayBackwardMove(() => back++);
        host.StepSeconds(0.6f);
        Assert.Equal(1, back);
        Assert.Equal(new Vector2(10, 20), rt.AnchoredPosition);
    }

    [Fact]
    public void PlayingAColourToolAgainRestartsFromTheStartColour()
    {
        using var host = new HeadlessHost();
        var image = UIBuilder.CreateImage(UIBuilder.CreateCanvas("c").Transform, "i", Color.White);
        image.GameObject.SetActive(false);
        var tool = image.GameObject.AddComponent<UIColorTool>();
        tool.graphic = image;
        tool._startValue = Color.Black;
        tool._endValue = Color.White;
        tool.durationTime = 1f;
        tool.ease = Ease.Linear;
        image.GameObject.SetActive(true);
        // No play was requested: activating the object started the tool. Half of a linear second
        // should give a red near 0.5.
        host.StepSeconds(0.5f);
        Assert.InRange(image.Color.R, 0.3f, 0.7f);
        var old = tool.CurrentTween!;

        // Playing again ends the old tween and sets the start colour within the call, so the full
        // second has to pass once more before the colour is white.
        tool.Playwards();
        Assert.False(old.IsActive);
        Assert.Equal(Color.Black, image.Color);
        host.StepSeconds(1.05f);
        Assert.Equal(Color.White, image.Color);
    }

    [Fact]
    public void ATouchScaleOnAButtonThatIsNotInteractableDoesNothing()
    {
        using var host = new HeadlessHost();
        var input = SimulatedInput.Install();
        var canvas = UIBuilder.CreateCanvas("c");
        var button = UIStyle.CreateButton(canvas.Transform, "B", "B", UIStyle.Accent, Color.White, 300);
        // Without a transition of its own, the button leaves UITouchScale as the one thing that
        // reacts visibly to the press.
        button.Transition = SelectableTransition.None;
        var touch = button.GameObject.AddComponent<UITouchScale>();
        var downs = 0;
        var clicks = 0;
        touch.onTouchDown += () => downs++;
        touch.onTouchClick += () => clicks++;
        var at = RectTransformUtility.GetScreenRect(button.RectTransform).Center;
        host.Step();

        input.PointerDown(at.X, at.Y);
        host.Step();
        host.StepSeconds(0.1f);
        // Only a change is required here, because the exact scale depends on how far the squash
        // has got; after the release it must return to exactly one.
        Assert.NotEqual(1f, button.Transform.LocalScale.X); // squashing
        input.PointerUp();
        host.StepSeconds(0.4f);
        Assert.Equal((1, 1), (downs, clicks));
        Assert.Equal(Vector3.One, button.Transform.LocalScale);

        // From here on the counters must stay at one each and the scale at one, although the same
        // click is sent to the same place.
        button.Interactable = false;
        Assert.False(touch.CheckEnable());
        input.Click(at.X, at.Y);
        host.StepSeconds(0.2f);
        Assert.Equal((1, 1), (downs, clicks));
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
    }

    [Fact]
    public void TheSquashStepsLastAQuarterAQuarterAndAThirdOfThePress()
    {
        // Frames of 0.0125 s divide the first two steps evenly: 0.075 s is exactly 6 frames, so
        // each check falls on the end of a step.
        using var host = new HeadlessHost(frameSeconds: 0.0125f);
        var go = new GameObject("t");
        var touch = go.AddComponent<UITouchScale>();
        var seq = touch.Anim(0.3f)!;
        // For a press of 0.3 s the steps last 0.3/4, 0.3/4 and 0.3/3, together 0.25 s, which is
        // shorter than the press.
        Assert.Equal(0.075f + 0.075f + 0.1f, seq.Duration, 4);
        host.Step(6); // 0.075 s: the end of the first step
        // The first step widens and flattens, the second does the reverse. The small tolerance
        // allows for rounding in the summed frame times.
        Assert.True(Vector3.Distance(new Vector3(1.14f, 0.86f, 1f), go.Transform.LocalScale) < 0.01f, go.Transform.LocalScale.ToString());
        host.Step(6);
        Assert.True(Vector3.Distance(new Vector3(0.86f, 1.14f, 1f), go.Transform.LocalScale) < 0.01f, go.Transform.LocalScale.ToString());
    }

    [Fact]
    public void RisingStopsAtTheLastStepThatDoesNotOvershootByMoreThanHalfAStep()
    {
        using var host = new HeadlessHost();
        var rt = UIBuilder.CreateRect(UIBuilder.CreateCanvas("c").Transform, "r");
        rt.GameObject.SetActive(false);
        var rise = rt.GameObject.AddComponent<MoveTransformBottomToUp>();
        rise._transform = rt;
        rise._moveValue = 100f;
        rise._durationTime = 0.35f; // 21 frames of 1/60 s: steps of 100/21
        rt.GameObject.SetActive(true);
        host.Step();
        // One step is about 100/21 = 4.76, so the limit used below is 100 + 2.38 = 102.38.
        var step = rise.Step;

        var up = 0;
        rise.PlayForwardMove(() => up++);
        // 40 frames are well past the 21 that are needed, so a rise that did not stop would be far
        // above the limit.
        host.Step(40);
        Assert.Equal(1, up);
        var y = rt.AnchoredPosition.Y;
        Assert.True(y <= 100f + step * 0.5f + 1e-3f, $"{y} overshoots");
        // Together the two checks allow one stopping place: y is within the limit and one more
        // step would pass it. At y = 100 the next step would give 104.76.
        Assert.True(y + step > 100f + step * 0.5f - 1e-3f, $"{y} stops a step early");

        var down = 0;
        rise.PlayBackwardMove(() => down++);
        // The way back is not gradual: one frame brings the rect to 0 and runs the callback.
        host.Step();
        Assert.Equal(1, down);
        Assert.Equal(0f, rt.AnchoredPosition.Y);
    }

    [Fact]
    public void AToggleTweenWithoutAToggleSwitchesItselfOff()
    {
        using var host = new HeadlessHost();
        var rt = UIBuilder.CreateRect(UIBuilder.CreateCanvas("c").Transform, "r");
        // The object is active, so the component looks for its toggle during AddComponent and is
        // already switched off when the next line runs.
        var tt = rt.GameObject.AddComponent<ToggleTween>();
        Assert.False(tt.Enabled);
        Assert.Null(tt.CurrentTween);
    }

    [Fact]
    public void AToggleTweenGrowsTheToggleWhileOn()
    {
        using var host = new HeadlessHost();
        var image = UIBuilder.CreateImage(UIBuilder.CreateCanvas("c").Transform, "t", Color.White);
        image.RectTransform.WithSize(100, 40);
        // Inactive until both components are in place, so that ToggleTween finds the toggle when
        // it wakes and does not switch itself off.
        image.GameObject.SetActive(false);
        var toggle = image.GameObject.AddComponent<Toggle>();
        image.GameObject.AddComponent<ToggleTween>();
        image.GameObject.SetActive(true);
        host.Step();

        toggle.IsOn = true;
        host.StepSeconds(0.15f);
        // Both sides grow by half, 100 to 150 and 40 to 60, within 0.15 s; switching off returns
        // to the size the rect had at first.
        Assert.Equal(new Vector2(150, 60), image.RectTransform.SizeDelta);
        toggle.IsOn = false;
        host.StepSeconds(0.15f);
        Assert.Equal(new Vector2(100, 40), image.RectTransform.SizeDelta);
    }
}
