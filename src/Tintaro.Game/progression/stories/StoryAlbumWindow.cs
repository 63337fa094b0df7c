/*
 * Shows one album's chapters in a pager, starts the chapter in view, and shows a finished picture
 * large with its actions. BuildTemplate makes the layout in code and fills the public fields the
 * rest relies on. OnInit takes the album's ids and finished count and builds one StoryCaptureItem
 * per id; ShowAsync then picks the root and the page to open. EventManager.AlbumId must be set
 * before the window is created, since the window and its pages both read it. Pages and pop-ups
 * report back through EventManager events, and the pager through OnPageChanged.
 */
using System.Globalization;
using System.Numerics;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Game.Data;
using Tintaro.Engine.UI;
using Tintaro.Game.Ads;
using Tintaro.Game.Analytics;
using Tintaro.Game.Colouring;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Engine.Tasks;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;
using Tintaro.Game.Library;
using Tintaro.Game.Progression.Tasks;

namespace Tintaro.Game.Progression.Story;

/// <summary>What the album window shows: the chapter pages, or one finished picture large.</summary>
public enum StoryState { Select = 0, Win = 1 }

/// <summary>A progress step's look.</summary>
public enum StoryStepState { Normal = 0, Active = 1 }

/// <summary>
/// The window of one story album: the chapters as a pager of pages (each a vertical list of the chapter's
/// picture and text), a row of progress steps and a bar, the play button of the next chapter (free, or after a
/// rewarded ad), a finished chapter's picture large with its text and its save, wallpaper and share buttons,
/// the album's rating and its completion reward. The album is <see cref="EventManager.AlbumId"/>; all progress
/// lives in <see cref="StoryModel"/>. The study window derives from it and differs in two texts.
/// </summary>
[UIResPath(Path)]
public class AlbumStoryClassifyViewNew : BaseWindow, IWindowAnimation
{
    /// <summary>
    /// Serves both as the UIResPath value and as the key in RegisterTemplates; the two must stay
    /// equal for the window to find its template.
    /// </summary>
    public const string Path = "Prefabs/Views/AlbumStoryClassifyViewNew";

    /// <summary>
    /// The references down to pageParent are filled by BuildTemplate. Code that uses them tolerates
    /// null, so a layout may leave a control out.
    /// </summary>
    public RectTransform? content;
    public Button? backBtn, freePlayBtn, rateBtn, rewardBtn, downloadBtn, wallPaperBtn, shareBtn, backToPagesBtn, nextPageBtn;
    public AdsButton? adsPlayBtn;
    public Text? title, captureLabel, lockText, unlockText, selectCaptureContent;
    public Image? progressFill;
    public RectTransform? stepPar, rewardNode, selectRoot, winRoot, dailyTaskPar;
    public RawImage? selectCaptureIcon;
    public ChapterPager? pager;
    public RectTransform? pageParent;

    public AlbumListItem? mAlbumListItem;
    public PageUrlModel? mPageUrlModel;
    public DailyTaskRoot? m_dailyTaskRoot;
    public IntoAlbumClassViewType mIntoType = IntoAlbumClassViewType.DiscoverView;
    /// <summary>
    /// Finished chapters, capped at the number of ids. It is set in InitData only, so it stays a
    /// snapshot while StoryModel moves on.
    /// </summary>
    public int mUnlockCaptureCount;
    /// <summary>
    /// One-based chapter that ShowAsync opens the pager on, and an input to the lock state. Swiping
    /// does not change it; the two ways back from the large picture do.
    /// </summary>
    public int mNextCapture = 1;
    /// <summary>
    /// One-based chapter in view, which the play buttons act on. The pager counts from zero, so
    /// chapter 3 is page 2.
    /// </summary>
    public int mCurCapture = 1;
    public CaptureUnlockState captureUnlockState = CaptureUnlockState.Lock;
    public StoryState storyState = StoryState.Select;
    public ResourcesItem? mResourcesItem;
    public StoryItemData? storyData;
    public readonly List<StoryCaptureItem> captures = new();
    public readonly List<Image> steps = new();

    /// <summary>
    /// Carries the id of the picture wanted large. OnRefreshCapture pushes into it and the
    /// subscription made in InitUIData receives the texture.
    /// </summary>
    private readonly Subject<IdAndType> idValue = new();
    private readonly CompositeDisposable _subs = new();
    private Wobble? _rewardWobble;
    /// <summary>
    /// Set once the window is on its way out, by CloseView or by OnEnterGame, so neither can run a
    /// second time or after the other.
    /// </summary>
    private bool _closing;

    /// <summary>The word before a chapter's number (a localisation key).</summary>
    public virtual string CaptureLocaliza => "Chapter";

    /// <summary>The rating pop-up's title (a localisation key).</summary>
    public virtual string RateTitleLocaliza => "Rate this story";

    /// <summary>
    /// Passed to each page by InitCapture, where it lets the next unfinished part show its picture.
    /// </summary>
    protected virtual bool IsStudy => false;

