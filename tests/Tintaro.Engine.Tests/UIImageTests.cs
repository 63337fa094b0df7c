/*
 * Checks the geometry that images hand to the renderer and the alpha of generated sprites, without
 * drawing anything. Each test starts a HeadlessHost, and the image tests then build an image on an
 * 800×600 canvas, set its properties and read the result from GetQuads. Small helpers turn quads
 * into rects, covered area and point tests, so that expectations can be written as plain geometry
 * in the image's local space, with y up. The sprite tests read single texels instead. Quads come
 * back as a span, so they are copied with ToArray wherever LINQ is used.
 */
using System.Numerics;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.UI;
using static Tintaro.Engine.Tests.UITestKit;

namespace Tintaro.Engine.Tests;

public class UIImageTests
{
    /// <summary>An image 200×100 around its centre pivot, so its local rect is (-100, -50) .. (100, 50).</summary>
    private static Image Image200x100(Texture? texture = null)
    {
        // Every call makes a new canvas, so a test can change its image without touching another
        // one. Leaving the texture null gives a plain coloured image.
        var canvas = Canvas800x600();
        var image = UIBuilder.CreateImage(canvas.Transform, "Image", Color.White);
        image.RectTransform.WithSize(200, 100);
        image.Texture = texture;
        return image;
    }

    /// <summary>
    /// Four bytes a pixel, left at zero: the tests that use this texture depend on its size, not
    /// its content.
    /// </summary>
    private static UITexture Texture(int w, int h) => new("test", w, h, new byte[w * h * 4]);

    /// <summary>
    /// Reads the corners in the order P0 top-left, P1 top-right, P2 bottom-right, P3 bottom-left.
    /// The result describes the quad fully only if it is an axis-aligned rectangle, so the radial
    /// tests use Area and Covers instead.
    /// </summary>
    private static Rect Positions(in UIQuad q) => Rect.MinMax(MathF.Min(q.P0.X, q.P3.X), MathF.Min(q.P2.Y, q.P3.Y), MathF.Max(q.P1.X, q.P2.X), MathF.Max(q.P0.Y, q.P1.Y));
    /// <summary>
    /// Takes the UV corners in the same order as the positions, with v growing upwards: the top
    /// corners P0 and P1 supply the maximum.
    /// </summary>
    private static Rect Uvs(in UIQuad q) => Rect.MinMax(MathF.Min(q.Uv0.X, q.Uv3.X), MathF.Min(q.Uv2.Y, q.Uv3.Y), MathF.Max(q.Uv1.X, q.Uv2.X), MathF.Max(q.Uv0.Y, q.Uv1.Y));

