/*
 * Tests the shot supply, the aim limits, level normalising and the exit point of a ray from a box
 * without booting the game. Tests that need an engine object reset the runtime first and add the
 * one component to a new object. Supply tests fill a queue and empty it with Drain to compare
 * colours, and aim tests send one press and release through LastAim and look at the final event.
 */
using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.Tests.Session;

/// <summary>The shoot queue, the aim rules and level normalising, each on its own.</summary>
public class SessionRulesTests
{
    /// <summary>
    /// The reset comes before the object is made, so the turret does not share the runtime with
    /// objects of an earlier test.
    /// </summary>
    static BubbleTurret Turret()
    {
        Runtime.Reset();
        return new GameObject("Turret").AddComponent<BubbleTurret>();
    }

    /// <summary>
    /// Draws until the queue returns null, which marks its end. The queue is empty afterwards, so
    /// counts must be read before this call.
    /// </summary>
    static List<byte> Drain(ShootBubbleQueue q)
    {
        var list = new List<byte>();
        for (BubbleDef d; (d = q.NextPlayerBubble(false)) != null;) list.Add(d.color);
        return list;
    }

    [Theory]
    // Queue shorter than the shots: the rest are generated.
    [InlineData(new byte[] { 3, 5, 7 }, 5, 5, new byte[] { 3, 5, 7 })]
    // Queue longer than the shots: only the first ballCount are kept and the count never goes negative.
    [InlineData(new byte[] { 3, 5, 7, 3, 5 }, 2, 2, new byte[] { 3, 5 })]
    // A negative shot count plays nothing.
    [InlineData(new byte[] { 3 }, -4, 0, new byte[0])]
    public void The_supply_holds_the_level_shots_in_queue_order(byte[] queue, int ballCount, int expectedCount, byte[] firstLoaded)
    {
        var t = Turret();
        t.SetupShootQueue(new BubbleLevelDef { shootQueue = queue, ballCount = ballCount, bubbleColors = new byte[] { 3, 5, 7 } });
        Assert.Equal(expectedCount, t.m_shootBubbleQueue.GetPlayerBubbleCount());
        Assert.True(t.m_shootBubbleQueue.m_generatedCount >= 0);
        var drawn = Drain(t.m_shootBubbleQueue);
        Assert.Equal(expectedCount, drawn.Count);
        // Only the leading colours are compared: in the first case two of the five shots are
        // generated, and their colours are not fixed.
        Assert.Equal(firstLoaded, drawn.GetRange(0, firstLoaded.Length));
    }

    [Fact]
    public void Colours_outside_the_level_set_are_replaced_and_an_empty_set_plays_colour_one()
    {
        var t = Turret();
        // Neither 0 nor 9 is a playable colour, so the level set ends up empty. Even the 4, usable
        // in itself, is then replaced by colour 1.
        t.SetupShootQueue(new BubbleLevelDef { shootQueue = new byte[] { 0, 9, 12, 4 }, ballCount = 4, bubbleColors = new byte[] { 0, 9 } });
        Assert.Equal(new byte[] { 1, 1, 1, 1 }, Drain(t.m_shootBubbleQueue));
    }

    [Fact]
    public void Removing_moves_takes_generated_first_then_the_last_loaded_and_returns_the_rest()
    {
        var q = new ShootBubbleQueue();
        q.SetRandomColor(new List<byte> { 1 });
        q.AddPredefineColor(new byte[] { 1, 2, 3, 4, 5 });
        q.AddPlayerColorBubble(1);
        // Six bubbles wait: five loaded and one generated. Taking three removes the generated one,
        // then 5 and 4, which leaves 1, 2, 3 and nothing owed, hence 0.
        Assert.Equal(0, q.DecreasePlayerBubble(3, true));
        Assert.Equal(0, q.m_generatedCount);
        Assert.Equal(new byte[] { 1, 2, 3 }, Drain(q));
        // Drain has emptied the queue, so the one move asked for cannot be taken and comes back as
        // 1.
        Assert.Equal(1, q.DecreasePlayerBubble(1, true));
    }

