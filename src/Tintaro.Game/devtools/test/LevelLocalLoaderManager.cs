using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.UI;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;

namespace Tintaro.Game.DevTools;

/// <summary>
/// The local test loader: instead of downloading a picture it asks for a folder holding the picture's four
/// files ("color.webp", "mask.webp", "mark.png.bytes", stored with the package's byte exchange, and the plain
/// "table.json") and hands them to the colouring model as picture 999999. The test panel's "Local picture"
/// puts it in place of the regular loader for the next entry.
/// </summary>
/// <remarks>
/// Everything is read and checked before the model is touched: a cancelled folder dialog, a missing or
/// unreadable file (the mark image included) or an empty table ends the load with an error and leaves the
/// model and its saves as they were; the session then gives up the entry. The developer's folder is never
/// deleted.
/// </remarks>
public sealed class LevelLocalLoaderManager : Behaviour, ILevelResourceLoader
{
    public const int TestPictureId = 999999;
    public const int TestCategory = 11;
    public const string ColorFile = "color.webp", MaskFile = "mask.webp", MarkFile = "mark.png.bytes", TableFile = "table.json";
    public const string LastOpenKey = "FavorPathLastOpen";
    public const string DialogTitle = "Choose the folder of the test picture";

    public bool PrepareDataFinished, ProcessDataFinished, EnterGameFinished, LoadingFinished;

    /// <summary>The test panel asked for a local picture: the next colouring session loads through this loader.</summary>
    public static bool UseForNextEntry;

    /// <summary>Set by the test panel's reload; read by nothing else.</summary>
    public static bool IsReloadLocalImage;

    /// <summary>
    /// The folder dialog: title, starting folder → the chosen folder, none when cancelled. Defaults to the
    /// in-window file browser; tests replace it.
    /// </summary>
    public static Func<string, string, Task<string?>> FolderDialog = DefaultDialog;

    static LevelLocalLoaderManager() => FrameworkReset.Register(static () =>
    {
        UseForNextEntry = false;
        IsReloadLocalImage = false;
        FolderDialog = DefaultDialog;
    });

    private static Task<string?> DefaultDialog(string title, string start) => FileBrowser.OpenAsync(title, start, FileBrowserMode.Folder, "Load");

    /// <summary>The catalogue record of the test picture.</summary>
    public static ResourcesItem TestRecord() => new()
    {
        id = TestPictureId,
        category = TestCategory,
        preview = AppConfig.Current.CdnHost.TrimEnd('/') + "/test/resource2020/test/512_dhpibm.png",
    };

    /// <summary>When the test panel asked for it, puts a local loader on <paramref name="host"/> (once) and gives it.</summary>
    public static ILevelResourceLoader? TakeForEntry(GameObject host)
    {
        if (!UseForNextEntry) return null;
        UseForNextEntry = false;
        return host.GetComponent<LevelLocalLoaderManager>() ?? host.AddComponent<LevelLocalLoaderManager>();
    }

    protected override void Awake() => AddLastOpen(Prefs.GetString(LastOpenKey, ""));

    protected override void OnEnable() => EventManager.OnQuitGameWhenLoading += CompleteLoading;

    protected override void OnDisable() => EventManager.OnQuitGameWhenLoading -= CompleteLoading;

    /// <summary>Adds the folder as the file browser's quick link "LastOpen" (nothing for an empty one).</summary>
    public static void AddLastOpen(string folder)
    {
        if (!string.IsNullOrEmpty(folder)) FileBrowser.AddQuickLink("LastOpen", folder);
    }

    /// <summary>The folder dialog, starting in the stored folder; a pick stores its parent folder.</summary>
    public static async Task<string?> OpenSingleFileAsync(string title)
    {
        var before = Prefs.GetString(LastOpenKey, "");
        var chosen = await FolderDialog(title, before);
        Log.Info("[local] folder dialog " + (chosen is not null) + " " + (chosen ?? ""));
        if (string.IsNullOrEmpty(chosen)) return null;
        var parent = Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(chosen)) ?? "";
        Prefs.SetString(LastOpenKey, parent);
        Prefs.Save();
        AddLastOpen(before);
        return chosen;
    }

    public async Task PrepareDataAsync(LoadingProgressModel? progressModel, CancellationToken cancel)
    {
        var folder = await OpenSingleFileAsync(DialogTitle)
                     ?? throw new OperationCanceledException("no test folder was chosen");
        cancel.ThrowIfCancellationRequested();
        await LoadFolderAsync(folder, cancel);
    }

    /// <summary>Loads the test folder into the colouring model as picture 999999.</summary>
    public async Task LoadFolderAsync(string folder, CancellationToken cancel)
    {
        var resources = ResourceManager.Instance ?? throw new OperationCanceledException("the app is quitting");
        foreach (var name in new[] { ColorFile, MaskFile, MarkFile, TableFile })
            if (!File.Exists(Path.Combine(folder, name))) throw new FileNotFoundException($"the test folder has no {name}", Path.Combine(folder, name));
        CurrentImage.id = TestPictureId;
        CurrentImage.resItem = TestRecord();
        Texture2D? colour = null, mask = null, mark = null;
        try
        {
            colour = await resources.Webp2TexAsync(Path.Combine(folder, ColorFile), 1, cancel);
            mask = await resources.Webp2TexAsync(Path.Combine(folder, MaskFile), 1, cancel);
            mark = await resources.LoadImageFromFolderAsync(Path.Combine(folder, MarkFile), 2048, 2048, true, cancel, TextureFormat.RGB24)
                   ?? throw new InvalidDataException("the mark image of the test folder cannot be read");
            mark.FilterMode = FilterMode.Point;
            mark.WrapMode = TextureWrapMode.Clamp;
            var tablePath = Path.Combine(folder, TableFile);
            var table = await Task.Run(() => ColorTable.ReadChecked(tablePath), cancel);
            var model = PaintModel.Instance;
            model.ClearSaveData();
            model.InitTexture(colour, mask, mark);
            colour = mask = mark = null;
            model.InitForTest(table);
            PrepareDataFinished = true;
        }
        catch (OperationCanceledException e) when (!cancel.IsCancellationRequested)
        {
            // the resource manager reports an unreadable image as a cancellation: it is a broken test folder
            throw new InvalidDataException(e.Message, e);
        }
        finally
        {
            foreach (var t in new[] { colour, mask, mark })
                if (t is { IsDestroyed: false }) EngineObject.Destroy(t);
        }
    }

    public void ProcessData(Exception ex)
    {
        ProcessDataFinished = true;
        Log.Warning("[local] the test picture was not loaded: " + ex.Message);
        Toast.Show("The test picture was not loaded: " + ex.Message, E_toastType.top, 2f);
    }

    public void CompleteLoading()
    {
        PrepareDataFinished = ProcessDataFinished = EnterGameFinished = LoadingFinished = true;
    }
}
