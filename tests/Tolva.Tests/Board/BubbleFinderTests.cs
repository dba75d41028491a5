/*
 * Checks the searches BubbleFinder runs over a board: colour groups, bubbles that no longer hang
 * from the roof, free cells for wings and straight line walks. Finding loose bubbles takes two
 * calls in order: FlushBubbles spreads from the nailed roof bubbles and stamps what it reaches,
 * then GetNotFlushBubbles reports what carries no current stamp. Searches mark visited bubbles
 * with version numbers and reuse shared scratch collections, so several tests also check that
 * these are left empty. Small boards are drawn as strings, with the first character at column -5.
 */
using Tolva.BubbleGameNS;
using Tag = Tolva.BubbleGameNS.BubbleTagDef.Tag;
using Kind = Tolva.BubbleGameNS.BubblePrefab.Type;
using BoardT = Tolva.BubbleGameNS.Board;

namespace Tolva.Tests.Board;

public class BubbleFinderTests
{
    /// <summary>
    /// Takes a new version for each search, so stamps left by an earlier search on the same board
    /// do not make bubbles look visited.
    /// </summary>
    static List<OnBoardBubble> Group(BoardFixture f, int x, int y)
    {
        var list = new List<OnBoardBubble>();
        f.finder.FindMatchColor(f.board.GetBubble(new Vector2Int(x, y)), list, OnBoardBubble.NextVersion());
        return list;
    }

    [Fact]
    public void ColourGroupIsBreadthFirstFromTheStartWithDistances()
    {
        var f = new BoardFixture();
        // The 1s are at -5, -4 and -3 on row 2 and at -4 on row 1. The last one touches (-4, 2)
        // but not the start, so it is two steps away, like (-3, 2).
        f.Rows(2,
            "11122222222",
            "2122222222",
            "22222222222");
        var group = Group(f, -5, 2);
        Assert.Equal(4, group.Count);
        Assert.Equal(new Vector2Int(-5, 2), group[0].pos);
        Assert.Equal(new Vector2Int(-4, 2), group[1].pos);
        // Distances are taken relative to the start's own value, so the test does not depend on
        // what number a search begins with.
        Assert.Equal(new[] { 0, 1, 2, 2 }, group.Select(b => b.distanceFromSource - group[0].distanceFromSource).ToArray());

        var lone = new BoardFixture();
        lone.Rows(1, "12", "22");
        // A start without matching neighbours still returns itself, so callers get a group of one
        // and not an empty list.
        Assert.Single(Group(lone, -5, 1));
    }

    [Fact]
    public void SecondColourJoinsTheGroupButTheStartsOwnSecondColourDoesNot()
    {
        var f = new BoardFixture();
        f.Add(0, 0, 1).def.extraPigment = 2;
        f.Add(1, 0, 2);
        f.Add(2, 0, 3).def.extraPigment = 2;
        f.Add(3, 0, 2);
        // The search uses the start's main colour 1, and its neighbour has only 2. Started from
        // (1, 0) with colour 2, the group takes in cells 0 and 2 through their second colour and
        // cell 3 through its main one.
        Assert.Single(Group(f, 0, 0));
        Assert.Equal(4, Group(f, 1, 0).Count);
    }

    /// <summary>
    /// The middle bubble has the matching colour 1 in each case, so only the block can stop it. The
    /// bubble at (2, 0) can be reached only through it, so a group of one proves that the search
    /// does not pass through either.
    /// </summary>
    [Theory]
    [InlineData("switch")]
    [InlineData("blocker")]
    [InlineData("ink")]
    public void BlockedBubblesNeitherJoinNorCarryTheGroup(string blockedBy)
    {
        var f = new BoardFixture();
        f.Add(0, 0, 1);
        OnBoardBubble middle;
        if (blockedBy == "switch") middle = f.Add(1, 0, 1, Kind.Switch);
        else middle = f.Add(1, 0, 1);
        if (blockedBy == "blocker") middle.def.blockerCloseState = true;
        if (blockedBy == "ink") middle.cuttleFishState = new CuttleFishViewState();
        f.Add(2, 0, 1);
        Assert.True(middle.IsColorBlocked());
        Assert.Single(Group(f, 0, 0));
    }

