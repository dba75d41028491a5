/*
 * Offers a revive for coins or, at reward level 1, for a video, and records the answer in
 * m_completionCode with the grant in the fields beside it; no method here closes the dialog or
 * hands the bubbles to the game. Show opens it and sets price and layout, while EntryCo, started
 * by Awake or Restart, fills in the goal, enables the canvas and brings in the video row once the
 * panel is open. The click handlers share CanAnswer, so one answer counts per showing and none is
 * taken while m_isBusy is set. A close can first lead to a loss view of what was collected.
 */
using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>The offer to play on when the turret is empty: for coins, for a video at the first revive, or via the shop.</summary>
public class RevivePanel : UIPanel
{
    /// <summary>
    /// None means unanswered and is what CanAnswer tests for; Continue is set after a coin payment
    /// or a rewarded video, with the grant already filled in.
    /// </summary>
    public enum CompletionCode { None = 0, Continue = 1, Close = 2, Shop = 3 }

    /// <summary>The boosters a coin revive grants at one reward level, and the widget that shows them.</summary>
    public class RewardLevelInfo
    {
        /// <summary>
        /// Null entries are skipped when the grant is built, and the grant receives clones instead
        /// of these entries.
        /// </summary>
        public List<BubbleDef> boosterDefList = new();
        public GameObject display;
    }

    public const string kTemplatePath = "UI/RevivePanel";
    public const string kVideoPage = "main";
    public const int kCoinReviveBubbles = 5;
    public const int kVideoReviveBubbles = 3;
    /// <summary>
    /// Height above its rest position from which the video row drops in.
    /// </summary>
    const float kVideoRowDrop = 300f;
    const float kSlideSeconds = 0.25f;

    public Button m_addCoinButton;
    public Button m_playOnWithCoinButton;
    public Button m_playOnWithVideoAdButton;
    public GameItem m_coinItem;
    public Text m_coinLabel;
    public RectTransform m_videoAdTransform;
    public PanelSkinManager m_panelSkin;
    public GameObject m_targetCollectGemGo;
    public GameObject m_targetCollectBubbleGo;
    public Text m_targetCountLabel;
    public Text m_collectionCountLabel;
    public Image m_collectionIconImage;
    /// <summary>
    /// Indexed by reward level minus one. A list shorter than the level still allows a coin revive,
    /// which then grants bubbles but no boosters.
    /// </summary>
    public List<RewardLevelInfo> m_rewardLevels = new();
    /// <summary>
    /// Price worked out by Show; the coin click checks and charges this same number, so the label
    /// and the payment agree.
    /// </summary>
    public int m_coinCount;
    public BubbleGame m_bubbleGame;
    public bool m_canShowVideoAd;
    /// <summary>
    /// Stays 0 until a revive is earned, then holds 5 for coins or 3 for a video.
    /// </summary>
    public int m_rewardedColorBubbleCount;
    public List<BubbleDef> m_rewardedBubbleDefList = new();
    public CompletionCode m_completionCode;
    /// <summary>
    /// Set while a video request runs or the loss view slides in; it blocks every answer, including
    /// close.
    /// </summary>
    public bool m_isBusy;
    public int m_rewardLevel = 1;
    public RectTransform m_goalTransform;
    public RectTransform m_loseTransform;

    /// <summary>The player's coins, shown beside the add-coin button (kept up to date by its coin counter view).</summary>
    public Text m_coinBalanceLabel;
    /// <summary>The coin button's row; it moves into the video row's room where no video can be offered.</summary>
    public RectTransform m_coinRowTransform;
    /// <summary>
    /// Subtracted from the row's resting y at reward levels 2 and 3: a rest of 0 becomes -110.
    /// </summary>
    public float m_coinRowDropWithoutVideo = 110f;

