using Tintaro.Engine;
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
        return controller;
    }

#pragma warning disable CA2255 // the scene's content is known as soon as the game's code is loaded
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterHook() => FlowHooks.BuildGameScene = static (scene, root) => Build(scene, root);
}
