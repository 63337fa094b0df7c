/*
 * Covers the screen while a picture is prepared, showing its preview and progress and offering a
 * way out. OnAwake hooks up the loading-over event and the progress stream and starts loading the
 * preview, while OnStart runs the opening animation, the entry statistics and the cache trims as
 * one task. The preview load and the animation overlap, so they share the wanted size and a zoom
 * flag to agree on where the card ends up. The window goes either through CloseView when loading
 * ends or through QuitButtonClick, and a closing flag keeps the first from following the second.
 * Destroying it releases the event, the progress subscription and the preview texture.
 */
using System.Globalization;
using System.Numerics;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.Tasks;
using Tintaro.Engine.UI;
using Tintaro.Game.Ads;
using Tintaro.Game.Analytics;
using Tintaro.Game.Colouring;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Framework;
using Tintaro.Game.Jigsaw;
using Tintaro.Game.Library;

namespace Tintaro.Game.Flow;

/// <summary>
/// The loading window of a picture entry: the picture's preview (zoomed in from the tapped cell), the
/// combined progress of the loader, and a cancel button. The colouring sessions show it before they load
/// and it closes itself on <see cref="LoadingViewAction.OnGameLoadingOver"/>.
/// </summary>
[UIResPath(Path)]
public sealed class EnterGameLoadingView : BaseWindow
{
    public const string Path = "Prefabs/PopUpWindows/EnterGameLoadingView";
    /// <summary>
    /// A square picture gets a card of ContainerSize on both sides, any other the tall card.
    /// FitPreview may shrink these but does not enlarge them.
    /// </summary>
    public const float ContainerSize = 688f, TallWidth = 512f, TallHeight = 910f;
    /// <summary>
    /// Length of the fade-in and also of the wait after it in OpeningAnimation; the two must stay
    /// equal, so that the windows underneath are closed only once this one is opaque.
    /// </summary>
    public const float FadeSeconds = 0.4f;

    public RawImage? imageContainer;
    public Text? loadingProgressText;
    public Button? quitButton;
    public Image? bg;
    public Slider? slider;
    /// <summary>The progress the window follows.</summary>
    public LoadingProgressModel progressModel = LoadingProgressModel.Instance;

    /// <summary>
    /// Fades the whole content through the background's group. It is looked up in OnAwake and may
    /// be null, in which case the window appears and closes without a fade.
    /// </summary>
    private CanvasGroup? canvasGroup;
    private IDisposable? _progress;
    /// <summary>
    /// Set once closing has begun, by either route, so that a late or repeated loading-over event
    /// does not start another close.
    /// </summary>
    private bool _closing;

    /// <summary>Seconds since 1970-01-01 UTC when the window was created.</summary>
    public double StartTime { get; private set; }

    /// <summary>Completes when the window's start (opening animation, statistics, cache trims) is over.</summary>
    public Task Started { get; private set; } = Task.CompletedTask;

#pragma warning disable CA2255 // the template is registered when the game's code loads
    /// <summary>
    /// Runs when the module loads, so the template is known under Path before a window is asked
    /// for.
    /// </summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate() => Resources.RegisterTemplate(Path, BuildTemplate);

