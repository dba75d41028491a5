using Tolva.Engine;

namespace Tolva;

/// <summary>
/// A progress bar with stars at their thresholds. The shown value counts towards the target a frame at a time
/// (down in one jump); the stars and the fill are laid out again only when something they read has changed.
/// </summary>
public sealed class UIStarBar : Behaviour
{
    public struct StarInfo
    {
        public RectTransform rect;
        public Image image;
        public int value;
    }

    public RectTransform[] m_starRect = new RectTransform[0];
    public Sprite m_starOnSprite;
    public Sprite m_starOffSprite;
    public IntVariable m_valueVariable;
    public Image m_fillImage;
    public int m_nextValue;
    public StarInfo[] m_starInfo = new StarInfo[0];

    int m_shownValue;
    bool m_rebuildRequested;
    Action<int> m_onValueChanged;

    /// <summary>The value shown; setting another one lays the bar out again.</summary>
    public int m_value
    {
        get => m_shownValue;
        set
        {
            if (value == m_shownValue) return;
            m_shownValue = value;
            m_rebuildRequested = true;
        }
    }

    protected override void Awake()
    {
        m_starInfo = new StarInfo[m_starRect.Length];
        for (int i = 0; i < m_starRect.Length; i++)
        {
            var rect = m_starRect[i];
            m_starInfo[i] = new StarInfo { rect = rect, image = rect != null ? rect.GetComponentInChildren<Image>(true) : null };
        }
    }

    protected override void OnEnable() => m_rebuildRequested = true;

    protected override void Start()
    {
        if (m_valueVariable == null) return;
        m_onValueChanged = v => m_nextValue = v;
        m_valueVariable.m_onValueChangedEvent += m_onValueChanged;
    }

    protected override void OnDestroy()
    {
        if (m_valueVariable != null && m_onValueChanged != null) m_valueVariable.m_onValueChangedEvent -= m_onValueChanged;
    }

    // Runs after every Update of the frame, so a target set this frame is stepped towards in the same frame.
    protected override void LateUpdate()
    {
        Step();
        if (m_rebuildRequested) Rebuild();
    }

    /// <summary>One frame's move towards <see cref="m_nextValue"/>: down at once, up by 5 while close, else by a tenth of the gap.</summary>
    public void Step()
    {
        if (m_shownValue == m_nextValue) return;
        if (m_nextValue < m_shownValue) m_value = m_nextValue;
        else
        {
            int gap = m_nextValue - m_shownValue;
            m_value = m_shownValue + Math.Min(gap, gap < 60 ? 5 : gap / 10);
        }
    }

    /// <summary>The stars' thresholds, left to right; stars beyond the values take the last one.</summary>
    public void SetStarValue(IReadOnlyList<int> values)
    {
        if (m_starInfo.Length == 0 || values == null || values.Count == 0) return;
        for (int i = 0; i < m_starInfo.Length; i++)
            m_starInfo[i].value = values[Math.Min(i, values.Count - 1)];
        m_rebuildRequested = true;
    }

    public void ReplayEffect()
    {
        for (int i = 0; i < m_starInfo.Length; i++)
            if (IsOn(i)) PlayEffect(i);
    }

    public int GetStarCount()
    {
        int n = 0;
        for (int i = 0; i < m_starInfo.Length; i++) if (IsOn(i)) n++;
        return n;
    }

    bool IsOn(int i) => m_starInfo[i].image != null && m_starInfo[i].image.sprite == m_starOnSprite && m_starOnSprite != null;

    void PlayEffect(int i)
    {
        var image = m_starInfo[i].image;
        var burst = image != null ? image.GetComponentInChildren<ParticleSystem>(true) : null;
        burst?.Play();
    }

    /// <summary>Places the stars along the bar by their thresholds, lights the reached ones and sizes the fill.</summary>
    public void Rebuild()
    {
        m_rebuildRequested = false;
        if (m_starInfo.Length == 0) return;
        float max = m_starInfo[^1].value;
        if (max > 0)
        {
            for (int i = 0; i < m_starInfo.Length; i++)
            {
                ref var star = ref m_starInfo[i];
                bool reached = m_shownValue >= star.value;
                if (star.image != null)
                {
                    bool wasOn = IsOn(i);
                    star.image.sprite = reached ? m_starOnSprite : m_starOffSprite;
                    if (reached && !wasOn && star.value > 0) PlayEffect(i);
                }
                if (star.rect != null)
                {
                    float x = Mathf.Clamp01(star.value / max);
                    star.rect.anchorMin = star.rect.anchorMax = new System.Numerics.Vector2(x, 0.5f);
                    star.rect.anchoredPosition = System.Numerics.Vector2.Zero;
                }
            }
        }
        if (max == 0 || m_fillImage == null) return;
        float fill = Mathf.Clamp01(m_shownValue / max);
        if (fill <= 0.1f) fill = 0f;
        var rt = m_fillImage.rectTransform;
        rt.anchorMax = new System.Numerics.Vector2(fill, 1f);
    }
}
