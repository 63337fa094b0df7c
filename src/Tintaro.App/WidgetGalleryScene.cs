/*
 * Lays out a demonstration page of UI controls from one table of rectangles and wires them
 * together. Awake prepares fonts, row titles and textures, builds the page card by card, and then
 * pushes the slider's value into the progress widgets; Start applies the screenshot options to the
 * finished page. After that the page is driven by events: clicks recolour the dots, the slider
 * feeds the ring and bar, scrolling refills recycled rows, and the pop-up opens and closes through
 * tweens. The build order matters, since later steps read fields that earlier ones set.
 */
using System.Globalization;
using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.UI;

namespace Tintaro.App;

/// <summary>
/// Where the widget gallery puts things, in canvas units of the 768-wide reference canvas, origin at the
/// top-left, y down (the canvas matches the window's width, so window pixels are these times
/// <see cref="Scale"/>). Everything but the list card's bottom edge is placed from the top.
/// </summary>
public static class WidgetGalleryLayout
{
    /// <summary>
    /// Scale divides the window's width by this, so a window 1536 pixels wide gives 2, and the
    /// title's corner at (32, 40) lands on pixel (64, 80).
    /// </summary>
    public const float CanvasWidth = 768;
    public const float Margin = 32;

    public static readonly Color32 Background = Color.Hex("#F7F5F2");
    public static readonly Color32 Panel = Color.Hex("#FFFFFF");
    public static readonly Color32 TextPrimary = Color.Hex("#25232A");
    public static readonly Color32 TextSecondary = Color.Hex("#77737F");
    public static readonly Color32 Divider = Color.Hex("#ECE8E3");
    public static readonly Color32 Accent = Color.Hex("#FF6F61");
    public static readonly Color32 AccentDark = Color.Hex("#E5574A");
    public static readonly Color32 Gold = Color.Hex("#FFC247");
    public static readonly Color32 Success = Color.Hex("#33B679");

    /// <summary>Colours of the list's row swatches, row i showing RowColors[i % 8].</summary>
    public static readonly Color32[] RowColors =
    {
        Color.Hex("#FF6F61"), Color.Hex("#FFC247"), Color.Hex("#33B679"), Color.Hex("#5B8DEF"),
        Color.Hex("#9B6DE3"), Color.Hex("#2FB5C4"), Color.Hex("#F06C9B"), Color.Hex("#FF9447"),
    };
    /// <summary>
    /// Matches RowColors entry for entry. Row titles wrap by this array's length and swatches by
    /// the colours' length, so the two must stay equally long or names and colours drift apart down
    /// the list.
    /// </summary>
    public static readonly string[] RowColorNames = { "Coral", "Sunflower", "Fern", "Sky", "Lilac", "Lagoon", "Peony", "Apricot" };

    // ---- header ---------------------------------------------------------------------------------
    public static readonly Rect Title = new(32, 40, 480, 56);
    public static readonly Rect Subtitle = new(32, 100, 520, 32);
    /// <summary>The chip with the pulsing dot.</summary>
    public static readonly Rect LiveChip = new(608, 52, 128, 48);

    // ---- controls card ----------------------------------------------------------------------------
    public static readonly Rect ControlsCard = new(32, 160, 704, 464);
    /// <summary>
    /// Rects inside the cards are given on the canvas, not relative to their card; In subtracts the
    /// card's corner when they are placed. This button becomes (32, 32, 304, 88) inside the
    /// controls card.
    /// </summary>
    public static readonly Rect TapButton = new(64, 192, 304, 88);
    public static readonly Rect PopupButton = new(400, 192, 304, 88);
    public static readonly Rect ClickLabel = new(64, 296, 360, 32);
    public const int ClickDots = 10;
    /// <summary>
    /// The dots end at x 704, in line with the right side of the pop-up button and the segments.
    /// Ten dots and nine gaps take 160 + 72 = 232, so dot 0 starts at 472 and dot 9 at 688.
    /// </summary>
    public const float ClickDotSize = 16, ClickDotGap = 8;
    /// <summary>Dot i lights up (accent) after the i+1-th click; the rest are divider grey.</summary>
    public static Rect ClickDot(int i) => new(704 - ClickDots * ClickDotSize - (ClickDots - 1) * ClickDotGap + i * (ClickDotSize + ClickDotGap), 304, ClickDotSize, ClickDotSize);
    public static readonly Rect Segments = new(64, 352, 640, 72);
    public static readonly Rect SliderLabel = new(64, 448, 160, 48);
    public static readonly Rect Slider = new(224, 448, 384, 48);
    public static readonly Rect SliderValue = new(616, 448, 88, 48);
    public static readonly Rect InputField = new(64, 512, 640, 80);

    // ---- progress card ----------------------------------------------------------------------------
    public static readonly Rect ProgressCard = new(32, 648, 704, 192);
    /// <summary>Palette cells: a 104 disc inside a 128 progress ring.</summary>
    public static Rect PaletteCell(int i) => new(64 + i * 152, 680, 128, 128);
    /// <summary>
    /// Leaves a gap of 6 between ring and disc: the ring's inside is 128 - 2 × 6 = 116 wide, and
    /// the disc is 104.
    /// </summary>
    public const float RingThickness = 6;
    public static readonly Rect ProgressCaption = new(520, 688, 184, 32);
    public static readonly Rect ProgressValue = new(520, 720, 184, 48);
    public static readonly Rect ProgressBar = new(520, 784, 184, 16);

    // ---- list card ----------------------------------------------------------------------------------
    /// <summary>The list card runs from here to <see cref="Margin"/> above the canvas bottom.</summary>
    public const float ListCardTop = 864;
    public static readonly Rect ListTitle = new(64, 888, 320, 48);
    public static readonly Rect FirstVisibleLabel = new(384, 888, 320, 48);
    /// <summary>
    /// The viewport's left edge is the margin plus this inset, 32 + 16 = 48. FirstRowSwatch has
    /// that sum written in as a number, so it must be changed along with the inset.
    /// </summary>
    public const float ListViewportTop = 952, ListViewportInset = 16;
    /// <summary>
    /// Shared by the list's item size and FirstVisibleRow, which divides by it. The swatch fits
    /// with equal room above and below: 20 + 72 + 20 = 112.
    /// </summary>
    public const float RowHeight = 112;
    public const int RowCount = 200;
    /// <summary>Row 0's swatch, with the list at its start.</summary>
    public static readonly Rect FirstRowSwatch = new(48 + 16, ListViewportTop + 20, 72, 72);

