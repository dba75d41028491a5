using Microsoft.Xna.Framework.Audio;

namespace Tolva.Engine.MonoGame;

/// <summary>Opens the sound device once. A machine without one plays silently instead of failing to start.</summary>
public static class AudioStartup
{
    static bool s_tried;
    static readonly object s_lock = new();

    public static bool Available { get; private set; }

    /// <summary>Opens the device once (any thread; the window host does it on a worker while the window opens).</summary>
    public static bool TryInitialize()
    {
        lock (s_lock) return TryInitializeLocked();
    }

    static bool TryInitializeLocked()
    {
        if (s_tried) return Available;
        s_tried = true;
        try
        {
            SoundEffect.Initialize();
            Available = true;
            Debug.Log("Audio device opened");
        }
        catch (NoAudioHardwareException e)
        {
            Debug.LogWarning($"No audio device, sound is off: {e.Message}");
        }
        catch (Exception e)
        {
            Debug.LogWarning($"Audio could not start, sound is off: {e.GetType().Name}: {e.Message}");
        }
        return Available;
    }
}
