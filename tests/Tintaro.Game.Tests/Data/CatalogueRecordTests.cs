/*
 * Checks single picture records: reading the picture-set tag, the exact JSON form, and the story
 * and study tests. The first two work on a bare ResourcesItem. The last depends on shared state,
 * because a record holds only an album number and the album's type comes from the loaded
 * catalogue, which must be in place before the question is asked.
 */
using Tintaro.Engine;
using Tintaro.Game.Data.Server;

namespace Tintaro.Game.Tests.Data;

public class CatalogueRecordTests : CatalogueTest
{
    /// <summary>
    /// Label 2 marks a set picture, and "jigsaw_12_4_2" reads as set 12, four parts, index 2. A
    /// number that cannot be read becomes 0, while a missing or incomplete tag leaves the three
    /// values at -1.
    /// </summary>
    [Theory]
    [InlineData(2, "flower,jigsaw_12_4_2", 12, 4, 2)]
    [InlineData(2, "jigsaw_12_4,jigsaw_13_4_1", -1, -1, -1)] // only the first jigsaw part is read, and it has three pieces
    [InlineData(2, "jigsaw_x_4_2", 0, 4, 2)]
    [InlineData(1, "jigsaw_12_4_2", -1, -1, -1)] // not a jigsaw picture
    [InlineData(2, "", -1, -1, -1)]
    [InlineData(2, "flower,cat", -1, -1, -1)]
    public void ParseJigSawReadsTheFirstJigsawTag(int label, string tag, int set, int size, int index)
    {
        var item = new ResourcesItem { label = label, tag = tag };
        item.ParseJigSaw();
        Assert.Equal((set, size, index), (item.jigsawId, item.jigsawCount, item.jigsawIndex));
    }

    [Fact]
    public void TheJsonHoldsExactlyTheServerFieldsInOrderAndIgnoresRunTimeOnes()
    {
        var item = EngineJson.FromJson<ResourcesItem>(
            "{\"id\":7,\"todayDisDays\":0,\"pageRankType\":4,\"isWeeklyPic\":true,\"tag\":\"cat\",\"mask\":{\"aba\":\"x\"}}");
        // The input carries values for the run-time fields, and they must not get through:
        // todayDisDays is 0 in the text but keeps its default.
        Assert.Equal(ResourcesItem.NotDaily, item.todayDisDays);
        Assert.Equal(PageRankType.Guide, item.pageRankType);
        Assert.False(item.isWeeklyPic);
        Assert.Equal(-1, item.jigsawId);

        Assert.Equal(
            "{\"id\":7,\"name\":\"\",\"cover\":\"\",\"header\":\"\",\"title\":\"\",\"mask\":{\"abi\":\"\",\"aba\":\"x\"},\"preview\":\"\"," +
            "\"isRv\":0,\"isVip\":0,\"label\":0,\"content\":\"\",\"category\":0,\"album\":0,\"bonusCode\":\"\",\"unlock_type\":0," +
            "\"unlock_condition\":\"\",\"tag\":\"cat\"}",
            EngineJson.ToJson(item));
    }

    [Theory]
    [InlineData(0, false, false)]
    [InlineData(5, true, false)]    // story album
    [InlineData(6, false, true)]    // study album
    [InlineData(7, false, false)]   // a normal album
    [InlineData(99, false, false)]  // not in the album list
    public void StoryAndStudyFollowTheAlbumListsType(int album, bool story, bool study)
    {
        // Called for its effect only: IsStory and IsStudy find the album's type through the
        // catalogue loaded here.
        Loaded(BuiltIn(Catalogue(), Albums(
            new AlbumListItem { id = 5, type = (int)AlbumType.Story },
            new AlbumListItem { id = 6, type = (int)AlbumType.Study },
            new AlbumListItem { id = 7, type = (int)AlbumType.Normal })));
        var item = new ResourcesItem { album = album };
        Assert.Equal((story, study), (item.IsStory(), item.IsStudy()));
    }
}
