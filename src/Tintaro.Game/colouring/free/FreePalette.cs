using Tintaro.Engine;
using Tintaro.Game.Colouring.Engine;

namespace Tintaro.Game.Colouring.Free;

/// <summary>The free-colour palette of the scene "FreeGame": six solid groups of 11 colours and a gradient group for each.</summary>
public static class FreePalette
{
    /// <summary>Colours on one page: 5 in the upper row, 6 in the lower.</summary>
    public const int PageColours = 11;
    public const int UpperRow = 5;

    private static readonly (string name, string[] colours)[] Groups =
    {
        ("Warm", new[] { "FFE0D6", "FFB4A2", "FF7F6B", "F25C54", "E63946", "C1121F", "FFB703", "FB8500", "F48C06", "DC2F02", "9D0208" }),
        ("Cool", new[] { "E0F4FF", "A2D2FF", "8ECAE6", "4EA8DE", "219EBC", "0077B6", "023E8A", "CDB4DB", "B392F0", "7B2CBF", "3C096C" }),
        ("Nature", new[] { "E9F5DB", "CFE1B9", "B5C99A", "97A97C", "74C69D", "52B788", "2D6A4F", "1B4332", "DDE5B6", "ADC178", "6C584C" }),
        ("Pastel", new[] { "FFF1E6", "FDE2E4", "FAD2E1", "E2ECE9", "BEE1E6", "CDDAFD", "DFE7FD", "F0EFEB", "FFF3B0", "D8F3DC", "E4C1F9" }),
        ("Earth", new[] { "EDE0D4", "E6CCB2", "DDB892", "B08968", "7F5539", "9C6644", "A98467", "6F4518", "BC6C25", "DDA15E", "606C38" }),
        ("Greys", new[] { "FFFFFF", "F1F1F1", "DADADA", "BDBDBD", "9E9E9E", "757575", "616161", "424242", "2B2B2B", "141414", "000000" }),
    };

    /// <summary>A fresh palette configuration: the solid groups, and per group a gradient of each colour from a pale tint of it.</summary>
    public static ColorConfig Default()
    {
        var config = new ColorConfig();
        foreach (var (name, colours) in Groups)
        {
            var group = new ColorGroup { name = name };
            var gradients = new GradientColorGrop { name = name };
            foreach (var hex in colours)
            {
                var c = Color.Hex(hex);
                group.colors.Add(c);
                gradients.gradientColor.Add(new FreeGradient(Color.Lerp(c, Color.White, 0.7f), c));
            }
            config.colorGroups.Add(group);
            config.gradientColorGrops.Add(gradients);
        }
        return config;
    }
}
