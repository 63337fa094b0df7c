using System.Globalization;
using Tintaro.Engine;
using Tintaro.Game.Analytics;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Progression.Guide;

/// <summary>Kinds of guided first run.</summary>
public enum GuideType
{
    None = 0,
    Tutorial = 1,
    Normal = 2,
    Tutorial2 = 3,
}

/// <summary>The tutorial's steps; 0 to 4 also index the overlay's step objects.</summary>
public enum GuideStateType
{
    None = -1,
    First = 0,
    Paint = 1,
    Scale = 2,
    Hint = 3,
    Quit = 4,
}

/// <summary>The painting screen's names for the steps it asks for (the same numbers as <see cref="GuideStateType"/>).</summary>
public enum GuideViewState
{
    None = -1,
    Paint = 1,
    Scale = 2,
    Hint = 3,
    Quit = 4,
}

/// <summary>A starter picture: its id and the file name of its built-in preview (no extension).</summary>
[Serializable]
public sealed class GuideResItem
{
    public int id;
    public string preview = "";

    public GuideResItem() { }

    public GuideResItem(int id, string preview)
    {
        this.id = id;
        this.preview = preview;
    }
}

/// <summary>What the controller needs of the overlay.</summary>
public interface IGuideView
{
    /// <summary>The step shown.</summary>
    GuideStateType State { get; }

    void SetState(GuideStateType type);

    /// <summary>Closes the overlay (animated).</summary>
    void Close();
}

/// <summary>
/// The first-run tutorial: a calm overlay that offers the starter pictures, then points step by step at a
/// colour number, at a number to zoom towards and at the hint button, and asks before the player leaves the
/// picture unfinished. While the tutorial of type <see cref="GuideType.Tutorial"/> runs, hints and buckets
/// are free and no banner shows (<see cref="IsTutorial"/>).
/// </summary>
public sealed class GuideController : PlainSingleton<GuideController>
{
    /// <summary>Set once the starter pictures were copied (-1 while still to do).</summary>
    public const string CopyGuideAssetKey = "CopyGuideAssetToDiskAsync";

    /// <summary>How the overlay is made; the window by default, a stand-in in tests.</summary>
    public static Func<GuideController, IGuideView?> ViewFactory = static c => GuideView.Open(c);

    private readonly List<int> _steps = new();

    /// <summary>True from the start of the very first run until the overlay closes.</summary>
    public bool isFirstEnterGame;
    /// <summary>The starter picture the player picked (-1 before).</summary>
    public int GuidePicId = -1;
    /// <summary>The starter pictures, from our own content.</summary>
    public List<GuideResItem> GuidePicIds = new() { new(1001, "1001"), new(1002, "1002"), new(1006, "1006") };
    public GuideType guideType = GuideType.None;
    /// <summary>The tutorial shows its hint step (set by the developer test panel's tutorial entry).</summary>
    public bool isShowHint;
    public IGuideView? view;
    public bool isInGuide;
    public GuideStateType currentType = GuideStateType.None;

    /// <summary>Where the content shipped with the game is found (none: the starter pictures come with the catalogue).</summary>
    public static Func<string?> ContentDir = SamplePictures.FindContentDir;

    static GuideController() => FrameworkReset.Register(static () =>
    {
        ViewFactory = static c => GuideView.Open(c);
        ContentDir = SamplePictures.FindContentDir;
    });

    public bool IsInGuide => isInGuide;

    /// <summary>The overlay of type <see cref="GuideType.Tutorial"/> is open.</summary>
    public bool IsTutorial => isInGuide && guideType == GuideType.Tutorial;

    /// <summary>The step last asked for (the overlay may show another, see <see cref="SetViewState(GuideStateType)"/>).</summary>
    public GuideStateType viewState => currentType;

    /// <summary>Every step asked for, in order, whether or not it was shown.</summary>
    public IReadOnlyList<int> Steps => _steps;

    /// <summary>How often the overlay was asked to close.</summary>
    public int CloseCount { get; private set; }

    /// <summary>The copy of the starter pictures started by the last <see cref="CopyGuideAssetToDiskAsync"/>.</summary>
    public Task? CopyTask { get; private set; }

    /// <summary>The environment value "TINTARO_SKIP_TUTORIAL" = "1" keeps the overlay closed (scripted runs that test other screens).</summary>
    public static bool SwitchedOff => Environment.GetEnvironmentVariable("TINTARO_SKIP_TUTORIAL") == "1";

    public void OpenGuideView()
    {
        ServiceCalls.Record("GuideController.OpenGuideView");
        if (SwitchedOff)
        {
            Log.Info("[tutorial] switched off by TINTARO_SKIP_TUTORIAL");
            return;
        }
        view = ViewFactory(this);
        isInGuide = true;
        Log.Info("[tutorial] opened");
    }

    public void CloseGuideView()
    {
        CloseCount++;
        view?.Close();
        view = null;
        isInGuide = false;
        isFirstEnterGame = false;
    }

    /// <summary>
    /// Shows a step while the overlay is open. The hint and quit steps are shown only in the tutorials;
    /// otherwise the step is remembered and the overlay keeps what it shows.
    /// </summary>
    public void SetViewState(GuideStateType type)
    {
        _steps.Add((int)type);
        if (!isInGuide || view is null) return;
        currentType = type;
        if (type is GuideStateType.Hint or GuideStateType.Quit && guideType is not (GuideType.Tutorial or GuideType.Tutorial2)) return;
        view.SetState(type);
    }

