/*
 * Registers an English and a German scene that show the window framework at work. Building either
 * one sets the language and adds a FrameworkDemoDriver, whose Start shows the main window and
 * whose Update opens both pop-ups and a toast at fixed frame counts. The windows come from
 * templates registered under each class's Path, so Register or RegisterTemplates has to run before
 * a window is shown. Each window class pairs a static BuildTemplate, which makes the objects and
 * fills the public fields, with overrides that choose its layer and connect its buttons.
 * FrameworkDemoLayout holds the pop-ups' places, mask strengths and timings.
 */
using System.Numerics;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.UI;

namespace Tintaro.Game.Framework.Demo;

/// <summary>Where the framework demo puts things, in canvas units (768 wide, y up from the bottom-left).</summary>
public static class FrameworkDemoLayout
{
    public const string SceneName = "framework-demo";
    public const string GermanSceneName = "framework-demo-de";

    /// <summary>The settings pop-up's panel: size and centre offset from the screen centre.</summary>
    public static readonly Vector2 SettingsSize = new(640, 700);
    public static readonly Vector2 SettingsOffset = new(0, 120);
    public const float SettingsMaskAlpha = 0.6f;

    /// <summary>The reward pop-up's panel, lower and narrower, so both show.</summary>
    public static readonly Vector2 RewardSize = new(560, 500);
    /// <summary>
    /// On the default canvas, 1368 units high with its centre at 684, this panel spans 224 to 724
    /// and the settings panel 454 to 1154. They overlap by 270 units, so the upper 430 of the
    /// settings panel stay in view; changing either size or offset shifts that balance.
    /// </summary>
    public static readonly Vector2 RewardOffset = new(0, -210);
    public const float RewardMaskAlpha = 0.4f;

    /// <summary>Frames after the scene starts at which the script opens the pop-ups and the toast.</summary>
    public const int OpenSettingsFrame = 10;
    /// <summary>
    /// Counted in updates, not time: the 30 frames after the settings pop-up last half a second at
    /// 60 frames per second and longer at a lower rate.
    /// </summary>
    public const int OpenRewardFrame = 40;
    public const int ToastFrame = 70;
    public const float ToastSeconds = 6f;

    /// <summary>Canvas units to window pixels at the default 576×1026 window (y down from the top).</summary>
    public static Vector2 ToScreen(Vector2 canvas, float windowWidth = 576, float windowHeight = 1026)
    {
        // One scale, taken from the width, serves both axes; the height is only used to flip y. At
        // the defaults it is 576 / 768 = 0.75, so the canvas centre (384, 684) becomes (288, 1026
        // - 513) = (288, 513). FromCentre fixes that 684 for the default window shape, so its
        // points do not suit a window of another ratio.
        var s = windowWidth / 768f;
        return new Vector2(canvas.X * s, windowHeight - canvas.Y * s);
    }

    /// <summary>The canvas point at an offset from the centre of a 768-wide canvas on a 576×1026 window.</summary>
    public static Vector2 FromCentre(Vector2 offset) => new Vector2(384, 1026 / (576f / 768f) / 2f) + offset;
}

/// <summary>
/// The framework demo: the main window, a settings pop-up and a reward pop-up over it (each growing in
/// with its black mask), a toast at the bottom; Escape closes the top pop-up first, L (or the button)
/// switches between English and German. The scene plays that script by itself in its first frames.
/// </summary>
public static class FrameworkDemoScene
{
    public static void Register()
    {
        RegisterTemplates();
        // The language is set inside the builder, so registering both scenes leaves the current
        // language alone; the one whose builder runs last decides it.
        SceneManager.Register(FrameworkDemoLayout.SceneName, _ => Build(SystemLanguage.English));
        SceneManager.Register(FrameworkDemoLayout.GermanSceneName, _ => Build(SystemLanguage.German));
    }

