/*
 * Checks the way from a touch to the region it meant: a screen point becomes a mark pixel, and a
 * search outward from that pixel looks for an open region of the selected colour. The search tests
 * run MarkPixelSearch on an in-memory Mark that counts its reads. The mapping tests check
 * PaintUtil.GetPixelPosition by numbers, then use it to work out a screen point that
 * PictureFrame.ScreenToMarkPixel must turn back into the same pixel.
 */
using System.Numerics;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Colouring.Screens;
using Tintaro.Game.Tests.Framework;

namespace Tintaro.Game.Tests.Colouring.Screens;

/// <summary>A touch mapped to a mark pixel, and the search for the region a tap meant.</summary>
public sealed class TapPixelTests : FrameworkTest
{
    /// <summary>A mark image of 256 × 256 pixels painted with rectangles of (number, region); the rest is background (0, 0).</summary>
    private sealed class Mark
    {
        public const int Size = 256;
        private readonly (byte r, byte g)[] _px = new (byte, byte)[Size * Size];

        public Mark()
        {
            // Both channels hold their value plus 8, so 8 is what decodes to 0; zero bytes would
            // read as (-8, -8) instead of background.
            Array.Fill(_px, ((byte)8, (byte)8));
        }

        /// <summary>
        /// Fills [x0, x1) × [y0, y1), so rectangles that meet at an edge value don't overlap; where
        /// two do overlap, the later call wins.
        /// </summary>
        public Mark Paint(int x0, int y0, int x1, int y1, int number, int region)
        {
            for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                _px[y * Size + x] = ((byte)(number + 8), (byte)(region + 8));
            return this;
        }

        public int Reads;

        public (byte r, byte g) Read(int x, int y)
        {
            Reads++;
            return _px[y * Size + x];
        }
    }

    /// <summary>
    /// A pixel is accepted when its number is the selected one and its pair isn't in the set; a
    /// null set means nothing is filled.
    /// </summary>
    private static bool Tap(Mark mark, int x, int y, int selected, HashSet<(int, int)>? filled, out (int, int) pair) =>
        MarkPixelSearch.Find(x, y, Mark.Size, Mark.Size, mark.Read, (n, r) => n == selected && !(filled?.Contains((n, r)) ?? false),
            out pair, out _);

    [Fact]
    public void ThePixelUnderTheFingerIsTestedFirst()
    {
        // (x − 1, y − 1) belongs to a neighbour of the same colour; the finger is on region 2.
        var mark = new Mark().Paint(90, 90, 100, 100, 3, 1).Paint(100, 100, 110, 110, 3, 2);
        Assert.True(Tap(mark, 100, 100, 3, null, out var pair));
        Assert.Equal((3, 2), pair);
        Assert.Equal(1, mark.Reads);
    }

    public static TheoryData<string, int, int, (int, int)?> Searches() => new()
    {
        { "30 px beside a region, on the background", 130, 60, (5, 0) },
        { "inside another colour, the selected one 40 px away", 60, 160, (5, 1) },
        { "the nearer of two candidates", 150, 150, (5, 2) },
        { "only a filled region of the colour near", 230, 30, null },
        { "the corner: a clamped block", 0, 0, (5, 4) },
        { "too far from anything", 40, 250, null },
    };

    [Theory]
    [MemberData(nameof(Searches))]
    public void TheSearchGoesOutwardByDistance(string what, int x, int y, (int, int)? expected)
    {
        var mark = new Mark()
            .Paint(90, 40, 100, 80, 5, 0)      // 30 px right of (60..)
            .Paint(40, 140, 80, 180, 7, 0)     // another colour under (60, 160)
            .Paint(100, 160, 110, 170, 5, 1)   // 40 px right of it
            .Paint(160, 150, 170, 160, 5, 2)   // 10 px from (150, 150)
            .Paint(120, 150, 125, 160, 5, 3)   // 25 px from it
            .Paint(220, 20, 240, 40, 5, 9)     // filled
            .Paint(20, 20, 25, 25, 5, 4);
        // (5, 9) counts as filled, so the tap at (230, 30), right on it, must look further and
        // finds no other region of colour 5 within reach.
        var found = Tap(mark, x, y, 5, new HashSet<(int, int)> { (5, 9) }, out var pair);
        Assert.True(found == expected.HasValue, what);
        if (expected is { } e) Assert.Equal(e, pair);
    }

