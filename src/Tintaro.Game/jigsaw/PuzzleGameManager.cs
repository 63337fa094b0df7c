using System.Globalization;
using Tintaro.Engine;
using Tintaro.Engine.Tasks;
using Tintaro.Game.Analytics;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Colouring.Free;
using Tintaro.Game.Colouring.Screens;
using Tintaro.Game.Data;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Jigsaw;

/// <summary>
/// The jigsaw entry: the current picture is loaded behind the loading window with the colouring loader, the piece
/// shapes are drawn on a worker meanwhile, and the play window opens over the library. A failed or cancelled load
/// gives up the way colouring does: the picture's folder goes, the loading window closes, the library comes back and
/// a failed load says so in a toast. Lives for the whole run; one load at a time.
/// </summary>
public sealed class PuzzleGameManager : ComponentSingleton<PuzzleGameManager>
{
    /// <summary>The toast of a failed load whose cause has no toast of its own.</summary>
    public const string FailedToastKey = "Jigsaw.LoadFailed";

    public ILevelResourceLoader? ILevelResourceLoaderInterface;
    public LoadingProgressModel progressModel = LoadingProgressModel.Instance;
    public CancellationTokenSource? cts;
    /// <summary>The loader's pause before it reads the files; tests and tools may shorten it.</summary>
    public float loaderStartWaitSeconds = 0.5f;

    /// <summary>The load of the current entry (it never faults).</summary>
    public Task LoadTask { get; private set; } = Task.CompletedTask;

    public bool IsLoading { get; private set; }

    protected override void Awake() => progressModel.Init();

    protected override void OnSingletonDestory() => CancleEnterGame();

    /// <summary>Enters jigsaw mode for <see cref="CurrentImage"/> at the size in <see cref="EventManager.col"/>.</summary>
    public void OnEnterPuzzleGame()
    {
        EnterGameLoadingModel.Instance.ImageContainerID = CurrentImage.id;
        UIManager.Instance?.ShowWindow<EnterGameLoadingView>();
        EventManager.chooseModeType = ChooseModeType.jigsaw;
        if (ILevelResourceLoaderInterface is null || (ILevelResourceLoaderInterface is Behaviour b && b.IsDestroyed))
            ILevelResourceLoaderInterface = GetComponent<LevelResourceAsyncLoaderManager>() ?? GameObject.AddComponent<LevelResourceAsyncLoaderManager>();
        if (ILevelResourceLoaderInterface is LevelResourceAsyncLoaderManager manager) manager.startWaitSeconds = loaderStartWaitSeconds;
        LoadTask = RunLoad();
        LoadTask.Forget();
    }

    /// <summary>Cancels the running load (the loading window's quit button).</summary>
    public void CancleEnterGame()
    {
        ServiceCalls.Record("PuzzleGameManager.CancleEnterGame");
        var source = cts;
        if (source is null) return;
        try { source.Cancel(); }
        catch (ObjectDisposedException) { }
    }

    private async Task RunLoad()
    {
        IsLoading = true;
        try { await LoadAsync(); }
        catch (Exception e) { OnLoadFailed(e); }
        finally { IsLoading = false; }
    }

    private async Task LoadAsync()
    {
        var source = new CancellationTokenSource();
        var previous = cts;
        cts = source;
        previous?.Dispose();
        var token = source.Token;
        var n = Math.Clamp(EventManager.col, PuzzleBoard.MinSize, PuzzleBoard.MaxSize);
        var size = Panel_JigsawGame.PieceTextureSize(n);
        // The shapes do not depend on the picture: they are drawn while it loads.
        var shapes = Task.Run(() => PieceArt.RenderShapes(n, size), token);
        await FreeGamingLogic.WaitForWindowsGone(token);
        await ILevelResourceLoaderInterface!.PrepareDataAsync(progressModel, token);
        var rendered = await shapes;
        token.ThrowIfCancellationRequested();
        if (PaintModel.Instance.colorTex is not { } picture) throw new InvalidOperationException("the picture has no colour image");
        (byte[], int, int)? shrunk = null;
        if (picture.IsReadable)
        {
            var (data, w, h, bpp, side) = (picture.GetRawData(), picture.Width, picture.Height, picture.BytesPerPixel, Panel_JigsawGame.PictureSide());
            shrunk = await Task.Run(() => PieceArt.Downscale(data, w, h, bpp, side), token);
            token.ThrowIfCancellationRequested();
        }
        var set = PieceArt.BuildSet(rendered);
        set.SetPicture(shrunk);
        EnterPuzzleGame(set);
    }

    /// <summary>The picture is in the model: the play window opens and what lay under it goes.</summary>
    private static void EnterPuzzleGame(PieceSet pieces)
    {
        PaintModel.Instance.HasEdited = true;
        TextureLoadAgentManager.Instance.RemoveAllTextures();
        DataCacheManager.InstanceNotAutoCreate?.ReleaseAllUnusedTextures();
        var ui = UIManager.Instance;
        ui?.DestroyWindow<EnterGameLoadingView>();
        if (ui?.GetWindow<VictoryView>(false, false) is { } victory) victory.Hide(true);
        Panel_JigsawGame.PendingPieces?.Release();
        Panel_JigsawGame.PendingPieces = pieces;
        ui?.ShowWindow<Panel_JigsawGame>();
        ui?.DestroyWindow<ReplayView>();
        FlowHooks.HideMainMenu();
        ModeWindows.Run(ModeWindows.DestroyTaskWindows, "closing the task windows");
        var id = CurrentImage.id;
        StatisticManager.SendGAStatistic("PiecesStart" + (EventManager.col * EventManager.col).ToString(CultureInfo.InvariantCulture), 0);
        StatisticManager.SendGAStatistic("PicColor:" + Util.Utils.ReMapPicId(id).ToString(CultureInfo.InvariantCulture), 0);
    }

    /// <summary>Gives the load up: the picture's folder goes, the library comes back, the loading window closes, a toast for a failure.</summary>
    private void OnLoadFailed(Exception e)
    {
        var id = CurrentImage.id.ToString(CultureInfo.InvariantCulture);
        CancleEnterGame();
        ILevelResourceLoaderInterface?.ProcessData(e);
        StatisticManager.SendGAStatistic("image_error:jigsaw:" + id, 0);
        GameConfig.IsPaintFinishNoInterAd = true;
        EventManager.OnQuitGameWhenLoading.Invoke();
        EventManager.OnBackToMain.Invoke();
        // The return above wrote whatever the model held; nothing of a half-loaded picture may stay in it.
        PaintModel.Instance.ClearData();
        UIManager.InstanceNotAutoCreate?.DestroyWindow<EnterGameLoadingView>();
        EventManager.chooseModeType = ChooseModeType.colorByNumber;
        if (e is OperationCanceledException)
        {
            Log.Info("[jigsaw] the load of picture " + id + " was cancelled");
            return;
        }
        Log.Warning("[jigsaw] picture " + id + " did not load: " + e.Message);
        var key = LevelResourceAsyncLoaderManager.FailureToastKey(e) ?? FailedToastKey;
        Toast.Show(LocalizationManager.Localize(key), E_toastType.down, 1f);
    }
}
