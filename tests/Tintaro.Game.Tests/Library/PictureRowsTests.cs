/*
 * Checks how pictures are grouped into rows and how row views and their cells are reused without
 * showing old content. One test scrolls a long home list and compares what each visible row draws
 * with its data. Another binds a single row view to an unfinished set, the finished set and a
 * plain pair in turn. The last repeats the basic ad position rule on plain numbers.
 */
using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Ads;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;
using Tintaro.Game.Library;

namespace Tintaro.Game.Tests.Library;

/// <summary>Picture rows: pairs and framed sets, recycled row views and cells over long lists.</summary>
public sealed class PictureRowsTests : LibraryTest
{
    [Fact]
    public void Three_hundred_pictures_make_150_rows_drawn_by_a_handful_of_recycled_row_views()
    {
        // The odd count is deliberate input for the end of the list: 301 pictures make 150 pairs
        // and a last row with one.
        var items = Enumerable.Range(1, 301).Select(i => Item(2000 + i, category: (int)E_categoryType.Animal)).ToArray();
        var owner = Load(new[] { PageTagType.All }, items);
        var page = VerticalListPageView.Create(NewCanvas().Transform, "page");
        page.Init(owner.allModel!);
        Host.Step(2);
        Assert.Equal(151, page.totalCount);

        var list = page.loopListView2!;
        var seen = new HashSet<int>();
        // Jumps of three rows end exactly on 150, the last row. Every row must still be seen, so
        // at least the rows between two stops have to be on screen.
        for (var row = 0; row < 151; row += 3)
        {
            list.MovePanelToItemIndex(row);
            Host.Step(1);
            foreach (var (i, item) in list.ShownItems)
            {
                var view = item.GetComponent<UnitDataListItem>()!;
                var shown = view.cells.Where(c => c.GameObject.ActiveSelf).Select(c => c.ID).ToList();
                Assert.Equal(page._unitDatas[i].datas.Select(d => d.id), shown); // never a stale picture
                seen.Add(i);
            }
        }
        Assert.Equal(151, seen.Count);
        var rowViews = list.CreatedCount(NativeAdNewListHandler.RowTemplate);
        Assert.InRange(rowViews, 3, 10);
        var cells = page.GameObject.GetComponentsInChildren<GridPhotoBtnCell>(true).Count;
        // Two cells per row view is the upper limit. More would mean that cells are created again
        // when a view is reused.
        Assert.True(cells <= rowViews * 2, $"{cells} cells for {rowViews} row views");

        // The last row holds one picture: one cell wide, left of the centre.
        list.MovePanelToItemIndex(150);
        Host.Step(1);
        var last = list.GetShownItemByIndex(150)!.GetComponent<UnitDataListItem>()!;
        var side = GridPhotoBtnCell.CellSide(768, 30, 2);
        // With one picture the row is a single cell wide, and the second cell left from an earlier
        // pair must be off.
        Assert.Equal(side, last._width, 2);
        Assert.True(((RectTransform)last.cells[0].Transform).AnchoredPosition.X < 0);
        Assert.False(last.cells[1].GameObject.ActiveSelf);
    }

    [Fact]
    public void A_picture_set_is_a_framed_block_that_turns_finished_when_every_piece_is()
    {
        var parts = Enumerable.Range(0, 4).Select(i => Part(3000 + i, 7, 4, i)).ToArray();
        Load(new[] { PageTagType.All }, parts);
        var row = UnitDataListItem.Create(NewCanvas().Transform);
        var data = new UnitData(parts.ToList(), UnitDataType.Jigsaw, 7) { gridViewType = GridViewType.MainView };

        row.UpdateData(data, GridComponentFlag.None);
        var side = GridPhotoBtnCell.CellSide(768, 30, 2);
        Assert.True(row._bgRect!.GameObject.ActiveSelf);
        Assert.False(row._btn!.GameObject.ActiveSelf);
        // While a piece is unfinished, the cells carry the plain jigsaw flag and the button stays
        // hidden. Both change once the set is complete.
        Assert.Equal(GridComponentFlag.isJigsaw | GridComponentFlag.jigsawCornalRaduis, row.cells[0].Flags);
        Assert.Equal(10 + 2 * side, row._width, 2);
        // Four pieces stand in two lines of two, so the height is two cell sides plus 30, and the
        // width two sides plus 10.
        Assert.Equal(2 * side + 20 + 10, row._height, 2);
        var ys = row.cells.Take(4).Select(c => ((RectTransform)c.Transform).AnchoredPosition.Y).Distinct().Count();
        Assert.Equal(2, ys); // two lines of two

        foreach (var p in parts) Finished(p.id);
        // The same data object is bound again: completion is read from the player's state during
        // UpdateData, not stored in the row data.
        row.UpdateData(data, GridComponentFlag.None);
        Assert.True(row._btn.GameObject.ActiveSelf);
        Assert.Equal(GridComponentFlag.isJigsawOver | GridComponentFlag.jigsawCornalRaduis, row.cells[0].Flags);
        Assert.Equal(5 + 2 * side, row._width, 2);

        // Reused for a plain pair: the frame and the extra cells go.
        var pair = new UnitData(new List<ResourcesItem> { Item(3100), Item(3101) }, UnitDataType.Normal, -1);
        Load(new[] { PageTagType.All }, pair.datas.ToArray());
        row.UpdateData(pair, GridComponentFlag.None);
        Assert.False(row._bgRect.GameObject.ActiveSelf);
        // The row view made four cells for the set, so the two that the pair does not need must be
        // inactive.
        Assert.Equal(2, row.cells.Count(c => c.GameObject.ActiveSelf));
    }

    [Fact]
    public void Ad_row_positions_start_at_the_setting_and_repeat_each_interval()
    {
        // The step is the rows between plus the ad itself, 13 + 1 = 14, which gives 9, 23 and 37.
        // Zero rows between means no ads, not an ad after every row.
        Assert.Equal(new[] { 9, 23, 37 }, NativeAdPositions.Compute(40, 10, 13));
        Assert.Empty(NativeAdPositions.Compute(30, 10, 0));
    }
}
