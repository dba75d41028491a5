using System.Runtime.CompilerServices;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>The presentation's art behind <see cref="GameArt"/>, registered as soon as the game's assembly loads.</summary>
sealed class GameArtRegistration : IGameArt
{
#pragma warning disable CA2255 // the art must be there before any foundation code asks, in the game and in tests alike
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => GameArt.Current ??= new GameArtRegistration();

    public void EnsureBubbleArt() => BubbleArt.EnsureBuilt();
    public Sprite Bubble(string name) => BubbleArt.Get(name);
    public Sprite ItemIcon(string name) => ItemIconArt.Get(name);
}
