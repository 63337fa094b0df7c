/*
 * Checks how text is broken into lines, aligned, truncated, styled by tags, shaped, rasterised and
 * hit-tested, at three depths: the measuring and parsing functions, the Text component, and quads
 * sent to a recording device. Expected positions are worked out from the font's own advances and
 * line metrics, so the figures follow the font file. A typical test opens a headless host, makes a
 * canvas, adds a text through MakeText and reads back lines, character rects or quads. Screen
 * size, the shaper and the populate counter are static, so a test sets or samples them before
 * relying on them.
 */
using System.Numerics;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.UI;
using static Tintaro.Engine.Tests.UITestKit;

namespace Tintaro.Engine.Tests;

public class UITextTests
{
    /// <summary>
    /// The rich text rows spell this size out as "20", and their 50% case relies on half of 40
    /// matching it, so changing it means changing those rows too.
    /// </summary>
    private const float Size = 20f;

    /// <summary>
    /// Throws when there is no default font, so a missing asset shows up as itself and not as a
    /// null reference inside a measurement.
    /// </summary>
    private static Font Inter => Font.Default ?? throw new InvalidOperationException("Inter is missing from assets/fonts");

    /// <summary>A private instance, so its atlases start empty.</summary>
    private static Font FreshInter() =>
        Font.FromFile(Resources.ResolveFile("fonts/Inter-Regular", ".otf") ?? throw new FileNotFoundException("Inter-Regular"))!;

    /// <summary>Width of a string at the test size, for widths that make the expected breaks unambiguous.</summary>
    private static float W(string s) => Inter.MeasureString(s, Size);

    /// <summary>
    /// Anchor and pivot both sit at the bottom left, so width and height are the rect's real size
    /// and the alignment and wrapping sums can use them directly. The 100-unit offset keeps the
    /// text off the canvas origin, so mixing up local and canvas space would show.
    /// </summary>
    private static Text MakeText(Transform parent, string value, float width, float height, float size = Size)
    {
        // Font and wrap modes are left at their defaults, so a test that needs others sets them on
        // the returned text before reading any result.
        var text = UIBuilder.CreateRect(parent, "Text").GameObject.AddComponent<Text>();
        text.RectTransform.WithAnchor(AnchorPreset.BottomLeft).WithPivot(0, 0).WithPosition(100, 100).WithSize(width, height);
        text.FontSize = size;
        text.Value = value;
        return text;
    }

    /// <summary>
    /// The distance from one baseline to the next at the test size, before any LineSpacing factor.
    /// </summary>
    private static float LineHeight => Inter.GetLineMetrics(Size).LineHeight;
    /// <summary>
    /// A block is one ascent plus one descent, with a full line height added for each line after
    /// the first: three lines give ascent + descent + 2 × LineHeight. A single line is therefore
    /// not simply LineHeight tall.
    /// </summary>
    private static float BlockHeight(int lines) => Inter.GetLineMetrics(Size).Ascent + Inter.GetLineMetrics(Size).Descent + (lines - 1) * LineHeight;

    // ---- line breaking ---------------------------------------------------------------------------

    public static TheoryData<string, string, string> Breaks() => new()
    {
        // text, width (a string whose width plus half a unit is the wrap width; "" for no wrapping), lines joined by '|'
        { "alpha beta gamma", "alpha beta", "alpha beta|gamma" },
        { "alpha beta gamma", "gamma", "alpha|beta|gamma" },
        { "alpha beta gamma", "", "alpha beta gamma" },
        { "mmm      iii", "mmm", "mmm|iii" },                   // spaces at a break hang past the edge
        { "well-known fact", "well-kn", "well-|known|fact" },    // after a hyphen inside a word
        { "a -5", "a -", "a|-5" },                               // a leading minus is not a break
        { "mmmmmmmmmm", "mmm", "mmm|mmm|mmm|m" },                // a word longer than the line, by character
        { "one\ntwo", "", "one|two" },
        { "a\n\nb", "", "a||b" },
        { "end\n", "", "end|" },
        { "日本語のテキスト", "日本語", "日本語|のテキ|スト" },    // CJK breaks anywhere
        { "日本語。です", "日本語", "日本|語。で|す" },            // but never before a closing mark
        { "abc日本", "abc日", "abc日|本" },
        { "Ёлка и café", "Ёлка", "Ёлка|и|café" },
    };

