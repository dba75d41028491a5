using Tolva.Engine;

namespace Tolva.LevelMapNS;

/// <summary>
/// An icon's attention dot. The map hides every dot while it shows and while a video is not available
/// (<see cref="SetVisible(bool)"/>); each icon switches its own dot by its feature's rule.
/// </summary>
public class RedDotView : Behaviour
{
    static readonly List<RedDotView> s_all = new();
    static bool s_globalVisible = true;

    static RedDotView() => ResetRegistry.Register(typeof(RedDotView), () => { s_all.Clear(); s_globalVisible = true; });

    /// <summary>The object drawn as the dot.</summary>
    public GameObject m_dot;
    bool m_wanted;

    protected override void Awake()
    {
        s_all.Add(this);
        Apply();
    }

    protected override void OnDestroy() => s_all.Remove(this);

    /// <summary>The icon's own rule.</summary>
    public void Show(bool visible)
    {
        m_wanted = visible;
        Apply();
    }

    public bool IsShown => m_wanted && s_globalVisible;

    /// <summary>Every dot at once: off hides them all whatever their rules, on lets each follow its rule again.</summary>
    public static void SetVisible(bool visible)
    {
        s_globalVisible = visible;
        foreach (var d in s_all) d.Apply();
    }

    void Apply()
    {
        if (m_dot != null) m_dot.SetActive(m_wanted && s_globalVisible);
    }
}
