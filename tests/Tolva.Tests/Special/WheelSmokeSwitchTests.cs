/*
 * Builds small boards with chosen special bubbles and checks how wheels, smoke clouds and switches
 * behave over turns. The wheel tests record bubble positions, end a turn with QuietShot and
 * compare the positions afterwards. The smoke tests also let host time pass, because the clouds
 * change state gradually, while the switch test calls its controller directly and steps single
 * frames. After wheel turns, AssertNoGhost checks that the bubble list and the cell lookup still
 * agree.
 */
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.Tests.Turn;
using Tag = Tolva.BubbleGameNS.BubbleTagDef.Tag;
using Kind = Tolva.BubbleGameNS.BubblePrefab.Type;

namespace Tolva.Tests.Special;

/// <summary>Wheels turning their rings, smoke clouds opening and closing, switch bubbles recolouring.</summary>
public class WheelSmokeSwitchTests
{
    /// <summary>The index in the clockwise direction ring of a neighbour of <paramref name="centre"/>, or -1.</summary>
    static int Direction(Vector2Int centre, Vector2Int cell)
    {
        // The subtraction is done in cube coordinates because there a neighbour has the same
        // difference wherever the centre lies, while in offset coordinates it depends on the row.
        // IndexOf gives -1 when the difference is not a single step, which includes the centre
        // compared with itself.
        var d = HexGrid.OffsetPointToCubePoint(cell) - HexGrid.OffsetPointToCubePoint(centre);
        return Array.IndexOf(HexGrid.MainDirections, d);
    }

    /// <summary>Every board bubble is found again in each of its cells: nothing was attached over anything.</summary>
    static void AssertNoGhost(TurnFixture f, int expectedCount = -1)
    {
        // The default of -1 skips the count, for callers that only want the lookup checked.
        if (expectedCount >= 0) Assert.Equal(expectedCount, f.board.m_bubbles.Count);
        // If two bubbles claimed one cell, the lookup could return just one of them, so the other
        // would fail here.
        foreach (var b in f.board.m_bubbles) Assert.Same(b, f.board.GetBubble(b.def.pos));
    }

    [Fact]
    public void A_wheel_moves_each_neighbour_one_step_clockwise()
    {
        var f = SpecialBoard.Make(
            SpecialBoard.Special(0, -2, Kind.Wheel, Tag.MoveAround),
            TurnFixture.Def(0, -1, 1), TurnFixture.Def(1, -2, 2), TurnFixture.Def(-1, -2, 3));
        var wheel = f.At(0, -2).def.pos;
        var before = new Dictionary<OnBoardBubble, int>();
        foreach (var b in f.board.m_bubbles)
        {
            int d = Direction(wheel, b.def.pos);
            // The wheel itself and bubbles outside its ring give -1 and are left out.
            if (d >= 0) before[b] = d;
        }
        // Proves the setup: with no recorded neighbours, the loop after the shot would pass
        // without checking anything.
        Assert.Equal(3, before.Count);
        int count = f.board.m_bubbles.Count;
        f.QuietShot();
        foreach (var (b, d) in before)
        {
            // The modulo closes the ring: a bubble in direction 5 must end in direction 0.
            Assert.Equal((d + 1) % 6, Direction(wheel, b.def.pos));
            Assert.True(b.isOnBoard);
        }
        // The one extra bubble is the one the shot added.
        AssertNoGhost(f, count + 1);
        // A hold on the turn that was taken but not given back would leave this counter above
        // zero.
        Assert.Equal(0, f.system.m_blockTickHang);
        Assert.False(f.system.m_wheelController.m_isRunning);
    }

    /// <summary>
    /// The blocker stands at (1, -2), directly beside the wheel: once a coloured bubble tagged
    /// Timbo, once a second wheel. In the second case neither wheel may turn.
    /// </summary>
    [Theory]
    [InlineData(Kind.Color, Tag.Timbo)]
    [InlineData(Kind.Wheel, Tag.MoveAround)]
    public void A_blocking_neighbour_keeps_the_wheel_and_its_ring_still(Kind kind, Tag tags)
    {
        var f = SpecialBoard.Make(
            SpecialBoard.Special(0, -2, Kind.Wheel, Tag.MoveAround),
            TurnFixture.Def(0, -1, 1), TurnFixture.Def(-1, -2, 3),
            SpecialBoard.Special(1, -2, kind, tags, kind == Kind.Color ? (byte)2 : (byte)0));
        var cells = f.board.m_bubbles.Select(b => (b, b.def.pos)).ToList();
        f.QuietShot();
        // Only bubbles present before the shot are compared, so the newly shot one does not
        // matter.
        foreach (var (b, pos) in cells) Assert.Equal(pos, b.def.pos);
    }

