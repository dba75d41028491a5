/*
 * Lays out the rows of a vertical list by hand, walking m_items downwards from the content's top
 * with y at zero or below. StartCo must run first: it fills the list if it is empty, finds the
 * expand button and places the collapsed rows; ExpandCo and CollapseCo later repeat the same walk
 * to add or remove the others. CollectCo hands a row's product to OfferGrant and the result to the
 * overlay. These four routines share m_isBusy, set at their start and cleared at their end, which
 * OnListItemClick and RefreshView check before doing anything.
 */
using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The shop's scrolling list of offer rows, on the shop dialog and on the map's Shop page. The first layout shows
/// the collapsed rows (sliding in), the expand button adds the others, and a tap on an offer row grants it: the
/// offer is taken and saved first, then the overlay shows it. Clicks are ignored while a routine runs.
/// </summary>
public class ShopView : Behaviour
{
    public const float kTopBarUnderlap = 60f;

    public RectTransform m_listItemContent;
    /// <summary>
    /// Order here is order on screen, top to bottom, and StartCo looks for the expand button only
    /// in the last place.
    /// </summary>
    public List<ShopListItem> m_items = new List<ShopListItem>();
    /// <summary>Top and bottom margins of the list.</summary>
    public Vector2 m_padding = new Vector2(24, 40);
    public bool m_isBusy;
    public RectTransform m_topTransform;
    public RectTransform m_listTransform;
    public ScrollRect m_scrollRect;
    public CanvasGroup m_canvasGroup;
    public ShopListItemExpandButton m_expandListButton;
    public Vector2 m_contentCollapeSize;
    public Transform m_collectRootTransform;
    public ShopListItem m_itemBundleToReplaceBeginerBundle;
    public ShopListItem m_beginerBundle;
    public RectMask2D m_scrollViewMask;
    public Canvas m_canvas;
    public Image m_lockScreenImage;
    public Text m_hintLabel;
    public bool m_isViewEmbeded;
    public bool m_autoSetupTopBarHeight;
    public ScenePanelManager m_panelManager;

    /// <summary>Offers granted by this view (tests read it).</summary>
    public int m_grantCount;
    /// <summary>The collapsed rows in list order.</summary>
    public readonly List<ShopListItem> m_collapsedItems = new List<ShopListItem>();

    protected override void Awake()
    {
        if (m_hintLabel != null) m_hintLabel.gameObject.SetActive(false);
    }

    public void SetPanelManager(ScenePanelManager manager) => m_panelManager = manager;

    public void ShowView() => StartCoroutine(StartCo());

    /// <summary>Fills every active row's labels again (a language change), unless busy.</summary>
    public void RefreshView()
    {
        if (m_isBusy) return;
        // Hidden rows can be skipped because ExpandCo calls UpdateView on a row when it activates
        // it.
        foreach (var row in m_items)
            if (row != null && row.gameObject.activeSelf) row.UpdateView(this);
    }

    protected override void LateUpdate()
    {
        // Follows m_isBusy once a frame, so a routine only has to set the flag; the comparison
        // avoids writing an unchanged value.
        if (m_lockScreenImage != null && m_lockScreenImage.enabled != m_isBusy) m_lockScreenImage.enabled = m_isBusy;
    }

    float ViewportWidth => m_scrollRect != null ? m_scrollRect.viewRect.rect.width : 0f;
    float ViewportHeight => m_scrollRect != null ? m_scrollRect.viewRect.rect.height : 0f;

    void BlockTouches(bool block)
    {
        if (m_canvasGroup != null) m_canvasGroup.blocksRaycasts = !block;
    }

