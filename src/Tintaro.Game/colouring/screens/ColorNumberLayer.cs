using System.Numerics;
using System.Runtime.CompilerServices;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.Rendering;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Colouring.Screens;

/// <summary>
/// The number labels of the picture: one record per open region, laid out in the picture-local frame of its parent
/// (the picture root), drawn after the world in one batch from one digit texture.
/// <list type="bullet">
/// <item>Which labels show is worked out when the zoom value changes, not every frame.</item>
/// <item>Which of those are on screen, and their glyph quads, are worked out when the view (pan, zoom, camera) or
/// the shown set changes; an unchanged view redraws the quads it has.</item>
/// <item>A label whose region is filled hides at once and never shows again.</item>
/// </list>
/// </summary>
public sealed class ColorNumberLayer : Behaviour
{
    /// <summary>A label's font size in its own units: at scale s its digits are s × this picture units tall (em).</summary>
    public const float TextSize = 6f;

    /// <summary>The numbers' colour on the unfilled page.</summary>
    public static readonly Color32 NumberColor = Color.Hex("#8C8896");

    private static readonly List<ColorNumberLayer> Active = new();

    /// <summary>The shared zoom value; the labels follow it.</summary>
    public FloatValue? scaleValue;
    /// <summary>The camera the labels are drawn for (the main camera when unset).</summary>
    public Camera? camera;
    /// <summary>The face of the numbers (Inter Regular when unset).</summary>
    public Font? font;
    public Color32 color = NumberColor;
    /// <summary>A label found its region filled and retired.</summary>
    public Action<ColorNumber>? onFilled;

    /// <summary>The live labels, in creation order.</summary>
    public readonly List<ColorNumber> m_numbers = new();

    private readonly List<ColorNumber> _spare = new();
    private readonly int[] _byPair = new int[256 * 256]; // label index + 1 by number + 256 × region
    private readonly List<ColorNumber> _onScreen = new();
    private IDisposable? _zoomSubscription;
    private NumberGlyphSheet? _sheet;
    private float _zoom;
    private int _version;
    private int _shown;

    private Quad[] _quads = new Quad[256];
    private int _quadCount;
    private int _builtVersion = -1;
    private Matrix4x4 _builtMatrix;
    private Rect _builtRect;

    /// <summary>The zoom the shown set was worked out for.</summary>
    public float Zoom => _zoom;

    /// <summary>Labels shown at the current zoom (before culling).</summary>
    public int ShownCount => _shown;

    /// <summary>How many times the shown set was worked out (once per zoom change).</summary>
    public int VisibilityPasses { get; private set; }

    /// <summary>How many times the on-screen labels and their quads were rebuilt.</summary>
    public int LayoutPasses { get; private set; }

    /// <summary>The shown labels on screen as of the last layout.</summary>
    public IReadOnlyList<ColorNumber> OnScreen => _onScreen;

    /// <summary>Glyph quads of the last layout.</summary>
    public int QuadCount => _quadCount;

    /// <summary>The digit texture the labels draw from (made on first use).</summary>
    public NumberGlyphSheet Sheet => _sheet ??= new NumberGlyphSheet(font ?? Font.Default
        ?? throw new InvalidOperationException("no font for the number labels"));

    protected override void OnEnable()
    {
        if (!Active.Contains(this)) Active.Add(this);
        _zoomSubscription?.Dispose();
        _zoomSubscription = scaleValue?.prop.Where(static z => z >= 0f).Subscribe(this, static (z, self) => self.OnScale(z));
    }

    protected override void OnDisable()
    {
        Active.Remove(this);
        _zoomSubscription?.Dispose();
        _zoomSubscription = null;
    }

    protected override void OnDestroy()
    {
        Active.Remove(this);
        _sheet?.Destroy();
        _sheet = null;
    }

    // ---- labels ----------------------------------------------------------------------------------

