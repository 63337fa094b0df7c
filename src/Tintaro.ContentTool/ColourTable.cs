using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Tintaro.ContentTool;

/// <summary>One region of the run-time colour table: its index, number position and size (mark pixels).</summary>
public sealed record TableCell(int Index, int X, int Y, int Radius);

/// <summary>One colour number of the run-time colour table.</summary>
public sealed record TableRoom(int Num, byte R, byte G, byte B, IReadOnlyList<TableCell> Cells)
{
    /// <summary>Six upper-case hexadecimal digits, red, green, blue, without "#".</summary>
    public string Hex => $"{R:X2}{G:X2}{B:X2}";
}

/// <summary>
/// The colour table "table.json" of a picture: the colours in palette order, numbered from 1, each with its
/// regions in index order. Written compact, members in a fixed order, floats with six decimals, so the same
/// table always gives the same bytes.
/// </summary>
public sealed class ColourTable
{
    public ColourTable(IReadOnlyList<TableRoom> rooms)
    {
        Rooms = rooms;
        var total = 0;
        foreach (var room in rooms) total += room.Cells.Count;
        TotalCellCount = total;
    }

    public int TotalCellCount { get; }
    public IReadOnlyList<TableRoom> Rooms { get; }

    public string ToJson()
    {
        var sb = new StringBuilder();
        using (var sw = new StringWriter(sb, CultureInfo.InvariantCulture))
        using (var w = new JsonTextWriter(sw) { Formatting = Formatting.None })
        {
            w.WriteStartObject();
            w.WritePropertyName("totalCellCount");
            w.WriteValue(TotalCellCount);
            w.WritePropertyName("roomList");
            w.WriteStartArray();
            foreach (var room in Rooms)
            {
                w.WriteStartObject();
                w.WritePropertyName("num");
                w.WriteValue(room.Num);
                w.WritePropertyName("hex");
                w.WriteValue(room.Hex);
                w.WritePropertyName("color");
                w.WriteStartObject();
                WriteChannel(w, "r", room.R);
                WriteChannel(w, "g", room.G);
                WriteChannel(w, "b", room.B);
                WriteChannel(w, "a", 255);
                w.WriteEndObject();
                w.WritePropertyName("cellList");
                w.WriteStartArray();
                foreach (var cell in room.Cells)
                {
                    w.WriteStartObject();
                    w.WritePropertyName("index");
                    w.WriteValue(cell.Index);
                    w.WritePropertyName("center");
                    w.WriteStartObject();
                    w.WritePropertyName("x");
                    w.WriteValue(cell.X);
                    w.WritePropertyName("y");
                    w.WriteValue(cell.Y);
                    w.WriteEndObject();
                    w.WritePropertyName("radius");
                    w.WriteValue(cell.Radius);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return sb.ToString();
    }

    public byte[] ToUtf8() => new UTF8Encoding(false).GetBytes(ToJson());

    /// <summary>Reads a table written by <see cref="ToJson"/> (for checks and tests).</summary>
    public static ColourTable Parse(string json)
    {
        var root = JObject.Parse(json);
        var rooms = new List<TableRoom>();
        foreach (var r in (JArray)root["roomList"]!)
        {
            var hex = (string)r["hex"]!;
            var cells = new List<TableCell>();
            foreach (var c in (JArray)r["cellList"]!)
                cells.Add(new TableCell((int)c["index"]!, (int)c["center"]!["x"]!, (int)c["center"]!["y"]!, (int)c["radius"]!));
            rooms.Add(new TableRoom((int)r["num"]!, Convert.ToByte(hex[..2], 16), Convert.ToByte(hex[2..4], 16), Convert.ToByte(hex[4..6], 16), cells));
        }
        var table = new ColourTable(rooms);
        var stated = (int)root["totalCellCount"]!;
        if (stated != table.TotalCellCount) throw new InvalidDataException($"table says {stated} regions but lists {table.TotalCellCount}");
        return table;
    }

    private static void WriteChannel(JsonWriter w, string name, byte value)
    {
        w.WritePropertyName(name);
        w.WriteRawValue(Math.Round(value / 255.0, 6).ToString("0.0#####", CultureInfo.InvariantCulture));
    }
}
