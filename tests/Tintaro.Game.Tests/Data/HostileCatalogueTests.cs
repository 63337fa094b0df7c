/*
 * Checks that the catalogue stays bounded when the server sends extreme totals, oversized answers
 * or failures. The page tests pass the server's total through UpdatePages and hand the result to
 * UpdateToatlPicUrlModel; the album test drives the installed owner instead. Handlers on the
 * loopback server count overlapping requests, which CatalogueFetch.Parallel must limit. The last
 * test checks how CatalogueFetch.Tolerate sorts failures into warnings and errors.
 */
using Tintaro.Engine;
using Tintaro.Game.Data.Server;

namespace Tintaro.Game.Tests.Data;

/// <summary>Numbers and answers a broken or hostile catalogue server may send.</summary>
public class HostileCatalogueTests : CatalogueTest
{
    /// <summary>
    /// The first total means 500,000 pages of 20; the second would overflow a 32-bit int once 19 is
    /// added for rounding up. Both must end in pages 1 to MaxPages.
    /// </summary>
    [Theory]
    [InlineData(10_000_000)]
    [InlineData(int.MaxValue)]
    public void A_huge_total_asks_at_most_the_page_cap(int serverTotal)
    {
        var total = Catalogue();
        var pages = total.UpdatePages(serverTotal);
        Assert.Equal(TotalPicUrlModel.MaxPages, pages.Count);
        Assert.Equal(Enumerable.Range(1, TotalPicUrlModel.MaxPages), pages);
    }

    [Fact]
    public void A_negative_total_asks_nothing()
    {
        Assert.Empty(Catalogue().UpdatePages(-5));
        Assert.Empty(Catalogue().UpdatePages(int.MinValue));
    }

    [Fact]
    public void Pages_are_fetched_a_few_at_a_time_and_all_arrive()
    {
        Loaded(BuiltIn(Catalogue()));
        var total = Catalogue();
        var inFlight = 0;
        var most = 0;
        var gate = new object();
        Server.Map(Api("resource/all-resource"), r =>
        {
            // Handlers can overlap, so the counter and its peak change under one lock, and the
            // short sleep holds each request open long enough for others to join it.
            lock (gate) most = Math.Max(most, ++inFlight);
            Thread.Sleep(15);
            lock (gate) inFlight--;
            var page = int.Parse(r.QueryValue("page")!);
            return ServedReply.Json(PageJson(page, 800, "http://h/", page * 1000));
        });

        var pages = total.UpdatePages(800); // 40 pages
        Run(total.UpdateToatlPicUrlModel(pages, 4));

        Assert.Equal(40, Server.RequestsTo(Api("resource/all-resource")).Count);
        Assert.InRange(most, 1, CatalogueFetch.Parallel);
        Assert.Equal(Enumerable.Range(1, 40).Select(p => p * 1000), Ids(total.datas));
    }

    [Fact]
    public void A_failed_page_stops_further_requests_and_keeps_nothing()
    {
        Loaded(BuiltIn(Catalogue()));
        var total = Catalogue();
        var knownPages = total.pageCount;
        Server.Map(Api("resource/all-resource"), r =>
            r.QueryValue("page") == "3" ? ServedReply.Error(500) : ServedReply.Json(PageJson(int.Parse(r.QueryValue("page")!), 2000, "http://h/", 1)));

        RunFailing(total.UpdateToatlPicUrlModel(total.UpdatePages(2000), 4)); // 100 pages

        // Page 3 has to be asked for before it can fail. After that, requests already under way
        // may still land, so the count stays near 3 instead of reaching 100.
        Assert.InRange(Server.RequestsTo(Api("resource/all-resource")).Count, 3, 3 + CatalogueFetch.Parallel);
        Assert.Empty(total.datas);
        Assert.Equal(knownPages, total.pageCount);
    }

