using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Jigsaw;

/// <summary>The jigsaw list of a picture set. Its layout comes with the jigsaw mode; until then it cannot be shown.</summary>
[UIResPath("Prefabs/Views/Panel_Jigsaw")]
public sealed class Panel_JigsawView : BaseWindow
{
    protected override void OnInitProperty(ref UIWindowProperty property) => property.windowType = UIWindowType.Normal;

    /// <summary>The set's pictures, set after the window is loaded and before it is shown.</summary>
    public List<ResourcesItem> rItemList = new();
}
