/*
 * Decides when interstitials and the banner may appear, and remembers the rating prompts. The
 * three classes share no state with each other. Interstitials are decided at the moment of the
 * call, while the banner works in two steps: requests only edit m_contexts and lengthen a hold-off
 * counted in frames, and Decide, run from LateUpdate, compares that list with m_state and makes
 * the platform calls. The rating values are read from the preferences on first use of Instance,
 * and each change is written back at once.
 */
using Tolva.Engine;

namespace Tolva;

/// <summary>Interstitials at three moments of a level, held back for a minute after an earned rewarded video.</summary>
public static class InterstitialHelper
{
    public const float kCoolDownAfterVideo = 60f;
    public const string kWatchCountKey = "watchInterstitialCount";

    public static bool HasInterstitial(string pageName)
    {
        // float.MinValue minus now stays hugely negative: no cool-down before the first earned video.
        if (Time.unscaledTime - RewardVideoController.s_lastTimeWatchVideoTime < kCoolDownAfterVideo) return false;
        if (!NetworkHelper.HasInternet()) return false;
        return PlatformSupport.Instance.HasInterstitial(pageName);
    }

    public static void ShowInterstitial(string pageName)
    {
        if (AdRemoveHelper.s_isAdRemoved || !HasInterstitial(pageName)) return;
        var save = GameResourceHelper.GetPlayerDataSave();
        // The count goes up and is reported before the platform is asked to show, so it counts
        // attempts that passed the checks: with nothing stored, the first one reports 1.
        int count = save.GetValue(kWatchCountKey, 0) + 1;
        save.SetValue(kWatchCountKey, count);
        AdjustTracker.Instance.TrackWatchInterstitial(count);
        PlatformSupport.Instance.ShowInterstitial(pageName);
    }
}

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
    /// Decisions still to skip, one per frame. Requests add to it so that a screen change settles
    /// first: a hide (+6) and a show (+2) in one frame skip eight more decisions, and if the new
    /// request wants the same place the visible banner is not touched.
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

    /// <summary>
    /// Matches by identity; RequestShow keeps at most one entry per owner, so the first match is
    /// the only one.
    /// </summary>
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
        // A sole requester is updated in place, and repeating the same place adds no hold-off.
        // With other requests present the owner moves to the end instead, since the last entry
        // decides the place.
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
        // Requests stay listed when ads are removed; only the banner goes. The platform is told to
        // hide only from Show, as the other two states have no banner up.
        if (m_contexts.Count == 0 || AdRemoveHelper.s_isAdRemoved)
        {
            if (m_state == State.Show) platform.HideBanner();
            m_state = State.Hide;
            return;
        }
        var last = m_contexts[m_contexts.Count - 1];
        if (m_state == State.WaitForAvailable && Time.unscaledTime < m_nextTryShowBannerTime) return;
        if (m_state == State.Show)
        {
            // Changing place takes two decisions: this one hides, and the next, finding Hide, can
            // show at the new place.
            if (m_currentIsTop == last.top) return;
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
            // A failed try at 20 s blocks new ones until 25 s, unless the state falls back to Hide
            // first.
            m_nextTryShowBannerTime = Time.unscaledTime + kRetrySeconds;
        }
    }
}

/// <summary>What the rating prompts remember across runs, in the stored preferences.</summary>
public sealed class RateController
{
    public const string kRateCountKey = "RateCount";
    public const string kRateOnWinKey = "RateRequestOnWin";
    public const string kRequestedLevelsKey = "RateRequestdLevels";

    public class LevelRateReuested
    {
        public List<int> levels = new();
    }

    static RateController s_instance;

    /// <summary>
    /// Dropping the instance makes the next access read the preferences again.
    /// </summary>
    static RateController() => ResetRegistry.Register(typeof(RateController), () => s_instance = null);

    public static RateController Instance
    {
        get
        {
            if (s_instance != null) return s_instance;
            s_instance = new RateController();
            s_instance.Init();
            return s_instance;
        }
    }

    public int m_playerRateCount;
    public bool m_isRateShowOnWin;
    public LevelRateReuested m_rateRequested = new();

    public void Init()
    {
        m_playerRateCount = PlayerPrefs.GetInt(kRateCountKey, 0);
        m_isRateShowOnWin = PlayerPrefs.GetInt(kRateOnWinKey, 0) > 0;
        var text = PlayerPrefs.GetString(kRequestedLevelsKey, "");
        if (!string.IsNullOrEmpty(text))
        {
            try { JsonUtility.FromJsonOverwrite(text, m_rateRequested); }
            catch (Exception e)
            {
                Debug.LogError("Rating: stored " + kRequestedLevelsKey + " is unreadable, starting with none: " + e.Message);
                // A failed parse may have filled the object in part, so a fresh one replaces it.
                m_rateRequested = new LevelRateReuested();
            }
        }
        // Guards against a null list after the parse; the sort gives GetLastRateRequestLevel the
        // ascending order it relies on.
        m_rateRequested.levels ??= new List<int>();
        m_rateRequested.levels.Sort();
    }

    public void GotoPlatformRate(TolvaAnalytics.EventSource eventSource)
    {
        TolvaAnalytics.Instance.Rate(eventSource);
        AddPlayerRateCount();
        PlatformSupport.Instance.Rate();
    }

    public void AddPlayerRateCount()
    {
        m_playerRateCount++;
        PlayerPrefs.SetInt(kRateCountKey, m_playerRateCount);
    }

    public void SetRateOnWin()
    {
        m_isRateShowOnWin = true;
        PlayerPrefs.SetInt(kRateOnWinKey, 1);
    }

    /// <summary>
    /// The highest level marked, not the latest: after marking 12 and then 7 it still gives 12.
    /// With none marked it gives -1.
    /// </summary>
    public int GetLastRateRequestLevel()
    {
        var levels = m_rateRequested.levels;
        return levels.Count > 0 ? levels[levels.Count - 1] : -1;
    }

    public void MarkLevelIsRateRequested(int level)
    {
        var levels = m_rateRequested.levels;
        if (!levels.Contains(level))
        {
            levels.Add(level);
            levels.Sort();
        }
        PlayerPrefs.SetString(kRequestedLevelsKey, JsonUtility.ToJson(m_rateRequested));
    }
}
