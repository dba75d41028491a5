using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// The win dialog: up to three stars fly in, the score counts up (with a stamp for a new best), the coins won count
/// up, and a reward bar offers coins for a rewarded video. It is busy until its sequence has set up its strips; then
/// next, retry (or rate) and close set its code. The spin-wheel progress and the piggy bank are not built yet,
/// so their bar and button are left out and the piggy strip shows its locked look.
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
    public bool m_isBusy;
    public RectTransform m_progressBarFillTransform;
    public SpinWheelSystem m_spinWheelSystem;
    public bool m_isStarAnimationCompleted;
    public PiggyBank m_piggyBank;
    public bool m_isHardMode;
    public CompletionCode m_completionCode;

    Vector3[] m_starScales;
    Vector3 m_stampScale = Vector3.One;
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
        if (m_rewardBottomBar != null) m_rewardBottomBar.m_onVideoButtonClickEvent += OnVideoClick;
        if (m_bestScoreStampTr != null)
        {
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
        if (m_shareButton == null || !m_shareButton.gameObject.activeSelf) ShowRetryOrRate();
        // Spin-wheel progress is not built: its bar and button stay hidden.
        DialogLook.SetButtonShown(m_spinButton, false);
        if (m_progressBarFillTransform != null) m_progressBarFillTransform.parent?.gameObject.SetActive(false);
        m_isBusy = true;
        m_spinWheelSystem = SpinWheelSystem.Instance;
    }

    // Exactly one of the two: retry once the player has rated, else the rating button. Without a rating dialog
    // in the scene the rating button would do nothing, so retry shows.
    void ShowRetryOrRate()
    {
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
        if (m_canvas != null) m_canvas.enabled = false;
    }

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
        if (m_levelNameValueLabel != null && ctx != null && ctx.levelName.IsValid)
            m_levelNameValueLabel.text = string.Format("Level {0}", ctx.levelName.index + 1);
        var coins = CoinSystem.Instance;
        if (m_coinsWonRow != null) m_coinsWonRow.SetActive(coins != null && coins.m_isCoinSystemEnabled);
    }

    public void UpdateSkin()
    {
        if (m_panelSkin != null) m_panelSkin.ChangeSkin(m_isHardMode ? 1 : 0);
    }

    IEnumerator LogicCo()
    {
        yield return null;
        UpdateSkin();
        if (m_canvas != null) m_canvas.enabled = true;
        while (m_state != State.Opened) yield return null;
        StartCoroutine(StarSequenceCo());
        StartCoroutine(InfoSequenceCo());
        var ctx = Context;
        var levelName = ctx != null ? ctx.levelName : LevelName.InvalidLevelName;
        if (m_rewardBottomBar != null) m_rewardBottomBar.gameObject.SetActive(false);
        if (m_rewardBottomBar != null && RewardVideoHelper.HasRewardVideo(kVideoReadyPage))
        {
            TolvaAnalytics.Instance.DisplayWinWithVideo();
            yield return null;
            m_videoCoinAmount = kVideoCoinChoices[Engine.Random.Range(0, kVideoCoinChoices.Length)];
            m_rewardBottomBar.SetCoinAmount(m_videoCoinAmount);
            var bar = m_rewardBottomBar.m_transform;
            m_rewardBottomBar.gameObject.SetActive(true);
            if (bar != null)
            {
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
        // A first win would advance the spin-wheel progress here; that feature is not built yet.
    }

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
        if (s == null || s.transform == null || s.targetTransform == null) return;
        var star = s.transform;
        var scale = m_starScales[i];
        var rest = s.targetTransform.position;
        float restRotation = s.targetTransform.localRotationZ;
        star.gameObject.SetActive(true);
        star.position = rest + kStarOffsets[i];
        star.localScale = scale * 1.5f;
        star.localRotationZ = restRotation - 360f;
        star.MoveTo(rest, 0.25f, Ease.InQuad);
        star.LocalRotateTo(restRotation, 0.25f, RotateMode.FastBeyond360, Ease.OutQuad);
        star.ScaleTo(scale, 0.25f, Ease.InQuad).OnComplete(() =>
        {
            if (s.particle != null) s.particle.Play();
            if (star) star.PunchScale(new Vector3(0.15f, 0.15f, 0f), 0.3f, 5);
            AudioManager.PlayCollectItem();
        });
    }

    IEnumerator InfoSequenceCo()
    {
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
        if (ctx.lastScore >= ctx.newScore) yield break;
        while (m_scoreAnimation != null && !m_scoreAnimation.IsTargetValueReach()) yield return null;
        ShowBestScoreStamp();
    }

    void ShowBestScoreStamp()
    {
        if (m_bestScoreStampTr == null) return;
        m_bestScoreStampTr.gameObject.SetActive(true);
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
        if (request.m_isRewarded) yield return CollectCo();
    }

    IEnumerator CollectCo()
    {
        m_isBusy = true;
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
        if (m_completionCode == CompletionCode.None) m_completionCode = CompletionCode.Next;
    }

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
            panel.m_eventSource = TolvaAnalytics.EventSource.InGameLevel;
            panel.OpenPanel(false);
            while (panel && panel.m_completionCode == RateRequestPanel.CompletionCode.None) yield return null;
            if (panel) panel.ClosePanel(false);
        }
        else Debug.LogError("Win dialog: the scene has no rating dialog");
        if (RateController.Instance.m_isRateShowOnWin || panel == null)
        {
            DialogLook.SetButtonShown(m_retryButton, true);
            DialogLook.SetButtonShown(m_rateButton, false);
        }
        m_isBusy = false;
    }

    public void OnShareClick()
    {
        if (m_isBusy) return;
        PlatformSupport.Instance.Share();
    }

    public void OnNextClick() => SetCode(CompletionCode.Next);
    public void OnRetryClick() => SetCode(CompletionCode.Retry);
    public override void OnCloseClick() => SetCode(CompletionCode.Close);

    void SetCode(CompletionCode code)
    {
        if (m_isBusy || m_completionCode != CompletionCode.None) return;
        m_completionCode = code;
    }
}

