using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The chest view both chests open in: the chest wobbles until Open is tapped, throws its lid back and pops one card
/// per reward, which flips over on the board; Claim (or Double for a video) hands the rewards to the overlay.
/// <para>
/// The tap on Open is the grant: the rewards decided before <see cref="Show"/> and the opener's bookkeeping (its
/// <see cref="m_onOpenEvent"/>: stars consumed or the level chest moved on, the record written) are applied and saved
/// in one <see cref="GameGrant"/> before any card shows, so a kill at any moment leaves both or neither. A doubled
/// claim is a second grant of the same rewards, made only once its video was earned. The cards and the overlay only
/// show what was granted.
/// </para>
/// The opener creates the view, calls <see cref="Show"/>, subscribes <see cref="m_onOpenEvent"/> and waits while
/// <see cref="m_isShow"/>; the view destroys itself a frame after it turns false.
/// </summary>
public class TreasureChest : Behaviour
{
    public const string kTemplatePath = "UI/TreasureChest";
    public const string kDefaultVideoPage = "openbox";
    /// <summary>Local units of the content across the screen's height.</summary>
    public const float kContentUnitsPerScreen = 10.24f;
    /// <summary>A chest animation that never reports is waited for this long, so the map is never held for ever.</summary>
    public const float kAnimationTimeout = 3f;

    /// <summary>The card art of one item.</summary>
    public sealed class GameItemInfo
    {
        public GameItem item;
        public Sprite icon;
        public float scale = 1f;
        public Vector3 offset;
    }

    public CanvasGroup m_backgroundCanvasGroup;
    public Canvas m_canvas;
    public Transform m_contentTransform;
    public SortingGroup m_contentSortingGroup;
    public Vector3 m_chestStartPosition = new(0f, 0.2f, 0f);
    public Template m_idleStarChestPrefab;
    public Template m_openStarChestPrefab;
    public Template m_idleLevelChestPrefab;
    public Template m_openLevelChestPrefab;
    public Animator m_idleChestAnimator;
    public Animator m_openChestAnimator;
    public Button m_openButton;
    public Button m_claimButton;
    public Button m_doubleButton;
    public bool m_openButtonIsClick;
    public bool m_claimButtonIsClick;
    public bool m_isDoubleClaimClick;
    public bool m_hasPopEvent;
    public Transform m_cardPlacementBoundsTransform;
    /// <summary>The card area's size in its transform's local units (its world bounds follow from it).</summary>
    public Vector2 m_cardPlacementSize = new(5.2f, 3f);
    public Bounds m_cardPlacementBounds;
    public int m_maxCard;
    public Template m_cardPrefab;
    public List<GameItemValue> m_rewards = new();
    public List<GameItemInfo> m_itemInfoList = new();
    /// <summary>Raised when the player taps Open, before any card shows, inside the chest's grant: the opener's
    /// bookkeeping runs here. It changes state in memory only; the grant writes it with the rewards.</summary>
    public event Action m_onOpenEvent;
    /// <summary>True from <see cref="Show"/> until the view has finished; it destroys itself a frame later.</summary>
    public bool m_isShow;
    public Template m_gameItemCollectEffectPrefab;
    public string m_openAudioSource = "UIOpen";
    public string m_videoPage = kDefaultVideoPage;

    /// <summary>What happened (tests, the kill host and the window driver read these).</summary>
    public bool m_isStarChest;
    public bool m_granted;
    public bool m_grantCommitted;
    public bool m_doubled;
    public bool m_doubleOffered;
    public GameItemCollectEffect m_effect;
    public readonly List<TreasureChest_Card> m_cards = new();
    public string m_grantReason = "chest";

    GameObject m_idleChest;
    GameObject m_openChest;
    Camera m_camera;

    /// <summary>A new view under <paramref name="parent"/>; null (with a log line) when its template is missing.</summary>
    public static TreasureChest Create(Transform parent)
    {
        ChestPanelTemplates.RegisterTemplates();
        var template = Resources.LoadTemplate(kTemplatePath);
        if (template == null)
        {
            Debug.LogError("Chest view: no template at " + kTemplatePath);
            return null;
        }
        return template.Instantiate<TreasureChest>(parent);
    }

