using Tintaro.Engine;
using Tintaro.Game.Framework;
using Tintaro.Platform.Share;

namespace Tintaro.Game.Colouring.Screens;

/// <summary>The finish screen's way to the platform's share sheet (replaceable for tests).</summary>
public static class FinishShare
{
    private static IShareService? _service;

    static FinishShare() => FrameworkReset.Register(static () => _service = null);

    /// <summary>The share sheet; on a desktop the stand-in that writes a share folder and opens it.</summary>
    public static IShareService Service
    {
        get => _service ??= new DesktopShareService();
        set => _service = value;
    }

    /// <summary>Shares the picture file with the text; false (logged) when it did not go out.</summary>
    public static bool Share(string imagePath, string text)
    {
        var result = Service.Share(imagePath, text);
        if (!result.Success) Log.Warning("share failed: " + result.Error);
        return result.Success;
    }
}
