using Tintaro.Engine;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Flow;

/// <summary>
/// Where the screens built elsewhere plug into the game flow. Each hook has a stand-in so the flow runs on
/// its own; the owner of the real screen replaces it once, for example from a module initializer:
/// <code>FlowHooks.ShowMainMenu = () => UIManager.Instance!.ShowWindow&lt;MainMenu&gt;();</code>
/// Hooks are plain static fields, set on the main thread; a test that changes one restores it.
/// </summary>
public static class FlowHooks
{
    // ---- the main scene ------------------------------------------------------------------------

    /// <summary>
    /// Shows the main scene's first window, the main menu. Called by the first entry to "Main" and by the
    /// return from a picture. Stand-in: the simple picture grid (<see cref="MainPictureGridView"/>).
    /// </summary>
    public static Action ShowMainMenu = MainPictureGridView.ShowStandIn;

    /// <summary>Hides the main menu with its animation; the loading window does it once its picture is in. Stand-in: hides the grid.</summary>
    public static Action HideMainMenu = MainPictureGridView.HideStandIn;

    /// <summary>Builds what the scene "Main" holds besides its root object (the root is the argument). None by default.</summary>
    public static Action<Scene, GameObject>? BuildMainScene;

    // ---- the colouring scenes ------------------------------------------------------------------

    /// <summary>
    /// Builds the colour-by-number scene "Game" under its root object ("Game Root"): the colouring session's
    /// picture and controllers (<c>PaintGameScene.Build</c>, set when the game's code loads).
    /// </summary>
    public static Action<Scene, GameObject>? BuildGameScene;

    /// <summary>Builds the free-colour scene "FreeGame" under its root ("FreeGame Root"). Empty while unset.</summary>
    public static Action<Scene, GameObject>? BuildFreeGameScene;

    /// <summary>
    /// The free-colour entry (<c>FreeGamingLogic.StartEnterGame</c>). Stand-in: the plain switch to "FreeGame".
    /// </summary>
    public static Action EnterFreeColour = static () =>
    {
        var manager = GameSwitchSceneManager.Instance;
        if (manager is not null) FlowTasks.Ignore(manager.SwitchFreePaintSceneAsync(AppConst.FREE_GAME_SCENE), "switch to FreeGame");
    };

    // ---- windows that entering a picture closes -------------------------------------------------

    /// <summary>Whether the finish screen's recommendation page is open. Stand-in: never.</summary>
    public static Func<bool> IsRecommendPageOpen = static () => false;

    /// <summary>Closes the finish screen (its own close) and destroys the recommendation page.</summary>
    public static Action CloseRecommendPage = static () => { };

    /// <summary>
    /// Destroys the windows a picture entry leaves behind, by the view it came from: the jigsaw list for
    /// <see cref="GridViewType.JigsawView"/>, the finish screen for <see cref="GridViewType.Recommend"/>, and
    /// always the task windows. Stand-in: nothing to destroy.
    /// </summary>
    public static Action<GridViewType> CloseWindowsOnEnter = static _ => { };

    /// <summary>
    /// Closes what lies under the loading window once its opening animation is over (album window, finish
    /// screen, daily window, by the view type), before the main menu is hidden. Stand-in: nothing.
    /// </summary>
    public static Action<GridViewType> CloseWindowsUnderLoading = static _ => { };
}
