using System.Globalization;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// The in-game HUD over the board: the top bar with the goal, the score and the star bar, the combo counter, the
/// five-bubbles-left flash and the end-of-level banner. The session drives it; labels change only with their value.
/// </summary>
public partial class BubbleHud : Behaviour
{
    public BubbleGame m_bubbleGame;
    public UITopBar m_topBar;
    public ComboView m_comboView;
    public Text m_hintLabel;
    public Text m_endLabel;
    public CanvasGroup m_canvasGroup;
    public RectTransform m_UITransform;
    public bool m_isBottomUIShow = true;
    float m_hintUntil = -1f;

    public static BubbleHud Build(Transform canvas)
    {
        var root = UIBuild.Fill(canvas, "HUD");
        var hud = root.gameObject.AddComponent<BubbleHud>();
        hud.m_UITransform = root;
        hud.m_canvasGroup = root.gameObject.AddComponent<CanvasGroup>();
        hud.m_canvasGroup.blocksRaycasts = false;
        hud.m_topBar = UITopBar.Build(root);
        hud.m_comboView = ComboView.Build(root);
        hud.m_hintLabel = UIBuild.Label(root, "FiveLeft", "5 bubbles left!", 90, new Vector2(0.5f, 0.55f), new Vector2(1000, 160), Vector2.Zero, new Color(1f, 0.85f, 0.3f));
        hud.m_hintLabel.outline = 5f;
        hud.m_hintLabel.gameObject.SetActive(false);
        hud.m_endLabel = UIBuild.Label(root, "LevelEnd", "", 130, new Vector2(0.5f, 0.5f), new Vector2(1060, 260), Vector2.Zero, Color.white);
        hud.m_endLabel.outline = 6f;
        hud.m_endLabel.gameObject.SetActive(false);
        hud.m_cancelBoosterButton = BuildCancelBoosterButton(root);
        hud.m_swapButton = BuildSwapButton(root);
        hud.m_canvas = canvas.GetComponent<Canvas>();
        return hud;
    }

    public void SetupUI(BubbleGame game)
    {
        m_bubbleGame = game;
        m_topBar.m_bubbleGame = game;
    }

    public void ResetState()
    {
        m_topBar.ResetState();
        m_hintLabel.gameObject.SetActive(false);
        m_endLabel.gameObject.SetActive(false);
        m_comboView.Hide();
        m_hintUntil = -1f;
        ShowCancelBoosterButton(false);
    }

    public void SetScoreMilestone(int[] scores) => m_topBar.m_scoreProgressbar.SetScoreMilestone(scores);
    public void SetupTarget(BubbleGame.BubbleGameTarget target) => m_topBar.SetupTarget(target);
    public void UpdateTarget() => m_topBar.UpdateTarget();
    public void SetTopBarAlpha(float alpha) => m_topBar.SetAlphaWithAnimation(alpha);
    public void ShowCombo(int combo) => m_comboView.ShowCombo(combo);
    public void LightenStar(int index) => m_topBar.m_scoreProgressbar.LightenStar(index);
    public Vector3 GetStarPosition(int index) => m_topBar.m_scoreProgressbar.GetStarPosition(index);
    public Vector3 GetGemDropPoint() => m_topBar.GetGemDropPoint();
    public float GetTopBarBottom() => m_topBar.GetBounds().min.Y;

    /// <summary>Takes a loaded booster out of the turret; the turret binds it and places it under itself.</summary>
    public Button m_cancelBoosterButton;
    /// <summary>The bars that slide away while a booster is loaded; the booster bar is the bottom one.</summary>
    public RectTransform m_leftBar, m_rightBar, m_bottomBar;
    public Button m_swapButton;
    public bool m_isBottomUIBusy;
    Coroutine m_bottomUIRoutine;
    static readonly WaitForSeconds s_bottomUIDelay = new WaitForSeconds(0.3f);

    /// <summary>Where the turret wants the cancel-booster button, in world space; applied while the button shows.</summary>
    public Vector3 m_cancelBoosterWorldPosition;
    public bool m_hasCancelBoosterPosition;

