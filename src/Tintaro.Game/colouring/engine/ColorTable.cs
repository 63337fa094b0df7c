using Tintaro.Engine;

namespace Tintaro.Game.Colouring.Engine;

/// <summary>A colour table that cannot fit the 256 × 256 fill grid, or a file too large to be one.</summary>
public sealed class ColorTableTooLargeException : Exception
{
    public ColorTableTooLargeException(string message) : base(message) { }
}

/// <summary>
/// The colour table of a picture ("table.json"): its colours in palette order, each with its regions.
/// Within a colour the region at list position k has index k; lookups by colour number take the first
/// colour with that number.
/// </summary>
[Serializable]
public class ColorTable
{
    /// <summary>The region count the file states. Only a consistency check reads it: all counting uses the region lists.</summary>
    public int totalCellCount;

    /// <summary>The colours in palette order.</summary>
    public List<ColorRoom> roomList = new();

    /// <summary>The number of regions in the region lists (the true region count).</summary>
    public int CountRegions()
    {
        var n = 0;
        foreach (var room in roomList) n += room.cellList.Count;
        return n;
    }

    /// <summary>The first colour with the number, or none.</summary>
    public ColorRoom? FindRoom(int num)
    {
        foreach (var room in roomList)
            if (room.num == num) return room;
        return null;
    }

    /// <summary>
    /// Reads a table from JSON text: members missing from the text keep their defaults, unknown members are
    /// ignored. Empty text gives none.
    /// </summary>
    /// <exception cref="EngineJsonException">The text is not a JSON object.</exception>
    public static ColorTable? FromJson(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var table = new ColorTable();
        EngineJson.FromJsonOverwrite(text, table);
        // A JSON null inside a list reads as a default record; keep the lists free of holes all the same.
        table.roomList ??= new List<ColorRoom>();
        table.roomList.RemoveAll(static r => r is null);
        foreach (var room in table.roomList)
        {
            room.cellList ??= new List<ColorNumberCell>();
            room.cellList.RemoveAll(static c => c is null);
            room.hex ??= "";
        }
        return table;
    }

    /// <summary>Colours a table may hold, regions a colour may hold, and the largest colour number: the fill grid's size.</summary>
    public const int MaxColours = 256, MaxRegionsPerColour = 256, MaxColourNumber = 255;

    /// <summary>The largest table file read (the fullest table the fill grid allows is about 3 MB).</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    /// <summary>
    /// Reads and checks "table.json" (meant for a worker thread): a file over <see cref="MaxFileBytes"/> is not
    /// read, and a table that cannot fit the fill grid (more than 256 colours, a colour number outside 0..255,
    /// a colour with more than 256 regions) is refused.
    /// </summary>
    /// <exception cref="ColorTableTooLargeException">The file or the table is beyond the bounds.</exception>
    /// <exception cref="InvalidDataException">The file is empty.</exception>
    /// <exception cref="IOException">The file cannot be read (a missing file included).</exception>
    /// <exception cref="EngineJsonException">The file is not valid JSON.</exception>
    public static ColorTable ReadChecked(string path)
    {
        var length = new FileInfo(path).Length;
        if (length > MaxFileBytes) throw new ColorTableTooLargeException($"the colour table is {length} bytes (at most {MaxFileBytes})");
        var table = Load(path) ?? throw new InvalidDataException("the colour table " + path + " is empty");
        table.CheckFitsFillGrid();
        return table;
    }

    /// <summary>Refuses, at the first excess, a table the 256 × 256 fill grid cannot hold.</summary>
    /// <exception cref="ColorTableTooLargeException">The table is beyond the grid.</exception>
    public void CheckFitsFillGrid()
    {
        if (roomList.Count > MaxColours) throw new ColorTableTooLargeException($"the colour table has {roomList.Count} colours (at most {MaxColours})");
        foreach (var room in roomList)
        {
            if (room.num < 0 || room.num > MaxColourNumber)
                throw new ColorTableTooLargeException($"colour number {room.num} is outside 0..{MaxColourNumber}");
            if (room.cellList.Count > MaxRegionsPerColour)
                throw new ColorTableTooLargeException($"colour {room.num} has {room.cellList.Count} regions (at most {MaxRegionsPerColour})");
        }
    }

