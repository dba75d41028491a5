using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.Tests.Turn;

/// <summary>Small boards with a known outcome per shot: what pops, in which order, what falls, score, combo, stars.</summary>
public class ShotOutcomeTests
{
    // Row 0 is the roof. Cells are named from the row's first column (x = -5 on 11 cells).
    [Theory]
    // A pair plus the shot pops three: 10 points each at combo 0.
    [InlineData(new[] { "11..........." }, -3, 0, 1, 3, 30)]
    // A lone neighbour and the shot make only two: nothing pops.
    [InlineData(new[] { "1............" }, -4, 0, 1, 0, 0)]
    // Another colour next to the shot: nothing pops.
    [InlineData(new[] { "22..........." }, -3, 0, 1, 0, 0)]
    public void A_colour_group_of_three_or_more_pops(string[] rows, int x, int y, byte color, int popped, int score)
    {
        var f = new TurnFixture();
        f.LoadRows(0, rows);
        int before = f.board.m_bubbles.Count;
        f.Shoot(x, y, color);
        Assert.Equal(popped, f.hooks.collected.Count);
        Assert.Equal(before + 1 - popped, f.board.m_bubbles.Count);
        Assert.Equal(score, f.score);
        Assert.Equal(1, f.hooks.m_roundCompletedCount);
        Assert.False(f.system.IsBusy());
    }

    [Fact]
    public void A_group_pops_wave_by_wave_from_the_shot()
    {
        var f = new TurnFixture();
        // Roof row of colour 2; a chain of colour 1 hanging below it: distances 0 (shot), 1, 2, 3.
        f.Load(
            TurnFixture.Def(-5, 0, 2), TurnFixture.Def(-4, 0, 2), TurnFixture.Def(-3, 0, 2), TurnFixture.Def(-2, 0, 2),
            TurnFixture.Def(-5, -1, 1), TurnFixture.Def(-4, -1, 1), TurnFixture.Def(-3, -1, 1));
        f.Shoot(-2, -1, 1);
        var times = f.hooks.collected;
        Assert.Equal(4, times.Count);
        Assert.Equal(new Vector2Int(-2, -1), times[0].pos);
        Assert.Equal(new Vector2Int(-3, -1), times[1].pos);
        Assert.Equal(new Vector2Int(-4, -1), times[2].pos);
        Assert.Equal(new Vector2Int(-5, -1), times[3].pos);
        // Each new distance waits 0.08 s (within a frame of the fixed step).
        for (int i = 1; i < 4; i++) Assert.InRange(times[i].time - times[i - 1].time, 0.08f - 0.001f, 0.08f + 1f / 60f + 0.001f);
    }

    [Fact]
    public void Bubbles_left_unheld_fall_and_score_double()
    {
        var f = new TurnFixture();
        // Colour 1 hangs from the roof and holds two bubbles of colour 3 below it.
        f.Load(
            TurnFixture.Def(-5, 0, 1), TurnFixture.Def(-4, 0, 1),
            TurnFixture.Def(-5, -1, 3), TurnFixture.Def(-5, -2, 3));
        f.Shoot(-3, 0, 1);
        Assert.Empty(f.board.m_bubbles);
        // Three pops at 10 and two drops at 20.
        Assert.Equal(3 * 10 + 2 * 20, f.score);
        Assert.Equal(3, f.hooks.collected.Count);
    }

    [Fact]
    public void The_combo_grows_with_each_popping_shot_and_breaks_on_a_miss()
    {
        var f = new TurnFixture();
        f.LoadRows(0, "11.22.33.44.5");
        f.Shoot(-3, 0, 1);
        Assert.Equal(30, f.score);
        Assert.Equal(1, f.system.GetCombo());
        f.Shoot(-1, -1, 2);
        // Second turn pops at combo 1: 20 a bubble.
        Assert.Equal(30 + 60, f.score);
        Assert.Equal(2, f.system.GetCombo());
        f.Shoot(3, -1, 9);
        Assert.Equal(0, f.system.GetCombo());
        Assert.Equal(new[] { true, true, false }, f.hooks.comboRewards);
        f.Shoot(1, -1, 3);
        // After a miss the combo starts again: 10 a bubble.
        Assert.Equal(90 + 30, f.score);
    }

    [Fact]
    public void One_score_event_per_frame_carries_the_frame_total()
    {
        var f = new TurnFixture();
        f.LoadRows(0, "111.111......");
        f.Shoot(-2, 0, 1);
        Assert.Equal(70, f.score);
        Assert.Equal(70, f.scoreEvents[^1]);
        // Seven pops in four waves (the shot, then two at each distance): one event a wave.
        Assert.Equal(new[] { 10, 30, 50, 70 }, f.scoreEvents.ToArray()[^4..]);
        for (int i = 1; i < f.scoreEvents.Count; i++) Assert.True(f.scoreEvents[i] > f.scoreEvents[i - 1]);
    }

    [Fact]
    public void A_score_jump_past_several_thresholds_earns_every_star()
    {
        var f = new TurnFixture();
        f.LoadRows(0, "111111.......");
        f.SetStars(20, 40, 1000);
        f.Shoot(1, 0, 1);
        Assert.Equal(2, f.system.m_starCount);
    }

    [Fact]
    public void An_empty_level_neither_scrolls_nor_hangs()
    {
        var f = new TurnFixture();
        f.Load();
        Assert.Equal(Tolva.BubbleGameNS.Board.kInvalidRowY, f.manager.m_levelStartTopRow);
        f.scroller.Setup();
        f.scroller.RequestFocusTargetView();
        f.host.RunFrames(5);
        Assert.False(f.scroller.m_focusingTarget);
        Assert.InRange(f.board.m_boardTransform.position.Y, -1f, 1f);
    }
}
