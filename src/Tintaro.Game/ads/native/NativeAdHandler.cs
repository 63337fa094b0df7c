using R3;
using Tintaro.Engine;
using Tintaro.Engine.Tasks;
using Tintaro.Engine.UI;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Ads;

/// <summary>How a picture grid takes its ads: one ad cell per place, or an ad cell and a spacer (a whole row).</summary>
public enum AddNativeType
{
    GrildNative = 0,
    ListNative = 1,
}

/// <summary>
/// Where native ad cells go in a two-column picture grid in which a big picture takes a place of its own: only
/// inside runs of small pictures long enough, in counts that keep the columns intact. Places are cell indexes
/// of the grid; every other cell shows the picture at its index less the places at or before it.
/// </summary>
public static class NativeGridPlaces
{
    /// <summary>The runs of small pictures (state 0) as (start, length), in order; big pictures are state 1.</summary>
    public static List<(int start, int length)> Runs(IReadOnlyList<int> states, bool startOnLeftColumn)
    {
        var runs = new List<(int, int)>();
        var start = -1;
        for (var i = 0; i < states.Count; i++)
        {
            if (states[i] == 0)
            {
                if (start < 0) start = i;
                if (i == states.Count - 1) Add(start, i - start + 1);
            }
            else if (start >= 0)
            {
                Add(start, i - start);
                start = -1;
            }
        }
        return runs;

        void Add(int s, int n)
        {
            if (startOnLeftColumn && s % 2 == 1)
            {
                s++;
                n--;
            }
            if (n > 0) runs.Add((s, n));
        }
    }

    /// <summary>One ad cell per place: the last run gets one every <paramref name="s"/> pictures, any other an even number of them and only when at least 2·s long.</summary>
    public static List<int> Grid(IReadOnlyList<int> states, int s)
    {
        var places = new List<int>();
        if (s <= 0) return places;
        var runs = Runs(states, startOnLeftColumn: false);
        var a = 0;
        for (var r = 0; r < runs.Count; r++)
        {
            var (start, n) = runs[r];
            int m;
            if (r == runs.Count - 1) m = n >= s ? n / s : 0;
            else m = n >= 2 * s ? n / s / 2 * 2 : 0;
            for (var j = 0; j < m; j++) places.Add(start + a + s * (j + 1));
            a += m;
        }
        return places;
    }

    /// <summary>An ad cell and its spacer per place (a whole row), every <paramref name="s"/> pictures of a run that starts on the left column.</summary>
    public static List<int> Rows(IReadOnlyList<int> states, int s)
    {
        var places = new List<int>();
        if (s <= 0) return places;
        var a = 0;
        foreach (var (start, n) in Runs(states, startOnLeftColumn: true))
        {
            var m = n >= s ? n / s : 0;
            for (var j = 0; j < m; j++)
            {
                var p = start + a + s * (j + 1);
                places.Add(p);
                places.Add(p + 1);
            }
            a += 2 * m;
        }
        return places;
    }
}

/// <summary>
/// The component beside a two-column picture grid that puts native ad cells between the pictures once an ad
/// of the rotating loop placements is ready. No ad cells under the no-ads perk (inserted ones go, and the grid
/// goes back to its top, when it arrives), with the remote native switch off, or in the jigsaw category.
/// </summary>
public sealed class NativeAdHandler : Behaviour
{
    public bool isShowNativeAd;
    public string[] itemName = { NativeAdCells.CellTemplate, NativeAdCells.CellTemplate };
    public string emptyName = NativeAdCells.SpacerTemplate;
    public AdsPlacementType adsType = AdsPlacementType.native_feed;
    public RecyclingScrollView? loopListView;
    public bool isShowAd = true;
    public bool isLoopShowAd = true;
    public int showAdIndex = 6;
    public AddNativeType _addNativeType = AddNativeType.ListNative;
    public int _itemTotalCount;
    public readonly List<int> _feedAdIndex = new();
    public readonly List<int> _totalListState = new();
    public BaseUrlModel? _model;
    public int adCount;

    private Func<RecyclingScrollView, int, int, int, RecyclingItem?>? _pageCallback;
    private IDisposable? _perk;
    private CancellationTokenSource? _enabled;

