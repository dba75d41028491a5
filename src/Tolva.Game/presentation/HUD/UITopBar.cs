/*
 * Builds and runs the top bar, which owns the score label and the star bar and writes the goal
 * counter itself. SetupTarget subscribes to a level's target, whose change events lead to
 * UpdateTarget and so to the label. Gem goals skip that event path and need UpdateTarget called
 * directly. Fading works by setting a target alpha that Update approaches. ResetState also empties
 * the star bar's milestones, so they must be set again afterwards.
 */
using System.Globalization;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>The bar along the top: the goal counter, the score and the star bar; fades while the player aims under it.</summary>
public class UITopBar : Behaviour
{
    public BubbleGame m_bubbleGame;
    public BubbleGame.BubbleGameTarget m_gameTarget;
    public Text m_gameTargetLabel;
    public Text m_gameTargetCaption;
    public UIScore m_score;
    public UIScoreProgressBar m_scoreProgressbar;
    public RectTransform m_rect;
    public CanvasGroup m_canvasGroup;
    public float m_targetAlpha = 1f;
    /// <summary>
    /// The figures last written to the goal label, kept so that unchanged counts don't rebuild the
    /// text; -1 forces the next write.
    /// </summary>
    int m_shownCount = -1, m_shownStart = -1;

    public const float kHeight = 210f;

    public static UITopBar Build(Transform parent)
    {
        var rt = UIBuild.Rect(parent, "TopBar", new Vector2(0.5f, 1f), new Vector2(1080, kHeight), new Vector2(0, -kHeight / 2f));
        var bar = rt.gameObject.AddComponent<UITopBar>();
        bar.m_rect = rt;
        bar.m_canvasGroup = rt.gameObject.AddComponent<CanvasGroup>();
        var bg = UIBuild.Image(rt, "Back", new Vector2(0.5f, 0.5f), new Vector2(1060, 190), Vector2.Zero, new Color(0.1f, 0.14f, 0.32f, 0.78f), UISprites.RoundedPanel);
        bg.raycastTarget = false;
        bar.m_gameTargetCaption = UIBuild.Label(rt, "GoalCaption", LanguageManager.GetTr("Goal"), 40, new Vector2(0.235f, 0.5f), new Vector2(240, 60), new Vector2(0, 45), new Color(0.8f, 0.88f, 1f));
        bar.m_gameTargetLabel = UIBuild.Label(rt, "Goal", "", 72, new Vector2(0.235f, 0.5f), new Vector2(240, 100), new Vector2(0, -20), Color.white);
        bar.m_gameTargetLabel.outline = 3f;
        var scoreLabel = UIBuild.Label(rt, "Score", "0", 64, new Vector2(0.895f, 0.5f), new Vector2(220, 100), new Vector2(0, 0), Color.white);
        scoreLabel.outline = 3f;
        bar.m_score = scoreLabel.gameObject.AddComponent<UIScore>();
        bar.m_score.m_label = scoreLabel;
        bar.m_scoreProgressbar = UIScoreProgressBar.Build(rt);
        return bar;
    }

    public void SetupTarget(BubbleGame.BubbleGameTarget target)
    {
        // Leaves the previous target first, or its changes would go on calling this bar. The new
        // target must not be null, as its type is read at once.
        if (m_gameTarget != null) m_gameTarget.m_onTargetChangeEvent -= OnTargetChanged;
        m_gameTarget = target;
        m_gameTargetCaption.text = target.m_targetType == BubbleGame.BubbleGameTarget.TargetType.CollectGem ? LanguageManager.GetTr("Gems") : LanguageManager.GetTr("Bubbles");
        target.m_onTargetChangeEvent += OnTargetChanged;
        // The new target may have the same numbers as the old one but another text format, so the
        // label must be written regardless.
        m_shownCount = m_shownStart = -1;
        UpdateTarget();
    }

    void OnTargetChanged()
    {
        // Gems count when they reach the bar, not when they leave the board.
        if (m_gameTarget.m_targetType != BubbleGame.BubbleGameTarget.TargetType.CollectGem) UpdateTarget();
    }

    public void UpdateTarget()
    {
        if (m_gameTarget == null) return;
        int n = m_gameTarget.GetCount();
        int start = m_gameTarget.m_startupCount;
        if (n == m_shownCount && start == m_shownStart) return;
        m_shownCount = n;
        m_shownStart = start;
        // GetCount gives what is left. Clear-all goals show just that number; the others show
        // collected out of total, so 7 left of 10 reads "3/10".
        m_gameTargetLabel.text = m_gameTarget.m_targetType == BubbleGame.BubbleGameTarget.TargetType.ClearAllColorBubble
            ? IntToStringStatic.GetString(n)
            : string.Format(CultureInfo.InvariantCulture, "{0}/{1}", start - n, start);
    }

    public Vector3 GetGemDropPoint() => m_gameTargetLabel.transform.position;

    /// <summary>Hangs the bar under the window's top band, at most 1080 wide.</summary>
    public void Layout(float canvasWidth, float topPadding)
    {
        // The children are anchored at fractions of the bar's width, so a narrower bar draws them
        // closer together without resizing them.
        float w = MathF.Min(1080f, canvasWidth);
        if (m_rect.sizeDelta.X != w) m_rect.sizeDelta = new Vector2(w, kHeight);
        m_rect.anchoredPosition = new Vector2(0f, -kHeight / 2f - topPadding);
    }

    public Bounds GetBounds()
    {
        var c = new Vector3[4];
        m_rect.GetWorldCorners(c);
        // Starts from a real corner, since a box begun at the origin would stretch to include that
        // point.
        var b = new Bounds(c[0], Vector3.Zero);
        for (int i = 1; i < 4; i++) b.Encapsulate(c[i]);
        return b;
    }

    public void SetAlphaWithAnimation(float alpha) => m_targetAlpha = alpha;

    public void ResetState()
    {
        m_scoreProgressbar.ResetState();
        m_score.SetValue(0, true);
        // Sets both the current and the target alpha, so the bar is opaque at once and Update has
        // no fade left to run.
        m_canvasGroup.alpha = m_targetAlpha = 1f;
        m_shownCount = m_shownStart = -1;
    }

    protected override void Update()
    {
        // Alpha moves by 3 a second, so a fade from 1 to 0.4 takes about 0.2 s.
        if (m_canvasGroup.alpha != m_targetAlpha) m_canvasGroup.alpha = Mathf.MoveTowards(m_canvasGroup.alpha, m_targetAlpha, 3f * Time.deltaTime);
    }

    protected override void OnDestroy()
    {
        // The target may outlive the bar, and its event would still hold a handler on the
        // destroyed object.
        if (m_gameTarget != null) m_gameTarget.m_onTargetChangeEvent -= OnTargetChanged;
    }
}
