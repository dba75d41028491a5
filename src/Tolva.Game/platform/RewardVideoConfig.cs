using Tolva.Engine;

namespace Tolva;

/// <summary>
/// How the desktop's rewarded-video stand-in behaves, from "reward_video.json" in the public Config folder; a
/// missing file means the defaults, a broken one is logged and the defaults apply.
/// </summary>
public sealed class RewardVideoConfig
{
    public const string kFileName = "reward_video.json";
    public const float kMinSeconds = 1f;
    public const float kMaxSeconds = 60f;

    /// <summary>Whether a video is offered at all; off, every video button reports none ready.</summary>
    public bool available = true;
    /// <summary>The video counts as watched the moment it starts, without a dialog (tests, bots).</summary>
    public bool instant;
    /// <summary>How long the video runs before the reward is earned.</summary>
    public float seconds = 5f;

    static RewardVideoConfig s_current;

    static RewardVideoConfig() => ResetRegistry.Register(typeof(RewardVideoConfig), () => s_current = null);

    /// <summary>The configuration in force: the one set by <see cref="Override"/>, else the file's (read once).</summary>
    public static RewardVideoConfig Current => s_current ??= Load(Path.Combine(DeviceStorageUtil.GetPublicDataDirectory(), kFileName));

    /// <summary>Replaces the configuration for this run (tests, bots, the check scenes).</summary>
    public static void Override(RewardVideoConfig config) => s_current = config;

    /// <summary>Reads the file again on the next use.</summary>
    public static void Reload() => s_current = null;

    public static RewardVideoConfig Load(string path)
    {
        var config = new RewardVideoConfig();
        try
        {
            var text = OnlineConfigFile.ReadText(path);
            if (text == null) return config;
            JsonUtility.FromJsonOverwrite(text, config);
        }
        catch (Exception e)
        {
            Debug.LogError($"Rewarded-video configuration {path} is unreadable, using the defaults: {e.Message}");
            return new RewardVideoConfig();
        }
        config.Sanitize(path);
        return config;
    }

    void Sanitize(string path)
    {
        if (float.IsFinite(seconds) && seconds >= kMinSeconds && seconds <= kMaxSeconds) return;
        float fixedSeconds = float.IsFinite(seconds) ? Math.Clamp(seconds, kMinSeconds, kMaxSeconds) : 5f;
        Debug.LogError($"Rewarded-video configuration {path}: seconds {seconds} is outside {kMinSeconds}-{kMaxSeconds}, using {fixedSeconds}");
        seconds = fixedSeconds;
    }
}
