using System.Globalization;
using System.Numerics;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.UI;
using Tintaro.Game.Analytics;
using Tintaro.Game.Colouring;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;
using Color = Tintaro.Engine.Color;

namespace Tintaro.Game.Progression.Tasks;

/// <summary>
/// Buys a diamond-locked picture: shows its preview, its price and the balance; "Unlock" spends the
/// diamonds, marks the picture diamond-unlocked, counts the balance down and enters the picture. With too
/// few diamonds a toast says so and the shop is offered. A price that is not a whole number of 0 or more
/// is refused (and logged): such a picture cannot be bought until the catalogue gives it a price.
/// Arguments: "viewType" (<see cref="GridViewType"/>), "id", "texture", "price" (the catalogue's text).
/// </summary>
[UIResPath(TemplatePath)]
public sealed class Panel_DiamondUnlock : BaseWindow, IWindowAnimation
{
    public const string TemplatePath = "Prefabs/PopUpWindows/SeasonTask/Panel_DiamondUnlock";
    public const float FrameHeight = 400f, CountSeconds = 0.5f;

    /// <summary>A picture was bought with diamonds (its id).</summary>
    public static GameEvent<int> OnUnlocked = new();

    public RectTransform? bg;
    public Button? getButton, closeBtn, shopBtn;
    public RawImage? pic;
    public Text? countText, diamondText;
    public RectTransform? imageRect;
    public int m_id;
    public ResourcesItem? m_res;
    /// <summary>The price; -1 when the catalogue's text is not a price.</summary>
    public int diamondUnlockCount;
    public GridViewType _gridViewType;

    private readonly CompositeDisposable _subs = new();
    private bool _spending;

    static Panel_DiamondUnlock() => FrameworkReset.Register(static () => OnUnlocked = new GameEvent<int>());

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate() => PopupWindows.RegisterTemplate(TemplatePath, BuildTemplate);

