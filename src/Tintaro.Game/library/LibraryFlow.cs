using Tintaro.Game.Flow;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Library;

/// <summary>
/// Puts the library's screens into the game flow: "Main" opens the main menu, and a picture entered from
/// the finish screen's recommendation page closes that page first. The app installs it at start; tests
/// that want the real library do the same and <see cref="Uninstall"/> afterwards.
/// </summary>
public static class LibraryFlow
{
    public static void Install()
    {
        FlowHooks.ShowMainMenu = static () => LibraryScene.OpenMainMenu();
        FlowHooks.HideMainMenu = static () => UIManager.InstanceNotAutoCreate?.HideWindow<MainMenu>();
        FlowHooks.IsRecommendPageOpen = static () => UIManager.InstanceNotAutoCreate?.IsWindowShown<VictoryRecommondPageView>() ?? false;
        FlowHooks.CloseRecommendPage = static () =>
        {
            VictoryRecommondPageView.CloseFinishScreen?.Invoke();
            UIManager.InstanceNotAutoCreate?.DestroyWindow<VictoryRecommondPageView>();
        };
        FlowHooks.CloseWindowsUnderLoading = LibraryServices.CloseWindowsUnderLoading;
    }

    /// <summary>Back to the flow's own stand-ins (the simple picture grid).</summary>
    public static void Uninstall()
    {
        FlowHooks.ShowMainMenu = MainPictureGridView.ShowStandIn;
        FlowHooks.HideMainMenu = MainPictureGridView.HideStandIn;
        FlowHooks.IsRecommendPageOpen = static () => false;
        FlowHooks.CloseRecommendPage = static () => { };
        FlowHooks.CloseWindowsUnderLoading = static _ => { };
    }
}
