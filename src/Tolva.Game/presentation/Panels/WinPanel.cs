/*
 * Runs the win dialog from its opening to the player's choice. Show stores the game, fills the
 * labels, opens the panel and starts LogicCo, which waits for the opened state and then starts the
 * star, score and coin coroutines beside itself. LogicCo goes on to offer the video bar and, on a
 * first win, to move the wheel's progress bar. The coroutines share m_isBusy, which blocks the
 * buttons, and m_isStarAnimationCompleted, which holds the progress bar back until the stars are
 * in. The outcome is left in m_completionCode, which takes one value and then refuses further
 * choices.
 */
using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// The win dialog: up to three stars fly in, the score counts up (with a stamp for a new best), the coins won count
/// up, and a reward bar offers coins for a rewarded video. It is busy until its sequence has set up its strips; then
/// next, retry (or rate) and close set its code. A first win fills the spin wheel's progress bar; every tenth
/// first win opens the wheel beside the dialog and spins it for free.
/// </summary>
public class WinPanel : UIPanel
{
    public enum CompletionCode { None = 0, Next = 1, Retry = 2, Close = 3 }

    /// <summary>Where a star rests, the star itself and the burst it plays when it lands.</summary>
    public class StarInfo
    {
        public Transform targetTransform;
        public Transform transform;
        public UIBurst particle;
    }

    public const string kTemplatePath = "UI/WinPanel";
    /// <summary>The win dialog shows its reward bar when a video is ready for this page.</summary>
    public const string kVideoReadyPage = "main";
    public static readonly int[] kVideoCoinChoices = { 10, 20, 30 };
    /// <summary>The coins the video offer pays, drawn when the offer is shown so its button can say how many.</summary>
    public int m_videoCoinAmount;
    /// <summary>
    /// World-space offsets from a slot to the point where its star's flight starts: two units
    /// above, and for the outer stars two units out to their own side. The index is the star's
    /// index.
    /// </summary>
    static readonly Vector3[] kStarOffsets = { new(-2f, 2f, 0f), new(0f, 2f, 0f), new(2f, 2f, 0f) };

    public Button m_shareButton;
    public Button m_nextButton;
    public Button m_rateButton;
    public Button m_retryButton;
    public Button m_spinButton;
    public UIPanelRewardBottomBar m_rewardBottomBar;
    public Text m_levelNameValueLabel;
    public BubbleGame m_bubbleGame;
    public PanelSkinManager m_panelSkin;
    public Transform m_bestScoreStampTr;
    public UINumberAnimation m_scoreAnimation;
    public UINumberAnimation m_coinAnimation;
    public GameObject m_coinsWonRow;
    public StarInfo[] m_stars = new StarInfo[3];
    /// <summary>
    /// Set in Setup and cleared by LogicCo, then raised again around the wheel, video and rating
    /// waits. It is one flag and not a count, so clearing it unlocks the buttons whichever
    /// coroutine had set it.
    /// </summary>
    public bool m_isBusy;
    public RectTransform m_progressBarFillTransform;
    public SpinWheelSystem m_spinWheelSystem;
    public bool m_isStarAnimationCompleted;
    public PiggyBank m_piggyBank;
    public bool m_isHardMode;
    public CompletionCode m_completionCode;
    /// <summary>The burst shown at the score when the wheel is earned.</summary>
    public UIBurst m_winForPrizeParticleSystem;
    /// <summary>The wheel while one is open from this dialog (tests and drivers read it).</summary>
    public SpinWheel m_spinWheel;

    /// <summary>
    /// The stars' resting scales, taken in Setup before a flight changes them; FlyStar ends on
    /// these.
    /// </summary>
    Vector3[] m_starScales;
    Vector3 m_stampScale = Vector3.One;
    /// <summary>
    /// Keeps Setup to one run. A second would add the click listeners again, so one press would be
    /// handled twice, and could record a scale from the middle of a tween as the resting one.
    /// </summary>
    bool m_setUp;

    protected override void Awake()
    {
        base.Awake();
        Setup();
    }

