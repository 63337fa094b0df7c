/*
 * Checks how a list of picture sets becomes jigsaw tags on the catalogue's pictures. A listed
 * picture gets a tag made of the set's id, its size and the picture's position, together with
 * label 2 and category 14, while jigsaw tags from sets that do not list the picture are dropped.
 * PictureSets.Parse checks the list alone, ContentCatalog.Parse applies it to a manifest, and
 * ContentCatalog.Load also chooses between the folder's list and the server's own.
 */
namespace Tintaro.ContentServer.Tests;

public class PictureSetsTests
{
    private static readonly DateTimeOffset Now = RunningServer.FixedNow;

    [Fact]
    public void TheSampleContentServesASetOfFourAndASetOfTwo()
    {
        // Reads the repository's real content folder, so a change to its sets or seaside pictures
        // has to be matched here.
        var c = ContentCatalog.Load(Path.Combine(ServerSettings.FindRepoRoot()!, "content"), Now);
        // A set id above 0 means that the picture belongs to a set. Single throws if a picture has
        // two jigsaw tags, so this also checks that each has exactly one.
        var sets = c.Pictures.Where(p => PictureSets.SetIdOf(p.Tag.Split(',')) > 0)
            .GroupBy(p => PictureSets.SetIdOf(p.Tag.Split(',')))
            .ToDictionary(g => g.Key, g => g.Select(p => (p.Id, p.Tag.Split(',').Single(t => t.Contains("jigsaw", StringComparison.Ordinal)))).ToList());
        Assert.Equal(new[] { 1, 2 }, sets.Keys.Order());
        Assert.Equal(new[] { (1009, "jigsaw_1_4_0"), (1010, "jigsaw_1_4_1"), (1011, "jigsaw_1_4_2"), (1012, "jigsaw_1_4_3") }, sets[1]);
        Assert.Equal(new[] { (1093, "jigsaw_2_2_0"), (1094, "jigsaw_2_2_1") }, sets[2]);
        Assert.All(sets.Values.SelectMany(s => s), p => Assert.Equal((2, 14), (c.Find(p.Id)!.Label, c.Find(p.Id)!.Category)));
        // The seaside album's third picture stays a jigsaw picture of no set.
        Assert.Equal(("seaside", 2, 14), (c.Find(1095)!.Tag, c.Find(1095)!.Label, c.Find(1095)!.Category));
        Assert.Empty(c.MissingFiles);
    }

    [Fact]
    public void TheContentFoldersSetListIsTakenBeforeTheServersOwn()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tintaro-sets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "manifest.json"), Manifest);
            // No list of its own: the server's shipped list names none of these pictures, so the tags stay as written.
            Assert.Equal("fox,jigsaw_5_3_0", ContentCatalog.Load(dir, Now).Find(7)!.Tag);
            File.WriteAllText(Path.Combine(dir, PictureSets.FileName), """{ "sets": [ { "id": 5, "pictures": [9, 7] } ] }""");
            var c = ContentCatalog.Load(dir, Now);
            // 9 is listed first and gets position 0; 7 gets position 1 and keeps "fox" behind the
            // new tag. 8 is not listed, so its old jigsaw_5_3_1 goes and "round" stays.
            Assert.Equal(new[] { "jigsaw_5_2_0", "jigsaw_5_2_1,fox", "round" }, new[] { 9, 7, 8 }.Select(id => c.Find(id)!.Tag));
            // One picture is below the minimum of two. The error must name the set file, so that
            // it is not mistaken for a fault in the manifest.
            File.WriteAllText(Path.Combine(dir, PictureSets.FileName), """{ "sets": [ { "id": 5, "pictures": [9] } ] }""");
            var e = Assert.Throws<ContentCatalogException>(() => ContentCatalog.Load(dir, Now));
            Assert.Contains(PictureSets.FileName, e.Message);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Pictures 7, 8 and 9 carry tags of an older set 5 of three, written after, after and without
    /// another tag, and 10 has none. This covers both removing and adding.
    /// </summary>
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
        // List order decides the position, not the id: 10 comes before 7 and gets 0. Its category
        // changes from 1 to 14.
        Assert.Equal(("jigsaw_5_2_0,owl", 2, 14), (c.Find(10)!.Tag, c.Find(10)!.Label, c.Find(10)!.Category));
        Assert.Equal(("jigsaw_5_2_1,fox", 2, 14), (c.Find(7)!.Tag, c.Find(7)!.Label, c.Find(7)!.Category));
        Assert.Equal("", c.Find(9)!.Tag);            // named set 5 without being listed
        // Set 6 names a missing picture, so it is left out; picture 8 named set 5 without being listed.
        Assert.Equal("round", c.Find(8)!.Tag);
    }

    /// <summary>
    /// These lists are refused without any catalogue at hand, so the rules concern the list alone:
    /// two to six different pictures, and set ids that are positive and unique. A missing id counts
    /// as unreadable and is not taken as 0. A picture absent from the catalogue is no error here;
    /// it only leaves its set out later.
    /// </summary>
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
