using System.Numerics;
using Tintaro.Game.Jigsaw;

namespace Tintaro.Game.Tests.Jigsaw;

public sealed class PuzzleGameTests
{
    // A 4 by 4 board of 400 units: cells of 100, anchor centres at 50 + 100 x and -50 - 100 y.
    private static PuzzleGame Game(int n = 4, float trayLine = -450, IEnumerable<int>? restored = null) =>
        new(new PuzzleBoard(n, n * 100), trayLine, new Random(3), restored);

    /// <summary>The centre of the anchor whose index is k.</summary>
    private static Vector2 On(PuzzleGame g, int anchorIndex) => g.Board.HomeCentre(anchorIndex);

    [Theory]
    // point, tray line, result, anchor index the piece lies on (-1 in the tray), locked
    [InlineData(150, -250, -450, DropResult.Snapped, 5, true)]
    [InlineData(190, -210, -450, DropResult.Snapped, 5, true)]
    [InlineData(50, -50, -450, DropResult.Snapped, 12, false)]
    [InlineData(100, -50, -450, DropResult.Snapped, 12, false)] // equally far from 12 and 13: the earlier anchor
    [InlineData(350, -449, -450, DropResult.Snapped, 3, false)] // 99 below the bottom row's centre: in range
    [InlineData(350, -500, -600, DropResult.TopLeft, 12, false)] // 150 away from every centre
    [InlineData(150, -451, -450, DropResult.BackToTray, -1, false)]
    public void Drop_rules(float x, float y, float trayLine, DropResult result, int cell, bool locked)
    {
        var g = Game(trayLine: trayLine);
        Assert.Equal(result, g.DropPiece(5, new Vector2(x, y), trayPosition: 2));
        var p = g.Pieces[5];
        Assert.Equal(cell, p.currentIndex);
        Assert.Equal(locked, p.isInCorrectPos);
        Assert.Equal(locked ? new[] { 5 } : Array.Empty<int>(), g.Locked);
        if (cell >= 0)
        {
            Assert.Equal(On(g, cell), p.position);
            Assert.DoesNotContain(5, g.Tray);
        }
        else
        {
            Assert.Equal(5, g.Tray[2]);
            Assert.Equal(16, g.Tray.Count);
            Assert.Equal(0, g.Steps);
        }
    }

    [Fact]
    public void Drag_limits_keep_a_piece_within_the_outer_centres_but_free_downwards()
    {
        var g = Game();
        Assert.Equal(new Vector2(50, -50), g.ClampPieceDrag(new Vector2(-80, 300)));
        Assert.Equal(new Vector2(350, -900), g.ClampPieceDrag(new Vector2(999, -900)));
        Assert.Equal(new Vector2(350, -350), g.ClampGroupDrag(new Vector2(999, -900)));
    }

    [Fact]
    public void A_piece_with_no_anchor_in_range_locks_on_the_top_left_cell_when_that_is_its_own()
    {
        var g = Game(trayLine: -600);
        Assert.Equal(DropResult.TopLeft, g.DropPiece(12, new Vector2(200, -520)));
        Assert.Equal(new[] { 12 }, g.Locked);
    }

    [Fact]
    public void Pieces_join_only_a_neighbour_that_belongs_next_to_them()
    {
        var g = Game();
        // Piece 4 lies loose on anchor 5; piece 5 dropped on anchor 4 has it on its right, but 5's right is 6.
        g.DropPiece(4, On(g, 5));
        g.DropPiece(5, On(g, 4));
        Assert.False(g.Pieces[4].isInGroup || g.Pieces[5].isInGroup);

        // Piece 0 on anchor 6, then piece 1 on anchor 7: 1's correct left neighbour lies to its left.
        g.DropPiece(0, On(g, 6));
        g.DropPiece(1, On(g, 7));
        Assert.All(new[] { 0, 1 }, k => Assert.True(g.Pieces[k].isInGroup));
        Assert.Equal((0, 0), (g.Pieces[0].groupIndex, g.Pieces[1].groupIndex));
        Assert.Equal(ItemPostion.group, g.Pieces[1].postion);

        // Vertically: 5 (moved from anchor 4) goes above piece 1 — on anchor 11, over 1 on 7.
        g.DropPiece(5, On(g, 11));
        Assert.Equal(0, g.Pieces[5].groupIndex);
        Assert.Equal(new[] { 0, 1, 5 }, g.GroupMembers(0).Select(p => p.index).Order());
    }

    [Fact]
    public void A_piece_joining_two_neighbours_puts_all_three_in_the_first_neighbours_group()
    {
        var g = Game();
        g.DropPiece(4, On(g, 8));
        g.DropPiece(6, On(g, 10));
        g.DropPiece(5, On(g, 9));
        Assert.All(new[] { 4, 5, 6 }, k => Assert.Equal(4, g.Pieces[k].groupIndex));
    }