    /// <summary>The first layout: the collapsed rows slide in one after another.</summary>
    public IEnumerator StartCo()
    {
        m_isBusy = true;
        if (m_items.Count == 0 && m_listItemContent != null) ShopRowBuilder.BuildRows(this, OfferCatalogue.Instance);
        int last = m_items.Count - 1;
        m_expandListButton = last >= 0 ? m_items[last] as ShopListItemExpandButton : null;
        // Has to come before the loop that fills m_collapsedItems, which reads this flag.
        if (m_itemBundleToReplaceBeginerBundle != null) m_itemBundleToReplaceBeginerBundle.m_viewInCollapsed = true;
        if (m_beginerBundle != null)
        {
            m_beginerBundle.gameObject.SetActive(false);
            // Hiding alone would not last: ExpandCo activates any inactive row it finds in
            // m_items.
            m_items.Remove(m_beginerBundle);
        }
        if (m_topTransform != null && m_autoSetupTopBarHeight)
        {
            // The bar grows with the safe area: a ratio of 0.05 on a view 1920 high gives 96 + 180
            // = 276, while no inset gives 200.
            float h = SafeArea.GetTopPaddingRadio() * ((RectTransform)transform).rect.height;
            float height = h > 0 ? h + 180f : 200f;
            m_topTransform.sizeDelta = new Vector2(m_topTransform.sizeDelta.X, height);
            m_topTransform.anchoredPosition = new Vector2(0, 300);
            if (m_listTransform != null) m_listTransform.offsetMax = new Vector2(m_listTransform.offsetMax.X, -kTopBarUnderlap - height);
        }
        BlockTouches(true);
        m_collapsedItems.Clear();
        foreach (var row in m_items)
        {
            if (row == null) continue;
            row.gameObject.SetActive(false);
            if (row.m_viewInCollapsed) m_collapsedItems.Add(row);
        }
        yield return null;

        UpdateHintLabel();
        yield return null;

        m_topTransform?.AnchorMoveTo(Vector2.Zero, 0.25f);
        m_expandListButton?.SetState(true);
        float y = -m_padding.X;
        float width = ViewportWidth, viewHeight = ViewportHeight;
        foreach (var row in m_collapsedItems)
        {
            // y is first the row's top edge, then its bottom. With m_padding (24, 40) and one row
            // of top padding 10 and height 200, it goes -24, -34 (row placed), -234, and -274
            // after the loop, so the content is 274 high.
            y -= row.m_topPadding;
            row.m_rectTransform.anchoredPosition = new Vector2(0, y);
            row.gameObject.SetActive(true);
            row.UpdateView(this);
            // Only rows whose top edge lies within the viewport's height slide in; those below it
            // keep the position set above and cost no wait.
            if (!m_isViewEmbeded && viewHeight >= MathF.Abs(y))
            {
                row.m_rectTransform.anchoredPosition = new Vector2(width, y);
                row.m_rectTransform.AnchorMoveTo(new Vector2(0, y), 0.5f, Ease.OutBack);
                yield return new WaitForSeconds(0.06f);
            }
            y -= row.Height;
        }
        y -= m_padding.Y;
        SetContentHeight(MathF.Abs(y));
        m_contentCollapeSize = m_listItemContent != null ? m_listItemContent.sizeDelta : Vector2.Zero;
        BlockTouches(false);
        m_isBusy = false;
        if (m_scrollViewMask != null) m_scrollViewMask.enabled = true;
        if (UIAutomationLog.s_enabled) StartCoroutine(LogButtonsCo());
    }

    // Once the rows have slid in, where their buttons are (for an outside driver).
    IEnumerator LogButtonsCo()
    {
        yield return new WaitForSeconds(0.6f);
        UIAutomationLog.LogButtons(nameof(ShopView), gameObject, m_canvas != null ? m_canvas.rootCanvas : null);
    }

    void SetContentHeight(float height)
    {
        if (m_listItemContent != null) m_listItemContent.sizeDelta = new Vector2(m_listItemContent.sizeDelta.X, height);
    }

    void UpdateHintLabel()
    {
        if (m_hintLabel == null) return;
        m_hintLabel.text = LanguageManager.GetTr(OnlineParamManager.s_isAnyOfferRemoveAd ? "Shop_Hint_RemoveAd" : "Shop_Hint_Welcome");
        // Alpha goes to zero before the label is activated, so the text fades in without first
        // appearing at full strength.
        m_hintLabel.color = new Color(1f, 1f, 1f, 0f);
        m_hintLabel.gameObject.SetActive(true);
        m_hintLabel.FadeTo(1f, 0.25f);
    }

    /// <summary>A tap on a row: the expand button expands or collapses, an offer row is granted; nothing while busy.</summary>
    public void OnListItemClick(ShopListItem row)
    {
        if (m_isBusy || row == null) return;
        if (row is ShopListItemExpandButton button)
        {
            // m_isExpand tells what the next tap does, not how the list stands: true runs
            // ExpandCo.
            StartCoroutine(button.m_isExpand ? ExpandCo() : CollapseCo());
            return;
        }
        if (row.m_product != null) StartCoroutine(CollectCo(row));
    }

    // The viewport's top and bottom in the content's space (the content's top is 0, rows go downwards).
    (float top, float bottom) ViewportInContent()
    {
        // Scrolling down raises the content's y: scrolled by 300 with a viewport 1000 high, the
        // visible span is -300 to -1300.
        float scrolled = m_listItemContent != null ? m_listItemContent.anchoredPosition.Y : 0f;
        return (-scrolled, -scrolled - ViewportHeight);
    }

