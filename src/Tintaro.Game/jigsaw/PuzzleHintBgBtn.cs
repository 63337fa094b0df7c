using R3;
using Tintaro.Engine;
using Tintaro.Engine.Reactive;
using Tintaro.Engine.Tasks;
using Tintaro.Engine.UI;
using Tintaro.Game.Ads;
using Tintaro.Game.Analytics;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.Guide;

namespace Tintaro.Game.Jigsaw;

/// <summary>What a press of the background-picture button does.</summary>
public enum BgPress
{
    /// <summary>Free: the picture is shown or hidden.</summary>
    Toggle,
    /// <summary>Unlocked for this picture (or free by perk): shown or hidden, settling at the faint opacity.</summary>
    ToggleAndFade,
    /// <summary>A timed showing of v seconds (paid by a perk).</summary>
    TimedShowing,
    /// <summary>The rewarded ad pays for it.</summary>
    Ad,
    /// <summary>A timed showing is running: the press does nothing at all.</summary>
    Ignore,
}

/// <summary>What the paid ad of the background-picture button gives.</summary>
public enum BgReward { Toggle, TimedShowing, UnlockAndToggle }

/// <summary>
/// The jigsaw window's background-picture button: the finished picture shown faintly behind the board. On a picture's
/// first visit it shows for 5 s by itself and fades out over 3 s. After that the remote value "usehintimage" (v)
/// decides: -1 free toggling; 0 one rewarded ad unlocks it for the picture for good; above 0 every showing costs an ad
/// and lasts v seconds, with presses ignored meanwhile. The perk sets and the tutorial pay instead of the ad.
/// </summary>
public sealed class PuzzleHintBgBtn : AdsButton
{
    public const float FirstVisitSeconds = 5f, FirstVisitFadeSeconds = 3f;
    public const float ShownOpacity = 0.4f, FadeSeconds = 0.5f;

    /// <summary>Fills 0 .. 1 with the time of a showing.</summary>
    public Image? progressImage;
    /// <summary>The picture behind the board (the window's own).</summary>
    public RawImage? hintImage;
    /// <summary>Seconds left of a timed showing.</summary>
    public float countDownTime;
    /// <summary>False while the first-visit showing runs.</summary>
    public bool canBack = true;

    private IDisposable? _clicks;
    private IDisposable? _ticker;
    private Tween? _fill, _fade;

    public PuzzleHintBgBtn()
    {
        adsType = AdsPlacementType.RV_hint;
        m_canReplay = true;
    }

    /// <summary>The press rule: rvFree against the finished-puzzle count, the remote value, the running showing, perks and the picture's unlock.</summary>
    public static BgPress Decide(int rvFree, int v, int finishedPuzzles, float countDown, bool perk, bool tutorial, bool unlocked)
    {
        if (rvFree >= finishedPuzzles || v == -1) return BgPress.Toggle;
        if (v != 0)
        {
            if (countDown > 0) return BgPress.Ignore;
            return perk || tutorial ? BgPress.TimedShowing : BgPress.Ad;
        }
        return unlocked || perk || tutorial ? BgPress.ToggleAndFade : BgPress.Ad;
    }

    /// <summary>What the paid ad gives under the remote value.</summary>
    public static BgReward RewardFor(int v) => v == -1 ? BgReward.Toggle : v != 0 ? BgReward.TimedShowing : BgReward.UnlockAndToggle;

    private static bool Perk => VIPManager.Instance.HasFlag(VipFlag.isLv1) || VIPManager.Instance.HasFlag(VipFlag.isLv2);
    private static bool Tutorial => GuideController.Instance.IsTutorial;
    private static int PictureId => CurrentImage.id;
    private static DataStore Store => CatalogueLookup.Current.dataStore;

    /// <summary>The picture is shown.</summary>
    public bool IsShown => hintImage is { Enabled: true };

    protected override void OnStart()
    {
        SetFill(0);
        progressImage?.GameObject.SetActive(false);
        var button = adsBtn ??= GameObject.GetComponent<Button>();
        _clicks?.Dispose();
        _clicks = button?.OnClickDelayAsObservable(0.1f)
            .Where(this, static (_, b) => b.canBack && Panel_JigsawGame.Instance is { IsPicFinish: false })
            .Subscribe(this, static (_, b) => b.OnAds());
        if (!Store.GetState(PictureId, StateFlag.isFirstIn)) FirstVisit().Forget();
    }

