/*
 * Labels a coin row with the count of its offer's first item, or 0 without one, and rewrites the
 * text only when that count differs from the last refresh.
 */
using Tolva.Engine;

namespace Tolva;

/// <summary>A coin pack: the coins of the offer's first item.</summary>
public class ShopListItemCoin : ShopListItem
{
    public Text m_coinCountLabel;
    public Image m_iconImage;
    /// <summary>
    /// Differs from 0, so a first refresh without an offer still writes its label.
    /// </summary>
    int m_shownCount = -1;

    public override void UpdateView(ShopView view)
    {
        base.UpdateView(view);
        int count = m_product != null && m_product.gameItems.Length > 0 ? m_product.gameItems[0].value : 0;
        if (m_coinCountLabel != null && count != m_shownCount) m_coinCountLabel.text = count.ToString();
        m_shownCount = count;
    }

    public override Transform CreateIconObject() => m_iconImage != null ? GameItemCollectEffect.CreateIconObject(m_iconImage) : null;
}
