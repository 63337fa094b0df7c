using System.Numerics;

namespace Tintaro.Game.Jigsaw;

/// <summary>The state of one piece.</summary>
public sealed class ItemProperty
{
    public ItemProperty(int index, int column, int rowFromBottom, int n)
    {
        this.index = index;
        coordinate = (column, rowFromBottom);
        groupIndex = index;
        correctNear = NearNer.Of(index, n);
    }

    /// <summary>The anchor index the piece currently lies on, -1 when none.</summary>
    public int currentIndex = -1;
    /// <summary>(column from the left, row from the bottom) of the piece's own cell.</summary>
    public (int x, int y) coordinate;
    public readonly int index;
    /// <summary>The group the piece belongs to; its own index while it is alone.</summary>
    public int groupIndex;
    public bool isInGroup;
    public bool isInCorrectPos;
    public ItemPostion postion = ItemPostion.content;
    /// <summary>Centre on the board (board units, see <see cref="PuzzleBoard"/>); meaningless in the tray.</summary>
    public Vector2 position;
    public readonly NearNer correctNear;
    public NearNer currentNear = new(-1, -1, -1, -1);

    public bool OnBoard => postion != ItemPostion.content;
}

/// <summary>What a drop did.</summary>
public enum DropResult
{
    /// <summary>Released below the tray line: back into the tray.</summary>
    BackToTray,
    /// <summary>Put on the cell of the closest anchor in range.</summary>
    Snapped,
    /// <summary>No anchor in range: a single piece goes to the top-left cell.</summary>
    TopLeft,
    /// <summary>No anchor in range: the group stays where it was released.</summary>
    Stayed,
}

/// <summary>
/// The play of a jigsaw puzzle without any drawing: the tray, the pieces on the board, drops that snap to the
/// closest cell, groups of correctly joined neighbours, and locking. A piece locks when it lies on its own cell; a
/// locked piece leaves its group and is never counted twice, and the puzzle is complete when every piece is locked.
/// All positions are board units (<see cref="PuzzleBoard"/>): pointer positions are converted before they get here,
/// so the snap radius and the cell size are measured alike.
/// </summary>
public sealed class PuzzleGame
{
    private readonly List<ItemProperty> _pieces;
    private readonly List<int> _tray;
    private readonly List<int> _locked = new();
    private readonly List<int> _boardOrder = new();

    /// <param name="board">The board geometry.</param>
    /// <param name="trayLine">Drops whose centre lies below this y go back into the tray.</param>
    /// <param name="random">The generator of the tray shuffle.</param>
    /// <param name="restored">Pieces already locked (a checked save), put on their cells at once.</param>
    public PuzzleGame(PuzzleBoard board, float trayLine, Random random, IEnumerable<int>? restored = null)
    {
        Board = board;
        TrayLine = trayLine;
        SnapRadius = board.Cell;
        _pieces = new List<ItemProperty>(board.Count);
        for (var i = 0; i < board.N; i++)
            for (var j = 0; j < board.N; j++)
                _pieces.Add(new ItemProperty(board.PieceIndex(j, i), j, i, board.N));
        _tray = PuzzleBoard.ShuffleTray(Enumerable.Range(0, board.Count), random);
        foreach (var k in restored ?? Array.Empty<int>())
        {
            if (!board.InRange(k) || _locked.Contains(k)) continue;
            var p = _pieces[k];
            _tray.Remove(k);
            p.postion = ItemPostion.bg;
            p.position = board.HomeCentre(k);
            SetCurrentIndex(p, k);
            p.isInCorrectPos = true;
            _locked.Add(k);
        }
    }

    public PuzzleBoard Board { get; }

    /// <summary>The y below which a released piece returns to the tray.</summary>
    public float TrayLine { get; }

    /// <summary>
    /// How far from an anchor's centre a drop still snaps to it: one cell. Anywhere over the board is within
    /// half a cell diagonal of some centre, so every drop over the board lands on the cell under it.
    /// </summary>
    public float SnapRadius { get; }

    /// <summary>All pieces in index order.</summary>
    public IReadOnlyList<ItemProperty> Pieces => _pieces;

    /// <summary>Tray pieces, first (leftmost) first.</summary>
    public IReadOnlyList<int> Tray => _tray;

    /// <summary>Pieces locked on their own cells, in locking order, each once.</summary>
    public IReadOnlyList<int> Locked => _locked;

    /// <summary>Pieces on the board that are not locked, in the order they were put there.</summary>
    public IReadOnlyList<int> Loose => _boardOrder;

    /// <summary>Drops of single pieces so far (group drops are not counted).</summary>
    public int Steps { get; private set; }

    /// <summary>Share of locked pieces, 0..1.</summary>
    public float Progress => (float)_locked.Count / Board.Count;

    public bool IsComplete => _locked.Count == Board.Count;

    /// <summary>Raised once per newly locked piece with its index.</summary>
    public event Action<int>? PieceLocked;

    /// <summary>Raised once, when the last piece locks.</summary>
    public event Action? Completed;

