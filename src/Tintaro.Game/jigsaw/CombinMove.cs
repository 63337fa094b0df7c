using Tintaro.Engine;

namespace Tintaro.Game.Jigsaw;

/// <summary>Drag controller of a group of joined jigsaw pieces; the jigsaw mode gives it its behaviour.</summary>
public class CombinMove : Behaviour
{
}
