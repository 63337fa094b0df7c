using System.Numerics;
using Tintaro.Engine;

namespace Tintaro.Game.Framework;

/// <summary>Effects made from built-in templates "Prefabs/Effects/" + the value's name.</summary>
public enum E_effectType
{
    click = 0,
    fireworks = 1,
    hintNotice = 2,
    star = 3,
    light = 4,
}

/// <summary>Loads pictures' previews and packages; this part makes scene objects from built-in templates.</summary>
public sealed partial class ResourceManager : ComponentSingleton<ResourceManager>
{
    public const string EffectsFolder = "Prefabs/Effects/";

    /// <summary>
    /// Makes a scene object from the built-in template at the path under the parent, keeping the
    /// template's local placement. A missing template is an error for the caller.
    /// </summary>
    public static GameObject LoadSceneObject(string path, Transform? parent)
    {
        var template = Resources.LoadTemplate(path) ?? throw new InvalidOperationException($"no built-in template at '{path}'");
        return template.Instantiate(parent);
    }

    /// <summary>Makes an effect under the parent at a local position (z 0).</summary>
    public static GameObject LoadEffects(E_effectType eType, Transform? parent, Vector2 anchorPosition)
    {
        var go = LoadSceneObject(EffectsFolder + eType, parent);
        go.Transform.LocalPosition = new Vector3(anchorPosition.X, anchorPosition.Y, 0f);
        return go;
    }
}