    /// <summary>The members of a group that are not locked, in board order; a loose piece alone is its own group.</summary>
    public List<ItemProperty> GroupMembers(int groupId)
    {
        var list = new List<ItemProperty>();
        foreach (var k in _boardOrder)
            if (_pieces[k].groupIndex == groupId) list.Add(_pieces[k]);
        return list;
    }

    /// <summary>Where a dragged single piece's centre may be: between the outer column centres, no higher than the top row centre.</summary>
    public Vector2 ClampPieceDrag(Vector2 pointer)
    {
        var half = Board.Cell / 2;
        return new Vector2(Math.Clamp(pointer.X, half, Board.Size - half), Math.Min(pointer.Y, -half));
    }

    /// <summary>Where a dragged group's grabbed cell may be: within the cell centres on both axes.</summary>
    public Vector2 ClampGroupDrag(Vector2 pointer)
    {
        var half = Board.Cell / 2;
        return new Vector2(Math.Clamp(pointer.X, half, Board.Size - half), Math.Clamp(pointer.Y, -Board.Size + half, -half));
    }

    /// <summary>The list position of the closest anchor within the snap radius, or -1 (ties keep the earlier anchor).</summary>
    public int FindNearestAnchor(Vector2 point)
    {
        var best = SnapRadius;
        var result = -1;
        for (var p = 0; p < Board.Count; p++)
        {
            var d = Vector2.Distance(point, Board.AnchorCentre(p));
            if (d < best) { best = d; result = p; }
        }
        return result;
    }

    /// <summary>
    /// The anchor list position for a group whose piece <paramref name="grabbed"/> is nearest to anchor
    /// <paramref name="listPosition"/>, moved so that every member lies on the board.
    /// </summary>
    public int ClampGroupAnchor(int listPosition, ItemProperty grabbed, IReadOnlyList<ItemProperty> members)
    {
        var n = Board.N;
        var (rx, ry) = grabbed.coordinate;
        int minX = rx, maxX = rx, minY = ry, maxY = ry;
        foreach (var m in members)
        {
            minX = Math.Min(minX, m.coordinate.x); maxX = Math.Max(maxX, m.coordinate.x);
            minY = Math.Min(minY, m.coordinate.y); maxY = Math.Max(maxY, m.coordinate.y);
        }
        var (ax, ay) = Board.AnchorCoordinate(listPosition);
        // Piece rows count from the bottom, anchor rows from the top.
        ax = Math.Clamp(ax, rx - minX, n - 1 - (maxX - rx));
        ay = Math.Clamp(ay, maxY - ry, n - 1 - (ry - minY));
        return Board.AnchorListPosition(ax, ay);
    }

    /// <summary>A tray piece is picked up: it leaves the tray (it lies on the board layer while dragged).</summary>
    public bool PickUp(int index)
    {
        if (!Board.InRange(index)) return false;
        var p = _pieces[index];
        if (p.isInCorrectPos || p.isInGroup) return false;
        if (_tray.Remove(index)) p.postion = ItemPostion.bg;
        return true;
    }

    /// <summary>
    /// Drops a single piece with its centre at <paramref name="point"/> (the dragged, clamped position). Below the
    /// tray line it goes back into the tray at <paramref name="trayPosition"/>; otherwise it lands on the closest
    /// cell in range, or the top-left cell when none is, locks when that cell is its own, and else joins its
    /// correct neighbours lying next to it.
    /// </summary>
    public DropResult DropPiece(int index, Vector2 point, int trayPosition = 0)
    {
        if (!PickUp(index)) throw new InvalidOperationException($"piece {index} cannot be dropped alone");
        var p = _pieces[index];
        if (point.Y < TrayLine)
        {
            _boardOrder.Remove(index);
            p.postion = ItemPostion.content;
            p.currentIndex = -1;
            p.currentNear = new NearNer(-1, -1, -1, -1);
            _tray.Insert(Math.Clamp(trayPosition, 0, _tray.Count), index);
            return DropResult.BackToTray;
        }
        Steps++;
        var a = FindNearestAnchor(point);
        var at = a < 0 ? 0 : a;
        if (!_boardOrder.Contains(index)) _boardOrder.Add(index);
        p.position = Board.AnchorCentre(at);
        Contact(p, at);
        if (!p.isInCorrectPos) FindNeighbours(p);
        return a < 0 ? DropResult.TopLeft : DropResult.Snapped;
    }