    /// <summary>
    /// The loaded model's own id comes first, so the album stays known after CloseView has reset
    /// EventManager.AlbumId to 0.
    /// </summary>
    private int AlbumId => mPageUrlModel?.albumListId ?? EventManager.AlbumId;
    /// <summary>
    /// Falls back to an empty list when no model was found; loops then build nothing and the play
    /// methods return early.
    /// </summary>
    private IReadOnlyList<int> Ids => mPageUrlModel?.ids ?? (IReadOnlyList<int>)Array.Empty<int>();

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.windowType = UIWindowType.Normal2;
        property.bgMaskMode = UIWindowBgMaskMode.None;
    }

    // ---- creation -----------------------------------------------------------------------------------

    protected override void OnInit()
    {
        // The order matters: InitData sets the ids and counts that the other steps read, and the
        // state is fetched last, when the controls and pages are in place.
        InitData();
        InitUIData();
        InitProgress();
        InitCapture();
        InitEvent();
        FetchCaptureState();
    }

    private void InitData()
    {
        var album = EventManager.AlbumId;
        mAlbumListItem = SODataManager.Instance?.albumListUrlModel?.GetAlbumListItemById(album);
        // Must be loaded before the two counts below, because Ids reads from it.
        mPageUrlModel = SODataManager.Instance?.GetAlbumUrlModel(album);
        storyData = StoryModel.Instance.GetStoryData(album);
        // The stored count may exceed the number of ids, so it is capped here; otherwise more
        // steps than exist would count as finished.
        mUnlockCaptureCount = Math.Min(storyData.unlockCaptureNum, Ids.Count);
        // The chapter after the last finished one, kept within the album. With 5 chapters and 2
        // finished it is 3; with all 5 finished min(6, 5) gives 5; with no ids the outer Max gives
        // 1.
        mNextCapture = mCurCapture = Math.Max(1, Math.Min(storyData.unlockCaptureNum + 1, Ids.Count));
    }

    private void InitUIData()
    {
        // Falls back to the item's name when its title is null or empty; either one is treated as
        // a localisation key.
        if (title is not null && mAlbumListItem is not null)
            title.Value = LocalizationManager.Localize(string.IsNullOrEmpty(mAlbumListItem.title) ? mAlbumListItem.name : mAlbumListItem.title);
        // The handlers are static and get the window as an argument, so none of them captures
        // anything. Asynchronous ones discard their task.
        Wire(backBtn, static w => w.CloseView());
        Wire(freePlayBtn, static w => _ = w.OnEnterGame());
        Wire(rateBtn, static w => w.OnRateScore());
        Wire(rewardBtn, static w => w.OnReward());
        Wire(downloadBtn, static w => w.OnDownload());
        Wire(wallPaperBtn, static w => w.OnWallPaper());
        Wire(shareBtn, static w => w.OnShare());
        Wire(backToPagesBtn, static w => _ = w.OnBackToSelectPage());
        Wire(nextPageBtn, static w => _ = w.OnBackToNextPage());
        // Each id pushed into idValue comes back here as a url and texture for the large picture.
        // The subscription goes into _subs, so it ends with the window.
        if (ResourceManager.Instance is { } resources)
            resources.IDTextureObservableNoThrottle(idValue.AsObservable())
                .Subscribe(this, static (r, w) => w.SetImage(w.selectCaptureIcon, r.url, r.tex, w.mResourcesItem?.id ?? 0)).AddTo(_subs);
        // Has to run before StartRewardTween, which switches the wobble on only if the reward node
        // is already active.
        RefreshRewardVisible();
        if (mUnlockCaptureCount >= Ids.Count && Ids.Count > 0) StartRewardTween();
        SetStoryState(StoryState.Select);
    }

    private void InitProgress()
    {
        if (stepPar is null) return;
        var n = Ids.Count;
        for (var i = 0; i < n; i++)
        {
            var dot = UIBuilder.CreatePanel(stepPar, "Step" + (i + 1).ToString(CultureInfo.InvariantCulture), UIStyle.Divider, 14);
            // Spreads the dots evenly from the left to the right end: 5 chapters give 0, 0.25,
            // 0.5, 0.75 and 1. A single chapter sits in the middle, which also avoids dividing by
            // zero.
            var x = n <= 1 ? 0.5f : (float)i / (n - 1);
            dot.RectTransform.AnchorMin = dot.RectTransform.AnchorMax = new Vector2(x, 0.5f);
            dot.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
            dot.RectTransform.SizeDelta = new Vector2(28, 28);
            dot.RectTransform.AnchoredPosition = Vector2.Zero;
            steps.Add(dot);
            // SetStep indexes the steps list, so the dot must have been added first. With 2
            // finished, dots 0 and 1 are active.
            SetStep(i, i < mUnlockCaptureCount ? StoryStepState.Active : StoryStepState.Normal);
        }
        // The fill's right anchor is the finished share of the album: 2 of 5 gives 0.4, which ends
        // between the second dot at 0.25 and the third at 0.5. An empty album gives 0 instead of a
        // division by zero.
        if (progressFill is not null)
            progressFill.RectTransform.AnchorMax = new Vector2(n == 0 ? 0 : Math.Clamp((float)mUnlockCaptureCount / n, 0, 1), 1);
    }

    private void SetStep(int i, StoryStepState state) => steps[i].Color = state == StoryStepState.Active ? UIStyle.Accent : UIStyle.Divider;

    /// <summary>
    /// Builds one page per id in album order, so position i in captures, in the pager and in Ids
    /// means the same chapter.
    /// </summary>
    private void InitCapture()
    {
        if (pager is null || pageParent is null) return;
        for (var i = 0; i < Ids.Count; i++)
        {
            var item = StoryCaptureItem.Create(pageParent, i + 1, IsStudy);
            pager.AddPage((RectTransform)item.Transform);
            // Init comes after Create has wired the page's controls, since it writes the label and
            // text and asks for the picture. It takes the one-based chapter number.
            item.Init(i + 1, Ids[i], CaptureLocaliza);
            captures.Add(item);
        }
        // Assigned only after the pages are added, so a page change raised while they are being
        // added would not reach the window.
        pager.OnPageChanged = OnCaptureChange;
    }

    /// <summary>
    /// These events are static and would keep the window alive and called after its end, so each
    /// handler added here must have its removal in OnDestroyWindow.
    /// </summary>
    private void InitEvent()
    {
        EventManager.OnAlbumStoryRateEvent += OnAlbumStoryRateEvent;
        EventManager.OnSelectCaptureEvent += OnSelectCaptureEventHandler;
        EventManager.OnFetchAllStoryRewardEvent += RefreshRewardVisible;
        EventManager.OnStoryRateFinishEvent += OnRateFinished;
        if (adsPlayBtn is not null) adsPlayBtn.adsReward += OnAdsReward;
    }

    protected override void OnDestroyWindow()
    {
        EventManager.OnAlbumStoryRateEvent -= OnAlbumStoryRateEvent;
        EventManager.OnSelectCaptureEvent -= OnSelectCaptureEventHandler;
        EventManager.OnFetchAllStoryRewardEvent -= RefreshRewardVisible;
        EventManager.OnStoryRateFinishEvent -= OnRateFinished;
        if (adsPlayBtn is not null) adsPlayBtn.adsReward -= OnAdsReward;
        // Ends the button and texture subscriptions before the subject that feeds the texture one
        // is disposed.
        _subs.Dispose();
        idValue.Dispose();
    }

    /// <summary>
    /// Passes the window and action as state, which keeps the inner lambda static. For a null
    /// button the whole chain is skipped, including AddTo, so nothing is registered.
    /// </summary>
    private void Wire(Button? button, Action<AlbumStoryClassifyViewNew> action) =>
        button?.OnClickDelayAsObservable().Subscribe((w: this, action), static (_, s) => s.action(s.w)).AddTo(_subs);

    // ---- showing ------------------------------------------------------------------------------------

    protected override void OnShow(UIWindowContextData? showData) => _ = ShowAsync(showData);

    /// <summary>
    /// Applies the optional show data, then moves the pager. Since the window can be destroyed
    /// during any wait, each delay is followed by an IsDestroyed check before the controls are
    /// touched.
    /// </summary>
    private async Task ShowAsync(UIWindowContextData? showData)
    {
        // Only a string is accepted here: "1" means entered from the albums view, "2" from
        // discovery. Other values leave mIntoType as it was; it later decides which view is hidden
        // and shown again.
        if (showData?["intoType"] is string s && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
        {
            if (v == 1) mIntoType = IntoAlbumClassViewType.AlbumsView;
            else if (v == 2) mIntoType = IntoAlbumClassViewType.DiscoverView;
        }
        // Going through text accepts both the number 1 and the string "1". A boxed StoryState
        // would turn into its name, such as "Win", and be ignored, so callers must pass the
        // number.
        if (showData?[AppConst.StoryState] is { } raw && int.TryParse(Convert.ToString(raw, CultureInfo.InvariantCulture), NumberStyles.Integer, CultureInfo.InvariantCulture, out var state))
        {
            await FrameTask.Delay(0.1f, ignoreTimeScale: true);
            if (IsDestroyed) return;
            SetStoryState((StoryState)state);
            // The large picture needs an item to show, so it is filled only when the colouring
            // session still has a current one.
            if (state == (int)StoryState.Win && CurrentImage.resItem is { } item)
            {
                OnRefreshCapture(item);
                var at = IndexOf(item.id);
                // Moves both chapter numbers to the picture just shown: index 2 becomes chapter 3,
                // and the pager then opens there. A picture from outside the album gives -1 and
                // leaves them alone.
                if (at >= 0) mCurCapture = mNextCapture = at + 1;
                _ = InitDailyTask();
            }
        }
        // Repeated because the chapter in view may have changed just above.
        FetchCaptureState();
        await FrameTask.Delay(0.1f, ignoreTimeScale: true);
        if (IsDestroyed) return;
        // Converts the one-based chapter to the pager's zero-based page.
        pager?.ChangePage(mNextCapture - 1, 0f);
        Log.Info($"[story] album {AlbumId} shown ({storyState}): {mUnlockCaptureCount} of {Ids.Count} chapters finished, chapter {mCurCapture} {captureUnlockState}");
    }

    /// <summary>
    /// Position of the first matching id, or -1 when the album does not hold it.
    /// </summary>
    private int IndexOf(int id)
    {
        for (var i = 0; i < Ids.Count; i++) if (Ids[i] == id) return i;
        return -1;
    }

    /// <summary>
    /// Exactly one of the two roots is active for Select and for Win; the pager's footer and the
    /// picture's buttons go with their roots.
    /// </summary>
    public void SetStoryState(StoryState state)
    {
        storyState = state;
        selectRoot?.GameObject.SetActive(state == StoryState.Select);
        winRoot?.GameObject.SetActive(state == StoryState.Win);
    }

    /// <summary>The state of the chapter in view, shown by the play controls and the chapter label.</summary>
    public void FetchCaptureState()
    {
        // An album without ids counts as locked, so ChapterState is never asked about an empty
        // list. Otherwise the state depends on the chapter in view, the finished count and
        // mNextCapture, so a change to any of them calls for another fetch.
        captureUnlockState = Ids.Count == 0
            ? CaptureUnlockState.Lock
            : StoryRewards.ChapterState(AlbumId, Ids, mCurCapture, mUnlockCaptureCount, mNextCapture);
        // The two buttons and two texts share the same place in the footer. Each is tied to a
        // different state, so no two are visible together.
        freePlayBtn?.GameObject.SetActive(captureUnlockState == CaptureUnlockState.FreeUnLock);
        adsPlayBtn?.GameObject.SetActive(captureUnlockState == CaptureUnlockState.RvUnLock);
        lockText?.GameObject.SetActive(captureUnlockState == CaptureUnlockState.Lock);
        unlockText?.GameObject.SetActive(captureUnlockState == CaptureUnlockState.Unlock);
        if (captureLabel is not null)
            captureLabel.Value = string.Format(CultureInfo.InvariantCulture, "{0} {1}", LocalizationManager.Localize(CaptureLocaliza), mCurCapture);
    }

    public void OnCaptureChange(int page)
    {
        // The page is zero-based, so page 2 means chapter 3. When the pager reports the chapter
        // already in view, there is nothing to refresh.
        if (page + 1 == mCurCapture) return;
        mCurCapture = page + 1;
        FetchCaptureState();
        Log.Info($"[story] chapter {mCurCapture} in view: {captureUnlockState}");
    }

    /// <summary>
    /// The views beneath are hidden only once the slide has ended, so they stay visible behind the
    /// moving window. Both paths must call onComplete, as the caller is waiting for it.
    /// </summary>
    public void EnterAnimation(UIWindowContextData? showData, Action onComplete)
    {
        if (content is null) { onComplete(); return; }
        UITweenHelper.ScreenRightToCenter(content, () =>
        {
            UIManager.InstanceNotAutoCreate?.HideWindow<MainMenu>();
            if (mIntoType == IntoAlbumClassViewType.AlbumsView) UIManager.InstanceNotAutoCreate?.HideWindow<AlbumsView>(false);
            onComplete();
        });
    }

    public void ExitAnimation(UIWindowContextData? hideData, Action onComplete)
    {
        if (content is null) { onComplete(); return; }
        UITweenHelper.ScreenCenterToRight(content, onComplete);
    }

    protected override void OnAndroidBackDown() => CloseView();

    public void CloseView()
    {
        // A second tap, or the back key pressed after the back button, ends here.
        if (_closing) return;
        _closing = true;
        Log.Info("[story] album window closed");
        // HasInstance is tested first, so Instance is read only when a colouring session exists. A
        // finished picture there decides which way back is taken.
        var overFinishedPicture = GamingLogic.HasInstance && GamingLogic.Instance is { } logic && logic.IsCompleteState();
        if (overFinishedPicture)
        {
            // Opened in place of the finish screen: the way back to the library is the colouring session's own.
            EventManager.gridViewType = GridViewType.MainView;
            Close(false);
            EventManager.OnBackToMain.Invoke();
        }
        else
        {
            // Brings back what EnterAnimation hid: the main menu, and the albums view if the
            // player came from it.
            LibraryScene.OpenMainMenu();
            if (mIntoType == IntoAlbumClassViewType.AlbumsView) UIManager.Instance?.ShowWindow<AlbumsView>(false);
            Close(true);
        }
        // Cleared last, after the views have been shown and the window closed. AlbumId in this
        // class still answers from the model.
        EventManager.AlbumId = 0;
        GameConfig.recommandEnterType = RecommandEnterType.None;
    }

    // ---- playing ------------------------------------------------------------------------------------

    public async Task OnEnterGame()
    {
        // The lock state is not checked here. The free button is visible only in the free state
        // and the ad path records its unlock first, so a new caller must do its own check.
        if (Ids.Count == 0 || _closing) return;
        // Turns the one-based chapter into an index and keeps it within the list, so chapter 3
        // reads Ids[2] and a number past the end reads the last id.
        var id = Ids[Math.Clamp(mCurCapture - 1, 0, Ids.Count - 1)];
        EventManager.chooseModeType = ChooseModeType.colorByNumber;
        // Set before EnterGameById, together with the mode, so the colouring session starts with
        // both already in place.
        EventManager.gridViewType = GridViewType.StoryView;
        var ui = UIManager.Instance;
        ui?.DestroyWindow<Panel_Task>();
        ui?.DestroyWindow<WeeklyTaskView>();
        ui?.HideWindow<MainMenu>();
        EnterGameManager.Instance?.EnterGameById(id);
        StatisticManager.StatisticGAByTitleAndId("PicEnter", id);
        StatisticManager.SendFireBaseStatistic("PicEnter", id.ToString(CultureInfo.InvariantCulture));
        // Set before the wait, so a back press or second tap during the 0.1 s can neither reopen
        // the menu nor start the picture twice.
        _closing = true;
        await FrameTask.Delay(0.1f, ignoreTimeScale: true);
        if (!IsDestroyed) Close(false);
    }

    /// <summary>
    /// Runs when the ad button reports its reward. The unlock is recorded before the game is
    /// entered, so the chapter's page may show its picture even if it is left unfinished.
    /// </summary>
    private void OnAdsReward()
    {
        if (Ids.Count == 0) return;
        var id = Ids[Math.Clamp(mCurCapture - 1, 0, Ids.Count - 1)];
        StoryModel.Instance.OnRvUnlock(AlbumId, id);
        _ = OnEnterGame();
    }

    // ---- the large picture --------------------------------------------------------------------------

    public void OnRefreshCapture(ResourcesItem item)
    {
        // Stored before the id is pushed, because the texture subscription reads the item's id
        // from this field, and may do so at once.
        mResourcesItem = item;
        idValue.OnNext(new IdAndType(item.id, ChooseModeType.colorByNumber));
        if (selectCaptureContent is null) return;
        selectCaptureContent.Value = LocalizationManager.Localize((item.content ?? "").Trim());
        var c = selectCaptureContent.Color;
        // Made fully transparent first, so the new text fades in from nothing over 1.5 s instead
        // of replacing the old one abruptly.
        selectCaptureContent.Color = new Color(c.R, c.G, c.B, 0);
        selectCaptureContent.DOFade(1f, 1.5f).SetTarget(selectCaptureContent);
    }

    /// <summary>
    /// Gives the event a handler with no return value; the task is discarded.
    /// </summary>
    private void OnSelectCaptureEventHandler(ResourcesItem item) => _ = OnSelectCaptureEvent(item);

    /// <summary>
    /// Requests the picture first and shows the large view 0.1 s later, leaving the texture some
    /// time to arrive before the view appears.
    /// </summary>
    public async Task OnSelectCaptureEvent(ResourcesItem item)
    {
        OnRefreshCapture(item);
        await FrameTask.Delay(0.1f, ignoreTimeScale: true);
        if (!IsDestroyed) SetStoryState(StoryState.Win);
    }

    public async Task OnBackToSelectPage()
    {
        // The pager lies under the Select root, so that root is activated before the page is
        // changed.
        SetStoryState(StoryState.Select);
        await FrameTask.Delay(0.1f, ignoreTimeScale: true);
        if (IsDestroyed) return;
        // The chapter just looked at becomes the reference for the lock state, so it is set before
        // FetchCaptureState runs.
        mNextCapture = mCurCapture;
        pager?.ChangePage(mCurCapture - 1);
        FetchCaptureState();
        // Lets the page settle for half a second before a rating or reward pop-up may cover it.
        await FrameTask.Delay(0.5f, ignoreTimeScale: true);
        if (!IsDestroyed) OnHandleRateAndReward();
    }

    public async Task OnBackToNextPage()
    {
        SetStoryState(StoryState.Select);
        await FrameTask.Delay(0.1f, ignoreTimeScale: true);
        if (IsDestroyed) return;
        mNextCapture = mCurCapture + 1;
        // The one-based current chapter is also the zero-based index of the next: from chapter 2
        // of 5 it opens page 2, which is chapter 3. From chapter 5, min(5, 4) stays on the last
        // page. mCurCapture follows when the pager reports the change.
        pager?.ChangePage(Math.Min(mCurCapture, Math.Max(0, Ids.Count - 1)));
        FetchCaptureState();
        await FrameTask.Delay(0.5f, ignoreTimeScale: true);
        if (!IsDestroyed) OnHandleRateAndReward();
    }

    public void SetImage(RawImage? image, string url, Texture2D? texture, int picId)
    {
        if (image is null || texture is null) return;
        // Uses the given texture when LoadPictureSmart returns null. The image starts disabled in
        // the template, so it is enabled only now that it has something to show.
        image.Texture = image.LoadPictureSmart(url, texture, picId) ?? texture;
        image.Enabled = true;
    }

    /// <summary>
    /// Returns the path of a PNG file for the large picture, or null if there is none. The save,
    /// wallpaper and share actions all start from it.
    /// </summary>
    private string? GetPicPath()
    {
        if (mResourcesItem is null) return null;
        var path = System.IO.Path.Combine(Application.PersistentDataPath, "ScreenShot", mResourcesItem.id.ToString(CultureInfo.InvariantCulture) + ".png");
        // An existing file wins, so the picture is encoded at most once for as long as that file
        // stays. Picture 12 would be looked up as ScreenShot/12.png.
        if (File.Exists(path)) return path;
        // Without a file the texture on screen is the only source, so a missing or already
        // destroyed one means no picture.
        if (selectCaptureIcon?.Texture is not Texture2D { IsDestroyed: false } tex) return null;
        try
        {
            ResourceManager.StoreBytesToFile(path, tex.EncodeToPNG());
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // A failed write is logged and reported as null, so callers handle it like a missing
            // picture.
            Log.Warning("[story] picture file not written: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// The statistics count the tap, not the result: they are sent even when no path was found,
    /// with id 0 if no item is set.
    /// </summary>
    public void OnDownload()
    {
        var path = GetPicPath();
        var id = mResourcesItem?.id ?? 0;
        StatisticManager.SendGAStatistic("PicDownload:" + id.ToString(CultureInfo.InvariantCulture), 0);
        StatisticManager.SendFireBaseStatistic("PicDownload", id.ToString(CultureInfo.InvariantCulture));
        StatisticManager.SendTAStatistic("user_action", "download", id);
        _ = SavePicAsync(path);
    }

    private static async Task SavePicAsync(string? path)
    {
        try
        {
            // Throwing sends a missing picture to the same catch as a failed save, so the player
            // gets the failure message in both cases.
            if (path is null || ResourceManager.Instance is not { } resources) throw new InvalidOperationException("no picture");
            await resources.AddPictureToGalleryAsync(path);
            Toast.Show(LocalizationManager.Localize("VictoryView.Save"), E_toastType.top, 1f);
            // Counted only after the gallery call has succeeded, unlike the tap statistics in
            // OnDownload.
            Analytics.StatisticInfoModel.Instance.AddDataByInt(Analytics.StatisticInfoType.save_total, 1);
        }
        catch (Exception e)
        {
            // Catches everything because the caller discards the task; an exception let through
            // would reach nobody and the player would see no message.
            Log.Warning("[story] save failed: " + e.Message);
            Toast.Show(LocalizationManager.Localize("VictoryView.SaveFailed"), E_toastType.top, 1f);
        }
    }

    public void OnWallPaper()
    {
        var path = GetPicPath();
        var id = mResourcesItem?.id ?? 0;
        StatisticManager.SendGAStatistic("PicWallpaper:" + id.ToString(CultureInfo.InvariantCulture), 0);
        StatisticManager.SendFireBaseStatistic("PicWallpaper", id.ToString(CultureInfo.InvariantCulture));
        Analytics.StatisticInfoModel.Instance.AddDataByInt(Analytics.StatisticInfoType.wallpapaer_total, 1);
        // Checked after the statistics, so the tap is counted even if there is no file to set as
        // wallpaper.
        if (path is null) return;
        try { PaintPluginManager.EnsureInstance()?.StartWallPaperSetting(path); }
        catch (Exception e) { Log.Warning("[story] wallpaper failed: " + e.Message); }
    }

    public void OnShare()
    {
        var path = GetPicPath();
        var id = mResourcesItem?.id ?? 0;
        if (path is not null)
        {
            // A failure is only logged, so the events and counters below still run.
            try { Colouring.Screens.FinishShare.Share(path, LocalizationManager.Localize("VictoryView.ShareText")); }
            catch (Exception e) { Log.Warning("[story] share failed: " + e.Message); }
        }
        // From here on the share is reported whether or not a file was found or the share call
        // succeeded, including the season's share count.
        EventManager.OnImageChange.Invoke(id, EChangeType.Share);
        StatisticManager.SendGAStatistic("Pichare:" + id.ToString(CultureInfo.InvariantCulture), 0);
        Analytics.StatisticInfoModel.Instance.AddDataByInt(Analytics.StatisticInfoType.share_total, 1);
        StatisticManager.SendTAStatistic("user_action", "share", id);
        StatisticManager.SendFireBaseStatisticForDic("share", new Dictionary<string, string>
        {
            ["content_type"] = "image",
            ["item_id"] = id.ToString(CultureInfo.InvariantCulture),
        });
        SeasonDailyModel.Instance.AddShareCount(1);
    }

    // ---- rating and reward --------------------------------------------------------------------------

    private bool AllFinished => Ids.Count > 0 && mUnlockCaptureCount >= Ids.Count;

    public void OnHandleRateAndReward()
    {
        // At most one pop-up opens per call. If the rating opens, the reward waits for
        // OnStoryRateFinishEvent, which leads to OnRateFinished.
        if (!OnAutoOpenRate()) OnAutoOpenReward();
    }

    public bool OnAutoOpenRate()
    {
        var data = StoryModel.Instance.GetStoryData(AlbumId);
        // Opens by itself only for a finished album that has no score yet and has not had this
        // pop-up opened automatically before.
        if (!AllFinished || data.rateScore != 0 || data.isAutoOpenRate) return false;
        // Recorded before the pop-up is shown, so closing it without a score does not bring it
        // back automatically. The star button still opens it.
        StoryModel.Instance.OnAutoOpenRate(AlbumId);
        OnRateScore();
        return true;
    }

    /// <summary>
    /// Second half of the chain begun in OnHandleRateAndReward. It also runs after a rating opened
    /// by hand, where OnAutoOpenReward's own checks decide.
    /// </summary>
    private void OnRateFinished() => OnAutoOpenReward();

    public bool OnAutoOpenReward()
    {
        var data = StoryModel.Instance.GetStoryData(AlbumId);
        // Reads the flag afresh from StoryModel, so the automatic reward opens once per album even
        // if several paths lead here.
        if (!AllFinished || data.isAutoOpenReward) return false;
        StoryModel.Instance.OnAutoOpenReward(AlbumId);
        OnReward();
        return true;
    }

    public void OnRateScore()
    {
        Log.Info("[story] rating pop-up");
        // Passes the title key through the virtual property, which is how the study window gets
        // its own wording.
        UIManager.Instance?.ShowWindow<RateStoryView>(new UIWindowContextData(RateTitleLocaliza));
    }

    public void OnReward()
    {
        // Checked here as well, because the gift button calls this method without going through
        // OnAutoOpenReward.
        if (!AllFinished) return;
        Log.Info("[story] reward pop-up");
        UIManager.Instance?.ShowWindow<StoryRewardView>();
    }

    /// <summary>
    /// Stores the score under this window's album; the event itself carries only the number.
    /// </summary>
    private void OnAlbumStoryRateEvent(int score) => StoryModel.Instance.SetStoryRateScore(AlbumId, score);

    public void RefreshRewardVisible()
    {
        var data = StoryModel.Instance.GetStoryData(AlbumId);
        // The reward counts as taken once more than two items are stored, so three or more, or
        // once the diamond flag is set. With two items and no flag the gift stays.
        var taken = data.storyRewardItems.Count > 2 || data.isFetchAllDiamond;
        var visible = AllFinished && !taken;
        // The holder goes with its button: the button's shadow lies beside it.
        (rewardNode?.GameObject ?? rewardBtn?.GameObject)?.SetActive(visible);
        // Stops the wobble when the gift is hidden. The component may not exist yet, since
        // StartRewardTween adds it on first use.
        if (!visible && _rewardWobble is not null) _rewardWobble.Enabled = false;
    }

    public void StartRewardTween()
    {
        if (rewardNode is null) return;
        // The component is added once and reused, so repeated calls do not stack wobbles. It runs
        // only while the node itself is active, so a claimed reward stays still.
        _rewardWobble ??= rewardNode.GameObject.AddComponent<Wobble>();
        _rewardWobble.Enabled = rewardNode.GameObject.ActiveSelf;
    }

    /// <summary>The day's chest bar over the large picture, unless every chest of today was claimed.</summary>
    public async Task InitDailyTask()
    {
        // Also returns if the bar already exists, so showing several finished pictures adds just
        // one.
        if (DailyTaskRoot.AllRewardsCollected() || dailyTaskPar is null || m_dailyTaskRoot is not null) return;
        m_dailyTaskRoot = DailyTaskRoot.Create(dailyTaskPar);
        m_dailyTaskRoot.InitRoot();
        await FrameTask.Delay(0.1f, ignoreTimeScale: true);
        // Both the window and the bar can be gone after a wait, so both are tested again before
        // each further step.
        if (IsDestroyed || !m_dailyTaskRoot) return;
        m_dailyTaskRoot.RefreshDailyTask();
        await FrameTask.Delay(0.1f, ignoreTimeScale: true);
        if (IsDestroyed || !m_dailyTaskRoot) return;
        m_dailyTaskRoot.StartSliderTween();
    }

    // ---- layout -------------------------------------------------------------------------------------

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplates()
    {
        // A module initializer runs when the assembly loads, so both paths are registered before
        // the code here can show a window. The lambdas build the layout only when it is asked for.
        PopupWindows.RegisterTemplate(Path, () => BuildTemplate<AlbumStoryClassifyViewNew>("AlbumStoryClassifyViewNew"));
        PopupWindows.RegisterTemplate(AlbumStudyClassifyViewNew.StudyPath, () => BuildTemplate<AlbumStudyClassifyViewNew>("AlbumStudyClassifyViewNew"));
    }

    /// <summary>
    /// Space kept free above and below the pager. The large picture also starts below the header,
    /// so title, buttons and progress stay visible in both states.
    /// </summary>
    public const float HeaderHeight = 250f, FooterHeight = 190f;

    /// <summary>
    /// Both windows share this layout; TW only decides which component is added, and with it the
    /// texts and the study behaviour. A control added here must be assigned to its field to take
    /// part.
    /// </summary>
    internal static GameObject BuildTemplate<TW>(string name) where TW : AlbumStoryClassifyViewNew, new()
    {
        var root = PopupWindows.CreateRoot(name);
        var page = UIBuilder.CreateImage(root, "Content", UIStyle.Background);
        page.RectTransform.Stretch();
        var w = root.GameObject.AddComponent<TW>();
        w.content = page.RectTransform;
        var p = page.RectTransform;

        w.backBtn = AlbumClassifyViewNew.BackButton(p);
        // The title between the back button and the gift and star buttons.
        w.title = LibraryLook.Label(p, "Title", "", UIStyle.HeadingSize, UIStyle.TextPrimary, UIStyle.Bold, TextAnchor.MiddleLeft);
        // The negative width is the sum of both insets. 390 split evenly leaves 195 on each side,
        // and the shift by -55 makes that 140 on the left and 250 on the right.
        w.title.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithSize(-(140 + 250), 60).WithPosition(-55, -38);

        w.rateBtn = UIStyle.CreateButton(p, "Rate", "★", UIStyle.Panel, UIStyle.Gold, 88, 88);
        w.rateBtn.RectTransform.WithAnchor(AnchorPreset.TopRight).WithPosition(-UIStyle.Margin, -24);
        w.rateBtn.GameObject.GetComponentInChildren<Text>(includeInactive: true)!.FontSize = 48;
        UIStyle.AddShadow(w.rateBtn.RectTransform, 44);
        var rewardHolder = UIBuilder.CreateRect(p, "RewardNode");
        // Stands left of the star button: the margin, the star's width of 88 and a gap of 28.
        rewardHolder.WithAnchor(AnchorPreset.TopRight).WithSize(88, 88).WithPosition(-UIStyle.Margin - 88 - 28, -24);
        w.rewardNode = rewardHolder;
        w.rewardBtn = UIStyle.CreateButton(rewardHolder, "Reward", "Gift", UIStyle.Gold, UIStyle.TextPrimary, 88, 88);
        w.rewardBtn.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithPosition(0, 0);
        w.rewardBtn.GameObject.GetComponentInChildren<Text>(includeInactive: true)!.FontSize = UIStyle.CaptionSize;
        UIStyle.AddShadow(w.rewardBtn.RectTransform, 44);

        var steps = UIBuilder.CreateRect(p, "Progress");
        steps.WithAnchor(AnchorPreset.StretchTop).WithSize(-2 * 90, 40).WithPosition(0, -140);
        var track = UIBuilder.CreatePanel(steps, "Track", UIStyle.Divider, 6);
        track.RectTransform.WithAnchor(AnchorPreset.StretchMiddle).WithSize(0, 12);
        var fill = UIBuilder.CreatePanel(track.RectTransform, "Fill", UIStyle.Accent, 6);
        // With all offsets at zero the fill's width comes from its anchors alone, so InitProgress
        // only has to set AnchorMax.X to the finished share.
        fill.RectTransform.AnchorMin = Vector2.Zero;
        fill.RectTransform.AnchorMax = new Vector2(0, 1);
        fill.RectTransform.OffsetMin = fill.RectTransform.OffsetMax = Vector2.Zero;
        w.progressFill = fill;
        // Stretched over the same width as the track, so the dots' fractional anchors and the
        // fill's refer to the same line.
        w.stepPar = UIBuilder.CreateRect(steps, "Steps");
        w.stepPar.Stretch();
        w.captureLabel = LibraryLook.Label(p, "Chapter", "", UIStyle.BodySize, UIStyle.TextSecondary, UIStyle.SemiBold);
        w.captureLabel.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithSize(-2 * 90, 44).WithPosition(0, -190);

        // The chapters: a horizontal pager of pages, each a vertical list.
        var select = UIBuilder.CreateRect(p, "Select");
        select.Stretch(0, 0, 0, 0);
        w.selectRoot = select;
        var view = UIBuilder.CreateImage(select, "Pager", new Color(0, 0, 0, 0));
        view.RectTransform.Stretch(0, FooterHeight, 0, HeaderHeight);
        view.GameObject.AddComponent<RectMask2D>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        // This scroller moves sideways only; each page has its own vertical one.
        scroll.Vertical = false;
        // Without inertia the content does not glide on after release, which leaves the settling
        // on a page to ChapterPager.
        scroll.Inertia = false;
        var pages = UIBuilder.CreateRect(view.RectTransform, "Pages");
        pages.AnchorMin = new Vector2(0, 0);
        // Both horizontal anchors are 0, so the strip hangs on the left edge and grows to the
        // right, with its height following the viewport.
        pages.AnchorMax = new Vector2(0, 1);
        pages.Pivot = new Vector2(0, 0.5f);
        pages.OffsetMin = pages.OffsetMax = Vector2.Zero;
        scroll.Content = pages;
        scroll.Viewport = view.RectTransform;
        w.pager = view.GameObject.AddComponent<ChapterPager>();
        w.pager.scrollRect = scroll;
        w.pageParent = pages;

        var footer = UIBuilder.CreateRect(select, "Footer");
        footer.WithAnchor(AnchorPreset.StretchBottom).WithSize(0, FooterHeight).WithPosition(0, 0);
        w.freePlayBtn = UIStyle.CreateButton(footer, "Play", "Play", UIStyle.Accent, Color.White, 420, 100);
        w.freePlayBtn.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithPosition(0, 10);
        // Lies exactly over the free play button's place; FetchCaptureState decides which of the
        // two is active.
        var ad = UIStyle.CreateButton(footer, "PlayAd", "▶ Watch an ad to play", UIStyle.TextPrimary, Color.White, 480, 100);
        ad.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithPosition(0, 10);
        w.adsPlayBtn = ad.GameObject.AddComponent<AdsButton>();
        w.adsPlayBtn.adsBtn = ad;
        w.adsPlayBtn.adsType = AdsPlacementType.RV_unlock;
        w.lockText = LibraryLook.Label(footer, "Locked", "Finish the chapter before this one", UIStyle.BodySize, UIStyle.TextSecondary, UIStyle.SemiBold);
        w.lockText.RectTransform.Stretch();
        w.unlockText = LibraryLook.Label(footer, "Finished", "Finished: tap the picture to see it large", UIStyle.BodySize, UIStyle.Success, UIStyle.SemiBold);
        w.unlockText.RectTransform.Stretch();

        // One finished picture large, with its text and actions.
        var win = UIBuilder.CreateRect(p, "Win");
        win.Stretch(0, 0, 0, HeaderHeight);
        w.winRoot = win;
        var frame = UIBuilder.CreatePanel(win, "Frame", UIStyle.Panel, UIStyle.PanelRadius);
        // The rows below are placed by hand from this size. The frame ends at -570, the text runs
        // from -590 to -720 and the buttons start at -740, so a taller frame means moving the
        // rest.
        frame.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithSize(560, 560).WithPosition(0, -10);
        UIStyle.AddShadow(frame.RectTransform);
        w.selectCaptureIcon = UIBuilder.CreateRawImage(frame.RectTransform, "Picture", null);
        w.selectCaptureIcon.RectTransform.Stretch(20);
        // Stays off until SetImage has a texture, so no empty rectangle appears in the frame.
        w.selectCaptureIcon.Enabled = false;
        w.selectCaptureContent = LibraryLook.Label(win, "Text", "", UIStyle.BodySize, UIStyle.TextPrimary);
        w.selectCaptureContent.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithSize(-2 * 70, 130).WithPosition(0, -590);
        w.selectCaptureContent.HorizontalOverflow = HorizontalWrapMode.Wrap;
        var actions = UIBuilder.CreateRect(win, "Actions");
        actions.WithAnchor(AnchorPreset.StretchTop).WithSize(0, 90).WithPosition(0, -740);
        w.downloadBtn = UIStyle.CreateButton(actions, "Download", "Save", UIStyle.Panel, UIStyle.TextPrimary, 200, 80);
        w.downloadBtn.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithPosition(-220, 0);
        w.wallPaperBtn = UIStyle.CreateButton(actions, "Wallpaper", "Wallpaper", UIStyle.Panel, UIStyle.TextPrimary, 200, 80);
        w.wallPaperBtn.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithPosition(0, 0);
        w.shareBtn = UIStyle.CreateButton(actions, "Share", "Share", UIStyle.Panel, UIStyle.TextPrimary, 200, 80);
        w.shareBtn.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithPosition(220, 0);
        w.dailyTaskPar = UIBuilder.CreateRect(win, "DailyChests");
        // Starts 150 above the bottom because the navigation row below takes up 10 to 140.
        w.dailyTaskPar.WithAnchor(AnchorPreset.StretchBottom).WithSize(-2 * 40, 100).WithPosition(0, 150);
        var nav = UIBuilder.CreateRect(win, "Nav");
        nav.WithAnchor(AnchorPreset.StretchBottom).WithSize(0, 130).WithPosition(0, 10);
        w.backToPagesBtn = UIStyle.CreateButton(nav, "Chapters", "Chapters", UIStyle.Panel, UIStyle.TextPrimary, 300, 96);
        w.backToPagesBtn.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithPosition(-170, 0);
        w.nextPageBtn = UIStyle.CreateButton(nav, "Next", "Next", UIStyle.Accent, Color.White, 300, 96);
        w.nextPageBtn.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithPosition(170, 0);
        // The template starts with the pager visible; SetStoryState swaps the roots later.
        win.GameObject.SetActive(false);
        return PopupWindows.Finish(root);
    }
}

/// <summary>The window of one study album: the story window with "Part" and "Rate this content", showing the next part's picture before it is played.</summary>
[UIResPath(StudyPath)]
public sealed class AlbumStudyClassifyViewNew : AlbumStoryClassifyViewNew
{
    public const string StudyPath = "Prefabs/Views/AlbumStudyClassifyViewNew";

    public override string CaptureLocaliza => "Part";

    public override string RateTitleLocaliza => "Rate this content";

    /// <summary>
    /// The base window reads this while creating its pages, so it must not depend on anything set
    /// up later than OnInit.
    /// </summary>
    protected override bool IsStudy => true;
}

/// <summary>
/// One chapter page: a vertical list holding the chapter's picture (shown once finished or unlocked by an ad;
/// a study page also shows the next part's), its label and text. A tap on a finished chapter's picture shows it
/// large. Sideways drags go on to the pager.
/// </summary>
public class StoryCaptureItem : Behaviour
{
    public RawImage? pic;
    public Image? placeholder;
    public Text? capture, unlockContent, id;
    public Button? picBtn;
    /// <summary>
    /// One-based chapter number, compared directly with the finished count.
    /// </summary>
    public int mIndex;
    public ResourcesItem? mResourcesItem;
    public bool isStudy;
    /// <summary>
    /// Taken once in Init and true only for finished chapters; an unlock by an ad does not count.
    /// IsShowPic reads the live data instead.
    /// </summary>
    public bool IsUnlocked { get; private set; }
    /// <summary>
    /// Pushes this page's picture id to the texture subscription. A plain subject does not replay,
    /// so a subscriber must exist before Push is called.
    /// </summary>
    private readonly Subject<IdAndType> idValue = new();
    private IDisposable? _previews;

    protected override void Awake()
    {
        // Reads picBtn once, so Create must have assigned it before the object first becomes
        // active.
        picBtn?.OnClickDelayAsObservable().Subscribe(this, static (_, c) => c.OnViewDetailInfo());
    }

    public void Init(int index, int resId, string captureKey)
    {
        mIndex = index;
        mResourcesItem = SODataManager.Instance?.GetItemData(resId);
        if (capture is not null)
            capture.Value = string.Format(CultureInfo.InvariantCulture, "{0} {1}", LocalizationManager.Localize(captureKey), index);
        if (unlockContent is not null) unlockContent.Value = LocalizationManager.Localize((mResourcesItem?.content ?? "").Trim());
        if (id is not null) id.Value = "";
        var album = EventManager.AlbumId;
        // Chapter 2 is finished once the stored count is 2 or more.
        IsUnlocked = StoryModel.Instance.GetStoryData(album).unlockCaptureNum >= index;
        // Ends an earlier subscription, so calling Init again does not apply each texture twice.
        _previews?.Dispose();
        if (ResourceManager.Instance is { } resources)
            _previews = resources.IDTextureObservable(idValue.AsObservable()).Subscribe(this, static (r, c) =>
            {
                // The right to see the picture is checked when the texture arrives. A locked
                // chapter still requests its picture, but the result is dropped and the
                // placeholder stays.
                if (!c.IsShowPic() || c.pic is null || r.tex is null) return;
                c.pic.Texture = c.pic.LoadPictureSmart(r.url, r.tex, c.mResourcesItem?.id ?? 0) ?? r.tex;
                c.pic.Enabled = true;
                if (c.placeholder is not null) c.placeholder.Enabled = false;
            });
        // Comes last, because the subscription above must be listening when the id is sent.
        Push();
    }

    /// <summary>
    /// Asks again whenever the page becomes active, so a picture that may be shown by now appears.
    /// The first activation happens inside Create, before Init has set the item, hence the null
    /// check.
    /// </summary>
    protected override void OnEnable()
    {
        if (mResourcesItem is not null) Push();
    }

    private void Push()
    {
        if (mResourcesItem is not null) idValue.OnNext(new IdAndType(mResourcesItem.id, ChooseModeType.colorByNumber));
    }

    /// <summary>Whether the chapter's picture is shown: finished, unlocked by an ad, or (study) the next part.</summary>
    public bool IsShowPic()
    {
        var album = EventManager.AlbumId;
        var data = StoryModel.Instance.GetStoryData(album);
        // With 2 chapters finished, chapters 1 and 2 show their pictures. Chapter 3 does so after
        // an ad unlock or on a study page, and chapter 4 only after an ad unlock.
        if (data.unlockCaptureNum >= mIndex) return true;
        if (mResourcesItem is not null && StoryModel.Instance.IsRvUnlock(album, mResourcesItem.id)) return true;
        return isStudy && mIndex == data.unlockCaptureNum + 1;
    }

    public void OnViewDetailInfo()
    {
        // Stricter than IsShowPic: a picture visible through an ad or as the next study part
        // cannot be opened large. The window hears this event and switches to the large view.
        if (IsUnlocked && mResourcesItem is not null) EventManager.OnSelectCaptureEvent.Invoke(mResourcesItem);
    }

    protected override void OnDestroy()
    {
        _previews?.Dispose();
        idValue.Dispose();
    }

    public static StoryCaptureItem Create(RectTransform parent, int index, bool study)
    {
        var pageRect = UIBuilder.CreateRect(parent, "Chapter" + index.ToString(CultureInfo.InvariantCulture));
        var view = UIBuilder.CreateImage(pageRect, "Viewport", new Color(0, 0, 0, 0));
        view.RectTransform.Stretch();
        view.GameObject.AddComponent<RectMask2D>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        // Vertical only, so sideways drags are left to the pager around the page.
        scroll.Horizontal = false;
        scroll.Viewport = view.RectTransform;
        var body = UIBuilder.CreateRect(view.RectTransform, "Body");
        // The fixed height holds the rows placed below: the frame ends at -630, the label at -716
        // and the text at -990, just within 1000.
        body.WithAnchor(AnchorPreset.StretchTop).WithSize(0, 1000).WithPosition(0, 0);
        scroll.Content = body;

        var frame = UIBuilder.CreatePanel(body, "Frame", UIStyle.Panel, UIStyle.PanelRadius);
        frame.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithSize(600, 600).WithPosition(0, -30);
        UIStyle.AddShadow(frame.RectTransform);
        var holder = frame.RectTransform;
        var ph = UIBuilder.CreatePanel(holder, "Placeholder", LibraryLook.Placeholder, UIStyle.PanelRadius - 8);
        ph.RectTransform.Stretch(20);
        var q = LibraryLook.Label(ph.RectTransform, "Lock", "?", 120, UIStyle.TextSecondary, UIStyle.Bold);
        q.RectTransform.Stretch();
        // Created after the placeholder and so drawn over it; both fill the same inset of the
        // frame.
        var raw = UIBuilder.CreateRawImage(holder, "Picture", null);
        raw.RectTransform.Stretch(20);
        raw.Enabled = false;
        // Sits on the frame, so the whole card reacts to a tap, whether the placeholder or the
        // picture is showing.
        var btn = frame.GameObject.AddComponent<Button>();
        var label = LibraryLook.Label(body, "Label", "", UIStyle.HeadingSize, UIStyle.TextPrimary, UIStyle.Bold);
        label.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithSize(-2 * 80, 56).WithPosition(0, -660);
        var text = LibraryLook.Label(body, "Text", "", UIStyle.BodySize, UIStyle.TextSecondary);
        text.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithSize(-2 * 80, 260).WithPosition(0, -730);
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.Alignment = TextAnchor.UpperCenter;
        var idText = LibraryLook.Label(body, "Id", "", UIStyle.CaptionSize, UIStyle.TextSecondary);
        idText.RectTransform.WithAnchor(AnchorPreset.BottomCenter).WithSize(200, 30).WithPosition(0, 10);

        // Inactive while the component is added, which holds Awake back until the fields are
        // assigned. Otherwise Awake would find picBtn null and the tap would never be wired.
        pageRect.GameObject.SetActive(false);
        var item = pageRect.GameObject.AddComponent<StoryCaptureItem>();
        item.pic = raw;
        item.placeholder = ph;
        item.picBtn = btn;
        item.capture = label;
        item.unlockContent = text;
        item.id = idText;
        item.isStudy = study;
        // Activation now runs Awake and OnEnable with the references in place; Init must still
        // follow to give the page its chapter.
        pageRect.GameObject.SetActive(true);
        return item;
    }
}
