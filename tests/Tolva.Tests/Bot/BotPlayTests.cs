using Xunit.Abstractions;

namespace Tolva.Tests.Bot;

/// <summary>The shipped opening levels, played by the bot with waits fast-forwarded.</summary>
public class BotPlayTests
{
    readonly ITestOutputHelper m_out;

    public BotPlayTests(ITestOutputHelper output) => m_out = output;

    [Fact]
    public void The_bot_wins_most_of_the_first_ten_levels_without_errors()
    {
        int wins = 0;
        for (int i = 0; i < 10; i++)
        {
            var o = BotSession.Play(i, 1, 1f / 15f);
            m_out.WriteLine($"level {i + 1}: won={o.won} shots={o.shots} play={o.playSeconds:F2}s errors={o.errors} {o.firstError}");
            Assert.True(o.won.HasValue, $"level {i + 1} stalled: {o.firstError}");
            Assert.True(o.errors == 0, $"level {i + 1}: {o.firstError}");
            if (o.won.Value) wins++;
        }
        Assert.True(wins >= 6, $"the bot won {wins} of 10");
    }

    // Fast-forwarding must keep the game correct: at the normal and the large step the level ends, won, with no
    // error logged (a cut-short flight or a landing on a taken cell would log one).
    [Theory]
    [InlineData(2)]
    [InlineData(9)]
    public void A_large_step_plays_a_level_as_cleanly_as_the_normal_step(int levelIndex)
    {
        foreach (var step in new[] { 1f / 60f, 1f / 15f })
        {
            var o = BotSession.Play(levelIndex, 7, step);
            Assert.True(o.won == true && o.errors == 0, $"step {step}: won={o.won} {o.firstError}");
        }
    }

    // The lessons (aiming, walls, swapping) stay easy: a casual player with a shaky aim wins them on the shots given,
    // and shooting off the walls in turn without aiming wins far less often.
    [Fact]
    public void The_lessons_are_won_by_aiming_and_seldom_by_shooting_at_the_walls_in_turn()
    {
        int humanWins = 0, wallWins = 0, humanRuns = 0, wallRuns = 0;
        for (int i = 0; i < 3; i++)
        {
            for (int seed = 1; seed <= 2; seed++)
            {
                var o = BotSession.Play(i, seed, 1f / 15f, PlayerBot.Human(seed));
                m_out.WriteLine($"level {i + 1} seed {seed}: human won={o.won} in {o.shots} of {o.given}");
                Assert.True(o.won.HasValue && o.errors == 0, $"level {i + 1} seed {seed}: {o.firstError}");
                humanRuns++;
                if (o.won == true) humanWins++;
                foreach (var angle in new[] { 20f, 30f })
                {
                    var w = BotSession.Play(i, seed, 1f / 15f, PlayerBot.WallShooter(angle));
                    m_out.WriteLine($"level {i + 1} seed {seed}: walls at {angle} won={w.won} in {w.shots}");
                    wallRuns++;
                    if (w.won == true) wallWins++;
                }
            }
        }
        Assert.True(humanWins >= humanRuns - 1, $"the casual player won {humanWins} of {humanRuns} lesson runs");
        Assert.True(wallWins * 3 <= wallRuns, $"shooting at the walls won {wallWins} of {wallRuns} lesson runs");
    }
}
