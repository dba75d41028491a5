using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The prize wheel: a disc of weighted sectors under a hinged pointer, spun for coins, for a banked video spin or,
/// from the win dialog, for free after ten first wins. The prize is drawn and granted with what the spin costs in
/// one step before the disc turns (<see cref="SpinWheelSystem.Spin"/>); the turn then lands on it and the overlay
/// shows it. The opener polls <see cref="m_completionCode"/> and calls <see cref="Close"/>.
/// </summary>
public sealed class SpinWheel : Behaviour
{
    public enum CompletionCode { None = 0, Close = 1, Shop = 2 }

    public const string kTemplatePath = "UI/SpinWheel";
    public const float kFullSpeed = 410f;
    public const float kSlowSpeed = 30f;

    /// <summary>One sector as the template holds it: the table entry, its icon on the disc and its count label.</summary>
    public sealed class Reward
    {
        public SpinWheelSector sector;
        public Transform iconTransform;
        public TextMesh countLabel;
    }

    public List<Reward> m_rewards = new();
    public Transform m_rotationTransform;
    public Transform m_spinBoardTranform;
    public SortingGroup m_boardSortingGroup;
    public Image m_backgroundImage;
    public CanvasGroup m_uiCanvasGroup;
    public Button m_closeButton;
    public Button m_coinButton;
    public SpinWheelVideoButton m_videoButton;
    public Text m_priceToSpinLabel;
    public Canvas m_canvas;
    public Camera m_camera;
    public SpinWheelLights m_lights;
    public SpinWheelPicker m_picker;
    public CompletionCode m_completionCode;
    public bool m_isBusy;
    public bool m_isAutoSpinOnStart;
    public bool m_isInGameScene;
    public string m_videoPage = "spin";
    public SpinWheelSystem m_spinWheelSystem;
    /// <summary>The last sector won, and the number of spins run to their end (tests and drivers read them).</summary>
    public int m_lastRewardIndex = -1;
    public int m_spinsDone;
    public GameItemCollectEffect m_effect;
    /// <summary>The disc is turning toward a prize (a bench times these frames).</summary>
    public bool m_isTurning;

    Vector3 m_boardRestPosition;
    Vector3 m_boardRestScale = Vector3.One;
    bool m_opened;

    public static SpinWheel Create(Transform parent)
    {
        var template = Resources.LoadTemplate(kTemplatePath);
        if (template == null)
        {
            Debug.LogError("Spin wheel: no template at " + kTemplatePath);
            return null;
        }
        return template.Instantiate<SpinWheel>(parent);
    }

    public IReadOnlyList<SpinWheelSector> Sectors()
    {
        var list = new SpinWheelSector[m_rewards.Count];
        for (int i = 0; i < list.Length; i++) list[i] = m_rewards[i].sector;
        return list;
    }

    protected override void Awake()
    {
        m_spinWheelSystem = SpinWheelSystem.Instance;
        m_closeButton?.onClick.AddListener(OnCloseClick);
        m_coinButton?.onClick.AddListener(OnCoinButtonClick);
        m_videoButton?.m_button?.onClick.AddListener(OnVideoButtonClick);
    }

    public void Setup(Camera camera, int sortingOrder, bool autoStart, bool isGameScene)
    {
        // Its canvas must be a root to fit the screen: made beside a dialog, the wheel steps out of the dialog's canvas.
        var host = transform.parent != null ? transform.parent.GetComponentInParent<Canvas>() : null;
        if (host != null) transform.SetParent(host.rootCanvas.transform.parent, false);
        m_camera = camera != null ? camera : Camera.main;
        if (m_canvas != null)
        {
            m_canvas.worldCamera = m_camera;
            m_canvas.sortingOrder = sortingOrder;
        }
        if (m_boardSortingGroup != null)
        {
            m_boardSortingGroup.sortingLayerName = m_canvas != null ? m_canvas.sortingLayerName : "UI";
            m_boardSortingGroup.sortingOrder = sortingOrder + 1;
        }
        m_isAutoSpinOnStart = autoStart;
        m_isInGameScene = isGameScene;
        DailyLookShow(m_coinButton, false);
        if (m_videoButton != null) m_videoButton.gameObject.SetActive(false);
        SetupBoardSize();
    }