    /// <summary>The first visit: shown for 5 s, faded out over 3 s, then hidden at the faint opacity.</summary>
    private async Task FirstVisit()
    {
        canBack = false;
        SetFill(0);
        Show(true, 1f);
        progressImage?.GameObject.SetActive(true);
        Store.SetState(PictureId, StateFlag.isFirstIn, true);
        await FillTo(FirstVisitSeconds);
        if (IsDestroyed) return;
        if (hintImage is not null)
        {
            var image = hintImage;
            _fade = Tween.To(() => image.Color.A, a => image.Color = image.Color.WithAlpha(a), 0f, FirstVisitFadeSeconds).SetTarget(image);
            await _fade.AwaitCompletion();
        }
        if (IsDestroyed) return;
        Show(false, ShownOpacity);
        progressImage?.GameObject.SetActive(false);
        canBack = true;
    }

    public override void OnAds()
    {
        var v = GameConfig.rvUnlockJigsawBg;
        var store = Store;
        var press = Decide(GameConfig.rvFree, v, ServerPlayerPicInfoModel.Instance.GetFinishTotalPuzzleCount(), countDownTime,
            Perk, Tutorial, store.GetState(PictureId, StateFlag.isUnlockPuzzleBg));
        switch (press)
        {
            case BgPress.Ignore:
                return;
            case BgPress.Toggle:
                progressImage?.GameObject.SetActive(false);
                Toggle();
                break;
            case BgPress.ToggleAndFade:
                progressImage?.GameObject.SetActive(false);
                Toggle();
                FadeTo(ShownOpacity);
                break;
            case BgPress.TimedShowing:
                TimedShowing(v);
                break;
            case BgPress.Ad:
                if (v == 0) progressImage?.GameObject.SetActive(false);
                base.OnAds();
                break;
        }
        StatisticManager.SendGAStatistic("PicItem:" + Util.Utils.ReMapPicId(PictureId).ToString(System.Globalization.CultureInfo.InvariantCulture), 0);
        Log.Info($"[jigsaw] background picture press: {press}, shown {IsShown}");
    }

    public override void OnAdsRewarded()
    {
        base.OnAdsRewarded();
        var v = GameConfig.rvUnlockJigsawBg;
        switch (RewardFor(v))
        {
            case BgReward.Toggle:
                progressImage?.GameObject.SetActive(false);
                Toggle();
                break;
            case BgReward.TimedShowing:
                StatisticManager.SendGAStatistic("rv:view", 0);
                TimedShowing(v);
                break;
            case BgReward.UnlockAndToggle:
                Store.SetState(PictureId, StateFlag.isUnlockPuzzleBg, true);
                Toggle();
                break;
        }
    }

    /// <summary>Shows the picture for v seconds with the fill running; the countdown ticks once a second.</summary>
    public void TimedShowing(int seconds)
    {
        SetFill(0);
        Show(true, ShownOpacity);
        progressImage?.GameObject.SetActive(true);
        countDownTime = seconds;
        _ticker ??= Observable.Interval(TimeSpan.FromSeconds(1), EngineTime.Unscaled)
            .Subscribe(this, static (_, b) => { if (b.countDownTime > 0) b.countDownTime -= 1; });
        HideAfterFill(seconds).Forget();
    }

    private async Task HideAfterFill(float seconds)
    {
        if (!await FillTo(seconds) || IsDestroyed) return;
        progressImage?.GameObject.SetActive(false);
        Show(false, ShownOpacity);
    }

    private async Task<bool> FillTo(float seconds)
    {
        _fill?.Kill();
        if (progressImage is null)
        {
            await FrameTask.Delay(seconds, ignoreTimeScale: true);
            return true;
        }
        var image = progressImage;
        _fill = Tween.To(() => image.FillAmount, f => image.FillAmount = f, 1f, seconds).SetTarget(image);
        return await _fill.AwaitCompletion();
    }

    private void SetFill(float f)
    {
        _fill?.Kill();
        if (progressImage is not null) progressImage.FillAmount = f;
    }

    private void Toggle()
    {
        if (hintImage is null) return;
        _fade?.Kill();
        Show(!hintImage.Enabled, hintImage.Color.A <= 0f ? ShownOpacity : hintImage.Color.A);
    }

    private void FadeTo(float alpha)
    {
        if (hintImage is null) return;
        var image = hintImage;
        _fade?.Kill();
        _fade = Tween.To(() => image.Color.A, a => image.Color = image.Color.WithAlpha(a), alpha, FadeSeconds).SetTarget(image);
    }

    private void Show(bool on, float alpha)
    {
        if (hintImage is null) return;
        _fade?.Kill();
        hintImage.Color = hintImage.Color.WithAlpha(alpha);
        hintImage.Enabled = on && hintImage.Texture is not null;
    }

    protected override void OnDestroy()
    {
        _clicks?.Dispose();
        _ticker?.Dispose();
        _fill?.Kill();
        _fade?.Kill();
        base.OnDestroy();
    }
}
