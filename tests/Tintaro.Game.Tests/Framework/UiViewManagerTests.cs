/*
 * Tests ViewManager and PopUpWindowManager, which put views and pop-ups on canvases with sorting
 * orders, together with the PopBase panel and the UITweenHelper animations. Views registers small
 * templates, then makes both managers on one object, so a test calls it after creating its host
 * and before opening anything. Tests then open and close by enum type and read orders, sibling
 * indexes and destroyed flags. The animation tests switch Time.TimeScale to tell real-time tweens
 * from those on game time.
 */
using R3;
using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.UI;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Tests.Framework;

/// <summary>
/// Stands for a canvas child that is only an effect, so that the search for the upper canvas has
/// something to pass over.
/// </summary>
public sealed class FakeParticles : Behaviour, IParticleEffect { }

public class UiViewManagerTests : FrameworkTest
{
    /// <summary>
    /// Counts OnViewHierarchyChange announcements; the handler that raises it is attached in Views.
    /// </summary>
    private int _changes;

    // Stand-in templates for the views and pop-ups these tests open. Some share their paths with the game's
    // own windows (the main menu's and the painting screen's layouts are under "Prefabs/Views/"): the game's
    // templates are put back after each test.
    private readonly List<string> _standIns = new();

    private readonly List<Template> _originals = new();

    private void StandIn(string path, Func<GameObject> build)
    {
        if (!_standIns.Contains(path) && Resources.LoadTemplate(path) is { } original) _originals.Add(original);
        Resources.RegisterTemplate(path, build);
        _standIns.Add(path);
    }

    public override void Dispose()
    {
        foreach (var path in _standIns) Resources.UnregisterTemplate(path);
        foreach (var original in _originals) Resources.RegisterTemplate(original);
        base.Dispose();
    }

    /// <summary>
    /// Registers the templates before the managers exist, so each later open finds one. The view
    /// templates are bare objects, and OpenView still returns a view for them, whereas the pop-up
    /// templates bring their own BaseView.
    /// </summary>
    private ViewManager Views()
    {
        foreach (var kind in new[] { "MainMenu", "AlbumView", "GamingUI", "AchievementView" })
            StandIn(ViewManager.ViewsFolder + kind, () => new GameObject("view"));
        foreach (var kind in new[] { "WheelIntroNoticer", "Musicain" })
            StandIn(PopUpWindowManager.PopUpsFolder + kind, () =>
            {
                var go = new GameObject("pop", typeof(RectTransform));
                go.AddComponent<BaseView>();
                return go;
            });
        ViewManagerEvent.OnViewHierarchyChange += () => _changes++;
        var go = new GameObject("managers");
        go.AddComponent<PopUpWindowManager>();
        return go.AddComponent<ViewManager>();
    }

    /// <summary>
    /// Goes through GetCanvas, the call the tests also use to make a canvas, so ask only for types
    /// whose canvas the test has already made.
    /// </summary>
    private static int Order(ViewManager vm, E_ViewType t) => vm.GetCanvas(t).GetComponent<Canvas>()!.SortingOrder;

    [Fact]
    public void ALaterViewIsOrderedAboveAndThePopUpCanvasStaysAtOneHundred()
    {
        using var host = new HeadlessHost();
        var vm = Views();

        var main = vm.OpenView(E_ViewType.MainMenu);
        var album = vm.OpenView(E_ViewType.AlbumView);
        // Making the pop-up canvas between two views shows that its 100 is left out when the next
        // order is chosen: GamingUI gets AlbumView's order plus one, not 101.
        vm.GetCanvas(E_ViewType.PopWindowView);
        vm.OpenView(E_ViewType.GamingUI);

        Assert.Equal("MainMenu", main.GameObject.Name);
        Assert.Equal(Order(vm, E_ViewType.MainMenu) + 1, Order(vm, E_ViewType.AlbumView));
        Assert.Equal(Order(vm, E_ViewType.AlbumView) + 1, Order(vm, E_ViewType.GamingUI));
        Assert.Equal(100, Order(vm, E_ViewType.PopWindowView));
        Assert.Equal(E_ViewType.GamingUI, vm.GetOpenType());
        Assert.Equal(E_ViewType.AlbumView, vm.LastMainView); // the game screen is not a main view
        // One announcement for each of the three OpenView calls; making the pop-up canvas with
        // GetCanvas adds none.
        Assert.Equal(3, _changes);

        // Reopening an open view brings it to the front without loading it again.
        Assert.Same(main, vm.OpenView(E_ViewType.MainMenu));
        Assert.Equal(Order(vm, E_ViewType.GamingUI) + 1, Order(vm, E_ViewType.MainMenu));
        Assert.Equal(100, Order(vm, E_ViewType.PopWindowView));
        _ = album;
    }

