/*
 * Tests the pay-out after a win, in which the bubbles left in the turret and its supply fly out
 * and score 500 points each. The first tests check the static helpers for flight time, target
 * area, move curve and skip label with plain numbers. The rest boot a level, alter the turret or
 * controller, start the sequence through BeginWin and run frames until the emitting flag clears.
 * Scores are mostly compared from the first emission, because the board drop before it also
 * scores.
 */
using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.Tests.Foundation;

namespace Tolva.Tests.Rewards;

public class EmitAllBubbleTests
{
    static readonly Vector2 kAreaMin = new Vector2(-4f, 2f), kAreaMax = new Vector2(4f, 8f);

    // Start below the middle of the area: straight up is the nearest point, the top-right corner the farthest.
    [Theory]
    [InlineData(0f, 2f, 0.5f)]
    [InlineData(4f, 8f, 0.8f)]
    public void A_flight_near_the_start_takes_half_a_second_and_one_to_the_far_corner_eight_tenths(float x, float y, float expected)
    {
        // From (0, -6) the nearest point (0, 2) is 8 units away and takes 0.5 s; the far corner
        // (4, 8) is about 14.56 away and takes 0.8 s.
        var start = new Vector3(0f, -6f, 0f);
        foreach (float factor in new[] { 0.8f, 1f, 1.2f })
        {
            float d = EmitAllBubbleController.FlightDuration(start, new Vector3(x, y, 0f), kAreaMin, kAreaMax, factor);
            // The factor may move the time by a fifth either way: 0.5 s may become 0.4 to 0.6 s.
            // The exact value is checked with a factor of 1.
            Assert.InRange(d, expected * 0.8f - 1e-4f, expected * 1.2f + 1e-4f);
        }
        Assert.Equal(expected, EmitAllBubbleController.FlightDuration(start, new Vector3(x, y, 0f), kAreaMin, kAreaMax, 1f), 3);
    }

    // An area collapsed onto one point (a degenerate stage) made the near and far distances equal.
    [Fact]
    public void Equal_near_and_far_distances_give_a_finite_duration()
    {
        var point = new Vector2(0f, 3f);
        float d = EmitAllBubbleController.FlightDuration(new Vector3(0f, -5f, 0f), new Vector3(0f, 3f, 0f), point, point, 1f);
        Assert.True(float.IsFinite(d));
        // With no spread between near and far, the duration is that of the nearest point.
        Assert.Equal(0.5f, d, 3);
    }

    [Fact]
    public void The_target_area_is_the_upper_half_of_the_board_one_unit_in()
    {
        // This board spans x from -5 to 5 and y from -4 to 8. The sides and top move in by one,
        // giving -4, 4 and 7, while the lower edge stays at the centre height of 2.
        var board = new Bounds(new Vector3(0f, 2f, 0f), new Vector3(10f, 12f, 0f));
        EmitAllBubbleController.GetTargetArea(board, out var min, out var max);
        Assert.Equal(new Vector2(-4f, 2f), min);
        Assert.Equal(new Vector2(4f, 7f), max);
    }

    [Fact]
    public void The_move_curve_reaches_one_at_the_end()
    {
        var curve = EmitAllBubbleController.DefaultMoveCurve();
        Assert.Equal(0f, curve.Evaluate(0f), 4);
        Assert.Equal(1f, curve.Evaluate(1f), 4);
        // More than half the way is covered at half time, so the bubble starts fast and slows
        // down.
        Assert.True(curve.Evaluate(0.5f) > 0.5f);
    }

    /// <summary>
    /// The index counts from zero, so (0, 5) is level 6 and (0, 6) is level 7. The first level of
    /// group 1 shows no label either. A negative group stands for the invalid name, which a test
    /// play has.
    /// </summary>
    [Theory]
    [InlineData(0, 5, false)]
    [InlineData(0, 6, true)]
    [InlineData(1, 0, false)]
    [InlineData(-1, -1, true)]
    public void The_skip_label_shows_from_level_7_and_in_test_plays(int group, int index, bool shows) =>
        Assert.Equal(shows, EmitAllBubbleController.ShowsSkipLabel(group < 0 ? LevelName.InvalidLevelName : new LevelName(group, index)));

    /// <summary>Level 1 with the super shooter: 3 loaded and <paramref name="shots"/> - 3 in the supply.</summary>
    static (HeadlessHost host, BubbleGame game) BootLoaded(int shots)
    {
        var r = RewardScene.Boot(RewardScene.Level(shots), ctx => ctx.hasSuperShoot = true);
        // Slot 2 is the third slot; finding it filled confirms that the super shooter loaded three
        // bubbles.
        Assert.True(r.game.m_turret.IsSlotHasBubble(2));
        return r;
    }

