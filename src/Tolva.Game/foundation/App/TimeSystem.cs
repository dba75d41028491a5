using System.Diagnostics;
using Tolva.Engine;
using Debug = Tolva.Engine.Debug;

namespace Tolva;

/// <summary>Measures the time from start-up to the first level or map.</summary>
public sealed class TimeSystem : GameSystem<TimeSystem>
{
    public Stopwatch m_startupStopwatch;

    protected override void Awake()
    {
        base.Awake();
        m_startupStopwatch = Stopwatch.StartNew();
    }

    /// <summary>Real seconds since the app started.</summary>
    public static float GetTimeSinceStartup() => Time.realtimeSinceStartup;

    public void OnEntrySceneCompleted()
    {
        m_startupStopwatch.Stop();
        Debug.LogFormat("StartFirstLevel:{0}, {1}", GetTimeSinceStartup(), m_startupStopwatch.ElapsedMilliseconds);
        TolvaAnalytics.Instance.EnterFirstLevelTime(GetTimeSinceStartup());
    }
}
