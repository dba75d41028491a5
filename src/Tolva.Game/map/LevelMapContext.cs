using Tolva.Engine;
using Tolva.BubbleGameNS;

namespace Tolva.LevelMapNS;

/// <summary>
/// The record of one map show: filled by the map at set-up and at each show, read by every page and feature icon.
/// One per map, never replaced.
/// </summary>
public sealed class LevelMapContext
{
    /// <summary>The running map's context once its controller has started.</summary>
    public static LevelMapContext m_runningCtx;

    static LevelMapContext() => ResetRegistry.Register(typeof(LevelMapContext), () => m_runningCtx = null);

    /// <summary>Trophy flights still running; taps are blocked while above 0.</summary>
    public int trophiesCollectCount;
    /// <summary>The level the home page offers; -1 after a reset.</summary>
    public int lastLevelIndex = -1;
    public Camera camera;
    public ScenePanelManager panelManager;
    public int levelGroup;
    public BubbleGameLevelResult levelResult;
    /// <summary>Parent for effects and dialogs created by pages and icons.</summary>
    public Transform sceneRootTransform;
    public LevelMap levelMap;
    public GoldPassCollectionActivity goldPassActivity;
    public readonly List<object> lockedGameObject = new();
    public bool showCompleted;
    public bool hasRewardVideo;
    public float lastTimeCheckRewardVideo;

    /// <summary>Duplicates allowed: a locker added twice is removed twice.</summary>
    public void AddLocker(object locker) => lockedGameObject.Add(locker);

    public void RemoveLocker(object locker) => lockedGameObject.Remove(locker);

    public void Reset()
    {
        lastLevelIndex = -1;
        lockedGameObject.Clear();
    }

    public bool IsInteractionBlocked() => levelMap != null && levelMap.IsInteractionBlocked();

    public bool IsMainGroup() => levelGroup == 0;
}
