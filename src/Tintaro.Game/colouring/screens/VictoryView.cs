using System.Collections;
using System.Numerics;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.UI;
using Tintaro.Game.Analytics;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Framework;
using Tintaro.Game.Library;
using Tintaro.Game.Progression.LuckyWheel;
using Tintaro.Game.Progression.RateUs;
using Tintaro.Game.Progression.Tasks;

namespace Tintaro.Game.Colouring.Screens;

/// <summary>
/// The finish screen: the finished picture plays its colouring back region by region, large, with the
/// player's options around it — like, save to the gallery, share, wallpaper, remove the water mark, replay,
/// carry on in free colour or as a jigsaw, more pictures like this one — and the continue button, which runs
/// the reward sequence (rate-us prompt, lucky wheel) and then returns to the library.
/// <para>Opened through the window manager with "openType" 0 (a coloured picture; also the default) or 1 (a
/// finished jigsaw). The colouring session calls <see cref="ShowRecommend"/> right after when the strip of
/// recommendations is switched on.</para>
/// <para>Log lines for the road tests: "[victory] opened", "[victory] replay done", "[victory] saved &lt;path&gt;",
/// "[victory] save failed", "[victory] closed".</para>
/// </summary>
[UIResPath(Path)]
public sealed partial class VictoryView : BaseWindow, IWindowAnimation
{
    public const string Path = "Prefabs/Views/VictoryView";
    public const string OpenTypeKey = "openType";
    public const int OpenColor = 0, OpenJigsaw = 1;
    /// <summary>The frame of a square picture, and of any other (tall) one.</summary>
    public static readonly Vector2 SquareFrame = new(600, 600), TallFrame = new(373, 663);
    /// <summary>A wheel that was started but is not on screen for this long counts as closed.</summary>
    public const float SpinLostSeconds = 1f;
    public const float ToastSeconds = 1f;

    // ---- fields -------------------------------------------------------------------------------------

    public Button? wallPaperBtn, likeBtn, downloadBtn, shareBtn, postCardBtn, replayBtn, warterMarkBtn, continueBtn, puzzleBtn, puzzle1Btn, freeColorBtn;
    /// <summary>The replay: draws the picture with the replay material.</summary>
    public RawImage? m_resultImg;
    /// <summary>The baked free-colour result.</summary>
    public RawImage? m_freeImg;
    public Button? recommandBtn;
    public RectTransform? dialyTaskRootRect;
    /// <summary>Makes the daily-task strip under a parent.</summary>
    public Func<Transform, DailyTaskRoot> dailyTaskRootItem = DailyTaskRoot.Create;
    public DailyTaskRoot? m_dailyTaskRoot;
    /// <summary>The experience bar over what the picture earned; it leads to the level-up window.</summary>
    public Progression.Level.SliderRoot? m_levelBar;
    public RecommendRoot? recommendRoot;
    public VictoryViewPositions? recommendPos;
    public Image? heartImg;
    public bool isShowingRateUs, isShowingSpin;
    public RectTransform? containerParentRect;
    public GameObject? mode1Go, colorRoot, puzzleRoot;
    public readonly Dictionary<string, string> sharePicDic = new();
    /// <summary>The animated content (fades and settles in).</summary>
    public RectTransform? content;
    public CanvasGroup? contentGroup;
    /// <summary>The jigsaw layout's picture.</summary>
    public RawImage? m_puzzleImg;
    /// <summary>The jigsaw layout's replay of the pieces in their lock order.</summary>
    public Jigsaw.JigsawReplay? jigsawReplay;
    /// <summary>The row of the other modes' buttons.</summary>
    public RectTransform? modeRow;

    private Stack<IEnumerator>? _replay;
    private Stack<IEnumerator>? _sequence;
    private readonly CompositeDisposable _forLife = new();
    private Texture2D? _freeTex;
    private bool _closing;
    private bool _spinStarted;
    private float _spinMissing;
    private bool _recommendBuilt;
    private int _openType;

