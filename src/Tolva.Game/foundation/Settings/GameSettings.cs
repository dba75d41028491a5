namespace Tolva;

/// <summary>Sound, music and vibration settings kept in the key/value save.</summary>
public static class GameSettings
{
    public static bool s_sfxOn = true, s_musicOn = true, s_vibrationOn = true;

    public static void RestoreState()
    {
        var save = GameResourceHelper.GetPlayerDataSave();
        if (save == null) return;
        s_sfxOn = save.GetValue("SfxOn", 1) > 0;
        s_musicOn = save.GetValue("MusicOn", 1) > 0;
        s_vibrationOn = save.GetValue("VibrationOn", 1) > 0;
    }
}

/// <summary>The current language and term translation; the term tables arrive with the presentation work.</summary>
public static class LanguageManager
{
    public static bool s_inited;
    public static string s_currentLanguage = "en";

    public static void InitLocalization() => s_inited = true;

    public static string GetTr(string term) => term;
}
