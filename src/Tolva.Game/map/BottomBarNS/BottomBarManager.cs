/*
 * Lays the bar out as one wide slot and narrow ones, and moves its parts from one layout to the
 * next. CalculateLayout only writes targets; SetFocusedItem applies them at once, while
 * FocusItemWithAnimation starts FocusCo, which tweens towards them over several frames. A tap
 * comes in through OnItemClick and is only reported by the event, so the focus moves when a caller
 * asks for it. Setup belongs before the first layout, because it takes the wide slot's width from
 * the highlight.
 */
using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.LevelMapNS.BottomBarNS;

/// <summary>
/// The map's bottom bar: one wide focused button and four narrow ones, a highlight under the focused one that
/// follows a pager drag, and an animated change of focus.
/// </summary>
public sealed class BottomBarManager : Behaviour
{
    /// <summary>
    /// Seconds. The settle time should not fall below the button slide, or m_isFocusing would turn
    /// false while buttons still move.
    /// </summary>
    const float kHighlightSlide = 0.35f, kButtonSlide = 0.25f, kFocusSettle = 0.3f;

    public RectTransform m_transform;
    public float m_focusItemWidth;
    public float m_designBarWidth = 1080f;
    public float m_idleItemWidth;
    /// <summary>Left to right.</summary>
    public PageViewButton[] m_pageViewButtons = Array.Empty<PageViewButton>();
    /// <summary>
    /// Indexed by the page's enum value; a page without a button leaves null.
    /// </summary>
    public readonly PageViewButton[] m_pageViewButtonsSorted = new PageViewButton[(int)PageName.Leaderboard + 1];
    /// <summary>
    /// Entry j stands between buttons j and j + 1.
    /// </summary>
    public BottomBarSeperator[] m_seperators = Array.Empty<BottomBarSeperator>();
    public RectTransform m_highLightTransform;
    /// <summary>
    /// Null until a focus is first set. FocusCo changes it a frame after m_focusingItem, so the two
    /// differ briefly.
    /// </summary>
    public PageViewButton m_focusedItem;
    public event Action<PageName> m_onItemClickEvent;
    public PageViewButton m_focusingItem;
    Coroutine m_focusCo;
    bool m_sorted;

    public bool m_isFocusing => m_focusingItem != null;

    protected override void Awake()
    {
        if (m_transform == null) m_transform = gameObject.rectTransform;
        Sort();
    }

    /// <summary>
    /// Makes one pass only: buttons put into the array after it are neither indexed nor given their
    /// m_bar.
    /// </summary>
    void Sort()
    {
        if (m_sorted) return;
        m_sorted = true;
        foreach (var b in m_pageViewButtons)
        {
            b.m_bar = this;
            int slot = (int)b.m_name;
            // Value 0 and values past the last page are left out; of two buttons with the same
            // page the later one stays.
            if (slot > 0 && slot < m_pageViewButtonsSorted.Length) m_pageViewButtonsSorted[slot] = b;
        }
    }

    public void Setup()
    {
        Sort();
        // A highlight 300 wide gives a slot of 304, which leaves 2 free on each side.
        if (m_highLightTransform != null) m_focusItemWidth = m_highLightTransform.rect.width + 4f;
    }

    public PageViewButton GetButton(PageName name)
    {
        Sort();
        int slot = (int)name;
        // Null for a page out of range or without a button, which callers take as nothing to do.
        return slot > 0 && slot < m_pageViewButtonsSorted.Length ? m_pageViewButtonsSorted[slot] : null;
    }

    /// <summary>Targets of every button, separator and the highlight with <paramref name="focus"/> wide.</summary>
    public void CalculateLayout(PageViewButton focus)
    {
        // The quarter assumes five buttons. With 1080 and 304 it gives 776 / 4 = 194; rounding
        // down can leave less than 4 units free at the right end.
        m_idleItemWidth = MathF.Floor((m_designBarWidth - m_focusItemWidth) * 0.25f);
        float x = -m_designBarWidth / 2f;
        foreach (var b in m_pageViewButtons)
        {
            float width = b == focus ? m_focusItemWidth : m_idleItemWidth;
            // Targets are centres measured from the bar's middle. With the first button wide: -540
            // + 152 = -388, then -236 + 97 = -139.
            b.m_targetPos = new Vector3(x + width / 2f, 0, 0);
            b.m_targetWidth = width;
            x += width;
        }
        for (int j = 0; j < m_seperators.Length && j + 1 < m_pageViewButtons.Length; j++)
        {
            var next = m_pageViewButtons[j + 1];
            var s = m_seperators[j];
            // The next button's left edge, so the button targets must be computed first.
            s.m_targetPos = new Vector3(next.m_targetPos.X - next.m_targetWidth / 2f, s.m_transform.anchoredPosition.Y, 0);
        }
    }

    Vector2 HighlightTarget() =>
        new(m_focusedItem != null ? m_focusedItem.m_targetPos.X : 0, m_highLightTransform != null ? m_highLightTransform.anchoredPosition.Y : 0);

