using Tintaro.Game.Framework;

namespace Tintaro.Game.Flow;

/// <summary>The start-up sequence's manager. For now it only carries the preview size it chooses.</summary>
public sealed class GameInitResourceManager : ComponentSingleton<GameInitResourceManager>
{
    /// <summary>Edge length of downloaded previews: 256, or 512 on a machine with more than 2000 MB of memory.</summary>
    public int picPreviewLength = 256;
}