    static InputData LastAim(PlayerAimInput aim, Vector2 press, Vector2? drag, Vector2 release)
    {
        InputData last = null;
        // Each event overwrites the last, so the one from the release remains. The fields are
        // copied, so a later change to the event's object cannot alter the result.
        InputData.s_onAimEvent += d => last = new InputData { isDown = d.isDown, dir = d.dir, goodShoot = d.goodShoot };
        aim.PointerDown(press, 0);
        if (drag.HasValue) aim.PointerDrag(drag.Value, 0);
        aim.PointerUp(release);
        return last;
    }

    [Theory]
    // Straight up shoots.
    [InlineData(0f, 5f, float.NaN, float.NaN, 0f, 5f, true, 90f)]
    // 9 degrees is clamped to 10 and refused; 171 to 170.
    [InlineData(9.8769f, 1.5643f, float.NaN, float.NaN, 9.8769f, 1.5643f, false, 10f)]
    [InlineData(-9.8769f, 1.5643f, float.NaN, float.NaN, -9.8769f, 1.5643f, false, 170f)]
    // A tap on the start has no direction.
    [InlineData(0f, 0f, float.NaN, float.NaN, 0f, 0f, false, float.NaN)]
    // Going below first locks the press: no shot even when released above.
    [InlineData(0f, -2f, 0f, 4f, 0f, 4f, false, float.NaN)]
    // Starting up and ending below the start line refuses the shot.
    [InlineData(0f, 3f, 2f, -0.5f, 2f, -0.5f, false, 10f)]
    public void A_release_shoots_only_upwards_within_the_angle_limits(float px, float py, float dx, float dy, float rx, float ry, bool good, float angle)
    {
        Runtime.Reset();
        var aim = new GameObject("Aim").AddComponent<PlayerAimInput>();
        aim.SetStartPosition(Vector2.Zero);
        aim.EnableInput();
        // NaN for dx means no drag between press and release, and NaN for the angle means that the
        // direction is not checked.
        var last = LastAim(aim, new Vector2(px, py), float.IsNaN(dx) ? null : new Vector2(dx, dy), new Vector2(rx, ry));
        Assert.NotNull(last);
        Assert.False(last.isDown);
        Assert.Equal(good, last.goodShoot);
        if (!float.IsNaN(angle)) Assert.Equal(angle, MathF.Atan2(last.dir.Y, last.dir.X) * 180f / MathF.PI, 2);
    }

    [Fact]
    public void Level_data_with_missing_arrays_a_negative_shot_count_or_unsorted_scores_is_normalised()
    {
        Runtime.Reset();
        var def = JsonUtility.FromJson<BubbleLevelDef>("{\"ballCount\":-3,\"scores\":[300,100,200]}");
        // Set to null by hand, so this case does not depend on what the JSON reader leaves in an
        // absent array.
        def.shootQueue = null;
        BubbleGame.NormalizeLevel(def);
        Assert.Equal(0, def.ballCount);
        Assert.Equal(new[] { 100, 200, 300 }, def.scores);
        Assert.NotNull(def.shootQueue);
        Assert.NotNull(def.bubbles);
        Assert.NotNull(def.bugs);
    }

    [Fact]
    public void The_fire_ball_leaves_the_box_through_its_side_or_top()
    {
        var up = BubbleMovement.RayBoxExit(new Vector2(0, 0), new Vector2(0, 1), new Vector2(-5, -2), new Vector2(5, 10));
        Assert.Equal(new Vector2(0, 10), up);
        // The diagonal meets the side x = 5 after about 7.07 units and the top y = 10 only after
        // about 14.14. The nearer one counts, so it leaves at (5, 5).
        var side = BubbleMovement.RayBoxExit(new Vector2(0, 0), Vector2.Normalize(new Vector2(1, 1)), new Vector2(-5, -2), new Vector2(5, 10));
        // Compared to three decimals, because normalising the direction brings in rounding.
        Assert.Equal(5f, side.X, 3);
        Assert.Equal(5f, side.Y, 3);
    }
}
