/*
 * Checks where the board stops scrolling, how long the scroll lasts, and how bubble springs wake,
 * settle and leave the manager's list. Scroll tests load rows first, then call the scroller's
 * Setup, request a focus and run frames until m_focusingTarget clears; ScrollToRest wraps those
 * steps. Spring tests attach a view through GiveView, because the fixture's bubbles have none,
 * then push the spring and compare the view's position with its rest position.
 */
using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.Tests.Turn;

/// <summary>Where the board comes to rest and how long it takes; springs that settle and stop costing work.</summary>
public class ScrollAndSpringTests
{
    /// <summary>
    /// Odd rows are one cell shorter, as the staggered grid needs: Rows(3, 11) gives lengths 11, 10
    /// and 11.
    /// </summary>
    static string[] Rows(int count, int width)
    {
        var rows = new string[count];
        for (int r = 0; r < count; r++) rows[r] = new string('1', (r & 1) == 0 ? width : width - 1);
        return rows;
    }

    /// <summary>
    /// Worked out from the board on each call, so the result follows the scroll.
    /// </summary>
    static float RowWorldY(TurnFixture f, int row) => f.board.OffsetPointToWorldPosition(new Vector2Int(0, row)).Y;

    static int ScrollToRest(TurnFixture f)
    {
        f.scroller.Setup();
        f.scroller.RequestFocusTargetView();
        int frames = 0;
        // The limit of 600 frames, ten seconds at 60 a second, turns a scroll that never ends into
        // a failed assertion instead of a hang.
        while (f.scroller.m_focusingTarget && frames < 600)
        {
            f.host.Frame();
            frames++;
        }
        Assert.False(f.scroller.m_focusingTarget, "the scroll did not end");
        return frames;
    }

    [Theory]
    // A board taller than the room between the targets rests its bottom row k row heights above the zero row,
    // k growing with the width: four on 11 cells, five on 13.
    [InlineData(11, 4)]
    [InlineData(13, 5)]
    public void A_tall_board_rests_its_bottom_row_above_the_zero_row(int width, int rowsAbove)
    {
        var f = new TurnFixture(width);
        // Sixteen rows are too tall for the room between the targets, so the bottom row decides
        // the resting place; with three rows the top row does.
        f.LoadRows(0, Rows(16, width));
        ScrollToRest(f);
        float expected = f.hooks.zeroRowWorldPositionY + f.board.m_rowHeight * rowsAbove;
        Assert.Equal(expected, RowWorldY(f, f.board.m_bottomRowY), 3);
    }

    [Fact]
    public void A_short_board_rests_its_top_row_under_the_top_bar()
    {
        var f = new TurnFixture();
        f.LoadRows(0, Rows(3, 11));
        ScrollToRest(f);
        Assert.Equal(f.scroller.m_topRowTargetPositionY, RowWorldY(f, f.board.m_topRowY), 3);
        Assert.True(RowWorldY(f, f.board.m_bottomRowY) > f.scroller.m_bottomRowTargetPositionY);
    }

    /// <summary>
    /// Up to distance 1 the time stays at 0.3 s and from 6 on at 1 s. The middle case fits a
    /// straight line between them: 0.3 + 2.5 / 5 * 0.7 = 0.65.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.3f)]
    [InlineData(1f, 0.3f)]
    [InlineData(3.5f, 0.65f)]
    [InlineData(6f, 1f)]
    [InlineData(10f, 1f)]
    public void A_scroll_lasts_from_three_tenths_to_one_second_by_its_distance(float distance, float seconds)
    {
        Assert.Equal(seconds, BoardScroller.ScrollDuration(distance), 4);
    }

