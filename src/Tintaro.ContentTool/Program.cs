/*
 * Parses the tool's arguments into one of its commands and runs that command's action, whose
 * integer result becomes the process exit status. BuildCommands declares the options and actions
 * together: an action captures its option objects and reads their values only when invoked. Range,
 * file and combination checks happen while parsing, so an action starts with values that passed
 * them, and Guarded then turns the failures of the work itself into status 2. The actions that
 * make pictures open a HeadlessHost, call PictureMaker.Make and hand the resulting files to
 * ContentFiles.Write, which skips files whose bytes have not changed.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Spectre.Console;
using Tintaro.ContentTool;
using Tintaro.ContentTool.Sources;
using Tintaro.Engine;
using Tintaro.Engine.Hosting;
using Tintaro.Game.Devtools.Authoring;
using Tintaro.Game.Framework;

return ContentToolProgram.Run(args);

namespace Tintaro.ContentTool
{
    /// <summary>
    /// The command line of the content tool. A wrong command line (unknown command or option, missing or
    /// malformed value, number out of range, missing input file) ends with exit status 1 and a message; inputs
    /// that cannot make a picture end with exit status 2 and a message. Nothing ends in a stack trace.
    /// </summary>
    public static class ContentToolProgram
    {
        /// <summary>
        /// Parse errors never reach an action: System.CommandLine prints them and returns 1 from
        /// Invoke, and Run passes that on.
        /// </summary>
        public const int WrongCommandLine = 1;
        /// <summary>
        /// Returned by Guarded only, so it means that the command line was accepted and the work
        /// then failed on its input.
        /// </summary>
        public const int BadInput = 2;

        public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

        /// <summary>
        /// The two writers go both into the actions, through BuildCommands, and into the invocation
        /// configuration, so help and parse errors land in the same place as the commands' own
        /// text. Passing any writer other than Console.Out also turns the progress bar off, see
        /// WithProgress.
        /// </summary>
        public static int Run(string[] args, TextWriter output, TextWriter error)
        {
            var root = BuildCommands(output, error);
            var parsed = root.Parse(args);
            return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error });
        }

        /// <summary>
        /// Builds an integer option whose inclusive range is both shown in its help text and
        /// enforced while parsing. With 256 to 4096 for --size, the value 100 gives "--size must be
        /// from 256 to 4096, not 100" and the action does not run.
        /// </summary>
        private static Option<int> Number(string name, string description, int min, int max, int? fallback = null, bool required = false)
        {
            var option = new Option<int>(name) { Description = $"{description} ({min}–{max})", Required = required };
            if (fallback is { } f) option.DefaultValueFactory = _ => f;
            // A default has no tokens, so it leaves the validator early and is not checked against
            // the range; a fallback must therefore be chosen within min and max by the caller.
            option.Validators.Add(result =>
            {
                // a value that is no number is reported by the parser itself
                if (result.Tokens.Count == 0 || !int.TryParse(result.Tokens[^1].Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)) return;
                if (value < min || value > max) result.AddError($"{name} must be from {min} to {max}, not {value}");
            });
            return option;
        }

        /// <summary>
        /// AcceptExistingOnly makes a missing file a parse error, so it ends with status 1 before
        /// any work starts, not with status 2 from Guarded.
        /// </summary>
        private static Option<FileInfo> InputFile(string name, string description, bool required) =>
            new Option<FileInfo>(name) { Description = description, Required = required }.AcceptExistingOnly();

        /// <summary>
        /// Values are looked up by option object, not by name. That is why make, add and
        /// draw-sample can each have their own --id, and why an action must read the very object
        /// that was added to its command. The openmoji and minRadius objects are added to several
        /// commands on purpose.
        /// </summary>
        private static RootCommand BuildCommands(TextWriter output, TextWriter error)
        {
            var reverse = Number("--reverse-length", "Overrides the stored-image byte exchange length of the app config", 0, 1 << 20, AppConst.REVERSE_LENGTH);
            // Recursive lets the option be given after a subcommand's name as well, and lets every
            // action below read it without adding it to each command.
            reverse.Recursive = true;
            var root = new RootCommand("Tintaro content tool: makes the game's pictures (packages, previews, catalogue).") { reverse };

            // build-samples
            var outFolder = new Option<DirectoryInfo>("--out") { Description = "The content folder to write", Required = true };
            var openmoji = InputFile("--openmoji", "The full OpenMoji icon set (icons.json); found in .cache/openmoji when left out", false);
            var only = new Option<string?>("--only") { Description = "Only these picture ids, comma-separated (the catalogue is left as it was)" };
            // ParseIds gives null for malformed text and for text without any id, so both "12,x"
            // and "," are refused here. The action can then take a null Only to mean that the
            // option was left out.
            only.Validators.Add(r =>
            {
                var text = r.GetValueOrDefault<string?>();
                if (text is not null && ParseIds(text) is null) r.AddError($"--only takes picture ids separated by commas, not '{text}'");
            });
            var debug = new Option<DirectoryInfo?>("--debug") { Description = "Also write each picture's colour image, line art and numbered regions here" };
            // The default follows the machine up to a cap: 4 processors give 4, 16 processors give
            // 6. A larger number has to be asked for.
            var threads = Number("--threads", "Pictures made at once", 1, 64, Math.Min(6, Environment.ProcessorCount));
            var warnings = new Option<bool>("--warnings") { Description = "Print the author warnings of every picture" };
            var build = new Command("build-samples", "Makes the whole sample content: every picture's package and previews, the album, banner and event images, the catalogue records and manifest.json. Pictures added with 'add' are made again and kept.")
                { outFolder, openmoji, only, debug, threads, warnings };
            build.SetAction(r => Guarded(error, () =>
            {
                // Opened before any picture is made, because PictureMaker.PreviewFileName throws
                // when GameInitResourceManager.Instance is null. The using keeps the host until
                // the action's work has ended.
                using var host = new HeadlessHost();
                var settings = new SampleContent.Settings
                {
                    Out = r.GetValue(outFolder)!.FullName,
                    OpenMojiPath = r.GetValue(openmoji)?.FullName,
                    Only = r.GetValue(only) is { } ids ? ParseIds(ids) : null,
                    DebugFolder = r.GetValue(debug)?.FullName,
                    ReverseLength = r.GetValue(reverse),
                    Threads = r.GetValue(threads),
                    Warnings = r.GetValue(warnings),
                };
                // The lambda must use its own parameter s and not the outer settings: when a bar
                // is shown, WithProgress passes a different object that carries the progress
                // hooks.
                WithProgress(output, "Making pictures", settings, s => SampleContent.Build(s));
            }));

            // make
            var id = Number("--id", "The picture id", 1, 99_999_999, required: true);
            var colour = InputFile("--color", "The colour image (PNG, JPEG or WebP)", true);
            var lines = InputFile("--lines", "Its line art: black on white, same size (left out: drawn from the borders between colours)", false);
            var makeOut = new Option<DirectoryInfo>("--out") { Description = "The folder to write the picture's files into", Required = true };
            // The minimum and the default are the same value, so the option can only raise the
            // threshold, never lower it.
            var minRadius = Number("--min-radius", "The radius a region needs to keep its own number (smaller regions join a neighbour)", RegionBuilder.MinVisibleRadius, 256, RegionBuilder.MinVisibleRadius);
            var makeDebug = new Option<DirectoryInfo?>("--debug") { Description = "Also write the line art and the numbered regions here" };
            var make = new Command("make", "Makes one picture from a colour image and its line art.") { id, colour, lines, makeOut, minRadius, makeDebug };
            make.SetAction(r => Guarded(error, () =>
            {
                using var host = new HeadlessHost();
                var c = RgbaImage.Decode(File.ReadAllBytes(r.GetValue(colour)!.FullName)).Over(White);
                // Without a line art file the lines are drawn from the colour image, and so have
                // its size as Make demands. The width is an integer division with a floor of 2: an
                // image 1024 wide gives 1, raised to 2, and one 2400 wide gives 4.
                var l = r.GetValue(lines) is { } lf ? RgbaImage.Decode(File.ReadAllBytes(lf.FullName)).Over(White) : RegionBuilder.LinesFromColourBorders(c, width: Math.Max(2, c.Width / 600));
                // Make returns everything in memory and throws on unequal image sizes, so a
                // refused picture leaves the output folder untouched.
                var picture = PictureMaker.Make(new PictureSource(r.GetValue(id), c, l) { MinHalfSize = r.GetValue(minRadius) }, r.GetValue(reverse));
                var folder = r.GetValue(makeOut)!.FullName;
                foreach (var (path, bytes) in picture.Files) ContentFiles.Write(folder, path, bytes);
                if (r.GetValue(makeDebug) is { } dbg) SampleContent.WriteDebug(dbg.FullName, picture, l);
                Describe(output, picture);
            }));

            // add
            var addId = Number("--id", "The new picture's id", 1, 99_999_999, required: true);
            var name = new Option<string>("--name") { Description = "The picture's name", Required = true };
            var category = Number("--category", "The category (1 animal, 2 mandala, 3 people, 4 festival, 5 flower, 6 child, 7 bird, 8 food, 9 landscape, 10 creative, 11 others)", 1, 16, required: true);
            var tags = new Option<string?>("--tags") { Description = "Tags, comma-separated" };
            var svg = InputFile("--svg", "The picture as an SVG drawing", false);
            var addColour = InputFile("--color", "The picture as a colour image (PNG, JPEG or WebP)", false);
            var addLines = InputFile("--lines", "The colour image's line art (left out: drawn from the borders between colours)", false);
            var size = Number("--size", "Pixels on the longer side of an SVG picture", 256, 4096, 1024);
            var pieces = Number("--pieces", "Cut the picture into a mosaic of about this many pieces (0: as drawn)", 0, 3000, 0);
            var addOut = new Option<DirectoryInfo>("--out") { Description = "The content folder", Required = true };
            var add = new Command("add", "Adds a picture to a content folder: makes its package and previews, keeps its sources in source/added/ and lists it in the manifest and catalogue (build-samples keeps it).")
                { addId, name, category, tags, svg, addColour, addLines, size, pieces, addOut, minRadius };
            // GetResult is null when an option was not given, so the checks are about presence.
            // The equality is true both when neither picture option is given and when both are,
            // which leaves exactly one for the action.
            add.Validators.Add(r =>
            {
                var hasSvg = r.GetResult(svg) is not null;
                var hasColour = r.GetResult(addColour) is not null;
                if (hasSvg == hasColour) r.AddError("give the picture as either --svg or --color");
                if (hasSvg && r.GetResult(addLines) is not null) r.AddError("--lines goes with --color, not with --svg");
            });
            add.SetAction(r => Guarded(error, () =>
            {
                using var host = new HeadlessHost();
                var folder = r.GetValue(addOut)!.FullName;
                var pictureId = r.GetValue(addId);
                // Package and preview names are built from the id alone, so reusing a sample's id
                // would write over that sample's files.
                if (SampleCatalogue.Pictures.Any(p => p.Id == pictureId))
                    throw new AuthoringInputException($"picture {pictureId} is a sample picture; choose another id");
                // The validator above has made sure that exactly one of the two is present, so the
                // second is not null when the first is.
                var source = r.GetValue(svg) ?? r.GetValue(addColour)!;
                var ext = source.Extension.ToLowerInvariant();
                // The source is kept under its id, not its own file name: Cat.SVG added as 1234
                // becomes 1234.svg, and its line art 1234_lines.png. The slash is turned into the
                // platform's separator by ContentFiles.Write.
                var stored = $"{AddedPictures.Folder}/{pictureId.ToString(CultureInfo.InvariantCulture)}{ext}";
                var storedLines = r.GetValue(addLines) is { } lf ? $"{AddedPictures.Folder}/{pictureId.ToString(CultureInfo.InvariantCulture)}_lines{lf.Extension.ToLowerInvariant()}" : null;
                var art = new AddedArt(stored, storedLines, r.GetValue(size), r.GetValue(pieces), r.GetValue(minRadius));
                var sample = new Sample(pictureId, r.GetValue(name)!, r.GetValue(category), art)
                {
                    Tags = (r.GetValue(tags) ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries),
                };

                // make the picture first from a staging copy: bad art writes nothing into the folder
                var staging = Directory.CreateTempSubdirectory("tintaro-add-");
                try
                {
                    // The staging copies use the same relative paths that the sources will have in
                    // the content folder, so the AddedArt record serves both places and SourceOf
                    // only needs to be given the staging folder.
                    ContentFiles.Write(staging.FullName, stored, File.ReadAllBytes(source.FullName));
                    if (storedLines is not null) ContentFiles.Write(staging.FullName, storedLines, File.ReadAllBytes(r.GetValue(addLines)!.FullName));
                    var (pictureSource, description) = SampleContent.SourceOf(sample, null, staging.FullName);
                    var picture = PictureMaker.Make(pictureSource, r.GetValue(reverse));
                    // Nothing is written to the content folder before this line. Pictures and
                    // sources go first and the two Register calls last, so a write that fails
                    // stops the command before the picture is listed.
                    foreach (var (path, bytes) in picture.Files) ContentFiles.Write(folder, path, bytes);
                    ContentFiles.Write(folder, stored, File.ReadAllBytes(source.FullName));
                    if (storedLines is not null) ContentFiles.Write(folder, storedLines, File.ReadAllBytes(r.GetValue(addLines)!.FullName));
                    AddedPictures.Register(folder, sample, art);
                    // The size is 256 wide with the height following the picture's shape: 1024×768
                    // gives 256×192.
                    var (fw, fh) = PictureMaker.PreviewSize(picture.Width, picture.Height, 256);
                    SampleContent.Register(folder, new SampleContent.Made(sample, picture, pictureSource.Colour.Resized(fw, fh), 0, description));
                    Describe(output, picture);
                }
                finally { staging.Delete(true); }
            }));

            // survey-openmoji
            var names = new Option<string>("--names") { Description = "Icon names, comma-separated", Required = true };
            var surveyPieces = Number("--pieces", "Cut each icon into a mosaic of about this many pieces (0: as drawn)", 0, 3000, 0);
            var set = new Option<string>("--set") { Description = "The icon set: openmoji or fluent", DefaultValueFactory = _ => "openmoji" };
            // An unknown set name becomes a parse error, so the action's IconSetInfo.Named only
            // gets names taken from IconSetInfo.All.
            set.AcceptOnlyFromAmong(IconSetInfo.All.Select(i => i.Name).ToArray());
            var survey = new Command("survey-openmoji", "Makes each named icon as a picture in memory and prints its colour and region counts (to choose icons that colour well). --openmoji names the set's icons.json when it is not in .cache.")
                { names, openmoji, surveyPieces, set };
            survey.SetAction(r => Guarded(error, () =>
            {
                using var host = new HeadlessHost();
                var info = IconSetInfo.Named(r.GetValue(set)!);
                // An explicit --openmoji file wins, then the cache path as found by FindUpPublic,
                // and last the cache path as it stands.
                var icons = IconSet.Load(r.GetValue(openmoji)?.FullName ?? SampleContent.FindUpPublic(info.CachePath) ?? info.CachePath);
                foreach (var icon in r.GetValue(names)!.Split(',', StringSplitOptions.RemoveEmptyEntries))
                {
                    // Caught for each icon, so one that cannot be made gets a "failed" line and
                    // the survey goes on, still ending with status 0. Other exception types leave
                    // the loop and reach Guarded.
                    try
                    {
                        var (c, l) = SvgArt.Render(icons.Body(icon), info.Options);
                        var p = r.GetValue(surveyPieces);
                        if (p > 0) (c, l) = Mosaic.Make(c, l, p, 1);
                        // The picture is only measured and its files are never written, so the
                        // same id can serve every icon. Mosaic pieces get the smaller limit of 4;
                        // icons as drawn get half of EmojiDetailSize.
                        var picture = PictureMaker.Make(new PictureSource(1, c, l) { MinHalfSize = p > 0 ? 4 : SampleContent.EmojiDetailSize / 2 }, r.GetValue(reverse));
                        output.WriteLine($"{icon}\t{picture.Mark.DistinctColours}\t{picture.Regions}");
                    }
                    catch (Exception e) when (e is AuthoringInputException or InvalidDataException or KeyNotFoundException)
                    {
                        output.WriteLine($"{icon}\tfailed: {e.Message}");
                    }
                }
            }));

            // draw-sample
            var drawId = Number("--id", "The sample picture's id", 1, 99_999_999, required: true);
            var drawOut = new Option<DirectoryInfo>("--out") { Description = "The folder to write <id>_colour.png and <id>_lines.png into", Required = true };
            var draw = new Command("draw-sample", "Writes a sample picture's colour image and line art (the inputs 'make' takes).") { drawId, drawOut, openmoji };
            draw.SetAction(r => Guarded(error, () =>
            {
                // This action stops at the source images and does not call PictureMaker.Make. An
                // unknown id throws KeyNotFoundException, which Guarded reports with status 2.
                var sample = SampleCatalogue.Pictures.FirstOrDefault(p => p.Id == r.GetValue(drawId))
                             ?? throw new KeyNotFoundException($"there is no sample picture {r.GetValue(drawId)}");
                var folder = r.GetValue(drawOut)!.FullName;
                // Only emoji art needs icons, so just the one set it names is loaded, from the
                // cache or else from the selection file under content; other art is given null.
                var icons = sample.Art is EmojiArt e
                    ? new IconSets(new Dictionary<string, IconSet> { [e.Set] = IconSet.Load(SampleContent.FindUpPublic(IconSetInfo.Named(e.Set).CachePath) ?? Path.Combine("content", IconSetInfo.Named(e.Set).SelectionFile)) })
                    : null;
                var (source, _) = SampleContent.SourceOf(sample, icons, folder);
                Directory.CreateDirectory(folder);
                File.WriteAllBytes(Path.Combine(folder, $"{sample.Id}_colour.png"), source.Colour.EncodePngOpaque());
                File.WriteAllBytes(Path.Combine(folder, $"{sample.Id}_lines.png"), source.Lines.EncodePngOpaque());
                output.WriteLine($"sample {sample.Id} drawn into {folder}");
            }));

            // test-folder
            var export = new Option<DirectoryInfo>("--export") { Description = "The authoring tool's export folder (color, mask and mark.png)", Required = true };
            var testOut = new Option<DirectoryInfo>("--out") { Description = "The folder to write the test picture into (the game's local test loader reads it)", Required = true };
            var testFolder = new Command("test-folder", "Turns an export of the authoring tool into a folder the game's local test loader opens as picture 999999.") { export, testOut };
            testFolder.SetAction(r => Guarded(error, () =>
            {
                using var host = new HeadlessHost();
                var mark = TestFolder.Convert(r.GetValue(export)!.FullName, r.GetValue(testOut)!.FullName, r.GetValue(reverse));
                output.WriteLine($"test picture: {mark.Width}×{mark.Height}, {mark.Table.Rooms.Count} numbers, {mark.Table.TotalCellCount} regions");
            }));

            // Help lists the commands in the order they are added here.
            root.Subcommands.Add(build);
            root.Subcommands.Add(testFolder);
            root.Subcommands.Add(draw);
            root.Subcommands.Add(make);
            root.Subcommands.Add(add);
            root.Subcommands.Add(survey);
            return root;
        }

        /// <summary>
        /// The background for decoded images. PictureMaker.LineFlags looks at red and green but not
        /// at alpha, so a transparent pixel stored as black would count as a line if it were not
        /// laid over white first.
        /// </summary>
        private static readonly Color32 White = new(255, 255, 255, 255);

        /// <summary>Runs a command's work; an input that cannot make a picture ends with a message and exit status 2.</summary>
        private static int Guarded(TextWriter error, Action work)
        {
            // Set before the work starts, so the limit already holds while the action opens its
            // host.
            Log.MinimumLevel = LogLevel.Warning;
            try
            {
                work();
                return 0;
            }
            catch (AuthoringInputException e)
            {
                error.WriteLine("cannot make the picture: " + e.Message);
                return BadInput;
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or KeyNotFoundException or FormatException or ArgumentException)
            {
                // Printed without the prefix used above, since these errors also cover files,
                // folders and names and not only the picture. Exception types outside the list are
                // not handled here and pass to the caller.
                error.WriteLine(e.Message);
                return BadInput;
            }
        }

        /// <summary>A progress bar on a terminal; one line a picture otherwise.</summary>
        private static void WithProgress(TextWriter output, string title, SampleContent.Settings settings, Action<SampleContent.Settings> work)
        {
            // All three conditions must hold for a bar: standard output is not redirected, the
            // caller's writer is the real console, and the terminal is interactive. AnsiConsole
            // draws on the console itself, so a caller with its own writer would otherwise miss
            // the output. Without a bar the settings are passed on unchanged.
            if (Console.IsOutputRedirected || !ReferenceEquals(output, Console.Out) || !AnsiConsole.Profile.Capabilities.Interactive)
            {
                work(settings);
                return;
            }
            AnsiConsole.Progress()
                .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new RemainingTimeColumn(), new SpinnerColumn())
                .Start(ctx =>
                {
                    var task = ctx.AddTask(title);
                    // Text written during the work is collected here, because lines printed
                    // between redraws would break up the live bar.
                    var log = new StringWriter();
                    // The settings are copied field by field to add the two hooks. A new setting
                    // must be added to this list too, or it would be lost whenever the bar is
                    // shown. The log is wrapped as synchronized because pictures can be made on
                    // several threads.
                    work(new SampleContent.Settings
                    {
                        Out = settings.Out, OpenMojiPath = settings.OpenMojiPath, Only = settings.Only, DebugFolder = settings.DebugFolder,
                        ReverseLength = settings.ReverseLength, Threads = settings.Threads, Warnings = settings.Warnings,
                        Progress = TextWriter.Synchronized(log),
                        OnPicture = (done, all) => { task.MaxValue = all; task.Value = done; },
                    });
                    // Fills the bar whatever count was reported last, even if no picture was
                    // reported at all.
                    task.Value = task.MaxValue;
                    // Only warnings and "written to" lines are repeated from the log; the others
                    // are dropped because the bar has already shown the progress. TrimEnd removes
                    // the carriage return that splitting at the line feed leaves behind on
                    // Windows.
                    foreach (var line in log.ToString().Split('\n'))
                        if (line.Contains("warning:", StringComparison.Ordinal) || line.Contains("written to", StringComparison.Ordinal)) output.WriteLine(line.TrimEnd());
                });
        }

        /// <summary>
        /// Used by make and add once the files are written, so the author's warnings are advice
        /// about a finished picture and do not change the exit status.
        /// </summary>
        private static void Describe(TextWriter output, PictureOutput picture)
        {
            output.WriteLine($"picture {picture.Id}: {picture.Width}×{picture.Height}, {picture.Mark.DistinctColours} colours in {picture.Numbers} numbers, {picture.Regions} regions, package {picture.Package.Length} bytes");
            foreach (var warning in picture.Report.Warnings()) output.WriteLine("warning: " + warning);
        }

        /// <summary>
        /// Gives the distinct ids, or null if any part is not a positive integer or if no part is
        /// left. "3, 7,3" gives 3 and 7; "0", "-5" and a number too large for an int all give null.
        /// NumberStyles.None allows digits only, so signs are refused.
        /// </summary>
        private static HashSet<int>? ParseIds(string text)
        {
            var ids = new HashSet<int>();
            foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var v) || v <= 0) return null;
                ids.Add(v);
            }
            return ids.Count > 0 ? ids : null;
        }
    }

    /// <summary>Writing into the content folder.</summary>
    public static class ContentFiles
    {
        /// <summary>Writes a file under the root (folders made as needed); unchanged files are left alone.</summary>
        public static void Write(string root, string relative, byte[] bytes)
        {
            // The path must be relative: Path.Combine drops the root when its second argument is
            // rooted, and the file would then land outside the folder.
            var full = Path.Combine(root, relative.Replace('/', Path.DirectorySeparatorChar));
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // The length is compared first, so a file of another size is not read. Equal bytes
            // return without writing, which keeps the file's modified time; as the same inputs
            // give the same package bytes, making a picture again leaves its package alone.
            if (File.Exists(full) && new FileInfo(full).Length == bytes.Length && File.ReadAllBytes(full).AsSpan().SequenceEqual(bytes)) return;
            File.WriteAllBytes(full, bytes);
        }
    }
}
