using System.Collections;
using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The gold pass season's ladder: one row per pass level with a free and a gold reward. Reached levels are claimed
/// in order, one cell per track at a time; the gold track needs the gold pass, taken with the get button. The lock
/// bar marks the reached level and jumps down when levels were gained since the dialog was last opened. Every
/// claim is checked by the season itself (<see cref="GoldPassCollectionActivity.Claim"/>), not only by the buttons.
/// </summary>
public class GoldPassRewardActivityPanel : UIPanel
{
    public enum CompletionCode { None = 0, Close = 1 }
    public enum RewardType { Free = 0, Gold = 1 }

    public const string kTemplatePath = "UI/GoldPassRewardActivityPanel";

    public class RowRewardItems
    {
        public GoldPassRewardActivity_ItemRow item;
        public List<GameItemValue> freeItems = new();
        public List<GameItemValue> goldItems = new();

        public List<GameItemValue> this[RewardType type] => type == RewardType.Gold ? goldItems : freeItems;
    }

    public CompletionCode m_completionCode;
    public GoldPassCollectionActivity m_activity;
    public List<RowRewardItems> m_rewardItemData = new();
    public RectTransform m_content;
    public ScrollRect m_scrollView;
    public float m_itemHeight = 180f;
    public GoldPassRewardActivity_Locker m_locker;
    public RectTransform m_typeSeperatorTr;
    public Text m_titleLabel;
    public Text m_progressLabel;
    public Image m_progressFillImage;
    public Text m_nextLevelLabel;
    public Text m_timerLabel;
    public Text m_eventEndedLabel;
    public GameObject m_playingHint;
    public Button m_buyGoldPassButton;
    public Text m_buyGoldPassLabel;
    public string m_getText = "";
    public string m_continueText = "";
    public Button m_helpButton;
    public GoldPassHelp m_goldHelp;
    public GoldPassRewardActivity_UnlockRewardAnimation m_unlockRewardAnimation;
    public GameObject m_goldHightLightEffect;
    public Sprite m_levelBackgroundUnlockedSprite;
    public Sprite m_levelBackgroundLockedSprite;
    public int m_isBusy;
    public int m_fromLevel;
    public float m_nextTimeToRefreshTimer;
    public DateTime m_endDate;
    public bool m_timerUpdateIsInited;
    /// <summary>The overlay of the last claim or gold pass while it shows (tests and the window driver read it).</summary>
    public GameItemCollectEffect m_effect;
    bool m_timerFinished;
    long m_shownMinute = long.MinValue;

    public bool IsCompleted() => m_completionCode == CompletionCode.Close;

    GoldPassActivityData Data => m_activity?.GetData();

    bool HasGoldPass => Data != null && Data.hasGoldPass;

    protected override void Awake()
    {
        base.Awake();
        m_buyGoldPassButton?.onClick.AddListener(OnBuyGoldPassClick);
        m_helpButton?.onClick.AddListener(OnHelpClick);
        foreach (var r in m_rewardItemData)
        {
            var row = r.item;
            if (row == null) continue;
            row.m_freeContainer?.m_claimButton?.onClick.AddListener(() => OnClaimClick(row, RewardType.Free));
            row.m_goldContainer?.m_claimButton?.onClick.AddListener(() => OnClaimClick(row, RewardType.Gold));
        }
    }

    public override void OnInstantiateFromPrefab()
    {
        base.OnInstantiateFromPrefab();
        if (m_canvas != null) m_canvas.enabled = false;
    }

    public virtual void Show(GoldPassCollectionActivity activity)
    {
        m_activity = activity;
        m_completionCode = CompletionCode.None;
        m_isBusy = 0;
        StopAllCoroutines();
        if (activity == null || Data == null)
        {
            Debug.LogError("[goldpass] the reward dialog was opened without a season; it closes");
            m_completionCode = CompletionCode.Close;
            return;
        }
        m_fromLevel = Math.Max(1, Data.lastUnlockLevel);
        if (m_titleLabel != null) m_titleLabel.text = string.Format(LanguageManager.GetTr("GoldPass_Season"), Data.season);
        m_timerUpdateIsInited = false;
        m_timerFinished = false;
        m_shownMinute = long.MinValue;
        m_nextTimeToRefreshTimer = 0f;
        OpenPanel(false);
        StartCoroutine(PanelCo());
    }

