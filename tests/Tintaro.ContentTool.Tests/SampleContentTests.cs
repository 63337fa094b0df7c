using System.IO.Compression;
using Newtonsoft.Json.Linq;
using Tintaro.Engine.Graphics;

namespace Tintaro.ContentTool.Tests;

/// <summary>Checks of the committed sample content folder against what the catalogue needs.</summary>
public class SampleContentTests : ToolTest
{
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
        Assert.Equal(Enumerable.Range(0, 60), m["daily"]!.Select(d => (int)d["daysAgo"]!));
        Assert.All(m["daily"]!.SelectMany(d => d["pictures"]!), id => Assert.Contains((int)id, ids));
        var albumTypes = m["albums"]!.Select(a => (int)a["type"]!).ToHashSet();
        Assert.Superset(new HashSet<int> { 1, 2, 3, 4, 5 }, albumTypes);
        Assert.All(m["albums"]!.SelectMany(a => a["pictures"]!), id => Assert.Contains((int)id, ids));
        Assert.NotEmpty(m["banners"]!);
        Assert.NotEmpty(m["discover"]!);
        Assert.NotEmpty(m["events"]!);
        Assert.NotEmpty(m["weekly"]!);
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
            Assert.Equal(new[] { "mark", "color", "mask", "table" }, zip.Entries.Select(e => e.FullName));
            using var reader = new StreamReader(zip.GetEntry("table")!.Open());
            var table = ColourTable.Parse(reader.ReadToEnd());
            Assert.Equal((int)p["regions"]!, table.TotalCellCount);
            Assert.Equal((int)p["numbers"]!, table.Rooms.Count);

            // every mark pixel names a region of the table, or nothing
            using var markStream = new MemoryStream();
            using (var s = zip.GetEntry("mark")!.Open()) s.CopyTo(markStream);
            var png = StoredImage.Exchange(markStream.ToArray(), Tintaro.Game.Framework.AppConst.REVERSE_LENGTH);
            var mark = ImageCodec.Decode(png, new DecodeOptions { Format = TextureFormat.RGB24 });
            Assert.Equal(((int)p["width"]!, (int)p["height"]!), (mark.Width, mark.Height));
            var regions = table.Rooms.SelectMany(r => r.Cells.Select(c => (r.Num, c.Index))).ToHashSet();
            var seen = new HashSet<(int, int)>();
            for (var i = 0; i < mark.Pixels.Length; i += 3)
            {
                int r = mark.Pixels[i], g = mark.Pixels[i + 1];
                if (r == 0 && g == 0) continue;
                Assert.Contains((r - 8, g - 8), regions);
                seen.Add((r - 8, g - 8));
            }
            Assert.Equal(regions.Count, seen.Count); // and every region has pixels
            foreach (var room in table.Rooms)
            foreach (var cell in room.Cells)
            {
                var at = (cell.X + mark.Width * cell.Y) * 3;
                Assert.True((room.Num + 8, cell.Index + 8) == (mark.Pixels[at], mark.Pixels[at + 1]), $"picture {p["id"]}: the centre of {room.Num}/{cell.Index} lies outside its region");
            }
        }
        foreach (var section in new[] { "albums", "banners", "events" })
        foreach (var entry in m[section]!)
        foreach (var key in new[] { "header", "cover", "image", "preview" })
            if (entry[key] is JValue v) Assert.True(File.Exists(Path.Combine(root, (string)v!)), (string)v!);
        foreach (var file in Directory.GetFiles(root, "*", SearchOption.AllDirectories)) total += new FileInfo(file).Length;
        Assert.True(total < 80L * 1024 * 1024, $"the content holds {total / 1024 / 1024} MB");
    }
}
