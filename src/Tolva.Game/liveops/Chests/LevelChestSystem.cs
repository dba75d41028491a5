using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The level chest waiting at every tenth level. Outline: no target until the chest rules arrive.
/// </summary>
public sealed class LevelChestSystem : GameSystem<LevelChestSystem>
{
    public const int kStartLevel = 0;
    public const int kLevelToPass = 10;

    public static event Action s_onChestStateChangedEvent;

    /// <summary>The 0-based index of the level that opens the next chest; -1 when none.</summary>
    public int GetTargetLevelIndex() => -1;

    public bool ShouldOpen(int curLevelIndex) => GetTargetLevelIndex() >= 0 && curLevelIndex >= GetTargetLevelIndex();

    /// <summary>The chest was opened: the next target is picked.</summary>
    public void Collect() { }

    /// <summary>The map unlocked a level.</summary>
    public void OnLevelUp(int curLevelIndex) { }

    static void RaiseChestStateChanged() => s_onChestStateChangedEvent?.Invoke();
}