    /// <summary>
    /// Puts the game in the state of a win before starting the pay-out: completed, paused and with
    /// aiming off, so that no shot can change the turret meanwhile.
    /// </summary>
    static void BeginWin(BubbleGame game)
    {
        game.m_gameContext.gameIsCompleted = true;
        game.m_gameContext.gameIsPaused = true;
        game.m_aimInput.DisableInput();
        game.m_emitAllBubbleController.StartEmitAllBubble(game);
    }

    [Fact]
    public void Three_loaded_and_four_in_the_supply_fly_front_first_a_tenth_apart_and_score_3500()
    {
        using var data = new TestData();
        var (host, game) = BootLoaded(7);
        var turret = game.m_turret;
        Assert.Equal(4, turret.m_shootBubbleQueue.GetPlayerBubbleCount());
        // Taken before the win starts, because emission empties the turret.
        var front = turret.GetFrontBubbleView();
        var controller = game.m_emitAllBubbleController;
        BeginWin(game);

        // Emission waits for the board drop to land, so the score when the first bubble leaves has the drop in it.
        var starts = new List<float>();
        BubbleView first = null;
        int scoreBefore = 0;
        Assert.True(host.RunUntil(() =>
        {
            if (starts.Count == 0 && controller.m_emittedCount > 0) scoreBefore = game.m_bubbleSystem.m_scoreController.score;
            // A loop rather than a single check, so that start times stay in step with the counter
            // if it rises by more than one between two looks. A bubble that is already gone gives
            // NaN, which makes the spacing check fail instead of passing unseen.
            while (starts.Count < controller.m_emittedCount)
            {
                var node = controller.m_emitingBubbles.Last;
                starts.Add(node != null ? node.Value.startTime : float.NaN);
                if (first == null && node != null) first = node.Value.bubbleView;
            }
            return !controller.m_isEmitting;
        }, 60 * 30), string.Join("\n", data.Errors));

        Assert.Equal(7, controller.m_emittedCount);
        Assert.Same(front, first);
        for (int i = 1; i < starts.Count; i++) Assert.True(starts[i] - starts[i - 1] >= 0.1f - 1e-4f, $"emission {i} came {starts[i] - starts[i - 1]} s after the one before");
        host.RunFrames(2);
        // Seven bubbles at 500 points each make 3500.
        Assert.Equal(scoreBefore + 3500, game.m_bubbleSystem.m_scoreController.score);
        Assert.Equal(0, turret.GetBubbleCount());
        Assert.Empty(controller.m_emitingBubbles);
        Assert.False(controller.gameObject.activeSelf);
        Assert.Empty(game.m_board.m_bubbles);
        Assert.True(data.Errors.Count == 0, string.Join("\n", data.Errors));
    }

    // Level 6 shows no label and ignores taps; level 7 shows it, and a tap scores everything not yet arrived.
    [Theory]
    [InlineData(5, false)]
    [InlineData(6, true)]
    public void A_tap_from_level_7_scores_the_rest_at_once(int levelIndex, bool skips)
    {
        using var data = new TestData();
        var (host, game) = BootLoaded(20);
        // The scene boots as level 1, so the name is replaced before the win starts; the index
        // decides whether the label shows.
        game.m_gameContext.levelName = new LevelName(0, levelIndex);
        var controller = game.m_emitAllBubbleController;
        BeginWin(game);
        // Tap once the board has landed and the first bubbles are flying; none has arrived yet.
        Assert.True(host.RunUntil(() => controller.m_emittedCount >= 1, 60 * 20));
        // Read at the first emission, so the board drop is already in the score and the difference
        // is due to the bubbles alone.
        int scoreBefore = game.m_bubbleSystem.m_scoreController.score;
        Assert.True(host.RunUntil(() => controller.m_emittedCount >= 3, 60 * 20));
        Assert.Equal(skips, controller.m_tapToSkipLabelTransform.gameObject.activeSelf);
        host.Click(new Vector2(Screen.width * 0.5f, Screen.height * 0.5f));
        Assert.True(host.RunUntil(() => !controller.m_isEmitting, 60 * 30));
        host.RunFrames(2);
        // The total is 10000 with or without the tap: skipping shortens the show but not the
        // reward.
        Assert.Equal(scoreBefore + 20 * 500, game.m_bubbleSystem.m_scoreController.score);
        Assert.Equal(0, game.m_turret.GetBubbleCount());
        // After a skip the remaining bubbles score without being emitted, so the counter stops
        // short of 20.
        if (skips) Assert.True(controller.m_emittedCount < 20, "the tap did not cut the sequence short");
        else Assert.Equal(20, controller.m_emittedCount);
        Assert.True(data.Errors.Count == 0, string.Join("\n", data.Errors));
    }

