using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.Tests.Boosters;

/// <summary>The HUD's score label counting up to each new total.</summary>
public class HudScoreCountTests
{
    static UIScore Score(out HeadlessHost host)
    {
        Runtime.Reset();
        host = new HeadlessHost();
        var go = new GameObject("Score");
        var score = go.AddComponent<UIScore>();
        score.m_label = go.AddComponent<Text>();
        score.SetValue(0, true);
        return score;
    }

    // Scores arrive many times a turn: each new total carries the count on from what is shown, never back down
    // nor held at the turn's first figure.
    [Fact]
    public void A_new_total_while_counting_goes_on_from_the_figure_shown()
    {
        var score = Score(out var host);
        score.SetValue(100, false);
        host.RunSeconds(0.2f);
        int shown = score.m_shownValue;
        Assert.InRange(shown, 30, 70);
        int last = shown;
        // A total every frame for a while: the figure keeps climbing.
        for (int i = 1; i <= 12; i++)
        {
            score.SetValue(100 + 10 * i, false);
            host.Frame();
            Assert.True(score.m_shownValue >= last, $"went back from {last} to {score.m_shownValue}");
            last = score.m_shownValue;
        }
        Assert.True(last > shown, "held at " + shown);
        host.RunSeconds(0.5f);
        Assert.Equal(220, score.m_shownValue);
        Assert.Equal("220", score.m_label.text);
        Assert.True(score.IsTargetValueReach());
    }

    [Fact]
    public void A_reset_shows_zero_at_once_even_while_counting()
    {
        var score = Score(out var host);
        score.SetValue(500, false);
        host.RunSeconds(0.1f);
        score.SetValue(0, true);
        host.Frame();
        Assert.Equal(0, score.m_shownValue);
        Assert.True(score.IsTargetValueReach());
    }
}
