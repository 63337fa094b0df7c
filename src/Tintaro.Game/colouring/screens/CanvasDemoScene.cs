using System.Globalization;
using System.Numerics;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.Rendering;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Colouring.Screens;

/// <summary>
/// A developer scene for the canvas: a placeholder picture (a grid of 20 × 20 cells on a 2048² "picture") with a
/// number label on every cell, pannable and zoomable with the mouse (drag, wheel, Ctrl+drag pinch). A tap retires
/// the label of the cell under it; R resets the view, F zooms onto the next open label; Escape quits. The view is
/// logged whenever a gesture ends and at quit ("canvas view: ...").
/// </summary>
public static class CanvasDemoScene
{
    public const string Name = "canvas-demo";
    public const int Cells = 20;
    public const int PictureSize = 2048;
    /// <summary>The demo starts zoomed in, so the larger regions' numbers already show.</summary>
    public const float StartZoom = 2.5f;

    /// <summary>Region radii, cycled over the cells, so numbers appear at different zooms.</summary>
    public static readonly int[] Radii = { 6, 12, 20, 30, 45 };

    public static void Register() => SceneManager.Register(Name, _ => Build());

    /// <summary>The colour number and region index of a cell.</summary>
    public static (int num, int region) CellPair(int cx, int cy)
    {
        var i = cy * Cells + cx;
        return (i % 24 + 1, i / 24);
    }

    /// <summary>The regions of the demo picture, one per cell, row by row from the bottom.</summary>
    public static NumberRegion[] Regions()
    {
        var list = new NumberRegion[Cells * Cells];
        var cell = PictureSize / (float)Cells;
        for (var cy = 0; cy < Cells; cy++)
        for (var cx = 0; cx < Cells; cx++)
        {
            var (num, region) = CellPair(cx, cy);
            var centre = ((int)((cx + 0.5f) * cell), (int)((cy + 0.5f) * cell));
            list[cy * Cells + cx] = new NumberRegion(num, region, centre, Radii[(cx + cy) % Radii.Length]);
        }
        return list;
    }

    public static CanvasDemo Build()
    {
        var camObject = new GameObject("Paint Camera") { Tag = Camera.MainCameraTag };
        var cam = camObject.AddComponent<Camera>();
        cam.OrthographicSize = 5f;
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.BackgroundColor = Color.Hex("#F7F5F2");
        var cameraCtrl = camObject.AddComponent<PaintCameraCtrl>();

        var zoom = new FloatValue();
        var size = new ReactiveProperty<(int width, int height)>((PictureSize, PictureSize));

        var root = new GameObject("Picture");
        root.SetActive(false);
        root.Transform.LocalScale = new Vector3(StartZoom);
        var drag = root.AddComponent<PaintDragCtrl>();
        drag.cameraCtrl = cameraCtrl;
        drag.scaleValue = zoom;
        drag.quadSize = size;

        var quadObject = new GameObject("Quad");
        quadObject.Transform.SetParent(root.Transform, false);
        var quad = quadObject.AddComponent<QuadRenderer>();
        quad.Texture = GridTexture(1280);
        quadObject.AddComponent<PaintQuadCtrl>().quadSize = size;

        var numbersObject = new GameObject("Numbers");
        numbersObject.Transform.SetParent(root.Transform, false);
        var labels = numbersObject.AddComponent<ColorNumberLayer>();
        labels.scaleValue = zoom;
        labels.camera = cam;
        labels.SetRegions(Regions(), (PictureSize, PictureSize), 1f);

        var demo = root.AddComponent<CanvasDemo>();
        demo.Drag = drag;
        demo.Labels = labels;
        demo.Camera = cam;
        demo.QuadTransform = quadObject.Transform;
        demo.Texture = quad.Texture;
        root.SetActive(true);
        return demo;
    }

    /// <summary>Light cells in a checker of two near-whites, dark outlines between them.</summary>
    public static Texture2D GridTexture(int side)
    {
        var tex = new Texture2D(side, side) { Name = "canvas demo grid", FilterMode = FilterMode.Bilinear };
        var px = new Color32[side * side];
        Color32 a = Color.Hex("#EFEFEF"), b = Color.Hex("#F9F9F9"), line = Color.Hex("#2E2B33");
        var cell = side / (float)Cells;
        for (var y = 0; y < side; y++)
        for (var x = 0; x < side; x++)
        {
            var fx = x % cell;
            var fy = y % cell;
            var edge = fx < 1.5f || fy < 1.5f || x >= side - 2 || y >= side - 2;
            px[y * side + x] = edge ? line : (((int)(x / cell) + (int)(y / cell)) % 2 == 0 ? a : b);
        }
        tex.SetPixels32(px);
        tex.Apply();
        return tex;
    }
}

/// <summary>The demo's own input: taps retire labels, keys reset and focus, and the view is logged.</summary>
public sealed class CanvasDemo : Behaviour
{
    public PaintDragCtrl Drag = null!;
    public ColorNumberLayer Labels = null!;
    public Camera Camera = null!;
    public Transform QuadTransform = null!;
    public Texture? Texture;

    private bool _wasBusy;
    private int _nextFocus;

    /// <summary>The view as the log line writes it.</summary>
    public string Describe()
    {
        var p = Drag.Transform.Position;
        return string.Format(CultureInfo.InvariantCulture, "canvas view: x={0:0.###} y={1:0.###} zoom={2:0.###} shown={3} onscreen={4}",
            p.X, p.Y, Drag.Zoom, Labels.ShownCount, Labels.OnScreen.Count);
    }

    protected override void Start()
    {
        Drag.onPressUp += OnTap;
        Drag.onLongPressDown += pos => Log.Info($"canvas long press at {pos.X:0},{pos.Y:0}");
        Log.Info(Describe());
    }

    private void OnTap(Vector2 screen)
    {
        if (Drag.IsFocusTweening) return;
        if (!PictureFrame.ScreenToMarkPixel(Camera, QuadTransform, screen, (CanvasDemoScene.PictureSize, CanvasDemoScene.PictureSize), 1f, out var px))
            return;
        var cell = CanvasDemoScene.PictureSize / CanvasDemoScene.Cells;
        var (num, region) = CanvasDemoScene.CellPair(px.x / cell, px.y / cell);
        if (Labels.MarkFilled(num, region)) Log.Info($"canvas tap filled {num}/{region}");
    }

    protected override void Update()
    {
        if (Input.BackPressed) EngineLoop.RequestQuit();
        if (Input.GetKeyDown(Key.R)) Drag.TweenResetView();
        if (Input.GetKeyDown(Key.F)) FocusNext();
        var busy = Drag.IsDown || Drag.IsGliding || Drag.IsZooming || Drag.IsFocusTweening || Drag.IsResetTweening;
        if (_wasBusy && !busy) Log.Info(Describe());
        _wasBusy = busy;
    }

    private void FocusNext()
    {
        var n = Labels.m_numbers;
        for (var i = 0; i < n.Count; i++)
        {
            var label = n[(_nextFocus + i) % n.Count];
            if (label.IsFill()) continue;
            _nextFocus = (_nextFocus + i + 1) % n.Count;
            Drag.TweenFocus(new Vector3(label.localPosition, 0), label.data.radius);
            return;
        }
    }

    protected override void OnApplicationQuit() => Console.WriteLine(Describe());

    protected override void OnDestroy()
    {
        if (Texture is not null) EngineObject.Destroy(Texture);
    }
}