    /// <summary>
    /// Hands over each BuildTemplate as a delegate under the same Path constant that the class
    /// gives to its UIResPath attribute. A further demo window needs both, with the same path, or
    /// the lookup by attribute has no matching template.
    /// </summary>
    public static void RegisterTemplates()
    {
        Resources.RegisterTemplate(DemoMainWindow.Path, DemoMainWindow.BuildTemplate);
        Resources.RegisterTemplate(DemoSettingsPopup.Path, DemoSettingsPopup.BuildTemplate);
        Resources.RegisterTemplate(DemoRewardPopup.Path, DemoRewardPopup.BuildTemplate);
    }

    private static void Build(SystemLanguage language)
    {
        var i18n = I18n.Instance;
        // The source is replaced before Init is called, so that initialisation can see the scene's
        // language instead of the machine's. The driver is added last, once the language is in
        // place for the windows it opens.
        I18n.SystemLanguageSource = () => language;
        i18n.Init();
        new GameObject("Framework demo").AddComponent<FrameworkDemoDriver>();
    }

    /// <summary>A label whose text follows the language.</summary>
    internal static Text Label(Transform parent, string name, string key, float size, Color color, Tintaro.Engine.Graphics.Font? font = null,
                               TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        // The key is passed as the first text as well as to LocalizedText, so until a translation
        // is written the label holds the key itself.
        var text = UIStyle.CreateText(parent, name, key, size, color, font, alignment);
        text.GameObject.AddComponent<LocalizedText>().LocalizationKey = key;
        return text;
    }

    /// <summary>A pill button whose label follows the language.</summary>
    internal static Button Button(Transform parent, string name, string key, Color fill, Color labelColor, float width, float height = 96f)
    {
        var button = UIStyle.CreateButton(parent, name, key, fill, labelColor, width, height);
        // The label is looked up with inactive objects included because the templates call this
        // while their root is switched off; an ordinary search could miss it, and the result is
        // used without a null check.
        button.GameObject.GetComponentInChildren<Text>(includeInactive: true)!.GameObject.AddComponent<LocalizedText>().LocalizationKey = key;
        return button;
    }

    internal static void SwitchLanguage()
    {
        var current = I18n.Instance.currentLanguage;
        // Only German leads to English; English and any other current language lead to German. The
        // value is assigned on the shared I18n instance, so the key and the button take the same
        // route.
        current.Value = current.Value == SystemLanguage.German ? SystemLanguage.English : SystemLanguage.German;
    }
}

/// <summary>Plays the demo's script and listens for L.</summary>
public sealed class FrameworkDemoDriver : Behaviour
{
    /// <summary>
    /// Updates seen so far; the first Update makes it 1, so a step set for frame 10 runs in the
    /// tenth Update.
    /// </summary>
    private int _frames;

    protected override void Start()
    {
        UIManager.Instance?.ShowWindow<DemoMainWindow>(false);
        // The toast window shows itself for its default second as it is made; make it now and put it away, so
        // the scripted message later stays its own time whatever the frame rate.
        UIManager.Instance?.GetWindow<Toast>(true, false)?.Hide(false);
    }

    protected override void Update()
    {
        // Counted before the manager is checked, so the script's clock runs on even without one. A
        // step whose frame passes during that time is not made up later, since each step tests for
        // its exact frame, which also keeps it from running twice.
        _frames++;
        var ui = UIManager.Instance;
        if (ui is null) return;
        if (_frames == FrameworkDemoLayout.OpenSettingsFrame) ui.ShowWindow<DemoSettingsPopup>();
        if (_frames == FrameworkDemoLayout.OpenRewardFrame) ui.ShowWindow<DemoRewardPopup>();
        // Localize runs at this moment and the toast receives a finished string, unlike the
        // labels, which carry their key in a LocalizedText.
        if (_frames == FrameworkDemoLayout.ToastFrame)
            Toast.Show(LocalizationManager.Localize("VictoryView.Save"), E_toastType.down, FrameworkDemoLayout.ToastSeconds);
        if (Input.GetKeyDown(Key.L)) FrameworkDemoScene.SwitchLanguage();
    }
}

/// <summary>The demo's main screen: a header, a grid of picture cards and three buttons.</summary>
[UIResPath(Path)]
public sealed class DemoMainWindow : BaseWindow
{
    public const string Path = "Prefabs/Demo/DemoMainWindow";

