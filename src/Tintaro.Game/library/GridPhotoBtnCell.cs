using System.Globalization;
using System.Numerics;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.UI;
using Tintaro.Game.Ads;
using Tintaro.Game.Analytics;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Data;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.Tasks;

namespace Tintaro.Game.Library;

/// <summary>Add-on flags of a picture cell.</summary>
[Flags]
public enum GridComponentFlag
{
    None = 0,
    isPercent = 1,
    isDaily = 2,
    isJigsawOver = 4,
    isJigsaw = 8,
    jigsawCornalRaduis = 16,
}

/// <summary>What a tap on a picture cell did.</summary>
public enum PictureTapOutcome
{
    /// <summary>A key-unlock animation was running.</summary>
    Busy,
    /// <summary>No record is bound.</summary>
    NoRecord,
    /// <summary>The player's level is too low: a toast.</summary>
    LevelLocked,
    /// <summary>The diamond unlock window opened.</summary>
    DiamondUnlock,
    /// <summary>Diamond-locked but the preview has not arrived: nothing.</summary>
    DiamondNoPreview,
    /// <summary>The preview is not shown yet: a loading toast.</summary>
    PreviewNotShown,
    /// <summary>A finished picture in a jigsaw list: nothing.</summary>
    FinishedInJigsawList,
    /// <summary>The replay pop-up opened.</summary>
    Replay,
    /// <summary>The picture is entered for colour by number.</summary>
    Enter,
    /// <summary>No key: the rewarded ad of the unlock runs.</summary>
    RewardedAd,
    /// <summary>A key was spent and the picture entered.</summary>
    KeyUnlock,
}

/// <summary>What the picture cell asks of other screens; replaced in tests.</summary>
public interface IPictureCellActions
{
    void ShowToast(string text, E_toastType place, float seconds);
    void OpenDiamondUnlock(GridViewType viewType, int id, Texture texture, string price);
    void OpenReplay(int id, Texture? texture, Action enterColorByNumber);
    void EnterGame(int id);
    void RewardedUnlock(UnLockImgAdsButton? button, int id, ResourcesItem item);
    void UnLockImg(int id);
    /// <summary>Closes the task windows and the finish screen's recommendation page before a key-unlocked entry.</summary>
    void CloseWindowsForEntry();
    /// <summary>The "-1" key tip rising from the cell; completes when it has faded.</summary>
    Task FlyKeyTip(GridPhotoBtnCell cell);
}

/// <summary>The real screens behind <see cref="IPictureCellActions"/>.</summary>
public sealed class PictureCellActions : IPictureCellActions
{
    public void ShowToast(string text, E_toastType place, float seconds) => Toast.Show(text, place, seconds);

    public void OpenDiamondUnlock(GridViewType viewType, int id, Texture texture, string price) =>
        UIManager.Instance?.ShowWindow<Panel_DiamondUnlock>(new UIWindowContextData
        {
            ["viewType"] = viewType,
            ["id"] = id,
            ["texture"] = texture,
            ["price"] = price,
        });

    public void OpenReplay(int id, Texture? texture, Action enterColorByNumber)
    {
        try
        {
            var replay = UIManager.Instance?.ShowWindow<Colouring.Screens.ReplayView>();
            if (replay is null) return;
            replay.SetImageId(id, texture);
            replay.EnterColorByNumber = enterColorByNumber;
        }
        catch (InvalidOperationException e)
        {
            Log.Warning("[library] the replay pop-up cannot open: " + e.Message);
        }
    }

    public void EnterGame(int id) => EnterGameManager.Instance?.EnterGameById(id);

    public void RewardedUnlock(UnLockImgAdsButton? button, int id, ResourcesItem item) => _ = (button ?? UnLockImgAdsButton.Shared).OnAds(id, item);

    public void UnLockImg(int id) => EnterGameManager.Instance?.UnLockImg(id);