    public static GameObject BuildTemplate()
    {
        var root = WindowTemplates.CreateWindowRoot("EnterGameLoadingView");
        // The root stays inactive while the component is added and its fields are filled, and is
        // switched on at the end, so the window does not become active with missing references.
        root.GameObject.SetActive(false);
        var frame = UIBuilder.CreateOverlay(root, "Bg", UIStyle.Background);
        frame.GameObject.AddComponent<CanvasGroup>();

        var container = UIBuilder.CreateRawImage(frame.RectTransform, "ImageContainer", null);
        container.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(ContainerSize, ContainerSize).WithPosition(0, 90);
        container.RaycastTarget = false;
        // Fully transparent until LoadPreview puts a texture in; without that, an empty white
        // rectangle would show. The placeholder panel stands in for it meanwhile.
        container.Color = new Color32(255, 255, 255, 0);
        var placeholder = UIBuilder.CreatePanel(container.RectTransform, "Placeholder", PreviewGridLayout.Placeholder, PreviewGridLayout.Radius);
        placeholder.RectTransform.Stretch();
        placeholder.RaycastTarget = false;
        // A hollow frame in the background colour laid over the picture: it hides the square
        // corners of the texture, so the card looks rounded without a mask. It has to be created
        // after the placeholder to be drawn above it.
        var corners = UIBuilder.CreateImage(container.RectTransform, "Corners", UIStyle.Background, RoundCorners.Frame(PreviewGridLayout.Radius));
        corners.Type = ImageType.Sliced;
        corners.FillCenter = false;
        corners.RectTransform.Stretch();
        corners.RaycastTarget = false;

        var w = root.GameObject.AddComponent<EnterGameLoadingView>();
        w.bg = frame;
        w.imageContainer = container;
        w.slider = FlowUI.CreateProgressBar(frame.RectTransform, "Slider", 480, 16);
        w.slider.RectTransform.WithAnchor(AnchorPreset.BottomCenter).WithPosition(0, 250);
        var caption = UIStyle.CreateText(frame.RectTransform, "Caption", "Preparing your picture", UIStyle.BodySize, UIStyle.TextSecondary);
        caption.RectTransform.WithAnchor(AnchorPreset.BottomCenter).WithSize(600, 40).WithPosition(0, 352);
        w.loadingProgressText = UIStyle.CreateText(frame.RectTransform, "Percent", "0%", UIStyle.BodySize, UIStyle.TextPrimary, UIStyle.SemiBold);
        w.loadingProgressText.RectTransform.WithAnchor(AnchorPreset.BottomCenter).WithSize(240, 40).WithPosition(0, 288);
        w.quitButton = UIStyle.CreateButton(frame.RectTransform, "QuitButton", "Cancel", UIStyle.Panel, UIStyle.TextPrimary, 240, 80);
        w.quitButton.RectTransform.WithAnchor(AnchorPreset.BottomCenter).WithPosition(0, 120);
        UIStyle.AddShadow(w.quitButton.RectTransform, 40);
        root.GameObject.SetActive(true);
        return root.GameObject;
    }

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.windowType = UIWindowType.Top;
        property.bgMaskMode = UIWindowBgMaskMode.None;
    }

    /// <summary>
    /// The preview load starts here, before the first layout. If it finishes early it can only
    /// place the card provisionally; OpeningAnimation places it again after the first frame.
    /// </summary>
    protected override void OnAwake()
    {
        StartTime = (DateManager.Clock.UtcNow - DateTime.UnixEpoch).TotalSeconds;
        // This event lives outside the window, so it must be removed in OnDestroyWindow, or it
        // would keep a destroyed window referenced and call it.
        LoadingViewAction.OnGameLoadingOver += CloseView;
        PrepareContainer();
        // Subscribed before the reset, so a value the reset publishes reaches the text and the bar
        // instead of leaving those of the last load.
        _progress = progressModel.totalProgress.Subscribe(OnProgress);
        progressModel.Reset();
        canvasGroup = bg?.GameObject.GetComponent<CanvasGroup>();
    }

    protected override void OnStart()
    {
        quitButton?.OnClickDelayAsObservable().Subscribe(_ => QuitButtonClick());
        // The task is kept in Started for callers to await, and also handed to FlowTasks.Ignore
        // because nothing here waits for it.
        Started = StartAsync();
        FlowTasks.Ignore(Started, "loading window start");
    }

    /// <summary>The percentage text and the bar.</summary>
    public void OnProgress(float x)
    {
        if (loadingProgressText is not null) loadingProgressText.Value = FlowUI.Percent(x);
        if (slider is not null) slider.Value = x;
    }

    /// <summary>Bottom of the caption (in the window's units from its bottom edge) plus a gap: the preview stays above it.</summary>
    public const float PreviewBottom = 352f + 20f + 28f;
    /// <summary>Room kept above the preview and at its sides.</summary>
    public const float PreviewTopMargin = 72f, PreviewSideMargin = 32f;

    /// <summary>
    /// The preview card's place for a picture of this size: as large as the design says, shrunk to fit between
    /// the caption and the top of the window, centred in that room. Needs the window laid out.
    /// </summary>
    public static (Vector2 size, Vector2 position) FitPreview(Vector2 wanted, Vector2 window)
    {
        // Space left after the side margins, the caption block and the top margin. A 750 x 1334
        // window leaves 750 - 64 = 686 wide and 1334 - 400 - 72 = 862 high.
        var room = new Vector2(window.X - 2 * PreviewSideMargin, window.Y - PreviewBottom - PreviewTopMargin);
        // Without a positive size or any room there is no usable scale, so the wanted size is
        // returned with the position the template starts from. A window 472 high or less ends
        // here.
        if (wanted.X <= 0 || wanted.Y <= 0 || room.X <= 0 || room.Y <= 0) return (wanted, new Vector2(0, 90));
        // The tighter side decides, and 1 is the cap. In the 686 x 862 room, a 512 x 910 card is
        // limited by height: 862 / 910 is about 0.947, giving roughly 485 x 862.
        var scale = MathF.Min(1f, MathF.Min(room.X / wanted.X, room.Y / wanted.Y));
        var size = wanted * scale;
        // The container is anchored at the window's middle: its centre sits in the middle of the room.
        var centreFromBottom = PreviewBottom + room.Y / 2f;
        // Turns a height above the bottom edge into an offset from the middle. For a window 1334
        // high the centre is 400 + 431 = 831 from the bottom, so the offset is 831 - 667 = 164.
        return (size, new Vector2(0, centreFromBottom - window.Y / 2f));
    }

    /// <summary>
    /// Reads the background's laid-out size, so a call before the first layout may not give the
    /// final place.
    /// </summary>
    private void PlacePreview(Vector2 wanted)
    {
        if (imageContainer is null || bg is null) return;
        var (size, position) = FitPreview(wanted, bg.RectTransform.Rect.Size);
        var rt = imageContainer.RectTransform;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
    }

    /// <summary>
    /// Size the card should have before fitting. LoadPreview may change it while OpeningAnimation
    /// is waiting for its first frame; since the animation reads it afterwards, an early preview
    /// still gets the right shape.
    /// </summary>
    private Vector2 _wanted = new(ContainerSize, ContainerSize);
    /// <summary>
    /// True from the start of the zoom until it completes or LoadPreview cuts it short.
    /// </summary>
    private bool _zooming;

    private void PrepareContainer()
    {
        if (imageContainer is null) return;
        imageContainer.RectTransform.SizeDelta = new Vector2(ContainerSize, ContainerSize);
        var id = EnterGameLoadingModel.Instance.ImageContainerID;
        FlowTasks.Ignore(LoadPreview(id), "loading window preview");
    }

    /// <summary>
    /// The window owns the texture it loads: it is destroyed here if the window has gone in the
    /// meantime, otherwise in OnDestroyWindow. Without a manager or a texture the placeholder
    /// simply stays.
    /// </summary>
    private async Task LoadPreview(int id)
    {
        var manager = ResourceManager.Instance;
        if (manager is null) return;
        var tex = await manager.LoadFrom2LvAsyncById(id);
        if (tex is null) return;
        // The load can outlast the window. The last test catches an image object that has been
        // destroyed although the reference is not null.
        if (IsDestroyed || imageContainer is null || !imageContainer)
        {
            EngineObject.DestroyImmediate(tex);
            return;
        }
        imageContainer.Texture = tex;
        imageContainer.Color = Color.White;
        // The placeholder is a child drawn over the texture, so it has to be hidden for the
        // picture to be seen.
        if (imageContainer.Transform.Find("Placeholder") is { } placeholder) placeholder.GameObject.SetActive(false);
        // Square pictures keep the size set at the start. The test is for unequal sides, so the
        // tall card is used whichever side is longer.
        if (tex.Width != tex.Height)
        {
            _wanted = new Vector2(TallWidth, TallHeight);
            // A preview that arrives during the zoom ends it at its own place.
            if (_zooming) Tweens.Kill(imageContainer.RectTransform);
            // Cleared by hand because the zoom was stopped instead of running to its completion
            // callback. The card is placed after the kill, since a running zoom would overwrite
            // the new size and position.
            _zooming = false;
            PlacePreview(_wanted);
        }
    }

    /// <summary>
    /// OnStartShow is raised only after the animation, when the fade-in has had its full time. The
    /// entry data and statistics follow, and the cache trims come last, so Started completes after
    /// all of them.
    /// </summary>
    private async Task StartAsync()
    {
        await OpeningAnimation();
        LoadingViewAction.OnStartShow.Invoke();
        var id = EnterGameLoadingModel.Instance.ImageContainerID;
        // Starts the record of this entry: id and time are set and the paint and hint counts go
        // back to zero, whatever the previous picture left.
        GameConfig.GamePicID = id;
        GameConfig.GameEnterDate = DateManager.Clock.UtcNow;
        GameConfig.GameUsePaintNum = 0;
        GameConfig.GameUseHintNum = 0;
        var text = id.ToString(CultureInfo.InvariantCulture);
        switch (EventManager.chooseModeType)
        {
            case ChooseModeType.colorByNumber:
                StatisticManager.SendGAStatistic("image_enter:number:" + text, 0);
                // Only colouring by number records the saved progress at entry. A picture counts
                // as entered for the first time when the save data does not mark it dirty.
                GameConfig.NumberGameEnterProgress = TotalSaveData.Instance.ImageDirtyPercent(id);
                GameConfig.IsNumberGameFirstEnter = !TotalSaveData.Instance.IsImageDirty(id);
                StatisticManager.SendTAStatistic("level_enter", "id", id);
                break;
            case ChooseModeType.jigsaw:
                StatisticManager.SendGAStatistic("image_enter:jigsaw:" + text, 0);
                break;
            default:
                StatisticManager.SendGAStatistic("image_enter:free:" + text, 0);
                break;
        }
        // The trims wait five frames so that they do not fall into the same frame as the work
        // before them.
        await FrameTask.DelayFrames(5);
        ResourceManager.ClearImgs(ClearImgType.PREVIEW_IMAGE, GameConfig.preview_del_count, GameConfig.preview_del_remain);
        ResourceManager.ClearImgs(ClearImgType.PAINTED_PREVIEW_IMAGE, GameConfig.color_preview_del_count, GameConfig.color_preview_del_remain);
    }

    /// <summary>The picture comes in: zoomed from the tapped cell when one is known, otherwise faded in; then what lies under the window goes.</summary>
    private async Task OpeningAnimation()
    {
        // Read before the first wait, because the same value decides about the zoom now and about
        // which windows to close at the end.
        var type = EventManager.gridViewType;
        var zoom = type is GridViewType.None or GridViewType.MainView or GridViewType.AlbumView or GridViewType.DailyView or GridViewType.AlbumsViewAndAlbumView
                   && GameConfig.enterGamePicItem is not null;
        // Hides the first frame, in which the card is not yet at its laid-out place.
        if (canvasGroup is not null) canvasGroup.Alpha = 0f;
        // The window is laid out at the end of its first frame: before that its places are not yet on screen
        // (the first window of a session would zoom to the bottom left corner).
        await FrameTask.NextFrame();
        if (IsDestroyed) return;
        // Must come before the zoom, which reads the card's position and size as its target.
        PlacePreview(_wanted);
        if (zoom && imageContainer is not null && canvasGroup is not null)
        {
            var cell = GameConfig.enterGamePicItem!;
            var rt = imageContainer.RectTransform;
            // The resting place is remembered first, then the card jumps to the tapped cell and
            // the tweens bring it back.
            var p = rt.Position;
            var s = rt.SizeDelta;
            _zooming = true;
            rt.Position = cell.pos;
            rt.SizeDelta = cell.sizeDelta;
            // Two stages of 0.3 and 0.1 seconds, together as long as the fade. In the first the
            // card reaches full width but 0.75 of its height, and 0.75 of its vertical position:
            // 688 x 688 passes through 688 x 516. The second stage settles it. The sequence
            // ignores the time scale, and its target is the rect so that LoadPreview can kill it.
            _ = Tween.Sequence()
                .Append(rt.DOMove(new Vector3(p.X, 0.75f * p.Y, 0), 0.3f).SetEase(Ease.Linear))
                .Join(Tween.To(() => rt.SizeDelta, v => rt.SizeDelta = v, new Vector2(s.X, 0.75f * s.Y), 0.3f).SetEase(Ease.Linear))
                .Append(rt.DOMove(p, 0.1f).SetEase(Ease.OutQuart))
                .Join(Tween.To(() => rt.SizeDelta, v => rt.SizeDelta = v, s, 0.1f).SetEase(Ease.OutQuart))
                .SetEase(Ease.OutQuart)
                .SetUpdate(true)
                .SetTarget(rt)
                .OnComplete(() => _zooming = false);
            // The tapped cell is used up, so a later entry without one fades in instead of zooming
            // from an old place.
            GameConfig.enterGamePicItem = null;
        }
        if (canvasGroup is not null)
            _ = Tween.To(() => canvasGroup.Alpha, a => canvasGroup.Alpha = a, 1f, FadeSeconds).SetEase(Ease.Linear).SetUpdate(true).SetTarget(canvasGroup);
        // Waits in unscaled time like the fade itself, so a paused game does not hold it up. What
        // lies below is removed afterwards, so its disappearance is not seen through a
        // half-transparent window.
        await FrameTask.Delay(FadeSeconds, ignoreTimeScale: true);
        FlowHooks.CloseWindowsUnderLoading(type);
        FlowHooks.HideMainMenu();
    }

    /// <summary>Loading is over: a one-frame fade, then the window closes.</summary>
    private void CloseView()
    {
        // Does nothing if the player has already cancelled, or if the event comes twice.
        if (_closing || IsDestroyed) return;
        _closing = true;
        // The fade lasts as long as the current frame, about 0.017 seconds at 60 frames a second,
        // and ignores the time scale. The window closes from the tween's completion, or directly
        // when there is no group to fade.
        if (canvasGroup is not null)
            Tween.To(() => canvasGroup.Alpha, a => canvasGroup.Alpha = a, 0f, Time.UnscaledDeltaTime).SetUpdate(true)
                .OnComplete(() => Close(true));
        else Close(true);
    }

    /// <summary>The player cancels the load.</summary>
    public void QuitButtonClick()
    {
        AdsManager.Instance?.SaveClose();
        // Set before closing, so that a loading-over event during the cancel finds CloseView
        // already blocked.
        _closing = true;
        Close(true);
        GamingLogic.Instance?.CancelPrepareImage();
        var id = EnterGameLoadingModel.Instance.ImageContainerID;
        var text = id.ToString(CultureInfo.InvariantCulture);
        switch (EventManager.chooseModeType)
        {
            case ChooseModeType.colorByNumber:
                // The order is fixed here: the quit is announced first, then the return to the
                // main view, and the reward window is asked for last.
                EventManager.OnQuitGameWhenLoading.Invoke();
                EventManager.OnBackToMain.Invoke();
                EventManager.OpenRewardWindow.Invoke();
                // Time the window was open: created at 1000.0 and cancelled at 1003.5 gives 3.5.
                // The other modes send 0 instead.
                var seconds = (DateManager.Clock.UtcNow - DateTime.UnixEpoch).TotalSeconds - StartTime;
                StatisticManager.SendGAStatistic("image_cancel:number" + StatisticManager.GetStatisticIdArea(id) + ":" + text, seconds);
                StatisticInfoModel.Instance.AddDataByInt(StatisticInfoType.cancel, 1);
                break;
            case ChooseModeType.jigsaw:
                StatisticManager.SendGAStatistic("image_cancel:jigsaw:" + text, 0);
                PuzzleGameManager.Instance?.CancleEnterGame();
                break;
            default:
                // HasInstance is asked first, so Instance is touched only when a free colouring
                // session exists.
                if (Colouring.Free.FreeGamingLogic.HasInstance) Colouring.Free.FreeGamingLogic.Instance?.CancelPrepareImage();
                StatisticManager.SendGAStatistic("image_cancel:free:" + text, 0);
                break;
        }
    }

    protected override void OnDestroyWindow()
    {
        // Counterpart of OnAwake; both the event and the progress source outlive the window.
        LoadingViewAction.OnGameLoadingOver -= CloseView;
        _progress?.Dispose();
        // Releases the preview this window owns, unless it is already destroyed. It is detached
        // first, so the image does not point at a destroyed texture.
        if (imageContainer is not null && imageContainer.Texture is { IsDestroyed: false } tex)
        {
            imageContainer.Texture = null;
            EngineObject.DestroyImmediate(tex);
        }
        // The id sits in a shared model, so it is cleared to keep this picture from being taken
        // for the next one.
        EnterGameLoadingModel.Instance.ImageContainerID = 0;
    }
}
