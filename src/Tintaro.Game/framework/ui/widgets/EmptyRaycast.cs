using Tintaro.Engine.UI;

namespace Tintaro.Game.Framework;

/// <summary>A graphic that draws nothing; while <see cref="Graphic.RaycastTarget"/> is on it catches all pointer input over its rect.</summary>
public sealed class EmptyRaycast : MaskableGraphic
{
    protected override void PopulateQuads(QuadBuilder quads) { }
}
