using Tolva.Engine;

namespace Tolva;

/// <summary>The text on its object shows the app's version.</summary>
public sealed class UIVersion : Behaviour
{
    protected override void Start()
    {
        var t = GetComponent<Text>();
        if (t != null) t.text = "Version: " + App.kVersion;
    }
}
