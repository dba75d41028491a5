using Tolva.Engine;

namespace Tolva;

/// <summary>Records which camera shows the game now, for dialogs opened from app-wide objects.</summary>
public sealed class GameCamera : Behaviour
{
    public Camera m_camera;
    public static GameCamera s_currentInstance;

    static GameCamera() => ResetRegistry.Register(typeof(GameCamera), () => s_currentInstance = null);

    protected override void Awake() => m_camera = GetComponent<Camera>();

    // Cameras here send no pointer events to world objects, so there is no event mask to clear.
    protected override void OnEnable() => s_currentInstance = this;

    protected override void OnDisable()
    {
        if (s_currentInstance == this) s_currentInstance = null;
    }
}