    public RecyclingScrollView? mLoopListView => loopListView ??= GetComponent<RecyclingScrollView>();

    protected override void Awake()
    {
        // Later changes of the perk only; its value now does not count.
        _perk = VIPManager.Instance.playerStateValue.noAds.Skip(1).Subscribe(RemoveAdResetListItemCount);
    }

    protected override void OnDestroy() => _perk?.Dispose();

    protected override void OnEnable()
    {
        isShowNativeAd = false;
        _enabled = new CancellationTokenSource();
    }

    protected override void OnDisable()
    {
        _enabled?.Cancel();
        if (isShowNativeAd && isShowAd && mLoopListView is { } grid)
        {
            grid.SetListItemCount(Math.Max(0, grid.ItemCount - adCount), resetPos: false);
            foreach (var view in GameObject.GetComponentsInChildren<AdmobNativeAd>())
                if (view.isShowed) Destroy(view.GameObject);
        }
        isShowNativeAd = false;
    }

    /// <summary>Sets up the grid with the page's pictures (no ad cells yet) and its cell callback (index, row, column).</summary>
    public void InitGridView(BaseUrlModel model, int itemTotalCount, Func<RecyclingScrollView, int, int, int, RecyclingItem?> onGetItemByRowColumn)
    {
        _model = model;
        _pageCallback = onGetItemByRowColumn;
        SetAddNativeIndex(model);
        _itemTotalCount = itemTotalCount;
        if (mLoopListView is not { } grid) return;
        var side = grid.ItemSize;
        grid.RegisterTemplate(NativeAdCells.CellTemplate, () => NativeAdCells.BuildCell(grid.ScrollRect!.Content!, side));
        grid.RegisterTemplate(NativeAdCells.SpacerTemplate, () => NativeAdCells.BuildSpacer(grid.ScrollRect!.Content!, side));
        grid.ItemProvider = (view, index) => OnGetItemByRowColumn(view, index);
        grid.SetListItemCount(_itemTotalCount, resetPos: true);
    }

    public void SetAddNativeIndex(BaseUrlModel model)
    {
        if (_addNativeType == AddNativeType.ListNative) SetGridListIndex(model);
        else SetFeedIndex(model);
    }

    /// <summary>The places of the grid kind.</summary>
    public void SetFeedIndex(BaseUrlModel model)
    {
        if (!StartPlaces(model)) return;
        _feedAdIndex.AddRange(NativeGridPlaces.Grid(_totalListState, showAdIndex));
        adCount = _feedAdIndex.Count;
    }

    /// <summary>The places of the row kind (an ad and a spacer each).</summary>
    public void SetGridListIndex(BaseUrlModel model)
    {
        if (!StartPlaces(model)) return;
        _feedAdIndex.AddRange(NativeGridPlaces.Rows(_totalListState, showAdIndex));
        adCount = _feedAdIndex.Count;
    }

    private bool StartPlaces(BaseUrlModel model)
    {
        adCount = 0;
        _feedAdIndex.Clear();
        _totalListState.Clear();
        if (VIPManager.Instance.HasFlag(VipFlag.isNoads) || !isShowAd || AdsManager.Setting.ad_main_menu_native_ad == 0
            || model.categoryType == E_categoryType.Jigsaw)
            return false;
        model.ForEachItem(item => _totalListState.Add(isBigPic(item) ? 1 : 0));
        return true;
    }

    public static bool isBigPic(ResourcesItem item) => item.label == 2;

    /// <summary>The page's data changed: places again, and the count with room for them.</summary>
    public void SetListItemCount(BaseUrlModel model, int itemCount, bool resetPos)
    {
        _model = model;
        SetAddNativeIndex(model);
        _itemTotalCount = itemCount + adCount;
        mLoopListView?.SetListItemCount(_itemTotalCount, resetPos);
    }

    /// <summary>Waits for a ready ad of the next loop placement, then inserts the ad cells; errors leave the grid without ads.</summary>
    public void TryLoadNative()
    {
        if (!AdsManager.HasInstance) return;
        adsType = AdsManager.Instance!.GetNativeAdsType();
        Wait(_enabled?.Token ?? CancellationToken.None).Forget();
    }