    [Fact]
    public void PointSearchSeedsFromNeighboursAndLeavesRejectedBubblesStamped()
    {
        var f = new BoardFixture();
        f.Rows(1,
            "33.33",
            "3333");
        var list = new List<OnBoardBubble>();
        var offered = new List<OnBoardBubble>();
        // The empty cell (-3, 1) touches four bubbles: (-4, 1), (-2, 1), (-3, 0) and (-2, 0). They
        // form the first ring at distance 1. The predicate turns down the two bubbles in column
        // -5, leaving 6 of 8.
        f.finder.FindMatchColor(new Vector2Int(-3, 1), 3, list, b => { offered.Add(b); return b.pos.x != -5; });
        Assert.DoesNotContain(list, b => b.pos.x == -5);
        Assert.Equal(6, list.Count);
        Assert.True(list.Take(4).All(b => b.distanceFromSource == 1));
        // Each bubble is offered to the predicate once per search, rejected ones included.
        Assert.Equal(8, offered.Count);
        Assert.Equal(8, offered.Distinct().Count());
        // The queue is static and shared between searches, so anything left in it would leak into
        // the next one.
        Assert.Empty(BubbleFinder.s_queue);
    }

    [Fact]
    public void FloodHoldsWhatTouchesTheRoofAndReportsTheRest()
    {
        var f = new BoardFixture();
        f.Rows(3,
            "1111.......",
            "2.........",
            ".......333",
            "......4444.");
        // AddTopRowToRoof reads this row to choose what to nail, so it has to be set first.
        f.manager.m_levelStartTopRow = 3;
        f.manager.AddTopRowToRoof();
        var marked = f.board.GetBubble(new Vector2Int(-5, 2));
        f.finder.FlushBubbles();
        var unheld = new List<OnBoardBubble>();
        f.finder.GetNotFlushBubbles(unheld);
        // Three bubbles on row 1 and four on row 0 have no link to row 3; the 2 at (-5, 2) hangs
        // from the roof bubble above it.
        Assert.Equal(7, unheld.Count);
        Assert.All(unheld, b => Assert.True(b.def.color >= 3));

        marked.isMarkedTobeRemoved = true;
        f.finder.FlushBubbles();
        unheld.Clear();
        f.finder.GetNotFlushBubbles(unheld);
        // A bubble marked for removal is not reported as loose, and nothing here hangs from this
        // one, so the count stays 7.
        Assert.Equal(7, unheld.Count);

        f.board.m_nailedBubbles.Clear();
        f.finder.FlushBubbles();
        unheld.Clear();
        f.finder.GetNotFlushBubbles(unheld);
        // With nothing nailed, all 12 bubbles are loose except the marked one, which gives 11.
        Assert.Equal(f.board.m_bubbles.Count - 1, unheld.Count);
    }

    [Theory]
    // A column from the roof down across the row where the ring buffer's storage wraps round.
    [InlineData(2)]
    [InlineData(601)]
    public void FloodFollowsAColumnAcrossTheBufferWrap(int roofRow)
    {
        var f = new BoardFixture();
        var column = new List<OnBoardBubble>();
        // The colour alternates with the row, so the column holds together by contact alone and
        // not by matching colours. y & 1 is 0 or 1 for negative rows as well.
        for (int y = roofRow; y >= roofRow - 4; y--) column.Add(f.Add(0, y, (byte)(1 + (y & 1))));
        f.manager.AddToRoof(column[0]);
        f.finder.FlushBubbles();
        var unheld = new List<OnBoardBubble>();
        f.finder.GetNotFlushBubbles(unheld);
        Assert.Empty(unheld);

        // Cut below the wrap: what hangs under the cut is reported, in board order.
        column[3].isMarkedTobeRemoved = true;
        f.finder.FlushBubbles();
        f.finder.GetNotFlushBubbles(unheld);
        Assert.Equal(new[] { column[4] }, unheld);
    }

    [Fact]
    public void SlateCarriesTheHoldThroughAllItsNeighbourCells()
    {
        var f = new BoardFixture();
        var roof = f.Add(-1, 2, 1);
        // The slate covers (-1, 1) to (1, 1). The roof bubble touches its left cell and the
        // hanging one its right cell, while neither touches the anchor, so following just the
        // anchor's six neighbours would lose the hold.
        f.Add(0, 1, 0, Kind.Slate);
        // Only the slate's far end touches this one.
        var hanging = f.Add(2, 0, 2);
        f.manager.AddToRoof(roof);
        f.finder.FlushBubbles();
        var unheld = new List<OnBoardBubble>();
        f.finder.GetNotFlushBubbles(unheld);
        Assert.Empty(unheld);
        Assert.Equal(f.finder.m_flushVisitedId, hanging.flushVisitedId);
    }

