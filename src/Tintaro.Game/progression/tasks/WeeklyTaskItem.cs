using System.Globalization;
using System.Numerics;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.Tasks;
using Tintaro.Engine.UI;
using Tintaro.Game.Ads;
using Tintaro.Game.Analytics;
using Tintaro.Game.Data;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;
using Tintaro.Game.Library;
using Color = Tintaro.Engine.Color;

namespace Tintaro.Game.Progression.Tasks;

/// <summary>How a day of the weekly sign-in stands; the day cell's layout states carry these names.</summary>
public enum SignType
{
    /// <summary>A missed day and no key: signed back by a rewarded ad.</summary>
    Sign_Backup_Rv = 0,
    /// <summary>A missed day: signed back with a key.</summary>
    Sign_Backup_Key = 1,
    Sign_Toady = 2,
    Sign_Future = 3,
    Sign_Finish = 4,
    /// <summary>Its picture is not shown yet.</summary>
    Loading = 5,
}

/// <summary>
/// One day of the weekly sign-in: the day's picture with its label and a layout state by <see cref="SignType"/>.
/// Today is signed for free, a missed day is signed back with a key (the key flies to the picture and is
/// spent when it lands) or with a rewarded ad, later days wait, and a signed day opens its picture.
/// </summary>
public sealed class WeeklyTaskItem : Behaviour
{
    public static readonly string[] DayLabels = { "Mon", "Tue", "Wed", "Thu", "Fir", "Sat", "Sun" };

    public readonly Dictionary<string, GameObject> m_signTypeSelector = new(StringComparer.Ordinal);
    public RawImage? m_mainImage;
    public Button? m_btn;
    public Image? iconAdVideo;
    public UnLockImgAdsButton? unLockImgAds;
    public Text? dayText;
    public SignType m_signType = SignType.Loading;
    public readonly Subject<IdAndType> idValue = new();
    public bool m_initOver;
    public ResourcesItem? m_resourcesItem;
    public int m_day;
    public string m_url = "";
    public int m_id;
    public bool isShowRV;

    /// <summary>A key flight of any day cell is under way: further key taps wait for it to land.</summary>
    public static bool KeyFlightRunning { get; private set; }

    /// <summary>Where a signed day's picture opens (replaced by tests).</summary>
    public static Action<int> EnterPicture = DefaultEnter;

    private readonly CompositeDisposable _life = new();
    private IDisposable? _keyWatch;
    private Panel_EnergyChange? _flight;

    static WeeklyTaskItem() => FrameworkReset.Register(static () =>
    {
        KeyFlightRunning = false;
        EnterPicture = DefaultEnter;
    });

    // ---- layout -------------------------------------------------------------------------------------

    public const float Width = 150, Height = 196;

