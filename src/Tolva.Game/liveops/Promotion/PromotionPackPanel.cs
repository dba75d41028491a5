/*
 * Runs the promotion dialog from opening to its completion code. Show takes the pack id and end
 * date, wires the controls, opens the panel and starts FillCo, which fills the views before it
 * enables the canvas. OnBuyClick starts BuyCo, which takes the offer, waits for the collect
 * display and then sets Close. Both coroutines hold m_isBusy, which blocks buying, closing and the
 * countdown, and a set m_completionCode blocks further clicks.
 */
using System.Collections;
using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The promotion pack's dialog: the pack's items, its "more" rate and a countdown to its end. Taking it grants the
/// pack with its bookkeeping in one saved step (the rotation then moves on), shows it, and closes.
/// </summary>
public class PromotionPackPanel : UIPanel
{
    public enum CompletionCode { None = 0, Close = 1 }

    public const string kTemplatePath = "UI/PromotionPackPanel";

    public Transform m_offTransform;
    public Button m_buyButton;
    public Image m_noAdImage;
    public Image m_iconImage;
    public Text m_titleLabel;
    public Text m_discountRateLabel;
    public Toggle m_dontRemindAgainToggle;
    public Text m_timeLabel;
    public GameObject m_timeContainer;
    public Text m_hintLabel;
    public List<ShopBundleGameItem> m_packInfo = new List<ShopBundleGameItem>();
    public TolvaOffer m_showingProduct;
    public CompletionCode m_completionCode;
    public bool m_isBusy;
    public bool m_isPositivePopup;
    /// <summary>
    /// The end passed to Show. The countdown keeps to it even when the rotation moves on to another
    /// pack.
    /// </summary>
    public DateTime m_curProductExpiredDate;

    long m_shownSeconds = long.MinValue;

    /// <summary>Whether the home page should open the dialog on its own now: once ever, unless the player ticked the toggle.</summary>
    public static bool ShouldAutoPopup()
    {
        var system = PromotionPackSystem.Instance;
        var d = GameStorage.GetData();
        // The order matters: HasPromotion is true only once the system has linked a non-null
        // promotionData, which the last test then reads.
        return system != null && system.IsPromotionUnlock() && system.HasPromotion() && !d.autoPopupPromotionPack && !d.promotionData.dontRemindAgainForPromotionIsCheck;
    }

    public override void OnInstantiateFromPrefab()
    {
        // Hides the unfilled dialog; FillCo enables the canvas again, as does Show for an unknown
        // id.
        if (m_canvas != null) m_canvas.enabled = false;
    }

    /// <summary>Opens the dialog for a pack of the catalogue; an unknown id is logged and closes it at once.</summary>
    public void Show(string productId, DateTime expiredDate, bool isPositivePopup)
    {
        m_showingProduct = OfferCatalogue.Instance.GetOffer(productId);
        m_curProductExpiredDate = expiredDate;
        m_isPositivePopup = isPositivePopup;
        // Uses up the automatic opening before the pack is checked, so an unknown id does not make
        // the dialog open by itself again.
        if (isPositivePopup) GameStorage.GetData().autoPopupPromotionPack = true;
        m_buyButton?.onClick.AddListener(OnBuyClick);
        var d = GameStorage.GetData().promotionData;
        if (m_dontRemindAgainToggle != null)
        {
            m_dontRemindAgainToggle.gameObject.SetActive(isPositivePopup && !d.dontRemindAgainForPromotionIsCheck);
            // Writes straight into the storage record in both directions: unticking clears the
            // flag again.
            m_dontRemindAgainToggle.onValueChanged.AddListener(on => d.dontRemindAgainForPromotionIsCheck = on);
        }
        if (m_noAdImage != null) m_noAdImage.gameObject.SetActive(OnlineParamManager.s_isAnyOfferRemoveAd);
        OpenPanel(false);
        if (m_showingProduct == null)
        {
            Debug.LogError("Promotion dialog: the catalogue has no pack \"" + productId + "\"; it closes");
            if (m_canvas != null) m_canvas.enabled = true;
            m_completionCode = CompletionCode.Close;
            return;
        }
        StartCoroutine(FillCo());
    }

    IEnumerator FillCo()
    {
        m_isBusy = true;
        yield return null;
        var p = m_showingProduct;
        if (m_titleLabel != null) m_titleLabel.text = LanguageManager.GetTr(p.bundleNameTr);
        if (m_hintLabel != null) m_hintLabel.text = LanguageManager.GetTr(p.isNoneConsumable ? "Only1Chance" : "Hot");
        foreach (var view in m_packInfo)
        {
            // A kind the pack lacks gives null and its cell is hidden.
            var item = p.Find(view.m_gameItemName);
            view.gameObject.SetActive(item != null);
            if (item != null) view.UpdateView(item);
        }
        if (m_canvas != null) m_canvas.enabled = true;
        yield return null;
        if (m_discountRateLabel != null) m_discountRateLabel.text = string.Format("{0}%\nMore", p.moreRate);
        m_isBusy = false;
    }

    protected override void Update()
    {
        base.Update();
        if (m_isBusy || m_timeLabel == null || (m_timeContainer != null && !m_timeContainer.activeInHierarchy)) return;
        var left = m_curProductExpiredDate - GameClock.Now;
        // Cut to whole seconds and held at 0 after the end: 90.7 s left counts as 90 and shows
        // "00:01:30", so the text is built once a second, not every frame.
        long seconds = left > TimeSpan.Zero ? (long)left.TotalSeconds : 0;
        if (seconds == m_shownSeconds) return;
        m_shownSeconds = seconds;
        m_timeLabel.text = PromotionPackSystem.FormatTimeLeft(m_curProductExpiredDate, GameClock.Now);
    }

    public void OnBuyClick()
    {
        if (m_isBusy || m_showingProduct == null || m_completionCode != CompletionCode.None) return;
        StartCoroutine(BuyCo());
    }

    IEnumerator BuyCo()
    {
        m_isBusy = true;
        // On null no icon is made, but the steps below still run and the dialog closes.
        var granted = OfferGrant.Take(m_showingProduct, "promotion");
        Transform icon = null;
        if (granted != null && m_iconImage != null)
        {
            icon = GameItemCollectEffect.CreateIconObject(m_iconImage);
            // Show activates the no-ads badge only when offers remove ads; it then joins the
            // pack's icon as one combined icon.
            if (m_noAdImage != null && m_noAdImage.gameObject.activeSelf)
                icon = GameItemCollectEffect.CombineIcon(new List<Transform> { icon, GameItemCollectEffect.CreateIconObject(m_noAdImage) });
        }
        yield return OfferCollect.ShowCo(transform.parent, m_canvas, granted, icon);
        m_isBusy = false;
        if (m_completionCode == CompletionCode.None) m_completionCode = CompletionCode.Close;
    }

    public override void OnCloseClick()
    {
        // Ignored while busy, so a click cannot close the dialog during filling or the collect
        // display.
        if (!m_isBusy && m_completionCode == CompletionCode.None) m_completionCode = CompletionCode.Close;
    }
}
