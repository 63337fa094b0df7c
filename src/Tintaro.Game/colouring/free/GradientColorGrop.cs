using Tintaro.Engine;

namespace Tintaro.Game.Colouring.Engine;

/// <summary>One gradient of the free-colour palette: its colour keys in order (at least two).</summary>
[Serializable]
public sealed class FreeGradient
{
    public List<Color> colorKeys = new();

    public FreeGradient() { }

    public FreeGradient(params Color[] keys) => colorKeys = new List<Color>(keys);
}

/// <summary>
/// One gradient group of the free-colour palette. A page of the group shows, for each gradient, the colour of its
/// second key; a gradient fill stores that colour.
/// </summary>
[Serializable]
public sealed class GradientColorGrop
{
    public string name = "";
    public List<FreeGradient> gradientColor = new();
    [NonSerialized] public List<Color> gradientColor2 = new();

    /// <summary>The second key colour of each gradient, in order (gathered once; the first key for a one-key gradient).</summary>
    public List<Color> GetGradientColor2()
    {
        if (gradientColor2.Count > 0) return gradientColor2;
        foreach (var g in gradientColor)
        {
            if (g.colorKeys.Count >= 2) gradientColor2.Add(g.colorKeys[1]);
            else if (g.colorKeys.Count == 1) gradientColor2.Add(g.colorKeys[0]);
        }
        return gradientColor2;
    }
}
