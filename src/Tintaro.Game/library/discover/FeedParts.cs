using System.Numerics;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.UI;
using Tintaro.Game.Analytics;
using Tintaro.Game.Data;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Library;

/// <summary>Where the library's album windows are opened from, and the checks every opener makes.</summary>
public static class AlbumOpeners
{
    /// <summary>
    /// Opens an album's window: the album becomes the one the window reads, the view being loaded is
    /// recorded. An album the catalogue does not hold opens nothing. Story and study albums open their
    /// chapter windows.
    /// </summary>
    public static bool OpenAlbum(int albumId, UIWindowContextData? args = null)
    {
        var album = SODataManager.HasInstance ? SODataManager.Instance?.albumListUrlModel?.GetAlbumListItemById(albumId) : null;
        if (album is null)
        {
            Log.Warning("[library] no album " + albumId);
            return false;
        }
        if (GameMode.Instance is { } mode) mode.lastAlbumListItem = album;
        EventManager.AlbumId = album.id;
        if (album.type == (int)AlbumType.Story) UIManager.Instance?.ShowWindow<Progression.Story.AlbumStoryClassifyViewNew>(args);
        else if (album.type == (int)AlbumType.Study) UIManager.Instance?.ShowWindow<Progression.Story.AlbumStudyClassifyViewNew>(args);
        else UIManager.Instance?.ShowWindow<AlbumClassifyViewNew>(args);
        Model<LoadingModel>.Instance.Init("Album", album.id);
        return true;
    }

    /// <summary>Reports a page click.</summary>
    public static void PageClick(string button) => StatisticManager.SendTAStatistic("page_click", "button", button);
}

/// <summary>A cover image loaded from a URL (the in-memory cache first, else the loader stream); results for an earlier URL are dropped.</summary>
public sealed class UrlImage : Behaviour
{
    public RawImage? image;
    public Graphic? placeholder;
    public int cacheKind = -1;
    public string url = "";
    /// <summary>Called when a texture is shown (its size, for layouts that follow the picture).</summary>
    public Action<Texture2D>? OnShown;
    private readonly Subject<string> _urls = new();
    private IDisposable? _sub;

    protected override void Awake()
    {
        if (ResourceManager.Instance is { } resources)
            _sub = resources.UrlTextureObservable(_urls.AsObservable(), Util.Utils.GetOtherPreviewPath).Subscribe(r => Show(r.url, r.tex));
    }

    /// <summary>
    /// Shown again: a cover whose texture went while it was hidden (the cache lets go of textures nobody
    /// shows) is asked for again, else the card would stay blank.
    /// </summary>
    protected override void OnEnable()
    {
        if (url.Length > 0 && image is not null && image.Texture is null or { IsDestroyed: true }) Request();
    }

    protected override void OnDestroy()
    {
        _sub?.Dispose();
        _urls.Dispose();
    }

    public bool HasTexture => image is { Enabled: true, Texture: { IsDestroyed: false } };

    /// <summary>
    /// The address to load: the server sends absolute addresses; a path (the built-in album list's covers)
    /// is taken relative to the content root.
    /// </summary>
    public static string Resolve(string? address)
    {
        if (string.IsNullOrWhiteSpace(address)) return "";
        if (address.Contains("://", StringComparison.Ordinal)) return address;
        return AppConst.FETCH_DATA_URL_BASE + address.TrimStart('/');
    }

    public void Load(string? address)
    {
        url = Resolve(address);
        if (image is not null)
        {
            image.SetTexture(null);
            image.Enabled = false;
        }
        if (placeholder is not null) placeholder.Enabled = true;
        if (url.Length > 0) Request();
    }

    private void Request()
    {
        var kind = cacheKind == -2 ? PicTextureType.EventIcon : PicTextureType.AlbumIcon;
        var cached = DataCacheManager.InstanceNotAutoCreate?.GetTextureCache(url, kind)?.GetTexture();
        if (cached is not null) Show(url, cached);
        else if (GameObject.ActiveInHierarchy) _urls.OnNext(url);
    }

