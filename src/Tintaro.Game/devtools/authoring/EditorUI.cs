/*
 * Builds the authoring screen in code and connects its widgets to the shared EditorData settings
 * and to an EditorCore added to the same object. Awake lays out the widgets first, then attaches
 * the core and the listeners, so the sliders and the toggle write straight into EditorData, where
 * the chosen images are put too. Image choice and export are asynchronous and go through Run,
 * which lets one of them in at a time by means of _busy; dig-out runs synchronously and refuses
 * while that flag is set. The chosen textures stay in two buffers apart from what the widgets
 * show, so Reset can put them back after a mark preview has replaced the line art.
 */
using System.Globalization;
using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.UI;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Devtools.Authoring;

/// <summary>The developer scene "authoring": the picture authoring tool.</summary>
public static class AuthoringScene
{
    public const string Name = "authoring";

    /// <summary>
    /// The factory creates a single object; the canvas and widgets come from EditorUI.Awake.
    /// Registration has to happen before the scene is asked for by name.
    /// </summary>
    public static void Register() =>
        SceneManager.Register(Name, _ => new GameObject("Authoring").AddComponent<EditorUI>());
}

/// <summary>
/// The authoring tool's screen: "Images" picks a colour image and its line art through the in-window file
/// browser, the sliders and the toggle tune the thresholds, "Dig out" runs the three stages and shows the
/// mark image (each region in a colour of its own, <see cref="MarkPreview"/>), "Reset" goes back to the chosen images, and "Export" writes the picture's files into a folder
/// (see <see cref="AuthoringExport"/>; a refused export writes nothing and says why). A cancelled dialog stops
/// its task. The mouse wheel zooms the colour image, T held drags it, and releasing Q quits.
/// </summary>
public sealed class EditorUI : Behaviour, IAuthoringWindow
{
    /// <summary>
    /// Preference keys whose values are folder paths. Changing a string makes the tool forget the
    /// folder stored under the old one.
    /// </summary>
    public const string LastKouDirKey = "LastKouDir", LastSaveDirKey = "LastSaveDir";
    public static readonly string[] ImageExtensions = { ".png", ".jpg", ".jpeg", ".webp" };

    /// <summary>
    /// The widget fields are null until Build has filled them, hence the null checks in members
    /// that could be reached earlier.
    /// </summary>
    public RawImage? m_digOutImage;
    public RawImage? m_mask;
    public EditorCore? m_handler;
    public GameObject? m_colorNotice;
    public Image? m_clickedColorImage;
    public GameObject? m_processingObj;
    public Toggle? simpleShapeToggle;
    public Button? changeImgBtn, exoprtBtn, kouImgBtn, resetBtn;
    public Slider? detailSlider, bwSlider, colorPixelNumber;
    public Text? maxDetailSize, bwText, cpNumber, statusText;
    /// <summary>
    /// Awake overwrites this with the value from EditorData, so the 4 does not survive start-up.
    /// From then on it holds the start-up detail size that Reset restores; moving the slider
    /// changes only EditorData.
    /// </summary>
    public int detailMaxSize = 4;
    public string m_currentDigPath = "";
    public string m_currentTransparentMaskPath = "";
    /// <summary>
    /// The images as chosen, independent of what the widgets show at the moment. Reset needs both.
    /// </summary>
    public Texture2D? m_digBuffer, m_maskBuffer;
    /// <summary>
    /// Mouse position of the previous frame, from which Update takes the drag distance.
    /// </summary>
    private Vector2 m_currentMousePosition;
    /// <summary>
    /// True while an image choice or an export is pending, including the time its dialog is open.
    /// Run sets it and Guard clears it.
    /// </summary>
    private bool _busy;
    /// <summary>
    /// The preview made by the last dig-out. It belongs to this class, which destroys it when the
    /// next one is made; the mark image itself is a different texture.
    /// </summary>
    private Texture2D? _preview;

