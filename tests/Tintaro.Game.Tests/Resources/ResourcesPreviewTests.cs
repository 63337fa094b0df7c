/*
 * Checks where preview images come from and how long their textures live. The constructor points
 * the engine's asset root at a folder of the test and loads a catalogue, so an image can be placed
 * among the built-in files, in the stored folders or on the server. Sources get different solid
 * colours, and one pixel of the loaded texture then tells which source answered, while the
 * server's request list shows what went over the network. Later tests feed ids and addresses
 * through observables and follow a shared texture until its last user is gone.
 */
using R3;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.UI;
using Tintaro.Game.Data;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;
using EngineResources = Tintaro.Engine.Resources;

namespace Tintaro.Game.Tests.Pictures;

public sealed class ResourcesPreviewTests : ResourcesTest
{
    /// <summary>
    /// Keep these distinct: the tests tell image sources apart by colour alone. PNG is lossless, so
    /// the values come back exactly.
    /// </summary>
    private static readonly Color32 Red = new(220, 30, 30, 255), Green = new(30, 200, 60, 255), Blue = new(40, 60, 230, 255),
        Grey = new(128, 128, 128, 255), Gold = new(230, 190, 40, 255);

    private readonly string _assets;
    private readonly string _savedAssetsRoot;

    public ResourcesPreviewTests()
    {
        // AssetsRoot is static and outlives the test, so the old value is saved before it is
        // replaced and put back in Dispose.
        _savedAssetsRoot = EngineResources.AssetsRoot;
        _assets = Path.Combine(DataFolder, "assets");
        Directory.CreateDirectory(Path.Combine(_assets, "PreviewPic"));
        EngineResources.AssetsRoot = _assets;

        // The second argument is a count, so the catalogue holds ids 20 to 49. Id 999 is unknown,
        // while 26 and 40 are known but have no image anywhere.
        var ids = Enumerable.Range(20, 30).ToArray();
        var total = new TotalPicUrlModel
        {
            version = 1,
            pageCount = 1,
            datas = ids.Select(id => new ResourcesItem { id = id, preview = $"previews/{id}.png", mask = new Tintaro.Game.Data.Server.Mask { aba = $"bundles/p_{id}.aba" } }).ToList(),
        };
        total.InitDic();
        SODataManager.CreatFromDefault(BuiltInCatalogue.Build(total, new AlbumListUrlModel(), new BuiltInCatalogue.Templates(), "{\"total\":0}")).LoadConfig();
    }

    public override void Dispose()
    {
        EngineResources.AssetsRoot = _savedAssetsRoot;
        base.Dispose();
    }

    /// <summary>
    /// Sixteen copies of four bytes make the 64 bytes of a 4 x 4 RGBA32 image.
    /// </summary>
    private static byte[] Png(Color32 c) =>
        ImageCodec.Encode(Enumerable.Repeat(new[] { c.R, c.G, c.B, c.A }, 16).SelectMany(x => x).ToArray(), 4, 4, TextureFormat.RGBA32, ImageEncodeOptions.Png);

    /// <summary>
    /// The base class sets the CDN host to the server's address plus "/cdn", so catalogue paths are
    /// served under that prefix.
    /// </summary>
    private void Serve(string path, Color32 c) => Server.Put("cdn/" + path, Png(c));

    /// <summary>
    /// Builds a path, unlike the one-argument Stored of the base class, which returns exchanged
    /// bytes.
    /// </summary>
    private static string Stored(string folder, string name) => Path.Combine(Application.PersistentDataPath, folder, name);

    private static Color32 ColourOf(Texture2D? t)
    {
        // The images are one solid colour, so any pixel would do for the comparison below.
        Assert.NotNull(t);
        return t!.GetPixel32(1, 1);
    }

    [Fact]
    public void A_preview_comes_from_the_built_in_images_then_the_disk_then_the_network_which_is_stored()
    {
        File.WriteAllBytes(Path.Combine(_assets, "PreviewPic", "21_480.png"), Png(Red));
        Directory.CreateDirectory(Stored("PreviewImage", ""));
        File.WriteAllBytes(Stored("PreviewImage", "22_480.png"), Png(Green));
        // Grey is a decoy for 21 and 22: if the loader passed over the nearer source, the colour
        // and the request list would both give it away.
        Serve("previews/21_256.png", Grey);
        Serve("previews/22_256.png", Grey);
        Serve("previews/23_256.png", Blue);

        var builtIn = Run(Manager.LoadPreviewFrom2LvAsync(21));
        var disk = Run(Manager.LoadPreviewFrom2LvAsync(22));
        var network = Run(Manager.LoadPreviewFrom2LvAsync(23));

        // The address returned is the network one even though the picture came from the built-in
        // files, so callers can use it as a key whatever the source.
        Assert.Equal(Server.Url("cdn/previews/21_256.png"), builtIn.url);
        Assert.Equal(Red, ColourOf(builtIn.tex));
        Assert.Equal(Green, ColourOf(disk.tex));
        Assert.Equal(Blue, ColourOf(network.tex));
        Assert.Equal(new[] { "/cdn/previews/23_256.png" }, Server.Requests);
        // Fetched as "_256" but stored as "_480": the file name on disk does not follow the
        // requested length.
        Assert.Equal(Png(Blue), File.ReadAllBytes(Stored("PreviewImage", "23_480.png")));
        // Only the network image is written to disk; the built-in one is not copied.
        Assert.False(File.Exists(Stored("PreviewImage", "21_480.png")));

        // Seen once, read from the disk after: also when the preview length changes (one "_480" file for both).
        GameInitResourceManager.Instance!.picPreviewLength = 512;
        var again = Run(Manager.LoadPreviewFrom2LvAsync(23));
        Assert.Equal(Server.Url("cdn/previews/23_512.png"), again.url);
        Assert.Equal(Blue, ColourOf(again.tex));
        Assert.Single(Server.Requests);
    }

