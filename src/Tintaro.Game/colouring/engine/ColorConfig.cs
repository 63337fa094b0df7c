using Tintaro.Engine;

namespace Tintaro.Game.Colouring.Engine;

/// <summary>The palette configuration of free colouring: solid colour groups, gradient groups and tab titles.</summary>
[Serializable]
public class ColorConfig
{
    public List<ColorGroup> colorGroups = new();
    public List<GradientColorGrop> gradientColorGrops = new();
    public List<Color> gradientColor1 = new();
    public List<Color> gradientColor2 = new();
    public List<string> title = new();

    public List<ColorGroup> m_colorGroups => colorGroups;

    public List<GradientColorGrop> m_gradientColorGrops => gradientColorGrops;

    /// <summary>The tab titles: <see cref="title"/> when it has any; otherwise the group names, gathered into it once.</summary>
    public List<string> GetColorTitle()
    {
        if (title.Count > 0) return title;
        foreach (var group in colorGroups) title.Add(group.name);
        return title;
    }
}

/// <summary>One solid colour group of the free-colour palette.</summary>
[Serializable]
public class ColorGroup
{
    public string name = "";
    public List<Color> colors = new();
}
