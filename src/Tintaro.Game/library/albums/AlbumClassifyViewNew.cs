using Tintaro.Game.Framework;

namespace Tintaro.Game.Library;

/// <summary>The album window. Its layout comes with the albums; until then it cannot be shown.</summary>
[UIResPath("Prefabs/Views/AlbumClassifyViewNew")]
public sealed class AlbumClassifyViewNew : BaseWindow
{
    protected override void OnInitProperty(ref UIWindowProperty property) => property.windowType = UIWindowType.Normal;
}
