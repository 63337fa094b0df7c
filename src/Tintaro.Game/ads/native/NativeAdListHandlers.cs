using R3;
using Tintaro.Engine;
using Tintaro.Engine.Tasks;
using Tintaro.Engine.UI;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;
using Tintaro.Game.Library;

namespace Tintaro.Game.Ads;

/// <summary>
/// Where native-ad rows go in a list, as list indexes: the first at <c>start − 1</c>, then every
/// <c>interval + 1</c> list indexes after it, as far as the data rows reach; none when <c>interval + 1</c> is
/// below 2. Every other list index shows the data row at the index less the ad rows at or before it.
/// </summary>
public static class NativeAdPositions
{
    /// <summary>The ad positions for <paramref name="rowCount"/> data rows from the two settings (1-based start, rows between).</summary>
    public static List<int> Compute(int rowCount, int startSetting, int intervalSetting, bool loop = true) =>
        Positions(rowCount, startSetting - 1, intervalSetting + 1, loop);

    /// <summary>The ad positions from the 0-based start and the loop count (rows between + 1).</summary>
    public static List<int> Positions(int rowCount, int startAdIndex, int loopAdCount, bool loop = true)
    {
        var result = new List<int>();
        if (loopAdCount < 2 || rowCount <= 0) return result;
        if (!loop)
        {
            if (loopAdCount < rowCount) result.Add(loopAdCount);
            return result;
        }
        var i = 0;
        for (var k = 0; k < rowCount; k++)
        {
            var d = i - startAdIndex;
            if (d >= 1 && d % loopAdCount == 0)
            {
                result.Add(i);
                i++;
            }
            else if (i == startAdIndex)
            {
                result.Add(i);
            }
            i++;
        }
        return result;
    }

    /// <summary>The number of positions at or before <paramref name="index"/> (positions ascending).</summary>
    public static int BeforeCount(IReadOnlyList<int> positions, int index)
    {
        var n = 0;
        foreach (var p in positions)
        {
            if (p > index) break;
            n++;
        }
        return n;
    }

    /// <summary>Whether the list index holds an ad (positions ascending).</summary>
    public static bool Contains(List<int> positions, int index) => positions.BinarySearch(index) >= 0;
}

/// <summary>
/// The list adapter of picture rows over a vertical recycling list: album rows become "PageAlbumsViewItem",
/// every other row "UnitDataListItem" stamped with <see cref="gridViewType"/>, and native-ad rows
/// ("NativeAdRow") sit at the ad positions of <see cref="NativeAdPositions"/> while ads are shown. No ad rows
/// under the no-ads perk (they go, and the list goes back to its top, when it arrives) or with the remote
/// native switch off. Recycled rows give their previews back to the texture cache.
/// </summary>
public sealed class NativeAdNewListHandler : Behaviour
{
    public const string RowTemplate = "UnitDataListItem";
    public const string AlbumTemplate = "PageAlbumsViewItem";

    public bool isShowNativeAd;
    public string itemName = NativeAdCells.RowTemplate;
    public AdsPlacementType adsType = AdsPlacementType.native_feed;
    public GridViewType gridViewType = GridViewType.MainView;
    public RecyclingScrollView? mLoopListView;
    public bool isLoopShowAd = true;
    public int _itemTotalCount;
    public BaseUrlModel? _model;
    public readonly List<int> _feedAdIndex = new();
    private List<UnitData> _rows = new();
    private IDisposable? _perk;
    private int _addGeneration;

    /// <summary>The 0-based start and loop count of the ad rows; the page kind's settings unless set (the my-works adapter sets its own).</summary>
    public Func<(int start, int loop)>? positionSettings;

    /// <summary>The rows shown.</summary>
    public IReadOnlyList<UnitData> Rows => _rows;

    public bool IsAlbumPage => gridViewType is GridViewType.AlbumView or GridViewType.AlbumsViewAndAlbumView;

    /// <summary>Rows between ad rows + 1.</summary>
    public int loopAdCount => Settings().loop;

    /// <summary>The 0-based list index of the first ad row.</summary>
    public int startAdIndex => Settings().start;

    public bool isShowAd => loopAdCount > 1;

    public bool IsNativeAdsEable => (IsAlbumPage ? GameConfig.Native_Album : GameConfig.Native_Home) == 1;

    private (int start, int loop) Settings()
    {
        if (positionSettings is not null) return positionSettings();
        return IsAlbumPage
            ? (Prefs.GetInt(AppConst.ALBUM_NATIVE_START_INDEX, 3) - 1, Prefs.GetInt(AppConst.ALBUM_NATIVE_INDEX, 10) + 1)
            : (Prefs.GetInt(AppConst.HOMEPAGE_NATIVE_START_INDEX, 10) - 1, Prefs.GetInt(AppConst.HOMEPAGE_NATIVE_INDEX, 13) + 1);
    }

