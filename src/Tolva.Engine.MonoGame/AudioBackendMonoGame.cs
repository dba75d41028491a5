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

    /// <summary>
    /// The clip's sound on the device, uploaded on its first play; the clip's managed samples are dropped then, the
    /// device keeping its own copy. Null for a clip already released whose sound is gone.
    /// </summary>
    static SoundEffect Load(AudioClip clip)
    {
        if (clip.nativeHandle is SoundEffect se && !se.IsDisposed) return se;
        if (clip.samples.Length == 0) return null;
        var bytes = new byte[clip.samples.Length * 2];
        Buffer.BlockCopy(clip.samples, 0, bytes, 0, bytes.Length);
        se = new SoundEffect(bytes, clip.frequency, AudioChannels.Mono);
        clip.nativeHandle = se;
        clip.ReleaseSamples();
        return se;
    }

    /// <summary>Sounds skipped because every source of the device was playing.</summary>
    public int Skipped { get; private set; }

    /// <summary>Whether a failure turned sound off for the rest of the run.</summary>
    public bool Failed => m_failed;

    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        var v = new Voice();
        if (m_failed || clip == null || clip.sampleCount == 0) return v;
        SoundEffectInstance inst = null;
        try
        {
            Reap();
            var se = Load(clip);
            if (se == null) return v;
            inst = se.CreateInstance();
            inst.Volume = Math.Clamp(volume, 0f, 1f);
            inst.IsLooped = loop;
            inst.Play();
            v.instance = inst;
            m_voices.Add(v);
        }
        catch (InstancePlayLimitException)
        {
            // Every source is busy (a cascade of pops): this one is skipped quietly, later ones play as sources free.
            inst?.Dispose();
            Skipped++;
        }
        catch (Exception e)
        {
            // One failure (a device lost mid-run) turns sound off rather than failing every shot.
            inst?.Dispose();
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
