namespace Tintaro.Game.Jigsaw;

/// <summary>One side of a piece: straight (the board's border), a tab sticking out, or a blank cut in.</summary>
public enum PieceEdge
{
    Flat,
    Tab,
    Blank,
}

/// <summary>The sides of a piece shape, top, right, bottom, left.</summary>
public readonly record struct PieceSides(PieceEdge top, PieceEdge right, PieceEdge bottom, PieceEdge left);

/// <summary>
/// What each variant of the shape entries looks like. Inside pieces alternate in a checkerboard: the "even"
/// pattern has tabs left and right and blanks above and below, the "odd" one the reverse, so every shared side
/// meets its opposite. The border entries continue that checkerboard with their outer sides straight.
/// </summary>
public static class PieceShapes
{
    /// <summary>Whether variant <paramref name="element"/> of the entry follows the even pattern.</summary>
    public static bool IsEvenPattern(ShapeEntry entry, int element)
    {
        var zeroIsEven = entry switch
        {
            ShapeEntry.MiddlePiece or ShapeEntry.RightEdg or ShapeEntry.LeftBotCorner or ShapeEntry.RightTopCorner => true,
            _ => false,
        };
        return (element == 0) == zeroIsEven;
    }

    /// <summary>The four sides of a variant.</summary>
    public static PieceSides Sides(ShapeEntry entry, int element)
    {
        var even = IsEvenPattern(entry, element);
        var side = even ? PieceEdge.Tab : PieceEdge.Blank;
        var cap = even ? PieceEdge.Blank : PieceEdge.Tab;
        var (top, right, bottom, left) = (cap, side, cap, side);
        switch (entry)
        {
            case ShapeEntry.LeftEdg: left = PieceEdge.Flat; break;
            case ShapeEntry.RightEdg: right = PieceEdge.Flat; break;
            case ShapeEntry.BotEdg: bottom = PieceEdge.Flat; break;
            case ShapeEntry.TopEdg: top = PieceEdge.Flat; break;
            case ShapeEntry.LeftTopCorner: left = top = PieceEdge.Flat; break;
            case ShapeEntry.LeftBotCorner: left = bottom = PieceEdge.Flat; break;
            case ShapeEntry.RightTopCorner: right = top = PieceEdge.Flat; break;
            case ShapeEntry.RightBotCorner: right = bottom = PieceEdge.Flat; break;
        }
        return new PieceSides(top, right, bottom, left);
    }
}