    public void CloseWindowsForEntry()
    {
        var ui = UIManager.InstanceNotAutoCreate;
        if (ui is null) return;
        ui.DestroyWindow<Panel_Task>();
        ui.DestroyWindow<WeeklyTaskView>();
        ui.DestroyWindow<VictoryRecommondPageView>();
    }

    public Task FlyKeyTip(GridPhotoBtnCell cell) =>
        UIManager.Instance?.GetWindow<FlyTip>(true, true)?.OnFlyTip(E_FlyTipType.Key, "-1", cell.Transform.Position) ?? Task.CompletedTask;
}

/// <summary>
/// The picture cell of every picture grid: the preview (through the texture cache), the label, lock, bonus
/// and like badges, the jigsaw progress and the add-ons, and the rules of a tap. Hosts bind it with
/// <see cref="Init"/> whenever they show it; the list views recycle and rebind it freely, and a rebind
/// always clears what the cell showed before, so a recycled cell never shows another picture.
/// </summary>
public sealed class GridPhotoBtnCell : Behaviour
{
    /// <summary>The padding and cells per row of list rows.</summary>
    public const float RowPadding = 30f, RowCells = 2f;

    private static IPictureCellActions _actions = new PictureCellActions();

    static GridPhotoBtnCell() => FrameworkReset.Register(static () => _actions = new PictureCellActions());

    /// <summary>Where taps lead (tests install their own).</summary>
    public static IPictureCellActions Actions
    {
        get => _actions;
        set => _actions = value ?? new PictureCellActions();
    }

    // ---- layout references ------------------------------------------------------------------------
    public Text? recommondText;
    public Text? idText;
    public Image? lockImage;
    public Text? levelText;
    public Image? puzzleProgress;
    public Text? puzzleProgressText;
    public RawImage? m_mainImage;
    public Button? m_btn;
    public Image? m_LoadingImage;
    public RectTransform? iconAdVideo, iconFaceBook, iconDiamond;
    public Button? likeItBtn;
    public RectTransform? dontLikeIt;
    public GridComponent[] _gridComponents = Array.Empty<GridComponent>();
    public UnLockImgAdsButton? unLockImgAds;
    public Image? labelIcon;
    public Text? labelText;
    /// <summary>Badge looks: label 1..4 by number, then story and study.</summary>
    public LabelLook[] labelSprites = LabelLook.Defaults;
    public Vector2[] _labelPos = { new(16, -16), new(16, -28) };
    public Image? cornerFrame;

    // ---- state --------------------------------------------------------------------------------------
    private GridViewType _gridViewType;
    private string m_url = "";
    // The last preview load of the bound record came back without an image (no network, a broken file).
    private bool _previewFailed;

    /// <summary>Whether the last preview load of the bound record came back without an image.</summary>
    public bool PreviewFailed => _previewFailed;

    /// <summary>Raised by a tap on a cell whose preview could not be loaded: every such cell asks again.</summary>
    public static event Action? RetryFailedPreviews;

    /// <summary>The toast of a tap on a cell whose preview could not be downloaded.</summary>
    public const string PreviewsUnavailableKey = "Library.PicturesUnavailable";
    private int m_id;
    private ResourcesItem? m_item;
    private GridComponentFlag _gridComponentFlag;
    private readonly Subject<IdAndType> idValue = new();
    private int m_albumId;
    private bool isShowRV;
    private Vector2 curSizeDelta;
    private bool isUnLockByLv;
    private bool isLockedByDiamond;
    private bool isFlyAniming;
    private IDisposable? _subscriptions;
    // Handed to the add-ons at each bind (they read it there and keep nothing).
    private readonly GridComponentData _componentData = new();

    public int ID => m_id;
    public GridViewType gridViewType => _gridViewType;
    public Vector2 CurSizeDelta => curSizeDelta;
    public Vector2 screenSize => Util.Utils.GetUICanvasSize();
    public ResourcesItem? Item => m_item;
    public string Url => m_url;
    public GridComponentFlag Flags => _gridComponentFlag;