    /// <summary>
    /// Makes a label for every open region, in the given order (filled ones get none). Label records are reused from
    /// the last call.
    /// </summary>
    public void SetRegions(ReadOnlySpan<NumberRegion> regions, (int width, int height) quadSize, float halfPara)
    {
        Clear();
        for (var i = 0; i < regions.Length; i++)
        {
            ref readonly var r = ref regions[i];
            if (r.isFill) continue;
            ColorNumber label;
            if (_spare.Count > 0)
            {
                label = _spare[^1];
                _spare.RemoveAt(_spare.Count - 1);
            }
            else
            {
                label = new ColorNumber();
            }
            label.Init(r.radius, r.num, r.roomIndex, r.center);
            var (lx, ly) = PaintUtil.GetPixelPosition(r.center, quadSize, halfPara);
            label.localPosition = new Vector2(lx, ly);
            label.IsShown = ColorNumber.IsVisibleAt(r.radius, _zoom);
            if (label.IsShown) _shown++;
            m_numbers.Add(label);
            if (PairIndex(r.num, r.roomIndex) is var k and >= 0 && _byPair[k] == 0) _byPair[k] = m_numbers.Count;
        }
        _version++;
    }

    /// <summary>Removes every label (last first).</summary>
    public void Clear()
    {
        for (var i = m_numbers.Count - 1; i >= 0; i--) _spare.Add(m_numbers[i]);
        m_numbers.Clear();
        Array.Clear(_byPair);
        _shown = 0;
        _version++;
    }

    /// <summary>The label of a region, or null when it has none.</summary>
    public ColorNumber? Find(int num, int roomIndex)
    {
        var k = PairIndex(num, roomIndex);
        if (k >= 0) return _byPair[k] is var i and > 0 ? m_numbers[i - 1] : null;
        foreach (var label in m_numbers)
            if (label.data.num == num && label.data.roomIndex == roomIndex) return label;
        return null;
    }

    /// <summary>The region is filled: its label hides now and for good. True when a label retired.</summary>
    public bool MarkFilled(int num, int roomIndex)
    {
        var label = Find(num, roomIndex);
        if (label is null || label.data.isFill) return false;
        Retire(label);
        return true;
    }

    /// <summary>Every open label asks whether its region is filled; those that are retire. Returns how many did.</summary>
    public int StartCheckNumberState(MarkPairTest isFilled)
    {
        var n = 0;
        for (var i = 0; i < m_numbers.Count; i++)
        {
            var label = m_numbers[i];
            if (label.data.isFill || !isFilled(label.data.num, label.data.roomIndex)) continue;
            Retire(label);
            n++;
        }
        return n;
    }

    /// <summary>
    /// The same check against a progress record (its fill grid answers in O(1), no delegate per label): the labels
    /// of filled regions retire. Returns how many did.
    /// </summary>
    public int StartCheckNumberState(ColorSaveData save)
    {
        ArgumentNullException.ThrowIfNull(save);
        var n = 0;
        for (var i = 0; i < m_numbers.Count; i++)
        {
            var label = m_numbers[i];
            if (label.data.isFill || !save.Contains(label.data.num, label.data.roomIndex)) continue;
            Retire(label);
            n++;
        }
        return n;
    }

    private void Retire(ColorNumber label)
    {
        label.data.isFill = true;
        if (label.IsShown) _shown--;
        label.IsShown = false;
        _version++;
        onFilled?.Invoke(label);
    }

    private static int PairIndex(int num, int roomIndex) =>
        (uint)num < 256 && (uint)roomIndex < 256 ? num + 256 * roomIndex : -1;

    /// <summary>Works out which labels show at a zoom (the zoom value's handler).</summary>
    public void OnScale(float zoom)
    {
        _zoom = zoom;
        var shown = 0;
        for (var i = 0; i < m_numbers.Count; i++)
        {
            var label = m_numbers[i];
            var on = !label.data.isFill && ColorNumber.IsVisibleAt(label.data.radius, zoom);
            label.IsShown = on;
            if (on) shown++;
        }
        _shown = shown;
        VisibilityPasses++;
        _version++;
    }

    // ---- layout and drawing ----------------------------------------------------------------------

    /// <summary>The camera used: <see cref="camera"/>, else the main camera.</summary>
    public Camera? ViewCamera => camera is { IsDestroyed: false } c ? c : Camera.Main;

