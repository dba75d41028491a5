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
}
