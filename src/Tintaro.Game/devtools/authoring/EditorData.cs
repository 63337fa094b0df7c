using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Devtools.Authoring;

/// <summary>Thresholds of a small part of the picture.</summary>
[Serializable]
public sealed class DigData
{
    public int blackDiff = 30;
    public int colorDiff = 5;
    public int pixelRange = 3;

    public DigData() { }

    /// <summary>Takes (black, pixel range, colour) in that order.</summary>
    public DigData(int bw, int pixel, int color)
    {
        blackDiff = bw;
        pixelRange = pixel;
        colorDiff = color;
    }
}

/// <summary>A rectangle of the picture; a point is inside when it lies strictly within the bounds.</summary>
[Serializable]
public sealed class DigRange
{
    public int minX;
    public int maxX;
    public int minY;
    public int maxY;

    public bool IsWithinRange(Vector2 p) => minX < p.X && p.X < maxX && minY < p.Y && p.Y < maxY;
}

/// <summary>A rectangle with thresholds of its own.</summary>
[Serializable]
public sealed class SmallPart
{
    public DigData digData = new();
    public DigRange digRange = new();
}

/// <summary>
/// The authoring tool's settings and working images, one per scene. The values below are the defaults; the
/// tool's scene may carry others.
/// </summary>
public sealed class EditorData : ComponentSingleton<EditorData>
{
    /// <summary>Rectangles with thresholds of their own; the stages do not read them.</summary>
    public List<SmallPart> smallParts = new();
    public DigData digData = new();
    public bool isAddingSmallRange;
    public Vector2 m_pickFirstPosition;
    public Vector2 m_pickSecondPosition;
    public int m_smallRangeBW;
    public int m_smallRangePixcel;
    public int m_smallRangecolor;

    /// <summary>Allowance under which two colours count as the same colour.</summary>
    public int m_colorOffset = 5;

    /// <summary>Allowance for black in the colour collection and for white on the line image.</summary>
    public int m_bwDiff = 5;

    /// <summary>Threshold of the black-and-white conversion of the line art.</summary>
    public float bwOffset = 0.4f;

    /// <summary>Smallest number size (inscribed-square size) that keeps a region.</summary>
    public int detailMaxSize = 2;

    /// <summary>A colour needs more pixels than this to be collected.</summary>
    public int colorMinPixelNumber = 240;

    public int shapeMaxCount = 251;

    /// <summary>Region growth mode of the fills.</summary>
    public bool IsSimpleShape = true;

    /// <summary>The colour image.</summary>
    public Texture2D? m_digOutTexture;

    /// <summary>The line-art image.</summary>
    public Texture2D? m_lineTexture;

    /// <summary>The line-art image used to keep line pixels out of the colour sampling.</summary>
    public Texture2D? m_wideLineTexture;

    /// <summary>The finished mark image.</summary>
    public Texture2D? m_markTexture;

    /// <summary>The colour image (the same object as <see cref="m_digOutTexture"/>).</summary>
    public Texture2D? ColorTex;

    /// <summary>The pixels of <see cref="ColorTex"/>, read once when the colour image is set.</summary>
    public Color[]? colorTexColors;

    /// <summary>The large colours (more than 10000 pixels), most frequent first.</summary>
    public Color32[]? HugeColors;

    public bool m_isShowPaint;

    /// <summary>Appends a rectangle spanned by two screen points (bounds truncated to integers).</summary>
    public void AddSmallPart(Texture? targetImage, Vector2 startScreenPosition, Vector2 endScreenPosition, DigData digData)
    {
        var range = new DigRange
        {
            minX = (int)MathF.Min(startScreenPosition.X, endScreenPosition.X),
            maxX = (int)MathF.Max(startScreenPosition.X, endScreenPosition.X),
            minY = (int)MathF.Min(startScreenPosition.Y, endScreenPosition.Y),
            maxY = (int)MathF.Max(startScreenPosition.Y, endScreenPosition.Y),
        };
        smallParts.Add(new SmallPart { digData = digData, digRange = range });
    }

    public void ClearData() => smallParts.Clear();

    /// <summary>
    /// Sets the colour image: the working colour image, <see cref="ColorTex"/> and its pixels. (The tool
    /// window does this when the developer picks a colour image.)
    /// </summary>
    public void SetColorImage(Texture2D colorImage)
    {
        m_digOutTexture = colorImage;
        ColorTex = colorImage;
        colorTexColors = null;
        colorTexColors = colorImage.GetPixels();
    }

    /// <summary>Sets the line art; the wide-line image is the same picture unless one was given.</summary>
    public void SetLineImage(Texture2D lineImage, Texture2D? wideLineImage = null)
    {
        m_lineTexture = lineImage;
        m_wideLineTexture = wideLineImage ?? lineImage;
    }
}