    static Button BuildCancelBoosterButton(Transform parent)
    {
        var root = UIBuild.Rect(parent, "CancelBooster", new Vector2(0.5f, 0.5f), new Vector2(150, 150), Vector2.Zero);
        UIBuild.Image(root, "Shadow", new Vector2(0.5f, 0.5f), new Vector2(126, 126), new Vector2(0, -9), new Color(0.02f, 0.03f, 0.15f, 0.4f), UISprites.Disc).raycastTarget = false;
        UIBuild.Image(root, "Rim", new Vector2(0.5f, 0.5f), new Vector2(130, 130), Vector2.Zero, new Color(1f, 0.93f, 0.85f), UISprites.Disc).raycastTarget = false;
        var face = UIBuild.Image(root, "Face", new Vector2(0.5f, 0.5f), new Vector2(118, 118), Vector2.Zero, new Color(0.93f, 0.32f, 0.3f), UISprites.Disc);
        UIBuild.Image(face.transform, "Shine", new Vector2(0.5f, 0.72f), new Vector2(78, 36), Vector2.Zero, new Color(1f, 1f, 1f, 0.22f), UISprites.Disc).raycastTarget = false;
        UIBuild.Image(face.transform, "Cross", new Vector2(0.5f, 0.5f), new Vector2(62, 62), Vector2.Zero, Color.white, UISprites.Cross).raycastTarget = false;
        var button = root.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        // The HUD lets touches through to the aim area; this button takes its own.
        var group = root.gameObject.AddComponent<CanvasGroup>();
        group.ignoreParentGroups = true;
        group.blocksRaycasts = true;
        root.gameObject.SetActive(false);
        return button;
    }

    public void SetCancelBoosterButtonPosition(Vector3 world)
    {
        m_cancelBoosterWorldPosition = world;
        m_hasCancelBoosterPosition = true;
        if (m_cancelBoosterButton != null && m_cancelBoosterButton.gameObject.activeSelf) PlaceCancelBoosterButton();
    }

    // The canvas may be rescaled after the turret laid itself out, so the world place is applied again while shown.
    void PlaceCancelBoosterButton()
    {
        if (!m_hasCancelBoosterPosition) return;
        var t = m_cancelBoosterButton.transform;
        var p = t.position;
        if (MathF.Abs(p.X - m_cancelBoosterWorldPosition.X) > 1e-4f || MathF.Abs(p.Y - m_cancelBoosterWorldPosition.Y) > 1e-4f)
            t.position = new Vector3(m_cancelBoosterWorldPosition.X, m_cancelBoosterWorldPosition.Y, p.Z);
    }

    public void ShowCancelBoosterButton(bool show)
    {
        if (m_cancelBoosterButton == null || m_cancelBoosterButton.gameObject.activeSelf == show) return;
        var go = m_cancelBoosterButton.gameObject;
        go.SetActive(show);
        if (!show) return;
        PlaceCancelBoosterButton();
        go.transform.localScale = new Vector3(0.3f, 0.3f, 1f);
        go.transform.ScaleTo(1f, 0.25f, Ease.OutBack);
    }

    /// <summary>Slides the side and bottom bars away (ignored when already hidden); the swap button hides at once.</summary>
    public void HideUI(bool withAnimation = false)
    {
        if (!m_isBottomUIShow) return;
        if (m_bottomUIRoutine != null) StopCoroutine(m_bottomUIRoutine);
        m_bottomUIRoutine = null;
        m_isBottomUIShow = false;
        m_isBottomUIBusy = true;
        if (m_swapButton != null) m_swapButton.gameObject.SetActive(false);
        float t = withAnimation ? 0.25f : 0f;
        SlideBar(m_leftBar, new Vector2(-200f, 0f), t, true);
        SlideBar(m_rightBar, new Vector2(200f, 0f), t, true);
        SlideBar(m_bottomBar, new Vector2(0f, -500f), t, false);
        if (withAnimation && isActiveAndEnabled) m_bottomUIRoutine = StartCoroutine(ClearBottomUIBusyCo(false));
        else m_isBottomUIBusy = false;
    }

    /// <summary>Slides the bars back (ignored when shown); the swap button comes back once they are in place.</summary>
    public void ShowUI()
    {
        if (m_isBottomUIShow) return;
        if (m_bottomUIRoutine != null) StopCoroutine(m_bottomUIRoutine);
        m_bottomUIRoutine = null;
        m_isBottomUIShow = true;
        m_isBottomUIBusy = true;
        SlideBar(m_leftBar, Vector2.Zero, 0.25f, true);
        SlideBar(m_rightBar, Vector2.Zero, 0.25f, true);
        SlideBar(m_bottomBar, Vector2.Zero, 0.25f, false);
        if (isActiveAndEnabled) m_bottomUIRoutine = StartCoroutine(ClearBottomUIBusyCo(true));
        else
        {
            m_isBottomUIBusy = false;
            if (m_swapButton != null) m_swapButton.gameObject.SetActive(true);
        }
    }

