using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.Rendering;

namespace Tintaro.Game.Colouring.Screens;

/// <summary>
/// The picture-local frame of the colouring scene: the picture's centre is the origin, x to the right, y up.
/// A square picture, or one with a side below 1, spans 5 × 5 units; any other spans 7 × width / height by 7.
/// Mark pixels count from the image's bottom-left corner; the colour image may be decoded at
/// <c>halfPara</c> of the mark image's size. A mark pixel's place in this frame is
/// <see cref="Tintaro.Game.Colouring.Engine.PaintUtil.GetPixelPosition"/>.
/// </summary>
public static class PictureFrame
{
    /// <summary>World size of the picture in its root's local units.</summary>
    public static Vector2 Size((int width, int height) quadSize)
    {
        var (w, h) = quadSize;
        if (w == h || w < 1 || h < 1) return new Vector2(5f, 5f);
        return new Vector2(7f * w / h, 7f);
    }

    /// <summary>The mark pixel at texture coordinate (u, v) of the picture quad: floor(uv × size / halfPara).</summary>
    public static (int x, int y) UvToMarkPixel(float u, float v, (int width, int height) quadSize, float halfPara)
    {
        var k = halfPara > 0 ? 1f / halfPara : 1f;
        return ((int)MathF.Floor(u * quadSize.width * k), (int)MathF.Floor(v * quadSize.height * k));
    }

    /// <summary>
    /// The texture coordinate under a screen point on a picture quad (a 1 × 1 quad around its transform, scaled by
    /// the transform to the picture's size) seen through an orthographic camera; false when the point misses it.
    /// </summary>
    public static bool ScreenToUv(Camera camera, Transform quad, Vector2 screen, out Vector2 uv)
    {
        var world = camera.ScreenToWorldPoint(new Vector3(screen, quad.Position.Z - camera.Transform.Position.Z));
        var local = quad.InverseTransformPoint(world);
        uv = new Vector2(local.X + 0.5f, local.Y + 0.5f);
        return uv.X >= 0f && uv.X < 1f && uv.Y >= 0f && uv.Y < 1f;
    }

    /// <summary>
    /// The mark pixel under a screen point: the touch mapped onto the picture quad, then to mark pixels. False when
    /// the point lies beside the picture.
    /// </summary>
    public static bool ScreenToMarkPixel(Camera camera, Transform quad, Vector2 screen, (int width, int height) quadSize,
        float halfPara, out (int x, int y) pixel)
    {
        if (!ScreenToUv(camera, quad, screen, out var uv))
        {
            pixel = default;
            return false;
        }
        pixel = UvToMarkPixel(uv.X, uv.Y, quadSize, halfPara);
        return true;
    }
}
