using System.Runtime.InteropServices;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.Rendering;
using Tintaro.Game.Devtools.Authoring;

namespace Tintaro.Game.Colouring.Engine;

/// <summary>One pixel of a container's column-ordered pixel list: its position and colour.</summary>
public struct ImageInfo
{
    public int xPosition;
    public int yPosition;
    public Color32 color;

    public ImageInfo(int x, int y, Color32 c)
    {
        xPosition = x;
        yPosition = y;
        color = c;
    }
}

/// <summary>
/// An image kept as pixels in main memory (rows bottom first) beside a displayable texture, so pixel work
/// (black-and-white conversion, local thresholding, region flood fills) runs on the processor and can be
/// shown afterwards. The authoring tool builds these over the images it opens; the game itself only uses the
/// two static material helpers.
/// </summary>
public sealed class DrawableTextureContainer
{
    public static readonly Color32 BLACK = new(0, 0, 0, 255);
    public static readonly Color32 WHITE = new(255, 255, 255, 255);

    /// <summary>Half-size of the window of <see cref="BradleyLocalTreshold"/>.</summary>
    public const int BradleyHalfWindow = 20;

    /// <summary>Share of the window's mean grey a pixel must exceed to turn white.</summary>
    public const float BradleyRatio = 0.85f;

    /// <summary>The working pixels, bottom row first; pixel (x, y) is at <c>offsetTable[y] + x</c>.</summary>
    public Color32[]? pixels;

    /// <summary><c>offsetTable[y]</c> = width × y.</summary>
    public int[]? offsetTable;

    /// <summary>Every pixel as (x, y, colour), column by column: entry x × height + y.</summary>
    public ImageInfo[]? imagePositionInfo;

    /// <summary>The displayable copy.</summary>
    public Texture2D? texture;

    public int width = -1;
    public int height = -1;

    /// <summary>The line-art pixels given at construction, indexed like <see cref="pixels"/>.</summary>
    public Color[]? m_linePixels;

    public DrawableTextureContainer(Texture source, bool convertToPureBW, bool doBradleyTreshold, Color[]? linePixels, float convertPercentage)
    {
        ArgumentNullException.ThrowIfNull(source);
        width = -1;
        height = -1;
        if (source is not Texture2D { IsReadable: true } readable)
            throw new ArgumentException($"the container needs a readable image, got '{source.Name}'", nameof(source));
        width = readable.Width;
        height = readable.Height;

        var format = TextureFormatUsed();
        texture = new Texture2D(width, height, format) { Name = "drawable " + readable.Name };
        var copy = readable.GetPixels32();
        texture.SetPixels32(copy);
        texture.Apply();

        pixels = copy;
        m_linePixels = linePixels;

        offsetTable = new int[height];
        for (var y = 0; y < height; y++) offsetTable[y] = width * y;

        if (convertToPureBW)
        {
            if (doBradleyTreshold) BradleyLocalTreshold();
            else ConvertToPureBW(convertPercentage);
        }
        InitImageInfo();
    }

    /// <summary>The displayable copy.</summary>
    public Texture2D? getTexture() => texture;

    /// <summary>
    /// The pixel format of the displayable copy: the first the engine knows among 32-bit ARGB, 16-bit RGBA,
    /// 32-bit RGBA and float RGBA.
    /// </summary>
    public static TextureFormat TextureFormatUsed()
    {
        foreach (var name in PreferredFormats)
            if (Enum.TryParse<TextureFormat>(name, out var format)) return format;
        throw new InvalidOperationException("Unable to find a supported TextureFormat on current platform. DrawableTextureContainer.TextureFormatUsed()");
    }

    private static readonly string[] PreferredFormats = { "ARGB32", "RGBA4444", "RGBA32", "RGBAFloat" };

    /// <summary>The working pixel (x, y).</summary>
    public Color32 getPixelColor(int x, int y) => pixels![offsetTable![y] + x];

    /// <summary>True when the line-art pixel at <paramref name="index"/> is white within 5: the pixel lies off the lines.</summary>
    public bool IsOutOffLine(int index)
    {
        var line = m_linePixels ?? throw new InvalidOperationException("the container has no line-art pixels");
        if ((uint)index >= (uint)line.Length)
            throw new IndexOutOfRangeException($"line pixel {index} is outside the {line.Length} line-art pixels");
        return ColorSimilarity.IsSimilar(line[index], WHITE, 5);
    }

    /// <summary>Flood fill from (x, y) with <paramref name="color"/> (bucket rules); the filled points go to the callback.</summary>
    public bool PaintBucketTool(int x, int y, Color32 color, Action<List<FillAlgorithm.imgPixel>>? callbackPoints)
    {
        List<FillAlgorithm.imgPixel>? filled = null;
        var ran = FillAlgorithm.fillImageWithContainer(x, y, this, color, false, points =>
        {
            filled = points;
            callbackPoints?.Invoke(points);
        });
        if (!ran) return false;
        UploadPoints(filled);
        return true;
    }

    /// <summary>Region fill from (x, y) that copies the colour image into the region (dig-out rules).</summary>
    public bool PaintWithColorTex(int x, int y, Color color, Action<List<FillAlgorithm.imgPixel>>? callbackPoints, Action<Color>? filledColorCallback)
    {
        List<FillAlgorithm.imgPixel>? filled = null;
        var ran = FillAlgorithm.FillWithColorTex(x, y, this, color, points =>
        {
            filled = points;
            callbackPoints?.Invoke(points);
        }, filledColorCallback);
        if (!ran) return false;
        UploadPoints(filled);
        return true;
    }