    /// <summary>
    /// Reads "table.json": the whole file as text; empty text logs "json null " + path and gives none.
    /// </summary>
    /// <exception cref="IOException">The file cannot be read (a missing file included).</exception>
    /// <exception cref="EngineJsonException">The file is not valid JSON.</exception>
    public static ColorTable? Load(string path)
    {
        var text = File.ReadAllText(path);
        if (string.IsNullOrEmpty(text))
        {
            Log.Error("json null " + path);
            return null;
        }
        return FromJson(text);
    }
}

/// <summary>One colour of the table.</summary>
[Serializable]
public class ColorRoom
{
    /// <summary>The colour number, as the mark image's red channel stores it (plus 8).</summary>
    public int num;

    /// <summary>The colour as six hexadecimal digits RRGGBB, without "#".</summary>
    public string hex = "";

    /// <summary>The same colour as floats.</summary>
    public TableColor color;

    /// <summary>The colour's regions in index order.</summary>
    public List<ColorNumberCell> cellList = new();
}

/// <summary>One region of a colour.</summary>
[Serializable]
public class ColorNumberCell
{
    /// <summary>The region index, as the mark image's green channel stores it (plus 8).</summary>
    public int index;

    /// <summary>Where the region's number label sits, in mark-image pixels.</summary>
    public CellCenter center;

    /// <summary>The region's size around its centre, in mark-image pixels.</summary>
    public int radius;
}

/// <summary>A point in mark-image pixels.</summary>
[Serializable]
public struct CellCenter
{
    public int x;
    public int y;

    public CellCenter(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    public static implicit operator (int x, int y)(CellCenter c) => (c.x, c.y);
}

/// <summary>A colour as the table writes it: four floats 0..1 named r, g, b, a.</summary>
[Serializable]
public struct TableColor
{
    public float r;
    public float g;
    public float b;
    public float a;

    public TableColor(float r, float g, float b, float a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static implicit operator Color(TableColor c) => new(c.r, c.g, c.b, c.a);

    public static implicit operator TableColor(Color c) => new(c.R, c.G, c.B, c.A);
}

/// <summary>Per-colour counters: how many of a colour's regions are filled.</summary>
[Serializable]
public class ColorRoomState
{
    public int num;
    public Color color;
    public int cellCount;
    public int finishedCount;

    /// <summary>An empty state: all zero.</summary>
    public ColorRoomState() { }

    /// <summary>The state of a colour of the table, nothing filled.</summary>
    public ColorRoomState(ColorRoom room)
    {
        num = room.num;
        color = room.color;
        cellCount = room.cellList.Count;
    }

    public ColorRoomState(int num, Color color, int cellCount)
    {
        this.num = num;
        this.color = color;
        this.cellCount = cellCount;
    }

    /// <summary>The colour has regions and all are filled. A colour without regions is never finished.</summary>
    public bool IsFinish() => cellCount > 0 && finishedCount >= cellCount;
}

/// <summary>Per-colour region table: the colour and its regions with their fill flags.</summary>
public class ColorCellInfo
{
    public Color color;
    public int num;
    public List<ColorNumberInfo> colorNumberInfos;
    public int totalCount;
    /// <summary>Filled regions when the table was built (not kept up to date afterwards).</summary>
    public int fillCount;

    public ColorCellInfo(Color color, int num, List<ColorNumberInfo> colorNumberInfos, int totalCount, int fillCount)
    {
        this.color = color;
        this.num = num;
        this.colorNumberInfos = colorNumberInfos;
        this.totalCount = totalCount;
        this.fillCount = fillCount;
    }
}

/// <summary>One region: its pair, label place and size, and whether it is filled.</summary>
public class ColorNumberInfo
{
    /// <summary>The colour number.</summary>
    public int num;
    /// <summary>The region index.</summary>
    public int roomIndex;
    public (int x, int y) center;
    public int radius;
    public bool isFill;

    public ColorNumberInfo(int num, int roomIndex, (int x, int y) center, int radius, bool isFill)
    {
        this.num = num;
        this.roomIndex = roomIndex;
        this.center = center;
        this.radius = radius;
        this.isFill = isFill;
    }
}