    protected override void Awake()
    {
        m_openButton?.onClick.AddListener(OnOpenClick);
        m_claimButton?.onClick.AddListener(OnClaimClick);
        m_doubleButton?.onClick.AddListener(OnDoubleClaimClick);
    }

    public void Show(Camera camera, int sortingOrder, List<GameItemValue> rewards, bool isStarChest)
    {
        m_camera = camera != null ? camera : Camera.main;
        if (m_canvas != null)
        {
            m_canvas.worldCamera = m_camera;
            m_canvas.sortingOrder = sortingOrder;
            var scaler = m_canvas.GetComponent<CanvasScaler>();
            if (scaler != null)
            {
                scaler.referenceResolution = new Vector2(1080, 1920);
                scaler.screenMatchMode = ScreenMatchMode.Expand;
            }
            m_canvas.UpdateRootLayout();
        }
        if (m_contentSortingGroup != null)
        {
            m_contentSortingGroup.sortingLayerName = m_canvas != null ? m_canvas.sortingLayerName : "UI";
            m_contentSortingGroup.sortingOrder = sortingOrder + 50;
        }
        FitContent();
        m_isStarChest = isStarChest;
        m_grantReason = isStarChest ? "star chest" : "level chest";
        m_rewards = new List<GameItemValue>();
        if (rewards != null)
            foreach (var r in rewards)
            {
                if (r == null || r.item == null || r.value <= 0)
                {
                    Debug.LogError("Chest view: a reward without an item or a count is left out");
                    continue;
                }
                m_rewards.Add(r);
            }
        m_isShow = true;
        StopAllCoroutines();
        StartCoroutine(ShowCo());
    }

    // The content is a world layer over the camera, sized so that its height is the same share of any screen.
    void FitContent()
    {
        if (m_contentTransform == null || m_camera == null) return;
        // As the canvases do: the height fits on screens up to 9:16, the width on taller ones.
        float height = 2f * m_camera.orthographicSize;
        float aspect = m_camera.pixelHeight > 0 ? m_camera.pixelWidth / (float)m_camera.pixelHeight : 9f / 16f;
        float s = Math.Min(height / kContentUnitsPerScreen, height * aspect / (kContentUnitsPerScreen * 9f / 16f));
        var cp = m_camera.transform.position;
        m_contentTransform.position = new Vector3(cp.X, cp.Y, 0f);
        m_contentTransform.localScale = new Vector3(s, s, 1f);
    }

