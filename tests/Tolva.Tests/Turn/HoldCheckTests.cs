/*
 * Checks the finder's hold check, which can reuse its last flood, in three ways. Random edits to a
 * board are followed by a comparison with an independent flood; a roof popped bubble by bubble
 * must cause no allocation; and whole games are played with and without reuse and compared frame
 * by frame. The finder's m_holdChecksIncremental counter proves that the reuse really ran. The
 * board width is static, so every test sets it through its fixture and puts it back to 11 in a
 * finally block.
 */
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.Tests.Board;
using BoardT = Tolva.BubbleGameNS.Board;

namespace Tolva.Tests.Turn;

/// <summary>
/// The hold check that reuses the last flood must name the same unheld bubbles, in the same order, as a flood from
/// scratch, whatever happened to the board in between; and a turn must play out the same with it as without it.
/// </summary>
public class HoldCheckTests
{
    /// <summary>A plain breadth-first flood from the nailed bubbles, written apart from the finder's.</summary>
    static List<OnBoardBubble> UnheldByFullFlood(BoardT b)
    {
        var reached = new HashSet<OnBoardBubble>();
        var queue = new Queue<OnBoardBubble>();
        // Nailed bubbles start the flood even when marked for removal, so a marked roof bubble
        // still holds its neighbours. A marked bubble reached from a neighbour does not pass the
        // hold on.
        foreach (var n in b.m_nailedBubbles)
            if (reached.Add(n)) queue.Enqueue(n);
        while (queue.Count > 0)
        {
            var cur = queue.Dequeue();
            var offsets = HexGrid.GetNeighbourOffsetPoints(cur.def.pos, cur.def.patternType, cur.def.rotation);
            if (offsets == null) continue;
            foreach (var o in offsets)
            {
                var p = cur.def.pos + o;
                if (!b.IsValidOffsetPoint(p, true)) continue;
                var n = b.GetBubble(p);
                if (n == null || n.isMarkedTobeRemoved || !reached.Add(n)) continue;
                queue.Enqueue(n);
            }
        }
        // Filtering m_bubbles keeps the board's own order, which is the order the finder is
        // required to give.
        return b.m_bubbles.Where(x => !x.isMarkedTobeRemoved && !reached.Contains(x)).ToList();
    }

    static string Cells(IEnumerable<OnBoardBubble> bubbles) => string.Join(" ", bubbles.Select(x => x.def.pos.ToString()));

    static bool Nailed(OnBoardBubble b) => b.nailedNode != null && b.nailedNode.List != null;

    /// <summary>
    /// Draws up to 40 random cells between the two rows, both included, and returns null if none
    /// was empty, even though a free one may exist. Odd rows are one cell shorter: with a half of
    /// 5, an even row runs from -5 to 5 and an odd one from -5 to 4.
    /// </summary>
    static Vector2Int? FreeCell(BoardFixture f, System.Random rng, int top, int bottom)
    {
        int half = BoardT.sMaxBubbleInRowHalf;
        for (int tries = 0; tries < 40; tries++)
        {
            int y = rng.Next(bottom, top + 1);
            int x = rng.Next(-half, ((y & 1) == 0 ? half : half - 1) + 1);
            var p = new Vector2Int(x, y);
            if (f.board.IsCellEmpty(p)) return p;
        }
        return null;
    }

