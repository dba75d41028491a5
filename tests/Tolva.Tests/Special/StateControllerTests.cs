/*
 * Checks the changes special bubbles make between shots, by reading a bubble's definition before
 * and after a turn. Most tests use QuietShot, which pops nothing, so a difference comes from the
 * state controllers and not from a match. Tests that take several turns free the landing cell in
 * between, or aim at the next cell. The last test steps the frames of a single turn itself to see
 * in what order the two stages act.
 */
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.Tests.Turn;
using Tag = Tolva.BubbleGameNS.BubbleTagDef.Tag;
using Kind = Tolva.BubbleGameNS.BubblePrefab.Type;

namespace Tolva.Tests.Special;

/// <summary>The between-shot state changes: blockers, black holes, modified bubbles, lasers and chameleons.</summary>
public class StateControllerTests
{
    /// <summary>
    /// Attribute arguments must be constants, so a case names the state it watches and Read looks
    /// it up in the definition.
    /// </summary>
    public enum Flag { BlockerClosed, BlackHoleClosed, ModifiedAdd }

    static bool Read(BubbleDef d, Flag flag) => flag switch
    {
        Flag.BlockerClosed => d.blockerCloseState,
        Flag.BlackHoleClosed => d.blackHoleCloseState,
        _ => d.modifiedAddState,
    };

    /// <summary>
    /// Two turns bring the state back to where it began, which would fail if a turn flipped it
    /// twice or not at all.
    /// </summary>
    [Theory]
    [InlineData(Kind.Color, Tag.Blocker, (byte)2, Flag.BlockerClosed)]
    [InlineData(Kind.BlackHole, Tag.Absort | Tag.AutoSwitchAbsortState, (byte)0, Flag.BlackHoleClosed)]
    [InlineData(Kind.Modified, Tag.Modified, (byte)0, Flag.ModifiedAdd)]
    public void A_state_flips_once_every_turn(Kind kind, Tag tags, byte color, Flag flag)
    {
        var f = SpecialBoard.Make(SpecialBoard.Special(0, -1, kind, tags, color));
        var b = f.At(0, -1);
        bool start = Read(b.def, flag);
        f.QuietShot();
        Assert.Equal(!start, Read(b.def, flag));
        // The first shot still fills (-5, -1), so this one lands beside it, in a colour that
        // matches neither that bubble nor the roof.
        f.Shoot(-4, -1, 6);
        Assert.Equal(start, Read(b.def, flag));
        Assert.Empty(f.errors);
    }

    [Fact]
    public void A_blocker_above_the_visible_top_keeps_its_state()
    {
        var f = SpecialBoard.Make(SpecialBoard.Special(0, -1, Kind.Color, Tag.Blocker, 2));
        // Lowers the top of the visible area until row -1 lies above it; the next line confirms
        // this, as the test would prove nothing otherwise.
        f.hooks.m_boardWorldTop = -4f;
        Assert.True(f.manager.GetVisibleTopRow(true, 1) < -1);
        f.QuietShot();
        Assert.False(f.At(0, -1).def.blockerCloseState);
    }

    [Fact]
    public void The_modified_change_holds_the_turn_for_its_animation()
    {
        var f = SpecialBoard.Make(SpecialBoard.Special(0, -1, Kind.Modified, Tag.Modified));
        float start = Time.time;
        f.QuietShot();
        // The shot itself takes time as well, so the duration is a lower bound.
        Assert.True(Time.time - start >= ModifiedBubbleController.kDuration, "the turn ended before the face swap");
        Assert.Equal(0, f.system.m_modifiedBubbleController.m_runningCount);
    }

    [Fact]
    public void A_laser_always_turns_to_an_allowed_rotation()
    {
        var f = SpecialBoard.Make(SpecialBoard.Special(0, -1, Kind.DirectionalLaser, Tag.DirectionalLaser));
        var b = f.At(0, -1);
        for (int turn = 0; turn < 6; turn++)
        {
            byte before = b.def.rotation;
            f.QuietShot();
            // Clear the landing cell so that the next shot lands there again.
            f.manager.RemoveBubbleFromBoard(f.At(-5, -1));
            Assert.NotEqual(before, b.def.rotation);
            Assert.Contains(b.def.rotation, new byte[] { 0, 3, 4, 5 });
        }
    }

    /// <summary>
    /// The pairs follow (6 - rotation) * 60: rotation 4 gives 120, and 0 gives a full 360 rather
    /// than 0.
    /// </summary>
    [Theory]
    [InlineData(0, 360)]
    [InlineData(3, 180)]
    [InlineData(4, 120)]
    [InlineData(5, 60)]
    public void Laser_rotations_map_to_degrees(int rotation, int degrees) =>
        Assert.Equal(degrees, DirectionalLaserController.RotationToDegree(rotation));

    [Fact]
    public void A_chameleon_takes_another_colour_of_the_board()
    {
        var f = SpecialBoard.Make(SpecialBoard.Special(0, -1, Kind.Color, Tag.Chameleon, 2), TurnFixture.Def(2, -1, 3));
        var b = f.At(0, -1);
        for (int turn = 0; turn < 4; turn++)
        {
            byte before = b.def.color;
            f.QuietShot();
            f.manager.RemoveBubbleFromBoard(f.At(-5, -1));
            // The list of board colours is brought up to date after the removal, so the new colour
            // is compared with what is really left on the board.
            f.manager.UpdateBubbleColorStat();
            Assert.NotEqual(before, b.def.color);
            Assert.Contains(b.def.color, f.manager.m_onBoardColors);
        }
        Assert.Empty(f.errors);
    }

    [Fact]
    public void Stage_zero_runs_before_stage_one_and_each_once_a_turn()
    {
        // A blocker flips at stage 0, the wheel turns its ring at stage 1.
        var f = SpecialBoard.Make(
            SpecialBoard.Special(3, -1, Kind.Color, Tag.Blocker, 2),
            SpecialBoard.Special(0, -1, Kind.Wheel, Tag.MoveAround),
            TurnFixture.Def(-1, -1, 1));
        var blocker = f.At(3, -1);
        var ringed = f.At(-1, -1);
        var ringStart = ringed.def.pos;
        // -1 means not seen yet; each then keeps the number of the first frame in which its change
        // was visible.
        int flippedAt = -1, turnedAt = -1;
        var def = TurnFixture.Def(-5, -1, 7);
        BubbleDefBuilder.Build(def);
        // Fired directly instead of through QuietShot, so that the condition below can look at the
        // board during the turn.
        f.system.ShootPlayerBubbleAt(def, def.pos, new System.Numerics.Vector2(0f, 1f));
        Assert.True(f.host.RunUntil(() =>
        {
            if (flippedAt < 0 && blocker.def.blockerCloseState) flippedAt = Time.frameCount;
            if (turnedAt < 0 && ringed.def.pos != ringStart) turnedAt = Time.frameCount;
            return !f.system.IsBusy();
        }, 3000));
        Assert.True(flippedAt > 0 && turnedAt > 0);
        Assert.True(flippedAt < turnedAt, $"stage 0 at frame {flippedAt}, stage 1 at {turnedAt}");
        // Still closed at the end of the turn: a second flip would have opened it again.
        Assert.True(blocker.def.blockerCloseState);
        Assert.True(f.system.m_context.changeState_stage0_fired && f.system.m_context.changestate_stage1_fired);
    }
}
