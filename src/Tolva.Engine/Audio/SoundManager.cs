namespace Tolva.Engine;

/// <summary>A sound source on an object: one clip, played through the mixer group named by its parameter.</summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip clip;
    public float volume = 1f;
    public bool loop;
    public bool playOnAwake;
    /// <summary>The mixer parameter that scales this source ("SfxVolume" or "MusicVolume").</summary>
    public string outputGroup = SoundManager.kSfxParameter;
    IAudioVoice m_voice;

    public bool isPlaying => m_voice != null && m_voice.IsPlaying;

    protected override void Start()
    {
        if (playOnAwake) Play();
    }

    public void Play()
    {
        Stop();
        if (clip == null) return;
        m_voice = AudioDevice.Backend.Play(clip, volume * AudioDevice.Gain(outputGroup), loop);
    }

    public void PlayOneShot(AudioClip c, float scale = 1f)
    {
        if (c != null) AudioDevice.Backend.Play(c, volume * scale * AudioDevice.Gain(outputGroup), false);
    }

    public void Stop()
    {
        m_voice?.Stop();
        m_voice = null;
    }

    protected override void OnDisable() => Stop();
}

/// <summary>
/// Named sounds (each with variations) played once at a volume, and named playlists played one after another with
/// a fadable volume. Sound effects follow the mixer's "SfxVolume", music its "MusicVolume".
/// </summary>
public static class SoundManager
{
    public const string kSfxParameter = "SfxVolume";
    public const string kMusicParameter = "MusicVolume";

    static readonly Dictionary<string, AudioClip[]> s_sounds = new();
    static readonly Dictionary<string, AudioClip[]> s_playlists = new();
    static int s_variation;

    /// <summary>Sounds asked for, played or not (tests and the silent back end).</summary>
    public static int PlayRequests { get; private set; }

    public static void RegisterSound(string name, params AudioClip[] variations)
    {
        if (string.IsNullOrEmpty(name) || variations == null || variations.Length == 0) return;
        s_sounds[name] = variations;
    }

    public static bool HasSound(string name) => name != null && s_sounds.ContainsKey(name);

    public static void RegisterPlaylist(string name, params AudioClip[] clips)
    {
        if (string.IsNullOrEmpty(name) || clips == null || clips.Length == 0) return;
        s_playlists[name] = clips;
    }

    public static bool HasPlaylist(string name) => name != null && s_playlists.ContainsKey(name);

    internal static AudioClip[] GetPlaylist(string name) => name != null && s_playlists.TryGetValue(name, out var c) ? c : null;

    /// <summary>Plays one variation of a named sound; false for an unknown name or a muted mixer.</summary>
    public static bool PlaySound(string name, float volume = 1f)
    {
        PlayRequests++;
        if (name == null || !s_sounds.TryGetValue(name, out var clips)) return false;
        float v = volume * AudioDevice.Gain(kSfxParameter);
        if (v <= 0f) return false;
        var clip = clips.Length == 1 ? clips[0] : clips[(s_variation++ & 0x7fffffff) % clips.Length];
        AudioDevice.Backend.Play(clip, v, false);
        return true;
    }

    /// <summary>
    /// Plays a named sound through the caller's voice when that voice can play it again, else through a new voice
    /// kept in <paramref name="voice"/>: a sound repeated fast allocates nothing once its voice exists.
    /// </summary>
    public static bool PlaySound(string name, float volume, ref IAudioVoice voice)
    {
        PlayRequests++;
        if (name == null || !s_sounds.TryGetValue(name, out var clips)) return false;
        float v = volume * AudioDevice.Gain(kSfxParameter);
        if (v <= 0f) return false;
        if (voice != null && voice.Replay(v)) return true;
        voice = AudioDevice.Backend.Play(clips[0], v, false);
        return true;
    }

    static PlaylistController s_controller;

    /// <summary>The one playlist controller of the run.</summary>
    public static PlaylistController Playlist => s_controller ??= new PlaylistController();
}

/// <summary>Plays the clips of the current playlist in turn, looping the list, at a fadable volume.</summary>
public sealed class PlaylistController : IEngineSystem
{
    AudioClip[] m_clips;
    int m_index;
    IAudioVoice m_voice;
    float m_volume = 1f, m_fadeFrom, m_fadeTo, m_fadeTime, m_fadeDuration;
    bool m_fading;
    Runtime m_owner;

    public string CurrentPlaylist { get; private set; } = "";
    public float PlaylistVolume => m_volume;
    public int Order => 200;

    internal PlaylistController()
    {
        AudioDevice.MixerChanged += (name, _) => { if (name == SoundManager.kMusicParameter) ApplyVolume(); };
    }

    void EnsureTicking()
    {
        var rt = Runtime.Current;
        if (m_owner == rt) return;
        m_owner = rt;
        rt.AddSystem(this);
    }

    /// <summary>Switches to a playlist and starts it from its first clip; an unknown name stops the music.</summary>
    public void ChangePlaylist(string name)
    {
        EnsureTicking();
        m_voice?.Stop();
        m_voice = null;
        CurrentPlaylist = name ?? "";
        m_clips = SoundManager.GetPlaylist(name);
        m_index = 0;
        if (m_clips == null) { Debug.LogWarning($"No playlist named {name}"); return; }
        StartClip();
    }

    void StartClip()
    {
        if (m_clips == null || m_clips.Length == 0) return;
        // A looping clip when the list has one: the back end then joins it without a gap.
        m_voice = AudioDevice.Backend.Play(m_clips[m_index], Effective(), m_clips.Length == 1);
    }

    float Effective() => m_volume * AudioDevice.Gain(SoundManager.kMusicParameter);

    void ApplyVolume()
    {
        if (m_voice != null) m_voice.Volume = Effective();
    }

    public void FadePlaylistVolume(float target, float duration)
    {
        EnsureTicking();
        target = Math.Clamp(target, 0f, 1f);
        if (duration <= 0f) { m_volume = target; m_fading = false; ApplyVolume(); return; }
        m_fadeFrom = m_volume;
        m_fadeTo = target;
        m_fadeTime = 0f;
        m_fadeDuration = duration;
        m_fading = true;
    }

    public void OnUpdate()
    {
        if (m_fading)
        {
            m_fadeTime += Time.unscaledDeltaTime;
            float t = Math.Clamp(m_fadeTime / m_fadeDuration, 0f, 1f);
            m_volume = m_fadeFrom + (m_fadeTo - m_fadeFrom) * t;
            if (t >= 1f) m_fading = false;
            ApplyVolume();
        }
        if (m_clips != null && m_clips.Length > 1 && m_voice != null && !m_voice.IsPlaying && !(AudioDevice.Backend is SilentAudioBackend))
        {
            m_index = (m_index + 1) % m_clips.Length;
            StartClip();
        }
    }
}