    [Fact]
    public void ATapOutsideTheImageSearchesNothingAndMarksDecodeBelowEightAsNegative()
    {
        // Mark.Read has no bounds check: (-1, 5) would quietly land on index 1279, the last pixel
        // of row 4. The zero read count below shows the point is rejected before any pixel is
        // read.
        var mark = new Mark().Paint(0, 0, 256, 256, 1, 0);
        Assert.False(Tap(mark, -1, 5, 1, null, out _));
        Assert.False(Tap(mark, 5, 256, 1, null, out _));
        Assert.Equal(0, mark.Reads);
        Assert.Equal((0, 0), MarkPixelSearch.Decode(8, 8));
        Assert.Equal((1, 3), MarkPixelSearch.Decode(9, 11));
        Assert.Equal((-8, -3), MarkPixelSearch.Decode(0, 5));
    }

    /// <summary>
    /// A square picture is 5 units wide around the origin, a 1:2 one 3.5 by 7. The half factor
    /// scales the mark pixel to the colour image first: 512 × 0.5 = 256, and 256 / 1024 × 5 − 2.5 =
    /// −1.25.
    /// </summary>
    [Theory]
    [InlineData(1024, 1024, 2048, 2048, 1f, 0f, 0f)]
    [InlineData(0, 0, 2048, 2048, 1f, -2.5f, -2.5f)]
    [InlineData(512, 512, 1024, 1024, 0.5f, -1.25f, -1.25f)]
    [InlineData(1000, 2000, 1000, 2000, 1f, 1.75f, 3.5f)]
    public void MarkPixelsMapIntoThePictureFrame(int px, int py, int w, int h, float half, float lx, float ly)
    {
        var (x, y) = PaintUtil.GetPixelPosition((px, py), (w, h), half);
        Assert.Equal(lx, x, 4);
        Assert.Equal(ly, y, 4);
    }

    [Fact]
    public void ATouchMapsThroughTheCameraAndTheViewToAMarkPixel()
    {
        using var rig = new CanvasRig((1024, 2048));
        var quad = rig.Quad.Transform;
        // The exact middle is a corner shared by four mark pixels; the nudge keeps rounding from
        // picking a neighbour.
        var nearCentre = CanvasRig.Centre + new Vector2(0.2f, -0.2f); // just right of and above the middle
        Assert.True(PictureFrame.ScreenToMarkPixel(rig.Camera, quad, nearCentre, (1024, 2048), 1f, out var px));
        Assert.Equal((512, 1024), px);
        // Half-size colour image: the mark keeps full size.
        Assert.True(PictureFrame.ScreenToMarkPixel(rig.Camera, quad, nearCentre, (512, 1024), 0.5f, out px));
        Assert.Equal((512, 1024), px);
        // Beside the picture (3.5 wide at zoom 1): a miss.
        Assert.False(PictureFrame.ScreenToMarkPixel(rig.Camera, quad, new Vector2(5, 513), (1024, 2048), 1f, out _));

        // Zoomed in 2× and panned: the pixel under a point follows the view.
        rig.Drag.ApplyScale(2f);
        rig.Drag.Transform.Position = new Vector3(1f, 0, 0);
        // Works backwards from the pixel: local point, world through the moved view, then screen.
        // GetPixelPosition gives the pixel's corner, so the 0.2 offsets below move the point
        // inside it.
        var world = rig.Drag.Transform.TransformPoint(Local(PaintUtil.GetPixelPosition((100, 1500), (1024, 2048), 1f)));
        var screen = rig.Camera.WorldToScreenPoint(world);
        Assert.True(PictureFrame.ScreenToMarkPixel(rig.Camera, quad, new Vector2(screen.X + 0.2f, screen.Y - 0.2f), (1024, 2048), 1f, out px));
        Assert.Equal((100, 1500), px);
    }

    private static Vector3 Local((float x, float y) p) => new(p.x, p.y, 0);
}
