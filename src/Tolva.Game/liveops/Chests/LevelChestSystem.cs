using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The level chest waiting at every tenth level (levels 10, 20, 30, ... counted from 1): at most one target, reached
/// once the player's level index stands on it, moved to the next tenth level when opened, none past the last level.
/// Opening it (<see cref="Collect"/>) is the bookkeeping of the chest's grant, run by the chest view inside the grant.
/// </summary>
public sealed class LevelChestSystem : GameSystem<LevelChestSystem>
{
    public const int kStartLevel = 0;
    public const int kLevelToPass = 10;

    public static event Action s_onChestStateChangedEvent;

    public LevelChestData m_levelChestData;

    protected override void Awake()
    {
        base.Awake();
        Init();
    }

    /// <summary>Takes the record's section, created at -1, -1, 0 when missing; values no record can mean are mended.</summary>
    public void Init()
    {
        var data = GameStorage.GetData();
        if (data.levelChest == null) data.levelChest = new LevelChestData { lastCollectedLevelIndex = -1, targetLevelIndex = -1, openLevelTreasureCount = 0 };
        m_levelChestData = data.levelChest;
        var d = m_levelChestData;
        if (d.targetLevelIndex < -1)
        {
            Debug.LogError("Level chest: the record's target " + d.targetLevelIndex + " names no level; a new one is picked");
            d.targetLevelIndex = -1;
        }
        if (d.lastCollectedLevelIndex < -1)
        {
            Debug.LogError("Level chest: the record's last opened chest " + d.lastCollectedLevelIndex + " names no level; none counted");
            d.lastCollectedLevelIndex = -1;
        }
        if (d.openLevelTreasureCount < 0)
        {
            Debug.LogError("Level chest: the record holds " + d.openLevelTreasureCount + " opened chests; counted from 0");
            d.openLevelTreasureCount = 0;
        }
    }

    // A caller may come before the object's creation hook has run (a scene still being built).
    LevelChestData Section
    {
        get
        {
            if (m_levelChestData == null || m_levelChestData != GameStorage.GetData().levelChest) Init();
            return m_levelChestData;
        }
    }

    public override void OnLevelLoaded()
    {
        base.OnLevelLoaded();
        var d = Section;
        int max = Player.GetPlayerMaxLevel();
        if (d.targetLevelIndex >= 0 && max > 0 && d.targetLevelIndex > max - 1)
        {
            // A catalogue with fewer levels than the record remembers: no chest may wait beyond the last level.
            Debug.LogWarning("Level chest: the target level " + (d.targetLevelIndex + 1) + " is past the last level " + max + "; it is dropped");
            d.targetLevelIndex = -1;
        }
        if (d.targetLevelIndex == -1) ActivateNewTarget();
    }

    /// <summary>The 0-based index of the level that opens the next chest; -1 when none.</summary>
    public int GetTargetLevelIndex() => Section.targetLevelIndex;

    public bool ShouldOpen(int curLevelIndex) => GetTargetLevelIndex() >= 0 && curLevelIndex >= GetTargetLevelIndex();

    /// <summary>Whether the player's level has reached the chest.</summary>
    public bool IsReached() => ShouldOpen(Player.GetPlayerLevel() - 1);

    /// <summary>The chest was opened: it counts, and the next target is picked (none past the last level).</summary>
    public void Collect()
    {
        var d = Section;
        if (d.targetLevelIndex < 0)
        {
            Debug.LogError("Level chest: opened with no target; nothing changes");
            return;
        }
        d.lastCollectedLevelIndex = d.targetLevelIndex;
        d.targetLevelIndex = -1;
        if (d.openLevelTreasureCount < int.MaxValue) d.openLevelTreasureCount++;
        ActivateNewTarget();
        TolvaAnalytics.Instance.OpenLevelChest(d.openLevelTreasureCount);
        Debug.Log("Level chest at level " + (d.lastCollectedLevelIndex + 1) + " opened (" + d.openLevelTreasureCount + " so far); next "
            + (d.targetLevelIndex >= 0 ? "at level " + (d.targetLevelIndex + 1) : "none"));
        RaiseChestStateChanged();
    }

    /// <summary>The map unlocked a level: the chest's icon and row learn that its level is reached.</summary>
    public void OnLevelUp(int curLevelIndex)
    {
        int t = GetTargetLevelIndex();
        if (t >= 0 && curLevelIndex >= t) RaiseChestStateChanged();
    }

    void ActivateNewTarget()
    {
        var d = Section;
        int t = NextTarget(d.lastCollectedLevelIndex, Player.GetPlayerLevel(), Player.GetPlayerMaxLevel());
        if (t >= 0) d.targetLevelIndex = t;
    }

    /// <summary>
    /// The next tenth level's index after the last opened chest that the player has not yet passed, or -1 when it
    /// would lie beyond the last of <paramref name="maxLevel"/> levels.
    /// </summary>
    public static int NextTarget(int lastCollectedLevelIndex, int playerLevel, int maxLevel)
    {
        int a = Math.Max(lastCollectedLevelIndex, kStartLevel);
        long b = (long)Math.Ceiling((a + kLevelToPass) / (double)kLevelToPass) * kLevelToPass;
        while (b - 1 <= playerLevel - 1) b += kLevelToPass;
        return maxLevel - 1 >= b - 1 ? (int)(b - 1) : -1;
    }

    static void RaiseChestStateChanged() => s_onChestStateChangedEvent?.Invoke();
}