    [Fact]
    public void Each_load_gives_a_texture_of_its_own_so_destroying_one_never_breaks_another()
    {
        File.WriteAllBytes(Path.Combine(_assets, "PreviewPic", "21_480.png"), Png(Red));

        var first = Run(Manager.LoadPreviewFrom2LvAsync(21)).tex!;
        // Destroyed before the second load on purpose: a loader that handed out one shared texture
        // would return a dead one.
        EngineObject.DestroyImmediate(first);
        var second = Run(Manager.LoadPreviewFrom2LvAsync(21)).tex!;

        Assert.NotSame(first, second);
        Assert.False(second.IsDestroyed);
        Assert.Equal(Red, ColourOf(second));
    }

    [Fact]
    public void Painted_and_finished_pictures_show_their_painted_preview_fetched_and_stored_under_the_painted_name()
    {
        // Three of ten cells filled makes 24 a started picture, while 25 counts as finished
        // through the server's record. The two take different addresses below.
        TotalSaveData.Instance.picSaveCells.AddData(new PicSaveCell { m_imageId = 24, m_totalFillCount = 10, m_filledCount = 3 });
        ServerPlayerPicInfoModel.Instance.SetPicInfoState(25, PlayerPicInfoState.Finished);
        Serve("previews/24_256.png", Green);
        Serve("preview_orvune_128/p_25.png", Gold);
        // A decoy: the finished picture must show Gold from its painted address, though the
        // returned url is still this plain one.
        Serve("previews/25_256.png", Grey);

        var painted = Run(Manager.LoadPreviewFrom2LvAsync(new IdAndType(24, ChooseModeType.colorByNumber)));
        var finished = Run(Manager.LoadPreviewFrom2LvAsync(25));

        Assert.Equal(Server.Url("cdn/previews/24_256.png"), painted.url);
        Assert.Equal(Green, ColourOf(painted.tex));
        Assert.Equal(Png(Green), File.ReadAllBytes(Stored("PreviewImagePainted", "24.png")));
        Assert.Equal(Server.Url("cdn/previews/25_256.png"), finished.url);
        Assert.Equal(Gold, ColourOf(finished.tex));
        Assert.Equal(Png(Gold), File.ReadAllBytes(Stored("PreviewImagePainted", "25.png")));
        Assert.True(CatalogueLookup.Current.dataStore.GetState(25, StateFlag.isRecoverPicInfo));
        Assert.False(File.Exists(Stored("PreviewImage", "24_480.png")));

        // The plain catalogue preview never looks at painted ones.
        var plain = Run(Manager.LoadFrom2LvAsyncById(25));
        // A painted file for 25 is on disk by now, yet this call returns the grey catalogue image.
        Assert.Equal(Grey, ColourOf(plain));
    }

    [Fact]
    public void No_network_and_an_empty_disk_give_the_address_with_no_texture_and_unknown_ids_give_nothing()
    {
        var missing = Run(Manager.LoadPreviewFrom2LvAsync(26));
        Assert.Equal(Server.Url("cdn/previews/26_256.png"), missing.url);
        Assert.Null(missing.tex);
        Assert.False(File.Exists(Stored("PreviewImage", "26_480.png")));

        // A body that is not an image is no image either, and is not stored.
        Server.Put("cdn/previews/27_256.png", new byte[] { 1, 2, 3, 4 });
        Assert.Null(Run(Manager.LoadPreviewFrom2LvAsync(27)).tex);
        // Had these bytes been stored, the disk step would find them before the network on the
        // next load, and a good image served later would not be fetched.
        Assert.False(File.Exists(Stored("PreviewImage", "27_480.png")));

        // Outside the catalogue there is no address to give, unlike 26, which returns its address
        // with a null texture.
        Assert.Equal(new UrlTexture("", null), Run(Manager.LoadPreviewFrom2LvAsync(999)));
        Assert.Null(Run(Manager.LoadFrom2LvAsyncById(999)));
    }

