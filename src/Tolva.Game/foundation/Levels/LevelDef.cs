namespace Tolva;

/// <summary>The empty base of level definitions.</summary>
[Serializable]
public class LevelDef
{
}

public enum GameLevelType
{
    Default = 0,
    Funny = 1,
    Difficulty = 2,
    LastLevel = 3,
    Count = 4,
}

/// <summary>One level as packed in the level bundle.</summary>
[Serializable]
public abstract class LevelDefBaseAsset
{
    public GameLevelType levelType;

    public abstract LevelDef GetLevelDef();

    public virtual void OnBeforeSerialize() { }

    public virtual void OnAfterDeserialize() { }
}

/// <summary>One group of the level bundle.</summary>
[Serializable]
public class GameLevelContainer
{
    public List<LevelDefBaseAsset> m_levels = new List<LevelDefBaseAsset>();
    public string m_levelName = "";
}

/// <summary>The bundle-info object: the bundle's identity and its groups in order.</summary>
[Serializable]
public class GameLevelBundleInfo
{
    public string guid = "";
    public List<GameLevelContainer> levels = new List<GameLevelContainer>();
    public string packDate = "";
}
