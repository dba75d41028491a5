using Microsoft.Xna.Framework.Audio;

namespace Tolva.Engine.MonoGame;

/// <summary>Opens the sound device once. A machine without one plays silently instead of failing to start.</summary>
public static class AudioStartup
{
    static bool s_tried;

    public static bool Available { get; private set; }

    public static bool TryInitialize()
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
