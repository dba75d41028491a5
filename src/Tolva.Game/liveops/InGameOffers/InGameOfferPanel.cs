using System.Collections;
using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The design shared by the two offers that interrupt a level: the offer's items fade in, the take button grants
/// them (saved with the offer's bookkeeping before the overlay shows them) and answers Buy; the close button
/// answers Close. The back key does nothing.
/// </summary>
public abstract class InGameOfferPanel : UIPanel
{
    public const int kCodeNone = 0, kCodeBuy = 1, kCodeClose = 2;

    public Button m_buyButton;
    public Transform m_lightAnimation;
    public TolvaOffer m_product;
    public Image m_noAdImage;
    public Image m_iconImage;
    public Text m_titleLabel;
    /// <summary>One view per item kind the dialog can show.</summary>
    public List<ShopBundleGameItem> m_items = new List<ShopBundleGameItem>();
    public CanvasGroup m_itemInfoCanvasGroup;
    public bool m_isBusy;
    /// <summary>The answer as a number: 0 none, 1 taken, 2 closed.</summary>
    public int m_code;

    /// <summary>The offer's record in the catalogue, or none.</summary>
    protected abstract TolvaOffer FindProduct();

    protected abstract string GrantReason { get; }

    protected override void Awake()
    {
        base.Awake();
        m_product ??= FindProduct();
        m_buyButton?.onClick.AddListener(OnBuyClick);
        if (m_product == null)
        {
            Debug.LogError(GetType().Name + ": the catalogue has no offer for it; only its close button works");
            if (m_buyButton != null) m_buyButton.gameObject.SetActive(false);
        }
        if (m_itemInfoCanvasGroup != null) m_itemInfoCanvasGroup.gameObject.SetActive(false);
        if (m_noAdImage != null) m_noAdImage.gameObject.SetActive(OnlineParamManager.s_isAnyOfferRemoveAd);
        if (m_lightAnimation != null) m_lightAnimation.LocalRotateTo(-360f, 5f, RotateMode.FastBeyond360, Ease.Linear).SetLoops(-1, LoopType.Restart).SetUpdate(true);
        StartCoroutine(EntryCo());
    }

    IEnumerator EntryCo()
    {
        m_isBusy = true;
        yield return null;
        yield return null;
        foreach (var view in m_items)
        {
            var item = m_product?.Find(view.m_gameItemName);
            view.gameObject.SetActive(item != null);
            if (item != null && view.m_label != null) view.m_label.text = "x" + item.value;
        }
        if (m_itemInfoCanvasGroup != null)
        {
            m_itemInfoCanvasGroup.alpha = 0f;
            m_itemInfoCanvasGroup.gameObject.SetActive(true);
            m_itemInfoCanvasGroup.FadeTo(1f, 0.25f).SetUpdate(true);
        }
        m_isBusy = false;
    }

    public void OnBuyClick()
    {
        if (m_isBusy || m_code != kCodeNone || m_product == null) return;
        StartCoroutine(BuyCo());
    }

    IEnumerator BuyCo()
    {
        m_isBusy = true;
        var granted = OfferGrant.Take(m_product, GrantReason);
        Transform icon = null;
        if (granted != null && m_iconImage != null)
        {
            icon = GameItemCollectEffect.CreateIconObject(m_iconImage);
            if (m_noAdImage != null && m_noAdImage.gameObject.activeSelf)
                icon = GameItemCollectEffect.CombineIcon(new List<Transform> { icon, GameItemCollectEffect.CreateIconObject(m_noAdImage) });
        }
        yield return OfferCollect.ShowCo(transform.parent, m_canvas, granted, icon);
        m_isBusy = false;
        m_code = granted != null ? kCodeBuy : kCodeClose;
    }

    public override void OnCloseClick()
    {
        if (!m_isBusy && m_code == kCodeNone) m_code = kCodeClose;
    }

    public override void OnBackKeyClick() { }
}