    [Theory]
    // Width, rows, how full, slates: narrow and wide boards, sparse ones that break apart early, slates that make
    // the check fall back to the full flood.
    [InlineData(11, 8, 0.8, 0)]
    [InlineData(11, 6, 0.55, 0)]
    [InlineData(21, 10, 0.75, 2)]
    [InlineData(51, 10, 0.9, 0)]
    [InlineData(51, 12, 0.65, 4)]
    public void Reused_flood_names_the_same_unheld_bubbles_as_a_full_flood(int width, int rows, double fill, int slates)
    {
        int incremental = 0, checks = 0, unheldSeen = 0;
        try
        {
            for (int seed = 1; seed <= 30; seed++)
            {
                // The generator depends only on seed and width, so the seed and step in a failure
                // message are enough to replay it.
                var rng = new System.Random(seed * 7919 + width);
                var f = new BoardFixture(width);
                // Read after the fixture is built, because building it sets the static row width.
                int half = BoardT.sMaxBubbleInRowHalf;
                // Slates go in before the single bubbles, since they need several free cells; the
                // fill below then skips what they cover.
                for (int s = 0; s < slates; s++)
                {
                    var p = new Vector2Int(rng.Next(-half, half - 2), -rng.Next(1, rows));
                    if (f.board.IsCellEmpty(p, BubblePattern.Type.Flat3, 0)) f.Add(p.x, p.y, 0, BubblePrefab.Type.Slate);
                }
                for (int y = 0; y >= -rows; y--)
                    for (int x = -half; x <= ((y & 1) == 0 ? half : half - 1); x++)
                        if (f.board.IsCellEmpty(new Vector2Int(x, y)) && rng.NextDouble() < (y == 0 ? 0.9 : fill))
                            f.Add(x, y, (byte)rng.Next(1, 5));
                f.manager.m_levelStartTopRow = 0;
                f.manager.AddTopRowToRoof();

                var list = new List<OnBoardBubble>();
                for (int step = 0; step < 80 && f.board.m_bubbles.Count > 0; step++)
                {
                    // A copy, because the operations change m_bubbles. A bubble picked twice in
                    // one step may therefore already be off the board, hence the isOnBoard tests
                    // below.
                    var onBoard = f.board.m_bubbles.ToList();
                    int ops = rng.Next(1, 4);
                    for (int k = 0; k < ops && onBoard.Count > 0; k++)
                    {
                        var pick = onBoard[rng.Next(onBoard.Count)];
                        // The roll picks the edit by range: 50 only marks the bubble, 70 takes a
                        // mark back, 75 removes a nail and 80 adds one in whatever row the bubble
                        // is. From 95 up, or for a move of a bubble that is not a single cell,
                        // nothing happens.
                        int roll = rng.Next(100);
                        if (roll < 45)
                        {
                            // Popped or dropped: off the board and marked.
                            if (!pick.isOnBoard) continue;
                            f.manager.DetachBubbleOnBoard(pick, false);
                            pick.isMarkedTobeRemoved = true;
                        }
                        else if (roll < 65) pick.isMarkedTobeRemoved = true;
                        else if (roll < 72) pick.isMarkedTobeRemoved = false;
                        else if (roll < 77) f.manager.RemoveFromRoof(pick);
                        else if (roll < 82) f.manager.AddToRoof(pick);
                        else if (roll < 90)
                        {
                            var p = FreeCell(f, rng, 0, -rows - 1);
                            if (p == null) continue;
                            var added = f.Add(p.Value.x, p.Value.y, (byte)rng.Next(1, 5));
                            if (p.Value.y == 0 && rng.Next(2) == 0) f.manager.AddToRoof(added);
                        }
                        else if (roll < 95 && pick.isOnBoard && pick.def.patternType == BubblePattern.Type.One)
                        {
                            // Moved to another cell, as a wheel turns its ring.
                            var p = FreeCell(f, rng, 0, -rows - 1);
                            if (p == null) continue;
                            // The bubble leaves its old cell while def.pos still names it; only
                            // then is the position changed and the bubble attached again.
                            f.manager.DetachBubbleOnBoard(pick, false);
                            pick.def.pos = p.Value;
                            f.board.ReAttachBubbleOnBoard(pick);
                        }
                    }
                    list.Clear();
                    f.finder.FindUnheldBubbles(list);
                    var expected = UnheldByFullFlood(f.board);
                    Assert.True(expected.SequenceEqual(list),
                        $"seed {seed}, step {step}: expected [{Cells(expected)}], got [{Cells(list)}]");
                    checks++;
                    unheldSeen += list.Count;
                    // Most unheld bubbles fall; some stay a while, as when an effect still works on them.
                    foreach (var u in list)
                    {
                        // About one in five stays on the board unmarked, so the next check has to
                        // name it again unless an edit has changed its state.
                        if (rng.Next(5) == 0) continue;
                        f.manager.DetachBubbleOnBoard(u, false);
                        u.isMarkedTobeRemoved = true;
                    }
                }
                incremental += f.finder.m_holdChecksIncremental;
            }
        }
        finally
        {
            BoardT.SetCellNumberInRow(11);
        }
        // The comparison means something only if the reuse ran and bubbles came loose.
        Assert.True(incremental > checks / 3, $"{incremental} of {checks} checks reused the flood");
        Assert.True(unheldSeen > 0);
    }

