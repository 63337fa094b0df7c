using Tintaro.Engine;
using Tintaro.Game.Data;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Library;

/// <summary>
/// The developer scene "library": loads the catalogue (from the content server when it answers, else the
/// built-in one) and opens the main menu on the gallery tab. "discover-loop" shows the discover feed in its
/// recycled host.
/// </summary>
public static class LibraryScene
{
    public const string Name = "library";

    public static void Register()
    {
        SceneManager.Register(Name, _ => new GameObject("Library").AddComponent<LibrarySceneRunner>());
        SceneManager.Register(DiscoverLoopScene.SceneName, _ => new GameObject("Discover loop").AddComponent<DiscoverLoopScene>());
    }

    /// <summary>Opens the main menu (the window manager makes it on first use): what "Main" shows on entry.</summary>
    public static MainMenu? OpenMainMenu()
    {
        MainMenu.RegisterTemplates();
        return UIManager.Instance?.ShowWindow<MainMenu>(false);
    }
}

/// <summary>Runs the catalogue start-up, then opens the main menu.</summary>
public sealed class LibrarySceneRunner : Behaviour
{
    private readonly TaskCompletionSource<MainMenu?> _opened = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Completes with the main menu once it is open (none when it could not open).</summary>
    public Task<MainMenu?> Opened => _opened.Task;

    protected override void Start() => _ = Run();

    private async Task Run()
    {
        try
        {
            _ = DataCacheManager.Instance;
            I18n.Instance.Init();
            GameConfig.isSyncServerData = true; // a developer scene always asks the content server
            await SODataManager.StartUp(BuiltInCatalogue.Load(), true);
            if (IsDestroyed) return;
            _opened.TrySetResult(LibraryScene.OpenMainMenu());
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("[library] " + e.Message);
            _opened.TrySetResult(IsDestroyed ? null : LibraryScene.OpenMainMenu());
        }
    }
}