    public bool IsBottomUIHide() => !m_isBottomUIShow;

    // Each bar slides relative to its rest place, which is taken the first time it moves.
    readonly Dictionary<RectTransform, Vector2> m_barRest = new Dictionary<RectTransform, Vector2>();

    void SlideBar(RectTransform bar, Vector2 offset, float duration, bool horizontal)
    {
        if (bar == null) return;
        if (!m_barRest.TryGetValue(bar, out var rest)) m_barRest[bar] = rest = bar.anchoredPosition;
        Tweens.Kill(bar);
        var to = rest + offset;
        if (duration <= 0f || !isActiveAndEnabled) bar.anchoredPosition = to;
        else bar.AnchorMoveTo(to, duration, horizontal ? Ease.OutQuad : Ease.InOutQuad);
    }

    System.Collections.IEnumerator ClearBottomUIBusyCo(bool showSwap)
    {
        yield return s_bottomUIDelay;
        if (showSwap && m_swapButton != null)
        {
            m_swapButton.gameObject.SetActive(true);
            UIAutomationLog.LogButton("BubbleHud", m_swapButton, m_bubbleGame != null ? m_bubbleGame.m_camera : null);
        }
        m_isBottomUIBusy = false;
        m_bottomUIRoutine = null;
    }

    public void ShowFiveBubblesLeftHint()
    {
        m_hintLabel.gameObject.SetActive(true);
        m_hintLabel.transform.localScale = new Vector3(0.3f, 0.3f, 1f);
        m_hintLabel.transform.ScaleTo(1f, 0.3f, Ease.OutBack);
        m_hintUntil = Time.time + 1.8f;
    }

    public void ShowLevelEnd(bool win)
    {
        m_endLabel.text = win ? LanguageManager.GetTr("Win") : LanguageManager.GetTr("Lose");
        m_endLabel.color = win ? new Color(1f, 0.9f, 0.35f) : new Color(1f, 0.6f, 0.55f);
        m_endLabel.gameObject.SetActive(true);
        m_endLabel.transform.localScale = new Vector3(0.2f, 0.2f, 1f);
        m_endLabel.transform.ScaleTo(1f, 0.35f, Ease.OutBack);
    }

    protected override void LateUpdate()
    {
        if (m_cancelBoosterButton != null && m_cancelBoosterButton.gameObject.activeSelf) PlaceCancelBoosterButton();
    }

    protected override void Update()
    {
        if (m_hintUntil >= 0f && Time.time > m_hintUntil)
        {
            m_hintUntil = -1f;
            m_hintLabel.gameObject.SetActive(false);
        }
    }
}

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
        if (m_gameTarget != null) m_gameTarget.m_onTargetChangeEvent -= OnTargetChanged;
        m_gameTarget = target;
        m_gameTargetCaption.text = target.m_targetType == BubbleGame.BubbleGameTarget.TargetType.CollectGem ? LanguageManager.GetTr("Gems") : LanguageManager.GetTr("Bubbles");
        target.m_onTargetChangeEvent += OnTargetChanged;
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
        m_gameTargetLabel.text = m_gameTarget.m_targetType == BubbleGame.BubbleGameTarget.TargetType.ClearAllColorBubble
            ? IntToStringStatic.GetString(n)
            : string.Format(CultureInfo.InvariantCulture, "{0}/{1}", start - n, start);
    }

    public Vector3 GetGemDropPoint() => m_gameTargetLabel.transform.position;

    /// <summary>Hangs the bar under the window's top band, at most 1080 wide.</summary>
    public void Layout(float canvasWidth, float topPadding)
    {
        float w = MathF.Min(1080f, canvasWidth);
        if (m_rect.sizeDelta.X != w) m_rect.sizeDelta = new Vector2(w, kHeight);
        m_rect.anchoredPosition = new Vector2(0f, -kHeight / 2f - topPadding);
    }

    public Bounds GetBounds()
    {
        var c = new Vector3[4];
        m_rect.GetWorldCorners(c);
        var b = new Bounds(c[0], Vector3.Zero);
        for (int i = 1; i < 4; i++) b.Encapsulate(c[i]);
        return b;
    }

    public void SetAlphaWithAnimation(float alpha) => m_targetAlpha = alpha;

    public void ResetState()
    {
        m_scoreProgressbar.ResetState();
        m_score.SetValue(0, true);
        m_canvasGroup.alpha = m_targetAlpha = 1f;
        m_shownCount = m_shownStart = -1;
    }

    protected override void Update()
    {
        if (m_canvasGroup.alpha != m_targetAlpha) m_canvasGroup.alpha = Mathf.MoveTowards(m_canvasGroup.alpha, m_targetAlpha, 3f * Time.deltaTime);
    }

    protected override void OnDestroy()
    {
        if (m_gameTarget != null) m_gameTarget.m_onTargetChangeEvent -= OnTargetChanged;
    }
}

