/*
 * Checks the turn engine's rules on small boards: which bubbles a special one removes, what
 * happens when a step throws, and how the board is cleared. Each test builds its own TurnFixture,
 * loads a layout, usually fires one shot, and then reads the board, the recording hooks and the
 * logged errors. Shoot returns only after the turn has ended, so the assertions see a settled
 * board. Around supplies the shared layout for the bomb and lightning tests, while ThrowingVolcano
 * and an inserted processor provoke the failures.
 */
using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tag = Tolva.BubbleGameNS.BubbleTagDef.Tag;
using Kind = Tolva.BubbleGameNS.BubblePrefab.Type;

namespace Tolva.Tests.Turn;

/// <summary>Processor accept rules, effect hand-on rules and the turn's guards.</summary>
public class RuleTests
{
    /// <summary>
    /// Makes the volcano's effect fail at the moment it adds a drop; the text "lava" lets the test
    /// recognise this error in the log.
    /// </summary>
    sealed class ThrowingVolcano : VolcanoController
    {
        public override void AddDrop(Vector3 boardPosition, OnBoardBubble[] targets) => throw new InvalidOperationException("lava");
    }

    /// <summary>A roof of colour 5 with a special bubble below it at (0, -1); the shot lands next to it at (1, -1).</summary>
    static TurnFixture Around(Kind kind, Tag tags = 0, byte color = 0)
    {
        var f = new TurnFixture();
        var defs = new List<BubbleDef>();
        // Neither the roof nor the side bubbles share the shot's colour 1, so no colour group can
        // form and whatever disappears is the special bubble's doing.
        for (int x = -5; x <= 5; x++) defs.Add(TurnFixture.Def(x, 0, 5));
        defs.Add(TurnFixture.Def(0, -1, color, kind, tags));
        defs.Add(TurnFixture.Def(-1, -1, 2));
        defs.Add(TurnFixture.Def(-2, -1, 3));
        f.Load(defs.ToArray());
        return f;
    }

    [Theory]
    // Bomb: its six neighbours go (roof cells (0,0) and (1,0), (-1,-1), the shot), the cell two away stays.
    [InlineData(Kind.Bomb, new[] { 0, 0, 1, 0, -1, -1 }, new[] { -2, -1 })]
    // Lightning: its whole row goes, the roof stays.
    [InlineData(Kind.Lightning, new[] { -1, -1, -2, -1 }, new[] { 0, 0 })]
    public void Effects_reach_what_their_rule_names(Kind kind, int[] gone, int[] kept)
    {
        var f = Around(kind);
        f.Shoot(1, -1, 1);
        Assert.Null(f.At(0, -1));
        // Cells come as flat x, y pairs, so the index steps by two: { -1, -1, -2, -1 } means (-1,
        // -1) and (-2, -1).
        for (int i = 0; i < gone.Length; i += 2) Assert.Null(f.At(gone[i], gone[i + 1]));
        for (int i = 0; i < kept.Length; i += 2) Assert.NotNull(f.At(kept[i], kept[i + 1]));
        Assert.Empty(f.system.m_context.runningBoardModifiers);
        Assert.Equal(1, f.system.GetCombo());
    }

    [Fact]
    public void The_big_bomb_destroys_and_scores_its_own_cell_once()
    {
        var f = Around(Kind.BigBomb);
        f.Shoot(1, -1, 1);
        Assert.Null(f.At(0, -1));
        var cells = f.hooks.collected.Select(c => c.pos).ToList();
        // The counts match only if no cell was collected twice.
        Assert.Equal(cells.Distinct().Count(), cells.Count);
        Assert.Single(cells, p => p == new Vector2Int(0, -1));
        // Two rings around the bomb: the roof cells within reach, the shot and both row neighbours.
        Assert.Null(f.At(-2, -1));
        // This roof cell lies outside both rings, which shows that the blast has an edge.
        Assert.NotNull(f.At(-4, 0));
    }

    [Fact]
    public void A_bomb_hands_covered_and_effect_bubbles_back_to_the_queue()
    {
        var f = new TurnFixture();
        var defs = new List<BubbleDef>();
        for (int x = -5; x <= 5; x++) defs.Add(TurnFixture.Def(x, 0, 5));
        defs.Add(TurnFixture.Def(0, -1, 0, Kind.Bomb));
        // A webbed colour bubble beside the bomb: the bomb peels the web and leaves it.
        defs.Add(TurnFixture.Def(-1, -1, 2, Kind.Color, Tag.SpiderWeb));
        f.Load(defs.ToArray());
        f.Shoot(1, -1, 1);
        // The bomb takes roof cell (0, 0), but (-1, 0) still holds this bubble, so it cannot
        // vanish by falling.
        var webbed = f.At(-1, -1);
        Assert.NotNull(webbed);
        Assert.False(webbed.def.HasAnyTag(Tag.SpiderWeb));
    }

