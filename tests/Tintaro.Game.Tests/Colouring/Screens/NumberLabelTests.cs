/*
 * Checks when number labels appear, how large they are and which get drawn. SetRegions makes the
 * labels, a change of zoom decides which are shown, and PrepareDraw narrows those to the ones on
 * screen and lays out their digits. Zoom reaches the labels through the value they share with the
 * drag controller, so ApplyScale takes effect without a host step. The pass counters let the tests
 * prove that unchanged zoom or view costs no new work.
 */
using System.Numerics;
using Tintaro.Engine;
using Tintaro.Game.Colouring.Screens;
using Tintaro.Game.Tests.Framework;

namespace Tintaro.Game.Tests.Colouring.Screens;

/// <summary>Which number labels show at which zoom, their size, culling off screen and retiring when filled.</summary>
public sealed class NumberLabelTests : FrameworkTest
{
    /// <summary>
    /// The scale grows with the square root of the radius, held between 2 and 128: radius 4 gives
    /// 0.0025 × 2 = 0.005, and radius 1 counts as 2. The factor is 0.0025 in the rows up to 40 and
    /// 0.005 at 128.
    /// </summary>
    [Theory]
    [InlineData(4, 0.005f)]
    [InlineData(40, 0.01581f)]
    [InlineData(128, 0.05657f)]
    [InlineData(300, 0.05657f)]
    [InlineData(1, 0.003536f)]
    public void TheLabelScaleFollowsTheClampedRadius(int radius, float scale) =>
        Assert.Equal(scale, ColorNumber.FontScaleFor(radius), 5);

    /// <summary>
    /// The product must exceed 10, not just reach it: radius 26 at zoom 2 gives 10.2 and shows, 25
    /// gives exactly 10 and stays hidden. Size alone is not enough, as radius 1000 is still hidden
    /// at zoom 1.
    /// </summary>
    [Theory]
    [InlineData(26, 2.0f, true)]
    [InlineData(25, 2.0f, false)]
    [InlineData(100, 1.0f, false)]
    [InlineData(100, 1.01f, true)]
    [InlineData(1000, 1.0f, false)]
    [InlineData(4, 5.0f, false)]
    [InlineData(4, 5.01f, true)]
    [InlineData(2, 7.0f, false)]
    [InlineData(2, 7.08f, true)]
    [InlineData(300, 0.9f, false)]
    [InlineData(300, 1.1f, true)]
    public void ALabelShowsWhenTheRootOfItsRadiusTimesTheZoomPassesTen(int radius, float zoom, bool shown) =>
        Assert.Equal(shown, ColorNumber.IsVisibleAt(radius, zoom));

    /// <summary>
    /// The arguments are number, room index, pixel centre and radius. Radii 26 and 25 fall on
    /// either side of the limit at zoom 2, and the region already filled must get no label.
    /// </summary>
    private static NumberRegion[] Regions() =>
    [
        new(1, 0, (1024, 1024), 26),
        new(1, 1, (200, 200), 25),
        new(2, 0, (1800, 1024), 100),
        new(3, 0, (1024, 1900), 4, isFill: true),
        new(3, 1, (1024, 100), 4),
    ];

