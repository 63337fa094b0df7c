using Tintaro.Engine;

namespace Tintaro.Game.Jigsaw;

/// <summary>Drag controller of one jigsaw piece; the jigsaw mode gives it its behaviour.</summary>
public class ItemMoveCtr : Behaviour
{
}
