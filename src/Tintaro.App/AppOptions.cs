using System.Globalization;

namespace Tintaro.App;

/// <summary>The command line of the game, parsed once at start (<see cref="Current"/>).</summary>
public sealed record AppOptions
{
    public const string DefaultScene = "Launch";

    /// <summary>Run without a window: the headless host on fixed steps.</summary>
    public bool Headless { get; init; }
    /// <summary>Quit after this many frames (0: run until closed).</summary>
    public int Frames { get; init; }
    /// <summary>Save the last frame to this PNG file.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Folder for settings, saves and logs, instead of the per-user default.</summary>
    public string? DataDir { get; init; }
    public string Scene { get; init; } = DefaultScene;
    public int Width { get; init; } = 576;
    public int Height { get; init; } = 1026;
    public bool Help { get; init; }
    /// <summary>Measure frame times and print them on quitting (the bench-ui scene always does).</summary>
    public bool FrameStats { get; init; }
    /// <summary>Developer tool: open this picture in the bare colouring scene (or in the scene named, e.g. bench-picture).</summary>
    public int? PictureId { get; init; }
    /// <summary>A developer build: the test panel, the meters and developer keys such as A (+10 daily score) work (also TINTARO_DEVELOPER=1; off unless asked for).</summary>
    public bool Developer { get; init; }
    /// <summary>Developer tool: a deep-link text (JSON, e.g. {"t_bonus_code":"GIFT"}) read when the library opens.</summary>
    public string? DeepLink { get; init; }

    /// <summary>The options the game was started with.</summary>
    public static AppOptions Current { get; set; } = new();

    public const string Usage =
        """
        usage: Tintaro [options]
          --headless           run without a window
          --frames N           quit after N frames
          --screenshot PATH    save the last frame to a PNG file (window only)
          --data-dir DIR       keep settings, saves and logs in DIR
          --scene NAME         start in scene NAME (default: Launch, the game; demo, widgets, bench-ui)
          --frame-stats        print frame times (mean, percentiles, phases) on quitting
          --picture ID         open picture ID in a bare colouring scene (developer tool)
          --dev                developer build: the test panel, the meters and developer keys such as A (+10 daily score)
                               (also TINTARO_DEVELOPER=1)
          --deeplink JSON      read a deep link when the library opens, e.g. '{"t_bonus_code":"GIFT"}' (developer tool)
          --width W --height H window size in pixels (default 576x1026)
          --help               this text
        """;

    /// <summary>Reads the arguments; throws <see cref="ArgumentException"/> with a readable message on a bad one.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var o = new AppOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"{a} needs a value");
                return args[++i];
            }
            int Positive()
            {
                var v = Value();
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n <= 0)
                    throw new ArgumentException($"{a} needs a positive whole number, not '{v}'");
                return n;
            }
            o = a switch
            {
                "--headless" => o with { Headless = true },
                "--frames" => o with { Frames = Positive() },
                "--screenshot" => o with { ScreenshotPath = Value() },
                "--data-dir" => o with { DataDir = Value() },
                "--scene" => o with { Scene = Value() },
                "--width" => o with { Width = Positive() },
                "--height" => o with { Height = Positive() },
                "--frame-stats" => o with { FrameStats = true },
                "--picture" => o with { PictureId = Positive() },
                "--dev" => o with { Developer = true },
                "--deeplink" => o with { DeepLink = Value() },
                "--help" or "-h" => o with { Help = true },
                _ => throw new ArgumentException($"unknown option '{a}'"),
            };
        }
        return o;
    }
}
