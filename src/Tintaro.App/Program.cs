/*
 * Parses the command line, then runs the game in a window or headless and turns the outcome into
 * an exit code. Main keeps the parsed options in AppOptions.Current, hands over a deep link if
 * given, and picks RunWindow or RunHeadless. Both go in the same order: make the host, configure
 * the data folder, register the scenes, load the start scene, run frames. The codes are 0 for a
 * normal end or help, 1 for an uncaught exception, 2 for bad arguments or an unknown scene, and 3
 * when the window host cannot be made.
 */
using Tintaro.Engine;
using Tintaro.Engine.Hosting;

namespace Tintaro.App;

public static class Program
{
    public static int Main(string[] args)
    {
        AppOptions options;
        try { options = AppOptions.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(AppOptions.Usage);
            return 0;
        }
        AppOptions.Current = options;
        if (options.DeepLink is not null) Tintaro.Game.Progression.Rewards.DeepLinks.Deliver(options.DeepLink);
        Console.CancelKeyPress += (_, e) =>
        {
            // Cancelling the event keeps the process alive after Ctrl+C, so the frame loop can see
            // the quit request and leave through its normal end.
            e.Cancel = true;
            EngineLoop.RequestQuit();
        };
        try
        {
            return options.Headless ? RunHeadless(options) : RunWindow(options);
        }
        catch (Exception e)
        {
            Log.Exception(e, "fatal");
            return 1;
        }
    }

    /// <summary>The one place the data folder option (settings, saves, logs) and the developer switch take effect.</summary>
    private static void ConfigureDataFolder(AppOptions options)
    {
        Application.SetDeveloperBuild(options.Developer);
        if (options.DataDir is not null) Application.SetDataPath(options.DataDir);
        // Logging starts last, once the data path is set, because the logs go into that folder.
        LogSetup.Start();
    }

    /// <summary>Scenes the game can start in.</summary>
    private static void RegisterScenes()
    {
        DemoScene.Register();
        Tintaro.Game.Framework.Demo.FrameworkDemoScene.Register();
        Tintaro.Game.Framework.SettingsViewScene.Register();
        WidgetGalleryScene.Register();
        UiBenchScene.Register();
        Tintaro.Game.Library.PreviewGridScene.Register();
        Tintaro.Game.Colouring.Screens.CanvasDemoScene.Register();
        Tintaro.Game.Colouring.Screens.FinishPartsScene.Register();
        Tintaro.Game.Colouring.Screens.FinishDemoScene.Register();
        Tintaro.Game.Jigsaw.JigsawSetDemoScene.Register();
        Tintaro.Game.Ads.AdsDemoScene.Register();
        Tintaro.Game.Colouring.Engine.FillPreviewScene.Register();
        FillBenchScene.Register();
        JigsawBenchScene.Register();
        Tintaro.Game.Colouring.Screens.PaintingUiScene.Register();
        Tintaro.Game.Library.LibraryScene.Register();
        LibraryBenchScene.Register();
        DiscoverBenchScene.Register();
        Tintaro.Game.Colouring.Screens.PictureScene.Register();
        PictureBenchScene.Register();
        FinishSaveBenchScene.Register();
        Tintaro.Game.Flow.FlowScenes.Register();
        Tintaro.Game.Library.LibraryFlow.Install();
        Tintaro.Game.Devtools.Authoring.AuthoringScene.Register();
        Tintaro.Game.DevTools.DeveloperTools.Install();
    }

    /// <summary>
    /// Returns false, after listing the known names, when the scene is not registered; the callers
    /// turn that into exit code 2.
    /// </summary>
    private static bool LoadStartScene(AppOptions options)
    {
        if (options.PictureId is { } picture)
        {
            Tintaro.Game.Colouring.Screens.PictureScene.PictureId = picture;
            // A picture id changes the scene only when the default one is selected, so a picture
            // benchmark named with it still runs. The copy stays local: AppOptions.Current keeps
            // the scene as parsed.
            if (options.Scene == AppOptions.DefaultScene) options = options with { Scene = Tintaro.Game.Colouring.Screens.PictureScene.Name };
        }
        if (!SceneManager.IsRegistered(options.Scene))
        {
            Console.Error.WriteLine($"no scene named '{options.Scene}'; known: {string.Join(", ", SceneManager.RegisteredScenes)}");
            return false;
        }
        SceneManager.LoadScene(options.Scene);
        return true;
    }

    private static int RunWindow(AppOptions options)
    {
        RaylibHost host;
        try
        {
            host = new RaylibHost(new RaylibHostOptions
            {
                Width = options.Width,
                Height = options.Height,
                MaxFrames = options.Frames,
                ScreenshotPath = options.ScreenshotPath,
            });
        }
        catch (InvalidOperationException e)
        {
            // Only a failure to make the host gives 3; the same exception type thrown later, while
            // a scene loads or runs, ends in Main's catch and gives 1.
            Console.Error.WriteLine(e.Message);
            return 3;
        }
        using (host)
        {
            ConfigureDataFolder(options);
            RegisterScenes();
            if (!LoadStartScene(options)) return 2;
            if (options.FrameStats) FrameStats.Enable();
            host.Run();
        }
        // Asks FrameStats rather than the option, because a benchmark scene can switch the
        // measuring on by itself.
        if (FrameStats.Enabled) Console.WriteLine(FrameStats.Report());
        return 0;
    }

    private static int RunHeadless(AppOptions options)
    {
        using var host = new HeadlessHost(isolateData: false);
        ConfigureDataFolder(options);
        RegisterScenes();
        if (!LoadStartScene(options)) return 2;
        if (options.ScreenshotPath is not null) Log.Warning("--screenshot needs a window; ignored with --headless");
        if (options.Frames > 0)
        {
            host.Step(options.Frames);
            return 0;
        }
        // No frame limit: run in real time until asked to quit (Ctrl+C).
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var frame = 0L;
        while (!EngineLoop.QuitRequested)
        {
            host.Step();
            frame++;
            // Measured from the start of the run, not from the last frame, so sleep errors do not
            // add up. With 1/60 s frames, frame 120 is due at 2.0 s; at 1.9 s elapsed the loop
            // sleeps 0.1 s, and when late it steps on without sleeping until it has caught up.
            var ahead = frame * host.FrameSeconds - watch.Elapsed.TotalSeconds;
            if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }
        return 0;
    }
}
