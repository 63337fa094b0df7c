using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using SkiaSharp;
using Tintaro.ContentTool.Sources;
using Tintaro.Engine;
using Tintaro.Game.Data.Server;

namespace Tintaro.ContentTool;

/// <summary>
/// Builds the sample content folder: every sample picture (package, previews, finished preview), album
/// covers and headers, banner and event images, the catalogue records ("catalogue/TotalPicResource.json")
/// and "manifest.json", which the content server reads. Nothing is downloaded: the emoji art comes from a
/// local copy of the icon set, or from the selection of it kept in the content folder.
/// </summary>
public static class SampleContent
{
    public sealed class Settings
    {
        public required string Out { get; init; }
        public string? OpenMojiPath { get; init; }
        public HashSet<int>? Only { get; init; }
        public string? DebugFolder { get; init; }
        public int ReverseLength { get; init; } = 64;
        public TextWriter Progress { get; init; } = Console.Out;

        /// <summary>The sample pictures to make (the sample catalogue unless told).</summary>
        public IReadOnlyList<Sample>? Pictures { get; init; }

        /// <summary>Pictures made at once.</summary>
        public int Threads { get; init; } = Math.Min(6, Environment.ProcessorCount);

        /// <summary>Print the author warnings of every picture.</summary>
        public bool Warnings { get; init; }

        /// <summary>Called after each picture with the count done and the count in all.</summary>
        public Action<int, int>? OnPicture { get; init; }
    }

    /// <summary>Smallest number size of the emoji pictures (at 1024 pixels): thinner patches join a neighbour.</summary>
    public const int EmojiDetailSize = 12;

    /// <summary>Folders of the content that this build owns entirely.</summary>
    private static readonly string[] OwnedFolders = { "bundles", "previews", "preview_orvune_128", "albums", "banners", "events", "catalogue" };

    internal sealed record Made(Sample Sample, PictureOutput Output, RgbaImage Finished, int Album, string Source);

