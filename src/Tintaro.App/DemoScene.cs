using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.Rendering;
using Tintaro.Engine.UI;

namespace Tintaro.App;

/// <summary>Where the demo scene draws what, in window pixels (origin top-left) at the default 576×1026.</summary>
public static class DemoLayout
{
    public static readonly Color32 Background = Color.Hex("#F7F5F2");
    public static readonly Color32 Panel = Color.Hex("#FFFFFF");
    public static readonly Color32 Divider = Color.Hex("#ECE8E3");
    public static readonly Color32 TextPrimary = Color.Hex("#25232A");
    public static readonly Color32 TextSecondary = Color.Hex("#77737F");
    public static readonly Color32 Accent = Color.Hex("#FF6F61");
    public static readonly Color32 AccentDark = Color.Hex("#E5574A");
    public static readonly Color32 Gold = Color.Hex("#FFC247");
    public static readonly Color32 Success = Color.Hex("#33B679");

    public const string Title = "Tintaro — café, naïve, Größe";
    public const float TitleSize = 34;
    public static readonly Vector2 TitlePosition = new(32, 36);
    public static readonly Rect TitleArea = new(32, 36, 420, 40);

    public static readonly Rect AccentRect = new(32, 124, 512, 96);
    /// <summary>A gold quad as large as the accent rectangle, clipped to this square.</summary>
    public static readonly Rect ClipSquare = new(472, 148, 48, 48);

    public static readonly Rect TextureCard = new(32, 244, 512, 216);
    /// <summary>8×8 RGBA checker, point-filtered; its bottom-left texel is the accent colour.</summary>
    public static readonly Rect Checker = new(48, 260, 144, 144);
    /// <summary>33×33 RGB24 four-corner gradient (an odd row length, so rows are not 4-byte aligned).</summary>
    public static readonly Rect Gradient = new(216, 260, 144, 144);
    /// <summary>144×144 Alpha8 disc tinted green.</summary>
    public static readonly Rect Disc = new(384, 260, 144, 144);

    public static readonly Rect ShaderCard = new(32, 484, 512, 196);
    /// <summary>demo_wave: accent at the left edge to gold at the right; the wave stays in the middle band.</summary>
    public static readonly Rect ShaderQuad = new(48, 500, 480, 136);
    public static readonly Color32 ShaderLeft = Accent;
    public static readonly Color32 ShaderRight = Gold;

    public static readonly Rect TargetCard = new(32, 704, 512, 250);
    /// <summary>A render target drawn straight; its content has a red square at its bottom-left and a gold bar on top.</summary>
    public static readonly Rect Target = new(48, 720, 232, 174);
    /// <summary>The same target read back to the CPU and uploaded again as a texture: must look identical.</summary>
    public static readonly Rect TargetCopy = new(296, 720, 232, 174);
    public const int TargetMarker = 40;
    public const int TargetBar = 24;
    /// <summary>Inside the target (its own pixels, y down): a second camera's viewport, cleared green.</summary>
    public static readonly Rect TargetClip = new(172, 40, 40, 40);

    /// <summary>The layer of the world quads only the target's camera sees.</summary>
    public const int TargetLayer = 8;
}

/// <summary>
/// The demo: the engine's drawing paths on one screen. A UI canvas (one canvas unit per pixel, so the
/// <see cref="DemoLayout"/> positions hold) shows the texts, rectangles, textures and the render target; the
/// shader card is drawn by the main camera as world quads; two more cameras draw the render target's content.
/// </summary>
public static class DemoScene
{
    public const string Name = "demo";

    public static void Register()
    {
        SceneManager.Register(Name, _ => new GameObject("Demo").AddComponent<DemoView>());
        // After the cameras (50) have drawn the target, before the canvases (100) show its copy.
        EngineLoop.Register(new FrameSystem("demo.read-back", FramePhase.Render, 60, () => DemoView.Current?.ReadBack()));
    }
}

internal sealed class DemoView : Behaviour
{
    private const int Markers = 5;

    public static DemoView? Current { get; private set; }

