/*
 * Turns HTTP requests into answers drawn from one ContentCatalog. Map registers the routes as
 * closures over the settings, the catalogue and the store. A handler that needs a number parses
 * its query with Number or PageNumber, which hand back a ready 400 answer on failure, and then
 * projects catalogue records into Wire types for Responses.Json. Links to content files are built
 * from CdnBase and Url. RequireDigest runs as an endpoint filter, so a request it refuses never
 * reaches the handler. The catalogue is only read here; the statistics post is the one route that
 * writes, through PlayerStore.AddStats.
 */
using System.Globalization;
using System.Text.Json;

namespace Tintaro.ContentServer;

/// <summary>
/// The content API under "/prod/tintaro/": the version, the paged catalogue, the id lists, bonus, daily,
/// weekly, list details, recent days, the album list, discover rows, banners, events and the statistics
/// post. The version, event and statistics requests must carry the header digest; the lists are open.
/// A malformed query answers 400 with {"error": ...}.
/// </summary>
public static class ContentApi
{
    /// <summary>
    /// Map does not apply this prefix itself: its routes are relative to the group it is given.
    /// </summary>
    public const string Base = "/prod/tintaro";
    /// <summary>
    /// Counts distinct ids, since list_detail measures its set of ids already seen.
    /// </summary>
    public const int MaxDetailIds = 500;
    public const int MaxStatEntries = 200;

