using Tolva.Engine;

namespace Tolva;

/// <summary>Registers the game's scenes and templates and loads the start scene "App".</summary>
public static class GameBoot
{
    public static void Boot()
    {
        Debug.Log("Tolva boot");
    }
}
