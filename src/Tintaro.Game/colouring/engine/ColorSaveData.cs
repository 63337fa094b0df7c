namespace Tintaro.Game.Colouring.Engine;

/// <summary>One filled region: x is the colour number, y the region index.</summary>
[Serializable]
public struct ColorCellPos
{
    public int x;
    public int y;

    public ColorCellPos(int x, int y)
    {
        this.x = x;
        this.y = y;
    }
}

/// <summary>A picture's colouring progress: the filled regions in the order they were filled.</summary>
[Serializable]
public class ColorSaveData
{
    public int picID;
    public List<ColorCellPos> posList = new();
}