    /// <summary>The rewarded-ad lock is in force.</summary>
    public bool IsShowRV => isShowRV;
    public bool IsLockedByDiamond => isLockedByDiamond;
    public bool IsUnLockByLv => isUnLockByLv;
    public bool IsFlyAniming => isFlyAniming;

    /// <summary>Whether the preview is shown (the tap rules need it).</summary>
    public bool IsPreviewShown => m_mainImage is { Enabled: true, Texture: { IsDestroyed: false } };

    /// <summary>The preview image's texture, or none.</summary>
    public Texture? GetData() => m_mainImage?.Texture is { IsDestroyed: false } t ? t : null;

    // ---- lifecycle ----------------------------------------------------------------------------------

    protected override void Awake()
    {
        if (recommondText is not null) recommondText.GameObject.SetActive(false);
        if (idText is not null) idText.GameObject.SetActive(false);
        var subs = new List<IDisposable>(4);
        if (m_btn is not null) subs.Add(m_btn.OnClickDelayAsObservable().Subscribe(u => { _ = BtnClick(); }));
        if (likeItBtn is not null) subs.Add(likeItBtn.OnClickDelayAsObservable().Subscribe(_ => OnLikeClick()));
        subs.Add(VIPManager.Instance.playerStateValue.vip.Subscribe(OnVipChanged));
        if (ResourceManager.Instance is { } resources)
            subs.Add(resources.IDTextureObservable(idValue.AsObservable()).Subscribe(r => ShowPreview(r.url, r.tex)));
        _subscriptions = Disposable.Combine(subs.ToArray());
        // Held from here to OnDestroy: lists switch their cells on and off as they recycle them, and joining
        // the event at each switch would make a new delegate list every time.
        _retry = RetryPreview;
        RetryFailedPreviews += _retry;
    }

    protected override void OnEnable()
    {
        if (m_btn is not null) m_btn.Interactable = true;
        if (m_item is not null && GetData() is null) LoadPreview();
    }

    private Action? _retry;

    private void RetryPreview()
    {
        if (!IsActiveAndEnabled || !_previewFailed || m_item is null || IsPreviewShown) return;
        _previewFailed = false;
        LoadPreview();
    }

    protected override void OnDestroy()
    {
        if (_retry is not null) RetryFailedPreviews -= _retry;
        _subscriptions?.Dispose();
        idValue.Dispose();
    }

    private void OnVipChanged(bool vip)
    {
        if (!vip) return;
        isShowRV = false;
        iconAdVideo?.GameObject.SetActive(false);
    }

    // ---- binding ------------------------------------------------------------------------------------

    // Id captions by id: rows rebind their cells over and over while a list scrolls.
    private static readonly Dictionary<int, string> IdCaptions = new();

    private static string IdCaption(int id)
    {
        if (!IdCaptions.TryGetValue(id, out var text)) IdCaptions[id] = text = id.ToString(CultureInfo.InvariantCulture);
        return text;
    }

    /// <summary>The square side of a cell: (W − (n + 1)·padding) / n.</summary>
    public static float CellSide(float canvasWidth, float padding, float cellCount) =>
        (canvasWidth - (cellCount + 1) * padding) / cellCount;

    /// <summary>Binds the cell to a record and shows it; everything of the previous record is cleared first.</summary>
    public void Init(ResourcesItem item, GridComponentFlag gridComponentFlag, int dateIndex, GridViewType type, float padding, float cellCount)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (recommondText is not null) recommondText.Value = item.recommondTitle;
        if (idText is not null) idText.Value = IdCaption(item.id);
        lockImage?.GameObject.SetActive(false);

        var side = CellSide(screenSize.X, padding, cellCount);
        var height = type == GridViewType.AlbumView && item.label == (int)LabelType.Wallpaper ? side * 1.7777f : side;
        curSizeDelta = new Vector2(side, height);
        ((RectTransform)Transform).SizeDelta = curSizeDelta;

