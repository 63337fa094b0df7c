/*
 * Checks the scroll widgets that decide where a drag goes and where a list comes to rest. The
 * decisions themselves (snap target, drag direction, indicator scale) are static methods tested
 * with plain numbers, while the component tests build a small canvas under a HeadlessHost and step
 * it. Those lists are assembled on an inactive object and activated last, so that the components
 * start with their content and links in place. The last test sends simulated pointer input through
 * a list inside a pager, to show that one drag moves just one of them.
 */
using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.UI;
using Tintaro.Game.Framework;
using Xunit;

namespace Tintaro.Game.Tests.Framework.Widgets;

public sealed class ScrollHelperTests : FrameworkTest
{
    /// <summary>
    /// The content's x runs negative, so page p rests at -100 * p. Travel counts from the page
    /// being left, which depends on the direction: at -130 a left drag has gone 30 from page 1, a
    /// right drag 70 from page 2. The turning point lies between 33 and 34 of 100.
    /// </summary>
    [Theory]
    [InlineData(-130f, DragDirection.left, 1)]   // travelled 30 of 100: back to page 1
    [InlineData(-140f, DragDirection.left, 2)]   // travelled 40: on to page 2
    [InlineData(-130f, DragDirection.right, 1)]  // travelled 70 from page 2: on to page 1
    [InlineData(-180f, DragDirection.right, 2)]  // travelled 20: back to page 2
    [InlineData(-133f, DragDirection.left, 1)]   // exactly a third stays
    [InlineData(-134f, DragDirection.left, 2)]
    public void The_pager_snaps_to_a_whole_page(float x, DragDirection direction, int page)
    {
        var snap = ScrollviewBind.SnapTarget(x, 100f, 3f, direction);
        Assert.NotNull(snap);
        Assert.Equal(page, snap.Value.page);
        Assert.Equal(1.2f, snap.Value.seconds);
    }

    /// <summary>
    /// Null means there is nothing to tween. Three pages rest at 0, -100 and -200, so -250 and 40
    /// lie outside them, and -103 is only 3 away from page 1.
    /// </summary>
    [Theory]
    [InlineData(-103f)] // within 10 of a page
    [InlineData(-250f)] // past the last page boundary (n = 3)
    [InlineData(40f)]   // before the first page (n = 0)
    public void The_pager_stays_when_aligned_or_outside_its_pages(float x) =>
        Assert.Null(ScrollviewBind.SnapTarget(x, 100f, 3f, DragDirection.left));

    [Fact]
    public void The_pager_component_tweens_to_the_target_and_reports_the_page()
    {
        using var host = new HeadlessHost();
        var canvas = UIBuilder.CreateCanvas("c");
        var view = UIBuilder.CreateRect(canvas.Transform, "Pager").WithSize(100, 200);
        // Stays inactive until the content and the callback are set, so the pager doesn't start up
        // without them.
        view.GameObject.SetActive(false);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var content = UIBuilder.CreateRect(view, "Content").WithAnchor(AnchorPreset.MiddleLeft).WithPivot(0, 0.5f);
        scroll.Content = content;
        var pager = view.GameObject.AddComponent<ScrollviewBind>();
        var moved = new List<int>();
        pager.contentMove = moved.Add;
        view.GameObject.SetActive(true);
        host.Step();
        // The content has been widened to three pages of the view's width, 3 * 100.
        Assert.Equal(300f, content.SizeDelta.X);

        // Leaving page 1 by 40 to the left targets page 2, at -200. The tween takes 1.2 s, so
        // stepping 1.3 s sees it finish, and the single entry in moved shows that the page is
        // reported once.
        content.AnchoredPosition = new Vector2(-140, 0);
        pager.CenterPosContent(DragDirection.left);
        host.StepSeconds(1.3f);
        Assert.Equal(-200f, content.AnchoredPosition.X, 1);
        Assert.Equal(new[] { 2 }, moved);
        Assert.Equal(2, pager.currentIndex);
    }