    IEnumerator ShowCo()
    {
        SetShown(m_openButton, false);
        SetShown(m_claimButton, false);
        SetShown(m_doubleButton, false);
        if (m_backgroundCanvasGroup != null) m_backgroundCanvasGroup.alpha = 0f;
        yield return null;
        if (m_rewards.Count == 0)
        {
            // Nothing to grant: the chest stays shut and its stars or level stay as they are.
            Debug.LogError("Chest view: the " + m_grantReason + " has no rewards; it is not opened and nothing is granted");
            yield return FinishCo();
            yield break;
        }

        var openTemplate = m_isStarChest ? m_openStarChestPrefab : m_openLevelChestPrefab;
        var idleTemplate = m_isStarChest ? m_idleStarChestPrefab : m_idleLevelChestPrefab;
        if (openTemplate != null)
        {
            m_openChest = openTemplate.Instantiate(m_contentTransform);
            m_openChestAnimator = m_openChest.GetComponent<Animator>();
            var relay = m_openChest.GetComponent<TreasureChestEvent>();
            if (relay != null) relay.m_chest = this;
            m_openChest.SetActive(false);
        }
        if (idleTemplate != null)
        {
            m_idleChest = idleTemplate.Instantiate(m_contentTransform);
            m_idleChest.transform.localPosition = m_chestStartPosition;
            m_idleChestAnimator = m_idleChest.GetComponent<Animator>();
            m_idleChest.SetActive(true);
        }
        m_backgroundCanvasGroup?.FadeTo(1f, 0.25f);
        yield return new WaitForSeconds(0.2f);

        PopIn(m_openButton, 0.3f);
        m_openButtonIsClick = false;
        UIAutomationLog.LogButtons(nameof(TreasureChest), gameObject, m_canvas);
        while (!m_openButtonIsClick) yield return null;

        if (!Grant())
        {
            yield return FinishCo();
            yield break;
        }
        AudioManager.PlaySound(m_openAudioSource, 1f);
        if (m_openButton != null)
        {
            m_openButton.interactable = false;
            m_openButton.transform.ScaleTo(0.7f, 0.1f).OnComplete(() => SetShown(m_openButton, false));
        }
        m_idleChestAnimator?.SetTrigger("Open");
        yield return new WaitForSeconds(0.1f);
        float deadline = Time.time + kAnimationTimeout;
        while (m_idleChestAnimator != null && !PlayedThrough(m_idleChestAnimator, "Open") && Time.time < deadline) yield return null;
        yield return null;
        m_idleChest?.SetActive(false);
        yield return null;
        if (m_openChest != null)
        {
            m_openChest.transform.localPosition = m_chestStartPosition + new Vector3(0f, -0.4f, 0f);
            m_hasPopEvent = false;
            m_openChest.SetActive(true);
        }

        m_cardPlacementBounds = CardArea();
        m_maxCard = m_rewards.Count;
        for (int i = 0; i < m_rewards.Count; i++)
        {
            if (i > 0)
            {
                m_hasPopEvent = false;
                m_openChestAnimator?.Play("Pop", 0, 0f);
                yield return null;
            }
            deadline = Time.time + kAnimationTimeout;
            while (!m_hasPopEvent && m_openChestAnimator != null && Time.time < deadline) yield return null;
            yield return SingleCardCo(i);
        }
        yield return ClaimCo();
        yield return FinishCo();
    }

    static bool PlayedThrough(Animator animator, string state)
    {
        var info = animator.GetCurrentAnimatorStateInfo(0);
        return info.IsName(state) && info.normalizedTime >= 1f && !animator.IsInTransition(0);
    }

    IEnumerator FinishCo()
    {
        m_isShow = false;
        yield return null;
        Destroy(gameObject);
    }

    /// <summary>
    /// The chest's one grant: its rewards, and the opener's bookkeeping run inside it. False, with nothing changed
    /// and the opener not told, when there is no inventory to grant into.
    /// </summary>
    bool Grant()
    {
        if (Player.GetInventory() == null)
        {
            Debug.LogError("Chest view: there is no inventory; the " + m_grantReason + " is not opened and nothing is granted");
            return false;
        }
        var grant = new GameGrant(m_grantReason);
        foreach (var r in m_rewards) OfferGrant.Add(grant, r);
        grant.Touch(GameStorage.CreateGrantStore(), RaiseOpen);
        m_grantCommitted = grant.Commit();
        m_granted = true;
        Debug.Log("[chest] " + m_grantReason + " opened: " + Describe(m_rewards) + (m_grantCommitted ? "" : ", not yet saved"));
        return true;
    }

    // The opener's bookkeeping runs inside the grant; a fault in it is reported and the view goes on, so the map that
    // waits for the view is never held.
    void RaiseOpen()
    {
        try
        {
            m_onOpenEvent?.Invoke();
        }
        catch (Exception e)
        {
            Debug.LogError("Chest view: the " + m_grantReason + "'s opener failed in its bookkeeping: " + e.Message);
            TolvaAnalytics.ReportException(e);
        }
    }

    /// <summary>The doubled half of the claim, after its video was earned: the same rewards once more, in a grant of its own.</summary>
    bool GrantDouble()
    {
        var grant = new GameGrant(m_grantReason + " doubled");
        foreach (var r in m_rewards) OfferGrant.Add(grant, r);
        bool ok = grant.Commit();
        Debug.Log("[chest] " + m_grantReason + " doubled: " + Describe(m_rewards) + (ok ? "" : ", not yet saved"));
        return ok;
    }