    private EditorData Data => EditorData.Instance!;

    /// <summary>
    /// Passes the image to the buffer, the widget and EditorData, which reads its pixels again; the
    /// core receives the widget, not the texture. The previous texture is not destroyed here,
    /// because Reset assigns the buffered one to itself; ChangeImage does the destroying.
    /// </summary>
    public Texture2D DigOutTexture
    {
        set
        {
            m_digBuffer = value;
            if (m_digOutImage is not null) m_digOutImage.Texture = value;
            if (m_handler is not null) m_handler.DigImg = m_digOutImage;
            Data.SetColorImage(value);
        }
    }

    public Texture2D MaskTexture
    {
        set
        {
            m_maskBuffer = value;
            if (m_mask is not null) m_mask.Texture = value;
            if (m_handler is not null) m_handler.Mask = m_mask;
            // A wide-line image is kept only if its size equals that of the new line art,
            // otherwise the line art takes its place. With line art of 800×600, a wide image of
            // 800×600 stays and one of 1024×1024 is dropped.
            Data.SetLineImage(value, Data.m_wideLineTexture is { } wide && wide.Width == value.Width && wide.Height == value.Height ? wide : value);
        }
    }

    protected override void Awake()
    {
        // Must come first: the lines below dereference the widgets that Build creates.
        Build();
        m_handler = GameObject.AddComponent<EditorCore>();
        m_handler.m_ui = this;
        m_handler.DigImg = m_digOutImage;
        m_handler.Mask = m_mask;
        // Writes the stored folder back unchanged; the point of the call is to offer the quick
        // link again in this session.
        AddLoadDir(Prefs.GetString(LastKouDirKey, ""));
        AddSaveDir(Prefs.GetString(LastSaveDirKey, ""));
        // Taken before any listener can change the setting, so Reset has the start-up value to
        // return to.
        detailMaxSize = Data.detailMaxSize;
        changeImgBtn!.OnClick.AddListener(() => Run(ChangeImage));
        kouImgBtn!.OnClick.AddListener(DigOut);
        exoprtBtn!.OnClick.AddListener(() => Run(ExportData));
        resetBtn!.OnClick.AddListener(Reset);
        // Values are set without notification, so showing the settings does not write them back;
        // the label texts therefore have to be set by hand as well.
        detailSlider!.SetValueWithoutNotify(detailMaxSize);
        maxDetailSize!.Value = "Detail size " + detailMaxSize.ToString(CultureInfo.InvariantCulture);
        // This slider is not limited to whole numbers, so the cast truncates: 3.7 is stored as 3.
        // The label is made from the stored value and shows 3 too.
        detailSlider.OnValueChanged.AddListener(v => { Data.detailMaxSize = (int)v; maxDetailSize.Value = "Detail size " + Data.detailMaxSize.ToString(CultureInfo.InvariantCulture); });
        bwSlider!.SetValueWithoutNotify(Data.bwOffset);
        bwText!.Value = "Black and white " + Data.bwOffset.ToString("f2", CultureInfo.InvariantCulture);
        bwSlider.OnValueChanged.AddListener(v => { Data.bwOffset = v; bwText.Value = "Black and white " + v.ToString("f2", CultureInfo.InvariantCulture); });
        simpleShapeToggle!.SetIsOnWithoutNotify(Data.IsSimpleShape);
        simpleShapeToggle.OnValueChanged.AddListener(on => Data.IsSimpleShape = on);
        colorPixelNumber!.SetValueWithoutNotify(Data.colorMinPixelNumber);
        cpNumber!.Value = "Colour pixels " + Data.colorMinPixelNumber.ToString("f0", CultureInfo.InvariantCulture);
        colorPixelNumber.OnValueChanged.AddListener(v => { Data.colorMinPixelNumber = (int)v; cpNumber.Value = "Colour pixels " + v.ToString("f0", CultureInfo.InvariantCulture); });
    }