    public Button? settings, toast, language;

    /// <summary>
    /// One entry per card: the caption key, the backing colour of the picture, the colour of the
    /// large circle, and the colour shared by the small circle and the half-clear hill. The grid
    /// grows from this array's length, two cards to a row.
    /// </summary>
    private static readonly (string key, Color tint, Color a, Color b)[] Cards =
    {
        ("FrameworkDemo.Garden", Color.Hex("#FFE9E6"), Color.Hex("#FF6F61"), Color.Hex("#33B679")),
        ("FrameworkDemo.Sunset", Color.Hex("#FFF4DB"), Color.Hex("#FFC247"), Color.Hex("#FF6F61")),
        ("FrameworkDemo.Meadow", Color.Hex("#E3F5EC"), Color.Hex("#33B679"), Color.Hex("#FFC247")),
        ("FrameworkDemo.Sea", Color.Hex("#E6EEFD"), Color.Hex("#5B8DEF"), Color.Hex("#33B679")),
    };

    public static GameObject BuildTemplate()
    {
        var root = WindowTemplates.CreateWindowRoot("DemoMainWindow");
        // The whole tree is put together while the root is inactive and switched on only as the
        // last step, so the window component already has its button references when the object
        // becomes active. Adding parts after that final SetActive would break this order.
        root.GameObject.SetActive(false);
        UIBuilder.CreateOverlay(root, "Background", UIStyle.Background).RaycastTarget = false;

        var title = UIStyle.CreateText(root, "Title", "Tintaro", UIStyle.TitleSize, UIStyle.TextPrimary, UIStyle.Bold, TextAnchor.MiddleLeft);
        // On an anchor stretched across the parent the width is relative to the parent's, so minus
        // twice the margin leaves one margin free on each side. The other stretched texts use
        // negative widths in the same way.
        title.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithSize(-2 * UIStyle.Margin, 60).WithPosition(0, -72);
        var sub = FrameworkDemoScene.Label(root, "Subtitle", "FrameworkDemo.Subtitle", UIStyle.BodySize, UIStyle.TextSecondary, null, TextAnchor.MiddleLeft);
        sub.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithSize(-2 * UIStyle.Margin, 40).WithPosition(0, -128);
        var heading = FrameworkDemoScene.Label(root, "Today", "FrameworkDemo.Today", UIStyle.HeadingSize, UIStyle.TextPrimary, UIStyle.SemiBold, TextAnchor.MiddleLeft);
        heading.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithSize(-2 * UIStyle.Margin, 48).WithPosition(0, -216);

        // Two rows of picture cards.
        const float cardW = 336, cardH = 330, gap = 32;
        for (var i = 0; i < Cards.Length; i++)
        {
            var (key, tint, a, b) = Cards[i];
            // Index 3 gives column 1 and row 1, so its x is the margin plus 368 and its y is -264
            // - 362 = -626. Two cards and the gap take 336 + 32 + 336 = 704 units, leaving 64 of
            // the 768 for both side margins.
            var col = i % 2;
            var row = i / 2;
            var card = UIBuilder.CreatePanel(root, "Card" + i, UIStyle.Panel, 20);
            card.RectTransform.WithAnchor(AnchorPreset.TopLeft).WithSize(cardW, cardH)
                .WithPosition(UIStyle.Margin + col * (cardW + gap), -264 - row * (cardH + gap));
            UIStyle.AddShadow(card.RectTransform, 20);
            var art = UIBuilder.CreatePanel(card.RectTransform, "Art", tint, 16);
            art.RectTransform.Stretch(16, 80, 16, 16);
            var big = UIBuilder.CreateImage(art.RectTransform, "Sun", a, UISprites.Circle());
            big.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(150, 150).WithPosition(-36, 24);
            var small = UIBuilder.CreateImage(art.RectTransform, "Moon", b, UISprites.Circle());
            small.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(96, 96).WithPosition(70, -60);
            var hill = UIBuilder.CreatePill(art.RectTransform, "Hill", b.WithAlpha(0.55f));
            hill.RectTransform.WithAnchor(AnchorPreset.StretchBottom).WithSize(-40, 56).WithPosition(0, 24);
            // The first two numbers repeat the offsets of the large and the small circle, so they
            // sit at their centres; moving a circle means moving its number here too. They are
            // created after the shapes, as later siblings in the same picture.
            foreach (var (n, x, y) in new[] { ("1", -36f, 24f), ("2", 70f, -60f), ("3", -70f, -66f) })
            {
                var num = UIStyle.CreateText(art.RectTransform, "Number" + n, n, UIStyle.CaptionSize, Color.White, UIStyle.SemiBold);
                num.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(40, 30).WithPosition(x, y);
            }
            var caption = FrameworkDemoScene.Label(card.RectTransform, "Caption", key, UIStyle.BodySize, UIStyle.TextPrimary, UIStyle.SemiBold, TextAnchor.MiddleLeft);
            // The caption takes the strip from 8 to 72 units above the card's lower edge, within
            // the 80 units that the picture's inset leaves free.
            caption.RectTransform.WithAnchor(AnchorPreset.StretchBottom).WithSize(-40, 64).WithPosition(0, 8);
            card.RaycastTarget = false;
        }

        var w = root.GameObject.AddComponent<DemoMainWindow>();
        w.settings = FrameworkDemoScene.Button(root, "Settings", "Settings.Title", UIStyle.Accent, Color.White, 336);
        w.settings.RectTransform.WithAnchor(AnchorPreset.BottomLeft).WithSize(336, 96).WithPosition(UIStyle.Margin, 264);
        w.toast = FrameworkDemoScene.Button(root, "Toast", "FrameworkDemo.ShowToast", UIStyle.Panel, UIStyle.TextPrimary, 336);
        w.toast.RectTransform.WithAnchor(AnchorPreset.BottomRight).WithSize(336, 96).WithPosition(-UIStyle.Margin, 264);
        w.language = FrameworkDemoScene.Button(root, "Language", "FrameworkDemo.SwitchLanguage", UIStyle.Panel, UIStyle.TextPrimary, 184, 64);
        w.language.RectTransform.WithAnchor(AnchorPreset.TopRight).WithSize(184, 64).WithPosition(-UIStyle.Margin, -78);
        // This button is only 184 by 64, against 336 by 96 for the other two, so its label gets a
        // smaller font than the one the button helper chose.
        w.language.GameObject.GetComponentInChildren<Text>(includeInactive: true)!.FontSize = UIStyle.CaptionSize + 2;
        var keys = FrameworkDemoScene.Label(root, "Keys", "FrameworkDemo.Keys", UIStyle.CaptionSize, UIStyle.TextSecondary);
        keys.RectTransform.WithAnchor(AnchorPreset.StretchBottom).WithSize(-2 * UIStyle.Margin, 40).WithPosition(0, 56);
        root.GameObject.SetActive(true);
        return root.GameObject;
    }

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.windowType = UIWindowType.Normal;
        // Keeps the main screen when the manager destroys all windows; the two pop-ups leave this
        // at its default of false and go with the rest.
        property.dontDestroy = true;
    }

    protected override void OnStart()
    {
        // The manager is looked up again at each click instead of being captured once, and without
        // one the click does nothing. A button reference left null is skipped, so its action is
        // simply never connected.
        settings?.OnClickDelayAsObservable().Subscribe(_ => UIManager.Instance?.ShowWindow<DemoSettingsPopup>());
        toast?.OnClickDelayAsObservable().Subscribe(_ =>
            Toast.Show(LocalizationManager.Localize("VictoryView.Save"), E_toastType.down, 2f));
        language?.OnClickDelayAsObservable().Subscribe(_ => FrameworkDemoScene.SwitchLanguage());
    }
}

