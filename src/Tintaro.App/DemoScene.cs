using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;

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
    /// <summary>Inside the target (its own pixels, y down): a green fill of the whole target clipped to this.</summary>
    public static readonly Rect TargetClip = new(172, 40, 40, 40);
}

/// <summary>The demo: engine drawing paths on one screen (quads, pixel textures, a shader, text, a render target).</summary>
public static class DemoScene
{
    public const string Name = "demo";

    public static void Register()
    {
        SceneManager.Register(Name, _ => new GameObject("Demo").AddComponent<DemoView>());
        EngineLoop.Register(new FrameSystem("demo.draw", FramePhase.Render, 100, () => DemoView.Current?.Draw()));
    }
}

internal sealed class DemoView : Behaviour
{
    public static DemoView? Current { get; private set; }

    private PixelTexture? _checker, _gradient, _disc;
    private PixelTexture? _copy;
    private RenderTarget? _target;
    private Material? _wave;
    private bool _copied;

    protected override void Awake()
    {
        _checker = new PixelTexture("demo checker", 8, 8, TextureFormat.RGBA32) { FilterMode = FilterMode.Point };
        for (var y = 0; y < 8; y++)
        for (var x = 0; x < 8; x++)
            _checker.SetPixel(x, y, (x + y) % 2 == 0 ? DemoLayout.TextPrimary : DemoLayout.Panel);
        _checker.SetPixel(0, 0, DemoLayout.Accent);
        _checker.Apply();

        const int g = 33;
        _gradient = new PixelTexture("demo gradient", g, g, TextureFormat.RGB24);
        Color bl = DemoLayout.Accent, br = DemoLayout.Gold, tl = DemoLayout.Success, tr = Color.Hex("#5B8DEF");
        for (var y = 0; y < g; y++)
        for (var x = 0; x < g; x++)
        {
            float u = x / (g - 1f), v = y / (g - 1f);
            _gradient.SetPixel(x, y, Color.Lerp(Color.Lerp(bl, br, u), Color.Lerp(tl, tr, u), v));
        }
        _gradient.Apply();

        const int d = 144;
        _disc = new PixelTexture("demo disc", d, d, TextureFormat.Alpha8);
        for (var y = 0; y < d; y++)
        for (var x = 0; x < d; x++)
        {
            var r = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(d / 2f)) / (d / 2f);
            var a = Math.Clamp((1f - r) * d / 2f, 0f, 1f); // one texel of soft edge
            _disc.SetPixel(x, y, new Color32(0, 0, 0, (byte)(a * 255)));
        }
        _disc.Apply();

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
        _target = new RenderTarget((int)t.Width, (int)t.Height, FilterMode.Point);
        _copy = new PixelTexture("demo target copy", (int)t.Width, (int)t.Height, TextureFormat.RGBA32) { FilterMode = FilterMode.Point };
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
    }

    protected override void OnDestroy()
    {
        foreach (var tex in new Texture?[] { _checker, _gradient, _disc, _copy, _target }) DestroyImmediate(tex);
    }

    private static void Fill(IGraphicsDevice gd, Rect r, Color32 c, Texture? tex = null, Material? mat = null) =>
        gd.DrawQuad(Quad.Rect(r, c, tex, mat));

    private static void Label(IGraphicsDevice gd, string text, Rect under) =>
        gd.DrawText(text, new Vector2(under.X, under.YMax + 10), 20, DemoLayout.TextSecondary);

    internal void Draw()
    {
        if (GraphicsDevice.Current is not { } gd) return;
        var white = new Color32(255, 255, 255);

        gd.DrawText(DemoLayout.Title, DemoLayout.TitlePosition, DemoLayout.TitleSize, DemoLayout.TextPrimary, "fonts/Inter-SemiBold.otf");
        gd.DrawText("Engine demo: quads, pixel textures, a shader, text", new Vector2(32, 84), 20, DemoLayout.TextSecondary);

        var pressed = false;
        for (var i = 0; i < Input.TouchCount; i++)
            pressed |= Input.GetTouch(i) is { FingerId: 0, Phase: not (TouchPhase.Ended or TouchPhase.Canceled) } t && DemoLayout.AccentRect.Contains(t.Position);
        Fill(gd, DemoLayout.AccentRect, pressed ? DemoLayout.AccentDark : DemoLayout.Accent);
        var a = DemoLayout.AccentRect;
        gd.DrawText("Accent", new Vector2(a.X + 24, a.Y + 30), 30, white, "fonts/Inter-SemiBold.otf");
        gd.SetClip(DemoLayout.ClipSquare);
        Fill(gd, DemoLayout.AccentRect, DemoLayout.Gold);
        gd.SetClip(null);

        Card(gd, DemoLayout.TextureCard);
        Fill(gd, DemoLayout.Checker, white, _checker);
        Fill(gd, DemoLayout.Gradient, white, _gradient);
        Fill(gd, DemoLayout.Disc, DemoLayout.Success, _disc);
        Label(gd, "RGBA32 · point", DemoLayout.Checker);
        Label(gd, "RGB24 · bilinear", DemoLayout.Gradient);
        Label(gd, "Alpha8 · tinted", DemoLayout.Disc);

        Card(gd, DemoLayout.ShaderCard);
        Fill(gd, DemoLayout.ShaderQuad, white, null, _wave);
        Label(gd, "GLSL 330 shader (demo_wave, keyword WAVE)", DemoLayout.ShaderQuad);

        Card(gd, DemoLayout.TargetCard);
        DrawTarget(gd);
        Fill(gd, DemoLayout.Target, white, _target);
        if (_copied) Fill(gd, DemoLayout.TargetCopy, white, _copy);
        Label(gd, "render target", DemoLayout.Target);
        Label(gd, "read back, uploaded", DemoLayout.TargetCopy);

        gd.DrawText("Esc quits · wheel or Ctrl+drag pinches", new Vector2(32, 976), 20, DemoLayout.TextSecondary);

        for (var i = 0; i < Input.TouchCount; i++)
        {
            var p = Input.GetTouch(i).Position;
            Fill(gd, new Rect(p.X - 18, p.Y - 18, 36, 36), new Color32(DemoLayout.TextPrimary.R, DemoLayout.TextPrimary.G, DemoLayout.TextPrimary.B, 150), _disc);
        }
    }

    private static void Card(IGraphicsDevice gd, Rect r)
    {
        Fill(gd, new Rect(r.X, r.Y + 2, r.Width, r.Height), DemoLayout.Divider);
        Fill(gd, r, DemoLayout.Panel);
    }

    private void DrawTarget(IGraphicsDevice gd)
    {
        if (_target is null || _copy is null) return;
        float w = _target.Width, h = _target.Height;
        gd.BeginTarget(_target, DemoLayout.Divider);
        Fill(gd, new Rect(0, 0, w, DemoLayout.TargetBar), DemoLayout.Gold);
        Fill(gd, new Rect(0, h - DemoLayout.TargetMarker, DemoLayout.TargetMarker, DemoLayout.TargetMarker), DemoLayout.AccentDark);
        gd.DrawText("target", new Vector2(56, h - 34), 22, DemoLayout.TextPrimary);
        gd.SetClip(DemoLayout.TargetClip);
        Fill(gd, new Rect(0, 0, w, h), DemoLayout.Success);
        gd.SetClip(null);
        gd.EndTarget();
        if (_copied) return;
        // Rows come back bottom first, as textures take them: the copy must match the original.
        gd.ReadPixels(_target).CopyTo(_copy.Pixels, 0);
        _copy.Apply();
        _copied = true;
    }
}
