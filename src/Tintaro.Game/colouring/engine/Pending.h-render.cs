// Stand-ins for the colour table records until their own files land; removed when they do.
namespace Tintaro.Game.Colouring.Engine;

/// <summary>The colour table of a picture ("table.json").</summary>
public class ColorTable
{
    public int totalCellCount;
    public List<ColorRoom> roomList = new();
}

/// <summary>One colour of the table.</summary>
public class ColorRoom
{
    public int num;
    public string hex = "";
    public List<ColorNumberCell> cellList = new();
}

/// <summary>One region of a colour.</summary>
public class ColorNumberCell
{
    public int index;
    public int radius;
}
