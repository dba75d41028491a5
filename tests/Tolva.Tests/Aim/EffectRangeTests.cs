using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using static Tolva.Tests.Aim.AimFixture;
using T = Tolva.BubbleGameNS.BubbleTagDef.Tag;

namespace Tolva.Tests.Aim;

/// <summary>The range marks on a booted level: what each kind of shot would reach from a landing cell.</summary>
public class EffectRangeTests
{
    // Row 0 from the left: 2 1 2 2(clouded) 3 3 2 1 1 2 2.
    static IEnumerable<BubbleDef> ColorRow()
    {
        byte[] colors = { 2, 1, 2, 2, 3, 3, 2, 1, 1, 2, 2 };
        for (int i = 0; i < colors.Length; i++)
            yield return Def(i - 5, 0, colors[i], tags: i == 3 ? T.Clouded : T.None);
    }

    [Fact]
    public void A_colour_shot_marks_its_group_of_two_or_more_without_clouded_bubbles_and_a_rainbow_marks_every_group()
    {
        using var f = new AimFixture(ColorRow());
        var cases = new (byte color, Vector2Int target, List<Vector2Int> expected)[]
        {
            // One bubble of the colour beside the cell: no match, nothing marked.
            (1, new Vector2Int(-4, -1), Cells()),
            (1, new Vector2Int(2, -1), Cells((2, 0), (3, 0))),
            (3, new Vector2Int(-1, -1), Cells((-1, 0), (0, 0))),
            (2, new Vector2Int(4, -1), Cells((4, 0), (5, 0))),
            // The clouded 2 beside the only 2 it touches does not count, so the one left is no match.
            (2, new Vector2Int(-4, -1), Cells()),
        };
        foreach (var (color, target, expected) in cases)
        {
            f.ShowRange(Shot(BubblePrefab.Type.Color, color), target);
            Assert.IsType<BubbleEffectRangeIndicatorController.ColorBubbleEffectRangeIndicator>(f.marks.m_currentCollisionIndicator);
            Assert.Equal(expected, f.MarkedCells());
        }
        // A rainbow takes every colour beside it, clouded or not, and single bubbles too.
        f.ShowRange(Shot(BubblePrefab.Type.Rainbow), new Vector2Int(-4, -1));
        Assert.IsType<BubbleEffectRangeIndicatorController.RainbowBubbleEffectIndicator>(f.marks.m_currentCollisionIndicator);
        Assert.Equal(Cells((-4, 0), (-3, 0), (-2, 0)), f.MarkedCells());
    }

    [Fact]
    public void Bubbles_above_the_visible_top_row_are_left_to_the_rainbow()
    {
        // A column of one colour far taller than the screen.
        var column = Enumerable.Range(0, 26).Select(i => Def(0, -i, 1)).ToList();
        using var f = new AimFixture(column);
        int top = f.game.m_boardManager.GetVisibleTopRow(true, 1);
        Assert.True(top < 0 && top > -24, "the column should reach above the screen: top row " + top);
        var target = new Vector2Int(1, -25);
        f.ShowRange(Shot(BubblePrefab.Type.Color, 1), target);
        var visible = column.Where(d => d.pos.y <= top).Select(d => d.pos).OrderBy(p => p.y).ToList();
        Assert.Equal(visible, f.MarkedCells());
        f.ShowRange(Shot(BubblePrefab.Type.Rainbow), target);
        Assert.Equal(column.Count, f.MarkedCells().Count);
    }

    // Around the landing cell (0,-1): a chameleon locked to colour 2, wood, a bomb and closed iron.
    [Theory]
    [InlineData((byte)1, false)]
    [InlineData((byte)2, true)]
    public void Specials_beside_the_landing_cell_are_marked_unless_locked_to_another_colour(byte shotColor, bool chameleonMarked)
    {
        var chameleon = Def(0, 0, 0, BubblePrefab.Type.Chameleon);
        chameleon.fragileColor = 2;
        using var f = new AimFixture(new[]
        {
            Def(-1, 0, 3), chameleon, Def(1, 0, 0, BubblePrefab.Type.Wood), Def(2, 0, 3),
            Def(-1, -1, 0, BubblePrefab.Type.Bomb), Def(1, -1, 0, BubblePrefab.Type.Iron),
        });
        f.ShowRange(Shot(BubblePrefab.Type.Color, shotColor), new Vector2Int(0, -1));
        var expected = chameleonMarked ? Cells((0, 0), (1, 0), (-1, -1)) : Cells((1, 0), (-1, -1));
        Assert.Equal(expected, f.MarkedCells());
    }

    static List<Vector2Int> WithinTwo(Tolva.BubbleGameNS.Board board, Vector2Int center)
    {
        var c = HexGrid.OffsetPointToCubePoint(center);
        var list = new List<Vector2Int>();
        for (int y = center.y - 3; y <= center.y + 3; y++)
            for (int x = center.x - 4; x <= center.x + 4; x++)
            {
                var p = new Vector2Int(x, y);
                if (HexGrid.OffsetPointToCubePoint(p).CubePointDistance(c) <= 2 && board.IsValidOffsetPoint(p, true)) list.Add(p);
            }
        list.Sort((a, b) => a.y != b.y ? a.y.CompareTo(b.y) : a.x.CompareTo(b.x));
        return list;
    }