    public void SetFocusedItem(PageName name)
    {
        var focus = GetButton(name);
        if (focus == null) return;
        // Stopped first, since a running tween would overwrite the places set below.
        StopFocusAnimation();
        m_focusedItem = focus;
        foreach (var b in m_pageViewButtons) b.SetFocus(b == focus);
        CalculateLayout(focus);
        foreach (var b in m_pageViewButtons) Place(b);
        foreach (var s in m_seperators) s.m_transform.anchoredPosition = new Vector2(s.m_targetPos.X, s.m_targetPos.Y);
        if (m_highLightTransform != null) m_highLightTransform.anchoredPosition = HighlightTarget();
    }

    static void Place(PageViewButton b)
    {
        b.m_transform.anchoredPosition = new Vector2(b.m_targetPos.X, b.m_targetPos.Y);
        b.m_transform.sizeDelta = new Vector2(b.m_targetWidth, b.m_transform.sizeDelta.Y);
    }

    public void FocusItemWithAnimation(PageName name)
    {
        var button = GetButton(name);
        if (button == null) return;
        if (m_focusingItem != null)
        {
            // A repeated request for the same page lets the running animation go on instead of
            // restarting it.
            if (m_focusingItem == button) return;
            StopFocusAnimation();
        }
        if (button == m_focusedItem)
        {
            // A drag may have moved the highlight off its button.
            if (m_highLightTransform != null) m_highLightTransform.AnchorMoveTo(HighlightTarget(), kButtonSlide).SetUpdate(true);
            return;
        }
        m_focusCo = StartCoroutine(FocusCo(button));
    }

    IEnumerator FocusCo(PageViewButton button)
    {
        m_focusingItem = button;
        if (button != m_focusedItem)
        {
            yield return null;
            // Set before the highlight moves, because HighlightTarget reads it.
            m_focusedItem = button;
            CalculateLayout(button);
            if (m_highLightTransform != null) m_highLightTransform.AnchorMoveTo(HighlightTarget(), kHighlightSlide).SetUpdate(true);
            yield return null;
            foreach (var b in m_pageViewButtons)
            {
                b.SetFocus(b == button);
                // The width jumps at once; only the position slides.
                b.m_transform.sizeDelta = new Vector2(b.m_targetWidth, b.m_transform.sizeDelta.Y);
                b.m_transform.AnchorMoveTo(new Vector2(b.m_targetPos.X, b.m_targetPos.Y), kButtonSlide).SetUpdate(true);
            }
            if (button.m_focusScaleTransform != null)
            {
                button.m_focusScaleTransform.localScale = new Vector3(0.8f, 0.8f, 1f);
                button.m_focusScaleTransform.ScaleTo(Vector3.One, kButtonSlide, Ease.OutBack).SetUpdate(true);
            }
            yield return null;
            foreach (var s in m_seperators) s.m_transform.AnchorMoveTo(new Vector2(s.m_targetPos.X, s.m_targetPos.Y), kButtonSlide).SetUpdate(true);
            // Waits in real time, so a changed time scale does not stretch it.
            yield return new WaitForSecondsRealtime(kFocusSettle);
            // For an outside driver: the buttons have moved.
            if (UIAutomationLog.s_enabled) UIAutomationLog.LogButtons("BottomBar", gameObject, GetComponentInParent<Canvas>()?.rootCanvas);
        }
        m_focusingItem = null;
        m_focusCo = null;
    }

    /// <summary>
    /// Places nothing at its target: the caller follows with a new placement or animation. Does
    /// nothing before the first focus.
    /// </summary>
    public void StopFocusAnimation()
    {
        if (m_focusedItem == null) return;
        if (m_focusCo != null) StopCoroutine(m_focusCo);
        m_focusCo = null;
        foreach (var b in m_pageViewButtons)
        {
            Tweens.Kill(b.m_transform);
            if (b.m_focusScaleTransform != null) Tweens.Kill(b.m_focusScaleTransform);
        }
        foreach (var s in m_seperators) Tweens.Kill(s.m_transform);
        if (m_highLightTransform != null) Tweens.Kill(m_highLightTransform);
        m_focusingItem = null;
    }

    /// <summary>The highlight at its target plus a drag's offset; the end buttons do not let it leave the bar.</summary>
    public void SetHightLightOffset(Vector2 offset)
    {
        if (m_focusedItem == null || m_highLightTransform == null) return;
        // Negative X is a drag to the left.
        if ((m_focusedItem.m_name == PageName.Shop && offset.X < 0) || (m_focusedItem.m_name == PageName.Leaderboard && offset.X > 0)) offset.X = 0;
        // A slide still running would overwrite the dragged position. The offset is added to the
        // target and not to the current place, so callers pass the whole drag, not a step.
        Tweens.Kill(m_highLightTransform);
        m_highLightTransform.anchoredPosition = HighlightTarget() + offset;
    }

    public void OnItemClick(PageViewButton button)
    {
        // During a change, taps on the button being focused are dropped too.
        if (button == m_focusedItem || button == m_focusingItem) return;
        m_onItemClickEvent?.Invoke(button.m_name);
    }
}