        _gridComponentFlag = gridComponentFlag;
        m_url = Util.Utils.GetCompressedImage(item.preview);
        _previewFailed = false;
        HidePreview();
        m_item = item;
        m_id = item.id;
        m_albumId = item.album;
        isFlyAniming = false;
        LoadPreview();

        ApplyLockBadges(item);

        iconFaceBook?.GameObject.SetActive(!string.IsNullOrEmpty(item.bonusCode));
        dontLikeIt?.GameObject.SetActive(CatalogueLookup.Current.dataStore.GetState(item.id, StateFlag.isFavorited));
        likeItBtn?.GameObject.SetActive(true);
        _gridViewType = type;

        ApplyLabelAndAddOns(item, dateIndex, 2f / cellCount);
        if (gridComponentFlag == GridComponentFlag.isDaily) SetAdImageStatus(false);

        ApplyPuzzleProgress(item);
        ApplyLevelLock(item);
    }

    /// <summary>Drops the record and everything shown (a recycled cell parked out of use).</summary>
    public void Clear()
    {
        HidePreview();
        m_item = null;
        m_id = 0;
        m_url = "";
    }

    private void HidePreview()
    {
        if (m_mainImage is not null)
        {
            m_mainImage.SetTexture(null);
            m_mainImage.Enabled = false;
        }
        if (m_LoadingImage is not null) m_LoadingImage.Enabled = true;
    }

    private void ApplyLockBadges(ResourcesItem item)
    {
        isShowRV = item.isRv == 1 || item.isVip == 1;
        if (VIPManager.Instance.HasFlag(VipFlag.isUnlockImage)) isShowRV = false;
        else if (CatalogueLookup.Current.dataStore.GetState(item.id, StateFlag.isWatchedRv)) isShowRV = false;
        if (item.unlock_type == (int)ResourcesUnlockType.ResourceUnlockTypeDiamondPurchase) isShowRV = false;
        iconAdVideo?.GameObject.SetActive(isShowRV);

        isLockedByDiamond = item.unlock_type == (int)ResourcesUnlockType.ResourceUnlockTypeDiamondPurchase
                            && !CatalogueLookup.Current.dataStore.GetState(item.id, StateFlag.isDiamondUnlock);
        iconDiamond?.GameObject.SetActive(isLockedByDiamond);
    }

    /// <summary>The level an <c>unlock_condition</c> asks for; 0 when it does not parse.</summary>
    public static int RequiredLevel(string? condition) =>
        int.TryParse(condition, NumberStyles.Integer, CultureInfo.InvariantCulture, out var level) ? level : 0;

    private void ApplyLevelLock(ResourcesItem item)
    {
        if (item.category == (int)E_categoryType.level)
        {
            var level = RequiredLevel(item.unlock_condition);
            if (TotalSaveData.Instance.currentLevels < level)
            {
                isUnLockByLv = false;
                lockImage?.GameObject.SetActive(true);
                if (levelText is not null) levelText.Value = "Lv" + level.ToString(CultureInfo.InvariantCulture);
            }
            else
            {
                isUnLockByLv = true;
                lockImage?.GameObject.SetActive(false);
            }
        }
        if (_gridViewType == GridViewType.WeeklyTask)
        {
            isUnLockByLv = false;
            iconDiamond?.GameObject.SetActive(false);
            isLockedByDiamond = false;
        }
    }

    private void ApplyLabelAndAddOns(ResourcesItem item, int dateIndex, float scale)
    {
        if (labelIcon is not null)
        {
            if (item.label == 0)
            {
                SetAdImageStatus(false);
            }
            else
            {
                SetAdImageStatus(true);
                var look = PickLabel(item, labelSprites);
                labelIcon.Color = look.Fill;
                if (labelText is not null)
                {
                    labelText.Value = look.Caption;
                    labelText.Color = look.TextColor;
                }
                if (item.label == (int)LabelType.New && TotalSaveData.Instance.ImageDirtyPercent(item.id) > 0) SetAdImageStatus(false);
                var rt = labelIcon.RectTransform;
                rt.SizeDelta = new Vector2(look.Width, LibraryLook.BadgeHeight);
                var jig = (_gridComponentFlag & (GridComponentFlag.isJigsawOver | GridComponentFlag.isJigsaw)) != 0;
                rt.AnchoredPosition = _gridViewType != GridViewType.WeeklyTask && jig ? _labelPos[1] : _labelPos[0];
                rt.LocalScale = new Vector3(scale, scale, 1f);
            }
        }
        if ((_gridComponentFlag & GridComponentFlag.isPercent) != 0) SetAdImageStatus(false);

        var data = _componentData;
        data.flag = _gridComponentFlag;
        data.item = item;
        data.index = dateIndex;
        foreach (var component in _gridComponents) component.InitComponent(data);

        if (_gridViewType == GridViewType.MyView) SetAdImageStatus(false);
        if (item.jigsawIndex != -1) SetAdImageStatus(false);
        SetDoLikeItImageStatus(item.jigsawIndex < 0 || item.jigsawIndex == item.jigsawCount - 1);
    }

    /// <summary>The badge look of a record: story and study pictures have their own, else by label (the first when out of range).</summary>
    public static LabelLook PickLabel(ResourcesItem item, LabelLook[] looks)
    {
        if (item.IsStory() && looks.Length > 4) return looks[4];
        if (item.IsStudy() && looks.Length > 5) return looks[5];
        var i = item.label - 1;
        return i >= 0 && i < looks.Length ? looks[i] : looks[0];
    }

    private void ApplyPuzzleProgress(ResourcesItem item)
    {
        var parent = puzzleProgress?.Transform.Parent?.GameObject;
        if (parent is null) return;
        var cell = FindPuzzle(item.id);
        if (cell is not null && (_gridComponentFlag & GridComponentFlag.isJigsawOver) == 0 && cell.filledCount != 0)
        {
            parent.SetActive(true);
            var pieces = Math.Max(1, cell.col * cell.raw);
            puzzleProgress!.FillAmount = Math.Clamp((float)cell.filledCount / pieces, 0f, 1f);
            if (puzzleProgressText is not null) puzzleProgressText.Value = cell.filledCount.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            parent.SetActive(false);
        }
    }

    private static PuzzleSaveCell? FindPuzzle(int id)
    {
        var cells = TotalSaveData.Instance.puzzleSaveCellS.m_datas;
        for (var i = 0; i < cells.Count; i++)
            if (cells[i].imgID == id) return cells[i];
        return null;
    }

    public void SetAdImageStatus(bool show) => labelIcon?.GameObject.SetActive(show);

    public void SetDoLikeItImageStatus(bool show) => likeItBtn?.GameObject.SetActive(show);

    // ---- preview ------------------------------------------------------------------------------------

    private void LoadPreview()
    {
        if (m_item is null || m_url.Length == 0) return;
        var painted = TotalSaveData.Instance.IsImageDirty(m_id) || ServerPlayerPicInfoModel.Instance.IsFinishedById(m_id);
        var cache = DataCacheManager.InstanceNotAutoCreate?.GetTextureCache(m_url, painted ? PicTextureType.Paint_Low : PicTextureType.NoPaint_Low);
        if (cache?.GetTexture() is { } cached)
        {
            ShowPreview(m_url, cached);
            return;
        }
        idValue.OnNext(new IdAndType(m_id, ChooseModeType.colorByNumber));
    }

    /// <summary>
    /// Shows a preview result when it answers the current bind; a late result for an earlier record is
    /// dropped (and its texture destroyed unless the texture cache owns it).
    /// </summary>
    public void ShowPreview(string url, Texture2D? texture)
    {
        if (texture is null && url == m_url && m_item is not null) _previewFailed = true;
        if (IsDestroyed || m_mainImage is null || texture is null || texture.IsDestroyed || url != m_url || m_item is null)
        {
            if (texture is { IsDestroyed: false } && !IsCached(url, texture)) EngineObject.DestroyImmediate(texture);
            return;
        }
        var id = TotalSaveData.Instance.GetLastPaintType(m_id) == ChooseModeType.colorByFree ? -3 : m_id;
        var shown = m_mainImage.LoadPictureSmart(m_url, texture, id) ?? texture;
        m_mainImage.Texture = shown;
        m_mainImage.Enabled = true;
        if (m_LoadingImage is not null) m_LoadingImage.Enabled = false;
        if (m_item.isRecommondPic) ServerPlayerPicInfoModel.Instance.AddRecommandId(m_id);
        EventManager.PhotoShowFinish.Invoke();
    }

    private static bool IsCached(string url, Texture2D texture)
    {
        var manager = DataCacheManager.InstanceNotAutoCreate;
        if (manager is null) return false;
        return ReferenceEquals(manager.GetTextureCache(url, PicTextureType.NoPaint_Low)?.GetTexture(), texture)
               || ReferenceEquals(manager.GetTextureCache(url, PicTextureType.Paint_Low)?.GetTexture(), texture);
    }

    // ---- like ---------------------------------------------------------------------------------------

    /// <summary>Toggles the picture's favourite (a whole picture set together).</summary>
    public void OnLikeClick()
    {
        if (m_item is null) return;
        var store = CatalogueLookup.Current.dataStore;
        var old = store.GetState(m_id, StateFlag.isFavorited);
        dontLikeIt?.GameObject.SetActive(!old);
        if (!old)
        {
            Util.Utils.PostStatistic(m_id, Prefs.GetString(AppConst.LOCAL_COUNTRY_NAME, ""), m_item.category, 1, m_item.album);
            PicFavoriteModel.Instance.SetPicFavoriteTime(m_id);
            StatisticInfoModel.Instance.AddDataByInt(StatisticInfoType.love_total, 1);
            StatisticManager.SendTAStatistic("favorite", "item_id", m_id);
        }
        if (m_item.jigsawId != -1)
        {
            var set = SODataManager.Instance?.GetJigsawUnit(m_id);
            if (set is null) return;
            var ids = new List<int>(set.Count);
            foreach (var part in set) ids.Add(part.id);
            store.SetState(ids, StateFlag.isFavorited, !old);
        }
        else
        {
            store.ToggleState(m_id, StateFlag.isFavorited);
        }
    }

    // ---- tap ----------------------------------------------------------------------------------------

    /// <summary>The tap rules, in order; the routine waits only for a key unlock's tip.</summary>
    public async Task<PictureTapOutcome> BtnClick()
    {
        var rt = (RectTransform)Transform;
        GameConfig.enterGamePicItem = new EnterGamePicItem { pos = rt.Position, sizeDelta = rt.Rect.Size };
        GameConfig.IsKeyUnlock = false;
        if (isFlyAniming) return PictureTapOutcome.Busy;
        EventManager.gridViewType = _gridViewType;
        var item = m_item;
        if (item is null) return PictureTapOutcome.NoRecord;
        CurrentImage.resItem = item;
        CurrentImage.id = m_id;
        CurrentRecord = item;

        if (item.category == (int)E_categoryType.level && !isUnLockByLv)
        {
            Actions.ShowToast("Not enough levels", E_toastType.down, 1f);
            return PictureTapOutcome.LevelLocked;
        }
        if (isLockedByDiamond)
        {
            var texture = GetData();
            if (texture is null) return PictureTapOutcome.DiamondNoPreview;
            Actions.OpenDiamondUnlock(_gridViewType, m_id, texture, item.unlock_condition);
            return PictureTapOutcome.DiamondUnlock;
        }
        if (!IsPreviewShown)
        {
            if (_previewFailed)
            {
                // Offline (or the file is broken): say so, and let every failed cell ask again.
                Actions.ShowToast(LocalizationManager.Localize(PreviewsUnavailableKey), E_toastType.top, 2f);
                RetryFailedPreviews?.Invoke();
                return PictureTapOutcome.PreviewNotShown;
            }
            Actions.ShowToast(LocalizationManager.Localize("AdImagePopupView.LoadingPicture"), E_toastType.top, 1f);
            return PictureTapOutcome.PreviewNotShown;
        }
        var finished = ServerPlayerPicInfoModel.Instance.IsFinishedById(m_id);
        var puzzleStarted = TotalSaveData.Instance.IsPuzzleEdited(m_id);
        if (!isShowRV || puzzleStarted)
        {
            if (_gridViewType == GridViewType.JigsawView && finished) return PictureTapOutcome.FinishedInJigsawList;
            var p = TotalSaveData.Instance.ImageDirtyPercent(m_id);
            if (finished || (p > 0f && p <= 1f) || puzzleStarted)
            {
                var id = m_id;
                var button = unLockImgAds;
                Actions.OpenReplay(id, GetData(), () => Actions.RewardedUnlock(button, id, item));
                return PictureTapOutcome.Replay;
            }
            EventManager.chooseModeType = ChooseModeType.colorByNumber;
            Actions.EnterGame(m_id);
            return PictureTapOutcome.Enter;
        }
        if (SeasonTaskModel.Instance.keyCount.Value < 1)
        {
            Actions.RewardedUnlock(unLockImgAds, m_id, item);
            return PictureTapOutcome.RewardedAd;
        }
        Actions.UnLockImg(m_id);
        SeasonTaskModel.Instance.AddKeyCount(-1);
        StatisticManager.SendTAStatistic("item_use", "unlock_image", "key:1");
        GameConfig.CurKeyUnlockID = m_id;
        isFlyAniming = true;
        try
        {
            await Actions.FlyKeyTip(this);
        }
        finally
        {
            isFlyAniming = false;
        }
        iconAdVideo?.GameObject.SetActive(false);
        isShowRV = false;
        GameConfig.IsKeyUnlock = true;
        EnterAfterKeyUnlock(GameConfig.CurKeyUnlockID, item);
        return PictureTapOutcome.KeyUnlock;
    }

    /// <summary>The record of the picture last tapped (the colouring reads it with the id).</summary>
    public static ResourcesItem? CurrentRecord { get; private set; }

    private static void EnterAfterKeyUnlock(int id, ResourcesItem item)
    {
        EventManager.chooseModeType = ChooseModeType.colorByNumber;
        Actions.CloseWindowsForEntry();
        Actions.EnterGame(id);
        StatisticManager.SendTAStatistic("PicEnter", "item_id", id);
        StatisticManager.SendFireBaseStatistic("PicEnter", id.ToString(CultureInfo.InvariantCulture));
    }
}