    [Fact]
    public void ClosingAViewDestroysItsCanvasAndClosingNothingStillAnnounces()
    {
        using var host = new HeadlessHost();
        var vm = Views();
        var view = vm.OpenView(E_ViewType.AlbumView);
        var closed = 0;
        view.ClosesObservable().Subscribe(_ => closed++);
        // Taken after the open, so that only the two closes below count: one for the open
        // AlbumView and one for VictoryView, which was never opened.
        var before = _changes;

        vm.CloseView(E_ViewType.AlbumView);
        vm.CloseView(E_ViewType.VictoryView);
        host.Step();

        Assert.Equal(1, closed);
        Assert.True(view.IsDestroyed);
        Assert.False(vm.Canvases.ContainsKey(E_ViewType.AlbumView));
        Assert.Equal(before + 2, _changes);
    }

    [Fact]
    public void TheUpperCanvasIsTheHighestWithRealContent()
    {
        using var host = new HeadlessHost();
        var vm = Views();
        // With no view open there is no canvas to choose, and the manager's own object is
        // returned.
        Assert.Same(vm.GameObject, vm.GetUperCanvas(null));

        vm.OpenView(E_ViewType.MainMenu);
        // This canvas comes after MainMenu's but holds only particles, so it must not win the
        // search.
        var fxCanvas = vm.GetCanvas(E_ViewType.AchievementView);
        new GameObject("fx").AddComponent<FakeParticles>().Transform.SetParent(fxCanvas.Transform, false);
        vm.GetCanvas(E_ViewType.HomeClassifyView); // empty and highest
        // Brings the empty canvas to the very front, so that sorting order alone would give the
        // wrong answer and the content check has to decide.
        vm.PopToFront(E_ViewType.HomeClassifyView);

        Assert.Equal("MainMenu_canvas", vm.GetUperCanvas(null).Name);
        vm.OpenView(E_ViewType.AlbumView);
        Assert.Equal("AlbumView_canvas", vm.GetUperCanvas(null).Name);
        // The list names view types to leave out: without AlbumView the next canvas with content
        // is MainMenu's.
        Assert.Equal("MainMenu_canvas", vm.GetUperCanvas(new List<E_ViewType> { E_ViewType.AlbumView }).Name);
    }

    [Fact]
    public void APopUpOfAnOpenKindReplacesTheOldOne()
    {
        using var host = new HeadlessHost();
        Views();
        var pm = PopUpWindowManager.Instance!;
        // With nothing open, an empty list counts as an exact match, while asking for a particular
        // kind fails.
        Assert.True(pm.IsOnlyContainsType(new List<E_popWindowType>()));
        Assert.False(pm.IsContainsTypes(new List<E_popWindowType> { E_popWindowType.Musicain }));

        // The same kind is opened twice, so the first window is destroyed and the count ends at
        // two. Only the music window passes true as the last argument, and it ends up at sibling
        // index 0 although it was opened last.
        var first = pm.PopWindow(E_popWindowType.WheelIntroNoticer, E_ViewType.PopWindowView, false);
        var second = pm.PopWindow(E_popWindowType.WheelIntroNoticer, E_ViewType.PopWindowView, false);
        var music = pm.PopWindow(E_popWindowType.Musicain, E_ViewType.PopWindowView, true);
        host.Step();

        Assert.True(first.IsDestroyed);
        Assert.False(second.IsDestroyed);
        Assert.Equal(2, pm.OpenCount);
        Assert.Equal(0, music.Transform.GetSiblingIndex()); // below the other pop-ups
        Assert.Equal(100, ViewManager.Instance!.GetCanvas(E_ViewType.PopWindowView).GetComponent<Canvas>()!.SortingOrder);
        Assert.True(pm.IsContainsTypes(new List<E_popWindowType> { E_popWindowType.Musicain }));
        // Musicain is open, but so is the second WheelIntroNoticer, so the "only" question fails
        // until that one is closed. The close takes effect in the manager at once, without a step.
        Assert.False(pm.IsOnlyContainsType(new List<E_popWindowType> { E_popWindowType.Musicain }));

        pm.CloseWindow(E_popWindowType.WheelIntroNoticer);
        Assert.True(pm.IsOnlyContainsType(new List<E_popWindowType> { E_popWindowType.Musicain }));
        Assert.False(pm.IsPopUpWindow(E_popWindowType.WheelIntroNoticer));
    }