    /// <summary>
    /// Walks the list twice: the first pass starts moving the rows already shown to make room, all
    /// in one frame, and the second activates the hidden ones in turn. Both must step y alike, or
    /// rows would overlap.
    /// </summary>
    public IEnumerator ExpandCo()
    {
        m_isBusy = true;
        BlockTouches(true);
        var (_, bottom) = ViewportInContent();
        m_expandListButton?.SetState(false);
        float y = -m_padding.X;
        foreach (var row in m_items)
        {
            y -= row.m_topPadding;
            var to = new Vector2(0, y);
            if (row.gameObject.activeSelf && row.m_rectTransform.anchoredPosition != to) MoveItemToNewPosition(row, to, bottom);
            y -= row.Height;
        }
        y = -m_padding.X;
        float width = ViewportWidth;
        foreach (var row in m_items)
        {
            y -= row.m_topPadding;
            if (!row.gameObject.activeSelf)
            {
                row.m_rectTransform.anchoredPosition = new Vector2(0, y);
                row.gameObject.SetActive(true);
                row.UpdateView(this);
                if (y > bottom)
                {
                    row.m_rectTransform.anchoredPosition = new Vector2(width, y);
                    row.m_rectTransform.AnchorMoveTo(new Vector2(0, y), 0.5f, Ease.OutBack);
                    yield return new WaitForSeconds(0.06f);
                }
            }
            y -= row.Height;
        }
        SetContentHeight(MathF.Abs(y - m_padding.Y));
        yield return new WaitForSeconds(0.25f);
        BlockTouches(false);
        m_isBusy = false;
    }

    // Slides a row to just below the viewport, then puts it at its new place.
    static void MoveItemToNewPosition(ShopListItem row, Vector2 to, float viewportBottom)
    {
        var rt = row.m_rectTransform;
        // The slide covers only the way out of view, however far off the target is: with the
        // bottom at -1300 and a height of 200 it ends at -1500, and the rest is a jump.
        rt.AnchorMoveTo(new Vector2(rt.anchoredPosition.X, viewportBottom - row.Height), 0.25f).OnComplete(() => rt.anchoredPosition = to);
    }

    public IEnumerator CollapseCo()
    {
        m_isBusy = true;
        BlockTouches(true);
        // Returns to the top before measuring, since the positions below assume an unscrolled
        // list; the velocity is cleared so that leftover inertia does not work against the move.
        if (m_listItemContent != null && m_listItemContent.anchoredPosition.Y != 0f)
        {
            if (m_scrollRect != null) m_scrollRect.velocity = Vector2.Zero;
            var scroll = m_listItemContent.AnchorMoveTo(new Vector2(m_listItemContent.anchoredPosition.X, 0), 0.1f);
            while (scroll.IsPlaying()) yield return null;
        }
        var (_, bottom) = ViewportInContent();
        m_expandListButton?.SetState(true);
        float y = -m_padding.X, width = ViewportWidth, height = ViewportHeight;
        int removed = 0;
        foreach (var row in m_items)
        {
            var rt = row.m_rectTransform;
            if (row.m_viewInCollapsed)
            {
                var to = new Vector2(0, y - row.m_topPadding);
                // A row whose place is unchanged stays still; a moved one restarts at the
                // viewport's bottom edge and rises to its place.
                if (rt.anchoredPosition != to)
                {
                    rt.anchoredPosition = new Vector2(0, -height);
                    rt.AnchorMoveTo(to, 0.25f, Ease.InQuad);
                }
                y -= row.m_topPadding + row.Height;
            }
            else
            {
                if (!row.gameObject.activeSelf) continue;
                if (rt.anchoredPosition.Y < bottom) row.gameObject.SetActive(false);
                else
                {
                    var go = row.gameObject;
                    // Sides alternate by the count: 0 leaves to the right, 1 to the left, 2 to the
                    // right. The row is deactivated only on completion, so that it stays visible
                    // on its way out.
                    rt.AnchorMoveTo(new Vector2(removed % 2 == 1 ? -width : width, rt.anchoredPosition.Y), 0.25f).OnComplete(() => go.SetActive(false));
                }
                removed++;
            }
        }
        SetContentHeight(MathF.Abs(y - m_padding.Y));
        yield return new WaitForSeconds(0.25f);
        BlockTouches(false);
        m_isBusy = false;
    }

    /// <summary>Takes the row's offer (items and bookkeeping saved in one step), then shows it flying in.</summary>
    public IEnumerator CollectCo(ShopListItem row)
    {
        // Set before the grant, so a second tap cannot take an offer while this one is shown;
        // unlike the layout routines, this one leaves the list's raycasts on.
        m_isBusy = true;
        var granted = OfferGrant.Take(row.m_product, "shop");
        // A null result is not counted and gets no icon, yet ShowCo still runs and the busy flag
        // is released after it.
        if (granted != null) m_grantCount++;
        var root = m_collectRootTransform != null ? m_collectRootTransform : transform.parent;
        var icon = granted != null ? row.CreateIconObject() : null;
        yield return OfferCollect.ShowCo(root, m_canvas, granted, icon);
        m_isBusy = false;
    }
}