    private Texture2D? _checker, _gradient, _disc, _copy;
    private RenderTarget? _target;
    private Material? _wave;
    private Camera? _camera;
    private Image? _accent;
    private RawImage? _copyImage;
    private readonly RawImage[] _markers = new RawImage[Markers];
    private bool _copied;

    protected override void Awake()
    {
        MakeTextures();
        var canvas = new GameObject("Demo UI", typeof(RectTransform)).AddComponent<Canvas>();
        canvas.Transform.SetParent(Transform, false);
        BuildWorld();
        BuildUI(canvas.Transform);
    }

    private void MakeTextures()
    {
        _checker = new Texture2D(8, 8) { Name = "demo checker", FilterMode = FilterMode.Point };
        for (var y = 0; y < 8; y++)
        for (var x = 0; x < 8; x++)
            _checker.SetPixel32(x, y, (x + y) % 2 == 0 ? DemoLayout.TextPrimary : DemoLayout.Panel);
        _checker.SetPixel32(0, 0, DemoLayout.Accent);

        const int g = 33;
        _gradient = new Texture2D(g, g, TextureFormat.RGB24) { Name = "demo gradient" };
        Color bl = DemoLayout.Accent, br = DemoLayout.Gold, tl = DemoLayout.Success, tr = Color.Hex("#5B8DEF");
        for (var y = 0; y < g; y++)
        for (var x = 0; x < g; x++)
        {
            float u = x / (g - 1f), v = y / (g - 1f);
            _gradient.SetPixel(x, y, Color.Lerp(Color.Lerp(bl, br, u), Color.Lerp(tl, tr, u), v));
        }

        const int d = 144;
        _disc = new Texture2D(d, d, TextureFormat.Alpha8) { Name = "demo disc" };
        for (var y = 0; y < d; y++)
        for (var x = 0; x < d; x++)
        {
            var r = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(d / 2f)) / (d / 2f);
            var a = Math.Clamp((1f - r) * d / 2f, 0f, 1f); // one texel of soft edge
            _disc.SetPixel32(x, y, new Color32(0, 0, 0, (byte)(a * 255)));
        }
        // Textures go to the GPU the first time they are drawn; Apply() would send them now.

        var shader = Shader.Find("demo_wave");
        if (shader is null) Log.Warning("demo: shaders/demo_wave.fs is missing");
        else
        {
            _wave = new Material(shader);
            _wave.SetColor("colorLeft", DemoLayout.ShaderLeft);
            _wave.SetColor("colorRight", DemoLayout.ShaderRight);
            _wave.EnableKeyword("WAVE");
        }

