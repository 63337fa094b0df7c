/*
 * Builds and runs the settings pop-up of the painting screen. A module initializer registers the
 * template, BuildTemplate puts the controls into the window's public fields, and OnInit copies the
 * audio state into the toggles before it listens to them. Changes go straight to the Musician, so
 * closing has nothing to save. Small view behaviours beside the toggles poll them in LateUpdate,
 * which is why a toggle set silently still changes its look. A native ad may join the card a frame
 * after one is reported, and goes when the no-ads state turns on or the window is destroyed.
 */
using System.Globalization;
using System.Numerics;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Ads;
using Tintaro.Game.Framework;
using Color = Tintaro.Engine.Color;

namespace Tintaro.Game.Colouring.Screens;

/// <summary>
/// The painting screen's settings pop-up: music, effects and vibration switches, the background tune and
/// room for a native ad. Switches act at once; the backdrop and OK both close it.
/// </summary>
[UIResPath(Path)]
public sealed class GamingSettingView : BaseWindow, IWindowAnimation
{
    public const string Path = "Prefabs/PopUpWindows/GamingSettingView";
    public const float MaskAlpha = 0.6f;

    // Set with the layout.
    public Toggle? musicToggle, soudToggle, vibrationToggle;
    public List<Toggle> sounds = new();
    public RectTransform? scaleTrans;
    public Button? bgBtn, okBtn;
    public RectTransform? nativePar;
    public string nativeTemplate = NativeAdTemplate.Path;

    // Set at run time.
    public AdsPlacementType adsType = AdsPlacementType.native_feed;
    public GameObject? _adGo;
    public Musician? handler;
    public bool isShowNaitve;

    private readonly CompositeDisposable _subscriptions = new();
    /// <summary>
    /// Set by the first close and not cleared again, so tapping both the backdrop and OK sends the
    /// closing signals once.
    /// </summary>
    private bool _closing;

    /// <summary>The backdrop: its image is the graphic the open and close animations fade.</summary>
    public Image? Backdrop => bgBtn?.GameObject.GetComponent<Image>();

    public override int GetHashCode() => base.GetHashCode();