/// <summary>A settings pop-up: three switches and two buttons; grows in with its mask.</summary>
[UIResPath(Path)]
public sealed class DemoSettingsPopup : BaseWindow, IWindowAnimation
{
    public const string Path = "Prefabs/Demo/DemoSettingsPopup";

    public RectTransform? panel;
    public Button? reward, close;

    public static GameObject BuildTemplate()
    {
        var root = WindowTemplates.CreateWindowRoot("DemoSettingsPopup");
        root.GameObject.SetActive(false);
        var size = FrameworkDemoLayout.SettingsSize;
        var panelImage = UIStyle.CreatePanel(root, "Panel", size.X, size.Y);
        var panel = panelImage.RectTransform.WithPosition(FrameworkDemoLayout.SettingsOffset.X, FrameworkDemoLayout.SettingsOffset.Y);
        panel.GameObject.AddComponent<CanvasGroup>();

        var title = FrameworkDemoScene.Label(panel, "Title", "Settings.Title", UIStyle.TitleSize, UIStyle.TextPrimary, UIStyle.Bold);
        title.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithSize(-64, 64).WithPosition(0, -48);

        var rows = new[] { ("Settings.Music", true), ("Settings.Sound", true), ("Settings.Vibration", false) };
        for (var i = 0; i < rows.Length; i++)
        {
            var (key, on) = rows[i];
            // Rows lie 104 units apart, at -152, -256 and -360 from the panel's top. The label and
            // the switch both use a centred pivot, so the same y lines up their middles although
            // they are 72 and 48 high.
            var y = -152 - i * 104f;
            var label = FrameworkDemoScene.Label(panel, "Row" + i, key, UIStyle.BodySize, UIStyle.TextPrimary, null, TextAnchor.MiddleLeft);
            label.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithPivot(0.5f, 0.5f).WithSize(-96, 72).WithPosition(0, y);
            // The position is the switch's centre: half its width of 88 is 44, so its right edge
            // ends 48 units inside the panel, level with the end of the label and the divider.
            Switch(panel, "Switch" + i, new Vector2(-48 - 44, y), on);
            // The divider lies 52 units below the row's centre, half of the 104 between rows, so
            // only gaps between two rows get one and the last row has none.
            if (i < rows.Length - 1)
            {
                var line = UIBuilder.CreateImage(panel, "Divider" + i, UIStyle.Divider);
                line.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithPivot(0.5f, 0.5f).WithSize(-96, 2).WithPosition(0, y - 52);
                line.RaycastTarget = false;
            }
        }

        var w = root.GameObject.AddComponent<DemoSettingsPopup>();
        w.panel = panel;
        w.reward = FrameworkDemoScene.Button(panel, "Reward", "Reward.Title", UIStyle.Accent, Color.White, 544);
        w.reward.RectTransform.WithAnchor(AnchorPreset.BottomCenter).WithSize(544, 96).WithPosition(0, 152);
        w.close = FrameworkDemoScene.Button(panel, "Close", "Common.Close", UIStyle.Divider, UIStyle.TextPrimary, 544);
        // With 96 units of height and a distance of 152 - 40 = 112 between the two positions, a
        // gap of 16 remains between the buttons.
        w.close.RectTransform.WithAnchor(AnchorPreset.BottomCenter).WithSize(544, 96).WithPosition(0, 40);
        root.GameObject.SetActive(true);
        return root.GameObject;
    }

