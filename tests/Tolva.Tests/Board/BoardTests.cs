/*
 * Checks how the board stores bubbles by cell: row bounds, creation and refusal, removal
 * bookkeeping, shapes of several cells, position conversion and level loading. Each test that
 * needs a board builds its own BoardFixture, which resets the process-wide runtime and sets the
 * static row width before the board is created. Bubbles mostly go in through the fixture's Add or
 * Rows, which run BubbleDefBuilder first, and the tests then read the board's fields and lists
 * directly. Refusals show up as a null bubble plus an error line, so a LogCapture has to be open
 * before the call that is expected to fail.
 */
using Tolva.BubbleGameNS;
using Kind = Tolva.BubbleGameNS.BubblePrefab.Type;
using BoardT = Tolva.BubbleGameNS.Board;

namespace Tolva.Tests.Board;

public class BoardTests
{
    [Theory]
    [InlineData(11)]
    [InlineData(31)]
    [InlineData(51)]
    public void EveryColumnOfTheWidthIsStoredAndTheStoreIsNoWiderThanTheBoard(int width)
    {
        var f = new BoardFixture(width);
        try
        {
            int half = BoardT.sMaxBubbleInRowHalf;
            // Two rows over each edge: even rows run -half..half, odd rows -half..half-1.
            var rows = new[] { new string('1', width), new string('2', width - 1) };
            // Row 1 receives the long string and row 0 the short one. For width 11 that fills
            // -5..5 on row 1 and -5..4 on row 0, which is why (5, 0) must read as empty below.
            f.Rows(1, rows);
            // A missing bubble reads as colour 0, which matches none of the expected colours, so
            // an unstored column fails here instead of throwing.
            foreach (var (x, y, color) in new[] { (-half, 1, 1), (half, 1, 1), (-half, 0, 2), (half - 1, 0, 2), (0, 1, 1) })
                Assert.Equal(color, f.board.GetBubble(new Vector2Int(x, y))?.def.color ?? 0);
            Assert.Null(f.board.GetBubble(new Vector2Int(half, 0)));
            Assert.Null(f.board.GetBubble(new Vector2Int(half + 1, 1)));
            // A shape may hang one column over an edge.
            Assert.NotNull(f.Add(half + BoardT.kBufferMarginX, 3, 3));
            Assert.NotNull(f.Add(-half - BoardT.kBufferMarginX, 3, 3));
            // width + (width - 1) from the two rows plus the two overhanging bubbles: 11 + 10 + 2
            // = 23 for the narrowest board.
            Assert.Equal(2 * width + 1, f.board.m_bubbles.Count);

            var match = new List<OnBoardBubble>();
            // The point search starts from the neighbours of the given cell, and the bubble in the
            // cell itself joins through them, so the whole row of width bubbles is counted.
            f.finder.FindMatchColor(new Vector2Int(-half, 1), 1, match, null);
            Assert.Equal(width, match.Count);
            Assert.True(f.board.m_ringBuffer.m_cells.Length <= (width + 2 * BoardT.kBufferMarginX) * BoardT.kBufferHeight,
                $"{f.board.m_ringBuffer.m_cells.Length} cells stored for a board {width} wide");
        }
        finally
        {
            // The width is static and outlives the fixture, so it goes back to 11 even when an
            // assertion throws.
            BoardT.SetCellNumberInRow(11);
        }
    }

    /// <summary>
    /// Even requests go up to the next odd number (10 to 11, 12 to 13), and results stay within
    /// 11..51, so 0 gives 11 and 60 gives 51. The half is (cells - 1) / 2, which leaves a centre
    /// column at x = 0.
    /// </summary>
    [Theory]
    [InlineData(10, 11, 5)]
    [InlineData(12, 13, 6)]
    [InlineData(0, 11, 5)]
    [InlineData(5, 11, 5)]
    [InlineData(13, 13, 6)]
    [InlineData(60, 51, 25)]
    public void WidthIsOddAndClamped(int requested, int cells, int half)
    {
        try
        {
            BoardT.SetCellNumberInRow(requested);
            Assert.Equal((cells, half), (BoardT.sNumberCellInRow, BoardT.sMaxBubbleInRowHalf));
            Assert.Equal(cells / 11f, BoardT.sBoardScale, 5);
            Assert.Equal(cells, BubbleGameStaticInfo.numberCellInRow);
        }
        finally
        {
            BoardT.SetCellNumberInRow(11);
        }
    }