    public void Show(string address, Texture2D? texture)
    {
        if (image is null || texture is null || address != url) return;
        var shown = image.LoadPictureSmart(address, texture, cacheKind) ?? texture;
        image.Texture = shown;
        image.Enabled = true;
        if (placeholder is not null) placeholder.Enabled = false;
        OnShown?.Invoke(shown);
    }

    /// <summary>A rounded card holding a cover: placeholder, image, corner frame.</summary>
    public static UrlImage Create(RectTransform parent, string name, float radius = LibraryLook.CellRadius)
    {
        var holder = UIBuilder.CreateRect(parent, name);
        holder.Stretch();
        var loading = UIBuilder.CreatePanel(holder, "Loading", LibraryLook.Placeholder, radius);
        loading.RectTransform.Stretch();
        loading.RaycastTarget = false;
        var raw = UIBuilder.CreateRawImage(holder, "Image", null);
        raw.RectTransform.Stretch();
        raw.RaycastTarget = false;
        raw.Enabled = false;
        var corners = UIBuilder.CreateImage(holder, "Corners", UIStyle.Background, RoundCorners.Frame(radius));
        corners.Type = ImageType.Sliced;
        corners.FillCenter = false;
        corners.RectTransform.Stretch();
        corners.RaycastTarget = false;
        var img = holder.GameObject.AddComponent<UrlImage>();
        img.image = raw;
        img.placeholder = loading;
        return img;
    }
}

/// <summary>Pieces the feed's rows and the album windows are built from.</summary>
public static class FeedLook
{
    public const float TitleLine = 80f;
    public static readonly Color Month = Color.Hex("#453499");

    /// <summary>A horizontal recycling strip filling the given rect.</summary>
    public static RecyclingScrollView Strip(RectTransform parent, string name, out ScrollRect scroll, out RectTransform content)
    {
        var view = UIBuilder.CreateImage(parent, name, new Color(0, 0, 0, 0));
        view.GameObject.AddComponent<RectMask2D>();
        scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = true;
        scroll.Vertical = false;
        content = UIBuilder.CreateRect(view.RectTransform, "Content");
        content.AnchorMin = new Vector2(0, 0);
        content.AnchorMax = new Vector2(0, 1);
        content.Pivot = new Vector2(0, 0.5f);
        content.SizeDelta = Vector2.Zero;
        scroll.Content = content;
        var list = view.GameObject.AddComponent<RecyclingScrollView>();
        list.Orientation = Axis.Horizontal;
        list.ItemsPerLine = 1;
        list.ControlCrossSize = false;
        list.SpareActiveItems = 0;
        return list;
    }

    /// <summary>A row's title at its top left.</summary>
    public static Text Title(RectTransform row, string value)
    {
        var t = LibraryLook.Label(row, "Title", value, UIStyle.HeadingSize, UIStyle.TextPrimary, UIStyle.Bold, TextAnchor.MiddleLeft);
        t.RectTransform.AnchorMin = new Vector2(0, 1);
        t.RectTransform.AnchorMax = new Vector2(1, 1);
        t.RectTransform.Pivot = new Vector2(0, 1);
        t.RectTransform.OffsetMin = new Vector2(UIStyle.Margin, -TitleLine + 8);
        t.RectTransform.OffsetMax = new Vector2(-220, -8);
        return t;
    }

    /// <summary>The "See all" button at a row's top right.</summary>
    public static Button Enter(RectTransform row, string label = "See all ›")
    {
        var b = UIStyle.CreateButton(row, "Enter", label, UIStyle.Accent.WithAlpha(0.12f), UIStyle.AccentDark, 180, 56);
        b.RectTransform.WithAnchor(AnchorPreset.TopRight).WithPosition(-UIStyle.Margin, -14);
        return b;
    }

    /// <summary>A full-width rect anchored to the top of its parent, pivot at the top.</summary>
    public static RectTransform TopRow(Transform parent, string name, float height)
    {
        var rt = UIBuilder.CreateRect(parent, name);
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(0, height);
        return rt;
    }

    public static float CanvasWidth() => UIManager.InstanceNotAutoCreate?.GetCanvasActiveSize().X is > 0 and var w ? w : Util.Utils.GetUICanvasSize().X;
}
