namespace Tolva.Engine;

/// <summary>Runs every tween once a frame in the update phase. Made on first use and again for each fresh runtime.</summary>
public sealed class TweenSystem : IEngineSystem
{
    static TweenSystem s_instance;
    static Runtime s_owner;

    readonly List<Tween> m_tweens = new(64);

    static TweenSystem()
    {
        ResetRegistry.Register(typeof(TweenSystem), () => { s_instance = null; s_owner = null; });
    }

    public static TweenSystem Instance
    {
        get
        {
            var rt = Runtime.Current;
            if (s_instance == null || s_owner != rt)
            {
                s_instance = new TweenSystem();
                s_owner = rt;
                rt.AddSystem(s_instance);
            }
            return s_instance;
        }
    }

    /// <summary>The system if one exists for the current runtime; never creates one.</summary>
    internal static TweenSystem Existing => s_instance != null && s_owner == Runtime.Current ? s_instance : null;

    public int Order => 100;

    /// <summary>Tweens alive at the top level (sequence members count as their sequence).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < m_tweens.Count; i++) if (IsLive(m_tweens[i])) n++;
            return n;
        }
    }

    internal void Add(Tween t) => m_tweens.Add(t);

    internal List<Tween> tweens => m_tweens;

    internal static bool IsLive(Tween t) => t.m_active && t.m_sequence == null;

    /// <summary>
    /// Real seconds until some tween does something other than move its target: the end of a delay, of a loop (its
    /// callbacks run there) or of the tween; 0 for a sequence playing (its parts' callbacks fall anywhere) or a tween
    /// not yet started. Infinity when none plays. A playing tween moves its target every frame, but a moving target
    /// that is shown changes the picture, which keeps frames at the full rate by itself; one that is not shown (a light
    /// turning on a page off screen) needs no frame of its own: steps are real time, so it keeps its pace.
    /// </summary>
    public double SecondsUntilDue()
    {
        double due = double.PositiveInfinity;
        for (int i = 0; i < m_tweens.Count; i++)
        {
            var t = m_tweens[i];
            if (!IsLive(t) || !t.m_playing || t.m_complete) continue;
            double rest;
            if (t.m_delayElapsed < t.m_delay) rest = t.m_delay - t.m_delayElapsed;
            else if (t is Sequence || !t.m_started || t.m_duration <= 0) return 0;
            else rest = t.m_duration - (t.m_position - Math.Floor(t.m_position / t.m_duration) * t.m_duration);
            if (!t.m_ignoreTimeScale) rest = Time.timeScale > 0 ? rest / Time.timeScale : double.PositiveInfinity;
            if (rest < due) due = rest;
        }
        return due;
    }

    public void OnUpdate()
    {
        float dt = Time.deltaTime, udt = Time.unscaledDeltaTime;
        int n = m_tweens.Count; // tweens made by callbacks during the walk start next frame
        for (int i = 0; i < n; i++)
        {
            var t = m_tweens[i];
            if (IsLive(t)) t.Tick(t.m_ignoreTimeScale ? udt : dt);
        }
        int w = 0;
        for (int i = 0; i < m_tweens.Count; i++)
        {
            var t = m_tweens[i];
            if (!IsLive(t)) continue;
            m_tweens[w++] = t;
        }
        if (w < m_tweens.Count) m_tweens.RemoveRange(w, m_tweens.Count - w);
    }
}