/// <summary>The look of a label badge: its caption, fill, text colour and width.</summary>
public readonly record struct LabelLook(string Caption, Color Fill, Color TextColor, float Width)
{
    public static readonly LabelLook[] Defaults =
    {
        new("Special", Color.Hex("#7B61FF"), Color.White, 116),
        new("Jigsaw", Color.Hex("#33B679"), Color.White, 108),
        new("NEW", Color.Hex("#FF6F61"), Color.White, 80),
        new("Wallpaper", Color.Hex("#3E8EDE"), Color.White, 140),
        new("Story", Color.Hex("#E5574A"), Color.White, 96),
        new("Study", Color.Hex("#25232A"), Color.White, 96),
    };
}

/// <summary>What a cell hands its add-ons.</summary>
public sealed class GridComponentData
{
    public GridComponentFlag flag;
    public ResourcesItem? item;
    /// <summary>The day number of a daily picture.</summary>
    public int index;
}

/// <summary>An add-on of a picture cell, switched by one flag.</summary>
public class GridComponent : Behaviour
{
    public GridComponentFlag _flag;

    /// <summary>Whether every bit of this add-on's flag is among the data's flags.</summary>
    public bool IsForThisComponent(GridComponentData? data) => data is not null && (data.flag & _flag) == _flag;

