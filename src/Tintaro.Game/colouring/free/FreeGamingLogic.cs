using System.Globalization;
using Tintaro.Engine;
using Tintaro.Engine.Tasks;
using Tintaro.Game.Analytics;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Colouring.Screens;
using Tintaro.Game.Data;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Colouring.Free;

/// <summary>
/// Opens the current picture in free colour: the colour-by-number work in hand is written first, the picture is
/// loaded behind the loading window, the scene "FreeGame" comes in and the free-colour screen opens on it. A failed
/// or cancelled load gives up the way colour by number does: the picture's folder goes, the library comes back, the
/// loading window closes, and a failed download or broken package says so. Lives for the whole run.
/// </summary>
public sealed class FreeGamingLogic : ComponentSingleton<FreeGamingLogic>
{
    /// <summary>Longest wait for the finish screen or the replay pop-up to go before the load starts.</summary>
    public const float WindowsGoneSeconds = 3f;

    /// <summary>The picture loader (added to this object at the first load).</summary>
    public ILevelResourceLoader? ILevelResourceLoaderInterface;
    /// <summary>The loading progress the loading window shows.</summary>
    public LoadingProgressModel progressModel = LoadingProgressModel.Instance;
    /// <summary>The source of the current load.</summary>
    public CancellationTokenSource? cts;
    /// <summary>The loader's pause before it reads the files; tests and tools may shorten it.</summary>
    public float loaderStartWaitSeconds = 0.5f;

    /// <summary>The load of the current opening (it never faults).</summary>
    public Task LoadTask { get; private set; } = Task.CompletedTask;

    /// <summary>Openings started since the run began.</summary>
    public int StartCount { get; private set; }

    /// <summary>A load runs.</summary>
    public bool IsLoading { get; private set; }

    protected override void Awake() => progressModel.Init();

    protected override void OnSingletonDestory() => CancelPrepareImage();

    /// <summary>Opens <see cref="CurrentImage"/> in free colour.</summary>
    public void StartEnterGame()
    {
        StartCount++;
        SaveNumberWorkInHand();
        FlowHooks.HideMainMenu();
        UIManager.Instance?.ShowWindow<EnterGameLoadingView>();
        if (ILevelResourceLoaderInterface is null || (ILevelResourceLoaderInterface is Behaviour b && b.IsDestroyed))
            ILevelResourceLoaderInterface = GetComponent<LevelResourceAsyncLoaderManager>() ?? GameObject.AddComponent<LevelResourceAsyncLoaderManager>();
        if (ILevelResourceLoaderInterface is LevelResourceAsyncLoaderManager manager) manager.startWaitSeconds = loaderStartWaitSeconds;
        LoadTask = RunLoad();
        LoadTask.Forget();
    }

    /// <summary>Cancels the current load, if any (the loading window's cancel button).</summary>
    public void CancelPrepareImage()
    {
        var source = cts;
        if (source is null) return;
        try { source.Cancel(); }
        catch (ObjectDisposedException) { }
    }

    /// <summary>
    /// A colour-by-number picture still in the model (the finish screen's "Colour freely") has its progress, the
    /// summary and its painted preview written now: the free-colour load replaces the model, and nothing else would
    /// write them.
    /// </summary>
    private static void SaveNumberWorkInHand()
    {
        var model = PaintModel.Instance;
        if (model.saveData is null || !GamingLogic.HasInstance || GamingLogic.Instance is not { } session) return;
        session.SafeSavePicData();
        session.SavePreview();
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
        await WaitForWindowsGone(source.Token);
        await ILevelResourceLoaderInterface!.PrepareDataAsync(progressModel, source.Token);
        source.Token.ThrowIfCancellationRequested();
        PaintModel.Instance.HasEdited = true;
        if (GameSwitchSceneManager.Instance is { } switcher) await switcher.SwitchFreePaintSceneAsync(AppConst.FREE_GAME_SCENE);
        TextureLoadAgentManager.Instance.RemoveAllTextures();
        DataCacheManager.InstanceNotAutoCreate?.ReleaseAllUnusedTextures();
        FreeGameController.Instance?.InitFreePaintingUI();
        UIManager.Instance?.ShowWindow<Panel_Game>();
        Log.Info("[free] picture " + CurrentImage.id.ToString(CultureInfo.InvariantCulture) + " open in free colour");
    }

    /// <summary>The finish screen clears the model when it goes, so the load waits until it (and the replay pop-up) is gone.</summary>
    internal static async Task WaitForWindowsGone(CancellationToken cancel)
    {
        var end = Time.RealtimeSinceStartup + WindowsGoneSeconds;
        while (Time.RealtimeSinceStartup < end)
        {
            cancel.ThrowIfCancellationRequested();
            var ui = UIManager.InstanceNotAutoCreate;
            if (ui is null || (ui.GetWindow<VictoryView>(false, false) is null && ui.GetWindow<ReplayView>(false, false) is null)) return;
            await FrameTask.NextFrame();
        }
        // Still there: it goes now, before the picture is loaded, so its clearing cannot reach the free-colour picture.
        UIManager.InstanceNotAutoCreate?.DestroyWindow<VictoryView>();
    }

    /// <summary>Gives the load up: the library comes back, the loading window goes; a toast for a failed download or a broken package.</summary>
    private void OnLoadFailed(Exception e)
    {
        var id = CurrentImage.id.ToString(CultureInfo.InvariantCulture);
        CancelPrepareImage();
        ILevelResourceLoaderInterface?.ProcessData(e);
        EventManager.OnQuitGameWhenLoading.Invoke();
        EventManager.OnBackToMain.Invoke();
        // The return above wrote whatever the model held; nothing of a half-loaded picture may stay in it.
        PaintModel.Instance.ClearData();
        UIManager.InstanceNotAutoCreate?.DestroyWindow<EnterGameLoadingView>();
        if (e is OperationCanceledException)
        {
            Log.Info("[free] the load of picture " + id + " was cancelled");
            return;
        }
        var key = LevelResourceAsyncLoaderManager.FailureToastKey(e);
        Log.Warning("[free] picture " + id + " did not load: " + e.Message);
        if (key is null) return;
        Toast.Show(LocalizationManager.Localize(key), E_toastType.down, 1f);
        if (key == LevelResourceAsyncLoaderManager.PicErrorToastKey) StatisticManager.SendGAStatistic("image_error:free:" + id, 0);
    }
}
