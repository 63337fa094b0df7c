using Tintaro.Engine;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Ads;

/// <summary>
/// The quit window the back key opens in the library: "Leave" (or the back key again) ends the game, "Keep
/// colouring" closes the window. Its native ad slot comes with the native ads.
/// </summary>
[UIResPath(Path)]
public sealed class Panel_QuiteGameNativeAd : LeavePromptBase
{
    public const string Path = "Prefabs/PopUpWindows/Panel_QuiteGameNativeAd";

    public Panel_QuiteGameNativeAd() => OnClickQuite = static () =>
    {
        Log.Info("[library] the player leaves the game");
        Application.Quit();
    };

    protected override void OnBeforeShow(UIWindowContextData? showData) { }

    protected override void Stay() => Close(true);

    protected override void Leave()
    {
        Close(false);
        OnClickQuite?.Invoke();
    }

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate()
    {
        if (!Resources.HasTemplate(Path))
            Resources.RegisterTemplate(Path, () => Build<Panel_QuiteGameNativeAd>("Panel_QuiteGameNativeAd", "QuitGame.Body", "QuitGame.Title", "QuitGame.Stay", "QuitGame.Leave"));
    }
}
