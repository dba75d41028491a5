/*
 * Drives the visible parts of a reward ladder dialog: rows with a free and a gold cell, a lock bar
 * that travels between levels, a burst played over the dialog, and a help page. These classes keep
 * presentation state only; the calling code decides which cell state, level or position applies
 * and passes it in. Cells and rows change at once, while the bar and the burst run as coroutines
 * and tweens over fixed times. Progress is reported through public flags that a caller can poll,
 * such as m_isJumpingToTarget, m_isPlaying and m_anyClick.
 */
using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva;

/// <summary>One cell of a row: a reward, its claim button, the collected tick, the locked look and the gold padlock.</summary>
public class GoldPassRewardActivity_RewardContainer : Behaviour
{
    public enum State { Locked = 0, Claim = 1, Collected = 2 }

    public RectTransform m_container;
    public RectTransform m_claimScaleRoot;
    public Button m_claimButton;
    public GameObject m_collectedObject;
    public GameObject m_lockedObject;
    public Image m_lockIconImage;
    public GameObject m_noRewardObject;
    public State m_state;

    /// <summary>
    /// Read from the object's own active flag, so showing or hiding that object is what changes the
    /// answer; a cell without the object counts as having a reward.
    /// </summary>
    public bool HasNoReward => m_noRewardObject != null && m_noRewardObject.activeSelf;

    /// <summary>
    /// Shows one of the three looks and hides the other two: Claim, for example, turns the button
    /// on and the tick and locked look off. The padlock and the no-reward object are separate and
    /// stay as they were.
    /// </summary>
    public void SetState(State state)
    {
        m_state = state;
        if (m_claimScaleRoot != null)
        {
            m_claimScaleRoot.gameObject.SetActive(state == State.Claim);
            // Starts at full size, so a scale left over from an earlier punch does not carry over.
            if (state == State.Claim) m_claimScaleRoot.localScale = Vector3.One;
        }
        m_collectedObject?.SetActive(state == State.Collected);
        m_lockedObject?.SetActive(state == State.Locked);
    }

    /// <summary>The claim button pops in with a punch.</summary>
    public void PlayClaimPunch()
    {
        if (m_claimScaleRoot != null) m_claimScaleRoot.PunchScale(new Vector3(0.1f, 0.1f, 0.1f), 0.25f, 10, 1f);
    }

    public void ShowPadlock(bool shown)
    {
        if (m_lockIconImage == null) return;
        m_lockIconImage.gameObject.SetActive(shown);
        if (shown) m_lockIconImage.transform.localScale = Vector3.One;
    }
}

/// <summary>A row of the ladder: its pass level, the free and the gold cell.</summary>
public class GoldPassRewardActivity_ItemRow : Behaviour
{
    public RectTransform m_rectTransform;
    public int m_level;
    public Text m_levelLabel;
    public GoldPassRewardActivity_RewardContainer m_freeContainer;
    public GoldPassRewardActivity_RewardContainer m_goldContainer;
    public Image m_levelBackgroundImage;

    /// <summary>
    /// Any type other than Gold yields the free cell.
    /// </summary>
    public GoldPassRewardActivity_RewardContainer this[GoldPassRewardActivityPanel.RewardType type] =>
        type == GoldPassRewardActivityPanel.RewardType.Gold ? m_goldContainer : m_freeContainer;
}

/// <summary>The lock bar between reached and unreached levels: two halves that spread open and collapse.</summary>
public class GoldPassRewardActivity_Locker : Behaviour
{
    public RectTransform m_rectTransform;
    public RectTransform m_leftBarRect;
    public RectTransform m_rightBarRect;
    public Image m_leftBarImage;
    public Image m_rightBarImage;
    public RectTransform m_lockRect;
    /// <summary>
    /// Covers the whole of JumpToCo, waits included, whereas IsMoving covers only the sliding of
    /// the two halves.
    /// </summary>
    public bool m_isJumpingToTarget;
    Tween m_leftTween, m_rightTween, m_leftFade, m_rightFade;

    /// <summary>
    /// Anchors are fractions of the parent's width. Spread, the outer edges sit at 0 and 1;
    /// collapsed, they draw in to 0.4 and 0.6, the middle fifth.
    /// </summary>
    static readonly Vector2 kLeftSpread = new(0f, 0f), kLeftCollapsed = new(0.4f, 0f);
    static readonly Vector2 kRightSpread = new(1f, 1f), kRightCollapsed = new(0.6f, 1f);

    public void SetSpreadState() => Set(kLeftSpread, kRightSpread, 1f);

    public void SetCollapsedState() => Set(kLeftCollapsed, kRightCollapsed, 0f);

    void Set(Vector2 leftMin, Vector2 rightMax, float alpha)
    {
        // Running tweens must stop first, or their next step would overwrite the pose set here.
        Kill();
        if (m_leftBarRect != null) m_leftBarRect.anchorMin = leftMin;
        if (m_rightBarRect != null) m_rightBarRect.anchorMax = rightMax;
        if (m_leftBarImage != null) m_leftBarImage.color = Color.white.WithAlpha(alpha);
        if (m_rightBarImage != null) m_rightBarImage.color = Color.white.WithAlpha(alpha);
    }

    public void PlaySpread() => Animate(kLeftSpread, kRightSpread, 1f);

    public void PlayCollapse() => Animate(kLeftCollapsed, kRightCollapsed, 0f);

