/*
 * Pins down the board's geometry and rules: conversion between anchor index, list position and
 * column and row, sizes derived from the cell, the shape of each piece, neighbour indices and the
 * tray shuffle. Two row directions meet here: list positions and anchor coordinates count rows
 * from the top, while anchor indices, piece coordinates and shapes count them from the bottom, so
 * the tests convert with n - 1 - y. Each test builds its own board or calls static methods, so no
 * state passes from one test to another.
 */
using System.Numerics;
using Tintaro.Game.Jigsaw;

namespace Tintaro.Game.Tests.Jigsaw;

public sealed class PuzzleBoardTests
{
    /// <summary>
    /// The index is (n - 1 - y) * n + x and the list position y * n + x. For n = 10, column 3, row
    /// 4 from the top, that gives 5 * 10 + 3 = 53 and 4 * 10 + 3 = 43.
    /// </summary>
    [Theory]
    // n, column, row from top, anchor index, list position
    [InlineData(2, 0, 0, 2, 0)]
    [InlineData(2, 1, 1, 1, 3)]
    [InlineData(3, 0, 2, 0, 6)]
    [InlineData(3, 2, 0, 8, 2)]
    [InlineData(3, 1, 1, 4, 4)]
    [InlineData(4, 0, 0, 12, 0)]
    [InlineData(4, 3, 3, 3, 15)]
    [InlineData(5, 4, 0, 24, 4)]
    [InlineData(5, 2, 3, 7, 17)]
    [InlineData(10, 0, 9, 0, 90)]
    [InlineData(10, 9, 0, 99, 9)]
    [InlineData(10, 3, 4, 53, 43)]
    public void Anchor_indices_run_from_the_bottom_left_while_the_list_runs_from_the_top_left(int n, int x, int y, int index, int listPos)
    {
        var b = new PuzzleBoard(n, 500);
        Assert.Equal(index, b.AnchorIndex(x, y));
        Assert.Equal(listPos, b.AnchorListPosition(x, y));
        Assert.Equal((x, y), b.AnchorCoordinate(listPos));
        Assert.Equal(listPos, b.ListPositionOfIndex(index));
        // The piece with that index has the same column and the row counted from the bottom.
        Assert.Equal((x, n - 1 - y), b.PieceCoordinate(index));
        Assert.Equal(index, b.PieceIndex(x, n - 1 - y));
        // Centres are measured from the board's top-left corner with y falling downwards. With n =
        // 4 the cell is 500 / 4 = 125, so column 3, row 3 has its centre at (437.5, -437.5).
        var c = b.AnchorCentre(listPos);
        Assert.Equal(b.Cell / 2 + x * b.Cell, c.X, 3);
        Assert.Equal(-b.Cell / 2 - y * b.Cell, c.Y, 3);
    }

    [Fact]
    public void Board_sizes_follow_the_cell()
    {
        var b = new PuzzleBoard(4, 476);
        Assert.Equal(119, b.Cell, 3);
        // The frame adds a twentieth of a cell per column: 476 + 4 * 5.95 = 499.8.
        Assert.Equal(476 + 4 * 0.05f * 119, b.FrameSize, 3);
        Assert.Equal(1.71f * 119, b.PieceQuad, 3);
        // 1 and 11 lie just outside the accepted range of 2 to 10; zero and negative sizes must
        // throw too.
        foreach (var n in new[] { 1, 11, 0, -3 })
            Assert.Throws<ArgumentOutOfRangeException>(() => new PuzzleBoard(n, 476));
        // NaN compares false with every number, so a plain "size <= 0" guard would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => new PuzzleBoard(4, float.NaN));
    }

