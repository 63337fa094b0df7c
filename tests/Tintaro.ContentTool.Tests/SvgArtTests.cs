/*
 * Tests how SvgArt splits one drawing into a colour layer and a line layer. The same small Body
 * goes through Filter, which is checked as text, and through Render, which is checked by single
 * pixels. A separate theory pins which paints count as black, the property that divides the
 * layers.
 */
using Tintaro.ContentTool.Sources;

namespace Tintaro.ContentTool.Tests;

public class SvgArtTests : ToolTest
{
    /// <summary>
    /// The two rectangles share the edge x = 30 with no stroke between them. The path takes its
    /// paint from the group, and the circle names none.
    /// </summary>
    private const string Body =
        "<rect x=\"10\" y=\"10\" width=\"20\" height=\"20\" fill=\"#ff0000\"/>" +
        "<rect x=\"30\" y=\"10\" width=\"20\" height=\"20\" fill=\"#0000ff\"/>" +
        "<g fill=\"none\" stroke=\"#000\" stroke-width=\"2\"><path d=\"M10 50H50\"/></g>" +
        "<circle cx=\"60\" cy=\"60\" r=\"3\"/>";

    [Fact]
    public void TheLineLayerKeepsOnlyTheBlackPartsWithTheirInheritedPaint()
    {
        var lines = SvgArt.Filter(Body, keepBlack: true);
        var colours = SvgArt.Filter(Body, keepBlack: false);

        Assert.Contains("<path d=\"M10 50H50\" fill=\"none\" stroke=\"#000\" />", lines);
        Assert.Contains("<circle cx=\"60\" cy=\"60\" r=\"3\" fill=\"#000\" stroke=\"none\" />", lines); // black by default
        Assert.Contains("fill=\"#FFFFFF\" stroke=\"none\"", lines.Split("<path")[0]); // the rectangles turn white: they cover black beneath
        Assert.Contains("fill=\"#ff0000\" stroke=\"none\"", colours);
        Assert.Contains("<path d=\"M10 50H50\" fill=\"none\" stroke=\"none\" />", colours);
        // The group's paint is written onto the path itself, so the group must not carry it a
        // second time.
        Assert.DoesNotContain("<g fill", lines);
    }

    [Fact]
    public void ColoursThatMeetWithoutAnOutlineGetAThinLine()
    {
        var (colour, lines) = SvgArt.Render(Body, new SvgArt.Options(Size: 144, ViewMin: 0, ViewSize: 72, BoundaryWidth: 4));
        // 144 pixels over 72 units make 2 pixels a unit: y = 20 gives row 143 − 40 = 103, and the
        // shared edge x = 30 is column 60.
        int Row(float units) => 143 - (int)(units * 2); // images count rows from the bottom

        Assert.Equal((255, 0, 0), (colour[40, Row(20)].R, colour[40, Row(20)].G, colour[40, Row(20)].B));
        Assert.Equal(White, lines[40, Row(20)]);                 // inside a patch: no line
        Assert.True(lines[60, Row(20)].R < 60, $"{lines[60, Row(20)]}"); // red meets blue: a line
        Assert.True(lines[20, Row(10)].R < 60);                  // a patch meets the paper: a line
        Assert.True(lines[60, Row(50)].R < 40);                  // the black stroke
        Assert.Equal(White, lines[60, Row(40)]);                 // nothing there
        Assert.True(lines[120, Row(60)].R < 40);                 // the black dot
    }

    /// <summary>
    /// The cases leave the exact limit open between #111 (17 a channel, black) and #3f3f3f (63, not
    /// black).
    /// </summary>
    [Theory]
    [InlineData("#000", true)]
    [InlineData("#000000", true)]
    [InlineData("black", true)]
    [InlineData("#111", true)]
    [InlineData("#3f3f3f", false)]
    [InlineData("#ff0000", false)]
    [InlineData("none", false)]
    public void BlackMeansBlackOrNearly(string paint, bool black) => Assert.Equal(black, SvgArt.IsBlack(paint));
}