    [Fact]
    public void A_scroll_takes_its_planned_time_and_a_request_meanwhile_does_not_restart_it()
    {
        var f = new TurnFixture();
        f.LoadRows(0, Rows(3, 11));
        f.scroller.Setup();
        // Measured before the request, because the scroll then moves the bottom position and the
        // distance shrinks.
        float distance = MathF.Abs(f.scroller.GetBoardBottomRowTargetPosition() - f.scroller.GetBoardBottomPosition());
        float planned = BoardScroller.ScrollDuration(distance);
        f.scroller.RequestFocusTargetView();
        // Even the shortest scroll, 0.3 s, takes about 18 frames, so after five the second request
        // arrives in mid-scroll.
        f.host.RunFrames(5);
        float start = f.scroller.m_scrollTimeStart;
        f.scroller.RequestFocusTargetView();
        f.host.Frame();
        Assert.Equal(start, f.scroller.m_scrollTimeStart);
        // Six frames have already run: five before the second request and one after it.
        int frames = 6;
        while (f.scroller.m_focusingTarget && frames < 600)
        {
            f.host.Frame();
            frames++;
        }
        // Two frames of slack on either side absorb the rounding of the start and end to whole
        // frames.
        Assert.InRange(frames / 60f, planned - 2f / 60f, planned + 2f / 60f);
    }

    [Fact]
    public void A_request_while_the_board_rests_does_nothing()
    {
        var f = new TurnFixture();
        f.LoadRows(0, Rows(3, 11));
        ScrollToRest(f);
        var at = f.board.m_boardTransform.position;
        f.scroller.RequestFocusTargetView();
        Assert.False(f.scroller.m_focusingTarget);
        // A few frames are run because a wrongly started scroll would show only once time passes.
        f.host.RunFrames(3);
        Assert.Equal(at, f.board.m_boardTransform.position);
    }

    /// <summary>Gives the bubble at the cell a bare view at its rest position, so its spring has something to move.</summary>
    static BubbleView GiveView(TurnFixture f, int x, int y)
    {
        var b = f.At(x, y);
        var go = new GameObject("View", f.board.m_bubbleContainerTransform);
        var view = go.AddComponent<BubbleView>();
        view.m_transform = go.transform;
        // The view's parent is the bubble container, so its local position can be compared
        // directly with boardPosition.
        view.m_transform.localPosition = b.boardPosition;
        b.bubbleView = view;
        return view;
    }

    [Fact]
    public void A_pushed_spring_swings_back_to_rest_then_sleeps_and_leaves_the_fixed_step()
    {
        var f = new TurnFixture();
        f.LoadRows(0, "111........");
        var b = f.At(-4, 0);
        var view = GiveView(f, -4, 0);
        var rest = b.boardPosition;
        Assert.Empty(f.manager.m_awakeSprings);
        b.bubbleSpring.AddForce(new Vector2(200f, 0f));
        // The push puts the spring on the list at once, before any frame runs.
        Assert.Single(f.manager.m_awakeSprings);
        f.host.RunFrames(3);
        Assert.True(view.m_transform.localPosition.X > rest.X + 0.01f, "the push did not move the view");
        Assert.True(f.host.RunUntil(() => b.bubbleSpring.m_isSleep, 600), "the spring never slept");
        Assert.InRange(view.m_transform.localPosition.X, rest.X - 0.01f, rest.X + 0.01f);
        // One more frame lets the manager drop the spring that has just fallen asleep.
        f.host.Frame();
        Assert.Empty(f.manager.m_awakeSprings);
        // Asleep and off the list, a second push wakes it again.
        b.bubbleSpring.AddForce(new Vector2(0f, 200f));
        Assert.Single(f.manager.m_awakeSprings);
    }

    [Fact]
    public void A_spring_whose_bubble_left_the_board_is_not_ticked_again()
    {
        var f = new TurnFixture();
        f.LoadRows(0, "111........");
        var b = f.At(-4, 0);
        var view = GiveView(f, -4, 0);
        // Held in a local so that the last assertion can look for this very spring in the pool.
        var spring = b.bubbleSpring;
        spring.AddForce(new Vector2(200f, 0f));
        f.host.Frame();
        // Only one frame has passed since the push, so the spring is still in motion when its
        // bubble leaves; any later tick would shift the view.
        f.manager.DetachBubbleOnBoard(b, false);
        var at = view.m_transform.localPosition;
        f.host.RunFrames(3);
        Assert.Equal(at, view.m_transform.localPosition);
        Assert.Empty(f.manager.m_awakeSprings);
        Assert.Contains(spring, f.manager.m_bubbleSpringPool);
    }
}