    /// <summary>
    /// The element alternates between neighbours, so that tabs meet blanks. In these cases a middle
    /// piece takes (i + j) % 2, so (1, 2) gives 1, while the top edge goes the other way: on n = 4,
    /// column 1 has the sum 4 and element 1, column 2 the sum 5 and element 0.
    /// </summary>
    [Theory]
    // n, column j, row from bottom i, entry, element
    [InlineData(2, 0, 0, ShapeEntry.LeftBotCorner, 0)]
    [InlineData(2, 1, 0, ShapeEntry.RightBotCorner, 0)]
    [InlineData(2, 0, 1, ShapeEntry.LeftTopCorner, 0)]
    [InlineData(2, 1, 1, ShapeEntry.RightTopCorner, 0)]
    [InlineData(3, 1, 1, ShapeEntry.MiddlePiece, 0)]
    [InlineData(3, 2, 0, ShapeEntry.RightBotCorner, 1)]
    [InlineData(3, 0, 2, ShapeEntry.LeftTopCorner, 1)]
    [InlineData(3, 2, 2, ShapeEntry.RightTopCorner, 0)]
    [InlineData(3, 1, 0, ShapeEntry.BotEdg, 0)]
    [InlineData(3, 1, 2, ShapeEntry.TopEdg, 0)]
    [InlineData(3, 0, 1, ShapeEntry.LeftEdg, 0)]
    [InlineData(3, 2, 1, ShapeEntry.RightEdg, 1)]
    [InlineData(4, 1, 3, ShapeEntry.TopEdg, 1)]
    [InlineData(4, 2, 3, ShapeEntry.TopEdg, 0)]
    [InlineData(4, 3, 1, ShapeEntry.RightEdg, 0)]
    [InlineData(4, 3, 2, ShapeEntry.RightEdg, 1)]
    [InlineData(4, 2, 0, ShapeEntry.BotEdg, 1)]
    [InlineData(4, 1, 2, ShapeEntry.MiddlePiece, 1)]
    [InlineData(5, 3, 4, ShapeEntry.TopEdg, 0)]
    [InlineData(5, 4, 3, ShapeEntry.RightEdg, 1)]
    public void Shape_follows_position_and_parity(int n, int j, int i, ShapeEntry entry, int element)
    {
        Assert.Equal((entry, element), PuzzleBoard.ShapeFor(j, i, n));
        var b = new PuzzleBoard(n, 300);
        // Shapes() is ordered by piece index, from the bottom left, and not by list position.
        Assert.Equal((entry, element), b.Shapes()[b.PieceIndex(j, i)]);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(10)]
    public void Chosen_shapes_fit_together_with_straight_outer_sides(int n)
    {
        // Looks the shape up the way the board does, then turns it into its four sides, so the
        // choice of element and the side table are tested together.
        PieceSides At(int j, int i)
        {
            var (entry, e) = PuzzleBoard.ShapeFor(j, i, n);
            return PieceShapes.Sides(entry, e);
        }
        static PieceEdge Opposite(PieceEdge e) => e == PieceEdge.Tab ? PieceEdge.Blank : e == PieceEdge.Blank ? PieceEdge.Tab : PieceEdge.Flat;

        for (var i = 0; i < n; i++)
            for (var j = 0; j < n; j++)
            {
                var s = At(j, i);
                // Comparing two booleans checks both directions: a border side must be flat, and a
                // flat side inside the board fails as well.
                Assert.Equal(j == 0, s.left == PieceEdge.Flat);
                Assert.Equal(j == n - 1, s.right == PieceEdge.Flat);
                Assert.Equal(i == 0, s.bottom == PieceEdge.Flat);
                Assert.Equal(i == n - 1, s.top == PieceEdge.Flat);
                // Looking only right and up visits each shared side once; for n = 2 that is two
                // vertical and two horizontal joints.
                if (j + 1 < n) Assert.Equal(Opposite(s.right), At(j + 1, i).left);
                if (i + 1 < n) Assert.Equal(Opposite(s.top), At(j, i + 1).bottom);
            }
    }

    [Fact]
    public void Neighbours_stop_at_row_ends_but_not_above_or_below()
    {
        // Left and right become -1 at a row end, but up and down are plain index + n and index -
        // n. They can fall outside the board, such as -4 here or 19 for piece 15 of 16, so they
        // need a range check before use as an index.
        Assert.Equal(new NearNer(right: 1, left: -1, up: 4, down: -4), NearNer.Of(0, 4));
        Assert.Equal(new NearNer(right: -1, left: 2, up: 7, down: -1), NearNer.Of(3, 4));
        Assert.Equal(new NearNer(right: 6, left: 4, up: 9, down: 1), NearNer.Of(5, 4));
        Assert.Equal(new NearNer(right: -1, left: 14, up: 19, down: 11), NearNer.Of(15, 4));
        Assert.Equal(new NearNer(right: -1, left: 98, up: 109, down: 89), NearNer.Of(99, 10));
        // Index 10 starts the second row of a board ten wide, so 9, the end of the row below, is
        // not its left neighbour.
        Assert.Equal(-1, NearNer.Of(10, 10).left);
    }

    [Fact]
    public void Tray_shuffle_is_a_seeded_permutation_with_the_last_drawn_first()
    {
        var a = PuzzleBoard.ShuffleTray(Enumerable.Range(0, 16), new Random(7));
        var again = PuzzleBoard.ShuffleTray(Enumerable.Range(0, 16), new Random(7));
        var other = PuzzleBoard.ShuffleTray(Enumerable.Range(0, 16), new Random(8));
        Assert.Equal(a, again);
        Assert.NotEqual(a, other);
        Assert.Equal(Enumerable.Range(0, 16), a.Order());

        // Replaying the draws by hand: each drawn piece goes to the front.
        var rnd = new Random(7);
        // This replay holds only while ShuffleTray draws once per piece with the remaining count
        // as the bound and keeps the rest in order. An extra draw or another bound changes the
        // result for the same seed.
        var left = Enumerable.Range(0, 16).ToList();
        var drawn = new List<int>();
        while (left.Count > 0) { var k = rnd.Next(left.Count); drawn.Add(left[k]); left.RemoveAt(k); }
        drawn.Reverse();
        Assert.Equal(drawn, a);
        Assert.Empty(PuzzleBoard.ShuffleTray(Array.Empty<int>(), new Random(1)));
    }
}