    [Fact]
    public void A_list_cell_that_changes_id_quickly_loads_only_the_id_it_rests_on_and_the_stream_outlives_failures()
    {
        for (var id = 30; id <= 36; id++) Serve($"previews/{id}_256.png", Blue);
        using var ids = new Subject<IdAndType>();
        var results = new List<UrlTexture>();
        var arrived = new TaskCompletionSource();
        using var sub = Manager.IDTextureObservable(ids).Subscribe(r =>
        {
            results.Add(r);
            // The lambda reads the variable when it runs, so replacing arrived below redirects
            // later results to the new source. TrySetResult tolerates a second result on the same
            // source, where SetResult would throw.
            arrived.TrySetResult();
        });

        // Zero and negative ids produce no result; the single result asserted below would
        // otherwise have company.
        ids.OnNext(new IdAndType(0, ChooseModeType.colorByNumber));
        ids.OnNext(new IdAndType(-4, ChooseModeType.colorByNumber));
        for (var id = 30; id <= 34; id++)
        {
            ids.OnNext(new IdAndType(id, ChooseModeType.colorByNumber));
            // Steps 0.04 against the host's usual 0.125, so the next id comes before the previous
            // one has settled. Ids 30 to 33 are dropped without a request, and 34 loads once no
            // other follows.
            Host.Step(1, 0.04f);
        }
        Run(arrived.Task);

        Assert.Equal(new[] { "/cdn/previews/34_256.png" }, Server.Requests);
        Assert.Equal(Server.Url("cdn/previews/34_256.png"), Assert.Single(results).url);

        // An id whose preview is nowhere answers with no texture, and the next id still loads.
        arrived = new TaskCompletionSource();
        // In the catalogue but not served, since only 30 to 36 were. The stream must answer with a
        // null texture and stay alive rather than end with an error.
        ids.OnNext(new IdAndType(40, ChooseModeType.colorByNumber));
        Run(arrived.Task);
        Assert.Null(results[^1].tex);
        arrived = new TaskCompletionSource();
        ids.OnNext(new IdAndType(35, ChooseModeType.colorByNumber));
        Run(arrived.Task);
        Assert.Equal(Blue, ColourOf(results[^1].tex));
    }

    [Fact]
    public void Album_and_banner_images_go_by_address_into_the_other_previews_folder()
    {
        Serve("albums/a1_cover.png", Gold);
        var address = Server.Url("cdn/albums/a1_cover.png");
        var results = new List<UrlTexture>();
        var arrived = new TaskCompletionSource();
        using var addresses = new Subject<string>();
        using var sub = Manager.UrlTextureObservable(addresses, Util.Utils.GetOtherPreviewPath).Subscribe(r =>
        {
            results.Add(r);
            arrived.TrySetResult();
        });

        // An empty address is skipped: only one result arrives, and it belongs to the real
        // address.
        addresses.OnNext("");
        addresses.OnNext(address);
        Run(arrived.Task);

        Assert.Equal(address, Assert.Single(results).url);
        Assert.Equal(Gold, ColourOf(results[0].tex));
        Assert.True(File.Exists(Stored("PreviewImageOther", "a1_cover.png")));

        // Turns the observable into a task the host can run. The file stored by the first load
        // answers it, so the request count stays at one.
        var once = new TaskCompletionSource<Texture2D?>();
        using var single = Manager.LoadImageFromUrlAndCache(address).Subscribe(t => once.TrySetResult(t));
        Assert.Equal(Gold, ColourOf(Run(once.Task)));
        Assert.Single(Server.Requests);
    }

    [Fact]
    public void Two_cells_showing_one_preview_share_one_cached_texture_that_dies_after_the_last_lets_go()
    {
        Serve("previews/28_256.png", Blue);
        var cache = DataCacheManager.Instance!;
        var a = new GameObject("cell a").AddComponent<RawImage>();
        var b = new GameObject("cell b").AddComponent<RawImage>();

        var first = Run(Manager.LoadPreviewFrom2LvAsync(28));
        var second = Run(Manager.LoadPreviewFrom2LvAsync(28));
        var shownA = a.LoadPictureSmart(first.url, first.tex, 28);
        var shownB = b.LoadPictureSmart(second.url, second.tex, 28);

        // The cache is looked up by address and texture type together. Both cells loaded under the
        // same address, so they meet in one entry.
        var entry = cache.GetTextureCache(first.url, PicTextureType.NoPaint_Low)!;
        Assert.Equal(2, entry.referenceCount);
        Assert.Same(first.tex, shownA);
        Assert.Same(first.tex, shownB);
        Assert.Same(first.tex, b.Texture);
        // The second load made a texture of its own. Once the cell is given the cached one, the
        // spare is destroyed so that it does not leak.
        Assert.True(second.tex!.IsDestroyed);

        EngineObject.Destroy(a.GameObject);
        // Longer than the 2.5 seconds that suffice below, so the texture survives because cell b
        // still holds it and not because too little time has passed.
        Host.StepSeconds(3f);
        Assert.Equal(1, entry.referenceCount);
        Assert.False(first.tex!.IsDestroyed);

        EngineObject.Destroy(b.GameObject);
        Host.StepSeconds(2.5f);
        Assert.True(first.tex.IsDestroyed);
        Assert.Null(cache.GetTextureCache(first.url, PicTextureType.NoPaint_Low));
    }
}