    public void Hide() => ClosePanel(false);

    int PassLevels => m_activity != null ? m_activity.GetMaxLevel() : 0;

    GoldPassRewardActivity_ItemRow Row(int level) =>
        level >= 1 && level <= m_rewardItemData.Count ? m_rewardItemData[level - 1].item : null;

    IEnumerator PanelCo()
    {
        m_isBusy++;
        var d = Data;
        PlaceLocker(m_fromLevel);
        yield return null;
        SetDividerHeight(m_fromLevel);
        if (m_canvas != null) m_canvas.enabled = true;
        UpdateTimer(0f);
        UpdateLabel();
        UpdateProgress();
        for (int j = 1; j <= m_rewardItemData.Count; j++) SetItemDefaultState(j);
        d.panelOpenCount++;
        UpdateButton();
        DialogLook.SetButtonShown(m_buyGoldPassButton, true);
        int n = Math.Max(1, m_rewardItemData.Count);
        JumpTo(m_fromLevel, m_itemHeight * 6 * (m_fromLevel < n / 2 ? 1 : -1));
        while (!IsShowCompleted()) yield return null;
        TolvaAnalytics.Instance.ShowGoldPassActivityScreen("GoldPass");
        bool upgrade = m_fromLevel < d.level;
        if (upgrade) m_locker?.SetSpreadState();
        else m_locker?.SetCollapsedState();
        yield return ScrollFocusLevel(m_fromLevel, -m_itemHeight);
        if (!upgrade) m_locker?.PlaySpread();
        else
        {
            int level = d.level;
            TolvaAnalytics.Instance.GoldPassActivityLevelUp("GoldPass", level);
            yield return new WaitForSeconds(0.25f);
            yield return null;
            if (m_typeSeperatorTr != null)
            {
                var tr = m_typeSeperatorTr;
                Tweens.To(() => tr.sizeDelta.Y, h => tr.sizeDelta = new Vector2(tr.sizeDelta.X, h), DividerHeight(level), 0.25f).SetTarget(this);
            }
            if (m_unlockRewardAnimation != null)
            {
                m_unlockRewardAnimation.PlayAnimation(m_backgroundCanvasGroup);
                while (m_unlockRewardAnimation.m_isPlaying) yield return null;
            }
            for (int j = m_fromLevel; j <= Math.Min(level, m_rewardItemData.Count); j++) SetRowBackground(j);
            if (m_locker != null) StartCoroutine(m_locker.JumpToCo(LockerY(level)));
            yield return ScrollFocusLevel(level, -m_itemHeight);
            while (m_locker != null && m_locker.m_isJumpingToTarget) yield return null;
            d.lastUnlockLevel = level;
        }
        yield return new WaitForSeconds(0.1f);
        yield return RevealCollectButtonCo(false);
        m_goldHightLightEffect?.SetActive(true);
        yield return null;
        m_isBusy--;
        UIAutomationLog.LogButtons(this);
    }

    float DividerHeight(int level) => m_itemHeight * 2 + m_itemHeight * Math.Clamp(level, 0, Math.Max(0, m_rewardItemData.Count));

    void SetDividerHeight(int level)
    {
        if (m_typeSeperatorTr != null) m_typeSeperatorTr.sizeDelta = new Vector2(m_typeSeperatorTr.sizeDelta.X, DividerHeight(level));
    }

    /// <summary>The lock bar's resting y for a level: the bottom edge of its row.</summary>
    float LockerY(int level)
    {
        var row = Row(Math.Clamp(level, 1, Math.Max(1, m_rewardItemData.Count)));
        return row != null ? row.m_rectTransform.anchoredPosition.Y - m_itemHeight + 4f : 0f;
    }

    void PlaceLocker(int level) => m_locker?.Place(LockerY(level));