    /// <summary>Window pixels per canvas unit for a window this wide.</summary>
    public static float Scale(int windowWidth) => windowWidth / CanvasWidth;

    /// <summary>A canvas point (top-left origin) in window pixels.</summary>
    public static Vector2 ToWindow(Vector2 canvasPoint, int windowWidth) => canvasPoint * Scale(windowWidth);
}

/// <summary>
/// Every UI widget on one page: buttons, a toggle group, a slider, a text field, filled images (progress
/// rings and a bar), sliced panels with soft shadows, a recycled list of 200 rows inside a rect mask, a
/// pop-up over a fading mask, and a tween that never stops. Escape closes the pop-up, else quits.
/// <para>
/// TINTARO_GALLERY (comma-separated) sets it up for screenshots: <c>popup</c> opens the pop-up at start,
/// <c>scroll=N</c> shows row N at the top of the list, <c>type=TEXT</c> focuses the field with TEXT in it.
/// </para>
/// </summary>
public static class WidgetGalleryScene
{
    public const string Name = "widgets";

    public static void Register() =>
        SceneManager.Register(Name, _ => new GameObject("Widget gallery").AddComponent<WidgetGallery>());
}

internal sealed class WidgetGallery : Behaviour
{
    private static readonly Color32 White = new(255, 255, 255);
    /// <summary>
    /// For images that must take presses without being seen, such as the segments, the slider's
    /// strip and the list's viewport.
    /// </summary>
    private static readonly Color32 Clear = new(0, 0, 0, 0);

    private Font _regular = null!, _semiBold = null!;
    /// <summary>
    /// Holds the textures made in code, swatches and bar alike, so that OnDestroy can free them.
    /// </summary>
    private readonly List<Texture2D> _textures = new();
    private Texture2D[] _swatches = Array.Empty<Texture2D>();
    /// <summary>
    /// Built once in Awake, so that refilling a row while scrolling makes no new strings.
    /// </summary>
    private readonly string[] _rowTitles = new string[WidgetGalleryLayout.RowCount];

    private Text _clickLabel = null!;
    private readonly Image[] _dots = new Image[WidgetGalleryLayout.ClickDots];
    private int _clicks;
    private Image _ring = null!, _bar = null!;
    private Text _progressValue = null!, _sliderValue = null!;
    private Slider _slider = null!;
    private InputField _field = null!;
    private ScrollRect _scroll = null!;
    private RecyclingScrollView _list = null!;
    private Text _firstVisible = null!;
    /// <summary>
    /// Starts at -1, which no row has, so the first ShowFirstVisible writes the label.
    /// </summary>
    private int _shownFirst = -1;

    private Canvas _popup = null!;
    private Image _mask = null!;
    private RectTransform _popupPanel = null!;
    private CanvasGroup _popupGroup = null!;
    /// <summary>
    /// Turns false as soon as closing begins, while the pop-up object stays active until its fade
    /// has ended. The fade's completion handler reads it to see whether the pop-up was opened
    /// again.
    /// </summary>
    private bool _popupOpen;

    protected override void Awake()
    {
        _regular = Font.Default ?? throw new InvalidOperationException("fonts/Inter-Regular is missing");
        _semiBold = Font.Load("fonts/Inter-SemiBold") ?? _regular;
        for (var i = 0; i < _rowTitles.Length; i++)
            _rowTitles[i] = $"Row {i} · {WidgetGalleryLayout.RowColorNames[i % WidgetGalleryLayout.RowColorNames.Length]}";
        // Must come before BuildList, whose item provider reads both the swatches and the row
        // titles.
        MakeSwatches();

        var canvas = UIBuilder.CreateCanvas("Gallery UI");
        canvas.Transform.SetParent(Transform, false);
        var root = canvas.RectTransform;
        UIBuilder.CreateOverlay(root, "Background", WidgetGalleryLayout.Background).RaycastTarget = false;

        BuildHeader(root);
        BuildControls(root);
        BuildProgress(root);
        BuildList(root);
        BuildPopup(root);
        // Waits until here because SetProgress writes to the slider's label, made with the
        // controls, and to the ring and bar, made with the progress card.
        SetProgress(_slider.Value);
    }

    /// <summary>
    /// Runs after Awake, so the pop-up, list and field that the options act on exist by then.
    /// </summary>
    protected override void Start() => ApplyStartOptions(Environment.GetEnvironmentVariable("TINTARO_GALLERY"));

    // ---- placing --------------------------------------------------------------------------------

    /// <summary>Places a rect by its top-left rect in the parent (y down), turning around <paramref name="pivot"/> (default centre).</summary>
    private static RectTransform Place(RectTransform rt, Rect r, Vector2? pivot = null)
    {
        // The anchor is the parent's top-left corner with y up, so the position is that of the
        // pivot with its y negated. For a rect at (32, 32) sized 304 × 88 and a centred pivot it
        // is (184, -76); with pivot (0, 1) it is simply (32, -32).
        var p = pivot ?? new Vector2(0.5f, 0.5f);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = p;
        rt.SizeDelta = new Vector2(r.Width, r.Height);
        rt.AnchoredPosition = new Vector2(r.X + p.X * r.Width, -(r.Y + (1 - p.Y) * r.Height));
        return rt;
    }

    /// <summary>A canvas rect relative to a card's top-left corner.</summary>
    private static Rect In(Rect card, Rect r) => new(r.X - card.X, r.Y - card.Y, r.Width, r.Height);

    private Text Label(Transform parent, string name, string value, float size, Color32 color, Font font, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var text = UIBuilder.CreateRect(parent, name).GameObject.AddComponent<Text>();
        text.Font = font;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        // Labels take no presses, so a tap on a caption goes to the button or segment behind it.
        text.RaycastTarget = false;
        text.Value = value;
        return text;
    }

