namespace Tolva;

/// <summary>The one sound facade.</summary>
public sealed class AudioManager : Singleton<AudioManager>
{
    public static string s_currentPlaylist = "";

    public static void PlayMusicLevel() => s_currentPlaylist = "Level";
    public static void PlayMusicBubbleGame() => s_currentPlaylist = "BubbleGame";

    /// <summary>Plays a named sound once at a volume.</summary>
    public static void PlaySound(string name, float volume) { }
}
