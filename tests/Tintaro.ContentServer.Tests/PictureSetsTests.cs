namespace Tintaro.ContentServer.Tests;

public class PictureSetsTests
{
    private static readonly DateTimeOffset Now = RunningServer.FixedNow;

    [Fact]
    public void TheSampleContentServesItsTaggedSets()
    {
        var c = ContentCatalog.Load(Path.Combine(ServerSettings.FindRepoRoot()!, "content"), Now);
        var sets = c.Pictures.Where(p => PictureSets.SetIdOf(p.Tag.Split(',')) > 0)
            .GroupBy(p => PictureSets.SetIdOf(p.Tag.Split(',')))
            .ToDictionary(g => g.Key, g => g.Select(p => p.Id).ToList());
        Assert.Equal(new[] { 1009, 1010, 1011, 1012 }, sets[1]);
        Assert.Equal(new[] { 1093, 1094, 1095 }, sets[2]);
        Assert.All(sets.Values.SelectMany(s => s), id => Assert.Contains(id, c.CategoryIds(14)));
    }

    private const string Manifest = """
        { "pictures": [ { "id": 7, "category": 1, "tags": ["fox", "jigsaw_5_3_0"] },
                        { "id": 8, "category": 2, "tag": "round,jigsaw_5_3_1", "label": 2 },
                        { "id": 9, "category": 14, "tags": ["jigsaw_5_3_2"], "label": 2 },
                        { "id": 10, "category": 1, "tags": ["owl"] } ] }
        """;

    [Fact]
    public void ASetRetagsItsPicturesDropsStaleTagsAndASetNamingAMissingPictureIsLeftOut()
    {
        var sets = PictureSets.Parse("""{ "sets": [ { "id": 5, "pictures": [10, 7] }, { "id": 6, "pictures": [8, 99] } ] }""");
        var c = ContentCatalog.Parse(Manifest, sets, Now);
        Assert.Equal(("jigsaw_5_2_0,owl", 2, 14), (c.Find(10)!.Tag, c.Find(10)!.Label, c.Find(10)!.Category));
        Assert.Equal(("jigsaw_5_2_1,fox", 2, 14), (c.Find(7)!.Tag, c.Find(7)!.Label, c.Find(7)!.Category));
        Assert.Equal("", c.Find(9)!.Tag);            // named set 5 without being listed
        // Set 6 names a missing picture, so it is left out; picture 8 named set 5 without being listed.
        Assert.Equal("round", c.Find(8)!.Tag);
    }

    [Theory]
    [InlineData("""{ "sets": [ { "id": 1, "pictures": [1] } ] }""", "not 2..6")]
    [InlineData("""{ "sets": [ { "id": 1, "pictures": [1, 1] } ] }""", "twice")]
    [InlineData("""{ "sets": [ { "id": 0, "pictures": [1, 2] } ] }""", "positive")]
    [InlineData("""{ "sets": [ { "id": 1, "pictures": [1, 2] }, { "id": 1, "pictures": [3, 4] } ] }""", "twice")]
    [InlineData("""{ "sets": [ { "id": "x", "pictures": [1, 2] } ] }""", "not a readable")]
    [InlineData("""{ "sets": [ { "pictures": [1, 2] } ] }""", "not a readable")]
    public void ABadSetListIsRefusedWithItsReason(string json, string reason) =>
        Assert.Contains(reason, Assert.Throws<ContentCatalogException>(() => PictureSets.Parse(json)).Message);
}