    /// <summary>The default look of a row: claimed cells collected, the others locked, the gold padlocks while the pass is not owned.</summary>
    public void SetItemDefaultState(int j)
    {
        var row = Row(j);
        var d = Data;
        if (row == null || d == null) return;
        var free = row.m_freeContainer;
        if (free != null) free.SetState(d.freeCollectedLevel < j || free.HasNoReward ? GoldPassRewardActivity_RewardContainer.State.Locked : GoldPassRewardActivity_RewardContainer.State.Collected);
        var gold = row.m_goldContainer;
        if (gold != null)
        {
            if (d.hasGoldPass)
            {
                gold.SetState(d.goldCollectedLevel < j ? GoldPassRewardActivity_RewardContainer.State.Locked : GoldPassRewardActivity_RewardContainer.State.Collected);
                gold.ShowPadlock(false);
            }
            else
            {
                gold.SetState(GoldPassRewardActivity_RewardContainer.State.Locked);
                gold.ShowPadlock(true);
            }
        }
        SetRowBackground(j);
    }

    void SetRowBackground(int j)
    {
        var row = Row(j);
        if (row?.m_levelBackgroundImage == null || Data == null) return;
        row.m_levelBackgroundImage.sprite = Data.level < j ? m_levelBackgroundLockedSprite : m_levelBackgroundUnlockedSprite;
        row.m_levelBackgroundImage.color = Data.level < j ? new Color(0.7f, 0.7f, 0.75f) : Color.white;
    }

    /// <summary>The rows that show a claim button: the lowest reached, unclaimed level with a reward on each track.</summary>
    public static (int free, int gold) FindClaimable(GoldPassActivityData d, IReadOnlyList<RowRewardItems> rows)
    {
        int free = 0, gold = 0;
        if (d == null || rows == null) return (0, 0);
        int top = Math.Min(d.level, rows.Count);
        for (int j = Math.Max(1, d.freeCollectedLevel + 1); j <= top && free == 0; j++)
            if (rows[j - 1].freeItems.Count > 0) free = j;
        if (d.hasGoldPass)
            for (int j = Math.Max(1, d.goldCollectedLevel + 1); j <= top && gold == 0; j++)
                if (rows[j - 1].goldItems.Count > 0) gold = j;
        return (free, gold);
    }

    IEnumerator RevealCollectButtonCo(bool doScroll)
    {
        var d = Data;
        if (d == null) yield break;
        var (free, gold) = FindClaimable(d, m_rewardItemData);
        int first = free == 0 ? gold : gold == 0 ? free : Math.Min(free, gold);
        if (first == 0) yield break;
        m_isBusy++;
        if (doScroll) yield return ScrollFocusLevel(first, -50f);
        Reveal(free, RewardType.Free);
        Reveal(gold, RewardType.Gold);
        m_isBusy--;
    }

    void Reveal(int level, RewardType type)
    {
        if (level == 0) return;
        var cell = Row(level)?[type];
        if (cell == null || cell.m_state == GoldPassRewardActivity_RewardContainer.State.Claim) return;
        cell.SetState(GoldPassRewardActivity_RewardContainer.State.Claim);
        cell.PlayClaimPunch();
    }

    public void OnFreeClaimClick(GoldPassRewardActivity_ItemRow row) => OnClaimClick(row, RewardType.Free);

    public void OnGoldClaimClick(GoldPassRewardActivity_ItemRow row) => OnClaimClick(row, RewardType.Gold);

    public void OnClaimClick(GoldPassRewardActivity_ItemRow row, RewardType type)
    {
        if (m_isBusy > 0 || m_completionCode != CompletionCode.None || row == null) return;
        StartCoroutine(ClaimCo(row, type));
    }

    IEnumerator ClaimCo(GoldPassRewardActivity_ItemRow row, RewardType type)
    {
        m_isBusy++;
        yield return null;
        int level = row.m_level;
        var items = level >= 1 && level <= m_rewardItemData.Count ? m_rewardItemData[level - 1][type] : null;
        if (m_activity == null || !m_activity.Claim(type, level, items))
        {
            m_isBusy--;
            yield break;
        }
        row[type]?.SetState(GoldPassRewardActivity_RewardContainer.State.Collected);
        yield return ShowGrantedCo(items);
        m_isBusy--;
        yield return RevealCollectButtonCo(true);
        UIAutomationLog.LogButtons(this);
    }

