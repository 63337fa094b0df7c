using Tintaro.Engine.UI;

namespace Tintaro.Game.Flow;

/// <summary>The game's flow between scenes and modes. For now only the screen-shape question others ask.</summary>
public sealed partial class GameMode
{
    /// <summary>A tablet-like screen: height / width (pixels) below 1.4.</summary>
    public static bool IsBigScreen()
    {
        var size = UIScreen.Size;
        return size.X > 0 && size.Y / size.X < 1.4f;
    }
}