    static string Describe(List<GameItemValue> rewards)
    {
        var parts = new List<string>(rewards.Count);
        foreach (var r in rewards) parts.Add(r.item.itemName + " " + r.value);
        return string.Join(", ", parts);
    }

    Bounds CardArea()
    {
        var t = m_cardPlacementBoundsTransform;
        if (t == null) return new Bounds(Vector3.Zero, Vector3.Zero);
        var a = t.TransformPoint(new Vector3(-m_cardPlacementSize.X / 2f, -m_cardPlacementSize.Y / 2f, 0f));
        var b = t.TransformPoint(new Vector3(m_cardPlacementSize.X / 2f, m_cardPlacementSize.Y / 2f, 0f));
        var min = Vector3.Min(a, b);
        var max = Vector3.Max(a, b);
        return new Bounds((min + max) / 2f, max - min);
    }

    /// <summary>
    /// Where card i settles, in world space: with up to two cards, the centres of the area's left and right halves,
    /// 0.9 below its centre (in the content's units); with more, the origin.
    /// </summary>
    public Vector3 GetCardPosition(int i)
    {
        if (m_maxCard > 2) return Vector3.Zero;
        var b = m_cardPlacementBounds;
        float half = b.size.X / 2f;
        float unit = m_contentTransform != null ? m_contentTransform.lossyScale.Y : 1f;
        return new Vector3(b.min.X + half * i + half / 2f, b.center.Y - 0.9f * unit, b.center.Z);
    }

    GameItemInfo InfoFor(GameItemName.Name name)
    {
        foreach (var info in m_itemInfoList)
            if (info != null && info.item != null && info.item.itemName == name) return info;
        return null;
    }

    IEnumerator SingleCardCo(int i)
    {
        var reward = m_rewards[i];
        var go = m_cardPrefab?.Instantiate(m_contentTransform);
        var card = go != null ? go.GetComponent<TreasureChest_Card>() : null;
        if (card == null)
        {
            Debug.LogError("Chest view: no card template; reward " + i + " shows only in the overlay");
            yield break;
        }
        m_cards.Add(card);
        var info = InfoFor(reward.item.itemName);
        card.SetReward(info != null ? info.icon : ItemIcons.ForItem(reward.item.itemName), info != null ? info.scale : 1f, info != null ? info.offset : Vector3.Zero);
        var chestPos = m_openChest != null ? m_openChest.transform.localPosition : m_chestStartPosition;
        var start = chestPos + new Vector3(0f, 0.6f, 0f);
        card.transform.localPosition = start;
        if (card.m_ctrlTransform != null) card.m_ctrlTransform.localScale = Vector3.Zero;
        yield return null;

        card.Play("Pop");
        yield return new WaitForSeconds(0.1f);
        while (card.IsPlaying("Pop")) yield return null;
        yield return new WaitForSeconds(0.25f);

        if (card.m_ctrlTransform != null)
        {
            // Where the pop left the card's inner part becomes the card's own place (the card may be scaled).
            var at = card.transform.parent != null ? card.transform.parent.InverseTransformPoint(card.m_ctrlTransform.position) : card.m_ctrlTransform.position;
            card.transform.localPosition = new Vector3(at.X, at.Y, card.transform.localPosition.Z);
            card.m_ctrlTransform.localPosition = Vector3.Zero;
        }
        var place = m_contentTransform != null ? m_contentTransform.InverseTransformPoint(GetCardPosition(i)) : GetCardPosition(i);
        card.transform.LocalMoveTo(new Vector3(place.X, place.Y, start.Z), 0.25f, Ease.OutQuad);
        if (card.m_rootTransform != null)
        {
            card.m_rootTransform.ScaleTo(1.5f, 0.15f);
            card.m_rootTransform.LocalRotateTo(i % 2 == 0 ? 10f : -10f, 0.15f);
        }
        while (Tweens.IsTweening(card.transform)) yield return null;
        card.Play("OnBoard");
        while (card.IsPlaying("OnBoard")) yield return null;

        card.m_onBoardParticle?.Play();
        card.SetAmount(reward.value);
        if (card.m_amountLabel != null) card.m_amountLabel.transform.PunchScale(new Vector3(0.3f, 0.3f, 0f), 0.5f, 10, 1f);
    }

