namespace Tolva.Engine;

/// <summary>Mono 16-bit PCM samples at a rate; what every sound and music track is made of.</summary>
public sealed class AudioClip
{
    public readonly string name;
    /// <summary>The samples; empty once a back end holds its own copy (see <see cref="ReleaseSamples"/>).</summary>
    public short[] samples { get; private set; }
    /// <summary>How many samples the clip has, kept when the samples themselves are released.</summary>
    public readonly int sampleCount;
    public readonly int frequency;
    /// <summary>Back-end handle (a loaded sound); owned by the back end.</summary>
    public object nativeHandle;

    public AudioClip(string name, short[] samples, int frequency)
    {
        this.name = name ?? "";
        this.samples = samples ?? Array.Empty<short>();
        this.frequency = frequency > 0 ? frequency : 22050;
        sampleCount = this.samples.Length;
    }

    public float length => (float)sampleCount / frequency;

    /// <summary>
    /// Drops the managed samples once the back end has uploaded them to the device, which keeps its own copy for
    /// the rest of the run: a clip is held once, not twice.
    /// </summary>
    public void ReleaseSamples() => samples = Array.Empty<short>();
}

/// <summary>One playing sound of a back end.</summary>
public interface IAudioVoice
{
    bool IsPlaying { get; }
    float Volume { set; }
    void Stop();

    /// <summary>
    /// Plays the voice's clip again from its start at the volume, so a sound repeated fast (a wheel's ticks) needs no
    /// new voice each time. False when this voice cannot play any more; the caller then asks for a new one.
    /// </summary>
    bool Replay(float volume) => false;
}

/// <summary>What sound needs of a device. A back end that cannot play answers with voices that are already over.</summary>
public interface IAudioBackend
{
    IAudioVoice Play(AudioClip clip, float volume, bool loop);
}

/// <summary>No device: every sound is over as soon as it starts.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    sealed class SilentVoice : IAudioVoice
    {
        public bool IsPlaying => false;
        public float Volume { set { } }
        public void Stop() { }
    }

    static readonly SilentVoice s_voice = new();
    public int PlayCount { get; private set; }

    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        PlayCount++;
        return s_voice;
    }
}

/// <summary>
/// The audio device of the run and the master mixer: named parameters in decibels (0 dB is full volume, -80 dB is
/// silence). Hosts with a sound device install their back end; everything else plays silently.
/// </summary>
public static class AudioDevice
{
    static IAudioBackend s_backend;
    static readonly Dictionary<string, float> s_params = new();

    // Mixer settings belong to a run; a fresh runtime starts at full volume.
    static AudioDevice() => ResetRegistry.Register(typeof(AudioDevice), () => s_params.Clear());

    /// <summary>Makes the back end on first use; set by a host that has one.</summary>
    public static Func<IAudioBackend> BackendFactory;

    public static IAudioBackend Backend
    {
        get
        {
            if (s_backend != null) return s_backend;
            try { s_backend = BackendFactory?.Invoke(); }
            catch (Exception e) { Debug.LogWarning($"Sound back end failed, playing silently: {e.Message}"); }
            s_backend ??= new SilentAudioBackend();
            return s_backend;
        }
        set => s_backend = value;
    }

    /// <summary>Raised when a mixer parameter changed (name, dB).</summary>
    public static event Action<string, float> MixerChanged;

    public static bool SetFloat(string name, float db)
    {
        if (string.IsNullOrEmpty(name)) return false;
        s_params[name] = db;
        MixerChanged?.Invoke(name, db);
        return true;
    }

    public static bool GetFloat(string name, out float db) => s_params.TryGetValue(name ?? "", out db);

    /// <summary>Linear gain of a parameter; 1 when unset.</summary>
    public static float Gain(string name) => GetFloat(name, out var db) ? DbToLinear(db) : 1f;

    public static float DbToLinear(float db) => db <= -80f ? 0f : MathF.Pow(10f, db / 20f);
}