    public override bool Equals(object? obj) => base.Equals(obj);

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.bgMaskMode = UIWindowBgMaskMode.None;
        property.windowType = UIWindowType.Popup5;
    }

    protected override void OnInit()
    {
        bgBtn?.OnClickDelayAsObservable().Subscribe(_ => CloseView()).AddTo(_subscriptions);
        okBtn?.OnClickDelayAsObservable().Subscribe(_ => CloseView()).AddTo(_subscriptions);
        handler = Musician.Instance;
        // Without a Musician or an audio manager the window still opens and closes, but its
        // toggles stay unwired and no ad is requested, because the rest of the method is skipped.
        if (handler is null || AudioManager.Instance is not { } audio) return;

        // The audio side stores mutes while the switches show what is on, hence the negation here
        // and in the listeners below. Setting without notice, before any listener is added, keeps
        // the opening of the window from writing settings back.
        musicToggle?.SetIsOnWithoutNotify(!audio.m_isMuteBGM);
        soudToggle?.SetIsOnWithoutNotify(!audio.m_isMuteEffect);
        vibrationToggle?.SetIsOnWithoutNotify(!audio.IsMuteVibration);
        var current = handler.CurrentMusicID;
        // A chip's position in the list is its music id, so at most one chip starts on; an id
        // outside the list leaves them all off.
        for (var i = 0; i < sounds.Count; i++) sounds[i].SetIsOnWithoutNotify(i == current);

        musicToggle?.OnValueChanged.AddListener(on => handler.MuteMusic(!on));
        soudToggle?.OnValueChanged.AddListener(on => handler.MuteAudioEffect(!on));
        vibrationToggle?.OnValueChanged.AddListener(on => handler.MuteVibration(!on));
        for (var i = 0; i < sounds.Count; i++)
        {
            // Each listener needs its own copy; the shared loop variable would have reached
            // sounds.Count by the time a chip is tapped.
            var id = i;
            sounds[i].OnValueChanged.AddListener(on =>
            {
                // The chip that turns off also reports a change; acting on the one that turns on
                // keeps a switch of tune to a single ChangeMusic call.
                if (on) handler.ChangeMusic(id);
            });
        }

        // Reacts to true alone, so an ad already on the card disappears while the window is still
        // open.
        VIPManager.Instance.playerStateValue.noAds.Where(static v => v).Subscribe(_ => IsRemoveAd()).AddTo(_subscriptions);

        if (GameConfig.NativeSettingAds == 1 && !VIPManager.Instance.HasFlag(VipFlag.isNoads))
        {
            var ads = AdsManager.Instance;
            // Take(1) limits the window to one ad. It is added a frame later, and the check made
            // at that point drops it if the window has been destroyed or an ad is already in
            // place.
            ads?.TryNative(adsType).Take(1).Subscribe(
                _ => DelayedActionController.DelayDoActionNextFrame(() => { if (this && !isShowNaitve) AddNative(); }),
                result => { if (result.IsFailure) Log.Info("[AdTools] remote close natvie Ad"); }).AddTo(_subscriptions);
        }
    }

    /// <summary>Closes the window with its animation; the painting screen restores its banner when it is gone.</summary>
    public void CloseView()
    {
        if (_closing) return;
        _closing = true;
        Close(true);
        // These two signals reverse the pair the painting screen sends when it opens this window;
        // leaving one out would keep that state switched after the pop-up has gone.
        EventManager.OnShowShopView.Invoke(false);
        EventManager.IsInPaint.Invoke(true);
    }

    /// <summary>Releases and destroys the native ad view, when there is one.</summary>
    public void IsRemoveAd()
    {
        // Reached both from the no-ads stream and from the window's destruction, so repeated calls
        // must do no harm: after the first one _adGo is null and just the flag is written.
        isShowNaitve = false;
        if (_adGo is null) return;
        // The ad component is disposed while its game object still exists; destroying the object
        // comes second.
        _adGo.GetComponent<AdmobNativeAd>()?.Dispose();
        Destroy(_adGo);
        _adGo = null;
    }

    private void AddNative()
    {
        _adGo = Resources.Instantiate(nativeTemplate, nativePar);
        AdsManager.Instance?.ShowNativeAd(adsType, _adGo);
        _adGo.Transform.LocalScale = Vector3.One;
        // Set last, once the view exists and has been handed to the ads manager; the delayed check
        // in OnInit reads it to avoid a second view.
        isShowNaitve = true;
    }

    protected override void OnDestroyWindow()
    {
        // Ends the ad view first, then the subscriptions, which cover both buttons, the no-ads
        // stream and an ad request that has not been answered yet.
        IsRemoveAd();
        _subscriptions.Dispose();
    }

    public void EnterAnimation(UIWindowContextData? showData, Action onComplete)
    {
        // Without a card there is nothing to animate, but the completion callback must still run
        // or the caller would wait for an opening that never ends.
        if (scaleTrans is null) { onComplete(); return; }
        UITweenHelper.PopupOpen2(scaleTrans, Backdrop, onComplete);
    }

    public void ExitAnimation(UIWindowContextData? hideData, Action onComplete)
    {
        if (scaleTrans is null) { onComplete(); return; }
        UITweenHelper.PopupClose2(scaleTrans, Backdrop, onComplete);
    }

    // ---- template ----

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate()
    {
        // A template already registered under the same path is kept, so another one can take this
        // one's place by registering earlier.
        if (!Resources.HasTemplate(Path)) Resources.RegisterTemplate(Path, BuildTemplate);
        if (!Resources.HasTemplate(NativeAdTemplate.Path)) Resources.RegisterTemplate(NativeAdTemplate.Path, NativeAdTemplate.Build);
    }

    public const float PanelWidth = 624f;
    public const float PanelHeight = 880f;

    public static GameObject BuildTemplate()
    {
        var root = WindowTemplates.CreateWindowRoot("GamingSettingView");
        // The root stays inactive while the tree is built and is switched on at the end, when the
        // window's fields have been assigned.
        root.GameObject.SetActive(false);
        var w = root.GameObject.AddComponent<GamingSettingView>();

        var backdrop = UIBuilder.CreateOverlay(root, "Backdrop", new Color(0, 0, 0, MaskAlpha));
        var bg = backdrop.GameObject.AddComponent<Button>();
        bg.Transition = SelectableTransition.None;
        w.bgBtn = bg;

        // The card holds the shadow, the panel and the controls and is the rectangle the
        // animations scale. The backdrop is its sibling, so it fades without being scaled.
        var card = UIBuilder.CreateRect(root, "Card");
        card.WithAnchor(AnchorPreset.MiddleCenter).WithSize(PanelWidth, PanelHeight);
        UIBuilder.CreateShadow(card, "Shadow");
        var panel = UIBuilder.CreatePanel(card, "Panel", UIStyle.Panel, 28);
        panel.RectTransform.Stretch();
        w.scaleTrans = card;

        var title = Label(card, "Title", "Settings.Title", UIStyle.TitleSize, UIStyle.TextPrimary, UIStyle.Bold, TextAnchor.MiddleCenter);
        title.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithSize(-64, 64).WithPosition(0, -40);

        string[] rows = { "Settings.Music", "Settings.Sound", "Settings.Vibration" };
        var toggles = new Toggle[rows.Length];
        for (var i = 0; i < rows.Length; i++)
        {
            // The row centres fall at -140, -236 and -332. Each divider sits 48 lower, at -188,
            // -284 and -380, which is halfway to the next row.
            var y = -140 - i * 96f;
            var label = Label(card, "Row" + i, rows[i], UIStyle.BodySize, UIStyle.TextPrimary, UIStyle.Regular, TextAnchor.MiddleLeft);
            label.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithPivot(0.5f, 0.5f).WithSize(-96, 72).WithPosition(0, y);
            // The switch is placed by its centre: 48 of margin plus 44, half of its 88 width, puts
            // its right edge 48 inside the card, in line with the divider.
            toggles[i] = SwitchToggle(card, "Switch" + i, new Vector2(-48 - 44, y));
            var line = UIBuilder.CreateImage(card, "Divider" + i, UIStyle.Divider);
            line.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithPivot(0.5f, 0.5f).WithSize(-96, 2).WithPosition(0, y - 48);
            line.RaycastTarget = false;
        }
        // The indexes follow the order of the rows array above; reordering the rows without these
        // lines would tie a label to the wrong setting.
        w.musicToggle = toggles[0];
        w.soudToggle = toggles[1];
        w.vibrationToggle = toggles[2];

        var tunes = Label(card, "TunesTitle", "GamingSetting.Tunes", UIStyle.CaptionSize + 2, UIStyle.TextSecondary, UIStyle.SemiBold, TextAnchor.MiddleLeft);
        tunes.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithSize(-96, 40).WithPosition(0, -440);
        var group = card.GameObject.AddComponent<ToggleGroup>();
        const float chipW = 124, chipH = 64, chipGap = 12;
        // Centre of the first chip in a row centred on the card. If there were four tunes, the row
        // would be 4 * 124 + 3 * 12 = 532 wide, the first centre at -266 + 62 = -204, and steps of
        // 136 would end at 204.
        var startX = -(Musician.TuneCount * chipW + (Musician.TuneCount - 1) * chipGap) / 2f + chipW / 2f;
        for (var i = 0; i < Musician.TuneCount; i++)
        {
            var chip = UIBuilder.CreatePill(card, "Tune" + i, UIStyle.Background);
            chip.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithSize(chipW, chipH).WithPosition(startX + i * (chipW + chipGap), -512);
            var on = UIBuilder.CreatePill(chip.RectTransform, "On", UIStyle.Accent);
            on.RectTransform.Stretch();
            on.RaycastTarget = false;
            // The label counts from 1 while the music id counts from 0, so the chip reading 1
            // plays tune 0.
            var text = UIStyle.CreateText(chip.RectTransform, "Label", LocalizationManager.Localize("GamingSetting.Tune", i + 1), UIStyle.CaptionSize + 2,
                                          UIStyle.TextSecondary, UIStyle.SemiBold);
            text.RectTransform.Stretch();
            text.RaycastTarget = false;
            var toggle = chip.GameObject.AddComponent<Toggle>();
            toggle.Transition = SelectableTransition.None;
            toggle.Group = group;
            var chipView = chip.GameObject.AddComponent<ChipView>();
            chipView.toggle = toggle;
            chipView.on = on.GameObject;
            chipView.label = text;
            // The order of adding matters: OnInit takes the position in this list as the music id.
            w.sounds.Add(toggle);
        }

        var native = UIBuilder.CreateRect(card, "NativePar");
        native.WithAnchor(AnchorPreset.StretchTop).WithSize(-64, 110).WithPosition(0, -610);
        w.nativePar = native;

        var ok = UIStyle.CreateButton(card, "Ok", LocalizationManager.Localize("Common.Ok"), UIStyle.Accent, Color.White, PanelWidth - 96);
        ok.RectTransform.WithAnchor(AnchorPreset.BottomCenter).WithSize(PanelWidth - 96, 96).WithPosition(0, 40);
        w.okBtn = ok;

        root.GameObject.SetActive(true);
        return root.GameObject;
    }


    private static Text Label(Transform parent, string name, string key, float size, Color color, Tintaro.Engine.Graphics.Font? font, TextAnchor alignment)
    {
        var text = UIStyle.CreateText(parent, name, LocalizationManager.Localize(key), size, color, font, alignment);
        text.GameObject.AddComponent<LocalizedText>().LocalizationKey = key;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>An on/off switch: a pill track that turns accent while on and a knob that slides across.</summary>
    private static Toggle SwitchToggle(RectTransform parent, string name, Vector2 position)
    {
        // The Toggle sits on the track, and the fill and knob ignore raycasts so that a tap on
        // them reaches it. The toggle draws no transition of its own; SwitchView moves the knob
        // and shows the fill.
        var track = UIBuilder.CreatePill(parent, name, UIStyle.Divider);
        track.RectTransform.WithAnchor(AnchorPreset.TopRight).WithPivot(0.5f, 0.5f).WithSize(88, 48).WithPosition(position.X, position.Y);
        var fill = UIBuilder.CreatePill(track.RectTransform, "On", UIStyle.Accent);
        fill.RectTransform.Stretch();
        fill.RaycastTarget = false;
        var knob = UIBuilder.CreateImage(track.RectTransform, "Knob", Color.White, UISprites.Circle());
        knob.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(40, 40);
        knob.RaycastTarget = false;
        var toggle = track.GameObject.AddComponent<Toggle>();
        toggle.Transition = SelectableTransition.None;
        var view = track.GameObject.AddComponent<SwitchView>();
        view.toggle = toggle;
        view.fill = fill.GameObject;
        view.knob = knob.RectTransform;
        return toggle;
    }
}

