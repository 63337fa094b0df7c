using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.Rendering;

namespace Tintaro.Game.Colouring.Engine;

/// <summary>
/// The colour-by-number picture in the world: one quad of 1 × 1 local units drawn with the paint material
/// of a <see cref="ColorMaterialData"/>, so the whole picture, whatever its region count, is one draw. The
/// object's scale gives the quad the picture's aspect in the picture-local frame (<see cref="QuadScale"/>);
/// the canvas gestures move and scale its parent.
/// </summary>
public sealed class PaintPictureQuad : Behaviour
{
    private QuadRenderer? _renderer;

    /// <summary>The drawing state shown; null draws nothing.</summary>
    public ColorMaterialData? MaterialData { get; private set; }

    /// <summary>The quad renderer (added on first use).</summary>
    public QuadRenderer Renderer => _renderer ??= GameObject.GetComponent<QuadRenderer>() ?? GameObject.AddComponent<QuadRenderer>();

    /// <summary>
    /// The quad's scale in the picture-local frame for a colour image of w × h pixels: 5 × 5 when square or when
    /// a side is below 1; otherwise 7 × w / h wide and 7 high.
    /// </summary>
    public static Vector2 QuadScale(int w, int h) =>
        w == h || w < 1 || h < 1 ? new Vector2(5f, 5f) : new Vector2(7f * w / h, 7f);

    /// <summary>Shows the picture of <paramref name="data"/> (its materials must have the images set).</summary>
    public void Show(ColorMaterialData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        MaterialData = data;
        var r = Renderer;
        r.Size = Vector2.One;
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.Texture = null;
        r.Material = data.paintMat;
        if (data.colorTex is { } c)
        {
            var s = QuadScale(c.Width, c.Height);
            Transform.LocalScale = new Vector3(s.X, s.Y, s.X);
        }
    }

    /// <summary>Stops drawing the picture.</summary>
    public void Hide()
    {
        MaterialData = null;
        if (_renderer is not null) _renderer.Material = null;
        if (_renderer is not null) _renderer.Size = Vector2.Zero;
    }
}