    /// <summary>
    /// Twice the signed area of triangle abc, positive when the corners run counter-clockwise with
    /// y up: (0,0), (1,0), (0,1) gives 1. Its sign also tells on which side of line ab the point c
    /// lies.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    /// <summary>Area the quads cover, drawn as triangles (P0,P1,P2) and (P0,P2,P3).</summary>
    private static float Area(ReadOnlySpan<UIQuad> quads)
    {
        // Absolute values make the winding irrelevant, and a triangle collapsed to a line adds 0.
        // Overlapping quads would count twice, so comparing with the expected area also catches
        // overlap.
        var a = 0f;
        foreach (var q in quads) a += MathF.Abs(Cross(q.P0, q.P1, q.P2)) / 2 + MathF.Abs(Cross(q.P0, q.P2, q.P3)) / 2;
        return a;
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        // The point is outside only when it lies on different sides of different edges. This works
        // for either winding, and a point exactly on an edge counts as inside because its cross
        // product is 0.
        var d1 = Cross(a, b, p); var d2 = Cross(b, c, p); var d3 = Cross(c, a, p);
        var neg = d1 < 0 || d2 < 0 || d3 < 0; var pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    private static bool Covers(ReadOnlySpan<UIQuad> quads, Vector2 p)
    {
        // Splits each quad along P0-P2, the same diagonal as Area, so both helpers judge the same
        // shape.
        foreach (var q in quads)
            if (InTriangle(p, q.P0, q.P1, q.P2) || InTriangle(p, q.P0, q.P2, q.P3)) return true;
        return false;
    }

    /// <summary>
    /// Rects are x, y, width, height. A quarter from the left keeps 0.25 × 200 = 50 units starting
    /// at -100, and 0.25 × 0.5 = 0.125 of the texture width starting at 0.5. From the right the
    /// kept part starts at 100 - 50 = 50 and at u 1 - 0.125 = 0.875. For 0.3 from the top, y starts
    /// at 50 - 30 = 20 and v at 0.7.
    /// </summary>
    public static TheoryData<FillMethod, int, float, Rect, Rect> LinearFillCases => new()
    {
        // method, origin, amount → the one quad's rect and its UV rect (the image shows UV (0.5,0)..(1,1) of its texture)
        { FillMethod.Horizontal, (int)OriginHorizontal.Left, 0.25f, new Rect(-100, -50, 50, 100), new Rect(0.5f, 0, 0.125f, 1) },
        { FillMethod.Horizontal, (int)OriginHorizontal.Right, 0.25f, new Rect(50, -50, 50, 100), new Rect(0.875f, 0, 0.125f, 1) },
        { FillMethod.Vertical, (int)OriginVertical.Bottom, 0.5f, new Rect(-100, -50, 200, 50), new Rect(0.5f, 0, 0.5f, 0.5f) },
        { FillMethod.Vertical, (int)OriginVertical.Top, 0.3f, new Rect(-100, 20, 200, 30), new Rect(0.5f, 0.7f, 0.5f, 0.3f) },
        { FillMethod.Horizontal, (int)OriginHorizontal.Left, 1f, new Rect(-100, -50, 200, 100), new Rect(0.5f, 0, 0.5f, 1) },
    };

    [Theory]
    [MemberData(nameof(LinearFillCases))]
    public void Linear_fills_cut_the_quad_and_its_uvs(FillMethod method, int origin, float amount, Rect expected, Rect expectedUv)
    {
        using var host = new HeadlessHost();
        var image = Image200x100(Texture(64, 32));
        image.UvRect = new Rect(0.5f, 0, 0.5f, 1);
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;

        var quads = image.GetQuads();
        // A linear fill moves an edge of the quad and never splits it, and a full fill is one quad
        // as well.
        Assert.Equal(1, quads.Length);
        Near(expected, Positions(quads[0]));
        Near(expectedUv, Uvs(quads[0]));
    }

    /// <summary>
    /// Amount is a share of the method's own sweep: 360, 180 or 90 degrees. Angles are measured in
    /// the rect stretched to a unit square, so 45 degrees always points at a corner. A tenth of 360
    /// is 36 degrees from the top, a triangle with legs 0.5 and 0.5 × tan 36°, area 0.125 × tan
    /// 36°, about 0.091. A quarter of 180 is 45 degrees from the bottom middle, which meets the
    /// left edge at half height: 0.5 × 0.5 / 2 = 0.125.
    /// </summary>
    public static TheoryData<string, FillMethod, int, bool, float, float, float[], float[]> RadialCases => new()
    {
        // name, method, origin, clockwise, amount, covered fraction of the rect, points inside, points outside (x,y pairs in 0..1 of the rect)
        { "360 from bottom, quarter clockwise", FillMethod.Radial360, (int)Origin360.Bottom, true, 0.25f, 0.25f, new[] { 0.25f, 0.25f }, new[] { 0.75f, 0.25f, 0.25f, 0.75f } },
        { "360 from bottom, quarter counter-clockwise", FillMethod.Radial360, (int)Origin360.Bottom, false, 0.25f, 0.25f, new[] { 0.75f, 0.25f }, new[] { 0.25f, 0.25f, 0.75f, 0.75f } },
        { "360 from top, half clockwise", FillMethod.Radial360, (int)Origin360.Top, true, 0.5f, 0.5f, new[] { 0.75f, 0.9f, 0.75f, 0.1f }, new[] { 0.25f, 0.5f } },
        { "360 from right, three quarters clockwise", FillMethod.Radial360, (int)Origin360.Right, true, 0.75f, 0.75f, new[] { 0.25f, 0.75f, 0.25f, 0.25f, 0.75f, 0.25f }, new[] { 0.75f, 0.75f } },
        { "360 from left, an eighth counter-clockwise", FillMethod.Radial360, (int)Origin360.Left, false, 0.125f, 0.125f, new[] { 0.1f, 0.3f }, new[] { 0.1f, 0.7f, 0.4f, 0.1f } },
        { "360 a tenth: a triangle short of the corner", FillMethod.Radial360, (int)Origin360.Top, true, 0.1f, 0.125f * MathF.Tan(36f * MathF.PI / 180f), new[] { 0.55f, 0.9f }, new[] { 0.45f, 0.9f, 0.99f, 0.9f } },
        { "360 full", FillMethod.Radial360, (int)Origin360.Bottom, true, 1f, 1f, new[] { 0.01f, 0.01f, 0.99f, 0.99f, 0.5f, 0.02f }, Array.Empty<float>() },
        { "90 from bottom-left, half clockwise", FillMethod.Radial90, (int)Origin90.BottomLeft, true, 0.5f, 0.5f, new[] { 0.2f, 0.8f }, new[] { 0.8f, 0.2f } },
        { "90 from top-right, half counter-clockwise", FillMethod.Radial90, (int)Origin90.TopRight, false, 0.5f, 0.5f, new[] { 0.2f, 0.8f }, new[] { 0.8f, 0.2f } },
        { "180 from bottom, half clockwise", FillMethod.Radial180, (int)Origin180.Bottom, true, 0.5f, 0.5f, new[] { 0.25f, 0.5f }, new[] { 0.75f, 0.5f } },
        { "180 from bottom, quarter clockwise", FillMethod.Radial180, (int)Origin180.Bottom, true, 0.25f, 0.125f, new[] { 0.1f, 0.2f }, new[] { 0.4f, 0.8f, 0.75f, 0.2f } },
        { "180 from left, half counter-clockwise", FillMethod.Radial180, (int)Origin180.Left, false, 0.5f, 0.5f, new[] { 0.5f, 0.25f }, new[] { 0.5f, 0.75f } },
    };

    [Theory]
    [MemberData(nameof(RadialCases))]
    public void Radial_fills_cover_the_swept_wedge(string name, FillMethod method, int origin, bool clockwise, float amount, float fraction, float[] inside, float[] outside)
    {
        using var host = new HeadlessHost();
        var image = Image200x100();
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = amount;

        var quads = image.GetQuads();
        // The swept shape may need several quads, but never more than three in these cases.
        Assert.InRange(quads.Length, 1, 3);
        // The fraction applies to the 200×100 rect, 20000 square units; the tolerance of half a
        // unit absorbs rounding in the trigonometry. The area alone would also fit a wedge on the
        // wrong side, which the point checks below rule out.
        Near(fraction * 200 * 100, Area(quads), 0.5f, name + ": area");
        // Maps pair i from 0..1 to local units: (0.25, 0.25) becomes (-50, -25). The arrays hold
        // two numbers a point, hence the halved lengths in the loops.
        Vector2 At(float[] xy, int i) => new(-100 + xy[2 * i] * 200, -50 + xy[2 * i + 1] * 100);
        for (var i = 0; i < inside.Length / 2; i++) Assert.True(Covers(quads, At(inside, i)), $"{name}: {At(inside, i)} should be filled");
        for (var i = 0; i < outside.Length / 2; i++) Assert.False(Covers(quads, At(outside, i)), $"{name}: {At(outside, i)} should be empty");
        // UVs follow the positions (no texture: the whole 0..1 square maps onto the rect).
        foreach (var q in quads) Near(new Vector2((q.P1.X + 100) / 200, (q.P1.Y + 50) / 100), q.Uv1, 1e-4f, name + ": uv");
    }

    [Fact]
    public void Nothing_is_drawn_at_zero_fill()
    {
        using var host = new HeadlessHost();
        var image = Image200x100();
        image.Type = ImageType.Filled;
        image.FillAmount = 0;
        // Zero fill must give no quad at all, not one without area.
        Assert.Equal(0, image.GetQuads().Length);
    }

    /// <summary>
    /// With borders of 10 left and right, 6 below and 12 above, the plain cuts are -100 + 10 = -90,
    /// 100 - 10 = 90, -50 + 6 = -44 and 50 - 12 = 38. A multiplier of 2 halves the borders. At
    /// width 10 the side borders need 20, so all shrink by 10 / 20: both inner x cuts meet at 0,
    /// and y uses 3 and 6. At height 9 the factor is 9 / 18, again a half.
    /// </summary>
    public static TheoryData<string, Vector2, float, bool, Rect, float[], float[]> SlicedCases => new()
    {
        // name, image size, pixels-per-unit multiplier, fill centre, uv rect, expected x cuts, expected y cuts (9 cells unless a row or column is empty)
        { "plain", new(200, 100), 1f, true, new Rect(0, 0, 1, 1), new float[] { -100, -90, 90, 100 }, new float[] { -50, -44, 38, 50 } },
        { "thinner borders", new(200, 100), 2f, true, new Rect(0, 0, 1, 1), new float[] { -100, -95, 95, 100 }, new float[] { -50, -47, 44, 50 } },
        { "no centre", new(200, 100), 1f, false, new Rect(0, 0, 1, 1), new float[] { -100, -90, 90, 100 }, new float[] { -50, -44, 38, 50 } },
        // Narrower than the two side borders: all borders shrink by half (corners keep their shape) and the middle column goes.
        { "too narrow", new(10, 100), 1f, true, new Rect(0, 0, 1, 1), new float[] { -5, 0, 0, 5 }, new float[] { -50, -47, 44, 50 } },
        { "too short", new(200, 9), 1f, true, new Rect(0, 0, 1, 1), new float[] { -100, -95, 95, 100 }, new float[] { -4.5f, -1.5f, 4.5f } },
    };

    [Theory]
    [MemberData(nameof(SlicedCases))]
    public void Sliced_images_keep_their_borders(string name, Vector2 size, float multiplier, bool fillCenter, Rect uv, float[] xs, float[] ys)
    {
        using var host = new HeadlessHost();
        var image = Image200x100(Texture(30, 30));
        image.RectTransform.SizeDelta = size;
        image.Border = new Vector4(10, 6, 10, 12); // left, bottom, right, top
        image.Type = ImageType.Sliced;
        image.PixelsPerUnitMultiplier = multiplier;
        image.FillCenter = fillCenter;
        image.UvRect = uv;

        var quads = image.GetQuads().ToArray();
        // Equal cuts mark an empty column, so they are merged before counting: -5, 0, 0, 5 leaves
        // three cuts and two columns.
        var columns = xs.Distinct().Count() - 1;
        var rows = ys.Distinct().Count() - 1;
        // A centre cell exists only in a full 3×3 grid. There FillCenter = false removes one quad
        // and leaves 8; with a missing row or column there is nothing to remove.
        var hasCentre = columns == 3 && rows == 3;
        Assert.Equal(columns * rows - (hasCentre && !fillCenter ? 1 : 0), quads.Length);
        // Gathers the edges of the produced cells. Distinct compares floats exactly, so
        // neighbouring cells have to share the very same edge value; a tiny gap would show up as
        // an extra cut.
        var cutsX = quads.SelectMany(q => new[] { Positions(q).XMin, Positions(q).XMax }).Distinct().OrderBy(v => v).ToArray();
        var cutsY = quads.SelectMany(q => new[] { Positions(q).YMin, Positions(q).YMax }).Distinct().OrderBy(v => v).ToArray();
        Assert.Equal(xs.Distinct().ToArray(), cutsX);
        Assert.Equal(ys.Distinct().ToArray(), cutsY);
        // The corner cells show the corner pixels of the texture: 10 of 30 pixels is a third.
        var bottomLeft = quads.First(q => Positions(q).XMin == xs[0] && Positions(q).YMin == ys[0]);
        // The bottom border is 6 of 30 pixels, 0.2. The UVs stay the same in the cases with
        // thinner or shrunken borders: the corner shows the same pixels in a smaller cell.
        Near(new Rect(0, 0, 1 / 3f, 0.2f), Uvs(bottomLeft), 1e-4f, name + ": corner uv");
    }

    [Fact]
    public void Sliced_borders_map_into_an_atlas_region()
    {
        using var host = new HeadlessHost();
        var image = Image200x100(Texture(60, 60));
        // The region is the upper right quarter of the texture, 30 of its 60 pixels each way.
        // Borders are in pixels of the whole texture, so 10 is 10 / 60 of the UV range and the
        // cuts fall at 0.5, 0.6667, 0.8333 and 1.
        image.SetSource(new ImageSource(image.Texture, new Rect(0.5f, 0.5f, 0.5f, 0.5f), new Vector4(10, 10, 10, 10), new Vector2(30, 30)));
        image.Type = ImageType.Sliced;

        var quads = image.GetQuads().ToArray();
        Assert.Equal(9, quads.Length);
        // Sums such as 0.5 + 1/6 are not exact in floats; rounding to four places lets equal edges
        // merge and match the expected values.
        var uvXs = quads.SelectMany(q => new[] { Uvs(q).XMin, Uvs(q).XMax }).Select(v => MathF.Round(v, 4)).Distinct().OrderBy(v => v).ToArray();
        Assert.Equal(new[] { 0.5f, 0.6667f, 0.8333f, 1f }, uvXs);
    }

    [Fact]
    public void A_sliced_image_without_texture_is_one_solid_quad()
    {
        using var host = new HeadlessHost();
        var image = Image200x100();
        image.Border = new Vector4(10, 10, 10, 10);
        image.Type = ImageType.Sliced;

        var quads = image.GetQuads();
        // Without a texture there are no border pixels to preserve, so the borders are ignored and
        // one quad fills the rect.
        Assert.Equal(1, quads.Length);
        Assert.Null(quads[0].Texture);
        Near(new Rect(-100, -50, 200, 100), Positions(quads[0]));
    }

    /// <summary>
    /// The 100×50 texture fits the 100×100 rect at full width and leaves 50 units of height, which
    /// the pivot shares out. Pivot y 0.5 puts the rect at -50..50 and the image at -50 + 25 = -25;
    /// pivot y 0 starts both at 0; pivot y 1 puts the rect at -100..0 and the image at -100 + 50 =
    /// -50.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, -50, -25)]
    [InlineData(0.5f, 0f, -50, 0)]
    [InlineData(0f, 1f, 0, -50)]
    public void Preserve_aspect_fits_the_texture_placed_by_the_pivot(float px, float py, float x, float y)
    {
        using var host = new HeadlessHost();
        var image = Image200x100(Texture(100, 50));
        image.RectTransform.SizeDelta = new Vector2(100, 100);
        image.RectTransform.Pivot = new Vector2(px, py);
        image.PreserveAspect = true;

        var quads = image.GetQuads();
        Near(new Rect(x, y, 100, 50), Positions(quads[0]));
    }

    [Fact]
    public void Native_size_uses_the_pixels_per_unit()
    {
        using var host = new HeadlessHost();
        var image = Image200x100();
        image.SetSource(ImageSource.Whole(Texture(64, 32), pixelsPerUnit: 200));
        // Stretched anchors would make the size depend on the parent. SetNativeSize has to bring
        // them together for the size to hold, which the last assert checks.
        image.RectTransform.WithAnchor(AnchorPreset.StretchAll);
        image.SetNativeSize();

        // At 200 pixels per unit, 64×32 pixels become 32×16 units, half the pixel count.
        Near(new Vector2(32, 16), image.RectTransform.Rect.Size);
        Assert.Equal(image.RectTransform.AnchorMin, image.RectTransform.AnchorMax);
    }

    [Fact]
    public void Rounded_sprites_are_white_with_soft_transparent_corners_and_slice_to_their_radius()
    {
        using var host = new HeadlessHost();
        var source = UISprites.RoundedRect(28);
        var tex = Assert.IsType<UITexture>(source.Texture);

        // Asking again with the same radius returns the same instance, so sources are shared and a
        // change to one would reach its other users.
        Assert.Same(source, UISprites.RoundedRect(28));
        // The sprite has 2 texels a unit: a radius of 28 gives borders of 56.
        Assert.Equal(new Vector4(56, 56, 56, 56), source.Border);
        Assert.Equal(0, tex.AlphaAt(0, 0));                        // the corner is outside the curve
        Assert.Equal(255, tex.AlphaAt(tex.Width / 2, tex.Height / 2));
        Assert.Equal(255, tex.AlphaAt(tex.Width / 2, 0));            // edges are solid
        var edge = tex.AlphaAt(16, 16);                              // on the curve (radius 56 px centred at 56,56)
        Assert.InRange(edge, 1, 254);

        // Sliced on a 300×200 panel the corners are 28 units, whatever the size.
        var panel = UIBuilder.CreatePanel(Canvas800x600().Transform, "Panel", Color.White, 28);
        panel.RectTransform.WithSize(300, 200);
        // The cuts lie 28 units in from the edges, -150 + 28 = -122 and 150 - 28 = 122, so the
        // 56-texel border comes out at half its texel size.
        var xs = panel.GetQuads().ToArray().SelectMany(q => new[] { Positions(q).XMin, Positions(q).XMax }).Distinct().OrderBy(v => v).ToArray();
        Assert.Equal(new[] { -150f, -122f, 122f, 150f }, xs);
    }

    [Fact]
    public void A_shadow_is_half_dark_on_the_outline_fades_over_the_blur_and_hangs_below_its_parent()
    {
        using var host = new HeadlessHost();
        var source = UISprites.Shadow(28, 18);
        var tex = Assert.IsType<UITexture>(source.Texture);
        Assert.Same(source, UISprites.Shadow(28, 18));
        // 2 texels a unit: 36 texels of blur then the 56-texel corner, both ways, plus a middle band.
        Assert.Equal(new Vector4(92, 92, 92, 92), source.Border);
        Assert.Equal(2 * 92 + 2, tex.Width);

        var mid = tex.Height / 2;
        Assert.Equal(255, tex.AlphaAt(tex.Width / 2, mid));            // under the shape
        // The outline lies 36 texels in, where the blur margin ends; half of 255 is about 128,
        // give or take 10.
        Assert.InRange(tex.AlphaAt(36, mid), 118, 138);                // on the outline: half
        Assert.InRange(tex.AlphaAt(0, mid), 0, 8);                     // two deviations out: nearly gone
        // The samples at 18, 28 and 44 lie on both sides of the outline at 36, so the ramp has to
        // rise across it and not only up to it.
        Assert.True(tex.AlphaAt(18, mid) < tex.AlphaAt(28, mid) && tex.AlphaAt(28, mid) < tex.AlphaAt(44, mid), "alpha rises towards the shape");
        Assert.True(tex.AlphaAt(46, 46) < tex.AlphaAt(46, mid), "the corner is rounder than the edge");

        var card = UIBuilder.CreateRect(Canvas800x600().Transform, "Card").WithSize(300, 200);
        var shadow = UIBuilder.CreateShadow(card, "Shadow");
        // One frame lets the layout settle before the shadow's place is measured.
        host.Step();
        // A blur of 18 on each side makes 300×200 into 336×236. The left edge is -150 - 18 = -168
        // and the bottom -100 - 18 - 6 = -124.
        Near(new Rect(-168, -124, 336, 236), Bounds(shadow.RectTransform, card), 1e-3f, "grown by the blur, 6 down");
        Assert.Equal(0.12f, shadow.Color.A, 3);
        Assert.False(shadow.RaycastTarget);
        Assert.True(shadow.GetComponent<LayoutElement>()!.IgnoreLayout, "a shadow takes no room in a layout group");
    }

    [Fact]
    public void A_ring_is_solid_in_its_band_and_clear_inside_and_outside()
    {
        using var host = new HeadlessHost();
        var source = UISprites.Ring(104, 8);
        var tex = Assert.IsType<UITexture>(source.Texture);
        // 104 is the outer diameter in units: at 2 texels a unit the texture is 208 wide, and the
        // thickness of 8 gives a band of 16 texels.
        Assert.Equal(208, tex.Width);
        Assert.Equal(Vector4.Zero, source.Border);
        var c = tex.Width / 2;
        Assert.Equal(0, tex.AlphaAt(c, c));          // the hole
        Assert.Equal(255, tex.AlphaAt(c, 8));         // the band: 16 texels thick along the edge
        // Row Height - 9 mirrors row 8, in the middle of the band at the opposite edge.
        Assert.Equal(255, tex.AlphaAt(c, tex.Height - 9));
        Assert.Equal(0, tex.AlphaAt(c, 20));          // just inside the band
        Assert.Equal(0, tex.AlphaAt(2, 2));           // outside the circle
    }

    /// <summary>A rect's place in its parent's local space.</summary>
    private static Rect Bounds(RectTransform rt, RectTransform parent)
    {
        // Corner 0 is used as the minimum and corner 2 as the maximum. Subtracting the midpoint of
        // the parent's corners gives its local space only while its pivot is in the centre, as the
        // card's is.
        var c = CanvasCorners(rt);
        var p = CanvasCorners(parent);
        var centre = (p[0] + p[2]) / 2;
        return Rect.MinMax(c[0].X - centre.X, c[0].Y - centre.Y, c[2].X - centre.X, c[2].Y - centre.Y);
    }

    [Fact]
    public void Raw_image_shows_its_uv_rect()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        var tex = Texture(40, 20);
        var raw = UIBuilder.CreateRawImage(canvas.Transform, "Raw", tex);
        // Set before SetNativeSize, which sizes the image to the part shown: half of 40 pixels by
        // all of 20 gives 20×20.
        raw.UvRect = new Rect(0.25f, 0, 0.5f, 1);
        raw.SetNativeSize();

        var q = raw.GetQuads()[0];
        Assert.Same(tex, q.Texture);
        Near(new Rect(0.25f, 0, 0.5f, 1), Uvs(q));
        Near(new Vector2(20, 20), raw.RectTransform.Rect.Size);
    }
}
