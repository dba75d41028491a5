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
