using System.Numerics;

namespace Tintaro.Game.Jigsaw;

/// <summary>Where a piece lies: on the board, in the tray, or in a group.</summary>
public enum ItemPostion
{
    bg = 0,
    content = 1,
    group = 2,
}

/// <summary>The four neighbours of a cell: anchor or piece indices, -1 where there is none in that row.</summary>
public readonly record struct NearNer(int right, int left, int up, int down)
{
    /// <summary>
    /// The neighbours of index <paramref name="k"/> on an n-wide grid (row-major from the bottom-left).
    /// Left and right stop at the row's ends; up and down are not limited and simply match no piece off the board.
    /// </summary>
    public static NearNer Of(int k, int n) => new(
        right: (k + 1) % n != 0 ? k + 1 : -1,
        left: k % n != 0 ? k - 1 : -1,
        up: k + n,
        down: k - n);

    /// <summary>The neighbour in direction d, in the search order left, right, up, down.</summary>
    public int InDirection(int d) => d switch { 0 => left, 1 => right, 2 => up, _ => down };
}

/// <summary>The nine piece-shape entries of the shape asset.</summary>
public enum ShapeEntry
{
    LeftEdg,
    RightEdg,
    BotEdg,
    TopEdg,
    LeftTopCorner,
    LeftBotCorner,
    RightTopCorner,
    RightBotCorner,
    MiddlePiece,
}

/// <summary>
/// The geometry of an n by n board: anchor and piece indices, coordinates and positions. Positions are board
/// units relative to the board's top-left corner with y growing upwards, so the board spans x 0..size and
/// y -size..0.
/// </summary>
public sealed class PuzzleBoard
{
    public const int MinSize = 2;
    public const int MaxSize = 10;

    public PuzzleBoard(int n, float size)
    {
        if (n < MinSize || n > MaxSize) throw new ArgumentOutOfRangeException(nameof(n), n, "grid size must be 2..10");
        if (!(size > 0) || !float.IsFinite(size)) throw new ArgumentOutOfRangeException(nameof(size), size, "board size must be positive");
        N = n;
        Size = size;
        Cell = size / n;
    }

    /// <summary>Columns and rows.</summary>
    public int N { get; }

    /// <summary>Width and height of the board in board units.</summary>
    public float Size { get; }

    /// <summary>Width of one cell.</summary>
    public float Cell { get; }

    public int Count => N * N;

    /// <summary>The piece index belonging on the anchor at (column from the left, row from the top).</summary>
    public int AnchorIndex(int column, int rowFromTop) => column + N * (N - 1 - rowFromTop);

    /// <summary>The position in anchor creation order (row by row from the top-left) of that anchor.</summary>
    public int AnchorListPosition(int column, int rowFromTop) => column + N * rowFromTop;

    /// <summary>(column, row from the top) of the anchor at a list position.</summary>
    public (int column, int rowFromTop) AnchorCoordinate(int listPosition) => (listPosition % N, listPosition / N);

    /// <summary>The list position of the anchor whose index is <paramref name="index"/>.</summary>
    public int ListPositionOfIndex(int index) => AnchorListPosition(index % N, N - 1 - index / N);

    /// <summary>The centre of the anchor at a list position.</summary>
    public Vector2 AnchorCentre(int listPosition)
    {
        var (x, y) = AnchorCoordinate(listPosition);
        return new Vector2(Cell / 2 + x * Cell, -Cell / 2 - y * Cell);
    }

    /// <summary>The centre of the anchor that piece <paramref name="index"/> belongs on.</summary>
    public Vector2 HomeCentre(int index) => AnchorCentre(ListPositionOfIndex(index));

    /// <summary>The piece index of (column from the left, row from the bottom).</summary>
    public int PieceIndex(int column, int rowFromBottom) => column + rowFromBottom * N;

    /// <summary>(column, row from the bottom) of piece <paramref name="index"/>.</summary>
    public (int column, int rowFromBottom) PieceCoordinate(int index) => (index % N, index / N);

    public bool InRange(int index) => (uint)index < (uint)Count;

    /// <summary>The frame behind the board: a little wider than the board on both axes.</summary>
    public float FrameSize => Size + N * 0.05f * Cell;

    /// <summary>The piece quad's side on the board: the cell with room for the tabs on every side.</summary>
    public float PieceQuad => 1.71f * Cell;

    /// <summary>
    /// The shape of the piece at (column j, row from the bottom i): which entry of the shape asset and which of its
    /// two variants, so that tabs and blanks alternate between neighbours for both even and odd n.
    /// </summary>
    public static (ShapeEntry entry, int element) ShapeFor(int j, int i, int n)
    {
        var last = n - 1;
        var odd = n % 2 == 1;
        if (i == 0 && j == 0) return (ShapeEntry.LeftBotCorner, 0);
        if (i == 0 && j == last) return (ShapeEntry.RightBotCorner, odd ? 1 : 0);
        if (i == last && j == 0) return (ShapeEntry.LeftTopCorner, odd ? 1 : 0);
        if (i == last && j == last) return (ShapeEntry.RightTopCorner, 0);
        if (i == 0) return (ShapeEntry.BotEdg, 1 - j % 2);
        if (i == last) return (ShapeEntry.TopEdg, odd ? 1 - j % 2 : j % 2);
        if (j == 0) return (ShapeEntry.LeftEdg, 1 - i % 2);
        if (j == last) return (ShapeEntry.RightEdg, odd ? i % 2 : 1 - i % 2);
        return (ShapeEntry.MiddlePiece, (i + j) % 2);
    }

    /// <summary>The shape of every piece in index order.</summary>
    public IReadOnlyList<(ShapeEntry entry, int element)> Shapes()
    {
        var list = new (ShapeEntry, int)[Count];
        for (var i = 0; i < N; i++)
            for (var j = 0; j < N; j++)
                list[PieceIndex(j, i)] = ShapeFor(j, i, N);
        return list;
    }

    /// <summary>
    /// The tray order after the shuffle: each piece index drawn uniformly from those left goes to the front,
    /// so the piece drawn last ends up first.
    /// </summary>
    public static List<int> ShuffleTray(IEnumerable<int> pieces, Random random)
    {
        var left = new List<int>(pieces);
        var tray = new List<int>(left.Count);
        while (left.Count > 0)
        {
            var k = random.Next(left.Count);
            tray.Insert(0, left[k]);
            left.RemoveAt(k);
        }
        return tray;
    }
}