/// <summary>Keeps a switch's look in step with its toggle (also when set without notifying).</summary>
public sealed class SwitchView : Behaviour
{
    public Toggle? toggle;
    public GameObject? fill;
    public RectTransform? knob;
    /// <summary>
    /// Last state drawn, 0 or 1. Starting at -1 matches neither, so the first LateUpdate with a
    /// toggle draws the switch whatever its state.
    /// </summary>
    private int _shown = -1;

    protected override void LateUpdate()
    {
        if (toggle is null) return;
        var on = toggle.IsOn ? 1 : 0;
        if (on == _shown) return;
        // The first drawing places the knob directly, so a switch that is on does not slide when
        // the window opens; later changes are animated.
        var first = _shown < 0;
        _shown = on;
        fill?.SetActive(on == 1);
        if (knob is null) return;
        // Offsets from the track's centre: half the track is 44 and half the knob 20, so a shift
        // of 20 leaves a gap of 4 at the end.
        var x = on == 1 ? 20f : -20f;
        // A slide still running is stopped first; otherwise two tweens would write the same
        // position after a quick double tap.
        Tweens.Kill(knob);
        if (first) knob.AnchoredPosition = new Vector2(x, 0);
        else Tween.To(() => knob.AnchoredPosition, p => knob.AnchoredPosition = p, new Vector2(x, 0), 0.2f).SetEase(Ease.OutCubic).SetTarget(knob);
    }
}

/// <summary>Keeps a tune chip's look in step with its toggle: accent and white text while on.</summary>
public sealed class ChipView : Behaviour
{
    public Toggle? toggle;
    public GameObject? on;
    public Text? label;
    private int _shown = -1;

    protected override void LateUpdate()
    {
        if (toggle is null) return;
        var isOn = toggle.IsOn ? 1 : 0;
        // Polling costs one comparison a frame while nothing changes. As in SwitchView, the -1
        // start forces the first drawing.
        if (isOn == _shown) return;
        _shown = isOn;
        on?.SetActive(isOn == 1);
        if (label is not null) label.Color = isOn == 1 ? Color.White : UIStyle.TextSecondary;
    }
}

/// <summary>The native ad view's template: a strip the ad provider fills, a rounded placeholder until then.</summary>
public static class NativeAdTemplate
{
    public const string Path = "Prefabs/Ads/NativeAdView";

    public static GameObject Build()
    {
        var root = PaletteLayout.NewRect("NativeAdView");
        root.GameObject.SetActive(false);
        root.Stretch();
        NativeAdCells.FillStrip(root);
        root.GameObject.SetActive(true);
        return root.GameObject;
    }
}