    void Setup()
    {
        if (m_setUp) return;
        m_setUp = true;
        m_shareButton?.onClick.AddListener(OnShareClick);
        m_nextButton?.onClick.AddListener(OnNextClick);
        m_retryButton?.onClick.AddListener(OnRetryClick);
        m_rateButton?.onClick.AddListener(OnRateClick);
        m_spinButton?.onClick.AddListener(OnSpinClick);
        if (m_rewardBottomBar != null) m_rewardBottomBar.m_onVideoButtonClickEvent += OnVideoClick;
        if (m_bestScoreStampTr != null)
        {
            // Taken before the stamp is first shown, because ShowBestScoreStamp doubles the scale
            // and tweens back to this value.
            m_stampScale = m_bestScoreStampTr.localScale;
            m_bestScoreStampTr.gameObject.SetActive(false);
        }
        m_starScales = new Vector3[m_stars.Length];
        for (int i = 0; i < m_stars.Length; i++)
        {
            var s = m_stars[i];
            if (s == null || s.transform == null) continue;
            m_starScales[i] = s.transform.localScale;
            s.transform.gameObject.SetActive(false);
        }
        // A visible share button leaves the retry and rate buttons as the template has them.
        // WinPanelBuilder assigns no share button, so for its dialog the pair is decided here.
        if (m_shareButton == null || !m_shareButton.gameObject.activeSelf) ShowRetryOrRate();
        if (m_winForPrizeParticleSystem != null) m_winForPrizeParticleSystem.gameObject.SetActive(false);
        m_isBusy = true;
        m_spinWheelSystem = SpinWheelSystem.Instance;
    }

    // Exactly one of the two: retry once the player has rated, else the rating button. Without a rating dialog
    // in the scene the rating button would do nothing, so retry shows.
    void ShowRetryOrRate()
    {
        // A missing panel manager also counts as able to rate. A click then finds no rating panel,
        // and RateCo switches the place over to retry.
        bool canRate = m_scenePanelManager == null || m_scenePanelManager.GetPanelTemplate<RateRequestPanel>() != null;
        bool retry = RateController.Instance.m_isRateShowOnWin || !canRate;
        DialogLook.SetButtonShown(m_retryButton, retry);
        DialogLook.SetButtonShown(m_rateButton, !retry);
    }

    public override void OnInstantiateFromPrefab()
    {
        base.OnInstantiateFromPrefab();
        // Nothing is drawn until the content is set.
        if (m_canvas == null) m_canvas = GetComponent<Canvas>();
        // LogicCo turns the canvas on again a frame after Show, once the progress bar and skin are
        // set too.
        if (m_canvas != null) m_canvas.enabled = false;
    }

    /// <summary>
    /// The game is stored first because SetupUI and the coroutines reach the level through Context.
    /// A null game gives normal mode, no stars and no score; a game that is passed in must already
    /// have its context, since levelDef is read straight from it.
    /// </summary>
    public void Show(BubbleGame bubbleGame)
    {
        m_bubbleGame = bubbleGame;
        var def = bubbleGame != null ? bubbleGame.m_gameContext.levelDef : null;
        m_isHardMode = def != null && def.isHard;
        SetupUI();
        OpenPanel(false);
        StartCoroutine(LogicCo());
    }

    BubbleGameContext Context => m_bubbleGame != null ? m_bubbleGame.m_gameContext : null;

    public void SetupUI()
    {
        var ctx = Context;
        // The index counts from zero, so index 0 reads "Level 1". With no valid level the label
        // keeps its template text.
        if (m_levelNameValueLabel != null && ctx != null && ctx.levelName.IsValid)
            m_levelNameValueLabel.text = string.Format("Level {0}", ctx.levelName.index + 1);
        var coins = CoinSystem.Instance;
        if (m_coinsWonRow != null) m_coinsWonRow.SetActive(coins != null && coins.m_isCoinSystemEnabled);
    }

    public void UpdateSkin()
    {
        // Skin 0 is the normal look and skin 1 the hard-mode one.
        if (m_panelSkin != null) m_panelSkin.ChangeSkin(m_isHardMode ? 1 : 0);
    }

    // ---- spin-wheel progress ----

    public float GetSpinWheelProgress() => m_spinWheelSystem != null ? m_spinWheelSystem.GetLevelPassProgress() : 0f;

