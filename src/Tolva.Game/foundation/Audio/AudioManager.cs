using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The one object through which the game makes sound: named sounds and the two playlists through the sound manager,
/// the button click on a source of its own, raw clips on a pool of sources. The operations work before the manager
/// object starts (the sounds are made on first use).
/// </summary>
public sealed class AudioManager : Singleton<AudioManager>
{
    public AudioSource m_buttonAudioSource;
    public AudioSourcePlayer m_audioSourcePlayer;
    public PlaylistController m_playlistController;

    public static string s_currentPlaylist = "";
    static AudioManager() => ResetRegistry.Register(typeof(AudioManager), () => s_currentPlaylist = "");

    protected override void Awake()
    {
        base.Awake();
        GameSounds.StartSynthesis();
        if (m_buttonAudioSource == null)
        {
            m_buttonAudioSource = gameObject.AddComponent<AudioSource>();
            m_buttonAudioSource.clip = MakeClickClip();
        }
        if (m_audioSourcePlayer == null) m_audioSourcePlayer = new GameObject("AudioSourcePlayer", transform).AddComponent<AudioSourcePlayer>();
    }

    static AudioClip MakeClickClip()
    {
        var pcm = new short[GameSounds.kRate / 20];
        for (int i = 0; i < pcm.Length; i++)
            pcm[i] = (short)(MathF.Sin(i * 1200f * MathF.Tau / GameSounds.kRate) * MathF.Exp(-i / 180f) * 14000f);
        return new AudioClip("Button", pcm, GameSounds.kRate);
    }

    protected override void Start() => m_playlistController = SoundManager.Playlist;

    static void Named(string name)
    {
        GameSounds.EnsureRegistered();
        SoundManager.PlaySound(name, 1f);
    }

    /// <summary>Plays a named sound once at a volume.</summary>
    public static void PlaySound(string name, float volume)
    {
        GameSounds.EnsureRegistered();
        SoundManager.PlaySound(name, volume);
    }

    public static void PlayShoot() => Named("bubble_shoot");
    public static void PlayBubbleCollide() => Named("bubble_collide");
    public static void PlayWin() => Named("win");
    public static void PlayLose() => Named("lose");
    public static void PlayOpenSound() => Named("UIOpen");
    public static void PlayCloseSound() => Named("UIClose");
    public static void PlayClickSound() => Named("UIClick");
    public static void PlayCollectItem() => Named("CollectItem");
    public static void PlayBuyItem() => Named("BuyItem");

    static void PlayList(string name)
    {
        GameSounds.EnsureRegistered();
        s_currentPlaylist = name;
        SoundManager.Playlist.ChangePlaylist(name);
    }

    public static void PlayMusicLevel() => PlayList("Level");
    public static void PlayMusicBubbleGame() => PlayList("BubbleGame");

    /// <summary>Fades the music to a volume (0 to 1) over 0.2 s.</summary>
    public static void FadePlayListVolumeTo(float targetVolume) => SoundManager.Playlist.FadePlaylistVolume(targetVolume, 0.2f);

    public void PlayButton() => m_buttonAudioSource?.Play();
}

/// <summary>A pool of sound sources for raw clips; sources that finished go back to the idle list at the end of each frame.</summary>
public sealed class AudioSourcePlayer : Behaviour
{
    public sealed class AudioState
    {
        public readonly LinkedListNode<AudioState> node;
        public AudioSource audioSource;
        public AudioState() { node = new LinkedListNode<AudioState>(this); }
    }

    public Transform m_thisTransform;
    public string m_audioMixerGroup = SoundManager.kSfxParameter;
    public LinkedList<AudioState> m_idleList = new();
    public LinkedList<AudioState> m_playingList = new();
    public int m_initListSize = 30;

    protected override void Awake() => m_thisTransform ??= transform;

    protected override void Start() => StartCoroutine(FillCo());

    System.Collections.IEnumerator FillCo()
    {
        while (m_idleList.Count + m_playingList.Count < m_initListSize)
        {
            CreateSource();
            yield return null;
        }
    }

    void CreateSource()
    {
        var go = new GameObject("Audio", m_thisTransform ?? transform);
        go.SetActive(false);
        var src = go.AddComponent<AudioSource>();
        src.outputGroup = m_audioMixerGroup;
        var st = new AudioState { audioSource = src };
        m_idleList.AddLast(st.node);
    }

    public AudioState GetFreeAudioSource()
    {
        if (m_idleList.Count == 0) CreateSource();
        var st = m_idleList.First.Value;
        m_idleList.RemoveFirst();
        return st;
    }

    public AudioSource PlayClip(AudioClip clip)
    {
        var st = GetFreeAudioSource();
        m_playingList.AddLast(st.node);
        st.audioSource.gameObject.SetActive(true);
        st.audioSource.clip = clip;
        st.audioSource.Play();
        return st.audioSource;
    }

    public void RecycleAudio(AudioState st)
    {
        if (st.node.List != null) st.node.List.Remove(st.node);
        m_idleList.AddLast(st.node);
        st.audioSource.gameObject.SetActive(false);
    }

    // End-of-frame: every source whose clip ended goes back to the idle list.
    protected override void LateUpdate()
    {
        var n = m_playingList.First;
        while (n != null)
        {
            var next = n.Next;
            if (!n.Value.audioSource.isPlaying) RecycleAudio(n.Value);
            n = next;
        }
    }
}
