namespace Tolva;

/// <summary>The one sound facade; the sounds and playlists arrive with the presentation work.</summary>
public sealed class AudioManager : Singleton<AudioManager>
{
    public static string s_currentPlaylist = "";

    public static void PlayMusicLevel() => s_currentPlaylist = "Level";
    public static void PlayMusicBubbleGame() => s_currentPlaylist = "BubbleGame";
}
