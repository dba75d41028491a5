/*
 * Shows a score as text and replays its animation on request, rewriting the text only when the
 * number changes.
 */
using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>A floating score number.</summary>
public class BubbleScoreEffect : Behaviour
{
    public TextMesh m_textMesh;
    public Animation m_animation;
    /// <summary>
    /// Starts at -1 so that a first score of 0 is still written.
    /// </summary>
    public int m_lastScore = -1;

    public void SetScore(int score)
    {
        if (score == m_lastScore) return;
        m_lastScore = score;
        if (m_textMesh != null) m_textMesh.text = IntToStringStatic.GetString(score);
    }

    public void Show()
    {
        if (m_animation == null) return;
        // Stopping first makes a running animation start over.
        m_animation.Stop();
        m_animation.Play();
    }

    public bool IsPlaying() => m_animation != null && m_animation.isPlaying;
}
