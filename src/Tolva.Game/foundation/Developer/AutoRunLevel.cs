using Tolva.Engine;

namespace Tolva;

/// <summary>Flips the automatic level test mode; bound to a control, never called by the game.</summary>
public sealed class AutoRunLevel : Behaviour
{
    public void ToggleRun()
    {
        if (!App.Instance) return;
        App.s_autoLoadLevelTestMode = !App.s_autoLoadLevelTestMode;
        Debug.Log("Automatic level test mode: " + (App.s_autoLoadLevelTestMode ? "on" : "off"));
    }
}