    /// <summary>Remembers the folder of the last image picked and offers it as the quick link "LastLoad".</summary>
    public static void AddLoadDir(string folder)
    {
        // An empty folder is stored as well, which clears the remembered one, but it gets no quick
        // link.
        Prefs.SetString(LastKouDirKey, folder);
        if (folder.Length > 0) FileBrowser.AddQuickLink("LastLoad", folder);
    }

    /// <summary>Remembers the parent of the last export folder and offers it as the quick link "LastSave".</summary>
    public static void AddSaveDir(string folder)
    {
        Prefs.SetString(LastSaveDirKey, folder);
        if (folder.Length > 0) FileBrowser.AddQuickLink("LastSave", folder);
    }

    /// <summary>
    /// Puts the colour on the swatch before the notice appears. The notice stays until it is
    /// tapped; its click handler is attached in Build.
    /// </summary>
    public void ShowClickNotice(Color colour)
    {
        if (m_clickedColorImage is not null) m_clickedColorImage.Color = colour;
        m_colorNotice?.SetActive(true);
    }

    public void UpdateProgress(bool show) => m_processingObj?.SetActive(show);

    private void Status(string text)
    {
        if (statusText is not null) statusText.Value = text;
        Log.Info("[authoring] " + text);
    }

    /// <summary>
    /// A click that arrives while a task is pending is dropped, not queued. The flag is set before
    /// the task starts, so a second click cannot slip in at the first await.
    /// </summary>
    private void Run(Func<Task> task)
    {
        if (_busy) return;
        _busy = true;
        _ = Guard(task);
    }

    private async Task Guard(Func<Task> task)
    {
        // The exception types in the filter end as a status line. The finally block frees the
        // buttons after success, cancellation or failure alike; without it one failed decode would
        // block them for the rest of the session.
        try { await task(); }
        catch (Exception e) when (e is AuthoringInputException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Status(e.Message);
        }
        finally { _busy = false; }
    }

    /// <summary>The load dialog for one image file; a pick remembers its folder. None when cancelled.</summary>
    public static async Task<string?> OpenSingleFileAsync(string title)
    {
        // Both image dialogs share one remembered folder, so the line-art dialog opens where the
        // colour image was just picked. Cancelling leaves that folder as it was.
        var path = await FileBrowser.OpenAsync(title, Prefs.GetString(LastKouDirKey, ""), FileBrowserMode.File, "Load", ImageExtensions);
        Log.Info("[authoring] " + (path is not null) + " " + (path ?? ""));
        if (path is not null) AddLoadDir(Path.GetDirectoryName(path) ?? "");
        return path;
    }

    /// <summary>
    /// Creates a new texture on each call, which the caller then owns and has to destroy. The file
    /// name becomes the texture's name.
    /// </summary>
    private static async Task<Texture2D> DecodeAsync(string path)
    {
        var bytes = await File.ReadAllBytesAsync(path);
        var image = await ImageCodec.DecodeAsync(bytes, new DecodeOptions { Format = TextureFormat.RGBA32 });
        var texture = image.ToTexture();
        texture.Name = Path.GetFileName(path);
        return texture;
    }