    public static void Map(RouteGroupBuilder api, ServerSettings settings, ContentCatalog catalog, PlayerStore store)
    {
        api.MapGet("/version", () =>
        {
            var v = catalog.ContentVersions;
            return Responses.Json(new WireVersion(v.Banner, v.Album, v.Recent, v.Event, catalog.Pictures.Count));
        }).AddEndpointFilter(RequireDigest(settings));

        api.MapGet("/resource/all-resource", (HttpContext context) =>
        {
            // PageNumber fills refusal whenever it returns false, which is why the null-forgiving
            // return holds here and in the other handlers.
            if (!PageNumber(context, "page", out var page, out var refusal)) return refusal!;
            // Pages count from 1, so page 3 skips 40 pictures and takes the next 20. A page past
            // the end answers with an empty list, not an error.
            var data = catalog.PagedPictures.Skip((page - 1) * ContentCatalog.PageSize).Take(ContentCatalog.PageSize)
                .Select(WireResource.From).ToList();
            return Responses.Json(new WirePage(catalog.Pictures.Count, page, CdnBase(context, settings), data));
        });

        api.MapGet("/resource/rank-new", (HttpContext context) =>
        {
            if (!Number(context, "type", out var type, out var refusal)) return refusal!;
            // Number lets any non-negative int through, so a value such as 0 or 9 is caught by
            // this lookup.
            return Array.IndexOf(ContentCatalog.RankNumbers, type) < 0
                ? Responses.Error(400, "type must be 1..4")
                : Responses.Json(new WireIdList(catalog.RankIds(type)));
        });

        api.MapGet("/resource/category-new", (HttpContext context) =>
        {
            if (!Number(context, "category", out var category, out var refusal)) return refusal!;
            return Array.IndexOf(ContentCatalog.CategoryNumbers, category) < 0
                ? Responses.Error(400, "unknown category")
                : Responses.Json(new WireIdList(catalog.CategoryIds(category)));
        });

        api.MapGet("/resource/country-new", (HttpContext context) =>
        {
            // A missing parameter reads as the empty string, which CountryIds answers with the
            // feature list.
            var code = context.Request.Query["country"].ToString();
            if (code.Length > 8) return Responses.Error(400, "country is not a region code");
            return Responses.Json(new WireIdList(catalog.CountryIds(code)));
        });

        api.MapGet("/resource/album-new", (HttpContext context) =>
        {
            if (!Number(context, "id", out var id, out var refusal)) return refusal!;
            // An album the content does not hold has no pictures.
            return Responses.Json(new WireIdList(catalog.FindAlbum(id)?.PictureIds ?? Array.Empty<int>()));
        });

        api.MapGet("/resource/all-new", () => Responses.Json(new WireIdList(catalog.AllIds().ToList())));

        api.MapGet("/resource/vip-new", () =>
            Responses.Json(new WireIdList(catalog.Pictures.Where(p => p.IsVip == 1).Select(p => p.Id).ToList())));

        // Build stores a missing bonus code as the empty string, so the length test alone picks
        // the pictures that have one.
        api.MapGet("/resource/bonus-new", () => Responses.Json(new WireBonusList(
            catalog.Pictures.Where(p => p.BonusCode.Length > 0).Select(p => new WireBonus(p.Id, p.BonusCode)).ToList())));

        api.MapGet("/resource/daily", () =>
            Responses.Json(new WireDays(catalog.Daily.Select(d => new WireDay(d.Date, d.PictureIds)).ToList())));

        api.MapGet("/resource/weekly", () =>
            Responses.Json(new WireDays(catalog.Weekly.Select(d => new WireDay(d.Date, d.PictureIds)).ToList())));

        api.MapGet("/resource/list_detail", (HttpContext context) =>
        {
            // Repeated parameters are joined with commas by StringValues, so
            // resourceIds=1&resourceIds=2 reads the same as resourceIds=1,2.
            var text = context.Request.Query["resourceIds"].ToString();
            var records = new List<WireResource>();
            var seen = new HashSet<int>();
            foreach (var piece in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                // NumberStyles.None takes digits only: "-5", "+5" and a number beyond the int
                // range all refuse the whole request.
                if (!int.TryParse(piece, NumberStyles.None, CultureInfo.InvariantCulture, out var id))
                    return Responses.Error(400, "resourceIds must be ids joined with commas");
                // Tested before the id is added, so 500 distinct ids pass and any further piece is
                // refused, even one that repeats an earlier id.
                if (seen.Count >= MaxDetailIds) return Responses.Error(400, $"at most {MaxDetailIds} ids at once");
                // A repeated id yields one record, at the place of its first mention; the answer
                // follows the order of the request.
                if (!seen.Add(id)) continue;
                var picture = catalog.Find(id);
                if (picture is not null) records.Add(WireResource.From(picture)); // unknown ids are left out
            }
            return Responses.Json(new WireListDetail(settings.Clock.GetUtcNow().ToUnixTimeSeconds(), records));
        });

        api.MapGet("/resource/recent", (HttpContext context) =>
        {
            if (!PageNumber(context, "page", out var page, out var refusal)) return refusal!;
            // The page counts days, not pictures: Daily is sorted newest first, so page 1 holds
            // the 20 latest published days, each with its full picture records. Their ids passed
            // CheckIds at load; the null filter serves Find's nullable result.
            var days = catalog.Daily.Skip((page - 1) * ContentCatalog.PageSize).Take(ContentCatalog.PageSize)
                .Select(d => new WireRecentEntry(d.Date, 0,
                    d.PictureIds.Select(catalog.Find).Where(p => p is not null).Select(p => WireResource.From(p!)).ToList()))
                .ToList();
            return Responses.Json(new WireRecentPage(catalog.Daily.Count, page, days));
        });

        api.MapGet("/album/list", (HttpContext context) =>
        {
            if (!PageNumber(context, "page", out var page, out var refusal)) return refusal!;
            var vipText = context.Request.Query["isVip"].ToString();
            // An absent parameter passes as the empty string and counts as 0. A repeated one reads
            // as "1,1" and is refused.
            if (vipText is not ("" or "0" or "1")) return Responses.Error(400, "isVip must be 0 or 1");
            // isVip 1 asks for the perk albums only; 0 for every album.
            var albums = vipText == "1" ? catalog.Albums.Where(a => a.IsVip == 1).ToList() : catalog.Albums.ToList();
            var cdn = CdnBase(context, settings);
            var data = albums.Skip((page - 1) * ContentCatalog.PageSize).Take(ContentCatalog.PageSize)
                .Select(a => new WireAlbum(a.Id, a.Name, Url(cdn, a.Header), Url(cdn, a.Cover), a.IsVip, a.Content, a.Title, a.Type))
                .ToList();
            // The total is that of the filtered list, so a client asking for isVip 1 can work out
            // the pages of that list. The page number goes out as text here, while the other paged
            // answers send a number.
            return Responses.Json(new WireAlbumPage(albums.Count, catalog.ContentVersions.Album,
                page.ToString(CultureInfo.InvariantCulture), data));
        });

        // The album ids of a row travel as one text, for example "3,7"; a row without albums sends
        // an empty text.
        api.MapGet("/discover", () => Responses.Json(new WireDiscover(catalog.Discover
            .Select(d => new WireDiscoverRow(d.Id, d.Type, string.Join(",", d.AlbumIds), d.Title)).ToList())));

        api.MapGet("/banner", (HttpContext context) =>
        {
            var cdn = CdnBase(context, settings);
            var data = catalog.Banners.Select(b => new WireBanner(Url(cdn, b.Image), b.Action, b.Target, b.Theme)).ToList();
            return Responses.Json(new WireBanners(catalog.ContentVersions.Banner, data.Count, data));
        });

        api.MapGet("/resource/event", (HttpContext context) =>
        {
            var cdn = CdnBase(context, settings);
            var data = catalog.Events.Select(e => new WireEvent(e.Id, Url(cdn, e.Preview), e.Title, e.Content, e.Address)).ToList();
            return Responses.Json(new WireEvents(data.Count, data));
        }).AddEndpointFilter(RequireDigest(settings));

        api.MapPost("/stat", async (HttpContext context) =>
        {
            // Exactly one field of the pair is expected to matter: a null form means the refusal
            // is the answer to send.
            var (form, refusal) = await FormBody.Read(context);
            if (form is null) return refusal!;
            // Refuses a missing field as well as a repeated one, whose values would otherwise be
            // joined into one text.
            if (form["data"].Count != 1 || form["timestamp"].Count != 1)
                return Responses.Error(400, "the form needs data and timestamp once each");
            // Only the form of the timestamp is checked and its value is dropped; how near the
            // request is to now is judged by the digest filter.
            if (!long.TryParse(form["timestamp"].ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out _))
                return Responses.Error(400, "timestamp is not a decimal number of seconds");
            var stats = ReadStats(form["data"].ToString());
            if (stats is null) return Responses.Error(400, "data is not a list of statistics entries");
            // The limit is tested before AddStats, so a list of 201 entries stores nothing at all.
            if (stats.Count > MaxStatEntries) return Responses.Error(400, $"at most {MaxStatEntries} entries at once");
            store.AddStats(stats);
            return Responses.Json(WireOk.Instance);
        }).AddEndpointFilter(RequireDigest(settings));
    }