    /// <summary>
    /// Pops a full roof twice on one fixture and counts the bytes allocated by the hold checks
    /// alone. The first pass may allocate while buffers grow; the second must not.
    /// </summary>
    [Fact]
    public void A_check_after_a_wave_allocates_nothing_once_warm()
    {
        try
        {
            var f = new BoardFixture(51);
            // The board has 6 rows of 51 and 5 of 50, 556 bubbles in all, so this list never grows
            // and cannot add to the count.
            var list = new List<OnBoardBubble>(1024);
            long PopRoofOneByOne()
            {
                f.manager.ResetBoard();
                f.board.InitBoard(1f);
                var rows = new string[11];
                for (int r = 0; r < rows.Length; r++) rows[r] = new string(r == 0 ? '1' : '2', r % 2 == 0 ? 51 : 50);
                f.Rows(0, rows);
                f.manager.m_levelStartTopRow = 0;
                f.manager.AddTopRowToRoof();
                list.Clear();
                // This first check leaves a flood for the loop to reuse. It runs before the
                // counter is read, so it does not count as one of the reused checks.
                f.finder.FindUnheldBubbles(list);
                // Roof bubbles go one by one, as a group pops wave by wave; the last one lets the curtain go.
                var roof = f.board.m_nailedBubbles.ToList();
                int reusedBefore = f.finder.m_holdChecksIncremental;
                long bytes = 0;
                for (int i = 0; i < roof.Count; i++)
                {
                    list.Clear();
                    f.manager.DetachBubbleOnBoard(roof[i], false);
                    roof[i].isMarkedTobeRemoved = true;
                    // Only the finder call lies between the two readings; the detaching and the
                    // assertions may allocate.
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    f.finder.FindUnheldBubbles(list);
                    bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                    // One remaining roof bubble still holds the whole curtain, so nothing is loose
                    // until the last goes; then everything left on the board is.
                    Assert.Equal(i == roof.Count - 1 ? f.board.m_bubbles.Count : 0, list.Count);
                }
                Assert.Equal(roof.Count, f.finder.m_holdChecksIncremental - reusedBefore);
                return bytes;
            }
            PopRoofOneByOne();
            Assert.Equal(0, PopRoofOneByOne());
        }
        finally
        {
            BoardT.SetCellNumberInRow(11);
        }
    }

    /// <summary>Writes down the board at the end of every frame: how many bubbles it holds, where, and how many fall.</summary>
    sealed class BoardRecorder : Behaviour
    {
        public TurnFixture m_fixture;
        public readonly List<string> m_frames = new();

        protected override void LateUpdate()
        {
            var b = m_fixture.board;
            long cells = 0;
            // Sums one number per bubble, so the order of m_bubbles does not matter: (2, -1) gives
            // 102 * 1009 - 7 = 102911, or 102914 when marked. Colours are not part of it.
            foreach (var x in b.m_bubbles) cells += (x.def.pos.x + 100) * 1009L + x.def.pos.y * 7L + (x.isMarkedTobeRemoved ? 3 : 0);
            // The frame number is part of the text, so two runs match only if events fall on the
            // same frames, not merely in the same order.
            m_frames.Add($"{Time.frameCount}: {b.m_bubbles.Count} {cells} falling {m_fixture.drop.m_droppingBubbles.Count} score {m_fixture.score}");
        }
    }

