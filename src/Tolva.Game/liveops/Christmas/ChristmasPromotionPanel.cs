/*
 * Lets the player take one holiday pack per showing and reports the outcome through
 * m_completionCode. Show clears the code and starts FillCo, which refreshes each page's pack data,
 * drops the newbie page once that pack is taken and centres the rest. A page's button calls
 * OnTakeClick, and TakeCo has ChristmasPromotionSystem make the grant before it waits for the
 * overlay. Update rewrites the countdown at an interval that depends on the time left.
 */
using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The holiday packs dialog: one page per pack, side by side; taking a pack grants its coins and starts its seven
/// days of login rewards, in one grant. No screen opens it on this build.
/// </summary>
public sealed class ChristmasPromotionPanel : UIPanel
{
    public enum CompletionCode { None = 0, Close = 1, Taken = 2 }

    public const string kTemplatePath = "UI/ChristmasPromotionPanel";
    /// <summary>
    /// Distance between neighbouring page centres. FillCo puts page i of n at (i - (n - 1) / 2) *
    /// 280, so three pages stand at -280, 0 and 280, and two at -140 and 140.
    /// </summary>
    public const float kPageSpacing = 280f;

    public List<ChristmasPromotionPage> m_pages = new();
    public CompletionCode m_completionCode;
    public int m_busyCount;
    public Button m_prevPageButton;
    public Button m_nextPageButton;
    public ScrollRect m_scrollSnap;
    public float m_nextTimeToRefreshTimer;
    public Text m_timerLabel;
    public bool m_timerIsInited;
    public CanvasGroup m_contentCanvasGroup;
    public GameItemCollectEffect m_effect;

    protected override void Awake()
    {
        base.Awake();
        // A page's take button reaches OnTakeClick only through this link, so a page must be in
        // m_pages when Awake runs.
        foreach (var p in m_pages) p.m_panel = this;
        m_prevPageButton?.onClick.AddListener(() => Move(-1));
        m_nextPageButton?.onClick.AddListener(() => Move(1));
    }

    public void Show()
    {
        m_completionCode = CompletionCode.None;
        m_timerIsInited = false;
        m_nextTimeToRefreshTimer = 0f;
        StopAllCoroutines();
        OpenPanel(false);
        StartCoroutine(FillCo());
    }

    public void Hide() => ClosePanel(false);

    /// <summary>
    /// Input is refused during a take, after the dialog has its outcome, and while the pages still
    /// scroll faster than 10 sideways.
    /// </summary>
    bool IsBusy => m_busyCount > 0 || m_completionCode != CompletionCode.None
        || (m_scrollSnap != null && MathF.Abs(m_scrollSnap.velocity.X) > 10f);

    IEnumerator FillCo()
    {
        yield return null;
        var system = ChristmasPromotionSystem.Instance;
        if (m_scrollSnap != null) m_scrollSnap.snapToPages = false;
        if (m_contentCanvasGroup != null) m_contentCanvasGroup.alpha = 0f;
        // Runs backwards so that removing a page does not shift the ones still to be visited.
        for (int i = m_pages.Count - 1; i >= 0; i--)
        {
            var page = m_pages[i];
            // Without a system the data becomes null, and TakeCo then refuses the page.
            page.m_promotionData = system?.m_promotionData.GetByName(page.m_promotionName);
            if (page.m_promotionName == ChristmasPromotionName.Newbie && system != null && system.IsNewbiePackTaken)
            {
                m_pages.RemoveAt(i);
                Destroy(page.gameObject);
                page.gameObject.SetActive(false);
            }
        }
        yield return null;
        // The packs left stand centred side by side.
        for (int i = 0; i < m_pages.Count; i++)
            m_pages[i].m_rectTransform.anchoredPosition = new Vector2((i - (m_pages.Count - 1) * 0.5f) * kPageSpacing, 0);
        if (m_scrollSnap != null)
        {
            m_scrollSnap.snapToPages = true;
            m_scrollSnap.LayoutPages();
            m_scrollSnap.SetPage(0);
        }
        yield return null;
        m_contentCanvasGroup?.FadeTo(1f, 0.25f);
    }

    void Move(int by)
    {
        if (IsBusy || m_scrollSnap == null) return;
        m_scrollSnap.ScrollToPage(m_scrollSnap.currentPage + by);
    }

    protected override void Update()
    {
        base.Update();
        if (!IsShowCompleted() || m_timerLabel == null) return;
        m_nextTimeToRefreshTimer -= Time.unscaledDeltaTime;
        if (m_nextTimeToRefreshTimer > 0f) return;
        if (!m_timerIsInited)
        {
            m_timerIsInited = true;
            var c = m_timerLabel.color;
            m_timerLabel.color = new Color(c.r, c.g, c.b, 0f);
            m_timerLabel.FadeTo(1f, 0.15f);
        }
        var system = ChristmasPromotionSystem.Instance;
        var left = (system != null ? system.m_endDate : DateTime.MinValue) - GameClock.Now;
        m_timerLabel.text = ChristmasPromotionSystem.FormatTimeLeft(left);
        // Past the end the text cannot change, so refreshing stops until Show resets the timer.
        // Otherwise 30 hours left gives the next refresh in an hour, and 23 hours left gives one
        // in 0.2 seconds.
        m_nextTimeToRefreshTimer = left < TimeSpan.Zero ? float.PositiveInfinity : left.TotalDays >= 1 ? 3600f : 0.2f;
    }

    public void OnTakeClick(ChristmasPromotionPage page)
    {
        if (IsBusy) return;
        StartCoroutine(TakeCo(page));
    }

    IEnumerator TakeCo(ChristmasPromotionPage page)
    {
        m_busyCount++;
        var system = ChristmasPromotionSystem.Instance;
        if (system == null || page.m_promotionData == null)
        {
            m_busyCount--;
            yield break;
        }
        var granted = system.TakePack(page.m_promotionName);
        // Nothing was granted: the code stays None, so the dialog accepts another try.
        if (granted == null)
        {
            m_busyCount--;
            yield break;
        }
        m_effect = DailyLook.ShowGranted(transform.parent, m_canvas, "", granted, null, 1f, false);
        while (m_effect && m_effect.m_isShow) yield return null;
        m_effect = null;
        m_busyCount--;
        // Set only once the overlay has ended; IsBusy then holds until the next Show, so no second
        // pack can be taken before that.
        m_completionCode = CompletionCode.Taken;
    }

    public override void OnBackKeyClick() => OnCloseClick();

    public override void OnCloseClick()
    {
        if (IsBusy) return;
        m_completionCode = CompletionCode.Close;
    }
}
