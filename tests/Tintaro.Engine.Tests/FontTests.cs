/*
 * Checks Font and FontAtlas: rasterising glyphs into Alpha8 pages, fallback fonts, size buckets,
 * text measures, bold faces and texture uploads. The usual path is a HeadlessHost, a font from
 * FreshInter, GetAtlas for a size, then GetGlyph, which draws the glyph on first request and
 * returns its place in a page; Inspect reads those pixels back. Rows count from the bottom of both
 * page and glyph. Glyph counts, versions and dirty flags are only predictable on a fresh font,
 * while the bold test deliberately uses the cached fonts from Font.Load.
 */
using Tintaro.Engine.Graphics;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.Tests.Images;

namespace Tintaro.Engine.Tests;

public class FontTests
{
    /// <summary>A private instance (not the shared cached one), so atlas contents start empty.</summary>
    private static Font FreshInter(string face = "Inter-Regular") =>
        Font.FromFile(Resources.ResolveFile("fonts/" + face, ".otf") ?? throw new FileNotFoundException(face))!;

    /// <summary>Sum of the alpha inside a glyph's rect, and whether its outermost ring is empty (the padding).</summary>
    private static (long ink, bool clearBorder) Inspect(in GlyphInfo g)
    {
        var page = g.Texture!;
        var px = page.GetRawData();
        long ink = 0;
        var clear = true;
        for (var y = 0; y < g.Height; y++)
            for (var x = 0; x < g.Width; x++)
            {
                // One byte per pixel, so the index is row × page width + column, with the glyph's
                // own offset added to both.
                var a = px[(g.AtlasY + y) * page.Width + g.AtlasX + x];
                ink += a;
                if ((x == 0 || y == 0 || x == g.Width - 1 || y == g.Height - 1) && a != 0) clear = false;
            }
        return (ink, clear);
    }

    [Theory]
    [InlineData('A')]
    [InlineData('g')]
    [InlineData('é')]
    [InlineData('ü')]
    [InlineData('ß')]
    [InlineData('Ж')]
    [InlineData('7')]
    public void Inter_has_ascii_accented_and_cyrillic_glyphs(char c)
    {
        using var host = new HeadlessHost();
        var font = FreshInter();
        // 32 is itself a bucket size, so the advance and pixel figures below are unscaled.
        var atlas = font.GetAtlas(32);
        Assert.True(font.HasGlyph(c));
        Assert.True(atlas.GetGlyph(c, out var g));
        Assert.Equal(c, g.Codepoint);
        Assert.Same(font, g.Font);
        Assert.True(g.IsVisible);
        Assert.InRange(g.Advance, 8f, 32f);
        Assert.Same(atlas.Pages[g.Page], g.Texture);
        Assert.Equal(TextureFormat.Alpha8, g.Texture!.Format);

        var (ink, clearBorder) = Inspect(g);
        // 255 × 10 is the ink of ten fully opaque pixels, enough to tell a drawn glyph from an
        // empty or failed one.
        Assert.True(ink > 255 * 10, $"glyph {c} has almost no ink ({ink})");
        Assert.True(clearBorder, "the padding ring must stay transparent");

        // Kept as floats so that the divisions below give fractions of the page instead of integer
        // zeros.
        float w = g.Texture.Width, h = g.Texture.Height;
        Assert.Equal(new Rect(g.AtlasX / w, g.AtlasY / h, g.Width / w, g.Height / h), g.Uv);
        // The bitmap reaches above the baseline; 'g' also below it.
        Assert.True(g.BearingY > 10);
        // BearingY is the height of the bitmap's top above the baseline, so the rest of the height
        // is what hangs below it.
        if (c == 'g') Assert.True(g.Height - g.BearingY > 3);
    }

    [Fact]
    public void Glyph_bitmap_is_stored_upright_with_rows_from_the_bottom()
    {
        using var host = new HeadlessHost();
        var atlas = FreshInter().GetAtlas(48);
        Assert.True(atlas.GetGlyph('T', out var g));
        var page = g.Texture!;
        var px = page.GetRawData();
        // Row r is counted from the bottom of the glyph, not of the page.
        long RowInk(int r) { long s = 0; for (var x = 0; x < g.Width; x++) s += px[(g.AtlasY + r) * page.Width + g.AtlasX + x]; return s; }
        // 'T' has its bar at the top: the top rows (high y, bottom-left origin) carry far more ink than the stem rows.
        var topBar = RowInk(g.Height - 1 - 3);
        // Row 3, like the matching row below the top, lies inside the empty outer ring, so both
        // samples hit the letter itself.
        var stem = RowInk(3);
        Assert.True(topBar > stem * 3, $"bar {topBar} vs stem {stem}");
    }

