/*
 * Checks how stories are merged into the content catalogue as albums of type 4. The parsing tests
 * hand a small manifest and a stories document straight to ContentCatalog.Parse, so they need no
 * files, while the last test loads the repository's own content folder. The date passed in is
 * RunningServer.FixedNow, so no result hangs on the day of the run.
 */
namespace Tintaro.ContentServer.Tests;

public class StoryAlbumTests
{
    /// <summary>
    /// Picture 7 already has an album and a text, so a story that takes it must replace both.
    /// Picture 9 has neither, and picture 8 serves the faulty stories.
    /// </summary>
    private const string Manifest = """
        { "pictures": [ { "id": 7, "category": 1, "album": 3, "content": "old" }, { "id": 8, "category": 1 }, { "id": 9, "category": 1 } ],
          "albums": [ { "id": 3, "name": "Wild", "pictures": [7, 8] } ],
          "discover": [ { "id": 1, "type": 0, "albums": [3] } ] }
        """;

    [Fact]
    public void AStoryBecomesAStoryAlbumWhoseChaptersCarryTheirTexts()
    {
        var c = ContentCatalog.Parse(Manifest, """
            { "stories": [ { "id": 20, "name": "Tale", "title": "A Tale", "discover": 1,
                             "chapters": [ { "picture": 9, "text": " One. " }, { "picture": 7, "text": "Two." } ] } ] }
            """, RunningServer.FixedNow);
        var story = c.FindAlbum(20)!;
        Assert.Equal((4, "A Tale"), (story.Type, story.Title));
        Assert.Equal(new[] { 9, 7 }, story.PictureIds);
        Assert.Equal(("One.", 20), (c.Find(9)!.Content, c.Find(9)!.Album));
        Assert.Equal(("Two.", 20), (c.Find(7)!.Content, c.Find(7)!.Album));
        // The story names discover row 1 and goes in front of album 3, which was there already.
        Assert.Equal(new[] { 20, 3 }, c.Discover[0].AlbumIds);
        Assert.Equal(new[] { 7, 8 }, c.FindAlbum(3)!.PictureIds); // the other album keeps its list
    }

    /// <summary>
    /// Each case breaks one rule and must fail with its own reason; id 3, for instance, is already
    /// taken by an album of the manifest.
    /// </summary>
    [Theory]
    [InlineData("""{ "stories": [ { "id": 20, "chapters": [] } ] }""", "no chapters")]
    [InlineData("""{ "stories": [ { "id": 20, "chapters": [ { "picture": 99 } ] } ] }""", "picture 99 is not listed")]
    [InlineData("""{ "stories": [ { "id": 20, "chapters": [ { "picture": 8 }, { "picture": 8 } ] } ] }""", "twice")]
    [InlineData("""{ "stories": [ { "id": 3, "chapters": [ { "picture": 8 } ] } ] }""", "listed twice")]
    [InlineData("""{ "stories": [ { "id": 20, "discover": 5, "chapters": [ { "picture": 8 } ] } ] }""", "row 5")]
    [InlineData("""{ "stories": [ { "id": 20, "chapters": [ { "picture": 8, "text": 5 } ] } ] }""", "not readable")]
    public void AFaultyStoryStopsTheCatalogueWithItsReason(string stories, string reason)
    {
        var e = Assert.Throws<ContentCatalogException>(() => ContentCatalog.Parse(Manifest, stories, RunningServer.FixedNow));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void TheSampleContentServesTheDogsDayStory()
    {
        var root = Path.Combine(ServerSettings.FindRepoRoot()!, "content");
        var c = ContentCatalog.Load(root, RunningServer.FixedNow);
        var story = c.FindAlbum(111)!;
        Assert.Equal(4, story.Type);
        Assert.True(story.PictureIds.Count >= 3);
        Assert.All(story.PictureIds, id => Assert.NotEqual("", c.Find(id)!.Content));
        Assert.Empty(c.MissingFiles);
    }
}