/// <summary>A handful of sparkles that fly out from the centre and fade (a star's landing).</summary>
public sealed class UIBurst : Behaviour
{
    public Image[] m_sparkles = Array.Empty<Image>();
    public float m_distance = 190f;
    public float m_duration = 0.55f;

    public void Play()
    {
        for (int i = 0; i < m_sparkles.Length; i++)
        {
            var s = m_sparkles[i];
            if (s == null) continue;
            var rt = s.rectTransform;
            Tweens.Kill(rt);
            Tweens.Kill(s);
            s.gameObject.SetActive(true);
            rt.anchoredPosition = Vector2.Zero;
            float a = (i + Engine.Random.Range(-0.3f, 0.3f)) * MathF.PI * 2f / m_sparkles.Length;
            float d = m_distance * Engine.Random.Range(0.7f, 1.1f);
            rt.localScale = Vector3.One * Engine.Random.Range(0.6f, 1.2f);
            var c = s.color;
            c.a = 1f;
            s.color = c;
            rt.AnchorMoveTo(new Vector2(MathF.Cos(a) * d, MathF.Sin(a) * d), m_duration, Ease.OutCubic);
            rt.ScaleTo(0.2f, m_duration, Ease.InQuad);
            var img = s;
            s.FadeTo(0f, m_duration, Ease.InQuad).OnComplete(() => { if (img) img.gameObject.SetActive(false); });
        }
    }
}

/// <summary>The win dialog's template.</summary>
public static class WinPanelBuilder
{
    static readonly Vector2 kCentre = new(0.5f, 0.5f);
    static readonly Color kGold = new(1f, 0.82f, 0.25f);