    bool m_isCreated;
    /// <summary>
    /// Layout positions read once in Awake, before any slide moves the rows; slides and Restart
    /// measure from them, so repeated showings do not drift.
    /// </summary>
    Vector2 m_goalRest, m_loseRest, m_videoRest, m_coinRowRest;
    Coroutine m_entryRoutine;

    protected override void Awake()
    {
        base.Awake();
        m_playOnWithCoinButton?.onClick.AddListener(OnPlayOnWithCoinClick);
        m_playOnWithVideoAdButton?.onClick.AddListener(OnPlayOnWithVideoAdClick);
        m_addCoinButton?.onClick.AddListener(OnAddCoinClick);
        if (m_targetCollectGemGo != null) m_targetCollectGemGo.SetActive(false);
        if (m_targetCollectBubbleGo != null) m_targetCollectBubbleGo.SetActive(false);
        if (m_goalTransform != null) m_goalTransform.gameObject.SetActive(true);
        if (m_loseTransform != null) m_loseTransform.gameObject.SetActive(false);
        // Rest positions must be read before EntryCo or a slide can shift these transforms.
        if (m_goalTransform != null) m_goalRest = m_goalTransform.anchoredPosition;
        if (m_loseTransform != null) m_loseRest = m_loseTransform.anchoredPosition;
        if (m_videoAdTransform != null) m_videoRest = m_videoAdTransform.anchoredPosition;
        if (m_coinRowTransform != null) m_coinRowRest = m_coinRowTransform.anchoredPosition;
        m_isCreated = true;
        m_entryRoutine = StartCoroutine(EntryCo());
    }

    /// <summary>
    /// Keeps the new dialog invisible until EntryCo has set up the goal, so no unfilled widgets are
    /// seen.
    /// </summary>
    public override void OnInstantiateFromPrefab()
    {
        base.OnInstantiateFromPrefab();
        if (m_canvas == null) m_canvas = GetComponent<Canvas>();
        if (m_canvas != null) m_canvas.enabled = false;
    }

    public void Show(BubbleGame bubbleGame, int rewardLevel)
    {
        // Levels outside 1 to 3 are pulled in, so 0 acts as 1 and 5 as 3; the index m_rewardLevel
        // - 1 therefore cannot be negative.
        m_rewardLevel = Math.Clamp(rewardLevel, 1, 3);
        m_bubbleGame = bubbleGame;
        // Read before OpenPanel, so an Awake that runs during opening is not mistaken for an
        // earlier use.
        bool reused = m_isCreated;
        OpenPanel();
        // A dialog still closing can be handed out again; it must not keep its last answer or grant.
        if (reused) Restart();

        m_coinCount = PriceOf(bubbleGame, m_rewardLevel);
        if (m_coinLabel != null) m_coinLabel.text = m_coinCount.ToString();
        // Shows one level's widget and hides the others: level 2 shows index 1.
        for (int i = 0; i < m_rewardLevels.Count; i++)
        {
            var display = m_rewardLevels[i]?.display;
            if (display != null) display.SetActive(i == m_rewardLevel - 1);
        }
        // This depends on the reward level alone; whether a video is ready is asked later in
        // EntryCo, so the row starts hidden.
        m_canShowVideoAd = m_rewardLevel == 1;
        if (m_videoAdTransform != null) m_videoAdTransform.gameObject.SetActive(false);
        if (m_coinRowTransform != null)
            m_coinRowTransform.anchoredPosition = m_coinRowRest - new Vector2(0, m_canShowVideoAd ? 0f : m_coinRowDropWithoutVideo);
        UpdateSkin();
    }