    /// <summary>
    /// The two limits overlap on purpose of the rows: at 3 to 1 both answers are true, at 5 to 1
    /// only the item hands the drag on, and at exactly 2 to 1 it does not yet.
    /// </summary>
    [Theory]
    [InlineData(3f, 1f, true, true)]   // |dx| = 3|dy|: the page list scrolls itself (factor 4), a snap item hands it on (factor 2)
    [InlineData(5f, 1f, false, true)]
    [InlineData(2f, 1f, true, false)]
    [InlineData(0f, 1f, true, false)]
    public void Page_lists_and_snap_items_split_drags_by_their_own_factors(float dx, float dy, bool listScrolls, bool itemHandsOn)
    {
        Assert.Equal(listScrolls, ScrollViewSnaped.IsVertical(new Vector2(dx, dy)));
        Assert.Equal(itemHandsOn, ScrollViewSnap.IsHorizontal(new Vector2(dx, dy)));
    }

    /// <summary>
    /// A drag counts as a swipe only when it is about ten times as wide as it is high, and the sign
    /// of dx then gives left or right. No movement at all falls to vertical.
    /// </summary>
    [Theory]
    [InlineData(-110f, -10f, DragDirection.left)]   // 11 : 1
    [InlineData(-90f, -10f, DragDirection.vertical)] // 9 : 1
    [InlineData(110f, 10f, DragDirection.right)]
    [InlineData(0f, 0f, DragDirection.vertical)]
    public void The_settings_list_tells_a_swipe_from_a_scroll(float dx, float dy, DragDirection expected) =>
        Assert.Equal(expected, ScollRectNest.Classify(new Vector2(dx, dy)));

    /// <summary>
    /// The limit is strict: a pull of exactly 130 does nothing, and one unit more refreshes.
    /// Positive values are ordinary scrolling and not a pull.
    /// </summary>
    [Theory]
    [InlineData(-131f, true)]
    [InlineData(-130f, false)]
    [InlineData(-129f, false)]
    [InlineData(20f, false)]
    public void A_pull_past_130_refreshes_the_page_once_on_release(float contentY, bool refreshes)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("List", typeof(RectTransform));
        var clamp = go.AddComponent<ScrollVelocityClamp>();
        var events = new List<bool>();
        EventManager.RefreshPageData += events.Add;
        // Set to a different value first, so that the change to Pull can be told from a setting
        // left alone.
        GameConfig.PageRefreshType = PageRefreshType.Enter;

        clamp.contentY = contentY;
        clamp.Release();

        Assert.Equal(refreshes ? 1 : 0, events.Count);
        Assert.Equal(refreshes ? PageRefreshType.Pull : PageRefreshType.Enter, GameConfig.PageRefreshType);
        Assert.Equal(refreshes ? 1 : 0, clamp.Refreshes);
    }

    /// <summary>
    /// The scale is the pull divided by 130 and held between 0 and 1: 65 / 130 gives 0.5, 400 stops
    /// at 1, and a list that isn't pulled gives 0.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f)]
    [InlineData(-65f, 0.5f)]
    [InlineData(-130f, 1f)]
    [InlineData(-400f, 1f)]
    public void The_pull_indicator_grows_with_the_pull(float contentY, float scale) =>
        Assert.Equal(scale, ScrollVelocityClamp.IndicatorScale(contentY, 130f), 3);

    [Fact]
    public void A_fling_that_slowed_below_the_stop_speed_stops_at_once_and_a_pulled_list_measures_its_pull()
    {
        using var host = new HeadlessHost();
        var canvas = UIBuilder.CreateCanvas("c");
        var view = UIBuilder.CreateRect(canvas.Transform, "List").WithSize(300, 300);
        view.GameObject.SetActive(false);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = UIBuilder.CreateRect(view, "Content").WithAnchor(AnchorPreset.StretchTop).WithPivot(0.5f, 1f).WithSize(0, 2000);
        scroll.Content = content;
        var indicator = UIBuilder.CreateRect(view, "Pull");
        var clamp = view.GameObject.AddComponent<ScrollVelocityClamp>();
        clamp.dragImage = indicator;
        view.GameObject.SetActive(true);
        host.Step(2);

        // The content is 2000 high in a view of 300, so 500 is well away from both ends and only
        // the speed decides: 40 is cut to zero within one step, 900 keeps going.
        content.AnchoredPosition = new Vector2(0, 500);
        scroll.Velocity = new Vector2(0, 40);
        host.Step();
        Assert.Equal(Vector2.Zero, scroll.Velocity);

        scroll.Velocity = new Vector2(0, 900);
        host.Step();
        Assert.NotEqual(Vector2.Zero, scroll.Velocity);

        // The fling from above must end first, or it would carry the content away from the pull
        // position set next.
        scroll.StopMovement();
        content.AnchoredPosition = new Vector2(0, -65);
        host.Step();
        Assert.True(clamp.contentY < 0);
        Assert.True(indicator.LocalScale.Y > 0);
    }

    [Fact]
    public void The_drag_recorder_measures_along_the_asked_axis()
    {
        using var host = new HeadlessHost();
        var helper = new GameObject("Drag", typeof(RectTransform)).AddComponent<DragHelper>();
        helper.m_BeginPos = new Vector2(10, 20);
        helper.m_DragingPos = new Vector2(70, 5);
        Assert.Equal(60f, helper.CalculateDragDistance(DragAxis.Horizontal));
        Assert.Equal(-15f, helper.CalculateDragDistance(DragAxis.Vertical));
        // DragDis matches the latest call, here the vertical one, so a reader of it depends on
        // which axis was asked for last.
        Assert.Equal(-15f, helper.DragDis);
    }
}

