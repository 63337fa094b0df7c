using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Game.Ads;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Data.Records;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;
using SkiaSharp;

namespace Tintaro.Game.Colouring.Screens;

/// <summary>Where the water mark applies and how it is removed, by image id (the picture id, plus 100000 in free colour).</summary>
public static class WaterMarkState
{
    /// <summary>The image id of a picture in a colouring mode.</summary>
    public static int ImageIdOfMode(int pictureId, ChooseModeType mode) =>
        mode == ChooseModeType.colorByFree ? pictureId + AppConst.FreeColorOffsetID : pictureId;

    /// <summary>The image id of the current picture in the current mode.</summary>
    public static int CurrentImageId => ImageIdOfMode(CurrentImage.id, EventManager.chooseModeType);

    /// <summary>The water mark applies: no VIP perk and the image id's mark not removed.</summary>
    public static bool Applies(int imageId) =>
        !VIPManager.IsVip && !CatalogueLookup.Current.dataStore.GetState(imageId, StateFlag.isRmWaterMark);

    /// <summary>
    /// Removes the water mark of the picture in the mode: for a picture of a jigsaw set every picture of the
    /// set, otherwise the picture alone (each under its image id of the mode).
    /// </summary>
    public static void Remove(int pictureId, ChooseModeType mode)
    {
        var ids = new List<int>();
        if (SODataManager.Instance?.GetJigsawUnit(pictureId) is { Count: > 0 } set)
            foreach (var item in set) ids.Add(ImageIdOfMode(item.id, mode));
        else
            ids.Add(ImageIdOfMode(pictureId, mode));
        CatalogueLookup.Current.dataStore.SetState(ids, StateFlag.isRmWaterMark, true);
    }
}

/// <summary>
/// The water-marked copy of a finished picture: a small dark pill with the game's name in white, in the
/// bottom-right corner. Composed on the CPU, so it needs no render target and can be tested pixel by pixel.
/// <para>
/// Measures follow the mark scale: 2.0 for a picture quad taller than wide, else 2.7. The mark is
/// round(0.75 × width / scale) wide and 0.28 of that high, set in by 3 % of the width from the right and
/// bottom edges.
/// </para>
/// </summary>
public static class WaterMarkImage
{
    public const string MarkText = "Tintaro";
    public const float TallMarkScale = 2.0f, WideMarkScale = 2.7f;
    public const float WidthFactor = 0.75f, HeightRatio = 0.28f, MarginFactor = 0.03f;
    /// <summary>The pill's colour: the primary text colour at 55 %.</summary>
    public static readonly Color32 PillColor = new(0x25, 0x23, 0x2A, 140);

    /// <summary>The mark scale of a picture quad.</summary>
    public static float MarkScale(float quadWidth, float quadHeight) => quadWidth < quadHeight ? TallMarkScale : WideMarkScale;

    /// <summary>The width in texels the mark is measured against: round(quad width / half size).</summary>
    public static int MainTexWidth(float quadWidth, float halfPara) => halfPara <= 0 ? 0 : (int)MathF.Round(quadWidth / halfPara);

    /// <summary>The mark's box in image pixels, x from the left and y from the top.</summary>
    public static (int x, int y, int width, int height) MarkRect(int width, int height, float markScale)
    {
        var w = (int)MathF.Round(WidthFactor * width / markScale);
        var h = (int)MathF.Round(w * HeightRatio);
        var margin = (int)MathF.Round(MarginFactor * width);
        return (width - margin - w, height - margin - h, w, h);
    }

    /// <summary>A copy of the picture (RGB or RGBA, rows bottom first) with the mark drawn in.</summary>
    public static Texture2D Compose(Texture2D source, float markScale)
    {
        ArgumentNullException.ThrowIfNull(source);
        var result = new Texture2D(source.Width, source.Height, TextureFormat.RGBA32);
        var pixels = source.GetPixels32();
        DrawMark(pixels, source.Width, source.Height, markScale);
        result.SetPixels32(pixels);
        result.Apply();
        return result;
    }