    /// <summary>
    /// Plays up to sixteen shots on a random board and returns the recorded frames. Calls with the
    /// same width and seed differ only in fullFlood, so a difference in the frames comes from the
    /// hold check.
    /// </summary>
    static List<string> PlayShots(int width, int seed, bool fullFlood, out int reusedChecks)
    {
        var f = new TurnFixture(width);
        f.finder.m_fullHoldCheck = fullFlood;
        var recorder = new GameObject("Recorder").AddComponent<BoardRecorder>();
        // Set before any frame runs, since LateUpdate reads the fixture.
        recorder.m_fixture = f;
        // The game's own generator and the local one, which builds the board and picks shots, are
        // both seeded; leaving either out would let two runs drift apart.
        Tolva.Engine.Random.InitState(seed);
        var rng = new System.Random(seed);
        int half = BoardT.sMaxBubbleInRowHalf;
        var defs = new List<BubbleDef>();
        for (int y = 0; y >= -9; y--)
            for (int x = -half; x <= ((y & 1) == 0 ? half : half - 1); x++)
                if (rng.NextDouble() < (y == 0 ? 0.95 : 0.85)) defs.Add(TurnFixture.Def(x, y, (byte)rng.Next(1, 4)));
        f.Load(defs.ToArray());
        for (int shot = 0; shot < 16 && f.board.m_bubbles.Count > 0; shot++)
        {
            // A free cell touching the board, shot with the colour of one of its neighbours so that groups pop.
            var candidates = new List<(Vector2Int cell, byte color)>();
            // A cell is listed once for each bubble it touches, so crowded cells are drawn more
            // often. The list follows the order of m_bubbles, so a board that differs between runs
            // also changes the later shots.
            foreach (var b in f.board.m_bubbles)
            {
                foreach (var o in HexGrid.s_oneCell_offsetNeighbors[b.def.pos.y & 1])
                {
                    var p = b.def.pos + o;
                    if (p.y > 0 || !f.board.IsValidOffsetPoint(p, false) || !f.board.IsCellEmpty(p)) continue;
                    // A neighbour without a colour gives 0, which is replaced by colour 1.
                    candidates.Add((p, b.def.color == 0 ? (byte)1 : b.def.color));
                }
            }
            if (candidates.Count == 0) break;
            var (cell, color) = candidates[rng.Next(candidates.Count)];
            recorder.m_frames.Add($"shot {cell} {color}");
            f.Shoot(cell.x, cell.y, color);
        }
        // Gives falling bubbles and running effects time to finish, and records those frames too.
        f.host.RunFrames(240);
        Assert.Empty(f.errors);
        reusedChecks = f.finder.m_holdChecksIncremental;
        return recorder.m_frames;
    }

    [Theory]
    [InlineData(11, 3)]
    [InlineData(11, 17)]
    [InlineData(21, 5)]
    [InlineData(21, 29)]
    [InlineData(51, 11)]
    public void Turns_play_out_the_same_as_with_a_full_flood_after_every_wave(int width, int seed)
    {
        try
        {
            var full = PlayShots(width, seed, fullFlood: true, out _);
            var reused = PlayShots(width, seed, fullFlood: false, out int reusedChecks);
            // Without a reused check, the second run would only compare the full flood with
            // itself.
            Assert.True(reusedChecks > 0);
            Assert.Equal(full.Count, reused.Count);
            for (int i = 0; i < full.Count; i++) Assert.Equal(full[i], reused[i]);
        }
        finally
        {
            BoardT.SetCellNumberInRow(11);
        }
    }
}