public sealed class NestedScrollTests : FrameworkTest
{
    [Theory]
    [InlineData(-200f, 0f, true)]
    [InlineData(-20f, 200f, false)]
    public void A_sideways_drag_on_a_nested_list_moves_the_outer_pager_and_an_upright_one_the_list(float dx, float dy, bool pagerMoves)
    {
        using var host = new HeadlessHost();
        var canvas = UIBuilder.CreateCanvas("c");
        var pagerView = UIBuilder.CreateImage(canvas.Transform, "Pager", new Color(0, 0, 0, 0));
        pagerView.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(400, 400);
        var pager = pagerView.GameObject.AddComponent<ScrollRect>();
        pager.Vertical = false;
        // Three pages of 400 leave the pager 800 to move, and the 3000 high rows below leave the
        // list 2600, so neither is held back by its end.
        var pagerContent = UIBuilder.CreateRect(pagerView.RectTransform, "Pages").WithAnchor(AnchorPreset.MiddleLeft).WithPivot(0, 0.5f).WithSize(1200, 400);
        pager.Content = pagerContent;

        var listView = UIBuilder.CreateImage(pagerContent, "List", new Color(0, 0, 0, 0));
        listView.RectTransform.WithAnchor(AnchorPreset.MiddleLeft).WithPivot(0, 0.5f).WithSize(400, 400);
        listView.GameObject.SetActive(false);
        var nested = listView.GameObject.AddComponent<ScrollRectNested>();
        var list = listView.GameObject.AddComponent<ScrollRect>();
        list.Horizontal = false;
        // The list itself is told not to pass on sideways drags, so any movement of the pager must
        // come from ScrollRectNested.
        list.ForwardCrossAxisDrags = false;
        var listContent = UIBuilder.CreateRect(listView.RectTransform, "Rows").WithAnchor(AnchorPreset.StretchTop).WithPivot(0.5f, 1f).WithSize(0, 3000);
        list.Content = listContent;
        nested.parentScrollRect = pager;
        listView.GameObject.SetActive(true);
        host.Step(2);

        var input = SimulatedInput.Install();
        var r = RectTransformUtility.GetScreenRect(listView.RectTransform);
        var start = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        input.PointerDown(start);
        host.Step();
        // The drag is spread over ten moves with a step after each, so the widgets see it grow
        // frame by frame as a real one would, instead of as a single jump.
        for (var i = 1; i <= 10; i++)
        {
            input.MoveTo(start + new Vector2(dx * i / 10f, dy * i / 10f));
            host.Step();
        }
        // Read before the pointer goes up, while the drag whose route was chosen is still running.
        Assert.Equal(pagerMoves, nested.routeToHorizon);
        input.PointerUp();
        host.Step();

        // The upright drag also drifts 20 sideways, so a limit of more than 20 doesn't mistake
        // that drift for a page move.
        Assert.Equal(pagerMoves, MathF.Abs(pagerContent.AnchoredPosition.X) > 20f);
        Assert.Equal(!pagerMoves, MathF.Abs(listContent.AnchoredPosition.Y) > 20f);
        // Whichever way the drag went, the list must be usable again afterwards and the drag flag
        // cleared, or the next drag would start from stale state.
        Assert.True(list.Enabled);
        Assert.False(nested.isDragging);
    }
}
