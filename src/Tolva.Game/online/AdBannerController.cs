/*
 * Requests are kept in the order of asking, and the last entry alone decides where the banner
 * sits. RequestShow and RequestHide only edit that list and put off the next decision by some
 * frames; the platform is called from Decide. Decide runs on LateUpdate, counts the put-off frames
 * down, and then takes one step between Hide, WaitForAvailable and Show. Requests are matched by
 * reference, so a screen must withdraw with the same object it asked with.
 */
using Tolva.Engine;

namespace Tolva;

/// <summary>The banner: shown while some screen asks for one, the latest request deciding its place.</summary>
public sealed class AdBannerController : Singleton<AdBannerController>
{
    public enum State { Hide = 0, WaitForAvailable = 1, Show = 2 }

    public sealed class Context
    {
        public object who;
        public bool top;
    }

    public const float kRetrySeconds = 5f;

    public readonly List<Context> m_contexts = new();
    public State m_state = State.Hide;
    public bool m_currentIsTop;
    /// <summary>
    /// LateUpdates still to skip before the requests are looked at; requests add to it rather than
    /// set it.
    /// </summary>
    public int m_forceDontCheckInFrame = 5;
    public float m_nextTryShowBannerTime;

    /// <summary>The controller, made on first use where the app scene did not make one.</summary>
    public static AdBannerController GetOrCreate()
    {
        if (instanceExists) return Instance;
        var go = new GameObject("AdBannerController");
        GameObject.DontDestroyOnLoad(go);
        return go.AddComponent<AdBannerController>();
    }

    /// <summary>Withdraws a request when the controller exists; callers that may outlive it use this.</summary>
    public static void RequestHideIfExists(object who)
    {
        if (instanceExists) Instance.RequestHide(who);
    }

    int IndexOf(object who)
    {
        for (int i = 0; i < m_contexts.Count; i++)
            if (ReferenceEquals(m_contexts[i].who, who)) return i;
        return -1;
    }

    public void RequestShow(object who, bool top)
    {
        if (who == null) return;
        int i = IndexOf(who);
        // A sole requester repeating the same place changes nothing and adds no delay, so asking
        // every frame cannot hold the decision off.
        if (i >= 0 && m_contexts.Count == 1)
        {
            if (m_contexts[0].top != top)
            {
                m_contexts[0].top = top;
                m_forceDontCheckInFrame += 2;
            }
            return;
        }
        if (i >= 0) m_contexts.RemoveAt(i);
        m_contexts.Add(new Context { who = who, top = top });
        m_forceDontCheckInFrame += 2;
    }

    public void RequestHide(object who)
    {
        int i = IndexOf(who);
        if (i < 0) return;
        m_contexts.RemoveAt(i);
        // A hide followed by another screen's show adds 6 + 2 = 8 skipped frames; if the place is
        // unchanged after them, the banner has stayed up throughout.
        m_forceDontCheckInFrame += 6;
    }

    protected override void LateUpdate() => Decide();

    /// <summary>One decision a frame, after all other per-frame work.</summary>
    public void Decide()
    {
        if (m_forceDontCheckInFrame > 0)
        {
            m_forceDontCheckInFrame--;
            return;
        }
        var platform = PlatformSupport.Instance;
        // This also ends a wait for availability, so a later request need not sit out the rest of
        // kRetrySeconds.
        if (m_contexts.Count == 0 || AdRemoveHelper.s_isAdRemoved)
        {
            if (m_state == State.Show) platform.HideBanner();
            m_state = State.Hide;
            return;
        }
        var last = m_contexts[m_contexts.Count - 1];
        if (m_state == State.WaitForAvailable && OnlineClock.Now() < m_nextTryShowBannerTime) return;
        if (m_state == State.Show)
        {
            if (m_currentIsTop == last.top) return;
            // A change of place takes two decisions: this one hides, and the next finds the state
            // Hide and shows at the new place.
            platform.HideBanner();
            m_state = State.Hide;
            return;
        }
        if (NetworkHelper.HasInternet() && platform.HasBanner())
        {
            m_state = State.Show;
            m_currentIsTop = last.top;
            platform.ShowBanner(last.top);
        }
        else
        {
            m_state = State.WaitForAvailable;
            m_nextTryShowBannerTime = OnlineClock.Now() + kRetrySeconds;
        }
    }
}
