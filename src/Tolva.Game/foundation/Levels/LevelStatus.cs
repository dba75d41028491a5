namespace Tolva;

/// <summary>One level's stored progress.</summary>
[Serializable]
public class LevelStatus
{
    public int levelIndex;
    /// <summary>0 locked, 1 unlocked, 2 unlocked by the developer mode.</summary>
    public int unlock;
    public int rate;
    public int score;
    public int winCount;
    public int loseCount;
    public int playCount;

    public bool isUnlock => unlock > 0;
}

/// <summary>The progress record of one group, stored as "LD_" + the group's name.</summary>
[Serializable]
public class LevelStatusSave
{
    public List<LevelStatus> m_levelStatus = new List<LevelStatus>();
    [NonSerialized] public bool m_isSorted;
    public int m_version;
    [NonSerialized] public bool m_dirty;
    public string levelName = "";
    [NonSerialized] public int m_lastUnlockLevel;
}

/// <summary>One level as the catalogue hands it out.</summary>
public class LevelItemData
{
    public LevelName levelName;
    LevelDef m_levelDef;
    /// <summary>The level's definition: the one set, else its bundle's (read from the file when first asked for).</summary>
    public LevelDef levelDef
    {
        get => m_levelDef ?? source?.GetLevelDef();
        set { m_levelDef = value; source = null; }
    }
    /// <summary>Where the definition comes from when none is set.</summary>
    public LevelDefBaseAsset source;
    /// <summary>The very record the group's save holds: changing it changes the stored progress.</summary>
    public LevelStatus status;
    public int loseCount;
    public int winCount;
}
