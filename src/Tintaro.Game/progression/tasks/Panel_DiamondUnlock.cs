using System.Globalization;
using System.Numerics;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.UI;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Progression.Tasks;

/// <summary>
/// Buys a diamond-locked picture: shows its preview and price; "Unlock" spends the diamonds, marks the
/// picture's diamond-unlocked state and raises <see cref="OnUnlocked"/> (the gallery then redraws its page).
/// Arguments: "viewType" (<see cref="GridViewType"/>), "id", "texture", "price" (text, as the catalogue
/// writes it; a price that does not parse counts as 0).
/// </summary>
[UIResPath(TemplatePath)]
public sealed class Panel_DiamondUnlock : BaseWindow, IWindowAnimation
{
    public const string TemplatePath = "Prefabs/PopUpWindows/SeasonTask/Panel_DiamondUnlock";

    /// <summary>A picture was bought with diamonds (its id).</summary>
    public static GameEvent<int> OnUnlocked = new();

    public RectTransform? panel;
    public RawImage? preview;
    public Text? priceText;
    public Button? unlockButton;
    public Button? closeButton;
    private int _id;
    private int _price;

    static Panel_DiamondUnlock() => FrameworkReset.Register(static () => OnUnlocked = new GameEvent<int>());

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate() => PopupWindows.RegisterTemplate(TemplatePath, BuildTemplate);

    public static GameObject BuildTemplate()
    {
        var (root, card) = PopupWindows.BuildCard("Panel_DiamondUnlock", 600, 760, shadow: false);
        var w = root.GameObject.AddComponent<Panel_DiamondUnlock>();
        w.panel = card;
        var image = UIBuilder.CreateRawImage(card, "Preview", null);
        image.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithPosition(0, -48).WithSize(400, 400);
        image.RaycastTarget = false;
        w.preview = image;
        var price = UIStyle.CreateText(card, "Price", "", UIStyle.HeadingSize, UIStyle.TextPrimary, UIStyle.SemiBold);
        price.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithPosition(0, -476).WithSize(520, 48);
        w.priceText = price;
        w.unlockButton = PopupWindows.AddBottomButton(card, "Unlock", "Unlock", UIStyle.Gold, UIStyle.TextPrimary, 0, 136, 440);
        w.closeButton = PopupWindows.AddBottomButton(card, "Close", "Not now", UIStyle.Panel, UIStyle.TextSecondary, 0, 40, 440, 72);
        return PopupWindows.Finish(root);
    }

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.windowType = UIWindowType.Popup;
        property.bgMaskMode = UIWindowBgMaskMode.Black;
    }

    protected override void OnStart()
    {
        unlockButton?.OnClickDelayAsObservable().Subscribe(_ => Unlock());
        closeButton?.OnClickDelayAsObservable().Subscribe(_ => Hide());
    }

    protected override void OnBeforeShow(UIWindowContextData? showData)
    {
        _id = showData?["id"] is int id ? id : 0;
        _price = int.TryParse(showData?["price"] as string, NumberStyles.Integer, CultureInfo.InvariantCulture, out var p) ? Math.Max(0, p) : 0;
        if (preview is not null) preview.Texture = showData?["texture"] as Texture;
        if (priceText is not null) priceText.Value = _price.ToString(CultureInfo.InvariantCulture) + " diamonds";
    }

    protected override void OnClickBgMask() => Hide();

    protected override void OnAndroidBackDown() => Hide();

    /// <summary>Spends the price when the wallet holds it; otherwise a toast says so.</summary>
    public bool Unlock()
    {
        var wallet = SeasonTaskModel.Instance;
        if (wallet.diamondCount.Value < _price)
        {
            Toast.Show("Not enough diamonds", E_toastType.down, 1f);
            Ads.Shop4View.Open();
            return false;
        }
        wallet.AddDiamodsCount(-_price);
        CatalogueLookup.Current.dataStore.SetState(_id, StateFlag.isDiamondUnlock, true);
        Hide();
        OnUnlocked.Invoke(_id);
        return true;
    }

    public void EnterAnimation(UIWindowContextData? data, Action onComplete) => PopupWindows.Open(panel, BgMask, 0.6f, onComplete);

    public void ExitAnimation(UIWindowContextData? data, Action onComplete) => PopupWindows.Close(panel, BgMask, onComplete);
}
