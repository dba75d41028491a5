using Tolva.Engine;
using Tolva.LevelMapNS;

namespace Tolva;

/// <summary>The home page's piggy-bank icon: a fill towards the take target and the coins, or "Open" from 500 on.</summary>
public class PiggyBankEntryIcon : LevelMapEntryIcon
{
    public Text m_coinLabel;
    public Image m_progressFillImage;

    int m_shownCoins = -1;

    public void UpdateCoin()
    {
        var bank = PiggyBankSystem.Instance;
        int coins = bank != null ? bank.GetCoin() : 0;
        if (coins == m_shownCoins) return;
        m_shownCoins = coins;
        float fill = Math.Min(1f, coins / (float)PiggyBankSystem.kTakeTarget);
        if (m_progressFillImage != null) m_progressFillImage.fillAmount = fill;
        if (m_coinLabel != null) m_coinLabel.text = fill >= 1f ? LanguageManager.GetTr("Open") : coins.ToString();
    }
}
