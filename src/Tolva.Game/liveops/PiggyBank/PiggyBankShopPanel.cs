using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The piggy bank's dialog: the fill bar between the take target (500) and the full target, and a button that takes
/// the bank from 500 coins on ("Continue" closes it below). Taking it grants exactly the banked coins and empties
/// the bank in one saved step, then the overlay shows the coins and the bar starts again one level up.
/// </summary>
public class PiggyBankShopPanel : UIPanel
{
    public enum CompletionCode { None = 0, Close = 1 }

    public const string kTemplatePath = "UI/PiggyBankShopPanel";

    public CompletionCode m_completionCode;
    public Image m_iconImage;
    public RectTransform m_fillRectTransform;
    public RectTransform m_seperatorTransform;
    public Text m_l1Label;
    public Text m_l2Label;
    public Text m_coinLabel;
    public Text m_levelLabel;
    public Text m_buttonLabel;
    public Button m_buyButton;
    /// <summary>Opens the explanation.</summary>
    public Button m_descButton;
    public PiggyBankShopNS.Intro m_intro;
    public TolvaOffer m_product;
    public bool m_canBuy;
    public bool m_isBusy;
    /// <summary>Coins granted by the last take (tests read it).</summary>
    public int m_lastGrantedCoins;

    protected override void Awake()
    {
        base.Awake();
        m_product ??= OfferCatalogue.Instance.GetOffer(OfferCatalogue.Instance.m_piggyBankId);
        if (m_fillRectTransform != null) m_fillRectTransform.gameObject.SetActive(false);
        m_descButton?.onClick.AddListener(OnDescClick);
        StartCoroutine(FillCo());
    }

    IEnumerator FillCo()
    {
        m_isBusy = true;
        yield return null;
        ShowTargets();
        while (!IsShowCompleted()) yield return null;
        var bank = PiggyBankSystem.Instance;
        if (m_fillRectTransform != null && bank != null)
        {
            m_fillRectTransform.anchorMax = new Vector2(0, 1);
            m_fillRectTransform.gameObject.SetActive(true);
            yield return AnchorTo(m_fillRectTransform, Math.Min(1f, bank.GetCoin() / (float)bank.GetCoinTarget().full));
        }
        m_isBusy = false;
        m_buyButton?.onClick.AddListener(OnBuyClick);
    }

    // Moves the bar's right anchor in 0.25 s.
    static IEnumerator AnchorTo(RectTransform rt, float x)
    {
        float from = rt.anchorMax.X, t = 0f;
        while (t < 0.25f)
        {
            t += Time.unscaledDeltaTime;
            rt.anchorMax = new Vector2(from + (x - from) * Math.Min(1f, t / 0.25f), 1);
            yield return null;
        }
        rt.anchorMax = new Vector2(x, 1);
    }

    void ShowTargets()
    {
        var bank = PiggyBankSystem.Instance;
        if (bank == null) return;
        var (take, full) = bank.GetCoinTarget();
        if (m_l1Label != null) m_l1Label.text = take.ToString();
        if (m_l2Label != null) m_l2Label.text = full.ToString();
        if (m_seperatorTransform != null)
        {
            float x = take / (float)full;
            m_seperatorTransform.anchorMin = new Vector2(x, 0);
            m_seperatorTransform.anchorMax = new Vector2(x, 1);
        }
        m_canBuy = bank.CanBuyPiggyBank() && m_product != null;
        if (m_coinLabel != null) m_coinLabel.text = bank.GetCoin().ToString();
        UpdateBuyButtonState();
        if (m_levelLabel != null) m_levelLabel.text = (bank.GetLevel() + 1).ToString();
    }

    void UpdateBuyButtonState()
    {
        if (m_buttonLabel != null) m_buttonLabel.text = LanguageManager.GetTr(m_canBuy ? "PiggyBank_Take" : "Continue");
    }

    public void OnBuyClick()
    {
        if (m_isBusy || m_completionCode != CompletionCode.None) return;
        if (!m_canBuy)
        {
            m_completionCode = CompletionCode.Close;
            return;
        }
        StartCoroutine(BuyCo());
    }

    IEnumerator BuyCo()
    {
        m_isBusy = true;
        var bank = PiggyBankSystem.Instance;
        bool full = bank.IsPiggyBankFull();
        // A fresh grant list each time: the record itself is never written.
        int coins = bank.GetCoin();
        var items = m_product.CreateGrantList();
        foreach (var i in items)
            if (i.item.itemName == GameItemName.Name.Coin)
            {
                i.value = coins;
                break;
            }
        var granted = OfferGrant.Take(m_product, items, "piggy bank", bank.Buy);
        if (granted != null)
        {
            m_lastGrantedCoins = coins;
            if (full) TolvaAnalytics.Instance.BuyFullPiggyBank();
        }
        yield return OfferCollect.ShowCo(transform.parent, m_canvas, granted, m_iconImage != null && granted != null ? GameItemCollectEffect.CreateIconObject(m_iconImage) : null);
        yield return null;
        m_canBuy = false;
        ShowTargets();
        if (m_fillRectTransform != null) yield return AnchorTo(m_fillRectTransform, 0f);
        m_isBusy = false;
    }

    /// <summary>The explanation over the dialog; take and close wait until it has closed.</summary>
    public void OnDescClick()
    {
        if (m_isBusy || m_completionCode != CompletionCode.None || m_intro == null) return;
        StartCoroutine(DescCo());
    }

    IEnumerator DescCo()
    {
        m_isBusy = true;
        m_intro.Show(m_backgroundCanvasGroup);
        while (m_intro.m_isShowing) yield return null;
        m_isBusy = false;
    }

    public override void OnCloseClick()
    {
        if (!m_isBusy && m_completionCode == CompletionCode.None) m_completionCode = CompletionCode.Close;
    }
}
