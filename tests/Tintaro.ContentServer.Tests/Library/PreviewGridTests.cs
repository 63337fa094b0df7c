/*
 * Opens the library's preview grid in a headless host and checks its two outcomes: a page of
 * previews loaded from the server, or a message when nothing answers. InitializeAsync starts the
 * server, sets the salt and redirects the game's data, but leaves the host addresses open. Each
 * test therefore calls PointAt before it creates the host and calls LoadPage, which waits until
 * the page has finished. DisposeAsync restores the process-wide state that all of this changes.
 */
using System.Net;
using System.Net.Sockets;
using Tintaro.Engine;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.Tasks;
using Tintaro.Game.Framework;
using Tintaro.Game.Library;

namespace Tintaro.ContentServer.Tests.Library;

/// <summary>The library grid page against the content server: the catalogue, the previews, the unreachable server.</summary>
public sealed class PreviewGridTests : IAsyncLifetime
{
    private static readonly string[] EnvNames = { "TINTARO_API_HOST", "TINTARO_CDN_HOST", "TINTARO_SALT" };
    private readonly Dictionary<string, string?> _savedEnv = new();
    private readonly string _data = Path.Combine(Path.GetTempPath(), "tintaro-grid-" + Guid.NewGuid().ToString("N"));
    private RunningServer _server = null!;

    public async Task InitializeAsync()
    {
        // The game asks for the 256 size of each preview: publish one next to every fixture preview.
        _server = await RunningServer.Start(prepareContent: content =>
        {
            // GetFiles returns the complete array before the first copy is made, so the new files
            // are not picked up themselves and no 1001_256_256.png appears.
            foreach (var file in Directory.GetFiles(Path.Combine(content, "previews"), "*.png"))
                File.Copy(file, Path.Combine(Path.GetDirectoryName(file)!, Path.GetFileNameWithoutExtension(file) + "_256.png"));
        });
        foreach (var name in EnvNames) _savedEnv[name] = Environment.GetEnvironmentVariable(name);
        Environment.SetEnvironmentVariable("TINTARO_SALT", RunningServer.Salt);
        Directory.CreateDirectory(_data);
        Application.SetDataPath(_data);
        FrameworkReset.ResetAll();
        Log.ConsoleEnabled = false;
    }

    public async Task DisposeAsync()
    {
        FrameworkReset.ResetAll();
        Application.SetDataPath(null);
        Log.ConsoleEnabled = true;
        foreach (var (name, value) in _savedEnv) Environment.SetEnvironmentVariable(name, value);
        // Must follow the restored environment, so that the next reader of AppConfig takes the
        // restored values and not this test's addresses.
        AppConfig.ResetForTests();
        try { Directory.Delete(_data, true); } catch (IOException) { }
        await _server.DisposeAsync();
    }

    /// <summary>
    /// AppConfig holds on to values it has already read, so it is reset after both variables are
    /// set. Call this before the page is loaded.
    /// </summary>
    private static void PointAt(string apiHost)
    {
        Environment.SetEnvironmentVariable("TINTARO_API_HOST", apiHost);
        Environment.SetEnvironmentVariable("TINTARO_CDN_HOST", apiHost + "/cdn");
        AppConfig.ResetForTests();
    }

    private static PreviewGrid LoadPage(HeadlessHost host)
    {
        // The scene has to be registered before it can be loaded by name.
        PreviewGridScene.Register();
        SceneManager.LoadScene(PreviewGridScene.Name);
        // The page does not have to exist as soon as LoadScene returns, so the host is stepped
        // until it can be found.
        Assert.True(host.StepUntil(() => Objects.FindObjectOfType<PreviewGrid>() is not null, 10));
        var page = Objects.FindObjectOfType<PreviewGrid>()!;
        // Completion must also end when the server is unreachable, since both tests wait on it
        // here.
        host.RunUntilComplete(page.Completion, TimeSpan.FromSeconds(60));
        return page;
    }

    [Fact]
    public void The_first_thirty_pictures_of_the_catalogue_show_their_previews_from_the_server()
    {
        PointAt(_server.Url);
        using var host = new HeadlessHost();
        var page = LoadPage(host);

        Assert.False(page.ErrorLabel.GameObject.ActiveSelf);
        // The page takes the catalogue's first pictures in order and stops at MaxPictures,
        // although the server offers more.
        Assert.Equal(Enumerable.Range(1001, PreviewGridLayout.MaxPictures), page.Cells.Select(c => c.PictureId));
        Assert.All(page.Cells, c =>
        {
            Assert.True(c.HasTexture, $"picture {c.PictureId} has no preview");
            Assert.False(c.Placeholder.Enabled);
        });
        // One texture per picture, held by the texture cache; each download kept in the preview folder.
        Assert.Equal(PreviewGridLayout.MaxPictures, page.Cells.Select(c => c.Preview.Texture).Distinct().Count());
        var stored = Directory.GetFiles(Path.Combine(_data, AppConst.PREVIEW_IMAGE_PATH));
        Assert.Equal(PreviewGridLayout.MaxPictures, stored.Length);
        // 1030 is the last of the thirty, and the _256 suffix shows that the small size was
        // requested, not the full preview.
        Assert.Contains(_server.LogLines, l => l.Contains("GET /cdn/previews/1030_256.png 200", StringComparison.Ordinal));

        // Laid out three to a row, 32 from the edges.
        host.Step();
        // Read only after one more step, which lets the layout place the cells. With three to a
        // row, index 3 opens the second row: same X as index 0, and a smaller Y because Y grows
        // upwards.
        var first = page.Cells[0].Preview.RectTransform;
        var fourth = page.Cells[3].Preview.RectTransform;
        Assert.Equal(first.Position.X, fourth.Position.X, 2);
        Assert.True(fourth.Position.Y < first.Position.Y);
    }

    [Fact]
    public void A_server_that_does_not_answer_gives_the_message_in_place_of_the_grid()
    {
        // Port 0 lets the system choose a free port. The number has to be read while the listener
        // runs; stopping it leaves an address where nothing listens, so connections fail.
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            var port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            PointAt($"http://127.0.0.1:{port}");
        }
        using var host = new HeadlessHost();
        var page = LoadPage(host);

        Assert.True(page.ErrorLabel.GameObject.ActiveSelf);
        Assert.Equal(PreviewGridLayout.UnreachableMessage, page.ErrorLabel.Value);
        // The built-in pictures may get cells, but none has a preview and the grid is hidden.
        Assert.DoesNotContain(page.Cells, c => c.HasTexture);
        // ActiveInHierarchy also counts the parents, so hiding the grid is enough even if a cell's
        // own flag is still on.
        Assert.All(page.Cells, c => Assert.False(c.GameObject.ActiveInHierarchy));
        host.Step(30); // and the page keeps running
    }
}