    /// <summary>
    /// Works out the shown labels on screen and their glyph quads for a camera, unless nothing changed since the
    /// last time. Returns the number of labels on screen.
    /// </summary>
    public int PrepareDraw(Camera cam)
    {
        var m = Transform.LocalToWorldMatrix * cam.WorldToScreenMatrix;
        var rect = cam.PixelRect;
        if (_builtVersion == _version && m == _builtMatrix && rect == _builtRect) return _onScreen.Count;
        _builtVersion = _version;
        _builtMatrix = m;
        _builtRect = rect;
        LayoutPasses++;
        _onScreen.Clear();
        _quadCount = 0;
        if (_shown == 0) return 0;

        var sheet = Sheet;
        var unit = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12); // screen pixels per local unit
        for (var i = 0; i < m_numbers.Count; i++)
        {
            var label = m_numbers[i];
            if (!label.IsShown) continue;
            var em = label.fontScale * TextSize * unit;
            if (em < 1f) continue;
            var si = NumberGlyphSheet.SizeIndexFor(em);
            var k = em / NumberGlyphSheet.Sizes[si];
            var text = label.text;
            var width = 0f;
            for (var c = 0; c < text.Length; c++) width += sheet.Get(si, Digit(text[c])).Advance * k;
            var cap = sheet.CapHeight(si) * k;
            var p = Project(label.localPosition, m);
            if (p.X + width * 0.5f <= rect.XMin || p.X - width * 0.5f >= rect.XMax ||
                p.Y + cap * 0.5f <= rect.YMin || p.Y - cap * 0.5f >= rect.YMax) continue;
            _onScreen.Add(label);
            // Whole pixels: the pen starts on a pixel and the baseline lies on one.
            var pen = MathF.Round(p.X - width * 0.5f);
            var baseline = MathF.Round(p.Y + cap * 0.5f);
            for (var c = 0; c < text.Length; c++)
            {
                ref readonly var g = ref sheet.Get(si, Digit(text[c]));
                if (g.Width > 0)
                {
                    var left = MathF.Round(pen + g.BearingX * k);
                    var top = MathF.Round(baseline - g.BearingY * k);
                    float w = g.Width * k, h = g.Height * k;
                    if (_quadCount == _quads.Length) Array.Resize(ref _quads, _quads.Length * 2);
                    ref var q = ref _quads[_quadCount++];
                    q.P0 = new Vector2(left, top);
                    q.P1 = new Vector2(left + w, top);
                    q.P2 = new Vector2(left + w, top + h);
                    q.P3 = new Vector2(left, top + h);
                    q.Uv0 = new Vector2(g.Uv.XMin, g.Uv.YMax);
                    q.Uv1 = new Vector2(g.Uv.XMax, g.Uv.YMax);
                    q.Uv2 = new Vector2(g.Uv.XMax, g.Uv.YMin);
                    q.Uv3 = new Vector2(g.Uv.XMin, g.Uv.YMin);
                    q.Color = color;
                    q.Texture = sheet.Texture;
                    q.Material = null;
                }
                pen += g.Advance * k;
            }
        }
        return _onScreen.Count;
    }

    private static int Digit(char c) => c is >= '0' and <= '9' ? c - '0' : 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector2 Project(Vector2 p, in Matrix4x4 m) =>
        new(p.X * m.M11 + p.Y * m.M21 + m.M41, p.X * m.M12 + p.Y * m.M22 + m.M42);

    private void Draw(IGraphicsDevice device)
    {
        if (ViewCamera is not { } cam || !cam.IsActiveAndEnabled || cam.TargetTexture is not null) return;
        PrepareDraw(cam);
        device.DrawQuads(_quads.AsSpan(0, _quadCount));
    }

    /// <summary>After the world (50), before the canvases (100).</summary>
    public const int RenderOrder = 60;

    private static void RenderAll()
    {
        if (GraphicsDevice.Current is not { } device) return;
        for (var i = 0; i < Active.Count; i++)
            if (Active[i] is { IsDestroyed: false, IsActiveAndEnabled: true } layer) layer.Draw(device);
    }

#pragma warning disable CA2255 // registering with the frame loop when the game loads is the point
    [ModuleInitializer]
    internal static void Register() =>
        EngineLoop.Register(new FrameSystem("colouring.numbers", FramePhase.Render, RenderOrder, RenderAll, static () => Active.Clear()));
#pragma warning restore CA2255
}
