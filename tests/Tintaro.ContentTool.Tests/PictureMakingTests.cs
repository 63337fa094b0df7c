/*
 * Makes small pictures through PictureMaker and checks what comes out: the mark's pixel codes, the
 * number table, the package, the previews and the file names. Most tests start from the
 * five-region drawing of the base class, enlarged three times to 48 × 48 pixels, whose codes and
 * table are written out here as exact expectations. The tests that call PictureMaker open a
 * HeadlessHost first and keep it until they end. The command line test opens none and goes through
 * ContentToolProgram instead.
 */
using System.IO.Compression;
using System.Text;
using Tintaro.ContentTool.Sources;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.Hosting;
using Tintaro.Game.Devtools.Authoring;

namespace Tintaro.ContentTool.Tests;

public class PictureMakingTests : ToolTest
{
    /// <summary>
    /// How many bytes at each end of a stored image are exchanged. The same value must go to
    /// PictureMaker.Make and to StoredImage.Exchange, or the images would not come back.
    /// </summary>
    private const int Reverse = 64;

    /// <summary>The five regions drawn three times as large, so every region's number can show.</summary>
    private const int Scale = 3, Side = 16 * Scale;

    /// <summary>
    /// Only the absorb setting differs between calls, so two outputs can be compared pixel by pixel
    /// to see what absorbing changes.
    /// </summary>
    private static PictureOutput MakeFiveRegions(bool absorb)
    {
        var (colour, lines) = FiveRegions(Scale);
        return PictureMaker.Make(new PictureSource(4242, colour, lines) { ColorMinPixelNumber = 20, AbsorbLeftovers = absorb }, Reverse);
    }

    /// <summary>
    /// Integer division brings a pixel back to its cell in the 16 × 16 drawing. Red is the colour's
    /// number plus 8 and green is the region's index plus 8. Pixel (30, 20) falls in cell (10, 6),
    /// which is number 1, index 1, and so gives (9, 9).
    /// </summary>
    private static (byte R, byte G) ExpectedRunTimeCode(int x, int y) => (x / Scale, y / Scale) switch
    {
        ( >= 1 and <= 7, >= 1 and <= 7) => (9, 8),      // colour 1 (red), region 0
        ( >= 9 and <= 14, >= 6 and <= 9) => (9, 9),     // colour 1, region 1
        ( >= 1 and <= 7, >= 9 and <= 14) => (10, 8),    // colour 2 (green), region 0
        ( >= 9 and <= 14, >= 11 and <= 14) => (10, 9),  // colour 2, region 1
        ( >= 9 and <= 14, >= 1 and <= 4) => (11, 8),    // colour 3 (blue), region 0
        _ => (0, 0),                                    // lines: no colour
    };

    // numbers at the pixel of the largest centred square nearest the middle of all such pixels (rows from the bottom)
    private const string ExpectedTable =
        "{\"totalCellCount\":5,\"roomList\":[" +
        "{\"num\":1,\"hex\":\"C81E1E\",\"color\":{\"r\":0.784314,\"g\":0.117647,\"b\":0.117647,\"a\":1.0},\"cellList\":[" +
        "{\"index\":0,\"center\":{\"x\":13,\"y\":13},\"radius\":10},{\"index\":1,\"center\":{\"x\":35,\"y\":23},\"radius\":5}]}," +
        "{\"num\":2,\"hex\":\"1EA03C\",\"color\":{\"r\":0.117647,\"g\":0.627451,\"b\":0.235294,\"a\":1.0},\"cellList\":[" +
        "{\"index\":0,\"center\":{\"x\":13,\"y\":35},\"radius\":8},{\"index\":1,\"center\":{\"x\":35,\"y\":38},\"radius\":5}]}," +
        "{\"num\":3,\"hex\":\"283CC8\",\"color\":{\"r\":0.156863,\"g\":0.235294,\"b\":0.784314,\"a\":1.0},\"cellList\":[" +
        "{\"index\":0,\"center\":{\"x\":35,\"y\":8},\"radius\":5}]}]}";

