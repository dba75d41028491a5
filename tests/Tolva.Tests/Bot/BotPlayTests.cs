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

/// <summary>Win rates over the first fifty main levels, three seeds each; prints a table, asserts only that nothing stalls or logs errors.</summary>
public class BotWinRateRun
{
    readonly ITestOutputHelper m_out;

    public BotWinRateRun(ITestOutputHelper output) => m_out = output;

    [Fact]
    [Trait("Category", "Slow")]
    public void Win_rates_over_fifty_levels_and_three_seeds()
    {
        int[] seeds = { 1, 2, 3 };
        int played = 0, won = 0, problems = 0;
        double longest = 0;
        int longestShots = 0, longestLevel = 0, longestSeed = 1;
        for (int i = 0; i < 50; i++)
        {
            int levelWins = 0, shots = 0;
            string note = null;
            foreach (var seed in seeds)
            {
                var o = BotSession.Play(i, seed, 1f / 15f);
                played++;
                shots += o.shots;
                if (o.won == true) { won++; levelWins++; }
                if (!o.won.HasValue || o.errors > 0) { problems++; note ??= o.firstError ?? "stalled"; }
                if (o.shots > longestShots) { longest = o.playSeconds; longestShots = o.shots; longestLevel = i; longestSeed = seed; }
            }
            m_out.WriteLine($"level {i + 1,2}: {levelWins}/{seeds.Length} won, {shots / (float)seeds.Length:F1} shots {note}");
        }
        m_out.WriteLine($"overall: {won}/{played} = {100f * won / played:F1}%; longest play {longest:F2}s for {longestShots} shots");
        // Wall time of the longest level the bot met, at the normal frame step.
        foreach (var step in new[] { 1f / 60f, 1f / 15f })
        {
            var o = BotSession.Play(longestLevel, longestSeed, step);
            m_out.WriteLine($"level {longestLevel + 1} seed {longestSeed} at step 1/{1f / step:F0}: {o.shots} shots in {o.playSeconds:F2}s, won={o.won}");
        }
        Assert.Equal(0, problems);
    }
}
