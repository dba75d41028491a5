using Tolva.Engine;

namespace Tolva;

/// <summary>
/// Sound, music and vibration settings kept in the player's key/value save and applied to the master mixer
/// (0 dB on, -80 dB off). Nothing here saves the store; the next save cycle writes the changed values.
/// </summary>
public class GameSettings
{
    public static string s_volumeOfSfxName = "SfxVolume";
    public static string s_volumeOfMusicName = "MusicVolume";
    public static bool s_fakedVideoReward;
    public static bool s_isVibrationOn;
    static GameSettings s_instance;

    public string m_sfx = "";
    public bool m_vibrationDefaultOn = true;
    /// <summary>Lives never run out; off, they are spent on losses and bought in the lives shop.</summary>
    public bool m_unlimitedLives = true;

    static GameSettings() => ResetRegistry.Register(typeof(GameSettings), () => { s_instance = null; s_isVibrationOn = false; });

    /// <summary>The settings asset "GameSettings", or its defaults when the resource folder has none.</summary>
    public static GameSettings Instance
    {
        get
        {
            if (s_instance != null) return s_instance;
            GameSettings loaded = null;
            try { loaded = Resources.LoadAsset<GameSettings>("GameSettings"); }
            catch (Exception e) { Debug.LogError("GameSettings unreadable, using defaults: " + e.Message); }
            s_instance = loaded ?? new GameSettings();
            return s_instance;
        }
    }

    const float kOnDb = 0f, kOffDb = -80f;

    static int Read(string key, int missing)
    {
        var save = GameResourceHelper.GetPlayerDataSave();
        return save != null ? save.GetValue(key, missing) : missing;
    }

    static void Write(string key, int value) => GameResourceHelper.GetPlayerDataSave()?.SetValue(key, value);

    public static bool IsSfxCfgOn() => Read("SfxOn", 1) != 0;
    public static bool IsMusicCfgOn() => Read("MusicOn", 1) != 0;
    public static bool IsVibrationCfgOn() => Read("VibrationOn", Instance.m_vibrationDefaultOn ? 1 : 0) == 1;

    public static void MuteSfx(bool mute)
    {
        Write("SfxOn", mute ? 0 : 1);
        RestoreSfxState();
    }

    public static void MuteMusic(bool mute)
    {
        Write("MusicOn", mute ? 0 : 1);
        RestoreMusicState();
    }

    public static void SetVibrationState(bool on)
    {
        Write("VibrationOn", on ? 1 : 0);
        s_isVibrationOn = on;
    }

    public static void RestoreSfxState() => AudioDevice.SetFloat(s_volumeOfSfxName, IsSfxCfgOn() ? kOnDb : kOffDb);
    public static void RestoreMusicState() => AudioDevice.SetFloat(s_volumeOfMusicName, IsMusicCfgOn() ? kOnDb : kOffDb);
    public static void RestoreVibrationState() => s_isVibrationOn = IsVibrationCfgOn();

    public static void RestoreState()
    {
        RestoreSfxState();
        RestoreMusicState();
        RestoreVibrationState();
    }
}