    /// <summary>An on/off switch: a pill track, an accent fill while on and a knob that slides across.</summary>
    private static void Switch(RectTransform parent, string name, Vector2 position, bool on)
    {
        var track = UIBuilder.CreatePill(parent, name, UIStyle.Divider);
        track.RectTransform.WithAnchor(AnchorPreset.TopRight).WithPivot(0.5f, 0.5f).WithSize(88, 48).WithPosition(position.X, position.Y);
        // Switched off until the knob, the toggle and the view have all been configured, so that
        // the components do not become active half set up. The last line turns it on again; the
        // enclosing root is still inactive at that point.
        track.GameObject.SetActive(false);
        var fill = UIBuilder.CreatePill(track.RectTransform, "On", UIStyle.Accent);
        fill.RectTransform.Stretch();
        fill.RaycastTarget = false;
        var knob = UIBuilder.CreateImage(track.RectTransform, "Knob", Color.White, UISprites.Circle());
        knob.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(40, 40);
        knob.RaycastTarget = false;
        var slide = knob.GameObject.AddComponent<UIQuickTween>();
        slide._isAwwake = false;
        slide._type = ETweenType.Move;
        slide._anchor = ETweenAnchor.Local;
        // The knob's centre travels 20 units either way. With a 40-wide knob its edge reaches 40
        // of the track's half-width of 44, leaving 4 units at the end, the same as above and below
        // it in the 48-high track.
        slide._startValue = new Vector3(-20, 0, 0);
        slide._endValue = new Vector3(20, 0, 0);
        slide.durationTime = 0.2f;
        // The knob is placed by hand and the tween's state is set to match: 2 goes with the end
        // position for on, 1 with the start position for off. The vibration row, which begins off,
        // gets x = -20 and state 1. Changing one without the other would let the picture and the
        // recorded state disagree.
        knob.Transform.LocalPosition = on ? slide._endValue : slide._startValue;
        slide.TweenState = on ? 2 : 1;
        var toggle = track.GameObject.AddComponent<Toggle>();
        toggle.Transition = SelectableTransition.None;
        // Sets the first value without raising a change, and before the view is added, so the
        // toggle already holds the right state when the view is given its objects.
        toggle.SetIsOnWithoutNotify(on);
        var view = track.GameObject.AddComponent<ToggleView>();
        // The view links the toggle to its looks: the accent fill is listed as the object for the
        // on state, and the knob as the one that carries a tween. The fill is created active
        // whatever the first value is.
        view.showIsOn = new[] { fill.GameObject };
        view.uiTweenObjs = new[] { knob.GameObject };
        track.GameObject.SetActive(true);
    }

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        // Popup has a base order of 300, above the main window's Normal at 100 and below the
        // reward pop-up's Popup2 at 500.
        property.windowType = UIWindowType.Popup;
        property.bgMaskMode = UIWindowBgMaskMode.Black;
        property.bgMaskAlpha = FrameworkDemoLayout.SettingsMaskAlpha;
    }

    protected override void OnStart()
    {
        reward?.OnClickDelayAsObservable().Subscribe(_ => UIManager.Instance?.ShowWindow<DemoRewardPopup>());
        close?.OnClickDelayAsObservable().Subscribe(_ => Hide());
    }

    /// <summary>
    /// A tap beside the panel closes this pop-up just as the close button and the back key do. The
    /// reward pop-up has no such override, so a tap on its mask is left to the base class.
    /// </summary>
    protected override void OnClickBgMask() => Hide();

    protected override void OnAndroidBackDown() => Hide();

    /// <summary>
    /// The helper receives panel and mask together along with onComplete, which IWindowAnimation
    /// requires to be called exactly once; nothing here calls it as well. The panel must have been
    /// filled by BuildTemplate, since it is passed on unchecked.
    /// </summary>
    public void EnterAnimation(UIWindowContextData? showData, Action onComplete) =>
        UITweenHelper.PopupOpen(panel!, BgMask, WindowProperty.bgMaskAlpha, onComplete);

    public void ExitAnimation(UIWindowContextData? hideData, Action onComplete) =>
        UITweenHelper.PopupClose(panel!, BgMask, onComplete);
}