    static void DailyLookShow(Button b, bool shown)
    {
        if (b != null) b.gameObject.SetActive(shown);
    }

    void SetupBoardSize()
    {
        if (m_canvas != null)
        {
            var scaler = m_canvas.GetComponent<CanvasScaler>();
            if (scaler != null)
            {
                scaler.referenceResolution = new Vector2(1080, 1920);
                scaler.screenMatchMode = ScreenMatchMode.Expand;
            }
            m_canvas.UpdateRootLayout();
        }
        if (m_spinBoardTranform == null || m_camera == null) return;
        float s = 2f * m_camera.orthographicSize / 11f;
        var cp = m_camera.transform.position;
        m_spinBoardTranform.position = new Vector3(cp.X, cp.Y + s * m_spinBoardTranform.localPosition.Y, 0f);
        m_spinBoardTranform.localScale = new Vector3(s, s, 1f);
        m_boardRestPosition = m_spinBoardTranform.localPosition;
        m_boardRestScale = m_spinBoardTranform.localScale;
    }

    protected override void Start()
    {
        if (m_camera == null) Setup(Camera.main, 50, false, false);
        StartCoroutine(OpenCo());
    }

    int CoinPrice()
    {
        var cfg = GameDataConfig.DefaultInstance.GetConfig();
        return cfg != null ? Math.Abs(cfg.coinsData.spinWheel) : 0;
    }

    IEnumerator OpenCo()
    {
        var cfg = GameDataConfig.DefaultInstance.GetConfig();
        if (m_priceToSpinLabel != null) m_priceToSpinLabel.text = (cfg != null ? cfg.coinsData.spinWheel : 0).ToString();
        m_isBusy = true;
        StartIdle();
        if (m_backgroundImage != null)
        {
            m_backgroundImage.color = new Color(0, 0, 0, 0);
            m_backgroundImage.FadeTo(0.8f, 0.25f);
        }
        foreach (var r in m_rewards)
            if (r.countLabel != null && r.sector.itemValues.Length > 0) r.countLabel.text = DailyLook.CountText(r.sector.itemValues[0]);
        if (m_uiCanvasGroup != null) m_uiCanvasGroup.alpha = 0f;
        if (m_spinBoardTranform != null)
        {
            m_spinBoardTranform.localPosition = m_boardRestPosition + new Vector3(0, 5f, 0);
            m_spinBoardTranform.LocalMoveTo(m_boardRestPosition, 0.25f, Ease.OutBack);
            m_spinBoardTranform.localScale = new Vector3(m_boardRestScale.X * 0.2f, m_boardRestScale.Y * 1.2f, 1f);
            m_spinBoardTranform.ScaleTo(m_boardRestScale, 0.25f, Ease.OutBack);
        }
        m_picker?.WarmTick();
        WarmCounters();
        yield return null;
        bool video = RewardVideoHelper.HasRewardVideo(m_videoPage);
        if (!m_isAutoSpinOnStart)
        {
            if (m_videoButton != null) m_videoButton.gameObject.SetActive(video);
            DailyLookShow(m_coinButton, true);
        }
        if (video)
        {
            if (m_isInGameScene) TolvaAnalytics.Instance.DisplaySpinWithVideoInGameScene();
            else TolvaAnalytics.Instance.DisplaySpinWithVideoInLevelScene();
        }
        yield return null;
        m_lights?.Init();
        yield return new WaitForSeconds(0.25f);
        m_uiCanvasGroup?.FadeTo(1f, 0.15f);
        m_isBusy = false;
        m_opened = true;
        UIAutomationLog.LogButtons("SpinWheel", gameObject, m_canvas);
        if (m_isAutoSpinOnStart) StartCoroutine(PaidSpinCo(SpinWheelSystem.SpinCost.PassLevels, 0));
        else m_lights?.ShowRandomMode(0.2f);
    }

