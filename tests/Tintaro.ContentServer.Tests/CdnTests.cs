/*
 * Checks which files the server gives out under /cdn/, and that no spelling of a path leads
 * outside its content folder. CdnServer starts one server with marked files beside that folder and
 * links inside it, and the tests in CdnTests share it. Ordinary downloads go through the HTTP
 * client, awkward targets go through RawGet, and the last tests call CdnFiles.Resolve directly,
 * without HTTP. A leak shows up as the marker text in an answer.
 */
using System.Net;
using System.Net.Http.Headers;
using Tintaro.Engine;
using Tintaro.Game.Data.Server;

namespace Tintaro.ContentServer.Tests;

/// <summary>
/// A server whose temporary folder also holds files just outside the content folder, each with a marker a
/// successful escape would show, and links inside the content folder that lead out (and one that stays in).
/// </summary>
public sealed class CdnServer : IAsyncLifetime
{
    public const string Marker = "OUTSIDE-THE-CONTENT";

    public RunningServer Server { get; private set; } = null!;

    /// <summary>
    /// Names the file written in InitializeAsync only as long as the content folder lies directly
    /// under Server.Folder.
    /// </summary>
    public string OutsideFile => Path.Combine(Server.Folder, "outside.png");

    public async Task InitializeAsync()
    {
        // The callback works from the path it is given, because Server is not assigned until Start
        // has returned.
        Server = await RunningServer.Start(prepareContent: content =>
        {
            var folder = Path.GetDirectoryName(content)!;
            File.WriteAllText(Path.Combine(folder, "outside.png"), Marker);
            File.WriteAllText(Path.Combine(folder, "appsettings.json"), Marker);
            Directory.CreateDirectory(Path.Combine(folder, "elsewhere"));
            File.WriteAllText(Path.Combine(folder, "elsewhere", "outside.png"), Marker);
            // The link's own name is a plain .png inside the content folder, so only looking at
            // where it leads shows that it must be refused.
            File.CreateSymbolicLink(Path.Combine(content, "link-out.png"), Path.Combine(folder, "outside.png"));
            // Here the link is a folder and the last segment, outside.png, is a real file, so
            // checking the final file for being a link would not be enough.
            Directory.CreateSymbolicLink(Path.Combine(content, "linked"), Path.Combine(folder, "elsewhere"));
            // Needs the previews folder to exist already, so the callback has to run after the
            // content has been laid out.
            File.CreateSymbolicLink(Path.Combine(content, "previews", "alias.png"), Path.Combine(content, "previews", "1001.png"));
        });
    }

    public async Task DisposeAsync() => await Server.DisposeAsync();
}

public class CdnTests(CdnServer fixture) : IClassFixture<CdnServer>
{
    private RunningServer Server => fixture.Server;

