using System.IO.Compression;
using Newtonsoft.Json.Linq;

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
        }
        foreach (var section in new[] { "albums", "banners", "events" })
        foreach (var entry in m[section]!)
        foreach (var key in new[] { "header", "cover", "image", "preview" })
            if (entry[key] is JValue v) Assert.True(File.Exists(Path.Combine(root, (string)v!)), (string)v!);
        foreach (var file in Directory.GetFiles(root, "*", SearchOption.AllDirectories)) total += new FileInfo(file).Length;
        Assert.True(total < 80L * 1024 * 1024, $"the content holds {total / 1024 / 1024} MB");
    }
}