    public void UpdateSpinWheelProgress() => SetSpinWheelProgress(GetSpinWheelProgress());

    /// <summary>
    /// The fill's right anchor is the progress, so its width is that fraction of the track. Values
    /// up to 0.05 are drawn as empty: 0.04 shows nothing, 0.1 fills a tenth.
    /// </summary>
    public void SetSpinWheelProgress(float p)
    {
        if (m_progressBarFillTransform == null) return;
        var max = m_progressBarFillTransform.anchorMax;
        m_progressBarFillTransform.anchorMax = new Vector2(p <= 0.05f ? 0f : p, max.Y);
    }

    /// <summary>
    /// Read back from the anchor, so it is the fraction on screen, with small values already
    /// dropped to 0, and can differ from the system's own progress while the bar is moving.
    /// </summary>
    public float SpinWheelProgressShown => m_progressBarFillTransform != null ? m_progressBarFillTransform.anchorMax.X : 0f;

    IEnumerator TweenSpinWheelProgress(float to, float duration)
    {
        if (m_progressBarFillTransform == null) yield break;
        bool done = false;
        Tweens.Kill(m_progressBarFillTransform);
        // The tween is bound to the bar so that the Kill above can find an earlier one. The wait
        // below also ends when the bar is destroyed, as the completion callback may then not come.
        Tweens.To(() => SpinWheelProgressShown, SetSpinWheelProgress, to, duration).SetTarget(m_progressBarFillTransform).OnComplete(() => done = true);
        while (!done && m_progressBarFillTransform) yield return null;
    }

    /// <summary>
    /// This win is counted before the dialog runs, so a first win reads 1 and a repeat win 2 or
    /// more. Missing level data counts as no first win.
    /// </summary>
    bool IsFirstWin()
    {
        var ctx = Context;
        var item = ctx != null ? ctx.levelItem : null;
        return ctx != null && ctx.levelName.IsValid && item != null && item.status != null && item.status.winCount == 1;
    }

