using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;
using Tintaro.Game.Library;

namespace Tintaro.Game.Ads;

/// <summary>
/// Where native-ad rows go in a list: the first at <c>start − 1</c>, then every <c>interval + 1</c> rows;
/// none when <c>interval + 1</c> is below 2.
/// </summary>
public static class NativeAdPositions
{
    public static List<int> Compute(int rowCount, int startSetting, int intervalSetting)
    {
        var result = new List<int>();
        var step = intervalSetting + 1;
        if (step < 2) return result;
        var total = rowCount;
        for (var p = Math.Max(0, startSetting - 1); p <= total; p += step)
        {
            result.Add(p);
            total++;
        }
        return result;
    }
}

/// <summary>
/// The list adapter of picture rows over a vertical recycling list: album rows become "PageAlbumsViewItem",
/// every other row "UnitDataListItem" stamped with <see cref="gridViewType"/>. Native-ad rows are placed only
/// while a native-ad provider is installed and the no-ads perk is off; there is no provider yet, so lists
/// hold picture rows only. Recycled rows give their previews back to the texture cache.
/// </summary>
public sealed class NativeAdNewListHandler : Behaviour
{
    public const string RowTemplate = "UnitDataListItem";
    public const string AlbumTemplate = "PageAlbumsViewItem";

    public GridViewType gridViewType = GridViewType.MainView;
    public RecyclingScrollView? mLoopListView;
    private List<UnitData> _rows = new();

    /// <summary>The rows shown.</summary>
    public IReadOnlyList<UnitData> Rows => _rows;

    /// <summary>Sets up the recycling list (templates, provider) once.</summary>
    public void Setup(RecyclingScrollView list)
    {
        if (mLoopListView is not null) return;
        mLoopListView = list;
        list.RegisterTemplate(RowTemplate, () => UnitDataListItem.Create(list.ScrollRect!.Content!).GameObject);
        list.RegisterTemplate(AlbumTemplate, () => PageAlbumsViewItem.Create(list.ScrollRect!.Content!).GameObject);
        list.ItemProvider = Provide;
        list.OnItemRecycled.AddListener(static item =>
        {
            item.GetComponent<UnitDataListItem>()?.ReleaseAll();
            item.GetComponent<PageAlbumsViewItem>()?.Release();
        });
    }

    public void InitListView(BaseUrlModel model, int itemTotalCount, object? initParam = null)
    {
        _rows = model.GetUnitDatas(false, -1, -1, false, true) ?? new List<UnitData>();
        mLoopListView?.SetListItemCount(_rows.Count, resetPos: true);
    }

    public void UpdateListView(BaseUrlModel model, int itemTotalCount, object? initParam, bool isAnim)
    {
        _rows = model.GetUnitDatas(false, -1, -1, false, true) ?? new List<UnitData>();
        mLoopListView?.SetListItemCount(_rows.Count, resetPos: false);
    }

    /// <summary>Shows exactly these rows (the my-works adapter builds its own).</summary>
    public void SetRows(List<UnitData> rows, bool resetPos)
    {
        _rows = rows;
        mLoopListView?.SetListItemCount(_rows.Count, resetPos);
    }

    /// <summary>Switches ad rows on when allowed; there is no native provider yet, so never.</summary>
    public bool AddAdToListView() => false;

    public void RefreshAllShownItem() => mLoopListView?.Refresh();

    public void MovePanelToItemIndex(int itemIndex, float offset) => mLoopListView?.MovePanelToItemIndex(itemIndex, offset);

    private RecyclingItem? Provide(RecyclingScrollView view, int index)
    {
        if ((uint)index >= (uint)_rows.Count) return null;
        var row = _rows[index];
        if (row.dataType == UnitDataType.Album)
        {
            var album = view.GetItem(AlbumTemplate);
            album.GetComponent<PageAlbumsViewItem>()!.InitData(row.albumsViewItemData ?? new AlbumsViewItemData());
            return album;
        }
        var item = view.GetItem(RowTemplate);
        row.gridViewType = gridViewType;
        item.GetComponent<UnitDataListItem>()!.UpdateData(row, GridComponentFlag.None);
        return item;
    }
}

/// <summary>
/// The my-works list adapter: rows of two picture cells (the pictures of one picture set share rows), shown
/// with the view type <see cref="GridViewType.MyView"/>. No native-ad rows while there is no provider.
/// </summary>
public sealed class NativeAdMypageListHandler : Behaviour
{
    public NativeAdNewListHandler? inner;

    /// <summary>The rows of the pictures: pairs, a picture set in one row of its own.</summary>
    public static List<UnitData> BuildRows(IReadOnlyList<ResourcesItem> pictures)
    {
        var rows = new List<UnitData>((pictures.Count + 1) / 2);
        UnitData? open = null;
        var lastSet = -1;
        foreach (var item in pictures)
        {
            if (item.jigsawId != -1)
            {
                if (open is not null) { rows.Add(open); open = null; }
                if (lastSet == item.jigsawId && rows.Count > 0 && rows[^1].dataType == UnitDataType.Jigsaw) rows[^1].datas.Add(item);
                else rows.Add(new UnitData(new List<ResourcesItem> { item }, UnitDataType.Jigsaw, item.jigsawId));
                lastSet = item.jigsawId;
                continue;
            }
            lastSet = -1;
            open ??= new UnitData();
            open.datas.Add(item);
            if (open.datas.Count == 2) { rows.Add(open); open = null; }
        }
        if (open is not null) rows.Add(open);
        return rows;
    }

    public void InitListView(IReadOnlyList<ResourcesItem> pictures) => inner?.SetRows(BuildRows(pictures), resetPos: true);

    public void UpdateListView(IReadOnlyList<ResourcesItem> pictures) => inner?.SetRows(BuildRows(pictures), resetPos: false);

    public void RefreshAllShownItem() => inner?.RefreshAllShownItem();

    public void MovePanelToItemIndex(int index, float offset) => inner?.MovePanelToItemIndex(index, offset);
}