    [Fact]
    public void Space_is_blank_with_an_advance_and_uncovered_code_points_are_refused()
    {
        using var host = new HeadlessHost();
        var font = FreshInter();
        var atlas = font.GetAtlas(20);
        Assert.True(atlas.GetGlyph(' ', out var space));
        // A blank glyph still counts as found; callers must test IsVisible before drawing it, yet
        // use its advance.
        Assert.False(space.IsVisible);
        Assert.True(space.Advance > 2);

        const int han = 0x4E2D; // 中: no CJK in Inter
        Assert.False(font.HasGlyph(han));
        Assert.False(atlas.GetGlyph(han, out var missing));
        Assert.Null(missing.Texture);
        Assert.False(atlas.GetGlyph(han, out _)); // remembered, still false
        Assert.True(atlas.GetGlyphOrReplacement(han, out var rep));
        Assert.Equal(font.ReplacementCodepoint, rep.Codepoint);
        // Measuring agrees with drawing: an uncovered code point takes the width of the
        // replacement glyph, not zero.
        Assert.Equal(font.GetAdvance(font.ReplacementCodepoint, 20), font.MeasureString("中", 20), 3);
    }

    [Fact]
    public void Fallback_font_supplies_missing_code_points_into_the_same_atlas()
    {
        using var host = new HeadlessHost();
        const int han = 0x4E2D;
        var font = FreshInter();
        // A generated font that covers this code point but not 'A', so it is clear which font
        // supplied a glyph.
        var tiny = Font.FromData(TinyFont.Build(han), "tiny");
        Assert.NotNull(tiny);
        Assert.True(tiny.HasGlyph(han));
        Assert.False(tiny.HasGlyph('A'));

        var atlas = font.GetAtlas(40);
        // Asked for before the fallback exists, so that there is a remembered miss for AddFallback
        // to clear.
        Assert.False(atlas.GetGlyph(han, out _));
        font.AddFallback(tiny); // forgets the remembered miss
        Assert.True(font.CanDraw(han));
        Assert.True(atlas.GetGlyph(han, out var g));
        Assert.Same(tiny, g.Font);
        // The fallback's glyph goes into the atlas of the requesting font, while g.Font still
        // names the font it came from.
        Assert.Same(atlas.Pages[0], g.Texture);
        // The square is 600 units of a 1000-unit em: 24 px at 40 px, solid in the middle.
        Assert.InRange(g.Width - 2 * FontAtlas.Padding, 24, 26);
        var page = g.Texture!;
        Assert.Equal(255, page.GetRawData()[(g.AtlasY + g.Height / 2) * page.Width + g.AtlasX + g.Width / 2]);
        Assert.Equal(TinyFont.Advance / 1000f * 40, g.Advance, 3);
        Assert.Equal(TinyFont.Advance / 1000f * 40 + font.GetAdvance('A', 40), font.MeasureString("A中", 40), 3);
        // Latin still comes from Inter.
        Assert.True(atlas.GetGlyph('A', out var a));
        Assert.Same(font, a.Font);
    }

    [Fact]
    public void Only_requested_code_points_are_rasterised()
    {
        using var host = new HeadlessHost();
        var atlas = FreshInter().GetAtlas(24);
        Assert.Equal(0, atlas.GlyphCount);
        // No page is created until a glyph is needed.
        Assert.Empty(atlas.Pages);

        Assert.True(atlas.GetGlyph('A', out var first));
        Assert.True(atlas.GetGlyph('A', out var again));
        Assert.Equal(1, atlas.GlyphCount);
        Assert.Equal((first.AtlasX, first.AtlasY), (again.AtlasX, again.AtlasY));
        Assert.False(atlas.Contains('B'));

        // Prepare returns how many glyphs it added: "Hello" has four distinct letters, and
        // repeating the call adds none. With 'A' the atlas then holds five.
        Assert.Equal(4, atlas.Prepare("Hello")); // H, e, l, o
        Assert.Equal(0, atlas.Prepare("Hello"));
        Assert.Equal(5, atlas.GlyphCount);
        Assert.True(atlas.Contains('l'));
        Assert.False(atlas.Contains('B'));
    }

