using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The reward overlay: dims the screen, shows the reward's icon under a turning light, slides in the player's
/// counters, may offer to double the grants for a video, flies one to seven icons of each grant into its counter,
/// applies the grants, saves once and removes itself. Callers create it from <see cref="kTemplatePath"/>, call
/// <see cref="Setup"/> and <see cref="Collect"/> in the same frame and wait while <see cref="m_isShow"/> is true.
/// </summary>
public sealed partial class GameItemCollectEffect : Behaviour
{
    public const string kTemplatePath = "UI/GameItemCollectEffect";
    public const int kMaxFlies = 7;
    /// <summary>From this player level on the skip button of the double offer waits before it can be used.</summary>
    public const int kSkipDelayLevel = 20;
    public const float kSkipDelay = 1f;
    /// <summary>Local units of the world layer across the screen's height.</summary>
    public const float kObjectUnitsPerScreen = 10.24f;

    public sealed class GameItemInfo
    {
        public GameItemName.Name name;
        public Sprite icon;
    }

    public GameItemInfo[] m_gameItemInfos = new GameItemInfo[0];
    public Template m_gameItemFlyTemplate;
    public Transform m_lightTransform;
    public Transform m_effectTransform;
    public ParticleSystem m_effectParticleSystem;
    public Canvas m_canvas;
    public Transform m_iconContainerTransform;
    public CanvasGroup m_backgroundCanvasGroup;
    public CanvasGroup m_contentCanvasGroup;
    public RectTransform m_topBarTransform;
    public Transform m_objectTransform;
    public UIBoosterStockView m_boosterStockView;
    public UICoinView m_coinView;
    public UILivesCountView m_livesCountView;
    public UILivesTimeView m_livesTimeView;
    public string m_collectStartAudio = "CollectItem";
    public Bounds? m_boosterDropBounds;
    public Bounds? m_coinDropBounds;
    public Bounds? m_livesDropBounds;
    public Bounds? m_unlimitedLivesDropBounds;
    public Transform m_doubleTransform;
    public Button m_doubleButton;
    public Button m_skipDoubleButton;
    public bool m_isDoubleClicked;
    public bool m_isSkipDoubleClicked;
    public bool m_doubleReward;
    public int m_runningEffectCount;
    public string m_videoPage = "";
    public bool m_defaultIsDoubleReward;
    public bool m_isShow;
    /// <summary>
    /// Set by <see cref="CollectGranted"/>: the grants were already committed with their bookkeeping, so the overlay
    /// only shows them flying in and neither applies nor saves them.
    /// </summary>
    public bool m_alreadyGranted;
    /// <summary>
    /// The caller granted the items already, in one grant with its own bookkeeping: the overlay only shows them.
    /// A double earned here is then the caller's to grant, through <see cref="m_onDoubleRewarded"/>.
    /// </summary>
    public bool m_grantedByCaller;
    public Action m_onDoubleRewarded;
    public event Action m_onShowDoubleVideoEvent;
    public event Action m_onClickDoubleVideoEvent;
    public GameItemCollectAmountHint m_coinItemCollectAmountHint;
    public float m_topBarHeight;
    public Transform m_flyObjectContainer;

    public SortingGroup m_sortingGroup;
    public Animation m_effectAnimation;
    /// <summary>Times the overlay forced a save (once per overlay, after every grant).</summary>
    public int m_saveCount;
    /// <summary>Whether the double offer was shown, and how many icons flew (tests read them).</summary>
    public bool m_doubleOfferShown;
    public int m_createdFlyCount;

    List<GameItemValue> m_grants;
    bool[] m_applied;
    bool m_coinHintShown;
    bool m_started;
    Vector3 m_lightScale = Vector3.One;