    public void SetViewState(GuideViewState type) => SetViewState((GuideStateType)(int)type);

    public void SetViewState(int type) => SetViewState((GuideStateType)type);

    /// <summary>The painting screen's fill count since it opened: the first fill asks for the zoom, the second for the hint.</summary>
    public void SetPaintCount(int count)
    {
        if (count == 2) SetViewState(GuideStateType.Hint);
        else if (count == 1) SetViewState(GuideStateType.Scale);
        else if (currentType != GuideStateType.Hint) SetViewState(GuideStateType.None);
    }

    // ---- the overlay's actions ------------------------------------------------------------------------

    /// <summary>A starter picture was entered: the step is put away, the tutorial's clock starts.</summary>
    public void EnterGame(int id)
    {
        view?.SetState(GuideStateType.None);
        StatisticManager.SendAppsflyerStatistic("tutorial_begin", new Dictionary<string, string> { ["pic_id"] = id.ToString(CultureInfo.InvariantCulture) });
        StatisticManager.SendTAStatistic("tutorial_begin", "pic_id", id);
        AppConst.TutorialStartDate = DateTime.UtcNow;
        Prefs.SetInt(AppConst.TutorialState, 2);
        Prefs.Save();
    }

    /// <summary>The player skipped the tutorial.</summary>
    public void Skip()
    {
        CloseGuideView();
        StatisticManager.SendAppsflyerStatistic("tutorial_skip", new Dictionary<string, string> { ["a"] = "b" });
        StatisticManager.SendTAStatistic("tutorial_skip", null);
        Prefs.SetInt(AppConst.TutorialState, 1);
        Prefs.Save();
    }

    /// <summary>The player confirmed leaving the unfinished starter picture.</summary>
    public void QuitGame()
    {
        StatisticManager.SendAppsflyerStatistic("tutorial_quite", new Dictionary<string, string> { ["a"] = "b" });
        StatisticManager.SendTAStatistic("tutorial_quit", null);
        if (Colouring.Screens.GamingUICtr.Instance is { } ctr) ctr.QuitGame();
        else CloseGuideView();
    }

    /// <summary>
    /// The picture id of starter cell i: an entry of <see cref="GameConfig.conversionIds"/> when there is
    /// one for the cell, else the starter list's.
    /// </summary>
    public int StarterId(int i) =>
        GameConfig.conversionIds.Count > i ? GameConfig.conversionIds[i] : i < GuidePicIds.Count ? GuidePicIds[i].id : -1;

    // ---- the starter files -------------------------------------------------------------------------------

    /// <summary>
    /// Copies the starter pictures' packages and previews from the content shipped with the game into the
    /// local picture store, once per install. The install is marked done only after every copy succeeded; a
    /// failed copy is tried again at the next start.
    /// </summary>
    public Task CopyGuideAssetToDiskAsync()
    {
        if (Prefs.GetInt(CopyGuideAssetKey, -1) != -1) return CopyTask = Task.CompletedTask;
        var items = GuidePicIds.ToList();
        var content = ContentDir();
        return CopyTask = Task.Run(() => CopyAll(items, content)).ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully && t.Result)
            {
                Prefs.SetInt(CopyGuideAssetKey, 1);
                Prefs.Save();
            }
        }, CancellationToken.None, TaskContinuationOptions.None, MainThreadScheduler());
    }

    private static TaskScheduler MainThreadScheduler() =>
        SynchronizationContext.Current is not null ? TaskScheduler.FromCurrentSynchronizationContext() : TaskScheduler.Default;

    /// <summary>Copies every starter picture; true when all of them are in place. Each failure is logged.</summary>
    public static bool CopyAll(IReadOnlyList<GuideResItem> items, string? contentDir)
    {
        if (contentDir is null)
        {
            Log.Warning("[tutorial] no content folder: the starter pictures will be fetched with the catalogue");
            return false;
        }
        var ok = true;
        foreach (var item in items)
        {
            try { CopyOne(item, contentDir); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                Log.Warning($"[tutorial] copying starter picture {item.id} failed: {e.Message}");
                ok = false;
            }
        }
        return ok;
    }

    private static void CopyOne(GuideResItem item, string contentDir)
    {
        var package = SamplePictures.PackagePath(contentDir, item.id);
        if (!File.Exists(package)) throw new IOException("missing " + package);
        if (!File.Exists(ResourceManager.BundleFilePath(item.id))) SamplePictures.CopyToBundlePath(package, item.id);
        if (string.IsNullOrEmpty(item.preview) || item.preview.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || item.preview.Contains("..", StringComparison.Ordinal))
            throw new InvalidOperationException("unsafe preview name");
        var preview = Path.Combine(contentDir, "previews", item.preview + ".png");
        if (!File.Exists(preview)) throw new IOException("missing " + preview);
        var target = Path.Combine(Application.PersistentDataPath, AppConst.PREVIEW_IMAGE_PATH, item.preview + ".png");
        if (File.Exists(target)) return;
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        var part = target + ".part";
        File.Copy(preview, part, overwrite: true);
        File.Move(part, target, overwrite: true);
    }
}