    IEnumerator LogicCo()
    {
        yield return null;
        // The bar shows the progress before this win: the win's grant has counted a first win already.
        float before = GetSpinWheelProgress();
        // With a pass length of ten and a count of 4 that includes this win, the bar starts at 0.3
        // and fills to the new value later. The clamp keeps a count of 0 from giving a negative
        // start.
        if (IsFirstWin() && m_spinWheelSystem != null)
            before = Math.Clamp((m_spinWheelSystem.GetPassLevelCount() - 1) / (float)SpinWheelSystem.kPassLevelCount, 0f, 1f);
        SetSpinWheelProgress(before);
        UpdateSkin();
        if (m_canvas != null) m_canvas.enabled = true;
        while (m_state != State.Opened) yield return null;
        // Both run beside this coroutine and are not awaited, so the reward bar and the buttons
        // become available while stars and numbers are still moving.
        StartCoroutine(StarSequenceCo());
        StartCoroutine(InfoSequenceCo());
        var ctx = Context;
        var levelName = ctx != null ? ctx.levelName : LevelName.InvalidLevelName;
        if (m_rewardBottomBar != null) m_rewardBottomBar.gameObject.SetActive(false);
        if (m_rewardBottomBar != null && RewardVideoHelper.HasRewardVideo(kVideoReadyPage))
        {
            TolvaAnalytics.Instance.DisplayWinWithVideo();
            yield return null;
            // CollectCo pays this stored amount, so the sum on the button and the sum granted
            // agree.
            m_videoCoinAmount = kVideoCoinChoices[Engine.Random.Range(0, kVideoCoinChoices.Length)];
            m_rewardBottomBar.SetCoinAmount(m_videoCoinAmount);
            var bar = m_rewardBottomBar.m_transform;
            m_rewardBottomBar.gameObject.SetActive(true);
            if (bar != null)
            {
                // The slide has to start in the frame that activates the bar. The bar's SetupCo
                // waits one frame and then pops the gift box as soon as it finds no tween on this
                // transform.
                var rest = bar.anchoredPosition;
                bar.anchoredPosition = rest - new Vector2(0f, 400f);
                bar.AnchorMoveTo(rest, 0.35f, Ease.OutBack).SetDelay(0.5f);
            }
            if (m_isHardMode && m_rewardBottomBar.m_panelSkin != null) m_rewardBottomBar.m_panelSkin.ChangeSkin(1);
        }
        if (m_piggyBank != null) m_piggyBank.Show(m_bubbleGame);
        m_isBusy = false;
        // Next breathes gently once it can be pressed.
        if (m_nextButton != null) m_nextButton.transform.ScaleTo(1.06f, 0.7f, Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);

        if (!IsFirstWin() || m_spinWheelSystem == null) yield break;
        bool shouldShowSpin = m_spinWheelSystem.IsPassLevelReach();
        // The buttons stay usable during an ordinary progress fill, but are locked when the wheel
        // is about to open, so the player cannot leave before the free spin.
        m_isBusy = shouldShowSpin;
        while (!m_isStarAnimationCompleted) yield return null;
        // A due wheel fills the bar to the end whatever the system reports; otherwise it moves to
        // the current progress. A bar that is already full skips the tween.
        if (SpinWheelProgressShown < 1f) yield return TweenSpinWheelProgress(shouldShowSpin ? 1f : GetSpinWheelProgress(), 0.5f);
        // When the wheel is due the flag is raised again below with no yield in between, so no
        // click gets in.
        m_isBusy = false;
        if (!shouldShowSpin) yield break;

        if (m_winForPrizeParticleSystem != null)
        {
            var burstCanvas = m_winForPrizeParticleSystem.GetComponent<Canvas>();
            // One order above the dialog, so the sparkles are drawn over it. The builder gives
            // this burst a canvas with its own sorting for this.
            if (burstCanvas != null) burstCanvas.sortingOrder = (m_canvas != null ? m_canvas.sortingOrder : 0) + 1;
            m_winForPrizeParticleSystem.gameObject.SetActive(true);
            if (m_scoreAnimation != null) m_winForPrizeParticleSystem.transform.position = m_scoreAnimation.transform.position;
            m_winForPrizeParticleSystem.Play();
        }
        m_isBusy = true;
        yield return new WaitForSeconds(0.3f);
        yield return TweenSpinWheelProgress(0f, 0.25f);
        // The pass spin's grant resets the count with its prize.
        yield return SpinWheelCo(true);
        m_isBusy = false;
    }

    // ---- spin wheel ----

    public void OnSpinClick()
    {
        if (m_isBusy || m_completionCode != CompletionCode.None) return;
        StartCoroutine(SpinWheelCo(false));
    }

    // The wheel beside the dialog, above it; a Shop answer opens the shop and a fresh wheel when it closes.
    IEnumerator SpinWheelCo(bool autoSpin)
    {
        m_isBusy = true;
        var c = m_canvas != null ? m_canvas : GetComponent<Canvas>();
        // The wheel is sorted 50 above the dialog, so a dialog at order 10 gets its wheel at 60.
        // The callback publishes the wheel in m_spinWheel, which is cleared once ShowCo has ended.
        yield return SpinWheelOpener.ShowCo(transform.parent, c != null ? c.worldCamera : Camera.main, (c != null ? c.sortingOrder : 0) + 50,
            autoSpin, true, m_scenePanelManager, w => m_spinWheel = w);
        m_spinWheel = null;
        m_isBusy = false;
    }

    /// <summary>
    /// Three stars leave at 0, 0.35 and 0.7 seconds, and the flag is set at 0.95, when the last
    /// 0.25-second flight ends. With no stars the flag is set at once, so LogicCo does not wait for
    /// ever.
    /// </summary>
    IEnumerator StarSequenceCo()
    {
        var ctx = Context;
        int n = Math.Clamp(ctx != null ? ctx.stars : 0, 0, Math.Min(3, m_stars.Length));
        for (int i = 0; i < n; i++)
        {
            if (i > 0) yield return new WaitForSeconds(0.35f);
            FlyStar(i);
        }
        if (n > 0) yield return new WaitForSeconds(0.25f);
        m_isStarAnimationCompleted = true;
    }