    [Fact]
    public void ASmallPictureGivesTheExactRunTimeMarkAndTable()
    {
        using var host = new HeadlessHost();

        var output = MakeFiveRegions(absorb: false);

        // The first region shows how a table entry comes about: its cells 1 to 7 cover pixels 3 to
        // 23, so the centre is 13 and the radius 10, reaching exactly both edges.
        Assert.Equal(ExpectedTable, output.Mark.Table.ToJson());
        Assert.Equal((3, 3, 5), (output.Mark.DistinctColours, output.Numbers, output.Regions));
        var rgb = output.Mark.Rgb;
        for (var y = 0; y < Side; y++)
        for (var x = 0; x < Side; x++)
        {
            // Three bytes per pixel, row after row; blue must be 0 everywhere.
            var i = (x + Side * y) * 3;
            var (r, g) = ExpectedRunTimeCode(x, y);
            Assert.True((r, g, (byte)0) == (rgb[i], rgb[i + 1], rgb[i + 2]), $"({x}, {y}): expected {r},{g},0 got {rgb[i]},{rgb[i + 1]},{rgb[i + 2]}");
        }
    }

    [Fact]
    public void ThePackageHoldsTheFourStoredFilesInOrder()
    {
        using var host = new HeadlessHost();
        var output = MakeFiveRegions(absorb: false);

        using var zip = new ZipArchive(new MemoryStream(output.Package), ZipArchiveMode.Read);
        Assert.Equal(new[] { "mark", "color", "mask", "table" }, zip.Entries.Select(e => e.FullName));
        byte[] Read(string name)
        {
            using var s = zip.GetEntry(name)!.Open();
            using var m = new MemoryStream();
            s.CopyTo(m);
            return m.ToArray();
        }

        Assert.Equal(ExpectedTable, Encoding.UTF8.GetString(Read("table")));
        foreach (var (name, plain) in new[] { ("mark", output.MarkPng), ("color", output.ColorWebP), ("mask", output.MaskWebP) })
        {
            var stored = Read(name);
            // Exchanging a second time restores the plain bytes. The clone keeps the stored bytes
            // as they were for the checks below, even if Exchange works in place.
            Assert.Equal(plain, StoredImage.Exchange((byte[])stored.Clone(), Reverse)); // what the game's reader undoes
            if (plain.Length < 2 * Reverse) continue; // the exchanged ends overlap (or the file is too short)
            // The stored file begins with the last 64 plain bytes in reverse order, which also
            // hides the signature an image reader looks for.
            Assert.Equal(plain.AsSpan(plain.Length - Reverse).ToArray().Reverse(), stored.AsSpan(0, Reverse).ToArray());
            Assert.False(ImageCodec.TryReadInfo(stored, out _)); // the stored form is not an image as it lies
        }

        var mark = ImageCodec.Decode(output.MarkPng, new DecodeOptions { Format = TextureFormat.RGB24 });
        Assert.Equal(ImageFileFormat.Png, mark.SourceFormat);
        Assert.Equal(output.Mark.Rgb, mark.Pixels);
        var colour = RgbaImage.Decode(output.ColorWebP);
        // Exact equality demands lossless WebP: a colour that shifted slightly would no longer
        // match its swatch in the table.
        Assert.Equal(FiveRegions(Scale).Colour.Pixels, colour.Pixels);
        var mask = RgbaImage.Decode(output.MaskWebP);
        // Pixel 25 lies in cell column 8 (25 / 3), the line between the left and right regions;
        // pixel (10, 10) lies in cell (3, 3), inside a region.
        Assert.Equal(255, mask[25, 10].A);   // on a line: opaque black
        Assert.Equal(0, mask[10, 10].A);     // off the lines: clear
        Assert.Equal(Black.R, mask[25, 10].R);
    }

    [Fact]
    public void LeftoverPixelsJoinTheNearestRegionAndRegionsStayAsTheyWere()
    {
        using var host = new HeadlessHost();
        var plain = MakeFiveRegions(absorb: false);

        var absorbed = MakeFiveRegions(absorb: true);

        // Numbers keep their centres and radii although the regions grow over the lines.
        Assert.Equal(plain.Mark.Table.ToJson(), absorbed.Mark.Table.ToJson());
        // The regions cover 7 × 7, 7 × 6 and three times 6 × 4 cells of 9 pixels each, 1467 in
        // all, so 2304 - 1467 = 837 pixels are left over.
        Assert.Equal(Side * Side - 9 * (49 + 42 + 24 * 3), absorbed.Mark.AbsorbedPixels); // every line pixel reaches a region
        for (var i = 0; i < Side * Side; i++)
        {
            // Red 0 marks a pixel without a region. Pixels that had a number must keep it, and the
            // others must have gained one.
            if (plain.Mark.Rgb[i * 3] != 0) Assert.Equal(plain.Mark.Rgb[i * 3], absorbed.Mark.Rgb[i * 3]);
            else Assert.NotEqual(0, absorbed.Mark.Rgb[i * 3]);
        }
        // a line pixel goes to the region that reaches it first: left before right, in pixel order
        var middle = (25 + Side * 9) * 3; // the middle of the three-pixel line between the red and the blue region
        // The red region ends at x = 23 and the blue one starts at x = 27, so x = 25 is two steps
        // from both and only the order decides.
        Assert.Equal((9, 8), (absorbed.Mark.Rgb[middle], absorbed.Mark.Rgb[middle + 1]));
    }

