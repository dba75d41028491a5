using System.Text.Json;
using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The remote-configuration switch "EnableCoinToPlayLater": the default 0, then "remote_config.json" in the Config
/// folder when it is there. A file that cannot be read is logged once and the default stands.
/// </summary>
public sealed class TolvaRemoteConfig : GameSystem<TolvaRemoteConfig>
{
    public const string kRemoteConfigFile = "remote_config.json";
    public const string kUnlockCoinToPlayLater = "EnableCoinToPlayLater";

    public bool m_firebaseRemoteCfgIsFetched;
    public int m_unlockCoinToPlayLater = -1;

    protected override void Awake()
    {
        base.Awake();
        Fetch();
    }

    public bool IsReady() => m_firebaseRemoteCfgIsFetched;

    public int GetUnlockCoinToPlayLaterValue() => m_unlockCoinToPlayLater;

    /// <summary>The switch's value in a remote-configuration file; the default 0 when absent or unreadable.</summary>
    public static int ReadValue(string path)
    {
        try
        {
            var text = OnlineConfigFile.ReadText(path);
            if (text == null) return 0;
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            if (!doc.RootElement.TryGetProperty(kUnlockCoinToPlayLater, out var v)) return 0;
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i)) return i;
            if (v.ValueKind == JsonValueKind.String && int.TryParse(v.GetString(), out i)) return i;
            throw new JsonException(kUnlockCoinToPlayLater + " is not an integer");
        }
        catch (Exception e)
        {
            Debug.LogError($"Remote configuration {path} is unreadable, using defaults: {e.Message}");
            return 0;
        }
    }

    void Fetch()
    {
        var started = OnlineClock.Now();
        m_unlockCoinToPlayLater = ReadValue(OnlineConfigFile.PathOf(kRemoteConfigFile));
        m_firebaseRemoteCfgIsFetched = true;
        Debug.LogFormat("Setup firebase remote config completed, value:{0}, elapsedTime:{1}", m_unlockCoinToPlayLater, OnlineClock.Now() - started);
    }
}