    IEnumerator ShowGrantedCo(List<GameItemValue> items)
    {
        if (items == null || items.Count == 0) yield break;
        m_effect = DailyLook.ShowGranted(transform.parent, m_canvas, "", items, null, 1f, false);
        while (m_effect && m_effect.m_isShow) yield return null;
        m_effect = null;
    }

    void UpdateButton()
    {
        if (m_buyGoldPassLabel != null) m_buyGoldPassLabel.text = HasGoldPass ? m_continueText : m_getText;
    }

    public void OnBuyGoldPassClick()
    {
        if (m_isBusy > 0 || m_completionCode != CompletionCode.None) return;
        if (HasGoldPass)
        {
            m_completionCode = CompletionCode.Close;
            return;
        }
        StartCoroutine(BuyGoldPassCo());
    }

    IEnumerator BuyGoldPassCo()
    {
        m_isBusy++;
        var offer = OfferCatalogue.Instance.GetOffer(GoldPassCollectionActivity.kOfferId);
        var items = m_activity?.TakeGoldPass(offer);
        if (items == null)
        {
            m_isBusy--;
            yield break;
        }
        DialogLook.SetButtonShown(m_buyGoldPassButton, false);
        yield return ShowGrantedCo(items);
        yield return HideGoldPassLocksCo();
        yield return RevealCollectButtonCo(true);
        m_isBusy--;
        UIAutomationLog.LogButtons(this);
    }

    /// <summary>Whether a row shows in the list's viewport now (a padlock out of view is left for the next opening).</summary>
    bool IsRowInView(GoldPassRewardActivity_ItemRow row)
    {
        if (row == null || m_content == null || m_scrollView == null) return false;
        float top = -row.m_rectTransform.anchoredPosition.Y - m_content.anchoredPosition.Y;
        float viewport = m_scrollView.viewRect.rect.height;
        return top + m_itemHeight > 0 && top < viewport;
    }

    IEnumerator HideGoldPassLocksCo()
    {
        foreach (var r in m_rewardItemData)
        {
            var cell = r.item?.m_goldContainer;
            var padlock = cell?.m_lockIconImage;
            if (padlock == null || !padlock.gameObject.activeSelf) continue;
            if (!IsRowInView(r.item))
            {
                Debug.Log("Lock image is cull");
                continue;
            }
            var lockImage = padlock;
            padlock.transform.ScaleTo(0f, 0.25f).OnComplete(() => { if (lockImage) lockImage.gameObject.SetActive(false); });
            yield return null;
        }
    }

    public override void OnBackKeyClick() => OnCloseClick();

    public override void OnCloseClick()
    {
        if (m_isBusy > 0 || m_completionCode != CompletionCode.None) return;
        m_completionCode = CompletionCode.Close;
    }

    public void OnHelpClick()
    {
        if (m_isBusy > 0 || m_completionCode != CompletionCode.None || m_goldHelp == null || m_goldHelp.gameObject.activeSelf) return;
        StartCoroutine(HelpCo());
    }

    IEnumerator HelpCo()
    {
        var help = m_goldHelp;
        help.gameObject.SetActive(true);
        help.m_anyClick = false;
        bool faded = false;
        if (help.m_group != null)
        {
            help.m_group.alpha = 0f;
            help.m_group.FadeTo(1f, 0.25f).OnComplete(() => faded = true);
        }
        else faded = true;
        yield return null;
        var bg = m_backgroundCanvasGroup;
        bg?.FadeTo(0f, 0.35f).OnComplete(() => { if (bg) bg.gameObject.SetActive(false); });
        while (!faded) yield return null;
        help.m_anyClick = false;
        while (!help.m_anyClick) yield return null;
        if (bg != null)
        {
            bg.gameObject.SetActive(true);
            bg.alpha = 1f;
        }
        help.gameObject.SetActive(false);
    }