    public static void Build(Settings settings)
    {
        var root = settings.Out;
        Directory.CreateDirectory(root);
        var icons = LoadIcons(settings, root);
        var written = new HashSet<string>(StringComparer.Ordinal);
        var made = new List<Made>();
        var albumOf = new Dictionary<int, int>();
        foreach (var a in SampleCatalogue.Albums)
            foreach (var id in a.Pictures) albumOf.TryAdd(id, a.Id);

        var samples = (settings.Pictures ?? SampleCatalogue.Pictures).Concat(AddedPictures.Samples(root))
            .Where(sample => settings.Only is null || settings.Only.Contains(sample.Id)).ToList();
        var results = new Made?[samples.Count];
        var done = 0;
        var gate = new object();
        Parallel.For(0, samples.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, settings.Threads) }, k =>
        {
            var sample = samples[k];
            var started = DateTime.UtcNow;
            var (source, description) = SourceOf(sample, icons, root);
            var output = PictureMaker.Make(source, settings.ReverseLength);
            foreach (var (path, bytes) in output.Files) ContentFiles.Write(root, path, bytes);
            var (fw, fh) = PictureMaker.PreviewSize(output.Width, output.Height, 256);
            var album = sample.Album != 0 ? sample.Album : albumOf.GetValueOrDefault(sample.Id);
            results[k] = new Made(sample, output, source.Colour.Resized(fw, fh), album, description);
            if (settings.DebugFolder is not null) WriteDebug(settings.DebugFolder, output, source.Lines, source.Colour);
            lock (gate)
            {
                done++;
                settings.OnPicture?.Invoke(done, samples.Count);
                settings.Progress.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{sample.Id} {sample.Name}: {output.Width}×{output.Height}, {output.Mark.DistinctColours} colours / {output.Numbers} numbers, {output.Regions} regions, {output.Package.Length / 1024} KB ({(DateTime.UtcNow - started).TotalSeconds:0.0} s)"));
                if (settings.Warnings)
                    foreach (var warning in output.Report.Warnings()) settings.Progress.WriteLine($"  warning: {sample.Id}: {warning}");
            }
        });
        foreach (var m in results)
        {
            made.Add(m!);
            foreach (var path in m!.Output.Files.Keys) written.Add(path);
        }

        if (settings.Only is not null) return; // a partial build leaves the catalogue as it was

        foreach (var (path, bytes) in AlbumImages(made).Concat(BannerImages(made)).Concat(EventImages(made)))
        {
            ContentFiles.Write(root, path, bytes);
            written.Add(path);
        }
        var catalogue = CatalogueRecords(made);
        ContentFiles.Write(root, "catalogue/TotalPicResource.json", catalogue);
        written.Add("catalogue/TotalPicResource.json");
        ContentFiles.Write(root, "manifest.json", Manifest(made));
        ContentFiles.Write(root, PictureSetsFile, PictureSets(SampleCatalogue.Sets));
        ContentFiles.Write(root, "CREDITS.md", Encoding.UTF8.GetBytes(Credits(made)));
        RemoveStale(root, written);
        settings.Progress.WriteLine($"{made.Count} pictures written to {root}");
    }

    // ---- sources ---------------------------------------------------------------------------------------

    private static IconSets LoadIcons(Settings settings, string root)
    {
        var sets = new Dictionary<string, IconSet>(StringComparer.Ordinal);
        foreach (var info in IconSetInfo.All)
        {
            var full = (info == IconSetInfo.OpenMoji ? settings.OpenMojiPath : null) ?? FindUp(info.CachePath);
            var selection = Path.Combine(root, info.SelectionFile);
            if (full is not null && File.Exists(full))
            {
                var set = IconSet.Load(full);
                var names = (settings.Pictures ?? SampleCatalogue.Pictures).Select(p => p.Art).OfType<EmojiArt>().Where(a => a.Set == info.Name).Select(a => a.Icon).ToList();
                if (names.Count > 0) ContentFiles.Write(root, info.SelectionFile, Encoding.UTF8.GetBytes(set.SelectionJson(names, info)));
                sets[info.Name] = set;
            }
            else if (File.Exists(selection)) sets[info.Name] = IconSet.Load(selection);
        }
        return new IconSets(sets);
    }

    internal static string? FindUpPublic(string relative) => FindUp(relative);

    private static string? FindUp(string relative)
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, relative);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    internal static (PictureSource Source, string Description) SourceOf(Sample sample, IconSets? icons, string root)
    {
        switch (sample.Art)
        {
            case EmojiArt emoji:
            {
                var info = IconSetInfo.Named(emoji.Set);
                var body = (icons ?? throw new InvalidOperationException("the emoji icon sets are not loaded")).Body(emoji.Set, emoji.Icon);
                var (colour, lines) = SvgArt.Render(body, info.Options);
                var description = emoji.Set + ":" + emoji.Icon;
                if (emoji.Pieces <= 0)
                    return (new PictureSource(sample.Id, colour, lines) { MinHalfSize = EmojiDetailSize / 2 }, description);
                colour = SvgArt.PaintedWhiteAs(body, colour, Mosaic.Snow, info.Options);
                var (mc, ml) = Mosaic.Make(colour, lines, emoji.Pieces, sample.Id, shades: 8);
                return (new PictureSource(sample.Id, mc, ml) { MinHalfSize = 4 }, description);
            }
            case GlassArt g:
            {
                var palette = Generated.GlassPalette.Take(Math.Max(1, g.PaletteSize)).ToArray();
                Func<float, float, Random, Color32> pattern = g.Dawn ? DawnColour : g.PaletteSize >= 12 ? (x, y, r) => RoseColour(x, y, r, palette) : (x, y, r) => FrameColour(x, y, r, palette);
                var (colour, lines) = Generated.StainedGlass(g.Seed, g.Width, g.Height, g.Cells, palette, g.Lead, pattern);
                return (new PictureSource(sample.Id, colour, lines) { MinHalfSize = 2 }, "generated:stained-glass");
            }
            case MandalaArt m:
            {
                var rings = new List<Generated.Ring>();
                var disc = 0.08f;
                var step = (0.96f - disc) / m.Segments.Length;
                for (var k = 0; k < m.Segments.Length; k++) rings.Add(new Generated.Ring(disc + step * (k + 1), m.Segments[k], m.Petals));
                var (colour, lines) = Generated.Mandala(m.Size, disc, rings, Generated.MandalaPalette, m.Size / 256f, m.PaletteShift);
                return (new PictureSource(sample.Id, colour, lines) { MinHalfSize = m.Size >= 2048 ? 2 : 3 }, "generated:mandala");
            }
            case LandscapeArt l:
            {
                var flat = Sources.Scenes.Landscape(l.Size, l.Seed, l.Mood);
                // the ridges and the sun outlined more boldly than the pieces, so the scene reads at preview size
                var outline = RegionBuilder.LinesFromColourBorders(flat, width: Math.Max(3, l.Size / 256));
                var (colour, lines) = Mosaic.Make(flat, outline, l.Pieces, l.Seed);
                return (new PictureSource(sample.Id, colour, lines) { MinHalfSize = 4 }, "generated:landscape");
            }
            case PatternArt pa:
            {
                var colour = Sources.Scenes.Pattern(pa.Size, pa.Seed, pa.Kind, pa.Tiles);
                var lines = RegionBuilder.LinesFromColourBorders(colour, width: Math.Max(2, pa.Size / 600));
                return (new PictureSource(sample.Id, colour, lines) { MinHalfSize = 3 }, "generated:pattern");
            }
            case AddedArt added:
            {
                var (colour, lines) = AddedPictures.Load(root, added);
                return (new PictureSource(sample.Id, colour, lines) { MinHalfSize = added.MinHalfSize }, "added:" + added.File);
            }
            default:
                throw new InvalidOperationException($"picture {sample.Id} has no art");
        }
    }

    /// <summary>The dawn of the wallpaper: a deep sky, a low sun with its glow, rolling green hills.</summary>
    private static Color32 DawnColour(float x, float y, Random rng)
    {
        // y counts from the bottom
        Color32[] sky = { new(28, 40, 110, 255), new(70, 60, 150, 255), new(40, 90, 170, 255) };
        Color32[] glow = { new(230, 110, 90, 255), new(245, 170, 70, 255) };
        Color32[] sun = { new(250, 210, 110, 255), new(255, 236, 150, 255) };
        Color32[] land = { new(40, 120, 70, 255), new(90, 160, 60, 255), new(30, 90, 80, 255) };
        var hills = 0.36f + 0.05f * MathF.Sin(x * 2 * MathF.PI * 1.3f + 0.6f) + 0.03f * MathF.Sin(x * 2 * MathF.PI * 3.1f);
        if (y < hills) return land[rng.Next(land.Length)];
        var dx = (x - 0.55f) * 9f / 16f;
        var dy = y - 0.47f;
        var d = MathF.Sqrt(dx * dx + dy * dy);
        if (d < 0.1f) return sun[rng.Next(sun.Length)];
        if (d < 0.2f || y < hills + 0.12f) return glow[rng.Next(glow.Length)];
        return sky[rng.Next(sky.Length)];
    }

    /// <summary>A rose window: rings of alternating colours, split into twelve petals.</summary>
    private static Color32 RoseColour(float x, float y, Random rng, Color32[] palette)
    {
        float dx = x - 0.5f, dy = y - 0.5f;
        var r = MathF.Sqrt(dx * dx + dy * dy) * 2f;
        var angle = MathF.Atan2(dy, dx) + MathF.PI;
        var ring = (int)(r * 8f);
        var petal = (int)(angle / (2 * MathF.PI / 12f)) % 12;
        if (r > 1f) return palette[(5 + petal % 2) % palette.Length]; // the corners
        var k = ring * 2 + petal % 2;
        return palette[k % palette.Length];
    }

    /// <summary>Nested frames of colour from the edge inwards.</summary>
    private static Color32 FrameColour(float x, float y, Random rng, Color32[] palette)
    {
        var d = MathF.Max(MathF.Abs(x - 0.5f), MathF.Abs(y - 0.5f));
        return palette[(int)(d * 2f * 9f) % palette.Length];
    }

    // ---- images around the pictures ------------------------------------------------------------------

    private static IEnumerable<(string, byte[])> AlbumImages(List<Made> made)
    {
        foreach (var album in SampleCatalogue.Albums)
        {
            var pictures = album.Pictures.Select(id => made.FirstOrDefault(m => m.Sample.Id == id)).Where(m => m is not null).Select(m => m!.Finished).ToList();
            if (pictures.Count == 0) continue;
            yield return ($"albums/{album.Id}_cover.png", Collage(512, 512, pictures, Tint(album.Id)));
            yield return ($"albums/{album.Id}_header.png", Collage(1024, 400, pictures, Tint(album.Id)));
        }
    }

    private static readonly (string Target, int Action, string Theme, int[] Pictures)[] SampleBanners =
    {
        ("Ocean", 1, "Album", new[] { 1025, 1023, 1020, 1075 }),
        ("1007", 2, "Resource", new[] { 1007 }),
        ("FoxJourney", 1, "Album", new[] { 1015, 1049, 1065, 1086 }),
        ("http://127.0.0.1:5080/community", 4, "Facebook", new[] { 1070, 1072, 1073 }),
    };

    private static IEnumerable<(string, byte[])> BannerImages(List<Made> made)
    {
        for (var i = 0; i < SampleBanners.Length; i++)
        {
            var pictures = SampleBanners[i].Pictures.Select(id => made.FirstOrDefault(m => m.Sample.Id == id)?.Finished).OfType<RgbaImage>().ToList();
            if (pictures.Count == 0) continue;
            yield return ($"banners/{i + 1}.png", Collage(1024, 400, pictures, Tint(200 + i)));
        }
    }

    private static readonly (int Id, string Title, string Content, int[] Pictures)[] EventSpecs =
    {
        (1, "Summer Colours", "Paint the beach, the sea and the sun: a new summer picture every day this week.", new[] { 1069, 1064, 1075, 1059 }),
        (2, "Stained Glass Week", "Our largest pictures yet, with more than a thousand regions each.", new[] { 1090, 1091, 1092 }),
        (3, "Friends of the Forest", "Follow the fox on its journey and meet the owl and the hedgehog.", new[] { 1015, 1049, 1083 }),
    };

    private static IEnumerable<(string, byte[])> EventImages(List<Made> made)
    {
        foreach (var e in EventSpecs)
        {
            var pictures = e.Pictures.Select(id => made.FirstOrDefault(m => m.Sample.Id == id)?.Finished).OfType<RgbaImage>().ToList();
            if (pictures.Count == 0) continue;
            yield return ($"events/{e.Id}.png", Collage(512, 512, pictures, Tint(300 + e.Id)));
        }
    }

    private static Color32 Tint(int seed)
    {
        Color32[] tints = { new(255, 236, 210, 255), new(220, 238, 255, 255), new(226, 246, 226, 255), new(246, 226, 246, 255), new(255, 246, 200, 255) };
        return tints[seed % tints.Length];
    }

    /// <summary>The pictures side by side (squares, wallpapers cropped) on a tinted card.</summary>
    private static byte[] Collage(int width, int height, List<RgbaImage> pictures, Color32 background)
    {
        using var bmp = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(new SKColor(background.R, background.G, background.B));
            var count = Math.Min(pictures.Count, width > height ? 4 : 4);
            int cols = width > height ? count : (count >= 2 ? 2 : 1);
            int rows = width > height ? 1 : (count + cols - 1) / cols;
            var pad = 16f;
            var cell = Math.Min((width - pad * (cols + 1)) / cols, (height - pad * (rows + 1)) / rows);
            var x0 = (width - (cell * cols + pad * (cols - 1))) / 2f;
            var y0 = (height - (cell * rows + pad * (rows - 1))) / 2f;
            using var card = new SKPaint { Color = SKColors.White, IsAntialias = true };
            for (var i = 0; i < count; i++)
            {
                var picture = pictures[i];
                using var src = picture.ToBitmap();
                using var image = SKImage.FromBitmap(src);
                var x = x0 + (i % cols) * (cell + pad);
                var y = y0 + (i / cols) * (cell + pad);
                var dst = new SKRect(x, y, x + cell, y + cell);
                canvas.DrawRoundRect(dst, 18, 18, card);
                var side = Math.Min(picture.Width, picture.Height);
                var srcRect = new SKRect((picture.Width - side) / 2f, (picture.Height - side) / 2f, (picture.Width + side) / 2f, (picture.Height + side) / 2f);
                canvas.Save();
                canvas.ClipRoundRect(new SKRoundRect(dst, 18, 18), antialias: true);
                canvas.DrawImage(image, srcRect, dst, new SKSamplingOptions(SKCubicResampler.Mitchell));
                canvas.Restore();
            }
        }
        return RgbaImage.FromBitmap(bmp).EncodePngOpaque();
    }

    // ---- catalogue and manifest ---------------------------------------------------------------------

    /// <summary>The shape of the catalogue records file (the built-in catalogue's shape).</summary>
    [Serializable]
    private sealed class CatalogueFile
    {
        public long version = 1;
        public int pageCount;
        public List<ResourcesItem> datas = new();
    }

    private static ResourcesItem Record(Made m) => new()
    {
        id = m.Sample.Id,
        name = m.Sample.Name,
        title = m.Sample.Name,
        mask = new Mask { abi = "", aba = m.Output.PackagePath },
        preview = m.Output.PreviewPath,
        isRv = m.Sample.IsRv,
        isVip = m.Sample.IsVip,
        label = m.Sample.Label,
        content = m.Sample.Content,
        category = m.Sample.Category,
        album = m.Album,
        bonusCode = m.Sample.BonusCode,
        unlock_type = m.Sample.UnlockType,
        unlock_condition = m.Sample.UnlockCondition,
        tag = string.Join(",", m.Sample.Tags),
    };

    private static byte[] CatalogueRecords(List<Made> made)
    {
        var file = new CatalogueFile { pageCount = (made.Count + 19) / 20 };
        foreach (var m in made.OrderBy(m => m.Sample.Id)) file.datas.Add(Record(m));
        return Encoding.UTF8.GetBytes(EngineJson.ToJson(file, pretty: true) + "\n");
    }

    /// <summary>Pictures that may be a day's picture: no set parts, no level or story pictures.</summary>
    private static List<int> DailyCandidates(List<Made> made) => made
        .Where(m => m.Sample.Label is 0 or SampleCatalogue.LabelNew && m.Sample.UnlockType == 1 && m.Sample.Category != SampleCatalogue.Level)
        .Select(m => m.Sample.Id).ToList();

    private static byte[] Manifest(List<Made> made)
    {
        var o = new JObject
        {
            ["_comment"] = "Made by the content tool (build-samples); do not edit by hand. Paths are relative to this folder. " +
                           "Daily and weekly entries are placed relative to the day the server answers (daysAgo / weeksAgo).",
            ["versions"] = new JObject { ["banner"] = 1, ["album"] = 1, ["recent"] = 1, ["event"] = 1 },
        };

        var pictures = new JArray();
        foreach (var m in made) pictures.Add(ManifestPicture(m));
        o["pictures"] = pictures;

        var albums = new JArray();
        foreach (var a in SampleCatalogue.Albums)
        {
            albums.Add(new JObject
            {
                ["id"] = a.Id, ["name"] = a.Name, ["title"] = a.Title, ["content"] = a.Content, ["type"] = a.Type, ["isVip"] = a.IsVip,
                ["header"] = $"albums/{a.Id}_header.png", ["cover"] = $"albums/{a.Id}_cover.png",
                ["pictures"] = new JArray(a.Pictures.Cast<object>().ToArray()),
            });
        }
        o["albums"] = albums;

        var candidates = DailyCandidates(made);
        if (candidates.Count == 0) candidates = made.Select(m => m.Sample.Id).ToList();
        if (candidates.Count == 0) candidates.Add(0);
        var daily = new JArray();
        for (var d = 0; d < 60; d++)
        {
            var ids = new JArray(candidates[d * 7 % candidates.Count]);
            if (d % 5 == 0) ids.Add(candidates[(d * 7 + 3) % candidates.Count]);
            daily.Add(new JObject { ["daysAgo"] = d, ["pictures"] = ids });
        }
        o["daily"] = daily;

        var weekly = new JArray();
        for (var w = 0; w < 8; w++)
        {
            var ids = new JArray();
            for (var k = 0; k < 4; k++) ids.Add(candidates[(w * 11 + k * 5 + 2) % candidates.Count]);
            weekly.Add(new JObject { ["weeksAgo"] = w, ["pictures"] = ids });
        }
        o["weekly"] = weekly;

        var banners = new JArray();
        for (var i = 0; i < SampleBanners.Length; i++)
        {
            var card = SampleBanners[i];
            var resource = card.Theme == "Resource" ? made.FirstOrDefault(m => m.Sample.Id == int.Parse(card.Target, CultureInfo.InvariantCulture)) : null;
            if (card.Theme == "Resource" && resource is null) continue;
            var target = resource is not null ? EngineJson.ToJson(Record(resource)) : card.Target;
            banners.Add(new JObject { ["image"] = $"banners/{i + 1}.png", ["action"] = card.Action, ["target"] = target, ["theme"] = card.Theme });
        }
        o["banners"] = banners;

        o["discover"] = new JArray
        {
            new JObject { ["id"] = 1, ["type"] = 0, ["albums"] = new JArray(104, 105, 107, 108), ["title"] = "Stories and collections" },
            new JObject { ["id"] = 2, ["type"] = 1, ["albums"] = new JArray(107, 108, 109), ["title"] = "Collections" },
            new JObject { ["id"] = 3, ["type"] = 2, ["albums"] = new JArray(106), ["title"] = "Wallpapers" },
            new JObject { ["id"] = 4, ["type"] = 3, ["albums"] = new JArray(102, 110), ["title"] = "Puzzles" },
        };

        var events = new JArray();
        foreach (var e in EventSpecs)
            events.Add(new JObject { ["id"] = e.Id, ["preview"] = $"events/{e.Id}.png", ["title"] = e.Title, ["content"] = e.Content, ["address"] = "http://127.0.0.1:5080/events/" + e.Id });
        o["events"] = events;

        return Encoding.UTF8.GetBytes(o.ToString(Formatting.Indented) + "\n");
    }

    /// <summary>The content folder's list of picture sets, which the content server lays over the manifest.</summary>
    public const string PictureSetsFile = "picture-sets.json";

    /// <summary>"picture-sets.json": each set's pictures in part order, one set a line.</summary>
    internal static byte[] PictureSets(IReadOnlyList<SampleSet> sets)
    {
        var text = new StringBuilder();
        text.Append("{\n  \"_comment\": \"The sample picture sets, each set's pictures in part order; written by the content tool with the manifest, whose set tags say the same.\",\n  \"sets\": [");
        for (var i = 0; i < sets.Count; i++)
            text.Append(i == 0 ? "\n" : ",\n").Append(CultureInfo.InvariantCulture,
                $"    {{ \"id\": {sets[i].Id}, \"pictures\": [{string.Join(", ", sets[i].Pictures)}] }}");
        text.Append("\n  ]\n}\n");
        return Encoding.UTF8.GetBytes(text.ToString());
    }

    /// <summary>A picture's entry of manifest.json.</summary>
    internal static JObject ManifestPicture(Made m)
    {
        var s = m.Sample;
        var p = new JObject
        {
            ["id"] = s.Id, ["name"] = s.Name, ["title"] = s.Name, ["category"] = s.Category, ["label"] = s.Label,
            ["tags"] = new JArray(s.Tags.Cast<object>().ToArray()), ["isRv"] = s.IsRv, ["isVip"] = s.IsVip,
            ["unlockType"] = s.UnlockType, ["unlockCondition"] = s.UnlockCondition,
        };
        if (m.Album != 0) p["album"] = m.Album;
        if (s.Content.Length > 0) p["content"] = s.Content;
        if (s.BonusCode.Length > 0) p["bonusCode"] = s.BonusCode;
        p["package"] = m.Output.PackagePath;
        p["preview"] = m.Output.PreviewPath;
        if (s.Ranks.Length > 0) p["ranks"] = new JArray(s.Ranks.Cast<object>().ToArray());
        if (s.Countries.Length > 0) p["countries"] = new JArray(s.Countries.Cast<object>().ToArray());
        // facts of the made picture (the server ignores them)
        p["width"] = m.Output.Width;
        p["height"] = m.Output.Height;
        p["colours"] = m.Output.Mark.DistinctColours;
        p["numbers"] = m.Output.Numbers;
        p["regions"] = m.Output.Regions;
        p["packageBytes"] = m.Output.Package.Length;
        p["files"] = new JArray(m.Output.Files.Keys.Cast<object>().ToArray());
        p["source"] = m.Source;
        return p;
    }

    /// <summary>
    /// Puts a made picture into the content folder's manifest and catalogue records (in place of an entry of
    /// the same id), leaving everything else as it was.
    /// </summary>
    internal static void Register(string root, Made m)
    {
        var manifestPath = Path.Combine(root, "manifest.json");
        var manifest = File.Exists(manifestPath) ? JObject.Parse(File.ReadAllText(manifestPath)) : new JObject();
        var pictures = manifest["pictures"] as JArray ?? new JArray();
        foreach (var old in pictures.Where(p => (int?)p["id"] == m.Sample.Id).ToList()) old.Remove();
        pictures.Add(ManifestPicture(m));
        manifest["pictures"] = new JArray(pictures.OrderBy(p => (int)p["id"]!));
        ContentFiles.Write(root, "manifest.json", Encoding.UTF8.GetBytes(manifest.ToString(Formatting.Indented) + "\n"));

        var cataloguePath = Path.Combine(root, "catalogue/TotalPicResource.json");
        var catalogue = File.Exists(cataloguePath) ? JObject.Parse(File.ReadAllText(cataloguePath)) : new JObject { ["version"] = 1 };
        var datas = catalogue["datas"] as JArray ?? new JArray();
        foreach (var old in datas.Where(p => (int?)p["id"] == m.Sample.Id).ToList()) old.Remove();
        datas.Add(JObject.Parse(EngineJson.ToJson(Record(m))));
        var sorted = new JArray(datas.OrderBy(p => (int)p["id"]!));
        catalogue["datas"] = sorted;
        catalogue["pageCount"] = (sorted.Count + 19) / 20;
        ContentFiles.Write(root, "catalogue/TotalPicResource.json", Encoding.UTF8.GetBytes(catalogue.ToString(Formatting.Indented) + "\n"));
    }

    private static string Credits(List<Made> made)
    {
        var sb = new StringBuilder();
        sb.Append("""
            # Credits for the sample content

            ## OpenMoji

            The emoji pictures are made from artwork of **OpenMoji**, the open-source emoji and icon project
            (https://openmoji.org), licensed under the Creative Commons Attribution-ShareAlike 4.0 International
            licence (CC BY-SA 4.0, https://creativecommons.org/licenses/by-sa/4.0/). The artwork was taken from
            the icon set package `@iconify-json/openmoji`; our content tool rendered each icon, cut most of them
            into mosaics of pieces in shades of the icon's colours, and traced them into colour images, line art,
            mark images and previews. These derived pictures are shared under the same licence. The icons in use
            are kept in `source/openmoji-selection.json`.

            | picture | OpenMoji icon |
            |---|---|

            """);
        foreach (var m in made.Where(m => m.Source.StartsWith("openmoji:", StringComparison.Ordinal)))
            sb.Append(CultureInfo.InvariantCulture, $"| {m.Sample.Id} {m.Sample.Name} | {m.Source["openmoji:".Length..]} |\n");
        sb.Append("""

            ## Fluent Emoji Flat

            Some emoji pictures are made from **Fluent Emoji Flat** by Microsoft Corporation
            (https://github.com/microsoft/fluentui-emoji), licensed under the MIT licence
            (https://github.com/microsoft/fluentui-emoji/blob/main/LICENSE), taken from the icon set package
            `@iconify-json/fluent-emoji-flat`. The artwork has no outlines: its line art comes from the borders
            between its colours; each was cut into a mosaic like the OpenMoji pictures. The icons in use are kept in
            `source/fluent-selection.json`. Its licence:

            > MIT License
            >
            > Copyright (c) Microsoft Corporation.
            >
            > Permission is hereby granted, free of charge, to any person obtaining a copy of this software and
            > associated documentation files (the "Software"), to deal in the Software without restriction,
            > including without limitation the rights to use, copy, modify, merge, publish, distribute, sublicense,
            > and/or sell copies of the Software, and to permit persons to whom the Software is furnished to do so,
            > subject to the following conditions:
            >
            > The above copyright notice and this permission notice shall be included in all copies or substantial
            > portions of the Software.
            >
            > THE SOFTWARE IS PROVIDED "AS IS", WITHOUT WARRANTY OF ANY KIND, EXPRESS OR IMPLIED, INCLUDING BUT NOT
            > LIMITED TO THE WARRANTIES OF MERCHANTABILITY, FITNESS FOR A PARTICULAR PURPOSE AND NONINFRINGEMENT. IN
            > NO EVENT SHALL THE AUTHORS OR COPYRIGHT HOLDERS BE LIABLE FOR ANY CLAIM, DAMAGES OR OTHER LIABILITY,
            > WHETHER IN AN ACTION OF CONTRACT, TORT OR OTHERWISE, ARISING FROM, OUT OF OR IN CONNECTION WITH THE
            > SOFTWARE OR THE USE OR OTHER DEALINGS IN THE SOFTWARE.

            | picture | Fluent Emoji Flat icon |
            |---|---|

            """);
        foreach (var m in made.Where(m => m.Source.StartsWith("fluent:", StringComparison.Ordinal)))
            sb.Append(CultureInfo.InvariantCulture, $"| {m.Sample.Id} {m.Sample.Name} | {m.Source["fluent:".Length..]} |\n");
        sb.Append("""

            ## Pictures drawn by code

            The stained-glass windows, mandalas, layered landscapes and tiled patterns are drawn by the content
            tool itself and belong to this project.

            """);
        var added = made.Where(m => m.Source.StartsWith("added:", StringComparison.Ordinal)).ToList();
        if (added.Count > 0)
        {
            sb.Append("\n## Pictures added by authors\n\n| picture | source |\n|---|---|\n");
            foreach (var m in added) sb.Append(CultureInfo.InvariantCulture, $"| {m.Sample.Id} {m.Sample.Name} | {m.Source["added:".Length..]} |\n");
        }
        return sb.ToString();
    }

    private static void RemoveStale(string root, HashSet<string> written)
    {
        foreach (var folder in OwnedFolders)
        {
            var dir = Path.Combine(root, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.GetFiles(dir, "*", SearchOption.AllDirectories))
            {
                var rel = Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/');
                if (!written.Contains(rel)) File.Delete(file);
            }
        }
    }

    // ---- looking at pictures -------------------------------------------------------------------------

    public static void WriteDebug(string folder, PictureOutput output, RgbaImage lines, RgbaImage? colour = null)
    {
        Directory.CreateDirectory(folder);
        var id = output.Id.ToString(CultureInfo.InvariantCulture);
        if (colour is not null) File.WriteAllBytes(Path.Combine(folder, id + "_colour.png"), colour.EncodePngOpaque());
        File.WriteAllBytes(Path.Combine(folder, id + "_lines.png"), lines.EncodePngOpaque());
        var font = Path.Combine(Resources.AssetsRoot, "fonts", "Inter-SemiBold.otf");
        File.WriteAllBytes(Path.Combine(folder, id + "_regions.png"), DebugViews.RegionsWithNumbers(output, lines, font));
    }
}