    /// <summary>Sets up the recycling list (templates, provider) once.</summary>
    public void Setup(RecyclingScrollView list)
    {
        if (mLoopListView is not null) return;
        mLoopListView = list;
        list.RegisterTemplate(RowTemplate, () => UnitDataListItem.Create(list.ScrollRect!.Content!).GameObject);
        list.RegisterTemplate(AlbumTemplate, () => PageAlbumsViewItem.Create(list.ScrollRect!.Content!).GameObject);
        var side = GridPhotoBtnCell.CellSide(768, GridPhotoBtnCell.RowPadding, GridPhotoBtnCell.RowCells);
        list.RegisterTemplate(itemName, () => NativeAdCells.BuildRow(list.ScrollRect!.Content!, side, 20));
        list.ItemProvider = OnGetItemByIndex;
        list.OnItemRecycled.AddListener(static item =>
        {
            item.GetComponent<UnitDataListItem>()?.ReleaseAll();
            item.GetComponent<PageAlbumsViewItem>()?.Release();
        });
    }

    protected override void OnEnable()
    {
        isShowNativeAd = false;
        // Only a list that has ad places is changed: a player who holds the perk keeps the scroll position.
        _perk = VIPManager.Instance.playerStateValue.noAds.Subscribe(on =>
        {
            if (on && (_feedAdIndex.Count > 0 || isShowNativeAd)) RemoveAdResetListItemCount(true);
        });
    }

    protected override void OnDisable()
    {
        _perk?.Dispose();
        _perk = null;
    }

    /// <summary>The list starts over with the model's rows; the ad rows join 10 ms later.</summary>
    public void InitListView(BaseUrlModel model, int itemTotalCount, object? initParam = null)
    {
        _model = model;
        _rows = model.GetUnitDatas(false, -1, -1, false, true) ?? new List<UnitData>();
        _itemTotalCount = _rows.Count;
        SetFeedIndex(_rows);
        mLoopListView?.SetListItemCount(_itemTotalCount, resetPos: true);
        AddAdsSoon(++_addGeneration).Forget();
    }

    private async Task AddAdsSoon(int generation)
    {
        await FrameTask.Delay(0.01f, ignoreTimeScale: true);
        if (this && generation == _addGeneration) AddAdToListView();
    }

    public void UpdateListView(BaseUrlModel model, int itemTotalCount, object? initParam, bool isAnim)
    {
        _model = model;
        _rows = model.GetUnitDatas(false, -1, -1, false, true) ?? new List<UnitData>();
        _itemTotalCount = _rows.Count;
        SetFeedIndex(_rows);
        mLoopListView?.SetListItemCount(_itemTotalCount, resetPos: false);
        AddAdToListView();
    }

    /// <summary>Shows exactly these rows (the my-works adapter builds its own).</summary>
    public void SetRows(List<UnitData> rows, bool resetPos)
    {
        _rows = rows;
        SetFeedIndex(_rows);
        _itemTotalCount = _rows.Count + (isShowNativeAd ? _feedAdIndex.Count : 0);
        mLoopListView?.SetListItemCount(_itemTotalCount, resetPos);
    }

    /// <summary>The ad positions for these rows; none under the no-ads perk, the remote switch off or too few rows between ads.</summary>
    public void SetFeedIndex(IReadOnlyList<UnitData> datas)
    {
        _feedAdIndex.Clear();
        if (VIPManager.Instance.HasFlag(VipFlag.isNoads) || AdsManager.Setting.ad_main_menu_native_ad == 0) return;
        var (start, loop) = Settings();
        _feedAdIndex.AddRange(NativeAdPositions.Positions(datas.Count, start, loop, isLoopShowAd));
    }

    /// <summary>Switches the ad rows on; false when ad rows are off (rows between + 1 below 2).</summary>
    public bool AddAdToListView()
    {
        if (loopAdCount < 2) return false;
        isShowNativeAd = true;
        _itemTotalCount = _rows.Count + _feedAdIndex.Count;
        mLoopListView?.SetListItemCount(_itemTotalCount, resetPos: false);
        return true;
    }

    /// <summary>Drops the ad rows; the list goes back to its top when <paramref name="resetPos"/>.</summary>
    public void RemoveAdResetListItemCount(bool resetPos)
    {
        isShowNativeAd = false;
        _feedAdIndex.Clear();
        if (_model is not null) _rows = _model.GetUnitDatas(false, -1, -1, false, true) ?? new List<UnitData>();
        _itemTotalCount = _rows.Count;
        mLoopListView?.SetListItemCount(_itemTotalCount, resetPos);
        if (GameObject.ActiveInHierarchy) mLoopListView?.Refresh();
    }