    [Fact]
    public void LabelsAreMadeForOpenRegionsAndFollowTheZoomOnlyWhenItChanges()
    {
        using var rig = new CanvasRig();
        rig.Labels.SetRegions(Regions(), (2048, 2048), 1f);
        Assert.Equal(4, rig.Labels.m_numbers.Count);
        Assert.Null(rig.Labels.Find(3, 0));
        Assert.Equal("number: 1", rig.Labels.m_numbers[0].name);
        // Pixel (1024, 1024) is the middle of a 2048 picture, which is the origin of label space.
        Assert.Equal(new Vector2(0, 0), rig.Labels.Find(1, 0)!.localPosition);
        Assert.Equal(0, rig.Labels.ShownCount); // zoom 1 hides every label

        var passes = rig.Labels.VisibilityPasses;
        rig.Host.Step(10);
        Assert.Equal(passes, rig.Labels.VisibilityPasses); // nothing changed, nothing recomputed

        // At zoom 2 the products are 10.2, 10, 20 and 4, so just the first and third labels show.
        // Applying 2 again must not add a pass, while at 6 even radius 4 reaches 12.
        rig.Drag.ApplyScale(2f);
        Assert.Equal(passes + 1, rig.Labels.VisibilityPasses);
        Assert.True(rig.Labels.Find(1, 0)!.IsShown);
        Assert.False(rig.Labels.Find(1, 1)!.IsShown);
        Assert.True(rig.Labels.Find(2, 0)!.IsShown);
        Assert.False(rig.Labels.Find(3, 1)!.IsShown);
        rig.Drag.ApplyScale(2f);
        Assert.Equal(passes + 1, rig.Labels.VisibilityPasses);
        rig.Drag.ApplyScale(6f);
        Assert.Equal(4, rig.Labels.ShownCount);
    }

    [Fact]
    public void AFilledRegionsLabelHidesAtOnceAndForGood()
    {
        using var rig = new CanvasRig();
        var retired = new List<(int, int)>();
        rig.Labels.onFilled = l => retired.Add((l.data.num, l.data.roomIndex));
        rig.Labels.SetRegions(Regions(), (2048, 2048), 1f);
        rig.Drag.ApplyScale(6f);
        Assert.Equal(4, rig.Labels.ShownCount);
        // Being shown and being on screen are separate: four labels pass the zoom rule, but the
        // view reaches only about 2.8 units to either side, and (2, 0) now lies 11 units out.
        Assert.Equal(1, rig.Labels.PrepareDraw(rig.Camera)); // at zoom 6 only the centre's label is on screen
        Assert.Same(rig.Labels.Find(1, 0), rig.Labels.OnScreen[0]);

        Assert.True(rig.Labels.MarkFilled(1, 0));
        Assert.False(rig.Labels.Find(1, 0)!.IsShown);
        Assert.Equal(0, rig.Labels.PrepareDraw(rig.Camera));
        Assert.Equal(0, rig.Labels.QuadCount);
        Assert.False(rig.Labels.MarkFilled(1, 0)); // once only
        Assert.False(rig.Labels.MarkFilled(9, 9)); // no such label

        // A check after a fill that went through another path (a bucket): the labels ask the fill state.
        var filled = new HashSet<(int, int)> { (3, 1), (1, 0) };
        // Counts only labels newly retired: (1, 0) was marked before, so (3, 1) alone makes the 1.
        Assert.Equal(1, rig.Labels.StartCheckNumberState((n, r) => filled.Contains((n, r))));
        // The new zoom runs the visibility rule again, and both labels would pass it, so this
        // proves that filling outranks zoom.
        rig.Drag.ApplyScale(8f);
        Assert.False(rig.Labels.Find(1, 0)!.IsShown);
        Assert.False(rig.Labels.Find(3, 1)!.IsShown);
        // The callback ran once for each label, in the order they were retired.
        Assert.Equal(new[] { (1, 0), (3, 1) }, retired);
        Assert.Equal(2, rig.Labels.ShownCount);
    }

