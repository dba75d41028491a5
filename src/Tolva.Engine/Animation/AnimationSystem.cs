/*
 * Ticks the registered animation players once per engine update. Players register through
 * Instance, which keeps one system per runtime and adds it to that runtime; OnUpdate then reads
 * both time steps once and hands them to each player. Unregistering leaves a null slot, which
 * OnUpdate skips and sweeps out after its loop.
 */
namespace Tolva.Engine;

/// <summary>Something the animation system advances each frame.</summary>
internal interface IAnimationPlayer
{
    void Tick(float deltaTime, float unscaledDeltaTime);
}

/// <summary>Advances enabled animators and clip players in the update phase, after the tweens.</summary>
public sealed class AnimationSystem : IEngineSystem
{
    static AnimationSystem s_instance;
    static Runtime s_owner;

    readonly List<IAnimationPlayer> m_players = new(32);
    bool m_holes;

    static AnimationSystem()
    {
        ResetRegistry.Register(typeof(AnimationSystem), () => { s_instance = null; s_owner = null; });
    }

    public static AnimationSystem Instance
    {
        get
        {
            var rt = Runtime.Current;
            if (s_instance == null || s_owner != rt)
            {
                s_instance = new AnimationSystem();
                s_owner = rt;
                rt.AddSystem(s_instance);
            }
            return s_instance;
        }
    }

    public int Order => 110;

    public int PlayerCount
    {
        get
        {
            int n = 0;
            foreach (var p in m_players) if (p != null) n++;
            return n;
        }
    }

    internal void Register(IAnimationPlayer p)
    {
        if (!m_players.Contains(p)) m_players.Add(p);
    }

    internal void Unregister(IAnimationPlayer p)
    {
        int i = m_players.IndexOf(p);
        if (i < 0) return;
        // The slot is nulled, not removed: a player may unregister during a tick, and a shifted
        // list would make the loop in OnUpdate skip its neighbour.
        m_players[i] = null;
        m_holes = true;
    }

    public void OnUpdate()
    {
        float dt = Time.deltaTime, udt = Time.unscaledDeltaTime;
        // Read before the loop, so a player registered during a tick is first ticked in the next
        // update.
        int n = m_players.Count;
        for (int i = 0; i < n; i++)
        {
            var p = m_players[i];
            if (p == null) continue;
            try { p.Tick(dt, udt); }
            catch (Exception e) { Debug.LogException(e); }
        }
        if (m_holes)
        {
            m_players.RemoveAll(x => x == null);
            m_holes = false;
        }
    }
}
