using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.Tests.Panels;

public class ReviewWinPanelLayoutTests
{
    [Fact]
    public void The_coins_won_count_starts_clear_of_the_coin_icon()
    {
        using var f = new PlayPanelFixture(videoReady: false);
        var panel = f.manager.GetOrCreatePanel<WinPanel>();
        var row = panel.m_coinsWonRow.transform;
        var coin = (RectTransform)row.Find("Coin");
        var count = (RectTransform)row.Find("Count");
        Assert.NotNull(coin);
        Assert.NotNull(count);
        // Both are centred in the row; the count is left-aligned, so its rect's left edge is where its first digit starts.
        float coinRight = coin.anchoredPosition.X + coin.sizeDelta.X * (1f - coin.pivot.X);
        float countLeft = count.anchoredPosition.X - count.sizeDelta.X * count.pivot.X;
        Assert.True(countLeft >= coinRight, $"count starts at {countLeft}, the coin ends at {coinRight}");
    }
}