    private static string AlbumPage(int page, int total, IEnumerable<int> ids) =>
        "{\"total\":" + total + ",\"albumVersion\":1,\"page\":\"" + page + "\",\"data\":[" +
        string.Join(",", ids.Select(i => "{\"id\":" + i + ",\"name\":\"a" + i + "\",\"header\":\"\",\"cover\":\"\",\"isVip\":0,\"content\":\"\",\"title\":\"\",\"type\":0}")) + "]}";

    [Fact]
    public void Thousands_of_albums_are_bounded_per_page_and_their_id_lists_fetched_a_few_at_a_time()
    {
        Loaded(BuiltIn(Catalogue()));
        // 2,000 albums of 200 a page; the first page also carries 5,000 more than a page may hold.
        Server.Map(Api("album/list"), r =>
        {
            var page = int.Parse(r.QueryValue("page")!);
            // Page 1 carries ids 1 to 5200, page 2 ids 201 to 400 and page 10 ids 1801 to 2000. If
            // page 1's surplus were kept, the album count below would exceed 2000.
            var ids = Enumerable.Range(1 + (page - 1) * 200, page == 1 ? 5200 : 200);
            return ServedReply.Json(AlbumPage(page, 2000, ids));
        });
        var inFlight = 0;
        var most = 0;
        var gate = new object();
        Server.Map(Api("resource/album-new"), _ =>
        {
            lock (gate) most = Math.Max(most, ++inFlight);
            Thread.Sleep(2);
            lock (gate) inFlight--;
            return ServedReply.Json(IdsJson());
        });

        Run(SODataManager.Instance!.UpdateAlbum());

        Assert.Equal(10, Server.RequestsTo(Api("album/list")).Count);
        Assert.Equal(2000, SODataManager.Instance!.albumListUrlModel!.GetAlbumsId().Count);
        // One id list per album would mean 2,000 requests; MaxAlbumRequests caps what a single
        // update sends.
        Assert.Equal(SODataManager.MaxAlbumRequests, Server.RequestsTo(Api("resource/album-new")).Count);
        Assert.InRange(most, 1, CatalogueFetch.Parallel);
    }

    [Fact]
    public void An_answer_over_the_bound_is_refused_like_a_failed_request()
    {
        Loaded(BuiltIn(Catalogue()));
        // The JSON is well formed, about 2.4 million characters of repeated ids, so its size is
        // the reason for the refusal.
        Server.Map(Api("resource/all-new"), ServedReply.Json("{\"data\":[" + string.Join(",", Enumerable.Repeat("1", 1_200_000)) + "]}"));
        var e = RunFailing(SODataManager.GetIdsAync(ApiType.all, 0, 4));
        Assert.IsType<ContentRequestException>(e);
    }

    [Fact]
    public void Only_expected_failures_are_quiet_a_fault_is_logged_with_its_stack()
    {
        var lines = new List<(LogLevel level, string text)>();
        void Keep(LogLevel level, string text) { lock (lines) lines.Add((level, text)); }
        Log.LineWritten += Keep;
        try
        {
            // The first and third actions throw before returning a task, while the second returns
            // a failed one. Tolerate must absorb both kinds, or Run would throw here.
            Run(CatalogueFetch.Tolerate(() => throw new InvalidDataException("not a record"), "version"));
            Run(CatalogueFetch.Tolerate(() => Task.FromException(new IOException("disk full")), "pages"));
            Run(CatalogueFetch.Tolerate(() => throw new NullReferenceException("a bug"), "lists"));
        }
        finally
        {
            // The event is static, so a handler left attached would go on collecting lines from
            // later tests.
            Log.LineWritten -= Keep;
        }
        Assert.Contains(lines, l => l.level == LogLevel.Warning && l.text.Contains("not a record"));
        Assert.Contains(lines, l => l.level == LogLevel.Warning && l.text.Contains("disk full"));
        var fault = Assert.Single(lines, l => l.level == LogLevel.Error);
        Assert.Contains("NullReferenceException", fault.text);
        Assert.Contains(" at ", fault.text); // the stack
    }
}