    // A booster waiting in the turret has no colour: it bursts without a colour effect and still scores.
    [Fact]
    public void A_colourless_bubble_in_the_turret_still_scores_500()
    {
        using var data = new TestData();
        var (host, game) = RewardScene.Boot(RewardScene.Level(2));
        var view = game.m_turret.GetFrontBubbleView();
        view.m_def.color = 0;
        // Emptying the supply and then taking the last slot leaves just the colourless front
        // bubble, so the 500 points can come from no other.
        game.m_turret.m_shootBubbleQueue.ResetState();
        game.m_turret.RemoveLastSlot();
        Assert.Equal(1, game.m_turret.GetBubbleCount());
        var controller = game.m_emitAllBubbleController;
        BeginWin(game);
        Assert.True(host.RunUntil(() => controller.m_emittedCount == 1, 60 * 20));
        int before = game.m_bubbleSystem.m_scoreController.score;
        Assert.True(host.RunUntil(() => !controller.m_isEmitting, 60 * 20));
        host.RunFrames(2);
        Assert.Equal(before + 500, game.m_bubbleSystem.m_scoreController.score);
        Assert.Equal(1, game.m_emitAllBubbleController.m_emittedCount);
    }

    // A replacement curve that never quite reaches 1 must not keep the bubbles, and the win, in the air.
    [Fact]
    public void Bubbles_arrive_when_their_time_is_up_even_if_the_curve_falls_short()
    {
        using var data = new TestData();
        var (host, game) = RewardScene.Boot(RewardScene.Level(4));
        var controller = game.m_emitAllBubbleController;
        // The curve ends at 0.9, so a test for arrival based on the curve's value would never be
        // met.
        controller.m_bubbleMoveCurve = AnimationCurve.Linear(0f, 0f, 1f, 0.9f);
        BeginWin(game);
        Assert.True(host.RunUntil(() => controller.m_emittedCount == 1, 60 * 20));
        int before = game.m_bubbleSystem.m_scoreController.score;
        Assert.True(host.RunUntil(() => !controller.m_isEmitting, 60 * 10), "the pay-out never ended");
        host.RunFrames(2);
        Assert.Equal(before + 4 * 500, game.m_bubbleSystem.m_scoreController.score);
    }

    [Fact]
    public void An_empty_turret_and_supply_end_after_the_board_drop()
    {
        using var data = new TestData();
        var (host, game) = RewardScene.Boot(RewardScene.Level(1));
        // Clears the supply as well as the one loaded bubble, leaving nothing to emit.
        game.m_turret.m_shootBubbleQueue.ResetState();
        game.m_turret.RemoveLastSlot();
        Assert.Equal(0, game.m_turret.GetBubbleCount());
        BeginWin(game);
        Assert.True(host.RunUntil(() => !game.m_emitAllBubbleController.m_isEmitting, 60 * 20));
        Assert.Equal(0, game.m_emitAllBubbleController.m_emittedCount);
        // The sequence still waits for the board's bubbles to fall before it ends.
        Assert.False(game.m_bubbleDropManager.HasBubbleDroping());
        Assert.Empty(game.m_board.m_bubbles);
    }
    /// <summary>
    /// The two ways to stop the sequence: its parent is inactive before it starts, or its own
    /// object is switched off while bubbles are flying.
    /// </summary>
    public enum Cut { InactiveParent, SwitchedOffMidway }

    // Either way the win must not wait on the flag for ever, and every bubble left still scores its 500 points.
    [Theory]
    [InlineData(Cut.InactiveParent)]
    [InlineData(Cut.SwitchedOffMidway)]
    public void A_sequence_that_cannot_run_on_scores_the_rest_and_clears_its_flag(Cut cut)
    {
        using var data = new TestData();
        var (host, game) = BootLoaded(10);
        var controller = game.m_emitAllBubbleController;
        var parent = controller.transform.parent.gameObject;
        int scoreBefore = game.m_bubbleSystem.m_scoreController.score;
        int arrived = 0;
        if (cut == Cut.InactiveParent)
        {
            // Switched off before the win, so starting the sequence has to pay out all ten bubbles
            // at once.
            parent.SetActive(false);
            BeginWin(game);
        }
        else
        {
            BeginWin(game);
            Assert.True(host.RunUntil(() => controller.m_emittedCount >= 4, 60 * 20));
            // The board has landed by now; what has arrived so far has already scored.
            arrived = controller.m_emittedCount - controller.m_emitingBubbles.Count;
            scoreBefore = game.m_bubbleSystem.m_scoreController.score;
            controller.gameObject.SetActive(false);
        }
        // No frame runs between the cut and these checks, so the clean-up must happen within the
        // call itself.
        Assert.False(controller.m_isEmitting);
        Assert.Empty(controller.m_emitingBubbles);
        Assert.Equal(0, game.m_turret.m_shootBubbleQueue.GetPlayerBubbleCount());
        Assert.Equal(0, game.m_turret.GetBubbleCount());
        Assert.Equal((10 - arrived) * 500, game.m_bubbleSystem.m_scoreController.score - scoreBefore);
        Assert.Contains(data.Errors, e => e.Contains("emit-all"));
        parent.SetActive(true);
    }
}