    public bool IsMoving => (m_leftTween != null && m_leftTween.IsActive()) || (m_rightTween != null && m_rightTween.IsActive());

    /// <summary>
    /// Starts from the current anchors, so a call made halfway through a move turns round from
    /// there without a jump. Only X is tweened; Y is the same in both poses of a half.
    /// </summary>
    void Animate(Vector2 leftMin, Vector2 rightMax, float alpha)
    {
        Kill();
        var l = m_leftBarRect;
        var r = m_rightBarRect;
        if (l != null) m_leftTween = Tweens.To(() => l.anchorMin.X, v => l.anchorMin = new Vector2(v, leftMin.Y), leftMin.X, 0.25f).SetTarget(this);
        if (r != null) m_rightTween = Tweens.To(() => r.anchorMax.X, v => r.anchorMax = new Vector2(v, rightMax.Y), rightMax.X, 0.25f).SetTarget(this);
        if (m_leftBarImage != null) m_leftFade = m_leftBarImage.FadeTo(alpha, 0.25f);
        if (m_rightBarImage != null) m_rightFade = m_rightBarImage.FadeTo(alpha, 0.25f);
    }

    void Kill()
    {
        m_leftTween?.Kill();
        m_rightTween?.Kill();
        m_leftFade?.Kill();
        m_rightFade?.Kill();
        // Dropping the references makes IsMoving false until new tweens start.
        m_leftTween = m_rightTween = m_leftFade = m_rightFade = null;
    }

    /// <summary>Places the bar at a target y at once (5 above it, as it rests).</summary>
    public void Place(float y)
    {
        if (m_rectTransform != null) m_rectTransform.anchoredPosition = new Vector2(m_rectTransform.anchoredPosition.X, y + 5f);
    }

    /// <summary>Collapses, jumps to the target y drawn above its siblings, and spreads again.</summary>
    public IEnumerator JumpToCo(float y)
    {
        m_isJumpingToTarget = true;
        PlayCollapse();
        // Outlasts the 0.25 s collapse, so the bar is closed before it leaves. With the 0.35 s
        // jump, the 0.15 s pause and the 0.25 s spread, the whole move takes about 1.25 s.
        yield return new WaitForSeconds(0.5f);
        int sibling = transform.GetSiblingIndex();
        transform.SetAsLastSibling();
        // Unlike Place, this takes y as the final position and also brings X to 0.
        var jump = m_rectTransform.AnchorJumpTo(new Vector2(0, y), 150f, 1, 0.35f);
        while (jump != null && jump.IsActive()) yield return null;
        yield return new WaitForSeconds(0.15f);
        PlaySpread();
        transform.SetSiblingIndex(sibling);
        while (IsMoving) yield return null;
        m_isJumpingToTarget = false;
    }
}

/// <summary>Plays over the dialog when pass levels were gained: the dialog fades out, a darkened burst plays, it comes back.</summary>
public class GoldPassRewardActivity_UnlockRewardAnimation : Behaviour
{
    public Image m_backgroundImage;
    public RectTransform m_clipObject;
    public float m_clipLength = 0.9f;
    public bool m_isPlaying;

    public void PlayAnimation(CanvasGroup panelBackground)
    {
        // Must come before StartCoroutine, since an inactive object cannot run a coroutine.
        gameObject.SetActive(true);
        m_isPlaying = true;
        StartCoroutine(PlayCo(panelBackground));
    }

    IEnumerator PlayCo(CanvasGroup panelBackground)
    {
        m_clipObject?.gameObject.SetActive(false);
        // The fade ends by hiding the dialog at 0.25 s, and the dialog is shown again at 0.1 s
        // plus m_clipLength, 1.0 s by default. Keep m_clipLength well above 0.15, or this callback
        // would hide the dialog after its return.
        if (panelBackground != null) panelBackground.FadeTo(0f, 0.25f).OnComplete(() => panelBackground.gameObject.SetActive(false));
        if (m_backgroundImage != null)
        {
            m_backgroundImage.color = new Color(0, 0, 0, 0);
            m_backgroundImage.FadeTo(0.7f, 0.25f);
        }
        AudioManager.PlayBuyItem();
        yield return new WaitForSeconds(0.1f);
        if (m_clipObject != null)
        {
            m_clipObject.gameObject.SetActive(true);
            m_clipObject.localScale = new Vector3(0.3f, 0.3f, 1f);
            // The pop takes the first 40% of the clip, 0.36 s of 0.9 s, and the burst holds at
            // full size for the rest.
            m_clipObject.ScaleTo(1f, m_clipLength * 0.4f, Ease.OutBack);
        }
        yield return new WaitForSeconds(m_clipLength);
        if (panelBackground != null)
        {
            panelBackground.gameObject.SetActive(true);
            // The fade left alpha at 0, so activating the dialog alone would keep it invisible.
            panelBackground.alpha = 1f;
        }
        m_isPlaying = false;
        gameObject.SetActive(false);
    }
}

/// <summary>The help page: shown over the dialog until a tap anywhere.</summary>
public class GoldPassHelp : Behaviour
{
    public Button m_anyClickButton;
    public CanvasGroup m_group;
    /// <summary>
    /// The tap only sets this flag and does not hide the page. It has to be cleared before the page
    /// is shown again, or the earlier tap still counts.
    /// </summary>
    public bool m_anyClick;

    protected override void Awake() => m_anyClickButton?.onClick.AddListener(() => m_anyClick = true);
}
