using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.Rendering;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Framework;
using Color = Tintaro.Engine.Color;

namespace Tintaro.Game.Colouring.Screens;

/// <summary>What <see cref="PaintSceneBuilder.Build"/> may be told; every field has a working default.</summary>
public sealed class PaintSceneOptions
{
    /// <summary>The camera's orthographic size before it widens for narrow screens: 5 shows 10 units of height.</summary>
    public float orthographicSize = 5f;
    /// <summary>The page colour around the picture.</summary>
    public Color background = UIStyle.Background;
    /// <summary>The shared zoom value (a new one when unset); the painting screen and the bucket read it.</summary>
    public FloatValue? scaleValue;
    /// <summary>Gesture tuning on the fresh <see cref="PaintDragCtrl"/>, before it starts.</summary>
    public Action<PaintDragCtrl>? configureDrag;
}

/// <summary>The objects of a built colouring picture.</summary>
public sealed class PaintScene
{
    /// <summary>The picture camera ("Paint Camera", tagged main), orthographic, looking down +z from z = −10.</summary>
    public required Camera Camera { get; init; }
    public required PaintCameraCtrl CameraCtrl { get; init; }
    /// <summary>The picture root ("Picture"): gestures and taps; inactive until <see cref="PaintingUI.InitPaintingUI"/>.</summary>
    public required GameObject Root { get; init; }
    public required PaintDragCtrl Drag { get; init; }
    /// <summary>The picture quad ("Quad", child of the root), drawn with the model's fill material.</summary>
    public required PaintPictureQuad Quad { get; init; }
    public required PaintQuadCtrl QuadCtrl { get; init; }
    /// <summary>Tap to fill and the labels' owner, on the root.</summary>
    public required PaintingUI UI { get; init; }
    /// <summary>The number labels ("Numbers", child of the root).</summary>
    public required ColorNumberLayer Labels { get; init; }
    /// <summary>The shared zoom value (the root's x scale).</summary>
    public required FloatValue ScaleValue { get; init; }

    /// <summary>Destroys the camera and the picture root with everything under them (not the model's textures).</summary>
    public void Destroy()
    {
        if (Root) EngineObject.Destroy(Root);
        if (Camera) EngineObject.Destroy(Camera.GameObject);
    }
}

/// <summary>
/// Builds the picture part of the colouring scene from a loaded <see cref="PaintModel"/>:
/// <code>
/// Paint Camera   Camera (orthographic) + PaintCameraCtrl
/// Picture        PaintDragCtrl + PaintingUI          (inactive until PaintingUI.InitPaintingUI)
///   Quad         PaintPictureQuad (model.materialData.paintMat) + PaintQuadCtrl
///   Numbers      ColorNumberLayer
/// </code>
/// The picture-local frame (centre at the origin, 5 × 5 or 7·w/h × 7) is the root's local frame; the camera looks at
/// its centre. Everything reads the picture's size from <c>model.quadSize</c> and the zoom from one shared
/// <see cref="FloatValue"/>.
/// <para>Use:</para>
/// <code>
/// var scene = PaintSceneBuilder.Build(PaintModel.Instance);   // after the loader filled the model
/// scene.UI.InitPaintingUI();   // raises EventManager.OnPaintInitReady, switches the root on
/// // the OnPaintInitReady handler (the painting controller) calls scene.UI.InitColorNumber();
/// // the controller keeps model.selectNum on the material: model.materialData.SetRoom(n)
/// </code>
/// </summary>
public static class PaintSceneBuilder
{
    public const string CameraName = "Paint Camera";
    public const string RootName = "Picture";

    /// <summary>Builds the camera and the picture root for the picture in <paramref name="model"/> (its images set).</summary>
    public static PaintScene Build(PaintModel model, PaintSceneOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(model);
        options ??= new PaintSceneOptions();
        var zoom = options.scaleValue ?? new FloatValue();

        var camObject = new GameObject(CameraName) { Tag = Camera.MainCameraTag };
        var cam = camObject.AddComponent<Camera>();
        cam.OrthographicSize = options.orthographicSize;
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = options.background;
        var cameraCtrl = camObject.AddComponent<PaintCameraCtrl>();

        var root = new GameObject(RootName);
        root.SetActive(false);
        var drag = root.AddComponent<PaintDragCtrl>();
        drag.cameraCtrl = cameraCtrl;
        drag.scaleValue = zoom;
        drag.quadSize = model.quadSize;
        options.configureDrag?.Invoke(drag);

        var quadObject = new GameObject("Quad");
        quadObject.Transform.SetParent(root.Transform, false);
        var quad = quadObject.AddComponent<PaintPictureQuad>();
        quad.Show(model.materialData);
        var quadCtrl = quadObject.AddComponent<PaintQuadCtrl>();
        quadCtrl.quadSize = model.quadSize;
        quadCtrl.OnQuadSizeChange(model.quadSize.Value);

        var numbersObject = new GameObject("Numbers");
        numbersObject.Transform.SetParent(root.Transform, false);
        var labels = numbersObject.AddComponent<ColorNumberLayer>();
        labels.scaleValue = zoom;
        labels.camera = cam;

        var ui = root.AddComponent<PaintingUI>();
        ui.model = model;
        ui.gameCamera = cam;
        ui.pictureQuad = quadObject.Transform;
        ui.allColorNumberPar = labels;
        ui.m_DragCtrl = drag;

        return new PaintScene
        {
            Camera = cam, CameraCtrl = cameraCtrl, Root = root, Drag = drag, Quad = quad, QuadCtrl = quadCtrl, UI = ui,
            Labels = labels, ScaleValue = zoom,
        };
    }
}