    /// <summary>A day cell under the parent: a card with the picture, the day label and one look per state.</summary>
    public static WeeklyTaskItem Create(Transform parent, string name)
    {
        var card = UIBuilder.CreatePanel(parent, name, UIStyle.Background, 20);
        card.RectTransform.WithSize(Width, Height);
        var c = card.GameObject.AddComponent<WeeklyTaskItem>();
        var image = UIBuilder.CreateRawImage(card.RectTransform, "Image", null);
        image.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithPosition(0, -10).WithSize(130, 130);
        image.RaycastTarget = false;
        c.m_mainImage = image;
        var label = UIStyle.CreateText(card.RectTransform, "Day", "", UIStyle.CaptionSize, UIStyle.TextSecondary, UIStyle.SemiBold);
        label.RectTransform.WithAnchor(AnchorPreset.BottomCenter).WithPosition(0, 26).WithSize(Width, 32);
        c.dayText = label;

        GameObject State(SignType type) => c.m_signTypeSelector[type.ToString()] = UIBuilder.CreateRect(card.RectTransform, type.ToString()).Stretch().GameObject;

        var loading = State(SignType.Loading);
        var grey = UIBuilder.CreatePanel(loading.Transform, "Grey", UIStyle.Divider, 16);
        grey.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithPosition(0, -10).WithSize(130, 130);
        grey.RaycastTarget = false;

        var today = State(SignType.Sign_Toady);
        var ring = UIBuilder.CreatePanel(today.Transform, "Ring", new Color(UIStyle.Accent.R, UIStyle.Accent.G, UIStyle.Accent.B, 0.16f), 20);
        ring.RectTransform.Stretch();
        ring.RaycastTarget = false;
        Badge(today.Transform, "Sign", "Sign", UIStyle.Accent, Color.White);

        var key = State(SignType.Sign_Backup_Key);
        Badge(key.Transform, "Key", "Sign back", UIStyle.Gold, UIStyle.TextPrimary);
        var keyIcon = UIBuilder.CreateImage(key.Transform, "KeyIcon", UIStyle.Gold, FlyTip.KeyIcon());
        keyIcon.RectTransform.WithAnchor(AnchorPreset.TopRight).WithPosition(-8, -8).WithSize(40, 40);
        keyIcon.RaycastTarget = false;

        var rv = State(SignType.Sign_Backup_Rv);
        Badge(rv.Transform, "Watch", "Sign back", UIStyle.Accent, Color.White);
        var ad = UIBuilder.CreatePill(rv.Transform, "AdMark", UIStyle.TextPrimary);
        ad.RectTransform.WithAnchor(AnchorPreset.TopRight).WithPosition(-8, -8).WithSize(52, 30);
        ad.RaycastTarget = false;
        var adText = UIStyle.CreateText(ad.RectTransform, "Text", "AD", 18, Color.White, UIStyle.Bold);
        adText.RectTransform.Stretch();
        c.iconAdVideo = ad;

        var future = State(SignType.Sign_Future);
        var veil = UIBuilder.CreatePanel(future.Transform, "Veil", new Color(1, 1, 1, 0.6f), 16);
        veil.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithPosition(0, -10).WithSize(130, 130);
        veil.RaycastTarget = false;

        var finish = State(SignType.Sign_Finish);
        var done = UIBuilder.CreatePill(finish.Transform, "Done", UIStyle.Success);
        done.RectTransform.WithAnchor(AnchorPreset.BottomCenter).WithPosition(0, 26).WithSize(116, 36);
        done.RaycastTarget = false;
        var doneText = UIStyle.CreateText(done.RectTransform, "Text", "\u2713 Signed", UIStyle.CaptionSize, Color.White, UIStyle.SemiBold);
        doneText.RectTransform.Stretch();

        foreach (var state in c.m_signTypeSelector.Values) state.SetActive(false);
        c.m_btn = card.GameObject.AddComponent<Button>();
        c.unLockImgAds = card.GameObject.AddComponent<UnLockImgAdsButton>();
        return c;
    }

    private static Image Badge(Transform parent, string name, string text, Color fill, Color ink)
    {
        var pill = UIBuilder.CreatePill(parent, name, fill);
        pill.RectTransform.WithAnchor(AnchorPreset.BottomCenter).WithPosition(0, 26).WithSize(124, 36);
        pill.RaycastTarget = false;
        var t = UIStyle.CreateText(pill.RectTransform, "Text", text, UIStyle.CaptionSize, ink, UIStyle.SemiBold);
        t.RectTransform.Stretch();
        return pill;
    }

    // ---- lifecycle ----------------------------------------------------------------------------------

    protected override void Awake()
    {
        if (ResourceManager.Instance is { } resources)
            resources.IDTextureObservable(idValue.AsObservable()).Subscribe(r => SetImage(r.url, r.tex)).AddTo(_life);
        WireButton();
    }

    private bool _wired;

    /// <summary>The cell's taps, once the button is there (a cell made in code gets it after it wakes).</summary>
    private void WireButton()
    {
        if (_wired || m_btn is null) return;
        _wired = true;
        m_btn.OnClickDelayAsObservable(0.5f).Subscribe(_ => BtnClick()).AddTo(_life);
    }

    protected override void OnEnable()
    {
        EventManager.OnUnlockImage += OnUnlockImageHandle;
        _keyWatch = SeasonTaskModel.Instance.keyCount.Subscribe(_ =>
        {
            if (m_initOver && m_signType != SignType.Loading) CalSignState();
        });
    }

    protected override void OnDisable()
    {
        EventManager.OnUnlockImage -= OnUnlockImageHandle;
        _keyWatch?.Dispose();
        _keyWatch = null;
    }

    protected override void OnDestroy()
    {
        _life.Dispose();
        idValue.Dispose();
        if (_flight is not null) KeyFlightRunning = false;
    }

    // ---- binding ------------------------------------------------------------------------------------

    public static string DayLabel(int day) => day is >= 1 and <= 7 ? DayLabels[day - 1] : "";

    public void Init(ResourcesItem item, int day)
    {
        ArgumentNullException.ThrowIfNull(item);
        WireButton();
        m_resourcesItem = item;
        m_day = day;
        if (dayText is not null) dayText.Value = DayLabel(day);
        m_id = item.id;
        m_url = Util.Utils.GetCompressedImage(item.preview);
        LoadImage();
        SetSignType(m_signType);
        m_initOver = true;
    }