    /// <summary>The replay routine is running.</summary>
    public bool IsReplaying => _replay is not null;

    /// <summary>The reward sequence is running (it ends when the screen closes or waits on the wheel).</summary>
    public bool IsInRewardSequence => _sequence is not null;

    /// <summary>The "openType" of the current showing.</summary>
    public int OpenType => _openType;

    /// <summary>The screen has begun closing.</summary>
    public bool IsClosing => _closing;

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.windowType = UIWindowType.Popup3;
        property.bgMaskMode = UIWindowBgMaskMode.None;
    }

    // ---- creation -----------------------------------------------------------------------------------

    protected override void OnInit()
    {
        var several = ServerPlayerPicInfoModel.Instance.GetFinishPicCount() > 1;
        recommandBtn?.GameObject.SetActive(several);
        mode1Go?.SetActive(several);
        heartImg?.GameObject.SetActive(LikeTarget(CurrentImage.resItem) is { } liked && IsFavourite(liked.id));

        Wire(likeBtn, static w => w.OnChangeLike());
        Wire(downloadBtn, static w => _ = w.OnClickDownload());
        Wire(shareBtn, static w => _ = w.OnClickShare());
        Wire(postCardBtn, static w => w.OpenPostCard());
        Wire(wallPaperBtn, static w => _ = w.OnClickWallPaper());
        Wire(replayBtn, static w => w.PlayBack());
        Wire(continueBtn, static w => w.StartRewardSequence());
        Wire(freeColorBtn, static w => w.ContinueFreeColor());
        Wire(puzzle1Btn, static w => w.ContinueFreeColor());
        Wire(recommandBtn, static w => w.OpenRecommendPage());
        Wire(warterMarkBtn, static w => w.OnClickWaterMark());
        // The jigsaw button takes every click.
        puzzleBtn?.OnClick.AddListener(ContinueJigsaw);

        if (dialyTaskRootRect is not null && colorRoot is not null && Prefs.GetInt(DailyTaskRoot.SwitchKey, 1) == 1)
        {
            // Above the title, clear of the like button: the lower part of the screen has no free line for it.
            m_levelBar = Progression.Level.SliderRoot.Create(colorRoot.Transform, LevelBarWidth);
            m_levelBar.playOnStart = false;
            ((RectTransform)m_levelBar.Transform).WithAnchor(AnchorPreset.TopCenter).WithPosition(0, LevelBarTop);
        }
        if (!DailyTaskRoot.AllRewardsCollected() && dialyTaskRootRect is not null)
        {
            m_dailyTaskRoot = dailyTaskRootItem(dialyTaskRootRect);
            m_dailyTaskRoot.InitRoot();
        }
        m_resultImg?.GameObject.SetActive(false);
        downloadBtn?.GameObject.SetActive(true);
    }

    private void Wire(Button? button, Action<VictoryView> action) =>
        button?.OnClickDelayAsObservable().Subscribe((w: this, action), static (_, s) => s.action(s.w)).AddTo(_forLife);

    // ---- showing ------------------------------------------------------------------------------------

    protected override void OnBeforeShow(UIWindowContextData? showData)
    {
        _closing = false;
        _sequence = null;
        isShowingRateUs = isShowingSpin = false;
        _spinStarted = false;
        _openType = ReadOpenType(showData);
        var jigsaw = _openType == OpenJigsaw;
        colorRoot?.SetActive(!jigsaw);
        puzzleRoot?.SetActive(jigsaw);
        if (jigsaw && m_puzzleImg is not null)
        {
            m_puzzleImg.Texture = PaintModel.Instance.colorTex;
            m_puzzleImg.Enabled = m_puzzleImg.Texture is not null && jigsawReplay is not { HasPieces: true };
        }
        if (!jigsaw)
        {
            if (EventManager.chooseModeType != ChooseModeType.colorByFree) SetModeStatus(true);
            else
            {
                SetModeStatus(false);
                BakeFreeResult();
            }
        }
        SizeFrame();
        warterMarkBtn?.GameObject.SetActive(WaterMarkState.Applies(WaterMarkState.CurrentImageId));
        ArrangeIconRow();
        m_dailyTaskRoot?.RefreshDailyTask();
        VictoryRecommondPageView.CloseFinishScreen = CloseView;
    }

    protected override void OnShow(UIWindowContextData? showData)
    {
        if (ShowsReplay) PrepareReplay();
        Log.Info($"[victory] opened picture {CurrentImage.id} openType {_openType}");
    }

    /// <summary>The replay starts once the screen has appeared, so the player sees it from its first region.</summary>
    protected override void OnAfterShow(UIWindowContextData? showData)
    {
        if (ShowsReplay) PlayBack();
        m_dailyTaskRoot?.StartSliderTween();
        if (m_levelBar is { GameObject.ActiveInHierarchy: true }) m_levelBar.Play();
    }

    /// <summary>The experience bar's top edge below the screen's top, and its width.</summary>
    public const float LevelBarTop = -8f, LevelBarWidth = 440f;

    private bool ShowsReplay => _openType != OpenJigsaw && EventManager.chooseModeType != ChooseModeType.colorByFree;

    /// <summary>The "openType" argument: 1 for a jigsaw result, 0 (colouring result) for anything else or none.</summary>
    public static int ReadOpenType(UIWindowContextData? data) =>
        data?[OpenTypeKey] is { } v && Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture) == OpenJigsaw ? OpenJigsaw : OpenColor;

    /// <summary>On: like button, daily strip, replay button and replay image shown, free image hidden; off: the reverse.</summary>
    private void SetModeStatus(bool on)
    {
        likeBtn?.GameObject.SetActive(on);
        dialyTaskRootRect?.GameObject.SetActive(on);
        replayBtn?.GameObject.SetActive(on);
        m_resultImg?.GameObject.SetActive(on);
        m_freeImg?.GameObject.SetActive(!on);
    }

    /// <summary>A picture that is not square gets the tall frame; without a colour image the frame keeps its size.</summary>
    private void SizeFrame()
    {
        if (containerParentRect is null) return;
        var compact = recommendPos is { applied: true } p ? p : null;
        var size = FrameSize(PaintModel.Instance.colorTex, containerParentRect.SizeDelta, compact);
        containerParentRect.SizeDelta = size;
        if (compact is not null) return;
        // The rows follow the frame: a tall picture pushes them down.
        var y = containerParentRect.AnchoredPosition.Y - size.Y - RowGap;
        if (iconRow is not null) iconRow.AnchoredPosition = new Vector2(0, y);
        y -= IconRowHeight;
        if (modeRow is not null) modeRow.AnchoredPosition = new Vector2(0, y);
        y -= ModeRowHeight;
        if (mode1Go?.Transform is RectTransform more) more.AnchoredPosition = new Vector2(0, y);
    }

    public const float RowGap = 48f, IconRowHeight = 188f, ModeRowHeight = 104f;

    /// <summary>The picture frame's size: square 600, any other shape 373 × 663 (or the recommendation layout's sizes); unchanged without a picture.</summary>
    public static Vector2 FrameSize(Texture? colour, Vector2 current, VictoryViewPositions? layout = null)
    {
        if (colour is null) return current;
        var square = colour.Width == colour.Height;
        if (layout is not null) return square ? layout.frameParentSize : layout.frameWallPaperSize;
        return square ? SquareFrame : TallFrame;
    }

    // ---- replay -------------------------------------------------------------------------------------

    private void PrepareReplay()
    {
        var model = PaintModel.Instance;
        if (m_resultImg is not null)
        {
            m_resultImg.Texture = model.colorTex;
            m_resultImg.Material = model.materialData.playBackMat;
            m_resultImg.GameObject.SetActive(true);
        }
        // Empty while the screen appears; the replay fills it in.
        model.InitPlayBack();
        model.materialData.InitPlayBackSaveBlack();
        MarkFirstFinish(CurrentImage.id);
    }

    /// <summary>The first finish of a picture: remembered, counted, and the run's finish told to the rate-us prompt.</summary>
    public static void MarkFirstFinish(int id)
    {
        var key = "PicId" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (!string.IsNullOrEmpty(Prefs.GetString(key, ""))) return;
        Prefs.SetString("LastVictoryPicPath", CurrentImage.CurrentScreenShotPath());
        Prefs.SetInt("VictoryCount", Prefs.GetInt("VictoryCount", 0) + 1);
        Prefs.SetString(key, "Victoryed");
        RateUsController.CurrentSessionVictory = true;
        Prefs.Save();
    }

    /// <summary>Restarts the replay from an empty picture; nothing while the screen is not active.</summary>
    public void PlayBack()
    {
        if (!IsActiveAndEnabled || !ShowsReplay) return;
        var stack = new Stack<IEnumerator>();
        stack.Push(PaintModel.Instance.PlayBack());
        _replay = FrameRoutines.Step(stack, "finish replay") ? stack : null;
        _replayWait = 0f;
        if (_replay is not null && ReplayStepSeconds > 0f) LogReplayStep();
    }

    /// <summary>
    /// Developer option: seconds between the replay's steps (TINTARO_REPLAY_STEP_SECONDS), so a window capture from
    /// outside can catch the replay's start, middle and end; each step then logs how many regions it shows.
    /// 0 (the default) replays one step a frame.
    /// </summary>
    public static readonly float ReplayStepSeconds =
        float.TryParse(Environment.GetEnvironmentVariable("TINTARO_REPLAY_STEP_SECONDS"), System.Globalization.NumberStyles.Float,
            System.Globalization.CultureInfo.InvariantCulture, out var s) && s > 0f ? s : 0f;

    private float _replayWait;

    protected override void OnUpdate()
    {
        if (_replay is not null && ReplayStepSeconds > 0f)
        {
            _replayWait += Time.UnscaledDeltaTime;
            if (_replayWait >= ReplayStepSeconds)
            {
                _replayWait = 0f;
                StepReplay();
                if (_replay is not null) LogReplayStep();
            }
        }
        else if (_replay is not null)
        {
            StepReplay();
        }
        if (_sequence is not null && !FrameRoutines.Step(_sequence, "finish rewards")) _sequence = null;
        WatchWheel(Time.UnscaledDeltaTime);
    }

    private void StepReplay()
    {
        if (_replay is null || FrameRoutines.Step(_replay, "finish replay")) return;
        _replay = null;
        Log.Info("[victory] replay done");
    }

    private static void LogReplayStep()
    {
        var model = PaintModel.Instance;
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[victory] replay shows {0} of {1} regions",
            model.materialData.PlayBackFilledCount, model.saveData?.posList.Count ?? 0));
    }

    /// <summary>Stops the replay and lets the replay image go (the screen is being left).</summary>
    private void ClearResultPaint()
    {
        _replay = null;
        if (m_resultImg is null) return;
        m_resultImg.Material = null;
        m_resultImg.Texture = null;
    }

    // ---- free colour --------------------------------------------------------------------------------

    private void BakeFreeResult()
    {
        DestroyFreeTexture();
        try { _freeTex = ModeWindows.BakeFreeColorResult?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "free-colour result"); }
        if (m_freeImg is null) return;
        m_freeImg.Texture = _freeTex;
        m_freeImg.Enabled = _freeTex is not null;
    }

    private void DestroyFreeTexture()
    {
        if (_freeTex is { IsDestroyed: false }) DestroyImmediate(_freeTex);
        _freeTex = null;
    }

    // ---- recommendations ----------------------------------------------------------------------------

    /// <summary>Shows the strip of three recommended pictures for the current picture, in the compact layout.</summary>
    public void ShowRecommend()
    {
        if (recommendRoot is null) return;
        recommendRoot.GameObject.SetActive(true);
        if (!_recommendBuilt)
        {
            recommendRoot.InitRoot();
            _recommendBuilt = true;
        }
        recommendPos?.Apply(PaintModel.Instance.colorTex);
        recommendRoot.RefreshCellItem(CurrentImage.id);
    }

    private void OpenRecommendPage()
    {
        if (IsLevelUpShowing) return;
        UIManager.Instance?.ShowWindow<VictoryRecommondPageView>();
    }

    // ---- other modes --------------------------------------------------------------------------------

    /// <summary>Carries on in free colour (or opens its unlock when that mode is not open for the picture).</summary>
    public void ContinueFreeColor()
    {
        ModeWindows.Run(ModeWindows.SafeSavePicData, "saving the picture");
        if (!Ads.RemoteHelper.IsRemoteRvUnlock(Ads.UnlockType.colorByFree))
        {
            ModeWindows.Run(ModeWindows.OpenFreeColorUnlock, "the free-colour unlock");
            return;
        }
        EventManager.chooseModeType = ChooseModeType.colorByFree;
        Flow.EnterGameManager.Instance?.EnterGameById(CurrentImage.id);
        ClearResultPaint();
        _closing = true;
        Close(true);
    }

    /// <summary>Carries on as a jigsaw: the piece-count choice when the mode is open, else its unlock.</summary>
    public void ContinueJigsaw()
    {
        ModeWindows.Run(ModeWindows.SafeSavePicData, "saving the picture");
        if (Ads.RemoteHelper.IsRemoteRvUnlock(Ads.UnlockType.puzzle))
            ModeWindows.Run(ModeWindows.OpenChoosePuzzlePiece, "the jigsaw piece choice");
        else
            ModeWindows.Run(ModeWindows.OpenUnLockPuzzMode, "the jigsaw unlock");
    }

    /// <summary>Opens the VIP challenge pop-up.</summary>
    public void OnClickVipChallengeBtn() => ModeWindows.Run(ModeWindows.OpenVipChallenge, "the VIP challenge");

    // ---- the reward sequence and closing ------------------------------------------------------------

    /// <summary>A level-up is being shown: it holds the screen (and the recommendation page) until it is gone.</summary>
    public static bool IsLevelUpShowing =>
        GamingLogic.HasInstance && GamingLogic.Instance is { isLevelUp: true } && LevelUpWindow.IsShowing();

    protected override void OnAndroidBackDown() => StartRewardSequence();

    /// <summary>The continue button and the back key: the reward sequence, once at a time.</summary>
    public void StartRewardSequence()
    {
        if (_closing || _sequence is not null || isShowingSpin) return;
        var stack = new Stack<IEnumerator>();
        stack.Push(RewardSequence());
        _sequence = FrameRoutines.Step(stack, "finish rewards") ? stack : null;
    }

    /// <summary>Rate-us prompt when due (waiting for it to close), then the lucky wheel when due, else closing.</summary>
    private IEnumerator RewardSequence()
    {
        isShowingRateUs = RateUsController.CheckAndTryRate();
        if (isShowingRateUs)
        {
            yield return RateUsController.Rate();
            isShowingRateUs = false;
        }
        isShowingSpin = LuckyWheelData.Instance.IsShowToday() && LuckyWheelPorter.TryMarkOfferedToday();
        if (!isShowingSpin)
        {
            CloseView();
            yield break;
        }
        if (LuckyWheelPorter.StartLuckyWheel())
        {
            StatisticManager.SendGAStatistic("Wheel_show", 0);
            _spinStarted = true;
            _spinMissing = 0f;
            yield break; // the wheel's close event closes the screen
        }
        // A wheel that cannot be shown never holds the screen.
        Log.Warning("[victory] the lucky wheel is due but cannot be shown; closing");
        isShowingSpin = false;
        CloseView();
    }

    /// <summary>A started wheel that is no longer on screen (and never said it closed) counts as closed after a second.</summary>
    private void WatchWheel(float dt)
    {
        if (!isShowingSpin || !_spinStarted) return;
        if (LuckyWheelPorter.IsShowing)
        {
            _spinMissing = 0f;
            return;
        }
        _spinMissing += dt;
        if (_spinMissing < SpinLostSeconds) return;
        Log.Warning("[victory] the lucky wheel went away without closing; closing");
        OnWheelClosed();
    }

    private void OnWheelClosed()
    {
        isShowingSpin = false;
        _spinStarted = false;
        CloseView();
    }

    private void OnRateUsFinished() => isShowingRateUs = false;

    /// <summary>
    /// The end of the screen: nothing while a level-up shows; with neither the rate-us prompt nor the wheel up,
    /// the screen closes and the session returns to the library (then pending rewards open). The replay's
    /// paint is let go either way.
    /// </summary>
    public void CloseView()
    {
        if (IsLevelUpShowing) return;
        if (!isShowingRateUs && !isShowingSpin && !_closing)
        {
            _closing = true;
            Log.Info("[victory] closed");
            Close(true);
            EventManager.OnBackToMain.Invoke();
            EventManager.OpenRewardWindow.Invoke();
        }
        ClearResultPaint();
    }

    protected override void OnEnable()
    {
        LuckyWheelEvent.OnCloseLuckyWheel += OnWheelClosed;
        RateUsEvent.OnFinishRateUs += OnRateUsFinished;
    }

    protected override void OnDisable()
    {
        LuckyWheelEvent.OnCloseLuckyWheel -= OnWheelClosed;
        RateUsEvent.OnFinishRateUs -= OnRateUsFinished;
    }

    protected override void OnDestroyWindow()
    {
        _forLife.Dispose();
        LuckyWheelEvent.OnCloseLuckyWheel -= OnWheelClosed;
        RateUsEvent.OnFinishRateUs -= OnRateUsFinished;
        if (VictoryRecommondPageView.CloseFinishScreen == CloseView) VictoryRecommondPageView.CloseFinishScreen = null;
        _replay = _sequence = null;
        if (m_resultImg is not null) m_resultImg.Material = null;
        PaintModel.Instance.ClearData();
        DestroyFreeTexture();
    }

    // ---- animation ----------------------------------------------------------------------------------

    public const float EnterSeconds = 0.3f, ExitSeconds = 0.2f;

    public void EnterAnimation(UIWindowContextData? showData, Action onComplete)
    {
        if (content is null || contentGroup is null) { onComplete(); return; }
        contentGroup.Alpha = 0f;
        content.LocalScale = new Vector3(0.96f, 0.96f, 1f);
        content.DOScale(1f, EnterSeconds).SetEase(Ease.OutCubic).SetUpdate(true);
        contentGroup.DOFade(1f, EnterSeconds).SetEase(Ease.OutCubic).SetUpdate(true).OnComplete(onComplete);
    }

    public void ExitAnimation(UIWindowContextData? hideData, Action onComplete)
    {
        if (contentGroup is null) { onComplete(); return; }
        contentGroup.DOFade(0f, ExitSeconds).SetEase(Ease.OutCubic).SetUpdate(true).OnComplete(onComplete);
    }
}

/// <summary>Whether a level-up pop-up is on screen; the experience pop-ups tell it when they come.</summary>
public static class LevelUpWindow
{
    /// <summary>Answers whether a level-up is being shown; none means none is.</summary>
    public static Func<bool> IsShowing = static () => false;

    static LevelUpWindow() => FrameworkReset.Register(static () => IsShowing = static () => false);
}
