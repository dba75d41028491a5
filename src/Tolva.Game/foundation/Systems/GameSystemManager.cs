using Tolva.Engine;

namespace Tolva;

/// <summary>Ticks every game system, hands them offline time and runs the save cycle that writes every store.</summary>
public sealed class GameSystemManager
{
    static GameSystemManager s_instance;
    public static GameSystemManager Instance => s_instance ??= new GameSystemManager();

    static GameSystemManager() => ResetRegistry.Register(typeof(GameSystemManager), () => s_instance = null);

    public const float kLongTickInterval = 0.1f;

    public float m_longTickDeltaTime;
    public int m_lastSaveFrameCount;

    /// <summary>Raised in each save cycle after the systems' own save hooks (the inventory and lives write here).</summary>
    public static event Action s_onCollectSaveDataEvent;

    public void OnTick(float deltaTime)
    {
        m_longTickDeltaTime += deltaTime;
        bool longTick = m_longTickDeltaTime >= kLongTickInterval;
        var list = GameSystem.s_instanceList;
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            // One failing system must not starve the others of their ticks.
            try
            {
                s.OnTick(deltaTime);
                if (longTick) s.OnLongTick(m_longTickDeltaTime);
            }
            catch (Exception e) { TolvaAnalytics.ReportException(e); }
        }
        if (longTick) m_longTickDeltaTime = 0f;
    }

    public void OnRestoreOfflineTime(float seconds) => ForEach(s => s.OnRestoreOfflineTime(seconds));

    public void OnLevelLoaded() => ForEach(s => s.OnLevelLoaded());

    public void OnSave() => ForEach(s => s.OnSave());

    static void ForEach(Action<GameSystem> call)
    {
        var list = GameSystem.s_instanceList;
        for (int i = 0; i < list.Count; i++)
        {
            try { call(list[i]); }
            catch (Exception e) { TolvaAnalytics.ReportException(e); }
        }
    }

    /// <summary>The save cycle; unforced cycles run at most once per frame.</summary>
    public void CollectAndSaveData(bool force = false)
    {
        if (Time.frameCount == m_lastSaveFrameCount && !force)
        {
            Debug.Log("Skip CollectAndSaveData");
            return;
        }
        m_lastSaveFrameCount = Time.frameCount;
        OnSave();
        var save = GameResourceHelper.GetPlayerDataSave();
        var listeners = s_onCollectSaveDataEvent;
        if (listeners != null)
            foreach (Action l in listeners.GetInvocationList()) Step(l);
        Step(() => save?.Save());
        Step(() => GameStatistics.Instance.Save());
        Step(GameStorage.Save);
        Step(() => AdjustTracker.Instance.Save());
        Step(() => PlayerPrefs.Save());
    }

    // Each store is written even when an earlier one failed.
    static void Step(Action a)
    {
        try { a(); }
        catch (Exception e) { TolvaAnalytics.ReportException(e); }
    }
}