    private void LoadImage()
    {
        var mode = GameConfig.chooseModeSwitch == 1 ? ChooseModeType.colorByNumber : TotalSaveData.Instance.GetLastPaintType(m_id);
        var painted = mode != ChooseModeType.colorByNumber
                      || TotalSaveData.Instance.IsImageDirty(m_id) || ServerPlayerPicInfoModel.Instance.IsFinishedById(m_id);
        if (mode == ChooseModeType.colorByFree) Log.Info("ChooseModeType Free " + m_id.ToString(CultureInfo.InvariantCulture));
        var cache = DataCacheManager.InstanceNotAutoCreate?.GetTextureCache(m_url, painted ? PicTextureType.Paint_Low : PicTextureType.NoPaint_Low);
        if (cache?.GetTexture() is { } cached)
        {
            SetImage(m_url, cached);
            return;
        }
        idValue.OnNext(new IdAndType(m_id, mode));
    }

    /// <summary>Shows a preview that answers this cell; then the cell takes its real state.</summary>
    public void SetImage(string url, Texture2D? texture)
    {
        if (IsDestroyed || url != m_url) return;
        if (texture is null && m_signType == SignType.Loading)
        {
            // No preview to be had (offline, nothing cached): the day can still be signed without its picture.
            m_signTypeSelector.GetValueOrDefault(nameof(SignType.Loading))?.SetActive(false);
            CalSignState();
            return;
        }
        if (m_mainImage is null || texture is null || texture.IsDestroyed) return;
        var id = TotalSaveData.Instance.GetLastPaintType(m_id) == ChooseModeType.colorByFree ? -3 : m_id;
        m_mainImage.Texture = m_mainImage.LoadPictureSmart(m_url, texture, id) ?? texture;
        CalSignState();
    }

    /// <summary>Signed days are finished; otherwise before today a key or an ad signs back, today signs, later waits.</summary>
    public void CalSignState() => SetSignType(StateOf(m_day, WeeklyTaskModel.ReadSignin(), WeeklyTask.GetSignDay(), SeasonTaskModel.Instance.keyCount.Value));

    public void RefreshState() => CalSignState();

    /// <summary>The state of day <paramref name="day"/> with the record, today's weekday and the keys held.</summary>
    public static SignType StateOf(int day, WeeklySigninData? record, int today, int keys)
    {
        if (record?.days is { } days && days.Contains(day)) return SignType.Sign_Finish;
        if (day < today) return keys > 0 ? SignType.Sign_Backup_Key : SignType.Sign_Backup_Rv;
        return day == today ? SignType.Sign_Toady : SignType.Sign_Future;
    }

    public void SetSignType(SignType state)
    {
        m_signType = state;
        if (state == SignType.Sign_Backup_Rv)
        {
            isShowRV = !VIPManager.IsVip;
            iconAdVideo?.GameObject.SetActive(isShowRV);
        }
        var name = state.ToString();
        foreach (var (key, go) in m_signTypeSelector) go.SetActive(key == name);
        dayText?.GameObject.SetActive(state != SignType.Sign_Finish);
    }

    // ---- taps ---------------------------------------------------------------------------------------

    public void BtnClick()
    {
        EventManager.gridViewType = GridViewType.WeeklyTask;
        switch (m_signType)
        {
            case SignType.Sign_Backup_Rv:
                StatisticManager.SendFireBaseStatistic("weekly:RVunlock", "");
                SignBackByAd();
                break;
            case SignType.Sign_Backup_Key:
                StatisticManager.SendFireBaseStatistic("weekly:unlock", "");
                SignBackByKey();
                break;
            case SignType.Sign_Toady:
                EnterGameManager.Instance?.UnLockImgByWeeklySignin(m_id);
                _ = SignFinishLogic();
                SetSignType(SignType.Sign_Finish);
                Toast.Show(LocalizationManager.Localize("DailyTaskView.complete"), E_toastType.top, 1f);
                break;
            case SignType.Sign_Future:
                Toast.Show(LocalizationManager.Localize("WeeklyTask_SignFuture"), E_toastType.top, 1f);
                break;
            case SignType.Sign_Finish:
                StatisticManager.SendFireBaseStatistic("weekly:bonus", "");
                OnEnterGame(m_id);
                break;
            default:
                Toast.Show(LocalizationManager.Localize("AdImagePopupView.LoadingPicture"), E_toastType.top, 1f);
                break;
        }
    }

    private void SignBackByAd()
    {
        if (!isShowRV)
        {
            EventManager.OnUnlockImage.Invoke(m_id);
            return;
        }
        if (m_resourcesItem is null) return;
        if (Prefs.GetInt(AppConst.ISSHOWEDADIMAGEPOPUPVIEW, 0) != 0)
        {
            (unLockImgAds ?? UnLockImgAdsButton.Shared).OnAds(m_id, m_resourcesItem).Forget();
            return;
        }
        var window = UIManager.Instance?.ShowWindow<AdImageView>();
        window?.InitImage(m_id, m_mainImage, m_resourcesItem);
    }

