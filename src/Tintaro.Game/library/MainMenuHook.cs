using Tintaro.Game.Flow;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Library;

/// <summary>The main menu is what the scene "Main" shows: the flow's show and hide hooks open and hide it.</summary>
public static class MainMenuHook
{
#pragma warning disable CA2255 // the main menu takes the flow's hooks as soon as the game's code is loaded
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install()
    {
        FlowHooks.ShowMainMenu = static () => LibraryScene.OpenMainMenu();
        FlowHooks.HideMainMenu = static () => UIManager.InstanceNotAutoCreate?.HideWindow<MainMenu>();
    }
}
