/*
 * Runs one picture load from the start of the scene to the return to the library. Start wires the
 * shared progress model, shows the loading window and starts Load, which prepares the package and
 * then either builds the preview screen or, on failure, goes back. The back button, Escape, the
 * OnBackToMain event and a failed load all end in BackToMain, where _leaving lets only the first
 * through. The _cancel source ties the load to the session's life: the event and the session's
 * destruction both cancel it.
 */
using System.Globalization;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.Tasks;
using Tintaro.Engine.UI;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;
using Tintaro.Game.Library;

namespace Tintaro.Game.Flow;

/// <summary>
/// What the scene "Game" holds until the colouring session registers <see cref="FlowHooks.BuildGameScene"/>:
/// it shows the loading window, has the picture's package downloaded and unpacked (its progress in slot 0
/// of <see cref="LoadingProgressModel"/>), closes the window and shows the picture's preview with the way
/// back (the button or Escape). A failed load brings the library back, with the toast of a failed download
/// or an incomplete package.
/// </summary>
public sealed class StandInColouringSession : Behaviour
{
    /// <summary>
    /// Its token is passed to both waits in Load. It is cancelled by OnBackToMain and OnDestroy.
    /// </summary>
    private readonly CancellationTokenSource _cancel = new();
    /// <summary>
    /// Set by the first BackToMain and not cleared again, so a second request cannot start another
    /// scene switch.
    /// </summary>
    private bool _leaving;

    /// <summary>Completes when the load has ended (loaded, failed or cancelled).</summary>
    public Task Loading { get; private set; } = Task.CompletedTask;

    /// <summary>Whether the picture's files are in.</summary>
    public bool Loaded { get; private set; }

    /// <summary>
    /// Paired with the removal in OnDestroy; without that the event would keep calling a destroyed
    /// session.
    /// </summary>
    protected override void Awake() => EventManager.OnBackToMain += OnBackToMain;

    protected override void OnDestroy()
    {
        EventManager.OnBackToMain -= OnBackToMain;
        // Cancel has to come before Dispose, as a disposed source throws on Cancel. A load that is
        // still waiting then ends through the empty catch in Load.
        _cancel.Cancel();
        _cancel.Dispose();
    }

    protected override void Start()
    {
        // The total is connected before the loading window is shown and before Load reports any
        // progress.
        LoadingProgressModel.Instance.Init();
        UIManager.Instance?.ShowWindow<EnterGameLoadingView>();
        // Load runs inside this call up to its first await, so with no current picture the whole
        // failure path runs before Start returns.
        Loading = Load();
        FlowTasks.Ignore(Loading, "picture load");
    }

    protected override void Update()
    {
        // Escape counts only once the picture is in; during the load this method ignores it.
        if (Loaded && !_leaving && Input.GetKeyDown(Key.Escape)) BackToMain();
    }

    private async Task Load()
    {
        // Read once before the first await, so a later change of currentPaint does not alter which
        // picture this load handles.
        var item = GameMode.Instance?.currentPaint;
        var progress = LoadingProgressModel.Instance;
        // Cancellation ends silently, since whoever cancelled is already leaving or destroying the
        // session. Any other exception is logged and leads back to the library.
        try
        {
            // Thrown inside the try so that a missing picture takes the same way back as a failed
            // load, though without a toast.
            if (item is null) throw new InvalidOperationException("no picture to load");
            await FrameTask.NextFrame(_cancel.Token);
            var resources = ResourceManager.Instance ?? throw new InvalidOperationException("no resource manager");
            await resources.PrepareBundleAsync(item, progress.GetProgress(0), _cancel.Token);
            // Only slot 0 is fed by the package load, so the other slots are filled here. With
            // four slots, slot 0 at 1 gives a total of 4/7 (about 0.57), and each of the other
            // three adds 1/7 to reach 1.
            for (var i = 1; i < progress.progressArray.Length; i++) progress.progressArray[i].Value = 1f;
            Loaded = true;
            // The menu is hidden before the event closes the loading window, so it does not appear
            // between the two.
            FlowHooks.HideMainMenu();
            LoadingViewAction.OnGameLoadingOver.Invoke();
            BuildScreen(item.id);
            // A start value of 0 is taken as no recorded tap, and then no time is logged.
            if (EnterGameManager.HasInstance && EnterGameManager.Instance!.LastEntryStarted != 0)
                Log.Info($"[flow] picture {item.id} shown {System.Diagnostics.Stopwatch.GetElapsedTime(EnterGameManager.Instance.LastEntryStarted).TotalMilliseconds:0} ms after the tap");
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            Log.Warning($"[flow] loading picture {item?.id}: {e.Message}");
            // Only these two exception types have a text for the player; for others key stays null
            // and the return happens without a toast.
            var key = e is PackageDownloadException ? "LoadingView.TimeOut" : e is DownLoadPicException ? "LoadingView.PicError" : null;
            if (key is not null) Toast.Show(LocalizationManager.Localize(key), E_toastType.down, 2f);
            // OnGameLoadingOver may not have been raised on this path, so the window is removed
            // directly.
            UIManager.InstanceNotAutoCreate?.DestroyWindow<EnterGameLoadingView>();
            BackToMain();
        }
    }

