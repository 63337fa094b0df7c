/*
 * Builds the music popup in code and ties its controls to the audio objects. When the assembly
 * loads, `BuildTemplate` is registered under `Path`; it creates the object tree and stores the
 * controls in the view's public fields. `OnInit` depends on those fields: it copies the current
 * audio state into the toggles, then attaches the listeners that send changes to `Musician`. State
 * is read from `AudioManager` and `Musician`, while changes go only through `Musician`.
 */
using System.Numerics;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Colouring.Screens;
using Color = Tintaro.Engine.Color;

namespace Tintaro.Game.Framework;

/// <summary>
/// The small music window: the music, sound and vibration switches and the choice of tune. Switches act at once
/// (the tune already playing is not restarted); the close button, the backdrop and the back key hide it.
/// </summary>
[UIResPath(Path)]
public sealed class MusicianView : BaseWindow, IWindowAnimation
{
    public const string Path = "Prefabs/PopUpWindows/Musicain";

    public Toggle? musicToggle, soudToggle, vibrationToggle;
    /// <summary>
    /// A toggle's index here is the tune id passed to `ChangeMusic`, so the order of the list
    /// matters.
    /// </summary>
    public List<Toggle> sounds = new();
    public RectTransform? scaleTrans;
    public Image? backdrop;
    public Button? closeBtn, backdropBtn;
    public Musician? handler;
    private readonly CompositeDisposable _subscriptions = new();

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.windowType = UIWindowType.Popup2;
        property.bgMaskMode = UIWindowBgMaskMode.None;
    }

    protected override void OnInit()
    {
        // Both closing routes are wired before the null check below, so the window can still be
        // closed when the audio objects are missing.
        closeBtn?.OnClickDelayAsObservable().Subscribe(_ => Hide()).AddTo(_subscriptions);
        backdropBtn?.OnClickDelayAsObservable().Subscribe(_ => Hide()).AddTo(_subscriptions);
        handler = Musician.Instance;
        var audio = AudioManager.Instance;
        if (handler is null || audio is null) return;
        // The audio side stores mute flags while the switches show "on", hence the negation here
        // and in the listeners. Setting the state without notifying, before any listener is
        // attached, keeps opening the window from changing the audio.
        musicToggle?.SetIsOnWithoutNotify(!audio.IsMuteMusic);
        soudToggle?.SetIsOnWithoutNotify(!audio.IsMuteEffect);
        vibrationToggle?.SetIsOnWithoutNotify(!audio.IsMuteVibration);
        // If `CurrentMusicID` lies outside the list, no index matches and every chip is set to
        // off.
        for (var i = 0; i < sounds.Count; i++) sounds[i].SetIsOnWithoutNotify(i == handler.CurrentMusicID);

        musicToggle?.OnValueChanged.AddListener(on => handler.MuteMusic(!on));
        soudToggle?.OnValueChanged.AddListener(on => handler.MuteAudioEffect(!on));
        vibrationToggle?.OnValueChanged.AddListener(on => handler.MuteVibration(!on));
        for (var i = 0; i < sounds.Count; i++)
        {
            // A `for` loop has one `i` shared by all its lambdas. Without this copy, each listener
            // would see the final value, `sounds.Count`, instead of its own tune id.
            var id = i;
            // Only the chip turning on acts; the one turning off must not request its own tune.
            sounds[i].OnValueChanged.AddListener(on => { if (on) handler.ChangeMusic(id); });
        }
    }

    protected override void OnAndroidBackDown() => Hide();

    protected override void OnDestroyWindow() => _subscriptions.Dispose();

    public void EnterAnimation(UIWindowContextData? showData, Action onComplete)
    {
        // With no card to animate, completion is reported at once, so the caller still gets its
        // callback.
        if (scaleTrans is null) { onComplete(); return; }
        UITweenHelper.PopupOpen2(scaleTrans, backdrop, onComplete);
    }

    public void ExitAnimation(UIWindowContextData? hideData, Action onComplete)
    {
        if (scaleTrans is null) { onComplete(); return; }
        UITweenHelper.PopupClose2(scaleTrans, backdrop, onComplete);
    }

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate() => PopupWindows.RegisterTemplate(Path, BuildTemplate);

    private const float Width = 600f, Height = 640f;

    public static GameObject BuildTemplate()
    {
        var root = WindowTemplates.CreateWindowRoot("Musicain");
        // The root stays inactive until the tree and the view's fields are complete; activating it
        // is the last step.
        root.GameObject.SetActive(false);
        var w = root.GameObject.AddComponent<MusicianView>();
        var back = UIBuilder.CreateOverlay(root, "Backdrop", new Color(0, 0, 0, 0.6f));
        w.backdrop = back;
        var backBtn = back.GameObject.AddComponent<Button>();
        backBtn.Transition = SelectableTransition.None;
        w.backdropBtn = backBtn;

        var card = UIBuilder.CreateRect(root, "Card").WithAnchor(AnchorPreset.MiddleCenter).WithSize(Width, Height);
        UIBuilder.CreateShadow(card, "Shadow").RectTransform.Stretch();
        UIBuilder.CreatePanel(card, "Panel", UIStyle.Panel, 28).RectTransform.Stretch();
        // The card is animated rather than the root, so the backdrop is passed to the tween
        // separately.
        w.scaleTrans = card;
        var title = UIStyle.CreateText(card, "Title", LocalizationManager.Localize("Settings.Music"), UIStyle.HeadingSize, UIStyle.TextPrimary, UIStyle.Bold);
        title.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithSize(-64, 64).WithPosition(0, -48);
        title.RaycastTarget = false;

        // The order must match the assignments from `toggles[0]` to `toggles[2]` below.
        string[] keys = { "Settings.Music", "Settings.Sound", "Settings.Vibration" };
        var toggles = new Toggle[3];
        for (var i = 0; i < keys.Length; i++)
        {
            // Row centres fall at -130, -220 and -310. Label and switch share this y and a centred
            // pivot, which keeps them level.
            var y = -130 - i * 90f;
            var label = UIStyle.CreateText(card, "Row" + i, LocalizationManager.Localize(keys[i]), UIStyle.BodySize, UIStyle.TextPrimary, UIStyle.Regular, TextAnchor.MiddleLeft);
            label.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithPivot(0.5f, 0.5f).WithSize(-96, 72).WithPosition(0, y);
            label.RaycastTarget = false;
            toggles[i] = Switch(card, "Switch" + i, y);
        }
        w.musicToggle = toggles[0];
        w.soudToggle = toggles[1];
        w.vibrationToggle = toggles[2];

        var group = card.GameObject.AddComponent<ToggleGroup>();
        const float chipW = 150, chipGap = 16;
        // Centre of the first chip in a row centred on the card. With three tunes the row is 3 *
        // 150 + 2 * 16 = 482 wide, so the centres are -166, 0 and 166. Four would need 648, more
        // than the card's 600.
        var startX = -(Musician.TuneCount * chipW + (Musician.TuneCount - 1) * chipGap) / 2f + chipW / 2f;
        for (var i = 0; i < Musician.TuneCount; i++)
        {
            var chip = UIBuilder.CreatePill(card, "Tune" + i, UIStyle.Background);
            chip.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithSize(chipW, 64).WithPosition(startX + i * (chipW + chipGap), -430);
            var on = UIBuilder.CreatePill(chip.RectTransform, "On", UIStyle.Accent);
            on.RectTransform.Stretch();
            on.RaycastTarget = false;
            // Labels count from 1, whereas tune ids count from 0.
            var text = UIStyle.CreateText(chip.RectTransform, "Label", LocalizationManager.Localize("GamingSetting.Tune", i + 1), UIStyle.CaptionSize + 2, UIStyle.TextSecondary, UIStyle.SemiBold);
            text.RectTransform.Stretch();
            text.RaycastTarget = false;
            var toggle = chip.GameObject.AddComponent<Toggle>();
            toggle.Transition = SelectableTransition.None;
            toggle.Group = group;
            var view = chip.GameObject.AddComponent<ChipView>();
            view.toggle = toggle;
            view.on = on.GameObject;
            view.label = text;
            // Adding in loop order makes the list index equal the tune id.
            w.sounds.Add(toggle);
        }

        var close = UIStyle.CreateButton(card, "Close", LocalizationManager.Localize("Common.Ok"), UIStyle.Accent, Color.White, Width - 96);
        close.RectTransform.WithAnchor(AnchorPreset.BottomCenter).WithSize(Width - 96, 96).WithPosition(0, 40);
        w.closeBtn = close;
        root.GameObject.SetActive(true);
        return root.GameObject;
    }

    private static Toggle Switch(RectTransform parent, string name, float y)
    {
        var track = UIBuilder.CreatePill(parent, name, UIStyle.Divider);
        // The centre sits 92 from the card's right edge; less half the width, 44, that leaves a
        // margin of 48.
        track.RectTransform.WithAnchor(AnchorPreset.TopRight).WithPivot(0.5f, 0.5f).WithSize(88, 48).WithPosition(-92, y);
        var fill = UIBuilder.CreatePill(track.RectTransform, "On", UIStyle.Accent);
        fill.RectTransform.Stretch();
        fill.RaycastTarget = false;
        var knob = UIBuilder.CreateImage(track.RectTransform, "Knob", Color.White, UISprites.Circle());
        knob.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(40, 40);
        knob.RaycastTarget = false;
        // The toggle sits on the track, and the fill and knob ignore raycasts, so the whole pill
        // takes the press.
        var toggle = track.GameObject.AddComponent<Toggle>();
        toggle.Transition = SelectableTransition.None;
        var view = track.GameObject.AddComponent<SwitchView>();
        view.toggle = toggle;
        view.fill = fill.GameObject;
        view.knob = knob.RectTransform;
        return toggle;
    }
}
