using System.Globalization;
using Tintaro.ContentTool;
using Tintaro.ContentTool.Sources;
using Tintaro.Engine;
using Tintaro.Engine.Hosting;
using Tintaro.Game.Devtools.Authoring;
using Tintaro.Game.Framework;

return ContentToolProgram.Run(args);

namespace Tintaro.ContentTool
{
    /// <summary>The command line of the content tool.</summary>
    public static class ContentToolProgram
    {
        private const string Usage = """
            Tintaro content tool

              build-samples --out <folder> [--openmoji <icons.json>] [--only <id,id,...>] [--debug <folder>]
                  Makes the sample content: every picture's package and previews, the album, banner and event
                  images, the catalogue records and manifest.json. The emoji art is read from the full icon set
                  when given (or found in .cache/openmoji), otherwise from <out>/source/openmoji-selection.json.

              make --id <n> --color <image> --lines <image> --out <folder> [--detail <n>] [--debug <folder>]
                  Makes one picture from a colour image and its line art (black on white, same size).

              survey-openmoji --names <icon,icon,...> [--openmoji <icons.json>]
                  Makes each named icon as a picture in memory and prints its colour and region counts
                  (to choose icons that colour well).

            Options: --reverse-length <n> overrides the stored-image byte exchange length of the app config.
            """;

        public static int Run(string[] args)
        {
            if (args.Length == 0 || args[0] is "-h" or "--help" or "help")
            {
                Console.WriteLine(Usage);
                return args.Length == 0 ? 1 : 0;
            }
            var options = ParseOptions(args.AsSpan(1));
            try
            {
                Log.MinimumLevel = LogLevel.Warning;
                using var host = new HeadlessHost();
                var reverse = options.TryGetValue("reverse-length", out var r) ? int.Parse(r, CultureInfo.InvariantCulture) : AppConst.REVERSE_LENGTH;
                switch (args[0])
                {
                    case "build-samples":
                        SampleContent.Build(new SampleContent.Settings
                        {
                            Out = Required(options, "out"),
                            OpenMojiPath = options.GetValueOrDefault("openmoji"),
                            Only = options.TryGetValue("only", out var only) ? only.Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToHashSet() : null,
                            DebugFolder = options.GetValueOrDefault("debug"),
                            ReverseLength = reverse,
                        });
                        return 0;
                    case "survey-openmoji":
                        Survey(options, reverse);
                        return 0;
                    case "make":
                        MakeOne(options, reverse);
                        return 0;
                    default:
                        Console.Error.WriteLine($"unknown command '{args[0]}'\n\n{Usage}");
                        return 1;
                }
            }
            catch (AuthoringInputException e)
            {
                Console.Error.WriteLine("cannot make the picture: " + e.Message);
                return 2;
            }
            catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or FormatException or KeyNotFoundException)
            {
                Console.Error.WriteLine(e.Message);
                return 2;
            }
        }

        private static void MakeOne(Dictionary<string, string> options, int reverse)
        {
            var id = int.Parse(Required(options, "id"), CultureInfo.InvariantCulture);
            var colour = RgbaImage.Decode(File.ReadAllBytes(Required(options, "color")));
            var lines = RgbaImage.Decode(File.ReadAllBytes(Required(options, "lines")));
            var detail = options.TryGetValue("detail", out var d) ? int.Parse(d, CultureInfo.InvariantCulture) : 2;
            var output = PictureMaker.Make(new PictureSource(id, colour.Over(new Color32(255, 255, 255, 255)), lines.Over(new Color32(255, 255, 255, 255))) { DetailMaxSize = detail }, reverse);
            var root = Required(options, "out");
            foreach (var (path, bytes) in output.Files) ContentFiles.Write(root, path, bytes);
            if (options.TryGetValue("debug", out var debug)) SampleContent.WriteDebug(debug, output, lines);
            Console.WriteLine($"picture {id}: {output.Width}×{output.Height}, {output.Mark.DistinctColours} colours in {output.Numbers} numbers, {output.Regions} regions, package {output.Package.Length} bytes");
        }

        private static void Survey(Dictionary<string, string> options, int reverse)
        {
            var icons = IconSet.Load(options.GetValueOrDefault("openmoji") ?? SampleContent.CachedIconSet);
            foreach (var name in Required(options, "names").Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                try
                {
                    var (colour, lines) = SvgArt.Render(icons.Body(name));
                    var output = PictureMaker.Make(new PictureSource(1, colour, lines) { DetailMaxSize = SampleContent.EmojiDetailSize }, reverse);
                    Console.WriteLine($"{name}\t{output.Mark.DistinctColours}\t{output.Regions}");
                }
                catch (Exception e) when (e is AuthoringInputException or InvalidDataException or KeyNotFoundException)
                {
                    Console.WriteLine($"{name}\tfailed: {e.Message}");
                }
            }
        }

        private static Dictionary<string, string> ParseOptions(ReadOnlySpan<string> args)
        {
            var result = new Dictionary<string, string>(StringComparer.Ordinal);
            for (var i = 0; i < args.Length; i++)
            {
                var a = args[i];
                if (!a.StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException($"unexpected argument '{a}'");
                if (i + 1 >= args.Length) throw new ArgumentException($"option {a} needs a value");
                result[a[2..]] = args[++i];
            }
            return result;
        }

        private static string Required(Dictionary<string, string> options, string name) =>
            options.TryGetValue(name, out var v) ? v : throw new ArgumentException($"--{name} is required");
    }

    /// <summary>Writing into the content folder.</summary>
    public static class ContentFiles
    {
        /// <summary>Writes a file under the root (folders made as needed); unchanged files are left alone.</summary>
        public static void Write(string root, string relative, byte[] bytes)
        {
            var full = Path.Combine(root, relative.Replace('/', Path.DirectorySeparatorChar));
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (File.Exists(full) && new FileInfo(full).Length == bytes.Length && File.ReadAllBytes(full).AsSpan().SequenceEqual(bytes)) return;
            File.WriteAllBytes(full, bytes);
        }
    }
}