    public async Task ChangeImage()
    {
        var dig = await OpenSingleFileAsync("Choose the colour image");
        m_currentDigPath = dig ?? "";
        if (dig is null) { Status("no colour image chosen"); return; }
        // Decoding comes before the old texture is destroyed, so a file that cannot be decoded
        // leaves the current image in place.
        var colour = await DecodeAsync(dig);
        if (m_digBuffer is { IsDestroyed: false } old) Destroy(old);
        DigOutTexture = colour;
        var line = await OpenSingleFileAsync("Choose the line art");
        m_currentTransparentMaskPath = line ?? "";
        if (line is null) { Status("colour image " + Path.GetFileName(dig) + "; no line art chosen"); return; }
        var lines = await DecodeAsync(line);
        if (Data.m_wideLineTexture is { IsDestroyed: false } wide) Destroy(wide);
        // Has to be set before MaskTexture: that setter compares sizes with the wide-line image
        // and keeps this one, since the copy below has the same dimensions.
        Data.m_wideLineTexture = lines;
        if (m_maskBuffer is { IsDestroyed: false } oldMask && !ReferenceEquals(oldMask, lines)) Destroy(oldMask);
        // The line art gets a texture of its own, so that the line image and the wide-line image
        // are separate objects with equal pixels and can be destroyed independently.
        var copy = new Texture2D(lines.Width, lines.Height, TextureFormat.RGBA32) { Name = lines.Name };
        copy.SetPixels32(lines.GetPixels32());
        copy.Apply();
        MaskTexture = copy;
        Status($"{Path.GetFileName(dig)} and {Path.GetFileName(line)}: {colour.Width}×{colour.Height}");
    }

    /// <summary>Runs colour collection, dig-out and marking; the mark image then shows in the mark widget.</summary>
    public void DigOut()
    {
        // Does nothing while a dialog or a load is pending, since the images could be half
        // replaced at that moment.
        if (_busy || m_handler is null) return;
        UpdateProgress(true);
        try
        {
            var mark = m_handler.RunAllStages();
            if (mark is null) Status("a colour has too many regions: no mark image");
            else
            {
                if (m_mask is not null)
                {
                    // The earlier preview is released before its replacement is made, otherwise
                    // each run would leave a texture behind. Only the widget's texture changes
                    // here; m_maskBuffer still holds the line art.
                    if (_preview is { IsDestroyed: false } old) Destroy(old);
                    _preview = MarkPreview(mark);
                    m_mask.Texture = _preview;
                    m_mask.GameObject.SetActive(true);
                }
                Status($"mark image made: {m_handler.MarkedColors.Count} colours");
            }
        }
        catch (AuthoringInputException e) { Status(e.Message); }
        finally { UpdateProgress(false); }
    }

    /// <summary>
    /// The mark image made readable: its codes differ only in a few low values, so every region gets a bright
    /// colour of its own (from its code) and the background stays white; the marked centres show dark.
    /// </summary>
    public static Texture2D MarkPreview(Texture2D mark)
    {
        var px = mark.GetPixels32();
        var white = new Color32(255, 255, 255, 255);
        for (var i = 0; i < px.Length; i++)
        {
            var p = px[i];
            // The order of the tests matters: white counts as background whatever its alpha, and
            // only then does an alpha of 128 mark a centre.
            if (p.R == 255 && p.G == 255 && p.B == 255) { px[i] = white; continue; }
            if (p.A == 128) { px[i] = new Color32(30, 30, 30, 255); continue; }
            // Mixes the three channels into one number that depends on the code alone, so equal
            // codes get equal colours across the image. The products may overflow and wrap; the
            // cast to uint keeps the remainder below from being negative. Two different codes can
            // still land on the same hue.
            var hash = (uint)(p.R * 73856093 ^ p.G * 19349663 ^ p.B * 83492791);
            // Scales the hue to 0 up to, but not including, 6: the whole part picks one of six
            // sectors and f is the position within it. Code (1, 0, 0) hashes to 73856093,
            // remainder 293, hue 4.88, f 0.88; up becomes 218 and sector 4 gives (218, 90, 235).
            var hue = (hash % 360) / 60f;
            var f = hue - MathF.Floor(hue);
            // Channels stay between 90 and 235, which keeps the colours apart from the white
            // background and the dark centres. In a sector one channel is high, one low, and the
            // third rises or falls with f, so neighbouring sectors meet without a jump.
            byte hi = 235, lo = 90, up = (byte)(lo + (hi - lo) * f), down = (byte)(hi - (hi - lo) * f);
            px[i] = ((int)hue) switch
            {
                0 => new Color32(hi, up, lo, 255),
                1 => new Color32(down, hi, lo, 255),
                2 => new Color32(lo, hi, up, 255),
                3 => new Color32(lo, down, hi, 255),
                4 => new Color32(up, lo, hi, 255),
                _ => new Color32(hi, lo, down, 255),
            };
        }
        // Point filtering keeps region borders sharp when the small image is scaled up. The caller
        // owns the returned texture.
        var preview = new Texture2D(mark.Width, mark.Height, TextureFormat.RGBA32) { Name = "mark preview", FilterMode = FilterMode.Point };
        preview.SetPixels32(px);
        preview.Apply();
        return preview;
    }

