using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Devtools.Authoring;

/// <summary>
/// A second way to survey the colours of a colour image: similar colours (within 5) are grouped as the
/// pixels come, row by row, and the distinct, frequent, non-grey colours come out most frequent first. The
/// authoring stages do not use it.
/// </summary>
public sealed class MarkTextureFeature : PlainSingleton<MarkTextureFeature>
{
    /// <summary>Groups need more pixels than this.</summary>
    public const int MinGroupPixels = 10;

    /// <summary><c>offsetTable[row]</c> = width × row.</summary>
    public int[] offsetTable = Array.Empty<int>();

    /// <summary>The surveyed colours, most frequent first.</summary>
    public List<Color> m_orderedColor = new();

    public void InitOffsetTable(Texture image)
    {
        offsetTable = new int[image.Height];
        for (var y = 0; y < image.Height; y++) offsetTable[y] = image.Width * y;
    }

    /// <summary>Surveys the colour image of the editor data into <see cref="m_orderedColor"/>.</summary>
    public void FindOutAllColor()
    {
        var image = EditorData.Instance?.ColorTex ?? throw new InvalidOperationException("no colour image is set");
        InitOffsetTable(image);
        var pixels = image.GetPixels32();

        // A pixel joins the first group whose colour (its first pixel's) is within 5, or starts a group.
        // Groups never change colour and only grow at the end, so one exact colour always lands in one group.
        var groupColours = new List<Color32>();
        var groupCounts = new List<int>();
        var groupOf = new Dictionary<int, int>();
        for (var y = 0; y < image.Height; y++)
        {
            var row = offsetTable[y];
            for (var x = 0; x < image.Width; x++)
            {
                var c = pixels[row + x];
                var key = c.R | (c.G << 8) | (c.B << 16);
                if (!groupOf.TryGetValue(key, out var g))
                {
                    g = -1;
                    for (var i = 0; i < groupColours.Count; i++)
                    {
                        if (!ColorSimilarity.IsSimilar(groupColours[i], c, 5)) continue;
                        g = i;
                        break;
                    }
                    if (g < 0)
                    {
                        g = groupColours.Count;
                        groupColours.Add(c);
                        groupCounts.Add(0);
                    }
                    groupOf[key] = g;
                }
                groupCounts[g]++;
            }
        }

        var kept = new List<int>();
        for (var g = 0; g < groupColours.Count; g++)
        {
            var c = groupColours[g];
            if (groupCounts[g] <= MinGroupPixels) continue;
            if (ColorSimilarity.IsSimilar(c, DrawableTextureContainer.BLACK, 5) || ColorSimilarity.IsSimilar(c, DrawableTextureContainer.WHITE, 5)) continue;
            if (IsGrey(c)) continue;
            kept.Add(g);
        }
        var ordered = kept.OrderByDescending(g => groupCounts[g]).ToList();

        m_orderedColor = new List<Color>();
        var removed = new bool[ordered.Count];
        for (var i = 0; i < ordered.Count; i++)
        {
            if (removed[i]) continue;
            Color colour = groupColours[ordered[i]];
            m_orderedColor.Add(colour);
            Log.Info("Color: " + colour);
            for (var j = i + 1; j < ordered.Count; j++)
                if (!removed[j] && ColorSimilarity.IsSimilar(groupColours[ordered[i]], groupColours[ordered[j]], 5)) removed[j] = true;
        }
    }

    /// <summary>Red, green and blue (each × 255, truncated) all equal.</summary>
    private static bool IsGrey(Color c)
    {
        var r = (int)(c.R * 255f);
        var g = (int)(c.G * 255f);
        var b = (int)(c.B * 255f);
        return r == g && g == b;
    }
}