    [Fact]
    public void PicturesOfDifferentSizesAreRefused()
    {
        using var host = new HeadlessHost();
        var (colour, _) = FiveRegions();

        var e = Assert.Throws<AuthoringInputException>(() => PictureMaker.Make(new PictureSource(1, colour, new RgbaImage(16, 15)), Reverse));

        Assert.Contains("16×16", e.Message);
        Assert.Contains("16×15", e.Message);
    }

    [Fact]
    public void TheCommandLineStopsOnBadInputWithAMessage()
    {
        var dir = Directory.CreateTempSubdirectory("tintaro-tool-");
        try
        {
            var colourFile = Path.Combine(dir.FullName, "c.png");
            var linesFile = Path.Combine(dir.FullName, "l.png");
            File.WriteAllBytes(colourFile, new RgbaImage(20, 20).Over(White).EncodePng());
            File.WriteAllBytes(linesFile, new RgbaImage(20, 10).Over(White).EncodePng());
            var error = new StringWriter();
            var before = Console.Error;
            // This overload of Run writes to the console, which belongs to the whole process. The
            // finally block puts the old writer back even if Run throws, so later tests do not
            // write into this one's buffer.
            Console.SetError(error);
            int code;
            try
            {
                code = ContentToolProgram.Run(new[] { "make", "--id", "5", "--color", colourFile, "--lines", linesFile, "--out", dir.FullName });
            }
            finally { Console.SetError(before); }

            Assert.Equal(2, code);
            Assert.Contains("20×20", error.ToString());
            Assert.Contains("20×10", error.ToString());
            Assert.False(Directory.Exists(Path.Combine(dir.FullName, "bundles")));
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void TheSamePictureAlwaysGivesTheSameBytes()
    {
        using var host = new HeadlessHost();
        // Generates the art anew each time, so the comparison covers the generator as well as the
        // picture maker.
        PictureOutput Once()
        {
            var (colour, lines) = Generated.StainedGlass(5, 300, 260, 70, Generated.GlassPalette, 4f);
            return PictureMaker.Make(new PictureSource(77, colour, lines) { MinHalfSize = 2, ColorMinPixelNumber = 100 }, Reverse);
        }

        var a = Once();
        var b = Once();

        Assert.True(a.Regions > 40, $"only {a.Regions} regions");
        Assert.Equal(a.Files.Keys, b.Files.Keys);
        foreach (var key in a.Files.Keys) Assert.True(a.Files[key].AsSpan().SequenceEqual(b.Files[key]), key);
        // The keys are compared in sequence, so their order counts too: it is ordinal, with
        // "77.png" before "77_256.png" because a dot sorts before an underscore.
        Assert.Equal(new[] { "bundles/p_77.aba", "preview_orvune_128/p_77.png", "previews/77.png", "previews/77_256.png", "previews/77_512.png" }, a.Files.Keys);
    }

    [Fact]
    public void PreviewsAreNamedAsTheGameAsksForThem()
    {
        using var host = new HeadlessHost();

        Assert.Equal("previews/1001_256.png", PictureMaker.PreviewFileName("previews/1001.png", 256));
        Assert.Equal("previews/1001_512.png", PictureMaker.PreviewFileName("previews/1001.png", 512));
        Assert.Equal("preview_orvune_128/p_1001.png", PictureMaker.FinishedPreviewPath(1001));
        // The width is set to 512 and the height follows: 2048 × 512 / 1152 = 910.2, which gives
        // 910.
        Assert.Equal((512, 910), PictureMaker.PreviewSize(1152, 2048, 512)); // a wallpaper keeps its shape
        Assert.Equal((256, 256), PictureMaker.PreviewSize(1024, 1024, 256));
    }
}