    /// <summary>The bar inside the current level and the next level's number.</summary>
    public void UpdateProgress()
    {
        if (m_activity == null) return;
        var (shown, need, next) = m_activity.GetProgress();
        if (m_progressLabel != null) m_progressLabel.text = shown + "/" + need;
        if (m_progressFillImage != null) m_progressFillImage.fillAmount = need > 0 ? (float)shown / need : 1f;
        if (m_nextLevelLabel != null) m_nextLevelLabel.text = next.ToString();
    }

    public void UpdateLabel()
    {
        bool collecting = m_activity != null && m_activity.CanCollectItem();
        m_playingHint?.SetActive(collecting);
        m_eventEndedLabel?.gameObject.SetActive(!collecting);
    }

    /// <summary>"{0}Days" rounded up while a day or more is left, "HH MM" below a day, "Finished" after the end.</summary>
    public static string FormatRemaining(TimeSpan remaining, out float nextRefresh)
    {
        if (remaining < TimeSpan.Zero)
        {
            nextRefresh = -1f;
            return LanguageManager.GetTr("GoldPass_Finished");
        }
        if (remaining >= TimeSpan.FromDays(1))
        {
            nextRefresh = 3600f;
            return string.Format(LanguageManager.GetTr("GoldPass_Days"), (int)Math.Ceiling(remaining.TotalDays));
        }
        nextRefresh = 1f;
        return string.Format(LanguageManager.GetTr("GoldPass_Hours"), (int)remaining.TotalHours, remaining.Minutes);
    }

    void UpdateTimer(float dt)
    {
        if (m_timerFinished || Data == null) return;
        if (m_nextTimeToRefreshTimer > 0f)
        {
            m_nextTimeToRefreshTimer -= dt;
            return;
        }
        if (!m_timerUpdateIsInited)
        {
            m_timerUpdateIsInited = true;
            m_endDate = DateTimeBinary.FromBinary(Data.endDate);
            if (m_timerLabel != null)
            {
                m_timerLabel.color = m_timerLabel.color.WithAlpha(0f);
                m_timerLabel.FadeTo(1f, 0.15f);
            }
        }
        var remaining = m_endDate - GameClock.Now;
        // The text changes once a minute at most: it is written only then, so an open dialog allocates nothing between.
        long minute = remaining < TimeSpan.Zero ? -1 : remaining >= TimeSpan.FromDays(1) ? -2 - (long)Math.Ceiling(remaining.TotalDays) : (long)remaining.TotalMinutes;
        float next;
        if (minute != m_shownMinute || m_timerLabel == null)
        {
            var text = FormatRemaining(remaining, out next);
            if (m_timerLabel != null) m_timerLabel.text = text;
            m_shownMinute = minute;
        }
        else next = remaining >= TimeSpan.FromDays(1) ? 3600f : 1f;
        if (minute == -1) m_timerFinished = true;
        else m_nextTimeToRefreshTimer = next;
    }

    protected override void Update()
    {
        base.Update();
        if (m_state == State.Opened) UpdateTimer(Time.deltaTime);
    }

    /// <summary>The list position that shows a level at an offset, clamped to the list's end.</summary>
    public float FocusPosition(int level, float offset)
    {
        float p = Math.Max(m_itemHeight * (level - 1) + offset, 0f);
        if (m_content == null || m_scrollView == null) return p;
        float content = m_content.rect.height;
        float viewport = m_scrollView.viewRect.rect.height;
        if (viewport > content - p) p = Math.Max(0f, content - viewport);
        return p;
    }

    void JumpTo(int level, float offset)
    {
        if (m_content == null) return;
        m_scrollView?.StopMovement();
        m_content.anchoredPosition = new Vector2(0, FocusPosition(level, offset));
    }

    IEnumerator ScrollFocusLevel(int level, float offset)
    {
        if (m_content == null) yield break;
        float p = FocusPosition(level, offset);
        float duration = Math.Clamp(Math.Abs(m_content.anchoredPosition.Y - p), 0f, 3000f) / 3000f * 1.2f + 0.5f;
        Debug.Log(string.Format("scroll duration is {0}", duration));
        m_scrollView?.StopMovement();
        var move = m_content.AnchorMoveTo(new Vector2(0, p), duration, Ease.OutCubic);
        while (move != null && move.IsActive()) yield return null;
    }
}