    void FlyStar(int i)
    {
        var s = m_stars[i];
        // A star without a slot is skipped and stays hidden; the others still fly.
        if (s == null || s.transform == null || s.targetTransform == null) return;
        var star = s.transform;
        var scale = m_starScales[i];
        var rest = s.targetTransform.position;
        float restRotation = s.targetTransform.localRotationZ;
        star.gameObject.SetActive(true);
        star.position = rest + kStarOffsets[i];
        star.localScale = scale * 1.5f;
        // Starting 360 degrees back makes the star turn once and end at the slot's tilt.
        // FastBeyond360 keeps the full turn, where a shortest-way rotation would see no
        // difference.
        star.localRotationZ = restRotation - 360f;
        star.MoveTo(rest, 0.25f, Ease.InQuad);
        star.LocalRotateTo(restRotation, 0.25f, RotateMode.FastBeyond360, Ease.OutQuad);
        // Move, turn and scale share one duration, so the end of the scale tween marks the landing
        // for the burst, punch and sound.
        star.ScaleTo(scale, 0.25f, Ease.InQuad).OnComplete(() =>
        {
            if (s.particle != null) s.particle.Play();
            if (star) star.PunchScale(new Vector3(0.15f, 0.15f, 0f), 0.3f, 5);
            AudioManager.PlayCollectItem();
        });
    }

    IEnumerator InfoSequenceCo()
    {
        // Started before the coin check, so the score counts up even when no coins were won.
        StartCoroutine(ScoreSequenceCo());
        var ctx = Context;
        if (ctx == null || ctx.coinWin <= 0) yield break;
        yield return new WaitForSeconds(0.5f);
        yield return null;
        if (m_coinAnimation != null) m_coinAnimation.SetValue(ctx.coinWin, false);
        AudioManager.PlayBuyItem();
    }

    IEnumerator ScoreSequenceCo()
    {
        yield return null;
        var ctx = Context;
        if (ctx == null) yield break;
        AudioManager.PlayOpenSound();
        if (m_scoreAnimation != null) m_scoreAnimation.SetValue(ctx.newScore, false);
        yield return null;
        // The stamp needs a strictly higher score: 5000 after 5000 stops here. SetValue has
        // already moved the target, so the loop below holds until the count-up has reached it and
        // the stamp lands on the final figure.
        if (ctx.lastScore >= ctx.newScore) yield break;
        while (m_scoreAnimation != null && !m_scoreAnimation.IsTargetValueReach()) yield return null;
        ShowBestScoreStamp();
    }

    void ShowBestScoreStamp()
    {
        if (m_bestScoreStampTr == null) return;
        m_bestScoreStampTr.gameObject.SetActive(true);
        // Starts at double size and shrinks to rest, like a stamp coming down. The fade-in is
        // optional and runs only when the object has a CanvasGroup.
        m_bestScoreStampTr.localScale = m_stampScale * 2f;
        var group = m_bestScoreStampTr.GetComponent<CanvasGroup>();
        if (group != null)
        {
            group.alpha = 0f;
            group.FadeTo(1f, 0.1f);
        }
        m_bestScoreStampTr.ScaleTo(m_stampScale, 0.25f, Ease.OutBack);
        AudioManager.PlaySound("booster_full", 0.8f);
    }

    public bool IsBestScoreStampShown => m_bestScoreStampTr != null && m_bestScoreStampTr.gameObject.activeSelf;

    // ---- video reward ----

    public void OnVideoClick(bool fromButton)
    {
        // The gift box and the play button lead to the same video, so fromButton makes no
        // difference here.
        if (m_isBusy || m_completionCode != CompletionCode.None) return;
        StartCoroutine(VideoCo());
    }

    IEnumerator VideoCo()
    {
        m_isBusy = true;
        yield return null;
        string page = m_rewardBottomBar != null ? m_rewardBottomBar.m_videoPage : kVideoReadyPage;
        // Only this dialog's own request grants: a video another feature started pays nothing here.
        var request = RewardVideoController.GetOrCreate().PlayVideo(page, WatchVideoSource.Win);
        yield return null;
        TolvaAnalytics.Instance.ClickWinVideo();
        yield return request;
        m_isBusy = false;
        // Without a reward the dialog stays open with its buttons live, and the player can ask
        // again.
        if (request.m_isRewarded) yield return CollectCo();
    }