    public int GetIndexBeforeAdCount(int index) => NativeAdPositions.BeforeCount(_feedAdIndex, index);

    public bool IsAdIndex(int index) => NativeAdPositions.Contains(_feedAdIndex, index);

    /// <summary>The data row a list index shows, or -1 for an ad row or an index past the rows.</summary>
    public int DataIndexOf(int index)
    {
        if (index < 0 || index >= _itemTotalCount) return -1;
        if (!isShowNativeAd || loopAdCount <= 1 || _feedAdIndex.Count == 0) return index < _rows.Count ? index : -1;
        int data;
        if (isLoopShowAd)
        {
            if (IsAdIndex(index)) return -1;
            data = index - GetIndexBeforeAdCount(index);
        }
        else
        {
            var at = startAdIndex;
            if (index == at && at > 0) return -1;
            data = index > at && at > 0 ? index - 1 : index;
        }
        return data < _rows.Count ? data : -1;
    }

    public void RefreshAllShownItem() => mLoopListView?.Refresh();

    public void MovePanelToItemIndex(int itemIndex, float offset) => mLoopListView?.MovePanelToItemIndex(itemIndex, offset);

    /// <summary>The row of a list index: an ad row at an ad position, else the data row it maps to.</summary>
    public RecyclingItem? OnGetItemByIndex(RecyclingScrollView view, int index)
    {
        if (index < 0 || index >= _itemTotalCount) return null;
        var data = DataIndexOf(index);
        if (data < 0)
            return isShowNativeAd && _feedAdIndex.Count > 0 && (IsAdIndex(index) || !isLoopShowAd) ? AdRow(view) : null;
        var row = _rows[data];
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

    private RecyclingItem AdRow(RecyclingScrollView view)
    {
        var item = view.GetItem(itemName);
        // A row that already shows an ad keeps it; only an empty one asks the provider.
        if (item.GetComponent<AdmobNativeAd>() is { isShowed: false } ad && AdsManager.HasInstance)
            AdsManager.Instance!.ShowNativeAd(adsType, ad.GameObject);
        return item;
    }
}

/// <summary>
/// The my-works list adapter: rows of two picture cells (the pictures of one picture set share rows), shown
/// with the view type <see cref="GridViewType.MyView"/>. With "HOMEPAGE_NATIVE_VERSION" at 1 (the default) it
/// builds rows only and shows no ads; any other value is the feed mode, where ad rows of the rotating loop
/// placements join at the my-works positions a second after the page is shown, once an ad is ready.
/// </summary>
public sealed class NativeAdMypageListHandler : Behaviour
{
    public NativeAdNewListHandler? inner;
    private CancellationTokenSource? _enabled;

    /// <summary>The row-building mode (no ad rows).</summary>
    public static bool IsRowMode => Prefs.GetInt(AppConst.HOMEPAGE_NATIVE_VERSION, AppConst.ORGIN_NATIVE_VERSION) == AppConst.ORGIN_NATIVE_VERSION;

    protected override void Start()
    {
        if (inner is not null)
            inner.positionSettings = static () => IsRowMode
                ? (0, 0)
                : (Prefs.GetInt(AppConst.MY_NATIVE_START_INDEX, 3) - 1, Prefs.GetInt(AppConst.MY_NATIVE_INDEX, 10) + 1);
        WaitForAd().Forget();
    }

    protected override void OnEnable()
    {
        if (_started) WaitForAd().Forget();
    }

    private bool _started;

    private async Task WaitForAd()
    {
        _started = true;
        _enabled?.Cancel();
        var cts = _enabled = new CancellationTokenSource();
        if (IsRowMode || inner is null || !AdsManager.HasInstance) return;
        try
        {
            await FrameTask.Delay(1f, ignoreTimeScale: true, cts.Token);
            var placement = AdsManager.Instance!.GetNativeAdsType();
            inner.adsType = placement;
            var ready = new TaskCompletionSource();
            using var sub = AdsManager.Instance.TryNative(placement).Take(1).Subscribe(_ => ready.TrySetResult());
            await ready.Task.WaitAsync(cts.Token);
            await FrameTask.NextFrame(cts.Token);
            inner.AddAdToListView();
        }
        catch (OperationCanceledException)
        {
        }
    }

    protected override void OnDisable()
    {
        _enabled?.Cancel();
        if (inner is null) return;
        foreach (var view in GameObject.GetComponentsInChildren<AdmobNativeAd>()) view.Dispose();
        if (inner.isShowNativeAd) inner.RemoveAdResetListItemCount(false);
    }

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
