/*
 * Turns the manifest, with optional stories and picture sets laid over it, into a checked
 * catalogue held in memory. Load and the Parse overloads deserialise into the private Manifest
 * classes, change those objects through MergeStories and ApplySets, and hand them to Build, which
 * validates them and fills the public lists and the lookup tables. The order matters: overlays
 * come before Build so that its checks cover them too, and within Build pictures come before the
 * albums and days that refer to them. After Build returns, nothing here changes the catalogue, and
 * the query methods only read it.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tintaro.ContentServer;

/// <summary>A manifest that cannot be served: the message names the entry at fault.</summary>
public sealed class ContentCatalogException(string message) : Exception(message);

/// <summary>
/// The served content, read once at start from "manifest.json" in the content folder (its shape is written
/// down in this project's README). Everything the content API answers comes from here; the files the
/// records name are served by the CDN paths. This file is the only place that knows the manifest's shape.
/// </summary>
public sealed class ContentCatalog
{
    /// <summary>
    /// Load joins this name to the content root; the error messages use it too.
    /// </summary>
    public const string ManifestName = "manifest.json";
    /// <summary>The story albums kept beside the manifest: chapters (pictures of the manifest) with their texts.</summary>
    public const string StoriesName = "stories.json";
    /// <summary>
    /// Must stay inside the 1..5 range that Build allows for album types, or any manifest with a
    /// story would fail to load.
    /// </summary>
    public const int StoryAlbumType = 4;
    /// <summary>
    /// Shared by PageCount and by the paged routes of ContentApi, so the page numbers of both
    /// agree.
    /// </summary>
    public const int PageSize = 20;

    /// <summary>Rank list numbers: 1 feature, 2 favorate, 3 popular, 4 trend.</summary>
    public static readonly int[] RankNumbers = { 1, 2, 3, 4 };

    /// <summary>The category numbers the game knows.</summary>
    public static readonly int[] CategoryNumbers = { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 14, 16 };

    /// <summary>
    /// Keeps set parts out of the default rank lists in Build. ApplySets writes
    /// PictureSets.JigsawLabel, a separate constant, so the two must hold the same value for that
    /// to work.
    /// </summary>
    private const int JigsawLabel = 2;

    /// <summary>
    /// Filled picture by picture in Build. CheckIds looks ids up here, so albums and days can be
    /// checked only once the pictures are in.
    /// </summary>
    private readonly Dictionary<int, Picture> _byId = new();
    /// <summary>
    /// Build gives each number of RankNumbers an entry, with ids in manifest order.
    /// </summary>
    private readonly Dictionary<int, List<int>> _ranks = new();
    private readonly Dictionary<int, List<int>> _categories = new();
    /// <summary>
    /// Holds only codes that some picture names. The comparer ignores case, so "us" and "US" share
    /// one list.
    /// </summary>
    private readonly Dictionary<string, List<int>> _countries = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// Private so that a catalogue comes only from Empty, Load or Parse, the last two of which run
    /// the checks of Build.
    /// </summary>
    private ContentCatalog() { }

    /// <summary>Pictures in manifest order.</summary>
    public IReadOnlyList<Picture> Pictures { get; private set; } = Array.Empty<Picture>();

    /// <summary>Pictures by ascending id: the order of the paged catalogue.</summary>
    public IReadOnlyList<Picture> PagedPictures { get; private set; } = Array.Empty<Picture>();

    /// <summary>
    /// Manifest order, with the albums made from stories after those of the manifest.
    /// </summary>
    public IReadOnlyList<Album> Albums { get; private set; } = Array.Empty<Album>();
    /// <summary>
    /// Newest day first, with no day later than the UTC day of loading; the list is fixed at load
    /// and does not advance at midnight.
    /// </summary>
    public IReadOnlyList<Day> Daily { get; private set; } = Array.Empty<Day>();
    public IReadOnlyList<Day> Weekly { get; private set; } = Array.Empty<Day>();
    public IReadOnlyList<Banner> Banners { get; private set; } = Array.Empty<Banner>();
    public IReadOnlyList<DiscoverRow> Discover { get; private set; } = Array.Empty<DiscoverRow>();
    public IReadOnlyList<EventEntry> Events { get; private set; } = Array.Empty<EventEntry>();
    public Versions ContentVersions { get; private set; } = new();

    /// <summary>Relative paths named by the manifest whose file is missing from the content folder.</summary>
    public IReadOnlyList<string> MissingFiles { get; private set; } = Array.Empty<string>();

    /// <summary>
    /// Rounds up: 40 pictures make 2 pages, 41 make 3, and an empty catalogue has 0.
    /// </summary>
    public int PageCount => (PagedPictures.Count + PageSize - 1) / PageSize;

    public Picture? Find(int id) => _byId.GetValueOrDefault(id);

    /// <summary>
    /// Empty for a number outside RankNumbers, and for any number in a catalogue made by Empty.
    /// </summary>
    public IReadOnlyList<int> RankIds(int rank) => _ranks.TryGetValue(rank, out var ids) ? ids : Array.Empty<int>();

    public IReadOnlyList<int> CategoryIds(int category) =>
        _categories.TryGetValue(category, out var ids) ? ids : Array.Empty<int>();

    /// <summary>The pictures listed for a country; a code no picture names (also the empty one) gets the feature list.</summary>
    public IReadOnlyList<int> CountryIds(string code) =>
        _countries.TryGetValue(code.Trim(), out var ids) ? ids : RankIds(1);

    /// <summary>
    /// A lazy query over Pictures, in manifest order rather than the id order of the paged
    /// catalogue.
    /// </summary>
    public IEnumerable<int> AllIds() => Pictures.Select(p => p.Id);

    /// <summary>
    /// Build refuses duplicate album ids, so the first match is the only one.
    /// </summary>
    public Album? FindAlbum(int id) => Albums.FirstOrDefault(a => a.Id == id);

    // ---- records --------------------------------------------------------------------------------------

    public sealed record Picture(
        int Id, string Name, string Title, string Cover, string Header, string Package, string Abi, string Preview,
        int IsRv, int IsVip, int Label, string Content, int Category, int Album, string BonusCode,
        int UnlockType, string UnlockCondition, string Tag);

    /// <summary>
    /// PictureIds is the album's own list in its given order or, where the manifest gives none, the
    /// pictures that name the album.
    /// </summary>
    public sealed record Album(int Id, string Name, string Title, string Content, int Type, int IsVip, string Header,
        string Cover, IReadOnlyList<int> PictureIds);

    /// <summary>A daily or weekly entry: the UTC day it starts (unix seconds) and its pictures in order.</summary>
    public sealed record Day(long Date, IReadOnlyList<int> PictureIds);

    public sealed record Banner(string Image, int Action, string Target, string Theme);

    public sealed record DiscoverRow(int Id, int Type, IReadOnlyList<int> AlbumIds, string Title);

    public sealed record EventEntry(int Id, string Preview, string Title, string Content, string Address);

    /// <summary>
    /// The defaults also stand in for versions that the manifest leaves out; see the end of Build.
    /// </summary>
    public sealed record Versions(int Banner = 1, int Album = 1, int Recent = 1, int Event = 1);

    // ---- loading --------------------------------------------------------------------------------------

    /// <summary>An empty catalogue (no manifest yet): every list answers empty.</summary>
    public static ContentCatalog Empty() => new();

    /// <summary>
    /// Reads the manifest of <paramref name="contentRoot"/>. A missing manifest gives an empty catalogue;
    /// a manifest that is not valid JSON, or whose entries contradict each other, throws
    /// <see cref="ContentCatalogException"/>. Days are placed relative to <paramref name="now"/> when the
    /// manifest gives them as "daysAgo" / "weeksAgo".
    /// </summary>
    public static ContentCatalog Load(string contentRoot, DateTimeOffset now)
    {
        var file = Path.Combine(contentRoot, ManifestName);
        // Without a manifest the stories and picture sets are not read either, since both only
        // alter pictures and albums listed there.
        if (!File.Exists(file)) return Empty();
        ManifestFile? manifest;
        try
        {
            // Only JsonException is translated below; a failure to open or read the file reaches
            // the caller unchanged.
            using var stream = File.OpenRead(file);
            manifest = JsonSerializer.Deserialize<ManifestFile>(stream, ReadOptions);
        }
        catch (JsonException e)
        {
            throw new ContentCatalogException($"{ManifestName}: not a readable manifest ({e.Message})");
        }
        // Reached when the file holds the JSON literal null; a file with no text at all already
        // fails as JsonException.
        if (manifest is null) throw new ContentCatalogException($"{ManifestName}: empty");
        var stories = Path.Combine(contentRoot, StoriesName);
        if (File.Exists(stories))
        {
            try
            {
                using var stream = File.OpenRead(stories);
                // Stories change the manifest before Build sees it, so their albums pass the same
                // checks for id, type and paths. A ContentCatalogException thrown by the merge is
                // not caught here and keeps its own message.
                MergeStories(manifest, JsonSerializer.Deserialize<StoriesFile>(stream, ReadOptions));
            }
            catch (JsonException e)
            {
                throw new ContentCatalogException($"{StoriesName}: not readable ({e.Message})");
            }
        }
        // Sets come after the stories and before Build, which then validates the label and
        // category they write and sorts the pictures into lists by them.
        ApplySets(manifest, PictureSets.Load(contentRoot));
        return Build(manifest, contentRoot, now);
    }

    /// <summary>Reads a manifest text with a stories text beside it (for tools and tests); file checks are skipped.</summary>
    public static ContentCatalog Parse(string json, string storiesJson, DateTimeOffset now)
    {
        ManifestFile? manifest;
        try
        {
            manifest = JsonSerializer.Deserialize<ManifestFile>(json, ReadOptions);
            if (manifest is not null) MergeStories(manifest, JsonSerializer.Deserialize<StoriesFile>(storiesJson, ReadOptions));
        }
        catch (JsonException e) { throw new ContentCatalogException($"not readable ({e.Message})"); }
        // The null content root makes Build leave MissingFiles empty.
        return Build(manifest ?? throw new ContentCatalogException($"{ManifestName}: empty"), null, now);
    }

    /// <summary>The longest chapter text served.</summary>
    public const int MaxChapterText = 600;

    /// <summary>
    /// Adds the story albums of "stories.json": each becomes an album of type 4 whose pictures are its chapters
    /// in order; each chapter's picture moves into the story and carries the chapter's text. A story may name a
    /// discover row it opens.
    /// </summary>
    private static void MergeStories(ManifestFile manifest, StoriesFile? stories)
    {
        // A stories file holding null, or one without a "stories" list, changes nothing.
        if (stories?.stories is null) return;
        manifest.albums ??= new();
        // The dictionary holds the manifest's own picture objects, so the changes to album and
        // content below reach Build.
        var pictures = (manifest.pictures ?? new()).ToDictionary(p => p.id);
        foreach (var story in stories.stories)
        {
            var where = $"{StoriesName}: story {story.id}";
            // The pattern fails for a missing list as well as for an empty one.
            if (story.chapters is not { Count: > 0 }) throw new ContentCatalogException($"{where}: no chapters");
            var ids = new List<int>();
            foreach (var chapter in story.chapters)
            {
                if (!pictures.TryGetValue(chapter.picture, out var picture))
                    throw new ContentCatalogException($"{where}: picture {chapter.picture} is not listed");
                if (ids.Contains(chapter.picture)) throw new ContentCatalogException($"{where}: picture {chapter.picture} is a chapter twice");
                // Trimmed before it is measured, so surrounding blanks do not count towards the
                // limit.
                var text = (chapter.text ?? "").Trim();
                if (text.Length > MaxChapterText) throw new ContentCatalogException($"{where}: the text of picture {chapter.picture} is longer than {MaxChapterText}");
                ids.Add(chapter.picture);
                // Overwrites any album the manifest gave the picture. If two stories use the same
                // picture, the later one becomes its album, though both keep it in their chapter
                // lists.
                picture.album = story.id;
                // A chapter without text leaves the content the manifest gave the picture.
                if (text.Length > 0) picture.content = text;
            }
            // Added as a manifest album, so a story id that is not positive or that equals another
            // album's id is refused by Build. isVip is left at 0, so a story is not among the perk
            // albums.
            manifest.albums.Add(new ManifestAlbum
            {
                id = story.id, name = story.name, title = story.title, content = story.content, type = StoryAlbumType,
                header = story.header, cover = story.cover, pictures = ids,
            });
            // A story without a discover row is still listed as an album.
            if (story.discover is { } row)
            {
                var target = manifest.discover?.FirstOrDefault(d => d.id == row)
                             ?? throw new ContentCatalogException($"{where}: discover row {row} is not listed");
                target.albums ??= new();
                // Goes to the front, so later stories stand before earlier ones: stories 10 and
                // 11, both naming a row that holds 3, leave it as 11, 10, 3.
                target.albums.Insert(0, story.id);
            }
        }
    }

    /// <summary>Reads a manifest text (for tools and tests); file checks are skipped.</summary>
    public static ContentCatalog Parse(string json, DateTimeOffset now)
    {
        ManifestFile? manifest;
        try { manifest = JsonSerializer.Deserialize<ManifestFile>(json, ReadOptions); }
        catch (JsonException e) { throw new ContentCatalogException($"{ManifestName}: not a readable manifest ({e.Message})"); }
        return Build(manifest ?? throw new ContentCatalogException($"{ManifestName}: empty"), null, now);
    }

    /// <summary>Reads a manifest text with picture sets laid over it (for tools and tests); file checks are skipped.</summary>
    public static ContentCatalog Parse(string json, IReadOnlyList<PictureSets.Set> sets, DateTimeOffset now)
    {
        ManifestFile? manifest;
        try { manifest = JsonSerializer.Deserialize<ManifestFile>(json, ReadOptions); }
        catch (JsonException e) { throw new ContentCatalogException($"{ManifestName}: not a readable manifest ({e.Message})"); }
        if (manifest is null) throw new ContentCatalogException($"{ManifestName}: empty");
        // Same place in the order as in Load: after reading, before Build.
        ApplySets(manifest, sets);
        return Build(manifest, null, now);
    }

    /// <summary>
    /// Lays picture sets over the manifest by giving PictureSets.Apply three things: the known ids,
    /// a way to read a picture's tags, and a way to write them back. It changes the manifest's own
    /// objects and leaves validation to Build.
    /// </summary>
    private static void ApplySets(ManifestFile m, IReadOnlyList<PictureSets.Set> sets)
    {
        if (sets.Count == 0 || m.pictures is null) return;
        var byId = new Dictionary<int, ManifestPicture>();
        // The first record of an id is kept and a duplicate does not throw here; Build reports it
        // with a message that names the picture.
        foreach (var p in m.pictures) byId.TryAdd(p.id, p);
        // The "tags" list wins over the older-style "tag" text, which is split at commas with
        // empty pieces dropped: "a,,b" reads as a and b.
        PictureSets.Apply(sets, byId.Keys, id => byId[id].tags ?? (byId[id].tag ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries).ToList(),
            (id, tags, inSet) =>
            {
                var p = byId[id];
                p.tags = tags;
                // Build falls back to tag when the tags list is empty. Clearing it keeps the old
                // text from returning after a set has removed the last tag.
                p.tag = null;
                // A picture outside the sets has only its tags rewritten and keeps its own label
                // and category.
                if (!inSet) return;
                p.label = PictureSets.JigsawLabel;
                p.category = PictureSets.JigsawCategory;
            });
    }

    /// <summary>
    /// Member names must match in case, and a number written as text, such as "5", is refused.
    /// Comments and trailing commas are allowed, which suits a file edited by hand.
    /// </summary>
    private static readonly JsonSerializerOptions ReadOptions = new()
    {
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = JsonNumberHandling.Strict,
    };

    /// <summary>
    /// Validates the manifest and fills a new catalogue, throwing at the first fault so that a
    /// half-checked one is never returned. A null contentRoot skips the file check. The steps
    /// depend on each other: album ids before pictures, _byId before CheckIds, PagedPictures before
    /// FullWeeks.
    /// </summary>
    private static ContentCatalog Build(ManifestFile m, string? contentRoot, DateTimeOffset now)
    {
        var c = new ContentCatalog();
        // Gathers the paths to look for at the end: package and preview of a picture, header and
        // cover of an album, banner images and event previews.
        var paths = new List<string>();

        // Albums first: a picture without an album of its own takes the first album that lists it.
        var albumOf = new Dictionary<int, int>();
        // Serves three checks: duplicate albums here, and the album references of pictures and of
        // discover rows further down.
        var albumIds = new HashSet<int>();
        foreach (var a in m.albums ?? new())
        {
            // Must be positive because a picture's album number 0 means that it belongs to none.
            if (a.id <= 0) throw new ContentCatalogException($"album \"{a.name}\": id must be positive");
            if (!albumIds.Add(a.id)) throw new ContentCatalogException($"album {a.id}: listed twice");
            // TryAdd keeps the first album: when albums 3 and 5 both list picture 12 in that
            // order, it belongs to 3.
            foreach (var pid in a.pictures ?? new()) albumOf.TryAdd(pid, a.id);
        }

        var pictures = new List<Picture>();
        foreach (var p in m.pictures ?? new())
        {
            var where = $"picture {p.id}";
            if (p.id <= 0) throw new ContentCatalogException($"{where}: id must be positive");
            if (c._byId.ContainsKey(p.id)) throw new ContentCatalogException($"{where}: listed twice");
            // A picture without a category arrives as 0, which is not in the list, so leaving it
            // out is an error.
            if (Array.IndexOf(CategoryNumbers, p.category) < 0)
                throw new ContentCatalogException($"{where}: category {p.category} is not one of {string.Join(",", CategoryNumbers)}");
            if (p.label is < 0 or > 6) throw new ContentCatalogException($"{where}: label {p.label} is not 0..6");
            if (p.unlockType is < 1 or > 6) throw new ContentCatalogException($"{where}: unlockType {p.unlockType} is not 1..6");
            // An album written in the manifest wins, even 0, which keeps the picture out of any
            // album that lists it. Only a missing value falls back to albumOf, where an unlisted
            // picture gets 0.
            var album = p.album ?? albumOf.GetValueOrDefault(p.id);
            if (album != 0 && !albumIds.Contains(album)) throw new ContentCatalogException($"{where}: album {album} is not listed");
            // Tags are joined into one text, "a,b"; the plain "tag" text is used only when the
            // list is missing or empty.
            var tag = p.tags is { Count: > 0 } ? string.Join(",", p.tags) : p.tag ?? "";
            // A missing title falls back to the name. A missing package or preview gets a path
            // made from the id, for 12 "bundles/p_12.aba" and "previews/12.png", while one written
            // as an empty text stays empty.
            var picture = new Picture(
                p.id, p.name ?? "", p.title ?? p.name ?? "",
                RelativePath(p.cover, where, "cover"), RelativePath(p.header, where, "header"),
                RelativePath(p.package ?? $"bundles/p_{p.id}.aba", where, "package"), RelativePath(p.abi, where, "abi"),
                RelativePath(p.preview ?? $"previews/{p.id}.png", where, "preview"),
                Flag(p.isRv, where, "isRv"), Flag(p.isVip, where, "isVip"), p.label, p.content ?? "", p.category, album,
                p.bonusCode ?? "", p.unlockType, p.unlockCondition ?? "", tag);
            c._byId.Add(p.id, picture);
            pictures.Add(picture);
            paths.Add(picture.Package);
            paths.Add(picture.Preview);
        }
        c.Pictures = pictures;
        // Sorted by id, so moving pictures about in the manifest does not shift them between
        // pages.
        c.PagedPictures = pictures.OrderBy(p => p.Id).ToList();

        // Rank lists: the pictures naming the rank; a rank nobody names holds every picture but set parts.
        foreach (var rank in RankNumbers)
        {
            var named = (m.pictures ?? new()).Where(p => p.ranks?.Contains(rank) == true).Select(p => p.id).ToList();
            // With ranks 1 and 3 named by some picture, lists 1 and 3 hold just those pictures,
            // while 2 and 4 hold the full default list.
            c._ranks[rank] = named.Count > 0 ? named : pictures.Where(p => p.Label != JigsawLabel).Select(p => p.Id).ToList();
        }
        // An unknown rank would match none of the lists above and pass unnoticed, so it is refused
        // here.
        foreach (var p in m.pictures ?? new())
            foreach (var rank in p.ranks ?? new())
                if (Array.IndexOf(RankNumbers, rank) < 0) throw new ContentCatalogException($"picture {p.id}: rank {rank} is not 1..4");
        // Each known category gets an entry, even an empty one.
        foreach (var category in CategoryNumbers)
            c._categories[category] = pictures.Where(p => p.Category == category).Select(p => p.Id).ToList();
        foreach (var p in m.pictures ?? new())
            foreach (var code in p.countries ?? new())
            {
                // Accepts two ASCII letters in either case; whether the code belongs to a real
                // country is not checked.
                if (code.Length != 2 || !code.All(char.IsAsciiLetter))
                    throw new ContentCatalogException($"picture {p.id}: country \"{code}\" is not a two-letter code");
                if (!c._countries.TryGetValue(code, out var list)) c._countries[code] = list = new List<int>();
                list.Add(p.id);
            }

        var albums = new List<Album>();
        foreach (var a in m.albums ?? new())
        {
            var where = $"album {a.id}";
            // An album with its own list keeps that list and its order. One without collects the
            // pictures whose album resolved to it, in manifest order, and may end up empty.
            var ids = a.pictures is { Count: > 0 }
                ? a.pictures
                : pictures.Where(p => p.Album == a.id).Select(p => p.Id).ToList();
            // An album can list an id that no picture has; this is where it is found, now that
            // _byId is complete.
            c.CheckIds(ids, where);
            if (a.type is < 1 or > 5) throw new ContentCatalogException($"{where}: type {a.type} is not 1..5");
            var album = new Album(a.id, a.name ?? "", a.title ?? a.name ?? "", a.content ?? "", a.type, Flag(a.isVip, where, "isVip"),
                RelativePath(a.header, where, "header"), RelativePath(a.cover, where, "cover"), ids);
            albums.Add(album);
            paths.Add(album.Header);
            paths.Add(album.Cover);
        }
        c.Albums = albums;

        // Midnight of the UTC day, whatever offset now carries: 23:30 at offset -02:00 already
        // belongs to the next UTC day.
        var today = new DateTimeOffset(now.UtcDateTime.Date, TimeSpan.Zero);
        // The unit is the number of days one step back covers; it also selects between "daysAgo"
        // and "weeksAgo".
        c.Daily = c.Days(m.daily, today, 1, "daily");
        // Needs PagedPictures, from which the weeks are filled up. Daily entries are served with
        // just the pictures they list.
        c.Weekly = c.FullWeeks(c.Days(m.weekly, today, 7, "weekly"));

        // Banners have no id, so messages name them by position, counted from 1. ToList runs the
        // projection at once, which puts the image paths into the list before the file check
        // below.
        c.Banners = (m.banners ?? new()).Select((b, i) =>
        {
            var banner = new Banner(RelativePath(b.image, $"banner {i + 1}", "image"), b.action, b.target ?? "", b.theme ?? "");
            paths.Add(banner.Image);
            return banner;
        }).ToList();

        c.Discover = (m.discover ?? new()).Select(d =>
        {
            // An album that a story has put into the row passes, because MergeStories added that
            // album before Build ran.
            foreach (var id in d.albums ?? new())
                if (!albumIds.Contains(id)) throw new ContentCatalogException($"discover row {d.id}: album {id} is not listed");
            if (d.type is < 0 or > 3) throw new ContentCatalogException($"discover row {d.id}: type {d.type} is not 0..3");
            return new DiscoverRow(d.id, d.type, d.albums ?? new(), d.title ?? "");
        }).ToList();

        c.Events = (m.events ?? new()).Select(e =>
        {
            var entry = new EventEntry(e.id, RelativePath(e.preview, $"event {e.id}", "preview"), e.title ?? "", e.content ?? "", e.address ?? "");
            paths.Add(entry.Preview);
            return entry;
        }).ToList();

        var v = m.versions;
        // Versions are taken as given; a missing one, or a missing "versions" object, counts as 1.
        c.ContentVersions = new Versions(v?.banner ?? 1, v?.album ?? 1, v?.recent ?? 1, v?.@event ?? 1);

        // Missing files do not stop loading, they are only reported. Empty paths are left out, and
        // a path named several times is listed once.
        if (contentRoot is not null)
            c.MissingFiles = paths.Where(path => path.Length > 0).Distinct()
                .Where(path => !File.Exists(Path.Combine(contentRoot, path))).ToList();
        return c;
    }

    /// <summary>
    /// Turns daily or weekly entries into Day records, newest first. An entry is placed by its
    /// exact date if it has one, otherwise by its distance back from today.
    /// </summary>
    private List<Day> Days(List<ManifestDay>? days, DateTimeOffset today, int unitDays, string list)
    {
        var result = new List<(DateTimeOffset date, List<int> ids)>();
        foreach (var d in days ?? new())
        {
            DateTimeOffset date;
            if (d.date is not null)
            {
                // The two styles together make the result a UTC time. Read as local time, it could
                // not be combined with the zero offset below on a machine in another time zone.
                if (!DateTime.TryParseExact(d.date, "yyyy-MM-dd", CultureInfo.InvariantCulture,
                        DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var day))
                    throw new ContentCatalogException($"{list} day \"{d.date}\": not a yyyy-MM-dd date");
                date = new DateTimeOffset(day, TimeSpan.Zero);
            }
            else
            {
                // Only the distance that fits the list is read, so a daily entry with just
                // "weeksAgo" is refused.
                var ago = (unitDays == 1 ? d.daysAgo : d.weeksAgo)
                          ?? throw new ContentCatalogException($"{list}: an entry has neither \"date\" nor \"{(unitDays == 1 ? "daysAgo" : "weeksAgo")}\"");
                // A negative distance would mean a coming day. It is refused outright, while a
                // coming "date" is accepted and held back below.
                if (ago < 0) throw new ContentCatalogException($"{list}: a negative distance ({ago})");
                // In the weekly list, weeksAgo 2 gives today minus 14 days. The date moves with
                // the day of loading and is not aligned to a Monday.
                date = today.AddDays(-ago * unitDays);
            }
            var ids = d.pictures ?? new();
            // Runs before the date filter, so a wrong id in an entry for a coming day fails at
            // load and not on the day it would appear.
            CheckIds(ids, $"{list} day {date:yyyy-MM-dd}");
            if (date <= today) result.Add((date, ids)); // days to come stay unpublished
        }
        // The sort is stable, so two entries for one date keep their manifest order.
        return result.OrderByDescending(d => d.date).Select(d => new Day(d.date.ToUnixTimeSeconds(), d.ids)).ToList();
    }

    /// <summary>Pictures in a weekly entry: one for each day, Monday to Sunday.</summary>
    public const int WeekDays = 7;

    /// <summary>
    /// Completes every week to seven pictures, so each weekday has one: after the week's own pictures come
    /// free catalogue pictures (no lock, no ad, no perk) that no week lists, taken in id order and handed out
    /// week by week, newest first; when they run out they are handed out again. A week keeps each picture once.
    /// </summary>
    private List<Day> FullWeeks(List<Day> weeks)
    {
        // Pictures listed by any week are kept out of the pool, so a filler never repeats another
        // week's own picture.
        var listed = weeks.SelectMany(w => w.PictureIds).ToHashSet();
        var pool = PagedPictures.Where(p => p.UnlockType == 1 && p.IsVip == 0 && p.IsRv == 0 && !listed.Contains(p.Id))
            .Select(p => p.Id).ToList();
        // Shared by the weeks, so each one goes on where the last stopped. With the pool 5, 8, 9
        // and two weeks of five pictures, the first gets 5 and 8, the second 9 and then 5 again.
        var next = 0;
        var result = new List<Day>(weeks.Count);
        foreach (var week in weeks)
        {
            var ids = week.PictureIds.ToList();
            // At most one round of the pool for each week. This ends the loop when the pool is too
            // small, leaving the week short, and avoids a division by zero when it is empty. A
            // week that already has seven or more is left as it is.
            for (var tried = 0; ids.Count < WeekDays && tried < pool.Count; tried++)
            {
                var id = pool[next++ % pool.Count];
                if (!ids.Contains(id)) ids.Add(id);
            }
            result.Add(week with { PictureIds = ids });
        }
        return result;
    }

    /// <summary>
    /// Usable only once Build has filled _byId. Throws at the first unknown id, with the caller's
    /// text naming the entry at fault.
    /// </summary>
    private void CheckIds(IEnumerable<int> ids, string where)
    {
        foreach (var id in ids)
            if (!_byId.ContainsKey(id)) throw new ContentCatalogException($"{where}: picture {id} is not listed");
    }

    /// <summary>
    /// Kept as an int because the records carry it as 0 or 1; a missing flag arrives as 0.
    /// </summary>
    private static int Flag(int value, string where, string name) =>
        value is 0 or 1 ? value : throw new ContentCatalogException($"{where}: {name} must be 0 or 1");

    /// <summary>A path inside the content folder, written with "/"; empty stays empty.</summary>
    private static string RelativePath(string? path, string where, string name)
    {
        // A missing path is not an error: it becomes empty and is skipped by the file check.
        if (string.IsNullOrEmpty(path)) return "";
        // Uses the same rules as the CDN route, so a path such as "../a.png", which could never be
        // served, fails at load. The kind of the file is not checked here.
        if (!CdnFiles.TryNormalise(path, out var clean))
            throw new ContentCatalogException($"{where}: {name} \"{path}\" is not a relative path inside the content folder");
        return clean;
    }

    // ---- the manifest's JSON shape ---------------------------------------------------------------------
    // Member names are the manifest's; optional members are nullable so a default can be told from a value.
#pragma warning disable IDE1006
    private sealed class ManifestFile
    {
        /// <summary>
        /// A list left out of the manifest is null, which Build treats as an empty one.
        /// </summary>
        public ManifestVersions? versions { get; set; }
        public List<ManifestPicture>? pictures { get; set; }
        public List<ManifestAlbum>? albums { get; set; }
        public List<ManifestDay>? daily { get; set; }
        public List<ManifestDay>? weekly { get; set; }
        public List<ManifestBanner>? banners { get; set; }
        public List<ManifestDiscover>? discover { get; set; }
        public List<ManifestEvent>? events { get; set; }
    }

    private sealed class ManifestVersions
    {
        /// <summary>
        /// Null when left out, which Build turns into 1.
        /// </summary>
        public int? banner { get; set; }
        public int? album { get; set; }
        public int? recent { get; set; }
        public int? @event { get; set; }
    }

    private sealed class ManifestPicture
    {
        /// <summary>
        /// Stays 0 when left out, which Build refuses.
        /// </summary>
        public int id { get; set; }
        public string? name { get; set; }
        public string? title { get; set; }
        public int category { get; set; }
        public int label { get; set; }
        public List<string>? tags { get; set; }
        public string? tag { get; set; }
        public int isRv { get; set; }
        public int isVip { get; set; }
        /// <summary>
        /// Starts at 1, so a picture that leaves it out passes the 1..6 check and may serve as a
        /// filler in FullWeeks.
        /// </summary>
        public int unlockType { get; set; } = 1;
        public string? unlockCondition { get; set; }
        /// <summary>
        /// Null and 0 differ: null lets Build look for an album that lists the picture, 0 states
        /// that it has none.
        /// </summary>
        public int? album { get; set; }
        public string? content { get; set; }
        public string? cover { get; set; }
        public string? header { get; set; }
        public string? package { get; set; }
        public string? abi { get; set; }
        public string? preview { get; set; }
        public string? bonusCode { get; set; }
        public List<int>? ranks { get; set; }
        public List<string>? countries { get; set; }
    }

    private sealed class ManifestAlbum
    {
        public int id { get; set; }
        public string? name { get; set; }
        public string? title { get; set; }
        public string? content { get; set; }
        /// <summary>
        /// Starts at 1 because 0 lies outside the range Build accepts.
        /// </summary>
        public int type { get; set; } = 1;
        public int isVip { get; set; }
        public string? header { get; set; }
        public string? cover { get; set; }
        public List<int>? pictures { get; set; }
    }

    private sealed class StoriesFile
    {
        public List<StoryEntry>? stories { get; set; }
    }

    private sealed class StoryEntry
    {
        public int id { get; set; }
        public string? name { get; set; }
        public string? title { get; set; }
        public string? content { get; set; }
        public string? header { get; set; }
        public string? cover { get; set; }
        /// <summary>
        /// The id of a row in the manifest's discover list, which must exist when this is given.
        /// </summary>
        public int? discover { get; set; }
        public List<StoryChapter>? chapters { get; set; }
    }

    private sealed class StoryChapter
    {
        /// <summary>
        /// The id of a manifest picture; each picture can occur once within a story.
        /// </summary>
        public int picture { get; set; }
        public string? text { get; set; }
    }

    private sealed class ManifestDay
    {
        /// <summary>
        /// Takes precedence over the distances below, which are not read when it is given.
        /// </summary>
        public string? date { get; set; }
        public int? daysAgo { get; set; }
        public int? weeksAgo { get; set; }
        public List<int>? pictures { get; set; }
    }

    private sealed class ManifestBanner
    {
        public string? image { get; set; }
        public int action { get; set; }
        public string? target { get; set; }
        public string? theme { get; set; }
    }

    private sealed class ManifestDiscover
    {
        public int id { get; set; }
        public int type { get; set; }
        public List<int>? albums { get; set; }
        public string? title { get; set; }
    }

    private sealed class ManifestEvent
    {
        public int id { get; set; }
        public string? preview { get; set; }
        public string? title { get; set; }
        public string? content { get; set; }
        public string? address { get; set; }
    }
#pragma warning restore IDE1006
}