    /// <summary>Puts the overlay on a camera above the caller's dialog and sizes its world layer to that camera.</summary>
    public void Setup(Camera camera, int sortingOrder, string videoPage = "")
    {
        // A canvas inside the caller's scaled canvas would not fit the screen: the overlay stands on its own.
        if (transform.parent != null) transform.SetParent(null, false);
        if (camera == null)
        {
            Debug.LogError("Reward overlay set up without a camera; using the main camera");
            camera = Camera.main;
        }
        m_videoPage = videoPage ?? "";
        if (m_canvas != null)
        {
            m_canvas.worldCamera = camera;
            m_canvas.sortingOrder = sortingOrder;
            var scaler = m_canvas.GetComponent<CanvasScaler>();
            if (scaler != null)
            {
                scaler.referenceResolution = new Vector2(1080, 1920);
                scaler.screenMatchMode = ScreenMatchMode.Expand;
            }
            m_canvas.UpdateRootLayout();
        }
        if (m_sortingGroup != null)
        {
            m_sortingGroup.sortingLayerName = m_canvas != null ? m_canvas.sortingLayerName : "UI";
            m_sortingGroup.sortingOrder = sortingOrder + 50;
        }
        if (m_objectTransform != null && camera != null)
        {
            float s = 2f * camera.orthographicSize / kObjectUnitsPerScreen;
            var cp = camera.transform.position;
            m_objectTransform.position = new Vector3(cp.X, cp.Y, 0f);
            m_objectTransform.localScale = new Vector3(s, s, 1f);
        }
    }

    public void SetDefaultIsDoubleReward() => m_defaultIsDoubleReward = true;

    /// <summary>Starts showing and granting; the icon, when given, is taken over and destroyed with the overlay.</summary>
    public void Collect(List<GameItemValue> gameItems, Transform iconTransform, float iconTargetScale, bool showDoubleChoise)
    {
        m_grants = new List<GameItemValue>();
        if (gameItems != null)
            foreach (var g in gameItems)
            {
                if (g == null || g.item == null)
                {
                    Debug.LogError("Reward overlay: a grant without an item is left out");
                    continue;
                }
                m_grants.Add(g);
            }
        m_applied = new bool[m_grants.Count];
        m_isShow = true;
        FirstFrame();
        StartCoroutine(CollectCo(iconTransform, iconTargetScale, showDoubleChoise));
    }

    /// <summary>Shows grants that a <see cref="GameGrant"/> already applied and saved; no double choice.</summary>
    public void CollectGranted(List<GameItemValue> gameItems, Transform iconTransform, float iconTargetScale)
    {
        m_alreadyGranted = true;
        Collect(gameItems, iconTransform, iconTargetScale, false);
    }

    protected override void Start() => FirstFrame();

    void FirstFrame()
    {
        if (m_started) return;
        m_started = true;
        if (m_backgroundCanvasGroup != null)
        {
            m_backgroundCanvasGroup.alpha = 0f;
            m_backgroundCanvasGroup.blocksRaycasts = true;
            m_backgroundCanvasGroup.FadeTo(1f, 0.25f);
        }
        if (m_contentCanvasGroup != null) m_contentCanvasGroup.alpha = 0f;
        if (m_lightTransform != null)
        {
            m_lightScale = m_lightTransform.localScale;
            m_lightTransform.gameObject.SetActive(false);
        }
        if (m_coinItemCollectAmountHint) m_coinItemCollectAmountHint.gameObject.SetActive(false);
        if (m_doubleTransform != null) m_doubleTransform.gameObject.SetActive(false);
        m_doubleButton?.onClick.AddListener(() => m_isDoubleClicked = true);
        m_skipDoubleButton?.onClick.AddListener(() => m_isSkipDoubleClicked = true);
        if (m_topBarTransform != null && m_canvas != null)
        {
            float canvasHeight = ((RectTransform)m_canvas.transform).rect.height;
            var size = m_topBarTransform.sizeDelta;
            size.Y += SafeArea.GetTopPaddingRadio() * canvasHeight;
            m_topBarTransform.sizeDelta = size;
            m_topBarHeight = size.Y;
            m_topBarTransform.anchoredPosition = new Vector2(0, m_topBarHeight);
        }
    }

