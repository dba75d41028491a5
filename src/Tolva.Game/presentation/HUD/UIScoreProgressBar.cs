/*
 * Shows progress towards the level's last star score as a fill that eases after the real value.
 * Score events set the target share and light the stars reached, while Update moves the fill
 * towards that share frame by frame. The milestones drive both, so SetScoreMilestone has to run
 * after ResetState, which empties them; with none set, the target share is 0 and score events
 * light no star.
 */
using System.Globalization;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>The score bar with a star at each of the level's star scores.</summary>
public class UIScoreProgressBar : Behaviour
{
    public const float kWidth = 420f;
    public Image[] m_starImages = new Image[3];
    public Image m_fillImage;
    public List<int> m_scoreMilestones = new List<int>();
    public float m_nextPercentage, m_curPercentage;
    public Sprite m_starOnSprite, m_starOffSprite;
    /// <summary>
    /// Remembers which stars are lit, so that later score events don't replay the pop of a star
    /// already reached.
    /// </summary>
    readonly bool[] m_lit = new bool[3];

    public static UIScoreProgressBar Build(Transform parent)
    {
        var frame = UIBuild.Image(parent, "StarBar", new Vector2(0.585f, 0.5f), new Vector2(kWidth + 20, 56), new Vector2(0, -10), new Color(0.05f, 0.07f, 0.18f, 0.9f), UISprites.RoundedPanel);
        frame.raycastTarget = false;
        var bar = frame.gameObject.AddComponent<UIScoreProgressBar>();
        var fill = UIBuild.Image(frame.transform, "Fill", new Vector2(0.5f, 0.5f), new Vector2(kWidth, 36), Vector2.Zero, new Color(0.35f, 0.85f, 0.4f));
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        fill.raycastTarget = false;
        bar.m_fillImage = fill;
        bar.m_starOnSprite = PanelArt.Get("star");
        bar.m_starOffSprite = PanelArt.Get("star_slot");
        for (int i = 0; i < 3; i++)
        {
            var star = UIBuild.Image(fill.transform, "Star" + i, new Vector2(0.33f * (i + 1), 0.5f), new Vector2(70, 70), Vector2.Zero, Color.white, bar.m_starOffSprite);
            star.raycastTarget = false;
            bar.m_starImages[i] = star;
        }
        return bar;
    }

    /// <summary>Stars sit at their share of the last score; a missing or zero last score puts them evenly.</summary>
    public void SetScoreMilestone(int[] scores)
    {
        m_scoreMilestones.Clear();
        if (scores != null) m_scoreMilestones.AddRange(scores);
        float last = LastScore();
        for (int i = 0; i < m_starImages.Length; i++)
        {
            // Scores of 1000, 2000 and 4000 give 0.25, 0.5 and 1; with no scores the three stars
            // go to 1/3, 2/3 and 1. The share is of the same last score that OnScore divides by,
            // so the fill meets a star as its score is reached.
            float x = last > 0f && i < m_scoreMilestones.Count ? Mathf.Clamp01(m_scoreMilestones[i] / last) : (i + 1) / (float)m_starImages.Length;
            var rt = m_starImages[i].rectTransform;
            rt.anchorMin = rt.anchorMax = new Vector2(x, 0.5f);
            rt.anchoredPosition = Vector2.Zero;
        }
    }

    float LastScore() => m_scoreMilestones.Count > 0 ? m_scoreMilestones[m_scoreMilestones.Count - 1] : 0f;

    protected override void OnEnable() => BubbleSystem.s_onScoreChangeEvent += OnScore;
    protected override void OnDisable() => BubbleSystem.s_onScoreChangeEvent -= OnScore;

    void OnScore(int score)
    {
        // A total of 0 leaves fill and stars alone; clearing them is the work of ResetState.
        if (score == 0) return;
        float last = LastScore();
        m_nextPercentage = last > 0f ? Mathf.Clamp01(score / last) : 0f;
        for (int i = 0; i < m_starImages.Length && i < m_scoreMilestones.Count; i++)
            if (score >= m_scoreMilestones[i] && !m_lit[i]) LightenStar(i);
    }

    protected override void Update()
    {
        if (m_curPercentage == m_nextPercentage) return;
        // Covers a part of the remaining gap each frame, so it slows as it nears: at 0.05 s a
        // frame, a tenth of the gap. The cap at 1 stops a long frame from overshooting, and the
        // snap below ends the easing, which would otherwise only creep closer.
        m_curPercentage += (m_nextPercentage - m_curPercentage) * MathF.Min(1f, 2f * Time.deltaTime);
        if (MathF.Abs(m_curPercentage - m_nextPercentage) < 0.001f) m_curPercentage = m_nextPercentage;
        m_fillImage.fillAmount = m_curPercentage;
    }

    public Vector3 GetStarPosition(int index) => m_starImages[Math.Clamp(index, 0, m_starImages.Length - 1)].transform.position;

    public void LightenStar(int index)
    {
        // An index outside the star array is ignored here, whereas GetStarPosition clamps it to
        // the nearest star.
        if (index < 0 || index >= m_starImages.Length) return;
        var s = m_starImages[index];
        m_lit[index] = true;
        s.sprite = m_starOnSprite;
        s.transform.localScale = new Vector3(1.6f, 1.6f, 1f);
        s.transform.ScaleTo(1f, 0.25f);
    }

    public void ResetState()
    {
        m_curPercentage = m_nextPercentage = 0f;
        m_fillImage.fillAmount = 0f;
        m_scoreMilestones.Clear();
        for (int i = 0; i < m_starImages.Length; i++)
        {
            m_lit[i] = false;
            m_starImages[i].sprite = m_starOffSprite;
        }
    }
}
