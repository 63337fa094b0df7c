using System.Numerics;
using Tintaro.Engine.Graphics;

namespace Tintaro.Engine.UI;

/// <summary>Shows a texture (any texture, render targets included) through a UV rect; a solid colour without one.</summary>
public sealed class RawImage : MaskableGraphic
{
    private Texture? _texture;
    private Rect _uvRect = new(0, 0, 1, 1);

    public Texture? Texture { get => _texture; set { if (ReferenceEquals(_texture, value)) return; _texture = value; SetVerticesDirty(); } }

    /// <summary>The part of the texture shown ((0,0) bottom-left); a larger rect repeats with a repeating texture.</summary>
    public Rect UvRect { get => _uvRect; set { if (_uvRect == value) return; _uvRect = value; SetVerticesDirty(); } }

    public override Texture? MainTexture => _texture;

    /// <summary>Sizes the rect to the shown part of the texture in pixels (one pixel, one unit).</summary>
    public void SetNativeSize()
    {
        if (_texture is null) return;
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(_texture.Width * _uvRect.Width, _texture.Height * _uvRect.Height);
    }

    protected override void PopulateQuads(QuadBuilder quads) => quads.AddRect(RectTransform.Rect, _uvRect, Color);
}