    [Fact]
    public void Atlas_grows_then_adds_pages_without_moving_or_overlapping_glyphs()
    {
        using var host = new HeadlessHost();
        // 256 is the largest bucket, so this alphabet is sure to outgrow the first page.
        var atlas = FreshInter().GetAtlas(256);
        var text = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789АБВГДЕЖЗИЙКЛМНОПРСТУФХЦЧШЩЪЫЬЭЮЯабвгдежзийклмнопрстуфхцчшщъыьэюя";

        // w0 is kept as a snapshot from before the page grows, to be compared with a new lookup
        // afterwards.
        Assert.True(atlas.GetGlyph('W', out var w0));
        var firstSize = w0.Texture!.Width;
        var versionBefore = atlas.Version;
        var inkBefore = Inspect(w0).ink;

        atlas.Prepare(text);
        Assert.True(atlas.Version > versionBefore, "the first page should have doubled");
        Assert.True(atlas.Pages[0].Width > firstSize);
        Assert.True(atlas.Pages.Count >= 2, $"expected a second page, have {atlas.Pages.Count}");
        Assert.All(atlas.Pages, p => Assert.True(p.Width <= FontAtlas.MaxPageSize));

        Assert.True(atlas.GetGlyph('W', out var w1));
        // The pixel position and page must not change, so that existing glyphs stay where they
        // were drawn.
        Assert.Equal((w0.AtlasX, w0.AtlasY, 0), (w1.AtlasX, w1.AtlasY, w1.Page));
        Assert.Equal(inkBefore, Inspect(w1).ink); // pixels came along when the page grew
        // Uv is the position divided by the page size, so growth changes it although the pixels
        // stay put: x = 64 is 0.125 of 512 but 0.0625 of 1024. A Uv kept from before the growth is
        // out of date, and Version tells callers so.
        Assert.NotEqual(w0.Uv, w1.Uv);

        var rects = new List<GlyphInfo>();
        foreach (var r in text.EnumerateRunes())
        {
            Assert.True(atlas.GetGlyph(r.Value, out var g));
            // Repeated code points would share one rectangle and look like an overlap, so each is
            // kept once.
            if (g.IsVisible && !rects.Exists(o => o.Codepoint == g.Codepoint)) rects.Add(g);
        }
        foreach (var g in rects)
        {
            Assert.InRange(g.AtlasX + g.Width, 1, g.Texture!.Width);
            Assert.InRange(g.AtlasY + g.Height, 1, g.Texture.Height);
            foreach (var o in rects)
            {
                if (o.Codepoint == g.Codepoint || o.Page != g.Page) continue;
                // Two rectangles overlap only if their ranges cross on both axes. The strict
                // comparisons let neighbours touch: one ending at 15 and another starting at 15 do
                // not overlap.
                var overlap = g.AtlasX < o.AtlasX + o.Width && o.AtlasX < g.AtlasX + g.Width && g.AtlasY < o.AtlasY + o.Height && o.AtlasY < g.AtlasY + g.Height;
                Assert.False(overlap, $"{(char)g.Codepoint} overlaps {(char)o.Codepoint}");
            }
        }
    }

    /// <summary>
    /// Sizes go up to the next bucket (13 to 14, 20.5 to 24) and are held between 8 and 256 at the
    /// ends, so 400 gives 256.
    /// </summary>
    [Theory]
    [InlineData(28f, 32)]
    [InlineData(29f, 32)]
    [InlineData(12f, 12)]
    [InlineData(13f, 14)]
    [InlineData(20.5f, 24)]
    [InlineData(5f, 8)]
    [InlineData(400f, 256)]
    public void Nearby_sizes_share_a_bucket(float size, int bucket)
    {
        Assert.Equal(bucket, Font.BucketFor(size));
    }

    [Fact]
    public void Atlases_are_shared_per_bucket_unless_exact_sizes_are_asked_for()
    {
        using var host = new HeadlessHost();
        var font = FreshInter();
        var a28 = font.GetAtlas(28);
        Assert.Same(a28, font.GetAtlas(29));
        Assert.Equal(32, a28.PixelSize);
        // Glyphs are drawn at 32 and shown at 28, a factor of 0.875; layout must apply it to every
        // advance.
        Assert.Equal(28f / 32f, a28.ScaleFor(28));

        var exact = FreshInter();
        // Set before the first GetAtlas call. Sizes then become whole pixels instead of buckets,
        // so 28.6 gives 29 and not 32.
        exact.UseExactSizes = true;
        Assert.NotSame(exact.GetAtlas(28), exact.GetAtlas(29));
        Assert.Equal(29, exact.GetAtlas(28.6f).PixelSize);
    }