    /// <summary>A white card: soft shadow, 28-radius sliced panel; children go under the returned rect.</summary>
    private static RectTransform Card(RectTransform parent, string name)
    {
        var card = UIBuilder.CreateRect(parent, name);
        UIBuilder.CreateShadow(card, "Shadow");
        // Made after the shadow so it is drawn over it; content added to the card later is drawn
        // over both.
        var bg = UIBuilder.CreatePanel(card, "Panel", WidgetGalleryLayout.Panel, 28);
        bg.RectTransform.Stretch();
        bg.RaycastTarget = false;
        return card;
    }

    /// <summary>
    /// For pills that are only drawn. PillButton calls UIBuilder directly instead, because its pill
    /// has to take the presses.
    /// </summary>
    private static Image Pill(Transform parent, string name, Color32 color)
    {
        var pill = UIBuilder.CreatePill(parent, name, color);
        pill.RaycastTarget = false;
        return pill;
    }

    /// <summary>Pressed colour: the accent's dark shade, as a tint of the base colour.</summary>
    private static ColorBlock ButtonColors(Color32 normal, Color32 pressed)
    {
        Color n = normal, p = pressed;
        var block = ColorBlock.Default;
        block.Highlighted = new Color(0.97f, 0.97f, 0.97f);
        // The tint is multiplied with the graphic's own colour, so dividing pressed by normal
        // gives back the pressed colour. For the accent, red is 229 / 255 = 0.90 and green 87 /
        // 111 = 0.78. The lower bound keeps a zero channel from dividing by zero. The pressed
        // shades passed in are darker in each channel, so the factors stay below 1.
        block.Pressed = new Color(p.R / MathF.Max(n.R, 1e-3f), p.G / MathF.Max(n.G, 1e-3f), p.B / MathF.Max(n.B, 1e-3f));
        block.Selected = Color.White;
        block.FadeDuration = 0.12f;
        return block;
    }

    private Button PillButton(RectTransform parent, string name, Rect r, string caption, Color32 fill, Color32 pressed, Color32 textColor)
    {
        var image = UIBuilder.CreatePill(parent, name, fill);
        // The default centre pivot makes the pressed scale shrink the button evenly on all sides.
        Place(image.RectTransform, r);
        var button = image.GameObject.AddComponent<Button>();
        button.Colors = ButtonColors(fill, pressed);
        button.PressedScale = 0.96f;
        button.ScaleDuration = 0.1f;
        var label = Label(image.RectTransform, "Label", caption, 30, textColor, _semiBold, TextAnchor.MiddleCenter);
        label.RectTransform.Stretch();
        return button;
    }

    // ---- header -----------------------------------------------------------------------------------

