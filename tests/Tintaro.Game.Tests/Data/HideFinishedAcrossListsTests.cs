using Tintaro.Engine;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Tests.Data;

/// <summary>The hide-finished switch reaches every list, not only the one that read the shared toggle flag first.</summary>
public class HideFinishedAcrossListsTests : CatalogueTest
{
    [Fact]
    public void Every_list_hides_and_shows_finished_pictures_again_after_the_switch()
    {
        var owner = Loaded(BuiltIn(Catalogue(Item(1), Item(2), Item(3), Item(4))));
        var shown = owner.GetUrlModel(ApiType.category, (int)E_categoryType.Animal)!;
        var other = owner.allModel!;
        ServerPlayerPicInfoModel.Instance.SetPicInfoState(2, PlayerPicInfoState.Finished);
        List<int> Ids(PageUrlModel m) => m.GetUnitDatas(false, -1, -1, false, false).SelectMany(r => r.datas).Select(i => i.id).OrderBy(i => i).ToList();
        Assert.Contains(2, Ids(shown));
        Assert.Contains(2, Ids(other));

        // On: the shown list reads the flag first and clears it.
        Prefs.SetInt(AppConst.IS_HIDE_ALL_FINISH_PIC, 1);
        GameConfig.IsToggleHideFinishFlag = true;
        Assert.DoesNotContain(2, Ids(shown));
        Assert.DoesNotContain(2, Ids(other));

        // Off: again only the first list sees the flag; the other one must still bring the picture back.
        Prefs.SetInt(AppConst.IS_HIDE_ALL_FINISH_PIC, 0);
        GameConfig.IsToggleHideFinishFlag = true;
        Assert.Contains(2, Ids(shown));
        Assert.False(GameConfig.IsToggleHideFinishFlag);
        Assert.Contains(2, Ids(other));
    }
}
