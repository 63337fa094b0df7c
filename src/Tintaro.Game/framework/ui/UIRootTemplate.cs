using Tintaro.Engine;
using Tintaro.Engine.UI;

namespace Tintaro.Game.Framework;

/// <summary>
/// The UI root template: an object "UI Root" holding the UI camera and the three screen canvases
/// (the root canvas, the second canvas and the post-card canvas, in that order), each scaled to the
/// 768×1368 reference size. The camera object carries no engine camera: our canvases draw over the
/// screen by themselves, and a second camera would stand in for the main one wherever the game asks
/// for it. A post-processing effect that needs one gives <see cref="UICamera.currentCamera"/> its own.
/// </summary>
public static class UIRootTemplate
{
    /// <summary>Registers the template unless one is registered under its path already.</summary>
    public static void EnsureRegistered()
    {
        if (!Resources.HasTemplate(UIResourceDefine.UIRootPath)) Resources.RegisterTemplate(UIResourceDefine.UIRootPath, Build);
    }

    public static GameObject Build()
    {
        var root = new GameObject("UI Root");
        var cam = new GameObject("UICamera");
        cam.Transform.SetParent(root.Transform, false);
        cam.AddComponent<UICamera>();
        AddCanvas(root, "Canvas", 0);
        AddCanvas(root, "SecondCanvas", 0);
        AddCanvas(root, "PostcardCanvas", 0);
        return root;
    }

    private static void AddCanvas(GameObject root, string name, int order)
    {
        var canvas = UIBuilder.CreateCanvas(name, order);
        canvas.Transform.SetParent(root.Transform, false);
        canvas.GameObject.AddComponent<UIRaycastTarget>();
    }
}
