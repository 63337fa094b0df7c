using Tintaro.Engine.UI;

namespace Tintaro.Game.Framework;

public static partial class MethodExtensions
{
    /// <summary>Shows the sprite of that name from the main UI atlas on the image (nothing for no image).</summary>
    public static void SetSprite(this Image? image, string? name)
    {
        if (image is null) return;
        image.SetSource(SpriteTools.GetSprite(name));
    }
}