    /// <summary>
    /// Draws the mark into RGBA32 pixels (rows bottom first) and answers them as a PNG; touches no texture, so
    /// it runs on any thread.
    /// </summary>
    public static byte[] ComposePng(byte[] rgba, int width, int height, float markScale)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length < width * height * 4) throw new ArgumentException("fewer pixels than the picture's size", nameof(rgba));
        DrawMark(System.Runtime.InteropServices.MemoryMarshal.Cast<byte, Color32>(rgba.AsSpan(0, width * height * 4)), width, height, markScale);
        return ImageCodec.Encode(rgba, width, height, TextureFormat.RGBA32, ImageEncodeOptions.Png);
    }

    /// <summary>Draws the mark into RGBA32 pixels (rows bottom first) in place; runs on any thread.</summary>
    public static void DrawMark(Span<Color32> pixels, int width, int height, float markScale)
    {
        var source = (Width: width, Height: height);
        var (mx, my, mw, mh) = MarkRect(width, height, markScale);
        if (mw > 0 && mh > 0)
        {
            using var mark = RenderMark(mw, mh);
            var span = mark.GetPixelSpan();
            for (var row = 0; row < mh; row++)
            {
                // The mark is drawn top row first; the picture keeps its bottom row first.
                var ty = source.Height - 1 - (my + row);
                if (ty < 0 || ty >= source.Height) continue;
                for (var col = 0; col < mw; col++)
                {
                    var tx = mx + col;
                    if (tx < 0 || tx >= source.Width) continue;
                    var o = (row * mw + col) * 4;
                    var a = span[o + 3];
                    if (a == 0) continue;
                    ref var p = ref pixels[ty * source.Width + tx];
                    // Premultiplied source over an opaque or translucent picture.
                    var inv = 255 - a;
                    p = new Color32(
                        (byte)(span[o] + (p.R * inv + 127) / 255),
                        (byte)(span[o + 1] + (p.G * inv + 127) / 255),
                        (byte)(span[o + 2] + (p.B * inv + 127) / 255),
                        (byte)(a + (p.A * inv + 127) / 255));
                }
            }
        }
    }

    /// <summary>
    /// Writes the water-marked picture as PNG to the path, creating its folders; false (logged) when it cannot
    /// be written, and then no partial file is left.
    /// </summary>
    public static bool Bake(Texture2D source, float markScale, string path)
    {
        Texture2D? marked = null;
        try
        {
            marked = Compose(source, markScale);
            ResourceManager.StoreBytesToFile(path, marked.EncodeToPNG());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            Log.Warning("water mark not written: " + e.Message);
            return false;
        }
        finally
        {
            if (marked is not null) EngineObject.DestroyImmediate(marked);
        }
    }

    private static SKTypeface? _face;

    private static SKTypeface? Face
    {
        get
        {
            if (_face is not null) return _face;
            var file = Path.Combine(Resources.AssetsRoot, "fonts", "Inter-SemiBold.otf");
            _face = File.Exists(file) ? SKTypeface.FromFile(file) : null;
            return _face;
        }
    }

    /// <summary>The mark at its pixel size, premultiplied RGBA, top row first.</summary>
    private static SKBitmap RenderMark(int width, int height)
    {
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        using var pill = new SKPaint { IsAntialias = true, Color = new SKColor(PillColor.R, PillColor.G, PillColor.B, PillColor.A) };
        var radius = height / 2f;
        canvas.DrawRoundRect(new SKRect(0, 0, width, height), radius, radius, pill);
        if (Face is { } face)
        {
            using var font = new SKFont(face, height * 0.52f);
            using var ink = new SKPaint { IsAntialias = true, Color = SKColors.White };
            var textWidth = font.MeasureText(MarkText);
            var metrics = font.Metrics;
            var baseline = height / 2f - (metrics.Ascent + metrics.Descent) / 2f;
            canvas.DrawText(MarkText, (width - textWidth) / 2f, baseline, SKTextAlign.Left, font, ink);
        }
        canvas.Flush();
        return bitmap;
    }
}