    /// <summary>Destroys the displayable copy and forgets the pixels; width, height and the line pixels stay.</summary>
    public void ClearData()
    {
        if (texture is not null) EngineObject.DestroyImmediate(texture);
        texture = null;
        pixels = null;
        offsetTable = null;
        imagePositionInfo = null;
    }

    /// <summary>Pixel (x, y) becomes white when its red and green (0..1) both exceed <paramref name="ratio"/>, black otherwise.</summary>
    public void ConvertPixelToPureBW(int x, int y, float ratio)
    {
        var i = offsetTable![y] + x;
        Color c = pixels![i];
        pixels[i] = c.R > ratio && c.G > ratio ? WHITE : BLACK;
    }

    /// <summary>Every pixel through <see cref="ConvertPixelToPureBW"/>, column by column; then the copy is refreshed.</summary>
    public void ConvertToPureBW(float ratio)
    {
        for (var x = 0; x < width; x++)
            for (var y = 0; y < height; y++)
                ConvertPixelToPureBW(x, y, ratio);
        WritePixelsToTexture();
    }

    /// <summary>The grey value 0.299 r + 0.587 g + 0.114 b of pixel (x, y); 0 (and a log line) outside the pixels.</summary>
    public float getGrayFloat(int x, int y)
    {
        try
        {
            Color c = pixels![offsetTable![y] + x];
            return 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
        }
        catch (IndexOutOfRangeException e)
        {
            Log.Warning($"OutOfBounds while trying to getGrayFloat at :{x},{y} {e.Message}");
            return 0f;
        }
    }

    /// <summary>Bradley's adaptive threshold over a 41 × 41 window (clamped at the edges).</summary>
    public void BradleyLocalTreshold()
    {
        var integral = new IntegralImage(this);
        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++)
            {
                var (x0, x1, y0, y1) = BradleyWindow(x, y, width, height);
                var mean = integral.Mean(x0, y0, x1, y1);
                pixels![offsetTable![y] + x] = getGrayFloat(x, y) > BradleyRatio * mean ? WHITE : BLACK;
            }
        }
        WritePixelsToTexture();
    }

    /// <summary>The inclusive window of the local threshold around (x, y), clamped to the image.</summary>
    public static (int x0, int x1, int y0, int y1) BradleyWindow(int x, int y, int width, int height) =>
        (Math.Max(0, x - BradleyHalfWindow), Math.Min(width - 1, x + BradleyHalfWindow),
         Math.Max(0, y - BradleyHalfWindow), Math.Min(height - 1, y + BradleyHalfWindow));

    /// <summary>Builds the column-ordered pixel list.</summary>
    public void InitImageInfo()
    {
        var px = pixels!;
        var info = new ImageInfo[width * height];
        var e = 0;
        for (var x = 0; x < width; x++)
            for (var y = 0; y < height; y++)
                info[e++] = new ImageInfo(x, y, px[offsetTable![y] + x]);
        imagePositionInfo = info;
    }

    // ---- material helpers of the finish screens ------------------------------------------------------

    /// <summary>Resets a finish screen's fill effect: start point to 0 and the draw and paint keywords off.</summary>
    public static void ClearPaint(Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        material.SetFloat("_StartX", 0f);
        material.SetFloat("_StartY", 0f);
        material.DisableKeyword("_DRAW_ON");
        material.DisableKeyword("_Paint_ON");
    }

    /// <summary>The material's main texture property.</summary>
    public const string MainTextureProperty = "_MainTex";

    /// <summary>
    /// Renders the material into a new 32-bit RGBA image of its main texture's size (the caller owns it);
    /// none when the main texture has no size. The material must have a main texture.
    /// </summary>
    public static Texture2D? GetTextureFromMatForSave(Material mat)
    {
        ArgumentNullException.ThrowIfNull(mat);
        var main = mat.GetTexture(MainTextureProperty)
            ?? throw new InvalidOperationException($"material of shader '{mat.Shader.Name}' has no main texture ({MainTextureProperty})");
        if (main.Width == 0 || main.Height == 0) return null;
        var target = RenderTarget.Create(main.Width, main.Height, FilterMode.Bilinear, "material capture target");
        try
        {
            Tintaro.Engine.Rendering.Graphics.Blit(main, target, mat);
            var image = new Texture2D(main.Width, main.Height, TextureFormat.RGBA32) { Name = "material capture" };
            image.ReadPixels(target);
            image.Apply();
            return image;
        }
        finally
        {
            target.Release();
        }
    }

    // ---- internals -------------------------------------------------------------------------------

    /// <summary>Copies all working pixels into the displayable copy and uploads it.</summary>
    private void WritePixelsToTexture()
    {
        if (texture is null || pixels is null) return;
        texture.SetPixels32(pixels);
        texture.Apply();
    }

    /// <summary>Writes only the filled points into the displayable copy and uploads it.</summary>
    private void UploadPoints(List<FillAlgorithm.imgPixel>? points)
    {
        if (texture is null || pixels is null) return;
        if (points is { Count: > 0 })
        {
            var raw = MemoryMarshal.Cast<byte, Color32>(texture.GetRawData().AsSpan());
            foreach (var p in points)
            {
                var i = offsetTable![p.y] + p.x;
                raw[i] = pixels[i];
            }
            texture.MarkChanged();
        }
        texture.Apply();
    }
}
