using System.Globalization;
using System.Text;
using Tintaro.Game.Colouring.Engine;

namespace Tintaro.Game.Tests.Colouring;

/// <summary>Small colour tables for the colouring tests.</summary>
internal static class ColouringFixtures
{
    /// <summary>Distinct colours for the fixture tables, by position.</summary>
    public static readonly string[] Hexes = { "E63946", "F1FAEE", "A8DADC", "457B9D", "1D3557", "FFB703", "FB8500", "8ECAE6" };

    /// <summary>
    /// A table JSON whose colours are numbered 1, 2, ... with the given region counts (each region at index k of
    /// its list has index k); <paramref name="statedTotal"/> is written as totalCellCount (the true sum when null).
    /// </summary>
    public static string TableJson(int[] regionCounts, int? statedTotal = null, int firstNumber = 1)
    {
        var sb = new StringBuilder();
        var total = regionCounts.Sum();
        sb.Append("{\"totalCellCount\":").Append(statedTotal ?? total).Append(",\"roomList\":[");
        for (var c = 0; c < regionCounts.Length; c++)
        {
            if (c > 0) sb.Append(',');
            var hex = Hexes[c % Hexes.Length];
            var colour = Tintaro.Engine.Color.Hex(hex);
            sb.Append("{\"num\":").Append(firstNumber + c).Append(",\"hex\":\"").Append(hex).Append("\",\"color\":{\"r\":")
                .Append(F(colour.R)).Append(",\"g\":").Append(F(colour.G)).Append(",\"b\":").Append(F(colour.B)).Append(",\"a\":1.0},\"cellList\":[");
            for (var k = 0; k < regionCounts[c]; k++)
            {
                if (k > 0) sb.Append(',');
                sb.Append("{\"index\":").Append(k).Append(",\"center\":{\"x\":").Append(10 + k).Append(",\"y\":").Append(20 + c)
                    .Append("},\"radius\":").Append(3 + k).Append('}');
            }
            sb.Append("]}");
        }
        sb.Append("]}");
        return sb.ToString();
    }

    public static ColorTable Table(int[] regionCounts, int? statedTotal = null) => ColorTable.FromJson(TableJson(regionCounts, statedTotal))!;

    public static ColorSaveData Save(int id, params (int x, int y)[] pairs)
    {
        var save = new ColorSaveData { picID = id };
        foreach (var p in pairs) save.posList.Add(p);
        return save;
    }

    private static string F(float v) => v.ToString("0.######", CultureInfo.InvariantCulture);
}