    public static GameObject BuildTemplate()
    {
        var (root, card) = PopupWindows.BuildCard("Panel_DiamondUnlock", 620, 940, shadow: false);
        var w = root.GameObject.AddComponent<Panel_DiamondUnlock>();
        w.bg = card;
        var balance = UIBuilder.CreatePill(card, "Balance", UIStyle.Background);
        balance.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithSize(200, 56).WithPosition(0, -36);
        var (gem, _) = TaskLook.Badge(balance.RectTransform, "Icon", 44, UIStyle.Gold, TaskIcons.Diamond(), 0.62f);
        gem.RectTransform.WithAnchor(AnchorPreset.MiddleLeft).WithPosition(8, 0);
        w.diamondText = TaskLook.Label(balance.RectTransform, "DiamondText", "0", UIStyle.BodySize, UIStyle.TextPrimary, UIStyle.Bold, TextAnchor.MiddleLeft);
        w.diamondText.RectTransform.Stretch(60, 0, 12, 0);
        var frame = UIBuilder.CreatePanel(card, "ImageRect", UIStyle.Background, 20);
        frame.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithSize(FrameHeight, FrameHeight).WithPosition(0, -116);
        w.imageRect = frame.RectTransform;
        var image = UIBuilder.CreateRawImage(frame.RectTransform, "Pic", null);
        image.RectTransform.Stretch(10);
        image.RaycastTarget = false;
        w.pic = image;
        var price = UIStyle.CreateText(card, "CountText", "", UIStyle.HeadingSize, UIStyle.TextPrimary, UIStyle.SemiBold);
        price.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithSize(540, 48).WithPosition(0, -540);
        w.countText = price;
        w.getButton = PopupWindows.AddBottomButton(card, "GetButton", "Unlock", UIStyle.Gold, UIStyle.TextPrimary, 0, 208, 460);
        w.shopBtn = PopupWindows.AddBottomButton(card, "ShopBtn", LocalizationManager.Localize("DiamondUnlock.Shop"), UIStyle.Divider, UIStyle.TextPrimary, 0, 116, 460, 76);
        w.closeBtn = PopupWindows.AddBottomButton(card, "CloseBtn", "Not now", UIStyle.Panel, UIStyle.TextSecondary, 0, 36, 460, 64);
        return PopupWindows.Finish(root);
    }

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.windowType = UIWindowType.Popup;
        property.bgMaskMode = UIWindowBgMaskMode.Black;
    }

    protected override void OnInit()
    {
        closeBtn?.OnClickDelayAsObservable().Subscribe(_ => Close(true)).AddTo(_subs);
        getButton?.OnClickDelayAsObservable().Subscribe(_ => OnGetBtnClick()).AddTo(_subs);
        shopBtn?.OnClickDelayAsObservable().Subscribe(_ => OnShopClick()).AddTo(_subs);
    }

    protected override void OnBeforeShow(UIWindowContextData? showData)
    {
        if (diamondText is not null) diamondText.Value = SeasonTaskModel.Instance.diamondCount.Value.ToString(CultureInfo.InvariantCulture);
        if (showData?["id"] is int id)
            SetImageId(showData["viewType"] is GridViewType type ? type : GridViewType.None, id, showData["texture"] as Texture, showData["price"] as string ?? "");
    }

    /// <summary>The price a catalogue text gives: a whole number of 0 or more, else none.</summary>
    public static int? ParsePrice(string? text) =>
        int.TryParse(text?.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var price) ? price : null;

    /// <summary>Fills the window with the picture (its frame keeps its height and takes the picture's shape), its record and its price.</summary>
    public void SetImageId(GridViewType gridViewType, int id, Texture? tex, string count)
    {
        _gridViewType = gridViewType;
        if (pic is not null) pic.Texture = tex;
        if (imageRect is not null && tex is not null && tex.Height > 0)
        {
            var height = imageRect.SizeDelta.Y;
            imageRect.SizeDelta = new Vector2(MathF.Round(height * tex.Width / tex.Height, MidpointRounding.ToEven), height);
        }
        m_id = id;
        m_res = SODataManager.Instance?.GetItemData(id);
        var price = ParsePrice(count);
        diamondUnlockCount = price ?? -1;
        if (price is null) Log.Warning($"[diamonds] picture {id.ToString(CultureInfo.InvariantCulture)} has no price it can be bought for: \"{count}\"");
        if (countText is not null)
            countText.Value = price is { } p ? LocalizationManager.Localize("DiamondUnlock.Price", p) : LocalizationManager.Localize("DiamondUnlock.BadPrice");
        StatisticManager.SendFireBaseStatistic("spurchasepic:click", id.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Spends the price when the wallet holds it, marks the picture unlocked and, after the count-down,
    /// enters it. False when nothing was spent: a price that is not one, or too few diamonds.
    /// </summary>
    public bool OnGetBtnClick()
    {
        if (_spending) return false;
        if (diamondUnlockCount < 0)
        {
            Log.Warning("[diamonds] refused to unlock picture " + m_id.ToString(CultureInfo.InvariantCulture) + ": its price is not a number");
            Toast.Show(LocalizationManager.Localize("DiamondUnlock.BadPrice"), E_toastType.down);
            return false;
        }
        var before = Prefs.GetInt(AppConst.DIAMOND_COUNT, 0);
        if (before < diamondUnlockCount)
        {
            Toast.Show("Not enough diamonds", E_toastType.down, 1f);
            OnShopClick();
            return false;
        }
        _spending = true;
        CatalogueLookup.Current.dataStore.SetState(m_id, StateFlag.isDiamondUnlock, true);
        ServerPlayerPicInfoModel.Instance.SetPicInfoState(m_id, PlayerPicInfoState.Unlocked);
        var wallet = SeasonTaskModel.Instance;
        wallet.AddSeasonUnlockDiamondAlbum(m_id);
        wallet.AddDiamodsCount(-diamondUnlockCount);
        var after = wallet.diamondCount.Value;
        var price = diamondUnlockCount;
        var id = m_id;
        Log.Info($"[diamonds] picture {id.ToString(CultureInfo.InvariantCulture)} unlocked for {price.ToString(CultureInfo.InvariantCulture)} diamonds");
        void Done()
        {
            StatisticManager.SendTAPropUseEvent(TAPropUseType.UnlockImage, TAPropType.Diamand, price);
            StatisticManager.SendFireBaseStatistic("purchasepic:unlock", id.ToString(CultureInfo.InvariantCulture));
            if (GamingLogic.HasInstance) GamingLogic.Instance?.RefreshMainViewStatus.OnNext(Unit.Default);
            OnUnlocked.Invoke(id);
            Close(true);
            EnterGameById();
        }
        if (diamondText is null) Done();
        else Util.Utils.DoNum(diamondText, before, after, CountSeconds).SetEase(Ease.Linear).OnComplete(Done);
        return true;
    }

    /// <summary>Enters the bought picture in colour by number.</summary>
    public void EnterGameById()
    {
        EventManager.gridViewType = _gridViewType;
        CurrentImage.resItem = m_res;
        CurrentImage.id = m_id;
        EventManager.chooseModeType = ChooseModeType.colorByNumber;
        EnterGameManager.Instance?.EnterGameById(m_id);
    }

    /// <summary>The shop, which is still to come: a toast says so.</summary>
    public void OnShopClick() => Ads.Shop4View.Open();

    protected override void OnClickBgMask() => Close(true);

    protected override void OnAndroidBackDown() => Close(true);

    protected override void OnDestroyWindow() => _subs.Dispose();

    public void EnterAnimation(UIWindowContextData? data, Action onComplete) => PopupWindows.Open(bg, BgMask, 0.6f, onComplete);

    public void ExitAnimation(UIWindowContextData? data, Action onComplete) => PopupWindows.Close(bg, BgMask, onComplete);
}
