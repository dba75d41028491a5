using System.Collections;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// The lives shop: a life for a rewarded video, a refill for coins and unlimited-lives time (an offer). Lives that
/// are full or unlimited are not sold again: the video and the refill then say so instead. Every grant is saved
/// with what it consumed before the overlay shows it; the dialog stays open.
/// </summary>
public class LivesShopPanel : UIPanel
{
    public enum CompletionCode { None = 0, Close = 1 }

    public const string kTemplatePath = "UI/LivesShopPanel";
    public const string kVideoPage = "main";

    /// <summary>One thing the shop sells: its icon and button, and an item (granted when set) or an offer.</summary>
    public class ItemInfo
    {
        public Image iconImage;
        public Button button;
        public OfferItem itemValue;
        public TolvaOffer product;
    }

    /// <summary>Why a lives purchase is refused; None when it may go ahead.</summary>
    public enum Refusal { None = 0, Full = 1, Unlimited = 2, NotEnoughCoins = 3 }

    public GameItem m_coinItem;
    public int m_coinToRefill = 100;
    /// <summary>The video item's button: its loading look until a video of its page is ready.</summary>
    public UIVideoLoadingButton m_videoLoadingButton;
    public ItemInfo m_videoRewardItem = new ItemInfo();
    public ItemInfo m_refillItem = new ItemInfo();
    public ItemInfo m_buyUnlimitedTimeItem = new ItemInfo();
    public bool m_isBusy;
    public CompletionCode m_completionCode;
    public Text m_livesCountLabel;
    public Text m_livesTimeLabel;
    public Text m_messageLabel;
    public Text m_unlimitedLabel;
    public bool m_enableBackgroundAnimation = true;
    /// <summary>The last refusal shown (tests read it).</summary>
    public Refusal m_lastRefusal;

    int m_shownLives = -1, m_shownSeconds = -1;
    bool m_shownUnlimited;
    bool m_wired;

    protected override void Awake()
    {
        base.Awake();
        Wire();
    }

    void Wire()
    {
        if (m_wired) return;
        m_wired = true;
        var catalogue = OfferCatalogue.Instance;
        var lives = catalogue.m_livesShop;
        m_coinToRefill = lives.coinToRefill;
        m_videoRewardItem.itemValue = lives.video;
        m_refillItem.itemValue = lives.refill;
        m_buyUnlimitedTimeItem.product = catalogue.GetOffer(lives.unlimited);
        m_videoRewardItem.button?.onClick.AddListener(OnWatchVideoToGetLivesClick);
        m_refillItem.button?.onClick.AddListener(OnRefillLivesClick);
        m_buyUnlimitedTimeItem.button?.onClick.AddListener(OnRewardUnlimitedTimeClick);
        if (m_buyUnlimitedTimeItem.button != null) DialogLook.SetButtonShown(m_buyUnlimitedTimeItem.button, m_buyUnlimitedTimeItem.product != null);
        var unlimited = m_buyUnlimitedTimeItem.product?.Find(GameItemName.Name.UnlimitedLivesTime);
        if (m_unlimitedLabel != null) m_unlimitedLabel.text = unlimited != null ? LivesSystem.GetUnlimitedLivesFormatString(unlimited.value) : "";
        if (m_messageLabel != null) m_messageLabel.text = "";
    }

    /// <summary>Opens animated; without background animation the dim stands at once instead of fading in.</summary>
    public void Show(bool enableBackgroundAnimation)
    {
        Wire();
        m_enableBackgroundAnimation = enableBackgroundAnimation;
        if (m_backgroundCanvasGroup != null) m_backgroundCanvasGroup.gameObject.SetActive(true);
        OpenPanel(false);
        UpdateView();
        StartCoroutine(VideoStateCo());
    }

    IEnumerator VideoStateCo()
    {
        yield return null;
        if (HasVideo(true)) TolvaAnalytics.Instance.DisplayLivesShopWithVideo();
    }

