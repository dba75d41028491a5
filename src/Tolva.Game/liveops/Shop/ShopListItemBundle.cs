/*
 * Shows an offer as a title and item cells. The fields are filled in before Awake, which reads the
 * light flag a single time. Each UpdateView hides the cells, then fills and shows those matching
 * the offer's items, so a repeated call leaves no stale cell.
 */
using Tolva.Engine;

namespace Tolva;

/// <summary>A bundle: its title and one cell per item it grants, behind an optional turning light.</summary>
public class ShopListItemBundle : ShopListItem
{
    public Transform m_lightTransform;
    /// <summary>Cells by item identity (LastIndex + 1 slots).</summary>
    public ShopBundleGameItem[] m_shopBundleItems = new ShopBundleGameItem[GameItemName.LastIndex + 1];
    public Text m_titleLabel;
    public Image m_iconImage;
    public readonly List<ShopBundleGameItem> m_visibleItems = new List<ShopBundleGameItem>();
    public bool m_showLightAnimation;
    public GridLayoutGroup m_layoutGroup;

    protected override void Awake()
    {
        base.Awake();
        if (m_lightTransform == null) return;
        m_lightTransform.gameObject.SetActive(m_showLightAnimation);
        // Linear easing with a restart joins the end of a full turn to its start without a jump;
        // one turn takes 5 seconds.
        if (m_showLightAnimation) m_lightTransform.LocalRotateTo(-360f, 5f, RotateMode.FastBeyond360, Ease.Linear).SetLoops(-1, LoopType.Restart).SetUpdate(true);
    }

    public override void UpdateView(ShopView view)
    {
        base.UpdateView(view);
        m_visibleItems.Clear();
        foreach (var cell in m_shopBundleItems)
            if (cell != null) cell.gameObject.SetActive(false);
        if (m_product == null) return;
        foreach (var i in m_product.gameItems)
        {
            // The kind's number is the slot, so a kind past the array or without a cell is
            // skipped.
            var cell = (int)i.name < m_shopBundleItems.Length ? m_shopBundleItems[(int)i.name] : null;
            if (cell == null) continue;
            cell.UpdateView(i);
            cell.gameObject.SetActive(true);
            // Coins get a cell but stay out of this list: coins plus two other kinds show three
            // cells and list two.
            if (i.name != GameItemName.Name.Coin) m_visibleItems.Add(cell);
        }
        m_layoutGroup?.Rebuild();
        if (m_titleLabel != null) m_titleLabel.text = LanguageManager.GetTr(m_product.bundleNameTr);
    }

    public override Transform CreateIconObject() => m_iconImage != null ? GameItemCollectEffect.CreateIconObject(m_iconImage) : null;
}