    public static GameObject Build(Transform parent)
    {
        var size = new Vector2(900, 1240);
        var go = DialogLook.Frame(parent, "WinPanel", "Win", size, out var parts, out var skin);
        var window = parts.window;
        // Raised a little so the reward bar fits beneath it.
        window.anchoredPosition = new Vector2(0, 50);
        var p = go.AddComponent<WinPanel>();
        p.m_backgroundCanvasGroup = parts.background;
        p.m_closeButton = parts.closeButton;
        p.m_panelSkin = skin;
        p.m_canvas = parts.canvas;

        // The title ribbon says the level is complete; the level's name sits under it.
        var levelName = UIBuild.Label(window, "LevelName", "Level", 54, kCentre, new Vector2(600, 70), new Vector2(0, 478), new Color(0.55f, 0.38f, 0.2f));
        p.m_levelNameValueLabel = levelName;

        // Three star slots in an arc, the middle one larger, light rays behind them.
        DialogLook.Rays(window, new Vector2(720, 720), new Vector2(0, 320), new Color(1f, 0.88f, 0.45f, 0.55f));
        var slotPos = new[] { new Vector2(-255, 285), new Vector2(0, 330), new Vector2(255, 285) };
        var slotRot = new[] { 14f, 0f, -14f };
        var slotSize = new[] { 220f, 270f, 220f };
        for (int i = 0; i < 3; i++)
        {
            var slot = DialogLook.Picture(window, "StarSlot" + i, PanelArt.Get("star_slot"), new Vector2(slotSize[i], slotSize[i]), slotPos[i]);
            slot.transform.localRotationZ = slotRot[i];
            p.m_stars[i] = new WinPanel.StarInfo { targetTransform = slot.transform };
        }
        for (int i = 0; i < 3; i++)
        {
            var star = DialogLook.Picture(window, "Star" + i, PanelArt.Get("star"), new Vector2(slotSize[i] + 14, slotSize[i] + 14), slotPos[i]);
            star.transform.localRotationZ = slotRot[i];
            p.m_stars[i].transform = star.transform;
            p.m_stars[i].particle = Burst(window, "StarBurst" + i, slotPos[i]);
        }

        // Score: a well with the count-up and the best-score rosette leaning on its corner.
        var scoreWell = UIBuild.Image(window, "ScoreWell", kCentre, new Vector2(700, 230), new Vector2(0, 70), new Color(0.89f, 0.8f, 0.66f), UISprites.Inset);
        scoreWell.raycastTarget = false;
        var caption = UIBuild.Label(scoreWell.transform, "Caption", LanguageManager.GetTr("Score"), 48, new Vector2(0.5f, 1f), new Vector2(500, 70), new Vector2(0, -48), new Color(0.55f, 0.38f, 0.2f));
        caption.raycastTarget = false;
        var score = UIBuild.Label(scoreWell.transform, "Score", "0", 118, kCentre, new Vector2(640, 140), new Vector2(0, -28), Color.white);
        score.outline = 6f;
        score.outlineColor = new Color(0.5f, 0.28f, 0.08f, 0.95f);
        p.m_scoreAnimation = score.gameObject.AddComponent<UINumberAnimation>();
        p.m_scoreAnimation.m_label = score;
        p.m_scoreAnimation.m_changeDuration = 1.1f;

        var stamp = UIBuild.Rect(window, "BestScoreStamp", kCentre, new Vector2(210, 210), new Vector2(300, 170));
        stamp.localRotationZ = -14f;
        stamp.gameObject.AddComponent<CanvasGroup>();
        DialogLook.Picture(stamp, "Rosette", PanelArt.Get("rosette"), new Vector2(210, 210), Vector2.Zero);
        var best = UIBuild.Label(stamp, "Text", LanguageManager.GetTr("NewBest"), 44, kCentre, new Vector2(130, 110), new Vector2(0, 12), Color.white);
        best.outline = 3f;
        best.outlineColor = new Color(0.5f, 0.05f, 0.1f, 0.9f);
        best.bestFit = true;
        p.m_bestScoreStampTr = stamp;

        // Coins won.
        var coins = UIBuild.Rect(window, "CoinsWon", kCentre, new Vector2(600, 110), new Vector2(0, -105));
        // The count starts a little right of the coin's edge, so its first digit never covers the coin.
        DialogLook.Picture(coins, "Coin", UISprites.Coin, new Vector2(96, 96), new Vector2(-125, 0));
        var coinLabel = UIBuild.Label(coins, "Count", "0", 84, kCentre, new Vector2(300, 110), new Vector2(85, 0), kGold, TextAlign.MiddleLeft);
        coinLabel.outline = 5f;
        coinLabel.outlineColor = new Color(0.5f, 0.28f, 0.05f, 0.95f);
        p.m_coinAnimation = coinLabel.gameObject.AddComponent<UINumberAnimation>();
        p.m_coinAnimation.m_label = coinLabel;
        p.m_coinAnimation.m_format = "+{0:N0}";
        p.m_coinAnimation.m_changeDuration = 0.6f;
        p.m_coinsWonRow = coins.gameObject;

        p.m_piggyBank = PiggyStrip(window);

        // Retry and rating share a place; next is the big one.
        var retry = UIBuild.GlossyButton(window, "RetryButton", LanguageManager.GetTr("Retry"), kCentre, new Vector2(330, 160), new Vector2(-195, -455), DialogLook.kOrange, out _, 64f);
        var rate = UIBuild.GlossyButton(window, "RateButton", LanguageManager.GetTr("Rate"), kCentre, new Vector2(330, 160), new Vector2(-195, -455), DialogLook.kBlue, out _, 64f);
        var next = UIBuild.GlossyButton(window, "NextButton", LanguageManager.GetTr("Next"), kCentre, new Vector2(360, 175), new Vector2(190, -455), DialogLook.kGreen, out _, 76f);
        p.m_retryButton = retry;
        p.m_rateButton = rate;
        p.m_nextButton = next;

        p.m_rewardBottomBar = RewardBar(go.transform);
        return go;
    }

    static UIBurst Burst(Transform parent, string name, Vector2 pos)
    {
        var rt = UIBuild.Rect(parent, name, kCentre, new Vector2(10, 10), pos);
        var burst = rt.gameObject.AddComponent<UIBurst>();
        burst.m_sparkles = new Image[10];
        for (int i = 0; i < burst.m_sparkles.Length; i++)
        {
            var s = DialogLook.Picture(rt, "Sparkle" + i, PanelArt.Get(i % 2 == 0 ? "sparkle" : "star"), new Vector2(56, 56), Vector2.Zero);
            s.color = i % 3 == 0 ? Color.white : new Color(1f, 0.86f, 0.3f);
            s.gameObject.SetActive(false);
            burst.m_sparkles[i] = s;
        }
        return burst;
    }

