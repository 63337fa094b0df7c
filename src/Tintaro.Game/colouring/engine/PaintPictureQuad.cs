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

    /// <summary>
    /// The mipmap level the paint material reads the line art at: log2 of the mask's texels per screen pixel under the
    /// main camera, less one for crispness, at least 0 (the view is upright and orthographic, so one level holds for the whole quad).
    /// </summary>
    public static float MaskLod(in Matrix4x4 localToWorld, float pixelsPerUnit, int maskWidth, int maskHeight)
    {
        if (pixelsPerUnit <= 0f || maskWidth <= 0 || maskHeight <= 0) return 0f;
        var across = MathF.Sqrt(localToWorld.M11 * localToWorld.M11 + localToWorld.M12 * localToWorld.M12) * pixelsPerUnit;
        var up = MathF.Sqrt(localToWorld.M21 * localToWorld.M21 + localToWorld.M22 * localToWorld.M22) * pixelsPerUnit;
        if (across <= 0f || up <= 0f) return 0f;
        var texelsPerPixel = MathF.Max(maskWidth / across, maskHeight / up);
        // One level finer than the footprint: a bilinear read there spans the pixel's texels, so the lines stay as
        // crisp as when each pixel averaged four reads of the full image.
        return texelsPerPixel <= 2f ? 0f : MathF.Log2(texelsPerPixel) - 1f;
    }

    protected override void LateUpdate() => UpdateMaskLod();

    private void UpdateMaskLod()
    {
        if (MaterialData?.maskTex is not { } mask || _renderer?.Material is not { } mat || Camera.Main is not { } cam) return;
        var lod = MaskLod(Transform.LocalToWorldMatrix, cam.PixelsPerUnit, mask.Width, mask.Height);
        // Set only on a real change: a material change re-sends its values to the device.
        if (MathF.Abs(mat.GetFloat(ColorMaterialData.MaskLodName) - lod) > 0.01f) mat.SetFloat(ColorMaterialData.MaskLodName, lod);
    }

    /// <summary>Stops drawing the picture.</summary>
    public void Hide()
    {
        MaterialData = null;
        if (_renderer is not null) _renderer.Material = null;
        if (_renderer is not null) _renderer.Size = Vector2.Zero;
    }
}