    /// <summary>Closes animated; without background animation the dim goes at once.</summary>
    public void Hide(bool enableBackgroundAnimation)
    {
        m_enableBackgroundAnimation = enableBackgroundAnimation;
        if (!enableBackgroundAnimation && m_backgroundCanvasGroup != null) m_backgroundCanvasGroup.gameObject.SetActive(false);
        ClosePanel(false);
    }

    public override void OnBackKeyClick() => OnCloseClick();

    public override void OnCloseClick()
    {
        if (m_isBusy || m_completionCode != CompletionCode.None) return;
        m_completionCode = CompletionCode.Close;
    }

    /// <summary>Whether lives may be added now: not while they are full or unlimited.</summary>
    public static Refusal CanAddLives()
    {
        var lives = LivesSystem.Instance;
        if (lives == null) return Refusal.Full;
        if (lives.IsUnlimitedLives()) return Refusal.Unlimited;
        if (lives.IsLivesFull()) return Refusal.Full;
        return Refusal.None;
    }

    bool Refuse(Refusal why)
    {
        m_lastRefusal = why;
        if (why == Refusal.None || why == Refusal.NotEnoughCoins) return why != Refusal.None;
        Debug.Log("Lives shop: refused, lives are " + (why == Refusal.Unlimited ? "unlimited" : "full"));
        if (m_messageLabel != null) m_messageLabel.text = LanguageManager.GetTr(why == Refusal.Unlimited ? "LivesShop_Unlimited" : "LivesShop_Full");
        return true;
    }

    public void OnWatchVideoToGetLivesClick()
    {
        if (m_isBusy || m_completionCode != CompletionCode.None) return;
        if (Refuse(CanAddLives())) return;
        // Without a video the tap only asks again, so the button leaves its loading look once one is ready.
        if (!HasVideo(false))
        {
            HasVideo(true);
            return;
        }
        StartCoroutine(VideoCo());
    }

    string VideoPage => m_videoLoadingButton != null && !string.IsNullOrEmpty(m_videoLoadingButton.m_videoPage) ? m_videoLoadingButton.m_videoPage : kVideoPage;

    /// <summary>Whether the video button has a video; <paramref name="refresh"/> asks the video service first.</summary>
    bool HasVideo(bool refresh)
    {
        if (m_videoLoadingButton == null) return RewardVideoHelper.HasRewardVideo(kVideoPage);
        if (refresh) m_videoLoadingButton.UpdateVideoState();
        return m_videoLoadingButton.m_hasVideo;
    }

    IEnumerator VideoCo()
    {
        m_isBusy = true;
        TolvaAnalytics.Instance.ClickLivesShopVideo();
        var request = RewardVideoController.GetOrCreate().PlayVideo(VideoPage, WatchVideoSource.LivesShop);
        while (!request.m_isDone) yield return null;
        m_isBusy = false;
        if (!request.m_isRewarded) yield break;
        var item = m_videoRewardItem.itemValue;
        yield return GrantCo(m_videoRewardItem, () => LivesGrant("lives video", item.name, LivesToAdd(item)));
    }

    public void OnRefillLivesClick()
    {
        if (m_isBusy || m_completionCode != CompletionCode.None) return;
        if (Refuse(CanAddLives())) return;
        var inventory = Player.GetInventory();
        if (inventory == null || inventory.GetValue(GameItemName.Name.Coin) < m_coinToRefill)
        {
            m_lastRefusal = Refusal.NotEnoughCoins;
            return;
        }
        var item = m_refillItem.itemValue;
        int count = LivesToAdd(item);
        m_coinItem ??= inventory.GetItem(GameItemName.Name.Coin);
        TolvaAnalytics.Instance.ItemSpend(m_coinItem, m_coinToRefill, TolvaAnalytics.GameItemTransactionContext.livesShop);
        TolvaAnalytics.Instance.ItemAcquired(inventory.GetItem(item.name), count, TolvaAnalytics.GameItemTransactionContext.livesShop);
        StartCoroutine(GrantCo(m_refillItem, () =>
        {
            var grant = new GameGrant("lives refill").AddItem(GameItemName.Name.Coin, -m_coinToRefill).AddItem(item.name, count);
            return Commit(grant, item.name, count);
        }));
    }