/// <summary>The score, counting up to each new total.</summary>
public class UIScore : Behaviour
{
    public Text m_label;
    public float m_changeDuration = 0.4f;
    public int m_targetValue, m_startValue, m_shownValue = -1;
    float m_startTime;

    protected override void OnEnable() => BubbleSystem.s_onScoreChangeEvent += OnScore;
    protected override void OnDisable() => BubbleSystem.s_onScoreChangeEvent -= OnScore;

    void OnScore(int total) => SetValue(total, false);

    public void SetValue(int value, bool instant)
    {
        // Totals come many times a turn: a new one carries the count on from the figure shown, not from the last start.
        if (m_startValue != m_targetValue && m_shownValue >= 0) m_startValue = m_shownValue;
        m_targetValue = value;
        m_startTime = Time.time;
        if (instant || m_targetValue == m_startValue)
        {
            m_startValue = value;
            Show(value);
        }
    }

    public bool IsTargetValueReach() => m_startValue == m_targetValue;

    void Show(int v)
    {
        if (v == m_shownValue) return;
        m_shownValue = v;
        m_label.text = v.ToString("N0", CultureInfo.InvariantCulture);
    }

    protected override void LateUpdate()
    {
        if (m_startValue == m_targetValue) return;
        float t = Mathf.Clamp01((Time.time - m_startTime) / m_changeDuration);
        Show((int)MathF.Round(m_startValue + (m_targetValue - m_startValue) * t));
        if (t >= 1f) m_startValue = m_targetValue;
    }
}

/// <summary>The score bar with a star at each of the level's star scores.</summary>
public class UIScoreProgressBar : Behaviour
{
    public const float kWidth = 420f;
    public Image[] m_starImages = new Image[3];
    public Image m_fillImage;
    public List<int> m_scoreMilestones = new List<int>();
    public float m_nextPercentage, m_curPercentage;
    public Sprite m_starOnSprite, m_starOffSprite;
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
        if (score == 0) return;
        float last = LastScore();
        m_nextPercentage = last > 0f ? Mathf.Clamp01(score / last) : 0f;
        for (int i = 0; i < m_starImages.Length && i < m_scoreMilestones.Count; i++)
            if (score >= m_scoreMilestones[i] && !m_lit[i]) LightenStar(i);
    }

    protected override void Update()
    {
        if (m_curPercentage == m_nextPercentage) return;
        m_curPercentage += (m_nextPercentage - m_curPercentage) * MathF.Min(1f, 2f * Time.deltaTime);
        if (MathF.Abs(m_curPercentage - m_nextPercentage) < 0.001f) m_curPercentage = m_nextPercentage;
        m_fillImage.fillAmount = m_curPercentage;
    }

    public Vector3 GetStarPosition(int index) => m_starImages[Math.Clamp(index, 0, m_starImages.Length - 1)].transform.position;

    public void LightenStar(int index)
    {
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

/// <summary>"Combo xN" for combos of two and more, shown briefly.</summary>
public class ComboView : Behaviour
{
    public Text m_label;
    float m_hideAt = -1f;
    int m_shown = -1;

    public static ComboView Build(Transform parent)
    {
        var label = UIBuild.Label(parent, "Combo", "", 80, new Vector2(0.5f, 0.72f), new Vector2(800, 140), Vector2.Zero, new Color(1f, 0.7f, 0.25f));
        label.outline = 5f;
        var view = label.gameObject.AddComponent<ComboView>();
        view.m_label = label;
        label.enabled = false;
        return view;
    }

    public void ShowCombo(int combo)
    {
        if (combo < 2) return;
        if (combo != m_shown)
        {
            m_shown = combo;
            m_label.text = "Combo x" + IntToStringStatic.GetString(combo);
        }
        m_label.enabled = true;
        transform.localScale = new Vector3(0.5f, 0.5f, 1f);
        transform.ScaleTo(1f, 0.25f, Ease.OutBack);
        m_hideAt = Time.time + 1.2f;
    }

    public void Hide()
    {
        m_label.enabled = false;
        m_hideAt = -1f;
    }

    protected override void Update()
    {
        if (m_hideAt >= 0f && Time.time > m_hideAt) Hide();
    }
}
