/*
 * Turns a click on a star into a count and an event, then repaints the row in a coroutine. At most
 * one repaint is kept running, so a new click replaces the one in progress.
 */
using System.Collections;
using Tolva.Engine;

namespace Tolva;

/// <summary>The rating dialog's row of stars: a click sets the count; raising it lights the stars one by one.</summary>
public sealed class RateStarBar : Behaviour
{
    public const float kStarStepSeconds = 0.05f;

    public List<RateStarItem> m_starItems = new();
    public Sprite m_starOnSprite;
    public Sprite m_starOffSprite;
    public event Action m_onStarClickEvent;
    public int m_starCount;

    Coroutine m_clickRoutine;

    protected override void OnEnable() => m_starCount = 0;

    protected override void Start()
    {
        foreach (var star in m_starItems)
        {
            var s = star;
            s.m_button?.onClick.AddListener(() => OnStarClick(s));
        }
    }

    public void OnStarClick(RateStarItem starItem)
    {
        // Clicking the star that already sets the count does nothing: index 2 is ignored while the
        // count is 3.
        if (starItem == null || starItem.m_index + 1 == m_starCount) return;
        if (m_clickRoutine != null) StopCoroutine(m_clickRoutine);
        m_clickRoutine = StartCoroutine(ClickCo(starItem.m_index));
    }

    IEnumerator ClickCo(int k)
    {
        int oldCount = m_starCount;
        // Set before the event, so listeners read the new count.
        m_starCount = k + 1;
        m_onStarClickEvent?.Invoke();
        yield return null;
        foreach (var star in m_starItems)
        {
            bool on = k >= star.m_index;
            if (star.m_starImage != null) star.m_starImage.sprite = on ? m_starOnSprite : m_starOffSprite;
            // Only a raise is animated: from 2 to 4, stars 0 to 3 each wait and pop, while from 4
            // to 2 the sprites change without waits.
            if (on && oldCount < m_starCount)
            {
                yield return new WaitForSecondsRealtime(kStarStepSeconds);
                star.PlayClickAnimation();
            }
        }
        m_clickRoutine = null;
    }
}
