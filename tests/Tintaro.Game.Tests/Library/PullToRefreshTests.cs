/*
 * Drags a simulated finger over a list page of 40 pictures and counts how often
 * EventManager.RefreshPageData fires. Both tests go through Pull, which differs only in the
 * finger's distance, so 700 pixels must give one request and 60 none.
 */
using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;
using Tintaro.Game.Library;

namespace Tintaro.Game.Tests.Library;

/// <summary>A tag's list pulled down past its top and let go asks for its page again; a short pull does not.</summary>
public sealed class PullToRefreshTests : LibraryTest
{
    /// <summary>
    /// The distance is spread over 20 moves with a frame after each, so a pull of 700 arrives as 35
    /// pixels a frame. The finger rests for three frames before release, and two more frames pass
    /// before the count is read.
    /// </summary>
    private int Pull(float fingerPixels)
    {
        var items = Enumerable.Range(1, 40).Select(i => Item(3000 + i, category: (int)E_categoryType.Animal)).ToArray();
        var owner = Load(new[] { PageTagType.All }, items);
        var canvas = NewCanvas();
        var page = VerticalListPageView.Create(canvas.Transform, "page");
        page.Init(owner.allModel!);
        Host.Step(2);
        var refreshes = 0;
        EventManager.RefreshPageData += _ => refreshes++;
        var input = SimulatedInput.Install();
        var start = new Vector2(UIScreen.Width / 2f, UIScreen.Height * 0.3f);
        input.PointerDown(start);
        Host.Step();
        const int steps = 20;
        for (var i = 1; i <= steps; i++)
        {
            input.MoveTo(start + new Vector2(0, fingerPixels * i / steps));
            Host.Step();
        }
        Host.Step(3);
        input.PointerUp();
        Host.Step(2);
        return refreshes;
    }

    [Fact]
    public void A_long_pull_refreshes_once() => Assert.Equal(1, Pull(700));

    [Fact]
    public void A_short_pull_does_not_refresh() => Assert.Equal(0, Pull(60));
}