    /// <summary>
    /// With 11 cells, even rows accept -5..5 and odd rows -5..4. Row -1 must count as odd too,
    /// although -1 % 2 is -1 in C#. The board is empty here, so only the columns decide.
    /// </summary>
    [Theory]
    [InlineData(5, 0, true)]
    [InlineData(-5, 0, true)]
    [InlineData(6, 0, false)]
    [InlineData(4, 1, true)]
    [InlineData(5, 1, false)]
    [InlineData(-5, -1, true)]
    [InlineData(-6, -1, false)]
    public void CellValidityFollowsRowLength(int x, int y, bool valid)
    {
        var f = new BoardFixture();
        Assert.Equal(valid, f.board.IsValidOffsetPoint(new Vector2Int(x, y)));
    }

    [Fact]
    public void TopRuleRejectsRowsAboveTheHighestEverFilled()
    {
        var f = new BoardFixture();
        // With no bubble placed there is no top row to compare with, so even row 1000 passes.
        Assert.True(f.board.IsValidOffsetPoint(new Vector2Int(0, 1000)));
        var a = f.Add(0, 4, 1);
        f.Add(0, 2, 1);
        Assert.False(f.board.IsValidOffsetPoint(new Vector2Int(0, 5)));
        // Passing false turns the top rule off and leaves the other checks in force.
        Assert.True(f.board.IsValidOffsetPoint(new Vector2Int(0, 5), false));
        f.board.RemoveBubble(a);
        // Row 4 is now empty but remains the top, because a bubble is still left on row 2.
        Assert.Equal(4, f.board.m_topRowY);
        Assert.True(f.board.IsValidOffsetPoint(new Vector2Int(0, 4)));
    }

    [Fact]
    public void TopStaysBottomRisesAndAnEmptyBoardResetsBoth()
    {
        var f = new BoardFixture();
        var top = f.Add(0, 6, 1);
        var mid = f.Add(1, 3, 2);
        var low1 = f.Add(0, 1, 3);
        var low2 = f.Add(1, 1, 3);
        Assert.Equal((6, 1), (f.board.m_topRowY, f.board.m_bottomRowY));
        f.board.RemoveBubble(low1);
        // The other bubble on row 1 keeps the bottom there. Once it goes too, the bottom skips the
        // empty row 2 and lands on row 3.
        Assert.Equal(1, f.board.m_bottomRowY);
        f.board.RemoveBubble(low2);
        Assert.Equal(3, f.board.m_bottomRowY);
        f.board.RemoveBubble(top);
        Assert.Equal((6, 3), (f.board.m_topRowY, f.board.m_bottomRowY));
        int version = f.board.m_bubbleRemoveVersion;
        f.board.RemoveBubble(mid);
        // Removing the last bubble is the one case here that lowers the top: both rows return to
        // kInvalidRowY.
        Assert.Equal((BoardT.kInvalidRowY, BoardT.kInvalidRowY), (f.board.m_topRowY, f.board.m_bottomRowY));
        Assert.Equal(version + 1, f.board.m_bubbleRemoveVersion);
        Assert.Empty(f.board.m_bubbles);
        Assert.Empty(f.board.GetKind(Kind.Color));
    }