    public virtual void InitComponent(GridComponentData data) { }
}

/// <summary>The colouring progress bar of a cell, or its done mark.</summary>
public sealed class GridPercentComponent : GridComponent
{
    public GameObject? _percentGo;
    public RectTransform? _percentFillRect;
    public RectTransform? _percentFillColorRect;
    public Text? _percentFillText;
    public GameObject? _percentOverGo;

    public GridPercentComponent() => _flag = GridComponentFlag.isPercent;

    /// <summary>The coloured width of a bar of width <paramref name="w"/> at fill fraction p.</summary>
    public static float FillWidth(float p, float w) => p <= 0f ? 0f : p >= 1f ? w : 0.1f * w + p * 0.9f * w;

    /// <summary>The caption at fill fraction p ("0%" at none, at least "1%" once started).</summary>
    public static string Caption(float p) =>
        p <= 0f ? "0%" : Math.Max(1, (int)(p * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    public override void InitComponent(GridComponentData data)
    {
        if (!IsForThisComponent(data) || data.item is null) return;
        _percentGo?.SetActive(true);
        var p = TotalSaveData.Instance.ImageDirtyPercent(data.item.id);
        var done = p >= 1f;
        _percentFillRect?.GameObject.SetActive(!done);
        _percentOverGo?.SetActive(done);
        if (done) return;
        if (_percentFillRect is not null && _percentFillColorRect is not null)
        {
            var w = _percentFillRect.Rect.Width;
            _percentFillColorRect.SizeDelta = new Vector2(FillWidth(p, w), _percentFillColorRect.SizeDelta.Y);
        }
        if (_percentFillText is not null) _percentFillText.Value = Caption(p);
    }
}

/// <summary>The day number of a daily picture.</summary>
public sealed class GridDateComponent : GridComponent
{
    public GameObject? dateGo;
    public Text? dateText;

    public GridDateComponent() => _flag = GridComponentFlag.isDaily;

    public override void InitComponent(GridComponentData data)
    {
        if (!IsForThisComponent(data)) return;
        dateGo?.SetActive(true);
        if (dateText is not null) dateText.Value = data.index.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>The marker add-on of a picture-set cell.</summary>
public sealed class GridJigsawComponent : GridComponent
{
    public Image[] _images = Array.Empty<Image>();

    public GridJigsawComponent() => _flag = GridComponentFlag.isJigsaw;
}

/// <summary>The button of a finished picture set's cell.</summary>
public sealed class GridJigsawOverComponent : GridComponent
{
    public GameObject? _btnGo;
    public Image[] _images = Array.Empty<Image>();

    public GridJigsawOverComponent() => _flag = GridComponentFlag.isJigsawOver;

    public override void InitComponent(GridComponentData data)
    {
        if (_btnGo is null) return;
        _btnGo.SetActive(true);
        _btnGo.GetComponent<UI_Btn>()?.InitBtnData();
        if (IsForThisComponent(data)) _btnGo.SetActive(false);
    }
}

/// <summary>Square corners for the cells of a picture-set block, rounded otherwise.</summary>
public sealed class GridCornorRadiusJigSawCompent : GridComponent
{
    public Image? changeCornerRadis;
    public Image? changeCornerRadis_lock;

    public GridCornorRadiusJigSawCompent() => _flag = GridComponentFlag.jigsawCornalRaduis;

    public override void InitComponent(GridComponentData data)
    {
        var square = IsForThisComponent(data);
        if (changeCornerRadis is not null) changeCornerRadis.Enabled = !square;
        if (changeCornerRadis_lock is not null) changeCornerRadis_lock.Enabled = !square;
    }
}
