using Tolva.Engine;

namespace Tolva;

/// <summary>One row of the shop's list; a tap on its button goes to the owning view.</summary>
public class ShopListItem : Behaviour
{
    /// <summary>Gap above the row.</summary>
    public float m_topPadding;
    public RectTransform m_rectTransform;
    /// <summary>The row is part of the collapsed list.</summary>
    public bool m_viewInCollapsed;
    public Button m_button;
    /// <summary>The row's offer; none for the expand button.</summary>
    public TolvaOffer m_product;
    public ShopView m_shopPanel;

    protected override void Awake()
    {
        if (m_rectTransform == null) m_rectTransform = gameObject.rectTransform;
        m_button?.onClick.AddListener(OnClick);
    }

    public void OnClick()
    {
        if (m_shopPanel != null) m_shopPanel.OnListItemClick(this);
    }

    public float Height => m_rectTransform != null ? m_rectTransform.sizeDelta.Y : 0f;

    /// <summary>Remembers the view; rows fill their labels.</summary>
    public virtual void UpdateView(ShopView view) => m_shopPanel = view;

    /// <summary>The icon that flies out when the offer is granted; none here.</summary>
    public virtual Transform CreateIconObject() => null;
}
