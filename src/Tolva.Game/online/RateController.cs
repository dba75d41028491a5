/*
 * Keeps three facts about rating prompts in PlayerPrefs: how often the player was sent to rate, a
 * win flag, and the levels that have already asked. Instance loads them once, on first use; after
 * that the fields answer reads, and each change writes its own key back. The registered reset
 * drops the instance, so the next use loads the stored values again.
 */
using Tolva.Engine;

namespace Tolva;

/// <summary>What the rating prompts remember across runs, in the stored preferences.</summary>
public sealed class RateController
{
    /// <summary>
    /// These texts name entries in the stored preferences. Changing one, spelling included, makes
    /// the values saved under it unreachable.
    /// </summary>
    public const string kRateCountKey = "RateCount";
    public const string kRateOnWinKey = "RateRequestOnWin";
    public const string kRequestedLevelsKey = "RateRequestdLevels";

    public class LevelRateReuested
    {
        public List<int> levels = new();
    }

    static RateController s_instance;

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
        // The text is read into the existing object, so a parse that throws is followed by a fresh
        // object, not a half-filled one.
        if (!string.IsNullOrEmpty(text))
        {
            try { JsonUtility.FromJsonOverwrite(text, m_rateRequested); }
            catch (Exception e)
            {
                Debug.LogError("Rating: stored " + kRequestedLevelsKey + " is unreadable, starting with none: " + e.Message);
                m_rateRequested = new LevelRateReuested();
            }
        }
        // Sorted, each level once, whatever the stored text held.
        m_rateRequested.levels = (m_rateRequested.levels ?? new List<int>()).Distinct().OrderBy(l => l).ToList();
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
    /// Relies on the ascending order that Init and MarkLevelIsRateRequested keep: the last entry is
    /// the highest level, not the latest one marked. After marking 12 and then 5 it returns 12.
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