/// <summary>The emoji icon set: SVG bodies by icon name (the full set's JSON or our selection of it, same shape).</summary>
public sealed class IconSet
{
    private readonly JObject _icons;
    private readonly JObject? _aliases;
    private readonly JObject _root;

    private IconSet(JObject root)
    {
        _root = root;
        _icons = (JObject?)root["icons"] ?? throw new InvalidDataException("the icon set has no \"icons\"");
        _aliases = (JObject?)root["aliases"];
    }

    public static IconSet Load(string path)
    {
        if (!File.Exists(path))
            throw new FileNotFoundException($"no emoji icon set at {path}: run scripts/fetch-iconsets.sh, or keep the selections under source/ in the content folder");
        return new IconSet(JObject.Parse(File.ReadAllText(path)));
    }

    /// <summary>The SVG body of an icon (following an alias to its parent).</summary>
    public string Body(string name)
    {
        if (_icons[name] is JObject icon) return (string?)icon["body"] ?? throw new InvalidDataException($"icon '{name}' has no body");
        if (_aliases?[name]?["parent"] is JValue parent) return Body((string)parent!);
        throw new KeyNotFoundException($"the icon set has no icon '{name}'");
    }

    /// <summary>The JSON of a set holding only the named icons (sorted by name), with the set's licence facts.</summary>
    public string SelectionJson(IEnumerable<string> names, IconSetInfo info)
    {
        var icons = new JObject();
        foreach (var name in names.Distinct().OrderBy(n => n, StringComparer.Ordinal)) icons[name] = new JObject { ["body"] = Body(name) };
        var o = new JObject
        {
            ["_comment"] = info.Comment,
            ["prefix"] = _root["prefix"] ?? info.Name,
            ["icons"] = icons,
            ["width"] = _root["width"] ?? 72,
            ["height"] = _root["height"] ?? 72,
        };
        return o.ToString(Formatting.Indented) + "\n";
    }
}