    /// <summary>
    /// Puts answer, grant and both views back to their state after Awake and starts a new entry
    /// routine. Price, coin row and video row are left to Show, which sets them right after.
    /// </summary>
    void Restart()
    {
        // Only this dialog's own routine stops: the open routine of the base must go on.
        if (m_entryRoutine != null) StopCoroutine(m_entryRoutine);
        m_completionCode = CompletionCode.None;
        m_isBusy = false;
        m_rewardedColorBubbleCount = 0;
        m_rewardedBubbleDefList.Clear();
        if (m_goalTransform != null)
        {
            // Kill the slide before resetting the position, or a running tween would move the view
            // away again.
            Tweens.Kill(m_goalTransform);
            m_goalTransform.anchoredPosition = m_goalRest;
            m_goalTransform.gameObject.SetActive(true);
        }
        if (m_loseTransform != null)
        {
            Tweens.Kill(m_loseTransform);
            m_loseTransform.anchoredPosition = m_loseRest;
            m_loseTransform.gameObject.SetActive(false);
        }
        m_entryRoutine = StartCoroutine(EntryCo());
    }

    /// <summary>
    /// A valid main-group level is priced by its own index; other cases use the player's level
    /// minus one, floored at 0, so player level 8 gives index 7. Without a coin system the price is
    /// a fixed amount times the reward level.
    /// </summary>
    static int PriceOf(BubbleGame game, int rewardLevel)
    {
        var name = game != null ? game.m_gameContext.levelName : LevelName.InvalidLevelName;
        int levelIndex = name.IsValid && name.IsMainGroup ? name.index : Math.Max(0, Player.GetPlayerLevel() - 1);
        var coins = CoinSystem.Instance;
        if (coins != null) return coins.GetCoinForRevive(levelIndex, rewardLevel);
        Debug.LogError("RevivePanel: no coin system; the revive is priced as with coins switched off");
        return CoinSystem.kReviveCoinWhenDisabled * rewardLevel;
    }

    bool IsHard => m_bubbleGame != null && m_bubbleGame.m_gameContext.levelDef != null && m_bubbleGame.m_gameContext.levelDef.isHard;

    /// <summary>
    /// Sets skin 0 explicitly for a normal level, so a dialog reused after a hard one loses the
    /// hard skin.
    /// </summary>
    public void UpdateSkin()
    {
        if (m_panelSkin != null) m_panelSkin.ChangeSkin(IsHard ? 1 : 0);
    }

    IEnumerator EntryCo()
    {
        // The frame's wait lets Show finish first, since this routine can start in the middle of
        // it and needs the game and m_canShowVideoAd.
        yield return null;
        TolvaAnalytics.Instance.DisplayRevive();
        SetupTarget();
        if (m_canvas != null) m_canvas.enabled = true;
        while (m_state != State.Opened)
        {
            // A dialog closed before it finished opening ends here, without offering a video.
            if (m_state == State.Closed || m_state == State.Closing) yield break;
            yield return null;
        }
        if (m_canShowVideoAd && m_videoAdTransform != null && RewardVideoHelper.HasRewardVideo(kVideoPage))
        {
            TolvaAnalytics.Instance.DisplayReviveWithVideo();
            m_videoAdTransform.gameObject.SetActive(true);
            Tweens.Kill(m_videoAdTransform);
            // Starts 300 above rest and falls back to it: a rest y of -200 starts at 100.
            m_videoAdTransform.anchoredPosition = m_videoRest + new Vector2(0, kVideoRowDrop);
            m_videoAdTransform.AnchorMoveTo(m_videoRest, 0.35f, Ease.OutBack).SetDelay(0.1f).SetUpdate(true);
            if (UIAutomationLog.s_enabled) StartCoroutine(LogVideoButtonCo());
        }
        UpdateSkin();
    }

    // The video row slides in after the dialog has reported its buttons: report its button once it is in place.
    IEnumerator LogVideoButtonCo()
    {
        // The slide takes 0.1 s delay plus 0.35 s, so it is over by 0.45 s and the button is
        // logged at its final place.
        yield return new WaitForSecondsRealtime(0.6f);
        var canvas = m_canvas != null ? m_canvas.rootCanvas : null;
        UIAutomationLog.LogButton("RevivePanel", m_playOnWithVideoAdButton, canvas != null && canvas.worldCamera != null ? canvas.worldCamera : Camera.main);
    }

