using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.Rendering;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Colouring.Engine;

/// <summary>Painted previews and screenshots: the picture with its current fill state written as PNG.</summary>
public sealed partial class ColorMaterialData
{
    /// <summary>
    /// Reads and decodes the colour and line-art images of the picture in hand again (any thread), for picture files
    /// made after their pixels left the processor; set by the loader, dropped with the picture.
    /// </summary>
    public Func<(DecodedImage colour, DecodedImage mask)>? ReloadPixels { get; set; }

    /// <summary>Width of a painted preview.</summary>
    public const int PreviewWidth = 512;

    /// <summary>Height of the painted preview of a tall (label 4) picture: 512 × 16 / 9, rounded.</summary>
    public const int TallPreviewHeight = 910;

    /// <summary>The catalogue label of tall (wallpaper) pictures.</summary>
    public const int TallLabel = 4;

    /// <summary>The painted preview's size for a picture of this catalogue label: 512 × 910 for label 4, else 512 × 512.</summary>
    public static (int width, int height) PreviewSize(int label) =>
        (PreviewWidth, label == TallLabel ? TallPreviewHeight : PreviewWidth);

    /// <summary>
    /// Writes the painted preview "PreviewImagePainted/&lt;id&gt;.png" under the data folder at the size of
    /// <see cref="PreviewSize"/>. False (and no file) without a loaded picture.
    /// </summary>
    public bool SavePaintedPreview(int id, int label)
    {
        var (w, h) = PreviewSize(label);
        return SavePreview(Util.Utils.GetPaintedPreviewPath(id), w, h);
    }

    /// <summary>
    /// Writes the painted picture as a PNG of the given size (folders created, an old file replaced). False and
    /// no file while no picture is loaded or when it could not be rendered.
    /// </summary>
    public bool SavePreview(string path, int width, int height)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var pixels = RenderPainted(width, height);
        if (pixels is null) return false;
        try
        {
            ResourceManager.StoreBytesToFile(path, ImageCodec.Encode(pixels, width, height, TextureFormat.RGBA32, ImageEncodeOptions.Png));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Warning($"painted picture not written to {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>Writes the painted picture as a PNG at the colour image's size.</summary>
    public bool SaveScreenShot(string path)
    {
        if (colorTex is not { IsDestroyed: false } c) return false;
        return SavePreview(path, c.Width, c.Height);
    }

    /// <summary>
    /// The painted picture at the given size (RGBA32, rows bottom first), or null without a loaded picture. It
    /// is computed on the processor from the images' pixels (any thread of drawing, headless too); when colour and
    /// line art keep no pixels in memory they are read again through <see cref="ReloadPixels"/> (a picture drawn on
    /// the device at the images' size would leave the software driver holding memory the size of that target), and
    /// only without that is it drawn with the preview material on the graphics device.
    /// </summary>
    public byte[]? RenderPainted(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"cannot render a {width}×{height} picture");
        if (colorTex is not { IsDestroyed: false } colour || maskTex is not { IsDestroyed: false } mask || markTex is not { IsDestroyed: false } mark)
            return null;
        var fill = _saveBytes ?? new byte[SaveBytesLength];
        if (colour is Texture2D { IsReadable: true } c && mask is Texture2D { IsReadable: true } k && mark is Texture2D { IsReadable: true } m)
            return ColorFillShading.Render(c, k, m, fill, width, height);
        if (ReloadPixels is { } reload && mark is Texture2D { IsReadable: true } readableMark)
        {
            try { return ColorFillShading.PrepareReloaded(reload, readableMark, fill, width, height, Environment.ProcessorCount)(); }
            catch (InvalidOperationException e)
            {
                Log.Warning("painted picture: " + e.Message + "; drawn on the device instead");
            }
        }
        if (GraphicsDevice.Current is null)
        {
            Log.Warning("painted picture: the images keep no pixels and there is no graphics device to draw them");
            return null;
        }
        return RenderPaintedOnDevice(width, height);
    }

    /// <summary>
    /// The painted picture at the given size as work for any thread (RGBA32, rows bottom first): the images'
    /// pixels and the fill state are taken now, the shading runs when the answer is called, on at most
    /// <paramref name="threads"/> threads. When colour and line art keep no pixels in memory they are read again from
    /// <see cref="ReloadPixels"/> by the work itself; without that the picture is drawn on the graphics device now
    /// and the answer only hands it over. Null without a loaded picture or a way to draw it.
    /// </summary>
    public Func<byte[]>? PreparePainted(int width, int height, int threads)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"cannot render a {width}×{height} picture");
        if (colorTex is not { IsDestroyed: false } colour || maskTex is not { IsDestroyed: false } mask || markTex is not { IsDestroyed: false } mark)
            return null;
        var fill = _saveBytes ?? new byte[SaveBytesLength];
        if (colour is Texture2D { IsReadable: true } c && mask is Texture2D { IsReadable: true } k && mark is Texture2D { IsReadable: true } m)
            return ColorFillShading.Prepare(c, k, m, fill, width, height, threads);
        if (ReloadPixels is { } reload && mark is Texture2D { IsReadable: true } readableMark)
            return ColorFillShading.PrepareReloaded(reload, readableMark, fill, width, height, threads);
        if (GraphicsDevice.Current is null) return null;
        var drawn = RenderPaintedOnDevice(width, height);
        return drawn is null ? null : () => drawn;
    }

    /// <summary>
    /// The painted picture drawn with the preview material on the graphics device and read back (RGBA32, rows
    /// bottom first); null without a device or a loaded picture. Box-filtered like the processor's shading: the
    /// picture is drawn at up to 4 × 4 samples a pixel (as many as the images have pixels to give) and each pixel
    /// averages its samples, so a preview looks the same whichever way it was made.
    /// </summary>
    public byte[]? RenderPaintedOnDevice(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"cannot render a {width}×{height} picture");
        if (GraphicsDevice.Current is null || colorTex is not { IsDestroyed: false } colour || maskTex is not { IsDestroyed: false } mask
            || markTex is not { IsDestroyed: false } mark) return null;
        var (sx, sy) = ColorFillShading.SamplesPerPixel(colour, mask, mark, width, height);
        UploadIfDirty();
        var target = RenderTarget.Create(width * sx, height * sy, FilterMode.Bilinear, "painted picture");
        byte[] drawn;
        try
        {
            previewMat.SetInt("_Room", -1);
            Graphics.Blit(colour, target, previewMat);
            drawn = Graphics.ReadPixels(target);
        }
        finally
        {
            target.Release();
        }
        return sx == 1 && sy == 1 ? drawn : ColorFillShading.BoxFilter(drawn, width, height, sx, sy);
    }
}
