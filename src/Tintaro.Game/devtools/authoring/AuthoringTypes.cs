using System.Numerics;
using Tintaro.Engine;

namespace Tintaro.Game.Devtools.Authoring;

/// <summary>One numbered colour of a picture being authored.</summary>
public sealed class ColorData
{
    public Color color;
    /// <summary>The colour number, from 1.</summary>
    public int colorType;
    public int showingType;
    /// <summary>One number position per region, in the order the regions were found.</summary>
    public List<PointInfo> CenterPoint;
    public int count;

    public ColorData(Color color, int colorType)
    {
        this.color = color;
        this.colorType = colorType;
        CenterPoint = new List<PointInfo>();
    }
}

/// <summary>Where a region's number sits: the centre pixel and the number size.</summary>
public sealed class PointInfo
{
    /// <summary>The centre pixel.</summary>
    public Vector2 textPoint;
    /// <summary>The number size: twice the half-size of the largest square of region pixels centred on the centre.</summary>
    public int range;
    public int pointId;
    public int colorType;
}

/// <summary>What the authoring window offers the core: the notice for a colour with too many regions.</summary>
public interface IAuthoringWindow
{
    void ShowClickNotice(Color colour);
}

/// <summary>The authoring core's inputs cannot make a mark image: the message says why.</summary>
public sealed class AuthoringInputException : Exception
{
    public AuthoringInputException(string message) : base(message) { }
}