    /// <summary>
    /// Shows exactly one of the two goal widgets where both exist. A missing game or target counts
    /// as the bubble goal with a count of 0.
    /// </summary>
    public void SetupTarget()
    {
        var target = m_bubbleGame != null ? m_bubbleGame.m_gameTarget : null;
        bool gem = target != null && target.m_targetType == BubbleGame.BubbleGameTarget.TargetType.CollectGem;
        if (m_targetCollectGemGo != null) m_targetCollectGemGo.SetActive(gem);
        if (m_targetCollectBubbleGo != null) m_targetCollectBubbleGo.SetActive(!gem);
        if (m_targetCountLabel != null) m_targetCountLabel.text = string.Format("{0}", target != null ? target.GetCount() : 0);
    }

    /// <summary>
    /// Guards each click handler; after an answer it stays false until Restart clears the code.
    /// </summary>
    bool CanAnswer => !m_isBusy && m_completionCode == CompletionCode.None;

    public void OnPlayOnWithCoinClick()
    {
        if (!CanAnswer) return;
        // The balance is read at the click. Having exactly the price is enough: 100 coins at a
        // price of 100 pays and leaves 0.
        var inventory = Player.GetInventory();
        // Too few coins, or no player at all, never takes coins: the shop comes instead.
        if (inventory == null || inventory.GetValue(GameItemName.Name.Coin) < m_coinCount)
        {
            m_completionCode = CompletionCode.Shop;
            return;
        }
        // Payment, grant and code are set within this one call, so a second tap finds CanAnswer
        // false and cannot pay twice.
        inventory.ChangeGameItemValue(GameItemName.Name.Coin, -m_coinCount);
        m_rewardedColorBubbleCount = kCoinReviveBubbles;
        var level = m_rewardLevel - 1 < m_rewardLevels.Count ? m_rewardLevels[m_rewardLevel - 1] : null;
        if (level != null)
            for (int i = 0; i < level.boosterDefList.Count; i++)
                if (level.boosterDefList[i] != null) m_rewardedBubbleDefList.Add(level.boosterDefList[i].Clone());
        m_completionCode = CompletionCode.Continue;
    }

    public void OnAddCoinClick()
    {
        if (CanAnswer) m_completionCode = CompletionCode.Shop;
    }

    public void OnPlayOnWithVideoAdClick()
    {
        if (!CanAnswer || !m_canShowVideoAd) return;
        // Set before the routine starts, because the routine waits a frame before requesting the
        // video and another tap could land in between.
        m_isBusy = true;
        StartCoroutine(PlayVideoCo());
    }

    IEnumerator PlayVideoCo()
    {
        yield return null;
        TolvaAnalytics.Instance.ClickReviveVideo();
        var request = RewardVideoController.GetOrCreate().PlayVideo("", WatchVideoSource.Revive);
        yield return request;
        // Cleared before the reward check, so after an unrewarded video the player can still pay,
        // retry or close.
        m_isBusy = false;
        // Only this dialog's own earned video pays; a refused or unearned one leaves the dialog as it was.
        if (!request.m_isRewarded || m_completionCode != CompletionCode.None) yield break;
        m_rewardedColorBubbleCount = kVideoReviveBubbles;
        m_completionCode = CompletionCode.Continue;
        if (m_bubbleGame != null) m_bubbleGame.m_levelStatistic.m_watchVideoCount++;
    }

    /// <summary>Whether the loss view is showing (or sliding in).</summary>
    public bool IsLossViewShown => m_loseTransform != null && m_loseTransform.gameObject.activeSelf;