    /// <summary>Refuses a request whose "Authorization" header is not a digest of a second near now.</summary>
    public static Func<EndpointFilterInvocationContext, EndpointFilterDelegate, ValueTask<object?>> RequireDigest(ServerSettings settings) =>
        async (context, next) =>
        {
            // A missing header counts 0 and a repeated one 2 or more; both are refused before the
            // digest is looked at.
            var header = context.HttpContext.Request.Headers.Authorization;
            if (header.Count != 1)
                return Responses.Error(StatusCodes.Status401Unauthorized, "the Authorization digest is missing");
            // The clock is read for each request, through settings.Clock, so the accepted window
            // moves with it and a different clock can be supplied.
            if (!Signatures.HeaderDigestValid(header.ToString(), settings.Salt, settings.Clock.GetUtcNow(), settings.TimestampWindow))
                return Responses.Error(StatusCodes.Status401Unauthorized, "the Authorization digest is refused");
            return await next(context);
        };

    /// <summary>The CDN root for this request, ending in "/": the configured one, else this server's "/cdn/".</summary>
    public static string CdnBase(HttpContext context, ServerSettings settings)
    {
        // Trailing slashes are trimmed before one is added, so a setting written with or without
        // them gives the same root and Url can append a relative path directly.
        if (settings.PublicCdnUrl.Length > 0) return settings.PublicCdnUrl.TrimEnd('/') + "/";
        return context.Request.Scheme + "://" + context.Request.Host.ToUriComponent() + CdnFiles.Prefix + "/";
    }

    /// <summary>
    /// An empty path means that the manifest names no file. It stays empty, because adding the root
    /// would send the client a link to the bare CDN folder.
    /// </summary>
    private static string Url(string cdn, string path) => path.Length == 0 ? "" : cdn + path;

    /// <summary>
    /// Reads a query value that must occur exactly once and hold digits only: "007" gives 7, while
    /// "-1", "1.5", an empty value and a number beyond the int range are refused. On success
    /// refusal is null; on failure value is 0 and refusal holds the 400 answer.
    /// </summary>
    private static bool Number(HttpContext context, string name, out int value, out IResult? refusal)
    {
        var values = context.Request.Query[name];
        refusal = null;
        if (values.Count == 1 && int.TryParse(values.ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out value)) return true;
        value = 0;
        refusal = Responses.Error(400, $"{name} must be a decimal number");
        return false;
    }

    private static bool PageNumber(HttpContext context, string name, out int page, out IResult? refusal)
    {
        // The upper limit keeps the callers' arithmetic inside int: page 1,000,000 skips 999,999 *
        // 20 = 19,999,980 records. A larger page gets the same message as page 0.
        if (!Number(context, name, out page, out refusal)) return false;
        if (page >= 1 && page <= 1_000_000) return true;
        refusal = Responses.Error(400, $"{name} counts from 1");
        return false;
    }

    /// <summary>The posted statistics entries, or null when the text is not a JSON array of entry objects.</summary>
    private static List<PlayerStore.Stat>? ReadStats(string text)
    {
        try
        {
            // The document is disposed on return, which is fine because the entries hold ints and
            // strings and no JsonElement.
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Array) return null;
            var result = new List<PlayerStore.Stat>();
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                // One item that is not an object refuses the whole list, so a post is never stored
                // in part.
                if (e.ValueKind != JsonValueKind.Object) return null;
                result.Add(new PlayerStore.Stat(Int(e, "resource_id"), Int(e, "type"), Int(e, "category"), Int(e, "album"),
                    Str(e, "country"), Str(e, "userId"), Str(e, "package")));
            }
            return result;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            // Text that is not JSON throws JsonException, and GetInt32 throws FormatException for
            // 1.5 or 3000000000. Either way the caller sees null and answers 400.
            return null;
        }

        // A missing property or one of another kind, such as the text "5", counts as 0. A number
        // that is no 32-bit integer throws instead and refuses the whole list.
        static int Int(JsonElement e, string name) => e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetInt32() : 0;

        static string Str(JsonElement e, string name)
        {
            // A missing, null or non-text property becomes the empty string. Longer text is cut to
            // 128 characters, not refused, which bounds what one entry can store.
            var s = e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";
            return s.Length > 128 ? s[..128] : s;
        }
    }
}