/// <summary>The emoji icon sets the samples use, and how each is drawn.</summary>
public sealed record IconSetInfo(string Name, string Package, string CachePath, string SelectionFile, SvgArt.Options Options, string Comment)
{
    public static readonly IconSetInfo OpenMoji = new("openmoji", "@iconify-json/openmoji", ".cache/openmoji/package/icons.json",
        "source/openmoji-selection.json", new SvgArt.Options(),
        "The OpenMoji icons (CC BY-SA 4.0) that the sample pictures are made from, taken from @iconify-json/openmoji.");

    public static readonly IconSetInfo Fluent = new("fluent", "@iconify-json/fluent-emoji-flat", ".cache/fluent/package/icons.json",
        "source/fluent-selection.json", new SvgArt.Options(ViewMin: 0.5f, ViewSize: 31f),
        "The Fluent Emoji Flat icons (MIT, Microsoft Corporation) that the sample pictures are made from, taken from @iconify-json/fluent-emoji-flat.");

    public static IReadOnlyList<IconSetInfo> All { get; } = new[] { OpenMoji, Fluent };

    public static IconSetInfo Named(string name) =>
        All.FirstOrDefault(i => i.Name == name) ?? throw new KeyNotFoundException($"there is no icon set '{name}'");
}

/// <summary>The loaded icon sets by name.</summary>
public sealed class IconSets(IReadOnlyDictionary<string, IconSet> sets)
{
    public string Body(string set, string name) =>
        sets.TryGetValue(set, out var s) ? s.Body(name)
            : throw new FileNotFoundException($"the icon set '{set}' is not there: run scripts/fetch-iconsets.sh, or keep {IconSetInfo.Named(set).SelectionFile} in the content folder");
}
