using Microsoft.Xna.Framework.Audio;

namespace Tolva.Engine.MonoGame;

/// <summary>Plays engine clips through MonoGame sound effects; each clip is loaded once into a SoundEffect.</summary>
public sealed class MonoGameAudioBackend : IAudioBackend
{
    sealed class Voice : IAudioVoice
    {
        public SoundEffectInstance instance;
        public bool IsPlaying => instance != null && !instance.IsDisposed && instance.State == SoundState.Playing;
        public float Volume { set { if (instance != null && !instance.IsDisposed) instance.Volume = Math.Clamp(value, 0f, 1f); } }
        /// <summary>Replayed by its owner: kept between its plays until the owner stops it.</summary>
        public bool reused;

        public void Stop()
        {
            reused = false;
            if (instance != null && !instance.IsDisposed) instance.Stop();
        }

        // A voice the back end reaped (disposed) cannot play again.
        public bool Replay(float volume)
        {
            if (instance == null || instance.IsDisposed) return false;
            reused = true;
            try
            {
                instance.Stop();
                instance.Volume = Math.Clamp(volume, 0f, 1f);
                instance.Play();
                return true;
            }
            catch (Exception)
            {
                return false;
            }
        }
    }

    readonly List<Voice> m_voices = new();
    bool m_failed;

    /// <summary>
    /// Makes this the engine's sound back end (the window host does it before the game boots; the engine asks for
    /// its back end on the first sound). Runs without a window leave it out and stay silent.
    /// </summary>
    public static void Install() =>
        AudioDevice.BackendFactory = () => AudioStartup.TryInitialize() ? new MonoGameAudioBackend() : null;

    static SoundEffect Load(AudioClip clip)
    {
        if (clip.nativeHandle is SoundEffect se && !se.IsDisposed) return se;
        var bytes = new byte[clip.samples.Length * 2];
        Buffer.BlockCopy(clip.samples, 0, bytes, 0, bytes.Length);
        se = new SoundEffect(bytes, clip.frequency, AudioChannels.Mono);
        clip.nativeHandle = se;
        return se;
    }

    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        var v = new Voice();
        if (m_failed || clip == null || clip.samples.Length == 0) return v;
        try
        {
            Reap();
            var inst = Load(clip).CreateInstance();
            inst.Volume = Math.Clamp(volume, 0f, 1f);
            inst.IsLooped = loop;
            inst.Play();
            v.instance = inst;
            m_voices.Add(v);
        }
        catch (Exception e)
        {
            // One failure (a device lost mid-run) turns sound off rather than failing every shot.
            m_failed = true;
            Debug.LogWarning($"Sound failed, playing silently from now on: {e.Message}");
        }
        return v;
    }

    void Reap()
    {
        for (int i = m_voices.Count - 1; i >= 0; i--)
        {
            var v = m_voices[i];
            if (v.reused && v.instance != null && !v.instance.IsDisposed) continue;
            if (v.instance == null || v.instance.IsDisposed || v.instance.State == SoundState.Stopped)
            {
                v.instance?.Dispose();
                m_voices.RemoveAt(i);
            }
        }
    }
}
