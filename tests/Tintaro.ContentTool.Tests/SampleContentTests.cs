/*
 * Tests the content folder that lies beside Tintaro.sln just as it is on disk, without building it
 * first. Each fact finds the folder through ContentRoot and parses manifest.json anew, so none
 * depends on another having run. Two facts look at the manifest's own lists and counts, and one
 * compares the picture sets of SampleCatalogue with the written set list, the manifest tags and
 * the catalogue records. The last and slowest opens the package of every picture and checks the
 * decoded mark image against the colour table, pixel by pixel.
 */
using System.IO.Compression;
using System.Text;
using Newtonsoft.Json.Linq;
using Tintaro.Engine.Graphics;

namespace Tintaro.ContentTool.Tests;

/// <summary>
/// The check of the whole sample library that CI runs: every package decodes, every mark pixel names a table
/// region and every region has pixels, every number lies inside its region and can show at the largest zoom,
/// the colours of a picture are clearly apart, and the library's counts are what a player expects.
/// </summary>
public class SampleContentTests : ToolTest
{
    /// <summary>
    /// Climbs from the folder the tests run in towards the drive root until a folder holds
    /// Tintaro.sln, so the result does not depend on how deep the build output lies. Without that
    /// file the facts stop with an exception.
    /// </summary>
    private static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tintaro.sln"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("the repository root was not found");
    }

    private static JObject Manifest() => JObject.Parse(File.ReadAllText(Path.Combine(ContentRoot(), "manifest.json")));

    [Fact]
    public void EveryListOfTheCatalogueHasContent()
    {
        var m = Manifest();
        var pictures = (JArray)m["pictures"]!;
        var ids = pictures.Select(p => (int)p["id"]!).ToHashSet();

        Assert.True(pictures.Count(p => ((string)p["source"]!).StartsWith("openmoji:", StringComparison.Ordinal)) >= 60);
        Assert.True(pictures.Select(p => (int)p["category"]!).Distinct().Count() >= 8);
        var large = pictures.Where(p => (int)p["width"]! == 2048 && (int)p["height"]! == 2048).ToList();
        Assert.True(large.Count(p => (int)p["regions"]! is >= 1000 and <= 2500) >= 3);
        Assert.Contains(pictures, p => (int)p["label"]! == 4 && (int)p["height"]! > (int)p["width"]!);
        Assert.Contains(pictures, p => (int)p["isRv"]! == 1);
        Assert.Contains(pictures, p => (int)p["unlockType"]! == 3 && ((string)p["unlockCondition"]!).Length > 0);
        Assert.Contains(pictures, p => p["tags"]!.Any(t => ((string)t!).StartsWith("jigsaw_", StringComparison.Ordinal)));
        // The days must be exactly 0 to 59, in that order: a gap, a repeated day or a 61st entry
        // fails here.
        Assert.Equal(Enumerable.Range(0, 60), m["daily"]!.Select(d => (int)d["daysAgo"]!));
        Assert.All(m["daily"]!.SelectMany(d => d["pictures"]!), id => Assert.Contains((int)id, ids));
        var albumTypes = m["albums"]!.Select(a => (int)a["type"]!).ToHashSet();
        // The first argument is the set that must be contained, so further album types may be
        // added but none of 1 to 5 may go missing.
        Assert.Superset(new HashSet<int> { 1, 2, 3, 4, 5 }, albumTypes);
        Assert.All(m["albums"]!.SelectMany(a => a["pictures"]!), id => Assert.Contains((int)id, ids));
        Assert.NotEmpty(m["banners"]!);
        Assert.NotEmpty(m["discover"]!);
        Assert.NotEmpty(m["events"]!);
        Assert.NotEmpty(m["weekly"]!);
    }

    [Fact]
    public void ThePictureSetsOfTheToolTheSetListTheManifestAndTheCatalogueRecordsAgree()
    {
        var root = ContentRoot();
        // A rebuild writes the same set list the content server serves.
        Assert.Equal(File.ReadAllText(Path.Combine(root, SampleContent.PictureSetsFile)),
            Encoding.UTF8.GetString(SampleContent.PictureSets(SampleCatalogue.Sets)));
        Assert.Contains(SampleCatalogue.Sets, s => s.Pictures.Length == 2);
        Assert.Contains(SampleCatalogue.Sets, s => s.Pictures.Length is 4 or 6);

        // Maps each picture of a set to the tag for its place k in that set. ToDictionary throws
        // on a repeated key, so a picture that belongs to two sets fails the test here.
        var expected = SampleCatalogue.Sets.SelectMany(s => s.Pictures.Select((id, k) => (id, tag: s.Tag(k)))).ToDictionary(p => p.id, p => p.tag);
        var pictures = ((JArray)Manifest()["pictures"]!).ToDictionary(p => (int)p["id"]!);
        var records = ((JArray)JObject.Parse(File.ReadAllText(Path.Combine(root, "catalogue", "TotalPicResource.json")))["datas"]!).ToDictionary(r => (int)r["id"]!);
        foreach (var (id, p) in pictures)
        {
            // The search is for "jigsaw" anywhere in the tag, so a misspelt set tag is caught by
            // the comparison below instead of being filtered out.
            var manifestTag = p["tags"]!.Select(t => (string)t!).Where(t => t.Contains("jigsaw", StringComparison.Ordinal)).ToList();
            var recordTag = ((string)records[id]["tag"]!).Split(',').Where(t => t.Contains("jigsaw", StringComparison.Ordinal)).ToList();
            // A picture outside the sets wants an empty list, so a leftover set tag on it fails
            // just as a missing tag does on a member.
            var want = expected.TryGetValue(id, out var tag) ? new List<string> { tag } : new List<string>();
            Assert.True(want.SequenceEqual(manifestTag) && want.SequenceEqual(recordTag),
                $"picture {id}: set tag {string.Join("/", want)}, manifest {string.Join("/", manifestTag)}, records {string.Join("/", recordTag)}");
            if (want.Count > 0) Assert.Equal((14, 2), ((int)p["category"]!, (int)p["label"]!));
        }
        // The parts of a set are of one size: the joined picture scales none of them.
        foreach (var set in SampleCatalogue.Sets)
            Assert.Single(set.Pictures.Select(id => ((int)pictures[id]["width"]!, (int)pictures[id]["height"]!)).Distinct());
    }

    [Fact]
    public void TheLibraryHasPicturesWorthColouring()
    {
        var pictures = (JArray)Manifest()["pictures"]!;
        // Sorted so that the element at Count / 2 is the median; with 120 pictures that is index
        // 60, the upper of the two middle values.
        var regions = pictures.Select(p => (int)p["regions"]!).Order().ToList();
        var colours = pictures.Select(p => (int)p["colours"]!).Order().ToList();

        Assert.True(pictures.Count >= 120, $"{pictures.Count} pictures");
        Assert.True(pictures.Select(p => (int)p["category"]!).Distinct().Count() >= 8);
        Assert.True(regions[regions.Count / 2] >= 100, $"median {regions[regions.Count / 2]} regions");
        Assert.True(colours[colours.Count / 2] >= 12, $"median {colours[colours.Count / 2]} colours");
        Assert.True(regions.Count(r => r is >= 300 and <= 1500) >= 25, $"{regions.Count(r => r is >= 300 and <= 1500)} pictures of 300–1,500 regions");
        // the first pictures a player finishes by tapping stay small
        foreach (var id in new[] { 1001, 1002, 1005, 1008, 1013, 1014 })
            Assert.True((int)pictures.First(p => (int)p["id"]! == id)["regions"]! <= 20, $"picture {id}");
    }

    [Fact]
    public void EveryNamedFileExistsAndEveryPackageOpens()
    {
        var root = ContentRoot();
        var m = Manifest();
        long total = 0;
        foreach (var p in m["pictures"]!)
        {
            foreach (var f in p["files"]!) Assert.True(File.Exists(Path.Combine(root, (string)f!)), (string)f!);
            using var zip = ZipFile.OpenRead(Path.Combine(root, (string)p["package"]!));
            // The order of the entries counts as well as their names, because the two sequences
            // are compared element by element.
            Assert.Equal(new[] { "mark", "color", "mask", "table" }, zip.Entries.Select(e => e.FullName));
            using var reader = new StreamReader(zip.GetEntry("table")!.Open());
            var table = ColourTable.Parse(reader.ReadToEnd());
            Assert.Equal((int)p["regions"]!, table.TotalCellCount);
            Assert.Equal((int)p["numbers"]!, table.Rooms.Count);

            // every mark pixel names a region of the table, or nothing
            using var markStream = new MemoryStream();
            using (var s = zip.GetEntry("mark")!.Open()) s.CopyTo(markStream);
            // The mark is stored with bytes at its two ends exchanged. The exchange is its own
            // inverse, so the same call with the same length gives back a readable PNG.
            var png = StoredImage.Exchange(markStream.ToArray(), Tintaro.Game.Framework.AppConst.REVERSE_LENGTH);
            // RGB24 gives three bytes a pixel, which the step of 3 below and the offset of each
            // region's centre rely on.
            var mark = ImageCodec.Decode(png, new DecodeOptions { Format = TextureFormat.RGB24 });
            Assert.Equal(((int)p["width"]!, (int)p["height"]!), (mark.Width, mark.Height));
            var regions = table.Rooms.SelectMany(r => r.Cells.Select(c => (r.Num, c.Index))).ToHashSet();
            var seen = new HashSet<(int, int)>();
            for (var i = 0; i < mark.Pixels.Length; i += 3)
            {
                // Red holds the room number plus 8 and green the cell index plus 8, so cell 0 of
                // room 1 is painted (9, 8). Red and green both 0 mean no region.
                int r = mark.Pixels[i], g = mark.Pixels[i + 1];
                if (r == 0 && g == 0) continue;
                Assert.Contains((r - 8, g - 8), regions);
                seen.Add((r - 8, g - 8));
            }
            // Every pair in seen was found in regions above, so equal counts mean equal sets.
            Assert.Equal(regions.Count, seen.Count); // and every region has pixels
            var swatches = table.Rooms.Select(r => new Tintaro.Engine.Color32(r.R, r.G, r.B, 255)).ToList();
            // Starting b after a compares each pair once and no colour with itself; 12 colours
            // make 66 comparisons.
            for (var a = 0; a < swatches.Count; a++)
            for (var b = a + 1; b < swatches.Count; b++)
                Assert.True(ColourSpace.Distance(swatches[a], swatches[b]) >= ColourSpace.DistinctDistance,
                    $"picture {p["id"]}: colours {table.Rooms[a].Hex} and {table.Rooms[b].Hex} are closer than {ColourSpace.DistinctDistance}");
            foreach (var room in table.Rooms)
            foreach (var cell in room.Cells)
            {
                // Tried at the largest zoom, where a number has its best chance: one that is
                // hidden there could not be read by the player at all.
                Assert.True(Tintaro.Game.Colouring.Screens.ColorNumber.IsVisibleAt(cell.Radius, RegionBuilder.LargestZoom),
                    $"picture {p["id"]}: the number of {room.Num}/{cell.Index} (radius {cell.Radius}) never shows");
                // Pixels lie row by row: at width 2048, the centre (5, 2) starts at byte (5 + 2048
                // × 2) × 3 = 12303.
                var at = (cell.X + mark.Width * cell.Y) * 3;
                Assert.True((room.Num + 8, cell.Index + 8) == (mark.Pixels[at], mark.Pixels[at + 1]), $"picture {p["id"]}: the centre of {room.Num}/{cell.Index} lies outside its region");
            }
        }
        // The entries differ in which image keys they carry. A key that is absent gives null,
        // which does not match JValue, and is passed over.
        foreach (var section in new[] { "albums", "banners", "events" })
        foreach (var entry in m[section]!)
        foreach (var key in new[] { "header", "cover", "image", "preview" })
            if (entry[key] is JValue v) Assert.True(File.Exists(Path.Combine(root, (string)v!)), (string)v!);
        // Counts all files below the content folder, named by the manifest or not, so stray files
        // use up the limit of 83,886,080 bytes too.
        foreach (var file in Directory.GetFiles(root, "*", SearchOption.AllDirectories)) total += new FileInfo(file).Length;
        Assert.True(total < 80L * 1024 * 1024, $"the content holds {total / 1024 / 1024} MB");
    }
}