    /// <summary>
    /// Each row runs twice, through TextMeasure directly and then through a Text component, so the
    /// two paths can't drift apart on where a line ends.
    /// </summary>
    [Theory]
    [MemberData(nameof(Breaks))]
    public void Lines_break_on_spaces_after_hyphens_between_cjk_and_inside_long_words(string text, string widthOf, string expected)
    {
        using var host = new HeadlessHost();
        // An empty width string means no limit. Otherwise the half unit keeps a line that exactly
        // matches the measured string from wrapping through float rounding, while being too little
        // for another character.
        var width = widthOf.Length == 0 ? float.PositiveInfinity : W(widthOf) + 0.5f;
        var lines = new List<string>();
        TextMeasure.BreakLines(text, lines, Inter, Size, width);
        Assert.Equal(expected, string.Join('|', lines));

        // The component breaks the same way in a rect that wide.
        var canvas = Canvas800x600();
        // A rect can't be infinitely wide, so the unlimited rows get 700 units and switch wrapping
        // off instead. The height of 500 leaves room for every row's lines, so truncation plays no
        // part.
        var t = MakeText(canvas.Transform, text, float.IsInfinity(width) ? 700 : width, 500);
        if (float.IsInfinity(width)) t.HorizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Equal(expected.Replace('|', '\n'), t.ShownLines());
    }

    /// <summary>
    /// Follows one text through three widths, then hands a second one to a layout group, which
    /// needs the same width-to-height relation to size its child.
    /// </summary>
    [Fact]
    public void Preferred_width_ignores_wrapping_and_preferred_height_follows_the_rect_width()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        // This width gives "alpha beta", "gamma" and "hi". The rect is only 10 high, less than the
        // text needs, which shows that the preferred height comes from the width and not from the
        // current height.
        var t = MakeText(canvas.Transform, "alpha beta gamma\nhi", W("alpha beta") + 0.5f, 10);
        // The preferred width is that of the longest paragraph laid out unwrapped, so it is wider
        // than the rect here.
        Near(W("alpha beta gamma"), t.PreferredWidth, 0.01f, "preferred width");
        Near(BlockHeight(3), t.PreferredHeight, 0.01f, "three lines at this width");
        Near(new Vector2(W("alpha beta"), BlockHeight(3)), TextMeasure.Measure("alpha beta gamma\nhi", Inter, Size, W("alpha beta") + 0.5f), 0.01f, "measured");

        // With 800 units only the explicit newline still breaks, which leaves two lines.
        t.RectTransform.WithSize(800, 10);
        Near(BlockHeight(2), t.PreferredHeight, 0.01f, "two lines when wide");
        t.HorizontalOverflow = HorizontalWrapMode.Overflow;
        // At 20 units a wrapping text would break into many lines; with horizontal overflow the
        // count stays at the two paragraphs.
        t.RectTransform.WithSize(20, 10);
        Near(BlockHeight(2), t.PreferredHeight, 0.01f, "overflowing text ignores the width");