/// <summary>A reward pop-up in the second pop-up style: a gold badge, a line of text and a button.</summary>
[UIResPath(Path)]
public sealed class DemoRewardPopup : BaseWindow, IWindowAnimation
{
    public const string Path = "Prefabs/Demo/DemoRewardPopup";

    public RectTransform? panel;
    public Button? collect;

    public static GameObject BuildTemplate()
    {
        var root = WindowTemplates.CreateWindowRoot("DemoRewardPopup");
        root.GameObject.SetActive(false);
        var size = FrameworkDemoLayout.RewardSize;
        var panel = UIStyle.CreatePanel(root, "Panel", size.X, size.Y).RectTransform
            .WithPosition(FrameworkDemoLayout.RewardOffset.X, FrameworkDemoLayout.RewardOffset.Y);

        var halo = UIBuilder.CreateImage(panel, "Halo", UIStyle.Gold.WithAlpha(0.25f), UISprites.Circle());
        halo.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithSize(168, 168).WithPosition(0, -32);
        // The badge is a child of the halo and centred in it, so a ring of (168 - 128) / 2 = 20
        // units shows around it.
        var badge = UIBuilder.CreateImage(halo.RectTransform, "Badge", UIStyle.Gold, UISprites.Circle());
        badge.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(128, 128);
        var amount = UIStyle.CreateText(badge.RectTransform, "Amount", "+3", UIStyle.TitleSize, Color.White, UIStyle.Bold);
        amount.RectTransform.Stretch();
        // The shake works on the badge's rect, so the amount, being its child, moves along while
        // the halo, its parent, stays still.
        var shake = badge.GameObject.AddComponent<UIShakeTool>();
        shake.rectTrans = badge.RectTransform;
        shake.shakeStrenth = new Vector3(0, 0, 8);
        shake.interval = 1.5f;

        var title = FrameworkDemoScene.Label(panel, "Title", "Reward.Title", UIStyle.HeadingSize, UIStyle.TextPrimary, UIStyle.Bold);
        title.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithSize(-64, 48).WithPosition(0, -228);
        var body = FrameworkDemoScene.Label(panel, "Body", "Reward.Body", UIStyle.BodySize, UIStyle.TextSecondary);
        body.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithSize(-64, 56).WithPosition(0, -284);

        var w = root.GameObject.AddComponent<DemoRewardPopup>();
        w.panel = panel;
        w.collect = FrameworkDemoScene.Button(panel, "Collect", "Reward.Collect", UIStyle.Accent, Color.White, 464);
        w.collect.RectTransform.WithAnchor(AnchorPreset.BottomCenter).WithSize(464, 96).WithPosition(0, 40);
        root.GameObject.SetActive(true);
        return root.GameObject;
    }

    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        // A later layer than the settings pop-up's, so this window and its mask setting apply
        // above it whichever of the two was opened first.
        property.windowType = UIWindowType.Popup2;
        property.bgMaskMode = UIWindowBgMaskMode.Black;
        property.bgMaskAlpha = FrameworkDemoLayout.RewardMaskAlpha;
    }

    /// <summary>
    /// The toast is handed to Hide as a callback instead of being shown next to it, which ties the
    /// message to the closing of the pop-up. The back key calls Hide without a callback and so
    /// brings no toast. The 3 in the message repeats the fixed +3 on the badge; the two have to be
    /// changed together.
    /// </summary>
    protected override void OnStart() =>
        collect?.OnClickDelayAsObservable().Subscribe(_ => Hide(() =>
            Toast.Show(LocalizationManager.Localize("Toast.HintAdd", 3), E_toastType.down, 1.5f)));

    protected override void OnAndroidBackDown() => Hide();

    public void EnterAnimation(UIWindowContextData? showData, Action onComplete)
    {
        // The second pop-up style: the panel pops a little past its size and settles; the mask fades to 0.6 of its own.
        UITweenHelper.PopupOpen2(panel!, null, onComplete);
        // The helper above is given null for the mask, so the fade is done here: from 0 to this
        // window's bgMaskAlpha, 0.4, in 0.3 seconds. It does not report its end, because
        // onComplete already belongs to the panel's animation and may be called only once. Without
        // a mask only the panel moves.
        if (BgMask is { } mask)
        {
            mask.SetAlpha(0f);
            mask.DOFade(WindowProperty.bgMaskAlpha, 0.3f).SetUpdate(true);
        }
    }

    /// <summary>
    /// On closing, unlike on opening, the mask goes to the helper with the panel, so no separate
    /// fade is started here.
    /// </summary>
    public void ExitAnimation(UIWindowContextData? hideData, Action onComplete) =>
        UITweenHelper.PopupClose2(panel!, BgMask, onComplete);
}
