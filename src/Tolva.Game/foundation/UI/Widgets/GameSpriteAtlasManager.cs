using Tolva.Engine;

namespace Tolva;

/// <summary>A marker the templates carry beside their atlases; it has no behaviour.</summary>
public sealed class GameSpriteAtlasManager : Behaviour { }
