using Tintaro.Engine;

namespace Tintaro.Game.Colouring.Engine;

/// <summary>
/// The colour test of <see cref="ColoringUtils.DELTAColorSimilar"/> with the L*a*b* values of the colours
/// remembered, for pixel loops that compare millions of pixels against a handful of distinct colours. The
/// answers are the same as the uncached test's: the same conversion, the same distance, alpha ignored.
/// Main thread only.
/// </summary>
public static class ColorSimilarity
{
    private const int SlotBits = 12;

    // A small direct-mapped table in front of the dictionary: pixel loops hit a few colours again and again.
    private static readonly Slot[] Slots = new Slot[1 << SlotBits];
    private static readonly Dictionary<int, (double L, double a, double b)> Cache = new();

    private struct Slot
    {
        public int KeyPlusOne;
        public (double L, double a, double b) Lab;
    }

    /// <summary>
    /// True when the CIE76 distance of the two colours is below <paramref name="allowance"/>. Float colours
    /// convert to bytes on the way in, which is exact for the colours of images.
    /// </summary>
    public static bool IsSimilar(Color32 c1, Color32 c2, int allowance)
    {
        return ColoringUtils.DELTAColorSimilar(Lab(c1), Lab(c2), allowance);
    }

    /// <summary>The CIE L*a*b* of a colour, remembered by its red, green and blue bytes.</summary>
    public static (double L, double a, double b) Lab(Color32 c)
    {
        var key = c.R | (c.G << 8) | (c.B << 16);
        ref var slot = ref Slots[(int)(((uint)key * 2654435761u) >> (32 - SlotBits))];
        if (slot.KeyPlusOne == key + 1) return slot.Lab;
        if (!Cache.TryGetValue(key, out var lab))
        {
            lab = ColoringUtils.ToLab(new Color32(c.R, c.G, c.B, 255));
            if (Cache.Count > 1 << 20) Cache.Clear(); // a photo can hold millions of colours; keep the memory bounded
            Cache[key] = lab;
        }
        slot.KeyPlusOne = key + 1;
        slot.Lab = lab;
        return lab;
    }

    /// <summary>Forgets the remembered colours.</summary>
    public static void Clear()
    {
        Cache.Clear();
        Array.Clear(Slots);
    }
}