        var t = DemoLayout.Target;
        _target = RenderTarget.Create((int)t.Width, (int)t.Height, FilterMode.Point, "demo target");
        _copy = new Texture2D((int)t.Width, (int)t.Height) { Name = "demo target copy", FilterMode = FilterMode.Point };
    }

    // ---- world: the shader card on the main camera, the target's content on two more ------------

    private void BuildWorld()
    {
        _camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        _camera.Transform.SetParent(Transform, false);
        _camera.ClearFlags = CameraClearFlags.SolidColor;
        _camera.BackgroundColor = DemoLayout.Background;
        _camera.CullingMask = 1; // the default layer
        FitCamera();

        // World units are window pixels, y up: a window rect (x, y, w, h) is the world rect (x, -y-h, w, h).
        var card = DemoLayout.ShaderCard;
        WorldQuad("Shader card shadow", new Rect(card.X, card.Y + 2, card.Width, card.Height), DemoLayout.Divider, 0, 0);
        WorldQuad("Shader card", card, DemoLayout.Panel, 1, 0);
        WorldQuad("Shader quad", DemoLayout.ShaderQuad, new Color32(255, 255, 255), 2, 0).Material = _wave;

        // The target: a camera far off to the side looks at two quads on their own layer...
        var t = _target!;
        var origin = new Vector2(10000, 0);
        var cam = new GameObject("Target Camera").AddComponent<Camera>();
        cam.Transform.SetParent(Transform, false);
        cam.TargetTexture = t;
        cam.OrthographicSize = t.Height / 2f;
        cam.Transform.LocalPosition = new Vector3(origin.X + t.Width / 2f, origin.Y - t.Height / 2f, -10);
        cam.BackgroundColor = DemoLayout.Divider;
        cam.CullingMask = 1 << DemoLayout.TargetLayer;
        cam.Depth = -2;
        WorldQuad("Target bar", new Rect(origin.X, 0, t.Width, DemoLayout.TargetBar), DemoLayout.Gold, 0, DemoLayout.TargetLayer);
        WorldQuad("Target marker", new Rect(origin.X, t.Height - DemoLayout.TargetMarker, DemoLayout.TargetMarker, DemoLayout.TargetMarker),
                  DemoLayout.AccentDark, 0, DemoLayout.TargetLayer);

        // ...and a second camera, drawn after it into a small viewport of the same target, only clears green.
        var clip = DemoLayout.TargetClip;
        var clipCam = new GameObject("Target Clip Camera").AddComponent<Camera>();
        clipCam.Transform.SetParent(Transform, false);
        clipCam.TargetTexture = t;
        clipCam.Rect = new Rect(clip.X / t.Width, 1f - clip.YMax / t.Height, clip.Width / t.Width, clip.Height / t.Height);
        clipCam.BackgroundColor = DemoLayout.Success;
        clipCam.CullingMask = 0;
        clipCam.Depth = -1;
    }

    /// <summary>A flat world quad covering a window rect (given y down from the top) on a layer.</summary>
    private QuadRenderer WorldQuad(string name, Rect r, Color32 color, int order, int layer)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.SetParent(Transform, false);
        go.Transform.LocalPosition = new Vector3(r.X + r.Width / 2, -(r.Y + r.Height / 2), 0);
        var q = go.AddComponent<QuadRenderer>();
        q.Size = new Vector2(r.Width, r.Height);
        q.Color = color;
        q.SortingOrder = order;
        return q;
    }

    /// <summary>One world unit per window pixel, the window's top-left corner at the world origin.</summary>
    private void FitCamera()
    {
        if (_camera is null) return;
        var size = _camera.TargetSize;
        _camera.OrthographicSize = size.Y / 2f;
        _camera.Transform.LocalPosition = new Vector3(size.X / 2f, -size.Y / 2f, -10);
    }

    // ---- UI -----------------------------------------------------------------------------------------


    /// <summary>Places a rect by its window rect (top-left origin, y down), whatever the window's size.</summary>
    private static T Place<T>(T component, Rect r) where T : UIBehaviour
    {
        var rt = component.RectTransform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 1);
        rt.AnchoredPosition = new Vector2(r.X, -r.Y);
        rt.SizeDelta = new Vector2(r.Width, r.Height);
        return component;
    }

    private static T Add<T>(Transform parent, string name) where T : Component, new()
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.Transform.SetParent(parent, false);
        return go.AddComponent<T>();
    }

    private static Image Box(Transform parent, string name, Rect r, Color32 color)
    {
        var image = Place(Add<Image>(parent, name), r);
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    private static RawImage Picture(Transform parent, string name, Rect r, Texture? texture, Color32 color)
    {
        var image = Place(Add<RawImage>(parent, name), r);
        image.Texture = texture;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    private static Text Label(Transform parent, string value, Vector2 topLeft, float size, Color32 color, Font? font = null)
    {
        var text = Add<Text>(parent, value);
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        if (font is not null) text.Font = font;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        text.RaycastTarget = false;
        return Place(text, new Rect(topLeft.X, topLeft.Y, text.PreferredWidth, text.PreferredHeight));
    }

    private static void Caption(Transform parent, string value, Rect under) =>
        Label(parent, value, new Vector2(under.X, under.YMax + 10), 20, DemoLayout.TextSecondary);

    private static void Card(Transform parent, string name, Rect r)
    {
        Box(parent, name + " shadow", new Rect(r.X, r.Y + 2, r.Width, r.Height), DemoLayout.Divider);
        Box(parent, name, r, DemoLayout.Panel);
    }

    private void BuildUI(Transform root)
    {
        var white = new Color32(255, 255, 255);
        var semiBold = Font.Load("fonts/Inter-SemiBold");
        Label(root, DemoLayout.Title, DemoLayout.TitlePosition, DemoLayout.TitleSize, DemoLayout.TextPrimary, semiBold);
        Label(root, "Engine demo: canvas, textures, a shader, our own text", new Vector2(32, 84), 20, DemoLayout.TextSecondary);

        var a = DemoLayout.AccentRect;
        _accent = Box(root, "Accent", a, DemoLayout.Accent);
        Label(root, "Accent", new Vector2(a.X + 24, a.Y + 30), 30, white, semiBold);

        // A gold rect as large as the accent one, clipped by a rect mask to the clip square.
        var clip = DemoLayout.ClipSquare;
        var mask = Place(Add<RectMask2D>(root, "Clip"), clip);
        Box(mask.Transform, "Clipped gold", new Rect(a.X - clip.X, a.Y - clip.Y, a.Width, a.Height), DemoLayout.Gold);

        Card(root, "Texture card", DemoLayout.TextureCard);
        Picture(root, "Checker", DemoLayout.Checker, _checker, white);
        Picture(root, "Gradient", DemoLayout.Gradient, _gradient, white);
        Picture(root, "Disc", DemoLayout.Disc, _disc, DemoLayout.Success);
        Caption(root, "RGBA32 · point", DemoLayout.Checker);
        Caption(root, "RGB24 · bilinear", DemoLayout.Gradient);
        Caption(root, "Alpha8 · tinted", DemoLayout.Disc);

        // The shader card itself is in the world (main camera); only its caption is UI.
        Caption(root, "GLSL 330 shader on a world quad", DemoLayout.ShaderQuad);

        Card(root, "Target card", DemoLayout.TargetCard);
        Picture(root, "Target", DemoLayout.Target, _target, white);
        _copyImage = Picture(root, "Target copy", DemoLayout.TargetCopy, _copy, white);
        _copyImage.Enabled = false;
        Caption(root, "render target, 2 cameras", DemoLayout.Target);
        Caption(root, "read back, uploaded", DemoLayout.TargetCopy);

        Label(root, "Esc quits · wheel or Ctrl+drag pinches", new Vector2(32, 976), 20, DemoLayout.TextSecondary);

        var marker = new Color32(DemoLayout.TextPrimary.R, DemoLayout.TextPrimary.G, DemoLayout.TextPrimary.B, 150);
        for (var i = 0; i < Markers; i++)
        {
            _markers[i] = Picture(root, "Touch " + i, new Rect(0, 0, 36, 36), _disc, marker);
            _markers[i].GameObject.SetActive(false);
        }
    }

    protected override void OnEnable() => Current = this;

    protected override void OnDisable()
    {
        if (Current == this) Current = null;
    }

    protected override void Update()
    {
        if (Input.BackPressed) EngineLoop.RequestQuit();
        _wave?.SetFloat("time", Time.TimeSinceStart);

        var pressed = false;
        for (var i = 0; i < Markers; i++)
        {
            var on = i < Input.TouchCount;
            if (on)
            {
                var t = Input.GetTouch(i);
                pressed |= t is { FingerId: 0, Phase: not (TouchPhase.Ended or TouchPhase.Canceled) } && DemoLayout.AccentRect.Contains(t.Position);
                _markers[i].RectTransform.AnchoredPosition = new Vector2(t.Position.X - 18, -(t.Position.Y - 18));
            }
            if (_markers[i].GameObject.ActiveSelf != on) _markers[i].GameObject.SetActive(on);
        }
        if (_accent is not null) _accent.Color = pressed ? DemoLayout.AccentDark : DemoLayout.Accent;
    }

    protected override void LateUpdate() => FitCamera();

    /// <summary>Once the target has been drawn: read it back into a texture, which the UI then shows beside it.</summary>
    internal void ReadBack()
    {
        if (_copied || _target is null || _copy is null || !_target.IsCreated) return;
        // Rows come back bottom first, as textures take them: the copy must match the original.
        _copy.ReadPixels(_target, apply: true);
        _copied = true;
        if (_copyImage is not null) _copyImage.Enabled = true;
    }

    protected override void OnDestroy()
    {
        foreach (var tex in new Texture?[] { _checker, _gradient, _disc, _copy, _target }) DestroyImmediate(tex);
    }
}