    private void BuildHeader(RectTransform root)
    {
        Place(Label(root, "Title", "Widget gallery", 44, WidgetGalleryLayout.TextPrimary, _semiBold).RectTransform, WidgetGalleryLayout.Title);
        Place(Label(root, "Subtitle", "Every control of the engine UI on one page", 22, WidgetGalleryLayout.TextSecondary, _regular).RectTransform,
              WidgetGalleryLayout.Subtitle);

        // A chip with a dot that breathes for ever: a yoyo scale loop, and a halo that swells and fades on repeat.
        var chipRect = WidgetGalleryLayout.LiveChip;
        var chip = UIBuilder.CreateRect(root, "Live chip");
        Place(chip, chipRect);
        UIBuilder.CreateShadow(chip, "Shadow", radius: 24, blur: 12, offsetY: 4, opacity: 0.08f);
        var chipBg = Pill(chip, "Panel", WidgetGalleryLayout.Panel);
        chipBg.RectTransform.Stretch();
        var dotArea = new Rect(20, 16, 16, 16);
        // Made before the dot, so it swells behind it.
        var halo = UIBuilder.CreateImage(chip, "Halo", WidgetGalleryLayout.Accent, UISprites.Circle());
        halo.RaycastTarget = false;
        Place(halo.RectTransform, dotArea);
        var dot = UIBuilder.CreateImage(chip, "Dot", WidgetGalleryLayout.Accent, UISprites.Circle());
        dot.RaycastTarget = false;
        Place(dot.RectTransform, dotArea);
        var live = Label(chip, "Label", "Live", 22, WidgetGalleryLayout.TextPrimary, _semiBold);
        Place(live.RectTransform, new Rect(48, 0, 64, 48));

        // Down and back takes 2 × 0.6 s, the same 1.2 s as one swell of the halo, so the two keep
        // in step.
        dot.Transform.DOScale(0.7f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        // This is the accent again with alpha 0.45, which is where the fade begins. Scale and fade
        // last equally long, so the jump back to the small, stronger halo comes when it is fully
        // faded.
        halo.Color = new Color(1f, 0x6F / 255f, 0x61 / 255f, 0.45f);
        halo.Transform.DOScale(2.6f, 1.2f).SetEase(Ease.OutCubic).SetLoops(-1, LoopType.Restart);
        halo.DOFade(0f, 1.2f).SetEase(Ease.OutCubic).SetLoops(-1, LoopType.Restart);
    }

    // ---- controls ---------------------------------------------------------------------------------

    private void BuildControls(RectTransform root)
    {
        var cardRect = WidgetGalleryLayout.ControlsCard;
        var card = Card(root, "Controls card");
        Place(card, cardRect, new Vector2(0, 1));

        var tap = PillButton(card, "Tap button", In(cardRect, WidgetGalleryLayout.TapButton), "Tap me",
                             WidgetGalleryLayout.Accent, WidgetGalleryLayout.AccentDark, White);
        tap.OnClick.AddListener(Clicked);
        var open = PillButton(card, "Pop-up button", In(cardRect, WidgetGalleryLayout.PopupButton), "Open pop-up",
                              WidgetGalleryLayout.Divider, Color.Hex("#D9D4CE"), WidgetGalleryLayout.TextPrimary);
        open.OnClick.AddListener(OpenPopup);

        _clickLabel = Label(card, "Click count", "", 22, WidgetGalleryLayout.TextSecondary, _regular);
        Place(_clickLabel.RectTransform, In(cardRect, WidgetGalleryLayout.ClickLabel));
        for (var i = 0; i < _dots.Length; i++)
        {
            _dots[i] = UIBuilder.CreateImage(card, $"Click dot {i}", WidgetGalleryLayout.Divider, UISprites.Circle());
            _dots[i].RaycastTarget = false;
            Place(_dots[i].RectTransform, In(cardRect, WidgetGalleryLayout.ClickDot(i)));
        }
        // Comes after the loop because ShowClicks colours all the dots; it also writes the text
        // for zero clicks.
        ShowClicks();

        BuildSegments(card, In(cardRect, WidgetGalleryLayout.Segments));
        BuildSlider(card, cardRect);
        BuildField(card, In(cardRect, WidgetGalleryLayout.InputField));
    }

    private void Clicked()
    {
        _clicks++;
        ShowClicks();
    }

    private void ShowClicks()
    {
        _clickLabel.Value = _clicks switch
        {
            0 => "Not clicked yet",
            1 => "Clicked once",
            _ => $"Clicked {_clicks.ToString(CultureInfo.InvariantCulture)} times",
        };
        // After 3 clicks dots 0 to 2 are lit. Past ten they all stay lit and only the text goes on
        // counting.
        for (var i = 0; i < _dots.Length; i++) _dots[i].Color = i < _clicks ? WidgetGalleryLayout.Accent : WidgetGalleryLayout.Divider;
    }

    /// <summary>Three toggles in a group as a segmented control: the one on shows an accent pill behind white text.</summary>
    private void BuildSegments(RectTransform card, Rect r)
    {
        var track = Pill(card, "Segments", WidgetGalleryLayout.Background);
        Place(track.RectTransform, r);
        var group = track.GameObject.AddComponent<ToggleGroup>();
        string[] names = { "All", "In progress", "Done" };
        const float inset = 4;
        // The three segments share what is left inside the inset: (640 - 8) / 3, about 210.7 each.
        var w = (r.Width - 2 * inset) / names.Length;
        for (var i = 0; i < names.Length; i++)
        {
            // This clear image is what receives the tap, since neither the pill nor the label
            // does.
            var hit = UIBuilder.CreateImage(track.RectTransform, names[i], Clear);
            Place(hit.RectTransform, new Rect(inset + i * w, inset, w, r.Height - 2 * inset));
            var on = Pill(hit.RectTransform, "On", WidgetGalleryLayout.Accent);
            on.RectTransform.Stretch();
            var label = Label(hit.RectTransform, "Label", names[i], 26, WidgetGalleryLayout.TextSecondary, _semiBold, TextAnchor.MiddleCenter);
            label.RectTransform.Stretch();
            var toggle = hit.GameObject.AddComponent<Toggle>();
            // No tint on press: the pill and the label's colour alone show the state.
            toggle.Transition = SelectableTransition.None;
            toggle.Graphic = on;
            toggle.Group = group;
            // The label is declared inside the loop, so each listener recolours its own segment.
            toggle.OnValueChanged.AddListener(isOn => label.Color = isOn ? White : WidgetGalleryLayout.TextSecondary);
            toggle.IsOn = i == 0;
            // Pill and label are given their starting look directly, so it holds whether or not
            // assigning IsOn raised the event.
            if (i != 0) on.GameObject.SetActive(false);
            label.Color = i == 0 ? White : WidgetGalleryLayout.TextSecondary;
        }
    }

    private void BuildSlider(RectTransform card, Rect cardRect)
    {
        Place(Label(card, "Slider label", "Fill", 28, WidgetGalleryLayout.TextPrimary, _regular).RectTransform, In(cardRect, WidgetGalleryLayout.SliderLabel));
        _sliderValue = Label(card, "Slider value", "", 28, WidgetGalleryLayout.TextPrimary, _semiBold, TextAnchor.MiddleRight);
        Place(_sliderValue.RectTransform, In(cardRect, WidgetGalleryLayout.SliderValue));

        // The whole strip takes presses; the track is drawn 8 high through the middle.
        var area = UIBuilder.CreateImage(card, "Slider", Clear);
        Place(area.RectTransform, In(cardRect, WidgetGalleryLayout.Slider));
        const float handle = 40, half = handle / 2;
        var track = Pill(area.RectTransform, "Track", WidgetGalleryLayout.Divider);
        track.RectTransform.WithAnchor(AnchorPreset.StretchMiddle).WithSize(0, 8);

        // Fill and handle ranges are inset by the handle's half, so the handle never hangs off the ends.
        var fillArea = UIBuilder.CreateRect(area.RectTransform, "Fill area").Stretch(half, 20, half, 20);
        var fill = Pill(fillArea, "Fill", WidgetGalleryLayout.Accent);
        fill.RectTransform.OffsetMin = new Vector2(-half, 0); // from the track's own left end
        // No extra on the right, so the fill ends under the handle's centre: at 62 that is 20 +
        // 0.62 × 344, about 233 from the strip's left.
        fill.RectTransform.OffsetMax = Vector2.Zero;

        // Insets of 4 leave a height of 40, equal to the handle's width, which keeps the knob
        // round.
        var slideArea = UIBuilder.CreateRect(area.RectTransform, "Handle area").Stretch(half, 4, half, 4);
        var knob = UIBuilder.CreateRect(slideArea, "Handle");
        knob.SizeDelta = new Vector2(handle, 0);
        UIBuilder.CreateShadow(knob, "Shadow", radius: half, blur: 8, offsetY: 2, opacity: 0.22f);
        var knobFace = UIBuilder.CreateImage(knob, "Face", White, UISprites.Circle());
        knobFace.RectTransform.Stretch();
        knobFace.RaycastTarget = false;
        var pip = UIBuilder.CreateImage(knob, "Pip", WidgetGalleryLayout.Accent, UISprites.Circle());
        pip.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(14, 14);
        pip.RaycastTarget = false;

        _slider = area.GameObject.AddComponent<Slider>();
        // The press tint goes to the knob's face, as the strip carrying the slider is invisible.
        _slider.TargetGraphic = knobFace;
        _slider.Colors = ButtonColors(White, Color.Hex("#F0ECE8"));
        _slider.FillRect = fill.RectTransform;
        _slider.HandleRect = knob;
        _slider.MinValue = 0;
        _slider.MaxValue = 100;
        _slider.WholeNumbers = true;
        _slider.Value = 62;
        // Added after the value is set, so SetProgress is not called while the ring and bar are
        // still missing; Awake makes the first call itself.
        _slider.OnValueChanged.AddListener(SetProgress);
    }

    private void BuildField(RectTransform card, Rect r)
    {
        var bg = UIBuilder.CreatePanel(card, "Name field", WidgetGalleryLayout.Background, 20);
        Place(bg.RectTransform, r);
        var text = Label(bg.RectTransform, "Text", "", 28, WidgetGalleryLayout.TextPrimary, _regular);
        // Typed markup is shown as it was typed rather than read as formatting.
        text.RichText = false;
        text.RectTransform.Stretch(24, 0, 24, 0);
        var placeholder = Label(bg.RectTransform, "Placeholder", "Type your name…", 28, WidgetGalleryLayout.TextSecondary, _regular);
        // Same insets as the text, so typing begins where the hint stood.
        placeholder.RectTransform.Stretch(24, 0, 24, 0);
        var caret = UIBuilder.CreateImage(bg.RectTransform, "Caret", WidgetGalleryLayout.Accent);
        caret.RectTransform.WithAnchor(AnchorPreset.MiddleLeft).WithPivot(0.5f, 0.5f).WithSize(3, 36);
        caret.RaycastTarget = false;
        // Hidden to begin with; the field gets it below as its caret graphic.
        caret.Enabled = false;

        _field = bg.GameObject.AddComponent<InputField>();
        _field.Colors = ButtonColors(White, Color.Hex("#F4F1ED"));
        _field.TextComponent = text;
        _field.Placeholder = placeholder;
        _field.CaretGraphic = caret;
        _field.CharacterLimit = 32;
    }

    // ---- progress -----------------------------------------------------------------------------------

    private void BuildProgress(RectTransform root)
    {
        var cardRect = WidgetGalleryLayout.ProgressCard;
        var card = Card(root, "Progress card");
        Place(card, cardRect, new Vector2(0, 1));

        var ringSize = WidgetGalleryLayout.PaletteCell(0).Width;
        // One sprite serves as grey track and coloured fill, so the fill covers the track
        // precisely.
        var ring = UISprites.Ring(ringSize, WidgetGalleryLayout.RingThickness);
        Color32[] colours = { Color.Hex("#5B8DEF"), WidgetGalleryLayout.Accent, WidgetGalleryLayout.Gold };
        float[] progress = { 0.35f, 0f, 1f };
        for (var i = 0; i < colours.Length; i++)
        {
            var cell = UIBuilder.CreateRect(card, $"Palette cell {i + 1}");
            Place(cell, In(cardRect, WidgetGalleryLayout.PaletteCell(i)));
            var track = UIBuilder.CreateImage(cell, "Ring track", WidgetGalleryLayout.Divider, ring);
            track.RectTransform.Stretch();
            track.RaycastTarget = false;
            var fill = UIBuilder.CreateImage(cell, "Ring", colours[i], ring);
            fill.RectTransform.Stretch();
            fill.Type = ImageType.Filled;
            fill.FillMethod = FillMethod.Radial360;
            fill.FillOrigin = (int)Origin360.Top;
            fill.FillClockwise = true;
            // Starts empty, so the tweens below grow the ring from nothing.
            fill.FillAmount = 0;
            fill.RaycastTarget = false;
            var disc = UIBuilder.CreateImage(cell, "Disc", colours[i], UISprites.Circle());
            disc.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(104, 104);
            disc.RaycastTarget = false;
            var light = i == 2; // a light colour takes a dark number
            var number = Label(cell, "Number", (i + 1).ToString(CultureInfo.InvariantCulture), 34, light ? WidgetGalleryLayout.TextPrimary : White,
                               _semiBold, TextAnchor.MiddleCenter);
            number.RectTransform.Stretch();
            // The second ring is kept for SetProgress and follows the slider. The other two fill
            // once by themselves, the third starting 0.2 s after the first.
            if (i == 1) _ring = fill;
            else fill.DOFillAmount(progress[i], 0.8f).SetEase(Ease.OutCubic).SetDelay(0.1f * i);
        }

        Place(Label(card, "Progress caption", "Picture progress", 22, WidgetGalleryLayout.TextSecondary, _regular).RectTransform,
              In(cardRect, WidgetGalleryLayout.ProgressCaption));
        _progressValue = Label(card, "Progress value", "", 34, WidgetGalleryLayout.TextPrimary, _semiBold);
        Place(_progressValue.RectTransform, In(cardRect, WidgetGalleryLayout.ProgressValue));

        var barRect = In(cardRect, WidgetGalleryLayout.ProgressBar);
        var barTrack = Pill(card, "Bar track", WidgetGalleryLayout.Divider);
        Place(barTrack.RectTransform, barRect);
        // A horizontal fill over a gradient made to the bar's size: the fill uncovers the gradient, it does not stretch it.
        _bar = UIBuilder.CreateImage(card, "Bar", White, ImageSource.Whole(MakeBarTexture(barRect.Width, barRect.Height)));
        Place(_bar.RectTransform, barRect);
        _bar.Type = ImageType.Filled;
        _bar.FillMethod = FillMethod.Horizontal;
        _bar.FillOrigin = (int)OriginHorizontal.Left;
        _bar.RaycastTarget = false;
    }

    /// <summary>
    /// Counts on the slider's range of 0 to 100: 62 gives "62", "62 %" and a fill of 0.62. The
    /// value is rounded once, so the texts and the fills agree.
    /// </summary>
    private void SetProgress(float value)
    {
        var v = (int)MathF.Round(value);
        _sliderValue.Value = v.ToString(CultureInfo.InvariantCulture);
        _progressValue.Value = v.ToString(CultureInfo.InvariantCulture) + " %";
        _ring.FillAmount = v / 100f;
        _bar.FillAmount = v / 100f;
    }

    // ---- list -----------------------------------------------------------------------------------------

    private void BuildList(RectTransform root)
    {
        var card = Card(root, "List card");
        // The last argument is the distance from the top; the card has no fixed height and grows
        // with the canvas.
        card.Stretch(WidgetGalleryLayout.Margin, WidgetGalleryLayout.Margin, WidgetGalleryLayout.Margin, WidgetGalleryLayout.ListCardTop);
        var top = WidgetGalleryLayout.ListCardTop;
        // Only the corner is used, to make the rects below relative to the card, so the height can
        // stay 0.
        var cardRect = new Rect(WidgetGalleryLayout.Margin, top, WidgetGalleryLayout.CanvasWidth - 2 * WidgetGalleryLayout.Margin, 0);
        Place(Label(card, "List title", "Recycled list", 34, WidgetGalleryLayout.TextPrimary, _semiBold).RectTransform, In(cardRect, WidgetGalleryLayout.ListTitle));
        _firstVisible = Label(card, "First visible", "", 22, WidgetGalleryLayout.TextSecondary, _regular, TextAnchor.MiddleRight);
        Place(_firstVisible.RectTransform, In(cardRect, WidgetGalleryLayout.FirstVisibleLabel));

        var inset = WidgetGalleryLayout.ListViewportInset;
        var divider = UIBuilder.CreateImage(card, "Divider", WidgetGalleryLayout.Divider);
        divider.RaycastTarget = false;
        divider.RectTransform.AnchorMin = new Vector2(0, 1);
        divider.RectTransform.AnchorMax = new Vector2(1, 1);
        divider.RectTransform.Pivot = new Vector2(0.5f, 1);
        // The line lies directly above the viewport: it runs from 86 to 88 below the card's top,
        // and the rows begin at 952 - 864 = 88.
        divider.RectTransform.OffsetMin = new Vector2(inset, -(WidgetGalleryLayout.ListViewportTop - top));
        divider.RectTransform.OffsetMax = new Vector2(-inset, -(WidgetGalleryLayout.ListViewportTop - top - 2));

        // The viewport: a clear image that catches the finger, clipping its rows.
        var view = UIBuilder.CreateImage(card, "List", Clear);
        view.RectTransform.Stretch(inset, inset, inset, WidgetGalleryLayout.ListViewportTop - top);
        view.GameObject.AddComponent<RectMask2D>();
        _scroll = view.GameObject.AddComponent<ScrollRect>();
        _scroll.Horizontal = false;
        _scroll.Vertical = true;
        var content = UIBuilder.CreateRect(view.RectTransform, "Rows");
        _scroll.Content = content;

        _list = view.GameObject.AddComponent<RecyclingScrollView>();
        _list.ItemSize = WidgetGalleryLayout.RowHeight;
        _list.RegisterTemplate("row", MakeRow);
        // A row handed out here may still show another index, so Show has to set everything that
        // differs between rows. Swatches repeat after eight rows.
        _list.ItemProvider = (v, index) =>
        {
            var item = v.GetItem("row");
            item.GetComponent<GalleryRow>()!.Show(index, _rowTitles[index], _swatches[index % _swatches.Length]);
            return item;
        };
        // Set last, when the template and the provider that the items depend on are in place.
        _list.ItemCount = WidgetGalleryLayout.RowCount;
        _scroll.OnValueChanged.AddListener(_ => ShowFirstVisible());
        // Fills the label before any scrolling has raised the event.
        ShowFirstVisible();
    }

    /// <summary>
    /// Builds only a row's structure; texts and picture stay empty until the provider calls Show.
    /// </summary>
    private GameObject MakeRow()
    {
        var row = UIBuilder.CreateRect(Transform, "Row");
        var swatch = UIBuilder.CreateRawImage(row, "Swatch", null);
        // WidgetGalleryLayout.FirstRowSwatch states this same place on the canvas, so the two must
        // be changed together.
        Place(swatch.RectTransform, new Rect(16, 20, 72, 72));
        swatch.RaycastTarget = false;

        var title = Label(row, "Title", "", 28, WidgetGalleryLayout.TextPrimary, _semiBold, TextAnchor.UpperLeft);
        TopStretch(title.RectTransform, left: 112, right: 16, top: 14, height: 34);
        var body = Label(row, "Body", "", 22, WidgetGalleryLayout.TextSecondary, _regular, TextAnchor.UpperLeft);
        // Wrapping, cutting and the ellipsis work together: the 54 units of height hold two lines
        // of this size, and longer texts end in dots.
        body.HorizontalOverflow = HorizontalWrapMode.Wrap;
        body.VerticalOverflow = VerticalWrapMode.Truncate;
        body.Ellipsis = true;
        TopStretch(body.RectTransform, left: 112, right: 16, top: 50, height: 54);

        var line = UIBuilder.CreateImage(row, "Divider", WidgetGalleryLayout.Divider);
        line.RaycastTarget = false;
        // Sits on the row's bottom edge, 2 high, and starts at 112 so that it lines up with the
        // texts rather than the swatch.
        line.RectTransform.AnchorMin = new Vector2(0, 0);
        line.RectTransform.AnchorMax = new Vector2(1, 0);
        line.RectTransform.OffsetMin = new Vector2(112, 0);
        line.RectTransform.OffsetMax = new Vector2(0, 2);

        var view = row.GameObject.AddComponent<GalleryRow>();
        view.Swatch = swatch;
        view.Title = title;
        view.Body = body;
        return row.GameObject;
    }

    /// <summary>
    /// Keeps fixed side insets whatever the row's width. Top 14 and height 34 give a strip from -14
    /// down to -48, measured from the row's top edge.
    /// </summary>
    private static void TopStretch(RectTransform rt, float left, float right, float top, float height)
    {
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.OffsetMin = new Vector2(left, -top - height);
        rt.OffsetMax = new Vector2(-right, -top);
    }

    /// <summary>The row at the viewport's top edge (rows are all <see cref="WidgetGalleryLayout.RowHeight"/>).</summary>
    public int FirstVisibleRow
    {
        get
        {
            // The content moves up as the list scrolls, so its y is the distance scrolled: 250 /
            // 112 is 2.2, which means row 2. Pulling the list past its start gives a negative y
            // and counts as row 0; the clamp holds the far end at row 199.
            var y = _scroll.Content?.AnchoredPosition.Y ?? 0f;
            return Math.Clamp((int)MathF.Floor(MathF.Max(0f, y) / WidgetGalleryLayout.RowHeight), 0, WidgetGalleryLayout.RowCount - 1);
        }
    }

    private void ShowFirstVisible()
    {
        var first = FirstVisibleRow;
        // Scroll events come far more often than the row changes, so the text is rebuilt only for
        // a new row.
        if (first == _shownFirst) return;
        _shownFirst = first;
        _firstVisible.Value = "First visible: row " + first.ToString(CultureInfo.InvariantCulture);
    }

    // ---- pop-up ---------------------------------------------------------------------------------------

    private void BuildPopup(RectTransform root)
    {
        _popup = UIBuilder.CreateNestedCanvas(root, "Pop-up", sortingOrder: 10);
        _mask = UIBuilder.CreateOverlay(_popup.Transform, "Mask", new Color(0, 0, 0, 0));
        // Tapping the mask closes the pop-up too.
        var maskButton = _mask.GameObject.AddComponent<Button>();
        // The button must not tint the mask, because the pop-up's tweens control its colour.
        maskButton.Transition = SelectableTransition.None;
        maskButton.OnClick.AddListener(ClosePopup);

        var panel = UIBuilder.CreateRect(_popup.Transform, "Panel");
        // The height of 0 is replaced by the size fitter, which adds up the column's children,
        // spacing and padding.
        panel.WithAnchor(AnchorPreset.MiddleCenter).WithSize(608, 0);
        _popupPanel = panel;
        // Covers the panel only. The mask lies outside the group, which is why opening and closing
        // fade it and switch its presses separately.
        _popupGroup = panel.GameObject.AddComponent<CanvasGroup>();
        UIBuilder.CreateShadow(panel, "Shadow", opacity: 0.2f);
        var bg = UIBuilder.CreatePanel(panel, "Background", WidgetGalleryLayout.Panel, 28);
        bg.RectTransform.Stretch();
        bg.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true; // stops taps reaching the mask, takes no room

        var column = panel.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectOffset(40, 40, 40, 40);
        column.Spacing = 16;
        column.ChildControlWidth = true;
        column.ChildControlHeight = true;
        column.ChildForceExpandWidth = true;
        column.ChildForceExpandHeight = false;
        panel.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        // The column stacks its direct children, so disc and number go into a row of their own,
        // where they can lie on top of each other.
        var badge = UIBuilder.CreateRect(panel, "Badge row");
        badge.WithLayout(preferredHeight: 104);
        var disc = UIBuilder.CreateImage(badge, "Badge", WidgetGalleryLayout.Gold, UISprites.Circle());
        disc.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(104, 104);
        disc.RaycastTarget = false;
        var star = Label(badge, "Badge number", "7", 44, WidgetGalleryLayout.TextPrimary, _semiBold, TextAnchor.MiddleCenter);
        star.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(104, 104);

        var title = Label(panel, "Title", "Picture finished!", 34, WidgetGalleryLayout.TextPrimary, _semiBold, TextAnchor.MiddleCenter);
        title.HorizontalOverflow = HorizontalWrapMode.Wrap;
        var body = Label(panel, "Body",
                         "It grows in with an out-back ease over a black mask that fades to 60 %. Close it with the button or a tap on the mask.",
                         28, WidgetGalleryLayout.TextSecondary, _regular, TextAnchor.UpperCenter);
        body.HorizontalOverflow = HorizontalWrapMode.Wrap;
        body.LineSpacing = 1.1f;
        // With the spacing on both sides this puts 16 + 8 + 16 = 40 between the text and the
        // button.
        UIBuilder.CreateRect(panel, "Gap").WithLayout(preferredHeight: 8);
        var close = PillButton(panel, "Close button", new Rect(0, 0, 528, 88), "Close", WidgetGalleryLayout.Accent, WidgetGalleryLayout.AccentDark, White);
        // The column controls its children's heights, so the button needs a preferred height; the
        // rect passed to PillButton does not decide its place here. Its width of 528 is what the
        // padding leaves: 608 - 2 × 40.
        close.RectTransform.WithLayout(preferredHeight: 88);
        close.OnClick.AddListener(ClosePopup);

        // Hidden only once it is fully built; OpenPopup switches it on.
        _popup.GameObject.SetActive(false);
    }

    public void OpenPopup()
    {
        if (_popupOpen) return;
        _popupOpen = true;
        Log.Info("gallery: pop-up opened");
        // Stops a closing animation that is still running, which would otherwise work against the
        // opening one on the same objects.
        Tweens.Kill(_mask);
        Tweens.Kill(_popupGroup);
        Tweens.Kill(_popupPanel);
        _popup.GameObject.SetActive(true);
        _popupGroup.Interactable = true;
        _mask.RaycastTarget = true;
        // Colour, alpha and scale go back to their starting values, so each opening looks the
        // same, even one that interrupts a close.
        _mask.Color = new Color(0, 0, 0, 0);
        _mask.DOFade(0.6f, 0.25f).SetEase(Ease.OutCubic);
        _popupGroup.Alpha = 0;
        _popupGroup.DOFade(1f, 0.18f).SetEase(Ease.OutCubic);
        _popupPanel.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        // The out-back ease goes a little past full size before it settles at 1.
        _popupPanel.DOScale(1f, 0.3f).SetEase(Ease.OutBack);
    }

    public void ClosePopup()
    {
        // The mask and the close button both lead here, as does Escape, so a second request during
        // the fade does nothing.
        if (!_popupOpen) return;
        _popupOpen = false;
        Log.Info("gallery: pop-up closed");
        // Input is cut at once, not when the fade ends: the panel's button stops reacting, and the
        // mask lets taps through to the page.
        _popupGroup.Interactable = false;
        _mask.RaycastTarget = false;
        Tweens.Kill(_mask);
        Tweens.Kill(_popupGroup);
        Tweens.Kill(_popupPanel);
        _mask.DOFade(0f, 0.2f).SetEase(Ease.OutCubic);
        _popupPanel.DOScale(0.9f, 0.2f).SetEase(Ease.InCubic);
        _popupGroup.DOFade(0f, 0.2f).SetEase(Ease.InCubic).OnComplete(() =>
        {
            // Checked again at the end, so a pop-up that was reopened meanwhile is not switched
            // off.
            if (!_popupOpen) _popup.GameObject.SetActive(false);
        });
    }

    // ---- frame ----------------------------------------------------------------------------------------

    protected override void Update()
    {
        if (!Input.BackPressed) return;
        // Escape deals with the pop-up first. While the text field has focus it does not quit the
        // app from here.
        if (_popupOpen) ClosePopup();
        else if (!_field.IsFocused) EngineLoop.RequestQuit();
    }

    private void ApplyStartOptions(string? options)
    {
        if (string.IsNullOrWhiteSpace(options)) return;
        // Example: "popup,scroll=40,type=Ann" opens the pop-up, moves to row 40 and fills the
        // field. Commas separate the options, so the typed text cannot contain one.
        foreach (var part in options.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // Splits at the first equals sign only, so the text may contain more of them.
            var eq = part.IndexOf('=');
            var key = eq < 0 ? part : part[..eq];
            var value = eq < 0 ? "" : part[(eq + 1)..];
            switch (key)
            {
                case "popup": OpenPopup(); break;
                // A value that is not a whole number fails this guard and falls through to the
                // warning; the remaining options are still applied.
                case "scroll" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var row):
                    _list.MovePanelToItemIndex(row);
                    // Updates the label directly, without relying on the jump to raise a scroll
                    // event.
                    ShowFirstVisible();
                    break;
                case "type":
                    _field.Text = value;
                    _field.ActivateInputField();
                    _field.CaretPosition = value.Length;
                    break;
                default: Log.Warning($"gallery: unknown TINTARO_GALLERY option '{part}'"); break;
            }
        }
    }