        // A layout group sizes a wrapped text from its width.
        var column = UIBuilder.CreateVerticalLayout(canvas.Transform, "Column");
        // The column is as wide as "gamma", which puts each word on its own line, as in the second
        // row of Breaks.
        column.RectTransform.WithAnchor(AnchorPreset.BottomLeft).WithSize(W("gamma") + 0.5f, 400);
        column.ChildControlHeight = true;
        column.ChildControlWidth = true;
        column.ChildForceExpandHeight = false;
        // The text starts at zero by zero, so whatever size it has after the update was given by
        // the group.
        var inColumn = MakeText(column.Transform, "alpha beta gamma", 0, 0);
        // Layout has to run before the child's rect is read; until then it still has the size it
        // was made with.
        Canvas.ForceUpdateCanvases();
        Near(BlockHeight(3), inColumn.RectTransform.Rect.Height, 0.01f, "height given by the group");
        Assert.Equal("alpha\nbeta\ngamma", inColumn.ShownLines());
    }

    /// <summary>
    /// Spacing scales only the steps between lines. At 1.5, three lines span 2 × 1.5 = 3 line
    /// heights between first and last, and the first line's own ascent and descent are added
    /// unscaled.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    [InlineData(0.8f)]
    public void Line_spacing_multiplies_the_distance_between_baselines(float spacing)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        var t = MakeText(canvas.Transform, "A\nB\nC", 300, 300);
        t.LineSpacing = spacing;
        Assert.True(t.TryGetCharacter(0, out var a));
        // Newlines take an index of their own: A is 0, B is 2 and C is 4.
        Assert.True(t.TryGetCharacter(4, out var c));
        Near(2 * spacing * LineHeight, a.Rect.YMax - c.Rect.YMax, 0.01f, "first to third line");
        Near(BlockHeight(1) + 2 * spacing * LineHeight, t.PreferredHeight, 0.01f, "preferred height");
        Assert.Equal((0, 2), (a.Line, c.Line));
    }

    // ---- alignment -------------------------------------------------------------------------------

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.UpperCenter, 0.5f, 0f)]
    [InlineData(TextAnchor.UpperRight, 1f, 0f)]
    [InlineData(TextAnchor.MiddleLeft, 0f, 0.5f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.MiddleRight, 1f, 0.5f)]
    [InlineData(TextAnchor.LowerLeft, 0f, 1f)]
    [InlineData(TextAnchor.LowerCenter, 0.5f, 1f)]
    [InlineData(TextAnchor.LowerRight, 1f, 1f)]
    public void Nine_way_alignment_places_the_block_and_each_line(TextAnchor anchor, float h, float v)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        var t = MakeText(canvas.Transform, "Hello\nHi", 400, 200);
        t.Alignment = anchor;
        var rect = t.RectTransform.Rect;
        // The space left over beside the widest line and below the two-line block. The h and v of
        // each row are the shares of it that go to the left of the line and above the block, so
        // 0.5 centres and 1 pushes to the far edge.
        var free = new Vector2(400 - W("Hello"), 200 - BlockHeight(2));

        Assert.True(t.TryGetCharacter(0, out var first));
        Near(rect.XMin + h * free.X, first.Rect.XMin, 0.01f, "first line's left");
        // Y points up, so the space above the block is subtracted from the rect's top.
        Near(rect.YMax - v * free.Y, first.Rect.YMax, 0.01f, "block top");
        Assert.True(t.TryGetCharacter(6, out var second)); // 'H' of "Hi": each line aligns on its own
        Near(rect.XMin + h * (400 - W("Hi")), second.Rect.XMin, 0.01f, "second line's left");

        // The glyph quads sit where the characters are (within a pixel: they are snapped to the grid).
        var quads = t.GetQuads();
        // Five glyphs for "Hello" and two for "Hi"; the newline has an index but no quad.
        Assert.Equal(7, quads.Length);
        var minX = quads.ToArray().Min(q => q.P0.X);
        // "Hello" is the wider line, so its left edge is the leftmost, or level with the other's,
        // for each anchor. The range allows for pixel snapping and for ink that doesn't start
        // exactly at the character's left edge.
        Assert.InRange(minX, rect.XMin + h * free.X - 1, rect.XMin + h * free.X + 3);
    }

    // ---- truncation ------------------------------------------------------------------------------

    [Theory]
    [InlineData(true, VerticalWrapMode.Truncate, "alpha beta\ngamma…")]
    [InlineData(false, VerticalWrapMode.Truncate, "alpha beta\ngamma")]
    [InlineData(true, VerticalWrapMode.Overflow, "alpha beta\ngamma\ndelta")]
    public void Lines_below_the_rect_are_dropped_and_the_last_kept_one_can_end_with_an_ellipsis(bool ellipsis, VerticalWrapMode mode, string shown)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        // The width gives three lines and the height holds two with one unit to spare, so "delta"
        // is the line at stake.
        var t = MakeText(canvas.Transform, "alpha beta gamma delta", W("alpha beta") + 0.5f, BlockHeight(2) + 1);
        t.Ellipsis = ellipsis;
        t.VerticalOverflow = mode;
        Assert.Equal(shown, t.ShownLines());
        Assert.Equal(mode == VerticalWrapMode.Truncate, t.IsTruncated);
        // Spaces and newlines draw nothing, while the ellipsis is a glyph like any other: the
        // first row expects 9 + 6 = 15 quads.
        var glyphs = shown.Count(c => c is not ('\n' or ' '));
        Assert.Equal(glyphs, t.GetQuads().Length);
        // Index 17 is the 'd' of "delta". The mode is part of the condition, so the row where the
        // line overflows passes here whatever the lookup returns.
        Assert.False(t.TryGetCharacter("alpha beta gamma ".Length, out _) && mode == VerticalWrapMode.Truncate, "'delta' is not shown");
    }

    [Fact]
    public void An_ellipsis_that_does_not_fit_cuts_the_line_back_and_the_first_line_always_shows()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        var width = W("alpha beta") + 0.5f;
        // The second line is dropped for lack of height, which calls for an ellipsis on the first,
        // and that line already fills the width.
        var t = MakeText(canvas.Transform, "alpha beta gamma", width, 1); // lower than one line
        t.Ellipsis = true;
        // The longest start of "alpha beta" (without trailing spaces) that leaves room for the '…'.
        var keep = "alpha beta";
        while (keep.Length > 0 && (keep.EndsWith(' ') || W(keep) + Inter.GetAdvance('…', Size) > width)) keep = keep[..^1];
        // Guards the test itself: if a font's ellipsis fitted beside the whole line, nothing would
        // be cut back and the check below would prove nothing.
        Assert.True(keep.Length < "alpha beta".Length, "the ellipsis should not fit beside the whole line");
        Assert.Equal(keep + "…", t.ShownLines());
        Assert.Equal(1, t.LineCount);
        Assert.True(t.TextSize.X <= width);
    }

    // ---- rich text -------------------------------------------------------------------------------

    public static TheoryData<string, string, string> RichCases() => new()
    {
        // source, characters shown, per character: colour (- for none), size, b for bold — separated by spaces
        { "a<color=#FF0000>b</color>c", "abc", "- 20 | FF0000FF 20 | - 20" },
        { "<color=#00FF0080>x</color>", "x", "00FF0080 20" },
        { "<color=red>r<b>B</b></color>", "rB", "FF0000FF 20 | FF0000FF 20 b" },
        { "<color=accent>!</color>", "!", "FF6F61FF 20" },
        { "<size=40>bi<size=50%>g</size></size>s", "bigs", "- 40 | - 40 | - 20 | - 20" },
        { "<b><color=#0000FF>x</b>y</color>z", "xyz", "0000FFFF 20 b | 0000FFFF 20 | - 20" }, // closed out of order
        { "<B>x</B>", "x", "- 20 b" },
        { "<i>x</i>", "<i>x</i>", "" },                 // unknown tags show as written
        { "<color=nope>x", "<color=nope>x", "" },       // a value that doesn't parse too
        { "<size=-3>x", "<size=-3>x", "" },
        { "a</b>", "a</b>", "" },                       // an end tag with nothing open
        { "1 < 2 > 0", "1 < 2 > 0", "" },
        { "<color=#FF0000>open", "open", "FF0000FF 20 | FF0000FF 20 | FF0000FF 20 | FF0000FF 20" },
    };

    /// <summary>
    /// Works on the parser alone, with no canvas or font: the source becomes a list of characters
    /// that each carry colour, size, weight and source position.
    /// </summary>
    [Theory]
    [MemberData(nameof(RichCases))]
    public void Rich_text_tags_set_colour_size_and_bold_and_other_text_shows_as_written(string source, string shown, string styles)
    {
        var chars = new List<TextChar>();
        RichTextParser.Parse(source, true, Size, false, chars);
        Assert.Equal(shown, string.Concat(chars.Select(c => char.ConvertFromUtf32(c.Codepoint))));
        if (styles.Length == 0)
        {
            // An empty style string marks input whose tags are not accepted, so each character
            // must keep the defaults: white, the base size, not bold. These rows end here.
            Assert.All(chars, c => Assert.Equal((new Color32(255, 255, 255), Size, false), (c.Color, c.Size, c.Bold)));
            return;
        }
        var expected = styles.Split('|', StringSplitOptions.TrimEntries);
        Assert.Equal(expected.Length, chars.Count);
        for (var i = 0; i < chars.Count; i++)
        {
            // "FF0000FF 20 b" splits into colour, size and a third part whose mere presence means
            // bold.
            var parts = expected[i].Split(' ');
            // No colour is expressed as white, which leaves the text's own colour unchanged when
            // the two are multiplied.
            var color = parts[0] == "-" ? new Color32(255, 255, 255) : (Color32)Color.Hex("#" + parts[0]);
            Assert.Equal((color, float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), parts.Length > 2),
                         (chars[i].Color, chars[i].Size, chars[i].Bold));
        }
        // Source positions point into the tagged string.
        foreach (var c in chars) Assert.Equal(char.ConvertFromUtf32(c.Codepoint), char.ConvertFromUtf32(char.ConvertToUtf32(source, c.Source)));

        // Turned off, every tag is text.
        RichTextParser.Parse(source, false, Size, false, chars);
        // The same list is passed in again, so this also requires Parse to replace the earlier
        // contents and not append to them.
        Assert.Equal(source, string.Concat(chars.Select(c => char.ConvertFromUtf32(c.Codepoint))));
    }

    /// <summary>
    /// Covers what the parsed styles do once the component draws them: tint, choice of face,
    /// advance widths and line height.
    /// </summary>
    [Fact]
    public void Rich_spans_tint_by_the_text_colour_draw_bold_glyphs_and_grow_the_line()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        var t = MakeText(canvas.Transform, "a<color=#FF000080>b</color><b>c</b>", 400, 200);
        t.Color = new Color(0.5f, 1f, 1f, 1f);
        var q = t.GetQuads().ToArray();
        Assert.Equal(3, q.Length);
        Assert.Equal((Color32)new Color(0.5f, 1f, 1f, 1f), q[0].Color);
        // Span and text colours multiply per channel: red (1, 0, 0) times (0.5, 1, 1) gives (0.5,
        // 0, 0), and the alpha 0x80 is 128 / 255.
        Assert.Equal((Color32)new Color(0.5f, 0f, 0f, 128 / 255f), q[1].Color);
        // 'c' comes from the bold face's atlas, 'a' from the regular one.
        Assert.Contains(Inter.Bold.Atlases.Values, a => a.Pages.Contains(q[2].Texture as Texture2D));
        Assert.DoesNotContain(Inter.Bold.Atlases.Values, a => a.Pages.Contains(q[0].Texture as Texture2D));
        Near(Inter.GetAdvance('a', Size) + Inter.GetAdvance('b', Size) + Inter.Bold.GetAdvance('c', Size), t.PreferredWidth, 0.01f, "bold advances");

        // A bigger span makes its line taller.
        t.Value = "x<size=40>Y</size>\nz";
        Assert.True(t.TryGetCharacter(0, out var x));
        // A character's rect spans its whole line box, so the small 'x' reports the height set by
        // its neighbour at size 40.
        Near(Inter.GetLineMetrics(40).Ascent + Inter.GetLineMetrics(40).Descent, x.Rect.Height, 0.01f, "line box at the big size");
        t.FontStyle = FontStyle.Bold;
        // The style applies on top of the tags, so both characters now use bold advances, each at
        // its own size. The line "xY" is the widest and sets the text width.
        Near(Inter.Bold.GetAdvance('x', Size) + Inter.Bold.GetAdvance('Y', 40), t.TextSize.X, 0.01f, "all bold");
    }

    // ---- characters ------------------------------------------------------------------------------

    [Fact]
    public void Visible_character_count_reveals_characters_without_moving_them()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        var t = MakeText(canvas.Transform, "ab <b>cd</b>\nef", 400, 200);
        Assert.Equal(8, t.CharacterCount); // a b space c d \n e f
        var full = t.GetQuads().ToArray();
        Assert.Equal(6, full.Length);
        var version = t.TextVersion;
        // Pairs of visible count and expected quads. Invisible characters use up the count too:
        // going from 2 to 3 reveals the space and adds no quad, and the sixth character is the
        // newline. A count beyond the end, or -1, shows everything.
        foreach (var (count, quads) in new[] { (0, 0), (2, 2), (3, 2), (4, 3), (6, 4), (7, 5), (100, 6), (-1, 6) })
        {
            t.VisibleCharacterCount = count;
            var shown = t.GetQuads().ToArray();
            Assert.Equal(quads, shown.Length);
            for (var i = 0; i < shown.Length; i++) Assert.Equal(full[i].P0, shown[i].P0);
        }
        // An unchanged version means the reveal only filters the output; the layout was not done
        // again.
        Assert.Equal(version, t.TextVersion);

        t.VisibleCharacterCount = 3;
        var rects = new List<TextCharacterInfo>();
        Assert.Equal(3, t.GetCharacterRects(rects));
        // Index 3 is 'c', the first hidden character, so lookups respect the visible count as
        // drawing does.
        Assert.False(t.TryGetCharacter(3, out _));
    }

    [Fact]
    public void Character_rects_locate_a_link_and_map_back_to_the_source()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        const string source = "Tap <color=accent>here</color> now";
        var t = MakeText(canvas.Transform, source, 400, 200);
        var rects = new List<TextCharacterInfo>();
        t.GetCharacterRects(rects);
        Assert.Equal("Tap here now".Length, rects.Count);
        var start = source.IndexOf("here", StringComparison.Ordinal);
        // The tag takes up source positions but no rects: "here" starts at 4 + 14 = 18 in the
        // source, though at 4 among the shown characters. Filtering on SourceIndex bridges the
        // two.
        var link = rects.Where(r => r.SourceIndex >= start && r.SourceIndex < start + 4).ToList();
        Assert.Equal("here", string.Concat(link.Select(r => (char)r.Codepoint)));
        Near(t.RectTransform.Rect.XMin + W("Tap "), link[0].Rect.XMin, 0.01f, "link start");
        // Spaces have rects as well, so neighbours share an edge along the whole line and a tap
        // between two words still hits a character.
        for (var i = 1; i < rects.Count; i++) Near(rects[i - 1].Rect.XMax, rects[i].Rect.XMin, 1e-3f, "characters touch");

        Assert.Equal(link[2].Index, t.FindCharacterAt(link[2].Rect.Center));
        var tap = RectTransformUtility.LocalToScreenPoint(t.RectTransform, link[1].Rect.Center);
        Assert.Equal(link[1].Index, t.FindCharacterAtScreenPoint(tap));
        // A point in the rect's bottom-right corner is inside the text's rect but on no character,
        // which gives -1.
        Assert.Equal(-1, t.FindCharacterAt(new Vector2(t.RectTransform.Rect.XMax - 1, t.RectTransform.Rect.YMin + 1)));
    }

    // ---- glyphs and atlases ----------------------------------------------------------------------

    [Fact]
    public void Only_the_code_points_the_text_shows_are_rasterised_accented_and_cyrillic_included()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        // The shared default font may already hold glyphs from other tests, which would spoil the
        // exact counts below.
        var font = FreshInter();
        var t = MakeText(canvas.Transform, "Ёлка, café — naïve <b>Straße</b>", 700, 200);
        t.Font = font;
        Assert.Empty(font.Atlases);
        Assert.True(t.PreferredWidth > 0); // measuring rasterises nothing
        Assert.Empty(font.Atlases);

        var quads = t.GetQuads();
        // Single also checks that one size was rasterised: the canvas has scale 1, so only the
        // atlas for the test size exists.
        var atlas = Assert.Single(font.Atlases).Value;
        var regular = "Ёлка, café — naïve ".Where(c => c != ' ').Distinct().ToArray();
        foreach (var c in regular) Assert.True(atlas.Contains(c), $"'{c}' is missing");
        // Repeated letters share one atlas entry, so the count is of distinct characters, while
        // the quad count further down includes each repeat.
        Assert.Equal(regular.Length, atlas.GlyphCount);
        var bold = Assert.Single(font.Bold.Atlases).Value;
        Assert.Equal("Straße".Distinct().Count(), bold.GlyphCount);
        Assert.Equal("Ёлка,café—naïveStraße".Length, quads.Length);
        Assert.All(quads.ToArray(), q => Assert.Equal(TextureFormat.Alpha8, Assert.IsType<Texture2D>(q.Texture).Format));

        // Glyph UVs are the atlas's own.
        Assert.True(atlas.GetGlyph('Ё', out var yo));
        Assert.Equal(new Vector2(yo.Uv.XMin, yo.Uv.YMax), quads[0].Uv0);
    }

    [Fact]
    public void A_page_that_grows_makes_the_text_take_its_glyph_uvs_again()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        var font = FreshInter();
        var t = MakeText(canvas.Transform, "Hello", 400, 200);
        t.Font = font;
        // Asking for quads fills the atlas with "Hello" first, so the growth below starts from a
        // page that already holds the 'H'.
        var before = t.GetQuads()[0].Uv0;
        var atlas = font.GetAtlas(Size);
        var version = atlas.Version;
        var populated = Graphic.PopulateCount;
        _ = t.GetQuads();
        Assert.Equal(populated, Graphic.PopulateCount); // nothing to rebuild yet

        // Enough new glyphs to double the page.
        var many = new System.Text.StringBuilder();
        // Adds one code point at a time and prepares the whole string again until the version
        // moves. The second loop has work to do only if the Cyrillic range was not enough.
        for (var cp = 0x400; cp < 0x4FF && atlas.Version == version; cp++) { many.Append((char)cp); atlas.Prepare(many.ToString()); }
        for (var cp = 0x100; cp < 0x24F && atlas.Version == version; cp++) { many.Append((char)cp); atlas.Prepare(many.ToString()); }
        // Without a real version change the comparisons that follow would not test a rebuild.
        Assert.NotEqual(version, atlas.Version);

        var after = t.GetQuads()[0].Uv0;
        Assert.True(atlas.GetGlyph('H', out var h));
        Assert.Equal(new Vector2(h.Uv.XMin, h.Uv.YMax), after);
        // UVs are fractions of the page, so the same glyph gets different ones when the page
        // changes size.
        Assert.NotEqual(before, after);
    }

    [Fact]
    public void Glyphs_are_rasterised_for_the_screen_size_and_drawn_on_whole_pixels()
    {
        using var host = new HeadlessHost();
        // Set before the canvas is made, since this test doesn't go through Canvas800x600. A width
        // of 576 is 0.75 of 768, the width used further down for a scale of 1.
        UIScreen.Size = new Vector2(576, 1026);
        var canvas = UIBuilder.CreateCanvas("Scaled"); // ×0.75
        var font = FreshInter();
        var t = UIBuilder.CreateRect(canvas.Transform, "Label").GameObject.AddComponent<Text>();
        t.Font = font;
        t.FontSize = 32; // 24 pixels on screen
        t.Value = "Crisp text";
        t.Alignment = TextAnchor.MiddleCenter;
        // Fractional position and size, so whole-pixel quads can only come from snapping.
        t.RectTransform.WithAnchor(AnchorPreset.BottomLeft).WithPivot(0, 0).WithPosition(100.3f, 200.45f).WithSize(333.3f, 77.7f);

        var device = new RecordingDevice(576, 1026);
        UICanvasRenderer.Render(device);
        Assert.Equal(new[] { 24 }, font.Atlases.Keys.ToArray());
        Assert.Equal(9, device.Quads.Count);
        foreach (var q in device.Quads)
        {
            Assert.Equal(MathF.Round(q.P0.X), q.P0.X, 3);
            Assert.Equal(MathF.Round(q.P0.Y), q.P0.Y, 3);
            // One atlas pixel is one screen pixel.
            var g = q.Texture as Texture2D;
            Assert.NotNull(g);
            // The UV span times the page width is the glyph's width in atlas pixels; equality with
            // the quad's width means the glyph is not stretched.
            Assert.Equal((q.Uv1.X - q.Uv0.X) * g!.Width, q.P1.X - q.P0.X, 2);
        }

        // A new scale factor (the window was resized) rasterises for the new size.
        UIScreen.Size = new Vector2(768, 1368);
        // Drops the first pass's quads, so the check below sees only those drawn at the new scale.
        device.Clear();
        UICanvasRenderer.Render(device);
        Assert.Contains(32, font.Atlases.Keys);
        Assert.All(device.Quads, q => Assert.Equal(MathF.Round(q.P0.X), q.P0.X, 3));
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits_the_rect()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        const string value = "Fit this into the box please";
        var t = MakeText(canvas.Transform, value, 200, 90);
        t.BestFit = true;
        t.BestFitMinSize = 8;
        t.BestFitMaxSize = 60;
        var size = t.ResolvedFontSize;
        // Leaves out both limits, 8 and 60, so the size was settled by the rect and not by
        // clamping.
        Assert.InRange(size, 9, 59);
        var fits = TextMeasure.Measure(value, Inter, size, 200);
        // One size larger must fail in width or height; together with the check on the found size
        // this proves it is the largest that fits.
        var over = TextMeasure.Measure(value, Inter, size + 1, 200);
        Assert.True(fits.X <= 200 && fits.Y <= 90, $"{size} does not fit: {fits}");
        Assert.False(over.X <= 200 && over.Y <= 90, $"{size + 1} fits too: {over}");
        Assert.False(t.IsTruncated);
        Near(Size, t.FontSize, 0f, "the set size is kept");

        t.RectTransform.WithSize(200, 400);
        Assert.True(t.ResolvedFontSize > size, "a taller rect fits a larger size");
    }

    [Fact]
    public void Layout_is_kept_until_something_it_depends_on_changes()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        var t = MakeText(canvas.Transform, "alpha beta gamma", 400, 200);
        _ = t.GetQuads();
        var v = t.TextVersion;

        t.Color = Color.Grey;
        t.RectTransform.AnchoredPosition += new Vector2(10, 10);
        t.RectTransform.WithSize(400, 150); // height doesn't matter: all lines fit and nothing fits the size
        t.VerticalOverflow = VerticalWrapMode.Overflow;
        _ = t.GetQuads();
        v = t.TextVersion;
        // With vertical overflow on, height no longer decides which lines show, so going from 150
        // to 90 must leave the version alone.
        t.RectTransform.WithSize(400, 90);
        _ = t.GetQuads();
        Assert.Equal(v, t.TextVersion);

        t.RectTransform.WithSize(300, 90); // width matters when wrapping
        _ = t.GetQuads();
        Assert.NotEqual(v, t.TextVersion);
        v = t.TextVersion;
        // Assigning an equal string counts as no change, so code that sets the same value each
        // frame causes no new layout.
        t.Value = "alpha beta gamma";
        Assert.Equal(v, t.TextVersion);
        t.Value = "other";
        // No quads are requested in between, so reading the version must by itself reflect the new
        // value.
        Assert.NotEqual(v, t.TextVersion);
    }

    /// <summary>
    /// The smallest shaper with a visible effect. For a, b, c it appends c, b, a to visual and 2,
    /// 1, 0 to sourceMap; the map is what lets a reordered character find its way back to the
    /// source.
    /// </summary>
    private sealed class Reverser : ITextShaper
    {
        public void Shape(ReadOnlySpan<int> logical, List<int> visual, List<int> sourceMap)
        {
            for (var i = logical.Length - 1; i >= 0; i--) { visual.Add(logical[i]); sourceMap.Add(i); }
        }
    }

    [Fact]
    public void A_shaper_plugged_into_the_seam_reorders_each_paragraph()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        // Shaper is static, so it is set before the text is laid out and cleared in the finally
        // block even when an assertion fails; otherwise later tests would get reversed text.
        TextShaping.Shaper = new Reverser();
        try
        {
            var t = MakeText(canvas.Transform, "abc\n<color=red>de</color>", 400, 200);
            Assert.Equal("cba\ned", t.ShownLines());
            // Indices follow the drawn order: c, b, a and the newline take 0 to 3. In the source,
            // four characters and the eleven of the tag put 'd' at 15 and 'e' at 16.
            Assert.True(t.TryGetCharacter(4, out var e)); // 'e' drawn first on the second line, from source index 16
            Assert.Equal(('e', 16), ((char)e.Codepoint, e.SourceIndex));
        }
        finally { TextShaping.Shaper = null; }
    }
}