    // The idle turn, -360 degrees every 26 s, stepped in the frame update like the spin.
    bool m_idle;

    void StartIdle() => m_idle = m_rotationTransform != null;

    bool Ready => !m_isBusy && m_completionCode == CompletionCode.None && m_opened;

    // A coin spin changes the coin counter on screen as its turn starts: its digits are drawn once while the wheel
    // opens, so that first frame of the turn draws nothing new.
    static void WarmCounters()
    {
        var view = GameObject.FindObjectOfType<UICoinView>();
        if (view) CounterGlyphWarmer.Warm(view.m_label);
    }

    public void OnCloseClick()
    {
        if (!Ready) return;
        m_completionCode = CompletionCode.Close;
    }

    public void OnCoinButtonClick()
    {
        if (!Ready) return;
        StartCoroutine(CoinSpinCo());
    }

    IEnumerator CoinSpinCo()
    {
        m_isBusy = true;
        yield return null;
        int price = CoinPrice();
        if (Player.GetCoins() < price)
        {
            m_completionCode = CompletionCode.Shop;
            m_isBusy = false;
            yield break;
        }
        TolvaAnalytics.Instance.ClickSpinIconInGameScene();
        yield return PaidSpinCo(SpinWheelSystem.SpinCost.Coins, price);
    }

    public void OnVideoButtonClick()
    {
        if (!Ready || m_spinWheelSystem == null || !m_spinWheelSystem.HasFreeVideo()) return;
        TolvaAnalytics.Instance.ClickSpinIconInGameScene();
        StartCoroutine(VideoSpinCo());
    }

    IEnumerator VideoSpinCo()
    {
        m_isBusy = true;
        yield return null;
        if (m_isInGameScene) TolvaAnalytics.Instance.ClickSpinVideoInGameScene();
        else TolvaAnalytics.Instance.ClickSpinVideoInLevelScene();
        var request = RewardVideoController.GetOrCreate().PlayVideo(m_videoPage, WatchVideoSource.SpinWheel);
        yield return request;
        m_isBusy = false;
        // The banked spin is used up in the same grant as the prize the video earned.
        if (request.m_isRewarded) yield return PaidSpinCo(SpinWheelSystem.SpinCost.Video, 0);
    }

    IEnumerator PaidSpinCo(SpinWheelSystem.SpinCost cost, int price)
    {
        m_isBusy = true;
        TearDownLastOverlay();
        int k = m_spinWheelSystem != null ? m_spinWheelSystem.Spin(Sectors(), cost, price, Engine.Random.value) : -1;
        if (k < 0)
        {
            Debug.LogWarning("Spin wheel: the " + cost + " spin could not be paid; nothing turns");
            m_isBusy = false;
            ShowButtonsAfterSpin();
            yield break;
        }
        yield return SpinOneCo(k);
    }

    IEnumerator SpinOneCo(int k)
    {
        m_isBusy = true;
        DailyLookShow(m_coinButton, false);
        if (m_videoButton != null) m_videoButton.gameObject.SetActive(false);
        yield return null;
        m_lights?.ShowSpinMode(0.2f);
        m_idle = false;
        m_lastRewardIndex = k;
        Debug.Log("spin, rewardIndex:" + k);
        if (m_picker != null) m_picker.m_tickOn = true;
        float c = SpinWheelSector.TargetAngle(k, m_rewards.Count);
        StartTurn(c + 280f - 1080f, 1f, true);
        while (m_isTurning) yield return null;
        StartTurn(Normalised() - 280f, 2f, false);
        while (m_isTurning) yield return null;
        m_lights?.ShowWinMode(0f);
        if (m_picker != null) m_picker.m_tickOn = false;
        yield return CollectCo(k);
        m_spinsDone++;
        m_lights?.ShowRandomMode(0.2f);
        ShowButtonsAfterSpin();
        m_isBusy = false;
        Debug.Log("[daily] spin done");
        UIAutomationLog.LogButtons("SpinWheel", gameObject, m_canvas);
    }