    /// <summary>
    /// The key flies to the picture and is spent when it lands. One flight at a time across the week: taps
    /// during a flight are dropped, and the wallet is read again on landing, so a tap never spends a key the
    /// wallet no longer holds.
    /// </summary>
    private void SignBackByKey()
    {
        if (KeyFlightRunning || SeasonTaskModel.Instance.keyCount.Value <= 0) return;
        var overlay = UIManager.Instance?.ShowWindow<Panel_EnergyChange>(new UIWindowContextData { ["id"] = m_id });
        if (overlay is null) return;
        KeyFlightRunning = true;
        _flight = overlay;
        Log.Info("[weekly] key flight to day " + m_day.ToString(CultureInfo.InvariantCulture));
        var target = m_mainImage?.Transform.Position ?? Transform.Position;
        overlay.StartCostEnergyTween(target, OnKeyLanded);
        // A flight that never lands (the overlay destroyed on the way) frees the next tap.
        overlay.ClosesObservable().Take(1).Subscribe(_ =>
        {
            if (ReferenceEquals(_flight, overlay)) { _flight = null; KeyFlightRunning = false; }
        });
    }

    private void OnKeyLanded()
    {
        _flight = null;
        KeyFlightRunning = false;
        if (IsDestroyed) return;
        var wallet = SeasonTaskModel.Instance;
        if (wallet.keyCount.Value <= 0 || WeeklyTaskModel.ReadSignin()?.days.Contains(m_day) == true)
        {
            CalSignState();
            return;
        }
        wallet.AddKeyCount(-1);
        Log.Info("[weekly] key landed on day " + m_day.ToString(CultureInfo.InvariantCulture));
        StatisticManager.SendTAPropUseEvent(TAPropUseType.WeeklySign, TAPropType.Key, 1);
        OnUnlockImageHandle(m_id);
    }

    public void OnUnlockImageHandle(int id)
    {
        if (id != m_id || IsDestroyed) return;
        _ = SignFinishLogic();
        SetSignType(SignType.Sign_Finish);
    }

    /// <summary>Marks the day's weekly task done and tells the page, then (50 ms later) its reward taken.</summary>
    public async Task SignFinishLogic()
    {
        var day = m_day;
        var text = day.ToString(CultureInfo.InvariantCulture);
        var rewards = new object?[] { "resID_" + m_id.ToString(CultureInfo.InvariantCulture) };
        if (TaskDataStore.Instance.OnTaskStateChange(TaskType.Weekly, text, TaskState.Complete))
            StatisticManager.SendTATaskEvent(TATaskState.task_completed, TATaskType.Weekly, day, "weekly_" + text, rewards);
        EventManager.OnWeeklySignin.Invoke(day);
        await FrameTask.Delay(0.05f, ignoreTimeScale: true);
        if (TaskDataStore.Instance.OnTaskStateChange(TaskType.Weekly, text, TaskState.AlreadyFetchReward))
            StatisticManager.SendTATaskEvent(TATaskState.task_reward_get, TATaskType.Weekly, day, "weekly_" + text, rewards);
    }

    /// <summary>A started or finished picture offers the replay pop-up; any other is entered for colour by number.</summary>
    public void OnEnterGame(int id)
    {
        EventManager.chooseModeType = ChooseModeType.colorByNumber;
        var progress = TotalSaveData.Instance.ImageDirtyPercent(id);
        if (progress is > 0f and <= 1f || ServerPlayerPicInfoModel.Instance.IsFinishedById(id))
        {
            GridPhotoBtnCell.Actions.OpenReplay(id, m_mainImage?.Texture, () => EnterPicture(id));
            return;
        }
        EnterPicture(id);
    }

    private static void DefaultEnter(int id)
    {
        var ui = UIManager.InstanceNotAutoCreate;
        ui?.DestroyWindow<Panel_Task>();
        ui?.DestroyWindow<WeeklyTaskPanel>();
        ui?.DestroyWindow<WeeklyTaskView>();
        ui?.HideWindow<MainMenu>();
        EnterGameManager.Instance?.EnterGameById(id);
        StatisticManager.StatisticGAByTitleAndId("PicEnter", id);
        StatisticManager.SendFireBaseStatistic("PicEnter", id.ToString(CultureInfo.InvariantCulture));
        EventManager.gridViewType = GridViewType.WeeklyTask;
    }
}