    [Fact]
    public void A_failing_processor_costs_its_record_not_the_turn()
    {
        var f = new TurnFixture();
        f.LoadRows(0, "11.........");
        int calls = 0;
        // Placed first in the list, it throws on its first call only and afterwards returns false,
        // so one record fails and later ones can proceed.
        f.system.m_bubbleProcessor.Insert(0, (b, info) => { if (calls++ == 0) throw new InvalidOperationException("boom"); return false; });
        f.Shoot(-3, 0, 1);
        Assert.False(f.system.IsBusy());
        Assert.Contains(f.errors, e => e.Contains("boom"));
        Assert.Equal(1, f.hooks.m_roundCompletedCount);
    }

    [Fact]
    public void A_failing_effect_completes_and_releases_the_bubbles_it_held()
    {
        var f = new TurnFixture();
        // Replaced before the load, so the effect meets the throwing AddDrop; the shot itself
        // lands far away and matches nothing.
        f.system.m_volcanolController = new ThrowingVolcano();
        f.Load(TurnFixture.Def(-5, 0, 1), TurnFixture.Def(-4, 0, 0, Kind.Volcano), TurnFixture.Def(-4, -1, 2));
        f.Shoot(3, 0, 3);
        Assert.False(f.system.IsBusy());
        Assert.Empty(f.system.m_context.runningBoardModifiers);
        Assert.Contains(f.errors, e => e.Contains("lava"));
        // A count left above zero would mean the failed effect still holds that bubble.
        foreach (var b in f.board.m_bubbles) Assert.Equal(0, b.inModify);
    }

    [Fact]
    public void A_fire_ball_counts_only_the_bubbles_it_acts_on_each_cell_once()
    {
        var f = new TurnFixture();
        f.Load(TurnFixture.Def(-5, 0, 1), TurnFixture.Def(-4, 0, 2), TurnFixture.Def(-3, 0, 3));
        // Of the three bubbles, this one is closed and the next already marked for removal,
        // leaving only (-5, 0) to act on.
        f.At(-4, 0).def.blockerCloseState = true;
        f.At(-3, 0).isMarkedTobeRemoved = true;
        // The second pass repeats every overlap, so six calls must still give one collected cell
        // and one queued record.
        for (int pass = 0; pass < 2; pass++)
            for (int x = -5; x <= -3; x++) f.system.OnBubbleOverlapByPlayerBubbleWhileMove(null, f.At(x, 0) ?? f.board.m_bubbles.First.Value);
        Assert.Single(f.hooks.collected);
        Assert.Equal(new Vector2Int(-5, 0), f.hooks.collected[0].pos);
        Assert.Equal(1, f.system.m_context.queuedCount);
    }

    [Fact]
    public void Resetting_the_board_removes_every_bubble()
    {
        var f = new TurnFixture();
        f.LoadRows(0, "12345123451", "1234512345");
        f.manager.ResetBoard();
        Assert.Empty(f.board.m_bubbles);
        Assert.Empty(f.board.m_nailedBubbles);
        Assert.Equal(Tolva.BubbleGameNS.Board.kInvalidRowY, f.board.m_topRowY);
    }

    [Fact]
    public void An_absorbed_shot_returns_its_spring_to_the_pool()
    {
        var f = new TurnFixture();
        f.Load(TurnFixture.Def(-5, 0, 1), TurnFixture.Def(-4, 0, 0, Kind.BlackHole));
        // Read after the load and before the shot, so the rise checked below comes from the turn
        // alone.
        int pooled = f.manager.m_bubbleSpringPool.Count;
        f.Shoot(-4, -1, 2);
        Assert.Null(f.At(-4, -1));
        Assert.True(f.manager.m_bubbleSpringPool.Count > pooled);
        Assert.False(f.system.IsBusy());
    }

    [Fact]
    public void A_shot_over_a_taken_cell_is_dropped_and_the_turn_goes_on()
    {
        var f = new TurnFixture();
        f.LoadRows(0, "11.........");
        // Cell (-5, 0) is already filled. Had the shot joined the pair, three of colour 1 would
        // have popped; instead both stay and the turn counts as a miss.
        f.Shoot(-5, 0, 1);
        Assert.Contains(f.errors, e => e.Contains("CalculateTargetCellPosition"));
        Assert.Equal(2, f.board.m_bubbles.Count);
        Assert.Equal(new[] { false }, f.hooks.comboRewards);
    }
}
