/*
 * Checks the hex geometry that the board and finder rely on: conversion between offset cells
 * (column and row), cube points and pixels, plus the neighbour, range and shape tables. In offset
 * form odd rows sit half a cell to the right, so the tables depend on row parity, and the tests
 * repeat them on negative rows, where parity and halving easily go wrong. Distances are measured
 * after converting to cube points, which gives a check independent of the tables.
 */
using System.Numerics;
using Tolva.BubbleGameNS;

namespace Tolva.Tests.Board;

public class HexGridTests
{
    /// <summary>
    /// q is the column minus half the row rounded down, and r is the row. For (0, -1) half the row
    /// rounds down to -1, so q = 0 + 1 = 1; rounding towards zero would give 0 and collide with
    /// (-1, -1).
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(0, 1, 0, 1)]
    [InlineData(0, -1, 1, -1)]
    [InlineData(-1, -1, 0, -1)]
    [InlineData(3, 4, 1, 4)]
    [InlineData(-2, -3, 0, -3)]
    public void OffsetAndCubeConvertBothWays(int ox, int oy, int q, int r)
    {
        var cube = HexGrid.OffsetPointToCubePoint(new Vector2Int(ox, oy));
        Assert.Equal(new Vector2Int(q, r), cube);
        Assert.Equal(new Vector2Int(ox, oy), HexGrid.CubePointToOffsetPoint(cube));
        HexGrid.OffsetPointToCubePoint(ox, oy, out int hx, out int hy);
        Assert.Equal((q, r), (hx, hy));
    }

    [Fact]
    public void PixelPositionsRoundTripAndNorthEastIsHalfACellRightOneRowUp()
    {
        // This size is 1 / √3, which puts neighbouring centres exactly 1 apart. North-east is then
        // 0.5 to the right and about 0.866 up.
        var grid = new HexGrid(0.57735026f);
        var ne = grid.CubeToPixel(HexGrid.NorthEast);
        Assert.Equal(0.8660254f * 0.57735026f, ne.X, 5);
        Assert.Equal(1.5f * 0.57735026f, ne.Y, 5);
        for (int q = -12; q <= 12; q++)
            for (int r = -12; r <= 12; r++)
            {
                var p = new Vector2Int(q, r);
                var px = grid.CubeToPixel(p);
                Assert.Equal(p, grid.PixelToCube(new Vector2(px.X, px.Y)));
            }
    }

    /// <summary>
    /// The implied third coordinate is -1. Both halves round to 0, so the recomputed y is -0 - (-1)
    /// = 1. Changing a strict comparison to a non-strict one would move the tie to another cell.
    /// </summary>
    [Fact]
    public void CubeRoundBreaksTiesByStrictComparison()
    {
        var grid = new HexGrid(1f);
        // dx = dy = 0.5 > dz = 0: neither strict test on x wins, so y is recomputed.
        Assert.Equal(new Vector2Int(0, 1), grid.CubeRound(new Vector2(0.5f, 0.5f)));
    }

    [Fact]
    public void RangeTwoHasNineteenCellsWithinDistanceTwo()
    {
        var list = new List<Vector2Int>();
        HexGrid.GetRange(new Vector2Int(3, -2), 2, list);
        // One centre cell, 6 around it and 12 around those make 19. The list runs from two cells
        // west of the centre to two cells east.
        Assert.Equal(19, list.Count);
        Assert.Equal(new Vector2Int(1, -2), list[0]);
        Assert.Equal(new Vector2Int(5, -2), list[^1]);
        for (int row = -3; row <= 2; row++)
        {
            var centre = new Vector2Int(1, row);
            var table = HexGrid.GetRange2_OffsetPoints(row);
            Assert.Equal(19, table.Distinct().Count());
            foreach (var o in table)
            {
                int d = HexGrid.OffsetPointToCubePoint(centre + o).CubePointDistance(HexGrid.OffsetPointToCubePoint(centre));
                Assert.InRange(d, 0, 2);
                // The zero offset must be the centre and the only entry at distance 0.
                Assert.Equal(o == Vector2Int.zero, d == 0);
            }
        }
    }

    [Fact]
    public void OneCellNeighboursAreAtDistanceOneOnEveryRowIncludingNegative()
    {
        for (int row = -4; row <= 4; row++)
        {
            var c = new Vector2Int(0, row);
            var table = HexGrid.GetNeighbourOffsetPoints(c, BubblePattern.Type.One, 0);
            Assert.Equal(6, table.Length);
            foreach (var o in table)
                Assert.Equal(1, HexGrid.OffsetPointToCubePoint(c + o).CubePointDistance(HexGrid.OffsetPointToCubePoint(c)));
        }
        // These shapes have no neighbour table, so callers have to expect null for them.
        Assert.Null(HexGrid.GetNeighbourOffsetPoints(Vector2Int.zero, BubblePattern.Type.Triangle, 0));
        Assert.Null(HexGrid.GetNeighbourOffsetPoints(Vector2Int.zero, BubblePattern.Type.Seven, 0));
    }

    [Theory]
    [InlineData(0, 0, "0,0 -1,0 1,0")]
    [InlineData(0, 1, "0,0 -1,-1 0,1")]
    [InlineData(0, 2, "0,0 0,-1 -1,1")]
    [InlineData(1, 0, "0,0 -1,0 1,0")]
    [InlineData(1, 1, "0,0 0,-1 1,1")]
    [InlineData(1, 2, "0,0 1,-1 0,1")]
    public void Flat3CellsMatchTheShapeTableAndTouchTenCells(int parity, int rotation, string expected)
    {
        var cells = BubblePattern.GetOffsetPoints(new Vector2Int(0, parity), BubblePattern.Type.Flat3, rotation);
        Assert.Equal(expected, string.Join(" ", cells.Select(c => c.x + "," + c.y)));
        // The row is shifted by 2, which keeps the parity but makes it negative, so the lookup has
        // to choose the same table as for the anchor row.
        var around = HexGrid.GetNeighbourOffsetPoints(new Vector2Int(0, parity - 2), BubblePattern.Type.Flat3, rotation);
        // Three cells in a line touch ten others, not 18, because they touch each other and share
        // neighbours.
        Assert.Equal(10, around.Distinct().Count());
        Assert.Empty(around.Intersect(cells));
        // Every touching cell is a neighbour of some shape cell.
        var anchor = new Vector2Int(0, parity);
        foreach (var n in around)
            Assert.Contains(cells, c => HexGrid.OffsetPointToCubePoint(anchor + c).CubePointDistance(HexGrid.OffsetPointToCubePoint(anchor + n)) == 1);
    }

    /// <summary>
    /// Turns go counter-clockwise in steps of 60 degrees, so 300 from east ends at south-east. Long
    /// rows are the even ones, negative rows included.
    /// </summary>
    [Fact]
    public void RotationsTurnEastAroundTheHex()
    {
        Assert.Equal(HexGrid.NorthEast, HexGridExtension.HexPointRotate60(HexGrid.East));
        Assert.Equal(HexGrid.NorthWest, HexGridExtension.HexPointRotate120(HexGrid.East));
        Assert.Equal(HexGrid.SouthEast, HexGridExtension.HexPointRotate300(HexGrid.East));
        Assert.True(HexGridExtension.IsLongRow(-2));
        Assert.False(HexGridExtension.IsLongRow(-1));
    }
}