    IEnumerator ClaimCo()
    {
        yield return null;
        PopIn(m_claimButton, 0.1f);
        m_doubleOffered = RewardVideoHelper.HasRewardVideo(m_videoPage);
        if (m_doubleOffered)
        {
            PopIn(m_doubleButton, 0.1f);
            TolvaAnalytics.Instance.DisplayOpenChestWithDoubleVideo();
        }
        m_doubled = false;
        m_claimButtonIsClick = false;
        m_isDoubleClaimClick = false;
        UIAutomationLog.LogButtons(nameof(TreasureChest), gameObject, m_canvas);
        while (true)
        {
            if (!m_claimButtonIsClick)
            {
                yield return null;
                continue;
            }
            if (!m_isDoubleClaimClick) break;
            TolvaAnalytics.Instance.ClickOpenChestWithDoubleVideo();
            SetInteractable(false);
            var request = RewardVideoController.GetOrCreate().PlayVideo(m_videoPage, WatchVideoSource.ChestTreasure);
            while (!request.m_isDone) yield return null;
            SetInteractable(true);
            if (request.m_isRewarded)
            {
                GrantDouble();
                m_doubled = true;
                break;
            }
            // Not earned: the rewards stay unclaimed and both buttons stay for another try.
            m_claimButtonIsClick = false;
            m_isDoubleClaimClick = false;
        }
        SetShown(m_claimButton, false);
        SetShown(m_doubleButton, false);

        m_effect = GameItemCollectEffect.Create(transform.parent);
        m_effect.Setup(m_canvas != null ? m_canvas.worldCamera : m_camera, (m_canvas != null ? m_canvas.sortingOrder : 0) + 100, kDefaultVideoPage);
        m_effect.m_alreadyGranted = true;
        if (m_doubled) m_effect.SetDefaultIsDoubleReward();
        m_effect.Collect(m_rewards, null, 0f, false);
        yield return new WaitForSeconds(0.25f);
        if (m_backgroundCanvasGroup != null)
            m_backgroundCanvasGroup.FadeTo(0f, 0.2f).OnComplete(() => { if (m_canvas != null) m_canvas.gameObject.SetActive(false); });
        m_contentTransform?.gameObject.SetActive(false);
        while (m_effect && m_effect.m_isShow) yield return null;
    }

    void SetInteractable(bool on)
    {
        if (m_claimButton != null) m_claimButton.interactable = on;
        if (m_doubleButton != null) m_doubleButton.interactable = on;
    }

    // A glossy button has a soft shadow beside it, shown and hidden with it.
    static void SetShown(Button button, bool shown) => Tolva.BubbleGameNS.DialogLook.SetButtonShown(button, shown);

    static void PopIn(Button button, float seconds)
    {
        if (button == null) return;
        button.interactable = true;
        SetShown(button, true);
        button.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
        button.transform.ScaleTo(1f, seconds, Ease.OutBack);
    }

    public void OnOpenClick() => m_openButtonIsClick = true;

    public void OnClaimClick() => m_claimButtonIsClick = true;

    public void OnDoubleClaimClick()
    {
        m_isDoubleClaimClick = true;
        m_claimButtonIsClick = true;
    }

    /// <summary>The open-chest art reached the moment a card leaves it.</summary>
    public void OnChestPopEvent()
    {
        m_hasPopEvent = true;
        Debug.Log("Got Event");
    }
}

/// <summary>A relay on the open-chest art: its animation calls <see cref="OnPopCardEvent"/> as a card leaves the chest.</summary>
public sealed class TreasureChestEvent : Behaviour
{
    public TreasureChest m_chest;

    public void OnPopCardEvent()
    {
        if (m_chest == null) m_chest = GetComponentInParent<TreasureChest>();
        m_chest?.OnChestPopEvent();
    }
}