    public void Reset()
    {
        // Needs both images; before that there is nothing to go back to.
        if (m_digBuffer is null || m_maskBuffer is null) return;
        // Assigning the buffers to themselves runs the setters again, which puts the line art back
        // over the mark preview and refreshes the images in EditorData.
        DigOutTexture = m_digBuffer;
        MaskTexture = m_maskBuffer;
        m_mask?.GameObject.SetActive(true);
        if (m_digOutImage is not null) { m_digOutImage.RectTransform.LocalScale = Vector3.One; m_digOutImage.RectTransform.AnchoredPosition = Vector2.Zero; }
        Data.ClearData();
        // The detail size returns to its start-up value. The black-and-white threshold keeps its
        // current value, and its slider is only brought in line with it.
        Data.detailMaxSize = detailMaxSize;
        detailSlider?.SetValueWithoutNotify(Data.detailMaxSize);
        bwSlider?.SetValueWithoutNotify(Data.bwOffset);
        Status("reset to the chosen images");
    }

    public async Task ExportData()
    {
        var folder = await FileBrowser.OpenAsync("Save into", Prefs.GetString(LastSaveDirKey, ""), FileBrowserMode.Folder, "Save");
        if (folder is null) { Status("export cancelled: nothing written"); return; }
        // Hands over the mark image from EditorData, not the recoloured preview. If this throws,
        // the lines below are skipped, so the folder is remembered only after a completed export.
        var written = AuthoringExport.Export(folder, m_currentDigPath, m_currentTransparentMaskPath, Data.m_markTexture, m_handler?.MarkedColors.Count ?? 0);
        // The trailing separator has to go first: for "/pics/cat/" GetDirectoryName would return
        // "/pics/cat", after trimming it returns "/pics". A root folder has no parent and is
        // stored as empty.
        AddSaveDir(Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(folder)) ?? "");
        Status("exported " + string.Join(", ", written.Select(Path.GetFileName)) + " into " + folder);
    }

    protected override void Update()
    {
        var mouse = Input.MousePosition;
        if (m_digOutImage is not null)
        {
            var scroll = Input.MouseScrollDelta.Y;
            if (scroll != 0)
            {
                // Only the direction of the wheel counts, not its amount; the step is 5 per second
                // of frame time, about 0.08 at 60 frames per second. A negative scroll enlarges.
                // The clamp below keeps the scale positive, so the picture cannot vanish or flip.
                var s = m_digOutImage.RectTransform.LocalScale.X + (scroll < 0 ? 5f : -5f) * Time.DeltaTime;
                { var c = Math.Clamp(s, 0.1f, 20f); m_digOutImage.RectTransform.LocalScale = new Vector3(c, c, 1f); }
            }
            // Y is subtracted the other way round because the layout's Y grows upwards: a mouse Y
            // going from 300 to 290 moves the picture up by 10.
            if (Input.GetKey(Key.T)) m_digOutImage.RectTransform.AnchoredPosition += new Vector2(mouse.X - m_currentMousePosition.X, m_currentMousePosition.Y - mouse.Y);
        }
        // Stored in frames without T as well, so a drag starts from the latest position and the
        // picture does not jump when T is pressed.
        m_currentMousePosition = mouse;
        // Q is ignored while the file browser is open or a text field has focus, so typing the
        // letter does not quit. The search through the fields comes last and so runs only when Q
        // was released.
        if (Input.GetKeyUp(Key.Q) && FileBrowser.Current is null && !AnyFieldFocused()) Application.Quit();
    }

    private static bool AnyFieldFocused() => Objects.FindObjectsOfType<InputField>().Any(f => f.IsFocused);

    // ---- layout ----------------------------------------------------------------------------------------

    private void Build()
    {
        var canvas = UIBuilder.CreateCanvas("Authoring canvas");
        var root = (RectTransform)canvas.Transform;
        var bg = UIBuilder.CreateImage(root, "Background", UIStyle.Background);
        bg.RectTransform.Stretch();
        bg.RaycastTarget = false;
        var title = UIStyle.CreateText(root, "Title", "Picture authoring", UIStyle.HeadingSize, UIStyle.TextPrimary, UIStyle.Bold, TextAnchor.MiddleLeft);
        title.RectTransform.WithAnchor(AnchorPreset.TopLeft).WithSize(600, 60).WithPosition(30, -20);

        // Adds one picture frame at the given x. The mask component clips the picture to the
        // 344-unit square, which matters once it is zoomed or dragged beyond its frame.
        RawImage Frame(string name, float x)
        {
            var frame = UIBuilder.CreatePanel(root, name + " frame", Color.White, 16);
            frame.RectTransform.WithAnchor(AnchorPreset.TopLeft).WithSize(344, 344).WithPosition(x, -96);
            frame.GameObject.AddComponent<RectMask2D>();
            var img = UIBuilder.CreateRawImage(frame.RectTransform, name, null);
            img.RectTransform.Stretch(8);
            img.RaycastTarget = false;
            return img;
        }
        m_digOutImage = Frame("DigOutImage", 30);
        m_mask = Frame("Mask", 394);

        statusText = UIStyle.CreateText(root, "Status", "Choose a colour image and its line art", 20, UIStyle.TextSecondary, UIStyle.Regular, TextAnchor.UpperLeft);
        statusText.RectTransform.WithAnchor(AnchorPreset.TopLeft).WithSize(708, 80).WithPosition(30, -456);

        // Running vertical position shared with the local functions below; more negative is
        // further down. The slider rows land at -560, -632 and -704, the toggle at -776 and the
        // buttons at -876, so a further row pushes down what follows.
        var y = -560f;
        (Slider, Text) SliderRow(string name, float min, float max, bool whole)
        {
            var label = UIStyle.CreateText(root, name + " label", "", 22, UIStyle.TextPrimary, UIStyle.SemiBold, TextAnchor.MiddleLeft);
            label.RectTransform.WithAnchor(AnchorPreset.TopLeft).WithSize(260, 56).WithPosition(30, y);
            var track = UIBuilder.CreatePill(root, name, UIStyle.Divider);
            // The offset of 18 centres the 20-high track on the 56-high label: (56 - 20) / 2.
            track.RectTransform.WithAnchor(AnchorPreset.TopLeft).WithSize(420, 20).WithPosition(300, y - 18);
            var area = UIBuilder.CreateRect(track.RectTransform, "Fill Area");
            area.Stretch();
            var fill = UIBuilder.CreatePill(area, "Fill", UIStyle.Accent);
            fill.RectTransform.OffsetMin = Vector2.Zero;
            fill.RectTransform.OffsetMax = Vector2.Zero;
            fill.RaycastTarget = false;
            var handleArea = UIBuilder.CreateRect(track.RectTransform, "Handle Area");
            handleArea.Stretch();
            var handle = UIBuilder.CreateImage(handleArea, "Handle", UIStyle.AccentDark, UISprites.Circle());
            handle.RectTransform.WithSize(40, 20); // stretched over the track's 20 in height
            handle.RaycastTarget = false;
            var slider = track.GameObject.AddComponent<Slider>();
            slider.TargetGraphic = track;
            slider.MinValue = min;
            slider.MaxValue = max;
            slider.WholeNumbers = whole;
            slider.FillRect = fill.RectTransform;
            slider.HandleRect = handle.RectTransform;
            y -= 72;
            return (slider, label);
        }
        (detailSlider, maxDetailSize) = SliderRow("DetailSlider", 1, 24, false);
        (bwSlider, bwText) = SliderRow("BwSlider", 0.05f, 0.95f, false);
        (colorPixelNumber, cpNumber) = SliderRow("ColorPixelNumber", 0, 5000, true);

        var toggleBox = UIBuilder.CreatePanel(root, "SimpleShapeToggle", Color.White, 10);
        toggleBox.RectTransform.WithAnchor(AnchorPreset.TopLeft).WithSize(56, 56).WithPosition(30, y);
        UIStyle.AddShadow(toggleBox.RectTransform, 10);
        var check = UIBuilder.CreatePanel(toggleBox.RectTransform, "Check", UIStyle.Accent, 6);
        check.RectTransform.Stretch(10);
        check.RaycastTarget = false;
        simpleShapeToggle = toggleBox.GameObject.AddComponent<Toggle>();
        simpleShapeToggle.TargetGraphic = toggleBox;
        simpleShapeToggle.Graphic = check;
        var toggleLabel = UIStyle.CreateText(root, "SimpleShape label", "Simple shapes", 22, UIStyle.TextPrimary, UIStyle.SemiBold, TextAnchor.MiddleLeft);
        toggleLabel.RectTransform.WithAnchor(AnchorPreset.TopLeft).WithSize(300, 56).WithPosition(100, y);
        y -= 100;

        Button Btn(string name, string label, float x, Color fill)
        {
            var b = UIStyle.CreateButton(root, name, label, fill, Color.White, 166, 80);
            // The size of 166 by 80 is already set by CreateButton. The x values passed in step by
            // 176, the width plus a gap of 10.
            b.RectTransform.WithAnchor(AnchorPreset.TopLeft).WithPosition(x, y);
            return b;
        }
        changeImgBtn = Btn("ChangeImgBtn", "Images", 30, UIStyle.Accent);
        kouImgBtn = Btn("KouImgBtn", "Dig out", 206, UIStyle.Success);
        resetBtn = Btn("ResetBtn", "Reset", 382, new Color(0.45f, 0.45f, 0.52f, 1f));
        exoprtBtn = Btn("ExoprtBtn", "Export", 558, UIStyle.AccentDark);

        var processing = UIStyle.CreateText(root, "Processing", "Working…", 28, UIStyle.Accent, UIStyle.Bold);
        // Lies over the middle of the mask frame, which starts at the same x and has the same
        // width.
        processing.RectTransform.WithAnchor(AnchorPreset.TopLeft).WithSize(344, 60).WithPosition(394, -240);
        m_processingObj = processing.GameObject;
        m_processingObj.SetActive(false);

        var notice = UIBuilder.CreatePanel(root, "ColorNotice", Color.White, 20);
        notice.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(520, 220);
        notice.Color = new Color(1f, 0.95f, 0.85f, 1f);
        var noticeText = UIStyle.CreateText(notice.RectTransform, "Text", "This colour has too many regions (2601 or more). Tap to close.", 22, UIStyle.TextPrimary, UIStyle.SemiBold);
        noticeText.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithSize(480, 100).WithPosition(0, -10);
        m_clickedColorImage = UIBuilder.CreatePanel(notice.RectTransform, "Swatch", Color.White, 12);
        m_clickedColorImage.RectTransform.WithAnchor(AnchorPreset.BottomCenter).WithSize(80, 80).WithPosition(0, 20);
        // The button sits on the notice panel itself, so a tap on the panel closes it and no
        // separate close button is needed.
        notice.GameObject.AddComponent<Button>().OnClick.AddListener(() => notice.GameObject.SetActive(false));
        m_colorNotice = notice.GameObject;
        m_colorNotice.SetActive(false);
    }
}
