using System.Globalization;
using Tintaro.Engine;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.Tasks;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;
using Tintaro.Game.Tests.Framework;

namespace Tintaro.Game.Tests.Data;

/// <summary>
/// Base of the catalogue tests: a content server on the loopback (the app's API and CDN hosts point at
/// it), a headless host to pump the awaits, and helpers for fixture catalogues.
/// </summary>
public abstract class CatalogueTest : FrameworkTest
{
    private static readonly string[] EnvNames = { "TINTARO_API_HOST", "TINTARO_CDN_HOST", "TINTARO_SALT" };
    private readonly Dictionary<string, string?> _savedEnv = new();

    public const string Salt = "0123456789abcdef0123456789abcdef";

    protected CatalogueTest()
    {
        Server = new CatalogueServer();
        foreach (var name in EnvNames) _savedEnv[name] = Environment.GetEnvironmentVariable(name);
        Environment.SetEnvironmentVariable("TINTARO_API_HOST", Server.Host);
        Environment.SetEnvironmentVariable("TINTARO_CDN_HOST", Server.Host + "/cdn");
        Environment.SetEnvironmentVariable("TINTARO_SALT", Salt);
        AppConfig.ResetForTests();
        Host = new HeadlessHost();
    }

    protected CatalogueServer Server { get; }

    protected HeadlessHost Host { get; }

    /// <summary>The CDN root as the app sees it.</summary>
    protected string Cdn => Server.Host + "/cdn/";

    /// <summary>The server path of a content endpoint ("resource/daily" → "/prod/tintaro/resource/daily").</summary>
    protected static string Api(string path) => "/prod/tintaro/" + path;

    protected void Run(Task task) => Host.RunUntilComplete(task);

    protected T Run<T>(Task<T> task) => Host.RunUntilComplete(task);

    /// <summary>Runs the task and hands back the exception it failed with.</summary>
    protected Exception RunFailing(Task task)
    {
        var e = Record.Exception(() => Host.RunUntilComplete(task));
        Assert.NotNull(e);
        return e!;
    }

    public override void Dispose()
    {
        Host.Dispose();
        Server.Dispose();
        foreach (var (name, value) in _savedEnv) Environment.SetEnvironmentVariable(name, value);
        base.Dispose();
    }

    // ---- fixtures ----------------------------------------------------------------------------------------

    protected static ResourcesItem Item(int id, int label = 0, string tag = "", int category = 1, int album = 0)
    {
        var item = new ResourcesItem { id = id, label = label, tag = tag, category = category, album = album };
        item.ParseJigSaw();
        return item;
    }

    /// <summary>A part of picture set <paramref name="set"/> of <paramref name="size"/> parts.</summary>
    protected static ResourcesItem Part(int id, int set, int size, int index) =>
        Item(id, (int)LabelType.Jigsaw, $"garden,jigsaw_{set}_{size}_{index}", (int)E_categoryType.Jigsaw);

    protected static TotalPicUrlModel Catalogue(params ResourcesItem[] items)
    {
        var total = new TotalPicUrlModel { version = 1, pageCount = 1, datas = items.ToList() };
        total.InitDic();
        return total;
    }

    /// <summary>A record as the server's JSON writes it, with paths relative to the page's host.</summary>
    protected static string RecordJson(int id, string tag = "", int category = 1, int label = 0, int album = 0) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{{\"id\":{id},\"name\":\"p{id}\",\"mask\":{{\"abi\":\"\",\"aba\":\"bundles/p_{id}.aba\"}},\"preview\":\"previews/{id}.png\",\"label\":{label},\"category\":{category},\"album\":{album},\"unlock_type\":1,\"tag\":\"{tag}\"}}");

    protected static string PageJson(int page, int total, string host, params int[] ids) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{{\"total\":{total},\"page\":{page},\"host\":\"{host}\",\"data\":[{string.Join(",", ids.Select(id => RecordJson(id)))}]}}");

    protected static string IdsJson(params int[] ids) => "{\"data\":[" + string.Join(",", ids) + "]}";

    /// <summary>
    /// A built-in asset over the given pictures and albums: every category and rank list exists (unless
    /// left out), home tags All, Popular, Animal, Jigsaw.
    /// </summary>
    protected static SODataManager BuiltIn(TotalPicUrlModel total, AlbumListUrlModel? albums = null, string version = "{\"total\":0}",
        E_categoryType[]? categories = null)
    {
        var templates = new BuiltInCatalogue.Templates
        {
            homeTags = new[] { PageTagType.All, PageTagType.Popular, PageTagType.Animal, PageTagType.Jigsaw },
            ranks = new[] { E_rankType.feature, E_rankType.favorate, E_rankType.popular, E_rankType.trend },
            categories = categories ?? new[]
            {
                E_categoryType.Animal, E_categoryType.Mandala, E_categoryType.People, E_categoryType.Festival, E_categoryType.Flower,
                E_categoryType.Child, E_categoryType.Bird, E_categoryType.Food, E_categoryType.Landscape, E_categoryType.Creative,
                E_categoryType.Others, E_categoryType.Jigsaw, E_categoryType.level,
            },
        };
        return BuiltInCatalogue.Build(total, albums ?? new AlbumListUrlModel(), templates, version);
    }

    protected static AlbumListUrlModel Albums(params AlbumListItem[] albums) => new()
    {
        version = 1,
        pageCount = 1,
        datas = { new AlbumListModel { total = albums.Length, page = "1", data = albums } },
    };

    /// <summary>Installs and loads a catalogue owner over the built-in asset.</summary>
    protected static SODataManager Loaded(SODataManager builtIn)
    {
        var owner = SODataManager.CreatFromDefault(builtIn);
        owner.LoadConfig();
        return owner;
    }

    protected static List<int> Ids(IEnumerable<ResourcesItem> items) => items.Select(i => i.id).ToList();

    /// <summary>The file of a catalogue model in the data folder.</summary>
    protected string FileOf(string saveName) => Path.Combine(DataFolder, saveName + ".json");
}