    [Fact]
    public void RowsThatShareABufferRowDoNotReadEachOther()
    {
        var f = new BoardFixture();
        var low = f.Add(0, -1, 1);
        Assert.Same(low, f.board.GetBubble(new Vector2Int(0, -1)));
        // Rows -1 and 599 are 600 apart and share a stored row, so a lookup has to compare the
        // bubble's real row and not just find the slot occupied.
        Assert.Null(f.board.GetBubble(new Vector2Int(0, 599)));
        Assert.True(f.board.IsCellEmpty(new Vector2Int(0, 599)));
        using var log = new BoardFixture.LogCapture();
        // Writing the aliased row would overwrite the stored bubble: refused.
        Assert.Null(f.Add(0, 599, 2));
        Assert.Same(low, f.board.GetBubble(new Vector2Int(0, -1)));
        Assert.NotEmpty(log.errors);
    }

    /// <summary>
    /// int.MinValue is included because it has no positive counterpart in an int, so a bounds check
    /// built on negation or an absolute value would break on it.
    /// </summary>
    [Theory]
    [InlineData(31)]
    [InlineData(-31)]
    [InlineData(1000)]
    [InlineData(int.MinValue)]
    public void ColumnsOutsideTheBufferAreEmptyAndCannotBeFilled(int x)
    {
        var f = new BoardFixture();
        // Both outermost stored columns are filled, so a bad column that was clamped or spilled
        // into an edge cell would return a bubble instead of null.
        f.Add(f.board.m_ringBuffer.m_minX, 0, 1);
        f.Add(f.board.m_ringBuffer.m_maxX, 0, 1);
        Assert.Null(f.board.GetBubble(new Vector2Int(x, 0)));
        using var log = new BoardFixture.LogCapture();
        // This calls CreateBubble directly, without the builder, so the refusal comes from the
        // board itself.
        Assert.Null(f.board.CreateBubble(new BubbleDef { pos = new Vector2Int(x, 0), prefabType = Kind.Color, color = 1 }));
        Assert.Equal(2, f.board.m_bubbles.Count);
        Assert.Single(log.errors);
    }

    [Fact]
    public void OccupiedCellIsRefusedWithTheLogLine()
    {
        var f = new BoardFixture();
        var first = f.Add(2, 0, 1);
        using var log = new BoardFixture.LogCapture();
        Assert.Null(f.Add(2, 0, 3));
        Assert.Contains("CreateBlock (2, 0) is Not empty", log.errors);
        Assert.Same(first, f.board.GetBubble(new Vector2Int(2, 0)));
        Assert.Single(f.board.m_bubbles);
    }

    [Fact]
    public void SlateIsFoundFromEachOfItsCellsAndFreesThemAll()
    {
        var f = new BoardFixture();
        var slate = f.Add(0, 2, 0, Kind.Slate);
        Assert.NotNull(slate);
        Assert.Equal(3, slate.cells.Count);
        foreach (var x in new[] { -1, 0, 1 }) Assert.Same(slate, f.board.GetBubble(new Vector2Int(x, 2)));
        // A Flat3 at rotation 0 covers its anchor and one cell on each side. Anchored at 2 it
        // needs 1..3 and collides with the slate at 1; anchored at 3 it needs 2..4, which are
        // free.
        Assert.False(f.board.IsCellEmpty(new Vector2Int(2, 2), BubblePattern.Type.Flat3, 0));
        Assert.True(f.board.IsCellEmpty(new Vector2Int(3, 2), BubblePattern.Type.Flat3, 0));
        Assert.Null(f.Add(1, 2, 1));
        f.board.RemoveBubble(slate);
        foreach (var x in new[] { -1, 0, 1 }) Assert.True(f.board.IsCellEmpty(new Vector2Int(x, 2)));
        Assert.Empty(slate.cells);
    }

    [Fact]
    public void KindListsAndBoardListKeepAttachOrder()
    {
        var f = new BoardFixture();
        var a = f.Add(0, 0, 1);
        var wood = f.Add(1, 0, 0, Kind.Wood);
        var b = f.Add(2, 0, 2);
        Assert.Equal(new[] { a, wood, b }, f.board.m_bubbles.ToArray());
        Assert.Equal(new[] { a, b }, f.board.GetKind(Kind.Color).ToArray());
        Assert.IsType<OnBoardWoodBubble>(wood);
        Assert.True(a.isOnBoard);
        // RemoveBlock takes a cell rather than a bubble, and has to update the kind list as well
        // as the bubble's own isOnBoard state.
        f.board.RemoveBlock(new Vector2Int(0, 0));
        Assert.False(a.isOnBoard);
        Assert.Equal(new[] { b }, f.board.GetKind(Kind.Color).ToArray());
    }