    [Fact]
    public void A_big_bomb_marks_the_cells_within_two_steps_that_lie_on_the_board()
    {
        using var f = new AimFixture(Enumerable.Range(-5, 11).Select(x => Def(x, 0, (byte)(1 + (x & 1)))));
        foreach (var target in new[] { new Vector2Int(0, -3), new Vector2Int(1, -4), new Vector2Int(-5, -2), new Vector2Int(4, -1), new Vector2Int(2, 0) })
        {
            f.ShowRange(Shot(BubblePrefab.Type.BigBomb), target);
            Assert.Equal(WithinTwo(f.board, target), f.MarkedCells());
        }
        f.ShowRange(Shot(BubblePrefab.Type.BigBomb), new Vector2Int(0, -3));
        Assert.Equal(19, f.MarkedCells().Count);
        // Nothing to land in (a side wall end), nothing marked.
        f.context.hasTargetCell = false;
        f.marks.RefreshData();
        Assert.Empty(f.MarkedCells());
    }

    // A board 21 cells wide: the strike takes its whole row, far beyond the middle eleven columns.
    [Fact]
    public void Lightning_marks_the_whole_row_it_strikes_across_a_wide_board()
    {
        using var f = new AimFixture(Enumerable.Range(-10, 21).Select(x => Def(x, 0, (byte)(1 + (x & 1)))), width: 21);
        Assert.Equal(10, Tolva.BubbleGameNS.Board.sMaxBubbleInRowHalf);
        var lightning = Shot(BubblePrefab.Type.Lightning);
        lightning.tags |= T.Booster;
        // Hitting the bubble at (3,0) from (3,-1) strikes the bubble's own row.
        f.ShowRange(lightning, new Vector2Int(3, -1), new Vector2Int(3, 0));
        Assert.Equal(Enumerable.Range(-10, 21).Select(x => new Vector2Int(x, 0)).ToList(), f.MarkedCells());
        // With no bubble hit, the landing cell's row; an odd row holds one cell fewer.
        f.ShowRange(lightning, new Vector2Int(-7, -3));
        Assert.Equal(Enumerable.Range(-10, 20).Select(x => new Vector2Int(x, -3)).ToList(), f.MarkedCells());
    }

    [Fact]
    public void Showing_again_with_another_kind_of_bubble_returns_the_old_marks_to_the_pool()
    {
        using var f = new AimFixture(ColorRow());
        f.host.RunFrames(2);
        f.ShowRange(Shot(BubblePrefab.Type.BigBomb), new Vector2Int(0, -3));
        var bomb = f.marks.m_currentCollisionIndicator;
        int shown = bomb.m_indicatorList.Count;
        f.ShowRange(Shot(BubblePrefab.Type.Color, 1), new Vector2Int(2, -1));
        Assert.Empty(bomb.m_indicatorList);
        Assert.Equal(2, f.MarkedCells().Count);
        // Every mark made is either shown or idle in the pool.
        Assert.Equal(f.marks.m_createdCount, f.marks.m_indicatorPool.Count + 2);
        Assert.True(f.marks.m_createdCount >= Math.Max(shown, BubbleEffectRangeIndicatorController.kPrewarmCount));
        // The loaded bubble changing while marks show: its own indicator takes over at the next refresh.
        f.context.bubbleToShoot = Shot(BubblePrefab.Type.BigBomb);
        f.context.targetCellPoint = new Vector2Int(0, -3);
        f.marks.RefreshData();
        Assert.Same(bomb, f.marks.m_currentCollisionIndicator);
        Assert.Equal(19, f.MarkedCells().Count);
        // Losing the landing cell empties the marks but keeps the indicator.
        f.context.hasTargetCell = false;
        f.marks.RefreshData();
        Assert.Same(bomb, f.marks.m_currentCollisionIndicator);
        Assert.Empty(f.MarkedCells());
        f.marks.StopShow();
        Assert.Null(f.marks.m_currentCollisionIndicator);
        Assert.Equal(f.marks.m_createdCount, f.marks.m_indicatorPool.Count);
        Assert.All(f.marks.m_indicatorPool, t => Assert.False(t.gameObject.activeSelf));
    }

    [Fact]
    public void Marks_spin_half_a_turn_a_second_clockwise()
    {
        using var f = new AimFixture(ColorRow());
        f.ShowRange(Shot(BubblePrefab.Type.Color, 1), new Vector2Int(2, -1));
        f.host.RunFrames(30);
        var marks = f.marks.m_currentCollisionIndicator.m_indicatorList;
        Assert.All(marks, t => Assert.Equal(-90f, t.localRotationZ, 1));
        Assert.All(marks, t => Assert.Equal(BubbleView.kScale, t.localScale.X, 4));
    }
}