    // ---- textures -------------------------------------------------------------------------------------

    /// <summary>Small "pictures" for the rows: a rounded square of each row colour, lit from the top-left.</summary>
    private void MakeSwatches()
    {
        const int size = 144; // 72 units at twice the reference resolution
        var colours = WidgetGalleryLayout.RowColors;
        _swatches = new Texture2D[colours.Length];
        for (var c = 0; c < colours.Length; c++)
        {
            var tex = new Texture2D(size, size) { Name = $"gallery swatch {c}", FilterMode = FilterMode.Bilinear };
            Color base_ = colours[c];
            var light = Color.Lerp(base_, Color.White, 0.35f);
            var dark = Color.Lerp(base_, Color.Black, 0.12f);
            const float r = 36f; // 18 units of corner
            for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var cover = RoundedCoverage(x + 0.5f, y + 0.5f, size, size, r);
                // Diagonal shading: lighter towards the top-left (y is bottom-up), the base colour through the middle.
                var t = ((x + 0.5f) / size + 1f - (y + 0.5f) / size) * 0.5f;
                // Two blends meet at the base colour: t = 0.25 is halfway from light to base, t =
                // 0.75 halfway from base to dark.
                var col = t < 0.5f ? Color.Lerp(light, base_, t * 2f) : Color.Lerp(base_, dark, (t - 0.5f) * 2f);
                // Only alpha makes the rounded shape. Pixels outside it keep their shaded colour,
                // so filtering at the edge mixes in no foreign colour.
                col.A = cover;
                tex.SetPixel(x, y, col);
            }
            _swatches[c] = tex;
            _textures.Add(tex);
        }
    }

    /// <summary>A white-to-gold bar texture at twice the size of a <paramref name="width"/> × <paramref name="height"/> bar, ends fully round.</summary>
    private Texture2D MakeBarTexture(float width, float height)
    {
        // The 184 × 16 bar gets a texture of 368 × 32 pixels.
        int w = (int)(width * 2), h = (int)(height * 2);
        var tex = new Texture2D(w, h) { Name = "gallery bar", FilterMode = FilterMode.Bilinear };
        Color from = WidgetGalleryLayout.Accent, to = WidgetGalleryLayout.Gold;
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            // Runs from the accent at the left to gold at the right, taken at pixel centres.
            var col = Color.Lerp(from, to, (x + 0.5f) / w);
            // A radius of half the height turns both ends into half circles.
            col.A = RoundedCoverage(x + 0.5f, y + 0.5f, w, h, h / 2f);
            tex.SetPixel(x, y, col);
        }
        _textures.Add(tex);
        return tex;
    }

    /// <summary>How much of a pixel centred at (x, y) a rounded rectangle filling w × h covers (one pixel of soft edge).</summary>
    private static float RoundedCoverage(float x, float y, float w, float h, float radius)
    {
        // qx and qy measure from the centres of the corner circles; negative means nearer the
        // middle. They give d, the signed distance to the outline, below zero inside. For a 144
        // swatch with radius 36, the pixel at (0.5, 72.5) has d = -0.5 and full cover; the corner
        // pixel has d of about 14 and none. A pixel centred right on the outline gets one half.
        var qx = MathF.Abs(x - w / 2) - (w / 2 - radius);
        var qy = MathF.Abs(y - h / 2) - (h / 2 - radius);
        var outside = new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length();
        var d = outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
        return Math.Clamp(0.5f - d, 0f, 1f);
    }

    protected override void OnDestroy()
    {
        // The swatches and the bar were created by this page, so they are destroyed with it.
        foreach (var t in _textures) DestroyImmediate(t);
    }
}