    [Fact]
    public void Metrics_and_measures_scale_linearly_and_agree_with_glyph_advances()
    {
        using var host = new HeadlessHost();
        var font = FreshInter();
        var m20 = font.GetLineMetrics(20);
        var m40 = font.GetLineMetrics(40);
        Assert.True(m20.Ascent > 10 && m20.Descent > 2);
        Assert.Equal(m20.LineHeight * 2, m40.LineHeight, 3);
        Assert.True(m20.LineHeight >= m20.Ascent + m20.Descent);

        const string text = "Tintaro Ünïcödé Жж";
        var width = font.MeasureString(text, 29);
        // 29 and 58 are different sizes to rasterise, so an exact doubling shows that measures do
        // not depend on glyphs rounded for one bucket.
        Assert.Equal(width * 2, font.MeasureString(text, 58), 2);
        Assert.Equal(font.MeasureString("A", 29) * 2, font.MeasureString("AA", 29), 3);
        // With several lines the result is the width of the widest, here "cde".
        Assert.Equal(font.MeasureString("cde", 29), font.MeasureString("ab\ncde", 29), 3);

        // What the layout does with glyphs: sum of advances × scale equals the measure.
        var atlas = font.GetAtlas(29);
        var pen = 0f;
        foreach (var r in text.EnumerateRunes())
        {
            Assert.True(atlas.GetGlyph(r.Value, out var g));
            // Advances come from the bucket at 32 and are scaled by 29 / 32. Their plain sum
            // equals the measure, so nothing is added between pairs of letters.
            pen += g.Advance * atlas.ScaleFor(29);
        }
        Assert.Equal(width, pen, 2);
    }

    [Fact]
    public void Bold_finds_the_bundled_bold_face_or_emboldens()
    {
        using var host = new HeadlessHost();
        var regular = Font.Load("fonts/Inter-Regular");
        Assert.NotNull(regular);
        Assert.Same(regular, Resources.Load<Font>("fonts/Inter-Regular"));
        Assert.Same(regular, Font.Load("fonts/Inter-Regular.otf")); // same file, extension given

        var bold = regular.Bold;
        Assert.False(bold.IsSyntheticBold);
        Assert.Equal("fonts/Inter-Bold", bold.ResourcePath);
        Assert.True(bold.Weight >= 700);
        // Asking a bold face for its bold returns the same object, so repeated requests do not
        // thicken it again.
        Assert.Same(bold, bold.Bold);

        // A face with no bold sibling gets a thickened one sharing its outlines.
        var loose = Font.FromData(File.ReadAllBytes(Resources.ResolveFile("fonts/Inter-Regular.otf")!), "loose")!;
        var fake = loose.Bold;
        Assert.True(fake.IsSyntheticBold);
        // The emboldened font is made once and kept.
        Assert.Same(fake, loose.Bold);
        Assert.True(loose.GetAtlas(40).GetGlyph('l', out var thin));
        Assert.True(fake.GetAtlas(40).GetGlyph('l', out var thick));
        Assert.True(Inspect(thick).ink > Inspect(thin).ink * 1.2, "emboldened stem should carry more ink");
    }

    [Fact]
    public void New_glyphs_are_uploaded_once_at_the_next_flush()
    {
        using var host = new HeadlessHost();
        var atlas = FreshInter().GetAtlas(16);

        // Headless: flushing is harmless and pixels stay readable.
        atlas.GetGlyph('a', out _);
        // No recording device exists yet; this also clears the pending state left by 'a', so the
        // count below starts with 'b' alone.
        atlas.FlushUploads();
        Assert.True(atlas.Pages[0].IsReadable);

        using var device = new UploadRecorder();
        atlas.GetGlyph('b', out _);
        // Drawing a glyph only marks the atlas; nothing is sent until a flush, so many new glyphs
        // can share one upload.
        Assert.True(atlas.IsDirty);
        Assert.Empty(device.Uploads);
        FontAtlas.FlushAllUploads();
        Assert.Single(device.Uploads);
        Assert.Same(atlas.Pages[0], device.Uploads[0].Texture);
        Assert.Equal(TextureFormat.Alpha8, device.Uploads[0].Format);
        Assert.False(atlas.IsDirty);

        atlas.GetGlyph('b', out _); // nothing new
        FontAtlas.FlushAllUploads();
        Assert.Single(device.Uploads);

        // A new world drops the queue, but unsent pixels still go with the atlas's next flush.
        atlas.GetGlyph('c', out _);
        using var next = new HeadlessHost();
        FontAtlas.FlushAllUploads();
        Assert.Single(device.Uploads);
        // FlushAllUploads works from the queue, which the new host emptied, so the count stayed at
        // one. The atlas remembers its own unsent pixels and sends them when flushed directly.
        atlas.FlushUploads();
        Assert.Equal(2, device.Uploads.Count);
    }
}