    [Fact]
    public void LabelsOffScreenAreCulledAndTheLayoutIsRedoneOnlyWhenTheViewChanges()
    {
        using var rig = new CanvasRig();
        // A 10 × 10 grid of large regions over the whole picture.
        var regions = new List<NumberRegion>();
        for (var y = 0; y < 10; y++)
        for (var x = 0; x < 10; x++)
            regions.Add(new NumberRegion(1 + x, y, ((int)((x + 0.5f) * 204.8f), (int)((y + 0.5f) * 204.8f)), 100));
        rig.Labels.SetRegions(regions.ToArray(), (2048, 2048), 1f);
        rig.Drag.ApplyScale(1.5f);
        Assert.Equal(100, rig.Labels.ShownCount);
        // At zoom 1.5 the picture is 7.5 units wide but the view about 5.6: the outer columns are off screen.
        var onScreen = rig.Labels.PrepareDraw(rig.Camera);
        // Columns are 0.75 units apart at this zoom, so eight have their centres inside the view,
        // about 80 labels; the range leaves room for labels cut by the edge.
        Assert.InRange(onScreen, 60, 99);
        foreach (var label in rig.Labels.OnScreen)
        {
            var p = rig.Camera.WorldToScreenPoint(rig.Labels.Transform.TransformPoint(new Vector3(label.localPosition, 0)));
            // A label is kept while part of it can still be seen, so its centre may lie a little
            // outside the 576 px width.
            Assert.InRange(p.X, -40, 576 + 40);
        }
        Assert.Contains(rig.Labels.Find(5, 5)!, rig.Labels.OnScreen);
        Assert.DoesNotContain(rig.Labels.Find(1, 5)!, rig.Labels.OnScreen);

        var layouts = rig.Labels.LayoutPasses;
        rig.Labels.PrepareDraw(rig.Camera);
        Assert.Equal(layouts, rig.Labels.LayoutPasses);
        // Pan far right: the left column comes into view, the right one leaves.
        rig.Drag.Transform.Position = new Vector3(3f, 0, 0);
        rig.Labels.PrepareDraw(rig.Camera);
        Assert.Equal(layouts + 1, rig.Labels.LayoutPasses);
        Assert.Contains(rig.Labels.Find(1, 5)!, rig.Labels.OnScreen);
        Assert.DoesNotContain(rig.Labels.Find(10, 5)!, rig.Labels.OnScreen);
    }

    [Fact]
    public void AllLabelsDrawFromOneTextureAtTheirOwnSize()
    {
        using var rig = new CanvasRig();
        // Both labels lie near the centre, and at zoom 2 even radius 36 passes the limit with 12,
        // so neither is lost before the digits are counted.
        rig.Labels.SetRegions(new NumberRegion[] { new(7, 0, (900, 1024), 128), new(12, 0, (1150, 1024), 36) }, (2048, 2048), 1f);
        rig.Drag.ApplyScale(2f);
        Assert.Equal(2, rig.Labels.PrepareDraw(rig.Camera));
        Assert.Equal(3, rig.Labels.QuadCount); // "7", "1", "2"
        // The em of a label in pixels: its scale × the text size × zoom × pixels per unit.
        var ppu = 1f / rig.UnitsPerPixel;
        var big = ColorNumber.FontScaleFor(128) * ColorNumberLayer.TextSize * 2f * ppu;
        var small = ColorNumber.FontScaleFor(36) * ColorNumberLayer.TextSize * 2f * ppu;
        Assert.InRange(big, 60, 80);
        Assert.InRange(small, 12, 20);
        // Taking the first match finds the smallest fitting size only while Sizes is in ascending
        // order.
        Assert.Equal(NumberGlyphSheet.Sizes[NumberGlyphSheet.SizeIndexFor(big)], NumberGlyphSheet.Sizes.First(s => s >= big));
    }

    /// <summary>
    /// Rounding up means glyphs are shrunk rather than enlarged, except beyond the largest size:
    /// 900 px still draws from 256.
    /// </summary>
    [Theory]
    [InlineData(5.2f, 6)]
    [InlineData(6f, 6)]
    [InlineData(12.3f, 13)]
    [InlineData(49f, 52)]
    [InlineData(256f, 256)]
    [InlineData(900f, 256)]
    public void ALabelDrawsFromTheSmallestSizeAtOrAboveItsOwn(float px, int size) =>
        Assert.Equal(size, NumberGlyphSheet.Sizes[NumberGlyphSheet.SizeIndexFor(px)]);
}