    /// <summary>
    /// The first close may show the loss view instead of answering. With 4 items collected, one tap
    /// slides it in and a later tap, finding it shown, sets Close; with nothing collected the first
    /// tap does. Attached items take precedence over activity bubbles.
    /// </summary>
    public override void OnCloseClick()
    {
        if (!CanAnswer) return;
        if (!IsLossViewShown)
        {
            var collector = m_bubbleGame != null && m_bubbleGame.m_bubbleSystem != null ? m_bubbleGame.m_bubbleSystem.m_collectAttachedBubbleController : null;
            if (collector && collector.m_collectItemCount >= 1)
            {
                StartCoroutine(ShowLossViewCo(0, collector));
                return;
            }
            int collected = CollectedActivityBubbles();
            if (collected >= 1)
            {
                StartCoroutine(ShowLossViewCo(collected, null));
                return;
            }
        }
        m_completionCode = CompletionCode.Close;
    }

    // The bubbles this level collected for an active bubble-collecting activity (the gold pass during its season).
    int CollectedActivityBubbles()
    {
        var kind = ActiveCollectBubbleKind();
        if (kind == BubblePrefab.Type.None || m_bubbleGame == null) return 0;
        return m_bubbleGame.m_inGameCollectionStatistic.GetCollectedOnboardBubbleCount(kind);
    }

    /// <summary>The bubble kind an active collection activity gathers (set by the activities' manager); none while no activity collects bubbles.</summary>
    public static Func<BubblePrefab.Type> s_activeCollectBubbleKind = () => BubblePrefab.Type.None;

    /// <summary>
    /// Registers an action that restores the default, so a delegate set by the activities does not
    /// outlive a reset.
    /// </summary>
    static RevivePanel() => ResetRegistry.Register(typeof(RevivePanel), () => s_activeCollectBubbleKind = () => BubblePrefab.Type.None);

    /// <summary>
    /// A null delegate or one that throws counts as no activity; the exception is logged and the
    /// close goes on.
    /// </summary>
    static BubblePrefab.Type ActiveCollectBubbleKind()
    {
        try { return s_activeCollectBubbleKind?.Invoke() ?? BubblePrefab.Type.None; }
        catch (Exception e) { Debug.LogException(e); return BubblePrefab.Type.None; }
    }

    /// <summary>
    /// Slides the goal out to the left while the loss view enters from the right. The count is used
    /// when there is no collector; otherwise the collector's own number is shown.
    /// </summary>
    IEnumerator ShowLossViewCo(int count, CollectAttachedBubbleController collector)
    {
        m_isBusy = true;
        if (m_loseTransform != null) m_loseTransform.gameObject.SetActive(true);
        yield return null;
        Tween goalSlide = null, loseSlide = null;
        if (m_goalTransform != null)
        {
            float w = m_goalTransform.rect.width;
            goalSlide = m_goalTransform.AnchorMoveTo(m_goalRest - new Vector2(w, 0), kSlideSeconds).SetUpdate(true);
        }
        if (m_loseTransform != null)
        {
            // One full width to the right: with a width of 600 and a rest x of 0 it moves from 600
            // to 0.
            float w = m_loseTransform.rect.width;
            m_loseTransform.anchoredPosition = m_loseRest + new Vector2(w, 0);
            loseSlide = m_loseTransform.AnchorMoveTo(m_loseRest, kSlideSeconds).SetUpdate(true);
        }
        var icon = collector ? collector.GetIcon() : null;
        if (icon != null)
        {
            if (m_collectionCountLabel != null) m_collectionCountLabel.text = collector.m_collectItemCount.ToString();
            if (m_collectionIconImage != null) m_collectionIconImage.sprite = icon;
        }
        else if (m_collectionCountLabel != null) m_collectionCountLabel.text = (collector ? collector.m_collectItemCount : count).ToString();
        // A killed tween is no longer active, so it ends the wait just as a finished one does.
        while ((goalSlide != null && goalSlide.IsActive() && !goalSlide.IsComplete()) || (loseSlide != null && loseSlide.IsActive() && !loseSlide.IsComplete()))
            yield return null;
        if (m_goalTransform != null) m_goalTransform.gameObject.SetActive(false);
        m_isBusy = false;
    }
}