    [Theory]
    [InlineData("bundles/p_1001.aba", "application/octet-stream")]
    [InlineData("previews/1045.png", "image/png")]
    [InlineData("albums/1_cover.png", "image/png")]
    [InlineData("albums/2_header.png", "image/png")]
    [InlineData("banners/1.png", "image/png")]
    [InlineData("events/1.png", "image/png")]
    [InlineData("previews/alias.png", "image/png")] // a link that stays inside the content folder
    public async Task ContentFilesAreServedWhole(string path, string contentType)
    {
        using var response = await Server.Http.GetAsync("/cdn/" + path);
        // The expected bytes come from the content folder itself, so the fixture pictures can
        // change without changing this test. Reading alias.png follows the link to 1001.png.
        var expected = await File.ReadAllBytesAsync(Path.Combine(Server.ContentDir, path));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(contentType, response.Content.Headers.ContentType!.MediaType);
        Assert.Equal(expected.Length, response.Content.Headers.ContentLength); // a download can show its progress
        Assert.Equal(expected, await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task EveryPathTheCatalogueNamesIsServedFromThePagesHost()
    {
        var urls = new List<string>();
        for (var p = 1; p <= 3; p++)
        {
            var page = EngineJson.FromJson<Page>((await Server.Get($"/prod/tintaro/resource/all-resource?page={p}")).body);
            // Picture records hold relative paths and need the page's host in front, while the
            // albums and banners below already hold whole addresses.
            urls.AddRange(page.data.SelectMany(r => new[] { page.host + r.preview, page.host + r.mask.aba }));
        }
        var albums = EngineJson.FromJson<AlbumListModel>((await Server.Get("/prod/tintaro/album/list?page=1&isVip=0")).body);
        urls.AddRange(albums.data.SelectMany(a => new[] { a.header, a.cover }));
        urls.AddRange(EngineJson.FromJson<BannerModel>((await Server.Get("/prod/tintaro/banner")).body).data.Select(b => b.imgUrl));

        // Pages 1 to 3 hold 20 + 20 + 5 = 45 pictures with two files each, then come five albums
        // with two images each and two banners with one. The count keeps the loop below from
        // passing on a short or empty list.
        Assert.Equal(90 + 10 + 2, urls.Count);
        foreach (var url in urls)
        {
            using var response = await Server.Http.GetAsync(url);
            Assert.True(response.StatusCode == HttpStatusCode.OK, url);
        }
    }

    [Fact]
    public async Task APartOfAPackageCanBeAskedAndAHeadRequestSendsNoBody()
    {
        var whole = await File.ReadAllBytesAsync(Path.Combine(Server.ContentDir, "bundles", "p_1001.aba"));
        using var request = new HttpRequestMessage(HttpMethod.Get, "/cdn/bundles/p_1001.aba");
        // Both ends of an HTTP range are included, so 4 to 11 is eight bytes. The C# range 4..12
        // below leaves out its end and gives the same eight.
        request.Headers.Range = new RangeHeaderValue(4, 11);
        using var part = await Server.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.PartialContent, part.StatusCode);
        Assert.Equal(whole[4..12], await part.Content.ReadAsByteArrayAsync());

        using var head = await Server.Http.SendAsync(new HttpRequestMessage(HttpMethod.Head, "/cdn/bundles/p_1001.aba"));
        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
        // A HEAD answer still announces the full length although its body is empty.
        Assert.Equal(whole.Length, head.Content.Headers.ContentLength);
        Assert.Empty(await head.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// The rows try dots, slashes and backslashes, plain and percent-encoded, then absolute paths
    /// and links. %252e%252e decodes once to %2e%2e and only a second time to "..", so it catches a
    /// path that is decoded twice.
    /// </summary>
    public static TheoryData<string> EscapingTargets => new()
    {
        "/cdn/../appsettings.json",
        "/cdn/../outside.png",
        "/cdn/%2e%2e/appsettings.json",
        "/cdn/%2E%2E/outside.png",
        "/cdn/previews/../../outside.png",
        "/cdn/previews/%2e%2e/%2e%2e/outside.png",
        "/cdn/..%2foutside.png",
        "/cdn/..%2Foutside.png",
        "/cdn/..%5coutside.png",
        "/cdn/previews\\..\\..\\outside.png",
        "/cdn/%252e%252e/outside.png",
        "/cdn//etc/passwd",
        "/cdn/%2fetc%2fpasswd",
        "/cdn/link-out.png",
        "/cdn/linked/outside.png",
    };

    [Theory]
    [MemberData(nameof(EscapingTargets))]
    public async Task NoRequestTargetReachesAFileOutsideTheContentFolder(string target)
    {
        // A Uri would fold /cdn/../outside.png into /outside.png before sending, so these targets
        // go through RawGet and not the HTTP client.
        var (status, body) = await Server.RawGet(target);
        // Either refusal will do: 400 for a target rejected as malformed, 404 for one that names
        // nothing served. /etc/passwd holds no marker, so for that file the status is what
        // decides.
        Assert.InRange(status, 400, 404);
        Assert.DoesNotContain(CdnServer.Marker, body);
    }

    [Fact]
    public async Task AnAbsolutePathIsRefusedEvenWhenItNamesAFileThatExists()
    {
        // The second target names a picture inside the content folder that is served under its
        // relative path, so the 404 is owed to the absolute form and not to the place.
        foreach (var target in new[] { "/cdn/" + fixture.OutsideFile, "/cdn/" + Path.Combine(Server.ContentDir, "previews", "1001.png") })
        {
            var (status, body) = await Server.RawGet(target);
            Assert.Equal(404, status);
            Assert.DoesNotContain(CdnServer.Marker, body);
        }
    }

    [Theory]
    [InlineData("/cdn/.hidden.png")]
    [InlineData("/cdn/notes.txt")]
    [InlineData("/cdn/manifest.json")]
    [InlineData("/cdn/previews")]
    [InlineData("/cdn/previews/")]
    [InlineData("/cdn/")]
    [InlineData("/cdn/previews/9999.png")]
    public async Task FoldersHiddenFilesAndOtherKindsAreNotServed(string target)
    {
        // A refused kind, a folder and a missing picture get the same 404 with a JSON error, so
        // the status does not tell them apart.
        var (status, body) = await Server.RawGet(target);
        Assert.Equal(404, status);
        Assert.Contains("\"error\"", body);
    }

    /// <summary>
    /// Some rows would end at a real picture if tidied up: previews/./1001.png and
    /// previews//1001.png both mean previews/1001.png. The resolver must return null for them all
    /// the same, since it accepts only the plain spelling.
    /// </summary>
    [Theory]
    [InlineData("../outside.png")]
    [InlineData("previews/../../outside.png")]
    [InlineData("previews/../1001.png")]
    [InlineData("previews/./1001.png")]
    [InlineData("previews//1001.png")]
    [InlineData("/etc/passwd")]
    [InlineData("previews\\1001.png")]
    [InlineData("C:/previews/1001.png")]
    [InlineData("file:previews/1001.png")]
    [InlineData(" previews/1001.png")]
    [InlineData("previews/1001.png\0.png")]
    [InlineData(".hidden.png")]
    [InlineData("notes.txt")]
    [InlineData("previews")]
    [InlineData("link-out.png")]
    [InlineData("linked/outside.png")]
    public void TheResolverRefusesEveryPathThatIsNotAPlainServedFile(string relative)
    {
        Assert.Null(new CdnFiles(Server.ContentDir).Resolve(relative));
    }

    [Fact]
    public void TheResolverGivesTheFullPathOfAPlainFile()
    {
        Assert.Equal(Path.Combine(Server.ContentDir, "previews", "1001.png"), new CdnFiles(Server.ContentDir).Resolve("previews/1001.png"));
        // The file exists, so null here means refused and not merely absent.
        Assert.Null(new CdnFiles(Server.ContentDir).Resolve(fixture.OutsideFile));
    }
}
