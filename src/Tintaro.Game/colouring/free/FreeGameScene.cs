using Newtonsoft.Json;
using Tintaro.Engine;
using Tintaro.Engine.Rendering;
using Tintaro.Engine.UI;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Colouring.Screens;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Colouring.Free;

/// <summary>
/// What the free-colour scene "FreeGame" holds, built when the scene loads (the picture is already in the model):
/// <code>
/// Paint Camera    the picture's camera
/// Picture         gestures + FreePaintingUI, the quad drawn with the free-colour material (inactive until set-up)
/// FreeGame Root   FreeGameController
/// </code>
/// </summary>
public static class FreeGameScene
{
    /// <summary>The picture objects of the last built scene (for tools and tests).</summary>
    public static PaintScene? Current { get; private set; }

    /// <summary>Builds the picture and the controller under <paramref name="root"/>.</summary>
    public static FreeGameController Build(Scene scene, GameObject root)
    {
        var model = PaintModel.Instance;
        var zoom = new FloatValue();
        zoom.prop.Value = 1f;
        var picture = PaintSceneBuilder.Build(model, new PaintSceneOptions { scaleValue = zoom });
        // The colour-by-number parts of the picture stay unused here: no labels, the free-colour material on the quad.
        picture.Labels.GameObject.SetActive(false);
        picture.UI.Enabled = false;
        picture.Quad.Renderer.Material = model.freeColorMaterialData.freedomPaintShowMat;
        CentreInFreeBand(picture.Camera);
        Current = picture;

        var ui = picture.Root.AddComponent<FreePaintingUI>();
        ui.m_DragCtrl = picture.Drag;
        ui.gameCamera = picture.Camera;
        ui.pictureQuad = picture.Quad.Transform;

        var controller = root.AddComponent<FreeGameController>();
        controller.freePaintingUI = ui;
        controller.scaleValue = zoom;
        controller.picture = picture;
        return controller;
    }

    /// <summary>
    /// Moves the camera so the picture sits in the middle of the band between the screen's top row of buttons and the
    /// palette (both in canvas units of the reference height), not in the middle of the whole screen.
    /// </summary>
    public static void CentreInFreeBand(Camera camera)
    {
        var reference = CanvasScaler.DefaultReferenceResolution.Y;
        var top = GamingUILayout.TopBarHeight + 16f + GamingUILayout.RoundButton;
        var bottom = FreePaletteLayout.Height;
        var shift = camera.OrthographicSize * (bottom - top) / reference;
        var p = camera.Transform.Position;
        camera.Transform.Position = new System.Numerics.Vector3(p.X, -shift, p.Z);
    }

#pragma warning disable CA2255 // the scene's content and the entry are known as soon as the game's code is loaded
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterHooks()
    {
        FlowHooks.BuildFreeGameScene = static (scene, root) => Build(scene, root);
        FlowHooks.EnterFreeColour = static () => FreeGamingLogic.Instance?.StartEnterGame();
        InstallModeWindows();
        // The mode-window hooks are cleared with the framework's statics (between tests); they come back after.
        FrameworkReset.Register(InstallModeWindows);
    }

    private static void InstallModeWindows()
    {
        ModeWindows.BakeFreeColorResult = static () => PaintModel.Instance.freeColorMaterialData.BakeResult();
        ModeWindows.SaveFreeColorScreenShot = static path => PaintModel.Instance.freeColorMaterialData.SaveScreenShot(path);
        ModeWindows.OpenFreeColorUnlock = static () => UIManager.Instance?.ShowWindow<Panel_UnlockFreeColor>();
    }
}

/// <summary>
/// What the free-colour scene writes into the data folder ("free-scene.json") when TINTARO_GAME_REPORT=1, each time
/// the free-colour screen opens: the picture's view, so a window test can tap regions.
/// </summary>
public static class FreeSceneReport
{
    public const string FileName = "free-scene.json";

    /// <summary>Writes the report when asked for by the environment.</summary>
    public static void WriteIfAsked()
    {
        if (Environment.GetEnvironmentVariable(GameSceneReport.EnvName) != "1") return;
        if (FreeGameScene.Current is not { } s || !s.Camera) return;
        var model = PaintModel.Instance;
        var cam = s.Camera;
        var report = new GameSceneReport
        {
            filled = model.FreeColorPaintNum,
            picture = new PictureSceneReport
            {
                id = CurrentImage.id,
                width = model.quadSize.Value.w, height = model.quadSize.Value.h, halfPara = model.halfPara,
                markWidth = model.markTex?.Width ?? 0, markHeight = model.markTex?.Height ?? 0,
                regions = model.totalCellCount, source = "free",
                screenWidth = cam.PixelWidth, screenHeight = cam.PixelHeight,
                orthographicSize = cam.OrthographicSize, cameraX = cam.Transform.Position.X, cameraY = cam.Transform.Position.Y,
                rootX = s.Root.Transform.Position.X, rootY = s.Root.Transform.Position.Y, zoom = s.Drag.Zoom,
            },
        };
        File.WriteAllText(Path.Combine(Application.PersistentDataPath, FileName), JsonConvert.SerializeObject(report, Formatting.Indented));
        Log.Info($"[free] scene report written: picture {CurrentImage.id}, {report.filled} fills");
    }
}