    [Fact]
    public void CellCentresConvertBackToTheirCells()
    {
        var f = new BoardFixture();
        // Moving the board makes world and board positions differ, so mixing up the two
        // conversions would fail.
        f.board.transform.localPosition = new System.Numerics.Vector3(3f, -2f, 0f);
        // Columns stop at 4 because odd rows do, which keeps every tested cell valid on both kinds
        // of row.
        for (int y = -3; y <= 3; y++)
            for (int x = -5; x <= 4; x++)
            {
                var cell = new Vector2Int(x, y);
                var world = f.board.OffsetPointToWorldPosition(cell);
                Assert.Equal(cell, f.board.WorldPositionToOffsetPoint(new System.Numerics.Vector2(world.X, world.Y)));
                var local = f.board.OffsetPointToBoardPosition(cell);
                Assert.Equal(cell, f.board.BoardPositionToOffsetPoint(new System.Numerics.Vector2(local.X, local.Y)));
            }
        Assert.Equal(0.5f, f.board.m_cellRadius, 5);
    }

    [Fact]
    public void LevelsSpanningMoreRowsThanTheBufferAreRefused()
    {
        var f = new BoardFixture();
        var level = new BubbleLevelDef
        {
            bubbles = new[]
            {
                new BubbleDef { pos = new Vector2Int(0, 0), prefabType = Kind.Color, color = 1 },
                new BubbleDef { pos = new Vector2Int(0, 650), prefabType = Kind.Color, color = 2 },
            },
        };
        using var log = new BoardFixture.LogCapture();
        // Rows 0 and 650 cannot both fit, and the level is refused as a whole: even the first
        // record, which would fit alone, is not placed.
        Assert.Equal(0, f.manager.LoadLevel(level));
        Assert.Empty(f.board.m_bubbles);
        Assert.Contains(log.errors, e => e.Contains("span"));
    }

    [Fact]
    public void LoadingSkipsBadRecordsKeepsTheRestAndNailsTheTopRow()
    {
        var f = new BoardFixture();
        // The second record is outside row 3's columns -5..4, the third has a kind without a
        // builder, and the fifth finds its cell taken by the fourth. That makes three errors and
        // two placed bubbles.
        var level = new BubbleLevelDef
        {
            bubbles = new[]
            {
                new BubbleDef { pos = new Vector2Int(0, 3), prefabType = Kind.Color, color = 1 },
                new BubbleDef { pos = new Vector2Int(6, 3), prefabType = Kind.Color, color = 1 },
                new BubbleDef { pos = new Vector2Int(1, 3), prefabType = Kind.Animal_3 },
                new BubbleDef { pos = new Vector2Int(0, 2), prefabType = Kind.Color, color = 9, extraPigment = 9 },
                new BubbleDef { pos = new Vector2Int(0, 2), prefabType = Kind.Color, color = 2 },
            },
        };
        using var log = new BoardFixture.LogCapture();
        // The callback receives the colour to avoid. The main colour 9 becomes 4, then the second
        // colour 9 is drawn while avoiding 4 and becomes 5.
        int placed = f.manager.LoadLevel(level, avoid => (byte)(avoid == 4 ? 5 : 4));
        Assert.Equal(2, placed);
        Assert.Equal(3, log.errors.Count);
        Assert.Equal(3, f.manager.m_levelStartTopRow);
        Assert.Single(f.board.m_nailedBubbles);
        var resolved = f.board.GetBubble(new Vector2Int(0, 2));
        Assert.Equal((4, 5), (resolved.def.color, resolved.def.extraPigment));
        // The level's own record still holds 9, so loading resolves colours on a separate copy and
        // the level can be loaded again.
        Assert.Equal(9, level.bubbles[3].color);
    }
}