    IEnumerator CollectCo()
    {
        m_isBusy = true;
        // The stored amount is 0 if no offer was drawn; one is drawn now so that the reward is
        // never zero.
        int amount = m_videoCoinAmount > 0 ? m_videoCoinAmount : kVideoCoinChoices[Engine.Random.Range(0, kVideoCoinChoices.Length)];
        var inventory = Player.GetInventory();
        var coin = inventory != null ? inventory.GetItem(GameItemName.Name.Coin) : null;
        var effect = CreateCollectEffect();
        if (effect != null && coin != null)
        {
            var c = m_canvas != null ? m_canvas : GetComponent<Canvas>();
            effect.Setup(c != null ? c.worldCamera : null, (c != null ? c.sortingOrder : 0) + 50, "");
            effect.Collect(new List<GameItemValue> { new GameItemValue { item = coin, value = amount } }, null, 1f, false);
            while (effect && effect.m_isShow) yield return null;
        }
        else if (coin != null)
        {
            // Without the overlay the coins still arrive and are saved.
            Debug.LogError("Win dialog: no reward overlay to show the video coins; they are added directly");
            inventory.ChangeGameItemValue(coin, amount);
            if (App.Instance) App.Instance.CollectAndSaveData(true);
        }
        else Debug.LogError("Win dialog: no coin item to receive the video reward");
        m_isBusy = false;
        // The dialog then completes as Next without another press, which also shuts out a second
        // video request. A code that is already set is kept.
        if (m_completionCode == CompletionCode.None) m_completionCode = CompletionCode.Next;
    }

    /// <summary>
    /// A failure is logged and returned as null, which sends CollectCo down its direct grant, so
    /// the player still gets the coins.
    /// </summary>
    GameItemCollectEffect CreateCollectEffect()
    {
        try { return GameItemCollectEffect.Create(transform.parent); }
        catch (Exception e)
        {
            Debug.LogException(e);
            return null;
        }
    }

    // ---- buttons ----

    public void OnRateClick()
    {
        if (m_isBusy || m_completionCode != CompletionCode.None) return;
        StartCoroutine(RateCo());
    }

    IEnumerator RateCo()
    {
        m_isBusy = true;
        yield return null;
        var panel = m_scenePanelManager != null ? m_scenePanelManager.GetOrCreatePanel<RateRequestPanel>(-1) : null;
        if (panel != null)
        {
            panel.m_eventSource = TolvaAnalytics.EventSource.InGame;
            panel.OpenPanel(false);
            while (panel && panel.m_completionCode == RateRequestPanel.CompletionCode.None) yield return null;
            // Once the player went to the store rating from here, the dialog offers retry instead of rating.
            if (panel && panel.m_isRateClick) RateController.Instance.SetRateOnWin();
            if (panel) panel.ClosePanel(false);
        }
        else Debug.LogError("Win dialog: the scene has no rating dialog");
        // Retry takes the place when the rating was recorded, or when there is no panel to open.
        // If the player turned the rating down, the rating button stays.
        if (RateController.Instance.m_isRateShowOnWin || panel == null)
        {
            DialogLook.SetButtonShown(m_retryButton, true);
            DialogLook.SetButtonShown(m_rateButton, false);
        }
        m_isBusy = false;
    }

    public void OnShareClick()
    {
        // Sharing sets no completion code, so the dialog stays open afterwards.
        if (m_isBusy) return;
        PlatformSupport.Instance.Share();
    }

    public void OnNextClick() => SetCode(CompletionCode.Next);
    public void OnRetryClick() => SetCode(CompletionCode.Retry);
    public override void OnCloseClick() => SetCode(CompletionCode.Close);

    /// <summary>
    /// The first choice wins: Next followed by Retry leaves Next. Clicks during a busy stretch are
    /// dropped, not queued.
    /// </summary>
    void SetCode(CompletionCode code)
    {
        if (m_isBusy || m_completionCode != CompletionCode.None) return;
        m_completionCode = code;
    }
}