    static PiggyBank PiggyStrip(Transform window)
    {
        var strip = UIBuild.Image(window, "PiggyBank", kCentre, new Vector2(760, 170), new Vector2(0, -255), new Color(0.97f, 0.86f, 0.9f), UISprites.Inset);
        strip.raycastTarget = false;
        var piggy = strip.gameObject.AddComponent<PiggyBank>();
        var locked = UIBuild.Rect(strip.transform, "Locked", kCentre, new Vector2(760, 170), Vector2.Zero);
        var pig = DialogLook.Picture(locked, "Piggy", PanelArt.Get("piggy"), new Vector2(170, 140), new Vector2(-270, 4));
        pig.color = new Color(0.85f, 0.78f, 0.82f);
        var lockIcon = DialogLook.Picture(locked, "Lock", PanelArt.Get("lock"), new Vector2(84, 84), new Vector2(-215, -30));
        var text = UIBuild.Label(locked, "Text", LanguageManager.GetTr("PiggyBankLocked"), 44, kCentre, new Vector2(480, 140), new Vector2(95, 0), new Color(0.55f, 0.3f, 0.4f));
        text.bestFit = true;
        piggy.m_lockedLook = locked.gameObject;
        piggy.m_lockTransform = lockIcon.transform;
        return piggy;
    }

    static UIPanelRewardBottomBar RewardBar(Transform root)
    {
        var barRt = UIBuild.Rect(root, "RewardBar", new Vector2(0.5f, 0f), new Vector2(940, 210), new Vector2(0, 190));
        var skin = barRt.gameObject.AddComponent<PanelSkinManager>();
        UIBuild.Image(barRt, "Shadow", kCentre, new Vector2(990, 260), new Vector2(0, -14), new Color(0, 0, 0, 0.4f), UISprites.SoftShadow).raycastTarget = false;
        var back = UIBuild.Image(barRt, "Back", kCentre, new Vector2(940, 210), Vector2.Zero, new Color(0.38f, 0.27f, 0.78f), UISprites.GlossyButton);
        back.raycastTarget = true;
        DialogLook.AddSkin(skin, back.gameObject.AddComponent<PanelSkinImageColor>(), s => { s.m_image = back; s.m_colors = new[] { new Color(0.38f, 0.27f, 0.78f), new Color(0.72f, 0.2f, 0.3f) }; });

        var frame = UIBuild.Image(barRt, "GiftFrame", kCentre, new Vector2(200, 200), new Vector2(-350, 12), new Color(1, 1, 1, 0));
        var giftButton = frame.gameObject.AddComponent<Button>();
        giftButton.targetGraphic = frame;
        var light = DialogLook.Picture(frame.transform, "Light", PanelArt.Get("rays"), new Vector2(260, 260), Vector2.Zero);
        light.color = new Color(1f, 0.9f, 0.5f, 0.7f);
        var gift = DialogLook.Picture(frame.transform, "Gift", PanelArt.Get("gift"), new Vector2(170, 170), new Vector2(0, 6));

        var text = UIBuild.Label(barRt, "Text", LanguageManager.GetTr("WinVideoOffer"), 46, kCentre, new Vector2(390, 160), new Vector2(-40, 4), Color.white);
        text.outline = 3f;
        text.outlineColor = new Color(0.15f, 0.05f, 0.3f, 0.6f);
        text.bestFit = true;
        var play = UIBuild.GlossyButton(barRt, "PlayButton", "", kCentre, new Vector2(250, 150), new Vector2(315, 6), DialogLook.kGreen, out var playText, 56f);
        playText.text = "<sprite name=\"coin\">";
        TextSprites.Register("coin", UISprites.Coin);
        playText.rectTransform.anchoredPosition = new Vector2(40, 2);
        playText.rectTransform.sizeDelta = new Vector2(150, 110);
        DialogLook.Picture(play.transform, "Play", PanelArt.Get("play"), new Vector2(96, 96), new Vector2(-70, 4));

        var bar = barRt.gameObject.AddComponent<UIPanelRewardBottomBar>();
        bar.m_transform = barRt;
        bar.m_playButton = play;
        bar.m_amountLabel = playText;
        bar.m_giftFrameButton = giftButton;
        bar.m_giftBox = gift.gameObject;
        bar.m_lightTransform = light.transform;
        bar.m_panelSkin = skin;
        barRt.gameObject.SetActive(false);
        return bar;
    }
}
