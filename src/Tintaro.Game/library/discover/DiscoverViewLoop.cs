using System.Numerics;
using Tintaro.Engine;
using Tintaro.Game.Data;
using Tintaro.Game.Data.Server;
using Tintaro.Engine.UI;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Library;

/// <summary>
/// The discover feed's rows in a vertical recycling list: only the rows on screen exist, and a row leaving
/// the view is rebound to the record coming in. It hosts the title, daily, recommendation, album-picture and
/// album-cover rows; wallpaper, story and study records take no row here. The first showing sets the list
/// up with the model's rows, later showings refresh the rows on screen.
/// </summary>
public sealed class DiscoverViewLoop : Behaviour
{
    public const string TopLayout = "DiscoverViewBaseItem", DailyLayout = "DiscoverViewDailyItem", RecommendLayout = "DiscoverViewRecommendItem",
        AlbumGridLayout = "DiscoverViewAlbumGridItem", AlbumsLayout = "DiscoverViewAlbumsItem";

    public RecyclingScrollView? loopListView;
    public ScrollRect? scrollRect;
    public bool isInit;

    public static DiscoverViewLoop Build(RectTransform parent)
    {
        var rt = UIBuilder.CreateRect(parent, "DiscoverViewLoop");
        rt.Stretch();
        rt.GameObject.SetActive(false);
        var host = rt.GameObject.AddComponent<DiscoverViewLoop>();
        var list = AlbumClassifyViewNew.ListUnder(rt, out var scroll);
        list.Spacing = 12;
        list.Padding = new RectOffset(0, 0, (int)(LibraryLook.TopBarHeight * 0.25f), (int)(MainMenu.FootMenuHeight + 40));
        list.ItemSizeProvider = Estimate;
        host.loopListView = list;
        host.scrollRect = scroll;
        var content = scroll.Content!;
        var width = FeedLook.CanvasWidth();
        foreach (var (layout, kind) in new[]
                 {
                     (TopLayout, DiscoverViewItmeType.Top), (DailyLayout, DiscoverViewItmeType.Daily), (RecommendLayout, DiscoverViewItmeType.Recommend),
                     (AlbumGridLayout, DiscoverViewItmeType.AlbumGrid), (AlbumsLayout, DiscoverViewItmeType.Albums),
                 })
            list.RegisterTemplate(layout, () => DiscoverRows.Make(kind, content, width)!.GameObject);
        list.ItemProvider = host.Provide;
        list.OnItemRecycled.AddListener(static item => item.GetComponent<DiscoverViewBaseItem>()?.OnDisableBase());
        rt.GameObject.SetActive(true);
        return host;
    }

    /// <summary>The layout a record's row is made from; none for the kinds this host leaves out.</summary>
    public static string? LayoutOf(DiscoverViewItmeType type) => type switch
    {
        DiscoverViewItmeType.Top => TopLayout,
        DiscoverViewItmeType.Daily => DailyLayout,
        DiscoverViewItmeType.Recommend => RecommendLayout,
        DiscoverViewItmeType.AlbumGrid => AlbumGridLayout,
        DiscoverViewItmeType.Albums => AlbumsLayout,
        _ => null,
    };

    /// <summary>A row's height before it is made (its own height counts once it is): none for a record without a row.</summary>
    private static float Estimate(int index)
    {
        var rows = DiscoverModel.data.datas;
        if (index < 0 || index >= rows.Count) return 0;
        return rows[index].type switch
        {
            DiscoverViewItmeType.Top => 110,
            _ when LayoutOf(rows[index].type) is null => 0,
            _ => 400,
        };
    }

    protected override void OnEnable()
    {
        if (!isInit) SetUp();
        else loopListView?.Refresh();
    }

    private void SetUp()
    {
        isInit = true;
        loopListView?.SetListItemCount(DiscoverModel.data.datas.Count, resetPos: true);
    }

    /// <summary>Sets the list up the first time, else takes the model's row count again; then the rows on screen are bound anew.</summary>
    public void UpdateView()
    {
        if (!isInit) SetUp();
        else loopListView?.SetListItemCount(DiscoverModel.data.datas.Count, resetPos: false);
        loopListView?.Refresh();
    }

    private RecyclingItem? Provide(RecyclingScrollView view, int index)
    {
        var rows = DiscoverModel.data.datas;
        if (index < 0 || index >= rows.Count || LayoutOf(rows[index].type) is not { } layout) return null;
        var item = view.GetItem(layout);
        item.GetComponent<DiscoverViewBaseItem>()!.UpdateData(rows[index]);
        return item;
    }

    /// <summary>The rows on screen, top to bottom (tests read them).</summary>
    public List<DiscoverViewBaseItem> ShownRows()
    {
        var rows = new List<DiscoverViewBaseItem>();
        if (loopListView is null) return rows;
        foreach (var (_, item) in loopListView.ShownItems)
            if (item.GetComponent<DiscoverViewBaseItem>() is { } row) rows.Add(row);
        return rows;
    }
}

/// <summary>
/// The developer scene "discover-loop": the catalogue is loaded (the content server's when it answers) and
/// the discover feed shows in its recycled host on a canvas of its own.
/// </summary>
public sealed class DiscoverLoopScene : Behaviour
{
    public const string SceneName = "discover-loop";

    public DiscoverViewLoop? host;

    protected override void Start() => _ = Run();

    private async Task Run()
    {
        _ = DataCacheManager.Instance;
        I18n.Instance.Init();
        GameConfig.isSyncServerData = true;
        try
        {
            var owner = await SODataManager.StartUp(BuiltInCatalogue.Load(), true);
            await owner.WhenBackgroundDone();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("[library] discover loop: " + e.Message);
        }
        if (IsDestroyed) return;
        LibraryServices.AfterCatalogue();
        var canvas = UIBuilder.CreateCanvas("Discover loop");
        var page = UIBuilder.CreateImage(canvas.Transform, "Page", UIStyle.Background);
        page.RectTransform.Stretch();
        host = DiscoverViewLoop.Build(page.RectTransform);
        Log.Info("[library] discover loop rows: " + host.ShownRows().Count);
    }
}
