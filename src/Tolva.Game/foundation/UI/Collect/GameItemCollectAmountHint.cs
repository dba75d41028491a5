/*
 * Show puts the count on the label at full opacity, and FloatCo then fades it and moves it 80
 * units down over two seconds before hiding the object.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva;

/// <summary>The "+N" that floats down from the coin counter when coins arrive.</summary>
public sealed class GameItemCollectAmountHint : Behaviour
{
    public Text m_label;
    public bool m_isShow;
    /// <summary>How many times it has shown.</summary>
    public int m_shownCount;

    public void Show(int count)
    {
        // A call while one hint is still floating is dropped, and its count is not added.
        if (m_isShow) return;
        m_isShow = true;
        m_shownCount++;
        gameObject.SetActive(true);
        if (m_label == null) return;
        m_label.text = string.Format("+{0}", count);
        var c = m_label.color;
        m_label.color = new Color(c.r, c.g, c.b, 1f);
        StartCoroutine(FloatCo());
    }

    System.Collections.IEnumerator FloatCo()
    {
        yield return null;
        var rt = m_label.rectTransform;
        // Restored at the end; otherwise each show would start 80 units lower.
        var home = rt.anchoredPosition;
        m_label.FadeTo(0.2f, 2f);
        rt.AnchorMoveTo(home - new Vector2(0, 80), 2f).OnComplete(() =>
        {
            rt.anchoredPosition = home;
            m_isShow = false;
            gameObject.SetActive(false);
        });
    }
}
