using Tolva.Engine;

namespace Tolva;

/// <summary>The level chest's game system; its rules arrive with the chests. Start-up and the save cycle already drive it.</summary>
public sealed class LevelChestSystem : GameSystem<LevelChestSystem> { }