    void ShowButtonsAfterSpin()
    {
        if (m_videoButton != null) m_videoButton.gameObject.SetActive(RewardVideoHelper.HasRewardVideo(m_videoPage));
        DailyLookShow(m_coinButton, true);
    }

    float Normalised()
    {
        float a = m_rotationTransform != null ? m_rotationTransform.localRotationZ % 360f : 0f;
        return a < 0 ? a + 360f : a;
    }

    // Phase one eases in from half to full speed over its first second and holds it; phase two eases out from full
    // speed to the slow speed over two seconds. Either ends on the frame the disc reaches its target. Stepped in the
    // frame update, so a turn allocates nothing.
    float m_turnTarget, m_turnAngle, m_turnStart, m_turnDuration;
    bool m_turnEaseIn;

    void StartTurn(float target, float duration, bool easeIn)
    {
        if (m_rotationTransform == null) return;
        m_turnTarget = target;
        m_turnAngle = Normalised();
        m_turnStart = Time.time;
        m_turnDuration = duration;
        m_turnEaseIn = easeIn;
        m_isTurning = true;
    }

    protected override void Update()
    {
        if (m_idle && !m_isTurning && m_rotationTransform != null)
            m_rotationTransform.localRotationZ = (m_rotationTransform.localRotationZ - 360f / 26f * Time.deltaTime) % 360f;
        if (!m_isTurning) return;
        float p = Math.Clamp((Time.time - m_turnStart) / m_turnDuration, 0f, 1f);
        float speed = m_turnEaseIn ? kFullSpeed * (0.5f + 0.5f * p * p) : kSlowSpeed + (kFullSpeed - kSlowSpeed) * (1f - p) * (1f - p);
        float step = speed * Time.deltaTime;
        m_turnAngle = m_turnAngle > m_turnTarget ? MathF.Max(m_turnTarget, m_turnAngle - step) : MathF.Min(m_turnTarget, m_turnAngle + step);
        m_rotationTransform.localRotationZ = m_turnAngle;
        if (m_turnAngle == m_turnTarget) m_isTurning = false;
    }

    IEnumerator CollectCo(int k)
    {
        var reward = m_rewards[k];
        Transform icon = null;
        if (reward.iconTransform != null)
        {
            var copy = new GameObject("PrizeIcon", reward.iconTransform);
            var source = reward.iconTransform.GetComponent<SpriteRenderer>();
            var sr = copy.AddComponent<SpriteRenderer>();
            if (source != null) sr.sprite = source.sprite;
            copy.transform.localPosition = Vector3.Zero;
            copy.transform.rotationZ = 0f;
            icon = copy.transform;
        }
        yield return null;
        m_effect = DailyLook.ShowGranted(transform.parent, m_canvas, "", DailyReward.ToItemValues(reward.sector.itemValues), icon, 1.5f, false);
        while (m_effect && m_effect.m_isShow) yield return null;
    }

    // The last prize's overlay fades out on its own after it has hidden itself; a spin started meanwhile removes it
    // in the frame that pays, so its teardown never lands in a frame of the turn.
    void TearDownLastOverlay()
    {
        if (m_effect) Destroy(m_effect.gameObject);
        m_effect = null;
    }

    public void Close() => StartCoroutine(CloseCo());

    IEnumerator CloseCo()
    {
        m_isBusy = true;
        if (m_spinBoardTranform != null) m_spinBoardTranform.LocalMoveTo(m_boardRestPosition + new Vector3(0, 3f, 0), 0.15f, Ease.InBack);
        m_uiCanvasGroup?.FadeTo(0f, 0.12f);
        m_backgroundImage?.FadeTo(0f, 0.12f);
        yield return new WaitForSeconds(0.15f);
        Destroy(gameObject);
    }
}