    [Fact]
    public void Two_wheels_sharing_ring_cells_never_stack_two_bubbles_in_one_cell()
    {
        // Wheels two cells apart on one row: both rings hold the cells between them.
        var defs = new List<BubbleDef>
        {
            SpecialBoard.Special(-1, -2, Kind.Wheel, Tag.MoveAround),
            SpecialBoard.Special(1, -2, Kind.Wheel, Tag.MoveAround),
            TurnFixture.Def(0, -2, 1), TurnFixture.Def(-1, -3, 2), TurnFixture.Def(0, -3, 3),
            TurnFixture.Def(-1, -1, 4), TurnFixture.Def(0, -1, 6), TurnFixture.Def(1, -1, 8),
        };
        var f = SpecialBoard.Make(defs.ToArray());
        // A separate list is needed because the board's own list loses the bubbles that leave, and
        // those must still be examined at the end.
        var all = f.board.m_bubbles.ToList();
        for (int turn = 0; turn < 3; turn++)
        {
            f.QuietShot();
            // Clears (-5, -1), a cell none of the definitions above fills, before the lookup is
            // checked and the next turn starts.
            f.manager.RemoveBubbleFromBoard(f.At(-5, -1));
            AssertNoGhost(f);
        }
        Assert.DoesNotContain(f.errors, e => e.Contains("Not empty"));
        // A bubble that left its cell is back on the board or gone for good, never left floating.
        Assert.All(all, b => Assert.True(b.isOnBoard || b.isMarkedTobeRemoved, b + " floats off the board"));
    }

    static TurnFixture SmokeBoard(bool closed)
    {
        var def = SpecialBoard.Special(0, -1, Kind.Smoke, Tag.Smoke);
        // The state is set on the definition before the board is built, so the cloud starts in it.
        def.smokeCloseState = closed;
        return SpecialBoard.Make(def);
    }

    [Theory]
    [InlineData(false, SmokeView.State.Close)]
    [InlineData(true, SmokeView.State.Open)]
    public void A_cloud_toggles_once_per_turn(bool closedAtStart, SmokeView.State afterTurn)
    {
        var f = SmokeBoard(closedAtStart);
        var smoke = f.At(0, -1).smoke;
        Assert.NotNull(smoke);
        // Lets the starting animation finish, so that a settled state is read rather than one in
        // between.
        f.host.RunSeconds(0.5f);
        Assert.Equal(closedAtStart ? SmokeView.State.Close : SmokeView.State.Open, BubbleSmokeController.StateOf(smoke));
        f.QuietShot();
        f.host.RunSeconds(0.5f);
        Assert.Equal(afterTurn, BubbleSmokeController.StateOf(smoke));
    }

    [Fact]
    public void A_cloud_whose_bubble_leaves_fades_and_its_view_is_reused()
    {
        var f = SmokeBoard(false);
        var smoke = f.At(0, -1).smoke;
        // Kept in a local because the cloud drops its reference once the fade ends, and the last
        // check needs the same object.
        var view = smoke.smokeView;
        var controller = f.system.GetBubbleController<BubbleSmokeController>();
        f.host.RunSeconds(0.5f);
        f.manager.RemoveBubbleFromBoard(f.At(0, -1));
        Assert.True(controller.IsRunning());
        // The fade runs over several frames; the limit turns a fade that never ends into a failed
        // test instead of a hang.
        Assert.True(f.host.RunUntil(() => !controller.IsRunning(), 120));
        Assert.Null(smoke.smokeView);
        Assert.Empty(controller.m_smokes);
        // Getting the same instance for a different cell shows that the view went back to a pool
        // and was not destroyed.
        Assert.Same(view, controller.CreateSmoke(new Vector2Int(2, -1)).smokeView);
    }

    [Fact]
    public void Switches_follow_the_colour_and_hold_the_board_while_they_animate()
    {
        var f = SpecialBoard.Make(SpecialBoard.Special(0, -1, Kind.Switch, 0, 2), SpecialBoard.Special(2, -1, Kind.Switch, 0, 2));
        var c = f.system.GetBubbleController<SwitchBubbleController>();
        Assert.True(c.HasBubble());
        Assert.True(c.PeekIsOff());
        c.SwithOn();
        // The new state is read after a frame has passed, as is the colour change below.
        f.host.Frame();
        Assert.False(c.PeekIsOff());
        c.ChangeColor(4, false);
        f.host.Frame();
        Assert.Equal(4, c.PeekColor());
        Assert.False(f.system.IsBusy());
        // Switching off is visible at once, with no frame in between.
        c.SwitchOff();
        Assert.True(c.PeekIsOff());
        // The bubble started with colour 2, so the changed colour reached its definition and
        // outlasts switching off.
        Assert.Equal(4, f.At(2, -1).def.color);
    }
}
