using System.Numerics;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.Rendering;
using Tintaro.Game.Colouring.Screens;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Tests.Colouring.Screens;

/// <summary>
/// The colouring canvas as the scene lays it out, on a headless host with simulated input: a camera (orthographic
/// size 5 on the 576 × 1026 headless screen) and the picture root with its gestures, quad and number labels.
/// </summary>
internal sealed class CanvasRig : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly SimulatedInput Input;
    public readonly Camera Camera;
    public readonly PaintCameraCtrl CameraCtrl;
    public readonly PaintDragCtrl Drag;
    public readonly GameObject Quad;
    public readonly ColorNumberLayer Labels;
    public readonly FloatValue Zoom = new();
    public readonly ReactiveProperty<(int width, int height)> Size;

    /// <summary>The screen's centre: the picture's centre at the starting view.</summary>
    public static readonly Vector2 Centre = new(288, 513);

    public CanvasRig((int w, int h)? size = null, Action<PaintDragCtrl>? configure = null)
    {
        Host = new HeadlessHost();
        Input = SimulatedInput.Install();
        Size = new ReactiveProperty<(int width, int height)>(size ?? (2048, 2048));

        var camObject = new GameObject("Paint Camera") { Tag = Camera.MainCameraTag };
        Camera = camObject.AddComponent<Camera>();
        Camera.OrthographicSize = 5f;
        Camera.Transform.Position = new Vector3(0, 0, -10);
        CameraCtrl = camObject.AddComponent<PaintCameraCtrl>();

        var root = new GameObject("Picture");
        root.SetActive(false);
        Drag = root.AddComponent<PaintDragCtrl>();
        Drag.cameraCtrl = CameraCtrl;
        Drag.scaleValue = Zoom;
        Drag.quadSize = Size;
        configure?.Invoke(Drag);

        Quad = new GameObject("Quad");
        Quad.Transform.SetParent(root.Transform, false);
        Quad.AddComponent<QuadRenderer>();
        Quad.AddComponent<PaintQuadCtrl>().quadSize = Size;

        var numbers = new GameObject("Numbers");
        numbers.Transform.SetParent(root.Transform, false);
        Labels = numbers.AddComponent<ColorNumberLayer>();
        Labels.scaleValue = Zoom;
        Labels.camera = Camera;

        root.SetActive(true);
        Host.Step();
    }

    public Vector3 Position => Drag.Transform.Position;

    /// <summary>World units per screen pixel.</summary>
    public float UnitsPerPixel => Camera.OrthographicSize / (Camera.PixelHeight * 0.5f);

    public void Dispose() => Host.Dispose();
}
