using Tintaro.Engine;

namespace Tintaro.Game.Colouring.Engine;

/// <summary>
/// Per-region fill table of the picture in hand: one <see cref="ColorCellInfo"/> per colour of the table in
/// table order, each with its regions in list order. Shared by all pictures and rebuilt for each. Lookups by
/// colour number are O(1); a region is found by its list position.
/// </summary>
public class PaintingDataTable
{
    public List<ColorCellInfo> colorCellInfos = new();

    private readonly Dictionary<int, ColorCellInfo> _byNum = new();
    private List<ColorCellInfo>? _indexedList;
    private int _indexedCount = -1;

    /// <summary>Rebuilds the table from a grid of fill flags indexed [colour number, list position].</summary>
    public void InitData(bool[,] fillState, ColorTable colorTable)
    {
        ArgumentNullException.ThrowIfNull(fillState);
        int w = fillState.GetLength(0), h = fillState.GetLength(1);
        Build(colorTable, (num, i) => (uint)num < (uint)w && (uint)i < (uint)h && fillState[num, i]);
    }

    /// <summary>Rebuilds the table with the fill flags taken from a progress record (O(1) per region).</summary>
    public void InitData(ColorSaveData save, ColorTable colorTable) => Build(colorTable, save.NumberIsFill);

    /// <summary>Marks region <paramref name="roomIndex"/> (list position) of the colour filled; nothing when there is no such region.</summary>
    public void SetFillState(int number, int roomIndex)
    {
        if (!TryGet(number, out var info)) return;
        if ((uint)roomIndex < (uint)info.colorNumberInfos.Count) info.colorNumberInfos[roomIndex].isFill = true;
    }

    /// <summary>The first open region of the colour in list order; none when the colour is missing or has none open.</summary>
    public ColorNumberInfo? GetNextColorNumber(int number)
    {
        if (!TryGet(number, out var info)) return null;
        foreach (var region in info.colorNumberInfos)
            if (!region.isFill) return region;
        return null;
    }

    /// <summary>The region at list position <paramref name="roomIndex"/> of the colour, or none.</summary>
    public ColorNumberInfo? GetRegion(int number, int roomIndex)
    {
        if (!TryGet(number, out var info)) return null;
        return (uint)roomIndex < (uint)info.colorNumberInfos.Count ? info.colorNumberInfos[roomIndex] : null;
    }

    /// <summary>The first colour entry with the number, or none.</summary>
    public ColorCellInfo? GetColorCellInfo(int number) => TryGet(number, out var info) ? info : null;

    private void Build(ColorTable colorTable, Func<int, int, bool> isFilled)
    {
        var list = new List<ColorCellInfo>(colorTable.roomList.Count);
        var colour = Color.White;
        foreach (var room in colorTable.roomList)
        {
            if (Color.TryParseHtml("#" + room.hex + "FF", out var parsed) && room.hex.Length == 6) colour = parsed;
            else Log.Warning("[TryParseHtmlString] TryParseHtmlString faise:" + room.hex);

            var regions = new List<ColorNumberInfo>(room.cellList.Count);
            var filled = 0;
            for (var i = 0; i < room.cellList.Count; i++)
            {
                var cell = room.cellList[i];
                var fill = isFilled(room.num, i);
                if (fill) filled++;
                regions.Add(new ColorNumberInfo(room.num, cell.index, cell.center, cell.radius, fill));
            }
            list.Add(new ColorCellInfo(colour, room.num, regions, regions.Count, filled));
        }
        colorCellInfos = list;
        Reindex();
    }

    private bool TryGet(int num, out ColorCellInfo info)
    {
        if (!ReferenceEquals(_indexedList, colorCellInfos) || _indexedCount != colorCellInfos.Count) Reindex();
        return _byNum.TryGetValue(num, out info!);
    }

    private void Reindex()
    {
        _byNum.Clear();
        foreach (var info in colorCellInfos) _byNum.TryAdd(info.num, info);
        _indexedList = colorCellInfos;
        _indexedCount = colorCellInfos.Count;
    }
}