    IEnumerator CollectCo(Transform icon, float iconTargetScale, bool showDoubleChoise)
    {
        AudioManager.PlaySound(m_collectStartAudio, 1f);
        if (icon != null && !PlaceIcon(icon)) icon = null;
        if (icon != null)
        {
            yield return new WaitForSeconds(0.5f);
            m_iconContainerTransform.LocalMoveTo(m_effectTransform.localPosition, 0.5f, Ease.OutQuad);
            m_iconContainerTransform.ScaleTo(iconTargetScale, 0.5f, Ease.OutQuad);
            yield return new WaitForSeconds(0.2f);
            ShowLight();
            PlayEffectClip("EffectStart");
            m_effectParticleSystem?.Play();
            yield return new WaitForSeconds(1f);
        }
        else yield return null;

        m_topBarTransform?.AnchorMoveTo(Vector2.Zero, 0.35f);
        m_contentCanvasGroup?.FadeTo(1f, 0.5f);
        m_doubleReward = m_defaultIsDoubleReward;
        if (showDoubleChoise && RewardVideoHelper.HasRewardVideo(m_videoPage)) yield return DoubleOfferCo();

        if (icon != null)
        {
            m_iconContainerTransform.ScaleTo(0.5f, 0.25f).OnComplete(() => m_iconContainerTransform.gameObject.SetActive(false));
            while (Tweens.IsTweening(m_iconContainerTransform)) yield return null;
        }
        while (m_topBarTransform != null && Tweens.IsTweening(m_topBarTransform)) yield return null;

        for (int i = 0; i < m_grants.Count; i++)
        {
            StartCoroutine(ItemCo(i));
            yield return new WaitForSeconds(0.25f);
        }
        if (m_lightTransform != null && m_lightTransform.gameObject.activeSelf)
        {
            Tweens.Kill(m_lightTransform);
            m_lightTransform.ScaleTo(0f, 0.25f);
        }
        m_backgroundCanvasGroup?.FadeTo(0.8f, 0.25f);
        while (m_runningEffectCount > 0) yield return null;

        Save();
        PlayEffectClip("EffectEnd");
        m_effectParticleSystem?.Stop(true);
        yield return new WaitForSeconds(0.2f);
        m_topBarTransform?.AnchorMoveTo(new Vector2(0, m_topBarHeight), 0.35f);
        yield return new WaitForSeconds(0.3f);
        m_isShow = false;
        yield return null;
        m_backgroundCanvasGroup?.FadeTo(0f, 0.15f);
        m_contentCanvasGroup?.FadeTo(0f, 0.15f);
        if (m_backgroundCanvasGroup != null) m_backgroundCanvasGroup.blocksRaycasts = false;
        yield return new WaitForSeconds(0.5f);
        Destroy(gameObject);
    }

    // The container's origin is moved to the icon's visual centre, so it scales about what the player sees.
    bool PlaceIcon(Transform icon)
    {
        var bounds = GameUtility.GetBounds(icon);
        if (!bounds.HasValue)
        {
            Debug.LogError("Reward overlay: the reward icon " + icon.name + " has no renderer and is not shown");
            Destroy(icon.gameObject);
            return false;
        }
        icon.SetParent(m_iconContainerTransform, true);
        var c = icon.InverseTransformPoint(bounds.Value.center);
        c.Z = 0;
        var p = icon.localPosition;
        icon.localPosition = -c;
        m_iconContainerTransform.localPosition = p + c;
        m_iconContainerTransform.gameObject.SetActive(true);
        return true;
    }

    void ShowLight()
    {
        if (m_lightTransform == null) return;
        m_lightTransform.gameObject.SetActive(true);
        m_lightTransform.localScale = m_lightScale * 0.3f;
        m_lightTransform.ScaleTo(m_lightScale, 0.5f, Ease.OutBack);
        m_lightTransform.localRotationZ = 0f;
        m_lightTransform.LocalRotateTo(360f, 5f, RotateMode.FastBeyond360, Ease.Linear).SetLoops(-1, LoopType.Restart);
    }

    void PlayEffectClip(string clip)
    {
        if (m_effectAnimation != null && m_effectAnimation.GetClip(clip) != null) m_effectAnimation.Play(clip);
    }

    void Save()
    {
        if (m_alreadyGranted) return;
        m_saveCount++;
        GameSystemManager.Instance.CollectAndSaveData(true);
    }

    protected override void OnDestroy()
    {
        // Removed before its icons landed (a scene change, say): the player still gets every grant, saved.
        if (m_applied == null) return;
        bool any = false;
        for (int i = 0; i < m_applied.Length; i++)
            if (!m_applied[i])
            {
                Apply(i);
                any = true;
            }
        m_runningEffectCount = 0;
        if (any && !m_alreadyGranted)
        {
            Debug.LogWarning("Reward overlay removed before it finished; its remaining grants were applied at once");
            Save();
        }
        m_isShow = false;
    }
}