    private async Task Wait(CancellationToken ct)
    {
        try
        {
            var ready = new TaskCompletionSource();
            using var sub = AdsManager.Instance!.TryNative(adsType).Take(1).Subscribe(_ => ready.TrySetResult());
            await ready.Task.WaitAsync(ct);
            await FrameTask.NextFrame(ct);
            AddAdToListView();
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            Log.Warning("[AdTools] grid native wait failed: " + e.Message);
        }
    }

    public void AddAdToListView()
    {
        if (!isShowAd) return;
        isShowNativeAd = true;
        if (!isLoopShowAd && adCount == 0 && showAdIndex < _itemTotalCount)
            adCount = _addNativeType == AddNativeType.ListNative ? 2 : 1;
        _itemTotalCount = (_model?.GetTotalCount() ?? 0) + adCount;
        mLoopListView?.SetListItemCount(_itemTotalCount, resetPos: false);
        if (GameObject.ActiveInHierarchy) mLoopListView?.Refresh();
    }

    public void RemoveAdResetListItemCount(bool isNoAds)
    {
        if (!isNoAds) return;
        isShowNativeAd = false;
        if (_model is null) return;
        adCount = 0;
        _feedAdIndex.Clear();
        _itemTotalCount = _model.GetTotalCount();
        mLoopListView?.SetListItemCount(_itemTotalCount, resetPos: true);
        if (GameObject.ActiveInHierarchy) mLoopListView?.Refresh();
    }

    public bool IsAdIndex(int index) => _feedAdIndex.BinarySearch(index) >= 0;

    public int GetIndexBeforeAdCount(int index) => NativeAdPositions.BeforeCount(_feedAdIndex, index);

    /// <summary>What a cell index shows: an ad (true), a spacer (null) or a picture index.</summary>
    public (bool ad, bool spacer, int picture) Resolve(int index)
    {
        var none = (false, false, -1);
        if (index < 0 || index >= _itemTotalCount) return none;
        if (!isShowNativeAd || !isShowAd) return (false, false, index);
        var s = showAdIndex;
        var pictures = _model?.GetTotalCount() ?? 0;
        if (isLoopShowAd)
        {
            if (index >= s && IsAdIndex(index))
            {
                if (_addNativeType == AddNativeType.ListNative) return index % 2 == 1 ? (false, true, -1) : (true, false, -1);
                return (true, false, -1);
            }
            var reduced = index > s ? index - GetIndexBeforeAdCount(index) : index;
            return reduced < pictures ? (false, false, reduced) : none;
        }
        if (_addNativeType == AddNativeType.ListNative)
        {
            if (index == s && s > 0) return (true, false, -1);
            return (false, false, index > s ? index - 1 : index);
        }
        if (_addNativeType == AddNativeType.GrildNative)
        {
            if (index == s && s > 0) return s % 2 == 1 ? (false, true, -1) : (true, false, -1);
            return (false, false, index > s ? index - GetIndexBeforeAdCount(index) : index);
        }
        return none;
    }

    /// <summary>The grid's cell callback.</summary>
    public RecyclingItem? OnGetItemByRowColumn(RecyclingScrollView view, int index)
    {
        var (ad, spacer, picture) = Resolve(index);
        var perLine = Math.Max(1, view.ItemsPerLine);
        if (spacer) return view.GetItem(emptyName);
        if (ad)
        {
            var item = view.GetItem(itemName[(int)_addNativeType]);
            if (item.GetComponent<AdmobNativeAd>() is { isShowed: false } native && AdsManager.HasInstance)
                AdsManager.Instance!.ShowNativeAd(adsType, native.GameObject);
            return item;
        }
        if (picture < 0 || _pageCallback is null) return null;
        return _pageCallback(view, picture, index / perLine, index % perLine);
    }

    public void SetToIndex(int index) => mLoopListView?.MovePanelToItemIndex(index, 0f);
    public void MovePanelToItemByIndex(int itemIndex, float offsetX, float offsetY) => mLoopListView?.MovePanelToItemIndex(itemIndex, offsetY);
    public void RefreshAllShownItem() => mLoopListView?.Refresh();
    public void RecycleAllItem() => mLoopListView?.SetListItemCount(mLoopListView.ItemCount, resetPos: false);
}