    [Fact]
    public void APopPanelSlidesInOnRealTimeWhenEnabledAndOutOnClose()
    {
        using var host = new HeadlessHost();
        var canvas = UIBuilder.CreateCanvas("c");
        var panel = UIBuilder.CreateRect(canvas.Transform, "panel").WithPosition(0, 40);
        // The panel stays inactive until PopBase is configured, because enabling it starts the
        // slide with whatever values it has then. The y of 40 set above is the resting place the
        // slide must end at.
        panel.GameObject.SetActive(false);
        var pop = panel.GameObject.AddComponent<PopBase>();
        pop.popType = PopType.VerticalToCenter;
        pop.fromY = -2000;
        pop.duration = 0.5f;
        pop.easeType = Ease.OutCubic;
        Time.TimeScale = 0f;

        panel.GameObject.SetActive(true);
        // The jump to fromY happens during the enabling itself, before any frame has run.
        Assert.Equal(-2000f, panel.AnchoredPosition.Y);
        host.StepSeconds(0.25f);
        Assert.InRange(panel.AnchoredPosition.Y, -1999f, 39f);
        // 0.25 + 0.3 = 0.55 s, just past the duration of 0.5 s.
        host.StepSeconds(0.3f);
        Assert.Equal(new Vector2(0, 40), panel.AnchoredPosition);

        var closed = 0;
        pop.Close(() => closed++);
        host.StepSeconds(0.15f);
        Assert.Equal(40f, panel.AnchoredPosition.Y); // the close waits its delay
        // By 0.75 s after Close, the delay and the slide out are over: the callback has run once,
        // the panel is inactive and it is left at fromY, not at its resting place.
        host.StepSeconds(0.6f);
        Assert.Equal(1, closed);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.Equal(-2000f, panel.AnchoredPosition.Y);
    }
}

/// <summary>
/// Tests the static UITweenHelper animations on plain rects, telling the popup tweens, which ignore
/// the time scale, from the page slide, which obeys it.
/// </summary>
public class UiTweenHelperTests : FrameworkTest
{
    [Fact]
    public void PopupOpenWithoutACanvasGroupOnlyScalesAndFinishesOnRealTime()
    {
        using var host = new HeadlessHost();
        var canvas = UIBuilder.CreateCanvas("c");
        var bg = UIBuilder.CreateRect(canvas.Transform, "bg");
        var done = 0;
        Time.TimeScale = 0f;

        UITweenHelper.PopupOpen(bg, () => done++);
        // The starting scale is applied by the call itself. The callback has not run at 0.2 s and
        // has by 0.26 s, so the tween's length lies between the two.
        Assert.Equal(0.7f, bg.LocalScale.X, 4);
        host.StepSeconds(0.2f);
        Assert.Equal(0, done);
        host.StepSeconds(0.06f);
        Assert.Equal(1, done);
        Assert.Equal(Vector3.One, bg.LocalScale);
    }

    [Fact]
    public void PopupOpenTwoAfterCloseTwoGrowsToTheSameSizeAgain()
    {
        using var host = new HeadlessHost();
        var canvas = UIBuilder.CreateCanvas("c");
        var bg = UIBuilder.CreateRect(canvas.Transform, "bg");
        // A resting scale other than one shows whether the helper keeps the rect's own size. If
        // closing left the shrunken scale behind, the second open would take it as its target and
        // the window would stay small.
        bg.LocalScale = new Vector3(0.9f, 0.9f, 1f);
        var mask = UIBuilder.CreateOverlay(canvas.Transform, "mask", new Color(0, 0, 0, 0.6f));
        bg.GameObject.SetActive(false);

        // PopupOpen2 activates the rect itself and accepts null for the callback. The mask's own
        // alpha of 0.6 is the value its fade ends at.
        UITweenHelper.PopupOpen2(bg, mask, null);
        Assert.True(bg.GameObject.ActiveSelf);
        host.StepSeconds(0.35f);
        Assert.Equal(new Vector3(0.9f, 0.9f, 1f), bg.LocalScale);
        Assert.Equal(0.6f, mask.Color.A, 3);

        var closed = false;
        UITweenHelper.PopupClose2(bg, mask, () => closed = true);
        host.StepSeconds(0.35f);
        Assert.True(closed);
        Assert.False(bg.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(0.9f, 0.9f, 1f), bg.LocalScale);
        Assert.Equal(0f, mask.Color.A, 3);

        UITweenHelper.PopupOpen2(bg, mask, null);
        host.StepSeconds(0.35f);
        Assert.Equal(new Vector3(0.9f, 0.9f, 1f), bg.LocalScale);
    }

    [Fact]
    public void SlidesUseGameTimeAndTheCanvasWidth()
    {
        using var host = new HeadlessHost();
        // The manager is made first because the slide's starting distance is compared with its
        // canvas width.
        var ui = UIManager.Instance!;
        var canvas = UIBuilder.CreateCanvas("c");
        var page = UIBuilder.CreateRect(canvas.Transform, "window").Stretch();
        var panel = UIBuilder.CreateRect(page, "page");
        var finished = 0;

        UITweenHelper.ScreenRightToCenter(panel, () => finished++);
        Assert.Equal(ui.GetCanvasActiveSize().X, panel.LocalPosition.X, 3);
        // A whole second passes with game time stopped and the panel does not move; once the scale
        // is one again, 0.32 s is enough to finish.
        Time.TimeScale = 0f;
        host.StepSeconds(1f);
        Assert.Equal(ui.GetCanvasActiveSize().X, panel.LocalPosition.X, 3);
        Time.TimeScale = 1f;
        host.StepSeconds(0.32f);
        Assert.Equal(1, finished);
        Assert.Equal(0f, panel.LocalPosition.X, 3);
    }
}