    private void OnBackToMain()
    {
        // Cancelled first, so that a running load stops quietly instead of going on to build its
        // screen. After a finished load this has no effect on it.
        _cancel.Cancel();
        BackToMain();
    }

    /// <summary>Back to the library: the switch to "Main", then the main menu.</summary>
    public void BackToMain()
    {
        if (_leaving) return;
        _leaving = true;
        var manager = GameSwitchSceneManager.Instance;
        if (manager is null) return;
        FlowTasks.Ignore(Back(manager), "back to Main");
    }

    private static async Task Back(GameSwitchSceneManager manager)
    {
        await manager.SwitchSceneAsync(AppConst.MAIN_MENU_SCENE);
        // Checked after the await, because the menu belongs only to the main scene and another
        // scene may be active by then.
        if (SceneManager.ActiveScene.Name == AppConst.MAIN_MENU_SCENE) FlowHooks.ShowMainMenu();
    }

    /// <summary>The picture's preview, its number, and the way back.</summary>
    private void BuildScreen(int id)
    {
        var canvas = UIBuilder.CreateCanvas("Game UI", referenceResolution: new System.Numerics.Vector2(AppConst.ScreenWidth, AppConst.ScrennHeight));
        // Placed under the session's own transform so that the screen is destroyed together with
        // it.
        canvas.Transform.SetParent(Transform, false);
        var root = canvas.RectTransform;
        UIBuilder.CreateOverlay(root, "Background", UIStyle.Background).RaycastTarget = false;
        var back = UIStyle.CreateButton(root, "Back", "Library", UIStyle.Panel, UIStyle.TextPrimary, 200, 72);
        back.RectTransform.WithAnchor(AnchorPreset.TopLeft).WithPosition(UIStyle.Margin, -48);
        UIStyle.AddShadow(back.RectTransform, 36);
        back.OnClickDelayAsObservable().Subscribe(_ => BackToMain());
        var title = UIStyle.CreateText(root, "Title", "Picture " + id.ToString(CultureInfo.InvariantCulture), UIStyle.HeadingSize, UIStyle.TextPrimary, UIStyle.SemiBold, TextAnchor.MiddleRight);
        title.RectTransform.WithAnchor(AnchorPreset.TopRight).WithSize(400, 72).WithPosition(-UIStyle.Margin, -48);

        var picture = UIBuilder.CreateRawImage(root, "Picture", null);
        picture.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(688, 688).WithPosition(0, 40);
        // Transparent until ShowPreview has a texture to put in.
        picture.Color = new Color32(255, 255, 255, 0);
        picture.RaycastTarget = false;
        var corners = UIBuilder.CreateImage(picture.RectTransform, "Corners", UIStyle.Background, RoundCorners.Frame(PreviewGridLayout.Radius));
        corners.Type = ImageType.Sliced;
        corners.FillCenter = false;
        corners.RectTransform.Stretch();
        corners.RaycastTarget = false;
        var note = UIStyle.CreateText(root, "Note", "Ready to colour", UIStyle.BodySize, UIStyle.TextSecondary);
        note.RectTransform.WithAnchor(AnchorPreset.BottomCenter).WithSize(600, 40).WithPosition(0, 200);
        // Not awaited: the title and the back button work whether or not the preview arrives.
        FlowTasks.Ignore(ShowPreview(picture, id), "picture preview");
    }

    /// <summary>
    /// Without a texture the picture stays transparent. Otherwise this method owns the texture
    /// until it passes it to a TextureOwner.
    /// </summary>
    private static async Task ShowPreview(RawImage target, int id)
    {
        var tex = ResourceManager.Instance is { } m ? await m.LoadFrom2LvAsyncById(id) : null;
        if (tex is null) return;
        // The screen may have been left during the await; with no object to show the texture, it
        // is destroyed at once.
        if (!target)
        {
            EngineObject.DestroyImmediate(tex);
            return;
        }
        target.Texture = tex;
        target.Color = Color.White;
        // Hands over ownership: from here the texture lives exactly as long as the picture's
        // object, unless something else destroys it earlier.
        target.GameObject.AddComponent<TextureOwner>().texture = tex;
    }

    /// <summary>Destroys a texture with the object that shows it.</summary>
    private sealed class TextureOwner : Behaviour
    {
        public Texture? texture;

        protected override void OnDestroy()
        {
            // The check skips a texture that was never set or is already destroyed.
            if (texture is { IsDestroyed: false }) EngineObject.DestroyImmediate(texture);
        }
    }
}