    private static PuzzleGame WithRowGroup(out int grabbed)
    {
        // Group {4, 5, 6} lying on anchors 8, 9, 10 (one row up from their own).
        var g = Game();
        g.DropPiece(4, On(g, 8));
        g.DropPiece(6, On(g, 10));
        g.DropPiece(5, On(g, 9));
        grabbed = 4;
        return g;
    }

    [Fact]
    public void A_group_dropped_sticking_out_is_moved_back_onto_the_board()
    {
        var g = WithRowGroup(out var grab);
        // The grabbed left piece taken to the top-right cell: moved left until piece 6 is in the last column.
        Assert.Equal(DropResult.Snapped, g.DropGroup(grab, On(g, 15)));
        Assert.Equal((13, 14, 15), (g.Pieces[4].currentIndex, g.Pieces[5].currentIndex, g.Pieces[6].currentIndex));
        Assert.All(new[] { 4, 5, 6 }, k => Assert.Equal(On(g, g.Pieces[k].currentIndex), g.Pieces[k].position));

        // A vertical pair {1, 5}: 1 below 5. Grabbing 5 and dropping it on the bottom row lifts the pair.
        var v = Game();
        v.DropPiece(1, On(v, 6));
        v.DropPiece(5, On(v, 10));
        Assert.Equal(1, v.Pieces[5].groupIndex);
        v.DropGroup(5, On(v, 2));
        Assert.Equal((2, 6), (v.Pieces[1].currentIndex, v.Pieces[5].currentIndex));
    }

    [Fact]
    public void A_group_on_its_own_cells_locks_and_leaves_the_group()
    {
        var g = WithRowGroup(out var grab);
        var locks = new List<int>();
        g.PieceLocked += locks.Add;
        g.DropGroup(grab, On(g, 4) + new Vector2(20, -30));
        Assert.Equal(new[] { 4, 5, 6 }, locks.Order());
        Assert.All(new[] { 4, 5, 6 }, k =>
        {
            Assert.True(g.Pieces[k].isInCorrectPos);
            Assert.False(g.Pieces[k].isInGroup);
        });
        Assert.Empty(g.Loose);
        Assert.Throws<InvalidOperationException>(() => g.DropGroup(5, On(g, 8)));
        Assert.Throws<InvalidOperationException>(() => g.DropPiece(5, On(g, 9)));
        Assert.Equal(3, g.Locked.Count);
    }

    [Fact]
    public void Dropped_groups_merge_with_the_groups_and_pieces_next_to_them()
    {
        // Group {0, 1} on anchors 8, 9 and group {2, 3} on anchors 14, 15; then {0, 1} goes left of {2, 3}.
        var g = Game();
        g.DropPiece(0, On(g, 8));
        g.DropPiece(1, On(g, 9));
        g.DropPiece(2, On(g, 14));
        g.DropPiece(3, On(g, 15));
        Assert.Equal((0, 2), (g.Pieces[1].groupIndex, g.Pieces[3].groupIndex));
        g.DropGroup(0, On(g, 12));
        Assert.All(new[] { 0, 1, 2, 3 }, k => Assert.Equal(2, g.Pieces[k].groupIndex));

        // A loose piece next to a dropped group joins that group.
        var h = Game();
        h.DropPiece(0, On(h, 8));
        h.DropPiece(1, On(h, 9));
        h.DropPiece(2, On(h, 14));
        h.DropGroup(1, On(h, 13));
        Assert.All(new[] { 0, 1, 2 }, k => Assert.Equal(0, h.Pieces[k].groupIndex));
    }

    [Fact]
    public void The_puzzle_ends_once_on_distinct_locks()
    {
        var g = Game(n: 2, restored: new[] { 1, 1, 7, -1 });
        Assert.Equal(new[] { 1 }, g.Locked);
        Assert.Equal(3, g.Tray.Count);
        Assert.Equal(0.25f, g.Progress);
        var ends = 0;
        g.Completed += () => ends++;
        foreach (var k in new[] { 0, 2 }) g.DropPiece(k, On(g, k));
        Assert.False(g.IsComplete);
        Assert.Equal(0, ends);
        g.DropPiece(3, On(g, 3));
        Assert.True(g.IsComplete);
        Assert.Equal(1, ends);
        Assert.Equal(1f, g.Progress);
        Assert.Equal(new[] { 1, 0, 2, 3 }, g.Locked);
    }

    [Fact]
    public void Back_to_the_tray_clears_the_current_cell_so_nothing_joins_it()
    {
        var g = Game();
        g.DropPiece(0, On(g, 6));
        g.DropPiece(0, new Vector2(100, -800), trayPosition: 99);
        Assert.Equal(0, g.Tray[^1]);
        Assert.Equal(-1, g.Pieces[0].currentIndex);
        g.DropPiece(1, On(g, 7));
        Assert.False(g.Pieces[1].isInGroup);
        Assert.DoesNotContain(0, g.Loose);
    }
}