    /// <summary>
    /// Drops the group of <paramref name="grabbed"/>, that piece's centre having been carried to
    /// <paramref name="point"/>. The group lands whole on the board with the grabbed piece on the closest cell in
    /// range (moved as little as needed to keep every member on the board), or stays where it was released when no
    /// anchor is in range. Members on their own cells lock and leave the group; the rest join correct neighbours.
    /// </summary>
    public DropResult DropGroup(int grabbed, Vector2 point)
    {
        if (!Board.InRange(grabbed)) throw new ArgumentOutOfRangeException(nameof(grabbed));
        var g = _pieces[grabbed];
        if (!g.isInGroup || g.isInCorrectPos) throw new InvalidOperationException($"piece {grabbed} is not in a group");
        var members = GroupMembers(g.groupIndex);
        var a = FindNearestAnchor(point);
        if (a < 0)
        {
            var delta = point - g.position;
            foreach (var m in members)
            {
                m.position += delta;
                var under = AnchorUnder(m.position);
                if (under >= 0) Contact(m, under);
                else { m.currentIndex = -1; m.currentNear = new NearNer(-1, -1, -1, -1); }
            }
            return DropResult.Stayed;
        }
        var target = ClampGroupAnchor(a, g, members);
        var (ax, ay) = Board.AnchorCoordinate(target);
        foreach (var m in members)
        {
            var lp = Board.AnchorListPosition(ax + (m.coordinate.x - g.coordinate.x), ay - (m.coordinate.y - g.coordinate.y));
            m.position = Board.AnchorCentre(lp);
            Contact(m, lp);
        }
        var rest = members.Where(m => !m.isInCorrectPos).ToList();
        if (rest.Count > 0) JoinGroupNeighbours(rest[0].groupIndex, rest);
        return DropResult.Snapped;
    }

    /// <summary>The anchor list position whose cell contains the point, or -1 off the board.</summary>
    private int AnchorUnder(Vector2 point)
    {
        if (point.X < 0 || point.X >= Board.Size || point.Y > 0 || point.Y <= -Board.Size) return -1;
        return Board.AnchorListPosition((int)(point.X / Board.Cell), (int)(-point.Y / Board.Cell));
    }

    /// <summary>A piece comes to lie on an anchor: its current cell is that anchor's, and it locks there when it is its own.</summary>
    private void Contact(ItemProperty p, int listPosition)
    {
        var (x, y) = Board.AnchorCoordinate(listPosition);
        var anchorIndex = Board.AnchorIndex(x, y);
        SetCurrentIndex(p, anchorIndex);
        if (anchorIndex != p.index || p.isInCorrectPos) return;
        p.isInCorrectPos = true;
        p.position = Board.HomeCentre(p.index);
        // A locked piece is fixed: it leaves its group and the loose list, so it can never be moved or counted again.
        p.isInGroup = false;
        p.groupIndex = p.index;
        p.postion = ItemPostion.bg;
        _boardOrder.Remove(p.index);
        if (_locked.Contains(p.index)) return;
        _locked.Add(p.index);
        PieceLocked?.Invoke(p.index);
        if (IsComplete) Completed?.Invoke();
    }

    private void SetCurrentIndex(ItemProperty p, int k)
    {
        p.currentIndex = k;
        p.currentNear = NearNer.Of(k, Board.N);
    }

    /// <summary>The first loose piece that lies in direction d of <paramref name="p"/> and belongs there, in another group.</summary>
    private ItemProperty? MatchIn(ItemProperty p, int d, int ownGroup)
    {
        var cur = p.currentNear.InDirection(d);
        var want = p.correctNear.InDirection(d);
        if (cur < 0 || want < 0) return null;
        foreach (var k in _boardOrder)
        {
            var q = _pieces[k];
            if (q.currentIndex == cur && q.index == want && q.groupIndex != ownGroup) return q;
        }
        return null;
    }

    /// <summary>After a single drop: the piece joins every correct neighbour next to it; all end in the first neighbour's group.</summary>
    private void FindNeighbours(ItemProperty item)
    {
        var hits = new List<int>();
        for (var d = 0; d < 4; d++)
        {
            var hood = MatchIn(item, d, item.groupIndex);
            if (hood is null) continue;
            item.groupIndex = hood.groupIndex;
            MarkGrouped(hood);
            MarkGrouped(item);
            hits.Add(hood.groupIndex);
        }
        if (hits.Count > 1) Merge(hits);
    }

    /// <summary>After a group drop: the group and every group holding a correct neighbour of a member become one.</summary>
    private void JoinGroupNeighbours(int groupId, List<ItemProperty> members)
    {
        var ids = new List<int>();
        foreach (var m in members)
            for (var d = 0; d < 4; d++)
            {
                var q = MatchIn(m, d, groupId);
                if (q is not null && !ids.Contains(q.groupIndex)) ids.Add(q.groupIndex);
            }
        if (ids.Count == 0) return;
        // The first neighbour's group takes everyone when it is a real group; a loose neighbour joins this group.
        var first = _pieces.First(p => p.groupIndex == ids[0] && _boardOrder.Contains(p.index));
        if (first.isInGroup) ids.Insert(1, groupId);
        else ids.Insert(0, groupId);
        Merge(ids);
    }

    /// <summary>Every loose piece of the listed groups takes the first group's id.</summary>
    private void Merge(List<int> ids)
    {
        var into = ids[0];
        foreach (var k in _boardOrder)
        {
            var p = _pieces[k];
            if (!ids.Contains(p.groupIndex)) continue;
            p.groupIndex = into;
            MarkGrouped(p);
        }
    }

    private static void MarkGrouped(ItemProperty p)
    {
        p.isInGroup = true;
        p.postion = ItemPostion.group;
    }
}
