using Tolva.Engine;

namespace Tolva;

/// <summary>One holiday pack in the packs dialog: its coins, its daily items and the take button.</summary>
public sealed class ChristmasPromotionPage : Behaviour
{
    public RectTransform m_rectTransform;
    public Transform m_gameItemContainerTransform;
    public ChristmasPromotionName m_promotionName;
    public Text m_coinLabel;
    public Button m_buyButton;
    public ChristmasPromotionPacks.PromotionData m_promotionData;
    public ChristmasPromotionPanel m_panel;

    protected override void Awake()
    {
        if (m_rectTransform == null) m_rectTransform = gameObject.rectTransform;
        m_buyButton?.onClick.AddListener(() => m_panel?.OnTakeClick(this));
    }

    public string m_product => m_promotionData != null ? m_promotionData.productId : "";
}
