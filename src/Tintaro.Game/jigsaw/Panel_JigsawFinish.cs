using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Jigsaw;

/// <summary>The finish window of a completed picture set; its layout comes with the jigsaw mode.</summary>
[UIResPath("Prefabs/Views/Panel_JigsawFinish")]
public sealed class Panel_JigsawFinish : BaseWindow
{
    /// <summary>The set's pictures, set after the window is loaded and before it is shown.</summary>
    public List<ResourcesItem> rItemList = new();

    protected override void OnInitProperty(ref UIWindowProperty property) => property.windowType = UIWindowType.Normal2;
}
