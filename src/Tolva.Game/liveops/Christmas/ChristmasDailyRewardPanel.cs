/*
 * Grants today's holiday login rewards while the dialog opens, then lets the player watch them
 * being collected. Show clears the completion code and starts FillCo, which has
 * ChristmasPromotionSystem make the grant and fills the prepared cells; CollectCo plays the
 * overlay for what was granted. A raised m_busyCount or a code other than None makes both buttons
 * do nothing. The panel marks its end by setting the code and leaves the call to Hide to other
 * code.
 */
using System.Collections;
using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The holiday daily-reward dialog: today's login rewards of every pack taken, collected once a day. The items
/// and their collected marks are one grant, made when the dialog fills; the overlay shows them on collect.
/// </summary>
public sealed class ChristmasDailyRewardPanel : UIPanel
{
    public enum CompletionCode { None = 0, Collected = 1 }

    public const string kTemplatePath = "UI/ChristmasDailyRewardPanel";

    public List<DailyLook.RewardCell> m_gameItemViews = new();
    public Button m_collectButton;
    public List<DailyReward> m_items = new();
    public CanvasGroup m_containerCanvasGroup;
    public int m_busyCount;
    public CompletionCode m_completionCode;
    public GameItemCollectEffect m_effect;

    protected override void Awake()
    {
        base.Awake();
        m_collectButton?.onClick.AddListener(OnCollectClick);
    }

    public void Show()
    {
        m_completionCode = CompletionCode.None;
        StopAllCoroutines();
        OpenPanel(false);
        StartCoroutine(FillCo());
    }

    public void Hide() => ClosePanel(false);

    IEnumerator FillCo()
    {
        m_busyCount++;
        if (m_containerCanvasGroup != null) m_containerCanvasGroup.alpha = 0f;
        yield return null;
        foreach (var v in m_gameItemViews) v.root.gameObject.SetActive(false);
        yield return null;
        var system = ChristmasPromotionSystem.Instance;
        m_items = system != null ? system.CollectDailyReward() : new List<DailyReward>();
        yield return null;
        // Stops at the shorter list: an item beyond the last cell is granted but gets no cell,
        // though the collect overlay still receives it.
        for (int i = 0; i < m_items.Count && i < m_gameItemViews.Count; i++)
        {
            var v = m_gameItemViews[i];
            v.icon.sprite = ItemIcons.ForItem(m_items[i].name);
            v.count.text = DailyLook.CountText(m_items[i]);
            v.root.gameObject.SetActive(true);
        }
        yield return null;
        m_containerCanvasGroup?.FadeTo(1f, 0.25f);
        m_busyCount--;
    }

    public void OnCollectClick()
    {
        if (m_busyCount > 0 || m_completionCode != CompletionCode.None) return;
        // Nothing was due today, or there is no system, so the dialog ends without an overlay.
        if (m_items.Count == 0)
        {
            m_completionCode = CompletionCode.Collected;
            return;
        }
        StartCoroutine(CollectCo());
    }

    IEnumerator CollectCo()
    {
        m_busyCount++;
        m_effect = DailyLook.ShowGranted(transform.parent, m_canvas, "", DailyReward.ToItemValues(m_items), null, 1f, false);
        while (m_effect && m_effect.m_isShow) yield return null;
        m_effect = null;
        m_busyCount--;
        m_completionCode = CompletionCode.Collected;
    }

    public override void OnBackKeyClick() => OnCloseClick();

    public override void OnCloseClick()
    {
        // Closing loses nothing, as FillCo has already made the grant; it gives the same code as
        // collecting and only skips the overlay.
        if (m_busyCount > 0 || m_completionCode != CompletionCode.None) return;
        m_completionCode = CompletionCode.Collected;
    }
}