    public void OnRewardUnlimitedTimeClick()
    {
        if (m_isBusy || m_completionCode != CompletionCode.None) return;
        var offer = m_buyUnlimitedTimeItem.product;
        if (offer == null) return;
        if (LivesSystem.Instance != null && LivesSystem.Instance.IsUnlimitedLivesForever())
        {
            Refuse(Refusal.Unlimited);
            return;
        }
        StartCoroutine(GrantCo(m_buyUnlimitedTimeItem, () => OfferGrant.Take(offer, "lives shop")));
    }

    // A refill fills the lives up to full, never past it; other lives items grant their count.
    static int LivesToAdd(OfferItem item)
    {
        if (item.name != GameItemName.Name.Lives || LivesSystem.Instance == null) return item.value;
        return Math.Max(1, Math.Min(item.value, LivesSystem.kLivesFullCount - LivesSystem.Instance.GetLivesCount()));
    }

    static List<GameItemValue> LivesGrant(string reason, GameItemName.Name name, int count) =>
        Commit(new GameGrant(reason).AddItem(name, count), name, count);

    static List<GameItemValue> Commit(GameGrant grant, GameItemName.Name name, int count)
    {
        var inventory = Player.GetInventory();
        if (inventory == null) return null;
        grant.Commit();
        LivesSystem.Instance?.TriggerAutoRecoveryLives();
        return new List<GameItemValue> { new GameItemValue { item = inventory.GetItem(name), value = count } };
    }

    IEnumerator GrantCo(ItemInfo info, Func<List<GameItemValue>> grant)
    {
        m_isBusy = true;
        if (m_messageLabel != null) m_messageLabel.text = "";
        m_lastRefusal = Refusal.None;
        var granted = grant();
        var icon = granted != null && info.iconImage != null ? GameItemCollectEffect.CreateIconObject(info.iconImage) : null;
        yield return OfferCollect.ShowCo(transform.parent, m_canvas, granted, icon);
        m_isBusy = false;
    }

    protected override void Update()
    {
        base.Update();
        UpdateView();
    }

    protected override void LateUpdate()
    {
        if (!m_enableBackgroundAnimation && m_state == State.Opening && m_backgroundCanvasGroup != null) m_backgroundCanvasGroup.alpha = 1f;
    }

    // Labels are rewritten only when what they show has changed.
    void UpdateView()
    {
        var lives = LivesSystem.Instance;
        int count = lives != null ? lives.GetLivesCount() : 0;
        bool unlimited = lives != null && lives.IsUnlimitedLives();
        int seconds = lives == null || unlimited || lives.IsLivesFull() ? -1 : (int)MathF.Ceiling(lives.m_nextLivesRecoveryTime);
        if (count == m_shownLives && seconds == m_shownSeconds && unlimited == m_shownUnlimited) return;
        m_shownLives = count;
        m_shownSeconds = seconds;
        m_shownUnlimited = unlimited;
        if (m_livesCountLabel != null) m_livesCountLabel.text = unlimited ? "\u221e" : count.ToString();
        if (m_livesTimeLabel == null) return;
        if (unlimited) m_livesTimeLabel.text = LanguageManager.GetTr("Unlimited");
        else if (seconds < 0) m_livesTimeLabel.text = LanguageManager.GetTr("LivesFull");
        else m_livesTimeLabel.text = string.Format(LanguageManager.GetTr("NextLifeIn"), string.Format("{0:00}:{1:00}", seconds / 60, seconds % 60));
    }
}
