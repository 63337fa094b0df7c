using System.Globalization;
using Newtonsoft.Json;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Colouring.Screens;

/// <summary>
/// What the colour-by-number scene "Game" holds, built under its root object when the scene loads:
/// <code>
/// Paint Camera   the picture's camera                     (PaintSceneBuilder)
/// Picture        gestures + tap to fill, labels, quad      (inactive until the painting view opens)
/// Game Root      PaintController + GamingUICtr             (the scene's controllers)
/// </code>
/// The picture is loaded by the colouring session after the scene is in (<see cref="GamingLogic.StartGame"/>);
/// the quad and the camera follow the model's picture size when the view opens.
/// </summary>
public static class PaintGameScene
{
    /// <summary>The objects of the last built scene (for tools and tests).</summary>
    public static PaintScene? Current { get; private set; }

    /// <summary>Builds the picture root and the scene's controllers under <paramref name="root"/>.</summary>
    public static PaintController Build(Scene scene, GameObject root)
    {
        var model = PaintModel.Instance;
        var zoom = new FloatValue();
        zoom.prop.Value = 1f;
        var picture = PaintSceneBuilder.Build(model, new PaintSceneOptions { scaleValue = zoom });
        Current = picture;

        var controller = root.AddComponent<PaintController>();
        controller.m_ui = picture.UI;
        controller.gameCam = picture.Camera;
        controller.scaleValue = zoom;
        controller.paintBacketAniValue = new FloatValue();
        controller.model = model;

        var ctr = root.AddComponent<GamingUICtr>();
        ctr.scaleValue = zoom;
        if (Environment.GetEnvironmentVariable(GameSceneReport.EnvName) == "1") root.AddComponent<GameSceneReporter>();
        return controller;
    }

#pragma warning disable CA2255 // the scene's content is known as soon as the game's code is loaded
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterHook() => FlowHooks.BuildGameScene = static (scene, root) => Build(scene, root);
}

/// <summary>
/// What the colouring scene writes into the data folder ("game-scene.json") when TINTARO_GAME_REPORT=1, each time
/// the painting screen is up: the picture's view (as the picture scene reports it) and where the palette's cells
/// are on the screen, so a window test can tap regions and colours.
/// </summary>
public sealed class GameSceneReport
{
    public const string EnvName = "TINTARO_GAME_REPORT";
    public const string FileName = "game-scene.json";

    public PictureSceneReport picture = new();
    /// <summary>The palette's cells in order: colour number and screen centre (pixels, top-left origin).</summary>
    public List<PaletteCellReport> palette = new();
    /// <summary>Regions filled when the report was written.</summary>
    public int filled;
}

public sealed class PaletteCellReport
{
    public int num;
    public float x, y;
}

/// <summary>Writes <see cref="GameSceneReport"/> half a second after the session begins painting.</summary>
public sealed class GameSceneReporter : Behaviour
{
    private int _writeAt = -1;
    private bool _wasGaming;

    protected override void Update()
    {
        var gaming = GamingLogic.HasInstance && GamingLogic.Instance!.CurrentStateName == GamingLogic.GamingStateName;
        if (gaming && !_wasGaming) _writeAt = Time.FrameCount + 30;
        _wasGaming = gaming;
        if (Time.FrameCount == _writeAt) Write();
    }

    private static void Write()
    {
        if (PaintGameScene.Current is not { } s || !s.Camera) return;
        var model = PaintModel.Instance;
        var cam = s.Camera;
        var report = new GameSceneReport
        {
            filled = model.FilledRegionCount,
            picture = new PictureSceneReport
            {
                id = CurrentImage.id,
                width = model.quadSize.Value.w, height = model.quadSize.Value.h, halfPara = model.halfPara,
                markWidth = model.markTex?.Width ?? 0, markHeight = model.markTex?.Height ?? 0,
                selectNum = model.selectNum.Value, regions = model.totalCellCount, source = "game",
                screenWidth = cam.PixelWidth, screenHeight = cam.PixelHeight,
                orthographicSize = cam.OrthographicSize, cameraX = cam.Transform.Position.X, cameraY = cam.Transform.Position.Y,
                rootX = s.Root.Transform.Position.X, rootY = s.Root.Transform.Position.Y, zoom = s.Drag.Zoom,
                shown = s.Labels.ShownCount, onScreen = s.Labels.OnScreen.Count,
            },
        };
        if (GamingUICtr.Instance?.m_ui?.m_colorSelectNew is { } palette)
        {
            Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
            foreach (var cell in palette.colorcellsList)
            {
                if (cell.rectTransform is not { } rt || cell.cellInfo is null) continue;
                var canvas = rt.GameObject.GetComponentInParent<Canvas>();
                if (canvas is null) continue;
                rt.GetWorldCorners(corners);
                var centre = (corners[0] + corners[2]) * 0.5f;
                var screen = RectTransformUtility.WorldToScreenPoint(canvas, centre);
                report.palette.Add(new PaletteCellReport { num = cell.cellInfo.num, x = screen.X, y = screen.Y });
            }
        }
        File.WriteAllText(Path.Combine(Application.PersistentDataPath, GameSceneReport.FileName), JsonConvert.SerializeObject(report, Formatting.Indented));
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[session] game scene report written: picture {0}, {1} of {2} filled", CurrentImage.id, report.filled, model.totalCellCount));
    }
}