    [Fact]
    public void WingCellsAreFreeValidUniqueAndNotAboveTheLimit()
    {
        var f = new BoardFixture();
        var points = new List<Vector2Int>();
        f.manager.m_levelStartTopRow = 7;
        f.finder.FindWingPoint(points, 100);
        // On an empty board the candidates are the cells of the level's top row from left to
        // right: row 7 is odd, so they run from -5 to 4.
        Assert.Equal(Enumerable.Range(-5, 10).Select(x => new Vector2Int(x, 7)), points);

        f.Rows(4,
            "11111111111",
            "1.1.1.1.1.",
            "...1.......");
        points.Clear();
        f.finder.FindWingPoint(points, 3);
        Assert.NotEmpty(points);
        // A free cell often touches several bubbles but may be listed only once.
        Assert.Equal(points.Count, points.Distinct().Count());
        Assert.All(points, p =>
        {
            Assert.True(p.y <= 3);
            Assert.True(f.board.IsValidOffsetPoint(p));
            Assert.True(f.board.IsCellEmpty(p));
        });
        // (-4, 3) is a gap between bubbles on row 3, and (-2, 1) lies directly under the single
        // bubble on row 2.
        Assert.Contains(new Vector2Int(-4, 3), points);
        Assert.Contains(new Vector2Int(-2, 1), points);
        // The set is kept on the finder for reuse and must be empty again after each search.
        Assert.Empty(f.finder.m_vector2IntSet);
    }

    [Fact]
    public void LineWalkCollectsColouredBubblesUntilTheBoardEnds()
    {
        var f = new BoardFixture();
        f.Rows(0, "12.3.4");
        f.Add(-1, 0, 0, Kind.Wood);
        var hits = new List<OnBoardBubble>();
        // Rotation 3 leaves the board to the west at once and 5 runs south-east over empty rows,
        // so neither finds anything. The bubble in the start cell is not reported either.
        f.finder.FindLineCollidedBubble(new Vector2Int(-5, 0), 3, 0, 0, hits);
        f.finder.FindLineCollidedBubble(new Vector2Int(-5, 0), 5, 0, 0, hits);
        Assert.Empty(hits);
        // Rotation 6 is east again; the wood has no colour and the walk ends at the board's edge.
        f.finder.FindLineCollidedBubble(new Vector2Int(-5, 0), 6, 0, 0, hits);
        f.finder.FindLineCollidedBubble(new Vector2Int(-5, 0), 0, 0, 0, hits);
        // The walk passes over the gap at -3 and the wood at -1. Two walks east into the same list
        // still leave each bubble in it once.
        Assert.Equal(new byte[] { 2, 3, 4 }, hits.Select(b => b.def.color).ToArray());
    }

    [Fact]
    public void SearchesAllocateNothingOnceWarm()
    {
        var f = new BoardFixture(51);
        try
        {
            var rows = new string[60];
            // Gives even rows 51 cells and odd rows 50, matching the valid row lengths. That makes
            // 3030 bubbles, below the list's capacity of 4096, so the list never has to grow.
            for (int r = 0; r < rows.Length; r++) rows[r] = new string('1', (59 - r) % 2 == 0 ? 51 : 50);
            f.Rows(59, rows);
            f.manager.m_levelStartTopRow = 59;
            f.manager.AddTopRowToRoof();
            var list = new List<OnBoardBubble>(4096);
            var start = f.board.GetBubble(new Vector2Int(0, 30));
            void Run()
            {
                list.Clear();
                f.finder.FindMatchColor(start, list, OnBoardBubble.NextVersion());
                list.Clear();
                f.finder.FindMatchColor(new Vector2Int(0, 30), 1, list, null);
                f.finder.FlushBubbles();
                list.Clear();
                f.finder.GetNotFlushBubbles(list);
            }
            // The first run pays for one-time costs such as compiling the methods and growing the
            // scratch buffers; only the second is measured.
            Run();
            long before = GC.GetAllocatedBytesForCurrentThread();
            Run();
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            // The last search in Run looks for loose bubbles, and on a full board nailed along row
            // 59 there are none.
            Assert.Empty(list);
        }
        finally
        {
            BoardT.SetCellNumberInRow(11);
        }
    }
}
