/*
 * Tests UIManager and the windows it creates: layers and drawing order, masks, locking during
 * animations, the back key, and hiding or destroying. Start obtains the manager through
 * TestWindows and counts hierarchy events; the tests then show small window classes and read their
 * sorting orders, counters and the hook calls recorded in HookLog. A show registers the window at
 * once and finishes when its enter animation ends. A hide takes it out of the registry at once and
 * finishes after the exit animation, so many checks come in pairs, before and after stepping time.
 */
using R3;
using Tintaro.Engine;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.UI;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Tests.Framework;

public class WindowManagerTests : FrameworkTest
{
    /// <summary>
    /// Counts hierarchy events from Start onwards. xUnit makes a new instance for each test, so it
    /// begins at zero.
    /// </summary>
    private int _hierarchyChanges;

    /// <summary>
    /// Needs a running host. The handler is added after the manager exists, so only what the test
    /// itself does is counted.
    /// </summary>
    private UIManager Start()
    {
        var ui = TestWindows.Manager();
        ViewManagerEvent.OnViewHierarchyChange += () => _hierarchyChanges++;
        return ui;
    }

    /// <summary>
    /// Each row gives a window class, the layer root it belongs under, the canvas holding that root
    /// and the layer's lowest sorting order.
    /// </summary>
    public static TheoryData<Type, string, string, int> Layers() => new()
    {
        { typeof(PopupB), "PopupRoot", "Canvas", 300 },
        { typeof(FixedBar), "FixedRoot", "Canvas", 10 },
        { typeof(MainScreen), "NormalRoot", "Canvas", 100 },
        { typeof(Banner), "TopRoot", "Canvas", 800 },
        { typeof(Wheel), "SpecialWindowRoot", "SecondCanvas", 760 },
        { typeof(Card), "postCardRoot", "PostcardCanvas", 630 },
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void AWindowSitsUnderItsLayerRootAtTheLayersBaseOrder(Type type, string layerRoot, string canvas, int baseOrder)
    {
        using var host = new HeadlessHost();
        var ui = Start();

        var w = ui.ShowWindow(type)!;

        Assert.NotNull(w);
        // The chain upwards is window, layer root, canvas, UI Root.
        Assert.Equal(layerRoot, w.Transform.Parent!.GameObject.Name);
        Assert.Equal(canvas, w.Transform.Parent.Parent!.GameObject.Name);
        Assert.Equal("UI Root", w.Transform.Parent.Parent.Parent!.GameObject.Name);
        // The first window of a layer takes the base order itself, with nothing added.
        Assert.Equal(baseOrder, w.panelCanvas!.SortingOrder);
        Assert.Equal(baseOrder, w.MinPanelDepth);
        // Windows live in the persistent scene, so loading another scene does not take them away.
        Assert.Same(SceneManager.PersistentScene, w.GameObject.Scene);
    }

    [Fact]
    public void TheUIRootHoldsTheCameraAndThreeCanvasesAndTheCanvasSizeIsInCanvasUnits()
    {
        using var host = new HeadlessHost();
        var ui = Start();

        Assert.Equal("UI Root", ui.uiRootTrans!.GameObject.Name);
        Assert.NotNull(ui.uiCamera);
        Assert.Equal(new[] { "Canvas", "SecondCanvas", "PostcardCanvas" },
            new[] { ui.Root!, ui.SecondCanvas!, ui.PostcardCanvas! }.Select(c => c.GameObject.Name));
        var size = ui.GetCanvasActiveSize();
        // The canvas is 768 units wide whatever the screen, and its height follows the screen's
        // proportions.
        Assert.Equal(768f, size.X, 2);
        Assert.Equal(768f * UIScreen.Height / UIScreen.Width, size.Y, 2);
    }

    [Fact]
    public void ALaterWindowOfALayerDrawsAboveTheShownOnesAndAReshownOneReturnsToTheBaseOrder()
    {
        using var host = new HeadlessHost();
        var ui = Start();

        var a = ui.ShowWindow<PopupA>(false)!;
        Assert.Equal(new[] { 300, 301 }, TestWindows.Orders(a)); // its two canvases keep their relative order
        var b = ui.ShowWindow<PopupB>(false)!;
        // PopupA ends at 301, so the next window of the layer starts one above it.
        Assert.Equal(new[] { 302 }, TestWindows.Orders(b));

        ui.HideWindow<PopupA>(false);
        ui.ShowWindow<PopupA>(false);
        // PopupB alone is shown at 302, so PopupA starts at 303. Its earlier orders are not reused
        // while another window of the layer is shown.
        Assert.Equal(new[] { 303, 304 }, TestWindows.Orders(a)); // above B now
        Assert.Same(a, ui.GetCurrentTopWindow());

        ui.HideWindow<PopupA>(false);
        ui.HideWindow<PopupB>(false);
        ui.ShowWindow<PopupA>(false);
        Assert.Equal(new[] { 300, 301 }, TestWindows.Orders(a)); // alone in its layer again: the base order
    }

    [Fact]
    public void OneWindowPerClassAndASecondShowDoesNothing()
    {
        using var host = new HeadlessHost();
        var ui = Start();
        var callbacks = 0;

        var first = ui.ShowWindow<PopupB>(() => callbacks++);
        // Snapshots taken after the first show, so the second can be proved to run no hook and
        // raise no event.
        var hooks = HookLog.Calls.Count;
        var events = _hierarchyChanges;
        var second = ui.ShowWindow<PopupB>(() => callbacks++);

        Assert.Same(first, second);
        // The callback of the second show is dropped, not called at once.
        Assert.Equal(1, callbacks);
        Assert.Equal(hooks, HookLog.Calls.Count);
        Assert.Equal(events, _hierarchyChanges);
        Assert.Single(Objects.FindObjectsOfType<PopupB>(includeInactive: true));

        // Hidden and shown again: the same object, initialised once.
        ui.HideWindow<PopupB>(false);
        Assert.Same(first, ui.ShowWindow<PopupB>(false));
        // Init and InitEnd appear only once, since hiding keeps the object; the show hooks run
        // again each time.
        Assert.Equal(new[] { "Init", "InitEnd", "BeforeShow", "Show", "AfterShow", "BeforeHide", "Hide", "AfterHide", "BeforeShow", "Show", "AfterShow" },
            HookLog.Of("PopupB"));
    }

    [Fact]
    public void AWindowWithoutATemplateGivesNothingAndNoEvents()
    {
        using var host = new HeadlessHost();
        var ui = Start();

        // Without a template the failure is a null result: nothing is registered and no event is
        // raised.
        Assert.Null(ui.ShowWindow<NoTemplate>());
        Assert.Null(ui.GetWindow<NoTemplate>(true, true));
        Assert.Equal(0, _hierarchyChanges);
        Assert.Equal(0, ui.WindowCount);
    }

    [Fact]
    public void ABlackMaskIsMadeOnceBehindTheWindowAtItsAlpha()
    {
        using var host = new HeadlessHost();
        var ui = Start();

        var a = ui.ShowWindow<PopupA>(false)!;
        var mask = a.BgMask!;
        Assert.Equal("_WindowBg", mask.GameObject.Name);
        Assert.Same(a.Transform, mask.Transform.Parent); // the window's lowest canvas is its root's
        // Sibling index 0 makes the mask draw first, behind everything else in the window.
        Assert.Equal(0, mask.Transform.GetSiblingIndex());
        Assert.Equal(new Color(0, 0, 0, 0.6f), mask.Color);
        // The mask covers the whole canvas and not just the window's panel.
        Assert.Equal(ui.GetCanvasActiveSize(), mask.RectTransform.Rect.Size);

        ui.HideWindow<PopupA>(false);
        ui.ShowWindow<PopupA>(false);
        // The second show finds the existing mask; making another would darken the background
        // twice.
        Assert.Same(mask, a.BgMask);
        Assert.Single(a.GameObject.GetComponentsInChildren<Image>(true), i => i.GameObject.Name == "_WindowBg");
    }

    [Fact]
    public void ATransparentMaskCatchesTapsOnlyWhileTheWindowIsUnlocked()
    {
        using var host = new HeadlessHost();
        var ui = Start();
        // Shown first so that there is a pop-up underneath which a tap could wrongly reach.
        var b = ui.ShowWindow<PopupB>(false)!;
        var catcher = ui.ShowWindow<TapCatcher>(false)!;
        var mask = catcher.BgMask!;
        Assert.Equal(0f, mask.Color.A);

        // Outside the panels the mask is what a tap hits, above the pop-up below it.
        var hit = UIRaycaster.Raycast(new System.Numerics.Vector2(10, 10));
        // An alpha of zero hides the mask but does not stop it from being hit by a raycast.
        Assert.Same(mask.GameObject, hit!.Value.GameObject);

        // The listener is called directly, without a raycast, so the lock has to be checked in the
        // window's own handling of the tap.
        UIEventListener.Get(mask.GameObject)!.Click();
        Assert.Equal(1, catcher.maskTaps);
        // While locked, both a mask tap and a button click are swallowed. They are not queued
        // either, as the counts after UnLock show.
        catcher.Lock();
        UIEventListener.Get(mask.GameObject)!.Click();
        catcher.ClickButton(catcher.GameObject);
        Assert.Equal(1, catcher.maskTaps);
        Assert.Empty(catcher.clicks);
        catcher.UnLock();
        catcher.ClickButton(catcher.GameObject);
        Assert.Single(catcher.clicks);
        Assert.Equal(0, b.maskTaps);
    }

    [Fact]
    public void WhileItsAnimationsRunAWindowIsLockedAndTheyRunOnRealTime()
    {
        using var host = new HeadlessHost();
        var ui = Start();
        Time.TimeScale = 0f; // pop-up animations still finish
        var shown = 0;

        var w = ui.ShowWindow<AnimatedPopup>(() => shown++)!;
        // The window counts as shown as soon as the call returns, but it is locked, and both its
        // callback and AfterShow wait for the animation.
        Assert.True(w.IsLock);
        Assert.True(ui.IsWindowShown<AnimatedPopup>());
        Assert.Equal(0, shown);
        Assert.DoesNotContain("AfterShow", HookLog.Of("AnimatedPopup"));
        w.ClickButton(w.GameObject);
        ui.HideWindow<AnimatedPopup>(false); // refused while locked
        Assert.Empty(w.clicks);
        Assert.True(ui.IsWindowShown<AnimatedPopup>());

        // The animation finishes although TimeScale is 0, so it does not depend on scaled time.
        host.StepSeconds(0.3f);
        Assert.False(w.IsLock);
        Assert.Equal(1, shown);
        // The end values must be exact, with the panel at full size and the mask at its own alpha,
        // and not where the last frame happened to leave them.
        Assert.Equal(1f, w.Panel.LocalScale.X, 3);
        Assert.Equal(0.5f, w.BgMask!.Color.A, 3);
        w.ClickButton(w.GameObject);
        Assert.Single(w.clicks);

        var hidden = 0;
        ui.HideWindow<AnimatedPopup>(() => hidden++);
        Assert.False(ui.IsWindowShown<AnimatedPopup>()); // out of the shown registry at once...
        Assert.True(w.GameObject.ActiveSelf);             // ...while the exit animation plays
        // The call still returns the window, so a caller cannot tell from the result that the show
        // was refused.
        Assert.Same(w, ui.ShowWindow<AnimatedPopup>(false));
        Assert.False(ui.IsWindowShown<AnimatedPopup>());  // a show during the exit is refused
        Assert.Equal(0, hidden);

        host.StepSeconds(0.3f);
        Assert.Equal(1, hidden);
        Assert.False(w.GameObject.ActiveSelf);
        // The exit leaves the panel at full scale, so a shrunken size is not carried over into the
        // next show.
        Assert.Equal(1f, w.Panel.LocalScale.X, 3);
        var log = HookLog.Of("AnimatedPopup");
        // Cut from the first BeforeHide on. The hide refused earlier would show up here if it had
        // run any hook.
        Assert.Equal(new[] { "BeforeHide", "Hide", "AfterHide" }, log.Skip(log.IndexOf("BeforeHide")).ToArray());
    }

    [Fact]
    public void TapsOnAWindowsButtonAndMaskArriveOnlyOnceItsEnterAnimationIsOver()
    {
        using var host = new HeadlessHost();
        var input = SimulatedInput.Install();
        var ui = Start();
        var w = ui.ShowWindow<AnimatedPopup>()!;
        host.Step(); // buttons are wired when the window starts
        var ok = w.Panel.Find("Ok")!;
        // A click spans press and release, so two frames are run for it to arrive.
        void Tap(System.Numerics.Vector2 p) { input.Click(p.X, p.Y); host.Step(2); }
        // Measured during the enter animation, while the panel may still be scaled; it is measured
        // again below once the panel is at rest.
        var okAt = RectTransformUtility.GetScreenRect((RectTransform)ok).Center;

        Tap(okAt);
        // This point lies outside the panel and so hits the mask.
        Tap(new System.Numerics.Vector2(10, 10));
        Assert.Empty(w.clicks);
        Assert.Equal(0, w.maskTaps);

        host.StepSeconds(0.3f);
        Tap(RectTransformUtility.GetScreenRect((RectTransform)ok).Center);
        Tap(new System.Numerics.Vector2(10, 10));
        // The single entry is the tap made after the animation; those made earlier were dropped,
        // not delivered late.
        Assert.Equal(new[] { ok.GameObject }, w.clicks);
        Assert.Equal(1, w.maskTaps);
    }

    [Fact]
    public void HideWithoutAnAnimationCompletesBeforeItReturns()
    {
        using var host = new HeadlessHost();
        var ui = Start();
        ui.ShowWindow<PopupB>();
        var order = new List<string>();
        ui.HideWindow<PopupB>(() => order.Add("done"));
        order.Add("returned");
        // The order shows that the callback runs inside HideWindow. Code after such a call can
        // rely on the hide being complete.
        Assert.Equal(new[] { "done", "returned" }, order);
        Assert.Equal("AfterHide", HookLog.Of("PopupB").Last());
    }

    [Fact]
    public void TheBackKeyReachesOnlyTheTopWindowEvenWhileItAnimatesIn()
    {
        using var host = new HeadlessHost();
        var input = SimulatedInput.Install();
        var ui = Start();
        var main = ui.ShowWindow<MainScreen>()!;
        var popup = ui.ShowWindow<PopupB>()!;
        var animated = ui.ShowWindow<AnimatedPopup>()!;
        var banner = ui.ShowWindow<Banner>()!; // may never be top, though it draws highest
        // The lock stops taps but not the back key, which the next press relies on.
        Assert.True(animated.IsLock);
        Assert.Same(animated, ui.GetCurrentTopWindow());

        input.PressKey(Key.Escape);
        host.Step();
        // The banner draws highest but gets nothing, and the windows below the top one do not see
        // the key.
        Assert.Equal((0, 0, 1, 0), (main.backKeys, popup.backKeys, animated.backKeys, banner.backKeys));

        host.StepSeconds(0.3f);
        // The exit animation is still playing when the key is pressed, yet PopupB is already top,
        // because the hidden window left the registry at once.
        ui.HideWindow<AnimatedPopup>(false);
        input.PressKey(Key.Escape);
        host.Step();
        Assert.Equal((0, 1, 1, 0), (main.backKeys, popup.backKeys, animated.backKeys, banner.backKeys));
    }

    [Fact]
    public void WithOnlyWindowsThatMayNotBeTopShownThereIsNoTopWindow()
    {
        using var host = new HeadlessHost();
        var input = SimulatedInput.Install();
        var ui = Start();
        var banner = ui.ShowWindow<Banner>()!;

        // Having no eligible window gives null, and the key press must then pass without an error.
        Assert.Null(ui.GetCurrentTopWindow());
        input.PressKey(Key.Escape);
        host.Step();
        Assert.Equal(0, banner.backKeys);
        Assert.Single(ui.GetAllShownWindows()!);
        ui.HideWindow<Banner>(false);
        // With nothing shown the result is null and not an empty list, so callers have to check
        // for it.
        Assert.Null(ui.GetAllShownWindows());
    }

    [Fact]
    public void HideAllWindowKeepsTheFixedLayerUnlessAskedAndRaisesNothing()
    {
        using var host = new HeadlessHost();
        var ui = Start();
        var bar = ui.ShowWindow<FixedBar>()!;
        var a = ui.ShowWindow<PopupA>()!;
        // The count so far, which must not change through either HideAllWindow call.
        var callbacks = _hierarchyChanges;

        ui.HideAllWindow(false);
        Assert.True(ui.IsWindowShown<FixedBar>());
        Assert.False(ui.IsWindowShown<PopupA>());
        Assert.False(a.GameObject.ActiveSelf);
        Assert.False(a.IsShown);
        // The hide hooks do run here; only the hierarchy event is left out.
        Assert.Equal("AfterHide", HookLog.Of("PopupA").Last());
        // With the pop-up gone the fixed bar is the highest window that may be top.
        Assert.Same(bar, ui.GetCurrentTopWindow());

        ui.HideAllWindow(true);
        Assert.False(ui.IsWindowShown<FixedBar>());
        Assert.Null(ui.GetCurrentTopWindow());
        Assert.Equal(callbacks, _hierarchyChanges);
    }

    [Fact]
    public void DestroyAllWindowKeepsDontDestroyWindowsAsTheyWere()
    {
        using var host = new HeadlessHost();
        var ui = Start();
        var main = ui.ShowWindow<MainScreen>()!;
        var a = ui.ShowWindow<PopupA>()!;
        // Loaded but never shown, to prove that the destroy covers every loaded window and not
        // only those on screen.
        var b = ui.PreLoadWindow<PopupB>()!;
        var closed = 0;
        // The observable must fire once for the one destruction.
        a.ClosesObservable().Subscribe(_ => closed++);
        var destroyedEvents = new List<BaseWindow>();
        ui.onWindowDestroyImmediate += destroyedEvents.Add;

        ui.DestroyAllWindow();
        host.Step();

        Assert.True(a.IsDestroyed);
        Assert.True(b.IsDestroyed);
        Assert.Equal(1, closed);
        // Both windows are announced, the hidden one too, in the order they were made.
        Assert.Equal(new BaseWindow[] { a, b }, destroyedEvents);
        Assert.False(main.IsDestroyed);
        // The window that is kept stays shown and registered, as if nothing had happened.
        Assert.True(ui.IsWindowShown<MainScreen>());
        Assert.Equal(1, ui.WindowCount);
        Assert.Same(main, ui.GetCurrentTopWindow());
        // A destroyed class is made afresh on its next show.
        var again = ui.ShowWindow<PopupA>()!;
        // The manager must forget the destroyed object, or a show would hand back a dead window.
        Assert.NotSame(a, again);
    }

    [Fact]
    public void CloseAnimatedHidesThenDestroysAndCloseAtOnceSkipsTheHideHooks()
    {
        using var host = new HeadlessHost();
        var ui = Start();
        var w = ui.ShowWindow<AnimatedPopup>()!;
        w.Close(true); // still locked by its enter animation: refused
        host.StepSeconds(0.3f);
        Assert.False(w.IsDestroyed);

        w.Close(true);
        host.StepSeconds(0.3f);
        Assert.True(w.IsDestroyed);
        // The full hide sequence runs first and the destroy hook comes last.
        Assert.Equal(new[] { "BeforeHide", "Hide", "AfterHide", "Destroy" }, HookLog.Of("AnimatedPopup").TakeLast(4));

        var b = ui.ShowWindow<PopupB>()!;
        // Cleared so that only what the close itself calls is left to compare.
        HookLog.Calls.Clear();
        b.Close(false);
        host.Step();
        Assert.True(b.IsDestroyed);
        Assert.Equal(new[] { "Destroy" }, HookLog.Of("PopupB"));
        // Skipping the hide hooks must still take the window out of the shown registry.
        Assert.False(ui.IsWindowShown<PopupB>());
    }

    [Fact]
    public void HideWindowAndDestroyWaitsAFrameAfterTheHideAndNeedsAShownWindow()
    {
        using var host = new HeadlessHost();
        var ui = Start();
        // Loaded but not shown, so the request below finds nothing to hide and must not destroy
        // it.
        var hidden = ui.PreLoadWindow<PopupA>()!;
        ui.HideWindowAndDestroy<PopupA>();
        host.Step(3);
        Assert.False(hidden.IsDestroyed);

        var b = ui.ShowWindow<PopupB>()!;
        ui.HideWindowAndDestroy<PopupB>();
        // PopupB hides without an animation, yet both windows are still counted here: the destroy
        // is left to a later frame.
        Assert.Equal(2, ui.WindowCount);
        host.Step(2);
        Assert.True(b.IsDestroyed);
        Assert.Equal(1, ui.WindowCount);
    }

    [Fact]
    public void GetWindowCreatesOrShowsOnlyWhenAsked()
    {
        using var host = new HeadlessHost();
        var ui = Start();

        // With creation off, asking for it to be shown makes no difference while no window exists.
        Assert.Null(ui.GetWindow<PopupB>(false, true));
        // A newly made window is shown even though the second flag is false; that flag matters
        // only for one that already exists.
        var made = ui.GetWindow<PopupB>(true, false)!;
        Assert.True(ui.IsWindowShown<PopupB>()); // made and shown
        ui.HideWindow<PopupB>(false);
        // Now the window exists but is hidden, and with both flags off it is returned as it is.
        Assert.Same(made, ui.GetWindow<PopupB>(false, false));
        Assert.False(ui.IsWindowShown<PopupB>());
        Assert.Same(made, ui.GetWindow<PopupB>(false, true));
        Assert.True(ui.IsWindowShown<PopupB>());
    }

    [Fact]
    public void PreloadedWindowsWaitInactiveAndADelayedShowUsesGameTime()
    {
        using var host = new HeadlessHost();
        var ui = Start();
        var pre = ui.PreLoadWindow<PopupA>()!;
        Assert.False(pre.GameObject.ActiveSelf);
        // The mask is already part of a preloaded window, before its first show.
        Assert.True(pre.HasColliderBg);
        Assert.False(ui.IsWindowShown<PopupA>());

        var data = new UIWindowContextData("delayed") { ["count"] = 3 };
        ui.ShowWindowDelay<PopupA>(0.5f, data);
        // With the time scale at 0 a whole second passes without using up any of the 0.5 s delay.
        Time.TimeScale = 0f;
        host.StepSeconds(1f);
        Assert.False(ui.IsWindowShown<PopupA>());
        Time.TimeScale = 1f;
        // Slightly more than the delay, so the result does not hang on the rounding of the last
        // frame.
        host.StepSeconds(0.55f);
        Assert.True(ui.IsWindowShown<PopupA>());
        // The window receives the very object that was passed in, so later changes to it would be
        // seen by both sides.
        Assert.Same(data, pre.lastShowData);
        Assert.Equal(3, pre.lastShowData!["count"]);
    }

    [Fact]
    public void AWindowBecomesActiveFiftyMillisecondsAfterItsShow()
    {
        // At 0.02 s a frame, two frames make 40 ms, just under the limit, and four make 80 ms,
        // past it.
        using var host = new HeadlessHost(frameSeconds: 0.02f);
        var ui = Start();
        var b = ui.ShowWindow<PopupB>()!;
        Assert.True(b.IsShown);
        Assert.False(b.IsActive);
        host.Step(2);
        Assert.False(b.IsActive);
        host.Step(2);
        Assert.True(b.IsActive);
        ui.HideWindow<PopupB>();
        // There is no delay on the way out: hiding clears the flag at once.
        Assert.False(b.IsActive);
    }

    [Fact]
    public void EveryShowHideAndDestroyIsAnnounced()
    {
        using var host = new HeadlessHost();
        var ui = Start();
        var shows = new List<BaseWindow>();
        var hides = new List<BaseWindow>();
        ui.onWindowShowImmediate += shows.Add;
        ui.onWindowHideImmediate += hides.Add;

        var a = ui.ShowWindow<PopupA>()!;
        ui.HideWindow<PopupA>();
        ui.HideWindow<PopupA>(); // not shown: nothing
        ui.DestroyWindow<PopupA>();

        Assert.Equal(new BaseWindow[] { a }, shows);
        Assert.Equal(new BaseWindow[] { a }, hides);
        // One event each for the show, the first hide and the destroy; the second hide adds none.
        Assert.Equal(3, _hierarchyChanges);
    }

    [Fact]
    public void WindowsAlreadyUnderTheUIRootAreAdopted()
    {
        using var host = new HeadlessHost();
        // Start is not used here: the templates, the root and the placed window must all exist
        // before UIManager.Instance is first read, since that is when adoption happens.
        TestWindows.Register();
        var root = UIRootTemplate.Build();
        // Placed directly under the canvas and not under a layer root, so the manager has to move
        // it.
        var placed = Resources.Instantiate(TestWindows.Folder + "PopupB", root.Transform.Find("Canvas"));
        var w = placed.AddComponent<PopupB>();

        var ui = UIManager.Instance!;

        Assert.Same(root.Transform, ui.uiRootTrans);
        Assert.Equal("PopupRoot", w.Transform.Parent!.GameObject.Name);
        // An adopted window gets its layer's base order just like one the manager created.
        Assert.Equal(300, w.panelCanvas!.SortingOrder);
        Assert.False(ui.IsWindowShown<PopupB>()); // adopted, not shown
        Assert.Same(w, ui.GetWindow<PopupB>(false, false));
    }
}
