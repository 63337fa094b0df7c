using Tintaro.Engine;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Flow;

/// <summary>
/// The launch scene's long-lived objects, made once per process by <see cref="Loader"/> in this order and
/// kept across scene changes.
/// </summary>
public static class StartUpObjects
{
    /// <summary>The name of the object holding the view and pop-up managers.</summary>
    public const string ViewManagerName = "ViewManager";

    /// <summary>The templates, in order.</summary>
    public static IEnumerable<Func<GameObject>> Templates()
    {
        yield return RemoteConfiguration;
        yield return Views;
    }

    /// <summary>The reader of the remote configuration: its values reach <see cref="GameConfig"/> and the settings.</summary>
    public static GameObject RemoteConfiguration()
    {
        var go = new GameObject(nameof(FireBaseManager));
        go.AddComponent<FireBaseManager>();
        _ = FireBaseManager.Instance; // found and kept as the one reader, so waiting callers see it
        return go;
    }

    /// <summary>The older view manager and the pop-up manager that opens pop-ups on its canvases.</summary>
    public static GameObject Views()
    {
        LoadingView.RegisterTemplate();
        var go = new GameObject(ViewManagerName);
        go.AddComponent<ViewManager>();
        go.AddComponent<PopUpWindowManager>();
        return go;
    }
}