/// <summary>One row of the gallery's list: a swatch, a title and a wrapped description.</summary>
internal sealed class GalleryRow : Behaviour
{
    /// <summary>
    /// Lengths vary from one short line to a text that must be cut. Five bodies against eight
    /// colours means the same pair returns only after 40 rows.
    /// </summary>
    private static readonly string[] Bodies =
    {
        "A short line.",
        "A longer description that wraps onto a second line inside the row, clipped by the list's mask.",
        "Rows are recycled: only the ones on screen exist, and each is filled again as it comes back in.",
        "Two hundred rows, a handful of objects.",
        "When a text is too long for its two lines it is cut at the end of the second one with an ellipsis, as this one will be.",
    };

    /// <summary>
    /// MakeRow sets these three straight after adding the component; Show needs them all.
    /// </summary>
    public RawImage Swatch = null!;
    public Text Title = null!;
    public Text Body = null!;

    /// <summary>
    /// Stays -1 until the row is filled for the first time.
    /// </summary>
    public int Index { get; private set; } = -1;

    /// <summary>
    /// Overwrites all of the row's content, because recycled rows arrive with their previous one.
    /// The index must not be negative, as it picks the body text: row 7 takes entry 2.
    /// </summary>
    public void Show(int index, string title, Texture swatch)
    {
        Index = index;
        Swatch.Texture = swatch;
        Title.Value = title;
        Body.Value = Bodies[index % Bodies.Length];
    }
}
