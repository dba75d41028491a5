using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.LevelMapNS;

/// <summary>
/// An icon's attention dot. The icon switches the dot's object on or off by its feature's rule; the map decides
/// whether switched-on dots are seen at all (<see cref="SetVisible(bool)"/>: hidden while it shows and while no
/// video is available). <see cref="RedDotController"/> makes one switched-on dot pulse at a time.
/// </summary>
public class RedDotView : Behaviour
{
    public const float kPulseSeconds = 0.6f;

    /// <summary>The switched-on dots, in the order they were switched on.</summary>
    public static readonly List<RedDotView> s_dots = new();
    public static RedDotView s_currentAnimatingDot;
    public static bool s_visible;

    static RedDotView() => ResetRegistry.Register(typeof(RedDotView), () => { s_dots.Clear(); s_currentAnimatingDot = null; s_visible = false; });

    /// <summary>The object drawn as the dot.</summary>
    public GameObject m_dot;
    bool m_pulsing;

    /// <summary>The icon's own rule: switches the dot's object on or off.</summary>
    public void Show(bool on)
    {
        if (gameObject.activeSelf != on) gameObject.SetActive(on);
    }

    /// <summary>Whether the icon's rule has the dot switched on (it is seen only while dots are visible).</summary>
    public bool IsShown => gameObject.activeSelf;

    /// <summary>Switched on and seen.</summary>
    public bool IsSeen => gameObject.activeInHierarchy && m_dot != null && m_dot.activeSelf;

    protected override void OnEnable()
    {
        if (!s_dots.Contains(this)) s_dots.Add(this);
        if (m_dot != null) m_dot.SetActive(s_visible);
    }

    protected override void OnDisable()
    {
        s_dots.Remove(this);
        if (s_currentAnimatingDot == this) s_currentAnimatingDot = null;
        m_pulsing = false;
        if (m_dot != null) m_dot.transform.localScale = Vector3.One;
    }

    /// <summary>Every switched-on dot shown or hidden at once.</summary>
    public static void SetVisible(bool visible)
    {
        s_visible = visible;
        foreach (var d in s_dots)
            if (d.m_dot != null) d.m_dot.SetActive(visible);
    }

    /// <summary>One pulse; the dot is the pulsing one until it ends or the dot is switched off.</summary>
    public void PlayAnimation()
    {
        if (!isActiveAndEnabled) return;
        s_currentAnimatingDot = this;
        m_pulsing = true;
        m_pulseStart = Time.time;
    }

    float m_pulseStart;

    // The pulse runs here rather than in a routine: the map's idle frames allocate nothing.
    protected override void Update()
    {
        if (!m_pulsing) return;
        var tr = m_dot != null ? m_dot.transform : transform;
        float t = (Time.time - m_pulseStart) / kPulseSeconds;
        if (t < 1f)
        {
            float s = 1f + 0.35f * MathF.Sin(t * MathF.PI);
            tr.localScale = new Vector3(s, s, 1f);
            return;
        }
        tr.localScale = Vector3.One;
        m_pulsing = false;
        if (s_currentAnimatingDot == this) s_currentAnimatingDot = null;
    }
}

/// <summary>
/// Makes the switched-on dots pulse one at a time, in turn, 1 to 2 s apart; they rest while nobody has touched the
/// game for a while (as the play button's rays do), so a page left alone draws nothing.
/// </summary>
public sealed class RedDotController : Singleton<RedDotController>
{
    public const float kMinGap = 1f, kMaxGap = 2f;
    /// <summary>Seconds without input after which no new pulse starts: when the play button's rays come to rest.</summary>
    public const float kRestAfterIdle = MainPageView.kRaysRestAfterIdle;

    /// <summary>The position of the next dot to pulse.</summary>
    public int m_index;

    protected override void Start() => StartCoroutine(PulseInTurnCo());

    // Restarted when the page is shown again (a routine stops with its object).
    protected override void OnEnable()
    {
        if (m_started) StartCoroutine(PulseInTurnCo());
    }

    bool m_started;

    IEnumerator PulseInTurnCo()
    {
        m_started = true;
        yield return null;
        while (true)
        {
            while (RedDotView.s_dots.Count == 0) yield return null;
            float until = Time.time + Tolva.Engine.Random.Range(kMinGap, kMaxGap);
            while (Time.time < until) yield return null;
            while (Time.unscaledTime - Input.lastActivityTime > kRestAfterIdle) yield return null;
            if (RedDotView.s_dots.Count > 0)
            {
                int i = m_index % RedDotView.s_dots.Count;
                m_index = i + 1;
                RedDotView.s_dots[i].PlayAnimation();
            }
            while (RedDotView.s_currentAnimatingDot != null) yield return null;
        }
    }
}
